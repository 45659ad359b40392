using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>One stored preference value with its kind.</summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, int IntValue, float FloatValue, string? StringValue)
{
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);
    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);
    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);
}

/// <summary>The in-memory part shared by every store; <see cref="Save"/> decides where values go.</summary>
public abstract class PreferenceStoreBase : IPreferenceStore
{
    private protected readonly object Gate = new();
    private protected readonly Dictionary<string, PreferenceValue> Values = new(StringComparer.Ordinal);

    /// <summary>True when values changed since the last successful save.</summary>
    public bool IsDirty { get; private protected set; }

    public int Count
    {
        get { lock (Gate) return Values.Count; }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
            return Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.IntValue : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
            return Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.FloatValue : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
            return Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.StringValue! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return Values.ContainsKey(key);
    }

    public PreferenceKind GetKind(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return Values.TryGetValue(key, out var v) ? v.Kind : PreferenceKind.None;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
            if (Values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        lock (Gate)
        {
            if (Values.Count > 0) IsDirty = true;
            Values.Clear();
        }
    }

    public abstract bool Save();

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (Values.TryGetValue(key, out var old) && old == value) return;
            Values[key] = value;
            IsDirty = true;
        }
    }
}

/// <summary>A store that lives only in memory: for tests and tools. Saving always succeeds.</summary>
public sealed class InMemoryPreferenceStore : PreferenceStoreBase
{
    public int SaveCount { get; private set; }

    public override bool Save()
    {
        lock (Gate)
        {
            IsDirty = false;
            SaveCount++;
        }
        return true;
    }
}

/// <summary>
/// The file operations of <see cref="FilePreferenceStore"/>, one method per step so that a test
/// can make any single step fail the way a crash or a full disk would.
/// </summary>
public class PreferenceFileSystem
{
    public static readonly PreferenceFileSystem Default = new();

    public virtual bool Exists(string path) => File.Exists(path);

    public virtual byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <summary>Creates or truncates the file, writes the bytes and forces them to the disk.</summary>
    public virtual void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Puts <paramref name="source"/> in place of <paramref name="destination"/> in one rename.</summary>
    public virtual void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    /// <summary>Renames a file to a new name that must not exist yet.</summary>
    public virtual void MoveAside(string source, string destination) => File.Move(source, destination, overwrite: false);

    public virtual void Delete(string path) => File.Delete(path);
}

/// <summary>
/// The preference store kept in one file. A save writes the whole store to a temporary file,
/// forces it to the disk and renames it over the old file, so a crash at any moment leaves
/// either the old or the new file complete. The file carries a SHA-256 checksum; a file that
/// fails it (or cannot be read) is renamed aside with a time stamp and reported on the engine
/// log, never overwritten.
/// </summary>
public sealed class FilePreferenceStore : PreferenceStoreBase
{
    private static ReadOnlySpan<byte> Magic => "KPRF"u8;
    private const ushort FormatVersion = 1;
    private const int HeaderSize = 4 + 2 + 2 + 4;
    private const int HashSize = 32;

    private readonly PreferenceFileSystem _fs;
    private readonly Func<DateTime> _utcNow;
    // A file that could be neither read nor moved aside must not be replaced by a save.
    private bool _blockedByUnreadableFile;

    public FilePreferenceStore(string path, PreferenceFileSystem? fileSystem = null, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        _fs = fileSystem ?? PreferenceFileSystem.Default;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        Load();
    }

    public string FilePath { get; }

    public string TempPath => FilePath + ".tmp";

    /// <summary>The name a damaged file was moved to during loading, or null.</summary>
    public string? SetAsidePath { get; private set; }

