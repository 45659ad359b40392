/*
 * Decides what stands on a battle map when the battle begins and returns it as spawn entries that
 * pair an entity id with a tile name. GenerateStartEntities drives the work: it either copies the
 * level's fixed entries and fills their open slots, or chooses an event and then places totems,
 * anomalies and that event, in this order. The placing methods share the node lists, the occupier
 * marks on the nodes and the path finder, so an earlier placement narrows what a later one may
 * use. Draws take the Random passed in, so the order of calls shapes the result. NightCovers and
 * its helpers decide whether a night event suits the map.
 */
using System.Numerics;

namespace Korv;

public static partial class MapLevelGenerator
{
    /// <summary>Most totem or anomaly types taken from a level's own start-entity set.</summary>
    public const int MaxStartEntityTypes = 3;

    /// <summary>From this player level on, totems may stand on path tiles.</summary>
    public const int TotemsOnPathMinLevel = 25;

    /// <summary>Percentage of the light's target nodes a night must cover.</summary>
    public const int NightCoveragePercent = 65;

    /// <summary>Squared distance within which a covered node spreads the night to its neighbours.</summary>
    public const float NightSpreadSqrDistance = 99225f;

    /// <summary>
    /// The tile is stored by node name and the count is one, so two entities of the same id take
    /// two entries.
    /// </summary>
    private static SpawnEntitySettings NewStartEntity(string? id, string? tile) => new() { EntityName = id, SpawnTileName = tile, Count = 1 };

    /// <summary>
    /// A null id and an id the tables lack both give null, so callers need a single pattern test to
    /// skip such an entry.
    /// </summary>
    private static EntitySettings? FindEntity(string? id) =>
        id is not null && SettingsStorage.EntitySettings.TryGetValue(id, out EntitySettings? entity) ? entity : null;

    /// <summary>
    /// Picks 0 to 3 by laying the four chances end to end and seeing in which stretch the draw
    /// falls. The chances are relative weights and need not add up to 100. With 10, 40, 30 and 20 a
    /// draw of 55 is past 10 and past 50 but below 80, so the answer is 2.
    /// </summary>
    private static int TypesCount(int zero, int one, int two, int three, Random? random)
    {
        int total = zero + one + two + three;
        // A negative total is raised to zero before the draw. With all chances at zero no
        // comparison below holds for a draw of 0, and the last branch gives 0.
        int d = Draw(Math.Max(total, 0), random);
        return d < zero ? 0 : d < zero + one ? 1 : d < zero + one + two ? 2 : d < total ? 3 : 0;
    }

    public static int GetTotemTypesCount(MapLevelParameters parameters, Random? random) =>
        TypesCount(parameters.ZeroTotemTypeChance, parameters.OneTotemTypeChance, parameters.TwoTotemTypesChance, parameters.ThreeTotemTypesChance, random);

    public static int GetAnomalyTypesCount(MapLevelParameters parameters, Random? random) =>
        TypesCount(parameters.ZeroAnomalyTypeChance, parameters.OneAnomalyTypeChance, parameters.TwoAnomalyTypesChance, parameters.ThreeAnomalyTypesChance, random);

    /// <summary>Totem ids: one of each drawn type first, then weighted draws among the types still under their per-level limit.</summary>
    public static List<string> GetTotems(int count, int typesCount, ItemWeight[] availableTotems, Random? random)
    {
        var result = new List<string>();
        if (availableTotems is not { Length: > 0 })
        {
            return result;
        }
        // The draw of types comes first and limits the variety: whatever the count, ids added
        // later are picked from these types alone.
        IList<ItemWeight> types = RandomUtils.GetRandomItems(availableTotems, typesCount, i => i.Weight, true, random);
        if (types.Count == 0)
        {
            return result;
        }
        // Take keeps the list within the count when more types were drawn than totems are wanted.
        // With a count of 2 and three types, the first two are used and the loop below adds
        // nothing.
        result.AddRange(types.Take(count).Select(t => t.Key).OfType<string>());
        while (true)
        {
            // The limits are checked again before each draw, because the id added last may have
            // used up its type. When no type is left the list ends shorter than the count, so
            // callers must not rely on its length.
            types = ValidateTotems(types, result);
            if (types.Count == 0 || result.Count >= count)
            {
                break;
            }
            if (RandomUtils.GetRandomItem(types, i => i.Weight, random).Key is not { } key)
            {
                break;
            }
            result.Add(key);
        }
        return result;
    }

