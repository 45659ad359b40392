using Game.Tests.Profile;
using Korv;

namespace Game.Tests.Battle;

/// <summary>
/// A battle on a league-mine point: it starts from the point with the group's level and four loot
/// slots drawn for it, a won one pays one of them with the battle's loot boxes, and a restart keeps
/// the slots and the group.
/// </summary>
public sealed class LeagueBattleTests : CoreSessionTest
{
    private const string Point = "Zone01_Start/league";

    private readonly PvpConfig _pvp = ConstantData.PvpConfig;

    public LeagueBattleTests()
    {
        var config = new PvpConfig();
        config.PopulateWithDefaultData();
        ConstantData.PvpConfig = config;
        Engine.Resources.ContentRoot = Repository.Content;
        DataLoader.Load();
    }

    public override void Dispose()
    {
        ConstantData.PvpConfig = _pvp;
        base.Dispose();
    }

    // A profile on a map with one league mine of a real mine level row, rich enough for any battle cost.
    private PlayerProfile NewProfile()
    {
        WorldMapInfo map = ProfileKit.Map();
        map.AddPoint(new MapPointInfo { Name = Point, Type = MapPointType.LeagueMine, LevelName = "Map03_minery02", MineResource = PlayerResourceType.Lumen() });
        PlayerProfile profile = ProfileKit.New(map: map);
        global::Settings.SettingsManager settings = global::Settings.SettingsManager.Load();
        settings.Init();
        profile.GameSettings = settings;
        profile.SetAsyncRequestService(new RecordingRequestService());
        profile.Resources!.UpdateResource(ResourceTypes.Lumen, 1_000_000, CurrencyAction.Cheat, EssenceTypes.Fire, 0);
        _core.SetPlayerProfile(profile);
        return profile;
    }

    // The player (id 0 without a client) at mine level 12 of a Silver 2 run, one rival above.
    private static MiningLeagueGroup Group(int seed = 23, int level = 12) => new()
    {
        Id = "run-1", PointName = Point, League = League.Silver2, MapSeed = seed, RunEndTime = ProfileKit.Start.AddDays(1),
        GroupLeaderboard = [new MiningLeaderboardEntry { ClientId = 900, MineLevel = 40 }, new MiningLeaderboardEntry { ClientId = 0, MineLevel = level }],
    };

    private static string Slots(IEnumerable<LootElement> loot) => string.Join(" | ", loot.Select(e => e.Id + " x" + e.Amount));

    [Fact]
    public void A_league_battle_starts_from_its_point_with_the_groups_level_and_the_four_slots_the_point_showed()
    {
        PlayerProfile profile = NewProfile();
        LeagueMinePointState state = profile.GetLeagueMinePointState(Point)!;
        state.Group = Group();
        state.MineState = LeagueMineState.InRun;
        // The group came with the saved profile: no level was generated for it yet.
        Assert.Null(state.MapLevel);
        string shown = Slots(profile.GetPointRewards(Point));
        var sent = new List<SessionEndReport>();
        var flow = new SessionFlow(profile) { ResultSender = (report, done) => { sent.Add(report); done(true, null); } };

        SessionManager session = flow.GoToSession(Point, SessionManager.PreviewMode.None, SessionMode.PvpLeague, seed: 5)!;

        Assert.Null(session.StartFailed);
        Assert.Equal(SessionManager.State.Ready, session.SessionState);
        SessionProgress progress = session.SessionProgress;
        Assert.Same(state.Group, progress.MiningLeagueGroup);
        Assert.NotNull(state.MapLevel);
        Assert.Same(state.MapLevel, progress.MapLevel);
        Assert.Equal(12, progress.BattleDifficulty);
        Assert.Equal(4, progress.Loot!.Count);
        Assert.Equal(shown, Slots(progress.Loot));
        // The start drew the four slots for real: each of the four tables moved on by one draw.
        Assert.All(ConstantData.GetBattleLootByLeague(League.Silver2).Distinct(),
            id => Assert.Equal(ConstantData.GetBattleLootByLeague(League.Silver2).Count(x => x == id), profile.LootSystem.LootStates[id].Ordinal));

        // A restart plays for the same slots in the same run.
        List<LootElement> slots = progress.Loot;
        flow.RestartSession(progress, new SessionEndReport());
        Assert.NotSame(progress, session.SessionProgress);
        Assert.Equal(Slots(slots), Slots(session.SessionProgress.Loot!));
        Assert.NotSame(slots, session.SessionProgress.Loot);
        Assert.Same(state.Group, session.SessionProgress.MiningLeagueGroup);

        session.OnAllWavesDead();
        SessionEndReport won = Assert.Single(sent);
        Assert.Equal((SessionResult.Win, CurrencyAction.LeagueLoot, "run-1"), (won.Result, won.SessionRewards!.Action, won.MiningLeagueGroup!.Id));
        LootElement paid = Assert.Single(won.SessionRewards!.LeagueBattleLoot!);
        Assert.Contains(paid.Id + " x" + paid.Amount, Slots(slots).Split(" | "));

        // The end-of-battle claim pays the battle's boxes and, last, the drawn slot, into the collection.
        int before = profile.Collection!.Data.Collection.Count;
        ICardInstance?[][] openings = SessionResultExt.GenerateAndClaimLootIncremental(profile, won);
        ICardInstance slotCard = Assert.Single(openings[^1]) ?? throw new InvalidOperationException("the slot paid no card");
        Assert.Equal((paid.Id, paid.Amount, CurrencyAction.LeagueLoot), (slotCard.CardType!.Id, slotCard.ShardsCount, slotCard.SourceAction));
        Assert.True(openings.Length >= 2, "the battle's loot boxes were not opened");
        Assert.True(profile.Collection.Data.Collection.Count > before);
    }

