using Microsoft.Data.Sqlite;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The base of a window test: a temporary folder of its own for the run's data, script and
/// screenshots, deleted after the test (kept, its path printed, while <c>KORV_KEEP</c> is set), and
/// the helpers that read the screenshots and the marked points of a run back.
/// </summary>
public abstract class WindowTestFolder : IDisposable
{
    /// <summary>A new folder under the temporary folder whose name starts with <paramref name="prefix"/>.</summary>
    protected WindowTestFolder(string prefix) => Dir = Directory.CreateTempSubdirectory(prefix).FullName;

    /// <summary>The test's folder.</summary>
    protected string Dir { get; }

    /// <summary>Whether the folders are kept after the tests, for a look at their shots and logs.</summary>
    protected static bool KeepFolders => Environment.GetEnvironmentVariable("KORV_KEEP") is not null;

    public void Dispose()
    {
        // A test that read the run's server database leaves pooled connections holding its file open.
        SqliteConnection.ClearAllPools();
        if (KeepFolders) Console.WriteLine("kept " + Dir);
        else Directory.Delete(Dir, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Runs the game in a 1280 x 720 window on the script, saved as <paramref name="name"/>.txt in the
    /// folder, with the arguments (the frame limit among them); fails unless the game exits with 0.
    /// </summary>
    private protected WindowRunner.Result RunScriptFile(string name, string script, params string[] args) => RunScriptFile(name, 1280, 720, script, args);

    /// <summary>The same in a window of the given size.</summary>
    private protected WindowRunner.Result RunScriptFile(string name, int width, int height, string script, params string[] args)
    {
        string path = Path.Combine(Dir, name + ".txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, width, height, ["--input-script", path, .. args]);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        return result;
    }

    /// <summary>Where a script's <c>shot</c> step of that name saves its screenshot.</summary>
    protected string Shot(string name) => Path.Combine(Dir, name + ".png");

    /// <summary>The screenshot of that name; fails the test when the run saved none.</summary>
    protected ImageResult Load(string name) => WindowRunner.LoadShot(Shot(name));

    /// <summary>The first point the run marked under that name, as screenshot pixels (y down).</summary>
    protected static (int X, int Y) Marked(string output, string name) => WindowRunner.Marked(output, name);

    /// <summary>Whether a pixel of the square of that half side round the point is within 30 of the colour.</summary>
    protected static bool Near(ImageResult image, (int X, int Y) at, Engine.Color color, int radius = 4) =>
        WindowRunner.CountNear(image, at, radius, color, 30) > 0;

    /// <summary>How many pixels of the square of that half side round a point differ by more than 30 between two shots.</summary>
    protected static int Changed(ImageResult a, ImageResult b, (int X, int Y) at, int half) => WindowRunner.CountChanged(a, b, at, half);

    /// <summary>The pixels of the square of that half side round a point (screenshot pixels, y down), cut at the shot's edges.</summary>
    protected static IEnumerable<(byte R, byte G, byte B)> Around(ImageResult image, (int X, int Y) at, int radius) => WindowRunner.PixelsAround(image, at, radius);
}
