using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;
using Plane = System.Numerics.Plane;

namespace Korv;

/// <summary>
/// The battle camera. It moves the level's main camera: drags pan the map, a pinch or a double tap
/// zooms between the main camera's pose (fully out) and the zoomed reference camera's pose (fully
/// in), and a pyramid of bound planes (apex at the start position, base corners at the level's bound
/// markers) keeps the view on the map. Input is handled while the component is enabled; the battle
/// session switches it around dialogs and previews. It also pans the view aside for pop-ups, switches the camera
/// and plays the counted camera animations (shakes) that effects ask for. Time here is real time.
/// </summary>
public partial class GameCameraController : Behaviour, IBattleCamera
{
    static GameCameraController() => World.RegisterStaticReset(() => PinchSens = 10.5f);

    public const float ZoomTime = 0.3f;

    /// <summary>How near its target height the zoom counts as done.</summary>
    public const float ZoomSettledEpsilon = 0.00005f;
    public const float DoubleClickSqrMagnitude = 900f;
    public const float DoubleClickTime = 0.35f;
    public static float PinchSens = 10.5f;

    /// <summary>The share of the zoom range one notch of the mouse wheel moves the camera.</summary>
    public const float WheelZoomShare = 0.25f;

    private static readonly string[] s_excludedLayers =
        ["Watermark", "Cinematic", "CheatPanel", "UI3D", "UI", "GUI", "LoadScreen", "WorldMap", "UiWindows", "TutorialUi"];

    private readonly Dictionary<string, int> _animationUses = new(StringComparer.Ordinal);

    private float _targetHeight;
    private float _zoomSpeed;
    private Transform? _activeRootForBounds;
    private Transform? _center;
    private Camera? _cameraZoomed;
    private float _minHeight, _maxHeight;
    private Quaternion _minAngle, _maxAngle;
    private float _minFov, _maxFov, _minNear, _maxNear, _minFar, _maxFar;
    private Transform? _transform;
    private Plane _plane = new(Vector3.UnitY, 0f);
    private Vector3 _focusPoint;
    private Vector3 _pyramidTop;
    private Vector3 _startPosition;
    private float _panHeadroom;
    private float _currentHeight;
    private bool _active;
    private bool _pinchEnabled;
    private float _prevPinch;
    private float _pinchDelta;
    private bool _correctSide = true;
    private readonly List<Plane> _planes = [];
    private float _lastClickTime;
    private Vector2 _lastTouchPosition;
    private bool _inited;
    private readonly List<Vector3> _nearestCorners = [];
    private bool _focusing;
    private Vector3 _preFocusPosition;
    private PositionTween? _tween;
    private bool _animationPaused;
    private float _currentAnimationPosition;
    private string _currentAnimationName = "";
    private AnimationState? _pausedAnimationState;

    /// <summary>The child that holds the portrait bound markers when <see cref="RootForBounds"/> is not set.</summary>
    public const string BoundsName = "Bounds";

    /// <summary>The child that holds the landscape bound markers when <see cref="RootForBoundsHorizontal"/> is not set.</summary>
    public const string BoundsHorizontalName = "BoundsHorizontal";

    /// <summary>Parent of the bound markers for portrait screens.</summary>
    public Transform? RootForBounds;

    /// <summary>Parent of the bound markers for landscape screens.</summary>
    public Transform? RootForBoundsHorizontal;

    /// <summary>Raised whenever the view moved or zoomed.</summary>
    public event Action? OnDragged;

    /// <summary>The camera the controller drives.</summary>
    public Camera? Camera { get; set; }

    /// <summary>The main camera in use.</summary>
    public Camera? ActiveCamera => Camera;

    /// <summary>The "Center" object at the world origin.</summary>
    public Transform? Center => _center;

    /// <summary>The clip player of the camera animations, or null.</summary>
    public Engine.Animation? CameraAnimation { get; set; }

    /// <summary>The session whose pause blocks camera animations.</summary>
    public SessionManager? Session { get; set; }

