/*
 * Builds the world that the UI tests run in and offers short ways to fill it, step it and find
 * things on its screen. The constructor makes the world, sizes the screen, creates the UI and
 * installs scripted input, in that order, then runs one frame. Tests add widgets and panels under
 * RootObject and call Step to let the engine act on them. Dispose undoes the static input source
 * and sprite state, so a scene belongs in a using declaration. MessageLog is a component that
 * records UI messages as text, for checking their order.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>
/// A fresh world with a UI root and camera. The screen is 1000 × 1000 and the root is laid out 1000
/// units high, so one UI unit is one pixel and the root's origin is the screen's centre (500, 500).
/// </summary>
internal sealed class UiScene : IDisposable
{
    public const float Dt = 1f / 50f;

    public readonly World World;
    public readonly UIPanel RootPanel;
    public readonly UIRoot Root;
    public readonly UICamera UiCamera;
    public readonly Camera Camera;
    public readonly ScriptedInputSource Script;

    /// <summary>
    /// The root's manual height follows the screen height, which keeps one unit to one pixel at
    /// other sizes too. Pixel, however, adds a fixed 500, so its results hold only for the default
    /// 1000 × 1000.
    /// </summary>
    public UiScene(int width = 1000, int height = 1000)
    {
        World = World.CreateForTests();
        Screen.SetSize(width, height);
        RootPanel = UITools.CreateUI(Layers.UI);
        Root = RootPanel.GetComponent<UIRoot>()!;
        Root.ScalingStyle = UIRoot.Scaling.Constrained;
        Root.ManualHeight = height;
        Root.UpdateScale();
        UiCamera = RootPanel.GetComponentInChildren<UICamera>()!;
        Camera = UiCamera.Camera!;
        Script = new ScriptedInputSource().Install();
        Step();
    }

    public SceneObject RootObject => RootPanel.SceneObject;

    public void Step(int frames = 1, float dt = Dt)
    {
        // Each pass is a full world step of dt seconds: 50 frames of the default Dt make one
        // second.
        for (int i = 0; i < frames; i++) World.Step(dt);
    }

    /// <summary>The screen pixel of a UI point given in root units (origin at the centre).</summary>
    public static Vector2 Pixel(float x, float y) => new(500 + x, 500 + y);

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public Vector2 ScreenOf(UIWidget w)
    {
        var c = w.WorldCorners;
        // Corners 0 and 2 lie diagonally opposite, so their midpoint is the widget's centre
        // wherever its pivot is.
        return ScreenOf((c[0] + c[2]) * 0.5f);
    }

    public T Widget<T>(SceneObject parent, string name, float x, float y, int w, int h, int depth = 0, bool collider = false) where T : UIWidget, new()
    {
        var obj = UITools.AddChild(parent, name);
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        var widget = obj.AddComponent<T>();
        widget.SetDimensions(w, h);
        widget.Depth = depth;
        // The collider comes last, once the widget has its size and depth.
        if (collider) UITools.AddWidgetCollider(obj);
        return widget;
    }

    public UISprite Sprite(SceneObject parent, string name, float x, float y, int w, int h, int depth = 0, bool collider = false)
    {
        var s = Widget<UISprite>(parent, name, x, y, w, h, depth, collider);
        // Sprites made here share one sprite name, so tests can count on them drawing in a common
        // batch.
        s.SpriteName = UISprites.White.Name;
        return s;
    }

    public UIPanel Panel(SceneObject parent, string name, int depth, Vector4? clip = null)
    {
        var obj = UITools.AddChild(parent, name);
        var p = obj.AddComponent<UIPanel>();
        p.Depth = depth;
        // Without a clip the panel keeps its default clipping. With one, zero softness gives the
        // region a hard edge, so no fade blurs what a test measures.
        if (clip is { } c)
        {
            p.Clipping = UIClipping.SoftClip;
            p.BaseClipRegion = c;
            p.ClipSoftness = Vector2.Zero;
        }
        return p;
    }

    public void Dispose()
    {
        // The source is static and would otherwise outlive this scene with its script still
        // installed.
        Engine.Input.Source = null;
        UISprites.Reset();
    }
}

/// <summary>Writes every UI message it receives into a shared log, prefixed with its object's name.</summary>
internal sealed class MessageLog : Behaviour, IPressHandler, IClickHandler, IDoubleClickHandler, IHoverHandler, ISelectHandler, IDragStartHandler, IDragHandler, IDragEndHandler, IDragOverHandler, IDragOutHandler, IDropHandler, IKeyHandler, IScrollHandler, ITooltipHandler
{
    /// <summary>
    /// Must be set by the test; while it is null, messages are dropped silently. Several objects
    /// can share one list, which then shows the order of messages between them.
    /// </summary>
    public List<string>? Log { get; set; }

    /// <summary>
    /// A press on an object named "a" is logged as "a.press".
    /// </summary>
    private void Add(string s) => Log?.Add($"{Name}.{s}");
    void IPressHandler.OnPress(bool pressed) => Add(pressed ? "press" : "release");
    void IClickHandler.OnClick() => Add("click");
    void IDoubleClickHandler.OnDoubleClick() => Add("doubleclick");
    void IHoverHandler.OnHover(bool over) => Add(over ? "hover" : "unhover");
    void ISelectHandler.OnSelect(bool selected) => Add(selected ? "select" : "deselect");
    void IDragStartHandler.OnDragStart() => Add("dragstart");
    void IDragHandler.OnDrag(Vector2 delta) => Add("drag");
    void IDragEndHandler.OnDragEnd() => Add("dragend");
    void IDragOverHandler.OnDragOver(SceneObject? dragged) => Add("dragover");
    void IDragOutHandler.OnDragOut(SceneObject? dragged) => Add("dragout");
    /// <summary>
    /// A null dropped object is logged as "drop()".
    /// </summary>
    void IDropHandler.OnDrop(SceneObject? dropped) => Add($"drop({dropped?.Name})");
    void IKeyHandler.OnKey(KeyCode key) => Add($"key({key})");
    void IScrollHandler.OnScroll(float delta) => Add("scroll");
    void ITooltipHandler.OnTooltip(bool show) => Add(show ? "tooltip" : "untooltip");
}
