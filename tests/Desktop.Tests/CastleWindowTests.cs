using System.Globalization;
using System.Text.RegularExpressions;
using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The castle in the real window (the developer profile has every zone open): the HUD's castle
/// button leads to the castle's area, whose point's pop-up shows the castle without stamina (defend
/// and replay grey, the stamina purchase and the collect offered); the column's window button opens
/// the castle window there: stamina bought, essence collected, a castle shop slot bought through its
/// infocard and the slots refreshed, the enemies tab with its attack button. Back in the area, with
/// the stamina spent again, the pop-up buys the refill (at the second price), collects the essence
/// and defends, leaving for the castle battle; no error line on the way.
/// </summary>
public sealed class CastleWindowTests() : WindowTestFolder("korv-castle-window-")
{
    [Fact]
    public void The_castle_window_buys_stamina_collects_essence_and_sells_and_refreshes_its_shop()
    {
        string script = $"""
            1 wait map
            +1 wait client-quiet
            +30 dev premium 5000
            +1 dev castle prepare
            +1 wait hud-column:EventAreaButton
            +1 wait hud-column:CastleAreaButton
            +5 tap hud-column:CastleAreaButton
            +1 wait area-castle-point
            +5 tap area-castle-point
            +1 wait area-castle:stamina
            +20 shot {Shot("popup")}
            +0 mark area-castle:stamina
            +0 mark area-castle:defend
            +0 mark area-castle:collect
            +0 mark area-castle:replay
            +1 tap area-castle-point
            +30 wait hud-column:EventAreaUiButton
            +5 tap hud-column:EventAreaUiButton
            +1 wait castle-buy-stamina
            +20 shot {Shot("info")}
            +0 mark castle-buy-stamina
            +0 mark castle-collect
            +0 mark castle-defend
            +0 mark castle-tab:0
            +0 mark castle-tab:1
            +0 mark castle-owned
            +0 mark castle-picture
            +1 tap castle-buy-stamina
            +1 wait dialog-currency
            +5 tap dialog-currency
            +30 shot {Shot("stamina")}
            +1 tap castle-collect
            +30 shot {Shot("collected")}
            +1 dev castle state
            +1 tap castle-tab:1
            +1 wait castle-slot:0
            +20 shot {Shot("shop")}
            +0 mark castle-slot:0
            +0 mark castle-free-refresh
            +1 tap castle-slot:0
            +1 wait infocard-buy
            +10 tap infocard-buy
            +1 wait castle-slot:0
            +20 shot {Shot("bought")}
            +1 dev castle state
            +1 tap castle-free-refresh
            +30 shot {Shot("refreshed")}
            +1 dev castle state
            +1 tap castle-tab:2
            +1 wait castle-attack
            +20 shot {Shot("enemies")}
            +0 mark castle-attack
            +0 mark castle-level:10
            +1 tap castle-back
            +1 dev castle prepare
            +1 wait area-castle-point
            +5 tap area-castle-point
            +1 wait area-castle:stamina
            +5 tap area-castle:stamina
            +1 wait dialog-currency
            +5 tap dialog-currency
            +60 dev castle state
            +1 wait area-castle-point
            +5 tap area-castle-point
            +1 wait area-castle:collect
            +5 tap area-castle:collect
            +60 dev castle state
            +1 wait area-castle-point
            +5 tap area-castle-point
            +1 wait area-castle:defend
            +20 shot {Shot("ready")}
            +1 tap area-castle:defend
            +600 shot {Shot("battle")}
            +1 dev castle state
            +1 quit
            """;
        string path = Path.Combine(Dir, "castle.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1280, 720, "--dev-profile", "--input-script", path, "--frames", WindowRunner.UntilQuit);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;
        Assert.False(output.Contains("Error", StringComparison.Ordinal), string.Join("\n", output.Split('\n').Where(l => l.Contains("Error", StringComparison.Ordinal))));
        Assert.True(File.Exists(Shot("enemies")), "the script did not reach the enemies tab: " + output);

        // The castle's pop-up without stamina: the purchase and the collect offered, defend and (at castle level 1) replay grey.
        ImageResult popUp = Load("popup");
        Assert.True(Near(popUp, Marked(output, "area-castle:stamina"), ShopWindowLayout.VideoColor, 30), "no stamina purchase in the pop-up");
        Assert.True(Near(popUp, Marked(output, "area-castle:collect"), ShopWindowLayout.VideoColor, 30), "no collect button in the pop-up");
        Assert.True(Near(popUp, Marked(output, "area-castle:defend"), UiPalette.Locked, 30), "defend is not grey without stamina");
        Assert.True(Near(popUp, Marked(output, "area-castle:replay"), UiPalette.Locked, 30), "replay is not grey at castle level 1");
        // With stamina bought and the essence collected defend is the battle button again and collect is grey.
        ImageResult ready = Load("ready");
        Assert.True(Near(ready, Marked(output, "area-castle:defend"), ShellTemplates.ButtonColor, 30), "defend is still grey with stamina");
        Assert.True(Near(ready, Marked(output, "area-castle:collect"), UiPalette.Locked, 30), "collect is not grey with nothing to collect");
        Assert.False(Near(ready, Marked(output, "area-castle:stamina"), ShopWindowLayout.VideoColor, 30), "the stamina purchase is still offered with a full bar");

        // The castle tab: the stamina purchase and the collect button on offer, its tab marked.
        ImageResult info = Load("info");
        (int X, int Y) buy = Marked(output, "castle-buy-stamina"), collect = Marked(output, "castle-collect");
        Assert.True(Near(info, buy, ShopWindowLayout.VideoColor, 30), "no stamina purchase drawn");
        Assert.True(Near(info, collect, ShopWindowLayout.VideoColor, 30), "no collect button drawn");
        Assert.True(Near(info, Marked(output, "castle-tab:0"), ShellTemplates.ButtonColor, 30), "the castle tab is not marked");
        Assert.True(Near(info, Marked(output, "castle-tab:1"), UiPalette.TabIdle, 30), "another tab is marked");
        // As in every window's tab strip, a neck in the chosen tab's colour joins it to the strip's line under it (its foot, lit in the tab's colour, 33 to 36
        // units under its middle at 0.9 pixels a unit); the strip under an idle tab is dark.
        (int X, int Y) chosenTab = Marked(output, "castle-tab:0");
        Assert.True(WindowRunner.CountNear(info, (chosenTab.X, chosenTab.Y + 31), 1, UiPalette.Button, 30) > 4, "no neck under the chosen tab");
        // Beside the tabs stands the castle essence owned on its plate (no header repeating the tab's caption).
        Assert.True(Near(info, Marked(output, "castle-owned"), CastleWindowController.OwnedBackColor, 40), "no owned essence plate drawn");
        // The castle is the icon table's colour picture: many colours over its scene, not one plate.
        (int X, int Y) castle = Marked(output, "castle-picture");
        var colours = new HashSet<(int, int, int)>();
        for (int dy = -40; dy <= 40; dy += 2)
            for (int dx = -40; dx <= 40; dx += 2)
            {
                var (r, g, b) = WindowRunner.Pixel(info, castle.X + dx, castle.Y + dy);
                colours.Add((r / 32, g / 32, b / 32));
            }
        Assert.True(colours.Count >= 8, $"the castle's picture shows {colours.Count} colours");
        Assert.Equal(Korv.IconTable.SpriteName("icon:castle"), CastleInfoPanel.CastlePicture);
        // Without stamina defend is greyed; with the bar bought full it is not.
        (int X, int Y) defend = Marked(output, "castle-defend");
        Assert.True(Near(info, defend, UiPalette.Locked, 30), "defend is not greyed without stamina");
        Assert.True(Near(Load("stamina"), defend, ShellTemplates.ButtonColor, 30), "defend is still greyed with stamina");
        // A full bar offers no purchase; collected essence leaves nothing to collect.
        Assert.False(Near(Load("stamina"), buy, ShopWindowLayout.VideoColor, 30), "the stamina purchase is still offered with a full bar");
        Assert.False(Near(Load("collected"), collect, ShopWindowLayout.VideoColor, 30), "the collect button is still there");

        // The shop: a slot and the free refresh; the bought slot greyed; new slots after the refresh.
        (int X, int Y) slot = Marked(output, "castle-slot:0");
        Assert.True(Near(Load("shop"), slot, ShopWindowLayout.CellColor), "no castle shop slot drawn");
        Assert.True(Near(Load("shop"), Marked(output, "castle-free-refresh"), ShopWindowLayout.VideoColor, 30), "no free refresh drawn");
        Assert.True(Near(Load("bought"), slot, new Engine.Color(0.35f * 0.45f, 0.35f * 0.45f, 0.35f * 0.45f, 1f)), "the bought slot is not greyed");
        Assert.True(Near(Load("refreshed"), slot, ShopWindowLayout.CellColor), "the refresh did not bring a new slot");

        // The enemies: the level rows, the castle level's attack button.
        ImageResult enemies = Load("enemies");
        Assert.True(Near(enemies, Marked(output, "castle-attack"), ShellTemplates.ButtonColor, 20), "no attack button drawn");
        // Castle level 1 lists levels 11 to 1, highest first, and opens scrolled to the last row, its own level's.
        Assert.True(Near(enemies, Marked(output, "castle-level:10"), ShopWindowLayout.TabColor), "no level row drawn");

        // The states (the preparation prints one too): 70 premium for the refill, the 5000 essence collected,
        // one slot bought for its essence, none bought among the refreshed slots.
        var states = Regex.Matches(output, @"castle level (\d+) stamina (\d+) essence-waiting (\d+) essence (\d+) premium (\d+) bought (\d+) window (\d+)")
            .Select(m => m.Groups.Values.Skip(1).Select(g => int.Parse(g.Value, CultureInfo.InvariantCulture)).ToArray()).ToList();
        Assert.True(states.Count == 8, string.Join("\n", output.Split('\n').Where(l => l.Contains("castle level", StringComparison.Ordinal))));
        Assert.Equal([1, 0, 5000], states[0][..3]);
        Assert.Equal([1, 5, 0, states[0][3] + 5000, states[0][4] - 70, 0, 1], states[1]);
        Assert.True(states[2][3] < states[1][3], "the slot was not paid in essence");
        Assert.Equal(1, states[2][5]);
        Assert.Equal(0, states[3][5]);
        // The second preparation spent the stamina and filled the store again; the pop-up's refill cost the second
        // price (70 + 180 / 6 = 100), its collect moved the 5000 essence to the player's.
        Assert.Equal([1, 0, 5000], states[4][..3]);
        Assert.Equal([1, 5, 5000, states[4][3], states[4][4] - 100, 0], states[5][..6]);
        Assert.Equal([1, 5, 0, states[5][3] + 5000, states[5][4]], states[6][..5]);
        // Defend left for the castle battle (its deck preview): the stamina is taken at the battle's end.
        Assert.Equal([1, 5, 0], new[] { states[7][0], states[7][1], states[7][6] });
    }

    [Fact]
    public void The_castle_entrance_on_the_main_map_leads_into_the_castle_area()
    {
        string script = $"""
            1 wait map
            +1 wait client-quiet
            +30 dev castle-entrance
            +1 wait area-castle-entrance
            +20 shot {Shot("entrance")}
            +0 mark area-castle-entrance
            +1 tap area-castle-entrance
            +1 wait area-castle-point
            +20 shot {Shot("castle")}
            +0 mark area-castle-point
            +1 quit
            """;
        string path = Path.Combine(Dir, "entrance.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1280, 720, "--dev-profile", "--input-script", path, "--frames", "6000");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;
        Assert.False(output.Contains("Error", StringComparison.Ordinal), string.Join("\n", output.Split('\n').Where(l => l.Contains("Error", StringComparison.Ordinal))));
        Assert.True(File.Exists(Shot("castle")), "the entrance did not lead into the castle's area: " + output);

        // The entrance stands in the castle's colour (not greyed: the developer profile has the castle open);
        // its tap took the map to the castle's area, whose point is drawn in the same colour.
        (int X, int Y) entrance = Marked(output, "area-castle-entrance");
        Assert.True(WindowRunner.CountNear(Load("entrance"), entrance, 42, CastleWorldMapArea.CastleColor, 30) > 80, "no castle entrance drawn on the hills");
        Assert.True(WindowRunner.CountNear(Load("entrance"), entrance, 42, CastleWorldMapView.LockedColor, 12) < 40, "the open castle's entrance is greyed");
        Assert.True(WindowRunner.CountNear(Load("castle"), Marked(output, "area-castle-point"), 42, CastleWorldMapArea.CastleColor, 30) > 80, "no castle point drawn in the castle's area");
    }
}
