using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.Utils;

namespace Korv.UserInterface;

/// <summary>
/// The selector of the point pop-ups: each request goes to the pop-up of the tapped object's class;
/// every other operation goes to the pop-up that took the last accepted <see cref="Show"/>.
/// </summary>
public sealed class WorldMapPopUpDecorator : IWorldMapPopUp
{
    public static readonly Type OLD = typeof(WorldMapPopUp);

    /// <summary>Which pop-up class opens for which class of map object, tested in this order (subclasses included).</summary>
    public static readonly IReadOnlyList<(Type Point, Type PopUp)> Routes =
    [
        (typeof(WorldMapPoint), OLD),
        (typeof(WorldMapZone), typeof(ExploreZonePopUp)),
        (typeof(CastlePointView), typeof(CastlePointPopUp)),
        (typeof(CastleBonusPointView), typeof(CastleBonusPointPopUp)),
        (typeof(ZoneGMEventPointView), typeof(ZoneGMEventPointPopUp)),
    ];

    private readonly Dictionary<Type, IWorldMapPopUp> _pointPopUps = [];
    private IWorldMapPopUp _current;

    public WorldMapPopUpDecorator(params IWorldMapPopUp[] popups)
    {
        ArgumentNullException.ThrowIfNull(popups);
        foreach (IWorldMapPopUp popUp in popups)
        {
            _pointPopUps[popUp.GetType()] = popUp;
            popUp.Hide();
        }
        _current = _pointPopUps.GetValueOrDefault(OLD) ?? popups.FirstOrDefault()
            ?? throw new ArgumentException("The point pop-ups need at least one pop-up", nameof(popups));
    }

    /// <summary>The pop-up that took the last accepted <see cref="Show"/>.</summary>
    public IWorldMapPopUp Current => _current;

    public void Show(object point)
    {
        if (point is null) return;
        foreach (var (pointType, popUpType) in Routes)
        {
            if (!pointType.IsInstanceOfType(point)) continue;
            if (!_pointPopUps.TryGetValue(popUpType, out IWorldMapPopUp? popUp)) return;
            _current = popUp;
            popUp.Show(point);
            return;
        }
    }

    public void Hide() => _current.Hide();

    public void HideForPoint(object point) => _current.HideForPoint(point);

    public IEnumerator CheckOpened()
    {
        IEnumerator inner = _current.CheckOpened();
        while (inner.MoveNext()) yield return inner.Current;
    }

    public void Disable() => _current.Disable();

    public bool Enabled => _current.Enabled;

    public T GetPopUp<T>() where T : class, IWorldMapPopUp =>
        _pointPopUps.GetValueOrDefault(typeof(T)) as T
        ?? throw new NotSupportedException(string.Format(CultureInfo.InvariantCulture,
            "Probably wrong usage of PointPopUps: requested type of PointPopUp {0} is not registered in popup list", typeof(T)));
}

/// <summary>
/// The base of the point pop-ups: a panel with an arrow that opens beside a map point, placed so
/// that it stays on the screen, and that closes when anything else is tapped.
/// </summary>
public abstract class BasePointPopUp : UIControllerSubordinate<MapUiController>, IDismissOnMissClick
{
    public const float BODY_OFFSET = 65f;
    public const float OpenTime = 0.1f;
    public const float InputLockTime = 0.5f;

    public SceneObject? _body;
    public SceneObject? _pointer;
    public UITable? _elementsTable;
    public UISprite? _background;
    public float _bottomOffset;

    private Transform? _pointerPivot;
    private int _rotZ;
    private bool _popUpShown;
    private readonly List<UITable> _needsForceRepositionTables = [];
    private readonly List<UIGrid> _needsForceRepositionGrids = [];
    private bool _created;
    private bool _holdsInputLock;

    /// <summary>Run by <see cref="ShowAt"/> before the pop-up opens.</summary>
    public Action? BeforeShown;

    public int PivotRotationZ => _rotZ;

    public bool Shown => _popUpShown;

    public virtual SceneObject GObject => SceneObject;

    /// <summary>The anchor the pop-up is shown at; null while closed.</summary>
    public Transform? PointerPivot => _pointerPivot;

    protected override void Awake() => OnCreated();

    /// <summary>Collects the nested tables and grids, deepest first, and closes the pop-up.</summary>
    protected virtual void OnCreated()
    {
        if (_created) return;
        _created = true;
        _needsForceRepositionTables.Clear();
        _needsForceRepositionGrids.Clear();
        if (_elementsTable is { } table)
        {
            var tables = new List<(int Depth, UITable Item)>();
            var grids = new List<(int Depth, UIGrid Item)>();
            Collect(table.Transform, 0, tables, grids);
            _needsForceRepositionTables.AddRange(tables.OrderByDescending(t => t.Depth).Select(t => t.Item));
            _needsForceRepositionGrids.AddRange(grids.OrderByDescending(g => g.Depth).Select(g => g.Item));
        }
        Hide();
    }

