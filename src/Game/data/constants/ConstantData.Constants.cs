namespace Korv;

public static partial class ConstantData
{
    /// <summary>Lumen bought by one unit of premium currency; GetPriceForLumenInPremium rounds up by it.</summary>
    public const int PremiumToLumenExchangeRate = 1000;

    /// <summary>Premium currency per key; GetPriceForKeysInPremium multiplies by it.</summary>
    public const int KeysToPremiumExchangeRate = 5;

    /// <summary>Multiplier of a purchase bonus.</summary>
    public const int PURCHASE_BONUS_MULTIPLIER = 2;

    /// <summary>Minutes in a day.</summary>
    public const int DAYS_TO_MINUTES = 1440;

    /// <summary>Margin of error of a price.</summary>
    public const int PriceObservationalError = 10;

    /// <summary>Lumen of a new profile.</summary>
    public const int StartupLumen = 750;

    /// <summary>Premium currency of a new profile.</summary>
    public const int StartupPremium = 20;

    /// <summary>Keys of a new profile.</summary>
    public const int StartupKeys = 9;

    /// <summary>Default Lumen a battle starts with.</summary>
    public const int DefaultStartLumen = 60;

    /// <summary>Base battle start currency of every mode but the castle modes.</summary>
    public const int StartupSessionEntryCurrency = 60;

    /// <summary>World-map zone a new profile starts in.</summary>
    public const string StartupZone = "Zone01_Start";

    /// <summary>Player name used until the player sets one.</summary>
    public const string DefaultPlayerName = "Player";

    /// <summary>Tower deck slots of a new profile.</summary>
    public const int StartupTowerDeckSize = 3;

    /// <summary>Magic deck slots of a new profile.</summary>
    public const int StartupMagicDeckSize = 1;

    /// <summary>Rune inventory size of a new profile.</summary>
    public const int StartupRuneCardCount = 15;

    /// <summary>Other-card inventory size of a new profile.</summary>
    public const int StartupOtherCardCount = 30;

    /// <summary>Quest slots of a new profile (level-up bonuses add more).</summary>
    public const int StartupMaxQuestCount = 0;

    /// <summary>Hard mode.</summary>
    public const int UnlockHardModeLevel = 0;

    /// <summary>Evolving cards.</summary>
    public const int UnlockEvolveLevel = 13;

    /// <summary>New essence kinds as job rewards.</summary>
    public const int UnlockNewEssenceForJobLevel = 19;

    /// <summary>Daily reward.</summary>
    public const int UnlockDailyRewardLevel = 2;

    /// <summary>Mail.</summary>
    public const int UnlockMailLevel = 5;

    /// <summary>Leagues.</summary>
    public const int UnlockLeaguesLevel = 9;

    /// <summary>Quests.</summary>
    public const int UnlockQuestsLevel = 4;

    /// <summary>Shop.</summary>
    public const int UnlockShopLevel = 3;

    /// <summary>Ship.</summary>
    public const int UnlockShipLevel = 15;

    /// <summary>Runes.</summary>
    public const int UnlockRunesLevel = 8;

    /// <summary>Crew runes.</summary>
    public const int UnlockCrewRunesLevel = 50;

    /// <summary>Castle.</summary>
    public const int UnlockCastleLevel = 3;

    /// <summary>Red crystals.</summary>
    public const int UnlockRedLevel = 70;

    /// <summary>Asking friends for help.</summary>
    public const int MinAskFriendHelpLevel = 5;

    /// <summary>Rerolling a league.</summary>
    public const int MinLevelRerollLeague = 7;

    /// <summary>Respawning PvE points.</summary>
    public const int RespawnPveMinPlayerLevel = 5;

    /// <summary>Respawning bonus points.</summary>
    public const int RespawnBonusMinPlayerLevel = 5;

    /// <summary>
    /// The price of a slot after its discount: the full price without one, else the price less the
    /// fraction in single precision, rounded up. A fraction above 1 counts as 1, so a faulty slot never costs less than nothing.
    /// </summary>
    public static int GetSlotPriceWithDiscount(RandomShopSlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (!(slot.Discount > 0f))
            return slot.Price;
        float price = (1f - MathF.Min(slot.Discount, 1f)) * slot.Price;
        return (int)MathF.Ceiling(price);
    }

    /// <summary>Discounts.</summary>
    public const int MinDiscountLevel = 10;

