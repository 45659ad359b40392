/*
 * Turns the hits of an owner entity into effects other than damage: healing or resurrecting,
 * liquidating the dead, attaching to a view point, spawning, knocking back along a path and
 * stacking modifiers. The base class checks the source, the target and the filter, then calls
 * OnTargetHitAfterValidation, where the effect happens; the spawner replaces that check with its
 * own so that hits without a target reach it. The attaching and trigger components also keep state
 * between hits, which OnUpdate carries on and clears.
 */
using System.Numerics;
using Engine;

namespace Korv;

/// <summary>Heals the targets of its owner's hits, or resurrects dead ones.</summary>
public class OnTargetHitHealer : OnTargetHitComponent<OnTargetHitHealerSettings>
{
    public OnTargetHitHealer(OnTargetHitHealerSettings settings) : base(settings)
    {
    }

    protected override void OnTargetHitAfterValidation(Entity target, Vector3 targetPosition)
    {
        if (target.Health is not { } health)
        {
            return;
        }
        // A dead target ends here whether or not Resurrect succeeds, so one hit never both
        // resurrects and heals. With Resurrect set, a target in another state falls through to the
        // heal.
        if (Settings.Resurrect && target.State == EntityStates.Dead)
        {
            bool result = health.Resurrect();
            if (CombatLogger.Enabled)
            {
                CombatLogger.PutResurrect(EventName, Owner, target, result);
            }
            return;
        }
        if (Settings.Heal is { } heal)
        {
            float hp = DamageCalculator.CalcHeal(heal, Owner!, target);
            health.Heal(hp);
            if (CombatLogger.Enabled)
            {
                CombatLogger.PutHeal(EventName, Owner, target, hp);
            }
        }
    }
}

/// <summary>Removes a dead target at once and then heals the attacker.</summary>
public class OnTargetHitLiquidator : OnTargetHitComponent<OnTargetHitLiquidatorSettings>
{
    public OnTargetHitLiquidator(OnTargetHitLiquidatorSettings settings) : base(settings)
    {
    }

    protected override void OnTargetHitAfterValidation(Entity target, Vector3 targetPosition)
    {
        Entity owner = Owner!;
        // The heal is a reward for a successful Liquidate: a target without health, or one that
        // Liquidate answers false for, gives the attacker nothing.
        if (target.Health?.Liquidate() != true || Settings.HealSelf is not { } heal)
        {
            return;
        }
        float hp = DamageCalculator.CalcHeal(heal, owner, target);
        owner.Health?.Heal(hp);
        if (CombatLogger.Enabled)
        {
            CombatLogger.PutHeal("OnTargetHitLiquidator", owner, owner, hp);
        }
    }
}

/// <summary>Places its owner on the target's named view point: once, or following it while the target lives.</summary>
public class OnTargetHitAttaching : OnTargetHitComponent<OnTargetHitAttachingSettings>
{
    /// <summary>
    /// Set and cleared together with the transform below; both are null while nothing is being
    /// followed.
    /// </summary>
    private Entity? _target;
    private Transform? _targetTransform;

    public OnTargetHitAttaching(OnTargetHitAttachingSettings settings) : base(settings)
    {
    }

    protected override void OnTargetHitAfterValidation(Entity target, Vector3 targetPosition)
    {
        // The previous target is let go first, so a hit that finds no view point, or that only
        // places the owner once, also ends an earlier following.
        _target = null;
        _targetTransform = null;
        if (target.View.GetTransform(Settings.ViewTransform) is not { } point)
        {
            return;
        }
        Transform main = Owner!.View.MainTransform;
        main.Position = point.Position;
        switch (Settings.StickType)
        {
            case FxStickTypes.None:
                main.Rotation = Quaternion.Identity;
                break;
            case FxStickTypes.RotationParent:
                main.Rotation = point.Rotation;
                break;
            // The remaining stick types follow the target. Only the position is set now; the
            // rotation comes with the next OnUpdate.
            default:
                _target = target;
                _targetTransform = point;
                break;
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (_target is null || _targetTransform is null)
        {
            return;
        }
        // Letting go leaves the owner at the last position it was given.
        if (_target.State == EntityStates.PendingDestroy)
        {
            _target = null;
            _targetTransform = null;
            return;
        }
        Transform main = Owner!.View.MainTransform;
        main.Position = _targetTransform.Position;
        main.Rotation = Settings.StickType == FxStickTypes.StickRotationIdentity ? Quaternion.Identity : _targetTransform.Rotation;
    }
}

/// <summary>Spawns an entity where its owner's hits land, with the owner as source; a hit on a point spawns too when there is no filter.</summary>
public class OnTargetHitSpawner : OnTargetHitComponent<OnTargetHitSpawnerSettings>
{
    public OnTargetHitSpawner(OnTargetHitSpawnerSettings settings) : base(settings)
    {
    }

    protected override void OnTargetHit(Entity? target, Vector3 targetPosition, string? sourceName)
    {
        if (!ValidationSource(sourceName))
        {
            return;
        }
        // With a filter a target is required, since a bare point can't be tested; without one, any
        // hit from an accepted source passes.
        if (Filter is not null && (target is null || !Filter.IsTargetForEntity(target, Owner)))
        {
            return;
        }
        Spawn(target?.View.MainTransform.Position ?? targetPosition);
    }

