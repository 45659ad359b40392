/*
 * Exercises SupersonicManager against a scripted video service and a recording host. Show starts a
 * video and collects its answer in _answers; the test then plays the ad service by raising events
 * on the object that the manager handed to Start, or lets world time pass. Because answers are
 * appended, a missing, repeated or misordered answer shows up in the list. The other checks read
 * the watched count, resources, alerts and waiting screen that a video or offer wall leaves
 * behind.
 */
using Engine;
using Game.Tests.Profile;
using Korv;

namespace Game.Tests.Platform;

/// <summary>Rewarded videos: each ends exactly once, the daily limit, the placement checks and the offer wall's credits.</summary>
public sealed class RewardedVideoTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists by the time
    /// RoutineHost.Create is called there.
    /// </summary>
    private readonly World _world = World.CreateForTests();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;
    private readonly ScriptedVideos _service = new();
    private readonly Host _host = new();
    private readonly SupersonicManager _videos;
    private readonly List<bool> _answers = [];

    public RewardedVideoTests()
    {
        Preferences.Store = new InMemoryPreferenceStore();
        _profile = ProfileKit.New();
        // One placement, "with_loot", has settings, and one loot table exists; any other id
        // exercises the refusal. The draw is fixed at 5 Lumen so that the gain can be checked
        // exactly.
        _videos = new SupersonicManager(_service)
        {
            Settings = id => id == "with_loot" ? new SupersonicItemSettings { Id = id, LootId = "video_loot" } : null,
            LootTableExists = id => id == "video_loot",
            DrawLoot = (_, _) => CardInstanceHelper.InstantiateResourceCard(PlayerResource.CreateLumen(5), CurrencyAction.VideoReward),
        };
        _videos.Init(_profile, _profile, RoutineHost.Create(), _host);
    }

    public void Dispose()
    {
        _cards.Dispose();
        World.CreateForTests();
    }

    private sealed class ScriptedVideos : IRewardedVideoService
    {
        /// <summary>
        /// Filled by Start. Tests use it with the null-forgiving operator, so the manager must have
        /// started the service before they raise an event.
        /// </summary>
        public IRewardedVideoEvents? Events;
        public bool Ready = true;
        public bool ThrowOnShow;
        public List<string> Shown { get; } = [];

        public void Start(IRewardedVideoEvents events) => Events = events;
        public bool IsRewardedVideoAvailable => Ready;
        public bool IsOfferwallAvailable => true;

        /// <summary>
        /// Records the placement before throwing, so a failed attempt is still counted as shown. It
        /// raises no event itself: a video stays open until the test ends it or time runs out.
        /// </summary>
        public void ShowRewardedVideo(string placement)
        {
            Shown.Add(placement);
            if (ThrowOnShow) throw new InvalidOperationException("the ad failed to load");
        }

        public void ShowOfferwall() => Shown.Add("offerwall");
        public void OnAppPaused(bool paused) { }
    }

    private sealed class Host : IVideoHost
    {
        public bool Waiter;
        public int Commits;
        public List<string> Alerts { get; } = [];
        public bool InternetReachable { get; set; } = true;
        public void ShowWaiter() => Waiter = true;
        public void HideWaiter() => Waiter = false;
        public void Alert(string titleKey, string textKey, params object?[] args) => Alerts.Add(textKey);
        public void RequestCommit() => Commits++;
    }

    private void Show(string placement = "Tower_shards", bool loot = false) => _videos.ShowRewardedVideo(placement, loot, "EarnFreeShards", _answers.Add);

    [Theory]
    [InlineData("rewarded", true)]
    [InlineData("closed", false)]
    [InlineData("failed", false)]
    [InlineData("timed out", false)]
    public void A_video_ends_exactly_once_with_the_waiting_screen_gone(string ending, bool granted)
    {
        Show();
        Assert.True(_videos.IsVideoRunning);
        Assert.True(_host.Waiter);
        IRewardedVideoEvents events = _service.Events!;
        switch (ending)
        {
            case "rewarded": events.OnRewardedVideoAdRewarded("Tower_shards", 1); break;
            case "closed": events.OnRewardedVideoAdClosed(); break;
            case "failed": events.OnRewardedVideoAdShowFailed("no fill"); break;
            default:
                // Steps one second at a time and stops as soon as the manager gives up, so the
                // time limit has to fall within 40 seconds of world time.
                for (int i = 0; i < 40 && _videos.IsVideoRunning; i++) _world.Step(1f);
                break;
        }
        // Whatever the service reports afterwards changes nothing.
        events.OnRewardedVideoAdRewarded("Tower_shards", 1);
        events.OnRewardedVideoAdClosed();
        // A timeout left running after the video ended would fire during these 40 seconds and add
        // a second answer.
        for (int i = 0; i < 40; i++) _world.Step(1f);

        Assert.Equal([granted], _answers);
        Assert.False(_videos.IsVideoRunning);
        Assert.False(_videos.IsMuted);
        Assert.False(_host.Waiter);
        // Closed, failed and timed-out videos must not use up the daily allowance, even though a
        // reward event arrives afterwards.
        Assert.Equal(granted ? 1 : 0, _profile.GetVideoRewardsWatchedCount());
    }

    [Fact]
    public void A_show_that_throws_ends_the_video_at_once()
    {
        _service.ThrowOnShow = true;
        Show();
        // Nothing steps the world between Show and this check, so the exception has to be handled
        // inside the call and not by the timeout.
        Assert.Equal([false], _answers);
        Assert.False(_videos.IsVideoRunning);
        Assert.False(_host.Waiter);
        Assert.False(_videos.IsMuted);
    }

    [Fact]
    public void A_second_show_while_a_video_runs_is_refused_and_the_first_still_answers()
    {
        Show();
        Show();
        // The refusal answers first, while the first video is still open, hence false before true
        // in the final list. The service must have seen a single show.
        Assert.Equal([false], _answers);
        Assert.Single(_service.Shown);
        _service.Events!.OnRewardedVideoAdRewarded("Tower_shards", 1);
        Assert.Equal([false, true], _answers);
    }

    [Fact]
    public void The_twenty_sixth_video_of_a_day_is_refused()
    {
        for (int i = 0; i < SupersonicManager.MAX_VIDEO_PER_DAY; i++)
        {
            Show();
            _service.Events!.OnRewardedVideoAdRewarded("Tower_shards", 1);
        }
        // The loop has used the whole allowance, so RewardedVideoCount, which counts what is left,
        // is 0. CanHasRewardedVideo stays true: it does not depend on the videos left today.
        Assert.Equal(25, _profile.GetVideoRewardsWatchedCount());
        Assert.False(_videos.RewardedVideoAvailability);
        Assert.Equal(0, _videos.RewardedVideoCount);
        Assert.True(_videos.CanHasRewardedVideo);
        Show();
        Assert.Equal(Enumerable.Repeat(true, 25).Append(false), _answers);
        // The refused video must not reach the service, so 26 calls leave 25 shown.
        Assert.Equal(25, _service.Shown.Count);
    }

    [Fact]
    public void A_window_that_has_passed_starts_the_count_again()
    {
        // A window computed from three days ago is over by now. With 25 watched, an open window
        // would leave 0 videos; an expired one gives the full 25 again.
        _profile.SetNextSupersonicUpdateTime(SupersonicManager.CalculateNextUpdateTime(_profile.CurrentTime.AddDays(-3)));
        _profile.SetVideoRewardsWatchedCount(25);
        // The count is read before the time is checked, as no other call to the manager stands
        // between the set-up and the renewed window.
        Assert.Equal(25, _videos.RewardedVideoCount);
        Assert.Equal(SupersonicManager.CalculateNextUpdateTime(_profile.CurrentTime), _profile.GetSupersonicLastUpdateTime());
    }

    [Fact]
    public void A_video_with_loot_needs_its_placements_settings_and_loot_table_before_it_shows()
    {
        // This id has no settings, so the request is refused before the service is asked and Shown
        // stays empty.
        Show("unknown_placement", loot: true);
        Assert.Equal([false], _answers);
        Assert.Empty(_service.Shown);

        int lumen = _profile.Resources!.Lumen;
        Show("with_loot", loot: true);
        // An amount below 1 counts as 1.
        _service.Events!.OnRewardedVideoAdRewarded("with_loot", 0);
        Assert.Equal([false, true], _answers);
        // The 5 Lumen come from the fixed DrawLoot, granted once although the reported amount was
        // 0.
        Assert.Equal(lumen + 5, _profile.Resources.Lumen);
        Assert.Contains(PlatformTexts.VideoRewardText, _host.Alerts);
    }

    [Fact]
    public void Without_the_network_a_video_is_not_shown()
    {
        _host.InternetReachable = false;
        Show();
        Assert.Equal([false], _answers);
        // The player is told why through one alert, and the waiting screen must not be left up.
        Assert.Equal([PlatformTexts.NoInternet], _host.Alerts);
        Assert.False(_host.Waiter);
    }

    [Theory]
    [InlineData("7", 7)]
    [InlineData("0", 0)]
    [InlineData("-3", 0)]
    [InlineData("many", 0)]
    [InlineData(null, 0)]
    public void Offer_wall_credits_grant_premium_only_when_readable_and_positive(string? credits, int granted)
    {
        int premium = _profile.Resources!.Premium;
        _videos.ShowOfferwall();
        var data = new Dictionary<string, string>();
        // A null row leaves the key out altogether, which differs from an unreadable value such as
        // "many". Both must grant nothing, and "-3" must not take premium away.
        if (credits is not null) data["credits"] = credits;
        _service.Events!.OnOfferwallAdCredited(data);
        _service.Events.OnOfferwallClosed();
        Assert.Equal(premium + granted, _profile.Resources.Premium);
        Assert.False(_host.Waiter);
    }
}
