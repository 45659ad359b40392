using System.Numerics;
using Engine;

namespace Korv;

/// <summary>
/// What the tornado map event and the tornado spell share: the spin, holding entities under the
/// tornado (stunned, immortal, in the air when they walk), choosing a landing node, the throw, and the
/// release of everything held when the tornado stops being alive or goes: each held or thrown entity
/// then gets its view's parent back, loses the tornado's marks and stands on a valid node of its path.
/// </summary>
public abstract class TornadoComponentBase<TSettings> : EntityComponent<TSettings> where TSettings : EntityComponentSettings
{
    public const float ROTATE_SPEED = 200f;
    public const float THROW_SPEED = 400f;
    public const float DISTANCE_FROM_CENTER = 60f;
    public const float LIFT_DISTANCE = 100f;
    public const float STUN_DELAY = 2f;

    protected readonly Modifier _tornadoModifier = new(ModifierTypes.TornadoAffected, 1f, ModifierGroups.None);
    protected readonly Modifier _stunModifier = new(ModifierTypes.Stun, 1f, ModifierGroups.None);
    protected readonly Modifier _immortalModifier = new(ModifierTypes.Immortal, 1f, ModifierGroups.None);
    protected readonly Modifier _inAirModifier = new(ModifierTypes.InAir, 1f, ModifierGroups.None);
    protected readonly List<InTornadoSettings> _creeps = [];
    protected readonly List<Entity> _found = [];

    protected TornadoComponentBase(TSettings settings) : base(settings)
    {
    }

    /// <summary>The held entities, in catch order.</summary>
    public IReadOnlyList<InTornadoSettings> Held => _creeps;

    protected abstract float ThrowCurveHeight { get; }
    protected abstract string LogName { get; }

    /// <summary>The longest a throw from this tornado can last: from the edge of the held circle and the lift height to the far end of the range.</summary>
    public static float WorstThrowTime(float throwRange) => (throwRange + DISTANCE_FROM_CENTER + LIFT_DISTANCE) / THROW_SPEED;

    /// <summary>Seconds before the owner stops being alive by its timing, or infinity.</summary>
    protected float TimeLeftAlive()
    {
        Entity owner = Owner!;
        return owner.State == EntityStates.Alive && owner.GetComponent<StateSwitcherComponent>() is { } timing && timing.NextStateTime < float.MaxValue
            ? timing.NextStateTime - Timer
            : float.PositiveInfinity;
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (Owner!.State != EntityStates.Alive)
        {
            ReleaseAll();
            return;
        }
        UpdateRotation(deltaTime);
        FindCreeps();
        UpdateCreeps();
    }

    public void UpdateRotation(float deltaTime)
    {
        Transform main = Owner!.View.MainTransform;
        Vector3 e = main.LocalEulerAngles;
        main.LocalEulerAngles = new Vector3(e.X, e.Y + deltaTime * ROTATE_SPEED, e.Z);
    }

    public abstract void FindCreeps();

    /// <summary>Marks and holds a caught entity.</summary>
    protected void Catch(InTornadoSettings s)
    {
        Entity entity = s.Owner;
        if (s.IsGround)
        {
            entity.Modifiers.Add(_inAirModifier);
        }
        entity.Modifiers.Add(_tornadoModifier);
        entity.Modifiers.Add(_stunModifier);
        entity.Modifiers.Add(_immortalModifier);
        _creeps.Add(s);
        AttachCreep(s);
    }

    public void UpdateCreeps()
    {
        for (int i = 0; i < _creeps.Count;)
        {
            InTornadoSettings s = _creeps[i];
            Entity entity = s.Owner;
            if (entity.State != EntityStates.Alive)
            {
                DeattachCreep(s);
                RemoveMarks(s);
                entity.State = EntityStates.PendingDestroy;
                if (CombatLogger.Enabled)
                {
                    CombatLogger.Put(LogName, Owner, entity, RemoveLogText);
                }
                _creeps.RemoveAt(i);
                continue;
            }
            if (entity.Health is { Value: <= 0f })
            {
                s.AffectTimer = 0f;
            }
            if (Timer > s.AffectTimer && CanThrowCreep(s))
            {
                if (Timer < s.ThrowTimer + s.ThrowDuration)
                {
                    ThrowCreep(s);
                    i++;
                }
                else
                {
                    HitCreep(s);
                    _creeps.RemoveAt(i);
                }
                continue;
            }
            if (Timer < s.LiftTimer)
            {
                LiftCreep(s);
            }
            i++;
        }
    }

