using System.Numerics;

namespace Engine.Ui;

/// <summary>What the UI camera's ray-cast looks at.</summary>
public enum UIEventType
{
    /// <summary>2D box colliders of widgets, ordered by panel depth, then widget depth.</summary>
    UI2D,
    /// <summary>2D colliders of world objects, nearest to the camera first.</summary>
    World2D,
}

/// <summary>Whether releasing a touch clicks the object it pressed.</summary>
public enum ClickNotification
{
    /// <summary>No click for this touch.</summary>
    None,
    /// <summary>A click when the touch is released over the object it pressed.</summary>
    Always,
    /// <summary>A click only when the touch moved less than the click threshold in total.</summary>
    BasedOnDelta,
}

/// <summary>The state of one pointer (a finger or a mouse button) as the UI follows it.</summary>
public sealed class UITouch
{
    internal UITouch(int id) => Id = id;

    /// <summary>The finger id, or -1, -2, -3 for the left, right and middle mouse button.</summary>
    public int Id { get; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 TotalDelta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object under the pointer in this frame (or the fall-through receiver).</summary>
    public SceneObject? Current { get; internal set; }
    /// <summary>The object the pointer was over when dragging entered it last.</summary>
    public SceneObject? Last { get; internal set; }
    /// <summary>The object that took the press.</summary>
    public SceneObject? Pressed { get; internal set; }
    /// <summary>The object being dragged.</summary>
    public SceneObject? Dragged { get; internal set; }
    public float PressTime { get; internal set; }
    public float ClickTime { get; internal set; } = float.NegativeInfinity;
    public ClickNotification ClickNotification { get; set; } = ClickNotification.Always;
    public bool IsDown { get; internal set; }
    public bool DragStarted { get; internal set; }
    /// <summary>The touch's pressure as a share of the device's maximum, or 0 when pressure is not read.</summary>
    public float Force { get; internal set; }
    public bool IsMouse => Id < 0;

    /// <summary>Seconds since the press (real time).</summary>
    public float DeltaTime => Time.RealTimeSinceStartup - PressTime;
}

/// <summary>
/// Sits next to a camera and turns the pointer, touches and keys into UI events for the objects it
/// sees. The topmost enabled UI camera processes the input for all of them; a ray-cast asks the
/// cameras topmost first. Events go to the object's behaviours through their handler interfaces
/// (<see cref="IPressHandler"/>, <see cref="IClickHandler"/>, <see cref="IDoubleClickHandler"/>, <see cref="IHoverHandler"/>,
/// <see cref="ISelectHandler"/>, <see cref="IDragStartHandler"/>, <see cref="IDragHandler"/>, <see cref="IDragOverHandler"/>,
/// <see cref="IDragOutHandler"/>, <see cref="IDragEndHandler"/>, <see cref="IDropHandler"/>, <see cref="IScrollHandler"/>,
/// <see cref="IKeyHandler"/>, <see cref="ITooltipHandler"/>) after the matching global notification.
/// </summary>
public sealed class UICamera : Behaviour
{
    private static readonly List<UICamera> Cameras = new();
    private static readonly List<UITouch> Touches = new();
    private static readonly Dictionary<int, UITouch> TouchById = new();
    private static readonly UITouch[] MouseTouches = { new(-1), new(-2), new(-3) };
    private static readonly List<Collider2D> Hits = new();
    private static bool _camerasDirty;
    private static SceneObject? _selected;
    private static SceneObject? _hovered;
    private static SceneObject? _tooltipObject;
    private static float _hoverStart;
    private static bool _tooltipShown;
    private static Vector2 _lastMouse;
    private static int _screenW, _screenH;
    private static int _processedFrame = -1;
    private static long _cameraOrder;
    private static SceneObject? _lastClickObject;
    private static float _lastClickTime;

    static UICamera() => World.RegisterStaticReset(ResetStatics);

    private readonly UIDrawList _drawList;
    internal int LastBatchCount;
    private long _order;

    public UICamera() => _drawList = new UIDrawList(this);

    // ---------- settings ----------

