using System.Numerics;
using Engine;
using OstrelLog;

namespace Korv;

/// <summary>
/// The spawning side of the spawn manager: plan entries become releases and releases become entities
/// on their paths; every entity the battle creates is started here, so the plan's auras reach it and
/// <see cref="OnStartEntity"/> is raised. Also the node queries of the components and the spawn
/// routes drawn as path hints.
/// </summary>
public partial class SpawnManager
{
    /// <summary>Distance of the members of a swarm from their group's centre.</summary>
    public const float SwarmOffset = 25f;

    private List<Node>? _buildNodes;
    private Modifier? _fuseLevelModifier;
    private readonly List<Modifier> _auraModifiers = [];
    private Modifier? _totemModifier;
    private bool _fastDead;

    /// <summary>
    /// Routes to draw in place of the ones laid out from the plan's paths (map tools and demo scenes);
    /// null to use the plan's.
    /// </summary>
    public List<PathHint>? SpawnRoutes { get; set; }

    /// <summary>Whether every creep started here leaves no body (no necromancer anywhere in the plan).</summary>
    public bool FastDead => _fastDead;

    /// <summary>The plan's boss aura; writing it replaces the plan's and rebuilds the auras.</summary>
    public BossAura? BossAura
    {
        get => SpawnSettings.BossAura;
        set
        {
            SpawnSettings.BossAura = value;
            UpdateAuraModifiers();
        }
    }

    // ----- releases -----

    /// <summary>Builds the release of a plan entry; null when its spawn tile does not exist.</summary>
    private WaveState? CreateWaveState(SpawnEntitySettings entry)
    {
        SpawnParams spawnParams = SpawnParams.Create(entry);
        if (string.IsNullOrEmpty(entry.PathName))
        {
            Node? node = GetNodeById(entry.SpawnTileName);
            if (node is null)
            {
                Log.Error(LogChannels.Session, "Spawn tile '{0}' not found!!!", entry.SpawnTileName);
                return null;
            }
            return new WaveState(spawnParams, node);
        }
        if (!PathDict.TryGetValue(entry.PathName, out Node[]? path) || path.Length == 0)
        {
            Log.Error(LogChannels.Session, "Path '{0}' not found!!!", entry.PathName);
            return null;
        }
        Node[] waypoints = [.. path];
        Node spawnNode = waypoints[0];
        if (!string.IsNullOrEmpty(entry.SpawnTileName) && entry.SpawnTileName != spawnNode.Name)
        {
            Node? tile = GetNodeById(entry.SpawnTileName);
            if (tile is null)
            {
                Log.Error(LogChannels.Session, "Spawn tile '{0}' not found!!!", entry.SpawnTileName);
                return null;
            }
            spawnNode = tile;
            if (tile.IsPathNode)
            {
                waypoints[0] = tile;
            }
            else if (NearestPathNeighbour(tile) is { } road)
            {
                waypoints[0] = road;
            }
            else
            {
                Log.Error(LogChannels.Session, "Cant find path node! spawn node: {0} entity: {1}; the entry is skipped", tile.Name, entry.EntityName);
                return null;
            }
        }
        return new WaveState(spawnParams, waypoints, 1, waypoints[0], spawnNode);
    }

