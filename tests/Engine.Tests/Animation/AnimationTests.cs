/*
 * Checks two ways of driving clips: the Animation component, which plays named clips directly, and
 * the Animator, which moves between states by parameters and conditions. Both test classes hold a
 * test world that lives for one test and is disposed after it. Small factory methods build the
 * object under test. Time then moves through World.Step, which runs a whole frame, or through
 * Advance on the component alone, and the tests read back the pose, the clip time or the state
 * name. As the sample clips move at a constant rate, an expected position is the clip time over
 * the length, times ten.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

public sealed class AnimationTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The track moves the child named Body from X 0 to X 10 over the whole length, so X shows how
    /// far the clip has got: 0.25 s into a 1 s clip gives 2.5.
    /// </summary>
    private static AnimationClip Slide(string name, float length, WrapMode mode = WrapMode.Once) =>
        new AnimationClip(name) { WrapMode = mode }.AddTrack(new TransformTrack("Body")
        {
            Position = new Vector3Track([0f, length], [Vector3.Zero, new Vector3(10, 0, 0)]),
        });

    /// <summary>
    /// Automatic play is switched off so that a clip runs only when a test calls Play. The child
    /// has to be called Body, since that is the path the Slide tracks look up.
    /// </summary>
    private (Engine.Animation player, Transform body) Player(params AnimationClip[] clips)
    {
        var root = new SceneObject("view");
        var body = root.AddChild("Body").Transform;
        var player = root.AddComponent<Engine.Animation>();
        player.PlayAutomatically = false;
        foreach (var c in clips) player.AddClip(c);
        return (player, body);
    }

    [Fact]
    public void PlayByNameStopsTheOthersAndOnceClipsEndOnTheirLastPose()
    {
        var (player, body) = Player(Slide("walk", 1f, WrapMode.Loop), Slide("death", 0.5f));
        Assert.True(player.Play("walk"));
        // An unknown name is reported by the return value and leaves the running clip alone: walk
        // still reaches 2.5 in the next step.
        Assert.False(player.Play("fly"));
        _world.Step(0.25f);
        Assert.Equal(2.5f, body.LocalPosition.X, 4);

        player.Play("death");
        Assert.False(player.IsPlayingClip("walk"));
        // A clip stopped by another one's start is rewound, not frozen where it was.
        Assert.Equal(0f, player["walk"]!.Time);
        _world.Step(0.4f);
        Assert.True(player.IsPlaying);
        // 0.4 + 0.2 = 0.6 s passes the 0.5 s length. The Once clip stops and its time returns to
        // 0, yet the body keeps the last pose at X 10.
        _world.Step(0.2f);
        Assert.False(player.IsPlaying);
        Assert.Equal(10f, body.LocalPosition.X, 4);
        Assert.Equal(0f, player["death"]!.Time);
    }

    /// <summary>
    /// Each case runs 0.25 s past the end of a 1 s clip. Loop wraps to 0.25 (X 2.5), PingPong runs
    /// back to 0.75 (X 7.5), and ClampForever and Once both hold X 10, but only ClampForever still
    /// counts as playing.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 1.25f, 2.5f, true)]
    [InlineData(WrapMode.PingPong, 1.25f, 7.5f, true)]
    [InlineData(WrapMode.ClampForever, 1.25f, 10f, true)]
    [InlineData(WrapMode.Once, 1.25f, 10f, false)]
    public void WrapModesDecideThePoseAfterTheEnd(WrapMode mode, float elapsed, float x, bool playing)
    {
        var (player, body) = Player(Slide("idle", 1f, mode));
        player.Play("idle");
        player.Advance(elapsed);
        Assert.Equal(x, body.LocalPosition.X, 3);
        Assert.Equal(playing, player.IsPlaying);
    }

    [Fact]
    public void SpeedAndTimeArePerClipAndPlayingAgainDoesNotRewind()
    {
        var (player, body) = Player(Slide("run", 2f, WrapMode.Loop));
        var run = player["run"]!;
        // Speed scales how fast the clip's time runs and leaves Length at 2: at speed 2, advancing
        // 0.5 s puts Time at 1.
        run.Speed = 2f;
        Assert.Equal(2f, run.Length);
        player.Play("run");
        player.Advance(0.5f);
        Assert.Equal(1f, run.Time, 5);
        player.Play("run");
        Assert.Equal(1f, run.Time, 5);
        run.Time = 1.5f;
        // Advancing by zero applies the newly set time to the pose without moving it on: 1.5 of 2
        // s is 0.75 of the way, so X is 7.5.
        player.Advance(0f);
        Assert.Equal(7.5f, body.LocalPosition.X, 4);
        Assert.Equal(0.75f, run.NormalizedTime, 5);
    }

    [Fact]
    public void AStoppedPlayerRestartsFromTheBeginningAndCopiesHaveTheirOwnStates()
    {
        var template = SceneObject.CreateTemplate("creep");
        template.AddChild("Body");
        var player = template.AddComponent<Engine.Animation>();
        player.PlayAutomatically = false;
        player.AddClip(Slide("walk", 1f, WrapMode.Loop));
        // Both copies come from one template and share its clip setup, but each keeps its own play
        // state: playing a leaves b stopped at time 0.
        var a = SceneObject.Instantiate(template).GetComponent<Engine.Animation>()!;
        var b = SceneObject.Instantiate(template).GetComponent<Engine.Animation>()!;
        a.Play("walk");
        a.Advance(0.3f);
        Assert.False(b.IsPlaying);
        Assert.Equal(0f, b["walk"]!.Time);
        // Stop is what rewinds here. Play on a clip that is still running would carry on from 0.3.
        a.Stop();
        a.Play("walk");
        Assert.Equal(0f, a["walk"]!.Time);
    }

    [Fact]
    public void PlayAutomaticallyStartsTheDefaultClipWhenEnabled()
    {
        var root = new SceneObject("view");
        // The object is inactive while the component is added and given its clip, so enabling
        // comes last and finds a default clip to start.
        root.SetActive(false);
        root.AddChild("Body");
        var player = root.AddComponent<Engine.Animation>();
        player.Clip = Slide("idle", 1f, WrapMode.Loop);
        root.SetActive(true);
        Assert.True(player.IsPlayingClip("idle"));
    }

    [Fact]
    public void RotationTracksTurnTheirTransformBySphericalInterpolation()
    {
        // The empty path makes the track act on the sampled transform itself, not on a child. No
        // length is given, so the clip's length of 1 comes from the track's last key.
        var clip = new AnimationClip("turn").AddTrack(new TransformTrack("")
        {
            Rotation = RotationTrack.FromEuler([0f, 1f], [Vector3.Zero, new Vector3(0, 90, 0)]),
        });
        var root = new SceneObject("turret");
        clip.SampleAnimation(root.Transform, 0.5f);
        Assert.Equal(45f, root.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(1f, clip.Length);
    }
}

/// <summary>
/// Covers the state machine: transitions that need all their conditions, triggers used up by the
/// transition they cause, exit times, and errors for wrong names or types.
/// </summary>
public sealed class AnimatorTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The first state added, idle, is the one the animator starts in. The transition with a null
    /// source can be taken from any state, which lets Shoot interrupt walk. Shoot does not loop and
    /// leaves by exit time alone, at the end of its 1 s clip.
    /// </summary>
    private static AnimatorController Controller() => new AnimatorController()
        .AddState(new AnimatorStateDefinition("idle"))
        .AddState(new AnimatorStateDefinition("walk"))
        .AddState(new AnimatorStateDefinition("shoot", new AnimationClip("shoot") { Length = 1f }) { Loop = false })
        .AddParameter("Shoot", AnimatorParameterType.Trigger)
        .AddParameter("Moving", AnimatorParameterType.Bool)
        .AddParameter("Speed", AnimatorParameterType.Float)
        .AddTransition(new AnimatorTransition("idle", "walk", new AnimatorCondition("Moving", AnimatorConditionMode.If),
            new AnimatorCondition("Speed", AnimatorConditionMode.Greater, 0.5f)))
        .AddTransition(new AnimatorTransition("walk", "idle", new AnimatorCondition("Moving", AnimatorConditionMode.IfNot)))
        .AddTransition(new AnimatorTransition(null, "shoot", new AnimatorCondition("Shoot", AnimatorConditionMode.If)))
        .AddTransition(new AnimatorTransition("shoot", "idle") { HasExitTime = true, ExitTime = 1f });

    [Fact]
    public void TransitionsFollowBoolsFloatsAndConsumedTriggers()
    {
        var animator = new SceneObject("creep").AddComponent<Animator>();
        animator.Controller = Controller();
        Assert.Equal("idle", animator.CurrentStateName);

        animator.SetBool("Moving", true);
        animator.Advance(0.1f);
        Assert.Equal("idle", animator.CurrentStateName); // speed still 0
        animator.SetFloat("Speed", 1f);
        animator.Advance(0.1f);
        Assert.Equal("walk", animator.CurrentStateName);

        animator.SetTrigger("Shoot");
        animator.Advance(0.5f);
        Assert.Equal("shoot", animator.CurrentStateName);
        Assert.False(animator.GetTrigger("Shoot"));
        animator.Advance(0.4f);
        Assert.Equal("shoot", animator.CurrentStateName);
        // The time in shoot comes to 0.5 + 0.4 + 0.2 = 1.1, past the exit time of 1. Moving and
        // Speed still meet the conditions from idle to walk, so the state is checked right after
        // the return to idle.
        animator.Advance(0.2f);
        animator.Advance(0f);
        Assert.Equal("idle", animator.CurrentStateName);
    }

    [Fact]
    public void UnknownOrMistypedParametersAreErrors()
    {
        var animator = new SceneObject("creep").AddComponent<Animator>();
        animator.Controller = Controller();
        Assert.Throws<ArgumentException>(() => animator.SetBool("Nope", true));
        // Moving exists, but as a Bool, so setting it as a float is an error too. Unlike
        // Animation.Play, which returns false for an unknown clip, the Animator throws for an
        // unknown state.
        Assert.Throws<ArgumentException>(() => animator.SetFloat("Moving", 1f));
        Assert.Throws<ArgumentException>(() => animator.Play("swim"));
    }
}
