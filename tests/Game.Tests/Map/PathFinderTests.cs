/*
 * Checks GraphPathFinder on boards drawn as text, where a letter is a tile and a name such as
 * "2,0" is its column and row. The first class uses small drawings with known answers for costs,
 * routes, previews and locks; the second compares the finder with simple reference calculations on
 * random boards. Searches are kept between calls, so after a change to occupation, edges or nodes
 * the caller runs UpdateAllPaths, and then UpdateLockedNodes if the locks matter. InitPaths must
 * come before the locks are worked out, since it supplies the waypoints.
 */
using System.Numerics;
using Korv;

namespace Game.Tests.Map;

/// <summary>Routes towards a target, plain routes between two nodes, and the locks that keep every leg open.</summary>
public sealed class PathFinderTests : IDisposable
{
    private readonly MapFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Builds the finder and then occupies the tiles drawn as O. This happens before any search,
    /// because a search already made would not take up the change by itself.
    /// </summary>
    private static GraphPathFinder Finder(Board board, bool occupy = true)
    {
        var finder = new GraphPathFinder(board.Nodes);
        if (occupy)
        {
            foreach (Node node in board.Marked('O'))
            {
                finder.SetNodeOccupired(node.Name, true);
            }
        }
        return finder;
    }

    /// <summary>
    /// One step costs 151: 71 for the edge and 80 for the weight of a tile. From "2,0" to the
    /// finish that is one step, and from "1,0" two, or 302. The target costs 0, as its own weight
    /// is not counted.
    /// </summary>
    [Fact]
    public void Costs_count_the_edge_and_the_weight_of_the_node_entered()
    {
        var board = new Board("SooF");
        GraphPathFinder finder = Finder(board);

        Assert.Equal((0f, 0), Record(finder, "3,0"));
        Assert.Equal((151f, 1), Record(finder, "2,0"));
        Assert.Equal((302f, 2), Record(finder, "1,0"));
        Assert.Null(finder.GetVectorNode(board.Finish, board.Finish).NextVector);
        // Asking twice gives the same record, and NextVector is the next tile's own record towards
        // that target. A route is thus a chain of shared records that ends at the finish with
        // null.
        Assert.Same(finder.GetVectorNode(board.Start, board.Finish), finder.GetVectorNode(board.Start, board.Finish));
        Assert.Same(finder.GetVectorNode(board["1,0"], board.Finish), finder.GetVectorNode(board.Start, board.Finish).NextVector);

        (float, int) Record(GraphPathFinder f, string name)
        {
            VectorNode record = f.GetVectorNode(board[name], board.Finish);
            return (record.PathCost, record.NodesCount);
        }
    }

    /// <summary>
    /// An empty route and no route are different answers: a node reaches itself by an empty array,
    /// while an unreachable target gives null, an infinite cost and no next record.
    /// </summary>
    [Fact]
    public void A_node_reaches_itself_by_an_empty_route_and_an_island_not_at_all()
    {
        var board = new Board("Soo.F");
        GraphPathFinder finder = Finder(board);

        foreach (Node node in board.Nodes)
        {
            Assert.True(finder.ExistsPath(node, node));
            Assert.Empty(finder.ShortestPath(node, node)!);
        }
        Assert.False(finder.ExistsPath(board.Start, board.Finish));
        Assert.Null(finder.ShortestPath(board.Start, board.Finish));
        VectorNode record = finder.GetVectorNode(board.Start, board.Finish);
        Assert.Equal((float.PositiveInfinity, 0, (VectorNode?)null), (record.PathCost, record.NodesCount, record.NextVector));
    }

