namespace Korv;

// The device's services as the rules name them; the platform implements them and the root object
// hands its platform out through IRunningGame.Platform.

/// <summary>The graphics features a platform may offer.</summary>
public enum GraphicsFeature
{
    HighQualityMode = 0,
    FullScreenMode = 1,
    SkipChestAnimationMode = 2,
    SimpleLootMode = 3,
}

/// <summary>The one seam between the game and the device it runs on.</summary>
public interface IPlatform
{
    /// <summary>The platform type sent to the server with every request.</summary>
    int TypeCode { get; }
    bool AOTCompiled { get; }
    IPlatformGraphics Graphics { get; }
    IPlatformNotifications Notifications { get; }
    IPlatformPermissions Permissions { get; }
    IAppsFlyer AppsFlyerService { get; }
    IFirebase FirebaseService { get; }
    void Init();
}

public interface IPlatformGraphics
{
    void Init();
    bool HasFeature(GraphicsFeature feature);
    bool GetFeatureValue(GraphicsFeature feature, out bool value);
    bool SetFeatureValue(GraphicsFeature feature, bool value);
}

public interface IPlatformNotifications
{
    bool LocalEnabled { get; }
    void Init();
    void Register();
    void CancelAllLocal();
    void SetLocal(string message, TimeSpan delay);
}

public interface IPlatformPermissions
{
    bool CanWriteUserStorage();
    void RequestWriteUserStorage();
}

/// <summary>Install attribution: one operation, an event with text parameters.</summary>
public interface IAppsFlyer
{
    void Track(string eventName, Dictionary<string, string> data);
}

/// <summary>The analytics service with remote configuration.</summary>
public interface IFirebase
{
    /// <summary>Starts the remote configuration's fetch.</summary>
    void Init();

    void SetUserId(string userId);

    void SetUserParams(IReadOnlyDictionary<string, object?>? parameters);

    void SendEvent(string eventName, IEnumerable<KeyValuePair<string, object?>>? parameters);

    /// <summary>The activated remote value of a key, or null when none was fetched.</summary>
    bool? GetRemoteBool(string key);
}
