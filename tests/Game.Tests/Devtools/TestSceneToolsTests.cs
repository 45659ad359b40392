/*
 * Drives the test scenes' tools by hand, frame by frame, over a real entity manager and template
 * library. The constructor silences the engine log, starts a fresh manager and lays out three
 * waypoints; Creep loads an entity's templates and Entry wraps its settings for the spawner that
 * Spawner builds. Most spawner tests call Step once to take up the first entry and again to spawn
 * it, then look at the Spawned list. The manager, the log output and the time scale are shared
 * static state, so each test has to leave them as the next one expects them.
 */
using System.Numerics;
using Engine;
using Korv;

namespace Game.Tests.Devtools;

/// <summary>The test scenes' spawner, loop walking, entity driver, parameter mirror and combat log stream.</summary>
public sealed class TestSceneToolsTests : IDisposable
{
    private readonly World _world = World.CreateForTests();
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the output as it was
    /// before the constructor silences it.
    /// </summary>
    private readonly TextWriter? _oldOutput = EngineLog.Output;
    private readonly Library _library;
    private readonly Transform[] _points;

    public TestSceneToolsTests()
    {
        EngineLog.Output = null;
        _library = TemplateGenerator.CreateLibrary();
        _library.EntityRoot ??= new SceneObject("Entities").Transform;
        // The manager is one static instance; one left over from elsewhere is disposed first, so
        // that Init starts without its entities.
        if (EntityManager.Instance is not null) EntityManager.Dispose();
        EntityManager.Init();
        // The loop's waypoints stand at x = 0, 100 and 200.
        _points = [.. Enumerable.Range(0, 3).Select(i =>
        {
            var t = new SceneObject("Point" + i).Transform;
            t.Position = new Vector3(i * 100f, 0f, 0f);
            return t;
        })];
    }

    public void Dispose()
    {
        // The manager goes while the world still stands, and the output comes back last, so that
        // the teardown stays silent too.
        if (EntityManager.Instance is not null) EntityManager.Dispose();
        World.Reset();
        EngineLog.Output = _oldOutput;
    }

    /// <summary>
    /// Without a change this gives the stored settings themselves; with one it changes a clone, so
    /// that other users of the same key don't see the change. Either way the templates are loaded
    /// into the library before a spawner needs them.
    /// </summary>
    private EntitySettings Creep(string key = "small_creep", Action<EntitySettings>? change = null)
    {
        EntitySettings original = SettingsStorage.GetEntitySettings(key)!;
        EntitySettings settings = original;
        if (change is not null)
        {
            settings = Zovev.CloneObject(original);
            settings.Key = original.Key;
            change(settings);
        }
        TemplateGenerator.LoadForEntity(_library, settings);
        return settings;
    }

    private TestEntitySpawner Spawner(params TestEntitySpawner.SpawnSetting[] entries)
    {
        var obj = new SceneObject("Spawner");
        // The object is switched off before the component is added, so the spawner doesn't
        // register itself as the scene's spawner and moves on only when a test calls Step.
        obj.SetActive(false);
        var spawner = obj.AddComponent<TestEntitySpawner>();
        spawner.points = _points;
        spawner.spawn.AddRange(entries);
        return spawner;
    }

    /// <summary>
    /// Without a transform of its own an entry spawns at the middle waypoint, index 1.
    /// </summary>
    private TestEntitySpawner.SpawnSetting Entry(EntitySettings settings, float delay, Transform? at = null, bool enable = true) =>
        new() { EntitySettings = settings, delay = delay, spawnTransform = at ?? _points[1], enable = enable };

