/*
 * Covers the experience rules of ConstantData for players and cards. First come the curve from
 * level to total experience and its inverse, then the growth factors by level, and last the
 * formulas that turn a finished battle into experience. The battle tests build on the factors
 * checked before them, so a changed factor shows up in several tests at once. Expected floats are
 * mostly exact, which makes the tests sensitive to the order of arithmetic.
 */
using Korv;

namespace Game.Tests.Constants;

public sealed class PlayerExperienceTests
{
    /// <summary>
    /// The totals are cumulative, not the cost of one level: going from 2 to 3 takes 340 - 165 =
    /// 175. Level 1 and everything below it need 0.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 165)]
    [InlineData(3, 340)]
    [InlineData(4, 526)]
    [InlineData(5, 723)]
    [InlineData(6, 933)]
    [InlineData(10, 1910)]
    [InlineData(15, 3512)]
    [InlineData(20, 5674)]
    [InlineData(30, 12534)]
    [InlineData(40, 25032)]
    [InlineData(50, 47805)]
    [InlineData(60, 89300)]
    public void The_experience_curve(int level, int total) => Assert.Equal(total, ConstantData.GetExpByLevel(level));

    [Fact]
    public void The_curve_stops_at_level_90()
    {
        int top = ConstantData.GetExpByLevel(90);
        // Levels past 90 return the total of level 90, and the inverse likewise stops at 90, even
        // for int.MaxValue.
        Assert.Equal(top, ConstantData.GetExpByLevel(91));
        Assert.Equal(top, ConstantData.GetExpByLevel(1000));
        Assert.Equal(90, ConstantData.GetLevelByExp(top));
        Assert.Equal(90, ConstantData.GetLevelByExp(int.MaxValue));
        Assert.Equal(89, ConstantData.GetLevelByExp(top - 1));
        // Proves that the two functions are inverses at each threshold: the exact total reaches
        // the level and one point less does not. This needs a curve that rises strictly.
        for (int level = 1; level <= 90; level++)
        {
            Assert.Equal(level, ConstantData.GetLevelByExp(ConstantData.GetExpByLevel(level)));
            // Level 1 is left out because its total is 0, and one less is negative, which belongs
            // to level 0.
            if (level >= 2)
            {
                Assert.Equal(level - 1, ConstantData.GetLevelByExp(ConstantData.GetExpByLevel(level) - 1));
            }
        }
    }

    /// <summary>
    /// Negative experience is the only input here that gives level 0; a new player with 0 is
    /// already level 1.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(164, 1)]
    [InlineData(165, 2)]
    [InlineData(339, 2)]
    [InlineData(340, 3)]
    public void Level_of_a_total(int exp, int level) => Assert.Equal(level, ConstantData.GetLevelByExp(exp));

    /// <summary>
    /// The factor stops growing at level 90, so level 200 repeats its value.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0f)]
    [InlineData(2, 1.2895498f)]
    [InlineData(5, 2.3289416f)]
    [InlineData(10, 4.677547f)]
    [InlineData(20, 12.073121f)]
    [InlineData(40, 41.266006f)]
    [InlineData(60, 98.51841f)]
    [InlineData(80, 198.30566f)]
    [InlineData(90, 270.20926f)]
    [InlineData(200, 270.20926f)]
    public void Card_battle_growth(int level, float mult) => Assert.Equal(mult, ConstantData.CardBattleExpMult(level));

    [Fact]
    public void Player_battle_growth_has_no_cap()
    {
        // Both sides of level 90 are checked, because the card factor stops there and this one
        // must keep rising.
        Assert.Equal(2.4351296f, ConstantData.PlayerBattleExpMult(90));
        Assert.Equal(2.459603f, ConstantData.PlayerBattleExpMult(91));
    }

    /// <summary>
    /// Losing after half the waves earns 21, about a quarter of the 86 for a win, so a defeat costs
    /// more than the missing waves. Regular and ZoneEvent pay nothing, and neither does a
    /// difficulty outside the enum, written as a cast of 7.
    /// </summary>
    [Theory]
    [InlineData(SessionMode.Endless, DifficultyMode.Normal, 10, 10, 10, 10, true, 0, 86)]
    [InlineData(SessionMode.Endless, DifficultyMode.Normal, 10, 10, 10, 10, true, 1, 61)]
    [InlineData(SessionMode.Endless, DifficultyMode.Normal, 5, 10, 10, 10, false, 0, 21)]
    [InlineData(SessionMode.Endless, DifficultyMode.Normal, 10, 10, 1, 1, true, 0, 120)]
    [InlineData(SessionMode.Raid, DifficultyMode.Hard, 10, 10, 24, 20, true, 0, 111)]
    [InlineData(SessionMode.Endless, DifficultyMode.Easy, 10, 10, 12, 12, true, 0, 49)]
    [InlineData(SessionMode.PvpAttack, DifficultyMode.None, 3, 3, 30, 30, true, 0, 15)]
    [InlineData(SessionMode.Regular, DifficultyMode.Normal, 10, 10, 30, 30, true, 0, 0)]
    [InlineData(SessionMode.ZoneEvent, DifficultyMode.Normal, 10, 10, 30, 30, true, 0, 0)]
    [InlineData(SessionMode.Endless, (DifficultyMode)7, 10, 10, 30, 30, true, 0, 0)]
    // A lost battle of a level without waves earns nothing instead of failing on the share of waves.
    [InlineData(SessionMode.Endless, DifficultyMode.Normal, 0, 0, 10, 10, false, 0, 0)]
    public void Player_experience_of_a_battle(SessionMode mode, DifficultyMode difficultyMode, int killed, int total, int difficulty, int level,
        bool won, int challenge, int exp) =>
        Assert.Equal(exp, ConstantData.CalculateSessionExp(mode, difficultyMode, killed, total, difficulty, level, won, challenge));

