namespace Korv;

/// <summary>
/// Fuse experience and the card economy. All fuse-experience arithmetic is single precision with
/// every step rounded to float; only the exponential is taken in double precision and narrowed.
/// Prices are whole amounts that never fall below zero.
/// </summary>
public static partial class ConstantData
{
    /// <summary>Highest fuse level of a card of each rarity.</summary>
    public static readonly int[] MaxFuseLevelForRarity = [15, 30, 45, 60, 75, 90, 90];

    /// <summary>Fuse level a card of each rarity needs to evolve.</summary>
    public static readonly int[] MinEvolveFuseLevelForRarity = [13, 25, 35, 45, 55, 65, 90];

    /// <summary>Lumen per selected material step when fusing into a card of each rarity.</summary>
    public static readonly int[] PriceForFuse = [15, 20, 25, 30, 35, 40, 45];

    /// <summary>Lumen to evolve a card from each rarity to the next.</summary>
    public static readonly int[] PriceForEvolve = [250, 750, 2000, 5300, 13500, 55000];

    /// <summary>Runes of one rarity merged into one of the next rarity.</summary>
    public static readonly int[] RunesCountForMerge = [4, 4, 4, 4, 4, 4];

    /// <summary>Lumen to assemble a card of each rarity from shards.</summary>
    public static readonly int[] PriceForAssemble = [100, 100, 250, 1500, 4500, 4500];

    /// <summary>Fuse experience that one step of a material card of each base rarity gives.</summary>
    public static readonly int[] CardCost = [1000, 17500, 35000, 70000, 210000, 630000, 1890000];

    /// <summary>Chance of a rarity increase per rarity in replayable PvE.</summary>
    public static readonly float[] ProbablityToIncreaseRarityInRPVE = [0.5f, 0.4f, 0.3f, 0.2f, 0.1f, 0.05f, 0.01f, 0.001f];

    /// <summary>Lumen to take a rune of each rarity out of a card.</summary>
    public static readonly int[] RuneRemoveCost = [50, 150, 450, 1100, 2500, 4000, 6500];

    /// <summary>Lumen paid for selling a rune of each rarity.</summary>
    public static readonly int[] RuneSellCost = [30, 75, 185, 465, 1175, 2925, 7325];

    /// <summary>Lumen paid for one essence of quality 0, 1, 2.</summary>
    public static readonly int[] EssenceSellCost = [100, 1000, 10000];

    /// <summary>Keys to open the n-th card in the card-taking window.</summary>
    public static readonly int[] CardOpenConst = [0, 1, 2, 3, 4, 5];

    /// <summary>Experience-curve factor by base rarity; index 7 is the neutral table.</summary>
    public static readonly float[] FuseExpModifierByBaseRarity = [1f, 1f, 1f, 3f, 9f, 27f, 81f, 1f];

    /// <summary>What a sold card pays, by rarity.</summary>
    public static readonly PlayerResource[] CommonCardSellCost =
    [
        PlayerResource.CreateLumen(10), PlayerResource.CreateLumen(50), PlayerResource.CreateLumen(100), PlayerResource.CreateLumen(1000),
        PlayerResource.CreateLumen(5000), PlayerResource.CreateLumen(10000), PlayerResource.CreateLumen(15000),
    ];

    public static readonly PlayerResource[] TowerCardSellCost = HeroEssenceSellTable(25, 50, 100);

    public static readonly PlayerResource[] MagicCardSellCost = HeroEssenceSellTable(25, 50, 100);

    public static readonly PlayerResource[] CrewCardSellCost = HeroEssenceSellTable(5, 5, 50);

    private static PlayerResource[] HeroEssenceSellTable(int bronze0, int bronze1, int bronze2) =>
    [
        PlayerResource.CreateEssence(bronze0, EssenceTypes.HeroBronze, 0),
        PlayerResource.CreateEssence(bronze1, EssenceTypes.HeroBronze, 0),
        PlayerResource.CreateEssence(bronze2, EssenceTypes.HeroBronze, 0),
        PlayerResource.CreateEssence(50, EssenceTypes.HeroSilver, 0),
        PlayerResource.CreateEssence(100, EssenceTypes.HeroSilver, 0),
        PlayerResource.CreateEssence(50, EssenceTypes.HeroGold, 0),
        PlayerResource.CreateEssence(100, EssenceTypes.HeroGold, 0),
    ];

    /// <summary>Crafting time of a talent of level 0 to 3.</summary>
    public static readonly TimeSpan[] CraftingTime = [TimeSpan.FromSeconds(10), TimeSpan.FromMinutes(10), TimeSpan.FromHours(10), TimeSpan.FromDays(10)];

