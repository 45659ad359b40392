/*
 * Compares static helpers with literal results, without building a screen. The first class feeds
 * strings, category flags and numbers to the rune description parser and the crew bonus formatter.
 * The second hands fixed boxes to the infocard's tooltip placement and compares the coordinates it
 * returns, measured from the panel's centre.
 */
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>How a rune's description splits into parameter rows and text, and how a crew rune bonus reads.</summary>
public sealed class RuneDescriptionViewTests
{
    [Fact]
    public void A_first_line_with_a_colon_is_a_parameter_and_the_rest_is_the_text()
    {
        var (parameters, text) = RuneDescriptionController.Parse("Damage: +20%\nFits a tower.");

        Assert.Equal([("Damage", " +20%")], parameters);
        Assert.Equal("Fits a tower.", text);
    }

    /// <summary>
    /// Reading stops at the first line without a colon or after three parameters, and the untouched
    /// remainder is the text, line breaks included. So a later "b: 2" stays text once a plain line
    /// came first. A single line with no break after it stays text even with a colon.
    /// </summary>
    [Theory]
    [InlineData("a: 1\nb: 2\nc: 3", 3, "")]
    [InlineData("a: 1\nb: 2\nc: 3\nd: 4", 3, "d: 4")]
    [InlineData("a: 1\nb: 2\nfree\nmore", 2, "free\nmore")]
    [InlineData("no colon here\nb: 2", 0, "no colon here\nb: 2")]
    [InlineData("one: line", 0, "one: line")]
    public void At_most_three_parameters_are_taken_from_the_leading_lines(string description, int count, string text)
    {
        var (parameters, rest) = RuneDescriptionController.Parse(description);

        Assert.Equal(count, parameters.Length);
        Assert.Equal(text, rest);
    }

    [Fact]
    public void A_value_keeps_only_the_part_before_a_second_colon()
    {
        // Of "Time", " 3" and " seconds" the third part is dropped, and the space after the first
        // colon stays in the value.
        Assert.Equal(("Time", " 3"), RuneDescriptionController.Parse("Time: 3: seconds\ntext").Parameters[0]);
    }

    [Theory]
    [InlineData(UseCategories.ForMagic | UseCategories.ForTower, "rune_target_magic_description")]
    [InlineData(UseCategories.ForTower, "rune_target_tower_description")]
    [InlineData(UseCategories.ForCrew, "rune_target_crew_description")]
    public void The_fit_line_names_magic_before_towers(UseCategories category, string key)
    {
        Assert.Equal(key, RuneDescriptionController.TargetKey(category));
    }

    /// <summary>
    /// Info mode gives the plain number in white; the other modes tested colour it green from zero
    /// up and red below, with a plus sign above zero. MaxUpgradeLevel has no percent sign and loses
    /// its fraction, so 2.7 reads +2 and not +3.
    /// </summary>
    [Theory]
    [InlineData(NewInfocard.ViewMode.Info, ModifierTypes.DamagePercentBonus, 12.5f, "[FFFFFF]12.5%")]
    [InlineData(NewInfocard.ViewMode.Runes, ModifierTypes.DamagePercentBonus, 12.5f, "[00FF00]+12.5%")]
    [InlineData(NewInfocard.ViewMode.Runes, ModifierTypes.RangePercentBonus, -3f, "[FF0000]-3%")]
    [InlineData(NewInfocard.ViewMode.Runes, ModifierTypes.MaxUpgradeLevel, 2.7f, "[00FF00]+2")]
    [InlineData(NewInfocard.ViewMode.Fuse, ModifierTypes.ToHitChanceBonus, 0f, "[00FF00]0%")]
    public void A_crew_rune_bonus_is_coloured_and_signed_outside_info_mode(NewInfocard.ViewMode mode, ModifierTypes modifier, float value, string text)
    {
        Assert.Equal(text, CrewRuneStat.FormatValue(mode, modifier, value));
    }

    [Fact]
    public void Only_the_modifiers_crew_runes_raise_have_an_icon()
    {
        // The trailing space belongs to the expected name; trimming it on one side breaks the
        // match.
        Assert.Equal("icon_magicduration ", CrewRuneStat.IconName(ModifierTypes.MaxUpgradeLevel));
        Assert.Equal("effectduration", CrewRuneStat.IconName(ModifierTypes.DurationPercentBonus));
        Assert.Null(CrewRuneStat.IconName(ModifierTypes.MaxHP));
    }
}

/// <summary>Where the infocard's balloon goes around its target inside its panel.</summary>
public sealed class InfocardTooltipPlacementTests
{
    // A panel of 1000 × 800 around the origin, a balloon of 300 × 100, an arrow 20 high, a target of 40 × 40; one pixel per unit.
    private static readonly Engine.Bounds Panel = Engine.Bounds.FromMinMax(new(-500, -400, 0), new(500, 400, 0));
    /// <summary>
    /// The second argument is half the size, so 150 and 50 give the 300 × 100 balloon.
    /// </summary>
    private static readonly Engine.Bounds Balloon = new(default, new(150, 50, 0));
    private static readonly Engine.Bounds Arrow = new(default, new(10, 10, 0));

    /// <summary>
    /// The three numbers are one pixel per unit, the 50 kept free at the panel's sides and the 5 by
    /// which the balloon moves toward its target.
    /// </summary>
    private static InfocardTooltip.Placement At(float x, float y, bool forceDown = false, float downOffset = 0, bool forceUp = false) =>
        InfocardTooltip.Place(Panel, Balloon, new Engine.Bounds(new(x, y, 0), new(20, 20, 0)), Arrow, 1f, 50f, 5f, forceDown, downOffset, forceUp);

    [Fact]
    public void A_target_near_an_edge_holds_the_balloon_inside_by_half_its_width_and_the_side_offset()
    {
        // -500 + 150 + 50 and mirrored on the right; the arrow stays over the target.
        Assert.Equal((-300f, -480f), (At(-480, 0).X, At(-480, 0).Arrow.X));
        Assert.Equal((300f, 480f), (At(480, 0).X, At(480, 0).Arrow.X));
        Assert.Equal(10f, At(10, 0).X);
    }

    [Fact]
    public void Above_when_it_fits_below_otherwise_with_the_arrow_turned()
    {
        // Above: top 20 + arrow 20 − offset 5. Below at y 350 (20 + 100 + 370 > 400): bottom 330 − 20 − 100 + 30.
        InfocardTooltip.Placement above = At(0, 0);
        Assert.Equal((false, 35f, 20f), (above.Below, above.Y, above.Arrow.Y));
        InfocardTooltip.Placement below = At(0, 350);
        Assert.Equal((true, 240f, 330f), (below.Below, below.Y, below.Arrow.Y));
        // Forcing a side overrides the test for room: up holds at y 350, where the balloon does
        // not fit, and down at y 0, where it would fit above.
        Assert.False(At(0, 350, forceUp: true).Below);
        Assert.True(At(0, 0, forceDown: true).Below);
    }

    [Fact]
    public void The_down_offset_moves_only_a_centred_balloon_below_its_target()
    {
        // The offset shifts x from 0 to 25 below the target; it has no effect above, nor once the
        // edge has pushed the balloon to -300.
        Assert.Equal(25f, At(0, 0, forceDown: true, downOffset: 25).X);
        Assert.Equal(0f, At(0, 0, downOffset: 25).X);
        Assert.Equal(-300f, At(-480, 0, forceDown: true, downOffset: 25).X);
    }
}
