using System.Globalization;
using Engine;
using System.Xml;
using System.Xml.Linq;

namespace Korv;

/// <summary>One area of the world map: a named group of zones, in file order.</summary>
public sealed class WorldMapArea
{
    public WorldMapArea(string name, IReadOnlyList<MapZoneInfo> zones, string castleEntranceZone = "")
    {
        Name = name;
        Zones = zones;
        CastleEntranceZone = castleEntranceZone;
    }

    public string Name { get; }

    public IReadOnlyList<MapZoneInfo> Zones { get; }

    /// <summary>The zone of this area that holds the castle's entrance; empty when the area has none.</summary>
    public string CastleEntranceZone { get; }
}

/// <summary>
/// The world map's design as the content file "TextResources/WorldMap/WorldMap" describes it:
/// areas, their zones and the zones' points, in file order, and the <see cref="WorldMapInfo"/>
/// made of them for the profile. The map objects of the world-map screen are built from
/// <see cref="Areas"/> (every zone with its <see cref="MapZoneInfo.Points"/>); the profile and the
/// screen share the same description objects.
/// </summary>
public sealed class WorldMapData
{
    public const string ResourcePath = "TextResources/WorldMap/WorldMap";

    /// <summary>Unlock weights below this are too small to be drawn.</summary>
    public const float MinUnlockWeight = 0.000244140625f;

    private readonly List<WorldMapArea> _areas;

    private WorldMapData(List<WorldMapArea> areas, WorldMapInfo info, List<string> errors)
    {
        _areas = areas;
        Info = info;
        Errors = errors;
    }

    public IReadOnlyList<WorldMapArea> Areas => _areas;

    /// <summary>Every zone and point, keyed by name, for <see cref="PlayerProfile.SetWorldMapInfo"/>.</summary>
    public WorldMapInfo Info { get; }

    /// <summary>What is wrong with the file, in the order found; empty when the map can be used.</summary>
    public IReadOnlyList<string> Errors { get; }

    /// <summary>The zones of every area in file order.</summary>
    public IEnumerable<MapZoneInfo> AllZones => _areas.SelectMany(a => a.Zones);

    /// <summary>The area that holds the zone, or null.</summary>
    public WorldMapArea? FindAreaOfZone(string zoneName) =>
        _areas.FirstOrDefault(a => a.Zones.Any(z => z.Name == zoneName));

    /// <summary>Reads the shipped file; a missing file is an error.</summary>
    public static WorldMapData Load()
    {
        string text = Resources.LoadText(ResourcePath) ?? throw new FileNotFoundException("The world map file is missing: " + ResourcePath);
        return Parse(text);
    }

    /// <summary>
    /// Reads the shipped file and checks it; every fault is logged, and a map with faults stops the
    /// start-up ("Forced application quit") instead of being handed to the profile.
    /// </summary>
    public static WorldMapInfo LoadChecked()
    {
        WorldMapData data = Load();
        foreach (string error in data.Errors)
        {
            Log.Error(LogChannels.Profile, "{0}", error);
        }
        if (data.Errors.Count > 0)
        {
            Log.Error(LogChannels.Profile, "StopEditorBuild() called");
            throw new InvalidOperationException("Forced application quit");
        }
        return data.Info;
    }

    /// <summary>
    /// Reads the text of a world map file. Malformed XML or a missing name throws a
    /// <see cref="FormatException"/>; rule faults (spaces in names, bad unlock ids, dangling
    /// unlocks and the like) are gathered in <see cref="Errors"/>.
    /// </summary>
    public static WorldMapData Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        XDocument doc;
        try
        {
            doc = XDocument.Parse(text);
        }
        catch (XmlException e)
        {
            throw new FormatException("The world map file is not valid XML: " + e.Message, e);
        }
        XElement root = doc.Root is { Name.LocalName: "WorldMap" } r ? r : throw new FormatException("The world map file has no WorldMap element");

        var errors = new List<string>();
        var info = new WorldMapInfo();
        var areas = new List<WorldMapArea>();
        var unlockNames = new List<(MapPointInfo Point, string Target)>();
        var zoneNames = new HashSet<string>(StringComparer.Ordinal);
        var pointNames = new HashSet<string>(StringComparer.Ordinal);