    protected virtual string RemoveLogText => "Remove Creep";

    public virtual void LiftCreep(InTornadoSettings s)
    {
        float span = s.LiftTimer - s.StartTimer;
        float f = span > 0f ? Math.Clamp((Timer - s.StartTimer) / span, 0f, 1f) : 1f;
        SetHeight(s.Owner, f * LIFT_DISTANCE);
    }

    protected static void SetHeight(Entity entity, float height)
    {
        Transform t = entity.View.Transform;
        Vector3 p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, height, p.Z);
    }

    /// <summary>The landing candidates for the held entity.</summary>
    protected abstract IEnumerable<Node> LandingCandidates(InTornadoSettings s, SpawnManager spawner);

    /// <summary>The greatest ground distance from the tornado of the held entity's landing node.</summary>
    protected abstract float ThrowRangeOf(InTornadoSettings s);

    public bool CanThrowCreep(InTornadoSettings s)
    {
        if (s.HitNode is not null)
        {
            return true;
        }
        Entity owner = Owner!;
        Node node;
        if (Battle?.SpawnManager is { } spawner)
        {
            List<Node> candidates = [.. LandingCandidates(s, spawner)];
            if (candidates.Count == 0)
            {
                return false;
            }
            node = candidates[SharedRandom.Range(0, candidates.Count)];
        }
        else
        {
            // No map: a landing point within the throw range.
            Vector2 p = SharedRandom.InsideUnitCircle * ThrowRangeOf(s);
            Vector3 c = owner.Position;
            node = new Node { Name = "tornado_landing", CenterPosition = new Vector3(c.X + p.X, 0f, c.Z + p.Y) };
        }
        s.HitNode = node;
        s.ThrowPos = s.Owner.View.Transform.Position;
        s.ThrowTimer = Timer;
        s.ThrowDuration = Vector3.Distance(s.ThrowPos, node.CenterPosition) / THROW_SPEED;
        DeattachCreep(s);
        return true;
    }

    public void ThrowCreep(InTornadoSettings s)
    {
        float f = s.ThrowDuration > 0f ? Math.Clamp((Timer - s.ThrowTimer) / s.ThrowDuration, 0f, 1f) : 1f;
        s.Owner.View.BallisticMoveToPoint(s.ThrowPos, new Vector3(0f, MathF.Abs(s.ThrowPos.Y) + ThrowCurveHeight, 0f), s.HitNode!.CenterPosition, THROW_SPEED, f, false);
    }

    public abstract void HitCreep(InTornadoSettings s);

    protected void RemoveMarks(InTornadoSettings s)
    {
        EntityModifiers m = s.Owner.Modifiers;
        m.Remove(_inAirModifier);
        m.Remove(_tornadoModifier);
        m.Remove(_stunModifier);
        m.Remove(_immortalModifier);
    }

    /// <summary>Lethal damage for an entity that lands off any valid path; it cannot be resurrected.</summary>
    protected void KillOnLanding(InTornadoSettings s)
    {
        Entity entity = s.Owner;
        entity.CurrentNode = s.HitNode;
        entity.Modifiers.Add(ModifierTypes.NotResurrected, 1f, ModifierGroups.None);
        if (entity.Health is { } health)
        {
            health.DealDamage(MathF.Max(1f, health.Value), Owner!.Source ?? Owner);
        }
    }

    public void AttachCreep(InTornadoSettings s)
    {
        Transform t = s.Owner.View.Transform;
        s.Parent = t.Parent;
        t.SetParent(Owner!.View.MainTransform, true);
        s.Attached = true;
        Vector3 v = t.LocalPosition;
        var c = new Vector3(0f, v.Y, 0f);
        if (Vector3.Distance(v, c) > DISTANCE_FROM_CENTER)
        {
            t.LocalPosition = c + DISTANCE_FROM_CENTER * Vector3.Normalize(v - c);
        }
    }

    public void DeattachCreep(InTornadoSettings s)
    {
        if (!s.Attached)
        {
            return;
        }
        s.Attached = false;
        s.Owner.View.Transform.SetParent(s.Parent, true);
    }

    /// <summary>Lets go of every held or thrown entity: view parent back, marks off, on a valid node of its path.</summary>
    public void ReleaseAll()
    {
        foreach (InTornadoSettings s in _creeps)
        {
            Entity entity = s.Owner;
            DeattachCreep(s);
            RemoveMarks(s);
            if (entity.State is EntityStates.PendingDestroy)
            {
                continue;
            }
            SetDown(entity, s);
            OnReleased(s);
        }
        _creeps.Clear();
    }

    /// <summary>Puts a let-go entity on its landing node when that is valid for its path, else on the nearest valid node, else on the ground where it is.</summary>
    private void SetDown(Entity entity, InTornadoSettings s)
    {
        if (Battle?.SpawnManager is { } spawner && entity.Path is { } path)
        {
            Node? node = s.HitNode is { } hit && path.IsValidPathNode(hit) ? hit : NearestValidPathNode(entity, path, spawner);
            if (node is not null)
            {
                path.LocateToNode(node);
                return;
            }
        }
        Vector3 p = entity.View.Transform.Position;
        entity.View.Locate(new Vector3(p.X, entity.CurrentNode?.CenterPosition.Y ?? 0f, p.Z));
    }

    /// <summary>A held entity has just been let go, set down and cleared of the marks.</summary>
    protected virtual void OnReleased(InTornadoSettings s)
    {
    }

    private static Node? NearestValidPathNode(Entity entity, PathComponent path, SpawnManager spawner)
    {
        Node? best = null;
        float bestDistance = float.MaxValue;
        Vector3 p = entity.View.Transform.Position;
        foreach (Node node in spawner.Nodes)
        {
            if (!path.IsValidPathNode(node))
            {
                continue;
            }
            float dx = node.CenterPosition.X - p.X, dz = node.CenterPosition.Z - p.Z;
            float d = dx * dx + dz * dz;
            if (d < bestDistance)
            {
                best = node;
                bestDistance = d;
            }
        }
        return best;
    }

    protected override void OnDestroy() => ReleaseAll();
}