    [Fact]
    public void A_lost_league_battle_pays_no_slot_and_other_points_keep_their_loot()
    {
        PlayerProfile profile = NewProfile();
        var lost = new SessionProgress(SessionMode.PvpLeague, Point, profile.Level, profile.Collection)
        {
            MiningLeagueGroup = Group(),
            Loot = [new LootElement("l_frost_tower_foil", 1, 1, 3)],
            Result = SessionResult.Loss,
        };
        Assert.Null(profile.GenerateSessionEndReport(lost, -1).SessionRewards!.LeagueBattleLoot);

        // One slot is paid whatever its weight; no slots pay nothing.
        Assert.Equal("l_frost_tower_foil x3", Slots(profile.DrawLeagueBattleSlot(lost.Loot, false)!));
        Assert.Null(profile.DrawLeagueBattleSlot([], true));
        Assert.Null(profile.DrawLeagueBattleSlot(null, false));

        // Only a league-mine point replaces the record's loot.
        var story = new SessionProgress(SessionMode.Regular, Point, 1, null) { Loot = [new LootElement("kept", 1, 1, 0)] };
        story.SetLeagueBattleLoot(new StoryPointState(), profile.LootSystem);
        Assert.Equal("kept x0", Slots(story.Loot!));
        LeagueMinePointState state = profile.GetLeagueMinePointState(Point)!;
        state.Group = null;
        story.SetLeagueBattleLoot(state, profile.LootSystem);
        Assert.Empty(story.Loot!);
    }
}

/// <summary>The four slots of a league battle against the league's loot tables.</summary>
public sealed class LeagueBattleLootTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();

    public void Dispose() => _cards.Dispose();

    private static MiningLeagueGroup Group(League league, int seed, int level, uint player = 5) => new()
    {
        Id = "g", League = league, MapSeed = seed,
        GroupLeaderboard = [new MiningLeaderboardEntry { ClientId = 99, MineLevel = 70 }, new MiningLeaderboardEntry { ClientId = player, MineLevel = level }],
    };

    public static TheoryData<League> Leagues => [League.Stone3, League.Bronze1, League.Silver2, League.Gold1, League.Mythical];

    [Theory]
    [MemberData(nameof(Leagues))]
    public void Each_slot_is_a_card_its_own_table_can_pay_and_the_draw_is_seeded_by_the_map_seed_plus_the_players_mine_level(League league)
    {
        List<LootElement> loot = ProfileKit.New().LootSystem.DrawLootForLeagueBattle(Group(league, 17, 30), 5);

        Assert.Equal(ConstantData.LeagueBattleLootSlotsCount, loot.Count);
        for (int slot = 0; slot < loot.Count; slot++)
        {
            // What the slot's table can pay, read from the table itself: the cards its buckets name, with their shard bounds.
            LootSettings table = SettingsStorage.GetLootSettings(ConstantData.GetLeagueBattleLootIdForSlot(league, slot))!;
            var payable = table.Ranges.SelectMany(r => r.Buckets).Select(b => b.Content)
                .Where(c => c.CardId is not null).ToLookup(c => c.CardId!);
            Assert.True(payable.Contains(loot[slot].Id!), $"slot {slot} paid {loot[slot].Id}, which its table does not name");
            if (loot[slot].Amount > 0)
            {
                Assert.Contains(payable[loot[slot].Id!], c => c.MinShards <= loot[slot].Amount && loot[slot].Amount <= c.MaxShards);
            }
        }

        // Seed 17 at level 30 and seed 40 at level 7 seed the same generator: the same four slots on a fresh profile.
        string Draw(int seed, int level) => string.Join(",", ProfileKit.New().LootSystem.DrawLootForLeagueBattle(Group(league, seed, level), 5).Select(e => e.Id + "x" + e.Amount));
        Assert.Equal(Draw(17, 30), Draw(40, 7));
        Assert.Equal(Draw(17, 30), string.Join(",", loot.Select(e => e.Id + "x" + e.Amount)));
    }

    [Fact]
    public void No_group_no_leaderboard_or_the_player_missing_from_it_draws_nothing_and_moves_no_table()
    {
        PlayerProfile profile = ProfileKit.New();
        LootSystem loot = profile.LootSystem;
        int states = loot.LootStates.Count;

        Assert.Empty(loot.DrawLootForLeagueBattle(null, 5));
        Assert.Empty(loot.DrawLootForLeagueBattle(new MiningLeagueGroup { League = League.Gold1, MapSeed = 3, GroupLeaderboard = null! }, 5));
        Assert.Empty(loot.DrawLootForLeagueBattle(new MiningLeagueGroup { League = League.Gold1, MapSeed = 3 }, 5));
        Assert.Empty(loot.DrawLootForLeagueBattle(Group(League.Gold1, 3, 10, player: 6), 5));
        Assert.Equal(states, loot.LootStates.Count);
    }
}
