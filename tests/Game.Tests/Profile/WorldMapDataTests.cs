/*
 * Checks that the world map parser reports or refuses bad input, and that the shipped map obeys
 * the rules the game relies on. Parse has two ways to fail: text it cannot read throws a
 * FormatException, while a readable map that breaks a rule is returned with messages in Errors.
 * Tests on the shipped map load the real content file, so an edit to that file can break them
 * without any change in code. Small maps written inline cover the single rules.
 */
using Game.Tests.Map;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Profile;

public class WorldMapDataTests : IDisposable
{
    /// <summary>
    /// Needed for parsing too: the unlock ids of a map are checked against the known card types,
    /// which include the kit's cards while this is held.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();

    public void Dispose() => _cards.Dispose();

    /// <summary>
    /// Parses the file anew on each call, so callers get separate objects and cannot disturb one
    /// another.
    /// </summary>
    public static WorldMapData Shipped() =>
        WorldMapData.Parse(File.ReadAllText(Path.Combine(Repository.Content, "TextResources", "WorldMap", "WorldMap.xml")));

    [Fact]
    public void The_shipped_world_map_keeps_every_rule_of_a_usable_map()
    {
        WorldMapData data = Shipped();
        Assert.Empty(data.Errors);
        WorldMapInfo map = data.Info;
        foreach (MapZoneInfo zone in map.Zones.Values)
        {
            Assert.DoesNotContain(' ', zone.Name!);
            Assert.NotEqual("ZoneTest", zone.Name);
            // The full name of a point is its zone's name, a slash and its own name; lookups and
            // unlock links use this form.
            Assert.All(zone.Points, p => Assert.StartsWith(zone.Name + "/", p.Name));
            // An empty parent name means that the zone has no parent; any other must name a zone
            // of the map.
            Assert.True(zone.ParentZone.Length == 0 || map.Zones.ContainsKey(zone.ParentZone));
        }
        foreach (MapPointInfo point in map.Points.Values)
        {
            ComplexPointName name = ComplexPointName.FromString(point.Name!);
            Assert.DoesNotContain(' ', point.Name!);
            Assert.True(map.Zones.ContainsKey(name.ZoneName));
            Assert.All(point.UnlockedContent, u => Assert.NotNull(SettingsStorage.GetCardType(u.Id!)));
            Assert.All(point.UnlockedContent, u => Assert.True(u.Weight >= WorldMapData.MinUnlockWeight));
            // Links must lead to the very objects held by the map, not to equal copies.
            Assert.All(point.Unlocks, u => Assert.Same(map.GetPoint(u.Name!), u));
        }
        // The flat lookup and the zones gathered by area must list the same points in the same
        // order.
        Assert.Equal(map.Zones.Values.SelectMany(z => z.Points), data.AllZones.SelectMany(z => z.Points));
        // The castle's entrance stands in the zone whose opening opens the castle, on the main area only.
        Assert.Equal([(ConstantData.WorldMapAreas.MainArea.Name, MapUiController.CastleZoneName)],
            data.Areas.Where(a => a.CastleEntranceZone.Length > 0).Select(a => (a.Name, a.CastleEntranceZone)));
    }

    // The league screens look every league mine up in the bounds table: a mine missing from it shows in no league's row of the
    // ladder and races one league that is its lowest and its highest at once.
    [Fact]
    public void Every_league_mine_of_the_shipped_map_has_its_league_bounds_within_the_ladder()
    {
        List<string> mines = [.. Shipped().Info.Points.Values.Where(static p => p.Type == MapPointType.LeagueMine).Select(static p => p.Name!)];
        // Assert.All passes on an empty list, so a map without league mines has to be caught here.
        Assert.NotEmpty(mines);
        Assert.All(mines, name =>
        {
            Assert.True(ConstantData.LeaguesBorderForPoint.TryGetValue(name, out LeagueMineSettings? bounds), name + " has no league bounds");
            // Also fails when the lowest league lies above the highest, since the highest is the
            // upper end of the range.
            Assert.InRange(bounds!.MinLeague, League.Stone3, bounds.MaxLeague);
            Assert.True(bounds.MaxLeague <= League.Mythical, name + " goes past the ladder");
        });
    }