    /// <summary>The totem entries that may still be added: known entities without generation limits, or under their <c>MaxCount</c>.</summary>
    public static List<ItemWeight> ValidateTotems(IList<ItemWeight> source, List<string> result)
    {
        var valid = new List<ItemWeight>();
        foreach (ItemWeight item in source)
        {
            if (FindEntity(item.Key) is not { } entity)
            {
                continue;
            }
            // The comparison is strict, as it asks whether one more may be added: with a MaxCount
            // of 2, one copy in the result keeps the type open and two copies close it. An entity
            // without generation settings has no limit.
            if (entity.GenerationSettings is not { } generation || result.Count(r => r == item.Key) < generation.MaxCount)
            {
                valid.Add(item);
            }
        }
        return valid;
    }

    /// <summary>Anomaly ids: without tower-damaging anomalies when the creeps damage towers; one of each drawn type, then weighted draws.</summary>
    public static List<string> GetAnomalies(int count, int typesCount, bool towerDamageEffect, ItemWeight[] availableAnomalies, Random? random)
    {
        var result = new List<string>();
        IEnumerable<ItemWeight> pool = availableAnomalies ?? [];
        if (towerDamageEffect)
        {
            // Either of the two damage groups is enough to drop an anomaly. An entry whose entity
            // settings are missing stays in the pool, since there are no groups to judge it by.
            pool = pool.Where(i => i.EntitySettings is not { } e || (e.Groups & (EntityGroups.TargetDamage | EntityGroups.AOEDamage)) == 0);
        }
        List<ItemWeight> available = [.. pool];
        if (available.Count == 0)
        {
            return result;
        }
        ItemWeight[] types = RandomUtils.GetRandomItems(available, typesCount, i => i.Weight, true, random);
        if (types.Length == 0)
        {
            return result;
        }
        result.AddRange(types.Take(count).Select(t => t.Key).OfType<string>());
        // Unlike totems, anomalies have no limit per type, so the same types stay open until the
        // count is reached. A draw without a key ends the loop early.
        while (result.Count < count && RandomUtils.GetRandomItem(types, i => i.Weight, random).Key is { } key)
        {
            result.Add(key);
        }
        return result;
    }

    /// <summary>The keys of the entries.</summary>
    public static HashSet<string> GetMobIds(ItemWeight[]? mobs) => [.. (mobs ?? []).Select(m => m.Key).OfType<string>()];

