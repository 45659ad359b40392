using Game.Tests.Profile;
using Korv;

namespace Game.Tests.Meta;

/// <summary>
/// The PvP and league rating rewards over the registry's tier tables, as the profile sets them:
/// the place of the day wins a tier, and its claim pays the tier's row once (premium on weekdays,
/// rune draws or shards on Sundays, the league day's rune draws), by the parity of the week.
/// </summary>
public sealed class RatingRewardClaimTests : RatingRewardFixture
{
    // 2026-03-01, 15:00 at +3: a Sunday, day 60 of the year (60 / 7 = 8: an odd week); 2026-03-08 is day 67 (9: an even week).
    private static readonly DateTime OddSunday = ProfileKit.Start;
    private static readonly DateTime EvenSunday = ProfileKit.Start.AddDays(7);

    private PvPRewardProgress Won(RatingKind kind, int serverRank)
    {
        Answer(kind, true, serverRank);
        return Assert.Single(Rewards.Entries(kind), static e => e.Completed);
    }

    private int Premium => _profile.Resources!.Premium;

    [Fact]
    public void The_profile_plays_the_registry_tiers_and_the_league_keeps_every_day_of_the_week()
    {
        Assert.Equal(12 + 11, Rewards.Tiers(RatingKind.PvP).Count);
        // Twelve weekday and twelve weekend league thresholds: Sunday's won reward is still listed on Monday.
        Assert.Equal(24, Rewards.Tiers(RatingKind.League).Count);

        At(OddSunday);
        PvPRewardProgress sunday = Won(RatingKind.League, 0);
        Assert.True(sunday.IsWeekendReward);
        At(Rewards.RefreshTime(RatingKind.League));
        Assert.Equal(DayOfWeek.Monday, TimeZoneInfo.ConvertTimeFromUtc(_profile.CurrentTime, PlusThree).DayOfWeek);
        Assert.Same(sunday, Won(RatingKind.League, 40));
        // The kept Sunday reward pays Sunday's tier, not Monday's.
        Assert.Equal("mythic_07", Rewards.TierSettings(RatingKind.League, sunday)!.IconId);
        Assert.True(Rewards.ClaimLeaguePvPReward(sunday, out ICardInstance[] cards));
        Assert.Equal(5, cards.Length);
    }

    [Theory]
    [InlineData(0, 1, 30)]        // the first place: the top weekday tier
    [InlineData(5, 10, 23)]       // place 6: the 10 tier
    [InlineData(199999, 200000, 3)]
    public void A_weekday_pvp_reward_pays_its_premium_once(int serverRank, int tier, int premium)
    {
        At(OddSunday.AddDays(2));
        PvPRewardProgress won = Won(RatingKind.PvP, serverRank);
        Assert.Equal((false, tier), (won.IsWeekendReward, won.PvPRank));
        int before = Premium;
        int cardsBefore = _profile.Collection!.AllCards().Count();

        Assert.True(Rewards.ClaimPvPReward(won, out ICardInstance[] cards));
        Assert.Empty(cards);
        Assert.Equal(before + premium, Premium);
        Assert.Equal(cardsBefore, _profile.Collection.AllCards().Count());
        Assert.True(won.Claimed);

        Assert.False(Rewards.ClaimPvPReward(won, out _));
        Assert.Equal(before + premium, Premium);
    }

    [Theory]
    [InlineData(false, 0, 4, "_magic_rune")]    // odd week: the magic rune table
    [InlineData(true, 0, 4, "_tower_rune")]     // even week: the tower rune table
    [InlineData(false, 2, 2, "_magic_rune")]    // place 3: the 3 tier gives 2
    [InlineData(true, 3, 1, "_tower_rune")]     // place 4: the 10 tier gives 1
    public void A_weekend_pvp_loot_reward_draws_its_count_from_the_table_of_the_week_parity(bool even, int serverRank, int count, string rune)
    {
        At(even ? EvenSunday : OddSunday);
        Assert.Equal(even, Rewards.IsEvenWeek);
        PvPRewardProgress won = Won(RatingKind.PvP, serverRank);
        Assert.True(won.IsWeekendReward);

        Assert.True(Rewards.ClaimPvPReward(won, out ICardInstance[] cards));
        Assert.Equal(count, cards.Length);
        Assert.All(cards, c => Assert.Contains(rune, c.CardType!.Id, StringComparison.Ordinal));
        Assert.All(cards, c => Assert.Contains(_profile.Collection!.AllCards(), k => k.CardType!.Id == c.CardType!.Id));
        Assert.False(Rewards.ClaimPvPReward(won, out _));
    }

