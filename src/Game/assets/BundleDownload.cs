using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Xml;
using Engine;

namespace Korv;

/// <summary>One bundle of the wanted set, as the manifest lists it.</summary>
public sealed class BundleInfo
{
    public string Name = "";
    public long Crc32;
    /// <summary>The SHA-256 of the file in lower-case hexadecimal; empty when the manifest gives none.</summary>
    public string AssetFileHash = "";
    public string TypeTreeHash = "";
    public string ActualRevision = "";
    public long Size;
}

/// <summary>The manifest "BundlesInfo.xml": the wanted bundle set, its version and its pack.</summary>
public sealed class BundleInfoCollection
{
    public const string FileName = "BundlesInfo.xml";

    /// <summary>The largest manifest file read, in bytes.</summary>
    public const long MaxFileBytes = 1L << 20;

    /// <summary>The most bytes taken for a download whose size the manifest does not give.</summary>
    public const long MaxUnsizedDownloadBytes = 256L << 20;

    public string Version = "";
    public long ZipFileSize;
    public bool IndependentBuild;
    public List<BundleInfo> Bundles = [];
    private readonly Dictionary<string, BundleInfo> _byName = new(StringComparer.Ordinal);

    public BundleInfo? GetBundle(string name) => _byName.GetValueOrDefault(name);

    public bool HasBundle(string name) => _byName.ContainsKey(name);

    public long TotalSize() => Bundles.Sum(b => b.Size);

    /// <summary>True for a name that stays inside its folder: not empty, not "." or "..", without a path separator.</summary>
    public static bool IsPlainFileName(string? name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".."
        && name.IndexOfAny(['/', '\\', ':', '\0']) < 0
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    /// <summary>Reads the manifest file; fails with an error for anything that is not a sound manifest.</summary>
    public static BundleInfoCollection Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"The bundle manifest \"{path}\" is missing", path);
        if (info.Length > MaxFileBytes) throw new InvalidDataException($"The bundle manifest \"{path}\" is larger than {MaxFileBytes} bytes");
        using var stream = File.OpenRead(path);
        return Parse(stream);
    }

    /// <summary>
    /// Reads a manifest document. The document comes from the network: a document type declaration
    /// is refused and no outside entity is ever resolved.
    /// </summary>
    public static BundleInfoCollection Parse(Stream stream)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersFromEntities = 0,
            IgnoreComments = true,
            IgnoreWhitespace = true,
        };
        var collection = new BundleInfoCollection();
        using var reader = XmlReader.Create(stream, settings);
        reader.MoveToContent();
        if (reader.NodeType != XmlNodeType.Element || reader.LocalName != nameof(BundleInfoCollection))
            throw new FormatException($"The bundle manifest must have the root element \"{nameof(BundleInfoCollection)}\"");
        if (reader.IsEmptyElement) return collection;
        reader.ReadStartElement();
        while (reader.NodeType != XmlNodeType.EndElement && !reader.EOF)
        {
            if (reader.NodeType != XmlNodeType.Element)
            {
                reader.Skip();
                continue;
            }
            switch (reader.LocalName)
            {
                case nameof(Version):
                    collection.Version = reader.ReadElementContentAsString().Trim();
                    break;
                case nameof(ZipFileSize):
                    collection.ZipFileSize = XmlConvert.ToInt64(reader.ReadElementContentAsString().Trim());
                    break;
                case nameof(IndependentBuild):
                    collection.IndependentBuild = XmlConvert.ToBoolean(reader.ReadElementContentAsString().Trim());
                    break;
                case nameof(Bundles):
                    ReadBundles(reader, collection);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }
        return collection;
    }

    private static void ReadBundles(XmlReader reader, BundleInfoCollection collection)
    {
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return;
        }
        reader.ReadStartElement();
        while (reader.NodeType != XmlNodeType.EndElement && !reader.EOF)
        {
            if (reader.NodeType != XmlNodeType.Element || reader.LocalName != nameof(BundleInfo))
            {
                reader.Skip();
                continue;
            }
            string? Attr(string name) => reader.GetAttribute(name);
            long Long(string name) => Attr(name) is { } v ? XmlConvert.ToInt64(v.Trim()) : 0;
            var bundle = new BundleInfo
            {
                Name = Attr("Name") ?? "",
                Crc32 = Long("Crc32"),
                AssetFileHash = (Attr("AssetFileHash") ?? "").Trim().ToLowerInvariant(),
                TypeTreeHash = Attr("TypeTreeHash") ?? "",
                ActualRevision = Attr("Revision") ?? "",
                Size = Long("Size"),
            };
            if (!IsPlainFileName(bundle.Name))
                throw new FormatException($"The bundle manifest lists \"{bundle.Name}\", which is not a plain file name");
            if (!IsPlainFileName(bundle.ActualRevision))
                throw new FormatException($"The bundle manifest gives \"{bundle.Name}\" the revision \"{bundle.ActualRevision}\", which is not a plain folder name");
            if (bundle.Size < 0) throw new FormatException($"The bundle manifest gives \"{bundle.Name}\" a negative size");
            if (!collection._byName.TryAdd(bundle.Name, bundle))
                throw new FormatException($"The bundle manifest lists \"{bundle.Name}\" twice");
            collection.Bundles.Add(bundle);
            reader.Skip();
        }
        reader.ReadEndElement();
    }

    /// <summary>Writes the manifest document (the server's side; also the tests' fixtures).</summary>
    public string ToXml()
    {
        var text = new StringBuilder();
        using (var writer = XmlWriter.Create(text, new XmlWriterSettings { Indent = true, OmitXmlDeclaration = true }))
        {
            writer.WriteStartElement(nameof(BundleInfoCollection));
            writer.WriteElementString(nameof(Version), Version);
            writer.WriteElementString(nameof(ZipFileSize), XmlConvert.ToString(ZipFileSize));
            writer.WriteElementString(nameof(IndependentBuild), XmlConvert.ToString(IndependentBuild));
            writer.WriteStartElement(nameof(Bundles));
            foreach (var b in Bundles)
            {
                writer.WriteStartElement(nameof(BundleInfo));
                writer.WriteAttributeString("Name", b.Name);
                writer.WriteAttributeString("Crc32", XmlConvert.ToString(b.Crc32));
                writer.WriteAttributeString("AssetFileHash", b.AssetFileHash);
                writer.WriteAttributeString("TypeTreeHash", b.TypeTreeHash);
                writer.WriteAttributeString("Revision", b.ActualRevision);
                writer.WriteAttributeString("Size", XmlConvert.ToString(b.Size));
                writer.WriteEndElement();
            }
            writer.WriteEndElement();
            writer.WriteEndElement();
        }
        return text.ToString();
    }

    /// <summary>The SHA-256 of a file in lower-case hexadecimal.</summary>
    public static string FileDigest(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }

    /// <summary>True when the file at the path is the bundle the entry describes: its size (when given) and its digest (when given).</summary>
    public static bool FileMatches(BundleInfo bundle, string path)
    {
        var file = new FileInfo(path);
        if (!file.Exists) return false;
        if (bundle.Size > 0 && file.Length != bundle.Size) return false;
        return bundle.AssetFileHash.Length == 0 || FileDigest(path) == bundle.AssetFileHash;
    }
}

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
            string[] parts = line.Split(':');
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

