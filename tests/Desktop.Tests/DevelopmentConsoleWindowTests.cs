namespace Desktop.Tests;

/// <summary>The development console in the window, over the game's start.</summary>
public sealed class DevelopmentConsoleWindowTests() : WindowTestFolder("korv-dev-console-")
{
    [Fact]
    public void An_error_logged_twice_is_listed_once_in_red_over_the_upper_half()
    {
        // The commands run once the map stands, however long the start takes.
        var result = WindowRunner.RunScript(Dir, 1280, 720,
        [
            "1 wait map",
            "+0 dev nosuch-command",
            "+5 dev nosuch-command",
            "+20 shot " + WindowRunner.ShotPath(Dir),
            "+1 quit",
        ], "--dev-console");

        Assert.Single(Listed(result.Output), l => l.Contains("nosuch-command", StringComparison.Ordinal));
        var img = result.Image!;
        // The message's red text at the top left, and the window's dark back over the upper half only.
        int red = WindowRunner.CountNear(img, (150, 48), 140, Engine.Color.Red, 90);
        Assert.True(red > 100, $"the error should be listed in red, found {red} red pixels");
        int dark = WindowRunner.CountNear(img, (900, 200), 20, new Engine.Color(0.02f, 0.02f, 0.03f, 1f), 30);
        Assert.True(dark > 1000, $"the console's back should cover the upper half, found {dark} dark pixels");
    }

    // An error of the process's first moments: a damaged preferences file read right at the start, a damaged device
    // identifier read on a pool thread while the design tables are built; the console, made once they stand, lists it.
    [Theory]
    [InlineData(Engine.Preferences.FileName, "Preferences file ")]
    [InlineData(Engine.Application.DeviceIdFileName, "The device identifier file ")]
    public void An_error_logged_before_the_map_is_listed(string file, string logged)
    {
        string data = Directory.CreateDirectory(Path.Combine(Dir, "data")).FullName;
        File.WriteAllText(Path.Combine(data, file), "not what the game wrote");

        var (code, output) = WindowRunner.RunHeadless(Dir, "--dev-console", "--frames", "30");

        Assert.True(code == 0, $"exit code {code}: {output}");
        string line = Assert.Single(Listed(output), l => l.Contains(logged, StringComparison.Ordinal));
        Assert.Contains("is damaged", line);
    }

    // The messages the console listed, as an unattended run prints them at its end (each in a line after their count).
    private static List<string> Listed(string output)
    {
        var lines = output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        int count = lines.FindIndex(l => l.StartsWith("development console ", StringComparison.Ordinal) && !l.StartsWith("development console:", StringComparison.Ordinal));
        Assert.True(count >= 0, "the run printed no console count: " + output);
        var listed = lines.Where(l => l.StartsWith("development console: ", StringComparison.Ordinal)).ToList();
        Assert.Equal("development console " + listed.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), lines[count]);
        return listed;
    }
}