    private static void Collect(Transform parent, int depth, List<(int, UITable)> tables, List<(int, UIGrid)> grids)
    {
        foreach (Transform child in parent.GetAllChildren())
        {
            if (child.SceneObject.GetComponent<UITable>() is { } t) tables.Add((depth, t));
            if (child.SceneObject.GetComponent<UIGrid>() is { } g) grids.Add((depth, g));
            Collect(child, depth + 1, tables, grids);
        }
    }

    public virtual void MissClick() => Hide();

    public virtual void ForceReset() { }

    public virtual IEnumerator CheckOpened()
    {
        while (!_popUpShown) yield return false;
    }

    /// <summary>Opens the pop-up at the anchor.</summary>
    public virtual void ShowAt(Transform at)
    {
        ArgumentNullException.ThrowIfNull(at);
        if (!_created) OnCreated();
        _pointerPivot = at;
        BeforeShown?.Invoke();
        StopAllRoutines();
        _popUpShown = false;
        StartRoutine(StartShowing());
    }

    public virtual void Hide()
    {
        _popUpShown = false;
        _body?.SetActive(false);
        _pointer?.SetActive(false);
        _pointerPivot = null;
        if (Ui.MissClickController is { } missClick && ReferenceEquals(missClick.ControlledObject, this)) missClick.ControlledObject = null;
    }

    public void SetPointerPivot(Transform? tr) => _pointerPivot = tr;

    public IEnumerator DelayedHide()
    {
        yield return WaitForEndOfFrame.Instance;
        Hide();
    }

    private IEnumerator StartShowing()
    {
        Ui.LockInput();
        _holdsInputLock = true;
        yield return WaitForEndOfFrame.Instance;
        if (Ui.MissClickController is { } missClick) missClick.ControlledObject = this;
        _body?.SetActive(true);
        _pointer?.SetActive(true);
        AlignAndRecalculate();
        StartTweens();
        yield return new WaitForSeconds(InputLockTime);
        ReleaseInputLock();
    }

    private void ReleaseInputLock()
    {
        if (!_holdsInputLock) return;
        _holdsInputLock = false;
        Ui.UnLockInput();
    }

    // An opening cut short by the object going inactive gives the input back.
    protected override void OnDisable() => ReleaseInputLock();

    private void StartTweens()
    {
        var scale = TweenScale.Begin(SceneObject, OpenTime, Vector3.One);
        scale.From = Vector3.Zero;
        scale.Method = EaseMethod.Linear;
        scale.ResetToBeginning();
        scale.PlayForward();
        scale.SetOnFinished(TweenFinished);
    }

    private void TweenFinished() => StartRoutine(SetShown());

    private IEnumerator SetShown()
    {
        IEnumerator layout = GlobalReposition();
        while (layout.MoveNext()) yield return layout.Current;
        _popUpShown = true;
    }

    private void AlignAndRecalculate()
    {
        ResetTransforms();
        if (_pointerPivot is { } pivot && SceneObject.Transform.Parent is { } parent)
        {
            Vector3 world = PivotPositionInUi(pivot);
            Vector3 local = parent.InverseTransformPoint(world);
            SceneObject.Transform.LocalPosition = new Vector3(MathF.Round(local.X, MidpointRounding.ToEven), MathF.Round(local.Y, MidpointRounding.ToEven), 0);
        }
        StartRoutine(GlobalReposition());
    }

    // The anchor's position as the camera that renders it shows it, in the pop-up's own UI camera space.
    private Vector3 PivotPositionInUi(Transform pivot) => PositionInUi(pivot, SceneObject);

    /// <summary>Where the anchor appears, as a world position of the camera that draws <paramref name="own"/>.</summary>
    public static Vector3 PositionInUi(Transform pivot, SceneObject own)
    {
        ArgumentNullException.ThrowIfNull(pivot);
        ArgumentNullException.ThrowIfNull(own);
        Camera? pivotCamera = UICamera.FindCameraForLayer(pivot.SceneObject.Layer)?.Camera;
        Camera? ownCamera = UICamera.FindCameraForLayer(own.Layer)?.Camera;
        if (pivotCamera is null || ownCamera is null || ReferenceEquals(pivotCamera, ownCamera)) return pivot.Position;
        Vector3 screen = pivotCamera.WorldToScreenPoint(pivot.Position);
        Vector3 world = ownCamera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
        return new Vector3(world.X, world.Y, own.Transform.Position.Z);
    }