    public bool Inited => _inited;
    public float CurrentHeight => _currentHeight;
    public float TargetHeight => _targetHeight;
    public float MinHeight => _minHeight;
    public float MaxHeight => _maxHeight;
    public bool Focusing => _focusing;

    /// <summary>
    /// True once the view stands still on its own: no zoom running towards its target height and no
    /// gliding pan. What is placed over the battle's tiles from the screen (a tint's hole) waits for it.
    /// </summary>
    public bool Settled => _tween is null && MathF.Abs(_targetHeight - _currentHeight) <= ZoomSettledEpsilon;
    public int BoundPlaneCount => _planes.Count;
    public IReadOnlyList<Vector3> NearestCorners => _nearestCorners;

    /// <summary>Switches the battle camera on or off.</summary>
    public bool EnabledCamera
    {
        get => Camera is { Enabled: true };
        set
        {
            if (Camera is not null)
            {
                Camera.Enabled = value;
            }
        }
    }

    /// <summary>Raises <see cref="OnDragged"/> when it has subscribers.</summary>
    protected virtual void OnWasDragged() => OnDragged?.Invoke();

    protected override void Start() => Init();

    /// <summary>
    /// Sets the controller up from the map art's cameras and the bound markers, once; later calls do
    /// nothing. Without a main camera it waits for a later call.
    /// </summary>
    public void Init()
    {
        if (_inited)
        {
            return;
        }
        RootForBounds ??= Transform.FindChild(BoundsName);
        RootForBoundsHorizontal ??= Transform.FindChild(BoundsHorizontalName);
        MapArt? art = GetComponent<MapArt>();
        Camera? main;
        Camera? zoomed;
        if (art is { MainCameraHorizontal: not null, ZoomedCameraHorizontal: not null } && Screen.Height < Screen.Width)
        {
            main = art.MainCameraHorizontal;
            zoomed = art.ZoomedCameraHorizontal;
            _activeRootForBounds = RootForBoundsHorizontal;
            art.MainCameraHorizontal.SceneObject.SetActive(true);
            art.ZoomedCameraHorizontal.SceneObject.SetActive(false);
            art.MainCamera?.SceneObject.SetActive(false);
            art.ZoomedCamera?.SceneObject.SetActive(false);
        }
        else
        {
            main = art?.MainCamera ?? Camera;
            zoomed = art?.ZoomedCamera;
            _activeRootForBounds = RootForBounds;
            art?.MainCameraHorizontal?.SceneObject.SetActive(false);
            art?.ZoomedCameraHorizontal?.SceneObject.SetActive(false);
            main?.SceneObject.SetActive(true);
            zoomed?.SceneObject.SetActive(false);
        }
        if (main is null)
        {
            return;
        }
        if (_center is null)
        {
            var center = new SceneObject("Center");
            center.Transform.SetParent(Transform, false);
            center.Transform.Position = Vector3.Zero;
            _center = center.Transform;
        }
        Camera = main;
        _cameraZoomed = zoomed ?? main;
        ExcludeCameraLayers(main);
        _transform = main.Transform;
        _startPosition = _transform.Position;
        // With headroom the apex stands farther back along the main camera's line of sight, so the
        // pyramid is wider than a point at the main camera's height and the zoomed-out view pans.
        _panHeadroom = MathF.Max(0f, art?.PanHeadroom ?? 0f);
        _pyramidTop = _startPosition;
        if (_panHeadroom > 0f)
        {
            Vector3 forward = _transform.Forward;
            if (forward.Y < -1e-3f)
            {
                Vector3 look = _startPosition + forward * (-_startPosition.Y / forward.Y);
                _pyramidTop = _startPosition + (_startPosition - look) * _panHeadroom;
            }
        }
        _maxHeight = MathF.Abs(PlaneDistance(_transform.Position));
        _minHeight = MathF.Min(MathF.Abs(PlaneDistance(_cameraZoomed.Transform.Position)), _maxHeight);
        _currentHeight = _targetHeight = _maxHeight;
        _zoomSpeed = (_maxHeight - _minHeight) / ZoomTime;
        _minAngle = _cameraZoomed.Transform.Rotation;
        _minFov = _cameraZoomed.FieldOfView;
        _minNear = _cameraZoomed.NearClipPlane;
        _minFar = _cameraZoomed.FarClipPlane;
        _maxAngle = main.Transform.Rotation;
        _maxFov = main.FieldOfView;
        _maxNear = main.NearClipPlane;
        _maxFar = main.FarClipPlane;
        InitFocus();
        CreateBoundPlanes();
        CalculateNearestCorners();
        _inited = true;
    }

