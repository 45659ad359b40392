using System.Collections;
using System.Text;

namespace Engine;

/// <summary>
/// A source of resources by path. Providers hold what code makes at run time (object templates,
/// generated textures); the content folder is searched after every provider.
/// </summary>
public interface IResourceProvider
{
    /// <summary>The resource at <paramref name="path"/> (already checked and normalised), or null.</summary>
    object? Load(string path);

    /// <summary>The paths this provider holds under <paramref name="folder"/> ("" for all).</summary>
    IEnumerable<string> GetPaths(string folder);

    /// <summary>The resource at the path when it is (or can be given as) a <paramref name="wanted"/>; by default <see cref="Load(string)"/>.</summary>
    object? Load(string path, Type wanted) => Load(path);

    /// <summary>
    /// Whether this provider alone answers for the path: the content folder is neither searched nor
    /// listed there (a downloaded folder that replaces the shipped one). By default it does not.
    /// </summary>
    bool Covers(string path) => false;
}

/// <summary>
/// A provider of resources registered by name: each name maps to a factory, called the first
/// time the resource is loaded (and again after it was unloaded).
/// </summary>
public sealed class ResourceRegistry : IResourceProvider
{
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);

    public void Register(string path, Func<object> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        string normalized = Resources.NormalizeOrThrow(path);
        if (!_factories.TryAdd(normalized, factory))
            throw new InvalidOperationException($"A resource is already registered under \"{normalized}\"");
    }

    public void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Register(path, () => asset);
    }

    public bool Remove(string path) => _factories.Remove(Resources.NormalizeOrThrow(path));

    public bool Contains(string path) => Resources.TryNormalize(path, out var p) && _factories.ContainsKey(p);

    public object? Load(string path) => _factories.TryGetValue(path, out var factory) ? factory() : null;

    public IEnumerable<string> GetPaths(string folder) =>
        _factories.Keys.Where(k => Resources.IsUnder(k, folder));
}

/// <summary>Completion of <see cref="Resources.UnloadUnused"/>; a routine may yield it.</summary>
public sealed class ResourceUnloadOperation : IEnumerator
{
    internal ResourceUnloadOperation(int released) => Released = released;

    public bool IsDone => true;

    /// <summary>How many cached resources were released.</summary>
    public int Released { get; }

    public object? Current => null;
    public bool MoveNext() => false;
    public void Reset() { }
}

/// <summary>
/// Loads resources by path. A path is relative, uses '/' between folders, and may leave out the
/// file extension of a content file ("Localization/English" finds "Localization/English.txt").
/// Registered providers are asked first, newest first; then the content folder shipped next to
/// the program. Text comes as <see cref="string"/> (UTF-8), anything as <see cref="byte"/>[].
/// Paths that are rooted or climb out with ".." are refused, so a name from outside input can
/// never reach a file outside the content folder. Loaded resources are cached until unloaded.
/// </summary>
public static class Resources
{
    static Resources() => World.RegisterStaticReset(Reset);

    public const string ContentFolderName = "content";

    private static readonly object Gate = new();
    private static readonly List<IResourceProvider> Providers = [];
    // Bytes and everything else are cached apart: one content file may be read both ways.
    private static readonly Dictionary<(string Path, bool Bytes), CacheEntry> Cache = [];
    private static string? _contentRoot;

    private sealed class CacheEntry(object asset)
    {
        public object? Strong = asset;
        public readonly WeakReference Weak = new(asset);
    }

    /// <summary>The content folder: <c>AppContext.BaseDirectory/content</c> unless set (tests).</summary>
    public static string ContentRoot
    {
        get
        {
            lock (Gate) return _contentRoot ??= Path.Combine(AppContext.BaseDirectory, ContentFolderName);
        }
        set
        {
            lock (Gate)
            {
                _contentRoot = value is null ? null : Path.GetFullPath(value);
                Cache.Clear();
            }
        }
    }

