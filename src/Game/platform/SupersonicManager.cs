using System.Collections;
using System.Globalization;
using Engine;

namespace Korv;

/// <summary>What the ads service reports back to the ads manager.</summary>
public interface IRewardedVideoEvents
{
    void OnRewardedVideoAdOpened();

    void OnRewardedVideoAdClosed();

    void OnRewardedVideoAdRewarded(string placement, int amount);

    void OnRewardedVideoAdShowFailed(string error);

    void OnOfferwallAdCredited(IReadOnlyDictionary<string, string> data);

    void OnOfferwallClosed();

    void OnOfferwallShowFailed(string code, string description);
}

/// <summary>A rewarded-video and offer-wall ads service.</summary>
public interface IRewardedVideoService
{
    /// <summary>Starts the service; its reports go to <paramref name="events"/>.</summary>
    void Start(IRewardedVideoEvents events);

    bool IsRewardedVideoAvailable { get; }

    bool IsOfferwallAvailable { get; }

    void ShowRewardedVideo(string placement);

    void ShowOfferwall();

    void OnAppPaused(bool paused);
}

/// <summary>No ads service: no video is ever ready.</summary>
public sealed class NoRewardedVideos : IRewardedVideoService
{
    public void Start(IRewardedVideoEvents events)
    {
    }

    public bool IsRewardedVideoAvailable => false;

    public bool IsOfferwallAvailable => false;

    public void ShowRewardedVideo(string placement) => throw new InvalidOperationException("No rewarded video is available");

    public void ShowOfferwall() => throw new InvalidOperationException("No offer wall is available");

    public void OnAppPaused(bool paused)
    {
    }
}

/// <summary>What a video needs of the running game: the network, the waiting screen, alerts and commits.</summary>
public interface IVideoHost
{
    bool InternetReachable { get; }

    void ShowWaiter();

    void HideWaiter();

    /// <summary>An alert of a title key and a text key formatted with the arguments.</summary>
    void Alert(string titleKey, string textKey, params object?[] args);

    void RequestCommit();
}

/// <summary>
/// Rewarded videos: whether one can be shown, showing one for a placement with the game muted
/// meanwhile, the daily limit of 25 (a window that starts at 04:00), and the placement's loot when
/// a video rewards. Every video ends exactly once — rewarded, closed, failed to show or timed out:
/// the sound comes back, the waiting screen goes and the callback answers once.
/// </summary>
public sealed class SupersonicManager : IRewardedVideoEvents
{
    public const int MAX_VIDEO_PER_DAY = 25;
    public const int VIDEO_TIME_OUT_SECONDS = 30;
    public const string DEFAULT_REWARDED_VIDEO = SettingsStorage.DefaultRewardedVideo;

    private sealed class Video(Action<bool> callback, bool needApplyLoot, StatisticData statistic)
    {
        public readonly Action<bool> Callback = callback;
        public readonly bool NeedApplyLoot = needApplyLoot;
        public readonly StatisticData Statistic = statistic;
        public RoutineHandle? TimeOut;
    }

    private readonly IRewardedVideoService _service;
    private PlayerProfile? _profile;
    private IPlayerProfileSupersonic? _supersonic;
    private ICoroutineController? _routines;
    private IVideoHost? _host;
    private bool _inited;
    private Video? _video;
    private bool _mutedMusic;
    private bool _mutedSound;
    private bool _offerwallOpen;

    public SupersonicManager(IRewardedVideoService? service = null) => _service = service ?? new NoRewardedVideos();

    /// <summary>The placements' settings; the registry's unless a test gives its own.</summary>
    public Func<string, SupersonicItemSettings?> Settings { get; set; } = SettingsStorage.GetSupersonicShopSetting;

    /// <summary>Whether a loot table exists.</summary>
    public Func<string, bool> LootTableExists { get; set; } = static id => SettingsStorage.GetLootSettings(id) is not null;

    /// <summary>Draws one card of a loot table for a video; the profile's loot system unless a test gives its own.</summary>
    public Func<PlayerProfile, string, ICardInstance?> DrawLoot { get; set; } =
        static (profile, lootId) => profile.LootSystem.GenerateLoot(lootId, CurrencyAction.VideoReward, null, null, false)?.CardInstance;

    public bool Inited => _inited;

    /// <summary>A video is showing (from the show until it ended).</summary>
    public bool IsVideoRunning => _video is not null;

    /// <summary>The game's music and sound are muted for a video or the offer wall.</summary>
    public bool IsMuted => _mutedMusic || _mutedSound;

    public void Init(PlayerProfile profile, IPlayerProfileSupersonic supersonic, ICoroutineController routines, IVideoHost host)
    {
        _profile = profile ?? throw new ArgumentNullException(nameof(profile));
        _supersonic = supersonic ?? throw new ArgumentNullException(nameof(supersonic));
        _routines = routines ?? throw new ArgumentNullException(nameof(routines));
        _host = host ?? throw new ArgumentNullException(nameof(host));
        UpdateAvailableAdCount(false);
        try
        {
            _service.Start(this);
            _inited = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Exception(LogChannels.Monetization, e);
        }
    }