    /// <summary>
    /// What stands on the map when the battle begins: the level's fixed start entities, or generated
    /// totems, anomalies and at most one map event; then the crew talent events and the Lumen mine.
    /// The node lists are consumed.
    /// </summary>
    public static SpawnEntitySettings[] GenerateStartEntities(SessionMode mode, GeneratorSettings settings, int playerLevel, MapLevelParameters parameters, GraphPathFinder pathFinder,
        bool towerDamageEffect, Dictionary<string, Node> nodes, List<Node> nodesForAnomalies, List<Node> nodesForTotems, List<Node> nodesForEvents, Node? lumenNode,
        Node[] startFinishNodes, Random? random)
    {
        SpawnGeneratorSettings spawnGenerator = settings.SpawnGeneratorSettings ?? new SpawnGeneratorSettings();
        var result = new List<SpawnEntitySettings>();
        ItemWeight[] startEntitySet = spawnGenerator.StartEntitySet ?? [];

        // The draw is made before the level's own set is looked at. Moving it inside a condition
        // would shift the later draws from the same Random and change the map a given seed yields.
        int anomalyTypes = GetAnomalyTypesCount(parameters, random);
        ItemWeight[] anomalyPool = parameters.AvailableAnomalies ?? [];
        // Anomalies in the level's own set replace the pool from the parameters entirely, and the
        // number of types then follows from the size of the set: two give 2, five are capped at 3.
        ItemWeight[] setAnomalies = [.. startEntitySet.Where(i => i.EntitySettings is { } e && (e.Flags & EntityFlags.Anomaly) != 0)];
        if (setAnomalies.Length > 0)
        {
            anomalyPool = setAnomalies;
            anomalyTypes = Math.Min(setAnomalies.Length, MaxStartEntityTypes);
        }
        int totemTypes = GetTotemTypesCount(parameters, random);
        ItemWeight[] totemPool = parameters.AvailableTotems ?? [];
        // Same rule as for anomalies, except that an entity flagged both as totem and as portal is
        // left out and so cannot replace the totem pool.
        ItemWeight[] setTotems = [.. startEntitySet.Where(i => i.EntitySettings is { } e && (e.Flags & EntityFlags.Totem) != 0 && (e.Flags & EntityFlags.Portal) == 0)];
        if (setTotems.Length > 0)
        {
            totemPool = setTotems;
            totemTypes = Math.Min(setTotems.Length, MaxStartEntityTypes);
        }

        // Fixed entries, even an empty array, switch off the random placing in the else branch. No
        // event is drawn then, and the totem and anomaly counts of the parameters are not used.
        if (spawnGenerator.StartEntities is { } fixedEntities)
        {
            var anomalySlots = new List<SpawnEntitySettings>();
            var totemSlots = new List<SpawnEntitySettings>();
            foreach (WaveSettings entry in fixedEntities)
            {
                var entity = new SpawnEntitySettings
                {
                    PathName = entry.PathName,
                    EntityName = entry.EntityName,
                    CheckDead = entry.CheckDead,
                    SpawnTileName = entry.SpawnTileName,
                    AdditionalModifiers = entry.AdditionalModifiers,
                    Count = entry.Count == 0 ? 1 : entry.Count,
                };
                // An entry without a name but with a known group is an open slot. The slot lists
                // hold the same objects as the result, so a name set later through a slot shows up
                // in the result at its old position.
                if (string.IsNullOrEmpty(entry.EntityName))
                {
                    if (entry.Group == "anomaly")
                    {
                        anomalySlots.Add(entity);
                    }
                    else if (entry.Group == "totem")
                    {
                        totemSlots.Add(entity);
                    }
                }
                result.Add(entity);
            }
            if (anomalySlots.Count > 0)
            {
                // The slots set the count here, while the number of types is drawn from the
                // parameters. The id list can be shorter than the slots, so the loop checks both
                // lengths and leaves the surplus slots without a name.
                List<string> ids = GetAnomalies(anomalySlots.Count, GetAnomalyTypesCount(parameters, random), towerDamageEffect, anomalyPool, random);
                for (int i = 0; i < anomalySlots.Count && i < ids.Count; i++)
                {
                    anomalySlots[i].EntityName = ids[i];
                }
            }
            if (totemSlots.Count > 0)
            {
                List<string> ids = GetTotems(totemSlots.Count, GetTotemTypesCount(parameters, random), totemPool, random);
                for (int i = 0; i < totemSlots.Count && i < ids.Count; i++)
                {
                    totemSlots[i].EntityName = ids[i];
                }
            }
        }
        else
        {
            // The event is chosen before anything is placed, because a night keeps totems off the
            // map. Placing totems first would already have marked nodes and changed paths.
            string? eventId = ChooseEvent(parameters, startEntitySet, random);
            // A night that would cover too little is dropped without drawing another event. The id
            // becomes null, so the totems are placed after all.
            if (eventId == "night_magic" && !CanSpawnNightEvent(nodes, playerLevel, lumenNode, startFinishNodes))
            {
                eventId = null;
            }
            if (eventId != "night_magic")
            {
                PlaceTotems(settings, parameters, playerLevel, pathFinder, totemTypes, totemPool, nodesForAnomalies, nodesForTotems, lumenNode, startFinishNodes, result, random);
            }
            // Anomalies come after the totems because they take only nodes that no totem has
            // occupied or made essential to a route.
            PlaceAnomalies(spawnGenerator, parameters, towerDamageEffect, anomalyTypes, anomalyPool, nodesForAnomalies, nodesForTotems, result, random);
            if (eventId is not null)
            {
                PlaceEvent(eventId, pathFinder, nodes, nodesForEvents, lumenNode, startFinishNodes, result, random);
            }
        }

        // Talent events join both the fixed and the generated layout, and castle battles get a
        // second list on top. They run after the placing above so that nodes occupied by totems
        // are passed over.
        SpawnEventEntities(ConstantData.PredefinedTalentEvents, nodesForEvents, result, random);
        if (mode == SessionMode.Castle)
        {
            SpawnEventEntities(ConstantData.PredefinedCastleTalentEvents, nodesForEvents, result, random);
        }
        // A level that lists the mine among its fixed entries keeps that one. The test stops a
        // second mine from being added on the Lumen node.
        if (lumenNode is not null && !(spawnGenerator.StartEntities?.Any(e => e.EntityName == "lumen_mine") ?? false))
        {
            result.Add(NewStartEntity("lumen_mine", lumenNode.Name));
        }
        return [.. result];
    }

