/*
 * Times whole battle frames by building one fixed scene and running the same local Frame function
 * first as warm-up and then in timed blocks. Run loads the map, starts the entity and spawn
 * managers, prepares the view templates and only then builds creeps and towers from the settings
 * that Creep and Tower return. Both managers are reached as shared instances, so they are
 * initialised before any entity is built and disposed at the end of the run. FindContent locates
 * the map data on disk.
 */
using System.Diagnostics;
using Engine;
using Korv;

namespace Bench;

/// <summary>
/// A battle on "Map01": 500 creeps walking the road node by node (looping, so the field stays full)
/// and 60 towers shooting them, half with instant hits and half with projectiles, each hit dealing
/// damage through the damage rules. A frame is what the battle session runs: the entity manager
/// (components, abilities and projectiles) and the spawn manager (its clock, its releases, the dead
/// bookkeeping and the path recomputation). Reports the time and the bytes allocated per frame once
/// the field is in its steady state.
/// </summary>
internal static class BattleBench
{
    private const int Creeps = 500;
    private const int Towers = 60;
    /// <summary>
    /// Blocks times FramesPerBlock gives 20 x 100 = 2,000 measured frames, the divisor for the
    /// bytes per frame.
    /// </summary>
    private const int WarmupFrames = 600;
    private const int Blocks = 20;
    private const int FramesPerBlock = 100;
    private const float FrameTime = 1f / 60f;

    public static int Run()
    {
        World world = World.CreateForTests();
        Resources.ContentRoot = FindContent();
        // A fixed seed gives whatever draws from SharedRandom the same sequence on each run, so
        // results can be compared.
        SharedRandom.InitState(777);

        MapGroupsSetting configuration = MapLoader.LoadMapSettings("Map01", "Map01StoryLevel01")
            ?? throw new InvalidOperationException("Map01 has no configuration Map01StoryLevel01");
        // Each group is pinned to the first of its setting names, so the layout doesn't vary
        // between runs.
        var level = new MapLevel { MapName = "Map01", Groups = [.. configuration.Groups.Select(g => new GroupSetting(g.Name, g.SettingName[0]))] };
        Dictionary<string, Node> nodes = MapLevelGenerator.GetMapNodes(level);
        // Single throws unless exactly one node qualifies, here and for the finish; the one road
        // between them relies on that.
        Node start = nodes.Values.Single(n => n.TileType.IsValidStart());
        Node finish = nodes.Values.Single(n => n.TileType.IsValidFinish());

        EntityManager.Init();
        EntityManager entities = EntityManager.Instance!;
        SpawnManager spawner = SpawnManager.Init(new SpawnSettings { Paths = [new PathSettings("road", [start.Name, finish.Name])] }, nodes.Values, null);
        spawner.Start(preview: false);
        // The start is put in front of the path found. At least one more node must follow it,
        // because the creep loop takes a remainder by route.Length - 1.
        Node[] route = [start, .. spawner.PathManager.ShortestPath(start, finish, PathTypes.Ground)!];

        // Views come from the generated templates, so projectile views go back to the library's pool.
        Library library = TemplateGenerator.CreateLibrary();
        library.EntityRoot ??= new SceneObject("entity_root").Transform;
        EntitySettings creep = Creep();
        EntitySettings instant = Tower(withBullet: false);
        EntitySettings bullets = Tower(withBullet: true);
        foreach (EntitySettings settings in new[] { creep, instant, bullets })
        {
            TemplateGenerator.LoadForEntity(library, settings);
        }
        for (int i = 0; i < Creeps; i++)
        {
            // Creeps are dealt out along the road in turn. The last node is no starting place,
            // because each creep is also given the node after its own: with 30 nodes, creep 28
            // starts at node 28 with node 29 next, and creep 29 wraps to node 0 with node 1 next.
            Node node = route[i % (route.Length - 1)];
            Entity entity = EntityBuilder.Build(creep, null, null);
            entity.AddComponent(new PathComponent([start, finish], 1, route[i % (route.Length - 1) + 1]) { LoopType = PathLoopTypes.Loop });
            spawner.StartEntity(entity, node, node.CenterPosition);
        }

        // Towers on the build tiles nearest the road, in range of it.
        Node[] sites = [.. nodes.Values.Where(n => n.CanBuild)
            .OrderBy(n => route.Min(r => System.Numerics.Vector3.DistanceSquared(r.CenterPosition, n.CenterPosition)))
            .Take(Towers)];
        // Take may yield fewer sites than Towers, so the loop and the report go by sites.Length.
        // Sites are sorted nearest first, so alternating by index spreads both kinds evenly over
        // the distances: 60 sites give 30 of each.
        for (int i = 0; i < sites.Length; i++)
        {
            Entity tower = EntityBuilder.Build(i % 2 == 0 ? instant : bullets, null, null);
            spawner.StartEntity(tower, sites[i], sites[i].CenterPosition);
        }

        void Frame()
        {
            entities.Update(FrameTime);
            // Set before every spawner update, so the update starts with the flag on whatever the
            // previous frame left in it.
            spawner.Active = true;
            spawner.Update(FrameTime);
        }

        // The field fills and every tower starts shooting within the first seconds; the shared warm-up
        // runs at least that many frames.
        WarmUp.Run(Frame, minCalls: WarmupFrames);
        // ShootsCount keeps growing through the warm-up, so the measured shots are the difference
        // between two of these sums.
        int ShotsSoFar() => entities.GetEntitiesByFlags(EntityFlags.Tower, EntityFlags.None).Sum(t => t.GetComponent<ShooterComponent>()!.ShootsCount);
        int shotsBefore = ShotsSoFar();
        var blockMs = new double[Blocks];
        // Counts this thread only, which is the one running Frame. The block array is allocated
        // before this reading, so it isn't charged to the frames.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        for (int b = 0; b < Blocks; b++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < FramesPerBlock; i++)
            {
                Frame();
            }
            // Stores the block's mean per frame: a block of 150 ms counts as 1.5 ms.
            blockMs[b] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / FramesPerBlock;
        }
        // Both counters are read before the sort and the report, whose strings would otherwise be
        // counted as frame allocations.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        collections = GC.CollectionCount(0) - collections;
        // Ascending order puts the best block at index 0 and the median at Blocks / 2;
        // chronological order is lost, and nothing later needs it.
        Array.Sort(blockMs);

