/*
 * Checks that a league mine battle uses the level stored on the point's state, and that its
 * difficulty comes from the group's leaderboard. `UpdatePvpMine` takes the group and makes the
 * level, and `InitOrGetPointSessionMapLevel` later hands that level out or returns null with a
 * logged error. `NewProfile` must run first, since it builds the map and also sets the static
 * `RunningGame.Current`, which `Dispose` clears again.
 */
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using OstrelLog;
using Settings;

namespace Game.Tests.Meta;

/// <summary>
/// A league mine's battle from the map: the level made when the group came, its waves drawn from
/// the group's seed so that every member meets the same ones, and the player's mine level in the run.
/// </summary>
public sealed class LeagueBattleLevelTests : IDisposable
{
    private const string Point = "Zone07_1/MineLumen";

    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();

    public LeagueBattleLevelTests()
    {
        // The content root is set before the load so that the loader looks in the repository's
        // content.
        Engine.Resources.ContentRoot = Repository.Content;
        DataLoader.Load();
    }

    public void Dispose()
    {
        // The running game is static and would otherwise leak into the next test.
        RunningGame.Current = null;
        _cards.Dispose();
        _fx.Dispose();
    }

    /// <summary>
    /// Builds a level 10 profile whose map has the league mine in an unlocked zone. Each call
    /// replaces `RunningGame.Current`, so with two profiles in one test the later one is the
    /// running game's.
    /// </summary>
    private static PlayerProfile NewProfile()
    {
        WorldMapInfo map = ProfileKit.Map();
        map.AddZone(new MapZoneInfo { Name = "Zone07_1", UnlockLevel = 1 });
        map.AddPoint(new MapPointInfo { Name = Point, Type = MapPointType.LeagueMine, LevelName = "Map06_minery02", MineResource = new PlayerResourceType(ResourceTypes.Lumen, EssenceTypes.Air, 0, 0) });
        PlayerProfile profile = ProfileKit.New(map: map);
        profile.Data.Level = 10;
        profile.Data.ZonesState["Zone07_1"] = MapZoneState.Unlocked;
        SettingsManager settings = SettingsManager.Load();
        settings.Init();
        profile.GameSettings = settings;
        RunningGame.Current = new StartingGame(profile);
        return profile;
    }

    /// <summary>
    /// The other member comes first and has level 40, so a lookup that took the first entry instead
    /// of the player's own would give a wrong difficulty.
    /// </summary>
    private static MiningLeagueGroup Group(int seed, int myLevel) => new()
    {
        Id = "g1", PointName = Point, League = League.Silver3, MapSeed = seed, RunEndTime = ProfileKit.Start.AddDays(1),
        // The running game's player is id 1.
        GroupLeaderboard = [new MiningLeaderboardEntry { ClientId = 2, MineLevel = 40 }, new MiningLeaderboardEntry { ClientId = 1, MineLevel = myLevel }],
    };

    /// <summary>
    /// Asks for the battle level as the map does for a league session. Null means that the battle
    /// can't start.
    /// </summary>
    private static MapLevel? BattleLevel(PlayerProfile profile) =>
        profile.InitOrGetPointSessionMapLevel(Point, new SessionProgress(SessionMode.PvpLeague, Point, profile.Level, profile.Collection), false);

    /// <summary>
    /// Serialized bytes compare the whole spawn settings at once, down to each stored value.
    /// </summary>
    private static byte[] Waves(MapLevel level) => Zovev.SerializeNoCompression(level.SpawnSettings!);

    [Fact]
    public void Members_of_one_group_play_the_same_level_and_waves()
    {
        PlayerProfile first = NewProfile();
        first.PvpManager.UpdatePvpMine(Point, new PvpMineRecord { PointName = Point, League = League.Silver3 }, Group(77, 12));
        LeagueMinePointState state = first.PvpManager.MineStates[Point]!;
        Assert.Equal(LeagueMineState.InRun, state.MineState);
        MapLevel level = Assert.IsType<MapLevel>(BattleLevel(first));
        // The same instance shows that the level was made when the group arrived and isn't
        // generated again for the battle.
        Assert.Same(state.GeneratedMapLevel, level);
        Assert.NotNull(level.SpawnSettings);
        byte[] waves = Waves(level);

        // A separate profile with the same seed, 77, has to generate its own level, so equal bytes
        // can't come from a shared object.
        PlayerProfile second = NewProfile();
        second.PvpManager.UpdatePvpMine(Point, new PvpMineRecord { PointName = Point, League = League.Silver3 }, Group(77, 12));
        Assert.Equal(waves, Waves(BattleLevel(second)!));
    }

    public static TheoryData<bool, int?, int> Difficulties => new()
    {
        // with a group, the player's entry level (none: no entry), expected battle difficulty
        { true, 12, 12 },
        { true, null, 0 },
        { false, null, 1 },
    };

    [Theory]
    [MemberData(nameof(Difficulties))]
    public void The_battle_difficulty_is_the_players_mine_level_in_the_run(bool grouped, int? mine, int expected)
    {
        PlayerProfile profile = NewProfile();
        LeagueMinePointState state = profile.PvpManager.MineStates[Point]!;
        MiningLeagueGroup? group = grouped ? Group(5, mine ?? 0) : null;
        // `Group` adds an entry for the player even at level 0. Removing it gives the case of a
        // member without an entry, which yields 0, while no group at all yields 1.
        if (group is not null && mine is null) group.GroupLeaderboard.RemoveAll(e => e.ClientId == 1);
        state.Group = group;
        Assert.Equal(expected, state.BattleDifficulty);
    }

    [Fact]
    public void Without_a_group_or_a_level_the_battle_does_not_start_and_says_why()
    {
        PlayerProfile profile = NewProfile();
        Assert.Null(BattleLevel(profile));
        Assert.Contains(_fx.Lines(LogLevel.Error), l => l.Contains("No generated PVP level on point " + Point, StringComparison.Ordinal));

        profile.PvpManager.UpdatePvpMine(Point, new PvpMineRecord { PointName = Point, League = League.Silver3 }, Group(3, 5));
        // The update above has made a level, so only the missing group can stop the battle here.
        // This separates the second error from the first.
        profile.PvpManager.MineStates[Point]!.Group = null;
        Assert.Null(BattleLevel(profile));
        Assert.Contains(_fx.Lines(LogLevel.Error), l => l.Contains("Attacking mine " + Point + " without group", StringComparison.Ordinal));
    }
}
