using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>A cheat panel's button: a click hands the button to its callback; its toggle's changes are ignored.</summary>
public class ConsoleButton : BaseCheatControl
{
    public UILabel? _label;
    public UIToggle? _toogle;
    private Action<ConsoleButton>? _onClick;

    public new string Name => _label?.Text ?? "";

    public bool Value => _toogle?.Value ?? false;

    /// <summary>Sets the click's callback, replacing any earlier one.</summary>
    public void SetAction(Action<ConsoleButton>? onClick) => _onClick = onClick;

    public void SetLabel(string text)
    {
        if (_label is not null) _label.Text = text;
    }

    public void ValueChange()
    {
    }

    public void OnAction() => _onClick?.Invoke(this);
}

/// <summary>A cheat panel's category switch: every change of its toggle, on or off, hands it to its callback.</summary>
public class ConsoleCategoryButton : BaseCheatControl
{
    public UILabel? _label;
    public UIToggle? _toogle;
    private Action<ConsoleCategoryButton>? _onClick;

    public bool ToggleValue
    {
        get => _toogle?.Value ?? false;
        set => _toogle?.Value = value;
    }

    public new string Name => _label?.Text ?? "";

    /// <summary>Sets the change's callback, replacing any earlier one.</summary>
    public void SetAction(Action<ConsoleCategoryButton>? onClick) => _onClick = onClick;

    public void SetLabel(string text)
    {
        if (_label is not null) _label.Text = text;
    }

    public void ValueChange() => _onClick?.Invoke(this);
}

/// <summary>A cheat panel's switch showing an action's result: a click runs the action and its toggle shows what it gave.</summary>
public class ConsoleToggleControl : BaseCheatControl
{
    public UILabel? _label;
    public UIToggle? _toggle;
    public UIDragScroll? _dragScrollView;
    private Func<bool>? _action;

    public new string Name => _label?.Text ?? "";

    public bool Value => _toggle?.Value ?? false;

    public UIToggle? GetToggle() => _toggle;

    /// <summary>Drags that start on the control scroll <paramref name="scrollView"/> (the control's drag-to-scroll is made when it has none).</summary>
    public void SetDragScroll(UIScrollView? scrollView)
    {
        _dragScrollView ??= SceneObject.GetComponent<UIDragScroll>() ?? SceneObject.AddComponent<UIDragScroll>();
        _dragScrollView.ScrollView = scrollView;
    }

    public void SetLabel(string text)
    {
        if (_label is not null) _label.Text = text;
    }

    public void SetValue(bool value) => _toggle?.SetValueWithoutNotify(value);

    /// <summary>Sets the click's action, replacing any earlier one.</summary>
    public void SetAction(Func<bool>? action) => _action = action;

    public void OnAction()
    {
        if (_action is not null) SetValue(_action());
    }
}
