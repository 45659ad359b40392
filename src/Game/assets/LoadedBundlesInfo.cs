using System.Text;

namespace Korv;

/// <summary>One line of the local list: a bundle downloaded completely, and the revision it was.</summary>
public sealed class LoadedBundle
{
    public string Name = "";
    public string Version = "";
}

/// <summary>The local list "LoadedBundlesManifest" of the bundles downloaded completely, in the order they finished.</summary>
public sealed class LoadedBundlesInfo
{
    public const string FileName = "LoadedBundlesManifest";

    public readonly List<LoadedBundle> Bundles = [];
    private readonly Dictionary<string, LoadedBundle> _byName = new(StringComparer.Ordinal);
    private StreamWriter? _writer;

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static LoadedBundlesInfo Load(string path)
    {
        var info = new LoadedBundlesInfo();
        using var reader = new StreamReader(path, s_utf8);
        // The reader ends a line at a line feed, a carriage return plus line feed, or a lone carriage return.
        while (reader.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            // The name ends at the first colon; a version may hold colons of its own.
            string[] parts = line.Split(':', 2);
            string name = parts[0];
            string version = parts.Length > 1 ? parts[1] : "";
            if (info._byName.ContainsKey(name)) continue;
            info.Add(name, version);
        }
        return info;
    }

    private void Add(string name, string version)
    {
        var entry = new LoadedBundle { Name = name, Version = version };
        Bundles.Add(entry);
        _byName[name] = entry;
    }

    public void SaveNow(string path)
    {
        var text = new StringBuilder();
        foreach (var b in Bundles) text.Append(b.Name).Append(':').Append(b.Version).Append('\n');
        File.WriteAllText(path, text.ToString(), s_utf8);
    }

    public void BeginEdit(string path, bool append)
    {
        EndEdit();
        _writer = new StreamWriter(path, append, s_utf8) { NewLine = "\n" };
    }

    /// <summary>Adds the entry and, while the file is open, writes its line and flushes it at once.</summary>
    public void AddAndWriteBundle(string name, string version)
    {
        RemoveBundle(name);
        Add(name, version);
        if (_writer != null)
        {
            _writer.Write(name + ":" + version + "\n");
            _writer.Flush();
        }
    }

    public void EndEdit()
    {
        _writer?.Flush();
        _writer?.Dispose();
        _writer = null;
    }

    public bool HasBundle(string name) => _byName.ContainsKey(name);

    public LoadedBundle? GetBundle(string name) => _byName.GetValueOrDefault(name);

    public void RemoveBundle(string name)
    {
        if (_byName.Remove(name, out var entry)) Bundles.Remove(entry);
    }
}
