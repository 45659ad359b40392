/*
 * Checks how a PathManager keeps one path finder for each of four travel kinds in step with what
 * stands on the board. Adding or removing occupiers, links and agro zones changes tile bits or
 * weights at once and marks the finders concerned. Routes are renewed only by Update, which
 * returns whether there was anything to do. Battle prepares a board and a manager for most tests,
 * which then make a change, read the marks, call Update and compare routes. The last class reaches
 * the manager another way, through the static SpawnManager that a NodeFilter consults.
 */
using System.Numerics;
using Game.Tests.Battle;
using Korv;

namespace Game.Tests.Map;

/// <summary>Occupiers, links and agro zones as the battle's four path finders see them.</summary>
public sealed class PathManagerTests : WorldTest
{
    /// <summary>
    /// GroundOccupier blocks the ground routes and Occupier sets the build lock, so such a tower
    /// leaves Ground and BuildLock on its tile.
    /// </summary>
    private const EntityFlags Tower = EntityFlags.Tower | EntityFlags.GroundOccupier | EntityFlags.Occupier;

    private static (Board Board, PathManager Paths) Battle(params string[] rows)
    {
        var board = rows.Length == 0 ? new Board(TwoCorridorsRows) : new Board(rows);
        var paths = new PathManager(board.Nodes);
        paths.InitPaths(board.Paths());
        // Each finder is asked about the way to the finish once before a test changes anything, so
        // all four have already worked with that goal.
        foreach (PathTypes type in FourTypes)
        {
            paths.GetVectorNode(board.Start, board.Finish, type);
        }
        return (board, paths);
    }

    /// <summary>
    /// Names are column,row. The start is 0,2 and the finish 4,2, with no road straight between
    /// them. One corridor runs over row 0 and one over row 4, both 8 steps long, and the b tiles in
    /// them can be built on. With nothing in the way the route takes the upper one, through 2,0.
    /// </summary>
    private static readonly string[] TwoCorridorsRows = ["obbbo", "o...o", "S...F", "o...o", "obbbo"];

    private static readonly PathTypes[] FourTypes = [PathTypes.Ground, PathTypes.GroundAgro, PathTypes.Air, PathTypes.Underground];

    /// <summary>
    /// The entity is not started: the tests here need only its flags and its identity.
    /// </summary>
    private static Entity Occupier(EntityFlags flags) => MakeEntity("occupier", flags, start: false);

    [Fact]
    public void A_tower_that_takes_a_road_tile_turns_ground_routes_away_and_locks_the_other_way()
    {
        var (board, paths) = Battle();
        Node tile = board["2,0"];
        Assert.True(tile.CanBuild);
        Assert.Contains(tile, paths.ShortestPath(board.Start, board.Finish, PathTypes.Ground)!);

        Assert.True(paths.TryAddOccupier(Occupier(Tower), tile));

        Assert.Equal(PathTypes.Ground | PathTypes.BuildLock, tile.OccupierType);
        Assert.False(tile.CanBuild || tile.CanBuildOnlyFly);
        Assert.True(paths.NeedsUpdate(PathTypes.Ground) && paths.NeedsUpdate(PathTypes.GroundAgro));
        Assert.False(paths.NeedsUpdate(PathTypes.Air) || paths.NeedsUpdate(PathTypes.Underground));
        // The tile is already taken, but the old route is still given out until Update runs.
        Assert.Contains(tile, paths.ShortestPath(board.Start, board.Finish, PathTypes.Ground)!);

        Assert.True(paths.Update());

        foreach (PathTypes type in new[] { PathTypes.Ground, PathTypes.GroundAgro })
        {
            Assert.DoesNotContain(tile, paths.ShortestPath(board.Start, board.Finish, type)!);
        }
        Assert.Contains(tile, paths.ShortestPath(board.Start, board.Finish, PathTypes.Air)!);
        // The lower corridor is now the only ground route, so its three build tiles are locked.
        // Road tiles that cannot be built on are filtered out of the comparison.
        Assert.Equal(["1,4", "2,4", "3,4"], board.Nodes.Where(n => n.IsBuildNode && n.IsLockPath).Select(n => n.Name));
        // A locked tile still accepts a flying tower, since that blocks no ground route.
        Assert.True(board["1,4"].CanBuildOnlyFly && !board["1,4"].CanBuild);
        // The first Update cleared the marks, so a second one finds nothing to do and returns
        // false.
        Assert.False(paths.Update());
    }

