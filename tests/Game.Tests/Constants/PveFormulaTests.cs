/*
 * Checks the PvE formulas of ConstantData: start currency and entry fees, the rating after a
 * battle, which difficulty a new map point gets, and how long points take to spawn and what it
 * costs to hurry them. The Battle helper builds finished sessions for the rating table, and
 * ScriptedRandom replaces chance with a given draw and counts how often it is asked. Times are
 * passed in as arguments, so nothing depends on the clock. Most tables put values on both sides of
 * a step, so a shifted threshold makes a row fail.
 */
using Korv;

namespace Game.Tests.Constants;

public sealed class PveFormulaTests
{
    /// <summary>
    /// Ordinary modes start from 60 and the castle modes from 800. Level bonuses add 15 at a time,
    /// so level 23 has gained 60 and reaches 120, or 860 in the castle.
    /// </summary>
    [Theory]
    [InlineData(1, SessionMode.Regular, 60)]
    [InlineData(5, SessionMode.Regular, 60)]
    [InlineData(6, SessionMode.Replayable, 75)]
    [InlineData(12, SessionMode.Endless, 90)]
    [InlineData(19, SessionMode.Raid, 105)]
    [InlineData(23, SessionMode.Regular, 120)]
    [InlineData(90, SessionMode.PvpAttack, 120)]
    [InlineData(23, SessionMode.Castle, 860)]
    [InlineData(1, SessionMode.CastleBonus, 800)]
    public void Start_currency_of_a_battle_adds_the_level_bonuses(int level, SessionMode mode, int currency) =>
        Assert.Equal(currency, ConstantData.GetSessionEntryCurrency(level, mode));

    /// <summary>
    /// The three fees are equal at level 1 and spread apart with the level; at 90 Hard costs more
    /// than six times Easy.
    /// </summary>
    [Theory]
    [InlineData(1, 110, 110, 110)]
    [InlineData(2, 125, 126, 126)]
    [InlineData(10, 251, 286, 338)]
    [InlineData(50, 877, 1937, 3456)]
    [InlineData(90, 1504, 5000, 10012)]
    public void Entry_fee_by_level_and_difficulty(int level, int easy, int normal, int hard)
    {
        Assert.Equal(easy, ConstantData.GetSessionEntryBaseCostByDifficult(level, DifficultyMode.Easy));
        // A battle without a difficulty is charged as an easy one.
        Assert.Equal(easy, ConstantData.GetSessionEntryBaseCostByDifficult(level, DifficultyMode.None));
        Assert.Equal(normal, ConstantData.GetSessionEntryBaseCostByDifficult(level, DifficultyMode.Normal));
        Assert.Equal(hard, ConstantData.GetSessionEntryBaseCostByDifficult(level, DifficultyMode.Hard));
    }

    /// <summary>
    /// The cost is 20 plus 5 for each full five levels: 9 still gives 25, and 90 gives 20 + 18 * 5
    /// = 110.
    /// </summary>
    [Theory]
    [InlineData(1, 20)]
    [InlineData(4, 20)]
    [InlineData(5, 25)]
    [InlineData(9, 25)]
    [InlineData(90, 110)]
    public void Base_cost_steps_every_five_levels(int level, int cost) => Assert.Equal(cost, ConstantData.GetSessionEntryBaseCost(level));

    /// <summary>
    /// Builds a finished battle of 15 waves and 20 hit points from what was lost, so a call without
    /// loss arguments describes a perfect defence. The defaults are a Normal Replayable battle
    /// without a challenge.
    /// </summary>
    private static SessionProgress Battle(SessionResult result, int difficulty, DifficultyMode mode = DifficultyMode.Normal, int challenge = 0,
        int wavesLost = 0, int hpLost = 0, SessionMode sessionMode = SessionMode.Replayable) => new(sessionMode, "Zone01_Start/rPvE", 1, null)
    {
        Result = result,
        DifficultyLevel = difficulty,
        DifficultyMode = mode,
        ChallengeNumber = challenge,
        WavesTotal = 15,
        WavesDefended = 15 - wavesLost,
        StartPlayerHp = 20,
        PlayerHp = 20 - hpLost,
    };