    /// <summary>The neighbour path node nearest to an off-path spawn tile from which the main waypoint is reachable on the ground; null when there is none.</summary>
    private Node? NearestPathNeighbour(Node tile)
    {
        Node? best = null;
        float bestDistance = float.MaxValue;
        foreach (Node neighbour in tile.Neighbors ?? [])
        {
            if (!neighbour.IsPathNode || _mainWaypoint is null || !PathManager.ExistsPath(neighbour, _mainWaypoint, PathTypes.Ground))
            {
                continue;
            }
            float d = Vector3.DistanceSquared(neighbour.CenterPosition, tile.CenterPosition);
            if (d < bestDistance)
            {
                best = neighbour;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>One spawn step of a release: up to <c>Swarm</c> + 1 entities, the swarm spread around the node.</summary>
    private void SpawnWaveEntity(WaveState release)
    {
        SpawnParams p = release.Params;
        float angle = 0f;
        float step = 0f;
        if (p.Swarm >= 1)
        {
            angle = Battle.Draws.Range(0, 360);
            step = 360f / (p.Swarm + 1);
        }
        for (int i = 0; i <= p.Swarm && release.SpawnedCount + 1 <= p.Count; i++)
        {
            release.SetSpawn(Battle.Draws);
            Entity entity;
            if (p.CardForEntitySpawn is { } card)
            {
                if (EntityBuilder.TryBuild(card) is not { } built)
                {
                    continue;
                }
                entity = built;
            }
            else if (p.GetEntitySettings() is { } settings)
            {
                entity = EntityBuilder.Build(settings, p.AdditionalModifiers, release.Source);
            }
            else
            {
                Log.Error(LogChannels.Session, "Entity '{0}' of a wave not found", p.EntityKey);
                continue;
            }
            if ((entity.Modifiers.Flags & EntityFlags.Tower) != 0 && p.Broken && entity.Health is { } health)
            {
                health.IsBroken = true;
                if (release.SpawnNode is { } node)
                {
                    node.IsTowerAnomalyNode = true;
                }
                entity.Modifiers.Add(ModifierTypes.Recover, 1f, ModifierGroups.None);
            }
            if (release.Waypoints is { } waypoints)
            {
                entity.AddComponent(new PathComponent(waypoints, release.StartWaypointIndex, release.StartTargetNode));
            }
            if (p.CheckDead)
            {
                _checkDeadList.Add(entity);
                if (release.SpawnWaves is { } wave)
                {
                    _spawnedEntityInSpawnWaves[entity] = wave;
                }
            }
            if (p.Swarm > 0)
            {
                float radians = (angle + step * i) * (MathF.PI / 180f);
                entity.View.MeshOffset += new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians)) * SwarmOffset;
            }
            StartEntity(entity, release.SpawnNode, release.SpawnPosition);
            // A tower the plan places (a teaser tower) holds its tile as a built one does, so nothing is
            // built over it and a tap on the tile finds it.
            if ((entity.Modifiers.Flags & EntityFlags.Tower) != 0 && release.SpawnNode is not null)
            {
                entity.GetComponent<OccupierComponent>()?.Reset();
            }
            release.Source?.OnSpawnTarget(entity);
        }
    }

    /// <summary>Starts an entity built elsewhere: its node, the plan's auras, its start with the spawn effect, the entity manager, <see cref="OnStartEntity"/>.</summary>
    public void StartEntity(Entity entity, Node? startNode, Vector3 startPosition)
    {
        ArgumentNullException.ThrowIfNull(entity);
        entity.CurrentNode = startNode;
        ApplyAura(entity.Modifiers);
        entity.Start(startPosition, true);
        Battle.EntityManager?.AddEntity(entity);
        OnStartEntity?.Invoke(entity);
    }

    public Entity SpawnEntity(EntitySettings entitySettings, ModifierSettings[]? additionalModifiers, Entity? source, Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        Entity entity = EntityBuilder.Build(entitySettings, additionalModifiers, source);
        StartEntity(entity, node, node.CenterPosition);
        return entity;
    }

    public Entity SpawnEntity(EntitySettings entitySettings, ModifierSettings[]? additionalModifiers, Entity? source, Vector3 position)
    {
        Entity entity = EntityBuilder.Build(entitySettings, additionalModifiers, source);
        StartEntity(entity, null, position);
        return entity;
    }

    /// <summary>Builds and starts a card's entity on the node; null (logged) for a card that builds none.</summary>
    public Entity? SpawnEntityFromCard(ICardInstance card, Node node) => SpawnEntityFromCard(card, node, 0);

    public Entity? SpawnEntityFromCard(ICardInstance card, Node node, int startLevel)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (EntityBuilder.TryBuild(card) is not { } entity)
        {
            return null;
        }
        if (startLevel > 0 && entity.Upgrade is { } upgrade)
        {
            upgrade.StartLevel = startLevel;
        }
        StartEntity(entity, node, node.CenterPosition);
        return entity;
    }

    /// <summary>Starts a release along a spawner's own path; false when the spawner is not walking a path.</summary>
    public bool SpawnCreepWave(SpawnParams spawnParams, Entity spawner, bool inNode)
    {
        ArgumentNullException.ThrowIfNull(spawnParams);
        ArgumentNullException.ThrowIfNull(spawner);
        if (spawner.Path is not { CurrentTargetNode: { } target } path)
        {
            return false;
        }
        Vector3 position = inNode ? target.CenterPosition : spawner.View.MainTransform.Position;
        _spawningWaves.Add(new WaveState(spawnParams, [.. path.Waypoints], path.CurrentWaypointIndex, target, spawner.CurrentNode, position)
        {
            Source = spawner,
        });
        return true;
    }