    /// <summary>
    /// Occupation makes a tile dear and does not close it. Here the cost is 4 steps of 151 plus
    /// 1,000,000 for the occupied tile, or 1,000,604, so the route stays finite.
    /// </summary>
    [Fact]
    public void The_only_way_through_an_occupied_node_is_still_a_route_marked_as_blocked()
    {
        var board = new Board("SoOoF");
        GraphPathFinder finder = Finder(board);

        Node[] route = finder.ShortestPath(board.Start, board.Finish)!;
        Assert.Equal(["1,0", "2,0", "3,0", "4,0"], route.Select(n => n.Name));
        Assert.True(finder.GetVectorNode(board.Start, board.Finish).PathCost >= 1_000_000f);
        Assert.True(finder.GetVectorNode(board["1,0"], board.Finish).ContainsOccupiedNodes);
        // "3,0" lies between the occupied tile and the finish. Its own way is clear, so the mark
        // belongs to the rest of the route and not to the board.
        Assert.False(finder.GetVectorNode(board["3,0"], board.Finish).ContainsOccupiedNodes);
    }

    [Fact]
    public void Of_two_routes_of_equal_cost_the_one_settled_first_is_kept()
    {
        // From the start, up and down cost the same; the finish's first edge leads up, so up is settled first.
        var board = new Board(
            "ooo",
            "S.F",
            "ooo");
        GraphPathFinder finder = Finder(board);

        // Both ways round take 4 steps and cost 604, so nothing but the order of settling
        // separates them. A change to the queue or to the order of edges would show here.
        Assert.Equal(["0,0", "1,0", "2,0", "2,1"], finder.ShortestPath(board.Start, board.Finish)!.Select(n => n.Name));
    }

    /// <summary>
    /// Walking takes 8 steps, or 1208. With the link it is 151 + 81 + 151 = 383, where 81 is the
    /// edge of 1 plus the weight of 80.
    /// </summary>
    [Fact]
    public void A_portal_link_is_taken_when_it_is_cheaper_than_walking()
    {
        var board = new Board("SoooooooF");
        GraphPathFinder finder = Finder(board);
        Assert.Equal(8, finder.GetVectorNode(board.Start, board.Finish).NodesCount);

        Assert.True(finder.AddEdge(board["1,0"], board["7,0"], 1f));
        // Adding a link that exists with the same cost changes nothing and returns false. A
        // different cost, as with 10,000 further down, counts as a change and returns true.
        Assert.False(finder.AddEdge(board["1,0"], board["7,0"], 1f));
        // The kept record still shows the old route; the new link counts only after
        // UpdateAllPaths.
        Assert.Equal(8, finder.GetVectorNode(board.Start, board.Finish).NodesCount);
        finder.UpdateAllPaths();
        Assert.Equal(["1,0", "7,0", "8,0"], finder.ShortestPath(board.Start, board.Finish)!.Select(n => n.Name));

        Assert.True(finder.AddEdge(board["1,0"], board["7,0"], 10_000f));
        // Names the ends in the opposite order from AddEdge: a link is one thing for both
        // directions, and removing it once removes it whole.
        Assert.True(finder.RemoveEdge(board["7,0"], board["1,0"]));
        Assert.False(finder.RemoveEdge(board["7,0"], board["1,0"]));
        finder.UpdateAllPaths();
        Assert.Equal(8, finder.GetVectorNode(board.Start, board.Finish).NodesCount);
    }

    /// <summary>
    /// A preview tries out an occupation without touching the real route. Both results live in one
    /// record, in separate fields.
    /// </summary>
    [Fact]
    public void Preview_searches_keep_to_their_own_fields()
    {
        var board = new Board(
            "ooooo",
            "So.oF");
        GraphPathFinder finder = Finder(board);
        VectorNode record = finder.GetPreviewVectorNode(board.Start, board.Finish);
        Assert.Equal(record.PathCost, record.PreviewPathCost);

        // The gap at "2,1" forces the route over "2,0", so pretending that this tile is occupied
        // must show in the preview. The real cost is 6 steps, or 906, and the preview adds a
        // million to it.
        finder.UpdateAllPreviewPaths([board["2,0"]]);
        Assert.True(record.PreviewContainsOccupiedNodes);
        Assert.False(record.ContainsOccupiedNodes);
        Assert.True(record.PreviewPathCost > 1_000_000f && record.PathCost < 1_000f);

        // An empty list drops the pretended tiles, and the preview agrees with the real search
        // again.
        finder.UpdateAllPreviewPaths([]);
        Assert.Equal(record.PathCost, record.PreviewPathCost);
        Assert.False(record.PreviewContainsOccupiedNodes);
    }

