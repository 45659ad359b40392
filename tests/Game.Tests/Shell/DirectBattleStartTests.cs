using Engine;
using Korv;
using Korv.Server;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.Shell;

/// <summary>The development start straight into a story battle, on the root object started against the loopback server.</summary>
public sealed class DirectBattleStartTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private DirectBattleStart StartGame(string target, bool autoBuild)
    {
        StartScene.Build(new LoopbackServer(_fx.DataFolder));
        var start = new SceneObject("DirectBattleStart").AddComponent<DirectBattleStart>();
        start.Target = target;
        start.AutoBuild = autoBuild;
        start.Seed = 20261227;
        return start;
    }

    [Fact]
    public void The_level_name_starts_its_story_battle_with_no_preview_and_the_tutorial_off_for_this_run_only()
    {
        DirectBattleStart start = StartGame("sPVE_1", autoBuild: true);
        SessionManager? started = null;
        start.BattleStarted += s => started = s;
        Assert.True(Core.TutorialOff);

        _fx.StepUntil(() => start.Session is not null || start.Error is not null, "the battle start");

        Assert.Null(start.Error);
        SessionManager session = start.Session!;
        Assert.Same(session, started);
        Assert.Same(session, Core.SessionManager);
        Assert.Equal("Zone01_Start/s1", start.PointName);
        Assert.Equal(SessionManager.PreviewMode.None, session.StartPreviewMode);
        Assert.Equal("sPVE_1", session.MapLevel!.BaseSpawnSettings!.LevelName);
        Assert.True(Ui.Require<SessionUiController>().Enabled);
        // With the tutorial off for the run the start-up leaves the tutorial's scenarios alone.
        Assert.Empty(Core.ScenarioController?.Scenarios ?? []);
        // The desktop's social network never logs in: no player picture.
        Assert.Null(Ui.UserImageHelper!.GetImage());
        // The saved preference is not touched: the next ordinary start shows the tutorial again.
        Assert.False(Preferences.HasKey(Core.TutorialOffPrefKey));

        // The first tower starts the battle; the towers stand on build tiles and the deck paid for them.
        Assert.NotEmpty(start.BuiltTowers);
        Assert.Equal(SessionManager.State.Active, session.SessionState);
        Assert.Equal(start.BuiltTowers.Count, start.BuiltTowers.Select(t => t.CurrentNode).Distinct().Count());

        // Creeps come; their views and the towers' come from templates the battle registered.
        _fx.StepUntil(() => session.EntityManager!.GetAllAliveCreeps().Any(), "the first creep");
        Entity creep = session.EntityManager!.GetAllAliveCreeps().First();
        Assert.All(start.BuiltTowers.Append(creep), e => Assert.True(Library.IsEntityPrefabLoaded(e.Settings.PrefabName!), e.Settings.PrefabName));
        Assert.All(start.BuiltTowers.Append(creep), e => Assert.NotNull(e.View.SceneObject.GetComponentInChildren<Renderer>(true)));

        // The battle music plays in the battle; the menu music comes back with the map.
        Assert.StartsWith("music_battle_", AudioManager.Instance!.CurrentMusicName);
        Core.Instance!.GoToMap(null, false);
        Assert.Equal("music_menu", AudioManager.Instance.CurrentMusicName);

        SceneObject.DestroyImmediate(start.SceneObject);
        Assert.False(Core.TutorialOff);
    }

    [Fact]
    public void Mixed_families_build_each_card_of_the_deck_in_turn_where_the_plain_build_repeats_the_first_it_can_pay()
    {
        DirectBattleStart start = StartGame("sPVE_1", autoBuild: true);
        start.MixFamilies = true;
        start.AutoBuildTowers = 7;
        _fx.StepUntil(() => start.Session is not null || start.Error is not null, "the battle start");
        SessionManager session = start.Session!;
        string[] deck = [.. session.Profile!.Collection!.TowerDeck.Select(c => c.CardType!.Id)];
        Assert.True(deck.Length >= 2, $"the deck holds {deck.Length} tower cards");
        // The builds each card has in this battle, the towers already standing given back.
        Dictionary<string, int> uses = deck.ToDictionary(id => id, id => session.GetCardUseCount(id) + start.BuiltTowers.Count(t => t.Settings.Key == id));
        // A purse for every tower asked for, whatever it costs.
        session.AddLumen(start.AutoBuildTowers * deck.Max(session.GetTowerBuildPrice), false);
        _fx.StepUntil(() => start.BuiltTowers.Count == Math.Min(start.AutoBuildTowers, uses.Values.Sum()), "the towers built");

        // The cards take turns in deck order: the first, the second, ..., then the first again; a card whose
        // builds for the battle are used up drops out of the turns.
        var expected = new List<string>();
        for (int i = 0; expected.Count < start.AutoBuildTowers && uses.Values.Any(u => u > 0); i++)
        {
            string id = deck[i % deck.Length];
            if (uses[id] == 0) continue;
            uses[id]--;
            expected.Add(id);
        }
        Assert.True(expected.Distinct().Count() >= 2, string.Join(", ", expected));
        Assert.Equal(expected, start.BuiltTowers.Select(t => t.Settings.Key));
        Assert.Equal(start.BuiltTowers.Count, start.BuiltTowers.Select(t => t.CurrentNode).Distinct().Count());
    }

    [Theory]
    [InlineData("sPVE_999", "no story point plays level 'sPVE_999'")]
    [InlineData("Zone01_Start", "no story point plays level 'Zone01_Start'")]
    public void A_target_no_story_point_plays_ends_the_run_with_the_reason(string target, string reason)
    {
        DirectBattleStart start = StartGame(target, autoBuild: false);

        _fx.StepUntil(() => start.Error is not null || start.Session is not null, "the outcome of the start");

        Assert.Equal(reason, start.Error);
        Assert.Null(start.Session);
        Assert.True(Application.QuitRequested);
        Assert.Null(Core.SessionManager);
    }

    [Fact]
    public void Without_autobuild_the_battle_waits_for_the_player_first_tower()
    {
        DirectBattleStart start = StartGame("Zone01_Start/s1", autoBuild: false);

        _fx.StepUntil(() => start.Session is not null || start.Error is not null, "the battle start");
        _fx.Step(30);

        Assert.Null(start.Error);
        Assert.Empty(start.BuiltTowers);
        Assert.Equal(SessionManager.State.Ready, start.Session!.SessionState);
        Assert.True(start.BattleRunning);
    }

    [Theory]
    [InlineData("sPVE_1", "Zone01_Start/s1")]
    [InlineData("Zone01_Start/s1", "Zone01_Start/s1")]
    [InlineData("", null)]
    [InlineData("nowhere", null)]
    [InlineData("Zone05_1/rPvE", "Zone05_1/rPvE")]
    [InlineData("Zone01_Start/a1", null)]
    [InlineData("rPVE_1", null)]
    public void The_target_names_a_battle_point_or_the_first_story_point_of_a_level(string target, string? point)
    {
        var map = new WorldMapInfo();
        map.AddPoint(new MapPointInfo { Name = "Zone01_Start/s2", LevelName = "sPVE_1", Type = MapPointType.Story });
        map.AddPoint(new MapPointInfo { Name = "Zone01_Start/s1", LevelName = "sPVE_1", Type = MapPointType.Story });
        map.AddPoint(new MapPointInfo { Name = "Zone01_Start/a1", LevelName = "sPVE_1", Type = MapPointType.Text });
        map.AddPoint(new MapPointInfo { Name = "Zone05_1/rPvE", LevelName = "rPVE_1", Type = MapPointType.ReplayablePve });
        map.Update();

        Assert.Equal(point, DirectBattleStart.FindPoint(map, target));
    }

    public static TheoryData<int> StoryLevels => [.. Enumerable.Range(1, 40)];

    [Theory]
    [MemberData(nameof(StoryLevels))]
    public void Every_story_level_starts_from_its_own_story_point(int number)
    {
        string level = "sPVE_" + number;
        DirectBattleStart start = StartGame(level, autoBuild: false);

        _fx.StepUntil(() => start.Session is not null || start.Error is not null, "the start of " + level);

        Assert.Null(start.Error);
        MapPointInfo point = Core.WorldMapInfo!.GetPoint(start.PointName!);
        Assert.Equal((MapPointType.Story, level), (point.Type, point.LevelName));
        Assert.Equal(level, start.Session!.MapLevel!.BaseSpawnSettings!.LevelName);
        Assert.Equal(SettingsStorage.GetMapLevelSettings(level)!.Default!.SpawnGeneratorSettings!.Waves!.Length, start.Session.SpawnManager!.TotalWaves);
        Assert.Equal("result running, hit points 20 of 20, waves defended 0 of " + start.Session.SpawnManager.TotalWaves, start.ResultLine);
        // Every fixed start entity of the row stands on the map, each on its tile.
        foreach (WaveSettings entry in SettingsStorage.GetMapLevelSettings(level)!.Default!.SpawnGeneratorSettings!.StartEntities!)
        {
            EntitySettings record = SettingsStorage.EntitySettings[entry.EntityName!];
            if ((record.Flags & (EntityFlags.Totem | EntityFlags.Anomaly)) == 0)
            {
                // Map-wide magic and events act and leave; the totems and anomalies stay where they were put.
                continue;
            }
            Assert.Contains(EntityManager.Instance!.GetEntitiesWithKey(entry.EntityName), e => e.CurrentNode?.Name == entry.SpawnTileName);
        }
        Assert.Empty(_fx.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_spawner_totem_sends_its_creep_onto_the_road_beside_it_while_the_waves_run()
    {
        // The 21st story level: a healer spawner on tile 4 and a small-creep spawner on tile 20.
        DirectBattleStart start = StartGame("sPVE_21", autoBuild: true);
        start.Speed = SessionManager.SpeedUpState.x4;
        _fx.StepUntil(() => start.Session is not null || start.Error is not null, "the start of sPVE_21");
        Assert.Null(start.Error);
        EntityManager entities = start.Session!.EntityManager!;
        Entity healer = Assert.Single(entities.GetEntitiesWithKey("spawner_totem_heal"));
        Entity small = Assert.Single(entities.GetEntitiesWithKey("spawner_totem"));
        Assert.Equal(("4", "20"), (healer.CurrentNode!.Name, small.CurrentNode!.Name));

        Entity? Sent(Entity totem, string creep) => entities.GetEntitiesWithKey(creep).FirstOrDefault(e => e.Source == totem);
        foreach ((Entity totem, string creepKey) in new[] { (healer, "mage_creep"), (small, "small_creep") })
        {
            _fx.StepUntil(() => Sent(totem, creepKey) is not null, "a " + creepKey + " from " + totem.Key, hangGuardSeconds: 120);
            // It comes out of the totem and steps onto a road tile beside the totem's own.
            Entity creep = Sent(totem, creepKey)!;
            Assert.Same(totem.CurrentNode, creep.CurrentNode);
            _fx.StepUntil(() => creep.CurrentNode != totem.CurrentNode, creepKey + " leaving the totem", hangGuardSeconds: 60);
            Node next = creep.CurrentNode!;
            Assert.True(next.IsPathNode, $"{creepKey} steps onto {next.Name}, a {next.TileType} tile");
            Assert.Contains(next, totem.CurrentNode!.Neighbors!);
            Assert.Equal(EntityStates.Alive, totem.State);
        }
        Assert.Empty(_fx.Lines(LogLevel.Error));
    }

    /// <summary>Plays a story level with the automatic builds at x4 to its end and gives its result line.</summary>
    private static string PlayStoryLevelToTheEnd(RootFixture fx, string level = "sPVE_1")
    {
        StartScene.Build(new LoopbackServer(fx.DataFolder));
        var start = new SceneObject("DirectBattleStart").AddComponent<DirectBattleStart>();
        start.Target = level;
        start.AutoBuild = true;
        start.Seed = 4242;
        start.Speed = SessionManager.SpeedUpState.x4;
        fx.StepUntil(() => start.Session is not null || start.Error is not null, "the battle start");
        Assert.Null(start.Error);
        SessionManager session = start.Session!;
        // Frames of the battle's own length on both runs: the outcome depends on the seed alone.
        for (int frame = 0; frame < 40000 && session.Progress.Result == SessionResult.None; frame++)
        {
            fx.Step(1, 1f / 30f);
        }
        Assert.NotEqual(SessionResult.None, session.Progress.Result);
        return start.ResultLine!;
    }

    [Fact]
    public void A_seeded_battle_with_the_automatic_builds_reaches_its_end_with_the_same_result_twice()
    {
        string first = PlayStoryLevelToTheEnd(_fx);
        string second;
        using (var again = new RootFixture())
        {
            second = PlayStoryLevelToTheEnd(again);
        }

        Assert.Matches(@"^result (won|lost), hit points \d+ of 20, waves defended \d of 9$", first);
        Assert.Equal(first, second);
    }

    public static TheoryData<string> StoryLevelNames => [.. Enumerable.Range(2, 39).Select(n => "sPVE_" + n)];

    /// <summary>Every story level after the first, with its totems, behaviour creeps and boss acting on the way.</summary>
    [Theory]
    [MemberData(nameof(StoryLevelNames))]
    public void A_seeded_story_battle_with_its_behaviour_creeps_and_boss_ends_the_same_way_twice(string level)
    {
        string first = PlayStoryLevelToTheEnd(_fx, level);
        string second;
        using (var again = new RootFixture())
        {
            second = PlayStoryLevelToTheEnd(again, level);
        }

        int waves = SettingsStorage.GetMapLevelSettings(level)!.Default!.SpawnGeneratorSettings!.Waves!.Length;
        Assert.Matches($@"^result (won|lost), hit points \d+ of 20, waves defended \d+ of {waves}$", first);
        Assert.Equal(first, second);
        Assert.Empty(_fx.Lines(LogLevel.Error));
    }
}
