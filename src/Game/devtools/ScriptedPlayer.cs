using System.Numerics;

namespace Korv;

/// <summary>
/// A scripted player for development runs and tests: it plays a battle as a careful player would,
/// only through <see cref="BattleCommands"/> (what the HUD can do), and logs every command it gives.
/// It reads the level's routes once and rates every build tile by how many route points a tower's
/// range covers from it; it builds the deck tower that best answers the battle's creeps (flyers only
/// to towers that hit them, creeps underground only to towers whose shots do not pass them over; armour,
/// stealth, swarms and bosses to the towers made against them; one more of a type counts less, so the
/// deck is mixed) on the free tile that covers most of the route, or upgrades the best placed tower when
/// that is worth more for its price (never a shooter not seen firing since it went up while hit points
/// were lost since: it stands where the creeps are not); it repairs broken towers
/// first, moves a tower whose tile covers far less than a free one, casts its spells on the densest
/// group of creeps (or on a boss), and calls a wave early only when the field is clear and no hit
/// point was lost since the last call. Totems that strike the towers near them when they die are
/// kept away from the field: while one stands, nothing is built, moved or upgraded within its reach
/// but one bait, the cheapest tower, on the tile that reaches most of them; it kills them, takes
/// the blasts and is repaired while a totem is left in its own reach. Fog is read off the field: a tower
/// is not built in it unless it sees from there, and the road in it counts only for towers that shoot
/// into it. A portal's link is a jump in the road, not a stretch to cover, and a portal is not shot at;
/// when portals or fog go, the roads are read again. Only towers made to move are moved. When the waves
/// hold creeps that only one counter group finishes (rising again unless burnt, walking underground),
/// the deck's first tower of that group is built before anything else; when hit points are lost while a
/// road seen only by watching creeps (a sending totem's) has no tower over it, the cheapest tower that
/// covers most of it goes up first; spells that reach creeps underground, when no deck tower finishes
/// them, keep their uses for the biggest crowds of them, unless the creeps underground on the field would
/// take every hit point left; a spell that all but stops the creeps it reaches waits until the wave it is
/// cast on is out whole, so it holds all of it and stands as long as it can. A totem far off the road draws
/// only the cheapest tower to a tile that covers next to no road. Its choices follow the battle's state alone (ties broken by
/// the seed), so with the battle's seed it plays the same battle the same way.
/// </summary>
public sealed class ScriptedPlayer
{
    private const float RouteStep = 24f;
    private const float SpellRadius = 130f;
    // Farther apart than two neighbouring tiles (diagonal ones too): the road jumps through a portal.
    private const float PortalJump = 110f;
    private const EntityGroups CounterGroups = EntityGroups.Boss | EntityGroups.Swarm | EntityGroups.Armor | EntityGroups.Stealth
        | EntityGroups.StealthAlways | EntityGroups.Teleport | EntityGroups.Frost | EntityGroups.LongRange;

    private readonly SessionManager _session;
    private readonly int _seed;
    private readonly List<(Vector3 Point, bool Air)> _route = [];
    private readonly Dictionary<(string Card, string Node), float> _coverage = [];
    private readonly Dictionary<string, float> _value = new(StringComparer.Ordinal);
    private readonly List<BattleCommand> _log = [];
    private int _frame;
    private int _hpAtLastCall = -1;
    private int _movedInWave = -1;
    private int _calledAtWave = -1;
    private int _lastSpent;

    // Frames a careful player saves for the best choice before taking a lesser one it can pay.
    private const int SavingFrames = 40;

    public ScriptedPlayer(SessionManager session, int seed)
    {
        _session = session ?? throw new ArgumentNullException(nameof(session));
        _seed = seed;
    }

    /// <summary>Every command given, in order, with its frame.</summary>
    public IReadOnlyList<BattleCommand> Log => _log;

    /// <summary>Looks at the battle and gives the commands of this frame; call once per frame before the battle's update.</summary>
    public void Step()
    {
        int frame = _frame++;
        // The battle lays out its start entities (totems) in its first update: the field is looked at after it.
        if (frame == 0 || !_session.CanPlay || _session.SpawnManager is not { } spawner || _session.CardCollection is not { } deck)
        {
            return;
        }
        if (frame % 8 == 0 && _route.Count > 0 && RoadsChanged()) ForgetRoads();
        if (spawner.SpawnedWavesCount != _waveSeen) (_waveSeen, _waveOutFrame) = (spawner.SpawnedWavesCount, frame);
        if (_route.Count == 0) ReadRoutes(spawner);
        if (_value.Count == 0) RateDeck(deck, spawner);

        Entity[] towers = EntityManager.Instance is { } em ? [.. em.GetAllAliveTowers().Where(t => t.CurrentNode is not null && SettingsStorage.GetCardType(t.Key) is TowerCardType)] : [];
        foreach (Entity tower in towers) _hpAtBuild.TryAdd(tower.Id, _session.PlayerHP);
        ReadBlasts();
        if (frame % 4 == 0) WatchCreeps();
        foreach (Entity broken in towers.Where(t => t.Health is { IsBroken: true }))
        {
            // Within a blast's reach only the bait is mended, and only while a totem is left for it to kill.
            if (Exposed(broken.CurrentNode!) && !(BattleCommands.DeckCard(_session, broken.Key, magic: false) is { } card && ReachedBlasts(card, broken.CurrentNode!) > 0)) continue;
            Give(new BattleCommand(frame, BattleCommandKind.Repair, broken.Key, broken.CurrentNode!.Name));
        }
        if (frame % 4 == 0) CastSpells(frame, deck);
        if (frame % 8 == 0) MoveOne(frame, towers, spawner);
        if (_blasts.Count > 0) PlaceBait(frame, deck, towers);
        BuildOrUpgrade(frame, deck, towers);
        if (frame % 8 == 0) CallEarly(frame, spawner, towers);
    }

