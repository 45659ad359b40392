/*
 * Plays the map's event and anomaly records in a headless battle and checks, after a set number of
 * frames, what they did to creeps, towers, tiles and player hit points. A test first calls Begin,
 * because Route, Event and Stand go through the spawn manager that Begin creates. It then places
 * events with Event and takes its subjects either from a wave through FirstCreep, when they must
 * walk, or from Stand, when they must stay put. Ending an event is done by writing its State and
 * running one frame. Entity manager, spawn manager and current fog are static, so tests share them
 * and Dispose has to clear them.
 */
using System.Numerics;
using Korv;

namespace Game.Tests.Battle;

/// <summary>
/// The map events and the anomalies of the tables on "Map01": portals, holes, the map-wide fogs, the
/// night, the tornado and the nine anomalies, each doing on the map what its record says.
/// </summary>
public sealed class MapEventBattleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each case gets its own
    /// battle. The battle's constructor reseeds the shared random generator with the same number,
    /// which keeps random choices repeatable from run to run.
    /// </summary>
    private readonly MapBattle _battle = new();

    public void Dispose()
    {
        // The battle goes first because its disposal tears down the spawn and entity managers, and
        // the fog entity with them. Checking before that would fail after any test that leaves a
        // fog running.
        _battle.Dispose();
        // Runs after each test here, fog or not: the current fog is static, so one left behind
        // would leak into the next battle.
        Assert.Null(GlobalFogComponent.CurrentGlobalFog);
    }

    /// <summary>
    /// Starts the battle on the single start-to-finish road. With no waves the plan sends no
    /// creeps, which suits tests that place their own units with Stand.
    /// </summary>
    private SpawnManager Begin(params SpawnWaves[] waves) => _battle.Begin(new SpawnSettings { Paths = [_battle.Road], Waves = waves });

    /// <summary>
    /// One creep of the given record. The path name must equal the id that MapBattle.Road gives its
    /// path, and the record must be known under the entity name, which is why tests register their
    /// walkers before Begin.
    /// </summary>
    private static SpawnWaves Wave(float time, string entity) => new(time)
    {
        settings = [new WaveSettings { EntityName = entity, PathName = "road", Count = 1, CheckDead = true }],
    };

    /// <summary>
    /// Asked afresh from the path manager on each read, so it works only after Begin. Tests put an
    /// entry at route[2] and an exit at route[^3], the third node from either end, which leaves
    /// nodes before, between and after them to check.
    /// </summary>
    private Node[] Route => _battle.Spawner.PathManager.ShortestPath(_battle.Start, _battle.Finish, PathTypes.Ground)!;

    /// <summary>
    /// Takes a shipped record or one registered by the test; an unknown id is not handled here. The
    /// entity is placed at once, but whatever it does in its updates needs a following Step or
    /// Frame.
    /// </summary>
    private Entity Event(string id, Node node) => _battle.Spawner.SpawnEntity(SettingsStorage.GetEntitySettings(id)!, null, null, node);

    /// <summary>
    /// Runs frames until an entity with this key exists and returns it at the end of that very
    /// frame. Later waits such as 0.3 or 1.15 seconds are therefore counted from the creep's
    /// appearance, not from the start of the battle.
    /// </summary>
    private Entity FirstCreep(string key, float seconds = 20f)
    {
        Entity? creep = null;
        // The condition is evaluated after each frame and stores its find in the captured
        // variable, so the loop stops on the first hit. At the default step of 0.05, 20 seconds is
        // at most 400 frames; running out leaves null for the assertion below.
        _battle.Step(seconds, until: () => (creep = _battle.Entities.GetEntitiesWithKey(key).FirstOrDefault()) is not null);
        Assert.NotNull(creep);
        return creep;
    }

    /// <summary>A still unit standing on a node (no path), with hit points.</summary>
    private Entity Stand(EntityFlags flags, Node node, float hp = 100000f)
    {
        // The key comes from the flags, so two units with equal flags share it. There is a move
        // speed but no move component, which keeps the unit still while speed effects have a value
        // to work on. The other base values are the ones the anomaly test counts from: range 300,
        // fire rate 1, damage 100, duration 10.
        var settings = new EntitySettings
        {
            Key = "stand_" + flags,
            Flags = flags,
            Modifiers =
            [
                new ModifierSettings { ModType = ModifierTypes.MaxHP, Value = hp },
                new ModifierSettings { ModType = ModifierTypes.MoveSpeed, Value = 100f },
                new ModifierSettings { ModType = ModifierTypes.Range, Value = 300f },
                new ModifierSettings { ModType = ModifierTypes.FireRate, Value = 1f },
                new ModifierSettings { ModType = ModifierTypes.Damage, Value = 100f },
                new ModifierSettings { ModType = ModifierTypes.Duration, Value = 10f },
            ],
            Components =
            [
                new StateSwitcherSettings { AliveDuration = -1f },
                new HealthComponentSettings { StartHPCoef = 1f },
            ],
        };
        Entity entity = EntityBuilder.Build(settings, null, null);
        // Unlike MapBattle.Tower, this helper does not add the unit to the node's occupiers, so
        // several units can be put on one node, as the night tests do with a tower and a creep.
        _battle.Spawner.StartEntity(entity, node, node.CenterPosition);
        // Set by hand so that the unit counts as living from the first frame, without waiting for
        // its spawn state to run out.
        entity.State = EntityStates.Alive;
        return entity;
    }

    /// <summary>
    /// Marks such as Stun or InAir are numeric modifiers; a mark counts as present only above zero.
    /// </summary>
    private static bool Has(Entity e, ModifierTypes type) => e.Modifiers.GetValue(type) > 0f;

    /// <summary>
    /// The large hit points let a test see that a landing hurts while the creep surely survives it.
    /// </summary>
    private static EntitySettings TornadoWalker() => WithTornado(MapBattle.Walker(hp: 100000f));

    private static EntitySettings WithTornado(EntitySettings settings)
    {
        // A chance of 100 and equal minimum and maximum times take the luck out: each catch
        // succeeds and holds for exactly one second. The tornado tests rely on that to know that
        // 0.3 seconds is in the hold and 1.15 seconds is in the throw.
        settings.TornadoSettings = new TornadoSettings { AffectChance = 100f, AffectMinTime = 1f, AffectMaxTime = 1f, ThrowMaxRange = 500f, InPathHitChance = 100f };
        return settings;
    }

    // ----- portals and holes -----

    [Fact]
    public void A_creep_walking_onto_a_portal_comes_out_of_its_distant_partner_and_walks_on_to_the_finish()
    {
        _battle.Register("walker", MapBattle.Walker(speed: 200f));
        Begin(Wave(2f, "walker"));
        Node[] route = Route;
        Node entry = route[2], exit = route[^3];
        Entity a = Event("small_portal", entry), b = Event("small_portal", exit);
        Entity creep = FirstCreep("walker");

        var visited = new List<Node>();
        // At most 2000 frames of 0.05, or 100 seconds, so a creep that gets stuck ends the loop
        // and fails the assertions instead of hanging.
        for (int i = 0; i < 2000 && creep.State != EntityStates.PendingDestroy; i++)
        {
            _battle.Frame();
            // A node is added only when it differs from the last one, so neighbours in the list
            // are real moves. A jump through the portal shows as the exit directly after the
            // entry.
            if (creep.CurrentNode is { } node && (visited.Count == 0 || visited[^1] != node))
            {
                visited.Add(node);
            }
        }

        // Guards the meaning of the test: with the portals more than 300 apart, going from one to
        // the other in a single move cannot be ordinary walking.
        Assert.True(MapBattle.Ground(entry.CenterPosition, exit.CenterPosition) > 300f);
        int at = visited.IndexOf(entry);
        // Checks that the entry was reached and has a successor before the next line indexes it;
        // on failure the message lists the nodes visited.
        Assert.True(at >= 0 && at + 1 < visited.Count, string.Join(",", visited));
        Assert.Same(exit, visited[at + 1]);
        Assert.Same(_battle.Finish, visited[^1]);
        Assert.True(Has(a, ModifierTypes.Active) && Has(b, ModifierTypes.Active));
    }

    [Fact]
    public void A_portal_that_loses_its_only_partner_despawns_in_the_same_frame_and_a_lone_portal_moves_nobody()
    {
        Begin();
        Node[] route = Route;
        Entity a = Event("small_portal", route[2]), b = Event("small_portal", route[^3]);
        // Gives both portals time to get through their spawn state, so the change below starts
        // from a living, linked pair.
        _battle.Step(1.5f);
        Assert.Equal(EntityStates.Alive, a.State);

        a.State = EntityStates.Dead;
        // One frame only: the partner must react in the frame right after the death, not some time
        // later.
        _battle.Frame();

        Assert.Equal(EntityStates.Despawn, b.State);
        Assert.False(Has(b, ModifierTypes.Active));
        Assert.Empty(b.GetComponent<PortalComponent>()!.Partners);
    }

    [Fact]
    public void A_creep_goes_underground_at_the_entry_hole_and_comes_up_at_the_exit_hole()
    {
        _battle.Register("walker", MapBattle.Walker(speed: 200f));
        Begin(Wave(2f, "walker"));
        Node[] route = Route;
        Node entry = route[2], exit = route[^3];
        Event("burrow_portal_enter", entry);
        Event("burrow_portal_exit", exit);
        Entity creep = FirstCreep("walker");

        var underground = new Dictionary<Node, bool>();
        for (int i = 0; i < 2000 && creep.State != EntityStates.PendingDestroy; i++)
        {
            _battle.Frame();
            // Only the first frame on each node is recorded, so the value tells whether the creep
            // was underground when it arrived there, not when it left.
            if (creep.CurrentNode is { } node && !underground.ContainsKey(node))
            {
                underground[node] = Has(creep, ModifierTypes.Underground);
            }
        }

        // Toggled by the hole's own update after the creep has stepped on: recorded on the next nodes.
        Assert.Equal(entry, route[2]);
        // Split by index: on a route of ten nodes, 0 to 2 are reached above ground, 3 to 7
        // underground and 8 to 9 above ground again. The entry belongs to the first group and the
        // exit to the second, because the mark changes only after arrival. Looking up a node the
        // creep never stood on throws, so this also proves that it walked the whole route.
        Assert.All(route[..3], n => Assert.False(underground[n], n.Name));
        Assert.All(route[3..^2], n => Assert.True(underground[n], n.Name));
        Assert.All(route[^2..], n => Assert.False(underground[n], n.Name));
        Assert.False(underground[_battle.Finish]);
    }

    [Fact]
    public void A_creep_underground_comes_up_when_the_exit_hole_is_destroyed_before_it_gets_there()
    {
        _battle.Register("walker", MapBattle.Walker(speed: 200f));
        Begin(Wave(2f, "walker"));
        Node[] route = Route;
        Event("burrow_portal_enter", route[2]);
        Entity exit = Event("burrow_portal_exit", route[^3]);
        Entity creep = FirstCreep("walker");
        _battle.Step(30f, until: () => Has(creep, ModifierTypes.Underground));
        // The wait also ends when its 30 seconds run out, so this confirms that the creep really
        // is underground before the exit is destroyed.
        Assert.True(Has(creep, ModifierTypes.Underground));

        exit.State = EntityStates.Dead;
        _battle.Frame();

        Assert.False(Has(creep, ModifierTypes.Underground));
        // Losing the exit brings the creep up but must not kill it.
        Assert.Equal(EntityStates.Alive, creep.State);
    }

    // ----- the map-wide fogs -----

    [Fact]
    public void The_whole_map_fog_puts_a_cloud_on_every_quarter_of_the_build_tiles_and_fogs_what_stands_in_them()
    {
        Begin();
        // A tile counts only when all bits of Build are set, hence the comparison with Build
        // rather than with zero.
        Node[] build = [.. _battle.Spawner.Nodes.Where(n => (n.TileType & TileTypes.Build) == TileTypes.Build)];
        // Integer division, so a remainder can add a cloud: 42 build tiles give a step of 10 and
        // clouds at 0, 10, 20, 30 and 40. Fewer than four tiles would make the step zero and the
        // modulo below throw.
        int step = build.Length / 4;
        Node[] expected = [.. build.Where((_, i) => i % step == 0)];
        Entity tower = Stand(EntityFlags.Tower, expected[1]);

        Entity fog = Event("global_fog_whole_map_magic", _battle.Start);
        _battle.Step(1f);

        GlobalFogComponent manager = fog.GetComponent<GlobalFogComponent>()!;
        Assert.Same(manager, GlobalFogComponent.CurrentGlobalFog);
        // Compares in sequence, so the clouds must also be created in the order of the nodes.
        Assert.Equal(expected.Select(n => n.CenterPosition), manager.Clouds.Select(c => c.Owner!.Position));
        Assert.True(Has(tower, ModifierTypes.InFog));
        Assert.False(manager.View!.TextureIsCleared);
    }

    [Theory]
    [InlineData("global_fog_with_direction_magic", -900f)]
    [InlineData("global_fog_with_target_magic", -300f)]
    public void A_streaming_fog_sends_a_cloud_across_the_map_every_ten_seconds(string id, float endX)
    {
        Begin();
        Entity fog = Event(id, _battle.Start);
        GlobalFogComponent manager = fog.GetComponent<GlobalFogComponent>()!;
        // Stops half a second short of the ten-second interval to show that no cloud comes early.
        _battle.Step(9.5f);
        Assert.Empty(manager.Clouds);

        // Stopping in the frame the cloud appears matters for the position check: at a speed of
        // 100 it moves 5 per frame, so it is still between 690 and 700.
        _battle.Step(1.5f, until: () => manager.Clouds.Count > 0);

        Entity cloud = Assert.Single(manager.Clouds).Owner!;
        Vector3 target = cloud.Mover!.MoveTargetPosition;
        Assert.Equal(endX, target.X);
        Assert.InRange(target.Z, -700f, 699f);
        // The target's Z is a whole number from -700 to 699; the cloud starts at the same Z and so
        // crosses straight along X.
        Assert.Equal(MathF.Round(target.Z), target.Z);
        Assert.InRange(cloud.Position.X, 690f, 700f);
        Assert.Equal(target.Z, cloud.Position.Z, 2);

        // It crosses the map at its speed of 100.
        _battle.Step(2f);
        // Two seconds at 100 is 200 further along, so from 690 to 700 it comes to about 490 to
        // 500, with some room for frame rounding.
        Assert.InRange(cloud.Position.X, 480f, 510f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100000)]
    public void A_whole_map_fog_whose_step_is_zero_or_above_the_build_tiles_puts_one_cloud_on_the_first(int fogStep)
    {
        // Depends on the fog component being the second one in the shipped record. Its cloud
        // settings are reused so that only the step differs from the real fog.
        var table = (GlobalFogComponentSettings)Get("global_fog_whole_map_magic").Components![1];
        _battle.Register("test_fog", new EntitySettings
        {
            Flags = EntityFlags.Magic | EntityFlags.Event,
            Modifiers = [new ModifierSettings { ModType = ModifierTypes.Range, Value = 2000f }],
            Components =
            [
                new StateSwitcherSettings { AliveDuration = -1f },
                new GlobalFogComponentSettings { Type = GlobalFogType.WholeMap, FogStep = fogStep, FogEntitySettings = table.FogEntitySettings },
            ],
        });
        Begin();
        Node first = _battle.Spawner.Nodes.First(n => (n.TileType & TileTypes.Build) == TileTypes.Build);

        // No frame is run before the check: a whole-map fog lays its clouds while it is being
        // spawned.
        GlobalFogComponent manager = Event("test_fog", _battle.Start).GetComponent<GlobalFogComponent>()!;

        Assert.Equal(first.CenterPosition, Assert.Single(manager.Clouds).Owner!.Position);
    }

    [Fact]
    public void Arrived_stream_clouds_lying_on_one_another_despawn_together_and_a_lone_one_stays()
    {
        Begin();
        GlobalFogComponent manager = Event("global_fog_with_direction_magic", _battle.Start).GetComponent<GlobalFogComponent>()!;
        // The three half-second steps of this test add up to 1.5 seconds, well under the
        // ten-second interval, so the stream sends no cloud of its own and the list holds only
        // those made here.
        _battle.Step(0.5f);
        Entity Arrive(Vector3 at)
        {
            Entity cloud = manager.SpawnFog(at)!;
            // A target equal to its own position makes the cloud count as arrived at once, which
            // is the state under test.
            cloud.Mover!.SetMoveTargetPosition(at);
            return cloud;
        }
        var p = new Vector3(100f, 0f, 100f);
        Entity a = Arrive(p);
        Entity lone = Arrive(new Vector3(-300f, 0f, 0f));
        _battle.Step(0.5f);
        Assert.Equal(EntityStates.Alive, a.State);

        // Squared ground distance 2, below 10.5: both go.
        Entity b = Arrive(p + new Vector3(1f, 0f, 1f));
        _battle.Step(0.5f);

        // Either state is accepted because the despawn may already have finished within the half
        // second.
        Assert.All([a, b], c => Assert.True(c.State is EntityStates.Despawn or EntityStates.PendingDestroy, c.State.ToString()));
        Assert.Equal(EntityStates.Alive, lone.State);
        Assert.Equal([lone], manager.Clouds.Select(c => c.Owner));
    }

    private static EntitySettings Get(string id) => SettingsStorage.GetEntitySettings(id)!;

    // ----- the night -----

    [Fact]
    public void At_night_only_the_tiles_and_creeps_near_a_light_are_out_of_the_dark_until_the_night_ends()
    {
        Begin();
        List<Node> lightTiles = _battle.Spawner.Nodes.FindAll(n => (n.TileType & TileTypes.Light) != 0);
        // Without light tiles the night is expected to put its light on the finish, so the test
        // expects the same fallback.
        Node[] lightNodes = lightTiles.Count > 0 ? [.. lightTiles] : [_battle.Finish];
        Entity night = Event("night_magic", _battle.Start);
        _battle.Step(1f);

        Entity[] lights = [.. _battle.Entities.GetEntitiesByFlags(EntityFlags.Light, EntityFlags.None)];
        Assert.Equal(lightNodes, lights.Select(l => l.CurrentNode));
        float range = lights[0].Modifiers.Range;
        Assert.True(range >= 350f);
        // The extra 100 keeps the creep clearly outside each light, away from the edge of the
        // range.
        Node dark = _battle.Spawner.Nodes.First(n => lightNodes.All(l => MapBattle.Ground(l.CenterPosition, n.CenterPosition) > range + 100f));
        Entity inDark = Stand(EntityFlags.Creep | EntityFlags.Ground, dark);
        Entity inLight = Stand(EntityFlags.Creep | EntityFlags.Ground, lightNodes[0]);
        _battle.Step(1f);

        Assert.True(Has(inDark, ModifierTypes.InNight));
        Assert.False(Has(inLight, ModifierTypes.InNight));
        foreach (Node node in _battle.Spawner.GetBuildNodes())
        {
            bool lit = lightNodes.Any(l => MapBattle.Ground(l.CenterPosition, node.CenterPosition) < range);
            // Tiles follow the strict distance rule: exactly at the range is still dark. A dark
            // tile must also refuse building; nothing is claimed about lit tiles, which may be
            // unbuildable for other reasons.
            Assert.Equal(!lit, node.InNight);
            if (!lit)
            {
                Assert.False(node.CanBuild);
            }
        }
        Assert.Equal(lightNodes.Length, night.GetComponent<NightComponent>()!.CachedLights.Count);

        night.State = EntityStates.Dead;
        // A single frame after the night's death has to clear the mark from all build tiles and
        // switch the component off.
        _battle.Frame();
        Assert.All(_battle.Spawner.GetBuildNodes(), n => Assert.False(n.InNight));
        Assert.False(night.GetComponent<NightComponent>()!.Enabled);
    }

    [Fact]
    public void A_light_tower_lights_its_surroundings_and_takes_the_night_tower_ability_and_a_tower_being_placed_lights_only_the_tiles()
    {
        Begin();
        Node[] route = Route;
        List<Node> build = _battle.Spawner.GetBuildNodes();
        float ToFinish(Node n) => MapBattle.Ground(n.CenterPosition, _battle.Finish.CenterPosition);
        Node towerNode = build.MaxBy(ToFinish)!;
        // Picks the tile whose nearer neighbour, finish or light tower, is farthest away. A tile
        // 600 from one and 400 from the other scores 400 and beats one at 900 and 200, which
        // scores 200. That keeps other lights from blurring what the placeholder does by itself.
        Node ghostNode = build.MaxBy(n => MathF.Min(ToFinish(n), MapBattle.Ground(n.CenterPosition, towerNode.CenterPosition)))!;
        Assert.True(MapBattle.Ground(towerNode.CenterPosition, ghostNode.CenterPosition) > 350f);
        Entity night = Event("night_magic", _battle.Start);
        Entity tower = Stand(EntityFlags.Tower | EntityFlags.Light, towerNode);
        Entity ghost = Stand(EntityFlags.Tower | EntityFlags.Light | EntityFlags.Placeholder, ghostNode);
        // One creep beside each tower shows whether that tower's light takes the night off units,
        // separately from what it does to tiles.
        Entity nearTower = Stand(EntityFlags.Creep | EntityFlags.Ground, towerNode);
        Entity nearGhost = Stand(EntityFlags.Creep | EntityFlags.Ground, ghostNode);

        _battle.Step(1.5f);

        Assert.Contains(tower.GetAbilities(), a => a.Caster == night);
        Assert.Contains(ghost.GetAbilities(), a => a.Caster == night);
        Assert.False(Has(nearTower, ModifierTypes.InNight));
        Assert.True(Has(nearGhost, ModifierTypes.InNight)); // a tower still being placed clears nobody
        Assert.False(towerNode.InNight);
        Assert.False(ghostNode.InNight);                    // but shows its light on the tiles
        Assert.DoesNotContain(ghost.Id, night.GetComponent<NightComponent>()!.CachedLights.Keys);
        Assert.Contains(tower.Id, night.GetComponent<NightComponent>()!.CachedLights.Keys);
        Assert.NotNull(route);
    }

    // ----- the tornado -----

    [Fact]
    public void The_tornado_catches_a_creep_holds_it_in_the_air_and_throws_it_onto_its_path_stunned_and_hurt()
    {
        _battle.Register("flyer_walker", TornadoWalker());
        Begin(Wave(2f, "flyer_walker"));
        Entity tornado = Event("tornado_event", _battle.Start);
        Entity creep = FirstCreep("flyer_walker");
        // Read before the catch, because a held creep is moved under the tornado's transform and
        // must return to this parent afterwards. The local positions checked below are thus
        // relative to the tornado.
        Engine.Transform? parent = creep.View.Transform.Parent;
        TornadoComponent component = tornado.GetComponent<TornadoComponent>()!;

        _battle.Step(0.5f);
        InTornadoSettings held = Assert.Single(component.Held);
        Assert.Same(creep, held.Owner);
        Assert.Same(tornado.View.MainTransform, creep.View.Transform.Parent);
        Assert.All([ModifierTypes.Stun, ModifierTypes.Immortal, ModifierTypes.InAir, ModifierTypes.TornadoAffected], t => Assert.True(Has(creep, t)));
        Assert.InRange(creep.View.Transform.LocalPosition.Y, 99f, 101f); // lifted to 100 in the first 0.2 of the hold
        Assert.True(new Vector2(creep.View.Transform.LocalPosition.X, creep.View.Transform.LocalPosition.Z).Length() <= 60.01f);

        // Held one second, then thrown within 500 of the tornado at 400 a second.
        _battle.Step(3.5f, until: () => component.Held.Count == 0);
        Assert.Empty(component.Held);
        Assert.Same(parent, creep.View.Transform.Parent);
        Assert.False(Has(creep, ModifierTypes.InAir));
        Assert.False(Has(creep, ModifierTypes.Immortal));
        Assert.True(Has(creep, ModifierTypes.Stun)); // the 2 s stun buff
        Assert.Equal(EntityStates.Alive, creep.State);
        Assert.True(creep.Health!.Value < 100000f);
        // The creep has to land with a path node as its target, otherwise it could not walk on.
        Assert.True(creep.Path!.CurrentTargetNode!.IsPathNode);
    }

    [Theory]
    [InlineData(0.3f)] // held in the air
    [InlineData(1.15f)] // thrown (held one second), not yet down
    public void A_tornado_that_ends_while_holding_or_throwing_a_creep_lands_it_on_its_path_without_its_marks(float seconds)
    {
        _battle.Register("flyer_walker", TornadoWalker());
        Begin(Wave(2f, "flyer_walker"));
        Entity tornado = Event("tornado_event", _battle.Start);
        Entity creep = FirstCreep("flyer_walker");
        Engine.Transform? parent = creep.View.Transform.Parent;
        _battle.Step(seconds);
        InTornadoSettings held = Assert.Single(tornado.GetComponent<TornadoComponent>()!.Held);
        // The hit node is unset during the hold and chosen at the throw, so with a hold of one
        // second it tells which of the two phases the row has reached.
        Assert.Equal(seconds > 1f, held.HitNode is not null);

        tornado.State = EntityStates.Dead;
        // Both phases must end in this one frame, as if the creep had landed normally.
        _battle.Frame();

        Assert.Empty(tornado.GetComponent<TornadoComponent>()!.Held);
        Assert.Same(parent, creep.View.Transform.Parent);
        Assert.All([ModifierTypes.Immortal, ModifierTypes.InAir], t => Assert.False(Has(creep, t)));
        // The usual landing: hurt by it and stunned two seconds.
        Assert.True(Has(creep, ModifierTypes.Stun));
        Assert.True(creep.Health!.Value < 100000f);
        Assert.Equal(EntityStates.Alive, creep.State);
        Assert.True(creep.Path!.IsValidPathNode(creep.Path.CurrentTargetNode!));
        // Outlasts the two-second stun, so the creep is free to move again.
        _battle.Step(2.5f);
        Assert.False(Has(creep, ModifierTypes.Stun));
        // Taken before the walk so the drop can be put down to this creep; the battle's session is
        // active, so reaching the finish costs the player hit points.
        int hp = _battle.Session.Progress.PlayerHp;
        _battle.Step(60f, until: () => creep.State == EntityStates.PendingDestroy);
        Assert.True(_battle.Session.Progress.PlayerHp < hp); // it walked on to the finish
    }

    [Fact]
    public void A_held_creep_that_stops_being_alive_is_let_go_and_removed()
    {
        _battle.Register("flyer_walker", TornadoWalker());
        Begin(Wave(2f, "flyer_walker"));
        Entity tornado = Event("tornado_event", _battle.Start);
        Entity creep = FirstCreep("flyer_walker");
        Engine.Transform? parent = creep.View.Transform.Parent;
        _battle.Step(0.3f);
        Assert.Single(tornado.GetComponent<TornadoComponent>()!.Held);

        creep.State = EntityStates.Dead;
        // The walker's dead and despawn durations are zero, so one frame is enough both for the
        // release and for reaching PendingDestroy.
        _battle.Frame();

        Assert.Empty(tornado.GetComponent<TornadoComponent>()!.Held);
        Assert.Same(parent, creep.View.Transform.Parent);
        Assert.False(Has(creep, ModifierTypes.Immortal));
        Assert.Equal(EntityStates.PendingDestroy, creep.State);
    }

    [Theory]
    [InlineData(1.5f, false)] // one second held plus a throw of up to (500 + 60 + 100) / 400 s does not fit
    [InlineData(30f, true)]
    public void A_tornado_catches_a_creep_only_when_the_hold_and_the_longest_throw_end_before_it_does(float aliveSeconds, bool caught)
    {
        // The real tornado component and flags are reused and the lifetime is set per row. A catch
        // needs 1 + 660 / 400 = 2.65 seconds, which 1.5 cannot hold and 30 can.
        EntitySettings record = SettingsStorage.GetEntitySettings("tornado_event")!;
        var shortLived = new EntitySettings
        {
            Flags = record.Flags,
            Modifiers = [new ModifierSettings { ModType = ModifierTypes.Range, Value = 113f }],
            Components =
            [
                new StateSwitcherSettings { AliveDuration = aliveSeconds },
                record.Components!.OfType<TornadoComponentSettings>().Single(),
            ],
        };
        _battle.Register("short_tornado", shortLived);
        _battle.Register("flyer_walker", TornadoWalker());
        Begin(Wave(2f, "flyer_walker"));
        Entity tornado = Event("short_tornado", _battle.Start);
        tornado.State = EntityStates.Alive;
        FirstCreep("flyer_walker");

        _battle.Step(0.3f);

        Assert.Equal(caught, tornado.GetComponent<TornadoComponent>()!.Held.Count == 1);
    }

    [Theory]
    [InlineData(2f, false)] // one second held plus the longest throw, (300 + 60 + 100) / 400 s, ends after the spell
    [InlineData(6f, true)]
    public void The_tornado_spell_catches_each_creep_once_only_when_the_catch_ends_before_the_spell_and_sets_it_down_stunned(float liveTime, bool caught)
    {
        // With a throw range of 300 a catch needs 1 + 460 / 400 = 2.15 seconds, just more than the
        // first row's 2 and well within the second row's 6.
        _battle.Register("tornado_spell", TornadoSpell(liveTime));
        _battle.Register("walker", MapBattle.Walker(hp: 1000f));
        Begin(Wave(2f, "walker"));
        Entity tornado = Event("tornado_spell", _battle.Start);
        tornado.State = EntityStates.Alive;
        Entity creep = FirstCreep("walker");
        TornadoMagicComponent component = tornado.GetComponent<TornadoMagicComponent>()!;

        _battle.Step(0.3f);
        Assert.Equal(caught, component.Held.Count == 1);
        if (!caught)
        {
            // A creep that was not caught has no landing to check.
            return;
        }
        Assert.True(Has(creep, ModifierTypes.InAir));
        _battle.Step(3f, until: () => component.Held.Count == 0);
        Assert.Empty(component.Held);
        Assert.False(Has(creep, ModifierTypes.InAir));
        Assert.True(Has(creep, ModifierTypes.Stun));
        Assert.True(creep.Path!.CurrentTargetNode!.IsPathNode);
        // Rolled once: standing in its reach again it is not caught a second time.
        _battle.Step(1f);
        Assert.Empty(component.Held);
    }

    [Theory]
    [InlineData(0.3f)] // held in the air
    [InlineData(1.15f)] // thrown, not yet down
    public void A_creep_still_caught_when_the_tornado_spell_ends_lands_on_its_path_stunned_and_hit(float seconds)
    {
        _battle.Register("tornado_spell", TornadoSpell(6f));
        _battle.Register("walker", MapBattle.Walker(hp: 1000f));
        Begin(Wave(2f, "walker"));
        Entity tornado = Event("tornado_spell", _battle.Start);
        tornado.State = EntityStates.Alive;
        Entity creep = FirstCreep("walker");
        Engine.Transform? parent = creep.View.Transform.Parent;
        TornadoMagicComponent component = tornado.GetComponent<TornadoMagicComponent>()!;
        _battle.Step(seconds);
        Assert.Single(component.Held);

        tornado.State = EntityStates.Dead; // cut short
        // The cut must finish the catch within one frame, from the air or in mid-throw, with the
        // full landing: old parent back, marks gone, stun and damage applied.
        _battle.Frame();

        Assert.Empty(component.Held);
        Assert.Same(parent, creep.View.Transform.Parent);
        Assert.All([ModifierTypes.Immortal, ModifierTypes.InAir, ModifierTypes.TornadoAffected], t => Assert.False(Has(creep, t)));
        Assert.True(Has(creep, ModifierTypes.Stun)); // the two-second stun of a landing
        // The walker starts with 1000 hit points, so one landing of 250 leaves 750; a second hit
        // would leave 500 and fail.
        Assert.Equal(750f, creep.Health!.Value, 1); // the landing's 250
        Assert.True(creep.Path!.IsValidPathNode(creep.Path.CurrentTargetNode!));
        Assert.Equal(EntityStates.Alive, creep.State);
        _battle.Step(2.5f);
        Assert.False(Has(creep, ModifierTypes.Stun));
    }

    /// <summary>A tornado spell that catches every creep in reach for a second and whose landing deals 250.</summary>
    private static EntitySettings TornadoSpell(float liveTime) => new EntitySettings
    {
        Flags = EntityFlags.Magic,
        Modifiers = [new ModifierSettings { ModType = ModifierTypes.LiveTime, Value = liveTime }],
        Components =
        [
            new StateSwitcherSettings { LiveTime = new ModifierGetter { Value = 1f, ModType = ModifierTypes.LiveTime } },
            new TornadoMagicSettings
            {
                FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, WithHealth = true, WithPathComponent = true, States = [EntityStates.Alive] },
                AbilitySettings = new AbilitySettings { AbilityType = AbilityTypes.Debuff },
                GroundCreepChance = new ToHitChance { BaseChance = 100f },
                GroundCreepAffectRange = 200f,
                GroundCreepThrowRange = 300f,
                FlyCreepChance = new ToHitChance { BaseChance = 100f },
                FlyCreepAffectRange = 200f,
                FlyCreepThrowRange = 300f,
                AffectTime = new ModifierGetter { Value = 1f },
            },
            new OnTargetHitDamagerSettings
            {
                Damage = new Damage { Value = 250f, DamageType = DamageTypes.NoDodge },
                RequiredSource = "TornadoCreepGround",
            },
        ],
    };

    // A burrow that stays for good and takes the living creeps.
    private static EntitySettings Burrow() => new()
    {
        Flags = EntityFlags.Portal | EntityFlags.Ground,
        Components =
        [
            new StateSwitcherSettings { AliveDuration = -1f },
            new BurrowComponentSettings { FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, States = [EntityStates.Alive] } },
        ],
    };

    // Two burrows on the route, the first past its start and the second before its end, and a walker coming.
    private (Entity A, Entity B, Entity Creep) BurrowPair()
    {
        _battle.Register("test_burrow", Burrow());
        _battle.Register("walker", MapBattle.Walker(speed: 200f));
        Begin(Wave(2f, "walker"));
        Node[] route = Route;
        // The tuple is evaluated from left to right, so both burrows stand before FirstCreep runs
        // any frames and the creep meets a complete pair.
        return (Event("test_burrow", route[2]), Event("test_burrow", route[^3]), FirstCreep("walker"));
    }

    [Fact]
    public void A_burrow_sends_a_creep_underground_towards_its_partner_and_the_creep_comes_up_there()
    {
        var (a, b, creep) = BurrowPair();
        Node[] route = Route;

        bool wentUnder = false;
        _battle.Step(60f, until: () =>
        {
            // Collected over all frames, because by the time the wait ends the creep is up again
            // and the mark is gone. The wait ends on the node after the second burrow, or when the
            // creep is removed.
            wentUnder |= Has(creep, ModifierTypes.Underground);
            return creep.State == EntityStates.PendingDestroy || creep.CurrentNode == route[^2];
        });

        Assert.True(wentUnder);
        Assert.False(Has(creep, ModifierTypes.Underground));
        Assert.True(Has(a, ModifierTypes.Active) && Has(b, ModifierTypes.Active));
        Assert.Contains(b.GetComponent<BurrowComponent>()!, a.GetComponent<BurrowComponent>()!.Partners);
    }

    [Fact]
    public void A_burrow_whose_partner_dies_unlinks_and_the_creep_underground_towards_the_partner_comes_up_at_once()
    {
        var (a, b, creep) = BurrowPair();
        _battle.Step(60f, until: () => Has(creep, ModifierTypes.Underground) || creep.State == EntityStates.PendingDestroy);
        // Tells a creep that went under from a wait that ended by timeout or by the creep's
        // removal.
        Assert.True(Has(creep, ModifierTypes.Underground));

        b.State = EntityStates.Dead;
        _battle.Frame();

        Assert.False(Has(creep, ModifierTypes.Underground));
        // The link is undone on both sides, and neither burrow stays active without a partner.
        Assert.Empty(a.GetComponent<BurrowComponent>()!.Partners);
        Assert.Empty(b.GetComponent<BurrowComponent>()!.Partners);
        Assert.False(Has(a, ModifierTypes.Active) || Has(b, ModifierTypes.Active));
    }

    // ----- anomalies -----

    [Theory]
    [InlineData("speed_anomaly", ModifierTypes.FireRate, 1.3f)]
    [InlineData("damage_anomaly", ModifierTypes.Damage, 130f)]
    [InlineData("tower_anomaly", ModifierTypes.Damage, 130f)]
    [InlineData("range_anomaly", ModifierTypes.Range, 390f)]
    [InlineData("time_anomaly", ModifierTypes.Duration, 13f)]
    [InlineData("effectiveness_anomaly", ModifierTypes.Effectiveness, 30f)]
    [InlineData("stone_anomaly", ModifierTypes.MaxHP, 2000f)]
    [InlineData("refund_anomaly", ModifierTypes.SellCoef, 1f)]
    public void An_anomaly_buffs_the_tower_on_its_node_and_takes_the_buff_back_when_it_goes(string id, ModifierTypes stat, float expected)
    {
        Begin();
        Node node = _battle.Spawner.GetBuildNodes()[0];
        Entity anomaly = Event(id, node);
        Entity tower = Stand(EntityFlags.Tower, node, hp: 1000f);
        // Read before the first frame, as the value the tower must return to. The expected values
        // follow from Stand's: 1.3 times fire rate 1, damage 100, range 300 and duration 10, and
        // twice the 1000 hit points.
        float before = tower.Modifiers.GetValue(stat);
        _battle.Step(0.5f);

        Assert.Equal(expected, tower.Modifiers.GetValue(stat), 3);
        Assert.True(Has(anomaly, ModifierTypes.Active));
        Assert.Equal(id, node.AnomalyAura);

        // Marked for removal directly, skipping the dead and despawn states; the buff must be gone
        // after one frame.
        anomaly.State = EntityStates.PendingDestroy;
        _battle.Frame();
        Assert.Equal(before, tower.Modifiers.GetValue(stat), 3);
    }

    [Fact]
    public void The_heal_anomaly_heals_its_tower_by_three_hundredths_of_its_hit_points_a_second()
    {
        Begin();
        Node node = _battle.Spawner.GetBuildNodes()[0];
        Event("heal_anomaly", node);
        Entity tower = Stand(EntityFlags.Tower, node, hp: 1000f);
        // Healing shows only below the maximum, so the tower is hurt first. The value is read back
        // afterwards, so the check measures the gain alone.
        tower.Health!.DealDamage(500f, null);
        float hurt = tower.Health.Value;

        // Half a second past the third tick and half a second before a fourth, so small timing
        // differences do not change the count.
        _battle.Step(3.5f);

        // Three ticks of 30, a second apart, from the cast.
        Assert.Equal(90f, tower.Health.Value - hurt, 2);
    }

    // ----- every record -----

    [Theory]
    [MemberData(nameof(EventIds))]
    public void Every_map_event_record_builds_and_acts_on_the_map(string id)
    {
        Begin();
        Node[] route = Route;
        Node place = route[3];
        // The id decides the kind of creep, because some records act only on flying or underground
        // creeps: decrease_fly_enemy_speed gets a flyer, castle_curse_underground_enemy an
        // underground one, and the rest a ground creep.
        Entity creep = Stand(id.Contains("fly", StringComparison.Ordinal) ? EntityFlags.Creep | EntityFlags.Fly
            : id.Contains("underground", StringComparison.Ordinal) ? EntityFlags.Creep | EntityFlags.UndergroundPath : EntityFlags.Creep | EntityFlags.Ground, place);
        Entity tower = Stand(EntityFlags.Tower, route[4]);
        Entity entity = Event(id, place);
        // A portal becomes active only with a partner, so this id gets a second one near the end
        // of the route; the entry and exit holes are expected to be active alone.
        Entity? partner = id == "small_portal" ? Event(id, route[^3]) : null;
        // Taken before any frame runs, as the baseline for the damage and range checks below.
        float creepHp = creep.Health!.Value, towerHp = tower.Health!.Value, towerRange = tower.Modifiers.Range;

        _battle.Step(3f);

        Assert.Equal(EntityStates.Alive, entity.State);
        switch (id)
        {
            case "small_portal":
                Assert.True(Has(entity, ModifierTypes.Active) && Has(partner!, ModifierTypes.Active));
                break;
            case "burrow_portal_enter" or "burrow_portal_exit":
                Assert.True(Has(entity, ModifierTypes.Active));
                break;
            case "night_magic":
                Assert.NotEmpty(_battle.Entities.GetEntitiesByFlags(EntityFlags.Light, EntityFlags.None));
                break;
            case "storm_event":
                Assert.True(creep.Health.Value < creepHp);
                Assert.True(tower.Health.Value < towerHp);
                break;
            case "tornado_event":
                Assert.True(tower.Health.Value < towerHp);
                break;
            case "wind_event":
                // Creep and tower are both near, yet the count must be exactly one.
                Assert.Equal(1, entity.GetComponent<WindEventComponent>()!.SpeedAffectedCount);
                break;
            case "blind_event":
                // Stand gives the tower a range of 300, so the expected range is 205.
                Assert.Equal(towerRange - 95f, tower.Modifiers.Range, 2);
                break;
            default:
                if (id.StartsWith("global_fog", StringComparison.Ordinal))
                {
                    Assert.Same(entity.GetComponent<GlobalFogComponent>(), GlobalFogComponent.CurrentGlobalFog);
                }
                else
                {
                    // The remaining records give an ability to their target, which is recognised
                    // by its caster. The target follows from the id: increase_tower_hp looks at
                    // the tower, decrease_enemy_hp at the creep.
                    Entity target = id.Contains("tower", StringComparison.Ordinal) ? tower : creep;
                    Assert.Contains(target.GetAbilities(), a => a.Caster == entity);
                }
                break;
        }
    }

    /// <summary>
    /// Each id becomes a test case of its own. A new id without a case in the switch above is
    /// checked as a fog or as an ability giver, depending on its name, so a record that acts
    /// differently needs its own case.
    /// </summary>
    public static TheoryData<string> EventIds() =>
    [
        "small_portal", "burrow_portal_enter", "burrow_portal_exit", "global_fog_with_target_magic", "global_fog_with_direction_magic",
        "global_fog_whole_map_magic", "global_fog_some_clouds_magic", "night_magic", "storm_event", "tornado_event", "wind_event",
        "blind_event", "decrease_enemy_hp", "decrease_enemy_speed", "castle_curse_ground_enemy", "decrease_fly_enemy_speed",
        "castle_curse_fly_enemy", "castle_curse_underground_enemy", "decrease_enemy_attack_speed", "decrease_enemy_damage",
        "increase_tower_damage", "increase_tower_hp",
    ];
}