    public void OnAppPaused(bool paused)
    {
        if (_inited) _service.OnAppPaused(paused);
    }

    public bool CanHasRewardedVideo
    {
        get
        {
            if (!_inited) return false;
            UpdateAvailableAdCount(true);
            return _service.IsRewardedVideoAvailable;
        }
    }

    /// <summary>Fewer than 25 videos watched today and a video ready.</summary>
    public bool RewardedVideoAvailability
    {
        get
        {
            if (!_inited) return false;
            UpdateAvailableAdCount(true);
            return Watched < MAX_VIDEO_PER_DAY && _service.IsRewardedVideoAvailable;
        }
    }

    public int RewardedVideoCount
    {
        get
        {
            if (!_inited) return 0;
            UpdateAvailableAdCount(true);
            return Math.Max(0, MAX_VIDEO_PER_DAY - Watched);
        }
    }

    public bool IsLimitReached => !_inited || Watched >= MAX_VIDEO_PER_DAY;

    /// <summary>No screen offers the offer wall.</summary>
    public bool OfferwallAvailability => false;

    private int Watched => _supersonic?.GetVideoRewardsWatchedCount() ?? 0;

    /// <summary>The window's start: 04:00 of the time's date, in seconds from 1970 by the wall clock.</summary>
    public static int CalculateNextUpdateTime(DateTime time) =>
        (int)(time.Date.AddHours(4) - DateTime.UnixEpoch).TotalSeconds;

    private bool WindowOpen(int start) =>
        start != 0 && DateTime.UnixEpoch.AddSeconds(start).AddDays(1) >= _profile!.CurrentTime;

    /// <summary>Starts a new day's window when the stored one is over (or none is stored).</summary>
    public void UpdateAvailableAdCount(bool commit)
    {
        if (_supersonic is null || _profile is null || WindowOpen(_supersonic.GetSupersonicLastUpdateTime())) return;
        _supersonic.SetNextSupersonicUpdateTime(CalculateNextUpdateTime(_profile.CurrentTime));
        _supersonic.SetVideoRewardsWatchedCount(0);
        if (commit) _host?.RequestCommit();
    }

    private void VideoEnded()
    {
        Log.Info(LogChannels.Monetization, "Reward video ended callback");
        if (_supersonic is null || _profile is null) return;
        if (!WindowOpen(_supersonic.GetSupersonicLastUpdateTime()))
        {
            _supersonic.SetNextSupersonicUpdateTime(CalculateNextUpdateTime(_profile.CurrentTime));
            _supersonic.SetVideoRewardsWatchedCount(1);
        }
        else
        {
            _supersonic.SetVideoRewardsWatchedCount(_supersonic.GetVideoRewardsWatchedCount() + 1);
        }
        _host?.RequestCommit();
    }

    /// <summary>
    /// Shows a video of the placement; the callback answers once: true when it rewarded, false
    /// when it could not be shown, was closed early, failed or timed out. Refused while another
    /// video runs, once the day's 25 are used, and, for a video that grants the placement's loot,
    /// when the placement has no settings or no loot table.
    /// </summary>
    public void ShowRewardedVideo(string placement, bool needApplyLoot, string context, Action<bool>? callback)
    {
        Action<bool> answer = callback ?? (static _ => { });
        if (!_inited || _host is null)
        {
            answer(false);
            return;
        }
        if (_video is not null)
        {
            Log.Warning(LogChannels.Monetization, "Rewarded video for {0} refused: a video is running", placement);
            answer(false);
            return;
        }
        UpdateAvailableAdCount(true);
        if (Watched >= MAX_VIDEO_PER_DAY)
        {
            Log.Info(LogChannels.Monetization, "Rewarded video for {0} refused: the day's {1} videos are used", placement, MAX_VIDEO_PER_DAY);
            answer(false);
            return;
        }
        if (!_host.InternetReachable)
        {
            _host.Alert(PlatformTexts.WarningTitle, PlatformTexts.NoInternet);
            answer(false);
            return;
        }
        if (!_service.IsRewardedVideoAvailable)
        {
            Log.Error(LogChannels.Monetization, "Rewarded video isn't available!");
            answer(false);
            return;
        }
        if (needApplyLoot && (Settings(placement) is not { LootId: { Length: > 0 } loot } || !LootTableExists(loot)))
        {
            Log.Warning(LogChannels.Profile, "Failed to get supersonic settings for id: " + placement);
            answer(false);
            return;
        }
        var video = new Video(answer, needApplyLoot, new StatisticData { st2 = context, st3 = placement });
        _video = video;
        _host.ShowWaiter();
        Mute();
        video.TimeOut = _routines?.DoStartCoroutine(TimeOut(video));
        try
        {
            _service.ShowRewardedVideo(placement);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning(LogChannels.Monetization, "Supersonic RewardedVideoAdShowFailedEvent. Reason: \n " + e.Message);
            End(video, false);
        }
    }

    private IEnumerator TimeOut(Video video)
    {
        yield return new WaitForRealSeconds(VIDEO_TIME_OUT_SECONDS);
        if (_video != video) yield break;
        Log.Warning(LogChannels.Monetization, "Supersonic TimeOut");
        video.TimeOut = null;
        End(video, false);
    }

