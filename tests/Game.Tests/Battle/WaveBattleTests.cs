/*
 * Drives a map battle frame by frame and checks how the spawn manager, the path manager and the
 * shooters act on each other. A typical test registers entity settings under the names its plan
 * uses, begins the plan, subscribes to the spawner's events and only then steps the battle,
 * because creeps reach the test through OnStartEntity. Wave and Plan build the spawn data, Walk
 * records a creep's nodes, and Gun, Damage and BuildNodeBeside set up towers near a route. The
 * state lives in _battle, which is new for each test since xUnit makes one instance of the class
 * per test.
 */
using System.Numerics;
using Korv;

namespace Game.Tests.Battle;

/// <summary>Waves on "Map01": their timing, creeps walking and re-routing node by node, the finish, towers shooting, the end of the waves.</summary>
public sealed class WaveBattleTests : IDisposable
{
    /// <summary>
    /// Not readonly: the blocked-tile test disposes it and puts in a battle on another topology,
    /// and Dispose then releases the one held at the end.
    /// </summary>
    private MapBattle _battle = new();

    public void Dispose() => _battle.Dispose();

    /// <summary>
    /// Builds one wave with a single entry on the path "road". Time and delay are plan values that
    /// the spawner halves: a time of 20 falls due at 10 on its clock, and a delay of 4 becomes
    /// about 2 seconds.
    /// </summary>
    private static SpawnWaves Wave(float time, string entity, int count = 1, float delayBetween = 0f, bool checkDead = true) => new(time)
    {
        settings = [new WaveSettings { EntityName = entity, PathName = "road", Count = count, DelayBetween = delayBetween, CheckDead = checkDead }],
    };

    /// <summary>
    /// Reads _battle.Road at the call, so a test that swaps the battle must do it before building
    /// its plan. With no waves passed the wave list is empty and the test spawns its own creeps.
    /// </summary>
    private SpawnSettings Plan(params SpawnWaves[] waves) => new() { Paths = [_battle.Road], Waves = waves };

    /// <summary>Every node the entity stands on, in order, sampled each frame until it leaves the battle.</summary>
    private List<Node> Walk(Entity creep, float seconds, Action<List<Node>>? onNode = null)
    {
        var visited = new List<Node>();
        // A frame is 0.05 s, so 60 seconds allow about 1200 frames; the limit ends the loop for a
        // creep that does not arrive.
        int frames = (int)(seconds / 0.05f);
        for (int i = 0; i < frames && creep.State != EntityStates.PendingDestroy; i++)
        {
            _battle.Frame();
            // The state is tested before the frame and the node after it, so the node reached in
            // the creep's last frame is still recorded. Only the last entry is compared: repeats
            // while standing on a node are dropped, but a later return to an earlier node is
            // listed again.
            if (creep.CurrentNode is { } node && (visited.Count == 0 || visited[^1] != node))
            {
                visited.Add(node);
                // The callback runs between two frames with the new node already last in the live
                // list, so it can change the battle before the creep moves on.
                onNode?.Invoke(visited);
            }
        }
        return visited;
    }

    [Fact]
    public void Waves_come_at_half_their_plan_time_and_the_clear_field_pulls_only_the_first_one_forward()
    {
        _battle.Register("slow_walker", MapBattle.Walker(speed: 5f));
        SpawnManager spawner = _battle.Begin(Plan(Wave(20f, "slow_walker", count: 2, delayBetween: 4f), Wave(60f, "slow_walker")));
        var starts = new List<(float Clock, float Real)>();
        float real = 0f;
        // The loop adds to real after each frame, so a start is stamped with the time at which its
        // frame began.
        spawner.OnStartEntity += _ => starts.Add((spawner.Timer, real));
        // No frame has run yet: the next wave's time is still -1, although its entities can
        // already be read.
        Assert.Equal(-1f, spawner.NextWaveTime);
        Assert.Equal("slow_walker", spawner.NextWaveEntitySettings!.Single().Settings.Key);

        // 800 frames are 40 s. With the jump to 8.05 the clock ends near 48, well past the second
        // wave at 30.
        for (int i = 0; i < 800; i++)
        {
            _battle.Frame();
            real += 0.05f;
        }

        // Two creeps of the first wave and then one of the second; the indexes below rely on that
        // order. A 30 % spread on 2 s gives 1.4 to 2.6, and the range checked adds one frame of
        // 0.05 on either side.
        Assert.Equal(3, starts.Count);
        // Due at 10: with the field empty the clock jumps to 8.05, so the wave comes about 1.95 s after the start.
        Assert.InRange(starts[0].Clock, 10f, 10.06f);
        Assert.InRange(starts[0].Real, 1.9f, 2.1f);
        // The second creep of the entry follows 2 s (the plan's 4 halved) later, give or take 30 %.
        Assert.InRange(starts[1].Clock - starts[0].Clock, 1.35f, 2.65f);
        // With creeps on the field the second wave keeps its own time: 60 halved.
        Assert.InRange(starts[2].Clock, 30f, 30.06f);
        // Nothing in this battle shoots, so both waves count as spawned and neither as killed.
        // With no wave left the next time goes back to -1.
        Assert.Equal((2, 2, 0), (spawner.SpawnedWavesCount, spawner.TotalWaves, spawner.KilledWavesCount));
        Assert.Equal(-1f, spawner.NextWaveTime);
        Assert.True(spawner.IsLastWave);
    }

