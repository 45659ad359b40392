namespace Korv;

public sealed partial class LootSystem
{
    private const int TopPlayerLevel = 90;
    private static readonly int EssenceTypeCount = Enum.GetValues<EssenceTypes>().Length;

    // Reused by every draw so that choosing a bucket allocates nothing once the buffers are big enough.
    private LootBucket[] _eligible = new LootBucket[16];
    private float[] _weights = new float[16];
    private float[] _pickWeights = new float[64];

    /// <summary>
    /// One draw from a table: the range by the draw ordinal, a bucket by weight with pity growth,
    /// then the bucket's content built as a card instance given <paramref name="sourceAction"/>.
    /// When no bucket of the drawn range can be chosen (every one empty, out of the player's
    /// level or without an unlocked card), the table's default range is tried in its place; when
    /// that has none either, the miss is logged and the draw gives nothing (null).
    /// </summary>
    /// <param name="ignore">Card ids left out of random picks; may be null.</param>
    /// <param name="random">The generator of the draw's choices; the profile's and the loot system's own when null.</param>
    /// <exception cref="LootException">The table is unknown.</exception>
    public LootGenerationResult? GenerateLoot(string lootSettingsId, CurrencyAction sourceAction, ISet<string>? ignore, Random? random, bool customRuneIgnore)
    {
        if (ChooseBucket(lootSettingsId, ignore, random, customRuneIgnore, out LootSettings settings, out LootState state) is not { } chosen)
        {
            return null;
        }
        ICardInstance card = BuildItem(settings, chosen, BucketState(state, chosen), sourceAction, ignore, random ?? _random, customRuneIgnore);
        return new LootGenerationResult(card, chosen.MinigameValue);
    }

    /// <summary>
    /// The choosing half of a draw: the range by the draw ordinal, the bucket by weight with pity
    /// growth (the draw state moves on), without building the item; null when no bucket can be
    /// chosen. Allocates nothing once the draw buffers have grown to the table's ranges.
    /// </summary>
    /// <exception cref="LootException">The table is unknown.</exception>
    internal LootBucket? ChooseBucket(string lootSettingsId, ISet<string>? ignore, Random? random, bool customRuneIgnore, out LootSettings settings, out LootState state)
    {
        state = GetLootState(lootSettingsId)!;
        if (state is null)
        {
            Log.Error(LogChannels.Profile, "Invalid loot settings id: {0}", lootSettingsId);
            throw new LootException();
        }
        settings = SettingsStorage.GetLootSettings(lootSettingsId)!;
        int ordinal = state.Ordinal;
        state.Ordinal++;
        LootRange range = SelectRange(settings, ordinal);
        int count = CollectEligible(settings, state, range, ignore, customRuneIgnore);
        if (count == 0 && !ReferenceEquals(range, settings.Ranges[0]))
        {
            range = settings.Ranges[0];
            count = CollectEligible(settings, state, range, ignore, customRuneIgnore);
        }
        if (count == 0)
        {
            Log.Error(LogChannels.Profile, "Error none of buckets selected from loot {0}", settings.Id);
            return null;
        }
        LootBucket chosen = _eligible[RandomUtils.ChanceFloat(new ReadOnlySpan<float>(_weights, 0, count), random ?? _profile.Random)];
        Array.Clear(_eligible, 0, count);
        UpdatePity(state, range, chosen);
        return chosen;
    }

