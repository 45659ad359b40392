using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// Zooms the map camera (its orthographic size is the zoom; smaller is closer): a two-finger pinch
/// zooms and pans together with an elastic overshoot past the limits that springs back on release,
/// a double tap toggles between the closest and the farthest zoom, and the mouse wheel over the map
/// zooms about the pointer. Every zoom change is announced through <see cref="CameraZoomed"/>.
/// </summary>
public class PinchZoom : Behaviour
{
    public const float DefaultMinZoom = 0.7f;
    public const float DefaultMaxZoom = 2.0f;
    public const float AutoZoomSpeed = 6.0f;
    public const float DefaultZoomSpeed = 0.66f;
    public const float DoubleClickTime = 0.35f;
    public const float DoubleClickSqrMagnitude = 900.0f;
    public const string AXIS_NAME = "Mouse ScrollWheel";
    public const string MineColliderTag = "MineCollider";
    /// <summary>Seconds a double tap's zoom-in takes to bring the tapped spot towards its place.</summary>
    public const float DoubleTapFocusTime = 0.18f;
    /// <summary>How far past a limit the zoom may stay after a pinch before it springs back.</summary>
    public const float SpringBackTolerance = 0.02f;
    /// <summary>Share of <see cref="ZoomSpeed"/> one notch of the mouse wheel changes the zoom by.</summary>
    public const float WheelStep = 0.2f;

    public Camera? _camera;
    public UIDraggableCameraWorldMap? _draggableCamera;
    public BoxCollider2D? _targetCollider;
    public float MinZoom = DefaultMinZoom;
    public float MaxZoom = DefaultMaxZoom;
    public float SpringAmount = 0.2f;
    public float ZoomSpeed = DefaultZoomSpeed;
    public float prevDelta;
    private float _targetZoom;
    private float _prevClickTime = float.NegativeInfinity;
    private Vector2 _prevTouchPos;
    private Vector2 _lastCenterPosition;
    // A pinch runs: it has taken the map's collider and the drag until its fingers lift.
    private bool _pinching;
    private UIRoot? mRoot;
    private int _layer = -1;

    /// <summary>Raised with the new orthographic size after every zoom change.</summary>
    public event Action<float>? CameraZoomed;

    public BoxCollider2D? TargetCollider { get => _targetCollider; set => _targetCollider = value; }

    /// <summary>Whether the camera is approaching a zoom target (a double tap or <see cref="ZoomIn"/>).</summary>
    public bool GoToTargetZoom { get; private set; }

    /// <summary>
    /// Whether the zoom now running (or last run) is the player's: the wheel, a pinch or a double tap, not a move of the
    /// game's (a travel to a point, the map's first framing).
    /// </summary>
    public bool ZoomedByPlayer { get; private set; }

    /// <summary>0 fully zoomed out, 1 fully zoomed in.</summary>
    public float ZoomFactor => (MaxZoom - GetOrthoSize()) / (MaxZoom - MinZoom);

    private int MapLayer => _layer >= 0 ? _layer : _layer = Layers.NameToLayer(Ui.WorldMapLayerName);

    private float PixelAdjustment => (mRoot ??= UIRoot.Find(Transform))?.PixelSizeAdjustment ?? 1f;

    protected override void Awake() => _camera ??= SceneObject.GetComponent<Camera>();

    protected override void OnEnable() => UICamera.Clicked += OnClick;

    protected override void OnDisable() => UICamera.Clicked -= OnClick;

    public float GetOrthoSize() => _camera?.OrthographicSize ?? 1f;

    /// <summary>Sets the zoom without announcing it.</summary>
    public void SetOrthoSize(float size)
    {
        if (_camera != null) _camera.OrthographicSize = size;
    }

    public void InvokeZoomEvent()
    {
        ZoomedByPlayer = false;
        OnCameraZoomed(GetOrthoSize());
    }

    public void ZoomIn()
    {
        ZoomedByPlayer = false;
        StartTargetZoom(MinZoom);
    }

    public void ZoomOut()
    {
        ZoomedByPlayer = false;
        StartTargetZoom(MaxZoom);
    }

    private void StartTargetZoom(float target)
    {
        _targetZoom = target;
        GoToTargetZoom = true;
    }

    /// <summary>A zoom change: the drag follows the new size, the point pop-up closes and listeners hear of it.</summary>
    protected virtual void OnCameraZoomed(float size)
    {
        if (_draggableCamera != null) _draggableCamera.scale = new Vector2(size, size);
        MapUiController.HideMapPopUps();
        CameraZoomed?.Invoke(size);
    }