    [Fact]
    public void A_flying_tower_takes_the_tile_but_blocks_no_route()
    {
        var (board, paths) = Battle();
        Node tile = board["2,0"];

        // The flags lack GroundOccupier, AirOccupier and UndergroundOccupier, so no finder is
        // marked even though the tile is recorded as taken.
        Assert.True(paths.TryAddOccupier(Occupier(EntityFlags.Tower | EntityFlags.Occupier | EntityFlags.FlyTower), tile));

        Assert.Equal((PathTypes)48, tile.OccupierType);
        Assert.All(FourTypes, t => Assert.False(paths.NeedsUpdate(t)));
        Assert.False(paths.Update());
    }

    [Fact]
    public void A_blocking_bit_stays_while_any_occupier_with_it_remains()
    {
        var (board, paths) = Battle();
        Node tile = board["2,0"];
        Entity first = Occupier(EntityFlags.Creep | EntityFlags.GroundOccupier);
        Entity second = Occupier(EntityFlags.Creep | EntityFlags.GroundOccupier | EntityFlags.UndergroundOccupier);
        Assert.True(paths.TryAddOccupier(first, tile));
        Assert.True(paths.TryAddOccupier(second, tile));
        paths.Update();

        // The second occupier also blocks the ground, so removing the first leaves the Ground bit
        // set and the ground finder unmarked. Removing the same entity twice returns false.
        Assert.True(paths.TryRemoveOccupier(first, tile));
        Assert.False(paths.TryRemoveOccupier(first, tile));
        Assert.Equal(PathTypes.Ground | PathTypes.Underground, tile.OccupierType);
        Assert.False(paths.NeedsUpdate(PathTypes.Ground));
        Assert.Equal([second], paths.GetOccupierEntitiesInNode(tile)!);

        Assert.True(paths.TryRemoveOccupier(second, tile));
        Assert.Equal(PathTypes.None, tile.OccupierType);
        // With the last occupier gone both of its bits fall away, so both finders need an update,
        // and the tile has no occupier list at all rather than an empty one.
        Assert.True(paths.NeedsUpdate(PathTypes.Ground) && paths.NeedsUpdate(PathTypes.Underground));
        Assert.Null(paths.GetOccupierEntitiesInNode(tile));
        paths.Update();
        Assert.Contains(tile, paths.ShortestPath(board.Start, board.Finish, PathTypes.Ground)!);
    }

    /// <summary>
    /// Each row holds the entity's flags, the bits expected on the tile, and whether the manager
    /// records the entity. A creep with no blocking flag is not recorded.
    /// </summary>
    public static TheoryData<EntityFlags, PathTypes, bool> OccupierKinds => new()
    {
        { EntityFlags.Creep, PathTypes.None, false },
        { EntityFlags.AirOccupier, PathTypes.Air, true },
        { EntityFlags.UndergroundOccupier, PathTypes.Underground, true },
        { EntityFlags.Occupier, PathTypes.BuildLock, true },
    };

    [Theory]
    [MemberData(nameof(OccupierKinds))]
    public void Each_blocking_flag_reaches_its_own_finder(EntityFlags flags, PathTypes bits, bool recorded)
    {
        var (board, paths) = Battle();
        Node tile = board["2,0"];

        Assert.Equal(recorded, paths.TryAddOccupier(Occupier(flags), tile));

        Assert.Equal(bits, tile.OccupierType);
        foreach (PathTypes type in FourTypes)
        {
            // A finder is marked when its own kind is blocked, and ground blocking counts for
            // GroundAgro too. None and BuildLock match no travel kind, so those rows expect no
            // marks.
            bool marked = type == bits || (type == PathTypes.GroundAgro && bits == PathTypes.Ground);
            Assert.Equal(marked, paths.NeedsUpdate(type));
        }
        Assert.False(paths.TryAddOccupier(Occupier(flags), null));
    }

