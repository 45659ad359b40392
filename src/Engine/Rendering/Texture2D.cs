namespace Engine;

public enum TextureFormat
{
    /// <summary>Four bytes per pixel, R, G, B, A.</summary>
    Rgba32,
    /// <summary>One byte per pixel holding only alpha; colour reads as white.</summary>
    Alpha8,
}

public enum TextureWrapMode { Repeat, Clamp }

public enum FilterMode { Point, Bilinear }

/// <summary>
/// A texture held in memory. Pixels are stored row by row from the bottom row up (y = 0 is the
/// bottom), as the uv convention expects. Backends upload it when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D
{
    private readonly byte[] _data;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.Rgba32)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, got {width}x{height}");
        Width = width;
        Height = height;
        Format = format;
        _data = new byte[width * height * BytesPerPixel];
    }

    public string Name { get; set; } = "";
    public int Width { get; }
    public int Height { get; }
    public TextureFormat Format { get; }

    /// <summary>How the texture is sampled beyond its edges; a change grows <see cref="Version"/>.</summary>
    public TextureWrapMode WrapMode
    {
        get => _wrapMode;
        set
        {
            if (_wrapMode == value) return;
            _wrapMode = value;
            Version++;
        }
    }

    /// <summary>How the texture is sampled between its pixels; a change grows <see cref="Version"/>.</summary>
    public FilterMode FilterMode
    {
        get => _filterMode;
        set
        {
            if (_filterMode == value) return;
            _filterMode = value;
            Version++;
        }
    }

    private TextureWrapMode _wrapMode = TextureWrapMode.Repeat;
    private FilterMode _filterMode = FilterMode.Bilinear;

    /// <summary>
    /// Grows on every <see cref="Apply"/> and every change of how the texture is sampled (<see cref="WrapMode"/>,
    /// <see cref="FilterMode"/>); a backend uploads it again when it differs from its copy's.
    /// </summary>
    public int Version { get; private set; }

    public int BytesPerPixel => Format == TextureFormat.Rgba32 ? 4 : 1;

    /// <summary>The raw bytes, bottom row first. Call <see cref="Apply"/> after writing.</summary>
    public Span<byte> RawData => _data;
    public ReadOnlySpan<byte> Data => _data;

    public Color32 GetPixel32(int x, int y)
    {
        CheckBounds(x, y);
        int i = (y * Width + x) * BytesPerPixel;
        return Format == TextureFormat.Rgba32
            ? new Color32(_data[i], _data[i + 1], _data[i + 2], _data[i + 3])
            : new Color32(255, 255, 255, _data[i]);
    }

    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    public void SetPixel(int x, int y, Color color) => SetPixel32(x, y, color);

    public void SetPixel32(int x, int y, Color32 c)
    {
        CheckBounds(x, y);
        int i = (y * Width + x) * BytesPerPixel;
        if (Format == TextureFormat.Rgba32)
        {
            _data[i] = c.R; _data[i + 1] = c.G; _data[i + 2] = c.B; _data[i + 3] = c.A;
        }
        else
        {
            _data[i] = c.A;
        }
    }

    /// <summary>Fills the whole texture from an array of Width × Height colours, bottom row first.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        CheckLength(colors.Length);
        for (int p = 0; p < colors.Length; p++) SetPixel32(p % Width, p / Width, colors[p]);
    }

    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        CheckLength(colors.Length);
        for (int p = 0; p < colors.Length; p++) SetPixel32(p % Width, p / Width, colors[p]);
    }

    public Color[] GetPixels()
    {
        var result = new Color[Width * Height];
        for (int p = 0; p < result.Length; p++) result[p] = GetPixel32(p % Width, p / Width);
        return result;
    }

    /// <summary>Fills the texture with one colour.</summary>
    public void Fill(Color color)
    {
        Color32 c = color;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel32(x, y, c);
    }

    /// <summary>Marks the pixel data as changed so that backends upload it again.</summary>
    public void Apply() => Version++;

    private void CheckBounds(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}x{Height} texture");
    }

    private void CheckLength(int length)
    {
        if (length != Width * Height)
            throw new ArgumentException($"Expected {Width * Height} colours for a {Width}x{Height} texture, got {length}");
    }
}
