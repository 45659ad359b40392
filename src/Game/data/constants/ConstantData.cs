namespace Korv;

/// <summary>
/// The game's balance sheet: compile-time constants, the tables the static initializer builds,
/// the per-level tables <see cref="Initialize"/> fills once, and the formulas over them. The
/// tables, lists and records handed out are shared by every caller and read-only to them; a
/// caller that needs another amount builds a new record. Only the five configuration slots, which
/// a validated server record may replace, change after start-up. A world reset puts every value
/// back and empties the built tables; the next <see cref="Initialize"/> builds them again.
/// </summary>
public static partial class ConstantData
{
    static ConstantData() => Engine.World.RegisterStaticReset(() =>
    {
        RealDropRate = false;
        _oldTotalExpForFuse = null;
        _totalExpForFuse.Clear();
        ShowDropRateValue = false;
        LevelDependentParameters = null;
        CastleSessionBudget = 800;
        BattleConfig = new();
        OfferConfig = new();
        RandomShopConfig = RandomShopConfig.CreateDefault();
        VideoRewardConfig = new();
        PvpConfig = new();
        BaseSessionEntryHp = 20;
        BaseCastleEntryHp = 10;
        MinSessionWavesCount = 1;
        SessionSpeedUpX4TimeScale = 4.4f;
        SessionSpeedUpTimeScale = 2.2f;
        SessionNormalTimeScale = 1.1f;
        PAYMENT_INTERVAL = TimeSpan.FromDays(28);
        TimeBetweenQuests = TimeSpan.FromHours(1);
        TimeBetweenJobs = TimeSpan.FromHours(23);
        MaxQuestTime = TimeSpan.FromDays(3);
        ChallengeWavesCount = 15;
        LevelUpLinearMultiplier = 165.0;
        LevelUpExpMultiplier = 0.06;
        _isInitialized = false;
        FriendHelpStateCooldown = TimeSpan.FromDays(3);
        AskFriendHelpCooldown = TimeSpan.FromDays(1);
        VideoBoosterCooldown = TimeSpan.FromMinutes(60);
        RandomShopFreeRefreshResetCooldown = TimeSpan.FromHours(3);
        MinDailyRewardPlayerLevel = 2;
        DailyRewardsInMonthCount = 25;
        AdditionalDailySilver = 500;
        TaletBonusRerollCount = 1;
        TaletBonusEssenceMult = 2;
        ExpEffects.Clear();
        _talentRecipes.Clear();
    });

    /// <summary>Start currency of a battle in the castle modes; every other mode starts from <see cref="StartupSessionEntryCurrency"/>.</summary>
    public static int CastleSessionBudget = 800;

    /// <summary>The current battle difficulty configuration.</summary>
    public static BattleConfig BattleConfig = new();

    /// <summary>The current offer configuration.</summary>
    public static OfferConfig OfferConfig = new();

    /// <summary>The current random-shop configuration; also replaced by every versioned random-shop answer.</summary>
    public static RandomShopConfig RandomShopConfig = RandomShopConfig.CreateDefault();

    /// <summary>The current rewarded-video configuration.</summary>
    public static VideoRewardConfig VideoRewardConfig = new();

    /// <summary>The current PvP and league configuration; the default's season ends when the constants are first used.</summary>
    public static PvpConfig PvpConfig = new();

    /// <summary>Player hit points at the start of a battle before talents.</summary>
    public static int BaseSessionEntryHp = 20;

    /// <summary>Player hit points at the start of a castle battle before talents.</summary>
    public static int BaseCastleEntryHp = 10;

    /// <summary>Fewest waves of a generated level.</summary>
    public static int MinSessionWavesCount = 1;

    /// <summary>Engine time scale of the battle speed x4.</summary>
    public static float SessionSpeedUpX4TimeScale = 4.4f;

    /// <summary>Engine time scale of the battle speed x2.</summary>
    public static float SessionSpeedUpTimeScale = 2.2f;

    /// <summary>Engine time scale of the normal battle speed.</summary>
    public static float SessionNormalTimeScale = 1.1f;

    /// <summary>Window over which the player's average spending is computed.</summary>
    public static TimeSpan PAYMENT_INTERVAL = TimeSpan.FromDays(28);