    // ----- totems that strike the towers near them when they die -----

    private readonly List<(Vector3 Position, float Reach)> _blasts = [];
    private readonly List<Node> _blastNodes = [];

    // The standing totems worth shooting, in route points: one that sends creeps counts as a long stretch of road.
    private readonly List<(Vector3 Position, float Worth, bool OffRoad)> _targets = [];
    private readonly Dictionary<long, bool> _offRoad = [];

    // A totem farther than this from every road point stands off the road.
    private const float OffRoadDistance = 250f;

    // A tile covering fewer road points than this is a tile for the totem alone.
    private const float MinRoadForTotem = 4f;

    private bool OffRoad(Entity totem)
    {
        if (!_offRoad.TryGetValue(totem.Id, out bool off))
        {
            off = !_route.Any(r => Vector3.DistanceSquared(r.Point, totem.Position) < OffRoadDistance * OffRoadDistance);
            if (_route.Count > 0) _offRoad[totem.Id] = off;
        }
        return off;
    }
    private const float SpawnerWorth = 40f;
    private const float TotemWorth = 10f;

    /// <summary>Whether the entity, dying, shoots at the towers around it.</summary>
    private static bool BlastsOnDeath(EntitySettings settings) =>
        settings.Components?.Any(c => c is ShooterSettings { UpdateCondition.RequireState: EntityStates.Dead, FilterSettings: { } f } && f.ContainsFlags.HasFlag(EntityFlags.Tower)) == true;

    private void ReadBlasts()
    {
        _blasts.Clear();
        _blastNodes.Clear();
        _targets.Clear();
        if (EntityManager.Instance is not { } em) return;
        foreach (Entity totem in em.GetAllTotems())
        {
            // A portal is no target: killed, it takes its link out of the road the towers were placed for.
            if (SettingsStorage.GetEntitySettings(totem.Key) is not { } settings || totem.Modifiers.Flags.HasFlag(EntityFlags.Portal)) continue;
            if (BlastsOnDeath(settings))
            {
                _blasts.Add((totem.Position, totem.Modifiers.Range));
                if (totem.CurrentNode is { } at) _blastNodes.Add(at);
                continue;
            }
            _targets.Add((totem.Position, settings.Components?.Any(c => c is SpawnerComponentSettings) == true ? SpawnerWorth : TotemWorth, OffRoad(totem)));
        }
    }

    /// <summary>What a tower of the card on the tile is worth: the route it covers and the totems it shoots.</summary>
    private float Reach(ICardInstance card, Node node)
    {
        float road = Coverage(card, node);
        float sum = road;
        float range = Range(card);
        foreach ((Vector3 position, float worth, bool offRoad) in _targets)
        {
            // A tile off the road for a totem alone is the cheapest tower's: once the totem is killed, a tower there shoots nothing.
            if (Vector3.DistanceSquared(position, node.CenterPosition) < range * range) sum += offRoad && road < MinRoadForTotem && !Cheapest(card) ? 0f : worth;
        }
        return sum;
    }

    private bool Cheapest(ICardInstance card)
    {
        if (_cheapest is null && _session.CardCollection is { } deck)
        {
            _cheapest = deck.TowerDeck.Where(c => c.CardType?.Id is { } id && _value.GetValueOrDefault(id) > 0f)
                .OrderBy(c => _session.GetTowerBuildPrice(c.CardType!.Id)).ThenBy(c => c.CardType!.Id, StringComparer.Ordinal)
                .Select(c => c.CardType!.Id).FirstOrDefault() ?? "";
        }
        return card.CardType?.Id == _cheapest;
    }

    private string? _cheapest;

    private bool Exposed(Node node) =>
        _blasts.Any(b => Vector3.DistanceSquared(b.Position, node.CenterPosition) < b.Reach * b.Reach);

    /// <summary>The standing blast totems a tower of the card on the tile would shoot.</summary>
    private int ReachedBlasts(ICardInstance card, Node node)
    {
        float range = Range(card);
        return _blasts.Count(b => Vector3.DistanceSquared(b.Position, node.CenterPosition) < range * range);
    }