    /// <summary>The random-shop marker.</summary>
    public const int RandomShopMarkerMinLevel = 6;

    /// <summary>Highest player level.</summary>
    public const int MaxLevel = 90;

    /// <summary>First level cut-off.</summary>
    public const int LevelCutoff1 = 2;

    /// <summary>Second level cut-off.</summary>
    public const int LevelCutoff2 = 40;

    /// <summary>Highest card rarity (rarities run 0 to 6).</summary>
    public const int MaxRarity = 6;

    /// <summary>Highest foil level.</summary>
    public const int MaxFoilLevel = 1;

    /// <summary>Rune slots of a card.</summary>
    public const int MaxRunesInCard = 7;

    /// <summary>Talents of a card.</summary>
    public const int NumCardTalents = 4;

    /// <summary>Player talents.</summary>
    public const int MaxPlayerTalents = 3;

    /// <summary>Largest tower deck.</summary>
    public const int MaxTowersInDeck = 8;

    /// <summary>Largest magic deck.</summary>
    public const int MaxMagicInDeck = 4;

    /// <summary>Lowest rarity of a card the player may share.</summary>
    public const int MinCardRarityForShare = 5;

    /// <summary>Cards in a booster.</summary>
    public const int CARD_COUNT_IN_BOOSTER = 5;

    /// <summary>Cards in a chest.</summary>
    public const int NumCardsInChest = 5;

    /// <summary>Time to open a card.</summary>
    public const int TimeToOpenCard = 5;

    /// <summary>Most steps (copies) for which one material card can be selected.</summary>
    public const int MaxSelectStep = 99;

    /// <summary>Ending that turns a card id into the id of its foil twin.</summary>
    public const string FOIL_ID_ENDING = "_foil";

    /// <summary>Card id of the tower use-count feeder.</summary>
    public const string CountFeederTower = "use_enchant_tower";

    /// <summary>Card id of the magic use-count feeder.</summary>
    public const string CountFeederMagic = "use_enchant_magic";

    /// <summary>Card id of the crew use-count feeder.</summary>
    public const string CountFeederCrew = "use_enchant_crew";

    /// <summary>Card id of the tower fuse-level feeder.</summary>
    public const string LevelFeederTower = "fuse_enchant_tower";

    /// <summary>Card id of the magic fuse-level feeder.</summary>
    public const string LevelFeederMagic = "fuse_enchant_magic";

    /// <summary>Card id of the crew fuse-level feeder.</summary>
    public const string LevelFeederCrew = "fuse_enchant_crew";

    /// <summary>Premium price of the first unit of rune inventory.</summary>
    public const int RuneInventoryIncreaseStartPrice = 5;

    /// <summary>Price step per further unit of rune inventory.</summary>
    public const int RuneInventoryIncreasePriceStep = 1;

    /// <summary>Rune slots per unit.</summary>
    public const int RuneInventoryIncreaseUnitSize = 5;

    /// <summary>Premium price of the first unit of other-card inventory.</summary>
    public const int OtherCardInventoryIncreaseStartPrice = 5;

    /// <summary>Price step per further unit of other-card inventory.</summary>
    public const int OtherCardInventoryIncreasePriceStep = 1;

    /// <summary>Other-card slots per unit.</summary>
    public const int OtherCardInventoryIncreaseUnitSize = 5;

    /// <summary>Premium price of the first unit of essence inventory.</summary>
    public const int EssenceInventoryIncreaseStartPrice = 5;

    /// <summary>Price step per further unit of essence inventory.</summary>
    public const int EssenceInventoryIncreasePriceStep = 1;

    /// <summary>Essence slots per unit.</summary>
    public const int EssenceInventoryIncreaseUnitSize = 25;

    /// <summary>Cool-down of a friend card.</summary>
    public const int FriendCardCooldownMinutes = 1440;

    /// <summary>Lowest base rarity of a card whose shards a rewarded video gives.</summary>
    public const int MinBaseRarityForShardsForVideo = 2;

    /// <summary>Growth rate of the experience per fuse level.</summary>
    public const float FuseLevelConstExpFactor = 0.06f;

    /// <summary>Base experience factor (times 100).</summary>
    public const float FuseLevelConstBase = 0.65f;

    /// <summary>Level multiplier at fuse level 1.</summary>
    public const float FuseLevelConstLevel1Mult = 1.0f;

