using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Engine.Ui;

/// <summary>Horizontal metrics and outline box of one glyph, in font units (y up from the baseline).</summary>
public readonly record struct GlyphMetrics(int GlyphIndex, int Advance, int LeftBearing, int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
}

/// <summary>
/// A TrueType font file held in memory. Every measurement of text comes from here, in font units,
/// so that text is laid out the same way with or without a window.
/// </summary>
public sealed unsafe class FontFile
{
    private readonly byte[] _data; // pinned: the parser keeps a pointer into it
    private readonly stbtt_fontinfo _info = new();
    private readonly Dictionary<int, GlyphMetrics> _metrics = new();
    private readonly Dictionary<long, int> _kerning = new();
    private byte[] _scratch = new byte[64 * 64];

    private FontFile(byte[] bytes, string name)
    {
        if (bytes.Length < 12) throw new InvalidDataException($"Font '{name}' is too short to be a TrueType file");
        _data = GC.AllocateArray<byte>(bytes.Length, pinned: true);
        bytes.CopyTo(_data, 0);
        Name = name;
        fixed (byte* p = _data)
        {
            int offset = stbtt_GetFontOffsetForIndex(p, 0);
            if (offset < 0 || stbtt_InitFont(_info, p, offset) == 0)
                throw new InvalidDataException($"Font '{name}' is not a TrueType font this engine can read");
        }
        int ascent, descent, gap;
        stbtt_GetFontVMetrics(_info, &ascent, &descent, &gap);
        Ascent = ascent;
        Descent = descent;
        LineGap = gap;
        if (Ascent - Descent <= 0) throw new InvalidDataException($"Font '{name}' has no vertical extent");
    }

    public static FontFile FromBytes(byte[] bytes, string name = "font")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return new FontFile(bytes, name);
    }

    public static FontFile Load(string path) =>
        new(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    public string Name { get; }

    /// <summary>Height above the baseline, font units.</summary>
    public int Ascent { get; }

    /// <summary>Depth below the baseline, font units (negative).</summary>
    public int Descent { get; }

    public int LineGap { get; }

    /// <summary>The scale that maps font units to pixels so that ascent to descent spans <paramref name="pixelHeight"/>.</summary>
    public float ScaleForPixelHeight(float pixelHeight) => pixelHeight / (Ascent - Descent);

    public bool HasGlyph(int codepoint) => GetMetrics(codepoint).GlyphIndex != 0;

    /// <summary>The glyph of a code point; a code point the font lacks gets the font's missing-glyph box.</summary>
    public GlyphMetrics GetMetrics(int codepoint)
    {
        if (_metrics.TryGetValue(codepoint, out var m)) return m;
        int glyph = stbtt_FindGlyphIndex(_info, codepoint);
        int advance, lsb, x0, y0, x1, y1;
        stbtt_GetGlyphHMetrics(_info, glyph, &advance, &lsb);
        if (stbtt_GetGlyphBox(_info, glyph, &x0, &y0, &x1, &y1) == 0) x0 = y0 = x1 = y1 = 0;
        m = new GlyphMetrics(glyph, advance, lsb, x0, y0, x1, y1);
        _metrics[codepoint] = m;
        return m;
    }

    /// <summary>Kerning between two code points, font units (usually negative or zero).</summary>
    public int GetKerning(int first, int second)
    {
        long key = ((long)first << 32) | (uint)second;
        if (_kerning.TryGetValue(key, out var k)) return k;
        int a = GetMetrics(first).GlyphIndex, b = GetMetrics(second).GlyphIndex;
        k = a == 0 || b == 0 ? 0 : stbtt_GetGlyphKernAdvance(_info, a, b);
        _kerning[key] = k;
        return k;
    }

    /// <summary>
    /// Renders one glyph at <paramref name="scale"/> into a coverage bitmap, rows top first. The span
    /// stays valid until the next call. <paramref name="left"/> and <paramref name="top"/> place the
    /// bitmap's top-left corner relative to the pen on the baseline (top is negative above it).
    /// </summary>
    public ReadOnlySpan<byte> Rasterize(int glyphIndex, float scale, out int width, out int height, out int left, out int top)
    {
        int x0, y0, x1, y1;
        stbtt_GetGlyphBitmapBox(_info, glyphIndex, scale, scale, &x0, &y0, &x1, &y1);
        width = Math.Max(0, x1 - x0);
        height = Math.Max(0, y1 - y0);
        left = x0;
        top = y0;
        if (width == 0 || height == 0) return ReadOnlySpan<byte>.Empty;
        int size = width * height;
        if (_scratch.Length < size) _scratch = new byte[Math.Max(size, _scratch.Length * 2)];
        Array.Clear(_scratch, 0, size);
        fixed (byte* p = _scratch)
            stbtt_MakeGlyphBitmap(_info, p, width, height, width, scale, scale, glyphIndex);
        return new ReadOnlySpan<byte>(_scratch, 0, size);
    }
}
