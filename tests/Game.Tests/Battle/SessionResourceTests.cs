/*
 * Runs real battle starts and hand-built levels against SessionResourceManager and checks what
 * ends up in the scene, the library and the loader. Tests of a whole battle go through Start,
 * which enters the first story point by way of SessionFlow; tests of single loading steps pair
 * ConnectorLevel, which writes a small map and registers its art, with a manager they create
 * themselves, often through Build. The loader, the library and the entity settings are reached
 * through static members, so a test that pauses the loader or adds a settings record undoes it in
 * a finally block. World steps are what let held-back loads arrive.
 */
using System.Numerics;
using Engine;
using Game.Tests.Map;
using Korv;

namespace Game.Tests.Battle;

/// <summary>
/// What a battle loads into the scene: the tile map with its tile views, decorations and road pieces,
/// the entity templates through the loader into the library, and the waves held back while their
/// templates are missing; and a start that cannot be played ends with the error and the map.
/// </summary>
public sealed class SessionResourceTests : CoreSessionTest
{
    private readonly ResourceRegistry _art = new();

    public SessionResourceTests()
    {
        // Art that a test registers later is found too, since the registry itself is the provider
        // and is filled test by test.
        Resources.AddProvider(_art);
    }

    /// <summary>
    /// Starts the story battle with a fixed seed, so each run gets the same one. The result sender
    /// reports success at once, which lets a restart or a return to the map proceed without a
    /// server. StartFailed is checked here so that a broken start shows up at its cause and not in
    /// a later assertion.
    /// </summary>
    private (SessionFlow Flow, SessionManager Session, PlayerProfile Profile) Start(SessionManager.PreviewMode preview = SessionManager.PreviewMode.None)
    {
        PlayerProfile profile = BattleSessionTests.NewStoryProfile(_core);
        var flow = new SessionFlow(profile) { ResultSender = (_, done) => done(true, null) };
        SessionManager session = flow.GoToSession(BattleSessionTests.Point, preview, seed: 11)!;
        Assert.Null(session.StartFailed);
        return (flow, session, profile);
    }

    /// <summary>
    /// The library and the loader are keyed by the view's name, not by the entity's key, so each
    /// lookup goes through the settings. An unknown key throws here.
    /// </summary>
    private static string ViewOf(string entityKey) => SettingsStorage.GetEntitySettings(entityKey)!.PrefabName!;

    /// <summary>
    /// The name is read as type, tile id, mask and flag. Leading zeros of the id are dropped
    /// (road07 gives 7), a missing part stays null, and a name of another kind, such as rock4, gets
    /// an empty type. The mask is reported for road pieces but not for separateroad3_0101_R, whose
    /// digits are ignored while its flag is kept.
    /// </summary>
    [Theory]
    [InlineData("road12_0110", "road", "12", "0110", null)]
    [InlineData("road07_1010_B", "road", "7", "1010", "_B")]
    [InlineData("tower12_O", "tower", "12", null, "_O")]
    [InlineData("tower5", "tower", "5", null, null)]
    [InlineData("separateroad3_0101_R", "separateroad", "3", null, "_R")]
    [InlineData("road_0110", "road", null, "0110", null)]
    [InlineData("rock4", "", null, null, null)]
    public void An_art_piece_is_described_by_its_name(string name, string type, string? tileId, string? mask, string? flag)
    {
        SessionResourceManager.ArtView view = SessionResourceManager.ArtView.FromName(name);

        Assert.Equal((name, type, tileId, mask, flag), (view.FullName, view.TypeName, view.TileId, view.Mask, view.Flag));
    }

