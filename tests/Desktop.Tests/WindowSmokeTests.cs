namespace Desktop.Tests;

/// <summary>Drives the real window: the scene is drawn where the camera says it should be.</summary>
public sealed class WindowSmokeTests() : WindowTestFolder("korv-window-")
{
    [Fact]
    public void PrimitivesAppearWhereTheCameraProjectsThem()
    {
        // Orthographic camera, half height 5 world units, on a 320x240 window: one unit is 24 px,
        // so x = -3 lands at pixel column 160 - 72 = 88 and x = +3 at 232; y = 0 at row 120.
        string scene = Path.Combine(Dir, "scene.json");
        File.WriteAllText(scene, """
            {
              "camera": { "position": [0, 0, -10], "orthographicSize": 5, "background": "000000" },
              "objects": [
                { "name": "left", "primitive": "Cube", "position": [-3, 0, 0], "scale": [2, 2, 2], "color": "FF0000", "shader": "Unlit" },
                { "name": "right", "primitive": "Sphere", "position": [3, 0, 0], "scale": [2, 2, 2], "color": "0000FF" },
                { "name": "top", "primitive": "Cube", "position": [0, 3.5, 0], "scale": [1, 1, 1], "color": "00FF00", "shader": "Unlit" }
              ]
            }
            """);

        var result = WindowRunner.Run(Dir, 320, 240, "--frames", "5", "--scene-file", scene);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        Assert.NotNull(result.Image);
        var img = result.Image!;
        Assert.Equal((320, 240), (img.Width, img.Height));

        Assert.Equal((255, 0, 0), WindowRunner.Pixel(img, 88, 120));
        Assert.Equal((0, 255, 0), WindowRunner.Pixel(img, 160, 120 - 84));
        var (r, g, b) = WindowRunner.Pixel(img, 232, 120);
        Assert.True(b > 60 && r < 30 && g < 30, $"lit sphere should be blue, got ({r}, {g}, {b})");
        // Between the shapes and in the corners only the background shows.
        Assert.Equal((0, 0, 0), WindowRunner.Pixel(img, 160, 120));
        Assert.Equal((0, 0, 0), WindowRunner.Pixel(img, 5, 5));
        // Left of the red cube's edge (x = -4, column 64) is background again; just inside it is red.
        Assert.Equal((0, 0, 0), WindowRunner.Pixel(img, 60, 120));
        Assert.Equal((255, 0, 0), WindowRunner.Pixel(img, 68, 120));
    }

    [Fact]
    public void ABadSceneFileIsReportedAndNothingRuns()
    {
        string scene = Path.Combine(Dir, "bad.json");
        File.WriteAllText(scene, """{ "objects": [ { "primitive": "Teapot" } ] }""");
        var result = WindowRunner.Run(Dir, 320, 240, "--frames", "1", "--scene-file", scene);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("unknown primitive 'Teapot'", result.Output);
        Assert.Null(result.Image);
    }
}
