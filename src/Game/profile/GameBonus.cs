namespace Korv;

/// <summary>The kinds of level-up bonus and of unlocked game features. The numbers are stored in saves.</summary>
public enum GameBonus
{
    None = 0, IncreaseResource = 1, IncreaseTowerDeck = 2, IncreaseMagicDeck = 3, IncreaseSessionEntryHp = 4,
    IncreaseMaxRuneCardCount = 5, IncreaseMaxOtherCardCount = 6, IncreaseMaxQuestCount = 7, SetMaxJobQuality = 8, SetUnlockedTalentSlotsCount = 9,
    IncreaseSessionCurrency = 10, IncreaseRpveLootSlotsCount = 11, IncreaseRandomShopSlotCount = 12, IncreaseEpveLootRarity = 13, UnlockEvolve = 14,
    UnlockRunes = 15, UnlockNewEssenceForJob = 16, Card = 17, CardShards = 18, RandomLoot = 19,
    UnlockHardMode = 20, UnlockFriendCards = 21, RequiredChestLoot = 22, UnlockCollection = 23, UnlockFuse = 24,
    UnlockQuests = 25, UnlockShop = 26, UnlockMail = 27, UnlockCardSelling = 28, IncreaseMaxHardsNumber = 29,
    IncreaseRpveLootQuality = 30, UnlockShip = 31, UnlockLeagues = 32, UnlockGMEvents = 33, UnlockSilverHelmJob = 34,
    UnlockGoldenHelmJob = 35, UnlockCrewRunes = 36, UnlockCastle = 37,
}

/// <summary>Groups of personal offers; the numbers are stored in saves.</summary>
public enum OfferGroup
{
    Context = 0, Card = 1, Rune = 2, Count = 3, Feeder = 4, Currency = 5, Key = 6, Essence = 7, Progress = 8,
}

/// <summary>The weight of an offer group and the counter that restores it.</summary>
public sealed class OfferGroupState
{
    [Zovev.Member(1)] public int Weight;
    [Zovev.Member(2)] public int Counter;
}

/// <summary>The ads manager's daily counter of rewarded videos.</summary>
public sealed class SuperSonicData
{
    /// <summary>Rewarded videos watched in the current day.</summary>
    [Zovev.Member(1)] public int VideoRewardsWatched;

    /// <summary>Start of the current counting day in whole seconds since 1970-01-01 UTC; 0 before the first video.</summary>
    [Zovev.Member(2)] public int SupersonicLastUpdate;
}

/// <summary>Another player's current information, received from the server.</summary>
public sealed class PlayerInfoUpdate
{
    [Zovev.Member(1)] public string? Name;
    [Zovev.Member(2)] public int Level;
    [Zovev.Member(3)] public double PvpRating;
    [Zovev.Member(4)] public uint PlayerId;
}
