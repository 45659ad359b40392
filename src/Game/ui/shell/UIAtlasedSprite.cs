using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The game's own sprite widget: draws the sprite it finds by atlas name and sprite name in the
/// atlas registry. Setting a name does not redraw: callers set the names and then ask for
/// <see cref="ForceRedraw"/> or <see cref="ForceRedrawAndSnap"/>.
/// </summary>
public class UIAtlasedSprite : UISpriteBase
{
    /// <summary>Every widget looks its sprite up when it wakes.</summary>
    public static bool PrecacheOnAwake = true;

    public string? AtlasName;
    public string? SpriteName;
    private Material? mMat;
    private string? mShader;
    private Vector4 mBorder;
    public bool mFixedAspect;
    public float mPixelSize = 1f;

    /// <summary>The part of the sprite's texture rectangle drawn, as shares of it: x, y, width, height.</summary>
    public Vector4 mRect = new(0, 0, 1, 1);

    private bool _spriteCached;
    private UISpriteData? _sprite;
    private int mPMA = -1;

    static UIAtlasedSprite() => World.RegisterStaticReset(() => PrecacheOnAwake = true);

    public void SetSpriteName(string? name)
    {
        if (SpriteName == name) return;
        SpriteName = name;
        _spriteCached = false;
    }

    public void SetAtlasName(string? name)
    {
        if (AtlasName == name) return;
        AtlasName = name;
        _spriteCached = false;
    }

    public string? GetSpriteName() => SpriteName;

    public string? GetAtlasName() => AtlasName;

    /// <summary>The sprite found by the two names (cached until a name changes).</summary>
    public virtual UISpriteData? Sprite
    {
        get
        {
            if (_spriteCached) return _sprite;
            _sprite = AtlasDataManager.GetSprite(AtlasName, SpriteName);
            _spriteCached = true;
            return _sprite;
        }
    }

    /// <summary>Takes the widget out of its panel and marks it changed, so it is rebuilt with the current sprite.</summary>
    public void ForceRedraw()
    {
        RemoveFromPanel();
        MarkAsChanged();
    }

    public void ForceRedrawAndSnap()
    {
        ForceRedraw();
        MakePixelPerfect();
    }

    protected override void Awake()
    {
        base.Awake();
        if (PrecacheOnAwake) _ = Sprite;
    }

    public override Material? Material
    {
        get => mMat;
        set
        {
            if (ReferenceEquals(mMat, value)) return;
            RemoveFromPanel();
            mMat = value;
            mPMA = -1;
            MarkAsChanged();
        }
    }

    public override Texture2D? MainTexture => Sprite?.Texture ?? mMat?.MainTexture;

    public override string Shader
    {
        get
        {
            if (mMat is not null) return mMat.ShaderName;
            return mShader ??= UIShaders.Default;
        }
        set
        {
            if (mShader == value) return;
            RemoveFromPanel();
            mShader = value;
            if (mMat is null)
            {
                mPMA = -1;
                MarkAsChanged();
            }
        }
    }

    public override bool PremultipliedAlpha
    {
        get
        {
            if (mPMA == -1) mPMA = UIShaders.IsPremultiplied(Shader) ? 1 : 0;
            return mPMA == 1;
        }
    }

    public override Vector4 Border
    {
        get => mBorder;
        set
        {
            if (mBorder == value) return;
            mBorder = value;
            MarkAsChanged();
        }
    }

    public override float PixelSize => mPixelSize;

