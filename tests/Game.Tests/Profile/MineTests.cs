/*
 * Exercises how mines fill, round, cap, pay out, get replaced and are defended, both on a bare
 * storage and through the profile that owns it. MineKit builds a profile on a small map and places
 * mines on its points, and MineTests drives that profile or makes storages of its own. No test
 * waits for time to pass: it sets a mine's start in the past, or asks a storage about a later
 * moment. The kit changes process-wide state, so each kit must be disposed before the next test
 * relies on that state.
 */
using Engine;
using Korv;

namespace Game.Tests.Profile;

/// <summary>A profile with a Lumen mine point and two fire-essence mine points, bot names loaded.</summary>
public sealed class MineKit : IDisposable
{
    public const string LumenMine = "Zone01_Start/MineLumen";
    public const string FireMine = "Zone01_Start/MineFire";
    public const string FireMine2 = "Zone01_Start/MineFire2";
    public const string LeagueMine = "Zone01_Start/league";
    public const string HillsMine = "Zone02_Hills/MineAir";

    /// <summary>
    /// Being a field initializer, this runs before the constructor body, so the cards are set up
    /// before the map and profile are built. Dispose releases it last.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();

    public MineKit(IStatisticProvider? statistics = null)
    {
        Resources.ContentRoot = Repository.Content;
        RandomNames.Load();
        WorldMapInfo map = ProfileKit.Map();
        map.AddPoint(new MapPointInfo { Name = LumenMine, Type = MapPointType.Mine, Order = 1, MineResource = PlayerResourceType.Lumen() });
        map.AddPoint(new MapPointInfo { Name = FireMine, Type = MapPointType.Mine, Order = 2, MineResource = PlayerResourceType.Essence(EssenceTypes.Fire, 0) });
        map.AddPoint(new MapPointInfo { Name = FireMine2, Type = MapPointType.Mine, Order = 3, MineResource = PlayerResourceType.Essence(EssenceTypes.Fire, 0) });
        // This point gets no MineResource, so it cannot be passed to Own, which takes the mine's
        // resource from the point.
        map.AddPoint(new MapPointInfo { Name = LeagueMine, Type = MapPointType.LeagueMine });
        // The same object goes to the map and, by hand, into its zone's list, so a lookup by name
        // and a walk over the zone meet one point.
        var hills = new MapPointInfo { Name = HillsMine, Type = MapPointType.Mine, MineResource = PlayerResourceType.Essence(EssenceTypes.Air, 0) };
        map.AddPoint(hills);
        map.GetZone("Zone02_Hills").Points.Add(hills);
        Listener = new RecordingListener();
        Profile = ProfileKit.New(map: map, statistics: statistics);
        // Both recorders are attached after the profile is built, so they hold only what happens
        // from here on.
        Profile.SetChangeListener(Listener);
        Requests = new RecordingRequestService();
        Profile.SetAsyncRequestService(Requests);
    }

    public PlayerProfile Profile { get; }

    public RecordingListener Listener { get; }

    public RecordingRequestService Requests { get; }

    /// <summary>
    /// Mine starts are derived from the profile's own clock, because the profile measures a mine's
    /// age by that clock when it collects.
    /// </summary>
    public DateTime Now => Profile.CurrentTime;

    public void Dispose()
    {
        // The boost's flag is shared by the process: a test that ran one leaves none behind.
        Profile.Data.BoostCount = 0;
        // Hands the data back to the manager with the count already at 0, so the line above has to
        // come first.
        Profile.BoostManager.SetData(Profile.Data);
        RandomNames.Reset();
        Resources.Reset();
        _cards.Dispose();
    }

    /// <summary>
    /// The owner id does not make a mine the player's own here: own and opponent mines are both
    /// built with the default 7, and the slot they are put in (OwnMine or OpponentMine) decides.
    /// MapLevel is filled because UpdateOwnMinePvPDataForPoint throws on a mine without one. The
    /// storage start and LastUpdatedTime are the same moment, so a mine's age is unambiguous.
    /// </summary>
    public static Mine NewMine(PlayerResourceType type, int level, DateTime start, uint owner = 7) => new()
    {
        Id = "mine-" + level,
        OwnerId = owner,
        MapLevel = new MapLevel(),
        ResourceStorage = new MineResourceStorage(start, type, level),
        LastUpdatedTime = start,
    };

