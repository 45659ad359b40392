/*
 * Drives walkers and spawn managers over small boards drawn as rows of characters, by calling
 * Update by hand with steps of 0.05 seconds. A path test first brings up the spawn manager through
 * Over, then builds a Walker, sets its CurrentNode, calls Start and, where it has to move or act,
 * sets it Alive. Visit or single Update calls then advance it. The entity manager and the spawn
 * manager are static instances, so the constructor replaces a leftover one and Dispose tears them
 * down after the test. The wave and preview tests pass in a SlowLoader to decide themselves when
 * resources arrive.
 */
using System.Numerics;
using Engine;
using Game.Tests.Battle;
using Korv;

namespace Game.Tests.Map;

/// <summary>Walkers on small boards: loop kinds, the route length key, looking ahead, and the spawn manager's timing guards and resource waits.</summary>
public sealed class PathFollowingTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the world already exists when the
    /// entity manager is set up.
    /// </summary>
    private readonly World _world = World.CreateForTests();

    public PathFollowingTests()
    {
        // An instance left by an earlier test would bring its entities along, so it goes before
        // Init makes a new one.
        if (EntityManager.Instance is not null)
        {
            EntityManager.Dispose();
        }
        EntityManager.Init();
    }

    public void Dispose()
    {
        // Not all tests bring up a spawn manager, hence the null check. Teardown runs in the
        // reverse order of creation: spawn manager, entities, world.
        if (SpawnManager.Instance is not null)
        {
            SpawnManager.Dispose();
        }
        EntityManager.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Without a plan the manager gets the board's paths and no waves, which is enough for tests
    /// that only need routes. The manager is already started as a battle, not a preview, when it is
    /// returned.
    /// </summary>
    private static SpawnManager Over(Board board, SpawnSettings? plan = null, IEntityResourceLoader? loader = null)
    {
        SpawnManager manager = SpawnManager.Init(plan ?? new SpawnSettings { Paths = board.Paths() }, board.Nodes, loader);
        manager.Start(preview: false);
        return manager;
    }

    /// <summary>
    /// Index is the waypoint the walker heads for and target the next node on the way there: index
    /// 1 with target 1,0 is a walker that has left waypoint 0. The entity comes back unstarted, so
    /// a test can still add modifiers and components before it calls Start.
    /// </summary>
    private static Entity Walker(Node[] waypoints, int index, Node? target, PathLoopTypes loop = PathLoopTypes.None)
    {
        var sceneObject = new SceneObject("walker");
        EntityView view = sceneObject.AddComponent<EntityView>();
        var settings = new EntitySettings { Key = "walker", Flags = EntityFlags.Creep | EntityFlags.Ground };
        var entity = new Entity("walker", view, new EntityModifiers(settings.Flags, -1, -1, null), settings);
        entity.Modifiers.Add(ModifierTypes.MoveSpeed, 700f, ModifierGroups.None);
        entity.AddComponent(new MoveComponentSettings { MoveType = MoveTypes.Move }.Create());
        entity.AddComponent(new PathComponent(waypoints, index, target) { LoopType = loop });
        return entity;
    }

    /// <summary>
    /// Records a node only when it differs from the last one recorded. Ten frames on 0,0 followed
    /// by five on 1,0 give two entries, while a node reached again later is listed again. Frames
    /// without a current node are skipped.
    /// </summary>
    private static List<Node> Visit(Entity entity, int frames)
    {
        var seen = new List<Node>();
        for (int i = 0; i < frames; i++)
        {
            entity.Update(0.05f);
            if (entity.CurrentNode is { } node && (seen.Count == 0 || seen[^1] != node))
            {
                seen.Add(node);
            }
        }
        return seen;
    }

    [Fact]
    public void A_ping_pong_walker_goes_back_and_forth_through_its_waypoints()
    {
        var board = new Board("SoooF");
        Over(board);
        Node a = board["0,0"], b = board["2,0"], c = board["4,0"];
        Entity walker = Walker([a, b, c], 0, a, PathLoopTypes.PingPong);
        walker.CurrentNode = a;
        walker.Start(a.CenterPosition, false);
        walker.State = EntityStates.Alive;

        List<Node> seen = Visit(walker, 200);

        string[] expected = ["0,0", "1,0", "2,0", "3,0", "4,0", "3,0", "2,0", "1,0", "0,0", "1,0", "2,0"];
        // Only the first eleven nodes are compared, because 200 frames may take the walker
        // further. They cover the way out, the way back and the second turn, so a walker that
        // stopped or jumped after one round trip would fail.
        Assert.Equal(expected, seen.Take(expected.Length).Select(n => n.Name));
    }

    [Fact]
    public void The_route_length_counts_the_steps_to_the_waypoint_and_fifty_for_each_waypoint_after_it()
    {
        var board = new Board("SoooooooooF");
        Over(board);
        // The last leg, 8,0 to 10,0, is two tiles long. Counting its real steps would give 9, so
        // the result of 57 shows that a later waypoint adds a flat 50 whatever its distance.
        Node[] waypoints = [board["0,0"], board["8,0"], board["10,0"]];
        Entity walker = Walker(waypoints, 1, board["1,0"]);
        walker.CurrentNode = board["0,0"];
        walker.Start(board["0,0"].CenterPosition, false);
        // The target is 7 steps from its waypoint, and one waypoint follows.
        Assert.Equal(57, walker.Path!.PathLength);
    }

    /// <summary>
    /// The route after the target 1,0 is 2,0 at index 0, 3,0 at index 1, and so on up to the
    /// waypoint 6,0. Distance 0 still gives index 1, so the look ahead is at least one tile. 200 is
    /// 2.5 tiles and becomes 2, not 3, as rounding half to even does. 5000 is far past the end and
    /// stops at the last node of the route, the waypoint, not the finish at 7,0.
    /// </summary>
    [Theory]
    // distance → node looked up (its index along the route after the target)
    [InlineData(0f, "3,0")]
    [InlineData(80f, "3,0")]
    [InlineData(200f, "4,0")]
    [InlineData(5000f, "6,0")]
    public void Looking_ahead_along_the_route_rounds_the_distance_to_tiles_of_eighty(float distance, string name)
    {
        var board = new Board("SooooooF");
        Over(board);
        Entity walker = Walker([board["0,0"], board["6,0"]], 1, board["1,0"]);
        walker.CurrentNode = board["0,0"];
        walker.Start(board["0,0"].CenterPosition, false);
        Assert.Equal(name, walker.Path!.GetNextNodeInPath(distance)!.Name);
    }

    [Fact]
    public void A_walker_with_no_way_to_its_waypoint_reports_arriving_and_despawns()
    {
        // The space leaves a gap at column 2, so no route leads from 1,0 to the waypoint 3,0.
        var board = new Board("So F");
        Over(board);
        Entity walker = Walker([board["0,0"], board["3,0"]], 1, board["1,0"]);
        walker.CurrentNode = board["0,0"];
        walker.Start(board["0,0"].CenterPosition, false);
        walker.State = EntityStates.Alive;
        // Giving up has to count as arriving: a walker that merely found no route would otherwise
        // stay on the board alive.
        Visit(walker, 20);
        Assert.True(walker.Path!.Finished);
        Assert.Equal(EntityStates.Despawn, walker.State);
    }

    /// <summary>
    /// Each row is a wave time and a delay between its creeps. The last row has a usable time of 4
    /// seconds, so there only the delay is bad.
    /// </summary>
    public static TheoryData<float, float> BadTimes => new()
    {
        { float.NaN, 0f },
        { -8f, 0f },
        { float.PositiveInfinity, float.NaN },
        { 4f, float.PositiveInfinity },
    };

    /// <summary>
    /// A comparison with NaN is false and an infinite time is never reached, so a plain timer check
    /// would hold such a wave back for good. The negative time has to release its wave too.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTimes))]
    public void A_wave_time_or_delay_that_is_no_number_releases_the_wave_instead_of_waiting_for_ever(float time, float delayBetween)
    {
        var board = new Board("SoooF");
        SpawnManager manager = Over(board, new SpawnSettings
        {
            Paths = board.Paths(),
            Waves = [new SpawnWaves(time) { settings = [new WaveSettings { EntityName = "placeholder_magic", PathName = "1", Count = 2, DelayBetween = delayBetween }] }],
        });
        int started = 0;
        manager.OnStartEntity += _ => started++;
        // 100 steps make 5 seconds, enough to pass the one real wave time of 4 seconds.
        for (int i = 0; i < 100; i++)
        {
            manager.Active = true;
            manager.Update(0.05f);
        }
        // One wave and two started creeps: the second creep comes as well, even where the delay
        // before it is infinite or NaN.
        Assert.Equal((1, 2), (manager.SpawnedWavesCount, started));
        Assert.True(manager.IsLastWave);
    }

    /// <summary>
    /// A loader under the test's control: requests pile up in Pending until the test runs them, and
    /// the Waiting flag answers for whichever wave is asked about.
    /// </summary>
    private sealed class SlowLoader : IEntityResourceLoader
    {
        public bool Waiting = true;
        public List<Action> Pending { get; } = [];
        /// <summary>
        /// Stores the callback together with its settings instead of calling it, so a test can
        /// finish a load late, even after the preview that asked for it has ended.
        /// </summary>
        public void LoadEntityResources(EntitySettings entitySettings, Action<EntitySettings> callback) => Pending.Add(() => callback(entitySettings));
        public bool WaitingWave(SpawnWaves wave) => Waiting;
        public List<string> GetWaitingWavePrefabs(SpawnWaves wave) => [];
    }

    [Fact]
    public void A_due_wave_waits_for_its_resources_and_holds_back_the_waves_after_it()
    {
        var board = new Board("SoooF");
        var loader = new SlowLoader();
        WaveSettings Entry() => new() { EntityName = "placeholder_magic", PathName = "1", Count = 1 };
        SpawnManager manager = Over(board, new SpawnSettings
        {
            Paths = board.Paths(),
            Waves = [new SpawnWaves(2f) { settings = [Entry()] }, new SpawnWaves(4f) { settings = [Entry()] }],
        }, loader);
        void Run(float seconds)
        {
            // The cast drops any fraction of a frame: 5 seconds are 100 steps and 0.05 seconds are
            // one.
            for (int i = 0; i < (int)(seconds / 0.05f); i++)
            {
                manager.Active = true;
                manager.Update(0.05f);
            }
        }
        // After 5 seconds both waves, at 2 and 4 seconds, are due, yet the count stays 0 while the
        // loader reports them as waiting.
        Run(5f);
        Assert.Equal(0, manager.SpawnedWavesCount);
        loader.Waiting = false;
        // A single frame releases both waves, so the second does not start its wait anew once the
        // first is out.
        Run(0.05f);
        Assert.Equal(2, manager.SpawnedWavesCount);
    }

    [Fact]
    public void The_preview_shows_each_kind_once_one_and_a_half_seconds_apart_and_a_late_load_after_its_end_shows_nothing()
    {
        var board = new Board("SoooF");
        var loader = new SlowLoader();
        WaveSettings Entry(string id) => new() { EntityName = id, PathName = "1", Count = 1 };
        // Init is called directly because Over would start a battle, and this test needs a
        // preview.
        SpawnManager manager = SpawnManager.Init(new SpawnSettings
        {
            Paths = board.Paths(),
            Waves = [new SpawnWaves(2f) { settings = [Entry("placeholder_magic"), Entry("tooth_tower")] }, new SpawnWaves(4f) { settings = [Entry("placeholder_magic")] }],
        }, board.Nodes, loader);
        manager.Start(preview: true);
        // Kept in a local because manager.Preview is null after EndPreview, while the spawner's
        // list is still checked then.
        PreviewCreepSpawner preview = manager.Preview!;

        manager.Update(0.05f);
        Assert.Single(loader.Pending);
        loader.Pending[0]();
        Assert.Single(preview.SpawnedEntities);
        Assert.Equal(PathLoopTypes.Loop, preview.SpawnedEntities[0].Path!.LoopType);
        // With the first update this makes 21 frames, or 1.05 seconds: too early for the second
        // kind.
        for (int i = 0; i < 20; i++)
        {
            manager.Update(0.05f);
        }
        Assert.Single(loader.Pending);
        // Now 36 frames, or 1.8 seconds, have passed, so the 1.5 second mark is behind and the
        // second load has been asked for.
        for (int i = 0; i < 15; i++)
        {
            manager.Update(0.05f);
        }
        Assert.Equal(2, loader.Pending.Count);

        manager.EndPreview();
        // The answer to a request made before the end arrives after it. The list must stay empty,
        // which also shows that the first creep has left it.
        loader.Pending[1]();
        Assert.Empty(preview.SpawnedEntities);
        Assert.Null(manager.Preview);
        Assert.Equal(0, manager.SpawnedWavesCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_roamer_picks_nodes_in_its_ring_and_with_weights_spreads_its_visits(bool weighted)
    {
        var board = new Board("SoooooF");
        Over(board);
        // A fixed seed makes the 400 draws repeatable, so the bounds below cannot fail by chance
        // from run to run.
        Engine.SharedRandom.InitState(5);
        Entity roamer = Walker([board["0,0"]], 0, null);
        // Tiles are 70 apart, so from 3,0 the ring of 100 to 250 takes in the tiles at 140 (1,0
        // and 5,0) and at 210 (0,0 and 6,0).
        roamer.AddComponent(new RandomPathComponentSettings
        {
            MinRange = new ModifierGetter { Value = 100f },
            MaxRange = new ModifierGetter { Value = 250f },
            UseNodeWeight = weighted,
        }.Create());
        roamer.Start(board["3,0"].CenterPosition, false);
        var counts = new Dictionary<string, int>();
        int longestRun = 0, run = 0;
        string? last = null;
        for (int i = 0; i < 400; i++)
        {
            RandomPathComponent roam = roamer.GetComponent<RandomPathComponent>()!;
            string name = roam.TargetNode!.Name;
            counts[name] = counts.GetValueOrDefault(name) + 1;
            run = name == last ? run + 1 : 1;
            longestRun = Math.Max(longestRun, run);
            last = name;
            // Stands in for arriving and makes the roamer pick again. The target is read before
            // this call, so the first one counted is the pick made on starting.
            roamer.OnReachedTarget();
        }
        // Seen from 3,0 (the roamer is never moved here): 2,0 and 4,0 are only 70 away.
        Assert.Equal(["0,0", "1,0", "5,0", "6,0"], counts.Keys.Order());
        // 400 picks over four nodes average 100 each, and the range allows 40 either way.
        Assert.All(counts.Values, c => Assert.InRange(c, 60, 140));
        // Plain random picks may repeat a node many times in a row, so the limit on runs is
        // checked only with weights.
        if (weighted)
        {
            Assert.InRange(longestRun, 1, 4);
        }
    }

    [Fact]
    public void Several_hits_in_one_frame_make_one_jump_ahead_on_the_next_update_and_a_stun_in_between_drops_it()
    {
        var board = new Board("SooooooooooF");
        Over(board);
        Entity walker = Walker([board["0,0"], board["11,0"]], 1, board["1,0"]);
        walker.Modifiers.Add(ModifierTypes.MaxHP, 100f, ModifierGroups.None);
        // Without move speed, a change of position can come only from the jump.
        walker.Modifiers.Remove(ModifierTypes.MoveSpeed);
        walker.AddComponent(new HealthComponentSettings().Create());
        walker.AddComponent(new OnHitTeleportSettings { Distance = 150f }.Create());
        walker.CurrentNode = board["0,0"];
        walker.Start(board["0,0"].CenterPosition, false);
        walker.State = EntityStates.Alive;

        for (int i = 0; i < 3; i++)
        {
            walker.Health!.DealDamage(1f, null);
        }
        // The hits only note that a jump is due; the position changes in the next Update. A jump
        // for each of the three hits would carry the walker past 4,0.
        Assert.Equal(board["0,0"].CenterPosition, walker.Position);
        walker.Update(0.05f);
        // 150 units are 1.875 tiles of 80, rounded to 2: index 2 of the route after the target 1,0.
        Assert.Equal(board["4,0"], walker.Path!.CurrentTargetNode);
        Assert.Equal(board["4,0"].CenterPosition, walker.Position);
        // The noted jump is used up by now, so a further update must not repeat it.
        walker.Update(0.05f);
        Assert.Equal(board["4,0"], walker.Path.CurrentTargetNode);

        // The stunned update discards the jump instead of putting it off: once the stun is gone,
        // the next update still leaves the target at 4,0.
        walker.Health!.DealDamage(1f, null);
        walker.Modifiers.Add(ModifierTypes.Stun, 1f, ModifierGroups.None);
        walker.Update(0.05f);
        walker.Modifiers.Remove(ModifierTypes.Stun);
        walker.Update(0.05f);
        Assert.Equal(board["4,0"], walker.Path.CurrentTargetNode);
    }
}
