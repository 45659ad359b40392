/*
 * Runs placed totems through simulated time on a real map and checks the creeps and tiles around
 * them. The constructor begins a battle whose waves are still far off, and xUnit builds a fresh
 * instance for each test, so tests do not share a MapBattle. Each test places a totem on a build
 * node, adds motionless dummies at chosen distances where it needs them, steps the battle and
 * reads health, modifiers or the list of started entities. Disposing the instance ends the battle.
 */
using System.Numerics;
using Korv;

namespace Game.Tests.Battle;

/// <summary>The totem records in a battle on "Map01": what the heal, buff and clone totems do to the creeps and the map around them.</summary>
public sealed class TotemBehaviourTests : IDisposable
{
    private readonly MapBattle _battle = new();
    /// <summary>
    /// Entities in the order the spawner started them. The clone test relies on this order to tell
    /// the totem it placed from the copies.
    /// </summary>
    private readonly List<Entity> _started = [];

    public TotemBehaviourTests()
    {
        // Two waves far ahead: the battle is not in its last wave, so spawner totems work.
        _battle.Register("late_walker", MapBattle.Walker());
        _battle.Begin(new SpawnSettings
        {
            Paths = [_battle.Road],
            Waves =
            [
                new SpawnWaves(900f) { settings = [new WaveSettings { EntityName = "late_walker", PathName = "road", Count = 1 }] },
                new SpawnWaves(950f) { settings = [new WaveSettings { EntityName = "late_walker", PathName = "road", Count = 1 }] },
            ],
        });
        // Subscribed after Begin, so anything started during Begin is not recorded, while totems
        // and dummies placed by a test are.
        _battle.Spawner.OnStartEntity += _started.Add;
    }

    public void Dispose() => _battle.Dispose();

    /// <summary>
    /// Builds the entity from its stored settings and starts it through the spawner, which also
    /// raises OnStartEntity. Without a position it stands at the centre of the node.
    /// </summary>
    private Entity Place(string id, Node node, Vector3? at = null)
    {
        Entity entity = EntityBuilder.Build(SettingsStorage.GetEntitySettings(id)!, 0, 0, null, null);
        _battle.Spawner.StartEntity(entity, node, at ?? node.CenterPosition);
        return entity;
    }

    /// <summary>A creep that stands still: 1000 hit points and nothing else.</summary>
    private Entity Dummy(Node node, Vector3 at)
    {
        // The settings are looked up before registering because a test may ask for several
        // dummies; the second call reuses the record under the same key.
        EntitySettings dummy = SettingsStorage.EntitySettings.TryGetValue("standing_dummy", out EntitySettings? known) ? known : _battle.Register("standing_dummy", new EntitySettings
        {
            Flags = EntityFlags.Creep | EntityFlags.Ground,
            Modifiers = [new ModifierSettings { ModType = ModifierTypes.MaxHP, Value = 1000f }],
            Components = [new StateSwitcherSettings { AliveDuration = -1f, DeadDuration = 1f }, new HealthComponentSettings { StartHPCoef = 1f }],
        });
        Entity entity = EntityBuilder.Build(dummy, null, null);
        _battle.Spawner.StartEntity(entity, node, at);
        return entity;
    }

    private Node BuildNode(int index = 0) => _battle.Nodes.Values.Where(n => n.IsBuildNode).ElementAt(index);

    [Fact]
    public void A_heal_totem_heals_a_wounded_creep_in_range_by_a_twentieth_of_its_hit_points_twice_a_second()
    {
        Node node = BuildNode();
        Place("heal_totem", node);
        Entity near = Dummy(node, node.CenterPosition + new Vector3(100f, 0f, 0f));
        Entity far = Dummy(node, node.CenterPosition + new Vector3(400f, 0f, 0f));
        // The totem gets half a second to start before the dummies are wounded, so the measured
        // three seconds hold regular ticks.
        _battle.Step(0.5f);
        near.Health!.SetHealth(300f);
        far.Health!.SetHealth(300f);

        _battle.Step(3f);

        // Six ticks of 50 in three seconds, give or take the tick in flight.
        Assert.InRange(near.Health.Value, 550f, 650f);
        // A twentieth of 1000 is 50, so the gain must be a whole number of ticks: 600 - 300 = 300
        // leaves no remainder.
        Assert.Equal(0f, (near.Health.Value - 300f) % 50f, 2);
        Assert.Equal(300f, far.Health.Value);
    }

    [Theory]
    [InlineData(150f, 50f, 1f)]
    [InlineData(300f, 0f, 0f)]
    public void A_buff_totem_shields_the_creeps_within_its_range(float distance, float resistance, float defended)
    {
        Node node = BuildNode();
        Place("buff_totem", node);
        Entity creep = Dummy(node, node.CenterPosition + new Vector3(distance, 0f, 0f));

        _battle.Step(0.5f);

        Assert.Equal((resistance, defended), (creep.Modifiers.GetValue(ModifierTypes.UniversalDamageResistance), creep.Modifiers.GetValue(ModifierTypes.Defended)));
    }

    [Fact]
    public void A_clone_totem_copies_itself_onto_a_free_tile_within_its_range_and_never_closes_the_route()
    {
        Node node = BuildNode();
        Place("clone_totem", node);

        _battle.Step(12f);

        // The placed totem went through the same spawner and is the first entry, so at least two
        // entries means at least one copy.
        Entity[] clones = [.. _started.Where(e => e.Key == "clone_totem")];
        Assert.InRange(clones.Length, 2, 30);
        // Skip(1) leaves out the placed totem, whose distance of 0 would fail the lower bound of
        // 1.
        Assert.All(clones.Skip(1), c => Assert.InRange(MapBattle.Ground(c.Position, node.CenterPosition), 1f, 451f));
        Assert.Equal(clones.Length, clones.Select(c => c.CurrentNode).Distinct().Count());
        Assert.NotNull(_battle.Spawner.PathManager.ShortestPath(_battle.Start, _battle.Finish, PathTypes.Ground));
        // The clone totems leave the shared registry of clone totems as they die.
        foreach (Entity clone in clones)
        {
            clone.Health!.SetHealth(0f);
        }
    }
}
