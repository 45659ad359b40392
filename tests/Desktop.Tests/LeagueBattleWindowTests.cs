/*
 * Drives the real window through two scripted sessions and judges each afterwards from what it
 * left behind: the lines it printed and the screenshots it saved. Both tests write a script into
 * Dir, hand its path to WindowRunner.Run, and check the exit code and the output for error words
 * before reading any result. Printed state is read with whole-line regular expressions, and
 * positions printed by the script's mark lines tell which pixels to look at. Order within a script
 * matters, because a state command reports its own moment: one before a step and one after it give
 * the two values compared.
 */
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>
/// In the real window, with the developer profile: a league mine's battle started from its pop-up,
/// won with the development win, pays the slot it drew among its four after the battle's chest;
/// and the PvP mines window shows a captured mine's guard as a card tile whose tap opens its infocard.
/// </summary>
public sealed class LeagueBattleWindowTests() : WindowTestFolder("korv-league-battle-window-")
{
    /// <summary>
    /// Each name goes into a script's dev commands and is expected back in the printed lines, so
    /// both uses must keep the same spelling.
    /// </summary>
    private const string League = "Zone07_1/MineLumen", Water = "Zone07_1/MineWater";

    /// <summary>
    /// Gives one tuple per printed loot line, in print order, so index 0 is the reading in battle
    /// and index 1 the one on the map. With Multiline, $ matches only before \n, hence the optional
    /// \r for Windows line ends. A line of another shape is skipped, and the caller's count check
    /// then fails.
    /// </summary>
    private static List<(string Slots, string Held, string Paid, int Owned)> Loot(string output) =>
        [.. Regex.Matches(output, @"^league loot slots (\S+) held (\S+) paid (\S+) owned (\d+)\r?$", RegexOptions.Multiline)
            .Select(m => (m.Groups[1].Value, m.Groups[2].Value, m.Groups[3].Value, int.Parse(m.Groups[4].Value)))];

    [Fact]
    public void A_league_mine_attacked_from_its_pop_up_and_won_pays_one_of_its_four_slots_after_the_battles_chest()
    {
        // The first league-loot stands before the win, so it records the collection before any
        // reward. The closed card is marked before its tap, since the later comparison needs the
        // place where it lay.
        string script = $"""
            1 wait map
            +30 dev league-battle {League}
            +0 dev travel {League}
            +1 wait popup-attack
            +20 tap popup-attack
            +1 wait deck-attack
            +20 tap deck-attack
            +1 wait battle
            +60 dev league-loot
            +0 dev win
            +1 wait victory
            +5 tap victory
            +1 wait victory-prompt
            +10 tap victory
            +1 wait victory-loot
            +20 shot {Shot("1-victory-loot")}
            +0 tap victory-continue
            +1 wait chest-card|dialog-yes
            +20 tap-if dialog-yes
            +1 wait chest-card
            +10 tap chest-card
            +10 tap-if chest-card
            +10 tap-if chest-card
            +10 tap-if chest-card
            +10 tap-if chest-card
            +10 tap-if chest-card
            +1 wait chest-collect
            +10 tap chest-collect
            +1 wait chest-card
            +10 shot {Shot("2-slot-closed")}
            +0 mark chest-card
            +0 tap chest-card
            +1 wait chest-collect
            +20 shot {Shot("3-slot-open")}
            +0 tap chest-collect
            +1 wait map
            +30 dev league-loot
            +1 quit
            """;
        string path = Path.Combine(Dir, "league-battle.txt");
        File.WriteAllText(path, script);
        var run = WindowRunner.Run(Dir, 1280, 720, "--dev-profile", "--battle-autobuild", "--input-script", path, "--frames", "20000000");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.DoesNotContain("Error", run.Output);
        Assert.DoesNotContain("Exception", run.Output);
        // The number equals the shot lines in the script, three here and two in the other test.
        WindowRunner.AssertLayoutClean(run.Output, 3);
        Assert.Matches(new Regex("^league-battle " + Regex.Escape(League) + @" InRun level \d+\r?$", RegexOptions.Multiline), run.Output);

        var loot = Loot(run.Output);
        // The second loot line is asked for just before quit, so two of them show that the script
        // got through its waits.
        Assert.True(loot.Count == 2, "the script did not reach its end: " + run.Output);
        // In the battle: four slots and nothing paid yet; back on the map: the paid slot is one of them, and in the collection.
        string[] slots = loot[0].Slots.Split(',');
        Assert.Equal(4, slots.Length);
        Assert.Equal("-", loot[0].Paid);
        Assert.Contains(loot[1].Paid, slots);
        // The paid text is an id, an x and a count. Cutting at the last x keeps an id that
        // contains one: "Foxx3" gives "Fox".
        string paidId = loot[1].Paid[..loot[1].Paid.LastIndexOf('x')];
        // Held lists id:count pairs. The colon in the prefix stops "Fox" from matching "Foxes:2";
        // "Fox:4" gives 4. An id absent from the list makes First throw.
        int before = int.Parse(loot[0].Held.Split(',').First(h => h.StartsWith(paidId + ":", StringComparison.Ordinal))[(paidId.Length + 1)..]);
        // Only growth is asked for, not an exact sum, because the battle's chest is also collected
        // between the two readings.
        Assert.True(loot[1].Owned > before, $"the collection holds {loot[1].Owned} of {paidId}, as many as before ({before})");

        // The slot's chest opens its one card where the face-down card lay.
        var card = WindowRunner.Marked(run.Output, "chest-card");
        Assert.True(WindowRunner.CountChanged(WindowRunner.LoadShot(Shot("2-slot-closed")), WindowRunner.LoadShot(Shot("3-slot-open")), card, 50) > 1500,
            "the slot's card did not turn");
    }

