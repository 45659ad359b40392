using System.Text;
using Engine;
using Engine.Ui;
using Korv;

namespace Game.Tests.Assets;

/// <summary>The icon collection's reading, the rasterizer, the atlas cache and the committed icon table with its check.</summary>
public sealed class IconTests : IDisposable
{
    private readonly World _world = World.CreateForTests();
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-icons-").FullName;

    public void Dispose()
    {
        Directory.Delete(_dir, true);
        GC.SuppressFinalize(this);
    }

    // A square over the middle half of a 512 box, a triangle, and a plain alias of the square.
    private const string Fixture = """
        {"prefix":"game-icons","width":512,"height":512,
         "icons":{"square":{"body":"<path fill=\"currentColor\" d=\"M128 128h256v256H128z\"/>"},
                  "triangle":{"body":"<path fill=\"currentColor\" d=\"M256 0L512 512H0z\"/>"}},
         "aliases":{"box":{"parent":"square"},"flipped-box":{"parent":"square","hFlip":true},"lost":{"parent":"nothing"}}}
        """;

    private string WriteFixture(string text = Fixture)
    {
        string path = Path.Combine(_dir, "icons.json");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void The_collection_reads_icons_and_plain_aliases_only()
    {
        IconCollection set = IconCollection.Parse(Encoding.UTF8.GetBytes(Fixture), "fixture");
        Assert.Equal((512, 512), (set.Width, set.Height));
        Assert.True(set.Contains("square") && set.Contains("triangle"));
        Assert.Equal(set.BodyOf("square"), set.BodyOf("box"));
        // A turned alias would draw another picture, and one of a missing parent draws nothing.
        Assert.False(set.Contains("flipped-box"));
        Assert.False(set.Contains("lost"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"width\":512}")]
    [InlineData("{\"icons\":{}}")]
    [InlineData("{\"icons\":{\"a\":5}}")]
    [InlineData("{\"icons\":{\"a\":{\"body\":5}}}")]
    [InlineData("{\"icons\":{\"a\":{\"body\":\"<path/>\"}},\"aliases\":{\"b\":5}}")]
    [InlineData("{\"icons\":{\"a\":{\"body\":\"<path/>\"}}")]
    [InlineData("{\"width\":0,\"icons\":{\"a\":{\"body\":\"<path/>\"}}}")]
    public void A_file_that_is_no_icon_set_is_refused(string text) =>
        Assert.Throws<InvalidDataException>(() => IconCollection.Parse(Encoding.UTF8.GetBytes(text), "bad"));

    /// <summary>
    /// A cache folder several games share (the variable names it) keeps the atlas files of other
    /// tables beside the one written for this table, and a later world with the same files takes
    /// the atlas made for this one rather than reading or drawing it again.
    /// </summary>
    [Fact]
    public void A_shared_cache_folder_keeps_other_tables_atlases_and_a_later_world_takes_the_same_atlas()
    {
        Resources.ContentRoot = Repository.Content;
        string file = WriteFixture();
        string shared = Directory.CreateDirectory(Path.Combine(_dir, "shared")).FullName;
        string other = Path.Combine(shared, "icons-0123456789abcdef.bin");
        File.WriteAllBytes(other, [1, 2, 3]);
        string? Environment(string name) =>
            name == IconCollection.PathVariable ? file : name == IconAtlas.CacheFolderVariable ? shared : null;

        IconAtlas first = IconAtlas.LoadForTable(Environment)!;
        Assert.True(File.Exists(other));
        Assert.Equal(2, Directory.GetFiles(shared, "icons-*.bin").Length);

        World.CreateForTests();
        Resources.ContentRoot = Repository.Content;
        Assert.Same(first, IconAtlas.LoadForTable(Environment));
    }

    [Fact]
    public void The_icon_file_is_found_where_the_variable_points_else_in_the_setup_folder()
    {
        string file = WriteFixture();
        Assert.Equal(file, IconCollection.Find(v => v == IconCollection.PathVariable ? file : null));
        Assert.Equal(file, IconCollection.Find(v => v == IconCollection.PathVariable ? _dir : null));
        // A variable naming a place without the file finds nothing, whatever else is installed.
        Assert.Null(IconCollection.Find(v => v == IconCollection.PathVariable ? Path.Combine(_dir, "none") : null));
        string installed = Path.Combine(_dir, "data", "korv-icons", "node_modules", "@iconify-json", "game-icons");
        Directory.CreateDirectory(installed);
        File.Copy(file, Path.Combine(installed, "icons.json"));
        Assert.Equal(Path.Combine(installed, "icons.json"), IconCollection.Find(v => v == "XDG_DATA_HOME" ? Path.Combine(_dir, "data") : null));
    }

    [Fact]
    public void An_icon_is_drawn_as_its_coverage_inside_its_margin()
    {
        IconCollection set = IconCollection.Parse(Encoding.UTF8.GetBytes(Fixture), "fixture");
        // The square covers the middle half: pixels 16 to 47 of 64 with no margin; 20 to 43 with a margin of 8.
        byte[] mask = IconRasterizer.Rasterize(set.BodyOf("square")!, 512, 512, 64);
        Assert.Equal(255, mask[32 * 64 + 32]);
        Assert.Equal(255, mask[16 * 64 + 16]);
        Assert.Equal(0, mask[15 * 64 + 32]);
        Assert.Equal(0, mask[32 * 64 + 48]);
        Assert.InRange(mask.Sum(b => b), 32 * 32 * 255 - 255 * 8, 32 * 32 * 255 + 255 * 8);
        byte[] margined = IconRasterizer.Rasterize(set.BodyOf("square")!, 512, 512, 64, 8);
        Assert.Equal(255, margined[20 * 64 + 20]);
        Assert.Equal(0, margined[19 * 64 + 32]);
        Assert.Equal(0, margined[32 * 64 + 44]);
        // The triangle's rows widen from its apex at the top to its base at the bottom.
        byte[] triangle = IconRasterizer.Rasterize(set.BodyOf("triangle")!, 512, 512, 64);
        Assert.True(triangle.AsSpan(4 * 64, 64).ToArray().Sum(b => b) < triangle.AsSpan(60 * 64, 64).ToArray().Sum(b => b));
    }

    // Bodies of filled paths (every command kind, relative and absolute, repeated arguments, numbers
    // run together, a hole by winding, two paths) and bodies that are not (another element, another
    // attribute), which must go the document's way.
    [Theory]
    [InlineData("<path fill=\"currentColor\" d=\"M128 128h256v256H128z\"/>", true)]
    [InlineData("<path d=\"M256 0L512 512H0z\" fill=\"currentColor\"/>", true)]
    [InlineData("<path fill=\"currentColor\" d=\"M40 40h432v432H40zm80 80v272h272V120z\"/><path fill=\"currentColor\" d=\"M200 200h112v112H200z\"/>", true)]
    [InlineData("<path fill=\"currentColor\" d=\"M50 250C50 100 200 50 250 50S450 100 450 250s-100 200-200 200Q100 450 50 250m60 0q40-80 140-80t140 80\"/>", true)]
    [InlineData("<path fill=\"currentColor\" d=\"M256 60a196 196 0 1 0 .1 0zm0 80a116 116 0 1 1-.1 0z\"/>", true)]
    [InlineData("<path fill=\"currentColor\" d=\"M10.5.5l200 20.25-.5 300.75L10 400.5zM300 300l100 0 0 100-100 0z\"/>", true)]
    [InlineData("<path fill=\"currentColor\" d=\"M100 100H400V400H100V100z\" fill-rule=\"evenodd\"/>", false)]
    [InlineData("<circle fill=\"currentColor\" cx=\"256\" cy=\"256\" r=\"200\"/>", false)]
    [InlineData("<path fill=\"currentColor\" d=\"M128 128h256v256H128z\"/><g/>", false)]
    public void A_silhouette_of_plain_paths_is_filled_as_its_document_draws_it(string body, bool plain)
    {
        Assert.Equal(plain, IconRasterizer.PlainPaths(body) is not null);
        AssertDrawnAlike(IconRasterizer.RasterizeThroughDocument(body, 512, 512, 128, 4), IconRasterizer.Rasterize(body, 512, 512, 128, 4), "fixture");
    }

    [IconCollectionFact]
    public void Every_silhouette_of_the_table_is_filled_as_its_document_draws_it()
    {
        Resources.ContentRoot = Repository.Content;
        IconCollection set = IconCollection.Load(IconCollection.Find()!);
        foreach (string icon in IconTable.Entries.Values.Select(e => e.Icon).Where(i => !IconCollection.IsColour(i) && set.Contains(i)).Distinct())
        {
            string body = set.BodyOf(icon)!;
            AssertDrawnAlike(IconRasterizer.RasterizeThroughDocument(body, set.Width, set.Height, IconAtlas.Size, IconAtlas.Margin),
                IconRasterizer.Rasterize(body, set.Width, set.Height, IconAtlas.Size, IconAtlas.Margin), icon);
        }
    }

    // Two masks of the same drawing: the same coverage, edge pixels a few levels apart at most.
    private static void AssertDrawnAlike(byte[] expected, byte[] actual, string what)
    {
        Assert.Equal(expected.Length, actual.Length);
        int worst = 0;
        long expectedSum = 0, actualSum = 0;
        for (int i = 0; i < expected.Length; i++)
        {
            worst = Math.Max(worst, Math.Abs(expected[i] - actual[i]));
            expectedSum += expected[i];
            actualSum += actual[i];
        }
        Assert.True(expectedSum > 0, $"{what}: nothing drawn");
        Assert.True(worst <= 8, $"{what}: a pixel differs by {worst}");
        Assert.InRange(actualSum, expectedSum - expected.Length / 100 * 255, expectedSum + expected.Length / 100 * 255);
    }

    [Fact]
    public void The_atlas_is_read_back_from_its_cache_and_drawn_again_when_the_icons_change()
    {
        string file = WriteFixture();
        string cache = Path.Combine(_dir, "cache");
        IconAtlas first = IconAtlas.Load(file, ["square", "triangle", "missing"], cache);
        Assert.False(first.FromCache);
        Assert.Equal(2, first.Count);
        Assert.Null(first.MaskOf("missing"));
        Assert.Single(Directory.GetFiles(cache));

        IconAtlas again = IconAtlas.Load(file, ["triangle", "square", "missing"], cache);
        Assert.True(again.FromCache);
        Assert.Equal(first.MaskOf("square"), again.MaskOf("square"));
        Assert.Equal(first.MaskOf("triangle"), again.MaskOf("triangle"));

        // Another icon file is another content: drawn again, and the old cache file goes.
        File.WriteAllText(file, Fixture.Replace("M128 128h256v256H128z", "M0 0h256v256H0z", StringComparison.Ordinal));
        IconAtlas changed = IconAtlas.Load(file, ["square", "triangle"], cache);
        Assert.False(changed.FromCache);
        Assert.NotEqual(first.MaskOf("square"), changed.MaskOf("square"));
        Assert.Single(Directory.GetFiles(cache));

        // A damaged cache file is drawn again, not trusted.
        string written = Directory.GetFiles(cache).Single();
        File.WriteAllBytes(written, File.ReadAllBytes(written)[..100]);
        Assert.False(IconAtlas.Load(file, ["square", "triangle"], cache).FromCache);
    }

    public static TheoryData<string, int, byte> CacheDamages => new()
    {
        // The entry count (after the magic and the size) made negative, or far too large.
        { "entry count negative", 11, 0xFF },
        { "entry count too large", 10, 0x7F },
        // One pixel of the first mask, which no length check sees.
        { "one pixel", 40, 0x5A },
    };

    [Theory]
    [MemberData(nameof(CacheDamages))]
    public void One_damaged_byte_of_the_cache_is_caught_by_its_checksum_and_the_icons_drawn_again(string damage, int offset, byte value)
    {
        string file = WriteFixture();
        string cache = Path.Combine(_dir, "cache-" + damage.Replace(' ', '-'));
        IconAtlas first = IconAtlas.Load(file, ["square", "triangle"], cache);
        string written = Directory.GetFiles(cache).Single();
        byte[] bytes = File.ReadAllBytes(written);
        bytes[offset] = bytes[offset] == value ? (byte)~value : value;
        File.WriteAllBytes(written, bytes);

        IconAtlas again = IconAtlas.Load(file, ["square", "triangle"], cache);
        Assert.False(again.FromCache);
        Assert.Equal(first.MaskOf("square"), again.MaskOf("square"));
        Assert.Equal(first.MaskOf("triangle"), again.MaskOf("triangle"));
        // Drawn again, it is written anew and read back at the next start.
        Assert.True(IconAtlas.Load(file, ["square", "triangle"], cache).FromCache);
    }

    /// <summary>A disk that is full once the cache's first bytes are in, and that says it has the room given.</summary>
    private sealed class SmallDisk(long room, long? free) : IconCacheDisk
    {
        public override Stream Create(string path) => new FillingStream(File.Create(path), room);

        public override long? FreeSpaceOf(string folder) => free;
    }

    private sealed class FillingStream(FileStream file, long room) : Stream
    {
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (file.Length + buffer.Length > room) throw new IOException("No space left on device");
            file.Write(buffer);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => file.Length;
        public override long Position { get => file.Position; set => throw new NotSupportedException(); }
        public override void Flush() => file.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) file.Dispose();
            base.Dispose(disposing);
        }
    }

