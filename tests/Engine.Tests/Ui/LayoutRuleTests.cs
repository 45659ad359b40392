using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class AnchorAndPivotTests
{
    [Theory]
    [InlineData(UIPivot.TopLeft, 0, -40, 100, 0)]
    [InlineData(UIPivot.Center, -50, -20, 50, 20)]
    [InlineData(UIPivot.BottomRight, -100, 0, 0, 40)]
    [InlineData(UIPivot.Right, -100, -20, 0, 20)]
    [InlineData(UIPivot.Bottom, -50, 0, 50, 40)]
    public void The_pivot_is_the_point_the_position_refers_to(UIPivot pivot, float x0, float y0, float x1, float y1)
    {
        using var ui = new UiScene();
        var w = ui.Widget<UIWidget>(ui.RootObject, "w", 10, 20, 100, 40);
        w.Pivot = pivot;
        var c = w.LocalCorners;
        Assert.Equal(new Vector3(x0, y0, 0), c[0]);
        Assert.Equal(new Vector3(x1, y1, 0), c[2]);
        var world = w.WorldCorners;
        TestMath.Near(UiScene.Pixel(10 + x0, 20 + y0), ui.ScreenOf(world[0]), 0.01f);
        Assert.Equal(new Vector4(x0, y0, x1, y1), w.DrawingDimensions);
    }

    [Fact]
    public void Anchored_edges_follow_their_target_with_insets()
    {
        using var ui = new UiScene();
        var frame = ui.Widget<UIWidget>(ui.RootObject, "frame", 0, 0, 400, 200);
        var content = ui.Widget<UIWidget>(frame.SceneObject, "content", 0, 0, 10, 10);
        content.Pivot = UIPivot.TopLeft;
        content.SetAnchor(frame.Transform, left: 10, bottom: 20, right: 30, top: 40);
        Assert.Equal(new Vector2(360, 140), content.LocalSize);
        TestMath.Near(new Vector3(-190, 60, 0), content.Transform.LocalPosition);

        frame.SetDimensions(600, 300);
        ui.Step();
        Assert.Equal(new Vector2(560, 240), content.LocalSize);

        // One anchored edge moves the widget and keeps its size.
        var badge = ui.Widget<UIWidget>(frame.SceneObject, "badge", 0, 0, 50, 50);
        badge.RightAnchor.Set(frame.Transform, 1f, -5f);
        badge.TopAnchor.Set(frame.Transform, 1f, -5f);
        badge.UpdateAnchors();
        Assert.Equal(new Vector2(50, 50), badge.LocalSize);
        Assert.Equal(new Vector3(270, 120, 0), badge.Transform.LocalPosition);
    }

    [Fact]
    public void Anchors_to_a_camera_follow_the_screen()
    {
        using var ui = new UiScene();
        var bar = ui.Widget<UIWidget>(ui.RootObject, "bar", 0, 0, 10, 10);
        bar.LeftAnchor.Set(ui.Camera.Transform, 0f, 0f);
        bar.RightAnchor.Set(ui.Camera.Transform, 1f, 0f);
        bar.TopAnchor.Set(ui.Camera.Transform, 1f, 0f);
        bar.BottomAnchor.Set(ui.Camera.Transform, 1f, -100f);
        ui.Step();
        Assert.Equal(new Vector2(1000, 100), bar.LocalSize);
        TestMath.Near(UiScene.Pixel(-500, 400), ui.ScreenOf(bar.WorldCorners[0]), 0.01f);
    }
}

public class LabelTests
{
    private static UILabel Label(UiScene ui, string text, int w, int h, LabelOverflow overflow, int size = 40)
    {
        var l = ui.Widget<UILabel>(ui.RootObject, "label", 0, 0, w, h);
        l.FontSize = size;
        l.Overflow = overflow;
        l.Text = text;
        return l;
    }

    private static float TextWidth(string text, int size = 40) => TextLayout.Measure(new TextSettings(UIFont.Default, size), text).X;

    [Fact]
    public void Shrink_makes_the_font_smaller_until_the_text_fits()
    {
        using var ui = new UiScene();
        var l = Label(ui, "Much too long for the box", 200, 40, LabelOverflow.ShrinkContent);
        Assert.True(l.FinalFontSize < 40);
        Assert.True(l.PrintedSize.X <= 200 && l.PrintedSize.Y <= 40, l.PrintedSize.ToString());
        // Shrinking stops at the largest size that fits.
        var bigger = new TextSettings(UIFont.Default, l.FinalFontSize + 1) { MaxWidth = 200, MaxHeight = 40 };
        Assert.False(TextLayout.Wrap(bigger, l.Text, out _));
        l.Text = "ok";
        Assert.Equal(40, l.FinalFontSize);
    }

