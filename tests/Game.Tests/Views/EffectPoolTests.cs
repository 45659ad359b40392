/*
 * Checks how effects and projectile views are created, released to a pool and handed out again,
 * and how a single effect places itself on a view. The constructor registers two templates in
 * _library, which most tests then use through CreateFx, Dispose and RemoveFx, in that order,
 * before asking for the same name again. Tests that need an owner play the effect through the
 * entity's view instead, set NeedToDispose and run a frame, which brings the effect back to the
 * pool. The stick, position and trail tests build their own SceneObject and call the component
 * directly, with no pool involved.
 */
using System.Numerics;
using Engine;
using Korv;

namespace Game.Tests.Views;

public sealed class EffectPoolTests : ViewTest
{
    private readonly Library _library;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so both templates are registered afresh
    /// and the exact pool counts below do not depend on which tests ran before.
    /// </summary>
    public EffectPoolTests()
    {
        _library = NewLibrary();
        _library.AddPrefabToLibrary(TemplateGenerator.Effect("spark_fx", EffectRole.Burst));
        _library.AddPrefabToLibrary(TemplateGenerator.Effect("glow_fx", EffectRole.Status));
    }

    [Fact]
    public void ReleasedEffectsOfOneNameComeBackLastInFirstOutAndReset()
    {
        FxController a = _library.CreateFx("spark_fx")!;
        FxController b = _library.CreateFx("spark_fx")!;
        // Key and NeedToDispose are set to values a fresh effect would not have, so the assertions
        // after reuse can tell a reset from an untouched object.
        a.Key = "k";
        a.NeedToDispose = true;
        a.Dispose();
        b.Dispose();
        // The order of release matters: a goes in first and b last, so b has to come out first.
        _library.RemoveFx(a);
        _library.RemoveFx(b);
        Assert.False(a.SceneObject.ActiveSelf);
        // A pooled effect is parked inactive under EntityRoot, which is why a root is needed for
        // pooling and why destroying the root takes the parked effects with it.
        Assert.Same(_library.EntityRoot, a.Transform.Parent);
        Assert.Equal(2, _library.PooledFxCount("spark_fx"));

        FxController first = _library.CreateFx("spark_fx")!;
        FxController second = _library.CreateFx("spark_fx")!;
        Assert.Same(b, first);
        Assert.Same(a, second);
        Assert.False(second.NeedToDispose);
        Assert.Null(second.View);
        Assert.Equal("", second.Key);
        Assert.False(second.IsDisposed);
        Assert.Equal(0, _library.PooledFxCount("spark_fx"));
        // Both pooled effects are in use again, so a third request must build a new one and not
        // share a.
        Assert.NotSame(a, _library.CreateFx("spark_fx"));
    }

    [Fact]
    public void PoolsAreKeptApartByTemplateName()
    {
        FxController spark = _library.CreateFx("spark_fx")!;
        spark.Dispose();
        _library.RemoveFx(spark);
        // One spark lies in the pool here. A single shared pool would hand it out for the glow
        // request, and the next line shows that it is still waiting under its own name.
        Assert.NotSame(spark, _library.CreateFx("glow_fx"));
        Assert.Same(spark, _library.CreateFx("spark_fx"));
    }

    [Fact]
    public void UnknownNamesGiveNothingAndLogNothing()
    {
        // The capture has to exist before the call, since it is there to prove that a missing
        // effect template is silent as well as null.
        using var log = new LogCapture();
        Assert.Null(_library.CreateFx("nothing_fx"));
        Assert.Empty(log.Records);
    }

    [Fact]
    public void EffectsReleasedWithoutAnEntityRootOrWithoutReuseAreDestroyed()
    {
        FxController spark = _library.CreateFx("spark_fx")!;
        Transform root = _library.EntityRoot!;
        // With no root there is nowhere to park the effect, so RemoveFx has to destroy it although
        // spark_fx is reusable. The frame that follows lets the destruction take place before it
        // is checked.
        _library.EntityRoot = null;
        _library.RemoveFx(spark);
        Frames(1);
        Assert.True(spark.IsDestroyed);
        Assert.Equal(0, _library.PooledFxCount("spark_fx"));

        // The root is put back so that the second half tests one cause alone: a template with a
        // bare FxController and no ReuseController is not reusable and is destroyed on release.
        _library.EntityRoot = root;
        SceneObject plain = SceneObject.CreateTemplate("plain_fx");
        plain.AddComponent<FxController>();
        _library.AddPrefabToLibrary(plain);
        FxController once = _library.CreateFx("plain_fx")!;
        Assert.False(once.IsReusable);
        _library.RemoveFx(once);
        Frames(1);
        Assert.True(once.IsDestroyed);
    }

