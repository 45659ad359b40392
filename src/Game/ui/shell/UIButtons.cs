using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>Sprite names of a button by state.</summary>
public sealed class SpriteState
{
    public string? NormalSprite { get; set; }
    public string? HighlightedSprite { get; set; }
    public string? PressedSprite { get; set; }
    public string? DisabledSprite { get; set; }
}

/// <summary>
/// A button's four looks (normal, highlighted, pressed, disabled) by swapping its sprite's name and
/// firing animation triggers, its <see cref="Active"/> flag and its click sound. An inactive button
/// shows no press or hover states but still sounds on click.
/// </summary>
public class UIButtonAnimator : Behaviour, IPressHandler, IHoverHandler, IClickHandler
{
    public const string DEFAULT_SOUND = "ui_click_1";

    public enum SelectionState
    {
        Normal = 0,
        Highlighted = 1,
        Pressed = 2,
        Disabled = 3,
    }

    public bool SpriteTransition = true;
    public bool AnimTransition = true;
    public bool DisableSound;
    public UIAtlasedSprite? _sprite;
    public SpriteState _spriteState = new();
    public AnimationTriggers _animationTriggers = new();
    public string? _sound;
    private Vector3 _originScale = Vector3.One;
    private bool _isActive = true;

    public Animator? Animator => GetComponent<Animator>();

    public SpriteState SpriteState => _spriteState;

    public string? Sound { get => _sound; set => _sound = value; }

    public bool Active
    {
        get => _isActive;
        set
        {
            if (_isActive == value) return;
            _isActive = value;
            DoStateTransition(value ? SelectionState.Normal : SelectionState.Disabled);
        }
    }

    protected override void Awake()
    {
        if (_sprite is null && SpriteTransition) _sprite = GetComponent<UIAtlasedSprite>();
        if (string.IsNullOrEmpty(_sound)) _sound = DEFAULT_SOUND;
        if (_sprite is not null) _spriteState.NormalSprite = _sprite.SpriteName;
        _originScale = Transform.LocalScale;
    }

    protected override void OnEnable()
    {
        Transform.LocalScale = _originScale;
        if (SpriteTransition && _sprite is not null)
        {
            string? wanted = Active ? _spriteState.NormalSprite : _spriteState.DisabledSprite;
            if (wanted != _sprite.SpriteName)
            {
                _sprite.SetSpriteName(wanted);
                _sprite.ForceRedraw();
            }
        }
    }

    protected override void OnDisable()
    {
        _over = _pressed = false;
        Transform.LocalScale = _originScale;
        if (AnimTransition && SceneObject.ActiveInHierarchy)
        {
            FireTrigger(Active ? _animationTriggers.NormalTrigger : _animationTriggers.DisabledTrigger);
        }
    }

    private bool _over, _pressed;

    void IPressHandler.OnPress(bool pressed) => OnPress(pressed);
    protected virtual void OnPress(bool pressed)
    {
        _pressed = pressed;
        if (Active) DoStateTransition(pressed ? SelectionState.Pressed : _over ? SelectionState.Highlighted : SelectionState.Normal);
    }

    void IHoverHandler.OnHover(bool over) => OnHover(over);
    protected virtual void OnHover(bool over)
    {
        _over = over;
        // A press holds its look while the pointer comes and goes.
        if (Active && !_pressed) DoStateTransition(over ? SelectionState.Highlighted : SelectionState.Normal);
    }

    void IClickHandler.OnClick() => OnClick();
    protected virtual void OnClick()
    {
        if (!string.IsNullOrEmpty(_sound) && !DisableSound) Ui.PlaySound(_sound);
    }

