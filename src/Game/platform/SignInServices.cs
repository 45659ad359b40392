using Engine;

namespace Korv;

/// <summary>
/// Game-services sign-in. The desktop has no game services: every sign-in reports not ready (a
/// failed sign-in, remembered as refused, so the next start does not try again).
/// </summary>
public static class SocialPlatformsHelper
{
    public const string WasSignInCanceledKey = "WasSignInCanceled";

    static SocialPlatformsHelper() => World.RegisterStaticReset(() => IsReady = false);

    /// <summary>The network whose achievement ids the achievement settings read.</summary>
    public static SocialNetwork Type => Social.AchievementNetwork;

    /// <summary>Whether a game-services SDK is there to sign in to; never on the desktop.</summary>
    public static bool IsReady { get; private set; }

    public static bool IsAuthenticated => false;

    public static bool WasSignInCanceledByUser
    {
        get => Preferences.GetInt(WasSignInCanceledKey, 0) != 0;
        set
        {
            Preferences.SetInt(WasSignInCanceledKey, value ? 1 : 0);
            Preferences.Save();
        }
    }

    public static void Init()
    {
        IsReady = false;
        Log.Info(LogChannels.Profile, "Social: no game services on this platform");
    }

    /// <summary>Signs in; without game services the answer is a failure at once.</summary>
    public static void Login(Action<bool, string?>? callback) => OnSignIn(false, null, callback);

    /// <summary>Signs in unless the player refused before.</summary>
    public static void TryLoginWithUserRefuseCheck(Action<bool, string?>? callback)
    {
        if (WasSignInCanceledByUser)
        {
            Log.Info(LogChannels.Profile, "Social: skipping sign in (user canceled log in before): ");
            callback?.Invoke(false, null);
            return;
        }
        Login(callback);
    }

    public static void Logout()
    {
        if (IsAuthenticated) WasSignInCanceledByUser = true;
    }

    private static void OnSignIn(bool success, string? userName, Action<bool, string?>? callback)
    {
        if (success)
        {
            Log.Info(LogChannels.Profile, "Social: authenticated: " + userName);
            WasSignInCanceledByUser = false;
        }
        else
        {
            Log.Info(LogChannels.Profile, "Social: game services not ready: sign-in failed");
            WasSignInCanceledByUser = true;
        }
        callback?.Invoke(success, userName);
    }
}

/// <summary>
/// Sign-in with Apple. The desktop does not support it: the instance never becomes ready and a
/// log-in answers Failed at once.
/// </summary>
public sealed class AppleSignInPlatform
{
    public const string AppleUserIdKey = "AppleUserId";

    public enum Result
    {
        Ok = 0,
        Cancelled = 1,
        Failed = 2,
    }

    static AppleSignInPlatform() => World.RegisterStaticReset(() => Instance = null);

    public static AppleSignInPlatform? Instance { get; private set; }

    public bool IsReady { get; private set; }

    public bool IsAuthenticated { get; private set; }

    public static void Init()
    {
        Instance = new AppleSignInPlatform();
        Log.Info(LogChannels.Client, "AppleSignIn: not supported on this platform");
    }

    public static void Update()
    {
    }

    public void LogIn(Action<Result>? callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(Result.Failed);
    }

    public void LogOut()
    {
        if (!IsReady) return;
        IsAuthenticated = false;
        Preferences.DeleteKey(AppleUserIdKey);
    }
}

/// <summary>The help desk: help pages, a new support request, the player's requests.</summary>
public interface ISupportController
{
    void Auth(uint clientId, string userName);

    void ViewHelp();

    void CreateTicket();

    void ViewTickets();
}

/// <summary>
/// The help desk through its web pages, opened in the system's browser at the address of the
/// build's settings; without an address nothing opens.
/// </summary>
public sealed class FakeZendesk(string? helpDeskUrl, Action<string>? openUrl = null) : ISupportController
{
    private readonly Action<string> _openUrl = openUrl ?? (static url => Application.OpenUrl(url));

    public string? LastOpened { get; private set; }

    public void Auth(uint clientId, string userName)
    {
    }

    public void ViewHelp() => Open("/hc/");

    public void CreateTicket() => Open("/hc/requests/new");

    public void ViewTickets() => Open("/hc/requests");

    private void Open(string path)
    {
        if (!Uri.TryCreate(helpDeskUrl, UriKind.Absolute, out Uri? root) || root.Scheme is not ("https" or "http"))
        {
            Log.Info(LogChannels.UI, "Support: no help desk address; {0} stays closed", path);
            return;
        }
        LastOpened = new Uri(root, path).ToString();
        _openUrl(LastOpened);
    }
}
