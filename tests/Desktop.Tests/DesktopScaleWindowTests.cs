using System.Diagnostics;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The desktop's scale factor, as the window system tells it (on X11 the <c>Xft.dpi</c> resource: 96 is a scale of 1, 192
/// of 2): the same <c>--size</c> opens a window of twice the pixels each way on a desktop of twice the density, and the
/// same screen is drawn in it at twice the size. Each run has a display of its own, its resource set before the game
/// starts, as a desktop session sets it.
/// </summary>
public sealed class DesktopScaleWindowTests() : WindowTestFolder("korv-desktop-scale-")
{
    // The profile window over the map, the pointer in the window's corner, and the places of three of its parts.
    private string Script(string shot) => $"""
        1 wait-bound 120
        1 wait map
        +30 wait map-player
        +0 tap map-player
        +1 wait profile-name
        +10 move 1 1
        +30 shot {shot}
        +0 mark profile-frame
        +0 mark profile-change-name
        +0 mark profile-name
        +1 quit
        """;

    private static readonly string[] Parts = ["profile-frame", "profile-change-name", "profile-name"];

    [Fact]
    public async Task On_a_desktop_of_twice_the_density_the_window_has_twice_the_pixels_and_its_screen_is_drawn_twice_as_large()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        var (one, oneOutput) = await RunAt(96, "one");
        var (two, twoOutput) = await RunAt(192, "two");

