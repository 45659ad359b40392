/*
 * Starts a battle with a single walker and casts spells into it directly, without a card, to check
 * damage, position and state. xUnit creates a new instance for each test, so no battle is shared
 * between them. The constructor only registers the two kinds of walker; a test picks one through
 * Begin, then steps the battle and reads the result.
 */
using Korv;

namespace Game.Tests.Battle;

/// <summary>
/// Two spells on "Map01": the teleport throws a creep back along its path, and the mine trap goes only on a
/// free path tile, is set off by a ground creep and blasts the creeps around it.
/// </summary>
public sealed class TeleportAndMineTrapSpellTests : IDisposable
{
    private readonly MapBattle _battle = new();

    public TeleportAndMineTrapSpellTests()
    {
        _battle.Register("tough_walker", MapBattle.Walker(hp: 100000f));
        _battle.Register("slow_walker", MapBattle.Walker(hp: 100000f, speed: 1f));
    }

    /// <summary>
    /// One wave at time zero with a count of one: Walker relies on there being a single creep of
    /// that key.
    /// </summary>
    private void Begin(string walker) => _battle.Begin(new SpawnSettings
    {
        Paths = [_battle.Road],
        Waves = [new SpawnWaves(0f) { settings = [new WaveSettings { EntityName = walker, PathName = "road", Count = 1 }] }],
    });

    public void Dispose() => _battle.Dispose();

    /// <summary>
    /// Single throws when no creep has the key or several have, so the creep must have spawned by
    /// the time of the call.
    /// </summary>
    private Entity Walker(string key = "tough_walker") => _battle.Entities.GetEntitiesWithKey(key).Single();

    private Entity Cast(string spell, Node? node, System.Numerics.Vector3 position)
    {
        Entity entity = EntityBuilder.Build(SettingsStorage.GetEntitySettings(spell)!, 0, 0, null, null);
        _battle.Spawner.StartEntity(entity, node, position);
        return entity;
    }

    [Fact]
    public void The_teleport_throws_a_creep_seven_nodes_back_along_its_path()
    {
        Begin("slow_walker");
        _battle.Step(0.5f, until: () => _battle.Entities.GetEntitiesWithKey("slow_walker").Any());
        Entity creep = Walker("slow_walker");
        Node[] road = _battle.Spawner.PathManager.ShortestPath(creep.Path!.StartNode, _battle.Finish, PathTypes.Ground)!;
        // Node 11 leaves room for the whole throw: seven nodes back is index 11 - 7 = 4.
        creep.Path!.LocateToNode(road[11]);
        _battle.Step(0.1f);
        Assert.Same(road[11], creep.CurrentNode);
        float hp = creep.Health!.Value;

        Cast("teleport_magic", creep.CurrentNode, creep.Position);
        _battle.Step(1f);

        // 500 units at effectiveness 1 are 500 / 75 = 6.67 steps, rounded to 7; the seeded roll falls under 90.
        Assert.Same(road[4], creep.CurrentNode);
        Assert.Equal(hp - 306f, creep.Health!.Value, 1);
        // The debuff has no duration stat to run out by: the creep keeps its resistance.
        Assert.Equal(5, creep.Modifiers.TeleportResist);
    }

    [Fact]
    public void The_mine_trap_goes_only_on_a_free_path_tile_away_from_blocking_ranges()
    {
        Begin("tough_walker");
        NodeFilterSettings filter = SettingsStorage.GetEntitySettings("mine_trap_magic")!.PlaceNodeFilter!;
        Assert.Equal((TileTypes.Path, true, true), (filter.ContainsTypes, filter.NotOccupied, filter.NotInBlockRange));
        var placement = new NodeFilter(filter);
        Node road = _battle.Nodes.Values.First(n => n.TileType.HasFlag(TileTypes.Path) && !n.TileType.HasFlag(TileTypes.Build) && n.OccupierType == PathTypes.None);
        Node build = _battle.Nodes.Values.First(n => n.IsBuildNode && !n.TileType.HasFlag(TileTypes.Path));

        Assert.True(placement.IsTarget(road));
        Assert.False(placement.IsTarget(build));
        // The tile type alone would pass here, so the refusal must come from the BuildLock
        // occupier.
        Assert.False(placement.IsTarget(new Node { TileType = TileTypes.Path, OccupierType = PathTypes.BuildLock }));
        Assert.Null(SettingsStorage.GetEntitySettings("fireball_magic")!.PlaceNodeFilter);
    }

    [Fact]
    public void A_ground_creep_sets_the_mine_trap_off_and_its_blast_hurts_it()
    {
        Begin("tough_walker");
        Node[] road = _battle.Spawner.PathManager.ShortestPath(_battle.Start, _battle.Finish, PathTypes.Ground)!;
        // Halfway along the road the creep needs time to arrive, so the check after two seconds
        // shows that the mine does not go off by itself.
        Node ahead = road[road.Length / 2];
        Entity mine = Cast("mine_trap_magic", ahead, ahead.CenterPosition);
        _battle.Step(2f);
        Assert.Equal(EntityStates.Alive, mine.State);

        _battle.Step(20f, until: () => mine.State != EntityStates.Alive);
        // The wait above ends once the mine is no longer Alive; this extra half second lets it
        // reach Dead and the blast land.
        _battle.Step(0.5f);

        Assert.Equal(EntityStates.Dead, mine.State);
        Assert.Equal(100000f - 263f, Walker().Health!.Value, 1);
    }
}