    public static void AddProvider(IResourceProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        lock (Gate)
        {
            if (!Providers.Contains(provider)) Providers.Add(provider);
        }
    }

    public static bool RemoveProvider(IResourceProvider provider)
    {
        lock (Gate) return Providers.Remove(provider);
    }

    /// <summary>No providers, empty cache, the default content folder (a world reset does this).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Providers.Clear();
            Cache.Clear();
            _contentRoot = null;
        }
    }

    /// <summary>The resource at <paramref name="path"/>, or null when there is none or it is not a <typeparamref name="T"/>.</summary>
    public static T? Load<T>(string path) where T : class
    {
        object? asset = Load(path, typeof(T));
        return asset as T;
    }

    public static object? Load(string path) => Load(path, typeof(object));

    public static string? LoadText(string path) => Load<string>(path);

    public static byte[]? LoadBytes(string path) => Load<byte[]>(path);

    /// <summary>Every resource of type <typeparamref name="T"/> in the folder and its subfolders, ordered by path.</summary>
    public static IReadOnlyList<T> LoadAll<T>(string folder) where T : class
    {
        var result = new List<T>();
        foreach (var p in GetPaths(folder))
            if (Load(p, typeof(T)) is T asset) result.Add(asset);
        return result;
    }

    /// <summary>
    /// The paths of every resource in the folder and its subfolders (content files without their
    /// extension), in the order <see cref="LoadAll{T}"/> loads them; for callers that need to know
    /// which resource a loaded one is.
    /// </summary>
    public static IReadOnlyList<string> GetPaths(string folder)
    {
        string f = folder.Length == 0 ? "" : CheckedPath(folder) ?? throw new ArgumentException($"Invalid resource folder \"{folder}\"", nameof(folder));
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        IResourceProvider[] providers;
        lock (Gate) providers = [.. Providers];
        foreach (var provider in providers)
            foreach (var p in provider.GetPaths(f)) paths.Add(p);
        foreach (var p in ContentPaths(f))
            if (!Covered(providers, p)) paths.Add(p);
        return [.. paths];
    }

    /// <summary>Drops every cached resource in the folder and its subfolders.</summary>
    public static int UnloadFolder(string folder)
    {
        if (!TryNormalize(folder, out var f)) return 0;
        lock (Gate)
        {
            var keys = Cache.Keys.Where(k => IsUnder(k.Path, f)).ToList();
            foreach (var key in keys) Cache.Remove(key);
            return keys.Count;
        }
    }

    /// <summary>Drops the cached resource of the path; the next load makes or reads it afresh.</summary>
    public static bool Unload(string path)
    {
        if (!TryNormalize(path, out var p)) return false;
        lock (Gate)
        {
            bool removed = false;
            foreach (var key in Cache.Keys.Where(k => k.Path == p || StripExtension(k.Path) == p).ToList())
                removed |= Cache.Remove(key);
            return removed;
        }
    }

    /// <summary>
    /// Releases every cached resource that nothing else holds on to. A resource still in use stays
    /// reachable and is found again by the next load. Returns a finished operation that a routine
    /// may yield.
    /// </summary>
    public static ResourceUnloadOperation UnloadUnused()
    {
        lock (Gate)
            foreach (var entry in Cache.Values) entry.Strong = null;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int released = 0;
        lock (Gate)
        {
            foreach (var key in Cache.Where(kv => !kv.Value.Weak.IsAlive).Select(kv => kv.Key).ToList())
            {
                Cache.Remove(key);
                released++;
            }
        }
        return new ResourceUnloadOperation(released);
    }

    /// <summary>Whether the path is acceptable: relative, no "..", no empty or "." parts, no rooted form.</summary>
    public static bool IsValidPath(string? path) => TryNormalize(path, out _);

    internal static bool TryNormalize(string? path, out string normalized)
    {
        normalized = "";
        if (string.IsNullOrWhiteSpace(path)) return false;
        if (path.IndexOf('\0') >= 0 || path.Any(char.IsControl)) return false;
        string p = path.Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(path) || (p.Length >= 2 && p[1] == ':')) return false;
        p = p.TrimEnd('/');
        foreach (var part in p.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..") return false;
            if (part.Contains(':')) return false;
        }
        normalized = p;
        return true;
    }

    internal static string NormalizeOrThrow(string path) =>
        TryNormalize(path, out var p) ? p : throw new ArgumentException($"Invalid resource path \"{path}\"", nameof(path));

    internal static bool IsUnder(string path, string folder) =>
        folder.Length == 0 || (path.Length > folder.Length && path.StartsWith(folder, StringComparison.Ordinal) && path[folder.Length] == '/');

    private static string? CheckedPath(string path)
    {
        if (TryNormalize(path, out var p)) return p;
        EngineLog.Error($"Resources: refused the path \"{path}\": resource paths are relative and stay inside the content folder");
        return null;
    }

    private static object? Load(string path, Type wanted)
    {
        string? p = CheckedPath(path);
        if (p is null) return null;

        var key = (p, wanted == typeof(byte[]));
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var entry))
            {
                object? cached = entry.Strong ?? entry.Weak.Target;
                if (cached is not null && wanted.IsInstanceOfType(cached))
                {
                    entry.Strong = cached;
                    return cached;
                }
            }
        }

        IResourceProvider[] providers;
        lock (Gate) providers = [.. Providers];
        for (int i = providers.Length - 1; i >= 0; i--)
        {
            object? asset = providers[i].Load(p, wanted);
            if (asset is not null && wanted.IsInstanceOfType(asset))
                return Remember(key, asset);
        }
        if (Covered(providers, p)) return null;

        string? file = FindContentFile(p);
        if (file is null) return null;
        object? loaded = ReadContent(file, wanted);
        return loaded is null ? null : Remember(key, loaded);
    }

    private static bool Covered(IResourceProvider[] providers, string path)
    {
        foreach (var provider in providers)
            if (provider.Covers(path)) return true;
        return false;
    }

    private static object Remember((string, bool) key, object asset)
    {
        lock (Gate) Cache[key] = new CacheEntry(asset);
        return asset;
    }

    private static object? ReadContent(string file, Type wanted)
    {
        try
        {
            if (wanted == typeof(byte[])) return File.ReadAllBytes(file);
            if (wanted == typeof(string) || wanted == typeof(object))
                return ReadText(file);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Resources: could not read {file}: {e.Message}");
            return null;
        }
    }

    private static string ReadText(string file)
    {
        byte[] bytes = File.ReadAllBytes(file);
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    private static string? FindContentFile(string path)
    {
        string root = ContentRoot;
        string full = Path.GetFullPath(Path.Combine(root, path));
        if (!IsInside(root, full)) return null;
        if (File.Exists(full)) return full;

        // No exact file: a file of that name with any extension, the first by ordinal order.
        string? dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir)) return null;
        string name = Path.GetFileName(full);
        string? match = null;
        foreach (var candidate in Directory.EnumerateFiles(dir, name + ".*"))
        {
            if (Path.GetFileNameWithoutExtension(candidate) != name) continue;
            if (match is null || string.CompareOrdinal(candidate, match) < 0) match = candidate;
        }
        return match is not null && IsInside(root, match) ? match : null;
    }

    private static IEnumerable<string> ContentPaths(string folder)
    {
        string root = ContentRoot;
        string dir = folder.Length == 0 ? root : Path.GetFullPath(Path.Combine(root, folder));
        if (!IsInside(root, dir) && dir != root || !Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Select(f => StripExtension(Path.GetRelativePath(root, f).Replace('\\', '/')));
    }

    private static string StripExtension(string path)
    {
        int slash = path.LastIndexOf('/');
        int dot = path.LastIndexOf('.');
        return dot > slash + 1 ? path[..dot] : path;
    }

    private static bool IsInside(string root, string full)
    {
        string r = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
        return full.StartsWith(r, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }
}
