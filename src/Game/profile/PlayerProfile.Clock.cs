namespace Korv;

public sealed partial class PlayerProfile
{
    private DateTime _currentTime = DateTime.MinValue;
    private DateTime _lastTimeWarningTime = DateTime.MinValue;

    /// <summary>The device's clock that paces the warning about a time in the past and the retries of a failed save (tests put their own here).</summary>
    internal Func<DateTime> LocalClock { get; set; } = static () => DeviceClock.UtcNow;

    /// <summary>False until the first accepted <see cref="UpdateTime"/>.</summary>
    public bool IsCurrentTimeValid { get; set; }

    /// <summary>The server-synced profile time; it never runs backwards.</summary>
    public DateTime CurrentTime =>
        IsCurrentTimeValid ? _currentTime : throw new InvalidOperationException("PlayerProfile.Current time is used before time sync");

    /// <summary>The request service's synced real time at the moment of the call.</summary>
    public DateTime SyncedRealTime =>
        _asyncRequestService?.SyncedRealTime ?? throw new InvalidOperationException("The profile has no request service");

    public DateTime NextBonusTime => Data.NextBonusTime;

    public bool IsTimeProgressBlocked => Data.BlockProgressLevel > 0;

    /// <summary>
    /// Moves the clock to <paramref name="currentTime"/> unless that is earlier than the profile time
    /// (a forced update always moves it). A step back of more than 5 seconds is logged at most once a minute.
    /// </summary>
    public void UpdateTime(DateTime currentTime, bool forceUpdate)
    {
        if (forceUpdate || currentTime >= _currentTime)
        {
            _currentTime = currentTime;
            IsCurrentTimeValid = true;
            return;
        }
        DateTime local = LocalClock();
        if (_currentTime - currentTime > TimeSpan.FromSeconds(5) && local - _lastTimeWarningTime > TimeSpan.FromMinutes(1))
        {
            Log.Warning(LogChannels.Profile, "Current time is in past ( {0} {1} )", currentTime, _currentTime);
            _lastTimeWarningTime = local;
        }
    }

    /// <summary>
    /// The tick of simulated time: at most once per second of profile time and not while time
    /// progress is blocked; it runs the once-a-second steps and records the tick's time.
    /// </summary>
    public void Update()
    {
        PlayerProfileData data = Data;
        if (IsTimeProgressBlocked)
        {
            return;
        }
        DateTime now = CurrentTime;
        Collection?.Update(0f);
        if (data.LastUpdatedTimeUtc != DateTime.MinValue && now - data.LastUpdatedTimeUtc < TimeSpan.FromSeconds(1))
        {
            return;
        }
        Resources?.InternalUpdate(now);
        Features.Tick(now, ProfileTick.Rules);
        Talents?.InternalUpdate(now);
        Features.Tick(now, ProfileTick.RandomShop);
        RewardedVideoManager?.InternalUpdate(now);
        ShipManager.InternalUpdate(now);
        Features.Tick(now, ProfileTick.SlotShops);
        UpdatePvpFindOpponentTime(now);
        UpdateAddedNewZones();
        data.LastUpdatedTimeUtc = now;
    }

    public void BlockTimeProgress() => Data.BlockProgressLevel++;

    public void UnblockTimeProgress()
    {
        PlayerProfileData data = Data;
        if (data.BlockProgressLevel == 0)
        {
            throw new InvalidOperationException("Invalid call to UnblockTimeProgress");
        }
        data.BlockProgressLevel--;
    }
}
