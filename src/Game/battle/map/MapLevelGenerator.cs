using System.Globalization;
using System.Text;
using OstrelLog;

namespace Korv;

/// <summary>
/// A level that could not be generated: no path between the map's start and finish nodes, or
/// settings that name no level. The message carries the generation log up to the failure.
/// </summary>
public sealed class MapLevelGenerationException : InvalidOperationException
{
    public MapLevelGenerationException(string message) : base(message)
    {
    }
}

/// <summary>
/// Makes battle levels for world-map points: the topology (one variant per tile group), the paths,
/// the creep set, the start entities and the nodes for later events; and, before each battle, the
/// spawn plan of its waves. With a seeded generator every draw comes from it, so the same seed and
/// inputs give the same level; without one the shared generator is used. One generation runs at a
/// time (the generation log is shared).
/// </summary>
public static partial class MapLevelGenerator
{
    // The generation log: started by each generation, written to the Generator channel at its end.
    private static StringBuilder? _log;

    static MapLevelGenerator() => Engine.World.RegisterStaticReset(() =>
    {
        _log = null;
        LevelPlayer = null;
    });

    /// <summary>The player generated levels are made for (their teaser towers): the root object hands in the way to the player being played while it lives.</summary>
    public static Func<ILevelPlayer?>? LevelPlayer { get; set; }

    private static bool LogActive => _log is not null;

    private static void AppendLog(string text) => _log?.Append(text);

    private static string LogText => _log?.ToString() ?? "";

    /// <summary>A draw below <paramref name="n"/>.</summary>
    private static int Draw(int n, Random? random) => RandomUtils.Check(random).Next(n);

    /// <summary>A draw from <paramref name="a"/> up to, not including, <paramref name="b"/>.</summary>
    private static int Draw(int a, int b, Random? random) => RandomUtils.Check(random).Next(a, b);

    /// <summary>A value from <paramref name="minValue"/> to <paramref name="maxValue"/>, both included; <paramref name="maxValue"/> without a draw when the range is empty or one value.</summary>
    public static int GenerateValue(int minValue, int maxValue, Random? random)
    {
        if (minValue == maxValue || maxValue < minValue)
        {
            return maxValue;
        }
        return Draw(minValue, maxValue + 1, random);
    }

    /// <summary>A start node, other than the finish and the ignored node, from which the finish is reachable; null (no draw) when none is.</summary>
    public static Node? GetStartNode(Node finishNode, IList<Node> startNodes, GraphPathFinder pathFinder, Random? random, Node? ignoreNode)
    {
        var candidates = new List<Node>();
        foreach (Node node in startNodes)
        {
            if (node != finishNode && node != ignoreNode && pathFinder.ExistsPath(node, finishNode))
            {
                candidates.Add(node);
            }
        }
        return candidates.Count == 0 ? null : candidates[Draw(candidates.Count, random)];
    }

    /// <summary>Every start node, other than the finish itself, from which the finish is reachable, in list order.</summary>
    public static List<Node> GetAllStartNodes(Node finishNode, IList<Node> startNodes, GraphPathFinder pathFinder)
    {
        var result = new List<Node>();
        foreach (Node node in startNodes)
        {
            if (node != finishNode && pathFinder.ExistsPath(node, finishNode))
            {
                result.Add(node);
            }
        }
        return result;
    }

