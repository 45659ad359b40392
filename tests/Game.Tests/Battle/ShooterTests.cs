/*
 * Fires guns at creeps and counts the hits by the hit points that are lost. Gun builds a live
 * tower whose every hit costs one point, Creep places a target with 1000 points, and Lost turns
 * the difference into a number of hits. Run, from the shared base class, steps the gun in frames
 * of 0.05 s, so the expected counts follow from the fire rate and the time run. Extra modifiers
 * and components go in through the setup callback, before the gun starts.
 */
using System.Numerics;
using Korv;

namespace Game.Tests.Battle;

/// <summary>The shooter: its cadence, magazine, choice of targets, misses and silence, with instant hits counted by a damager.</summary>
public class ShooterTests : CombatTest
{
    /// <summary>
    /// The order matters: modifiers and components are in place before setup runs, and setup runs
    /// before Start, so whatever it adds takes part from the first frame. No state switcher is
    /// added, so the state is set to Alive by hand.
    /// </summary>
    private static Entity Gun(ShooterSettings shooter, float fireRate = 1f, float range = 200f, Action<Entity>? setup = null)
    {
        Entity owner = MakeEntity("gun", EntityFlags.Tower, start: false);
        owner.Modifiers.Add(ModifierTypes.Range, range, ModifierGroups.None);
        owner.Modifiers.Add(ModifierTypes.FireRate, fireRate, ModifierGroups.None);
        owner.AddComponent(shooter.Create());
        // A value of 1 makes hit points lost equal to hits landed, and NoDodge keeps the target's
        // dodging out of the count.
        owner.AddComponent(new OnTargetHitDamagerSettings { Damage = new Damage { Value = 1f, DamageType = DamageTypes.NoDodge } }.Create());
        setup?.Invoke(owner);
        owner.Start(Vector3.Zero, false);
        owner.State = EntityStates.Alive;
        return owner;
    }

    private static ShooterComponent Of(Entity gun) => gun.GetComponent<ShooterComponent>()!;

    /// <summary>
    /// The 1000 must match the hit points given in Creep, and holds only for creeps made there.
    /// </summary>
    private static float Lost(Entity creep) => 1000f - Hp(creep);

    private static Entity Creep(string key, float x) => Unit(key, hp: 1000f, position: new Vector3(x, 0f, 0f));

    /// <summary>
    /// At rate 1 shots fall at about 0, 1 and 2 s, so 2.3 s sees three; at rate 2 they fall at
    /// about 0, 0.5 and 1 s. Rate 0 gives the first shot and no second. The times end between two
    /// shots, so a frame of drift does not change the count.
    /// </summary>
    [Theory]
    // fire rate, seconds → shots (the first shot comes at once, each next one in the first frame after its interval)
    [InlineData(1f, 0.05f, 1)]
    [InlineData(1f, 2.3f, 3)]
    [InlineData(2f, 1.3f, 3)]
    [InlineData(0f, 5f, 1)]
    public void A_shooter_fires_at_once_and_then_once_per_interval(float fireRate, float seconds, int shots)
    {
        Entity creep = Creep("creep", 50f);
        Entity gun = Gun(new ShooterSettings { TargetsCount = 1 }, fireRate);
        Run(gun, seconds, 0.05f);
        Assert.Equal(shots, Of(gun).ShootsCount);
        Assert.Equal(shots, Lost(creep), 3);
    }

    /// <summary>
    /// The guns fire ten times a second, so the magazine is what limits them. A charged magazine of
    /// 2 with no recharge ends at 2 hits. An empty one has nothing at 0.5 s. A full recharge at 1.5
    /// s brings three rounds, but by 1.6 s only one has been fired.
    /// </summary>
    [Theory]
    // magazine, charged, recharge, full recharge, seconds → hits
    [InlineData(2, true, null, false, 5f, 2)]
    [InlineData(2, false, 1f, false, 0.5f, 0)]
    [InlineData(2, false, 1f, false, 3.05f, 2)]
    [InlineData(3, false, 1.5f, true, 1.6f, 1)]
    public void A_magazine_limits_the_shots_and_recharges_on_its_clock(int size, bool charged, float? recharge, bool full, float seconds, int hits)
    {
        Entity creep = Creep("creep", 50f);
        Entity gun = Gun(new ShooterSettings
        {
            TargetsCount = 1,
            Ammunition = new Ammunition { ShotsCount = size, ChargedOnStart = charged, FullRecharge = full, Recharge = recharge is { } r ? new ModifierGetter { Value = r } : null },
        }, fireRate: 10f);
        Run(gun, seconds, 0.05f);
        Assert.Equal(hits, Lost(creep), 3);
    }

    [Fact]
    public void A_full_recharge_refills_the_whole_magazine_and_a_multi_target_shot_stops_when_it_is_empty()
    {
        Entity[] creeps = [Creep("a", 10f), Creep("b", 20f), Creep("c", 30f)];
        Entity gun = Gun(new ShooterSettings
        {
            Ammunition = new Ammunition { ShotsCount = 2, ChargedOnStart = true, FullRecharge = true, Recharge = new ModifierGetter { Value = 10f } },
        }, fireRate: 1f);
        Run(gun, 0.05f, 0.05f);
        // Three creeps are in range and the magazine holds two rounds. A round is spent on each
        // target, so one creep goes without.
        Assert.Equal(2, creeps.Count(c => Lost(c) > 0f));
        Assert.Equal(0, Of(gun).ShotsCount);
        Run(gun, 10f, 0.05f);
        // The tick after ten seconds refills both shots, which the next frame fires.
        Assert.Equal(4f, creeps.Sum(Lost), 3);
    }

