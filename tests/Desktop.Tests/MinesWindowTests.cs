using System.Text.RegularExpressions;
using Korv.UserInterface;

namespace Desktop.Tests;

/// <summary>
/// The mines in the real window, with the developer profile: the zone of mines with the player's
/// own mines (blue) and a rival's (red); a tap on a filled own mine collects it and a double tap on
/// another collects every mine; the own mine's pop-up changes the opponent; the mines button opens
/// the PvP mines window with a row for each mine; and the choice after a won mine, capture, gives
/// the chosen boss the mine to guard.
/// </summary>
public sealed class MinesWindowTests() : WindowTestFolder("korv-mines-window-")
{
    private const string Silver = "Zone07_1/MineSilver", Fire = "Zone07_1/MineFire", Water = "Zone07_1/MineWater";

    private static List<(string Name, string State, int Stored, string Guard, int Waiting)> Mines(string output) =>
        [.. Regex.Matches(output, @"^mine (\S+) \w+ (\w+) level \d+ stored (\d+) guard (\S+) waiting (\d)\r?$", RegexOptions.Multiline)
            .Select(m => (m.Groups[1].Value, m.Groups[2].Value, int.Parse(m.Groups[3].Value), m.Groups[4].Value, int.Parse(m.Groups[5].Value)))];

    private static List<(int Lumen, int Fire, int Finds)> Balances(string output) =>
        [.. Regex.Matches(output, @"^lumen (\d+) premium \d+ fire (\d+) finds (\d+)\r?$", RegexOptions.Multiline)
            .Select(m => (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value)))];

    [Fact]
    public void Mines_are_collected_by_a_tap_and_a_double_tap_an_opponent_changed_the_window_lists_them_and_a_capture_is_guarded()
    {
        string script = $"""
            1 wait map
            +30 dev mine-own {Silver}
            +0 dev mine-own {Fire}
            +0 dev travel {Water}
            +1 wait popup-mine-change
            +60 shot {Shot("1-map")}
            +0 mark map-point:{Silver}
            +0 mark map-point:{Water}
            +0 dev mines
            +0 tap map-point:{Silver}
            +30 dev mines
            +60 tap map-point:{Fire}
            +1 tap map-point:{Fire}
            +30 dev mines
            +60 tap map-point:{Fire}
            +1 wait popup-mine-change
            +20 shot {Shot("2-own-popup")}
            +0 tap popup-mine-change
            +60 dev mines
            +1 wait map
            +20 tap hud-corner:MinesButton
            +1 wait mines-row:2
            +30 shot {Shot("3-mines")}
            +0 mark mines-row:0
            +0 mark mines-row:2
            +0 tap mines-back
            +1 wait map
            +10 dev pvp-choice {Water}
            +1 wait pvp-capture
            +20 shot {Shot("4-choice")}
            +0 tap pvp-capture
            +1 wait select-boss:0
            +20 shot {Shot("5-select")}
            +0 tap select-boss:0
            +10 tap select-boss-guard
            +1 wait map
            +30 dev mines
            +1 quit
            """;
        string path = Path.Combine(Dir, "mines.txt");
        File.WriteAllText(path, script);
        var run = WindowRunner.Run(Dir, 1280, 720, "--dev-profile", "--input-script", path, "--frames", "20000000");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.DoesNotContain("Error", run.Output);
        Assert.DoesNotContain("Exception", run.Output);
        WindowRunner.AssertLayoutClean(run.Output, 5);
        var mines = Mines(run.Output);
        var balances = Balances(run.Output);
        Assert.True(mines.Count == 15 && balances.Count == 5, "the script did not reach its end: " + run.Output);
        (string Name, string State, int Stored, string Guard, int Waiting) At(int report, string name) => mines.Skip(report * 3).Take(3).Single(m => m.Name == name);

        // Ten hours of mining stored in both own mines; the rival's mine is a target.
        Assert.Equal(("Mining", "Mining", "PvpTarget"), (At(0, Silver).State, At(0, Fire).State, At(0, Water).State));
        int silverStored = At(0, Silver).Stored, fireStored = At(0, Fire).Stored;
        Assert.True(silverStored > 0 && fireStored > 0);
        // A tap on the filled silver mine moved its Lumen into the balance and left the fire mine alone.
        Assert.Equal((0, fireStored), (At(1, Silver).Stored, At(1, Fire).Stored));
        Assert.Equal(balances[0].Lumen + silverStored, balances[1].Lumen);
        // A double tap on the fire mine collected its essence (and every other mine holding some).
        Assert.Equal(0, At(2, Fire).Stored);
        Assert.Equal(balances[1].Fire + fireStored, balances[2].Fire);
        // The own mine's pop-up asked for another opponent: one search counted, the mine waits for it.
        Assert.Equal(balances[2].Finds + 1, balances[3].Finds);
        Assert.Equal(1, At(3, Fire).Waiting);
        // Captured after the won battle: the chosen boss guards the mine, which the player holds.
        Assert.Equal("Mining", At(4, Water).State);
        Assert.NotEqual("none", At(4, Water).Guard);

        // On the map the own mine stands on blue circles and the rival's on red ones.
        var map = WindowRunner.LoadShot(Shot("1-map"));
        Assert.True(WindowRunner.CountNear(map, WindowRunner.Marked(run.Output, "map-point:" + Silver), 40, MinePointViewBase.BlueCircleColor, 30) > 40, "no blue circle at the own mine");
        Assert.True(WindowRunner.CountNear(map, WindowRunner.Marked(run.Output, "map-point:" + Water), 40, MinePointViewBase.RedCircleColor, 30) > 40, "no red circle at the rival's mine");
        // The mines window: the held mine's mouth in a gold rim, the rival's in a silver one (the rim's band 68 to 75 units
        // either side of the mouth's middle, 64 pixels at 0.9 a unit), each round a dark tunnel.
        var window = WindowRunner.LoadShot(Shot("3-mines"));
        var held = WindowRunner.Marked(run.Output, "mines-row:0");
        var rival = WindowRunner.Marked(run.Output, "mines-row:2");
        foreach (int side in new[] { -1, 1 })
        {
            // Beside the posts and under the tunnel's soft shadow a few pixels of the rim show its metal.
            Assert.True(WindowRunner.CountNear(window, (held.X + side * 64, held.Y), 3, PvpMineInfoItem.SlotColor(PvpMineInfoItem.GoldSlot), 30) > 5, "no gold rim");
            Assert.True(WindowRunner.CountNear(window, (rival.X + side * 64, rival.Y), 3, PvpMineInfoItem.SlotColor(PvpMineInfoItem.SilverSlot), 30) > 5, "no silver rim");
        }
        Assert.True(WindowRunner.CountNear(window, (rival.X - 44, rival.Y + 40), 2, PvpMineInfoItem.GroundColor(PvpMineInfoItem.SilverSlot), 40) > 10, "no dark tunnel in the rival's mouth");
    }
}