    /// <summary>Level multiplier at fuse level 80.</summary>
    public const float FuseLevelConstLevel80Mult = 20.0f;

    /// <summary>Fuse level at which the level multiplier reaches its top.</summary>
    public const int MaxEntityLevelForInterpolation = 80;

    /// <summary>Fuse experience factor for feeding a copy of the same card.</summary>
    public const float FuseSameCardBonus = 2.0f;

    /// <summary>Highest essence quality (qualities run 0 to 2).</summary>
    public const int MaxEssenceQuality = 2;

    /// <summary>Essences spent by one transformation to the next quality.</summary>
    public const int EssencesToTransform = 10;

    /// <summary>Lumen price of transforming quality 0 to 1.</summary>
    public const int EssenceTransformCost1 = 1000;

    /// <summary>Lumen price of transforming quality 1 to 2.</summary>
    public const int EssenceTransformCost2 = 10000;

    /// <summary>Premium price of finishing a transformation at once.</summary>
    public const int InstantTransformCost = 10;

    /// <summary>Number of essence types.</summary>
    public const int EssenceTypesCount = 11;

    /// <summary>Seconds of delay after all creeps are dead.</summary>
    public const float DelayAllDead = 6.0f;

    /// <summary>Game speed factor.</summary>
    public const float GameSpeedCoef = 2.0f;

    /// <summary>Largest reward for calling a wave early.</summary>
    public const int EarlyCallWaveMaxReward = 4;

    /// <summary>Seconds between waves.</summary>
    public const float SpawningNextWaveDelay = 2.0f;

    /// <summary>Smallest tower range.</summary>
    public const float MinTowerRange = 100.0f;

    /// <summary>Smallest price of a sold tower.</summary>
    public const int MinTowerSellPrice = 1;

    /// <summary>Share of a tower price paid back on selling.</summary>
    public const float TowerSellCoef = 0.25f;

    /// <summary>Share paid for recovering a tower.</summary>
    public const float TowerRecoverCoef = 0.4f;

    /// <summary>Share of the price that an upgrade costs.</summary>
    public const float TowerUpgradeCoef = 0.5f;

    /// <summary>Seconds of press-and-hold before a drag starts.</summary>
    public const float DragPressAndHoldDelay = 0.15f;

    /// <summary>Seconds of a long press.</summary>
    public const float DuringLongPress = 0.5f;

    /// <summary>Extra damage of a critical hit, in percent.</summary>
    public const float CriticalDamagePercentBonus = 100.0f;

    /// <summary>Hit chance change per level.</summary>
    public const float ToHitModifFor1Level = 0.05f;

    /// <summary>Seconds of cool-down shared by all spells.</summary>
    public const float GlobalMagicCooldown = 3.0f;

    /// <summary>Degrees of a tower turn.</summary>
    public const float TowerRotateAngle = 90.0f;

    /// <summary>Lumen per heart.</summary>
    public const int LumenPerHeart = 10;

    /// <summary>Loot slots of a battle.</summary>
    public const int SessionLootSlots = 4;

    /// <summary>Most map tiles of tower anomalies.</summary>
    public const int MAX_MAP_TILES_FOR_TOWER_ANOMALIES = 3;

    /// <summary>Entity id of the tower anomaly.</summary>
    public const string TOWER_ANOMALY_ID = "tower_anomaly";

    /// <summary>Most map tiles of good events.</summary>
    public const int MAX_MAP_TILES_FOR_GOOD_EVENTS = 10;

    /// <summary>Reference tower price.</summary>
    public const float DefaultTowerPrice = 30.0f;

    /// <summary>Reference tower damage per second.</summary>
    public const float DefaultTowerDPS = 66.0f;

    /// <summary>Distance between generated creeps.</summary>
    public const float GeneratedCreepsDistance = 18.0f;

    /// <summary>Reference number of waves of the damage-to-hit-points balance.</summary>
    public const float DPStoHPSRefWavesNum = 13.0f;

    /// <summary>Lumen of a wave with the fewest creeps.</summary>
    public const int LumenForMinCountInWave = 60;

    /// <summary>Lumen of a wave with the most creeps.</summary>
    public const int LumenForMaxCountInWave = 300;

    /// <summary>Lumen multiplier 65536 (2 to the 16th).</summary>
    public const long LUMEN_MULT = 65536L;

