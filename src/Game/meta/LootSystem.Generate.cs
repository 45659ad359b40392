namespace Korv;

public sealed partial class LootSystem
{
    private const int TopPlayerLevel = 90;

    /// <summary>
    /// One draw from a table: the range by the draw ordinal, a bucket by weight with pity growth,
    /// then the bucket's content built as a card instance given <paramref name="sourceAction"/>.
    /// </summary>
    /// <param name="ignore">Card ids left out of random picks; may be null.</param>
    /// <param name="random">The generator of the draw's choices; the profile's and the loot system's own when null.</param>
    public LootGenerationResult GenerateLoot(string lootSettingsId, CurrencyAction sourceAction, ISet<string>? ignore, Random? random, bool customRuneIgnore)
    {
        LootState? state = GetLootState(lootSettingsId);
        if (state is null)
        {
            Log.Error(LogChannels.Profile, "Invalid loot settings id: {0}", lootSettingsId);
            throw new LootException();
        }
        LootSettings settings = SettingsStorage.GetLootSettings(lootSettingsId)!;
        int ordinal = state.Ordinal;
        state.Ordinal++;
        LootRange range = SelectRange(settings, ordinal);
        int level = _common.Level;

        var eligible = new List<LootBucket>();
        var weights = new List<float>();
        foreach (LootBucket bucket in range.Buckets)
        {
            BucketContentSettings content = bucket.Content;
            if ((content.MinPlayerLevel is { } min && level < min) || (content.MaxPlayerLevel is { } max && level > max))
            {
                continue;
            }
            LootBucketState bucketState = BucketState(state, bucket);
            if (!bucket.CanReceiveLockedContent && IsFilteredKind(content))
            {
                CorrectFoilWindow(settings, content);
                string[] kept = Candidates(content, ignore, customRuneIgnore)
                    .Where(id => UnlockTable?.IsUnlocked(id) == true && ignore?.Contains(id) != true)
                    .ToArray();
                if (kept.Length == 0)
                {
                    continue;
                }
                bucketState.UnlockedContentCache = kept;
            }
            eligible.Add(bucket);
            weights.Add(bucketState.CurrentWeight);
        }
        if (eligible.Count == 0)
        {
            Log.Error(LogChannels.Profile, "Error none of buckets selected from loot {0}", settings.Id);
            throw new LootException();
        }
        LootBucket chosen = eligible[RandomUtils.ChanceFloat(weights, random ?? _profile.Random)];
        UpdatePity(state, range, chosen);
        ICardInstance card = BuildItem(settings, chosen, BucketState(state, chosen), sourceAction, ignore, random ?? _random, customRuneIgnore);
        return new LootGenerationResult(card, chosen.MinigameValue);
    }

    /// <summary>That many draws in turn; nothing is added to the collection.</summary>
    public List<LootGenerationResult> GenerateCards(string lootId, int numCards, CurrencyAction sourceAction, ISet<string>? ignore)
    {
        var results = new List<LootGenerationResult>(Math.Max(0, numCards));
        for (int i = 0; i < numCards; i++)
        {
            results.Add(GenerateLoot(lootId, sourceAction, ignore, null, false));
        }
        return results;
    }

    /// <summary>One draw as a loot element: its card type id, rarity, fuse level and shards count.</summary>
    public LootElement GenerateLootElement(string lootId, CurrencyAction sourceAction)
    {
        ICardInstance card = GenerateLoot(lootId, sourceAction, null, null, false).CardInstance;
        return new LootElement(card.CardType?.Id, card.Upgrades.Rarity, card.FuseLevel, card.ShardsCount);
    }

    /// <summary>One draw from the loot table of a replayable point's slot at that quality and difficulty.</summary>
    public LootElement GenerateLootElementForRpveLootSlot(int slotIndex, int quality, DifficultyMode difficultyMode) =>
        GenerateLootElement(ConstantData.GetRpveLootIdForSlot(slotIndex, quality, difficultyMode), CurrencyAction.RpveLoot);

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
    // and grows once its misses pass the range's total base weight over its own.
    private static void UpdatePity(LootState state, LootRange range, LootBucket chosen)
    {
        float sum = range.Buckets.Sum(b => b.BaseWeight);
        foreach (LootBucket bucket in range.Buckets)
        {
            LootBucketState s = BucketState(state, bucket);
            if (ReferenceEquals(bucket, chosen))
            {
                s.MissCount = 0;
                s.CurrentWeight = bucket.BaseWeight;
                continue;
            }
            s.MissCount++;
            if (sum / bucket.BaseWeight < s.MissCount)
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

    private static IEnumerable<string> Candidates(BucketContentSettings content, ISet<string>? ignore, bool customRuneIgnore)
    {
        switch (content.Type)
        {
            case LootContentType.RandomCard:
            case LootContentType.Shards:
                bool shards = content.Type == LootContentType.Shards;
                return SettingsStorage.GetCardTypes(t => !t.NotUsed && InFamily(t, content.CardType) && t.BaseRarity == content.Rarity
                        && t.BaseFoilLevel >= content.MinFoilLevel && t.BaseFoilLevel <= content.MaxFoilLevel && (!shards || t.AssembledFromShards))
                    .Select(t => t.Id);
            case LootContentType.RandomRune:
                return SettingsStorage.GetCardTypes(t => !t.NotUsed && t is RuneCardType rune && RuneFits(rune, content)
                        && !(customRuneIgnore && ignore?.Contains(t.Id) == true))
                    .Select(t => t.Id);
            case LootContentType.RandomCardFromList:
            case LootContentType.RandomShardFromList:
                return content.CardList ?? [];
            default:
                return [];
        }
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
            candidates = Candidates(content, ignore, customRuneIgnore).ToArray();
        }
        else
        {
            candidates = bucketState.UnlockedContentCache ?? throw LogAndThrow("Empty locked content cache in loot {0}", settings.Id);
        }
        if (bucket.OldContentWeight != 0f)
        {
            throw new NotSupportedException("The old and new content balance of loot " + settings.Id + " needs the collection's record of received cards");
        }
        string id = PickByUnlockWeight(candidates, random);
        if (content.Type is LootContentType.Shards or LootContentType.RandomShardFromList)
        {
            int count = random.Next(content.MinShards, content.MaxShards + 1);
            return CardInstanceHelper.InstantiateCardShards(id, count, sourceAction, NearRarity(id, content.Rarity));
        }
        return MakeCard(id, content, sourceAction);
    }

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
        float[] weights = ids.Select(id => table?.IsUnlocked(id) == true ? table.GetCardWeight(id) : 1f).ToArray();
        return ids[RandomUtils.ChanceFloat(weights, random)];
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
        if (type is TowerCardType or MagicCardType && !card.IsShard)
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
        EssenceTypes essence = content.EssenceType ?? (EssenceTypes)random.Next(0, Enum.GetValues<EssenceTypes>().Length);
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
