using System.Globalization;

namespace Korv;

/// <summary>The kinds of map point.</summary>
public enum MapPointType
{
    Story = 0,
    Text = 1,
    Mine = 2,
    Bonus = 3,
    Endless = 4,
    ReplayablePve = 5,
    RaidPve = 6,
    FriendPve = 7,
    LeagueMine = 8,
}

/// <summary>A point's full name: its zone's name, "/", the point's own name.</summary>
public readonly record struct ComplexPointName(string ZoneName, string PointName)
{
    public override string ToString() => ZoneName + "/" + PointName;

    public static ComplexPointName FromString(string str)
    {
        var parts = (str ?? "").Split('/');
        if (parts.Length != 2 || parts[0].Length == 0 || parts[1].Length == 0)
            throw new ArgumentException("Malformed complex point name: " + str, nameof(str));
        return new ComplexPointName(parts[0], parts[1]);
    }
}

/// <summary>A card type a point's victory can unlock, with its weight.</summary>
public sealed class UnlockElement
{
    [Zovev.Member(1)] public string Id = "";
    [Zovev.Member(2)] public float Weight = 1f;
}

/// <summary>The design record of a zone of the world map.</summary>
public sealed class MapZoneInfo
{
    [Zovev.Member(1)] public string Name = "";
    [Zovev.Member(2)] public int UnlockPrice;
    [Zovev.Member(3)] public int UnlockLevel;
    [Zovev.Member(4)] public int Weight = 100;
    [Zovev.Member(5)] public List<MapPointInfo> Points = [];
    [Zovev.Member(6)] public string ParentZone = "";
}

/// <summary>The design record of a point of the world map.</summary>
public sealed class MapPointInfo
{
    [Zovev.Member(1)] public string Name = "";
    [Zovev.Member(2)] public int Order;
    [Zovev.Member(3)] public MapPointType Type = MapPointType.Story;
    [Zovev.Member(4)] public string GroupName = "";
    [Zovev.Member(5)] public string LevelName = "";
    [Zovev.Member(6)] public int BossFuseLevel = 1;
    [Zovev.Member(7)] public bool NoPvpSpawn;
    [Zovev.Member(10)] public List<UnlockElement> UnlockedContent = [];
    [Zovev.Member(11)] public List<LootElement> StoryLoot = [];
    [Zovev.Member(13)] public PlayerResourceType MineResource = new();
    [Zovev.Member(14)] public bool Locked;
    [Zovev.Member(15)] public bool Once;
    [Zovev.Member(16)] public bool UnitTest;
    [Zovev.Member(17)] public bool IsOld;
    [Zovev.Member(18)] public int MinPveRatingToUnlock;

    /// <summary>The points a victory on this point unlocks; filled from the map, not stored.</summary>
    public List<MapPointInfo> Unlocks = [];
}

/// <summary>The validated description of the world map, collected once at start-up.</summary>
public sealed class WorldMapInfo
{
    private readonly Dictionary<string, MapPointInfo> _points = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MapZoneInfo> _zones = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, MapPointInfo> Points => _points;

    public IReadOnlyDictionary<string, MapZoneInfo> Zones => _zones;

    public void AddZone(MapZoneInfo zoneInfo) => _zones[zoneInfo.Name] = zoneInfo;

    public void AddPoint(MapPointInfo info) => _points[info.Name] = info;

    public MapPointInfo GetPoint(string pointName) =>
        _points.TryGetValue(pointName, out var info) ? info : throw new KeyNotFoundException("Invalid map point: " + pointName);

    public bool TryGetPoint(string pointName, out MapPointInfo? pointInfo) => _points.TryGetValue(pointName, out pointInfo);

    public MapZoneInfo GetZone(string zoneName) => _zones[zoneName];

    /// <summary>Numbers the points by their names in the current culture's order: 0, 1, 2 …</summary>
    public void Update()
    {
        var sorted = new SortedDictionary<string, MapPointInfo>(_points, StringComparer.Create(CultureInfo.CurrentCulture, false));
        int order = 0;
        foreach (var info in sorted.Values) info.Order = order++;
    }
}
