using System.Numerics;

namespace Korv;

/// <summary>
/// A scripted player for development runs and tests: it plays a battle as a careful player would,
/// only through <see cref="BattleCommands"/> (what the HUD can do), and logs every command it gives.
/// It reads the level's routes once and rates every build tile by how many route points a tower's
/// range covers from it; it builds the deck tower that best answers the battle's creeps (flyers only
/// to towers that hit them; armour, stealth, swarms and bosses to the towers made against them; one
/// more of a type counts less, so the deck is mixed) on the free tile that covers most of the route,
/// or upgrades the best placed tower when that is worth more for its price; it repairs broken towers
/// first, moves a tower whose tile covers far less than a free one, casts its spells on the densest
/// group of creeps (or on a boss), and calls a wave early only when the field is clear and no hit
/// point was lost since the last call. Its choices follow the battle's state alone (ties broken by
/// the seed), so with the battle's seed it plays the same battle the same way.
/// </summary>
public sealed class ScriptedPlayer
{
    private const float RouteStep = 24f;
    private const float SpellRadius = 130f;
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
        if (!_session.CanPlay || _session.SpawnManager is not { } spawner || _session.CardCollection is not { } deck)
        {
            return;
        }
        if (_route.Count == 0) ReadRoutes(spawner);
        if (_value.Count == 0) RateDeck(deck, spawner);