    /// <summary>Pace at which quests come while the player holds fewer than the maximum.</summary>
    public static TimeSpan TimeBetweenQuests = TimeSpan.FromHours(1);

    /// <summary>Pace of jobs; nothing reads it.</summary>
    public static TimeSpan TimeBetweenJobs = TimeSpan.FromHours(23);

    /// <summary>A quest without progress for longer than this is removed.</summary>
    public static TimeSpan MaxQuestTime = TimeSpan.FromDays(3);

    /// <summary>Waves of a challenge battle.</summary>
    public static int ChallengeWavesCount = 15;

    /// <summary>The challenges a zone-event battle runs to, the most any battle runs to outside the loot table's own rows.</summary>
    public const int ZoneEventMaxChallenges = 20;

    /// <summary>Link targets of a server text that open a window of the game rather than a web address.</summary>
    public static readonly IReadOnlyList<string> AvailableInterfaceTags = [MainShopInterfaceTag, RandomShopInterfaceTag, HelpInterfaceTag];

    /// <summary>Tower cards of a new profile, with whether each goes into the deck.</summary>
    public static readonly (string Id, bool ToDeck)[] StartupTowers = [("tooth_tower", true), ("l_poison_tower", true), ("l_frost_tower", false)];

    /// <summary>Spell cards of a new profile, with whether each goes into the deck.</summary>
    public static readonly (string Id, bool ToDeck)[] StartupMagic = [("lightning_magic", true)];

    /// <summary>Rune cards of a new profile.</summary>
    public static readonly string[] StartupRunes = [];

    /// <summary>Boss cards of a new profile.</summary>
    public static readonly string[] StartupBosses = [];

    /// <summary>
    /// Premium price of re-rolling the daily tasks by the number of re-rolls done: the first key
    /// (in insertion order) not below that number gives the price, past the last key the last price.
    /// </summary>
    public static readonly IReadOnlyList<(int Rerolls, int Price)> TasksRollPriceProgression = [(0, 0), (1, 15), (3, 30), (6, 50)];

    /// <summary>Base of the player experience curve.</summary>
    public static double LevelUpLinearMultiplier = 165.0;

    /// <summary>Growth rate of the player experience curve.</summary>
    public static double LevelUpExpMultiplier = 0.06;

    /// <summary>Points of the test zone; nothing reads them.</summary>
    public static readonly string[] TestPointsNames =
    [
        "ZoneTest/TestPVP01", "ZoneTest/TestPVP02", "ZoneTest/TestPVP03", "ZoneTest/TestPVP04", "ZoneTest/TestPVP05",
        "ZoneTest/TestPVP06_00", "ZoneTest/TestPVP08", "ZoneTest/TestPVP09", "ZoneTest/TestPVP11", "ZoneTest/TestPVP14",
    ];

    private static bool _isInitialized;

    /// <summary>Life of a friend-help request on a map point.</summary>
    public static TimeSpan FriendHelpStateCooldown = TimeSpan.FromDays(3);

    /// <summary>Wait after a request before the player may ask for friend help again.</summary>
    public static TimeSpan AskFriendHelpCooldown = TimeSpan.FromDays(1);

    /// <summary>Ability groups whose abilities a new cast does not refresh.</summary>
    public static readonly IReadOnlyList<string> NonRenewableAbilityGroups = ["Fear", "Stun"];

    /// <summary>Wait after a booster video while fewer than <see cref="BoosterVideoLimit"/> were watched in the period.</summary>
    public static TimeSpan VideoBoosterCooldown = TimeSpan.FromMinutes(60);

    /// <summary>Wait between two free refreshes of the random shop and of the slot shops.</summary>
    public static TimeSpan RandomShopFreeRefreshResetCooldown = TimeSpan.FromHours(3);

    /// <summary>Daily rewards start above this player level.</summary>
    public static int MinDailyRewardPlayerLevel = 2;

    /// <summary>Daily rewards 0 to 24 come from the first table, later ones from the second, by index modulo this count.</summary>
    public static int DailyRewardsInMonthCount = 25;

    /// <summary>Lumen added to every collected daily reward (nothing when 0 or less).</summary>
    public static int AdditionalDailySilver = 500;

