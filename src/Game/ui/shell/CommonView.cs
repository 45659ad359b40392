using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The base of the passive views: a view shows what its controller fills in and raises events for
/// the player's input; while its input is locked it raises nothing.
/// </summary>
public class CommonView : Behaviour
{
    public bool InputLocked { get; set; }

    /// <summary>The position of the shown item in its container's data (the container sets it).</summary>
    public int DataIndex { get; set; }

    public bool Visible
    {
        get => GetVisible();
        set => SetVisible(value);
    }

    public bool GetVisible() => SceneObject.ActiveSelf;

    public void SetVisible(bool value) => SceneObject.SetActive(value);

    protected void InvokeInputEvent<T>(Action<T>? handler, T source)
    {
        if (handler is not null && !InputLocked) handler(source);
    }

    protected void InvokeInputEvent<T, TP>(Action<T, TP>? handler, T source, TP param)
    {
        if (handler is not null && !InputLocked) handler(source, param);
    }
}

/// <summary>A view that raises <see cref="OnClickEvent"/> with itself when its widget is clicked.</summary>
public class CommonClickableView : CommonView, IClickHandler
{
    public event Action<CommonClickableView>? OnClickEvent;

    public void OnClick() => InvokeInputEvent(OnClickEvent, this);
}
