/*
 * Checks which clip a view's animator picks, how fast it plays, what follows when it ends, and how
 * a dead body sinks and returns. Animated builds an entity whose view carries a clip player with
 * just the clips a test names, so a missing clip is a case of its own. The speed tests ask the
 * animator for a clip directly, while the others set the entity's state or start an animator state
 * and then advance time by frames. The entity starts in the state None, so each test decides
 * itself when it becomes alive or dead.
 */
using System.Numerics;
using Engine;
using Korv;

namespace Game.Tests.Views;

public sealed class EntityViewAnimatorTests : ViewTest
{
    /// <summary>
    /// Each clip moves a node called Part by one unit along x over its length, so an entity that
    /// plays it needs a child of that name.
    /// </summary>
    private static AnimationClip Clip(string name, float length, WrapMode mode = WrapMode.Once) =>
        new AnimationClip(name) { Length = length, WrapMode = mode }.AddTrack(new TransformTrack("Part")
        {
            Position = new Vector3Track([0f, length], [Vector3.Zero, Vector3.UnitX]),
        });

    /// <summary>An entity whose view has a clip player with the named clips.</summary>
    private static Entity Animated(EntityViewAnimatorParameters? parameters, params AnimationClip[] clips) => Bare(setup: v =>
    {
        v.SceneObject.AddChild("Part");
        Engine.Animation player = v.SceneObject.AddComponent<Engine.Animation>();
        // Automatic play is off so that whatever plays was started by the animator under test.
        player.PlayAutomatically = false;
        foreach (AnimationClip c in clips) player.AddClip(c);
        // A parameters object passed in is itself changed, as it receives the player. With null
        // the defaults apply, which hold no reference speeds for walking or running.
        parameters ??= new EntityViewAnimatorParameters();
        parameters.animation = player;
        v.AnimatorParams = parameters;
    }, state: EntityStates.None);

    /// <summary>
    /// With speeds of 50 and 150 and a proportion of 0.5 the switch lies half way, at 100, and that
    /// value still walks. The clip's speed is the move speed over its own reference: 100 / 50 = 2,
    /// 20 / 50 = 0.4, and 101 / 150 for the run.
    /// </summary>
    [Theory]
    [InlineData(100f, "walk", 2f)]
    [InlineData(101f, "run", 101f / 150f)]
    [InlineData(20f, "walk", 0.4f)]
    public void TheMoveClipSwitchesAtTheThresholdAndMatchesTheSpeed(float moveSpeed, string clip, float speed)
    {
        Entity e = Animated(new EntityViewAnimatorParameters { walkSpeed = 50f, runSpeed = 150f, switchProportion = 0.5f },
            Clip("walk", 1f, WrapMode.Loop), Clip("run", 1f, WrapMode.Loop));
        AnimationState chosen = e.View.Animator!.GetMoveAnimation(moveSpeed)!;
        Assert.Equal(clip, chosen.Name);
        Assert.Equal(speed, chosen.Speed, 4);
    }

    /// <summary>
    /// There is no reference to divide by here, so the speed must fall back to 1 for slow and fast
    /// movement alike.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(300f)]
    public void WithoutReferenceSpeedsTheMoveClipPlaysAtSpeedOne(float moveSpeed)
    {
        Entity e = Animated(null, Clip("walk", 1f, WrapMode.Loop), Clip("run", 1f, WrapMode.Loop));
        Assert.Equal(1f, e.View.Animator!.GetMoveAnimation(moveSpeed)!.Speed);
    }

    /// <summary>
    /// A clip that fills the interval or more is sped up by its length over the interval, times
    /// 1.1: 2 s at one shot per second gives 2.2 and lasts about 0.91 s. A clip of 0.5 s already
    /// fits, so it keeps speed 1 and is not stretched.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 2.2f)]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(1f, 1f, 1.1f)]  // exactly the interval: sped up
    public void TheShootClipLastsALittleLessThanTheTimeBetweenShots(float length, float fireRate, float speed)
    {
        Entity e = Animated(null, Clip("shoot", length));
        Assert.Equal(speed, e.View.Animator!.GetShootAnimation(fireRate)!.Speed, 4);
    }

