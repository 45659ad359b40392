/*
 * Checks on small boards drawn as text where the spawn manager places entities and which route it
 * gives them. A typical test registers entity settings, builds a Board, starts a manager through
 * Begin and then either ticks it with Released or calls a placement method directly. Tiles are
 * named by column and row, so "1,0" is the second tile of the top row. EntityManager, SpawnManager
 * and the settings table are static state that outlives a test, so the constructor starts the
 * entity manager afresh and Dispose removes what the test added.
 */
using System.Numerics;
using Engine;
using Korv;

namespace Game.Tests.Map;

/// <summary>Where the spawn manager puts entities: swarms, off-road spawn tiles, radius spawns, node rings, auras and the route hints.</summary>
public sealed class SpawnPlacementTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world already exists when
    /// EntityManager.Init is called.
    /// </summary>
    private readonly World _world = World.CreateForTests();
    private readonly List<string> _ids = [];

    public SpawnPlacementTests()
    {
        // An instance left behind by an earlier test is dropped before Init, so that no entities
        // carry over.
        if (EntityManager.Instance is not null)
        {
            EntityManager.Dispose();
        }
        EntityManager.Init();
        // A fixed seed makes draws from the shared random source the same on each run.
        SharedRandom.InitState(99);
    }

    public void Dispose()
    {
        foreach (string id in _ids)
        {
            SettingsStorage.EntitySettings.Remove(id);
        }
        // A test can fail before it has made a manager, so the instance is checked first. The
        // managers go before the world, in the reverse of the order in which they were set up.
        if (SpawnManager.Instance is not null)
        {
            SpawnManager.Dispose();
        }
        EntityManager.Dispose();
        _world.Dispose();
    }

    private EntitySettings Register(string id, EntityFlags flags, params ModifierSettings[] modifiers)
    {
        var settings = new EntitySettings { Key = id, Flags = flags, Modifiers = modifiers };
        SettingsStorage.EntitySettings.Add(id, settings);
        // The id is noted only after Add has succeeded, so Dispose never removes an entry that
        // this test did not add.
        _ids.Add(id);
        return settings;
    }

    /// <summary>
    /// Without waves the manager releases nothing by itself, which suits the tests that call its
    /// placement methods directly.
    /// </summary>
    private static SpawnManager Begin(Board board, params SpawnWaves[] waves)
    {
        SpawnManager manager = SpawnManager.Init(new SpawnSettings { Paths = board.Paths(), Waves = waves }, board.Nodes, null);
        manager.Start(preview: false);
        return manager;
    }

    /// <summary>
    /// Ticks the manager in steps of 0.05 seconds and collects what starts: 0.1 seconds makes two
    /// ticks. The handler is attached before the first tick so that nothing is missed, and it stays
    /// attached, so the returned list would grow with later updates.
    /// </summary>
    private static List<Entity> Released(SpawnManager manager, float seconds)
    {
        var started = new List<Entity>();
        manager.OnStartEntity += started.Add;
        for (int i = 0; i < (int)(seconds / 0.05f); i++)
        {
            // Set again before each tick, so the update runs as active whatever the previous tick
            // did to the flag.
            manager.Active = true;
            manager.Update(0.05f);
        }
        return started;
    }

    [Fact]
    public void A_swarm_of_three_puts_four_entities_on_the_node_a_quarter_turn_apart()
    {
        Register("swarmer", EntityFlags.Creep | EntityFlags.Ground);
        var board = new Board("SoooF");
        SpawnManager manager = Begin(board, new SpawnWaves(0f) { settings = [new WaveSettings { EntityName = "swarmer", PathName = "1", Count = 4, Swarm = 3 }] });

        List<Entity> swarm = Released(manager, 0.1f);

        Assert.Equal(4, swarm.Count);
        Assert.All(swarm, e => Assert.Equal(25f, e.View.MeshOffset.Length(), 3));
        Vector3[] offsets = [.. swarm.Select(e => e.View.MeshOffset)];
        for (int i = 1; i < offsets.Length; i++)
        {
            // Two offsets of length 25 have a dot product of zero only at a right angle, as with
            // (25, 0, 0) and (0, 0, 25).
            Assert.Equal(0f, Vector3.Dot(offsets[i - 1], offsets[i]), 2);
        }
        // Only the meshes are spread out; the four entities share a single waypoint list, so
        // changing it through one would affect the others.
        Assert.All(swarm, e => Assert.Same(swarm[0].Path!.Waypoints, e.Path!.Waypoints));
    }

    [Fact]
    public void An_entry_on_an_off_road_tile_walks_first_to_the_nearest_road_tile_that_leads_on()
    {
        Register("walker", EntityFlags.Creep | EntityFlags.Ground);
        var board = new Board(
            "SoooF",
            " #   ");
        SpawnManager manager = Begin(board, new SpawnWaves(0f)
        {
            settings = [new WaveSettings { EntityName = "walker", PathName = "1", SpawnTileName = "1,1", Count = 1 }],
        });

        Entity walker = Released(manager, 0.1f).Single();

        Assert.Equal(board["1,1"], walker.CurrentNode);
        // The route begins on the road tile above, while the entity still stands on its own tile,
        // so its first move is onto the road.
        Assert.Equal(board["1,0"], walker.Path!.Waypoints[0]);
        Assert.Equal(board["1,1"].CenterPosition, walker.Position);
    }

    [Fact]
    public void An_entry_on_a_tile_off_every_road_is_skipped_with_an_error_and_the_other_entries_still_come()
    {
        Register("walker", EntityFlags.Creep | EntityFlags.Ground);
        var board = new Board(
            "SoooF",
            "     ",
            "    #");
        // The empty middle row separates tile 4,2 from the road, so the first entry has no road
        // tile to walk to.
        SpawnManager manager = Begin(board, new SpawnWaves(0f)
        {
            settings =
            [
                new WaveSettings { EntityName = "walker", PathName = "1", SpawnTileName = "4,2", Count = 1 },
                new WaveSettings { EntityName = "walker", PathName = "1", Count = 1 },
            ],
        });

        // The capture has to be open before the ticks, because the error is logged while the entry
        // is being released.
        using var log = new LogCapture();
        List<Entity> released = Released(manager, 0.5f);

        Entity walker = Assert.Single(released);
        Assert.Equal(board.Start, walker.CurrentNode);
        Assert.Contains(log.Lines(OstrelLog.LogLevel.Error, OstrelLog.LogChannels.Session), line => line.Contains("spawn node: 4,2", StringComparison.Ordinal));
    }

    [Fact]
    public void Node_rings_include_their_inner_edge_and_leave_out_the_outer_one()
    {
        var board = new Board("SoooF");
        SpawnManager manager = Begin(board);
        Vector3 center = board["0,0"].CenterPosition;

        string[] ring = [.. manager.GetNodes(center, (NodeFilter?)null, 70f, 210f).Select(n => n.Name)];

        // With tiles 70 apart, 1,0 lies exactly on the inner edge and is kept, 2,0 lies at 140,
        // and 3,0 lies exactly on the outer edge at 210 and is left out.
        Assert.Equal(["1,0", "2,0"], ring);
        // A negative outer radius means no limit, so all five tiles come back, start and finish
        // included.
        Assert.Equal(5, manager.GetNodes(center, TileTypes.Path, 0f, -1f).Count());
        Assert.Equal(board["2,0"], manager.GetCenterNode(TileTypes.Path));
        Assert.Equal(board["4,0"], manager.GetNearestNode(new Vector3(900f, 0f, 0f), TileTypes.Unknown));
    }

    [Fact]
    public void A_radius_spawn_takes_a_free_build_tile_for_a_tower_and_gives_up_when_there_is_none()
    {
        EntitySettings turret = Register("turret", EntityFlags.Tower);
        var board = new Board(
            "SoooF",
            "  #  ");
        SpawnManager manager = Begin(board);
        Entity spawner = EntityBuilder.Build(Register("nest", EntityFlags.Totem), null, null);
        manager.StartEntity(spawner, board["2,0"], board["2,0"].CenterPosition);

        // The road tiles beside the spawner are within 100 as well, but a tower has to take the
        // build tile below.
        Entity? placed = manager.TrySpawnEntityInRadius(turret, spawner, null, 100f);
        Assert.Equal(board["2,1"], placed!.CurrentNode);
        Assert.Same(spawner, placed.Source);

        // Locking the only build tile leaves no candidate, and the answer is null instead of a
        // road tile.
        board["2,1"].OccupierType = PathTypes.BuildLock;
        Assert.Null(manager.TrySpawnEntityInRadius(turret, spawner, null, 100f));
    }

    [Fact]
    public void Radius_spawns_of_ground_blockers_in_one_frame_never_close_the_last_route_between_them()
    {
        EntitySettings rock = Register("rock", EntityFlags.Totem | EntityFlags.GroundOccupier);
        rock.Components = [new OccupierComponentSettings { OccupierOnStart = true }];
        // Two corridors of seven road tiles each join start and finish, one above and one below.
        // The corners are about 198 from the spawner in the middle, so a radius of 250 reaches the
        // whole board.
        var board = new Board("obbbo", "o...o", "S...F", "o...o", "obbbo");
        SpawnManager manager = Begin(board);
        Entity spawner = EntityBuilder.Build(Register("nest", EntityFlags.Totem), null, null);
        manager.StartEntity(spawner, board["2,2"], board["2,2"].CenterPosition);

        var placed = new List<Node>();
        // The path manager is not updated between the spawns, so each one must take the rocks
        // placed before it into account. The limit of 20 ends the loop should placement never give
        // up.
        while (placed.Count < 20 && manager.TrySpawnEntityInRadius(rock, spawner, null, 250f) is { } spawned)
        {
            placed.Add(spawned.CurrentNode!);
        }

        // The first rock closes one corridor; the rest may fill that corridor (seven road tiles) and none the other.
        Assert.Equal(7, placed.Count);
        // Start and finish share the middle row, so comparing each Z with the start's tells the
        // corridors apart; one distinct answer means that all rocks lie in the same one.
        Assert.Single(placed.Select(n => n.CenterPosition.Z < board.Start.CenterPosition.Z).Distinct());
        Assert.DoesNotContain(board.Start, placed);
        Assert.DoesNotContain(board.Finish, placed);
        Assert.NotNull(manager.PathManager.ShortestPath(board.Start, board.Finish, PathTypes.Ground));
        manager.PathManager.Update();
        // Once the path manager has been updated, the route is asked for again and must run over
        // unoccupied tiles only.
        Assert.DoesNotContain(manager.PathManager.ShortestPath(board.Start, board.Finish, PathTypes.Ground)!, n => n.OccupierType != PathTypes.None);
    }

    [Fact]
    public void Level_auras_reach_their_targets_and_totems_grow_with_the_plan()
    {
        var board = new Board("SoooF");
        SpawnManager manager = SpawnManager.Init(new SpawnSettings
        {
            Paths = board.Paths(),
            BossAura = new BossAura("boss", 4),
            Waves = [.. Enumerable.Range(0, 30).Select(i => new SpawnWaves(i * 10f))],
        }, board.Nodes, null);
        var extra = new Modifier(ModifierTypes.MaxHpCoef, 0.5f, ModifierGroups.AbilitySum);
        manager.AddAuraModifiers(extra);
        var creep = new EntityModifiers(EntityFlags.Creep | EntityFlags.LevelAuraTarget, -1, -1, null);
        var totem = new EntityModifiers(EntityFlags.Totem, -1, -1, null);

        manager.ApplyAura(creep);
        manager.ApplyAura(totem);
        // A null target must be accepted without an exception.
        manager.ApplyAura(null);

        Assert.Equal(4f, creep.GetValue(ModifierTypes.FuseLevel));
        Assert.Contains(extra, creep.ModifierList);
        Assert.Contains(totem.ModifierList, m => m.ModifierType == ModifierTypes.MaxHpCoef && m.Value == 2f);
        // No necromancer in the plan: creeps leave no body.
        Assert.True(creep.FastDead);
    }

    [Fact]
    public void Ground_and_air_creeps_sharing_a_road_the_air_route_follows_too_give_only_the_ground_hints()
    {
        Register("runner", EntityFlags.Creep | EntityFlags.Ground);
        Register("flyer", EntityFlags.Creep | EntityFlags.Fly);
        var board = new Board("SoooF");
        // The wave is due at ten seconds and the manager is never ticked, so the hints describe
        // creeps that have yet to come.
        SpawnManager manager = Begin(board, new SpawnWaves(10f)
        {
            settings = [new WaveSettings { EntityName = "runner", PathName = "1", Count = 1 }, new WaveSettings { EntityName = "flyer", PathName = "1", Count = 1 }],
        });

        List<PathHint> hints = manager.GetSpawningPathes()!;

        PathHint hint = Assert.Single(hints);
        Assert.Equal(PathTypes.Ground, hint.Type);
        // The board is a single row from start to finish, so its node order is also the order of
        // the route.
        Assert.Equal(board.Nodes.Select(n => n.CenterPosition), hint.Points);
    }

    [Fact]
    public void A_rolling_entity_rolls_from_its_tile_back_towards_the_start_against_the_creeps()
    {
        var board = new Board("SooooF");
        SpawnManager manager = Begin(board);
        EntitySettings boulder = SettingsStorage.GetEntitySettings("boulder")!;
        Entity spawner = EntityBuilder.Build(Register("thrower", EntityFlags.Totem), null, null);
        manager.StartEntity(spawner, board["3,0"], board["3,0"].CenterPosition);

        // A radius of 10 is smaller than the distance between tiles, so only the spawner's own
        // tile can be chosen. The route then counts down from 3,0 to 0,0 and leaves out the tiles
        // towards the finish.
        Entity rolled = manager.TrySpawnEntityInRadius(boulder, spawner, null, 10f)!;

        Assert.Equal(board["3,0"], rolled.CurrentNode);
        Assert.Equal(["3,0", "2,0", "1,0", "0,0"], rolled.Path!.Waypoints.Select(n => n.Name));
    }
}