    public UIEventType EventType { get; set; } = UIEventType.UI2D;
    public bool UseMouse { get; set; } = true;
    public bool UseTouch { get; set; } = true;
    public bool UseKeyboard { get; set; } = true;
    public bool AllowMultiTouch { get; set; } = true;
    /// <summary>Pixels a mouse must move while pressed before a drag starts (the thresholds are the desktop's units, <see cref="Screen.Scale"/> pixels each).</summary>
    public float MouseDragThreshold { get; set; } = 4f;
    public float MouseClickThreshold { get; set; } = 10f;
    /// <summary>Pixels a finger must move while down before a drag starts.</summary>
    public float TouchDragThreshold { get; set; } = 40f;
    public float TouchClickThreshold { get; set; } = 40f;
    public KeyCode SubmitKey0 { get; set; } = KeyCode.Return;
    public KeyCode SubmitKey1 { get; set; } = KeyCode.KeypadEnter;
    public KeyCode CancelKey0 { get; set; } = KeyCode.Escape;
    public KeyCode CancelKey1 { get; set; } = KeyCode.None;
    /// <summary>Seconds the pointer must rest on an object before it is asked for its tooltip.</summary>
    public float TooltipDelay { get; set; } = 1f;
    public const float DoubleClickSeconds = 0.35f;

    /// <summary>The engine camera this component works for.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>Layers whose colliders receive events (the camera's event mask).</summary>
    public LayerMask EventReceiverMask
    {
        get => Camera?.EventMask ?? 0;
        set { if (Camera is not null) Camera.EventMask = value; }
    }

    // ---------- process-wide state ----------

    /// <summary>Whether touch pressure is read into <see cref="UITouch.Force"/> (scripts switch it off and on).</summary>
    public static bool ForceTouchEnabled { get; set; } = true;

    /// <summary>Whether touch pressure can be read: the switch is on and the device reports pressure.</summary>
    public static bool ForceTouchSupported() => ForceTouchEnabled && (Application.IsEditor || Input.TouchPressureSupported);

    /// <summary>Enabled UI cameras, topmost (highest camera depth) first.</summary>
    public static IReadOnlyList<UICamera> List
    {
        get
        {
            SortCameras();
            return Cameras;
        }
    }

    /// <summary>The pointer whose event is being delivered (null between events).</summary>
    public static UITouch? CurrentTouch { get; private set; }
    public static int CurrentTouchId => CurrentTouch?.Id ?? int.MinValue;
    /// <summary>The UI camera whose ray-cast hit last.</summary>
    public static UICamera? CurrentCamera { get; private set; }
    public static KeyCode CurrentKey { get; private set; }
    /// <summary>Where the last event happened, screen pixels.</summary>
    public static Vector2 LastEventPosition { get; private set; }
    /// <summary>The world point the last ray-cast hit.</summary>
    public static Vector3 LastWorldPosition { get; private set; }
    public static Collider2D? LastHitCollider { get; private set; }
    /// <summary>Receives taps and drags that no widget takes.</summary>
    public static SceneObject? FallThrough { get; set; }
    public static bool IsDragging { get; private set; }
    /// <summary>The object the pointer is over.</summary>
    public static SceneObject? HoveredObject { get => _hovered; set => SetHovered(value); }
    /// <summary>Pointers that are down, in the order they went down.</summary>
    public static IReadOnlyList<UITouch> ActiveTouches => Touches;
    public static int TouchCount => Touches.Count;
    /// <summary>Whether the pointer is over a UI object.</summary>
    public static bool IsOverUI => _hovered is not null && !ReferenceEquals(_hovered, FallThrough);

    /// <summary>The one process-wide selection handler; setting it replaces the previous one.</summary>
    public static Action<SceneObject?, bool>? SelectionHandler { get; set; }

    public static event Action<SceneObject?, bool>? Pressed;
    public static event Action<SceneObject?>? Clicked;
    public static event Action<SceneObject?>? DoubleClicked;
    public static event Action<SceneObject?, bool>? Hovered;
    public static event Action<SceneObject?>? DragStarted;
    public static event Action<SceneObject?, Vector2>? Dragged;
    public static event Action<SceneObject?>? DragEnded;
    public static event Action<SceneObject?, SceneObject?>? Dropped;
    public static event Action<SceneObject?, float>? Scrolled;
    public static event Action<SceneObject?, KeyCode>? KeyPressed;
    public static event Action<SceneObject?, bool>? TooltipShown;
    /// <summary>Raised when the screen size changed, with the new size.</summary>
    public static event Action<int, int>? ScreenResized;
    /// <summary>Raised when a UI camera starts, with its engine camera (the game letterboxes it here).</summary>
    public static event Action<Camera>? CameraStarted;