    /// <summary>
    /// Covers an unknown name, a single waypoint and no waypoints at all. None of them gives a pair
    /// to search between, so the lock update must finish without locking a tile.
    /// </summary>
    [Fact]
    public void Waypoints_that_name_no_node_are_warned_about_and_give_no_leg()
    {
        var board = new Board("SoF");
        GraphPathFinder finder = Finder(board);

        finder.InitPaths([new PathSettings("1", ["0,0", "nowhere"]), new PathSettings("2", ["0,0"]), new PathSettings { Name = "3" }]);
        finder.UpdateLockedNodes();

        Assert.Contains(_fixture.Records, r => r.Line.EndsWith("pair.To is null!!! nowhere"));
        Assert.DoesNotContain(board.Nodes, n => n.IsLockPath);
    }

    /// <summary>
    /// In the drawings X is a buildable road tile that has to be locked, b one that has to stay
    /// free, x a locked road tile without building, and O an occupied one. In the third board the O
    /// closes the upper corridor, so the three X below carry the last way.
    /// </summary>
    public static TheoryData<string, string[]> LockBoards => new()
    {
        { "a corridor: every tile carries the only way", ["SXXF"] },
        { "two corridors: either may take a tower", [
            "obbbo",
            "o...o",
            "S...F",
            "o...o",
            "obbbo"] },
        { "two corridors, one blocked: the other must stay free", [
            "oOooo",
            "o...o",
            "S...F",
            "o...o",
            "oXXXo"] },
        { "two loops that touch at one tile", [
            ".bb..",
            "SxXxF",
            "..bb."] },
        { "a spur off the road is no part of any route", [
            "SxxF",
            ".b..",
            ".b.."] },
        { "a ladder: every rung leaves another way", [
            "obobo",
            "Sb.bF",
            "obobo"] },
        { "two starts sharing the last stretch", [
            "Sxbo..",
            ".b.XXF",
            "Sxbo.."] },
        { "a blocked loop leaves a bridge", [
            ".ooO.",
            "SX.XF",
            ".ooX."] },
    };

    [Theory]
    [MemberData(nameof(LockBoards))]
    public void Exactly_the_build_path_tiles_whose_occupation_would_cut_a_route_are_locked(string what, string[] rows)
    {
        var board = new Board(rows);
        GraphPathFinder finder = Finder(board);
        finder.InitPaths(board.Paths());
        // Needs the waypoints from InitPaths and the occupation set by Finder, so it comes after
        // both.
        finder.UpdateLockedNodes();

        foreach (Node node in board.Nodes.Where(n => n.IsPathNode && n.IsBuildNode))
        {
            bool expected = board.Marks[node] == 'X';
            Assert.True(expected == node.IsLockPath, $"{what}: tile {node.Name} locked {node.IsLockPath}");
            // Checks the drawing itself: WouldCut works out the answer from the board, without the
            // finder. A wrongly placed X is then reported as a mistake in the board and not in the
            // locks.
            Assert.True(expected == board.WouldCut(node), $"{what}: the board marks tile {node.Name} wrongly");
        }
        Assert.All(board.Marked('x'), n => Assert.True(n.IsLockPath, $"{what}: {n.Name}"));
        // This is the rule that the locks exist for: a tile that may be built on never cuts a
        // route.
        Assert.All(board.Nodes.Where(n => n.CanBuild), n => Assert.False(board.WouldCut(n), $"{what}: {n.Name} may be built on and cuts"));
    }