    /// <summary>The sprite's full size (w, h) and its trimmed margins (left, bottom, right, top), in whole pixels.</summary>
    private static (int W, int H, int Left, int Bottom, int Right, int Top) Margins(UISpriteData s)
    {
        static int R(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
        var pad = s.Padding;
        float fullW = s.Width + pad.X + pad.Z, fullH = s.Height + pad.Y + pad.W;
        int w = R(fullW), h = R(fullH);
        return (w, h, R(pad.X), R(pad.Y), R(fullW - s.Width - pad.X), R(fullH - s.Height - pad.Y));
    }

    public override Vector4 DrawingDimensions
    {
        get
        {
            var po = PivotOffset;
            float x0 = -po.X * Width, y0 = -po.Y * Height, x1 = x0 + Width, y1 = y0 + Height;
            if (Sprite is { } s && Type != SpriteType.Tiled)
            {
                var (w, h, left, bottom, right, top) = Margins(s);
                float sx = 1f, sy = 1f;
                if (w >= 1 && h >= 1 && Type is SpriteType.Simple or SpriteType.Filled)
                {
                    if ((w & 1) != 0) right++;
                    if ((h & 1) != 0) top++;
                    sx = Width / (float)w;
                    sy = Height / (float)h;
                }
                if (Flip is SpriteFlip.Horizontally or SpriteFlip.Both) { x0 += right * sx; x1 -= left * sx; }
                else { x0 += left * sx; x1 -= right * sx; }
                if (Flip is SpriteFlip.Vertically or SpriteFlip.Both) { y0 += top * sy; y1 -= bottom * sy; }
                else { y0 += bottom * sy; y1 -= top * sy; }
            }
            float fw = 0f, fh = 0f;
            if (!mFixedAspect)
            {
                fw = (mBorder.X + mBorder.Z) * mPixelSize;
                fh = (mBorder.Y + mBorder.W) * mPixelSize;
            }
            return ApplyDrawRegion(new Vector4(x0, y0, x1, y1), fw, fh);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!mFixedAspect || MainTexture is null || Sprite is not { } s) return;
        var (w, h, left, bottom, right, top) = Margins(s);
        float wp = w + left + right, hp = h + bottom + top;
        if (hp <= 0 || Height <= 0 || Width <= 0) return;
        float a = wp / hp;
        if (a < Width / (float)Height)
        {
            float x = (Width - Height * a) / Width * 0.5f;
            DrawRegion = new Vector4(x, 0f, 1f - x, 1f);
        }
        else
        {
            float y = (Height - Width / a) / Height * 0.5f;
            DrawRegion = new Vector4(0f, y, 1f, 1f - y);
        }
    }

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (Type == SpriteType.Tiled || MainTexture is null || Sprite is not { } s) return;
        if (Type is SpriteType.Sliced or SpriteType.Advanced && HasBorder) return;
        var (w, h, _, _, _, _) = Margins(s);
        if ((w & 1) != 0) w++;
        if ((h & 1) != 0) h++;
        SetDimensions(w, h);
    }

    /// <summary>The outer rectangle in texture pixels (x, y, width, height) the fill draws from.</summary>
    protected virtual Vector4 OuterRectPixels(Texture2D texture)
    {
        if (Sprite is { } s)
        {
            return new Vector4(s.X + s.Width * mRect.X, s.Y + s.Height * mRect.Y, s.Width * mRect.Z, s.Height * mRect.W);
        }
        return new Vector4(0, 0, texture.Width, texture.Height);
    }

    public override void OnFill(UIGeometry geometry)
    {
        if (MainTexture is not { } tex) return;
        FillFromOuter(geometry, tex, OuterRectPixels(tex));
    }

    /// <summary>Fills from an outer pixel rectangle of a texture, the inner one shrunk by the border.</summary>
    protected void FillFromOuter(UIGeometry geometry, Texture2D tex, Vector4 outer)
    {
        var b = mBorder;
        float w = tex.Width, h = tex.Height;
        var outerUv = new Vector4(outer.X / w, outer.Y / h, (outer.X + outer.Z) / w, (outer.Y + outer.W) / h);
        var innerUv = new Vector4((outer.X + b.X) / w, (outer.Y + b.Y) / h, (outer.X + outer.Z - b.Z) / w, (outer.Y + outer.W - b.W) / h);
        FillSprite(geometry, outerUv, innerUv, new Vector2(outer.Z, outer.W));
    }
}
