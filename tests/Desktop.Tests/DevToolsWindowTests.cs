namespace Desktop.Tests;

/// <summary>The development tools scene in the window: the keyboard entry and the memory labels.</summary>
public sealed class DevToolsWindowTests() : WindowTestFolder("korv-dev-tools-")
{
    [Fact]
    public void The_keyboard_echoes_the_typed_name_and_hands_it_on_and_the_memory_labels_refresh()
    {
        // At 1280x720 the scene's UI scales 1:1: the button stands at (640, 400) from the bottom left,
        // the echo box round (1155, 125) from the top, the memory labels from (24, 530) down.
        var result = WindowRunner.RunScript(Dir, 1280, 720,
        [
            "10 tap 640 400",
            "+3 type abcdefgh12X .",
            "+3 shot " + WindowRunner.ShotPath(Dir),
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
        // The letters of the name went to the entry, not to the award row.
        Assert.Contains("award state 0, cards shown 4", result.Output);
    }

    [Fact]
    public void The_keys_d_and_a_step_the_award_row_lighting_the_card_of_its_state()
    {
        // At 1280x720 the award's cards stand in a row from (820, 610) from the top, 80 pixels apart.
        var result = WindowRunner.RunScript(Dir, 1280, 720,
        [
            "10 key D",
            "+3 key D",
            "+3 key D",
            "+3 key A",
            "+5 shot " + WindowRunner.ShotPath(Dir),
            "+1 quit",
        ], "--scene", "dev-tools");

        Assert.Contains("award state 2, cards shown 4", result.Output);
        var img = result.Image!;
        var lit = Korv.DevToolsScene.LitCardColor;
        int second = WindowRunner.CountNear(img, (900, 610), 28, lit, 40);
        int first = WindowRunner.CountNear(img, (820, 610), 28, lit, 40);
        Assert.True(second > 300 && first < 50, $"the second card should be lit and the first not, found {second} and {first} lit pixels");
    }
}