    [Fact]
    public void Agro_zones_weigh_only_on_aggressive_ground_travel_and_add_up()
    {
        var (board, paths) = Battle();
        Node tile = board["2,0"];
        // The radius of 71 just reaches the neighbours, whose centres are 70 away.
        Node[] zone1 = paths.AddAgro(tile.CenterPosition, 71f);
        // This centre lies 500 above the tile with a radius of only 1 and still catches it, so
        // height plays no part in the distance.
        Node[] zone2 = paths.AddAgro(tile.CenterPosition + new Vector3(0f, 500f, 0f), 1f);

        Assert.Equal(["1,0", "2,0", "3,0"], zone1.Select(n => n.Name));
        Assert.Equal([tile], zone2);
        // A tile weighs 80 and each zone over it adds 80 more: 80 + 80 + 80 = 240. Plain ground
        // travel keeps 80.
        Assert.Equal(240f, paths.GetPathFinder(PathTypes.GroundAgro)!.GetWeight("2,0"));
        Assert.Equal(80f, paths.GetPathFinder(PathTypes.Ground)!.GetWeight("2,0"));
        Assert.True(paths.Update());
        Assert.DoesNotContain(tile, paths.ShortestPath(board.Start, board.Finish, PathTypes.GroundAgro)!);

        // A zone is removed by handing back the array that AddAgro returned, so the caller has to
        // keep it.
        paths.RemoveAgro(zone1);
        paths.RemoveAgro(zone2);
        Assert.Equal(80f, paths.GetPathFinder(PathTypes.GroundAgro)!.GetWeight("2,0"));

        // Clears the marks left by the removals, so the check below speaks only for the zone that
        // covers no tile.
        paths.Update();
        Assert.Empty(paths.AddAgro(new Vector3(1000f, 0f, 1000f), 50f));
        Assert.False(paths.NeedsUpdate(PathTypes.GroundAgro));
    }

    [Fact]
    public void A_link_marks_only_the_finders_it_changed()
    {
        var (board, paths) = Battle();

        paths.AddVector(board.Start, board.Finish, 1f, PathTypes.Underground);
        Assert.True(paths.NeedsUpdate(PathTypes.Underground));
        Assert.False(paths.NeedsUpdate(PathTypes.Ground));
        Assert.True(paths.Update());
        // A route leaves out its first node, so the direct link makes it the finish alone.
        Assert.Equal([board.Finish], paths.ShortestPath(board.Start, board.Finish, PathTypes.Underground)!);

        // Adding the same link with the same weight changes nothing, so no new update is asked
        // for.
        paths.AddVector(board.Start, board.Finish, 1f, PathTypes.Underground);
        Assert.False(paths.NeedsUpdate(PathTypes.Underground));

        // Ground never had this link, so only Underground is marked even though both kinds are
        // named.
        paths.RemoveVector(board.Start, board.Finish, PathTypes.Underground | PathTypes.Ground);
        Assert.True(paths.NeedsUpdate(PathTypes.Underground));
        Assert.False(paths.NeedsUpdate(PathTypes.Ground));
        // BuildLock is a tile bit and not a way to travel, so it has no finder.
        Assert.Null(paths.GetPathFinder(PathTypes.BuildLock));
        Assert.Null(paths.ShortestPath(null, board.Finish, PathTypes.Ground));
    }
    /// <summary>
    /// With 2,0 taken, walling 2,4 or 0,3 cuts the lower corridor, the last one open. Moving the
    /// wall from 2,0 to 2,4 reopens the upper corridor, so that closes nothing. A tile that is
    /// already walled (2,0 again) or lies off the road (1,1) closes nothing either, while walling
    /// the start 0,2 does.
    /// </summary>
    public static TheoryData<string?, string, string?, bool> LiveRouteCases => new()
    {
        // tile taken earlier this frame, tile asked about, tile the wall moves from → closes the last route
        { null, "2,0", null, false },
        { "2,0", "2,4", null, true },
        { "2,0", "1,0", null, false },
        { "2,0", "0,3", null, true },
        { "2,0", "2,4", "2,0", false },
        { "2,0", "2,0", null, false },
        { null, "0,2", null, true },
        { null, "1,1", null, false },
    };