    [Fact]
    public void The_difficulty_factor_has_a_floor_that_drops_at_level_5()
    {
        // Only difficulty and level vary: one wave of one is won on Normal without a challenge, so
        // differences between calls come from the difficulty factor and the growth by level.
        double At(int difficulty, int level) =>
            ConstantData.CalculateSessionExp(SessionMode.Endless, DifficultyMode.Normal, 1, 1, difficulty, level, true, 0);
        // Below level 5 a low difficulty still counts fully.
        Assert.Equal(At(4, 4), At(-20, 4));
        // From level 5 a difficulty 5 below counts a quarter, 6 or more below the floor of a fifth.
        Assert.Equal((int)(0.25 * 100 * 0.3846154f * ConstantData.PlayerBattleExpMult(20)), (int)At(15, 20));
        Assert.Equal(At(14, 20), At(-50, 20));
    }

    /// <summary>
    /// In the first row a Replayable win is worth 240, split over 8 cards and multiplied by the
    /// growth for 20: 30 * 12.073121 = 362.19363. Endless starts from 265 and Hard multiplies by
    /// 1.5. The rows with difficulty 3 differ only in player level: 9 lifts the difficulty to 9,
    /// while 12 leaves it at 3 and earns far less.
    /// </summary>
    [Theory]
    [InlineData(SessionMode.Replayable, DifficultyMode.Normal, true, 0, 0, 20, 20, 8, 0, 362.19363f)]
    [InlineData(SessionMode.Replayable, DifficultyMode.Easy, false, 6, 12, 5, 8, 4, 1, 49.150639f)]
    [InlineData(SessionMode.Endless, DifficultyMode.Hard, true, 0, 0, 40, 45, 8, 0, 2050.4048f)]
    [InlineData(SessionMode.Replayable, DifficultyMode.Normal, true, 0, 0, 3, 9, 8, 0, 124.27167f)]
    [InlineData(SessionMode.Replayable, DifficultyMode.Normal, true, 0, 0, 3, 12, 8, 0, 48.2115f)]
    [InlineData(SessionMode.Regular, DifficultyMode.Normal, true, 0, 0, 3, 12, 8, 0, 0f)]
    [InlineData(SessionMode.PvpSetup, DifficultyMode.Normal, true, 0, 0, 3, 12, 8, 0, 0f)]
    [InlineData(SessionMode.Replayable, DifficultyMode.Normal, false, 0, 12, 3, 12, 8, 0, 0f)]
    // A level without waves and a deck without cards give nothing instead of dividing by zero.
    [InlineData(SessionMode.Replayable, DifficultyMode.Normal, false, 0, 0, 3, 12, 8, 0, 0f)]
    [InlineData(SessionMode.Replayable, DifficultyMode.Normal, true, 0, 0, 3, 12, 0, 0, 0f)]
    public void Card_experience_of_a_battle(SessionMode mode, DifficultyMode difficultyMode, bool win, int killed, int total, int difficulty,
        int level, int cards, int challenge, float exp)
    {
        // The worked values are given to seven digits: within one unit in the last place.
        float actual = ConstantData.GetCardExpAfterBattle(mode, difficultyMode, win, killed, total, difficulty, level, cards, 20, challenge);
        // The tolerance scales with the expected value, so rows expecting 0 allow no deviation at
        // all.
        Assert.Equal(exp, actual, Math.Abs(exp) * 1.2e-7f);
    }

    [Fact]
    public void Card_experience_raises_the_difficulty_to_the_players_level_up_to_level_11()
    {
        float At(int level) => ConstantData.GetCardExpAfterBattle(SessionMode.Endless, DifficultyMode.Normal, true, 1, 1, 2, level, 1, 0, 0);
        // Difficulty 2 counts as 11 for a level 11 player but as 2 for level 12, so the reward
        // drops sharply at that step. With one card and full waves only the base of 265 and the
        // growth remain.
        Assert.Equal(265f * ConstantData.CardBattleExpMult(11), At(11));
        Assert.Equal(265f * ConstantData.CardBattleExpMult(2), At(12));
        // The Easy factor depends on the player's level and rises from 0.58 to 0.75 at level 15.
        Assert.Equal(0.58f, ConstantData.GetCardExpMultForDifficultyMode(DifficultyMode.Easy, 14));
        Assert.Equal(0.75f, ConstantData.GetCardExpMultForDifficultyMode(DifficultyMode.Easy, 15));
    }
}