    /// <summary>Every tap the UI reports: two quick taps close together on the map toggle the zoom.</summary>
    public void OnClick(SceneObject? go)
    {
        if (!Ui.EnableInput || go == null || go.Layer != MapLayer || go.CompareTag(MineColliderTag)) return;
        float now = Time.RealTimeSinceStartup;
        var at = UICamera.LastEventPosition;
        bool isDouble = now - _prevClickTime <= DoubleClickTime && Vector2.DistanceSquared(at, _prevTouchPos) <= DoubleClickSqrMagnitude;
        _prevClickTime = now;
        _prevTouchPos = at;
        if (!isDouble) return;
        float size = GetOrthoSize();
        float target = MathF.Abs(size - MaxZoom) > MathF.Abs(size - MinZoom) ? MaxZoom : MinZoom;
        if (MathF.Abs(target - MinZoom) <= 0.01f && _camera != null)
        {
            // Keep the tapped spot where it is on screen once fully zoomed in.
            var p = _camera.ScreenToWorldPoint(new Vector3(at, 0));
            var c = _camera.ScreenToWorldPoint(new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0));
            var focus = p + (c - p) * (MinZoom / size);
            Ui.Get<WorldmapUIController>()?.FocusCamera(new Vector3(focus.X, focus.Y, Transform.Position.Z), DoubleTapFocusTime);
        }
        ZoomedByPlayer = true;
        StartTargetZoom(target);
    }

    protected override void Update()
    {
        if (!Ui.EnableInput) return;
        float size = GetOrthoSize();
        if (GoToTargetZoom)
        {
            if (MathF.Abs(size - _targetZoom) > 0.01f)
            {
                size = Math.Clamp(MoveTowards(size, _targetZoom, AutoZoomSpeed * Time.UnscaledDeltaTime), MinZoom, MaxZoom);
                SetOrthoSize(size);
                _draggableCamera?.ConstrainToBounds(true);
                OnCameraZoomed(size);
            }
            else GoToTargetZoom = false;
        }

        var touches = Input.Touches;
        if (touches.Count != 2)
        {
            _lastCenterPosition = Vector2.Zero;
            // The pinch gives back what it took; the map's collider that a camera move of the game's holds off stays off until that move ends.
            if (_pinching)
            {
                _pinching = false;
                if (_targetCollider != null) _targetCollider.Enabled = true;
            }
            if (_draggableCamera != null && !_draggableCamera.Enabled) _draggableCamera.Enabled = true;
            if (size > MaxZoom + SpringBackTolerance || size < MinZoom - SpringBackTolerance)
            {
                float limit = size > MaxZoom ? MaxZoom : MinZoom;
                SetOrthoSize(size + (limit - size) * Math.Clamp(5f * Time.DeltaTime, 0f, 1f));
                OnCameraZoomed(GetOrthoSize());
            }
            else WheelZoom();
            return;
        }
        Pinch(touches[0].Position, touches[1].Position);
    }

    private void Pinch(Vector2 a, Vector2 b)
    {
        GoToTargetZoom = false;
        ZoomedByPlayer = true;
        float size = GetOrthoSize();
        var center = (a + b) * 0.5f;
        if (_lastCenterPosition == Vector2.Zero) _lastCenterPosition = center;
        var pan = (_lastCenterPosition - center) * PixelAdjustment * size;
        _lastCenterPosition = center;
        float d = Vector2.Distance(a, b);
        if (!_pinching)
        {
            // A pinch starts only with both fingers on the map (whose collider a camera move of the game's holds off).
            if (_targetCollider is { Enabled: false } || !HitsMap(a) || !HitsMap(b)) return;
            prevDelta = d;
            _pinching = true;
            if (_draggableCamera != null) _draggableCamera.Enabled = false;
            if (_targetCollider != null) _targetCollider.Enabled = false;
        }
        Transform.LocalPosition += new Vector3(pan, 0);
        if (MathF.Abs(d - prevDelta) > float.Epsilon)
        {
            float step = (prevDelta - d) / Math.Max(1, Screen.Height) * size * 3f;
            float s = size + step;
            float resistance = 1f;
            if (s < MinZoom) resistance = (SpringAmount - MathF.Min(MinZoom - s, SpringAmount)) / SpringAmount;
            else if (s > MaxZoom) resistance = (SpringAmount - MathF.Min(s - MaxZoom, SpringAmount)) / SpringAmount;
            SetOrthoSize(MathF.Max(0.01f, size + step * resistance));
            _draggableCamera?.ConstrainToBounds(true);
            OnCameraZoomed(GetOrthoSize());
        }
        prevDelta = d;
    }

    /// <summary>The mouse wheel over the map zooms within the limits, keeping the spot under the pointer in place.</summary>
    private void WheelZoom()
    {
        float wheel = Input.MouseScrollDelta.Y;
        if (wheel == 0f || _camera == null) return;
        var pointer = Input.PointerPosition;
        if (!HitsMap(pointer)) return;
        GoToTargetZoom = false;
        ZoomedByPlayer = true;
        float size = GetOrthoSize();
        float next = Math.Clamp(size - wheel * ZoomSpeed * WheelStep, MinZoom, MaxZoom);
        if (MathF.Abs(next - size) < 1e-5f) return;
        var before = _camera.ScreenToWorldPoint(new Vector3(pointer, 0));
        SetOrthoSize(next);
        var after = _camera.ScreenToWorldPoint(new Vector3(pointer, 0));
        var shift = before - after;
        Transform.Position += new Vector3(shift.X, shift.Y, 0);
        _draggableCamera?.ConstrainToBounds(true);
        OnCameraZoomed(next);
    }

    private bool HitsMap(Vector2 screen) => UICamera.Raycast(screen, out var hit) && hit != null && hit.Layer == MapLayer;

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}

