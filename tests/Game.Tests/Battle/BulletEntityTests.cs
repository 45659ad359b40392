/*
 * Steps BulletEntity projectiles through their states, Start, Flight, Hit and PendingDestroy, and
 * checks the clock, the reported hits and the position along the way. Fire builds a projectile and
 * hands it to the manager, Until steps the battle to a given state and returns the clock, and
 * HitsOf reads the HitRecorder that Shooter puts on the tower. The durations and speeds are chosen
 * to fit the fixed step, so the expected times can be worked out by hand.
 */
using System.Numerics;
using Engine;
using Korv;

namespace Game.Tests.Battle;

/// <summary>Remembers every hit its entity reports.</summary>
public sealed class HitRecorderSettings : EntityComponentSettings, IBuildsComponent
{
    /// <summary>
    /// A new recorder for each call, so entities built from the same settings keep separate lists.
    /// </summary>
    public IEntityComponent Create() => new HitRecorder(this);
}

public sealed class HitRecorder(HitRecorderSettings settings) : EntityComponent<HitRecorderSettings>(settings)
{
    /// <summary>
    /// Kept in the order reported. A null target means a hit on the ground at the given position.
    /// </summary>
    public readonly List<(Entity? Target, Vector3 Position, string? Source)> Hits = [];

    protected override void OnTargetHit(Entity? target, Vector3 targetPosition, string? sourceName) => Hits.Add((target, targetPosition, sourceName));
}

public class BulletEntityTests : CombatTest
{
    /// <summary>
    /// An eighth of a second has an exact binary form, so summed steps carry no rounding error and
    /// the clock can be compared without a tolerance.
    /// </summary>
    private const float Step = 0.125f;

    private static Entity Shooter(Vector3 position = default) =>
        Unit("tower", EntityFlags.Tower, position: position, setup: e => e.AddComponent(new HitRecorderSettings().Create()));

    /// <summary>
    /// Works for entities made by Shooter, which carry the recorder.
    /// </summary>
    private static List<(Entity? Target, Vector3 Position, string? Source)> HitsOf(Entity shooter) => shooter.GetComponent<HitRecorder>()!.Hits;

    /// <summary>
    /// Without a transform of its own the shot aims at the target's main transform, or at none when
    /// the target is null too.
    /// </summary>
    private static BulletEntity Fire(Entity shooter, Entity? target, BulletEntitySettings settings, Transform? targetTransform = null)
    {
        BulletEntity bullet = EntityBuilder.BuildTargetBulletEntity(settings, "gun", shooter, target, targetTransform ?? target?.View.MainTransform);
        Manager.AddBullet(bullet);
        return bullet;
    }

    /// <summary>Steps the battle until the projectile's state changes, and returns the projectile's clock then.</summary>
    private static float Until(BulletEntity bullet, BulletEntityState state, float limit = 10f)
    {
        while (bullet.State != state)
        {
            // The guard turns a projectile that never gets there into a failure with a readable
            // message. It relies on the projectile's clock, so the battle must not be paused
            // during the flight: a paused flight has a standing clock and the limit is never
            // reached.
            Assert.True(bullet.Timer < limit, $"still {bullet.State} at {bullet.Timer}");
            Manager.Update(Step);
        }
        return bullet.Timer;
    }

    [Fact]
    public void A_projectile_starts_flies_hits_and_leaves_on_its_clock()
    {
        Entity tower = Shooter();
        Entity creep = Unit("creep", position: new Vector3(200, 0, 0));
        // A state ends at the first step whose clock is past its limit: 0.25 gives 0.375. The
        // flight then takes 200 / 400 = 0.5 seconds, up to 0.875. HitDuration is measured on the
        // same clock from the firing and not from the hit, so 2 gives 2.125 and not 2.875.
        BulletEntity bullet = Fire(tower, creep, new BulletEntitySettings { StartDuration = 0.25f, FlightDuration = -1f, HitDuration = 2f, Speed = 400f, FlyType = MoveTypes.Move });

        Assert.Equal(0.375f, Until(bullet, BulletEntityState.Flight));
        Assert.Equal(0.875f, Until(bullet, BulletEntityState.Hit));
        Assert.Equal([(creep, creep.Position, "gun")], HitsOf(tower).Select(h => (h.Target, h.Position, h.Source)));
        Assert.Equal(2.125f, Until(bullet, BulletEntityState.PendingDestroy));
        // The view is held in a variable because the projectile lets go of it when it is removed.
        BulletEntityView view = bullet.View!;
        // PendingDestroy only marks the projectile. The next update empties its slot, disposes the
        // view and clears the source.
        Manager.Update(Step);
        Assert.Null(Manager.BulletAt(0));
        Assert.True(view.IsDisposed);
        Assert.Null(bullet.Source);
    }

