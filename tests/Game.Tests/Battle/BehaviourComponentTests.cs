/*
 * Drives entity components through their public calls and checks the hit points, modifiers, states
 * and log lines that result. Some tests call a component directly, as with upgrades and hits;
 * others step time with Run or Manager.Update, as with movement, shooting and projectiles.
 * Upgradable and Mover build an entity with start: false, add modifiers and components, and only
 * then start it and set it Alive, because starting reads what was added. Expected figures are
 * worked from the setup values, so a changed speed, duration or step changes the asserts too.
 */
using System.Numerics;
using Korv;

namespace Game.Tests.Battle;

/// <summary>Health beyond plain damage, tower upgrade levels, movement, and the hits of rays, dispels and splashes.</summary>
public class BehaviourComponentTests : CombatTest
{
    [Fact]
    public void Health_follows_its_maximum_and_rounding_never_leaves_a_sliver_of_hit_points()
    {
        Entity unit = Unit("unit", hp: 100f);
        unit.Health!.DealDamage(50f, null);
        // The unit has 50 of 100 hit points here. It keeps its share of the maximum, so the
        // expected 100 is half of 200. The 200 stands in for the 100 rather than adding to it,
        // since a maximum of 300 would give 150.
        Modifier raise = unit.Modifiers.Add(ModifierTypes.MaxHP, 200f, ModifierGroups.None);
        Assert.Equal(100f, Hp(unit), 3);
        unit.Modifiers.Remove(raise);

        Entity target = Unit("target", hp: 50f);
        // Five hits of 10 take exactly the 50 hit points. The tuple compares with a plain 0f and
        // no tolerance, so a tiny remainder that left the target alive would fail.
        for (int i = 0; i < 5; i++)
        {
            target.Health!.DealDamage(10f, unit);
        }
        Assert.Equal((EntityStates.Dead, true, 0f), (target.State, target.Health!.Killed, Hp(target)));
    }

    [Fact]
    public void A_dead_entity_is_resurrected_finished_off_or_refused_by_its_stats()
    {
        // The blow of 500 far exceeds the 80 hit points, yet resurrection brings back the full 80.
        // Once the unit lives again, both Resurrect and Liquidate refuse, because they act on a
        // dead entity.
        Entity unit = Unit("unit", hp: 80f);
        unit.Health!.DealDamage(500f, null);
        Assert.True(unit.Health.Resurrect());
        Assert.Equal((EntityStates.Alive, 80f), (unit.State, Hp(unit)));
        Assert.False(unit.Health.Resurrect());
        Assert.False(unit.Health.Liquidate());

        unit.Health.DealDamage(500f, null);
        // This modifier blocks only the return to life: Resurrect answers false and leaves the
        // unit dead, so Liquidate can still move it on to PendingDestroy.
        unit.Modifiers.Add(ModifierTypes.NotResurrected, 1f, ModifierGroups.None);
        Assert.False(unit.Health.Resurrect());
        Assert.True(unit.Health.Liquidate());
        Assert.Equal(EntityStates.PendingDestroy, unit.State);

        Entity burrowed = Unit("burrowed", hp: 80f);
        burrowed.Health!.DealDamage(500f, null);
        // Added after death, so it is the resurrection that looks at the modifier, not the blow
        // that killed.
        burrowed.Modifiers.Add(ModifierTypes.Underground, 1f, ModifierGroups.None);
        Assert.False(burrowed.Health.Resurrect());
    }

    [Fact]
    public void A_broken_tower_refuses_heals_until_it_is_repaired()
    {
        // The flag and the modifier go in through setup, so the tower starts out broken: it has 0
        // hit points despite a maximum of 200, and Heal reports 0 restored.
        Entity tower = Unit("tower", EntityFlags.Tower, hp: 200f, setup: e =>
        {
            e.Health!.IsBroken = true;
            e.Modifiers.Add(ModifierTypes.Recover, 1f, ModifierGroups.None);
        });
        Assert.Equal(0f, Hp(tower));
        Assert.Equal(0f, tower.Health!.Heal(50f));
        tower.Health.SetHealth(0f);

        // Repair does three things that the asserts below check: it clears the flag, fills the
        // tower to its maximum of 200 and brings the Recover value down to 0.
        tower.Health.Repair();

        Assert.False(tower.Health.IsBroken);
        Assert.Equal(200f, Hp(tower));
        Assert.Equal(0f, tower.Modifiers.GetValue(ModifierTypes.Recover));
        Assert.True(tower.Health.ShowHealthBar || tower.Timer == 0f);
    }