    // Fills the draw buffers with the buckets of the range that may be chosen and their weights (a
    // weight below zero counts as zero); returns how many there are.
    private int CollectEligible(LootSettings settings, LootState state, LootRange range, ISet<string>? ignore, bool customRuneIgnore)
    {
        LootBucket[] buckets = range.Buckets ?? [];
        if (_eligible.Length < buckets.Length)
        {
            _eligible = new LootBucket[buckets.Length];
            _weights = new float[buckets.Length];
        }
        int level = _common.Level;
        int count = 0;
        foreach (LootBucket bucket in buckets)
        {
            BucketContentSettings? content = bucket?.Content;
            if (content is null)
            {
                continue;
            }
            if ((content.MinPlayerLevel is { } min && level < min) || (content.MaxPlayerLevel is { } max && level > max))
            {
                continue;
            }
            // A row naming a card the catalogue lacks is reported by the start-up table check and
            // never chosen, so a draw cannot end in the card factory's failure.
            if (content.Type is LootContentType.Card or LootContentType.Rune or LootContentType.Shards
                && !string.IsNullOrEmpty(content.CardId) && SettingsStorage.GetCardType(content.CardId) is null)
            {
                continue;
            }
            LootBucketState bucketState = BucketState(state, bucket!);
            if (!bucket!.CanReceiveLockedContent && IsFilteredKind(content))
            {
                CorrectFoilWindow(settings, content);
                if (!KeepUnlocked(Candidates(content), ignore, bucketState))
                {
                    continue;
                }
            }
            _eligible[count] = bucket;
            _weights[count] = Math.Max(0f, bucketState.CurrentWeight);
            count++;
        }
        return count;
    }

    /// <summary>That many draws in turn; a draw that gives nothing is left out; nothing is added to the collection.</summary>
    public List<LootGenerationResult> GenerateCards(string lootId, int numCards, CurrencyAction sourceAction, ISet<string>? ignore) =>
        Draw(lootId, numCards, sourceAction, ignore, false);

    /// <summary>The same, with the ignore set also leaving its runes out of buckets that may give locked content.</summary>
    public List<LootGenerationResult> GenerateCardsWithCustomIgnore(string lootId, int numCards, CurrencyAction sourceAction, ISet<string>? ignore) =>
        Draw(lootId, numCards, sourceAction, ignore, true);

    private List<LootGenerationResult> Draw(string lootId, int numCards, CurrencyAction sourceAction, ISet<string>? ignore, bool customRuneIgnore)
    {
        var results = new List<LootGenerationResult>(Math.Max(0, numCards));
        for (int i = 0; i < numCards; i++)
        {
            if (GenerateLoot(lootId, sourceAction, ignore, null, customRuneIgnore) is { } result)
            {
                results.Add(result);
            }
        }
        return results;
    }

    /// <summary>Whether the table of that name has exactly one range whose one bucket names a card: its draw is always that card.</summary>
    public static bool IsSimpleCardLoot(string? lootId) =>
        lootId is not null && SettingsStorage.GetLootSettings(lootId) is { Ranges: [{ Buckets: [{ Content.CardId: { Length: > 0 } }] }] };

    /// <summary>
    /// The card a one-card table gives, for showing ahead of time: built from its bucket with a
    /// state of its own, so the player's saved draw state (ordinal, pity weights) is neither read
    /// nor moved; null for any other table.
    /// </summary>
    public ICardInstance? PreviewSimpleCard(string lootId, CurrencyAction sourceAction)
    {
        if (!IsSimpleCardLoot(lootId)) return null;
        LootSettings settings = SettingsStorage.GetLootSettings(lootId)!;
        LootBucket bucket = settings.Ranges[0].Buckets[0];
        return BuildItem(settings, bucket, CreateBucketState(bucket), sourceAction, null, new Random(0), false);
    }

    /// <summary>One draw's card, or null when the draw gives nothing.</summary>
    public ICardInstance? GenerateLootCard(string lootId, CurrencyAction sourceAction) =>
        GenerateLoot(lootId, sourceAction, null, null, false)?.CardInstance;

    /// <summary>One draw, added to the collection and returned; null (nothing added) when the draw gives nothing.</summary>
    public ICardInstance? GetAndAddCard(string lootSettingsId, CurrencyAction sourceAction)
    {
        ICardInstance? card = GenerateLootCard(lootSettingsId, sourceAction);
        if (card is not null)
        {
            RequireCollection().AddCard(card);
        }
        return card;
    }

    /// <summary>
    /// The random card of a shop purchase: the first queued prototype when there is one, else a
    /// draw (and a deferred save); either way put aside as a purchased card and returned.
    /// </summary>
    public ICardInstance? AddRandomLootCard(string lootSettingsId, CurrencyAction sourceAction)
    {
        PlayerProfileLootData data = RequireData();
        ICardInstance? card;
        if (data.PredefinedShopQueue.Count > 0)
        {
            CardPrototype prototype = data.PredefinedShopQueue[0];
            data.PredefinedShopQueue.RemoveAt(0);
            card = CardInstanceHelper.InstantiateCardFromObject(prototype, sourceAction);
        }
        else
        {
            card = GenerateLootCard(lootSettingsId, sourceAction);
            _common.SaveLocalDeferred();
        }
        if (card is not null)
        {
            RequireCollection().AddPurchasedCard(card);
        }
        return card;
    }

