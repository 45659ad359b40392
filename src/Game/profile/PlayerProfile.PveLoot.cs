using OstrelLog;

namespace Korv;

/// <summary>
/// The loot a PvE point promises: its session loot row, the slots of endless and replayable
/// points and the resource of raid points, rolled when the point is shown, completed before a
/// battle and raised by level-up bonuses; and the rewards and drop rates the screens show.
/// </summary>
public sealed partial class PlayerProfile
{
    /// <summary>The point of the first zone whose loot uses level 0 while the player is at level 1.</summary>
    private const string FirstReplayablePointName = "Zone01_Start/rPvE";

    /// <summary>Rarity never raised past this.</summary>
    private const int MaxLootRarity = 6;

    /// <summary>Starts the profile's random source again from a seed, so that its rolls repeat.</summary>
    internal void SeedRandom(int seed) => _random = new Random(seed);

    /// <summary>
    /// Rolls the point's session loot row (with <paramref name="betterLootOnly"/> only a larger row
    /// replaces the stored one) and its promised loot, dropping the old loot when <paramref name="reset"/>.
    /// </summary>
    public void UpdatePveLoot(MapPointState state, bool reset, bool betterLootOnly)
    {
        ArgumentNullException.ThrowIfNull(state);
        int level = Math.Min(Level, state.BattleDifficulty);
        if (state.PointName == FirstReplayablePointName && Level == 1)
        {
            level = 0;
        }
        int row = SessionLootSettingsExt.GetLootRowIndex(SessionLootSettings, level, state.DifficultyMode, _random.NextDouble());
        if (!betterLootOnly || row > state.SessionLootRow)
        {
            state.SessionLootRow = row;
        }
        switch (state)
        {
            case RaidPointState raid:
                if (reset)
                {
                    raid.LootResource = null;
                    UpdateRaidLoot(raid);
                    // A point shown inactive keeps the kind; its amount is rolled again before a battle.
                    if (raid.Visibility != MapPointVisibility.Visible && raid.LootResource is not null)
                    {
                        raid.LootResource.Amount = 0;
                    }
                }
                else
                {
                    UpdateRaidLoot(raid);
                }
                break;
            case EpvePointState epve:
                epve.Loot ??= [];
                if (reset || epve.Loot.Count == 0)
                {
                    CreateEpvePointLoot(epve);
                }
                break;
            case RpvePointState rpve:
                rpve.Loot ??= [];
                if (reset)
                {
                    rpve.Loot.Clear();
                }
                UpdateRpvePointLoot(rpve, Level, false);
                break;
        }
    }

    /// <summary>Completes or rolls again the point's promised loot before a battle there.</summary>
    public void PrepareMapPointStateLoot(MapPointState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        switch (state)
        {
            case RaidPointState raid:
                if (raid.LootResource is null || raid.LootResource.Amount == 0)
                {
                    UpdateRaidLoot(raid);
                }
                break;
            case EpvePointState epve:
                epve.Loot ??= [];
                if (epve.Loot.Count == 0 || epve.PredefinedLootIndex >= epve.Loot.Count)
                {
                    epve.Loot.Clear();
                    CreateEpvePointLoot(epve);
                }
                break;
            case RpvePointState rpve:
                rpve.Loot ??= [];
                if (rpve.Loot.Count == 0 || rpve.PredefinedLootIndex >= rpve.Loot.Count)
                {
                    rpve.Loot.Clear();
                    UpdateRpvePointLoot(rpve, Level, false);
                }
                break;
        }
    }

    /// <summary>
    /// Fills an endless point's four slots: its designed loot before the first completion, then the
    /// generated elements of the remaining slots, cards raised by the endless rarity bonus.
    /// </summary>
    public void CreateEpvePointLoot(EpvePointState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        try
        {
            int inc = ConstantData.GetTotalLevelBonus(GameBonus.IncreaseEpveLootRarity, Level);
            List<LootElement> loot = state.Loot ??= [];
            loot.Clear();
            state.PredefinedLootIndex = -1;
            if (state.CompleteCount == 0 && state.PointName is not null
                && SettingsStorage.GetPredefinedLootForMapPoint(state.PointName) is { } predefined)
            {
                for (int i = 0; i < predefined.Loot.Length && i < ConstantData.EpveLootSlotsCount; i++)
                {
                    LootElement element = predefined.GetLootElement(i);
                    if (element.Amount == 0)
                    {
                        element.Rarity = NearRarity(element, Math.Min(element.Rarity + inc, MaxLootRarity));
                    }
                    loot.Add(element);
                }
                state.PredefinedLootIndex = predefined.PredefinedLootIndex;
            }
            if (loot.Count < ConstantData.EpveLootSlotsCount)
            {
                LootElement[] generated = GenerateEpveLoot(state, LootSystem, Level, inc, _random);
                for (int i = loot.Count; i < ConstantData.EpveLootSlotsCount && i < generated.Length; i++)
                {
                    LootElement element = generated[i];
                    if (element.Amount == 0)
                    {
                        element.Rarity = NearRarity(element, Math.Min(inc + i, MaxLootRarity));
                    }
                    loot.Add(element);
                }
            }
        }
        catch (LootException)
        {
            Log.Error(LogChannels.Profile, "Caught loot exception. level = {0} exp = {1}", Level, Resources?.Exp ?? 0);
            throw;
        }
    }

