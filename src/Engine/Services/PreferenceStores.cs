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

    /// <summary>Whether a folder stands where the path points.</summary>
    public virtual bool IsFolder(string path) => Directory.Exists(path);

    /// <summary>The files of a folder whose names match the pattern ("*" wildcards); none when the folder is missing.</summary>
    public virtual string[] List(string folder, string pattern) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, pattern) : [];

    public virtual byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <summary>Creates or truncates the file, writes the bytes and forces them to the disk.</summary>
    public virtual void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        TemporaryFiles.WriteDurably(path, bytes);
    }

    /// <summary>Puts <paramref name="source"/> in place of <paramref name="destination"/> in one rename.</summary>
    public virtual void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    /// <summary>Renames a file to a new name that must not exist yet.</summary>
    public virtual void MoveAside(string source, string destination) => File.Move(source, destination, overwrite: false);

    public virtual void Delete(string path) => File.Delete(path);
}

/// <summary>
/// The preference store kept in one file. A save writes the whole store to a temporary file of
/// this process, forces it to the disk, renames the current file to the previous-save file and
/// the temporary file in its place, so a crash at any moment leaves a complete file behind. The
/// file carries a SHA-256 checksum; a file that fails it (or cannot be read) is renamed aside
/// with a time stamp and reported on the engine log, never overwritten, and the previous save
/// is loaded in its place, so at most the last save is lost. Only the newest
/// <see cref="MaxSetAsideFiles"/> set-aside files are kept. A read-only store (another process
/// owns the data folder) loads the same way but never writes, renames or deletes anything.
/// </summary>
public sealed class FilePreferenceStore : PreferenceStoreBase
{
    private static ReadOnlySpan<byte> Magic => "KPRF"u8;
    private const ushort FormatVersion = 1;
    private const int HeaderSize = 4 + 2 + 2 + 4;
    private const int HashSize = 32;

    /// <summary>How many damaged files set aside are kept; older ones are deleted.</summary>
    public const int MaxSetAsideFiles = 3;

    private readonly PreferenceFileSystem _fs;
    private readonly Func<DateTime> _utcNow;
    // A file that could be neither read nor moved aside must not be replaced by a save.
    private bool _blockedByUnreadableFile;
    // A folder stands where the file should be: nothing is read from or saved to it.
    private bool _pathIsFolder;
    // Why the last save failed, as reported; the same cause is not reported again until a save works.
    private string? _saveFailure;
    // Whether a save is writing its files now, and whether saves are held from writing (HoldWrites), under their own lock:
    // a save holds the store's for the whole of its work, which a process ending does not wait for.
    private readonly object _writeGate = new();
    private bool _writing, _held;

    public FilePreferenceStore(string path, PreferenceFileSystem? fileSystem = null, Func<DateTime>? utcNow = null, bool readOnly = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        _fs = fileSystem ?? PreferenceFileSystem.Default;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        IsReadOnly = readOnly;
        TempPath = TemporaryFiles.For(FilePath);
        Load();
    }

    public string FilePath { get; }

    /// <summary>The temporary file of this process's saves.</summary>
    public string TempPath { get; }

    /// <summary>The file of the save before the last one, loaded when the file itself is damaged.</summary>
    public string PreviousPath => FilePath + PreviousSuffix;

    /// <summary>What the previous-save file's name adds to the file's.</summary>
    public const string PreviousSuffix = ".prev";

    /// <summary>True for a store that only reads: its saves write nothing and answer false.</summary>
    public bool IsReadOnly { get; }

    /// <summary>True when the values came from the previous save because the file itself was damaged or missing.</summary>
    public bool RestoredFromPrevious { get; private set; }

    /// <summary>The name a damaged file was moved to during loading, or null.</summary>
    public string? SetAsidePath { get; private set; }

