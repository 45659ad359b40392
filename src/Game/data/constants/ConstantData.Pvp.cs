namespace Korv;

public static partial class ConstantData
{
    /// <summary>Highest mine level of a band to the width of the bot level range above it, ascending.</summary>
    public static readonly IReadOnlyList<(int MaxMineLevel, int Width)> FindOpponentMineLevelRange =
    [
        (90, 5),
        (200, 15),
        (300, 30),
        (100000, 50),
    ];

    /// <summary>The price of each opponent change in order; every change past the last costs the last.</summary>
    public static readonly IReadOnlyList<PlayerResource> ChangeOpponentPrice =
    [
        PlayerResource.CreateLumen(0),
        PlayerResource.CreateLumen(1000),
        PlayerResource.CreateLumen(5000),
        PlayerResource.CreateLumen(25000),
        PlayerResource.CreateLumen(50000),
        PlayerResource.CreateLumen(100000),
        PlayerResource.CreatePremuim(20),
        PlayerResource.CreatePremuim(30),
        PlayerResource.CreatePremuim(40),
        PlayerResource.CreatePremuim(50),
    ];

    public static readonly TimeSpan PvpActivityThreshold = TimeSpan.FromDays(5);

    /// <summary>The PvP rating from which the random shop has that many slots, ascending.</summary>
    public static readonly IReadOnlyList<(double Rating, int SlotCount)> PvpRatingToRandomShopSlotCount =
    [
        (505, 2),
        (550, 3),
        (650, 4),
        (1000, 5),
        (1800, 6),
    ];

    /// <summary>The weights of a league battle's four loot slots, in slot order.</summary>
    public static readonly IReadOnlyList<float> LeagueBattleLootSlotWeights = [500f, 250f, 125f, 25f];

    /// <summary>The attacker's rating change after a battle: an Elo rule on a 400-point scale.</summary>
    public static double CalculatePVPRatingChange(double attackerRating, double opponentRating, double realScore, int numSessionsPlayed)
    {
        double expected = 1.0 / (1.0 + Math.Pow(10.0, (opponentRating - attackerRating) / 400.0));
        double k = numSessionsPlayed < 30 ? 30.0 : attackerRating > 2400.0 ? 10.0 : 15.0;
        return k * (realScore - expected);
    }

    /// <summary>1 for a won battle, else 0.</summary>
    public static double CalculateRealPVPSessionScore(SessionResult result) => result == SessionResult.Win ? 1.0 : 0.0;

    public static double GetNormalizedPVPRating(double pvpRating, int level) => 0.04 * pvpRating + 0.5 * level;

    public static double GetPvpOwnerLevelMaxDifference(int playerLevel) =>
        playerLevel / 90.0 * (PvpOwnerLevelMaxDiff - PvpOwnerLevelMinDiff) + PvpOwnerLevelMinDiff;

    public static double GetPvpMineLevelMaxDifference(int playerLevel) =>
        playerLevel / 89.0 * (PvpMineLevelMaxDiff - PvpMineLevelMinDiff) + PvpMineLevelMinDiff;

    /// <summary>The width of the level range above a mine level in which a bot opponent is placed.</summary>
    public static int GetFindOpponentLevelRange(int playerMineLevel)
    {
        foreach ((int maxMineLevel, int width) in FindOpponentMineLevelRange)
        {
            if (maxMineLevel >= playerMineLevel)
            {
                return width;
            }
        }
        throw new ArgumentOutOfRangeException(nameof(playerMineLevel), playerMineLevel, "No bot level band for the mine level");
    }

    /// <summary>The price of the next opponent change after that many changes (the table's own record).</summary>
    public static PlayerResource GetPriceForChangeOpponent(int changeCount) =>
        ChangeOpponentPrice[Math.Min(changeCount, ChangeOpponentPrice.Count - 1)];

    /// <summary>The random-shop slots a PvP rating unlocks.</summary>
    public static int GetRandomShopSlotCountFromPvpRating(double rating)
    {
        int count = 1;
        foreach ((double threshold, int slots) in PvpRatingToRandomShopSlotCount)
        {
            if (threshold > rating)
            {
                break;
            }
            count = slots;
        }
        return count;
    }

    /// <summary>The PvP rating that unlocks the random-shop slot of that index (from 0); the last threshold when none does.</summary>
    public static double GetPvpRatingToUnlockRandomShopSlot(int slot)
    {
        foreach ((double threshold, int slots) in PvpRatingToRandomShopSlotCount)
        {
            if (slots == slot + 1)
            {
                return threshold;
            }
        }
        return PvpRatingToRandomShopSlotCount[^1].Rating;
    }

    /// <summary>The league's four battle loot ids (none for League None), the table's own array.</summary>
    public static string[] GetBattleLootByLeague(League league) => BattleLootByLeague[league];

    /// <summary>The weighted choice of the main and the boost slot among a league battle's loot.</summary>
    public static SessionLoot GetLeagueBattleLootElement(List<LootElement>? loot, bool boosted, Random? random)
    {
        if (loot is not { Count: > 0 })
        {
            return new SessionLoot(-1, -1, null);
        }
        var list = new LootElementWeight[loot.Count];
        for (int i = 0; i < list.Length; i++)
        {
            list[i] = new LootElementWeight(loot[i], i < LeagueBattleLootSlotWeights.Count ? LeagueBattleLootSlotWeights[i] : 0f);
        }
        int main = RandomUtils.GetRandomIndex(list, static e => e.Weight, random);
        return new SessionLoot(main, GetBoostLootIndex(list, main, boosted), list);
    }

    /// <summary>The drop rate in percent of each slot of a league battle's loot.</summary>
    public static float[] GetLeagueLootVisibleDropRates(List<LootElement> loot, bool real)
    {
        ArgumentNullException.ThrowIfNull(loot);
        int n = loot.Count;
        if (n < 1)
        {
            return [];
        }
        float Term(int i) => i < LeagueBattleLootSlotWeights.Count
            ? real ? LeagueBattleLootSlotWeights[i] : Math.Max(0.1f, LeagueBattleLootSlotWeights[i])
            : real ? 0f : 0.1f;
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            sum += Term(i);
        }
        var rates = new float[n];
        for (int i = 0; i < n; i++)
        {
            rates[i] = sum > 0f ? Term(i) / sum * 100f : 100f / n;
        }
        return rates;
    }
}
