/*
 * Pins balance figures from ConstantData for ship talents, player talents, job rewards and boosts.
 * The tests pass plain values to its static methods and compare the results, with no set-up or
 * shared state, so they can run in any order. Many rows sit at the edge of a table or just beyond
 * it, to fix what out-of-range input gives.
 */
using Korv;

namespace Game.Tests.Constants;

public sealed class ShipAndBoostTests
{
    /// <summary>
    /// Times are in seconds: 43200 is 12 hours and 1209600 is 14 days. Levels beyond the table keep
    /// its last value, so 45 and 1000000 agree, and -5 is treated like level 0.
    /// </summary>
    [Theory]
    [InlineData(ShipTalentType.UnlockCabin, 0, 43200)]
    [InlineData(ShipTalentType.UnlockCabin, 45, 1209600)]
    [InlineData(ShipTalentType.UnlockCabin, 1000000, 1209600)]
    [InlineData(ShipTalentType.ComboBonus, 0, 1800)]
    [InlineData(ShipTalentType.ComboBonus, -5, 1800)]
    [InlineData(ShipTalentType.BaseHPRegen, 2, 489600)]
    [InlineData(ShipTalentType.ReturnLumenSpeed, 10, 22800)]
    public void Ship_talent_upgrade_time(ShipTalentType type, int level, int seconds) =>
        Assert.Equal(seconds, ConstantData.GetShipTalentCraftTime(type, level));

    /// <summary>
    /// Talents open at their own pace: ReturnLumenSpeed gains its second level between player
    /// levels 3 and 4, StartLumen follows the player level one to one, and NodeSpawnCDReduction
    /// reaches 45 at level 90. A result of 0 means that nothing can be upgraded yet.
    /// </summary>
    [Theory]
    [InlineData(ShipTalentType.ReturnLumenSpeed, 1, 1)]
    [InlineData(ShipTalentType.ReturnLumenSpeed, 3, 1)]
    [InlineData(ShipTalentType.ReturnLumenSpeed, 4, 2)]
    [InlineData(ShipTalentType.UnlockCabin, 8, 1)]
    [InlineData(ShipTalentType.UnlockCabin, 18, 2)]
    [InlineData(ShipTalentType.CabinLevel, 90, 0)]
    [InlineData(ShipTalentType.ComboBonus, 50, 0)]
    [InlineData(ShipTalentType.StartLumen, 0, 0)]
    [InlineData(ShipTalentType.StartLumen, 37, 37)]
    [InlineData(ShipTalentType.NodeSpawnCDReduction, 90, 45)]
    public void Ship_talent_level_reachable_at_a_player_level(ShipTalentType type, int playerLevel, int max) =>
        Assert.Equal(max, ConstantData.GetShipTalentCurrentMaxLevel(type, playerLevel));

    [Fact]
    public void Ship_talent_groups_and_pools()
    {
        Assert.Equal(ShipTalentGroup.Team, ConstantData.GetShipTalentGroup(ShipTalentType.LeagueMineCostCut));
        // LeagueMineCostCut has a group but no list of types for it, so callers must be ready for
        // null.
        Assert.Null(ConstantData.GetShipTalentTypesOfSameGroup(ShipTalentType.LeagueMineCostCut));
        Assert.Equal(ShipTalentGroup.GlobalMap, ConstantData.GetShipTalentGroup(ShipTalentType.OrdersQuantity));
        Assert.Same(ConstantData.GetShipTalentTypes(ShipTalentGroup.Battle), ConstantData.GetShipTalentTypesOfSameGroup(ShipTalentType.BaseHPRegen));
        Assert.True(ConstantData.IsPermanentlyLocked(ShipTalentType.ComboBonus));
        Assert.False(ConstantData.IsPermanentlyLocked(ShipTalentType.StartLumen));
        Assert.Equal(90, ConstantData.GetShipTalentAbsoluteMaxLevel(ShipTalentType.LeagueMineCostCut));
        // A level past the pool table, such as 6, gives 0 and not the last value, unlike the
        // upgrade times.
        Assert.Equal((0, 3, 0), (ConstantData.GetHealthRegenPoolValue(0), ConstantData.GetHealthRegenPoolValue(3), ConstantData.GetHealthRegenPoolValue(6)));
        // Ten levels add 20 crew to the starting 8, which is two per level on average.
        Assert.Equal((8, 28), (ConstantData.GetShipCrewSize(0), ConstantData.GetShipCrewSize(10)));
        Assert.Equal(1f, ConstantData.GetShipTalentBonus(ShipTalentType.BaseHPRegen, 5));
        Assert.Equal(8f, ConstantData.GetShipTalentBonus(ShipTalentType.UnlockCabin, 0));
    }

