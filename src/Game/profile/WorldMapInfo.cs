using System.Globalization;

namespace Korv;

/// <summary>A point's name: its zone name and its own name, written "zone/point".</summary>
public readonly record struct ComplexPointName(string ZoneName, string PointName)
{
    public override string ToString() => ZoneName + "/" + PointName;

    public static ComplexPointName FromString(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        string[] parts = str.Split('/');
        if (parts.Length != 2 || parts[0].Length == 0 || parts[1].Length == 0)
        {
            throw new ArgumentException("Malformed complex point name: " + str, nameof(str));
        }
        return new ComplexPointName(parts[0], parts[1]);
    }
}

/// <summary>A card type a point's victory can unlock, with its weight.</summary>
public sealed class UnlockElement
{
    [Zovev.Member(1)] public string? Id;
    [Zovev.Member(2)] public float Weight = 1f;
}

/// <summary>The design record of one world-map zone.</summary>
public sealed class MapZoneInfo
{
    [Zovev.Member(1)] public string? Name;

    /// <summary>Lumen price of buying the zone before the ship discount.</summary>
    [Zovev.Member(2)] public int UnlockPrice;

    /// <summary>Player level from which the zone can be offered for sale.</summary>
    [Zovev.Member(3)] public int UnlockLevel;

    [Zovev.Member(4)] public int Weight = 100;
    [Zovev.Member(5)] public List<MapPointInfo> Points = [];

    /// <summary>The zone whose unlocking makes this one free to unlock; empty for none.</summary>
    [Zovev.Member(6)] public string ParentZone = string.Empty;
}

/// <summary>The design record of one world-map point.</summary>
public sealed class MapPointInfo
{
    /// <summary>The complex name.</summary>
    [Zovev.Member(1)] public string? Name;

    /// <summary>Rank of the point in name order, set by <see cref="WorldMapInfo.Update"/>.</summary>
    [Zovev.Member(2)] public int Order;
    [Zovev.Member(3)] public MapPointType Type = MapPointType.Story;
    [Zovev.Member(4)] public string? GroupName;
    [Zovev.Member(5)] public string? LevelName;
    [Zovev.Member(6)] public int BossFuseLevel = 1;
    [Zovev.Member(7)] public bool NoPvpSpawn;
    [Zovev.Member(10)] public List<UnlockElement> UnlockedContent = [];
    [Zovev.Member(11)] public List<LootElement> StoryLoot = [];
    [Zovev.Member(13)] public PlayerResourceType? MineResource;
    [Zovev.Member(14)] public bool Locked;
    [Zovev.Member(15)] public bool Once;
    [Zovev.Member(16)] public bool UnitTest;
    [Zovev.Member(17)] public bool IsOld;
    [Zovev.Member(18)] public int MinPveRatingToUnlock;

    /// <summary>The points a victory on this one unlocks; not saved.</summary>
    public List<MapPointInfo> Unlocks = [];

    public override string ToString() => Name + " " + Type + " #" + Order.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The world map's zones and points as the profile and the map screens see them.</summary>
public sealed class WorldMapInfo
{
    private readonly Dictionary<string, MapPointInfo> _points = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MapZoneInfo> _zones = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, MapPointInfo> Points => _points;

    public IReadOnlyDictionary<string, MapZoneInfo> Zones => _zones;

    /// <summary>Stores the zone by name; a second zone of the same name replaces the first.</summary>
    public void AddZone(MapZoneInfo zoneInfo) => _zones[zoneInfo.Name ?? throw new ArgumentException("A zone needs a name", nameof(zoneInfo))] = zoneInfo;

    /// <summary>Stores the point by name; a second point of the same name replaces the first.</summary>
    public void AddPoint(MapPointInfo info) => _points[info.Name ?? throw new ArgumentException("A point needs a name", nameof(info))] = info;

    public MapPointInfo GetPoint(string pointName) =>
        _points.TryGetValue(pointName, out MapPointInfo? info) ? info : throw new KeyNotFoundException("Invalid map point: " + pointName);

    public bool TryGetPoint(string pointName, out MapPointInfo? pointInfo) => _points.TryGetValue(pointName, out pointInfo);

    public MapZoneInfo GetZone(string zoneName) => _zones[zoneName];

    /// <summary>Numbers the points 0, 1, 2, … in the culture-aware order of their names.</summary>
    public void Update()
    {
        int order = 0;
        foreach (MapPointInfo point in _points.Values.OrderBy(p => p.Name, StringComparer.CurrentCulture))
        {
            point.Order = order++;
        }
    }
}
