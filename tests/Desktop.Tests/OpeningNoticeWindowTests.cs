using System.Globalization;
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>
/// The battle's opening notice ("Tap a free tile to build a tower") in the real window, from the smallest window to a large
/// one, in English and in Arabic: a battle started from its deck and won while the notice shows opens its victory over none
/// of it; a free tile tapped while it shows takes it away and opens the build ring clear of it, the deck's empty place drawn
/// in the ring as an empty slot, its word where a card's price stands. Every shot is clean under the layout check, which finds
/// a notice over a window or the ring.
/// </summary>
public sealed class OpeningNoticeWindowTests() : WindowTestFolder("korv-opening-notice-")
{
    public static TheoryData<string, string> SizesAndLanguages => new()
    {
        { "800x600", "en" }, { "800x600", "ar" }, { "1366x768", "en" }, { "1366x768", "ar" }, { "2560x1440", "en" }, { "2560x1440", "ar" },
    };

    private static (int Width, int Height) Sides(string size)
    {
        string[] sides = size.Split('x');
        return (int.Parse(sides[0], CultureInfo.InvariantCulture), int.Parse(sides[1], CultureInfo.InvariantCulture));
    }

    // The shared notice as the run printed it at each "dev notice", in order: its text, or "none".
    private static List<string> Notices(string output) =>
        [.. Regex.Matches(output, @"^notice (.*)$", RegexOptions.Multiline).Select(m => m.Groups[1].Value.TrimEnd())];

    [Theory]
    [MemberData(nameof(SizesAndLanguages))]
    public void A_battle_won_while_its_opening_notice_shows_opens_its_victory_over_none_of_it(string size, string language)
    {
        var (width, height) = Sides(size);
        // The battle gets ready as the deck it was started from closes; it is won while its notice shows.
        string script = $"""
            1 wait-bound 240
            {WindowRunner.ToDeckOf("Zone01_Start/s1")}
            +1 wait deck-attack
            +20 tap deck-attack
            +1 wait battle-free-tile:0
            +1 wait notice
            +0 dev notice
            +10 dev win
            +0 dev notice
            +1 wait victory
            +1 shot {Shot("victory")}
            +0 dev notice
            +40 shot {Shot("victory-later")}
            +0 dev notice
            +10 quit
            """;
        var result = RunScriptFile("victory", width, height, script, "--language", language, "--frames", WindowRunner.UntilQuit);
        string output = result.Output;
        WindowRunner.AssertNoErrorLine(output);
        List<string> notices = Notices(output);
        Assert.True(notices.Count == 4, "the notice as the run printed it: " + string.Join(" | ", notices) + "\n" + output);
        Assert.NotEqual("none", notices[0]);
        Assert.True(notices.Skip(1).All(n => n == "none"), "the opening notice after the battle was won: " + string.Join(" | ", notices.Skip(1)));
        WindowRunner.AssertLayoutClean(output, 2);
    }

    [Theory]
    [MemberData(nameof(SizesAndLanguages))]
    public void A_free_tile_tapped_while_the_opening_notice_shows_opens_the_ring_clear_of_it_with_the_empty_place_drawn_as_one(string size, string language)
    {
        var (width, height) = Sides(size);
        string script = $"""
            1 wait-bound 240
            1 wait battle-free-tile:0
            +1 wait notice
            +0 dev notice
            +0 tap battle-free-tile:0
            +1 wait build-card:empty
            +30 shot {Shot("ring")}
            +0 dev notice
            +0 mark build-card:empty
            +60 dev notice
            +5 quit
            """;
        var result = RunScriptFile("ring", width, height, script, "--battle", "sPVE_1", "--battle-seed", "20261227", "--language", language,
            "--frames", WindowRunner.UntilQuit);
        string output = result.Output;
        WindowRunner.AssertNoErrorLine(output);
        List<string> notices = Notices(output);
        Assert.True(notices.Count == 3, "the notice as the run printed it: " + string.Join(" | ", notices) + "\n" + output);
        Assert.NotEqual("none", notices[0]);
        // Each fault the shot shows is told, the notice's and the empty place's alike.
        var faults = new List<string>();
        if (notices.Skip(1).Any(n => n != "none")) faults.Add("the opening notice once the tile was tapped: " + string.Join(" | ", notices.Skip(1)));
        faults.AddRange(output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("layout ring: ", StringComparison.Ordinal)));

        // The empty place: the empty slot's wooden panel where a card's picture stands (no blank grey card), and its word,
        // light on the dark plate where a card's price stands.
        var shot = Load("ring");
        var cell = WindowRunner.Marked(output, "build-card:empty", height);
        var units = Regex.Match(output, @"ui units per pixel ([0-9.]+)");
        Assert.True(units.Success, output);
        float perPixel = float.Parse(units.Groups[1].Value, CultureInfo.InvariantCulture);
        int Px(float uiUnits) => (int)MathF.Round(uiUnits / perPixel);
        var wood = WindowRunner.Pixel(shot, cell.X - Px(30), cell.Y - Px(10));
        if (!(wood.R > wood.B + 25 && wood.G > wood.B && wood.R is >= 60 and <= 150)) faults.Add($"the empty place's picture at {cell}: {wood}");
        int light = 0;
        for (int y = cell.Y + Px(75 + 18 - 13); y <= cell.Y + Px(75 + 18 + 13); y++)
            for (int x = cell.X - Px(55); x <= cell.X + Px(55); x++)
                if (WindowRunner.Pixel(shot, x, y) is { R: > 200, G: > 200, B: > 200 }) light++;
        if (light < 8) faults.Add($"the empty place's word under it shows {light} light pixels");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        WindowRunner.AssertLayoutClean(output, 1);
    }
}