    /// <summary>The point made visible with an own mine of that level that started mining at <paramref name="start"/>.</summary>
    public MinePointState Own(string point, int level, DateTime start, string groupId = "group-1")
    {
        // This is the state the profile itself works with: what is written to it here is what
        // later calls such as CollectResourceFromMine act on.
        MinePointState state = Profile.GetMinePointState(point);
        state.Visibility = MapPointVisibility.Visible;
        state.MinePointData = new PvPMinePointData
        {
            Id = groupId,
            PointName = point,
            OwnMine = NewMine(state.CachedInfo!.MineResource!, level, start),
        };
        return state;
    }

    /// <summary>
    /// The query is lazy and reads the queue each time it is enumerated, so copy it to a list to
    /// compare before and after.
    /// </summary>
    public IEnumerable<ClientNotificationMessage> Notices(ClientNotification kind) =>
        Profile.Data.OutgoingMessageQueue.Messages.Select(c => c.Message).OfType<ClientNotificationMessage>().Where(n => n.Notification == kind);

    /// <summary>
    /// Counts fire essence of level 0 only, the kind both fire mines of the map produce.
    /// </summary>
    public int Fire => Profile.Resources!.GetEssenceCount(EssenceTypes.Fire, 0);
}

/// <summary>Mines produce into their storage by level, hold at most their capacity and pay out when collected.</summary>
public sealed class MineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every theory row starts
    /// with a fresh profile and empty mines.
    /// </summary>
    private readonly MineKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private static MineResourceStorage Storage(PlayerResourceType type, int level, DateTime start) => new(start, type, level);

    /// <summary>
    /// Level 30 makes 65 + 30 / 90 × 285 = 160 an hour, so 2.5 hours give 400. In the capped rows
    /// the capacity equals 30 hours of work: 65 × 30 = 1950 and 160 × 30 = 4800.
    /// </summary>
    public static TheoryData<int, double, int> LumenHours() => new()
    {
        // level, hours mined, stored (speed 65 + level / 90 × 285 per hour, at most the capacity)
        { 0, 1.0, 65 },
        { 30, 1.0, 160 },
        { 30, 2.5, 400 },
        { 90, 10.0, 3500 },
        { 0, 100.0, 1950 },
        { 30, 1000.0, 4800 },
    };

    [Theory]
    [MemberData(nameof(LumenHours))]
    public void A_storage_fills_at_its_levels_speed_up_to_its_capacity(int level, double hours, int stored)
    {
        DateTime start = ProfileKit.Start;
        MineResourceStorage storage = Storage(PlayerResourceType.Lumen(), level, start);
        Assert.Equal(stored, storage.GetAmountInStorage(start.AddHours(hours)));
    }

    [Fact]
    public void A_storage_started_later_holds_nothing_and_a_full_one_stops()
    {
        DateTime start = ProfileKit.Start;
        // The start lies an hour after the moment asked about. Elapsed time reads as 0 rather than
        // -3600 seconds, so the amount cannot turn negative.
        MineResourceStorage future = Storage(PlayerResourceType.Lumen(), 10, start.AddHours(1));
        Assert.Equal((0, 0), (future.GetAmountInStorage(start), future.SecondsSinceStart(start)));
        MineResourceStorage full = Storage(PlayerResourceType.Essence(EssenceTypes.Air, 0), 0, start);
        Assert.Equal((45, 0), (full.GetAmountInStorage(start.AddHours(1000)), full.SecondsUntilMiningStopped(start.AddHours(1000))));
        // 10 of 45 made at 2 an hour: the other 35 take 17.5 hours.
        Assert.Equal(63000, full.SecondsUntilMiningStopped(start.AddHours(5)));
    }

    [Fact]
    public void While_the_boost_runs_a_mine_makes_and_holds_half_as_much_again()
    {
        PlayerProfile profile = _kit.Profile;
        MinePointState state = _kit.Own(MineKit.LumenMine, 0, _kit.Now.AddHours(-2));
        // The boost is acquired after the mine has worked for two hours, yet those hours count at
        // the raised speed too: the result below is 195, not 130. The amount is worked out from
        // the start time with the speed in force when it is asked for.
        Assert.True(profile.BoostManager.AcquireCardResource(PlayerResource.CreateBoostHour(3), CurrencyAction.Cheat));
        MineResourceStorage storage = state.MinePointData!.OwnMine!.ResourceStorage!;

        // 65 an hour raised by half is 97.5: two hours make 195; the capacity 1950 becomes 2925.
        Assert.Equal(97.5, storage.GetAmountPerHour(), 9);
        Assert.Equal(195, profile.GetMinedLumenAmount(MineKit.LumenMine));
        Assert.Equal(2925, storage.GetAmountInStorage(_kit.Now.AddHours(1000)));
        // The time to fill counts up to the capacity the storage holds while the boost runs.
        Assert.Equal((int)((2925 - 195) * 3600 / 97.5), profile.GetSecondsUntilMiningStopped(MineKit.LumenMine));
        // At 97.5 an hour the boosted storage needs 30 hours in all, so the expected time above is
        // 28 hours or 100800 seconds; long after that nothing remains to wait for.
        Assert.Equal(0, storage.SecondsUntilMiningStopped(_kit.Now.AddHours(1000)));
    }

    /// <summary>
    /// Halves go to the even number, as Math.Round does by default: 2.5 becomes 2 while 3.5 becomes
    /// 4. Rounding halves up would give 3 in the first row. The last row makes exactly 3 and needs
    /// no rounding.
    /// </summary>
    [Theory]
    [InlineData(4500, 2)]
    [InlineData(6300, 4)]
    [InlineData(5400, 3)]
    public void A_stored_half_rounds_to_the_even_neighbour(int seconds, int stored) =>
        // A level-0 essence mine makes 2 an hour: 4500 s make 2.5, 6300 s make 3.5.
        Assert.Equal(stored, Storage(PlayerResourceType.Essence(EssenceTypes.Water, 0), 0, ProfileKit.Start).GetAmountInStorage(ProfileKit.Start.AddSeconds(seconds)));

    [Fact]
    public void Taking_part_leaves_the_rest_in_the_storage()
    {
        DateTime start = ProfileKit.Start;
        MineResourceStorage storage = Storage(PlayerResourceType.Essence(EssenceTypes.Stone, 0), 0, start);
        DateTime now = start.AddSeconds(45000); // 25 at 2 an hour
        // The method serves essence storages too, despite its name. The last argument tells
        // whether the owner is taking, and so which of the two counters grows.
        storage.TakeLumen(now, 10, true);
        Assert.Equal(15, storage.GetAmountInStorage(now));
        Assert.Equal(now.AddSeconds(-27000), storage.MiningStartTime); // 15 take 7.5 hours
        Assert.Equal((10, 0), (storage.LumenTakenByOwner, storage.LumenTakenByOthers));
        // A request above the stock is refused as a whole: the storage still yields its 15
        // afterwards, and the 16 never reach the counter for others.
        var error = Assert.Throws<InvalidOperationException>(() => storage.TakeLumen(now, 16, false));
        Assert.Equal("Cannot take that much lumen from mine - 16, has 15", error.Message);
        Assert.Equal(15, storage.TakeAllLumen(now, false));
        Assert.Equal((0, 15), (storage.GetAmountInStorage(now), storage.LumenTakenByOthers));
    }

    [Theory]
    [InlineData(0, 3.0, 195)]
    [InlineData(30, 3.0, 480)]
    [InlineData(90, 3.0, 1050)]
    public void Collecting_an_owned_mine_pays_its_store_into_the_balance_once(int level, double hours, int paid)
    {
        PlayerProfile profile = _kit.Profile;
        _kit.Own(MineKit.LumenMine, level, _kit.Now.AddHours(-hours));
        int before = profile.Resources!.Lumen;

        PlayerResource? taken = profile.CollectResourceFromMine(MineKit.LumenMine);

        Assert.Equal((ResourceTypes.Lumen, paid), (taken!.Type.Type, taken.Amount));
        Assert.Equal(before + paid, profile.Resources.Lumen);
        Assert.Equal(0, profile.GetMinedLumenAmount(MineKit.LumenMine));
        // A second collection at the same moment returns a resource with amount 0, not null. Null
        // is the answer for a point that has no mine of the player's to collect.
        Assert.Equal(0, profile.CollectResourceFromMine(MineKit.LumenMine)!.Amount);
        // First picks the earliest such message, so the empty second collection cannot be the one
        // checked.
        ResourceTransactionMessage sent = profile.Data.OutgoingMessageQueue.Messages.Select(c => c.Message).OfType<ResourceTransactionMessage>()
            .First(m => m.Action == CurrencyAction.CollectedFromMine);
        Assert.Equal((MineKit.LumenMine, "group-1", paid), (sent.LocationName, sent.MiningGroupId, sent.Delta));
    }

    /// <summary>
    /// Without the limit at 90, level 150 would make 65 + 150 / 90 × 285 = 540 an hour and pay 1620
    /// for three hours instead of 1050. The full store of level 90 is 350 × 30 = 10500.
    /// </summary>
    [Theory]
    [InlineData(-30, 3.0, 195)]     // read as level 0: 65 an hour
    [InlineData(-30, 1000.0, 1950)] // a level-0 store is full at 1950 (the line below 0 would make it -900)
    [InlineData(150, 3.0, 1050)]    // read as level 90: 350 an hour
    [InlineData(150, 1000.0, 10500)]
    public void A_mine_level_outside_the_table_is_read_as_the_tables_nearest_level(int level, double hours, int paid)
    {
        PlayerProfile profile = _kit.Profile;
        _kit.Own(MineKit.LumenMine, level, _kit.Now.AddHours(-hours));
        int before = profile.Resources!.Lumen;

        // The amount shown and the amount paid must agree, so both are checked against the same
        // number.
        Assert.Equal(paid, profile.GetMinedLumenAmount(MineKit.LumenMine));
        Assert.Equal(paid, profile.CollectResourceFromMine(MineKit.LumenMine)!.Amount);

        Assert.Equal(before + paid, profile.Resources.Lumen);
    }

    [Fact]
    public void Collecting_every_mine_takes_only_the_filled_ones_in_their_resource()
    {
        PlayerProfile profile = _kit.Profile;
        _kit.Own(MineKit.LumenMine, 0, _kit.Now.AddMinutes(-20)); // 21.67 → 22, threshold 35: not filled
        _kit.Own(MineKit.FireMine, 0, _kit.Now.AddHours(-3));      // 6, threshold 1: filled
        int lumen = profile.Resources!.Lumen;

        Assert.Equal([MineKit.FireMine], profile.GetCollectableMines().Select(s => s.PointName));
        profile.CollectResourcesFromMines();

        Assert.Equal(6, _kit.Fire);
        Assert.Equal(lumen, profile.Resources.Lumen);
        // A mine below its threshold is skipped, not emptied: its 22 stay for a later collection.
        Assert.Equal(22, profile.GetMinedLumenAmount(MineKit.LumenMine));
    }

    [Fact]
    public void A_league_mine_or_a_mine_of_someone_else_pays_nothing()
    {
        PlayerProfile profile = _kit.Profile;
        Assert.Null(profile.CollectResourceFromMine(MineKit.LeagueMine));
        MinePointState target = profile.GetMinePointState(MineKit.FireMine);
        target.Visibility = MapPointVisibility.Visible;
        // Nine hours of work leave something in this storage, so the null below comes from the
        // empty OwnMine slot and not from an empty store.
        target.MinePointData = new PvPMinePointData { Id = "g", OpponentMine = MineKit.NewMine(PlayerResourceType.Essence(EssenceTypes.Fire, 0), 5, _kit.Now.AddHours(-9)) };
        Assert.Null(profile.CollectResourceFromMine(MineKit.FireMine));
        Assert.Equal(0, _kit.Fire);
        // Asking for the storage throws where collecting merely returns null, so a caller must
        // know that the mine is the player's own.
        Assert.Throws<InvalidOperationException>(() => profile.GetMineLumenStorage(MineKit.FireMine));
    }

    [Fact]
    public void The_daily_output_of_essence_mines_cuts_each_mine_before_adding()
    {
        // Level 2 makes 2 + 2 / 90 × 43 = 2.9556 an hour, 70.93 a day: two mines count 70 + 70.
        _kit.Own(MineKit.FireMine, 2, _kit.Now);
        _kit.Own(MineKit.FireMine2, 2, _kit.Now, "group-2");
        // Adding first and cutting afterwards would give 141, from 141.87.
        _kit.Profile.GetWorkingEssenceMinesInfo(EssenceTypes.Fire, out int count, out int perDay);
        Assert.Equal((2, 140), (count, perDay));
        _kit.Profile.GetWorkingEssenceMinesInfo(EssenceTypes.Water, out int none, out _);
        Assert.Equal(0, none);
        Assert.Equal(2, _kit.Profile.CountWorkingMines());
    }

    [Fact]
    public void A_loss_never_puts_back_an_own_mine_older_than_the_one_held()
    {
        PlayerProfile profile = _kit.Profile;
        MinePointState state = _kit.Own(MineKit.LumenMine, 12, _kit.Now.AddHours(-1));
        Mine held = state.MinePointData!.OwnMine!;
        // Age decides, not level. The held mine started an hour ago and this one five hours ago,
        // so it is ignored; the one below starts now and replaces the level 12 mine although it is
        // only level 4.
        var older = new PvPMinePointData { Id = "group-1", OwnMine = MineKit.NewMine(PlayerResourceType.Lumen(), 3, _kit.Now.AddHours(-5)) };

        profile.UpdateOwnMinePvPDataForPoint(_kit.Now, state, older, PointVisibilityReason.LostPvp);
        Assert.Same(held, state.MinePointData!.OwnMine);

        var newer = new PvPMinePointData { Id = "group-1", OwnMine = MineKit.NewMine(PlayerResourceType.Lumen(), 4, _kit.Now) };
        profile.UpdateOwnMinePvPDataForPoint(_kit.Now, state, newer, PointVisibilityReason.LostPvp);
        Assert.Equal(4, state.MinePointData!.OwnMine!.Level);

        // A mine without a map level is rejected before the state is touched, which is why level 4
        // is still held at the end.
        var noLevel = new PvPMinePointData { OwnMine = new Mine() };
        Assert.Equal("DisplayMine: map level is null",
            Assert.Throws<InvalidOperationException>(() => profile.UpdateOwnMinePvPDataForPoint(_kit.Now, state, noLevel, PointVisibilityReason.WonPvp)).Message);
        Assert.Equal(4, state.MinePointData!.OwnMine!.Level);
    }

    [Fact]
    public void A_new_ladder_collects_what_the_owned_mines_stored_before_resetting_them()
    {
        PlayerProfile profile = _kit.Profile;
        _kit.Own(MineKit.FireMine, 0, _kit.Now.AddHours(-5)); // 10 stored
        profile.Data.RegularPvpLeaderboardRestartNumber = 0;
        var config = new PvpConfig();
        config.PopulateWithDefaultData();
        // Set after the defaults are filled in, so that they cannot overwrite it. The difference
        // between this 1 and the 0 saved in the profile is what makes Update start a new ladder.
        config.RegularPvpLeaderboardRestartNumber = 1;
        profile.RegularPvpManager.SetData(profile.Data, config);

        profile.RegularPvpManager.Update(0f);

        // Five hours at 2 an hour. The payment has to happen before the reset, since the own mine
        // and its storage are gone afterwards and a bot's mine stands on the point.
        Assert.Equal(10, _kit.Fire);
        MinePointState state = profile.GetMinePointState(MineKit.FireMine);
        Assert.Null(state.MinePointData!.OwnMine);
        Assert.Equal((PvpOpponentKind.Fake, true), (state.OpponentKind, state.MinePointData.OpponentMine!.IsBot));
        Assert.Equal(0.0, profile.Data.CachedPvpRating);
    }

    [Fact]
    public void Only_a_visible_creep_card_that_defends_nothing_yet_may_defend_a_mine()
    {
        PlayerProfile profile = _kit.Profile;
        var boss = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity("kit_ogre_boss_creep", 0, CurrencyAction.Cheat);
        var tower = CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 0, CurrencyAction.Cheat);
        // Only this point is made visible. The fire mine stays hidden, so the same boss is refused
        // there.
        _kit.Own(MineKit.LumenMine, 1, _kit.Now);

        Assert.True(profile.CanStartMining(MineKit.LumenMine, boss, out _));
        Assert.False(profile.CanStartMining(MineKit.LumenMine, tower, out string notBoss));
        Assert.Equal("Only boss card can be assigned to mine. Tried to assign kit_tooth_tower", notBoss);
        Assert.False(profile.CanStartMining(MineKit.FireMine, boss, out string hidden));
        Assert.Equal("Cannot mine " + MineKit.FireMine, hidden);
        // Setting the field is enough to mark the card as used, and it is then refused even for
        // the very mine it is assigned to.
        boss.AssignedToMine = MineKit.LumenMine;
        Assert.False(profile.CanStartMining(MineKit.LumenMine, boss, out string used));
        // Only the beginning is compared, because the message goes on after the card's id.
        Assert.StartsWith("Card already used in mining: kit_ogre_boss_creep ", used);
        Assert.True(PlayerProfileCardCollection.IsCardOnMine(boss));
        Assert.False(PlayerProfileCardCollection.IsCardOnMine(tower));
    }
}
