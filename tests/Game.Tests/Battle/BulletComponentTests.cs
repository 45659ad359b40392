/*
 * Fires projectiles that are full entities at units placed by hand and checks whom they hit, in
 * what order, where and under which name. BulletRecord makes the entity settings, Shooter and Fire
 * build and register both sides and remember them in fields, and Fly steps the manager until the
 * bullet is finished. ShooterHits and BulletHits then read the recorders on those two entities, so
 * Shooter must run before the first and Fire before the second.
 */
using System.Numerics;
using Korv;

namespace Game.Tests.Battle;

/// <summary>Projectiles that are full entities: homing, chaining, flying through and hitting a zone.</summary>
public sealed class BulletComponentTests : CombatTest
{
    /// <summary>
    /// Both stay null until Shooter and Fire set them, and a later call replaces the value, so the
    /// hit lists speak of the latest pair.
    /// </summary>
    private Entity? _shooter;
    private Entity? _bullet;

    private List<(Entity? Target, Vector3 Position, string? Source)> ShooterHits => _shooter!.GetComponent<HitRecorder>()!.Hits;
    private List<(Entity? Target, Vector3 Position, string? Source)> BulletHits => _bullet!.GetComponent<HitRecorder>()!.Hits;

    /// <summary>
    /// Wraps one bullet component in the parts it needs to live and move. Speed 1000 with the 0.01
    /// frames used here makes 10 units a frame. The despawn time is 0 by default, so a finished
    /// bullet goes without a fading phase; the sticking test asks for 1 second to look into that
    /// phase.
    /// </summary>
    private EntitySettings BulletRecord(EntityComponentSettings bullet, float despawn = 0f) => new()
    {
        Key = "test_bullet",
        PrefabName = "test_bullet",
        Modifiers = [new ModifierSettings { ModType = ModifierTypes.MoveSpeed, Value = 1000f }],
        Components =
        [
            new StateSwitcherSettings { SpawnDuration = 0f, AliveDuration = -1f, DeadDuration = 0f, DespawnDuration = despawn },
            new MoveComponentSettings { MoveType = MoveTypes.Move },
            bullet,
            new HitRecorderSettings(),
        ],
    };

    /// <summary>
    /// The extra components are created inside setup, along with the recorder, so they belong to
    /// the shooter before it is registered.
    /// </summary>
    private Entity Shooter(Vector3 position = default, params EntityComponentSettings[] extra)
    {
        Entity shooter = MakeEntity("shooter", EntityFlags.Tower, position, setup: e =>
        {
            e.AddComponent(new HitRecorderSettings().Create());
            foreach (EntityComponentSettings c in extra)
            {
                e.AddComponent(c.Create());
            }
        });
        Manager.AddEntity(shooter);
        _shooter = shooter;
        return shooter;
    }

    /// <summary>
    /// The name given here comes back as the source of each hit the bullet reports to its shooter.
    /// </summary>
    private Entity Fire(EntitySettings record, string name, Entity shooter, Entity? target)
    {
        Entity bullet = EntityBuilder.BuildTargetBullet(record, name, shooter, target, null);
        Manager.AddEntity(bullet);
        _bullet = bullet;
        return bullet;
    }

    /// <summary>
    /// Gives the bullet 400 frames of 0.01, which is 4 seconds or about 4000 units at speed 1000.
    /// The closing assert turns a bullet that never finishes into a failure instead of a quiet end
    /// of the loop.
    /// </summary>
    private static void Fly(Entity bullet, Action? eachFrame = null, int frames = 400)
    {
        for (int i = 0; i < frames && bullet.State != EntityStates.PendingDestroy; i++)
        {
            Manager.Update(0.01f);
            eachFrame?.Invoke();
        }
        Assert.Equal(EntityStates.PendingDestroy, bullet.State);
    }

    /// <summary>
    /// Bullets move in whole frames, so positions are compared by distance, which must be strictly
    /// below the tolerance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"{actual} is not near {expected}");

    [Theory]
    [InlineData(2, new[] { "a", "b", "c" })]
    [InlineData(1, new[] { "a", "b" })]
    // Below one the chain goes on while it finds someone new, and never hits an entity twice.
    [InlineData(0, new[] { "a", "b", "c", "d" })]
    public void A_chain_bullet_jumps_to_the_nearest_new_target_within_its_range(int additionalHits, string[] expected)
    {
        Entity shooter = Shooter();
        // From a, b is 80 away and "far" about 124, so b comes next. From b, c is 80 away and
        // "far" 95, so c wins. From c, d is 80 away and "far" again about 124. From d the last
        // unit is 260 away, and the unlimited chain ends there.
        Entity a = Unit("a", position: new Vector3(100f, 0f, 0f));
        Unit("b", position: new Vector3(180f, 0f, 0f));
        // Farther from b than c is, though still in the jump radius.
        Unit("far", position: new Vector3(180f, 0f, 95f));
        Unit("c", position: new Vector3(260f, 0f, 0f));
        Unit("d", position: new Vector3(340f, 0f, 0f));
        Unit("out_of_reach", position: new Vector3(600f, 0f, 0f));
        // The count comes on top of the first hit: 2 gives three names and 1 gives two. The filter
        // takes living creeps, which leaves out the tower that fired.
        var chain = new ChainBulletComponentSettings
        {
            AdditionalHitCount = additionalHits,
            Range = 100f,
            FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, States = [EntityStates.Alive] },
        };

