using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Korv;

/// <summary>How the analytics service carries a parameter's value.</summary>
public enum CarriedType
{
    Text = 0,
    Int = 1,
    Float = 2,
}

/// <summary>The analytics service's value conversion: what each parameter value is sent as.</summary>
public static class AnalyticsWire
{
    /// <summary>
    /// Text stays text; 32- and 64-bit integers are integer parameters; floats and doubles are
    /// floating parameters; an absent value is the empty text; anything else goes as its text
    /// form (bools "True"/"False", enumeration values by name, time spans as [-][d.]hh:mm:ss[.fffffff]).
    /// </summary>
    public static (CarriedType Type, object Value) Carry(object? value) => value switch
    {
        null => (CarriedType.Text, ""),
        string s => (CarriedType.Text, s),
        int i => (CarriedType.Int, (long)i),
        long l => (CarriedType.Int, l),
        float f => (CarriedType.Float, (double)f),
        double d => (CarriedType.Float, d),
        bool b => (CarriedType.Text, b ? "True" : "False"),
        TimeSpan t => (CarriedType.Text, t.ToString("c", CultureInfo.InvariantCulture)),
        Enum e => (CarriedType.Text, e.ToString()),
        StringBuilder sb => (CarriedType.Text, sb.ToString()),
        IFormattable f => (CarriedType.Text, f.ToString(null, CultureInfo.InvariantCulture)),
        _ => (CarriedType.Text, value.ToString() ?? ""),
    };

    /// <summary>One line of parameters as the service would get them: key=value(type), in order.</summary>
    public static string Describe(IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        if (parameters is null) return "";
        var text = new StringBuilder();
        foreach ((string key, object? value) in parameters)
        {
            (CarriedType type, object carried) = Carry(value);
            if (text.Length > 0) text.Append(", ");
            text.Append(key).Append('=').Append(Convert.ToString(carried, CultureInfo.InvariantCulture)).Append('(').Append(type).Append(')');
        }
        return text.ToString();
    }
}

/// <summary>Attribution without a service: nothing is sent.</summary>
public class AppsFlyer_Default : IAppsFlyer
{
    public virtual void Track(string eventName, Dictionary<string, string> data)
    {
    }
}

/// <summary>The desktop's attribution: logs what it would send.</summary>
public sealed class AppsFlyer_Desktop : AppsFlyer_Default
{
    public override void Track(string eventName, Dictionary<string, string> data) =>
        Log.Info(LogChannels.Kontagent, "[AppsFlyer] would send {0}: {1}", eventName, string.Join(", ", data.Select(p => p.Key + "=" + p.Value)));
}

/// <summary>The attribution events the game sends; numbers go as decimal text.</summary>
public static class AppsFlyerExt
{
    public static void TrackLevelUp(this IAppsFlyer appsFlyer, int level)
    {
        ArgumentNullException.ThrowIfNull(appsFlyer);
        if (level < 0) return;
        appsFlyer.Track("af_level_achieved", new Dictionary<string, string> { ["af_level"] = level.ToString(CultureInfo.InvariantCulture) });
    }

    public static void TrackSpendPremium(this IAppsFlyer appsFlyer, int level, int amount)
    {
        ArgumentNullException.ThrowIfNull(appsFlyer);
        if (amount < 1) return;
        appsFlyer.Track("af_spent_credits", new Dictionary<string, string>
        {
            ["af_level"] = level.ToString(CultureInfo.InvariantCulture),
            ["af_quantity"] = amount.ToString(CultureInfo.InvariantCulture),
        });
    }
}

/// <summary>
/// The attribution service's start and the install's media source. The desktop has no attribution
/// SDK: the conversion payload is read all the same when one is handed in.
/// </summary>
public static class AppsFlyerObjectScript
{
    public const string Organic = "organic";

    static AppsFlyerObjectScript() => World.RegisterStaticReset(() =>
    {
        MediaSource = Organic;
        Started = false;
    });

    /// <summary>The install's media source, "organic" until the service reports one.</summary>
    public static string MediaSource { get; private set; } = Organic;

    /// <summary>Whether the service was started (both ids present).</summary>
    public static bool Started { get; private set; }

    public static void Init(Settings.ThirdPartySettings? settings, bool debug)
    {
        Started = settings is not null && settings.afAppIdAndroid.Length > 0 && settings.afKeyAndroid.Length > 0;
        Log.Info(LogChannels.Kontagent, Started ? "[AppsFlyer] started (debug {0})" : "[AppsFlyer] no ids: not started", debug);
    }

