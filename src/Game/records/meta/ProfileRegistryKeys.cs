/*
 * Numbers the entries that are kept per player in the profile registry, so other code can name one
 * by enum value instead of by a bare integer. Each member carries an explicit number, which keeps
 * its meaning when the declarations are moved or renamed. ShopItemSetting.RegistryKey uses one of
 * these values to pick the counter that walks a booster's rows in order.
 */
namespace Korv;

/// <summary>Keys of the profile registry. The numbers are stored in saves.</summary>
public enum ProfileRegistryKeys
{
    /// <summary>
    /// None is also the default of the enum, so a ShopItemSetting whose RegistryKey is never
    /// assigned reads None and has no row counter.
    /// </summary>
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
    /// <summary>
    /// The numbers run from 0 to 82 without a gap, so a new key takes 83. Renumbering an existing
    /// key would make older saves yield the value stored for another key.
    /// </summary>
    OpponentFindCount = 80, CastleScenario = 81, CastleScenarioIndex = 82,
}
