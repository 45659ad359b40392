using Game.Tests.Profile;
using Korv;

namespace Game.Tests.Meta;

/// <summary>
/// The rating rewards: the day's place earns the best tier it wins at 04:00 device time, claimed
/// once; a rank answer below 0 is no place and 0 the first place in every ranking; a failed
/// request is asked again after 5 s, doubling up to 5 minutes; the weekend tiers play on Sundays
/// and an unclaimed weekend reward is kept through the week.
/// </summary>
public sealed class RatingRewardTests : RatingRewardFixture
{
    // 2026-03-01 is a Sunday; 12:00 UTC is 15:00 at +3.
    private static readonly DateTime Sunday = ProfileKit.Start;

    public RatingRewardTests()
    {
        Rewards.TierSource = static kind => kind == RatingKind.PvP
            ? [.. new[] { 1, 3, 10, 30, 80 }.Select(static r => new RatingTier(false, r)), new RatingTier(true, 1), new RatingTier(true, 10)]
            : [new RatingTier(false, 5)];
        Rewards.SetData(_profile.Data.TaskData);
    }

    private int[] Completed(RatingKind kind) => [.. Rewards.Entries(kind).Where(static e => e.Completed).Select(static e => e.PvPRank)];

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 3, 2)]
    [InlineData(29, 30, 30)]
    [InlineData(30, 80, 31)]
    [InlineData(80, 0, 81)]
    [InlineData(-1, 0, 0)]       // no place: nothing won
    public void The_place_wins_the_best_tier_at_or_below_it(int serverRank, int won, int lastRank)
    {
        At(Sunday.AddDays(1));   // a Monday: the weekday tiers play
        Answer(RatingKind.PvP, true, serverRank);

        Assert.Equal(won == 0 ? [] : [won], Completed(RatingKind.PvP));
        Assert.Equal(lastRank, Rewards.LastRank(RatingKind.PvP));
        Assert.Equal([1, 3, 10, 30, 80], Rewards.ActiveEntries(RatingKind.PvP).Select(static e => e.PvPRank));
        // The next recalculation is at 04:00 at +3 the next day, 01:00 UTC.
        Assert.Equal(new DateTime(2026, 3, 3, 1, 0, 0, DateTimeKind.Utc), Rewards.RefreshTime(RatingKind.PvP));
        Assert.False(Rewards.IsRequestInFlight(RatingKind.PvP));
    }

    [Theory]
    [InlineData(0, 1)]    // the first place wins the top tier
    [InlineData(-1, 0)]   // no place in the zone event's ranking
    public void A_zone_event_rank_of_0_is_the_first_place_and_below_0_no_place(int serverRank, int won)
    {
        At(Sunday.AddDays(2));
        Assert.Contains(new RatingTier(false, 1), RatingRewardManager.ZoneEventTiers());
        Answer(RatingKind.ZoneEvent, true, serverRank);

        Assert.Equal(won == 0 ? [] : [won], Completed(RatingKind.ZoneEvent));
        Assert.Equal(won, Rewards.LastRank(RatingKind.ZoneEvent));
        Assert.True(Rewards.RefreshTime(RatingKind.ZoneEvent) > _profile.CurrentTime);
    }

    // The zone event pays on every day of the week: on a Sunday (local) its weekend tiers play, each paying a weekly
    // chest of its own (four resources and a tower or spell card), and a place wins its tier as on a weekday.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 10)]
    [InlineData(99, 100)]
    [InlineData(100, 0)]    // the 101st place wins nothing
    public void On_a_sunday_a_zone_event_place_wins_its_weekend_tier_and_claims_its_weekly_chest(int serverRank, int won)
    {
        At(Sunday);
        Answer(RatingKind.ZoneEvent, true, serverRank);

        PvPRewardProgress[] active = Rewards.ActiveEntries(RatingKind.ZoneEvent);
        Assert.Equal([1, 10, 100], active.Select(static e => e.PvPRank));
        Assert.All(active, static e => Assert.True(e.IsWeekendReward));
        Assert.Equal(won == 0 ? [] : [won], Completed(RatingKind.ZoneEvent));
        Assert.Equal(serverRank + 1, Rewards.LastRank(RatingKind.ZoneEvent));
        if (won == 0) return;

        PvPRewardProgress entry = active.Single(static e => e.Completed);
        RatingRewardData data = RatingRewardStorageExt.GetZoneEventRewardData(won, true)!;
        Assert.StartsWith("zone_weekly_box_", StorageBase<LootBoxData>.Instance!.Get(Assert.Single(data.LootBoxId))!.StringId, StringComparison.Ordinal);
        Assert.True(Rewards.ClaimZoneEventReward(entry, out ICardInstance?[]?[] loot));
        ICardInstance[] box = Assert.Single(loot)!.OfType<ICardInstance>().ToArray();
        Assert.Equal(5, box.Length);
        Assert.Single(box, static c => c.CardType is not null);
        Assert.False(Rewards.ClaimZoneEventReward(entry, out _));
    }

    // A weekend reward won on Sunday and not claimed is still there to claim after Monday's 04:00, and the Tuesday
    // after its claim brings the weekday tiers back.
    [Fact]
    public void A_sunday_zone_event_reward_not_claimed_stays_through_monday()
    {
        At(Sunday);
        Answer(RatingKind.ZoneEvent, true, 5);
        At(Rewards.RefreshTime(RatingKind.ZoneEvent));
        Assert.Equal(DayOfWeek.Monday, TimeZoneInfo.ConvertTimeFromUtc(_profile.CurrentTime, PlusThree).DayOfWeek);
        Answer(RatingKind.ZoneEvent, true, 0);
        PvPRewardProgress kept = Assert.Single(Rewards.ActiveEntries(RatingKind.ZoneEvent), static e => e.Completed);
        Assert.Equal((true, 10), (kept.IsWeekendReward, kept.PvPRank));
        Assert.True(Rewards.ClaimZoneEventReward(kept, out _));

        At(Rewards.RefreshTime(RatingKind.ZoneEvent));
        Answer(RatingKind.ZoneEvent, true, 0);
        Assert.All(Rewards.ActiveEntries(RatingKind.ZoneEvent), static e => Assert.False(e.IsWeekendReward));
        Assert.Equal([1], Completed(RatingKind.ZoneEvent));
    }

    [Fact]
    public void A_won_zone_event_reward_is_claimed_once()
    {
        At(Sunday.AddDays(2));
        Answer(RatingKind.ZoneEvent, true, 0);
        PvPRewardProgress top = Rewards.ActiveEntries(RatingKind.ZoneEvent).First(static e => e.PvPRank == 1);
        PvPRewardProgress other = Rewards.ActiveEntries(RatingKind.ZoneEvent).First(static e => e.PvPRank != 1);

        Assert.False(Rewards.ClaimZoneEventReward(other, out _));
        Assert.True(Rewards.ClaimZoneEventReward(top, out ICardInstance?[]?[] loot));
        Assert.Contains(loot, static b => b is { Length: > 0 });
        Assert.True(top.Claimed);
        Assert.False(Rewards.ClaimZoneEventReward(top, out _));
    }

    [Theory]
    [InlineData(true, 80)]    // a place that wins another tier
    [InlineData(true, -1)]    // no place
    [InlineData(false, -1)]   // a failure: no retry either
    public void An_answer_overtaken_by_a_recalculation_leaves_the_claimed_reward_claimed(bool ok, int rank)
    {
        At(Sunday.AddDays(2));
        Rewards.Update(_profile.CurrentTime);
        var (_, late) = Assert.Single(_asked, static a => a.Kind == RatingKind.ZoneEvent);

        // The place is known (6th) before the request's answer comes; its reward is taken.
        Rewards.Recalculate(RatingKind.ZoneEvent, 5);
        PvPRewardProgress won = Assert.Single(Rewards.ActiveEntries(RatingKind.ZoneEvent), static e => e.Completed);
        Assert.True(Rewards.ClaimZoneEventReward(won, out _));
        DateTime refresh = Rewards.RefreshTime(RatingKind.ZoneEvent);

        late(ok, rank);

        Assert.True(won.Claimed, "the late answer gave the claimed reward back");
        Assert.Equal([won.PvPRank], Completed(RatingKind.ZoneEvent));
        Assert.False(Rewards.ClaimZoneEventReward(won, out _));
        Assert.Equal(6, Rewards.LastRank(RatingKind.ZoneEvent));
        Assert.Equal(refresh, Rewards.RefreshTime(RatingKind.ZoneEvent));
        Assert.Equal(DateTime.MinValue, Rewards.RetryAt(RatingKind.ZoneEvent));
    }

    [Fact]
    public void The_answer_to_a_request_sent_before_the_record_was_taken_again_pays_nothing_twice()
    {
        At(Sunday.AddDays(2));
        Rewards.Update(_profile.CurrentTime);
        var (_, before) = Assert.Single(_asked, static a => a.Kind == RatingKind.ZoneEvent);
        _asked.Clear();

        // The record is taken again while the request is out: the next check asks anew, and its answer counts.
        Rewards.SetData(_profile.Data.TaskData);
        Answer(RatingKind.ZoneEvent, true, 0);
        PvPRewardProgress top = Rewards.ActiveEntries(RatingKind.ZoneEvent).Single(static e => e.Completed);
        Assert.True(Rewards.ClaimZoneEventReward(top, out _));

        before(true, 0);

        Assert.True(top.Claimed, "the earlier request's answer made the reward claimable twice");
        Assert.False(Rewards.ClaimZoneEventReward(top, out _));
        Assert.False(Rewards.IsRequestInFlight(RatingKind.ZoneEvent));
    }

    [Fact]
    public void A_failed_request_is_asked_again_after_5_s_doubling_up_to_5_minutes()
    {
        At(Sunday.AddDays(1));
        DateTime due = Rewards.RefreshTime(RatingKind.League);
        int[] waits = [5, 10, 20, 40, 80, 160, 300, 300];
        foreach (int wait in waits)
        {
            Answer(RatingKind.League, false, -1);
            Assert.Equal(_profile.CurrentTime.AddSeconds(wait), Rewards.RetryAt(RatingKind.League));
            // Not before its time, and then once.
            At(_profile.CurrentTime.AddSeconds(wait - 1));
            Rewards.Update(_profile.CurrentTime);
            Assert.DoesNotContain(_asked, a => a.Kind == RatingKind.League);
            At(_profile.CurrentTime.AddSeconds(1));
        }
        // The refresh time waits for an answer; a good one ends the back-off.
        Assert.Equal(due, Rewards.RefreshTime(RatingKind.League));
        Answer(RatingKind.League, true, 2);
        Assert.Equal([5], Completed(RatingKind.League));
        Assert.Equal(DateTime.MinValue, Rewards.RetryAt(RatingKind.League));
    }

    [Fact]
    public void Weekend_tiers_play_on_sunday_and_an_unclaimed_weekend_reward_is_kept_through_the_week()
    {
        At(Sunday);
        Answer(RatingKind.PvP, true, 4);
        Assert.Equal([10], Completed(RatingKind.PvP));
        Assert.All(Rewards.ActiveEntries(RatingKind.PvP), static e => Assert.True(e.IsWeekendReward));

        // Monday 04:00: the weekend reward is not claimed, so nothing changes.
        At(Rewards.RefreshTime(RatingKind.PvP));
        Answer(RatingKind.PvP, true, 0);
        Assert.Equal([10], Completed(RatingKind.PvP));
        Assert.All(Rewards.ActiveEntries(RatingKind.PvP), static e => Assert.True(e.IsWeekendReward));

        // Claimed, the Tuesday recalculation brings the weekday tiers.
        Rewards.Entries(RatingKind.PvP).Single(static e => e.Completed).Claimed = true;
        At(Rewards.RefreshTime(RatingKind.PvP));
        Assert.Equal(DayOfWeek.Tuesday, TimeZoneInfo.ConvertTimeFromUtc(_profile.CurrentTime, PlusThree).DayOfWeek);
        Answer(RatingKind.PvP, true, 0);
        Assert.Equal([1], Completed(RatingKind.PvP));
        Assert.All(Rewards.ActiveEntries(RatingKind.PvP), static e => Assert.False(e.IsWeekendReward));
    }

    [Theory]
    [InlineData(0, 59, 1)]   // 03:59 at +3: 04:00 the same day
    [InlineData(1, 0, 2)]    // 04:00: the next day
    public void The_next_recalculation_is_at_the_next_local_four_o_clock(int utcHour, int utcMinute, int dueDay)
    {
        At(new DateTime(2026, 3, 2, utcHour, utcMinute, 0, DateTimeKind.Utc));
        Answer(RatingKind.PvP, true, 0);
        Assert.Equal(new DateTime(2026, 3, dueDay + 1, 1, 0, 0, DateTimeKind.Utc), Rewards.RefreshTime(RatingKind.PvP));
    }

    [Fact]
    public void A_record_of_an_earlier_rating_or_missing_tiers_is_recalculated_at_the_next_update()
    {
        At(Sunday.AddDays(1));
        Answer(RatingKind.PvP, true, 0);
        Rewards.Update(_profile.CurrentTime);
        Assert.DoesNotContain(_asked, static a => a.Kind == RatingKind.PvP);

        Rewards.Entries(RatingKind.PvP)[0].PvPRating = 7;
        Rewards.SetData(_profile.Data.TaskData);
        Rewards.Update(_profile.CurrentTime);
        Assert.Contains(_asked, static a => a.Kind == RatingKind.PvP);
    }
}

