using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The world map in the real window, moved by scripted input once start-up is over: a mouse drag
/// pans it, the wheel zooms it. The locked second zone (a flat grey rectangle) is found by its
/// pixels and compared with where the layout puts it.
/// </summary>
public sealed class WorldMapWindowTests : IDisposable
{
    private const int InputFrame = 400;
    private static readonly float StartZoom = (PinchZoom.DefaultMinZoom + PinchZoom.DefaultMaxZoom) * 0.5f;
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-map-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (byte, byte, byte) Rgb(Engine.Color c) => ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    /// <summary>The bounding box (pixels from the top-left) of the pixels in the colour.</summary>
    private static (int MinX, int MinY, int MaxX, int MaxY) BoxOf(ImageResult img, Engine.Color colour)
    {
        var want = Rgb(colour);
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < img.Height; y++)
        {
            for (int x = 0; x < img.Width; x++)
            {
                if (WindowRunner.Pixel(img, x, y) != want) continue;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        }
        Assert.True(maxX >= 0, "the colour is not on the screen");
        return (minX, minY, maxX, maxY);
    }

    /// <summary>Where the layout puts the second zone at a zoom, with the camera at the map's centre (720 pixels: 0.9 a unit).</summary>
    private static (float MinX, float MinY, float MaxX, float MaxY) ZoneTwoAt(float zoom)
    {
        float k = 0.9f / zoom;
        var centre = WorldMapLayout.ZonePosition(1, 2);
        return (640 + (centre.X - WorldMapLayout.ZoneWidth / 2f) * k, 360 - (centre.Y + WorldMapLayout.ZoneHeight / 2f) * k,
            640 + (centre.X + WorldMapLayout.ZoneWidth / 2f) * k, 360 - (centre.Y - WorldMapLayout.ZoneHeight / 2f) * k);
    }

    private WindowRunner.Result RunWith(string script, int frames)
    {
        string path = Path.Combine(_dir, "input.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(_dir, 1280, 720, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input-script", path);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        return result;
    }

    [Fact]
    public void A_mouse_drag_pans_the_map_with_the_pointer()
    {
        // Press, move 200 pixels right and 100 down (y counts from the bottom in the script) over
        // 20 frames, hold still until the glide is spent, release.
        var lines = new List<string> { $"{InputFrame} press 600 400" };
        for (int i = 1; i <= 20; i++) lines.Add($"{InputFrame + i} move {600 + i * 10} {400 - i * 5}");
        lines.Add($"{InputFrame + 60} release 800 300");
        var result = RunWith(string.Join('\n', lines), InputFrame + 90);

        var box = BoxOf(result.Image!, WorldMapLayout.LockedLandColor);
        var start = ZoneTwoAt(StartZoom);
        // The zone keeps its size and follows the pointer; the drag's first step (the toolkit's
        // threshold) does not move it, so it lags a little behind.
        Assert.InRange(box.MaxX - box.MinX, start.MaxX - start.MinX - 3, start.MaxX - start.MinX + 3);
        Assert.InRange(box.MinX - start.MinX, 120, 205);
        Assert.InRange(box.MinY - start.MinY, 60, 105);
    }

    [Fact]
    public void The_wheel_zooms_the_map_out_about_the_pointer()
    {
        // Three notches towards the user over the screen's centre.
        var result = RunWith($"{InputFrame} scroll 640 360 -3\n", InputFrame + 30);

        var box = BoxOf(result.Image!, WorldMapLayout.LockedLandColor);
        float zoom = StartZoom + 3 * PinchZoom.WheelStep * PinchZoom.DefaultZoomSpeed;
        var expected = ZoneTwoAt(zoom);
        // Farther away: smaller, and pulled towards the centre the pointer was on.
        Assert.InRange(box.MaxX - box.MinX, expected.MaxX - expected.MinX - 3, expected.MaxX - expected.MinX + 3);
        Assert.InRange(box.MaxY - box.MinY, expected.MaxY - expected.MinY - 3, expected.MaxY - expected.MinY + 3);
        Assert.InRange(box.MinX, expected.MinX - 3, expected.MinX + 3);
        Assert.InRange(box.MinY, expected.MinY - 3, expected.MinY + 3);
        var start = ZoneTwoAt(StartZoom);
        Assert.True(box.MaxX - box.MinX < start.MaxX - start.MinX - 40, "the zone is drawn smaller");
    }
}
