using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// A map chest in the real window: the developer profile's opened zones show a chest on the marsh's
/// chest point, drawn as a chest over the island; tapping it opens the chest window on its table
/// with the chest's cards face up, and after the shuffle taking a card closes the point (its chest leaves the map).
/// </summary>
public sealed class MapChestWindowTests() : WindowTestFolder("korv-map-chest-window-")
{
    private const string Chest = "Zone02_Marsh/chest";

    private static (byte, byte, byte) Rgb(Engine.Color c) => WindowRunner.Rgb(c);

    [Fact]
    public void A_chest_on_a_map_point_opens_the_chest_window_when_tapped()
    {
        string script = $"""
            1 wait map
            +30 dev travel {Chest}
            +1 wait map-point:{Chest}
            +90 shot {Shot("1-map")}
            +0 mark map-point:{Chest}
            +1 tap map-point:{Chest}
            +1 wait chest-shuffle
            +20 shot {Shot("2-chest")}
            +0 mark chest-face
            +1 tap chest-shuffle
            +1 wait chest-card
            +0 mark chest-card
            +1 tap chest-card
            +1 wait chest-collect
            +1 tap chest-collect
            +1 wait map
            +40 shot {Shot("3-map")}
            +1 quit
            """;
        var result = RunScriptFile("chest", script, "--dev-profile", "--frames", "6000");
        string output = result.Output;

        // The chest stands on its point: its golden lock in the middle, its wooden body round it.
        ImageResult map = WindowRunner.LoadShot(Shot("1-map"));
        var at = WindowRunner.Marked(output, "map-point:" + Chest);
        Assert.True(WindowRunner.CountNear(map, at, 24, Korv.WorldMapArtGenerator.ChestColor, 16) > 40,
            $"no chest body round {at}: {WindowRunner.Pixel(map, at.X, at.Y)}");
        Assert.True(WindowRunner.CountNear(map, at, 24, Korv.WorldMapArtGenerator.CoinColor, 16) > 8, $"no golden bands on the chest at {at}");
        // A chest has no pop-up: above it the map shows (sea or its island), not a pop-up's body with a title of no text.
        var above = new ScreenRegions.Area(Math.Max(0, at.X - 150), Math.Max(0, at.Y - 230), Math.Min(1280, at.X + 150), Math.Max(1, at.Y - 60));
        Assert.True(ScreenRegions.Share(map, above, p => WindowRunner.Distance(p, Rgb(WorldMapPopUp.BodyColor)) < 12) < 0.05, "a pop-up stands over the chest");

        // The tap opened the chest window: its painted wooden table covers the map and the chest's cards lie on it.
        ImageResult chest = WindowRunner.LoadShot(Shot("2-chest"));
        double table = ChestTablePixels.Share(chest, ScreenRegions.Area.Whole(chest));
        Assert.True(table > 0.3, $"the chest's table shows on {table:P0} of the screen");
        Assert.True(ScreenRegions.Share(chest, ScreenRegions.Area.Whole(chest), p => WindowRunner.Distance(p, Rgb(WorldMapLayout.SeaColor)) < 12) < 0.01,
            "the map shows through the chest window");
        var card = WindowRunner.Marked(output, "chest-face");
        // Round the first card's middle the card's face covers the table.
        int woodOnCard = ChestTablePixels.CountNear(chest, card, 30);
        Assert.True(woodOnCard < 100, $"no card at {card}: {woodOnCard} points of the table");

        // Taken: the point is closed and its chest has left the map.
        ImageResult after = WindowRunner.LoadShot(Shot("3-map"));
        Assert.True(WindowRunner.CountNear(after, at, 24, Korv.WorldMapArtGenerator.ChestColor, 16) < 10, "the taken chest is still on the map");
        WindowRunner.AssertNoErrorLine(output);
    }
}
