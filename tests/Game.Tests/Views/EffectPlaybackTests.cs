/*
 * Checks which effects a view plays, on which view, at what scale, and what becomes of them
 * afterwards. Each test registers generated templates in a fresh library, stores an EntityViewFxs
 * under the prefab name and creates an entity whose view looks its effects up there. Playing goes
 * through the view's Play methods or a change of entity state, and the results are read from
 * ActiveFxs. Finished effects are taken off by a stepped frame and pooled, so several tests step
 * frames between playing and checking.
 */
using System.Numerics;
using Engine;
using Korv;

namespace Game.Tests.Views;

public sealed class EffectPlaybackTests : ViewTest
{
    private readonly Library _library;

    public EffectPlaybackTests() => _library = NewLibrary();

    private void Register(string name, EffectRole role) => _library.AddPrefabToLibrary(TemplateGenerator.Effect(name, role));

    /// <summary>
    /// The settings are stored before the entity is created, as its view is built for the prefab
    /// name they are filed under. The view works with this same object, so a test may change it
    /// later and the next shot uses the new value.
    /// </summary>
    private Entity WithFxs(EntityViewFxs fxs, Action<EntityView>? setup = null, EntityFlags flags = EntityFlags.Tower)
    {
        SettingsStorage._entityViewResources["test_view"] = fxs;
        return Bare("test_tower", flags: flags, prefab: "test_view", setup: setup);
    }

    /// <summary>
    /// ActiveFxs can hold empty slots and effects that have ended but are not yet taken off, so
    /// both are left out of the count.
    /// </summary>
    private static int Count(EntityView view, string name) =>
        view.ActiveFxs.Count(fx => fx is not null && fx.SceneObject.Name == name && !fx.NeedToDispose);

    [Fact]
    public void ShotsInQuickSuccessionKeepOneShooterEffectAndANewNameReplacesIt()
    {
        Register("beam_a_fx", EffectRole.Shooter);
        Register("beam_b_fx", EffectRole.Shooter);
        var fxs = new EntityViewFxs { ShooterFx = "beam_a_fx" };
        Entity tower = WithFxs(fxs);
        EntityView view = tower.View;
        view.PlayShoot(false);
        ShooterFxController first = view.CurrentShooterFx!;
        view.PlayShoot(false);
        view.PlayShoot(false);
        Assert.Same(first, view.CurrentShooterFx);
        Assert.Equal(1, Count(view, "beam_a_fx"));

        // Only the name in the settings changes. The next shot sees that the running effect has
        // another name, marks it for disposal and starts the new one.
        fxs.ShooterFx = "beam_b_fx";
        view.PlayShoot(false);
        Assert.True(first.NeedToDispose);
        Assert.Equal("beam_b_fx", view.CurrentShooterFx!.SceneObject.Name);
    }

    [Fact]
    public void OnlyAnimationPlaysNoEffectsAndDeathAndSpawnDoNothingAtAll()
    {
        Register("boom_fx", EffectRole.Burst);
        Entity e = WithFxs(new EntityViewFxs { OnDeadFxs = ["boom_fx"], OnSpawnFxs = ["boom_fx"], OnShootFxs = ["boom_fx"], ShooterFx = "boom_fx" });
        // The second argument means animation only. The same name is in each of the lists, so an
        // effect from any of the three calls would raise the count above 0.
        e.View.Play(PlayTypes.PlayDead, true);
        e.View.Play(PlayTypes.PlaySpawn, true);
        e.View.Play(PlayTypes.PlayShoot, true);
        Assert.Equal(0, e.View.ActiveFxs.Count(f => f is not null));
        e.View.Play(PlayTypes.PlayDead, false);
        Assert.Equal(1, Count(e.View, "boom_fx"));
    }

    [Fact]
    public void AnUndergroundDeathPlaysTheDeadEffectsButNotTheResurrectableOne()
    {
        Register("boom_fx", EffectRole.Burst);
        Register("grave_fx", EffectRole.Dead);
        var fxs = new EntityViewFxs { OnDeadFxs = ["boom_fx"], ResurectableDeadFx = "grave_fx" };
        Entity under = WithFxs(fxs, flags: EntityFlags.Creep);
        // The stat has to be in place before the state turns to Dead, because the choice of death
        // effects is made on that change.
        Set(under, ModifierTypes.Underground, 1f);
        under.State = EntityStates.Dead;
        Frames(1);
        Assert.Equal(1, Count(under.View, "boom_fx"));
        Assert.Equal(0, Count(under.View, "grave_fx"));

        Entity above = WithFxs(fxs, flags: EntityFlags.Creep);
        above.State = EntityStates.Dead;
        Frames(1);
        Assert.Equal(1, Count(above.View, "grave_fx"));
    }

