namespace Korv;

/// <summary>The constants and formulas the profile, its balances and the card factories read.</summary>
public static partial class ConstantData
{
    public const int MaxLevel = 90;
    public const int MaxRarity = 6;
    public const int EssenceTypesCount = 11;
    public const int MaxEssenceQuality = 2;
    public const int EssencesToTransform = 10;
    public const int EssenceTransformCost1 = 1000;
    public const int EssenceTransformCost2 = 10000;
    public const int InstantTransformCost = 10;
    public const double LevelUpLinearMultiplier = 165.0;
    public const double LevelUpExpMultiplier = 0.06;

    public static readonly TimeSpan EssenceTransformTime1 = TimeSpan.FromMinutes(1);
    public static readonly TimeSpan EssenceTransformTime2 = TimeSpan.FromHours(1);

    /// <summary>A PvE point that stops being new can be reset for free only after this.</summary>
    public static readonly TimeSpan CantResetPveTimeout = TimeSpan.FromDays(2);

    public const int StartupLumen = 750;
    public const int StartupPremium = 20;
    public const int StartupKeys = 9;

    public static readonly (string Id, bool ToDeck)[] StartupTowers = [("tooth_tower", true), ("l_poison_tower", true), ("l_frost_tower", false)];
    public static readonly (string Id, bool ToDeck)[] StartupMagic = [("lightning_magic", true)];
    public static readonly string[] StartupRunes = [];
    public static readonly string[] StartupBosses = [];

    private static readonly List<(EssenceTypes Type, int Quality, int Amount)> StartupEssences =
    [
        (EssenceTypes.Air, 0, 0), (EssenceTypes.Fire, 0, 0), (EssenceTypes.Water, 0, 0), (EssenceTypes.Stone, 0, 0),
        (EssenceTypes.Wood, 0, 0), (EssenceTypes.Poison, 0, 0), (EssenceTypes.HeroBronze, 0, 0), (EssenceTypes.HeroSilver, 0, 0),
        (EssenceTypes.HeroGold, 0, 0), (EssenceTypes.RedCrystals, 0, 0), (EssenceTypes.Castle, 0, 0),
    ];

    public static readonly int[] MaxFuseLevelForRarity = [15, 30, 45, 60, 75, 90, 90];
    public static readonly int[] CardCost = [1000, 17500, 35000, 70000, 210000, 630000, 1890000];
    public static readonly int[] EssenceSellCost = [100, 1000, 10000];
    public static readonly float[] FuseExpModifierByBaseRarity = [1, 1, 1, 3, 9, 27, 81, 1];

    /// <summary>Lumen paid for selling a card of each rarity; the records are shared and never changed.</summary>
    public static readonly PlayerResource[] CommonCardSellCost =
    [
        PlayerResource.CreateLumen(10), PlayerResource.CreateLumen(50), PlayerResource.CreateLumen(100), PlayerResource.CreateLumen(1000),
        PlayerResource.CreateLumen(5000), PlayerResource.CreateLumen(10000), PlayerResource.CreateLumen(15000),
    ];

    /// <summary>The amounts of the level-up bonuses of the kinds that add up, by level.</summary>
    private static readonly Dictionary<GameBonus, (int Level, int Amount)[]> LevelBonusAmounts = new()
    {
        [GameBonus.IncreaseTowerDeck] = [(5, 1), (10, 1), (31, 1), (52, 1), (70, 1)],
        [GameBonus.IncreaseMagicDeck] = [(3, 1), (26, 1), (65, 1)],
        [GameBonus.IncreaseMaxRuneCardCount] = [(9, 5), (25, 5), (35, 5), (71, 5)],
        [GameBonus.IncreaseMaxOtherCardCount] = [(14, 5), (48, 5), (73, 5)],
        [GameBonus.IncreaseMaxQuestCount] = [(4, 3), (33, 1), (55, 1)],
        [GameBonus.SetMaxJobQuality] = [(36, 1), (67, 2)],
        [GameBonus.IncreaseSessionCurrency] = [(6, 15), (12, 15), (19, 15), (23, 15)],
    };

    private static readonly Lazy<Dictionary<int, float[]>> TotalExpForFuseTables = new(BuildTotalExpForFuse);
    private static readonly Lazy<float[]> OldTotalExpForFuseTable = new(BuildOldTotalExpForFuse);

    /// <summary>Builds the fuse experience tables now rather than on their first use.</summary>
    public static void Initialize()
    {
        _ = TotalExpForFuseTables.Value;
        _ = OldTotalExpForFuseTable.Value;
    }

    public static IEnumerable<(EssenceTypes Type, int Quality, int Amount)> GetStartupEssences() => StartupEssences;

    /// <summary>The sum of the amounts of the level-up bonuses of the kind granted up to the level.</summary>
    public static int GetTotalLevelBonus(GameBonus bonus, int level)
    {
        if (!LevelBonusAmounts.TryGetValue(bonus, out (int Level, int Amount)[]? rows))
        {
            return 0;
        }
        int sum = 0;
        foreach ((int rowLevel, int amount) in rows)
        {
            if (rowLevel <= level)
            {
                sum += amount;
            }
        }
        return sum;
    }

    /// <summary>The total experience at which the level is reached; 0 below level 2.</summary>
    public static int GetExpByLevel(int level)
    {
        if (level < 2)
        {
            return 0;
        }
        int n = Math.Min(level, MaxLevel);
        double sum = 0;
        for (int a = 0; a <= n - 2; a++)
        {
            sum += LevelUpLinearMultiplier * Math.Exp(LevelUpExpMultiplier * a);
        }
        return (int)Math.Min(sum, int.MaxValue);
    }