    /// <summary>Duration of transforming essences of quality 0 into quality 1.</summary>
    public static readonly TimeSpan EssenceTransformTime1 = TimeSpan.FromMinutes(1);

    /// <summary>Duration of transforming essences of quality 1 into quality 2.</summary>
    public static readonly TimeSpan EssenceTransformTime2 = TimeSpan.FromHours(1);

    /// <summary>Price of one craft attempt of a non-crew card, by its base rarity.</summary>
    public static readonly IReadOnlyDictionary<int, PlayerResource> CraftResourcePriceDictionary = new Dictionary<int, PlayerResource>
    {
        [0] = PlayerResource.CreateLumen(100),
        [1] = PlayerResource.CreateLumen(100),
        [2] = PlayerResource.CreateLumen(100),
        [3] = PlayerResource.CreateLumen(1000),
        [4] = PlayerResource.CreateLumen(1000),
        [5] = PlayerResource.CreateEssence(2, EssenceTypes.RedCrystals, 0),
        [6] = PlayerResource.CreateEssence(20, EssenceTypes.RedCrystals, 0),
    };

    /// <summary>Price of one craft attempt of a crew card, by its base rarity.</summary>
    public static readonly IReadOnlyDictionary<int, PlayerResource> CrewCraftResourcePriceDictionary = new Dictionary<int, PlayerResource>
    {
        [0] = PlayerResource.CreateLumen(100),
        [1] = PlayerResource.CreateLumen(200),
        [2] = PlayerResource.CreateLumen(300),
        [3] = PlayerResource.CreateEssence(3, EssenceTypes.HeroSilver, 0),
        [4] = PlayerResource.CreateEssence(1, EssenceTypes.HeroGold, 0),
        [5] = PlayerResource.CreateEssence(5, EssenceTypes.HeroGold, 0),
        [6] = PlayerResource.CreateEssence(100, EssenceTypes.HeroGold, 0),
    };

    /// <summary>Craft points that one step of a material card of each base rarity gives.</summary>
    public static readonly IReadOnlyDictionary<int, int> CraftPointsGetDictionary = new Dictionary<int, int>
    {
        [0] = 0, [1] = 0, [2] = 400, [3] = 4000, [4] = 20000, [5] = 100000,
    };

    private static float[]? _oldTotalExpForFuse;
    private static readonly Dictionary<int, float[]> _totalExpForFuse = [];

    /// <summary>Cumulative experience tables of the current curve by base rarity 0 to 7 (empty before <see cref="Initialize"/>).</summary>
    public static IReadOnlyDictionary<int, float[]> TotalExpForFuse => _totalExpForFuse;

    /// <summary>Cumulative experience of the old curve (absent before <see cref="Initialize"/>).</summary>
    public static float[]? OldTotalExpForFuse => _oldTotalExpForFuse;

    /// <summary>Builds the old table and one current table per base rarity 0 to 7; entry k is the experience of fuse level k + 1.</summary>
    public static void InitExpForFuseTable()
    {
        int length = GetMaxFuseLevel(MaxRarity) + 20;
        var old = new float[length];
        for (int i = 1; i < length; i++)
        {
            old[i] = old[i - 1] + GetOldMaxExpForFuse(i + 1);
        }
        _oldTotalExpForFuse = old;
        for (int key = 0; key < FuseExpModifierByBaseRarity.Length; key++)
        {
            var table = new float[length];
            for (int j = 1; j < length; j++)
            {
                table[j] = table[j - 1] + GetMaxExpForFuse(j + 1, key);
            }
            _totalExpForFuse[key] = table;
        }
    }

    private static int CurveLevel(int fuseLevel) => Math.Min(fuseLevel, MaxFuseLevelForRarity[MaxRarity]);

    private static float CurveExp(int level)
    {
        float x = (float)(level - 2) * FuseLevelConstExpFactor;
        return (float)Math.Exp(x);
    }

    /// <summary>Experience from fuse level − 1 to <paramref name="fuseLevel"/> on the current curve.</summary>
    public static float GetMaxExpForFuse(int fuseLevel, int baseRarity)
    {
        int l = CurveLevel(fuseLevel);
        float a = FuseExpModifierByBaseRarity[baseRarity] * FuseLevelConstBase;
        a *= 100f;
        float b = a * CurveExp(l);
        float c = (float)(l - 1) * (FuseLevelConstLevel80Mult - FuseLevelConstLevel1Mult);
        c = c / (MaxEntityLevelForInterpolation - 1) + 1f;
        return c * b;
    }