        int alive = entities.GetEntitiesByFlags(EntityFlags.Creep, EntityFlags.None).Count(e => e.State == EntityStates.Alive);
        int shots = ShotsSoFar() - shotsBefore;
        Console.WriteLine($"battle: Map01, {route.Length} road tiles, {alive} walking creeps, {sites.Length} towers " +
                          $"({sites.Length / 2} with projectiles), {shots} shots in the measured frames");
        Console.WriteLine($"  frame: {blockMs[Blocks / 2]:0.000} ms median, {blockMs[0]:0.000} ms best " +
                          $"({Blocks} blocks of {FramesPerBlock} frames, goal < 2 ms)");
        Console.WriteLine($"  allocated per frame: {bytes / (double)(Blocks * FramesPerBlock):0.0} bytes (goal 0), gen-0 collections: {collections}");

        SpawnManager.Dispose();
        EntityManager.Dispose();
        world.Dispose();
        return 0;
    }

    /// <summary>
    /// The MaxHP of 1e9 dwarfs a tower's Damage of 5, so creeps survive the run and the load stays
    /// constant. The creep's route isn't set here: Run adds a PathComponent to each built entity,
    /// since the first node differs per creep.
    /// </summary>
    private static EntitySettings Creep() => new()
    {
        Key = "bench_creep",
        PrefabName = "bench_creep",
        Flags = EntityFlags.Creep | EntityFlags.Ground,
        Modifiers =
        [
            new ModifierSettings { ModType = ModifierTypes.MaxHP, Value = 1e9f },
            new ModifierSettings { ModType = ModifierTypes.MoveSpeed, Value = 120f },
        ],
        Components =
        [
            new StateSwitcherSettings { SpawnDuration = 0f, AliveDuration = -1f, DeadDuration = 0f, DespawnDuration = 0f },
            new HealthComponentSettings(),
            new MoveComponentSettings { MoveType = MoveTypes.Move },
        ],
    };

    /// <summary>
    /// The two kinds differ only in key, prefab name and bullet settings, where null means no
    /// projectile; range, fire rate and damage are equal, so both put the same demand on targeting.
    /// RequiredSource must stay the same text as ShooterName, as it ties the damage to that
    /// shooter's hits.
    /// </summary>
    private static EntitySettings Tower(bool withBullet) => new()
    {
        Key = withBullet ? "bench_bullet_tower" : "bench_tower",
        PrefabName = withBullet ? "bench_bullet_tower" : "bench_tower",
        Flags = EntityFlags.Tower | EntityFlags.Ground | EntityFlags.GroundOccupier,
        Modifiers =
        [
            new ModifierSettings { ModType = ModifierTypes.Range, Value = 250f },
            new ModifierSettings { ModType = ModifierTypes.FireRate, Value = 2f },
            new ModifierSettings { ModType = ModifierTypes.Damage, Value = 5f },
        ],
        Components =
        [
            new StateSwitcherSettings { SpawnDuration = 0f, AliveDuration = -1f, DeadDuration = 0f, DespawnDuration = 0f },
            new ShooterSettings
            {
                ShooterName = "gun",
                AimingType = AimingTypes.Direct,
                TargetsCount = 1,
                SortSettings = EntitySorter.DefaultSortSettings,
                FilterSettings = new EntityFilterSettings { AnyFlags = EntityFlags.Creep, WithHealth = true, States = [EntityStates.Alive] },
                BulletEntitySettings = withBullet
                    ? new BulletEntitySettings { PrefabName = "bench_bullet", FlyType = MoveTypes.Move, FlightDuration = -1f, HitDuration = 0.1f, Speed = 1500f }
                    : null,
            },
            new OnTargetHitDamagerSettings
            {
                RequiredSource = "gun",
                Damage = new Damage { Value = 1f, ModType = ModifierTypes.Damage },
            },
        ],
    };

    /// <summary>
    /// Climbs from the program's own folder to the first ancestor holding Korv.slnx, so the bench
    /// works from any build output folder inside the repository and any working directory. Parent
    /// is null above the drive root, which ends the loop and leads to the exception. The content
    /// folder itself isn't checked for existence.
    /// </summary>
    internal static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Korv.slnx"))) return Path.Combine(dir.FullName, "content");
        }
        throw new InvalidOperationException("The repository (Korv.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