    private static string? ChooseEvent(MapLevelParameters parameters, ItemWeight[] startEntitySet, Random? random)
    {
        int chance = parameters.EventChance;
        ItemWeight[] pool = parameters.AvailableEvents ?? [];
        // Events in the level's own set replace the pool and raise the chance to 100, which is
        // above any roll from 0 to 99, so the roll cannot fail.
        ItemWeight[] setEvents = [.. startEntitySet.Where(i => i.EntitySettings is { } e && (e.Flags & EntityFlags.Event) != 0)];
        if (setEvents.Length > 0)
        {
            pool = setEvents;
            chance = 100;
        }
        // The roll is made even when the pool is empty. A chance of 30 succeeds on rolls 0 to 29,
        // and a chance of zero or less fails on each roll.
        int roll = Draw(100, random);
        return chance > roll && chance > 0 && pool.Length > 0 ? RandomUtils.GetRandomItem(pool, i => i.Weight, random).Key : null;
    }

    private static void PlaceTotems(GeneratorSettings settings, MapLevelParameters parameters, int playerLevel, GraphPathFinder pathFinder, int totemTypes, ItemWeight[] totemPool,
        List<Node> nodesForAnomalies, List<Node> nodesForTotems, Node? lumenNode, Node[] startFinishNodes, List<SpawnEntitySettings> result, Random? random)
    {
        int cap = settings.SpawnGeneratorSettings?.MaxTotemsCount ?? 0;
        // The upper bound is the smaller of the level's maximum and the cap from the settings, so
        // a maximum of 6 under a cap of 4 counts as 4. Without spawn generator settings the cap is
        // 0.
        int count = GenerateValue(parameters.MinTotemsCount, Math.Min(parameters.MaxTotemsCount, cap), random);
        List<string> ids = GetTotems(count, totemTypes, totemPool, random);
        bool onPaths = playerLevel >= TotemsOnPathMinLevel;
        // Below the level limit a totem needs a build node off the paths. From that level on path
        // nodes qualify too, but a path-locked node is excluded, since occupying it would cut the
        // last route. The list is a copy, so removals below do not touch nodesForTotems.
        List<Node> candidates = onPaths
            ? [.. nodesForTotems.Where(n => (n.IsBuildNode || n.IsPathNode) && !n.IsLockPath)]
            : [.. nodesForTotems.Where(n => n.IsBuildNode && !n.IsPathNode)];
        List<Node>? nearPath = null;
        foreach (string id in ids)
        {
            if (candidates.Count == 0)
            {
                break;
            }
            Node node;
            if (FindEntity(id)?.GenerationSettings is { SpawnNearPath: true })
            {
                // Built when the first totem that needs it comes up, from the candidates left by
                // then. Later removals are applied to both lists, so an occupied node cannot come
                // back through this one. The target is the Lumen node, or else the first finish.
                nearPath ??= NearPathNodes(candidates, pathFinder, lumenNode ?? startFinishNodes.FirstOrDefault(n => (n.TileType & TileTypes.Finish) != 0));
                if (nearPath.Count == 0)
                {
                    // This totem alone is given up; the next ids may accept nodes away from the
                    // paths.
                    continue;
                }
                node = nearPath[Draw(nearPath.Count, random)];
            }
            else
            {
                node = candidates[Draw(candidates.Count, random)];
            }
            candidates.Remove(node);
            // The node also leaves the anomaly list, and the occupier mark set below keeps it from
            // later steps that ask for free nodes.
            nodesForAnomalies.Remove(node);
            nearPath?.Remove(node);
            result.Add(NewStartEntity(id, node.Name));
            node.OccupierType = PathTypes.Ground;
            if (node.IsPathNode)
            {
                // The node was not path-locked, so occupying it leaves every route open; the nodes that
                // now keep the last route open are locked and leave the candidates.
                pathFinder.SetNodeOccupired(node.Name, true);
                // The order matters: the node is marked occupied first, then paths and locks are
                // updated, and only then is IsLockPath read. Filtering earlier would use stale
                // locks and let the next totem close the remaining route.
                pathFinder.UpdateAllPaths();
                pathFinder.UpdateLockedNodes();
                candidates.RemoveAll(n => n.IsPathNode && n.IsLockPath);
                nearPath?.RemoveAll(n => n.IsPathNode && n.IsLockPath);
            }
        }
    }