    [Fact]
    public void The_first_story_battle_gets_a_tile_view_per_node_and_its_templates_through_the_loader()
    {
        (SessionFlow flow, SessionManager session, PlayerProfile profile) = Start();
        SessionResourceManager resources = session.ResourceManager;

        SceneObject container = resources.TileContainer!;
        Assert.Equal(SessionResourceManager.TILE_CONTAINER_NAME, container.Name);
        Node[] nodes = [.. session.Nodes];
        Assert.NotEmpty(nodes);
        // A node may lack a view, so the naming, parent, back reference and position are checked
        // only where one exists; the assertion on path and build nodes below states which nodes
        // must have one.
        Assert.All(nodes.Where(n => n.View is not null), n =>
        {
            Assert.Equal("Tile_" + n.Name, n.View!.SceneObject.Name);
            Assert.Same(container.Transform, n.View.Transform.Parent);
            Assert.Same(n, n.View.Node);
            Assert.Equal(n.CenterPosition, n.View.Transform.Position);
        });
        Assert.Contains(nodes, n => n.CanBuild && n.View is not null);
        Assert.All(nodes.Where(n => n.IsPathNode || n.IsBuildNode), n => Assert.NotNull(n.View));

        // The deck's towers, every wave's creeps and the boss have their templates in the library, and a
        // creep that spawns is drawn from its template rather than as a bare view.
        string[] needed =
        [
            .. profile.Collection!.TowerDeck.Select(c => ((EntityCardType)c.CardType!).EntitySettings!.PrefabName!),
            .. session.MapLevel!.SpawnSettings!.Waves!.SelectMany(w => w.settings ?? []).Select(s => ViewOf(s.EntityName!)),
        ];
        Assert.All(needed, name => Assert.True(Library.IsEntityPrefabLoaded(name), name));
        // The first argument is the superset: each needed name must have been asked of the loader,
        // while further names, such as markers, are allowed.
        Assert.Subset(resources.LoadingPrefabNames.ToHashSet(), needed.ToHashSet());
        // The markers of a selected tower, of a tower to build and of a spell aimed are there before the first tap.
        Assert.All(SessionResourceManager.MarkerEntities, key => Assert.True(Library.IsEntityPrefabLoaded(ViewOf(key)), key));
        Node start = session.Nodes.First(n => n.TileType.IsValidStart());
        string creep = session.MapLevel.SpawnSettings.Waves![0].settings![0].EntityName!;
        Entity spawned = session.SpawnManager!.SpawnEntity(SettingsStorage.GetEntitySettings(creep)!, null, null, start);
        // Animator parameters are the sign that the view was made from a template; a bare view
        // would also spawn, so checking for a view alone would prove nothing.
        Assert.NotNull(spawned.View.AnimatorParams);
        Assert.Same(resources.EntityRoot, spawned.View.Transform.Parent);

        // A restart keeps the art, the tile views and the nodes and asks the loader for nothing new.
        MapArt art = resources.MapArt!;
        Dictionary<string, Node> kept = resources.Nodes!;
        Transform oldRoot = resources.EntityRoot!;
        // The count is taken before the restart, as the list keeps the names already asked for; an
        // equal count afterwards means that no new request was added.
        int asked = resources.LoadingPrefabNames.Count;
        flow.RestartSession(session.SessionProgress, new SessionEndReport());
        Assert.Null(session.StartFailed);
        Assert.Same(art, resources.MapArt);
        Assert.Same(kept, resources.Nodes);
        Assert.Same(container, resources.TileContainer);
        Assert.NotSame(oldRoot, resources.EntityRoot);
        // The new entity root must replace the old one, not stand beside it, otherwise entities of
        // the previous run would stay in the scene.
        Assert.False(SceneObject.Exists(oldRoot.SceneObject));
        Assert.Equal(asked, resources.LoadingPrefabNames.Count);

        // The return to the map takes the scene objects, and the library and the loader let go of the templates.
        flow.GoToMap(null, false);
        Assert.Null(resources.TileContainer);
        Assert.Null(resources.MapArt);
        Assert.Null(resources.Nodes);
        Assert.False(SceneObject.Exists(container));
        Assert.False(SceneObject.Exists(art.SceneObject));
        Assert.All(needed, name => Assert.False(Library.IsEntityPrefabLoaded(name), name));
        // Both holders are checked, because a template gone from the library could still be kept
        // alive by the loader.
        Assert.All(needed, name => Assert.Null(Core.Loader!.Get(name)));
    }

