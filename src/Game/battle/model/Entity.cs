using System.Numerics;
using Engine;
using Korv.Utils;

namespace Korv;

/// <summary>
/// One battle object (tower, creep, boss, totem, spell effect, anomaly, map event, placeholder,
/// Lumen piece). It owns its stats, its view, an ordered list of behaviour components and a slot list
/// of abilities, and fans every event of its life out to them in a fixed order: components in
/// insertion order, then abilities in slot order, stopping as soon as the entity is pending
/// destruction. It has no position of its own: its position is its view's main transform.
/// </summary>
public class Entity
{
    private EntityStates _state;
    private readonly List<IEntityComponent> _components = [];
    private List<IEntityComponent>? _activeAlwaysComponents;
    private readonly FragmentedList<Ability> _abilities = new();
    private bool _started;
    private EntityView _view;
    private Transform _mainTransform;
    private EntityModifiers _modifiers;
    // The entity manager's slot record that mirrors the state and stats while the entity is registered.
    private EntitySlotFacts? _facts;
    private int _factsSlot;

    public Entity(string key, EntityView view, EntityModifiers entityModifiers, EntitySettings settings)
    {
        Id = IdIncrementor.Next();
        Key = key;
        Settings = settings;
        _modifiers = entityModifiers;
        _view = view;
        _mainTransform = view.MainTransform;
        view.SetOwner(this);
    }

    public long Id { get; set; }
    public string Key { get; set; }
    public string? Name { get; set; }

    /// <summary>For a build placeholder: the card type id or key of the tower it stands for.</summary>
    public string HolderSourceKey = "";

    public EntityActiveModes ActiveModes { get; set; }
    public Node? CurrentNode { get; set; }
    public HealthComponent? Health { get; set; }
    public IMove? Mover { get; set; }
    public PathComponent? Path { get; set; }
    public IShooter? CurrentActiveShooter { get; set; }
    public EntityModifiers Modifiers
    {
        get => _modifiers;
        set
        {
            EntityModifiers previous = _modifiers;
            _modifiers = value;
            if (_facts is { } facts && !ReferenceEquals(previous, value))
            {
                facts.OnModifiersReplaced(_factsSlot, previous, value);
            }
        }
    }
    public EntityView View
    {
        get => _view;
        set
        {
            _view = value;
            _mainTransform = value.MainTransform;
        }
    }

    /// <summary>Seconds of unpaused updates; abilities are timed by it.</summary>
    public float Timer { get; set; }

    /// <summary>The battle's activity mode, stamped by the entity manager before each update.</summary>
    public EntityActiveModes CurrentActiveMode { get; set; }

    public EntitySettings Settings { get; set; }

    /// <summary>The entity this one was built from (its spawner, its shooter, the tower a placeholder stands for).</summary>
    public Entity? Source { get; set; }

    /// <summary>The entity manager that holds the entity in a slot; null while it is not registered.</summary>
    internal EntityManager? RegisteredWith { get; set; }

    /// <summary>The battle the entity lives in: the one whose entity manager holds it, else (while it is built) the current one.</summary>
    public BattleContext? Battle => RegisteredWith?.Battle ?? BattleContext.Current;

    /// <summary>Called by the manager's slot table when the entity is registered in a slot.</summary>
    internal void AttachFacts(EntitySlotFacts facts, int slot)
    {
        _facts = facts;
        _factsSlot = slot;
    }

    /// <summary>Called by the manager's slot table when the entity leaves its slot.</summary>
    internal void DetachFacts(EntitySlotFacts facts)
    {
        if (ReferenceEquals(_facts, facts))
        {
            _facts = null;
            _factsSlot = 0;
        }
    }

    public UpgradeComponent? Upgrade { get; set; }
    public RepairComponent? Repair { get; set; }

    // Set once the manager has removed the entity: its components have let go of it.
    private bool _destroyed;

