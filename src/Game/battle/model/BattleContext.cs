using Engine;

namespace Korv;

/// <summary>
/// One battle's own parts: its entity manager, its spawn manager (and through it the path
/// manager), its path hints and its seeded random sources. The battle session opens one per battle
/// and disposes it at the battle's end; an entity reaches its battle through <see cref="Entity.Battle"/>,
/// never through the root object.
/// <para>
/// One battle is current at a time: the managers' static accessors (<see cref="EntityManager.Instance"/>,
/// <see cref="SpawnManager.Instance"/>, <see cref="PathHintManager.Instance"/>) and the shared random
/// sources (<see cref="SharedRandom"/>, <see cref="RandomUtils.Shared"/>) read the current battle's.
/// A session's battle is current from its start to its end; several battles in one process step
/// side by side through <see cref="Update"/>, which makes its battle current for the frame only.
/// </para>
/// </summary>
public sealed class BattleContext : IDisposable
{
    static BattleContext() => World.RegisterStaticReset(() =>
    {
        Current = null;
        AmbientSession = null;
        PlayerOutsideBattle = null;
    });

    private readonly RandomSource? _random;
    private readonly Random? _rng;
    private Random? _rngBefore;
    private bool _disposed;
    private readonly bool _ambient;
    private IBattleSession? _session;

    /// <summary>A battle whose random draws come from sources of its own, started from <paramref name="seed"/>.</summary>
    public BattleContext(int seed)
    {
        Seed = seed;
        _random = new RandomSource(seed);
        _rng = RandomUtils.CreateSeeded(unchecked(seed * 31 + 17));
    }

    // A battle opened by a tool or a test one manager at a time; it draws from whatever sources are
    // current and plays for the root object's session.
    private BattleContext(bool ambient)
    {
        _ambient = ambient;
    }

    /// <summary>The battle that the managers' static accessors and the shared random sources read; null outside a battle.</summary>
    public static BattleContext? Current { get; private set; }

    /// <summary>What holds the battle's world still while the battle rests, and the world's clock.</summary>
    public BattleRest Rest { get; } = new();

    /// <summary>A battle without sources of its own: it draws from whatever sources are current.</summary>
    public static BattleContext Unseeded() => new(false);

    /// <summary>The current battle, or a new one without sources of its own made current (tools and tests that open managers one by one).</summary>
    internal static BattleContext Ambient()
    {
        if (Current is null)
        {
            new BattleContext(true).MakeCurrent();
        }
        return Current!;
    }

    /// <summary>
    /// The session that plays the battle (hit points, Lumen, kills): the one that opened it; for a
    /// battle a tool opened manager by manager, the root object's.
    /// </summary>
    public IBattleSession? Session
    {
        get => _session ?? (_ambient ? AmbientSession?.Invoke() : null);
        internal set => _session = value;
    }

    /// <summary>The session a battle opened manager by manager plays for: the root object hands in the
    /// way to its running session while it lives.</summary>
    public static Func<IBattleSession?>? AmbientSession { get; set; }

    /// <summary>The player the battle plays for: its session's.</summary>
    public IBattlePlayer? Player => Session?.Player;

    /// <summary>The player whose bonuses count where no battle (or one without a player) is current,
    /// as in the collection's card stats: the root object hands in the way to the player being played while it lives.</summary>
    public static Func<IBattlePlayer?>? PlayerOutsideBattle { get; set; }

    /// <summary>The seed the battle's own sources started from; 0 when it has none.</summary>
    public int Seed { get; }

    /// <summary>The battle's own engine random source, or null when it draws from the shared one.</summary>
    public RandomSource? Random => _random;

    /// <summary>The battle's own generator for weighted choices, or null when it draws from the shared one.</summary>
    public Random? Rng => _rng;

    /// <summary>The source the battle's rules draw from: its own, else the shared one.</summary>
    public RandomSource Draws => _random ?? SharedRandom.Source;

    /// <summary>The generator the battle's weighted choices draw from: its own, else the shared one.</summary>
    public Random Choices => _rng ?? RandomUtils.Shared;

    public EntityManager? EntityManager { get; private set; }

    public SpawnManager? SpawnManager { get; private set; }

    /// <summary>The battle's path manager (the spawn manager's).</summary>
    public PathManager? PathManager => SpawnManager?.PathManager;

    public PathHintManager? PathHints { get; private set; }