    [Fact]
    public void A_long_flight_leaves_the_hit_state_at_the_next_update()
    {
        Entity tower = Shooter();
        Entity creep = Unit("creep", position: new Vector3(1000, 0, 0));
        // The flight takes 1000 / 400 = 2.5 seconds, so on arrival the clock is already past the
        // HitDuration of 2. The hit still happens, and the state lasts a single step.
        BulletEntity bullet = Fire(tower, creep, new BulletEntitySettings { StartDuration = 0f, FlightDuration = -1f, HitDuration = 2f, Speed = 400f, FlyType = MoveTypes.Move });
        float hit = Until(bullet, BulletEntityState.Hit);
        Assert.True(hit > 2f);
        Manager.Update(Step);
        Assert.Equal(BulletEntityState.PendingDestroy, bullet.State);
    }

    [Fact]
    public void A_flight_that_never_arrives_ends_without_a_hit()
    {
        Entity tower = Shooter();
        Entity creep = Unit("creep", position: new Vector3(1000, 0, 0));
        // At speed 10 one second covers 10 of the 1000 units. The time limit of 1 is first passed
        // at 1.125, and the projectile leaves without going through Hit.
        BulletEntity bullet = Fire(tower, creep, new BulletEntitySettings { StartDuration = 0f, FlightDuration = 1f, HitDuration = 2f, Speed = 10f, FlyType = MoveTypes.Move });
        Until(bullet, BulletEntityState.Flight);
        Assert.Equal(1.125f, Until(bullet, BulletEntityState.PendingDestroy));
        Assert.Empty(HitsOf(tower));
    }

    [Fact]
    public void A_target_that_jumps_away_is_given_up_and_the_hit_lands_on_the_ground()
    {
        Entity tower = Shooter();
        Entity creep = Unit("creep", position: new Vector3(400, 0, 0));
        BulletEntity bullet = Fire(tower, creep, new BulletEntitySettings { FlightDuration = -1f, HitDuration = -1f, Speed = 400f, FlyType = MoveTypes.Move });
        // Two steps take the projectile at most 100 of the 400 units and let it see the target in
        // its old place before the jump of 200.
        Manager.Update(Step);
        Manager.Update(Step);
        creep.View.Locate(new Vector3(400, 0, 200));
        Until(bullet, BulletEntityState.Hit);
        Assert.Equal([((Entity?)null, new Vector3(400, 0, 0), "gun")], HitsOf(tower).Select(h => (h.Target, h.Position, h.Source)));
        Assert.Null(bullet.Target);
    }

    [Fact]
    public void A_target_that_dies_first_leaves_a_hit_on_the_ground_at_its_last_point()
    {
        Entity tower = Shooter();
        Entity creep = Unit("creep", position: new Vector3(300, 0, 0));
        BulletEntity bullet = Fire(tower, creep, new BulletEntitySettings { FlightDuration = -1f, HitDuration = -1f, Speed = 400f, FlyType = MoveTypes.Move });
        Manager.Update(Step);
        // After one step the projectile is still far from its target. The hit must then name no
        // entity and land where the creep stood.
        creep.State = EntityStates.PendingDestroy;
        Until(bullet, BulletEntityState.Hit);
        Assert.Equal([((Entity?)null, new Vector3(300, 0, 0))], HitsOf(tower).Select(h => (h.Target, h.Position)));
    }

    [Fact]
    public void A_finished_shooter_hears_of_no_hit_but_its_projectile_ends_normally()
    {
        Entity tower = Shooter();
        Entity creep = Unit("creep", position: new Vector3(100, 0, 0));
        BulletEntity bullet = Fire(tower, creep, new BulletEntitySettings { FlightDuration = -1f, HitDuration = 0.5f, Speed = 400f, FlyType = MoveTypes.Move });
        // The tower ends before the first step, so the whole flight runs without a living shooter.
        // Waiting for PendingDestroy shows that the projectile still runs its course.
        tower.State = EntityStates.PendingDestroy;
        Until(bullet, BulletEntityState.PendingDestroy);
        Assert.Empty(HitsOf(tower));
    }

    [Fact]
    public void A_straight_line_projectile_hits_each_entity_on_its_way_once_and_nothing_at_its_end()
    {
        Entity tower = Shooter();
        // Added before the shot because the end point is worked out when the projectile is built:
        // 250 * 1.2 = 300 along the line through the aim.
        tower.Modifiers.Add(ModifierTypes.Range, 250f, ModifierGroups.None);
        Entity aim = Unit("a", position: new Vector3(100, 0, 0));
        // b is 20 and c 30 off the line, within the range of 40, while "wide" is 100 off. "friend"
        // stands right on the line but is a tower, which the filter leaves out.
        Entity b = Unit("b", position: new Vector3(150, 0, 20));
        Entity c = Unit("c", position: new Vector3(200, 0, -30));
        Unit("wide", position: new Vector3(150, 0, 100));
        Unit("friend", EntityFlags.Tower, position: new Vector3(120, 0, 0));
        var settings = new BulletEntitySettings
        {
            FlightDuration = -1f, HitDuration = -1f, Speed = 200f, FlyType = MoveTypes.Move, BulletType = BulletTypes.Direction, Range = 40f,
            DespawnRange = new ModifierGetter { ModType = ModifierTypes.Range, Value = 1.2f },
            FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep },
        };
        BulletEntity bullet = Fire(tower, aim, settings);
        Assert.Equal(new Vector3(300, 0, 0), bullet.TargetPosition);
        // The aimed creep only gives the direction. It is not followed, and it is hit like the
        // others, in passing.
        Assert.Null(bullet.Target);

