using System.Xml.Linq;
using Engine;

namespace Korv;

/// <summary>
/// What build the program runs as: its version, the game server it talks to by default, whether the
/// asset bundles ship with it and where missing ones are fetched from. Read once, on first use, from
/// the text resource "BuildInfo" (an XML document with one element per field); never changes after.
/// </summary>
public sealed class BuildInfo
{
    public const string ResourceName = "BuildInfo";

    private static BuildInfo? s_instance;
    private static readonly object s_gate = new();

    static BuildInfo() => World.RegisterStaticReset(() => { lock (s_gate) s_instance = null; });

    public string BaseAppVersion = "";
    public string RepositaryVersion = "";
    public ServerSwitch.ServerType Server = ServerSwitch.ServerType.Local;
    public bool ForceScenario;
    public bool UseTestKontagent;
    public bool NotSendKontagentEvents;
    public bool BundlesIncluded;
    public string BundlesUrl = "";
    public string BundlePrefix = "";
    public string BundlesVersion = "";

    /// <summary>"{BaseAppVersion}.{RepositaryVersion}".</summary>
    public string Version => $"{BaseAppVersion}.{RepositaryVersion}";

    public string BundleUrlWithPrefix => BundlesUrl + BundlePrefix + "/";

    /// <summary>The build information of this program, loaded on the first call.</summary>
    public static BuildInfo Instance
    {
        get
        {
            lock (s_gate)
            {
                if (s_instance != null) return s_instance;
                string text = Resources.LoadText(ResourceName)
                    ?? throw new InvalidOperationException($"The build information resource \"{ResourceName}\" is missing");
                s_instance = Parse(text);
                Log.Info(LogChannels.Resources, Dump(s_instance));
                return s_instance;
            }
        }
    }

    /// <summary>Reads the XML form: root element "BuildInfo", one child per field; absent fields keep their defaults.</summary>
    public static BuildInfo Parse(string xml)
    {
        var root = XDocument.Parse(xml).Root;
        if (root == null || root.Name.LocalName != "BuildInfo")
            throw new FormatException("The build information must have the root element \"BuildInfo\"");
        var info = new BuildInfo();
        string? Text(string name) => root.Element(name)?.Value.Trim();
        bool Flag(string name, bool fallback)
        {
            string? v = Text(name);
            return v == null ? fallback : System.Xml.XmlConvert.ToBoolean(v);
        }
        info.BaseAppVersion = Text(nameof(BaseAppVersion)) ?? "";
        info.RepositaryVersion = Text(nameof(RepositaryVersion)) ?? "";
        if (Text(nameof(Server)) is { } server)
            info.Server = Enum.TryParse<ServerSwitch.ServerType>(server, ignoreCase: false, out var type) && Enum.IsDefined(type)
                ? type
                : throw new FormatException($"The build information names the unknown server kind \"{server}\"");
        info.ForceScenario = Flag(nameof(ForceScenario), false);
        info.UseTestKontagent = Flag(nameof(UseTestKontagent), false);
        info.NotSendKontagentEvents = Flag(nameof(NotSendKontagentEvents), false);
        info.BundlesIncluded = Flag(nameof(BundlesIncluded), false);
        info.BundlesUrl = Text(nameof(BundlesUrl)) ?? "";
        info.BundlePrefix = Text(nameof(BundlePrefix)) ?? "";
        info.BundlesVersion = Text(nameof(BundlesVersion)) ?? "";
        return info;
    }

    /// <summary>The eleven-line description written to the console when the information is first read.</summary>
    public static string Dump(BuildInfo info) => string.Join("\n",
        $"BaseAppVersion {info.BaseAppVersion}",
        $"RepositaryVersion {info.RepositaryVersion}",
        $"Server {info.Server}",
        $"ProtocolVersion {SharedTypes.SharedConsts.PROTOCOL_VERSION}",
        $"ForceScenario {info.ForceScenario}",
        $"UseTestKontagent {info.UseTestKontagent}",
        $"NotSendKontagentEvents {info.NotSendKontagentEvents}",
        $"BundlesIncluded {info.BundlesIncluded}",
        $"BundlesUrl {info.BundlesUrl}",
        $"Bundle Prefix {info.BundlePrefix}",
        $"Bundles Version {info.BundlesVersion}");
}
