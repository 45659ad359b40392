namespace Engine.Ui;

/// <summary>
/// A button: tints its target widget (and can swap its sprite) for the normal, hover, pressed and
/// disabled states, and runs its click callbacks. A button whose collider or component is disabled
/// shows its disabled look and ignores input. Where the UI's skin draws the hover and pressed looks
/// itself (<see cref="TintsHoverAndPress"/> off), those states keep the target's own colour and fill it again,
/// and the skin reads <see cref="CurrentState"/>.
/// </summary>
public class UIButton : Behaviour, IHoverHandler, IPressHandler, IDragOverHandler, IDragOutHandler, IClickHandler
{
    public enum State { Normal, Hover, Pressed, Disabled }

    /// <summary>The button whose click callbacks are running.</summary>
    static UIButton() => World.RegisterStaticReset(() => Current = null);

    public static UIButton? Current { get; private set; }

    private State _state = State.Normal;
    private bool _initialised;
    private Color _defaultColor = Color.White;
    private string? _normalSprite;
    private bool _pressed;
    private bool _hovered;

    /// <summary>The widget that shows the states (the widget on the button's object when not set).</summary>
    public UIWidget? TweenTarget { get; set; }
    public Color HoverColor { get; set; } = new(225 / 255f, 200 / 255f, 150 / 255f, 1f);
    public Color PressedColor { get; set; } = new(183 / 255f, 163 / 255f, 123 / 255f, 1f);
    public Color DisabledColor { get; set; } = Color.Grey;
    /// <summary>
    /// Whether the hover and pressed states tint the target with <see cref="HoverColor"/> and <see cref="PressedColor"/>; off,
    /// they keep its normal colour and the target is filled again as the state changes, for a skin that draws them.
    /// </summary>
    public bool TintsHoverAndPress { get; set; } = true;
    /// <summary>Seconds a colour change takes.</summary>
    public float Duration { get; set; } = 0.2f;
    public string? HoverSprite { get; set; }
    public string? PressedSprite { get; set; }
    public string? DisabledSprite { get; set; }
    /// <summary>Run on a click while the button is enabled.</summary>
    public readonly List<UICallback> OnClicked = new();

    public State CurrentState => _state;

    /// <summary>The target's colour in the normal state.</summary>
    public Color DefaultColor
    {
        get { Init(); return _defaultColor; }
        set
        {
            Init();
            _defaultColor = value;
            if (_state == State.Normal || !TintsHoverAndPress && _state != State.Disabled) Apply(_state, true);
        }
    }

    /// <summary>Whether the button takes input: enabled, with an enabled collider when it has one.</summary>
    public bool IsEnabled
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            var col = GetComponent<Collider2D>();
            return col is null || col.Enabled;
        }
        set
        {
            if (GetComponent<Collider2D>() is { } col) col.Enabled = value;
            else Enabled = value;
            SetState(value ? State.Normal : State.Disabled, false);
        }
    }

    private void Init()
    {
        if (_initialised) return;
        _initialised = true;
        TweenTarget ??= GetComponent<UIWidget>();
        if (TweenTarget is not null) _defaultColor = TweenTarget.Color;
        if (TweenTarget is UISprite s) _normalSprite = s.SpriteName;
    }

    protected override void Awake() => Init();

    protected override void OnEnable()
    {
        Init();
        SetState(IsEnabled ? State.Normal : State.Disabled, true);
    }

    protected override void OnDisable()
    {
        _pressed = _hovered = false;
        if (TweenTarget is not null && SceneObject.Exists(TweenTarget)) Apply(State.Normal, true);
    }

    /// <summary>Shows a state, with a colour tween unless instant.</summary>
    public void SetState(State state, bool instant)
    {
        Init();
        if (_state == state && !instant) return;
        _state = state;
        Apply(state, instant);
    }

    private void Apply(State state, bool instant)
    {
        var target = TweenTarget;
        if (target is null) return;
        var color = state switch
        {
            State.Hover => TintsHoverAndPress ? HoverColor : _defaultColor,
            State.Pressed => TintsHoverAndPress ? PressedColor : _defaultColor,
            State.Disabled => DisabledColor,
            _ => _defaultColor,
        };
        var running = target.SceneObject.GetComponent<TweenColor>();
        // A colour the target shows already is kept as it is, no tween begun for it.
        if (instant || Duration <= 0f || target.Color == color && running is not { Enabled: true })
        {
            if (running is not null) running.Enabled = false;
            target.Color = color;
        }
        else TweenColor.Begin(target.SceneObject, Duration, color);
        // The skin draws the state: the target is filled again to show it.
        if (!TintsHoverAndPress) target.MarkAsChanged();
        if (target is UISprite sprite)
        {
            var name = state switch
            {
                State.Hover => HoverSprite,
                State.Pressed => PressedSprite,
                State.Disabled => DisabledSprite,
                _ => null,
            };
            sprite.SpriteName = string.IsNullOrEmpty(name) ? _normalSprite : name;
        }
    }

    void IHoverHandler.OnHover(bool over) => OnHover(over);
    protected virtual void OnHover(bool over)
    {
        if (!IsEnabled) return;
        _hovered = over;
        if (!_pressed) SetState(over ? State.Hover : State.Normal, false);
    }

    void IPressHandler.OnPress(bool pressed) => OnPress(pressed);
    protected virtual void OnPress(bool pressed)
    {
        if (!IsEnabled) return;
        _pressed = pressed;
        SetState(pressed ? State.Pressed : _hovered && UICamera.HoveredObject == SceneObject ? State.Hover : State.Normal, false);
    }

    void IDragOverHandler.OnDragOver(SceneObject? dragged) => OnDragOver();
    protected virtual void OnDragOver() { if (IsEnabled && _pressed) SetState(State.Pressed, false); }
    void IDragOutHandler.OnDragOut(SceneObject? dragged) => OnDragOut();
    protected virtual void OnDragOut() { if (IsEnabled && _pressed) SetState(State.Normal, false); }

    void IClickHandler.OnClick() => OnClick();
    protected virtual void OnClick()
    {
        if (!IsEnabled || Current is not null) return;
        Current = this;
        try { UICallback.Execute(OnClicked); }
        finally { Current = null; }
    }
}
