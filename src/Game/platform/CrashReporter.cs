using Engine;

namespace Korv;

/// <summary>The crash reporter's custom metadata: the last value of each key.</summary>
public static class CrashReporter
{
    private static readonly Dictionary<string, string> s_custom = new(StringComparer.Ordinal);

    static CrashReporter() => World.RegisterStaticReset(s_custom.Clear);

    public static IReadOnlyDictionary<string, string> CustomContext => s_custom;

    public static void SetCustomContext(string id, string value) => s_custom[id] = value;

    /// <summary>Reports an exception that did not stop the game.</summary>
    public static void ReportException(string message) => Log.Error(LogChannels.Client, "Reported: {0}", message);
}
