using Engine;

namespace Korv;

/// <summary>
/// Which game server the client talks to: the table of addresses by server type, the current type
/// (from the stored preference "servertype", else from the build information, else
/// <see cref="ServerType.Stable"/>), and the two fallbacks the request service uses: a backup port
/// on the same host after a connect that never completed (no server took the connection; a server
/// that took it and answered late stays the server), and a backup server after a lower-version answer. Addresses
/// are host, colon, port, reached over plain HTTP.
/// </summary>
public static class ServerSwitch
{
    public enum ServerType
    {
        Local = 0,
        Dev = 1,
        Stable = 2,
        Live = 3,
        LoadTest = 4,
        Loopback = 5,
        Test = 6,
        LiveStaging = 7,
        CustomAddress = 8,
    }

    public const string PrefKey = "servertype";

    /// <summary>The port tried after a connect time-out on the types that have one.</summary>
    public const int BackupPort = 80;

    // The machine itself: the reference server the game starts runs here.
    public const string LocalUrl = "127.0.0.1:8082";
    // The hosted servers are not part of this build; their names never resolve.
    public const string NotUsedUrl_2 = "qa.korv.invalid:8083";
    public const string ApproveUrl = "qa.korv.invalid:8082";
    public const string NotUsedUrl = "live1.korv.invalid:8082";
    public const string ProductionUrl = "live2.korv.invalid:8082";
    public const string LoopbackUrl = "lan1.korv.invalid:8082";
    public const string TestUrl = "qa.korv.invalid:8085";
    public const string NotUsedUrl_1 = "live1.korv.invalid:8182";
    public const string DefaultCustomUrl = "lan2.korv.invalid:8082";

    private static string s_customUrl = DefaultCustomUrl;
    private static string s_localUrl = LocalUrl;
    // Whether the local address is that of the game's own server, started in this process.
    private static bool s_localInProcess;
    private static bool s_initialized;
    private static ServerType s_currentServerType;
    private static ServerType s_savedServerType;

    static ServerSwitch() => World.RegisterStaticReset(() =>
    {
        s_initialized = false;
        s_customUrl = DefaultCustomUrl;
        s_localUrl = LocalUrl;
        s_localInProcess = false;
        s_currentServerType = default;
        s_savedServerType = default;
    });

    /// <summary>
    /// The address of <see cref="ServerType.Local"/>: <see cref="LocalUrl"/> unless the game runs its
    /// own server in the process, which then says where it listens (and listens nowhere else).
    /// </summary>
    public static string LocalServerUrl
    {
        get => s_localUrl;
        set
        {
            if (!IsHostAndPort(value)) throw new ArgumentException($"\"{value}\" is not of the form host:port", nameof(value));
            s_localUrl = value;
            s_localInProcess = true;
        }
    }

    /// <summary>The address of <see cref="ServerType.CustomAddress"/>: any host and port (a development setting).</summary>
    public static string CustomUrl
    {
        get => s_customUrl;
        set
        {
            if (!IsHostAndPort(value)) throw new ArgumentException($"\"{value}\" is not of the form host:port", nameof(value));
            s_customUrl = value;
        }
    }

    public static ServerType CurrentServerType
    {
        get
        {
            EnsureInitialized();
            return s_currentServerType;
        }
    }

    /// <summary>The address (host:port) of the current server type.</summary>
    public static string GetServerUrl()
    {
        EnsureInitialized();
        return UrlOf(s_currentServerType);
    }

    /// <summary>The address of a type; a value outside the table raises "Unsupported server URL".</summary>
    public static string UrlOf(ServerType type) => type switch
    {
        ServerType.Local => s_localUrl,
        ServerType.Dev => NotUsedUrl_2,
        ServerType.Stable => ApproveUrl,
        ServerType.Live => NotUsedUrl,
        ServerType.LoadTest => ProductionUrl,
        ServerType.Loopback => LoopbackUrl,
        ServerType.Test => TestUrl,
        ServerType.LiveStaging => NotUsedUrl_1,
        ServerType.CustomAddress => s_customUrl,
        _ => throw new InvalidOperationException("Unsupported server URL"),
    };

    /// <summary>Whether the current server is the game's own, started in this process (it has no other address to try).</summary>
    public static bool IsOwnServerInProcess
    {
        get
        {
            EnsureInitialized();
            return s_currentServerType == ServerType.Local && s_localInProcess;
        }
    }