    /// <summary>
    /// Columns are player level, rating before, battle and rating after. The same win from 0 brings
    /// 38 at level 20 and 71 at level 5, so a lower level moves further. Lost waves and lost hit
    /// points enter the score. Battles that ended as None or Restart, PvP modes, and the losses
    /// with a challenge number leave the rating untouched.
    /// </summary>
    public static TheoryData<int, int, SessionProgress, int> Ratings => new()
    {
        { 20, 0, Battle(SessionResult.Win, 10), 38 },
        { 20, 100, Battle(SessionResult.Win, 10, DifficultyMode.Hard, hpLost: 4), 118 },
        { 5, 0, Battle(SessionResult.Win, 10), 71 },
        // A win below the current rating leaves it.
        { 20, 500, Battle(SessionResult.Win, 10), 500 },
        { 20, 200, Battle(SessionResult.Loss, 10, wavesLost: 3), 165 },
        { 20, 200, Battle(SessionResult.Aborted, 10, wavesLost: 5, hpLost: 10), 156 },
        // A loss above the current rating leaves it.
        { 20, 0, Battle(SessionResult.Loss, 10), 0 },
        // An easy battle of difficulty 3 counts as difficulty 1.
        { 20, 0, Battle(SessionResult.Win, 3, DifficultyMode.Easy), 7 },
        { 20, 200, Battle(SessionResult.Loss, 10, challenge: 1, wavesLost: 3), 200 },
        { 20, 200, Battle(SessionResult.Aborted, 10, challenge: 2, wavesLost: 3), 200 },
        { 20, 200, Battle(SessionResult.None, 10), 200 },
        { 20, 200, Battle(SessionResult.Restart, 10), 200 },
        { 20, 0, Battle(SessionResult.Win, 10, sessionMode: SessionMode.PvpAttack), 0 },
        { 20, 0, Battle(SessionResult.Win, 10, sessionMode: SessionMode.PvpVendetta), 0 },
        // A battle whose score falls below zero pulls toward 0, not below.
        { 20, 10, Battle(SessionResult.Aborted, 1, wavesLost: 15, hpLost: 20), 7 },
    };

    [Theory]
    [MemberData(nameof(Ratings))]
    public void Pve_rating_after_a_battle(int level, int rating, SessionProgress battle, int expected) =>
        Assert.Equal(expected, ConstantData.CalcPveRating(level, rating, battle));

    /// <summary>
    /// The three numbers after the level are the counts of easy, normal and hard points already
    /// there. At level 3 Normal is not yet open, so Easy comes first. A negative count, as in the
    /// last row, is treated like a missing one.
    /// </summary>
    [Theory]
    // Missing difficulties first: Normal, then Easy, then Hard, each only once allowed.
    [InlineData(SessionMode.Replayable, 10, 1, 0, 0, DifficultyMode.Normal)]
    [InlineData(SessionMode.Replayable, 10, 0, 0, 0, DifficultyMode.Normal)]
    [InlineData(SessionMode.Replayable, 3, 0, 0, 0, DifficultyMode.Easy)]
    [InlineData(SessionMode.Replayable, 10, 0, 1, 0, DifficultyMode.Easy)]
    [InlineData(SessionMode.Replayable, 30, 1, 1, 0, DifficultyMode.Hard)]
    [InlineData(SessionMode.Endless, 12, 1, -1, 0, DifficultyMode.Normal)]
    public void A_new_point_takes_a_missing_difficulty_without_a_draw(SessionMode mode, int level, int easy, int normal, int hard, DifficultyMode expected)
    {
        var random = new ScriptedRandom(0.5);
        Assert.Equal(expected, ConstantData.CalcDifficultyMode(level, mode, easy, normal, hard, 0, random));
        // A forced choice must not consume a random number; the scripted value would otherwise be
        // able to change the outcome.
        Assert.Equal(0, random.Draws);
    }

    /// <summary>
    /// The counts are easy 2, normal 1 and hard 1, so the weights are 1/2, 1 and 1, and the shares
    /// 0.2, 0.4 and 0.4. They are laid out in the order Normal, Easy, Hard: up to 0.4 is Normal, up
    /// to 0.6 Easy, the rest Hard. A draw right on a border belongs to the lower part.
    /// </summary>
    [Theory]
    [InlineData(0.0, DifficultyMode.Normal)]
    [InlineData(0.4, DifficultyMode.Normal)]
    [InlineData(0.41, DifficultyMode.Easy)]
    [InlineData(0.6, DifficultyMode.Easy)]
    [InlineData(0.61, DifficultyMode.Hard)]
    [InlineData(0.99, DifficultyMode.Hard)]
    public void Otherwise_a_difficulty_is_drawn_inversely_to_its_count(double r, DifficultyMode expected)
    {
        var random = new ScriptedRandom(r);
        Assert.Equal(expected, ConstantData.CalcDifficultyMode(40, SessionMode.Replayable, 2, 1, 1, 4, random));
        // Exactly one draw is taken; a second one would shift the sequence for whatever shares the
        // generator.
        Assert.Equal(1, random.Draws);
    }

