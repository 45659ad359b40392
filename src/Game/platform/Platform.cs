using Engine;

namespace Korv;

/// <summary>The platform type codes the server protocol carries.</summary>
public enum PlatformType
{
    UNDEFINED = 0,
    ANDROID = 1,
    IOS = 2,
    STEAM_WINDOWS = 3,
}

/// <summary>
/// Graphics switches registered by feature: a feature with a setter can be changed, one with only a
/// getter can be read. The simple-loot switch is stored under "simple_loot".
/// </summary>
public class DefaultGraphics : IPlatformGraphics
{
    public const string HighQualityPref = "target_frame_rate_60";
    public const string SimpleLootPref = "simple_loot";

    private readonly HashSet<GraphicsFeature> _features = [];
    private readonly Dictionary<GraphicsFeature, Func<bool>> _featureBoolGetters = [];
    private readonly Dictionary<GraphicsFeature, Func<bool, bool>> _featureBoolSetters = [];
    protected bool isSimpleLoot;

    public virtual void Init()
    {
        ReadSimpleLootMode();
        RegisterBoolFeature(GraphicsFeature.SkipChestAnimationMode, static () => true, null);
        RegisterBoolFeature(GraphicsFeature.SimpleLootMode, () => isSimpleLoot, value =>
        {
            isSimpleLoot = value;
            Preferences.SetInt(SimpleLootPref, value ? 1 : 0);
            return true;
        });
    }

    public virtual bool HasFeature(GraphicsFeature feature) => _features.Contains(feature);

    public virtual bool GetFeatureValue(GraphicsFeature feature, out bool value)
    {
        if (_featureBoolGetters.TryGetValue(feature, out var getter))
        {
            value = getter();
            return true;
        }
        value = false;
        return false;
    }

    public virtual bool SetFeatureValue(GraphicsFeature feature, bool value) =>
        _featureBoolSetters.TryGetValue(feature, out var setter) && setter(value);

    public virtual void ReadSimpleLootMode() => isSimpleLoot = Preferences.GetInt(SimpleLootPref, 0) == 1;

    protected void RegisterBoolFeature(GraphicsFeature feature, Func<bool>? getter, Func<bool, bool>? setter)
    {
        if (getter != null) _featureBoolGetters[feature] = getter;
        if (setter != null)
        {
            _featureBoolSetters[feature] = setter;
            _features.Add(feature);
        }
    }
}

/// <summary>
/// The desktop's graphics: besides the default switches, high quality (the large premium-card
/// effects; the window keeps the frame rate its host was started with) is stored under "target_frame_rate_60", on unless switched off.
/// </summary>
public sealed class DesktopGraphics : DefaultGraphics
{
    private bool _isHQ;

    public override void Init()
    {
        base.Init();
        SetHighQuality(Preferences.GetInt(HighQualityPref, 1) == 1);
        RegisterBoolFeature(GraphicsFeature.HighQualityMode, () => _isHQ, SetHighQuality);
    }

    private bool SetHighQuality(bool value)
    {
        _isHQ = value;
        Preferences.SetInt(HighQualityPref, value ? 1 : 0);
        return true;
    }
}

/// <summary>No local notifications: every call only logs what it would schedule.</summary>
public class DefaultNotifications : IPlatformNotifications
{
    public virtual bool LocalEnabled => false;

    public virtual void Init() { }

    public virtual void Register() { }

    public virtual void CancelAllLocal() => Log.Info(LogChannels.Client, "Notifications: cancel all local");

    public virtual void SetLocal(string message, TimeSpan delay) =>
        Log.Info(LogChannels.Client, "Notifications: local \"{0}\" in {1}", message, delay);
}

/// <summary>Storage is always writable; nothing is asked.</summary>
public sealed class DefaultPermissions : IPlatformPermissions
{
    public bool CanWriteUserStorage() => true;

    public void RequestWriteUserStorage() { }
}

/// <summary>The harmless base of the platforms: type 0, not ahead-of-time compiled, nothing on init.</summary>
public abstract class DefaultPlatform : IPlatform
{
    public virtual int TypeCode => (int)PlatformType.UNDEFINED;
    public virtual bool AOTCompiled => false;
    public abstract IPlatformGraphics Graphics { get; }
    public virtual IPlatformNotifications Notifications { get; protected set; } = null!;
    public virtual IPlatformPermissions Permissions { get; protected set; } = null!;
    public abstract IAppsFlyer AppsFlyerService { get; }
    public virtual IFirebase FirebaseService { get; protected set; } = null!;

    public virtual void Init() { }

    public void CreateDefaultNotifications() => Notifications = new DefaultNotifications();

    public void CreateDefaultPermissions() => Permissions = new DefaultPermissions();

    public void CreateDefaultFirebase() => FirebaseService = new Firebase_Default();
}

/// <summary>The desktop platform: the default services, the desktop graphics, and analytics and attribution that log what they would send.</summary>
public sealed class DesktopPlatform : DefaultPlatform
{
    private readonly DesktopGraphics _graphics = new();
    private readonly AppsFlyer_Desktop _appsFlyer = new();

    public DesktopPlatform()
    {
        CreateDefaultNotifications();
        CreateDefaultPermissions();
        FirebaseService = new Firebase_Desktop();
    }

    public override IPlatformGraphics Graphics => _graphics;

    public override IAppsFlyer AppsFlyerService => _appsFlyer;

    public override void Init()
    {
        Graphics.Init();
        FirebaseService.Init();
    }
}

public static class PlatformFactory
{
    /// <summary>The platform this program runs on: the desktop one.</summary>
    public static IPlatform Instantiate() => new DesktopPlatform();
}