    [Fact]
    public void A_captured_mines_guard_shows_as_a_card_tile_in_the_mines_window_and_its_tap_opens_the_infocard()
    {
        // The mines-window state is printed on both sides of the tap on the guard, which gives the
        // infocard check its before and after.
        string script = $"""
            1 wait map
            +10 dev pvp-choice {Water}
            +1 wait pvp-capture
            +20 tap pvp-capture
            +1 wait select-boss:0
            +20 tap select-boss:0
            +10 tap select-boss-guard
            +1 wait map
            +30 tap hud-corner:MinesButton
            +1 wait mines-guard:2
            +30 shot {Shot("1-mines")}
            +0 mark mines-guard:2
            +0 mark mines-row:2
            +0 dev mines-window
            +0 tap mines-guard:2
            +1 wait infocard
            +30 shot {Shot("2-infocard")}
            +0 dev mines-window
            +1 quit
            """;
        string path = Path.Combine(Dir, "mines-guard.txt");
        File.WriteAllText(path, script);
        var run = WindowRunner.Run(Dir, 1280, 720, "--dev-profile", "--input-script", path, "--frames", "20000000");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.DoesNotContain("Error", run.Output);
        Assert.DoesNotContain("Exception", run.Output);
        WindowRunner.AssertLayoutClean(run.Output, 2);

        // Rows count from zero, so row 2 is the third. Match takes the first such line, printed
        // before the tap.
        Match row = Regex.Match(run.Output, @"^mines-window row 2 (\S+) guard (\S+) stars (\d+) fuse (\d+) fill \S+\r?$", RegexOptions.Multiline);
        Assert.True(row.Success, "no guard tile on the third row: " + run.Output);
        Assert.Equal(Water, row.Groups[1].Value);
        Assert.NotEqual("none", row.Groups[2].Value);
        Assert.True(int.Parse(row.Groups[3].Value) >= 1, "the tile shows no star");
        Assert.True(int.Parse(row.Groups[4].Value) >= 1, "the tile shows no fuse level");
        // Exactly two infocard lines must appear, in this order: none open before the tap, then
        // the very guard the row named.
        Assert.Equal(["-", row.Groups[2].Value], Regex.Matches(run.Output, @"^mines-window infocard (\S+)\r?$", RegexOptions.Multiline).Select(m => m.Groups[1].Value));

        // The tile is drawn over its row, in the card's own picture rather than the row's colour.
        var mines = WindowRunner.LoadShot(Shot("1-mines"));
        var tile = WindowRunner.Marked(run.Output, "mines-guard:2");
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(mines, tile.X, tile.Y), WindowRunner.Rgb(Korv.UserInterface.ShopWindowLayout.TabColor)) > 40,
            "the guard's tile is not drawn");
        // The infocard covers the window.
        var infocard = WindowRunner.LoadShot(Shot("2-infocard"));
        // The point is the centre of the 1280 by 720 window asked for above, so it has to move if
        // that size changes.
        Assert.True(WindowRunner.CountChanged(mines, infocard, (640, 360), 250) > 20000, "the infocard did not open");
    }
}
