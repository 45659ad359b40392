using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// Marks where the next wave enters: for each of the first <see cref="MaxIndicators"/> spawn entries of
/// the next wave one <see cref="NextWaveIndicator"/> with the enemy's icon over the screen point of the
/// entry's spawn tile. A point outside the bounding polygon puts its indicator on the polygon's nearest
/// edge, turned to point across it. An indicator that would then stand on one of the HUD's panels
/// (<see cref="_keepClearOf"/>: the read-outs, the buttons, the magic deck) steps aside from it, the shortest way that keeps it
/// on the screen, so no marker covers a counter or a button. The indicators are grey for <see cref="TimeBeforeSkipAvalable"/>
/// seconds after every change of the plan, then white and pressable while a next wave is due.
/// </summary>
public sealed class WaveIndicatorsController : UIControllerSubordinate<SessionUiController>
{
    public const float TimeBeforeSkipAvalable = 3f;
    public const int MaxIndicators = 5;

    public SceneObject? _indicatorTemplate;
    public List<Transform> _limitersSample = [];
    public List<Transform> _limitersWithKeys = [];

    /// <summary>The HUD's panels the indicators keep clear of: every widget shown under each of these counts.</summary>
    public List<Transform> _keepClearOf = [];

    /// <summary>The room, in the panel's units, an indicator keeps from the HUD's panels.</summary>
    public const float HudGap = 12f;

    // The HUD's panels this frame and an indicator's widgets, in the panel's space (reused from frame to frame).
    private readonly List<Rect> _hudRects = [];
    private readonly List<UIWidget> _widgets = [];

    private bool _inited;
    private NextWaveIndicator[] _indicators = [];
    private (EntitySettings Settings, Node Node)[]? _lastData;
    private float _timeAfterLastChange;
    private readonly List<(Transform First, Transform Second)> _limiters = [];

    public IReadOnlyList<NextWaveIndicator> Indicators => _indicators;

    public IReadOnlyList<(Transform First, Transform Second)> Limiters => _limiters;

    /// <summary>Builds the polygon's edges from its corner points, leaving out the points to skip.</summary>
    public void ApplyLimiters(SessionMode sMode)
    {
        _limiters.Clear();
        Transform? first = null, previous = null;
        foreach (Transform point in _limitersSample)
        {
            if (first is null)
            {
                first = previous = point;
                continue;
            }
            if (_limitersWithKeys.Contains(point)) continue;
            _limiters.Add((previous!, point));
            previous = point;
        }
        if (first is not null) _limiters.Add((previous!, first));
    }

    public void CallNextWave() => SpawnManager.Instance?.StartSpawningNextWaves(0f);

    public override void Enable()
    {
        DropPlan();
        base.Enable();
    }

    public override void Disable()
    {
        DropPlan();
        base.Disable();
    }

    private void DropPlan()
    {
        _lastData = null;
        Reset();
    }

    public override void Reset()
    {
        foreach (NextWaveIndicator indicator in _indicators) indicator.SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (_limiters.Count == 0) ApplyLimiters(Core.SessionManager?.SessionMode ?? SessionMode.Regular);
    }

    protected override void Update()
    {
        if (SpawnManager.Instance is not { } spawner) return;
        (EntitySettings Settings, Node Node)[]? plan = spawner.NextWaveEntitySettings;
        if (!ReferenceEquals(plan, _lastData))
        {
            _timeAfterLastChange = 0f;
            _lastData = plan;
            UpdateState();
            return;
        }
        UpdatePosition();
        if (Core.SessionManager is not { IsPaused: true }) _timeAfterLastChange += Time.DeltaTime;
        if (_timeAfterLastChange >= TimeBeforeSkipAvalable && _inited)
        {
            foreach (NextWaveIndicator indicator in _indicators) indicator.SetActive(spawner.NextWaveTime > 0f);
        }
    }

    private void UpdateState()
    {
        Reset();
        if (_lastData is not { } plan) return;
        if (!_inited) Init();
        for (int i = 0; i < Math.Min(_indicators.Length, plan.Length); i++)
        {
            _indicators[i].Apply(plan[i].Settings.Icon);
            _indicators[i].SetActive(false);
        }
        UpdatePosition();
    }

    private void Init()
    {
        var made = new List<NextWaveIndicator>();
        for (int i = 0; i < MaxIndicators; i++)
        {
            SceneObject obj = _indicatorTemplate is not null ? UITools.AddChild(SceneObject, _indicatorTemplate) : SceneObject.AddChild("NextWaveIndicator");
            obj.Name = "NextWaveIndicator" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            made.Add(obj.GetComponent<NextWaveIndicator>() ?? obj.AddComponent<NextWaveIndicator>());
            obj.SetActive(false);
        }
        _indicators = [.. made];
        _inited = true;
    }