    /// <summary>One draw as a loot element: its card type id, rarity, fuse level and shards count; null when the draw gives nothing.</summary>
    public LootElement? GenerateLootElement(string lootId, CurrencyAction sourceAction)
    {
        ICardInstance? card = GenerateLootCard(lootId, sourceAction);
        return card is null ? null : new LootElement(card.CardType?.Id, card.Upgrades.Rarity, card.FuseLevel, card.ShardsCount);
    }

    /// <summary>One draw from the loot table of a replayable point's slot at that quality and difficulty.</summary>
    public LootElement? GenerateLootElementForRpveLootSlot(int slotIndex, int quality, DifficultyMode difficultyMode) =>
        GenerateLootElement(ConstantData.GetRpveLootIdForSlot(slotIndex, quality, difficultyMode), CurrencyAction.RpveLoot);

    private PlayerProfileCardCollection RequireCollection() =>
        _profile.Collection ?? throw new InvalidOperationException("The profile has no collection");

    internal static LootRange SelectRange(LootSettings settings, int ordinal)
    {
        if (settings.Ranges.Length > 1)
        {
            for (int i = 1; i < settings.Ranges.Length; i++)
            {
                LootRange range = settings.Ranges[i];
                if (range.MinNumber <= ordinal && ordinal <= range.MaxNumber)
                {
                    return range;
                }
            }
        }
        return settings.Ranges[0];
    }

    private static LootBucketState BucketState(LootState state, LootBucket bucket)
    {
        state.BucketStates ??= new Dictionary<string, LootBucketState>(StringComparer.Ordinal);
        if (!state.BucketStates.TryGetValue(bucket.Id, out LootBucketState? bucketState))
        {
            bucketState = CreateBucketState(bucket);
            state.BucketStates[bucket.Id] = bucketState;
        }
        return bucketState;
    }

    // The chosen bucket goes back to its base weight; every other bucket of the range counts a miss
    // and grows once its misses pass the range's total base weight over its own. A bucket whose
    // base weight is zero or below never grows.
    private static void UpdatePity(LootState state, LootRange range, LootBucket chosen)
    {
        float sum = 0f;
        foreach (LootBucket bucket in range.Buckets)
        {
            if (bucket is not null)
            {
                sum += bucket.BaseWeight;
            }
        }
        foreach (LootBucket bucket in range.Buckets)
        {
            if (bucket?.Content is null)
            {
                continue;
            }
            LootBucketState s = BucketState(state, bucket);
            if (ReferenceEquals(bucket, chosen))
            {
                s.MissCount = 0;
                s.CurrentWeight = bucket.BaseWeight;
                continue;
            }
            s.MissCount++;
            if (bucket.BaseWeight > 0f && sum / bucket.BaseWeight < s.MissCount)
            {
                s.CurrentWeight += bucket.WeightGrowth;
            }
        }
    }

    private static bool IsFilteredKind(BucketContentSettings content) =>
        content.Type is LootContentType.RandomCard or LootContentType.RandomRune
        || (content.Type == LootContentType.Shards && string.IsNullOrEmpty(content.CardId));

    private static void CorrectFoilWindow(LootSettings settings, BucketContentSettings content)
    {
        if (content.MaxFoilLevel < content.MinFoilLevel)
        {
            Log.Error(LogChannels.Profile, "Incorrect foil level settings in loot {0} Min {1} Max {2}", settings.Id, content.MinFoilLevel, content.MaxFoilLevel);
            content.MinFoilLevel = content.MaxFoilLevel;
        }
    }

    private static bool InFamily(CardType type, LootCardType family) => family switch
    {
        LootCardType.Magic => type is MagicCardType,
        LootCardType.Tower => type is TowerCardType,
        LootCardType.Boss => type is BossCardType,
        LootCardType.MagicOrTower => type is TowerCardType or MagicCardType,
        LootCardType.Crew => type is CrewMemberCardType,
        _ => false,
    };