    /// <summary>Whether <see cref="Initialize"/> has run.</summary>
    public static bool IsInitialized => _isInitialized;

    /// <summary>
    /// Builds the fuse-experience tables, the per-level effect tables, the level-dependent spreads
    /// and the ship talent recipes, once: the flag is set before the builders run, so a second
    /// call (also one made from inside a builder) returns at once. The builders' order fixes the
    /// order of the effects within each level, which the profile's replay follows.
    /// </summary>
    public static void Initialize()
    {
        if (_isInitialized)
        {
            return;
        }
        _isInitialized = true;
        foreach (var (_, build) in InitializeSteps)
        {
            build();
        }
    }

    /// <summary>The builders <see cref="Initialize"/> runs, in their order.</summary>
    internal static readonly (string Name, Action Build)[] InitializeSteps =
    [
        (nameof(InitExpForFuseTable), InitExpForFuseTable),
        (nameof(SetsLevelUpParameter_PvP), SetsLevelUpParameter_PvP),
        (nameof(SetsLevelUpParameter_PvEAndContent), SetsLevelUpParameter_PvEAndContent),
        (nameof(SetsLevelUpParameter_PvEGeneral), SetsLevelUpParameter_PvEGeneral),
        (nameof(SetsLevelUpParameter_Lumen), SetsLevelUpParameter_Lumen),
        (nameof(SetsLevelUpParameter_CommonRunes), SetsLevelUpParameter_CommonRunes),
        (nameof(InitLevelDependentParameters), InitLevelDependentParameters),
        (nameof(InitTalentsRecipes), InitTalentsRecipes),
    ];

    /// <summary>The achievement key of an achievement.</summary>
    public static string str(GameAchievements value) => value.ToString();

    /// <summary>The application's page in the platform's store.</summary>
    public static string GetMarketUrl() => "market://details?id=" + ApplicationPackageId;

    /// <summary>The application's package id in the stores.</summary>
    public const string ApplicationPackageId = StoreProducts.ApplicationPackageId;

    /// <summary>min when value &lt; min, else max when value &gt; max, else value.</summary>
    public static int Clamp(int value, int min, int max) => Engine.MathEx.Clamp(value, min, max);

    /// <summary>The price of the next daily-task re-roll after <paramref name="rerollsDone"/> re-rolls.</summary>
    public static int GetTasksRollPrice(int rerollsDone)
    {
        int price = 0;
        foreach (var (rerolls, p) in TasksRollPriceProgression)
        {
            price = p;
            if (rerolls >= rerollsDone)
            {
                break;
            }
        }
        return price;
    }

    /// <summary>Whether a player of this level gets daily rewards.</summary>
    public static bool IsDailyRewardLevel(int playerLevel) => playerLevel > MinDailyRewardPlayerLevel;

    /// <summary>A named area of the world map.</summary>
    public readonly struct NamedWorldMapArea : IEquatable<NamedWorldMapArea>
    {
        public readonly string Name;

        public NamedWorldMapArea(string name)
        {
            Name = name;
        }

        public bool Equals(NamedWorldMapArea other) => string.Equals(Name, other.Name, StringComparison.Ordinal);

        public override bool Equals(object? obj) => obj is NamedWorldMapArea other && Equals(other);

        public override int GetHashCode() => Name is null ? 0 : StringComparer.Ordinal.GetHashCode(Name);

        public static bool operator ==(NamedWorldMapArea a, NamedWorldMapArea b) => a.Equals(b);

        public static bool operator !=(NamedWorldMapArea a, NamedWorldMapArea b) => !a.Equals(b);

        public override string ToString() => Name;
    }

    /// <summary>The world map's areas.</summary>
    public static class WorldMapAreas
    {
        public static readonly NamedWorldMapArea MainArea = new("Area_main");
        public static readonly NamedWorldMapArea GmEventArea = new("Area_event");
        public static readonly NamedWorldMapArea DevArea = new("Area_test");
        public static readonly NamedWorldMapArea CastleArea = new("Area_castle");
    }

    /// <summary>Kinds of daily reward.</summary>
    public enum DailyRewardType
    {
        Silver = 0,
        Premium = 1,
        Shards = 2,
        Card = 3,
        Keys = 4,
    }
}