        Until(bullet, BulletEntityState.Hit);
        Assert.Equal([aim, b, c], HitsOf(tower).Select(h => h.Target));
    }

    [Fact]
    public void A_paused_battle_stops_flying_projectiles_but_not_starting_ones()
    {
        Entity tower = Shooter();
        Entity creep = Unit("creep", position: new Vector3(1000, 0, 0));
        var settings = new BulletEntitySettings { StartDuration = 0.5f, FlightDuration = -1f, HitDuration = -1f, Speed = 100f, FlyType = MoveTypes.Move };
        BulletEntity starting = Fire(tower, creep, settings);
        // The projectile is still in Start, so its clock moves on by one step in spite of the
        // pause.
        Manager.ActiveMode = EntityActiveModes.Pause;
        Manager.Update(Step);
        Assert.Equal(Step, starting.Timer);

        Manager.ActiveMode = EntityActiveModes.Normal;
        Until(starting, BulletEntityState.Flight);
        // Clock and position are noted in flight, and both must stand still over the paused
        // update.
        float timer = starting.Timer;
        Vector3 position = starting.View!.MainTransform.Position;
        Manager.ActiveMode = EntityActiveModes.Pause;
        Manager.Update(Step);
        Assert.Equal((timer, position), (starting.Timer, starting.View.MainTransform.Position));

        // A projectile whose own modes list the battle's mode keeps flying.
        settings.ActiveModes = EntityActiveModes.Pause;
        // The battle is still paused. The change was made on the settings object the projectile
        // was fired with, and it takes effect in the middle of the flight.
        Manager.Update(Step);
        Assert.Equal(timer + Step, starting.Timer);
    }

    [Fact]
    public void A_sticking_projectile_rides_on_its_target_until_the_target_goes()
    {
        Entity tower = Shooter();
        Entity creep = Unit("creep", position: new Vector3(100, 0, 0));
        // The HitDuration of 5 keeps the projectile in Hit long enough to watch it ride.
        BulletEntity bullet = Fire(tower, creep, new BulletEntitySettings { FlightDuration = -1f, HitDuration = 5f, Speed = 400f, FlyType = MoveTypes.Move, Stuck = true });
        Until(bullet, BulletEntityState.Hit);
        creep.View.Locate(new Vector3(150, 0, 10));
        Manager.Update(Step);
        Assert.Equal(new Vector3(150, 0, 10), bullet.View!.MainTransform.Position);

        creep.State = EntityStates.PendingDestroy;
        // This step lets the projectile notice that its target has gone. Only then is the creep
        // moved again, and the projectile stays at the last shared place.
        Manager.Update(Step);
        creep.View.Locate(new Vector3(500, 0, 0));
        Manager.Update(Step);
        Assert.Equal(new Vector3(150, 0, 10), bullet.View.MainTransform.Position);
        Assert.Null(bullet.Target);
    }

    [Fact]
    public void A_ballistic_projectile_rises_on_its_curve_and_lands_on_the_target()
    {
        Entity tower = Shooter();
        Entity creep = Unit("creep", position: new Vector3(400, 0, 0));
        BulletEntity bullet = Fire(tower, creep, new BulletEntitySettings { FlightDuration = -1f, HitDuration = -1f, Speed = 200f, FlyType = MoveTypes.Ballistic });
        float highest = 0f;
        // The loop is written out instead of calling Until, because the height has to be read
        // after each step. The flight takes 400 / 200 = 2 seconds, so the limit of 5 stops only a
        // projectile that does not land.
        while (bullet.State != BulletEntityState.Hit)
        {
            Manager.Update(Step);
            highest = MathF.Max(highest, bullet.View!.MainTransform.Position.Y);
            Assert.True(bullet.Timer < 5f);
        }
        // The curve's control point is 200 above the midpoint: the projectile peaks at half of that.
        Assert.Equal(100f, highest, 0);
        Assert.Single(HitsOf(tower));
    }

    [Fact]
    public void A_zone_projectile_flies_to_where_the_target_stood_and_hits_the_ground()
    {
        Entity tower = Shooter();
        Entity creep = Unit("creep", position: new Vector3(200, 0, 0));
        BulletEntity bullet = Fire(tower, creep, new BulletEntitySettings { FlightDuration = -1f, HitDuration = -1f, Speed = 400f, FlyType = MoveTypes.Move, BulletType = BulletTypes.Zone });
        // The shift of 20 is small beside the jump of 200 in the test of a target given up. The
        // hit at 200 therefore comes from the Zone type, which fixes its point when fired.
        creep.View.Locate(new Vector3(220, 0, 0));
        Until(bullet, BulletEntityState.Hit);
        Assert.Equal([((Entity?)null, new Vector3(200, 0, 0))], HitsOf(tower).Select(h => (h.Target, h.Position)));
    }
}