    // The catalogue's candidates of each drawn content, in the registry's order. The catalogue and
    // the tables do not change while a profile lives, so each list is walked out once.
    private readonly Dictionary<BucketContentSettings, string[]> _candidates = new(ReferenceEqualityComparer.Instance);

    private string[] Candidates(BucketContentSettings content)
    {
        if (_candidates.TryGetValue(content, out string[]? known))
        {
            return known;
        }
        return FindCandidates(content);
    }

    // Kept apart from the lookup: its lambdas capture the content, and a capture would cost every
    // lookup an allocation, cache hits included.
    private string[] FindCandidates(BucketContentSettings content)
    {
        string[] found;
        switch (content.Type)
        {
            case LootContentType.RandomCard:
            case LootContentType.Shards:
                bool shards = content.Type == LootContentType.Shards;
                found = SettingsStorage.GetCardTypes(t => !t.NotUsed && InFamily(t, content.CardType) && t.BaseRarity == content.Rarity
                        && t.BaseFoilLevel >= content.MinFoilLevel && t.BaseFoilLevel <= content.MaxFoilLevel && (!shards || t.AssembledFromShards))
                    .Select(t => t.Id).ToArray();
                break;
            case LootContentType.RandomRune:
                found = SettingsStorage.GetCardTypes(t => !t.NotUsed && t is RuneCardType rune && RuneFits(rune, content)).Select(t => t.Id).ToArray();
                break;
            case LootContentType.RandomCardFromList:
            case LootContentType.RandomShardFromList:
                return content.CardList ?? [];
            default:
                return [];
        }
        _candidates[content] = found;
        return found;
    }

    // Keeps the unlocked candidates that the ignore set does not name as the bucket's cache; the
    // cache of the previous draw is kept when it holds the same ids. False when none is kept.
    private bool KeepUnlocked(string[] candidates, ISet<string>? ignore, LootBucketState bucketState)
    {
        IPlayerProfileContentUnlockTable? table = UnlockTable;
        if (table is null)
        {
            return false;
        }
        string[]? previous = bucketState.UnlockedContentCache;
        int kept = 0;
        bool same = previous is not null;
        foreach (string id in candidates)
        {
            if (!table.IsUnlocked(id) || ignore?.Contains(id) == true)
            {
                continue;
            }
            same = same && kept < previous!.Length && string.Equals(previous[kept], id, StringComparison.Ordinal);
            kept++;
        }
        if (kept == 0)
        {
            return false;
        }
        if (same && kept == previous!.Length)
        {
            return true;
        }
        var fresh = new string[kept];
        int n = 0;
        foreach (string id in candidates)
        {
            if (table.IsUnlocked(id) && ignore?.Contains(id) != true)
            {
                fresh[n++] = id;
            }
        }
        bucketState.UnlockedContentCache = fresh;
        return true;
    }

    private static bool RuneFits(RuneCardType rune, BucketContentSettings content)
    {
        if (rune.BaseRarity > content.Rarity)
        {
            return false;
        }
        if (content.RuneSlots is { Length: > 0 } slots && !slots.Contains(rune.Slot))
        {
            return false;
        }
        return content.CardType switch
        {
            LootCardType.Magic => rune.Category.HasFlag(UseCategories.ForMagic),
            LootCardType.Tower => rune.Category.HasFlag(UseCategories.ForTower),
            LootCardType.Boss => rune.Category.HasFlag(UseCategories.ForBoss),
            LootCardType.MagicOrTower => true,
            _ => false,
        };
    }