    // Whether the panel stands beside its point only for want of room above it (its next placing starts from above again).
    private bool _besideForRoom;

    private void ResetTransforms()
    {
        _besideForRoom = false;
        if (_body is { } body) body.Transform.LocalPosition = new Vector3(0, BODY_OFFSET, 0);
        if (_pointer is { } pointer)
        {
            pointer.Transform.LocalPosition = Vector3.Zero;
            pointer.Transform.LocalRotation = Quaternion.Identity;
        }
        _rotZ = 0;
    }

    private IEnumerator GlobalReposition()
    {
        int n = Math.Max(_needsForceRepositionGrids.Count, _needsForceRepositionTables.Count);
        for (int i = 0; i < n; i++)
        {
            if (i < _needsForceRepositionGrids.Count && SceneObject.Exists(_needsForceRepositionGrids[i])) _needsForceRepositionGrids[i].RepositionNow = true;
            if (i < _needsForceRepositionTables.Count && SceneObject.Exists(_needsForceRepositionTables[i])) _needsForceRepositionTables[i].RepositionNow = true;
        }
        if (_elementsTable is { } table) table.RepositionNow = true;
        OnElementsTableReposition();
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>Places the body beside the anchor so that the pop-up stays on the screen.</summary>
    protected void OnElementsTableReposition()
    {
        if (_elementsTable is null || _background is null || _body is null || SceneObject.Transform.Parent is not { } parent) return;
        // A panel put beside its point for want of room above it is placed afresh each time, from above its point.
        if (_besideForRoom)
        {
            _besideForRoom = false;
            _rotZ = 0;
            TurnPointer(0);
            _body.Transform.LocalPosition = new Vector3(0, BODY_OFFSET, 0);
        }
        // The panel is measured as it will be drawn: the nested grids and tables, deepest first, and
        // then the elements table are laid out now rather than at their next update.
        LayOutNow();
        _background.Height = 10;
        Bounds table = UITools.CalculateRelativeWidgetBounds(_elementsTable.Transform, _elementsTable.Transform);
        Bounds own = UITools.CalculateRelativeWidgetBounds(parent, SceneObject.Transform);
        float adjustment = Ui.Root?.GetComponent<UIRoot>()?.PixelSizeAdjustment ?? 1f;
        Vector2 half = new Vector2(Screen.Width, Screen.Height) * adjustment * 0.5f;
        Vector2 off = UIDraggableCameraWorldMap.ConstrainRect(new Vector2(own.Min.X, own.Min.Y), new Vector2(own.Max.X, own.Max.Y), -half, half);
        Vector3 p = SceneObject.Transform.LocalPosition;
        if (MathF.Abs(p.X) > half.X)
        {
            float edge = p.X > half.X ? half.X : -half.X;
            off.X -= Round(edge - p.X);
        }
        bool below = false;
        bool noRoom = false;
        if (off.Y < 0)
        {
            if (own.Size.Y - p.Y > half.Y)
            {
                noRoom = true;
            }
            else
            {
                _rotZ = 180;
                TurnPointer(180);
                off = new Vector2(Round(off.X), Round(-135 - table.Size.Y));
                below = true;
            }
        }
        if (MathF.Abs(off.X) > 50 || noRoom)
        {
            int c = (MathF.Abs(off.X) <= 50 && p.X < 0) || (MathF.Abs(off.X) > 50 && off.X > 0) ? -1 : 1;
            _rotZ = 90 * c;
            TurnPointer(90 * c);
            off = new Vector2(Round((own.Extents.X + 55) * -c), below || noRoom ? Round(off.Y) : 0) - new Vector2(0, below ? -155 : 155);
        }
        Vector3 bodyPos = _body.Transform.LocalPosition + new Vector3(Round(off.X), Round(off.Y), 0);
        float scale = 1f;
        // The panel reaches a margin above its table's top row (the header), so the header's glyphs stand inside it.
        _background.Height = (int)table.Size.Y + PanelTopMargin;
        int backgroundHeight = _background.Height;
        float halfWidth = _background.Width / 2f;
        switch (_rotZ)
        {
            case 0:
                bodyPos.Y = BODY_OFFSET;
                {
                    // Above its point the panel's top stays under the HUD's top bar and corners: when it would reach
                    // over them it stands below its point where that fits over the bottom controls, else it is shown
                    // smaller above its point, or beside it where that shows it larger (towards the screen's middle first).
                    float left = p.X + bodyPos.X - halfWidth, right = p.X + bodyPos.X + halfWidth;
                    float topAbove = TopLimit(parent, half, left, right);
                    if (p.Y + BODY_OFFSET + backgroundHeight > topAbove)
                    {
                        float belowY = -backgroundHeight - _bottomOffset - BODY_OFFSET;
                        if (p.Y + belowY >= BottomLimit(parent, half, left, right))
                        {
                            _rotZ = 180;
                            TurnPointer(180);
                            bodyPos.Y = belowY;
                        }
                        else if (topAbove - p.Y > BODY_OFFSET)
                        {
                            scale = (topAbove - p.Y) / (BODY_OFFSET + backgroundHeight);
                            var beside = Beside(p.X > 0 ? 90 : -90, BODY_OFFSET - 155);
                            if (beside.Inside && beside.Scale > scale)
                            {
                                (bodyPos, scale, _rotZ, _) = beside;
                                TurnPointer(_rotZ);
                                _besideForRoom = true;
                            }
                        }
                    }
                }
                break;
            case 180:
                bodyPos.Y = -backgroundHeight - _bottomOffset - BODY_OFFSET;
                break;
            default:
                {
                    (bodyPos, scale, _rotZ, _) = Beside(_rotZ, bodyPos.Y);
                    TurnPointer(_rotZ);
                }
                break;
        }

        // Beside its point (the arrow turned to rotation, the panel starting startY from the point) the panel slides down until its
        // top clears the map HUD's top bar and the HUD's top corners above it (the player's badge, the settings and event column);
        // it stands on the other side, within the screen, when it cannot clear them on its own side and can on the other, or when it
        // would be shown smaller on its side and the other leaves it more room between the HUD's parts: a pop-up is drawn at its own
        // size wherever the screen has the room. Nor may it reach down over the HUD's bottom controls: it slides up as far as the top
        // allows, and a panel taller than the room between them is shown smaller, about its point, to fit.
        (Vector3 Body, float Scale, int Rotation, bool Inside) Beside(int rotation, float startY)
        {
            (float X, float Y, float Left) Place(int side)
            {
                float x = -side * (halfWidth + BODY_OFFSET), centre = p.X + x;
                float over = p.Y + startY + backgroundHeight - TopLimit(parent, half, centre - halfWidth, centre + halfWidth);
                float room = MathF.Max(0, p.Y + startY + half.Y);
                return (x, startY - (over > 0 ? MathF.Min(over, room) : 0), over - room);
            }
            // The room between the HUD's top and bottom parts over the columns the panel takes beside its point.
            float RoomAt(float x) => TopLimit(parent, half, p.X + x - halfWidth, p.X + x + halfWidth) - BottomLimit(parent, half, p.X + x - halfWidth, p.X + x + halfWidth);
            int side = Math.Sign(rotation);
            var place = Place(side);
            bool shrinks = backgroundHeight > RoomAt(place.X);
            if (place.Left > 0 || shrinks)
            {
                var other = Place(-side);
                float otherCentre = p.X + other.X;
                bool better = place.Left > 0 && other.Left <= 0 || shrinks && RoomAt(other.X) > RoomAt(place.X);
                if (better && otherCentre - halfWidth >= -half.X && otherCentre + halfWidth <= half.X)
                {
                    place = other;
                    rotation = -rotation;
                }
            }
            var at = new Vector3(place.X, place.Y, bodyPos.Z);
            float centreX = p.X + place.X, fits = 1f;
            float top = TopLimit(parent, half, centreX - halfWidth, centreX + halfWidth);
            float bottom = BottomLimit(parent, half, centreX - halfWidth, centreX + halfWidth);
            float room = top - bottom;
            if (room > 0 && backgroundHeight > room)
            {
                fits = room / backgroundHeight;
                // Drawn smaller, the panel stands nearer its point: where its narrower columns clear a corner that held it down (the
                // feedback button), it takes the room they leave, so long as it still clears that corner at the size it then takes.
                (float Left, float Right) Columns(float s) => (p.X + (place.X - halfWidth) * s, p.X + (place.X + halfWidth) * s);
                var (l1, r1) = Columns(fits);
                float top1 = TopLimit(parent, half, l1, r1), bottom1 = BottomLimit(parent, half, l1, r1);
                if (top1 - bottom1 > room)
                {
                    float more = MathF.Min(1f, (top1 - bottom1) / backgroundHeight);
                    var (l2, r2) = Columns(more);
                    if (TopLimit(parent, half, l2, r2) >= top1 && BottomLimit(parent, half, l2, r2) <= bottom1) (fits, bottom) = (more, bottom1);
                }
                at.Y = (bottom - p.Y) / fits;
            }
            else if (p.Y + at.Y < bottom) at.Y = MathF.Min(bottom - p.Y, top - p.Y - backgroundHeight);
            return (at, fits, rotation, centreX - halfWidth >= -half.X && centreX + halfWidth <= half.X);
        }
        SceneObject.Transform.LocalScale = new Vector3(scale, scale, 1f);
        _body.Transform.LocalPosition = bodyPos;
        PlacePointer(bodyPos, backgroundHeight);
    }

    // The pointer stands at the panel's edge that faces the point, a tip from the panel towards it,
    // never over the point itself; beside the point it stays within the panel's height.
    private void PlacePointer(Vector3 bodyPos, float height)
    {
        if (_pointer is not { } pointer || _background is null) return;
        float reach = PointerSize / 2f;
        Vector3 at = _rotZ switch
        {
            0 => new Vector3(0, BODY_OFFSET, 0),
            180 => new Vector3(0, -BODY_OFFSET - _bottomOffset, 0),
            _ => new Vector3(-Math.Sign(_rotZ) * BODY_OFFSET, Math.Clamp(0f, bodyPos.Y + reach, MathF.Max(bodyPos.Y + reach, bodyPos.Y + height - reach)), 0),
        };
        pointer.Transform.LocalPosition = at;
        pointer.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (_rotZ + 45f) * MathF.PI / 180f);
    }

