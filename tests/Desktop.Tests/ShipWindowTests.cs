using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>
/// The ship window in the real window, with the developer profile, opened from the map HUD's ship
/// button: taps craft the Lumen Reserve talent and hasten it through the confirmed premium price,
/// take a crew member out of a cabin and seat it again from the crew cards, and buy a bronze crew booster whose chest
/// window leads back to the crew boosters tab (bought through its own confirmation with a sample of its cards).
/// </summary>
public sealed class ShipWindowTests() : WindowTestFolder("korv-ship-window-")
{
    [Fact]
    public void The_chosen_talent_names_its_time_beside_a_stopwatch_and_its_price_as_have_and_need()
    {
        // The tab opens on the hull repair, whose essences the developer profile lacks; the Lumen
        // Reserve's the "ship" entry gives.
        string script = $"""
            1 wait map
            +30 dev ship
            +1 wait hud-button:Ship
            +0 tap hud-button:Ship
            +1 wait ship-stopwatch
            +20 shot {Shot("short")}
            +0 mark ship-stopwatch
            +0 mark ship-cost:0
            +0 dev ship-panel
            +0 tap ship-talent:StartLumen
            +20 dev ship-panel
            +1 quit
            """;
        string path = Path.Combine(Dir, "ship-panel.txt");
        File.WriteAllText(path, script);
        var run = WindowRunner.Run(Dir, 1280, 720, "--dev-profile", "--input-script", path, "--frames", WindowRunner.UntilQuit);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.DoesNotContain("Error", run.Output);
        var panels = Regex.Matches(run.Output, @"^ship panel talent (\w+) time (.*?) \| cost (\S+) \| short (yes|no)\r?$", RegexOptions.Multiline)
            .Select(m => (Talent: m.Groups[1].Value, Time: m.Groups[2].Value, Cost: m.Groups[3].Value.Split(';'), Short: m.Groups[4].Value == "yes")).ToList();
        Assert.True(panels.Count == 2, "the script did not reach its end: " + run.Output);
        // Each chip reads "have/need": short of the hull repair's price, and the note says so; the Lumen Reserve's covered.
        Assert.Equal(("BaseHPRegen", true), (panels[0].Talent, panels[0].Short));
        Assert.All(panels[0].Cost, c => Assert.Matches(@"^\d+/\d+$", c));
        Assert.Contains(panels[0].Cost, c => int.Parse(c.Split('/')[0]) < int.Parse(c.Split('/')[1]));
        Assert.Equal(("StartLumen", false), (panels[1].Talent, panels[1].Short));
        Assert.All(panels[1].Cost, c => Assert.True(int.Parse(c.Split('/')[0]) >= int.Parse(c.Split('/')[1]), c + " is not covered"));
        // The time is named, and a stopwatch and the first price chip are drawn beside it, over the details' plate.
        Assert.All(panels, p => Assert.StartsWith("Upgrade time: ", p.Time, StringComparison.Ordinal));
        var shot = WindowRunner.LoadShot(Shot("short"));
        var plate = Korv.UserInterface.UiPalette.SectionBody;
        Assert.True(WindowRunner.CountNear(shot, WindowRunner.Marked(run.Output, "ship-stopwatch"), 14, plate, 12) < 29 * 29 / 2, "no stopwatch drawn");
        Assert.True(WindowRunner.CountNear(shot, WindowRunner.Marked(run.Output, "ship-cost:0"), 14, plate, 12) < 29 * 29 / 4, "no price chip drawn");
    }

