using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The world map as start-up leaves it, shown once for all the tests that move it: its run starts
/// with the first of them and goes on beside their own runs.
/// </summary>
public static class WorldMapWindowBaseline
{
    private static readonly Lazy<Task<(int MinX, int MinY, int MaxX, int MaxY)>> Run = new(() => Task.Run(() =>
    {
        string dir = Directory.CreateTempSubdirectory("korv-map-baseline-").FullName;
        try
        {
            // The same frames as the tests' runs, without their input.
            return WorldMapWindowTests.BoxOf(WindowRunner.RunScript(dir, 1280, 720, WorldMapWindowTests.Script(dir, [], 90)).Image!, WorldMapLayout.LockedLandColor);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }));

    /// <summary>Starts the run, if no test did yet.</summary>
    public static void Start() => _ = Run.Value;

    /// <summary>Where the clouds over the locked second zone are on the screen before any input.</summary>
    public static Task<(int MinX, int MinY, int MaxX, int MaxY)> Clouds => Run.Value;
}

/// <summary>
/// The world map in the real window, moved by scripted input once start-up is over: a mouse drag
/// pans it, the wheel zooms it. The clouds over the locked second zone (one flat colour) are found
/// by their pixels and compared with where they were before.
/// </summary>
public sealed class WorldMapWindowTests : IDisposable
{
    /// <summary>Frames from the map's first showing to the first input: its HUD has made its entry.</summary>
    public const int Settle = 120;
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-map-window-").FullName;

    public WorldMapWindowTests() => WorldMapWindowBaseline.Start();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (byte, byte, byte) Rgb(Engine.Color c) => WindowRunner.Rgb(c);

    /// <summary>The bounding box (pixels from the top-left) of the pixels in the colour.</summary>
    /// <summary>The box of the largest connected patch of the colour: one zone's clouds, with other zones' farther off.</summary>
    public static (int MinX, int MinY, int MaxX, int MaxY) BoxOf(ImageResult img, Engine.Color colour)
    {
        var want = Rgb(colour);
        return BoxOf(img.Width, img.Height, (x, y) => WindowRunner.Pixel(img, x, y) == want);
    }