/// <summary>
/// Pans the map camera while one finger drags over the map, glides on with momentum after release
/// and keeps the view inside the bounds of the widgets under <see cref="rootForBounds"/> (shrunk by
/// <see cref="FloatingZone"/> as the camera zooms in). At the farthest zoom, where the map pans only
/// sideways, the view settles where no shown point lies under the HUD's bars (<see cref="FreeRows"/>,
/// <see cref="Targets"/>), so that every point it shows can be tapped; at every zoom, once a zoom rests, it moves by
/// the shortest step after which no point to tap stands under a widget of the HUD (<see cref="HudBoxes"/>,
/// <see cref="TapTargets"/>, <see cref="ClearShift"/>). The back key ends a drag (<see cref="CancelDrag"/>).
/// </summary>
public class UIDraggableCameraWorldMap : Behaviour
{
    public const float Tolerance = 0.01f;
    /// <summary>At this size (the default farthest zoom) the map pans only sideways.</summary>
    public const float FullZoomOutSize = 2.0f;
    public const float SpringStrength = 13f;

    public Transform? rootForBounds;
    public Vector2 scale = Vector2.One;
    public float scrollWheelFactor;
    public UIScrollView.DragEffectKind dragEffect = UIScrollView.DragEffectKind.MomentumAndSpring;
    public Vector2 FloatingZone = Vector2.Zero;
    public float momentumAmount = 35f;
    private Camera? mCam;
    private Transform? mTrans;
    private bool mPressed;
    private Vector2 mMomentum;
    private Bounds mBounds;
    private float mScroll;
    private UIRoot? mRoot;
    private bool mDragStarted;
    private bool mCancelled;
    private bool mSafeCheckDue;
    private PinchZoom? _zoomer;

    /// <summary>
    /// The screen rows (pixels from the bottom) free of the HUD's bars: from the top of the bars docked at the
    /// bottom edge to the bottom of those docked at the top edge. Unset, the whole screen is free.
    /// </summary>
    public Func<(float Bottom, float Top)>? FreeRows;

    /// <summary>The rows (world units) each shown point's marker covers, which the farthest view keeps clear of the bars.</summary>
    public Func<IEnumerable<(float Min, float Max)>>? Targets;

    /// <summary>
    /// The rows (world units) the next story point and its pointer cover, which the view keeps clear of the bars at
    /// every zoom once a zoom ends (the player's own drags are left where they end).
    /// </summary>
    public Func<IEnumerable<(float Min, float Max)>>? NextTargets;

    private bool mNextCheckDue;

    /// <summary>A box (world units) a player may need to tap, and how much it matters (<see cref="TapRank"/>).</summary>
    public readonly record struct TapTarget(Rect Box, TapRank Rank);

    /// <summary>How much a tap target matters: the view gives up the later ranks first when it cannot clear them all.</summary>
    public enum TapRank
    {
        /// <summary>The next story point with its pointer: wholly on the view and clear of the HUD, or wholly off it.</summary>
        Next,
        /// <summary>A shown point of the zone the view looks at: clear of the HUD's widgets.</summary>
        Focused,
        /// <summary>Any other shown point: clear of the HUD's widgets.</summary>
        Other,
        /// <summary>A zone's name plate: not cut by a widget of the HUD, where a step allows it.</summary>
        Label,
    }

    /// <summary>Seconds the zoom must rest before the view moves its tap targets clear: a run of wheel notches zooms about the pointer undisturbed.</summary>
    public const float ZoomRestTime = 0.2f;

    private float mLastZoomTime = float.NegativeInfinity;

    private bool mClearDue;

    /// <summary>
    /// The screen boxes (pixels from the bottom-left) of the HUD's widgets over the map. With <see cref="TapTargets"/>
    /// set, once a zoom (or a camera move of the game's) ends the view moves by the least step after which no target
    /// it shows stands under one of them.
    /// </summary>
    public Func<IReadOnlyList<Rect>>? HudBoxes;

    /// <summary>The least gap (pixels) the view leaves between a tap target and a widget of the HUD.</summary>
    public const float HudGap = 4f;

    /// <summary>The points a player may need to tap (the shown points and the next story point's pointer), in world units.</summary>
    public Func<IEnumerable<TapTarget>>? TapTargets;

    /// <summary>Whether the view stands at the zoom at which the map pans only sideways.</summary>
    public bool PansOnlySideways => Cam is { } cam && MathF.Abs(cam.OrthographicSize - FullZoomOutSize) < Tolerance;

