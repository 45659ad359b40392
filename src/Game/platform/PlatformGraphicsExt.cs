/*
 * Turns named switch calls into feature lookups on the current platform's graphics;
 * PlatformDeviceSwitches forwards the options' calls here. Reads go through Get and writes through
 * Set, which logs a refusal. Nothing is cached, so a call sees whichever platform is current.
 */
namespace Korv;

/// <summary>
/// The graphics switches that screens and features read, each through the root object's platform
/// (<see cref="IRunningGame.Platform"/>). Without a root object no switch is registered: every get answers
/// false and every set fails.
/// </summary>
public static class PlatformGraphicsExt
{
    private static IPlatformGraphics? Graphics => RunningGame.Current?.Platform?.Graphics;

    public static bool CanChangeHighQuality() => Graphics?.HasFeature(GraphicsFeature.HighQualityMode) ?? false;

    public static bool GetHighQuality() => Get(Graphics, GraphicsFeature.HighQualityMode);

    public static bool SetHighQuality(bool value) =>
        Set(GraphicsFeature.HighQualityMode, value, LogChannels.Client, "Can't save graphics quality on this platform");

    /// <summary>
    /// DesktopGraphics registers no FullScreenMode, so on the desktop this is false, GetFullScreen
    /// reads false and SetFullScreen logs its refusal.
    /// </summary>
    public static bool CanChangeFullscreen() => Graphics?.HasFeature(GraphicsFeature.FullScreenMode) ?? false;

    public static bool GetFullScreen() => Get(Graphics, GraphicsFeature.FullScreenMode);

    public static bool SetFullScreen(bool value) =>
        Set(GraphicsFeature.FullScreenMode, value, LogChannels.Client, "Can't save screen mode on this platform");

    /// <summary>
    /// Uses the caller's graphics rather than the running game's, so it can answer without a root
    /// object.
    /// </summary>
    public static bool GetSkipChestAnimation(IPlatformGraphics? graphics) => Get(graphics, GraphicsFeature.SkipChestAnimationMode);

    public static bool GetSimpleLoot() => Get(Graphics, GraphicsFeature.SimpleLootMode);

    public static bool SetSimpleLoot(bool value) =>
        Set(GraphicsFeature.SimpleLootMode, value, LogChannels.UI, "Can't save simple loot mode on this platform");

    /// <summary>
    /// False covers null graphics, an unregistered feature and a switch that is off alike.
    /// </summary>
    private static bool Get(IPlatformGraphics? graphics, GraphicsFeature feature) =>
        graphics != null && graphics.GetFeatureValue(feature, out bool value) && value;

    private static bool Set(GraphicsFeature feature, bool value, LogChannels channel, string refusal)
    {
        // Comparing with true makes the null from a missing platform count as a refusal.
        if (Graphics?.SetFeatureValue(feature, value) == true) return true;
        Log.Error(channel, refusal);
        return false;
    }
}
