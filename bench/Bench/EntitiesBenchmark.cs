using System.Diagnostics;
using System.Numerics;
using Engine;
using Korv;

namespace Bench;

/// <summary>
/// A battle-sized load on the entity model: 500 live entities with 5 modifiers each, every entity
/// reading its stats 20 times per frame, and 1,000 radius queries per frame (towers looking for creeps
/// in range with a compiled filter). Reports the time per frame and the allocations of cached stat reads.
/// Creeps move every frame, so every frame starts with stale positions for the queries to pick up.
/// </summary>
internal static class EntitiesBenchmark
{
    private const int Towers = 100;
    private const int Creeps = 400;
    private const int QueriesPerTower = 10;
    private const int StatReadsPerEntity = 20;
    private const int WarmupFrames = 200;
    private const int MeasuredFrames = 2000;
    private const int FramesPerBlock = 100;
    private const float FrameTime = 1f / 60f;

    private static readonly ModifierTypes[] ReadTypes =
    [
        ModifierTypes.Damage, ModifierTypes.Range, ModifierTypes.FireRate, ModifierTypes.MaxHP, ModifierTypes.MoveSpeed,
        ModifierTypes.DPS, ModifierTypes.Stun, ModifierTypes.Fear, ModifierTypes.Silence, ModifierTypes.Underground,
        ModifierTypes.DodgeChance, ModifierTypes.CriticalChance, ModifierTypes.Effectiveness, ModifierTypes.FuseLevel,
        ModifierTypes.AttackPriority, ModifierTypes.LumenCarrier, ModifierTypes.InFog, ModifierTypes.Stealth,
        ModifierTypes.UniversalDamageResistance, ModifierTypes.LurkRangeReduction,
    ];

    public static int Run()
    {
        World world = World.CreateForTests();
        EntityManager.Init();
        EntityManager manager = EntityManager.Instance!;
        var random = new Random(12345);
        var filterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, Ignore = [ModifierTypes.Stealth] };

        for (int i = 0; i < Towers; i++)
        {
            Entity tower = Make($"tower_{i % 10}", EntityFlags.Tower | EntityFlags.Ground | EntityFlags.TargetGround, random);
            tower.AddComponent(new LoadSettings { Filter = filterSettings, Queries = QueriesPerTower }.Create());
            Start(manager, tower, random);
        }
        for (int i = 0; i < Creeps; i++)
        {
            Entity creep = Make($"creep_{i % 20}", EntityFlags.Creep | EntityFlags.Ground, random);
            creep.AddComponent(new LoadSettings { Moves = true }.Create());
            Start(manager, creep, random);
        }

        long warmupFrames = WarmUp.Run(() => manager.Update(FrameTime), minCalls: WarmupFrames).Calls;