    [Fact]
    public void The_start_zone_is_affordable_and_its_first_story_point_opens_the_next()
    {
        WorldMapInfo map = Shipped().Info;
        MapZoneInfo start = map.GetZone("Zone01_Start");
        // The price must be covered by the lumen a new player starts with, or the first zone could
        // not be bought.
        Assert.InRange(start.UnlockPrice, 0, ConstantData.StartupLumen);
        Assert.True(start.UnlockLevel <= 1);
        MapPointInfo first = Assert.Single(start.Points, p => p.LevelName == "sPVE_1");
        Assert.Equal(MapPointType.Story, first.Type);
        Assert.False(first.Locked);
        // The order of the unlocks matters here: the first entry has to be the next point, closed
        // until the first one is won.
        MapPointInfo second = first.Unlocks[0];
        Assert.True(second.Locked);
        Assert.StartsWith("Zone01_Start/", second.Name);
    }

    /// <summary>
    /// Each case is the inside of an area named A, with the message it must cause. A plain name in
    /// unlocks is looked up in the point's own zone, so b becomes Z1/b in the message.
    /// </summary>
    [Theory]
    [InlineData("<Zone name=\"Zone 01\"><Point name=\"a\" level=\"l\"/></Zone>", "Zone 'Zone 01' name contains SPACES")]
    [InlineData("<Zone name=\"Z1\"><Point name=\"a b\" level=\"l\"/></Zone>", "Point 'Z1/a b' name contains SPACES")]
    [InlineData("<Zone name=\"ZoneTest\"><Point name=\"a\" level=\"l\"/></Zone>", "Zone 'ZoneTest' is reserved for test points")]
    [InlineData("<Zone name=\"Z1\"><Point name=\"a\" level=\"l\"><Unlock id=\"no_such_card\"/></Point></Zone>", "Invalid unlock id no_such_card in point Z1/a")]
    [InlineData("<Zone name=\"Z1\"><Point name=\"a\" level=\"l\"><Unlock id=\"kit_tooth_tower\" weight=\"0.0001\"/></Point></Zone>", "Weight too small for unlock id kit_tooth_tower in point Z1/a")]
    [InlineData("<Zone name=\"Z1\"><Point name=\"a\" level=\"l\" unlocks=\"b\"/></Zone>", "Point Z1/a unlocks unknown point Z1/b")]
    [InlineData("<Zone name=\"Z1\" parent=\"Z0\"><Point name=\"a\" level=\"l\"/></Zone>", "Zone Z1 names unknown parent zone Z0")]
    [InlineData("<Zone name=\"Z1\"><Point name=\"a\"/></Zone>", "Point Z1/a names no level")]
    [InlineData("<Zone name=\"Z1\"><Point name=\"a\" level=\"l\"/><Point name=\"a\" level=\"m\"/></Zone>", "Point Z1/a is described twice")]
    [InlineData("<Zone name=\"Z1\" unlockPrice=\"-5\"/>", "Zone Z1 has a negative unlock price")]
    [InlineData("<Zone name=\"Z1\"/><CastleEntrance zone=\"Z9\"/>", "The castle entrance of area A names unknown zone Z9")]
    [InlineData("<Zone name=\"Z1\"/><CastleEntrance zone=\"Z1\"/><CastleEntrance zone=\"Z1\"/>", "Area A has 2 castle entrances")]
    public void A_broken_rule_is_reported(string zones, string error)
    {
        WorldMapData data = WorldMapData.Parse("<WorldMap><Area name=\"A\">" + zones + "</Area></WorldMap>");
        // Only the expected message is looked for; a fragment may break other rules as well.
        Assert.Contains(error, data.Errors);
    }

