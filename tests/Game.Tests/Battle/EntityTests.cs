/*
 * These tests pin down how an Entity drives its components and abilities: state changes, pausing,
 * updates, event fan-outs, starting, removal and destruction, plus path types, ids and the
 * settings parts that a component base compiles. Most build an entity with MakeEntity, attach
 * probes that write lines such as "a.update" to one shared log, act on the entity, then compare
 * the log with an exact ordered list. Attaching to a started entity writes lines too, so the log
 * is cleared between setup and the action under test. Some probes carry a callback that changes
 * the entity's state in the middle of a walk, which shows where the walk stops.
 */
using System.Numerics;
using Korv;

namespace Game.Tests.Battle;

public class EntityTests : WorldTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the log starts empty and is
    /// shared only by the probes of one case.
    /// </summary>
    private readonly EventLog _log = new();

    /// <summary>
    /// Builds the probe through its settings' Create, then attaches it. The probe is returned so
    /// that a test can hang a callback on it or read its Timer. On a started entity this logs a
    /// start line at once.
    /// </summary>
    private ProbeComponent AddProbe(Entity entity, string label, bool activeAlways = false, bool privateTimer = false)
    {
        var component = (ProbeComponent)new ProbeSettings { Label = label, Log = _log, ActiveAlways = activeAlways, UsePrivateTimer = privateTimer }.Create();
        entity.AddComponent(component);
        return component;
    }

    [Fact]
    public void State_changes_reach_components_once_in_order_and_no_ability()
    {
        Entity entity = MakeEntity(state: EntityStates.Spawn);
        AddProbe(entity, "a");
        AddProbe(entity, "b");
        entity.AddAbility(new ProbeAbility("x", _log));
        _log.Clear();

        // Assigning the state the entity already has must notify nobody.
        entity.State = EntityStates.Spawn;
        Assert.Empty(_log.Lines);
        entity.State = EntityStates.Alive;
        Assert.Equal(["a.state(Spawn->Alive)", "b.state(Spawn->Alive)"], _log.Lines);

        // The walk goes on past a component that finishes the entity.
        _log.Clear();
        // Both probes must hear this change although the entity is already pending destruction
        // while they are told. Event fan-outs differ: they stop at that state.
        entity.State = EntityStates.PendingDestroy;
        Assert.Equal(2, _log.Lines.Count);
    }

    /// <summary>
    /// An entity pauses when its own mode doesn't cover the battle's mode, but only while Alive or
    /// Dead; the Spawn, Cinematic and Despawn rows stay unpaused despite a mismatch. Partial cover
    /// isn't enough: own Start against StartAndPause pauses, while own StartAndPause against Pause
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(EntityActiveModes.Normal, EntityActiveModes.Start, EntityStates.Alive, true)]
    [InlineData(EntityActiveModes.Normal, EntityActiveModes.Pause, EntityStates.Dead, true)]
    [InlineData(EntityActiveModes.Normal, EntityActiveModes.Start, EntityStates.Spawn, false)]
    [InlineData(EntityActiveModes.Normal, EntityActiveModes.Start, EntityStates.Cinematic, false)]
    [InlineData(EntityActiveModes.Normal, EntityActiveModes.Start, EntityStates.Despawn, false)]
    [InlineData(EntityActiveModes.Normal, EntityActiveModes.Normal, EntityStates.Alive, false)]
    [InlineData(EntityActiveModes.Start, EntityActiveModes.Start, EntityStates.Alive, false)]
    [InlineData(EntityActiveModes.Start, EntityActiveModes.Pause, EntityStates.Alive, true)]
    [InlineData(EntityActiveModes.Start, EntityActiveModes.StartAndPause, EntityStates.Alive, true)]
    [InlineData(EntityActiveModes.StartAndPause, EntityActiveModes.StartAndPause, EntityStates.Alive, false)]
    [InlineData(EntityActiveModes.StartAndPause, EntityActiveModes.Pause, EntityStates.Dead, false)]
    public void Pause_by_activity_mode(EntityActiveModes own, EntityActiveModes battle, EntityStates state, bool paused)
    {
        Entity entity = MakeEntity(state: state);
        entity.ActiveModes = own;
        entity.CurrentActiveMode = battle;
        Assert.Equal(paused, entity.Paused);
    }

    [Fact]
    public void A_paused_entity_runs_only_its_always_active_components_and_its_clock_stands_still()
    {
        Entity entity = MakeEntity();
        AddProbe(entity, "a");
        ProbeComponent always = AddProbe(entity, "always", activeAlways: true, privateTimer: true);
        entity.AddAbility(new ProbeAbility("x", _log));
        _log.Clear();

        // The entity is Alive here, so the battle mode alone is enough to pause it.
        entity.CurrentActiveMode = EntityActiveModes.Start;
        entity.Update(0.5f);
        Assert.Equal(["always.update"], _log.Lines);
        Assert.Equal(0f, entity.Timer);
        // The private timer advances because its component was updated, while the entity's clock
        // stays at 0.
        Assert.Equal(0.5f, always.Timer);

        // The same entity while appearing is updated fully.
        _log.Clear();
        entity.State = EntityStates.Spawn;
        // The state change has just logged a line for each probe, which would spoil the exact
        // comparison below.
        _log.Clear();
        // The battle mode is still Start; only the Spawn state lifts the pause. The entity's clock
        // gets its first 0.5, and the private one goes from 0.5 to 1.
        entity.Update(0.5f);
        Assert.Equal(["a.update", "always.update", "x.update"], _log.Lines);
        Assert.Equal(0.5f, entity.Timer);
        Assert.Equal(1f, always.Timer);
    }

    [Fact]
    public void A_component_that_pauses_the_entity_mid_update_leaves_only_always_active_ones_running()
    {
        Entity entity = MakeEntity(state: EntityStates.Spawn);
        entity.CurrentActiveMode = EntityActiveModes.Start;
        ProbeComponent first = AddProbe(entity, "a");
        AddProbe(entity, "b");
        AddProbe(entity, "always", activeAlways: true);
        entity.AddAbility(new ProbeAbility("x", _log));
        // Leaving Spawn under battle mode Start pauses the entity while its component walk is
        // still under way.
        first.OnUpdateAction = c => c.Owner!.State = EntityStates.Alive;
        _log.Clear();

        entity.Update(0.1f);
        // The state lines appear inside a's update because the setter notifies at once. After
        // that, b and ability x get no update, so the pause must be checked again during the walk
        // and not just at its start.
        Assert.Equal(["a.update", "a.state(Spawn->Alive)", "b.state(Spawn->Alive)", "always.state(Spawn->Alive)", "always.update"], _log.Lines);
    }

    [Fact]
    public void Pending_destruction_during_update_skips_the_rest_and_later_updates()
    {
        Entity entity = MakeEntity();
        ProbeComponent first = AddProbe(entity, "a");
        AddProbe(entity, "b");
        entity.AddAbility(new ProbeAbility("x", _log));
        first.OnUpdateAction = c => c.Owner!.State = EntityStates.PendingDestroy;
        _log.Clear();

        entity.Update(0.1f);
        // b hears the state change from within a's update, but neither b nor x is updated
        // afterwards.
        Assert.Equal(["a.update", "a.state(Alive->PendingDestroy)", "b.state(Alive->PendingDestroy)"], _log.Lines);
        _log.Clear();
        entity.Update(0.1f);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Each key is an event name understood by Raise, with the full expected log. Keep the line of
    /// component "a" first, since the pending-destruction test uses only that entry. Abilities log
    /// spawnTarget as "spawn", and shoot reaches components only.
    /// </summary>
    public static TheoryData<string, string[]> FanOuts => new()
    {
        { "reached", ["a.reached", "b.reached", "x.reached", "y.reached"] },
        { "targetHit", ["a.targetHit", "b.targetHit", "x.targetHit", "y.targetHit"] },
        { "hit", ["a.hit", "b.hit", "x.hit", "y.hit"] },
        { "spawnTarget", ["a.spawnTarget", "b.spawnTarget", "x.spawn", "y.spawn"] },
        { "silence", ["a.silence", "b.silence", "x.silence", "y.silence"] },
        { "shoot", ["a.shoot", "b.shoot"] },
    };

    /// <summary>
    /// Turns a FanOuts key into the matching entity call. The shoot key has no case of its own and
    /// lands in default, so a new key needs its own case or it would raise OnShoot.
    /// </summary>
    private static void Raise(Entity entity, string what, Entity other)
    {
        switch (what)
        {
            case "reached": entity.OnReachedTarget(); break;
            case "targetHit": entity.OnTargetHit(other, Vector3.Zero, "src"); break;
            case "hit": entity.OnHit(5); break;
            case "spawnTarget": entity.OnSpawnTarget(other); break;
            case "silence": entity.UnderSilenceCast(); break;
            default: entity.OnShoot(); break;
        }
    }

    [Theory]
    [MemberData(nameof(FanOuts))]
    public void Events_go_to_components_in_insertion_order_then_abilities_in_slot_order(string what, string[] expected)
    {
        Entity entity = MakeEntity();
        Entity other = MakeEntity("other");
        AddProbe(entity, "a");
        AddProbe(entity, "b");
        var x = new ProbeAbility("x", _log);
        var y = new ProbeAbility("y", _log);
        var gap = new ProbeAbility("gap", _log);
        entity.AddAbility(x);
        entity.AddAbility(gap);
        entity.AddAbility(y);
        // Leaves an empty slot between x and y, so the fan-out has to step over a hole and still
        // reach y.
        entity.RemoveAbility(gap);
        _log.Clear();

        Raise(entity, what, other);
        Assert.Equal(expected, _log.Lines);
    }

    [Theory]
    [MemberData(nameof(FanOuts))]
    public void A_fan_out_stops_as_soon_as_the_entity_is_pending_destruction(string what, string[] expected)
    {
        Entity entity = MakeEntity();
        Entity other = MakeEntity("other");
        ProbeComponent first = AddProbe(entity, "a");
        AddProbe(entity, "b");
        entity.AddAbility(new ProbeAbility("x", _log));
        first.OnEventAction = c => c.Owner!.State = EntityStates.PendingDestroy;
        _log.Clear();

        Raise(entity, what, other);
        // Only a receives the event. The two state lines come from the State setter, whose walk is
        // not cut short; b's own event line and x's are missing because the fan-out ends there.
        Assert.Equal([expected[0], "a.state(Alive->PendingDestroy)", "b.state(Alive->PendingDestroy)"], _log.Lines);
    }

    [Fact]
    public void Start_starts_components_before_applying_abilities_and_later_additions_join_at_once()
    {
        Entity entity = MakeEntity(start: false);
        AddProbe(entity, "a");
        entity.AddAbility(new ProbeAbility("x", _log));
        // Before Start, attaching only stores components and abilities; their start and apply wait
        // for the Start call.
        Assert.Empty(_log.Lines);

        entity.Start(new Vector3(3, 1, 4), playSpawnFx: true);
        Assert.Equal(["a.start", "x.apply"], _log.Lines);
        Assert.True(entity.View.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(3, 1, 4), entity.Position);
        // Start places and shows the entity but doesn't make it Alive.
        Assert.Equal(EntityStates.None, entity.State);

        _log.Clear();
        AddProbe(entity, "b");
        entity.AddAbility(new ProbeAbility("y", _log));
        Assert.Equal(["b.start", "y.apply"], _log.Lines);
    }

    [Fact]
    public void Abilities_fill_the_lowest_hole_and_are_removed_by_object_id_or_kind()
    {
        Entity entity = MakeEntity();
        var a = new ProbeAbility("a", _log, AbilityTypes.Buff | AbilityTypes.Removable) { Id = 7 };
        var b = new ProbeAbility("b", _log, AbilityTypes.Buff) { Id = 7 };
        var c = new ProbeAbility("c", _log, AbilityTypes.Buff | AbilityTypes.Removable | AbilityTypes.Dot) { Id = 8 };
        var d = new ProbeAbility("d", _log, AbilityTypes.Debuff) { Id = 9 };
        entity.AddAbility(a);
        entity.AddAbility(b);
        entity.AddAbility(c);

        // Removal by object takes b alone, although a has the same id 7. A second removal finds
        // nothing and returns false.
        Assert.True(entity.RemoveAbility(b));
        Assert.False(entity.RemoveAbility(b));
        entity.AddAbility(d);
        // d went into the slot b left, so it sits between a and c instead of at the end.
        Assert.Equal([a, d, c], entity.GetAbilities());

        // a and c carry both flags and go; the extra Dot on c doesn't protect it. d has neither
        // and stays in slot 1.
        Assert.Equal(2, entity.RemoveAbilities(AbilityTypes.Buff | AbilityTypes.Removable));
        Assert.Equal([d], entity.GetAbilities());
        Assert.Null(a.Owner);

        var e = new ProbeAbility("e", _log) { Id = 9 };
        entity.AddAbility(e);
        // The new ability took the lowest hole, before the older one with the same id.
        Assert.Same(e, entity.GetAbility(9));
        // Removal by id takes all matches: both e and d have id 9, and the list is empty
        // afterwards.
        Assert.True(entity.RemoveAbility(9));
        Assert.Empty(entity.GetAbilities());
        Assert.False(entity.RemoveAbility(9));
    }

    [Fact]
    public void Ability_walk_sees_abilities_added_during_it()
    {
        Entity entity = MakeEntity();
        entity.AddAbility(new ProbeAbility("a", _log));
        var seen = new List<Ability>();
        foreach (Ability ability in entity.GetAbilities())
        {
            seen.Add(ability);
            // Adds just once. The walk reads the live slots and not a snapshot, so adding on each
            // step would keep it going without end.
            if (seen.Count == 1)
            {
                entity.AddAbility(new ProbeAbility("b", _log));
            }
        }
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Removing_an_ability_takes_its_modifiers_off_the_owner()
    {
        Entity entity = MakeEntity();
        var ability = new ProbeAbility("a", _log);
        entity.AddAbility(ability);
        // Give ties the modifier returned by Add to the ability, so that removing the ability also
        // lifts the stun.
        ability.Give(entity.Modifiers.Add(ModifierTypes.Stun, 1, ModifierGroups.AbilityMax));
        Assert.True(entity.Modifiers.Stun);
        entity.RemoveAbility(ability);
        Assert.False(entity.Modifiers.Stun);
    }

    [Fact]
    public void Destroy_tells_every_component_and_removes_every_ability()
    {
        Entity entity = MakeEntity();
        AddProbe(entity, "a");
        AddProbe(entity, "always", activeAlways: true);
        entity.AddAbility(new ProbeAbility("x", _log));
        _log.Clear();
        entity.OnDestroy();
        // Components are told before abilities are removed.
        Assert.Equal(["a.destroy", "always.destroy", "x.remove"], _log.Lines);
        Assert.Empty(entity.GetAbilities());
    }

    [Fact]
    public void Typed_slots_keep_the_last_component_of_a_kind_and_lookup_finds_the_first()
    {
        Entity entity = MakeEntity();
        var first = new HealthComponent(new HealthComponentSettings());
        var second = new HealthComponent(new HealthComponentSettings());
        entity.AddComponent(first);
        entity.AddComponent(second);
        var upgrade = new UpgradeComponent(new UpgradeComponentSettings());
        entity.AddComponent(upgrade);
        // The typed property is overwritten by each later component of its kind, while
        // GetComponent searches from the start. With two health components they therefore return
        // different objects.
        Assert.Same(second, entity.Health);
        Assert.Same(first, entity.GetComponent<HealthComponent>());
        Assert.Same(upgrade, entity.Upgrade);
        Assert.Null(entity.GetComponent<RepairComponent>());
    }

    [Fact]
    public void A_private_clock_starts_at_zero_with_the_component()
    {
        Entity entity = MakeEntity();
        entity.Update(2f);
        ProbeComponent own = AddProbe(entity, "own", privateTimer: true);
        ProbeComponent shared = AddProbe(entity, "shared");
        entity.Update(1f);
        Assert.Equal(1f, own.Timer);
        // The shared probe reads the entity's clock, 2 + 1 = 3, including time from before it was
        // attached. The private clock counts only the last second.
        Assert.Equal(3f, shared.Timer);
    }

    /// <summary>
    /// Underground wins, whether from the flag or from the modifier; then Ground wins over Fly.
    /// Adventurer turns Ground into GroundAgro, and no flags at all falls back to Ground.
    /// </summary>
    [Theory]
    [InlineData(EntityFlags.Ground, 0f, PathTypes.Ground)]
    [InlineData(EntityFlags.Ground | EntityFlags.Adventurer, 0f, PathTypes.GroundAgro)]
    [InlineData(EntityFlags.Fly, 0f, PathTypes.Air)]
    [InlineData(EntityFlags.Ground | EntityFlags.Fly, 0f, PathTypes.Ground)]
    [InlineData(EntityFlags.Fly | EntityFlags.UndergroundPath, 0f, PathTypes.Underground)]
    [InlineData(EntityFlags.Fly, 1f, PathTypes.Underground)]
    [InlineData(EntityFlags.None, 0f, PathTypes.Ground)]
    public void Path_type_from_current_flags_and_stats(EntityFlags flags, float underground, PathTypes expected)
    {
        Entity entity = MakeEntity(flags: flags);
        if (underground > 0)
        {
            entity.Modifiers.Add(ModifierTypes.Underground, underground, ModifierGroups.None);
        }
        Assert.Equal(expected, entity.GetPathType());
    }

    /// <summary>
    /// Works from the settings' flags alone, without an entity. GroundAgro is returned only when
    /// the caller asks for it; otherwise an adventurer on the ground gets plain Ground. Underground
    /// still comes first.
    /// </summary>
    [Theory]
    [InlineData(EntityFlags.Ground | EntityFlags.Fly, false, PathTypes.Ground)]
    [InlineData(EntityFlags.Ground | EntityFlags.Adventurer, false, PathTypes.Ground)]
    [InlineData(EntityFlags.Ground | EntityFlags.Adventurer, true, PathTypes.GroundAgro)]
    [InlineData(EntityFlags.UndergroundPath | EntityFlags.Ground, true, PathTypes.Underground)]
    [InlineData(EntityFlags.Fly, true, PathTypes.Air)]
    public void Settings_path_type_from_design_flags(EntityFlags flags, bool includeGroundAgro, PathTypes expected)
    {
        Assert.Equal(expected, new EntitySettings { Flags = flags }.GetPathType(includeGroundAgro));
    }

    [Fact]
    public void Ids_are_unique_and_groups_keep_theirs()
    {
        long a = IdIncrementor.Next();
        long group = IdIncrementor.GetGroupId("entity-tests-group");
        long b = IdIncrementor.Next();
        // Group ids come from the same rising counter as plain ids. The group name must not be
        // requested before this test, because a remembered id would be lower than a. Comparing by
        // order, not by exact steps, tolerates ids drawn elsewhere in between.
        Assert.True(a < group && group < b);
        Assert.Equal(group, IdIncrementor.GetGroupId("entity-tests-group"));
        Assert.Equal(group, Entity.GenerateAbilityId(new AbilitySettings { AbilityGroup = "entity-tests-group" }));
        // Without a group, each call draws a fresh id, even for equal settings.
        Assert.NotEqual(Entity.GenerateAbilityId(new AbilitySettings()), Entity.GenerateAbilityId(new AbilitySettings()));
        Assert.NotEqual(MakeEntity().Id, MakeEntity().Id);
    }

    /// <summary>
    /// The answer depends on the group name alone: Stun and Fear refuse a refresh, while Slow and
    /// an ability without a group allow it.
    /// </summary>
    [Theory]
    [InlineData("Stun", false)]
    [InlineData("Fear", false)]
    [InlineData("Slow", true)]
    [InlineData(null, true)]
    public void Non_renewable_groups(string? group, bool canRefresh)
    {
        Assert.Equal(canRefresh, Entity.CanRefreshAbilityOnEntity(group));
    }

    [Fact]
    public void Component_base_compiles_its_settings_parts_once()
    {
        var filterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep };
        var settings = new CompiledPartsSettings
        {
            FilterSettings = filterSettings,
            SortSettings = EntitySorter.DefaultSortSettings,
            AbilitySettings = new AbilitySettings { AbilityGroup = "entity-tests-compiled" },
        };
        var a = new CompiledPartsComponent(settings);
        var b = new CompiledPartsComponent(settings);
        // The compiled filter is kept by its settings object, so components built from the same
        // settings share one instance. The sorter is created anew for each component, and the
        // ability ids match because both come from the same group name.
        Assert.Same(filterSettings.GetFilter(), a.Filter);
        Assert.Same(a.Filter, b.Filter);
        Assert.NotNull(a.Sorter);
        Assert.NotSame(a.Sorter, b.Sorter);
        Assert.Equal(IdIncrementor.GetGroupId("entity-tests-compiled"), a.AbilityId);
        Assert.Equal(a.AbilityId, b.AbilityId);

        var bare = new CompiledPartsComponent(new CompiledPartsSettings());
        Assert.Null(bare.Filter);
        Assert.Null(bare.Sorter);
        // An ability id of 0 means that the settings hold no ability.
        Assert.Equal(0, bare.AbilityId);
    }

    /// <summary>
    /// Offers the three optional parts as settable properties; left null, they give the bare case.
    /// </summary>
    private sealed class CompiledPartsSettings : EntityComponentSettings, IBuildsComponent, IWithFilterSettings, IWithSorter, IWithAbilitySettings
    {
        public EntityFilterSettings? FilterSettings { get; set; }
        public EntityComparers[]? SortSettings { get; set; }
        public AbilitySettings? AbilitySettings { get; set; }

        public IEntityComponent Create() => new CompiledPartsComponent(this);
    }

    /// <summary>
    /// The body is empty on purpose: Filter, Sorter and AbilityId all come from the base class, so
    /// the test exercises the base alone.
    /// </summary>
    private sealed class CompiledPartsComponent(CompiledPartsSettings settings) : EntityComponent<CompiledPartsSettings>(settings);
}
