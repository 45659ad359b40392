using System.Numerics;
using System.Text;
using System.Xml;
using System.Xml.Serialization;

namespace Korv;

/// <summary>
/// Makes the game's map files: tile maps on a square grid, the variants of each tile group and the
/// group configurations, in the map file formats, under "TextResources/Maps/". The same plan gives
/// the same files every time (each map has its own seed); the files are checked in beside the rest of
/// the content and read by the game like any other.
///
/// A map is cut into vertical strips, its tile groups. Neighbouring groups meet at connector tiles,
/// fixed per map, so every variant of one group joins every variant of the next. The first group
/// holds the start tiles on the map's west edge, the last the finish tiles on its east edge. A
/// variant carves winding roads that take each of its group's entries to each of its exits, so every
/// start reaches every finish; tiles beside a road are build tiles, the rest terrain. Variants after
/// the first let towers stand on some road tiles, and the third adds a second road between an entry
/// and an exit, so a tower there need not close the way.
/// </summary>
public static class MapFileGenerator
{
    /// <summary>Distance between the centres of two neighbouring tiles.</summary>
    public const float TileSpacing = MapGrid.TileSpacing;

    /// <summary>One map to make.</summary>
    public sealed record MapPlan(
        string Name,
        int Columns,
        int Rows,
        int GroupColumns,
        int Variants,
        int Seed,
        int Starts,
        int Finishes,
        int ConnectorsPerSeam,
        IReadOnlyList<ConfigurationPlan> Configurations);

    /// <summary>
    /// A group configuration: its name, per group the 1-based numbers of the variants it allows, and
    /// the tiles that must have a kind (by tile id: <see cref="TileTypes.Build"/> for a tile off the
    /// roads where towers may stand, <see cref="TileTypes.Path"/> for a road tile, or both; a build tile marked
    /// <see cref="OnRoute"/> also has the creeps' shortest way pass near it). A group
    /// holding such tiles gets a variant of its own for the configuration, made from the first
    /// variant it allows with a spur of road to each road tile and the roads kept off the others.
    /// </summary>
    public sealed record ConfigurationPlan(string Name, Func<int, int[]> VariantsOfGroup, IReadOnlyDictionary<int, TileTypes>? Tiles = null,
        LayoutKind Kind = LayoutKind.Regular);

    /// <summary>
    /// What a layout's routes must offer for the battles played on it. Every layout leads its starts
    /// to its finishes. A raid's creeps walk from a start to the Lumen mine and back, so its starts are
    /// finishes too and the mine lies where the finishes were; such a layout serves raids alone. An
    /// endless run sends its creeps from two starts, so a map with one start gets a second on its west
    /// edge. A PvP mine's creeps pass the mine, which lies on a road in the middle group, on their way
    /// to a finish. The last two still serve a hunt, which walks from one start to a finish and leaves
    /// the mine alone.
    /// </summary>
    [Flags]
    public enum LayoutKind
    {
        Regular = 0,
        Raid = 1,
        Endless = 2,
        Mine = 4,
    }

    /// <summary>The layout kind a level row's battles need, by the family its key names.</summary>
    public static LayoutKind LayoutKindOfLevel(string levelName)
    {
        if (levelName.Contains("_Raid", StringComparison.Ordinal) || levelName.Contains("_raid", StringComparison.Ordinal))
        {
            return LayoutKind.Raid;
        }
        if (levelName.Contains("_ePvE", StringComparison.Ordinal))
        {
            return LayoutKind.Endless;
        }
        return levelName.Contains("_minery", StringComparison.Ordinal) ? LayoutKind.Mine : LayoutKind.Regular;
    }