    /// <summary>The player level for a total of experience, at most 90; 0 for a negative total.</summary>
    public static int GetLevelByExp(int exp)
    {
        if (exp < 0)
        {
            return 0;
        }
        int level = 1;
        while (level < MaxLevel && GetExpByLevel(level + 1) <= exp)
        {
            level++;
        }
        return level;
    }

    public static int GetMaxFuseLevel(int rarity) => MaxFuseLevelForRarity[rarity];

    /// <summary>The lowest rarity whose highest fuse level reaches the fuse level; 6 when none does.</summary>
    public static int GetMinRarityForFuseLevel(int fuseLevel)
    {
        for (int rarity = 0; rarity <= MaxRarity; rarity++)
        {
            if (MaxFuseLevelForRarity[rarity] >= fuseLevel)
            {
                return rarity;
            }
        }
        return MaxRarity;
    }

    /// <summary>The cumulative fuse experience of a level (level 1 is 0), extrapolated past the table.</summary>
    public static float GetTotalExpForFuse(int targetFuseLevel, int baseRarity, bool old)
    {
        float[] table = old ? OldTotalExpForFuseTable.Value : TotalExpForFuseTables.Value[baseRarity];
        if (targetFuseLevel <= table.Length)
        {
            return table[Math.Max(targetFuseLevel, 1) - 1];
        }
        float last = table[^1];
        float step = last - table[^2];
        return last + step * (targetFuseLevel - table.Length);
    }

    /// <summary>The fuse level reached with the experience; 1 for none, extrapolated past the table.</summary>
    public static int GetFuseLevel(float fuseExp, int baseRarity, bool old)
    {
        if (fuseExp == 0f)
        {
            return 1;
        }
        float[] table = old ? OldTotalExpForFuseTable.Value : TotalExpForFuseTables.Value[baseRarity];
        int n = table.Length;
        if (fuseExp == table[n - 1])
        {
            return n;
        }
        if (fuseExp > table[n - 1])
        {
            return n + (int)((fuseExp - table[n - 1]) / (table[n - 1] - table[n - 2]));
        }
        int index = Array.BinarySearch(table, fuseExp);
        if (index >= 0)
        {
            return index + 1;
        }
        int k = ~index;
        if (k == 0)
        {
            throw new ArgumentException("fuse exp " + fuseExp, nameof(fuseExp));
        }
        return Math.Min(k, n);
    }

    /// <summary>The most experience a card may hold now: the player's level plus one (less 0.9) or the rarity's top, whichever is lower.</summary>
    public static float GetTotalExpForCurrentMaxFuse(int profileLevel, int rarity, int baseRarity)
    {
        int target = Math.Min(GetMaxFuseLevel(rarity), profileLevel + 1);
        float total = GetTotalExpForFuse(target, baseRarity, false);
        return target == profileLevel + 1 ? total - 0.9f : total;
    }

    public static int GetCardCostForBaseRarity(int rarity) => CardCost[rarity];

    /// <summary>The shared sell price record of a card; the kind and the feeder flag do not change it.</summary>
    public static PlayerResource GetPriceForCardSelling(CardInstanceKind kind, bool isFeeder, int rarity) => GetPriceForCommonCardSelling(rarity);

    public static PlayerResource GetPriceForCommonCardSelling(int rarity) => CommonCardSellCost[Math.Min(rarity, MaxRarity)];

    public static int GetPriceForSellEssence(int quality) => EssenceSellCost[quality];

    /// <summary>The price of <paramref name="unitsCount"/> inventory units after <paramref name="startFrom"/> bought ones: 5, 6, 7, … each.</summary>
    public static int GetPriceForIncreaseRunesInventory(int unitsCount, int startFrom) => unitsCount * (unitsCount + 2 * startFrom + 9) / 2;

    public static int GetPriceForIncreaseOtherCardInventory(int unitsCount, int startFrom) => unitsCount * (unitsCount + 2 * startFrom + 9) / 2;

    private static float GetMaxExpForFuse(int fuseLevel, int baseRarity)
    {
        int l = Math.Min(fuseLevel, MaxFuseLevelForRarity[MaxRarity]);
        float a = FuseExpModifierByBaseRarity[baseRarity] * 0.65f * 100f;
        float x = (l - 2) * 0.06f;
        float e = (float)Math.Exp(x);
        float b = a * e;
        float c = (l - 1) * 19f / 79f + 1f;
        return c * b;
    }

    private static float GetOldMaxExpForFuse(int fuseLevel)
    {
        int l = Math.Min(fuseLevel, MaxFuseLevelForRarity[MaxRarity]);
        float x = (l - 2) * 0.06f;
        float e = (float)Math.Exp(x);
        float b = e * 65f;
        float c = (l - 1) * 9f / 79f + 1f;
        return c * b;
    }

    private static int FuseTableLength => MaxFuseLevelForRarity[MaxRarity] + 20;

    private static Dictionary<int, float[]> BuildTotalExpForFuse()
    {
        var tables = new Dictionary<int, float[]>();
        for (int key = 0; key <= 7; key++)
        {
            var table = new float[FuseTableLength];
            for (int j = 1; j < table.Length; j++)
            {
                table[j] = table[j - 1] + GetMaxExpForFuse(j + 1, key);
            }
            tables[key] = table;
        }
        return tables;
    }

    private static float[] BuildOldTotalExpForFuse()
    {
        var table = new float[FuseTableLength];
        for (int i = 1; i < table.Length; i++)
        {
            table[i] = table[i - 1] + GetOldMaxExpForFuse(i + 1);
        }
        return table;
    }
}