        Entity[] towers = EntityManager.Instance is { } em ? [.. em.GetAllAliveTowers().Where(t => t.CurrentNode is not null && SettingsStorage.GetCardType(t.Key) is TowerCardType)] : [];
        foreach (Entity broken in towers.Where(t => t.Health is { IsBroken: true }))
        {
            Give(new BattleCommand(frame, BattleCommandKind.Repair, broken.Key, broken.CurrentNode!.Name));
        }
        if (frame % 4 == 0) CastSpells(frame, deck);
        if (frame % 8 == 0) MoveOne(frame, towers, spawner);
        BuildOrUpgrade(frame, deck, towers);
        if (frame % 8 == 0) CallEarly(frame, spawner, towers);
    }

    private bool Give(BattleCommand command)
    {
        bool taken = BattleCommands.Apply(_session, command);
        if (taken) _log.Add(command);
        return taken;
    }

    // ----- reading the level -----

    private void ReadRoutes(SpawnManager spawner)
    {
        foreach ((_, Node[] waypoints) in spawner.PathDict.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            for (int i = 0; i + 1 < waypoints.Length; i++)
            {
                // The ground road between two waypoints, and the straight line flyers take.
                Node[] road = spawner.PathManager.ShortestPath(waypoints[i], waypoints[i + 1], PathTypes.Ground) ?? [];
                Vector3 last = waypoints[i].CenterPosition;
                foreach (Node node in road)
                {
                    Sample(last, node.CenterPosition, air: false);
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
            _route.Add((Vector3.Lerp(from, to, s / (float)steps), air));
        }
    }

    private static EntityModifiers? Stats(ICardInstance card) => EntityBuilder.DeckCardStats(card);

    private static EntitySettings? Settings(ICardInstance card) => (card.CardType as EntityCardType)?.EntitySettings;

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
            float answer = 0f;
            foreach ((EntitySettings creep, int count) in creeps)
            {
                bool flyer = creep.Flags.HasFlag(EntityFlags.Fly);
                if (flyer ? !tower.Flags.HasFlag(EntityFlags.TargetFly) : !tower.Flags.HasFlag(EntityFlags.TargetGround)) continue;
                long counters = (long)(tower.Groups & creep.Groups & CounterGroups);
                answer += count * (1f + 0.5f * System.Numerics.BitOperations.PopCount((ulong)counters));
            }
            _value[card.CardType.Id] = dps * answer;
        }
    }

    /// <summary>The route points (flyers' if the tower hits flyers, the road's if it hits the ground) within the tower's range of the tile.</summary>
    private float Coverage(ICardInstance card, Node node)
    {
        string id = card.CardType!.Id;
        if (_coverage.TryGetValue((id, node.Name), out float known)) return known;
        float range = Stats(card)?.Range ?? 0f;
        EntitySettings? tower = Settings(card);
        bool air = tower?.Flags.HasFlag(EntityFlags.TargetFly) ?? false;
        bool ground = tower?.Flags.HasFlag(EntityFlags.TargetGround) ?? false;
        float sum = 0f;
        foreach ((Vector3 p, bool isAir) in _route)
        {
            if ((isAir ? air : ground) && Vector3.DistanceSquared(p, node.CenterPosition) < range * range) sum += 1f;
        }
        _coverage[(id, node.Name)] = sum;
        return sum;
    }

    private bool Takes(ICardInstance card, Node node) =>
        SessionManager.IsGroundOccupierTower(card.CardType!.Id) ? node.CanBuild : node.CanBuildOnlyFly;

    // A small, seeded preference between tiles that cover the route equally.
    private float TieBreak(Node node)
    {
        // FNV-1a over the seed and the tile's name: the same in every process, unlike string hashes.
        uint h = 2166136261u ^ (uint)_seed;
        foreach (char c in node.Name) h = (h ^ c) * 16777619u;
        return (h & 0xff) / 10000f;
    }

    // ----- building and upgrading -----

    private void BuildOrUpgrade(int frame, ICardCollection deck, Entity[] towers)
    {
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
                if (!Takes(card, node)) continue;
                float c = Coverage(card, node) + TieBreak(node);
                if (c > cover) (tile, cover) = (node, c);
            }
            if (tile is null || cover < 1f) continue;
            // One more of a type answers less than the first: the deck's towers are mixed.
            float worth = value * cover / (1f + standing.GetValueOrDefault(id)) / price;
            Consider(new BattleCommand(frame, BattleCommandKind.Build, id, tile.Name), worth, price);
        }
        foreach (Entity tower in towers)
        {
            if (tower.Upgrade is not { } upgrade || !upgrade.Can() || BattleCommands.DeckCard(_session, tower.Key, magic: false) is not { } card) continue;
            float value = _value.GetValueOrDefault(tower.Key);
            int price = _session.GetTowerUpgradePrice(tower, tower.Key);
            // An upgrade adds about half a tower's damage where the tower already stands.
            float worth = 0.5f * value * Coverage(card, tower.CurrentNode!) / price;
            Consider(new BattleCommand(frame, BattleCommandKind.Upgrade, tower.Key, tower.CurrentNode!.Name), worth, price);
        }
        // A careful player saves for the best choice rather than spending on a worse one, but not with
        // a field of fewer than three towers, nor for longer than a wave's worth of frames.
        if (best is { } choice && _session.SessionCurrency >= choice.Price)
        {
            if (Give(choice.Command)) _lastSpent = frame;
        }
        else if (affordable is { } second && (towers.Length < 3 || frame - _lastSpent > SavingFrames))
        {
            if (Give(second.Command)) _lastSpent = frame;
        }
    }

    private void MoveOne(int frame, Entity[] towers, SpawnManager spawner)
    {
        if (_movedInWave == spawner.SpawnedWavesCount) return;
        foreach (Entity tower in towers)
        {
            if (BattleCommands.DeckCard(_session, tower.Key, magic: false) is not { } card) continue;
            float here = Coverage(card, tower.CurrentNode!);
            Node? better = _session.Nodes.Where(n => n.CanBuildOnlyFly && Takes(card, n) && !ReferenceEquals(n, tower.CurrentNode))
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
        Entity[] creeps = [.. em.GetAllAliveCreeps()];
        if (creeps.Length == 0) return;
        foreach (ICardInstance spell in deck.MagicDeck)
        {
            string? id = spell.CardType?.Id;
            if (id is null || _session.GetMagicCdIconValue(spell) != 0f || _session.GetCardUseCount(id) < 1) continue;
            Entity? centre = null;
            int most = 0;
            foreach (Entity creep in creeps)
            {
                int near = 0;
                foreach (Entity other in creeps)
                {
                    if (Vector3.DistanceSquared(creep.Position, other.Position) < SpellRadius * SpellRadius) near++;
                }
                if (creep.Modifiers.Flags.HasFlag(EntityFlags.Boss)) near += 3;
                if (near > most) (centre, most) = (creep, near);
            }
            if (centre is null || most < 3) return;
            Node? at = centre.CurrentNode ?? _session.Nodes.OrderBy(n => Vector3.DistanceSquared(n.CenterPosition, centre.Position)).FirstOrDefault();
            if (at is not null && Give(new BattleCommand(frame, BattleCommandKind.Cast, id, at.Name))) return;
        }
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