    [Fact]
    public void The_first_story_battle_shows_the_road_piece_of_every_road_tile_and_the_pad_of_every_build_tile()
    {
        (_, SessionManager session, _) = Start();
        SessionResourceManager resources = session.ResourceManager;

        // Builds the expected piece names from the nodes themselves. A tile that is both path and
        // build is expected to show its road piece and no pad, hence the exclusion in the second
        // query.
        HashSet<string> expected =
        [
            .. session.Nodes.Where(n => n.IsPathNode).Select(n => $"road{n.Name}_{n.GetMask()}"),
            .. session.Nodes.Where(n => n.IsBuildNode && !n.IsPathNode).Select(n => $"tower{n.Name}_O"),
        ];
        Assert.Equal(expected.Order(StringComparer.Ordinal), Shown(resources));
        // Guards against an empty proof: the art holds more pieces than should be visible, so some
        // really had to be hidden.
        Assert.True(resources.ArtViews.Count > expected.Count);
    }

    [Fact]
    public void A_wave_whose_templates_are_missing_holds_back_itself_and_every_later_wave_until_the_library_has_them()
    {
        (_, SessionManager session, _) = Start();
        SessionResourceManager resources = session.ResourceManager;
        SpawnWaves[] waves = session.MapLevel!.SpawnSettings!.Waves!;
        string missing = ViewOf(waves[0].settings![0].EntityName!);
        // The template is kept in a local before its removal, so that the same object can be
        // handed back to the library later.
        SceneObject template = Library.Instance!.GetTemplate(missing)!;
        Assert.True(Library.RemoveEntityPrefab(missing));
        string tower = ((EntityCardType)session.CardCollection!.TowerDeck.First().CardType!).EntitySettings!.Key!;
        // The later wave uses a tower of the deck, whose template is already loaded. Nothing of
        // its own is missing, so any waiting it reports can only come from the earlier wave.
        var later = new SpawnWaves(waves[^1].time + 10f) { settings = [new WaveSettings { EntityName = tower }] };

        // The order of these calls matters, because WaitingWave remembers what it finds. The later
        // wave is free at first, the first wave is then found to lack a template, and from that
        // moment the same later wave is held back as well.
        Assert.False(resources.WaitingWave(later));
        Assert.True(resources.WaitingWave(waves[0]));
        Assert.Contains(missing, resources.GetWaitingPrefabNames());
        Assert.True(resources.WaitingWave(later));
        Assert.True(resources.Waiting);

        // The battle stands still while it waits: no spawning, entities paused.
        session.ConfirmCardBuild(session.CardCollection!.TowerDeck.First(), session.Nodes.First(n => n.CanBuild), true);
        session.Update(0.05f);
        Assert.Equal(SessionManager.State.WaitingResources, session.SessionState);
        // Read after the update that entered the waiting state, so the comparison covers an update
        // spent entirely in waiting.
        float timer = session.SpawnManager!.Timer;
        session.Update(0.05f);
        Assert.Equal(timer, session.SpawnManager.Timer);

        // Adding the template is enough to end the waiting; the manager needs no call of its own,
        // and the next update returns the battle to Active.
        Library.AddPrefab(template);

        Assert.False(resources.Waiting);
        Assert.False(resources.WaitingWave(later));
        session.Update(0.05f);
        Assert.Equal(SessionManager.State.Active, session.SessionState);
    }

