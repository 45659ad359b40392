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

/// <summary>
/// The analytics controller: reports the game's statistics to the platform's analytics service as
/// named events.
/// </summary>
public sealed class FirebaseController : IStatisticProvider
{
    private IFirebase? _service;

    public void Init(ICoroutineController routines, IFirebase service)
    {
        ArgumentNullException.ThrowIfNull(routines);
        _service = service ?? throw new ArgumentNullException(nameof(service));
    }

    private IFirebase Service => _service ?? throw new InvalidOperationException("The analytics controller is not initialised");

    public void SendEvent(string name, IReadOnlyDictionary<string, string>? parameters = null) => Service.LogEvent(name, parameters);

    public void ResourceTakenEvent(PlayerResource resource, CurrencyAction action) =>
        SendEvent("resource_taken", new Dictionary<string, string> { ["resource"] = resource.ToString() ?? "", ["action"] = action.ToString() });

    public void SpendResourceEvent(PlayerResource resource, CurrencyAction action) =>
        SendEvent("resource_spent", new Dictionary<string, string> { ["resource"] = resource.ToString() ?? "", ["action"] = action.ToString() });

    public void ResourceBoughtEvent(ResourceTypes currency, int price, string itemName, int quantity, bool isFast) =>
        SendEvent("resource_bought", new Dictionary<string, string>
        {
            ["currency"] = currency.ToString(), ["price"] = price.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["item"] = itemName, ["quantity"] = quantity.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });

    public void LimitIncreasedEvent(string type) => SendEvent("limit_increased", new Dictionary<string, string> { ["type"] = type });

    public void LimitReachedEvent(string type) => SendEvent("limit_reached", new Dictionary<string, string> { ["type"] = type });

    public void CriticalErrorEvent(string error) => SendEvent("critical_error", new Dictionary<string, string> { ["error"] = error });
}

/// <summary>The social network's statistics on the desktop: logs what it would send.</summary>
public sealed class FacebookStatistic : IStatisticProvider
{
    private static void Would(string what) => Log.Info(LogChannels.Client, "Social statistics: {0}", what);

    public void ResourceTakenEvent(PlayerResource resource, CurrencyAction action) => Would("resource taken " + action);

    public void SpendResourceEvent(PlayerResource resource, CurrencyAction action) => Would("resource spent " + action);

    public void ResourceBoughtEvent(ResourceTypes currency, int price, string itemName, int quantity, bool isFast) => Would("bought " + itemName);

    public void LimitIncreasedEvent(string type) => Would("limit increased " + type);

    public void CriticalErrorEvent(string error) => Would("critical error");
}

/// <summary>The social network: a desktop variant that is never logged in, and a mobile one bound to the network's SDK.</summary>
public abstract class FacebookPlatform
{
    public abstract bool IsInitialized { get; }
    public abstract bool IsLoggedIn { get; }
    public abstract string? AccessToken { get; }

    /// <summary>The logged-in local user's picture, or null (none loaded, or nobody logged in).</summary>
    public virtual Engine.Texture2D? LocalUserImage => null;

    public abstract void Init(Action? onInitialized);

    /// <summary>Logs the local user in (and loads friends), then tells whether a user is logged in.</summary>
    public virtual void LogIn(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        done(IsLoggedIn);
    }
}

/// <summary>Sharing through the social network.</summary>
public static class SharingHelper
{
    /// <summary>Runs the callback with true at once when a user is logged in; otherwise logs in first and tells the outcome (false without a platform).</summary>
    public static void CheckFbAuth(FacebookPlatform? platform, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (platform is null)
        {
            callback(false);
            return;
        }
        if (platform.IsLoggedIn)
        {
            callback(true);
            return;
        }
        platform.LogIn(callback);
    }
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

    /// <summary>Whether a rewarded video could be shown now; the desktop has none.</summary>
    public bool IsRewardedVideoAvailable => false;

    /// <summary>Whether a rewarded video can be offered at all; the desktop has none.</summary>
    public bool CanHasRewardedVideo => IsRewardedVideoAvailable;

    /// <summary>The rewarded videos left for today; none on the desktop.</summary>
    public int RewardedVideoCount => 0;

    /// <summary>Whether today's rewarded videos are used up; on the desktop, which has none, always.</summary>
    public bool IsLimitReached => RewardedVideoCount <= 0;

    /// <summary>
    /// Shows the placement's video; <paramref name="callback"/> gets true once the reward arrived and
    /// false when there is no video, which on the desktop is always.
    /// </summary>
    public void ShowRewardedVideo(string placementName, bool applyLoot, string context, Action<bool>? callback)
    {
        Log.Info(LogChannels.Client, "Rewarded video: no video for {0} ({1}, loot {2}) on the desktop", placementName, context, applyLoot);
        callback?.Invoke(false);
    }
}

/// <summary>A/B tests; on the desktop every test keeps its default group.</summary>
public sealed class AbTestService
{
    public bool Initialized { get; private set; }

    public void Init()
    {
        Initialized = true;
        Log.Info(LogChannels.Client, "A/B tests: defaults (desktop)");
    }
}