    /// <summary>Experience from fuse level − 1 to <paramref name="fuseLevel"/> on the old curve.</summary>
    public static float GetOldMaxExpForFuse(int fuseLevel)
    {
        int l = CurveLevel(fuseLevel);
        float b = CurveExp(l) * 65f;
        float c = (float)(l - 1) * 9f;
        c = c / 79f + 1f;
        return c * b;
    }

    private static float[] ExpTable(int baseRarity, bool old) =>
        old
            ? _oldTotalExpForFuse ?? throw new KeyNotFoundException("The fuse experience tables are not built yet")
            : _totalExpForFuse[baseRarity];

    /// <summary>
    /// Cumulative experience of a fuse level; past the table it grows by the last step. A level
    /// below 1 has none.
    /// </summary>
    public static float GetTotalExpForFuse(int targetFuseLevel, int baseRarity, bool old)
    {
        float[] t = ExpTable(baseRarity, old);
        if (targetFuseLevel < 1)
        {
            return 0f;
        }
        if (targetFuseLevel <= t.Length)
        {
            return t[targetFuseLevel - 1];
        }
        float last = t[^1];
        float step = last - t[^2];
        return last + step * (float)(targetFuseLevel - t.Length);
    }

    /// <summary>The fuse level an amount of experience reaches; an amount equal to a level's threshold is that level.</summary>
    /// <exception cref="ArgumentException">The amount is negative or not a number.</exception>
    public static int GetFuseLevel(float fuseExp, int baseRarity, bool old)
    {
        if (fuseExp == 0f)
        {
            return 1;
        }
        float[] t = ExpTable(baseRarity, old);
        int n = t.Length;
        float last = t[n - 1];
        if (fuseExp == last)
        {
            return n;
        }
        if (fuseExp > last)
        {
            double steps = Math.Floor((double)((fuseExp - last) / (last - t[n - 2])));
            return steps >= int.MaxValue - n ? int.MaxValue : n + (int)steps;
        }
        int index = Array.BinarySearch(t, fuseExp);
        if (index >= 0)
        {
            return index + 1;
        }
        int k = ~index;
        if (k == 0 || float.IsNaN(fuseExp))
        {
            throw new ArgumentException("fuse exp " + fuseExp.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return Math.Min(k, n);
    }

    /// <summary>Progress towards the next fuse level, 0 to 1; a card held at the player's level just short of the next shows 0.999.</summary>
    public static float GetFuseProgress(float currentExp, int profileLevel, int baseRarity)
    {
        int level = GetFuseLevel(currentExp, baseRarity, false);
        float low = GetTotalExpForFuse(level, baseRarity, false);
        float high = GetTotalExpForFuse(level + 1, baseRarity, false);
        if (level == profileLevel && high - currentExp <= 1f)
        {
            return 0.999f;
        }
        return (currentExp - low) / (high - low);
    }

    public static int GetMaxFuseLevel(int rarity) => MaxFuseLevelForRarity[rarity];

    public static int GetMinFuseLevelForEvolve(int rarity) => MinEvolveFuseLevelForRarity[Math.Min(rarity, MaxRarity)];

    public static float GetMinFuseExpForEvolve(int rarity, int baseRarity) =>
        GetTotalExpForFuse(GetMinFuseLevelForEvolve(rarity), baseRarity, false);

    /// <summary>
    /// The most experience a card may hold now: the total of its rarity's highest level, or 0.9
    /// short of the level above the player's, whichever is lower. The subtraction is a
    /// single-precision step, as the saved amounts and the server's figures are. Where a total is
    /// too large for 0.9 to show (from 2^24, about 16.8 million) the step would give the total
    /// itself, the next level's threshold: the cap is then the float just below it, so the fuse
    /// level it allows never passes the player's.
    /// </summary>
    public static float GetTotalExpForCurrentMaxFuse(int profileLevel, int rarity, int baseRarity)
    {
        int target = Math.Min(GetMaxFuseLevel(rarity), profileLevel + 1);
        float total = GetTotalExpForFuse(target, baseRarity, false);
        if (target != profileLevel + 1)
        {
            return total;
        }
        float cap = total - 0.9f;
        return cap < total ? cap : MathF.BitDecrement(total);
    }

    public static float GetMaxFuseExp(int baseRarity, int rarity) => GetTotalExpForFuse(GetMaxFuseLevel(rarity), baseRarity, false);

    /// <summary>The lowest rarity whose highest fuse level reaches <paramref name="fuseLevel"/>; the top rarity when none does.</summary>
    public static int GetMinRarityForFuseLevel(int fuseLevel)
    {
        for (int rarity = 0; rarity <= MaxRarity; rarity++)
        {
            if (GetMaxFuseLevel(rarity) >= fuseLevel)
            {
                return rarity;
            }
        }
        return MaxRarity;
    }

    public static bool HasMaxRarity(ICardInstance card) => card.Upgrades.Rarity > 5;

    public static bool HasMaxFuseLevel(ICardInstance card) => card.FuseLevel >= GetMaxFuseLevel(card.Upgrades.Rarity);

    public static int GetMaxFriendCardFuseLevel(int playerLevel) => playerLevel;

    public static int GetCardCostForBaseRarity(int rarity) => CardCost[rarity];

    public static float GetProbabilityToIncreaseRarityInRPVE(int rarity) => ProbablityToIncreaseRarityInRPVE[rarity];

    /// <summary>Lumen for fusing <paramref name="selectSteps"/> material steps into a card; no steps cost nothing.</summary>
    public static int GetPriceForFuse(int rarity, int selectSteps) =>
        Math.Max(0, selectSteps) * PriceForFuse[Math.Min(rarity, MaxRarity)];

    /// <summary>Lumen to evolve from a rarity; a card of the top rarity has no evolve price.</summary>
    public static int GetPriceForEvolve(int rarity) => rarity >= MaxRarity ? 0 : PriceForEvolve[rarity];

    /// <summary>Lumen to assemble a card of a rarity; the top rarity (an enchant shard's) costs as much as rarity 5.</summary>
    public static int GetPriceForAssemble(int rarity) => PriceForAssemble[Math.Clamp(rarity, 0, PriceForAssemble.Length - 1)];

    public static int GetRunesCountForMerge(int rarity) => RunesCountForMerge[Math.Min(rarity, 5)];

    public static int GetPriceForRemoveRune(int rarity) => RuneRemoveCost[rarity];

    public static int GetPriceForSellRune(int rarity) => RuneSellCost[rarity];

    public static PlayerResource GetRunePriceForSell(int rarity) => PlayerResource.CreateLumen(GetPriceForSellRune(rarity));

    /// <summary>The shared Lumen record a sold card pays; kind and feeder role do not change it.</summary>
    public static PlayerResource GetPriceForCardSelling(CardInstanceKind kind, bool isFeeder, int rarity) => GetPriceForCommonCardSelling(rarity);

    public static PlayerResource GetPriceForCommonCardSelling(int rarity) => CommonCardSellCost[Math.Min(rarity, MaxRarity)];

    public static PlayerResource GetPriceForTowerCardSelling(int rarity) => TowerCardSellCost[rarity];

    public static PlayerResource GetPriceForMagicCardSelling(int rarity) => MagicCardSellCost[rarity];

    public static PlayerResource GetPriceForCrewCardSelling(int rarity) => CrewCardSellCost[rarity];

    public static int GetPriceForSellEssence(int quality) => EssenceSellCost[quality];

    public static int GetPriceForOpenCard(int cardNum) => CardOpenConst[cardNum];

    /// <summary>Premium currency for missing Lumen, whole thousands rounded up; nothing missing costs nothing.</summary>
    public static int GetPriceForLumenInPremium(int lumen) =>
        lumen <= 0 ? 0 : (int)(((long)lumen + PremiumToLumenExchangeRate - 1) / PremiumToLumenExchangeRate);

    /// <summary>Premium currency for missing keys.</summary>
    public static int GetPriceForKeysInPremium(int keys) => SaturatedInt(Math.Max(0, keys) * (long)KeysToPremiumExchangeRate);

    /// <summary>
    /// Price of <paramref name="unitsCount"/> units of rune inventory after <paramref name="startFrom"/>
    /// bought before: the sum over the units of (5 + units bought before it).
    /// </summary>
    public static int GetPriceForIncreaseRunesInventory(int unitsCount, int startFrom) => InventoryPrice(unitsCount, startFrom);

    /// <summary>Price of other-card inventory units, by the rune inventory's formula.</summary>
    public static int GetPriceForIncreaseOtherCardInventory(int unitsCount, int startFrom) => InventoryPrice(unitsCount, startFrom);

    private static int InventoryPrice(int unitsCount, int startFrom)
    {
        if (unitsCount <= 0)
        {
            return 0;
        }
        long u = unitsCount;
        long s = Math.Max(0, startFrom);
        return SaturatedInt(u * (u + 2 * s + 9) / 2);
    }

    private static int SaturatedInt(long value) => value > int.MaxValue ? int.MaxValue : (int)value;

    public static TimeSpan GetCraftingTime(int talentLevel) => CraftingTime[talentLevel];
}
