using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// Binds a key to the widget on its object: the key's press and release arrive as <see cref="IPressHandler.OnPress"/> and
/// its click as <see cref="IClickHandler.OnClick"/>, as if the widget had been tapped, or it selects the widget.
/// </summary>
public class UIKeyBinding : Behaviour
{
    public enum Modifier { Any, Shift, Control, Alt, None }
    public enum BindingAction { PressAndClick, Select, All }

    private static readonly List<UIKeyBinding> Bindings = new();
    static UIKeyBinding() => World.RegisterStaticReset(() =>
    {
        Bindings.Clear();
        ReachabilityCheck = null;
    });

    // The next release of the key is not a click: no press of it reached the widget since the binding
    // was enabled or since the last release (a key pressed before the widget appeared, or while
    // something covered it, clicks nothing when let go).
    private bool _ignoreUp = true;

    /// <summary>
    /// Decides whether a binding may reach its widget now; null lets every binding through. The game
    /// installs its own test of input locks and of what covers the widget.
    /// </summary>
    public static Func<SceneObject, bool>? ReachabilityCheck { get; set; }

    public KeyCode KeyCode { get; set; } = KeyCode.None;
    public Modifier KeyModifier { get; set; } = Modifier.Any;
    public BindingAction Action { get; set; } = BindingAction.PressAndClick;

    public static IReadOnlyList<UIKeyBinding> List => Bindings;

    /// <summary>Whether a key is bound by any enabled binding.</summary>
    public static bool IsBound(KeyCode key)
    {
        foreach (var b in Bindings) if (b.KeyCode == key) return true;
        return false;
    }

    // The frame the binding was enabled in: a press that frame's input holds came before the widget was there.
    private int _enabledFrame = -1;

    protected override void OnEnable()
    {
        Bindings.Add(this);
        _enabledFrame = Time.FrameCount;
    }

    protected override void OnDisable()
    {
        Bindings.Remove(this);
        _ignoreUp = true;
    }

    private bool ModifierHeld() => KeyModifier switch
    {
        Modifier.Shift => Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift),
        Modifier.Control => Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl),
        Modifier.Alt => Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt),
        Modifier.None => !(Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) || Input.GetKey(KeyCode.LeftControl)
            || Input.GetKey(KeyCode.RightControl) || Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt)),
        _ => true,
    };

    protected override void Update()
    {
        if (KeyCode == KeyCode.None) return;
        // Typing into a text field does not trigger bindings.
        if (UIInput.Selection is { IsSelected: true } && KeyCode != KeyCode.Escape) return;
        bool down = Input.GetKeyDown(KeyCode), up = Input.GetKeyUp(KeyCode);
        if (down)
        {
            _ignoreUp = Time.FrameCount == _enabledFrame || !ModifierHeld() || !Reachable();
            if (!_ignoreUp) OnBindingPress(true);
        }
        if (up)
        {
            if (!_ignoreUp)
            {
                OnBindingPress(false);
                OnBindingClick();
            }
            _ignoreUp = true;
        }
    }

    private bool Reachable() => ReachabilityCheck?.Invoke(SceneObject) ?? true;

    /// <summary>The key went down (true) or up (false): the press reaches the widget when it is reachable.</summary>
    protected virtual void OnBindingPress(bool pressed)
    {
        if (Action == BindingAction.Select)
        {
            if (pressed && Reachable()) UICamera.SelectedObject = SceneObject;
            return;
        }
        if (!Reachable()) return;
        UIMessenger.Send<IPressHandler, bool>(SceneObject, pressed, static (h, v) => h.OnPress(v));
        if (Action == BindingAction.All && pressed) UICamera.SelectedObject = SceneObject;
    }

    /// <summary>The key was released: the click reaches the widget when it is reachable.</summary>
    protected virtual void OnBindingClick()
    {
        if (Action == BindingAction.Select) return;
        if (!Reachable()) return;
        UIMessenger.Send<IClickHandler>(SceneObject, static h => h.OnClick());
    }
}

/// <summary>Moves the selection between widgets with the arrow keys and Tab; Return clicks the selected one.</summary>
public sealed class UIKeyNavigation : Behaviour, IKeyHandler
{
    private static readonly List<UIKeyNavigation> Items = new();
    static UIKeyNavigation() => World.RegisterStaticReset(Items.Clear);

    /// <summary>Selected when it starts (and nothing else is).</summary>
    public bool StartsSelected { get; set; }
    public SceneObject? OnUp { get; set; }
    public SceneObject? OnDown { get; set; }
    public SceneObject? OnLeft { get; set; }
    public SceneObject? OnRight { get; set; }
    /// <summary>Clicked instead of this object when Return is pressed on it.</summary>
    public SceneObject? OnClick { get; set; }
    /// <summary>Navigation only between items of the same group number.</summary>
    public int Group { get; set; }

    protected override void OnEnable() => Items.Add(this);
    protected override void OnDisable() => Items.Remove(this);

    protected override void Start()
    {
        if (StartsSelected && UICamera.SelectedObject is null) UICamera.SelectedObject = SceneObject;
    }

    /// <summary>The nearest item in a screen direction, or null.</summary>
    public SceneObject? Find(Vector2 direction)
    {
        var me = Transform.Position;
        UIKeyNavigation? best = null;
        float bestScore = float.MaxValue;
        foreach (var other in Items)
        {
            if (ReferenceEquals(other, this) || other.Group != Group || !other.IsActiveAndEnabled) continue;
            var d = other.Transform.Position - me;
            var d2 = new Vector2(d.X, d.Y);
            float along = Vector2.Dot(d2, direction);
            if (along <= 0) continue;
            float across = MathF.Abs(d2.X * direction.Y - d2.Y * direction.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = other; }
        }
        return best?.SceneObject;
    }

    void IKeyHandler.OnKey(KeyCode key)
    {
        if (!ReferenceEquals(UICamera.SelectedObject, SceneObject)) return;
        SceneObject? next = key switch
        {
            KeyCode.UpArrow => OnUp ?? Find(Vector2.UnitY),
            KeyCode.DownArrow => OnDown ?? Find(-Vector2.UnitY),
            KeyCode.LeftArrow => OnLeft ?? Find(-Vector2.UnitX),
            KeyCode.RightArrow => OnRight ?? Find(Vector2.UnitX),
            KeyCode.Tab => (Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift))
                ? OnLeft ?? OnUp ?? Find(-Vector2.UnitX) ?? Find(Vector2.UnitY)
                : OnRight ?? OnDown ?? Find(Vector2.UnitX) ?? Find(-Vector2.UnitY),
            _ => null,
        };
        if (key == KeyCode.Return)
        {
            var target = OnClick ?? SceneObject;
            UIMessenger.Send<IClickHandler>(target, static h => h.OnClick());
            return;
        }
        if (next is not null) UICamera.SelectedObject = next;
    }
}
