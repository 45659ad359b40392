using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// Lets the player drag the content of a clipping panel. The panel's object moves and its clip
/// offset moves back, so the window stays where it is and the content slides under it. After a
/// release the content keeps gliding with its momentum and, with a spring, settles back inside the
/// window when it was pulled past an edge.
/// </summary>
public sealed class UIScrollView : Behaviour
{
    public enum MovementAxis { Horizontal, Vertical, Unrestricted, Custom }
    public enum DragEffectKind { None, Momentum, MomentumAndSpring }
    public enum ShowCondition { Always, OnlyIfNeeded, WhenDragging }

    private static readonly List<UIScrollView> Views = new();
    static UIScrollView() => World.RegisterStaticReset(Views.Clear);

    private UIPanel? _panel;
    private bool _pressed;
    private bool _dragStarted;
    private bool _firstDragSeen;
    private Vector3 _momentum;
    private float _scroll;
    private bool _boundsValid;
    private Bounds _bounds;
    private bool _moving;
    private bool _ignoreScrollbars;

    public MovementAxis Movement { get; set; } = MovementAxis.Horizontal;
    public DragEffectKind DragEffect { get; set; } = DragEffectKind.MomentumAndSpring;
    public bool RestrictWithinPanel { get; set; } = true;
    /// <summary>No dragging along an axis on which the content fits the window.</summary>
    public bool DisableDragIfFits { get; set; }
    /// <summary>
    /// A press's first drag event moves the content the whole way the pointer went since the press, the part under the
    /// drag threshold included, so the content stays under the pointer and a flick told in one or two moves scrolls as far
    /// as it went; without it the first event moves it by that event's own move only.
    /// </summary>
    public bool SmoothDragStart { get; set; } = true;
    public float ScrollWheelFactor { get; set; } = 0.25f;
    /// <summary>How strongly a flick keeps the content moving (35 is ordinary).</summary>
    public float MomentumAmount { get; set; } = 35f;
    /// <summary>How quickly the momentum dies away, per second.</summary>
    public float Dampen { get; set; } = 9f;
    public Vector2 CustomMovement { get; set; } = new(1, 0);
    /// <summary>Which point of the content <see cref="ResetPosition"/> puts at the same point of the window.</summary>
    public UIPivot ContentPivot { get; set; } = UIPivot.TopLeft;
    public UIProgressBar? HorizontalScrollBar { get; set; }
    public UIProgressBar? VerticalScrollBar { get; set; }
    public ShowCondition ShowScrollBars { get; set; } = ShowCondition.OnlyIfNeeded;

    public event Action? DragStartedEvent;
    public event Action? DragFinishedEvent;
    public event Action? StoppedMoving;

    public static IReadOnlyList<UIScrollView> List => Views;

    public UIPanel Panel => _panel ??= GetComponent<UIPanel>() ?? throw new InvalidOperationException($"Scroll view \"{Name}\" needs a panel on its object");

    public bool IsDragging => _pressed && _dragStarted;
    public Vector3 CurrentMomentum { get => _momentum; set { _momentum = value; _moving = true; } }

    /// <summary>The content's bounds in the panel's space.</summary>
    public Bounds Bounds
    {
        get
        {
            if (!_boundsValid)
            {
                _bounds = UITools.CalculateRelativeWidgetBounds(Transform, Transform);
                _boundsValid = true;
            }
            return _bounds;
        }
    }

    public void InvalidateBounds() => _boundsValid = false;

    public bool CanMoveHorizontally => Movement is MovementAxis.Horizontal or MovementAxis.Unrestricted
        || (Movement == MovementAxis.Custom && CustomMovement.X != 0);
    public bool CanMoveVertically => Movement is MovementAxis.Vertical or MovementAxis.Unrestricted
        || (Movement == MovementAxis.Custom && CustomMovement.Y != 0);