    [Theory]
    [InlineData(SessionMode.Replayable)]
    [InlineData(SessionMode.Raid)]
    [InlineData(SessionMode.Endless)]
    public void Whatever_the_draw_a_new_point_gets_a_difficulty_its_mode_allows_at_the_players_level(SessionMode mode)
    {
        // Levels above which normal and hard points come, by mode; easy ones come at every level.
        (int normalAbove, int hardAbove) = mode switch { SessionMode.Endless => (11, 31), SessionMode.Raid => (3, 27), _ => (3, 29) };
        // The extreme draws lie close to 0 and 1, where rounding in the summed shares could let
        // the choice slip past the first or last allowed difficulty.
        double[] draws = [0.0, 1e-9, 0.25, 0.5, 0.75, 0.999999, 0.99999999999];
        // The levels come in pairs around each opening step: 3 and 4, 11 and 12, 27 and 28, 29 and
        // 30, 31 and 32.
        foreach (int level in new[] { 1, 3, 4, 11, 12, 27, 28, 29, 30, 31, 32, 90 })
        {
            // Each count is at least 1, so no difficulty is taken merely because its count is
            // zero.
            foreach ((int easy, int normalCount, int hard) in new[] { (1, 1, 1), (1, 3, 1), (3, 1, 1), (1, 1, 7), (2, 2, 2) })
            {
                foreach (double r in draws)
                {
                    DifficultyMode got = ConstantData.CalcDifficultyMode(level, mode, easy, normalCount, hard, 0, new ScriptedRandom(r));
                    // Judges the result by the thresholds alone, without repeating the weighting.
                    // None or an undefined value falls to the last arm and fails.
                    bool allowed = got switch
                    {
                        DifficultyMode.Easy => true,
                        DifficultyMode.Normal => level > normalAbove,
                        DifficultyMode.Hard => level > hardAbove,
                        _ => false,
                    };
                    // The message carries the whole case, since a failure inside nested loops
                    // would not show which combination caused it.
                    Assert.True(allowed, $"{mode} level {level} counts {easy}/{normalCount}/{hard} draw {r}: {got}");
                }
            }
        }
    }

    [Fact]
    public void A_mode_without_pve_difficulties_gets_hard()
    {
        // PvpAttack allows no active points of a difficulty, so even with all counts at 0 nothing
        // counts as missing and the choice ends at Hard.
        Assert.Equal(DifficultyMode.Hard, ConstantData.CalcDifficultyMode(40, SessionMode.PvpAttack, 0, 0, 0, 0, new ScriptedRandom(0.1)));
        Assert.Equal(0, ConstantData.GetMaxActivePveCount(90, SessionMode.PvpAttack, DifficultyMode.Easy, 0));
        // Levels 3 and 4 enclose the step at which Normal opens for Replayable points.
        Assert.Equal(0, ConstantData.GetMaxActivePveCount(3, SessionMode.Replayable, DifficultyMode.Normal, 0));
        Assert.Equal(1, ConstantData.GetMaxActivePveCount(4, SessionMode.Replayable, DifficultyMode.Normal, 0));
    }

    /// <summary>
    /// Normal starts from 350 minutes, Easy takes a fifth of that and Hard four times as much. Each
    /// active point multiplies the time by 5: an easy raid with 2 active waits 70 * 25 = 1750. The
    /// exponent is held between 0 and 8, so 9 equals 8 and -3 equals 0. A mode without a base still
    /// waits the 1.2 seconds.
    /// </summary>
    [Theory]
    [InlineData(SessionMode.Endless, DifficultyMode.Normal, 0, 350)]
    [InlineData(SessionMode.Endless, DifficultyMode.Easy, 0, 70)]
    [InlineData(SessionMode.Endless, DifficultyMode.Hard, 0, 1400)]
    [InlineData(SessionMode.Raid, DifficultyMode.Easy, 2, 1750)]
    [InlineData(SessionMode.Replayable, DifficultyMode.Normal, 8, 136718750)]
    [InlineData(SessionMode.Replayable, DifficultyMode.Normal, 9, 136718750)]
    [InlineData(SessionMode.Replayable, DifficultyMode.Normal, -3, 350)]
    [InlineData(SessionMode.Replayable, DifficultyMode.None, 0, 350)]
    [InlineData(SessionMode.PvpAttack, DifficultyMode.Normal, 0, 0)]
    public void Spawn_cooldown_in_whole_minutes_plus_a_second_and_a_fifth(SessionMode mode, DifficultyMode difficulty, int active, int minutes) =>
        Assert.Equal(TimeSpan.FromMinutes(minutes) + TimeSpan.FromMilliseconds(1200), ConstantData.GetPveSpawnCooldown(mode, difficulty, active));

