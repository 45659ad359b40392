/*
 * Builds battle reports by hand and checks the frame that SessionLootFrame.For makes of them with
 * a fixed table. The report's index names the current row, and the frame holds the box paid from
 * it, a preview of the next box, and the loot to record as lost. Basic and boost columns are
 * filled by whether a boost is active and the shop is open, while castle and bonus battles go by
 * rules of their own. Only the missing-bonus case reads the log too.
 */
using OstrelLog;
using Korv;

namespace Game.Tests.UserInterface;

/// <summary>
/// What a finished battle pays and how its list reads, over a small table of our own: rows at
/// challenges 0, 2 and 5 with basic boxes b0×1, b1×2, b2×3; the boost boxes x0×1 and x2×4 are
/// defined on rows 0 and 2 only.
/// </summary>
public sealed class SessionLootFrameTests
{
    /// <summary>
    /// Shared by the tests, which only read it. Row 1 leaves the boost undefined, and that gap is
    /// what makes the boost cases look at the rows around it.
    /// </summary>
    private static readonly SessionLootSettings Table = new()
    {
        rewardLoot =
        [
            new SessionRewardLootParams
            {
                rows =
                [
                    new SessionLootDropRow { challengeCount = 0, basicLootBoxId = "b0", basicLootBoxAmount = 1, isBoostDefined = true, boostLootBoxId = "x0", boostLootBoxAmount = 1 },
                    new SessionLootDropRow { challengeCount = 2, basicLootBoxId = "b1", basicLootBoxAmount = 2 },
                    new SessionLootDropRow { challengeCount = 5, basicLootBoxId = "b2", basicLootBoxAmount = 3, isBoostDefined = true, boostLootBoxId = "x2", boostLootBoxAmount = 4 },
                ],
            },
        ],
    };

    /// <summary>
    /// Challenge and index are set apart from each other: the index picks the row, while the
    /// challenge number is used to count the battles to the next one. The bonus count is 2 even
    /// when no bonus id is given.
    /// </summary>
    private static SessionEndReport Report(SessionResult result, int challenge, int index, SessionMode mode = SessionMode.Regular, string? bonusId = null) => new()
    {
        Result = result,
        Mode = mode,
        ChallengeNumber = challenge,
        SessionRewards = new SessionRewards { RewardRow = 0, RewardIndex = index, Action = CurrencyAction.EpveLoot, BonusPointLootId = bonusId, BonusPointLootCount = 2 },
    };

    [Theory]
    // A first win pays b0 and shows b1×2 two battles on; a lost challenge 2 counts itself again (2 - 2 + 1).
    [InlineData(SessionResult.Win, 0, 0, "b0", 1, "b1", 2, 2)]
    [InlineData(SessionResult.Loss, 2, 1, "b1", 2, "b2", 3, 4)]
    [InlineData(SessionResult.Win, 2, 1, "b1", 2, "b2", 3, 3)]
    public void Plain_loot_pays_the_current_row_and_previews_the_next_one(SessionResult result, int challenge, int index, string id, int amount, string next, int nextAmount, int battles)
    {
        SessionLootFrame frame = SessionLootFrame.For(Report(result, challenge, index), Table, boostActive: false, shopUnlocked: false);

        Assert.True(frame.Pays);
        // The battles are the next row's challenge count less the current one, plus one after a
        // loss: 2 - 0 = 2, then 5 - 2 + 1 = 4 for the lost challenge, and 5 - 2 = 3 for the won
        // one.
        Assert.Equal(new SessionLootFrameRow(id, amount, next, nextAmount, battles), frame.Basic);
        Assert.Null(frame.Boost);
        Assert.False(frame.Fade);
        Assert.Equal((id, amount, CurrencyAction.EpveLoot), frame.LostLoot);
    }

    [Fact]
    public void With_the_shop_open_the_boost_column_previews_under_its_fade_from_the_last_row_that_defines_it()
    {
        // Row 1 defines no boost: the preview takes row 0's box; the next row (2) defines one.
        SessionLootFrame frame = SessionLootFrame.For(Report(SessionResult.Win, 2, 1), Table, boostActive: false, shopUnlocked: true);

        // The boost column is only a preview here, so its count of battles is 0, and the lost loot
        // is still the basic box.
        Assert.Equal(new SessionLootFrameRow("x0", 1, "x2", 4, 0), frame.Boost);
        Assert.False(frame.BoostIsMain);
        Assert.True(frame.Fade);
        Assert.Equal(("b1", 2, CurrencyAction.EpveLoot), frame.LostLoot);
    }