    /// <summary>
    /// A pack member that walks on from where its leader is: built as the leader (rarity, foil level,
    /// source), on the leader's own waypoints and current step. During the preview the preview builds it.
    /// </summary>
    public Entity SpawnFromGroup(EntitySettings entitySettings, Entity group, Vector3 startPos)
    {
        ArgumentNullException.ThrowIfNull(entitySettings);
        ArgumentNullException.ThrowIfNull(group);
        if (_previewCreepSpawner is { } preview)
        {
            return preview.SpawnFromGroup(entitySettings, group, startPos);
        }
        Entity entity = EntityBuilder.Build(entitySettings, group.Modifiers.Rarity, group.Modifiers.FoilLevel, group, null);
        if (group.Path is { } path)
        {
            entity.AddComponent(new PathComponent(path.Waypoints, path.CurrentWaypointIndex, path.CurrentTargetNode));
        }
        StartEntity(entity, null, startPos);
        return entity;
    }

    private static readonly string[] RollingKeys = ["boulder", "boulder_foil", "snowball"];

    /// <summary>
    /// Spawns the entity on a random suitable node within <paramref name="radius"/> of the spawner;
    /// null when there is none. Rolling entities roll from there back towards the nearest start, against
    /// the creeps, and are not spawned when no start has a ground way to that node.
    /// </summary>
    public Entity? TrySpawnEntityInRadius(EntitySettings entitySettings, Entity spawner, NodeFilter? nodeFilter, float radius)
    {
        ArgumentNullException.ThrowIfNull(entitySettings);
        ArgumentNullException.ThrowIfNull(spawner);
        Vector3 center = spawner.View.MainTransform.Position;
        var candidates = new List<Node>();
        if (nodeFilter is not null)
        {
            candidates.AddRange(GetNodes(center, nodeFilter, 0f, radius));
        }
        else
        {
            EntityFlags flags = entitySettings.Flags;
            foreach (Node node in _nodes)
            {
                if (Vector3.DistanceSquared(node.CenterPosition, center) > radius * radius)
                {
                    continue;
                }
                bool free = node.OccupierType == PathTypes.None && !node.IsLockPath;
                bool fits = flags.SpawnOnlyOnBuildNode() ? node.IsBuildNode && free
                    : flags.IsOccupier() ? (node.IsPathNode || node.IsBuildNode) && free
                    : node.IsPathNode || node.IsBuildNode;
                if (fits)
                {
                    candidates.Add(node);
                }
            }
        }
        if ((entitySettings.Flags & EntityFlags.GroundOccupier) != 0)
        {
            // A ground occupier may not close the creeps' last route, on the routes as they are now
            // (earlier placements of this frame included).
            candidates.RemoveAll(node => PathManager.ClosesGroundRoute(node));
        }
        if (candidates.Count == 0)
        {
            return null;
        }
        Node chosen = candidates[Battle.Draws.Range(0, candidates.Count)];
        if (Array.IndexOf(RollingKeys, entitySettings.Key) < 0)
        {
            Entity entity = SpawnEntity(entitySettings, null, spawner, chosen);
            spawner.OnSpawnTarget(entity);
            return entity;
        }
        Node? bestStart = null;
        int best = 999999;
        foreach (Node start in GetStartNodes())
        {
            var probe = new PathComponent([start], 0, chosen);
            int length = probe.UpdatePathLength(PathTypes.Ground) is { } record ? record.NodesCount : 0;
            probe.Destroy();
            if (length < best)
            {
                best = length;
                bestStart = start;
            }
        }
        if (bestStart is null || PathManager.ShortestPath(bestStart, chosen, PathTypes.Ground) is not { Length: > 0 } forward)
        {
            return null;
        }
        Node[] rolling = [.. forward.Reverse(), bestStart];
        Entity rolled = SpawnEntity(entitySettings, null, spawner, chosen);
        spawner.OnSpawnTarget(rolled);
        rolled.AddComponent(new PathComponent(rolling, 0, rolling[0]));
        return rolled;
    }

    // ----- placeholders -----

    /// <summary>The range marker of a spell being aimed on a node: the entity's stats when one is given, else the card's.</summary>
    public Entity? SpawnMagicPlaceholder(Node node, ICardInstance magicCard, Entity? entity)
    {
        ArgumentNullException.ThrowIfNull(node);
        return SpawnMagicPlaceholder(node, node.CenterPosition, magicCard, entity);
    }

    /// <summary>The range marker of a spell being aimed at a point.</summary>
    public Entity? SpawnMagicPlaceholder(Vector3 position, ICardInstance magicCard, Entity? entity) =>
        SpawnMagicPlaceholder(null, position, magicCard, entity);

