/*
 * Checks the numbers behind mines and PvP by calling the static formulas of ConstantData with
 * fixed inputs. The first half covers mines: speed, capacity, icon threshold and capture reward as
 * lines over the level, and the errors for resources that cannot be mined. The second half covers
 * rating changes, shop slots, opponent search, and league loot and rewards. Random influence
 * enters as a draw argument or a seeded Random, so each result is repeatable.
 */
using Korv;

namespace Game.Tests.Constants;

/// <summary>The balance of mines (production, capacity, capture rewards) and of PvP rating, matching and league loot.</summary>
public sealed class MineAndPvpBalanceTests
{
    private static readonly PlayerResourceType Lumen = PlayerResourceType.Lumen();

    private static PlayerResourceType Essence(EssenceTypes type) => PlayerResourceType.Essence(type, 0);

    /// <summary>
    /// All three columns run in a straight line from level 0 to 90. At level 30, a third of the
    /// way, speed is 65 + 285 / 3 = 160, and the threshold is 35 + 140 / 3 = 81.67, cut to 81.
    /// </summary>
    public static TheoryData<int, double, int, int> LumenLevels() => new()
    {
        // level, speed per hour, capacity, filled threshold
        { 0, 65.0, 1950, 35 },
        { 30, 160.0, 4800, 81 },
        { 90, 350.0, 10500, 175 },
    };

    [Theory]
    [MemberData(nameof(LumenLevels))]
    public void A_lumen_mine_produces_holds_and_shows_full_by_its_level(int level, double speed, int capacity, int threshold)
    {
        Assert.Equal(speed, ConstantData.GetMineMiningSpeed(Lumen, level), 9);
        Assert.Equal(capacity, ConstantData.GetMineCapacity(Lumen, level));
        Assert.Equal(threshold, ConstantData.GetMineResourceAmountToDisplayIcon(Lumen, level));
    }

    [Fact]
    public void Levels_past_the_top_extend_the_line()
    {
        // Level 100 is not clamped to 90: the same slope goes on, giving 65 + 316.67 = 381.67.
        // Capacity follows in the same way, 1950 + 100 / 90 * 8550 = 11450.
        Assert.Equal(65 + 100 / 90.0 * 285, ConstantData.GetMineMiningSpeed(Lumen, 100), 9);
        Assert.Equal(381.67, Math.Round(ConstantData.GetMineMiningSpeed(Lumen, 100), 2));
        Assert.Equal(11450, ConstantData.GetMineCapacity(Lumen, 100));
    }

    /// <summary>
    /// The level sets a lower and an upper bound and the draw picks a point between them. At level
    /// 30 the bounds are 20 + 85 / 3 = 48.33 and 60 + 295 / 3 = 158.33; a draw of 0.5 lands on
    /// 103.33, and the fraction is dropped.
    /// </summary>
    [Theory]
    [InlineData(0, 0.0, 20)]
    [InlineData(0, 1.0, 60)]
    [InlineData(30, 0.0, 48)]
    [InlineData(30, 0.5, 103)]
    [InlineData(30, 1.0, 158)]
    [InlineData(90, 0.0, 105)]
    [InlineData(90, 1.0, 355)]
    public void A_lumen_mine_pays_its_capture_reward_between_its_bounds(int level, double draw, int reward) =>
        Assert.Equal(reward, ConstantData.GenerateMineCaptureReward(Lumen, level, draw));

    /// <summary>
    /// The six types share one set of values, so tuning a single essence makes only its own row
    /// fail.
    /// </summary>
    [Theory]
    [InlineData(EssenceTypes.Fire)]
    [InlineData(EssenceTypes.Water)]
    [InlineData(EssenceTypes.Air)]
    [InlineData(EssenceTypes.Stone)]
    [InlineData(EssenceTypes.Wood)]
    [InlineData(EssenceTypes.Poison)]
    public void Every_mine_essence_at_level_45_has_the_same_values(EssenceTypes type)
    {
        PlayerResourceType t = Essence(type);
        Assert.Equal(23.5, ConstantData.GetMineMiningSpeed(t, 45), 9);
        Assert.Equal(697, ConstantData.GetMineCapacity(t, 45));
        Assert.Equal(12, ConstantData.GetMineResourceAmountToDisplayIcon(t, 45));
        Assert.Equal(16, ConstantData.GenerateMineCaptureReward(t, 45, 0.0));
        Assert.Equal(33, ConstantData.GenerateMineCaptureReward(t, 45, 1.0));
    }

