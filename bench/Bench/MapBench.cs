/*
 * Picks the map with the most nodes, pairs its starts with finishes, then toggles one blocking
 * tower on a tile of the first ground route so that each path manager update has something to
 * recompute. Run drives the whole sequence: set up the world and paths, warm up, measure in
 * blocks, time two path finder calls through Time, then free the tile and print the final counts.
 * The local flag "on" carries the tower's state from warm-up through measurement to that last
 * step, so occupation may only change through Flip. In the measured loop an update with no flip
 * before it could end the run, because a false result throws.
 */
using System.Diagnostics;
using Engine;
using Korv;

namespace Bench;

/// <summary>
/// Routes on the largest shipped map: every frame a tower that blocks ground, air and underground
/// travel is put on (or taken off) a free road tile, and the path manager recomputes all four path
/// types with the ground lock analysis. Also times the lock analysis on its own and one search.
/// Reports the time per recompute and the bytes allocated per search once warm.
/// </summary>
internal static class MapBench
{
    private const int Warmup = 200;
    private const int Blocks = 20;
    /// <summary>
    /// An even number of flips leaves the tile at a block's end as it was at its start, so each
    /// block averages 50 placements and 50 removals.
    /// </summary>
    private const int PerBlock = 100;

    public static int Run()
    {
        World world = World.CreateForTests();
        Resources.ContentRoot = FindContent();

        (string name, Dictionary<string, Node> nodes) = LargestMap();
        Node[] starts = [.. nodes.Values.Where(n => n.TileType.IsValidStart())];
        Node[] finishes = [.. nodes.Values.Where(n => n.TileType.IsValidFinish())];
        // Path names count from 1 and finishes are reused in turn: with three starts and two
        // finishes, path "3" takes index 2 % 2 = 0, the first finish again. At least one start and
        // one finish are needed here and for the route below.
        PathSettings[] paths = [.. starts.Select((s, i) => new PathSettings((i + 1).ToString(), [s.Name, finishes[i % finishes.Length].Name]))];

        var manager = new PathManager(nodes.Values);
        manager.InitPaths(paths);
        PathTypes[] types = [PathTypes.Ground, PathTypes.GroundAgro, PathTypes.Air, PathTypes.Underground];
        foreach (PathSettings path in paths)
        {
            foreach (PathTypes type in types)
            {
                // The returned value is dropped. Each path is requested in all four types before
                // any timing, so first requests stay out of the figures.
                manager.GetVectorNode(nodes[path.Waypoints![0]], nodes[path.Waypoints[^1]], type);
            }
        }

        // A free road tile on the current ground route of the first path, so taking it moves the route.
        Node[] route = manager.ShortestPath(starts[0], finishes[0], PathTypes.Ground)!;
        Node tile = route.FirstOrDefault(n => n.CanBuild) ?? throw new InvalidOperationException($"{name}: no free road tile on the route");
        Entity tower = MakeTower();

        int pathNodes = nodes.Values.Count(n => n.IsPathNode);
        int buildPath = nodes.Values.Count(n => n.IsPathNode && n.IsBuildNode);
        Console.WriteLine($"map: {name}, {nodes.Count} tiles, {pathNodes} road tiles ({buildPath} a tower may take), {paths.Length} paths, " +
                          $"route of {route.Length} tiles, tower on tile {tile.Name}");

        bool on = false;
        // The results of both Try calls are ignored and the flag turns over regardless; a refused
        // change would only show through what Update returns.
        void Flip()
        {
            if (on) manager.TryRemoveOccupier(tower, tile);
            else manager.TryAddOccupier(tower, tile);
            on = !on;
        }

        WarmUp.Run(() =>
        {
            Flip();
            manager.Update();
        }, minCalls: Warmup);

        var blockMs = new double[Blocks];
        long allocated = 0;
        for (int b = 0; b < Blocks; b++)
        {
            double ticks = 0;
            for (int i = 0; i < PerBlock; i++)
            {
                // The flip stays outside both the clock and the allocation count, so only Update
                // is measured.
                Flip();
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                if (!manager.Update()) throw new InvalidOperationException("nothing was recomputed");
                ticks += Stopwatch.GetTimestamp() - start;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            // Ticks become milliseconds per recompute: at 10,000,000 ticks a second, 500,000 ticks
            // are 50 ms for the block, or 0.5 ms each.
            blockMs[b] = ticks * 1000.0 / Stopwatch.Frequency / PerBlock;
        }
        Array.Sort(blockMs);
        // Paths that share a finish count once: three paths to two finishes in four types make 8
        // searches.
        int searches = paths.Select(p => p.Waypoints![^1]).Distinct().Count() * types.Length;
        // After the ascending sort, index 10 of 20 is the upper of the two middle blocks and index
        // 0 the fastest.
        Console.WriteLine($"  recompute of all four path types ({searches} searches) and the lock analysis after one occupation: " +
                          $"{blockMs[Blocks / 2]:0.000} ms median, {blockMs[0]:0.000} ms best (goal < 1 ms)");
        Console.WriteLine($"  allocated per recompute: {allocated / (double)(Blocks * PerBlock):0.0} bytes (goal 0)");

        GraphPathFinder ground = manager.GetPathFinder(PathTypes.Ground)!;
        Console.WriteLine($"  lock analysis alone: {Time(ground.UpdateLockedNodes, out double lockBytes):0.0000} ms, {lockBytes:0.0} bytes; " +
                          $"one search: {Time(ground.UpdateAllPaths, out double searchBytes) / paths.Select(p => p.Waypoints![^1]).Distinct().Count():0.0000} ms, {searchBytes:0.0} bytes");
        // The warm-up's flips are as many as fit its time: the tile is freed first, so the line reads the map with the tile free.
        if (on)
        {
            Flip();
            manager.Update();
        }
        Console.WriteLine($"  tile {tile.Name} free again, may take a tower: {tile.CanBuild}; locked road tiles: {nodes.Values.Count(n => n.IsLockPath)}");

        world.Dispose();
        return 0;
    }

    /// <summary>
    /// Gives a plain mean over 2000 calls after 100 uncounted ones. Only allocations on the calling
    /// thread are seen: 4000 bytes over the rounds read as 2.0 a call.
    /// </summary>
    private static double Time(Action action, out double bytesPerCall)
    {
        const int rounds = 2000;
        for (int i = 0; i < 100; i++) action();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < rounds; i++) action();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / rounds;
        bytesPerCall = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)rounds;
        return ms;
    }

    /// <summary>The shipped map with the most tiles, its groups set to the first variant of its first configuration.</summary>
    private static (string Name, Dictionary<string, Node> Nodes) LargestMap()
    {
        (string, Dictionary<string, Node>) best = ("", []);
        foreach (MapFileGenerator.MapPlan plan in MapFileGenerator.Plans)
        {
            MapGroupsSetting configuration = MapLoader.LoadMapSettings(plan.Name, plan.Configurations[0].Name)
                ?? throw new InvalidOperationException($"{plan.Name} has no configuration {plan.Configurations[0].Name}");
            var level = new MapLevel
            {
                MapName = plan.Name,
                Groups = [.. configuration.Groups.Select(g => new GroupSetting(g.Name, g.SettingName[0]))],
            };
            Dictionary<string, Node> nodes = MapLevelGenerator.GetMapNodes(level);
            // The strict comparison keeps the earlier plan when two maps tie on node count.
            if (nodes.Count > best.Item2.Count) best = (plan.Name, nodes);
        }
        return best;
    }

    private static Entity MakeTower()
    {
        const EntityFlags flags = EntityFlags.Tower | EntityFlags.Occupier | EntityFlags.GroundOccupier
            | EntityFlags.AirOccupier | EntityFlags.UndergroundOccupier;
        var sceneObject = new SceneObject("bench_tower");
        // Deactivated before the view is added, so the component joins an object that is already
        // inactive.
        sceneObject.SetActive(false);
        EntityView view = sceneObject.AddComponent<EntityView>();
        var settings = new EntitySettings { Key = "bench_tower", Flags = flags };
        return new Entity("bench_tower", view, new EntityModifiers(flags, -1, -1, null), settings) { Name = "bench_tower" };
    }

    /// <summary>
    /// Climbs from the program's folder until a parent holds the solution file, then returns the
    /// content folder beside it without checking that this exists. Past the drive's root the parent
    /// is null, which ends the loop and leads to the throw.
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
