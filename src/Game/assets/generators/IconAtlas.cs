using System.Diagnostics;
using System.IO.Hashing;
using System.Text;
using Engine;

namespace Korv;

/// <summary>
/// The icons of the icon table, drawn from the collections at first use, side by side, and kept in
/// the data folder's "Cache" by content hash (the game-icons file's bytes, the colour file's size
/// and time, the icons asked for and the picture size), so a returning start reads them back
/// instead of drawing them again: a game-icons silhouette as a coverage mask of <see cref="Size"/>
/// pixels, a colour picture ("fluent:…") as premultiplied RGBA of that size, with its alpha as its
/// mask for the generators that tint a silhouette. Without the game-icons collection there is no
/// atlas (<see cref="Shared"/> is null, logged once) and the generators draw their plain pictures;
/// without the colour collection (logged once) its rows have no picture.
/// </summary>
public sealed class IconAtlas
{
    public const int Size = 128;

    /// <summary>The empty space left round an icon in its mask, in pixels.</summary>
    public const int Margin = 4;

    public const string CacheFolderName = "Cache";

    /// <summary>The environment variable naming a folder for the icon cache in place of the data folder's (games and test hosts that share one).</summary>
    public const string CacheFolderVariable = "KORV_ICON_CACHE";
    private const string CachePrefix = "icons-";
    private const string CacheSuffix = ".bin";
    private static readonly byte[] CacheMagic = "KIC3"u8.ToArray();

    // What a colour picture costs to draw beyond its length, so that each goes before every silhouette.
    private const long ColourCost = 1L << 32;

    private static readonly object Gate = new();
    private static Task<IconAtlas?>? s_load;

    // The table's atlas made last in this process, by its cache key. An atlas never changes once
    // made, so a world made after a reset (each test's fresh game) takes it again rather than
    // reading or drawing the same icons anew; it stays for the process.
    private static Made? s_made;

    private sealed record Made(ulong Key, IconAtlas Atlas);

    static IconAtlas() => World.RegisterStaticReset(() =>
    {
        lock (Gate)
        {
            s_load = null;
        }
    });

    private readonly Dictionary<string, byte[]> _masks;
    private readonly Dictionary<string, byte[]> _pictures;

    private IconAtlas(Dictionary<string, byte[]> masks, Dictionary<string, byte[]> pictures, bool fromCache, double milliseconds)
    {
        _masks = masks;
        _pictures = pictures;
        FromCache = fromCache;
        Milliseconds = milliseconds;
    }

    /// <summary>Whether the masks were read from the cache rather than drawn.</summary>
    public bool FromCache { get; }

    /// <summary>How long reading or drawing the masks took.</summary>
    public double Milliseconds { get; }

    /// <summary>How many icons the atlas holds (silhouettes and colour pictures).</summary>
    public int Count => _masks.Count;

    /// <summary>How many of them are colour pictures.</summary>
    public int ColourCount => _pictures.Count;

    /// <summary>The mask of an icon (rows from the top, one byte of coverage a pixel; a colour picture's alpha), or null when the atlas lacks it.</summary>
    public byte[]? MaskOf(string icon) => _masks.GetValueOrDefault(icon);

    /// <summary>The colour picture of a "fluent:" icon (premultiplied RGBA, rows from the top), or null.</summary>
    public byte[]? PictureOf(string icon) => _pictures.GetValueOrDefault(icon);

    /// <summary>
    /// Starts making the atlas on a pool thread (once until the world is reset), as work of the current world (where there is
    /// one), which waits for it; <see cref="Shared"/> waits for it too.
    /// </summary>
    public static Task<IconAtlas?> BeginLoad()
    {
        lock (Gate)
        {
            return s_load ??= World.RunForCurrent(() => LoadForTable(Environment.GetEnvironmentVariable));
        }
    }

