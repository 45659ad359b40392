using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The base of a window test: a temporary folder of its own for the run's data, script and
/// screenshots, deleted after the test, and the helpers that read the screenshots and the marked
/// points of a run back.
/// </summary>
public abstract class WindowTestFolder : IDisposable
{
    /// <summary>A new folder under the temporary folder whose name starts with <paramref name="prefix"/>.</summary>
    protected WindowTestFolder(string prefix) => Dir = Directory.CreateTempSubdirectory(prefix).FullName;

    /// <summary>The test's folder.</summary>
    protected string Dir { get; }

    public void Dispose()
    {
        Directory.Delete(Dir, recursive: true);
        GC.SuppressFinalize(this);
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
}
