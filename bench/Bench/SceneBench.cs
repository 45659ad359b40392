/*
 * Fills a test world with three cameras, a grid of renderers and a grid of box colliders, then
 * times the draw-list build and the ray casts over it. The scene has to be complete before the
 * first Measure call, since both timed bodies work on whatever the world holds then.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// Per-frame costs of the scene layer on a battle-sized scene: building the draw lists of three
/// cameras over 2000 renderers, and pointer ray casts against 1000 tile colliders.
/// </summary>
public static class SceneBench
{
    public static void Run()
    {
        using var world = World.CreateForTests();
        Screen.SetSize(1280, 720);
        var main = new SceneObject("main").AddComponent<Camera>();
        main.Transform.Position = new Vector3(0, 30, -30);
        main.Transform.LookAt(Vector3.Zero);
        var zoomed = new SceneObject("zoomed").AddComponent<Camera>();
        zoomed.Depth = 1;
        zoomed.CullingMask = 1 << 8;
        var ui = new SceneObject("ui").AddComponent<Camera>();
        ui.Depth = 3;
        ui.Orthographic = true;
        ui.CullingMask = 1 << Layers.UI;

        var cube = Mesh.CreatePrimitive(PrimitiveType.Cube);
        var opaque = new Material("Lit");
        var glass = new Material("Unlit") { RenderQueue = 3000 };
        for (int i = 0; i < 2000; i++)
        {
            // The test for 10 comes first, so i = 70 lands on the UI layer and not on 8. That
            // gives 200 renderers on UI, 257 on layer 8, which is the zoomed camera's only layer,
            // and 1543 on layer 0.
            var obj = new SceneObject("r" + i) { Layer = i % 10 == 0 ? Layers.UI : i % 7 == 0 ? 8 : 0 };
            obj.Transform.Position = new Vector3(i % 40 - 20, 0, i / 40 - 25);
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = cube;
            r.SharedMaterial = i % 4 == 0 ? glass : opaque;
        }
        for (int i = 0; i < 1000; i++)
        {
            var tile = new SceneObject("tile" + i);
            // Unit tiles at unit steps make a closed floor of 40 by 25, x from -20 to 19 and z
            // from -12 to 12.
            tile.Transform.Position = new Vector3(i % 40 - 20, 0, i / 40 - 12);
            tile.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
        }

        var builder = new RenderQueueBuilder();
        Measure("draw lists, 3 cameras x 2000 renderers", 2000, () => builder.Build());

        var hits = new List<RaycastHit>();
        int n = 0;
        Measure("ray cast all, 1000 box colliders", 5000, () =>
        {
            // Sweeps x from 200 to 999 along the middle row and starts over, so successive casts
            // take different rays. The counter runs on from the warm-up.
            var ray = main.ScreenPointToRay(new Vector2(200 + n++ % 800, 360));
            Engine.Physics.RaycastNonAlloc(ray, hits);
        });
    }

    private static void Measure(string name, int iterations, Action body)
    {
        WarmUp.Run(body);
        // Counts this thread's allocations only; the warm-up's are already behind the first
        // reading.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++) body();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{name}: {sw.Elapsed.TotalMilliseconds * 1000 / iterations:0.0} µs per call, {bytes / (double)iterations:0} bytes per call");
    }
}
