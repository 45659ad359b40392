using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>
/// The league screens in the real window with the developer profile: the map HUD's leagues button
/// opens the league window; its four tabs show the league mines (in a run and after one), the
/// ladder scrolled to the player's league, the league board with the player 80th (top, separator,
/// neighbours) and the reward tasks, whose won reward a tap claims; a league row's info button
/// opens the league details; a group's leaderboard shows its outcome blocks and its chest opens
/// the details too. Pixels are compared where each tap should change the screen.
/// </summary>
public sealed class LeagueWindowTests() : WindowTestFolder("korv-league-window-")
{
    private sealed record State(string Top, string Tab, string Mines, int Scroll, int Podium, int Lines, int Separator, int Claimable, int Claimed, string Badge,
        int Lock, int Details, string Groups);

    private static List<State> States(string output) =>
        [.. Regex.Matches(output, @"^league state top (\w+) tab (\w*) mines (\S+) scroll (-?\d+) podium (\d+) lines (\d+) separator (-?\d+) claimable (\d) claimed (\d) badge (\d+) lock (\d) details (\d+) groups (\S+)\r?$", RegexOptions.Multiline)
            .Select(static m => new State(m.Groups[1].Value, m.Groups[2].Value, m.Groups[3].Value, int.Parse(m.Groups[4].Value), int.Parse(m.Groups[5].Value),
                int.Parse(m.Groups[6].Value), int.Parse(m.Groups[7].Value), int.Parse(m.Groups[8].Value), int.Parse(m.Groups[9].Value), m.Groups[10].Value,
                int.Parse(m.Groups[11].Value), int.Parse(m.Groups[12].Value), m.Groups[13].Value))];