    // A shrinking label stops at its floor (60 % of the font size unless given): there it wraps in its box, and
    // when even that does not fit, the last line that fits ends in an ellipsis; nothing is printed outside the box.
    [Theory]
    [InlineData("Shop", 300, 50, 40, false)] // fits as it is
    [InlineData("Collection of cards", 250, 50, 0, false)] // shrinks, one line
    [InlineData("Fuse five cards of the same kind into one", 300, 60, 0, false)] // wraps at the floor
    [InlineData("Fuse five cards of the same kind into one stronger card of the next star, keeping its runes", 300, 60, 0, true)]
    public void Shrink_stops_at_the_floor_then_wraps_then_ends_in_an_ellipsis(string text, int width, int height, int expectedSize, bool cut)
    {
        using var ui = new UiScene();
        var l = Label(ui, text, width, height, LabelOverflow.ShrinkContent);
        Assert.Equal(24, l.FloorFontSize);
        Assert.InRange(l.FinalFontSize, 24, 40);
        if (expectedSize > 0) Assert.Equal(expectedSize, l.FinalFontSize);
        Assert.True(l.PrintedSize.X <= width && l.PrintedSize.Y <= height, $"{l.PrintedSize} outside {width}x{height}: {l.ProcessedText}");
        Assert.Equal(cut, l.IsCut);
        Assert.Equal(cut, l.ProcessedText.EndsWith('\u2026') || l.ProcessedText.EndsWith("...", StringComparison.Ordinal));
        if (!cut) Assert.Equal(text.Replace(" ", ""), l.ProcessedText.Replace("\n", "").Replace(" ", ""));
    }

    // A label that resizes freely with a widest size shrinks to its floor, then is cut with an ellipsis.
    [Theory]
    [InlineData("Mail", 40, false)]
    [InlineData("Leagues and seasons", 30, false)]
    [InlineData("The daily rewards of the battle pass", 0, true)]
    public void A_free_label_with_a_widest_size_shrinks_then_ends_in_an_ellipsis(string text, int expectedSize, bool cut)
    {
        using var ui = new UiScene();
        var l = Label(ui, text, 10, 10, LabelOverflow.ResizeFreely);
        int widest = (int)TextWidth("Leagues and seasons", 30) + 1;
        l.MaxWidth = widest;
        l.ProcessText();
        Assert.True(l.Width <= widest, $"{l.Width} wider than {widest}");
        if (expectedSize > 0) Assert.Equal(expectedSize, l.FinalFontSize);
        else Assert.Equal(l.FloorFontSize, l.FinalFontSize);
        Assert.Equal(cut, l.IsCut);
        if (cut) Assert.StartsWith("The daily", l.ProcessedText, StringComparison.Ordinal);
        else Assert.Equal(text, l.ProcessedText);
        l.MaxWidth = 0;
        Assert.Equal(40, l.FinalFontSize);
        Assert.Equal(text, l.ProcessedText);
    }

    // A label kept to a width at its own size (CutAtWidth) cuts a text given in reading order where it is read to end,
    // lets the text's own cut end finish the kept start (here: brackets round it before the dots given) and puts the
    // printed line in display order only then (here: reversed). The kept start is the longest one that fits so.
    [Fact]
    public void A_reading_order_text_is_cut_where_it_ends_and_finished_by_its_own_cut_end()
    {
        using var ui = new UiScene();
        var l = Label(ui, "", 10, 10, LabelOverflow.ShrinkContent);
        const string text = "abcdefghijklmnopqrstuvwxyz";
        int widest = (int)MathF.Ceiling(TextWidth("<abcdefghij>.."));
        l.CutAtWidth(widest, "..");
        l.AssignText(text, static line => new string(line.Reverse().ToArray()), static (kept, dots) => "<" + kept + ">" + dots);
        Assert.Equal(40, l.FinalFontSize);
        Assert.True(l.IsCut);
        Assert.Equal("zyxwvutsrqponmlkjihgfedcba", l.Text);
        int keep = text.Length;
        while (TextWidth("<" + text[..keep] + ">..") > widest) keep--;
        Assert.InRange(keep, 10, 11); // "<abcdefghij>.." fits by its measure; one letter more at most by rounding
        Assert.Equal(new string(("<" + text[..keep] + ">..").Reverse().ToArray()), l.ProcessedText);
        Assert.True(l.Width <= widest, $"{l.Width} wider than {widest}");
    }

