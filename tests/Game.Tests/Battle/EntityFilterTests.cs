/*
 * Checks which entities an EntityFilterSettings accepts, one group of options per test. Entities
 * come from the WorldTest base, options are set on a fresh settings object, and Passes compiles
 * that object into an EntityFilter and asks it about a target and an optional owner. A null owner
 * means nobody is asking, so rules that depend on the owner have nothing to look at. Some tests
 * hold the EntityFilter itself, because they check what lives on it: CheckCount, OnlyAntiFog and
 * the caching in GetFilter. The two tests at the end cover flag helper methods and need no entity.
 */
using Korv;

namespace Game.Tests.Battle;

public class EntityFilterTests : WorldTest
{
    /// <summary>
    /// The first call compiles the settings and later calls on the same object reuse that filter,
    /// so an option must be switched on before the first call to have any effect here.
    /// </summary>
    private static bool Passes(EntityFilterSettings settings, Entity target, Entity? owner) =>
        settings.GetFilter().IsTargetForEntity(target, owner);

    /// <summary>
    /// Without a States list, Spawn, Alive and Dead all pass, while None and PendingDestroy are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(EntityStates.Alive, true)]
    [InlineData(EntityStates.Spawn, true)]
    [InlineData(EntityStates.Dead, true)]
    [InlineData(EntityStates.None, false)]
    [InlineData(EntityStates.PendingDestroy, false)]
    public void An_empty_filter_accepts_live_entities_but_not_the_owner(EntityStates state, bool accepted)
    {
        Entity owner = MakeEntity("tower", EntityFlags.Tower);
        Entity target = MakeEntity(state: state);
        var settings = new EntityFilterSettings();
        // The state and owner rules below hold although no check was compiled, so they are built
        // into the filter and do not show up in CheckCount.
        Assert.Equal(0, settings.GetFilter().CheckCount);
        Assert.Equal(accepted, Passes(settings, target, owner));
        Assert.False(Passes(settings, owner, owner));
        // WithSelf is set on a new settings object because the filter of the one above is already
        // compiled.
        Assert.True(Passes(new EntityFilterSettings { WithSelf = true }, owner, owner));
    }

    /// <summary>
    /// ContainsFlags needs all bits of the mask and AnyFlags needs one. Creep with Ground shares
    /// only Creep with the mask Creep and Fly, so the first refuses it and the second accepts it.
    /// NotContainsFlags is the exact opposite of AnyFlags: a single shared bit is enough to refuse.
    /// </summary>
    [Theory]
    [InlineData(EntityFlags.Creep | EntityFlags.Fly, true, true)]
    [InlineData(EntityFlags.Creep | EntityFlags.Ground, false, true)]
    [InlineData(EntityFlags.Tower, false, false)]
    public void Flag_options(EntityFlags targetFlags, bool contains, bool any)
    {
        Entity target = MakeEntity(flags: targetFlags);
        Assert.Equal(contains, Passes(new EntityFilterSettings { ContainsFlags = EntityFlags.Creep | EntityFlags.Fly }, target, null));
        Assert.Equal(any, Passes(new EntityFilterSettings { AnyFlags = EntityFlags.Creep | EntityFlags.Fly }, target, null));
        Assert.Equal(!any, Passes(new EntityFilterSettings { NotContainsFlags = EntityFlags.Creep | EntityFlags.Fly }, target, null));
    }

    [Fact]
    public void Flags_tested_are_the_current_ones()
    {
        Entity flyer = MakeEntity(flags: EntityFlags.Creep | EntityFlags.Fly);
        var settings = new EntityFilterSettings { ContainsFlags = EntityFlags.Fly };
        Assert.True(Passes(settings, flyer, null));
        // While this modifier is present the entity does not count as Fly. The same compiled
        // filter gives three different answers, so flags must be read at each question and not
        // remembered. The returned Modifier is the handle needed to take the effect off again.
        Modifier underground = flyer.Modifiers.Add(ModifierTypes.Underground, 1, ModifierGroups.None);
        Assert.False(Passes(settings, flyer, null));
        flyer.Modifiers.Remove(underground);
        Assert.True(Passes(settings, flyer, null));
    }

