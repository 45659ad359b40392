/*
 * Checks the daily rewards configuration at three points: Validate on small generated tables, the
 * content of LocalDailyRewardConfig.Generate, and the choice that Client.ApplyServerData makes
 * between server and built-in tables. The last test applies several ServerData objects to one
 * client, so its steps depend on their order. The constructor redirects the static Log.Callback to
 * collect warnings, and Dispose puts the former callback back.
 */
using Engine;
using Game.Tests.Profile;
using Korv;
using OstrelLog;

namespace Game.Tests.Meta;

/// <summary>The daily rewards' tables: their check, the built-in tables and their installation from the start-up data.</summary>
public sealed class DailyRewardsTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly World _world = World.CreateForTests();
    /// <summary>
    /// Taken by the field initialiser, which runs before the constructor body replaces the
    /// callback; read any later, it would hold this test's own.
    /// </summary>
    private readonly Action<LogLevel, LogChannels, string>? _previous = Log.Callback;
    private readonly List<string> _warnings = [];

    public DailyRewardsTests() => Log.Callback = (level, _, line) =>
    {
        if (level == LogLevel.Warning) _warnings.Add(line);
    };

    public void Dispose()
    {
        Log.Callback = _previous;
        _world.Dispose();
        _cards.Dispose();
    }

    private static DailyRewardsItemTable Table(int items) =>
        new() { Items = [.. Enumerable.Range(0, items).Select(i => DailyRewardsItemSettings.CreateGmol("GMOL_day_" + i))] };

    /// <summary>
    /// Null leaves the table out altogether, while 0 gives a table with an empty list; Validate
    /// answers the two with different reasons.
    /// </summary>
    private static DailyRewardsConfig Config(int? intro, int? main) => new()
    {
        IntroTable = intro is { } i ? Table(i) : null,
        MainTable = main is { } m ? Table(m) : null,
    };

    /// <summary>
    /// The count must be exactly 25: 26 items fail with the same reason as 24. The last line of the
    /// test adds a table whose Items was not set, which counts as too few items, not as a missing
    /// table.
    /// </summary>
    [Theory]
    [InlineData(null, 25, "Empty intro table")]
    [InlineData(24, 25, "Not enough reward items in intro table")]
    [InlineData(26, 25, "Not enough reward items in intro table")]
    [InlineData(25, null, "Empty main table")]
    [InlineData(25, 0, "Not enough reward items in main table")]
    [InlineData(25, 25, "")]
    public void A_configuration_passes_only_with_25_items_in_each_table(int? intro, int? main, string reason)
    {
        // Tuple elements are evaluated from left to right, so Validate has filled why before it is
        // read.
        Assert.Equal((reason.Length == 0, reason), (Config(intro, main).Validate(out string why), why));
        Assert.False(new DailyRewardsConfig { IntroTable = new DailyRewardsItemTable(), MainTable = Table(25) }.Validate(out why));
        Assert.Equal("Not enough reward items in intro table", why);
    }

    [Fact]
    public void The_built_in_tables_hold_the_designed_days_and_draws()
    {
        DailyRewardsConfig config = LocalDailyRewardConfig.Generate();
        Assert.True(config.Validate(out _));
        Assert.Equal(("IntroTable", "MainTable", "IntroTable", "MainTable"), (config.IntroTableId, config.MainTableId, config.IntroTable!.Id, config.MainTable!.Id));
        Assert.Equal(("GMOL_currency_Keys_m_3_3", "GMOL_card_cone_tower_r3_l1_c1"), (config.IntroTable.Items![0].GmolKey, config.IntroTable.Items[24].GmolKey));
        Assert.All(config.IntroTable.Items, item => Assert.Null(item.LootKey));
        DailyRewardsItemSettings fourth = config.MainTable.Items![3];
        Assert.Equal((null, "random_tower_r3", "card_tower_r3"), (fourth.GmolKey, fourth.LootKey, fourth.IconKey));
        // Ten draws in day order use nine tables, because random_tower_r3 comes twice; the nine
        // ids are those of the size check below.
        Assert.Equal(
            ["random_tower_r3", "random_magic_r4", "random_rune_r4", "random_rune_r5", "random_tower_r3", "random_magic_r5", "random_rune_r6", "random_crew_r4", "random_rune_r7", "random_tower_r4"],
            config.MainTable.EnumerateLootRandomIds());

        var sizes = config.RandomTables!.ToDictionary(t => t.Key, t => t.Value.Items.Count);
        Assert.Equal(new Dictionary<string, int>
        {
            ["random_rune_r4"] = 24, ["random_rune_r5"] = 18, ["random_rune_r6"] = 24, ["random_rune_r7"] = 18, ["random_tower_r3"] = 9,
            ["random_crew_r4"] = 8, ["random_tower_r4"] = 25, ["random_magic_r4"] = 4, ["random_magic_r5"] = 4,
        }, sizes);
        // The probabilities of a table do not add up to 1: 24 items at 0.25 make 6.
        Assert.All(config.RandomTables!.Values.SelectMany(t => t.Items), item => Assert.Equal((0.25f, 0, true, 0), (item.Probability, item.Limit, item.Enabled, item.RequiredDrop)));
        Assert.Equal("GMOL_rune_damage_tower_rune1_r3", config.RandomTables["random_rune_r6"].Items[0].ItemKey);
        Assert.Equal("GMOL_rune_usecooldown_magic_rune5_r3", config.RandomTables["random_rune_r7"].Items[^1].ItemKey);
        // The record travels whole.
        Assert.Equal(Zovev.Serialize(config, true), Zovev.Serialize(Zovev.Deserialize<DailyRewardsConfig>(Zovev.Serialize(config, true)), true));
    }

    [Fact]
    public void The_start_up_data_installs_a_valid_configuration_falls_back_on_a_faulty_one_and_keeps_it_when_none_comes()
    {
        PlayerProfile profile = ProfileKit.New();
        profile.Data.Level = 3;
        // The reward is due by time, one minute ago, so IsDailyRewardTime depends on the
        // configuration: false without one, true once it is installed.
        profile.Data.NextDailyRewardTime = ProfileKit.Start.AddMinutes(-1);
        var client = new Client(new RemoteWebService(SharedTypes.PlatformType.STEAM_WINDOWS), profile, null, new NoRoutines(), null,
            SharedTypes.PlatformType.STEAM_WINDOWS, "daily-device", "", "desk");

        client.ApplyServerData(new ServerData());
        Assert.Null(client.DailyRewardsConfig);
        Assert.False(profile.IsDailyRewardTime);

        DailyRewardsConfig server = Config(25, 25);
        client.ApplyServerData(new ServerData { DailyRewardsConfig = server });
        Assert.Same(server, client.DailyRewardsConfig);
        Assert.True(profile.IsDailyRewardTime);

        // A faulty configuration does not leave the earlier server tables in place: the built-in
        // ones replace them, and stay when the next data brings none.
        client.ApplyServerData(new ServerData { DailyRewardsConfig = Config(24, 25) });
        Assert.Equal("IntroTable", client.DailyRewardsConfig!.IntroTableId);
        Assert.Contains(_warnings, w => w.EndsWith("Server DailyRewardsConfig Validate failed: Not enough reward items in intro table. Falling back to local.", StringComparison.Ordinal));

        DailyRewardsConfig local = client.DailyRewardsConfig;
        client.ApplyServerData(new ServerData());
        Assert.Same(local, client.DailyRewardsConfig);
    }

    /// <summary>
    /// Starting a coroutine throws, so a test fails if applying the data tries to run one.
    /// </summary>
    private sealed class NoRoutines : ICoroutineController
    {
        public RoutineHandle DoStartCoroutine(System.Collections.IEnumerator routine) => throw new InvalidOperationException("no routines here");
        public void DoStopCoroutine(RoutineHandle? routine) { }
    }
}
