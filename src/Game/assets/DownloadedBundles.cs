using Engine;

namespace Korv;

/// <summary>
/// The bundles the start-up check put in place, as the loader and the game's resources see them.
/// After the check the root object hands over the bundle folder and its manifest (<see cref="Use"/>):
/// from then on the loader reads an item whose lower-case name the manifest lists from that
/// folder, after checking the file's size and digest against the manifest (a file that fails is
/// refused, never opened). A map bundle that loaded is mounted over the shipped map folder of the
/// same name (<see cref="Mount"/>): the map, its group configurations and variants are then read from
/// the bundle, and the shipped folder is neither read nor listed.
/// </summary>
public static class DownloadedBundles
{
    private static string s_folder = "";
    private static BundleInfoCollection? s_manifest;
    private static readonly MountedBundles s_mounted = new();

    // The bundle files read ahead on pool threads (start-up begins it with its first step, long
    // before the check), against the manifest the folder held then.
    private static Task<IReadOnlyDictionary<string, AheadRead>>? s_readAhead;

    // The bundles the check has just unpacked from its pack into the folder, their bytes checked
    // against the manifest's entry there and opened from those bytes, for the mount
    // to take instead of reading the files again (a first start's check writes them all).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (BundleInfo Entry, Task<CheckedBundle> Read)> s_unpacked = new(StringComparer.Ordinal);

    // The bundles opened in this process, by name, size and the digest their bytes were checked
    // against. An opened bundle never changes, so a later world (each test's fresh game) that reads
    // the same bytes again takes it instead of unpacking them anew; it stays for the process.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Name, long Size, string Digest), AssetBundle> s_opened = new();

    static DownloadedBundles() => World.RegisterStaticReset(() =>
    {
        s_folder = "";
        s_manifest = null;
        s_mounted.Clear();
        s_readAhead = null;
        s_unpacked.Clear();
    });

    /// <summary>A bundle file read ahead: the manifest entry it was checked against, and the read.</summary>
    public readonly record struct AheadRead(BundleInfo Entry, CheckedBundle Read);

    /// <summary>The folder the bundles were put in; empty before the check handed it over.</summary>
    public static string Folder => s_folder;

    public static BundleInfoCollection? Manifest => s_manifest;

    /// <summary>The bundle names mounted over a shipped folder, by that folder.</summary>
    public static IReadOnlyDictionary<string, string> MountedFolders => s_mounted.Folders;

