using System.Collections;
using System.Numerics;
using Engine;

namespace Korv.UserInterface;

/// <summary>
/// The map camera's focus sequences and travels: to a point or a zone (switching the area first
/// when needed), each ending with the destination's pop-up and the ship sent there; and the HUD's
/// next-active-point button, which walks the sorted destinations that need the player.
/// </summary>
public sealed partial class WorldmapUIController
{
    /// <summary>Points and zones whose name holds this mark are never destinations.</summary>
    public const string TestMark = "ZoneTest";
    public const float ZoomFocusTime = 0.3f;
    public const float PopUpDelay = 0.25f;

    private readonly List<string> _possibleDestinationsCache = [];
    private string _currentDestinationName = "";
    private bool _currentDestinationIsMapPoint;
    private RoutineHandle? _travelRoutine;

    /// <summary>The player's ship on the map; none when the map template has none.</summary>
    public MapShipController? MapShip { get; set; }

    /// <summary>The destination the next-active-point button went to last.</summary>
    public string CurrentDestinationName => _currentDestinationName;

    /// <summary>
    /// Focuses the point (offset by the given amounts), in its own area: another area shown (the castle's) gives way to the point's
    /// at once. The wait holds the caller while the camera moves. The view then stays where the focus put it (a lesson lifts what it
    /// brought in above its tint, where it stands on the screen): the view's own settling that a zoom or a press left due is dropped.
    /// </summary>
    public CustomWait FocusCameraSequence(string pointName, float transitionTime, float offsetX, float offsetY)
    {
        if (!TryFindPoint(pointName, "focus", out WorldMapPoint? point)) return new WaitWhile(() => false);
        ShowAreaOf(point.ParentZone?.ParentArea);
        Vector3 at = point.Transform.Position;
        FocusCamera(new Vector3(at.X + offsetX, at.Y + offsetY, 0), transitionTime, hold: true);
        return WaitWhileCameraMoving;
    }

    /// <summary>Focuses the zone's pivot (offset by the given amounts), in its own area and held there as a point's focus is.</summary>
    public CustomWait FocusZoneCameraSequence(string zoneName, float transitionTime, float offsetX, float offsetY)
    {
        if (!TryFindZone(zoneName, "focus", out WorldMapZone? zone)) return new WaitWhile(() => false);
        ShowAreaOf(zone.ParentArea);
        Vector3 at = (zone.Pivot?.Transform ?? zone.Transform).Position;
        FocusCamera(new Vector3(at.X + offsetX, at.Y + offsetY, 0), transitionTime, hold: true);
        return WaitWhileCameraMoving;
    }

    // Shows the area a focus lies in where another is shown, without the common tint's fade: the camera then moves within it.
    private void ShowAreaOf(WorldMapArea? area)
    {
        if (area is not null && CurrentArea is not null && !ReferenceEquals(area, CurrentArea)) SwitchArea(area, null);
    }

    public CustomWait WaitWhileCameraMoving => new WaitWhile(() => _cameraIsMoving);

    public CustomWait WaitWhileCameraZooming => new WaitWhile(() => WorldMapZoom?.GoToTargetZoom == true);

    /// <summary>Zooms fully in, then focuses the position.</summary>
    public IEnumerator ZoomAndMoveCamera(Vector3 pos)
    {
        WorldMapZoom?.ZoomIn();
        yield return WaitWhileCameraZooming;
        FocusCamera(pos, ZoomFocusTime);
        yield return WaitWhileCameraMoving;
    }

    public IEnumerator ToPoint(WorldMapPoint point, bool pointPopup, bool shipMove)
    {
        ArgumentNullException.ThrowIfNull(point);
        yield return ZoomAndMoveCamera(point.Transform.Position);
        // A chest has no pop-up: a tap on it opens the chest.
        if (pointPopup && point.Info.Type != MapPointType.Bonus)
        {
            yield return new WaitForSeconds(PopUpDelay);
            Ui.Get<MapUiController>()?.PopUpMenu?.Show(point);
        }
        if (shipMove) MapShip?.Goto(point.ShipPivot);
    }

    public IEnumerator ToZone(WorldMapZone zone, bool zonePopup, bool shipMove)
    {
        ArgumentNullException.ThrowIfNull(zone);
        yield return ZoomAndMoveCamera((zone.Pivot?.Transform ?? zone.Transform).Position);
        if (zonePopup)
        {
            yield return new WaitForSeconds(PopUpDelay);
            Ui.Get<MapUiController>()?.PopUpMenu?.Show(zone);
        }
        if (shipMove) MapShip?.Goto(zone.ShipPivot);
    }

    /// <summary>Travels to the point with its pop-up and the ship, switching to its area first when another is shown.</summary>
    public void StartGoToPoint(string pointName) => StartGoToPoint(pointName, true);

    /// <summary>The same, with the point's pop-up at the end or without it (a window standing over the map, which the pop-up would stand over).</summary>
    public void StartGoToPoint(string pointName, bool popUp)
    {
        if (!TryFindPoint(pointName, "travel", out WorldMapPoint? point)) return;
        WorldMapArea? area = point.ParentZone?.ParentArea;
        if (area is null || ReferenceEquals(area, CurrentArea)) StartTravel(ToPoint(point, popUp, true));
        else SwitchArea(area, () => StartTravel(ToPoint(point, popUp, true)));
    }

