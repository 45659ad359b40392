using System.Numerics;

namespace Engine.Ui;

/// <summary>Frame-rate independent spring easing: each second closes the gap by a factor set by the strength.</summary>
public static class UISpringMath
{
    /// <summary>The share of the remaining distance covered in <paramref name="deltaTime"/> at a strength.</summary>
    public static float Step(float strength, float deltaTime) => 1f - MathF.Exp(-MathF.Max(0f, strength) * MathF.Max(0f, deltaTime));

    public static Vector3 Lerp(Vector3 from, Vector3 to, float strength, float deltaTime) =>
        from + (to - from) * Step(strength, deltaTime);

    /// <summary>How close counts as arrived.</summary>
    public const float ArriveDistance = 0.05f;

    /// <summary>One frame of a spring: the next position, snapped onto the target once it has arrived.</summary>
    public static Vector3 Advance(Vector3 from, Vector3 to, float strength, float deltaTime, out bool arrived)
    {
        var next = Lerp(from, to, strength, deltaTime);
        arrived = (next - to).Length() < ArriveDistance;
        return arrived ? to : next;
    }
}

/// <summary>
/// What the springs share: the target and the strength, the callbacks run once the spring arrives (with
/// <see cref="Current"/> the spring whose callbacks run), and the one way to start a spring on an object.
/// </summary>
public abstract class UISpring<TSelf> : Behaviour where TSelf : UISpring<TSelf>, new()
{
    static UISpring() => World.RegisterStaticReset(() => Current = null);

    /// <summary>The spring whose finish callbacks are running.</summary>
    public static TSelf? Current { get; private set; }

    public Vector3 Target { get; set; }
    public float Strength { get; set; } = 10f;
    public readonly List<UICallback> OnFinished = new();

    /// <summary>The spring has arrived: it stops and runs its finish callbacks.</summary>
    protected void Arrive()
    {
        Enabled = false;
        var previous = Current;
        Current = (TSelf)this;
        UICallback.Execute(OnFinished);
        Current = previous;
    }

    /// <summary>Springs the object to a local position (the existing spring is reused; its callbacks are cleared).</summary>
    public static TSelf Begin(SceneObject obj, Vector3 position, float strength)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var sp = obj.GetComponent<TSelf>() ?? obj.AddComponent<TSelf>();
        sp.Target = position;
        sp.Strength = strength;
        sp.OnFinished.Clear();
        sp.Enabled = true;
        return sp;
    }
}

/// <summary>Moves its object towards a target position like a damped spring, then stops and reports.</summary>
public sealed class UISpringPosition : UISpring<UISpringPosition>
{
    public bool WorldSpace { get; set; }
    public bool IgnoreTimeScale { get; set; }
    /// <summary>Keeps the scroll bars of the scroll view above in step while moving.</summary>
    public bool UpdateScrollView { get; set; }

    protected override void Update()
    {
        float delta = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var pos = WorldSpace ? Transform.Position : Transform.LocalPosition;
        var next = UISpringMath.Advance(pos, Target, Strength, delta, out bool done);
        if (WorldSpace) Transform.Position = next; else Transform.LocalPosition = next;
        if (UpdateScrollView) SceneObject.GetComponentInParent<UIScrollView>()?.UpdateScrollbars(true);
        if (done) Arrive();
    }
}

/// <summary>
/// Springs a panel to a local position while keeping its clip region in place (the content moves
/// under the window), as a scroll view does when it settles.
/// </summary>
public sealed class UISpringPanel : UISpring<UISpringPanel>
{
    private UIPanel? _panel;
    private UIScrollView? _scroll;

    protected override void Awake()
    {
        _panel = GetComponent<UIPanel>();
        _scroll = GetComponent<UIScrollView>();
    }

    protected override void Update()
    {
        float delta = Time.UnscaledDeltaTime;
        var before = Transform.LocalPosition;
        var after = UISpringMath.Advance(before, Target, Strength, delta, out bool done);
        var offset = after - before;
        Transform.LocalPosition = after;
        if (_panel is not null) _panel.ClipOffset -= new Vector2(offset.X, offset.Y);
        _scroll?.UpdateScrollbars(false);
        if (done) Arrive();
    }
}