    // A name cut to fit ends at the end of a word, with the ellipsis after it: the words that fit stay whole and the
    // first that does not goes with the rest. Only a first word too long to fit with the ellipsis is cut inside.
    // A label kept to a width cuts its line; a shrinking box of two lines cuts its last line, text dropped after it.
    [Theory]
    [InlineData("Golden hero essence", "Golden hero es", "Golden hero", false)]
    [InlineData("Golden hero essence", "Golden her", "Golden", false)]
    [InlineData("Supercalifragilistic tower", "Supercali", "Supercali", false)]
    [InlineData("Sharpshooter tower of the old north", "tower of the old", "Sharpshooter", true)]
    public void A_name_is_cut_at_the_end_of_a_word_with_its_ellipsis(string name, string room, string kept, bool twoLines)
    {
        using var ui = new UiScene();
        UILabel l;
        if (twoLines)
        {
            // Two lines, at the floor, a little narrower than "tower of the old…": that is the second line, with no room
            // for the ellipsis after it, and "north" is dropped; it is cut at a word's end.
            l = Label(ui, "", (int)TextWidth(room + "\u2026", 24) - 1, 2 * 28, LabelOverflow.ShrinkContent);
            l.MaxLineCount = 2;
            l.Text = name;
            Assert.Equal(24, l.FinalFontSize);
            string[] lines = l.ProcessedText.Split('\n');
            Assert.Equal(2, lines.Length);
            Assert.Equal(kept, lines[0]);
            Assert.EndsWith("\u2026", lines[1], StringComparison.Ordinal);
            string rest = lines[1][..^1];
            Assert.StartsWith(kept + " " + rest, name, StringComparison.Ordinal);
            Assert.Equal(' ', name[kept.Length + 1 + rest.Length]);
        }
        else
        {
            l = Label(ui, "", 10, 10, LabelOverflow.ResizeFreely);
            l.CutAtWidth((int)MathF.Ceiling(TextWidth(room + "\u2026")));
            l.Text = name;
            Assert.Equal(kept + "\u2026", l.ProcessedText);
        }
        Assert.True(l.IsCut);
    }

    // A cut never keeps half a surrogate pair.
    [Fact]
    public void A_cut_keeps_no_half_of_a_surrogate_pair()
    {
        using var ui = new UiScene();
        var l = Label(ui, "", 10, 10, LabelOverflow.ResizeFreely);
        string text = "ab" + string.Concat(Enumerable.Repeat("\U0001F600", 30));
        for (int width = (int)TextWidth("ab..") + 1; width < TextWidth(text); width += 7)
        {
            l.CutAtWidth(width, "..");
            l.Text = text;
            string shown = l.ProcessedText;
            Assert.EndsWith("..", shown, StringComparison.Ordinal);
            string kept = shown[..^2];
            Assert.StartsWith(kept, text, StringComparison.Ordinal);
            Assert.False(kept.Length > 0 && char.IsHighSurrogate(kept[^1]), $"half a pair kept at width {width}");
        }
    }

    [Fact]
    public void Clamp_drops_lines_that_do_not_fit()
    {
        using var ui = new UiScene();
        var l = Label(ui, "one two three four", (int)TextWidth("three") + 2, 85, LabelOverflow.ClampContent);
        Assert.Equal("one\ntwo", l.ProcessedText);
        Assert.Equal(80, l.PrintedSize.Y, 3);
        l.MaxLineCount = 1;
        Assert.Equal("one", l.ProcessedText);
    }

    // A text whose display order differs from its reading order is wrapped and cut in reading order; each printed line
    // is then turned into display order on its own (here: backwards), so the lines follow each other as they are read.
    [Fact]
    public void A_text_in_reading_order_wraps_before_each_line_is_put_in_display_order()
    {
        using var ui = new UiScene();
        static string Backwards(string line) => new(line.Reverse().ToArray());
        var l = Label(ui, "", (int)TextWidth("three") + 2, 10, LabelOverflow.ResizeHeight);
        l.AssignText("one two three", Backwards);
        Assert.Equal("eno\nowt\neerht", l.ProcessedText);
        Assert.Equal("eerht owt eno", l.Text);
        Assert.Equal(120, l.Height);

        l.Overflow = LabelOverflow.ClampContent;
        l.SetDimensions(l.Width, 85);
        Assert.Equal("eno\nowt", l.ProcessedText);
        // A text written as it is shows as written again.
        l.AssignText("one two three");
        Assert.Equal("one\ntwo", l.ProcessedText);
    }