    /// <summary>Makes an atlas, or none, the one in use until the world is reset (tests of the plain and the composed pictures).</summary>
    internal static void Install(IconAtlas? atlas) => InstallMaking(Task.FromResult(atlas));

    /// <summary>Makes the atlas in use until the world is reset the one <paramref name="making"/> gives (an atlas still being made).</summary>
    internal static void InstallMaking(Task<IconAtlas?> making)
    {
        lock (Gate) s_load = making;
    }

    /// <summary>The atlas of the icon table's icons, or null without the collection.</summary>
    public static IconAtlas? Shared => BeginLoad().GetAwaiter().GetResult();

    internal static IconAtlas? LoadForTable(Func<string, string?> environment)
    {
        string? file = IconCollection.Find(environment);
        if (file is null)
        {
            Log.Warning(LogChannels.Resources, "The icon collection {0} is not installed (.ci/install-deps installs it): plain generated pictures are shown",
                IconCollection.PackageName);
            return null;
        }
        try
        {
            IEnumerable<string> icons = IconTable.Entries.Values.Select(e => e.Icon);
            // A shared cache may hold the atlases of other tables (a test's own content) beside this one: none is removed there.
            string? shared = environment(CacheFolderVariable) is { Length: > 0 } named ? named : null;
            string cache = shared ?? Path.Combine(Application.PersistentDataPath, CacheFolderName);
            string? colour = IconCollection.FindColour(environment);
            if (colour is null)
                Log.Warning(LogChannels.Resources, "The colour picture collection {0} is not installed (.ci/install-deps installs it): its pictures are missing",
                    IconCollection.ColourPackageName);
            // How long it took stays on the atlas (FromCache, Milliseconds) for the start-up report and the bench.
            return Load(file, icons, cache, colour, keep: true, removeOthers: shared is null, IconCacheDisk.Default);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning(LogChannels.Resources, "The icon collection at {0} cannot be used ({1}): plain generated pictures are shown", file, e.Message);
            return null;
        }
    }

    /// <summary>The key of the cache file: the icon file's bytes, the colour file's stamp, the icons asked for and the mask size.</summary>
    public static ulong CacheKey(ReadOnlySpan<byte> iconFile, IEnumerable<string> icons, string colourStamp = "")
    {
        var hash = new XxHash64();
        hash.Append(CacheMagic);
        hash.Append(BitConverter.GetBytes(Size));
        hash.Append(BitConverter.GetBytes(Margin));
        hash.Append(iconFile);
        hash.Append(Encoding.UTF8.GetBytes(colourStamp));
        hash.Append([0]);
        foreach (string icon in icons)
        {
            hash.Append(Encoding.UTF8.GetBytes(icon));
            hash.Append([0]);
        }
        return hash.GetCurrentHashAsUInt64();
    }

    /// <summary>
    /// The icons from the icon files: read from the cache folder when it holds them under the
    /// content's key, else drawn (side by side) and written there, older cache files of this kind
    /// removed. An icon a file lacks, and a "fluent:" icon without the colour file, is left out.
    /// </summary>
    public static IconAtlas Load(string iconFile, IEnumerable<string> icons, string? cacheFolder, string? colourFile = null) =>
        Load(iconFile, icons, cacheFolder, colourFile, keep: false, removeOthers: true, IconCacheDisk.Default);

    /// <summary>As above, with the cache written through <paramref name="disk"/> (a disk that fails or has little room).</summary>
    internal static IconAtlas Load(string iconFile, IEnumerable<string> icons, string cacheFolder, IconCacheDisk disk) =>
        Load(iconFile, icons, cacheFolder, null, keep: false, removeOthers: true, disk);