    private static void ExcludeCameraLayers(Camera camera)
    {
        // Without a sky the level's own background colour stays.
        if (RenderSettings.Skybox is not null)
        {
            camera.ClearFlags = CameraClearFlags.Skybox;
        }
        int excluded = 0;
        foreach (string name in s_excludedLayers)
        {
            int layer = Layers.NameToLayer(name);
            if (layer >= 0)
            {
                excluded |= 1 << layer;
            }
        }
        camera.CullingMask = ~excluded;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        StepTween(dt);
        if (!_inited || _focusing || _transform is null)
        {
            return;
        }
        CheckPause();
        UpdateTouch();
        if (MathF.Abs(_pinchDelta) > float.Epsilon && CanGrab())
        {
            _targetHeight = Math.Clamp(_targetHeight - _pinchDelta * PinchSens, _minHeight, _maxHeight);
        }
        // On a desktop the mouse wheel zooms as a pinch does: a notch away from the player comes closer.
        float wheel = Input.MouseScrollDelta.Y;
        if (wheel != 0f && Input.TouchCount == 0 && CanGrab())
        {
            _targetHeight = Math.Clamp(_targetHeight - wheel * WheelZoomShare * (_maxHeight - _minHeight), _minHeight, _maxHeight);
        }
        if (PrimaryDown() && CanGrab() && !_pinchEnabled)
        {
            _active = true;
            _targetHeight = _currentHeight;
            InitFocus();
        }
        if (MathF.Abs(_targetHeight - _currentHeight) > ZoomSettledEpsilon)
        {
            ZoomStep(dt);
            RecalculateCamera();
            Move();
            OnWasDragged();
            return;
        }
        if (PrimaryUp())
        {
            _active = false;
            if (CanGrab() && !_pinchEnabled)
            {
                Vector2 p = Input.PointerPosition;
                float now = Time.RealTimeSinceStartup;
                float since = now - _lastClickTime;
                if ((p - _lastTouchPosition).LengthSquared() < DoubleClickSqrMagnitude && since > 0f && since < DoubleClickTime)
                {
                    _lastTouchPosition = p;
                    DoubleClick();
                    Move();
                    return;
                }
                _lastTouchPosition = p;
                _lastClickTime = now;
            }
        }
        if (_active)
        {
            Move();
            return;
        }
        Vector3 back = CheckMoveConstraints(Vector3.Zero);
        if (back.LengthSquared() > 10f)
        {
            _transform.Position += back * MathF.Min(1f, dt * 10f);
        }
    }

    private void ZoomStep(float dt)
    {
        float speed;
        if (_pinchEnabled)
        {
            float v = _zoomSpeed * 1.8f;
            float t = v > 0f ? Math.Clamp(MathF.Abs(_targetHeight - _currentHeight) / (2f * v / 30f), 0f, 1f) : 1f;
            speed = float.Lerp(0.05f * v, v, t);
        }
        else
        {
            speed = _zoomSpeed;
        }
        float dir = _targetHeight < _currentHeight ? -1f : 1f;
        float next = _currentHeight + speed * dt * dir;
        _currentHeight = next;
        float dir2 = _targetHeight < next ? -1f : 1f;
        if (!_pinchEnabled)
        {
            if (next > _maxHeight || dir2 != dir || next < _minHeight)
            {
                _currentHeight = _targetHeight = Math.Clamp(next, _minHeight, _maxHeight);
            }
        }
        else if (next > _maxHeight || next < _minHeight)
        {
            _currentHeight = _targetHeight = Math.Clamp(next, _minHeight, _maxHeight);
        }
        else if (dir2 != dir)
        {
            _currentHeight = _targetHeight;
        }
    }

