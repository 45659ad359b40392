/*
 * Checks the rules a Node keeps by itself, with nodes built in memory and no map loaded. A test
 * sets the state that a battle would set, reads the derived answers such as CanBuild or GetMask,
 * and often calls Reset to see what goes and what stays. Highlights and totem locks are counters,
 * so calls to set and clear them have to be paired. NodeFilter is tested last, with one fixed node
 * against many settings.
 */
using System.Numerics;
using Korv;

namespace Game.Tests.Map;

/// <summary>What a tile allows, its highlight and totem locks, its road mask, and the placement filter.</summary>
public class NodeTests
{
    /// <summary>
    /// The last two columns are the expected CanBuild and CanBuildOnlyFly. In the second row the
    /// tile is route-locked, so a ground tower is refused while a flying one is allowed; an
    /// occupier, the night or a missing Build flag refuses both.
    /// </summary>
    public static TheoryData<TileTypes, PathTypes, bool, bool, bool, bool> BuildCases => new()
    {
        { TileTypes.Build, PathTypes.None, false, false, true, true },
        { TileTypes.Build | TileTypes.Path, PathTypes.None, true, false, false, true },
        { TileTypes.Build, (PathTypes)48, false, false, false, false },
        { TileTypes.Build, PathTypes.None, false, true, false, false },
        { TileTypes.Path, PathTypes.None, false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(BuildCases))]
    public void Building_needs_a_free_build_tile_out_of_the_night_and_only_ground_towers_mind_the_route_lock(
        TileTypes type, PathTypes occupier, bool locked, bool night, bool canBuild, bool canBuildFly)
    {
        var node = new Node { TileType = type, OccupierType = occupier, IsLockPath = locked, InNight = night };
        Assert.Equal((canBuild, canBuildFly), (node.CanBuild, node.CanBuildOnlyFly));

        // Reset takes off the lock, the night and the occupier together, whatever the case had
        // set.
        node.Reset();
        Assert.Equal((false, false, PathTypes.None), (node.IsLockPath, node.InNight, node.OccupierType));
    }

    /// <summary>
    /// Sets the battle marks on one node and resets it once. Visible is the odd one out: its
    /// resting value is true, so the reset must set it and not clear it.
    /// </summary>
    [Fact]
    public void The_end_of_a_battle_clears_every_lock_mark_and_hiding_a_battle_put_on_a_tile()
    {
        var node = new Node
        {
            TileType = TileTypes.Build,
            IsLockPath = true,
            Selected = true,
            InNight = true,
            OccupierType = PathTypes.BuildLock,
            IsTowerAnomalyNode = true,
            AnomalyAura = "fire_anomaly",
            Visible = false,
            CantSpawnTotem = true,
        };
        node.SetHighlight(true);
        // Locks twice so that the counter stands at 2 before the reset. A reset that took off just
        // one would leave 1, and the lock and unlock at the end would then still show the tile as
        // locked.
        node.LockForTotemSpawn();
        node.LockForTotemSpawn();

        node.Reset();

        Assert.Equal((false, false, false, PathTypes.None, false, false), (node.IsLockPath, node.Selected, node.InNight, node.OccupierType, node.Highlighted, node.TotemSpawnLocked));
        Assert.Equal((false, (string?)null, true), (node.IsTowerAnomalyNode, node.AnomalyAura, node.Visible));
        // The tile is buildable again because Build is part of its type, which the reset leaves
        // alone.
        Assert.True(node.CanBuild);
        // What the tile's design says stays.
        Assert.True(node.CantSpawnTotem);
        // One lock after the reset is undone by one unlock: the count started again from none.
        node.LockForTotemSpawn();
        node.UnlockForTotemSpawn();
        Assert.False(node.TotemSpawnLocked);
    }

    [Fact]
    public void Highlights_and_totem_locks_are_counted_and_never_go_below_zero()
    {
        var node = new Node();
        // Clearing at zero must do nothing. If the count went to -1, the two calls with true would
        // bring it to 1 and the next false to 0, and the check for Highlighted after that would
        // fail.
        node.SetHighlight(false);
        Assert.False(node.Highlighted);
        node.SetHighlight(true);
        node.SetHighlight(true);
        node.SetHighlight(false);
        Assert.True(node.Highlighted);
        node.SetHighlight(false);
        Assert.False(node.Highlighted);
        node.SetHighlight(true);
        Assert.True(node.Highlighted);
        node.Reset();
        Assert.False(node.Highlighted);

        // The same rule for totems: an unlock with nothing locked is ignored, so the following
        // lock counts as 1 and not as 0.
        node.UnlockForTotemSpawn();
        node.LockForTotemSpawn();
        Assert.True(node.TotemSpawnLocked);
        node.UnlockForTotemSpawn();
        Assert.False(node.TotemSpawnLocked);
    }

    private static Node At(float x, float z, TileTypes type = TileTypes.Path) => new() { CenterPosition = new Vector3(x, 0f, z), TileType = type };