    [Fact]
    public void A_resource_no_mine_produces_is_refused_by_name()
    {
        // HeroGold is an essence, yet no mine yields it, so the error names the essence. Premium
        // is refused one step earlier, by resource type. Both messages are compared word for word.
        var hero = Assert.Throws<InvalidOperationException>(() => ConstantData.GetMineMiningSpeed(Essence(EssenceTypes.HeroGold), 1));
        Assert.Equal("No mining data for essence HeroGold", hero.Message);
        var premium = Assert.Throws<InvalidOperationException>(() => ConstantData.GetMineCapacity(PlayerResourceType.Premium(), 1));
        Assert.Equal("No mining speed specified for resource type Premium", premium.Message);
        // IsMineable has to agree with the lookups above, so that a caller can ask first and avoid
        // the exception.
        Assert.False(MineResourceStorageExt.IsMineable(Essence(EssenceTypes.HeroGold)));
        Assert.True(MineResourceStorageExt.IsMineable(Essence(EssenceTypes.Wood)));
    }

    /// <summary>
    /// Both ends of the range are accepted, and negative draws down to -1 pass as well.
    /// </summary>
    [Theory]
    [InlineData(1.0, true)]
    [InlineData(-1.0, true)]
    [InlineData(1.0001, false)]
    [InlineData(-1.5, false)]
    public void The_capture_draw_must_lie_within_one(double draw, bool passes)
    {
        // The accepted case has no assertion: it is enough that the call returns. Assert.Throws
        // wants exactly ArgumentException, so a derived type would fail the other branch.
        if (passes)
            ConstantData.GenerateMineCaptureReward(Lumen, 10, draw);
        else
            Assert.Throws<ArgumentException>(() => ConstantData.GenerateMineCaptureReward(Lumen, 10, draw));
    }

    /// <summary>
    /// Full marks need 20 hit points, any smaller positive number gives one level, and zero or less
    /// gives none. Values above 20 earn nothing extra.
    /// </summary>
    [Theory]
    [InlineData(20, 2)]
    [InlineData(19, 1)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(1000, 2)]
    public void A_league_mine_rises_by_the_hit_points_kept(int hp, int increase) =>
        Assert.Equal(increase, ConstantData.GetLeagueMineLevelIncrease(hp));

    [Fact]
    public void The_mine_and_boss_rules_follow_their_steps()
    {
        Assert.Equal([27, 27, 46, 46], new[] { 24, 25, 44, 45 }.Select(ConstantData.CalculateBossFuseLevelAfterCapture));
        // The results fit adding 30% of the gap between the two levels, rounded up, and at least
        // 1. So (1, 90) gives 1 + 26.7, hence 28, while (30, 20) still rises to 31 although the
        // second level is lower.
        Assert.Equal([13, 11, 12, 28, 21, 31],
            new[] { (10, 20), (10, 11), (10, 15), (1, 90), (20, 20), (30, 20) }.Select(p => ConstantData.CalculateBossFuseLevelAfterHardMode(p.Item1, p.Item2)));
        // The defender gets 80% with the fraction cut off: 99 gives 79.2, so 79, and 1 gives 0.8,
        // so nothing.
        Assert.Equal([100, 79, 0], new[] { 125, 99, 1 }.Select(ConstantData.CalculatePvpDefenderReward));
        // The order of the two arguments does not matter: (2, 6) and (6, 2) both give 12. Pairs
        // that are equal or two apart stay at 10.
        Assert.Equal([10, 12, 12, 10],
            new[] { (5, 5), (2, 6), (6, 2), (1, 3) }.Select(p => ConstantData.GetMiningGroupMergeCooldownMinutes(p.Item1, p.Item2)));
        Assert.Equal(8, ConstantData.CalculateMineLevel(7, 123));
        Assert.Equal(24, ConstantData.MinePointNames.Count);
    }