    [Fact]
    public void CastingWithoutACastClipPlaysTheMoveClipAsMove()
    {
        Entity e = Animated(null, Clip("walk", 1f, WrapMode.Loop));
        e.View.Animator!.PlayAnimatorState(EntityViewAnimatorStates.Cast, false);
        // The reported state follows the clip that really plays, so it is Move although Cast was
        // asked for.
        Assert.Equal(EntityViewAnimatorStates.Move, e.View.Animator.CurrentAnimatorState);
        Assert.Equal("walk", e.View.Animator.CurrentAnimation!.Name);
    }

    [Fact]
    public void WithoutIdleClipsTheStateBecomesIdleOnceTheShotEndsAndNothingPlays()
    {
        // The walk clip is present to show that it does not stand in for the missing idle clip
        // once the shot is over.
        Entity e = Animated(null, Clip("shoot", 0.1f), Clip("walk", 1f, WrapMode.Loop));
        e.State = EntityStates.Alive;
        Frames(1);
        e.View.PlayShoot(true);
        Assert.Equal(EntityViewAnimatorStates.Shoot, e.View.Animator!.CurrentAnimatorState);
        Frames(10);
        Assert.Equal(EntityViewAnimatorStates.Idle, e.View.Animator.CurrentAnimatorState);
        Assert.False(e.View.Animation!.IsPlaying);
    }

    [Fact]
    public void AnIdleClipFollowsAfterTheDelay()
    {
        Entity e = Animated(new EntityViewAnimatorParameters { delayAnimation = 0.5f }, Clip("idle", 0.2f));
        e.State = EntityStates.Alive;
        Frames(1);
        // The idle clip is chosen at once but only waits. Twenty-five frames of 0.02 s use up the
        // 0.5 s, and the 26th starts it.
        Assert.Equal("idle", e.View.Animator!.WaitingAnimationName);
        Assert.False(e.View.Animation!.IsPlaying);
        Frames(26, 0.02f); // the countdown of 0.5 s runs down, the clip starts the frame after
        Assert.True(e.View.Animation.IsPlayingClip("idle"));
    }

    [Fact]
    public void PausingDuringAClipAndResumingGoesOnFromItsTime()
    {
        Entity e = Animated(null, Clip("spawn", 1f));
        e.State = EntityStates.Dead; // paused entities are alive or dead
        Frames(1);
        e.View.Animator!.PlayAnimatorState(EntityViewAnimatorStates.Death, false);
        e.View.Animation!.AddClip(Clip("death", 1f));
        e.View.Animator.PlayAnimatorState(EntityViewAnimatorStates.Spawn, false);
        Frames(10, 0.03f);
        float before = e.View.Animation["spawn"]!.Time;
        e.CurrentActiveMode = EntityActiveModes.Pause;
        // These five paused frames amount to 0.15 s that must not count: after the resume and one
        // more frame the clip stands 0.03 s past its old time, not 0.18 s.
        Frames(5, 0.03f);
        Assert.False(e.View.Animation.IsPlaying);
        e.CurrentActiveMode = EntityActiveModes.Normal;
        Frames(1, 0.03f);
        Assert.True(e.View.Animation.IsPlayingClip("spawn"));
        Assert.Equal(before + 0.03f, e.View.Animation["spawn"]!.Time, 3);
    }