    /// <summary>The room the panel keeps above its top row.</summary>
    public const int PanelTopMargin = 20;

    /// <summary>The side of the pointer's square, turned to a diamond whose tip points at the point.</summary>
    public const int PointerSize = 46;

    // The highest the panel's top may reach in its parent's space over the columns from left to right:
    // under the HUD's top bar, and under what the HUD's top corners show over those columns (the feedback
    // button beside the menu button among them).
    private float TopLimit(Transform parent, Vector2 half, float left, float right)
    {
        // A margin under the top bar as under its corners: the panel's top never touches the bar.
        float limit = half.Y - WorldMapLayout.HudBarHeight - CornerMargin;
        if (Controller is not { } hud) return limit;
        Transform? feedback = Ui.Get<CommonUiController>()?.FeedbackButton is { ButtonShown: true, _button: { } button } ? button.Transform : null;
        foreach (Transform? corner in new[] { hud._anchorTopLeft, hud._anchorTopRight, feedback })
        {
            if (corner is null || !corner.SceneObject.ActiveInHierarchy) continue;
            Bounds shown = UITools.CalculateRelativeWidgetBounds(parent, corner);
            if (shown.Size.X <= 0 || shown.Max.X <= left || shown.Min.X >= right) continue;
            limit = MathF.Min(limit, shown.Min.Y - CornerMargin);
        }
        return limit;
    }