    public Vector2 currentMomentum { get => mMomentum; set => mMomentum = value; }

    public bool IsPressed => mPressed;

    /// <summary>The current bounds, measured again.</summary>
    public Bounds Bounds
    {
        get
        {
            CalculateBounds();
            return mBounds;
        }
    }

    private Camera? Cam => mCam ??= SceneObject.GetComponent<Camera>();

    private float PixelAdjustment => (mRoot ??= UIRoot.Find(Transform))?.PixelSizeAdjustment ?? 1f;

    protected override void Awake() => _zoomer = SceneObject.GetComponent<PinchZoom>();

    protected override void OnEnable()
    {
        _zoomer ??= SceneObject.GetComponent<PinchZoom>();
        if (_zoomer != null) _zoomer.CameraZoomed += OnCameraZoomed;
    }

    protected override void OnDisable()
    {
        if (_zoomer != null) _zoomer.CameraZoomed -= OnCameraZoomed;
    }

    protected override void Start()
    {
        mCam = SceneObject.GetComponent<Camera>();
        if (mCam != null) Ui.AdjustCamForTallDevices(mCam);
        mTrans = Transform;
        mRoot = UIRoot.Find(Transform);
        if (rootForBounds == null)
        {
            Log.Error(LogChannels.UI, SceneObject.HierarchyPath + " needs the 'Root For Bounds' parameter to be set");
            Enabled = false;
        }
    }

    public void OnCameraZoomed(float ortoSize)
    {
        mLastZoomTime = Time.RealTimeSinceStartup;
        // Only the player's zoom moves the view to clear its points of the HUD: a move of the game's keeps the point it brings in where it put it.
        mClearDue = _zoomer?.ZoomedByPlayer ?? true;
        CalculateBounds();
        mSafeCheckDue = true;
        mNextCheckDue = true;
    }

    public void Press(bool isPressed)
    {
        if (isPressed) mDragStarted = false;
        bool wasCancelled = mCancelled;
        mCancelled = false;
        if (rootForBounds == null) return;
        mPressed = isPressed;
        mSafeCheckDue = true;
        // Where the player drags the map to is the player's: the next point's pointer is checked again after a zoom or a move of the game's.
        if (isPressed) mNextCheckDue = false;
        // The release of a press the back key ended has nothing left to do.
        if (!isPressed && wasCancelled) return;
        if (isPressed)
        {
            CalculateBounds();
            mMomentum = Vector2.Zero;
            mScroll = 0f;
            StopSpring();
        }
        else if (dragEffect == UIScrollView.DragEffectKind.MomentumAndSpring) ConstrainToBounds(false);
    }

    public void Drag(Vector2 delta)
    {
        if (!Enabled || mCancelled) return;
        // A drag's first move pans the whole way the pointer went since the press: the toolkit starts a drag once the
        // pointer has gone past its threshold, and a drag the window system tells in one or two moves (a flick, a remote
        // desktop that gathers moves) is all in its first.
        if (!mDragStarted)
        {
            mDragStarted = true;
            if (UICamera.CurrentTouch is { } first) delta = first.TotalDelta;
        }
        MapUiController.HideMapPopUps();
        if (Cam is { } cam && MathF.Abs(cam.OrthographicSize - FullZoomOutSize) < Tolerance) delta.Y = 0f;
        if (UICamera.CurrentTouch is { } touch) touch.ClickNotification = ClickNotification.BasedOnDelta;
        var offset = delta * PixelAdjustment * -scale;
        Transform.LocalPosition += new Vector3(offset, 0);
        mMomentum = Vector2.Lerp(mMomentum, mMomentum + offset * (0.01f * momentumAmount), 0.67f);
        if (dragEffect != UIScrollView.DragEffectKind.MomentumAndSpring && ConstrainToBounds(true)) mScroll = 0f;
    }

    /// <summary>
    /// Ends the press on the map (the back key while the map is dragged): the map stops where it is, with no glide
    /// after it (springing back inside the bounds if it was pulled past them), and the pointer's moves pan it no more
    /// until the next press. False when no press was on the map.
    /// </summary>
    public bool CancelDrag()
    {
        if (!mPressed) return false;
        mPressed = false;
        mCancelled = true;
        mMomentum = Vector2.Zero;
        mScroll = 0f;
        mSafeCheckDue = true;
        ConstrainToBounds(false);
        return true;
    }

    /// <summary>The mouse wheel's scroll (the map zooms with the wheel instead; this pans).</summary>
    public void Scroll(float delta)
    {
        if (!Enabled || !SceneObject.ActiveInHierarchy) return;
        if (MathF.Sign(mScroll) != MathF.Sign(delta)) mScroll = 0f;
        mScroll += scrollWheelFactor * delta;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (mPressed) StopSpring();
        else
        {
            mMomentum += scale * (mScroll * 20f);
            mScroll += (0f - mScroll) * UISpringMath.Step(20f, dt);
            if (mMomentum.Length() > Tolerance)
            {
                var step = SpringDampen(ref mMomentum, 9f, dt);
                Transform.LocalPosition += new Vector3(step, 0);
                CalculateBounds();
                if (!ConstrainToBounds(dragEffect != UIScrollView.DragEffectKind.MomentumAndSpring)) StopSpring();
                return;
            }
        }
        mScroll = 0f;
        SpringDampen(ref mMomentum, 9f, dt);
        if (!mPressed && (mSafeCheckDue || mNextCheckDue) && !Springing && Time.RealTimeSinceStartup - mLastZoomTime >= ZoomRestTime) KeepPointsClearOfBars();
    }

