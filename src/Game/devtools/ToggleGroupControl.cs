using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>One option of a toggle group in the development console.</summary>
public class ToggleGroupControl : BaseCheatControl
{
    public UILabel? _label;
    public UIToggle? _toggle;
    private Action<string>? _keyAction;
    private Func<string>? _selected;
    public string value = "";

    public string? SelectedValue => _selected?.Invoke();

    public new string Name => _label?.Text ?? "";

    public void SetActionKeyCallback(Action<string>? callback) => _keyAction = callback;

    public void SetSelectedFunc(Func<string>? selected) => _selected = selected;

    public UIToggle? GetToggle() => _toggle;

    public void SetLabel(string text)
    {
        if (_label is not null) _label.Text = text;
    }

    /// <summary>The toggle's change: a switched-on option reports its value.</summary>
    public void ValueChange()
    {
        if (_keyAction is not null && _toggle is { Value: true }) _keyAction(value);
    }
}
