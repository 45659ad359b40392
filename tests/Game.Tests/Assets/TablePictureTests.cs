using Engine;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Assets;

/// <summary>
/// The screens' pictures that would otherwise fall back to a letter on a disc: every rune category's glyph and
/// every use category's rune stone,
/// every essence's mine, the ship's level mark and its big picture, the map's story mark, badges and
/// ship are each a row of the icon table, and no two of them look alike.
/// </summary>
public sealed class TablePictureTests
{
    public TablePictureTests()
    {
        World.CreateForTests();
        Resources.ContentRoot = Repository.Content;
    }

    private static IEnumerable<string> SpriteNames() =>
    [
        .. UiUtils.RuneTextures.Values.Distinct(),
        .. UiUtils.RuneTowerTextures.Values, .. UiUtils.RuneMagicTextures.Values, .. UiUtils.RuneCrewTextures.Values,
        .. Enum.GetValues<EssenceTypes>().Select(e => "mine_" + e.ToString().ToLowerInvariant()),
        WorldMapLayout.ShipLevelIcon, "ship_big", WorldMapLayout.ShipSprite, WorldMapLayout.ShipBoostSprite, StoryPointController.StoryIconSprite,
        WorldMapLayout.BadgeSprite("new"), WorldMapLayout.BadgeSprite("reset"), WorldMapLayout.BadgeSprite("sos"),
    ];

    [Fact]
    public void Each_of_these_pictures_is_a_row_of_the_icon_table_and_none_looks_like_another()
    {
        var missing = new List<string>();
        var looks = new Dictionary<(string, Engine.Color, Engine.Color), string>();
        var rows = new HashSet<string>(StringComparer.Ordinal);
        foreach (string name in SpriteNames())
        {
            Assert.Equal(SpriteGenerator.SpriteFamily.Icon, SpriteGenerator.FamilyOf(name));
            if (IconTable.KeyOfSprite(name) is not { } key || IconTable.Get(key) is not { } row)
            {
                missing.Add(name);
                continue;
            }
            if (!rows.Add(row.Key)) continue;
            Assert.True(looks.TryAdd((row.Icon, row.Main, row.Second), name), $"{name} looks like {looks.GetValueOrDefault((row.Icon, row.Main, row.Second))}");
        }
        Assert.True(missing.Count == 0, "drawn as a letter: " + string.Join(", ", missing));
        // A mine's mark and a rune's glyph are the table's own, not an essence's or a card's row.
        Assert.Equal("mine:fire", IconTable.KeyOfSprite("mine_fire"));
        Assert.Null(IconTable.KeyOfSprite("mine_trap_magic"));
        Assert.Equal("rune:speed", IconTable.KeyOfSprite("rune_category_speed"));
        // A rune's stone is its use category's row; the stone's glow stays a glow.
        Assert.Equal("runestone:magic", IconTable.KeyOfSprite("rune_magic_5"));
        Assert.Null(IconTable.KeyOfSprite("rune_tower_3_glow"));
        Assert.Equal(SpriteGenerator.SpriteFamily.Glow, SpriteGenerator.FamilyOf("rune_tower_3_glow"));
    }

    // A map point's badge (the mailbox's letters about a point show it) for every mode and difficulty: a picture of its
    // own kind, the mode's mark a row of the icon table, and no two of the nine alike.
    [Fact]
    public void Every_map_point_badge_is_drawn_and_none_looks_like_another()
    {
        var pictures = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (SessionMode mode in new[] { SessionMode.Replayable, SessionMode.Endless, SessionMode.Raid })
        {
            foreach (DifficultyMode difficulty in new[] { DifficultyMode.Easy, DifficultyMode.Normal, DifficultyMode.Hard })
            {
                string name = MapPointView.SpriteName(mode, difficulty);
                Assert.Equal(SpriteGenerator.SpriteFamily.PointBadge, SpriteGenerator.FamilyOf(name));
                Assert.NotNull(IconTable.Get(SpriteGenerator.PointBadgeParts(name)!.Value.ModeKey));
                var badge = SpriteGenerator.Make(name)!;
                Assert.False(SpriteGenerator.IsPlaceholder(name), name + " is the placeholder");
                string look = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(badge.Texture.RawData));
                Assert.False(pictures.TryGetValue(look, out string? same), $"{name} looks like {same}");
                pictures[look] = name;
            }
        }
        Assert.Equal(9, pictures.Count);
    }
}
