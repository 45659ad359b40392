/*
 * Checks text layout without any widget: measuring, wrapping, markup codes, glyph colours, links,
 * combining marks, alignment and picture symbols. The tests call TextLayout directly with a
 * TextSettings, and mostly take expected widths from the same font through Width, so they hold no
 * pixel constants tied to one typeface. Print fills a UIGeometry with four vertices per drawn
 * glyph, and optionally lists of links and character boxes, which LinkAt then uses to resolve a
 * point. Y grows upwards, so later lines have smaller values.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class TextLayoutTests
{
    private static UIFont Font => UIFont.Default;

    /// <summary>
    /// A limit left at zero does not restrict the text.
    /// </summary>
    private static TextSettings Settings(float size = 40, float maxWidth = 0, int maxLines = 0, float maxHeight = 0) =>
        new(Font, size) { MaxWidth = maxWidth, MaxLines = maxLines, MaxHeight = maxHeight };

    /// <summary>
    /// No maximum width is set here, so the text is measured unwrapped and serves as the yardstick
    /// for the other tests.
    /// </summary>
    private static float Width(string text, float size = 40) => TextLayout.Measure(Settings(size), text).X;

    [Fact]
    public void Measurements_come_from_the_font_file()
    {
        var file = Font.File;
        // Turns font units into pixels: the span from ascent to descent becomes the font size, 40.
        float scale = 40f / (file.Ascent - file.Descent);
        var a = file.GetMetrics('A');
        Assert.Equal(a.Advance * scale, Width("A"), 3);
        // "AV" is kerned tighter than its two letters apart.
        Assert.True(Width("AV") < Width("A") + Width("V") - 0.5f);
        // Kerning is in font units like the advances, and is negative for this pair, so adding it
        // narrows the text.
        Assert.Equal(Width("A") + Width("V") + file.GetKerning('A', 'V') * scale, Width("AV"), 3);
        // Line height is the font size; lines are separated by the vertical spacing.
        var s = Settings();
        s.SpacingY = 6;
        // Spacing goes only between lines: three lines of 40 and two gaps of 6 make 132.
        Assert.Equal(3 * 40 + 2 * 6, TextLayout.Measure(s, "a\nb\nc").Y, 3);
        Assert.Equal(Vector2.Zero, TextLayout.Measure(s, ""));
    }

    [Fact]
    public void Codes_take_no_room_but_bold_widens_the_text()
    {
        Assert.Equal(Width("red text"), Width("[ff0000]red[-] text"), 3);
        Assert.Equal(Width("go here"), Width("go [url=shop]here[/url]"), 3);
        // The bound asks for the extra advance of only three of the four bold letters, so it is a
        // minimum and not the exact width.
        Assert.True(Width("[b]bold[/b]") > Width("bold") + 3 * 40 * UIFont.BoldAdvanceShare);
        var plain = Settings();
        // With markup off the code is ordinary text, so its brackets and letter take room.
        plain.Markup = false;
        Assert.True(TextLayout.Measure(plain, "[b]x").X > Width("x"));
    }

    /// <summary>
    /// Only recognised codes go. A colour needs six or eight hexadecimal digits, so the five digits
    /// of [12345] and the letter g in [gg0000] leave those brackets as text.
    /// </summary>
    [Theory]
    [InlineData("[ff0000]red[-] text", "red text")]
    [InlineData("[FF00FF80]half[-]", "half")]
    [InlineData("[b]bold[/b] [i]it[/i] [u]u[/u] [s]s[/s]", "bold it u s")]
    [InlineData("[c][00ff00]tinted[-][/c]", "tinted")]
    [InlineData("[url=shop]buy[/url] now", "buy now")]
    [InlineData("[notacode] [12345] [gg0000]", "[notacode] [12345] [gg0000]")]
    [InlineData("open [ bracket", "open [ bracket")]
    [InlineData("", "")]
    public void Strip_removes_codes_and_keeps_other_brackets(string text, string expected) =>
        Assert.Equal(expected, TextMarkup.Strip(text));

    [Fact]
    public void Escaped_player_text_shows_its_brackets()
    {
        var escaped = TextMarkup.Escape("[ff0000]evil[-]");
        // Strip finds no code in the escaped text and returns it unchanged, so the escaping
        // outlives a pass through Strip.
        Assert.Equal(escaped, TextMarkup.Strip(escaped));
        Assert.True(Width(escaped) > Width("evil") * 2);
    }

    [Fact]
    public void Wraps_at_spaces_then_inside_words()
    {
        float fit = Width("hello world");
        // Wrap returns true when the whole text found room within the limits, and hands back the
        // text with line breaks put in. The space at a break is replaced by the newline. The extra
        // pixel keeps rounding from deciding the result.
        Assert.True(TextLayout.Wrap(Settings(maxWidth: fit + 1), "hello world again", out var w1));
        Assert.Equal("hello world\nagain", w1);

        // A word longer than the line is broken where it overflows.
        float four = Width("abcd");
        Assert.True(TextLayout.Wrap(Settings(maxWidth: four + 0.5f), "abcdefgh", out var w2));
        Assert.Equal("abcd\nefgh", w2);

        // Codes stay in place and do not count.
        Assert.True(TextLayout.Wrap(Settings(maxWidth: fit + 1), "[ff0000]hello[-] world again", out var w3));
        Assert.Equal("[ff0000]hello[-] world\nagain", w3);

        // Every printed line fits the width.
        var s = Settings(maxWidth: 300);
        // The hundredth of a pixel in the check below allows for rounding when each line is
        // measured alone.
        TextLayout.Wrap(s, "The quick brown fox jumps over the lazy dog again and again", out var w4);
        foreach (var line in w4.Split('\n')) Assert.True(Width(line) <= 300.01f, line);
    }

    // The width fits the "fit" text (plus a hair); a closing mark after a space goes with the word before it.
    [Theory]
    [InlineData("boost is 20 % up", "boost is 20", 0, "boost is\n20 % up")]
    [InlineData("boost is 20 % up", "boost is 20 ", 0, "boost is\n20 % up")] // the space fits, the mark does not
    [InlineData("boost is 20 up", "boost is 20", 0, "boost is 20\nup")]      // a plain space still breaks
    [InlineData("ready to go ! ok", "ready to go", 0, "ready to\ngo ! ok")]
    [InlineData("are you in ? yes", "are you in", 0, "are you\nin ? yes")]
    [InlineData("the note is : done", "the note is", 0, "the note\nis : done")]
    [InlineData("a list is ; ok", "a list is", 0, "a list\nis ; ok")]
    [InlineData("boost is 20 [b]%[/b] up", "boost is 20", 0, "boost is\n20 [b]%[/b] up")] // codes between
    [InlineData("boost is 20  % up", "boost is 20", 0, "boost is\n20  % up")]                // two spaces
    [InlineData("boost is 20 % up", "boost is 20", 1, "boost is")]                            // out of lines
    public void Never_breaks_before_a_closing_mark(string text, string fit, int maxLines, string expected)
    {
        // The line has room for the fit text and half a pixel more. In the first row the natural
        // break after "20" would start the next line with the percent sign, so the break moves
        // back to the space before "20".
        var s = Settings(maxWidth: Width(fit) + 0.5f, maxLines: maxLines);
        // Only the row with a line limit runs out of room, so a limit of zero doubles as the
        // expected success.
        Assert.Equal(maxLines == 0, TextLayout.Wrap(s, text, out var wrapped));
        Assert.Equal(expected, wrapped);
        // TrimStart also catches a mark that was carried to a new line behind leftover spaces.
        foreach (var line in wrapped.Split('\n')) Assert.False(line.TrimStart().StartsWith('%'), wrapped);
    }

    [Theory]
    [InlineData(2, 0f, "one two", false)]
    [InlineData(0, 85f, "one two", false)] // two lines of 40 fit 85
    [InlineData(0, 79f, "one", false)]      // only one line fits 79
    [InlineData(3, 0f, "one two three", true)]
    [InlineData(0, 30f, "", false)]         // not even one line fits
    public void Line_and_height_limits_drop_what_does_not_fit(int maxLines, float maxHeight, string expected, bool fits)
    {
        // The width is that of the longest word, so each of the three words takes a line of its
        // own and the limits decide how many are kept.
        float w = Width("three") + 1;
        var s = Settings(maxWidth: w, maxLines: maxLines, maxHeight: maxHeight);
        Assert.Equal(fits, TextLayout.Wrap(s, "one two three", out var wrapped));
        // Line breaks become spaces so that the rows need only list the words that survived.
        Assert.Equal(expected, wrapped.Replace('\n', ' '));
    }

    [Fact]
    public void Colour_codes_colour_the_glyphs()
    {
        var s = Settings();
        // Half opacity becomes 128 in the vertex colours. Outside [c] a colour code replaces the
        // label's red, green and blue but keeps its alpha.
        s.Tint = new Color(1, 1, 1, 0.5f);
        var g = new UIGeometry();
        TextLayout.Print(s, "[ff0000]a[-]b[c][0000ff]c[-][/c]", g);
        Assert.Equal(12, g.VertexCount);
        // With four vertices per glyph, indexes 0, 4 and 8 are the first vertices of "a", "b" and
        // "c".
        Assert.Equal(new Color32(255, 0, 0, 128), g.Cols[0]);
        Assert.Equal(new Color32(255, 255, 255, 128), g.Cols[4]);
        // Under [c] the code colour is tinted by the label colour (here only its alpha).
        Assert.Equal(new Color32(0, 0, 255, 128), g.Cols[8]);

        // A grey tint tells the two modes apart: a white code stays 255 on its own, but under [c]
        // it is multiplied by 0.5 and gives 128.
        s.Tint = new Color(0.5f, 0.5f, 0.5f, 1);
        g.Clear();
        TextLayout.Print(s, "[ffffff]a[-][c][ffffff]b", g);
        Assert.Equal(new Color32(255, 255, 255, 255), g.Cols[0]);
        Assert.Equal(new Color32(128, 128, 128, 255), g.Cols[4]);
    }

    [Fact]
    public void Links_are_found_at_their_characters()
    {
        var s = Settings();
        var g = new UIGeometry();
        var links = new List<TextLink>();
        var boxes = new List<CharBox>();
        const string text = "go [url=shop]here[/url]\n[url=mail]x[/url]";
        TextLayout.Print(s, text, g, links, boxes);
        Assert.Equal(2, links.Count);
        // A box's index points into the source text, codes included. Single also proves that codes
        // get no boxes, because the "h" in "shop" would otherwise be a second match.
        var h = boxes.Single(b => text[b.Index] == 'h');
        var gBox = boxes.Single(b => text[b.Index] == 'g');
        var x = boxes.Single(b => text[b.Index] == 'x');
        Assert.Equal("shop", TextLayout.LinkAt(boxes, links, new Vector2((h.X0 + h.X1) / 2, (h.Y0 + h.Y1) / 2)));
        Assert.Null(TextLayout.LinkAt(boxes, links, new Vector2((gBox.X0 + gBox.X1) / 2, (gBox.Y0 + gBox.Y1) / 2)));
        Assert.Equal("mail", TextLayout.LinkAt(boxes, links, new Vector2((x.X0 + x.X1) / 2, (x.Y0 + x.Y1) / 2)));
        Assert.True(x.Y1 <= h.Y0 + 0.01f, "second line lies below the first");
    }

    [Fact]
    public void Latin_cyrillic_and_arabic_forms_have_glyphs()
    {
        foreach (var c in "Aя\uFE8D\uFEFB\u0627\u20BD") Assert.True(Font.HasGlyph(c), $"U+{(int)c:X4}");
        var g = new UIGeometry();
        TextLayout.Print(Settings(), "Hi Привет \uFEB3\uFEE0\uFE8E\uFEE1", g);
        // Two Latin, six Cyrillic and four Arabic letters make twelve quads; the spaces add none.
        Assert.Equal(4 * (2 + 6 + 4), g.VertexCount);
        // A character the font lacks still draws (the missing-glyph box), so it cannot go unnoticed.
        g.Clear();
        TextLayout.Print(Settings(), "\u4E00", g);
        Assert.Equal(4, g.VertexCount);
    }

    [Theory]
    // Display-form Arabic (teh, beh, noon with a fatha each): the font draws its marks to the right
    // of the pen, as for a shaper that moves them; a Latin "e" with a combining acute, whose mark
    // the font draws to the left of the pen.
    [InlineData("\uFE96\u064E\uFE92\u064E\uFEE7\u064E")]
    [InlineData("e\u0301a\u0301")]
    public void Combining_marks_are_centred_over_the_glyph_they_follow(string text)
    {
        var g = new UIGeometry();
        var boxes = new List<CharBox>();
        TextLayout.Print(Settings(48), text, g, null, boxes);
        // Marks take no room: the text is as wide as its base letters alone.
        string bases = string.Concat(text.Where(c => char.GetUnicodeCategory(c) != System.Globalization.UnicodeCategory.NonSpacingMark));
        // Measuring the base letters alone gives the expected width, so a mark that moved the pen
        // would fail here.
        Assert.Equal(Width(bases, 48), TextLayout.Measure(Settings(48), text).X, 3);

        // Each character draws one quad, marks included, so a quad's number equals its character's
        // index.
        Assert.Equal(4 * text.Length, g.VertexCount);
        // The strings alternate letter and mark, so the odd indexes are the marks and i - 1 is the
        // letter each belongs to.
        for (int i = 1; i < text.Length; i += 2)
        {
            var glyph = Quad(g, i - 1);
            var mark = Quad(g, i);
            // The centre is that of the letter's character box, not of its drawn quad, and the
            // mark may miss it by 1.5 pixels at size 48.
            float baseCentre = (boxes[i - 1].X0 + boxes[i - 1].X1) * 0.5f;
            Assert.InRange((mark.X0 + mark.X1) * 0.5f, baseCentre - 1.5f, baseCentre + 1.5f);
            Assert.True(mark.X0 >= boxes[i - 1].X0 - 1 && mark.X1 <= boxes[i - 1].X1 + 1, $"mark {i} over its letter");
            Assert.True(mark.Y1 > glyph.Y1 || mark.Y0 < glyph.Y0, "the mark sits above or below its letter");
            // A click on the mark finds the mark's letter box.
            Assert.Equal(boxes[i - 1].X0, boxes[i].X0);
        }
    }

    /// <summary>
    /// Gives the bounds of one quad whatever the order of its corners, by widening an inside-out
    /// box over its four vertices.
    /// </summary>
    private static (float X0, float Y0, float X1, float Y1) Quad(UIGeometry g, int quad)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int v = quad * 4; v < quad * 4 + 4; v++)
        {
            var p = g.Verts[v];
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return (x0, y0, x1, y1);
    }

    [Fact]
    public void Alignment_places_lines_inside_the_width()
    {
        var s = Settings(maxWidth: 400);
        float w = Width("ab");
        // The free room is 400 - w: left alignment puts none of it before the text, centre half
        // and right all. For a text 40 wide the starts would be 0, 180 and 360.
        foreach (var (align, expected) in new[] { (TextAlignment.Left, 0f), (TextAlignment.Center, (400 - w) / 2), (TextAlignment.Right, 400 - w) })
        {
            s.Alignment = align;
            var boxes = new List<CharBox>();
            TextLayout.Print(s, "ab", new UIGeometry(), null, boxes);
            Assert.Equal(expected, boxes[0].X0, 2);
        }
    }

    [Fact]
    public void Symbols_draw_as_pictures_sized_to_the_line()
    {
        // The picture is twice as wide as high, so at a line height of 20 it is drawn 40 wide.
        var tex = new Texture2D(8, 4);
        tex.Fill(Color.Red);
        // A separate font over the same file takes the symbol, so the shared default font used by
        // the other tests stays without it.
        var font = UIFont.CreateDynamic(Font.File, "with symbols");
        font.AddSymbol(":)", new UISpriteData("smile", tex));
        var s = new TextSettings(font, 20) { Symbols = SymbolStyle.Normal };
        Assert.Equal(40f + Width("a", 20), TextLayout.Measure(s, ":)a").X, 2);
        var g = new UIGeometry();
        TextLayout.Print(s, ":)", g);
        // The two characters of the symbol become one quad.
        Assert.Equal(4, g.VertexCount);
        // With symbols off the same characters are measured as plain text, even though the font
        // still knows the picture.
        s.Symbols = SymbolStyle.None;
        Assert.Equal(Width(":)", 20), TextLayout.Measure(s, ":)").X, 2);
    }
}