    [Fact]
    public void Ignore_and_true_vision()
    {
        Entity stealthy = MakeEntity();
        stealthy.Modifiers.Add(ModifierTypes.Stealth, 1, ModifierGroups.None);
        Entity underground = MakeEntity();
        underground.Modifiers.Add(ModifierTypes.Underground, 1, ModifierGroups.None);
        Entity plain = MakeEntity("tower", EntityFlags.Tower);
        Entity seer = MakeEntity("seer", EntityFlags.Tower);
        seer.Modifiers.Add(ModifierTypes.TrueVision, 1, ModifierGroups.None);

        var ignoreStealth = new EntityFilterSettings { Ignore = [ModifierTypes.Stealth] };
        // Ignore refuses a target that has the listed modifier. For Stealth the owner's TrueVision
        // lifts the refusal, so seer may target what plain may not, and with a null owner there is
        // nobody to see through it.
        Assert.False(Passes(ignoreStealth, stealthy, plain));
        Assert.True(Passes(ignoreStealth, stealthy, seer));
        Assert.False(Passes(ignoreStealth, stealthy, null));

        var ignoreUnderground = new EntityFilterSettings { Ignore = [ModifierTypes.Underground] };
        // TrueVision helps against Stealth only: an ignored Underground stays refused even for
        // seer.
        Assert.False(Passes(ignoreUnderground, underground, seer));
    }

    /// <summary>
    /// A creep with Poisoned but not Slowed fails when both are required and passes when one is
    /// enough. With neither present, RequireAny still refuses.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, false)]
    [InlineData(true, true, false, true)]
    [InlineData(false, true, true, true)]
    [InlineData(true, false, false, false)]
    public void Require_all_or_any(bool requireAny, bool poisoned, bool slowed, bool accepted)
    {
        Entity creep = MakeEntity();
        if (poisoned) creep.Modifiers.Add(ModifierTypes.Poisoned, 1, ModifierGroups.None);
        if (slowed) creep.Modifiers.Add(ModifierTypes.Slowed, 1, ModifierGroups.None);
        var settings = new EntityFilterSettings { Require = [ModifierTypes.Poisoned, ModifierTypes.Slowed], RequireAny = requireAny };
        Assert.Equal(accepted, Passes(settings, creep, null));
    }

    /// <summary>
    /// The two modes read a stat differently. Requiring all accepts a value of -1 as present, while
    /// RequireAny does not, so even a list with one type can give opposite answers. Merging the two
    /// into one test of the value would break this.
    /// </summary>
    [Fact]
    public void Require_all_counts_a_negative_stat_as_present()
    {
        Entity creep = MakeEntity();
        creep.Modifiers.Add(ModifierTypes.Poisoned, -1, ModifierGroups.None);
        Assert.True(Passes(new EntityFilterSettings { Require = [ModifierTypes.Poisoned] }, creep, null));
        Assert.False(Passes(new EntityFilterSettings { Require = [ModifierTypes.Poisoned], RequireAny = true }, creep, null));
    }

    /// <summary>
    /// A States list replaces the default set, so a list with only Dead refuses an Alive entity.
    /// The last row shows its limit: None is refused even when it is listed.
    /// </summary>
    [Theory]
    [InlineData(new[] { EntityStates.Dead }, EntityStates.Dead, true)]
    [InlineData(new[] { EntityStates.Dead }, EntityStates.Alive, false)]
    [InlineData(new[] { EntityStates.Spawn, EntityStates.Alive }, EntityStates.Alive, true)]
    [InlineData(new[] { EntityStates.Spawn, EntityStates.Alive }, EntityStates.Dead, false)]
    [InlineData(new[] { EntityStates.None }, EntityStates.None, false)]
    public void State_lists(EntityStates[] states, EntityStates state, bool accepted)
    {
        Assert.Equal(accepted, Passes(new EntityFilterSettings { States = states }, MakeEntity(state: state), null));
    }

    [Fact]
    public void Resurrectable_dead_entities()
    {
        var settings = new EntityFilterSettings { States = [EntityStates.Dead], CanResurrect = true };
        // Builds a dead entity with a HealthComponent. The component is added before Start, and
        // the state is set by hand afterwards. A null stat leaves the entity without an extra
        // modifier, which is the one case CanResurrect accepts.
        Entity Dead(ModifierTypes? stat)
        {
            Entity e = MakeEntity(start: false);
            e.AddComponent(new HealthComponent(new HealthComponentSettings()));
            e.Start(default, false);
            e.State = EntityStates.Dead;
            if (stat is { } s) e.Modifiers.Add(s, 1, ModifierGroups.None);
            return e;
        }
        Assert.True(Passes(settings, Dead(null), null));
        Assert.False(Passes(settings, Dead(ModifierTypes.Underground), null));
        Assert.False(Passes(settings, Dead(ModifierTypes.NotResurrected), null));
        // The state is right here, but no HealthComponent was added, and that alone makes
        // CanResurrect refuse.
        Assert.False(Passes(settings, MakeEntity(state: EntityStates.Dead), null));
    }

