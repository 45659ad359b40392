using Korv;

namespace Server.Tests;

/// <summary>The rating rewards against the reference server: the places it gives win the registry's tiers, each paid once.</summary>
public class RatingRewardServerTests
{
    [Fact]
    public async Task The_servers_first_place_wins_the_top_pvp_and_league_tiers_which_pay_once_and_commit()
    {
        await using var kit = await ClientKit.StartAsync("rating-rewards-device");
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        // Rated above every made-up line of the boards, the player stands first.
        kit.Profile.Data.CachedPvpRating = 5000;
        kit.Profile.Data.LeagueRatingCache = 2000;
        kit.Client.RequestProfileCommit(0);
        kit.Until(() => kit.Client.CommitStatus == Client.ProfileCommitStatus.None && Client.NumCommitsInFlight == 0, "the commit");
        RatingRewardManager rewards = kit.Profile.RatingRewards;
        foreach (RatingKind kind in new[] { RatingKind.PvP, RatingKind.League })
        {
            rewards.BeginRecalculate(kind);
            kit.Until(() => !rewards.IsRequestInFlight(kind) && rewards.LastRank(kind) == 1, kind + " place 1");
        }

        PvPRewardProgress pvp = Assert.Single(rewards.Entries(RatingKind.PvP), static e => e.Completed);
        PvPRewardProgress league = Assert.Single(rewards.Entries(RatingKind.League), static e => e.Completed);
        Assert.Equal((1, 1), (pvp.PvPRank, league.PvPRank));
        int premium = kit.Profile.Resources!.Premium;

        Assert.True(rewards.ClaimPvPReward(pvp, out ICardInstance[] pvpCards));
        // The top weekday tier pays 30 premium; on a Sunday the top weekend tier draws 4 runes.
        if (pvp.IsWeekendReward) Assert.Equal(4, pvpCards.Length);
        else Assert.Equal(premium + 30, kit.Profile.Resources.Premium);
        Assert.True(rewards.ClaimLeaguePvPReward(league, out ICardInstance[] leagueCards));
        Assert.Equal(5, leagueCards.Length);
        kit.Until(() => kit.Client.CommitStatus == Client.ProfileCommitStatus.None && Client.NumCommitsInFlight == 0, "the claims' commit");

        int after = kit.Profile.Resources.Premium;
        Assert.False(rewards.ClaimPvPReward(pvp, out _));
        Assert.False(rewards.ClaimLeaguePvPReward(league, out _));
        Assert.Equal(after, kit.Profile.Resources.Premium);
    }
}