    private bool ShouldMove(bool horizontal)
    {
        if (!DisableDragIfFits) return true;
        var clip = Panel.FinalClipRegion;
        var b = Bounds;
        var soft = Panel.ClipSoftness;
        return horizontal ? b.Size.X > clip.Z - soft.X * 2 + 0.01f : b.Size.Y > clip.W - soft.Y * 2 + 0.01f;
    }

    public bool ShouldMoveHorizontally => CanMoveHorizontally && ShouldMove(true);
    public bool ShouldMoveVertically => CanMoveVertically && ShouldMove(false);

    /// <summary>Moves the content by a local offset (the clip region stays on screen).</summary>
    public void MoveRelative(Vector3 relative)
    {
        Transform.LocalPosition += relative;
        Panel.ClipOffset -= new Vector2(relative.X, relative.Y);
        UpdateScrollbars(false);
    }

    /// <summary>Moves the content by a world offset.</summary>
    public void MoveAbsolute(Vector3 absolute)
    {
        var a = Transform.InverseTransformPoint(absolute);
        var b = Transform.InverseTransformPoint(Vector3.Zero);
        MoveRelative(a - b);
    }

    private Vector3 Restrict(Vector3 offset)
    {
        switch (Movement)
        {
            case MovementAxis.Horizontal: offset.Y = 0; break;
            case MovementAxis.Vertical: offset.X = 0; break;
            case MovementAxis.Custom: offset.X *= CustomMovement.X; offset.Y *= CustomMovement.Y; break;
        }
        if (!ShouldMove(true)) offset.X = 0;
        if (!ShouldMove(false)) offset.Y = 0;
        offset.Z = 0;
        return offset;
    }