    [Fact]
    public void ScaledShotEffectsStandForTheRangeOver75EveryShotPooledOrNew()
    {
        Register("wave_fx", EffectRole.Burst);
        Entity tower = WithFxs(new EntityViewFxs { OnShootScaleFxs = ["wave_fx"] });
        // The scale is range / 75, so 150 gives 2 on each axis.
        Set(tower, ModifierTypes.Range, 150f);
        tower.View.PlayShoot(false);
        FxController first = tower.View.ActiveFxs.First(f => f is not null)!;
        Assert.Equal(new Vector3(2f), first.Transform.LocalScale);
        tower.View.PlayShoot(false);
        FxController second = tower.View.ActiveFxs.Last(f => f is not null)!;
        // The first effect is still running, so the second shot cannot reuse it and gets a new
        // instance. This covers the unpooled case.
        Assert.NotSame(first, second);
        Assert.Equal(new Vector3(2f), second.Transform.LocalScale);

        for (int shot = 0; shot < 5; shot++)
        {
            // Ending the effects and stepping one frame sends them to the pool, so the next shot
            // takes a used instance that already has a scale of 2. Multiplying that instead of
            // setting it anew would give 4.
            foreach (FxController? fx in tower.View.ActiveFxs)
            {
                if (fx is not null) fx.NeedToDispose = true;
            }
            Frames(1);
            tower.View.PlayShoot(false); // a pooled one, reused
            Assert.Equal(new Vector3(2f), tower.View.ActiveFxs.First(f => f is not null)!.Transform.LocalScale);
        }
        Set(tower, ModifierTypes.Range, 75f);
        tower.View.PlayShoot(false);
        Assert.Equal(Vector3.One, tower.View.ActiveFxs.Last(f => f is not null)!.Transform.LocalScale);
    }

    [Theory]
    [InlineData(new[] { 100f }, 4f / 3f)]
    [InlineData(new[] { 100f, 50f }, 2f / 3f)]
    [InlineData(new[] { 100f, 0f }, 0f)]
    [InlineData(new[] { 100f, 0f, 100f }, 4f / 3f)]
    [InlineData(new[] { 0f, 150f }, 2f)]
    [InlineData(new[] { 75f, 0f, 0f, 30f }, 0.4f)]
    public void TheRangeMarkerStandsForTheRangeOver75WhateverCameBefore(float[] ranges, float scale)
    {
        // The entity is not started yet, so the first range is in place when Start runs. A row
        // with a single range thus tests the scale set at the start, without any later change.
        Entity e = MakeEntity("t", EntityFlags.Tower, start: false, viewSetup: view =>
        {
            Transform range = view.SceneObject.AddChild("range").Transform;
            range.LocalScale = new Vector3(2f, 1f, 2f); // as authored
            view.RangeFX = range;
        });
        Transform marker = e.View.RangeFX!;
        Set(e, ModifierTypes.Range, ranges[0]);
        e.Start(Vector3.Zero, false);
        e.State = EntityStates.Alive;
        // The result may depend only on the last range. Rows with 0 in the middle matter most:
        // scaling by new / old would divide by 0 or stay at 0, whereas the authored scale times
        // range / 75 recovers, as with 100, 0, 100, which ends at 4/3.
        foreach (float range in ranges[1..])
        {
            Set(e, ModifierTypes.Range, range);
            Frames(1);
        }
        AssertNear(new Vector3(2f * scale, scale, 2f * scale), marker.LocalScale);
    }