    /// <summary>
    /// Builds a tower that has already taken startLevel upgrades when it is returned.
    /// MaxUpgradeLevel and the component have to be in place before Start. A null modifiers array
    /// gives levels that change no stats.
    /// </summary>
    private static Entity Upgradable(int startLevel, float maxLevel, ModifierSettings[]? modifiers)
    {
        Entity tower = MakeEntity("tower", EntityFlags.Tower, start: false);
        tower.Modifiers.Add(ModifierTypes.MaxUpgradeLevel, maxLevel, ModifierGroups.None);
        tower.AddComponent(new UpgradeComponentSettings { StartLevel = startLevel, Modifiers = modifiers }.Create());
        tower.Start(Vector3.Zero, false);
        tower.State = EntityStates.Alive;
        return tower;
    }

    /// <summary>
    /// Each level adds one more 5 to the same summing group, so the damage reads 5 times the level:
    /// 15 at level 3, 20 at level 4.
    /// </summary>
    private static readonly ModifierSettings[] PlusFive = [new ModifierSettings { ModType = ModifierTypes.Damage, Value = 5f, Group = ModifierGroups.UpgradeSum }];

    [Fact]
    public void Upgrade_levels_stack_their_modifiers_are_logged_and_stop_at_the_truncated_maximum()
    {
        // The log is set up before the tower is built, because the three starting levels are
        // logged while Upgradable runs and the line count below expects them.
        CombatLogger.Init();
        Entity tower = Upgradable(3, 4.9f, PlusFive);
        Assert.Equal(3, tower.Upgrade!.Level);
        Assert.Equal(15f, tower.Modifiers.GetValue(ModifierTypes.Damage));
        Assert.Equal(3, CombatLogger.Peek().Split('\n').Count(l => l.Contains("Upgrade", StringComparison.OrdinalIgnoreCase)));

        // The maximum of 4.9 counts as 4. Level 3 may therefore rise once, and at level 4 Can
        // answers false; rounding to 5 would have allowed another step.
        Assert.True(tower.Upgrade.Can());
        tower.Upgrade.Do();
        Assert.Equal((4, 20f), (tower.Upgrade.Level, tower.Modifiers.GetValue(ModifierTypes.Damage)));
        Assert.False(tower.Upgrade.Can());

        // Without modifiers the level still goes from 0 to 1, and the damage stays 0.
        Entity plain = Upgradable(0, 2f, null);
        plain.Upgrade!.Do();
        Assert.Equal((1, 0f), (plain.Upgrade.Level, plain.Modifiers.GetValue(ModifierTypes.Damage)));
    }

    [Fact]
    public void Upgrade_previews_leave_the_tower_alone_and_a_lowered_saved_count_takes_its_levels_off()
    {
        Entity tower = Upgradable(2, 5f, PlusFive);
        // The previews work on a clone. With 0 extra levels it shows the current 10, and with 2
        // extra levels 10 + 2 * 5 = 20. The later assert that the tower still reads 10 guards the
        // separation.
        EntityModifiers same = tower.Upgrade!.GetCloneModifiersOnUpgrade(0);
        Assert.Equal(10f, same.GetValue(ModifierTypes.Damage));
        Assert.Equal(20f, tower.Upgrade.GetCloneModifiersOnUpgrade(2).GetValue(ModifierTypes.Damage));
        // Each entry pairs the present value with the one after the upgrade: 10 now, 15 one level
        // up.
        var diff = tower.Upgrade.GetModifiersDifferenceOnUpgrade(false);
        Assert.Contains(diff, d => d.Type == ModifierTypes.Damage && d.Value == 10f && d.OtherValue == 15f);
        // The settings alone can make the same comparison for any modifiers passed in. Three
        // levels on top of the tower's 10 give 10 + 3 * 5 = 25.
        var settings = new UpgradeComponentSettings { Modifiers = PlusFive };
        Assert.Contains(settings.GetModifiersDifferenceOnUpgradeLevel(tower.Modifiers, 3, false), d => d.Type == ModifierTypes.Damage && d.OtherValue == 25f);
        Assert.Equal(10f, tower.Modifiers.GetValue(ModifierTypes.Damage));

        // Setting the count below the present level undoes the surplus: from 2 to 1 takes one 5
        // off and leaves 5.
        tower.Upgrade.ForceSetUpgradesCount(1);
        Assert.Equal((1, 5f), (tower.Upgrade.Level, tower.Modifiers.GetValue(ModifierTypes.Damage)));
    }