    /// <summary>The selected object (last pressed, or set by key navigation); changing it sends <see cref="ISelectHandler.OnSelect"/>.</summary>
    public static SceneObject? SelectedObject
    {
        get => SceneObject.Exists(_selected) ? _selected : null;
        set
        {
            if (ReferenceEquals(_selected, value)) return;
            var old = _selected;
            _selected = value;
            if (SceneObject.Exists(old))
            {
                SelectionHandler?.Invoke(old, false);
                UIMessenger.Send<ISelectHandler, bool>(old, false, static (h, v) => h.OnSelect(v));
            }
            if (SceneObject.Exists(value))
            {
                SelectionHandler?.Invoke(value, true);
                UIMessenger.Send<ISelectHandler, bool>(value, true, static (h, v) => h.OnSelect(v));
            }
        }
    }

    /// <summary>The draw list of this camera for the UI as it is now.</summary>
    public UIDrawList DrawList => UIDrawing.Build(this);

    internal UIDrawList DrawListStorage => _drawList;

    /// <summary>The UI camera that draws a layer (the topmost one when several do).</summary>
    public static UICamera? FindCameraForLayer(int layer)
    {
        foreach (var c in List)
            if (c.Camera is { } cam && (cam.CullingMask & (1 << layer)) != 0) return c;
        return null;
    }

    /// <summary>Forgets every pointer: nothing pressed continues (used when input comes back after a lock).</summary>
    public static void ClearTouches()
    {
        CurrentTouch = null;
        Touches.Clear();
        TouchById.Clear();
        foreach (var m in MouseTouches) ResetTouch(m);
        IsDragging = false;
    }

    // ---------- ray-cast ----------

    /// <summary>
    /// Finds the object under a screen point: cameras topmost first; on each, the colliders on its
    /// drawn and event layers at that point, without points cut away by their panel, the top one by
    /// panel depth and then widget depth. Sets <see cref="HoveredObject"/>-independent results
    /// <see cref="LastHitCollider"/>, <see cref="LastWorldPosition"/> and <see cref="CurrentCamera"/>.
    /// </summary>
    public static bool Raycast(Vector2 screenPoint, out SceneObject? hit)
    {
        hit = null;
        foreach (var uc in List)
        {
            var cam = uc.Camera;
            if (cam is null || !uc.IsActiveAndEnabled || !cam.IsActiveAndEnabled) continue;
            var px = cam.PixelRect;
            if (screenPoint.X < px.X || screenPoint.X > px.XMax || screenPoint.Y < px.Y || screenPoint.Y > px.YMax) continue;
            var world = cam.ScreenToWorldPoint(new Vector3(screenPoint, 0));
            int mask = cam.CullingMask & cam.EventMask;
            Physics2D.OverlapPointNonAlloc(new Vector2(world.X, world.Y), Hits, mask);
            Collider2D? best = null;
            int bestPanel = int.MinValue, bestWidget = int.MinValue;
            float bestZ = float.PositiveInfinity;
            foreach (var col in Hits)
            {
                if (!col.IsActiveAndEnabled) continue;
                var obj = col.SceneObject;
                if (uc.EventType == UIEventType.UI2D)
                {
                    var panel = UIPanel.FindFor(obj.Transform, create: false);
                    if (panel is not null && !panel.IsVisible(new Vector3(world.X, world.Y, col.WorldZ))) continue;
                    int pd = panel?.Depth ?? int.MinValue;
                    int wd = RaycastDepth(obj);
                    if (best is null || pd > bestPanel || (pd == bestPanel && wd > bestWidget))
                    {
                        best = col; bestPanel = pd; bestWidget = wd;
                    }
                }
                else
                {
                    float z = Vector3.Dot(new Vector3(world.X, world.Y, col.WorldZ) - cam.Transform.Position, cam.Transform.Forward);
                    if (best is null || z < bestZ) { best = col; bestZ = z; }
                }
            }
            if (best is not null)
            {
                hit = best.SceneObject;
                LastHitCollider = best;
                LastWorldPosition = new Vector3(world.X, world.Y, best.WorldZ);
                CurrentCamera = uc;
                return true;
            }
        }
        LastHitCollider = null;
        return false;
    }

