using System.Diagnostics;
using Engine;

namespace Korv;

/// <summary>The device identifier the player is keyed on: on the desktop, the one the application keeps in its data folder.</summary>
public static class KeychainUUID
{
    static KeychainUUID() => World.RegisterStaticReset(() => UUID = null);

    public static string? UUID { get; private set; }

    public static string GetUUID() => UUID = Application.DeviceId;

    public static void ResetUUID()
    {
        UUID = null;
        GetUUID();
    }
}

/// <summary>Device facts and a clock the user cannot move by changing the system time.</summary>
public static class NativeSystemUtils
{
    private static readonly DateTime s_startUtc = DateTime.UtcNow;
    private static readonly long s_startTicks = Stopwatch.GetTimestamp();

    /// <summary>
    /// Milliseconds since 1970-01-01 UTC by a clock that runs on from the moment the process
    /// started: setting the system clock back does not move it.
    /// </summary>
    public static long GetElapsedRealtime()
    {
        var now = s_startUtc + Stopwatch.GetElapsedTime(s_startTicks);
        return (long)(now - DateTime.UnixEpoch).TotalMilliseconds;
    }

    /// <summary>A desktop has no mobile operator: both answers are empty.</summary>
    public static string GetNetworkOperatorName() => "";

    public static string GetNetworkOperatorCode() => "";
}
