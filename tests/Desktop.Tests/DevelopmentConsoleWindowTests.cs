namespace Desktop.Tests;

/// <summary>The development console in the window, over the game's start.</summary>
public sealed class DevelopmentConsoleWindowTests() : WindowTestFolder("korv-dev-console-")
{
    [Fact]
    public void An_error_logged_twice_is_listed_once_in_red_over_the_upper_half()
    {
        var result = WindowRunner.RunScript(Dir, 1280, 720,
        [
            "300 dev nosuch-command",
            "+5 dev nosuch-command",
            "+20 shot " + WindowRunner.ShotPath(Dir),
            "+1 quit",
        ], "--dev-console");

        Assert.Contains("development console 1", result.Output);
        var img = result.Image!;
        // The message's red text at the top left, and the window's dark back over the upper half only.
        int red = WindowRunner.CountNear(img, (150, 48), 140, Engine.Color.Red, 90);
        Assert.True(red > 100, $"the error should be listed in red, found {red} red pixels");
        int dark = WindowRunner.CountNear(img, (900, 200), 20, new Engine.Color(0.02f, 0.02f, 0.03f, 1f), 30);
        Assert.True(dark > 1000, $"the console's back should cover the upper half, found {dark} dark pixels");
    }
}