    private static bool PrimaryDown() =>
        Input.GetMouseButtonDown(0) || (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began);

    private static bool PrimaryUp() =>
        Input.GetMouseButtonUp(0) || (Input.TouchCount > 0 && Input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled);

    private static bool Ended(Touch t) => t.Phase is TouchPhase.Ended or TouchPhase.Canceled;

    private void UpdateTouch()
    {
        if (Input.TouchCount != 2)
        {
            return;
        }
        Touch a = Input.GetTouch(0);
        Touch b = Input.GetTouch(1);
        if (!_pinchEnabled)
        {
            if (a.Phase == TouchPhase.Began || b.Phase == TouchPhase.Began)
            {
                _pinchEnabled = true;
                _prevPinch = Vector2.Distance(a.Position, b.Position);
            }
            else
            {
                _pinchEnabled = false;
            }
        }
        else
        {
            float d = Vector2.Distance(a.Position, b.Position);
            _pinchDelta = d - _prevPinch;
            if (MathF.Abs(_pinchDelta) < 0.5f)
            {
                _pinchDelta = 0f;
            }
            _prevPinch = d;
        }
        if (Ended(a) || Ended(b))
        {
            _pinchEnabled = false;
            _pinchDelta = 0f;
            _focusPoint = ScreenPointOnPlane(Ended(a) ? b.Position : a.Position);
        }
    }

    /// <summary>The ground point under a screen point (the ray's origin when the ray runs parallel to the ground).</summary>
    public Vector3 ScreenPointOnPlane(Vector2 point)
    {
        if (Camera is null)
        {
            return Vector3.Zero;
        }
        Ray ray = Camera.ScreenPointToRay(point);
        ray.IntersectPlane(_plane, out float distance);
        return ray.GetPoint(distance);
    }

    /// <summary>The ground point under the pointer.</summary>
    public Vector3 MousePointOnPlane() => ScreenPointOnPlane(Input.PointerPosition);

    private void InitFocus()
    {
        if (Input.TouchCount == 2)
        {
            Touch a = Input.GetTouch(0);
            Touch b = Input.GetTouch(1);
            _focusPoint = Ended(a) ? ScreenPointOnPlane(b.Position)
                : Ended(b) ? ScreenPointOnPlane(a.Position)
                : ScreenPointOnPlane((a.Position + b.Position) * 0.5f);
            return;
        }
        _focusPoint = MousePointOnPlane();
    }

    private void Move()
    {
        if (_transform is null)
        {
            return;
        }
        Vector3 current;
        if (_pinchEnabled)
        {
            if (Input.TouchCount != 2)
            {
                return;
            }
            Touch a = Input.GetTouch(0);
            Touch b = Input.GetTouch(1);
            if (a.Phase == TouchPhase.Began || b.Phase == TouchPhase.Began)
            {
                InitFocus();
            }
            if (!Ended(a) && !Ended(b))
            {
                current = ScreenPointOnPlane((a.Position + b.Position) * 0.5f);
            }
            else
            {
                current = _focusPoint = ScreenPointOnPlane(Ended(a) ? b.Position : a.Position);
            }
        }
        else if (Input.TouchCount != 2)
        {
            current = MousePointOnPlane();
        }
        else
        {
            Touch a = Input.GetTouch(0);
            Touch b = Input.GetTouch(1);
            current = _focusPoint = Ended(a) ? ScreenPointOnPlane(b.Position)
                : Ended(b) ? ScreenPointOnPlane(a.Position)
                : ScreenPointOnPlane((a.Position + b.Position) * 0.5f);
        }
        Vector3 delta = _focusPoint - current;
        delta.Y = 0f;
        if (delta.LengthSquared() > 10f)
        {
            OnWasDragged();
        }
        _transform.Position += CheckMoveConstraints(delta);
        InitFocus();
    }