    private bool Springing => SceneObject.GetComponent<UISpringPosition>() is { Enabled: true };

    /// <summary>
    /// At the farthest zoom (no vertical pan) a view between two rows of points would leave some under the top or
    /// the bottom bar, out of reach: the view springs by the least vertical move, within the bounds, after which
    /// every shown point is inside the free rows or off the screen. At every zoom, after a zoom or a camera move of
    /// the game's, the next story point and its pointer are kept so too. Waits while a pinch, a zoom or a camera move runs.
    /// </summary>
    private void KeepPointsClearOfBars()
    {
        if (_zoomer is { GoToTargetZoom: true } || Input.Touches.Count >= 2) return;
        if (rootForBounds?.SceneObject.GetComponent<Collider2D>() is { Enabled: false }) return;
        bool all = mSafeCheckDue && PansOnlySideways, next = mNextCheckDue || all;
        bool clear = mClearDue;
        mSafeCheckDue = false;
        mNextCheckDue = false;
        mClearDue = false;
        if (Cam is not { } cam) return;
        if (next && clear && ClearTapTargets(cam, all)) return;
        List<(float Min, float Max)> targets = [];
        if (all && Targets is not null) targets.AddRange(Targets());
        if (next && NextTargets is not null) targets.AddRange(NextTargets());
        if (targets.Count == 0) return;
        var r = cam.Rect;
        float x = r.X * Screen.Width;
        float viewMin = cam.ScreenToWorldPoint(new Vector3(x, r.Y * Screen.Height, 0f)).Y;
        float viewMax = cam.ScreenToWorldPoint(new Vector3(x, (r.Y + r.Height) * Screen.Height, 0f)).Y;
        var (bottom, top) = FreeRows?.Invoke() ?? (r.Y * Screen.Height, (r.Y + r.Height) * Screen.Height);
        float freeMin = cam.ScreenToWorldPoint(new Vector3(x, bottom, 0f)).Y;
        float freeMax = cam.ScreenToWorldPoint(new Vector3(x, top, 0f)).Y;
        CalculateBounds();
        float half = (viewMax - viewMin) * 0.5f, centre = (viewMax + viewMin) * 0.5f;
        float lo = mBounds.Min.Y + half - centre, hi = mBounds.Max.Y - half - centre;
        if (lo > hi) lo = hi = 0f;
        float shift = SafeShift(targets, viewMin, viewMax, freeMin, freeMax, Math.Min(lo, 0f), Math.Max(hi, 0f));
        // Less than half a pixel is no move (the shift is in world units, which the zoom makes many or few to a pixel).
        if (MathF.Abs(shift) < 0.5f * (viewMax - viewMin) / Math.Max(1, Screen.Height)) return;
        var target = Transform.Position + new Vector3(0f, shift, 0f);
        var parent = Transform.Parent;
        var spring = UISpringPosition.Begin(SceneObject, parent != null ? parent.InverseTransformPoint(target) : target, SpringStrength);
        spring.IgnoreTimeScale = true;
        spring.WorldSpace = false;
    }

