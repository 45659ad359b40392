namespace Korv;

public static partial class ConstantData
{
    /// <summary>What a mine of one resource makes, holds and pays at level 0 and at level 90.</summary>
    public sealed class MineTraits
    {
        public int BaseResourcePerHour;
        public int MinBaseCaptureReward;
        public int MaxBaseCaptureReward;
        public int BaseCapacity;
        public int AmountToDisplayIcon;
        public int BaseResourcePerHourTopLevel;
        public int MinBaseCaptureRewardTopLevel;
        public int MaxBaseCaptureRewardTopLevel;
        public int BaseCapacityTopLevel;
        public int AmountToDisplayIconTopLevel;
    }

    /// <summary>The level the trait tables reach their top values at, the highest level of the mine table.</summary>
    public const int MineTableTopLevel = 90;

    private const double MineTopLevel = MineTableTopLevel;

    public static readonly MineTraits LumenMineTraits = new()
    {
        BaseResourcePerHour = 65,
        MinBaseCaptureReward = 20,
        MaxBaseCaptureReward = 60,
        BaseCapacity = 1950,
        AmountToDisplayIcon = 35,
        BaseResourcePerHourTopLevel = 350,
        MinBaseCaptureRewardTopLevel = 105,
        MaxBaseCaptureRewardTopLevel = 355,
        BaseCapacityTopLevel = 10500,
        AmountToDisplayIconTopLevel = 175,
    };

    /// <summary>The six essences a mine can produce, each with its own traits object of the same values.</summary>
    public static readonly IReadOnlyDictionary<EssenceTypes, MineTraits> EssenceMineTraits = new Dictionary<EssenceTypes, MineTraits>
    {
        [EssenceTypes.Fire] = NewEssenceMineTraits(),
        [EssenceTypes.Water] = NewEssenceMineTraits(),
        [EssenceTypes.Air] = NewEssenceMineTraits(),
        [EssenceTypes.Stone] = NewEssenceMineTraits(),
        [EssenceTypes.Wood] = NewEssenceMineTraits(),
        [EssenceTypes.Poison] = NewEssenceMineTraits(),
    };

    private static MineTraits NewEssenceMineTraits() => new()
    {
        BaseResourcePerHour = 2,
        MinBaseCaptureReward = 2,
        MaxBaseCaptureReward = 7,
        BaseCapacity = 45,
        AmountToDisplayIcon = 1,
        BaseResourcePerHourTopLevel = 45,
        MinBaseCaptureRewardTopLevel = 30,
        MaxBaseCaptureRewardTopLevel = 60,
        BaseCapacityTopLevel = 1350,
        AmountToDisplayIconTopLevel = 23,
    };

    /// <summary>Hit points left after a won league battle to the level the league mine rises by; the first entry at or below the hit points counts.</summary>
    public static readonly IReadOnlyList<KeyValuePair<int, int>> LeagueMineLevelProgression =
    [
        new(20, 2),
        new(1, 1),
    ];

    /// <summary>The regular mine points of the world map.</summary>
    public static readonly IReadOnlyList<string> MinePointNames =
    [
        "Zone02_1/MineLumen", "Zone07_1/MineLumen", "Zone16_1/MineLumen", "Zone26_1/MineLumen", "Zone40_1/MineLumen", "Zone56_1/MineLumen",
        "Zone12_1/MineLumber", "Zone25_1/MineLumber", "Zone46_1/MineLumber", "Zone13_1/MinePoison", "Zone31_1/MinePoison", "Zone52_1/MinePoison",
        "Zone14_1/MineStone", "Zone33_1/MineStone", "Zone48_1/MineStone", "Zone19_1/MineWater", "Zone30_1/MineWater", "Zone51_1/MineWater",
        "Zone20_1/MineFire", "Zone27_1/MineFire", "Zone54_1/MineFire", "Zone21_1/MineAir", "Zone28_1/MineAir", "Zone49_1/MineAir",
    ];

