/*
 * Tests the model preview in a stepped test world: moving through models and grounds, playing
 * clips, and the camera. Model builds templates with named clips, and Manager hands them to a
 * PreviewManager and steps once so that the first model is showing. The tests then use the
 * manager's next and previous calls and step 0.01 s at a time to watch the clips. The camera is
 * tested through its own Step method, with the time and input passed in. Log output is silenced
 * for the duration and restored in Dispose.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv;

namespace Game.Tests.Devtools;

/// <summary>The model preview's stepping, clip playing and camera.</summary>
public sealed class ModelPreviewTests : IDisposable
{
    private readonly World _world = World.CreateForTests();
    private readonly TextWriter? _oldOutput = EngineLog.Output;

    public ModelPreviewTests() => EngineLog.Output = null;

    public void Dispose()
    {
        World.Reset();
        EngineLog.Output = _oldOutput;
    }

    private static SceneObject Model(string name, params (string Clip, float Length)[] clips)
    {
        SceneObject template = SceneObject.CreateTemplate(name);
        var animation = template.AddComponent<Engine.Animation>();
        // Automatic playing is off so that the clip being played is the preview manager's choice
        // and not the component's own.
        animation.PlayAutomatically = false;
        foreach ((string clip, float length) in clips)
        {
            animation.AddClip(new AnimationClip(clip) { Length = length });
        }
        return template;
    }

    /// <summary>
    /// All fields are set before the step, which brings up the first model and its first clip; the
    /// tests read CurrentState right after this returns.
    /// </summary>
    private PreviewManager Manager(bool autoPlay)
    {
        var manager = new SceneObject("Preview").AddComponent<PreviewManager>();
        manager.previewPrefabs = [Model("a", ("idle", 1f), ("walk", 1f)), Model("b", ("run", 1f)), Model("c", ("die", 1f))];
        manager.previewEnvironments = [SceneObject.CreateTemplate("meadow"), SceneObject.CreateTemplate("desert")];
        manager.isAutoPlay = autoPlay;
        _world.Step(0.01f);
        return manager;
    }

    [Fact]
    public void Models_wrap_at_both_ends_and_each_step_starts_the_clips_afresh_while_grounds_leave_the_model_alone()
    {
        PreviewManager manager = Manager(autoPlay: false);
        var hero = new SceneObject("Hero").AddComponent<UILabel>();
        // Moves off clip 0 first, so that the 0 checked below shows that changing the model resets
        // the clip.
        manager.NextAnimation();
        manager.NextPrefab();
        manager.NextPrefab();
        manager.SetHeroText(hero);
        Assert.Equal(("c", 0), (hero.Text, manager.currentClip));
        // The third step forward goes from c round to a, and the step back then goes from a round
        // to c.
        manager.NextPrefab();
        manager.SetHeroText(hero);
        Assert.Equal("a", hero.Text);
        manager.PreviousPrefab();
        manager.SetHeroText(hero);
        Assert.Equal("c", hero.Text);
        // Templates carry an Animation too, so they are left out; one live component means that
        // the models shown before were removed.
        Assert.Single(SceneObject.FindObjectsOfType<Engine.Animation>(true), a => !a.SceneObject.IsTemplate);

        SceneObject model = manager.initializedPrefab!;
        manager.NextEnvironment();
        manager.NextEnvironment();
        // With two grounds the index goes 0, 1, 0 and then back round to 1, which is the desert.
        manager.PreviousEnvironment();
        Assert.Same(model, manager.initializedPrefab);
        Assert.Equal(1, manager.currentEnvirenmentIndex);
        var ground = new SceneObject("Ground").AddComponent<UILabel>();
        manager.SetEnvironmentText(ground);
        Assert.Equal("desert", ground.Text);
    }

    [Fact]
    public void A_clip_switches_at_the_next_frame_and_without_auto_play_restarts_at_each_pass()
    {
        PreviewManager manager = Manager(autoPlay: false);
        Assert.Equal("idle", manager.CurrentState?.Name);
        // The call only asks for the clip: the state still reads idle until the next step makes
        // the switch.
        manager.NextAnimation();
        Assert.Equal("idle", manager.CurrentState?.Name);
        _world.Step(0.01f);
        Assert.Equal("walk", manager.CurrentState?.Name);
        // This is 2.5 s of a 1 s clip, so it ends twice and is restarted twice. Each recorded time
        // must lie within about a frame or two of the clip's length.
        for (int i = 0; i < 250; i++) _world.Step(0.01f);
        Assert.Equal("walk", manager.CurrentState?.Name);
        Assert.Equal(2, manager.Restarts.Count);
        Assert.All(manager.Restarts, t => Assert.InRange(t, 0.99f, 1.02f));
    }

    [Fact]
    public void With_auto_play_each_clip_is_followed_by_the_next_and_the_last_by_the_first()
    {
        PreviewManager manager = Manager(autoPlay: true);
        var seen = new List<string>();
        // 3.3 s of 1 s clips gives three full clips and the start of a fourth, so idle and walk
        // each appear twice.
        for (int i = 0; i < 330; i++)
        {
            _world.Step(0.01f);
            if (manager.CurrentState?.Name is { } name && (seen.Count == 0 || seen[^1] != name)) seen.Add(name);
        }
        Assert.Equal(["idle", "walk", "idle", "walk"], seen);
    }

    [Fact]
    public void The_wheel_eases_the_distance_toward_its_bounds_and_an_orbiting_camera_circles_the_centre()
    {
        var centre = new SceneObject("Centre").Transform;
        var camera = new SceneObject("Camera").AddComponent<PreviewCamera>();
        camera.center = centre;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        // The fourth argument is the wheel: a positive value brings the camera in to 8 and a
        // negative one takes it out to 14.
        camera.Step(1f, 0f, 0f, 1f, false, false);
        Assert.Equal(8f, camera.radius, 3);
        camera.Step(1f, 0f, 0f, -1f, false, false);
        Assert.Equal(14f, camera.radius, 3);

        // Radius and position are set together again so that they agree before the orbit starts;
        // the wheel steps above left a radius of 14.
        camera.radius = 10f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.isOrbiting = true;
        camera.Step(0.5f, 0f, 0f, 0f, true, true);
        Vector3 p = camera.Transform.Position;
        Assert.Equal(10f, p.Length(), 3);
        // The angle is measured from the starting direction, -Z: 40 degrees in half a second,
        // which is 80 degrees a second, with the distance still 10.
        Assert.Equal(40f, MathF.Acos(Vector3.Dot(Vector3.Normalize(p), -Vector3.UnitZ)) * 180f / MathF.PI, 1);

        var still = new SceneObject("Still").AddComponent<PreviewCamera>();
        still.center = centre;
        // This camera sits exactly on its centre, where the direction to it has no length. The
        // position must stay zero, and a NaN would fail the comparison.
        still.Step(1f, 1f, 1f, 0f, true, true);
        Assert.Equal(Vector3.Zero, still.Transform.Position);
    }
}