    [Fact]
    public void A_wave_of_creeps_nobody_asked_for_has_its_templates_asked_for_and_is_released_once_they_arrive()
    {
        (_, SessionManager session, _) = Start();
        SessionResourceManager resources = session.ResourceManager;
        string[] planned = [.. session.MapLevel!.SpawnSettings!.GetAllEntities()];
        // Takes the first creep that the level's plan does not contain and that has settings. A
        // planned creep would already be loaded and the wave would not wait at all.
        string stranger = new[] { "fast_creep", "large_creep", "small_creep", "base_creep" }.First(k => !planned.Contains(k) && SettingsStorage.GetEntitySettings(k) is not null);
        string view = ViewOf(stranger);
        Assert.False(Library.IsEntityPrefabLoaded(view));
        var wave = new SpawnWaves(30f) { settings = [new WaveSettings { EntityName = stranger }] };

        // With the loader paused the request cannot complete, so the waiting state can be
        // observed. The flag is static and would stall later tests if it stayed set, hence the
        // finally block.
        Loader.IsPaused = true;
        try
        {
            // Asking whether the wave must wait is also what requests its missing templates, as
            // the next assertion shows.
            Assert.True(resources.WaitingWave(wave));
            Assert.Contains(view, resources.LoadingPrefabNames);
        }
        finally
        {
            Loader.IsPaused = false;
        }
        // The template arrives during world steps. The limit of five steps turns a load that never
        // finishes into a failed assertion instead of an endless loop.
        for (int i = 0; i < 5 && resources.Waiting; i++) World.Current.Step(0.05f);

        Assert.True(Library.IsEntityPrefabLoaded(view));
        Assert.False(resources.WaitingWave(wave));
    }

    // A four-tile map (70 units apart, within the neighbour distance) whose tile 12 joins two groups:
    // path tiles lie on its lower x (11) and higher z (22) sides, a build tile on its higher x (13),
    // so its mask is 0110.
    private MapLevel ConnectorLevel(bool buildOnConnector, string? decoration = null)
    {
        // Writes one tile of the map file. Positions decide which tiles are neighbours, while the
        // settings file written further down decides which of them are path or build.
        string Tile(int id, float x, float z, bool connector) =>
            $"""<tile id="{id}" connector="{(connector ? "true" : "false")}"><position x="{x}" y="0" z="{z}" /></tile>""";
        _fixture.File("Joint/Joint", $"""
            <?xml version="1.0" encoding="utf-8"?>
            <TileMap><XmlFileType>TILEMAP</XmlFileType><TileMapIDCounter>30</TileMapIDCounter><TileMapName>Joint</TileMapName>
            <Groups><TileGroup TileGroupName="G1"><TileList>{Tile(11, -70, 0, false)}{Tile(12, 0, 0, true)}{Tile(22, 0, 70, false)}{Tile(13, 70, 0, false)}</TileList></TileGroup></Groups>
            </TileMap>
            """);
        string Setting(int id, bool path, bool build) =>
            $"""<tile id="{id}"><Type Terrain="false" Build="{(build ? "true" : "false")}" Path="{(path ? "true" : "false")}" Start="false" Finish="false" Lumen="false" Light="false" />"""
            + (decoration is null ? "" : $"""<TileDecorate><Path>Decor/{decoration}.prefab</Path><Position x="0" y="5" z="0" /><Rotation x="0" y="0" z="0" w="1" /></TileDecorate>""")
            + "</tile>";
        // Tile 99 has settings but no entry in the map, to provoke the message about a
        // non-existent tile. The list of enabled views names tower12_O and rock1, so rock2 is the
        // piece that nothing asks for.
        _fixture.File("Joint/G1/G1_1", $"""
            <?xml version="1.0" encoding="utf-8"?>
            <TileGroupSettings MapName="Joint" TileGroupName="G1"><XmlFileType>TILE_GROUP_SETTINGS</XmlFileType>
            <enableLevelViews><ViewItem>tower12_O</ViewItem><ViewItem>rock1</ViewItem></enableLevelViews>
            <Tiles>{Setting(11, true, false)}{Setting(12, true, buildOnConnector)}{Setting(22, true, false)}{Setting(13, false, true)}{Setting(99, true, false)}</Tiles>
            </TileGroupSettings>
            """);
        // The factory runs only when the art is loaded. It is registered under the bare name,
        // whereas the level refers to it as Art/JointArt.prefab.
        _art.Register("JointArt", () =>
        {
            SceneObject root = SceneObject.CreateTemplate("JointArt");
            MapArt art = root.AddComponent<MapArt>();
            art.MainCamera = root.AddChild("MainCamera").AddComponent<Camera>();
            root.AddChild("Static");
            SceneObject pieces = root.AddChild("Art");
            // Seven pieces hang below this parent, including near misses for tile 12: one with the
            // wrong mask (1001) and one with the right mask but the _B flag. road13_0100 belongs
            // to a tile that is build only.
            pieces.AddComponent<LevelArtCombineParent>();
            foreach (string name in new[] { "road12_0110", "road12_0110_B", "road12_1001", "tower12_O", "road13_0100", "rock1", "rock2" })
            {
                pieces.AddChild(name);
            }
            return root;
        });
        return new MapLevel { PrefabName = "Art/JointArt.prefab", MapName = "Joint", Groups = [new GroupSetting("G1", "G1_1")] };
    }

