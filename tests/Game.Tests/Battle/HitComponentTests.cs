/*
 * Exercises hit points, the life states of an entity, and the components that react when their
 * owner hits a target. Tests build entities with the inherited Unit helper, attach components in
 * its setup callback, then call DealDamage, Heal, Update or OnTargetHit directly and read back hit
 * points, state or log lines. A hit enters through the owner's OnTargetHit, and each attached
 * component decides by source name, filter and target state whether to act. A splash component
 * raises further hits under another source name, which a damager on the same owner can pick up.
 */
using System.Numerics;
using Korv;

namespace Game.Tests.Battle;

public class HitComponentTests : CombatTest
{
    /// <summary>
    /// The loss is capped by what is left: 150 against 100 hit points reports 100 and kills, while
    /// entities in Spawn or Dead lose nothing and keep their state.
    /// </summary>
    [Theory]
    // state, damage → lost, state after, killed
    [InlineData(EntityStates.Alive, 30f, 30f, EntityStates.Alive, false)]
    [InlineData(EntityStates.Alive, 150f, 100f, EntityStates.Dead, true)]
    [InlineData(EntityStates.Alive, 0f, 0f, EntityStates.Alive, false)]
    [InlineData(EntityStates.Spawn, 30f, 0f, EntityStates.Spawn, false)]
    [InlineData(EntityStates.Dead, 30f, 0f, EntityStates.Dead, false)]
    public void Damage_takes_hit_points_from_alive_entities_only(EntityStates state, float damage, float lost, EntityStates after, bool killed)
    {
        var log = new EventLog();
        Entity creep = Unit("creep", state: state, setup: e => e.AddComponent(new ProbeSettings { Label = "p", Log = log }.Create()));
        // Clearing drops whatever the probe recorded while the entity was set up, so a "p.hit"
        // line can only come from the blow below.
        log.Clear();
        Assert.Equal(lost, creep.Health!.DealDamage(damage, null));
        Assert.Equal((after, killed), (creep.State, creep.Health.Killed));
        // The entity hears every hit on an alive entity, also one of 0 and the killing one.
        Assert.Equal(state == EntityStates.Alive, log.Lines.Contains("p.hit"));
    }

    [Fact]
    public void An_immortal_entity_stays_alive_at_zero()
    {
        // The modifier blocks only the change of state: the blow of 500 still takes and reports
        // all 100 hit points.
        Entity boss = Unit("boss", setup: e => e.Modifiers.Add(ModifierTypes.Immortal, 1f, ModifierGroups.None));
        Assert.Equal(100f, boss.Health!.DealDamage(500f, null));
        Assert.Equal((0f, EntityStates.Alive), (Hp(boss), boss.State));
    }

    [Fact]
    public void Heals_raise_alive_unbroken_entities_up_to_their_maximum()
    {
        Entity creep = Unit("creep");
        // The blow leaves 60 of 100, so a heal of 25 reaches 85, a heal of 50 finds room for only
        // 15, and the next one returns 0.
        creep.Health!.DealDamage(40f, null);
        // Hit points are kept as a fraction of the maximum.
        Assert.Equal(25f, creep.Health.Heal(25f), 4);
        Assert.Equal(15f, creep.Health.Heal(50f), 4);
        Assert.Equal(0f, creep.Health.Heal(5f));
        // The broken flag also stops negative heals, which otherwise take hit points away, as the
        // last call shows by returning -10.
        creep.Health.IsBroken = true;
        Assert.Equal(0f, creep.Health.Heal(-10f));
        creep.Health.IsBroken = false;
        Assert.Equal(-10f, creep.Health.Heal(-10f), 4);
    }

    [Fact]
    public void The_state_switcher_walks_an_entity_through_its_life()
    {
        Entity creep = Unit("creep", state: EntityStates.Spawn,
            setup: e => e.AddComponent(new StateSwitcherSettings { SpawnDuration = 0.5f, AliveDuration = 1f, DeadDuration = 0.25f, DeadAfterAlive = true }.Create()));
        Assert.Equal(EntityStates.Spawn, creep.State);
        // Each change appears one update after its duration has run out: 0.5 of spawn ends at
        // 0.75, 1 of life at 2 and 0.25 of death at 2.5. Steps of a quarter are exact in binary,
        // so the times can be compared without a tolerance.
        var seen = new List<(float, EntityStates)>();
        // Twelve updates cover 3 seconds, leaving two after the last expected change to show that
        // no further one follows.
        for (int i = 0; i < 12; i++)
        {
            EntityStates before = creep.State;
            creep.Update(0.25f);
            if (creep.State != before)
            {
                seen.Add((creep.Timer, creep.State));
            }
        }
        Assert.Equal([(0.75f, EntityStates.Alive), (2f, EntityStates.Dead), (2.5f, EntityStates.PendingDestroy)], seen);
    }