    /// <summary>While blast totems stand and no tower is within their reach, the cheapest deck tower goes where it reaches most of them.</summary>
    private void PlaceBait(int frame, ICardCollection deck, Entity[] towers)
    {
        if (towers.Any(t => Exposed(t.CurrentNode!))) return;
        ICardInstance? bait = deck.TowerDeck
            .Where(c => c.CardType?.Id is { } id && _value.GetValueOrDefault(id) > 0f && _session.GetCardUseCount(id) > 0)
            .OrderBy(c => _session.GetTowerBuildPrice(c.CardType!.Id)).ThenBy(c => c.CardType!.Id, StringComparer.Ordinal).FirstOrDefault();
        if (bait is null || _session.SessionCurrency < _session.GetTowerBuildPrice(bait.CardType!.Id)) return;
        Node? tile = _session.Nodes.Where(n => Takes(bait, n) && ReachedBlasts(bait, n) > 0)
            .OrderByDescending(n => ReachedBlasts(bait, n)).ThenByDescending(n => Coverage(bait, n) + TieBreak(n)).FirstOrDefault();
        if (tile is not null && Give(new BattleCommand(frame, BattleCommandKind.Build, bait.CardType!.Id, tile.Name))) Spent(frame);
    }

    private void Spent(int frame) => _lastSpent = frame;

    private bool Give(BattleCommand command)
    {
        bool taken = BattleCommands.Apply(_session, command);
        if (taken) _log.Add(command);
        return taken;
    }

    // ----- reading the level -----

    private void ReadRoutes(SpawnManager spawner)
    {
        ReadFog();
        _roadSignature = RoadSignature();
        foreach ((_, Node[] waypoints) in spawner.PathDict.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            for (int i = 0; i + 1 < waypoints.Length; i++)
            {
                // The ground road between two waypoints, and the straight line flyers take.
                Node[] road = spawner.PathManager.ShortestPath(waypoints[i], waypoints[i + 1], PathTypes.Ground) ?? [];
                Vector3 last = waypoints[i].CenterPosition;
                foreach (Node node in road)
                {
                    // Two road tiles far apart are a portal's link: the creep is moved across, it walks nothing between.
                    if (Vector3.Distance(last, node.CenterPosition) <= PortalJump) Sample(last, node.CenterPosition, air: false);
                    last = node.CenterPosition;
                }
                Sample(waypoints[i].CenterPosition, waypoints[i + 1].CenterPosition, air: true);
            }
        }
    }

    private void Sample(Vector3 from, Vector3 to, bool air)
    {
        int steps = Math.Max(1, (int)(Vector3.Distance(from, to) / RouteStep));
        for (int s = 0; s < steps; s++)
        {
            Vector3 p = Vector3.Lerp(from, to, s / (float)steps);
            _route.Add((p, air));
            _routeCells.Add(Cell(p, air));
        }
    }

    private readonly HashSet<(int, int, bool)> _routeCells = [];

    // ----- what changes the roads: portals (their link is a road) and fog (a creep in it is not shot) -----

    private readonly List<(Vector3 Position, float Range)> _fog = [];
    private (int Portals, int FogParts) _roadSignature;

    /// <summary>The fog parts standing on the field (clouds a creep carries move with it and are left out).</summary>
    private void ReadFog()
    {
        _fog.Clear();
        foreach (FogComponent cloud in GlobalFogComponent.CurrentGlobalFog?.Clouds ?? [])
        {
            if (cloud.Owner is not { } owner || owner.Modifiers.Flags.HasFlag(EntityFlags.Creep)) continue;
            foreach (PartOfFog part in cloud.GetActiveParts()) _fog.Add((part.Position, part.Range));
        }
    }

    private bool Fogged(Vector3 p)
    {
        foreach ((Vector3 at, float range) in _fog)
        {
            float dx = p.X - at.X, dz = p.Z - at.Z;
            if (dx * dx + dz * dz < range * range) return true;
        }
        return false;
    }

    private static (int Portals, int FogParts) RoadSignature()
    {
        int portals = EntityManager.Instance is { } em ? em.GetAllPortals().Count() : 0;
        int parts = 0;
        foreach (FogComponent cloud in GlobalFogComponent.CurrentGlobalFog?.Clouds ?? [])
        {
            if (cloud.Owner is { } owner && !owner.Modifiers.Flags.HasFlag(EntityFlags.Creep)) parts += cloud.GetActiveParts().Count;
        }
        return (portals, parts);
    }

    /// <summary>A portal gone (killed, or alone) takes its link out of the roads; fog blown away opens the road it hid.</summary>
    private bool RoadsChanged() => RoadSignature() != _roadSignature;

    private void ForgetRoads()
    {
        _route.Clear();
        _routeCells.Clear();
        _coverage.Clear();
        _offRoad.Clear();
        _watched.Clear();
    }

    // The route's cells, two samples wide: a creep within a cell of a known one walks a known road.
    private static (int, int, bool) Cell(Vector3 p, bool air) => ((int)MathF.Floor(p.X / (2f * RouteStep)), (int)MathF.Floor(p.Z / (2f * RouteStep)), air);