/// <summary>
/// The tornado map event: it catches entities near it by their own chance, holds each for a time drawn
/// from their own settings, throws them within their own range and sets them down on their path,
/// stunned, or kills them when they land off any valid path. One still held or thrown when the
/// tornado stops is set down on its path and lands the same way.
/// </summary>
public class TornadoComponent : TornadoComponentBase<TornadoComponentSettings>
{
    public const float LIFT_TIME_FACTOR = 0.2f;
    public const float THROW_CURVE_HEIGHT = 300f;
    public const float AFFECT_DELAY = 5f;

    private readonly AbilitySettings _tornadoAbilitySettings = new()
    {
        AbilityType = AbilityTypes.Buff,
        Duration = new ModifierGetter { Value = AFFECT_DELAY },
        Modifiers = [new ModifierSettings { ModType = ModifierTypes.TornadoAffected, Value = 1f }],
    };

    private readonly AbilitySettings _stunAbilitySettings = new()
    {
        AbilityType = AbilityTypes.Buff,
        Duration = new ModifierGetter { Value = STUN_DELAY },
        Modifiers = [new ModifierSettings { ModType = ModifierTypes.Stun, Value = 1f }],
    };

    private readonly Dictionary<long, float> _creepIdRollNextTime = [];

    public TornadoComponent(TornadoComponentSettings settings) : base(settings)
    {
    }

    protected override float ThrowCurveHeight => THROW_CURVE_HEIGHT;
    protected override string LogName => "TorandoComponent";

