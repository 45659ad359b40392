/*
 * Checks the link between the world and the static Input state: a world step begins a new input
 * frame before behaviours update, and creating a world puts global settings back to their
 * defaults. The tests script input and call Step, never Input.BeginFrame, so they fail if the
 * world stops doing that itself.
 */
using System.Numerics;

namespace Engine.Tests.Input;

using Input = Engine.Input;

public sealed class InputFrameHookTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public void Dispose() => _world.Dispose();

    private sealed class KeyWatcher : Behaviour
    {
        public readonly List<(int Frame, bool Down, string Typed)> Seen = new();

        protected override void Update() =>
            Seen.Add((Time.FrameCount, Input.GetKeyDown(KeyCode.Escape), Input.InputString));
    }

    [Fact]
    public void EveryWorldFrameStartsWithFreshInput()
    {
        var watcher = new SceneObject("watcher").AddComponent<KeyWatcher>();
        // One scripted frame is used up per step. Escape is never released, so the false in the
        // third row shows that the down edge ended, not the hold.
        new ScriptedInputSource().Install().Idle().Then(f => f.Press(KeyCode.Escape).Type("q")).Idle();

        for (int i = 0; i < 3; i++) _world.Step(0.02f);

        Assert.Equal([(false, ""), (true, "q"), (false, "")], watcher.Seen.Select(s => (s.Down, s.Typed)));
    }

    [Fact]
    public void AWorldResetForgetsInputScreenAndSceneSettings()
    {
        new ScriptedInputSource().Install().Then(f => f.Press(KeyCode.A).MovePointer(5, 5));
        Input.MultiTouchEnabled = false;
        // Without this step the script would stay unread, and the later checks on key A and the
        // pointer would pass even if nothing were reset.
        _world.Step(0.02f);
        Screen.SetSize(640, 480);
        RenderSettings.Fog = true;
        Engine.Physics.QueriesHitTriggers = false;

        // Creating the second world is the action under test; the first one is still undisposed at
        // this point.
        using var fresh = World.CreateForTests();

        Assert.Null(Input.Source);
        Assert.False(Input.GetKey(KeyCode.A));
        Assert.Equal(Vector2.Zero, Input.PointerPosition);
        Assert.True(Input.MultiTouchEnabled);
        Assert.Equal((Screen.DefaultWidth, Screen.DefaultHeight), (Screen.Width, Screen.Height));
        Assert.False(RenderSettings.Fog);
        Assert.True(Engine.Physics.QueriesHitTriggers);
    }
}
