/*
 * Prints a font's ascent, descent, and the glyph index and vertical extent of a list of code
 * points to the test output; it asserts nothing, so it fails only when a call throws, as when the
 * absolute font path does not exist.
 */
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;
using Xunit.Abstractions;

namespace Game.Tests.Scratch;

public sealed class ScratchFont(ITestOutputHelper output)
{
    [Fact]
    public void Heights()
    {
        var file = FontFile.FromBytes(System.IO.File.ReadAllBytes("/work/wt-league2/content/Fonts/DejaVuSans.ttf"));
        output.WriteLine($"ascent {file.Ascent} descent {file.Descent}");
        foreach (int c in new[] { 'H', 'x', 'o', 'h', 0x0627, 0x0646, 0x0647, 0x0633, 0x0635, 0x062F, 0x0631, 0x0648, 0x0639, 0x0645, 0xFE8D, 0xFEE7, 0xFEE8, 0xFEB3, 0xFEB4, 0xFEA9, 0xFEE3, 0xFEE4, 0xFEEB, 0xFEEC, 0xFEA3, 0xFE91, 0xFE92, 0xFEDF, 0xFEE0, 0xFEFB })
        {
            var m = file.GetMetrics(c);
            output.WriteLine($"{c:X4} glyph {m.GlyphIndex} y0 {m.Y0} y1 {m.Y1}");
        }
    }
}