    // A copy of such a label (a template's line put on a screen) lays its text out in display order too, drawn as it is
    // and laid out again in a box of another width.
    [Fact]
    public void A_copy_of_a_label_in_reading_order_puts_its_lines_in_display_order()
    {
        using var ui = new UiScene();
        static string Backwards(string line) => new(line.Reverse().ToArray());
        var template = Label(ui, "", (int)TextWidth("three") + 2, 10, LabelOverflow.ResizeHeight);
        template.AssignText("one two three", Backwards);

        var copy = UITools.AddChild(ui.RootObject, template.SceneObject).GetComponent<UILabel>()!;
        ui.Step();
        Assert.Equal("eno\nowt\neerht", copy.ProcessedText);
        copy.Width = (int)TextWidth("one two") + 2;
        Assert.Equal("owt eno\neerht", copy.ProcessedText);
        Assert.Equal("eerht owt eno", copy.Text);
    }

    [Fact]
    public void Resizing_labels_take_the_size_of_their_text()
    {
        using var ui = new UiScene();
        var free = Label(ui, "Hello, мир", 10, 10, LabelOverflow.ResizeFreely);
        Assert.Equal((int)MathF.Ceiling(TextWidth("Hello, мир")), free.Width);
        Assert.Equal(40, free.Height);
        free.Text = "Hi\nthere";
        Assert.Equal(80, free.Height);

        var tall = Label(ui, "one two three", (int)TextWidth("three") + 2, 10, LabelOverflow.ResizeHeight);
        Assert.Equal(120, tall.Height);
        Assert.Equal((int)TextWidth("three") + 2, tall.Width);
    }

    [Fact]
    public void Printed_size_lets_a_screen_shorten_a_name_with_dots()
    {
        using var ui = new UiScene();
        const string name = "A rather long player name";
        var l = Label(ui, name, 10, 10, LabelOverflow.ResizeFreely, size: 30);
        const float max = 150;
        var text = name;
        while (l.PrintedSize.X > max && text.Length > 0)
        {
            text = text[..^1];
            l.Text = text;
        }
        l.Text = text + "..";
        Assert.True(TextWidth(text, 30) <= max);
        Assert.True(TextWidth(name[..(text.Length + 1)], 30) > max);
        Assert.Equal(TextWidth(text + "..", 30), l.PrintedSize.X, 3);
    }

    [Fact]
    public void Text_is_placed_inside_the_rectangle_by_pivot_and_alignment()
    {
        using var ui = new UiScene();
        var l = Label(ui, "ab", 400, 100, LabelOverflow.ClampContent);
        l.Pivot = UIPivot.TopLeft;
        l.Alignment = TextAlignment.Right;
        UIDrawing.UpdatePanels();
        float w = TextWidth("ab");
        // Right-aligned: the first glyph starts at the right edge less the text's width, the text's top at the top edge.
        int i0 = l.GetCharacterIndexAtPosition(l.Transform.TransformPoint(new Vector3(400 - w + 2, -20, 0)));
        Assert.Equal(0, i0);
        Assert.Equal(-1, l.GetCharacterIndexAtPosition(l.Transform.TransformPoint(new Vector3(20, -20, 0))));
        l.Pivot = UIPivot.BottomLeft;
        l.Alignment = TextAlignment.Automatic; // left, from the pivot; the text sits on the bottom edge
        Assert.Equal(0, l.GetCharacterIndexAtPosition(l.Transform.TransformPoint(new Vector3(2, 20, 0))));
        Assert.Equal(-1, l.GetCharacterIndexAtPosition(l.Transform.TransformPoint(new Vector3(2, 80, 0))));
    }

    [Fact]
    public void A_link_is_found_at_its_position_in_the_world()
    {
        using var ui = new UiScene();
        var l = Label(ui, "see [url=help]the help[/url]", 600, 50, LabelOverflow.ClampContent);
        l.Pivot = UIPivot.Left;
        float start = TextWidth("see ");
        var inLink = l.Transform.TransformPoint(new Vector3(start + 10, 0, 0));
        var before = l.Transform.TransformPoint(new Vector3(5, 0, 0));
        Assert.Equal("help", l.GetUrlAtPosition(inLink));
        Assert.Null(l.GetUrlAtPosition(before));
    }

    [Fact]
    public void Effects_draw_copies_underneath_and_a_font_rebuild_refills()
    {
        using var ui = new UiScene();
        var l = Label(ui, "ab", 200, 50, LabelOverflow.ClampContent);
        UIDrawing.UpdatePanels();
        int plain = ui.UiCamera.DrawList.VertexCount;
        l.Effect = LabelEffect.Outline;
        Assert.Equal(plain * 5, ui.UiCamera.DrawList.VertexCount);
        l.EffectColor = Color.Red;
        var batch = ui.UiCamera.DrawList.Batches[0];
        Assert.Equal(new Color32(255, 0, 0, 255), batch.Colors[0]);
        Assert.Equal(new Color32(255, 255, 255, 255), batch.Colors[batch.VertexCount - 1]);
    }
}
