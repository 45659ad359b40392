namespace Korv;

public sealed partial class LootSystem
{
    private const int TopPlayerLevel = 90;
    private static readonly int EssenceTypeCount = Enum.GetValues<EssenceTypes>().Length;

    // Reused by every draw so that a draw allocates nothing once the buffers are big enough: the
    // index in the range of each bucket that may be chosen and its weight, the state of every
    // bucket of the range looked up on the way (null where none was needed), and the old and new
    // candidates of the old-and-new balance.
    private int[] _eligible = new int[16];
    private float[] _weights = new float[16];
    private LootBucketState?[] _rangeStates = new LootBucketState?[16];
    private float[] _pickWeights = new float[64];
    private string[] _oldPicks = new string[64];
    private string[] _newPicks = new string[64];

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
        if (!TryDraw(lootSettingsId, ignore, random, customRuneIgnore, out LootDraw draw))
        {
            return null;
        }
        return new LootGenerationResult(CreateCard(draw, sourceAction), draw.MinigameValue);
    }

    /// <summary>
    /// The same draw as <see cref="GenerateLoot"/> (the draw state moves on and the same choices
    /// are made in the same order), told as what it gave rather than as a card instance: the
    /// card is made by <see cref="CreateCard"/> when the loot is granted. False (and nothing
    /// drawn) when no bucket can be chosen. Allocates nothing once the draw buffers have grown
    /// to the table's ranges and candidates.
    /// </summary>
    /// <exception cref="LootException">The table is unknown.</exception>
    public bool TryDraw(string lootSettingsId, ISet<string>? ignore, Random? random, bool customRuneIgnore, out LootDraw draw)
    {
        if (ChooseBucket(lootSettingsId, ignore, random, customRuneIgnore, out LootSettings settings, out LootBucketState? chosenState) is not { } chosen)
        {
            draw = default;
            return false;
        }
        draw = Describe(settings, chosen, chosenState!, ignore, random ?? OwnRandom, customRuneIgnore);
        return true;
    }

    /// <summary>The card instance of a draw, given the action it is granted by.</summary>
    /// <exception cref="ArgumentException">The draw is the empty one of a failed <see cref="TryDraw"/>.</exception>
    public ICardInstance CreateCard(in LootDraw draw, CurrencyAction sourceAction)
    {
        if (draw.Bucket is not { } bucket)
        {
            throw new ArgumentException("The draw gave nothing", nameof(draw));
        }
        BucketContentSettings content = bucket.Content;
        switch (draw.Kind)
        {
            case LootDrawKind.Resource:
                int amount = draw.Amount;
                if (sourceAction == CurrencyAction.FirstPurchase && content.ResourceType == ResourceTypes.Premium)
                {
                    amount *= 2;
                }
                var type = new PlayerResourceType(content.ResourceType, draw.Essence, content.EssenceQuality, 0);
                return CardInstanceHelper.InstantiateOwnedResourceCard(new PlayerResource(type, amount), sourceAction);
            case LootDrawKind.Shards:
                return CardInstanceHelper.InstantiateCardShards(draw.CardId!, draw.ShardsCount, sourceAction, draw.Rarity);
            default:
                return MakeCard(draw, content, sourceAction);
        }
    }

    /// <summary>
    /// The choosing half of a draw: the range by the draw ordinal, the bucket by weight with pity
    /// growth (the draw state moves on), without building the item; null when no bucket can be
    /// chosen. Allocates nothing once the draw buffers have grown to the table's ranges.
    /// </summary>
    /// <exception cref="LootException">The table is unknown.</exception>
    internal LootBucket? ChooseBucket(string lootSettingsId, ISet<string>? ignore, Random? random, bool customRuneIgnore, out LootSettings settings, out LootBucketState? chosenState)
    {
        LootState state = GetLootState(lootSettingsId)!;
        if (state is null)
        {
            Log.Error(LogChannels.Profile, "Invalid loot settings id: {0}", lootSettingsId);
            throw new LootException();
        }
        settings = SettingsStorage.GetLootSettings(lootSettingsId)!;
        int ordinal = state.Ordinal;
        state.Ordinal++;
        LootRange range = SelectRange(settings, ordinal);
        int count = CollectEligible(settings, state, range, ignore);
        if (count == 0 && !ReferenceEquals(range, settings.Ranges[0]))
        {
            range = settings.Ranges[0];
            count = CollectEligible(settings, state, range, ignore);
        }
        if (count == 0)
        {
            Log.Error(LogChannels.Profile, "Error none of buckets selected from loot {0}", settings.Id);
            Array.Clear(_rangeStates);
            chosenState = null;
            return null;
        }
        int index = _eligible[RandomUtils.ChanceFloat(new ReadOnlySpan<float>(_weights, 0, count), random ?? ChoiceRandom)];
        LootBucket chosen = range.Buckets[index];
        chosenState = _rangeStates[index]!;
        if (!chosen.CanReceiveLockedContent && IsFilteredKind(chosen.Content))
        {
            // The unlocked candidates of the chosen bucket alone; the others were only asked whether they have any.
            KeepUnlocked(Candidates(chosen.Content), ignore, chosenState);
        }
        UpdatePity(state, range, index);
        Array.Clear(_rangeStates);
        return chosen;
    }

    // Fills the draw buffers with the buckets of the range that may be chosen and their weights (a
    // weight below zero counts as zero); returns how many there are.
    private int CollectEligible(LootSettings settings, LootState state, LootRange range, ISet<string>? ignore)
    {
        LootBucket[] buckets = range.Buckets ?? [];
        if (_eligible.Length < buckets.Length)
        {
            _eligible = new int[buckets.Length];
            _weights = new float[buckets.Length];
            _rangeStates = new LootBucketState?[buckets.Length];
        }
        LootBucketState?[] known = RangeStates(state, buckets);
        IPlayerProfileContentUnlockTable? table = UnlockTable;
        int version = table?.UnlockVersion ?? -1;
        int level = _common.Level;
        int count = 0;
        for (int i = 0; i < buckets.Length; i++)
        {
            _rangeStates[i] = null;
            LootBucket bucket = buckets[i];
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
            LootBucketState bucketState = known[i] ??= BucketState(state, bucket!);
            _rangeStates[i] = bucketState;
            if (!bucket!.CanReceiveLockedContent && IsFilteredKind(content))
            {
                CorrectFoilWindow(settings, content);
                if (table is null || !HasUnlocked(table, version, content, ignore, bucketState))
                {
                    continue;
                }
            }
            _eligible[count] = i;
            _weights[count] = Math.Max(0f, bucketState.CurrentWeight);
            count++;
        }
        return count;
    }

    // The bucket states of a range in its buckets' order, kept on the table's state so a draw asks
    // the dictionary only for buckets it has not met yet; an entry is null until first needed.
    private static LootBucketState?[] RangeStates(LootState state, LootBucket[] buckets)
    {
        state.BucketStates ??= new Dictionary<string, LootBucketState>(StringComparer.Ordinal);
        if (!ReferenceEquals(state.CachedBuckets, buckets) || !ReferenceEquals(state.CachedIn, state.BucketStates) || state.CachedStates is null)
        {
            state.CachedStates = new LootBucketState?[buckets.Length];
            state.CachedBuckets = buckets;
            state.CachedIn = state.BucketStates;
        }
        return state.CachedStates;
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
        return CreateCard(Describe(settings, bucket, CreateBucketState(bucket), null, new Random(0), false), sourceAction);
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
    private void UpdatePity(LootState state, LootRange range, int chosen)
    {
        LootBucket[] buckets = range.Buckets;
        float sum = 0f;
        foreach (LootBucket bucket in buckets)
        {
            if (bucket is not null)
            {
                sum += bucket.BaseWeight;
            }
        }
        for (int i = 0; i < buckets.Length; i++)
        {
            LootBucket bucket = buckets[i];
            if (bucket?.Content is null)
            {
                continue;
            }
            LootBucketState s = _rangeStates[i] ?? (RangeStates(state, buckets)[i] ??= BucketState(state, bucket));
            if (i == chosen)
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

    // Whether any candidate is unlocked and not ignored. Without an ignore set the answer is kept on
    // the bucket's state until the unlock table changes, so the buckets not chosen cost no walk.
    private bool HasUnlocked(IPlayerProfileContentUnlockTable table, int version, BucketContentSettings content, ISet<string>? ignore, LootBucketState bucketState)
    {
        bool keep = version >= 0 && (ignore is null || ignore.Count == 0);
        if (keep && bucketState.UnlockCheckVersion == version && ReferenceEquals(bucketState.UnlockCheckTable, table)
            && ReferenceEquals(bucketState.UnlockCheckContent, content) && ReferenceEquals(bucketState.UnlockCheckList, content.CardList))
        {
            return bucketState.UnlockCheckFound;
        }
        bool found = false;
        foreach (string id in Candidates(content))
        {
            if (table.IsUnlocked(id) && ignore?.Contains(id) != true)
            {
                found = true;
                break;
            }
        }
        if (keep)
        {
            bucketState.UnlockCheckTable = table;
            bucketState.UnlockCheckContent = content;
            bucketState.UnlockCheckList = content.CardList;
            bucketState.UnlockCheckVersion = version;
            bucketState.UnlockCheckFound = found;
        }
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

    // What the chosen bucket gives; its draws from the random source come in one fixed order, so the same state and
    // seed give the same loot.
    private LootDraw Describe(LootSettings settings, LootBucket bucket, LootBucketState bucketState, ISet<string>? ignore, Random random, bool customRuneIgnore)
    {
        BucketContentSettings content = bucket.Content;
        switch (content.Type)
        {
            case LootContentType.Card:
            case LootContentType.Rune:
                return CardDraw(bucket, content.CardId!);
            case LootContentType.EPVERune:
                return CardDraw(bucket, CurrentEPVERuneKey ?? throw new LootException());
            case LootContentType.Resource:
                return ResourceDraw(bucket, content, random);
            case LootContentType.Shards when !string.IsNullOrEmpty(content.CardId):
            {
                int count = content.MinShards >= content.MaxShards ? content.MinShards : random.Next(content.MinShards, content.MaxShards);
                return new LootDraw(bucket, LootDrawKind.Shards, content.CardId, NearRarity(content.CardId, content.Rarity), count, 0, default, 0);
            }
        }
        string[] candidates;
        if (bucket.CanReceiveLockedContent)
        {
            candidates = Candidates(content);
            if (customRuneIgnore && content.Type == LootContentType.RandomRune && ignore is { Count: > 0 })
            {
                candidates = WithoutIgnored(candidates, ignore);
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
            return new LootDraw(bucket, LootDrawKind.Shards, id, NearRarity(id, content.Rarity), count, 0, default, 0);
        }
        return CardDraw(bucket, id);
    }

    // Kept apart from the draw: its lambda captures the ignore set, and a capture would cost every
    // draw an allocation whether it filters or not.
    private static string[] WithoutIgnored(string[] candidates, ISet<string> ignore) => [.. candidates.Where(id => !ignore.Contains(id))];

    /// <summary>
    /// Picks between cards the player has received before and new ones: the new side's weight
    /// follows the share of old cards and, after a run of old picks, grows until a new card comes.
    /// </summary>
    private string PickBalanced(LootSettings settings, LootBucket bucket, LootBucketState state, string[] candidates, ISet<string>? ignore, Random random)
    {
        PlayerProfileCardCollection? collection = _profile.Collection;
        if (_oldPicks.Length < candidates.Length)
        {
            _oldPicks = new string[candidates.Length];
            _newPicks = new string[candidates.Length];
        }
        int oldCount = 0;
        int freshCount = 0;
        foreach (string id in candidates)
        {
            if (ignore is { Count: > 0 } && ignore.Contains(id))
            {
                continue;
            }
            if (collection?.IsOldContent(id) == true)
            {
                _oldPicks[oldCount++] = id;
            }
            else
            {
                _newPicks[freshCount++] = id;
            }
        }
        float t = oldCount + freshCount == 0 ? 0f : (float)oldCount / (oldCount + freshCount);
        float weight = Lerp(bucket.NewContentStartBaseWeight, bucket.NewContentEndBaseWeight, t);
        float growth = Lerp(bucket.NewContentStartWeightGrowth, bucket.NewContentEndWeightGrowth, t);
        if (!state.NewGrowthStart)
        {
            state.NewContentWeight = weight;
        }
        bool pickNew;
        if (oldCount > 0 && freshCount > 0)
        {
            pickNew = RandomUtils.ChanceFloat([bucket.OldContentWeight, Math.Max(0f, state.NewContentWeight)], random) == 1;
        }
        else if (oldCount > 0 || freshCount > 0)
        {
            pickNew = freshCount > 0;
        }
        else
        {
            throw new InvalidOperationException("No old or new cards in bucket. loot_id=" + settings.Id);
        }
        string picked;
        if (pickNew)
        {
            state.NewContentMissCount = 0;
            state.NewContentWeight = weight;
            state.NewGrowthStart = false;
            picked = PickByUnlockWeight(new ReadOnlySpan<string>(_newPicks, 0, freshCount), random);
        }
        else
        {
            state.NewContentMissCount++;
            // A new-content weight of zero or below never starts the growth (and is never divided by).
            if (weight > 0f && bucket.OldContentWeight / weight + 1f <= state.NewContentMissCount)
            {
                state.NewGrowthStart = true;
                state.NewContentWeight += growth;
            }
            picked = PickByUnlockWeight(new ReadOnlySpan<string>(_oldPicks, 0, oldCount), random);
        }
        Array.Clear(_oldPicks, 0, oldCount);
        Array.Clear(_newPicks, 0, freshCount);
        return picked;
    }

    private static float Lerp(float start, float end, float t) => t >= 1f ? end : start + (end - start) * t;

    private static Exception LogAndThrow(string message, string id)
    {
        Log.Error(LogChannels.Profile, message, id);
        return new LootException();
    }

    private string PickByUnlockWeight(ReadOnlySpan<string> ids, Random random)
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

    // A whole card: its fuse level drawn now for the kinds that have one and when the bucket sets it.
    private LootDraw CardDraw(LootBucket bucket, string id)
    {
        BucketContentSettings content = bucket.Content;
        CardType? type = SettingsStorage.GetCardType(id);
        int fuse = type is TowerCardType or MagicCardType or BossCardType or CrewMemberCardType
            && (content.MinFuseLevel is not null || content.MaxFuseLevel is not null || content.GetFuseLevelFunc is not null)
            ? DrawFuseLevel(content)
            : 0;
        return new LootDraw(bucket, LootDrawKind.Card, id, type?.GetNearRarity(content.Rarity) ?? content.Rarity, 0, fuse, default, 0);
    }

    private static ICardInstance MakeCard(in LootDraw draw, BucketContentSettings content, CurrencyAction sourceAction)
    {
        ICardInstance card = CardInstanceHelper.InstantiateCardWithRarity(draw.CardId!, draw.Rarity, sourceAction);
        CardType? type = card.CardType;
        if (draw.FuseLevel >= 1 && type is TowerCardType or MagicCardType or BossCardType or CrewMemberCardType)
        {
            card.Upgrades.Rarity = Math.Max(card.Upgrades.Rarity, ConstantData.GetMinRarityForFuseLevel(draw.FuseLevel));
            card.Upgrades.FuseExp = ConstantData.GetTotalExpForFuse(draw.FuseLevel, card.BaseRarity, false);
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
        return lo >= hi ? hi : OwnRandom.Next(Math.Min(lo, hi), hi);
    }

    private LootDraw ResourceDraw(LootBucket bucket, BucketContentSettings content, Random random)
    {
        EssenceTypes essence = content.EssenceType ?? (EssenceTypes)random.Next(0, EssenceTypeCount);
        double b = (double)(_common.Level - 1) / (TopPlayerLevel - 1);
        int lo = content.MinResource + (content.MinResourceAtTopLevel is { } minTop ? (int)(b * (minTop - content.MinResource)) : 0);
        int hi = content.MaxResource + (content.MaxResourceAtTopLevel is { } maxTop ? (int)(b * (maxTop - content.MaxResource)) : 0);
        int amount = lo >= hi ? lo : random.Next(lo, hi);
        return new LootDraw(bucket, LootDrawKind.Resource, null, 0, 0, 0, essence, amount);
    }
}
