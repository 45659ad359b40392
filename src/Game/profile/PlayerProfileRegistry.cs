using System.Text;

namespace Korv;

/// <summary>Keys of the profile registry. The numbers are stored in saves.</summary>
public enum ProfileRegistryKeys
{
    None = 0, DemoStepIndex = 1, WonScenarioPvp01 = 2, WonScenarioPvp02 = 3, FirstCombatScenario = 4,
    WonScenarioPvp03 = 5, TakeBackScenarioPvp = 6, WonScenarioPve01 = 7, WonScenarioPve02 = 8, Mine01Taked = 9,
    Mine02Taked = 10, CommonBooster = 11, RareBooster = 12, FuseScenarioStarted = 13, FuseScenarioStepIndex = 14,
    EnteredSession = 15, UnlockZoneScenarioStarted = 16, UnlockZoneScenarioIndex = 17, EquipDeckScenarioStarted = 18, EquipDeckScenarioIndex = 19,
    DeckCountersScenarioStarted = 20, DeckCountersScenarioIndex = 21, MapMoveAfterFirstCombatScenario = 22, MapMoveAfterFirstCombatScenarioIndex = 23, RespawnPveScenario = 24,
    RespawnPveScenarioIndex = 25, MineCapturedScenario = 26, MineCapturedScenarioIndex = 27, EvolveScenarioStarted = 28, EvolveScenarioStepIndex = 29,
    ShardsScenarioStarted = 30, ShardsScenarioStepIndex = 31, RunesScenarioStarted = 32, RunesScenarioStepIndex = 33, RateUsStarted = 34,
    RateUsStepIndex = 35, TowerLimit = 36, TowerLimitIndex = 37, MagicLimit = 38, MagicLimitIndex = 39,
    TowerUpgrade = 40, TowerUpgradeIndex = 41, MagicUse = 42, MagicUseIndex = 43, HardModeScenarioStarted = 44,
    HardModeScenarioIndex = 45, DeckFlyCountersScenarioStarted = 46, DeckFlyCountersScenarioIndex = 47, BuyBoosterScenarioStarted = 48, BuyBoosterScenarioIndex = 49,
    MapChestScenarioStarted = 50, MapChestScenarioIndex = 51, OpenChestScenarioStarted = 52, OpenChestScenarioIndex = 53, WinEpveHardsCount = 54,
    WinRpveHardsCount = 55, CompletedSessionsWithRune = 56, RuneWasInserted = 57, EpicBattleScenario = 58, EpicBattleScenarioIndex = 59,
    VideoRewardsWatched = 60, SupersonicLastUpdate = 61, DailyFriendHelpCount = 62, EpveRerollCount = 63, RpveRerollCount = 64,
    PlayerPaid = 65, LeagueMineScenario = 66, LeagueMineScenarioIndex = 67, LeagueMineRatingsScenario = 68, LeagueMineRatingsScenarioIndex = 69,
    LeagueWindowScenario = 70, LeagueWindowScenarioIndex = 71, JobRefreshDailyCount = 72, ShopFirstOpening = 73, ChooseThreeDone = 74,
    SpeedUpScenario = 75, SpeedUpScenarioIndex = 76, TeaserTowerScenario = 77, TeaserTowerScenarioIndex = 78, ActivateStartOffersDone = 79,
    OpponentFindCount = 80, CastleScenario = 81, CastleScenarioIndex = 82,
}

/// <summary>The saved key-value store of the profile.</summary>
public sealed class PlayerProfileRegistryData
{
    /// <summary>Card type id to its seen flag.</summary>
    [Zovev.Member(1)] public Dictionary<string, bool> CardsSeen = new(StringComparer.Ordinal);
    [Zovev.Member(2)] public Dictionary<ProfileRegistryKeys, string> TextKeys = [];
    [Zovev.Member(3)] public Dictionary<ProfileRegistryKeys, int> NumberKeys = [];
}

/// <summary>
/// Facts that have no field of their own: card types already shown, tutorial progress, counters
/// and one-time flags. A key may hold a text and a number at once. The registry neither saves nor
/// notifies; callers ask for a save themselves.
/// </summary>
public sealed class PlayerProfileRegistry(PlayerProfileRegistryData data)
{
    /// <summary>Marks every id that is neither null nor empty as seen.</summary>
    public void SetCardsSeen(IEnumerable<string?> ids)
    {
        foreach (string? id in ids)
        {
            if (!string.IsNullOrEmpty(id))
            {
                data.CardsSeen[id] = true;
            }
        }
    }

    public bool IsCardSeen(string? id) => !string.IsNullOrEmpty(id) && data.CardsSeen.TryGetValue(id, out bool seen) && seen;

    public void SetTextValue(ProfileRegistryKeys key, string value)
    {
        data.TextKeys[key] = value;
        Log.Info(LogChannels.Profile, "TextRegistry Set {0} = {1}", key, value);
    }

    public bool GetTextValue(ProfileRegistryKeys key, out string? value) => data.TextKeys.TryGetValue(key, out value);

    public void SetNumberValue(ProfileRegistryKeys key, int value) => data.NumberKeys[key] = value;

    public bool GetNumberValue(ProfileRegistryKeys key, out int value) => data.NumberKeys.TryGetValue(key, out value);

    public int GetNumberValue(ProfileRegistryKeys key, int defaultValue) => data.NumberKeys.TryGetValue(key, out int value) ? value : defaultValue;

    /// <summary>Logs every number entry, then every text entry, one "key = value" line each.</summary>
    public void Dump()
    {
        var text = new StringBuilder("\n");
        foreach ((ProfileRegistryKeys key, int value) in data.NumberKeys)
        {
            text.Append(key).Append(" = ").Append(value).Append('\n');
        }
        foreach ((ProfileRegistryKeys key, string value) in data.TextKeys)
        {
            text.Append(key).Append(" = ").Append(value).Append('\n');
        }
        Log.Info(LogChannels.Profile, "{0}", text.ToString());
    }
}
