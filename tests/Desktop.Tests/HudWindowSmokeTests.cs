using static Desktop.Tests.WindowRunner;

namespace Desktop.Tests;

/// <summary>The battle HUD in the real window, mid-battle in the first story battle: its read-outs are drawn where the game says they are.</summary>
public sealed class HudWindowSmokeTests() : WindowTestFolder("korv-hud-window-")
{
    [Fact]
    public void A_battle_started_at_x4_shows_the_lit_speed_button_from_its_start()
    {
        var result = Run(Dir, 1280, 720, "--battle", "sPVE_1", "--battle-autobuild", "--battle-speed", "4", "--battle-seed", "20261227", "--frames", "120", "--skip-battle-draws");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        Assert.Contains("state Active", result.Output);
        // The glow is lit without a pause or a tap to bring it, in the speed-up's green.
        var glow = PixelAtPoint(result, "hud_speed_glow");
        Assert.True(Distance(glow, Rgb(Korv.UserInterface.HudLayout.SpeedColor)) < 24, $"speed glow {glow}");
    }

    [Fact]
    public void The_read_outs_deck_and_wave_button_are_drawn_in_their_colours_over_the_battle()
    {
        var result = Run(Dir, 1280, 720, "--battle", "sPVE_1", "--battle-autobuild", "--battle-seed", "20261227", "--frames", "300", "--skip-battle-draws");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        Assert.Contains("state Active", result.Output);
        (byte R, byte G, byte B) At(string name) => PixelAtPoint(result, name);

        var bar = At("hud_bar");
        // Hit points red, Lumen gold, waves blue, on the dark bar: each read-out's icon a picture in its
        // colour with the bar showing between its strokes, not a flat square of the colour.
        foreach (var (name, inColour) in new (string, Func<(byte R, byte G, byte B), bool>)[]
        {
            ("hud_hp", p => p.R > 180 && p.G < 90 && p.B < 90),
            ("hud_lumen", p => p.R > 200 && p.G > 150 && p.B < 90),
            ("hud_wave", p => p.B > 190 && p.R < 120 && p.G > 100),
        })
        {
            var around = PixelsAroundPoint(result, name, 17).ToList();
            int coloured = around.Count(inColour);
            Assert.True(coloured > around.Count / 8 && coloured < around.Count * 85 / 100, $"{name}: {coloured} of {around.Count} pixels in its colour");
        }
        Assert.True(bar.R < 60 && bar.G < 60 && bar.B < 80 && bar.B > bar.R, $"bar {bar}");
        // The pause and speed buttons in their slate colour (the battle runs, so neither is greyed out or lit).
        foreach (var button in new[] { At("hud_pause"), At("hud_speed") })
            Assert.True(Distance(button, (60, 70, 100)) < 30, $"button {button}");
        // The first deck card holds the lightning spell (purple), the second slot is locked (grey).
        var card = At("hud_card0");
        var locked = At("hud_card1");
        Assert.True(card.R > card.G + 20 && card.B > card.G + 40, $"spell card {card}");
        Assert.True(Math.Abs(locked.R - locked.G) < 12 && Math.Abs(locked.G - locked.B) < 12 && locked.R < 70, $"locked slot {locked}");
        // The call-next-wave button in the waves' blue (bright or greyed), never the placeholder's magenta.
        var next = At("hud_next_wave");
        Assert.True(next.B > next.R + 60 && next.B > next.G + 20, $"next wave {next}");

        // The layout read from the picture alone: the dark bar is pinned to the top-left corner and
        // holds, left to right, the red hit points, the gold Lumen and the blue waves; the pause and
        // speed buttons sit at the top-right edge and the deck is centred on the bottom edge.
        var img = result.Image!;
        // Down to a little past where the bar must end: the battle's land under the HUD has dark pixels of its own further down.
        var top = new ScreenRegions.Area(0, 0, 640, 124);
        var barBox = ScreenRegions.Box(img, top, p => p.R < 60 && p.G < 60 && p.B < 80 && p.B > p.R);
        Assert.True(barBox is { MinX: <= 16, MinY: <= 16, MaxX: > 300, MaxY: < 120 }, $"bar {barBox}");
        var barArea = barBox!.Value;
        // Inside the bar's rounded corners, where what lies under the bar shows.
        const int Corner = 12;
        var inBar = new ScreenRegions.Area(barArea.MinX + Corner, barArea.MinY + Corner / 2, barArea.MaxX + 1 - Corner, barArea.MaxY + 1 - Corner / 2);
        var red = ScreenRegions.Box(img, inBar, p => p.R > 180 && p.G < 90 && p.B < 90);
        var gold = ScreenRegions.Box(img, inBar, p => p.R > 200 && p.G > 150 && p.B < 90);
        var blue = ScreenRegions.Box(img, inBar, p => p.B > 190 && p.R < 120 && p.G > 100);
        Assert.True(red is { } r && gold is { } g && blue is { } b && r.MaxX < g.MinX && g.MaxX < b.MinX,
            $"read-outs {red} {gold} {blue} in bar {barBox}");
        var buttons = ScreenRegions.Box(img, new ScreenRegions.Area(640, 0, img.Width, 140), p => Distance(p, (60, 70, 100)) < 30);
        Assert.True(buttons is { MaxX: >= 1240, MinY: <= 16 }, $"buttons {buttons}");
        // The deck's dark panel fills the middle of the bottom edge and neither of its ends.
        static bool Dark((byte R, byte G, byte B) p) => p.R < 50 && p.G < 50 && p.B < 70 && p.B > p.R;
        int w = img.Width, h = img.Height;
        double middle = ScreenRegions.Share(img, new ScreenRegions.Area(w / 2 - 100, h - 110, w / 2 + 100, h), Dark);
        double left = ScreenRegions.Share(img, new ScreenRegions.Area(0, h - 110, 200, h), Dark);
        double right = ScreenRegions.Share(img, new ScreenRegions.Area(w - 200, h - 110, w, h), Dark);
        Assert.True(middle > 0.15 && left < 0.05 && right < 0.05, $"deck {middle:P0}, ends {left:P0} {right:P0}");
    }

