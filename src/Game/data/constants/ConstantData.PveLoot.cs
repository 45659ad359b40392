namespace Korv;

/// <summary>
/// What the world map's PvE points promise: the loot tables of the endless and replayable slots,
/// the raid resource by player level with its balance over the visible raids, the displayed drop
/// rates of the slots and the essence types unlocked by level.
/// </summary>
public static partial class ConstantData
{
    /// <summary>Whether the displayed point rates are the draw's exact rates; never set.</summary>
    public static bool RealDropRate = false;

    private static readonly string[][] _epveLootsBySlot =
    [
        ["ePvERuneLoot0", "ePvERuneLoot1", "ePvERuneLoot2", "ePvERuneLoot3"],
        ["ePvERuneLoot1", "ePvERuneLoot2", "ePvERuneLoot3", "ePvERuneLoot3"],
        ["ePvERuneLoot2", "ePvERuneLoot3", "ePvERuneLoot3", "ePvERuneLoot3"],
        ["ePvERuneLoot3", "ePvERuneLoot3", "ePvERuneLoot3", "ePvERuneLoot3"],
    ];

    private static readonly float[] _defaultEpveLootWeightBySlotEasy = [100f, 10f, 1f, 0.1f];
    private static readonly float[] _defaultEpveLootWeightBySlotNormal = [100f, 40f, 10f, 3f];
    private static readonly float[] _defaultEpveLootWeightBySlotHard = [45f, 55f, 25f, 10f];
    private static readonly float[] _1stTriesEpveLootWeightBySlotHard = [0f, 0f, 50f, 50f];
    public static readonly float[] EasyRpveLootSlotWeights = [160f, 250f, 70f, 20f];
    public static readonly float[] NormalRpveLootSlotWeights = [150f, 150f, 100f, 100f];
    public static readonly float[] HardRpveLootSlotWeights = [100f, 50f, 100f, 250f];
    public static readonly float[] FirstTriesHardRpveLootSlotWeights = [0f, 0f, 250f, 250f];

    public static readonly string[][] EasyRpveLootByQuality = RpveTable("Easy");
    public static readonly string[][] NormalRpveLootByQuality = RpveTable("Normal");
    public static readonly string[][] HardRpveLootByQuality = RpveTable("Hard");

    private static string[][] RpveTable(string difficulty) =>
    [
        ["rPvELoot0M", "rPvELoot0T", "rPvELoot1", "rPvELoot2"],
        ["rPvELootExp1" + difficulty, "rPvELoot0", "rPvELoot1", "rPvELoot2"],
        ["rPvELootExp2" + difficulty, "rPvELoot0", "rPvELoot1", "rPvELoot2"],
        ["rPvELootExp3" + difficulty, "rPvELoot1", "rPvELoot2", "rPvELoot3"],
        ["rPvELootExp4" + difficulty, "rPvELoot2", "rPvELoot3", "rPvELoot4"],
    ];

    private static readonly RaidLootSetting[] _raidLootSettings =
    [
        new(0, 100, 1, 1, 0, 1, 1),
        new(11, 100, 1, 1, 0, 1, 1),
        new(12, 0, 1, 1, 100, 1, 1),
        new(17, 0, 1, 1, 100, 1, 1),
        new(18, 35, 1, 1, 65, 1, 1),
        new(20, 35, 1, 1, 65, 1, 1),
        new(30, 35, 1, 1, 65, 1, 1),
        new(40, 35, 1, 1, 65, 1, 1),
        new(50, 35, 1, 1, 65, 1, 1),
        new(60, 35, 1, 1, 65, 1, 1),
        new(70, 35, 1, 1, 65, 1, 1),
        new(80, 35, 1, 1, 65, 1, 1),
    ];

    /// <summary>Player level from which each essence type is unlocked, in display order.</summary>
    public static readonly (int Level, EssenceTypes Type)[] EssenceTypesUnlockLevel =
    [
        (13, EssenceTypes.Wood), (13, EssenceTypes.Air), (13, EssenceTypes.Poison),
        (19, EssenceTypes.Stone), (19, EssenceTypes.Fire), (19, EssenceTypes.Water),
        (15, EssenceTypes.HeroBronze), (30, EssenceTypes.HeroSilver), (70, EssenceTypes.HeroGold), (70, EssenceTypes.RedCrystals),
    ];

    /// <summary>The loot table ids of an endless point's slots for a rarity bonus (below 1 the first row, past the last the last).</summary>
    public static IReadOnlyList<string> EpveLootRow(int incRarity) =>
        _epveLootsBySlot[incRarity < 1 ? 0 : Math.Min(incRarity, _epveLootsBySlot.Length - 1)];