    /// <summary>
    /// Moves the view (by a spring, within the bounds and by at most half the view each way) by the least step after
    /// which every tap target on it stands clear of the HUD's widgets; when no step clears them all, the one that
    /// clears the next point and the points of the zone on view, or else the next point alone. False when there is
    /// nothing to go by or no step clears even the next point; at the farthest zoom (<paramref name="all"/>) also when
    /// the step found leaves any shown point under the HUD, so that the rows check runs instead.
    /// </summary>
    private bool ClearTapTargets(Camera cam, bool all)
    {
        if (HudBoxes is null || TapTargets is null) return false;
        var r = cam.Rect;
        Rect ToWorld(Rect screen)
        {
            Vector3 a = cam.ScreenToWorldPoint(new Vector3(screen.XMin, screen.YMin, 0f)), b = cam.ScreenToWorldPoint(new Vector3(screen.XMax, screen.YMax, 0f));
            return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
        Rect view = ToWorld(Rect.MinMax(r.X * Screen.Width, r.Y * Screen.Height, (r.X + r.Width) * Screen.Width, (r.Y + r.Height) * Screen.Height));
        List<Rect> blocked = [.. HudBoxes().Select(b => ToWorld(Rect.MinMax(b.XMin - HudGap, b.YMin - HudGap, b.XMax + HudGap, b.YMax + HudGap)))];
        List<TapTarget> targets = [.. TapTargets()];
        if (targets.Count == 0) return false;
        CalculateBounds();
        // The moves that keep the view inside the bounds (none that way when the view is larger), at most half the view.
        Vector2 half = view.Size * 0.5f, centre = view.Center;
        float Lo(float min, float h, float c) => Math.Max(-h, Math.Min(min + h - c, 0f));
        float Hi(float max, float h, float c) => Math.Min(h, Math.Max(max - h - c, 0f));
        var shiftMin = new Vector2(Lo(mBounds.Min.X, half.X, centre.X), Lo(mBounds.Min.Y, half.Y, centre.Y));
        var shiftMax = new Vector2(Hi(mBounds.Max.X, half.X, centre.X), Hi(mBounds.Max.Y, half.Y, centre.Y));
        if (mBounds.Size.X < view.Width) shiftMin.X = shiftMax.X = 0f;
        if (mBounds.Size.Y < view.Height) shiftMin.Y = shiftMax.Y = 0f;
        Vector2? shift = null;
        foreach (TapRank last in (ReadOnlySpan<TapRank>)[TapRank.Label, TapRank.Other, TapRank.Focused, TapRank.Next])
        {
            var set = targets.Where(t => t.Rank <= last).Select(t => (t.Box, t.Rank == TapRank.Next)).ToList();
            if (set.Count == 0) continue;
            shift = ClearShift(set, view, blocked, shiftMin, shiftMax);
            if (shift is not null || (all && last == TapRank.Other)) break;
        }
        if (shift is not { } d) return false;
        // Less than half a pixel is no move (the shift is in world units, which the zoom makes many or few to a pixel).
        if (d.Length() < 0.5f * view.Height / Math.Max(1, Screen.Height)) return true;
        var target = Transform.Position + new Vector3(d, 0f);
        var parent = Transform.Parent;
        var spring = UISpringPosition.Begin(SceneObject, parent != null ? parent.InverseTransformPoint(target) : target, SpringStrength);
        spring.IgnoreTimeScale = true;
        spring.WorldSpace = false;
        return true;
    }

    /// <summary>
    /// The least move (shortest) of a view, within the allowed moves, after which no target box on the view overlaps
    /// a blocked box (the HUD's widgets, which move with the view), and each target marked whole lies wholly on the
    /// view or wholly off it; zero when none is needed, null when no move does it. The moves tried put some target's
    /// edge at some edge of a blocked box or of the view, on each axis.
    /// </summary>
    public static Vector2? ClearShift(IReadOnlyList<(Rect Box, bool Whole)> targets, Rect view, IReadOnlyList<Rect> blocked, Vector2 shiftMin, Vector2 shiftMax)
    {
        ArgumentNullException.ThrowIfNull(targets);
        ArgumentNullException.ThrowIfNull(blocked);
        const float Slack = 1e-3f;
        // Only the targets some allowed move can bring onto the view matter.
        var reach = Rect.MinMax(view.XMin + shiftMin.X, view.YMin + shiftMin.Y, view.XMax + shiftMax.X, view.YMax + shiftMax.Y);
        var near = targets.Where(t => t.Box.Overlaps(reach)).ToArray();
        int lastFault = 0;
        bool Fits((Rect Box, bool Whole) target, Vector2 d)
        {
            var (t, whole) = target;
            float x0 = view.XMin + d.X, x1 = view.XMax + d.X, y0 = view.YMin + d.Y, y1 = view.YMax + d.Y;
            if (t.XMax <= x0 + Slack || t.XMin >= x1 - Slack || t.YMax <= y0 + Slack || t.YMin >= y1 - Slack) return true;
            if (whole && (t.XMin < x0 - Slack || t.XMax > x1 + Slack || t.YMin < y0 - Slack || t.YMax > y1 + Slack)) return false;
            foreach (Rect b in blocked)
                if (t.XMax > b.XMin + d.X + Slack && t.XMin < b.XMax + d.X - Slack && t.YMax > b.YMin + d.Y + Slack && t.YMin < b.YMax + d.Y - Slack) return false;
            return true;
        }
        bool Clear(Vector2 d)
        {
            // The target that failed last is tried first: a move near a failed one mostly fails on the same target.
            if (near.Length == 0) return true;
            if (!Fits(near[lastFault], d)) return false;
            for (int i = 0; i < near.Length; i++)
            {
                if (i == lastFault || Fits(near[i], d)) continue;
                lastFault = i;
                return false;
            }
            return true;
        }
        if (Clear(Vector2.Zero)) return Vector2.Zero;
        static float[] Candidates(IEnumerable<float> moves, float min, float max) =>
            [.. moves.Append(0f).Select(m => Math.Clamp(m, min, max)).Distinct().OrderBy(MathF.Abs)];
        IEnumerable<float> Moves(Func<Rect, float> lo, Func<Rect, float> hi, float viewLo, float viewHi)
        {
            foreach (var (t, _) in near)
            {
                yield return hi(t) - viewLo;
                yield return lo(t) - viewHi;
                yield return lo(t) - viewLo;
                yield return hi(t) - viewHi;
                foreach (Rect b in blocked)
                {
                    yield return hi(t) - lo(b);
                    yield return lo(t) - hi(b);
                }
            }
        }
        float[] xs = Candidates(Moves(b => b.XMin, b => b.XMax, view.XMin, view.XMax), shiftMin.X, shiftMax.X);
        float[] ys = Candidates(Moves(b => b.YMin, b => b.YMax, view.YMin, view.YMax), shiftMin.Y, shiftMax.Y);
        Vector2? best = null;
        float bestLength = float.PositiveInfinity;
        foreach (float dx in xs)
        {
            if (MathF.Abs(dx) >= bestLength) break;
            foreach (float dy in ys)
            {
                var d = new Vector2(dx, dy);
                float length = d.Length();
                if (length >= bestLength) break;
                if (!Clear(d)) continue;
                best = d;
                bestLength = length;
                break;
            }
        }
        return best;
    }

    /// <summary>
    /// The least vertical move of a view (its rows <paramref name="viewMin"/> to <paramref name="viewMax"/>, of
    /// which <paramref name="freeMin"/> to <paramref name="freeMax"/> are free of bars), within the allowed moves,
    /// after which each target row span lies wholly inside the free rows or wholly off the view; 0 when no move
    /// does it or none is needed.
    /// </summary>
    public static float SafeShift(IReadOnlyList<(float Min, float Max)> targets, float viewMin, float viewMax, float freeMin, float freeMax,
        float shiftMin, float shiftMax)
    {
        ArgumentNullException.ThrowIfNull(targets);
        const float Slack = 1e-3f;
        bool Clear(float d)
        {
            foreach (var (min, max) in targets)
            {
                bool inside = min >= freeMin + d - Slack && max <= freeMax + d + Slack;
                bool off = max <= viewMin + d + Slack || min >= viewMax + d - Slack;
                if (!inside && !off) return false;
            }
            return true;
        }
        if (Clear(0f)) return 0f;
        float best = float.NaN;
        foreach (var (min, max) in targets)
        {
            foreach (float candidate in (ReadOnlySpan<float>)[min - freeMin, max - freeMax, max - viewMin, min - viewMax])
            {
                float d = Math.Clamp(candidate, shiftMin, shiftMax);
                if ((float.IsNaN(best) || MathF.Abs(d) < MathF.Abs(best)) && Clear(d)) best = d;
            }
        }
        return float.IsNaN(best) ? 0f : best;
    }

    /// <summary>Measures the bounds of the widgets under the bounds root, shrunk by the floating zone as the camera zooms in.</summary>
    public void CalculateBounds()
    {
        if (rootForBounds == null) return;
        var b = UITools.CalculateAbsoluteWidgetBounds(rootForBounds);
        float factor = _zoomer?.ZoomFactor ?? 0f;
        var shrink = new Vector3(b.Size.X * FloatingZone.X * factor, b.Size.Y * FloatingZone.Y * factor, 0f);
        mBounds = new Bounds(b.Center, Vector3.Max(Vector3.Zero, b.Extents - shrink * 0.5f));
    }

    /// <summary>How far the camera must move (in world units, negated) for the view to stay inside the bounds.</summary>
    public Vector3 CalculateConstrainOffset()
    {
        if (rootForBounds == null || Cam is not { } cam) return Vector3.Zero;
        var r = cam.Rect;
        var bottomLeft = cam.ScreenToWorldPoint(new Vector3(r.X * Screen.Width, r.Y * Screen.Height, 0f));
        var topRight = cam.ScreenToWorldPoint(new Vector3((r.X + r.Width) * Screen.Width, (r.Y + r.Height) * Screen.Height, 0f));
        var offset = ConstrainRect(new Vector2(mBounds.Min.X, mBounds.Min.Y), new Vector2(mBounds.Max.X, mBounds.Max.Y),
            new Vector2(bottomLeft.X, bottomLeft.Y), new Vector2(topRight.X, topRight.Y));
        return new Vector3(offset, 0f);
    }

    /// <summary>Brings the view back inside the bounds, at once or by a spring; true when it had to move.</summary>
    public bool ConstrainToBounds(bool immediate)
    {
        if (rootForBounds == null) return false;
        CalculateBounds();
        var offset = CalculateConstrainOffset();
        if (offset.LengthSquared() <= 0f) return false;
        var target = Transform.Position - offset;
        if (immediate)
        {
            StopSpring();
            Transform.Position = target;
        }
        else
        {
            var parent = Transform.Parent;
            var local = parent != null ? parent.InverseTransformPoint(target) : target;
            var spring = UISpringPosition.Begin(SceneObject, local, SpringStrength);
            spring.IgnoreTimeScale = true;
            spring.WorldSpace = false;
        }
        return true;
    }

    /// <summary>
    /// Keeps the view where a move of the game's put it: the settling a zoom or a press left due (clearing points of the HUD's bars,
    /// the next story point's check) is dropped, and the view's own motion stopped. A lesson's focus holds the view so: it lifts what it
    /// brought in above its tint where it stands on the screen, and a view moving after that would leave it beside its land.
    /// </summary>
    public void HoldView()
    {
        mSafeCheckDue = false;
        mNextCheckDue = false;
        mClearDue = false;
        StopMotion();
    }

    /// <summary>Stops the view's own motion (the glide after a drag, a spring under way): a camera move of the game's takes the view over.</summary>
    public void StopMotion()
    {
        mMomentum = Vector2.Zero;
        mScroll = 0f;
        StopSpring();
    }

    private void StopSpring()
    {
        if (SceneObject.GetComponent<UISpringPosition>() is { Enabled: true } spring) spring.Enabled = false;
    }

    /// <summary>
    /// The offset by which a rectangle must move to sit inside an area; a rectangle larger than the
    /// area must cover it instead.
    /// </summary>
    public static Vector2 ConstrainRect(Vector2 minRect, Vector2 maxRect, Vector2 minArea, Vector2 maxArea)
    {
        var offset = Vector2.Zero;
        float contentX = maxRect.X - minRect.X, contentY = maxRect.Y - minRect.Y;
        float areaX = maxArea.X - minArea.X, areaY = maxArea.Y - minArea.Y;
        if (contentX > areaX)
        {
            float diff = contentX - areaX;
            minArea.X -= diff;
            maxArea.X += diff;
        }
        if (contentY > areaY)
        {
            float diff = contentY - areaY;
            minArea.Y -= diff;
            maxArea.Y += diff;
        }
        if (minRect.X < minArea.X) offset.X += minArea.X - minRect.X;
        if (maxRect.X > maxArea.X) offset.X -= maxRect.X - maxArea.X;
        if (minRect.Y < minArea.Y) offset.Y += minArea.Y - minRect.Y;
        if (maxRect.Y > maxArea.Y) offset.Y -= maxRect.Y - maxArea.Y;
        return offset;
    }

    /// <summary>Dampens a velocity over the frame and returns the distance it covers meanwhile.</summary>
    public static Vector2 SpringDampen(ref Vector2 velocity, float strength, float deltaTime)
    {
        deltaTime = Math.Clamp(deltaTime, 0f, 1f);
        float perMs = 1f - strength * 0.001f;
        int ms = (int)MathF.Round(deltaTime * 1000f);
        float total = MathF.Pow(perMs, ms);
        var covered = velocity * ((total - 1f) / MathF.Log(perMs));
        velocity *= total;
        return covered * 0.06f;
    }
}

/// <summary>Forwards the UI's presses and drags that land on the map's layer to the draggable camera.</summary>
public sealed class UIDragCameraWorldMap : Behaviour
{
    public UIDraggableCameraWorldMap? draggableCamera;
    private bool _isPressed;
    private int _layer = -1;