    // The two fixture icons' cache: two masks of Size x Size bytes, their names and the file's frame.
    private const long FixtureCacheBytes = 2 * IconAtlas.Size * IconAtlas.Size + 64;

    public static TheoryData<string, long, long?, bool> SmallDisks => new()
    {
        // The disk fills while the cache is written, or before its first byte.
        { "fills midway", 1000, null, false },
        { "full", 0, null, false },
        // The cache would leave less room than the saves need, or than the saves and what a first start still
        // writes beside it (the folder holds almost none of its files yet), its writes outside the folder among
        // them (this start's own may be still to come), or leaves them all their room.
        { "room for the cache but not the saves", long.MaxValue, Application.MinimumFreeBytes + 1000, false },
        { "room for the cache and the saves only", long.MaxValue, Application.MinimumFreeBytes + FixtureCacheBytes + 1000, false },
        { "no room for the writes outside the folder", long.MaxValue,
            Application.MinimumFreeBytes + Application.FirstStartBytes - Application.OutsideFolderBytes + FixtureCacheBytes, false },
        { "room for all", long.MaxValue, Application.MinimumFreeBytes + Application.FirstStartBytes + FixtureCacheBytes, true },
    };

    [Theory]
    [MemberData(nameof(SmallDisks))]
    public void A_cache_that_cannot_be_written_leaves_nothing_behind_and_the_icons_are_drawn_all_the_same(string disk, long room, long? free, bool written)
    {
        string file = WriteFixture();
        string cache = Path.Combine(_dir, "cache-" + disk.Replace(' ', '-'));
        IconAtlas drawn = IconAtlas.Load(file, ["square", "triangle"], null);

        IconAtlas atlas = IconAtlas.Load(file, ["square", "triangle"], cache, new SmallDisk(room, free));
        Assert.False(atlas.FromCache);
        Assert.Equal(drawn.MaskOf("square"), atlas.MaskOf("square"));
        Assert.Equal(drawn.MaskOf("triangle"), atlas.MaskOf("triangle"));
        string[] files = Directory.GetFiles(cache);
        Assert.Equal(written ? 1 : 0, files.Length);
        Assert.All(files, f => Assert.EndsWith(".bin", f));

        // A disk with room again: the next start writes the cache, the one after reads it.
        Assert.Equal(written, IconAtlas.Load(file, ["square", "triangle"], cache).FromCache);
        Assert.True(IconAtlas.Load(file, ["square", "triangle"], cache).FromCache);
    }