    [Fact]
    public void Boosted_loot_pays_the_boost_box_of_the_row_before_when_the_current_row_has_none()
    {
        // Boosted, the next row must define a boost: from row 1 that is row 2.
        SessionLootFrame frame = SessionLootFrame.For(Report(SessionResult.Win, 2, 1), Table, boostActive: true, shopUnlocked: true);

        Assert.Null(frame.Basic);
        // As the main column the boost now carries the countdown, 5 - 2 = 3 battles, and the basic
        // column is gone.
        Assert.Equal(new SessionLootFrameRow("x0", 1, "x2", 4, 3), frame.Boost);
        Assert.True(frame.BoostIsMain);
        Assert.False(frame.Fade);
        Assert.Equal(("x0", 1, CurrencyAction.EpveLoot), frame.LostLoot);
    }

    [Fact]
    public void A_won_castle_battle_counts_as_boosted_and_the_last_row_has_no_next_box()
    {
        SessionLootFrame frame = SessionLootFrame.For(Report(SessionResult.Win, 5, 2, SessionMode.Castle), Table, boostActive: false, shopUnlocked: true);

        // Boost is passed as off, so the castle win alone brings the boost box. Index 2 is the
        // last row, hence the null id and the zeros for what comes next.
        Assert.Equal(new SessionLootFrameRow("x2", 4, null, 0, 0), frame.Boost);
        Assert.Equal(("x2", 4, CurrencyAction.EpveLoot), frame.LostLoot);
    }

    [Theory]
    [InlineData(SessionResult.Loss, 0, SessionMode.Regular)]
    [InlineData(SessionResult.Aborted, 0, SessionMode.Regular)]
    [InlineData(SessionResult.Loss, 3, SessionMode.Castle)]
    [InlineData(SessionResult.Loss, 3, SessionMode.CastleBonus)]
    public void A_loss_outside_a_challenge_and_a_lost_castle_battle_pay_nothing_and_record_nothing(SessionResult result, int challenge, SessionMode mode)
    {
        // A bonus id is supplied, so a missing one cannot explain the empty result. The castle
        // cases use challenge 3, because a regular loss inside a challenge does pay.
        SessionLootFrame frame = SessionLootFrame.For(Report(result, challenge, 0, mode, "bonus"), Table, false, true);

        Assert.False(frame.Pays);
        Assert.Null(frame.LostLoot);
    }

    [Fact]
    public void A_bonus_point_pays_its_own_box_and_without_one_still_counts_as_paying_with_the_error_logged()
    {
        SessionLootFrame paid = SessionLootFrame.For(Report(SessionResult.Win, 0, 0, SessionMode.CastleBonus, "bonus"), Table, false, false);
        // The box and its count come from the report and not from the table, and nothing follows
        // it, so the next box is empty.
        Assert.Equal(new SessionLootFrameRow("bonus", 2, null, 0, 0), paid.Boost);
        Assert.True(paid.BoostIsMain);
        Assert.Equal(("bonus", 2, CurrencyAction.EpveLoot), paid.LostLoot);

        using var log = new LogCapture();
        SessionLootFrame missing = SessionLootFrame.For(Report(SessionResult.Win, 0, 0, SessionMode.CastleBonus), Table, false, false);
        // Paying and having something to list are separate answers: without a bonus id the frame
        // still pays, but holds no box and no lost loot.
        Assert.True(missing.Pays);
        Assert.Null(missing.Boost);
        Assert.Null(missing.LostLoot);
        Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Client), l => l.Contains(SessionLootFrame.BonusPointError, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 3)]
    [InlineData(0, -1)]
    public void A_reward_row_or_index_outside_the_table_pays_nothing(int row, int index)
    {
        // Starts from a valid winning report and moves one number out of range. The table has one
        // set of loot, so only row 0 exists, with indexes 0 to 2.
        SessionEndReport report = Report(SessionResult.Win, 0, 0);
        report.SessionRewards!.RewardRow = row;
        report.SessionRewards.RewardIndex = index;

        Assert.False(SessionLootFrame.For(report, Table, false, true).Pays);
    }

    [Fact]
    public void A_replayed_castle_battle_counts_as_paying_but_lists_and_records_nothing()
    {
        SessionLootFrame frame = SessionLootFrame.For(Report(SessionResult.Win, 0, 0, SessionMode.Castle), Table, false, true, castleReplay: true);

        // A replay keeps the paying answer of a castle win, so callers cannot take Pays to mean
        // that a column is filled.
        Assert.True(frame.Pays);
        Assert.Null(frame.Basic);
        Assert.Null(frame.Boost);
        Assert.Null(frame.LostLoot);
    }
}