    /// <summary>Percent by which a level template's chance drops after it was used.</summary>
    public const float LevelPrefabChancePercentReduceAfterSpawn = 50.0f;

    /// <summary>Percent by which a level template's chance drops after a win on it.</summary>
    public const float LevelPrefabChancePercentReduceAfterWin = 50.0f;

    /// <summary>Boss fuse level increase in endless PvE.</summary>
    public const int EndlessPVEBossFuseLevelInc = 5;

    /// <summary>Player damage of a boss where a Lumen mine counts.</summary>
    public const int BossPlayerDamageConsideringLumenMine = 20;

    /// <summary>Shortest hours between two event PvE points.</summary>
    public const int EPVEMinSpawnIntervalHours = 4;

    /// <summary>Longest hours between two event PvE points.</summary>
    public const int EPVEMaxSpawnIntervalHours = 4;

    /// <summary>Hours an event PvE point lasts.</summary>
    public const int EVPELengthHours = 12;

    /// <summary>Cool-down of a replayable PvE point.</summary>
    public const int RPVECooldownTimeMinutes = 60;

    /// <summary>Free slots needed for an event PvE point.</summary>
    public const int MinFreeSlotsForEPVE = 3;

    /// <summary>Free slots needed for a replayable PvE point.</summary>
    public const int MinFreeSlotsForRPVE = 1;

    /// <summary>Free slots needed for a chest.</summary>
    public const int MinFreeSlotsForChest = 2;

    /// <summary>Extra experience of a challenge, in percent.</summary>
    public const float PercentBonusExpForChallenge = 5.0f;

    /// <summary>Extra resources of a raid challenge, in percent.</summary>
    public const float PercentBonusResourceForRaidChallenge = 5.0f;

    /// <summary>Final spawn base of replayable PvE.</summary>
    public const float RpveSpawnBaseFinal = 350.0f;

    /// <summary>Final spawn base of raids.</summary>
    public const float RaidSpawnBaseFinal = 350.0f;

    /// <summary>Final spawn base of event PvE.</summary>
    public const float EpveSpawnBaseFinal = 350.0f;

    /// <summary>Spawn multiplier of easy difficulty.</summary>
    public const float EasySpawnMultiplier = 0.2f;

    /// <summary>Spawn multiplier of normal difficulty.</summary>
    public const float NormalSpawnMultiplier = 1.0f;

    /// <summary>Spawn multiplier of hard difficulty.</summary>
    public const float HardSpawnMultiplier = 4.0f;

    /// <summary>Price of activating an easy point.</summary>
    public const int EasyLevelActivatePrice = 5;

    /// <summary>Price of activating a normal point.</summary>
    public const int NormalLevelActivatePrice = 9;

    /// <summary>Price of activating a hard point.</summary>
    public const int HardLevelActivatePrice = 15;

    /// <summary>Difficulty raise of event PvE.</summary>
    public const int EpveDifficultyUp = 0;

    /// <summary>Difficulty raise of replayable PvE.</summary>
    public const int RpveDifficultyUp = 0;

    /// <summary>Difficulty raise of raids.</summary>
    public const int RaidDifficultyUp = 0;

    /// <summary>Loot slots of event PvE.</summary>
    public const int EpveLootSlotsCount = 4;

    /// <summary>Loot slots of replayable PvE at the start.</summary>
    public const int StartRpveLootSlotsCount = 2;

    /// <summary>Zone-unlock share of PvP, in percent.</summary>
    public const int ZoneUnlockPVPPercentage = 40;

    /// <summary>Zone-unlock share of mines, in percent.</summary>
    public const int ZoneUnlockMinePercentage = 25;

    /// <summary>Zone-unlock share of bonuses, in percent.</summary>
    public const int ZoneUnlockBonusPercentage = 10;

    /// <summary>Most bonus points on the map.</summary>
    public const int MaxBonusesOnMap = 5;

    /// <summary>Shortest bonus spawn time.</summary>
    public const int MinBonusSpawnTime = 3;

    /// <summary>Longest bonus spawn time.</summary>
    public const int MaxBonusSpawnTime = 10;

    /// <summary>Cool-down of showing a bonus point.</summary>
    public const int ShowBonusPointCooldown = 30;

    /// <summary>Cool-down of changing the PvP opponent.</summary>
    public const int PvpOpponentChangeCooldownMinutes = 1440;

    /// <summary>Rating range of matching.</summary>
    public const double PvpMatchingRatingRange = 4.0;

