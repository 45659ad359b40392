using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Ui.Samples;

namespace Desktop.Tests;

/// <summary>The UI toolkit in the real window: drawn where laid out, clicked through the input path.</summary>
public sealed class UiWindowSmokeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-ui-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void SampleScreenDrawsItsWidgetsAndAnswersAClickAndADrag()
    {
        // At 1280x720 the sample's UI root scales 1:1 and centres the panel, so layout units are
        // pixels from the window centre (640, 360), y up. The button sits at (0, 10), the list's
        // cells at y = -170 with the grid's first cell centre at x = -230.
        string script = Path.Combine(_dir, "input.txt");
        File.WriteAllLines(script,
        [
            "5 tap 640 370",            // the button
            "12 press 700 190",          // drag the list to the left
            "13 move 660 190",
            "14 move 600 190",
            "15 move 540 190",
            "16 release 540 190",
        ]);

        var result = WindowRunner.Run(_dir, 1280, 720, "--scene", "ui-sample", "--frames", "40", "--input-script", script);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        Assert.Contains("button clicked 1", result.Output);
        var scrolled = Regex.Match(result.Output, @"list scrolled (-?[0-9.]+)");
        Assert.True(scrolled.Success, result.Output);
        Assert.True(float.Parse(scrolled.Groups[1].Value, CultureInfo.InvariantCulture) > 50f, $"the list should have moved left: {result.Output}");

        var img = result.Image!;
        static (byte, byte, byte) Rgb(Engine.Color32 c) => (c.R, c.G, c.B);
        int Row(int yUp) => 720 - 1 - yUp;

        // Frame: border at its left edge, fill inside; outside the panel the clear colour.
        Assert.Equal(Rgb(UiSampleScene.FrameBorderColor), WindowRunner.Pixel(img, 322, Row(360)));
        Assert.Equal(Rgb(UiSampleScene.FrameFillColor), WindowRunner.Pixel(img, 340, Row(300)));
        Assert.Equal((0, 0, 0), WindowRunner.Pixel(img, 100, Row(360)));
        // Button body, left of its caption.
        Assert.Equal(Rgb(UiSampleScene.ButtonColor), WindowRunner.Pixel(img, 530, Row(370)));
        // Cells are clipped to the list: right of the clip region the frame fill shows again.
        Assert.Equal(Rgb(UiSampleScene.FrameFillColor), WindowRunner.Pixel(img, 935, Row(190)));
        // Text was drawn: the caption row has dark glyph pixels, not only the button colour.
        int dark = 0;
        for (int x = 540; x < 740; x++)
        {
            var (r, g, b) = WindowRunner.Pixel(img, x, Row(370));
            if (r < 80 && g < 80 && b < 80) dark++;
        }
        Assert.True(dark > 5, $"the button caption should be drawn, found {dark} dark pixels");
    }
}