    /// <summary>The replayable table of a difficulty: Easy, Hard, else Normal.</summary>
    public static string[][] RpveLootByQuality(DifficultyMode difficultyMode) => difficultyMode switch
    {
        DifficultyMode.Easy => EasyRpveLootByQuality,
        DifficultyMode.Hard => HardRpveLootByQuality,
        _ => NormalRpveLootByQuality,
    };

    /// <summary>The loot id of a replayable slot, the quality and slot clamped into the table.</summary>
    public static string GetRpveLootIdForSlot(int slotIndex, int quality, DifficultyMode difficultyMode)
    {
        string[][] table = RpveLootByQuality(difficultyMode);
        string[] row = table[quality < 0 ? 0 : Math.Min(quality, table.Length - 1)];
        return row[Math.Clamp(slotIndex, 0, row.Length - 1)];
    }

    /// <summary>From quality 3 a replayable point's later slots move forward and its last slot is rolled anew.</summary>
    public static bool NeedUpgradeRpveLoot(int newQuality) => newQuality > 2;

    /// <summary>The types of <see cref="EssenceTypesUnlockLevel"/> unlocked at the level, in table order.</summary>
    public static EssenceTypes[] UnlockedEssences(int playerLevel) =>
        EssenceTypesUnlockLevel.Where(e => e.Level <= playerLevel).Select(e => e.Type).ToArray();

    /// <summary>The unlocked essences that points can drop: never the bronze hero essence nor red crystals.</summary>
    public static EssenceTypes[] UnlockedDropEssences(int playerLevel) =>
        UnlockedEssences(playerLevel).Where(e => e is not EssenceTypes.HeroBronze and not EssenceTypes.RedCrystals).ToArray();