    private void UpdatePosition()
    {
        if (_lastData is not { } plan) return;
        if (Ui.MainCamera is not { } uiCamera || Core.SessionManager?.SessionCamera is not { } battleCamera) return;
        CollectHudRects();
        Rect screen = LocalRect(uiCamera.ViewportToWorldPoint(Vector3.Zero), uiCamera.ViewportToWorldPoint(new Vector3(1f, 1f, 0f)));
        for (int i = 0; i < Math.Min(_indicators.Length, plan.Length); i++)
        {
            Vector3 viewport = battleCamera.WorldToViewportPoint(plan[i].Node.CenterPosition);
            Vector3 world = uiCamera.ViewportToWorldPoint(viewport);
            Vector3 local = Transform.InverseTransformPoint(world) with { Z = 0f };
            (Vector3 position, Vector3 direction) = MinOffset(local);
            float angle = AngleFromDown(direction);
            _indicators[i].UpdatePosition(angle, position);
            StepAside(_indicators[i], angle, position, screen);
        }
    }

    // The panel-space rectangles of the widgets shown under the HUD's panels.
    private void CollectHudRects()
    {
        _hudRects.Clear();
        foreach (Transform panel in _keepClearOf)
        {
            if (!panel.SceneObject.ActiveInHierarchy) continue;
            _widgets.Clear();
            panel.SceneObject.GetComponentsInChildren(false, _widgets);
            foreach (UIWidget widget in _widgets)
            {
                if (widget.IsActiveAndEnabled && widget.Color.A > 0.01f && widget.Width > 0 && widget.Height > 0) _hudRects.Add(LocalBounds(widget));
            }
        }
    }

    /// <summary>
    /// Moves an indicator placed at <paramref name="position"/> off the HUD's panels it stands on: each time out of the
    /// first it overlaps (with <see cref="HudGap"/> around it), by the shortest step along x or y that keeps all of it inside
    /// <paramref name="screen"/>, a step onto no other panel before a shorter one onto another. It keeps its turn; it stays where
    /// it is when no step keeps it on the screen. Returns where it stands.
    /// </summary>
    private Vector3 StepAside(NextWaveIndicator indicator, float angle, Vector3 position, Rect screen)
    {
        if (_hudRects.Count == 0 || Footprint(indicator) is not { } drawn) return position;
        Vector2 moved = Vector2.Zero;
        for (int pass = 0; pass <= _hudRects.Count; pass++)
        {
            Rect at = Shift(drawn, moved);
            int hit = FirstPanelUnder(at);
            if (hit < 0) break;
            Rect panel = Grow(_hudRects[hit], HudGap);
            Vector2? best = null;
            bool bestClear = false;
            foreach (Vector2 step in (ReadOnlySpan<Vector2>)[new(panel.XMax - at.X, 0f), new(panel.X - at.XMax, 0f), new(0f, panel.YMax - at.Y), new(0f, panel.Y - at.YMax)])
            {
                Rect next = Shift(at, step);
                if (next.X < screen.X || next.Y < screen.Y || next.XMax > screen.XMax || next.YMax > screen.YMax) continue;
                bool clear = FirstPanelUnder(next) < 0;
                if (best is null || (clear && !bestClear) || (clear == bestClear && step.Length() < best.Value.Length()))
                {
                    best = step;
                    bestClear = clear;
                }
            }
            if (best is not { } way) break;
            moved += way;
        }
        if (moved == Vector2.Zero) return position;
        position += new Vector3(moved, 0f);
        indicator.UpdatePosition(angle, position);
        return position;
    }

    // The first of the HUD's panels (with the gap around it) the rectangle overlaps; -1 when none.
    private int FirstPanelUnder(Rect at)
    {
        for (int i = 0; i < _hudRects.Count; i++)
        {
            if (Grow(_hudRects[i], HudGap).Overlaps(at)) return i;
        }
        return -1;
    }

    // What the indicator draws, in the panel's space: the bounds of its shown widgets; null when none is shown.
    private Rect? Footprint(NextWaveIndicator indicator)
    {
        _widgets.Clear();
        indicator.SceneObject.GetComponentsInChildren(false, _widgets);
        Rect? all = null;
        foreach (UIWidget widget in _widgets)
        {
            if (!widget.IsActiveAndEnabled || widget.Width <= 0 || widget.Height <= 0) continue;
            Rect r = LocalBounds(widget);
            all = all is { } a ? Rect.MinMax(MathF.Min(a.X, r.X), MathF.Min(a.Y, r.Y), MathF.Max(a.XMax, r.XMax), MathF.Max(a.YMax, r.YMax)) : r;
        }
        return all;
    }

