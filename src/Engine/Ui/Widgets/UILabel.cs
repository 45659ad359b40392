using System.Numerics;

namespace Engine.Ui;

/// <summary>What a label does with text that does not fit its rectangle.</summary>
public enum LabelOverflow
{
    /// <summary>The font size shrinks until the text fits.</summary>
    ShrinkContent,
    /// <summary>Lines that do not fit are dropped.</summary>
    ClampContent,
    /// <summary>The label takes the size of its text (no wrapping).</summary>
    ResizeFreely,
    /// <summary>The text wraps at the label's width and the label takes the text's height.</summary>
    ResizeHeight,
}

public enum LabelEffect { None, Shadow, Outline, Outline8 }

/// <summary>Decides what setting a label's text does (the game installs its own).</summary>
public interface ILabelTextSetter
{
    void SetText(UILabel label, string? value);
}

/// <summary>
/// A text widget. Text is wrapped at the widget's width (unless it resizes freely), may carry inline
/// codes (colours, bold, links) and symbols, and is measured from the font file, so its printed size
/// is the same with or without a window.
/// </summary>
public class UILabel : UIWidget
{
    private UIFont? _font;
    private string _text = "";
    // A right-to-left text in reading order, which the label wraps before it turns each line into display order; null
    // for a text that is shown as it is written.
    private string? _readingOrder;
    private Func<string, string>? _lineToDisplay;
    private Func<string, string, string>? _cutEnd;
    private string? _ellipsis;
    private int _fontSize = 20;
    private FontStyle _fontStyle;
    private TextAlignment _alignment;
    private int _spacingX, _spacingY;
    private LabelOverflow _overflow = LabelOverflow.ShrinkContent;
    private int _maxLines;
    private int _minFontSize;
    private int _maxWidth;
    private bool _encoding = true;
    private SymbolStyle _symbols = SymbolStyle.Normal;
    private LabelEffect _effect;
    private Color _effectColor = Color.Black;
    private Vector2 _effectDistance = Vector2.One;

    private bool _textDirty = true;
    private bool _cut;
    private string _processed = "";
    private Vector2 _printedSize;
    private int _finalSize;
    private int _filledFontVersion = -1;
    private float _filledDensity = -1f;
    private Vector2 _printOffset;
    private readonly List<TextLink> _links = new();
    private readonly List<CharBox> _boxes = new();
    private static readonly UIGeometry Scratch = new();

    /// <summary>The process-wide text setter; null keeps the toolkit's plain behaviour.</summary>
    public static ILabelTextSetter? TextSetter { get; set; }

    static UILabel() => World.RegisterStaticReset(() => TextSetter = null);

    /// <summary>Set on labels whose text must never be shaped as right-to-left text.</summary>
    public bool IgnoreArabicRevert { get; set; }

    /// <summary>The last text given to the label before it was shaped for display.</summary>
    public string? mOriginArabicText { get; set; }

    public UIFont Font
    {
        get => _font ??= UIFont.Default;
        set
        {
            if (ReferenceEquals(_font, value)) return;
            _font = value;
            MarkAsChanged();
        }
    }

    /// <summary>
    /// The text shown (after the game's shaping, when it shapes). Setting it goes through
    /// <see cref="TextSetter"/> when one is installed.
    /// </summary>
    public virtual string Text
    {
        get => _text;
        set
        {
            if (TextSetter is { } setter) setter.SetText(this, value);
            else SetTextPlain(value);
        }
    }