    /// <summary>
    /// The maps the game ships, the castle's two among them. Besides the configurations listed here,
    /// every map gets the group configurations its level rows name (map levels, zone-event and castle
    /// templates), with the tiles of their fixed start entities made of the kind those entities stand on.
    /// </summary>
    public static IReadOnlyList<MapPlan> Plans { get; } =
    [
        WithLevelConfigurations(new("Map01", Columns: 16, Rows: 11, GroupColumns: 4, Variants: 3, Seed: 1101, Starts: 1, Finishes: 1, ConnectorsPerSeam: 1,
            [new("Map01StoryLevel01", _ => [1])])),
        WithLevelConfigurations(new("Map02", Columns: 12, Rows: 9, GroupColumns: 4, Variants: 3, Seed: 2202, Starts: 1, Finishes: 1, ConnectorsPerSeam: 1, [])),
        WithLevelConfigurations(new("Map03", Columns: 25, Rows: 24, GroupColumns: 5, Variants: 3, Seed: 3306, Starts: 2, Finishes: 2, ConnectorsPerSeam: 2,
            [new("Map03StoryLevel24", _ => [3])])),
        WithLevelConfigurations(new("Map04", Columns: 20, Rows: 19, GroupColumns: 5, Variants: 3, Seed: 4404, Starts: 2, Finishes: 1, ConnectorsPerSeam: 2, [])),
        WithLevelConfigurations(new("Map05", Columns: 18, Rows: 16, GroupColumns: 6, Variants: 3, Seed: 5517, Starts: 1, Finishes: 2, ConnectorsPerSeam: 2, [])),
        WithLevelConfigurations(new("Map06", Columns: 8, Rows: 6, GroupColumns: 4, Variants: 3, Seed: 6611, Starts: 1, Finishes: 1, ConnectorsPerSeam: 1, [])),
        WithLevelConfigurations(new("Map08", Columns: 12, Rows: 13, GroupColumns: 4, Variants: 3, Seed: 8810, Starts: 2, Finishes: 1, ConnectorsPerSeam: 1, [])),
        WithLevelConfigurations(new("Map11", Columns: 12, Rows: 10, GroupColumns: 4, Variants: 3, Seed: 1116, Starts: 1, Finishes: 1, ConnectorsPerSeam: 1, [])),
        WithLevelConfigurations(new("Map09", Columns: 16, Rows: 10, GroupColumns: 4, Variants: 3, Seed: 9910, Starts: 1, Finishes: 1, ConnectorsPerSeam: 1, [])),
        WithLevelConfigurations(new("Map11New", Columns: 12, Rows: 10, GroupColumns: 4, Variants: 3, Seed: 1126, Starts: 1, Finishes: 1, ConnectorsPerSeam: 1, [])),
        WithLevelConfigurations(new("Map14", Columns: 16, Rows: 12, GroupColumns: 4, Variants: 3, Seed: 1414, Starts: 2, Finishes: 1, ConnectorsPerSeam: 1, [])),
        WithLevelConfigurations(new("Castle", Columns: 16, Rows: 11, GroupColumns: 4, Variants: 3, Seed: 7707, Starts: 1, Finishes: 1, ConnectorsPerSeam: 1, [])),
        WithLevelConfigurations(new("CastleBonusPoint1", Columns: 12, Rows: 9, GroupColumns: 4, Variants: 3, Seed: 7717, Starts: 1, Finishes: 1, ConnectorsPerSeam: 1, [])),
    ];

    /// <summary>
    /// The kind of tile a fixed start entity stands on: portals and burrows on a road, the storm on a
    /// road where towers may stand, map-wide effects anywhere, everything else (totems, anomalies,
    /// tornadoes, tower spawners) on a build tile off the roads.
    /// </summary>
    public static TileTypes RequiredTileType(string? entityName) => entityName switch
    {
        "small_portal" or "burrow_portal_enter" or "burrow_portal_exit" => TileTypes.Path,
        "storm_event" => TileTypes.Path | TileTypes.Build,
        "night_magic" or "wind_event" or "fog_magic" => TileTypes.Unknown,
        _ when entityName?.StartsWith("global_fog", StringComparison.Ordinal) == true => TileTypes.Unknown,
        _ => TileTypes.Build,
    };

    /// <summary>
    /// Whether an entity sends what it spawns onto the road from a road tile beside its own (the
    /// spawner totems): its tile needs a road among its four straight neighbours.
    /// </summary>
    public static bool NeedsRoadBeside(string? entityName) =>
        entityName is not null && SettingsStorage.EntitySettings.TryGetValue(entityName, out EntitySettings? entity) && entity.GenerationSettings is { NeedPathName: true };

    /// <summary>
    /// The tiles the first lesson names, by the level rows of the battles it runs in: the first battle's
    /// build tile, second-tower tile, entrance and exit, and the second-tower tile of the start zone's
    /// next battles on map 01 (its story battle and its raid).
    /// </summary>
    public static IReadOnlyDictionary<string, IReadOnlyDictionary<int, TileTypes>> LessonTiles =>
        new Dictionary<string, IReadOnlyDictionary<int, TileTypes>>(StringComparer.Ordinal)
        {
            ["Map14_rPvE_tutor"] = LessonTileKinds((FirstCombatScenario.AlternativeTiles.Build, TileTypes.Build | OnRoute), (FirstCombatScenario.SecondTowerTile, TileTypes.Build | OnRoute),
                (FirstCombatScenario.AlternativeTiles.Entrance, TileTypes.Path), (FirstCombatScenario.AlternativeTiles.Exit, TileTypes.Path)),
            ["sPVE_1"] = LessonTileKinds((FirstCombatScenario.SecondTowerTileOnLevel01, TileTypes.Build)),
            ["Map01_Raid"] = LessonTileKinds((FirstCombatScenario.SecondTowerTileOnLevel01, TileTypes.Build),
                (EquipDeckScenario.BattleTiles(EquipDeckScenario.LessonLevel).Build, TileTypes.Build)),
        };

    private static Dictionary<int, TileTypes> LessonTileKinds(params (string Id, TileTypes Type)[] tiles) =>
        tiles.ToDictionary(t => int.Parse(t.Id, System.Globalization.CultureInfo.InvariantCulture), t => t.Type);

    /// <summary>The generator's own mark of a required build tile that needs a road beside it; never written to a file.</summary>
    private const TileTypes RoadBeside = (TileTypes)0x100;