    [Theory]
    [InlineData(true, 79, 100, 4, "use_enchant_tower")]     // the 80 tier: 100 shards at rarity 4
    [InlineData(false, 79, 100, 4, "use_enchant_magic")]
    [InlineData(false, 199999, 10, 2, "use_enchant_magic")] // the last tier: 10 shards at rarity 2
    public void A_weekend_pvp_shard_reward_pays_one_stack_of_the_card_of_the_week_parity(bool even, int serverRank, int shards, int rarity, string card)
    {
        At(even ? EvenSunday : OddSunday);
        PvPRewardProgress won = Won(RatingKind.PvP, serverRank);
        int premium = Premium;
        int Held() => _profile.Collection!.AllCards().Where(c => c.IsShard && c.CardType!.Id == card).Sum(static c => c.ShardsCount);
        int held = Held();

        Assert.True(Rewards.ClaimPvPReward(won, out ICardInstance[] cards));
        ICardInstance stack = Assert.Single(cards);
        Assert.Equal((card, true, shards, rarity), (stack.CardType!.Id, stack.IsShard, stack.ShardsCount, stack.Upgrades.Rarity));
        Assert.Equal(held + shards, Held());
        Assert.Equal(premium, Premium);
    }

    [Theory]
    [InlineData(2, 0, 5, "mythic_02")]        // Tuesday, the first place: five draws of Tuesday's tier
    [InlineData(2, 29, 3, "legendary_02")]    // place 30: three
    [InlineData(6, 59999, 10, "special_06")]  // Saturday, place 60000: ten
    [InlineData(6, 60000, 5, "special_06")]   // place 60001: the last tier's five
    public void A_league_reward_draws_its_count_from_the_day_table_once(int daysAfterSunday, int serverRank, int count, string icon)
    {
        At(OddSunday.AddDays(daysAfterSunday));
        PvPRewardProgress won = Won(RatingKind.League, serverRank);
        Assert.Equal(icon, Rewards.TierSettings(RatingKind.League, won)!.IconId);
        int premium = Premium;

        Assert.True(Rewards.ClaimLeaguePvPReward(won, out ICardInstance[] cards));
        Assert.Equal(count, cards.Length);
        Assert.All(cards, static c => Assert.IsType<RuneCardType>(c.CardType));
        Assert.DoesNotContain(cards, static c => SettingsStorage.LeagueDailyRewardIgnoreList.Contains(c.CardType!.Id));
        Assert.Equal(premium, Premium);
        Assert.False(Rewards.ClaimLeaguePvPReward(won, out _));
    }

    [Fact]
    public void Claims_of_an_entry_not_won_not_in_play_or_of_another_list_pay_nothing()
    {
        At(OddSunday.AddDays(2));
        PvPRewardProgress won = Won(RatingKind.PvP, 0);
        PvPRewardProgress lost = Rewards.ActiveEntries(RatingKind.PvP).First(static e => !e.Completed);
        PvPRewardProgress weekend = Rewards.Entries(RatingKind.PvP).First(static e => e.IsWeekendReward);
        weekend.Completed = true;
        PvPRewardProgress league = Won(RatingKind.League, 0);
        int premium = Premium;

        Assert.False(Rewards.ClaimPvPReward(lost, out _));
        Assert.False(Rewards.ClaimPvPReward(weekend, out _));       // not of the period in play
        Assert.False(Rewards.ClaimPvPReward(league, out _));        // a league entry
        Assert.False(Rewards.ClaimLeaguePvPReward(won, out _));     // a PvP entry
        Assert.False(Rewards.ClaimPvPReward(new PvPRewardProgress { Completed = true, Active = true, PvPRank = 1 }, out _));
        Assert.Equal(premium, Premium);
        Assert.False(won.Claimed || lost.Claimed || weekend.Claimed || league.Claimed);
    }
}