    /// <summary>The depth a hit on an object counts with: its widget's, or the highest of the widgets below it.</summary>
    public static int RaycastDepth(SceneObject obj)
    {
        var w = obj.GetComponent<UIWidget>();
        if (w is not null && w.Enabled) return w.Depth;
        int best = int.MinValue;
        foreach (var child in obj.GetComponentsInChildren<UIWidget>(false))
            if (child.Enabled) best = Math.Max(best, child.Depth);
        return best;
    }

    // ---------- frame ----------

    protected override void Awake()
    {
        Camera = GetComponent<Camera>();
        if (Camera is null) EngineLog.Warning($"UICamera on \"{Name}\" has no camera next to it; it sees nothing");
    }

    protected override void OnEnable()
    {
        _order = ++_cameraOrder;
        Cameras.Add(this);
        _camerasDirty = true;
    }

    protected override void OnDisable()
    {
        Cameras.Remove(this);
    }

    protected override void Start()
    {
        if (Camera is not null)
        {
            // The toolkit's own start: keep the event mask to what the camera draws unless it was set.
            if (Camera.EventMask == -1) Camera.EventMask = Camera.CullingMask;
            CameraStarted?.Invoke(Camera);
        }
    }

    protected override void Update()
    {
        SortCameras();
        if (Cameras.Count == 0 || !ReferenceEquals(Cameras[0], this)) return;
        if (_processedFrame == Time.FrameCount) return;
        _processedFrame = Time.FrameCount;
        ProcessFrame();
    }

    /// <summary>Runs one frame of event processing now (the topmost camera does this in its update).</summary>
    public static void ProcessFrame()
    {
        if (Screen.Width != _screenW || Screen.Height != _screenH)
        {
            bool first = _screenW == 0;
            _screenW = Screen.Width;
            _screenH = Screen.Height;
            if (!first) ScreenResized?.Invoke(_screenW, _screenH);
        }
        var top = List.Count > 0 ? List[0] : null;
        if (top is null) return;
        bool useMouse = false, useTouch = false, useKeys = false, multi = false;
        foreach (var c in Cameras)
        {
            useMouse |= c.UseMouse;
            useTouch |= c.UseTouch;
            useKeys |= c.UseKeyboard;
            multi |= c.AllowMultiTouch;
        }
        bool wasTouched = Touches.Count > 0;
        if (useTouch) ProcessTouches(top, multi);
        if (useMouse && Input.MousePresent) ProcessMouse(top);
        else if (useTouch && Input.MouseSimulatesTouch && Input.MousePresent) ProcessPointerHover(wasTouched && Touches.Count == 0);
        else if (!useMouse) SetHovered(null);
        if (useKeys) ProcessKeys(top);
        ProcessTooltip(top);
    }

    private static void ProcessTouches(UICamera top, bool multi)
    {
        var touches = Input.Touches;
        bool readForce = ForceTouchSupported();
        for (int i = 0; i < touches.Count; i++)
        {
            var raw = touches[i];
            if (raw.IsSimulated && top.UseMouse && Input.MousePresent) continue; // the mouse path handles it
            bool began = raw.Phase == TouchPhase.Began;
            bool ended = raw.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (!TouchById.TryGetValue(raw.FingerId, out var t))
            {
                if (!began) continue; // a touch that began while input was cleared stays ignored
                if (!multi && Touches.Count > 0) continue;
                t = new UITouch(raw.FingerId);
                TouchById[raw.FingerId] = t;
                Touches.Add(t);
            }
            t.Delta = began ? Vector2.Zero : raw.Position - t.Position;
            t.Position = raw.Position;
            t.Force = readForce && raw.MaximumPossiblePressure > 0 ? raw.Pressure / raw.MaximumPossiblePressure : 0f;
            if (began)
            {
                t.PressPosition = raw.Position;
                t.TotalDelta = Vector2.Zero;
            }
            else t.TotalDelta += t.Delta;
            t.Current = Raycast(raw.Position, out var hit) ? hit : FallThrough;
            CurrentTouch = t;
            LastEventPosition = raw.Position;
            ProcessTouch(t, began, ended, top.TouchDragThreshold * Screen.Scale, top.TouchClickThreshold * Screen.Scale);
            CurrentTouch = null;
            if (ended)
            {
                Touches.Remove(t);
                TouchById.Remove(raw.FingerId);
            }
        }
    }