    [Fact]
    public void Entries_wait_half_their_delay_disabled_ones_are_skipped_and_each_mover_heads_for_its_spawn_waypoint()
    {
        EntitySettings small = Creep(), fast = Creep("fast_creep");
        var offLoop = new SceneObject("OffLoop").Transform;
        TestEntitySpawner spawner = Spawner(Entry(small, 0f, enable: false), Entry(small, 2f), Entry(fast, 9f, enable: false), Entry(fast, 0f, offLoop));
        // This step only takes up the first enabled entry, and its 0.1 doesn't count towards the
        // wait. The delay of 2 means a wait of 1: the two steps of 0.5 just reach it, which is not
        // enough, and the further 0.05 passes it.
        spawner.Step(0.1f);
        Assert.Empty(spawner.Spawned);
        spawner.Step(0.5f);
        spawner.Step(0.5f);
        Assert.Empty(spawner.Spawned);
        spawner.Step(0.05f);
        Assert.Equal(["small_creep"], spawner.Spawned.Select(e => e.Key));
        // A delay of 0 spawns on the next frame; the disabled entry between waits nothing.
        spawner.Step(0.01f);
        Assert.Equal(["small_creep", "fast_creep"], spawner.Spawned.Select(e => e.Key));
        // The list is used up, so even a long step adds nothing.
        spawner.Step(5f);
        Assert.Equal(2, spawner.Spawned.Count);

        TestPathComponent first = spawner.Spawned[0].GetComponent<TestPathComponent>()!, second = spawner.Spawned[1].GetComponent<TestPathComponent>()!;
        // The first creep spawned at waypoint 1 and heads for that one, not the next; the second
        // spawned off the loop and falls back to waypoint 0.
        Assert.Equal((1, 0), (first.CurrentWaypointIndex, second.CurrentWaypointIndex));
        Assert.Same(_points[1], spawner.Spawned[0].Mover!.MoveTarget);
        Assert.Same(_points[0], spawner.Spawned[1].Mover!.MoveTarget);
        Assert.Equal(spawner.Spawned[0].Position, _points[1].Position);
    }

    [Fact]
    public void A_list_of_disabled_entries_spawns_nothing()
    {
        TestEntitySpawner spawner = Spawner(Entry(Creep(), 0f, enable: false), Entry(Creep(), 0f, enable: false));
        for (int i = 0; i < 5; i++) spawner.Step(1f);
        Assert.Empty(spawner.Spawned);
    }

