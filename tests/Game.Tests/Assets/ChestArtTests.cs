using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Assets;

/// <summary>
/// The loot boxes' pictures: each kind of chest reads at a glance (its wood, its metal, its gems and glow
/// by its rarity), and every screen that shows a chest draws it with the one painter.
/// </summary>
public sealed class ChestArtTests
{
    // The battle chests of the loot table in rising rarity, by the sprite names the end-of-battle list shows.
    private static readonly string[] BattleChests =
        [.. new[] { "common", "normal", "super", "rare", "epic", "legend", "mythic" }.Select(k => "session_box_" + k + "_large")];

    [Theory]
    [InlineData("session_box_common_large", 0)]
    [InlineData("session_box_normal_large", 1)]
    [InlineData("session_box_super_large", 2)]
    [InlineData("session_box_rare", 3)]
    [InlineData("session_box_epic_large", 4)]
    [InlineData("session_box_legend_large", 5)]
    [InlineData("session_box_mythic_large", 6)]
    [InlineData("lootbox_common", 0)]
    [InlineData("lootbox_epic_large", 4)]
    [InlineData("booster_rare", 3)]
    [InlineData("random_shop_box_03_large", -1)]
    public void A_chests_kind_is_read_from_its_name(string name, int tier)
    {
        Assert.Equal(tier, ChestArt.TierOf(name));
    }

    private static (float R, float G, float B) MeanOpaque(Texture2D t)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                Color c = t.GetPixel(x, y);
                if (c.A < 0.95f) continue;
                r += c.R; g += c.G; b += c.B; n++;
            }
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    // The most any pixel of the picture's margin (outside the chest, at the middle of its left and right edges) shows.
    private static float MarginAlpha(Texture2D t) =>
        new[] { (2, t.Height / 2), (t.Width - 3, t.Height / 2), (t.Width / 2, t.Height - 2) }.Max(p => t.GetPixel(p.Item1, p.Item2).A);

    [Fact]
    public void Every_kind_of_battle_chest_reads_apart_from_every_other_and_the_rarer_ones_glow()
    {
        Texture2D[] pictures = [.. BattleChests.Select(ChestArt.Paint)];
        var means = pictures.Select(MeanOpaque).ToArray();
        for (int i = 0; i < pictures.Length; i++)
            for (int j = i + 1; j < pictures.Length; j++)
            {
                float apart = MathF.Abs(means[i].R - means[j].R) + MathF.Abs(means[i].G - means[j].G) + MathF.Abs(means[i].B - means[j].B);
                Assert.True(apart > 0.04f, $"{BattleChests[i]} and {BattleChests[j]} look alike: mean colours {means[i]} and {means[j]}");
            }
        // From the rare chest on a glow stands round the chest; the plainer ones stand on nothing.
        for (int i = 0; i < pictures.Length; i++)
        {
            float margin = MarginAlpha(pictures[i]);
            if (i >= ChestArt.GlowFrom) Assert.True(margin > 0.05f, $"{BattleChests[i]} has no glow ({margin})");
            else Assert.True(margin < 0.01f, $"{BattleChests[i]} glows ({margin})");
        }
    }

    // The pixels of a picture near a colour.
    private static int CountNear(Texture2D t, Color color)
    {
        int n = 0;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                Color c = t.GetPixel(x, y);
                if (c.A > 0.95f && MathF.Abs(c.R - color.R) + MathF.Abs(c.G - color.G) + MathF.Abs(c.B - color.B) < 0.12f) n++;
            }
        return n;
    }

    // The zone event's weekly chests are their kinds' chests with the week's ribbon and star: of the same kind as the
    // day's chest of their place, and reading apart from it.
    [Theory]
    [InlineData("zone_weekly_box_epic", "session_box_epic")]
    [InlineData("zone_weekly_box_legend", "session_box_legend")]
    [InlineData("zone_weekly_box_mythic", "session_box_mythic")]
    public void A_weekly_chest_is_its_kinds_chest_with_the_weeks_ribbon_and_star(string weekly, string daily)
    {
        Assert.Equal(SpriteGenerator.SpriteFamily.Chest, SpriteGenerator.FamilyOf(weekly));
        Assert.Equal(ChestArt.TierOf(daily), ChestArt.TierOf(weekly));
        Texture2D week = ChestArt.Paint(weekly), day = ChestArt.Paint(daily);
        Assert.Equal(MarginAlpha(day), MarginAlpha(week));
        // A band of ribbon across the lid: some 120 by 10 pixels of it show beside the star.
        int ribbon = CountNear(week, ChestArt.RibbonColor) - CountNear(day, ChestArt.RibbonColor);
        Assert.True(ribbon > 600, $"{weekly} shows {ribbon} ribbon pixels more than {daily}");
    }

    [Fact]
    public void The_chest_window_the_loot_list_and_the_shop_draw_a_chest_with_the_one_painter()
    {
        foreach (string name in BattleChests.Append("lootbox_common").Append("random_shop_box_03_large"))
        {
            Assert.Equal(SpriteGenerator.SpriteFamily.Chest, SpriteGenerator.FamilyOf(name));
            Texture2D made = SpriteGenerator.Make(name)!.Texture, painted = ChestArt.Paint(name);
            Assert.Equal(painted.RawData.ToArray(), made.RawData.ToArray());
        }
        // The shop's cell names the box, the loot list its large picture: the same chest either way; the chest
        // window's own chest is the common one.
        Assert.Equal(ChestArt.Paint("session_box_rare").RawData.ToArray(), ChestArt.Paint("session_box_rare_large").RawData.ToArray());
        Assert.Equal(ChestArt.Paint("session_box_common_large").RawData.ToArray(), ChestArt.Paint(TakeCardWindow.DefaultChestSprite).RawData.ToArray());
        // Boxes of no known kind still differ by their names.
        Assert.NotEqual(ChestArt.Paint("random_shop_box_03").RawData.ToArray(), ChestArt.Paint("booster_magic").RawData.ToArray());
    }
}
