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
    public void A_file_that_is_no_icon_set_is_refused(string text) =>
        Assert.Throws<InvalidDataException>(() => IconCollection.Parse(Encoding.UTF8.GetBytes(text), "bad"));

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
        // Every icon the table names is in the collection, where the collection is installed.
        string? file = IconCollection.Find();
        IconCollection? set = file is null ? null : IconCollection.Load(file);
        List<string> problems = IconTable.FindProblems(IconTable.Entries, IconTable.RequiredKeys(SettingsStorage.CardTypes.Keys), set is null ? null : set.Contains);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal(IconTable.Get("card:frost_tower"), IconTable.ForCard("frost_tower_foil"));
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
        IconAtlas.Install(IconAtlas.Load(file!, IconTable.Entries.Values.Select(e => e.Icon), null));
    }

    public void Dispose() => GC.SuppressFinalize(this);

    private static ulong Hash(Texture2D t) => System.IO.Hashing.XxHash64.HashToUInt64(t.RawData);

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
        // The icon's own pixels, not a letter: the centre region holds the row's main colour somewhere.
        IconEntry entry = IconTable.Get(key)!.Value;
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
