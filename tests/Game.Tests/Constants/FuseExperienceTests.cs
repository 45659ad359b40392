/*
 * Checks the fuse experience curves, the conversions between experience and fuse level, the
 * experience ceiling set by the player's level, and the price functions. A table holds running
 * totals, with the total for level n at index n - 1, and there is one table per base rarity.
 * GetTotalExpForFuse and GetFuseLevel are inverses over that table and continue past its end with
 * the last step. The ceiling stays just below the next level's total, so several tests deal with
 * what single precision can still tell apart at large totals.
 */
using Korv;

namespace Game.Tests.Constants;

public sealed class FuseExperienceTests
{
    public FuseExperienceTests() => ConstantData.Initialize();

    private static float[] Table(int baseRarity) => ConstantData.TotalExpForFuse[baseRarity];

    [Fact]
    public void The_curves_reproduce_their_first_steps_and_the_neutral_rarities_share_one_table()
    {
        // 110 entries cover levels 1 to 110, and level 1 costs nothing. The older curve is a table
        // of its own with a smaller second entry.
        Assert.Equal(110, Table(0).Length);
        Assert.Equal(0f, Table(0)[0]);
        Assert.Equal(80.63291f, ConstantData.GetTotalExpForFuse(2, 0, false));
        Assert.Equal(72.40506f, ConstantData.OldTotalExpForFuse![1]);
        Assert.Equal(Table(0), Table(1));
        Assert.Equal(Table(0), Table(2));
        Assert.Equal(Table(0), Table(7));
        // Base rarity 3 triples every increment (single precision, so compare with a tolerance).
        Assert.Equal(3 * 80.63291f, ConstantData.GetTotalExpForFuse(2, 3, false), 0.001f);
        // Every step above 90 adds the level-90 increment.
        float step90 = Table(0)[89] - Table(0)[88];
        // Subtracting large totals leaves rounding noise, so the tolerance is a small share of the
        // step itself.
        Assert.Equal(step90, Table(0)[109] - Table(0)[108], step90 * 1e-5f);
        // GetFuseLevel can only give one answer if the totals rise strictly.
        for (int i = 1; i < 110; i++)
        {
            Assert.True(Table(4)[i] > Table(4)[i - 1]);
        }
    }

    [Fact]
    public void Fuse_levels_at_the_edges_of_the_table()
    {
        float[] t = Table(0);
        Assert.Equal(1, ConstantData.GetFuseLevel(0f, 5, false));
        // A total belongs to the level it reaches: exactly t[1] is level 2, and the next smaller
        // float is still level 1.
        Assert.Equal(2, ConstantData.GetFuseLevel(t[1], 0, false));
        Assert.Equal(1, ConstantData.GetFuseLevel(BitDecrement(t[1]), 0, false));
        Assert.Equal(2, ConstantData.GetFuseLevel((t[1] + t[2]) / 2, 0, false));
        Assert.Equal(110, ConstantData.GetFuseLevel(t[109], 0, false));
        // Past the table the last step repeats: one and a half steps above level 110 is level 111.
        // Infinite experience gives the largest int instead of an overflow.
        float step = t[109] - t[108];
        Assert.Equal(111, ConstantData.GetFuseLevel(t[109] + 1.5f * step, 0, false));
        Assert.Equal(int.MaxValue, ConstantData.GetFuseLevel(float.PositiveInfinity, 0, false));
        // Uses base rarity 3, whose totals are tripled, so the round trip also shows that both
        // directions read the same table.
        for (int level = 1; level <= 110; level++)
        {
            Assert.Equal(level, ConstantData.GetFuseLevel(ConstantData.GetTotalExpForFuse(level, 3, false), 3, false));
        }

        Assert.Equal(0f, ConstantData.GetTotalExpForFuse(1, 4, false));
        Assert.Equal(t[109] + (t[109] - t[108]), ConstantData.GetTotalExpForFuse(111, 0, false));
    }

    private static float BitDecrement(float x) => MathF.BitDecrement(x);

