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
        if (_land != null) _land.Color = state == MapZoneState.Unlocked ? WorldMapData.LandColor : WorldMapData.LockedLandColor;
    }
}

/// <summary>A point of the world map: one battle, chest, mine or text place inside a zone.</summary>
public sealed class WorldMapPoint : Behaviour
{
    public MapPointInfo _info = new();

    /// <summary>The names (full names) of the points a victory here unlocks.</summary>
    public List<string> _unlockNames = [];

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
        if (_marker != null) _marker.Color = state.Visibility == MapPointVisibility.VisibleDeactive ? WorldMapData.DoneColor : WorldMapData.PointColor;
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

    public override void CreateSubordinates()
    {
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
        foreach (var point in _mapPointsCache.Values)
        {
            foreach (string name in point._unlockNames)
            {
                if (_mapPointsCache.TryGetValue(name, out var unlocked)) point.Info.Unlocks.Add(unlocked.Info);
                else Log.Error(LogChannels.UI, "Null unlock in point  {0}", point.Info.Name);
            }
        }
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
/// The world-map data file (the text resource "TextResources/WorldMap"): areas, their zones and the
/// zones' points, with their design records and where they are drawn. It builds the map's template:
/// a sea the size of the area, a piece of land per zone and a marker per point.
/// </summary>
public static class WorldMapData
{
    public const string ResourceName = "TextResources/WorldMap";

    public static readonly Color SeaColor = new(20 / 255f, 70 / 255f, 120 / 255f, 1f);
    public static readonly Color LandColor = new(90 / 255f, 150 / 255f, 70 / 255f, 1f);
    public static readonly Color LockedLandColor = new(110 / 255f, 110 / 255f, 100 / 255f, 1f);
    public static readonly Color PointColor = new(240 / 255f, 200 / 255f, 60 / 255f, 1f);
    public static readonly Color DoneColor = new(150 / 255f, 130 / 255f, 90 / 255f, 1f);
    public const int PointSize = 40;

    /// <summary>Builds the map under <paramref name="root"/> from the data file.</summary>
    public static void BuildMap(SceneObject root)
    {
        string text = Resources.LoadText(ResourceName)
            ?? throw new InvalidOperationException($"The world-map data \"{ResourceName}\" is missing");
        BuildMap(root, text);
    }

    /// <summary>Builds the map from the XML text; malformed data is a <see cref="FormatException"/>.</summary>
    public static void BuildMap(SceneObject root, string xml)
    {
        XElement doc;
        try
        {
            doc = XDocument.Parse(xml).Root ?? throw new FormatException("The world-map data is empty");
        }
        catch (System.Xml.XmlException e)
        {
            throw new FormatException("The world-map data is not well-formed XML: " + e.Message, e);
        }
        if (doc.Name.LocalName != "WorldMap") throw new FormatException("The world-map data must have the root element \"WorldMap\"");
        UiTemplates.RegisterArt();
        foreach (var areaElement in doc.Elements("Area"))
        {
            var areaObj = root.AddChild(Required(areaElement, "name"));
            areaObj.AddComponent<WorldMapArea>();
            UiTemplates.AddPanel(areaObj, 0);
            var sea = UiTemplates.AddSprite(areaObj, "Sea", SeaColor, Int(areaElement, "width", 4096), Int(areaElement, "height", 2400), 0);
            sea.SceneObject.Name = "Sea";
            foreach (var zoneElement in areaElement.Elements("Zone"))
            {
                var zoneObj = areaObj.AddChild(Required(zoneElement, "name"));
                zoneObj.Transform.LocalPosition = new Vector3(Int(zoneElement, "x", 0), Int(zoneElement, "y", 0), 0);
                var zone = zoneObj.AddComponent<WorldMapZone>();
                zone.Info = new MapZoneInfo
                {
                    Name = zoneObj.Name,
                    UnlockPrice = Int(zoneElement, "unlockPrice", 0),
                    UnlockLevel = Int(zoneElement, "unlockLevel", 0),
                    ParentZone = (string?)zoneElement.Attribute("parent") ?? "",
                };
                zone._land = UiTemplates.AddSprite(zoneObj, "Land", LandColor, Int(zoneElement, "width", 600), Int(zoneElement, "height", 400), 1);
                var points = zoneObj.AddChild("Points");
                foreach (var pointElement in zoneElement.Elements("Point"))
                    AddPoint(points, zone, pointElement);
                zoneObj.SetActive(Bool(zoneElement, "enabled", true));
            }
        }
    }

    private static void AddPoint(SceneObject parent, WorldMapZone zone, XElement e)
    {
        var obj = parent.AddChild(Required(e, "name"));
        obj.Transform.LocalPosition = new Vector3(Int(e, "x", 0), Int(e, "y", 0), 0);
        var point = obj.AddComponent<WorldMapPoint>();
        string typeText = (string?)e.Attribute("type") ?? nameof(MapPointType.Story);
        if (!Enum.TryParse<MapPointType>(typeText, false, out var type) || !Enum.IsDefined(type))
            throw new FormatException($"The world-map point \"{obj.Name}\" has the unknown type \"{typeText}\"");
        point._info = new MapPointInfo
        {
            Name = new ComplexPointName(zone.ZoneName, obj.Name).ToString(),
            Type = type,
            LevelName = (string?)e.Attribute("level") ?? "",
            GroupName = (string?)e.Attribute("group") ?? "",
            BossFuseLevel = Int(e, "bossFuseLevel", 1),
            Locked = Bool(e, "locked", false),
            Once = Bool(e, "once", false),
        };
        foreach (var unlock in e.Elements("Unlock"))
            point._info.UnlockedContent.Add(new UnlockElement { Id = Required(unlock, "id"), Weight = Float(unlock, "weight", 1f) });
        foreach (var loot in e.Elements("Loot"))
            point._info.StoryLoot.Add(new LootElement { Id = Required(loot, "id"), Rarity = Int(loot, "rarity", 0), FuseLevel = Int(loot, "fuseLevel", 0), Amount = Int(loot, "amount", 0) });
        foreach (var opens in e.Elements("Opens"))
            point._unlockNames.Add(Required(opens, "point"));
        point._marker = UiTemplates.AddSprite(obj, "Marker", PointColor, PointSize, PointSize, 2);
        obj.SetActive(Bool(e, "enabled", true));
    }

    private static string Required(XElement e, string name)
    {
        string? value = (string?)e.Attribute(name);
        if (string.IsNullOrEmpty(value))
            throw new FormatException($"The world-map element <{e.Name.LocalName}> has no \"{name}\"");
        return value;
    }

    private static int Int(XElement e, string name, int fallback)
    {
        string? value = (string?)e.Attribute(name);
        if (value == null) return fallback;
        return int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new FormatException($"The world-map attribute {name}=\"{value}\" is not a whole number");
    }

    private static float Float(XElement e, string name, float fallback)
    {
        string? value = (string?)e.Attribute(name);
        if (value == null) return fallback;
        return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)
            ? f
            : throw new FormatException($"The world-map attribute {name}=\"{value}\" is not a number");
    }

    private static bool Bool(XElement e, string name, bool fallback)
    {
        string? value = (string?)e.Attribute(name);
        if (value == null) return fallback;
        try
        {
            return System.Xml.XmlConvert.ToBoolean(value);
        }
        catch (FormatException)
        {
            throw new FormatException($"The world-map attribute {name}=\"{value}\" is not true or false");
        }
    }
}