    private Entity? SpawnMagicPlaceholder(Node? node, Vector3 position, ICardInstance magicCard, Entity? entity)
    {
        ArgumentNullException.ThrowIfNull(magicCard);
        if (SettingsStorage.GetEntitySettings("placeholder_magic") is not { } settings)
        {
            return null;
        }
        if (entity is null && EntityBuilder.DeckCardStats(magicCard) is null)
        {
            return null;
        }
        EntityModifiers stats = entity?.Modifiers ?? EntityBuilder.BuildEntityModifiers(magicCard);
        ModifierSettings[] range = [new ModifierSettings { ModType = ModifierTypes.Range, Value = stats.Range }];
        Entity placeholder = EntityBuilder.Build(settings, range, null);
        StartEntity(placeholder, node, position);
        return placeholder;
    }

    /// <summary>The marker of the tower about to be built from a card, with the card's stats and upgrade levels.</summary>
    public Entity? SpawnTowerBuildPlaceholder(Node node, ICardInstance towerCard)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(towerCard);
        if (SettingsStorage.GetEntitySettings("placeholder_build_tower") is not { } settings)
        {
            return null;
        }
        CardType cardType = towerCard.CardType ?? throw new ArgumentException("The card has no card type", nameof(towerCard));
        if (!EntityBuilder.BuildsEntity(towerCard) || EntityBuilder.DeckCardStats(towerCard) is null)
        {
            return null;
        }
        EntityModifiers stats = EntityBuilder.BuildEntityModifiers(towerCard);
        UpgradeComponentSettings? upgrades = SettingsStorage.GetUpgradeComponentSettingsByCardTypeId(cardType.Id);
        Entity placeholder = EntityBuilder.Build(settings, towerCard.Upgrades.Rarity, cardType.BaseFoilLevel, null, stats);
        foreach (EntityFlags flag in new[] { EntityFlags.EfficiencyAffectedByBuff, EntityFlags.NoEffected })
        {
            if ((stats.Flags & flag) != 0)
            {
                placeholder.Modifiers.AddBaseFlags(flag);
            }
        }
        if (upgrades is not null && placeholder.Upgrade is { } upgrade)
        {
            upgrade.StartLevel = upgrades.StartLevel;
            upgrade.Modifiers = upgrades.Modifiers ?? [];
        }
        placeholder.HolderSourceKey = cardType.Id;
        StartEntity(placeholder, node, node.CenterPosition);
        return placeholder;
    }

    /// <summary>The marker of a selected tower, standing on the tower's node.</summary>
    public Entity? SpawnTowerPlaceholder(Entity towerEntity)
    {
        ArgumentNullException.ThrowIfNull(towerEntity);
        if (SettingsStorage.GetEntitySettings("placeholder_tower") is not { } settings)
        {
            return null;
        }
        Entity placeholder = EntityBuilder.Build(settings, towerEntity.Modifiers.Rarity, towerEntity.Modifiers.FoilLevel, towerEntity, null);
        placeholder.Modifiers.AddBaseFlags(EntityFlags.NoEffected);
        if (towerEntity.Modifiers.Buffed2)
        {
            placeholder.Modifiers.AddBaseFlags(EntityFlags.IsPlaceholderUnderRangeBuff);
        }
        placeholder.HolderSourceKey = towerEntity.Key;
        StartEntity(placeholder, towerEntity.CurrentNode, towerEntity.CurrentNode?.CenterPosition ?? towerEntity.Position);
        return placeholder;
    }

    /// <summary>Passes a boss name to the preview when one runs.</summary>
    public void SpawnBossPlaceholder(string? bossName) => _previewCreepSpawner?.SpawnBossPlaceholder(bossName);

    // ----- auras -----

    /// <summary>Adds a modifier that every level-aura target gets.</summary>
    public void AddAuraModifiers(Modifier mod)
    {
        ArgumentNullException.ThrowIfNull(mod);
        _auraModifiers.Add(mod);
    }

    /// <summary>Adds the plan's auras to a set of stats (the same modifier objects for every entity).</summary>
    public void ApplyAura(EntityModifiers? stats)
    {
        if (stats is null)
        {
            return;
        }
        EntityFlags flags = stats.Flags;
        if ((flags & EntityFlags.LevelAuraTarget) != 0)
        {
            if (_fuseLevelModifier is { } fuse)
            {
                stats.Add(fuse);
            }
            foreach (Modifier mod in _auraModifiers)
            {
                stats.Add(mod);
            }
        }
        if ((flags & EntityFlags.Totem) != 0 && _totemModifier is { } totem)
        {
            stats.Add(totem);
        }
        if (_fastDead && (flags & EntityFlags.Creep) != 0)
        {
            stats.FastDead = true;
        }
    }

    private void UpdateAuraModifiers()
    {
        _fuseLevelModifier = new Modifier(ModifierTypes.FuseLevel, SpawnSettings.BossAura?.FuseLevel ?? 1, ModifierGroups.None);
        _auraModifiers.Clear();
        _totemModifier = new Modifier(ModifierTypes.MaxHpCoef, (SpawnSettings.Waves?.Length ?? 0) / 15f, ModifierGroups.AbilityMax);
        UpdateFastDead();
    }

    /// <summary>Creeps keep their bodies only when something in the plan raises the dead.</summary>
    private void UpdateFastDead()
    {
        var visited = new HashSet<EntitySettings>();
        IEnumerable<SpawnEntitySettings> entries = (SpawnSettings.StartEntities ?? [])
            .Concat((SpawnSettings.Waves ?? []).Where(w => w?.settings is not null).SelectMany(w => w.settings!));
        foreach (SpawnEntitySettings entry in entries)
        {
            if (entry is not null && SettingsStorage.GetEntitySettings(entry.EntityName) is { } settings && NeedsDeadBodies(settings, visited))
            {
                Log.Info(LogChannels.Session, "Dead bodies needed because of {0}", settings.Key);
                _fastDead = false;
                return;
            }
        }
        Log.Info(LogChannels.Session, "No dead bodies needed");
        _fastDead = true;
    }

    private static bool NeedsDeadBodies(EntitySettings settings, HashSet<EntitySettings> visited)
    {
        if (!visited.Add(settings))
        {
            return false;
        }
        if (settings.Key != "zombie_creep" && (settings.Groups & EntityGroups.Necromancy) != 0 && (settings.Flags & EntityFlags.Tower) == 0)
        {
            return true;
        }
        foreach (EntityComponentSettings component in settings.Components ?? [])
        {
            foreach (EntitySettings spawned in component?.GetEntitySettings() ?? [])
            {
                if (spawned is not null && NeedsDeadBodies(spawned, visited))
                {
                    return true;
                }
            }
        }
        return false;
    }

    // ----- node queries -----

    /// <summary>The first node with the name, or null.</summary>
    public Node? GetNodeById(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        foreach (Node node in _nodes)
        {
            if (node.Name == name)
            {
                return node;
            }
        }
        return null;
    }

    private static float GroundSqrDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    private static bool InRing(Vector3 center, Node node, float minRange, float maxRange)
    {
        float d = GroundSqrDistance(center, node.CenterPosition);
        return minRange * minRange <= d && (maxRange < 0f || d < maxRange * maxRange);
    }

    /// <summary>The nodes that pass the filter (all without one) with min² ≤ d² &lt; max² on the ground plane; a negative maximum has no bound.</summary>
    public IEnumerable<Node> GetNodes(Vector3 center, NodeFilter? filter, float minRange, float maxRange)
    {
        foreach (Node node in _nodes)
        {
            if ((filter is null || filter.IsTarget(node)) && InRing(center, node, minRange, maxRange))
            {
                yield return node;
            }
        }
    }

    /// <summary>The same ring with a tile-type test: 0, or the node's tile type has every bit.</summary>
    public IEnumerable<Node> GetNodes(Vector3 center, TileTypes containesType, float minRange, float maxRange)
    {
        foreach (Node node in _nodes)
        {
            if ((node.TileType & containesType) == containesType && InRing(center, node, minRange, maxRange))
            {
                yield return node;
            }
        }
    }

    /// <summary>The node passing the tile-type test nearest to the centre on the ground plane; the first in map order on a tie.</summary>
    public Node? GetNearestNode(Vector3 center, TileTypes containesType)
    {
        Node? best = null;
        float bestDistance = float.MaxValue;
        foreach (Node node in _nodes)
        {
            if ((node.TileType & containesType) != containesType)
            {
                continue;
            }
            float d = GroundSqrDistance(center, node.CenterPosition);
            if (best is null || d < bestDistance)
            {
                best = node;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The node nearest to the middle of the bounding box of the nodes passing the tile-type test.</summary>
    public Node? GetCenterNode(TileTypes containesType)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        bool any = false;
        foreach (Node node in _nodes)
        {
            if ((node.TileType & containesType) != containesType)
            {
                continue;
            }
            any = true;
            Vector3 c = node.CenterPosition;
            minX = MathF.Min(minX, c.X);
            maxX = MathF.Max(maxX, c.X);
            minZ = MathF.Min(minZ, c.Z);
            maxZ = MathF.Max(maxZ, c.Z);
        }
        return any ? GetNearestNode(new Vector3((minX + maxX) / 2f, 0f, (minZ + maxZ) / 2f), containesType) : null;
    }

    /// <summary>The map's build nodes; computed on first use and kept (callers read the list, nobody changes it).</summary>
    public List<Node> GetBuildNodes() => _buildNodes ??= _nodes.FindAll(n => n.IsBuildNode);

    /// <summary>The first node of every non-empty plan path.</summary>
    public HashSet<Node> GetStartNodes() => [.. PathDict.Values.Where(p => p.Length > 0).Select(p => p[0])];

    /// <summary>The last node of every non-empty plan path.</summary>
    public HashSet<Node> GetFinishNodes() => [.. PathDict.Values.Where(p => p.Length > 0).Select(p => p[^1])];

    // ----- spawn routes for the path hints -----

    /// <summary>
    /// The spawn routes to draw, one hint per stretch between two waypoints: a ground route for every
    /// plan path that ground creeps walk, an air or underground route where those creeps walk it and
    /// it differs from the routes already drawn. Null when there is nothing to draw.
    /// </summary>
    public List<PathHint>? GetSpawningPathes()
    {
        if (SpawnRoutes is { } routes)
        {
            return routes.Count > 0 ? [.. routes] : null;
        }
        var types = new Dictionary<string, PathTypes>();
        foreach (SpawnWaves wave in SpawnSettings.Waves ?? [])
        {
            foreach (WaveSettings entry in wave?.settings ?? [])
            {
                if (entry is not null && !string.IsNullOrEmpty(entry.PathName) && SettingsStorage.GetEntitySettings(entry.EntityName) is { } settings)
                {
                    types[entry.PathName] = types.GetValueOrDefault(entry.PathName) | settings.GetPathType(false);
                }
            }
        }
        var hints = new List<PathHint>();
        foreach ((string name, Node[] path) in PathDict)
        {
            if (!types.TryGetValue(name, out PathTypes pathTypes))
            {
                continue;
            }
            List<Node[]>? ground = (pathTypes & PathTypes.Ground) != 0 ? Route(path, PathTypes.Ground) : null;
            List<Node[]>? air = (pathTypes & PathTypes.Air) != 0 ? Route(path, PathTypes.Air) : null;
            List<Node[]>? underground = (pathTypes & PathTypes.Underground) != 0 ? Route(path, PathTypes.Underground) : null;
            AddHints(hints, ground, PathTypes.Ground);
            if (!SameRoute(air, ground))
            {
                AddHints(hints, air, PathTypes.Air);
            }
            if (!SameRoute(underground, ground) && !SameRoute(underground, air))
            {
                AddHints(hints, underground, PathTypes.Underground);
            }
        }
        return hints.Count > 0 ? hints : null;
    }

    /// <summary>The route along the waypoints, one segment per pair (each starting at its first waypoint); null when a segment has no path.</summary>
    private List<Node[]>? Route(Node[] waypoints, PathTypes type)
    {
        var segments = new List<Node[]>();
        for (int i = 0; i + 1 < waypoints.Length; i++)
        {
            Node[]? stretch = PathManager.ShortestPath(waypoints[i], waypoints[i + 1], type);
            if (stretch is not { Length: > 0 })
            {
                Log.Error(LogChannels.Session, "ShortestPath is null or empty");
                return null;
            }
            segments.Add([waypoints[i], .. stretch]);
        }
        return segments;
    }

    private static bool SameRoute(List<Node[]>? a, List<Node[]>? b)
    {
        if (a is null || b is null)
        {
            return false;
        }
        if (a.Count != b.Count)
        {
            Log.Warning(LogChannels.Session, "Different segments count in pathes!");
            return false;
        }
        for (int i = 0; i < a.Count; i++)
        {
            if (!a[i].AsSpan().SequenceEqual(b[i]))
            {
                return false;
            }
        }
        return true;
    }

    private static void AddHints(List<PathHint> hints, List<Node[]>? route, PathTypes type)
    {
        foreach (Node[] segment in route ?? [])
        {
            hints.Add(new PathHint(type, [.. segment.Select(n => n.CenterPosition)]));
        }
    }
}
