namespace Korv;

/// <summary>
/// The device's switches the options page and the library read: the graphics switches of the
/// platform, and the rescheduling of the reminders when the night switch changes. The platform
/// implements it; the options and the library name only this.
/// </summary>
public interface IDeviceSwitches
{
    bool CanChangeHighQuality();

    bool GetHighQuality();

    bool SetHighQuality(bool value);

    bool CanChangeFullscreen();

    bool GetFullScreen();

    bool SetFullScreen(bool value);

    bool GetSimpleLoot();

    bool SetSimpleLoot(bool value);

    /// <summary>Schedules the bonus and respawn reminders again.</summary>
    void UpdateBonusAndRespawnNotifications();
}

/// <summary>
/// The switches the options and the library read: the platform installs its own as the game's
/// assembly loads; a stand-in a test installs lasts until the next world, which gets the platform's back.
/// </summary>
public static class DeviceSwitches
{
    public static IDeviceSwitches Current => Installed<IDeviceSwitches>.Current;

    /// <summary>Installs the switches; the first installed are the ones every new world starts with.</summary>
    public static void Install(IDeviceSwitches switches) => Installed<IDeviceSwitches>.Install(switches);
}
