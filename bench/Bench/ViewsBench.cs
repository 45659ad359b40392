using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Numerics;
using Engine;
using Korv;

namespace Bench;

/// <summary>
/// The battle views under load: 300 entity views from the generated templates (creeps walking and
/// batched, towers aiming, totems), each with a lasting status effect and bursts on shots and hits,
/// updated and their draw lists built every frame, headless. Over the measured frames only (after
/// the warm-up) it reports the frame time of views and effects together (world step plus draw-list
/// build) with its mean, median, 95th and 99th percentiles and worst frame (with the CPU time the
/// thread spent in it, on Linux, against time it waited for a core), the split between moving and
/// aiming the views, the world step and the build, and what every single frame allocates (mean, worst, and how many frames allocated at
/// all), with the collections that ran. With the environment variable VIEWS_PROFILE=1 it also
/// breaks the geometry building down by renderer kind and samples the allocations by type.
/// </summary>
public static class ViewsBench
{
    public static void Run()
    {
        using var world = World.CreateForTests();
        Screen.SetSize(1280, 720);
        EngineLog.Output = null;
        SettingsStorage.InitializeEntityViewResources();
        Library library = TemplateGenerator.CreateLibrary();
        library.EntityRoot = new SceneObject("entity_root").Transform;
        TemplateGenerator.LoadCommonEffects(library);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 1200f, -1200f);
        cam.Transform.LookAt(Vector3.Zero);
        cam.FarClipPlane = 5000f;