    public virtual void DoStateTransition(SelectionState state)
    {
        (string? sprite, string? trigger) = state switch
        {
            SelectionState.Normal => (_spriteState.NormalSprite, _animationTriggers.NormalTrigger),
            SelectionState.Highlighted => (_spriteState.HighlightedSprite, _animationTriggers.HighlightedTrigger),
            SelectionState.Pressed => (_spriteState.PressedSprite, _animationTriggers.PressedTrigger),
            SelectionState.Disabled => (_spriteState.DisabledSprite, _animationTriggers.DisabledTrigger),
            _ => (_spriteState.NormalSprite, null),
        };
        if (!SceneObject.ActiveInHierarchy) return;
        // A state without a picture of its own shows the normal one.
        if (string.IsNullOrEmpty(sprite) && state != SelectionState.Disabled) sprite = _spriteState.NormalSprite;
        if (SpriteTransition && _sprite is not null)
        {
            _sprite.SetSpriteName(sprite);
            _sprite.ForceRedraw();
        }
        if (AnimTransition) FireTrigger(trigger);
    }

    private void FireTrigger(string? trigger)
    {
        if (Animator is not { } animator || !animator.Enabled || animator.Controller is null || string.IsNullOrEmpty(trigger)) return;
        Transform.LocalScale = _originScale;
        animator.ResetTrigger(_animationTriggers.NormalTrigger);
        animator.ResetTrigger(_animationTriggers.PressedTrigger);
        animator.ResetTrigger(_animationTriggers.HighlightedTrigger);
        animator.ResetTrigger(_animationTriggers.DisabledTrigger);
        animator.SetTrigger(trigger);
    }
}

/// <summary>
/// The hover and pressed look of a control that is no <see cref="UIButton"/> (a HUD button: a sprite with a collider and
/// handlers of its own, a check box): it follows the pointer over the control and the presses on it, and has the control's
/// sprite filled again as they change, for the skin to draw the state (<see cref="UiSkin.StateOf"/>). A press dragged off
/// the control shows it at rest until the drag comes back.
/// </summary>
public sealed class ControlLook : Behaviour, IHoverHandler, IPressHandler, IDragOverHandler, IDragOutHandler
{
    private bool _over, _pressed, _draggedOff;

    /// <summary>The look the control shows now.</summary>
    public UiSkin.ControlState State => _pressed && !_draggedOff ? UiSkin.ControlState.Pressed
        : _over && !_pressed ? UiSkin.ControlState.Hover : UiSkin.ControlState.Normal;

    void IHoverHandler.OnHover(bool over) => Show(() => _over = over);

    void IPressHandler.OnPress(bool pressed) => Show(() => (_pressed, _draggedOff) = (pressed, false));

    void IDragOverHandler.OnDragOver(SceneObject? dragged) => Show(() => _draggedOff = false);

    void IDragOutHandler.OnDragOut(SceneObject? dragged) => Show(() => _draggedOff = _pressed);

    protected override void OnDisable() => Show(() => _over = _pressed = _draggedOff = false);

    private void Show(Action change)
    {
        var before = State;
        change();
        if (State != before && GetComponent<UISprite>() is { } body) body.MarkAsChanged();
    }
}

/// <summary>Plays a click sound when its button is clicked.</summary>
public class UIButtonSound : Behaviour, IClickHandler
{
    public const string DEFAULT_SOUND = "ui_click_1";

    public string? _sound;

    public string? Sound { get => _sound; set => _sound = value; }

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(_sound)) _sound = DEFAULT_SOUND;
    }

    void IClickHandler.OnClick() => OnClick();
    protected virtual void OnClick()
    {
        if (!string.IsNullOrEmpty(_sound)) Ui.PlaySound(_sound);
    }
}

/// <summary>Colours a button's labels by a three-valued state and may hide its content while disabled.</summary>
public class UIButtonController : Behaviour
{
    public enum ButtonState
    {
        Normal = 0,
        Disable = 1,
        Alert = 2,
    }

    public static readonly Color NormalColor = new(1f, 0.921568632f, 0.0156862754f, 1f);
    public static readonly Color DisableColor = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color AlertColor = new(1f, 0f, 0f, 1f);

    public UILabel[] _labels = [];
    public SceneObject[] _content = [];
    public bool _hideOnDisable;
    private ButtonState _currentState = ButtonState.Normal;