    private static void ProcessMouse(UICamera top)
    {
        var pos = Input.PointerPosition;
        var delta = pos - _lastMouse;
        _lastMouse = pos;
        bool anyHeld = Input.GetMouseButton(0) || Input.GetMouseButton(1) || Input.GetMouseButton(2);
        bool anyChange = Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2)
            || Input.GetMouseButtonUp(0) || Input.GetMouseButtonUp(1) || Input.GetMouseButtonUp(2);
        SceneObject? under = _hovered;
        if (delta != Vector2.Zero || anyChange || anyHeld || _processedMouseOnce == false)
        {
            _processedMouseOnce = true;
            under = Raycast(pos, out var hit) ? hit : FallThrough;
        }
        if (!anyHeld && !ReferenceEquals(under, _hovered))
        {
            LastEventPosition = pos;
            SetHovered(under);
        }
        for (int b = 0; b < 3; b++)
        {
            var t = MouseTouches[b];
            bool down = Input.GetMouseButtonDown(b), up = Input.GetMouseButtonUp(b);
            if (!down && !up && !t.IsDown) { t.Position = pos; continue; }
            t.Delta = down ? Vector2.Zero : pos - t.Position;
            t.Position = pos;
            if (down) { t.PressPosition = pos; t.TotalDelta = Vector2.Zero; }
            else t.TotalDelta += t.Delta;
            t.Current = under;
            CurrentTouch = t;
            LastEventPosition = pos;
            ProcessTouch(t, down, up, top.MouseDragThreshold * Screen.Scale, top.MouseClickThreshold * Screen.Scale);
            CurrentTouch = null;
        }
        float scroll = Input.MouseScrollDelta.Y;
        if (scroll != 0f && under is not null)
        {
            Scrolled?.Invoke(under, scroll);
            UIMessenger.Send<IScrollHandler, float>(under, scroll, static (h, v) => h.OnScroll(v));
        }
    }

    private static bool _processedMouseOnce;

    /// <summary>
    /// How often, in seconds, the object under a pointer that stands still is looked for again: what lies under it changes
    /// as windows open and close, and the hover follows within this time.
    /// </summary>
    public const float HoverRecheckSeconds = 0.1f;

    private static float _hoverChecked = float.NegativeInfinity;

    // The hover of a UI whose touches the mouse makes (no camera reads the mouse itself): the object under the pointer is
    // hovered while no touch is down, nothing while the pointer is outside the window (or was never in it); a touch's
    // press, drag and release leave the hover as it stood, and its end looks again at once. The look under a pointer that
    // stands still is taken again every HoverRecheckSeconds, so nothing but a change of what it is over changes the hover.
    private static void ProcessPointerHover(bool touchEnded)
    {
        if (!Input.PointerInWindow)
        {
            _hoverChecked = float.NegativeInfinity;
            SetHovered(null);
            return;
        }
        if (Touches.Count > 0) return;
        var pos = Input.PointerPosition;
        bool moved = pos != _lastMouse;
        _lastMouse = pos;
        float now = Time.RealTimeSinceStartup;
        if (!moved && !touchEnded && now - _hoverChecked < HoverRecheckSeconds && now >= _hoverChecked) return;
        _hoverChecked = now;
        // The touches' own ray-cast results stay as their last event left them.
        var (collider, world, camera) = (LastHitCollider, LastWorldPosition, CurrentCamera);
        var under = Raycast(pos, out var hit) ? hit : FallThrough;
        (LastHitCollider, LastWorldPosition, CurrentCamera) = (collider, world, camera);
        SetHovered(under);
    }

    private static readonly KeyCode[] NavigationKeys =
        { KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Tab, KeyCode.Backspace, KeyCode.Delete };

    private static void ProcessKeys(UICamera top)
    {
        var target = SelectedObject;
        if (Input.GetKeyDown(top.SubmitKey0) || (top.SubmitKey1 != KeyCode.None && Input.GetKeyDown(top.SubmitKey1)))
            SendKey(target, KeyCode.Return);
        if ((top.CancelKey0 != KeyCode.None && Input.GetKeyDown(top.CancelKey0)) || (top.CancelKey1 != KeyCode.None && Input.GetKeyDown(top.CancelKey1)))
            SendKey(target, KeyCode.Escape);
        // The keys that step (the caret, a list's highlight, the selection) step on while held, at the system's repeat: once
        // for each repeat the frame shows.
        foreach (var k in NavigationKeys)
            for (int step = Input.GetKeyDown(k) ? 1 : Input.GetKeyRepeats(k); step > 0; step--) SendKey(target, k);
    }

