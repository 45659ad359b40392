using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Game.Tests.Shell;
using Korv;
using OstrelLog;

namespace Game.Tests.Assets;

/// <summary>The loader reading the downloaded bundles, and the map bundles standing in for the shipped map folders.</summary>
public sealed class DownloadedBundleTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly Loader _loader;
    private readonly string _folder;

    /// <summary>A map file of two tiles in one group, unlike anything the shipped Map01 holds.</summary>
    public const string TwoTileMap01 = """
        <?xml version="1.0" encoding="utf-8"?>
        <TileMap>
          <XmlFileType>TILEMAP</XmlFileType>
          <TileMapIDCounter>2</TileMapIDCounter>
          <TileMapName>Map01</TileMapName>
          <Groups>
            <TileGroup TileGroupName="Bundled">
              <TileList>
                <tile id="1" connector="false"><position x="0" y="0" z="0" /></tile>
                <tile id="2" connector="false"><position x="70" y="0" z="0" /></tile>
              </TileList>
            </TileGroup>
          </Groups>
        </TileMap>
        """;

    public DownloadedBundleTests()
    {
        _folder = Path.Combine(_fx.DataFolder, "Bundles");
        Directory.CreateDirectory(_folder);
        _loader = new Loader(new SceneObject("host").AddComponent<Host>());
    }

    public void Dispose() => _fx.Dispose();

    private sealed class Host : Behaviour;

    public static byte[] Pack(params (string Path, string Text)[] files)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (path, text) in files)
            {
                using var stream = zip.CreateEntry(path).Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        return buffer.ToArray();
    }

    /// <summary>Writes the bundle file and a manifest listing it with the given digest (the file's own when null).</summary>
    private BundleInfoCollection Install(string name, byte[] bytes, string? digest = null)
    {
        File.WriteAllBytes(Path.Combine(_folder, name), bytes);
        File.WriteAllText(Path.Combine(_folder, LoadedBundlesInfo.FileName), name + ":1\n");
        var manifest = new BundleInfoCollection
        {
            Version = "1",
            Bundles = [new BundleInfo { Name = name, ActualRevision = "1", Size = bytes.Length, AssetFileHash = digest ?? Convert.ToHexStringLower(SHA256.HashData(bytes)) }],
        };
        string xml = Path.Combine(_folder, BundleInfoCollection.FileName);
        File.WriteAllText(xml, manifest.ToXml());
        var read = BundleInfoCollection.Load(xml);
        DownloadedBundles.Use(_folder, read);
        return read;
    }

    private LoaderJob<AssetBundle> LoadAndMount(string name)
    {
        var job = _loader.Load<AssetBundle>(name, b =>
        {
            if (b != null) DownloadedBundles.Mount(b);
        })!;
        _fx.StepUntil(() => job.IsDone, "the bundle load");
        return job;
    }

    [Fact]
    public void A_mounted_map_bundle_is_the_map_the_game_reads_and_hides_the_shipped_folder()
    {
        // Read before the mount: the shipped map, with its story configuration.
        int shippedGroups = MapLoader.LoadMap("Map01")!.TileGroups.Count;
        Assert.True(shippedGroups > 1);
        Assert.NotNull(MapLoader.LoadMapSettings("Map01", "Map01StoryLevel01"));

        Install("map01", Pack(("Map01.xml", TwoTileMap01), ("Bundled/Bundled_1.xml", "<TileGroupSettings />")));
        // The item is asked for in any case; the file is found by the lower-case name.
        var job = LoadAndMount("Map01");

        Assert.Equal("", job.Error);
        var map = MapLoader.LoadMap("Map01")!;
        var group = Assert.Single(map.TileGroups);
        Assert.Equal("Bundled", group.TileGroupName);
        Assert.Equal([1, 2], group.tileList.Select(t => t.ID));
        Assert.Equal(70f, group.tileList[1].Position!.X);
        // The shipped folder's other files are no longer there, nor listed (the cached configuration is forgotten).
        Assert.Null(MapLoader.LoadMapSettings("Map01", "Map01StoryLevel01"));
        Assert.Equal(["TextResources/Maps/Map01/Bundled/Bundled_1", "TextResources/Maps/Map01/Map01"],
            Resources.GetPaths("TextResources/Maps/Map01"));
        // Other maps still come from the shipped folders.
        Assert.True(MapLoader.LoadMap("Map02")!.TileGroups.Count > 1);
    }

    [Theory]
    [InlineData("digest")]
    [InlineData("size")]
    public void A_bundle_file_that_does_not_match_the_manifest_is_refused_and_removed_for_the_next_check(string damage)
    {
        byte[] bytes = Pack(("Map01.xml", TwoTileMap01));
        if (damage == "digest") Install("map01", bytes, digest: new string('0', 64));
        else
        {
            Install("map01", bytes);
            File.AppendAllText(Path.Combine(_folder, "map01"), "x");
        }

        var job = LoadAndMount("map01");

        Assert.Null(job.Result);
        Assert.Contains(damage == "digest" ? "does not match its digest" : "bytes where the manifest says", job.Error);
        Assert.Contains(_fx.Lines(LogLevel.Error), l => l.Contains("refused"));
        Assert.False(File.Exists(Path.Combine(_folder, "map01")));
        Assert.Equal("", File.ReadAllText(Path.Combine(_folder, LoadedBundlesInfo.FileName)));
        Assert.Empty(DownloadedBundles.MountedFolders);
        Assert.True(MapLoader.LoadMap("Map01")!.TileGroups.Count > 1);
    }

    /// <summary>Reads the folder ahead and waits for it; the reads are taken once.</summary>
    private IReadOnlyDictionary<string, DownloadedBundles.AheadRead> ReadAhead()
    {
        DownloadedBundles.BeginReadAhead(_folder);
        var reads = DownloadedBundles.TakeReadAhead()!.GetAwaiter().GetResult();
        Assert.Null(DownloadedBundles.TakeReadAhead());
        return reads;
    }

    [Fact]
    public void A_bundle_read_ahead_is_taken_for_the_entry_the_check_kept_and_read_again_for_a_changed_one()
    {
        var kept = Install("map01", Pack(("Map01.xml", TwoTileMap01)));
        var reads = ReadAhead();
        // Read before the check: the file may be gone since, its bytes were checked then.
        File.Delete(Path.Combine(_folder, "map01"));
        var bundle = DownloadedBundles.ReadAheadFor(reads, kept.GetBundle("map01")!);
        Assert.Contains("<TileMapName>Map01</TileMapName>", bundle!.GetText("Map01.xml"));
        Assert.Equal("TextResources/Maps/Map01", DownloadedBundles.MapFolderOf(bundle));

        // The check fetched another file under the same name: the entry's digest and size differ.
        var changed = Install("map01", Pack(("Map01.xml", TwoTileMap01), ("Bundled/Bundled_1.xml", "<TileGroupSettings />")));
        Assert.Null(DownloadedBundles.ReadAheadFor(reads, changed.GetBundle("map01")!));
    }

    // The opening of an unpacked bundle, waited for.
    private static DownloadedBundles.CheckedBundle Opened(Task<DownloadedBundles.CheckedBundle> opening) => opening.GetAwaiter().GetResult();

    /// <summary>
    /// A bundle the check has just unpacked is opened from the bytes it checked for the mount, once,
    /// and only for the entry it was checked against; one without a digest is read from its file.
    /// </summary>
    [Fact]
    public void A_bundle_just_unpacked_is_opened_from_its_checked_bytes_for_the_same_entry_only()
    {
        byte[] bytes = Pack(("Map01.xml", TwoTileMap01));
        var kept = Install("map01", bytes).GetBundle("map01")!;
        DownloadedBundles.KeepUnpacked(kept, bytes);
        // The mount does not read the file again.
        File.Delete(Path.Combine(_folder, "map01"));
        var opened = Opened(DownloadedBundles.UnpackedFor(kept)!);
        Assert.Contains("<TileMapName>Map01</TileMapName>", opened.Bundle!.GetText("Map01.xml"));
        Assert.Null(DownloadedBundles.UnpackedFor(kept));

        var changed = new BundleInfo { Name = "map01", ActualRevision = "2", Size = kept.Size, AssetFileHash = new string('0', 64) };
        DownloadedBundles.KeepUnpacked(kept, bytes);
        Assert.Null(DownloadedBundles.UnpackedFor(changed));
        var resized = new BundleInfo { Name = "map01", ActualRevision = "1", Size = kept.Size + 1, AssetFileHash = kept.AssetFileHash };
        DownloadedBundles.KeepUnpacked(kept, bytes);
        Assert.Null(DownloadedBundles.UnpackedFor(resized));
        var undigested = new BundleInfo { Name = "map01", ActualRevision = "1", Size = kept.Size, AssetFileHash = "" };
        DownloadedBundles.KeepUnpacked(undigested, bytes);
        Assert.Null(DownloadedBundles.UnpackedFor(undigested));
    }

    /// <summary>
    /// A bundle opened in one world is taken again by a later one only for the same checked bytes:
    /// another file of the same name and size opens with its own content.
    /// </summary>
    [Fact]
    public void A_later_world_reading_a_bundle_gets_the_content_of_its_file_as_it_is_now()
    {
        static byte[] Stored(string text)
        {
            using var buffer = new MemoryStream();
            using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            using (var stream = zip.CreateEntry("Map01.xml", CompressionLevel.NoCompression).Open())
                stream.Write(Encoding.UTF8.GetBytes(text));
            return buffer.ToArray();
        }
        byte[] first = Stored(TwoTileMap01);
        byte[] other = Stored(TwoTileMap01.Replace("x=\"70\"", "x=\"80\"", StringComparison.Ordinal));
        Assert.Equal(first.Length, other.Length);
        string Read(byte[] bytes) => DownloadedBundles.ReadChecked(Install("map01", bytes).GetBundle("map01")!).Bundle!.GetText("Map01.xml")!;

        Assert.Contains("x=\"70\"", Read(first));
        _fx.Restart(() => 0);
        Assert.Contains("x=\"70\"", Read(first));
        _fx.Restart(() => 0);
        Assert.Contains("x=\"80\"", Read(other));
    }

    [Fact]
    public void A_file_that_fails_its_digest_ahead_is_neither_taken_nor_removed_and_no_manifest_reads_nothing()
    {
        var damaged = Install("map01", Pack(("Map01.xml", TwoTileMap01)), digest: new string('0', 64));
        Assert.Null(DownloadedBundles.ReadAheadFor(ReadAhead(), damaged.GetBundle("map01")!));
        // Refusing it is the check's mount's to do, with its log line.
        Assert.True(File.Exists(Path.Combine(_folder, "map01")));
        Assert.Equal("map01:1\n", File.ReadAllText(Path.Combine(_folder, LoadedBundlesInfo.FileName)));

        File.WriteAllText(Path.Combine(_folder, BundleInfoCollection.FileName), "<not a manifest");
        Assert.Empty(ReadAhead());
        File.Delete(Path.Combine(_folder, BundleInfoCollection.FileName));
        Assert.Empty(ReadAhead());
    }

    [Theory]
    [InlineData("../Map01.xml")]
    [InlineData("/etc/Map01.xml")]
    [InlineData("Group/../../x.xml")]
    [InlineData("C:/x.xml")]
    public void A_bundle_with_an_entry_leaving_it_is_not_opened(string entry)
    {
        Install("map01", Pack(("Map01.xml", TwoTileMap01), (entry, "<x />")));

        var job = LoadAndMount("map01");

        Assert.Null(job.Result);
        Assert.StartsWith("_bundle == null", job.Error);
        Assert.Empty(DownloadedBundles.MountedFolders);
    }

    [Fact]
    public void A_bundle_that_is_no_map_folder_loads_but_replaces_nothing_and_its_asset_is_found_by_the_item_name()
    {
        Install("notes", Pack(("notes.txt", "hello"), ("Other.xml", "<a />")));

        var bundle = LoadAndMount("notes");
        Assert.NotNull(bundle.Result);
        Assert.Empty(DownloadedBundles.MountedFolders);

        _loader.Unload("notes");
        string? text = null;
        var asset = _loader.Load<string>("notes", t => text = t)!;
        _fx.StepUntil(() => asset.IsDone, "the asset load");
        Assert.Equal("hello", text);
    }

    [Fact]
    public void Items_the_manifest_does_not_list_still_come_from_the_resources()
    {
        Install("map01", Pack(("Map01.xml", TwoTileMap01)));
        string? text = null;
        var job = _loader.Load<string>("TextResources/Maps/Map02/Map02", t => text = t)!;
        _fx.StepUntil(() => job.IsDone, "the resource load");
        Assert.Contains("<TileMapName>Map02</TileMapName>", text);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("2026-12-28T10:15:00")]
    [InlineData("rev:7:b")]
    [InlineData("")]
    public void The_list_of_downloaded_bundles_reads_a_version_back_whole_colons_and_all(string version)
    {
        string path = Path.Combine(_folder, LoadedBundlesInfo.FileName);
        var written = new LoadedBundlesInfo();
        written.BeginEdit(path, append: false);
        written.AddAndWriteBundle("map01", version);
        written.EndEdit();
        var saved = new LoadedBundlesInfo();
        saved.AddAndWriteBundle("map02", version);
        saved.SaveNow(path + ".saved");

        Assert.Equal(version, LoadedBundlesInfo.Load(path).GetBundle("map01")!.Version);
        Assert.Equal(version, LoadedBundlesInfo.Load(path + ".saved").GetBundle("map02")!.Version);
    }
}