    /// <summary>
    /// The probe writes to the test's shared Log under the label "m", which is why the tests look
    /// for "m.reached". Speed and the move component are added before Start.
    /// </summary>
    private Entity Mover(MoveTypes type, float speed, Vector3 position = default)
    {
        Entity entity = MakeEntity("mover", start: false);
        entity.Modifiers.Add(ModifierTypes.MoveSpeed, speed, ModifierGroups.None);
        entity.AddComponent(new MoveComponentSettings { MoveType = type }.Create());
        entity.AddComponent(new ProbeSettings { Label = "m", Log = Log }.Create());
        entity.Start(position, false);
        entity.State = EntityStates.Alive;
        return entity;
    }

    [Theory]
    // kind of motion, speed, stunned → moves, reports arrival
    [InlineData(MoveTypes.Move, 200f, false, true, true)]
    [InlineData(MoveTypes.MoveWithoutRotation, 200f, false, true, true)]
    [InlineData(MoveTypes.Go, 200f, false, true, true)]
    [InlineData(MoveTypes.None, 200f, false, false, false)]
    [InlineData(MoveTypes.Move, 0f, false, false, false)]
    [InlineData(MoveTypes.Move, 200f, true, false, false)]
    public void A_mover_walks_to_its_target_and_reports_the_arrival_once(MoveTypes type, float speed, bool stunned, bool moves, bool arrives)
    {
        Entity entity = Mover(type, speed);
        if (stunned)
        {
            entity.Modifiers.Add(ModifierTypes.Stun, 1f, ModifierGroups.None);
        }
        // CanMove depends on the kind of motion alone. The stunned and the zero speed cases still
        // have it above 0, and what stops them is the stun or the speed itself.
        Assert.Equal(type != MoveTypes.None, entity.Modifiers.GetValue(ModifierTypes.CanMove) > 0f);
        entity.Mover!.SetMoveTargetPosition(new Vector3(0f, 0f, 300f));

        // At speed 200 the 300 units take 1.5 seconds. The rest of the 5 seconds is there to show
        // that standing on the target brings no second report.
        Run(entity, 5f, 0.05f);

        Assert.Equal(moves, entity.Position.Z > 100f);
        Assert.Equal(arrives ? 1 : 0, Log.Lines.Count(l => l == "m.reached"));
        if (arrives)
        {
            // Setting the same target again arms one more report.
            entity.Mover.SetMoveTargetPosition(new Vector3(0f, 0f, 300f));
            Run(entity, 0.2f, 0.05f);
            Assert.Equal(2, Log.Lines.Count(l => l == "m.reached"));
        }
    }

    [Fact]
    public void A_flight_that_follows_a_walk_takes_its_own_time_along_the_curve()
    {
        Entity entity = Mover(MoveTypes.Go, 100f);
        // Two seconds at 100 cover 200 of the 300 units, so the walk is cut off before it arrives
        // and has progress that must not leak into the flight.
        entity.Mover!.SetMoveTargetPosition(new Vector3(0f, 0f, 300f));
        Run(entity, 2f, 0.05f);
        Assert.Equal(200f, entity.Position.Z, 1f);

        // From (0, 0, 200) to (0, 0, 1200) at 500: half way after one second, wherever the walk left off.
        entity.Modifiers.Add(ModifierTypes.MoveSpeed, 500f, ModifierGroups.None);
        entity.Mover.MoveType = MoveTypes.Ballistic;
        // A zero control point leaves the curve straight, with its middle at (200 + 1200) / 2 =
        // 700. If it meant the world origin, the half way point would lie at 350.
        entity.Mover.SetCurveControlPoint(Vector3.Zero);
        entity.Mover.SetMoveTargetPosition(new Vector3(0f, 0f, 1200f));
        Run(entity, 1f, 0.05f);

        // The new 500 replaces the 100. A sum of 600 would put the entity near 800, well outside
        // the tolerance of 15.
        Assert.Equal(700f, entity.Position.Z, 15f);
        Assert.DoesNotContain("m.reached", Log.Lines);
    }

