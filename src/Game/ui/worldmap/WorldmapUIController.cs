using System.Globalization;
using System.Numerics;
using System.Xml.Linq;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>One area of the world map (the main map, the event map …); the zones are its children.</summary>
public sealed class WorldMapArea : Behaviour
{
    public string AreaName => SceneObject.Name;
}

/// <summary>A zone of the world map: a region the player unlocks, with its points below it.</summary>
public sealed class WorldMapZone : Behaviour
{
    public MapZoneInfo Info = new();
    public Engine.Ui.UISprite? _land;

    public WorldMapArea? ParentArea { get; set; }

    public string ZoneName => SceneObject.Name;

    public MapZoneState State { get; private set; }

    /// <summary>Shows the zone's state: its land is green once unlocked, grey before.</summary>
    public void SetState(MapZoneState state)
    {
        State = state;
        if (_land != null) _land.Color = state == MapZoneState.Unlocked ? WorldMapLayout.LandColor : WorldMapLayout.LockedLandColor;
    }
}

/// <summary>A point of the world map: one battle, chest, mine or text place inside a zone.</summary>
public sealed class WorldMapPoint : Behaviour
{
    public MapPointInfo _info = new();

    public WorldMapZone? ParentZone { get; set; }

    public MapPointInfo Info => _info;

    /// <summary>The full name: the zone object's name, "/", the point object's name.</summary>
    public ComplexPointName ComplexName =>
        new(SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<WorldMapZone>(true)?.ZoneName ?? "", SceneObject.Name);

    public Engine.Ui.UISprite? _marker;

    public MapPointVisibility Visibility { get; private set; } = MapPointVisibility.Visible;

    /// <summary>Shown while visible (bright) or visible but done (dim); hidden while locked.</summary>
    public void SetState(MapPointState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Visibility = state.Visibility;
        bool shown = state.Visibility is MapPointVisibility.Visible or MapPointVisibility.VisibleDeactive;
        _marker?.SceneObject.SetActive(shown);
        if (_marker != null) _marker.Color = state.Visibility == MapPointVisibility.VisibleDeactive ? WorldMapLayout.DoneColor : WorldMapLayout.PointColor;
    }
}

/// <summary>
/// The root controller of the world map. It builds the map from its template (areas, zones and
/// points made from the world-map data file) and indexes them by name.
/// </summary>
public sealed class WorldmapUIController : UIController
{
    public const string MapTemplate = "WorldMap/Map";

    private readonly Dictionary<string, WorldMapArea> _mapAreasCache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, WorldMapPoint> _mapPointsCache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, WorldMapZone> _mapZonesCache = new(StringComparer.Ordinal);

    public WorldMapArea? CurrentArea { get; private set; }

    public WorldMapArea? PrevArea { get; private set; }

    public string CurrentAreaName => CurrentArea?.AreaName ?? "";

    public IReadOnlyDictionary<string, WorldMapZone> Zones => _mapZonesCache;

    public IReadOnlyDictionary<string, WorldMapPoint> Points => _mapPointsCache;

    public override void Reset() { }

    /// <summary>The world-map data the map was drawn from.</summary>
    public Korv.WorldMapData? Data { get; private set; }

    public override void CreateSubordinates()
    {
        Data = WorldMapLayout.LastBuilt;
        var map = CreateSubordinate(MapTemplate);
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
        CurrentArea ??= _mapAreasCache.Values.FirstOrDefault();
    }

    public WorldMapPoint GetWMPoint(string pointName) =>
        _mapPointsCache.TryGetValue(pointName, out var point) ? point : throw new KeyNotFoundException("Invalid zone name: " + pointName);

    public WorldMapZone GetZone(string zoneName) =>
        _mapZonesCache.TryGetValue(zoneName, out var zone) ? zone : throw new KeyNotFoundException("Invalid zone name: " + zoneName);

    /// <summary>Shows a point's state; a name the map lacks is an error.</summary>
    public void UpdatePointState(string pointName, MapPointState state, bool notifyUI) => GetWMPoint(pointName).SetState(state);

    /// <summary>Shows a zone's state; a name the map lacks is ignored.</summary>
    public void UpdateZoneState(string zoneName, MapZoneState state)
    {
        if (_mapZonesCache.TryGetValue(zoneName, out var zone)) zone.SetState(state);
    }
}

