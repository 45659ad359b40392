using Korv;

namespace Game.Tests.Meta;

/// <summary>
/// What the victory window offers after a battle is worked out from the report and the reward table
/// its row names: the cells, the battles left to a better row, and the loot kept as lost until
/// claimed. A fixture table of three rows (challenges 0, 2 and 5) shows each case.
/// </summary>
public sealed class VictoryLootOfferTests
{
    private static SessionLootSettings Table() => new()
    {
        rewardLoot =
        [
            new SessionRewardLootParams
            {
                rows =
                [
                    new SessionLootDropRow { challengeCount = 0, basicLootBoxId = "basic0", basicLootBoxAmount = 1, isBoostDefined = true, boostLootBoxId = "boost0", boostLootBoxAmount = 2 },
                    new SessionLootDropRow { challengeCount = 2, basicLootBoxId = "basic1", basicLootBoxAmount = 3, isBoostDefined = false },
                    new SessionLootDropRow { challengeCount = 5, basicLootBoxId = "basic2", basicLootBoxAmount = 4, isBoostDefined = true, boostLootBoxId = "boost2", boostLootBoxAmount = 6 },
                ],
            },
        ],
    };

    private static SessionEndReport Report(SessionResult result, int challenge, int index, SessionMode mode = SessionMode.Regular) => new()
    {
        Result = result,
        Mode = mode,
        ChallengeNumber = challenge,
        PlayerHp = 20,
        StartPlayerHp = 20,
        SessionRewards = new SessionRewards { RewardRow = 0, RewardIndex = index, Action = CurrencyAction.SessionReward },
    };

    [Theory]
    [InlineData(SessionResult.Loss, 0, 0, SessionMode.Regular)]
    [InlineData(SessionResult.Aborted, 0, 1, SessionMode.Regular)]
    [InlineData(SessionResult.Loss, 3, 1, SessionMode.Castle)]
    public void A_battle_that_pays_nothing_offers_nothing_and_keeps_no_lost_loot(SessionResult result, int challenge, int index, SessionMode mode)
    {
        VictoryLootOffer offer = VictoryLootOffer.For(Report(result, challenge, index, mode), Table(), null);
        Assert.False(offer.Available);
        Assert.Null(offer.Basic);
        Assert.Null(offer.Boost);
        Assert.Null(offer.LostLoot);
    }

    [Fact]
    public void A_plain_win_pays_its_rows_basic_box_and_shows_the_next_row_with_the_battles_left()
    {
        // Row 0 leads to row 1, which two challenges reach: the first win (challenge 0) has 2 to go.
        VictoryLootOffer offer = VictoryLootOffer.For(Report(SessionResult.Win, 0, 0), Table(), null);
        Assert.True(offer.Available && offer.Complete);
        Assert.Equal(new VictoryLootCell("basic0", 1, "basic1", 3, 2), offer.Basic);
        // Row 1 has no boost box: the boost cell shows row 0's box alone, not the one paid.
        Assert.Equal(new VictoryLootCell("boost0", 2), offer.Boost);
        Assert.False(offer.BoostIsMain);
        Assert.Equal(("basic0", 1, CurrencyAction.SessionReward), offer.LostLoot);
        // Without a profile the shop counts as locked: no boost cell, no fade.
        Assert.False(offer.ShowBoost);
        Assert.False(offer.Fade);
    }

    [Fact]
    public void A_lost_challenge_counts_the_battle_it_has_to_play_again()
    {
        // Challenge 3 at row 1 lost: row 2 needs 5 challenges, so 5 - 3 + 1 battles are left.
        VictoryLootOffer offer = VictoryLootOffer.For(Report(SessionResult.Loss, 3, 1), Table(), null);
        Assert.Equal(new VictoryLootCell("basic1", 3, "basic2", 4, 3), offer.Basic);
        Assert.Equal(new VictoryLootCell("boost0", 2, "boost2", 6, 0), offer.Boost);
    }

    [Fact]
    public void A_castle_battle_is_boosted_and_pays_the_boost_box_of_its_row_or_of_the_row_before()
    {
        // Row 1 has no boost box: the castle pays row 0's; boosted, the next row must have a boost box (row 2 has).
        VictoryLootOffer offer = VictoryLootOffer.For(Report(SessionResult.Win, 2, 1, SessionMode.Castle), Table(), null);
        Assert.Null(offer.Basic);
        Assert.Equal(new VictoryLootCell("boost0", 2, "boost2", 6, 3), offer.Boost);
        Assert.True(offer.BoostIsMain);
        Assert.Equal(("boost0", 2, CurrencyAction.SessionReward), offer.LostLoot);
        Assert.False(offer.Fade);
    }