    /// <summary>
    /// The change is K * (score - expected), with expected = 1 / (1 + 10^((opponent - attacker) /
    /// 400)). In the second row expected is 0.240, so a win brings 15 * 0.760 = 11.396. In the last
    /// row the favourite loses with K = 10, which gives -7.597.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 1.0, 10, 15.0)]
    [InlineData(1000, 1200, 1.0, 40, 11.396)]
    [InlineData(2500, 2300, 0.0, 40, -7.597)]
    public void The_rating_change_is_the_elo_rule(double attacker, double opponent, double score, int played, double change) =>
        Assert.Equal(change, ConstantData.CalculatePVPRatingChange(attacker, opponent, score, played), 3);

    /// <summary>
    /// Fewer than 30 battles give K = 30 whatever the rating. From 30 battles on, K is 15 up to and
    /// including 2400 and 10 above it.
    /// </summary>
    [Theory]
    [InlineData(5000.0, 29, 30.0)]
    [InlineData(2400.0, 30, 15.0)]
    [InlineData(2400.01, 30, 10.0)]
    public void The_k_factor_follows_battles_played_and_rating(double rating, int played, double k) =>
        // Equal ratings expect half a point: the change of a win is K / 2.
        Assert.Equal(k / 2, ConstantData.CalculatePVPRatingChange(rating, rating, 1.0, played), 9);

    /// <summary>
    /// 1500.5 goes down to 1500 because 1500 is even; rounding halves away from zero would give
    /// 1501 here and -1 in the last row.
    /// </summary>
    [Theory]
    [InlineData(1499.5, 1500)]
    [InlineData(1500.5, 1500)]
    [InlineData(1500.49, 1500)]
    [InlineData(1500.51, 1501)]
    [InlineData(-0.5, 0)]
    public void A_shown_rating_rounds_halves_to_even(double rating, int shown) => Assert.Equal(shown, ConstantData.RoundPvpRating(rating));

    [Fact]
    public void Random_shop_slots_open_at_their_ratings()
    {
        Assert.Equal([1, 2, 4, 6, 6], new[] { 504.99, 505, 999.9, 1800, 5000 }.Select(ConstantData.GetRandomShopSlotCountFromPvpRating));
        // The inverse lookup: argument 1 gives 505, the rating at which the count becomes 2, and 5
        // gives 1800, where it becomes 6. Arguments outside that range, 0 and 6, answer with the
        // top rating.
        Assert.Equal([505.0, 1800.0, 1800.0, 1800.0], new[] { 1, 5, 0, 6 }.Select(ConstantData.GetPvpRatingToUnlockRandomShopSlot));
    }

    [Fact]
    public void Bots_sit_in_a_band_above_the_mine_level_and_opponent_changes_cost_more_and_more()
    {
        // The steps sit just after 90 and 300: both of those levels still belong to the lower
        // band.
        Assert.Equal([5, 5, 15, 30, 50], new[] { 1, 90, 91, 300, 301 }.Select(ConstantData.GetFindOpponentLevelRange));
        // Currency and amount are joined into one string so that a single list comparison covers
        // both. The currency switches from Lumen to Premium at the sixth change, and the price
        // stays at 50 from the ninth in these samples.
        string Price(int count)
        {
            PlayerResource price = ConstantData.GetPriceForChangeOpponent(count);
            return price.Type.Type + " " + price.Amount;
        }
        Assert.Equal(["Lumen 0", "Lumen 100000", "Premium 20", "Premium 50", "Premium 50"], new[] { 0, 5, 6, 9, 25 }.Select(Price));
        Assert.Equal(9.0, ConstantData.GetPvpMineLevelMaxDifference(89), 9);
        Assert.Equal(5.9667, ConstantData.GetPvpOwnerLevelMaxDifference(89), 4);
    }