    /// <summary>
    /// The generator's own mark of a required build tile a lesson has the player build a tower on; never written to a file.
    /// The creeps' shortest way through the tile's group passes within <see cref="OnRouteDistance"/> of it, whichever
    /// shortest way they take, so the lesson's tower reaches them.
    /// </summary>
    public const TileTypes OnRoute = (TileTypes)0x200;

    /// <summary>
    /// How near, in tiles between centres, the creeps' shortest way passes an <see cref="OnRoute"/> tile: two tiles,
    /// 140 units, inside the reach of every tower a lesson builds with a tile's width to spare for the creeps' sway.
    /// </summary>
    public const float OnRouteDistance = 2f;

    /// <summary>
    /// The plan with the group configurations its level rows name, fixed or in their pools, added after
    /// its own (in the rows' order, each taking one of the plan's variants in turn), and every configuration's tiles taken
    /// from the fixed start entities of the rows that use it.
    /// </summary>
    private static MapPlan WithLevelConfigurations(MapPlan plan)
    {
        var tiles = new Dictionary<string, SortedDictionary<int, TileTypes>>(StringComparer.Ordinal);
        var names = new List<string>();
        var pooledNames = new List<string>();
        var kinds = new Dictionary<string, (LayoutKind Kind, string Level)>(StringComparer.Ordinal);
        foreach ((string levelName, MapLevelSettings level) in SettingsStorage.AllLevelRows)
        {
            if (level.MapName != plan.Name)
            {
                continue;
            }
            LayoutKind kind = LayoutKindOfLevel(levelName);
            foreach (GeneratorSettings? settings in new[] { level.First, level.Default })
            {
                foreach (string layout in (settings?.SettingsPool ?? []).Select(c => c.Name).Append(settings?.SettingsName).OfType<string>().Where(n => n.Length > 0))
                {
                    // A raid's start doubles as its finish, which would end any other battle where it starts.
                    if (kinds.TryGetValue(layout, out var known) && known.Kind != kind && (known.Kind == LayoutKind.Raid || kind == LayoutKind.Raid))
                    {
                        throw new InvalidOperationException($"The layout {layout} of {plan.Name} serves {known.Level} ({known.Kind}) and {levelName} ({kind})");
                    }
                    kinds[layout] = (known.Kind | kind, known.Level ?? levelName);
                }
                // The layouts a row's pool draws from, each without fixed tiles; they come after the fixed ones.
                foreach (TopologySetting choice in settings?.SettingsPool ?? [])
                {
                    if (choice.Name is { Length: > 0 } pooled && !pooledNames.Contains(pooled))
                    {
                        pooledNames.Add(pooled);
                    }
                }
                if (settings?.SettingsName is not { Length: > 0 } name)
                {
                    continue;
                }
                if (!tiles.TryGetValue(name, out SortedDictionary<int, TileTypes>? required))
                {
                    tiles[name] = required = [];
                    names.Add(name);
                }
                foreach (WaveSettings entry in settings.SpawnGeneratorSettings?.StartEntities ?? [])
                {
                    TileTypes type = RequiredTileType(entry.EntityName);
                    if (type == TileTypes.Build && NeedsRoadBeside(entry.EntityName))
                    {
                        type |= RoadBeside;
                    }
                    if (type != TileTypes.Unknown && int.TryParse(entry.SpawnTileName, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id))
                    {
                        required[id] = required.GetValueOrDefault(id) | type;
                    }
                }
            }
        }
        foreach (string pooled in pooledNames)
        {
            if (!tiles.ContainsKey(pooled))
            {
                tiles[pooled] = [];
                names.Add(pooled);
            }
        }
        // The tiles the tutorial's lessons point at, on every layout the lessons' battles may draw.
        foreach ((string levelName, IReadOnlyDictionary<int, TileTypes> lessonTiles) in LessonTiles)
        {
            if (SettingsStorage.AllLevelRows.FirstOrDefault(r => r.Key == levelName).Value is not { } row || row.MapName != plan.Name)
            {
                continue;
            }
            foreach (GeneratorSettings? settings in new[] { row.First, row.Default })
            {
                foreach (string layout in (settings?.SettingsPool ?? []).Select(c => c.Name).Append(settings?.SettingsName).OfType<string>().Where(tiles.ContainsKey))
                {
                    foreach ((int id, TileTypes type) in lessonTiles)
                    {
                        tiles[layout][id] = tiles[layout].GetValueOrDefault(id) | type;
                    }
                }
            }
        }
        var configurations = new List<ConfigurationPlan>();
        foreach (ConfigurationPlan own in plan.Configurations)
        {
            ConfigurationPlan withTiles = tiles.TryGetValue(own.Name, out SortedDictionary<int, TileTypes>? required) && required.Count > 0 ? own with { Tiles = required } : own;
            configurations.Add(kinds.TryGetValue(own.Name, out var ownKind) ? withTiles with { Kind = ownKind.Kind } : withTiles);
        }
        int next = 0;
        foreach (string name in names)
        {
            if (configurations.Exists(c => c.Name == name))
            {
                continue;
            }
            int variant = next++ % plan.Variants + 1;
            configurations.Add(new ConfigurationPlan(name, _ => [variant], tiles[name].Count > 0 ? tiles[name] : null, kinds[name].Kind));
        }
        return plan with { Configurations = configurations };
    }