    /// <summary>The traits of the mines of a resource; an error for a resource no mine produces.</summary>
    public static MineTraits GetMiningTraits(PlayerResourceType t)
    {
        ArgumentNullException.ThrowIfNull(t);
        switch (t.Type)
        {
            case ResourceTypes.Essence:
                return EssenceMineTraits.TryGetValue(t.EssenceType, out MineTraits? traits)
                    ? traits
                    : throw new InvalidOperationException("No mining data for essence " + t.EssenceType);
            case ResourceTypes.Lumen:
                return LumenMineTraits;
            default:
                throw new InvalidOperationException("No mining speed specified for resource type " + t.Type);
        }
    }

    /// <summary>The straight line from the level-0 value to the level-90 value, extended past both ends.</summary>
    private static double MineLevelValue(int baseValue, int topValue, int mineLevel) =>
        baseValue + mineLevel / MineTopLevel * (topValue - baseValue);

    /// <summary>Production per hour.</summary>
    public static double GetMineMiningSpeed(PlayerResourceType t, int mineLevel)
    {
        MineTraits traits = GetMiningTraits(t);
        return MineLevelValue(traits.BaseResourcePerHour, traits.BaseResourcePerHourTopLevel, mineLevel);
    }

    /// <summary>Storage capacity.</summary>
    public static int GetMineCapacity(PlayerResourceType t, int mineLevel)
    {
        MineTraits traits = GetMiningTraits(t);
        return (int)MineLevelValue(traits.BaseCapacity, traits.BaseCapacityTopLevel, mineLevel);
    }

    /// <summary>The stored amount above which the map shows the mine as filled.</summary>
    public static int GetMineResourceAmountToDisplayIcon(PlayerResourceType t, int mineLevel)
    {
        MineTraits traits = GetMiningTraits(t);
        return (int)MineLevelValue(traits.AmountToDisplayIcon, traits.AmountToDisplayIconTopLevel, mineLevel);
    }

    /// <summary>The reward of capturing a mine for a draw in [0, 1] (a draw in [-1, 0) gives less than the lowest).</summary>
    public static int GenerateMineCaptureReward(PlayerResourceType t, int mineLevel, double random01)
    {
        if (Math.Abs(random01) > 1.0)
        {
            throw new ArgumentException(null, nameof(random01));
        }
        MineTraits traits = GetMiningTraits(t);
        double lo = MineLevelValue(traits.MinBaseCaptureReward, traits.MinBaseCaptureRewardTopLevel, mineLevel);
        double hi = MineLevelValue(traits.MaxBaseCaptureReward, traits.MaxBaseCaptureRewardTopLevel, mineLevel);
        return (int)(lo + (hi - lo) * random01);
    }

    /// <summary>How much a league mine rises after a won battle with that many hit points left.</summary>
    public static int GetLeagueMineLevelIncrease(int healthLeft)
    {
        foreach ((int hitPoints, int increase) in LeagueMineLevelProgression)
        {
            if (hitPoints <= healthLeft)
            {
                return increase;
            }
        }
        return 0;
    }

    public static int CalculateMineLevel(int prevMineLevel, int capturedMineHardLevel) => prevMineLevel + 1;

    public static int CalculateBossFuseLevelAfterCapture(int prevFuseLevel) =>
        prevFuseLevel + (prevFuseLevel < 25 ? 3 : prevFuseLevel < 45 ? 2 : 1);

    public static int CalculateBossFuseLevelAfterHardMode(int prevFuseLevel, int playerLevel)
    {
        if (prevFuseLevel < playerLevel)
        {
            float step = MathF.Floor((playerLevel - prevFuseLevel) * 0.3f + 0.5f);
            return prevFuseLevel + Math.Max(1, (int)step);
        }
        return prevFuseLevel + 1;
    }

    /// <summary>The defender's share of an attacker's entry fee: 80 percent, truncated.</summary>
    public static int CalculatePvpDefenderReward(int entryFee) => entryFee * 80 / 100;

    public static int GetMiningGroupMergeCooldownMinutes(int childGroupLevel, int parentGroupLevel) =>
        Math.Max(10, 3 * Math.Abs(childGroupLevel - parentGroupLevel));
}
