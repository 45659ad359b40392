/*
 * Drives ConstantData.SetServerConfig with good, bad and null records and reads the outcome in
 * three places: the returned bool, the slot and the captured log. Slots and log callback are
 * static, so the fields and constructor save them and swap in a recorder, and Dispose puts them
 * back after a test. The theories carry their records as plain objects: Set picks the overload for
 * the record's type and Slot reads the property of the given name. The other tests also question
 * the records themselves, for defaults, spender groups and the Zovev round trip.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Constants;

/// <summary>The five configuration slots take a server record only after its check passes.</summary>
public sealed class ServerConfigTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so these initializers read the static slots
    /// before the test body can replace them.
    /// </summary>
    private readonly BattleConfig _battle = ConstantData.BattleConfig;
    private readonly OfferConfig _offer = ConstantData.OfferConfig;
    private readonly RandomShopConfig _shop = ConstantData.RandomShopConfig;
    private readonly VideoRewardConfig _video = ConstantData.VideoRewardConfig;
    private readonly PvpConfig _pvp = ConstantData.PvpConfig;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the callback that was
    /// there before the recorder took over.
    /// </summary>
    private readonly Action<LogLevel, LogChannels, string>? _previous = Log.Callback;
    /// <summary>
    /// Starts empty for each test case, which lets the tests assert exact numbers of log lines.
    /// </summary>
    private readonly List<(LogLevel Level, LogChannels Channel, string Line)> _records = [];

    public ServerConfigTests() => Log.Callback = (level, channel, line) => _records.Add((level, channel, line));

    /// <summary>
    /// xUnit calls this after a test, passed or failed. The slots are assigned directly and not
    /// through SetServerConfig, so putting them back doesn't hang on a validation result.
    /// </summary>
    public void Dispose()
    {
        Log.Callback = _previous;
        ConstantData.BattleConfig = _battle;
        ConstantData.OfferConfig = _offer;
        ConstantData.RandomShopConfig = _shop;
        ConstantData.VideoRewardConfig = _video;
        ConstantData.PvpConfig = _pvp;
    }

    /// <summary>
    /// Builds the smallest change to a default record that passes validation. A bare PvpConfig is
    /// refused for lacking league settings, so each League value, None included, gets an entry.
    /// MineBaseLevel is ten times the enum value, which lets a later test recognise a single league
    /// after a round trip. Each call returns a new record, so callers may alter it.
    /// </summary>
    private static PvpConfig ValidPvp()
    {
        var config = new PvpConfig
        {
            SilverCoeff = 5, EssenceCoeff = 1, LeagueMinCoeff = 0.8f, LeagueMaxCoeff = 1.5f,
            LeagueSettings = Enum.GetValues<League>().ToDictionary(l => l, l => (LeagueSettings?)new LeagueSettings { MineBaseLevel = 10 * (int)l }),
        };
        return config;
    }

    /// <summary>
    /// Names other than the four listed fall through to PvpConfig, so a further slot needs an arm
    /// of its own here as well as in Set.
    /// </summary>
    private static object Slot(string name) => name switch
    {
        nameof(BattleConfig) => ConstantData.BattleConfig,
        nameof(OfferConfig) => ConstantData.OfferConfig,
        nameof(RandomShopConfig) => ConstantData.RandomShopConfig,
        nameof(VideoRewardConfig) => ConstantData.VideoRewardConfig,
        _ => ConstantData.PvpConfig,
    };

    /// <summary>
    /// SetServerConfig is overloaded per record type and overloads are chosen at compile time,
    /// while theory data arrives as object. The type patterns recover the static type. They don't
    /// match null, which would end in the exception, so the test for absent records calls the
    /// overloads directly.
    /// </summary>
    private static bool Set(object config) => config switch
    {
        BattleConfig c => ConstantData.SetServerConfig(c),
        OfferConfig c => ConstantData.SetServerConfig(c),
        RandomShopConfig c => ConstantData.SetServerConfig(c),
        VideoRewardConfig c => ConstantData.SetServerConfig(c),
        PvpConfig c => ConstantData.SetServerConfig(c),
        _ => throw new ArgumentException(),
    };

    /// <summary>
    /// Each row gives the slot's name, a record with a fault and the exact reason expected in the
    /// log. NaN gets rows of its own because comparisons such as x &lt; min and x &gt; max are both
    /// false for it, so a check written that way would let it through. Positive infinity is refused
    /// with the same words as zero. A league without an entry and a league with a null entry give
    /// different reasons.
    /// </summary>
    public static TheoryData<string, object, string> Rejected => new()
    {
        { nameof(BattleConfig), new BattleConfig { HPCoefNormal = float.NaN }, "HPCoefNormal not in range (0.5 - 1.5)" },
        { nameof(BattleConfig), new BattleConfig { HardHPMultiplierEasy = 0 }, "HardHPMultiplierEasy not in range (0.05 - 0.5)" },
        { nameof(OfferConfig), new OfferConfig { SpenderGroupRange = null }, "Spender group range dict is empty" },
        { nameof(OfferConfig), new OfferConfig { SpenderGroupRange = new() { [SpenderGroup.I] = new IntRange(10, 5) } }, "Min value GT max value" },
        { nameof(OfferConfig), new OfferConfig { SpenderGroupRange = new() { [SpenderGroup.II] = null } }, "Spender group II range is empty" },
        { nameof(OfferConfig), new OfferConfig { OfferGroupFollowers = new() { [OfferGroup.Card] = [OfferGroup.Card] } }, "Offer group Card followers contains same group" },
        { nameof(OfferConfig), new OfferConfig { OfferGroupFollowers = new() { [OfferGroup.Context] = [] } }, "Context offers can not have followers" },
        { nameof(RandomShopConfig), new RandomShopConfig { Discounts = null }, "Discounts dict is empty" },
        { nameof(RandomShopConfig), new RandomShopConfig { Discounts = new() { [SpenderGroup.III] = null } }, "III spender group discount is empty" },
        { nameof(RandomShopConfig), new RandomShopConfig { Discounts = new() { [SpenderGroup.I] = new RandomShopDiscountParams { Discount = 1.5f } } },
            "I spender group discount: Discount not in range (0 - 1)" },
        { nameof(RandomShopConfig), new RandomShopConfig { Discounts = new() { [SpenderGroup.I] = new RandomShopDiscountParams { Discount = float.NaN } } },
            "I spender group discount: Discount not in range (0 - 1)" },
        { nameof(RandomShopConfig), new RandomShopConfig { LootParams = [] }, "LootParams array is empty" },
        { nameof(RandomShopConfig), new RandomShopConfig { LootParams = [new RandomShopLootParams(), null] }, "LootParams[1] is empty" },
        { nameof(RandomShopConfig), new RandomShopConfig { LootParams = [new RandomShopLootParams { LevelRange = new IntRange(5, 1) }] },
            "Invalid LootParams[0].LevelRange: Min value GT max value" },
        { nameof(RandomShopConfig), new RandomShopConfig { LootParams = [new RandomShopLootParams { Loot = new() { ["V"] = [new RandomShopSlotLootParams { Multiplier = 0 }] } }] },
            "LootParams[0].Loot[V][0].Multiplier is not above 0" },
        { nameof(VideoRewardConfig), new VideoRewardConfig { Content = null }, "BoosterEnabled dict is empty" },
        { nameof(VideoRewardConfig), new VideoRewardConfig { Content = new() { [SpenderGroup.IV] = null } }, "IV spender group content params is empty" },
        { nameof(PvpConfig), new PvpConfig(), "LeagueSettings for None league are not set." },
        { nameof(PvpConfig), new PvpConfig { LeagueSettings = null }, "DefaultBonusForLeague dict is empty" },
        { nameof(PvpConfig), WithLeague(League.Gold2, null), "LeagueSettings for Gold2 league are null." },
        { nameof(PvpConfig), With(c => c.SilverCoeff = 0), "SilverCoeff is not above 0" },
        { nameof(PvpConfig), With(c => c.LeagueStartCurrencyCoeff = float.NaN), "LeagueStartCurrencyCoeff is not above 0" },
        { nameof(PvpConfig), With(c => c.LootRerollCoeff = -1), "LootRerollCoeff is not above 0" },
        { nameof(PvpConfig), With(c => c.LumenRewardCoeff = float.PositiveInfinity), "LumenRewardCoeff is not above 0" },
    };

    /// <summary>
    /// Starts from a record that passes, so the one change made here is the only possible cause of
    /// a refusal.
    /// </summary>
    private static PvpConfig With(Action<PvpConfig> change)
    {
        var config = ValidPvp();
        change(config);
        return config;
    }

    /// <summary>
    /// Overwrites the entry and keeps its key, so a null here leads to the "are null" reason and
    /// not to "are not set".
    /// </summary>
    private static PvpConfig WithLeague(League league, LeagueSettings? settings) => With(c => c.LeagueSettings![league] = settings);

    [Theory]
    [MemberData(nameof(Rejected))]
    public void A_record_that_fails_its_check_leaves_the_slot_and_logs_why(string name, object config, string reason)
    {
        // Taken before the call so that the later check can compare references: a refused record
        // must leave the very same object in place, not an equal one.
        object before = Slot(name);
        Assert.False(Set(config));
        Assert.Same(before, Slot(name));
        // Exactly one line is allowed, so a check that reported a second problem or logged twice
        // would fail here.
        var (level, channel, line) = Assert.Single(_records);
        Assert.Equal((LogLevel.Error, LogChannels.Client), (level, channel));
        // Only the end of the line is compared, which leaves room for a prefix added by the
        // logger.
        Assert.EndsWith(name + " Validate failed: " + reason, line);
    }

    /// <summary>
    /// The battle record sits on a limit: HPCoefNormal of 1.5 is the top of the 0.5 - 1.5 range
    /// named in the refusal text, so that bound is inclusive. The PvP record comes from ValidPvp
    /// because a default one is refused.
    /// </summary>
    public static TheoryData<string, object> Accepted => new()
    {
        { nameof(BattleConfig), new BattleConfig { HPCoefNormal = 1.5f, HardHPMultiplier = 0.05f } },
        { nameof(OfferConfig), new OfferConfig { ContextOffersMaxCount = 7 } },
        { nameof(RandomShopConfig), new RandomShopConfig { Version = 12 } },
        { nameof(VideoRewardConfig), new VideoRewardConfig() },
        { nameof(PvpConfig), ValidPvp() },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void A_record_that_passes_its_check_takes_the_slot_for_every_later_read(string name, object config)
    {
        Assert.True(Set(config));
        // The slot holds the passed object itself and no copy, so changing a record after it was
        // accepted also changes what later readers see.
        Assert.Same(config, Slot(name));
        Assert.Empty(_records);
    }

    [Fact]
    public void An_absent_record_changes_nothing_and_logs_nothing()
    {
        var battle = ConstantData.BattleConfig;
        // The cast selects the overload, since a bare null would fit several. The result is false
        // just as for a refused record, so only the silent log tells the two apart.
        Assert.False(ConstantData.SetServerConfig((BattleConfig?)null));
        Assert.False(ConstantData.SetServerConfig((PvpConfig?)null));
        Assert.Same(battle, ConstantData.BattleConfig);
        Assert.Empty(_records);
    }

    [Fact]
    public void A_reason_with_braces_is_logged_as_text()
    {
        Assert.False(ConstantData.SetServerConfig(new OfferConfig { SpenderGroupRange = new() { [SpenderGroup.I] = null } }));
        // The key becomes part of the reason. If the finished line were used as a format string,
        // {0} would be replaced or would throw, so the braces must come out unchanged.
        Assert.False(ConstantData.SetServerConfig(new RandomShopConfig { LootParams = [new RandomShopLootParams { Loot = new() { ["{0}"] = null } }] }));
        // The refusal before this one was logged too, so the last record is the one to read.
        Assert.EndsWith("RandomShopConfig Validate failed: LootParams[0].Loot[{0}] is empty", _records[^1].Line);
    }

    [Fact]
    public void The_default_records()
    {
        Assert.Equal("battle_config", new BattleConfig().Id);
        Assert.True(new OfferConfig().Validate(out string offerError));
        // On success the reason is an empty string and not null.
        Assert.Equal("", offerError);
        Assert.True(new RandomShopConfig().Validate(out _));
        Assert.True(new VideoRewardConfig().Validate(out _));
        Assert.Equal("random_shop_config", new RandomShopConfig().Id);
        // The default shop has one LootParams entry with six loot lists of 15 slots each, so a
        // change to the built-in tables shows up here.
        var shopLoot = Assert.Single(new RandomShopConfig().LootParams!)!;
        Assert.Equal(6, shopLoot.Loot!.Count);
        Assert.All(shopLoot.Loot.Values, slots => Assert.Equal(15, slots!.Length));
        Assert.All(new RandomShopConfig().Discounts!.Values, d => Assert.Equal((1000, 0.5f), (d!.PriceLimit, d.Discount)));
        Assert.All(Enum.GetValues<SpenderGroup>(), g => Assert.False(new VideoRewardConfig().BoosterEnabled(g)));
        var pvp = new PvpConfig();
        Assert.Equal(("pvp_config", 3, 30, 1.5f, -1, 24), (pvp.Id, pvp.PlayersToPromoteCount, pvp.LeaguePreliminaryFinishLevelBonus,
            pvp.LeagueStartCurrencyCoeff, pvp.CurrentZoneEventId, pvp.VendettaExpirationTime));
        Assert.Equal(DateTimeKind.Utc, pvp.SeasonEnd.Kind);
    }

    [Theory]
    [InlineData(-1, SpenderGroup.NP)]
    [InlineData(0, SpenderGroup.NP)]
    [InlineData(98, SpenderGroup.NP)]
    [InlineData(99, SpenderGroup.I)]
    [InlineData(499, SpenderGroup.I)]
    [InlineData(500, SpenderGroup.II)]
    [InlineData(10000, SpenderGroup.V)]
    [InlineData(int.MaxValue, SpenderGroup.V)]
    public void Spender_group_of_an_amount(int amount, SpenderGroup group) => Assert.Equal(group, new OfferConfig().GetSpenderGroup(amount));

    [Fact]
    public void Overlapping_ranges_are_decided_by_map_order()
    {
        var config = new OfferConfig
        {
            SpenderGroupRange = new() { [SpenderGroup.III] = new IntRange(0, 100), [SpenderGroup.I] = new IntRange(50, 60) },
        };
        // 55 lies in both ranges, and III wins because it was added first, not because of its
        // rank.
        Assert.Equal(SpenderGroup.III, config.GetSpenderGroup(55));
        Assert.True(config.InSpenderGroup(SpenderGroup.I, 55, false));
        Assert.False(config.InSpenderGroup(SpenderGroup.V, 55, false));
    }

    [Fact]
    public void A_server_record_reads_back_by_its_member_ids()
    {
        var sent = new BattleConfig { HPCoefNormal = 1.25f, HardAdditional2 = 3.5f, Id = "server" };
        var read = Zovev.Deserialize<BattleConfig>(Zovev.Serialize(sent, true));
        // HardHPMultiplier was never set, so 0.12 is its default and must survive the round trip
        // beside the changed members.
        Assert.Equal(("server", 1.25f, 3.5f, 0.12f), (read.Id, read.HPCoefNormal, read.HardAdditional2, read.HardHPMultiplier));

        var pvp = ValidPvp();
        pvp.SeasonEnd = new DateTime(2026, 9, 1, 0, 0, 0, DateTimeKind.Utc);
        var pvpRead = Zovev.Deserialize<PvpConfig>(Zovev.Serialize(pvp, true));
        Assert.True(pvpRead.Validate(out _));
        Assert.Equal(pvp.SeasonEnd, pvpRead.SeasonEnd);
        // 160 is ten times the enum value of Mythical, as ValidPvp sets it, so the entry came back
        // under its own league.
        Assert.Equal(160, pvpRead.LeagueSettings![League.Mythical]!.MineBaseLevel);

        var shop = Zovev.Deserialize<RandomShopConfig>(Zovev.Serialize(new RandomShopConfig { Version = 4 }, true));
        Assert.Equal(4, shop.Version);
        // Validation refuses missing discounts and empty loot lists, so passing shows that the
        // nested defaults were carried over as well.
        Assert.True(shop.Validate(out _));
    }

    [Fact]
    public void The_start_up_data_carries_the_configurations_by_their_member_ids()
    {
        var sent = new ServerData
        {
            BattleConfig = new BattleConfig { HardHPMultiplier = 0.2f },
            OfferConfig = new OfferConfig { BaseCooldownMinutes = 90 },
            RandomShopConfig = new RandomShopConfig { Version = 3 },
            VideoRewardConfig = new VideoRewardConfig(),
            PvpConfig = new PvpConfig { SeasonId = 7 },
        };
        // The default Content already has an entry for II, so its flag can be flipped in place.
        // Only this group is switched on, which lets the checks below tell II from I.
        sent.VideoRewardConfig.Content![SpenderGroup.II]!.BoosterEnabled = true;
        var read = Zovev.Deserialize<ServerData>(Zovev.Serialize(sent, true));

        Assert.True(ConstantData.SetServerConfig(read.BattleConfig));
        Assert.True(ConstantData.SetServerConfig(read.OfferConfig));
        Assert.True(ConstantData.SetServerConfig(read.RandomShopConfig));
        Assert.True(ConstantData.SetServerConfig(read.VideoRewardConfig));
        // The PvP record has no league settings: it is refused and the local one stays.
        Assert.False(ConstantData.SetServerConfig(read.PvpConfig));

        Assert.Equal(0.2f, ConstantData.BattleConfig.HardHPMultiplier);
        Assert.Equal(90, ConstantData.OfferConfig.BaseCooldownMinutes);
        Assert.Equal(3, ConstantData.RandomShopConfig.Version);
        Assert.True(ConstantData.VideoRewardConfig.BoosterEnabled(SpenderGroup.II));
        Assert.False(ConstantData.VideoRewardConfig.BoosterEnabled(SpenderGroup.I));
        // The field holds the record from before the test, so the refused one has left no trace.
        Assert.Same(_pvp, ConstantData.PvpConfig);
        // Finding a single line also proves that the four accepted records logged nothing.
        Assert.EndsWith("PvpConfig Validate failed: LeagueSettings for None league are not set.", Assert.Single(_records).Line);
    }
}