    [Theory]
    [InlineData(-1f, "fuse exp -1")]
    [InlineData(float.NaN, "fuse exp NaN")]
    public void An_amount_below_zero_has_no_fuse_level(float exp, string message)
    {
        // NaN needs its own row because it is not below zero in a plain comparison.
        var e = Assert.Throws<ArgumentException>(() => ConstantData.GetFuseLevel(exp, 0, false));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Progress_shows_0999_for_a_card_held_at_the_players_level()
    {
        float level11 = ConstantData.GetTotalExpForFuse(11, 0, false);
        float level10 = ConstantData.GetTotalExpForFuse(10, 0, false);
        // The arguments are player level, rarity and base rarity. At player level 10 the card may
        // gain experience up to 0.9 short of level 11, and there the progress reads exactly 0.999.
        float ceiling = ConstantData.GetTotalExpForCurrentMaxFuse(10, 6, 0);
        Assert.Equal(level11 - 0.9f, ceiling);
        Assert.Equal(0.999f, ConstantData.GetFuseProgress(ceiling, 10, 0));
        Assert.Equal(0.5f, ConstantData.GetFuseProgress((level10 + level11) / 2, 10, 0), 0.0001f);
        // A card of another level than the player's shows its plain fraction even when close.
        Assert.NotEqual(0.999f, ConstantData.GetFuseProgress(ceiling, 20, 0));
        // Rarity 0 stops at its own highest level with nothing taken off.
        Assert.Equal(ConstantData.GetTotalExpForFuse(15, 0, false), ConstantData.GetTotalExpForCurrentMaxFuse(50, 0, 0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void The_cap_at_a_player_level_stays_below_the_next_fuse_level_where_single_precision_holds_the_difference(int baseRarity)
    {
        for (int rarity = 0; rarity <= 6; rarity++)
        {
            int highest = ConstantData.MaxFuseLevelForRarity[rarity];
            for (int level = 1; level <= ConstantData.MaxLevel; level++)
            {
                float cap = ConstantData.GetTotalExpForCurrentMaxFuse(level, rarity, baseRarity);
                // A card stops at the lower of the player's level and its rarity's highest. Index
                // reached - 1 holds that level's total and index reached the next one's, so a
                // rarity's highest level must stay below the table's 110 entries.
                int reached = Math.Min(level, highest);
                float next = Table(baseRarity)[reached];
                // At least the level reached, always below the one above it (also where 0.9 is lost in that level's total).
                Assert.True(cap >= Table(baseRarity)[reached - 1], $"base {baseRarity} rarity {rarity} level {level}: {cap} below its level");
                Assert.True(cap < next || level >= highest, $"base {baseRarity} rarity {rarity} level {level}: {cap} reaches the next level");
            }
        }
    }

    [Theory]
    // player level, rarity, base rarity → the cap, by the single-precision step total − 0.9
    [InlineData(51, 6, 6, 17272772f)] // the level-52 total is 17272774, where floats step by 2: 0.9 is lost, the cap is the float below
    [InlineData(10, 6, 0, -1f)]
    public void The_cap_takes_its_tenths_off_in_single_precision(int level, int rarity, int baseRarity, float expected)
    {
        float next = ConstantData.GetTotalExpForFuse(level + 1, baseRarity, false);
        float cap = ConstantData.GetTotalExpForCurrentMaxFuse(level, rarity, baseRarity);
        // A negative expectation marks a row without a literal: the cap is then compared with the
        // difference computed in double precision, within a small tolerance.
        if (expected < 0f)
        {
            Assert.Equal((float)((double)next - 0.9), cap, 0.0001f);
            return;
        }
        Assert.Equal(17272774f, next);
        Assert.Equal(expected, cap);
    }

    // Every player level and card rarity: the fuse level the ceiling converts back to is the player's
    // (or the rarity's highest, when lower) and never one past it, and where single precision holds
    // 0.9 the ceiling is the table's total less 0.9.
    public static TheoryData<int> BaseRarities => [0, 1, 2, 3, 4, 5, 6, 7];

    [Theory]
    [MemberData(nameof(BaseRarities))]
    public void The_fuse_level_the_ceiling_allows_never_passes_the_players_level(int baseRarity)
    {
        for (int rarity = 0; rarity <= ConstantData.MaxRarity; rarity++)
        {
            int highest = ConstantData.MaxFuseLevelForRarity[rarity];
            for (int level = 1; level <= ConstantData.MaxLevel; level++)
            {
                float cap = ConstantData.GetTotalExpForCurrentMaxFuse(level, rarity, baseRarity);
                // The check that matters in play: a card filled to its ceiling converts back to
                // the allowed level and does not slip into the next one through rounding.
                Assert.Equal(Math.Min(level, highest), ConstantData.GetFuseLevel(cap, baseRarity, false));
                // At the rarity's highest level the ceiling is the plain total, so there is no 0.9
                // to compare.
                if (level >= highest) continue;
                float next = Table(baseRarity)[level];
                float tableCap = next - 0.9f;
                // Where the total is so large that subtracting 0.9 changes nothing, tableCap
                // equals next and is not compared; the level check above still covers those
                // levels.
                if (tableCap < next) Assert.Equal(tableCap, cap);
            }
        }
    }

    /// <summary>
    /// The pairs lie on either side of a limit: 15 is the last level rarity 0 allows and 90 the
    /// last of rarity 5.
    /// </summary>
    [Theory]
    [InlineData(15, 0)]
    [InlineData(16, 1)]
    [InlineData(90, 5)]
    [InlineData(91, 6)]
    public void Lowest_rarity_for_a_fuse_level(int fuseLevel, int rarity) =>
        Assert.Equal(rarity, ConstantData.GetMinRarityForFuseLevel(fuseLevel));

    /// <summary>
    /// Every started thousand costs one: 1000 gives 1 and 1001 gives 2. The largest int shows that
    /// rounding up must not overflow, as adding 999 first would. A negative amount costs 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(1000, 1)]
    [InlineData(1001, 2)]
    [InlineData(-5000, 0)]
    [InlineData(int.MaxValue, 2147484)]
    public void Missing_lumen_in_premium_rounds_whole_thousands_up_and_never_credits(int lumen, int premium) =>
        Assert.Equal(premium, ConstantData.GetPriceForLumenInPremium(lumen));

    /// <summary>
    /// Each unit costs 5 plus the units already bought: three units after two cost 7 + 8 + 9 = 24.
    /// A negative earlier count is taken as 0, no units cost 0, and the last row, whose sum is
    /// about 15 billion, stops at the largest int.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 5)]
    [InlineData(2, 0, 11)]
    [InlineData(1, 3, 8)]
    [InlineData(3, 2, 24)]
    [InlineData(0, 4, 0)]
    [InlineData(-1, 0, 0)]
    [InlineData(1, -10, 5)]
    [InlineData(100000, 100000, int.MaxValue)]
    public void Inventory_growth_sums_five_plus_the_units_bought_before(int units, int before, int price)
    {
        Assert.Equal(price, ConstantData.GetPriceForIncreaseRunesInventory(units, before));
        Assert.Equal(price, ConstantData.GetPriceForIncreaseOtherCardInventory(units, before));
    }

    [Fact]
    public void Card_prices_by_rarity()
    {
        // The second argument multiplies the unit price of 45, and a negative one gives 0 rather
        // than a refund.
        Assert.Equal(3 * 45, ConstantData.GetPriceForFuse(8, 3));
        Assert.Equal(0, ConstantData.GetPriceForFuse(2, -4));
        // Rarity 9 lies beyond the range the other tests use and still gets the answer 90.
        // Evolving costs 55000 from rarity 5 and nothing from 6.
        Assert.Equal(90, ConstantData.GetMinFuseLevelForEvolve(9));
        Assert.Equal(0, ConstantData.GetPriceForEvolve(6));
        Assert.Equal(55000, ConstantData.GetPriceForEvolve(5));
        Assert.Equal(4, ConstantData.GetRunesCountForMerge(6));
        Assert.Equal(0, ConstantData.GetPriceForKeysInPremium(-3));
        Assert.Equal(15, ConstantData.GetPriceForKeysInPremium(3));

        var tower = ConstantData.GetPriceForCardSelling(CardInstanceKind.Tower, false, 3);
        // Assert.Same shows one shared price object behind these kinds, so a caller that changed
        // it would change the price for the others.
        Assert.Same(tower, ConstantData.GetPriceForCardSelling(CardInstanceKind.Magic, false, 3));
        Assert.Same(tower, ConstantData.GetPriceForCardSelling(CardInstanceKind.Crew, true, 3));
        Assert.Equal((ResourceTypes.Lumen, 1000), (tower.Type.Type, tower.Amount));
        Assert.Equal(15000, ConstantData.GetPriceForCardSelling(CardInstanceKind.Tower, false, 9).Amount);
    }
}
