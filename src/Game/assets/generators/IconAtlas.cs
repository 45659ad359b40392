using System.Diagnostics;
using System.IO.Hashing;
using System.Text;
using Engine;

namespace Korv;

/// <summary>
/// The icons of the icon table, drawn from the collection into coverage masks of
/// <see cref="Size"/> pixels at first use and kept in the data folder's "Cache" by content hash
/// (the icon file's bytes, the icons asked for and the mask size), so a returning start reads
/// them back instead of drawing them again. Without the collection there is no atlas
/// (<see cref="Shared"/> is null, logged once) and the generators draw their plain pictures.
/// </summary>
public sealed class IconAtlas
{
    public const int Size = 128;

    /// <summary>The empty space left round an icon in its mask, in pixels.</summary>
    public const int Margin = 4;

    public const string CacheFolderName = "Cache";
    private const string CachePrefix = "icons-";
    private const string CacheSuffix = ".bin";
    private static readonly byte[] CacheMagic = "KIC1"u8.ToArray();

    private static readonly object Gate = new();
    private static Task<IconAtlas?>? s_load;

    static IconAtlas() => World.RegisterStaticReset(() =>
    {
        lock (Gate)
        {
            s_load = null;
        }
    });

    private readonly Dictionary<string, byte[]> _masks;

    private IconAtlas(Dictionary<string, byte[]> masks, bool fromCache, double milliseconds)
    {
        _masks = masks;
        FromCache = fromCache;
        Milliseconds = milliseconds;
    }

    /// <summary>Whether the masks were read from the cache rather than drawn.</summary>
    public bool FromCache { get; }

    /// <summary>How long reading or drawing the masks took.</summary>
    public double Milliseconds { get; }

    public int Count => _masks.Count;

    /// <summary>The mask of an icon (rows from the top, one byte of coverage a pixel), or null when the atlas lacks it.</summary>
    public byte[]? MaskOf(string icon) => _masks.GetValueOrDefault(icon);

    /// <summary>Starts making the atlas on a pool thread (once); <see cref="Shared"/> waits for it.</summary>
    public static Task<IconAtlas?> BeginLoad()
    {
        lock (Gate)
        {
            return s_load ??= Task.Run(() => LoadForTable(Environment.GetEnvironmentVariable));
        }
    }

    /// <summary>Makes an atlas, or none, the one in use until the world is reset (tests of the plain and the composed pictures).</summary>
    internal static void Install(IconAtlas? atlas)
    {
        lock (Gate) s_load = Task.FromResult(atlas);
    }

    /// <summary>The atlas of the icon table's icons, or null without the collection.</summary>
    public static IconAtlas? Shared => BeginLoad().GetAwaiter().GetResult();

    private static IconAtlas? LoadForTable(Func<string, string?> environment)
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
            string cache = Path.Combine(Application.PersistentDataPath, CacheFolderName);
            // How long it took stays on the atlas (FromCache, Milliseconds) for the start-up report and the bench.
            return Load(file, icons, cache);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning(LogChannels.Resources, "The icon collection at {0} cannot be used ({1}): plain generated pictures are shown", file, e.Message);
            return null;
        }
    }

    /// <summary>The key of the cache file: the icon file's bytes, the icons asked for and the mask size.</summary>
    public static ulong CacheKey(ReadOnlySpan<byte> iconFile, IEnumerable<string> icons)
    {
        var hash = new XxHash64();
        hash.Append(CacheMagic);
        hash.Append(BitConverter.GetBytes(Size));
        hash.Append(BitConverter.GetBytes(Margin));
        hash.Append(iconFile);
        foreach (string icon in icons)
        {
            hash.Append(Encoding.UTF8.GetBytes(icon));
            hash.Append([0]);
        }
        return hash.GetCurrentHashAsUInt64();
    }

    /// <summary>
    /// The masks of the icons from the icon file: read from the cache folder when it holds them
    /// under the content's key, else drawn (side by side) and written there, older cache files of
    /// this kind removed. An icon the file lacks is left out.
    /// </summary>
    public static IconAtlas Load(string iconFile, IEnumerable<string> icons, string? cacheFolder)
    {
        var clock = Stopwatch.StartNew();
        string[] wanted = icons.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToArray();
        byte[] bytes = File.ReadAllBytes(iconFile);
        ulong key = CacheKey(bytes, wanted);
        string? cachePath = cacheFolder is null ? null : Path.Combine(cacheFolder, $"{CachePrefix}{key:x16}{CacheSuffix}");
        if (cachePath is not null && ReadCache(cachePath) is { } cached)
            return new IconAtlas(cached, true, clock.Elapsed.TotalMilliseconds);

        IconCollection set = IconCollection.Parse(bytes, iconFile);
        string[] present = wanted.Where(set.Contains).ToArray();
        var masks = new byte[present.Length][];
        Parallel.For(0, present.Length, i =>
            masks[i] = IconRasterizer.Rasterize(set.BodyOf(present[i])!, set.Width, set.Height, Size, Margin));
        var result = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        for (int i = 0; i < present.Length; i++) result[present[i]] = masks[i];
        if (cachePath is not null) WriteCache(cachePath, result);
        return new IconAtlas(result, false, clock.Elapsed.TotalMilliseconds);
    }

    private static Dictionary<string, byte[]>? ReadCache(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var reader = new BinaryReader(File.OpenRead(path));
            if (!reader.ReadBytes(CacheMagic.Length).AsSpan().SequenceEqual(CacheMagic) || reader.ReadInt32() != Size) return null;
            int count = reader.ReadInt32();
            var masks = new Dictionary<string, byte[]>(count, StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
            {
                string name = reader.ReadString();
                byte[] mask = reader.ReadBytes(Size * Size);
                if (mask.Length != Size * Size) return null;
                masks[name] = mask;
            }
            return masks;
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or UnauthorizedAccessException)
        {
            // A damaged cache is drawn again and written anew.
            return null;
        }
    }

    private static void WriteCache(string path, Dictionary<string, byte[]> masks)
    {
        try
        {
            string folder = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(folder);
            string temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
            using (var writer = new BinaryWriter(File.Create(temp)))
            {
                writer.Write(CacheMagic);
                writer.Write(Size);
                writer.Write(masks.Count);
                foreach (var (name, mask) in masks)
                {
                    writer.Write(name);
                    writer.Write(mask);
                }
            }
            File.Move(temp, path, true);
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
            Log.Warning(LogChannels.Resources, "The icon cache {0} cannot be written: {1}", path, e.Message);
        }
    }
}