    /// <summary>
    /// Each digit stands for one direction. The rows fix the third as +z and leave the second for
    /// -x, with the first and fourth shared by -z and +x. A neighbour may stray 14 units sideways
    /// but not 15, and where two lie in one direction the earlier in the array decides.
    /// </summary>
    public static TheoryData<string, Node[], string> Masks => new()
    {
        { "no neighbours", [], "0000" },
        { "path towards +x and -z", [At(70, 0), At(0, -70), At(-70, 0, TileTypes.Build)], "1001" },
        { "all four path", [At(0, -70), At(-70, 0), At(0, 70), At(70, 0)], "1111" },
        { "14 units off the axis still counts", [At(14, 70)], "0010" },
        { "15 units off the axis does not", [At(15, 70)], "0000" },
        { "the first of two in one direction decides", [At(0, 70, TileTypes.Build), At(0, 140)], "0000" },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void The_road_mask_shows_which_straight_neighbours_are_road(string what, Node[] neighbors, string mask)
    {
        var node = new Node { TileType = TileTypes.Path, Neighbors = neighbors };
        Assert.True(mask == node.GetMask(), what);
        // A node whose Neighbors were never set must give an empty mask instead of throwing.
        Assert.Equal("0000", new Node().GetMask());
        // ContainesPathNeighbor ignores direction. The neighbour at (15, 70) gives the mask 0000
        // and still counts as a road neighbour.
        Assert.Equal(neighbors.Any(n => n.IsPathNode), node.ContainesPathNeighbor());
    }

    /// <summary>
    /// A valid start, finish or Lumen tile needs the Path flag as well, so Lumen alone fails.
    /// Adding Build spoils a start, too.
    /// </summary>
    [Theory]
    [InlineData(TileTypes.Path | TileTypes.Start, true, false, false)]
    [InlineData(TileTypes.Path | TileTypes.Start | TileTypes.Build, false, false, false)]
    [InlineData(TileTypes.Path | TileTypes.Finish, false, true, false)]
    [InlineData(TileTypes.Path | TileTypes.Lumen, false, false, true)]
    [InlineData(TileTypes.Lumen, false, false, false)]
    public void Start_finish_and_Lumen_tiles_are_road_tiles_no_tower_can_take(TileTypes type, bool start, bool finish, bool lumen)
    {
        Assert.Equal((start, finish, lumen), (type.IsValidStart(), type.IsValidFinish(), type.IsValidLumen()));
        // IsStartOrFinish looks at the flags alone. For Path | Start | Build it is true although
        // IsValidStart is false, so the two cannot stand in for each other.
        Assert.Equal(start || finish || (type & (TileTypes.Start | TileTypes.Finish)) != 0, type.IsStartOrFinish());
    }

    [Fact]
    public void Tile_flags_survive_their_file_form()
    {
        // Steps by 2, so the lowest bit stays clear, and tries the combinations of the other flags
        // from 0 up to All.
        for (int mask = 0; mask <= (int)TileTypes.All; mask += 2)
        {
            var types = (TileTypes)mask;
            Assert.Equal(types, new TileTypeSL(types).GetTypes());
            Assert.Equal(types, TileTypeSL.ConvertToTypeFromString(TileTypeSL.ConvertToString(types)));
        }
    }

    /// <summary>
    /// The expected result in each row is for the node built in the test: Build, occupied by
    /// BuildLock, in the night and totem-locked, but not route-locked. AnyTypes needs one matching
    /// flag, while ContainsTypes and ContinesOccupier need the full set, so BuildLock | Ground
    /// fails. IsLockPath has three states: left unset it tests nothing.
    /// </summary>
    public static TheoryData<string, NodeFilterSettings, bool> Filters => new()
    {
        { "defaults", new NodeFilterSettings(), true },
        { "contains build and path", new NodeFilterSettings { ContainsTypes = TileTypes.Build | TileTypes.Path }, false },
        { "any of build or lumen", new NodeFilterSettings { AnyTypes = TileTypes.Build | TileTypes.Lumen }, true },
        { "none of path", new NodeFilterSettings { NotContainsTypes = TileTypes.Path }, true },
        { "none of build", new NodeFilterSettings { NotContainsTypes = TileTypes.Build }, false },
        { "not occupied", new NodeFilterSettings { NotOccupied = true }, false },
        { "not occupied overrides the occupier test", new NodeFilterSettings { NotOccupied = true, ContinesOccupier = PathTypes.BuildLock }, false },
        { "occupied by a building", new NodeFilterSettings { ContinesOccupier = PathTypes.BuildLock }, true },
        { "occupied by ground and building", new NodeFilterSettings { ContinesOccupier = PathTypes.BuildLock | PathTypes.Ground }, false },
        { "route-locked only", new NodeFilterSettings { IsLockPath = true }, false },
        { "free of route locks", new NodeFilterSettings { IsLockPath = false }, true },
        { "no totem here", new NodeFilterSettings { IgnoreCantSpawnTotem = true }, false },
        { "out of the night", new NodeFilterSettings { ForbidNight = true }, false },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void The_placement_filter_applies_each_setting(string what, NodeFilterSettings settings, bool passes)
    {
        var node = new Node { TileType = TileTypes.Build, OccupierType = PathTypes.BuildLock, InNight = true };
        node.LockForTotemSpawn();
        var filter = new NodeFilter(settings);

        Assert.True(passes == filter.IsTarget(node), what);
        // The ignore list wins over the settings: a node that has just passed is refused once it
        // is listed.
        filter.Ignore = [node];
        Assert.False(filter.IsTarget(node));
    }
}
