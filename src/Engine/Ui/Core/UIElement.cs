using System.Numerics;

namespace Engine.Ui;

/// <summary>When anchored edges follow their targets.</summary>
public enum AnchorUpdate { OnEnable, OnUpdate, OnStart }

/// <summary>
/// One anchored edge: it sits at <see cref="Relative"/> of the way across the target (0 its left or
/// bottom, 0.5 its centre, 1 its right or top), moved by <see cref="Absolute"/> units.
/// </summary>
public sealed class UIAnchor
{
    public Transform? Target;
    public float Relative;
    public float Absolute;

    public bool IsSet => Target is not null;

    public void Set(Transform? target, float relative, float absolute)
    {
        Target = target;
        Relative = relative;
        Absolute = absolute;
    }

    public void Clear() => Target = null;
}

/// <summary>
/// The common base of widgets and panels: a rectangle with four corners that can have its edges
/// anchored to other elements, to a camera's view or to plain objects.
/// </summary>
public abstract class UIElement : Behaviour
{
    public UIAnchor LeftAnchor { get; private set; } = new();
    public UIAnchor RightAnchor { get; private set; } = new();
    public UIAnchor BottomAnchor { get; private set; } = new();
    public UIAnchor TopAnchor { get; private set; } = new();

    private bool _anchorsPending;
    private bool _started;
    private readonly Vector3[] _sides = new Vector3[4];

    public AnchorUpdate UpdateAnchorsOn { get; set; } = AnchorUpdate.OnUpdate;

    public bool IsAnchored => LeftAnchor.IsSet || RightAnchor.IsSet || BottomAnchor.IsSet || TopAnchor.IsSet;
    public bool IsFullyAnchored => LeftAnchor.IsSet && RightAnchor.IsSet && BottomAnchor.IsSet && TopAnchor.IsSet;

    /// <summary>The element's alpha (its own share; what is drawn also takes its panels' alpha).</summary>
    public abstract float Alpha { get; set; }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right. The array is reused.</summary>
    public abstract Vector3[] LocalCorners { get; }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right. The array is reused.</summary>
    public abstract Vector3[] WorldCorners { get; }

    /// <summary>Stretches the element over the target (all four edges, no insets).</summary>
    public void SetAnchor(Transform? target) => SetAnchor(target, 0, 0, 0, 0);

    /// <summary>Anchors all four edges to the target's edges, moved inwards by the given insets.</summary>
    public void SetAnchor(Transform? target, float left, float bottom, float right, float top)
    {
        LeftAnchor.Set(target, 0f, left);
        RightAnchor.Set(target, 1f, -right);
        BottomAnchor.Set(target, 0f, bottom);
        TopAnchor.Set(target, 1f, -top);
        UpdateAnchors();
    }

    public void ResetAnchors()
    {
        LeftAnchor.Clear();
        RightAnchor.Clear();
        BottomAnchor.Clear();
        TopAnchor.Clear();
    }

    /// <summary>Moves the anchored edges to their targets now.</summary>
    public void UpdateAnchors()
    {
        if (!IsAnchored || SceneObject is null) return;
        var parent = Transform.Parent;
        float? left = Edge(LeftAnchor, parent, horizontal: true);
        float? right = Edge(RightAnchor, parent, horizontal: true);
        float? bottom = Edge(BottomAnchor, parent, horizontal: false);
        float? top = Edge(TopAnchor, parent, horizontal: false);
        OnAnchor(left, bottom, right, top);
    }

    /// <summary>Applies anchored edges given in the parent's space (null: that edge is free).</summary>
    protected abstract void OnAnchor(float? left, float? bottom, float? right, float? top);

    private float? Edge(UIAnchor a, Transform? relativeTo, bool horizontal)
    {
        if (a.Target is null || a.Target.IsDestroyed) return null;
        var sides = GetTargetSides(a.Target, relativeTo);
        // sides: left, top, right, bottom midpoints
        float v = horizontal
            ? sides[0].X + (sides[2].X - sides[0].X) * a.Relative
            : sides[3].Y + (sides[1].Y - sides[3].Y) * a.Relative;
        return v + a.Absolute;
    }

    /// <summary>The midpoints of the target's left, top, right and bottom sides in <paramref name="relativeTo"/>'s space.</summary>
    private Vector3[] GetTargetSides(Transform target, Transform? relativeTo)
    {
        var element = target.SceneObject.GetComponent<UIElement>();
        Span<Vector3> world = stackalloc Vector3[4];
        if (element is not null)
        {
            var c = element.WorldCorners;
            world[0] = (c[0] + c[1]) * 0.5f;
            world[1] = (c[1] + c[2]) * 0.5f;
            world[2] = (c[2] + c[3]) * 0.5f;
            world[3] = (c[3] + c[0]) * 0.5f;
        }
        else if (target.SceneObject.GetComponent<Camera>() is { } cam)
        {
            float depth = Vector3.Dot(Transform.Position - cam.Transform.Position, cam.Transform.Forward);
            var r = cam.PixelRect;
            world[0] = cam.ScreenToWorldPoint(new Vector3(r.X, r.Y + r.Height * 0.5f, depth));
            world[1] = cam.ScreenToWorldPoint(new Vector3(r.X + r.Width * 0.5f, r.YMax, depth));
            world[2] = cam.ScreenToWorldPoint(new Vector3(r.XMax, r.Y + r.Height * 0.5f, depth));
            world[3] = cam.ScreenToWorldPoint(new Vector3(r.X + r.Width * 0.5f, r.Y, depth));
        }
        else
        {
            var p = target.Position;
            world[0] = world[1] = world[2] = world[3] = p;
        }
        for (int i = 0; i < 4; i++)
            _sides[i] = relativeTo is null ? world[i] : relativeTo.InverseTransformPoint(world[i]);
        return _sides;
    }

    // A copy gets anchors of its own; a target inside the copied hierarchy becomes its copy.
    protected override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        LeftAnchor = Copy(LeftAnchor, map);
        RightAnchor = Copy(RightAnchor, map);
        BottomAnchor = Copy(BottomAnchor, map);
        TopAnchor = Copy(TopAnchor, map);
    }

    private static UIAnchor Copy(UIAnchor a, CloneMap map)
    {
        var copy = new UIAnchor();
        copy.Set(a.Target is null ? null : map.Resolve(a.Target), a.Relative, a.Absolute);
        return copy;
    }

    protected override void OnEnable()
    {
        if (UpdateAnchorsOn == AnchorUpdate.OnEnable || (_started && UpdateAnchorsOn == AnchorUpdate.OnUpdate)) _anchorsPending = true;
    }

    protected override void Start()
    {
        _started = true;
        if (IsAnchored) UpdateAnchors();
    }

    protected override void Update()
    {
        if (!IsAnchored) return;
        if (UpdateAnchorsOn == AnchorUpdate.OnUpdate || _anchorsPending)
        {
            _anchorsPending = false;
            UpdateAnchors();
        }
    }
}
