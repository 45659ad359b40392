namespace Desktop.Tests;

/// <summary>The development tools scene in the window: the keyboard entry and the memory labels.</summary>
public sealed class DevToolsWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-dev-tools-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_keyboard_echoes_the_typed_name_and_hands_it_on_and_the_memory_labels_refresh()
    {
        // At 1280x720 the scene's UI scales 1:1: the button stands at (640, 400) from the bottom left,
        // the echo box round (1155, 125) from the top, the memory labels from (24, 530) down.
        var result = WindowRunner.RunScript(_dir, 1280, 720,
        [
            "10 tap 640 400",
            "+3 type abcdefgh12X .",
            "+3 shot " + WindowRunner.ShotPath(_dir),
            "+2 key Return",
            "+40 quit",
        ], "--scene", "dev-tools");

        Assert.Contains("handed on Handed on: Playerabcd12", result.Output);
        var refreshes = System.Text.RegularExpressions.Regex.Match(result.Output, @"memory refreshes (\d+) ([0-9.,]+) UsedHeap");
        Assert.True(refreshes.Success && int.Parse(refreshes.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 2, result.Output);

        var img = result.Image!;
        int red = WindowRunner.CountNear(img, (1155, 125), 60, Engine.Color.Red, 90);
        Assert.True(red > 20, $"the echo box should show the name in red, found {red} red pixels");
        int memory = WindowRunner.CountNear(img, (110, 605), 90, new Engine.Color(0.7f, 0.9f, 0.7f, 1f), 60);
        Assert.True(memory > 40, $"the memory labels should be drawn, found {memory} pixels of their colour");
    }
}