    [Fact]
    public void The_spawn_finish_and_next_wave_warning_are_pictures_of_their_icon_rows()
    {
        var result = Run(Dir, 1280, 720, "--battle", "sPVE_1", "--battle-overview", "--battle-autobuild", "--battle-seed", "20261227", "--frames", "300", "--skip-battle-draws");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        // Each mark is its row's icon in its bright colour over the row's dark face: both show, so it
        // is neither a flat square of one colour nor the ground under an empty frame.
        foreach (var (name, radius, face, icon) in new (string, int, Func<(byte R, byte G, byte B), bool>, Func<(byte R, byte G, byte B), bool>)[]
        {
            // The spawn's portal, red (ff5050 over 8c2c2c).
            ("battle_spawn", 16, p => p.R > p.G + 50 && p.R > p.B + 50, p => p.R > 200 && p.G > 70 && p.G < 170 && Math.Abs(p.G - p.B) < 40),
            // The finish's castle, light blue (60c0ff over 356a8c).
            ("battle_finish", 14, p => p.B > p.R + 40 && p.G > p.R + 20, p => p.B > 200 && p.G > 150 && p.R < 170),
            // The next-wave warning's alarm clock, gold (ffcc33), on the call button's corner.
            ("hud_next_wave_warning", 10, p => p.R > p.B + 40 || p.B > p.R + 40, p => p.R > 200 && p.G > 150 && p.B < 120),
        })
        {
            var around = PixelsAroundPoint(result, name, radius).ToList();
            int faced = around.Count(face), lit = around.Count(icon);
            Assert.True(faced > around.Count / 2, $"{name}: {faced} of {around.Count} pixels in the row's colours");
            Assert.True(lit > around.Count / 20 && lit < around.Count * 7 / 10, $"{name}: {lit} of {around.Count} pixels of the icon");
        }
    }

    // The HUD's many batches (read-outs, markers, the deck's card and labels) draw from one atlas texture, so they
    // reach the driver as a draw or two, not one per picture. The figures are the measured battle frames' own: the
    // frames start-up draws before the battle (the logo, the map while the server answers; the more, the busier the
    // machine) are none of them.
    [Fact]
    public void The_HUD_reaches_the_driver_in_a_draw_or_two_from_one_texture()
    {
        string dump = Path.Combine(Dir, "frames.tsv");
        var result = Run(Dir, 1280, 720, "--battle", "sPVE_1", "--battle-autobuild", "--battle-seed", "20261227", "--bench-frames", "30", "--bench-dump", dump);
        string told = result.Output + (File.Exists(dump) ? "\n" + File.ReadAllText(dump) : "\nno frame dump");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {told}");
        var m = System.Text.RegularExpressions.Regex.Match(result.Output,
            @"per frame: \d+ draw calls \(\d+ meshes, (\d+) UI draws of (\d+) batches\), \d+ vertices, (\d+) texture switches");
        Assert.True(m.Success, told);
        int draws = int.Parse(m.Groups[1].Value), batches = int.Parse(m.Groups[2].Value), switches = int.Parse(m.Groups[3].Value);
        Assert.True(batches >= 8, $"the HUD should show its read-outs, markers and deck: {batches} batches\n{told}");
        Assert.True(draws <= 2, $"{draws} UI draws for {batches} batches\n{told}");
        Assert.True(switches <= 2, $"{switches} texture switches per frame\n{told}");

        // The summary is the mean of the measured frames the dump lists, each of which drew its UI from the atlas alone.
        string[][] frames = [.. File.ReadLines(dump).Skip(1).Select(l => l.Split('\t'))];
        Assert.True(frames.Length == 30, $"{frames.Length} frames dumped\n{told}");
        foreach (var (column, figure) in new[] { (7, draws), (8, batches), (9, switches) })
        {
            double mean = frames.Average(f => int.Parse(f[column], System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(Math.Abs(figure - mean) <= 0.5, $"the summary's {figure} against the measured frames' mean {mean:0.00}\n{told}");
        }
        var own = frames.SelectMany(f => f[10].Split("; ")).Where(d => d.Length > 0 && !d.StartsWith("atlas", StringComparison.Ordinal)).Distinct().ToList();
        Assert.True(own.Count == 0, $"UI drawn from textures of their own: {string.Join(", ", own)}\n{told}");
    }
}