    /// <summary>
    /// Occupies and frees one tile to show the order a caller has to follow: set the occupation,
    /// rerun the searches, then update the locks.
    /// </summary>
    [Fact]
    public void Locks_follow_the_board_when_the_owner_reruns_the_searches()
    {
        var board = new Board(
            "obbbo",
            "o...o",
            "S...F",
            "o...o",
            "obbbo");
        GraphPathFinder finder = Finder(board);
        finder.InitPaths(board.Paths());
        finder.UpdateLockedNodes();
        Assert.DoesNotContain(board.Nodes, n => n.IsBuildNode && n.IsLockPath);

        finder.SetNodeOccupired("2,0", true);
        // Occupying a tile does not move the locks by itself; they stay as last worked out until
        // both updates have run.
        Assert.DoesNotContain(board.Nodes, n => n.IsBuildNode && n.IsLockPath);
        finder.UpdateAllPaths();
        finder.UpdateLockedNodes();
        // With the upper corridor blocked, the three buildable tiles of the lower one become
        // locked, since losing any of them would cut the last free way.
        Assert.Equal(["1,4", "2,4", "3,4"], board.Nodes.Where(n => n.IsBuildNode && n.IsLockPath).Select(n => n.Name));

        finder.SetNodeOccupired("2,0", false);
        finder.UpdateAllPaths();
        finder.UpdateLockedNodes();
        Assert.DoesNotContain(board.Nodes, n => n.IsBuildNode && n.IsLockPath);

        // Clearing the cache takes the locks off the plain road tiles too, not just off the
        // buildable ones.
        finder.ClearPathCache();
        Assert.DoesNotContain(board.Nodes, n => n.IsLockPath);
    }

    [Fact]
    public void Nodes_added_and_removed_keep_every_searched_list_in_step()
    {
        var board = new Board("Soo F");
        GraphPathFinder finder = Finder(board);
        // This question also creates a search towards the finish, so the nodes added and removed
        // below have to be worked into an existing one.
        Assert.False(finder.ExistsPath(board.Start, board.Finish));

        // Column 3 at 70 units a column gives x = 210. Neighbors is filled in before AddNode, and
        // the neighbours' own lists are replaced as well, so that both sides know the new tile.
        var gap = new Node { Name = "3,0", TileType = TileTypes.Path, CenterPosition = new Vector3(210f, 0f, 0f), Neighbors = [board["2,0"], board.Finish] };
        board["2,0"].Neighbors = [board["1,0"], gap];
        board.Finish.Neighbors = [gap];
        Assert.True(finder.AddNode(gap, GraphPathFinder.DefaultWeight));
        Assert.False(finder.AddNode(gap, GraphPathFinder.DefaultWeight));
        // Refused because adding the node has already made this edge with a cost of 71. The cost
        // of 50 on the next line differs and is taken over.
        Assert.False(finder.AddEdge(gap, board.Finish, 71f));
        Assert.True(finder.AddEdge(gap, board.Finish, 50f));
        finder.UpdateAllPaths();
        Assert.Equal(4, finder.GetVectorNode(board.Start, board.Finish).NodesCount);

        Assert.True(finder.RemoveNode(board["1,0"]));
        Assert.False(finder.RemoveNode(board["1,0"]));
        finder.UpdateAllPaths();
        Assert.False(finder.ExistsPath(board.Start, board.Finish));
        Assert.True(finder.ExistsPath(board["2,0"], board.Finish));
        // A removed node is unknown to the finder, and asking for its record throws instead of
        // returning an unreachable one.
        Assert.Throws<ArgumentException>(() => finder.GetVectorNode(board["1,0"], board.Finish));
    }
}

/// <summary>The finder against plain reference answers on many seeded random boards.</summary>
public sealed class PathFinderEquivalenceTests : IDisposable
{
    private readonly MapFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Fills a board by chance and then places the starts and the finish over it. They may land on
    /// one another, but the finish is placed last, so it stays and a start may be lost; the caller
    /// skips such boards.
    /// </summary>
    private static string[] RandomRows(Random random, int columns, int rows, int starts)
    {
        var cells = new char[rows][];
        for (int z = 0; z < rows; z++)
        {
            cells[z] = new char[columns];
            for (int x = 0; x < columns; x++)
            {
                int roll = random.Next(100);
                // Of 100 rolls, 0 to 29 give o, 30 to 61 b, 62 to 65 O, 66 to 79 # and the
                // remaining 20 a dot. Occupied tiles are kept rare at 4 in 100, which leaves more
                // boards with an open route.
                cells[z][x] = roll < 30 ? 'o' : roll < 62 ? 'b' : roll < 66 ? 'O' : roll < 80 ? '#' : '.';
            }
        }
        for (int i = 0; i <= starts; i++)
        {
            cells[random.Next(rows)][random.Next(columns)] = i < starts ? 'S' : 'F';
        }
        return [.. cells.Select(c => new string(c))];
    }

