using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The root controller of the world map. It builds the map from its template (areas, zones and
/// points made from the world-map data file, and the map camera with its zoom and drag), indexes
/// them by name and is the one place through which the rest of the game reaches a map object: the
/// profile's notifications set point and zone states here, and the map HUD switches areas here.
/// </summary>
public sealed partial class WorldmapUIController : UIController
{
    public const string MapTemplate = "WorldMap/Map";
    public const string AreaNotFoundWarning = "MapArea with name '{0}' is not found in MapAreaCache";
    public const float TintFadeTime = 0.5f;

    private readonly Dictionary<string, WorldMapArea> _mapAreasCache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, WorldMapPoint> _mapPointsCache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, WorldMapZone> _mapZonesCache = new(StringComparer.Ordinal);
    private Camera? _mapCamera;
    private bool _cameraIsMoving;
    private RoutineHandle? _focusRoutine;
    private bool _backPressedOnMap;

    static WorldmapUIController() => World.RegisterStaticReset(() => AreaSwiched = null);

    /// <summary>Raised after every area switch with the new area's name (while <see cref="CurrentArea"/> still names the old one).</summary>
    public static event Action<ConstantData.NamedWorldMapArea>? AreaSwiched;

    /// <summary>The map camera's pinch zoom: its orthographic size is the map's zoom.</summary>
    public PinchZoom? WorldMapZoom { get; set; }

    /// <summary>The map camera's drag; its bounds root is the shown area's map collider.</summary>
    public UIDraggableCameraWorldMap? DragableCamera { get; set; }

    public WorldMapArea? CurrentArea { get; set; }

    /// <summary>The arrows that point the player at map objects.</summary>
    public HighlightArrow? HighlightArrow { get; private set; }

    /// <summary>The flight of collected resources to their counters.</summary>
    public TakeMinedEffect? TakeMinedEffect { get; private set; }

    public WorldMapArea? PrevArea { get; set; }

    public string CurrentAreaName => CurrentArea?.AreaName ?? "";

    /// <summary>The map camera (the camera on the drag component's object).</summary>
    public Camera? MapCamera => _mapCamera ??= DragableCamera?.SceneObject.GetComponent<Camera>();

    /// <summary>Whether a camera focus move runs.</summary>
    public bool CameraIsMoving => _cameraIsMoving;

    /// <summary>The pinch zoom of the UI's world map, or none.</summary>
    public static PinchZoom? CurrentZoom => Ui.Get<WorldmapUIController>()?.WorldMapZoom;

    public IReadOnlyDictionary<string, WorldMapArea> Areas => _mapAreasCache;

    public IReadOnlyDictionary<string, WorldMapZone> Zones => _mapZonesCache;

    public IReadOnlyDictionary<string, WorldMapPoint> Points => _mapPointsCache;

    /// <summary>The world-map data the map was drawn from.</summary>
    public Korv.WorldMapData? Data { get; private set; }

    public override void Reset() { }

    /// <summary>Builds the map and its indexes; the main area is shown, with the camera at its view and its zoom range.</summary>
    public override void CreateSubordinates()
    {
        var map = CreateSubordinate(MapTemplate);
        Data = WorldMapLayout.LastBuilt;
        DragableCamera = map.GetComponentInChildren<UIDraggableCameraWorldMap>(true);
        if (DragableCamera != null)
        {
            DragableCamera.FloatingZone = Vector2.Zero;
            DragableCamera.FreeRows = FreeRows;
            DragableCamera.Targets = ShownPointRows;
            DragableCamera.NextTargets = NextPointRows;
            DragableCamera.HudBoxes = HudBoxes;
            DragableCamera.TapTargets = TapTargets;
        }
        WorldMapZoom = map.GetComponentInChildren<PinchZoom>(true);
        HighlightArrow.RegisterTemplate();
        HighlightArrow = CreateSubordinate<WorldmapUIController, HighlightArrow>(HighlightArrow.Template);
        TakeMinedEffect.RegisterTemplate();
        TakeMinedEffect = CreateSubordinate<WorldmapUIController, TakeMinedEffect>(TakeMinedEffect.Template);
        MapShip = map.GetComponentInChildren<MapShipController>(true);
        if (MapShip != null) MapShip.MapCamera = MapCamera;
        foreach (var area in map.GetComponentsInChildren<WorldMapArea>(true))
        {
            _mapAreasCache[area.AreaName] = area;
            foreach (var zone in area.SceneObject.GetComponentsInChildren<WorldMapZone>(true))
            {
                zone.ParentArea = area;
                _mapZonesCache[zone.ZoneName] = zone;
                foreach (var point in zone.SceneObject.GetComponentsInChildren<WorldMapPoint>(true))
                {
                    point.ParentZone = zone;
                    _mapPointsCache[point.Info.Name ?? point.ComplexName.ToString()] = point;
                }
            }
            if (area.AreaName == ConstantData.WorldMapAreas.MainArea.Name) CurrentArea = area;
        }
        foreach (var area in _mapAreasCache.Values)
            if (!ReferenceEquals(area, CurrentArea)) area.Hide();
        if (CurrentArea != null) ShowArea(CurrentArea);
    }

    /// <summary>Makes the area's map collider the camera's bounds and zoom target, and restores the area's camera view.</summary>
    private void ShowArea(WorldMapArea area)
    {
        if (DragableCamera != null && area.ZoomCollider != null) DragableCamera.rootForBounds = area.ZoomCollider.Transform;
        if (WorldMapZoom != null)
        {
            WorldMapZoom.TargetCollider = area.ZoomCollider;
            area.Reveal();
            area.RestoreCameraView(WorldMapZoom);
        }
        else area.Reveal();
    }

    public WorldMapPoint GetWMPoint(string pointName) =>
        _mapPointsCache.TryGetValue(pointName, out var point) ? point : throw new KeyNotFoundException("Invalid zone name: " + pointName);

    public WorldMapZone GetZone(string zoneName) =>
        _mapZonesCache.TryGetValue(zoneName, out var zone) ? zone : throw new KeyNotFoundException("Invalid zone name: " + zoneName);

    /// <summary>Puts the map's arrow on the point; a name the map lacks raises as <see cref="GetWMPoint"/> does.</summary>
    public void FocusPoint(string pointName) => HighlightArrow?.Focus(GetWMPoint(pointName).SceneObject);

    public void UnFocusPoint(string pointName) => HighlightArrow?.Unfocus(GetWMPoint(pointName).SceneObject);

    /// <summary>Puts the map's arrow on the zone's pivot (the zone itself without one).</summary>
    public void FocusZone(string zoneName)
    {
        WorldMapZone zone = GetZone(zoneName);
        HighlightArrow?.Focus(zone.Pivot ?? zone.SceneObject);
    }

    public void UnFocusZone(string zoneName)
    {
        WorldMapZone zone = GetZone(zoneName);
        HighlightArrow?.Unfocus(zone.Pivot ?? zone.SceneObject);
    }

    public const string UnknownPointWarning = "Point '{0}' is not on the world map; its state is not shown";
    public const string UnknownZoneWarning = "Zone '{0}' is not on the world map; its state is not shown";

    /// <summary>Shows a point's state; a name the map lacks (a server message may name any) is logged and ignored.</summary>
    public void UpdatePointState(string pointName, MapPointState state, bool notifyUI)
    {
        if (pointName is not null && _mapPointsCache.TryGetValue(pointName, out var point)) point.SetState(state);
        else
        {
            Log.Warning(LogChannels.UI, UnknownPointWarning, pointName);
            return;
        }
        if (!notifyUI) return;
        if (state.CachedInfo?.Type == MapPointType.LeagueMine) UpdateLeaguesNotification();
        else if (state.CachedInfo?.Type == MapPointType.Mine) UpdatePvpNotification();
    }

    /// <summary>Shows a zone's state; a name the map lacks is logged and ignored.</summary>
    public void UpdateZoneState(string zoneName, MapZoneState state)
    {
        if (zoneName is not null && _mapZonesCache.TryGetValue(zoneName, out var zone)) zone.SetState(state);
        else Log.Warning(LogChannels.UI, UnknownZoneWarning, zoneName);
    }

    /// <summary>Draws every zone again (after a level change: the price anchors depend on the level).</summary>
    public void UpdateAllZones()
    {
        foreach (var zone in _mapZonesCache.Values) zone.UpdateState();
    }

    public void UpdateBonusPointViews()
    {
        foreach (var (name, point) in _mapPointsCache)
            if (name.EndsWith("Bonus", StringComparison.Ordinal)) point.UpdateViewState();
    }

    /// <summary>Back from a battle: the shown area is brought up to date.</summary>
    public void OnReturnedToMap() => CheckActiveZoneEvent(false);

    public void UpdateCurrentArea() => CheckActiveZoneEvent(false);


    public bool ConstrainCameraToBounds(bool immediate) => DragableCamera?.ConstrainToBounds(immediate) ?? false;

    /// <summary>Shows another area at once: the old one remembers its view, the new one restores its own.</summary>
    public void SwitchArea(WorldMapArea area, Action? onFinished)
    {
        ArgumentNullException.ThrowIfNull(area);
        PrevArea = CurrentArea;
        if (CurrentArea != null)
        {
            if (WorldMapZoom != null) CurrentArea.StoreCameraView(WorldMapZoom);
            CurrentArea.Activate(false);
        }
        ShowArea(area);
        onFinished?.Invoke();
        AreaSwiched?.Invoke(new ConstantData.NamedWorldMapArea(area.AreaName));
        CurrentArea = area;
    }

    /// <summary>Switches the area behind the common tint: fade in, switch, fade out.</summary>
    public void SwitchAreaWithTint(WorldMapArea area, Action? onFinished)
    {
        ArgumentNullException.ThrowIfNull(area);
        if (Ui.Get<CommonTint>() is not { } tint)
        {
            SwitchArea(area, onFinished);
            return;
        }
        bool switched = false;
        tint.Show(1f, TintFadeTime, () =>
        {
            if (switched) return;
            switched = true;
            SwitchArea(area, onFinished);
            tint.Hide(TintFadeTime);
        });
    }

    public void SwitchArea(ConstantData.NamedWorldMapArea namedArea, Action? onFinished)
    {
        if (_mapAreasCache.TryGetValue(namedArea.Name, out var area)) SwitchAreaWithTint(area, onFinished);
        else Log.Warning(LogChannels.UI, AreaNotFoundWarning, namedArea.Name);
    }

    public void SwitchAreaBack(Action? onFinished)
    {
        if (PrevArea != null) SwitchAreaWithTint(PrevArea, onFinished);
    }

    public void SwitchToWorldMapAreaBack() => SwitchArea(ConstantData.WorldMapAreas.MainArea, null);

    /// <summary>
    /// Moves the camera to the target (a world position, kept so that the view stays on the map)
    /// over the time with ease in and out; the map takes no touch meanwhile. With <paramref name="hold"/>, the view stays where the
    /// move ends (<see cref="UIDraggableCameraWorldMap.HoldView"/>).
    /// </summary>
    public void FocusCamera(Vector3 pointPosition, float transitionTime, bool hold = false)
    {
        if (DragableCamera == null || MapCamera is not { } camera) return;
        var bounds = DragableCamera.Bounds;
        var extents = camera.Extents();
        var target = new Vector2(
            ConstrainAxis(pointPosition.X, extents.X, bounds.Min.X, bounds.Max.X),
            ConstrainAxis(pointPosition.Y, extents.Y, bounds.Min.Y, bounds.Max.Y));
        var collider = DragableCamera.rootForBounds?.SceneObject.GetComponent<Collider2D>();
        if (collider != null) collider.Enabled = false;
        // A spring or a glide still under way would pull the view back from where this move takes it.
        DragableCamera.StopMotion();
        _cameraIsMoving = true;
        StopRoutine(_focusRoutine);
        _focusRoutine = StartRoutine(MoveCamera(DragableCamera.Transform, new Vector3(target, 0), transitionTime, collider, hold));
    }

    /// <summary>A view centre on one axis kept so that the view stays inside the bounds, or holds them all when it is larger.</summary>
    public static float ConstrainAxis(float target, float extent, float min, float max)
    {
        if (max - min >= extent * 2) return Math.Clamp(target, min + extent, max - extent);
        if (target - extent > min) return min + extent;
        if (target + extent < max) return max - extent;
        return target;
    }

    private IEnumerator MoveCamera(Transform camera, Vector3 to, float duration, Collider2D? collider, bool hold)
    {
        var from = camera.Position;
        float t = 0f;
        while (t < duration)
        {
            t += Time.DeltaTime;
            float k = Math.Clamp(t / Math.Max(duration, 1e-4f), 0f, 1f);
            float eased = k * k * (3f - 2f * k);
            camera.Position = Vector3.Lerp(from, to, eased);
            yield return null;
        }
        camera.Position = to;
        if (hold) DragableCamera?.HoldView();
        if (collider != null) collider.Enabled = true;
        _cameraIsMoving = false;
    }

    protected override void OnDisable()
    {
        // A move cut short by the battle leaves the map ready for touches when it returns.
        if (!_cameraIsMoving) return;
        _cameraIsMoving = false;
        if (DragableCamera?.rootForBounds?.SceneObject.GetComponent<Collider2D>() is { } collider) collider.Enabled = true;
    }

    /// <summary>
    /// The back key opens the menu (the options window the HUD's menu button opens) when it is pressed and released
    /// on the map itself. A release whose press met a dialog or a window (the one the release closes) opens nothing.
    /// </summary>
    private bool _trailsChanged = true;

    /// <summary>A story point or a zone changed: the trails are drawn again in the next frame.</summary>
    public void MarkTrailsChanged() => _trailsChanged = true;

    /// <summary>
    /// Draws every zone's story trail from its points' states and puts the next-point pointer on the map's next
    /// story point: the first one open, zones in the map's order and the points of each in theirs, of the open zones.
    /// </summary>
    public void RefreshTrails()
    {
        _trailsChanged = false;
        bool placed = false;
        foreach (WorldMapZone zone in _mapZonesCache.Values)
        {
            if (zone.Trail is not { } trail) continue;
            int open = trail.Refresh();
            bool here = !placed && open >= 0 && zone.State == MapZoneState.Unlocked;
            trail.ShowNext(here ? open : -1);
            placed |= here;
        }
    }

    /// <summary>The zone whose trail shows the next-point pointer, and the point under it; null when none shows.</summary>
    public (WorldMapZone Zone, string Point)? NextStoryPoint =>
        _mapZonesCache.Values.Select(z => (Zone: z, Trail: z.Trail)).FirstOrDefault(z => z.Trail is { NextStop: >= 0 }) is { Trail: { } t } found
            ? (found.Zone, t.Stops[t.NextStop].PointName)
            : null;

    protected override void Update()
    {
        if (_trailsChanged) RefreshTrails();
        // The back key while the map is dragged ends the drag and opens nothing.
        if (Input.GetKeyDown(KeyCode.Escape)) _backPressedOnMap = DragableCamera?.CancelDrag() != true && !BaseScenario.Locked && CheckMapReachability();
        if (!Input.GetKeyUp(KeyCode.Escape)) return;
        bool offer = _backPressedOnMap && !BaseScenario.Locked && CheckMapReachability();
        _backPressedOnMap = false;
        if (offer) ProfileAndOptionsWindow.OpenFromMap();
    }

    // The screen rows between the HUD's bars; the whole screen while the HUD is away.
    private static (float Bottom, float Top) FreeRows() =>
        Ui.Get<MapUiController>() is { } hud && hud.SceneObject.ActiveInHierarchy ? hud.BarRows() : (0f, Screen.Height);

    // The boxes of the HUD's shown widgets; none while the HUD is away.
    private static IReadOnlyList<Rect> HudBoxes() =>
        Ui.Get<MapUiController>() is { } hud && hud.SceneObject.ActiveInHierarchy ? hud.WidgetBoxes() : [];

    // What a player may need to tap on the area on show (world units): the next story point with its pointer, and the
    // tap area of each shown point and each won or locked story mark, those of the zone nearest the view's centre first;
    // last the zones' name plates.
    private IEnumerable<UIDraggableCameraWorldMap.TapTarget> TapTargets()
    {
        if (CurrentArea == null) yield break;
        var zones = CurrentArea.SceneObject.GetComponentsInChildren<WorldMapZone>(false);
        WorldMapZone? focused = null;
        if (MapCamera is { } camera)
        {
            var at = camera.Transform.Position;
            focused = zones.MinBy(z => Vector2.DistanceSquared(new Vector2(z.Transform.Position.X, z.Transform.Position.Y), new Vector2(at.X, at.Y)));
        }
        static Rect Square(Transform t, float size)
        {
            Vector3 a = t.TransformPoint(new Vector3(-size / 2f, -size / 2f, 0)), b = t.TransformPoint(new Vector3(size / 2f, size / 2f, 0));
            return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
        foreach (WorldMapZone zone in zones)
        {
            var rank = ReferenceEquals(zone, focused) ? UIDraggableCameraWorldMap.TapRank.Focused : UIDraggableCameraWorldMap.TapRank.Other;
            foreach (var point in zone.SceneObject.GetComponentsInChildren<WorldMapPoint>(false))
                if (point.IsShown && point._viewObject is { ActiveInHierarchy: true }) yield return new(Square(point.Transform, WorldMapLayout.PointSize), rank);
            if (zone.Trail is not { } trail || !trail.SceneObject.ActiveInHierarchy) continue;
            foreach (var stop in trail.Stops)
                if (stop.State != ZoneTrail.StopState.Open && stop.Root.ActiveInHierarchy) yield return new(Square(stop.Root.Transform, ZoneTrail.DoneSize), rank);
            if (trail.NextBox() is { } next) yield return new(next, UIDraggableCameraWorldMap.TapRank.Next);
        }
        // The zones' name plates, which the view keeps uncut where it can.
        foreach (var plate in CurrentArea.SceneObject.GetComponentsInChildren<ZoneNamePlate>(false))
        {
            if (plate._plate is not { IsActiveAndEnabled: true, Alpha: > 0f } sprite) continue;
            var corners = sprite.WorldCorners;
            Vector3 lo = Vector3.Min(corners[0], corners[2]), hi = Vector3.Max(corners[0], corners[2]);
            yield return new(Rect.MinMax(lo.X, lo.Y, hi.X, hi.Y), UIDraggableCameraWorldMap.TapRank.Label);
        }
        // The area's own points outside its zones (the castle's, the zone event's).
        foreach (var point in CurrentArea.SceneObject.GetComponentsInChildren<WorldMapPoint>(false))
            if (point.ParentZone is null && point.IsShown && point._viewObject is { ActiveInHierarchy: true })
                yield return new(Square(point.Transform, WorldMapLayout.PointSize), UIDraggableCameraWorldMap.TapRank.Other);
    }

    // The rows (world units) the next story point of the area on show and its pointer cover.
    private IEnumerable<(float Min, float Max)> NextPointRows()
    {
        if (CurrentArea == null) yield break;
        foreach (var trail in CurrentArea.SceneObject.GetComponentsInChildren<ZoneTrail>(false))
            if (trail.NextRows() is { } rows) yield return rows;
    }

    // The rows (world units) the marker of each shown point of the area on show covers.
    private IEnumerable<(float Min, float Max)> ShownPointRows()
    {
        if (CurrentArea == null) yield break;
        foreach (var point in CurrentArea.SceneObject.GetComponentsInChildren<WorldMapPoint>(false))
        {
            if (!point.IsShown || point._viewObject is not { ActiveInHierarchy: true }) continue;
            float low = point.Transform.TransformPoint(new Vector3(0, -WorldMapLayout.PointSize / 2f, 0)).Y;
            float high = point.Transform.TransformPoint(new Vector3(0, WorldMapLayout.PointSize / 2f, 0)).Y;
            yield return (Math.Min(low, high), Math.Max(low, high));
        }
        // The story trails' won and locked points stand on the map as the shown points do.
        foreach (var trail in CurrentArea.SceneObject.GetComponentsInChildren<ZoneTrail>(false))
        {
            foreach (var stop in trail.Stops)
            {
                if (stop.State == ZoneTrail.StopState.Open || !stop.Root.ActiveInHierarchy) continue;
                float low = stop.Root.Transform.TransformPoint(new Vector3(0, -ZoneTrail.DoneSize / 2f, 0)).Y;
                float high = stop.Root.Transform.TransformPoint(new Vector3(0, ZoneTrail.DoneSize / 2f, 0)).Y;
                yield return (Math.Min(low, high), Math.Max(low, high));
            }
        }
    }

    /// <summary>Whether the player sees the map itself: input on, no window, no dialog, and the map under the screen's centre.</summary>
    public bool CheckMapReachability()
    {
        if (!Ui.EnableInput || Ui.HasActiveDialogs() || Ui.Get<WindowController>() is not { AllWindowsDisabled: true }) return false;
        return UICamera.Raycast(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f), out var hit)
            && hit != null && hit.Layer == Layers.NameToLayer(Ui.WorldMapLayerName);
    }
}