    [Fact]
    public void Miss_chance_takes_hits_away_up_to_the_cap_of_the_stat()
    {
        Entity sure = Creep("sure", 50f);
        Entity sureGun = Gun(new ShooterSettings { TargetsCount = 1 }, fireRate: 10f);
        Run(sureGun, 3f, 0.05f);
        Assert.Equal(Of(sureGun).ShootsCount, Lost(sure), 3);

        // Takes the first creep out of the choice, so that the blinded gun can only pick the
        // second.
        sure.State = EntityStates.PendingDestroy;
        Entity blind = Creep("blind", 50f);
        // The stat never reads above 90 %, so a blinded gun still hits now and then.
        Entity blindGun = Gun(new ShooterSettings { TargetsCount = 1 }, fireRate: 10f,
            setup: g => g.Modifiers.Add(ModifierTypes.MissChance, 100f, ModifierGroups.None));
        Assert.Equal(90f, blindGun.Modifiers.MissChance);
        Run(blindGun, 3f, 0.05f);
        // With a 90 % miss chance about a tenth of the shots should land. The wide range allows
        // for the luck of the draw: at least one hit, at most half.
        Assert.InRange(Lost(blind), 1f, Of(blindGun).ShootsCount / 2f);
    }

    [Fact]
    public void A_silenced_shooter_keeps_its_cadence_but_hits_nothing_and_spends_no_shot()
    {
        var log = new EventLog();
        Entity creep = Creep("creep", 50f);
        Entity gun = Gun(new ShooterSettings
        {
            TargetsCount = 1,
            UpdateCondition = UpdateCondition.OnAliveShoot,
            Ammunition = new Ammunition { ShotsCount = 3, ChargedOnStart = true },
        }, setup: g =>
        {
            g.Modifiers.Add(ModifierTypes.Silence, 1f, ModifierGroups.None);
            g.AddComponent(new ProbeSettings { Label = "p", Log = log }.Create());
        });
        Run(gun, 2.3f, 0.05f);
        // ShootsCount counts the beats of the cadence and ShotsCount the rounds left in the
        // magazine. The beats at about 0, 1 and 2 s are counted, yet the three rounds remain.
        Assert.Equal((3, 3, 0f), (Of(gun).ShootsCount, Of(gun).ShotsCount, Lost(creep)));
        Assert.Equal(3, log.Lines.Count(l => l == "p.silence"));
    }

    /// <summary>
    /// Both 0 and 100 mean that no roll is made, so a chance of 0 does not stop the gun. Each creep
    /// in range loses one point in the first frame.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(100f)]
    public void Without_a_real_chance_no_candidate_is_refused(float chance)
    {
        Entity[] creeps = [Creep("a", 10f), Creep("b", 20f)];
        Entity gun = Gun(new ShooterSettings { Chance = chance });
        Run(gun, 0.05f, 0.05f);
        Assert.All(creeps, c => Assert.Equal(1f, Lost(c), 3));
    }

    [Fact]
    public void When_every_candidate_fails_its_roll_the_next_attempt_waits_the_fail_cooldown()
    {
        Entity creep = Creep("creep", 10f);
        Entity gun = Gun(new ShooterSettings { TargetsCount = 1, Chance = 0.001f, FailChanceCooldownCoef = 3f }, fireRate: 1f);
        Run(gun, 0.05f, 0.05f);
        Assert.Equal(0, Of(gun).ShootsCount);
        // The failed attempt came at 0.05 s, and the wait is the 1 s interval times the
        // coefficient of 3, which gives 3.05 s.
        Assert.Equal(3.05f, Of(gun).NextShootTime, 3);
        // A priority target never rolls.
        creep.Modifiers.Add(ModifierTypes.AttackPriority, 100f, ModifierGroups.None);
        // Runs just past the 3.05 s mark, long enough for one shot and too short for the next. The
        // hit is certain because the priority removes the roll.
        Run(gun, 3.1f, 0.05f);
        Assert.Equal(1f, Lost(creep), 3);
    }

    [Fact]
    public void The_shooters_of_one_entity_share_one_cadence_and_the_higher_priority_leads()
    {
        Entity creep = Creep("creep", 50f);
        Entity gun = Gun(new ShooterSettings { TargetsCount = 1, Priority = 2 }, fireRate: 1f,
            setup: g => g.AddComponent(new ShooterSettings { TargetsCount = 1, Priority = 1 }.Create()));
        Run(gun, 2.3f, 0.05f);
        // Two shooters with a cadence of their own would land six hits in this time; sharing one,
        // they land three.
        Assert.Equal(3f, Lost(creep), 3);
    }

    [Fact]
    public void A_turret_that_never_aims_holds_its_target_and_the_slot_without_firing()
    {
        Entity creep = Creep("creep", 50f);
        // The turret is given a part to rotate and a threshold of -1, which it never meets, so the
        // gun stays in its aiming phase.
        Entity gun = Gun(new ShooterSettings { TargetsCount = 1, AimingType = AimingTypes.Direct }, setup: g =>
        {
            Engine.SceneObject turret = g.View.SceneObject.AddChild("turret");
            g.View.RotateY = turret.Transform;
            g.View.Parameters.waitForRotationAngle = -1f;
        });
        Run(gun, 2f, 0.05f);
        Assert.Equal((0, 0f), (Of(gun).ShootsCount, Lost(creep)));
        // The slot is taken while aiming, before a shot is fired, so a gun can hold it for as long
        // as it fails to aim.
        Assert.Same(Of(gun), gun.CurrentActiveShooter);
        Assert.True(gun.Modifiers.Aiming);
    }
}
