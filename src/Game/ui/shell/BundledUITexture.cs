using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// A sprite widget that shows a texture of the texture cache by name and falls back to its atlas
/// sprite while that texture is not loaded. With <see cref="_autoTouched"/> it loads its texture
/// when it subscribes and touches it every frame; with <see cref="_snapOnLoaded"/> it takes the
/// texture's size when the texture arrives.
/// </summary>
public class BundledUITexture : UIAtlasedSprite
{
    private string? _bundleName;
    public bool _autoTouched;
    public bool _snapOnLoaded;
    private bool _subscribed;
    private Vector4 _uvRect = new(0, 0, 1, 1);

    public string? BundleName => _bundleName;

    /// <summary>The part of the cached texture shown: x, y, width, height as shares of it.</summary>
    public Vector4 uvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value) return;
            _uvRect = value;
            MarkAsChanged();
        }
    }

    private static TextureCache? Cache => Core.TextureCache;

    public void SetTexture(string? name)
    {
        if (name == _bundleName && _subscribed) return;
        Unsubscribe(redraw: false);
        _bundleName = name;
        Subscribe();
    }

    /// <summary>Puts the widget back into its panel so the panel rebuilds its geometry and material.</summary>
    public void SetChanged()
    {
        RemoveFromPanel();
        _ = Panel;
        MarkAsChanged();
    }

    public void ForcePanelRecreation()
    {
        RemoveFromPanel();
        _ = Panel;
        MarkAsChanged();
    }

    private void Subscribe()
    {
        if (string.IsNullOrEmpty(_bundleName) || _subscribed) return;
        _subscribed = true;
        Cache?.Subscribe(_bundleName, OnTextureLoaded, OnTextureUnload, _autoTouched);
    }

    private void Unsubscribe(bool redraw)
    {
        if (string.IsNullOrEmpty(_bundleName) || !_subscribed) return;
        _subscribed = false;
        Cache?.UnSubscribe(_bundleName, OnTextureLoaded, OnTextureUnload);
        if (redraw) SetChanged();
    }

    private void OnTextureLoaded(Texture2D? texture)
    {
        if (texture is null) return;
        SetChanged();
        if (_snapOnLoaded) MakePixelPerfect();
    }

    private void OnTextureUnload() => SetChanged();

    protected override void OnEnable()
    {
        Subscribe();
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        Unsubscribe(redraw: true);
        base.OnDisable();
    }

    protected override void Update()
    {
        if (_autoTouched && _subscribed) Cache?.Touch(_bundleName);
        base.Update();
    }

    /// <summary>The cached texture, or null while the atlas sprite is shown.</summary>
    private Texture2D? CachedTexture => Cache is { } cache && !string.IsNullOrEmpty(_bundleName) ? cache.Get(_bundleName) : null;

    /// <summary>True while the atlas sprite is drawn in place of the cached texture.</summary>
    public bool ShowsAtlasSprite => CachedTexture is null;

    /// <summary>Looked up on every request, so a changed atlas shows at once.</summary>
    public override UISpriteData? Sprite => AtlasDataManager.GetSprite(AtlasName, SpriteName);

    public override Texture2D? MainTexture
    {
        get
        {
            if (Cache is null) return null;
            return CachedTexture ?? Sprite?.Texture;
        }
    }

    public override void MakePixelPerfect()
    {
        if (Type == SpriteType.Tiled || MainTexture is not { } tex) return;
        if (Type is SpriteType.Sliced or SpriteType.Advanced && HasBorder) return;
        int w = tex.Width, h = tex.Height;
        if (CachedTexture is null && Sprite is { } s)
        {
            w = (int)(s.Width + s.Padding.X + s.Padding.Z);
            h = (int)(s.Height + s.Padding.Y + s.Padding.W);
        }
        if ((w & 1) != 0) w++;
        if ((h & 1) != 0) h++;
        SetDimensions(w, h);
    }

    protected override Vector4 OuterRectPixels(Texture2D texture)
    {
        if (CachedTexture is null && Sprite is { } s) return new Vector4(s.X, s.Y, s.Width, s.Height);
        return new Vector4(_uvRect.X * texture.Width, _uvRect.Y * texture.Height, _uvRect.Z * texture.Width, _uvRect.W * texture.Height);
    }
}

/// <summary>Gives the <see cref="BundledUITexture"/> on its object a texture name and keeps the texture alive while enabled.</summary>
public class BundledUITextureAutoloader : Behaviour
{
    private TextureCache? _cache;
    private BundledUITexture? _uiTexture;
    public string? _textureName;

    protected override void Awake()
    {
        _uiTexture = GetComponent<BundledUITexture>();
        _cache = Core.TextureCache;
    }

    public void SetTextureName(string? name)
    {
        _textureName = name;
        if (SceneObject.ActiveInHierarchy) Apply();
    }

    private void Apply()
    {
        if (string.IsNullOrEmpty(_textureName)) return;
        _uiTexture?.SetTexture(_textureName);
        _cache?.Load(_textureName);
    }

    protected override void OnEnable() => Apply();

    protected override void Update()
    {
        if (!string.IsNullOrEmpty(_textureName)) _cache?.Touch(_textureName);
    }

    protected override void OnDisable() => _uiTexture?.SetTexture(null);
}