        foreach (XElement areaElement in root.Elements("Area"))
        {
            string areaName = Required(areaElement, "name");
            var zones = new List<MapZoneInfo>();
            foreach (XElement zoneElement in areaElement.Elements("Zone"))
            {
                var zone = new MapZoneInfo
                {
                    Name = Required(zoneElement, "name"),
                    UnlockPrice = Int(zoneElement, "unlockPrice", 0),
                    UnlockLevel = Int(zoneElement, "unlockLevel", 0),
                    Weight = Int(zoneElement, "weight", 100),
                    ParentZone = (string?)zoneElement.Attribute("parent") ?? string.Empty,
                };
                CheckName(zone.Name!, "Zone '{0}' name contains SPACES", errors);
                if (zone.Name == "ZoneTest")
                {
                    errors.Add("Zone 'ZoneTest' is reserved for test points");
                }
                if (!zoneNames.Add(zone.Name!))
                {
                    errors.Add(string.Format(CultureInfo.InvariantCulture, "Zone {0} is described twice", zone.Name));
                }
                if (zone.UnlockPrice < 0)
                {
                    errors.Add(string.Format(CultureInfo.InvariantCulture, "Zone {0} has a negative unlock price", zone.Name));
                }
                foreach (XElement pointElement in zoneElement.Elements("Point"))
                {
                    MapPointInfo point = ReadPoint(zone.Name!, pointElement, errors, unlockNames);
                    if (!pointNames.Add(point.Name!))
                    {
                        errors.Add(string.Format(CultureInfo.InvariantCulture, "Point {0} is described twice", point.Name));
                    }
                    zone.Points.Add(point);
                    info.AddPoint(point);
                }
                zones.Add(zone);
                info.AddZone(zone);
            }
            areas.Add(new WorldMapArea(areaName, zones, ReadCastleEntrance(areaElement, areaName, zones, errors)));
        }

