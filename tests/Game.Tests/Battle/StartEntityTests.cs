using Korv;

namespace Game.Tests.Battle;

/// <summary>
/// The entities a battle starts with besides the level's own: the crew's anomalies and events, the
/// negative events the crew removes, teaser towers (the teaser-tower tutorial's among them) and the
/// castle's towers.
/// </summary>
public sealed class StartEntityTests
{
    public StartEntityTests() => ConstantData.Initialize();

    private static SpawnEntitySettings Entry(string name, string tile) => new() { EntityName = name, SpawnTileName = tile, Count = 1 };

    private static BaseSpawnSettings Level(params string[] positiveNodes) => new()
    {
        StartEntities = [Entry("night_magic", "1"), Entry("lumen_mine", "2"), Entry("storm_event", "3"), Entry("tornado_event", "4")],
        SpawnNodesForPositiveEvents = positiveNodes,
    };

    // Each entry as "name@tile", with any positive anomaly written "good".
    private static string Describe(IEnumerable<SpawnEntitySettings> entries) => string.Join(",",
        entries.Select(e => (Array.IndexOf(ConstantData.GoodEvents, e.EntityName) >= 0 ? "good" : e.EntityName) + "@" + e.SpawnTileName));

    [Theory]
    [InlineData(0f, "", 0f, "night_magic@1,lumen_mine@2,storm_event@3,tornado_event@4")]
    [InlineData(2.7f, "", 0f, "night_magic@1,lumen_mine@2,storm_event@3,tornado_event@4,good@a,good@b")]
    // More anomalies than nodes: one per node; the custom events go on the last node.
    [InlineData(5f, "crew_event,other_event", 0f, "night_magic@1,lumen_mine@2,storm_event@3,tornado_event@4,good@a,good@b,good@c,crew_event@c,other_event@c")]
    // A bonus of 1.5 removes two negative events, the first ones of the list.
    [InlineData(0f, "", 1.5f, "lumen_mine@2,tornado_event@4")]
    [InlineData(0f, "", 9f, "lumen_mine@2")]
    public void The_crew_adds_positive_anomalies_and_its_events_and_removes_negative_events(float positive, string customs, float removals, string expected)
    {
        BaseSpawnSettings level = Level("a", "b", "c");
        string before = Describe(level.StartEntities!);

        SpawnEntitySettings[] entries = SessionManager.TalentStartEntities(level, positive, customs.Split(',', StringSplitOptions.RemoveEmptyEntries), removals);

        Assert.Equal(expected, Describe(entries));
        Assert.Equal(before, Describe(level.StartEntities!));
        Assert.All(entries.Skip(4), e => Assert.Equal((1, false), (e.Count, e.CheckDead)));
    }

    [Fact]
    public void Without_positive_event_nodes_the_crew_adds_nothing_and_the_same_seed_draws_the_same_anomalies()
    {
        Assert.Equal("night_magic@1,lumen_mine@2,storm_event@3,tornado_event@4",
            Describe(SessionManager.TalentStartEntities(Level(), 3f, ["crew_event"], 0f)));

        string Draw(int seed)
        {
            RandomUtils.SeedShared(seed);
            return string.Join(",", SessionManager.TalentStartEntities(Level("a", "b", "c", "d", "e", "f"), 6f, [], 0f).Skip(4).Select(e => e.EntityName));
        }
        string first = Draw(99);
        Assert.Equal(first, Draw(99));
        Assert.All(first.Split(','), name => Assert.Contains(name, ConstantData.GoodEvents));
    }

    private static (SessionManager Session, MapLevel Level) Battle(SessionMode mode, int completeCount, bool tutorialTower = true)
    {
        var level = new MapLevel
        {
            BaseSpawnSettings = new BaseSpawnSettings
            {
                StartEntities = [Entry("lumen_mine", "2")],
                SpawnNodesForTowerAnomaly = ["50", "51"],
                SpawnNodesForFlyTowerAnomaly = ["60"],
                TeaserTowers = [Entry("l_frost_tower", "51")],
                CastleTowers = [Entry("l_poison_tower", "7")],
            },
            SpawnSettings = new SpawnSettings(),
        };
        var session = new SessionManager
        {
            Progress = new SessionProgress(mode, "Zone01_Start/Raid", 12, null)
            {
                PointStateContext = new SessionPointStateContext { MapLevel = level, CompleteCount = completeCount },
            },
            TowerAnomalySpawnData = new global::Settings.TowerAnomalySpawnData
            {
                tutorialPointName = "Zone01_Start/Raid",
                tutorialTowerSettings = tutorialTower ? new global::Settings.TowerAnomalySpawnSettingsItem { TowerId = "tooth_tower", TowerRarity = 2, TowerRuneIds = [] } : null,
            },
        };
        return (session, level);
    }

    [Theory]
    // The tutorial point never completed: the tutorial's broken tower is the level's only teaser, on the first tower-anomaly node.
    [InlineData(SessionMode.Regular, 0, true, "lumen_mine@2,tooth_tower@50,l_poison_tower@7", "tooth_tower")]
    // Completed once: the level's own teaser (here without a card) comes as it is.
    [InlineData(SessionMode.Regular, 1, true, "lumen_mine@2,l_frost_tower@51,l_poison_tower@7", null)]
    // No tutorial tower in the design data: the level's own teaser.
    [InlineData(SessionMode.Regular, 0, false, "lumen_mine@2,l_frost_tower@51,l_poison_tower@7", null)]
    // Castle battles get no teaser towers.
    [InlineData(SessionMode.Castle, 0, true, "lumen_mine@2,l_poison_tower@7", null)]
    public void Teaser_and_castle_towers_join_the_start_entities_of_the_battle(SessionMode mode, int completeCount, bool tutorialTower, string expected, string? teaserId)
    {
        (SessionManager session, MapLevel level) = Battle(mode, completeCount, tutorialTower);

        session.ApplyTalentsEntities();
        session.ApplyTowerAnomalyEntities();
        session.ApplyCastleTowers();

        Assert.Equal(expected, Describe(level.SpawnSettings!.StartEntities!));
        Assert.Equal(teaserId, session.GetTeaserTowerIdOrNull());
        Assert.True(session.HasTeaserInSession);
        if (teaserId is not null)
        {
            SpawnEntitySettings teaser = Assert.Single(level.BaseSpawnSettings!.TeaserTowers!);
            Assert.Equal(("50", true, 1), (session.TutorialTeaserNodeName, teaser.Broken, teaser.Count));
            Assert.Equal(CurrencyAction.Temporary, teaser.CardForEntitySpawn!.SourceAction);
            Assert.True(teaser.CardForEntitySpawn.Upgrades.Rarity >= 2);
        }
    }

    [Fact]
    public void A_second_start_of_the_same_level_does_not_pile_up_the_added_entities()
    {
        (SessionManager session, MapLevel level) = Battle(SessionMode.Regular, 1);
        for (int start = 0; start < 2; start++)
        {
            session.ApplyTalentsEntities();
            session.ApplyTowerAnomalyEntities();
            session.ApplyCastleTowers();
        }

        Assert.Equal("lumen_mine@2,l_frost_tower@51,l_poison_tower@7", Describe(level.SpawnSettings!.StartEntities!));
    }
}
