using System.IO.Compression;
using System.Text;
using Engine;

namespace Korv;

/// <summary>
/// An opened bundle file: the files it packs, by their path inside the bundle ('/' between folders,
/// as written). A bundle is a zip pack; only entries with a relative path that stays inside the
/// bundle are taken, and the sizes are capped, so a damaged or hostile pack cannot reach outside it
/// or fill the memory.
/// </summary>
public sealed class AssetBundle
{
    /// <summary>Most entries a bundle may hold.</summary>
    public const int MaxEntries = 20000;

    /// <summary>Most bytes one entry may unpack to.</summary>
    public const long MaxEntryBytes = 64L << 20;

    /// <summary>Most bytes all entries together may unpack to.</summary>
    public const long MaxTotalBytes = 512L << 20;

    private readonly Dictionary<string, byte[]> _entries;
    // Each entry also by its path without the file ending, as resources are asked for.
    private readonly Dictionary<string, string> _byStem = new(StringComparer.Ordinal);

    private AssetBundle(string name, Dictionary<string, byte[]> entries)
    {
        Name = name;
        _entries = entries;
        foreach (string path in entries.Keys.OrderBy(p => p, StringComparer.Ordinal))
            _byStem.TryAdd(Stem(path), path);
    }

    /// <summary>The bundle's name (its file name).</summary>
    public string Name { get; }

    /// <summary>The packed paths, in ordinal order.</summary>
    public IEnumerable<string> Paths => _entries.Keys.OrderBy(p => p, StringComparer.Ordinal);

    public int Count => _entries.Count;

    /// <summary>Opens a bundle from its bytes; a pack that cannot be read or breaks the rules above fails with <see cref="InvalidDataException"/>.</summary>
    public static AssetBundle Open(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        long total = 0;
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            if (zip.Entries.Count > MaxEntries)
                throw new InvalidDataException($"The bundle {name} holds more than {MaxEntries} entries");
            foreach (var entry in zip.Entries)
            {
                string path = entry.FullName.Replace('\\', '/');
                if (path.EndsWith('/')) continue;
                if (!Resources.IsValidPath(path) || path != path.Trim())
                    throw new InvalidDataException($"The bundle {name} holds the entry \"{entry.FullName}\", which leaves the bundle");
                if (entry.Length > MaxEntryBytes)
                    throw new InvalidDataException($"The bundle {name} holds the entry \"{path}\" of more than {MaxEntryBytes} bytes");
                byte[] data = ReadCapped(entry, name, path);
                total += data.Length;
                if (total > MaxTotalBytes)
                    throw new InvalidDataException($"The bundle {name} unpacks to more than {MaxTotalBytes} bytes");
                if (!entries.TryAdd(path, data))
                    throw new InvalidDataException($"The bundle {name} holds \"{path}\" twice");
            }
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            throw new InvalidDataException($"The bundle {name} cannot be read: {e.Message}", e);
        }
        return new AssetBundle(name, entries);
    }

    private static byte[] ReadCapped(ZipArchiveEntry entry, string name, string path)
    {
        using var source = entry.Open();
        using var target = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = source.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (target.Length + read > MaxEntryBytes)
                throw new InvalidDataException($"The bundle {name} holds the entry \"{path}\" of more than {MaxEntryBytes} bytes");
            target.Write(buffer, 0, read);
        }
        return target.ToArray();
    }

    /// <summary>The entry's path for a path given with or without its file ending; null when the bundle lacks it.</summary>
    public string? Find(string path) =>
        _entries.ContainsKey(path) ? path : _byStem.GetValueOrDefault(path);

    public byte[]? GetBytes(string path) => Find(path) is { } found ? _entries[found] : null;

    /// <summary>The entry as UTF-8 text (a byte-order mark taken off); null when the bundle lacks it.</summary>
    public string? GetText(string path)
    {
        if (GetBytes(path) is not { } bytes) return null;
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>The asset named like the item: an entry of that path (with or without ending) as text or bytes; null for any other type.</summary>
    public T? LoadAsset<T>(string itemName) where T : class
    {
        if (typeof(T) == typeof(AssetBundle) || typeof(T).IsInstanceOfType(this)) return this as T;
        if (typeof(T) == typeof(byte[])) return GetBytes(itemName) as T;
        if (typeof(T) == typeof(string) || typeof(T) == typeof(object)) return GetText(itemName) as T;
        return null;
    }

    internal static string Stem(string path)
    {
        int slash = path.LastIndexOf('/');
        int dot = path.LastIndexOf('.');
        return dot > slash + 1 ? path[..dot] : path;
    }
}
