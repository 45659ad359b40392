using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// Starts the real desktop executable in a window, under Xvfb when no display is set, and reads
/// back the screenshot it saves.
/// </summary>
internal static class WindowRunner
{
    public sealed record Result(int ExitCode, string Output, ImageResult? Image);

    public static string DesktopDll
    {
        get
        {
            var local = Path.Combine(AppContext.BaseDirectory, "Desktop.dll");
            if (File.Exists(local)) return local;
            throw new FileNotFoundException($"Desktop.dll not found beside the tests in {AppContext.BaseDirectory}");
        }
    }

    /// <summary>Runs the executable with the given arguments plus a screenshot path, and loads the PNG.</summary>
    public static Result Run(string workDir, int width, int height, params string[] args)
    {
        string shot = Path.Combine(workDir, "shot.png");
        var all = new List<string> { DesktopDll, "--size", $"{width}x{height}", "--screenshot", shot, "--data-dir", Path.Combine(workDir, "data") };
        all.AddRange(args);

        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            var xvfb = FindOnPath("xvfb-run")
                ?? throw new InvalidOperationException("No display and no xvfb-run: install Xvfb (apt-get install xvfb xauth) to run the window tests");
            psi.FileName = xvfb;
            foreach (var a in new[] { "-a", "-s", $"-screen 0 {width + 64}x{height + 64}x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
        }
        foreach (var a in all) psi.ArgumentList.Add(a);

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The desktop executable did not finish within 120 s");
        }
        string output = stdout.Result + stderr.Result;
        ImageResult? image = null;
        if (File.Exists(shot))
        {
            using var s = File.OpenRead(shot);
            image = ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
        }
        return new Result(p.ExitCode, output, image);
    }

    /// <summary>Runs the executable without a window on the data folder under the work folder; returns its exit code and output.</summary>
    public static (int ExitCode, string Output) RunHeadless(string workDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopDll, "--headless", "--data-dir", Path.Combine(workDir, "data") }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The desktop executable did not finish within 120 s");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    public static (byte R, byte G, byte B) Pixel(ImageResult img, int x, int yFromTop)
    {
        int i = (yFromTop * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    /// <summary>
    /// The pixel at a point the scene printed as "point NAME x y" (window pixels, y up from the
    /// bottom row); the point must be printed and lie inside the screenshot.
    /// </summary>
    public static (byte R, byte G, byte B) PixelAtPoint(Result result, string name)
    {
        var img = result.Image!;
        var m = Regex.Match(result.Output, $@"point {name} (-?\d+) (-?\d+)");
        Assert.True(m.Success, $"no point {name}: {result.Output}");
        int x = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        int yUp = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.InRange(x, 0, img.Width - 1);
        Assert.InRange(yUp, 0, img.Height - 1);
        return Pixel(img, x, img.Height - 1 - yUp);
    }

    /// <summary>
    /// The pixels of the square of the given half side around a printed point (see
    /// <see cref="PixelAtPoint"/>), for things smaller than their printed centre is exact.
    /// </summary>
    public static IEnumerable<(byte R, byte G, byte B)> PixelsAroundPoint(Result result, string name, int radius)
    {
        PixelAtPoint(result, name);
        var img = result.Image!;
        var m = Regex.Match(result.Output, $@"point {name} (-?\d+) (-?\d+)");
        int x = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        int y = img.Height - 1 - int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        for (int dy = -radius; dy <= radius; dy++)
        {
            for (int dx = -radius; dx <= radius; dx++)
            {
                int px = Math.Clamp(x + dx, 0, img.Width - 1), py = Math.Clamp(y + dy, 0, img.Height - 1);
                yield return Pixel(img, px, py);
            }
        }
    }

    /// <summary>How far apart two colours are: the sum of their channel differences.</summary>
    public static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
