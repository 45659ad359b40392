/*
 * Runs MapLoader and MapLevelGenerator against the shipped Map01 and against small files that a
 * test writes through its MapFixture. A test names a map, group or configuration, takes the loaded
 * object or null, and then looks at the error lines the fixture collected, so a refusal shows both
 * as a null result and as a log record. For a whole level the data goes from LoadMapSettings,
 * which names the variant of each group, through GetMapNodes, which turns tiles into nodes keyed
 * by tile id, to PathManager, which searches them. A test file has to be written before the load
 * that should read it, because a configuration that loads is kept.
 */
using Engine;
using System.Numerics;
using Korv;
using OstrelLog;

namespace Game.Tests.Map;

/// <summary>Reading map files: where they are, what is kept, how tiles become nodes, and which files are refused.</summary>
public sealed class MapLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the fixture lives for one test.
    /// Checks such as Errors.Single() rely on its error list holding nothing from elsewhere.
    /// </summary>
    private readonly MapFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Turns the shipped configuration into a level by pairing each group with its variant.
    /// Single() throws if a group lists no variant or several, so this helper fits only
    /// configurations that leave no choice open.
    /// </summary>
    private static MapLevel Map01StoryLevel01()
    {
        MapGroupsSetting configuration = MapLoader.LoadMapSettings("Map01", "Map01StoryLevel01")!;
        return new MapLevel
        {
            MapName = "Map01",
            Groups = [.. configuration.Groups.Select(g => new GroupSetting(g.Name, g.SettingName.Single()))],
        };
    }

    /// <summary>
    /// Loads the level as a whole and checks the node graph that route searches depend on: typed
    /// tiles, neighbours in both directions, one start and one finish.
    /// </summary>
    [Fact]
    public void Map01_with_its_first_story_topology_becomes_nodes_with_neighbours_and_tile_types()
    {
        Dictionary<string, Node> nodes = MapLevelGenerator.GetMapNodes(Map01StoryLevel01());

        Assert.Empty(_fixture.Errors);
        TileMap map = MapLoader.LoadMap("Map01")!;
        // The highest id equals the number of nodes when, for instance, the ids run from 1 to n
        // without a gap. A tile dropped on the way to the dictionary would make the count fall
        // short.
        Assert.Equal(map.GetMaxID(), nodes.Count);
        foreach (Node node in nodes.Values)
        {
            Assert.NotEqual(TileTypes.Unknown, node.TileType);
            Assert.NotNull(node.Neighbors);
            // Tiles stand on a grid with a step of 70, and a diagonal step of about 99 must not
            // count as a neighbour. Exact float equality works here because a step along one axis
            // gives exactly 70.
            Assert.All(node.Neighbors!, n => Assert.Equal(70f, Vector3.Distance(n.CenterPosition, node.CenterPosition)));
            // On a filled grid a corner has 2 neighbours, an edge tile 3 and an inner tile 4. A
            // tile with 1 would hang loose from the map.
            Assert.Contains(node.Neighbors!.Length, new[] { 2, 3, 4 });
            // The relation must hold both ways: if A lists B, then B lists A. Otherwise a route
            // could be walked in one direction only.
            Assert.All(node.Neighbors!, n => Assert.Contains(node, n.Neighbors!));
        }
        Assert.Single(nodes.Values, n => n.TileType.IsValidStart());
        Assert.Single(nodes.Values, n => n.TileType.IsValidFinish());
        Assert.Contains(nodes.Values, n => n.TileType == TileTypes.Build);
        Assert.Contains(nodes.Values, n => n.TileType == TileTypes.Path);
        // Node names are tile ids written as text, which is why an int id is turned into a string
        // for the lookup. At least one connector between groups has to be road, or no road could
        // cross from group to group there.
        Assert.Contains(map.TileGroups.SelectMany(g => g.tileList), t => t.IsGroupConnector && nodes[t.ID.ToString()].IsPathNode);
    }

    /// <summary>
    /// Asks PathManager for the same journey in four movement types and compares each answer with
    /// its vector record and with the ground route.
    /// </summary>
    [Fact]
    public void The_four_path_types_find_their_routes_on_Map01()
    {
        Dictionary<string, Node> nodes = MapLevelGenerator.GetMapNodes(Map01StoryLevel01());
        Node start = nodes.Values.Single(n => n.TileType.IsValidStart());
        Node finish = nodes.Values.Single(n => n.TileType.IsValidFinish());
        var paths = new PathManager(nodes.Values);
        // The path setting lists its waypoints by node name, in travel order. InitPaths has to
        // come before the lock check at the end, since the locks belong to the routes between
        // these waypoints.
        paths.InitPaths([new PathSettings("1", [start.Name, finish.Name])]);

        Node[] ground = paths.ShortestPath(start, finish, PathTypes.Ground)!;
        foreach (PathTypes type in new[] { PathTypes.Ground, PathTypes.GroundAgro, PathTypes.Underground, PathTypes.Air })
        {
            Node[]? route = paths.ShortestPath(start, finish, type);
            Assert.NotNull(route);
            // A route leaves out the node it starts from and ends with the target. That is why its
            // length equals the record's NodesCount and its first entry equals the node of
            // NextVector.
            Assert.Equal(finish, route![^1]);
            Assert.All(route, n => Assert.True(n.IsPathNode));
            Assert.True(paths.ExistsPath(start, finish, type));
            VectorNode record = paths.GetVectorNode(start, finish, type);
            Assert.Equal(route.Length, record.NodesCount);
            Assert.Equal(route[0], record.NextVector!.Node);
            // Arrays are compared element by element, so the four types must agree on the order of
            // the nodes and not just on the length.
            Assert.Equal(ground, route);
        }
        // The first story topology has no tile a tower may take from the road.
        Assert.DoesNotContain(nodes.Values, n => n.IsPathNode && n.IsBuildNode);
        // The lock also covers road tiles that could not take a tower anyway, so IsLockPath by
        // itself does not mean that a tile was buildable.
        Assert.All(ground, n => Assert.True(n.IsLockPath));
    }

    /// <summary>
    /// The limit is strict: 79.9 is near enough, 80 is not. The other two values are the grid's own
    /// distances, 70 for a straight step and 99 for roughly a diagonal one (70 times the square
    /// root of 2).
    /// </summary>
    public static TheoryData<float, bool> Distances => new() { { 79.9f, true }, { 80f, false }, { 70f, true }, { 99f, false } };

    /// <summary>
    /// Builds a map of two tiles in memory, with no file involved, so that the distance between
    /// them is the one thing that varies.
    /// </summary>
    [Theory]
    [MemberData(nameof(Distances))]
    public void Tiles_closer_than_eighty_units_are_neighbours(float distance, bool neighbours)
    {
        var map = new TileMap();
        var group = new TileGroup { TileGroupName = "G" };
        group.tileList.Add(new Tile { ID = 12, Position = new Vector3SL(Vector3.Zero) });
        group.tileList.Add(new Tile { ID = 13, Position = new Vector3SL(new Vector3(distance, 0f, 0f)) });
        map.TileGroups.Add(group);

        List<Node> nodes = map.GetNodes();

        Assert.Equal(["12", "13"], nodes.Select(n => n.Name));
        // Neighbors may be null when a tile has none, so a missing list is read here as "not a
        // neighbour".
        Assert.Equal(neighbours, nodes[0].Neighbors?.Contains(nodes[1]) ?? false);
        // The warning is given per tile. With two tiles too far apart both are alone, which makes
        // 2 records; at 70 units there are none.
        Assert.Equal(neighbours ? 0 : 2, _fixture.Records.Count(r => r.Level == LogLevel.Warning && r.Line.Contains("does not have neighbors")));
        Assert.Equal(new Vector3(distance, 0f, 0f), nodes[1].CenterPosition);
    }

    /// <summary>
    /// Success and failure are treated differently: a configuration that loads comes back as the
    /// same object, while a null result is not remembered. A change that kept failures too would
    /// break the last step, where the file appears after the first attempt.
    /// </summary>
    [Fact]
    public void A_configuration_is_read_once_and_kept_while_a_failed_read_is_tried_again()
    {
        MapGroupsSetting first = MapLoader.LoadMapSettings("Map01", "Map01StoryLevel01")!;
        Assert.Same(first, MapLoader.LoadMapSettings("Map01", "Map01StoryLevel01"));

        Assert.Null(MapLoader.LoadMapSettings("Map01", "Later"));
        Assert.Contains("Cannot find map settings:Later for map:Map01", _fixture.Errors.Single());
        // The same name that failed a moment ago now has a file. An empty Groups element is enough
        // for it to load.
        _fixture.File("Map01/GroupConfiguration/Later", "<MapGroupsSetting MapKey=\"Map01\"><Groups /></MapGroupsSetting>");
        Assert.NotNull(MapLoader.LoadMapSettings("Map01", "Later"));
    }

    /// <summary>
    /// The readers made ahead of a first start's new profile: one shipped file of each kind is read,
    /// and a maps folder with nothing readable is passed over without a word.
    /// </summary>
    [Fact]
    public void Preparing_the_readers_reads_a_file_of_each_kind_and_passes_over_what_cannot_be_read()
    {
        // One is counted for each kind of file read: the map, the group variant and the group
        // configuration.
        Assert.Equal(3, MapLoader.PrepareReaders());
        Assert.Empty(_fixture.Errors);

        string root = Directory.CreateTempSubdirectory("korv-map-readers-").FullName;
        try
        {
            // Builds a maps folder with the usual layout, a map file and a variant in its group
            // folder, but with content that no XML reader accepts. Both must be skipped, giving 0
            // and no error line.
            string map = Path.Combine(root, MapLoader.MAPS_FOLDER_PATH, "Broken");
            Directory.CreateDirectory(Path.Combine(map, "Group01"));
            File.WriteAllText(Path.Combine(map, "Broken.xml"), "<TileMap><unclosed>");
            File.WriteAllText(Path.Combine(map, "Group01", "Group01_1.xml"), "not xml at all");
            Resources.ContentRoot = root;
            Assert.Equal(0, MapLoader.PrepareReaders());
            // A content root that does not exist must also give 0 instead of throwing.
            Resources.ContentRoot = Path.Combine(root, "missing");
            Assert.Equal(0, MapLoader.PrepareReaders());
            Assert.Empty(_fixture.Errors);
        }
        finally
        {
            // ContentRoot is static and outlives this test, so it is put back even when an
            // assertion fails. Otherwise later loads would look in a folder that the next
            // statement deletes.
            Resources.ContentRoot = MapFixture.ContentFolder;
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Writes one tiny file of each kind and reads it back, to pin down the element names, the
    /// attribute spellings and the defaults for what is left out.
    /// </summary>
    [Fact]
    public void The_files_read_as_their_format_says()
    {
        // The two flags use both spellings of an XML boolean, "1" and "true". The anomaly flag is
        // absent on purpose and must read as false.
        _fixture.File("Small/Small", """
            <TileMap><Groups><TileGroup TileGroupName="G"><TileList>
              <tile id="5" connector="1" cant_spawn_totem="true"><position x="1.5" y="0" z="-2" /></tile>
            </TileList></TileGroup></Groups><XmlFileType>TILEMAP</XmlFileType></TileMap>
            """);
        // Tile 5 has no Type element and must come out as Unknown, while tile 6 combines two flags
        // into Path | Start.
        _fixture.File("Small/G/V", """
            <TileGroupSettings><Tiles><tile id="5"><Decorates /></tile><tile id="6"><Type Path="true" Start="1" /></tile></Tiles></TileGroupSettings>
            """);
        // Names one variant three times, once with its extension. The list is kept as written, so
        // the count below is 3 and duplicates are not merged.
        _fixture.File("Small/GroupConfiguration/C", """
            <MapGroupsSetting><Groups><Group Name="G"><SettingName>V</SettingName><SettingName>V.xml</SettingName><SettingName>V</SettingName></Group></Groups></MapGroupsSetting>
            """);

        Tile tile = MapLoader.LoadMap("Small")!.FindTileById(5)!;
        Assert.True(tile.IsGroupConnector && tile.CantSpawnTotem && !tile.CantSpawnAnomaly);
        Assert.Equal(new Vector3(1.5f, 0f, -2f), tile.Position!.GetPosition());

        // A variant name may carry the .xml ending: "V.xml" reaches the file that was written as
        // "V".
        TileGroupSettings variant = MapLoader.LoadGroupSettings("Small", "G", "V.xml")!;
        Assert.Equal(TileTypes.Unknown, variant.tileList[0].Type);
        Assert.Equal(TileTypes.Path | TileTypes.Start, variant.tileList[1].Type);
        Assert.Equal(3, MapLoader.LoadMapSettings("Small", "C")!.Groups[0].SettingName.Count);
        Assert.Empty(_fixture.Errors);
    }

    /// <summary>
    /// Serializes a loaded configuration and reads the text again. The groups are compared as pairs
    /// of name and joined variant names, so a change in their order would fail as well.
    /// </summary>
    [Fact]
    public void Records_written_and_read_back_are_equal()
    {
        MapGroupsSetting configuration = MapLoader.LoadMapSettings("Map01", "Map01StoryLevel01")!;
        string text = XmlSerializer<MapGroupsSetting>.Serialize(configuration);
        MapGroupsSetting back = XmlSerializer<MapGroupsSetting>.Deserialize(text)!;

        Assert.Equal(configuration.MapKey, back.MapKey);
        Assert.Equal(configuration.Groups.Select(g => (g.Name, string.Join(",", g.SettingName))), back.Groups.Select(g => (g.Name, string.Join(",", g.SettingName))));
        // Empty text is an error of the caller and throws, unlike the loader, which logs an error
        // and returns null.
        Assert.Throws<ArgumentException>(() => XmlSerializer<MapGroupsSetting>.Deserialize(""));
    }

    [Fact]
    public void An_empty_map_name_gives_nothing_with_its_error()
    {
        Assert.Null(MapLoader.LoadMap(""));
        // The logged line has a prefix ending in "] ". Taking the last piece compares the whole
        // message, not just a part of it.
        Assert.Equal("Loaded map name are empty", _fixture.Errors.Single().Split("] ").Last());
        Assert.Null(MapLoader.LoadMapSettings("Map01", ""));
        Assert.Contains(_fixture.Errors, e => e.EndsWith("Config name are empty"));
    }

    private const string OneTile = "<tile id=\"1\"><position x=\"0\" y=\"0\" z=\"0\" /></tile>";

    /// <summary>
    /// Wraps tile markup in the least XML that makes a map with one group. The group name is a
    /// parameter so that a case can spoil the name and leave the tiles valid.
    /// </summary>
    private static string Map(string tiles, string group = "G") =>
        $"<TileMap><Groups><TileGroup TileGroupName=\"{group}\"><TileList>{tiles}</TileList></TileGroup></Groups></TileMap>";

    /// <summary>
    /// Each row holds a label, the file text and a piece of the reason that the error must give.
    /// NaN and 1e30 are there because a coordinate can parse as a float and still be refused; two
    /// copies of OneTile give the duplicate id 1.
    /// </summary>
    public static TheoryData<string, string, string> RefusedMaps => new()
    {
        { "not XML", "<TileMap><Groups>", "refused" },
        { "a flag that is no boolean", Map("<tile id=\"1\" connector=\"2\"><position x=\"0\" y=\"0\" z=\"0\" /></tile>"), "refused" },
        { "a tile without a position", Map("<tile id=\"1\" />"), "tile 1 has no position" },
        { "a coordinate that is no number", Map("<tile id=\"1\"><position x=\"NaN\" y=\"0\" z=\"0\" /></tile>"), "out of range" },
        { "a coordinate out of range", Map("<tile id=\"1\"><position x=\"1e30\" y=\"0\" z=\"0\" /></tile>"), "out of range" },
        { "two tiles with one id", Map(OneTile + OneTile), "two tiles have the id 1" },
        { "a negative id", Map("<tile id=\"-4\"><position x=\"0\" y=\"0\" z=\"0\" /></tile>"), "negative" },
        { "a group name that climbs out", Map(OneTile, "../Other"), "no plain file name" },
        { "a group without a name", "<TileMap><Groups><TileGroup><TileList /></TileGroup></Groups></TileMap>", "no plain file name" },
        { "a document type definition", "<!DOCTYPE TileMap [<!ENTITY a \"aaaa\">]><TileMap><TileMapName>&a;</TileMapName></TileMap>", "refused" },
    };

    /// <summary>
    /// One bad value refuses the whole file: the result is null, not a map without the faulty tile.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedMaps))]
    public void A_map_file_out_of_range_is_refused_with_a_logged_error(string what, string text, string reason)
    {
        // A map's own file bears the name of its folder, so "Bad/Bad" is what LoadMap("Bad") looks
        // for.
        _fixture.File("Bad/Bad", text);

        Assert.Null(MapLoader.LoadMap("Bad"));
        // Exactly one error per refused file is expected. A second line for the same cause would
        // fail here.
        string error = Assert.Single(_fixture.Errors);
        Assert.True(error.Contains("TextResources/Maps/Bad/Bad refused") && error.Contains(reason), what + ": " + error);
        Assert.Contains(_fixture.Records, r => r.Level == LogLevel.Error && r.Channel == LogChannels.All);
    }

    /// <summary>
    /// The first row has a plain name with no file behind it; the other two are refused for the
    /// name itself.
    /// </summary>
    public static TheoryData<string, string, string> RefusedConfigurations => new()
    {
        { "a variant the map lacks", "<MapGroupsSetting><Groups><Group Name=\"Group01\"><SettingName>Group01_9</SettingName></Group></Groups></MapGroupsSetting>", "which the map does not have" },
        { "a variant that climbs out", "<MapGroupsSetting><Groups><Group Name=\"Group01\"><SettingName>../../../../Localization/English/Test</SettingName></Group></Groups></MapGroupsSetting>", "no plain file name" },
        { "a group that climbs out", "<MapGroupsSetting><Groups><Group Name=\"..\"><SettingName>Map01</SettingName></Group></Groups></MapGroupsSetting>", "no plain file name" },
    };

    [Theory]
    [MemberData(nameof(RefusedConfigurations))]
    public void A_configuration_naming_what_cannot_be_read_is_refused_and_not_kept(string what, string text, string reason)
    {
        _fixture.File("Map01/GroupConfiguration/Bad", text);

        MapGroupsSetting? configuration = MapLoader.LoadMapSettings("Map01", "Bad");

        Assert.Null(configuration);
        Assert.True(_fixture.Errors.Single().Contains(reason), what);
        // The second attempt must read and refuse the file again, so the error count goes from 1
        // to 2. A kept refusal would leave it at 1.
        Assert.Null(MapLoader.LoadMapSettings("Map01", "Bad"));
        Assert.Equal(2, _fixture.Errors.Count());
    }

    /// <summary>
    /// Loading a configuration checks that its variants exist but does not judge their content. The
    /// bad decoration therefore comes to light only when LoadGroupSettings reads the variant, and
    /// it accounts for the single error.
    /// </summary>
    [Fact]
    public void A_configuration_naming_a_variant_with_a_decoration_out_of_range_stands_while_the_variant_is_refused()
    {
        _fixture.File("Map01/GroupConfiguration/Bad", "<MapGroupsSetting><Groups><Group Name=\"Group01\"><SettingName>Broken</SettingName></Group></Groups></MapGroupsSetting>");
        _fixture.File("Map01/Group01/Broken", "<TileGroupSettings><Tiles><tile id=\"1\"><TileDecorate><Position x=\"Infinity\" y=\"0\" z=\"0\" /></TileDecorate></tile></Tiles></TileGroupSettings>");

        Assert.NotNull(MapLoader.LoadMapSettings("Map01", "Bad"));
        Assert.Null(MapLoader.LoadGroupSettings("Map01", "Group01", "Broken"));
        Assert.Contains("a decoration of tile 1 is out of range", Assert.Single(_fixture.Errors));
    }

    /// <summary>
    /// The columns are map, group and variant; a null group means that the map name alone is tried.
    /// The rows cover parent steps, a rooted path, a drive, both kinds of slash, a name of dots, a
    /// leading space and a trailing line break.
    /// </summary>
    public static TheoryData<string?, string?, string?> NamesThatLeaveTheMapsFolder => new()
    {
        { "../Localization", null, null },
        { "Map01/../..", null, null },
        { "/etc", null, null },
        { "C:", null, null },
        { "Map01", "../../Localization", "English" },
        { "Map01", "Group01", "../Group02/Group02_1" },
        { "Map01", "Group01", "..\\Group02\\Group02_1" },
        { "Map01", "Group01", "..." },
        { "Map01", " Group01", "Group01_1" },
        { "Map01", "Group01", "Group01_1\n" },
    };

    [Theory]
    [MemberData(nameof(NamesThatLeaveTheMapsFolder))]
    public void No_name_from_a_level_record_reaches_a_file_outside_its_place(string? map, string? group, string? variant)
    {
        // The names go to the loader as they stand, without trimming or cleaning, because the
        // loader itself has to refuse them.
        object? result = group is null ? MapLoader.LoadMap(map) : MapLoader.LoadGroupSettings(map, group, variant);

        Assert.Null(result);
        Assert.Contains(_fixture.Errors, e => e.Contains("Refused the map file name"));
    }

    /// <summary>
    /// A level with faulty groups still yields its nodes. Each bad group costs one error and leaves
    /// its tiles as Unknown.
    /// </summary>
    [Fact]
    public void A_level_whose_variant_is_missing_keeps_that_groups_tiles_without_types()
    {
        MapLevel level = Map01StoryLevel01();
        level.Groups![1] = new GroupSetting(level.Groups[1].Name, "Group02_9");
        // Entry 1 names a variant that has no file, and entry 2 has a group name that is refused.
        // Neither supplies types, so Group02 and Group03 stay untyped, while the groups left alone
        // keep theirs.
        level.Groups[2] = new GroupSetting("../Group03", "Group03_1");

        Dictionary<string, Node> nodes = MapLevelGenerator.GetMapNodes(level);

        Assert.Equal(2, _fixture.Errors.Count());
        TileMap map = MapLoader.LoadMap("Map01")!;
        foreach (TileGroup group in map.TileGroups)
        {
            bool typed = group.TileGroupName is "Group01" or "Group04";
            Assert.All(group.tileList, t => Assert.Equal(typed, nodes[t.ID.ToString()].TileType != TileTypes.Unknown));
        }
    }
}