    /// <summary>
    /// The current address with port 80, for the types that have a backup port, which the request
    /// service takes after a connect that timed out. The game's own server in the process has none:
    /// it listens on the one port it was given, so a time-out there is tried again at the same address.
    /// </summary>
    public static bool TrySwitchToBackupPort(out string newUrl)
    {
        newUrl = GetServerUrl();
        if (s_currentServerType is not (ServerType.Local or ServerType.Stable or ServerType.LoadTest or ServerType.CustomAddress))
            return false;
        if (s_currentServerType == ServerType.Local && s_localInProcess)
            return false;
        // The port is what follows the last colon: an IPv6 host keeps all of its own.
        int colon = newUrl.LastIndexOf(':');
        newUrl = (colon >= 0 ? newUrl[..(colon + 1)] : newUrl + ":") + BackupPort.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>Moves <see cref="ServerType.Stable"/> to <see cref="ServerType.Test"/> and <see cref="ServerType.LoadTest"/> to <see cref="ServerType.Stable"/>.</summary>
    public static bool TrySwitchToBackupServer(out string newUrl)
    {
        EnsureInitialized();
        bool switched = true;
        if (s_currentServerType == ServerType.Stable) s_currentServerType = ServerType.Test;
        else if (s_currentServerType == ServerType.LoadTest) s_currentServerType = ServerType.Stable;
        else switched = false;
        newUrl = GetServerUrl();
        return switched;
    }

    /// <summary>Makes <paramref name="type"/> the saved and current type and stores it under "servertype".</summary>
    public static void Switch(ServerType type)
    {
        EnsureInitialized();
        s_savedServerType = type;
        s_currentServerType = type;
        Preferences.SetString(PrefKey, type.ToString());
    }

    public static bool IsSavedServerType(ServerType type)
    {
        EnsureInitialized();
        return type == s_currentServerType;
    }

    private static void EnsureInitialized()
    {
        if (s_initialized) return;
        s_initialized = true;
        try
        {
            if (Preferences.HasKey(PrefKey))
            {
                string stored = Preferences.GetString(PrefKey);
                if (!TryParseServerType(stored, out s_savedServerType))
                    throw new FormatException($"The stored server type \"{stored}\" names no server");
                Log.Info(LogChannels.Client, "Read server URL from player prefs: " + s_savedServerType);
            }
            else
            {
                s_savedServerType = BuildInfo.Instance.Server;
                Log.Info(LogChannels.Client, "Read server URL from build info: " + s_savedServerType);
            }
        }
        catch (Exception e)
        {
            s_savedServerType = ServerType.Stable;
            Log.Exception(LogChannels.Client, e);
        }
        s_currentServerType = s_savedServerType;
    }

    /// <summary>
    /// A member's name, or its value in decimal; anything else (an unknown number, a list of names,
    /// another spelling) names no server.
    /// </summary>
    internal static bool TryParseServerType(string? text, out ServerType type)
    {
        type = ServerType.Stable;
        if (string.IsNullOrEmpty(text)) return false;
        if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int value))
        {
            if (!Enum.IsDefined((ServerType)value)) return false;
            type = (ServerType)value;
            return true;
        }
        foreach (var member in Enum.GetValues<ServerType>())
        {
            if (!string.Equals(member.ToString(), text, StringComparison.Ordinal)) continue;
            type = member;
            return true;
        }
        return false;
    }

    private static bool IsHostAndPort(string? value)
    {
        if (string.IsNullOrEmpty(value)) return false;
        int colon = value.LastIndexOf(':');
        return colon > 0 && ushort.TryParse(value.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port)
            && port > 0 && Uri.CheckHostName(value[..colon].Trim('[', ']')) != UriHostNameType.Unknown;
    }
}

/// <summary>The base address every service proxy puts in front of its service and method names.</summary>
public sealed class RemoteWebServerConfig
{
    private string _baseurl = "http://" + ServerSwitch.LocalUrl + "/";
    private string _balancerUrl = "http://" + ServerSwitch.LocalUrl + "/";

    /// <summary>Read: "http://host:port/". Write: host:port.</summary>
    public string BaseUrl
    {
        get => _baseurl;
        set => _baseurl = "http://" + value + "/";
    }

    public string BalancerUrl
    {
        set => _balancerUrl = "http://" + value + "/";
    }

    public void ResetBaseUrl() => _baseurl = _balancerUrl;

    public bool isBaseUrl(string value) => _baseurl == "http://" + value + "/";
}