    private int MapLayer => _layer >= 0 ? _layer : _layer = Layers.NameToLayer(Ui.WorldMapLayerName);

    protected override void OnEnable()
    {
        UICamera.Pressed += Press;
        UICamera.Dragged += Drag;
    }

    protected override void OnDisable()
    {
        UICamera.Pressed -= Press;
        UICamera.Dragged -= Drag;
        _isPressed = false;
    }

    public void Press(SceneObject? go, bool isPressed)
    {
        if (!isPressed) _isPressed = false;
        if (go == null || go.Layer != MapLayer || !Ui.EnableInput || !Enabled || !SceneObject.ActiveInHierarchy || draggableCamera == null) return;
        draggableCamera.Press(isPressed);
        _isPressed = isPressed;
    }

    public void Drag(SceneObject? go, Vector2 delta)
    {
        if (!Ui.EnableInput || !_isPressed || go == null || go.Layer != MapLayer || !Enabled || !SceneObject.ActiveInHierarchy || draggableCamera == null) return;
        draggableCamera.Drag(delta);
    }
}

/// <summary>The visible extents of an orthographic camera.</summary>
public static class CameraExtensions
{
    /// <summary>Half the width and half the height of the camera's view in world units; zero for a perspective camera.</summary>
    public static Vector2 Extents(this Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!camera.Orthographic)
        {
            Log.Error(LogChannels.UI, "Camera is not orthographic! {0}", camera.Name);
            return Vector2.Zero;
        }
        float size = camera.OrthographicSize;
        return new Vector2(size * Screen.Width / Math.Max(1, Screen.Height), size);
    }

    public static Vector2 BoundsMin(this Camera camera)
    {
        var p = camera.Transform.Position;
        return new Vector2(p.X, p.Y) - camera.Extents();
    }

    public static Vector2 BoundsMax(this Camera camera)
    {
        var p = camera.Transform.Position;
        return new Vector2(p.X, p.Y) + camera.Extents();
    }
}
