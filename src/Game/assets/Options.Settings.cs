using Engine;

namespace Korv;

// The night-notification switch and the list of switches the options page shows.
public static partial class Options
{
    public const string NotificationAtNightKey = "option_notification_at_night";

    /// <summary>One switch of the options page: its label key, its state and how to change it.</summary>
    public sealed class OptionSettings(string localizationKey, Func<bool> valueFunc, Action<bool> valueAction)
    {
        public string LocalizationKey { get; } = localizationKey;
        public Func<bool> ValueFunc { get; } = valueFunc;
        public Action<bool> ValueAction { get; } = valueAction;
    }

    /// <summary>The label keys of the options page.</summary>
    [TextKeySource]
    public static class Labels
    {
        public const string Music = "option_music";
        public const string NotificationsAtNight = "option_notifications_at_night";
        public const string Sound = "option_sound";
        public const string HighQuality = "options_high_quality";
        public const string FullScreen = "options_full_screen";
        public const string SimpleLoot = "options_simple_loot";
    }

    private static List<OptionSettings>? s_settings;

    static Options() => World.RegisterStaticReset(() => s_settings = null);

    /// <summary>Whether local notifications may fire at night; off when absent.</summary>
    public static bool IsNotificationAtNightEnabled => Preferences.GetInt(NotificationAtNightKey, 0) == 1;

    /// <summary>Stores the switch and reschedules the bonus and respawn notifications.</summary>
    public static void SetNotificationAtNightEnabled(bool enabled)
    {
        Preferences.SetInt(NotificationAtNightKey, enabled ? 1 : 0);
        DeviceSwitches.Current.UpdateBonusAndRespawnNotifications();
    }

    /// <summary>The switches of the options page, built on the first request and the same list afterwards.</summary>
    public static IReadOnlyList<OptionSettings> GetSettingsList()
    {
        if (s_settings != null) return s_settings;
        var list = new List<OptionSettings>
        {
            new(Labels.Music, () => IsMusicEnabled, SetMusicEnabled),
            new(Labels.NotificationsAtNight, () => IsNotificationAtNightEnabled, SetNotificationAtNightEnabled),
            new(Labels.Sound, () => IsSoundEnabled, SetSoundEnabled),
        };
        IDeviceSwitches device = DeviceSwitches.Current;
        if (device.CanChangeHighQuality())
            list.Add(new(Labels.HighQuality, device.GetHighQuality, v => device.SetHighQuality(v)));
        if (device.CanChangeFullscreen())
            list.Add(new(Labels.FullScreen, device.GetFullScreen, v => device.SetFullScreen(v)));
        list.Add(new(Labels.SimpleLoot, device.GetSimpleLoot, v => device.SetSimpleLoot(v)));
        s_settings = list;
        return list;
    }
}