    public override bool Save()
    {
        lock (Gate)
        {
            if (!IsDirty) return true;
            if (_blockedByUnreadableFile && _fs.Exists(FilePath))
            {
                EngineLog.Error($"Preferences not saved: {FilePath} could not be read and is kept as it is");
                return false;
            }
            byte[] bytes = Encode(Values);
            try
            {
                _fs.WriteDurably(TempPath, bytes);
                _fs.Replace(TempPath, FilePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
            {
                EngineLog.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
                TryDelete(TempPath);
                return false;
            }
            IsDirty = false;
            _blockedByUnreadableFile = false;
            return true;
        }
    }

    /// <summary>The bytes a save would write (benchmarks).</summary>
    internal byte[] EncodeForBench()
    {
        lock (Gate) return Encode(Values);
    }

    private void Load()
    {
        // A temporary file is what a save left behind when it stopped before the rename:
        // the real file is still the complete old one.
        if (_fs.Exists(TempPath)) TryDelete(TempPath);
        if (!_fs.Exists(FilePath)) return;

        byte[] bytes;
        try
        {
            bytes = _fs.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"it could not be read ({e.Message})");
            return;
        }

        string? error = TryDecode(bytes, Values);
        if (error is not null)
        {
            Values.Clear();
            SetAside(error);
        }
    }

    private void SetAside(string reason)
    {
        string stamp = _utcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{FilePath}.corrupt-{stamp}";
        for (int n = 1; _fs.Exists(aside); n++) aside = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            _fs.MoveAside(FilePath, aside);
            SetAsidePath = aside;
            EngineLog.Error($"Preferences file {FilePath} is damaged: {reason}. It was moved to {aside}; starting with empty preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _blockedByUnreadableFile = true;
            EngineLog.Error($"Preferences file {FilePath} is damaged: {reason}, and could not be moved aside ({e.Message}). It is left untouched and the preferences will not be saved over it");
        }
    }

    private void TryDelete(string path)
    {
        try { _fs.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // Layout: "KPRF", u16 version, u16 reserved, i32 count, then per entry a kind byte, the key
    // (i32 byte length + UTF-8) and the value (i32, f32 bits, or i32 byte length + UTF-8), all
    // little-endian, then the SHA-256 of everything before it.
    internal static byte[] Encode(Dictionary<string, PreferenceValue> values)
    {
        int size = HeaderSize + HashSize;
        foreach (var (key, v) in values)
        {
            size += 1 + 4 + Encoding.UTF8.GetByteCount(key);
            size += v.Kind == PreferenceKind.String ? 4 + Encoding.UTF8.GetByteCount(v.StringValue!) : 4;
        }
        var buffer = new byte[size];
        var span = buffer.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], FormatVersion);
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], 0);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], values.Count);
        int pos = HeaderSize;
        foreach (var (key, v) in values)
        {
            buffer[pos++] = (byte)v.Kind;
            pos += WriteString(span[pos..], key);
            switch (v.Kind)
            {
                case PreferenceKind.Int:
                    BinaryPrimitives.WriteInt32LittleEndian(span[pos..], v.IntValue);
                    pos += 4;
                    break;
                case PreferenceKind.Float:
                    BinaryPrimitives.WriteSingleLittleEndian(span[pos..], v.FloatValue);
                    pos += 4;
                    break;
                default:
                    pos += WriteString(span[pos..], v.StringValue!);
                    break;
            }
        }
        SHA256.HashData(span[..pos], span[pos..]);
        return buffer;
    }

    private static int WriteString(Span<byte> span, string s)
    {
        int n = Encoding.UTF8.GetBytes(s, span[4..]);
        BinaryPrimitives.WriteInt32LittleEndian(span, n);
        return 4 + n;
    }

    /// <summary>Reads a store file into <paramref name="into"/>; returns null or what is wrong with it.</summary>
    internal static string? TryDecode(ReadOnlySpan<byte> data, Dictionary<string, PreferenceValue> into)
    {
        if (data.Length < HeaderSize + HashSize) return "it is too short";
        if (!data[..4].SequenceEqual(Magic)) return "it is not a preferences file";
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        if (version != FormatVersion) return $"it has the unknown format version {version}";
        var body = data[..^HashSize];
        Span<byte> hash = stackalloc byte[HashSize];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(data[^HashSize..])) return "its checksum does not match";

        int count = BinaryPrimitives.ReadInt32LittleEndian(body[8..]);
        if (count < 0) return "it has a negative entry count";
        var strict = new UTF8Encoding(false, throwOnInvalidBytes: true);
        int pos = HeaderSize;
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (pos >= body.Length) return "it ends inside an entry";
                var kind = (PreferenceKind)body[pos++];
                string key = ReadString(body, ref pos, strict);
                PreferenceValue value;
                switch (kind)
                {
                    case PreferenceKind.Int:
                        Need(body, pos, 4);
                        value = PreferenceValue.Of(BinaryPrimitives.ReadInt32LittleEndian(body[pos..]));
                        pos += 4;
                        break;
                    case PreferenceKind.Float:
                        Need(body, pos, 4);
                        value = PreferenceValue.Of(BinaryPrimitives.ReadSingleLittleEndian(body[pos..]));
                        pos += 4;
                        break;
                    case PreferenceKind.String:
                        value = PreferenceValue.Of(ReadString(body, ref pos, strict));
                        break;
                    default:
                        return $"entry {i} has the unknown kind {(int)kind}";
                }
                if (!into.TryAdd(key, value)) return $"the key \"{key}\" appears twice";
            }
        }
        catch (FormatException e)
        {
            return e.Message;
        }
        catch (DecoderFallbackException)
        {
            return "a text is not valid UTF-8";
        }
        if (pos != body.Length) return "it has bytes after the last entry";
        return null;
    }

    private static string ReadString(ReadOnlySpan<byte> body, ref int pos, Encoding encoding)
    {
        Need(body, pos, 4);
        int n = BinaryPrimitives.ReadInt32LittleEndian(body[pos..]);
        pos += 4;
        if (n < 0) throw new FormatException("a text has a negative length");
        Need(body, pos, n);
        string s = encoding.GetString(body.Slice(pos, n));
        pos += n;
        return s;
    }

    private static void Need(ReadOnlySpan<byte> body, int pos, int n)
    {
        if (n > body.Length - pos) throw new FormatException("it ends inside an entry");
    }
}