    [Fact]
    public void The_unfinished_cache_a_killed_game_left_goes_at_the_next_start_and_a_running_games_stays()
    {
        string file = WriteFixture();
        string cache = Path.Combine(_dir, "cache");
        Directory.CreateDirectory(cache);
        // The writers' process ids: none has this one, and the system's first process runs as long as the system.
        string killed = Path.Combine(cache, $"icons-0123456789abcdef.bin.99999999.{Guid.NewGuid():N}.tmp");
        string running = Path.Combine(cache, $"icons-0123456789abcdef.bin.1.{Guid.NewGuid():N}.tmp");
        string other = Path.Combine(cache, "notes.99999999.tmp");
        foreach (string path in new[] { killed, running, other }) File.WriteAllBytes(path, new byte[4096]);

        IconAtlas.Load(file, ["square", "triangle"], cache);
        Assert.False(File.Exists(killed));
        Assert.True(File.Exists(running));
        Assert.True(File.Exists(other));
    }

    // Colour pictures in a 32 box: a red square over a blue one (the left half blue, the right half
    // red), a vertical gradient from green at the top to yellow at the bottom, and a mirrored alias.
    private const string ColourFixture = """
        {"prefix":"fluent-emoji","width":32,"height":32,
         "icons":{"flag":{"body":"<path fill=\"#0000ff\" d=\"M0 0h16v32H0z\"/><path fill=\"#ff0000\" d=\"M16 0h16v32H16z\"/>"},
                  "fade":{"body":"<defs><linearGradient id=\"g\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\"><stop offset=\"0\" stop-color=\"#00ff00\"/><stop offset=\"1\" stop-color=\"#ffff00\"/></linearGradient></defs><path fill=\"url(#g)\" d=\"M0 0h32v32H0z\"/>"},
                  "unused":{"body":"<path fill=\"#ffffff\" d=\"M0 0h32v32H0z\"/>"}},
         "aliases":{"banner":{"parent":"flag"},"mirrored":{"parent":"flag","hFlip":true}}}
        """;