    /// <summary>Matching weight of how often a player was shown to others.</summary>
    public const double PvpTimesExposedToOthersWeight = 1.0;

    /// <summary>Matching weight of how often a mine was given to this player.</summary>
    public const double PvpTimesMineGivelToThisPlayerWeight = 1.0;

    /// <summary>Most opponents shown.</summary>
    public const int PvpMaxDisplayedOpponents = 20;

    /// <summary>Cool-down of showing an opponent by itself.</summary>
    public const int PvpOpponentAutoDisplayCooldownMinutes = 20;

    /// <summary>Hours a generated opponent lives.</summary>
    public const int FakePvpOpponentLifeTimeHours = 12;

    /// <summary>First factor of the PvP Lumen reward.</summary>
    public const int PvpLumenRewardFactorX = 20;

    /// <summary>Second factor of the PvP Lumen reward.</summary>
    public const int PvpLumenRewardFactorY = 40;

    /// <summary>Longest chain of captures.</summary>
    public const int MaxPvpCaptureChain = 5;

    /// <summary>Smallest PvP Lumen reward.</summary>
    public const int MinPvpLumenReward = 15;

    /// <summary>Boss experience per hour.</summary>
    public const double PvpBossExpPerHour = 6.0;

    /// <summary>Most members of a mining group.</summary>
    public const int MaxMiningGroupMembers = 5;

    /// <summary>Base offset of the PvP rating.</summary>
    public const double PvpRatingBaseOffset = 0.0;

    /// <summary>Offset of the PvP rating per unlock level.</summary>
    public const double PvpRatingUnlockLevelOffset = -1.0;

    /// <summary>Rating bonus of a mine owner.</summary>
    public const double PvpRatingOwnerBonus = 0.0;

    /// <summary>Smallest mine level difference.</summary>
    public const double PvpMineLevelMinDiff = 3.0;

    /// <summary>Largest mine level difference.</summary>
    public const double PvpMineLevelMaxDiff = 9.0;

    /// <summary>Smallest owner level difference.</summary>
    public const double PvpOwnerLevelMinDiff = 3.0;

    /// <summary>Largest owner level difference.</summary>
    public const double PvpOwnerLevelMaxDiff = 6.0;

    /// <summary>Mines available at once.</summary>
    public const int MaxAvailableMines = 2;

    /// <summary>Cool-down of showing a mine by itself.</summary>
    public const int MineAutoDisplayCooldownMinutes = 60;

    /// <summary>History window of shown mines.</summary>
    public const int MineDisplayedHistoryIntervalMinutes = 4320;

    /// <summary>History window of worked mines.</summary>
    public const int MineWorkedHistoryIntervalMinutes = 10080;

    /// <summary>Shortest time a mine stays hidden.</summary>
    public const int MineHideMinTimeMinutes = 2880;

    /// <summary>Longest time a mine stays hidden.</summary>
    public const int MineHideMaxTimeMinutes = 5760;

    /// <summary>Time a mine stays hidden after it was touched.</summary>
    public const int MineHideAfterTouchMinutes = 120;

    /// <summary>Display priority of a shown mine.</summary>
    public const int MineDisplayPriorityDisplay = 1;

    /// <summary>Display priority of a worked mine.</summary>
    public const int MineDisplayPriorityWork = 2;

    /// <summary>Mines that may work at once without bonuses.</summary>
    public const int BaseMaximumWorkingMines = 3;

    /// <summary>Cool-down of a postponed merge of mining groups.</summary>
    public const int PostponedMiningGroupMergeCooldownMinutes = 15;

    /// <summary>Lumen reward when the opponent gave up.</summary>
    public const int OpponentGaveUpLumenReward = 100;

    /// <summary>Rating factor of the green zone of a league table.</summary>
    public const float LeagueGreenZoneRatingCoefficient = 1.2f;

    /// <summary>Rating factor of the blue zone of a league table.</summary>
    public const float LeagueBlueZoneRatingCoefficient = 1.0f;

    /// <summary>Loot slots of a league battle.</summary>
    public const int LeagueBattleLootSlotsCount = 4;

    /// <summary>First price of refreshing jobs.</summary>
    public const int JobRefreshBasePrice = 15;

    /// <summary>Price added per further refresh.</summary>
    public const int JobRefreshAdditionalPrice = 30;