    [Fact]
    public void A_replayed_castle_battle_counts_as_paying_but_lists_nothing_and_keeps_no_lost_loot()
    {
        using IDisposable cards = Game.Tests.Profile.ProfileKit.Cards();
        PlayerProfile profile = Game.Tests.Profile.ProfileKit.New();
        profile.Castle!.CastleReplaySessionActive = true;

        VictoryLootOffer offer = VictoryLootOffer.For(Report(SessionResult.Win, 0, 0, SessionMode.Castle), Table(), profile);

        Assert.True(offer.Available);
        Assert.Null(offer.Basic);
        Assert.Null(offer.Boost);
        Assert.Null(offer.LostLoot);
    }

    [Fact]
    public void A_castle_bonus_point_pays_its_own_box_as_the_main_cell()
    {
        SessionEndReport report = Report(SessionResult.Win, 0, 0, SessionMode.CastleBonus);
        report.SessionRewards!.BonusPointLootId = "bonus_box";
        report.SessionRewards.BonusPointLootCount = 3;
        VictoryLootOffer offer = VictoryLootOffer.For(report, Table(), null);
        Assert.True(offer.Available);
        Assert.False(offer.Complete);
        Assert.Equal(new VictoryLootCell("bonus_box", 3), offer.Boost);
        Assert.True(offer.BoostIsMain);
        Assert.Equal(("bonus_box", 3, CurrencyAction.SessionReward), offer.LostLoot);
    }

    [Theory]
    [InlineData(19, 20, false, true)]
    [InlineData(20, 20, false, false)]
    [InlineData(0, 19, false, false)]
    [InlineData(0, 20, true, false)]
    public void A_zone_event_challenge_needs_full_hit_points_and_fewer_than_twenty_played(int played, int hp, bool castleZone, bool expected)
    {
        SessionEndReport report = Report(SessionResult.Win, played, 0, SessionMode.ZoneEvent);
        report.PlayerHp = hp;
        Assert.Equal(expected, VictoryLootOffer.CanChallengeAgain(report, played, SessionMode.ZoneEvent, castleZone, Table(), null, 20));
    }

    [Fact]
    public void A_story_challenge_needs_hard_mode_and_stops_at_the_tables_last_challenge_count()
    {
        SessionEndReport report = Report(SessionResult.Win, 0, 0);
        Assert.Equal(5, VictoryLootOffer.MaxChallengeNumber(report, Table()));
        Assert.Equal(0, VictoryLootOffer.MaxChallengeNumber(report, null));
        // Without a profile hard mode is locked.
        Assert.False(VictoryLootOffer.CanChallengeAgain(report, 0, SessionMode.Regular, false, Table(), null, 20));
    }

    // Mine and league battles follow the rule of every mode outside the castle and the zone event:
    // hard mode open, full hit points, and fewer challenges played than the table's last row's count (5).
    [Theory]
    [InlineData(SessionMode.Regular, 0, true, 20, true)]
    [InlineData(SessionMode.Endless, 0, true, 20, true)]
    [InlineData(SessionMode.PvpLeague, 0, true, 20, true)]
    [InlineData(SessionMode.PvpAttack, 0, true, 20, true)]
    [InlineData(SessionMode.PvpVendetta, 4, true, 20, true)]
    [InlineData(SessionMode.PvpAttack, 5, true, 20, false)]
    [InlineData(SessionMode.PvpLeague, 0, false, 20, false)]
    [InlineData(SessionMode.PvpVendetta, 0, true, 19, false)]
    public void With_hard_mode_open_a_won_battle_of_any_mode_outside_the_castle_offers_its_challenge_while_the_table_has_one_left(
        SessionMode mode, int played, bool hardMode, int hpLeft, bool expected)
    {
        using IDisposable cards = Game.Tests.Profile.ProfileKit.Cards();
        PlayerProfile profile = Game.Tests.Profile.ProfileKit.New();
        profile.UnlockGameBonus(GameBonus.UnlockHardMode);
        SessionEndReport report = Report(SessionResult.Win, played, 0, mode);
        report.PlayerHp = hpLeft;
        // Without a profile hard mode is locked.
        Assert.Equal(expected, VictoryLootOffer.CanChallengeAgain(report, played, mode, false, Table(), hardMode ? profile : null, 20));
    }
}