    /// <summary>
    /// Required by the base class; the OnTargetHit override above spawns directly and does not come
    /// through here.
    /// </summary>
    protected override void OnTargetHitAfterValidation(Entity target, Vector3 targetPosition) => Spawn(target.View.MainTransform.Position);

    private void Spawn(Vector3 point)
    {
        Entity owner = Owner!;
        if (Settings.EntitySettings is not { } settings)
        {
            return;
        }
        // The battle's spawn manager does the whole job when there is one. Otherwise the entity is
        // built with the owner's rarity and foil level, started at the point and then added to the
        // entity manager, if any.
        if (Battle?.SpawnManager is { } spawner)
        {
            spawner.SpawnEntity(settings, null, owner, point);
            return;
        }
        Entity entity = EntityBuilder.Build(settings, owner.Modifiers.Rarity, owner.Modifiers.FoilLevel, owner, null);
        entity.Start(point, true);
        Battle?.EntityManager?.AddEntity(entity);
    }
}

/// <summary>Knocks the target back along its path by a distance, on a chance its teleport resistance lowers.</summary>
public class OnTargetHitTeleport : OnTargetHitComponent<OnTargetHitTeleportSettings>
{
    /// <summary>World units per node of knock-back.</summary>
    public const float UnitsPerNode = 75f;

    public OnTargetHitTeleport(OnTargetHitTeleportSettings settings) : base(settings)
    {
    }

    protected override void OnTargetHitAfterValidation(Entity target, Vector3 targetPosition)
    {
        Entity owner = Owner!;
        if (target.Path is not { } path || target.CurrentNode is not { } current || Battle?.SpawnManager is not { } spawner)
        {
            return;
        }
        // The way back leads to the start of the path, but for a lumen carrier to the node of the
        // first "lumen_mine" found. A carrier with no such mine, or whose mine has no node, is not
        // moved.
        Node? from = path.StartNode;
        if (target.Modifiers.GetValue(ModifierTypes.LumenCarrier) > 0f && Battle?.EntityManager is { } manager)
        {
            from = null;
            foreach (Entity mine in manager.GetEntitiesWithKey("lumen_mine"))
            {
                from = mine.CurrentNode;
                break;
            }
        }
        if (from is null || spawner.PathManager.ShortestPath(from, current, target.GetPathType()) is not { Length: > 0 } forward)
        {
            return;
        }
        // The route reversed: the target's own node first, then back towards where it came from.
        Node[] back = [.. forward];
        Array.Reverse(back);
        // Distance becomes a count of nodes, at least one: 150 units give 2, while 0 or no
        // distance gives 1. Halves round to even, so 187.5 units (2.5 nodes) also give 2.
        int k = Math.Max((int)MathF.Round((Settings.Distance?.GetValue(owner.Modifiers) ?? 0f) / UnitsPerNode, MidpointRounding.ToEven), 1);
        // Index 0 is the target's own node, so k is the number of nodes to go back; a shorter
        // route stops at its far end.
        Node node = k < back.Length ? back[k] : back[^1];
        // The owner's bonus scales the power in percent, then the resistance is subtracted in
        // points: power 50, bonus 20 and resistance 10 give 50 * 1.2 - 10 = 50. At zero or below
        // the roll can't succeed.
        float chance = Settings.Power * (1f + owner.Modifiers.GetValue(ModifierTypes.ToHitChanceBonus) / 100f)
            - target.Modifiers.TeleportResist;
        if (SharedRandom.Range(0f, 100f) < chance)
        {
            path.LocateToNode(node);
            target.View.PlayTeleport();
            owner.View.PlayTeleport();
        }
    }
}

/// <summary>Stacks temporary modifiers on the attacker with each hit; all stacks expire together a timeout after the last hit.</summary>
public class OnTargetHitTrigger : OnTargetHitComponent<OnTargetHitTriggerSettings>
{
    private int _stucks;
    /// <summary>
    /// The modifiers this component added, kept so that expiry removes exactly these from the
    /// owner.
    /// </summary>
    private readonly List<Modifier> _currentModifiers = [];
    /// <summary>
    /// Time on the component's Timer when the stacks expire; -1 while none are pending.
    /// </summary>
    private float _endTime = -1f;

    public OnTargetHitTrigger(OnTargetHitTriggerSettings settings) : base(settings)
    {
    }

    public int Stucks => _stucks;

    protected override void OnTargetHitAfterValidation(Entity target, Vector3 targetPosition)
    {
        Entity owner = Owner!;
        // A limit below 1 means no limit. At the limit no modifiers are added, but the hit still
        // renews the end time below.
        if (Settings.MaxStucksCount < 1 || _stucks < Settings.MaxStucksCount)
        {
            foreach (ModifierSettings settings in Settings.Modifiers ?? [])
            {
                _currentModifiers.Add(owner.Modifiers.Add(settings));
            }
            _stucks++;
        }
        // The timeout restarts for the whole stack: with a timeout of 4, hits at 2 and 5 expire
        // together at 9.
        _endTime = Timer + (Settings.Timeout?.GetValue(owner.Modifiers) ?? 0f);
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (_endTime > 0f && _endTime <= Timer)
        {
            Entity owner = Owner!;
            foreach (Modifier mod in _currentModifiers)
            {
                owner.Modifiers.Remove(mod);
            }
            _currentModifiers.Clear();
            _endTime = -1f;
            _stucks = 0;
        }
    }
}