    [Fact]
    public void TheEndOfABattleEmptiesThePoolsAndTheDeadBodySetAndDestroysTheRoot()
    {
        _library.AddPrefabToLibrary(TemplateGenerator.Effect("grave_fx", EffectRole.Dead));
        Entity dead = Bare(state: EntityStates.Dead);
        // Playing a Dead effect on a dead entity enters it in DeadFxController.ActiveSet. That set
        // is reached through the type and not through the library, so it would outlive the battle
        // if ClearBattle did not empty it.
        var grave = (DeadFxController)dead.View.PlayFx("grave_fx")!;
        Assert.Contains(grave, DeadFxController.ActiveSet);
        FxController spark = _library.CreateFx("spark_fx")!;
        spark.Dispose();
        _library.RemoveFx(spark);
        // The root is kept in a local because ClearBattle sets EntityRoot to null, and the test
        // still has to see that the old root was destroyed.
        Transform root = _library.EntityRoot!;

        _library.ClearBattle();
        Frames(1);
        Assert.Empty(DeadFxController.ActiveSet);
        Assert.Equal(0, _library.PooledFxCount("spark_fx"));
        Assert.True(root.IsDestroyed);
        Assert.True(spark.IsDestroyed);
        Assert.Null(_library.EntityRoot);
    }

    [Fact]
    public void AReusedEffectRestartsItsParticlesOnResetAndItsTrailsOnActivation()
    {
        FxController spark = _library.CreateFx("spark_fx")!;
        ParticleSystem ps = spark.GetComponentInChildren<ParticleSystem>()!;
        // A frame has to pass for the system to emit. Without particles on show, the zero count
        // after Dispose would prove nothing.
        Frames(1);
        Assert.True(ps.ParticleCount > 0);
        spark.Dispose();
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        _library.RemoveFx(spark);
        FxController again = _library.CreateFx("spark_fx")!;
        // No frame runs between CreateFx and this check, so the restart must happen inside the
        // reuse itself and not in a later update.
        Assert.True(ps.IsPlaying);
        Assert.Same(spark, again);
    }

    [Fact]
    public void AnEffectScaledByItsPlayerComesBackAtItsTemplatesScale()
    {
        // The three axes differ so that a mix-up or a uniform scale would show. PlayFx multiplies
        // the template's scale by its argument: (2, 3, 4) times 5 is (10, 15, 20).
        _library.GetTemplate("spark_fx")!.Transform.LocalScale = new Vector3(2f, 3f, 4f);
        Entity e = Bare();
        FxController fx = e.View.PlayFx("spark_fx", null, new Vector3(5f))!;
        // Each round checks the scale, releases the effect and plays it again. If reuse started
        // from the scale left by the last use, the second round would find (50, 75, 100).
        for (int use = 0; use < 3; use++)
        {
            Assert.Equal(new Vector3(10f, 15f, 20f), fx.Transform.LocalScale);
            fx.NeedToDispose = true;
            Frames(1);
            Assert.Equal(1, _library.PooledFxCount("spark_fx"));
            Assert.Same(fx, e.View.PlayFx("spark_fx", null, new Vector3(5f)));
        }
    }

    [Fact]
    public void AReusedStateToggleSwitchesItsTargetsForItsNewOwner()
    {
        // The template is put together by hand because it needs a ParticlesOnStates and a
        // ReuseController that share one particle system: the reuse restarts it, the toggle then
        // decides by the owner's state whether it may play.
        SceneObject template = SceneObject.CreateTemplate("dead_glow_fx");
        ParticlesOnStates toggle = template.AddComponent<ParticlesOnStates>();
        ParticleSystem ps = template.AddChild("glow").AddComponent<ParticleSystem>();
        ps.PlayOnAwake = true;
        toggle.particles = [ps];
        toggle.states = [EntityStates.Dead];
        ReuseController reuse = template.AddComponent<ReuseController>();
        reuse.ParticleSystems = [ps];
        toggle.ReuseControllerComponent = reuse;
        _library.AddPrefabToLibrary(template);

        Entity first = Bare("first");
        var fx = (ParticlesOnStates)first.View.PlayFx("dead_glow_fx")!;
        // The system is read from the played effect, since ps belongs to the template.
        ParticleSystem glow = fx.particles[0]!;
        Frames(1);
        Assert.False(glow.IsPlaying); // alive: off
        fx.NeedToDispose = true;
        Frames(1);

        // The second owner is alive like the first, so the wanted result is "off" both times. A
        // toggle that only acted on a change from its last result would miss that the reuse had
        // switched the glow on.
        Entity second = Bare("second");
        Assert.Same(fx, second.View.PlayFx("dead_glow_fx"));
        Assert.True(glow.IsPlaying); // restarted by the reuse
        Frames(1);
        Assert.False(glow.IsPlaying); // the toggle looked at its new owner, alive too
        second.State = EntityStates.Dead;
        Frames(1);
        Assert.True(glow.IsPlaying);
    }