    [Fact]
    public void The_state_switcher_adopts_a_death_from_another_component_and_logs_it()
    {
        // A spawn duration of 0 makes the creep alive on the first update, and the death then
        // comes from DealDamage rather than from the switcher's own timing.
        Entity creep = Unit("creep", state: EntityStates.Spawn,
            setup: e => e.AddComponent(new StateSwitcherSettings { SpawnDuration = 0f, AliveDuration = -1f, DeadDuration = 1f }.Create()));
        creep.Name = "Wolf";
        creep.Update(0.25f);
        Assert.Equal(EntityStates.Alive, creep.State);
        CombatLogger.Init();
        creep.Health!.DealDamage(1000f, null);
        // The switcher notices the death only when it is updated, so the log line is read after
        // this call.
        creep.Update(0.25f);
        Assert.EndsWith("[Dead][(Creep)Wolf] : dead duration: 1\n", CombatLogger.Peek());
        // A full dead duration of 1 still leaves the creep Dead; it takes one more update to move
        // on.
        Run(creep, 1f, 0.25f);
        Assert.Equal(EntityStates.Dead, creep.State);
        creep.Update(0.25f);
        Assert.Equal(EntityStates.PendingDestroy, creep.State);
    }

    /// <summary>
    /// The base is 0.1 of the target's 200 maximum hit points, so 20. An owner effectiveness of 50
    /// raises it by half to 30, while the target's 300 changes nothing in either row that has it.
    /// </summary>
    [Theory]
    // a damage taken from the target's hit points, effectiveness-dependent: owner's and target's effectiveness → damage
    [InlineData(50f, 0f, 30f)]
    [InlineData(0f, 300f, 20f)]
    [InlineData(50f, 300f, 30f)]
    public void A_damager_deals_what_the_damage_rules_resolve_for_the_same_hit(float ownerEffectiveness, float targetEffectiveness, float dealt)
    {
        var damage = new Damage { ModType = ModifierTypes.MaxHP, Value = 0.1f, DependsEffectiveness = true, FromTarget = true, DamageType = DamageTypes.NoDodge };
        Entity tower = Unit("tower", EntityFlags.Tower, register: false, setup: e =>
        {
            e.Modifiers.Add(ModifierTypes.Effectiveness, ownerEffectiveness, ModifierGroups.None);
            e.AddComponent(new OnTargetHitDamagerSettings { Damage = damage }.Create());
        });
        Entity creep = Unit("creep", hp: 200f, setup: e => e.Modifiers.Add(ModifierTypes.Effectiveness, targetEffectiveness, ModifierGroups.None));

        // The stat comes from the target, the effectiveness from the attacker, in the component as in the rules.
        Assert.Equal(dealt, DamageCalculator.CalcDamage(damage, tower, creep).Value, 3);
        // The rules were asked directly above; this sends the same damage through the component,
        // so a difference between the two paths fails the test.
        tower.OnTargetHit(creep, creep.Position, "gun");
        Assert.Equal(200f - dealt, Hp(creep), 3);
    }

    [Fact]
    public void A_damager_grows_with_each_hit_and_credits_the_owners_source()
    {
        Entity tower = Unit("tower", EntityFlags.Tower, register: false);
        Entity bullet = Unit("", EntityFlags.Bullet, register: false, setup: e =>
        {
            e.Source = tower;
            e.AddComponent(new OnTargetHitDamagerSettings
            {
                Damage = new Damage { Value = 10f, DamageType = DamageTypes.NoDodge },
                DamagePerHit = new ModifierGetter { Value = 5f },
            }.Create());
        });
        Entity a = Unit("a", hp: 1000f);
        Entity b = Unit("b", hp: 1000f);
        // The growth counter belongs to the damager and not to each target: the three hits deal
        // 10, 15 and 20, so a loses 30 and b loses 15.
        bullet.OnTargetHit(a, a.Position, "gun");
        bullet.OnTargetHit(b, b.Position, "gun");
        bullet.OnTargetHit(a, a.Position, "gun");
        Assert.Equal((970f, 985f), (Hp(a), Hp(b)));
    }

