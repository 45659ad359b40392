using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Ui.Samples;

namespace Desktop.Tests;

/// <summary>The UI toolkit in the real window: drawn where laid out, clicked through the input path.</summary>
public sealed class UiWindowSmokeTests() : WindowTestFolder("korv-ui-window-")
{
    [Fact]
    public void SampleScreenDrawsItsWidgetsAndAnswersAClickAndADrag()
    {
        // At 1280x720 the sample's UI root scales 1:1 and centres the panel, so layout units are
        // pixels from the window centre (640, 360), y up. The button sits at (0, 10), the list's
        // cells at y = -170 with the grid's first cell centre at x = -230.
        string script = Path.Combine(Dir, "input.txt");
        File.WriteAllLines(script,
        [
            "5 tap 640 370",            // the button
            "12 press 700 190",          // drag the list to the left
            "13 move 660 190",
            "14 move 600 190",
            "15 move 540 190",
            "16 release 540 190",
        ]);

        var result = WindowRunner.Run(Dir, 1280, 720, "--scene", "ui-sample", "--frames", "40", "--input-script", script);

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

    [Fact]
    public void ArabicTextIsDrawnInDisplayFormWithEachVowelOverItsLetter()
    {
        var result = WindowRunner.Run(Dir, 1280, 720, "--scene", "ui-sample", "--frames", "6");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        var img = result.Image!;
        int Row(int yUp) => 720 - 1 - yUp;
        bool Ink(int x, int yUp)
        {
            var (r, g, b) = WindowRunner.Pixel(img, x, Row(yUp));
            return r < 110 && g < 110 && b < 110;
        }

        // The vowelled word, centred at its place: rows of ink from the top down fall into the band
        // of the three marks, an empty gap, then the letters.
        int cx = 640 + (int)UiSampleScene.VowelledPosition.X, cy = 360 + (int)UiSampleScene.VowelledPosition.Y;
        int x0 = cx - 120, x1 = cx + 120;
        bool RowHasInk(int y) { for (int x = x0; x < x1; x++) if (Ink(x, y)) return true; return false; }
        int top = cy + 40;
        while (top > cy - 40 && !RowHasInk(top)) top--;
        int markBottom = top;
        while (RowHasInk(markBottom - 1)) markBottom--;
        int lettersTop = markBottom - 1;
        while (lettersTop > cy - 40 && !RowHasInk(lettersTop)) lettersTop--;
        Assert.True(top - markBottom < 12 && markBottom - lettersTop >= 2, $"marks {markBottom}..{top}, letters from {lettersTop}");

        // Marks: one run of ink columns each.
        var marks = new List<float>();
        int runStart = -1;
        for (int x = x0; x <= x1; x++)
        {
            bool ink = false;
            for (int y = markBottom; y <= top && x < x1; y++) ink |= Ink(x, y);
            if (ink && runStart < 0) runStart = x;
            if (!ink && runStart >= 0) { marks.Add((runStart + x - 1) * 0.5f); runStart = -1; }
        }
        Assert.Equal(3, marks.Count);

        // Letters: where the word's ink starts, and each letter's span from the font's advances.
        int left = x0;
        while (left < x1 && !Enumerable.Range(lettersTop - 30, 31).Any(y => Ink(left, y))) left++;
        // A copy of the game's font of this test's own: the shared one's caches are not for a second thread, and an
        // in-process class beside this one may be laying out texts with it.
        var file = Engine.Ui.FontFile.Load(Engine.Ui.UIFont.FindShippedFont()!);
        float scale = file.ScaleForPixelHeight(UiSampleScene.VowelledSize);
        string shaped = Korv.ArabicShaper.Shape(UiSampleScene.VowelledText);
        var letters = shaped.Where(c => c is >= '\uFE70' and <= '\uFEFE').ToArray();
        Assert.Equal(3, letters.Length);
        float pen = left - file.GetMetrics(letters[0]).X0 * scale;
        for (int i = 0; i < 3; i++)
        {
            float advance = file.GetMetrics(letters[i]).Advance * scale;
            Assert.True(marks[i] >= pen && marks[i] <= pen + advance, $"mark {i} at {marks[i]} should lie over letter {i} ({pen:0.#}..{pen + advance:0.#})");
            pen += advance;
        }

        // The "hello world" line is drawn too.
        int dark = 0;
        for (int x = 540; x < 740; x++) if (Ink(x, 360 + 100)) dark++;
        Assert.True(dark > 5, $"the Arabic line should be drawn, found {dark} dark pixels");
    }
}