    /// <summary>
    /// The chosen variant of every tile group: the fixed topology or one drawn by weight from the pool
    /// (within the topology level window when it leaves any), then a variant per group.
    /// </summary>
    public static GroupSetting[] GetGroups(string? mapName, GeneratorSettings settings, int maxTopologyLevel, int minTopologyLevel, Random? random, out float difficaltyInc)
    {
        ArgumentNullException.ThrowIfNull(settings);
        difficaltyInc = 0f;
        string? configName = null;
        if (string.IsNullOrEmpty(settings.SettingsName))
        {
            if (settings.SettingsPool is { Length: > 0 } pool)
            {
                IList<TopologySetting> candidates = pool;
                if (maxTopologyLevel >= 0 && maxTopologyLevel >= minTopologyLevel)
                {
                    var window = pool.Where(t => t.Level >= minTopologyLevel && t.Level <= maxTopologyLevel).ToList();
                    if (window.Count > 0)
                    {
                        candidates = window;
                    }
                }
                TopologySetting topology = RandomUtils.GetRandomItem(candidates, t => t.Weight, random);
                if (LogActive)
                {
                    AppendLog(string.Format(CultureInfo.InvariantCulture, " topology: {0}(level {1})", topology.Name, topology.Level));
                }
                configName = topology.Name;
                difficaltyInc = topology.DifficaltyInc;
            }
            else
            {
                Log.Error(LogChannels.Generator, "{0}", "Не найдено settingsName");
            }
        }
        else
        {
            configName = settings.SettingsName;
            if (LogActive)
            {
                AppendLog(" topology: " + configName);
            }
        }

        var result = new List<GroupSetting>();
        if (MapLoader.LoadMapSettings(mapName, configName) is not { } mapSettings)
        {
            return [];
        }
        foreach (GroupConfigSetting group in mapSettings.Groups)
        {
            if (group.SettingName is not { Count: > 0 } names)
            {
                Log.Warning(LogChannels.Generator, "{0}", "Пустой список SettingName");
                continue;
            }
            string name = names.Count == 1 ? names[0] : names[Draw(names.Count, random)];
            result.Add(new GroupSetting(group.Name, name));
        }
        return [.. result];
    }

    /// <summary>
    /// The nodes of the level's map by name, each with the tile type its group's chosen variant gives
    /// it; nodes no variant names keep the map's. Empty when the map cannot be read; a variant that
    /// cannot be read leaves its group's nodes as they are.
    /// </summary>
    public static Dictionary<string, Node> GetMapNodes(MapLevel mapLevel) => GetMapNodes(mapLevel, null);

    /// <summary>As <see cref="GetMapNodes(MapLevel)"/>, also sorting every node a variant lists into the lists the generation places things on.</summary>
    public static Dictionary<string, Node> GetMapNodes(MapLevel mapLevel, List<Node> startNodes, List<Node> finishNodes, List<Node> lumenNodes,
        List<Node> nodesForAnomalies, List<Node> nodesForTotems, List<Node> nodesForEvents, List<Node> nodesForTowerAnomalies, List<Node> nodesForFlyTowerAnomalies) =>
        GetMapNodes(mapLevel, new NodeLists(startNodes, finishNodes, lumenNodes, nodesForAnomalies, nodesForTotems, nodesForEvents, nodesForTowerAnomalies, nodesForFlyTowerAnomalies));

    private sealed record NodeLists(List<Node> Starts, List<Node> Finishes, List<Node> Lumens, List<Node> Anomalies, List<Node> Totems,
        List<Node> Events, List<Node> TowerAnomalies, List<Node> FlyTowerAnomalies)
    {
        public NodeLists() : this([], [], [], [], [], [], [], [])
        {
        }

        public void Sort(Node node)
        {
            TileTypes type = node.TileType;
            if (type.IsStartOrFinish())
            {
                if (type.IsValidStart())
                {
                    Starts.Add(node);
                }
                if (type.IsValidFinish())
                {
                    Finishes.Add(node);
                }
                return;
            }
            if (type.IsValidLumen())
            {
                Lumens.Add(node);
                return;
            }
            if (!node.CantSpawnAnomaly && node.IsBuildNode)
            {
                Anomalies.Add(node);
            }
            if (!node.CantSpawnTotem && (node.IsPathNode || node.IsBuildNode))
            {
                Totems.Add(node);
            }
            if (node.CanSpawnTowerAnomaly && node.IsBuildNode)
            {
                TowerAnomalies.Add(node);
            }
            if (node.CanSpawnFlyTowerAnomaly && node.IsBuildNode)
            {
                FlyTowerAnomalies.Add(node);
            }
            if (node.IsPathNode)
            {
                Events.Add(node);
            }
        }
    }