        foreach ((MapPointInfo point, string target) in unlockNames)
        {
            if (info.TryGetPoint(target, out MapPointInfo? unlocked) && unlocked is not null)
            {
                point.Unlocks.Add(unlocked);
            }
            else
            {
                errors.Add(string.Format(CultureInfo.InvariantCulture, "Point {0} unlocks unknown point {1}", point.Name, target));
            }
        }
        foreach (MapZoneInfo zone in info.Zones.Values)
        {
            if (zone.ParentZone.Length > 0 && !info.Zones.ContainsKey(zone.ParentZone))
            {
                errors.Add(string.Format(CultureInfo.InvariantCulture, "Zone {0} names unknown parent zone {1}", zone.Name, zone.ParentZone));
            }
        }
        return new WorldMapData(areas, info, errors);
    }

    // At most one castle entrance on the map, standing in a zone of its own area.
    private static string ReadCastleEntrance(XElement areaElement, string areaName, List<MapZoneInfo> zones, List<string> errors)
    {
        List<XElement> entrances = [.. areaElement.Elements("CastleEntrance")];
        if (entrances.Count == 0) return string.Empty;
        if (entrances.Count > 1) errors.Add(string.Format(CultureInfo.InvariantCulture, "Area {0} has {1} castle entrances", areaName, entrances.Count));
        string zone = Required(entrances[0], "zone");
        if (zones.Any(z => z.Name == zone)) return zone;
        errors.Add(string.Format(CultureInfo.InvariantCulture, "The castle entrance of area {0} names unknown zone {1}", areaName, zone));
        return string.Empty;
    }

    private static MapPointInfo ReadPoint(string zoneName, XElement element, List<string> errors, List<(MapPointInfo, string)> unlockNames)
    {
        string own = Required(element, "name");
        string name = new ComplexPointName(zoneName, own).ToString();
        CheckName(name, "Point '{0}' name contains SPACES", errors);
        if (own.Contains('/'))
        {
            errors.Add(string.Format(CultureInfo.InvariantCulture, "Point {0} has a malformed name", name));
        }
        var point = new MapPointInfo
        {
            Name = name,
            Type = Enum<MapPointType>(element, "type", MapPointType.Story),
            LevelName = (string?)element.Attribute("level"),
            GroupName = (string?)element.Attribute("group"),
            BossFuseLevel = Int(element, "bossFuseLevel", 1),
            NoPvpSpawn = Bool(element, "noPvpSpawn"),
            Locked = Bool(element, "locked"),
            Once = Bool(element, "once"),
            IsOld = Bool(element, "old"),
            MinPveRatingToUnlock = Int(element, "minPveRating", 0),
        };
        if (element.Attribute("mineResource") is { } resource)
        {
            point.MineResource = ParseMineResource(resource.Value);
        }
        if (point.Type is not MapPointType.Text && string.IsNullOrEmpty(point.LevelName)
            && point.Type is MapPointType.Story or MapPointType.Endless or MapPointType.ReplayablePve or MapPointType.RaidPve)
        {
            errors.Add(string.Format(CultureInfo.InvariantCulture, "Point {0} names no level", name));
        }
        foreach (XElement unlock in element.Elements("Unlock"))
        {
            var entry = new UnlockElement { Id = Required(unlock, "id"), Weight = Float(unlock, "weight", 1f) };
            if (SettingsStorage.GetCardType(entry.Id!) is null)
            {
                errors.Add(string.Format(CultureInfo.InvariantCulture, "Invalid unlock id {0} in point {1}", entry.Id, name));
            }
            if (entry.Weight < MinUnlockWeight)
            {
                errors.Add(string.Format(CultureInfo.InvariantCulture, "Weight too small for unlock id {0} in point {1}", entry.Id, name));
            }
            point.UnlockedContent.Add(entry);
        }
        foreach (string target in ((string?)element.Attribute("unlocks") ?? string.Empty).Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            unlockNames.Add((point, target.Contains('/') ? target : zoneName + "/" + target));
        }
        return point;
    }

    /// <summary>A mine's resource: a resource kind ("Lumen"), or the essence the mine yields ("Fire").</summary>
    public static PlayerResourceType ParseMineResource(string value)
    {
        if (System.Enum.TryParse(value, false, out EssenceTypes essence) && System.Enum.IsDefined(essence) && !int.TryParse(value, out _))
        {
            return new PlayerResourceType(ResourceTypes.Essence, essence, 0, 0);
        }
        return new PlayerResourceType(ParseEnum<ResourceTypes>(value, "mineResource"), EssenceTypes.Air, 0, 0);
    }

    private static void CheckName(string name, string message, List<string> errors)
    {
        if (name.Contains(' '))
        {
            errors.Add(string.Format(CultureInfo.InvariantCulture, message, name));
        }
    }

    private static string Required(XElement element, string attribute)
    {
        string? value = (string?)element.Attribute(attribute);
        return string.IsNullOrEmpty(value)
            ? throw new FormatException($"{element.Name.LocalName} element without a {attribute} (line {((IXmlLineInfo)element).LineNumber})")
            : value;
    }

    private static int Int(XElement element, string attribute, int fallback) =>
        element.Attribute(attribute) is { } a
            ? int.TryParse(a.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : throw Bad(element, attribute, a.Value)
            : fallback;

    private static float Float(XElement element, string attribute, float fallback) =>
        element.Attribute(attribute) is { } a
            ? float.TryParse(a.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : throw Bad(element, attribute, a.Value)
            : fallback;

    private static bool Bool(XElement element, string attribute) =>
        element.Attribute(attribute) is { } a
            && (bool.TryParse(a.Value, out bool v) ? v : throw Bad(element, attribute, a.Value));

    private static T Enum<T>(XElement element, string attribute, T fallback) where T : struct, System.Enum =>
        element.Attribute(attribute) is { } a ? ParseEnum<T>(a.Value, attribute) : fallback;

    private static T ParseEnum<T>(string value, string attribute) where T : struct, System.Enum =>
        System.Enum.TryParse(value, false, out T v) && System.Enum.IsDefined(v) && !int.TryParse(value, out _)
            ? v
            : throw new FormatException($"Unknown {attribute} '{value}'");

    private static FormatException Bad(XElement element, string attribute, string value) =>
        new($"{element.Name.LocalName} has a bad {attribute} '{value}' (line {((IXmlLineInfo)element).LineNumber})");
}