    [Fact]
    public void Calling_the_next_wave_early_moves_the_clock_releases_it_at_once_and_pays_for_the_time_saved()
    {
        _battle.Register("slow_walker", MapBattle.Walker(speed: 5f));
        SpawnManager spawner = _battle.Begin(Plan(Wave(20f, "slow_walker"), Wave(60f, "slow_walker")));
        // The empty field moves the clock to 8.05, so 4 s of frames bring it to about 12: the wave
        // due at 10 is out and the one due at 30 is next.
        _battle.Step(4f);
        Assert.Equal((1, 30f), (spawner.SpawnedWavesCount, spawner.NextWaveTime));
        Assert.InRange(spawner.Timer, 11.9f, 12.1f);

        int reward = spawner.StartSpawningNextWaves(0f);

        // 4 × (30 − 12) / (30 − 10) = 3.6: 3 or 4 Lumen.
        Assert.InRange(reward, 3, 4);
        // The clock stands 0.05 past the wave's time of 30, and the wave counts as spawned without
        // a further frame. With no wave left, the second call pays 0.
        Assert.Equal(30.05f, spawner.Timer, 3);
        Assert.Equal(2, spawner.SpawnedWavesCount);
        Assert.Equal(0, spawner.StartSpawningNextWaves(0f));
    }

    [Fact]
    public void A_creep_walks_its_route_node_by_node_takes_hit_points_at_the_finish_and_the_end_of_the_waves_follows()
    {
        _battle.Register("walker", MapBattle.Walker(playerDamage: 3f));
        SpawnManager spawner = _battle.Begin(Plan(Wave(2f, "walker")));
        // The route leaves out the node it starts from, so the expected walk below puts Start in
        // front of it.
        Node[] route = spawner.PathManager.ShortestPath(_battle.Start, _battle.Finish, PathTypes.Ground)!;
        int ended = 0;
        spawner.OnAllWavesDead += () => ended++;
        Entity? creep = null;
        spawner.OnStartEntity += e => creep = e;
        // The wave is due at 1 on the clock, so 2 s are enough. Stepping stops at the spawn, so
        // that Walk follows the creep from its first node.
        _battle.Step(2f, until: () => creep is not null);
        Assert.NotNull(creep);

        List<Node> walked = Walk(creep!, 60f);

        Assert.Equal([_battle.Start, .. route], walked);
        Assert.True(creep!.Path!.Finished);
        // The player starts with 20 hit points and this walker takes 3.
        Assert.Equal(17, _battle.Session.PlayerHP);
        Assert.Equal(0, ended);
        // The end event waits after the last creep has left: it has not fired after 5.5 s and has
        // fired once after 6.5 s.
        _battle.Step(5.5f);
        Assert.Equal(0, ended);
        _battle.Step(1f);
        Assert.Equal(1, ended);
        // The creep escaped: the wave is over but not killed.
        Assert.Equal(0, spawner.KilledWavesCount);
    }

