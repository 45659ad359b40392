using System.Globalization;
using System.Text.RegularExpressions;
using Korv;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The start-up bundle check in the real window, against the game's own server stopped and started
/// again by the script: the progress bar shows how far a download got, a cut download ends in the
/// retry dialog, and after the retry the check goes on from what is in place and the map opens.
/// </summary>
public sealed class BundleDownloadWindowTests() : WindowTestFolder("korv-bundle-window-")
{
    private const int Height = 720;

    private static readonly (byte, byte, byte) Bar = (StartScene.LogoMark.R, StartScene.LogoMark.G, StartScene.LogoMark.B);
    // The bar's frame (the empty part of the bar).
    private static readonly (byte, byte, byte) Frame = (60, 64, 84);

    /// <summary>The n-th (from 0) printing of the point, in window pixels from the top.</summary>
    private static (int X, int Y) Marked(string output, string name, int n = 0)
    {
        var all = Regex.Matches(output, $@"point {Regex.Escape(name)} (-?\d+) (-?\d+)");
        Assert.True(all.Count > n, $"point {name} not marked {n + 1} times: {output}");
        var m = all[n];
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Height - 1 - int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>The share of the bar that is filled, from its marked ends, and checks that the picture shows it so.</summary>
    private static double ShownShare(string output, ImageResult image, int n)
    {
        var start = Marked(output, "bundles-bar", n);
        var end = Marked(output, "bundles-bar-end", n);
        var full = Marked(output, "bundles-bar-full", n);
        double share = (double)(end.X - start.X) / (full.X - start.X);
        var filled = WindowRunner.Pixel(image, (start.X + end.X) / 2, start.Y);
        var empty = WindowRunner.Pixel(image, (end.X + full.X) / 2, start.Y);
        Assert.True(WindowRunner.Distance(filled, Bar) < 20, $"the filled part shows {filled}");
        Assert.True(WindowRunner.Distance(empty, Frame) < 20, $"the empty part shows {empty}");
        return share;
    }

    [Fact]
    public void The_progress_bar_shows_the_download_and_the_check_resumes_after_the_server_came_back()
    {
        string marks = "+0 mark bundles-bar\n+0 mark bundles-bar-end\n+0 mark bundles-bar-full";
        string script = $"""
            1 server stall-bundles-after 0
            # A fresh folder fetches the pack first: it stops half-way.
            +1 wait bundles-progress:49
            +2 shot {Shot("1-pack-half")}
            {marks}
            +1 server stop
            +1 wait bundles-retry
            +2 shot {Shot("2-retry")}
            +0 mark bundles-retry
            # Back, but answering four bundle files only: the retry takes them one by one.
            +1 server start
            +0 server stall-bundles-after 4
            +1 tap bundles-retry
            +1 wait bundles-loading:4
            +2 shot {Shot("3-files-half")}
            {marks}
            +1 server stop
            +1 wait bundles-retry
            +1 server start
            +1 tap bundles-retry
            +1 wait map
            +10 shot {WindowRunner.ShotPath(Dir)}
            +1 quit
            """;
        var result = WindowRunner.RunScript(Dir, 1280, Height, script.Split('\n'));

        // The pack stalls after half of its bytes.
        Assert.InRange(ShownShare(result.Output, Load("1-pack-half"), 0), 0.48, 0.51);

        // The retry button (220 wide on the 720 high logo), beside its caption.
        var retry = Marked(result.Output, "bundles-retry");
        var button = WindowRunner.Pixel(Load("2-retry"), retry.X - 90, retry.Y);
        Assert.True(WindowRunner.Distance(button, Bar) < 20, $"the retry button shows {button}");

        // Four files in place and half of the fifth at most, of the bytes of all of them.
        string served = Path.Combine(Dir, "data", "Server", "bundles", BuildInfo.Instance.BundlesVersion);
        var sizes = Directory.GetFiles(served).Select(f => new FileInfo(f)).Where(f => !f.Name.EndsWith(".part", StringComparison.Ordinal))
            .OrderBy(f => f.Name, StringComparer.Ordinal).Select(f => f.Length).ToArray();
        Assert.True(sizes.Length >= 8, $"{sizes.Length} bundles served");
        double total = sizes.Sum();
        double four = sizes.Take(4).Sum() / total, fourAndHalf = (sizes.Take(4).Sum() + sizes[4] / 2) / total;
        Assert.InRange(ShownShare(result.Output, Load("3-files-half"), 1), four - 0.01, fourAndHalf + 0.01);

        // Every bundle in place and listed once, the four first ones fetched before the second cut.
        string client = Path.Combine(Dir, "data", BundlesManager.FolderName);
        foreach (string file in Directory.GetFiles(served).Where(f => !f.EndsWith(".part", StringComparison.Ordinal)))
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(client, Path.GetFileName(file))));
        var lines = File.ReadAllLines(Path.Combine(client, LoadedBundlesInfo.FileName));
        Assert.Equal(sizes.Length, lines.Length);
        Assert.Equal(lines.Length, lines.Distinct().Count());

        // After the second cut only the bundles not yet in place were asked for again.
        string log = string.Join("\n", Directory.GetFiles(Path.Combine(Dir, "data", "Logs")).Select(File.ReadAllText));
        int cut = log.LastIndexOf("JobFailed:", StringComparison.Ordinal);
        Assert.True(cut >= 0, "no cut download in the log");
        var asked = Regex.Matches(log[cut..], @"Need download: (\S+)").Select(m => m.Groups[1].Value).ToArray();
        Assert.Equal(sizes.Length - 4, asked.Length);
        Assert.DoesNotContain(lines.Take(4).Select(l => l.Split(':')[0]), asked.Contains);

        // The map: the logo's dark background is gone from the screen's centre.
        var centre = WindowRunner.Pixel(result.Image!, 640, 360);
        Assert.True(WindowRunner.Distance(centre, (StartScene.LogoBackground.R, StartScene.LogoBackground.G, StartScene.LogoBackground.B)) > 30, $"still the logo: {centre}");
    }
}
