using Engine;

namespace Korv;

/// <summary>The social network's app events behind <see cref="FacebookStatistic"/>.</summary>
public interface ISocialAppEvents
{
    bool IsInitialized { get; }

    void LogAppEvent(string name, float? valueToSum, EventParams? parameters);
}

/// <summary>The desktop has no social SDK for app events: it logs what it would send.</summary>
public sealed class DesktopSocialAppEvents : ISocialAppEvents
{
    public bool IsInitialized => true;

    public void LogAppEvent(string name, float? valueToSum, EventParams? parameters) =>
        Log.Info(LogChannels.Kontagent, "[FacebookAnalytics] would send {0} {1}: {2}", name, valueToSum, AnalyticsWire.Describe(parameters));
}

/// <summary>
/// The social network's provider: of all game events it reports only the level-up, as the app
/// events "level_up" (deferred until the start) and "fb_mobile_level_achieved" (only while started).
/// An event of more than 25 parameters is dropped whole.
/// </summary>
public sealed class FacebookStatistic : IStatisticProvider
{
    public const int MAX_PARAMS_COUNT = 25;

    private readonly ISocialAppEvents _sdk;
    private readonly List<(string Name, EventParams? Parameters)> _deferred = [];
    private bool _started;
    private int _droppedDeferred;

    public FacebookStatistic(ISocialAppEvents? sdk = null) => _sdk = sdk ?? new DesktopSocialAppEvents();

    public void Start(bool sendDeferredEvents)
    {
        _started = true;
        var snapshot = _deferred.ToArray();
        _deferred.Clear();
        if (_droppedDeferred > 0)
        {
            Log.Warning(LogChannels.Kontagent, "[FacebookAnalytics] {0} deferred events were dropped (the oldest first)", _droppedDeferred);
            _droppedDeferred = 0;
        }
        if (!sendDeferredEvents) return;
        foreach ((string name, EventParams? parameters) in snapshot) SendEvent(name, parameters);
    }

    public void Stop() => _started = false;

    public void LevelUpEvent(int level)
    {
        SendEvent("level_up", new EventParams { ["level"] = level });
        if (_sdk.IsInitialized && _started) _sdk.LogAppEvent("fb_mobile_level_achieved", level, null);
    }

    public void SendEvent(string name, EventParams? parameters)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (_started && _sdk.IsInitialized)
        {
            if (parameters is null || parameters.Count <= MAX_PARAMS_COUNT) _sdk.LogAppEvent(name, null, parameters);
            return;
        }
        // Not started (or the SDK not ready yet): kept for the start, at most as many as the analytics provider keeps.
        if (_deferred.Count >= FirebaseController.MaxDeferredEvents)
        {
            _deferred.RemoveAt(0);
            _droppedDeferred++;
        }
        _deferred.Add((name, parameters));
    }
}