    public override void FindCreeps()
    {
        Entity owner = Owner!;
        if (_creeps.Count >= Settings.MaxCreepCount || Battle?.EntityManager is not { } manager)
        {
            return;
        }
        _found.Clear();
        foreach (Entity entity in manager.GetEntitiesInRadius(owner, owner.Modifiers.Range, Filter))
        {
            _found.Add(entity);
        }
        float left = TimeLeftAlive();
        foreach (Entity entity in _found)
        {
            if (!(Timer > _creepIdRollNextTime.GetValueOrDefault(entity.Id, -1000f)))
            {
                continue;
            }
            if (!RollCreepChance(entity))
            {
                _creepIdRollNextTime[entity.Id] = Timer + Settings.RollChanceDelay;
                continue;
            }
            var s = new InTornadoSettings(entity, Timer);
            if (s.AffectTimer - Timer + WorstThrowTime(s.ThrowRange) > left)
            {
                // The tornado would end with the entity still in the air.
                _creepIdRollNextTime[entity.Id] = Timer + Settings.RollChanceDelay;
                continue;
            }
            Catch(s);
            if (CombatLogger.Enabled)
            {
                CombatLogger.Put(LogName, owner, entity, "Attach Creep");
            }
            if (_creeps.Count == Settings.MaxCreepCount)
            {
                break;
            }
        }
        _found.Clear();
    }

    public static bool RollCreepChance(Entity creep)
    {
        float chance = creep.Settings.TornadoSettings?.AffectChance ?? 0f;
        return chance > 0f && chance <= 100f && SharedRandom.Range(0f, 100f) <= chance;
    }

    protected override float ThrowRangeOf(InTornadoSettings s) => s.ThrowRange;

    protected override IEnumerable<Node> LandingCandidates(InTornadoSettings s, SpawnManager spawner)
    {
        foreach (Node node in spawner.GetNodes(Owner!.Position, TileTypes.Unknown, 0f, s.ThrowRange))
        {
            if (!s.HitInPathNode || ((node.TileType & TileTypes.Path) != 0 && s.Owner.Path is { } path && path.IsValidPathNode(node)))
            {
                yield return node;
            }
        }
    }

    /// <summary>
    /// A creep still held or in flight when the tornado stops lands where it was set down as a
    /// thrown one lands on its path: hit by the landing, stunned and left alone for a while.
    /// </summary>
    protected override void OnReleased(InTornadoSettings s) => Land(s);

    // The landing on the path: the hit, the tornado buff and the stun.
    private void Land(InTornadoSettings s)
    {
        Entity owner = Owner!;
        Entity entity = s.Owner;
        string source = "TornadoCreep" + (s.IsGround ? "Ground" : "Fly");
        owner.OnTargetHit(entity, entity.Position, source);
        owner.CastAbility(entity, Entity.GenerateAbilityId(_tornadoAbilitySettings), _tornadoAbilitySettings, source);
        owner.CastAbility(entity, Entity.GenerateAbilityId(_stunAbilitySettings), _stunAbilitySettings, source);
        // An entity holds one ability per caster, so the stun takes the place of the tornado
        // buff; this tornado leaves the landed entity alone for the buff's time all the same.
        _creepIdRollNextTime[entity.Id] = Timer + AFFECT_DELAY;
    }

    public override void HitCreep(InTornadoSettings s)
    {
        Entity owner = Owner!;
        Entity entity = s.Owner;
        RemoveMarks(s);
        Node node = s.HitNode!;
        if (Battle?.SpawnManager is not null)
        {
            if (entity.Path is { } path && path.IsValidPathNode(node))
            {
                path.LocateToNode(node);
                Land(s);
            }
            else
            {
                KillOnLanding(s);
            }
        }
        else
        {
            if (entity.Mover is { } mover)
            {
                mover.SetMoveTargetPosition(node.CenterPosition);
                mover.InstantMotion();
            }
            owner.OnTargetHit(entity, entity.Position, "TornadoCreep" + (s.IsGround ? "Ground" : "Fly"));
        }
        if (CombatLogger.Enabled)
        {
            CombatLogger.Put(LogName, owner, entity, "Hit Creep");
        }
    }
}