    [Fact]
    public void Component_and_settings_options()
    {
        Entity withHealth = MakeEntity(start: false);
        // MaxHP is in place before Start, so with a StartHPCoef of 0.5 the entity begins below its
        // maximum of 100. The first NotFullHealth check relies on that, and setting the value to
        // 100 then turns the answer round.
        withHealth.Modifiers.Add(ModifierTypes.MaxHP, 100, ModifierGroups.None);
        withHealth.AddComponent(new HealthComponent(new HealthComponentSettings { StartHPCoef = 0.5f }));
        withHealth.Start(default, false);
        withHealth.State = EntityStates.Alive;
        Entity bare = MakeEntity(settings: new EntitySettings { Key = "bare", TornadoSettings = new TornadoSettings() });

        Assert.True(Passes(new EntityFilterSettings { WithHealth = true }, withHealth, null));
        Assert.False(Passes(new EntityFilterSettings { WithHealth = true }, bare, null));
        Assert.True(Passes(new EntityFilterSettings { NotFullHealth = true }, withHealth, null));
        withHealth.Health!.Value = 100;
        Assert.False(Passes(new EntityFilterSettings { NotFullHealth = true }, withHealth, null));
        // An entity without health is refused too; missing health does not count as health that is
        // not full.
        Assert.False(Passes(new EntityFilterSettings { NotFullHealth = true }, bare, null));
        Assert.False(Passes(new EntityFilterSettings { WithPathComponent = true }, bare, null));
        Assert.False(Passes(new EntityFilterSettings { WithMover = true }, bare, null));
        // These two options look at the entity's settings: bare was given TornadoSettings and
        // nothing for wind.
        Assert.True(Passes(new EntityFilterSettings { TornadoDependent = true }, bare, null));
        Assert.False(Passes(new EntityFilterSettings { WindDependent = true }, bare, null));
        Assert.True(Passes(new EntityFilterSettings { NotNew = true }, bare, null));

        // A tower just started with a RepairComponent still counts as new, whereas bare, which has
        // no such component, passed NotNew above.
        Entity newTower = MakeEntity("new_tower", EntityFlags.Tower, start: false);
        newTower.AddComponent(new RepairComponent(new RepairComponentSettings()));
        newTower.Start(default, false);
        newTower.State = EntityStates.Alive;
        Assert.False(Passes(new EntityFilterSettings { NotNew = true }, newTower, null));
    }

    /// <summary>
    /// The carried amount must be strictly below the maximum: 1 of 3 leaves room, 3 of 3 is full,
    /// and 0 of 0 means the creep cannot carry at all.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(3f, 1f, true)]
    [InlineData(3f, 3f, false)]
    public void Lumen_carrying_capacity(float max, float carried, bool accepted)
    {
        Entity creep = MakeEntity();
        creep.Modifiers.Add(ModifierTypes.MaxPlayerDamage, max, ModifierGroups.None);
        creep.Modifiers.Add(ModifierTypes.PlayerDamage, carried, ModifierGroups.None);
        Assert.Equal(accepted, Passes(new EntityFilterSettings { CanCarryLumen = true }, creep, null));
    }

    [Fact]
    public void Type_ids_and_same_kind()
    {
        Entity owner = MakeEntity("ice_tower", EntityFlags.Tower);
        Entity twin = MakeEntity("ice_tower", EntityFlags.Tower);
        Entity placeholder = MakeEntity("placeholder", EntityFlags.Tower | EntityFlags.Placeholder);
        // A placeholder is compared by the key it holds a place for, so it counts as the same kind
        // as the owner although its own key differs.
        placeholder.HolderSourceKey = "ice_tower";
        Entity keyless = MakeEntity("", EntityFlags.Tower);
        keyless.HolderSourceKey = "ice_tower";

        var ignoreSame = new EntityFilterSettings { IgnoreSame = true };
        Assert.False(Passes(ignoreSame, twin, owner));
        Assert.False(Passes(ignoreSame, placeholder, owner));
        // The same HolderSourceKey is set here, yet the entity passes, so that field alone does
        // not make it the same kind.
        Assert.True(Passes(ignoreSame, keyless, owner));

        var ids = new EntityFilterSettings { EntityTypeIds = ["ice_tower", "fire_tower"] };
        Assert.True(Passes(ids, twin, null));
        // Type ids are compared with regard to case.
        Assert.False(Passes(ids, MakeEntity("Ice_Tower"), null));
    }