    /// <summary>The candidates on a path that reaches the target, or beside one; none without a target.</summary>
    private static List<Node> NearPathNodes(List<Node> candidates, GraphPathFinder pathFinder, Node? target)
    {
        var result = new List<Node>();
        if (target is null)
        {
            return result;
        }
        foreach (Node node in candidates)
        {
            // A path node must itself reach the target. Any other node counts when at least one
            // neighbour is a path node that does, so a node beside a dead end is not near a path.
            bool near = node.IsPathNode
                ? pathFinder.ExistsPath(node, target)
                : (node.Neighbors ?? []).Any(n => n.IsPathNode && pathFinder.ExistsPath(n, target));
            if (near)
            {
                result.Add(node);
            }
        }
        return result;
    }

    private static void PlaceAnomalies(SpawnGeneratorSettings spawnGenerator, MapLevelParameters parameters, bool towerDamageEffect, int anomalyTypes, ItemWeight[] anomalyPool,
        List<Node> nodesForAnomalies, List<Node> nodesForTotems, List<SpawnEntitySettings> result, Random? random)
    {
        int count = GenerateValue(parameters.MinAnomaliesCount, Math.Min(parameters.MaxAnomaliesCount, spawnGenerator.MaxAnomaliesCount), random);
        List<string> ids = GetAnomalies(count, anomalyTypes, towerDamageEffect, anomalyPool, random);
        // Besides occupied nodes, path-locked ones are left out. This is read after the totems
        // were placed, so it sees their marks and the updated locks.
        var candidates = nodesForAnomalies.Where(n => n.OccupierType == PathTypes.None && !n.IsLockPath).ToList();
        foreach (string id in ids)
        {
            if (candidates.Count == 0)
            {
                break;
            }
            Node node = candidates[Draw(candidates.Count, random)];
            // Taking the node out of the candidates keeps two anomalies from sharing a tile.
            candidates.Remove(node);
            nodesForTotems.Remove(node);
            result.Add(NewStartEntity(id, node.Name));
        }
    }

    /// <summary>The number of steps of the route from the node to the end; null without a route.</summary>
    private static int? Steps(GraphPathFinder pathFinder, Node node, Node end)
    {
        // The node itself counts as reachable without asking the path finder. For other pairs the
        // route is checked before its length is read, so callers get null instead of a length for
        // a route that does not exist.
        if (node != end && !pathFinder.ExistsPath(node, end))
        {
            return null;
        }
        return pathFinder.GetVectorNode(node, end).NodesCount;
    }

    /// <summary>
    /// The limit is strict and a missing route fails: with moreThan at 4, a node needs 5 or more
    /// steps to each of the ends. An empty array of ends passes.
    /// </summary>
    private static bool FarFrom(GraphPathFinder pathFinder, Node node, Node[] ends, int moreThan) =>
        ends.All(end => Steps(pathFinder, node, end) is int steps && steps > moreThan);