    private static void SendKey(SceneObject? target, KeyCode key)
    {
        CurrentKey = key;
        KeyPressed?.Invoke(target, key);
        if (target is not null) UIMessenger.Send<IKeyHandler, KeyCode>(target, key, static (h, k) => h.OnKey(k));
        CurrentKey = KeyCode.None;
    }

    private static void ProcessTooltip(UICamera top)
    {
        var over = _hovered;
        if (!ReferenceEquals(over, _tooltipObject))
        {
            if (_tooltipShown && _tooltipObject is not null)
            {
                TooltipShown?.Invoke(_tooltipObject, false);
                UIMessenger.Send<ITooltipHandler, bool>(_tooltipObject, false, static (h, v) => h.OnTooltip(v));
            }
            _tooltipShown = false;
            _tooltipObject = over;
            _hoverStart = Time.RealTimeSinceStartup;
            return;
        }
        if (!_tooltipShown && over is not null && !ReferenceEquals(over, FallThrough) && Touches.Count == 0
            && Time.RealTimeSinceStartup - _hoverStart >= top.TooltipDelay)
        {
            _tooltipShown = true;
            TooltipShown?.Invoke(over, true);
            UIMessenger.Send<ITooltipHandler, bool>(over, true, static (h, v) => h.OnTooltip(v));
        }
    }

    private static void SetHovered(SceneObject? value)
    {
        if (ReferenceEquals(_hovered, value)) return;
        var old = _hovered;
        _hovered = value;
        if (SceneObject.Exists(old))
        {
            Hovered?.Invoke(old, false);
            UIMessenger.Send<IHoverHandler, bool>(old, false, static (h, v) => h.OnHover(v));
        }
        if (SceneObject.Exists(value))
        {
            Hovered?.Invoke(value, true);
            UIMessenger.Send<IHoverHandler, bool>(value, true, static (h, v) => h.OnHover(v));
        }
    }

    /// <summary>Press, drag, release, click and drop of one pointer, in that order.</summary>
    private static void ProcessTouch(UITouch t, bool pressed, bool released, float dragThreshold, float clickThreshold)
    {
        if (pressed)
        {
            t.IsDown = true;
            t.Pressed = t.Current;
            t.Dragged = t.Current;
            t.Last = t.Current;
            t.DragStarted = false;
            t.ClickNotification = ClickNotification.Always;
            t.PressTime = Time.RealTimeSinceStartup;
            Pressed?.Invoke(t.Pressed, true);
            if (t.Pressed is not null) UIMessenger.Send<IPressHandler, bool>(t.Pressed, true, static (h, v) => h.OnPress(v));
            // A press selects the pressed object.
            SelectedObject = t.Pressed;
        }
        else if (t.IsDown && t.Delta != Vector2.Zero && t.Pressed is not null)
        {
            if (!t.DragStarted && t.TotalDelta.Length() > dragThreshold)
            {
                t.DragStarted = true;
                t.Dragged = t.Pressed;
                DragStarted?.Invoke(t.Dragged);
                UIMessenger.Send<IDragStartHandler>(t.Dragged, static h => h.OnDragStart());
                t.Last = t.Current;
                if (t.Current is not null && !ReferenceEquals(t.Current, t.Dragged)) UIMessenger.Send<IDragOverHandler, SceneObject?>(t.Current, t.Dragged, static (h, d) => h.OnDragOver(d));
            }
            else if (t.DragStarted && !ReferenceEquals(t.Last, t.Current))
            {
                if (t.Last is not null) UIMessenger.Send<IDragOutHandler, SceneObject?>(t.Last, t.Dragged, static (h, d) => h.OnDragOut(d));
                if (t.Current is not null) UIMessenger.Send<IDragOverHandler, SceneObject?>(t.Current, t.Dragged, static (h, d) => h.OnDragOver(d));
                t.Last = t.Current;
            }
            if (t.DragStarted)
            {
                if (t.ClickNotification == ClickNotification.BasedOnDelta && t.TotalDelta.Length() > clickThreshold)
                    t.ClickNotification = ClickNotification.None;
                IsDragging = true;
                Dragged?.Invoke(t.Dragged, t.Delta);
                if (SceneObject.Exists(t.Dragged)) UIMessenger.Send<IDragHandler, Vector2>(t.Dragged, t.Delta, static (h, d) => h.OnDrag(d));
                IsDragging = false;
            }
        }

        if (!released) return;
        var pressedObj = t.Pressed;
        if (t.IsDown)
        {
            if (t.DragStarted)
            {
                if (t.Last is not null && !ReferenceEquals(t.Last, t.Dragged)) UIMessenger.Send<IDragOutHandler, SceneObject?>(t.Last, t.Dragged, static (h, d) => h.OnDragOut(d));
                DragEnded?.Invoke(t.Dragged);
                if (SceneObject.Exists(t.Dragged)) UIMessenger.Send<IDragEndHandler>(t.Dragged, static h => h.OnDragEnd());
            }
            Pressed?.Invoke(pressedObj, false);
            if (SceneObject.Exists(pressedObj)) UIMessenger.Send<IPressHandler, bool>(pressedObj, false, static (h, v) => h.OnPress(v));

            bool overPressed = ReferenceEquals(t.Current, pressedObj) || (!t.DragStarted && t.TotalDelta.Length() <= clickThreshold);
            bool clickAllowed = t.ClickNotification == ClickNotification.Always
                || (t.ClickNotification == ClickNotification.BasedOnDelta && t.TotalDelta.Length() <= clickThreshold);
            if (pressedObj is not null && overPressed && clickAllowed && SceneObject.Exists(pressedObj))
            {
                float now = Time.RealTimeSinceStartup;
                Clicked?.Invoke(pressedObj);
                UIMessenger.Send<IClickHandler>(pressedObj, static h => h.OnClick());
                // Fingers get new records for every touch, so the last click is remembered here.
                if (ReferenceEquals(_lastClickObject, pressedObj) && now - _lastClickTime < DoubleClickSeconds)
                {
                    DoubleClicked?.Invoke(pressedObj);
                    UIMessenger.Send<IDoubleClickHandler>(pressedObj, static h => h.OnDoubleClick());
                    _lastClickObject = null;
                }
                else
                {
                    _lastClickObject = pressedObj;
                    _lastClickTime = now;
                }
                t.ClickTime = now;
            }
            else if (t.DragStarted && t.Current is not null && !ReferenceEquals(t.Current, t.Dragged))
            {
                Dropped?.Invoke(t.Current, t.Dragged);
                UIMessenger.Send<IDropHandler, SceneObject?>(t.Current, t.Dragged, static (h, d) => h.OnDrop(d));
            }
        }
        ResetTouch(t);
    }