/// <summary>
/// The tornado spell: it rolls each entity once, ground and flying ones apart, and catches one only
/// when the hold and the longest throw end before the spell does; landed entities are stunned and
/// hit by the landing, or die when they land off any valid path. One still held when the spell ends
/// anyway (cut short, or with no landing in reach) is set down on its path and lands the same way.
/// </summary>
public class TornadoMagicComponent : TornadoComponentBase<TornadoMagicSettings>
{
    public const float LIFT_SPEED = 100f;
    public const float THROW_CURVE_HEIGHT = 200f;
    public const float AFFECT_DELAY = 2f;

    private readonly AbilitySettings _stunAbilitySettings;
    private readonly EntityFilter? _flyCreepFilter;
    private readonly EntityFilter? _groundCreepFilter;
    private readonly List<long> _checkedId = [];
    private float _liveTimer;

    public TornadoMagicComponent(TornadoMagicSettings settings) : base(settings)
    {
        _stunAbilitySettings = new AbilitySettings
        {
            AbilityType = settings.AbilitySettings?.AbilityType ?? AbilityTypes.Buff,
            Duration = new ModifierGetter { Value = STUN_DELAY },
            Modifiers = [new ModifierSettings { ModType = ModifierTypes.Stun, Value = 1f }],
        };
        if (settings.FilterSettings is { } filter)
        {
            EntityFilterSettings fly = filter.Clone();
            fly.ContainsFlags |= EntityFlags.Fly;
            _flyCreepFilter = fly.GetFilter();
            EntityFilterSettings ground = filter.Clone();
            ground.ContainsFlags |= EntityFlags.Ground;
            _groundCreepFilter = ground.GetFilter();
        }
    }

    protected override float ThrowCurveHeight => THROW_CURVE_HEIGHT;
    protected override string LogName => "TorandoMagic";
    protected override string RemoveLogText => "remove creep";

    protected override void OnStart() => _liveTimer = Timer + Owner!.Modifiers.LiveTime;

    public override void FindCreeps()
    {
        RollCreeps(Settings.GroundCreepAffectRange, Settings.GroundCreepChance, _groundCreepFilter);
        RollCreeps(Settings.FlyCreepAffectRange, Settings.FlyCreepChance, _flyCreepFilter);
    }

    public void RollCreeps(float radius, ToHitChance? chance, EntityFilter? filter)
    {
        Entity owner = Owner!;
        if (filter is null || Battle?.EntityManager is not { } manager)
        {
            return;
        }
        _found.Clear();
        foreach (Entity entity in manager.GetEntitiesInRadius(owner, radius, filter))
        {
            _found.Add(entity);
        }
        foreach (Entity entity in _found)
        {
            if (_checkedId.Contains(entity.Id))
            {
                continue;
            }
            _checkedId.Add(entity.Id);
            float c = chance?.GetChance(owner.Modifiers) ?? 0f;
            if (!(c > 0f && c <= 100f && SharedRandom.Range(0f, 100f) <= c) || !CanAffect(entity.Modifiers.Flags, out float time))
            {
                continue;
            }
            Catch(new InTornadoMagicSettings(entity, Timer, time));
            if (CombatLogger.Enabled)
            {
                CombatLogger.Put(LogName, owner, entity, "Catch creep");
            }
        }
        _found.Clear();
    }

    /// <summary>The hold time, when it and the longest throw end before the spell does.</summary>
    public bool CanAffect(EntityFlags flags, out float time)
    {
        time = Settings.AffectTime?.GetValue(Owner!.Modifiers) ?? 0f;
        return time <= _liveTimer - Timer - WorstThrowTime(GetThrowRange(flags));
    }

    public float GetThrowRange(EntityFlags flags) =>
        (flags & EntityFlags.Ground) != 0 ? Settings.GroundCreepThrowRange : Settings.FlyCreepThrowRange;

    protected override float ThrowRangeOf(InTornadoSettings s) => GetThrowRange(s.Owner.Modifiers.Flags);

    public override void LiftCreep(InTornadoSettings s)
    {
        if (s.IsGround)
        {
            SetHeight(s.Owner, MathF.Min(Timer - s.StartTimer, 1f) * LIFT_SPEED);
        }
    }

    protected override IEnumerable<Node> LandingCandidates(InTornadoSettings s, SpawnManager spawner)
    {
        foreach (Node node in spawner.GetNodes(Owner!.Position, TileTypes.Path, 0f, ThrowRangeOf(s)))
        {
            if (s.Owner.Path is { } path && path.IsValidPathNode(node))
            {
                yield return node;
            }
        }
    }

