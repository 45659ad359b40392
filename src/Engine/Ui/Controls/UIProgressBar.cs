using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// A bar that shows a value from 0 to 1 with its foreground widget: a filled sprite gets the value as
/// its fill amount, any other widget is stretched from its starting side across the background.
/// </summary>
public class UIProgressBar : Behaviour, IPressHandler, IDragHandler
{
    public enum FillDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    /// <summary>The bar whose change callbacks are running.</summary>
    static UIProgressBar() => World.RegisterStaticReset(() => Current = null);

    public static UIProgressBar? Current { get; private set; }

    private float _value = 1f;
    private float _alpha = 1f;

    public UIWidget? Foreground { get; set; }
    public UIWidget? Background { get; set; }
    public FillDirection Direction { get; set; } = FillDirection.LeftToRight;
    /// <summary>When above 1, the value snaps to that many evenly spaced steps.</summary>
    public int NumberOfSteps { get; set; }
    public readonly List<UICallback> OnChange = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected void Set(float value, bool notify)
    {
        float v = Math.Clamp(value, 0f, 1f);
        if (NumberOfSteps > 1) v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
        if (v == _value) { ForceUpdate(); return; }
        _value = v;
        ForceUpdate();
        if (!notify) return;
        var previous = Current;
        Current = this;
        UICallback.Execute(OnChange);
        OnValueChangedByPlayer();
        Current = previous;
    }

    protected virtual void OnValueChangedByPlayer() { }

    public float Alpha
    {
        get => _alpha;
        set
        {
            _alpha = Math.Clamp(value, 0f, 1f);
            if (Foreground is not null) Foreground.Alpha = _alpha;
            if (Background is not null) Background.Alpha = _alpha;
        }
    }

    /// <summary>Lays the foreground out for the value now.</summary>
    public virtual void ForceUpdate()
    {
        var fg = Foreground;
        if (fg is null) return;
        if (fg is UISpriteBase sprite && sprite.Type == SpriteType.Filled)
        {
            sprite.FillDirection = Direction is FillDirection.LeftToRight or FillDirection.RightToLeft
                ? Engine.Ui.FillDirection.Horizontal : Engine.Ui.FillDirection.Vertical;
            sprite.Invert = Direction is FillDirection.RightToLeft or FillDirection.TopToBottom;
            sprite.FillAmount = _value;
            return;
        }
        var bg = Background;
        if (bg is null) return;
        // Stretch the foreground from the background's starting side.
        var c = bg.WorldCorners;
        var parent = fg.Transform.Parent;
        Vector3 Local(Vector3 w) => parent is null ? w : parent.InverseTransformPoint(w);
        var bl = Local(c[0]);
        var tr = Local(c[2]);
        float x0 = bl.X, y0 = bl.Y, x1 = tr.X, y1 = tr.Y;
        switch (Direction)
        {
            case FillDirection.LeftToRight: x1 = x0 + (x1 - x0) * _value; break;
            case FillDirection.RightToLeft: x0 = x1 - (x1 - x0) * _value; break;
            case FillDirection.BottomToTop: y1 = y0 + (y1 - y0) * _value; break;
            case FillDirection.TopToBottom: y0 = y1 - (y1 - y0) * _value; break;
        }
        fg.SetRect(x0, y0, MathF.Max(x1 - x0, 0), MathF.Max(y1 - y0, 0));
    }

    protected override void Start() => ForceUpdate();

    /// <summary>The value for a screen point over the background (for dragging).</summary>
    protected float ValueAt(Vector2 screenPoint)
    {
        var bg = Background ?? Foreground;
        var cam = UICamera.FindCameraForLayer(SceneObject.Layer)?.Camera;
        if (bg is null || cam is null) return _value;
        var world = cam.ScreenToWorldPoint(new Vector3(screenPoint, 0));
        var local = bg.Transform.InverseTransformPoint(world);
        var d = bg.DrawingDimensions;
        float fx = (local.X - d.X) / MathF.Max(d.Z - d.X, 0.001f), fy = (local.Y - d.Y) / MathF.Max(d.W - d.Y, 0.001f);
        return Direction switch
        {
            FillDirection.LeftToRight => fx,
            FillDirection.RightToLeft => 1 - fx,
            FillDirection.BottomToTop => fy,
            _ => 1 - fy,
        };
    }

    void IPressHandler.OnPress(bool pressed)
    {
        if (pressed && UICamera.CurrentTouch is { } t && IsDraggable) Value = ValueAt(t.Position);
    }

    void IDragHandler.OnDrag(Vector2 delta)
    {
        if (UICamera.CurrentTouch is { } t && IsDraggable) Value = ValueAt(t.Position);
    }

    /// <summary>Whether presses and drags on the bar's object set its value (a slider).</summary>
    public bool IsDraggable { get; set; }
}

/// <summary>A scroll bar: the foreground is a thumb of <see cref="BarSize"/> that the value moves along the background.</summary>
public sealed class UIScrollBar : UIProgressBar
{
    private float _size = 1f;

    public UIScrollBar() => IsDraggable = true;

    /// <summary>The share of the background the thumb covers.</summary>
    public float BarSize
    {
        get => _size;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == _size) return;
            _size = v;
            ForceUpdate();
        }
    }

    /// <summary>The scroll view this bar moves (it reads the bar when the player drags it).</summary>
    public UIScrollView? ScrollView { get; set; }

    protected override void OnValueChangedByPlayer() => ScrollView?.OnScrollBarChanged(this);

    public override void ForceUpdate()
    {
        var fg = Foreground;
        var bg = Background;
        if (fg is null || bg is null) return;
        var c = bg.WorldCorners;
        var parent = fg.Transform.Parent;
        Vector3 Local(Vector3 w) => parent is null ? w : parent.InverseTransformPoint(w);
        var bl = Local(c[0]);
        var tr = Local(c[2]);
        bool horizontal = Direction is FillDirection.LeftToRight or FillDirection.RightToLeft;
        float v = Direction is FillDirection.RightToLeft or FillDirection.TopToBottom ? 1 - Value : Value;
        if (horizontal)
        {
            float len = (tr.X - bl.X) * _size, free = (tr.X - bl.X) - len;
            fg.SetRect(bl.X + free * v, bl.Y, len, tr.Y - bl.Y);
        }
        else
        {
            float len = (tr.Y - bl.Y) * _size, free = (tr.Y - bl.Y) - len;
            // A vertical bar starts at the top.
            fg.SetRect(bl.X, tr.Y - len - free * v, tr.X - bl.X, len);
        }
    }
}