    /// <summary>
    /// Writing a different state stores it and then tells every component, in insertion order; once the
    /// entity is destroyed (a battle that ended in the middle of a creep's step) it is only stored, and
    /// <see cref="Update"/> does nothing.
    /// </summary>
    public EntityStates State
    {
        get => _state;
        set
        {
            if (_state == value)
            {
                return;
            }
            EntityStates previous = _state;
            _state = value;
            _facts?.OnStateChanged(_factsSlot, value);
            if (_destroyed)
            {
                return;
            }
            for (int i = 0; i < _components.Count; i++)
            {
                _components[i].OnStateChanged(previous);
            }
        }
    }

    /// <summary>
    /// Alive or dead while the battle's mode is not normal and has a bit the entity's own modes lack.
    /// Entities appearing, leaving, finished or in a cinematic are never paused.
    /// </summary>
    public bool Paused =>
        CurrentActiveMode != EntityActiveModes.Normal
        && _state is EntityStates.Alive or EntityStates.Dead
        && (CurrentActiveMode & ~ActiveModes) != 0;

    // Also once destroyed: the walks over the components and abilities stop at a battle closed in the middle of them.
    private bool PendingDestroy => _state == EntityStates.PendingDestroy || _destroyed;

    /// <summary>The entity's position: its view's main transform.</summary>
    public Vector3 Position => _mainTransform.Position;

    // ----- life -----