    /// <summary>
    /// The cost is the seconds divided by 600, rounded down, with a minimum of 1: 1199 still costs
    /// 1 and 1200 costs 2. Zero or negative time also costs 1, and the time left after hurrying is
    /// 0 in all rows.
    /// </summary>
    [Theory]
    [InlineData(599, 1)]
    [InlineData(1199, 1)]
    [InlineData(1200, 2)]
    [InlineData(3600, 6)]
    [InlineData(0, 1)]
    [InlineData(-50, 1)]
    public void Hurrying_a_ship_talent_costs_one_premium_per_full_ten_minutes(int secondsLeft, int cost)
    {
        Assert.Equal(cost, ConstantData.GetTalentCraftFastenCost(secondsLeft));
        Assert.Equal(0, ConstantData.GetFastenedTalentCraftTime(secondsLeft));
    }

    /// <summary>
    /// Here the time is given in minutes. Unlike ship talents, a craft long overdue (-600 minutes)
    /// is free, while one with exactly 0 minutes left still costs 1.
    /// </summary>
    [Theory]
    [InlineData(30, 1, 3)]
    [InlineData(0, 0, 1)]
    [InlineData(60, 3, 244)]
    [InlineData(-600, 0, 0)]
    public void Hurrying_a_player_talent_craft(int minutesLeft, int level, int cost) =>
        Assert.Equal(cost, ConstantData.GetBoostCostForTalentCraft(TimeSpan.FromMinutes(minutesLeft), level));

    /// <summary>
    /// The result is a pair of lower and upper bound. A tier outside the table, such as 4 or -1,
    /// gives [0, 0] and no exception, and so does BossAuraPower at tier 1.
    /// </summary>
    [Fact]
    public void Player_talent_ranges_by_tier()
    {
        Assert.Equal([10, 12], ConstantData.GetTalentBonusRange(PlayerTalentBonus.PlayerHealthRegeneration, 3));
        Assert.Equal([3, 6], ConstantData.GetTalentBonusRange(PlayerTalentBonus.FuseExpChance, 0));
        Assert.Equal([0, 0], ConstantData.GetTalentBonusRange(PlayerTalentBonus.FuseExpChance, 4));
        Assert.Equal([0, 0], ConstantData.GetTalentBonusRange(PlayerTalentBonus.FuseExpChance, -1));
        Assert.Equal([0, 0], ConstantData.GetTalentBonusRange(PlayerTalentBonus.BossAuraPower, 1));
    }

    /// <summary>
    /// An active boost adds half of the base, so 120 becomes 120 + 60 = 180; without it the extra
    /// is 0 and the total equals the base.
    /// </summary>
    [Theory]
    [InlineData(2, true, EssenceTypes.HeroGold, 120, 60)]
    [InlineData(2, true, EssenceTypes.Fire, 500, 250)]
    [InlineData(1, false, EssenceTypes.HeroBronze, 150, 0)]
    [InlineData(0, true, EssenceTypes.HeroSilver, 20, 10)]
    public void Job_essences(int quality, bool boosted, EssenceTypes type, int @base, int boost)
    {
        var value = ConstantData.GetEssencesCountByJobQuality(quality, boosted, type);
        Assert.Equal((@base, boost, @base + boost), (value.Base, value.Boost, value.Total));
    }

    [Fact]
    public void Boosts_add_their_extra_only_while_active()
    {
        // Event boosts double the value. The session and bonus point boosts add half, and on
        // integers the fraction is lost: 7 gains 3 and not 3.5. The double versions keep it, so
        // 3.0 becomes 4.5.
        Assert.Equal(14, ConstantData.BoostEventDropAddValue(7, true).Total);
        Assert.Equal(14, ConstantData.BoostEventStaminaValue(7, true).Total);
        Assert.Equal(10, ConstantData.BoostSessionPlayerExp(7, true).Total);
        Assert.Equal(10, ConstantData.BoostBonusPointResourceValue(7, true).Total);
        Assert.Equal(4.5, ConstantData.BoostMineIncome(3.0, true).Total);
        Assert.Equal(4.5, ConstantData.BoostSessionCardFuse(3.0, true).Total);
        var off = ConstantData.BoostMineCapacity(3.0, false);
        Assert.Equal((3.0, 0.0, 3.0), (off.Base, off.Boost, off.Total));
        var offI = ConstantData.BoostJobResourceValue(7, false);
        Assert.Equal((7, 0, 7), (offI.Base, offI.Boost, offI.Total));
        // The number of jobs rises by 4 at levels 5 and 10, and a negative level gives 0.
        Assert.Equal((0, 4, 8, 12), (ConstantData.GetJobsCountForLevel(-1), ConstantData.GetJobsCountForLevel(4),
            ConstantData.GetJobsCountForLevel(5), ConstantData.GetJobsCountForLevel(10)));
        // A difference of 4 between the two numbers still counts as top, and 5 does not.
        Assert.True(ConstantData.IsTopCardForJobs(10, 14));
        Assert.False(ConstantData.IsTopCardForJobs(10, 15));
    }
}