    /// <summary>Attempts at a variant that keeps its roads off the tiles that must be build tiles before the plan is refused.</summary>
    public const int MaxVariantAttempts = 1000;

    /// <summary>The first number of the variants made for one configuration's tiles.</summary>
    public const int OwnVariantBase = 100;

    /// <summary>Every file of every plan: its path below the content folder (with ".xml") and its text.</summary>
    public static SortedDictionary<string, string> Generate() => Generate(Plans);

    public static SortedDictionary<string, string> Generate(IEnumerable<MapPlan> plans)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (MapPlan plan in plans)
        {
            new Builder(plan).Write(files);
        }
        return files;
    }

    /// <summary>Writes the files below <paramref name="contentRoot"/>, replacing what the maps' folders held.</summary>
    public static void WriteAll(string contentRoot)
    {
        SortedDictionary<string, string> files = Generate();
        foreach (MapPlan plan in Plans)
        {
            string folder = Path.Combine(contentRoot, MapLoader.MAPS_FOLDER_PATH, plan.Name);
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        foreach ((string path, string text) in files)
        {
            string full = Path.Combine(contentRoot, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text, new UTF8Encoding(false));
        }
    }

    /// <summary>The text of one record as it is written to its file.</summary>
    public static string ToXml<T>(T record) where T : class
    {
        var namespaces = new XmlSerializerNamespaces();
        namespaces.Add("", "");
        XmlWriterSettings settings = XmlSerializer<T>.GetIndentedSettings();
        settings.NewLineChars = "\n";
        settings.Encoding = new UTF8Encoding(false);
        return XmlSerializer<T>.Serialize(record, namespaces, settings) + "\n";
    }

    private sealed class Builder
    {
        private readonly MapPlan _plan;
        private readonly Random _random;
        private readonly int _groupCount;
        private readonly int[] _startRows;
        private readonly int[] _finishRows;

        // Per seam between group g and g + 1, the rows where their connector tiles meet.
        private readonly int[][] _seamRows;

        public Builder(MapPlan plan)
        {
            if (plan.Rows < 5 || plan.GroupColumns < 3 || plan.Columns % plan.GroupColumns != 0 || plan.Columns < plan.GroupColumns || plan.Variants < 1)
            {
                throw new ArgumentException($"The map plan {plan.Name} is too small, or its columns do not split into groups of three or more", nameof(plan));
            }
            _plan = plan;
            _random = RandomUtils.CreateSeeded(plan.Seed);
            _groupCount = plan.Columns / plan.GroupColumns;
            _startRows = PickRows(plan.Starts);
            _finishRows = PickRows(plan.Finishes);
            _seamRows = new int[_groupCount - 1][];
            for (int g = 0; g < _seamRows.Length; g++)
            {
                _seamRows[g] = PickRows(plan.ConnectorsPerSeam);
            }
        }

        private string GroupName(int group) => "Group" + (group + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture);

        private static string VariantName(string group, int variant) => group + "_" + variant.ToString(System.Globalization.CultureInfo.InvariantCulture);

        private int Id(int column, int row) => row * _plan.Columns + column + 1;

        private int FirstColumn(int group) => group * _plan.GroupColumns;

        private int LastColumn(int group) => (group + 1) * _plan.GroupColumns - 1;

        /// <summary>Distinct rows off the map's edges, at least two apart, in ascending order.</summary>
        private int[] PickRows(int count)
        {
            var rows = new List<int>();
            int guard = 0;
            while (rows.Count < count && guard++ < 1000)
            {
                int row = _random.Next(1, _plan.Rows - 1);
                if (rows.TrueForAll(r => Math.Abs(r - row) >= 2))
                {
                    rows.Add(row);
                }
            }
            rows.Sort();
            return [.. rows];
        }

        public void Write(SortedDictionary<string, string> files)
        {
            string folder = MapLoader.MAPS_FOLDER_PATH + _plan.Name + "/";
            files[folder + _plan.Name + ".xml"] = ToXml(BuildTileMap());
            for (int g = 0; g < _groupCount; g++)
            {
                string group = GroupName(g);
                for (int v = 1; v <= _plan.Variants; v++)
                {
                    files[folder + group + "/" + VariantName(group, v) + ".xml"] = ToXml(BuildVariant(g, v));
                }
            }
            int own = 0;
            // Own variants by group, base variant and tiles: configurations that need the same tiles share one.
            var made = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (ConfigurationPlan configuration in _plan.Configurations)
            {
                var settings = new MapGroupsSetting { MapKey = _plan.Name };
                bool hasOwn = false;
                for (int g = 0; g < _groupCount; g++)
                {
                    string group = GroupName(g);
                    var entry = new GroupConfigSetting { Name = group };
                    int[] variants = configuration.VariantsOfGroup(g);
                    Dictionary<int, TileTypes> required = TilesOfGroup(configuration, g);
                    if (required.Count > 0)
                    {
                        string key = g + "/" + variants[0] + "/" + string.Join(",", required.OrderBy(t => t.Key).Select(t => t.Key + ":" + (int)t.Value));
                        if (!made.TryGetValue(key, out int number))
                        {
                            hasOwn = true;
                            number = OwnVariantBase + own + 1;
                            made[key] = number;
                            files[folder + group + "/" + VariantName(group, number) + ".xml"] = ToXml(BuildOwnVariant(configuration.Name, g, variants[0], number, required));
                        }
                        entry.SettingName.Add(VariantName(group, number));
                    }
                    else
                    {
                        foreach (int v in variants)
                        {
                            entry.SettingName.Add(VariantName(group, v));
                        }
                    }
                    settings.Groups.Add(entry);
                }
                if (hasOwn)
                {
                    own++;
                }
                files[folder + MapLoader.GROUP_CONFIGURATION_FOLDER + "/" + configuration.Name + ".xml"] = ToXml(settings);
            }
        }

        private bool IsConnector(int column, int row)
        {
            for (int g = 0; g < _seamRows.Length; g++)
            {
                if ((column == LastColumn(g) || column == FirstColumn(g + 1)) && Array.IndexOf(_seamRows[g], row) >= 0)
                {
                    return true;
                }
            }
            return false;
        }

        private TileMap BuildTileMap()
        {
            var map = new TileMap { TileMapName = _plan.Name, TileMapIDCounter = _plan.Columns * _plan.Rows };
            for (int g = 0; g < _groupCount; g++)
            {
                var group = new TileGroup { TileGroupName = GroupName(g) };
                for (int row = 0; row < _plan.Rows; row++)
                {
                    for (int column = FirstColumn(g); column <= LastColumn(g); column++)
                    {
                        bool edge = row == 0 || row == _plan.Rows - 1 || column == 0 || column == _plan.Columns - 1;
                        bool connector = IsConnector(column, row);
                        group.tileList.Add(new Tile
                        {
                            ID = Id(column, row),
                            IsGroupConnector = connector,
                            CantSpawnTotem = connector,
                            CantSpawnAnomaly = edge || connector,
                            CanSpawnTowerAnomaly = !edge && !connector,
                            CanSpawnFlyTowerAnomaly = !edge && !connector,
                            CantSpawnBurrow = connector,
                            Position = new Vector3SL(new Vector3(column * TileSpacing, 0f, row * TileSpacing)),
                        });
                    }
                }
                map.TileGroups.Add(group);
            }
            return map;
        }

        /// <summary>
        /// The road tiles a layout kind marks (<see cref="LayoutKind"/>): for a raid its starts as finishes and
        /// its finishes as the Lumen mine, for an endless run on a map of one start a second start on the
        /// west edge two rows from the first, and for a PvP mine the Lumen mine in the
        /// middle column of the middle group, on the row where that group's first connector meets it (on a
        /// map of one group, the start's row).
        /// </summary>
        private Dictionary<int, TileTypes> KindTiles(LayoutKind kind)
        {
            var result = new Dictionary<int, TileTypes>();
            if ((kind & LayoutKind.Raid) != 0)
            {
                    foreach (int row in _startRows)
                    {
                        result[Id(0, row)] = TileTypes.Path | TileTypes.Start | TileTypes.Finish;
                    }
                    foreach (int row in _finishRows)
                    {
                        result[Id(_plan.Columns - 1, row)] = TileTypes.Path | TileTypes.Lumen;
                    }
            }
            if ((kind & LayoutKind.Endless) != 0 && _startRows.Length < 2)
            {
                // Two rows from the first start, towards the middle of the edge: a short road joins the two.
                result[Id(0, _startRows[0] < _plan.Rows / 2 ? _startRows[0] + 2 : _startRows[0] - 2)] = TileTypes.Path | TileTypes.Start;
            }
            if ((kind & LayoutKind.Mine) != 0)
            {
                int middle = _groupCount / 2;
                int row = middle > 0 ? _seamRows[middle - 1][0] : _startRows[0];
                result[Id(FirstColumn(middle) + _plan.GroupColumns / 2, row)] = TileTypes.Path | TileTypes.Lumen;
            }
            return result;
        }

        /// <summary>The configuration's tiles that lie in the group, by their column within it and row.</summary>
        private Dictionary<int, TileTypes> TilesOfGroup(ConfigurationPlan configuration, int group)
        {
            var result = new Dictionary<int, TileTypes>();
            foreach ((int id, TileTypes type) in (configuration.Tiles ?? new Dictionary<int, TileTypes>()).Concat(KindTiles(configuration.Kind)))
            {
                if (id < 1 || id > _plan.Columns * _plan.Rows)
                {
                    throw new ArgumentException($"The configuration {configuration.Name} of {_plan.Name} names tile {id}, which the map does not have");
                }
                int column = (id - 1) % _plan.Columns;
                if (column >= FirstColumn(group) && column <= LastColumn(group))
                {
                    result[id] = result.GetValueOrDefault(id) | type;
                }
            }
            return result;
        }

        /// <summary>
        /// A variant of the group for one configuration: the roads of its base variant (redrawn with
        /// other draws while they cross a tile that must be a build tile), a spur from each tile that
        /// must be a road to the road in its column, and the build tiles forced.
        /// </summary>
        private TileGroupSettings BuildOwnVariant(string configuration, int group, int baseVariant, int number, Dictionary<int, TileTypes> required)
        {
            foreach ((int id, TileTypes kind) in required)
            {
                int column = (id - 1) % _plan.Columns, row = (id - 1) / _plan.Columns;
                if ((kind & TileTypes.Path) == 0 && (IsConnector(column, row) || (group == 0 && column == 0 && Array.IndexOf(_startRows, row) >= 0)
                    || (group == _groupCount - 1 && column == _plan.Columns - 1 && Array.IndexOf(_finishRows, row) >= 0)))
                {
                    throw new InvalidOperationException($"Tile {id} of {_plan.Name}, a build tile of {configuration}, is where {GroupName(group)} meets its neighbour or the map's edge road");
                }
            }
            for (int attempt = 0; attempt < MaxVariantAttempts; attempt++)
            {
                int seed = unchecked(_plan.Seed * 7919 + group * 131 + baseVariant + attempt * 100_003);
                if (BuildVariant(group, baseVariant, seed, required) is { } settings)
                {
                    return settings;
                }
            }
            throw new InvalidOperationException($"No variant {number} of {GroupName(group)} of {_plan.Name} keeps its roads off the build tiles of {configuration} in {MaxVariantAttempts} attempts");
        }

        private TileGroupSettings BuildVariant(int group, int variant) =>
            BuildVariant(group, variant, unchecked(_plan.Seed * 7919 + group * 131 + variant), null)!;

        /// <summary>The variant's tiles, or null when a road crosses a tile that must be a build tile.</summary>
        private TileGroupSettings? BuildVariant(int group, int variant, int seed, Dictionary<int, TileTypes>? required)
        {
            // Each variant draws from its own generator, so adding a variant leaves the others as they are.
            Random random = RandomUtils.CreateSeeded(seed);
            int first = FirstColumn(group);
            int last = LastColumn(group);
            int width = last - first + 1;
            int rows = _plan.Rows;
            var road = new bool[width, rows];
            var fixedTile = new bool[width, rows];

            int[] entries = group == 0 ? _startRows : _seamRows[group - 1];
            int[] exits = group == _groupCount - 1 ? _finishRows : _seamRows[group];
            foreach (int row in entries)
            {
                fixedTile[0, row] = true;
            }
            foreach (int row in exits)
            {
                fixedTile[width - 1, row] = true;
            }

            int? along = required is null ? null : RouteRow(random, required, entries, exits, first, width);

            // The first entry leads to every exit and every other entry to the first exit, so each
            // entry reaches each exit.
            foreach (int exit in exits)
            {
                Carve(road, random, entries[0], exit, width, along);
            }
            for (int i = 1; i < entries.Length; i++)
            {
                Carve(road, random, entries[i], exits[0], width, along);
            }
            if (variant >= 3)
            {
                // A second road between one entry and one exit.
                Carve(road, random, entries[random.Next(entries.Length)], exits[random.Next(exits.Length)], width, along);
            }

            foreach ((int id, TileTypes kind) in required ?? [])
            {
                int x = (id - 1) % _plan.Columns - first;
                int row = (id - 1) / _plan.Columns;
                if ((kind & TileTypes.Path) != 0)
                {
                    Spur(road, x, row);
                }
            }
            foreach ((int id, TileTypes kind) in required ?? [])
            {
                int x = (id - 1) % _plan.Columns - first;
                int row = (id - 1) / _plan.Columns;
                bool beside = (x > 0 && road[x - 1, row]) || (x < width - 1 && road[x + 1, row]) || (row > 0 && road[x, row - 1]) || (row < rows - 1 && road[x, row + 1]);
                if ((kind & RoadBeside) != 0 && !beside)
                {
                    // A spur down the column beside the tile, on the side the draw picks, reaches the road.
                    int side = x == 0 ? 1 : x == width - 1 ? -1 : random.Next(2) == 0 ? -1 : 1;
                    Spur(road, x + side, row);
                }
            }
            foreach ((int id, TileTypes kind) in required ?? [])
            {
                if ((kind & TileTypes.Path) == 0 && road[(id - 1) % _plan.Columns - first, (id - 1) / _plan.Columns])
                {
                    return null;
                }
            }
            if (required is not null && required.Any(t => (t.Value & OnRoute) != 0) && !RouteKeepsNear(road, entries, exits, width, first, required))
            {
                return null;
            }

            var settings = new TileGroupSettings { MapName = _plan.Name, TileGroupName = GroupName(group) };
            for (int row = 0; row < rows; row++)
            {
                for (int x = 0; x < width; x++)
                {
                    TileTypes type;
                    if (road[x, row])
                    {
                        type = TileTypes.Path;
                        if (group == 0 && x == 0 && Array.IndexOf(_startRows, row) >= 0)
                        {
                            type |= TileTypes.Start;
                        }
                        else if (group == _groupCount - 1 && x == width - 1 && Array.IndexOf(_finishRows, row) >= 0)
                        {
                            type |= TileTypes.Finish;
                        }
                        else if (variant >= 2 && !fixedTile[x, row] && !IsConnector(first + x, row) && random.Next(100) < 35)
                        {
                            type |= TileTypes.Build;
                        }
                    }
                    else
                    {
                        type = NextToRoad(road, x, row, width, rows) ? TileTypes.Build : TileTypes.Terrain;
                    }
                    if (required is not null && required.TryGetValue(Id(first + x, row), out TileTypes kind) && (kind & TileTypes.Build) != 0)
                    {
                        type = road[x, row] ? type | TileTypes.Build : TileTypes.Build;
                    }
                    const TileTypes ends = TileTypes.Start | TileTypes.Finish | TileTypes.Lumen;
                    if (required is not null && required.TryGetValue(Id(first + x, row), out kind) && (kind & ends) != 0)
                    {
                        // A start, finish or mine tile is a road no tower may take; it carries exactly the marks asked for.
                        type = TileTypes.Path | (kind & ends);
                    }
                    settings.tileList.Add(new TileSetting { ID = Id(first + x, row), Type = type });
                }
            }
            AddLevelViews(settings, road, first, width, rows);
            return settings;
        }

        /// <summary>
        /// The row the group's roads run along to pass near its <see cref="OnRoute"/> tiles, or null when it has none
        /// (or no row serves them all). Such a road leaves its entry along the group's first column to that row, keeps
        /// to it up to the column before the exits and there turns to its exit: a road with no shortcut across its
        /// bends, as the first column's run and the last turning column's lie two columns apart or more, and the
        /// neighbour's edge column holds road at the connectors alone. The row is drawn among those that take every
        /// entry to every exit within <see cref="OnRouteDistance"/> of each such tile and over none of the tiles that must be build tiles.
        /// </summary>
        private int? RouteRow(Random random, Dictionary<int, TileTypes> required, int[] entries, int[] exits, int first, int width)
        {
            var near = required.Where(t => (t.Value & OnRoute) != 0)
                .Select(t => (X: (t.Key - 1) % _plan.Columns - first, Row: (t.Key - 1) / _plan.Columns)).ToList();
            if (near.Count == 0 || width < 4)
            {
                return null;
            }
            bool IsBuild(int x, int row) => required.TryGetValue(Id(first + x, row), out TileTypes kind) && (kind & TileTypes.Path) == 0;
            var rows = new List<int>();
            for (int w = 1; w < _plan.Rows - 1; w++)
            {
                bool serves = true;
                foreach (int entry in entries)
                {
                    foreach (int exit in exits)
                    {
                        var way = new List<(int X, int Row)>();
                        for (int row = Math.Min(entry, w); row <= Math.Max(entry, w); row++) way.Add((0, row));
                        for (int x = 1; x <= width - 2; x++) way.Add((x, w));
                        for (int row = Math.Min(exit, w); row <= Math.Max(exit, w); row++) way.Add((width - 2, row));
                        way.Add((width - 1, exit));
                        serves &= !way.Exists(t => IsBuild(t.X, t.Row))
                            && near.TrueForAll(n => way.Exists(t => (t.X - n.X) * (t.X - n.X) + (t.Row - n.Row) * (t.Row - n.Row) <= OnRouteDistance * OnRouteDistance));
                    }
                }
                if (serves)
                {
                    rows.Add(w);
                }
            }
            return rows.Count == 0 ? null : rows[random.Next(rows.Count)];
        }

        /// <summary>
        /// Whether, from every entry to every exit of the group, each shortest way along the roads passes within
        /// <see cref="OnRouteDistance"/> of every <see cref="OnRoute"/> tile: some road tile that near lies on all of them.
        /// The groups meet at their connectors alone, so the creeps' shortest way over the map crosses the group on one of these.
        /// </summary>
        private bool RouteKeepsNear(bool[,] road, int[] entries, int[] exits, int width, int first, Dictionary<int, TileTypes> required)
        {
            int rows = _plan.Rows;
            foreach (int entry in entries)
            {
                (int[,] fromEntry, long[,] waysFromEntry) = Ways(road, width, rows, 0, entry);
                foreach (int exit in exits)
                {
                    (int[,] toExit, long[,] waysToExit) = Ways(road, width, rows, width - 1, exit);
                    int length = fromEntry[width - 1, exit];
                    if (length < 0)
                    {
                        return false;
                    }
                    long all = waysFromEntry[width - 1, exit];
                    foreach ((int id, TileTypes kind) in required)
                    {
                        if ((kind & OnRoute) == 0)
                        {
                            continue;
                        }
                        int tx = (id - 1) % _plan.Columns - first, trow = (id - 1) / _plan.Columns;
                        bool near = false;
                        for (int x = 0; x < width && !near; x++)
                        {
                            for (int row = 0; row < rows && !near; row++)
                            {
                                // A tile every shortest way passes: on one of them, and crossed by as many as there are.
                                near = fromEntry[x, row] >= 0 && toExit[x, row] >= 0 && fromEntry[x, row] + toExit[x, row] == length
                                    && waysFromEntry[x, row] * waysToExit[x, row] == all
                                    && (x - tx) * (x - tx) + (row - trow) * (row - trow) <= OnRouteDistance * OnRouteDistance;
                            }
                        }
                        if (!near)
                        {
                            return false;
                        }
                    }
                }
            }
            return true;
        }

        /// <summary>Per road tile of the group, its fewest steps from the given tile along the roads (-1 where none lead) and the number of ways that short.</summary>
        private static (int[,] Steps, long[,] Ways) Ways(bool[,] road, int width, int rows, int x0, int row0)
        {
            var steps = new int[width, rows];
            var ways = new long[width, rows];
            for (int x = 0; x < width; x++)
            {
                for (int row = 0; row < rows; row++)
                {
                    steps[x, row] = -1;
                }
            }
            var queue = new Queue<(int X, int Row)>();
            steps[x0, row0] = 0;
            ways[x0, row0] = 1;
            queue.Enqueue((x0, row0));
            (int Dx, int Dz)[] around = [(1, 0), (-1, 0), (0, 1), (0, -1)];
            while (queue.Count > 0)
            {
                (int x, int row) = queue.Dequeue();
                foreach ((int dx, int dz) in around)
                {
                    int nx = x + dx, nz = row + dz;
                    if (nx < 0 || nx >= width || nz < 0 || nz >= rows || !road[nx, nz])
                    {
                        continue;
                    }
                    if (steps[nx, nz] < 0)
                    {
                        steps[nx, nz] = steps[x, row] + 1;
                        queue.Enqueue((nx, nz));
                    }
                    if (steps[nx, nz] == steps[x, row] + 1)
                    {
                        ways[nx, nz] += ways[x, row];
                    }
                }
            }
            return (steps, ways);
        }

        /// <summary>
        /// The level art pieces the variant shows: the road piece of each road tile by the mask of its
        /// road neighbours (lower z, lower x, higher z, higher x) and the pad of each build tile. The
        /// battle picks the connectors' road pieces itself, as the variants met there decide them.
        /// </summary>
        private void AddLevelViews(TileGroupSettings settings, bool[,] road, int first, int width, int rows)
        {
            bool Road(int x, int row) => x >= 0 && x < width && row >= 0 && row < rows && road[x, row];
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            foreach (TileSetting tile in settings.tileList)
            {
                int x = (tile.ID - 1) % _plan.Columns - first;
                int row = (tile.ID - 1) / _plan.Columns;
                if ((tile.Type & TileTypes.Path) != 0)
                {
                    if (IsConnector(first + x, row))
                    {
                        continue;
                    }
                    string mask = string.Concat(Road(x, row - 1) ? '1' : '0', Road(x - 1, row) ? '1' : '0', Road(x, row + 1) ? '1' : '0', Road(x + 1, row) ? '1' : '0');
                    settings.enableLevelViews.Add("road" + tile.ID.ToString(inv) + "_" + mask + ((tile.Type & TileTypes.Build) != 0 ? "_B" : ""));
                }
                else if ((tile.Type & TileTypes.Build) != 0)
                {
                    settings.enableLevelViews.Add("tower" + tile.ID.ToString(inv) + "_O");
                }
            }
        }

        /// <summary>
        /// A winding road from the west column's entry row to the east column's exit row. It turns only
        /// inside the group, so it touches the neighbouring groups at the connectors alone; given a row to
        /// run <paramref name="along"/>, it turns to it in the west column first, beside the neighbour's
        /// edge column, which holds road at its connectors alone.
        /// </summary>
        private void Carve(bool[,] road, Random random, int fromRow, int toRow, int width, int? along = null)
        {
            int rows = _plan.Rows;
            int row = fromRow;
            road[0, row] = true;
            if (along is int turn)
            {
                // Along the first column to the given row, and on along that row.
                while (row != turn)
                {
                    row += Math.Sign(turn - row);
                    road[0, row] = true;
                }
            }
            for (int x = 1; x < width - 1; x++)
            {
                road[x, row] = true;
                int target = x == width - 2 ? toRow : along ?? (random.Next(100) < 45 ? random.Next(1, rows - 1) : row);
                while (row != target)
                {
                    row += Math.Sign(target - row);
                    road[x, row] = true;
                }
            }
            road[width - 1, row] = true;
        }

        /// <summary>Road from the tile along its column to the nearest road tile of that column (every column of a group holds road).</summary>
        private void Spur(bool[,] road, int x, int row)
        {
            int nearest = -1;
            for (int r = 0; r < _plan.Rows; r++)
            {
                if (road[x, r] && (nearest < 0 || Math.Abs(r - row) < Math.Abs(nearest - row)))
                {
                    nearest = r;
                }
            }
            for (int r = Math.Min(row, nearest); r <= Math.Max(row, nearest); r++)
            {
                road[x, r] = true;
            }
        }

        private static bool NextToRoad(bool[,] road, int x, int row, int width, int rows)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int dz = -1; dz <= 1; dz++)
                {
                    int nx = x + dx, nz = row + dz;
                    if ((dx != 0 || dz != 0) && nx >= 0 && nx < width && nz >= 0 && nz < rows && road[nx, nz])
                    {
                        return true;
                    }
                }
            }
            return false;
        }
    }
}