    /// <summary>
    /// Here the minimum itself is enough, and a level without a Lumen node passes. A Lumen node
    /// that cannot be reached fails the test.
    /// </summary>
    private static bool AtLeast(GraphPathFinder pathFinder, Node node, Node? lumenNode, int minimum) =>
        lumenNode is null || (Steps(pathFinder, node, lumenNode) is int steps && steps >= minimum);

    private static void PlaceEvent(string eventId, GraphPathFinder pathFinder, Dictionary<string, Node> nodes, List<Node> nodesForEvents, Node? lumenNode, Node[] startFinishNodes,
        List<SpawnEntitySettings> result, Random? random)
    {
        switch (eventId)
        {
            case "tornado_event":
            {
                // This event looks at all nodes of the map, not at the event list, and needs a
                // free build node.
                var candidates = nodes.Values.Where(n => n.IsBuildNode && n.OccupierType == PathTypes.None).ToList();
                if (candidates.Count > 0)
                {
                    result.Add(NewStartEntity(eventId, candidates[Draw(candidates.Count, random)].Name));
                }
                break;
            }
            case "storm_event":
            {
                // The storm needs a tile that is both path and build node, at least 5 steps from
                // each start and finish and at least 3 from the Lumen node.
                var candidates = nodesForEvents.Where(n => n.IsPathNode && n.IsBuildNode
                    && FarFrom(pathFinder, n, startFinishNodes, 4) && AtLeast(pathFinder, n, lumenNode, 3)).ToList();
                if (candidates.Count > 0)
                {
                    result.Add(NewStartEntity(eventId, candidates[Draw(candidates.Count, random)].Name));
                }
                break;
            }
            case "small_portal" or "burrow_portal_enter" or "burrow_portal_exit":
            {
                bool burrow = eventId != "small_portal";
                var candidates = nodesForEvents.Where(n => n.IsPathNode && n.OccupierType == PathTypes.None && (!burrow || !n.CantSpawnBurrow)
                    && FarFrom(pathFinder, n, startFinishNodes, 6) && AtLeast(pathFinder, n, lumenNode, 5)).ToList();
                // The group is the largest number of portals to place: 10 for burrows, and for
                // small portals 3 when the map has five or more starts and finishes together,
                // otherwise 2.
                int groupSize = burrow ? 10 : startFinishNodes.Length >= 5 ? 3 : 2;
                // There must be more candidates than the group size, so a pair of small portals
                // needs at least 3 and burrows need at least 11.
                if (candidates.Count <= groupSize)
                {
                    break;
                }
                var portals = new List<SpawnEntitySettings>();
                for (int i = 0; i < groupSize && candidates.Count > 0; i++)
                {
                    Node node = candidates[Draw(candidates.Count, random)];
                    portals.Add(NewStartEntity(eventId, node.Name));
                    // Removing the chosen node, nodes without a route to it and nodes within 4
                    // steps keeps the portals at least 5 steps apart and connected. It may empty
                    // the list before the group is full, hence the second loop condition.
                    candidates.RemoveAll(c => c == node || Steps(pathFinder, c, node) is not int steps || steps <= 4);
                }
                // Portals are collected apart from the result because a single one leads nowhere:
                // with fewer than two, none is added.
                if (portals.Count >= 2)
                {
                    result.AddRange(portals);
                }
                break;
            }
            default:
            {
                // Other events, the night among them, take any unoccupied node from the event
                // list.
                var candidates = nodesForEvents.Where(n => n.OccupierType == PathTypes.None).ToList();
                if (candidates.Count > 0)
                {
                    result.Add(NewStartEntity(eventId, candidates[Draw(candidates.Count, random)].Name));
                }
                break;
            }
        }
    }

    /// <summary>One entry per event id, each on a free node drawn anew (several may share a node).</summary>
    public static void SpawnEventEntities(IEnumerable<string> eventIds, ICollection<Node> nodes, ICollection<SpawnEntitySettings> startEntities, Random? random)
    {
        // The free nodes are gathered once and are not reduced between draws. Without a free node
        // no event is added at all.
        var free = nodes.Where(n => n.OccupierType == PathTypes.None).ToList();
        if (free.Count == 0)
        {
            return;
        }
        foreach (string id in eventIds)
        {
            startEntities.Add(NewStartEntity(id, free[Draw(free.Count, random)].Name));
        }
    }

