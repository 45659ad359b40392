using System.Numerics;

namespace Engine.Ui;

public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = 3 }

/// <summary>
/// Where one glyph's image goes, relative to the pen on the baseline, in layout units (y up), and
/// which part of the font texture it shows.
/// </summary>
public struct GlyphQuad
{
    public float X0, Y0, X1, Y1;
    public Vector2 Uv0, Uv1;
    /// <summary>True for symbol images that keep their own colours.</summary>
    public bool IsImage;
}

/// <summary>A character sequence drawn as a picture inside text (an emoticon, a currency icon).</summary>
public sealed class FontSymbol
{
    internal FontSymbol(string sequence, UISpriteData sprite)
    {
        Sequence = sequence;
        Sprite = sprite;
    }

    public string Sequence { get; }
    public UISpriteData Sprite { get; }
    internal int AtlasReset = -1;
    internal int AtlasX, AtlasY;
}

/// <summary>
/// A font for labels, read from a TrueType file. A dynamic font renders each glyph at the size it is
/// shown on screen; a bitmap font renders every glyph once at its baked size and scales it. Both
/// measure text from the file's own metrics, so the layout does not depend on how glyphs are drawn.
/// A font size is the distance from the font's ascent to its descent, which is also its line height.
/// </summary>
public sealed class UIFont
{
    /// <summary>Extra advance of the synthetic bold face, as a share of the font size.</summary>
    public const float BoldAdvanceShare = 0.05f;
    /// <summary>Horizontal shear of the synthetic italic face.</summary>
    public const float ItalicShear = 0.2f;
    private const int MaxRasterSize = 256;

    private static UIFont? _default;
    // The shipped font's file read and parsed ahead on a pool thread (BeginLoadDefault), with the path it was read from.
    private static Task<(string Path, FontFile File)>? s_defaultAhead;
    private readonly GlyphAtlas _atlas;
    private readonly Dictionary<long, GlyphEntry> _glyphs = new();
    private readonly List<FontSymbol> _symbols = new();
    private int _cacheReset;
    private int _symbolVersion;

    private struct GlyphEntry
    {
        public int X, Y, W, H, Left, Top;
    }

    private UIFont(FontFile file, string name, int bakedSize)
    {
        File = file;
        Name = name;
        BakedSize = bakedSize;
        _atlas = new GlyphAtlas(name + " glyphs", bakedSize > 0 ? 256 : 512);
    }

    /// <summary>A font that renders glyphs at the size they are shown.</summary>
    public static UIFont CreateDynamic(FontFile file, string? name = null) =>
        new(file ?? throw new ArgumentNullException(nameof(file)), name ?? file.Name, 0);

    /// <summary>A font whose glyphs are rendered once at <paramref name="bakedSize"/>; the given characters are baked at once.</summary>
    public static UIFont CreateBitmap(FontFile file, int bakedSize, string characters, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (bakedSize < 4 || bakedSize > MaxRasterSize)
            throw new ArgumentOutOfRangeException(nameof(bakedSize), $"Baked size must be 4 to {MaxRasterSize}, got {bakedSize}");
        var font = new UIFont(file, name ?? $"{file.Name} {bakedSize}", bakedSize);
        foreach (var rune in (characters ?? "").EnumerateRunes())
            font.GetGlyph(rune.Value, bakedSize, FontStyle.Normal, 1f, out _);
        return font;
    }

    /// <summary>Where <see cref="Default"/> is read from; when unset, the shipped font is taken from the content folder, or searched for next to the program and in its parent folders.</summary>
    public static string? DefaultFontPath { get; set; }

    public const string ShippedFontRelativePath = "content/Fonts/DejaVuSans.ttf";

    /// <summary>The game's shipped font as a dynamic font (Latin, Cyrillic and Arabic presentation forms).</summary>
    public static UIFont Default
    {
        get
        {
            if (_default != null) return _default;
            var path = DefaultFontPath ?? FindShippedFont()
                ?? throw new FileNotFoundException($"The shipped font '{ShippedFontRelativePath}' was not found next to the program or above it");
            // A read begun ahead of the same file is taken (a failed one throws here, as the read would).
            var ahead = Interlocked.Exchange(ref s_defaultAhead, null);
            FontFile file = ahead is not null && ahead.GetAwaiter().GetResult() is var read && read.Path == path ? read.File : FontFile.Load(path);
            _default = CreateDynamic(file);
            return _default;
        }
        set => _default = value;
    }