/// <summary>
/// One download of one file from the bundle server into the persistent data folder. The download
/// runs away from the main thread into "_tmp" + the name; its progress and its end are handed over
/// by <see cref="Poll"/>, which the owner calls on the main thread every frame, so the notices
/// <see cref="Done"/>, <see cref="Failed"/> and <see cref="OnProcess"/> always run there.
/// </summary>
public sealed class LoadBundleJob
{
    /// <summary>The client all bundle downloads share.</summary>
    private static readonly HttpClient s_client = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    public readonly string BundleName;
    public readonly string BundleVersion;
    private readonly long _desiredFileSize;
    private readonly string _desiredDigest;
    private readonly string _folder;
    private readonly string _baseUrl;

    public Action<LoadBundleJob>? Done;
    public Action<string>? Failed;
    public Action<long>? OnProcess;

    private long _downloaded;
    private long _reported = -1;
    private CancellationTokenSource? _cancel;
    private Task<string?>? _task;
    private bool _ended;

    public LoadBundleJob(string bundleName, string bundleVersion, long desiredFileSize, string desiredDigest = "", string? folder = null, string? baseUrl = null)
    {
        _baseUrl = baseUrl ?? BundlesManager.BundleBaseUrl();
        BundleName = bundleName;
        BundleVersion = bundleVersion;
        _desiredFileSize = desiredFileSize;
        _desiredDigest = desiredDigest;
        _folder = folder ?? BundlesManager.PersistentPath;
    }

