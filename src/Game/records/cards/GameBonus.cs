namespace Korv;

/// <summary>Kinds of level-up bonus and feature unlock. The numbers are stored in saves.</summary>
public enum GameBonus
{
    None = 0,
    IncreaseResource = 1,
    IncreaseTowerDeck = 2,
    IncreaseMagicDeck = 3,
    IncreaseSessionEntryHp = 4,
    IncreaseMaxRuneCardCount = 5,
    IncreaseMaxOtherCardCount = 6,
    IncreaseMaxQuestCount = 7,
    SetMaxJobQuality = 8,
    SetUnlockedTalentSlotsCount = 9,
    IncreaseSessionCurrency = 10,
    IncreaseRpveLootSlotsCount = 11,
    IncreaseRandomShopSlotCount = 12,
    IncreaseEpveLootRarity = 13,
    UnlockEvolve = 14,
    UnlockRunes = 15,
    UnlockNewEssenceForJob = 16,
    Card = 17,
    CardShards = 18,
    RandomLoot = 19,
    UnlockHardMode = 20,
    UnlockFriendCards = 21,
    RequiredChestLoot = 22,
    UnlockCollection = 23,
    UnlockFuse = 24,
    UnlockQuests = 25,
    UnlockShop = 26,
    UnlockMail = 27,
    UnlockCardSelling = 28,
    IncreaseMaxHardsNumber = 29,
    IncreaseRpveLootQuality = 30,
    UnlockShip = 31,
    UnlockLeagues = 32,
    UnlockGMEvents = 33,
    UnlockSilverHelmJob = 34,
    UnlockGoldenHelmJob = 35,
    UnlockCrewRunes = 36,
    UnlockCastle = 37,
}

/// <summary>Groups of offers. The numbers are stored in saves and sent by the server.</summary>
public enum OfferGroup
{
    Context = 0,
    Card = 1,
    Rune = 2,
    Count = 3,
    Feeder = 4,
    Currency = 5,
    Key = 6,
    Essence = 7,
    Progress = 8,
}