    [Theory]
    [MemberData(nameof(LiveRouteCases))]
    public void A_placement_is_judged_on_the_routes_as_they_are_now_not_on_the_last_lock_marks(string? taken, string asked, string? freed, bool closes)
    {
        var (board, paths) = Battle();
        paths.Update();
        if (taken is not null)
        {
            // Taken in this frame: the lock marks are only refreshed by the next update.
            Assert.True(paths.TryAddOccupier(Occupier(Tower), board[taken]));
            // No tile is marked as locked although the lower corridor is now the only way, so an
            // answer read from the marks would be wrong here.
            Assert.DoesNotContain(board.Nodes, n => n.IsLockPath);
        }

        Assert.Equal(closes, paths.ClosesGroundRoute(board[asked], freed is null ? null : board[freed]));
        Assert.Equal(closes, ClosesByWalking(board, board[asked], freed is null ? null : board[freed]));
    }

    // An independent answer: a walk over the free road tiles from the start, with the asked tile walled and the freed one open.
    private static bool ClosesByWalking(Board board, Node wall, Node? freed)
    {
        // The asked wall is tested apart from the occupier, so it blocks even where the tile is
        // the freed one. Otherwise a taken tile counts as open only if it is the one being freed.
        bool Free(Node n, Node? walled) => n.IsPathNode && n != walled && (n.OccupierType == PathTypes.None || n == freed);
        bool Reaches(Node? walled)
        {
            if (!Free(board.Start, walled))
            {
                return false;
            }
            var seen = new HashSet<Node> { board.Start };
            var queue = new Queue<Node>([board.Start]);
            while (queue.TryDequeue(out Node? n))
            {
                foreach (Node next in n.Neighbors ?? [])
                {
                    // Add returns false for a node already seen, so each node is queued at most
                    // once and the walk ends on boards with loops.
                    if (Free(next, walled) && seen.Add(next))
                    {
                        queue.Enqueue(next);
                    }
                }
            }
            return seen.Contains(board.Finish);
        }
        // A tile already taken, and not being freed, changes nothing when it is walled again, so
        // it cannot be what closes the route.
        bool walledAlready = wall.OccupierType != PathTypes.None && wall != freed;
        // All three must hold: there is a route now, the tile is newly walled, and no route is
        // left with the wall in place.
        return Reaches(null) && !walledAlready && !Reaches(wall);
    }
}

/// <summary>The placement filter asks the battle's path manager who stands on a tile.</summary>
public sealed class NodeFilterOccupierTests : WorldTest
{
    [Fact]
    public void A_tile_held_by_an_entity_of_a_refused_kind_does_not_pass()
    {
        var board = new Board("SbbF");
        SpawnManager.Init();
        try
        {
            var paths = new PathManager(board.Nodes);
            // The filter is handed no path manager and asks the one on the static SpawnManager, so
            // this must be set before IsTarget is called.
            SpawnManager.Instance!.PathManager = paths;
            Node held = board["1,0"];
            Node free = board["2,0"];
            paths.TryAddOccupier(MakeEntity("wall", EntityFlags.Tower | EntityFlags.GroundOccupier, start: false), held);
            var towersRefused = new NodeFilter(new NodeFilterSettings { NotAnyEntityOccupied = EntityFlags.Tower });
            var creepsRefused = new NodeFilter(new NodeFilterSettings { NotAnyEntityOccupied = EntityFlags.Creep });

            Assert.False(towersRefused.IsTarget(held));
            Assert.True(towersRefused.IsTarget(free));
            // The same tile passes here, because what counts is the kind of its occupier and not
            // that the tile is taken.
            Assert.True(creepsRefused.IsTarget(held));
        }
        finally
        {
            // The instance is static and would outlive a failed assertion, so it is disposed in
            // the finally block.
            SpawnManager.Dispose();
        }
    }
}