    [Fact]
    public void LeavingTheCinematicRestoresTheSkeletonExactly()
    {
        Register("boss_cam_fx", EffectRole.Cinematic);
        Entity boss = WithFxs(new EntityViewFxs { OnCinematicFxs = ["boss_cam_fx"] }, v =>
        {
            SceneObject skeleton = v.SceneObject.AddChild("Skeleton");
            skeleton.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
            skeleton.Transform.LocalRotation = Rotations.Euler(0f, 30f, 0f);
            v.SkeletonTransform = skeleton.Transform;
        }, EntityFlags.Creep);
        Transform skeleton = boss.View.SkeletonTransform!;
        // Entering the state must save the skeleton's pose. The frame has to run before the pose
        // is overwritten, or the changed values would be the ones saved.
        boss.State = EntityStates.Cinematic;
        Frames(1);
        skeleton.LocalPosition = new Vector3(9f, 9f, 9f);
        skeleton.LocalRotation = Rotations.Euler(50f, 0f, 10f);
        boss.State = EntityStates.Alive;
        Frames(1);
        Assert.Equal(new Vector3(1f, 2f, 3f), skeleton.LocalPosition);
        // Compared by angle, since two quaternions with opposite signs stand for the same
        // rotation.
        Assert.True(Rotations.Angle(Rotations.Euler(0f, 30f, 0f), skeleton.LocalRotation) < 1e-3f);
    }

    [Fact]
    public void TargetHitsPlayOnTheTargetsViewAndSplashesAtThePosition()
    {
        Register("spark_fx", EffectRole.Burst);
        // Both lists use one name, so only the view that holds the effect tells a target hit from
        // a splash.
        Entity shooter = WithFxs(new EntityViewFxs { OnTargetHitFxs = ["spark_fx"], OnSplashFxs = ["spark_fx"] });
        Entity target = Bare(position: new Vector3(50f, 0f, 0f));
        shooter.View.PlayTargetHit(target);
        Assert.Equal(1, Count(target.View, "spark_fx"));
        Assert.Equal(0, Count(shooter.View, "spark_fx"));
        shooter.View.PlaySplash(new Vector3(7f, 0f, 7f));
        FxController splash = shooter.View.ActiveFxs.Last(f => f is not null)!;
        Assert.Equal(new Vector3(7f, 0f, 7f), splash.Transform.Position);
    }

    [Fact]
    public void UnknownEffectNamesPlayNothing()
    {
        // Covers an empty name, an unregistered one in a list and an unregistered shooter effect.
        // Each is passed over without an exception or an empty effect left behind.
        Entity e = WithFxs(new EntityViewFxs { OnShootFxs = ["", "missing_fx"], ShooterFx = "missing_fx" });
        e.View.PlayShoot(false);
        Assert.Null(e.View.CurrentShooterFx);
        Assert.Null(e.View.PlayFx("missing_fx"));
        Assert.Equal(0, e.View.ActiveFxs.Count(f => f is not null));
    }

    [Fact]
    public void FinishedEffectsAreReapedIntoThePoolAndDisposingTheViewReturnsTheRest()
    {
        Register("boom_fx", EffectRole.Burst);
        Register("glow_fx", EffectRole.Status);
        Entity e = WithFxs(new EntityViewFxs());
        FxController burst = e.View.PlayFx("boom_fx")!;
        FxController glow = e.View.PlayFx("glow_fx")!;
        Frames(60); // the burst's lifetime of 0.8 s runs out
        Assert.True(burst.IsDisposed);
        Assert.Equal(1, _library.PooledFxCount("boom_fx"));
        // The status effect does not end by itself in this time, so only disposing the view below
        // brings it back.
        Assert.False(glow.IsDisposed);

        // Disposing the view returns its remaining effects to the pool, cuts their link to it and
        // moves the entity on to PendingDestroy.
        e.View.Dispose();
        Assert.True(glow.IsDisposed);
        Assert.Null(glow.View);
        Assert.Equal(1, _library.PooledFxCount("glow_fx"));
        Assert.Equal(EntityStates.PendingDestroy, e.State);
    }

    [Fact]
    public void CanPlayCinematicNeedsTheClipAndTheList()
    {
        Library library = _library;
        // An empty list is enough, as it only has to be present; it is stored before the entity is
        // created under the same name. The plain entity below has no such entry and is refused.
        SettingsStorage._entityViewResources["boss_x_creep"] = new EntityViewFxs { OnCinematicFxs = [] };
        Entity boss = FromLibrary(library, "boss_x_creep", Vector3.Zero, EntityFlags.Creep);
        Assert.True(boss.View.CanPlayCinematic());
        Entity plain = Bare();
        Assert.False(plain.View.CanPlayCinematic());
    }
}
