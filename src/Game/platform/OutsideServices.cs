namespace Korv;

/// <summary>Install attribution.</summary>
public interface IAppsFlyer
{
    void Init(string devKey, bool isTest);
    void TrackLevelUp(int level);
    void TrackPremiumSpend(int amount, int level);
}

/// <summary>The analytics service with remote configuration.</summary>
public interface IFirebase
{
    void Init();
    void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters = null);
}

/// <summary>Attribution on the desktop: logs what it would send and sends nothing.</summary>
public sealed class AppsFlyer_Desktop : IAppsFlyer
{
    public bool Initialized { get; private set; }

    public void Init(string devKey, bool isTest)
    {
        Initialized = true;
        Log.Info(LogChannels.Client, "Attribution: init (test {0})", isTest);
    }

    public void TrackLevelUp(int level) => Log.Info(LogChannels.Client, "Attribution: level up {0}", level);

    public void TrackPremiumSpend(int amount, int level) =>
        Log.Info(LogChannels.Client, "Attribution: premium spend {0} at level {1}", amount, level);
}

/// <summary>Analytics without a service: logs what it would send and sends nothing.</summary>
public sealed class Firebase_Default : IFirebase
{
    public void Init() => Log.Info(LogChannels.Client, "Analytics: init");

    public void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters = null) =>
        Log.Info(LogChannels.Client, "Analytics: event {0} {1}", name,
            parameters == null ? "" : string.Join(", ", parameters.Select(p => p.Key + "=" + p.Value)));
}

/// <summary>Where the statistics of the game go: the analytics controller and the social network's provider.</summary>
public interface IStatisticProvider
{
    void SendEvent(string name, IReadOnlyDictionary<string, string>? parameters = null);
}

/// <summary>The analytics controller: forwards the game's events to the platform's analytics service.</summary>
public sealed class FirebaseController : IStatisticProvider
{
    private IFirebase? _service;

    public void Init(ICoroutineController routines, IFirebase service)
    {
        ArgumentNullException.ThrowIfNull(routines);
        _service = service ?? throw new ArgumentNullException(nameof(service));
    }

    public void SendEvent(string name, IReadOnlyDictionary<string, string>? parameters = null) =>
        (_service ?? throw new InvalidOperationException("The analytics controller is not initialised")).LogEvent(name, parameters);
}

/// <summary>The social network's statistics: logs what it would send.</summary>
public sealed class FacebookStatistic : IStatisticProvider
{
    public void SendEvent(string name, IReadOnlyDictionary<string, string>? parameters = null) =>
        Log.Info(LogChannels.Client, "Social statistics: event {0}", name);
}

/// <summary>Hands every statistics event to each of its providers, in order.</summary>
public sealed class StatisticAggregator(params IStatisticProvider[] providers) : IStatisticProvider
{
    private readonly IStatisticProvider[] _providers = providers;

    public bool Started { get; private set; }

    public bool SendDeferred { get; private set; }

    public void SendEvent(string name, IReadOnlyDictionary<string, string>? parameters = null)
    {
        foreach (var provider in _providers) provider.SendEvent(name, parameters);
    }

    /// <summary>Starts the statistics; the deferred events are sent only when asked.</summary>
    public void Start(bool sendDeferred)
    {
        Started = true;
        SendDeferred = sendDeferred;
        SendEvent("session_start");
    }

    public void SendLoadedEvent() => SendEvent("loaded");
}

/// <summary>The social network: a desktop variant that is never logged in, and a mobile one bound to the network's SDK.</summary>
public abstract class FacebookPlatform
{
    public abstract bool IsInitialized { get; }
    public abstract bool IsLoggedIn { get; }
    public abstract string? AccessToken { get; }
    public abstract void Init(Action? onInitialized);
}

/// <summary>The desktop's social network: initialised at once, never logged in; logs what it would do.</summary>
public sealed class FacebookPlatformDesktop : FacebookPlatform
{
    private bool _initialized;

    public override bool IsInitialized => _initialized;
    public override bool IsLoggedIn => false;
    public override string? AccessToken => null;

    public override void Init(Action? onInitialized)
    {
        _initialized = true;
        Log.Info(LogChannels.Client, "Social: init (desktop, not logged in)");
        onInitialized?.Invoke();
    }
}

/// <summary>Game-services sign-in; the desktop has none and never signs in.</summary>
public static class SocialPlatformsHelper
{
    public static bool IsSignedIn => false;

    public static void Init() => Log.Info(LogChannels.Client, "Game services: init (desktop, no sign-in)");

    /// <summary>Signs in unless the user refused before; the desktop answers that nobody signed in.</summary>
    public static void TryLoginWithUserRefuseCheck(Action<bool, string?> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        Log.Info(LogChannels.Client, "Game services: sign-in skipped on the desktop");
        onResult(false, null);
    }
}

/// <summary>Sign-in with Apple; nothing to do on the desktop.</summary>
public static class AppleSignInPlatform
{
    public static void Init() => Log.Info(LogChannels.Client, "Apple sign-in: not available on the desktop");

    public static void Update() { }
}

/// <summary>The player support service.</summary>
public interface ISupportController
{
    void Authenticate(uint playerId, string playerName);
}

/// <summary>Support without a service: logs the authentication it would make.</summary>
public sealed class FakeZendesk : ISupportController
{
    public void Authenticate(uint playerId, string playerName) =>
        Log.Info(LogChannels.Client, "Support: authenticate {0} {1}", playerId, playerName);
}

/// <summary>Rewarded videos; the desktop has no video network and shows none.</summary>
public sealed class SupersonicManager
{
    public bool Initialized { get; private set; }

    public void Init(PlayerProfile profile, ICoroutineController routines)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(routines);
        Initialized = true;
        Log.Info(LogChannels.Client, "Rewarded video: init (desktop, no videos)");
    }

    public void OnAppPaused(bool paused) { }
}

/// <summary>A/B tests; on the desktop every test keeps its default group.</summary>
public sealed class AbTestService
{
    public bool Initialized { get; private set; }

    public void Init()
    {
        Initialized = true;
        Core.RemoteConfigFetched = true;
        Log.Info(LogChannels.Client, "A/B tests: defaults (desktop)");
    }
}
