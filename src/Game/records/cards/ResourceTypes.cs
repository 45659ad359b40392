namespace Korv;

/// <summary>The player's currencies. The numbers are stored in saves and sent to the server.</summary>
public enum ResourceTypes
{
    Premium = 0,
    Lumen = 1,
    Keys = 2,
    Essence = 3,
    Crystals = 4,
    Exp = 5,
    EventCurrency = 6,
    BoostHour = 7,
}

/// <summary>The kinds of essence; each comes in qualities 0 to 2. The numbers are stored in saves.</summary>
public enum EssenceTypes
{
    Fire = 0,
    Water = 1,
    Air = 2,
    Stone = 3,
    Wood = 4,
    Poison = 5,
    HeroBronze = 6,
    HeroSilver = 7,
    HeroGold = 8,
    RedCrystals = 9,
    Castle = 10,
}

/// <summary>
/// The reason code of every balance change and of every granted card. The numbers are fixed: they
/// travel to the server inside transaction messages and are stored in saved rewards and cards.
/// </summary>
public enum CurrencyAction
{
    Cheat = 0, CollectedFromMine = 1, ZoneUnlock = 2, PVPAttackReward = 3, PVPDefenderReward = 4,
    Purchase = 5, Scenario = 6, SessionReward = 7, SessionEntryFee = 8, Fuse = 9,
    Evolve = 10, RemoveRune = 11, SellRune = 12, BoostCraft = 13, LevelUp = 14,
    Startup = 15, TaskComplete = 16, OpenCard = 17, SellCard = 18, InstantEssenceTransform = 19,
    EssenceTransform = 20, SellEssence = 21, DestroyTalent = 22, BoostTalent = 23, CraftTalent = 24,
    CraftTalentFaster = 25, Unknown = 26, Temporary = 27, StoryLoot = 28, RpveLoot = 29,
    ServerReward = 30, BonusPointLoot = 31, OpenBooster = 32, EpveLoot = 33, IncreaseInventory = 34,
    RaidPveReward = 35, Assemble = 36, MergeRunes = 37, RefreshRandomShop = 38, ActivatePoint = 39,
    FbLoginReward = 40, InviterReward = 41, InvitedReward = 42, RandomShop = 43, MissionComplete = 44,
    AchieveComplete = 45, RefreshTasks = 46, RefreshMissions = 47, CollectedFromLostMine = 48, DailyReward = 49,
    Tutorial = 50, OpponentGaveUpReward = 51, PvPRewardClaimed = 52, VideoReward = 53, Offerwall = 54,
    FriendHelp = 55, Rerroll = 56, ReduceMineLevel = 57, ForceServer = 58, ResetPoint = 59,
    ShareReward = 60, StartupShard = 61, SwapCrewMember = 62, LeagueLoot = 63, RollEventRandomRoll = 64,
    RollEventRandomReward = 65, RollEventTaskReward = 66, RollEventCurrencyForPremium = 67, ZoneEventWinReward = 68, ZoneEventDoubleDrop = 69,
    ZoneEventBuyStamina = 70, FirstPurchase = 71, RefreshMissionsTasks = 72, BattlePass = 73, ZoneEventShopRefresh = 74,
    Craft = 75, SeasonReward = 76, ZoneEventShop = 77, PvPLeagueRewardClaimed = 78, PvPLeagueRaceRewardClaimed = 79,
    PvPZoneRewardClaimed = 80, FindOpponent = 81, RefreshEventShop = 82, PurchaseLootbox = 83, PurchaseSilver = 84,
    CastleShop = 85, CastleShopRefresh = 86,
}
