using System.Text.RegularExpressions;
using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The daily reward calendar in the real window: on a new day the map opens it in claim mode, the
/// grid of days drawn with today's day selected; the claim pays 500 Lumen and the calendar moves
/// on; the map's later pop-up (the choose-one-of-three window of a level-3 player) follows; then the
/// map's button shows the calendar in view mode, the day taken covered.
/// </summary>
public sealed class DailyRewardWindowTests() : WindowTestFolder("korv-daily-reward-window-")
{
    private static (byte, byte, byte) Rgb(Engine.Color c) => WindowRunner.Rgb(c);

    private static (int Index, int Lumen, bool Due) Daily(Match m) =>
        (int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture),
         int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), m.Groups[3].Value == "True");

    [Fact]
    public void A_new_days_reward_is_claimed_in_its_window_and_the_calendar_shows_it_taken()
    {
        string script = $"""
            1 wait map
            +1 wait client-quiet
            +30 dev daily-due
            +1 wait daily-claim
            +10 shot {Shot("1-claim")}
            +0 mark daily-today
            +0 mark daily-claim
            +1 tap daily-claim
            +1 wait choose-three-card:0
            +10 tap choose-three-card:0
            +1 wait choose-three-take
            +10 tap choose-three-take
            +1 wait map
            +10 dev daily
            +1 wait hud-button:Daily
            +30 tap hud-button:Daily
            +1 wait bp-tab:3
            +10 tap bp-tab:3
            +1 wait daily-close
            +10 shot {Shot("2-view")}
            +0 mark daily-close
            +1 tap daily-close
            +1 wait bp-close
            +10 tap bp-close
            +1 wait map
            +1 quit
            """;
        string path = Path.Combine(Dir, "daily.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1280, 720, [.. WindowRunner.Midweek, "--dev-profile", "--input-script", path, "--frames", "4000"]);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;

        // Claimed once: 500 Lumen more, the calendar one day on, nothing due any more.
        var lines = Regex.Matches(output, @"^daily index (\d+) lumen (\d+) due (\w+) level \d+ config True$", RegexOptions.Multiline).Select(Daily).ToList();
        Assert.Equal(2, lines.Count);
        Assert.True(lines[0].Due, "the reward was not due after daily-due");
        Assert.Equal(lines[0].Index + 1, lines[1].Index);
        Assert.Equal(lines[0].Lumen + 500, lines[1].Lumen);
        Assert.False(lines[1].Due);

        // Claim mode: the window's frame and its claim button, today's card framed by the selection.
        ImageResult claim = WindowRunner.LoadShot(Shot("1-claim"));
        var today = WindowRunner.Marked(output, "daily-today");
        var button = WindowRunner.Marked(output, "daily-claim");
        Assert.True(WindowRunner.CountNear(claim, button, 20, ShellTemplates.ButtonColor, 16) > 200, $"no claim button at {button}");
        Assert.True(WindowRunner.CountNear(claim, (today.X, today.Y), 60, DailyRewardItem.SelectionColor, 30) > 20, $"today's card at {today} is not selected");
        Assert.True(ScreenRegions.Share(claim, ScreenRegions.Area.Whole(claim), p => WindowRunner.Distance(p, Rgb(ShellTemplates.WindowColor)) < 12) > 0.05,
            "the window's frame does not show");

        // View mode: the close button, and the day just taken under its claimed cover.
        ImageResult view = WindowRunner.LoadShot(Shot("2-view"));
        var close = WindowRunner.Marked(output, "daily-close");
        Assert.True(WindowRunner.CountNear(view, close, 20, ShellTemplates.ButtonColor, 16) > 200, $"no close button at {close}");
        Assert.True(WindowRunner.CountNear(view, today, 20, DailyRewardItem.ClaimedMarkColor, 20) > 40, $"the day taken at {today} shows no claimed mark");
        WindowRunner.AssertNoErrorLine(output);
    }
}