    /// <summary>
    /// Takes a manager through its loading steps in the order they depend on: the art and the tile
    /// map must each be loaded before they are instantiated. No world step is run, so a count of
    /// two at the end means that both callbacks came during the calls. The caller has to dispose
    /// the manager.
    /// </summary>
    private static SessionResourceManager Build(MapLevel level)
    {
        var resources = new SessionResourceManager(() => Core.Loader, TemplateGenerator.CreateLibrary);
        resources.Init(level);
        int steps = 0;
        resources.StartLoadMapPrefab(() => steps++);
        resources.InstantiateMap();
        resources.StartLoadTileMap(() => steps++);
        resources.InstantiateTileMap();
        Assert.Equal(2, steps);
        return resources;
    }

    /// <summary>
    /// Only active pieces count, sorted ordinally so the result can be compared with a fixed list
    /// whatever the order of the dictionary.
    /// </summary>
    private static string[] Shown(SessionResourceManager resources) =>
        [.. resources.ArtViews.Values.Where(v => v.View!.ActiveSelf).Select(v => v.FullName).OrderBy(n => n, StringComparer.Ordinal)];

    /// <summary>
    /// As a plain path tile, 12 shows road12_0110, and the pad named by the group appears too. Once
    /// it is also a build tile, the _B variant replaces the plain road piece and tower12_O stays
    /// hidden although the group names it. rock1 is shown both times.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "road12_0110", "rock1", "tower12_O" })]
    [InlineData(true, new[] { "road12_0110_B", "rock1" })]
    public void A_connector_shows_the_road_piece_its_neighbours_ask_for_and_the_groups_show_the_pieces_they_name(bool buildOnConnector, string[] shown)
    {
        SessionResourceManager resources = Build(ConnectorLevel(buildOnConnector));

        Assert.Equal("0110", resources.Nodes!["12"].GetMask());
        Assert.Equal(shown, Shown(resources));
        Assert.Equal(7, resources.ArtViews.Count);
        Assert.Contains(_fixture.Records, r => r.Line.Contains("Group refers to non-existent tile 99", StringComparison.Ordinal));
        resources.Dispose(true);
    }

    [Fact]
    public void One_decoration_on_several_tiles_is_loaded_once_and_placed_on_each_tile()
    {
        // Counts runs of the factory. Four tiles of the map name the decoration, yet one template
        // has to serve them all.
        int made = 0;
        _art.Register("flag_decor", () =>
        {
            made++;
            return SceneObject.CreateTemplate("flag_decor");
        });
        SessionResourceManager resources = Build(ConnectorLevel(false, decoration: "flag_decor"));

        Assert.Equal(1, made);
        Assert.Single(resources.LoadingPrefabNames, n => n == "flag_decor");
        foreach (string id in new[] { "11", "12", "22", "13" })
        {
            TileView view = resources.Nodes![id].View!;
            Transform decor = view.Transform.FindChild("flag_decor")!;
            // The position from the settings is relative to the tile: with tile 11 at x = -70 the
            // local position is still (0, 5, 0).
            Assert.Equal(new Vector3(0f, 5f, 0f), decor.LocalPosition);
        }
        resources.Dispose(true);
        Assert.Null(Core.Loader!.Get("flag_decor"));
    }