    /// <summary>Takes the bundle folder and the manifest its files were checked against.</summary>
    public static void Use(string folder, BundleInfoCollection manifest)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(manifest);
        s_folder = folder;
        s_manifest = manifest;
    }

    /// <summary>The manifest entry of the item's bundle (its name in lower case), or null when the item is no downloaded bundle.</summary>
    public static BundleInfo? Find(string itemName)
    {
        if (s_manifest is null || s_folder.Length == 0 || string.IsNullOrEmpty(itemName)) return null;
        string name = itemName.ToLowerInvariant();
        return BundleInfoCollection.IsPlainFileName(name) ? s_manifest.GetBundle(name) : null;
    }

    /// <summary>Where the item's bundle file lies: the bundle folder joined with the name in lower case.</summary>
    public static string FilePath(string itemName) => Path.Combine(s_folder, itemName.ToLowerInvariant());

    /// <summary>Why the bytes are not the bundle the manifest lists (size, then SHA-256), or null when they are.</summary>
    public static string? Mismatch(BundleInfo bundle, byte[] bytes)
    {
        if (bundle.Size > 0 && bytes.LongLength != bundle.Size)
            return $"The bundle file {bundle.Name} has {bytes.LongLength} bytes where the manifest says {bundle.Size}";
        if (bundle.AssetFileHash.Length > 0 && Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes)) != bundle.AssetFileHash)
            return $"The bundle file {bundle.Name} does not match its digest";
        return null;
    }

    /// <summary>A bundle file read and opened, or why it is not used (and whether it is refused: removed for the next check to fetch again).</summary>
    public readonly record struct CheckedBundle(AssetBundle? Bundle, string Error, bool Refused);

    /// <summary>
    /// Reads the bundle file the manifest lists, checks its size and digest and opens it. It reads
    /// only the file and its bytes, so bundles are read side by side on pool threads; a file that
    /// does not match comes back refused (never opened), one that cannot be opened with its error.
    /// </summary>
    public static CheckedBundle ReadChecked(BundleInfo bundle) => ReadChecked(s_folder, bundle);

    private static CheckedBundle ReadChecked(string folder, BundleInfo bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path.Combine(folder, bundle.Name.ToLowerInvariant()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new CheckedBundle(null, e.Message, false);
        }
        if (Mismatch(bundle, bytes) is { } mismatch) return new CheckedBundle(null, mismatch + ": refused", true);
        return OpenChecked(bundle, bytes);
    }

    // Opens the bytes of a bundle that were checked against its manifest entry.
    private static CheckedBundle OpenChecked(BundleInfo bundle, byte[] bytes)
    {
        // Only bytes whose digest was checked are known by their digest.
        (string, long, string)? known = bundle.AssetFileHash.Length > 0 ? (bundle.Name, bytes.LongLength, bundle.AssetFileHash) : null;
        if (known is { } key && s_opened.TryGetValue(key, out AssetBundle? opened)) return new CheckedBundle(opened, "", false);
        try
        {
            AssetBundle read = AssetBundle.Open(bundle.Name, bytes);
            if (known is { } newKey) s_opened.TryAdd(newKey, read);
            return new CheckedBundle(read, "", false);
        }
        catch (InvalidDataException e)
        {
            return new CheckedBundle(null, "_bundle == null: " + e.Message, false);
        }
    }

    /// <summary>
    /// Reads, checks and opens on a pool thread every bundle file that the manifest kept in
    /// <paramref name="folder"/> lists, before the start-up check has run. Nothing is refused or
    /// removed here: the mount takes a read only for an entry the checked manifest lists unchanged
    /// (<see cref="TakeReadAhead"/>), and reads every other bundle itself. It is work of the current world (where there is one), which waits for it.
    /// </summary>
    public static void BeginReadAhead(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        s_readAhead = World.RunForCurrent(() => ReadAhead(folder));
    }

    private static IReadOnlyDictionary<string, AheadRead> ReadAhead(string folder)
    {
        var reads = new Dictionary<string, AheadRead>(StringComparer.Ordinal);
        string manifestPath = Path.Combine(folder, BundleInfoCollection.FileName);
        BundleInfoCollection manifest;
        try
        {
            if (!File.Exists(manifestPath)) return reads;
            manifest = BundleInfoCollection.Load(manifestPath);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The check reads (or fetches) the manifest again and says what is wrong with it.
            return reads;
        }
        var entries = manifest.Bundles
            .Where(b => b.AssetFileHash.Length > 0 && BundleInfoCollection.IsPlainFileName(b.Name.ToLowerInvariant()))
            .DistinctBy(b => b.Name, StringComparer.Ordinal).ToList();
        // One after another on this one thread: there is time enough before the check, and the
        // start's other work keeps the other cores.
        foreach (BundleInfo entry in entries) reads[entry.Name] = new AheadRead(entry, ReadChecked(folder, entry));
        return reads;
    }

    /// <summary>The reads <see cref="BeginReadAhead"/> began (once: the next call has none), or null when none were.</summary>
    public static Task<IReadOnlyDictionary<string, AheadRead>>? TakeReadAhead() => Interlocked.Exchange(ref s_readAhead, null);

    /// <summary>
    /// The bundle read ahead for a manifest entry, when it was read against the same entry (name,
    /// size and digest) and opened; null when the bundle is to be read now.
    /// </summary>
    public static AssetBundle? ReadAheadFor(IReadOnlyDictionary<string, AheadRead> reads, BundleInfo bundle) =>
        reads.TryGetValue(bundle.Name, out AheadRead ahead) && ahead.Read.Bundle is { } opened
            && ahead.Entry.Size == bundle.Size && bundle.AssetFileHash.Length > 0
            && string.Equals(ahead.Entry.AssetFileHash, bundle.AssetFileHash, StringComparison.Ordinal)
            ? opened : null;

    /// <summary>
    /// Keeps a bundle the check unpacked into the folder, its bytes already found to match the
    /// manifest entry (<see cref="Mismatch"/>), opened from those bytes for the mount
    /// (<see cref="UnpackedFor"/>). Only an entry with a digest is kept: the others' files are read
    /// as they are.
    /// </summary>
    public static void KeepUnpacked(BundleInfo entry, byte[] checkedBytes)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(checkedBytes);
        if (entry.AssetFileHash.Length == 0) return;
        // Opened here and now: a bundle opens in about a millisecond from memory, where a pool thread
        // may be long in coming while the start-up connection runs beside the check.
        s_unpacked[entry.Name] = (entry, Task.FromResult(OpenChecked(entry, checkedBytes)));
    }

    /// <summary>
    /// The opening of the bundle unpacked for the same manifest entry (name, size and digest), taken
    /// once, or null when its file is to be read.
    /// </summary>
    public static Task<CheckedBundle>? UnpackedFor(BundleInfo bundle) =>
        s_unpacked.TryRemove(bundle.Name, out var kept) && kept.Entry.Size == bundle.Size && bundle.AssetFileHash.Length > 0
            && string.Equals(kept.Entry.AssetFileHash, bundle.AssetFileHash, StringComparison.Ordinal)
            ? kept.Read : null;

    /// <summary>
    /// Deletes a refused bundle file and its local-list line, so the next start-up check fetches it
    /// again.
    /// </summary>
    public static void Refuse(string itemName)
    {
        if (s_folder.Length == 0 || !BundleInfoCollection.IsPlainFileName(itemName.ToLowerInvariant())) return;
        string name = itemName.ToLowerInvariant();
        try
        {
            string path = FilePath(name);
            if (File.Exists(path)) File.Delete(path);
            string listPath = Path.Combine(s_folder, LoadedBundlesInfo.FileName);
            if (File.Exists(listPath))
            {
                var list = LoadedBundlesInfo.Load(listPath);
                if (list.HasBundle(name))
                {
                    list.RemoveBundle(name);
                    list.SaveNow(listPath);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogChannels.Streaming, "The refused bundle {0} cannot be removed: {1}", name, e.Message);
        }
    }

    /// <summary>
    /// The shipped map folder a bundle replaces: a bundle holding, at its top, the map file (".xml") whose
    /// name in lower case is the bundle's name is that map's folder; null for any other bundle.
    /// </summary>
    public static string? MapFolderOf(AssetBundle bundle)
    {
        foreach (string path in bundle.Paths)
        {
            if (path.Contains('/') || !path.EndsWith(".xml", StringComparison.OrdinalIgnoreCase)) continue;
            string stem = AssetBundle.Stem(path);
            if (stem.ToLowerInvariant() == bundle.Name.ToLowerInvariant() && MapLoader.IsPlainName(stem))
                return MapLoader.MAPS_FOLDER_PATH + stem;
        }
        return null;
    }

    /// <summary>
    /// Mounts a loaded bundle over the shipped folder it replaces (maps only); false for a bundle that
    /// replaces none. Whatever was read from that folder before is forgotten.
    /// </summary>
    public static bool Mount(AssetBundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        if (MapFolderOf(bundle) is not { } folder) return false;
        s_mounted.Add(folder, bundle);
        Resources.AddProvider(s_mounted);
        Resources.UnloadFolder(folder);
        MapLoader.ForgetFolder(folder);
        Log.Info(LogChannels.Streaming, "Bundle {0} mounted at {1}", bundle.Name, folder);
        return true;
    }

    /// <summary>Answers the resources under each mounted folder from its bundle, and covers the folder.</summary>
    private sealed class MountedBundles : IResourceProvider
    {
        private readonly Dictionary<string, AssetBundle> _byFolder = new(StringComparer.Ordinal);

        public IReadOnlyDictionary<string, string> Folders => _byFolder.ToDictionary(p => p.Key, p => p.Value.Name);

        public void Add(string folder, AssetBundle bundle) => _byFolder[folder] = bundle;

        public void Clear() => _byFolder.Clear();

        private (AssetBundle Bundle, string Inner)? Resolve(string path)
        {
            foreach (var (folder, bundle) in _byFolder)
                if (path.Length > folder.Length && path.StartsWith(folder, StringComparison.Ordinal) && path[folder.Length] == '/')
                    return (bundle, path[(folder.Length + 1)..]);
            return null;
        }

        public object? Load(string path) => Load(path, typeof(object));

        public object? Load(string path, Type wanted)
        {
            if (Resolve(path) is not var (bundle, inner)) return null;
            return wanted == typeof(byte[]) ? bundle.GetBytes(inner) : bundle.GetText(inner);
        }

        public bool Covers(string path)
        {
            foreach (string folder in _byFolder.Keys)
                if (path == folder || (path.Length > folder.Length && path.StartsWith(folder, StringComparison.Ordinal) && path[folder.Length] == '/'))
                    return true;
            return false;
        }

        public IEnumerable<string> GetPaths(string folder)
        {
            foreach (var (root, bundle) in _byFolder)
                foreach (string inner in bundle.Paths)
                {
                    string path = root + "/" + AssetBundle.Stem(inner);
                    if (folder.Length == 0 || (path.Length > folder.Length && path.StartsWith(folder, StringComparison.Ordinal) && path[folder.Length] == '/'))
                        yield return path;
                }
        }
    }
}