    public bool IsDisposed => _disposed;

    /// <summary>Makes this battle the current one and hands its random sources to the shared accessors.</summary>
    public void MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Current = this;
        if (_random is not null)
        {
            SharedRandom.Source = _random;
        }
        if (_rng is not null && RandomUtils.Shared != _rng)
        {
            Random before = RandomUtils.UseShared(_rng);
            _rngBefore ??= before;
        }
    }

    /// <summary>Makes this battle current until the returned scope ends, which puts back the battle and sources current before.</summary>
    public Scope Enter()
    {
        var scope = new Scope(Current, SharedRandom.Source, RandomUtils.Shared);
        MakeCurrent();
        return scope;
    }

    /// <summary>Creates the battle's entity manager.</summary>
    public EntityManager OpenEntityManager()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (EntityManager is not null)
        {
            throw new InvalidOperationException("EntityManager already created!");
        }
        EntityManager = new EntityManager(this);
        // A battle left without its entities going one by one leaves no clone totems or map-wide fog for the next.
        CloneTotemComponent.ClearRegistry();
        GlobalFogComponent.ClearCurrent();
        return EntityManager;
    }

    /// <summary>Creates the battle's spawn manager over the map's nodes.</summary>
    public SpawnManager OpenSpawnManager(SpawnSettings spawnSettings, IEnumerable<Node> nodes, IEntityResourceLoader? entityResourceLoader)
    {
        ArgumentNullException.ThrowIfNull(spawnSettings);
        ArgumentNullException.ThrowIfNull(nodes);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (SpawnManager is not null)
        {
            throw new InvalidOperationException("SpawnManager already created!");
        }
        SpawnManager = new SpawnManager(this, spawnSettings, nodes, entityResourceLoader);
        return SpawnManager;
    }

    /// <summary>Creates the battle's path hints (over its spawn manager's routes, while the battle is current).</summary>
    public PathHintManager OpenPathHints()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (PathHints is not null)
        {
            throw new InvalidOperationException("PathHintManager already created!");
        }
        using Scope scope = Enter();
        PathHints = new PathHintManager(this);
        return PathHints;
    }

    /// <summary>Releases the entity manager (its entities and projectiles are cleared).</summary>
    public void CloseEntityManager()
    {
        EntityManager?.Clear();
        EntityManager = null;
    }

    /// <summary>Releases the spawn manager (a running preview ends).</summary>
    public void CloseSpawnManager()
    {
        SpawnManager?.Release();
        SpawnManager = null;
    }

    /// <summary>Releases the path hints (their strips are removed).</summary>
    public void ClosePathHints()
    {
        PathHints?.Clear();
        PathHints = null;
    }

    /// <summary>One frame of the battle as the session runs it: the entities, then the spawn manager.</summary>
    public void Update(float deltaTime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using Scope scope = Enter();
        EntityManager?.Update(deltaTime);
        SpawnManager?.Update(deltaTime);
    }

    /// <summary>Releases every part; when this battle is current, no battle is current afterwards and the default sources draw again.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        CloseSpawnManager();
        ClosePathHints();
        CloseEntityManager();
        _disposed = true;
        if (Current == this)
        {
            Current = null;
            if (_random is not null && SharedRandom.Source == _random)
            {
                SharedRandom.Source = SharedRandom.Default;
            }
            if (_rngBefore is not null && RandomUtils.Shared == _rng)
            {
                RandomUtils.UseShared(_rngBefore);
            }
        }
    }

    /// <summary>Drops this battle from being current when it holds no part any more (tools that close managers one by one).</summary>
    internal void ReleaseIfEmpty()
    {
        if (EntityManager is null && SpawnManager is null && PathHints is null && _random is null)
        {
            Dispose();
        }
    }

    /// <summary>The battle and sources that were current before <see cref="Enter"/>; ending it puts them back.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly BattleContext? _battle;
        private readonly RandomSource _random;
        private readonly Random _rng;

        internal Scope(BattleContext? battle, RandomSource random, Random rng)
        {
            _battle = battle;
            _random = random;
            _rng = rng;
        }

        public void Dispose()
        {
            Current = _battle is { IsDisposed: false } ? _battle : null;
            if (_random is not null)
            {
                SharedRandom.Source = _random;
            }
            if (_rng is not null)
            {
                RandomUtils.UseShared(_rng);
            }
        }
    }
}
