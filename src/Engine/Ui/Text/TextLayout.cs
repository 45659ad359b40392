using System.Numerics;
using System.Text;

namespace Engine.Ui;

public enum TextAlignment { Automatic, Left, Center, Right, Justified }

/// <summary>Whether character sequences of the font's symbols are drawn as pictures.</summary>
public enum SymbolStyle { None, Normal, Colored }

/// <summary>How one piece of text is measured and drawn.</summary>
public struct TextSettings
{
    public UIFont Font;
    public float Size;
    public FontStyle Style;
    public float SpacingX;
    public float SpacingY;
    /// <summary>Width at which lines wrap; 0 for none.</summary>
    public float MaxWidth;
    /// <summary>Height that the lines must fit into; 0 for none.</summary>
    public float MaxHeight;
    /// <summary>Largest number of lines; 0 for any.</summary>
    public int MaxLines;
    /// <summary>Whether inline codes are read (otherwise brackets are plain text).</summary>
    public bool Markup;
    public SymbolStyle Symbols;
    public TextAlignment Alignment;
    /// <summary>Screen pixels per layout unit, for the resolution dynamic fonts render at.</summary>
    public float PixelDensity;
    /// <summary>The colour of text without colour codes.</summary>
    public Color Tint;

    public TextSettings(UIFont font, float size)
    {
        Font = font;
        Size = size;
        PixelDensity = 1f;
        Tint = Color.White;
        Markup = true;
    }

    public readonly float LineHeight => Font.LineHeight(Size);
}

/// <summary>A link found while printing: characters [Start, End) of the text lead to <see cref="Target"/>.</summary>
public readonly record struct TextLink(int Start, int End, string Target);

/// <summary>Where one printed character sits: its index in the text and its box in layout units.</summary>
public readonly record struct CharBox(int Index, float X0, float Y0, float X1, float Y1);

/// <summary>
/// Line breaking, measuring and printing of label text. Layout units: the first line's top is at
/// y = 0 and lines go down (negative y); x starts at 0 on the left of the text block.
/// A line's width is the sum of its characters' advances and kerning plus the spacing between them.
/// </summary>
public static class TextLayout
{
    private const float Epsilon = 0.001f;
    private static readonly List<float> LineWidths = new();

    static TextLayout() => World.RegisterStaticReset(LineWidths.Clear);

    private enum ItemKind { End, NewLine, Code, Glyph, Mark, Space, Symbol, Invisible }

    private struct Item
    {
        public ItemKind Kind;
        public int Index;
        public int Length;
        public int Codepoint;
        public MarkupCode Code;
        public FontSymbol? Symbol;
    }

