using Korv;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The hints in the real window: a new player's map hint button is red for the new campaign hint;
/// its tap opens the hint window with the hint's picture drawn, the arrow pages to another hint
/// with another picture, and once the window is closed the button is blue.
/// </summary>
public sealed class HintWindowWindowTests() : WindowTestFolder("korv-hint-window-")
{
    private static (int X, int Y) Marked(string output, string name, int nth = 0) => WindowRunner.MarkedNth(output, name, nth);

    [Fact]
    public void The_red_map_hint_button_opens_the_window_which_pages_its_hints_and_once_closed_leaves_the_button_blue()
    {
        string script = $"""
            1 wait map
            +30 shot {Shot("1-map")}
            +0 mark hud-corner:HintButton
            +1 tap hud-corner:HintButton
            +1 wait hint-close
            +40 shot {Shot("2-window")}
            +0 mark hint-picture
            +1 tap hint-next
            +40 shot {Shot("3-next")}
            +0 mark hint-picture
            +1 tap hint-close
            +40 shot {Shot("4-closed")}
            +0 mark hud-corner:HintButton
            +1 quit
            """;
        string path = Path.Combine(Dir, "hints.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1280, 720, "--input-script", path, "--frames", "3000");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;

        // The plate beside the icon: red while the campaign hint is new.
        (int X, int Y) button = Marked(output, "hud-corner:HintButton");
        int red = WindowRunner.CountNear(Load("1-map"), button, 28, TutorialButton.RedColor, 50);
        Assert.True(red > 300, $"the new hint's button shows {red} red points");
        Assert.True(WindowRunner.CountNear(Load("1-map"), button, 28, TutorialButton.BlueColor, 50) < 20);

        // The picture is drawn art, and paging shows another hint's picture.
        (int X, int Y) picture = Marked(output, "hint-picture");
        var first = Load("2-window");
        var next = Load("3-next");
        int differing = 0;
        for (int dy = -60; dy <= 60; dy += 10)
            for (int dx = -120; dx <= 120; dx += 10)
                if (WindowRunner.Distance(WindowRunner.Pixel(first, picture.X + dx, picture.Y + dy), WindowRunner.Pixel(next, picture.X + dx, picture.Y + dy)) > 30) differing++;
        Assert.True(differing > 20, $"the next hint's picture looks like the first ({differing} points differ)");
        Assert.True(WindowRunner.CountNear(first, picture, 100, Korv.UserInterface.ShellTemplates.WindowColor, 10) < 100, "the picture is the bare window");

        // Closed: the hint was seen, the button turns blue.
        (int X, int Y) after = Marked(output, "hud-corner:HintButton", 1);
        int blue = WindowRunner.CountNear(Load("4-closed"), after, 28, TutorialButton.BlueColor, 50);
        Assert.True(blue > 300, $"the seen hint's button shows {blue} blue points");
        Assert.True(WindowRunner.CountNear(Load("4-closed"), after, 28, TutorialButton.RedColor, 50) < 20);
        WindowRunner.AssertLayoutClean(output, 4);
    }
}