    [Fact]
    public void A_colour_picture_keeps_its_colours_and_gradients_through_the_atlas_and_its_cache()
    {
        string file = WriteFixture();
        string colourFile = Path.Combine(_dir, "colour.json");
        File.WriteAllText(colourFile, ColourFixture);
        string cache = Path.Combine(_dir, "cache");
        string[] wanted = ["square", "fluent:flag", "fluent:fade", "fluent:banner", "fluent:mirrored", "fluent:missing"];
        IconAtlas first = IconAtlas.Load(file, wanted, cache, colourFile);
        Assert.False(first.FromCache);
        Assert.Equal(3, first.ColourCount);
        Assert.Null(first.PictureOf("fluent:mirrored"));
        Assert.Null(first.PictureOf("fluent:missing"));
        Assert.Null(first.PictureOf("square"));
        IconAtlas again = IconAtlas.Load(file, wanted, cache, colourFile);
        Assert.True(again.FromCache);
        foreach (IconAtlas atlas in new[] { first, again })
        {
            byte[] flag = atlas.PictureOf("fluent:flag")!;
            Assert.Equal(IconAtlas.Size * IconAtlas.Size * 4, flag.Length);
            // Inside the margin the left is blue, the right red, both opaque; the margin is clear.
            (byte R, byte G, byte B, byte A) At(byte[] p, int x, int y)
            {
                int i = (y * IconAtlas.Size + x) * 4;
                return (p[i], p[i + 1], p[i + 2], p[i + 3]);
            }
            Assert.Equal((0, 0, 255, 255), At(flag, 30, 64));
            Assert.Equal((255, 0, 0, 255), At(flag, 98, 64));
            Assert.Equal(0, At(flag, 1, 64).A);
            Assert.Equal(atlas.PictureOf("fluent:flag"), atlas.PictureOf("fluent:banner"));
            // The gradient runs from green at the top row to yellow at the bottom one.
            byte[] fade = atlas.PictureOf("fluent:fade")!;
            var top = At(fade, 64, IconAtlas.Margin + 1);
            var bottom = At(fade, 64, IconAtlas.Size - IconAtlas.Margin - 2);
            Assert.True(top.G > 240 && top.R < 30, $"top {top}");
            Assert.True(bottom.G > 240 && bottom.R > 225, $"bottom {bottom}");
            // Its mask is its alpha, for the painters that tint a silhouette.
            Assert.Equal(255, atlas.MaskOf("fluent:flag")![64 * IconAtlas.Size + 64]);
        }
        // Without the colour file its pictures are left out, the silhouettes stay.
        IconAtlas plain = IconAtlas.Load(file, wanted, null);
        Assert.Equal(0, plain.ColourCount);
        Assert.NotNull(plain.MaskOf("square"));
    }

    [Theory]
    [InlineData("{\"icons\":{},\n\t\"width\": 32,\n\t\"height\": 32\n}\n", 32, 32)]
    [InlineData("{\"icons\":{},\"lastModified\":1,\"width\":24,\"height\":16}", 24, 16)]
    [InlineData("{\"width\":32,\"height\":32,\"icons\":{}}", 0, 0)]
    [InlineData("{\"icons\":{\"a\":{\"body\":\"\",\"width\":32,\"height\":32}}}", 0, 0)]
    [InlineData("{\"icons\":{},\"width\":32}", 0, 0)]
    [InlineData("{\"icons\":{},\"width\":32.5,\"height\":32}", 0, 0)]
    [InlineData("{\"icons\":{},\"width\":\"32\",\"height\":32}", 0, 0)]
    public void The_view_box_is_read_from_the_files_end_only_when_it_closes_the_set(string json, int width, int height) =>
        Assert.Equal(width == 0 ? null : (width, height), IconCollection.ViewSizeAtEnd(Encoding.UTF8.GetBytes(json)));

    /// <summary>
    /// The installed colour file names its view box after its icons: the pictures are then drawn
    /// while the file is still being read, and come out as those of a file naming it first; the read
    /// through the file's mapping finds what the read of its bytes finds, telling each body as it passes.
    /// </summary>
    [Fact]
    public void A_colour_file_naming_its_view_box_at_its_end_draws_the_same_pictures_as_one_naming_it_first()
    {
        string file = WriteFixture();
        string first = Path.Combine(_dir, "first.json"), last = Path.Combine(_dir, "last.json");
        File.WriteAllText(first, ColourFixture);
        File.WriteAllText(last, ColourFixture.Replace("\"width\":32,\"height\":32,", "", StringComparison.Ordinal).TrimEnd()[..^1] + ",\n \"width\":32,\"height\":32}\n");
        Assert.Equal((32, 32), IconCollection.ViewSizeAtEnd(File.ReadAllBytes(last)));
        var names = new HashSet<string>(["flag", "fade", "banner", "missing"], StringComparer.Ordinal);
        var told = new List<string>();
        (int, int)? early = null;
        Dictionary<string, string> mapped = IconCollection.ReadSelectedFromFile(last, names, out int width, out int height, (w, h) => early = (w, h), (name, _) => told.Add(name));
        Assert.Equal(IconCollection.ReadSelected(File.ReadAllBytes(last), names, last, out _, out _), mapped);
        Assert.Equal(((int, int)?)(32, 32), early);
        Assert.Equal((32, 32), (width, height));
        // The alias's body is known only once its parent is: it is in the result, not told.
        Assert.Equal(["flag", "fade"], told);
        Assert.Equal(["banner", "fade", "flag"], mapped.Keys.Order(StringComparer.Ordinal));
        string[] wanted = ["square", "fluent:flag", "fluent:fade", "fluent:banner"];
        IconAtlas a = IconAtlas.Load(file, wanted, null, first), b = IconAtlas.Load(file, wanted, null, last);
        Assert.Equal(3, b.ColourCount);
        foreach (string icon in wanted)
        {
            Assert.Equal(a.MaskOf(icon), b.MaskOf(icon));
            Assert.Equal(a.PictureOf(icon), b.PictureOf(icon));
        }
    }

    [Theory]
    [InlineData("<path fill=\"#ff0000\" d=\"M0 0h32v32H0z\"")]
    [InlineData("<g><path fill=\"#ff0000\" d=\"M0 0h32v32H0z\"/>")]
    public void A_colour_picture_that_does_not_draw_fails_the_atlas_as_bad_data(string body)
    {
        string colourFile = Path.Combine(_dir, "broken.json");
        File.WriteAllText(colourFile, "{\"icons\":{\"broken\":{\"body\":" + System.Text.Json.JsonSerializer.Serialize(body) + "}},\"width\":32,\"height\":32}");
        // Bad data, not an exception of the drawing's threads: the game then says so and shows its plain pictures.
        Assert.Throws<InvalidDataException>(() => IconAtlas.Load(WriteFixture(), ["square", "fluent:broken"], null, colourFile));
    }

