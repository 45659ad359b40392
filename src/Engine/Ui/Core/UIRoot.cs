using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// The top of a UI hierarchy. It scales its object so that the UI is laid out in virtual pixels of
/// a chosen height (<see cref="ActiveHeight"/>) whatever the screen's real height, with a UI camera
/// of orthographic size 1 below it. Flexible scaling with a <see cref="MinimumWidth"/> keeps a design
/// area of that width by the minimum height inside the view: a view narrower than that area's shape is
/// laid out taller instead, so the area fits in width as in height and the height gets the room left.
/// Flexible scaling counts the screen in the desktop's units (<see cref="Screen.Scale"/>): on a desktop
/// scaled to 200% a unit is two pixels, and the UI stands twice as large as at 100%.
/// </summary>
public sealed class UIRoot : Behaviour
{
    public enum Scaling
    {
        /// <summary>One unit per screen pixel, with the height kept between the minimum and maximum.</summary>
        Flexible,
        /// <summary>The manual height (or width) always fills the screen.</summary>
        Constrained,
        /// <summary>Constrained on mobile devices, flexible elsewhere.</summary>
        ConstrainedOnMobiles,
    }

    private static readonly List<UIRoot> Roots = new();

    static UIRoot() => World.RegisterStaticReset(() => { Roots.Clear(); IsMobilePlatform = false; });

    /// <summary>Whether the program runs on a phone or tablet (decides <see cref="Scaling.ConstrainedOnMobiles"/>).</summary>
    public static bool IsMobilePlatform { get; set; }

    public static IReadOnlyList<UIRoot> List => Roots;

    public Scaling ScalingStyle { get; set; } = Scaling.Flexible;
    public int ManualWidth { get; set; } = 1280;
    public int ManualHeight { get; set; } = 720;
    public int MinimumHeight { get; set; } = 320;
    public int MaximumHeight { get; set; } = 1536;

    /// <summary>
    /// The narrowest view of flexible scaling, in UI units (0: no bound): a view that would be narrower at its
    /// height is laid out taller, whatever the maximum height, until it is this wide.
    /// </summary>
    public int MinimumWidth { get; set; }
    public bool FitWidth { get; set; }
    public bool FitHeight { get; set; } = true;

    public Scaling ActiveScaling =>
        ScalingStyle == Scaling.ConstrainedOnMobiles ? (IsMobilePlatform ? Scaling.Constrained : Scaling.Flexible) : ScalingStyle;

    /// <summary>The height of the screen in UI units.</summary>
    public int ActiveHeight
    {
        get
        {
            int sh = Math.Max(1, Screen.Height), sw = Math.Max(1, Screen.Width);
            if (ActiveScaling == Scaling.Flexible) return FlexibleHeight(Math.Max(1, (int)MathF.Round(sh / Screen.Scale)), ViewAspect);
            float aspect = sw / (float)sh;
            float initial = ManualWidth / (float)Math.Max(1, ManualHeight);
            if (FitWidth && FitHeight)
                return aspect < initial ? (int)MathF.Round(ManualWidth / aspect) : ManualHeight;
            if (FitWidth) return (int)MathF.Round(ManualWidth / aspect);
            return ManualHeight;
        }
    }

    /// <summary>
    /// The flexible height for a screen <paramref name="screenHeight"/> of the desktop's units high whose UI view is
    /// <paramref name="aspect"/> wide to high: one unit per desktop unit within the minimum and maximum height, and
    /// at least as tall as a view <see cref="MinimumWidth"/> wide is at that aspect.
    /// </summary>
    public int FlexibleHeight(int screenHeight, float aspect)
    {
        int height = Math.Clamp(screenHeight, MinimumHeight, Math.Max(MinimumHeight, MaximumHeight));
        if (MinimumWidth <= 0 || !(aspect > 0) || !float.IsFinite(aspect) || height * aspect >= MinimumWidth) return height;
        // The least whole height at which the view is the minimum width (a hair's rounding of the division is no unit more).
        return Math.Max(height, (int)MathF.Ceiling(MinimumWidth / aspect - 1e-3f));
    }

    /// <summary>
    /// The UI view's width over its height: the UI camera's under the root (its viewport, letterboxed or not),
    /// the screen's without one.
    /// </summary>
    private float ViewAspect
    {
        get
        {
            if (_camera is null || _camera.IsDestroyed) _camera = SceneObject.GetComponentInChildren<UICamera>(true)?.SceneObject.GetComponent<Camera>();
            if (_camera is not null && _camera.Aspect is > 0 and var a && float.IsFinite(a)) return a;
            return Math.Max(1, Screen.Width) / (float)Math.Max(1, Screen.Height);
        }
    }

    private Camera? _camera;

    /// <summary>UI units per screen pixel.</summary>
    public float PixelSizeAdjustment => GetPixelSizeAdjustment(Screen.Height);

    public float GetPixelSizeAdjustment(int screenHeight) => ActiveHeight / (float)Math.Max(1, screenHeight);

    /// <summary>The root above a transform, or null.</summary>
    public static UIRoot? Find(Transform t) => t.SceneObject.GetComponentInParent<UIRoot>(true);

    /// <summary>Sends a message to every object under every root (<see cref="ILocalizeHandler.OnLocalize"/> after a language switch).</summary>
    public static void Broadcast<THandler>(Action<THandler> call) where THandler : class
    {
        foreach (var r in Roots.ToArray()) UIMessenger.Broadcast(r.SceneObject, call);
    }

    /// <summary>Applies the scale now (also done every frame).</summary>
    public void UpdateScale()
    {
        float s = 2f / ActiveHeight;
        var want = new Vector3(s, s, s);
        if (Transform.LocalScale != want) Transform.LocalScale = want;
    }

    protected override void Awake() => UpdateScale();

    protected override void OnEnable()
    {
        if (!Roots.Contains(this)) Roots.Add(this);
        UpdateScale();
    }

    protected override void OnDisable() => Roots.Remove(this);

    protected override void Update() => UpdateScale();
}