    [Fact]
    public void Instant_motion_places_the_entity_and_reports_at_once_but_only_with_a_target()
    {
        Entity entity = Mover(MoveTypes.Move, 10f);
        // With no target set the call does nothing and logs nothing.
        entity.Mover!.InstantMotion();
        Assert.DoesNotContain("m.reached", Log.Lines);
        entity.Mover.SetMoveTargetPosition(new Vector3(500f, 0f, 0f));
        // No time is stepped here. At speed 10 the 500 units would take 50 seconds, so both the
        // exact position and the single report come from this one call.
        entity.Mover.InstantMotion();
        Assert.Equal(new Vector3(500f, 0f, 0f), entity.Position);
        Assert.Single(Log.Lines, l => l == "m.reached");
        entity.Mover.RemoveMoveTarget();
        Assert.False(entity.Mover.ExistsMoveTarget);
    }

    [Fact]
    public void A_void_ray_stacks_on_one_target_up_to_its_limit_and_starts_again_on_a_new_one()
    {
        // The ray stays out of the manager, because the test calls OnTargetHit itself and needs no
        // frames.
        Entity ray = Unit("ray", EntityFlags.Tower, register: false, setup: e => e.AddComponent(new VoidRayComponentSettings
        {
            Damage = new Damage { Value = 10f, DamageType = DamageTypes.NoDodge },
            DamagePerStuck = new ModifierGetter { Value = 5f },
            MaxSuckCount = 2,
        }.Create()));
        Entity a = Unit("a", hp: 1000f);
        Entity b = Unit("b", hp: 1000f);
        // The fourth hit on the first target shows the cap: 10 + 2 * 5 = 20 is the most one hit
        // can do. The total is 10 + 15 + 20 + 20 = 65.
        foreach (Entity target in new[] { a, a, a, a, b })
        {
            ray.OnTargetHit(target, target.Position, "ray");
        }
        // 10, 15, 20, 20 on the first target; the second starts again at 10.
        Assert.Equal((1000f - 65f, 990f), (Hp(a), Hp(b)));
    }

    [Fact]
    public void A_dispel_removes_removable_buffs_and_raises_one_hit_per_removed_ability()
    {
        var hits = new List<string?>();
        Entity dispeller = Unit("dispeller", EntityFlags.Tower, register: false, setup: e =>
        {
            // The dispel answers hits named "gun", while the hits it raises are named
            // "after_dispel", so they do not set it off again.
            e.AddComponent(new OnTargetHitDispellSettings { DispellBuffs = true, ShooterName = "after_dispel", RequiredSource = "gun" }.Create());
            e.AddComponent(new ProbeSettings { Label = "p", Log = new EventLog() }.Create());
        });
        var probe = dispeller.GetComponent<ProbeComponent>()!;
        Entity target = Unit("target");
        // The two settings differ only in the Removable flag. One object is used for two
        // abilities, and each of them counts as its own removal.
        var buff = new AbilitySettings { AbilityType = AbilityTypes.Buff | AbilityTypes.Removable, Duration = new ModifierGetter { Value = 10f } };
        var kept = new AbilitySettings { AbilityType = AbilityTypes.Buff, Duration = new ModifierGetter { Value = 10f } };
        target.AddAbility(Ability.Create(buff, target));
        target.AddAbility(Ability.Create(buff, target));
        target.AddAbility(Ability.Create(kept, target));
        // Taken just before the hit, so that lines the probe wrote earlier, for instance while
        // starting, do not count.
        int before = probe.Settings.Log!.Lines.Count;

        dispeller.OnTargetHit(target, target.Position, "gun");

        Assert.Single(target.GetAbilities());
        // The first hit, then one for each of the two removed buffs.
        Assert.Equal(3, probe.Settings.Log!.Lines.Count - before);
    }

    [Fact]
    public void A_splash_listening_to_every_source_spreads_each_hit_once_and_not_its_own_hits()
    {
        Entity tower = Unit("tower", EntityFlags.Tower, register: false, setup: e =>
        {
            // No RequiredSource is set, so the splash hears every source, including the "AOE" hits
            // it raises itself. The damager answers only "AOE", so it deals damage for the spread
            // hits and not for the first one.
            e.AddComponent(new OnTargetHitSplashSettings { ShooterName = "AOE", Radius = new ModifierGetter { Value = 200f } }.Create());
            e.AddComponent(new OnTargetHitDamagerSettings { RequiredSource = "AOE", Damage = new Damage { Value = 10f, DamageType = DamageTypes.NoDodge } }.Create());
        });
        Entity hit = Unit("hit", hp: 1000f);
        Entity[] around = [Unit("a", hp: 1000f, position: new Vector3(50f, 0f, 0f)), Unit("b", hp: 1000f, position: new Vector3(-50f, 0f, 0f))];

        tower.OnTargetHit(hit, hit.Position, "gun");

        // A fall of exactly 10 means one spread hit each. The entity that was struck keeps its
        // 1000, since the splash leaves it out.
        Assert.All(around, e => Assert.Equal(990f, Hp(e)));
        Assert.Equal(1000f, Hp(hit));
    }