/// <summary>
/// A new profile at +3 whose rank requests wait for the test's answer; the rating rewards take
/// the tiers the profile gives them unless a test sets its own.
/// </summary>
public abstract class RatingRewardFixture : IDisposable
{
    protected static readonly TimeZoneInfo PlusThree = TimeZoneInfo.CreateCustomTimeZone("kit+3", TimeSpan.FromHours(3), "kit+3", "kit+3");

    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly IDisposable _clock = ProfileKit.Clock(PlusThree);
    protected readonly PlayerProfile _profile;
    protected readonly List<(RatingKind Kind, Action<bool, int> Answer)> _asked = [];

    protected RatingRewardFixture()
    {
        _profile = ProfileKit.New();
        Engine.Resources.ContentRoot = Repository.Content;
        DataLoader.Load();
        Rewards.RankSource = (kind, answer) => _asked.Add((kind, answer));
        Rewards.SetData(_profile.Data.TaskData);
    }

    public void Dispose()
    {
        _clock.Dispose();
        _cards.Dispose();
        GC.SuppressFinalize(this);
    }

    protected RatingRewardManager Rewards => _profile.RatingRewards;

    protected void At(DateTime utc) => _profile.UpdateTime(utc, true);

    /// <summary>Runs the per-second check and answers the kind's request the way given.</summary>
    protected void Answer(RatingKind kind, bool ok, int rank)
    {
        Rewards.Update(_profile.CurrentTime);
        int at = _asked.FindLastIndex(a => a.Kind == kind);
        Assert.True(at >= 0, $"no {kind} request");
        var (_, answer) = _asked[at];
        _asked.RemoveAt(at);
        answer(ok, rank);
    }
}