    private Rect LocalBounds(UIWidget widget)
    {
        Vector3[] corners = widget.WorldCorners;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (Vector3 corner in corners)
        {
            Vector3 p = Transform.InverseTransformPoint(corner);
            (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    private Rect LocalRect(Vector3 worldA, Vector3 worldB)
    {
        Vector3 a = Transform.InverseTransformPoint(worldA), b = Transform.InverseTransformPoint(worldB);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private static Rect Shift(Rect r, Vector2 by) => new(r.X + by.X, r.Y + by.Y, r.Width, r.Height);

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    /// <summary>The signed angle in degrees from down to the direction: negative towards the left.</summary>
    public static float AngleFromDown(Vector3 direction)
    {
        Vector3 down = new(0f, -1f, 0f);
        float len = direction.Length();
        if (len < 1e-6f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(direction / len, down), -1f, 1f);
        float angle = MathF.Acos(cos) * 180f / MathF.PI;
        return Vector3.Dot(direction, Vector3.UnitX) < 0f ? -angle : angle;
    }

    /// <summary>
    /// The indicator's place and the way it points: the point itself (pointing down) when it lies
    /// inside the polygon, else its projection on the nearest edge, pointing across that edge.
    /// </summary>
    public (Vector3 Position, Vector3 Direction) MinOffset(Vector3 point)
    {
        Vector3 direction = new(0f, -1f, 0f);
        if (IsPointInBounds(point)) return (point, direction);
        float best = float.MaxValue;
        Vector3 position = point;
        foreach ((Transform first, Transform second) in _limiters)
        {
            Vector3 a = first.LocalPosition, b = second.LocalPosition;
            Vector3 projection = ProjectPointOnLineSegment(a, b, point);
            float d = Vector3.Distance(projection, point);
            if (d < best)
            {
                best = d;
                position = projection;
                Vector3 normal = Vector3.Cross(a - b, Vector3.UnitZ);
                direction = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : direction;
            }
        }
        return (position, direction);
    }

    /// <summary>Whether the point lies inside the polygon shrunk to 0.9 of its size towards the panel's origin.</summary>
    public bool IsPointInBounds(Vector3 point)
    {
        float? upper = null, lower = null, x1 = null, x2 = null;
        foreach ((Transform first, Transform second) in _limiters)
        {
            Vector3 a = first.LocalPosition * 0.9f, b = second.LocalPosition * 0.9f;
            if (a.X < point.X && point.X < b.X) upper = a.Y;
            else if (b.X < point.X && point.X < a.X) lower = a.Y;
            else if (a.Y < point.Y && point.Y < b.Y) x1 = a.X;
            else if (b.Y < point.Y && point.Y < a.Y) x2 = a.X;
        }
        if (upper is not { } u || lower is not { } l || x1 is not { } left || x2 is not { } right) return false;
        return Between(point.X, left, right) && Between(point.Y, u, l);
    }

    private static bool Between(float v, float a, float b) => (a < v && v < b) || (b < v && v < a);

    public static Vector3 ProjectPointOnLineSegment(Vector3 linePoint1, Vector3 linePoint2, Vector3 point)
    {
        Vector3 segment = linePoint2 - linePoint1;
        if (segment.LengthSquared() < 1e-12f) return linePoint1;
        Vector3 projection = ProjectPointOnLine(linePoint1, Vector3.Normalize(segment), point);
        return PointOnWhichSideOfLineSegment(linePoint1, linePoint2, projection) switch
        {
            0 => projection,
            1 => linePoint1,
            _ => linePoint2,
        };
    }

    public static Vector3 ProjectPointOnLine(Vector3 linePoint, Vector3 lineVec, Vector3 point) =>
        linePoint + lineVec * Vector3.Dot(point - linePoint, lineVec);

    /// <summary>0 on the segment, 1 before its first point, 2 beyond its second.</summary>
    public static int PointOnWhichSideOfLineSegment(Vector3 linePoint1, Vector3 linePoint2, Vector3 point)
    {
        Vector3 segment = linePoint2 - linePoint1;
        Vector3 toPoint = point - linePoint1;
        if (Vector3.Dot(toPoint, segment) > 0f)
            return toPoint.Length() <= segment.Length() ? 0 : 2;
        return 1;
    }
}
