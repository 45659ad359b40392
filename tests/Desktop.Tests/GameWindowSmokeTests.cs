namespace Desktop.Tests;

/// <summary>The game itself in the real window: the logo while the root object starts, then the world map with the profile's zone states.</summary>
public sealed class GameWindowSmokeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-game-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (byte, byte, byte) Rgb(Engine.Color32 c) => (c.R, c.G, c.B);

    private static (byte, byte, byte) Rgb(Engine.Color c) => ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    [Fact]
    public void TheLogoShowsWhileTheGameStarts()
    {
        var result = WindowRunner.Run(_dir, 1280, 720, "--frames", "3");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        var img = result.Image!;
        Assert.Equal(Rgb(Korv.StartScene.LogoBackground), WindowRunner.Pixel(img, 40, 40));
        // The mark sits above the centre.
        Assert.Equal(Rgb(Korv.StartScene.LogoMark), WindowRunner.Pixel(img, 640, 360 - 60));
    }

    [Fact]
    public void AfterStartUpTheWorldMapIsShown()
    {
        // Start-up waits a second of real time, starts the local server and builds the UI.
        var result = WindowRunner.Run(_dir, 1280, 720, "--frames", "240");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        var img = result.Image!;
        // At 720 pixels the UI is 800 units high: 0.9 pixels a unit, from the centre, y up.
        int X(float units) => 640 + (int)MathF.Round(units * 0.9f);
        int Y(float units) => 360 - (int)MathF.Round(units * 0.9f);
        Assert.Equal(Rgb(Korv.UserInterface.WorldMapLayout.SeaColor), WindowRunner.Pixel(img, 20, 20));
        // Inside both zones (centres (-330, -120) and (330, 120)), away from their points: land in
        // the colour of the zone's state as the new profile reports it.
        var land = new[] { Rgb(Korv.UserInterface.WorldMapLayout.LandColor), Rgb(Korv.UserInterface.WorldMapLayout.LockedLandColor) };
        Assert.Contains(WindowRunner.Pixel(img, X(-330 + 100), Y(-120 - 150)), land);
        Assert.Contains(WindowRunner.Pixel(img, X(330 - 200), Y(120 + 120)), land);
        // Between the zones the sea shows again.
        Assert.Equal(Rgb(Korv.UserInterface.WorldMapLayout.SeaColor), WindowRunner.Pixel(img, X(0), Y(-280)));
    }
}