    [Fact]
    public void A_swarm_of_3_spawns_four_at_one_point_offset_25_units_90_degrees_apart_and_resources_get_no_loop()
    {
        // Swarm counts the extra creeps beside the first, so 3 gives four.
        EntitySettings single = Creep(), swarm = Creep(change: s => s.GenerationSettings = new EntityGenerationSettings { Swarm = 3 });
        EntitySettings resource = Creep(change: s => s.Flags |= EntityFlags.Resource);
        TestEntitySpawner spawner = Spawner(Entry(single, 0f), Entry(swarm, 0f), Entry(resource, 0f));
        // One step takes up the first entry and the other three spawn one entry each: 1 + 4 + 1 =
        // 6 entities.
        for (int i = 0; i < 4; i++) spawner.Step(0.01f);
        Assert.Equal(6, spawner.Spawned.Count);
        // The single creep's offset is the view's own resting place; taking it away leaves only
        // the shift the swarm adds.
        Vector3 rest = spawner.Spawned[0].View.MeshOffset;
        Vector3[] offsets = [.. spawner.Spawned.Skip(1).Take(4).Select(e => e.View.MeshOffset - rest)];
        Assert.All(offsets, o => Assert.Equal(25f, o.Length(), 2));
        for (int i = 1; i < 4; i++)
        {
            // The angle between neighbours comes from the dot product of their directions.
            // Rounding can push that just past 1, where Acos gives NaN, hence the clamp.
            float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(offsets[i - 1]), Vector3.Normalize(offsets[i])), -1f, 1f)) * 180f / MathF.PI;
            Assert.Equal(90f, degrees, 1);
        }
        // They all start at the entry's point; only their views stand apart.
        Assert.All(spawner.Spawned.Skip(1).Take(4), e => Assert.True(Vector3.Distance(_points[1].Position, e.Position - (e.View.MeshOffset - rest)) < 0.01f));
        Assert.Null(spawner.Spawned[5].GetComponent<TestPathComponent>());
    }

    [Fact]
    public void A_wave_comes_before_the_pending_entry_and_a_wave_of_none_still_spawns_one()
    {
        EntitySettings small = Creep(), fast = Creep("fast_creep");
        // After two steps the first entry has spawned and the one with the delay of 100 is
        // pending; the waves go in ahead of it.
        TestEntitySpawner spawner = Spawner(Entry(small, 0f), Entry(small, 100f));
        spawner.Step(0.01f);
        spawner.Step(0.01f);
        Entity source = spawner.Spawned[0];
        spawner.SpawnCreepWave(new SpawnParams { EntitySettings = fast, Count = 0, DelayWave = 0f }, source);
        spawner.Step(0.01f);
        Assert.Equal(["small_creep", "fast_creep"], spawner.Spawned.Select(e => e.Key));
        // The two entries given plus the one that a Count of 0 still adds.
        Assert.Equal(3, spawner.spawn.Count);
        spawner.SpawnCreepWave(new SpawnParams { EntitySettings = fast, Count = 2, DelayWave = 1f, DelayBetween = 4f }, source);
        // Skipping the two spawned entries leaves the wave's first creep with DelayWave, its
        // second with DelayBetween, and the old pending entry moved back behind them.
        Assert.Equal([1f, 4f, 100f], spawner.spawn.Skip(2).Select(e => e.delay));
    }

    [Fact]
    public void Outside_a_battle_spawner_components_hand_their_waves_to_the_scenes_spawner_while_it_stands()
    {
        TestEntitySpawner spawner = Spawner(Entry(Creep(), 0f));
        Assert.Null(SpawnerComponent.SessionlessWave);
        // Activating the object is what sets the static hook and Instance; destroying it must
        // clear both, or spawner components would keep calling a spawner that is gone.
        spawner.SceneObject.SetActive(true);
        spawner.Step(0.01f);
        spawner.Step(0.01f);
        Assert.Same(spawner, TestEntitySpawner.Instance);
        Assert.True(SpawnerComponent.SessionlessWave!(new SpawnParams { EntitySettings = Creep("fast_creep") }, spawner.Spawned[0]));
        spawner.Step(0.01f);
        Assert.Equal("fast_creep", spawner.Spawned[^1].Key);
        SceneObject.DestroyImmediate(spawner.SceneObject);
        Assert.Null(SpawnerComponent.SessionlessWave);
        Assert.Null(TestEntitySpawner.Instance);
    }

    [Fact]
    public void A_pack_member_takes_its_owners_rarity_and_source_and_walks_from_the_current_entrys_waypoint()
    {
        // The owner spawns at waypoint 2 while the pending entry names waypoint 1, so the member's
        // index of 1 can only come from the pending entry.
        TestEntitySpawner spawner = Spawner(Entry(Creep(), 0f, _points[2]), Entry(Creep(), 50f, _points[1]));
        spawner.Step(0.01f);
        spawner.Step(0.01f);
        Entity owner = spawner.Spawned[0];
        owner.Modifiers.Rarity = 3;
        var group = new GroupComponent(new GroupComponentSettings());
        owner.AddComponent(group);
        // The start lies by the owner, at waypoint 2, so the nearest waypoint would give the wrong
        // index as well.
        Vector3 start = owner.View.MainTransform.Position + new Vector3(10f, 0f, 0f);
        Entity member = spawner.SpawnFromGroup(Creep("fast_creep"), group, start);
        Assert.Equal((3, owner), (member.Modifiers.Rarity, member.Source));
        Assert.Equal(1, member.GetComponent<TestPathComponent>()!.CurrentWaypointIndex);
        Assert.Same(member, spawner.Spawned[^1]);
    }

    [Fact]
    public void A_walker_goes_round_the_loop_the_last_waypoint_leading_back_to_the_first()
    {
        // Starting at the last waypoint, the first arrival already wraps: index 2 goes to 0 and
        // counts a lap, and the next arrival leads on to 1.
        TestEntitySpawner spawner = Spawner(Entry(Creep(), 0f, _points[2]));
        spawner.Step(0.01f);
        spawner.Step(0.01f);
        Entity creep = spawner.Spawned[0];
        TestPathComponent path = creep.GetComponent<TestPathComponent>()!;
        creep.OnReachedTarget();
        Assert.Equal((0, 1), (path.CurrentWaypointIndex, path.Laps));
        Assert.Same(_points[0], creep.Mover!.MoveTarget);
        creep.OnReachedTarget();
        Assert.Same(_points[1], creep.Mover!.MoveTarget);
    }

    [Fact]
    public void The_driver_holds_its_time_scale_while_it_runs_and_gives_back_1_when_it_goes()
    {
        var driver = new SceneObject("Driver").AddComponent<EntityManagerScript>();
        driver.TimeScale = 0f;
        driver.Active = EntityActiveModes.Pause;
        // Tick is what writes the driver's values to the global time scale and to the manager's
        // mode.
        driver.Tick(0.1f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(EntityActiveModes.Pause, EntityManager.Instance!.ActiveMode);
        SceneObject.DestroyImmediate(driver.SceneObject);
        // The time scale is static, so a 0 left behind would freeze whatever runs next.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_mirror_copies_the_owners_values_and_an_entity_without_a_path_shows_no_target_node()
    {
        TestEntitySpawner spawner = Spawner(Entry(Creep(), 0f));
        spawner.Step(0.01f);
        spawner.Step(0.01f);
        Entity creep = spawner.Spawned[0];
        // Nothing hands the viewer an entity; standing on the creep's view object is what ties it
        // to the creep.
        var viewer = creep.View.SceneObject.AddComponent<EntityParamsViewer>();
        viewer.Refresh();
        Assert.Equal((creep.State, creep.Health!.Value, ""), (viewer.State, viewer.Health, viewer.CurrentTargetNode));
        Assert.Equal(creep.Modifiers.MoveSpeed, viewer.ModValue);
    }

    [Fact]
    public void The_combat_log_streamer_records_while_enabled_and_hands_on_what_it_collected_as_one_warning()
    {
        var warnings = new List<string>();
        void Heard(string message, string trace, EngineLogLevel level)
        {
            if (level == EngineLogLevel.Warning) warnings.Add(message);
        }
        // The event is static: the listener is taken off again in the finally block, or it would
        // go on hearing other tests.
        EngineLog.MessageLogged += Heard;
        try
        {
            var streamer = new SceneObject("Stream").AddComponent<CombatLogStreamer>();
            Assert.True(CombatLogger.Enabled);
            CombatLogger.Put("Hit", "a", "b", "one");
            CombatLogger.Put("Hit", "a", "b", "two");
            streamer.Stream();
            // The first call emptied what was collected, so this one has nothing to hand on and
            // must not log a second warning.
            streamer.Stream();
            string only = Assert.Single(warnings);
            Assert.Contains("one", only, StringComparison.Ordinal);
            Assert.Contains("two", only, StringComparison.Ordinal);
            streamer.Enabled = false;
            Assert.False(CombatLogger.Enabled);
        }
        finally
        {
            EngineLog.MessageLogged -= Heard;
        }
    }

    [Fact]
    public void A_gizmo_point_with_a_trigger_reports_each_collider_entering_staying_in_and_leaving_it()
    {
        var said = new List<string>();
        void Heard(string message, string trace, EngineLogLevel level)
        {
            if (level == EngineLogLevel.Log) said.Add(message);
        }
        EngineLog.MessageLogged += Heard;
        try
        {
            var point = new SceneObject("Waypoint");
            point.AddComponent<GizmoPoint>();
            var trigger = point.AddComponent<SphereCollider>();
            trigger.Radius = 10f;
            trigger.IsTrigger = true;
            var walker = new SceneObject("Walker");
            walker.Transform.Position = new Vector3(100, 0, 0);
            walker.AddComponent<SphereCollider>().Radius = 1f;
            // At x = 100 the spheres, with radii of 10 and 1, are far apart. This step settles the
            // walker outside, so that the move to 5 counts as entering.
            _world.Step(0.1f);

            walker.Transform.Position = new Vector3(5, 0, 0);
            _world.Step(0.1f);
            _world.Step(0.1f);
            walker.Transform.Position = new Vector3(50, 0, 0);
            _world.Step(0.1f);

            // One message for each of the three later steps: the step that enters doesn't also
            // report a stay, nor does the one that leaves.
            Assert.Equal(["Walker enter to Waypoint", "Walker stay in Waypoint", "Walker exit from Waypoint"],
                said.Where(m => m.Contains("Waypoint", StringComparison.Ordinal)));
        }
        finally
        {
            EngineLog.MessageLogged -= Heard;
        }
    }
}