    // The one way a video ends: sound back, waiting screen gone, the callback answered once.
    private void End(Video video, bool granted)
    {
        if (_video != video) return;
        _video = null;
        if (video.TimeOut is { } timeOut) _routines?.DoStopCoroutine(timeOut);
        Unmute();
        _host?.HideWaiter();
        video.Callback(granted);
    }

    public void OnRewardedVideoAdOpened()
    {
        Log.Info(LogChannels.Monetization, "Supersonic RewardedVideoAdOpenedEvent");
        if (_video is { } video) _profile?.StatisticProvider?.VideoStartEvent(video.Statistic.st3 ?? "", video.Statistic.st2 ?? "");
    }

    public void OnRewardedVideoAdClosed()
    {
        Log.Info(LogChannels.Monetization, "Supersonic RewardedVideoAdClosedEvent");
        if (_video is { } video) End(video, false);
    }

    public void OnRewardedVideoAdShowFailed(string error)
    {
        Log.Warning(LogChannels.Monetization, "Supersonic RewardedVideoAdShowFailedEvent. Reason: \n " + error);
        if (_video is { } video) End(video, false);
    }

    public void OnRewardedVideoAdRewarded(string placement, int amount)
    {
        Log.Info(LogChannels.Monetization, "Supersonic RewardedVideoAdRewardedEvent: name={0}, count={1}", placement, amount);
        if (_video is not { } video) return;
        string context = video.Statistic.st2 ?? "";
        _profile?.StatisticProvider?.VideoFinishedEvent(placement, context);
        _profile?.StatisticProvider?.SpendVideoEvent(context);
        if (video.NeedApplyLoot && Settings(video.Statistic.st3 ?? placement) is { LootId: { Length: > 0 } loot }) GrantLoot(loot, Math.Max(1, amount));
        VideoEnded();
        End(video, true);
    }

    private void GrantLoot(string lootId, int amount)
    {
        if (_profile is not { Collection: { } collection } profile) return;
        var cards = new List<ICardInstance>();
        for (int i = 0; i < amount; i++)
        {
            if (DrawLoot(profile, lootId) is { } drawn) cards.Add(drawn);
        }
        if (cards.Count == 0) return;
        collection.AddCards(cards);
        _host?.RequestCommit();
        if (cards[0].Kind == CardInstanceKind.Resource)
            _host?.Alert(PlatformTexts.VideoRewardTitle, PlatformTexts.VideoRewardText, cards[0].Resource.Amount);
    }

    public void ShowOfferwall()
    {
        if (!_inited || _host is null) return;
        if (!_host.InternetReachable)
        {
            _host.Alert(PlatformTexts.WarningTitle, PlatformTexts.NoInternet);
            return;
        }
        if (!_service.IsOfferwallAvailable)
        {
            Log.Error(LogChannels.Monetization, "Offerwall isn't available!");
            return;
        }
        _offerwallOpen = true;
        Mute();
        _host.ShowWaiter();
        try
        {
            _service.ShowOfferwall();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            OnOfferwallShowFailed("exception", e.Message);
        }
    }

    /// <summary>Credits of 1 or more become premium currency; unreadable credits grant nothing.</summary>
    public void OnOfferwallAdCredited(IReadOnlyDictionary<string, string> data)
    {
        if (data is null || !data.TryGetValue("credits", out string? text)
            || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int credits) || credits < 1)
        {
            Log.Warning(LogChannels.Monetization, "Offerwall credits unreadable: nothing granted");
            return;
        }
        if (_profile?.Collection is not { } collection) return;
        collection.AddCard(CardInstanceHelper.InstantiateResourceCard(PlayerResource.CreatePremuim(credits), CurrencyAction.Offerwall));
        _host?.RequestCommit();
        _host?.Alert(PlatformTexts.OfferwallRewardTitle, PlatformTexts.OfferwallRewardText, credits);
    }

    public void OnOfferwallClosed() => EndOfferwall();

    public void OnOfferwallShowFailed(string code, string description)
    {
        Log.Warning(LogChannels.Monetization, "Offerwall show fail: {0} : {1}", code, description);
        EndOfferwall();
    }

    private void EndOfferwall()
    {
        if (!_offerwallOpen) return;
        _offerwallOpen = false;
        Unmute();
        _host?.HideWaiter();
    }

    private void Mute()
    {
        if (AudioManager.Instance is not { } audio) return;
        if (!_mutedMusic && Options.IsMusicEnabled)
        {
            audio.SetMusicMute(true);
            _mutedMusic = true;
        }
        if (!_mutedSound && Options.IsSoundEnabled)
        {
            audio.SetSoundMute(true);
            _mutedSound = true;
        }
    }

    private void Unmute()
    {
        AudioManager? audio = AudioManager.Instance;
        if (_mutedMusic)
        {
            audio?.SetMusicMute(false);
            _mutedMusic = false;
        }
        if (_mutedSound)
        {
            audio?.SetSoundMute(false);
            _mutedSound = false;
        }
    }
}