    private ICardInstance BuildItem(LootSettings settings, LootBucket bucket, LootBucketState bucketState, CurrencyAction sourceAction,
        ISet<string>? ignore, Random random, bool customRuneIgnore)
    {
        BucketContentSettings content = bucket.Content;
        switch (content.Type)
        {
            case LootContentType.Card:
            case LootContentType.Rune:
                return MakeCard(content.CardId!, content, sourceAction);
            case LootContentType.EPVERune:
                return MakeCard(CurrentEPVERuneKey ?? throw new LootException(), content, sourceAction);
            case LootContentType.Resource:
                return MakeResource(content, sourceAction, random);
            case LootContentType.Shards when !string.IsNullOrEmpty(content.CardId):
            {
                int count = content.MinShards >= content.MaxShards ? content.MinShards : random.Next(content.MinShards, content.MaxShards);
                return CardInstanceHelper.InstantiateCardShards(content.CardId, count, sourceAction, NearRarity(content.CardId, content.Rarity));
            }
        }
        string[] candidates;
        if (bucket.CanReceiveLockedContent)
        {
            candidates = Candidates(content);
            if (customRuneIgnore && content.Type == LootContentType.RandomRune && ignore is { Count: > 0 })
            {
                candidates = [.. candidates.Where(id => !ignore.Contains(id))];
            }
        }
        else
        {
            candidates = bucketState.UnlockedContentCache ?? throw LogAndThrow("Empty locked content cache in loot {0}", settings.Id);
        }
        string id = bucket.OldContentWeight == 0f
            ? PickByUnlockWeight(candidates, random)
            : PickBalanced(settings, bucket, bucketState, candidates, ignore, random);
        if (content.Type is LootContentType.Shards or LootContentType.RandomShardFromList)
        {
            // A drawn card's shard count includes both bounds.
            int count = content.MinShards >= content.MaxShards ? content.MinShards : random.Next(content.MinShards, content.MaxShards + 1);
            return CardInstanceHelper.InstantiateCardShards(id, count, sourceAction, NearRarity(id, content.Rarity));
        }
        return MakeCard(id, content, sourceAction);
    }

    /// <summary>
    /// Picks between cards the player has received before and new ones: the new side's weight
    /// follows the share of old cards and, after a run of old picks, grows until a new card comes.
    /// </summary>
    private string PickBalanced(LootSettings settings, LootBucket bucket, LootBucketState state, string[] candidates, ISet<string>? ignore, Random random)
    {
        PlayerProfileCardCollection? collection = _profile.Collection;
        var old = new List<string>();
        var fresh = new List<string>();
        foreach (string id in candidates)
        {
            if (ignore is { Count: > 0 } && ignore.Contains(id))
            {
                continue;
            }
            (collection?.IsOldContent(id) == true ? old : fresh).Add(id);
        }
        float t = old.Count + fresh.Count == 0 ? 0f : (float)old.Count / (old.Count + fresh.Count);
        float weight = Lerp(bucket.NewContentStartBaseWeight, bucket.NewContentEndBaseWeight, t);
        float growth = Lerp(bucket.NewContentStartWeightGrowth, bucket.NewContentEndWeightGrowth, t);
        if (!state.NewGrowthStart)
        {
            state.NewContentWeight = weight;
        }
        bool pickNew;
        if (old.Count > 0 && fresh.Count > 0)
        {
            pickNew = RandomUtils.ChanceFloat([bucket.OldContentWeight, Math.Max(0f, state.NewContentWeight)], random) == 1;
        }
        else if (old.Count > 0 || fresh.Count > 0)
        {
            pickNew = fresh.Count > 0;
        }
        else
        {
            throw new InvalidOperationException("No old or new cards in bucket. loot_id=" + settings.Id);
        }
        if (pickNew)
        {
            state.NewContentMissCount = 0;
            state.NewContentWeight = weight;
            state.NewGrowthStart = false;
            return PickByUnlockWeight([.. fresh], random);
        }
        state.NewContentMissCount++;
        // A new-content weight of zero or below never starts the growth (and is never divided by).
        if (weight > 0f && bucket.OldContentWeight / weight + 1f <= state.NewContentMissCount)
        {
            state.NewGrowthStart = true;
            state.NewContentWeight += growth;
        }
        return PickByUnlockWeight([.. old], random);
    }

    private static float Lerp(float start, float end, float t) => t >= 1f ? end : start + (end - start) * t;

    private static Exception LogAndThrow(string message, string id)
    {
        Log.Error(LogChannels.Profile, message, id);
        return new LootException();
    }