    /// <summary>
    /// Reads and parses the file of <see cref="Default"/> on a pool thread, so its first use (the
    /// first label) finds it read; also prepares the text layout's tables meanwhile. Does nothing
    /// once the default font exists or its read was begun.
    /// </summary>
    public static void BeginLoadDefault()
    {
        if (_default != null || Volatile.Read(ref s_defaultAhead) != null) return;
        if ((DefaultFontPath ?? FindShippedFont()) is not { } path) return;
        var read = Task.Run(() =>
        {
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(TextLayout).TypeHandle);
            return (path, FontFile.Load(path));
        });
        Interlocked.CompareExchange(ref s_defaultAhead, read, null);
    }

    public static string? FindShippedFont()
    {
        var inContent = Path.Combine(Resources.ContentRoot, "Fonts", Path.GetFileName(ShippedFontRelativePath));
        if (System.IO.File.Exists(inContent)) return inContent;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, ShippedFontRelativePath);
            if (System.IO.File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public FontFile File { get; }
    public string Name { get; }
    public bool IsDynamic => BakedSize == 0;

    /// <summary>The size glyphs were baked at (bitmap fonts); 0 for dynamic fonts.</summary>
    public int BakedSize { get; }

    /// <summary>The size labels use when they ask for none.</summary>
    public int DefaultSize => IsDynamic ? 20 : BakedSize;

    public Texture2D Texture => _atlas.Texture;

    /// <summary>Grows when texture coordinates handed out earlier became stale; labels then fill again.</summary>
    public int Version => _atlas.Version + _symbolVersion;

    public Vector2 WhiteUv => _atlas.WhiteUv;

    public IReadOnlyList<FontSymbol> Symbols => _symbols;

    public float LineHeight(float size) => size;

    public float Ascent(float size) => File.Ascent * File.ScaleForPixelHeight(size);

    public float Descent(float size) => File.Descent * File.ScaleForPixelHeight(size);

    public bool HasGlyph(int codepoint) => File.HasGlyph(codepoint);

    public float GetAdvance(int codepoint, float size, FontStyle style)
    {
        float a = File.GetMetrics(codepoint).Advance * File.ScaleForPixelHeight(size);
        if ((style & FontStyle.Bold) != 0) a += size * BoldAdvanceShare;
        return a;
    }

    public float GetKerning(int first, int second, float size) =>
        File.GetKerning(first, second) * File.ScaleForPixelHeight(size);

    /// <summary>
    /// The image of a glyph at a layout size. <paramref name="pixelDensity"/> is how many screen pixels
    /// one layout unit covers; dynamic fonts render at that resolution. False for glyphs with no image
    /// (spaces); the quad is then empty.
    /// </summary>
    public bool GetGlyph(int codepoint, float size, FontStyle style, float pixelDensity, out GlyphQuad quad)
    {
        quad = default;
        if (size <= 0) return false;
        var m = File.GetMetrics(codepoint);
        if (m.IsEmpty) return false;
        if (_cacheReset != _atlas.ResetCount) { _glyphs.Clear(); _cacheReset = _atlas.ResetCount; }

        int raster = IsDynamic
            ? Math.Clamp((int)MathF.Round(size * (pixelDensity > 0 ? pixelDensity : 1f)), 1, MaxRasterSize)
            : BakedSize;
        bool bold = (style & FontStyle.Bold) != 0;
        long key = ((long)m.GlyphIndex << 20) | ((long)raster << 1) | (bold ? 1L : 0L);
        if (!_glyphs.TryGetValue(key, out var e))
        {
            if (!Render(m.GlyphIndex, raster, bold, out e)) return false;
            _glyphs[key] = e;
        }
        if (e.W == 0) return false;

        float k = size / raster;
        quad.X0 = e.Left * k;
        quad.X1 = (e.Left + e.W) * k;
        quad.Y1 = -e.Top * k;
        quad.Y0 = -(e.Top + e.H) * k;
        float tw = _atlas.Width, th = _atlas.Height;
        quad.Uv0 = new Vector2(e.X / tw, e.Y / th);
        quad.Uv1 = new Vector2((e.X + e.W) / tw, (e.Y + e.H) / th);
        return true;
    }

    private bool Render(int glyphIndex, int raster, bool bold, out GlyphEntry e)
    {
        e = default;
        var cov = File.Rasterize(glyphIndex, File.ScaleForPixelHeight(raster), out int w, out int h, out int left, out int top);
        if (w == 0 || h == 0) return true;
        byte[]? dilated = null;
        if (bold)
        {
            int extra = Math.Max(1, (int)MathF.Round(raster * BoldAdvanceShare));
            int nw = w + extra;
            dilated = new byte[nw * h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < nw; x++)
                {
                    int best = 0;
                    for (int j = 0; j <= extra; j++)
                    {
                        int sx = x - j;
                        if (sx >= 0 && sx < w) best = Math.Max(best, cov[y * w + sx]);
                    }
                    dilated[y * nw + x] = (byte)best;
                }
            w = nw;
        }
        int resetBefore = _atlas.ResetCount;
        if (!_atlas.TryReserve(w, h, out int ax, out int ay, out _)) return false;
        if (resetBefore != _atlas.ResetCount) { _glyphs.Clear(); _cacheReset = _atlas.ResetCount; }
        if (dilated != null) _atlas.BlitCoverage(dilated, w, h, ax, ay);
        else _atlas.BlitCoverage(cov, w, h, ax, ay);
        e = new GlyphEntry { X = ax, Y = ay, W = w, H = h, Left = left, Top = top };
        return true;
    }

    // ---- symbols ----

    /// <summary>Draws <paramref name="sequence"/> as the sprite wherever it appears in text with symbols on.</summary>
    public FontSymbol AddSymbol(string sequence, UISpriteData sprite)
    {
        if (string.IsNullOrEmpty(sequence)) throw new ArgumentException("A symbol needs a character sequence", nameof(sequence));
        ArgumentNullException.ThrowIfNull(sprite);
        RemoveSymbol(sequence);
        var s = new FontSymbol(sequence, sprite);
        _symbols.Add(s);
        // Longest sequences first, so ":))" wins over ":)".
        _symbols.Sort((a, b) => b.Sequence.Length.CompareTo(a.Sequence.Length));
        _symbolVersion++;
        return s;
    }

    public bool RemoveSymbol(string sequence)
    {
        int n = _symbols.RemoveAll(s => s.Sequence == sequence);
        if (n > 0) _symbolVersion++;
        return n > 0;
    }

    /// <summary>The symbol whose sequence starts at <paramref name="index"/>, longest first.</summary>
    public FontSymbol? MatchSymbol(string text, int index)
    {
        foreach (var s in _symbols)
            if (string.CompareOrdinal(text, index, s.Sequence, 0, s.Sequence.Length) == 0 && index + s.Sequence.Length <= text.Length)
                return s;
        return null;
    }

    /// <summary>Width of a symbol drawn at a font size (its height is the line height).</summary>
    public float SymbolAdvance(FontSymbol symbol, float size) =>
        LineHeight(size) * symbol.Sprite.Width / symbol.Sprite.Height;

    public void GetSymbolQuad(FontSymbol symbol, float size, out GlyphQuad quad)
    {
        var sp = symbol.Sprite;
        if (symbol.AtlasReset != _atlas.ResetCount)
        {
            int before = _atlas.ResetCount;
            if (_atlas.TryReserve(sp.Width, sp.Height, out int x, out int y, out _))
            {
                if (before != _atlas.ResetCount) { _glyphs.Clear(); _cacheReset = _atlas.ResetCount; }
                _atlas.BlitTexture(sp.Texture, sp.X, sp.Y, sp.Width, sp.Height, x, y);
                symbol.AtlasX = x;
                symbol.AtlasY = y;
                symbol.AtlasReset = _atlas.ResetCount;
            }
        }
        float h = LineHeight(size);
        quad = new GlyphQuad
        {
            X0 = 0,
            X1 = SymbolAdvance(symbol, size),
            Y0 = Descent(size),
            Y1 = Descent(size) + h,
            Uv0 = new Vector2((float)symbol.AtlasX / _atlas.Width, (float)symbol.AtlasY / _atlas.Height),
            Uv1 = new Vector2((float)(symbol.AtlasX + sp.Width) / _atlas.Width, (float)(symbol.AtlasY + sp.Height) / _atlas.Height),
            IsImage = true,
        };
    }

    public override string ToString() => $"UIFont({Name}{(IsDynamic ? ", dynamic" : $", baked {BakedSize}")})";
}