    [Fact]
    public void A_decoration_that_cannot_be_loaded_is_logged_and_the_map_is_built_without_it()
    {
        SessionResourceManager resources = Build(ConnectorLevel(false, decoration: "no_such_decor"));

        Assert.Contains(_fixture.Records, r => r.Line.Contains("Core.Loader returned null while loading prefab no_such_decor", StringComparison.Ordinal));
        Assert.Null(resources.Nodes!["12"].View!.Transform.FindChild("no_such_decor"));
        // The failed decoration must not cost a tile its view: all four are still there.
        Assert.Equal(4, resources.Nodes.Values.Count(n => n.View is not null));
        resources.Dispose(false);
    }

    /// <summary>
    /// Covers the gap between a request and its answer: the battle is closed while the loader is
    /// paused, then the loader runs on. The late template must not trigger the callback, enter the
    /// library or stay held by the loader.
    /// </summary>
    [Fact]
    public void A_template_that_arrives_after_the_battle_closed_is_released_and_never_registered()
    {
        var resources = new SessionResourceManager(() => Core.Loader, TemplateGenerator.CreateLibrary);
        resources.Init(ConnectorLevel(false));
        bool done = false;
        Loader.IsPaused = true;
        try
        {
            resources.StartLoadPrefabs(["fast_creep"], true, () => done = true);
            Assert.False(done);
            // The loader knows the request although it is unfinished, so the null at the end shows
            // a release and not a request that was never made.
            Assert.NotNull(Core.Loader!.Get("fast_creep"));
            resources.Dispose(false);
        }
        finally
        {
            Loader.IsPaused = false;
        }
        for (int i = 0; i < 5; i++) World.Current.Step(0.05f);

        Assert.False(done);
        Assert.False(Library.IsEntityPrefabLoaded("fast_creep"));
        Assert.Null(Core.Loader!.Get("fast_creep"));
    }

    [Fact]
    public void A_template_that_cannot_be_loaded_is_logged_and_neither_the_start_nor_the_waves_wait_for_it()
    {
        const string key = "test_entity_without_view";
        // A record of no view family: a creep or a totem naming an unknown view would get its family's view instead.
        SettingsStorage.EntitySettings[key] = new EntitySettings { Key = key, PrefabName = "no_such_view_template", Flags = EntityFlags.None };
        // The settings are static and shared with other tests, so the record is removed whatever
        // the outcome.
        try
        {
            var resources = new SessionResourceManager(() => Core.Loader, TemplateGenerator.CreateLibrary);
            resources.Init(ConnectorLevel(false));
            resources.StartLoadMapPrefab(() => { });
            bool done = false;

            resources.StartLoadPrefabs(["no_such_view_template"], true, () => done = true);

            // No world step lies between the request and this check: a failed load reports
            // completion right away, so a battle start would not hang on it.
            Assert.True(done);
            Assert.Contains(_fixture.Errors, e => e.Contains("StartLoadPrefabs: Prefab no_such_view_template not loaded!!", StringComparison.Ordinal));
            var wave = new SpawnWaves(4f) { settings = [new WaveSettings { EntityName = key }] };
            // The wave contains only the entity whose view failed. A name that failed to load is
            // no longer waited for; otherwise this wave, and each one after it, would be held back
            // for good.
            Assert.False(resources.WaitingWave(wave));
            Assert.Empty(resources.GetWaitingWavePrefabs(wave));
            resources.Dispose(true);
        }
        finally
        {
            SettingsStorage.EntitySettings.Remove(key);
        }
    }

