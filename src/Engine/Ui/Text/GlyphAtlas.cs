namespace Engine.Ui;

/// <summary>
/// A texture that glyph and symbol images are packed into, shelf by shelf. It starts small, doubles
/// when full (up to <see cref="MaxSize"/>) and is emptied when it cannot grow any more; both raise
/// <see cref="Version"/>, after which texture coordinates handed out earlier are stale.
/// A small white block at the origin serves underlines and strike-through lines.
/// </summary>
public sealed class GlyphAtlas
{
    public const int MaxSize = 4096;
    private const int Padding = 1;
    public const int WhiteBlockSize = 4;

    private int _cursorX;
    private int _shelfY;
    private int _shelfHeight;

    public GlyphAtlas(string name, int initialSize = 512)
    {
        if (initialSize < 64 || initialSize > MaxSize || (initialSize & (initialSize - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(initialSize), "Atlas size must be a power of two from 64 to 4096");
        Texture = NewTexture(name, initialSize);
        Reset();
    }

    public Texture2D Texture { get; private set; }

    /// <summary>Grows whenever earlier regions move or vanish (growth changes the texture size, a reset empties it).</summary>
    public int Version { get; private set; }

    /// <summary>Grows each time the atlas is emptied; regions handed out before are gone.</summary>
    public int ResetCount { get; private set; }

    public int Width => Texture.Width;
    public int Height => Texture.Height;

    /// <summary>Centre of the white block in texture coordinates.</summary>
    public System.Numerics.Vector2 WhiteUv => new((WhiteBlockSize * 0.5f) / Width, (WhiteBlockSize * 0.5f) / Height);

    /// <summary>
    /// Finds room for a w × h image. Returns false only when the image cannot fit even an empty atlas
    /// of the largest size. <paramref name="grewOrReset"/> tells the caller that every earlier region
    /// was invalidated (the atlas was emptied) or rescaled (it grew).
    /// </summary>
    public bool TryReserve(int w, int h, out int x, out int y, out bool grewOrReset)
    {
        grewOrReset = false;
        x = y = 0;
        if (w <= 0 || h <= 0) return true;
        if (w + Padding > MaxSize || h + Padding > MaxSize - WhiteBlockSize - Padding) return false;
        while (!TryPlace(w, h, out x, out y))
        {
            grewOrReset = true;
            if (Texture.Width < MaxSize) Grow();
            else Reset(clearVersion: true);
        }
        return true;
    }

    /// <summary>Writes a coverage bitmap (rows top first) as white with that alpha; (x, y) is the region's bottom-left.</summary>
    public void BlitCoverage(ReadOnlySpan<byte> coverage, int w, int h, int x, int y)
    {
        var data = Texture.RawData;
        int stride = Texture.Width * 4;
        for (int row = 0; row < h; row++)
        {
            int ty = y + (h - 1 - row); // bottom-first storage
            int o = ty * stride + x * 4;
            for (int col = 0; col < w; col++)
            {
                data[o++] = 255; data[o++] = 255; data[o++] = 255;
                data[o++] = coverage[row * w + col];
            }
        }
        Texture.Apply();
    }

    /// <summary>Copies a region of another texture (bottom-left origin) into the atlas at (x, y).</summary>
    public void BlitTexture(Texture2D source, int sx, int sy, int w, int h, int x, int y)
    {
        var data = Texture.RawData;
        int stride = Texture.Width * 4;
        for (int row = 0; row < h; row++)
        {
            int o = (y + row) * stride + x * 4;
            for (int col = 0; col < w; col++)
            {
                var c = source.GetPixel32(Math.Clamp(sx + col, 0, source.Width - 1), Math.Clamp(sy + row, 0, source.Height - 1));
                data[o++] = c.R; data[o++] = c.G; data[o++] = c.B; data[o++] = c.A;
            }
        }
        Texture.Apply();
    }

    private bool TryPlace(int w, int h, out int x, out int y)
    {
        int width = Texture.Width, height = Texture.Height;
        if (_cursorX + w + Padding > width)
        {
            _shelfY += _shelfHeight;
            _cursorX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + h + Padding > height)
        {
            x = y = 0;
            return false;
        }
        x = _cursorX;
        y = _shelfY;
        _cursorX += w + Padding;
        _shelfHeight = Math.Max(_shelfHeight, h + Padding);
        return true;
    }

    private void Grow()
    {
        var old = Texture;
        var bigger = NewTexture(old.Name, old.Width * 2);
        var src = old.Data;
        var dst = bigger.RawData;
        int rowBytes = old.Width * 4;
        for (int row = 0; row < old.Height; row++)
            src.Slice(row * rowBytes, rowBytes).CopyTo(dst.Slice(row * bigger.Width * 4, rowBytes));
        bigger.Apply();
        Texture = bigger;
        Version++;
    }

    private void Reset(bool clearVersion = false)
    {
        Texture.RawData.Clear();
        for (int y = 0; y < WhiteBlockSize; y++)
            for (int x = 0; x < WhiteBlockSize; x++)
                Texture.SetPixel32(x, y, new Color32(255, 255, 255, 255));
        Texture.Apply();
        _cursorX = WhiteBlockSize + Padding;
        _shelfY = 0;
        _shelfHeight = WhiteBlockSize + Padding;
        if (clearVersion) { Version++; ResetCount++; }
    }

    private static Texture2D NewTexture(string name, int size) =>
        new(size, size) { Name = name, WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
}
