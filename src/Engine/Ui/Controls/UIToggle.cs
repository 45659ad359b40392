namespace Engine.Ui;

/// <summary>
/// A check box or, with a group number, one of a set of radio buttons: clicking flips its value;
/// in a group, switching one on switches the others off (and the last one on stays on unless the
/// group may have none).
/// </summary>
public sealed class UIToggle : Behaviour, IClickHandler
{
    private static readonly List<UIToggle> Toggles = new();
    static UIToggle() => World.RegisterStaticReset(() =>
    {
        Toggles.Clear();
        Current = null;
    });

    /// <summary>The toggle whose change callbacks are running.</summary>
    public static UIToggle? Current { get; private set; }

    private bool _value;
    private bool _started;

    /// <summary>0 for a lone check box; toggles with the same group number exclude each other.</summary>
    public int Group { get; set; }
    /// <summary>Shown while the toggle is on (its alpha is 1 on, 0 off).</summary>
    public UIWidget? ActiveSprite { get; set; }
    public bool StartsActive { get; set; }
    /// <summary>In a group, whether clicking the toggle that is on may switch it off.</summary>
    public bool OptionCanBeNone { get; set; }
    public readonly List<UICallback> OnChange = new();

    public bool Value
    {
        get => _started ? _value : StartsActive;
        set
        {
            if (!_started) StartsActive = value;
            Set(value, notify: true);
        }
    }

    public void SetValueWithoutNotify(bool value)
    {
        if (!_started) StartsActive = value;
        Set(value, notify: false);
    }

    /// <summary>The toggle of a group that is on, or null.</summary>
    public static UIToggle? GetActiveToggle(int group)
    {
        foreach (var t in Toggles)
            if (t.Group == group && t.Value) return t;
        return null;
    }

    private void Set(bool value, bool notify)
    {
        if (_started && _value == value) return;
        _value = value;
        _started = true;
        if (value && Group != 0)
        {
            foreach (var other in Toggles.ToArray())
                if (!ReferenceEquals(other, this) && other.Group == Group && other.Value) other.Set(false, notify);
        }
        if (ActiveSprite is not null) ActiveSprite.Alpha = value ? 1f : 0f;
        if (!notify) return;
        var previous = Current;
        Current = this;
        UICallback.Execute(OnChange);
        Current = previous;
    }

    void IClickHandler.OnClick()
    {
        if (!Enabled) return;
        if (Group != 0 && _value && !OptionCanBeNone) return;
        Value = !Value;
    }

    protected override void OnEnable() => Toggles.Add(this);
    protected override void OnDisable() => Toggles.Remove(this);

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        _value = StartsActive;
        if (ActiveSprite is not null) ActiveSprite.Alpha = _value ? 1f : 0f;
        if (_value && Group != 0)
            foreach (var other in Toggles.ToArray())
                if (!ReferenceEquals(other, this) && other.Group == Group && other.Value) other.Set(false, false);
    }
}