/// <summary>
/// Draws the world map from its data (<see cref="Korv.WorldMapData"/>): an area is a sea, each zone
/// a piece of land laid out left to right, each point a marker in its zone. The scene objects carry
/// the data's own zone and point descriptions.
/// </summary>
public static class WorldMapLayout
{
    public static readonly Color SeaColor = new(20 / 255f, 70 / 255f, 120 / 255f, 1f);
    public static readonly Color LandColor = new(90 / 255f, 150 / 255f, 70 / 255f, 1f);
    public static readonly Color LockedLandColor = new(110 / 255f, 110 / 255f, 100 / 255f, 1f);
    public static readonly Color PointColor = new(240 / 255f, 200 / 255f, 60 / 255f, 1f);
    public static readonly Color DoneColor = new(150 / 255f, 130 / 255f, 90 / 255f, 1f);
    public const int PointSize = 40;
    public const int ZoneWidth = 560;
    public const int ZoneHeight = 380;
    public const int ZoneSpacing = 660;
    public const int ZoneRise = 120;
    public const int SeaWidth = 4096;
    public const int SeaHeight = 2400;

    /// <summary>Where the zone of that index (of a count) stands: in a row, every other one raised.</summary>
    public static Vector2 ZonePosition(int index, int count) =>
        new((index - (count - 1) * 0.5f) * ZoneSpacing, index % 2 == 0 ? -ZoneRise : ZoneRise);

    /// <summary>Where the point of that index (of a count) stands in its zone: along its diagonal.</summary>
    public static Vector2 PointPosition(int index, int count)
    {
        float t = count <= 1 ? 0.5f : index / (float)(count - 1);
        return new((t - 0.5f) * (ZoneWidth - 160), (t - 0.5f) * (ZoneHeight - 160));
    }

    static WorldMapLayout() => World.RegisterStaticReset(() => LastBuilt = null);

    /// <summary>The data the map's template of this world was drawn from.</summary>
    public static Korv.WorldMapData? LastBuilt { get; private set; }

    /// <summary>Builds the map under <paramref name="root"/> from the shipped world-map data.</summary>
    public static Korv.WorldMapData BuildMap(SceneObject root)
    {
        var data = Korv.WorldMapData.Load();
        BuildMap(root, data);
        LastBuilt = data;
        return data;
    }

    public static void BuildMap(SceneObject root, Korv.WorldMapData data)
    {
        UiTemplates.RegisterArt();
        foreach (var areaData in data.Areas)
        {
            var areaObj = root.AddChild(areaData.Name);
            areaObj.AddComponent<WorldMapArea>();
            UiTemplates.AddPanel(areaObj, 0);
            UiTemplates.AddSprite(areaObj, "Sea", SeaColor, SeaWidth, SeaHeight, 0);
            for (int z = 0; z < areaData.Zones.Count; z++)
            {
                var info = areaData.Zones[z];
                var zoneObj = areaObj.AddChild(info.Name ?? throw new FormatException("A zone of the world map has no name"));
                var at = ZonePosition(z, areaData.Zones.Count);
                zoneObj.Transform.LocalPosition = new Vector3(at.X, at.Y, 0);
                var zone = zoneObj.AddComponent<WorldMapZone>();
                zone.Info = info;
                zone._land = UiTemplates.AddSprite(zoneObj, "Land", LandColor, ZoneWidth, ZoneHeight, 1);
                var points = zoneObj.AddChild("Points");
                for (int p = 0; p < info.Points.Count; p++)
                {
                    var pointInfo = info.Points[p];
                    string name = pointInfo.Name is { } full && full.Contains('/') ? full[(full.IndexOf('/') + 1)..] : pointInfo.Name ?? "";
                    var obj = points.AddChild(name);
                    var pos = PointPosition(p, info.Points.Count);
                    obj.Transform.LocalPosition = new Vector3(pos.X, pos.Y, 0);
                    var point = obj.AddComponent<WorldMapPoint>();
                    point._info = pointInfo;
                    point._marker = UiTemplates.AddSprite(obj, "Marker", PointColor, PointSize, PointSize, 2);
                }
            }
        }
    }
}