    [Fact]
    public void A_league_battle_pays_its_slots_by_their_weights()
    {
        Assert.Equal("leagueMine_Silver2_Battle_Loot_Good_Shard", ConstantData.GetLeagueBattleLootIdForSlot(League.Silver2, 3));
        // Slots outside the range do not fail: 7 yields the same id as 3, and -1 yields the Fuse
        // id.
        Assert.Equal("leagueMine_Silver2_Battle_Loot_Good_Shard", ConstantData.GetLeagueBattleLootIdForSlot(League.Silver2, 7));
        Assert.Equal("leagueMine_Silver2_Battle_Loot_Fuse", ConstantData.GetLeagueBattleLootIdForSlot(League.Silver2, -1));
        // Mythical has no battle loot id of its own here and uses that of Legend1.
        Assert.Equal("leagueMine_Legend1_Battle_Loot_Fuse", ConstantData.GetLeagueBattleLootIdForSlot(League.Mythical, 0));
        Assert.Empty(ConstantData.GetBattleLootByLeague(League.None));

        // The elements differ only in their ids, so the rates below can come only from position
        // and count.
        List<LootElement> Elements(int n) => [.. Enumerable.Range(0, n).Select(i => new LootElement("x" + i, 1, 1, 0))];
        float[] five = ConstantData.GetLeagueLootVisibleDropRates(Elements(5), false);
        // The weights by position are 500, 250, 125, 25 and 0.1. The rates are percentages of the
        // sum of the weights in use: 900.1 for five elements, 875 for three.
        Assert.Equal(0.1f / 900.1f * 100f, five[4], 6);
        float[] three = ConstantData.GetLeagueLootVisibleDropRates(Elements(3), false);
        Assert.Equal(3, three.Length);
        Assert.Equal(500.0 / 875 * 100, three[0], 4);
        Assert.Equal(250.0 / 875 * 100, three[1], 4);
        Assert.Equal(125.0 / 875 * 100, three[2], 4);
        Assert.Equal([100f], ConstantData.GetLeagueLootVisibleDropRates(Elements(1), false));
        float[] four = ConstantData.GetLeagueLootVisibleDropRates(Elements(4), true);
        // These floats are compared without a tolerance, so even a reordering of the division and
        // multiplication could break the match.
        Assert.Equal([500f / 900f * 100f, 250f / 900f * 100f, 125f / 900f * 100f, 25f / 900f * 100f], four);

        // With one element the seed cannot matter. An empty list gives -1 for both indexes instead
        // of throwing.
        Assert.Equal(0, ConstantData.GetLeagueBattleLootElement(Elements(1), false, new Random(3)).Main);
        ConstantData.SessionLoot none = ConstantData.GetLeagueBattleLootElement([], true, new Random(3));
        Assert.Equal((-1, -1, true), (none.Main, none.Boost, none.IsEmpty));
    }

    [Fact]
    public void A_league_reward_falls_back_to_the_backup_reward()
    {
        // A drop to the previous league pays a universal id, while a rise pays ids that carry the
        // league's name.
        Assert.Equal(["leagueMine_Universal_ToPrev_Loot_1"], ConstantData.GetPvpLeagueReward(League.Gold2, LeagueRewardState.ToPrev));
        Assert.Equal("leagueMine_Gold2_ToNext_Loot_5", ConstantData.GetPvpLeagueReward(League.Gold2, LeagueRewardState.ToNext)[0]);
        // Unlike battle loot, the league reward of Mythical has its own id.
        Assert.Equal("leagueMine_Mythical_ToNext_Loot_1", ConstantData.GetPvpLeagueReward(League.Mythical, LeagueRewardState.ToNext)[0]);
        Assert.Equal(["leagueMineBackupReward"], ConstantData.GetPvpLeagueReward(League.None, LeagueRewardState.ToNext));
        Assert.Equal(["leagueMineBackupReward"], ConstantData.GetPvpLeagueReward(League.Stone3, LeagueRewardState.None));
    }
}
