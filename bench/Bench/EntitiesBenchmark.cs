using System.Diagnostics;
using System.Numerics;
using Engine;
using Korv;

namespace Bench;

/// <summary>
/// A battle-sized load on the entity model: 1,000 live entities (100 towers registered among 900 creeps, so
/// creeps move between one tower's searches and the next), 5 modifiers each, every entity reading its stats
/// 20 times per frame, and 1,000 radius searches per frame (each tower searches 10 times with a compiled
/// filter). Two runs: in the first a tower asks one ring ten times (the manager answers the repeats from
/// the first search while nothing has moved); in the second every search asks a ring of its own (radius and
/// blind zone differ), so each does the whole work. Reports the time and the allocation per frame of both.
/// </summary>
internal static class EntitiesBenchmark
{
    private const int Towers = 100;
    private const int Creeps = 900;
    private const int QueriesPerTower = 10;
    private const int StatReadsPerEntity = 20;
    private const int MeasuredFrames = 2000;
    private const int FramesPerBlock = 100;
    private const float FrameTime = 1f / 60f;
    private const float Field = 2000f;
    // The median frame every search on its own ring must stay under.
    private const double GoalMs = 0.6;

    private static readonly ModifierTypes[] ReadTypes =
    [
        ModifierTypes.Damage, ModifierTypes.Range, ModifierTypes.FireRate, ModifierTypes.MaxHP, ModifierTypes.MoveSpeed,
        ModifierTypes.DPS, ModifierTypes.Stun, ModifierTypes.Fear, ModifierTypes.Silence, ModifierTypes.Underground,
        ModifierTypes.DodgeChance, ModifierTypes.CriticalChance, ModifierTypes.Effectiveness, ModifierTypes.FuseLevel,
        ModifierTypes.AttackPriority, ModifierTypes.LumenCarrier, ModifierTypes.InFog, ModifierTypes.Stealth,
        ModifierTypes.UniversalDamageResistance, ModifierTypes.LurkRangeReduction,
    ];

    // Read by the searching towers: whether each of their searches asks a ring of its own.
    private static bool _distinctRings;
    private static long _found;
    private static long _searches;

    public static int Run()
    {
        World world = World.CreateForTests();
        EntityManager.Init();
        EntityManager manager = EntityManager.Instance!;
        var random = new Random(12345);
        var filterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, Ignore = [ModifierTypes.Stealth] };

        // One tower after every nine creeps: slot order, and so update order, mixes the two kinds.
        int perTower = (Towers + Creeps) / Towers;
        for (int i = 0; i < Towers + Creeps; i++)
        {
            if (i % perTower == perTower - 1)
            {
                Entity tower = Make($"tower_{i % 10}", EntityFlags.Tower | EntityFlags.Ground | EntityFlags.TargetGround, random);
                tower.AddComponent(new LoadSettings { Filter = filterSettings, Queries = QueriesPerTower }.Create());
                Start(manager, tower, random);
            }
            else
            {
                Entity creep = Make($"creep_{i % 20}", EntityFlags.Creep | EntityFlags.Ground, random);
                creep.AddComponent(new LoadSettings { Moves = true }.Create());
                Start(manager, creep, random);
            }
        }

        Console.WriteLine($"entities: {Towers + Creeps} live ({Towers} towers among {Creeps} moving creeps), 5 modifiers each, " +
                          $"{StatReadsPerEntity} stat reads per entity, {Towers * QueriesPerTower} radius searches per frame");
        bool withinGoal = true;
        foreach (bool distinct in new[] { false, true })
        {
            _distinctRings = distinct;
            withinGoal &= MeasureFrames(manager, distinct ? "every search on a ring of its own" : "one ring asked ten times per tower",
                goal: distinct);
        }
        Console.WriteLine(withinGoal ? "  goal met: < 0.6 ms median and 0 bytes per frame with every search on its own ring"
                                     : "  goal missed: < 0.6 ms median and 0 bytes per frame with every search on its own ring");

        MeasureCachedReads(manager);

