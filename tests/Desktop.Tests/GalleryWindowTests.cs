using System.Globalization;
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>
/// The gallery (<c>--gallery DIR</c>) opens every screen of the game with the developer profile and saves each, a contact
/// sheet and the layout check's findings per screen; no screen may have a finding.
/// </summary>
public sealed class GalleryWindowTests() : WindowTestFolder("korv-gallery-")
{
    [Fact]
    public void Every_screen_is_saved_and_the_layout_check_finds_nothing_on_any()
    {
        string gallery = Path.Combine(Dir, "gallery");
        var result = WindowRunner.Run(Dir, 1280, 720, "--gallery", gallery);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");

        string[] layout = File.ReadAllLines(Path.Combine(gallery, "layout.txt"));
        var summary = Regex.Match(layout[^1], @"^gallery: (\d+) screens, (\d+) findings$");
        Assert.True(summary.Success, "the layout file ends with no summary: " + layout[^1]);
        int screens = int.Parse(summary.Groups[1].Value, CultureInfo.InvariantCulture);
        int findings = int.Parse(summary.Groups[2].Value, CultureInfo.InvariantCulture);

        // Every screen of the window table and its tabs, the map, the dialogs, the lessons and a battle of each biome.
        Assert.True(screens >= 60, $"{screens} screens");
        string[] shots = [.. Directory.GetFiles(gallery, "*.png").Select(Path.GetFileNameWithoutExtension).Where(n => n != "sheet").Order(StringComparer.Ordinal)!];
        Assert.Equal(screens, shots.Length);
        Assert.All(shots, s => Assert.Matches(@"^\d{3}-[a-z0-9-]+$", s));
        // Each screen has its line in the layout file: "ok" or its findings.
        Assert.All(shots, s => Assert.Contains(layout, l => l.StartsWith(s + ": ", StringComparison.Ordinal)));
        Assert.True(File.Exists(Path.Combine(gallery, "sheet.png")), "no contact sheet");
        Assert.Contains(summary.Value, result.Output);

        string[] found = [.. layout.SkipLast(1).Where(l => !l.EndsWith(": ok", StringComparison.Ordinal))];
        Assert.Equal(findings, found.Length);
        Assert.True(findings == 0, $"the gallery found {findings}:\n" + string.Join("\n", found));
    }
}