        // Timed in blocks: on a busy machine the median and the best block say more than one long average.
        var blockMs = new double[MeasuredFrames / FramesPerBlock];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int b = 0; b < blockMs.Length; b++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < FramesPerBlock; i++)
            {
                manager.Update(FrameTime);
            }
            blockMs[b] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / FramesPerBlock;
        }
        long frameBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        int collections = GC.CollectionCount(0) - gcBefore;
        Array.Sort(blockMs);

        Console.WriteLine($"entities: {Towers + Creeps} live, 5 modifiers each, {StatReadsPerEntity} stat reads per entity, " +
                          $"{Towers * QueriesPerTower} radius queries per frame");
        Console.WriteLine($"  frame: {blockMs[blockMs.Length / 2]:0.000} ms median, {blockMs[0]:0.000} ms best " +
                          $"({blockMs.Length} blocks of {FramesPerBlock} frames, goal < 1 ms)");
        Console.WriteLine($"  allocated per frame: {frameBytes / (double)MeasuredFrames:0.0} bytes, gen-0 collections: {collections}");
        Console.WriteLine($"  stat reads per frame: {(Towers + Creeps) * StatReadsPerEntity}, queries found {LoadComponent.Found / (warmupFrames + MeasuredFrames)} targets per frame");

        MeasureParts(manager);
        MeasureCachedReads(manager);

        EntityManager.Dispose();
        world.Dispose();
        return 0;
    }

    private static void MeasureParts(EntityManager manager)
    {
        var entities = manager.GetEntitiesByFlags(EntityFlags.None, EntityFlags.None).ToList();
        var towers = entities.Where(e => (e.Modifiers.Flags & EntityFlags.Tower) != 0).ToArray();
        EntityFilter filter = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, Ignore = [ModifierTypes.Stealth] }.GetFilter();
        const int rounds = 500;

        var stopwatch = Stopwatch.StartNew();
        float sink = 0;
        for (int r = 0; r < rounds; r++)
        {
            foreach (Entity entity in entities)
            {
                EntityModifiers stats = entity.Modifiers;
                for (int k = 0; k < StatReadsPerEntity; k++)
                {
                    sink += stats.GetValue(ReadTypes[k]);
                }
            }
        }
        double statsMs = stopwatch.Elapsed.TotalMilliseconds / rounds;

        stopwatch.Restart();
        int found = 0;
        for (int r = 0; r < rounds; r++)
        {
            foreach (Entity tower in towers)
            {
                for (int q = 0; q < QueriesPerTower; q++)
                {
                    foreach (Entity _ in manager.GetEntitiesInRadius(tower, tower.Modifiers.Range, 20f, filter))
                    {
                        found++;
                    }
                }
            }
        }
        double queryMs = stopwatch.Elapsed.TotalMilliseconds / rounds;
        Console.WriteLine($"  of which stat reads: {statsMs:0.000} ms, radius queries: {queryMs:0.000} ms per frame ({sink > 0 && found > 0})");

        // A tower's repeated searches of one ring reuse the first answer while nothing moves; here every search
        // asks a ring of its own, so each one does the whole work.
        stopwatch.Restart();
        for (int r = 0; r < rounds; r++)
        {
            foreach (Entity tower in towers)
            {
                for (int q = 0; q < QueriesPerTower; q++)
                {
                    foreach (Entity _ in manager.GetEntitiesInRadius(tower, tower.Modifiers.Range - q, 20f, filter))
                    {
                        found++;
                    }
                }
            }
        }
        Console.WriteLine($"  the same queries, each on a ring of its own: {stopwatch.Elapsed.TotalMilliseconds / rounds:0.000} ms per frame");

        // What a scan of every candidate per query costs at best: the same distances over a plain array.
        Entity[] creeps = manager.GetAllAliveCreeps().ToArray();
        stopwatch.Restart();
        for (int r = 0; r < rounds; r++)
        {
            foreach (Entity tower in towers)
            {
                for (int q = 0; q < QueriesPerTower; q++)
                {
                    float sqrRange = tower.Modifiers.Range * tower.Modifiers.Range;
                    Vector3 center = tower.Position;
                    foreach (Entity creep in creeps)
                    {
                        if (EntityManager.GetSqrDistance(center, creep.Position) < sqrRange)
                        {
                            found++;
                        }
                    }
                }
            }
        }
        Console.WriteLine($"  same distances over a plain array: {stopwatch.Elapsed.TotalMilliseconds / rounds:0.000} ms per frame ({found > 0})");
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
        entity.Start(new Vector3(random.Next(2000), 0, random.Next(2000)), false);
        entity.State = EntityStates.Alive;
        manager.AddEntity(entity);
    }

    private sealed class LoadSettings : EntityComponentSettings, IWithFilterSettings
    {
        public EntityFilterSettings? Filter;
        public int Queries;
        public bool Moves;

        public EntityFilterSettings? FilterSettings => Filter;

        public override IEntityComponent Create() => new LoadComponent(this);
    }

    /// <summary>Reads the owner's stats like the shooting, moving and view code does, moves creeps and runs target searches.</summary>
    private sealed class LoadComponent : EntityComponent<LoadSettings>
    {
        public static long Found;
        private float _sink;

        public LoadComponent(LoadSettings settings) : base(settings)
        {
        }

        protected override void OnUpdate(float deltaTime)
        {
            Entity owner = Owner!;
            EntityModifiers stats = owner.Modifiers;
            for (int k = 0; k < StatReadsPerEntity; k++)
            {
                _sink += stats.GetValue(ReadTypes[k]);
            }
            if (Settings.Moves)
            {
                Vector3 p = owner.Position;
                float step = stats.MoveSpeed * deltaTime;
                owner.View.Locate(new Vector3(p.X > 2000 ? 0 : p.X + step + 1f, 0, p.Z));
            }
            if (Filter is { } filter && EntityManager.Instance is { } manager)
            {
                for (int q = 0; q < Settings.Queries; q++)
                {
                    foreach (Entity _ in manager.GetEntitiesInRadius(owner, stats.Range, 20f, filter))
                    {
                        Found++;
                    }
                }
            }
        }
    }
}
