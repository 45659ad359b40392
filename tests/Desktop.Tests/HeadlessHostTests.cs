using Desktop;
using Desktop.Backend;
using Engine;

namespace Desktop.Tests;

[Collection(InProcess.Name)]
public class HeadlessHostTests
{
    private sealed class Counter : Behaviour
    {
        public int Updates;
        public float Seconds;
        protected override void Update()
        {
            Updates++;
            Seconds += Time.DeltaTime;
        }
    }

    [Fact]
    public void RunsTheAskedFramesWithAFixedStep()
    {
        World.Reset();
        Counter? counter = null;
        var options = DesktopOptions.Parse(["--headless", "--frames", "30", "--fps", "30"]);
        int code = HeadlessHost.Run(options, _ => counter = new SceneObject("counter").AddComponent<Counter>());

        Assert.Equal(0, code);
        Assert.Equal(30, counter!.Updates);
        Assert.Equal(1f, counter.Seconds, 4);
        Assert.Equal(30, Time.FrameCount);
        World.Reset();
    }

    [Fact]
    public void FramesThatWaitOnTheServerOrTheClockKeepTheFixedStepAndLastItOnTheWallClock()
    {
        World.Reset();
        Counter? counter = null;
        var options = DesktopOptions.Parse(["--headless", "--frames", "15", "--fps", "30"]);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        int code = HeadlessHost.Run(options, _ => counter = new SceneObject("counter").AddComponent<Counter>(), waits: () => true);
        wall.Stop();

        Assert.Equal(0, code);
        Assert.Equal(15, counter!.Updates);
        Assert.Equal(0.5f, counter.Seconds, 4);
        // Each frame slept out its step: the run lasted its half second of game time on the wall clock too.
        Assert.True(wall.Elapsed.TotalSeconds >= 0.5 - 0.01, $"{wall.Elapsed.TotalMilliseconds:0} ms");
        World.Reset();
    }

    [Fact]
    public void StartUpsUnpacedFramesThatDoNotCountStepTheWallClocksTime()
    {
        World.Reset();
        StartingUp? start = null;
        var options = DesktopOptions.Parse(["--headless", "--frames", "10"]);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // The frames count once start-up has given the game's frame rate back, as a game run's do.
        int code = HeadlessHost.Run(options, _ => start = new SceneObject("start").AddComponent<StartingUp>(), counting: () => Time.TargetFrameRate != 0);
        wall.Stop();

        Assert.Equal(0, code);
        Assert.Equal(StartingUp.UnpacedFrames, start!.Unpaced);
        // Their steps added up to the time they took, each of them at least the millisecond it slept: not a fixed step
        // each (a third of a second in all), which would run the game's clock far ahead of the wall clock.
        Assert.InRange(start.UnpacedSeconds, (StartingUp.UnpacedFrames - 1) * 0.001, wall.Elapsed.TotalSeconds);
        World.Reset();
    }

    // Runs its first frames unpaced as the game's start-up does (target frame rate 0), then gives the rate back.
    private sealed class StartingUp : Behaviour
    {
        public const int UnpacedFrames = 20;
        public int Unpaced;
        public float UnpacedSeconds;

        protected override void Update()
        {
            // This frame was stepped at the rate the last one left.
            if (Time.TargetFrameRate == 0)
            {
                Unpaced++;
                UnpacedSeconds += Time.UnscaledDeltaTime;
            }
            Time.TargetFrameRate = Time.FrameCount <= UnpacedFrames ? 0 : 60;
        }
    }

    // A headless run given a script and no frame count ends on the first frame that counts (as --frames counts them: a
    // game's from the end of start-up) at whose end the script has played its last step, its waits met; or at the
    // script's quit. Each case's last frame, counted from 1, is worked out from the steps: one a frame, a wait holding
    // until its condition holds and the step after it playing in that frame.
    public static TheoryData<string, int> Scripts => new()
    {
        { "five steps", 5 },
        { "a wait met in frame 8, then a step", 8 },
        { "a wait met in frame 8, then three steps", 10 },
        { "one step, the frames counting from frame 6", 6 },
        { "a quit in frame 3 of 10", 3 },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_headless_run_of_a_script_and_no_frame_count_ends_with_the_scripts_last_step(string script, int lastFrame)
    {
        World.Reset();
        var options = DesktopOptions.Parse(["--headless", "--input-script", "steps.txt"]);
        var source = new ScriptedInputSource();
        Func<bool>? counting = null;
        static void Nothing(InputFrame _) { }
        switch (script)
        {
            case "five steps": source.Then(Nothing).Idle(3).Then(Nothing); break;
            case "a wait met in frame 8, then a step": source.WaitUntil(() => Time.FrameCount >= 8).Then(Nothing); break;
            case "a wait met in frame 8, then three steps": source.WaitUntil(() => Time.FrameCount >= 8).Then(Nothing).Idle(1).Then(Nothing); break;
            case "one step, the frames counting from frame 6":
                source.Then(Nothing);
                // Asked before each frame steps: five frames stepped, the sixth counts.
                counting = () => Time.FrameCount >= 5;
                break;
            default: source.Idle(2).Then(_ => Application.RequestQuit()).Idle(7); break;
        }

        int code = HeadlessHost.Run(options, _ => { }, source, counting, played: () => source.PendingFrames == 0);

        Assert.Equal(0, code);
        Assert.Equal(lastFrame, Time.FrameCount);
        World.Reset();
    }

    [Fact]
    public void AQuitRequestEndsTheRunEarly()
    {
        World.Reset();
        var options = DesktopOptions.Parse(["--headless", "--frames", "100"]);
        int code = HeadlessHost.Run(options, _ => new SceneObject("quitter").AddComponent<QuitAfterThree>());
        Assert.Equal(0, code);
        Assert.Equal(3, Time.FrameCount);
        World.Reset();
    }

    private sealed class QuitAfterThree : Behaviour
    {
        protected override void Update()
        {
            if (Time.FrameCount == 3) Application.Quit();
        }
    }
}
