using Korv;

namespace Game.Tests.Battle;

/// <summary>
/// On "Map01": the snowball and trample towers release a rolling entity every four seconds that rolls
/// from the tower's tile back along the creeps' path and strikes the creeps it meets with the
/// tower's damage; the teleport tower throws a creep within its reach back along its path.
/// </summary>
public sealed class RollingAndTeleportTowerBattleTests : IDisposable
{
    private const float Tough = 100000f;
    private readonly MapBattle _battle = new();

    public RollingAndTeleportTowerBattleTests() => _battle.Register("slow_walker", MapBattle.Walker(hp: Tough, speed: 1f));

    public void Dispose() => _battle.Dispose();

    private Node[] Road => _battle.Spawner.PathManager.ShortestPath(_battle.Start, _battle.Finish, PathTypes.Ground)!;

    // One slow walker that barely moves, set down on the given road tile (counted from the start).
    private Entity Walker(int at = 4)
    {
        _battle.Begin(new SpawnSettings
        {
            Paths = [_battle.Road],
            Waves = [new SpawnWaves(0f) { settings = [new WaveSettings { EntityName = "slow_walker", PathName = "road", Count = 1 }] }],
        });
        _battle.Step(0.5f, until: () => _battle.Entities.GetEntitiesWithKey("slow_walker").Any());
        Entity walker = _battle.Entities.GetEntitiesWithKey("slow_walker").Single();
        walker.Path!.LocateToNode(Road[at]);
        _battle.Step(0.1f);
        Assert.Same(Road[at], walker.CurrentNode);
        return walker;
    }

    [Theory]
    // Tower, the entity it releases, the tower's damage (each strike of the roller deals it).
    [InlineData("snowball_tower", "snowball", 1420f)]
    [InlineData("snowball_tower_foil", "snowball", 1420f)]
    [InlineData("fly_trample_tower", "boulder", 85f)]
    [InlineData("fly_trample_tower_foil", "boulder_foil", 85f)]
    public void A_rolling_tower_releases_its_roller_every_four_seconds_and_it_rolls_back_to_strike_the_creeps(string towerId, string rollerId, float damage)
    {
        Entity walker = Walker();
        Node[] road = Road;
        Node tile = road[8];
        Entity tower = _battle.Tower(SettingsStorage.GetEntitySettings(towerId)!, tile);

        // Nothing before its cooldown of 1 / 0.25 s has run out.
        _battle.Step(3.5f);
        Assert.Empty(_battle.Entities.GetEntitiesWithKey(rollerId));
        _battle.Step(1f, until: () => _battle.Entities.GetEntitiesWithKey(rollerId).Any());
        Entity roller = Assert.Single(_battle.Entities.GetEntitiesWithKey(rollerId));

        // Released on the one tile within 25 of the tower, its own, with the tower's damage and duration.
        Assert.Same(tile, roller.CurrentNode);
        Assert.Equal((damage, tower.Modifiers.GetValue(ModifierTypes.Duration)), (roller.Modifiers.GetValue(ModifierTypes.Damage), roller.Modifiers.GetValue(ModifierTypes.Duration)));
        // It rolls against the creeps' way, from its tile to the start.
        PathComponent path = roller.Path!;
        Assert.Same(tile, path.Waypoints[0]);
        Assert.Same(_battle.Start, path.Waypoints[^1]);
        float before = MapBattle.Ground(roller.Position, _battle.Start.CenterPosition);
        // Past its 0.4 s of spawning it rolls at 300 or 340 a second.
        _battle.Step(1f);
        float after = MapBattle.Ground(roller.Position, _battle.Start.CenterPosition);
        Assert.True(after < before - 100f, $"the roller should roll towards the start: {before} then {after}, at {roller.CurrentNode?.Name}, {roller.State}");

        // It passes the walker on its way: each strike takes the tower's damage, no more.
        _battle.Step(3f, until: () => walker.Health!.Value < Tough);
        float lost = Tough - walker.Health!.Value;
        Assert.True(lost >= damage && lost % damage < 0.5f, $"{towerId}: lost {lost}, strikes of {damage}");
        Assert.Equal(EntityStates.Alive, walker.State);
    }

    [Fact]
    public void The_snowball_slows_what_it_strikes_and_spares_a_flyer()
    {
        _battle.Register("flyer", MapBattle.Walker(hp: Tough, speed: 1f, extra: EntityFlags.Fly));
        Entity walker = Walker();
        Entity flyer = EntityBuilder.Build(SettingsStorage.GetEntitySettings("flyer")!, 0, 0, null, null);
        _battle.Spawner.StartEntity(flyer, walker.CurrentNode, walker.Position);
        _battle.Tower(SettingsStorage.GetEntitySettings("snowball_tower")!, Road[8]);
        _battle.Step(8f, until: () => walker.Health!.Value < Tough);
        Assert.True(walker.Health!.Value < Tough, "the snowball should have struck the walker");
        // Its "Slow": frozen, cold damage resistance 90 lower and 90 % of the speed taken.
        Assert.Equal(1f, walker.Modifiers.GetValue(ModifierTypes.Frozen));
        Assert.Equal(Tough, flyer.Health!.Value);
    }

    [Fact]
    public void The_teleport_tower_throws_a_creep_in_its_reach_five_nodes_back_and_leaves_it_resistant()
    {
        Entity walker = Walker(at: 11);
        Node[] road = Road;
        // The tower stands on the road tile ahead, within its reach of 75 of the creep.
        Entity tower = _battle.Tower(SettingsStorage.GetEntitySettings("teleport_tower")!, road[12]);
        Assert.True(MapBattle.Ground(tower.Position, walker.Position) <= 75f);

        _battle.Step(4f, until: () => !ReferenceEquals(walker.CurrentNode, road[11]));
        // 375 units at effectiveness 1 are 375 / 75 = 5 nodes back along the path.
        Assert.Same(road[6], walker.CurrentNode);
        Assert.Equal(10, walker.Modifiers.TeleportResist);
        Assert.Equal(Tough, walker.Health!.Value);

        // Out of the tower's reach it stays where it was thrown.
        _battle.Step(3f);
        Assert.Same(road[6], walker.CurrentNode);
    }

    [Fact]
    public void A_creep_whose_teleport_resistance_passes_the_towers_chance_is_never_thrown()
    {
        Entity walker = Walker(at: 11);
        Node[] road = Road;
        // The chance is 90 less the resistance: at 100 no roll can succeed.
        walker.Modifiers.Add(ModifierTypes.TeleportResist, 100f, ModifierGroups.None);
        _battle.Tower(SettingsStorage.GetEntitySettings("teleport_tower")!, road[12]);
        _battle.Step(5f);
        Assert.Same(road[11], walker.CurrentNode);
        Assert.Equal(110, walker.Modifiers.TeleportResist);
    }
}
