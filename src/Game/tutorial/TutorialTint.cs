using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>How the tint draws: a round hole, a square hole, or the whole screen filled.</summary>
public enum TintType
{
    Circle = 0,
    Square = 1,
    Filled = 2,
}

/// <summary>How the tint reaches its target.</summary>
public enum TintAnimMode
{
    Move = 0,
    ScaleDown = 1,
    ScaleUp = 2,
    FromAlpha = 3,
    Instant = 4,
}

/// <summary>
/// A dimming backdrop over the whole screen with a hole, whose width and height are set by its
/// user: the hole is a generated disc-cut sprite (round) or nothing (square), the rest four flat
/// strips around it. With colliders (the overlay's tint) the strips take every tap outside the
/// hole and, when a centre click is wanted, the hole's own collider takes the tap inside it;
/// filled, the hole is drawn solid and every tap is taken.
/// </summary>
public sealed class TutorialTint : Behaviour
{
    public const string HoleSprite = "tint_round_hole";

    /// <summary>The flat sprite of the four sides around the hole: the toolkit's white square under the tint's own name.</summary>
    public const string SideSprite = "tint_side";
    public const int HoleTextureSize = 128;
    public const int Extent = 8192;

    public UISprite? _hole;
    public UISprite[] _sides = [];
    public BoxCollider2D[] _colliders = [];
    public BoxCollider2D? _colliderCenter;
    private int _width = 490;
    private int _height = 490;
    private TintType _type = TintType.Circle;
    private bool _centerEnabled;

    /// <summary>How the tint draws; the colliders follow at once.</summary>
    public TintType Type
    {
        get => _type;
        set
        {
            _type = value;
            if (_hole != null)
            {
                _hole.SpriteName = value == TintType.Filled ? SideSprite : HoleSprite;
                _hole.Enabled = value != TintType.Square;
            }
            Layout();
        }
    }

    /// <summary>Whether a tap inside the hole is taken (by the centre collider).</summary>
    public bool CenterColliderEnabled => _colliderCenter is { Enabled: true } && _type != TintType.Filled;

    /// <summary>Turns the border colliders on around the hole, and the centre collider when wanted.</summary>
    public void SetupColliders(bool enableCenter)
    {
        _centerEnabled = enableCenter;
        Layout();
    }

    /// <summary>One collider over the whole screen.</summary>
    public void SetupCollidersSolid() => Type = TintType.Filled;

    public int Width
    {
        get => _width;
        set { _width = Math.Max(1, value); Layout(); }
    }

    public int Height
    {
        get => _height;
        set { _height = Math.Max(1, value); Layout(); }
    }

    public bool Shown => SceneObject.ActiveSelf;

    public void Show()
    {
        SceneObject.SetActive(true);
        Layout();
    }

    public void Hide() => SceneObject.SetActive(false);

    private void Layout()
    {
        _hole?.SetDimensions(_width, _height);
        if (_sides.Length < 4) return;
        float hw = _width * 0.5f, hh = _height * 0.5f;
        // Left and right strips run the whole height; top and bottom fill the hole's column.
        Place(_sides[0], new Vector2(-hw - Extent * 0.5f, 0f), Extent, Extent * 2);
        Place(_sides[1], new Vector2(hw + Extent * 0.5f, 0f), Extent, Extent * 2);
        Place(_sides[2], new Vector2(0f, hh + Extent * 0.5f), _width, Extent);
        Place(_sides[3], new Vector2(0f, -hh - Extent * 0.5f), _width, Extent);
        for (int i = 0; i < _colliders.Length && i < _sides.Length; i++)
        {
            _colliders[i].Size = new Vector2(_sides[i].Width, _sides[i].Height);
            _colliders[i].Enabled = true;
        }
        if (_colliderCenter != null)
        {
            _colliderCenter.Size = new Vector2(_width, _height);
            _colliderCenter.Enabled = _type == TintType.Filled || _centerEnabled;
        }
    }

    private static void Place(UISprite sprite, Vector2 at, int width, int height)
    {
        sprite.Transform.LocalPosition = new Vector3(at, 0f);
        sprite.SetDimensions(width, height);
    }

    /// <summary>The hole's sprite: opaque white outside an inscribed disc, clear inside, soft at the rim.</summary>
    public static void RegisterArt()
    {
        if (UISprites.Find(SideSprite) is not { } side || UISprites.IsPlaceholder(side))
        {
            UISprites.Register(new UISpriteData(SideSprite, UISprites.White.Texture));
        }
        if (UISprites.Find(HoleSprite) is { } found && !UISprites.IsPlaceholder(found)) return;
        var texture = new Texture2D(HoleTextureSize, HoleTextureSize) { Name = HoleSprite };
        float r = HoleTextureSize * 0.5f;
        for (int y = 0; y < HoleTextureSize; y++)
        {
            for (int x = 0; x < HoleTextureSize; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                float a = Math.Clamp((d - (r - 2f)) / 2f, 0f, 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        texture.Apply();
        UISprites.Register(new UISpriteData(HoleSprite, texture));
    }

    /// <summary>Builds the tint's widgets on the object (for templates): colour, depth of its widgets; with colliders, it takes the taps.</summary>
    public static TutorialTint Build(SceneObject obj, Color color, int depth, bool colliders = false)
    {
        RegisterArt();
        var tint = obj.AddComponent<TutorialTint>();
        var holeObj = obj.AddChild("Hole");
        tint._hole = holeObj.AddComponent<UISprite>();
        tint._hole.SpriteName = HoleSprite;
        tint._hole.Color = color;
        tint._hole.Depth = depth;
        var sides = new UISprite[4];
        for (int i = 0; i < 4; i++)
        {
            var sideObj = obj.AddChild("Side" + i);
            var sideSprite = sideObj.AddComponent<UISprite>();
            sideSprite.SpriteName = SideSprite;
            sideSprite.Color = color;
            sideSprite.Depth = depth;
            sideSprite.SetDimensions(1, 1);
            sides[i] = sideSprite;
        }
        tint._sides = sides;
        if (colliders)
        {
            tint._colliders = [.. sides.Select(side => side.SceneObject.AddComponent<BoxCollider2D>())];
            tint._colliderCenter = holeObj.AddComponent<BoxCollider2D>();
            holeObj.AddComponent<TintCenterClick>().Tint = tint;
        }
        tint.Layout();
        return tint;
    }
}

/// <summary>The hole's collider: a tap there runs the overlay's stored centre click once.</summary>
public sealed class TintCenterClick : Behaviour, IClickHandler
{
    public TutorialTint? Tint;

    /// <summary>Run once by the next tap in the hole; null for none.</summary>
    public Action? Click;

    public void OnClick()
    {
        if (Tint is { Type: TintType.Filled }) return;
        Action? click = Click;
        Click = null;
        click?.Invoke();
    }
}