    private static Item Next(in TextSettings s, string text, int i)
    {
        if (i >= text.Length) return new Item { Kind = ItemKind.End, Index = i };
        char c = text[i];
        if (c == '\n') return new Item { Kind = ItemKind.NewLine, Index = i, Length = 1 };
        if (c == '[' && s.Markup && TextMarkup.TryParse(text, i, out var code))
            return new Item { Kind = ItemKind.Code, Index = i, Length = code.Length, Code = code };
        if (s.Symbols != SymbolStyle.None && s.Font.Symbols.Count > 0)
        {
            var sym = s.Font.MatchSymbol(text, i);
            if (sym != null) return new Item { Kind = ItemKind.Symbol, Index = i, Length = sym.Sequence.Length, Symbol = sym };
        }
        int cp = c, len = 1;
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            cp = char.ConvertToUtf32(c, text[i + 1]);
            len = 2;
        }
        if (c == ' ' || c == '\t' || c == '\u00A0') return new Item { Kind = ItemKind.Space, Index = i, Length = 1, Codepoint = ' ' };
        var category = System.Globalization.CharUnicodeInfo.GetUnicodeCategory(cp);
        if (c == '\r' || category == System.Globalization.UnicodeCategory.Format)
            return new Item { Kind = ItemKind.Invisible, Index = i, Length = len };
        // Combining marks take no room of their own: they are drawn over the glyph before them.
        if (category is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark)
            return new Item { Kind = ItemKind.Mark, Index = i, Length = len, Codepoint = cp };
        return new Item { Kind = ItemKind.Glyph, Index = i, Length = len, Codepoint = cp };
    }

    private static FontStyle ApplyStyle(FontStyle style, MarkupKind kind) => kind switch
    {
        MarkupKind.Bold => style | FontStyle.Bold,
        MarkupKind.EndBold => style & ~FontStyle.Bold,
        MarkupKind.Italic => style | FontStyle.Italic,
        MarkupKind.EndItalic => style & ~FontStyle.Italic,
        _ => style,
    };

    private static float Advance(in TextSettings s, in Item it, FontStyle style, ref int prev)
    {
        switch (it.Kind)
        {
            case ItemKind.Glyph:
                float k = prev > 0 ? s.Font.GetKerning(prev, it.Codepoint, s.Size) : 0f;
                prev = it.Codepoint;
                return k + s.Font.GetAdvance(it.Codepoint, s.Size, style);
            case ItemKind.Space:
                prev = 0;
                return s.Font.GetAdvance(' ', s.Size, style);
            case ItemKind.Symbol:
                prev = 0;
                return s.Font.SymbolAdvance(it.Symbol!, s.Size);
            default:
                return 0f;
        }
    }

    /// <summary>How many lines fit the settings' line and height limits (int.MaxValue for no limit).</summary>
    public static int LineLimit(in TextSettings s)
    {
        int limit = s.MaxLines > 0 ? s.MaxLines : int.MaxValue;
        if (s.MaxHeight > 0)
        {
            float step = s.LineHeight + s.SpacingY;
            int byHeight = step > 0 ? (int)MathF.Floor((s.MaxHeight + s.SpacingY + Epsilon) / step) : int.MaxValue;
            limit = Math.Min(limit, Math.Max(0, byHeight));
        }
        return limit;
    }

    /// <summary>
    /// Breaks the text into lines no wider than the maximum width (at spaces where it can, inside a
    /// word where it must) and drops what does not fit the line limit. Returns true when all text fits.
    /// </summary>
    public static bool Wrap(in TextSettings s, string? text, out string wrapped)
    {
        text ??= "";
        int limit = LineLimit(s);
        if (text.Length == 0) { wrapped = ""; return true; }
        if (limit <= 0) { wrapped = ""; return false; }

        var sb = new StringBuilder(text.Length + 8);
        float x = 0;            // pen, including the spacing after the last item
        bool lineHasItems = false;
        int lastSpace = -1;     // position of the line's last space in sb
        float xAfterSpace = 0;
        int lines = 1;
        int prev = 0;
        var style = s.Style;

        for (int i = 0; i < text.Length;)
        {
            var it = Next(s, text, i);
            i += it.Length;
            switch (it.Kind)
            {
                case ItemKind.NewLine:
                    if (lines + 1 > limit) { wrapped = sb.ToString(); return false; }
                    sb.Append('\n');
                    lines++;
                    x = 0; lineHasItems = false; lastSpace = -1; prev = 0;
                    continue;
                case ItemKind.Code:
                    style = ApplyStyle(style, it.Code.Kind);
                    sb.Append(text, it.Index, it.Length);
                    continue;
                case ItemKind.Invisible:
                case ItemKind.Mark:
                    sb.Append(text, it.Index, it.Length);
                    continue;
            }

            // A space before a closing mark ("20 %", "quoi ?") is no place to break: the mark belongs
            // to the word before it, so the two move to the next line together.
            bool glued = it.Kind == ItemKind.Space && ClosingMarkFollows(s, text, i);
            float w = Advance(s, it, style, ref prev);
            if (s.MaxWidth > 0 && lineHasItems && x + w > s.MaxWidth + Epsilon)
            {
                if (lines + 1 > limit)
                {
                    // Out of lines: keep what fits on this line (cut at the last space when there is one).
                    wrapped = ((it.Kind != ItemKind.Space || glued) && lastSpace >= 0 ? sb.ToString(0, lastSpace) : sb.ToString()).TrimEnd(' ');
                    return false;
                }
                lines++;
                if (it.Kind == ItemKind.Space && (!glued || lastSpace < 0))
                {
                    // The space that overflows becomes the line break.
                    sb.Append('\n');
                    x = 0; lineHasItems = false; lastSpace = -1; prev = 0;
                    continue;
                }
                if (lastSpace >= 0)
                {
                    sb[lastSpace] = '\n';
                    x -= xAfterSpace;
                    lastSpace = -1;
                }
                else
                {
                    sb.Append('\n');
                    x = 0;
                    lineHasItems = false;
                    prev = 0;
                    w = Advance(s, it, style, ref prev);
                }
            }
            sb.Append(text, it.Index, it.Length);
            x += w + s.SpacingX;
            lineHasItems = true;
            if (it.Kind == ItemKind.Space && !glued)
            {
                lastSpace = sb.Length - 1;
                xAfterSpace = x;
            }
        }
        wrapped = sb.ToString();
        return true;
    }

    /// <summary>Marks that close the word before them and never start a line.</summary>
    private static bool IsClosingMark(int cp) => cp switch
    {
        '%' or '\u2030' or '!' or '?' or ':' or ';' or ',' or '.' or ')' or ']' or '}' or '\u00BB' or '\u203A'
            or '\u2026' or '\u060C' or '\u061B' or '\u061F' or '\u066A' => true,
        _ => false,
    };

    /// <summary>True when the first printed item from <paramref name="i"/> on (past further spaces
    /// and codes) is a closing mark.</summary>
    private static bool ClosingMarkFollows(in TextSettings s, string text, int i)
    {
        while (i < text.Length)
        {
            var it = Next(s, text, i);
            switch (it.Kind)
            {
                case ItemKind.Space:
                case ItemKind.Code:
                case ItemKind.Invisible:
                    i += it.Length;
                    continue;
                case ItemKind.Glyph:
                    return IsClosingMark(it.Codepoint);
                default:
                    return false;
            }
        }
        return false;
    }

    /// <summary>The size of the text as printed, without wrapping: widest line by all lines.</summary>
    public static Vector2 Measure(in TextSettings s, string? text)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        MeasureLines(s, text, LineWidths);
        float max = 0;
        foreach (var w in LineWidths) max = MathF.Max(max, w);
        int n = LineWidths.Count;
        return new Vector2(max, n * s.LineHeight + (n - 1) * s.SpacingY);
    }

    private static void MeasureLines(in TextSettings s, string text, List<float> widths)
    {
        widths.Clear();
        float x = 0;
        bool any = false;
        int prev = 0;
        var style = s.Style;
        for (int i = 0; i <= text.Length;)
        {
            var it = Next(s, text, i);
            i += Math.Max(1, it.Length);
            if (it.Kind is ItemKind.End or ItemKind.NewLine)
            {
                widths.Add(any ? x - s.SpacingX : 0);
                x = 0; any = false; prev = 0;
                if (it.Kind == ItemKind.End) break;
                continue;
            }
            if (it.Kind == ItemKind.Code) { style = ApplyStyle(style, it.Code.Kind); continue; }
            if (it.Kind is ItemKind.Invisible or ItemKind.Mark) continue;
            x += Advance(s, it, style, ref prev) + s.SpacingX;
            any = true;
        }
    }

    /// <summary>
    /// Draws the text (already wrapped) into <paramref name="geometry"/>. Lines are aligned inside
    /// the maximum width, or inside the widest line when there is none. Links and character boxes
    /// are collected when lists are given.
    /// </summary>
    public static void Print(in TextSettings s, string? text, UIGeometry geometry, List<TextLink>? links = null, List<CharBox>? boxes = null)
    {
        links?.Clear();
        boxes?.Clear();
        if (string.IsNullOrEmpty(text)) return;
        MeasureLines(s, text, LineWidths);
        float box = s.MaxWidth;
        if (box <= 0) foreach (var w in LineWidths) box = MathF.Max(box, w);

        var font = s.Font;
        float lineHeight = s.LineHeight;
        float ascent = font.Ascent(s.Size);
        Color tint = s.Tint;
        Span<Color> colorStack = stackalloc Color[16];
        int colorDepth = 0;
        Color current = tint;
        bool tintCodes = false, underline = false, strike = false;
        string? linkTarget = null;
        int linkStart = 0;
        var style = s.Style;
        var white = font.WhiteUv;

        int line = 0;
        int prev = 0;
        float x = 0, extra = 0;
        // The last glyph drawn on the line (its pen position and advance): marks centre over it.
        float baseX = 0, baseAdvance = 0;
        bool hasBase = false;
        CharBox baseBox = default;
        StartLine(s, line, box, LineWidths, text, 0, ref x, ref extra);
        float baseline = -ascent;
        Span<Vector2> corners = stackalloc Vector2[4];
        Span<Vector2> uvs = stackalloc Vector2[4];

        for (int i = 0; i < text.Length;)
        {
            var it = Next(s, text, i);
            i += it.Length;
            switch (it.Kind)
            {
                case ItemKind.NewLine:
                    line++;
                    prev = 0;
                    hasBase = false;
                    baseline = -line * (lineHeight + s.SpacingY) - ascent;
                    StartLine(s, line, box, LineWidths, text, i, ref x, ref extra);
                    continue;
                case ItemKind.Invisible:
                    continue;
                case ItemKind.Code:
                    var code = it.Code;
                    switch (code.Kind)
                    {
                        case MarkupKind.Color:
                            if (colorDepth < colorStack.Length) colorStack[colorDepth++] = current;
                            current = tintCodes ? code.Color * tint : code.Color.WithAlpha(code.Color.A * tint.A);
                            break;
                        case MarkupKind.PopColor:
                            current = colorDepth > 0 ? colorStack[--colorDepth] : tint;
                            break;
                        case MarkupKind.TintCodes: tintCodes = true; break;
                        case MarkupKind.EndTintCodes: tintCodes = false; break;
                        case MarkupKind.Underline: underline = true; break;
                        case MarkupKind.EndUnderline: underline = false; break;
                        case MarkupKind.Strike: strike = true; break;
                        case MarkupKind.EndStrike: strike = false; break;
                        case MarkupKind.Link:
                            if (linkTarget != null) links?.Add(new TextLink(linkStart, it.Index, linkTarget));
                            linkTarget = code.Link;
                            linkStart = i;
                            break;
                        case MarkupKind.EndLink:
                            if (linkTarget != null) links?.Add(new TextLink(linkStart, it.Index, linkTarget));
                            linkTarget = null;
                            break;
                        default:
                            style = ApplyStyle(style, code.Kind);
                            break;
                    }
                    continue;
            }

            if (it.Kind == ItemKind.Mark)
            {
                if (font.GetGlyph(it.Codepoint, s.Size, style, s.PixelDensity, out var mq))
                {
                    // Fonts place marks for shapers that position them; here the mark is centred
                    // over the glyph it follows, whatever its own bearing.
                    float shift = hasBase ? baseX + baseAdvance * 0.5f - (mq.X0 + mq.X1) * 0.5f : x;
                    AddGlyph(geometry, mq, shift, baseline, style, current, corners, uvs);
                }
                if (hasBase) boxes?.Add(baseBox with { Index = it.Index });
                continue;
            }

            float kernBefore = prev > 0 && it.Kind == ItemKind.Glyph ? font.GetKerning(prev, it.Codepoint, s.Size) : 0f;
            float adv = Advance(s, it, style, ref prev);
            float penX = x + kernBefore;
            Color32 col = current;
            GlyphQuad q;
            bool draw = false;
            if (it.Kind == ItemKind.Glyph) draw = font.GetGlyph(it.Codepoint, s.Size, style, s.PixelDensity, out q);
            else if (it.Kind == ItemKind.Symbol)
            {
                font.GetSymbolQuad(it.Symbol!, s.Size, out q);
                draw = true;
                if (s.Symbols == SymbolStyle.Normal) col = new Color(1, 1, 1, current.A);
            }
            else q = default;

            if (draw) AddGlyph(geometry, q, penX, baseline, style, col, corners, uvs);
            float advanceWithSpacing = adv - kernBefore + s.SpacingX + extra;
            if (underline || strike)
            {
                float thick = MathF.Max(1f, s.Size * 0.06f);
                float x0 = x, x1 = x + adv + s.SpacingX + extra;
                if (underline)
                {
                    float y = baseline - s.Size * 0.1f;
                    geometry.AddQuad(new Vector2(x0, y - thick), new Vector2(x1, y), white, white, (Color32)current);
                }
                if (strike)
                {
                    float y = baseline + ascent * 0.3f;
                    geometry.AddQuad(new Vector2(x0, y), new Vector2(x1, y + thick), white, white, (Color32)current);
                }
            }
            var charBox = new CharBox(it.Index, x, baseline - (lineHeight - ascent), x + adv + s.SpacingX, baseline + ascent);
            boxes?.Add(charBox);
            if (it.Kind == ItemKind.Glyph)
            {
                hasBase = true;
                baseX = penX;
                baseAdvance = adv - kernBefore;
                baseBox = charBox;
            }
            else hasBase = false;
            x += kernBefore + advanceWithSpacing;
        }
        if (linkTarget != null) links?.Add(new TextLink(linkStart, text.Length, linkTarget));
    }

    /// <summary>One glyph's quad with its pen position, sheared for italics.</summary>
    private static void AddGlyph(UIGeometry geometry, in GlyphQuad q, float penX, float baseline, FontStyle style, Color32 color, Span<Vector2> corners, Span<Vector2> uvs)
    {
        float shear = (style & FontStyle.Italic) != 0 && !q.IsImage ? UIFont.ItalicShear : 0f;
        corners[0] = new Vector2(penX + q.X0 + q.Y0 * shear, baseline + q.Y0);
        corners[1] = new Vector2(penX + q.X0 + q.Y1 * shear, baseline + q.Y1);
        corners[2] = new Vector2(penX + q.X1 + q.Y1 * shear, baseline + q.Y1);
        corners[3] = new Vector2(penX + q.X1 + q.Y0 * shear, baseline + q.Y0);
        uvs[0] = q.Uv0;
        uvs[1] = new Vector2(q.Uv0.X, q.Uv1.Y);
        uvs[2] = q.Uv1;
        uvs[3] = new Vector2(q.Uv1.X, q.Uv0.Y);
        geometry.AddQuad(corners, uvs, color);
    }

    private static void StartLine(in TextSettings s, int line, float box, List<float> widths, string text, int lineStart, ref float x, ref float extra)
    {
        float w = line < widths.Count ? widths[line] : 0;
        extra = 0;
        switch (s.Alignment)
        {
            case TextAlignment.Center: x = (box - w) * 0.5f; break;
            case TextAlignment.Right: x = box - w; break;
            case TextAlignment.Justified:
                x = 0;
                // Stretch every full line but the last; short lines stay as they are.
                if (line < widths.Count - 1 && w >= box * 0.65f)
                {
                    int gaps = CountItems(s, text, lineStart) - 1;
                    if (gaps > 0) extra = (box - w) / gaps;
                }
                break;
            default: x = 0; break;
        }
    }

    private static int CountItems(in TextSettings s, string text, int start)
    {
        int n = 0;
        for (int i = start; i < text.Length;)
        {
            var it = Next(s, text, i);
            if (it.Kind == ItemKind.NewLine) break;
            i += it.Length;
            if (it.Kind is ItemKind.Glyph or ItemKind.Space or ItemKind.Symbol) n++;
        }
        return n;
    }

    /// <summary>The index of the character printed at a point (layout units), or -1.</summary>
    public static int CharacterAt(IReadOnlyList<CharBox> boxes, Vector2 point)
    {
        foreach (var b in boxes)
            if (point.X >= b.X0 && point.X < b.X1 && point.Y >= b.Y0 && point.Y <= b.Y1) return b.Index;
        return -1;
    }

    /// <summary>The link target of the character printed at a point, or null.</summary>
    public static string? LinkAt(IReadOnlyList<CharBox> boxes, IReadOnlyList<TextLink> links, Vector2 point)
    {
        int index = CharacterAt(boxes, point);
        if (index < 0) return null;
        foreach (var l in links)
            if (index >= l.Start && index < l.End) return l.Target;
        return null;
    }
}
