namespace Desktop.Tests;

/// <summary>The game itself in the real window: the logo while the root object starts, then the world map.</summary>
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
        Assert.Equal(Rgb(Korv.UserInterface.WorldMapData.SeaColor), WindowRunner.Pixel(img, 20, 20));
        // Inside the harbour zone (centre -330, -110), away from its points.
        Assert.Equal(Rgb(Korv.UserInterface.WorldMapData.LandColor), WindowRunner.Pixel(img, X(-330 + 100), Y(-110 - 150)));
        // The harbour's landing point (-160, -70 within the zone).
        Assert.Equal(Rgb(Korv.UserInterface.WorldMapData.PointColor), WindowRunner.Pixel(img, X(-330 - 160), Y(-110 - 70)));
    }
}
