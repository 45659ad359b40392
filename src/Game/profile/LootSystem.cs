namespace Korv;

/// <summary>
/// The profile's loot generator. It keeps the player's state of every loot table drawn from since
/// the profile record was last bound (<see cref="UpdateStates"/>): the draw ordinal, and per bucket
/// the pity weight, the miss counts and the old/new content balance. Only the ordinals of tables
/// that ask for it are saved, inside the record's loot data; bucket states start afresh after
/// every load.
/// </summary>
public sealed partial class LootSystem
{
    private readonly PlayerProfile _profile;
    private readonly IPlayerProfileCommon _common;
    private readonly IPlayerProfileContentUnlockTable? _contentUnlockTable;
    private readonly Random _random;
    private PlayerProfileLootData? _data;

    /// <param name="contentUnlockTable">The content unlock table the random picks ask; null for the profile's current content.</param>
    public LootSystem(PlayerProfile profile, IPlayerProfileContentUnlockTable? contentUnlockTable, IPlayerProfileCommon common)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(common);
        _profile = profile;
        _contentUnlockTable = contentUnlockTable;
        _common = common;
        _random = RandomUtils.CreateForRun();
    }

    /// <summary>The unlock table the random picks ask: the one given at creation, else the profile's content.</summary>
    private IPlayerProfileContentUnlockTable? UnlockTable => _contentUnlockTable ?? _profile.Content as IPlayerProfileContentUnlockTable;

    /// <summary>The in-memory states of every table drawn from since the last <see cref="UpdateStates"/>.</summary>
    public Dictionary<string, LootState> LootStates { get; } = new(StringComparer.Ordinal);

    /// <summary>The card the endless-mode rune content grants.</summary>
    public string? CurrentEPVERuneKey { get; set; }

    /// <summary>The bound loot record, or null before the first <see cref="UpdateStates"/>.</summary>
    public PlayerProfileLootData? Data => _data;

    // While a preview runs: the copies of the draw states its draws move, by table, and the
    // generator its choices take in place of the profile's and the loot system's own.
    private Dictionary<string, LootState>? _previewStates;
    private Random? _previewRandom;

    /// <summary>Whether the draws made now are a preview's (see <see cref="Preview{T}"/>).</summary>
    public bool InPreview => _previewStates is not null;

    /// <summary>
    /// Runs draws made only to be shown (a point's rewards, their drop rates, a shop item's
    /// cards): they draw on copies of the player's states of the tables and with a generator of
    /// their own, so every draw state, the saved ordinals and pity weights and the random
    /// generators, is left as it was. A preview inside a preview shares the outer one's copies.
    /// </summary>
    public T Preview<T>(Func<T> draws)
    {
        ArgumentNullException.ThrowIfNull(draws);
        if (_previewStates is not null)
        {
            return draws();
        }
        _previewStates = new Dictionary<string, LootState>(StringComparer.Ordinal);
        _previewRandom = new Random(0);
        try
        {
            return draws();
        }
        finally
        {
            _previewStates = null;
            _previewRandom = null;
        }
    }

    /// <summary>The generator of the loot system's own choices: a preview's while one runs.</summary>
    private Random OwnRandom => _previewRandom ?? _random;

    /// <summary>The generator of the bucket choice: a preview's while one runs, else the profile's.</summary>
    private Random ChoiceRandom => _previewRandom ?? _profile.Random;

    /// <summary>The player's state of a table, made on first use; null for a table the registry lacks.</summary>
    public LootState? GetLootState(string lootSettingsId)
    {
        if (_previewStates is not null)
        {
            return PreviewState(lootSettingsId);
        }
        if (LootStates.TryGetValue(lootSettingsId, out LootState? known))
        {
            return known;
        }
        LootSettings? settings = SettingsStorage.GetLootSettings(lootSettingsId);
        if (settings is null)
        {
            return null;
        }
        LootState state = CreateLootState(settings);
        LootStates[lootSettingsId] = state;
        if (settings.SaveState && _data is not null)
        {
            _data.LootStates[lootSettingsId] = state;
        }
        return state;
    }

    // A preview's copy of the player's state of a table (a fresh state where the player has none),
    // made once per preview and never put in the live states or the saved record.
    private LootState? PreviewState(string lootSettingsId)
    {
        if (_previewStates!.TryGetValue(lootSettingsId, out LootState? copy))
        {
            return copy;
        }
        if (LootStates.TryGetValue(lootSettingsId, out LootState? live))
        {
            copy = CopyState(live);
        }
        else if (SettingsStorage.GetLootSettings(lootSettingsId) is { } settings)
        {
            copy = CreateLootState(settings);
        }
        else
        {
            return null;
        }
        _previewStates[lootSettingsId] = copy;
        return copy;
    }

    private static LootState CopyState(LootState state)
    {
        var buckets = new Dictionary<string, LootBucketState>(StringComparer.Ordinal);
        foreach ((string id, LootBucketState bucket) in state.BucketStates ?? [])
        {
            buckets[id] = new LootBucketState
            {
                CurrentWeight = bucket.CurrentWeight,
                MissCount = bucket.MissCount,
                NewGrowthStart = bucket.NewGrowthStart,
                NewContentWeight = bucket.NewContentWeight,
                NewContentMissCount = bucket.NewContentMissCount,
                Version = bucket.Version,
                Settings = bucket.Settings,
            };
        }
        return new LootState { Id = state.Id, Ordinal = state.Ordinal, BucketStates = buckets };
    }

    /// <summary>A new state at ordinal 0 with a fresh bucket state for every bucket of every range.</summary>
    public static LootState CreateLootState(LootSettings lootSettings) =>
        new() { Id = lootSettings.Id, Ordinal = 0, BucketStates = CreateBucketStates(lootSettings) };

    public static LootBucketState CreateBucketState(LootBucket lootBucket) => new()
    {
        Settings = lootBucket,
        CurrentWeight = lootBucket.BaseWeight,
        MissCount = 0,
        NewGrowthStart = false,
        NewContentWeight = 0f,
        NewContentMissCount = 0,
        Version = lootBucket.Version,
    };

    /// <summary>
    /// Binds the generator to the profile's loot record and reconciles its saved states with the
    /// tables: in-memory states start over; the state of a table this build lacks is set aside in
    /// the record (and taken back once the table exists again); states of tables no longer saved
    /// are dropped; the others get bucket states that match their table.
    /// </summary>
    public void UpdateStates(PlayerProfileLootData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        LootStates.Clear();
        data.SetAsideStates ??= new Dictionary<string, LootState>(StringComparer.Ordinal);
        data.LootStates ??= new Dictionary<string, LootState>(StringComparer.Ordinal);
        foreach ((string id, LootState state) in data.SetAsideStates.ToArray())
        {
            if (state is not null && SettingsStorage.GetLootSettings(id) is not null && !data.LootStates.ContainsKey(id))
            {
                data.LootStates[id] = state;
                data.SetAsideStates.Remove(id);
            }
        }
        var removed = new List<string>();
        foreach ((string id, LootState state) in data.LootStates)
        {
            LootSettings? settings = SettingsStorage.GetLootSettings(id);
            if (settings is null && state is not null)
            {
                Log.Warning(LogChannels.Profile, "Loot state of unknown table {0} set aside", id);
                data.SetAsideStates[id] = state;
                removed.Add(id);
                continue;
            }
            if (settings is null || !settings.SaveState || state is null)
            {
                removed.Add(id);
                continue;
            }
            LootStates[id] = state;
            if (state.BucketStates is null)
            {
                state.BucketStates = CreateBucketStates(settings);
            }
            else
            {
                var known = new HashSet<string>(settings.Ranges.SelectMany(r => r.Buckets).Select(b => b.Id), StringComparer.Ordinal);
                state.CachedBuckets = null;
                foreach (string bucketId in state.BucketStates.Keys.Where(k => !known.Contains(k)).ToArray())
                {
                    state.BucketStates.Remove(bucketId);
                }
                UpdateLootState(settings, state);
            }
        }
        foreach (string id in removed)
        {
            data.LootStates.Remove(id);
        }
    }

    /// <summary>
    /// Brings one state's bucket states up to date with its table: missing ones are added, ones of a
    /// lower version made afresh, the others re-bound to their bucket with their weights kept.
    /// </summary>
    public static void UpdateLootState(LootSettings lootSettings, LootState lootState)
    {
        lootState.CachedBuckets = null;
        lootState.BucketStates ??= new Dictionary<string, LootBucketState>(StringComparer.Ordinal);
        foreach (LootBucket bucket in lootSettings.Ranges.SelectMany(r => r.Buckets))
        {
            if (!lootState.BucketStates.TryGetValue(bucket.Id, out LootBucketState? existing) || existing.Version < bucket.Version)
            {
                lootState.BucketStates[bucket.Id] = CreateBucketState(bucket);
            }
            else
            {
                existing.Settings = bucket;
            }
        }
    }

    /// <summary>Appends card prototypes that the next random shop cards must be.</summary>
    public void AddPredefinedShopItems(IEnumerable<CardPrototype> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        RequireData().PredefinedShopQueue.AddRange(items);
    }

    /// <summary>
    /// Checks every table of the registry against the rules the tables must keep and logs each fault
    /// as an error; ends with an information line.
    /// </summary>
    public static void ValidateLootSettings()
    {
        // One list for the whole registry: a sound table, nearly every one, costs no allocation.
        var faults = new List<string>();
        foreach (LootSettings loot in SettingsStorage.LootSettings.Values)
        {
            AddFaults(loot, faults);
            foreach (string fault in faults)
            {
                Log.Error(LogChannels.Profile, "ValidateLootError: " + fault);
            }
            faults.Clear();
        }
        foreach (string fault in FindPackFamilyFaults())
        {
            Log.Error(LogChannels.Profile, "ValidateLootError: " + fault);
        }
        Log.Info(LogChannels.Profile, "Validate Loot Complete");
    }

    /// <summary>
    /// The currency-pack families whose amounts do not rise with the tier (the premium packs, each
    /// of their bonus variants and the Lumen packs): one fault per pair of neighbouring tiers in
    /// the wrong order. A tier without a table of the family is passed over.
    /// </summary>
    public static IReadOnlyList<string> FindPackFamilyFaults() => FindPackFamilyFaults(SettingsStorage.GetLootSettings);

    /// <summary>The same over the tables <paramref name="tables"/> gives by id.</summary>
    public static IReadOnlyList<string> FindPackFamilyFaults(Func<string, LootSettings?> tables)
    {
        ArgumentNullException.ThrowIfNull(tables);
        var faults = new List<string>();
        foreach (string variant in (string[])["", "_50", "_100", "_200"])
        {
            AddPackFamilyFaults("Premium" + variant, StoreProducts.PremiumPackTiers, t => tables(StoreProducts.LootId(StoreProducts.PremiumPack(t)) + variant), faults);
        }
        AddPackFamilyFaults("Lumen", StoreProducts.LumenPackTiers, t => tables(StoreProducts.LootId(StoreProducts.LumenPack(t))), faults);
        return faults;
    }

    private static void AddPackFamilyFaults(string family, int[] tiers, Func<int, LootSettings?> tableOf, List<string> faults)
    {
        (int Tier, int Amount)? last = null;
        foreach (int tier in tiers.Order())
        {
            if (tableOf(tier) is not { Ranges: [{ Buckets: [{ Content: { } content }] }, ..] })
            {
                continue;
            }
            if (last is { } before && content.MinResource <= before.Amount)
            {
                faults.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "{0} pack amounts do not rise with the tier: tier {1} gives {2}, tier {3} gives {4}", family, before.Tier, before.Amount, tier, content.MinResource));
            }
            last = (tier, content.MinResource);
        }
    }

    /// <summary>The faults of one table, in the order they are found.</summary>
    public static IReadOnlyList<string> FindFaults(LootSettings loot)
    {
        var faults = new List<string>();
        AddFaults(loot, faults);
        return faults;
    }

    private static void AddFaults(LootSettings loot, List<string> faults)
    {
        string id = loot.Id;
        if (loot.Ranges is not { Length: > 0 })
        {
            faults.Add($"Empty ranges in loot({id})");
            return;
        }
        foreach (LootRange range in loot.Ranges)
        {
            if (range.MinNumber > range.MaxNumber)
            {
                faults.Add($"Wrong Min/Max number in loot({id})");
            }
            if (range.Buckets is not { Length: > 0 })
            {
                faults.Add($"Empty buckets array in range. loot({id})");
                continue;
            }
            foreach (LootBucket bucket in range.Buckets)
            {
                if (!bucket.HasId)
                {
                    faults.Add($"Empty bucket id in loot({id})");
                    continue;
                }
                AddFaults(id, bucket, faults);
            }
        }
    }

    private static void AddFaults(string id, LootBucket bucket, List<string> faults)
    {
        // Written out only for a fault: a sound bucket costs no text.
        string Prefix() => $"loot({id}) Bucket({bucket.Id}) ";
        void Weight(string name, float value)
        {
            if (value < 0f)
            {
                faults.Add(Prefix() + "Wrong " + name);
            }
        }
        if (bucket.BaseWeight < 0f)
        {
            faults.Add(Prefix() + "Wrong BaseWeight");
        }
        if (bucket.WeightGrowth < 0f)
        {
            faults.Add(Prefix() + "Wrong WeightGrowth");
        }
        BucketContentSettings? content = bucket.Content;
        if (content is null)
        {
            faults.Add(Prefix() + "content empty");
            return;
        }
        if (!Enum.IsDefined(content.Type))
        {
            faults.Add(Prefix() + $"Unknown LootContentType {content.Type}");
            return;
        }
        if (content.Type is LootContentType.RandomCard or LootContentType.RandomRune or LootContentType.RandomCardFromList)
        {
            Weight("OldContentWeight", bucket.OldContentWeight);
            Weight("NewContentStartBaseWeight", bucket.NewContentStartBaseWeight);
            Weight("NewContentEndBaseWeight", bucket.NewContentEndBaseWeight);
            Weight("NewContentStartWeightGrowth", bucket.NewContentStartWeightGrowth);
            Weight("NewContentEndWeightGrowth", bucket.NewContentEndWeightGrowth);
        }
        switch (content.Type)
        {
            case LootContentType.Card:
            case LootContentType.Rune:
                if (content.Rarity is < 0 or > 6)
                {
                    faults.Add(Prefix() + "Wrong Rarity");
                }
                if (string.IsNullOrEmpty(content.CardId))
                {
                    faults.Add(Prefix() + "Empty CardId");
                }
                else if (SettingsStorage.GetCardType(content.CardId) is null)
                {
                    faults.Add(Prefix() + $"No card type for {content.CardId}");
                }
                break;
            case LootContentType.EPVERune:
                if (content.Rarity is < 0 or > 6)
                {
                    faults.Add(Prefix() + "Wrong Rarity");
                }
                break;
            case LootContentType.Resource:
                if (content.MinResource < 1)
                {
                    faults.Add(Prefix() + "Wrong MinCurrency");
                }
                if (content.MaxResource < 1)
                {
                    faults.Add(Prefix() + "Wrong MaxCurrency");
                }
                if (content.MinResourceAtTopLevel is < 1)
                {
                    faults.Add(Prefix() + "Wrong MinCurrencyAtTopLevel");
                }
                if (content.MaxResourceAtTopLevel is < 1)
                {
                    faults.Add(Prefix() + "Wrong MaxCurrencyAtTopLevel");
                }
                break;
            case LootContentType.Shards:
                if (!string.IsNullOrEmpty(content.CardId))
                {
                    CardType? type = SettingsStorage.GetCardType(content.CardId);
                    if (type is null)
                    {
                        faults.Add(Prefix() + $"No card type for {content.CardId}");
                    }
                    else if (!type.AssembledFromShards)
                    {
                        faults.Add(Prefix() + $"card {content.CardId} cant be assembled from shards");
                    }
                }
                if (content.MinShards < 1)
                {
                    faults.Add(Prefix() + "Wrong MinShards");
                }
                if (content.MaxShards < 1)
                {
                    faults.Add(Prefix() + "Wrong MaxShards");
                }
                break;
            case LootContentType.RandomCardFromList:
            case LootContentType.RandomShardFromList:
                if (content.CardList is not { Length: > 0 })
                {
                    faults.Add(Prefix() + "CardList is empty");
                    break;
                }
                foreach (string cardId in content.CardList)
                {
                    CardType? type = SettingsStorage.GetCardType(cardId);
                    if (type is null)
                    {
                        faults.Add(Prefix() + $"No card type for {cardId}");
                    }
                    else if (content.Type == LootContentType.RandomShardFromList && !type.AssembledFromShards)
                    {
                        faults.Add(Prefix() + $"card {cardId} cant be assembled from shards");
                    }
                }
                if (content.Type == LootContentType.RandomShardFromList)
                {
                    if (content.MinShards < 1)
                    {
                        faults.Add(Prefix() + "Wrong MinShards");
                    }
                    if (content.MaxShards < 1)
                    {
                        faults.Add(Prefix() + "Wrong MaxShards");
                    }
                }
                break;
        }
    }

    private static Dictionary<string, LootBucketState> CreateBucketStates(LootSettings lootSettings)
    {
        var states = new Dictionary<string, LootBucketState>(StringComparer.Ordinal);
        foreach (LootBucket bucket in lootSettings.Ranges.SelectMany(r => r.Buckets))
        {
            if (states.ContainsKey(bucket.Id))
            {
                Log.Error(LogChannels.Profile, "Duplicate id {0}", bucket.Id);
            }
            states[bucket.Id] = CreateBucketState(bucket);
        }
        return states;
    }

    private PlayerProfileLootData RequireData() =>
        _data ?? throw new InvalidOperationException("The loot system has no loot record; UpdateStates must come first");
}