    [Fact]
    public void Locks_and_costs_match_a_plain_flood_and_a_plain_relaxation()
    {
        // The fixed seed gives the same boards in each run, so a failure can be repeated.
        var random = new Random(20261227);
        int checkedBoards = 0;
        for (int round = 0; round < 400; round++)
        {
            // Boards have 4 to 8 columns, 3 to 6 rows and 1 or 2 starts, since the upper bound of
            // Next is not included.
            string[] rows = RandomRows(random, 4 + random.Next(5), 3 + random.Next(4), 1 + random.Next(2));
            var board = new Board(rows);
            // A node that is not on the board changes nothing when occupied, so WouldCut asks here
            // whether a route is cut already. Such boards are skipped, as are those that lost
            // their start.
            if (board.Marked('F').Count() != 1 || !board.Marked('S').Any() || board.WouldCut(new Node()))
            {
                continue;
            }
            checkedBoards++;
            var finder = new GraphPathFinder(board.Nodes);
            foreach (Node node in board.Marked('O'))
            {
                finder.SetNodeOccupired(node.Name, true);
            }
            finder.InitPaths(board.Paths());
            finder.UpdateLockedNodes();

            // Rows joined by slashes put the whole board into the failure message, ready to be
            // drawn again as a case of its own.
            string picture = string.Join("/", rows);
            foreach (Node node in board.Nodes.Where(n => n.IsPathNode && n.IsBuildNode))
            {
                Assert.True(board.WouldCut(node) == node.IsLockPath, $"{picture}: tile {node.Name} locked {node.IsLockPath}");
            }
            Dictionary<Node, float> reference = Relax(board, board.Finish);
            foreach (Node node in board.Nodes)
            {
                float cost = finder.GetVectorNode(node, board.Finish).PathCost;
                float expected = reference[node];
                // The plain equality is needed for unreachable tiles: infinity minus infinity is
                // NaN and would fail the second test. The margin is relative, about 10 at a cost
                // of 1,000,604, to allow for float rounding.
                Assert.True(expected == cost || Math.Abs(expected - cost) <= 1e-5f * expected, $"{picture}: cost of {node.Name} {cost}, expected {expected}");
            }
        }
        // Guards against an empty success: if nearly all 400 boards were skipped, the checks above
        // would pass without having tested much.
        Assert.True(checkedBoards > 100, $"only {checkedBoards} boards were usable");
    }

    /// <summary>Least costs towards the target by repeated relaxation: each step costs the edge plus the weight of the tile entered.</summary>
    private static Dictionary<Node, float> Relax(Board board, Node target)
    {
        var cost = board.Nodes.ToDictionary(n => n, _ => float.PositiveInfinity);
        cost[target] = 0f;
        // Goes over the board until a full pass changes nothing. Costs only ever fall, so the loop
        // comes to an end.
        for (bool changed = true; changed;)
        {
            changed = false;
            foreach (Node node in board.Nodes.Where(n => n.IsPathNode && !float.IsPositiveInfinity(cost[n])))
            {
                foreach (Node next in (node.Neighbors ?? []).Where(n => n.IsPathNode))
                {
                    float weight = 80f + (board.Marks[next] == 'O' ? 1_000_000f : 0f);
                    // The search runs outwards from the target, so the tile entered is the one
                    // farther away, and its weight goes into its own cost. Next to the target that
                    // gives 0 + 71 + 80 = 151, or 1,000,151 if that tile is occupied.
                    float through = cost[node] + 71f + weight;
                    if (through < cost[next])
                    {
                        cost[next] = through;
                        changed = true;
                    }
                }
            }
        }
        return cost;
    }
}
