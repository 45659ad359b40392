using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>The world map as start-up leaves it, shown once for all the tests that move it.</summary>
public sealed class WorldMapWindowBaseline : IDisposable
{
    public const int Frames = WorldMapWindowTests.InputFrame + 90;
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-map-baseline-").FullName;
    private readonly Lazy<(int MinX, int MinY, int MaxX, int MaxY)> _clouds;

    public WorldMapWindowBaseline() => _clouds = new(() =>
    {
        var result = WindowRunner.Run(_dir, 1280, 720, "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        return WorldMapWindowTests.BoxOf(result.Image!, WorldMapLayout.LockedLandColor);
    });

    /// <summary>Where the clouds over the locked second zone are on the screen before any input.</summary>
    public (int MinX, int MinY, int MaxX, int MaxY) Clouds => _clouds.Value;

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}

/// <summary>
/// The world map in the real window, moved by scripted input once start-up is over: a mouse drag
/// pans it, the wheel zooms it. The clouds over the locked second zone (one flat colour) are found
/// by their pixels and compared with where they were before.
/// </summary>
public sealed class WorldMapWindowTests(WorldMapWindowBaseline baseline) : IClassFixture<WorldMapWindowBaseline>, IDisposable
{
    public const int InputFrame = 400;
    private static readonly float StartZoom = (PinchZoom.DefaultMinZoom + PinchZoom.DefaultMaxZoom) * 0.5f;
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-map-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (byte, byte, byte) Rgb(Engine.Color c) => ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    /// <summary>The bounding box (pixels from the top-left) of the pixels in the colour.</summary>
    public static (int MinX, int MinY, int MaxX, int MaxY) BoxOf(ImageResult img, Engine.Color colour)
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

    private WindowRunner.Result RunWith(string script)
    {
        string path = Path.Combine(_dir, "input.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(_dir, 1280, 720, "--frames", WorldMapWindowBaseline.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input-script", path);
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
        var box = BoxOf(RunWith(string.Join('\n', lines)).Image!, WorldMapLayout.LockedLandColor);

        var start = baseline.Clouds;
        // The zone keeps its size and follows the pointer; the drag's first step (the toolkit's
        // threshold) does not move it, so it lags a little behind.
        Assert.InRange(box.MaxX - box.MinX, start.MaxX - start.MinX - 2, start.MaxX - start.MinX + 2);
        Assert.InRange(box.MaxY - box.MinY, start.MaxY - start.MinY - 2, start.MaxY - start.MinY + 2);
        Assert.InRange(box.MinX - start.MinX, 120, 205);
        Assert.InRange(box.MinY - start.MinY, 60, 105);
    }

    [Fact]
    public void The_wheel_zooms_the_map_out_about_the_pointer()
    {
        // Three notches towards the user over the screen's centre.
        var box = BoxOf(RunWith($"{InputFrame} scroll 640 360 -3\n").Image!, WorldMapLayout.LockedLandColor);

        float zoom = StartZoom + 3 * PinchZoom.WheelStep * PinchZoom.DefaultZoomSpeed;
        float shrink = StartZoom / zoom;
        var start = baseline.Clouds;
        // Farther away: smaller by the zoom's ratio, and pulled towards the centre the pointer was on.
        Assert.InRange(box.MaxX - box.MinX, (start.MaxX - start.MinX) * shrink - 4, (start.MaxX - start.MinX) * shrink + 4);
        Assert.InRange(box.MaxY - box.MinY, (start.MaxY - start.MinY) * shrink - 4, (start.MaxY - start.MinY) * shrink + 4);
        float Centre(int min, int max) => (min + max) * 0.5f;
        Assert.InRange(Centre(box.MinX, box.MaxX) - 640, (Centre(start.MinX, start.MaxX) - 640) * shrink - 4, (Centre(start.MinX, start.MaxX) - 640) * shrink + 4);
        Assert.InRange(Centre(box.MinY, box.MaxY) - 360, (Centre(start.MinY, start.MaxY) - 360) * shrink - 4, (Centre(start.MinY, start.MaxY) - 360) * shrink + 4);
    }
}