    /// <summary>
    /// The hard price fits 2000 plus 1000 for each full ten levels, so level 12 pays 3000. Easy is
    /// 35% of it and Normal 65%. A level far below zero would make the price negative, so it stops
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 700, 1300, 2000)]
    [InlineData(12, 1050, 1950, 3000)]
    [InlineData(90, 3850, 7150, 11000)]
    [InlineData(-100, 0, 0, 0)]
    public void Reroll_price(int level, int easy, int normal, int hard)
    {
        Assert.Equal(easy, ConstantData.GetResetPrice(DifficultyMode.Easy, level));
        Assert.Equal(normal, ConstantData.GetResetPrice(DifficultyMode.Normal, level));
        Assert.Equal(hard, ConstantData.GetResetPrice(DifficultyMode.Hard, level));
        // Without a difficulty the reroll costs as much as Hard, unlike the entry fee, which falls
        // back to Easy.
        Assert.Equal(hard, ConstantData.GetResetPrice(DifficultyMode.None, level));
    }

    /// <summary>
    /// The price is full from 350 minutes upward, and just below that each one is already a unit
    /// lower. Half a minute before the spawn it still costs 1; at the spawn time or after it, it is
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(349.9, 4, 8, 14)]
    [InlineData(175, 2, 4, 7)]
    [InlineData(100, 2, 3, 4)]
    [InlineData(0.5, 1, 1, 1)]
    [InlineData(350, 5, 9, 15)]
    [InlineData(5000, 5, 9, 15)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(-30, 0, 0, 0)]
    public void Activation_price_falls_as_the_spawn_time_nears(double minutesLeft, int easy, int normal, int hard)
    {
        // A fixed time serves as the current moment, so minutesLeft alone decides the price.
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        var spawn = now.AddMinutes(minutesLeft);
        Assert.Equal(easy, ConstantData.GetActivatePrice(SessionMode.Replayable, DifficultyMode.Easy, true, now, spawn));
        Assert.Equal(normal, ConstantData.GetActivatePrice(SessionMode.Replayable, DifficultyMode.Normal, true, now, spawn));
        Assert.Equal(hard, ConstantData.GetActivatePrice(SessionMode.Replayable, DifficultyMode.Hard, true, now, spawn));
    }

    [Fact]
    public void Activation_price_is_full_without_a_running_timer_and_nothing_without_a_difficulty()
    {
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        // A default spawn time is the earliest DateTime and would look long past, which costs 0.
        // It has to be read as no timer, hence the full price of 9.
        Assert.Equal(9, ConstantData.GetActivatePrice(SessionMode.Replayable, DifficultyMode.Normal, true, now, default));
        // With the flag off the ten minutes left are ignored and the price stays full.
        Assert.Equal(9, ConstantData.GetActivatePrice(SessionMode.Replayable, DifficultyMode.Normal, false, now, now.AddMinutes(10)));
        Assert.Equal(0, ConstantData.GetActivatePrice(SessionMode.Replayable, DifficultyMode.None, false, now, default));
        // A mode without a spawn base charges the full price while the timer runs.
        Assert.Equal(15, ConstantData.GetActivatePrice(SessionMode.PvpAttack, DifficultyMode.Hard, true, now, now.AddMinutes(10)));
    }

    /// <summary>
    /// Only the start point on its first visit goes without a preview mode; one completion, or
    /// another point, gives Fast.
    /// </summary>
    [Theory]
    [InlineData("Zone01_Start/rPvE", 0, SessionManager.PreviewMode.None)]
    [InlineData("Zone01_Start/rPvE", 1, SessionManager.PreviewMode.Fast)]
    [InlineData("Zone02_1/rPvE", 0, SessionManager.PreviewMode.Fast)]
    public void Preview_mode_of_a_point(string point, int completed, SessionManager.PreviewMode mode) =>
        Assert.Equal(mode, ConstantData.GetEnterPreviewMode(point, completed));
}