    public override bool Save()
    {
        lock (Gate)
        {
            if (!IsDirty) return true;
            if (IsReadOnly) return false;
            if (_pathIsFolder) return SaveFailed($"Preferences not saved: {FilePath} is a folder, not a file");
            if (_blockedByUnreadableFile && _fs.Exists(FilePath))
                return SaveFailed($"Preferences not saved: {FilePath} could not be read and is kept as it is");
            byte[] bytes = Encode(Values);
            lock (_writeGate)
            {
                // The process is ending (HoldWrites): nothing more is written.
                if (_held) return false;
                _writing = true;
            }
            try
            {
                _fs.WriteDurably(TempPath, bytes);
                // The current file becomes the previous save; between the two renames only the
                // previous save is there, and loading takes it.
                if (_fs.Exists(FilePath)) _fs.Replace(FilePath, PreviousPath);
                _fs.Replace(TempPath, FilePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
            {
                TryDelete(TempPath);
                return SaveFailed($"Preferences could not be saved to {FilePath}: {e.Message}");
            }
            finally
            {
                lock (_writeGate)
                {
                    _writing = false;
                    Monitor.PulseAll(_writeGate);
                }
            }
            IsDirty = false;
            _blockedByUnreadableFile = false;
            if (_saveFailure is not null)
            {
                _saveFailure = null;
                EngineLog.Log($"Preferences are saved to {FilePath} again");
            }
            return true;
        }
    }

    /// <summary>
    /// For a process about to end before its quit's save: lets no save write from now on, once the one writing its files
    /// (if any) has written them, so the process never ends in the middle of a save. <paramref name="whileWriting"/> is
    /// called first where one is writing. Each later save writes nothing and answers false.
    /// </summary>
    public void HoldWrites(Action? whileWriting = null)
    {
        bool writing;
        lock (_writeGate)
        {
            _held = true;
            writing = _writing;
        }
        if (writing) whileWriting?.Invoke();
        lock (_writeGate)
            while (_writing) Monitor.Wait(_writeGate);
    }

    // A failed save (the last good file stays as it is) is reported once per cause until a save works:
    // a full disk fails every save the same way.
    private bool SaveFailed(string message)
    {
        if (message != _saveFailure) EngineLog.Error(message);
        _saveFailure = message;
        return false;
    }

    /// <summary>The bytes a save would write (benchmarks).</summary>
    internal byte[] EncodeForBench()
    {
        lock (Gate) return Encode(Values);
    }

    private void Load()
    {
        // Temporary files are what saves left behind when they stopped before the rename: the
        // real file is still complete. Only the owner of the folder clears them.
        if (!IsReadOnly) DeleteStaleTemporaryFiles();
        if (_fs.IsFolder(FilePath))
        {
            _pathIsFolder = true;
            EngineLog.Error($"Preferences path {FilePath} is a folder, not a file: the preferences start empty and are not saved there");
            return;
        }
        if (!_fs.Exists(FilePath))
        {
            // A save stopped between its two renames: the previous save is the newest complete one.
            if (_fs.Exists(PreviousPath)) LoadPrevious($"{FilePath} is missing");
            return;
        }

        string? error;
        try
        {
            error = TryDecode(_fs.ReadAllBytes(FilePath), Values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"it could not be read ({e.Message})";
        }
        if (error is null) return;
        Values.Clear();
        SetAside(error);
        if (_fs.Exists(PreviousPath)) LoadPrevious($"{FilePath} was damaged");
    }

    private void LoadPrevious(string why)
    {
        var previous = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        string? error;
        try
        {
            error = TryDecode(_fs.ReadAllBytes(PreviousPath), previous);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"it could not be read ({e.Message})";
        }
        if (error is not null)
        {
            EngineLog.Error($"The previous preferences save {PreviousPath} is damaged too: {error}; starting with empty preferences");
            return;
        }
        foreach (var (key, value) in previous) Values[key] = value;
        RestoredFromPrevious = true;
        // The next save writes the restored values back as the file itself.
        IsDirty = true;
        EngineLog.Warning($"{why}: the preferences of the previous save {PreviousPath} were loaded; the last save is lost");
    }

    private void DeleteStaleTemporaryFiles()
    {
        string folder = Path.GetDirectoryName(FilePath)!;
        string name = Path.GetFileName(FilePath);
        try
        {
            foreach (string temp in _fs.List(folder, name + ".*.tmp").Append(FilePath + ".tmp"))
                if (_fs.Exists(temp)) TryDelete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void SetAside(string reason)
    {
        if (IsReadOnly)
        {
            // The owner of the folder deals with the file; this process only reads around it.
            _blockedByUnreadableFile = true;
            EngineLog.Error($"Preferences file {FilePath} is damaged: {reason}");
            return;
        }
        string stamp = _utcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{FilePath}.corrupt-{stamp}";
        for (int n = 1; _fs.Exists(aside); n++) aside = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            _fs.MoveAside(FilePath, aside);
            SetAsidePath = aside;
            EngineLog.Error($"Preferences file {FilePath} is damaged: {reason}. It was moved to {aside}");
            DeleteSurplusSetAsideFiles();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _blockedByUnreadableFile = true;
            EngineLog.Error($"Preferences file {FilePath} is damaged: {reason}, and could not be moved aside ({e.Message}). It is left untouched and the preferences will not be saved over it");
        }
    }

    private void DeleteSurplusSetAsideFiles()
    {
        try
        {
            string[] asides = _fs.List(Path.GetDirectoryName(FilePath)!, Path.GetFileName(FilePath) + ".corrupt-*");
            // The names carry their time stamp, so the name order is the age order.
            Array.Sort(asides, StringComparer.Ordinal);
            for (int i = 0; i < asides.Length - MaxSetAsideFiles; i++) TryDelete(asides[i]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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
