using Korv;

namespace Game.Tests.Battle;

/// <summary>How each challenge after a win gets harder: difficulty, creep hit points and a raid's promised resource.</summary>
public sealed class ChallengeRuleTests
{
    [Theory]
    [InlineData(3, 13, 7)]
    [InlineData(3, 4, 4)]
    [InlineData(4, 5, 5)]
    [InlineData(10, 5, 10)]
    [InlineData(5, 5, 5)]
    public void A_challenge_below_the_player_level_catches_up_by_two_fifths_of_the_gap(int difficulty, int playerLevel, int expected) =>
        Assert.Equal(expected, SessionManager.ChallengeDifficulty(difficulty, playerLevel));

    [Theory]
    [InlineData(100, 105)]
    [InlineData(105, 111)]
    [InlineData(1, 2)]
    [InlineData(0, 0)]
    public void A_raid_promises_five_percent_more_rounded_up_with_each_challenge(int amount, int expected) =>
        Assert.Equal(expected, SessionManager.ChallengeRaidLoot(amount));

    [Theory]
    // H + 1 = 2 to the challenge number while it stays within the bound of 5 ...
    [InlineData(DifficultyMode.Normal, 1, 2f)]
    [InlineData(DifficultyMode.Normal, 2, 4f)]
    // ... then linear: 5 + 3 per challenge.
    [InlineData(DifficultyMode.Normal, 3, 14f)]
    [InlineData(DifficultyMode.Normal, 4, 17f)]
    // Each difficulty mode has its own H.
    [InlineData(DifficultyMode.Easy, 2, 2.25f)]
    [InlineData(DifficultyMode.Hard, 1, 4f)]
    public void Creep_hit_points_grow_geometrically_with_each_challenge_until_the_bound_then_linearly(DifficultyMode mode, int challenge, float expected)
    {
        var config = new BattleConfig
        {
            HardHPMultiplier = 1f,
            HardHPMultiplierEasy = 0.5f,
            HardHPMultiplierHard = 3f,
            HardAdditional1 = 5f,
            HardAdditional2 = 3f,
        };

        Assert.Equal(expected, SessionManager.ChallengeHpFactor(config, mode, challenge), 4);
    }
}