    /// <summary>Activates and places the view, starts the components, applies the abilities. The state is not changed.</summary>
    public void Start(Vector3 startPosition, bool playSpawnFx)
    {
        View.SceneObject.SetActive(true);
        View.Spawn(startPosition, playSpawnFx);
        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].Start(this);
        }
        for (int i = 0; i < _abilities.Count; i++)
        {
            _abilities[i]?.Apply(this);
        }
        _started = true;
        if (CombatLogger.Enabled)
        {
            CombatLogger.PutStartEntity(this);
        }
    }

    public void Update(float deltaTime)
    {
        // A battle that ended in this frame's pass destroyed the entities after this one: they stand still.
        if (PendingDestroy)
        {
            return;
        }
        if (Paused)
        {
            // A paused entity runs only its always-active components; its clock stands still.
            if (_activeAlwaysComponents is { } always)
            {
                for (int i = 0; i < always.Count; i++)
                {
                    always[i].Update(deltaTime);
                    if (PendingDestroy)
                    {
                        return;
                    }
                }
            }
            return;
        }
        Timer += deltaTime;
        for (int i = 0; i < _components.Count; i++)
        {
            IEntityComponent component = _components[i];
            if (!Paused || component.ActiveAlways)
            {
                component.Update(deltaTime);
            }
            if (PendingDestroy)
            {
                return;
            }
        }
        if (Paused)
        {
            return;
        }
        for (int i = 0; i < _abilities.Count; i++)
        {
            Ability? ability = _abilities[i];
            if (ability is null)
            {
                continue;
            }
            ability.Update(deltaTime);
            if (PendingDestroy || Paused)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Asks for the memory of what an update reads first beyond the entity itself (its component list and its stat
    /// set), while the entity before it updates; a hint only.
    /// </summary>
    internal unsafe void PrefetchParts()
    {
        if (!System.Runtime.Intrinsics.X86.Sse.IsSupported)
        {
            return;
        }
        List<IEntityComponent> components = _components;
        EntityModifiers modifiers = _modifiers;
        System.Runtime.Intrinsics.X86.Sse.Prefetch0((void*)System.Runtime.CompilerServices.Unsafe.As<List<IEntityComponent>, nint>(ref components));
        if (modifiers is not null)
        {
            byte* stats = (byte*)System.Runtime.CompilerServices.Unsafe.As<EntityModifiers, nint>(ref modifiers);
            System.Runtime.Intrinsics.X86.Sse.Prefetch0(stats);
            System.Runtime.Intrinsics.X86.Sse.Prefetch0(stats + 64);
        }
    }

    /// <summary>Called once by the entity manager when it removes the entity.</summary>
    public void OnDestroy()
    {
        _destroyed = true;
        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].Destroy();
        }
        for (int i = 0; i < _abilities.Count; i++)
        {
            _abilities[i]?.Remove();
        }
        _abilities.Clear();
        _activeAlwaysComponents?.Clear();
        if (CombatLogger.Enabled)
        {
            CombatLogger.PutDestroyEntity(this);
        }
    }

    // ----- event fan-out: components in insertion order, then abilities in slot order -----

    public void OnReachedTarget()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (PendingDestroy) return;
            _components[i].OnReachedTarget();
        }
        for (int i = 0; i < _abilities.Count; i++)
        {
            if (PendingDestroy) return;
            _abilities[i]?.OnReachedTarget();
        }
    }

    /// <summary>A shot, projectile or effect of this entity hit; <paramref name="target"/> is null for a hit on the ground.</summary>
    public void OnTargetHit(Entity? target, Vector3 targetPosition, string? sourceName)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (PendingDestroy) return;
            _components[i].OnTargetHit(target, targetPosition, sourceName);
        }
        for (int i = 0; i < _abilities.Count; i++)
        {
            if (PendingDestroy) return;
            _abilities[i]?.OnTargetHit(target, targetPosition, sourceName);
        }
    }

    /// <summary>This entity took damage.</summary>
    public void OnHit(float damage)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (PendingDestroy) return;
            _components[i].OnHit(damage);
        }
        for (int i = 0; i < _abilities.Count; i++)
        {
            if (PendingDestroy) return;
            _abilities[i]?.OnHit(damage);
        }
    }

    /// <summary>This entity spawned <paramref name="target"/>; abilities hear it as a spawn.</summary>
    public void OnSpawnTarget(Entity target)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (PendingDestroy) return;
            _components[i].OnSpawnTarget(target);
        }
        for (int i = 0; i < _abilities.Count; i++)
        {
            if (PendingDestroy) return;
            _abilities[i]?.OnSpawn(target);
        }
    }

    /// <summary>A component tried to act while the entity is silenced.</summary>
    public void UnderSilenceCast()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (PendingDestroy) return;
            _components[i].UnderSilenceCast();
        }
        for (int i = 0; i < _abilities.Count; i++)
        {
            if (PendingDestroy) return;
            _abilities[i]?.UnderSilenceCast();
        }
    }

    /// <summary>A shooter fired; only components are told.</summary>
    public void OnShoot()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (PendingDestroy) return;
            _components[i].OnShoot();
        }
    }

    // ----- components -----

    public void AddComponent(IEntityComponent component)
    {
        _components.Add(component);
        if (component.ActiveAlways)
        {
            (_activeAlwaysComponents ??= []).Add(component);
        }
        // A later component of the same kind replaces the cached one.
        switch (component)
        {
            case HealthComponent health:
                Health = health;
                break;
            case IMove mover:
                Mover = mover;
                break;
            case PathComponent path:
                Path = path;
                break;
            case UpgradeComponent upgrade:
                Upgrade = upgrade;
                break;
            case RepairComponent repair:
                Repair = repair;
                break;
        }
        if (_started)
        {
            component.Start(this);
        }
    }

    /// <summary>The first component, in insertion order, that is a <typeparamref name="T"/>.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match)
            {
                return match;
            }
        }
        return null;
    }

    // ----- abilities -----

    /// <summary>Stores the ability in the lowest free slot; applies it at once when the entity has started.</summary>
    public void AddAbility(Ability ability)
    {
        _abilities.SetOnEmpty(ability);
        if (_started)
        {
            ability.Apply(this);
        }
    }

    public bool RemoveAbility(Ability ability)
    {
        if (!_abilities.Clear(ability))
        {
            return false;
        }
        ability.Remove();
        return true;
    }

    /// <summary>Removes every ability with the id.</summary>
    public bool RemoveAbility(long id)
    {
        bool removed = false;
        for (int i = 0; i < _abilities.Count; i++)
        {
            Ability? ability = _abilities[i];
            if (ability is not null && ability.Id == id)
            {
                ability.Remove();
                _abilities.ClearAt(i);
                removed = true;
            }
        }
        return removed;
    }

    /// <summary>Removes every ability whose type has all the given bits; returns how many.</summary>
    public int RemoveAbilities(AbilityTypes abilityTypes)
    {
        int count = 0;
        for (int i = 0; i < _abilities.Count; i++)
        {
            Ability? ability = _abilities[i];
            if (ability is not null && (ability.AbilityType & abilityTypes) == abilityTypes)
            {
                ability.Remove();
                _abilities.ClearAt(i);
                count++;
            }
        }
        return count;
    }

    public Ability? GetAbility(long id)
    {
        for (int i = 0; i < _abilities.Count; i++)
        {
            Ability? ability = _abilities[i];
            if (ability is not null && ability.Id == id)
            {
                return ability;
            }
        }
        return null;
    }

    /// <summary>Every ability in slot order; abilities added during the walk are produced too.</summary>
    public IEnumerable<Ability> GetAbilities()
    {
        for (int i = 0; i < _abilities.Count; i++)
        {
            if (_abilities[i] is { } ability)
            {
                yield return ability;
            }
        }
    }

    /// <summary>
    /// Puts an ability of this entity (the caster) onto a target. Fails for no target, for a
    /// removable buff on a buff-immune target, for a missed hit roll and when the per-source stacking
    /// rule refuses it. Otherwise the target gets a new ability with the id, or its ability with the id
    /// is refreshed — unless that ability's group is one a new cast does not renew, in which case it
    /// is left as it is and the cast still counts as a success.
    /// </summary>
    public bool CastAbility(Entity? target, long abilityId, AbilitySettings abilitySettings, string? eventName)
    {
        if (target is null)
        {
            return false;
        }
        string id = abilityId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (abilitySettings.AbilityType.IsRemovableBuff() && target.Modifiers.GetValue(ModifierTypes.BuffImmune) > 0f)
        {
            if (CombatLogger.Enabled)
            {
                CombatLogger.Put(eventName, this, target, " fail cast ability_" + id + "! target is BuffImmune");
            }
            return false;
        }
        if (abilitySettings.ToHitChance is { } toHitChance)
        {
            DamageCalculator.RollResult roll = DamageCalculator.AbilityHitted(abilitySettings, this, target);
            if (!roll.Proceeded)
            {
                if (CombatLogger.Enabled)
                {
                    CombatLogger.Put(eventName, this, target, string.Format(System.Globalization.CultureInfo.InvariantCulture,
                        " fail cast ability_" + id + "! base chance: {0}, result: {1}", CombatLogger.F(toHitChance.GetChance(Modifiers)), roll));
                }
                return false;
            }
        }
        if (!CanAddAbilityOnEntity(Ability.GetAbilitySourceId(this), abilitySettings, target, Ability.GetAbilitySourceUniqId(this), abilityId, out Ability? renewed))
        {
            return false;
        }
        if ((target.GetAbility(abilityId) ?? renewed) is { } existing)
        {
            if (CanRefreshAbilityOnEntity(existing.Settings.AbilityGroup))
            {
                existing.Refresh(abilitySettings, this);
            }
        }
        else
        {
            Ability ability = Ability.Create(abilitySettings, this);
            ability.Id = abilityId;
            target.AddAbility(ability);
        }
        if (CombatLogger.Enabled && eventName != "DebuffApply")
        {
            CombatLogger.PutTargetEntityAbilities(this, target, target.GetAbilities());
        }
        return true;
    }

    /// <summary>
    /// The per-source stacking rule, asked of the caster: whether its new ability may go onto the
    /// target. A found ability of the same source is replaced (removed) when the new cast may take its
    /// place, by the upgrade levels of the two casters' sources; when it is the very ability the cast
    /// renews (<paramref name="abilityId"/>, of a group a new cast renews) it stays, so that the renewal
    /// keeps the time of its next tick. So does the same groupless tick effect cast by another caster
    /// of the source (a second tower of the kind): it is renewed in place, keeping its tick clock.
    /// </summary>
    public bool CanAddAbilityOnEntity(string? newAbilitySourceId, AbilitySettings newAbilitySettings, Entity target, string? abilitySourceUniqId,
        long? abilityId = null) =>
        CanAddAbilityOnEntity(newAbilitySourceId, newAbilitySettings, target, abilitySourceUniqId, abilityId, out _);

    private bool CanAddAbilityOnEntity(string? newAbilitySourceId, AbilitySettings newAbilitySettings, Entity target, string? abilitySourceUniqId,
        long? abilityId, out Ability? renewed)
    {
        renewed = null;
        if (string.IsNullOrEmpty(newAbilitySourceId))
        {
            return true;
        }
        Ability? found = null;
        foreach (Ability ability in target.GetAbilities())
        {
            if (!string.IsNullOrEmpty(ability.AbilitySourceId)
                && ability.AbilitySourceId == newAbilitySourceId
                && (!newAbilitySettings.VolcanoPumpkinStacking || ability.AbilitySourceUniqId == abilitySourceUniqId))
            {
                found = ability;
                break;
            }
        }
        if (found is null)
        {
            return true;
        }
        int newLevel = SourceUpgradeLevel(this);
        int oldLevel = found.Caster is { } caster ? SourceUpgradeLevel(caster) : 0;
        if (newAbilitySettings.VolcanoPumpkinStacking ? newLevel <= oldLevel : newLevel < oldLevel)
        {
            return false;
        }
        if (found.Id == abilityId && CanRefreshAbilityOnEntity(found.Settings.AbilityGroup))
        {
            return true;
        }
        if (found.Id != abilityId && IsSameGrouplessTickEffect(found, newAbilitySettings))
        {
            renewed = found;
            return true;
        }
        target.RemoveAbility(found);
        return true;
    }

    /// <summary>
    /// Whether a new cast is the tick effect (bleed, poison) the found ability already is, with no
    /// group: the same kind of ticking ability with the same damage, healing and stats.
    /// </summary>
    private static bool IsSameGrouplessTickEffect(Ability found, AbilitySettings settings)
    {
        AbilitySettings old = found.Settings;
        if (!string.IsNullOrEmpty(old.AbilityGroup) || !string.IsNullOrEmpty(settings.AbilityGroup) || found is not AbilityDot
            || found.GetType() != Ability.KindOf(settings))
        {
            return false;
        }
        return ReferenceEquals(old, settings)
            || (old.AbilityType == settings.AbilityType
                && (old.Damage is null) == (settings.Damage is null)
                && (old.Heal is null) == (settings.Heal is null)
                && SameStats(old.Modifiers, settings.Modifiers)
                && SameStats(old.DependentModifiers, settings.DependentModifiers));
    }

    private static bool SameStats(ModifierSettings[]? a, ModifierSettings[]? b) =>
        (a ?? []).Select(m => m.ModType).SequenceEqual((b ?? []).Select(m => m.ModType));

    private static int SourceUpgradeLevel(Entity caster) => (caster.Source?.Upgrade ?? caster.Upgrade)?.Level ?? 0;

    /// <summary>False for the ability groups that a new cast does not refresh.</summary>
    public static bool CanRefreshAbilityOnEntity(string? abilityGroup) =>
        abilityGroup is null || !ConstantData.NonRenewableAbilityGroups.Contains(abilityGroup);

    /// <summary>A fresh id, or the group's id when the settings name a group.</summary>
    public static long GenerateAbilityId(AbilitySettings abilitySettings) =>
        string.IsNullOrEmpty(abilitySettings.AbilityGroup)
            ? IdIncrementor.Next()
            : IdIncrementor.GetGroupId(abilitySettings.AbilityGroup);

    // ----- other -----

    /// <summary>The entity whose view sits on the transform's scene object, or null.</summary>
    public static Entity? GetEntityFromTransform(Transform? target) => target?.SceneObject.GetComponent<EntityView>()?.Owner;

    /// <summary>The path type from the current flags and stats.</summary>
    public PathTypes GetPathType()
    {
        EntityFlags flags = Modifiers.Flags;
        if ((flags & EntityFlags.UndergroundPath) != 0 || Modifiers.GetValue(ModifierTypes.Underground) > 0f)
        {
            return PathTypes.Underground;
        }
        if ((flags & EntityFlags.Ground) != 0)
        {
            return (flags & EntityFlags.Adventurer) != 0 ? PathTypes.GroundAgro : PathTypes.Ground;
        }
        return (flags & EntityFlags.Fly) != 0 ? PathTypes.Air : PathTypes.Ground;
    }

    /// <summary>Turns the view's model a quarter turn (the tower menu's rotate button).</summary>
    public void RotateTowerEntity() => View.RotateTower(90f);

    public override string ToString() => $"{Name ?? Key}#{Id}";
}