    /// <summary>Highest price of refreshing jobs.</summary>
    public const int JobRefreshMaxPrice = 195;

    /// <summary>Price of resetting quests.</summary>
    public const int QuetsResetPrice = 15;

    /// <summary>Price of a talent.</summary>
    public const int TalentPrice = 5;

    /// <summary>Price of boosting a talent.</summary>
    public const int TalentBoostPrice = 1;

    /// <summary>Talent crystals.</summary>
    public const int NumTalentCrystals = 5;

    /// <summary>Crystals returned when a talent is destroyed.</summary>
    public const int TalentDestroyBonusCrystals = 1;

    /// <summary>Crystals returned when an upgraded talent is destroyed.</summary>
    public const int TalentDestroyBonusCrystalsWithUpgrade = 2;

    /// <summary>Highest talent tier.</summary>
    public const int MaxTalentTier = 3;

    /// <summary>Longest cabin upgrade (14 days counted in seconds).</summary>
    public const int MAX_CABIN_UPGRADE_TIME = 1209600;

    /// <summary>Cabins of the ship.</summary>
    public const int NumShipCabin = 6;

    /// <summary>Shortest time left when a talent craft is sped up.</summary>
    public const int MinTalentCraftFastenTime = 0;

    /// <summary>Start weight of an offer group.</summary>
    public const int OfferGroupStartWeight = 100;

    /// <summary>Weight added to the followers of an offer group.</summary>
    public const int OfferGroupFollowersAddWeight = 200;

    /// <summary>Cool-down of synchronising the spending amount.</summary>
    public const int SyncSpendingAmountCooldownMinutes = 1440;

    /// <summary>Slots of the random shop.</summary>
    public const int RANDOM_SHOP_SLOTS = 15;

    /// <summary>Free refreshes of the random shop.</summary>
    public const int RandomShopFreeRefreshMaxCount = 3;

    /// <summary>Price of a paid refresh of the random shop.</summary>
    public const int RandomShopRefreshPrice = 1;

    /// <summary>How long the random shop's slots stand before the booster shop's random-shop panel draws them again.</summary>
    public static readonly TimeSpan RandomShopSlotsLifetime = TimeSpan.FromHours(4);

    /// <summary>Slots of a booster preview.</summary>
    public const int PredictSlotsCount = 3;

    /// <summary>Shards given by one rewarded video.</summary>
    public const int ShardsAmountForVideo = 1;

    /// <summary>Most shard videos.</summary>
    public const int ShardsForVideoLimit = 10;

    /// <summary>Booster videos per refresh period; below it each booster video is followed by the VideoBoosterCooldown wait.</summary>
    public const int BoosterVideoLimit = 5;

    /// <summary>Most point-activation videos.</summary>
    public const int ActivateNodeVideoLimit = 10;

    /// <summary>Premium currency of a level-up.</summary>
    public const int LevelUpPremiumBonus = 5;

    /// <summary>Tag of the main shop interface.</summary>
    public const string MainShopInterfaceTag = "main_shop_interface";

    /// <summary>Tag of the random shop interface.</summary>
    public const string RandomShopInterfaceTag = "random_shop_interface";

    /// <summary>Tag of the help interface.</summary>
    public const string HelpInterfaceTag = "help_interface";

    /// <summary>Tag of the league help page.</summary>
    public const string LeagueHelpPageTag = "league_help_page_tag";

    /// <summary>Tag of the mine help page.</summary>
    public const string MineHelpPageTag = "mine_help_page_tag";

    /// <summary>Text key of a booster's possible contents.</summary>
    public const string BoosterPossibleContainsDescription = "new_booster_contents";

    /// <summary>Text key of a booster's contents.</summary>
    public const string BoosterContainsDescription = "booster_contains_description";

    /// <summary>Earliest hour of the day for a push notification.</summary>
    public const int MIN_HOUR_FOR_PUSH = 7;

    /// <summary>Cool-down after a friend's help finished.</summary>
    public const int FinishFriendHelpCooldownMinutes = 1440;

    /// <summary>Friend helps per day.</summary>
    public const int FriendHelpDailyLimit = 3;

    /// <summary>Confirmation word the player types to reset the profile.</summary>
    public const string RESET_PROFILE_PASS = "WIPOUT";

    /// <summary>Cool-down between profile resets.</summary>
    public const int ResetProfileCooldownMinutes = 1440;
}