    [Fact]
    public void A_creep_finishes_its_step_and_then_goes_round_a_tile_blocked_ahead_of_it()
    {
        // The first battle must be released here, because Dispose later sees only the one that
        // replaces it.
        _battle.Dispose();
        _battle = new MapBattle("Group01_1", "Group02_1", "Group03_1", "Group04_3");
        _battle.Register("walker", MapBattle.Walker());
        EntitySettings wall = _battle.Register("wall", new EntitySettings { Flags = EntityFlags.Tower | EntityFlags.GroundOccupier });
        SpawnManager spawner = _battle.Begin(Plan(Wave(2f, "walker")));
        Node[] route = spawner.PathManager.ShortestPath(_battle.Start, _battle.Finish, PathTypes.Ground)!;
        // Searched before the first frame, and the probe is taken off again, so the creep sets out
        // on the unblocked route.
        int blockedAt = BlockableIndex(spawner, route);
        Entity? creep = null;
        // Keeps the first entity only, so one that starts later cannot replace the walker under
        // test.
        spawner.OnStartEntity += e => creep ??= e;
        _battle.Step(2f, until: () => creep is not null);
        Node? walkingTo = null;

        List<Node> walked = Walk(creep!, 60f, visited =>
        {
            // Two nodes before the tile: the creep is already walking to the next one when the tile is taken.
            if (walkingTo is null && visited[^1] == (blockedAt >= 2 ? route[blockedAt - 2] : _battle.Start))
            {
                // Being set once, it also keeps the wall from going up twice. It is read before
                // the tower is placed, since blocking the tile can give the creep a new route.
                walkingTo = creep!.Path!.CurrentTargetNode;
                _battle.Tower(wall, route[blockedAt]);
            }
        });

        Assert.NotNull(walkingTo);
        // IndexOf gives -1 for a node that was not visited, and indexing with -1 throws, so this
        // passes only if the creep did reach the node it was already walking to.
        Assert.Equal(walkingTo, walked[walked.IndexOf(walkingTo!)]);
        Assert.DoesNotContain(route[blockedAt], walked);
        Assert.Equal(_battle.Finish, walked[^1]);
        Assert.True(creep!.Path!.Finished);
        Assert.Equal(19, _battle.Session.PlayerHP);
    }

    /// <summary>The first tile of the route past its first two whose blocking gives the route another way.</summary>
    private static int BlockableIndex(SpawnManager spawner, Node[] route)
    {
        // The probe carries the same flags as the wall, so it stands for the same kind of
        // obstacle. It is handed to the path manager only.
        var probe = new Entity("probe", new Engine.SceneObject("probe").AddComponent<EntityView>(),
            new EntityModifiers(EntityFlags.Tower | EntityFlags.GroundOccupier, -1, -1, null), new EntitySettings());
        // Starting at 2 guarantees that the route has a node two before the tile, where the test
        // places its wall; stopping before the last index leaves the finish free.
        for (int i = 2; i < route.Length - 1; i++)
        {
            // Update follows both the adding and the removal so that the next search sees the
            // change. Without the removal, tiles tried earlier would stay blocked and distort the
            // later trials.
            spawner.PathManager.TryAddOccupier(probe, route[i]);
            spawner.PathManager.Update();
            bool avoided = !spawner.PathManager.ShortestPath(route[0], route[^1], PathTypes.Ground)!.Contains(route[i]);
            spawner.PathManager.TryRemoveOccupier(probe, route[i]);
            spawner.PathManager.Update();
            if (avoided)
            {
                return i;
            }
        }
        throw new InvalidOperationException("The road of this topology has no way round any of its tiles");
    }

    /// <summary>
    /// The path's only waypoint is the finish itself. Plan offers just the road, so the settings
    /// are written out here. One hit point lost within 3 s shows that the creep arrived from a wave
    /// due at 1.
    /// </summary>
    [Fact]
    public void A_path_of_one_waypoint_sends_its_creep_straight_to_the_finish()
    {
        _battle.Register("walker", MapBattle.Walker());
        SpawnManager spawner = _battle.Begin(new SpawnSettings
        {
            Paths = [_battle.Road, new PathSettings("here", [_battle.Finish.Name])],
            Waves = [new SpawnWaves(2f) { settings = [new WaveSettings { EntityName = "walker", PathName = "here", Count = 1, CheckDead = true }] }],
        });
        _battle.Step(3f);
        Assert.Equal(19, _battle.Session.PlayerHP);
        Assert.Equal(1, spawner.SpawnedWavesCount);
    }