    /// <summary>
    /// The rows fit a check that the required text contains the hit's source, so "ShotSplash"
    /// accepts both "Shot" and "Splash". A null or empty requirement accepts any hit. An empty
    /// source needs its own refusal, since every string contains the empty one.
    /// </summary>
    [Theory]
    // required sources, hit source → damage dealt
    [InlineData(null, "anything", true)]
    [InlineData("", null, true)]
    [InlineData("ShotSplash", "Splash", true)]
    [InlineData("ShotSplash", "Shot", true)]
    [InlineData("ShotSplash", "Rocket", false)]
    [InlineData("Shot", null, false)]
    [InlineData("Shot", "", false)]
    public void A_damager_listens_only_to_its_sources(string? required, string? source, bool dealt)
    {
        Entity tower = Unit("tower", EntityFlags.Tower, register: false, setup: e => e.AddComponent(new OnTargetHitDamagerSettings
        {
            Damage = new Damage { Value = 10f, DamageType = DamageTypes.NoDodge },
            RequiredSource = required,
        }.Create()));
        Entity creep = Unit("creep");
        tower.OnTargetHit(creep, creep.Position, source);
        Assert.Equal(dealt ? 90f : 100f, Hp(creep));
    }

    [Fact]
    public void A_damager_ignores_hits_on_the_ground_finished_targets_and_targets_its_filter_refuses()
    {
        // The capture is needed for the last check, where the target has no hit points to compare.
        using var log = new LogCapture();
        Entity tower = Unit("tower", EntityFlags.Tower, register: false, setup: e => e.AddComponent(new OnTargetHitDamagerSettings
        {
            Damage = new Damage { Value = 10f, DamageType = DamageTypes.NoDodge },
            FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep },
        }.Create()));
        // The totem is refused by the creep filter and the finished creep by its PendingDestroy
        // state, so each covers a separate condition.
        Entity totem = Unit("totem", EntityFlags.Totem);
        Entity finished = Unit("creep", state: EntityStates.PendingDestroy);
        // A null target stands for a hit on the ground; the call only has to return without
        // throwing.
        tower.OnTargetHit(null, Vector3.Zero, "gun");
        tower.OnTargetHit(totem, totem.Position, "gun");
        tower.OnTargetHit(finished, finished.Position, "gun");
        Assert.Equal((100f, 100f), (Hp(totem), Hp(finished)));

        // A target without health must end in a log line that names it, not in an exception.
        Entity noHealth = MakeEntity("rock");
        tower.OnTargetHit(noHealth, noHealth.Position, "gun");
        Assert.Contains(log.Records, r => r.Line.EndsWith("Dont has health!!! target = rock"));
    }

    [Fact]
    public void A_splash_hits_again_around_the_target_under_its_own_name()
    {
        // The splash answers "gun" and strikes as "splash", the only source the damager accepts.
        // The gun hit itself therefore deals no damage, and the splash does not respond to its own
        // hits.
        Entity tower = Unit("tower", EntityFlags.Tower, setup: e =>
        {
            e.AddComponent(new OnTargetHitSplashSettings
            {
                RequiredSource = "gun",
                ShooterName = "splash",
                Radius = new ModifierGetter { Value = 50f },
                InTargetPosition = true,
                SplashFilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep },
            }.Create());
            e.AddComponent(new OnTargetHitDamagerSettings
            {
                Damage = new Damage { Value = 10f, DamageType = DamageTypes.NoDodge },
                RequiredSource = "splash",
            }.Create());
        });
        // Distances count from the struck creep at 200: near is 40 away and inside the radius of
        // 50, far is 60 away and outside. The other tower is only 10 away but lacks the Creep
        // flag.
        Entity struck = Unit("struck", position: new Vector3(200, 0, 0));
        Entity near = Unit("near", position: new Vector3(240, 0, 0));
        Entity far = Unit("far", position: new Vector3(260, 0, 0));
        Entity ownTower = Unit("other_tower", EntityFlags.Tower, position: new Vector3(210, 0, 0));

        tower.OnTargetHit(struck, struck.Position, "gun");
        // The struck creep keeps its 100 hit points because the splash leaves out the target it
        // started from.
        Assert.Equal((100f, 90f, 100f, 100f), (Hp(struck), Hp(near), Hp(far), Hp(ownTower)));
    }
}
