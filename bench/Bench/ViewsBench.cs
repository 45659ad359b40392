using System.Diagnostics;
using System.Numerics;
using Engine;
using Korv;

namespace Bench;

/// <summary>
/// The battle views under load: 300 entity views from the generated templates (creeps walking and
/// batched, towers aiming, totems), each with a lasting status effect and bursts on shots and hits,
/// updated and their draw lists built every frame, headless. Reports the frame time of views and
/// effects together (world step plus draw-list build) and what a frame allocates. With the
/// environment variable VIEWS_PROFILE=1 it also breaks the geometry building down by renderer kind.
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
        long stepTicks = 0, buildTicks = 0;
        void Frame()
        {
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
            var t0 = Stopwatch.GetTimestamp();
            world.Step(dt);
            var t1 = Stopwatch.GetTimestamp();
            builder.Build(world);
            var t2 = Stopwatch.GetTimestamp();
            stepTicks += t1 - t0;
            buildTicks += t2 - t1;
        }

        WarmUp.Run(Frame, minCalls: 240); // pools fill, batches form
        if (Environment.GetEnvironmentVariable("VIEWS_PROFILE") == "1")
        {
            var byType = new Dictionary<string, (double Ms, int Count)>();
            var view = cam.Projection;
            foreach (Renderer r in UnityLikeAll<Renderer>())
            {
                if (!r.IsActiveAndEnabled || !r.BuildsGeometry) continue;
                var t = Stopwatch.StartNew();
                for (int k = 0; k < 20; k++) r.PrepareForDrawing(view);
                string key = r.GetType().Name;
                var old = byType.GetValueOrDefault(key);
                byType[key] = (old.Ms + t.Elapsed.TotalMilliseconds / 20, old.Count + 1);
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
        int items = builder.Lists[0].Items.Count;
        const int frames = 600;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var times = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            Frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Array.Sort(times);
        Console.WriteLine($"views: of which world step {stepTicks * 1000.0 / Stopwatch.Frequency / (frames + 240):0.000} ms, draw-list build with view geometry {buildTicks * 1000.0 / Stopwatch.Frequency / (frames + 240):0.000} ms");
        int batched = library.Batching?.Batchers.Sum(b => b.ObjectCount) ?? 0;
        Console.WriteLine($"views: 300 entity views ({creeps.Count} creeps, {batched} of them batched in {library.Batching?.Batchers.Count(b => !b.IsEmpty)} batches), {items} draw items");
        Console.WriteLine($"views: frame (update + draw list) mean {times.Average():0.000} ms, median {times[frames / 2]:0.000} ms, 95th {times[frames * 95 / 100]:0.000} ms, max {times[^1]:0.000} ms");
        Console.WriteLine($"views: {bytes / (double)frames / 1024:0.0} KiB allocated per frame");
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