    [Fact]
    public void Only_anti_fog_while_the_shooter_asks()
    {
        EntityFilter filter = new EntityFilterSettings().GetFilter();
        Entity plain = MakeEntity();
        Entity seer = MakeEntity();
        seer.Modifiers.Add(ModifierTypes.AntiFog, 1, ModifierGroups.None);
        // This switch sits on the compiled filter, not on the settings, and is read at each
        // question. The filter is shared by everyone using the same settings, so whoever turns it
        // on has to turn it off again.
        filter.OnlyAntiFog = true;
        Assert.False(filter.IsTargetForEntity(plain, null));
        Assert.True(filter.IsTargetForEntity(seer, null));
        filter.OnlyAntiFog = false;
        Assert.True(filter.IsTargetForEntity(plain, null));
    }

    [Fact]
    public void Compiled_once_and_clones_compile_their_own()
    {
        var settings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, States = [EntityStates.Alive], Ignore = [ModifierTypes.Stealth] };
        EntityFilter filter = settings.GetFilter();
        Assert.Same(filter, settings.GetFilter());
        // One check for each option in use: flags, states and ignored modifiers.
        Assert.Equal(3, filter.CheckCount);

        // An option switched on later is not compiled in; a changed parameter is read.
        settings.WithHealth = true;
        Assert.True(settings.GetFilter().IsTargetForEntity(MakeEntity(), null));
        settings.ContainsFlags = EntityFlags.Tower;
        Assert.False(settings.GetFilter().IsTargetForEntity(MakeEntity(), null));

        // The clone takes over the options as they are now, including WithHealth, but not the
        // compiled filter. Its own first GetFilter therefore compiles four checks instead of
        // three. ContainsFlags is changed before that call.
        EntityFilterSettings copy = settings.Clone();
        copy.ContainsFlags = EntityFlags.Creep | EntityFlags.Fly;
        Assert.NotSame(filter, copy.GetFilter());
        // The clone is shallow: both settings hold the same States array, so a change made inside
        // that array would reach both.
        Assert.Same(settings.States, copy.States);
        Assert.False(copy.GetFilter().IsTargetForEntity(MakeEntity(flags: EntityFlags.Creep | EntityFlags.Ground), null));
        Assert.Equal(4, copy.GetFilter().CheckCount);
    }

    /// <summary>
    /// The Placeholder flag cancels Boss, so an entity that only holds the place of a boss is not
    /// counted as one.
    /// </summary>
    [Theory]
    [InlineData(EntityFlags.Boss, true)]
    [InlineData(EntityFlags.Boss | EntityFlags.Placeholder, false)]
    [InlineData(EntityFlags.Creep, false)]
    public void Real_boss(EntityFlags flags, bool expected) => Assert.Equal(expected, flags.IsRealBoss());

    /// <summary>
    /// Tower and Anomaly each restrict spawning to build nodes; Occupier and AirOccupier each make
    /// an occupier, whatever other flags are set.
    /// </summary>
    [Theory]
    [InlineData(EntityFlags.Tower, true, false)]
    [InlineData(EntityFlags.Anomaly, true, false)]
    [InlineData(EntityFlags.Creep | EntityFlags.AirOccupier, false, true)]
    [InlineData(EntityFlags.Occupier, false, true)]
    public void Placement_and_occupier_tests(EntityFlags flags, bool buildNode, bool occupier)
    {
        Assert.Equal(buildNode, flags.SpawnOnlyOnBuildNode());
        Assert.Equal(occupier, flags.IsOccupier());
        // Is allows extra bits on the left side, here Fog, and Any is false when the left side has
        // no bits to share.
        Assert.True((flags | EntityFlags.Fog).Is(flags));
        Assert.False(EntityFlags.None.Any(flags));
    }
}
