/*
 * Draw code asks for a texture by its engine object and gets a GPU handle, uploaded on first use
 * and again whenever the object's version differs from the one last uploaded. Each request also
 * stamps the frame number, which the pruning pass compares with its own frame argument to free
 * copies left idle, so both must come from the same counter. A handle belongs to the cache and
 * dies on re-upload, pruning or disposal, so ask for it anew rather than keep it.
 */
using Raylib_cs;
using ETexture = Engine.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace Desktop.Backend;

/// <summary>GPU copies of engine textures, re-uploaded when the engine texture's version changes.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public RTexture Texture;
        public int Version;
        public int LastUsedFrame;
    }

    /// <summary>
    /// Keyed by object identity, so two textures with equal contents still get a copy each.
    /// </summary>
    private readonly Dictionary<ETexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private RTexture _white;

    /// <summary>A 1×1 white texture for untextured materials.</summary>
    public RTexture White
    {
        get
        {
            if (_white.Id == 0)
            {
                var img = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
                _white = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
            }
            return _white;
        }
    }

    public RTexture Get(ETexture? texture, int frame)
    {
        if (texture == null) return White;
        if (!_entries.TryGetValue(texture, out var entry))
        {
            // This starting version differs from the texture's own, so the check below uploads a
            // new entry at once.
            entry = new Entry { Version = int.MinValue };
            _entries[texture] = entry;
        }
        if (entry.Version != texture.Version)
        {
            if (entry.Texture.Id != 0) Raylib.UnloadTexture(entry.Texture);
            entry.Texture = Upload(texture);
            entry.Version = texture.Version;
        }
        entry.LastUsedFrame = frame;
        return entry.Texture;
    }

    private static RTexture Upload(ETexture src)
    {
        // Engine rows run bottom-up; GL images are read top row first, so rows are flipped here
        // and the mesh cache flips v to match.
        int w = src.Width, h = src.Height;
        var rgba = new byte[w * h * 4];
        var data = src.Data;
        for (int y = 0; y < h; y++)
        {
            // With w = 2 and h = 4, source row 0 lands at byte 24, the last row, and row 3 at byte
            // 0.
            int dstRow = (h - 1 - y) * w * 4;
            for (int x = 0; x < w; x++)
            {
                int d = dstRow + x * 4;
                if (src.Format == Engine.TextureFormat.Rgba32)
                {
                    int s = (y * w + x) * 4;
                    rgba[d] = data[s]; rgba[d + 1] = data[s + 1]; rgba[d + 2] = data[s + 2]; rgba[d + 3] = data[s + 3];
                }
                else
                {
                    // Other formats are read as one byte per pixel, which becomes the alpha of a
                    // white texel.
                    rgba[d] = 255; rgba[d + 1] = 255; rgba[d + 2] = 255; rgba[d + 3] = data[y * w + x];
                }
            }
        }
        RTexture tex;
        // The managed array must stay pinned while raylib reads it through the raw pointer; the
        // garbage collector owns it, so the image is not passed to UnloadImage.
        fixed (byte* p = rgba)
        {
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, src.FilterMode == Engine.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, src.WrapMode == Engine.TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        return tex;
    }

    /// <summary>
    /// An entry goes only once its idle time exceeds the limit: last used at frame 100 with a limit
    /// of 60, it stays at 160 and goes at 161.
    /// </summary>
    public void Prune(int frame, int maxIdleFrames)
    {
        List<ETexture>? stale = null;
        foreach (var kv in _entries)
            if (frame - kv.Value.LastUsedFrame > maxIdleFrames) (stale ??= []).Add(kv.Key);
        if (stale == null) return;
        foreach (var t in stale)
        {
            Raylib.UnloadTexture(_entries[t].Texture);
            _entries.Remove(t);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
        if (_white.Id != 0) Raylib.UnloadTexture(_white);
        // Clearing the handle keeps a second Dispose from unloading it twice.
        _white = default;
    }
}
