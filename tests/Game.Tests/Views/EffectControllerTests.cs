/*
 * Exercises the bullet view, the effect controllers and the pause of views, each on a small entity
 * made for the test. Most effects go through Attach, which configures the controller on an
 * inactive object, activates it and then calls Init with the entity's view. After that a test
 * changes a stat, state, target or ammunition count, steps frames and reads the resulting
 * transforms, lines, particles or flags. The effects that are pooled come from a library template
 * through PlayFx instead, so that their return and reuse can be checked.
 */
using System.Numerics;
using Engine;
using Korv;

namespace Game.Tests.Views;

public sealed class EffectControllerTests : ViewTest
{
    /// <summary>
    /// The object is inactive while the component is added and setup runs, so the fields are filled
    /// before activation and before Init reads them. A field set after this method returns comes
    /// too late for whatever Init does.
    /// </summary>
    private static T Attach<T>(Entity e, Action<T>? setup = null) where T : FxController, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.SetActive(false);
        T fx = obj.AddComponent<T>();
        setup?.Invoke(fx);
        obj.SetActive(true);
        fx.Init(e.View);
        return fx;
    }

    /// <summary>Gives the tower an active shooter aimed at the target's view.</summary>
    private static ShooterComponent AimAt(Entity tower, Entity target)
    {
        var shooter = new ShooterComponent(new ShooterSettings()) { CurrentTargetTransform = target.View.MainTransform };
        tower.AddComponent(shooter);
        tower.CurrentActiveShooter = shooter;
        return shooter;
    }

    /// <summary>A shooter effect drawn as a line along the tower's facing.</summary>
    private static ShooterFxController Beam(Entity tower, float lifetime) => Attach<ShooterFxController>(tower, s =>
    {
        s.lineRenderer = s.SceneObject.AddComponent<LineRenderer>();
        s.rotationFX = true;
        s.lifetime = lifetime;
    });

    // ----- bullet view -----

    [Theory]
    [InlineData(BulletEntityState.StartFlight, BulletEntityState.Start, true)]
    [InlineData(BulletEntityState.StartFlight, BulletEntityState.Flight, true)]
    [InlineData(BulletEntityState.StartFlight, BulletEntityState.Hit, false)]
    [InlineData(BulletEntityState.StartFlight, BulletEntityState.PendingDestroy, false)]
    [InlineData(BulletEntityState.None, BulletEntityState.None, true)]
    [InlineData(BulletEntityState.None, BulletEntityState.Start, false)]
    [InlineData(BulletEntityState.Hit, BulletEntityState.None, true)]
    public void BulletEntriesAreOnExactlyInTheirStates(BulletEntityState set, BulletEntityState state, bool on)
    {
        // The rows agree with (set & state) == state. StartFlight covers both Start and Flight;
        // the state None is contained in every set, so even an entry for Hit is on in None, while
        // an entry for None is off in Start.
        var obj = new SceneObject("bullet");
        BulletEntityView view = obj.AddComponent<BulletEntityView>();
        MeshRenderer r = obj.AddChild("ball").AddComponent<MeshRenderer>();
        ParticleSystem ps = obj.AddChild("sparks").AddComponent<ParticleSystem>();
        // With play on awake off, the system can only be playing because SetState started it.
        ps.PlayOnAwake = false;
        view.RenderersOnStates.Add(new ShowRendererOnState { Renderer = r, States = set });
        view.ParticlesOnStates.Add(new ShowParticleOnState { Particle = ps, States = set });
        view.SetState(state);
        Assert.Equal(on, r.Enabled);
        Assert.Equal(on, ps.IsPlaying);
    }

    [Fact]
    public void BulletsLandOnTheTargetOnlyWhenTheStepIsLongerAndStopShortOfAReachRadius()
    {
        var view = new SceneObject("bullet").AddComponent<BulletEntityView>();
        view.MoveToPoint(new Vector3(0f, 0f, 10f), 10f, 1f); // equal length: a plain step along the facing
        AssertNear(new Vector3(0f, 0f, 10f), view.MainTransform.Position);
        // Back to the start, so the second move covers the same distance of 10 with a step of 11 ×
        // 1. Being longer than the way left, it has to land exactly on the point, hence the exact
        // comparison instead of the near one.
        view.MainTransform.Position = Vector3.Zero;
        view.MoveToPoint(new Vector3(0f, 0f, 10f), 11f, 1f);
        Assert.Equal(new Vector3(0f, 0f, 10f), view.MainTransform.Position);

        // The offset is taken off before the distance is measured: (0, 5, 20) less (0, 5, 0) is 20
        // from the origin. The radius is exclusive, so 20 is not reached and 19.9 is.
        view.MeshOffset = new Vector3(0f, 5f, 0f);
        view.DistanceProximity = 20f;
        view.MainTransform.Position = new Vector3(0f, 5f, 20f);
        Assert.False(view.ReachedPosition(Vector3.Zero)); // exactly the radius away after the offset
        view.MainTransform.Position = new Vector3(0f, 5f, 19.9f);
        Assert.True(view.ReachedPosition(Vector3.Zero));
        Assert.Throws<NotImplementedException>(() => view.GoToPoint(Vector3.Zero, 1f, 1f));
    }

    // ----- shooter effects -----

    [Fact]
    public void SevenMarkersAreSpacedByWholeDegreesLeavingALastGapOf54()
    {
        // 360 / 7 is 51.4, cut to a whole step of 51 degrees. The ring runs towards falling yaw,
        // so marker 1 stands at 360 − 51 = 309 and marker 6 at 360 − 306 = 54.
        Entity e = Bare();
        var markers = new Transform[7];
        BurstFireFxController fx = Attach<BurstFireFxController>(e, b =>
        {
            SceneObject container = b.SceneObject.AddChild("ring");
            b._container = container.Transform;
            for (int i = 0; i < 7; i++) markers[i] = container.AddChild("m" + i).Transform;
            b._shooters = markers;
        });
        // Reads a marker's yaw from its local position, taken as a direction from the ring's
        // centre. The result lies in 0 to 360, which is why the expected values are written as 360
        // minus the angle.
        float Angle(int i) => Rotations.ToEuler(Rotations.LookRotation(markers[i].LocalPosition)).Y;
        Assert.Equal(360f - 51f, Angle(1), 2);
        Assert.Equal(360f - 306f, Angle(6), 2); // 6 × 51 = 306 degrees round: 54 back to the first
        Assert.All(markers, m => Assert.False(m.SceneObject.ActiveSelf));
        // The ring has a radius of 60, measured in the container's space.
        Assert.Equal(60f, markers[3].LocalPosition.Length(), 3);
    }

    [Fact]
    public void TheMarkersFollowTheMagazineInRingOrder()
    {
        var settings = new ShooterSettings { Ammunition = new Ammunition { ShotsCount = 5, ChargedOnStart = true } };
        Entity e = Bare();
        // The count is set to 0 after construction in spite of ChargedOnStart, so that the markers
        // begin with an empty magazine and the first change is a plain rise from 0 to 3.
        var shooter = new ShooterComponent(settings) { ShotsCount = 0 };
        e.AddComponent(shooter);
        var markers = new Transform[4];
        Attach<BurstFireFxController>(e, b =>
        {
            for (int i = 0; i < 4; i++) markers[i] = b.SceneObject.AddChild("m" + i).Transform;
            b._shooters = markers;
        });
        bool[] On() => [.. markers.Select(m => m.SceneObject.ActiveSelf)];
        // Rises and falls each go on round the ring from where the last one stopped. From 0 to 3
        // lights markers 0, 1, 2; from 3 to 1 puts out the oldest, 0 and 1; from 1 to 3 lights 3
        // and then wraps to 0. Lighting the first ShotsCount markers instead would pass the first
        // check and fail the second.
        shooter.ShotsCount = 3;
        Frames(1);
        Assert.Equal([true, true, true, false], On());
        shooter.ShotsCount = 1;
        Frames(1);
        Assert.Equal([false, false, true, false], On());
        shooter.ShotsCount = 3;
        Frames(1);
        Assert.Equal([true, false, true, true], On());
    }

    [Fact]
    public void AShooterWithoutAmmunitionShowsEveryMarkerAtOnce()
    {
        // Settings without ammunition give a count of int.MaxValue. That is far more than the
        // three markers, so the effect must cope with a count larger than its ring and light the
        // whole ring within one frame.
        Entity e = Bare();
        var shooter = new ShooterComponent(new ShooterSettings());
        e.AddComponent(shooter);
        Assert.Equal(int.MaxValue, shooter.ShotsCount);
        var markers = new Transform[3];
        Attach<BurstFireFxController>(e, b =>
        {
            for (int i = 0; i < 3; i++) markers[i] = b.SceneObject.AddChild("m" + i).Transform;
            b._shooters = markers;
        });
        Frames(1);
        Assert.All(markers, m => Assert.True(m.SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData(0, 0f, 0f, 100f)]
    [InlineData(1, -100f, 0f, 0f)]  // read as 270: the fourth direction, x − range
    [InlineData(2, 0f, 0f, -100f)]
    [InlineData(3, 100f, 0f, 0f)]
    public void ABeamAlongTheFacingEndsAtTheRange(int quarterTurns, float x, float y, float z)
    {
        Entity tower = Bare("beam_tower", flags: EntityFlags.Tower, setup: v =>
        {
            // The model is pitched by −90 degrees. The expected ends all have y = 0, so the beam
            // has to stay level and follow only the turn about the vertical axis, not the model's
            // raw forward direction.
            SceneObject model = v.SceneObject.AddChild("Model");
            model.Transform.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
            v.ModelTransform = model.Transform;
        });
        // Turns add up in quarter steps: none leaves the beam on +z, one brings it to −x, two to
        // −z and three to +x, each time 100 away, which is the range set below.
        for (int i = 0; i < quarterTurns; i++) tower.View.RotateTower(90f);
        Set(tower, ModifierTypes.Range, 100f);
        // The target only gives the shooter something to aim at. The beam's end comes from the
        // facing and the range, not from where the target stands.
        AimAt(tower, Bare());
        ShooterFxController fx = Beam(tower, 1f);
        AssertNear(new Vector3(x, y, z), fx.lineRenderer!.GetPosition(1));
        Assert.True(fx.lineRenderer.Enabled);
    }

    [Fact]
    public void ABeamAlongTheFacingChangesMuzzleOnlyWhenAShotIsFired()
    {
        Entity tower = Bare("beam_tower", flags: EntityFlags.Tower, setup: v =>
        {
            v.ModelTransform = v.SceneObject.AddChild("Model").Transform;
            // Each muzzle has its own height, so the y of the beam's end tells which muzzle the
            // effect is using.
            v.AdditionalShooters = [.. new[] { 10f, 20f, 30f }.Select(h =>
            {
                Transform muzzle = v.SceneObject.AddChild("muzzle").Transform;
                muzzle.LocalPosition = new Vector3(0f, h, 0f);
                return muzzle;
            })];
        });
        Set(tower, ModifierTypes.Range, 100f);
        AimAt(tower, Bare());
        // Ten seconds of lifetime keep the beam alive through the frames below, so a changed end
        // can only come from a changed muzzle.
        ShooterFxController fx = Beam(tower, 10f);
        Frames(5);
        Assert.Equal(10f, fx.lineRenderer!.GetPosition(1).Y, 3);
        // GetCurrentShooter only looks, while GetNextShooterTransform returns the current muzzle
        // and then moves on to the next. The first call therefore still gives muzzle 0, the beam
        // rises from 10 to 20 afterwards, and the second call gives muzzle 1.
        Assert.Same(tower.View.AdditionalShooters[0], tower.View.GetCurrentShooter());
        Assert.Same(tower.View.AdditionalShooters[0], tower.View.GetNextShooterTransform()); // a shot
        Frames(3);
        Assert.Equal(20f, fx.lineRenderer.GetPosition(1).Y, 3);
        Assert.Same(tower.View.AdditionalShooters[1], tower.View.GetNextShooterTransform());
    }

    [Fact]
    public void AShooterEffectEndsAfterItsLifetimeUnlessExtended()
    {
        Entity tower = Bare(flags: EntityFlags.Tower);
        ShooterComponent shooter = AimAt(tower, Bare(position: new Vector3(0, 0, 50)));
        ShooterFxController fx = Attach<ShooterFxController>(tower, s => s.lifetime = 0.3f);
        // Ten frames are 0.2 s. Without Extend the second block would reach 0.4 s and pass the
        // lifetime of 0.3; with it the time counts afresh, so the effect stands at 0.2 after the
        // second block and ends during the third.
        Frames(10, 0.02f);
        fx.Extend();
        Frames(10, 0.02f);
        Assert.False(fx.NeedToDispose);
        Frames(10, 0.02f);
        Assert.True(fx.NeedToDispose);

        ShooterFxController lost = Attach<ShooterFxController>(tower, s => s.lifetime = 5f);
        // A lost target ends the effect on the next frame, with nearly all of its five seconds
        // still to run.
        shooter.CurrentTargetTransform = null;
        Frames(1);
        Assert.True(lost.NeedToDispose);
    }

    [Fact]
    public void TheDragonHeadCountsTheYawErrorTheShorterWayRound()
    {
        // The three cases cover the three ways of turning: a smooth approach for a small error, a
        // fixed step for a large one and no turn when nearly aligned. Both the size of the error
        // and the direction of the turn depend on taking the shorter way round.
        Entity dragon = Bare("dragon_boss_creep");
        DragonBossCreepFxController fx = Attach<DragonBossCreepFxController>(dragon, d =>
        {
            d._rotateTransform = d.SceneObject.AddChild("head").Transform;
            d._rotateSpeed = 10f;
        });
        Transform head = fx._rotateTransform!;
        // The raw difference from 350 to 10 is −340, but the short way is +20. The step covers 0.4
        // of it, 8 degrees, which gives 358.
        head.Rotation = Rotations.Euler(0f, 350f, 0f);
        Vector3 at10 = head.Position + Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, 10f, 0f)) * 100f;
        fx.TurnTowards(at10, 0.02f);
        // 20 degrees across 0: spherical interpolation by the rotate speed (doubled on attach) × dt = 0.4.
        Assert.Equal(358f, Rotations.ToEuler(head.Rotation).Y, 1);
        // The raw difference is −190 and the short way +170, so the head turns upwards through
        // 360: 200 + 20 = 220, not 180.
        head.Rotation = Rotations.Euler(0f, 200f, 0f);
        fx.TurnTowards(at10, 0.02f);
        // 170 degrees off: a fixed step of 20 × time scale along the short way.
        Assert.Equal(220f, Rotations.ToEuler(head.Rotation).Y, 1);
        head.Rotation = Rotations.Euler(0f, 9f, 0f);
        fx.TurnTowards(at10, 0.02f);
        Assert.Equal(9f, Rotations.ToEuler(head.Rotation).Y, 3); // within 2 degrees: no change
    }

    [Fact]
    public void TheChainsFirstLineStartsWhereTheShooterStoodWhenFound()
    {
        Entity bullet = Bare("chain_bullet", position: new Vector3(0, 0, 30));
        var chain = new ChainBulletComponent(new ChainBulletComponentSettings());
        SceneObject gun = new("gun");
        gun.Transform.Position = new Vector3(5f, 0f, 0f);
        // The shooter is set before the component is added and before the first frame, since the
        // effect picks up the start position when it first finds the shooter.
        chain.ShooterTransform = gun.Transform;
        bullet.AddComponent(chain);
        var lines = new LineRenderer[3];
        Attach<ChainBulletFxController>(bullet, c =>
        {
            for (int i = 0; i < 3; i++) lines[i] = c.SceneObject.AddChild("l" + i).AddComponent<LineRenderer>();
            c._lineRenderers = lines;
        });
        Frames(1);
        // The gun moves away after the effect has found it. The line must still start at x = 5, so
        // the position is remembered and not read from the transform each frame.
        gun.Transform.Position = new Vector3(99f, 0f, 0f);
        Frames(1);
        Assert.Equal(new Vector3(5f, 0f, 0f), lines[0].GetPosition(0));
        // With nothing hit yet, the first line runs straight from the shooter's spot to the
        // bullet.
        AssertNear(new Vector3(0, 0, 30), lines[0].GetPosition(1));
        Entity hit = Bare(position: new Vector3(0, 0, 60));
        chain.HitedEntities.Add(hit);
        bullet.View.Locate(new Vector3(0, 0, 90));
        Frames(1);
        Assert.True(lines[1].Enabled);
        AssertNear(new Vector3(0, 0, 60), lines[0].GetPosition(1));
        AssertNear(new Vector3(0, 0, 60), lines[1].GetPosition(0));
        AssertNear(new Vector3(0, 0, 90), lines[1].GetPosition(1));
    }

    // ----- the effect family -----

    [Fact]
    public void TwoStonesCloserThan30ShowOnlyTheFirstUntilItLeaves()
    {
        Entity a = Bare(position: new Vector3(0f, 0f, 0f), state: EntityStates.Dead);
        Entity b = Bare(position: new Vector3(29f, 0f, 0f), state: EntityStates.Dead);
        Entity c = Bare(position: new Vector3(100f, 0f, 0f), state: EntityStates.Dead);
        // Calls InitOnPosition directly and not Attach, because a grave is bound to a place as
        // well as to a view. The order of the calls matters: a stone yields to those placed before
        // it.
        DeadFxController Stone(Entity e)
        {
            var fx = new SceneObject("grave").AddComponent<DeadFxController>();
            fx.Stone = fx.SceneObject.AddChild("stone");
            fx.InitOnPosition(e.View, e.Position);
            return fx;
        }
        // b is 29 from a, under the limit of 30, so its stone stays hidden. c is 71 from b and 100
        // from a, so it shows at once.
        DeadFxController sa = Stone(a), sb = Stone(b), sc = Stone(c);
        Assert.True(sa.StoneActive);
        Assert.False(sb.StoneActive);
        Assert.True(sc.StoneActive);
        // Leaving Dead ends the first effect, and within the same frame the second stone must
        // notice that its neighbour is gone and show itself.
        a.State = EntityStates.Despawn;
        Frames(1);
        Assert.True(sa.NeedToDispose);
        Assert.True(sb.StoneActive);
        Assert.True(sb.Stone!.ActiveSelf);
    }

    [Fact]
    public void StonesExactly30ApartBothShow()
    {
        // The limit is exclusive: a distance of exactly 30 no longer counts as too close.
        Entity a = Bare(position: Vector3.Zero, state: EntityStates.Dead);
        Entity b = Bare(position: new Vector3(0f, 0f, 30f), state: EntityStates.Dead);
        var sa = new SceneObject("g").AddComponent<DeadFxController>();
        sa.InitOnPosition(a.View, a.Position);
        var sb = new SceneObject("g").AddComponent<DeadFxController>();
        sb.InitOnPosition(b.View, b.Position);
        Assert.True(sa.StoneActive && sb.StoneActive);
    }

    [Theory]
    [InlineData(1f, 1f, 0f, 3f, 3f, 5f)]      // z keeps the start scale
    [InlineData(0f, 0f, 0f, 1f, 1f, 5f)]      // no coefficient: the start scale
    [InlineData(2f, 0.5f, 1f, 6f, 1.5f, 3f)]
    public void ScaleFromAStatUsesItsCoefficientsPerAxis(float cx, float cy, float cz, float x, float y, float z)
    {
        // Each axis becomes coefficient × stat, and a coefficient of 0 leaves that axis at its
        // start scale. With a range of 3, the coefficients (2, 0.5, 1) give (6, 1.5, 3), while (1,
        // 1, 0) gives (3, 3, 5), the 5 being the scale set in setup.
        Entity e = Bare();
        Set(e, ModifierTypes.Range, 3f);
        Transform? target = null;
        Attach<ModifierToScaleController>(e, m =>
        {
            target = m.SceneObject.AddChild("target").Transform;
            target.LocalScale = new Vector3(1f, 1f, 5f);
            m.Target = target;
            m.ModifierType = ModifierTypes.Range;
            m.CoefX = cx;
            m.CoefY = cy;
            m.CoefZ = cz;
        });
        Assert.Equal(new Vector3(x, y, z), target!.LocalScale);
    }

    [Fact]
    public void AStatChangingTwiceDuringATweenTweensOnlyToTheLast()
    {
        Entity e = Bare();
        Set(e, ModifierTypes.Range, 1f);
        Transform? target = null;
        Attach<ModifierToScaleController>(e, m =>
        {
            target = m.SceneObject.AddChild("target").Transform;
            m.Target = target;
            m.ModifierType = ModifierTypes.Range;
            m.CoefX = 1f; m.CoefY = 1f; m.CoefZ = 1f;
            m._useTweenForScale = true;
            // At 0.02 s a frame the tween takes 25 frames. Each block of 30 frames therefore
            // outlasts one tween, and the two blocks of 2 frames fall inside the tween to 2, so
            // both later values arrive while it is running.
            m._time = 0.5f;
        });
        Frames(30, 0.02f); // the first tween to 1 ends
        Set(e, ModifierTypes.Range, 2f);
        Frames(2, 0.02f);
        Set(e, ModifierTypes.Range, 3f);
        Frames(2, 0.02f);
        Set(e, ModifierTypes.Range, 4f);
        Frames(30, 0.02f); // the tween to 2 ends, then one to 4 (3 was replaced) starts
        Frames(30, 0.02f);
        // A change during a tween waits for its end, and only the newest waiting value is kept.
        // One more block after the tween to 2 is therefore enough to arrive at 4.
        AssertNear(new Vector3(4f), target!.LocalScale, 1e-2f);
    }

    [Fact]
    public void ALifetimeEffectStandsStillWhileItsEntityIsPausedAndWithoutHideTimeNeverHides()
    {
        Entity e = Bare(state: EntityStates.Alive);
        LifeTimeFxController fx = Attach<LifeTimeFxController>(e, l =>
        {
            l.lifetime = 0.5f;
            l.PauseParams = new PauseParams { CheckPause = true };
        });
        // No hide time was set, so attaching the effect leaves the view shown.
        Assert.True(e.View.IsShown);
        Frames(10, 0.02f);
        // The timer stands at 10 × 0.02 = 0.2 s here. The pause lasts a full second, twice the
        // lifetime, and must add nothing; the 20 frames after it bring the timer to 0.6, past 0.5.
        e.CurrentActiveMode = EntityActiveModes.Pause;
        Frames(50, 0.02f);
        Assert.False(fx.NeedToDispose);
        Assert.Equal(0.2f, fx.Timer, 3);
        e.CurrentActiveMode = EntityActiveModes.Normal;
        Frames(20, 0.02f);
        Assert.True(fx.NeedToDispose);
    }

    [Fact]
    public void UndergroundEffectsCarryTheAnchorsAndGiveThemBackWhenDisposed()
    {
        // The body gets a local height of 12 so that two things can be told apart: it is zeroed
        // while carried and set back when released. With a body at the origin both checks would
        // pass without any work done.
        Entity e = Bare(setup: v =>
        {
            SceneObject body = v.SceneObject.AddChild("Body");
            body.Transform.LocalPosition = new Vector3(0f, 12f, 0f);
            v.BodyTransform = body.Transform;
            v.HealthPoint = v.SceneObject.AddChild("Health").Transform;
        });
        Transform body = e.View.BodyTransform!;
        UndergroundFxController fx = Attach<UndergroundFxController>(e, u =>
        {
            // Without a delay the view is hidden during Init, so the checks need no frame in
            // between.
            u.HideDelay = 0f;
            u.BodyTransform = u.SceneObject.AddChild("carrier").Transform;
        });
        // The node is moved under the effect's carrier with no offset, so from now on it follows
        // the effect and not its view.
        Assert.Same(fx.BodyTransform, body.Parent);
        Assert.Equal(Vector3.Zero, body.LocalPosition);
        Assert.True(e.View.IsHidden);
        // Disposing undoes all three changes: the parent, the local position and the hide on the
        // view.
        fx.Dispose();
        Assert.Same(e.View.Transform, body.Parent);
        Assert.Equal(new Vector3(0f, 12f, 0f), body.LocalPosition);
        Assert.True(e.View.IsShown);
    }

    /// <summary>A reusable underground effect whose template carries the body and the Lumen point.</summary>
    private static Library UndergroundLibrary()
    {
        Library library = NewLibrary();
        SceneObject template = SceneObject.CreateTemplate("dig_fx");
        UndergroundFxController u = template.AddComponent<UndergroundFxController>();
        // The fields are set on the template, so each instance made from it starts with them. The
        // carriers are its own children and come along with it.
        u.HideDelay = 0f;
        u.BodyTransform = template.AddChild("carrier").Transform;
        u.LumenTransform = template.AddChild("lumen carrier").Transform;
        // Marks the effect as reusable, so disposing it puts it into the library's pool. The tests
        // below read that with PooledFxCount.
        u.ReuseControllerComponent = template.AddComponent<ReuseController>();
        library.AddPrefabToLibrary(template);
        return library;
    }

    /// <summary>
    /// The health point has no carrier of its own in the template, but must still be found under
    /// the view once the effect is gone.
    /// </summary>
    private static Entity Digger() => Bare(setup: v =>
    {
        SceneObject body = v.SceneObject.AddChild("Body");
        body.Transform.LocalPosition = new Vector3(0f, 12f, 0f);
        v.BodyTransform = body.Transform;
        v.LumenPoint = v.SceneObject.AddChild("Lumen").Transform;
        v.HealthPoint = v.SceneObject.AddChild("Health").Transform;
    });

    [Fact]
    public void ADisposedViewGetsBackTheNodesItsUndergroundEffectCarried()
    {
        Library library = UndergroundLibrary();
        Entity e = Digger();
        Transform body = e.View.BodyTransform!;
        var fx = (UndergroundFxController)e.View.PlayFx("dig_fx")!;
        Assert.Same(fx.BodyTransform, body.Parent);
        Assert.True(fx.CarriesNodes);
        e.View.Dispose(); // the view goes first: it detaches its effects before disposing them
        Assert.Equal(1, library.PooledFxCount("dig_fx")); // the effect outlives the view
        // An effect in the pool must hold no nodes of its last view. Otherwise the next owner
        // would get a stranger's body, and the old view would be missing its own.
        Assert.False(fx.CarriesNodes);
        Assert.All([body, e.View.LumenPoint!, e.View.HealthPoint!], n => Assert.Same(e.View.Transform, n.Parent));
        Assert.Equal(new Vector3(0f, 12f, 0f), body.LocalPosition);

        // A second view receives the very same pooled instance, so anything left over from the
        // first would show up here.
        Entity next = Digger();
        Assert.Same(fx, next.View.PlayFx("dig_fx"));
        Assert.Same(fx.BodyTransform, next.View.BodyTransform!.Parent);
        Assert.Equal(1, fx.BodyTransform!.ChildCount); // only the new owner's body
    }

    [Fact]
    public void AnUndergroundEffectWhoseViewIsDestroyedTakesNoNodeAlong()
    {
        Library library = UndergroundLibrary();
        Entity e = Digger();
        Transform body = e.View.BodyTransform!;
        var fx = (UndergroundFxController)e.View.PlayFx("dig_fx")!;
        // Here the view's object is destroyed without Dispose being called on the view. The effect
        // has to be taken out of the hierarchy in time, or it would be destroyed as a child and
        // lost to the pool.
        SceneObject.Destroy(e.View.SceneObject);
        Frames(1);
        Assert.True(body.IsDestroyed); // it went with its view
        Assert.False(fx.IsDestroyed);
        Assert.Equal(1, library.PooledFxCount("dig_fx"));
        // The carrier must be empty as well. A node still attached would have survived its view
        // and been handed to the next user.
        Assert.Equal(0, fx.BodyTransform!.ChildCount);
    }

    [Fact]
    public void AReusedDragonHeadTurnsAtTwiceItsTemplateSpeedEveryTime()
    {
        Entity dragon = Bare("dragon_boss_creep");
        DragonBossCreepFxController fx = Attach<DragonBossCreepFxController>(dragon, d =>
        {
            d._rotateSpeed = 5f;
            d._timeStop = 1f;
            d._timeToAim = 2f;
        });
        // Init doubles the speed and halves both times: (5, 1, 2) becomes (10, 0.5, 1). Reset has
        // to bring back the template values before the next Init, or the factors pile up and the
        // speed goes 10, 20, 40. Several rounds make such a drift visible.
        for (int use = 0; use < 4; use++)
        {
            Assert.Equal((10f, 0.5f, 1f), (fx._rotateSpeed, fx._timeStop, fx._timeToAim));
            fx.Dispose();
            fx.Reset();
            Assert.Equal((5f, 1f, 2f), (fx._rotateSpeed, fx._timeStop, fx._timeToAim));
            fx.Init(dragon.View);
        }
    }

    [Fact]
    public void AnUpgradePreviewStaysHiddenForATowerAtOrAboveItsLevel()
    {
        // The tower is at level 2 and may reach 3. A preview shows only if its level is above the
        // current one, not above the maximum, and its stat is one the upgrades modify; the first
        // three previews each break one of these conditions.
        Entity tower = Bare(flags: EntityFlags.Tower);
        var upgrade = new UpgradeComponent(new UpgradeComponentSettings
        {
            StartLevel = 2,
            Modifiers = [new ModifierSettings { ModType = ModifierTypes.Range, Value = 10f, Group = ModifierGroups.UpgradeSum }],
        });
        tower.AddComponent(upgrade);
        Set(tower, ModifierTypes.MaxUpgradeLevel, 3f);
        SceneObject? shown = null;
        // Each call attaches another effect and points shown at its new object, so the assertion
        // after a call looks at the latest preview and not at the earlier ones.
        UpgradeModifierToScaleController Preview(int level, ModifierTypes type) => Attach<UpgradeModifierToScaleController>(tower, u =>
        {
            shown = u.SceneObject.AddChild("preview");
            u.Target = shown.Transform;
            u.ModifierType = type;
            u._upLevel = level;
        });
        Preview(2, ModifierTypes.Range);
        Frames(1);
        Assert.False(shown!.ActiveSelf);
        Preview(4, ModifierTypes.Range);   // above the maximum
        Frames(1);
        Assert.False(shown!.ActiveSelf);
        Preview(3, ModifierTypes.Damage);  // a stat the upgrades do not touch
        Frames(1);
        Assert.False(shown!.ActiveSelf);
        // Level 3 is above the current 2 and equal to the maximum, and the upgrades change Range,
        // so all conditions hold.
        Preview(3, ModifierTypes.Range);
        Frames(1);
        Assert.True(shown!.ActiveSelf);
    }

    // ----- state toggles -----

    [Fact]
    public void StateTogglesSwitchOnlyWhenTheAnswerChanges()
    {
        Entity e = Bare(state: EntityStates.Spawn);
        ParticleSystem? ps = null;
        ParticlesOnStates toggle = Attach<ParticlesOnStates>(e, t =>
        {
            ps = t.SceneObject.AddChild("p").AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            t.particles = [ps];
            t.states = [EntityStates.Alive, EntityStates.Dead];
        });
        Frames(1);
        Assert.False(ps!.IsPlaying);
        e.State = EntityStates.Alive;
        Frames(1);
        Assert.True(ps.IsPlaying);
        // Alive and Dead are both in the list, so the answer stays the same and the system simply
        // keeps playing. Only Despawn, which is not listed, stops it.
        e.State = EntityStates.Dead;
        Frames(1);
        Assert.True(ps.IsPlaying);
        e.State = EntityStates.Despawn;
        Frames(1);
        Assert.False(ps.IsPlaying);
        Assert.False(toggle.RightState(EntityStates.Despawn));
    }

    [Fact]
    public void ShowOnStatesAddsOrRemovesOneCountedHide()
    {
        // Hides are counted, so the view is shown only when the count is 0. The count goes from 1
        // (the foreign hide) to 0 when the toggle finds Alive, and back to 1 on Dead. The toggle
        // takes part with one hide and does not force the view to a state.
        Entity e = Bare(state: EntityStates.Alive);
        Attach<ShowOnStates>(e, s => s.states = [EntityStates.Alive]);
        e.View.Hide(false); // someone else hides it
        Frames(1);
        Assert.True(e.View.IsShown); // alive is a shown state: the toggle undid one hide
        e.State = EntityStates.Dead;
        Frames(1);
        Assert.True(e.View.IsHidden);
        Assert.Equal(1, e.View.HideCounter);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    public void ParticlesRunWhileTheEntityCanActOrIsSilenced(bool stunned, bool silenced, bool running)
    {
        // A stun alone stops the particles, but a silence on top of it starts them again, since
        // being silenced is enough by itself. With neither, the entity can act and they run.
        Entity e = Bare();
        if (stunned) Set(e, ModifierTypes.Stun, 1f);
        if (silenced) Set(e, ModifierTypes.Silence, 1f);
        ParticleSystem? ps = null;
        Attach<ParticlesOnCanDo>(e, t =>
        {
            ps = t.SceneObject.AddChild("p").AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            t.particles = [ps];
        });
        Frames(1);
        Assert.Equal(running, ps!.IsPlaying);
    }

    // ----- pause of views -----

    [Fact]
    public void PauseFreezesPlayingVisualsAndResumesTheDefaultClipWhereItStood()
    {
        Entity e = Bare(state: EntityStates.Alive);
        var clip = new AnimationClip("idle") { Length = 2f, WrapMode = WrapMode.Loop };
        Engine.Animation player = e.View.SceneObject.AddComponent<Engine.Animation>();
        player.PlayAutomatically = false;
        // This is the default clip, the one a resume will restart. The second clip is added only
        // to show that others are left stopped.
        player.Clip = clip;
        player.AddClip(clip);
        player.AddClip(new AnimationClip("other") { Length = 2f, WrapMode = WrapMode.Loop });
        ParticleSystem running = e.View.SceneObject.AddChild("a").AddComponent<ParticleSystem>();
        ParticleSystem idle = e.View.SceneObject.AddChild("b").AddComponent<ParticleSystem>();
        // Stopped before the pause, so it must still be stopped afterwards. The controller has to
        // remember which systems were playing and resume just those.
        idle.Stop();
        var pause = new PauseController(player, [running, idle], []);
        player.Play("idle");
        player.Advance(0.7f);

        // Update compares the entity's pause state with the one it saw last, acts on a change and
        // returns whether the entity is paused. It therefore has to be called both after entering
        // and after leaving the pause.
        Assert.False(pause.Update(e));
        e.CurrentActiveMode = EntityActiveModes.Pause;
        Assert.True(pause.Update(e));
        Assert.True(running.IsPaused);
        Assert.False(player.IsPlaying);
        Assert.True(pause.Update(e)); // the same state again changes nothing
        e.CurrentActiveMode = EntityActiveModes.Normal;
        Assert.False(pause.Update(e));
        Assert.True(running.IsPlaying);
        Assert.False(idle.IsPlaying);
        Assert.True(player.IsPlayingClip("idle"));
        // The clip continues at 0.7 of its 2 seconds. A plain restart would put the time back to
        // 0.
        Assert.Equal(0.7f, player["idle"]!.Time, 4);

        player.Play("other"); // not the default clip: not resumed
        e.CurrentActiveMode = EntityActiveModes.Pause;
        pause.Update(e);
        e.CurrentActiveMode = EntityActiveModes.Normal;
        pause.Update(e);
        Assert.False(player.IsPlaying);
    }
}