        Entity bullet = Fire(BulletRecord(chain), "chain", shooter, a);
        Fly(bullet);

        // The sequences are compared in order, so a jump to the right units in the wrong order
        // fails as well.
        string[] hit = [.. bullet.GetComponent<ChainBulletComponent>()!.HitedEntities.Select(e => e.Key)];
        Assert.Equal(expected, hit);
        // Both the bullet and the shooter hear every hit, under the shooter's name.
        Assert.Equal(hit, BulletHits.Select(h => h.Target!.Key));
        Assert.Equal(hit, ShooterHits.Select(h => h.Target!.Key));
        Assert.All(ShooterHits, h => Assert.Equal("chain", h.Source));
    }

    [Fact]
    public void A_chain_bullet_whose_first_target_dies_hits_its_last_point_and_jumps_on()
    {
        Entity shooter = Shooter();
        Entity a = Unit("a", position: new Vector3(100f, 0f, 0f));
        Entity b = Unit("b", position: new Vector3(150f, 0f, 0f));
        var chain = new ChainBulletComponentSettings
        {
            AdditionalHitCount = 3,
            Range = 100f,
            FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, States = [EntityStates.Alive] },
        };
        Entity bullet = Fire(BulletRecord(chain), "chain", shooter, a);
        // One frame moves the bullet about 10 of the 100 units, so the target goes while the shot
        // is still on its way.
        Manager.Update(0.01f);
        a.State = EntityStates.PendingDestroy;

        Fly(bullet);

        // The lost target still yields a hit, with no entity, at its last point. From there b is
        // 50 away and is taken. Two more jumps are allowed, but nobody new is left, so there are
        // two hits in all.
        Assert.Equal(2, ShooterHits.Count);
        Assert.Null(ShooterHits[0].Target);
        AssertNear(new Vector3(100f, 0f, 0f), ShooterHits[0].Position);
        Assert.Same(b, ShooterHits[1].Target);
        // The hit on the bare point leaves no entry in this list.
        Assert.Equal([b], bullet.GetComponent<ChainBulletComponent>()!.HitedEntities);
    }

    [Fact]
    public void A_zone_bullet_hits_the_ground_where_its_target_stood_and_a_splash_spreads_it()
    {
        // The shooter spreads its hits around the hit point; its damager listens to the splash.
        Entity shooter = Shooter(default,
            new OnTargetHitSplashSettings { ShooterName = "splash", Radius = new ModifierGetter { Value = 60f }, InTargetPosition = true, RequiredSource = "zone" },
            new OnTargetHitDamagerSettings { RequiredSource = "splash", Damage = new Damage { Value = 30f, DamageType = DamageTypes.NoDodge } });
        Entity target = Unit("target", position: new Vector3(200f, 0f, 0f));
        Entity near = Unit("near", position: new Vector3(240f, 0f, 0f));
        Entity far = Unit("far", position: new Vector3(200f, 0f, 100f));

        Entity bullet = Fire(BulletRecord(new ZoneBulletComponentSettings()), "zone", shooter, target);
        // The target steps away as soon as the shot is fired.
        target.View.Locate(new Vector3(200f, 0f, -300f));
        Fly(bullet);

        (Entity? hitTarget, Vector3 point, string? source) = ShooterHits[0];
        // The first entry is the bullet's own hit. The splash sends its hits through the same
        // shooter, so others may follow.
        Assert.Null(hitTarget);
        Assert.Equal("zone", source);
        AssertNear(new Vector3(200f, 0f, 0f), point);
        // The hit point is (200, 0, 0) and the radius 60. "near" is 40 away and falls from 100 to
        // 70, "far" is 100 away, and the target has moved 300 away, so those two keep their 100.
        Assert.Equal(70f, Hp(near));
        Assert.Equal(100f, Hp(target));
        Assert.Equal(100f, Hp(far));
        // The bullet itself heard the hit on the point too.
        Assert.Null(Assert.Single(BulletHits).Target);
    }

    [Theory]
    [InlineData(100f, true)]
    // A jump of more than 160 in one frame is a teleport: the bullet keeps to the last point.
    [InlineData(200f, false)]
    public void A_homing_bullet_follows_its_target_unless_it_jumps_away(float jump, bool hitsTarget)
    {
        Entity shooter = Shooter();
        Entity target = Unit("target", position: new Vector3(300f, 0f, 0f));
        Entity bullet = Fire(BulletRecord(new BulletComponentSettings()), "gun", shooter, target);
        // Two frames let the bullet see its target at the old place first, so that the move below
        // counts as a jump between frames. The bullet has then flown only about 20 of the 300
        // units.
        Manager.Update(0.01f);
        Manager.Update(0.01f);
        target.View.Locate(new Vector3(300f, 0f, jump));

        Fly(bullet);

        (Entity? hit, Vector3 point, string? source) = Assert.Single(ShooterHits);
        Assert.Equal("gun", source);
        if (hitsTarget)
        {
            Assert.Same(target, hit);
            AssertNear(new Vector3(300f, 0f, jump), point);
        }
        else
        {
            // Giving up the target does not cancel the shot: it flies on to the last point and
            // reports a hit there without an entity.
            Assert.Null(hit);
            AssertNear(new Vector3(300f, 0f, 0f), point);
        }
    }

    [Fact]
    public void A_stuck_bullet_rides_its_target_while_it_fades_out()
    {
        Entity shooter = Shooter();
        Entity target = Unit("target", position: new Vector3(150f, 0f, 0f));
        Entity bullet = Fire(BulletRecord(new BulletComponentSettings { Stuck = true }, despawn: 1f), "gun", shooter, target);
        // Fly is not used here, since it would run past the fading phase under test. The flight of
        // 150 takes about 15 frames, so 100 are plenty, and the despawn time of 1 second keeps the
        // bullet in Despawn for the check.
        for (int i = 0; i < 100 && bullet.State != EntityStates.Despawn; i++)
        {
            Manager.Update(0.01f);
        }
        Assert.Equal(EntityStates.Despawn, bullet.State);

        target.View.Locate(new Vector3(150f, 0f, 40f));
        // A single frame has to carry the bullet the whole 40 units along with its target.
        Manager.Update(0.01f);

        AssertNear(new Vector3(150f, 0f, 40f), bullet.Position);
    }

    [Theory]
    // Through the aimed point and on to its despawn range from the start.
    [InlineData(0f, 200f, 300f, 300f, 0f)]
    // A range short of the aim: to the aim first, then back to the shorter end.
    [InlineData(0f, 200f, 100f, 100f, 0f)]
    // Fired straight down onto its aim: no line to follow, so the flight ends at the aim.
    [InlineData(200f, 200f, 300f, 200f, 0f)]
    public void A_fly_through_bullet_flies_to_its_aim_and_on_along_the_same_line(float startX, float aimX, float range, float endX, float endZ)
    {
        // The shooter stands 120 above the ground, but the waypoints lie at height 0 and the range
        // is measured along the ground: from X 0 a range of 300 ends at X 300. In the third case
        // shooter and aim share the same X and Z, so there is no direction and the second waypoint
        // repeats the aim.
        Entity shooter = Shooter(new Vector3(startX, 120f, 0f));
        Entity aim = Unit("aim", flags: EntityFlags.Tower, position: new Vector3(aimX, 0f, 0f));
        var knb = new KnbBulletComponentSettings { DespawnRange = new ModifierGetter { Value = range }, Range = 1f };

        Entity bullet = Fire(BulletRecord(knb), "knb", shooter, aim);

        // Read before the flight: the first waypoint is the aim and the second the end of the
        // line, where the bullet must finish.
        IReadOnlyList<Vector3> waypoints = bullet.GetComponent<KnbBulletComponent>()!.Waypoints;
        Assert.Equal(new Vector3(aimX, 0f, 0f), waypoints[0]);
        Assert.Equal(new Vector3(endX, 0f, endZ), waypoints[1]);
        Fly(bullet);
        AssertNear(waypoints[1], bullet.Position);
    }

    [Fact]
    public void A_fly_through_bullet_hits_everything_it_passes_once()
    {
        Entity shooter = Shooter();
        // The flight ends at X 300. The units at 100 and 260 lie 10 off the line, within the range
        // of 30. The one at 420 is 120 past the end, and "aside" is 80 off the line.
        Entity aim = Unit("aim", position: new Vector3(200f, 0f, 0f));
        Unit("on_the_way", position: new Vector3(100f, 0f, 10f));
        Unit("past_the_aim", position: new Vector3(260f, 0f, -10f));
        Unit("beyond_the_end", position: new Vector3(420f, 0f, 0f));
        Unit("aside", position: new Vector3(150f, 0f, 80f));
        var knb = new KnbBulletComponentSettings
        {
            DespawnRange = new ModifierGetter { Value = 300f },
            Range = 30f,
            FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, States = [EntityStates.Alive] },
        };

        Fly(Fire(BulletRecord(knb), "knb", shooter, aim));

        // Hits come in the order of the flight, and the aimed unit gets an ordinary hit in
        // passing, neither first nor twice.
        Assert.Equal(["on_the_way", "aim", "past_the_aim"], ShooterHits.Select(h => h.Target!.Key));
    }
}
