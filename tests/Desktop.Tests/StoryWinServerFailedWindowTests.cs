using Korv.UserInterface;

namespace Desktop.Tests;

/// <summary>
/// A new player's first story battle won while the game's own server answers its report with "500 Internal Server
/// Error", in the real window: the failure's dialog takes the taps over the battle, the report is kept, but the map shows the point still to play and its pop-up offers the
/// battle under a line saying that the server failed to take the win. The point won again with the server mended, that
/// win is taken and pays the point's box; the kept report, taken after it, is a repeat: one win, one box.
/// </summary>
public sealed class StoryWinServerFailedWindowTests() : WindowTestFolder("korv-story-win-server-failed-")
{
    private const string First = "Zone01_Start/s1";
    private const string PredefinedTower = "tooth_tower";

    [Fact]
    public void A_story_win_the_server_failed_leaves_the_point_to_play_again_and_the_two_wins_pay_one_reward()
    {
        // Towers build on their own and the battle runs at its x4 speed-up.
        string script = $"""
            {WindowRunner.ToDeckOf(First)}
            +0 server status ProfileService/SessionEnd 500
            +20 tap deck-attack
            +1 wait battle
            +1 wait dialog-yes
            +10 shot {Shot("1-server-failed")}
            +0 mark dialog-yes
            +0 mark hint-battle-button
            +0 mark battle-tile:20
            +1 tap dialog-yes
            +1 wait map
            +60 shot {Shot("2-map")}
            +0 mark map-point:{First}
            +1 tap map-point:{First}
            +1 wait popup-win-failed
            +20 shot {Shot("3-popup")}
            +0 mark popup-win-failed
            +0 mark popup-attack
            +1 tap popup-attack
            +1 wait deck-attack
            +0 server clear
            +20 tap deck-attack
            +1 wait battle
            +1 wait victory
            +5 tap victory
            +1 wait victory-prompt
            +10 tap victory
            +1 wait victory-loot
            +20 shot {Shot("4-victory-loot")}
            +1 tap victory-continue
            +1 wait chest-card|dialog-yes|map
            +20 tap-if dialog-yes
            +1 wait chest-card|map
            +10 tap-if chest-card
            +10 tap-if chest-card
            +10 tap-if chest-card
            +10 tap-if chest-card
            +10 tap-if chest-card
            +1 wait chest-collect|map
            +30 shot {Shot("5-chest")}
            +1 tap-if chest-collect
            +1 wait map
            +0 dev result
            +1 wait no-kept-reports
            +1 wait reward-take
            +20 shot {Shot("6-reward")}
            +1 tap reward-take
            +1 wait map
            +60 shot {Shot("7-map")}
            +1 quit
            """;
        var result = RunScriptFile("server-failed", script, "--battle-autobuild", "--battle-speed", "4", "--frames", "40000", "--skip-battle-draws");
        string output = result.Output;
        WindowRunner.AssertLayoutClean(output, 7);

        // The failure's dialog holds input to itself: its button takes the tap, the battle's HUD and tiles under it do not.
        Marked(output, "dialog-yes");
        Assert.Empty(WindowRunner.MarkedAll(output, "hint-battle-button"));
        Assert.Empty(WindowRunner.MarkedAll(output, "battle-tile:20"));
        Assert.Contains(output.Split('\n'), l => l.Contains("'hint-battle-button' is not on the screen to mark", StringComparison.Ordinal));
        Assert.Contains(output.Split('\n'), l => l.Contains("'battle-tile:20' is not on the screen to mark", StringComparison.Ordinal));

        // Right after the failed win: the point stays on the map in the open point's colour, not the played look.
        var map = Load("2-map");
        var point = Marked(output, "map-point:" + First);
        var ring = WindowRunner.Pixel(map, point.X - 23, point.Y);
        WindowRunner.AssertNearNotSea(WorldMapLayout.PointColor, ring);
        Assert.True(WindowRunner.Distance(WindowRunner.Rgb(WorldMapLayout.PointColor), ring) < WindowRunner.Distance(WindowRunner.Rgb(WorldMapLayout.DoneColor), ring),
            $"the point's marker {ring} shows the played look");
        // Its pop-up says the server failed to take the win, above the attack it offers.
        var line = Marked(output, "popup-win-failed");
        var attack = Marked(output, "popup-attack");
        Assert.InRange(line.X, 0, 1279);
        Assert.True(line.Y < attack.Y, $"the line at {line} is not above the attack at {attack}");

        // The second win taken at its battle's end is the point's win; the kept report after it is a repeat: one
        // win, the box's first-win tower once (beside the one a new player starts with), nothing left waiting, lost
        // or in the mailbox.
        string[] lines = output.Split('\n').Select(l => l.Trim()).ToArray();
        Assert.Contains("battle sPVE_1 won", lines);
        Assert.Contains($"story {First} Unlocked 1", lines);
        Assert.Contains("kept reports 0", lines);
        string[] towers = [.. lines.Where(l => l.StartsWith("card ", StringComparison.Ordinal) && l.Split(' ')[2] == PredefinedTower)];
        Assert.True(towers.Length == 2, "the first-win towers:\n" + string.Join("\n", lines.Where(l => l.StartsWith("card ", StringComparison.Ordinal))));
        Assert.DoesNotContain(lines, l => l.StartsWith("mail ", StringComparison.Ordinal) || l.StartsWith("lost loot ", StringComparison.Ordinal));
    }
}
