/*
 * Concrete tweens that drive a transform's position, scale or angles, or the alpha, colour, height
 * or width of a UI element. The shared base counts time, eases the progress and calls OnUpdate,
 * where each class blends From and To and writes the result through its Value property. A static
 * Begin gets a tween from the base, reads Value into From, and sets To, so the motion starts where
 * the object is now. From and To are plain settings: changing them shows only at the next sample.
 */
using System.Numerics;

namespace Engine.Ui;

/// <summary>Moves its object from one position to another, in local or world space.</summary>
public class TweenPosition : UITweener
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
    /// <summary>
    /// Chooses the space Value reads and writes. From and To are not converted when it changes, so
    /// they must be given in the same space.
    /// </summary>
    public bool WorldSpace { get; set; }

    public Vector3 Value
    {
        get => WorldSpace ? Transform.Position : Transform.LocalPosition;
        set { if (WorldSpace) Transform.Position = value; else Transform.LocalPosition = value; }
    }

    protected override void OnUpdate(float factor, bool isFinished) => Value = PositionAt(factor);

    /// <summary>The position at an eased factor (a straight line; other paths override this).</summary>
    protected virtual Vector3 PositionAt(float factor) => Lerp(From, To, factor);

    public static TweenPosition Begin(SceneObject obj, float duration, Vector3 position, bool worldSpace = false)
    {
        var t = Begin<TweenPosition>(obj, duration);
        // Must precede the read of Value below, or From would be taken in the space left by an
        // earlier use of a reused tween.
        t.WorldSpace = worldSpace;
        t.From = t.Value;
        t.To = position;
        // With no duration the end value is applied within this call: the base Begin has set
        // linear easing and no curve, so a factor of 1 gives To. Disabling the tween here means
        // Update does not run its finish callbacks.
        if (duration <= 0f) { t.Sample(1f, true); t.Enabled = false; }
        return t;
    }

    public override void SetStartToCurrentValue() => From = Value;
    public override void SetEndToCurrentValue() => To = Value;
}

/// <summary>Scales its object.</summary>
public sealed class TweenScale : UITweener
{
    public Vector3 From { get; set; } = Vector3.One;
    public Vector3 To { get; set; } = Vector3.One;

    public Vector3 Value { get => Transform.LocalScale; set => Transform.LocalScale = value; }

    protected override void OnUpdate(float factor, bool isFinished) => Value = Lerp(From, To, factor);

    public static TweenScale Begin(SceneObject obj, float duration, Vector3 scale)
    {
        var t = Begin<TweenScale>(obj, duration);
        // A tween still running is reused, so this picks up the scale reached midway and the new
        // motion continues without a jump.
        t.From = t.Value;
        t.To = scale;
        if (duration <= 0f) { t.Sample(1f, true); t.Enabled = false; }
        return t;
    }

    public override void SetStartToCurrentValue() => From = Value;
    public override void SetEndToCurrentValue() => To = Value;
}

/// <summary>Turns its object between two sets of angles (degrees, so it may turn more than once around).</summary>
public sealed class TweenRotation : UITweener
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    public Vector3 Value { get => Transform.LocalEulerAngles; set => Transform.LocalEulerAngles = value; }

    /// <summary>
    /// Each angle is blended as a plain number, not by the shortest way round: from 350 to 10, half
    /// way is 180.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => Value = Lerp(From, To, factor);

    public static TweenRotation Begin(SceneObject obj, float duration, Vector3 eulerAngles)
    {
        var t = Begin<TweenRotation>(obj, duration);
        t.From = t.Value;
        t.To = eulerAngles;
        if (duration <= 0f) { t.Sample(1f, true); t.Enabled = false; }
        return t;
    }

    public override void SetStartToCurrentValue() => From = Value;
    public override void SetEndToCurrentValue() => To = Value;
}

/// <summary>Fades the widget or panel on its object.</summary>
public sealed class TweenAlpha : UITweener
{
    private UIElement? _target;

    public float From { get; set; } = 1f;
    public float To { get; set; } = 1f;

    /// <summary>
    /// A panel is preferred to a widget on the same object. The first one found is kept; while
    /// there is none, each access searches again.
    /// </summary>
    private UIElement? Target => _target ??= GetComponent<UIPanel>() as UIElement ?? GetComponent<UIWidget>();