    /// <summary>
    /// As above; with <paramref name="keep"/> the atlas is the process's for its key, taken again
    /// while the content is the same; without <paramref name="removeOthers"/> the cache files of
    /// other keys stay.
    /// </summary>
    private static IconAtlas Load(string iconFile, IEnumerable<string> icons, string? cacheFolder, string? colourFile, bool keep, bool removeOthers,
        IconCacheDisk disk)
    {
        var clock = Stopwatch.StartNew();
        string[] wanted = icons.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToArray();
        byte[] bytes = File.ReadAllBytes(iconFile);
        // The colour file is large: its size and time stand for its content in the key.
        var colourInfo = colourFile is null ? null : new FileInfo(colourFile);
        string stamp = colourInfo is null ? "" : FormattableString.Invariant($"{colourInfo.Length}:{colourInfo.LastWriteTimeUtc.Ticks}");
        ulong key = CacheKey(bytes, wanted, stamp);
        if (keep && s_made is { } made && made.Key == key) return made.Atlas;
        IconAtlas atlas = Make(bytes, key, iconFile, wanted, cacheFolder, colourFile, clock, removeOthers, disk);
        if (keep) s_made = new Made(key, atlas);
        return atlas;
    }

    private static IconAtlas Make(byte[] bytes, ulong key, string iconFile, string[] wanted, string? cacheFolder, string? colourFile, Stopwatch clock, bool removeOthers,
        IconCacheDisk disk)
    {
        string? cachePath = cacheFolder is null ? null : Path.Combine(cacheFolder, $"{CachePrefix}{key:x16}{CacheSuffix}");
        // What a game killed while writing the cache left goes (not what a running game writes now).
        if (cacheFolder is not null) TemporaryFiles.RemoveLeftBehind(cacheFolder, CachePrefix + "*" + CacheSuffix);
        if (cachePath is not null && ReadCache(cachePath) is var (cachedMasks, cachedPictures))
            return new IconAtlas(cachedMasks, cachedPictures, true, clock.Elapsed.TotalMilliseconds);

        // The costliest waiting picture is drawn first: the SVG library's first picture, then the
        // colour pictures by their length (what their drawing takes grows with it), then the
        // silhouettes (a small part of a colour picture's cost each), which fill the gaps.
        // The drawing threads are the atlas's own, not the pool's: start-up's pool work (the tables'
        // checks, the save's read, the in-process server) goes on beside the drawing rather than
        // queueing behind every picture of it. The colour file is large: it is read and searched on a
        // thread of its own, and each of its pictures (the slow ones) is drawn as soon as the search
        // has passed it, in the view box the file's end names; should the whole file name another,
        // they are drawn again in that one. The silhouettes are drawn meanwhile.
        var colourNames = wanted.Where(IconCollection.IsColour).Select(i => i[IconCollection.ColourPrefix.Length..]).ToHashSet(StringComparer.Ordinal);
        using var drawing = new DrawingThreads();
        var colourPictures = new System.Collections.Concurrent.ConcurrentDictionary<(string Name, int Width, int Height), byte[]>();
        void DrawColour(string name, string body, int width, int height) =>
            drawing.Add(() => colourPictures[(name, width, height)] = IconRasterizer.RasterizeColour(body, width, height, Size, Margin), ColourCost + body.Length);
        Task<(Dictionary<string, string> Bodies, int Width, int Height, (int, int)? Early, HashSet<string> Begun)> colourRead;
        if (colourFile is null || colourNames.Count == 0)
        {
            colourRead = Task.FromResult((new Dictionary<string, string>(), 32, 32, ((int, int)?)null, new HashSet<string>()));
        }
        else
        {
            // The SVG library's first picture costs most: it is paid while the file is read.
            drawing.Add(IconRasterizer.WarmUp, long.MaxValue);
            colourRead = Task.Factory.StartNew(() =>
            {
                (int Width, int Height)? early = null;
                var begun = new HashSet<string>(StringComparer.Ordinal);
                var bodies = IconCollection.ReadSelectedFromFile(colourFile, colourNames, out int width, out int height,
                    viewSize: (w, h) => early = (w, h),
                    found: (name, body) =>
                    {
                        if (early is not var (w, h)) return;
                        begun.Add(name);
                        DrawColour(name, body, w, h);
                    });
                return (bodies, width, height, ((int, int)?)early, begun);
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        string[] plain = wanted.Where(i => !IconCollection.IsColour(i)).ToArray();
        IconCollection set = IconCollection.Parse(bytes, iconFile);
        string[] present = plain.Where(set.Contains).ToArray();
        var silhouettes = new byte[present.Length][];
        for (int i = 0; i < present.Length; i++)
        {
            int index = i;
            drawing.Add(() => silhouettes[index] = IconRasterizer.Rasterize(set.BodyOf(present[index])!, set.Width, set.Height, Size, Margin));
        }
        var (colourBodies, colourWidth, colourHeight, earlySize, begunEarly) = colourRead.GetAwaiter().GetResult();
        bool sameSize = earlySize == (colourWidth, colourHeight);
        string[] colours = colourBodies.Keys.Order(StringComparer.Ordinal).ToArray();
        foreach (string name in colours)
        {
            // The aliases' pictures, and all of them when the early view box was not the file's.
            if (!sameSize || !begunEarly.Contains(name)) DrawColour(name, colourBodies[name], colourWidth, colourHeight);
        }
        drawing.Finish();
        var masks = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var pictures = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        for (int i = 0; i < present.Length; i++) masks[present[i]] = silhouettes[i];
        foreach (string colour in colours)
        {
            string name = IconCollection.ColourPrefix + colour;
            pictures[name] = colourPictures[(colour, colourWidth, colourHeight)];
            masks[name] = AlphaOf(pictures[name]);
        }
        if (cachePath is not null) WriteCache(cachePath, masks, pictures, removeOthers, disk);
        return new IconAtlas(masks, pictures, false, clock.Elapsed.TotalMilliseconds);
    }

    /// <summary>The alpha channel of an RGBA picture.</summary>
    public static byte[] AlphaOf(byte[] rgba)
    {
        var alpha = new byte[rgba.Length / 4];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = rgba[i * 4 + 3];
        return alpha;
    }

    // A cache file: the magic, the size, the count, then per icon its name, whether it is a colour picture and its
    // pixels, and last the 64-bit XxHash of everything before it. A file that fails its hash, or does not read
    // right in any other way, is drawn again and written anew.
    private const int CacheHashSize = sizeof(ulong);

    private static (Dictionary<string, byte[]> Masks, Dictionary<string, byte[]> Pictures)? ReadCache(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            byte[] file = File.ReadAllBytes(path);
            if (file.Length < CacheMagic.Length + 8 + CacheHashSize) return null;
            int bodyLength = file.Length - CacheHashSize;
            if (XxHash64.HashToUInt64(file.AsSpan(0, bodyLength)) != BitConverter.ToUInt64(file, bodyLength)) return null;
            using var reader = new BinaryReader(new MemoryStream(file, 0, bodyLength, writable: false));
            if (!reader.ReadBytes(CacheMagic.Length).AsSpan().SequenceEqual(CacheMagic) || reader.ReadInt32() != Size) return null;
            int count = reader.ReadInt32();
            // Every entry takes at least a mask's pixels.
            if (count < 0 || count > bodyLength / (Size * Size)) return null;
            var masks = new Dictionary<string, byte[]>(count, StringComparer.Ordinal);
            var pictures = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
            {
                string name = reader.ReadString();
                bool colour = reader.ReadBoolean();
                int length = Size * Size * (colour ? 4 : 1);
                byte[] pixels = reader.ReadBytes(length);
                if (pixels.Length != length) return null;
                if (colour)
                {
                    pictures[name] = pixels;
                    masks[name] = AlphaOf(pixels);
                }
                else
                {
                    masks[name] = pixels;
                }
            }
            return reader.BaseStream.Position == bodyLength ? (masks, pictures) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or FormatException or OverflowException)
        {
            // A damaged cache is drawn again and written anew.
            return null;
        }
    }

    // The bytes a cache file of these icons takes at most (a name's length takes at most five bytes).
    private static long CacheFileSize(Dictionary<string, byte[]> masks, Dictionary<string, byte[]> pictures) =>
        CacheMagic.Length + 8 + CacheHashSize
        + masks.Sum(e => 5L + Encoding.UTF8.GetByteCount(e.Key) + 1 + (pictures.TryGetValue(e.Key, out byte[]? picture) ? picture.Length : e.Value.Length));

    // A cache only spares a start its drawing: it is not written where it would leave the disk less room than the
    // game's saves need, and a write that fails (a disk that fills meanwhile) leaves no part of it behind.
    private static void WriteCache(string path, Dictionary<string, byte[]> masks, Dictionary<string, byte[]> pictures, bool removeOthers, IconCacheDisk disk)
    {
        string? temp = null;
        try
        {
            string folder = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(folder);
            long size = CacheFileSize(masks, pictures);
            // The cache's folder stands in the data folder: what a first start still has to write keeps its room too.
            if (disk.FreeSpaceOf(folder) is { } free && Application.FreeRoomKept(Path.GetDirectoryName(folder) ?? folder) is var needed && free - size < needed)
            {
                Log.Warning(LogChannels.Resources, "The icon cache {0} is not written: its {1} MB would leave less than the {2} MB the game's files and saves need on a disk with {3} MB free; the icons are drawn at each start until there is room",
                    path, (size + (1 << 20) - 1) >> 20, (needed + (1 << 20) - 1) >> 20, free >> 20);
                return;
            }
            temp = TemporaryFiles.For(path, tagged: true);
            using (var stream = disk.Create(temp))
            using (var writer = new BinaryWriter(stream))
            {
                var hash = new XxHash64();
                void Put(ReadOnlySpan<byte> bytes)
                {
                    writer.Write(bytes);
                    hash.Append(bytes);
                }
                Put(CacheMagic);
                Put(BitConverter.GetBytes(Size));
                Put(BitConverter.GetBytes(masks.Count));
                var text = new MemoryStream();
                using var texts = new BinaryWriter(text, Encoding.UTF8, leaveOpen: true);
                foreach (var (name, mask) in masks)
                {
                    bool colour = pictures.TryGetValue(name, out byte[]? picture);
                    // The name as the reader takes it (its length first), then the kind.
                    text.SetLength(0);
                    texts.Write(name);
                    texts.Write(colour);
                    texts.Flush();
                    Put(text.GetBuffer().AsSpan(0, (int)text.Length));
                    Put(colour ? picture! : mask);
                }
                writer.Write(hash.GetCurrentHashAsUInt64());
            }
            File.Move(temp, path, true);
            temp = null;
            if (!removeOthers) return;
            foreach (string old in Directory.EnumerateFiles(folder, CachePrefix + "*" + CacheSuffix))
            {
                if (!string.Equals(old, path, StringComparison.Ordinal))
                {
                    try
                    {
                        File.Delete(old);
                    }
                    catch (IOException)
                    {
                        // Another game on this folder may still read it; it goes at a later start.
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogChannels.Resources, "The icon cache {0} cannot be written ({1}): the icons are drawn at each start until it can", path, e.Message);
        }
        finally
        {
            if (temp is not null)
            {
                try
                {
                    File.Delete(temp);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning(LogChannels.Resources, "The icon cache's unfinished file {0} cannot be removed ({1}): it goes at the next start", temp, e.Message);
                }
            }
        }
    }
}

/// <summary>The icon cache's writing to its disk, which a test replaces with one that fails midway or has little room.</summary>
internal class IconCacheDisk
{
    public static readonly IconCacheDisk Default = new();

    public virtual Stream Create(string path) => File.Create(path);

    /// <summary>The bytes free on the folder's disk, or null when the system does not say.</summary>
    public virtual long? FreeSpaceOf(string folder) => Application.FreeSpaceOf(folder);
}
