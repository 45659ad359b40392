using System.Globalization;
using System.Text.RegularExpressions;
using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The zone event in the real window, against the in-process server's own zone event (stamina 10,
/// refills from 10 premium): the HUD's event button leads to the event's area, whose point's pop-up
/// without stamina greys attack and scout (a tap on them starts nothing) and sells the refill; the
/// column's window button opens the zone-event window: its information tab, a shop slot bought with
/// the event's currency, the leaderboard of the server's bots with the player ranked 81st (the top
/// fifty, a separator and five neighbours) and the reached reward bracket claimed; no error line. The reward brackets
/// follow the device's calendar: the game plays a Saturday (the day's brackets and chests), then, on the same data
/// folder, the Sunday after it in a zone where that Sunday is still Saturday in UTC (the week's brackets and chests).
/// </summary>
public sealed class ZoneEventWindowTests() : WindowTestFolder("korv-zone-event-window-")
{
    [Fact]
    public void The_event_area_refuses_the_battle_without_stamina_sells_the_refill_and_its_window_sells_ranks_and_rewards()
    {
        string script = $"""
            1 wait map
            +1 wait client-quiet
            +30 dev premium 5000
            +1 wait hud-column:EventAreaButton
            +5 tap hud-column:EventAreaButton
            +1 wait area-event-point
            +1 dev zone prepare
            +5 tap area-event-point
            +1 wait area-event:stamina
            +20 shot {Shot("empty")}
            +0 mark area-event:attack
            +0 mark area-event:scout
            +0 mark area-event:stamina
            +1 tap area-event:attack
            +30 dev zone state
            +1 tap area-event:stamina
            +1 wait dialog-currency
            +5 tap dialog-currency
            +60 dev zone state
            +1 wait area-event-point
            +5 tap area-event-point
            +1 wait area-event:attack
            +20 shot {Shot("filled")}
            +1 tap area-event-point
            +30 wait hud-column:EventAreaUiButton
            +5 tap hud-column:EventAreaUiButton
            +1 wait zevent-tab:0
            +20 shot {Shot("info")}
            +0 mark zevent-tab:0
            +0 mark zevent-tab:1
            +1 dev event-currency 500 zone
            +1 tap zevent-tab:1
            +1 wait zevent-slot:0
            +20 shot {Shot("shop")}
            +0 mark zevent-slot:0
            +1 tap zevent-slot:0
            +1 wait infocard-buy
            +10 tap infocard-buy
            +1 wait zevent-slot:0
            +20 shot {Shot("bought")}
            +1 dev zone state
            +1 dev zone rating 60
            +1 wait zone-rating-answered
            +30 tap zevent-tab:2
            +1 wait zevent-line:0
            +20 shot {Shot("rating")}
            +0 mark zevent-line:0
            +1 dev zone state
            +1 dev zone reward 5
            +1 tap zevent-tab:3
            +1 wait zevent-claim
            +20 shot {Shot("rewards")}
            +0 mark zevent-claim
            +1 tap zevent-claim
            +1 wait reward-take
            +20 tap reward-take
            +1 wait zevent-current
            +20 shot {Shot("claimed")}
            +0 mark zevent-current
            +1 dev zone state
            +1 quit
            """;
        string path = Path.Combine(Dir, "zone.txt");
        File.WriteAllText(path, script);
        // A Saturday: the rating rewards' brackets are the day's.
        var result = WindowRunner.Run(Dir, 1280, 720, [.. WindowRunner.At("2027-01-02T12:00"), "--dev-profile", "--input-script", path, "--frames", WindowRunner.UntilQuit]);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;
        Assert.False(output.Contains("Error", StringComparison.Ordinal), string.Join("\n", output.Split('\n').Where(l => l.Contains("Error", StringComparison.Ordinal))));
        Assert.True(File.Exists(Shot("claimed")), "the script did not reach the claimed reward: " + output);

        // Without stamina attack and scout are grey and the refill is offered; once bought attack is the battle button again.
        ImageResult empty = Load("empty");
        (int X, int Y) attack = Marked(output, "area-event:attack");
        Assert.True(Near(empty, attack, UiPalette.Locked, 30), "attack is not grey without stamina");
        Assert.True(Near(empty, Marked(output, "area-event:scout"), UiPalette.Locked, 30), "scout is not grey without stamina");
        Assert.True(Near(empty, Marked(output, "area-event:stamina"), ShopWindowLayout.VideoColor, 30), "no stamina refill offered");
        Assert.True(Near(Load("filled"), attack, ShellTemplates.ButtonColor, 30), "attack is still grey with stamina");

        // The window: its first tab marked; a shop slot, greyed once bought.
        ImageResult info = Load("info");
        Assert.True(Near(info, Marked(output, "zevent-tab:0"), ShellTemplates.ButtonColor, 30), "the event tab is not marked");
        Assert.True(Near(info, Marked(output, "zevent-tab:1"), UiPalette.TabIdle, 30), "another tab is marked");
        // As in every window's tab strip, a neck in the chosen tab's colour joins it to the strip's line under it (its foot, lit in the tab's colour, 33 to 36
        // units under its middle at 0.9 pixels a unit); the strip under an idle tab is dark.
        (int X, int Y) chosenTab = Marked(output, "zevent-tab:0");
        Assert.True(WindowRunner.CountNear(info, (chosenTab.X, chosenTab.Y + 31), 1, UiPalette.Button, 30) > 4, "no neck under the chosen tab");
        (int X, int Y) slot = Marked(output, "zevent-slot:0");
        Assert.True(Near(Load("shop"), slot, ShopWindowLayout.CellColor), "no event shop slot drawn");
        Assert.True(Near(Load("bought"), slot, new Engine.Color(0.35f * 0.45f, 0.35f * 0.45f, 0.35f * 0.45f, 1f)), "the bought slot is not greyed");
        // The first place's line stands on the gold of the podium.
        Assert.True(Near(Load("rating"), Marked(output, "zevent-line:0"), RatingPanelBase.PodiumColors[0]), "no leaderboard line drawn");
        Assert.True(Near(Load("rewards"), Marked(output, "zevent-claim"), ShellTemplates.ButtonColor, 20), "no claim button drawn");
        Assert.True(Near(Load("claimed"), Marked(output, "zevent-current"), ZoneEventRewardsPanel.ReachedColor), "the reached bracket is not drawn");

        // The states: the grey attack started nothing; the refill cost the start price 10 and filled the bar;
        // the slot was paid in event currency.
        var states = Regex.Matches(output, @"zone stamina (\d+) max (\d+) refills (\d+) currency (\d+) premium (\d+) claimed (\d+) window (\d+) area (\S+) reached (\S+ ?\d*)")
            .Select(m => m.Groups.Values.Skip(1).Select(g => g.Value).ToArray()).ToList();
        Assert.True(states.Count == 7, string.Join("\n", output.Split('\n').Where(l => l.StartsWith("zone ", StringComparison.Ordinal))));
        int N(int state, int field) => int.Parse(states[state][field], CultureInfo.InvariantCulture);
        Assert.Equal(["0", "10", "0"], states[0][..3]);
        Assert.Equal(states[0], states[1]);
        Assert.Equal("Area_event", states[1][7]);
        Assert.Equal([10, 10, 1], new[] { N(2, 0), N(2, 1), N(2, 2) });
        Assert.Equal(N(1, 4) - 10, N(2, 4));
        Assert.True(N(3, 3) < N(2, 3) + 500, "the slot was not paid in event currency");
        Assert.Equal("1", states[3][6]);
        // The reward recalculation (place 6 reaches the day's top ten) left the bracket to claim; the claim counted it and paid.
        Assert.Equal(("0", "weekday 10"), (states[5][5], states[5][8]));
        Assert.Equal("1", states[6][5]);
        Assert.True(N(6, 4) >= N(5, 4), "the claim took premium currency");

        // Rated 60, the player stands after the 80 bots rated above: the top fifty, a separator and the five
        // places around the player's (79 to 83, the player's own the middle one).
        Match board = Regex.Match(output, @"zone board lines (\d+) separator (-?\d+) own (-?\d+) rank (-?\d+) first (\d+) last (\d+)");
        Assert.True(board.Success, "no board line: " + output);
        Assert.Equal(["56", "50", "53", "80", "1", "83"], board.Groups.Values.Skip(1).Select(g => g.Value).ToArray());

        // Later that day, Sunday 10:30 at UTC+14 (Saturday 20:30 in UTC), on the same data folder: the week's brackets
        // are in play, and place 6 reaches the week's top ten, whose weekly chest the claim opens.
        string sunday = Path.Combine(Dir, "sunday.txt");
        File.WriteAllText(sunday, $"""
            1 clock 2027-01-03T10:30 Pacific/Kiritimati
            1 wait map
            +1 wait client-quiet
            +1 wait hud-column:EventAreaButton|hud-column:EventAreaUiButton
            +5 tap-if hud-column:EventAreaButton
            +30 wait hud-column:EventAreaUiButton
            +5 tap hud-column:EventAreaUiButton
            +1 wait zevent-tab:0
            +1 dev zone reward 5
            +1 tap zevent-tab:3
            +1 wait zevent-claim
            +20 shot {Shot("sunday")}
            +0 mark zevent-claim
            +1 tap zevent-claim
            +1 wait reward-take
            +1 dev zone state
            +1 quit
            """);
        // The same player's next start: the profile the first run saved, its event progress and its claimed Saturday.
        var next = WindowRunner.Run(Dir, 1280, 720, "--input-script", sunday, "--frames", WindowRunner.UntilQuit);
        Assert.True(next.ExitCode == 0, $"exit code {next.ExitCode}: {next.Output}");
        WindowRunner.AssertNoErrorLine(next.Output);
        Assert.True(Near(Load("sunday"), Marked(next.Output, "zevent-claim"), ShellTemplates.ButtonColor, 20), "no claim button drawn on the Sunday");
        string[] sundayStates = [.. Regex.Matches(next.Output, @"zone stamina .* claimed (\d+) window \d+ area \S+ reached (\S+ ?\d*)").Select(static m => m.Groups[1].Value + " " + m.Groups[2].Value)];
        Assert.Equal(["0 weekend 10", "1 weekend 10"], sundayStates);
    }
}