    /// <summary>
    /// The shooter takes one living creep at a time, picked by the Path comparer; the hits follow
    /// it in the component list and decide what a shot does. The fire rate counts shots per second:
    /// 2 means one shot every ten frames.
    /// </summary>
    private EntitySettings Gun(float fireRate, float range, params EntityComponentSettings[] hits) => new()
    {
        Flags = EntityFlags.Tower | EntityFlags.GroundOccupier,
        Modifiers =
        [
            new ModifierSettings { ModType = ModifierTypes.FireRate, Value = fireRate },
            new ModifierSettings { ModType = ModifierTypes.Range, Value = range },
        ],
        Components =
        [
            new ShooterSettings
            {
                ShooterName = "gun",
                AimingType = AimingTypes.Direct,
                TargetsCount = 1,
                FilterSettings = new EntityFilterSettings { AnyFlags = EntityFlags.Creep, States = [EntityStates.Alive] },
                SortSettings = [EntityComparers.Path],
            },
            .. hits,
        ],
    };

    private static OnTargetHitDamagerSettings Damage(float value) => new() { Damage = new Damage { Value = value, DamageType = DamageTypes.NoDodge } };

    /// <summary>The build tile nearest to the middle of the road.</summary>
    private Node BuildNodeBeside(Node[] route) =>
        _battle.Nodes.Values.Where(n => n.CanBuild).MinBy(n => MapBattle.Ground(n.CenterPosition, route[route.Length / 2].CenterPosition))!;

    /// <summary>
    /// At 10 damage a shot each creep of 50 hit points needs five shots. The fifth falls about 2 s
    /// after the first, while the second creep follows after 1.5 s, at most 1.95 with the spread,
    /// so both are alive together for the check in the middle.
    /// </summary>
    [Fact]
    public void A_tower_shoots_the_creep_nearest_the_finish_on_its_rhythm_and_its_kills_count_the_wave_as_killed()
    {
        _battle.Register("walker", MapBattle.Walker(hp: 50f, speed: 60f));
        SpawnManager spawner = _battle.Begin(Plan(Wave(2f, "walker", count: 2, delayBetween: 3f)));
        Node[] route = spawner.PathManager.ShortestPath(_battle.Start, _battle.Finish, PathTypes.Ground)!;
        Entity tower = _battle.Tower(_battle.Register("gun", Gun(fireRate: 2f, range: 5000f, Damage(10f))), BuildNodeBeside(route));
        var creeps = new List<Entity>();
        // The flag test lets only creeps into the list, so the count of 2 and the indexes below
        // hold whatever else starts.
        spawner.OnStartEntity += e => { if ((e.Modifiers.Flags & EntityFlags.Creep) != 0) creeps.Add(e); };
        int ended = 0;
        spawner.OnAllWavesDead += () => ended++;

        _battle.Step(10f, until: () => creeps.Count == 2);
        ShooterComponent shooter = tower.GetComponent<ShooterComponent>()!;
        // Shots come ten frames apart, so the single frame that follows may hold none; the check
        // on the lead creep therefore also accepts an unchanged count.
        int before = shooter.ShootsCount;
        float lead = creeps[0].Health!.Value;
        float second = creeps[1].Health!.Value;
        _battle.Frame();
        // The first creep is further along its route: it takes the shot.
        Assert.True(creeps[0].Path!.PathLength < creeps[1].Path!.PathLength);
        Assert.True(creeps[0].Health!.Value < lead || shooter.ShootsCount == before);
        Assert.Equal(second, creeps[1].Health!.Value);
        // The shooter holding targets sits in the tower's slot, where the other shooters read the rhythm.
        Assert.Same(shooter, tower.CurrentActiveShooter);

        // An escaped creep stops being Alive too, so Killed is checked afterwards to tell death
        // from escape.
        _battle.Step(20f, until: () => creeps.All(c => c.State != EntityStates.Alive));
        Assert.All(creeps, c => Assert.True(c.Health!.Killed));
        // Ten shots kill both: two shots a second, the first at once.
        Assert.Equal(10, shooter.ShootsCount);
        // Seven seconds outlast the wait before the end event, and with no target left the tower's
        // slot is empty again.
        _battle.Step(7f);
        Assert.Null(tower.CurrentActiveShooter);
        Assert.Equal((1, 1), (spawner.KilledWavesCount, ended));
        Assert.Equal(20, _battle.Session.PlayerHP);
    }

