using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Korv;

/// <summary>The options' and the library's view of the platform: its graphics switches and the reminders.</summary>
internal sealed class PlatformDeviceSwitches : IDeviceSwitches
{
    public bool CanChangeHighQuality() => PlatformGraphicsExt.CanChangeHighQuality();

    public bool GetHighQuality() => PlatformGraphicsExt.GetHighQuality();

    public bool SetHighQuality(bool value) => PlatformGraphicsExt.SetHighQuality(value);

    public bool CanChangeFullscreen() => PlatformGraphicsExt.CanChangeFullscreen();

    public bool GetFullScreen() => PlatformGraphicsExt.GetFullScreen();

    public bool SetFullScreen(bool value) => PlatformGraphicsExt.SetFullScreen(value);

    public bool GetSimpleLoot() => PlatformGraphicsExt.GetSimpleLoot();

    public bool SetSimpleLoot(bool value) => PlatformGraphicsExt.SetSimpleLoot(value);

    public void UpdateBonusAndRespawnNotifications() => NotificationsExt.UpdateBonusAndRespawnNotifications();

    // Before the options or the library are read: the platform's switches answer from the start.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The game's own assembly wires its options to its platform before any option is read")]
    internal static void Install() => DeviceSwitches.Install(new PlatformDeviceSwitches());
}