    private static Dictionary<string, Node> GetMapNodes(MapLevel mapLevel, NodeLists? lists)
    {
        ArgumentNullException.ThrowIfNull(mapLevel);
        var nodes = new Dictionary<string, Node>(StringComparer.Ordinal);
        if (MapLoader.LoadMap(mapLevel.MapName) is not { } map)
        {
            return nodes;
        }
        foreach (Node node in map.GetNodes())
        {
            nodes[node.Name] = node;
        }
        foreach (GroupSetting? group in mapLevel.Groups ?? [])
        {
            if (group is null || MapLoader.LoadGroupSettings(mapLevel.MapName, group.Name, group.SettingName) is not { } settings)
            {
                continue;
            }
            foreach (TileSetting tile in settings.tileList)
            {
                if (nodes.TryGetValue(tile.ID.ToString(CultureInfo.InvariantCulture), out Node? node))
                {
                    node.TileType = tile.Type;
                    lists?.Sort(node);
                }
                else
                {
                    Log.Error(LogChannels.Generator, "{0}", " Cant find node " + tile.ID + " : " + LogText);
                }
            }
        }
        if (lists is not null)
        {
            AppendLog(" settingGroup: [ ");
            foreach (GroupSetting? group in mapLevel.Groups ?? [])
            {
                AppendLog(" " + group?.SettingName);
            }
            AppendLog("]");
        }
        return nodes;
    }

