/*
 * Checks how map levels and their battle plans are generated from the stored level rows. The main
 * path runs from a level name and a seed through MapLevelGenerator.GenerateMapLevel to a MapLevel,
 * whose BaseSpawnSettings then go into GenerateSpawnSettings; both results are compared with the
 * row that SettingsStorage holds under the same name. Other tests call single steps of the
 * generator with small boards, creep pools and parameters made on the spot. Expected values that
 * depend on chance are made repeatable with fixed seeds, and rules that must hold for many draws
 * are run over a range of seeds. The second test class reads the rows themselves, which pins the
 * data that the generation tests build on.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Map;

/// <summary>Levels generated from the level rows: topology, paths, start entities, creep sets and the spawn plans of their battles.</summary>
public sealed class LevelGenerationTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so each case has its own fixture and
    /// Dispose ends it. Some tests read the log through it to see that generation reported no
    /// error, or that it reported the expected one.
    /// </summary>
    private readonly MapFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Builds a new object on each call, so a test cannot change the parameters of another. The
    /// wave range of 10 to 12 does not bind a story level, whose waves come from its row: sPVE_1
    /// still plans 9 and sPVE_7 plans 15.
    /// </summary>
    private static MapLevelParameters StoryParameters() => new() { StartLumen = 60, MinWavesCount = 10, MaxWavesCount = 12, MajorWaveChance = 30 };

    /// <summary>
    /// The second argument of Range is a count, so this gives sPVE_1 to sPVE_40. The names just
    /// outside, sPVE_0 and sPVE_41, have no row.
    /// </summary>
    public static TheoryData<string> StoryLevels => [.. Enumerable.Range(1, 40).Select(i => "sPVE_" + i)];

    [Fact]
    public void The_first_story_level_has_its_map_its_nine_waves_their_reductions_and_the_crew_talent_events_on_free_road_tiles()
    {
        // The seed matters here because the talent events are put on tiles by chance, while the
        // map, the groups and the waves are fixed by the row.
        MapLevel level = MapLevelGenerator.GenerateMapLevel("sPVE_1", 0, StoryParameters(), 1, SessionMode.Regular, RandomUtils.CreateSeeded(7));

        Assert.Equal("Map01", level.MapName);
        Assert.Equal("Level01_korvex", level.PrefabName);
        MapGroupsSetting topology = MapLoader.LoadMapSettings("Map01", "Map01StoryLevel01")!;
        // Single() also demands that each group of this topology names exactly one setting. A
        // second setting in a group would throw here, since the level's choice could then no
        // longer be told from the topology alone.
        Assert.Equal(topology.Groups.Select(g => (g.Name, (string?)g.SettingName.Single())), level.Groups!.Select(g => (g.Name, g.SettingName)));

        BaseSpawnSettings generated = level.BaseSpawnSettings!;
        Assert.Equal(9, generated.WavesCount);
        // The story row stores no CreepSet, so the set is derived from the waves: each creep once,
        // in the order of its first wave. Waves of small, fast, small, large and so on up to the
        // boss therefore give four entries.
        Assert.Equal(["small_creep", "fast_creep", "large_creep", "bronnerog_boss_creep"], generated.CreepSet!.Select(c => c.Key));
        Assert.All(generated.CreepSet!, c => Assert.Equal(100f, c.Weight));
        PathSettings path = Assert.Single(generated.Paths!);
        Assert.Equal("1", path.Name);

        // No fixed start entities: the seven crew talent events, each on a free road tile.
        Assert.Equal(ConstantData.PredefinedTalentEvents, generated.StartEntities!.Select(e => e.EntityName));
        // A start entity knows its tile by name only, so the node map is needed to get from the
        // name to the tile's type and occupier.
        Dictionary<string, Node> nodes = MapLevelGenerator.GetMapNodes(level);
        Assert.All(generated.StartEntities!, e =>
        {
            Node node = nodes[e.SpawnTileName!];
            Assert.True(node.IsPathNode && !node.TileType.IsStartOrFinish(), $"{e.EntityName} on {node.Name} ({node.TileType})");
            Assert.Equal(PathTypes.None, node.OccupierType);
            Assert.Equal(1, e.Count);
            Assert.False(e.CheckDead);
        });

        // No boss name and no random generator are passed: the boss must come from the row's
        // waves, and what is compared below must not hang on a draw. The 5 comes back unchanged as
        // the FuseLevel of the boss aura.
        SpawnSettings plan = MapLevelGenerator.GenerateSpawnSettings(generated, SessionMode.Regular, DifficultyMode.None, null, 5, null, true, 0, 0);
        (string Creep, int Count)[] expected =
        [
            ("small_creep", 3), ("fast_creep", 4), ("small_creep", 4), ("large_creep", 2), ("fast_creep", 4),
            ("small_creep", 4), ("fast_creep", 4), ("small_creep", 5), ("bronnerog_boss_creep", 1),
        ];
        // Single() makes sure that each wave has one entry before the waves are flattened; with a
        // second entry in a wave, the indexes used below would no longer be wave numbers.
        WaveSettings[] waves = [.. plan.Waves!.Select(w => Assert.Single(w.settings!))];
        Assert.Equal(expected, waves.Select(w => (w.EntityName!, w.Count)));
        WaveSettings[] rowWaves = SettingsStorage.GetMapLevelSettings("sPVE_1")!.Default!.SpawnGeneratorSettings!.Waves!;
        ModifierSettings[] reduction30 = rowWaves[0].AdditionalModifiers!;
        Assert.Equal((ModifierTypes.MaxHPPercentReduction, 30f, ModifierGroups.None), (reduction30[0].ModType, reduction30[0].Value, reduction30[0].Group));
        // The plan hands on the row's own modifier array, not a copy. Code that wrote to the
        // modifiers of a planned wave would change the stored row, and with it the other waves and
        // levels that share the array.
        Assert.All(waves.Take(8), w => Assert.Same(reduction30, w.AdditionalModifiers));
        ModifierSettings boss = Assert.Single(waves[8].AdditionalModifiers!);
        Assert.Equal((ModifierTypes.MaxHPPercentReduction, 70f), (boss.ModType, boss.Value));
        Assert.Same(rowWaves[8].AdditionalModifiers, waves[8].AdditionalModifiers);
        // The second story level shares the first level's reduction array on its first nine waves.
        Assert.Same(reduction30, SettingsStorage.GetMapLevelSettings("sPVE_2")!.Default!.SpawnGeneratorSettings!.Waves![8].AdditionalModifiers);

        Assert.All(waves, w => Assert.Equal("1", w.PathName));
        Assert.All(waves, w => Assert.True(w.CheckDead));
        Assert.Equal(MapLevelGenerator.FirstWaveTime, plan.Waves![0].time);
        // Zipping the list with itself shifted by one pairs each wave with its successor, so nine
        // waves give eight pairs. Equal start times fail too, as the comparison is strict.
        Assert.True(plan.Waves.Zip(plan.Waves.Skip(1)).All(p => p.Second.time > p.First.time), "waves start one after another");
        Assert.Equal("bronnerog_boss_creep", plan.BossAura!.BossKey);
        Assert.Equal(5, plan.BossAura.FuseLevel);
        Assert.Same(generated.StartEntities, plan.StartEntities);
    }

    /// <summary>
    /// Ties each story level to its row: the fixed start entities must keep their names, tiles and
    /// order, and must stand where their kind is allowed to stand. The entity tables and the map
    /// files are both read, so a change in either can fail this test.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoryLevels))]
    public void Every_story_level_generates_with_its_fixed_start_entities_on_tiles_of_its_map(string levelName)
    {
        MapLevelSettings row = SettingsStorage.GetMapLevelSettings(levelName)!;
        MapLevel level = MapLevelGenerator.GenerateMapLevel(levelName, 0, StoryParameters(), 30, SessionMode.Regular, RandomUtils.CreateSeeded(11));

        Assert.Equal(row.MapName, level.MapName);
        Assert.NotEmpty(level.BaseSpawnSettings!.Paths!);
        WaveSettings[] fixedEntities = row.Default!.SpawnGeneratorSettings!.StartEntities!;
        SpawnEntitySettings[] placed = level.BaseSpawnSettings.StartEntities!;
        // The fixed entities come first in row order and the talent events follow them. For
        // sPVE_3, with two fixed entities, Take(2) covers the row's part and Skip(2) must leave
        // exactly the events; a level with none starts with the events.
        Assert.Equal(fixedEntities.Select(e => (e.EntityName, e.SpawnTileName)), placed.Take(fixedEntities.Length).Select(e => (e.EntityName, e.SpawnTileName)));
        Assert.Equal(ConstantData.PredefinedTalentEvents, placed.Skip(fixedEntities.Length).Select(e => e.EntityName));

        Dictionary<string, Node> nodes = MapLevelGenerator.GetMapNodes(level);
        foreach (WaveSettings entry in fixedEntities)
        {
            Node node = nodes[entry.SpawnTileName!];
            TileTypes required = MapFileGenerator.RequiredTileType(entry.EntityName);
            // Tile types are flags, so a tile may carry more than the required ones. Comparing the
            // masked value with the whole requirement makes sure that no required flag is missing,
            // where a test for non-zero would accept a partial match.
            Assert.True((node.TileType & required) == required, $"{entry.EntityName} stands on {node.Name}, a {node.TileType} tile");
            // A tile can be both a build tile and a road tile, so the flag check above does not
            // yet keep a build entity off the road.
            if (required == TileTypes.Build)
            {
                Assert.False(node.IsPathNode, $"{entry.EntityName} on {node.Name} would stand on a road");
            }
            // The indexer throws for an entity that the tables lack, which fails the test as well.
            // The pattern is false for an entity without generation settings, so such an entity
            // skips the neighbour check.
            if (SettingsStorage.EntitySettings[entry.EntityName!].GenerationSettings is { NeedPathName: true })
            {
                // A spawner sends its creeps onto the road from a road tile beside its own.
                Assert.Contains(node.Neighbors!, n => n.IsPathNode);
            }
        }
        Assert.Equal(row.Default.SpawnGeneratorSettings.Waves!.Select(w => w.EntityName).Distinct(), level.BaseSpawnSettings.CreepSet!.Select(c => c.Key));
        // Looks at errors of the generator channel alone; errors on other channels do not fail
        // this test. The test of the planned waves below is stricter and accepts no error on any
        // channel.
        Assert.DoesNotContain(_fixture.Records, r => r.Level == LogLevel.Error && r.Channel == LogChannels.Generator);
    }

    /// <summary>
    /// Guards repeatability: with equal arguments and equal seeds, generation may not depend on
    /// anything that differs between two runs, such as a shared random generator or state left over
    /// from the first run.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoryLevels))]
    public void A_story_level_generated_twice_from_one_seed_saves_the_same_bytes_and_plans_the_same_waves(string levelName)
    {
        (byte[] Saved, string Plan) Generate()
        {
            // Each run creates its own generator from the seed. One generator used for both runs
            // would go on with later numbers in the second, and the results could differ without
            // any error in the code under test.
            MapLevel level = MapLevelGenerator.GenerateMapLevel(levelName, 0, StoryParameters(), 30, SessionMode.Regular, RandomUtils.CreateSeeded(2024));
            SpawnSettings plan = MapLevelGenerator.GenerateSpawnSettings(level.BaseSpawnSettings!, SessionMode.Regular, DifficultyMode.Hard, null, 10,
                RandomUtils.CreateSeeded(2024), true, 0, 0);
            // Bytes and text turn two object graphs into values that compare by content. PlanText
            // writes times with the R format, which keeps a float's full precision, so even a tiny
            // shift in a wave's start shows. Missing modifiers are written like an empty list.
            return (Zovev.Serialize(level, true), PlanText(plan));
        }

        (byte[] Saved, string Plan) first = Generate();
        (byte[] Saved, string Plan) second = Generate();
        Assert.Equal(first.Saved, second.Saved);
        Assert.Equal(first.Plan, second.Plan);
    }

    /// <summary>Every value of a plan that a battle reads, one line per wave entry.</summary>
    private static string PlanText(SpawnSettings plan) => string.Join("\n",
        new[] { $"aura {plan.BossAura?.BossKey} {plan.BossAura?.FuseLevel} sum {plan.LumenSum} session {plan.LumenThisSession}" }
            .Concat(plan.Paths!.Select(p => "path " + p))
            .Concat(plan.StartEntities!.Select(e => $"start {e.EntityName} {e.SpawnTileName}"))
            .Concat(plan.Waves!.SelectMany(w => w.settings!.Select(e =>
                $"{w.time:R} {e.EntityName} {e.Count} {e.DelayWave:R} {e.DelayBetween:R} {e.Swarm} {e.PathName} "
                + string.Join(",", (e.AdditionalModifiers ?? []).Select(m => $"{m.ModType}:{m.Value:R}:{m.Group}"))))));

    [Theory]
    [MemberData(nameof(StoryLevels))]
    public void A_story_level_plans_its_row_waves_in_order(string levelName)
    {
        MapLevel level = MapLevelGenerator.GenerateMapLevel(levelName, 0, StoryParameters(), 30, SessionMode.Regular, RandomUtils.CreateSeeded(8));
        WaveSettings[] row = SettingsStorage.GetMapLevelSettings(levelName)!.Default!.SpawnGeneratorSettings!.Waves!;

        SpawnSettings plan = MapLevelGenerator.GenerateSpawnSettings(level.BaseSpawnSettings!, SessionMode.Regular, DifficultyMode.None, null, 10, null, true, 0, 0);
        // Comparing the whole sequences also proves that the plan has as many waves as the row.
        // The Zip on the next line relies on this, because it stops silently at the shorter of its
        // two inputs.
        Assert.Equal(row.Select(w => (w.EntityName, w.Count)), plan.Waves!.Select(w => (w.settings![0].EntityName, w.settings[0].Count)));
        // A row wave without modifiers may have any in the plan, because the planner can add its
        // own: the boss of sPVE_7 gets a hit-point coefficient that way. Modifiers stored in the
        // row must arrive as the same array.
        Assert.All(plan.Waves!.Zip(row), p => Assert.True(p.Second.AdditionalModifiers is null || ReferenceEquals(p.Second.AdditionalModifiers, p.First.settings![0].AdditionalModifiers)));
        Assert.True(plan.LumenSum > level.BaseSpawnSettings!.StartLumen);
        // Every wave creep is a record the battle can build: a creep or a boss with its generation row.
        Assert.All(row, w => Assert.NotNull(SettingsStorage.GetEntitySettings(w.EntityName)?.GenerationSettings));
        Assert.DoesNotContain(_fixture.Records, r => r.Level == LogLevel.Error);
    }

    /// <summary>
    /// Gathers the unknown ids instead of stopping at the first, so a failure lists all that a
    /// level refers to and the tables lack. Such an id would otherwise surface later, when the
    /// level is generated or planned.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoryLevels))]
    public void Every_start_entity_creep_and_boss_of_a_story_level_is_a_record_of_the_tables(string levelName)
    {
        SpawnGeneratorSettings row = SettingsStorage.GetMapLevelSettings(levelName)!.Default!.SpawnGeneratorSettings!;
        string[] missing = [.. row.StartEntities!.Select(e => e.EntityName!).Concat(row.Waves!.Select(w => w.EntityName!))
            .Where(id => !SettingsStorage.EntitySettings.ContainsKey(id))];
        Assert.Empty(missing);
    }

    /// <summary>
    /// Guards against keying start entities by tile, which would lose one of two on the same tile.
    /// The row has five: two on tile 110, two on 168 and one on 97.
    /// </summary>
    [Fact]
    public void The_eighth_story_level_puts_two_start_entities_on_each_of_two_tiles()
    {
        MapLevel level = MapLevelGenerator.GenerateMapLevel("sPVE_8", 0, StoryParameters(), 30, SessionMode.Regular, RandomUtils.CreateSeeded(4));
        SpawnEntitySettings[] placed = level.BaseSpawnSettings!.StartEntities!;
        // Order() makes the check independent of the order on the tile. The filter covers the
        // talent events too, so an event drawn onto one of these tiles would fail the test.
        Assert.Equal(["accelerate_totem", "damage_anomaly"], placed.Where(e => e.SpawnTileName == "110").Select(e => e.EntityName).Order());
        Assert.Equal(["accelerate_totem", "damage_anomaly"], placed.Where(e => e.SpawnTileName == "168").Select(e => e.EntityName).Order());
        Assert.Equal("accelerate_totem", Assert.Single(placed, e => e.SpawnTileName == "97").EntityName);
    }

    [Fact]
    public void A_plan_whose_boss_the_tables_lack_fails_with_its_reason()
    {
        // This level's row has a creep set but no waves, so the planner has to build the waves
        // itself and looks up the boss name it is given. The level itself generates without
        // trouble; the failure belongs to the plan.
        MapLevel level = MapLevelGenerator.GenerateMapLevel("Map01_UnitTest_02", 0, StoryParameters(), 1, SessionMode.Regular, RandomUtils.CreateSeeded(3));

        var failure = Assert.Throws<MapLevelGenerationException>(() => MapLevelGenerator.GenerateSpawnSettings(level.BaseSpawnSettings!, SessionMode.Regular,
            DifficultyMode.None, "no_such_boss_creep", 10, RandomUtils.CreateSeeded(1), true, 0, 0));
        // The message must name the step and the level as well as the reason, so that a log line
        // alone shows which level could not be planned.
        Assert.StartsWith("GenerateSpawnWaves() LevelName: Map01_UnitTest_02", failure.Message);
        Assert.Contains("has no creep with generation settings", failure.Message);
    }

    [Fact]
    public void The_spawn_plan_of_a_story_level_keeps_the_row_counts_delays_and_modifiers()
    {
        MapLevel level = MapLevelGenerator.GenerateMapLevel("sPVE_7", 0, StoryParameters(), 30, SessionMode.Regular, RandomUtils.CreateSeeded(3));
        Assert.Equal(["small_creep", "fast_creep", "swarm_creep", "immune_boss_creep"], level.BaseSpawnSettings!.CreepSet!.Select(c => c.Key));

        // The 20 passed here does not come back whole as it did for sPVE_1: the aura's FuseLevel
        // is lowered by an amount that depends on the number of special creep kinds, cut to a
        // whole number by the cast.
        SpawnSettings plan = MapLevelGenerator.GenerateSpawnSettings(level.BaseSpawnSettings, SessionMode.Regular, DifficultyMode.None, null, 20, null, true, 0, 0);
        WaveSettings[] waves = [.. plan.Waves!.Select(w => w.settings![0])];
        Assert.Equal(15, waves.Length);
        // The ground swarm waves count as one creep kind.
        Assert.Equal(20 - (int)ConstantData.GetDifficultyInFromCreepTypes(1), plan.BossAura!.FuseLevel);
        // Swarm creeps come at their generation interval; the boss wave without modifiers gets the hit-point coefficient.
        EntityGenerationSettings swarm = SettingsStorage.GetEntitySettings("swarm_creep")!.GenerationSettings!;
        // Assert.All passes on an empty sequence. The creep set checked at the top names
        // swarm_creep and is derived from the waves, so there are swarm waves to look at.
        Assert.All(waves.Where(w => w.EntityName == "swarm_creep"), w => Assert.Equal(swarm.MinTimeDistance, w.DelayBetween));
        Assert.All(waves.Where(w => w.EntityName == "swarm_creep"), w => Assert.Equal(swarm.Swarm, w.Swarm));
        // Index 14 is the fifteenth and last wave. Single() fails both when the coefficient is
        // missing and when something else was added beside it.
        ModifierSettings coefficient = Assert.Single(waves[14].AdditionalModifiers!);
        Assert.Equal((ModifierTypes.MaxHpCoef, ModifierGroups.AbilityMax), (coefficient.ModType, coefficient.Group));
    }

    /// <summary>
    /// Takes one of two ways, depending on whether the entity tables hold generation settings for
    /// the level's whole creep set. Both ways end in asserts, so the test stays meaningful when
    /// carrier_creep is added to the tables or removed.
    /// </summary>
    [Fact]
    public void The_third_story_level_delays_its_boss_wave_by_ten()
    {
        MapLevel level = MapLevelGenerator.GenerateMapLevel("sPVE_3", 0, StoryParameters(), 30, SessionMode.Regular, RandomUtils.CreateSeeded(5));
        if (level.BaseSpawnSettings!.CreepSet!.Any(c => c.EntitySettings?.GenerationSettings is null))
        {
            // A wave whose creep the tables lack cannot be planned: the caller gets the reason.
            var failure = Assert.Throws<MapLevelGenerationException>(() =>
                MapLevelGenerator.GenerateSpawnSettings(level.BaseSpawnSettings, SessionMode.Regular, DifficultyMode.None, null, 5, null, true, 0, 0));
            Assert.Contains("carrier_creep", failure.Message);
            return;
        }
        SpawnWaves[] waves = MapLevelGenerator.GenerateSpawnSettings(level.BaseSpawnSettings, SessionMode.Regular, DifficultyMode.None, null, 5, null, true, 0, 0).Waves!;
        Assert.Equal("scavenger_boss_creep", waves[10].settings![0].EntityName);
        // The row stores a DelayWave of 10 for this eleventh wave, at index 10. Only a lower bound
        // is checked, so the usual distance between waves can change without breaking the test.
        Assert.True(waves[10].time - waves[9].time >= 10f);
    }

    [Fact]
    public void A_level_whose_map_has_no_route_fails_with_the_reason_and_the_safe_call_gives_none()
    {
        // The balance-run level on Map06 with every tile of its only variant turned to terrain but the start and finish.
        string root = Path.Combine(Path.GetTempPath(), "korv-noroute-" + Guid.NewGuid().ToString("N"));
        // The copy repeats the folder layout of the real content, because the loader looks for
        // maps in MAPS_FOLDER_PATH below the content root.
        string maps = Path.Combine(root, MapLoader.MAPS_FOLDER_PATH, "Map06");
        foreach (string file in Directory.GetFiles(Path.Combine(Repository.Content, MapLoader.MAPS_FOLDER_PATH, "Map06"), "*.xml", SearchOption.AllDirectories))
        {
            string target = Path.Combine(maps, Path.GetRelativePath(Path.Combine(Repository.Content, MapLoader.MAPS_FOLDER_PATH, "Map06"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var document = System.Xml.Linq.XDocument.Load(file);
            foreach (System.Xml.Linq.XElement type in document.Descendants("Type"))
            {
                // Start and finish keep their flags, so that generation fails for want of a route
                // and not for want of its two ends. The attribute must read exactly "true"; an
                // absent one casts to null and counts as not set.
                if ((string?)type.Attribute("Start") != "true" && (string?)type.Attribute("Finish") != "true")
                {
                    // Rewrites the attributes that are present and adds none. Setting every other
                    // flag to false matters as much as setting Terrain, since a tile that kept its
                    // road flag would still carry a route.
                    foreach (System.Xml.Linq.XAttribute flag in type.Attributes())
                    {
                        flag.Value = flag.Name == "Terrain" ? "true" : "false";
                    }
                }
            }
            document.Save(target);
        }
        Engine.Resources.Reset();
        // From here on content is read from the temporary folder, which holds Map06 alone. The
        // entity and level rows are still found through SettingsStorage.
        Engine.Resources.ContentRoot = root;
        // Removes the folder when the method ends, also when an assert throws. This happens before
        // the class's own Dispose, which xUnit calls after the test method.
        using var cleanup = new TemporaryFolder(root);

        var failure = Assert.Throws<MapLevelGenerationException>(() =>
            MapLevelGenerator.GenerateMapLevel("Map01_UnitTest_02", 0, StoryParameters(), 1, SessionMode.Regular, null));
        // The start and the end of the message are checked apart, which leaves room for further
        // details between the map name and the reason.
        Assert.EndsWith(" Paths not founded !!", failure.Message);
        Assert.StartsWith("GenerateMapLevel() levelName: Map01_UnitTest_02 map: Map06", failure.Message);

        // The same failure through the Try call comes back as null, with the reason written to the
        // log as an error. A level name without a row gives null as well, as the last assert
        // shows.
        Assert.Null(MapLevelGenerator.TryGenerateMapLevel("Map01_UnitTest_02", 0, StoryParameters(), 1, SessionMode.Regular, null));
        Assert.Contains(_fixture.Errors, e => e.Contains("Paths not founded"));
        Assert.Null(MapLevelGenerator.TryGenerateMapLevel("sPVE_41", 0, StoryParameters(), 1, SessionMode.Regular, null));
    }

    [Fact]
    public void Totems_on_roads_never_cut_the_last_route()
    {
        // Two roads joined in the middle by one tile: every tile of the single stretches keeps the
        // last route open, so totems may only take tiles of the doubled stretch, one of each pair.
        var board = new Board(
            "#######",
            "Soooooo",
            "o#####o",
            "o#####o",
            "ooooooF",
            "#######");
        // The board has two roads from S to F with eight tiles between the ends on each. Twelve
        // totems on road tiles alone would close both, since one road can take eight at most and
        // four would fall on the other. The placement must therefore refuse some tiles, whatever
        // order a seed tries them in.
        foreach (int seed in Enumerable.Range(1, 40))
        {
            // The 40 seeds share the board's nodes. Without clearing the occupiers and locks, a
            // seed would start with the totems of the one before, so this must happen before the
            // new finder is built and works out its locked nodes.
            foreach (Node node in board.Nodes)
            {
                node.OccupierType = PathTypes.None;
                node.IsLockPath = false;
            }
            var finder = new GraphPathFinder(board.Nodes);
            finder.InitPaths(board.Paths());
            finder.UpdateLockedNodes();
            var parameters = new MapLevelParameters
            {
                MinTotemsCount = 12,
                MaxTotemsCount = 12,
                OneTotemTypeChance = 100,
                AvailableTotems = [new ItemWeight("placeholder_magic", 1f)],
            };
            var settings = new GeneratorSettings { SpawnGeneratorSettings = new SpawnGeneratorSettings { MaxTotemsCount = 12 } };
            // Start and finish are no candidates, as a totem there would block both roads at once.
            List<Node> forTotems = [.. board.Nodes.Where(n => !n.TileType.IsStartOrFinish())];
            SpawnEntitySettings[] placed = MapLevelGenerator.GenerateStartEntities(SessionMode.Regular, settings, 30, parameters, finder, false,
                board.Nodes.ToDictionary(n => n.Name), [], forTotems, [], null, [board.Start, board.Finish], RandomUtils.CreateSeeded(seed));

            // Shows that the rule was really tried: if no totem stood on a road, the route would
            // be open for a trivial reason.
            Assert.Contains(placed, e => board[e.SpawnTileName!].IsPathNode);
            // The totems were placed after the paths were first set up, so the paths are worked
            // out again before the route is judged.
            finder.UpdateAllPaths();
            Assert.True(finder.ExistsPath(board.Start, board.Finish));
            // That a path exists is not enough, because the finder can return one that runs
            // through occupied nodes. The route must also be free of totems.
            Assert.False(finder.GetVectorNode(board.Start, board.Finish).ContainsOccupiedNodes, $"seed {seed}: the route runs through a totem");
        }
    }

    [Fact]
    public void Below_player_level_25_no_totem_stands_on_a_road()
    {
        var board = new Board("S#o#F", "oooo.", "#####");
        var finder = new GraphPathFinder(board.Nodes);
        var parameters = new MapLevelParameters { MinTotemsCount = 9, MaxTotemsCount = 9, OneTotemTypeChance = 100, AvailableTotems = [new ItemWeight("placeholder_magic", 1f)] };
        var settings = new GeneratorSettings { SpawnGeneratorSettings = new SpawnGeneratorSettings { MaxTotemsCount = 9 } };
        // Passes 24 where the road test passes 30, and offers all the nodes as candidates, road
        // tiles included, so the generator itself has to leave those out.
        SpawnEntitySettings[] placed = MapLevelGenerator.GenerateStartEntities(SessionMode.Regular, settings, 24, parameters, finder, false,
            board.Nodes.ToDictionary(n => n.Name), [], [.. board.Nodes], [], null, [board.Start, board.Finish], RandomUtils.CreateSeeded(1));

        // Nine totems are asked for, but the board has only seven # tiles and one . tile beside
        // its roads. The count must stop at the free build tiles, with no totem moved onto a road
        // to make up the number.
        Assert.Equal(board.Nodes.Count(n => n.IsBuildNode && !n.IsPathNode), placed.Length);
        Assert.All(placed, e => Assert.False(board[e.SpawnTileName!].IsPathNode));
    }

    [Fact]
    public void Crew_talent_events_need_a_free_node_and_may_share_one()
    {
        var onNone = new List<SpawnEntitySettings>();
        // The one node is occupied, so no event finds a place: the list stays empty and nothing is
        // thrown.
        MapLevelGenerator.SpawnEventEntities(ConstantData.PredefinedTalentEvents, [new Node { Name = "1", OccupierType = PathTypes.Ground }], onNone, null);
        Assert.Empty(onNone);

        var onOne = new List<SpawnEntitySettings>();
        // Node 1 is occupied, which leaves node 2 for all the events. That they all land there
        // shows that an event does not take the tile away from the next one.
        MapLevelGenerator.SpawnEventEntities(ConstantData.PredefinedCastleTalentEvents, [new Node { Name = "1", OccupierType = PathTypes.Ground }, new Node { Name = "2" }], onOne, null);
        Assert.Equal(ConstantData.PredefinedCastleTalentEvents, onOne.Select(e => e.EntityName));
        Assert.All(onOne, e => Assert.Equal("2", e.SpawnTileName));
    }

    /// <summary>
    /// Covers an equal range and a reversed one: 7 to 3 gives 3, the upper end, and not an
    /// exception. That no number is drawn matters to seeded levels, where an extra draw would shift
    /// all later ones.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 4)]
    [InlineData(7, 3, 3)]
    public void A_value_range_of_one_value_or_none_gives_its_upper_end_without_a_draw(int min, int max, int expected)
    {
        Random random = RandomUtils.CreateSeeded(9);
        // The first number of a second generator with the same seed. If GenerateValue had drawn
        // from the first generator, that one would be a step ahead and the last assert would see
        // its second number instead.
        int next = RandomUtils.CreateSeeded(9).Next(100);
        Assert.Equal(expected, MapLevelGenerator.GenerateValue(min, max, random));
        Assert.Equal(next, random.Next(100));
    }

    [Fact]
    public void A_value_range_includes_both_ends()
    {
        Random random = RandomUtils.CreateSeeded(1);
        // Random.Next leaves out its upper bound, so a missing plus one would show here as a set
        // without 3. With 200 draws over three values each turns up, and the fixed seed keeps the
        // outcome the same on each run.
        var seen = Enumerable.Range(0, 200).Select(_ => MapLevelGenerator.GenerateValue(1, 3, random)).ToHashSet();
        Assert.Equal([1, 2, 3], seen.Order());
    }

    /// <summary>
    /// For a range of 2 to 6, 60 Lumen still gives the minimum, a single one more already adds a
    /// creep, 300 reaches the maximum and 1000 does not pass it. A range of zeros and a reversed
    /// range both fall back to one creep, so a wave is not empty.
    /// </summary>
    [Theory]
    [InlineData(2, 6, 60, 2)]
    [InlineData(2, 6, 61, 3)]
    [InlineData(2, 6, 180, 4)]
    [InlineData(2, 6, 300, 6)]
    [InlineData(2, 6, 1000, 6)]
    [InlineData(3, 3, 100, 3)]
    [InlineData(0, 0, 100, 1)]
    [InlineData(5, 2, 100, 1)]
    public void A_wave_grows_with_the_Lumen_from_its_minimum_to_its_maximum(int min, int max, int lumen, int expected)
    {
        var setting = new EntityGenerationSettings { MinCountInWave = min, MaxCountInWave = max };
        Assert.Equal(expected, MapLevelGenerator.GetCreepsCountInWave(null, setting, lumen));
    }

    /// <summary>
    /// The second value counts waves from the end. Of twelve waves the last has index 11, so the
    /// boss is expected at index 10 for 1, at 11 for 0 and at 9 for 2.
    /// </summary>
    [Theory]
    [InlineData("bronnerog_boss_creep", 1)]
    [InlineData("harpy_boss_creep", 0)]
    [InlineData("forwarder_boss_creep", 2)]
    public void Generated_waves_hold_every_creep_kind_and_the_boss_its_place_before_the_end(string bossName, int beforLastWave)
    {
        ItemWeight[] set = [new("small_creep", 100), new("fast_creep", 100), new("rats_creep", 100), new(bossName, 100)];
        foreach (int seed in Enumerable.Range(1, 20))
        {
            List<EntitySettings?> waves = MapLevelGenerator.GetCreepsInWaves(12, set, 30, null, RandomUtils.CreateSeeded(seed));
            Assert.Equal(12, waves.Count);
            Assert.Equal(11 - beforLastWave, waves.FindIndex(w => w!.Key == bossName));
            // The boss is taken out of the sorted names and put at the end, because its place in
            // the alphabet differs from case to case: harpy_boss_creep would sort between
            // fast_creep and rats_creep. That it is present is already shown by its index above.
            Assert.Equal(["fast_creep", "rats_creep", "small_creep", bossName], waves.Select(w => w!.Key).Distinct().Order(StringComparer.Ordinal).Where(k => k != bossName).Append(bossName));
            // No creep before its first allowed wave.
            Assert.All(waves.Select((w, i) => (w, i)), p => Assert.True(p.w!.GenerationSettings!.MinWaveIndex <= p.i || p.w.GenerationSettings.IsBoss, $"{p.w.Key} at {p.i}"));
        }
    }

    [Fact]
    public void Shuffled_waves_never_put_three_equal_creeps_in_a_row_when_another_may_stand_there()
    {
        EntitySettings small = SettingsStorage.GetEntitySettings("small_creep")!;
        EntitySettings fast = SettingsStorage.GetEntitySettings("fast_creep")!;
        foreach (int seed in Enumerable.Range(1, 50))
        {
            List<EntitySettings?> waves = [small, small, small, small, small, small, fast, fast, fast];
            MapLevelGenerator.ShuffleWaves(waves, RandomUtils.CreateSeeded(seed));
            // A swap keeps the counts; a shuffle that wrote over a wave to break up a run would
            // show here.
            Assert.Equal(6, waves.Count(w => w == small));
            // Starts at 2 because a run needs two waves before it. The last index can be left out:
            // no later wave remains there that could have stood in its place.
            for (int i = 2; i < waves.Count - 1; i++)
            {
                // A run of three counts as a failure only while a different creep is still to
                // come. In small, fast, fast, small, fast and then four small, the run at index 7
                // is allowed, as only small ones are left.
                Assert.False(waves[i] == waves[i - 1] && waves[i] == waves[i - 2] && waves.Skip(i).Any(w => w != waves[i]), $"seed {seed}: three in a row at {i}");
            }
        }
    }

    [Fact]
    public void A_creep_set_keeps_air_and_underground_creeps_apart_up_to_level_45()
    {
        // One minor and three major kinds are asked for, which is the whole pool of four, so a
        // kind missing from the result was left out by a rule and not by chance.
        ItemWeight[] pool = [new("small_creep", 100), new("fly_creep", 100), new("mole_creep", 100), new("swarm_fly_creep", 100)];
        var parameters = new MapLevelParameters
        {
            MinCreepMinorTypesCount = 1, MaxCreepMinorTypesCount = 1, MinCreepMajorTypesCount = 3, MaxCreepMajorTypesCount = 3, AvailableCreeps = pool,
        };
        var settings = new GeneratorSettings { SpawnGeneratorSettings = new SpawnGeneratorSettings() };
        foreach (int seed in Enumerable.Range(1, 20))
        {
            string?[] low = [.. MapLevelGenerator.GenerateCreepSet(settings, parameters, SessionMode.Replayable, 45, true, RandomUtils.CreateSeeded(seed)).Select(c => c.Key)];
            // Searching for "fly" catches both fly_creep and swarm_fly_creep. Either side may win,
            // depending on the seed; only the mix with mole_creep is ruled out.
            Assert.False(low.Contains("mole_creep") && low.Any(k => k!.Contains("fly")), string.Join(", ", low));
            string?[] high = [.. MapLevelGenerator.GenerateCreepSet(settings, parameters, SessionMode.Replayable, 46, true, RandomUtils.CreateSeeded(seed)).Select(c => c.Key)];
            // The order of the set varies with the seed, so it is sorted by place in the pool
            // before the comparison. One level above the limit, all four kinds must be there.
            Assert.Equal(["small_creep", "fly_creep", "mole_creep", "swarm_fly_creep"], high.Order(Comparer<string?>.Create((a, b) => Array.IndexOf(pool.Select(p => p.Key).ToArray(), a) - Array.IndexOf(pool.Select(p => p.Key).ToArray(), b))));
        }
    }

    [Fact]
    public void An_adventurer_never_enters_a_creep_set_on_a_map_without_build_roads()
    {
        ItemWeight[] pool = [new("small_creep", 100), new("adventurer_creep", 100)];
        var parameters = new MapLevelParameters { MinCreepMinorTypesCount = 2, MaxCreepMinorTypesCount = 2, AvailableCreeps = pool };
        var settings = new GeneratorSettings { SpawnGeneratorSettings = new SpawnGeneratorSettings() };
        // Two kinds are asked for and the pool has two, so the flag alone decides. Without build
        // roads the set comes out one short, and the adventurer is not let in to fill it.
        Assert.Equal(["small_creep"], MapLevelGenerator.GenerateCreepSet(settings, parameters, SessionMode.Regular, 10, false, null).Select(c => c.Key));
        Assert.Equal(2, MapLevelGenerator.GenerateCreepSet(settings, parameters, SessionMode.Regular, 10, true, null).Length);
    }

    [Fact]
    public void A_fixed_topology_is_kept_valid_until_its_map_changes()
    {
        MapLevel level = MapLevelGenerator.GenerateMapLevel("sPVE_1", 0, StoryParameters(), 1, SessionMode.Regular, null);
        Assert.True(MapLevelGenerator.IsValidTopology("sPVE_1", 1, level, "Zone01_Story01"));

        // Changes nothing but the map name, so the next result can come from the map alone. The
        // level keeps this name for the last assert, where the unknown level name must give false
        // without an exception.
        level.MapName = "Map03";
        Assert.False(MapLevelGenerator.IsValidTopology("sPVE_1", 1, level, "Zone01_Story01"));
        Assert.False(MapLevelGenerator.IsValidTopology("sPVE_6", 1, new MapLevel { MapName = "Map01", Groups = [new GroupSetting("Group01", "Group01_3")] }, null));
        Assert.False(MapLevelGenerator.IsValidTopology("no_such_level", 1, level, null));
    }
}

/// <summary>Deletes a folder the test made when it ends.</summary>
internal sealed class TemporaryFolder(string path) : IDisposable
{
    public void Dispose()
    {
        // The check lets Dispose run when the folder was never made or is already gone. The delete
        // must be recursive, because Directory.Delete throws on a folder that is not empty.
        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
    }
}

/// <summary>The level rows: the lookup, the story rows as they are stored and the balance-run rows.</summary>
public sealed class LevelRowTests
{
    /// <summary>
    /// Having no name is treated as an ordinary case, unlike a name that is set but unknown, which
    /// leaves a warning.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void No_name_finds_no_row_and_logs_nothing(string? name)
    {
        using var capture = new LogCapture();
        Assert.Null(SettingsStorage.GetMapLevelSettings(name));
        Assert.Empty(capture.Records);
    }

    /// <summary>
    /// Tries the two numbers next to the valid range and a name in the wrong case, which shows that
    /// the lookup is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("sPVE_0")]
    [InlineData("sPVE_41")]
    [InlineData("spve_1")]
    public void An_unknown_name_finds_no_row_and_warns_with_the_name(string name)
    {
        using var capture = new LogCapture();
        Assert.Null(SettingsStorage.GetMapLevelSettings(name));
        string line = Assert.Single(capture.Lines(LogLevel.Warning, LogChannels.Profile));
        // Compares the end of the line only, so whatever the log puts before the message does not
        // matter.
        Assert.EndsWith("Map level not found in MapLevelSettings storage: " + name, line);
    }

    [Theory]
    [InlineData("sPVE_1", "Map01", "Level01_korvex", "Map01StoryLevel01", 9, 0)]
    [InlineData("sPVE_3", "Map04", "Level04_korvex", "Map04StoryLevel03", 12, 2)]
    [InlineData("sPVE_4", "Map11", "Level11_korvex", "Map11StoryLevel05", 15, 0)]
    [InlineData("sPVE_8", "Map05", "Level05_korvex", "Map05StoryLevel08", 15, 5)]
    [InlineData("sPVE_20", "Map03", "Level03_korvex", "minery_152", 15, 3)]
    [InlineData("sPVE_38", "Map08", "Level08_korvex", "Map08StoryLevel38", 11, 4)]
    [InlineData("sPVE_40", "Map08", "Level08_korvex", "Map08StoryLevel40", 15, 6)]
    public void Story_rows_name_their_map_topology_waves_and_start_entities(string key, string map, string prefab, string topology, int waves, int startEntities)
    {
        MapLevelSettings row = SettingsStorage.GetMapLevelSettings(key)!;
        Assert.Equal((map, prefab, topology), (row.MapName, row.PrefabName, row.Default!.SettingsName));
        Assert.Null(row.First);
        // With First unset, asking for the settings of 0 falls back to Default and returns the
        // same object.
        Assert.Same(row.Default, row.GetGeneratorSettings(0));
        SpawnGeneratorSettings spawn = row.Default.SpawnGeneratorSettings!;
        Assert.Equal(waves, spawn.Waves!.Length);
        Assert.Equal(startEntities, spawn.StartEntities!.Length);
        Assert.All(spawn.Waves, w => Assert.True(w.Count > 0));
        // The missing creep set makes the generator derive one from the waves. With MaxTotemsCount
        // at zero, a story level's start entities are just the row's own and the talent events.
        Assert.Null(spawn.CreepSet);
        Assert.Equal(0, spawn.MaxTotemsCount);
    }

    public static TheoryData<int, int> StoryWaveCounts()
    {
        var data = new TheoryData<int, int>();
        foreach (int n in Enumerable.Range(1, 40))
        {
            // Four levels have a count of their own, and the other 36 share 15.
            data.Add(n, n switch { 1 => 9, 2 => 10, 3 => 12, 38 => 11, _ => 15 });
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(StoryWaveCounts))]
    public void A_story_level_plays_its_fixed_number_of_waves_with_its_boss_among_them(int number, int waves)
    {
        WaveSettings[] row = SettingsStorage.GetMapLevelSettings("sPVE_" + number)!.Default!.SpawnGeneratorSettings!.Waves!;
        Assert.Equal(waves, row.Length);
        // Whether a creep is a boss is read from its generation settings, not from its name. The
        // indexer throws when the tables lack a wave's creep.
        Assert.Contains(row, w => SettingsStorage.EntitySettings[w.EntityName!].GenerationSettings!.IsBoss);
        if (number == 3)
        {
            // The third level's boss comes as its eleventh wave, before the last one.
            Assert.Equal(10, Array.FindIndex(row, w => SettingsStorage.EntitySettings[w.EntityName!].GenerationSettings!.IsBoss));
        }
    }

    [Fact]
    public void The_featured_story_levels_follow_their_pattern_with_the_boss_on_its_wave()
    {
        WaveSettings[] fifteen = SettingsStorage.GetMapLevelSettings("sPVE_19")!.Default!.SpawnGeneratorSettings!.Waves!;
        // Index 13 is the fourteenth of fifteen waves, so this boss is followed by one more wave
        // of ordinary creeps.
        Assert.Equal(("teamster_boss_creep", 1), (fifteen[13].EntityName, fifteen[13].Count));
        Assert.Equal(("pollywog_creep", 7), (fifteen[14].EntityName, fifteen[14].Count));
        WaveSettings[] thirtyTwo = SettingsStorage.GetMapLevelSettings("sPVE_32")!.Default!.SpawnGeneratorSettings!.Waves!;
        // The negative delay is kept in the row as it stands, so code that reads DelayBetween must
        // expect values below zero.
        Assert.Equal(("swarm_fly_creep", 24, -5f), (thirtyTwo[14].EntityName, thirtyTwo[14].Count, thirtyTwo[14].DelayBetween));
        WaveSettings[] sixteen = SettingsStorage.GetMapLevelSettings("sPVE_16")!.Default!.SpawnGeneratorSettings!.Waves!;
        Assert.All(sixteen.Where(w => w.EntityName == "worm_creep"), w => Assert.Equal(70f, w.AdditionalModifiers![0].Value));
        // Waves without modifiers hold null and not an empty array, so readers of the row need a
        // null check.
        Assert.All(sixteen.Where(w => w.EntityName != "worm_creep"), w => Assert.Null(w.AdditionalModifiers));
        WaveSettings three = SettingsStorage.GetMapLevelSettings("sPVE_3")!.Default!.SpawnGeneratorSettings!.Waves![10];
        Assert.Equal(("scavenger_boss_creep", 10f, 70f), (three.EntityName, three.DelayWave, three.AdditionalModifiers![0].Value));
    }

    [Fact]
    public void A_balance_run_row_places_tower_spawners_and_one_creep_kind()
    {
        MapLevelSettings row = SettingsStorage.GetMapLevelSettings("Map01_UnitTest_02")!;
        Assert.Equal(("Map06", "Level06_korvex_mdl", "hunt_12_nobuild_1"), (row.MapName, row.PrefabName, row.Default!.SettingsName));
        SpawnGeneratorSettings spawn = row.Default.SpawnGeneratorSettings!;
        // Unlike the story rows, this one stores a creep set and no waves, so its waves have to be
        // generated from that set.
        Assert.Equal(("small_creep", 1.0f), (Assert.Single(spawn.CreepSet!).Key, spawn.CreepSet![0].Weight));
        Assert.Equal(14, spawn.StartEntities!.Length);
        Assert.All(spawn.StartEntities, e => Assert.Equal(("tower_spawner", 0), (e.EntityName, e.Count)));
        // The first and last tile names pin the stored order, which need not follow the tile
        // numbers: 44 comes first and 24 last.
        Assert.Equal(("44", "24"), (spawn.StartEntities[0].SpawnTileName, spawn.StartEntities[^1].SpawnTileName));
        Assert.Null(spawn.Waves);
    }
}