    /// <summary>Travels to the zone with its pop-up and the ship, switching to its area first when another is shown.</summary>
    public void StartGoToZone(string zoneName)
    {
        if (!TryFindZone(zoneName, "travel", out WorldMapZone? zone)) return;
        WorldMapArea? area = zone.ParentArea;
        if (area is null || ReferenceEquals(area, CurrentArea)) StartTravel(ToZone(zone, true, true));
        else SwitchArea(area, () => StartTravel(ToZone(zone, true, true)));
    }

    public const string UnknownTravelPointWarning = "No {0} to point '{1}': it is not on the world map";
    public const string UnknownTravelZoneWarning = "No {0} to zone '{1}': it is not on the world map";

    // A name the map lacks (a lesson, a message or a stale destination may name any) is logged and ignored.
    private bool TryFindPoint(string? pointName, string what, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out WorldMapPoint? point)
    {
        point = null;
        if (pointName is not null && _mapPointsCache.TryGetValue(pointName, out point)) return true;
        Log.Warning(LogChannels.UI, UnknownTravelPointWarning, what, pointName);
        return false;
    }

    private bool TryFindZone(string? zoneName, string what, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out WorldMapZone? zone)
    {
        zone = null;
        if (zoneName is not null && _mapZonesCache.TryGetValue(zoneName, out zone)) return true;
        Log.Warning(LogChannels.UI, UnknownTravelZoneWarning, what, zoneName);
        return false;
    }

    /// <summary>Stops the travel started last and starts this one; travels run on the root object so they outlive the map being disabled.</summary>
    private void StartTravel(IEnumerator travel)
    {
        StopTravel();
        _travelRoutine = Core.Instance != null ? Core.StartGlobalCoroutine(travel) : StartRoutine(travel);
    }

    private void StopTravel()
    {
        if (_travelRoutine is not { } running) return;
        if (Core.Instance != null) Core.StopGlobalCoroutine(running);
        StopRoutine(running);
        _travelRoutine = null;
    }

    /// <summary>
    /// The next destination of the shown area: the visible battle points, else the zones for sale,
    /// else the points waiting for their next spawn, sorted by name; each press takes the one after
    /// the last, wrapping round.
    /// </summary>
    public void GoToNextActivePoint()
    {
        // The zone-event and castle areas go to their single point; this map holds neither kind.
        if (CurrentAreaName == ConstantData.WorldMapAreas.GmEventArea.Name || CurrentAreaName == ConstantData.WorldMapAreas.CastleArea.Name) return;
        FillPossibleDestinationsList(_possibleDestinationsCache);
        if (_possibleDestinationsCache.Count == 0) return;
        StringComparer order = StringComparer.CurrentCulture;
        _possibleDestinationsCache.Sort(order);
        int at = _possibleDestinationsCache.FindIndex(n => order.Equals(n, _currentDestinationName));
        string next = at < 0 || at == _possibleDestinationsCache.Count - 1 ? _possibleDestinationsCache[0] : _possibleDestinationsCache[at + 1];
        _currentDestinationName = next;
        if (_currentDestinationIsMapPoint) StartGoToPoint(next);
        else StartGoToZone(next);
    }

    /// <summary>The destinations in index order: visible battle points, else zones for sale, else points waiting to spawn.</summary>
    public void FillPossibleDestinationsList(List<string> destinations)
    {
        ArgumentNullException.ThrowIfNull(destinations);
        _currentDestinationIsMapPoint = false;
        destinations.Clear();
        AddPoints(destinations, MapPointVisibility.Visible);
        if (destinations.Count == 0)
        {
            foreach (var (name, zone) in _mapZonesCache)
            {
                if (name.Contains(TestMark, StringComparison.Ordinal) || zone.State != MapZoneState.ForSale) continue;
                destinations.Add(zone.Info.Name ?? name);
                _currentDestinationIsMapPoint = false;
            }
        }
        if (destinations.Count == 0) AddPoints(destinations, MapPointVisibility.VisibleDeactive);
    }

    private void AddPoints(List<string> destinations, MapPointVisibility visibility)
    {
        foreach (var (name, point) in _mapPointsCache)
        {
            if (name.Contains(TestMark, StringComparison.Ordinal) || point.State.Visibility != visibility || !IsMapPointCorrectType(point)) continue;
            // A point a victory opened in a zone still locked lies under the zone's clouds: the zone is the destination, not the point.
            if (point.ParentZone is { State: not MapZoneState.Unlocked }) continue;
            destinations.Add(name);
            _currentDestinationIsMapPoint = true;
        }
    }

    /// <summary>Whether the point is a battle the button leads to: story, endless, replayable or raid.</summary>
    public static bool IsMapPointCorrectType(WorldMapPoint point)
    {
        ArgumentNullException.ThrowIfNull(point);
        MapPointType type = (point.State.CachedInfo ?? point.Info).Type;
        return type is MapPointType.Story or MapPointType.Endless or MapPointType.ReplayablePve or MapPointType.RaidPve;
    }
}