    private const float CornerMargin = 8f;

    // The lowest the panel's bottom may reach in its parent's space over the columns from left to right: above
    // the HUD's bottom controls and its bottom corners shown under those columns, else the screen's bottom edge.
    private float BottomLimit(Transform parent, Vector2 half, float left, float right)
    {
        float limit = -half.Y;
        if (Controller is not { } hud) return limit;
        foreach (Transform? part in new[] { hud._bottomControlls, hud._bottomLeftControls, hud._bottomRightControls })
        {
            if (part is null || !part.SceneObject.ActiveInHierarchy) continue;
            Bounds shown = UITools.CalculateRelativeWidgetBounds(parent, part);
            if (shown.Size.X <= 0 || shown.Max.X <= left || shown.Min.X >= right) continue;
            limit = MathF.Max(limit, shown.Max.Y + CornerMargin);
        }
        return limit;
    }

    private void LayOutNow()
    {
        int n = Math.Max(_needsForceRepositionGrids.Count, _needsForceRepositionTables.Count);
        for (int i = 0; i < n; i++)
        {
            if (i < _needsForceRepositionGrids.Count && SceneObject.Exists(_needsForceRepositionGrids[i])) _needsForceRepositionGrids[i].Reposition();
            if (i < _needsForceRepositionTables.Count && SceneObject.Exists(_needsForceRepositionTables[i])) _needsForceRepositionTables[i].Reposition();
        }
        _elementsTable?.Reposition();
    }

    private void TurnPointer(float z)
    {
        if (_pointer is { } pointer) pointer.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathF.PI / 180f);
    }

    private static float Round(float v) => MathF.Round(v, MidpointRounding.ToEven);
}
