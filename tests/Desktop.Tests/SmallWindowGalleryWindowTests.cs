using System.Globalization;
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>
/// The gallery's map and window screens in the smallest window the game can be dragged to, 800x600 (4:3): the UI
/// root lays it out taller than it is wide for its layout, so no screen runs off its sides (the deck's Back button,
/// the collection's card art, the talents' Close button, the shop's first column), and the layout check finds nothing
/// on any. Two games side by side, each with a folder of its own, as the full gallery's window test runs them.
/// </summary>
public sealed class SmallWindowGalleryWindowTests() : WindowTestFolder("korv-gallery-small-")
{
    private const int Width = 800, Height = 600;

    // The sections whose screens ran off a 4:3 window's sides: the map's deck and preview, the window table, the rest of the windows.
    private static readonly string[][] Parts = [["map", "windows"], ["more-windows"]];

    [Fact]
    public void The_map_and_window_screens_in_a_4_by_3_window_have_no_finding()
    {
        var results = new (WindowRunner.Result Run, string Gallery)[Parts.Length];
        Parallel.For(0, Parts.Length, new ParallelOptions { MaxDegreeOfParallelism = Parts.Length }, i =>
        {
            string part = (i + 1).ToString(CultureInfo.InvariantCulture);
            string gallery = Path.Combine(Dir, "gallery-" + part), data = Path.Combine(Dir, "part-" + part);
            Directory.CreateDirectory(data);
            results[i] = (WindowRunner.Run(data, Width, Height, ["--gallery", gallery, "--gallery-only", string.Join(',', Parts[i])]), gallery);
        });

        var found = new List<string>();
        var names = new List<string>();
        foreach (var (result, gallery) in results)
        {
            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
            string[] layout = File.ReadAllLines(Path.Combine(gallery, "layout.txt"));
            Assert.Matches(@"^gallery: \d+ screens, \d+ findings$", layout[^1]);
            found.AddRange(layout.SkipLast(1).Where(l => !l.EndsWith(": ok", StringComparison.Ordinal)).Select(l => Path.GetFileName(gallery) + "/" + l));
            names.AddRange(layout.SkipLast(1).Select(l => Regex.Match(l, @"^\d{3}-([a-z0-9-]+):").Groups[1].Value));
            // The shots are the window's size: the run is the small window it names.
            string first = Directory.GetFiles(gallery, "0*.png").Order(StringComparer.Ordinal).First();
            var (w, h) = PngSize(first);
            Assert.Equal((Width, Height), (w, h));
        }
        Assert.True(found.Count == 0, $"the gallery found {found.Count}:\n" + string.Join("\n", found));
        // Among the screens those that ran off the sides of a 4:3 window.
        foreach (string screen in new[] { "deck", "collection", "infocard", "talents", "shop", "level-up", "options" })
            Assert.Contains(screen, names);
    }

    // A PNG's width and height, from its header's first chunk.
    private static (int Width, int Height) PngSize(string path)
    {
        byte[] head = new byte[24];
        using (var f = File.OpenRead(path)) f.ReadExactly(head);
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)));
    }
}
