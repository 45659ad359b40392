/*
 * Pins down when an entity's cast may land on a target that already carries an ability from the
 * same kind of source. Each test builds towers at chosen upgrade levels, plants an ability on a
 * fresh target, and then asks CanAddAbilityOnEntity directly with ids taken from
 * Ability.GetAbilitySourceId and Ability.GetAbilitySourceUniqId. The question has a side effect
 * that the tests also check: an accepted answer can already have removed the older ability from
 * the target. VolcanoPumpkinStacking switches to the per-source variant of the rule.
 */
using Korv;

namespace Game.Tests.Battle;

public class AbilityStackingTests : WorldTest
{
    private readonly EventLog _log = new();

    /// <summary>
    /// The entity is made unstarted so that the upgrade component, which carries the level the rule
    /// compares, is in place before Start runs.
    /// </summary>
    private static Entity Tower(string key, int level)
    {
        Entity tower = MakeEntity(key, EntityFlags.Tower, start: false);
        tower.AddComponent(new UpgradeComponent(new UpgradeComponentSettings { StartLevel = level }));
        tower.Start(default, false);
        tower.State = EntityStates.Alive;
        return tower;
    }

    /// <summary>
    /// The old ability goes in through AddAbility, not through a cast, so the rule under test has
    /// no say in setting up the starting state.
    /// </summary>
    private (Entity Target, ProbeAbility Old) TargetWithAbilityFrom(Entity caster)
    {
        Entity target = MakeEntity();
        var old = new ProbeAbility("old", _log, caster: caster);
        target.AddAbility(old);
        return (target, old);
    }

    /// <summary>
    /// Without per-source stacking an equal level is enough, so 2 over 2 passes and 2 over 3 fails.
    /// With it the new level must be strictly higher, so 2 over 2 fails as well and only 3 over 2
    /// passes.
    /// </summary>
    [Theory]
    // old level, new level, per-source stacking → allowed
    [InlineData(2, 2, false, true)]
    [InlineData(2, 3, false, true)]
    [InlineData(3, 2, false, false)]
    [InlineData(2, 2, true, false)]
    [InlineData(2, 3, true, true)]
    [InlineData(3, 2, true, false)]
    public void Same_source_casts_compare_upgrade_levels(int oldLevel, int newLevel, bool volcano, bool allowed)
    {
        Entity oldCaster = Tower("shoot_tower", oldLevel);
        Entity newCaster = Tower("shoot_tower", newLevel);
        var (target, old) = TargetWithAbilityFrom(oldCaster);
        var settings = new AbilitySettings { VolcanoPumpkinStacking = volcano };

        bool result = newCaster.CanAddAbilityOnEntity(Ability.GetAbilitySourceId(newCaster), settings, target, Ability.GetAbilitySourceUniqId(newCaster));

        Assert.Equal(allowed, result);
        // An allowed cast takes the old ability's place.
        Assert.Equal(allowed ? [] : [old], target.GetAbilities());
    }

    /// <summary>
    /// The bullet has an empty key and no upgrade of its own, so both its id and its level have to
    /// come from Source. Level 5 then beats the planted level 1.
    /// </summary>
    [Fact]
    public void Levels_come_from_the_casters_source_when_it_has_an_upgrade()
    {
        Entity lowTower = Tower("shoot_tower", 1);
        Entity highTower = Tower("shoot_tower", 5);
        Entity bullet = MakeEntity("", EntityFlags.Bullet);
        bullet.Source = highTower;
        var (target, _) = TargetWithAbilityFrom(lowTower);

        Assert.Equal("shoot_tower", Ability.GetAbilitySourceId(bullet));
        Assert.Equal(highTower.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), Ability.GetAbilitySourceUniqId(bullet));
        Assert.True(bullet.CanAddAbilityOnEntity(Ability.GetAbilitySourceId(bullet), new AbilitySettings(), target, null));
    }

    [Fact]
    public void Other_sources_and_casters_without_a_source_id_are_never_stopped()
    {
        Entity high = Tower("shoot_tower", 5);
        Entity other = Tower("other_tower", 1);
        var (target, old) = TargetWithAbilityFrom(high);

        // Level 1 against level 5 would lose if levels were compared, but the source ids differ,
        // so the cast passes. The old ability stays, because only a cast of the same source id
        // takes its place.
        Assert.True(other.CanAddAbilityOnEntity(Ability.GetAbilitySourceId(other), new AbilitySettings(), target, null));
        Assert.True(other.CanAddAbilityOnEntity(null, new AbilitySettings(), target, null));
        Assert.Equal([old], target.GetAbilities());
    }

    [Fact]
    public void Per_source_stacking_compares_only_abilities_from_the_same_source_entity()
    {
        Entity towerA = Tower("volcano_tower", 3);
        Entity towerB = Tower("volcano_tower", 1);
        Entity bulletA = MakeEntity("", EntityFlags.Bullet);
        bulletA.Source = towerA;
        Entity bulletB = MakeEntity("", EntityFlags.Bullet);
        bulletB.Source = towerB;
        var (target, old) = TargetWithAbilityFrom(bulletA);
        var settings = new AbilitySettings { VolcanoPumpkinStacking = true };

        // Tower B's projectile is not blocked by tower A's ability...
        Assert.True(bulletB.CanAddAbilityOnEntity(Ability.GetAbilitySourceId(bulletB), settings, target, Ability.GetAbilitySourceUniqId(bulletB)));
        // Here an allowed cast leaves the old ability alone: tower B's level 1 is not weighed
        // against tower A's level 3, and nothing is removed.
        Assert.Equal([old], target.GetAbilities());
        // ...but tower A's next projectile at the same level is.
        Entity bulletA2 = MakeEntity("", EntityFlags.Bullet);
        bulletA2.Source = towerA;
        // Both bullets resolve to tower A, so level 3 meets level 3, and equal is not enough under
        // per-source stacking.
        Assert.False(bulletA2.CanAddAbilityOnEntity(Ability.GetAbilitySourceId(bulletA2), settings, target, Ability.GetAbilitySourceUniqId(bulletA2)));
    }
}