    [Fact]
    public void A_slowing_hit_slows_the_creep_and_an_aura_hits_five_creeps_at_a_time()
    {
        _battle.Register("walker", MapBattle.Walker(hp: 1000f, speed: 100f));
        SpawnManager spawner = _battle.Begin(Plan());
        Node[] route = spawner.PathManager.ShortestPath(_battle.Start, _battle.Finish, PathTypes.Ground)!;
        // The plan has no waves, so seven creeps are placed by hand on the route's first seven
        // nodes. Collecting them in an array matters: a lazy query would spawn them again at each
        // use.
        Entity[] creeps = [.. Enumerable.Range(0, 7).Select(i => spawner.SpawnEntity(SettingsStorage.GetEntitySettings("walker")!, null, null, route[i]))];
        _battle.Step(0.1f);
        var slow = new OnTargetHitCasterSettings
        {
            AbilitySettings = new AbilitySettings
            {
                AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff,
                Duration = new ModifierGetter { Value = 3f },
                Modifiers = [new ModifierSettings { ModType = ModifierTypes.Slowed, Value = 1f }],
                DependentModifiers = [new ModifierSettings { ModType = ModifierTypes.MoveSpeedPercentReduction, Value = 40f, Group = ModifierGroups.AbilitySum }],
            },
        };
        _battle.Tower(_battle.Register("frost", Gun(fireRate: 1f, range: 5000f, slow)), BuildNodeBeside(route));
        // One frame gives one shot at one target, so exactly one creep may carry the slow.
        _battle.Frame();
        Entity slowed = Assert.Single(creeps, c => c.Modifiers.GetValue(ModifierTypes.Slowed) > 0f);
        // A 40 % reduction divides the speed by 1.4.
        Assert.Equal(100f / 1.4f, slowed.Modifiers.MoveSpeed, 2);
        Assert.All(creeps.Where(c => c != slowed), c => Assert.Equal(100f, c.Modifiers.MoveSpeed, 2));

        _battle.Tower(_battle.Register("pulse", new EntitySettings
        {
            Flags = EntityFlags.Tower | EntityFlags.GroundOccupier,
            Modifiers = [new ModifierSettings { ModType = ModifierTypes.Range, Value = 5000f }],
            Components =
            [
                new AuraComponentSettings
                {
                    ShooterName = "pulse",
                    TargetsCount = 5,
                    FilterSettings = new EntityFilterSettings { AnyFlags = EntityFlags.Creep },
                    Cooldown = new ModifierGetter { Value = 1f },
                },
                Damage(7f),
            ],
        }), _battle.Nodes.Values.Where(n => n.CanBuild).Last());
        // The aura hits in its first frame. The frost shot carries no damage, so 1000 - 7 = 993
        // marks just the creeps the aura reached: five of the seven.
        _battle.Frame();
        Assert.Equal(5, creeps.Count(c => c.Health!.Value == 993f));
    }

    [Theory]
    [InlineData(SessionMode.Regular, PathLoopTypes.Loop)]
    [InlineData(SessionMode.Raid, PathLoopTypes.PingPong)]
    public void The_preview_walks_harmless_placeholders_round_the_road_before_the_battle(SessionMode mode, PathLoopTypes loop)
    {
        _battle.Register("walker", MapBattle.Walker());
        // The mode must be set before the preview starts, as it decides the loop type of the
        // placeholders' paths.
        _battle.Session.Progress.Mode = mode;
        SpawnManager.Init(Plan(new SpawnWaves(20f)
        {
            settings = [new WaveSettings { EntityName = "walker", PathName = "road", Count = 5, Swarm = 2, CheckDead = true }],
        }), _battle.Nodes.Values, null).Start(preview: true);
        SpawnManager spawner = _battle.Spawner;
        // Before the battle starts the session keeps the spawn manager inactive.
        _battle.Step(0.1f, active: false);

        // Count 5 with Swarm 2 gives three placeholders, which agrees with 5 / 2 rounded up.
        PreviewCreepSpawner preview = spawner.Preview!;
        Assert.Equal(3, preview.SpawnedEntities.Count);
        Assert.All(preview.SpawnedEntities, e =>
        {
            Assert.True((e.Modifiers.Flags & EntityFlags.Placeholder) != 0);
            Assert.Equal(loop, e.Path!.LoopType);
        });
        // Checked early on purpose: on a looping path a placeholder can stand on the start again
        // later.
        _battle.Step(5f, active: false);
        Assert.All(preview.SpawnedEntities, e => Assert.NotEqual(_battle.Start, e.CurrentNode));
        // The walking placeholders never finish: no hit points are taken, no wave comes.
        _battle.Step(40f, active: false);
        Assert.Equal((20, 0), (_battle.Session.PlayerHP, spawner.SpawnedWavesCount));

        spawner.EndPreview();
        _battle.Frame(active: false);
        Assert.All(preview.SpawnedEntities, e => Assert.Equal(EntityStates.PendingDestroy, e.State));
    }
}
