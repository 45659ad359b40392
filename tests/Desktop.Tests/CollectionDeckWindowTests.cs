using System.Globalization;
using System.Text.RegularExpressions;
using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The deck before a battle in the real window: a tap on a card in its slot takes it out of the
/// deck, the slot shows itself empty and the next card's slot is the first filled one; the attack
/// button is still there to start the battle.
/// </summary>
public sealed class CollectionDeckWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-collection-deck-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (byte, byte, byte) Rgb(Engine.Color c) => ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    private string Shot(string name) => Path.Combine(_dir, name + ".png");

    private ImageResult Load(string name)
    {
        Assert.True(File.Exists(Shot(name)), $"no screenshot {name}");
        using var s = File.OpenRead(Shot(name));
        return ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
    }

    // Every place the run printed for a name, in order, as pixels from the top-left.
    private static List<(int X, int Y)> AllMarked(string output, string name, int height) =>
        [.. Regex.Matches(output, $@"point {Regex.Escape(name)} (-?\d+) (-?\d+)")
            .Select(m => (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), height - 1 - int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)))];

    private static IEnumerable<(int X, int Y)> Box((int X, int Y) centre, int halfWidth, int halfHeight)
    {
        for (int dy = -halfHeight; dy <= halfHeight; dy++)
        {
            for (int dx = -halfWidth; dx <= halfWidth; dx++) yield return (centre.X + dx, centre.Y + dy);
        }
    }

    [Fact]
    public void A_tap_on_a_deck_card_empties_its_slot_and_the_deck_keeps_its_attack()
    {
        const string point = "Zone01_Start/s1";
        string script = $"""
            1 wait map
            +30 mark map-point:{point}
            +1 tap map-point:{point}
            +1 wait popup-attack
            +10 tap popup-attack
            +1 wait deck-slot
            +20 shot {Shot("1-before")}
            +0 mark deck-slot
            +0 mark deck-attack
            +1 tap deck-slot
            +20 shot {Shot("2-after")}
            +0 mark deck-slot
            +0 mark deck-attack
            +1 quit
            """;
        string path = Path.Combine(_dir, "deck.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(_dir, 1280, 720, "--input-script", path, "--frames", "6000");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");

        List<(int X, int Y)> slots = AllMarked(result.Output, "deck-slot", 720);
        List<(int X, int Y)> attacks = AllMarked(result.Output, "deck-attack", 720);
        Assert.True(slots.Count == 2 && attacks.Count == 2, result.Output);
        // The first filled slot is another one once its card is out.
        Assert.NotEqual(slots[0], slots[1]);

        ImageResult before = Load("1-before"), after = Load("2-after");
        var slotColor = Rgb(CollectionWindow.SlotColor);
        // The slot tapped is still drawn in the slot colour, with other text on it than before.
        (int X, int Y)[] box = [.. Box(slots[0], 55, 35)];
        double SlotShare(ImageResult img) => box.Count(p => WindowRunner.Distance(WindowRunner.Pixel(img, p.X, p.Y), slotColor) <= 12) / (double)box.Length;
        Assert.True(SlotShare(before) > 0.5, $"no slot before the tap: {SlotShare(before)}");
        Assert.True(SlotShare(after) > 0.5, $"no slot after the tap: {SlotShare(after)}");
        int changed = box.Count(p => WindowRunner.Distance(WindowRunner.Pixel(before, p.X, p.Y), WindowRunner.Pixel(after, p.X, p.Y)) > 60);
        Assert.True(changed >= 20, $"the slot's text did not change ({changed} pixels)");

        // The attack button stays where it was, in its colour.
        Assert.Equal(attacks[0], attacks[1]);
        var button = Rgb(ShellTemplates.ButtonColor);
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(after, attacks[1].X, attacks[1].Y), button) <= 40, "no attack button after the tap");
    }
}