    /// <summary>Raises the rarity of an endless point's cards to the endless rarity bonus of the level plus the slot index.</summary>
    public void UpgradeRarityEpvePointLoot(EpvePointState state, int level)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Loot is null)
        {
            return;
        }
        int inc = ConstantData.GetTotalLevelBonus(GameBonus.IncreaseEpveLootRarity, level);
        for (int i = 0; i < state.Loot.Count; i++)
        {
            LootElement element = state.Loot[i];
            if (element.Amount == 0)
            {
                element.Rarity = NearRarity(element, Math.Min(inc + i, MaxLootRarity));
            }
        }
    }

    /// <summary>
    /// Fills a replayable point's slots (two plus the level's slot bonus) at the level's loot
    /// quality; with <paramref name="upgradeQuality"/> and a high enough quality, a point of more
    /// than three slots drops slot 1, moves the later slots forward and rolls its last slot anew.
    /// </summary>
    public void UpdateRpvePointLoot(RpvePointState state, int level, bool upgradeQuality)
    {
        ArgumentNullException.ThrowIfNull(state);
        int slots = ConstantData.StartRpveLootSlotsCount + ConstantData.GetTotalLevelBonus(GameBonus.IncreaseRpveLootSlotsCount, level);
        int quality = ConstantData.GetTotalLevelBonus(GameBonus.IncreaseRpveLootQuality, level);
        FillRpvePointLoot(state, slots, quality, upgradeQuality);
    }

    /// <summary>Fills a replayable point's loot for that slot count and quality.</summary>
    internal void FillRpvePointLoot(RpvePointState state, int slots, int quality, bool upgradeQuality)
    {
        List<LootElement> loot = state.Loot ??= [];
        state.PredefinedLootIndex = -1;
        if (upgradeQuality && loot.Count > 3 && ConstantData.NeedUpgradeRpveLoot(quality))
        {
            int n = loot.Count;
            for (int i = 1; i < n - 1; i++)
            {
                loot[i] = loot[i + 1];
            }
            loot[n - 1] = LootSystem.GenerateLootElementForRpveLootSlot(n - 1, quality, state.DifficultyMode) ?? loot[n - 1];
            return;
        }
        if (state.CompleteCount == 0 && state.PointName is not null
            && SettingsStorage.GetPredefinedLootForMapPoint(state.PointName) is { } predefined)
        {
            for (int k = 0; k < slots && k < predefined.Loot.Length; k++)
            {
                LootElement element = predefined.GetLootElement(k);
                if (k < loot.Count)
                {
                    loot[k] = element;
                }
                else
                {
                    loot.Add(element);
                }
            }
            state.PredefinedLootIndex = predefined.PredefinedLootIndex;
        }
        // A slot whose table gives nothing stays empty; the loop counts slots, not elements, so it ends.
        for (int k = loot.Count; k < slots; k++)
        {
            if (LootSystem.GenerateLootElementForRpveLootSlot(k, quality, state.DifficultyMode) is not { } element)
            {
                break;
            }
            loot.Add(element);
        }
    }

    /// <summary>
    /// Rolls a raid point's resource: its designed resource before the first completion, else a
    /// new amount of its current kind, else a kind the visible raids hold least.
    /// </summary>
    public void UpdateRaidLoot(RaidPointState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.CompleteCount == 0 && state.PointName is not null
            && SettingsStorage.GetPredefinedLootForMapPoint(state.PointName)?.Resource is { } resource)
        {
            if (resource.Amount > 0)
            {
                state.LootResource = Zovev.CloneObject(resource);
                return;
            }
            state.LootResource = RollRaidLoot(state, resource.Type, null);
            return;
        }
        state.LootResource = state.LootResource is { } current
            ? RollRaidLoot(state, current.Type, null)
            : RollRaidLoot(state, null, GetCurrentRaidsLoot());
    }

    private PlayerResource RollRaidLoot(RaidPointState state, PlayerResourceType? kind, Dictionary<string, int>? counts) =>
        ConstantData.GetRaidLoot(Level, state.DifficultyMode, ConstantData.UnlockedDropEssences(Level), kind, counts, _random);

    /// <summary>How many visible raids promise Lumen and each drop essence, every kind present from 0.</summary>
    public Dictionary<string, int> GetCurrentRaidsLoot()
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal) { [nameof(ResourceTypes.Lumen)] = 0 };
        foreach (EssenceTypes essence in (EssenceTypes[])[EssenceTypes.Air, EssenceTypes.Fire, EssenceTypes.Poison, EssenceTypes.Stone,
                     EssenceTypes.Water, EssenceTypes.Wood, EssenceTypes.HeroSilver, EssenceTypes.HeroGold])
        {
            counts[essence.ToString()] = 0;
        }
        if (Data.RaidsState is not { } raids)
        {
            return counts;
        }
        foreach (MapPointState point in raids.Points)
        {
            if (point is not RaidPointState { LootResource: { } loot } raid
                || raid.Visibility is not (MapPointVisibility.Visible or MapPointVisibility.VisibleDeactive))
            {
                continue;
            }
            string? key = loot.Type.Type switch
            {
                ResourceTypes.Lumen => nameof(ResourceTypes.Lumen),
                ResourceTypes.Essence => loot.Type.EssenceType.ToString(),
                _ => null,
            };
            if (key is not null)
            {
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }
        return counts;
    }

    /// <summary>The loot a point promises: the slots of an endless or replayable point, a league battle's four slots, else its story loot.</summary>
    public IReadOnlyList<LootElement> GetPointRewards(string pointName)
    {
        ArgumentNullException.ThrowIfNull(pointName);
        return GetPointState(pointName) switch
        {
            EpvePointState epve => epve.Loot ?? [],
            RpvePointState rpve => rpve.Loot ?? [],
            LeagueMinePointState league => LootSystem.GenerateLootForLeagueBattle(league.Group),
            MapPointState other => other.CachedInfo?.StoryLoot ?? [],
        };
    }

    /// <summary>The displayed drop rate of each slot of an endless, replayable or league point; empty for any other point.</summary>
    public float[] GetPointRewardRates(string pointName)
    {
        ArgumentNullException.ThrowIfNull(pointName);
        MapPointState state;
        try
        {
            state = GetPointState(pointName);
        }
        catch (KeyNotFoundException)
        {
            return [];
        }
        PlayerProfileRegistry? registry = Registry;
        return state switch
        {
            EpvePointState { Loot: { Count: > 0 } loot } epve => ConstantData.GetEpveLootVisibleDropRates(loot, epve.DifficultyMode, epve.PredefinedLootIndex,
                registry?.GetNumberValue(ProfileRegistryKeys.WinEpveHardsCount, 0) ?? 0, ConstantData.RealDropRate),
            RpvePointState { Loot: { Count: > 0 } loot } rpve => ConstantData.GetRpveLootVisibleDropRates(loot, rpve.DifficultyMode, rpve.PredefinedLootIndex,
                registry?.GetNumberValue(ProfileRegistryKeys.WinRpveHardsCount, 0) ?? 0, ConstantData.RealDropRate),
            LeagueMinePointState league when LootSystem.GenerateLootForLeagueBattle(league.Group) is { Count: > 0 } loot =>
                ConstantData.GetLeagueLootVisibleDropRates(loot, ConstantData.RealDropRate),
            _ => [],
        };
    }

    /// <summary>Marks the report's rewards boosted while the profile's boost runs.</summary>
    public void RollSessionReward(SessionEndReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        SessionRewards rewards = report.SessionRewards ?? throw new InvalidOperationException("The report has no session rewards");
        rewards.Boosted = Features.Boost.IsBoostActive();
    }

    /// <summary>The generated loot of an endless point's slots, one element per id of the row of the rarity bonus.</summary>
    private static LootElement[] GenerateEpveLoot(MapPointState state, LootSystem lootSystem, int playerLevel, int incRarity, Random random)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(lootSystem);
        if (state.PointName is not null && SettingsStorage.GenerateEpveRunes(state.PointName, playerLevel, random) is { } runes)
        {
            return [.. runes.Select(r => new LootElement(r.Id, r.BaseRarity, 0, 0))];
        }
        IReadOnlyList<string> row = ConstantData.EpveLootRow(incRarity);
        // The slots are filled in order; a slot whose table gives nothing ends the list there.
        var result = new List<LootElement>(row.Count);
        foreach (string id in row)
        {
            if (lootSystem.GenerateLootElement(id, CurrencyAction.EpveLoot) is not { } element)
            {
                break;
            }
            result.Add(element);
        }
        return [.. result];
    }

    private static int NearRarity(LootElement element, int rarity) =>
        element.Id is not null && SettingsStorage.GetCardType(element.Id) is { } cardType ? cardType.GetNearRarity(rarity) : rarity;
}
