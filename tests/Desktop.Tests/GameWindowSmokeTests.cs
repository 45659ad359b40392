namespace Desktop.Tests;

/// <summary>The game itself in the real window: the logo while the root object starts, then the world map with the profile's zone states.</summary>
public sealed class GameWindowSmokeTests() : WindowTestFolder("korv-game-window-")
{
    private static (byte, byte, byte) Rgb(Engine.Color32 c) => (c.R, c.G, c.B);

    private static (byte, byte, byte) Rgb(Engine.Color c) => WindowRunner.Rgb(c);

    [Fact]
    public void TheLogoShowsWhileTheGameStarts()
    {
        // The third frame of the process (a run's frame count starts once start-up is over: the script's frames do not wait).
        var img = WindowRunner.RunScript(Dir, 1280, 720, [$"3 shot {WindowRunner.ShotPath(Dir)}", "+1 quit"]).Image!;
        Assert.Equal(Rgb(Korv.StartScene.LogoBackground), WindowRunner.Pixel(img, 40, 40));
        // The mark sits above the centre.
        Assert.Equal(Rgb(Korv.StartScene.LogoMark), WindowRunner.Pixel(img, 640, 360 - 60));
    }

    [Fact]
    public void AfterStartUpTheWorldMapIsShown()
    {
        // Start-up waits a second, starts the local server and builds the UI; the map's HUD then
        // makes its entry.
        var img = WindowRunner.RunScript(Dir, 1280, 720, ["1 wait map", $"+{WorldMapWindowTests.Settle} shot {WindowRunner.ShotPath(Dir)}", "+1 quit"]).Image!;
        // At 720 pixels the UI is 800 units high: 0.9 pixels a unit; the map camera starts at the
        // map's centre at the middle of its zoom range, so a map unit is 0.9 / zoom pixels.
        float zoom = (Korv.UserInterface.PinchZoom.DefaultMinZoom + Korv.UserInterface.PinchZoom.DefaultMaxZoom) * 0.5f;
        int X(float units) => 640 + (int)MathF.Round(units * 0.9f / zoom);
        int Y(float units) => 360 - (int)MathF.Round(units * 0.9f / zoom);
        var sea = Rgb(Korv.UserInterface.WorldMapLayout.SeaColor);
        // The sea is shaded (deeper out to its edges, mottled, with light crests), so most of a patch of it is read
        // within a few steps of its colour.
        Assert.True(WindowRunner.CountNear(img, (X(-900), Y(250)), 10, Korv.UserInterface.WorldMapLayout.SeaColor, 24) > 441 / 2, "no sea off the islands");
        float zx = Korv.UserInterface.WorldMapLayout.ZoneSpacing / 2f, zy = Korv.UserInterface.WorldMapLayout.ZoneRise;
        // The start zone (centre (-360, -120)) is open: its island's meadow ground shows (most of a patch of it,
        // between its flowers and soft patches); the second zone's (centre (360, 120)) is still covered by its clouds.
        var meadow = Korv.WorldMapArtGenerator.IslandColours(Korv.Biome.Meadow).Ground;
        Assert.True(WindowRunner.CountNear(img, (X(-zx + 100), Y(-zy - 40)), 10, meadow, 24) > 441 / 3, "no meadow ground on the start zone");
        Assert.Equal(Rgb(Korv.UserInterface.WorldMapLayout.LockedLandColor), WindowRunner.Pixel(img, X(zx - 120), Y(zy)));
        // Between the zones the sea shows again.
        Assert.True(WindowRunner.CountNear(img, (X(0), Y(-280)), 10, Korv.UserInterface.WorldMapLayout.SeaColor, 24) > 441 / 2, "no sea between the zones");
        // The first story point is open: its marker (the first of the zone's four points) in the open colour, read
        // beside the story mark that stands in its middle.
        var first = Korv.UserInterface.WorldMapLayout.PointPosition(0, 4);
        Assert.Equal(Rgb(Korv.UserInterface.WorldMapLayout.PointColor), WindowRunner.Pixel(img, X(-zx + first.X - 34), Y(-zy + first.Y)));
        // The map HUD's top info panel sits at the top edge.
        Assert.Equal(Rgb(Korv.UserInterface.WorldMapLayout.HudColor), WindowRunner.Pixel(img, 640, 20));
        // Read from the picture alone: the panel stands on the top edge right of the player's badge, its
        // middle 90 units (81 pixels) right of the screen's, 720 units (648 pixels) wide less its rims, and its
        // counters carry text (a new player's Lumen, premium and keys). Its own colour begins under its rim, its
        // inner rim and the lit band under its top edge (8 of the plate's pixels, 7 of the screen's).
        var hud = Rgb(Korv.UserInterface.WorldMapLayout.HudColor);
        var panel = ScreenRegions.Box(img, new ScreenRegions.Area(0, 0, 1280, 100), p => p == hud);
        Assert.True(panel is { } b && b.MinY <= 9 && Math.Abs((b.MinX + b.MaxX) / 2 - 721) <= 4 && Math.Abs(b.MaxX - b.MinX + 1 - 648) <= 8, $"panel {panel}");
        static bool Text((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200 && p.B > 200;
        foreach (int centre in new[] { 640 - 180, 640 + 180, 640 + 342 })
            Assert.True(ScreenRegions.Share(img, new ScreenRegions.Area(centre - 60, 5, centre + 60, 55), Text) > 0.003, $"counter text at {centre}");
    }
}