    /// <summary>The toolkit's own text setter: an empty value clears the text, a different one replaces it.</summary>
    public void SetTextPlain(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            if (_text.Length != 0) AssignText("");
        }
        else if (value != _text) AssignText(value);
        if (AutoResizeBoxCollider) ResizeCollider();
    }

    /// <summary>Writes the shown text directly, marks the label changed and lays it out again.</summary>
    public void AssignText(string value)
    {
        _readingOrder = null;
        _lineToDisplay = null;
        _cutEnd = null;
        _text = value ?? "";
        MarkAsChanged();
        ProcessText();
    }

    /// <summary>
    /// Writes a text whose display order differs from its reading order (right-to-left text): the label wraps and
    /// cuts the text in reading order and turns each printed line into display order with
    /// <paramref name="lineToDisplay"/>, so that the lines follow each other top to bottom as they are read.
    /// <see cref="Text"/> is the text in display order, line by line.
    /// A line's codes may reach over its breaks: the function is given each line after the codes the lines before it left
    /// open, and returns it in display order with every code it opens closed again at its end.
    /// A line the label cuts is cut in reading order, at its end as it is read; <paramref name="cutEnd"/> ends the start
    /// it keeps (the kept start, the ellipsis; it returns the line as printed, in reading order), so the text can make
    /// its last letter end there and the ellipsis stand where the line ends. Without it the ellipsis follows the kept
    /// start.
    /// </summary>
    public void AssignText(string readingOrder, Func<string, string> lineToDisplay, Func<string, string, string>? cutEnd = null)
    {
        ArgumentNullException.ThrowIfNull(lineToDisplay);
        _readingOrder = readingOrder ?? "";
        _lineToDisplay = lineToDisplay;
        _cutEnd = cutEnd;
        _text = ToDisplay(_readingOrder);
        MarkAsChanged();
        ProcessText();
    }

    /// <summary>
    /// The function that turns each printed line of the text into display order (<see cref="AssignText(string, Func{string, string})"/>);
    /// null for a text shown as it is written.
    /// </summary>
    public Func<string, string>? LineToDisplay => _lineToDisplay;

    // A copy shows its text as the original does: the function putting a reading-order text's lines in display order
    // belongs to the text, so it is kept where the copy's other delegates (handlers of the original) are cleared.
    protected override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        _lineToDisplay = ((UILabel)original)._lineToDisplay;
        _cutEnd = ((UILabel)original)._cutEnd;
    }

    // Every line (between line breaks) of a reading-order text in display order. A line reordered on its own loses the
    // codes the lines before it left open: each line is given them before its own text, and hands back its codes closed
    // at its end (the contract of the line function), so every printed line starts and ends as it is read.
    private string ToDisplay(string text)
    {
        if (_lineToDisplay is not { } toDisplay || text.Length == 0) return text;
        if (text.IndexOf('\n') < 0) return toDisplay(text);
        string[] lines = text.Split('\n');
        string open = "";
        for (int i = 0; i < lines.Length; i++)
        {
            string line = open + lines[i];
            lines[i] = toDisplay(line);
            if (_encoding && line.IndexOf('[') >= 0) open = TextMarkup.OpenAtEnd(line);
        }
        return string.Join('\n', lines);
    }

    public int FontSize
    {
        get => _fontSize;
        set
        {
            value = Math.Clamp(value, 1, 512);
            if (_fontSize == value) return;
            _fontSize = value;
            MarkAsChanged();
        }
    }

    public FontStyle FontStyle { get => _fontStyle; set { if (_fontStyle != value) { _fontStyle = value; MarkAsChanged(); } } }
    public TextAlignment Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; MarkAsChanged(); } } }
    public int SpacingX { get => _spacingX; set { if (_spacingX != value) { _spacingX = value; MarkAsChanged(); } } }
    public int SpacingY { get => _spacingY; set { if (_spacingY != value) { _spacingY = value; MarkAsChanged(); } } }
    public LabelOverflow Overflow { get => _overflow; set { if (_overflow != value) { _overflow = value; MarkAsChanged(); } } }

    /// <summary>Makes the text shrink to fit a box of the given size (<see cref="LabelOverflow.ShrinkContent"/>); the label itself, for a chained build.</summary>
    public UILabel ShrinkInto(int width, int height)
    {
        Overflow = LabelOverflow.ShrinkContent;
        SetDimensions(width, height);
        return this;
    }

    /// <summary>Largest number of lines, 0 for any.</summary>
    public int MaxLineCount { get => _maxLines; set { if (_maxLines != value) { _maxLines = Math.Max(0, value); MarkAsChanged(); } } }

    /// <summary>
    /// The smallest size a text that does not fit shrinks to (shrinking labels, and labels that resize freely up to
    /// <see cref="MaxWidth"/>); 0 for <see cref="DefaultFloorShare"/> of the font size. Below it the text wraps
    /// (where the label has a box to wrap in) and what still does not fit ends in an ellipsis.
    /// </summary>
    public int MinFontSize { get => _minFontSize; set { if (_minFontSize != value) { _minFontSize = Math.Max(0, value); MarkAsChanged(); } } }

    /// <summary>The widest a label that resizes freely grows (0: no limit); a longer text shrinks, then ends in an ellipsis.</summary>
    public int MaxWidth { get => _maxWidth; set { if (_maxWidth != value) { _maxWidth = Math.Max(0, value); MarkAsChanged(); } } }

    /// <summary>
    /// Makes the label as wide as its text up to <paramref name="width"/> at its own font size: a longer line is cut,
    /// where it ends as it is read, to the longest start that fits with <paramref name="ellipsis"/> after it (null: the
    /// font's ellipsis). <see cref="Text"/> keeps the whole text; <see cref="ProcessedText"/> is what is printed.
    /// </summary>
    public void CutAtWidth(int width, string? ellipsis = null)
    {
        Overflow = LabelOverflow.ResizeFreely;
        MinFontSize = FontSize;
        MaxWidth = width;
        Ellipsis = ellipsis;
    }

    /// <summary>The share of the font size a text shrinks to when no floor is given.</summary>
    public const float DefaultFloorShare = 0.6f;

    /// <summary>The size a text that does not fit shrinks to before it wraps or is cut.</summary>
    public int FloorFontSize => Math.Clamp(_minFontSize > 0 ? _minFontSize : (int)MathF.Ceiling(_fontSize * DefaultFloorShare), 1, Math.Max(1, _fontSize));

    /// <summary>Whether the printed text was cut to fit (it ends in an ellipsis).</summary>
    public bool IsCut
    {
        get
        {
            if (_textDirty) ProcessText();
            return _cut;
        }
    }

    /// <summary>Whether inline codes are read.</summary>
    public bool SupportEncoding { get => _encoding; set { if (_encoding != value) { _encoding = value; MarkAsChanged(); } } }

    public SymbolStyle SymbolStyle { get => _symbols; set { if (_symbols != value) { _symbols = value; MarkAsChanged(); } } }
    public LabelEffect Effect { get => _effect; set { if (_effect != value) { _effect = value; MarkAsChanged(); } } }
    public Color EffectColor { get => _effectColor; set { if (_effectColor != value) { _effectColor = value; MarkAsChanged(); } } }
    public Vector2 EffectDistance { get => _effectDistance; set { if (_effectDistance != value) { _effectDistance = value; MarkAsChanged(); } } }

    public override Texture2D? MainTexture => Font.Texture;

    private int _caretIndex = -1;
    private Color _caretColor = Color.White;

    /// <summary>
    /// The caret the label draws in its printed text (a text field's, where the typing goes): a bar the height of the
    /// line before the printed character at this index of <see cref="ProcessedText"/> (after the last one past its end;
    /// where the line starts in an empty text), in <see cref="CaretColor"/>; -1, the default, for none. Setting it fills
    /// the label again without laying its text out again.
    /// </summary>
    public int CaretIndex
    {
        get => _caretIndex;
        set
        {
            value = Math.Max(-1, value);
            if (_caretIndex == value) return;
            _caretIndex = value;
            base.MarkAsChanged();
        }
    }

    /// <summary>The colour of the caret (<see cref="CaretIndex"/>).</summary>
    public Color CaretColor
    {
        get => _caretColor;
        set
        {
            if (_caretColor == value) return;
            _caretColor = value;
            if (_caretIndex >= 0) base.MarkAsChanged();
        }
    }

    /// <summary>The caret's width, as a share of the font size (two units at the least).</summary>
    public const float CaretWidthShare = 0.06f;

    /// <summary>The text as printed: wrapped, and cut when it did not fit.</summary>
    public string ProcessedText
    {
        get
        {
            if (_textDirty) ProcessText();
            return _processed;
        }
    }

    /// <summary>The size of the printed text in local units (widest line by all lines).</summary>
    public Vector2 PrintedSize
    {
        get
        {
            if (_textDirty) ProcessText();
            return _printedSize;
        }
    }

    /// <summary>The font size the text is printed at (smaller than <see cref="FontSize"/> after shrinking).</summary>
    public int FinalFontSize
    {
        get
        {
            if (_textDirty) ProcessText();
            return _finalSize;
        }
    }

    public override void MarkAsChanged()
    {
        _textDirty = true;
        base.MarkAsChanged();
    }

    private TextSettings Settings(int size, float maxWidth, float maxHeight)
    {
        var align = _alignment;
        if (align == TextAlignment.Automatic)
            align = UIPivots.IsLeft(Pivot) ? TextAlignment.Left : UIPivots.IsRight(Pivot) ? TextAlignment.Right : TextAlignment.Center;
        return new TextSettings(Font, size)
        {
            Style = _fontStyle,
            SpacingX = _spacingX,
            SpacingY = _spacingY,
            MaxWidth = maxWidth,
            MaxHeight = maxHeight,
            MaxLines = _maxLines,
            Markup = _encoding,
            Symbols = _symbols,
            Alignment = align,
            PixelDensity = PixelDensity(),
            Tint = Color,
        };
    }

    /// <summary>Screen pixels per local unit, so dynamic fonts render sharp at the size shown.</summary>
    private float PixelDensity()
    {
        if (SceneObject is null) return 1f;
        var root = UIRoot.Find(Transform);
        if (root is null) return 1f;
        float rs = root.Transform.LossyScale.Y;
        float ls = Transform.LossyScale.Y;
        if (rs == 0) return 1f;
        return MathF.Abs(ls / rs) * Screen.Height / Math.Max(1, root.ActiveHeight);
    }

    /// <summary>Wraps and measures the text for the label's rectangle and overflow (resizing the label when it resizes).</summary>
    public void ProcessText()
    {
        string text = _readingOrder ?? _text;
        int size = _fontSize;
        string wrapped;
        _cut = false;
        switch (_overflow)
        {
            case LabelOverflow.ResizeFreely when _maxWidth > 0:
                // Shrink towards the floor until the widest line fits the limit, then cut what still does not.
                int floor = FloorFontSize;
                for (; ; size--)
                {
                    TextLayout.Wrap(Settings(size, 0, 0), text, out wrapped);
                    if (TextLayout.Measure(Settings(size, 0, 0), wrapped).X <= _maxWidth || size <= floor) break;
                }
                if (TextLayout.Measure(Settings(size, 0, 0), wrapped).X > _maxWidth)
                {
                    wrapped = Ellipsize(size, wrapped, _maxWidth);
                    _cut = true;
                }
                break;
            case LabelOverflow.ResizeFreely:
                TextLayout.Wrap(Settings(size, 0, 0), text, out wrapped);
                break;
            case LabelOverflow.ResizeHeight:
                TextLayout.Wrap(Settings(size, Width, 0), text, out wrapped);
                break;
            case LabelOverflow.ClampContent:
                TextLayout.Wrap(Settings(size, Width, Height), text, out wrapped);
                break;
            default:
                // Shrink towards the floor; at the floor the text wraps in the box, and the last line that fits ends in
                // an ellipsis when more would follow.
                wrapped = "";
                int least = FloorFontSize;
                bool fits = false;
                for (; size >= least; size--)
                {
                    if (fits = TextLayout.Wrap(Settings(size, Width, Height), text, out wrapped)) break;
                    if (size == least) break;
                }
                size = Math.Max(size, least);
                if (!fits && wrapped.Length > 0)
                {
                    wrapped = Ellipsize(size, wrapped, Width, cutLast: true);
                    _cut = true;
                }
                break;
        }
        _finalSize = size;
        _processed = ToDisplay(wrapped);
        _printedSize = TextLayout.Measure(Settings(size, 0, 0), wrapped);
        if (_overflow == LabelOverflow.ResizeFreely)
            SetDimensions((int)MathF.Ceiling(_printedSize.X), (int)MathF.Ceiling(_printedSize.Y));
        else if (_overflow == LabelOverflow.ResizeHeight)
            SetDimensions(Width, (int)MathF.Ceiling(_printedSize.Y));
        _textDirty = false;
    }

    /// <summary>The marks a cut text ends in; null (the default) for the font's own ellipsis character, else three full stops.</summary>
    public string? Ellipsis { get => _ellipsis; set { if (_ellipsis != value) { _ellipsis = value; MarkAsChanged(); } } }

    private string EllipsisText => _ellipsis is { Length: > 0 } own ? own : Font.HasGlyph('\u2026') ? "\u2026" : "...";

    // The longest start of each line too wide for the width with the ellipsis after it (and of the last line, when
    // text was dropped after it); the other lines stay as they are. A line is cut in reading order at the end of a
    // word: inside one only where not even its first word fits, never inside a surrogate pair. The kept start is ended
    // by the text's own cut end when it has one.
    private string Ellipsize(int size, string text, float width, bool cutLast = false)
    {
        var settings = Settings(size, 0, 0);
        string ellipsis = EllipsisText;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            bool force = cutLast && i == lines.Length - 1;
            if (!force && TextLayout.Measure(settings, lines[i]).X <= width) continue;
            lines[i] = CutLine(settings, lines[i], ellipsis, width, whole: force);
        }
        return string.Join('\n', lines);
    }

    // The longest start of the line that fits the width with the ellipsis after it: one that ends a word (the whole
    // line too where it may stay whole, the text after it dropped), else the longest start of its first word.
    private string CutLine(in TextSettings settings, string line, string ellipsis, float width, bool whole)
    {
        for (int keep = whole ? line.Length : line.Length - 1; keep > 0; keep--)
        {
            if (keep < line.Length && !(IsBlank(line[keep]) && !IsBlank(line[keep - 1]))) continue;
            string candidate = EndCut(line[..keep], ellipsis);
            if (TextLayout.Measure(settings, candidate).X <= width) return candidate;
        }
        int firstEnd = 0;
        while (firstEnd < line.Length && IsBlank(line[firstEnd])) firstEnd++;
        while (firstEnd < line.Length && !IsBlank(line[firstEnd])) firstEnd++;
        for (int keep = firstEnd - 1; keep > 0; keep--)
        {
            if (char.IsLowSurrogate(line[keep]) && char.IsHighSurrogate(line[keep - 1])) continue;
            string candidate = EndCut(line[..keep], ellipsis);
            if (TextLayout.Measure(settings, candidate).X <= width) return candidate;
        }
        return ellipsis;
    }

    // A blank a line may end at (a no-break space holds its words together).
    private static bool IsBlank(char c) => c is ' ' or '\t';

    private string EndCut(string kept, string ellipsis) =>
        _readingOrder is not null && _cutEnd is { } end ? end(kept, ellipsis) : kept.TrimEnd() + ellipsis;

    internal override void BeforeFill()
    {
        if (_filledFontVersion != Font.Version) { MarkAsChanged(); return; }
        float d = PixelDensity();
        if (_filledDensity > 0 && MathF.Abs(d - _filledDensity) > _filledDensity * 0.05f) MarkAsChanged();
    }

    public override void OnFill(UIGeometry geometry)
    {
        if (_textDirty) ProcessText();
        if (_processed.Length == 0)
        {
            _links.Clear();
            _boxes.Clear();
            _filledFontVersion = Font.Version;
            if (_caretIndex >= 0) AddCaret(geometry, Settings(_finalSize, Width, 0));
            return;
        }
        int version = Font.Version;
        var s = Settings(_finalSize, Width, 0);
        _filledDensity = s.PixelDensity;
        Scratch.Clear();
        TextLayout.Print(s, _processed, Scratch, _links, _boxes);
        if (Font.Version != version)
        {
            // The font's texture was rebuilt while printing: earlier glyphs moved, print once more.
            Scratch.Clear();
            TextLayout.Print(s, _processed, Scratch, _links, _boxes);
        }
        _filledFontVersion = Font.Version;

        var d = base.DrawingDimensions;
        float h = _printedSize.Y;
        float top = UIPivots.IsTop(Pivot) ? d.W : UIPivots.IsBottom(Pivot) ? d.Y + h : (d.Y + d.W) * 0.5f + h * 0.5f;
        _printOffset = new Vector2(d.X, MathF.Round(top));

        var verts = Scratch.Verts.AsSpan();
        var uvs = Scratch.Uvs.AsSpan();
        var cols = Scratch.Cols.AsSpan();
        if (_effect != LabelEffect.None)
        {
            var dist = _effectDistance;
            AddEffect(geometry, verts, uvs, cols, new Vector2(dist.X, -dist.Y));
            if (_effect is LabelEffect.Outline or LabelEffect.Outline8)
            {
                AddEffect(geometry, verts, uvs, cols, new Vector2(-dist.X, dist.Y));
                AddEffect(geometry, verts, uvs, cols, new Vector2(dist.X, dist.Y));
                AddEffect(geometry, verts, uvs, cols, new Vector2(-dist.X, -dist.Y));
            }
            if (_effect == LabelEffect.Outline8)
            {
                AddEffect(geometry, verts, uvs, cols, new Vector2(-dist.X, 0));
                AddEffect(geometry, verts, uvs, cols, new Vector2(dist.X, 0));
                AddEffect(geometry, verts, uvs, cols, new Vector2(0, dist.Y));
                AddEffect(geometry, verts, uvs, cols, new Vector2(0, -dist.Y));
            }
        }
        for (int i = 0; i < verts.Length; i++)
        {
            geometry.Verts.Add(verts[i] + new Vector3(_printOffset, 0));
            geometry.Uvs.Add(uvs[i]);
            geometry.Cols.Add(cols[i]);
        }
        if (_caretIndex >= 0) AddCaret(geometry, s);
    }

    // The caret's bar: at the left edge of the printed character it stands before (the first printed at or after its index,
    // a code or an invisible mark printing nothing), at the right edge of the last one past them all, the line's own
    // height; in an empty text where a line starts for the label's alignment, a line high round the middle of where the
    // text would stand.
    private void AddCaret(UIGeometry geometry, in TextSettings s)
    {
        float width = MathF.Max(2f, _finalSize * CaretWidthShare), x, y0, y1;
        Vector2 offset;
        if (_boxes.Count == 0)
        {
            var d = base.DrawingDimensions;
            float line = s.LineHeight, top = UIPivots.IsTop(Pivot) ? d.W : UIPivots.IsBottom(Pivot) ? d.Y + line : (d.Y + d.W) * 0.5f + line * 0.5f;
            offset = new Vector2(d.X, MathF.Round(top));
            x = s.Alignment switch { TextAlignment.Center => Width * 0.5f, TextAlignment.Right => Width, _ => 0f };
            y0 = -line;
            y1 = 0f;
        }
        else
        {
            offset = _printOffset;
            CharBox at = _boxes[^1];
            bool after = true;
            foreach (var b in _boxes)
                if (b.Index >= _caretIndex && (after || b.Index < at.Index))
                {
                    at = b;
                    after = false;
                }
            x = after ? at.X1 : at.X0;
            y0 = at.Y0;
            y1 = at.Y1;
        }
        var white = Font.WhiteUv;
        float left = MathF.Round(x - width * 0.5f);
        geometry.AddQuad(new Vector2(left, y0) + offset, new Vector2(left + width, y1) + offset, white, white, (Color32)_caretColor.WithAlpha(_caretColor.A * Color.A));
    }

    private void AddEffect(UIGeometry g, ReadOnlySpan<Vector3> verts, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color32> cols, Vector2 offset)
    {
        var o = new Vector3(_printOffset + offset, 0);
        for (int i = 0; i < verts.Length; i++)
        {
            var c = _effectColor;
            g.Verts.Add(verts[i] + o);
            g.Uvs.Add(uvs[i]);
            g.Cols.Add(new Color(c.R, c.G, c.B, c.A * cols[i].A / 255f));
        }
    }

    /// <summary>The character index of the processed text at a world point, or -1.</summary>
    public int GetCharacterIndexAtPosition(Vector3 worldPoint)
    {
        EnsureFilled();
        var local = Transform.InverseTransformPoint(worldPoint);
        return TextLayout.CharacterAt(_boxes, new Vector2(local.X, local.Y) - _printOffset);
    }

    /// <summary>The link target under a world point, or null.</summary>
    public string? GetUrlAtPosition(Vector3 worldPoint)
    {
        EnsureFilled();
        var local = Transform.InverseTransformPoint(worldPoint);
        return TextLayout.LinkAt(_boxes, _links, new Vector2(local.X, local.Y) - _printOffset);
    }

    /// <summary>The link whose text contains the character, or null.</summary>
    public string? GetUrlAtCharacterIndex(int index)
    {
        EnsureFilled();
        foreach (var l in _links)
            if (index >= l.Start && index < l.End) return l.Target;
        return null;
    }

    private void EnsureFilled()
    {
        if (GeometryDirty || _textDirty) Fill();
    }

    /// <summary>Snaps the label and lays its text out again (a resizing label fits itself to the text).</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        ProcessText();
    }
}