    // A colour file cut short or damaged, as a download or a copy broken off leaves it.
    private static byte[] Damaged(string damage)
    {
        byte[] whole = Encoding.UTF8.GetBytes(ColourFixture);
        byte[] Replaced(string part, string by) => Encoding.UTF8.GetBytes(ColourFixture.Replace(part, by, StringComparison.Ordinal));
        switch (damage)
        {
            case "cut in the middle": return whole[..(whole.Length / 2)];
            case "cut inside the first body": return whole[..(ColourFixture.IndexOf("<path", StringComparison.Ordinal) + 10)];
            case "cut before its last brace": return whole[..Array.LastIndexOf(whole, (byte)'}')];
            case "cut to its first byte": return whole[..1];
            case "a view box past any number": return Replaced("\"width\":32", "\"width\":99999999999");
            case "a view box of no width": return Replaced("\"width\":32", "\"width\":0");
            case "a view box of a negative height": return Replaced("\"height\":32", "\"height\":-32");
            case "a broken escape in a body": return Replaced("#ffffff", "\\u12");
            case "a zero byte in a body": return Replaced("#ffffff", "#ff\0ff");
            case "a name that is no UTF-8":
                byte[] bytes = Replaced("unused", "un~sed");
                bytes[Array.IndexOf(bytes, (byte)'~')] = 0xFF;
                return bytes;
            default: throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    /// <summary>
    /// A colour file cut short or damaged is bad data of the icon collection, as a picture that does
    /// not draw is: the atlas fails as such, and the game's atlas says so in a warning and shows its
    /// plain pictures, rather than the start failing.
    /// </summary>
    [Theory]
    [InlineData("cut in the middle")]
    [InlineData("cut inside the first body")]
    [InlineData("cut before its last brace")]
    [InlineData("cut to its first byte")]
    [InlineData("a view box past any number")]
    [InlineData("a view box of no width")]
    [InlineData("a view box of a negative height")]
    [InlineData("a broken escape in a body")]
    [InlineData("a zero byte in a body")]
    [InlineData("a name that is no UTF-8")]
    public void A_colour_file_cut_short_or_damaged_is_bad_data_and_the_game_shows_its_plain_pictures(string damage)
    {
        byte[] bytes = Damaged(damage);
        Assert.NotEqual(Encoding.UTF8.GetBytes(ColourFixture), bytes);
        string packages = Path.Combine(_dir, "node_modules", "@iconify-json");
        string file = Path.Combine(packages, IconCollection.GameIconsFolder, "icons.json");
        string colourFile = Path.Combine(packages, IconCollection.ColourFolder, "icons.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        Directory.CreateDirectory(Path.GetDirectoryName(colourFile)!);
        File.WriteAllText(file, Fixture);
        File.WriteAllBytes(colourFile, bytes);

        Assert.Throws<InvalidDataException>(() => IconAtlas.Load(file, ["square", "fluent:flag", "fluent:fade", "fluent:banner"], null, colourFile));

        Resources.ContentRoot = Repository.Content;
        string cache = Path.Combine(_dir, "cache");
        string? Environment(string name) =>
            name == IconCollection.PathVariable ? file : name == IconAtlas.CacheFolderVariable ? cache : null;
        using var log = new LogCapture();
        Assert.Null(IconAtlas.LoadForTable(Environment));
        string warning = Assert.Single(log.Lines(OstrelLog.LogLevel.Warning, OstrelLog.LogChannels.Resources),
            line => line.Contains("cannot be used", StringComparison.Ordinal));
        Assert.Contains("plain generated pictures are shown", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void The_drawing_threads_run_every_step_once_and_throw_the_first_failure_as_it_was()
    {
        var runs = new int[500];
        using (var drawing = new DrawingThreads())
        {
            // Steps come from another thread while the drawing threads already take them.
            var adding = new Thread(() =>
            {
                for (int i = 250; i < runs.Length; i++)
                {
                    int index = i;
                    drawing.Add(() => Interlocked.Increment(ref runs[index]));
                }
            });
            adding.Start();
            for (int i = 0; i < 250; i++)
            {
                int index = i;
                drawing.Add(() => Interlocked.Increment(ref runs[index]));
            }
            adding.Join();
            drawing.Finish();
        }
        Assert.All(runs, n => Assert.Equal(1, n));
        var failure = Assert.Throws<InvalidDataException>(() => DrawingThreads.Run(200, i =>
        {
            if (i == 37) throw new InvalidDataException("step 37");
        }));
        Assert.Equal("step 37", failure.Message);
        DrawingThreads.Run(0, _ => throw new InvalidOperationException("no step runs"));
    }

    [Fact]
    public void The_drawing_takes_the_costliest_waiting_step_first_and_those_of_one_cost_in_their_order()
    {
        // No thread beside the one that finishes: every step waits until then, so the order is the queue's alone.
        var order = new List<string>();
        using (var drawing = new DrawingThreads(0))
        {
            foreach (var (name, cost) in new[] { ("a", 0L), ("b", 120L), ("c", 0L), ("d", 50_000L), ("e", 120L), ("f", 7L) })
                drawing.Add(() => order.Add(name), cost);
            drawing.Finish();
        }
        Assert.Equal(["d", "b", "e", "f", "a", "c"], order);
    }

    [Fact]
    public void A_colour_picture_is_painted_in_its_own_colours()
    {
        string colourFile = Path.Combine(_dir, "colour.json");
        File.WriteAllText(colourFile, ColourFixture);
        IconAtlas atlas = IconAtlas.Load(WriteFixture(), ["fluent:flag"], null, colourFile);
        var c = new ArtCanvas(64, 64, "test");
        c.Picture(atlas.PictureOf("fluent:flag")!, IconAtlas.Size, 0, 0, 64);
        Color left = c.Texture.GetPixel(16, 32), right = c.Texture.GetPixel(48, 32);
        Assert.True(left.B > 0.95f && left.R < 0.05f && left.A > 0.95f, $"left {left}");
        Assert.True(right.R > 0.95f && right.B < 0.05f && right.A > 0.95f, $"right {right}");
        Assert.True(c.Texture.GetPixel(0, 32).A < 0.2f);
    }

    [Fact]
    public void The_colour_file_is_found_beside_the_game_icons()
    {
        string packages = Path.Combine(_dir, "node_modules", "@iconify-json");
        foreach (string folder in new[] { IconCollection.GameIconsFolder, IconCollection.ColourFolder })
        {
            Directory.CreateDirectory(Path.Combine(packages, folder));
            File.WriteAllText(Path.Combine(packages, folder, "icons.json"), folder == IconCollection.ColourFolder ? ColourFixture : Fixture);
        }
        string colour = Path.Combine(packages, IconCollection.ColourFolder, "icons.json");
        Assert.Equal(colour, IconCollection.FindColour(v => v == IconCollection.PathVariable ? _dir : null));
        Assert.Equal(colour, IconCollection.FindColour(v => v == IconCollection.PathVariable ? Path.Combine(packages, IconCollection.GameIconsFolder, "icons.json") : null));
        Assert.Null(IconCollection.FindColour(v => v == IconCollection.PathVariable ? Path.Combine(_dir, "none") : null));
    }

    [Theory]
    [InlineData("card:a\tsquare\tff0000", "a key, an icon and two colours")]
    [InlineData("card:a\tsquare\tff00\t000000", "six hexadecimal digits")]
    [InlineData("card:a\tsquare\tgg0000\t000000", "six hexadecimal digits")]
    [InlineData("card:a\tsquare\tff0000\t000000\ncard:a\tbox\t00ff00\t000000", "a second row")]
    public void A_bad_table_row_is_named_with_its_line(string text, string why)
    {
        var (_, errors) = IconTable.Parse("# comment\n" + text);
        string error = Assert.Single(errors);
        Assert.Contains(why, error);
        Assert.StartsWith("line ", error);
    }

    [Fact]
    public void The_check_names_a_missing_row_a_shared_picture_and_an_unknown_icon()
    {
        var (entries, errors) = IconTable.Parse("""
            card:fire_tower	square	ff0000	400000
            card:ice_tower	square	ff0000	400000
            card:ice_tower_2	square	00ff00	400000
            rarity:0	comet	ffffff	000000
            """.Replace("\r", "", StringComparison.Ordinal));
        Assert.Empty(errors);
        List<string> problems = IconTable.FindProblems(entries, ["card:fire_tower", "card:stone_tower"], icon => icon == "square");
        Assert.Equal(3, problems.Count);
        Assert.Contains(problems, p => p.Contains("\"card:stone_tower\" has no icon", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("\"card:fire_tower\" and \"card:ice_tower\" share one picture", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("\"rarity:0\" names the icon \"comet\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_foil_card_needs_no_row_of_its_own_when_its_plain_card_is_there()
    {
        string[] keys = [.. IconTable.RequiredKeys(["fire_tower", "fire_tower_foil", "lonely_foil"])];
        Assert.Contains("card:fire_tower", keys);
        Assert.DoesNotContain("card:fire_tower_foil", keys);
        Assert.Contains("card:lonely_foil", keys);
        Assert.Contains("essence:fire", keys);
        Assert.Contains("currency:lumen", keys);
        Assert.Contains("rarity:6", keys);
    }

    [Fact]
    public void The_committed_table_covers_the_catalogue_and_draws_no_two_things_alike()
    {
        Resources.ContentRoot = Repository.Content;
        Assert.NotEmpty(IconTable.Entries);
        List<string> problems = IconTable.FindProblems(IconTable.Entries, IconTable.RequiredKeys(SettingsStorage.CardTypes.Keys), null);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal(IconTable.Get("card:frost_tower"), IconTable.ForCard("frost_tower_foil"));
    }

    [Fact]
    public void A_table_read_while_the_content_is_not_in_place_is_not_kept_for_the_next_reader()
    {
        using var log = new LogCapture();
        Resources.ContentRoot = _dir;
        Assert.Empty(IconTable.Entries);
        Assert.Contains(log.Records, r => r.Line.Contains("is missing", StringComparison.Ordinal));

        Resources.ContentRoot = Repository.Content;
        Assert.Contains("card:frost_tower", IconTable.Entries.Keys);
    }

    [IconCollectionFact]
    public void Every_icon_the_table_names_is_in_the_installed_collections()
    {
        Resources.ContentRoot = Repository.Content;
        string file = IconCollection.Find()!;
        IconCollection set = IconCollection.Load(file);
        string? colourFile = IconCollection.FindColour();
        Assert.True(colourFile is not null, $"{IconCollection.ColourPackageName} is not installed beside the game-icons: .ci/install-deps installs both");
        var colourNames = IconTable.Entries.Values.Where(e => IconCollection.IsColour(e.Icon)).Select(e => e.Icon[IconCollection.ColourPrefix.Length..]).ToHashSet(StringComparer.Ordinal);
        Dictionary<string, string> colours = IconCollection.ReadSelected(File.ReadAllBytes(colourFile!), colourNames, colourFile, out _, out _);
        Func<string, bool> has = icon => IconCollection.IsColour(icon) ? colours.ContainsKey(icon[IconCollection.ColourPrefix.Length..]) : set.Contains(icon);
        List<string> problems = IconTable.FindProblems(IconTable.Entries, IconTable.RequiredKeys(SettingsStorage.CardTypes.Keys), has);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}

/// <summary>
/// A test that needs the installed icon collection (which the set-up installs): where it is missing
/// the test is reported as skipped with the reason, rather than passing without having looked.
/// </summary>
public sealed class IconCollectionFactAttribute : FactAttribute
{
    public IconCollectionFactAttribute()
    {
        if (IconCollection.Find() is null)
            Skip = $"the icon collection {IconCollection.PackageName} is not installed (.ci/install-deps installs it)";
    }
}

/// <summary>The pictures composed from the icon table with the installed collection (which the set-up installs).</summary>
public sealed class ComposedPictureTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public ComposedPictureTests()
    {
        Resources.ContentRoot = Repository.Content;
        string? file = IconCollection.Find();
        Assert.True(file is not null, $"the icon collection {IconCollection.PackageName} is not installed: .ci/install-deps installs it");
        string? colour = IconCollection.FindColour();
        Assert.True(colour is not null, $"the colour collection {IconCollection.ColourPackageName} is not installed: .ci/install-deps installs it");
        // The table's atlas as a game's start makes it: read from the icon cache the test parts share
        // (without one, from a cache folder of this test host's) and made once per test host, not
        // drawn again for every test; what the pictures drawn from it show is the same.
        IconAtlas? atlas = IconAtlas.LoadForTable(name => name == IconAtlas.CacheFolderVariable
            ? Environment.GetEnvironmentVariable(name) is { Length: > 0 } shared ? shared : HostCache.Value
            : Environment.GetEnvironmentVariable(name));
        Assert.True(atlas is { ColourCount: > 0 }, "the icon table's atlas was not made from the installed collections");
        IconAtlas.Install(atlas);
    }

    public void Dispose() => GC.SuppressFinalize(this);

    // The icon cache of a test host run without the shared one (not the user's data folder): removed when the host ends.
    private static readonly Lazy<string> HostCache = new(() =>
    {
        string folder = Directory.CreateTempSubdirectory("korv-composed-icons-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        return folder;
    });

    private static ulong Hash(Texture2D t) => System.IO.Hashing.XxHash64.HashToUInt64(t.RawData);

    [Fact]
    public void No_letter_stands_for_a_picture_of_the_table_and_one_that_does_is_counted()
    {
        // Every row of the table, as its lone picture, its badge and (for cards) its card picture.
        foreach (string key in IconTable.Entries.Keys.Order(StringComparer.Ordinal))
        {
            SpriteGenerator.Make(IconTable.SpriteName(key));
            if (key.StartsWith("card:", StringComparison.Ordinal)) CardImageGenerator.Make(key["card:".Length..] + CardImageGenerator.SmallSuffix);
        }
        foreach (string sprite in new[] { "money_icon", "silver_simetric", "key_icon", "exp_icon", "boosthour_icon", "card_mid_premium", "card_mid_powder",
                     "icon_offers", "icon_castle", "badge_loot_icon", "badge_locked_icon", "mine_silver", "evp_summer", "rating_reward_10", "sPVE_icon" })
            SpriteGenerator.Make(sprite);
        Assert.True(SpriteGenerator.LetterFallbackCount == 0, "drawn as letters: " + string.Join(", ", SpriteGenerator.LetterFallbackNames));
        // A name the table has no row for is drawn as a letter, and counted each time.
        SpriteGenerator.Make("icon_no_such_thing");
        SpriteGenerator.Make("icon_no_such_thing");
        Assert.Equal(2, SpriteGenerator.LetterFallbackCount);
        Assert.Equal(["icon_no_such_thing"], SpriteGenerator.LetterFallbackNames);
    }

    /// <summary>
    /// At a first start the UI is built while the icons are still being drawn: an icon sprite (and a
    /// world map island, whose props are icons) asked for meanwhile comes at once, at its size and blank,
    /// and once the atlas is there a frame's routines draw into it exactly what a sprite asked for then
    /// shows; no letter stands in for any of them. Asked for once the build is over, a sprite is drawn whole.
    /// </summary>
    [Fact]
    public async Task Sprites_asked_for_while_the_icons_are_drawn_come_blank_and_take_the_same_pictures_once_they_are_there()
    {
        IconAtlas atlas = IconAtlas.Shared!;
        string[] names = ["money_icon", "sPVE_icon", "mine_silver", IconTable.SpriteName("hud:pause"), IconTable.SpriteName("marker:spawn"),
            WorldMapArtGenerator.IslandOf("Zone01_Start")];
        static Engine.Ui.UISpriteData Make(string name) =>
            (WorldMapArtGenerator.IsWorldMapArtName(name) ? WorldMapArtGenerator.Make(name) : SpriteGenerator.Make(name))!;

        var making = new TaskCompletionSource<IconAtlas?>(TaskCreationOptions.RunContinuationsAsynchronously);
        IconAtlas.InstallMaking(making.Task);
        SpriteGenerator.DrawPicturesWhenReady = true;
        // Asked for on another thread, so a sprite that waits for the atlas fails the test rather than hangs it.
        Engine.Ui.UISpriteData[] early = await Task.Run(() => names.Select(Make).ToArray()).WaitAsync(TimeSpan.FromMinutes(1));
        Assert.All(early, sprite => Assert.DoesNotContain(sprite.Texture.Data.ToArray(), b => b != 0));
        Assert.Equal(names.Length, SpriteGenerator.PicturesToComeCount);

        SpriteGenerator.DrawPicturesWhenReady = false;
        making.SetResult(atlas);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (SpriteGenerator.PicturesToComeCount > 0 && waited.Elapsed < TimeSpan.FromMinutes(1))
        {
            _world.Step(1 / 60f);
            await Task.Delay(5);
        }
        Assert.Equal(0, SpriteGenerator.PicturesToComeCount);
        Assert.True(SpriteGenerator.LetterFallbackCount == 0, "drawn as letters: " + string.Join(", ", SpriteGenerator.LetterFallbackNames));

        // The same names in a fresh world with the atlas there from the start.
        World world = World.CreateForTests();
        Resources.ContentRoot = Repository.Content;
        IconAtlas.Install(atlas);
        for (int i = 0; i < names.Length; i++)
        {
            Engine.Ui.UISpriteData whole = Make(names[i]);
            Assert.NotSame(early[i], whole);
            Assert.Equal((names[i], whole.Width, whole.Height, whole.OwnColours), (names[i], early[i].Width, early[i].Height, early[i].OwnColours));
            Assert.True(whole.Texture.Data.SequenceEqual(early[i].Texture.Data), $"{names[i]} is drawn otherwise when it waited for the icons");
            Assert.True(early[i].Texture.Version > 0, names[i]);
        }
        Assert.Equal(0, SpriteGenerator.PicturesToComeCount);
        GC.KeepAlive(world);
    }

    [Fact]
    public void Every_card_type_of_the_catalogue_draws_a_distinct_picture()
    {
        var seen = new Dictionary<ulong, string>();
        var clashes = new List<string>();
        foreach (string id in SettingsStorage.CardTypes.Keys.Order(StringComparer.Ordinal))
        {
            Texture2D picture = CardImageGenerator.Make(id + CardImageGenerator.SmallSuffix);
            if (!seen.TryAdd(Hash(picture), id)) clashes.Add($"{seen[Hash(picture)]} and {id}");
        }
        Assert.Equal(771, SettingsStorage.CardTypes.Count);
        Assert.True(clashes.Count == 0, "alike: " + string.Join(", ", clashes));
    }

    [Fact]
    public void A_card_shows_its_icon_in_its_colour_over_its_family_and_a_foil_one_under_a_sheen()
    {
        // The frost tower's row: its icon's main colour where the icon is, the tower family's blue beside it.
        IconEntry frost = IconTable.ForCard("frost_tower")!.Value;
        Texture2D plain = CardImageGenerator.Make("frost_tower_small");
        Texture2D foil = CardImageGenerator.Make("frost_tower_foil_small");
        byte[] mask = IconAtlas.Shared!.MaskOf(frost.Icon)!;
        // Find a pixel the icon covers fully at the middle row of the mask, mapped to the picture.
        float side = CardImageGenerator.SmallWidth * 0.78f, x0 = (CardImageGenerator.SmallWidth - side) / 2f;
        float cy = CardImageGenerator.SmallHeight * 0.55f;
        int row = IconAtlas.Size / 2;
        int col = Enumerable.Range(0, IconAtlas.Size).First(u => u > 2 && mask[row * IconAtlas.Size + u] == 255 && mask[row * IconAtlas.Size + u + 2] == 255 && mask[row * IconAtlas.Size + u - 2] == 255);
        int px = (int)(x0 + (col + 0.5f) * side / IconAtlas.Size), py = (int)cy;
        Color at = plain.GetPixel(px, py);
        Color expected = Color.Lerp(Color.Lerp(frost.Main, Color.White, 0.2f), Color.Lerp(frost.Main, frost.Second, 0.6f), 0.5f);
        Assert.True(MathF.Abs(at.R - expected.R) + MathF.Abs(at.G - expected.G) + MathF.Abs(at.B - expected.B) < 0.12f, $"icon pixel {at}, row colour {expected}");
        // The foil shares the plain card's row but not its picture: it is silver-framed and brighter.
        Assert.NotEqual(Hash(plain), Hash(foil));
        Assert.Equal((Color32)SpriteGenerator.Silver, foil.GetPixel32(3, foil.Height / 2) with { A = 255 });
        static float Light(Texture2D t) { float l = 0; for (int y = 0; y < t.Height; y += 2) for (int x = 0; x < t.Width; x += 2) { Color c = t.GetPixel(x, y); l += c.R + c.G + c.B; } return l; }
        Assert.True(Light(foil) > Light(plain));
    }

    [Theory]
    [InlineData("money_icon", "currency:premium")]
    [InlineData("silver_simetric", "currency:lumen")]
    [InlineData("key_icon", "currency:keys")]
    [InlineData("exp_icon", "currency:exp")]
    [InlineData("card_mid_premium", "currency:premium")]
    [InlineData("card_mid_powder", "currency:crystals")]
    [InlineData("essences_fire", "essence:fire")]
    [InlineData("essences_redcrystals_icon", "essence:redcrystals")]
    [InlineData("icon_damage", "icon:damage")]
    [InlineData("little_tower", "little:tower")]
    public void A_counter_icon_is_its_table_rows_icon_and_no_two_currencies_look_alike(string sprite, string key)
    {
        Assert.Equal(key, IconTable.KeyOfSprite(sprite));
        UISpriteData icon = SpriteGenerator.Make(sprite)!;
        IconEntry entry = IconTable.Get(key)!.Value;
        Assert.Equal(0, SpriteGenerator.LetterFallbackCount);
        if (IconCollection.IsColour(entry.Icon))
        {
            // A colour picture in its own colours: most of the centre's opaque pixels are the picture's own there.
            byte[] picture = IconAtlas.Shared!.PictureOf(entry.Icon)!;
            int opaque = 0, same = 0;
            for (int y = 16; y < 48; y++)
                for (int x = 16; x < 48; x++)
                {
                    Color c = icon.Texture.GetPixel(x, y);
                    int i = (((IconAtlas.Size - 1) - (y * 2 + 1)) * IconAtlas.Size + x * 2 + 1) * 4;
                    if (c.A < 0.99f || picture[i + 3] < 250) continue;
                    opaque++;
                    if (MathF.Abs(c.R - picture[i] / 255f) + MathF.Abs(c.G - picture[i + 1] / 255f) + MathF.Abs(c.B - picture[i + 2] / 255f) < 0.15f) same++;
                }
            Assert.True(opaque > 100 && same > opaque * 0.6, $"{sprite}: {same} of {opaque} opaque centre pixels are the picture's");
            Assert.True(icon.OwnColours);
            Assert.NotEqual(Hash(SpriteGenerator.Make("money_icon")!.Texture), Hash(SpriteGenerator.Make("silver_simetric")!.Texture));
            return;
        }
        // The icon's own pixels, not a letter: the centre region holds the row's main colour somewhere.
        bool found = false;
        for (int y = 16; y < 48 && !found; y++)
            for (int x = 16; x < 48 && !found; x++)
            {
                Color c = icon.Texture.GetPixel(x, y);
                found = MathF.Abs(c.R - entry.Main.R) + MathF.Abs(c.G - entry.Main.G) + MathF.Abs(c.B - entry.Main.B) < 0.1f;
            }
        Assert.True(found, $"{sprite} shows no pixel of {key}'s colour");
        Assert.NotEqual(Hash(SpriteGenerator.Make("money_icon")!.Texture), Hash(SpriteGenerator.Make("silver_simetric")!.Texture));
    }
}