    /// <summary>Puts the camera at the current height and blends its lens and tilt between the two reference poses.</summary>
    public void RecalculateCamera()
    {
        if (_transform is null || Camera is null)
        {
            return;
        }
        Vector3 p = _transform.Position;
        _transform.Position = new Vector3(p.X, _currentHeight, p.Z);
        float span = _maxHeight - _minHeight;
        float t = span > 0f ? Math.Clamp((_maxHeight - _currentHeight) / span, 0f, 1f) : 0f;
        Camera.NearClipPlane = float.Lerp(_maxNear, _minNear, t);
        Camera.FarClipPlane = float.Lerp(_maxFar, _minFar, t);
        Camera.FieldOfView = float.Lerp(_maxFov, _minFov, MathF.Pow(t, 1.15f));
        _transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(_maxAngle, _minAngle, MathF.Pow(t, 1.5f)));
        CalculateNearestCorners();
    }

    /// <summary>Orders bound markers by name.</summary>
    public static int CompareBounds(Transform a, Transform b) => string.CompareOrdinal(a.Name, b.Name);

    private void CreateBoundPlanes()
    {
        _planes.Clear();
        if (_activeRootForBounds is not { ChildCount: >= 2 } root || _transform is null)
        {
            return;
        }
        var markers = new List<Transform>(root.ChildCount);
        for (int i = 0; i < root.ChildCount; i++)
        {
            markers.Add(root.GetChild(i));
        }
        markers.Sort(CompareBounds);
        Vector3 cam = _pyramidTop;
        for (int i = 0; i < markers.Count; i++)
        {
            Vector3 a = markers[i].Position;
            Vector3 b = markers[(i + 1) % markers.Count].Position;
            Vector3 normal = Vector3.Normalize(Vector3.Cross(b - a, cam - a));
            if (float.IsFinite(normal.X))
            {
                _planes.Add(new Plane(normal, -Vector3.Dot(normal, a)));
            }
        }
        float minX = markers.Min(m => m.Position.X), maxX = markers.Max(m => m.Position.X);
        float minZ = markers.Min(m => m.Position.Z), maxZ = markers.Max(m => m.Position.Z);
        var middle = new Vector3((minX + maxX) / 2f, 0f, (minZ + maxZ) / 2f);
        int positive = _planes.Count(pl => Side(pl, middle));
        int negative = _planes.Count - positive;
        if (positive != negative)
        {
            _correctSide = positive > negative;
        }
    }

    private static bool Side(Plane plane, Vector3 point) => Plane.DotCoordinate(plane, point) > 0f;

    private bool Inside(Plane plane, Vector3 point) => Side(plane, point) == _correctSide;

    private void CalculateNearestCorners()
    {
        _nearestCorners.Clear();
        if (_activeRootForBounds is not { } root)
        {
            return;
        }
        float top = MathF.Abs(PlaneDistance(_pyramidTop));
        float t = top > 0f ? (top - _currentHeight) / top : 0f;
        for (int i = 0; i < root.ChildCount; i++)
        {
            _nearestCorners.Add(Vector3.Lerp(_pyramidTop, root.GetChild(i).Position, t));
        }
    }

    /// <summary>The allowed part of a proposed camera move, which keeps the view inside the bounds.</summary>
    public Vector3 CheckMoveConstraints(Vector3 delta)
    {
        if (_planes.Count < 3 || _transform is null)
        {
            return delta;
        }
        Vector3 camera = _transform.Position;
        if (_panHeadroom <= 0f && MathF.Abs(_currentHeight - _maxHeight) < float.Epsilon)
        {
            return _pyramidTop - camera;
        }
        Vector3 p = camera + delta;
        bool corrected = false;
        foreach (Plane plane in _planes)
        {
            if (Inside(plane, p))
            {
                continue;
            }
            if (corrected)
            {
                Vector3 toCorner = NearestCorner(camera) - camera;
                toCorner.Y = 0f;
                return toCorner * 0.1f;
            }
            // Along the ground, a tilted plane lies farther than its distance along the normal:
            // the push is scaled so the point lands on the plane rather than part of the way there.
            float distance = MathF.Abs(Plane.DotCoordinate(plane, p));
            var flat = new Vector3(plane.Normal.X, 0f, plane.Normal.Z);
            float flatSquared = flat.LengthSquared();
            if (flatSquared < 1e-6f)
            {
                continue;
            }
            Vector3 push = (_correctSide ? flat : -flat) * (distance / flatSquared);
            p += push;
            delta += push;
            corrected = true;
        }
        return delta;
    }

    private Vector3 NearestCorner(Vector3 point)
    {
        Vector3 best = point;
        float bestDistance = float.MaxValue;
        foreach (Vector3 corner in _nearestCorners)
        {
            float d = Vector3.DistanceSquared(corner, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = corner;
            }
        }
        return new Vector3(best.X, _currentHeight, best.Z);
    }

    /// <summary>Zooms to whichever extreme lies farther from the current height.</summary>
    public void DoubleClick()
    {
        _targetHeight = _maxHeight - _currentHeight > _currentHeight - _minHeight ? _maxHeight : _minHeight;
        OnWasDragged();
        RecalculateCamera();
    }

    /// <summary>Zooms fully out.</summary>
    public void RestoreCamera()
    {
        _targetHeight = _maxHeight;
        OnWasDragged();
        RecalculateCamera();
    }

    /// <summary>
    /// Pans the view, as far as the bounds let it, so the ground point comes under the screen's
    /// centre; only a view that pans fully zoomed out (pan headroom) moves. Answers whether it moved.
    /// </summary>
    public bool CentreOn(Vector3 ground) => BringTo(ground, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));

    /// <summary>
    /// Pans the view, as far as the bounds let it, so the ground point comes under the screen point
    /// (pixels, y up); only a view that pans fully zoomed out (pan headroom) moves. Answers whether it moved.
    /// </summary>
    public bool BringTo(Vector3 ground, Vector2 screenPoint)
    {
        if (_transform is null || Camera is null || _panHeadroom <= 0f)
        {
            return false;
        }
        Vector3 before = _transform.Position;
        // A few steps: a step the bounds cut short still brings the point nearer.
        for (int i = 0; i < 8; i++)
        {
            Vector3 delta = ground - ScreenPointOnPlane(screenPoint);
            delta.Y = 0f;
            if (delta.LengthSquared() < 1f)
            {
                break;
            }
            _transform.Position += CheckMoveConstraints(delta);
        }
        InitFocus();
        return Vector3.DistanceSquared(before, _transform.Position) > 1e-4f;
    }

    /// <summary>Snaps the camera to its start pose.</summary>
    public void ResetCamera()
    {
        if (_transform is null || Camera is null)
        {
            return;
        }
        _transform.Position = _startPosition;
        Camera.NearClipPlane = _maxNear;
        Camera.FarClipPlane = _maxFar;
        Camera.FieldOfView = _maxFov;
        _transform.Rotation = _maxAngle;
        InitFocus();
    }

    /// <summary>Pans the view so the scene moves by <paramref name="offset"/> pixels on screen; input stays off until <see cref="RevertFocusing"/>.</summary>
    public void FocusOnScreenPoint(Vector2 offset)
    {
        if (offset.Length() < 3f || _transform is null)
        {
            return;
        }
        _focusing = true;
        Vector3 move = ScreenPointOnPlane(Vector2.Zero) - ScreenPointOnPlane(offset);
        Vector3 camera = _transform.Position;
        // Where the camera goes back to: the part of the pan the bounds allow, or with pan headroom
        // (a view that pans fully zoomed out) where it stood, as the player left it.
        _preFocusPosition = _panHeadroom > 0f ? camera : camera + CheckMoveConstraints(move);
        _tween = new PositionTween(camera, new Vector3(camera.X + move.X, _currentHeight, camera.Z + move.Z), 0.5f, null);
    }

    /// <summary>Ends a focusing pan, gliding back to where it started.</summary>
    public void RevertFocusing()
    {
        if (!_focusing || _transform is null)
        {
            return;
        }
        if (MathF.Abs(_transform.Position.LengthSquared() - _preFocusPosition.LengthSquared()) < 5f)
        {
            _tween = null;
            _focusing = false;
            return;
        }
        _tween = new PositionTween(_transform.Position, _preFocusPosition, 0.4f, FocusingEnded);
    }

    private void FocusingEnded() => _focusing = false;

    private void StepTween(float dt)
    {
        if (_tween is not { } tween || _transform is null)
        {
            return;
        }
        tween.Elapsed += dt;
        float t = tween.Duration > 0f ? Math.Clamp(tween.Elapsed / tween.Duration, 0f, 1f) : 1f;
        float eased = 1f - (1f - t) * (1f - t);
        _transform.Position = Vector3.Lerp(tween.From, tween.To, eased);
        if (t >= 1f)
        {
            _tween = null;
            tween.Done?.Invoke();
        }
    }

    private float PlaneDistance(Vector3 point) => Plane.DotCoordinate(_plane, point);

    private sealed class PositionTween(Vector3 from, Vector3 to, float duration, Action? done)
    {
        public Vector3 From { get; } = from;
        public Vector3 To { get; } = to;
        public float Duration { get; } = duration;
        public Action? Done { get; } = done;
        public float Elapsed { get; set; }
    }

    /// <summary>
    /// True when a press may grab the map: always outside a battle; in a battle only while the UI takes
    /// input, no widget lies under the pointer and no window is open.
    /// </summary>
    private static bool CanGrab()
    {
        if (Core.SessionManager is null)
        {
            return true;
        }
        if (!Ui.EnableInput || UICamera.Raycast(Input.PointerPosition, out _))
        {
            return false;
        }
        return Ui.Get<WindowController>() is not { HasActiveWindows: true };
    }

    /// <summary>
    /// A camera clip follows the battle's pause: pausing keeps the running clip's time and stops it,
    /// resuming plays it on from that time.
    /// </summary>
    private void CheckPause()
    {
        if (CameraAnimation is not { } animation || !(animation.IsPlaying || _animationPaused))
        {
            return;
        }
        bool paused = (Session ?? Core.SessionManager) is { Paused: true };
        if (paused == _animationPaused)
        {
            return;
        }
        _animationPaused = paused;
        if (paused)
        {
            _pausedAnimationState = animation.GetState(_currentAnimationName);
            _currentAnimationPosition = _pausedAnimationState?.Time ?? 0f;
            animation.Stop();
            return;
        }
        if (_pausedAnimationState is not null && !string.IsNullOrEmpty(_currentAnimationName))
        {
            animation.Play(_currentAnimationName);
            if (animation.GetState(_currentAnimationName) is { } state)
            {
                state.Time = _currentAnimationPosition;
            }
            _pausedAnimationState = null;
        }
    }

    /// <summary>How many uses of a camera animation are in force.</summary>
    public int AnimationUses(string name) => _animationUses.GetValueOrDefault(name);

    /// <summary>Plays the named camera animation and counts one use; nothing without an animation, with an empty name or while paused.</summary>
    public void PlayAnimation(string name)
    {
        if (CameraAnimation is null || string.IsNullOrEmpty(name) || (Session ?? Core.SessionManager) is { Paused: true })
        {
            return;
        }
        _animationUses[name] = AnimationUses(name) + 1;
        if (CameraAnimation.IsPlaying)
        {
            CameraAnimation.Stop();
        }
        _currentAnimationName = name;
        _currentAnimationPosition = 0f;
        CameraAnimation.Play(name);
    }

    /// <summary>Counts one use off and stops the animation when none is left; nothing for a name never played.</summary>
    public void StopAnimation(string name)
    {
        if (string.IsNullOrEmpty(name) || !_animationUses.TryGetValue(name, out int uses))
        {
            return;
        }
        uses--;
        if (uses > 0)
        {
            _animationUses[name] = uses;
            return;
        }
        _animationUses.Remove(name);
        CameraAnimation?.Stop(name);
    }
}