    public string FilePath => Path.Combine(_folder, BundleName);
    public string TmpFilePath => Path.Combine(_folder, "_tmp" + BundleName);
    public long DownloadedBytes => Interlocked.Read(ref _downloaded);
    public string Address => _baseUrl + BundleVersion + "/" + BundleName;
    public long DesiredFileSize => _desiredFileSize;

    /// <summary>True once the download ended with a file whose digest is not the manifest's.</summary>
    public bool DigestFailed { get; private set; }

    /// <summary>A new job for the same file.</summary>
    public LoadBundleJob Restarted() => new(BundleName, BundleVersion, _desiredFileSize, _desiredDigest, _folder, _baseUrl);
    public bool IsRunning => _task != null && !_ended;

    public void Start()
    {
        if (!BundleInfoCollection.IsPlainFileName(BundleName) || !BundleInfoCollection.IsPlainFileName(BundleVersion))
        {
            _task = Task.FromResult<string?>($"\"{BundleVersion}/{BundleName}\" is not a plain bundle name");
            return;
        }
        string address = Address;
        Log.Info(LogChannels.Streaming, "Loading: {0}", address);
        _cancel = new CancellationTokenSource();
        var token = _cancel.Token;
        _task = Task.Run(() => DownloadAsync(address, token));
    }

    public void Abort() => _cancel?.Cancel();

    private async Task<string?> DownloadAsync(string address, CancellationToken token)
    {
        try
        {
            using var response = await s_client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return $"The bundle server answered {(int)response.StatusCode} for {address}";
            long cap = _desiredFileSize > 0 ? _desiredFileSize : BundleInfoCollection.MaxUnsizedDownloadBytes;
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await using (var file = new FileStream(TmpFilePath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                byte[] buffer = new byte[64 * 1024];
                int read;
                while ((read = await body.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
                {
                    await file.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
                    long total = Interlocked.Add(ref _downloaded, read);
                    // More than the file can be: stop reading rather than fill the disk.
                    if (total > cap) break;
                }
            }
            return null;
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return "Loading " + BundleName + " timed out";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>Hands over progress and the end of the download; call on the main thread.</summary>
    public void Poll()
    {
        if (_task == null || _ended) return;
        long now = DownloadedBytes;
        if (now != _reported)
        {
            _reported = now;
            if (now > 0) OnProcess?.Invoke(now);
        }
        if (!_task.IsCompleted) return;
        _ended = true;
        string? error = _task.Result;
        if (error == null) error = Finish();
        if (error != null) Failed?.Invoke(error);
        else Done?.Invoke(this);
    }

    /// <summary>Checks the temporary file and moves it into place; returns the failure or null.</summary>
    private string? Finish()
    {
        try
        {
            var tmp = new FileInfo(TmpFilePath);
            if (!tmp.Exists) return "File size differs: " + FilePath;
            if ((_desiredFileSize > 0 && tmp.Length != _desiredFileSize) || (_desiredFileSize == 0 && tmp.Length > BundleInfoCollection.MaxUnsizedDownloadBytes))
                return "File size differs: " + FilePath;
            if (_desiredDigest.Length > 0 && BundleInfoCollection.FileDigest(TmpFilePath) != _desiredDigest)
            {
                // A file whose digest fails is never used: it is dropped, not moved into place.
                tmp.Delete();
                DigestFailed = true;
                return "File digest differs: " + FilePath;
            }
            if (File.Exists(FilePath)) File.Delete(FilePath);
            File.Move(TmpFilePath, FilePath);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}

/// <summary>Free storage and byte units.</summary>
public static class FSUtil
{
    /// <summary>Free bytes of the storage that holds the persistent data folder; overridable for tests.</summary>
    public static Func<long> FreeStorageSpace { get; set; } = DefaultFreeSpace;

    static FSUtil() => World.RegisterStaticReset(() => FreeStorageSpace = DefaultFreeSpace);

    public static long GetFreeStorageSpace() => FreeStorageSpace();

    private static long DefaultFreeSpace()
    {
        try
        {
            string root = Path.GetPathRoot(Path.GetFullPath(Application.PersistentDataPath)) ?? "/";
            return new DriveInfo(root).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return long.MaxValue;
        }
    }

    /// <summary>Bytes divided by 1024 twice in single precision, rounded to the nearest whole number, halves to even.</summary>
    public static int ConvertBytesToMegabytes(long bytes) =>
        (int)MathF.Round(bytes / 1024f / 1024f, MidpointRounding.ToEven);

    internal static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}