    /// <summary>
    /// The node is turned by 90 degrees before Init and back to 0 after it. A child that starts
    /// level in the world holds a local yaw of -90, which reads as 270 once the node is back; a
    /// child that took the node's rotation ends at 0. Without a parent the yaw stays as Init left
    /// it: 0 for None, 90 for RotationParent.
    /// </summary>
    [Theory]
    [InlineData(FxStickTypes.None, false, false, 0f)]
    [InlineData(FxStickTypes.StickRotationIdentity, true, false, 270f)]  // starts level, then turns with the node
    [InlineData(FxStickTypes.StickRotationParent, true, true, 0f)]
    [InlineData(FxStickTypes.RotationParent, false, true, 90f)]          // takes the turn once and keeps it
    public void TheStickTypeDecidesParentAndRotation(FxStickTypes stick, bool child, bool turned, float yawAfterNodeTurnsBack)
    {
        Entity e = Bare(setup: v =>
        {
            SceneObject body = v.SceneObject.AddChild("Body");
            // The body sits on the axis of the turn, so its place stays (0, 10, 0) whatever the
            // yaw, and the position check holds for each stick type.
            body.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
            v.BodyTransform = body.Transform;
        });
        e.View.MainTransform.Rotation = Rotations.Euler(0f, 90f, 0f);
        var obj = new SceneObject("fx");
        FxController fx = obj.AddComponent<FxController>();
        fx.SpawnPoint = ViewTransforms.Body;
        fx.stick = stick;
        fx.Init(e.View);
        Assert.Equal(child, fx.Transform.Parent == e.View.BodyTransform);
        AssertNear(new Vector3(0f, 10f, 0f), fx.Transform.Position);
        Assert.Equal(turned, Rotations.Angle(Quaternion.Identity, fx.Transform.Rotation) > 1f);

        e.View.MainTransform.Rotation = Quaternion.Identity; // the node turns back
        Assert.Equal(yawAfterNodeTurnsBack, fx.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void APositionedEffectKeepsItsRotationUnlessItsStickIsIdentityOrNone()
    {
        Entity e = Bare();
        var obj = new SceneObject("fx");
        obj.Transform.Rotation = Rotations.Euler(0f, 45f, 0f);
        FxController fx = obj.AddComponent<FxController>();
        fx.stick = FxStickTypes.StickRotationParent;
        fx.InitOnPosition(e.View, new Vector3(1f, 2f, 3f));
        // InitOnPosition leaves the 45 degrees alone for this stick type, and it attaches the
        // effect to nothing even though the type would make it a child in Init.
        Assert.Equal(45f, fx.Transform.EulerAngles.Y, 3);
        Assert.Null(fx.Transform.Parent);
        // The same object still has its 45 degrees, so the identity found after the second call
        // was set by that call.
        fx.stick = FxStickTypes.None;
        fx.InitOnPosition(e.View, Vector3.Zero);
        Assert.Equal(Quaternion.Identity, fx.Transform.Rotation);
    }

    [Fact]
    public void AReusedTrailShowsNothingTheFirstFrameAndItsFullLengthAfter()
    {
        var obj = new SceneObject("bullet");
        TrailRenderer trail = obj.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        // The object is inactive while the controller is added and set up, so that activation
        // finds Target and PlayOnAwake already in place.
        obj.SetActive(false);
        TrailRandererController c = obj.AddComponent<TrailRandererController>();
        c.Target = trail;
        c.PlayOnAwake = false;
        obj.SetActive(true);
        // Activation alone brings the trail's time to 0. Play leaves it there, and only the next
        // frame restores the 0.5 that the trail had at the start, so the controller must have
        // remembered it.
        Assert.Equal(0f, trail.Time);
        c.Play();
        Assert.Equal(0f, trail.Time);
        Frames(1);
        Assert.Equal(0.5f, trail.Time);
        c.Stop();
        Assert.Equal(0f, trail.Time);
        Assert.False(c.IsPlaying);
    }

    [Fact]
    public void ProjectileViewsArePooledWhenReusableAndComeBackUndisposed()
    {
        _library.AddPrefabToLibrary(TemplateGenerator.BulletViewTemplate("fire_bullet"));
        BulletEntityView view = _library.CreateBulletEntityView("fire_bullet")!;
        view.Dispose();
        // Projectile views follow the same cycle as effects, with a pool count of their own.
        _library.RemoveBullet(view);
        Assert.Equal(1, _library.PooledBulletCount("fire_bullet"));
        BulletEntityView again = _library.CreateBulletEntityView("fire_bullet")!;
        Assert.Same(view, again);
        Assert.False(again.IsDisposed);

        using var log = new LogCapture();
        // EngineLog.Output is static, so the finally block must restore it even when an assertion
        // throws; otherwise later tests would write to the null writer.
        var old = EngineLog.Output;
        EngineLog.Output = TextWriter.Null;
        try
        {
            Assert.Null(_library.CreateBulletEntityView("no_bullet"));
            Assert.Null(_library.CreateEntityView("no_view_tower"));
        }
        finally
        {
            EngineLog.Output = old;
        }
    }
}