        Assert.Equal((1280, 720), (one.Width, one.Height));
        Assert.Equal((2560, 1440), (two.Width, two.Height));
        // Each part stands where it stood, in pixels twice as far from the corner.
        foreach (string part in Parts)
        {
            var (x1, y1) = WindowRunner.Marked(oneOutput, part, 720);
            var (x2, y2) = WindowRunner.Marked(twoOutput, part, 1440);
            Assert.True(Math.Abs(x2 - 2 * x1) <= 2 && Math.Abs(y2 - 2 * y1) <= 2, $"{part} at {(x1, y1)} at a scale of 1 and at {(x2, y2)} at 2");
        }
        AssertTwiceAsLarge(one, two);
    }

    // The window system tells the window it now stands on a screen of twice the scale, then of the first scale again (the
    // window library's own input of such a change, as it makes it when the window moves between screens): the window keeps
    // its size in the desktop's units, in twice the pixels and back, and the screen is drawn at the new scale each time.
    [Fact]
    public async Task A_window_moved_to_a_screen_of_twice_the_scale_keeps_its_size_in_the_desktops_units_and_back()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        string shots = Path.Combine(Dir, "moved");
        var (_, output) = await RunAt(96, "moved", $"""
            1 wait-bound 120
            1 wait map
            +30 wait map-player
            +0 tap map-player
            +1 wait profile-name
            +10 move 1 1
            +30 shot {shots}-one.png
            +0 mark profile-change-name
            +1 dev desktop-scale 2
            +1 wait window-size:2560x1440
            +30 shot {shots}-two.png
            +0 mark profile-change-name
            +1 dev desktop-scale 1
            +1 wait window-size:1280x720
            +30 shot {shots}-back.png
            +0 mark profile-change-name
            +1 quit
            """);
        Assert.Contains("desktop-scale 2", output.Split('\n'));
        ImageResult one = WindowRunner.LoadShot(shots + "-one.png"), two = WindowRunner.LoadShot(shots + "-two.png"), back = WindowRunner.LoadShot(shots + "-back.png");
        Assert.Equal((2560, 1440), (two.Width, two.Height));
        Assert.Equal((1280, 720), (back.Width, back.Height));
        var at = WindowRunner.MarkedAll(output, "profile-change-name");
        Assert.Equal(3, at.Count);
        // Marked y up from the bottom row: compared as such, the second at twice the first's distance from the corner.
        Assert.True(Math.Abs(at[1].X - 2 * at[0].X) <= 2 && Math.Abs(719 - at[1].Y - 2 * (719 - at[0].Y)) <= 2, $"the button at {at[0]}, then at {at[1]} at twice the scale");
        Assert.Equal(at[0], at[2]);
        AssertTwiceAsLarge(one, two);
        AssertTwiceAsLarge(one, back, 1);
    }

    // The picture at twice the scale, each square of four pixels taken as one (or at the same scale, each pixel), is the
    // picture at the first but for the letters' and the pictures' edges, drawn sharper.
    private static void AssertTwiceAsLarge(ImageResult one, ImageResult two, int k = 2)
    {
        long sum = 0, off = 0;
        for (int y = 0; y < one.Height; y++)
            for (int x = 0; x < one.Width; x++)
            {
                var a = WindowRunner.Pixel(one, x, y);
                int r = 0, g = 0, b = 0;
                for (int dy = 0; dy < k; dy++)
                    for (int dx = 0; dx < k; dx++)
                    {
                        var p = WindowRunner.Pixel(two, k * x + dx, k * y + dy);
                        (r, g, b) = (r + p.R, g + p.G, b + p.B);
                    }
                int n = k * k, d = WindowRunner.Distance(a, ((byte)((r + n / 2) / n), (byte)((g + n / 2) / n), (byte)((b + n / 2) / n)));
                sum += d;
                if (d > 60) off++;
            }
        double pixels = one.Width * (double)one.Height, mean = sum / pixels, share = off / pixels;
        Assert.True(mean < 4 && share < 0.01, $"the picture at {k} times the scale, taken down, differs from the first by {mean:0.00} on average, {share:P2} of it by more than 60");
    }

    // A run of the game on a display of its own whose Xft.dpi is set to dpi, the window asked 1280x720; its shot and output.
    private Task<(ImageResult Shot, string Output)> RunAt(int dpi, string name)
    {
        string shot = Path.Combine(Dir, name + ".png");
        return RunAt(dpi, name, Script(shot), shot);
    }

    // The same with a script of its own; its shot, when one is named.
    private async Task<(ImageResult Shot, string Output)> RunAt(int dpi, string name, string steps, string? shot = null)
    {
        string script = Path.Combine(Dir, name + ".txt");
        File.WriteAllText(script, steps);
        using var display = WindowRunner.VirtualDisplay.Start(2560 + 64, 1440 + 64);
        await SetDpiAsync(display, dpi);
        using var game = new GameProcess(Path.Combine(Dir, "data-" + name),
            ["--no-msaa", "--draw-shots-only", "--size", "1280x720", "--input-script", script, "--frames", WindowRunner.UntilQuit],
            setUp: GameProcess.OnDisplay(display));
        int code = await game.WaitForExitAsync();
        string output = string.Join("\n", game.Lines);
        Assert.True(code == 0, $"exit {code} at {dpi} dpi:\n{string.Join("\n", game.Lines.TakeLast(30))}");
        WindowRunner.AssertNoErrorLine(output);
        return (shot is null ? null! : WindowRunner.LoadShot(shot), output);
    }

    // The display's resource database given "Xft.dpi: DPI", as a desktop session sets it (xrdb -merge).
    private static async Task SetDpiAsync(WindowRunner.VirtualDisplay display, int dpi)
    {
        string xrdb = WindowRunner.FindOnPath("xrdb") ?? throw new InvalidOperationException("No xrdb: install x11-xserver-utils (.ci/install-deps does)");
        var psi = new ProcessStartInfo(xrdb) { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-merge");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["DISPLAY"] = display.Name;
        using var p = Process.Start(psi)!;
        await p.StandardInput.WriteLineAsync($"Xft.dpi: {dpi}");
        p.StandardInput.Close();
        string errors = await p.StandardError.ReadToEndAsync();
        using var guard = new CancellationTokenSource(WindowRunner.HangGuard);
        await p.WaitForExitAsync(guard.Token);
        Assert.True(p.ExitCode == 0, $"xrdb -merge failed ({p.ExitCode}): {errors}");
    }
}