        EntityManager.Dispose();
        world.Dispose();
        return 0;
    }

    private static bool MeasureFrames(EntityManager manager, string title, bool goal)
    {
        // Warm up for a fixed time, so that the measured frames run fully optimised code.
        WarmUp.Run(() => manager.Update(FrameTime));

        // Timed in blocks: on a busy machine the median and the best block say more than one long average.
        _found = 0;
        _searches = 0;
        var blockMs = new double[MeasuredFrames / FramesPerBlock];
        // The thread's own CPU time per block too: on a busy machine it tells the frame's work from waiting for a core.
        var blockCpuMs = new double[blockMs.Length];
        _ = ThreadCpu.Milliseconds();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int b = 0; b < blockMs.Length; b++)
        {
            double cpuStart = ThreadCpu.Milliseconds();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < FramesPerBlock; i++)
            {
                manager.Update(FrameTime);
            }
            blockMs[b] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / FramesPerBlock;
            blockCpuMs[b] = (ThreadCpu.Milliseconds() - cpuStart) / FramesPerBlock;
        }
        double frameBytes = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)MeasuredFrames;
        int collections = GC.CollectionCount(0) - gcBefore;
        Array.Sort(blockMs);
        Array.Sort(blockCpuMs);
        double median = blockMs[blockMs.Length / 2];

        Console.WriteLine($"  {title}:");
        Console.WriteLine($"    frame: {median:0.000} ms median, {blockMs[0]:0.000} ms best, {blockMs[^1]:0.000} ms worst " +
                          $"({blockMs.Length} blocks of {FramesPerBlock} frames{(goal ? $", goal < {GoalMs} ms" : "")})");
        if (ThreadCpu.Available)
        {
            Console.WriteLine($"    thread CPU per frame: {blockCpuMs[blockCpuMs.Length / 2]:0.000} ms median, {blockCpuMs[0]:0.000} ms best");
        }
        Console.WriteLine($"    allocated per frame: {frameBytes:0.0} bytes, gen-0 collections: {collections}");
        Console.WriteLine($"    {_searches / MeasuredFrames} searches per frame found {_found / MeasuredFrames} targets per frame");
        return median < GoalMs && frameBytes == 0;
    }

    private static void MeasureCachedReads(EntityManager manager)
    {
        Entity entity = manager.GetAllAliveCreeps().First();
        EntityModifiers stats = entity.Modifiers;
        foreach (ModifierTypes type in ReadTypes)
        {
            stats.GetValue(type);
        }
        const int reads = 1_000_000;
        float sink = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < reads; i++)
        {
            sink += stats.GetValue(ReadTypes[i % ReadTypes.Length]);
            sink += stats.Damage + (stats.Stun ? 1 : 0);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"  allocated per cached stat read: {bytes / (3.0 * reads):0.000} bytes ({3 * reads} reads, {sink > 0})");
    }

    private static Entity Make(string key, EntityFlags flags, Random random)
    {
        var sceneObject = new SceneObject(key);
        sceneObject.SetActive(false);
        EntityView view = sceneObject.AddComponent<EntityView>();
        var settings = new EntitySettings { Key = key, Flags = flags };
        var stats = new EntityModifiers(flags, -1, -1, null);
        stats.Add(ModifierTypes.Damage, 10 + random.Next(20), ModifierGroups.None);
        stats.Add(ModifierTypes.Range, 150 + random.Next(150), ModifierGroups.None);
        stats.Add(ModifierTypes.FireRate, 1 + random.Next(3), ModifierGroups.UpgradeSum);
        stats.Add(ModifierTypes.MaxHP, 100 + random.Next(400), ModifierGroups.None);
        stats.Add(ModifierTypes.DamagePercentBonus, random.Next(30), ModifierGroups.RuneSum);
        return new Entity(key, view, stats, settings) { Name = key };
    }

    private static void Start(EntityManager manager, Entity entity, Random random)
    {
        entity.Start(new Vector3(random.Next((int)Field), 0, random.Next((int)Field)), false);
        entity.State = EntityStates.Alive;
        manager.AddEntity(entity);
    }

    private sealed class LoadSettings : EntityComponentSettings, IBuildsComponent, IWithFilterSettings
    {
        public EntityFilterSettings? Filter;
        public int Queries;
        public bool Moves;

        public EntityFilterSettings? FilterSettings => Filter;

        public IEntityComponent Create() => new LoadComponent(this);
    }

    /// <summary>Reads the owner's stats like the shooting, moving and view code does, moves creeps and runs target searches.</summary>
    private sealed class LoadComponent : EntityComponent<LoadSettings>
    {
        private float _sink;

        public LoadComponent(LoadSettings settings) : base(settings)
        {
        }

        protected override void OnUpdate(float deltaTime)
        {
            Entity owner = Owner!;
            EntityModifiers stats = owner.Modifiers;
            // The loops count into locals and store once: only the game code's own work is measured, not a field
            // written per stat read or per target found.
            float sink = 0f;
            for (int k = 0; k < StatReadsPerEntity; k++)
            {
                sink += stats.GetValue(ReadTypes[k]);
            }
            _sink += sink;
            if (Settings.Moves)
            {
                Vector3 p = owner.Position;
                float step = stats.MoveSpeed * deltaTime;
                owner.View.Locate(new Vector3(p.X > Field ? 0 : p.X + step + 1f, 0, p.Z));
            }
            if (Filter is { } filter && EntityManager.Instance is { } manager)
            {
                float range = stats.Range;
                int queries = Settings.Queries;
                bool distinctRings = _distinctRings;
                long found = 0;
                for (int q = 0; q < queries; q++)
                {
                    // A ring of its own: every search of the frame differs in radius and blind zone.
                    float radius = distinctRings ? range - 3.5f * q : range;
                    float blind = distinctRings ? 20f + q : 20f;
                    foreach (Entity _ in manager.GetEntitiesInRadius(owner, radius, blind, filter))
                    {
                        found++;
                    }
                }
                _searches += queries;
                _found += found;
            }
        }
    }
}