    [Fact]
    public void A_creep_naming_a_view_no_generator_knows_loads_the_creep_view_with_one_warning_and_no_error()
    {
        const string key = "test_creep_with_unknown_view";
        SettingsStorage.EntitySettings[key] = new EntitySettings { Key = key, PrefabName = "teacup_without_family", Flags = EntityFlags.Creep | EntityFlags.Ground };
        try
        {
            var resources = new SessionResourceManager(() => Core.Loader, TemplateGenerator.CreateLibrary);
            resources.Init(ConnectorLevel(false));
            resources.StartLoadMapPrefab(() => { });
            bool done = false;

            resources.StartLoadPrefabs(["teacup_without_family"], true, () => done = true);
            // This load succeeds, so it may need world steps; at most 20 steps of 0.05 s are
            // given.
            for (int i = 0; i < 20 && !done; i++) World.Current.Step(0.05f);

            Assert.True(done);
            // The substitute is registered under the name that was asked for, so lookups by the
            // entity's own view name find it.
            Assert.True(Library.IsEntityPrefabLoaded("teacup_without_family"));
            Assert.Empty(_fixture.Errors);
            Assert.Single(_fixture.Records, r => r.Level == OstrelLog.LogLevel.Warning && r.Line.Contains("\"teacup_without_family\"", StringComparison.Ordinal));
            resources.Dispose(true);
        }
        finally
        {
            SettingsStorage.EntitySettings.Remove(key);
        }
    }

    /// <summary>
    /// Each row spoils one input of the start and gives the message expected for it: the art
    /// prefab, the tile map, or the spawn plan. The plan row clears both spawn settings together.
    /// </summary>
    public static TheoryData<string, Action<MapLevel>, string> UnplayableLevels => new()
    {
        { "art", level => level.PrefabName = "Level_without_art", "Unable to load art for level sPVE_1" },
        { "map", level => level.MapName = "NoSuchMap", "Unable to load map NoSuchMap for level Level01_korvex" },
        { "plan", level => (level.BaseSpawnSettings, level.SpawnSettings) = (null, null), "Unable to load level for point " + BattleSessionTests.Point },
    };

    [Theory]
    [MemberData(nameof(UnplayableLevels))]
    public void A_battle_that_cannot_be_played_shows_the_error_once_and_the_map_comes_back(string what, Action<MapLevel> spoil, string error)
    {
        PlayerProfile profile = BattleSessionTests.NewStoryProfile(_core);
        StoryPointState state = profile.GetStoryPointState(BattleSessionTests.Point);
        // The level is generated and stored in the point's state before the start, so that the
        // battle picks up the spoiled one.
        state.MapLevel = profile.GenerateMapLevel(state, SessionMode.Regular, null)!;
        spoil(state.MapLevel);
        // Read before the start, to show that a battle which never began costs the player nothing.
        int lumen = profile.Resources!.Lumen;
        var errors = new List<string>();
        var flow = new SessionFlow(profile) { ErrorDialog = errors.Add };

        SessionManager session = flow.GoToSession(BattleSessionTests.Point, SessionManager.PreviewMode.None, seed: 3)!;

        // Single fails on a second message as well as on none, which is how the error is proved to
        // appear once.
        Assert.Equal(error, Assert.Single(errors));
        Assert.True(flow.OnMap, what);
        Assert.Null(Core.SessionManager);
        // A failed start must leave no trace in the static instances or the time scale, as those
        // outlive the session object.
        Assert.Null(SpawnManager.Instance);
        Assert.Null(EntityManager.Instance);
        Assert.Null(session.ResourceManager.TileContainer);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(lumen, profile.Resources.Lumen);
        // An update that still reaches the closed session must neither throw nor bring it out of
        // PendingClose.
        session.Update(0.05f);
        Assert.Equal(SessionManager.State.PendingClose, session.SessionState);
    }
}
