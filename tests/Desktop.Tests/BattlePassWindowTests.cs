using System.Text.RegularExpressions;
using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The battle pass window in the real window: the hunt pass scored to 7 (its steps stand at 3, 6, 10,
/// 15 and 20; the player is lifted to level 2, where the map first offers its choose-one-of-three window), the map's daily rewards button opens it with two steps reached and their take
/// buttons; one take grants both rewards (200 Lumen and 2 keys) once, the reward window shows them,
/// and the window comes back with the two steps taken; the assault tab shows its own pass, nothing reached.
/// </summary>
public sealed class BattlePassWindowTests() : WindowTestFolder("korv-battle-pass-window-")
{
    private static (int Score, int Waiting, int Lumen, int Keys) Pass(Match m) =>
        (int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture),
         int.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(m.Groups[4].Value, System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void The_pass_opens_from_the_map_and_one_take_grants_its_reached_rewards_once()
    {
        string script = $"""
            1 wait map
            +1 wait client-quiet
            +30 dev bp-score hunt 7
            +1 wait choose-three-card:0
            +10 tap choose-three-card:0
            +1 wait choose-three-take
            +10 tap choose-three-take
            +1 wait hud-button:Daily
            +30 tap hud-button:Daily
            +1 wait bp-take:0
            +10 shot {Shot("1-pass")}
            +0 mark bp-take:0
            +0 mark bp-take:1
            +0 mark bp-progress:0
            +0 mark bp-progress:2
            +0 mark bp-reward:0
            +0 mark bp-close
            +1 tap bp-take:1
            +1 wait reward-take
            +10 tap reward-take
            +1 wait bp-close
            +10 shot {Shot("2-taken")}
            +0 dev bp hunt
            +10 dev bp hunt
            +1 tap bp-tab:1
            +10 shot {Shot("3-assault")}
            +1 tap bp-close
            +1 wait map
            +1 quit
            """;
        string path = Path.Combine(Dir, "pass.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1280, 720, [.. WindowRunner.Midweek, "--dev-profile", "--input-script", path, "--frames", "4000"]);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;

        // Two steps reached and waiting; after the take none waits (no take button is left), 200 Lumen and 2 keys more,
        // and nothing more is granted frames later.
        var lines = Regex.Matches(output, @"^battlepass hunt score (\d+) waiting (\d+) lumen (\d+) keys (\d+)$", RegexOptions.Multiline).Select(Pass).ToList();
        Assert.Equal(3, lines.Count);
        Assert.Equal((7, 2), (lines[0].Score, lines[0].Waiting));
        Assert.Equal((7, 0, lines[0].Lumen + 200, lines[0].Keys + 2), lines[1]);
        Assert.Equal(lines[1], lines[2]);

        // The pass: the window's frame, the two take buttons, the reached steps' strip, a reward card drawn.
        ImageResult pass = WindowRunner.LoadShot(Shot("1-pass"));
        var take0 = WindowRunner.Marked(output, "bp-take:0");
        var take1 = WindowRunner.Marked(output, "bp-take:1");
        var reached = WindowRunner.Marked(output, "bp-progress:0");
        var ahead = WindowRunner.Marked(output, "bp-progress:2");
        var card = WindowRunner.Marked(output, "bp-reward:0");
        Assert.True(WindowRunner.CountNear(pass, take0, 20, ShellTemplates.ButtonColor, 16) > 200, $"no take button at {take0}");
        Assert.True(WindowRunner.CountNear(pass, take1, 20, ShellTemplates.ButtonColor, 16) > 200, $"no take button at {take1}");
        Assert.True(WindowRunner.CountNear(pass, reached, 30, BattlePassRewardView.ReachedColor, 20) > 300, $"the reached step at {reached} shows no reached strip");
        Assert.True(WindowRunner.CountNear(pass, ahead, 30, BattlePassRewardView.ReachedColor, 20) < 20, $"the step ahead at {ahead} shows the reached strip");
        Assert.True(WindowRunner.CountNear(pass, card, 40, BattlePassRewardView.BackColor, 10) < 3000, $"the reward card at {card} is an empty cell");
        // The close in the buttons' gold, as every window's close, not a dull tab.
        var close = WindowRunner.Marked(output, "bp-close");
        Assert.True(WindowRunner.CountNear(pass, close, 20, ShellTemplates.ButtonColor, 16) > 300, $"the close at {close} is not gold");
        Assert.True(ScreenRegions.Share(pass, ScreenRegions.Area.Whole(pass), p => WindowRunner.Distance(p, WindowRunner.Rgb(ShellTemplates.WindowColor)) < 12) > 0.05,
            "the window's frame does not show");

        // Back after the reward window: the take buttons gone, the steps taken.
        ImageResult taken = WindowRunner.LoadShot(Shot("2-taken"));
        Assert.True(WindowRunner.CountNear(taken, take0, 20, ShellTemplates.ButtonColor, 16) < 40, $"a take button still shows at {take0}");
        Assert.True(WindowRunner.CountNear(taken, take1, 20, ShellTemplates.ButtonColor, 16) < 40, $"a take button still shows at {take1}");

        // The assault pass: nothing reached there.
        ImageResult assault = WindowRunner.LoadShot(Shot("3-assault"));
        Assert.True(WindowRunner.CountNear(assault, reached, 30, BattlePassRewardView.ReachedColor, 20) < 20, "the assault pass shows a reached step");
        WindowRunner.AssertLayoutClean(output, 3);
        WindowRunner.AssertNoErrorLine(output);
    }

    [Fact]
    public void The_season_line_opens_the_season_window_with_its_banner_and_back_returns_to_the_map()
    {
        string script = $"""
            1 wait map
            +30 wait hud-season
            +0 tap hud-season
            +1 wait season-back
            +10 shot {Shot("season")}
            +0 mark season-back
            +1 tap season-back
            +1 wait map
            +1 quit
            """;
        string path = Path.Combine(Dir, "season.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1280, 720, [.. WindowRunner.Midweek, "--dev-profile", "--input-script", path, "--frames", "3000"]);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;
        Assert.Matches(@"(?m)^point season-back ", output);

        // The banner's gold trophy in the middle of the screen, the back button below it.
        ImageResult season = WindowRunner.LoadShot(Shot("season"));
        var back = WindowRunner.Marked(output, "season-back");
        Assert.True(WindowRunner.CountNear(season, (640, 360), 120, Korv.BannerArt.Gold, 30) > 2000, "no season banner in the middle");
        Assert.True(WindowRunner.CountNear(season, back, 20, ShellTemplates.ButtonColor, 16) > 200, $"no back button at {back}");
        WindowRunner.AssertLayoutClean(output, 1);
        WindowRunner.AssertNoErrorLine(output);
    }
}
