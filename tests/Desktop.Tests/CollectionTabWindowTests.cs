using System.Globalization;
using System.Text.RegularExpressions;
using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The collection window's card tab in the real window: the deck before a battle lists the tower
/// cards on the tab under the deck rows, and a tap on a cell changes the deck, which the cell and
/// the rows then show. Checked by the screenshots' pixels.
/// </summary>
public sealed class CollectionTabWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-collection-tab-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (byte, byte, byte) Rgb(Engine.Color c) => ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    private string Shot(string name) => Path.Combine(_dir, name + ".png");

    private ImageResult Load(string name)
    {
        Assert.True(File.Exists(Shot(name)), $"no screenshot {name}");
        using var s = File.OpenRead(Shot(name));
        return ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
    }

    private static (int X, int Y) Marked(string output, string name)
    {
        var m = Regex.Match(output, $@"point {Regex.Escape(name)} (-?\d+) (-?\d+)");
        Assert.True(m.Success, $"point {name} not marked: {output}");
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), 720 - 1 - int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    // How many pixels of the square around a point differ by more than a little between two shots.
    private static int Changed(ImageResult a, ImageResult b, (int X, int Y) at, int half)
    {
        int changed = 0;
        for (int y = at.Y - half; y <= at.Y + half; y++)
        {
            for (int x = at.X - half; x <= at.X + half; x++)
            {
                if (WindowRunner.Distance(WindowRunner.Pixel(a, x, y), WindowRunner.Pixel(b, x, y)) > 30) changed++;
            }
        }
        return changed;
    }

    [Fact]
    public void The_deck_lists_the_tower_cards_on_its_tab_and_a_tap_on_a_cell_changes_the_deck()
    {
        const string first = "Zone01_Start/s1";
        string script = $"""
            1 wait map
            +30 tap map-point:{first}
            +1 wait popup-attack
            +10 tap popup-attack
            +1 wait collection-cell:0
            +20 shot {Shot("1-tab")}
            +0 mark collection-cell:0
            +0 mark deck-attack
            +1 tap collection-cell:0
            +30 shot {Shot("2-tapped")}
            +0 mark collection-cell:0
            +1 quit
            """;
        string path = Path.Combine(_dir, "tab.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(_dir, 1280, 720, "--input-script", path, "--frames", "3000");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;

        var tab = Load("1-tab");
        var cell = Marked(output, "collection-cell:0");
        var attack = Marked(output, "deck-attack");
        // The cell lies between the deck rows and the buttons, drawn over the window's frame.
        Assert.InRange(cell.Y, 360 - (int)MathF.Round(CollectionWindow.MagicRowY * 0.9f), attack.Y);
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(tab, cell.X, cell.Y), Rgb(ShellTemplates.WindowColor)) > 30, "no card drawn on the tab's first cell");

        // The tap puts the card in (or takes it out of) the deck: its cell shows the change, the same
        // cell stays where it was.
        var tapped = Load("2-tapped");
        Assert.Equal(cell, Marked(output[(output.LastIndexOf("point collection-cell:0", StringComparison.Ordinal))..], "collection-cell:0"));
        Assert.True(Changed(tab, tapped, cell, 20) > 40, "the tapped cell looks the same");
        // The tower deck row shows the change too: some of its slot texts differ.
        int row = 360 - (int)MathF.Round(CollectionWindow.TowerRowY * 0.9f);
        int rowChanged = Enumerable.Range(0, 1280).Count(x => WindowRunner.Distance(WindowRunner.Pixel(tab, x, row), WindowRunner.Pixel(tapped, x, row)) > 30);
        Assert.True(rowChanged > 5, "the tower deck row looks the same");
    }
}