    // The day's league place is set again before the tasks tab: a rank answer of the start-up that came after the first set-up would have cleared the won bracket.
    [Fact]
    public void The_league_windows_four_tabs_the_details_and_a_groups_leaderboard_answer_taps()
    {
        string script = $"""
            1 wait map
            +1 wait client-quiet
            +30 dev leagues
            +1 wait hud-button:Leagues
            +1 wait client-quiet
            +10 dev league-state
            +0 tap hud-button:Leagues
            +1 wait league-tab:MinesPanel
            +20 dev league-state
            +0 shot {Shot("1-mines")}
            +0 tap league-tab:LeaguesPanel
            +1 wait league-info:Gold2
            +20 dev league-state
            +0 shot {Shot("2-leagues")}
            +0 tap league-info:Gold2
            +1 wait league-details-ok
            +20 dev league-state
            +0 shot {Shot("3-details")}
            +0 tap league-details-ok
            +1 wait league-tab:RatingsPanel
            +20 tap league-tab:RatingsPanel
            +1 wait league-rating-line:0
            +60 dev league-state
            +0 shot {Shot("4-rating")}
            +0 dev leagues
            +10 tap league-tab:TaskPanel
            +1 wait league-claim
            +20 mark league-claim
            +0 dev league-state
            +0 shot {Shot("5-tasks")}
            +0 tap league-claim
            +30 dev league-state
            +0 shot {Shot("6-claimed")}
            +0 tap league-close
            +1 wait hud-button:Leagues
            +20 dev league-state
            +0 dev league-leaderboard
            +1 wait league-leaderboard-chest
            +20 dev league-state
            +0 mark league-leaderboard-chest
            +0 shot {Shot("7-leaderboard")}
            +0 tap league-leaderboard-chest
            +1 wait league-details-ok
            +20 dev league-state
            +0 tap league-details-ok
            +1 wait league-leaderboard-close
            +20 tap league-leaderboard-close
            +1 wait hud-button:Leagues
            +10 dev league-state
            +1 quit
            """;
        string path = Path.Combine(Dir, "leagues.txt");
        File.WriteAllText(path, script);
        var run = WindowRunner.Run(Dir, 1280, 720, [.. WindowRunner.Midweek, "--dev-profile", "--input-script", path, "--frames", WindowRunner.UntilQuit]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.DoesNotContain("Error", run.Output);
        Assert.DoesNotContain("Exception", run.Output);
        Match ready = Regex.Match(run.Output, @"^leagues ready mines (\d+) waiting (\d+)\r?$", RegexOptions.Multiline);
        Assert.True(ready.Success, run.Output);
        int mines = int.Parse(ready.Groups[1].Value);
        // The shipped map holds league mines, so the ladder opens on the player's best league (Gold 1) and its neighbours.
        Assert.True(mines > 0, "the map holds no league mine: " + run.Output);
        List<State> s = States(run.Output);
        Assert.True(s.Count == 11, "the script did not reach its end: " + run.Output);

        // On the map the badge counts the won league reward.
        Assert.Equal(("map", "1"), (s[0].Top, s[0].Badge));
        // The mines tab: the map's league mines, the first in a run, the second after one with its reward waiting.
        Assert.Equal(("window", "MinesPanel", 1), (s[1].Top, s[1].Tab, s[1].Lock));
        if (mines == 0) Assert.Equal("-", s[1].Mines);
        else Assert.StartsWith(mines == 1 ? "UnlockedAndInRun" : "UnlockedAndInRun,UnlockedAndNotInRun", s[1].Mines);
        // The ladder: the player's best league is Gold 1 with a mine in a run (one row down), or none (the lowest leagues at the bottom).
        Assert.Equal(("LeaguesPanel", mines > 0 ? 1 : -1), (s[2].Tab, s[2].Scroll));
        Assert.Equal("details", s[3].Top);
        Assert.True(s[3].Details > 0, "the details preview no card");
        // The board: podium, the rest of the top, the separator, the five neighbours of place 81.
        Assert.Equal(("RatingsPanel", 3, 47 + 1 + 5, 47), (s[4].Tab, s[4].Podium, s[4].Lines, s[4].Separator));
        // The won reward: claimable, then claimed, the badge gone.
        Assert.Equal(("TaskPanel", 1, 0), (s[5].Tab, s[5].Claimable, s[5].Claimed));
        Assert.Equal((0, 1, "0"), (s[6].Claimable, s[6].Claimed, s[6].Badge));
        // Closed: back on the map, the lock let go, the badge still showing nothing to claim.
        Assert.Equal(("map", 0, "0"), (s[7].Top, s[7].Lock, s[7].Badge));
        // The group: three promoted, three staying (the player among them), two going down.
        Assert.Equal(("leaderboard", "ToNext:3,DontChange:3,ToPrev:2"), (s[8].Top, s[8].Groups));
        Assert.Equal("details", s[9].Top);
        Assert.Equal("map", s[10].Top);

        var claim = WindowRunner.Marked(run.Output, "league-claim");
        Assert.True(WindowRunner.CountChanged(WindowRunner.LoadShot(Shot("5-tasks")), WindowRunner.LoadShot(Shot("6-claimed")), claim, 30) > 100, "the claim button still shows");
        var centre = (640, 360);
        Assert.True(WindowRunner.CountChanged(WindowRunner.LoadShot(Shot("1-mines")), WindowRunner.LoadShot(Shot("2-leagues")), centre, 200) > 2000, "the leagues tab looks like the mines tab");
        Assert.True(WindowRunner.CountChanged(WindowRunner.LoadShot(Shot("2-leagues")), WindowRunner.LoadShot(Shot("3-details")), centre, 200) > 2000, "the details did not open");
        Assert.True(WindowRunner.CountChanged(WindowRunner.LoadShot(Shot("3-details")), WindowRunner.LoadShot(Shot("4-rating")), centre, 200) > 2000, "the rating tab did not show");
        // The player's own place stands in the gold frame on each board: pinned under the rating (the player 81st, below the
        // list's rows), round the won bracket of the rewards and round the player's row of the group.
        foreach (string shot in new[] { "4-rating", "5-tasks", "7-leaderboard" })
        {
            // Under the tab row, whose chosen tab wears a glow of a near colour.
            int framed = WindowRunner.CountNear(WindowRunner.LoadShot(Shot(shot)), (640, 425), 294, Korv.UserInterface.PvpRewardItemView.LitFrameColor, 24);
            Assert.True(framed > 800, $"{framed} pixels of the own frame in {shot}");
        }
    }
}