    public float Value
    {
        // Without a target the alpha reads as 1 and writes are ignored.
        get => Target?.Alpha ?? 1f;
        set { if (Target is { } t) t.Alpha = value; }
    }

    protected override void OnUpdate(float factor, bool isFinished) => Value = From + (To - From) * factor;

    public static TweenAlpha Begin(SceneObject obj, float duration, float alpha, float delay = 0f)
    {
        var t = Begin<TweenAlpha>(obj, duration, delay);
        t.From = t.Value;
        t.To = alpha;
        // A zero duration with a delay stays enabled: once the delay has passed, Update jumps the
        // factor from 0 to 1 and runs the finish callbacks.
        if (duration <= 0f && delay <= 0f) { t.Sample(1f, true); t.Enabled = false; }
        return t;
    }

    public override void SetStartToCurrentValue() => From = Value;
    public override void SetEndToCurrentValue() => To = Value;
}

/// <summary>Colours the widget on its object.</summary>
public sealed class TweenColor : UITweener
{
    public Color From { get; set; } = Color.White;
    public Color To { get; set; } = Color.White;

    public Color Value
    {
        // The widget is looked up at each access, not cached; without one the colour reads as
        // white.
        get => GetComponent<UIWidget>()?.Color ?? Color.White;
        set { if (GetComponent<UIWidget>() is { } w) w.Color = value; }
    }

    /// <summary>
    /// The factor is not limited here, so a curve that leaves 0 to 1 carries the colour past From
    /// or To.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => Value = Color.LerpUnclamped(From, To, factor);

    public static TweenColor Begin(SceneObject obj, float duration, Color color)
    {
        var t = Begin<TweenColor>(obj, duration);
        t.From = t.Value;
        t.To = color;
        if (duration <= 0f) { t.Sample(1f, true); t.Enabled = false; }
        return t;
    }

    public override void SetStartToCurrentValue() => From = Value;
    public override void SetEndToCurrentValue() => To = Value;
}

/// <summary>Changes the height of the widget on its object.</summary>
public sealed class TweenHeight : UITweener
{
    public int From { get; set; } = 100;
    public int To { get; set; } = 100;

    public int Value
    {
        // Without a widget the height reads as 0, so Begin would then start from 0.
        get => GetComponent<UIWidget>()?.Height ?? 0;
        set { if (GetComponent<UIWidget>() is { } w) w.Height = value; }
    }

    /// <summary>
    /// Computed from the end points each time, so rounding errors do not add up. Halves round to
    /// the even number: 100 to 105 at 0.5 is 102.5, which gives 102.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => Value = (int)MathF.Round(From + (To - From) * factor);

    public static TweenHeight Begin(SceneObject obj, float duration, int height)
    {
        var t = Begin<TweenHeight>(obj, duration);
        t.From = t.Value;
        t.To = height;
        if (duration <= 0f) { t.Sample(1f, true); t.Enabled = false; }
        return t;
    }

    public override void SetStartToCurrentValue() => From = Value;
    public override void SetEndToCurrentValue() => To = Value;
}

/// <summary>Changes the width of the widget on its object.</summary>
public sealed class TweenWidth : UITweener
{
    public int From { get; set; } = 100;
    public int To { get; set; } = 100;

    public int Value
    {
        get => GetComponent<UIWidget>()?.Width ?? 0;
        set { if (GetComponent<UIWidget>() is { } w) w.Width = value; }
    }

    /// <summary>
    /// Whole units only, so a small change over a long time moves in visible steps: 100 to 102
    /// passes through just 101.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => Value = (int)MathF.Round(From + (To - From) * factor);

    public static TweenWidth Begin(SceneObject obj, float duration, int width)
    {
        var t = Begin<TweenWidth>(obj, duration);
        t.From = t.Value;
        t.To = width;
        if (duration <= 0f) { t.Sample(1f, true); t.Enabled = false; }
        return t;
    }

    /// <summary>
    /// Takes the widget's present width as the start, leaving To, the progress and the enabled
    /// state alone.
    /// </summary>
    public override void SetStartToCurrentValue() => From = Value;
    public override void SetEndToCurrentValue() => To = Value;
}