    /// <summary>The same of a picture of <paramref name="width"/> by <paramref name="height"/> whose pixels <paramref name="ofColour"/> tells (x, y from the top left).</summary>
    public static (int MinX, int MinY, int MaxX, int MaxY) BoxOf(int width, int height, Func<int, int, bool> ofColour)
    {
        var seen = new bool[width * height];
        (int MinX, int MinY, int MaxX, int MaxY) best = (int.MaxValue, int.MaxValue, -1, -1);
        int bestCount = 0;
        var stack = new Stack<(int X, int Y)>();
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                if (seen[y * width + x] || !ofColour(x, y)) continue;
                int minX = x, minY = y, maxX = x, maxY = y, count = 0;
                seen[y * width + x] = true;
                stack.Push((x, y));
                while (stack.Count > 0)
                {
                    var (px, py) = stack.Pop();
                    count++;
                    minX = Math.Min(minX, px); maxX = Math.Max(maxX, px); minY = Math.Min(minY, py); maxY = Math.Max(maxY, py);
                    foreach (var (nx, ny) in new[] { (px + 1, py), (px - 1, py), (px, py + 1), (px, py - 1) })
                    {
                        if (nx < 0 || ny < 0 || nx >= width || ny >= height || seen[ny * width + nx]) continue;
                        if (!ofColour(nx, ny)) continue;
                        seen[ny * width + nx] = true;
                        stack.Push((nx, ny));
                    }
                }
                if (count > bestCount)
                {
                    bestCount = count;
                    best = (minX, minY, maxX, maxY);
                }
            }
        }
        Assert.True(bestCount > 0, "the colour is not on the screen");
        return best;
    }

    /// <summary>
    /// A script that waits for the map, lets it settle, plays the steps (each "+N ACTION ARGS"),
    /// and saves the screenshot the given frames after the last of them.
    /// </summary>
    public static IEnumerable<string> Script(string dir, IEnumerable<string> steps, int shotAfter)
    {
        var lines = new List<string> { "1 wait map" };
        int pending = Settle;
        foreach (string step in steps)
        {
            string[] parts = step.Split(' ', 2);
            lines.Add($"+{pending + int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture)} {parts[1]}");
            pending = 0;
        }
        lines.Add($"+{pending + shotAfter} shot {WindowRunner.ShotPath(dir)}");
        lines.Add("+1 quit");
        return lines;
    }

    internal static WindowRunner.Result RunWith(string dir, IEnumerable<string> steps, int shotAfter) => WindowRunner.RunScript(dir, 1280, 720, Script(dir, steps, shotAfter));

    [Fact]
    public async Task A_mouse_drag_pans_the_map_with_the_pointer()
    {
        // Press, move 180 pixels right and 90 down (y counts from the bottom in the script) over
        // 18 frames, hold still until the glide is spent, release.
        var lines = new List<string> { "+0 press 600 400" };
        for (int i = 1; i <= 18; i++) lines.Add($"+1 move {600 + i * 10} {400 - i * 5}");
        lines.Add("+40 release 780 310");
        var box = BoxOf(RunWith(_dir, lines, 30).Image!, WorldMapLayout.LockedLandColor);

        var start = await WorldMapWindowBaseline.Clouds;
        // The zone keeps its size and follows the pointer the whole way, its first step (past the
        // toolkit's threshold) too: the point pressed on stays under the pointer.
        Assert.InRange(box.MaxX - box.MinX, start.MaxX - start.MinX - 2, start.MaxX - start.MinX + 2);
        Assert.InRange(box.MaxY - box.MinY, start.MaxY - start.MinY - 2, start.MaxY - start.MinY + 2);
        Assert.InRange(box.MinX - start.MinX, 178, 184);
        Assert.InRange(box.MinY - start.MinY, 88, 92);
    }
}

/// <summary>
/// The world map's wheel zoom in the real window, in a class of its own so that its run goes on
/// beside the drag's: the locked zone's clouds shrink about the pointer.
/// </summary>
public sealed class WorldMapWheelWindowTests : IDisposable
{
    private static readonly float StartZoom = (PinchZoom.DefaultMinZoom + PinchZoom.DefaultMaxZoom) * 0.5f;
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-map-wheel-window-").FullName;

    public WorldMapWheelWindowTests() => WorldMapWindowBaseline.Start();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task The_wheel_zooms_the_map_out_about_the_pointer()
    {
        // Three notches towards the user over the screen's centre.
        var box = WorldMapWindowTests.BoxOf(WorldMapWindowTests.RunWith(_dir, ["+0 scroll 640 360 -3"], 90).Image!, WorldMapLayout.LockedLandColor);

        float zoom = StartZoom + 3 * PinchZoom.WheelStep * PinchZoom.DefaultZoomSpeed;
        float shrink = StartZoom / zoom;
        var start = await WorldMapWindowBaseline.Clouds;
        // Farther away: smaller by the zoom's ratio, and pulled towards the centre the pointer was on.
        Assert.InRange(box.MaxX - box.MinX, (start.MaxX - start.MinX) * shrink - 4, (start.MaxX - start.MinX) * shrink + 4);
        Assert.InRange(box.MaxY - box.MinY, (start.MaxY - start.MinY) * shrink - 4, (start.MaxY - start.MinY) * shrink + 4);
        float Centre(int min, int max) => (min + max) * 0.5f;
        Assert.InRange(Centre(box.MinX, box.MaxX) - 640, (Centre(start.MinX, start.MaxX) - 640) * shrink - 4, (Centre(start.MinX, start.MaxX) - 640) * shrink + 4);
        Assert.InRange(Centre(box.MinY, box.MaxY) - 360, (Centre(start.MinY, start.MaxY) - 360) * shrink - 4, (Centre(start.MinY, start.MaxY) - 360) * shrink + 4);
    }
}