    /// <summary>
    /// The conversion payload: its "media_source" when that is a non-empty text; a payload without
    /// one is an organic install. An unreadable payload keeps the media source it had.
    /// </summary>
    public static void OnConversionDataSuccess(string? data)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(data ?? "");
            MediaSource = document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("media_source", out JsonElement source)
                && source.ValueKind == JsonValueKind.String && source.GetString() is { Length: > 0 } text
                ? text
                : Organic;
            Log.Info(LogChannels.Kontagent, "[AppsFlyer] onConversionDataSuccess: {0}", data);
        }
        catch (JsonException e)
        {
            Log.Info(LogChannels.Kontagent, "[AppsFlyer] onConversionDataSuccess failed parse: {0}\nException: {1}", data, e.Message);
        }
    }
}

/// <summary>Analytics without a service: nothing is sent and nothing is fetched.</summary>
public class Firebase_Default : IFirebase
{
    public virtual void Init()
    {
    }

    public virtual void SetUserId(string userId)
    {
    }

    public virtual void SetUserParams(IReadOnlyDictionary<string, object?>? parameters)
    {
    }

    public virtual void SendEvent(string eventName, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
    }

    public virtual bool? GetRemoteBool(string key) => null;
}

/// <summary>
/// The desktop's analytics: it logs what it would send (key=value(carried type)), and takes its
/// remote configuration from the build's file "Data/RemoteConfig" (a JSON object of booleans).
/// An empty or missing file fetches nothing, so the A/B tests keep their defaults.
/// </summary>
public sealed class Firebase_Desktop : Firebase_Default
{
    public const string RemoteConfigPath = "Data/RemoteConfig";

    private readonly Func<string?> _readRemoteConfig;
    private Dictionary<string, bool> _remote = new(StringComparer.Ordinal);

    /// <param name="readRemoteConfig">The remote configuration's text; the build's file unless a test hands its own.</param>
    public Firebase_Desktop(Func<string?>? readRemoteConfig = null) =>
        _readRemoteConfig = readRemoteConfig ?? (static () => Resources.LoadText(RemoteConfigPath));

    public override void Init()
    {
        Log.Info(LogChannels.Client, "Firebase start fetch remote config data");
        var values = new Dictionary<string, bool>(StringComparer.Ordinal);
        string? text = _readRemoteConfig();
        if (!string.IsNullOrWhiteSpace(text))
        {
            try
            {
                using JsonDocument document = JsonDocument.Parse(text);
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                    throw new JsonException("the remote configuration is not an object");
                foreach (JsonProperty property in document.RootElement.EnumerateObject())
                {
                    if (property.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                        values[property.Name] = property.Value.GetBoolean();
                    else if (property.Value.ValueKind == JsonValueKind.String && bool.TryParse(property.Value.GetString(), out bool parsed))
                        values[property.Name] = parsed;
                }
            }
            catch (JsonException e)
            {
                Log.Error(LogChannels.Client, "Firebase remote config fetch encountered an error. {0}", e.Message);
                return;
            }
        }
        if (values.Count == 0)
        {
            Log.Info(LogChannels.Client, "Firebase remote config: nothing to fetch");
            return;
        }
        _remote = values;
        RemoteConfig.Fetched = true;
        Log.Info(LogChannels.Client, "Firebase remote config data loaded and ready ({0} values).", values.Count);
    }

    public override void SetUserId(string userId) => Log.Info(LogChannels.Kontagent, "[Firebase] would set user {0}", userId);

    public override void SetUserParams(IReadOnlyDictionary<string, object?>? parameters)
    {
        if (parameters is null || parameters.Count == 0) return;
        Log.Info(LogChannels.Kontagent, "[Firebase] would set user properties: {0}", AnalyticsWire.Describe(parameters));
    }

    public override void SendEvent(string eventName, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        Log.Info(LogChannels.Kontagent, "[Firebase] would send {0}: {1}", eventName, AnalyticsWire.Describe(parameters));
    }

    public override bool? GetRemoteBool(string key) => _remote.TryGetValue(key, out bool value) ? value : null;
}

/// <summary>Whether fetched remote configuration values were activated in this run.</summary>
public static class RemoteConfig
{
    static RemoteConfig() => World.RegisterStaticReset(() => Fetched = false);

    public static bool Fetched { get; set; }
}
