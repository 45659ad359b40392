namespace Korv;

/// <summary>What a loot bucket grants. The numbers are the design tables' own.</summary>
public enum LootContentType
{
    Card = 0,
    RandomCard = 1,
    Rune = 2,
    RandomRune = 3,
    EPVERune = 4,
    Resource = 5,
    Shards = 6,
    RandomCardFromList = 7,
    RandomShardFromList = 8,
}

/// <summary>The card family of random cards and shards; the use category of random runes.</summary>
public enum LootCardType
{
    Magic = 0,
    Tower = 1,
    Boss = 2,
    MagicOrTower = 3,
    Crew = 4,
}

/// <summary>
/// One loot table: the draw ordinal of a player's draws selects a range, the range's weighted
/// buckets decide what is granted. Built by the settings registry and shared by every player.
/// </summary>
public sealed class LootSettings
{
    public string Id = string.Empty;

    /// <summary>Element 0 is the default range; the others are ordinal ranges tested in order.</summary>
    public LootRange[] Ranges = [];

    public LootElement[]? DisplayElements;

    /// <summary>Keeps the player's state of this table (its ordinal) in the profile.</summary>
    public bool SaveState;

    public void Validate(Action<string> onInvalid)
    {
        foreach (LootRange range in Ranges)
        {
            range.Validate(onInvalid);
        }
    }
}

/// <summary>The buckets that serve the draw ordinals from <see cref="MinNumber"/> to <see cref="MaxNumber"/>.</summary>
public sealed class LootRange
{
    public int MinNumber;
    public int MaxNumber;
    public LootBucket[] Buckets;

    public LootRange()
    {
        Buckets = [];
    }

    public LootRange(LootBucket[] buckets)
    {
        Buckets = buckets;
    }

    public LootRange(int min, int max, LootBucket[] buckets)
    {
        MinNumber = min;
        MaxNumber = max;
        Buckets = buckets;
    }

    /// <summary>Renames every bucket whose id the range already holds, reporting each renaming.</summary>
    public void Validate(Action<string> onInvalid)
    {
        if (Buckets is not { Length: >= 2 })
        {
            // Nothing to repeat: the one-reward tables, most of the registry, need no id set.
            return;
        }
        var seen = new HashSet<string>(Buckets.Length, StringComparer.Ordinal);
        foreach (LootBucket bucket in Buckets)
        {
            while (seen.Contains(bucket.Id))
            {
                string renamed = bucket.Id + "_renamed";
                onInvalid("Bucket " + bucket.Id + " already exists in loot range, RENAMED to " + renamed);
                bucket.Id = renamed;
            }
            seen.Add(bucket.Id);
        }
    }
}

/// <summary>One weighted choice of a range, with its pity growth and its old/new content balance.</summary>
public sealed class LootBucket
{
    public float BaseWeight;
    public float WeightGrowth;
    public bool CanReceiveLockedContent;

    // The id once given or made; null while a bucket whose id follows from its content has not
    // been asked for it yet.
    private string? _id;
    private Func<BucketContentSettings, string>? _idOfContent;

    /// <summary>
    /// Key of the bucket's state; unique within the table over all its ranges. A bucket given the
    /// rule that makes its id of its content (the thousands of one-reward offer buckets) writes the
    /// id out when it is first read.
    /// </summary>
    public string Id
    {
        get => _id ??= _idOfContent?.Invoke(Content) ?? string.Empty;
        set
        {
            _id = value;
            _idOfContent = null;
        }
    }

    /// <summary>Whether the bucket has an id, without writing out one that follows from its content.</summary>
    internal bool HasId => _idOfContent is not null || !string.IsNullOrEmpty(_id);

    public BucketContentSettings Content;
    public float OldContentWeight;
    public float NewContentStartBaseWeight;
    public float NewContentEndBaseWeight;
    public float NewContentStartWeightGrowth;
    public float NewContentEndWeightGrowth;
    public float MinigameValue;

    /// <summary>A saved bucket state of a lower version is made afresh.</summary>
    public int Version;

    public LootBucket()
        : this(new BucketContentSettings())
    {
    }

    public LootBucket(BucketContentSettings content)
    {
        Content = content;
    }

    /// <summary>A bucket whose id <paramref name="idOfContent"/> makes of its content when the id is first read.</summary>
    internal LootBucket(BucketContentSettings content, Func<BucketContentSettings, string> idOfContent)
    {
        Content = content;
        _idOfContent = idOfContent;
    }

    public LootBucket Clone()
    {
        var copy = (LootBucket)MemberwiseClone();
        copy.Content = Content.Clone();
        // The copy keeps this bucket's id even when its content is changed afterwards.
        copy.Id = Id;
        return copy;
    }

    public LootBucket Clone(string newId)
    {
        LootBucket copy = Clone();
        copy.Id = newId;
        return copy;
    }
}

/// <summary>What one bucket grants and the bounds of its draw.</summary>
public sealed class BucketContentSettings
{
    public LootContentType Type;
    public LootCardType CardType;
    public string? CardId;
    public int Rarity;
    public int UseCount;
    public int? MinFuseLevel;
    public int? MaxFuseLevel;
    public int? MinFuseAtTopLevel;
    public int? MaxFuseAtTopLevel;
    public Func<int, int>? GetFuseLevelFunc;
    public uint MinFoilLevel;
    public uint MaxFoilLevel;
    public int MinShards;
    public int MaxShards;
    public ResourceTypes ResourceType;
    public int MinResource;
    public int MaxResource;
    public int? MinResourceAtTopLevel;
    public int? MaxResourceAtTopLevel;
    public EssenceTypes? EssenceType;
    public int EssenceQuality;
    public int? MinPlayerLevel;
    public int? MaxPlayerLevel;
    public RuneSlots[]? RuneSlots;
    public string[]? CardList;

    public BucketContentSettings Clone() => (BucketContentSettings)MemberwiseClone();
}

/// <summary>A loot entry kept in saved point states and point descriptions.</summary>
public class LootElement
{
    /// <summary>Card type id.</summary>
    [Zovev.Member(1)] public string? Id;
    [Zovev.Member(2)] public int Rarity;
    [Zovev.Member(3)] public int FuseLevel = 1;

    /// <summary>Shards count; 0 for a whole card.</summary>
    [Zovev.Member(4)] public int Amount;

    public LootElement()
    {
    }

    public LootElement(string? id, int rarity, int fuseLevel, int amount)
    {
        Id = id;
        Rarity = rarity;
        FuseLevel = fuseLevel;
        Amount = amount;
    }

    public virtual LootElement Clone() => new(Id, Rarity, FuseLevel, Amount);
}

/// <summary>A loot element with a weight that is never below zero.</summary>
public sealed class LootElementWeight : LootElement
{
    [Zovev.Member(5)] public float Weight;

    public LootElementWeight()
    {
    }

    public LootElementWeight(LootElement element, float weight)
        : base(element.Id, element.Rarity, element.FuseLevel, element.Amount)
    {
        Weight = Math.Max(0f, weight);
    }

    public LootElement ToLootElement() => new(Id, Rarity, FuseLevel, Amount);

    public override LootElement Clone() => new LootElementWeight(this, Weight);
}
