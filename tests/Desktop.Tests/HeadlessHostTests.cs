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

    [Fact]
    public void AScreenshotWithoutAWindowIsRefused()
    {
        var options = DesktopOptions.Parse(["--headless", "--screenshot", "x.png"]);
        Assert.Equal(2, HeadlessHost.Run(options, _ => { }));
    }
}
