using System.Globalization;
using System.Text.RegularExpressions;
using Korv.UserInterface;

namespace Desktop.Tests;

/// <summary>
/// The map HUD in the real window: its counters and the player's name drawn, the built feature
/// buttons in their colour and a locked one greyed, and the next-active-point button bringing the
/// camera to the first point with its pop-up open while the ship sets off.
/// </summary>
public sealed class MapHudWindowTests() : WindowTestFolder("korv-map-hud-window-")
{
    private static (byte, byte, byte) Rgb(Engine.Color c) => WindowRunner.Rgb(c);

    // The n-th point the script marked under that name, as pixels from the top-left.
    private static (int X, int Y) Marked(string output, string name, int n = 0)
    {
        var all = Regex.Matches(output, $@"point {Regex.Escape(name)} (-?\d+) (-?\d+)");
        Assert.True(all.Count > n, $"point {name} not marked: {output}");
        var m = all[n];
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), 720 - 1 - int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_hud_shows_its_counters_and_buttons_and_the_next_point_button_travels_to_the_first_point()
    {
        // The zone event comes from the server in wall-clock time and its button takes the column's
        // top: the column is shot once it holds it, so the marks and the shot see the same layout.
        string script = $"""
            1 wait map
            +1 wait hud-column:EventAreaButton
            +30 shot {Shot("1-map")}
            +0 mark hud-button:Next
            +0 mark hud-button:Cards
            +0 mark hud-button:Shop
            +0 mark hud-name
            +0 mark hud-lumen
            +0 mark map-ship
            +0 mark hud-avatar
            +0 mark hud-icon:LumenIcon
            +0 mark hud-icon:MoneyIcon
            +0 mark hud-icon:KeysIcon
            +0 mark hud-corner:ChatButton
            +0 mark hud-corner:MinesButton
            +0 mark hud-corner:EssButtonLocked
            +0 mark hud-column:CastleAreaButton
            +1 tap hud-button:Next
            +1 wait popup-attack
            +1 move 5 300
            +10 shot {Shot("2-travel")}
            +0 mark popup-attack
            +0 mark map-ship
            +1 quit
            """;
        var result = RunScriptFile("hud", script, "--frames", WindowRunner.UntilQuit);
        string output = result.Output;
        var map = Load("1-map");

        // The name and the Lumen counter are drawn in the text colour on the HUD's panels.
        var text = Rgb(WorldMapLayout.TextColor);
        Assert.Contains(Around(map, Marked(output, "hud-name"), 14), p => WindowRunner.Distance(p, text) < 60);
        Assert.Contains(Around(map, Marked(output, "hud-lumen"), 14), p => WindowRunner.Distance(p, text) < 60);

        // The next-point button in the HUD's colour; the shop, which opens at level 3, greyed for the new player.
        // Read 22 pixels left of a button's middle: between its rims (the outer 3 of its 31) and its icon (15 each side).
        var next = WindowRunner.Pixel(map, Marked(output, "hud-button:Next").X - 22, Marked(output, "hud-button:Next").Y);
        Assert.True(WindowRunner.Distance(next, Rgb(WorldMapLayout.HudAccentColor)) < 40, $"next button {next}");
        var shop = WindowRunner.Pixel(map, Marked(output, "hud-button:Shop").X - 22, Marked(output, "hud-button:Shop").Y);
        Assert.True(WindowRunner.Distance(shop, Rgb(WorldMapLayout.HudAccentColor)) > 30, $"the locked shop button {shop} is not greyed");
        Assert.True(Math.Abs(shop.R - shop.G) < 12 && Math.Abs(shop.G - shop.B) < 12, $"the locked shop button {shop} is not grey");

        // The avatar and the counters' icons are drawn art: neither the sea, nor the panels under them.
        foreach (string art in new[] { "hud-avatar", "hud-icon:LumenIcon", "hud-icon:MoneyIcon", "hud-icon:KeysIcon" })
        {
            var p = WindowRunner.Pixel(map, Marked(output, art).X, Marked(output, art).Y);
            Assert.True(WindowRunner.Distance(p, Rgb(WorldMapLayout.SeaColor)) > 40 && WindowRunner.Distance(p, Rgb(WorldMapLayout.HudColor)) > 40
                && WindowRunner.Distance(p, Rgb(WorldMapLayout.HudAccentColor)) > 40, $"{art} shows {p}");
        }
        // The essences and the castle, locked for a new player, in the locked grey.
        foreach (string locked in new[] { "hud-corner:EssButtonLocked", "hud-column:CastleAreaButton" })
        {
            var at = Marked(output, locked);
            var p = WindowRunner.Pixel(map, at.X - 28, at.Y + 10);
            Assert.True(Math.Abs(p.R - p.G) < 12 && Math.Abs(p.G - p.B) < 12 && WindowRunner.Distance(p, Rgb(WorldMapLayout.SeaColor)) > 40, $"{locked} shows {p}");
        }

        // The chat is here: its button in the HUD's colour.
        var chatAt = Marked(output, "hud-corner:ChatButton");
        var chat = WindowRunner.Pixel(map, chatAt.X - 28, chatAt.Y + 10);
        Assert.True(WindowRunner.Distance(chat, Rgb(WorldMapLayout.HudAccentColor)) < 40, $"the chat button shows {chat}");

        // The ship on the sea beside the start zone.
        Assert.Contains(Around(map, Marked(output, "map-ship"), 6), p => WindowRunner.Distance(p, Rgb(WorldMapLayout.ShipColor)) < 40);

        // After the travel: the first point's pop-up open with its attack button (the pointer gone from it, so it
        // shows no hover), and the ship moved on the screen.
        var travel = Load("2-travel");
        var attack = Marked(output, "popup-attack");
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(travel, attack.X, attack.Y), Rgb(ShellTemplates.ButtonColor)) < 60);
        Assert.NotEqual(Marked(output, "map-ship", 0), Marked(output, "map-ship", 1));
    }
}