    [Fact]
    public void Crew_is_seated_and_taken_out_a_talent_crafted_and_hastened_and_a_crew_booster_bought_by_taps()
    {
        string script = $"""
            1 wait map
            +30 dev ship
            +1 wait hud-button:Ship
            +0 tap hud-button:Ship
            +1 wait ship-talent:StartLumen
            +10 dev ship-state
            +0 tap ship-talent:StartLumen
            +1 wait ship-craft
            +10 tap ship-craft
            +1 wait ship-hasten
            +10 dev ship-state
            +0 tap ship-hasten
            +1 wait dialog-yes
            +10 tap dialog-yes
            +90 dev ship-state
            +0 tap ship-tab:ShipCrew
            +1 wait ship-cabin:0
            +20 mark ship-cabin:0
            +0 shot {Shot("1-seated")}
            +0 tap ship-cabin:0
            +30 dev ship-state
            +0 shot {Shot("2-taken-out")}
            +1 wait ship-crew-out
            +0 tap ship-crew-out
            +30 dev ship-state
            +0 shot {Shot("3-seated-again")}
            +0 tap ship-tab:ShipCrewBoosters
            +1 wait ship-booster-buy:0
            +10 tap ship-booster-buy:0
            +1 wait lootbox-buy
            +20 shot {Shot("4-booster-confirm")}
            +0 mark lootbox-buy
            +0 mark lootbox-bulk
            +0 mark lootbox-card:0
            +10 tap lootbox-buy
            +1 wait chest-card|chest-collect
            +10 tap-if chest-card
            +30 tap-if chest-card
            +1 wait chest-collect
            +10 tap chest-collect
            +1 wait ship-tab:ShipCrew
            +0 wait ship-idle:StartLumen
            +30 dev ship-state
            +1 quit
            """;
        string path = Path.Combine(Dir, "ship.txt");
        File.WriteAllText(path, script);
        var run = WindowRunner.Run(Dir, 1280, 720, "--dev-profile", "--input-script", path, "--frames", WindowRunner.UntilQuit);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.DoesNotContain("Error", run.Output);
        Assert.DoesNotContain("Exception", run.Output);
        var states = Regex.Matches(run.Output, @"^ship state crew (\d+) startlumen (\d+) (\w+) premium (\d+) herosilver (\d+) tab (\w+)\r?$", RegexOptions.Multiline)
            .Select(m => (Crew: int.Parse(m.Groups[1].Value), Level: int.Parse(m.Groups[2].Value), Craft: m.Groups[3].Value,
                Premium: int.Parse(m.Groups[4].Value), Silver: int.Parse(m.Groups[5].Value), Tab: m.Groups[6].Value)).ToList();
        Assert.True(states.Count == 6, "the script did not reach its end: " + run.Output);
        var start = states[0];
        Assert.Equal(("idle", "ShipTalents"), (start.Craft, start.Tab));
        // The craft runs; the confirmed hastening paid gems and a later tick of the ship, on the clock, raised the level.
        Assert.Equal("crafting", states[1].Craft);
        Assert.True(states[2].Premium < start.Premium, "the hastening paid nothing");
        Assert.Equal((start.Level + 1, "idle"), (states[5].Level, states[5].Craft));
        // Out of cabin 0, then seated again from the crew cards.
        Assert.Equal(start.Crew - 1, states[3].Crew);
        Assert.Equal(start.Crew, states[4].Crew);
        // The bronze booster took its 500 silver hero essences; its chest window led back to the boosters tab.
        Assert.Equal(start.Silver - 500, states[5].Silver);
        Assert.Equal("ShipCrewBoosters", states[5].Tab);

        // The crew booster's own confirmation: its single and bulk buttons and a card of its sample drawn.
        var confirm = WindowRunner.LoadShot(Shot("4-booster-confirm"));
        Assert.True(WindowRunner.CountNear(confirm, WindowRunner.Marked(run.Output, "lootbox-buy"), 30, Korv.UserInterface.ShellTemplates.ButtonColor, 30) > 0, "no buy button in the booster's confirmation");
        Assert.True(WindowRunner.CountNear(confirm, WindowRunner.Marked(run.Output, "lootbox-bulk"), 30, Korv.UserInterface.ShellTemplates.ButtonColor, 30) > 0, "no bulk button in the booster's confirmation");
        Assert.True(WindowRunner.CountNear(confirm, WindowRunner.Marked(run.Output, "lootbox-card:0"), 20, Korv.UserInterface.ShellTemplates.WindowColor, 10) < 41 * 41 / 2, "no sample card drawn");

        var cabin = WindowRunner.Marked(run.Output, "ship-cabin:0");
        Assert.True(WindowRunner.CountChanged(WindowRunner.LoadShot(Shot("1-seated")), WindowRunner.LoadShot(Shot("2-taken-out")), cabin, 20) > 100, "the cabin still shows its card");
        Assert.True(WindowRunner.CountChanged(WindowRunner.LoadShot(Shot("2-taken-out")), WindowRunner.LoadShot(Shot("3-seated-again")), cabin, 20) > 100, "the cabin shows no card again");
    }
}
