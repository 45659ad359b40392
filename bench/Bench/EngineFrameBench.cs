/*
 * Steps a test world many times to measure what the engine adds to each frame. RunScene loads it
 * with moving roots, nested children and routines, while RunBareLoop uses behaviours that only
 * count and compares them with direct calls. Both build their scene first and then share
 * MeasureFrames for warm-up, timing and allocation. The small behaviour classes are the workload.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// Frame cost of the engine loop: root objects that move and turn every frame, children that read their
/// cached world pose in late update, and routines resumed each frame. Reports time and bytes allocated per frame.
/// </summary>
public static class EngineFrameBench
{
    /// <summary>
    /// Changes position and rotation each frame, so the world poses of everything below this object
    /// have to be worked out again.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public float Speed = 1f;
        protected override void Update()
        {
            Transform.Translate(new Vector3(0, 0, Speed * Time.DeltaTime));
            Transform.Rotate(new Vector3(0, 30f * Time.DeltaTime, 0));
        }
    }

    /// <summary>
    /// Reads in LateUpdate, after the Update calls of the frame, so it sees the pose the Movers
    /// have just set. Adding to a public field keeps the reads from being dropped as unused.
    /// </summary>
    private sealed class Reader : Behaviour
    {
        public Vector3 Sum;
        protected override void LateUpdate()
        {
            Sum += Transform.Position + Transform.Forward;
        }
    }

    private sealed class Counter : Behaviour
    {
        public int Count;
        protected override void Update() => Count++;
        /// <summary>
        /// Gives the reference loop in RunBareLoop access to the protected Update.
        /// </summary>
        public void Tick() => Update();
    }

    private sealed class Ticker : Behaviour
    {
        public int Ticks;
        /// <summary>
        /// Never finishes: yielding null waits for the next frame, so each started routine is
        /// resumed once per step.
        /// </summary>
        public IEnumerator Run()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    public static void Run()
    {
        RunScene(roots: 500, childrenPerRoot: 3, routines: 200, frames: 5000);
        RunBareLoop(objects: 2000, frames: 5000);
    }

    /// <summary>Warms the world up, then steps it the given frames: the time taken and the bytes allocated.</summary>
    private static (Stopwatch Time, long Allocated) MeasureFrames(World world, int frames)
    {
        WarmUp.Run(() => world.Step(1f / 60f));
        // The stopwatch is created after this reading and so is counted, but a few dozen bytes
        // over 5,000 frames round to 0.0.
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) world.Step(1f / 60f);
        sw.Stop();
        return (sw, GC.GetAllocatedBytesForCurrentThread() - allocBefore);
    }

    /// <summary>The loop's own cost: behaviours whose update only counts.</summary>
    private static void RunBareLoop(int objects, int frames)
    {
        using var world = World.CreateForTests();
        for (int i = 0; i < objects; i++) new SceneObject("o").AddComponent<Counter>();
        var (sw, allocated) = MeasureFrames(world, frames);
        // Reference: the same virtual calls straight from a list, no engine in between.
        var direct = new List<Counter>(world.FindObjectsOfType<Counter>());
        // These calls use the same objects and frame count, so the difference from the engine's
        // time is the loop's overhead.
        var sw2 = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
            for (int i = 0; i < direct.Count; i++) direct[i].Tick();
        sw2.Stop();
        Console.WriteLine($"bare loop: {objects} counting behaviours (plain list of calls: {sw2.Elapsed.TotalMilliseconds / frames * 1000:F1} us)");
        // Milliseconds per frame times 1,000 gives microseconds: 500 ms over 5,000 frames is 100
        // us.
        Console.WriteLine($"  {sw.Elapsed.TotalMilliseconds / frames * 1000:F1} us per frame, {allocated / (double)frames:F1} bytes allocated per frame");
    }

    private static void RunScene(int roots, int childrenPerRoot, int routines, int frames)
    {
        using var world = World.CreateForTests();
        for (int i = 0; i < roots; i++)
        {
            var root = new SceneObject($"root{i}");
            // Speeds run from 1 to 7, so the roots don't all move alike.
            root.AddComponent<Mover>().Speed = 1f + i % 7;
            var parent = root.Transform;
            for (int c = 0; c < childrenPerRoot; c++)
            {
                var child = new SceneObject($"child{c}", parent);
                child.Transform.LocalPosition = new Vector3(0, 1, 0);
                child.AddComponent<Reader>();
                // The next child hangs below this one, so three children form a chain and not
                // siblings; the deepest pose depends on three ancestors.
                parent = child.Transform;
            }
        }
        var tickerHost = new SceneObject("tickers").AddComponent<Ticker>();
        // Each Run call creates its own enumerator, so one host carries 200 independent routines
        // that share its Ticks counter.
        for (int i = 0; i < routines; i++) tickerHost.StartRoutine(tickerHost.Run());

        var (sw, allocated) = MeasureFrames(world, frames);

        // 500 roots with 3 children each make 2,000 objects, and the ticker host adds one.
        int objects = roots * (1 + childrenPerRoot) + 1;
        Console.WriteLine($"engine-frame: {objects} objects, {roots * (1 + childrenPerRoot)} behaviours, {routines} routines");
        Console.WriteLine($"  {sw.Elapsed.TotalMilliseconds / frames * 1000:F1} us per frame over {frames} frames");
        Console.WriteLine($"  {allocated / (double)frames:F1} bytes allocated per frame");
    }
}
