using Korv.UserInterface;

namespace Desktop.Tests;

/// <summary>
/// A new player's first story battle won while the game's own server is stopped, in the real window: the result is
/// kept (the question to try again answered no), the map shows the point won at once and its pop-up offers no second
/// battle, and once the server is back the kept result is taken: the point counts one win and one reward window comes.
/// </summary>
public sealed class StoryWinOfflineWindowTests() : WindowTestFolder("korv-story-win-offline-")
{
    private const string First = "Zone01_Start/s1";

    [Fact]
    public void A_story_win_kept_offline_shows_the_point_won_offers_no_second_battle_and_pays_once_when_the_server_is_back()
    {
        // Towers build on their own and the battle runs at its x4 speed-up. Any attack the pop-up offers after the first
        // battle is taken and its battle played to the same end, so a point that could be won twice would be.
        string script = $"""
            {WindowRunner.ToDeckOf(First)}
            +20 tap deck-attack
            +1 wait battle
            +30 server stop
            +1 wait dialog-no
            +10 shot {Shot("1-no-connection")}
            +1 tap dialog-no
            +1 wait map
            +60 shot {Shot("2-map")}
            +0 mark map-point:{First}
            +1 tap map-point:{First}
            +1 wait popup-win-waits|popup-attack
            +20 shot {Shot("3-popup")}
            +0 mark popup-win-waits
            +0 tap-if popup-attack
            +30 tap-if deck-attack
            +1 tap-if map-point:{First}
            +1 wait dialog-no|map
            +10 tap-if dialog-no
            +1 wait map
            +30 server start
            +1 wait reward-take
            +20 shot {Shot("4-reward")}
            +1 tap reward-take
            +900 shot {Shot("5-map")}
            +1 quit
            """;
        var result = RunScriptFile("offline", script, "--battle-autobuild", "--battle-speed", "4", "--frames", "30000", "--skip-battle-draws");
        string output = result.Output;
        WindowRunner.AssertLayoutClean(output, 5);

        // Right after the kept win: the point stays on the map in the played look, not the open point's colour.
        var map = Load("2-map");
        var point = Marked(output, "map-point:" + First);
        var ring = WindowRunner.Pixel(map, point.X - 23, point.Y);
        WindowRunner.AssertNearNotSea(WorldMapLayout.DoneColor, ring);
        Assert.True(WindowRunner.Distance(WindowRunner.Rgb(WorldMapLayout.DoneColor), ring) < WindowRunner.Distance(WindowRunner.Rgb(WorldMapLayout.PointColor), ring),
            $"the point's marker {ring} shows the open look");
        // Its pop-up says the win waits, where the attack would stand.
        var line = Marked(output, "popup-win-waits");
        Assert.InRange(line.X, 0, 1279);

        // Back online the one kept result is taken: one win, one reward window, nothing left waiting or in the mailbox.
        string[] lines = output.Split('\n').Select(l => l.Trim()).ToArray();
        Assert.Contains($"story {First} Unlocked 1", lines);
        Assert.Contains("kept reports 0", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("mail ", StringComparison.Ordinal));
    }
}