    private bool KnownRoad(Vector3 p, bool air)
    {
        (int x, int z, _) = Cell(p, air);
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dz = -1; dz <= 1; dz++)
            {
                if (_routeCells.Contains((x + dx, z + dz, air))) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Where the creeps walk that the level's routes do not show (those a spawner totem sends along a
    /// road of its own) joins the route as they are seen; the tiles' coverage counts it from then on.
    /// </summary>
    private void WatchCreeps()
    {
        if (EntityManager.Instance is not { } em) return;
        foreach (Entity creep in em.GetAllAliveCreeps())
        {
            bool air = creep.Modifiers.Flags.HasFlag(EntityFlags.Fly);
            Vector3 p = creep.Position;
            if (KnownRoad(p, air)) continue;
            _routeCells.Add(Cell(p, air));
            _route.Add((p, air));
            _watched.Add((p, air));
            foreach (var key in _coverage.Keys.ToArray())
            {
                (float range, bool hitsAir, bool hitsGround) = _reachOf[key.Card];
                if ((air ? hitsAir : hitsGround) && (_fog.Count == 0 || !Fogged(p) || _fogSight.GetValueOrDefault(key.Card).IntoFog)
                    && _nodes.TryGetValue(key.Node, out Node? node)
                    && Vector3.DistanceSquared(p, node.CenterPosition) < range * range)
                {
                    _coverage[key] += 1f;
                }
            }
        }
    }

    private readonly Dictionary<string, (float Range, bool Air, bool Ground)> _reachOf = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Node> _nodes = new(StringComparer.Ordinal);

    private static EntityModifiers? Stats(ICardInstance card) => EntityBuilder.DeckCardStats(card);

    // A deck card's range, built from its stats once (building them is dear).
    private float Range(ICardInstance card)
    {
        string id = card.CardType!.Id;
        if (!_reachOf.TryGetValue(id, out var reach))
        {
            EntitySettings? tower = Settings(card);
            reach = (Stats(card)?.Range ?? 0f, tower?.Flags.HasFlag(EntityFlags.TargetFly) ?? false, tower?.Flags.HasFlag(EntityFlags.TargetGround) ?? false);
            _reachOf[id] = reach;
        }
        return reach.Range;
    }

    private static EntitySettings? Settings(ICardInstance card) => (card.CardType as EntityCardType)?.EntitySettings;

    private readonly Dictionary<string, (bool IntoFog, bool FromFog)> _fogSight = new(StringComparer.Ordinal);

    /// <summary>
    /// Whether a tower of the card shoots creeps standing in fog (its target filter does not pass them
    /// over) and whether it still sees from a tile in fog (a tower in fog otherwise sees only what stands out of it).
    /// </summary>
    private (bool IntoFog, bool FromFog) FogSight(ICardInstance card)
    {
        string id = card.CardType!.Id;
        if (!_fogSight.TryGetValue(id, out var sight))
        {
            ShooterSettings[] shooters = [.. Settings(card)?.Components?.OfType<ShooterSettings>() ?? []];
            bool trueVision = Stats(card)?.TrueVision ?? false;
            sight = (trueVision || shooters.Any(s => s.FilterSettings?.Ignore?.Contains(ModifierTypes.InFog) != true),
                trueVision || shooters.Any(s => s.ActiveInFog));
            _fogSight[id] = sight;
        }
        return sight;
    }

    /// <summary>How much a tower of the card is worth against this battle's creeps, before its place.</summary>
    private void RateDeck(ICardCollection deck, SpawnManager spawner)
    {
        var creeps = new List<(EntitySettings Settings, int Count)>();
        foreach (SpawnWaves wave in spawner.SpawnSettings.Waves ?? [])
        {
            foreach (WaveSettings entry in wave.settings ?? [])
            {
                if (entry.EntityName is { } name && SettingsStorage.GetEntitySettings(name) is { } s) creeps.Add((s, Math.Max(1, entry.Count)));
            }
        }
        foreach (ICardInstance card in deck.TowerDeck)
        {
            if (card.CardType is null || Settings(card) is not { } tower || Stats(card) is not { } stats) continue;
            float dps = MathF.Max(stats.Damage * MathF.Max(stats.FireRate, 0.1f), 1f);
            bool reachesUnderground = ReachesUnderground(tower);
            float answer = 0f;
            foreach ((EntitySettings creep, int count) in creeps)
            {
                bool flyer = creep.Flags.HasFlag(EntityFlags.Fly);
                if (flyer ? !tower.Flags.HasFlag(EntityFlags.TargetFly) : !tower.Flags.HasFlag(EntityFlags.TargetGround)) continue;
                // A creep walking underground is no target of a tower whose shots pass it over.
                if (Underground(creep) && !reachesUnderground) continue;
                long counters = (long)(tower.Groups & creep.Groups & CounterGroups);
                answer += count * (1f + 0.5f * System.Numerics.BitOperations.PopCount((ulong)counters));
            }
            _value[card.CardType.Id] = dps * answer;
        }
        // Creeps that rise again unless burnt, or walk underground, are finished only by the towers of
        // that counter group: the first of those the deck holds is a must.
        EntityGroups finishing = 0;
        foreach ((EntitySettings creep, _) in creeps) finishing |= creep.Groups & (EntityGroups.Necromancy | EntityGroups.Underground);
        foreach (ICardInstance card in deck.TowerDeck)
        {
            if (card.CardType?.Id is { } id && Settings(card) is { } tower && (tower.Groups & finishing) != 0 && _value.GetValueOrDefault(id) > 0f) _finishers.Add(id);
        }
        _undergroundUnanswered = (finishing & EntityGroups.Underground) != 0
            && !deck.TowerDeck.Any(c => c.CardType?.Id is { } id && _finishers.Contains(id) && (Settings(c)!.Groups & EntityGroups.Underground) != 0);
    }

    private readonly HashSet<string> _finishers = new(StringComparer.Ordinal);

    private static bool Underground(EntitySettings creep) =>
        (creep.Groups & EntityGroups.Underground) != 0 || creep.Flags.HasFlag(EntityFlags.UndergroundPath);

    /// <summary>Whether a tower of the settings hits creeps underground: it is made against them, or one of its creep shooters does not pass them over.</summary>
    private static bool ReachesUnderground(EntitySettings tower) =>
        (tower.Groups & EntityGroups.Underground) != 0
        || tower.Components?.OfType<ShooterSettings>().Any(s => s.FilterSettings is not { } f
            || (((f.AnyFlags | f.ContainsFlags) & EntityFlags.Creep) != 0 && f.Ignore?.Contains(ModifierTypes.Underground) != true)) == true;

    // The waves hold creeps that walk underground and no deck tower finishes them.
    private bool _undergroundUnanswered;
    private readonly Dictionary<string, bool> _reachesUnderground = new(StringComparer.Ordinal);

    private int _undergroundCrowd = -1;

    /// <summary>
    /// The crowd a kept use waits for: with N kept uses, the size of the N-th biggest wave of creeps
    /// underground (at least 3), so the uses go to the biggest crowds rather than the first.
    /// </summary>
    private int UndergroundCrowd(ICardCollection deck)
    {
        if (_undergroundCrowd < 0 && _session.SpawnManager is { } spawner)
        {
            int uses = deck.MagicDeck.Where(KeptForUnderground).Sum(m => _session.GetCardUseCount(m.CardType!.Id));
            var counts = new List<(int Wave, int Count)>();
            int index = -1;
            foreach (SpawnWaves wave in spawner.SpawnSettings.Waves ?? [])
            {
                index++;
                int count = 0;
                foreach (WaveSettings entry in wave.settings ?? [])
                {
                    if (entry.EntityName is { } name && SettingsStorage.GetEntitySettings(name) is { } e && (e.Groups & EntityGroups.Underground) != 0) count += Math.Max(1, entry.Count);
                }
                if (count > 0) counts.Add((index, count));
                _undergroundCounts[index] = count;
            }
            (int Wave, int Count)[] biggest = [.. counts.OrderByDescending(c => c.Count).ThenByDescending(c => c.Wave).Take(Math.Max(1, uses))];
            _undergroundCrowd = Math.Max(3, biggest.Length == 0 ? 3 : biggest[^1].Count);
            _undergroundWaves = [.. biggest.Select(c => c.Wave)];
        }
        return Math.Max(3, _undergroundCrowd);
    }

    private HashSet<int> _undergroundWaves = [];
    private readonly Dictionary<int, int> _undergroundCounts = [];
    private int _waveSeen = -1;
    private int _waveOutFrame;

    // Frames a wave takes at most to come out whole: a kept use waits no longer for its last creeps.
    private const int WaveOutFrames = 16;

    /// <summary>
    /// Whether the wave out last has put all its creeps underground on the field (the level's wave list
    /// says how many), or has had the time to: a spell cast on the first of them would miss the rest.
    /// </summary>
    private bool UndergroundWaveWhole(Entity[] creeps, int frame)
    {
        if (_session.SpawnManager is not { } spawner) return true;
        if (frame - _waveOutFrame >= WaveOutFrames) return true;
        int wanted = _undergroundCounts.GetValueOrDefault(spawner.SpawnedWavesCount - 1);
        return UndergroundOnField(creeps) >= wanted;
    }

    /// <summary>Whether the wave out last is one of the biggest waves of creeps underground.</summary>
    private bool UndergroundWaveOut() => _session.SpawnManager is { } spawner && _undergroundWaves.Contains(spawner.SpawnedWavesCount - 1);

    /// <summary>
    /// Whether the spell's uses are kept for the creeps underground: the waves hold some, no deck tower
    /// finishes them, and the spell's targets include them (its filters do not pass them over).
    /// </summary>
    private bool KeptForUnderground(ICardInstance spell)
    {
        if (!_undergroundUnanswered) return false;
        string id = spell.CardType!.Id;
        if (!_reachesUnderground.TryGetValue(id, out bool reaches))
        {
            reaches = Settings(spell)?.Components?.OfType<IWithFilterSettings>()
                .Any(c => c.FilterSettings is { } f && f.Ignore?.Contains(ModifierTypes.Underground) != true) == true;
            _reachesUnderground[id] = reaches;
        }
        return reaches;
    }

    // How much more than any other choice the first tower that alone finishes some creeps is worth.
    private const float FinisherWorth = 1000f;

    /// <summary>The route points (flyers' if the tower hits flyers, the road's if it hits the ground) within the tower's range of the tile.</summary>
    private float Coverage(ICardInstance card, Node node)
    {
        string id = card.CardType!.Id;
        if (_coverage.TryGetValue((id, node.Name), out float known)) return known;
        float range = Range(card);
        (_, bool air, bool ground) = _reachOf[id];
        bool intoFog = _fog.Count == 0 || FogSight(card).IntoFog;
        _nodes[node.Name] = node;
        float sum = 0f;
        foreach ((Vector3 p, bool isAir) in _route)
        {
            if ((isAir ? air : ground) && Vector3.DistanceSquared(p, node.CenterPosition) < range * range && (intoFog || !Fogged(p))) sum += 1f;
        }
        _coverage[(id, node.Name)] = sum;
        return sum;
    }

    private bool Takes(ICardInstance card, Node node) =>
        (SessionManager.IsGroundOccupierTower(card.CardType!.Id) ? node.CanBuild : node.CanBuildOnlyFly)
        && (_fog.Count == 0 || FogSight(card).FromFog || !Fogged(node.CenterPosition));

    // A small, seeded preference between tiles that cover the route equally.
    private float TieBreak(Node node)
    {
        // FNV-1a over the seed and the tile's name: the same in every process, unlike string hashes.
        uint h = 2166136261u ^ (uint)_seed;
        foreach (char c in node.Name) h = (h ^ c) * 16777619u;
        return (h & 0xff) / 10000f;
    }

    // ----- building and upgrading -----

    // ----- roads the level's paths do not show (a sending totem's), found by watching creeps -----

    private readonly List<(Vector3 Point, bool Air)> _watched = [];
    private int _hpSeen = -1;
    private bool _leaking;

    // Watched road points left uncovered below this are no leak worth a tower.
    private const int MinLeak = 3;

    /// <summary>
    /// Hit points lost while some watched road has no tower over it: the cheapest tower that covers
    /// most of that road goes up first (saved for, when none is affordable yet), as a player sends a
    /// tower to the road the creeps came down unshot.
    /// </summary>
    private bool AnswerLeak(int frame, ICardCollection deck, Entity[] towers)
    {
        int hp = _session.SessionProgress.PlayerHp;
        if (_hpSeen < 0 || hp > _hpSeen) _hpSeen = hp;
        if (hp < _hpSeen)
        {
            _hpSeen = hp;
            _leaking = _watched.Count >= MinLeak;
        }
        if (!_leaking) return false;
        // The open road is looked at every fourth frame; the frames between hold the Lumen saved for it.
        if (frame % 4 != 0) return true;
        var reaches = new List<(Vector3 At, float Range, bool Air, bool Ground)>();
        foreach (Entity tower in towers)
        {
            if (BattleCommands.DeckCard(_session, tower.Key, magic: false) is not { } card) continue;
            float range = Range(card);
            (_, bool air, bool ground) = _reachOf[card.CardType!.Id];
            reaches.Add((tower.CurrentNode!.CenterPosition, range, air, ground));
        }
        List<(Vector3 Point, bool Air)> open = [.. _watched.Where(w => !reaches.Any(r => (w.Air ? r.Air : r.Ground)
            && Vector3.DistanceSquared(w.Point, r.At) < r.Range * r.Range))];
        if (open.Count < MinLeak)
        {
            _leaking = false;
            return false;
        }
        (BattleCommand Command, float Worth, int Price)? best = null;
        foreach (ICardInstance card in deck.TowerDeck)
        {
            string? id = card.CardType?.Id;
            if (id is null || _value.GetValueOrDefault(id) <= 0f || _session.GetCardUseCount(id) < 1) continue;
            int price = Math.Max(1, _session.GetTowerBuildPrice(id));
            float range = Range(card);
            (_, bool air, bool ground) = _reachOf[id];
            foreach (Node node in _session.Nodes)
            {
                if (!Takes(card, node) || Exposed(node)) continue;
                int covered = open.Count(w => (w.Air ? air : ground) && Vector3.DistanceSquared(w.Point, node.CenterPosition) < range * range);
                if (covered < MinLeak) continue;
                float worth = (covered + TieBreak(node)) / price;
                if (best is null || worth > best.Value.Worth) best = (new BattleCommand(frame, BattleCommandKind.Build, id, node.Name), worth, price);
            }
        }
        if (best is not { } choice)
        {
            _leaking = false;
            return false;
        }
        if (_session.SessionCurrency < choice.Price) return true;
        if (Give(choice.Command))
        {
            Spent(frame);
            _leaking = false;
        }
        return true;
    }

    private void BuildOrUpgrade(int frame, ICardCollection deck, Entity[] towers)
    {
        if (AnswerLeak(frame, deck, towers)) return;
        var standing = towers.GroupBy(t => t.Key, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        (BattleCommand Command, float Worth, int Price)? best = null;
        (BattleCommand Command, float Worth, int Price)? affordable = null;
        void Consider(BattleCommand command, float worth, int price)
        {
            if (best is null || worth > best.Value.Worth) best = (command, worth, price);
            if (price <= _session.SessionCurrency && (affordable is null || worth > affordable.Value.Worth)) affordable = (command, worth, price);
        }
        foreach (ICardInstance card in deck.TowerDeck)
        {
            string? id = card.CardType?.Id;
            if (id is null || !_value.TryGetValue(id, out float value) || value <= 0f || _session.GetCardUseCount(id) < 1) continue;
            int price = Math.Max(1, _session.GetTowerBuildPrice(id));
            Node? tile = null;
            float cover = 0f;
            foreach (Node node in _session.Nodes)
            {
                if (!Takes(card, node) || Exposed(node)) continue;
                float c = Reach(card, node) + TieBreak(node);
                if (c > cover) (tile, cover) = (node, c);
            }
            if (tile is null || cover < 1f) continue;
            // One more of a type answers less than the first: the deck's towers are mixed.
            float worth = value * cover / (1f + standing.GetValueOrDefault(id)) / price;
            if (_finishers.Contains(id) && !towers.Any(t => _finishers.Contains(t.Key))) worth *= FinisherWorth;
            Consider(new BattleCommand(frame, BattleCommandKind.Build, id, tile.Name), worth, price);
        }
        foreach (Entity tower in towers)
        {
            if (tower.Upgrade is not { } upgrade || !upgrade.Can() || Exposed(tower.CurrentNode!) || BattleCommands.DeckCard(_session, tower.Key, magic: false) is not { } card) continue;
            // A tower that has not fired once while creeps got through is not where the creeps are: more of it does nothing.
            if (Idle(tower)) continue;
            float value = _value.GetValueOrDefault(tower.Key);
            int price = _session.GetTowerUpgradePrice(tower, tower.Key);
            // An upgrade adds about half a tower's damage where the tower already stands.
            float worth = 0.5f * value * Reach(card, tower.CurrentNode!) / price;
            Consider(new BattleCommand(frame, BattleCommandKind.Upgrade, tower.Key, tower.CurrentNode!.Name), worth, price);
        }
        // A careful player saves for the best choice rather than spending on a worse one, but not with
        // a field of fewer than three towers, nor for longer than a wave's worth of frames when the
        // lesser choice is worth at least a quarter of the best for its Lumen.
        if (best is { } choice && _session.SessionCurrency >= choice.Price)
        {
            if (Give(choice.Command)) Spent(frame);
        }
        else if (affordable is { } second && (towers.Length < 3
            || (frame - _lastSpent > SavingFrames && (second.Worth * 4f >= best!.Value.Worth))))
        {
            if (Give(second.Command)) Spent(frame);
        }
    }

    // The hit points left when each tower was first seen standing.
    private readonly Dictionary<long, int> _hpAtBuild = [];

    /// <summary>Whether the tower, a shooter, has not been seen firing since it went up though hit points were lost since.</summary>
    private bool Idle(Entity tower) =>
        _hpAtBuild.TryGetValue(tower.Id, out int atBuild) && _session.PlayerHP < atBuild && tower.GetComponent<ShooterComponent>() is { ShootsCount: 0 };

    private void MoveOne(int frame, Entity[] towers, SpawnManager spawner)
    {
        if (_movedInWave == spawner.SpawnedWavesCount) return;
        foreach (Entity tower in towers)
        {
            if (!tower.Modifiers.Flags.HasFlag(EntityFlags.MoveTower) || Exposed(tower.CurrentNode!)
                || BattleCommands.DeckCard(_session, tower.Key, magic: false) is not { } card)
            {
                continue;
            }
            float here = Coverage(card, tower.CurrentNode!);
            Node? better = _session.Nodes.Where(n => n.CanBuildOnlyFly && Takes(card, n) && !Exposed(n) && !ReferenceEquals(n, tower.CurrentNode))
                .OrderByDescending(n => Coverage(card, n)).ThenBy(n => n.Name, StringComparer.Ordinal).FirstOrDefault();
            if (better is not null && Coverage(card, better) >= 2f * here + 4f
                && Give(new BattleCommand(frame, BattleCommandKind.Move, tower.Key, tower.CurrentNode!.Name, better.Name)))
            {
                _movedInWave = spawner.SpawnedWavesCount;
                return;
            }
        }
    }

    // ----- spells and waves -----

    private void CastSpells(int frame, ICardCollection deck)
    {
        if (!_session.CanUseMagic() || EntityManager.Instance is not { } em) return;
        // A totem that strikes the towers when it dies is best killed by a spell: the damage spells go on it first.
        if (_blastNodes.Count > 0)
        {
            foreach (ICardInstance spell in deck.MagicDeck)
            {
                string? id = spell.CardType?.Id;
                if (id is null || _session.GetMagicCdIconValue(spell) != 0f || _session.GetCardUseCount(id) < 1
                    || Settings(spell) is not { } settings || !settings.Flags.HasFlag(EntityFlags.TargetGround) || (Stats(spell)?.Damage ?? 0f) <= 0f)
                {
                    continue;
                }
                if (Give(new BattleCommand(frame, BattleCommandKind.Cast, id, _blastNodes[0].Name))) return;
            }
        }
        Entity[] creeps = [.. em.GetAllAliveCreeps()];
        if (creeps.Length == 0) return;
        foreach (ICardInstance spell in deck.MagicDeck)
        {
            string? id = spell.CardType?.Id;
            if (id is null || _session.GetMagicCdIconValue(spell) != 0f || _session.GetCardUseCount(id) < 1) continue;
            bool kept = KeptForUnderground(spell);
            // A use kept for a bigger crowd is worth nothing once the creeps underground on the field would take every hit point left.
            bool overrun = kept && Overrun(creeps);
            Entity? centre = null;
            int most = 0;
            foreach (Entity creep in creeps)
            {
                // A spell kept for the creeps underground is cast on them (or on a boss) alone.
                if (kept && !creep.Modifiers.Flags.HasFlag(EntityFlags.Boss) && (creep.Settings.Groups & EntityGroups.Underground) == 0) continue;
                int near = 0;
                foreach (Entity other in creeps)
                {
                    if (Vector3.DistanceSquared(creep.Position, other.Position) < SpellRadius * SpellRadius) near++;
                }
                if (creep.Modifiers.Flags.HasFlag(EntityFlags.Boss)) near += 3;
                if (near > most) (centre, most) = (creep, near);
            }
            // A kept use goes to a crowd as big as the biggest waves its uses are for, or to the wave out when it is one
            // of those waves or the creeps underground would take the hit points left. A spell that holds the creeps in
            // its reach waits for that wave to be out whole, so it holds them all and stands as long as it can for the
            // next; one that does not goes down at once in the way of those still coming.
            if (centre is null || most < 3 || (kept && !centre.Modifiers.Flags.HasFlag(EntityFlags.Boss) && most < UndergroundCrowd(deck)
                && !((UndergroundWaveOut() || overrun) && (!Holds(spell) || UndergroundWaveWhole(creeps, frame))))) return;
            Node? at = centre.CurrentNode ?? _session.Nodes.OrderBy(n => Vector3.DistanceSquared(n.CenterPosition, centre.Position)).FirstOrDefault();
            if (at is not null && Give(new BattleCommand(frame, BattleCommandKind.Cast, id, at.Name))) return;
        }
    }

    private readonly Dictionary<string, bool> _holds = new(StringComparer.Ordinal);

    // A slow of this many percent leaves a creep a quarter of its speed or less (speed × 100 / (100 + slow)): it is held.
    private const float HoldingSlow = 300f;

    /// <summary>Whether the spell all but stops the creeps it reaches: one of its effects slows them to a quarter of their speed or less.</summary>
    private bool Holds(ICardInstance spell)
    {
        string id = spell.CardType!.Id;
        if (!_holds.TryGetValue(id, out bool holds))
        {
            holds = Settings(spell)?.Components?.OfType<OnTargetHitCasterSettings>().Any(c => c.AbilitySettings is { } a
                && (a.Modifiers ?? []).Concat(a.DependentModifiers ?? []).Any(m => m.ModType == ModifierTypes.MoveSpeedPercentReduction && m.Value >= HoldingSlow)) == true;
            _holds[id] = holds;
        }
        return holds;
    }

    /// <summary>Whether the creeps underground on the field, which no deck tower finishes, are as many as the hit points left.</summary>
    private bool Overrun(Entity[] creeps)
    {
        int underground = UndergroundOnField(creeps);
        return underground > 0 && underground >= _session.PlayerHP;
    }

    /// <summary>The creeps of the group that walks underground among those on the field.</summary>
    private static int UndergroundOnField(Entity[] creeps)
    {
        int count = 0;
        foreach (Entity creep in creeps)
        {
            if ((creep.Settings.Groups & EntityGroups.Underground) != 0) count++;
        }
        return count;
    }

    private void CallEarly(int frame, SpawnManager spawner, Entity[] towers)
    {
        // Once per wave, after the wave called last has come out, with a field of at least three towers.
        if (towers.Length < 3 || spawner.SpawnedWavesCount == 0 || spawner.SpawnedWavesCount <= _calledAtWave || spawner.IsLastWave || spawner.NextWaveTime < 0f
            || EntityManager.Instance is not { } em || em.GetAllAliveCreeps().Any())
        {
            return;
        }
        int hp = _session.PlayerHP;
        bool safe = _hpAtLastCall < 0 ? hp >= _session.Progress.StartPlayerHp : hp >= _hpAtLastCall;
        if (safe && Give(new BattleCommand(frame, BattleCommandKind.CallWave)))
        {
            _hpAtLastCall = hp;
            _calledAtWave = spawner.SpawnedWavesCount;
        }
    }
}