        var creeps = new List<Entity>();
        var towers = new List<Entity>();
        var rng = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            string prefab = i % 6 == 0 ? "bench_cannon_tower" : i % 25 == 1 ? "bench_stone_totem" : "bench_grunt_creep";
            EntityFlags flags = prefab.EndsWith("_tower") ? EntityFlags.Tower : prefab.EndsWith("_totem") ? EntityFlags.Totem : EntityFlags.Creep | EntityFlags.Ground;
            var position = new Vector3(rng.Next(-1100, 1100), 0f, rng.Next(-1100, 1100));
            Entity e = Make(library, prefab, position, flags);
            e.Modifiers.Add(ModifierTypes.MoveSpeed, 60f, ModifierGroups.None);
            e.Modifiers.Add(ModifierTypes.CanMove, flags == (EntityFlags.Creep | EntityFlags.Ground) ? 1f : 0f, ModifierGroups.None);
            e.Modifiers.Add(ModifierTypes.FireRate, 1f, ModifierGroups.None);
            e.View.PlayFx(i % 3 == 0 ? "poison_fx" : i % 3 == 1 ? "slowed_fx" : "buff_fx");
            (flags.Is(EntityFlags.Tower) ? towers : creeps).Add(e);
        }
        SettingsStorage.SetEntityViewFxs("bench_cannon_tower", new EntityViewFxs { OnShootFxs = ["bench_shot_fx"], OnTargetHitFxs = ["bench_hit_fx"] });
        TemplateGenerator.LoadEffects(library, SettingsStorage.GetEntityViewFxs("bench_cannon_tower"));
        foreach (Entity t in towers) t.View.SetOwner(t);

        var builder = new RenderQueueBuilder();
        int frame = 0;
        long moveTicks = 0, stepTicks = 0, buildTicks = 0;
        void Frame()
        {
            long t1 = Advance();
            builder.Build(world);
            buildTicks += Stopwatch.GetTimestamp() - t1;
        }
        // Moves and aims, then steps the world; returns when the step ended.
        long Advance()
        {
            long moved = Stopwatch.GetTimestamp();
            frame++;
            float dt = 1f / 60f;
            foreach (Entity c in creeps)
            {
                Vector3 p = c.Position;
                var target = new Vector3(p.Z > 0 ? 1200f : -1200f, 0f, p.Z);
                if (MathF.Abs(p.X) > 1100f) c.View.Locate(new Vector3(-p.X * 0.98f, 0f, p.Z));
                c.View.MoveToPoint(target, 60f, dt);
            }
            for (int i = 0; i < towers.Count; i++)
            {
                Entity t = towers[i];
                Entity target = creeps[(i * 7 + frame / 120) % creeps.Count];
                t.Modifiers.Aiming = true;
                if (t.View.AimAtTarget(target.View.BodyTransform!.Position, false, dt) && (frame + i) % 60 == 0)
                {
                    t.View.PlayShoot(false);
                    t.View.PlayTargetHit(target);
                }
            }
            long t0 = Stopwatch.GetTimestamp();
            moveTicks += t0 - moved;
            world.Step(dt);
            long t1 = Stopwatch.GetTimestamp();
            stepTicks += t1 - t0;
            return t1;
        }

        WarmUp.Run(Frame, minCalls: 240); // pools fill, batches form
        if (Environment.GetEnvironmentVariable("VIEWS_PROFILE") == "1")
        {
            // Each renderer's geometry once per frame after a step, as the build makes it, over 20 frames.
            var byType = new Dictionary<string, (double Ms, int Count)>();
            var view = cam.Projection;
            var renderersNow = UnityLikeAll<Renderer>();
            for (int k = 0; k < 20; k++)
            {
                Advance();
                foreach (Renderer r in renderersNow)
                {
                    if (r.IsDestroyed || !r.IsActiveAndEnabled || !r.BuildsGeometry) continue;
                    long t = Stopwatch.GetTimestamp();
                    r.PrepareForDrawing(view);
                    string key = r.GetType().Name;
                    var old = byType.GetValueOrDefault(key);
                    byType[key] = (old.Ms + (Stopwatch.GetTimestamp() - t) * 1000.0 / Stopwatch.Frequency / 20, old.Count + (k == 0 ? 1 : 0));
                }
            }
            foreach (var kv in byType) Console.WriteLine($"profile: {kv.Key} x{kv.Value.Count}: {kv.Value.Ms:0.000} ms per frame");
            var all = UnityLikeAll<Transform>();
            Frame();
            world.Step(1f / 60f);
            var touch = Stopwatch.StartNew();
            foreach (Transform tr in all) _ = tr.LocalToWorldMatrix;
            Console.WriteLine($"profile: bringing every world matrix up to date after a step: {touch.Elapsed.TotalMilliseconds:0.000} ms");
            var first = Stopwatch.StartNew();
            builder.Build(world);
            Console.WriteLine($"profile: then the build: {first.Elapsed.TotalMilliseconds:0.000} ms");
            var again = Stopwatch.StartNew();
            for (int k = 0; k < 20; k++) builder.Build(world);
            Console.WriteLine($"profile: a second build in the same frame: {again.Elapsed.TotalMilliseconds / 20:0.000} ms");
            int renderers = UnityLikeAll<Renderer>().Count, transforms = UnityLikeAll<Transform>().Count;
            Console.WriteLine($"profile: {renderers} renderers, {transforms} transforms in the scene");
        }
        // A second more of frames before the measured ones, however fast a frame is, so the tiered
        // compiler has promoted the frame's code and nothing timed is compiled on the way.
        for (var settle = Stopwatch.StartNew(); settle.Elapsed < TimeSpan.FromSeconds(1);) Frame();
        int items = builder.Lists[0].Items.Count;
        const int frames = 600;
        var times = new double[frames];
        var onCpu = new double[frames];
        var allocated = new long[frames];
        moveTicks = stepTicks = buildTicks = 0;
        _ = ThreadCpu.Milliseconds(); // its set-up allocates: not inside a measured frame
        using var probe = Environment.GetEnvironmentVariable("VIEWS_PROFILE") == "1" ? new AllocationSampler() : null;
        probe?.Start();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            double cpu = ThreadCpu.Milliseconds();
            long start = Stopwatch.GetTimestamp();
            Frame();
            long end = Stopwatch.GetTimestamp();
            onCpu[i] = ThreadCpu.Milliseconds() - cpu;
            allocated[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = (end - start) * 1000.0 / Stopwatch.Frequency;
        }
        probe?.Report();
        gen0 = GC.CollectionCount(0) - gen0;
        gen1 = GC.CollectionCount(1) - gen1;
        gen2 = GC.CollectionCount(2) - gen2;
        double mean = times.Average();
        int worst = Array.IndexOf(times, times.Max());
        double worstOnCpu = onCpu[worst];
        Array.Sort(times);
        double ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / frames;
        Console.WriteLine($"views: of which moving and aiming the views {ms(moveTicks):0.000} ms, world step {ms(stepTicks):0.000} ms, draw-list build with view geometry {ms(buildTicks):0.000} ms (means over the {frames} measured frames)");
        int batched = library.Batching?.Batchers.Sum(b => b.ObjectCount) ?? 0;
        Console.WriteLine($"views: 300 entity views ({creeps.Count} creeps, {batched} of them batched in {library.Batching?.Batchers.Count(b => !b.IsEmpty)} batches), {items} draw items");
        Console.WriteLine($"views: frame (update + draw list) mean {mean:0.000} ms, median {times[frames / 2]:0.000} ms, 95th {times[frames * 95 / 100]:0.000} ms, 99th {times[frames * 99 / 100]:0.000} ms, worst {times[^1]:0.000} ms"
            + (ThreadCpu.Available ? $" ({worstOnCpu:0.000} ms of it on the thread's CPU, the rest waiting for a core), most CPU time in a frame {onCpu.Max():0.000} ms" : ""));
        int allocating = allocated.Count(b => b > 0);
        Console.WriteLine($"views: {allocated.Average() / 1024:0.0} KiB allocated per frame, worst frame {allocated.Max() / 1024.0:0.0} KiB, {allocating} of {frames} frames allocated; collections gen0 {gen0}, gen1 {gen1}, gen2 {gen2}");
    }

    /// <summary>
    /// The runtime's allocation samples (one about every 100 KB) by type, while the measured frames
    /// run: where the bytes of an allocating frame come from.
    /// </summary>
    private sealed class AllocationSampler : EventListener
    {
        private readonly Dictionary<string, int> _byType = new(StringComparer.Ordinal);
        private volatile bool _on;

        public void Start() => _on = true;

        public void Report()
        {
            _on = false;
            lock (_byType)
            {
                foreach (var (type, samples) in _byType.OrderByDescending(kv => kv.Value)) Console.WriteLine($"profile: allocation samples of {type}: {samples}");
                if (_byType.Count == 0) Console.WriteLine("profile: no allocation samples");
            }
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC events
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
            int i = e.PayloadNames.IndexOf("TypeName");
            string type = i >= 0 ? e.Payload?[i]?.ToString() ?? "?" : "?";
            lock (_byType) _byType[type] = _byType.GetValueOrDefault(type) + 1;
        }
    }

    private static List<T> UnityLikeAll<T>() where T : class => [.. SceneObject.FindObjectsOfType<T>()];

    private static Entity Make(Library library, string prefab, Vector3 position, EntityFlags flags)
    {
        var settings = new EntitySettings { Key = prefab, PrefabName = prefab, Flags = flags };
        TemplateGenerator.LoadForEntity(library, settings);
        EntityView view = library.CreateEntityView(prefab)!;
        view.SceneObject.SetActive(false);
        var e = new Entity(prefab, view, new EntityModifiers(flags, -1, -1, null), settings);
        e.Start(position, false);
        e.State = EntityStates.Alive;
        return e;
    }
}