    private string PickByUnlockWeight(string[] ids, Random random)
    {
        if (ids.Length == 0)
        {
            throw new InvalidOperationException("Card set is empty");
        }
        if (ids.Length == 1)
        {
            return ids[0];
        }
        IPlayerProfileContentUnlockTable? table = UnlockTable;
        if (_pickWeights.Length < ids.Length)
        {
            _pickWeights = new float[ids.Length];
        }
        for (int i = 0; i < ids.Length; i++)
        {
            _pickWeights[i] = table?.IsUnlocked(ids[i]) == true ? Math.Max(0f, table.GetCardWeight(ids[i])) : 1f;
        }
        return ids[RandomUtils.ChanceFloat(new ReadOnlySpan<float>(_pickWeights, 0, ids.Length), random)];
    }

    private static int NearRarity(string id, int rarity) =>
        SettingsStorage.GetCardType(id)?.GetNearRarity(rarity) ?? rarity;

    private ICardInstance MakeCard(string id, BucketContentSettings content, CurrencyAction sourceAction)
    {
        ICardInstance card = CardInstanceHelper.InstantiateCardWithRarity(id, NearRarity(id, content.Rarity), sourceAction);
        CardType? type = card.CardType;
        if (type is TowerCardType or MagicCardType or BossCardType or CrewMemberCardType
            && (content.MinFuseLevel is not null || content.MaxFuseLevel is not null || content.GetFuseLevelFunc is not null))
        {
            int fuse = DrawFuseLevel(content);
            if (fuse >= 1)
            {
                card.Upgrades.Rarity = Math.Max(card.Upgrades.Rarity, ConstantData.GetMinRarityForFuseLevel(fuse));
                card.Upgrades.FuseExp = ConstantData.GetTotalExpForFuse(fuse, card.BaseRarity, false);
            }
        }
        if (type is TowerCardType or MagicCardType or CrewMemberCardType && !card.IsShard)
        {
            card.Upgrades.UseCount = type.BaseUseCount < content.UseCount
                ? Math.Min(content.UseCount, EntityCardType.GetMaxUseCountForRarity(card.Upgrades.Rarity, type))
                : type.BaseUseCount;
        }
        return card;
    }

    private int DrawFuseLevel(BucketContentSettings content)
    {
        int m = ConstantData.GetMaxFuseLevel(ConstantData.MaxRarity);
        int level = _common.Level;
        if (content.GetFuseLevelFunc is { } func)
        {
            return Math.Min(func(level), m);
        }
        int lo = content.MinFuseLevel ?? 1;
        int hi = content.MaxFuseLevel ?? 1;
        double e = (double)(level - 1) / (m - 1);
        if (content.MinFuseAtTopLevel is { } minTop)
        {
            lo += (int)(e * (minTop - (content.MinFuseLevel ?? 1)) + 0.5);
        }
        if (content.MaxFuseAtTopLevel is { } maxTop)
        {
            hi += (int)(e * (maxTop - (content.MaxFuseLevel ?? 1)) + 0.5);
        }
        hi = Math.Min(hi, m);
        return lo >= hi ? hi : _random.Next(Math.Min(lo, hi), hi);
    }

    private ICardInstance MakeResource(BucketContentSettings content, CurrencyAction sourceAction, Random random)
    {
        EssenceTypes essence = content.EssenceType ?? (EssenceTypes)random.Next(0, EssenceTypeCount);
        var type = new PlayerResourceType(content.ResourceType, essence, content.EssenceQuality, 0);
        double b = (double)(_common.Level - 1) / (TopPlayerLevel - 1);
        int lo = content.MinResource + (content.MinResourceAtTopLevel is { } minTop ? (int)(b * (minTop - content.MinResource)) : 0);
        int hi = content.MaxResource + (content.MaxResourceAtTopLevel is { } maxTop ? (int)(b * (maxTop - content.MaxResource)) : 0);
        int amount = lo >= hi ? lo : random.Next(lo, hi);
        if (sourceAction == CurrencyAction.FirstPurchase && content.ResourceType == ResourceTypes.Premium)
        {
            amount *= 2;
        }
        return CardInstanceHelper.InstantiateResourceCard(new PlayerResource(type, amount), sourceAction);
    }
}