    /// <summary>
    /// These cases cannot be read at all, so Parse throws instead of filling Errors: a type it does
    /// not accept, a zone without a name, a price that is no number, a wrong root and unclosed XML.
    /// The type "3" is among them because a plain enum parse would accept a number.
    /// </summary>
    [Theory]
    [InlineData("<WorldMap><Area name=\"A\"><Zone name=\"Z\"><Point name=\"a\" type=\"Castle\"/></Zone></Area></WorldMap>")]
    [InlineData("<WorldMap><Area name=\"A\"><Zone name=\"Z\"><Point name=\"a\" type=\"3\"/></Zone></Area></WorldMap>")]
    [InlineData("<WorldMap><Area name=\"A\"><Zone unlockPrice=\"1\"/></Area></WorldMap>")]
    [InlineData("<WorldMap><Area name=\"A\"><Zone name=\"Z\" unlockPrice=\"ten\"/></Area></WorldMap>")]
    [InlineData("<Map/>")]
    [InlineData("<WorldMap>")]
    public void A_malformed_file_is_refused(string text) =>
        Assert.Throws<FormatException>(() => WorldMapData.Parse(text));

    [Fact]
    public void Points_unlock_across_zones_by_their_full_name()
    {
        // Z2 is described after the point that refers to it, so links can be resolved only once
        // all zones are read. The mine has no level and causes no error, unlike the story point in
        // the cases above.
        WorldMapData data = WorldMapData.Parse(
            "<WorldMap><Area name=\"A\"><Zone name=\"Z1\"><Point name=\"a\" level=\"l\" unlocks=\"Z2/b\" /></Zone>" +
            "<Zone name=\"Z2\"><Point name=\"b\" type=\"Mine\" group=\"g\" mineResource=\"Lumen\" /></Zone></Area></WorldMap>");
        Assert.Empty(data.Errors);
        Assert.Same(data.Info.GetPoint("Z2/b"), data.Info.GetPoint("Z1/a").Unlocks.Single());
        Assert.Equal("A", data.FindAreaOfZone("Z2")!.Name);
        Assert.Equal(ResourceTypes.Lumen, data.Info.GetPoint("Z2/b").MineResource!.Type);
    }

    [Fact]
    public void Every_story_level_has_one_story_point_and_victories_open_them_in_level_order()
    {
        WorldMapInfo map = Shipped().Info;
        MapPointInfo[] story = [.. map.Points.Values.Where(p => p.Type == MapPointType.Story)];
        // The five characters of "sPVE_" are cut off to sort by number, as text order would put
        // sPVE_10 before sPVE_2. Equal sequences mean that no level from 1 to 40 is missing or
        // doubled.
        Assert.Equal(Enumerable.Range(1, 40).Select(i => "sPVE_" + i), story.Select(p => p.LevelName).Order(StringComparer.Ordinal).OrderBy(n => int.Parse(n![5..])));
        Assert.All(story, p => Assert.NotNull(SettingsStorage.GetMapLevelSettings(p.LevelName)));

        // Walk the victories from the open point: each new story point plays the next level, and
        // its zone opens no earlier than the zone of the level before it.
        var opened = new List<int> { 1 };
        // Exactly one story point may be open at the start; the walk counts it as level 1.
        var queue = new Queue<MapPointInfo>([Assert.Single(story, p => !p.Locked)]);
        var zones = map.Zones.Keys.ToList();
        while (queue.Count > 0)
        {
            MapPointInfo point = queue.Dequeue();
            foreach (MapPointInfo next in point.Unlocks.Where(u => u.Type == MapPointType.Story))
            {
                int level = int.Parse(next.LevelName![5..]);
                // A level reached a second time is not queued again, so the walk ends even if
                // unlocks lead back to an earlier point.
                if (opened.Contains(level)) continue;
                opened.Add(level);
                queue.Enqueue(next);
            }
        }
        // The levels are sorted first, so this proves that all 40 can be reached from the open
        // point, whatever the order of discovery.
        Assert.Equal(Enumerable.Range(1, 40), opened.Order());
        // Gives each level the position of its zone in the map; Single fails if two story points
        // play the same level.
        int[] zoneOfLevel = [.. Enumerable.Range(1, 40).Select(i => zones.IndexOf(ComplexPointName.FromString(story.Single(p => p.LevelName == "sPVE_" + i).Name!).ZoneName))];
        // A sequence equals its sorted copy only if it never falls: 0, 0, 1 passes and 0, 1, 0
        // does not.
        Assert.Equal(zoneOfLevel.Order(), zoneOfLevel);
    }
}