    public ButtonState CurrentState => _currentState;

    public void SetState(ButtonState state)
    {
        if (state == _currentState) return;
        SetLabelColor(state switch
        {
            ButtonState.Disable => DisableColor,
            ButtonState.Alert => AlertColor,
            _ => NormalColor,
        });
        _currentState = state;
        UpdateContentVisible();
    }

    public void UpdateContentVisible()
    {
        if (_hideOnDisable) SetContentVisible(_currentState != ButtonState.Disable);
    }

    public void SetContentVisible(bool flag)
    {
        foreach (SceneObject o in _content) o.SetActive(flag);
    }

    public void SetLabelColor(Color color)
    {
        foreach (UILabel l in _labels) l.Color = color;
    }
}

/// <summary>One tab of a tab group: a selection overlay, two captions and an unread marker with a count.</summary>
public class UITabView : CommonView, IClickHandler
{
    public SceneObject? unreadMarker;
    public SceneObject? selectionOverlay;
    public UILabel? unreadCountText;
    public UILabel? normalButtonText;
    public UILabel? selectedButtonText;
    private bool _selected;

    public event Action<UITabView>? OnClickEvent;

    public bool Selected => _selected;

    /// <summary>The tab's click: raises <see cref="OnClickEvent"/> unless the tab's input is locked (a selected tab's is).</summary>
    public void OnClick() => InvokeInputEvent(OnClickEvent, this);

    public void SetSelected(bool selected)
    {
        _selected = selected;
        selectionOverlay?.SetActive(selected);
        normalButtonText?.SceneObject.SetActive(!selected);
        selectedButtonText?.SceneObject.SetActive(selected);
        InputLocked = selected;
    }

    public void SetUnread(bool unread) => unreadMarker?.SetActive(unread);

    public void SetUnreadCount(int count)
    {
        unreadMarker?.SetActive(count > 0);
        if (unreadCountText is not null) unreadCountText.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetLabelText(string text)
    {
        if (normalButtonText is not null) normalButtonText.Text = text;
        if (selectedButtonText is not null) selectedButtonText.Text = text;
    }
}

/// <summary>A row of tabs of which one is selected; raises <see cref="OnTabSelectEvent"/> with the clicked tab's index.</summary>
public class UITabGroupView : CommonView
{
    public List<UITabView> tabViews = [];
    private int _selected = -1;

    public event Action<UITabGroupView, int>? OnTabSelectEvent;

    public int Selected => _selected;

    protected override void Awake()
    {
        _selected = -1;
        for (int i = 0; i < tabViews.Count; i++)
        {
            tabViews[i].DataIndex = i;
            tabViews[i].OnClickEvent += OnTabClick;
        }
    }

    private void OnTabClick(UITabView tab) => InvokeInputEvent(OnTabSelectEvent, this, tab.DataIndex);

    public void SetSelected(int index)
    {
        if (index == _selected) return;
        for (int i = 0; i < tabViews.Count; i++) tabViews[i].SetSelected(i == index);
        _selected = index;
    }

    public void SetUnread(int index, bool unread) => Tab(index).SetUnread(unread);

    public void SetUnreadCount(int index, int count) => Tab(index).SetUnreadCount(count);

    private UITabView Tab(int index)
    {
        if ((uint)index >= (uint)tabViews.Count) throw new ArgumentOutOfRangeException(nameof(index), index, "No tab at this index");
        return tabViews[index];
    }
}

/// <summary>Shows one, or the first few, of a list of objects (rarity frames, rows of stars).</summary>
public class UIToggleChildGroup : Behaviour
{
    public List<SceneObject> items = [];

    public void HideAll()
    {
        foreach (SceneObject o in items) o.SetActive(false);
    }

    public void ShowOne(int index)
    {
        for (int i = 0; i < items.Count; i++) items[i].SetActive(i == index);
    }

    public void ShowFirst(int count)
    {
        for (int i = 0; i < items.Count; i++) items[i].SetActive(i < count);
    }
}