    /// <summary>The offset that would bring the content inside the window (zero when it is inside).</summary>
    public Vector3 ConstraintOffset()
    {
        var b = Bounds;
        var offset = Panel.CalculateConstrainOffset(new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y));
        if (!CanMoveHorizontally) offset.X = 0;
        if (!CanMoveVertically) offset.Y = 0;
        return offset;
    }

    /// <summary>Brings the content back inside the window, at once or with a spring; true when it had to move.</summary>
    public bool RestrictWithinBounds(bool instant)
    {
        var offset = ConstraintOffset();
        if (offset.LengthSquared() < 0.0001f) return false;
        if (instant || DragEffect != DragEffectKind.MomentumAndSpring)
        {
            MoveRelative(offset);
            _momentum = Vector3.Zero;
            _scroll = 0;
        }
        else
        {
            UISpringPanel.Begin(SceneObject, Transform.LocalPosition + offset, 8f);
        }
        return true;
    }

    public void DisableSpring()
    {
        if (GetComponent<UISpringPanel>() is { } sp) sp.Enabled = false;
    }

    /// <summary>Places the content by shares of its free travel: (0, 0) shows its left and top, (1, 1) its right and bottom.</summary>
    public void SetDragAmount(float x, float y, bool updateScrollbars)
    {
        DisableSpring();
        var b = Bounds;
        if (b.Size.X <= 0 && b.Size.Y <= 0) return;
        var clip = Panel.FinalClipRegion;
        var soft = Panel.ClipSoftness;
        float hx = clip.Z * 0.5f - soft.X, hy = clip.W * 0.5f - soft.Y;
        float left = b.Min.X + hx, right = b.Max.X - hx;
        float bottom = b.Min.Y + hy, top = b.Max.Y - hy;
        var offset = Vector2.Zero;
        if (CanMoveHorizontally)
        {
            float cx = right < left ? (b.Min.X + b.Max.X) * 0.5f : left + (right - left) * x;
            offset.X = cx - clip.X;
        }
        if (CanMoveVertically)
        {
            float cy = top < bottom ? (b.Min.Y + b.Max.Y) * 0.5f : top - (top - bottom) * y;
            offset.Y = cy - clip.Y;
        }
        _ignoreScrollbars = !updateScrollbars;
        MoveRelative(new Vector3(-offset.X, -offset.Y, 0));
        _ignoreScrollbars = false;
        _momentum = Vector3.Zero;
    }

    /// <summary>Back to the start: the content's pivot point at the window's pivot point.</summary>
    public void ResetPosition()
    {
        _boundsValid = false;
        var po = UIPivots.Offset(ContentPivot);
        SetDragAmount(po.X, 1f - po.Y, false);
        SetDragAmount(po.X, 1f - po.Y, true);
    }

    /// <summary>Shows the scroll bars' values for where the content is.</summary>
    public void UpdateScrollbars(bool recalculateBounds)
    {
        if (_ignoreScrollbars) return;
        if (recalculateBounds) _boundsValid = false;
        if (HorizontalScrollBar is null && VerticalScrollBar is null) return;
        var b = Bounds;
        var clip = Panel.FinalClipRegion;
        if (HorizontalScrollBar is { } h)
        {
            float view = clip.Z, content = MathF.Max(b.Size.X, 0.001f);
            float travel = content - view;
            float pos = (clip.X - view * 0.5f) - b.Min.X;
            SetBar(h, travel > 0 ? pos / travel : 0f, Math.Clamp(view / content, 0f, 1f), travel > 0);
        }
        if (VerticalScrollBar is { } v)
        {
            float view = clip.W, content = MathF.Max(b.Size.Y, 0.001f);
            float travel = content - view;
            float pos = b.Max.Y - (clip.Y + view * 0.5f);
            SetBar(v, travel > 0 ? pos / travel : 0f, Math.Clamp(view / content, 0f, 1f), travel > 0);
        }
    }

    private void SetBar(UIProgressBar bar, float value, float size, bool needed)
    {
        bar.SetValueWithoutNotify(Math.Clamp(value, 0f, 1f));
        if (bar is UIScrollBar sb) sb.BarSize = size;
        bool show = ShowScrollBars switch
        {
            ShowCondition.Always => true,
            ShowCondition.WhenDragging => needed && (_pressed || _moving),
            _ => needed,
        };
        bar.Alpha = show ? 1f : 0f;
    }

    /// <summary>A scroll bar was moved by the player: the content follows.</summary>
    internal void OnScrollBarChanged(UIProgressBar bar)
    {
        float x = HorizontalScrollBar is { } h ? h.Value : 0f;
        float y = VerticalScrollBar is { } v ? v.Value : 0f;
        SetDragAmount(x, y, false);
    }

    /// <summary>A press or release on the content (sent by the drag-scroll components of its cells).</summary>
    public void Press(bool pressed)
    {
        if (UICamera.CurrentTouch is { } touch && pressed) touch.ClickNotification = ClickNotification.BasedOnDelta;
        if (pressed)
        {
            if (!ShouldMoveHorizontally && !ShouldMoveVertically) return;
            _pressed = true;
            _dragStarted = false;
            _firstDragSeen = false;
            _boundsValid = false;
            _momentum = Vector3.Zero;
            _scroll = 0;
            DisableSpring();
            return;
        }
        if (!_pressed) return;
        _pressed = false;
        if (DragEffect == DragEffectKind.None) _momentum = Vector3.Zero;
        if (RestrictWithinPanel && Panel.Clipping != UIClipping.None)
        {
            // Past an edge: no gliding further out, settle back in.
            if (ConstraintOffset().LengthSquared() > 0.0001f)
            {
                _momentum = Vector3.Zero;
                RestrictWithinBounds(DragEffect == DragEffectKind.None);
            }
        }
        if (_dragStarted) DragFinishedEvent?.Invoke();
        _dragStarted = false;
        _moving = _momentum.LengthSquared() > 0;
    }

    /// <summary>A drag on the content by the current touch (sent by the drag-scroll components).</summary>
    public void Drag()
    {
        var touch = UICamera.CurrentTouch;
        if (!_pressed || touch is null) return;
        Vector2 delta = touch.Delta;
        if (!_firstDragSeen)
        {
            _firstDragSeen = true;
            if (SmoothDragStart) delta = touch.TotalDelta;
        }
        if (!_dragStarted) { _dragStarted = true; DragStartedEvent?.Invoke(); }
        var cam = UICamera.FindCameraForLayer(SceneObject.Layer)?.Camera;
        if (cam is null) return;
        var now = cam.ScreenToWorldPoint(new Vector3(touch.Position, 0));
        var before = cam.ScreenToWorldPoint(new Vector3(touch.Position - delta, 0));
        var worldOffset = now - before;
        var local = Transform.InverseTransformPoint(worldOffset) - Transform.InverseTransformPoint(Vector3.Zero);
        local = Restrict(local);
        if (RestrictWithinPanel && DragEffect == DragEffectKind.MomentumAndSpring && Panel.Clipping != UIClipping.None)
        {
            // Past an edge the content follows the finger at half speed, like a rubber band.
            var c = ConstraintOffset();
            if (MathF.Abs(c.X) > 0.5f) local.X *= 0.5f;
            if (MathF.Abs(c.Y) > 0.5f) local.Y *= 0.5f;
        }
        float dt = MathF.Max(Time.UnscaledDeltaTime, 1f / 240f);
        var velocity = local / dt * (MomentumAmount / 35f);
        _momentum = Vector3.Lerp(_momentum, velocity, 0.67f);
        MoveRelative(local);
        if (RestrictWithinPanel && Panel.Clipping != UIClipping.None && DragEffect != DragEffectKind.MomentumAndSpring)
            RestrictWithinBounds(true);
    }

    /// <summary>The mouse wheel over the content.</summary>
    public void Scroll(float delta)
    {
        if (!ShouldMoveHorizontally && !ShouldMoveVertically) return;
        DisableSpring();
        _moving = true;
        _scroll += delta * ScrollWheelFactor * 100f;
    }

    protected override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f || _pressed) return;
        if (_scroll != 0f)
        {
            var dir = CanMoveVertically ? new Vector3(0, -_scroll, 0) : new Vector3(_scroll, 0, 0);
            _momentum += dir * (MomentumAmount / 35f);
            _scroll = 0f;
        }
        if (_momentum.LengthSquared() < 1f)
        {
            _momentum = Vector3.Zero;
            if (_moving)
            {
                _moving = false;
                StoppedMoving?.Invoke();
            }
            return;
        }
        var step = _momentum * dt;
        _momentum *= MathF.Exp(-Dampen * dt);
        MoveRelative(Restrict(step));
        if (RestrictWithinPanel && Panel.Clipping != UIClipping.None)
        {
            if (DragEffect == DragEffectKind.MomentumAndSpring)
            {
                if (ConstraintOffset().LengthSquared() > 0.0001f)
                {
                    _momentum = Vector3.Zero;
                    RestrictWithinBounds(false);
                }
            }
            else RestrictWithinBounds(true);
        }
    }

    protected override void OnEnable() => Views.Add(this);
    protected override void OnDisable() => Views.Remove(this);
}

/// <summary>Hands presses, drags and the wheel on its object to a scroll view (on a cell of a scrolling list).</summary>
public sealed class UIDragScroll : Behaviour, IPressHandler, IDragHandler, IScrollHandler
{
    private UIScrollView? _view;

    /// <summary>The scroll view to drive; the one above the object when not set.</summary>
    public UIScrollView? ScrollView
    {
        get => _view is not null && SceneObject.Exists(_view) ? _view : _view = SceneObject.GetComponentInParent<UIScrollView>();
        set => _view = value;
    }

    void IPressHandler.OnPress(bool pressed) => ScrollView?.Press(pressed);
    void IDragHandler.OnDrag(Vector2 delta) => ScrollView?.Drag();
    void IScrollHandler.OnScroll(float delta) => ScrollView?.Scroll(delta);

    protected override void OnDisable()
    {
        // A cell switched off in the middle of a drag must not leave the view pressed.
        if (_view is not null && SceneObject.Exists(_view) && _view.IsDragging) _view.Press(false);
    }
}