    /// <summary>
    /// The resource of a raid point, drawn with <paramref name="random"/>: the level's row
    /// (interpolated between listed levels, the last row past them), its kind and amount, doubled
    /// on Hard and halved on Easy. A raid always pays: Easy halves to no less than one unit.
    /// </summary>
    public static PlayerResource GetRaidLoot(int playerLevel, DifficultyMode difficultyMode, EssenceTypes[] unlokedEssences, PlayerResourceType? resourceType,
        Dictionary<string, int>? currentRaidsLoot, Random random)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(playerLevel);
        PlayerResource loot = GetRaidLootSetting(playerLevel).GetLoot(resourceType, unlokedEssences, currentRaidsLoot, random);
        if (difficultyMode == DifficultyMode.Hard)
        {
            loot.Amount = (int)(loot.Amount * 2f);
        }
        else if (difficultyMode == DifficultyMode.Easy)
        {
            loot.Amount = Math.Max(1, (int)(loot.Amount * 0.5f));
        }
        return loot;
    }

    internal static RaidLootSetting GetRaidLootSetting(int playerLevel)
    {
        RaidLootSetting? previous = null;
        foreach (RaidLootSetting row in _raidLootSettings)
        {
            if (row.Level == playerLevel)
            {
                return row;
            }
            if (row.Level > playerLevel && previous is not null)
            {
                float t = (playerLevel - previous.Level) / (float)(row.Level - previous.Level);
                return new RaidLootSetting(
                    playerLevel,
                    previous.LumenChance + t * (row.LumenChance - previous.LumenChance),
                    (int)(t * (row.MinLumenCount - previous.MinLumenCount) + previous.MinLumenCount),
                    (int)(t * (row.MaxLumenCount - previous.MaxLumenCount) + previous.MaxLumenCount),
                    previous.EssenceChance + t * (row.EssenceChance - previous.EssenceChance),
                    (int)(t * (row.MinEssenceCount - previous.MinEssenceCount) + previous.MinEssenceCount),
                    (int)(t * (row.MaxEssenceCount - previous.MaxEssenceCount) + previous.MaxEssenceCount));
            }
            previous = row;
        }
        return _raidLootSettings[^1];
    }

    /// <summary>The outcome of a point's slot draw: the drawn slot, its neighbour and the weighted elements.</summary>
    public readonly struct SessionLoot(int main, int boost, LootElementWeight[]? loot)
    {
        /// <summary>The drawn slot; -1 when there was nothing to draw.</summary>
        public int Main { get; } = main;

        /// <summary>The slot next to the drawn one; -1 when there was nothing to draw.</summary>
        public int Boost { get; } = boost;

        /// <summary>The point's elements with the weights used, in slot order; null when there was nothing to draw.</summary>
        public LootElementWeight[]? Loot { get; } = loot;

        public bool IsEmpty => Loot is not { Length: > 0 };
    }

    /// <summary>Draws one slot of an endless point by the mode's slot weights (the designed slot when one is set).</summary>
    public static SessionLoot GetEpveLootElement(List<LootElement>? loot, int predefined, DifficultyMode difficultyMode, int hardWins, bool boosted, Random? random) =>
        DrawSlot(loot, predefined, difficultyMode switch
        {
            DifficultyMode.Easy => _defaultEpveLootWeightBySlotEasy,
            DifficultyMode.Hard => hardWins < 2 ? _1stTriesEpveLootWeightBySlotHard : _defaultEpveLootWeightBySlotHard,
            _ => _defaultEpveLootWeightBySlotNormal,
        }, boosted, random);

    /// <summary>Draws one slot of a replayable point by the mode's slot weights (the designed slot when one is set).</summary>
    public static SessionLoot GetRpveLootElement(List<LootElement>? loot, int predefined, DifficultyMode difficultyMode, int hardWins, bool boosted, Random? random) =>
        DrawSlot(loot, predefined, difficultyMode switch
        {
            DifficultyMode.Easy => EasyRpveLootSlotWeights,
            DifficultyMode.Hard => hardWins < 2 ? FirstTriesHardRpveLootSlotWeights : HardRpveLootSlotWeights,
            _ => NormalRpveLootSlotWeights,
        }, boosted, random);

    private static SessionLoot DrawSlot(List<LootElement>? loot, int predefined, float[] table, bool boosted, Random? random)
    {
        if (loot is not { Count: > 0 })
        {
            return new SessionLoot(-1, -1, null);
        }
        var list = new LootElementWeight[loot.Count];
        for (int i = 0; i < list.Length; i++)
        {
            list[i] = new LootElementWeight(loot[i], i < table.Length ? table[i] : 0f);
        }
        int main = predefined >= 0 && predefined < list.Length ? predefined : RandomUtils.GetRandomIndex(list, static e => e.Weight, random);
        return new SessionLoot(main, GetBoostLootIndex(list, main, boosted), list);
    }

    /// <summary>The slot next to the drawn one: the one before it when boosted (1 for the first), else the one after it (the one before for the last).</summary>
    public static int GetBoostLootIndex(IList<LootElementWeight> loot, int main, bool boosted)
    {
        ArgumentNullException.ThrowIfNull(loot);
        if (boosted)
        {
            return main == 0 ? 1 : main - 1;
        }
        return main == loot.Count - 1 ? main - 1 : main + 1;
    }

    /// <summary>The displayed drop rate in percent of each of an endless point's first four slots.</summary>
    public static float[] GetEpveLootVisibleDropRates(List<LootElement> loot, DifficultyMode difficultyMode, int predefinedLootIndex, int epveWinHardsCount, bool real)
    {
        float[] table = difficultyMode switch
        {
            DifficultyMode.Easy => _defaultEpveLootWeightBySlotEasy,
            DifficultyMode.Hard => real && epveWinHardsCount < 2 ? _1stTriesEpveLootWeightBySlotHard : _defaultEpveLootWeightBySlotHard,
            _ => _defaultEpveLootWeightBySlotNormal,
        };
        return VisibleDropRates(loot, predefinedLootIndex, real, table, Math.Min(EpveLootSlotsCount, loot.Count));
    }

    /// <summary>The displayed drop rate in percent of every slot of a replayable point; slots past the table weigh nothing.</summary>
    public static float[] GetRpveLootVisibleDropRates(List<LootElement> loot, DifficultyMode difficultyMode, int predefinedLootIndex, int rpveWinHardsCount, bool real)
    {
        float[] table = difficultyMode switch
        {
            DifficultyMode.Easy => EasyRpveLootSlotWeights,
            DifficultyMode.Hard => real && rpveWinHardsCount < 2 ? FirstTriesHardRpveLootSlotWeights : HardRpveLootSlotWeights,
            _ => NormalRpveLootSlotWeights,
        };
        return VisibleDropRates(loot, predefinedLootIndex, real, table, loot.Count);
    }

    private static float[] VisibleDropRates(List<LootElement> loot, int predefinedLootIndex, bool real, float[] table, int slots)
    {
        ArgumentNullException.ThrowIfNull(loot);
        if (real && predefinedLootIndex >= 0 && predefinedLootIndex < loot.Count)
        {
            var fixedRates = new float[loot.Count];
            fixedRates[predefinedLootIndex] = 100f;
            return fixedRates;
        }
        var rates = new float[slots];
        float sum = 0f;
        for (int i = 0; i < slots; i++)
        {
            float weight = i < table.Length ? table[i] : 0f;
            rates[i] = real ? weight : Math.Max(0.1f, weight);
            sum += rates[i];
        }
        for (int i = 0; i < slots; i++)
        {
            rates[i] = sum > 0f ? rates[i] / sum * 100f : 100f / slots;
        }
        return rates;
    }

    /// <summary>One row of the raid rewards: the chances and inclusive amount ranges of Lumen and of an essence.</summary>
    public sealed class RaidLootSetting
    {
        public int Level;
        public float LumenChance;
        public int MinLumenCount;
        public int MaxLumenCount;
        public float EssenceChance;
        public int MinEssenceCount;
        public int MaxEssenceCount;

        public RaidLootSetting()
        {
        }

        public RaidLootSetting(int level, float lumenChance, int minLumenCount, int maxLumenCount, float essenceChance, int minEssenceCount, int maxEssenceCount)
        {
            Level = level;
            LumenChance = lumenChance;
            MinLumenCount = minLumenCount;
            MaxLumenCount = maxLumenCount;
            EssenceChance = essenceChance;
            MinEssenceCount = minEssenceCount;
            MaxEssenceCount = maxEssenceCount;
        }

        /// <summary>
        /// Lumen when Lumen is under half its chance among the visible raids, an essence when the
        /// essences are; otherwise by the chances.
        /// </summary>
        public bool IsLumenLoot(Dictionary<string, int> currentRaidsLoot, Random random)
        {
            double lumen = currentRaidsLoot["Lumen"];
            double total = lumen + currentRaidsLoot["Air"] + currentRaidsLoot["Fire"] + currentRaidsLoot["Poison"]
                + currentRaidsLoot["Stone"] + currentRaidsLoot["Water"] + currentRaidsLoot["Wood"];
            if (total >= 1)
            {
                double share = lumen * 100 / total;
                if (share < LumenChance * 0.5 - 0.01)
                {
                    return true;
                }
                if (100 - share < (100 - LumenChance) * 0.5 - 0.01)
                {
                    return false;
                }
            }
            return random.NextDouble() * (LumenChance + EssenceChance) < LumenChance;
        }

        /// <summary>An unlocked essence type, favouring those the visible raids hold least; only missing ones while any is missing.</summary>
        public EssenceTypes GetLootEssenceType(Dictionary<string, int> currentRaidsLoot, EssenceTypes[] unlokedEssences, Random random)
        {
            int smallest = 10000;
            int sum = 0;
            foreach (EssenceTypes type in unlokedEssences)
            {
                int c = currentRaidsLoot[type.ToString()];
                smallest = Math.Min(smallest, c);
                sum += c;
            }
            if (unlokedEssences.Length == 0 || sum == 0)
            {
                return unlokedEssences[random.Next(unlokedEssences.Length)];
            }
            var weights = new int[unlokedEssences.Length];
            for (int i = 0; i < weights.Length; i++)
            {
                int c = currentRaidsLoot[unlokedEssences[i].ToString()];
                weights[i] = smallest == 0 ? (c == 0 ? 100 : 0) : 100 / c;
            }
            return unlokedEssences[RandomUtils.GetRandomIndex(weights, w => w, random)];
        }

        /// <summary>The kind (Lumen, the given kind, or a balanced choice) and an amount in its range, drawn with <paramref name="random"/>.</summary>
        public PlayerResource GetLoot(PlayerResourceType? resourceType, EssenceTypes[] unlokedEssences, Dictionary<string, int>? currentRaidsLoot, Random random)
        {
            ArgumentNullException.ThrowIfNull(unlokedEssences);
            ArgumentNullException.ThrowIfNull(random);
            bool lumen;
            if (unlokedEssences.Length == 0)
            {
                lumen = true;
            }
            else if (resourceType is not null && resourceType.Type is ResourceTypes.Lumen or ResourceTypes.Essence)
            {
                lumen = resourceType.Type == ResourceTypes.Lumen;
            }
            else
            {
                lumen = currentRaidsLoot is not null
                    ? IsLumenLoot(currentRaidsLoot, random)
                    : random.NextDouble() * (LumenChance + EssenceChance) < LumenChance;
            }
            if (lumen)
            {
                return new PlayerResource(PlayerResourceType.Lumen(), random.Next(MinLumenCount, MaxLumenCount + 1));
            }
            EssenceTypes essence = resourceType is not null ? resourceType.EssenceType
                : currentRaidsLoot is not null ? GetLootEssenceType(currentRaidsLoot, unlokedEssences, random)
                : unlokedEssences[random.Next(unlokedEssences.Length)];
            return new PlayerResource(PlayerResourceType.Essence(essence, 0), random.Next(MinEssenceCount, MaxEssenceCount + 1));
        }

        public override string ToString() =>
            string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Level: {0}, LumenChance: {1}, EssenceChance: {2}, MinLumenCount: {3}, MaxLumenCount: {4}, MinEssenceCount: {5}, MaxEssenceCount: {6}",
                Level, LumenChance, EssenceChance, MinLumenCount, MaxLumenCount, MinEssenceCount, MaxEssenceCount);
    }
}