    private static void ResetTouch(UITouch t)
    {
        t.IsDown = false;
        t.Pressed = null;
        t.Dragged = null;
        t.Last = null;
        t.DragStarted = false;
        t.TotalDelta = Vector2.Zero;
    }

    private static void SortCameras()
    {
        if (!_camerasDirty && !DepthsChanged()) return;
        _camerasDirty = false;
        Cameras.Sort(static (a, b) =>
        {
            float da = a.Camera?.Depth ?? 0, db = b.Camera?.Depth ?? 0;
            int c = db.CompareTo(da);
            return c != 0 ? c : a._order.CompareTo(b._order);
        });
    }

    private static bool DepthsChanged()
    {
        for (int i = 1; i < Cameras.Count; i++)
            if ((Cameras[i - 1].Camera?.Depth ?? 0) < (Cameras[i].Camera?.Depth ?? 0)) return true;
        return false;
    }

    private static void ResetStatics()
    {
        Cameras.Clear();
        ClearTouches();
        _selected = null;
        _hovered = null;
        _lastClickObject = null;
        _tooltipObject = null;
        _tooltipShown = false;
        _processedFrame = -1;
        _processedMouseOnce = false;
        _hoverChecked = float.NegativeInfinity;
        _lastMouse = Vector2.Zero;
        _screenW = _screenH = 0;
        FallThrough = null;
        CurrentCamera = null;
        LastHitCollider = null;
        SelectionHandler = null;
        ForceTouchEnabled = true;
        Pressed = null; Clicked = null; DoubleClicked = null; Hovered = null; DragStarted = null;
        Dragged = null; DragEnded = null; Dropped = null; Scrolled = null; KeyPressed = null;
        TooltipShown = null; ScreenResized = null; CameraStarted = null;
        Hits.Clear();
        _camerasDirty = false;
        _cameraOrder = 0;
        _hoverStart = 0;
        _lastClickTime = 0;
        CurrentKey = KeyCode.None;
        LastEventPosition = Vector2.Zero;
        LastWorldPosition = Vector3.Zero;
    }
}