    [Fact]
    public void ADeadBodySinksAfterTheDelayByUpTo100UnitsThenComesBackWhenRaised()
    {
        // The death clip is kept very short, so that the sinking delay of 2 s governs the timing.
        Entity e = Animated(new EntityViewAnimatorParameters { SinkingTimeAfterDead = 2f }, Clip("death", 0.1f));
        e.View.Locate(new Vector3(0f, 10f, 0f));
        e.State = EntityStates.Alive;
        Frames(1, 0.1f);
        e.State = EntityStates.Dead;
        Frames(2, 0.1f);
        // Two frames and 19 steps make 2.1 s since the death, and the body still stands at 10. Six
        // more steps catch it sunk.
        for (int i = 0; i < 19; i++) World.Step(0.1f);
        Assert.Equal(10f, e.View.MainTransform.Position.Y, 3);
        for (int i = 0; i < 6; i++) World.Step(0.1f);
        float sunk = e.View.MainTransform.Position.Y;
        // Starting at 10 and sinking by at most 100 gives -90 as the lowest place; the extra half
        // unit is tolerance.
        Assert.InRange(sunk, -90.5f, -50f);
        for (int i = 0; i < 10; i++) World.Step(0.1f);
        Assert.Equal(sunk, e.View.MainTransform.Position.Y, 3); // it stays
        e.State = EntityStates.Alive;
        Frames(2, 0.1f);
        Assert.Equal(10f, e.View.MainTransform.Position.Y, 3);
    }

    // A creep brought back to life while its body lies sunk, and killed again before its view's next update, walks on
    // the ground: left under it, towers past its reach and out of sight kept it alive for good and its battle never ended.
    [Fact]
    public void ASunkBodyResurrectedAndKilledAgainBeforeTheViewsNextUpdateIsBackOnTheGround()
    {
        // Resurrect and DealDamage need a HealthComponent, which Animated does not add, so the
        // entity is built here with the same kind of clip player.
        Entity e = MakeEntity(state: EntityStates.None, setup: entity => entity.AddComponent(new HealthComponent(new HealthComponentSettings())), viewSetup: v =>
        {
            v.SceneObject.AddChild("Part");
            Engine.Animation player = v.SceneObject.AddComponent<Engine.Animation>();
            player.PlayAutomatically = false;
            player.AddClip(Clip("death", 0.1f));
            v.AnimatorParams = new EntityViewAnimatorParameters { SinkingTimeAfterDead = 2f, animation = player };
        });
        Set(e, ModifierTypes.MaxHP, 100f);
        e.View.Locate(new Vector3(0f, 10f, 0f));
        e.State = EntityStates.Alive;
        Frames(1, 0.1f);
        e.State = EntityStates.Dead;
        // Three seconds pass the delay of 2 s with time left for the sinking; the check below
        // makes sure the body is down before the resurrection is tried.
        for (int i = 0; i < 30; i++) World.Step(0.1f);
        Assert.True(e.View.MainTransform.Position.Y < -40f, $"the body has not sunk: {e.View.MainTransform.Position.Y}");

        Assert.True(e.Health!.Resurrect());
        // No frame has run since Resurrect, so the body must be raised by the resurrection itself.
        // If that waited for the view's update, the second death would come first and the body
        // would stay below.
        Assert.Equal(10f, e.View.MainTransform.Position.Y, 3);
        e.Health.DealDamage(1000f, null);
        Assert.Equal(EntityStates.Dead, e.State);
        // This frame is the view's first update since the resurrection, and it sees only a dead
        // entity. It must neither resume the old sinking nor put the body back down.
        Frames(1, 0.1f);
        Assert.Equal(10f, e.View.MainTransform.Position.Y, 3);
    }

    [Fact]
    public void StopCurrentAnimStopsAndForgetsTheState()
    {
        Entity e = Animated(null, Clip("walk", 1f, WrapMode.Loop));
        e.View.Animator!.PlayAnimatorState(EntityViewAnimatorStates.Move, false);
        Assert.True(e.View.Animator.StopCurrentAnim());
        Assert.Equal(EntityViewAnimatorStates.None, e.View.Animator.CurrentAnimatorState);
        // The result tells whether there was something to stop, so a second call in a row gives
        // false.
        Assert.False(e.View.Animator.StopCurrentAnim());
    }
}