    [Fact]
    public void A_shooter_whose_fire_rate_was_zero_fires_again_once_its_rate_comes_back()
    {
        Entity creep = Unit("creep", hp: 1000f, position: new Vector3(50f, 0f, 0f));
        // Built unstarted so that the range, the zero rate and both components are there when
        // Start runs.
        Entity gun = MakeEntity("gun", EntityFlags.Tower, start: false);
        gun.Modifiers.Add(ModifierTypes.Range, 200f, ModifierGroups.None);
        Modifier rate = gun.Modifiers.Add(ModifierTypes.FireRate, 0f, ModifierGroups.None);
        gun.AddComponent(new ShooterSettings { TargetsCount = 1, FailChanceCooldownCoef = 0f }.Create());
        gun.AddComponent(new OnTargetHitDamagerSettings { Damage = new Damage { Value = 1f, DamageType = DamageTypes.NoDodge } }.Create());
        gun.Start(Vector3.Zero, false);
        gun.State = EntityStates.Alive;
        ShooterComponent shooter = gun.GetComponent<ShooterComponent>()!;

        // The first shot goes off even at rate 0, and the rest of the 3 seconds bring none. The
        // next shot time must not become NaN, because every ordering comparison with NaN is false
        // and the gun could then stay silent for good.
        Run(gun, 3f, 0.05f);
        Assert.Equal(1, shooter.ShootsCount);
        Assert.False(float.IsNaN(shooter.NextShootTime));

        gun.Modifiers.Remove(rate);
        gun.Modifiers.Add(ModifierTypes.FireRate, 2f, ModifierGroups.None);
        // Two shots a second give two more shots in 1.05 seconds, and the extra 0.05 absorbs
        // rounding in the summed steps. The three hits of 1 leave 997.
        Run(gun, 1.05f, 0.05f);
        Assert.Equal(3, shooter.ShootsCount);
        Assert.Equal(997f, Hp(creep), 3);
    }

    [Fact]
    public void A_removed_projectile_comes_back_for_the_next_shot_as_new()
    {
        Entity gun = Unit("gun", EntityFlags.Tower);
        Entity first = Unit("first", position: new Vector3(300f, 0f, 0f));
        Entity second = Unit("second", position: new Vector3(0f, 0f, 300f));
        // At speed 100 half a second covers 50 of the 300 units, so the projectile runs out of
        // time instead of hitting.
        var settings = new BulletEntitySettings { FlyType = MoveTypes.Move, Speed = 100f, FlightDuration = 0.5f };
        BulletEntity shot = EntityBuilder.BuildTargetBulletEntity(settings, "gun", gun, first, first.View.MainTransform);
        Manager.AddBullet(shot);
        // The view turns null when the manager takes the projectile out. Thirty frames of 0.05
        // make 1.5 seconds, enough for the 0.5 second flight and its removal.
        for (int i = 0; i < 30 && shot.View is not null; i++)
        {
            Manager.Update(0.05f);
        }
        Assert.Null(shot.View);

        // Settings, name and target all differ from the first shot, so anything left over from it
        // would show in the asserts.
        var other = new BulletEntitySettings { FlyType = MoveTypes.Move, Speed = 200f, FlightDuration = -1f };
        BulletEntity next = EntityBuilder.BuildTargetBulletEntity(other, "cannon", gun, second, second.View.MainTransform);

        // The builder hands back the very same object, so a reference kept to a removed projectile
        // now shows the new shot.
        Assert.Same(shot, next);
        Assert.Equal(("cannon", BulletEntityState.Start, 0f), (next.Name, next.State, next.Timer));
        Assert.Same(other, next.Settings);
        Assert.Same(second, next.Target);
        Assert.Equal(second.Position, next.TargetPosition);
        Assert.NotNull(next.View);
    }
}
