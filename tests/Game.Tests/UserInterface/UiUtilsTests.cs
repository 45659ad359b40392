/*
 * Checks the static helpers of UiUtils against fixed expected values: number, range, price and
 * time texts, colours, materials and icon names, grid filling, button locking and component
 * pairing. The pure helpers are called directly from theory rows. Tests that need texts, logged
 * messages or scene objects first open an AssetScene, which is disposed with the test and whose
 * Texts collects the warnings and errors read back by channel. Helpers that report an unsupported
 * value are therefore checked twice, by the empty result they return and by the message they log.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.UserInterface;

public class UiUtilsTests
{
    /// <summary>
    /// The rows stand around the limits. 9,999 keeps its digits while 10,000 becomes 10K, and
    /// shortened numbers keep three significant digits: 12,345 gives 12.3K, 123,456 gives 123K, and
    /// 99,999 rounds up to 100K. A negative number below the limit in size keeps its digits too.
    /// </summary>
    [Theory]
    [InlineData(9_999f, "9,999")]
    [InlineData(10_000f, "10K")]
    [InlineData(12_345f, "12.3K")]
    [InlineData(99_999f, "100K")]
    [InlineData(123_456f, "123K")]
    [InlineData(12_345_678f, "12.3M")]
    [InlineData(250_000_000f, "250M")]
    [InlineData(-5_000f, "-5,000")]
    public void Numbers_are_shortened_to_thousands_and_millions(float number, string text)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        // The expected texts use a comma between thousands and a point before decimals, so the
        // culture is pinned; on a machine with other separators the same numbers could print
        // differently.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            Assert.Equal(text, UiUtils.FormatFloat(number));
        }
        finally
        {
            // Restored in a finally block, so a failing assertion doesn't leave en-US behind for
            // later code on this thread.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// A tile is 75 distance units: 112.5 / 75 = 1.5. The last row is a midpoint, 18.75 / 75 =
    /// 0.25, and is expected as 0.2, so a helper that rounded halves up would fail here.
    /// </summary>
    [Theory]
    [InlineData(112.5f, 1.5f)]
    [InlineData(37.5f, 0.5f)]
    [InlineData(18.75f, 0.2f)]
    public void Ranges_are_given_in_tiles_with_one_decimal(float distance, float tiles) =>
        Assert.Equal(tiles, UiUtils.RoundRange(distance));

    /// <summary>
    /// The sign is replaced by the code when it ends the price. A leading sign, an empty price and
    /// another currency come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("123 \u20BD", "RUB", "123 RUB")]
    [InlineData("\u20BD123", "RUB", "\u20BD123")]
    [InlineData("", "RUB", "")]
    [InlineData("$4.99", "USD", "$4.99")]
    public void A_price_ending_in_the_ruble_sign_shows_the_currency_code(string price, string code, string shown) =>
        Assert.Equal(shown, UiUtils.FixRubleSign(price, code));

    [Fact]
    public void Remaining_time_is_shown_in_hours_and_minutes_below_a_day_and_in_days_and_hours_from_one()
    {
        using var scene = new AssetScene();
        // The helper reads its pattern from the texts, so both patterns are registered before the
        // first call; the [?] marks are filled in order, hours then minutes or days then hours.
        scene.Texts.English(("remaining_time_hm", "[?]h [?]m"), ("remaining_time_dh", "[?]d [?]h"));
        Assert.Equal("23h 59m", UiUtils.LocalizeTimeSpan(new TimeSpan(23, 59, 0)));
        // Exactly 24 hours is the first value in the day form, and its zero hours are still
        // written.
        Assert.Equal("1d 0h", UiUtils.LocalizeTimeSpan(TimeSpan.FromDays(1)));
    }

    [Fact]
    public void Levels_above_the_highest_take_its_colour_and_material()
    {
        // The highest evolution level with a colour of its own is 6, so 9 has to give the same
        // colour as 6.
        Assert.Equal(UiUtils.GetBorderEvolColor(6), UiUtils.GetBorderEvolColor(9));
        Assert.Equal((Color32)new Color32(48, 49, 54), (Color32)UiUtils.GetBackgroundRarityColor(0));
        Material first = UiUtils.GetMaterialForAddRarity(3);
        // Same instance, not merely an equal one: a repeated call must hand back the material
        // already made, and level 9 must share the one of level 6.
        Assert.Same(first, UiUtils.GetMaterialForAddRarity(3));
        Assert.Same(UiUtils.GetMaterialForAddRarity(6), UiUtils.GetMaterialForAddRarity(9));
        Assert.Equal(UiUtils.GetSmallBorderEvolColor(3), first.GetColor(UiUtils.AddColorProperty));
    }

    [Fact]
    public void Resource_icons_have_their_names_and_sizes_and_unsupported_ones_are_reported()
    {
        using var scene = new AssetScene();
        UiUtils.GetResourceIconInfo(ResourceTypes.Essence, out Vector2 size, out string icon);
        Assert.Equal(("money_icon", new Vector2(56, 55)), (icon, size));
        Assert.Equal("essences_fire", UiUtils.GetCurrencyIconName(ResourceTypes.Essence, EssenceTypes.Fire));
        Assert.Equal("herobronze_essence_small", UiUtils.GetResourceImageSmall(ResourceTypes.Essence, EssenceTypes.HeroBronze));
        Assert.Equal("", UiUtils.GetEssenceTextureNameForCollectionCard(EssenceTypes.Castle));
        Assert.Equal("", UiUtils.GetResourceImageSmall(ResourceTypes.EventCurrency, EssenceTypes.Fire));
        // Compared by its ending, so whatever the log puts before the message doesn't matter.
        Assert.Contains(scene.Texts.Warnings(LogChannels.UI), l => l.EndsWith("Resource image small not supported: EventCurrency", StringComparison.Ordinal));
        UiUtils.GetResourceIconInfo(ResourceTypes.Keys, out size, out icon);
        // The out values are still set on the error path, to an empty name and a zero size, which
        // overwrite those left from the Essence call above.
        Assert.Equal(("", Vector2.Zero), (icon, size));
        Assert.Contains(scene.Texts.Errors(LogChannels.UI), l => l.EndsWith("Keys icon is not implemented", StringComparison.Ordinal));
    }

    [Fact]
    public void Filling_a_grid_replaces_its_cells_and_lays_them_out_even_when_empty()
    {
        using var scene = new AssetScene();
        UIGrid grid = new SceneObject("grid").AddComponent<UIGrid>();
        grid.CellWidth = 50;
        // A child from an earlier fill; it must be gone afterwards, or the list below would hold
        // four cells.
        grid.AddChild(new SceneObject("old").Transform, false);
        SceneObject template = SceneObject.CreateTemplate("cell");
        template.AddComponent<UILabel>();
        int laidOut = 0;
        // Counts the layout passes. Both fills, the empty one included, must run one, which gives
        // the 2 at the end.
        grid.OnReposition = () => laidOut++;
        UiUtils.FillUIGrid<int, UILabel>(grid, template, [1, 2, 3], (int n, ref UILabel cell) => cell.Text = n.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(["1", "2", "3"], grid.GetChildList().Select(t => t.SceneObject.GetComponent<UILabel>()!.Text));
        // The second cell stands one cell width, 50, to the right of the first.
        Assert.Equal(new Vector3(50, 0, 0), grid.GetChildList()[1].LocalPosition);
        UiUtils.FillUIGrid<int, UILabel>(grid, template, [], (int n, ref UILabel cell) => { });
        Assert.Equal(0, grid.Transform.ChildCount);
        Assert.Equal(2, laidOut);
    }

    [Fact]
    public void Locking_a_button_greys_its_sprites_and_switches_its_animator_off_once()
    {
        using var scene = new AssetScene();
        var button = new SceneObject("button");
        UIButtonAnimator animator = button.AddComponent<UIButtonAnimator>();
        UISprite icon = button.AddChild("icon").AddComponent<UISprite>();
        UISprite hidden = button.AddChild("hidden").AddComponent<UISprite>();
        // An inactive sprite must be greyed as well, otherwise it would look unlocked if it were
        // switched on while the button is locked.
        hidden.SceneObject.SetActive(false);
        UiUtils.SetLockButton(button, true);
        Assert.False(animator.Active);
        Assert.Equal(ShaderNames.Grayscale, icon.Shader);
        Assert.Equal(ShaderNames.Grayscale, hidden.Shader);
        UiUtils.SetLockButton(button, false);
        Assert.True(animator.Active);
        Assert.Equal(ShaderNames.Sprite, icon.Shader);
    }

    [Fact]
    public void Components_pair_for_sorting_only_when_both_have_one()
    {
        using var scene = new AssetScene();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.AddComponent<UILabel>();
        Assert.False(UiUtils.TryGetComponentsForSort<UILabel>(a.Transform, b.Transform, out UILabel? la, out UILabel? lb));
        // A failed pairing still hands out the component that was found, so a caller can tell
        // which side lacks one.
        Assert.NotNull(la);
        Assert.Null(lb);
        b.AddComponent<UILabel>();
        Assert.True(UiUtils.TryGetComponentsForSort<UILabel>(a.Transform, b.Transform, out _, out _));
        Assert.False(UiUtils.TryGetComponentsForSort<UILabel>(null, b.Transform, out la, out _));
        Assert.Null(la);
    }

    /// <summary>
    /// With several use categories set, the tower wins over magic, as the first row shows. The
    /// offset depends on category and slot together, and may be zero without being an error.
    /// </summary>
    [Theory]
    [InlineData(UseCategories.ForTower | UseCategories.ForMagic, RuneSlots.Slot2, "rune_tower_2", "rune_tower_2_glow", 5f, -16f)]
    [InlineData(UseCategories.ForMagic, RuneSlots.Slot5, "rune_magic_5", "rune_magic_5_glow", 0f, 25f)]
    [InlineData(UseCategories.ForCrew, RuneSlots.Slot1, "rune_crew_1", "rune_crew_1_glow", 0f, 0f)]
    public void Rune_textures_and_glyph_offsets_follow_the_first_use_category(UseCategories categories, RuneSlots slot, string texture, string glow, float x, float y)
    {
        using var scene = new AssetScene();
        Assert.Equal(texture, UiUtils.GetRuneTextureName(categories, slot));
        Assert.Equal(glow, UiUtils.GetRuneGlowTextureName(categories, slot));
        Assert.Equal(new Vector2(x, y), UiUtils.GetRuneCategoryOffset(categories, slot));
        Assert.Empty(scene.Texts.Errors(LogChannels.Client));
    }

    [Fact]
    public void A_rune_of_no_use_category_has_no_texture_and_is_reported()
    {
        using var scene = new AssetScene();
        Assert.Equal("", UiUtils.GetRuneTextureName(UseCategories.ForBoss, RuneSlots.Slot1));
        Assert.Equal(Vector2.Zero, UiUtils.GetRuneCategoryOffset(UseCategories.None, RuneSlots.Slot1));
        // Two errors, one from the texture call and one from the offset call above.
        Assert.Equal(2, scene.Texts.Errors(LogChannels.Client).Count(l => l.EndsWith("Incorrect use category for rune", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The names don't follow from the enum names, as FireRate gives the speed texture, so each
    /// pair is written out. A glyph without a texture gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(RuneGlyphType.UniversalRange, "rune_category_universal_range")]
    [InlineData(RuneGlyphType.DamageChance, "rune_category_damage_chance")]
    [InlineData(RuneGlyphType.Damage, "rune_category_damage")]
    [InlineData(RuneGlyphType.FireRate, "rune_category_speed")]
    [InlineData(RuneGlyphType.UndergroundOccupier, "rune_category_undeground_occupier")]
    [InlineData(RuneGlyphType.Undefined, "")]
    [InlineData(RuneGlyphType.Castle, "")]
    public void Rune_glyphs_have_their_textures(RuneGlyphType glyph, string texture) =>
        Assert.Equal(texture, UiUtils.GetRuneGlyphTexture(glyph));

    [Fact]
    public void Crew_art_names_come_from_the_card_type()
    {
        Assert.Equal("", UiUtils.GetCrewTextureName(null));
        // The art name is looked up from the type id, not cut out of it: the id has no space or
        // capital. A type that isn't crew gives an empty name, as null does.
        Assert.Equal("Plague doctor", UiUtils.GetCrewTextureName(new RegularCardInstance { TypeId = "plaguedoctor_crew" }));
        Assert.Equal("", UiUtils.GetCrewTextureName(new RegularCardInstance { TypeId = "tooth_tower" }));
        Assert.Equal("cabin_efficiency", UiUtils.GetShipTalentTexture(ShipTalentType.ComboBonus));
        Assert.Equal("navigation_upgrade", UiUtils.GetShipTalentGroupTexture(ShipTalentGroup.GlobalMap));
    }
}
