namespace Korv;

/// <summary>One draw's card and the chosen bucket's minigame value.</summary>
public sealed class LootGenerationResult(ICardInstance cardInstance, float minigameValue)
{
    public ICardInstance CardInstance { get; } = cardInstance;
    public float MinigameValue { get; } = minigameValue;
}

/// <summary>What a draw gave: a whole card, a card's shards, or an amount of a resource.</summary>
public enum LootDrawKind
{
    Card,
    Shards,
    Resource,
}

/// <summary>
/// What one draw gave, before any card exists: the chosen bucket and the drawn card (its id, rarity,
/// shard count and fuse level) or resource (its essence and amount). The loot system's
/// <c>CreateCard</c> makes the card instance of it when the loot is granted; the default value is
/// the draw that gave nothing.
/// </summary>
public readonly struct LootDraw
{
    internal LootDraw(LootBucket bucket, LootDrawKind kind, string? cardId, int rarity, int shardsCount, int fuseLevel, EssenceTypes essence, int amount)
    {
        Bucket = bucket;
        Kind = kind;
        CardId = cardId;
        Rarity = rarity;
        ShardsCount = shardsCount;
        FuseLevel = fuseLevel;
        Essence = essence;
        Amount = amount;
    }

    /// <summary>The chosen bucket; null for the draw that gave nothing.</summary>
    public LootBucket? Bucket { get; }

    public LootDrawKind Kind { get; }

    /// <summary>The drawn card type id; null for a resource.</summary>
    public string? CardId { get; }

    /// <summary>The card's rarity before its fuse level raises it.</summary>
    public int Rarity { get; }

    public int ShardsCount { get; }

    /// <summary>The drawn fuse level; 0 when the bucket sets none.</summary>
    public int FuseLevel { get; }

    public EssenceTypes Essence { get; }

    /// <summary>The drawn resource amount, before a first purchase doubles premium currency.</summary>
    public int Amount { get; }

    public float MinigameValue => Bucket?.MinigameValue ?? 0f;
}

/// <summary>Raised by the loot generator for a table it cannot draw from.</summary>
public sealed class LootException : Exception
{
}

/// <summary>The loot states of the profile record; saved as serialized bytes inside it.</summary>
public sealed class PlayerProfileLootData
{
    /// <summary>States of the tables that keep their state, by table id.</summary>
    [Zovev.Member(1)] public Dictionary<string, LootState> LootStates = new(StringComparer.Ordinal);

    /// <summary>Cards the next random shop cards must be, first in first out.</summary>
    [Zovev.Member(2)] public List<CardPrototype> PredefinedShopQueue = [];

    /// <summary>The loot box of a session reward that was shown but not yet claimed.</summary>
    [Zovev.Member(3)] public string LostLootId = string.Empty;
    [Zovev.Member(4)] public int LostLootAmount;
    [Zovev.Member(5)] public CurrencyAction LostLootAction = CurrencyAction.Unknown;

    /// <summary>
    /// Saved states of tables this build does not have, kept as they were so that a build that has
    /// the table again takes them back.
    /// </summary>
    [Zovev.Member(6)] public Dictionary<string, LootState> SetAsideStates = new(StringComparer.Ordinal);

    /// <summary>
    /// The battle the lost loot is of (its report without the deck, the card changes and the
    /// entities): its session id says whether the battle still waits for the server, and its point
    /// and mode open the boxes as the claim would. None for a record of an older build.
    /// </summary>
    [Zovev.Member(7)] public SessionEndReport? LostLootReport;
}

/// <summary>A player's state of one loot table: its draw ordinal and, in memory, its bucket states.</summary>
public sealed class LootState
{
    [Zovev.Member(1)] public string? Id;

    /// <summary>The number of draws made from the table.</summary>
    [Zovev.Member(2)] public int Ordinal;

    /// <summary>Rebuilt from the table after every load; never saved.</summary>
    public Dictionary<string, LootBucketState>? BucketStates;

    // The bucket states of the range drawn last, in its buckets' order, as found in BucketStates:
    // kept while the range's bucket list and the dictionary are the ones they were found in, and
    // dropped by every change the loot system makes to the dictionary.
    internal LootBucket[]? CachedBuckets;
    internal Dictionary<string, LootBucketState>? CachedIn;
    internal LootBucketState?[]? CachedStates;
}

/// <summary>The pity and old/new balance state of one bucket.</summary>
public sealed class LootBucketState
{
    [Zovev.Member(1)] public float CurrentWeight;
    [Zovev.Member(2)] public int MissCount;
    [Zovev.Member(3)] public bool NewGrowthStart;
    [Zovev.Member(4)] public float NewContentWeight;
    [Zovev.Member(5)] public int NewContentMissCount;
    [Zovev.Member(6)] public int Version;

    /// <summary>The unlocked candidates found for the bucket during the current draw.</summary>
    public string[]? UnlockedContentCache;

    // Whether any candidate of this content was unlocked in this unlock table at this version of it.
    internal IPlayerProfileContentUnlockTable? UnlockCheckTable;
    internal BucketContentSettings? UnlockCheckContent;
    internal string[]? UnlockCheckList;
    internal int UnlockCheckVersion;
    internal bool UnlockCheckFound;

    public LootBucket? Settings;
}