    /// <summary>
    /// A level for a world-map point, from the level settings of <paramref name="levelName"/>. The
    /// caller has applied the generator settings' forced battle difficulty and difficulty mode to its
    /// point and passes the parameters of the point's difficulty. Throws
    /// <see cref="MapLevelGenerationException"/> when the settings are missing or no path can be made.
    /// </summary>
    public static MapLevel GenerateMapLevel(string levelName, int completeCount, MapLevelParameters parameters, int playerLevel, SessionMode sessionMode, Random? random)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        MapLevelSettings levelSettings = SettingsStorage.GetMapLevelSettings(levelName)
            ?? throw new MapLevelGenerationException("GenerateMapLevel() no level settings for levelName: " + levelName);
        GeneratorSettings settings = levelSettings.GetGeneratorSettings(completeCount)
            ?? throw new MapLevelGenerationException("GenerateMapLevel() no generator settings for levelName: " + levelName);
        SpawnGeneratorSettings spawnGenerator = settings.SpawnGeneratorSettings ?? new SpawnGeneratorSettings();
        var mapLevel = new MapLevel { PrefabName = levelSettings.PrefabName, MapName = levelSettings.MapName };
        _log = new StringBuilder("GenerateMapLevel() levelName: " + levelName + " map: " + levelSettings.MapName + " sessionMode: " + sessionMode);
        try
        {
            mapLevel.Groups = GetGroups(levelSettings.MapName, settings, parameters.MaxTopologyLevel, parameters.MinTopologyLevel, random, out float topologyInc);
            if (settings.SpawnSettings is not null)
            {
                mapLevel.SpawnSettings = settings.SpawnSettings;
                return mapLevel;
            }

            var lists = new NodeLists();
            Dictionary<string, Node> nodes = GetMapNodes(mapLevel, lists);
            AppendLog(" startNodes=" + lists.Starts.Count + " finishNodes=" + lists.Finishes.Count + " lumenNodes=" + lists.Lumens.Count);
            var pathFinder = new GraphPathFinder(nodes.Values);
            var baseSpawnSettings = new BaseSpawnSettings
            {
                LevelName = levelName,
                CompleteCount = completeCount,
                TopologyDifficaltyInc = topologyInc,
            };
            baseSpawnSettings.Paths = GeneratePathSettings(settings, sessionMode, pathFinder, nodes, lists.Starts, lists.Finishes, lists.Lumens, random, out Node? lumenNode);
            if (baseSpawnSettings.Paths.Length == 0)
            {
                throw new MapLevelGenerationException(LogText + " Paths not founded !!");
            }
            pathFinder.ClearPathCache();
            pathFinder.InitPaths(baseSpawnSettings.Paths);
            pathFinder.UpdateLockedNodes();

            var startFinish = new List<Node>();
            foreach (PathSettings path in baseSpawnSettings.Paths)
            {
                foreach (string? name in new[] { path.Waypoints?.FirstOrDefault(), path.Waypoints?.LastOrDefault() })
                {
                    if (name is not null && nodes.TryGetValue(name, out Node? node) && !startFinish.Contains(node))
                    {
                        startFinish.Add(node);
                    }
                }
            }
            Node[] startFinishNodes = [.. startFinish];

            baseSpawnSettings.WavesCount = spawnGenerator.Waves is { } fixedWaves
                ? fixedWaves.Length
                : GenerateValue(parameters.MinWavesCount, parameters.MaxWavesCount, random);
            bool containesBuildPathNodes = nodes.Values.Any(n => n.IsBuildNode && n.IsPathNode);
            baseSpawnSettings.CreepSet = GenerateCreepSet(settings, parameters, sessionMode, playerLevel, containesBuildPathNodes, random);
            AppendLog(string.Format(CultureInfo.InvariantCulture, " creepSet: [{0}]", string.Join(", ", baseSpawnSettings.CreepSet.Select(c => c.Key))));
            bool towerDamageEffect = baseSpawnSettings.CreepSet.Any(c => c.EntitySettings is { } e && (e.Groups & (EntityGroups.TargetDamage | EntityGroups.AOEDamage)) != 0);

            SpawnEntitySettings[] startEntities = GenerateStartEntities(sessionMode, settings, playerLevel, parameters, pathFinder, towerDamageEffect, nodes,
                lists.Anomalies, lists.Totems, lists.Events, lumenNode, startFinishNodes, random);
            baseSpawnSettings.StartEntities = startEntities;
            var occupiedTiles = new HashSet<string>(startEntities.Select(e => e.SpawnTileName).OfType<string>(), StringComparer.Ordinal);

            var positive = lists.Anomalies.Where(n => n.IsBuildNode && !occupiedTiles.Contains(n.Name)).ToList();
            var positiveNames = new List<string>();
            int positiveCount = Math.Min(10, positive.Count);
            for (int i = 0; i < positiveCount; i++)
            {
                Node node = positive[Draw(positive.Count, random)];
                positiveNames.Add(node.Name);
                lists.Totems.Remove(node);
                lists.Anomalies.Remove(node);
                positive.Remove(node);
            }
            baseSpawnSettings.SpawnNodesForPositiveEvents = [.. positiveNames];
            baseSpawnSettings.SpawnNodesForTowerAnomaly = [.. lists.TowerAnomalies.Where(n => n.IsBuildNode && !occupiedTiles.Contains(n.Name)).Select(n => n.Name)];
            baseSpawnSettings.SpawnNodesForFlyTowerAnomaly = [.. lists.FlyTowerAnomalies.Where(n => n.IsBuildNode && !occupiedTiles.Contains(n.Name)).Select(n => n.Name)];

            AppendLog(" startEntities: [");
            foreach (SpawnEntitySettings entry in startEntities)
            {
                AppendLog(" " + entry.EntityName);
            }
            AppendLog("]");

            foreach (SpawnEntitySettings entry in startEntities)
            {
                if (string.IsNullOrEmpty(entry.PathName) && entry.EntityName != ConstantData.DummyEntityName
                    && entry.EntityName is { Length: > 0 } entityName && SettingsStorage.EntitySettings.TryGetValue(entityName, out EntitySettings? entity)
                    && entity.GenerationSettings is { NeedPathName: true })
                {
                    entry.PathName = baseSpawnSettings.Paths[Draw(baseSpawnSettings.Paths.Length, random)].Name;
                }
            }

            baseSpawnSettings.MajorChance = parameters.MajorWaveChance;
            baseSpawnSettings.StartLumen = parameters.StartLumen;
            AppendLog(string.Format(CultureInfo.InvariantCulture, " majorChance: {0} startLumen: {1}", baseSpawnSettings.MajorChance, baseSpawnSettings.StartLumen));
            baseSpawnSettings.TeaserTowers = GenerateTeaserTowers(baseSpawnSettings.CreepSet, baseSpawnSettings.SpawnNodesForTowerAnomaly, baseSpawnSettings.SpawnNodesForFlyTowerAnomaly);

            mapLevel.BaseSpawnSettings = baseSpawnSettings;
            Log.Info(LogChannels.Generator, "{0}", LogText);
            return mapLevel;
        }
        finally
        {
            _log = null;
        }
    }

    /// <summary>
    /// <see cref="GenerateMapLevel(string, int, MapLevelParameters, int, SessionMode, Random)"/> for
    /// callers that go on without a level: a failure is logged on the Generator channel with its
    /// reason and gives null.
    /// </summary>
    public static MapLevel? TryGenerateMapLevel(string levelName, int completeCount, MapLevelParameters parameters, int playerLevel, SessionMode sessionMode, Random? random)
    {
        try
        {
            return GenerateMapLevel(levelName, completeCount, parameters, playerLevel, sessionMode, random);
        }
        catch (MapLevelGenerationException exception)
        {
            Log.Error(LogChannels.Generator, "{0}", exception.Message);
            return null;
        }
    }

    /// <summary>
    /// The teaser tower of a generated level: one broken tower of a card the player lacks, chosen from
    /// the tower-anomaly design data by the player's level and the level's creeps, placed on the first
    /// tower-anomaly node (fly-tower-anomaly node for a fly tower). Null when none is chosen, and
    /// without a player (a running game's settings and profile).
    /// </summary>
    public static List<SpawnEntitySettings>? GenerateTeaserTowers(ItemWeight[]? creepSet, List<string>? spawnNodesForTowerAnomaly, List<string>? spawnNodesForFlyTowerAnomaly)
    {
        if (LevelPlayer?.Invoke() is not { } player)
        {
            return null;
        }
        int playerLevel = player.Level;
        List<global::Settings.SpawnData> available = player.TowerAnomalySpawnData.GetAvailableToSpawnAnomalyTowerIds(playerLevel, GetMobIds(creepSet), player.OwnedTowerIds);
        if (available.Count == 0)
        {
            return null;
        }
        global::Settings.SpawnData chosen = available[Draw(available.Count, null)];
        int roll = player.AlwaysSpawnsTeaser ? 0 : Draw(100, null);
        if (roll > chosen.SpawnChance)
        {
            return null;
        }
        bool fly = SettingsStorage.GetEntitySettings(chosen.TowerId) is { } tower && (tower.Flags & EntityFlags.FlyTower) != 0;
        if ((fly ? spawnNodesForFlyTowerAnomaly : spawnNodesForTowerAnomaly) is not { Count: > 0 } nodes)
        {
            return null;
        }
        RegularCardInstance card = player.TeaserCard(chosen.TowerId, chosen.TowerRarity, chosen.TowerRuneIds);
        return [new SpawnEntitySettings { EntityName = chosen.TowerId, SpawnTileName = nodes[0], Count = 1, CheckDead = false, Broken = true, CardForEntitySpawn = card }];
    }

    /// <summary>The paths of a level for its session mode; the node lists are consumed. Empty when no path can be made.</summary>
    public static PathSettings[] GeneratePathSettings(GeneratorSettings settings, SessionMode sessionMode, GraphPathFinder pathFinder, Dictionary<string, Node> nodes,
        List<Node> startNodes, List<Node> finishNodes, List<Node> lumenNodes, Random? random, out Node? lumenNode)
    {
        ArgumentNullException.ThrowIfNull(settings);
        lumenNode = null;
        if (settings.SpawnGeneratorSettings?.Paths is { } fixedPaths)
        {
            foreach (PathSettings path in fixedPaths)
            {
                string[] waypoints = path.Waypoints ?? [];
                for (int i = 1; i < waypoints.Length - 1; i++)
                {
                    if (nodes.TryGetValue(waypoints[i], out Node? node) && node.TileType.IsValidLumen())
                    {
                        lumenNode = node;
                        break;
                    }
                }
                if (lumenNode is not null)
                {
                    break;
                }
            }
            return [.. fixedPaths];
        }

        var paths = new List<string[]>();
        void Fail(string message) => Log.Error(LogChannels.Generator, "{0}", LogText + message);

        if (sessionMode == SessionMode.PvpLeague || sessionMode.IsPvP())
        {
            while (true)
            {
                if (lumenNodes.Count == 0)
                {
                    Fail(" Empty list lumenNodes");
                    break;
                }
                lumenNode ??= lumenNodes[Draw(lumenNodes.Count, random)];
                Node? start = GetStartNode(lumenNode, startNodes, pathFinder, random, null);
                if (start is null)
                {
                    lumenNodes.Remove(lumenNode);
                    lumenNode = null;
                    continue;
                }
                List<Node> ends = GetAllStartNodes(lumenNode, finishNodes, pathFinder);
                if (ends.Count == 0)
                {
                    lumenNodes.Remove(lumenNode);
                    lumenNode = null;
                    continue;
                }
                if (ends.Count == 1 && ends[0] == start)
                {
                    startNodes.Remove(start);
                    continue;
                }
                ends.Remove(start);
                Node end = ends[Draw(ends.Count, random)];
                paths.Add([start.Name, lumenNode.Name, end.Name]);
                break;
            }
        }
        else if (sessionMode == SessionMode.Endless)
        {
            if (finishNodes.Count == 0)
            {
                Fail(" Empty list finishNodes");
            }
            while (finishNodes.Count > 0)
            {
                Node finish = finishNodes[Draw(finishNodes.Count, random)];
                List<Node> starts = GetAllStartNodes(finish, startNodes, pathFinder);
                finishNodes.Remove(finish);
                if (starts.Count >= 2)
                {
                    for (int i = 0; i < 2; i++)
                    {
                        Node start = starts[Draw(starts.Count, random)];
                        paths.Add([start.Name, finish.Name]);
                        starts.Remove(start);
                    }
                    break;
                }
            }
        }
        else if (sessionMode == SessionMode.Raid)
        {
            var candidates = startNodes.Where(finishNodes.Contains).ToList();
            while (true)
            {
                if (lumenNodes.Count == 0)
                {
                    Fail(" Empty list lumenNodes");
                    break;
                }
                lumenNode ??= lumenNodes[Draw(lumenNodes.Count, random)];
                Node? start = GetStartNode(lumenNode, candidates, pathFinder, random, null);
                if (start is null)
                {
                    lumenNodes.Remove(lumenNode);
                    lumenNode = null;
                    continue;
                }
                candidates.Remove(start);
                paths.Add([start.Name, lumenNode.Name, start.Name]);
                break;
            }
        }
        else if (sessionMode == SessionMode.ZoneEvent)
        {
            if (finishNodes.Count == 0)
            {
                Fail(" Empty list finishNodes");
            }
            while (finishNodes.Count > 0)
            {
                Node finish = finishNodes[Draw(finishNodes.Count, random)];
                List<Node> starts = GetAllStartNodes(finish, startNodes, pathFinder);
                finishNodes.Remove(finish);
                while (starts.Count > 0)
                {
                    Node start = starts[Draw(starts.Count, random)];
                    paths.Add([start.Name, finish.Name]);
                    starts.Remove(start);
                }
            }
        }
        else
        {
            while (true)
            {
                if (finishNodes.Count == 0)
                {
                    Fail(" Empty list finishNodes");
                    break;
                }
                if (startNodes.Count == 0)
                {
                    Fail(" Empty list startNodes");
                    break;
                }
                Node finish = finishNodes[Draw(finishNodes.Count, random)];
                Node? start = GetStartNode(finish, startNodes, pathFinder, random, null);
                if (start is null)
                {
                    finishNodes.Remove(finish);
                    continue;
                }
                startNodes.Remove(start);
                finishNodes.Remove(start);
                paths.Add([start.Name, finish.Name]);
                break;
            }
        }

        var result = new PathSettings[paths.Count];
        for (int i = 0; i < paths.Count; i++)
        {
            result[i] = new PathSettings((i + 1).ToString(CultureInfo.InvariantCulture), paths[i]);
        }
        return result;
    }

    /// <summary>Whether a point's stored level still matches its map and one topology of its level settings.</summary>
    public static bool IsValidTopology(string? levelName, int completeCount, MapLevel? mapLevel, string? pointName)
    {
        if (SettingsStorage.GetMapLevelSettings(levelName) is not { } levelSettings || levelSettings.GetGeneratorSettings(completeCount) is not { } settings)
        {
            return false;
        }
        if (mapLevel is null || mapLevel.MapName != levelSettings.MapName)
        {
            return false;
        }
        IEnumerable<string?> candidates = !string.IsNullOrEmpty(settings.SettingsName)
            ? [settings.SettingsName]
            : (settings.SettingsPool ?? []).Select(t => t.Name);
        GroupSetting[] stored = mapLevel.Groups ?? [];
        string groupsText = string.Join(", ", stored.Select(g => g?.ToString()));
        foreach (string? name in candidates)
        {
            if (MapLoader.LoadMapSettings(mapLevel.MapName, name) is not { } configuration)
            {
                continue;
            }
            bool matches = stored.All(g => g is not null
                && configuration.Groups.FirstOrDefault(c => c.Name == g.Name) is { } group
                && group.SettingName.Contains(g.SettingName ?? ""));
            if (matches)
            {
                Log.Info(LogChannels.Generator, "Topology is Valid. mapPoint {0} mapName {1} groups {2}", pointName, mapLevel.MapName, groupsText);
                return true;
            }
        }
        Log.Warning(LogChannels.Generator, "Topology is Not Valid!! mapPoint {0} mapName {1} groups {2}", pointName, mapLevel.MapName, groupsText);
        return false;
    }
}