    /// <summary>
    /// Whether a night would cover enough of the map around the player's goal: the light entity the
    /// night record brings must have a range; its range at the player's level covers the nodes around
    /// the Lumen node (or the finishes), and covered nodes spread it to nodes within the spread distance.
    /// </summary>
    public static bool CanSpawnNightEvent(Dictionary<string, Node> nodes, int playerLevel, Node? lumenNode, Node[] startFinishNodes)
    {
        // The light is the first entity, over the components in order, that has a range at this
        // level. The last condition unwraps that range for use below; a missing record, light or
        // range means no night.
        if (FindEntity("night_magic")?.Components is not { } components
            || components.SelectMany(c => c.GetEntitySettings() ?? []).FirstOrDefault(e => RangeAt(e, playerLevel) is not null) is not { } light
            || RangeAt(light, playerLevel) is not float range)
        {
            return false;
        }
        Node[] centres = lumenNode is not null ? [lumenNode] : [.. startFinishNodes.Where(n => (n.TileType & TileTypes.Finish) != 0)];
        return NightCovers([.. nodes.Values], centres, range);
    }

    /// <summary>The light's Range at a fuse level: its base row plus the fuse slope rows; null without a Range row.</summary>
    private static float? RangeAt(EntitySettings entity, int fuseLevel)
    {
        float? range = null;
        float slope = 0f;
        foreach (ModifierSettings modifier in entity.Modifiers ?? [])
        {
            if (modifier.ModType != ModifierTypes.Range)
            {
                continue;
            }
            // Fuse rows add up to a slope per level above 1, the other Range rows to the base. A
            // base of 300 with a slope of 20 gives 300 + 20 * 3 = 360 at level 4, and plain 300 at
            // level 1 or below.
            if (modifier.Group == ModifierGroups.FuseAdd)
            {
                slope += modifier.Value;
            }
            else
            {
                // The base stays null until a row outside the fuse group appears, so an entity
                // with slope rows alone has no range.
                range ??= 0f;
                range += modifier.Value;
            }
        }
        return range is float value ? value + slope * Math.Max(0, fuseLevel - 1) : null;
    }

    /// <summary>Whether a light of <paramref name="range"/> at the centres, spread from node to node, covers the share of the targets a night needs.</summary>
    public static bool NightCovers(IReadOnlyList<Node> targets, IReadOnlyList<Node> centres, float range)
    {
        int total = targets.Count;
        if (total == 0 || centres.Count == 0)
        {
            return false;
        }
        // Whole-number division rounds the share down: 13 of 20 is 65 and passes, while 129 of 200
        // is 64.5, becomes 64 and fails. The early return for an empty target list keeps the
        // divisor above zero.
        bool Enough(int covered) => covered * 100 / total >= NightCoveragePercent;
        var covered = new List<Node>();
        foreach (Node centre in centres)
        {
            foreach (Node target in targets)
            {
                if (SqrGroundDistance(target.CenterPosition, centre.CenterPosition) <= range * range)
                {
                    covered.Add(target);
                }
            }
        }
        if (Enough(covered.Count))
        {
            return true;
        }
        var remaining = targets.Where(t => !covered.Contains(t)).ToList();
        // The list is also the work queue: nodes reached here are appended and later spread the
        // night themselves. It must be walked by index, because a foreach would throw once the
        // list grows.
        for (int i = 0; i < covered.Count; i++)
        {
            Node node = covered[i];
            // The limit equals 315 * 315, so nodes up to 315 apart are reached. ToList fixes the
            // matches before they are taken out of the remaining nodes, which keeps them from
            // being reached again.
            var reached = remaining.Where(t => SqrGroundDistance(t.CenterPosition, node.CenterPosition) <= NightSpreadSqrDistance).ToList();
            covered.AddRange(reached);
            remaining.RemoveAll(reached.Contains);
            if (Enough(covered.Count))
            {
                return true;
            }
        }
        return Enough(covered.Count);
    }

    /// <summary>
    /// Height is ignored and the distance stays squared, so limits must be squared as well. Offsets
    /// of 3 and 4 give 25, to be compared with 5 * 5.
    /// </summary>
    private static float SqrGroundDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
