using Raylib_cs;
using ETexture = Engine.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace Desktop.Backend;

/// <summary>
/// One texture for the UI's small pictures: every filtered engine texture up to <see cref="MaxSide"/>
/// pixels a UI batch draws (the generated sprites, card pictures, the font's glyph page) is copied
/// into a region of one page as it is first drawn, so batches of different pictures share one
/// texture and go to the driver as one draw. A region is copied again when its texture changes; when
/// the page is full it is emptied and filled again from what is drawn next (at most once every
/// <see cref="RefillFrames"/> frames; meanwhile a picture that finds no room is drawn from its own texture).
/// </summary>
internal sealed unsafe class UiAtlas : IDisposable
{
    public const int Size = 2048;
    public const int MaxSide = 1024;
    public const int RefillFrames = 60;

    /// <summary>Where an engine texture's (u, v) lands in the page: (offset + u × scale, offset + (1 − v) × scale).</summary>
    public readonly record struct Mapping(float OffsetU, float OffsetV, float ScaleU, float ScaleV)
    {
        public (float U, float V) Map(float u, float v) => (OffsetU + u * ScaleU, OffsetV + (1f - v) * ScaleV);
    }

    private sealed class Entry
    {
        public int Version;
        public int LastUsedFrame;
        public int X, Y;
        public Mapping Mapping;
    }

    private readonly Dictionary<ETexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly SkylinePacker _packer = new(Size);
    private byte[] _scratch = [];
    private RTexture _page;
    private Mapping _white;
    private int _refilledFrame = int.MinValue;

    /// <summary>The page's texture id (0 until something was drawn from it).</summary>
    public uint TextureId => _page.Id;

    /// <summary>Regions copied into the page so far (new pictures and changed ones).</summary>
    public long Uploads { get; private set; }

    /// <summary>
    /// The page and where <paramref name="texture"/> lies in it (null: a white spot, for batches drawn in vertex
    /// colours alone); false when the texture is drawn from its own (point filtered, too big, no room).
    /// Emptying a full page first sends what the driver holds of this frame, drawn from the regions as they were.
    /// </summary>
    public bool TryMap(ETexture? texture, int frame, out Mapping mapping)
    {
        EnsurePage();
        if (texture is null)
        {
            mapping = _white;
            return true;
        }
        mapping = default;
        if (texture.FilterMode != Engine.FilterMode.Bilinear || texture.Width > MaxSide || texture.Height > MaxSide) return false;
        if (!_entries.TryGetValue(texture, out var entry))
        {
            int bw = texture.Width + 2 * UiAtlasPixels.Border, bh = texture.Height + 2 * UiAtlasPixels.Border;
            if (!_packer.TryPlace(bw, bh, out int x, out int y))
            {
                if (frame - _refilledFrame < RefillFrames) return false;
                Refill(frame);
                if (!_packer.TryPlace(bw, bh, out x, out y)) return false;
            }
            entry = new Entry
            {
                Version = int.MinValue,
                X = x,
                Y = y,
                Mapping = new Mapping(
                    (x + UiAtlasPixels.Border) / (float)Size, (y + UiAtlasPixels.Border) / (float)Size,
                    texture.Width / (float)Size, texture.Height / (float)Size),
            };
            _entries[texture] = entry;
        }
        if (entry.Version != texture.Version)
        {
            Upload(texture, entry.X, entry.Y);
            entry.Version = texture.Version;
        }
        entry.LastUsedFrame = frame;
        mapping = entry.Mapping;
        return true;
    }

    /// <summary>
    /// Lets go of textures not drawn for <paramref name="maxIdleFrames"/> frames, so the page keeps no picture the
    /// game dropped alive; their regions stay taken until the page is next emptied.
    /// </summary>
    public void Prune(int frame, int maxIdleFrames)
    {
        List<ETexture>? stale = null;
        foreach (var (texture, entry) in _entries)
            if (frame - entry.LastUsedFrame > maxIdleFrames) (stale ??= []).Add(texture);
        if (stale == null) return;
        foreach (var t in stale) _entries.Remove(t);
    }

    private void EnsurePage()
    {
        if (_page.Id != 0) return;
        uint id = Rlgl.LoadTexture(null, Size, Size, PixelFormat.UncompressedR8G8B8A8, 1);
        _page = new RTexture { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(_page, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_page, TextureWrap.Clamp);
        PlaceWhite();
    }

    // A white block in the top-left corner whose middle stands for "no texture".
    private void PlaceWhite()
    {
        const int side = 4;
        _packer.TryPlace(side, side, out int x, out int y);
        var white = new byte[side * side * 4];
        Array.Fill(white, (byte)255);
        fixed (byte* p = white) Rlgl.UpdateTexture(_page.Id, x, y, side, side, PixelFormat.UncompressedR8G8B8A8, p);
        _white = new Mapping((x + side * 0.5f) / Size, (y + side * 0.5f) / Size, 0f, 0f);
    }

    private void Refill(int frame)
    {
        // Vertices already queued this frame still point at the old regions: they are drawn before any is reused.
        Rlgl.DrawRenderBatchActive();
        _entries.Clear();
        _packer.Clear();
        _refilledFrame = frame;
        PlaceWhite();
    }

    private void Upload(ETexture texture, int x, int y)
    {
        int bytes = UiAtlasPixels.BlockBytes(texture.Width, texture.Height);
        if (_scratch.Length < bytes) _scratch = new byte[bytes];
        UiAtlasPixels.WriteBordered(texture, _scratch);
        fixed (byte* p = _scratch)
        {
            Rlgl.UpdateTexture(_page.Id, x, y, texture.Width + 2 * UiAtlasPixels.Border, texture.Height + 2 * UiAtlasPixels.Border,
                PixelFormat.UncompressedR8G8B8A8, p);
        }
        Uploads++;
    }

    public void Dispose()
    {
        _entries.Clear();
        if (_page.Id != 0) Rlgl.UnloadTexture(_page.Id);
        _page = default;
    }
}