    /// <summary>
    /// A creep still held or in flight when the spell ends lands where it was set down as a thrown
    /// one does: stunned for two seconds and hit by the landing.
    /// </summary>
    protected override void OnReleased(InTornadoSettings s) => Land(s.Owner);

    private void Land(Entity entity)
    {
        Entity owner = Owner!;
        owner.CastAbility(entity, Entity.GenerateAbilityId(_stunAbilitySettings), _stunAbilitySettings, "TornadoCreepGround");
        owner.OnTargetHit(entity, entity.Position, "TornadoCreepGround");
    }

    public override void HitCreep(InTornadoSettings s)
    {
        Entity owner = Owner!;
        Entity entity = s.Owner;
        RemoveMarks(s);
        Node node = s.HitNode!;
        if (Battle?.SpawnManager is not null && entity.Path is { } path && path.IsValidPathNode(node))
        {
            path.LocateToNode(node);
            Land(entity);
        }
        else if (Battle?.SpawnManager is not null)
        {
            entity.Modifiers.Add(ModifierTypes.TornadoAffected, 2f, ModifierGroups.None);
            KillOnLanding(s);
        }
        else
        {
            if (entity.Mover is { } mover)
            {
                mover.SetMoveTargetPosition(node.CenterPosition);
                mover.InstantMotion();
            }
            owner.OnTargetHit(entity, entity.Position, "TornadoCreepGround");
        }
        if (CombatLogger.Enabled)
        {
            CombatLogger.Put(LogName, owner, entity, "Hit creep");
        }
    }
}

/// <summary>One entity held by a tornado: when it was caught, how long it is held, and its throw.</summary>
public class InTornadoSettings
{
    /// <summary>A catch by the map event: the hold time, throw range and in-path landing come from the entity's own tornado settings.</summary>
    public InTornadoSettings(Entity entity, float startTime)
    {
        Owner = entity;
        IsGround = (entity.Modifiers.Flags & EntityFlags.Ground) != 0;
        TornadoSettings? t = entity.Settings.TornadoSettings;
        float d = SharedRandom.Range(t?.AffectMinTime ?? 0f, t?.AffectMaxTime ?? 0f);
        StartTimer = startTime;
        LiftTimer = IsGround ? startTime + TornadoComponent.LIFT_TIME_FACTOR * d : startTime;
        AffectTimer = startTime + d;
        ThrowRange = t?.ThrowMaxRange ?? 0f;
        if ((entity.Modifiers.Flags & EntityFlags.Boss) != 0)
        {
            HitInPathNode = true;
        }
        else
        {
            float chance = t?.InPathHitChance ?? 0f;
            HitInPathNode = chance > 0f && chance <= 100f && SharedRandom.Range(0f, 100f) <= chance;
        }
    }

    /// <summary>A catch with a set hold time.</summary>
    protected InTornadoSettings(Entity entity, float startTime, float duration)
    {
        Owner = entity;
        IsGround = (entity.Modifiers.Flags & EntityFlags.Ground) != 0;
        StartTimer = startTime;
        LiftTimer = startTime;
        AffectTimer = startTime + duration;
        HitInPathNode = true;
    }

    public Entity Owner { get; set; }
    public Transform? Parent { get; set; }
    public bool IsGround { get; set; }
    public float StartTimer { get; set; }
    public float LiftTimer { get; set; }
    public float AffectTimer { get; set; }
    public float ThrowTimer { get; set; }
    public float ThrowRange { get; set; }
    public float ThrowDuration { get; set; }
    public Vector3 ThrowPos { get; set; }
    public bool HitInPathNode { get; set; }
    public Node? HitNode { get; set; }

    /// <summary>The entity's view hangs under the tornado.</summary>
    public bool Attached { get; set; }
}

/// <summary>One entity held by the tornado spell.</summary>
public class InTornadoMagicSettings : InTornadoSettings
{
    public InTornadoMagicSettings(Entity entity, float startTime, float duration) : base(entity, startTime, duration)
    {
    }
}
