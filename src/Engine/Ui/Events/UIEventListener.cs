/*
 * Relays the messages an object receives through the UI handler interfaces to outside code in two
 * forms. UIEventListener raises a C# event for a message and passes its own SceneObject along with
 * the message's value. UIEventTrigger instead runs a list of UICallback entries, choosing between
 * two lists where the message carries a bool. While a list runs, the static Current names the
 * trigger it belongs to, so callbacks can find their source.
 */
using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// Turns the UI messages an object receives into C# events, so code can listen without writing a
/// component: <c>UIEventListener.Get(button).OnClickEvent += …</c>.
/// </summary>
public sealed class UIEventListener : Behaviour, IClickHandler, IDoubleClickHandler, IPressHandler, IHoverHandler, ISelectHandler, IDragHandler, IDragStartHandler, IDragEndHandler, IDropHandler, IKeyHandler, IScrollHandler, ITooltipHandler
{
    /// <summary>A value handed back with every event (the item a list cell shows, for instance).</summary>
    public object? Parameter { get; set; }

    /// <summary>
    /// The first argument is the listener's own SceneObject, so one method can be subscribed on
    /// many objects and still tell them apart.
    /// </summary>
    public event Action<SceneObject>? OnClickEvent;
    public event Action<SceneObject>? OnDoubleClickEvent;
    public event Action<SceneObject, bool>? OnPressEvent;
    public event Action<SceneObject, bool>? OnHoverEvent;
    public event Action<SceneObject, bool>? OnSelectEvent;
    public event Action<SceneObject, Vector2>? OnDragEvent;
    public event Action<SceneObject>? OnDragStartEvent;
    public event Action<SceneObject>? OnDragEndEvent;
    public event Action<SceneObject, SceneObject?>? OnDropEvent;
    public event Action<SceneObject, KeyCode>? OnKeyEvent;
    public event Action<SceneObject, float>? OnScrollEvent;
    public event Action<SceneObject, bool>? OnTooltipEvent;
    public event Action<SceneObject>? OnSubmitEvent;

    /// <summary>
    /// Looks for an existing listener first and adds one only when none is found, so repeated calls
    /// for one object share the same subscriptions and Parameter.
    /// </summary>
    public static UIEventListener Get(SceneObject obj) => obj.GetComponent<UIEventListener>() ?? obj.AddComponent<UIEventListener>();

    /// <summary>
    /// Explicit implementations can be called only through the interface, which keeps them off the
    /// listener's public surface. With no subscriber the event is null and the message is dropped
    /// silently.
    /// </summary>
    void IClickHandler.OnClick() => OnClickEvent?.Invoke(SceneObject);
    void IDoubleClickHandler.OnDoubleClick() => OnDoubleClickEvent?.Invoke(SceneObject);
    void IPressHandler.OnPress(bool pressed) => OnPressEvent?.Invoke(SceneObject, pressed);
    void IHoverHandler.OnHover(bool over) => OnHoverEvent?.Invoke(SceneObject, over);
    void ISelectHandler.OnSelect(bool selected) => OnSelectEvent?.Invoke(SceneObject, selected);
    void IDragHandler.OnDrag(Vector2 delta) => OnDragEvent?.Invoke(SceneObject, delta);
    void IDragStartHandler.OnDragStart() => OnDragStartEvent?.Invoke(SceneObject);
    void IDragEndHandler.OnDragEnd() => OnDragEndEvent?.Invoke(SceneObject);
    void IDropHandler.OnDrop(SceneObject? dropped) => OnDropEvent?.Invoke(SceneObject, dropped);
    void IKeyHandler.OnKey(KeyCode key) => OnKeyEvent?.Invoke(SceneObject, key);
    void IScrollHandler.OnScroll(float delta) => OnScrollEvent?.Invoke(SceneObject, delta);
    void ITooltipHandler.OnTooltip(bool show) => OnTooltipEvent?.Invoke(SceneObject, show);
    private void OnSubmit() => OnSubmitEvent?.Invoke(SceneObject);
}

/// <summary>Lists of callbacks run when its object receives UI events (set up like a scene would).</summary>
public sealed class UIEventTrigger : Behaviour, IHoverHandler, IPressHandler, ISelectHandler, IClickHandler, IDoubleClickHandler, IDragStartHandler, IDragEndHandler, IDragHandler, IDropHandler
{
    /// <summary>
    /// Current is static and would otherwise outlive the scene it points into, so a reset action
    /// that clears it is registered once, before the type is first used.
    /// </summary>
    static UIEventTrigger() => World.RegisterStaticReset(() => Current = null);

    public static UIEventTrigger? Current { get; private set; }

    public readonly List<UICallback> OnHoverOver = new();
    public readonly List<UICallback> OnHoverOut = new();
    public readonly List<UICallback> OnPressed = new();
    public readonly List<UICallback> OnRelease = new();
    public readonly List<UICallback> OnSelected = new();
    public readonly List<UICallback> OnDeselect = new();
    public readonly List<UICallback> OnClicked = new();
    public readonly List<UICallback> OnDoubleClicked = new();
    public readonly List<UICallback> OnDragStarted = new();
    public readonly List<UICallback> OnDragEnded = new();
    public readonly List<UICallback> OnDragged = new();
    public readonly List<UICallback> OnDropped = new();

    /// <summary>
    /// Saves and restores Current because callbacks can set off another trigger. If A's callback
    /// makes B run, Current goes null, A, B, A, null, so A's remaining callbacks still see A.
    /// </summary>
    private void Run(List<UICallback> list)
    {
        var previous = Current;
        Current = this;
        UICallback.Execute(list);
        Current = previous;
    }

    /// <summary>
    /// The bool picks the list: true runs OnHoverOver, false runs OnHoverOut.
    /// </summary>
    void IHoverHandler.OnHover(bool over) => Run(over ? OnHoverOver : OnHoverOut);
    void IPressHandler.OnPress(bool pressed) => Run(pressed ? OnPressed : OnRelease);
    void ISelectHandler.OnSelect(bool selected) => Run(selected ? OnSelected : OnDeselect);
    void IClickHandler.OnClick() => Run(OnClicked);
    void IDoubleClickHandler.OnDoubleClick() => Run(OnDoubleClicked);
    void IDragStartHandler.OnDragStart() => Run(OnDragStarted);
    void IDragEndHandler.OnDragEnd() => Run(OnDragEnded);
    /// <summary>
    /// The delta is not passed on, nor is the dropped object below; callbacks that need them must
    /// use UIEventListener's events.
    /// </summary>
    void IDragHandler.OnDrag(Vector2 delta) => Run(OnDragged);
    void IDropHandler.OnDrop(SceneObject? dropped) => Run(OnDropped);
}
