
namespace Korv;

/// <summary>
/// The one local notification kept while the game is closed: the next of a finished ship talent
/// upgrade, enemies respawning on the PvE points, or a new bonus chest.
/// </summary>
public static class NotificationsExt
{
    public const int MaxVisibleChestsForReminder = 4;

    public enum Reminder
    {
        None = 0,
        Talent = 1,
        Respawn = 2,
        Bonus = 3,
    }

    /// <summary>
    /// The reminder to schedule among the candidate times (null: none). Only moments after now
    /// count; ties go to the later kind in the order talent, respawn, bonus.
    /// </summary>
    public static (Reminder Kind, DateTime Time) Choose(DateTime? talent, DateTime? respawn, DateTime? bonus, DateTime now)
    {
        DateTime? t = talent > now ? talent : null;
        DateTime? r = respawn > now ? respawn : null;
        DateTime? b = bonus > now ? bonus : null;
        if (t is { } tt && (b is null || tt < b) && (r is null || tt < r)) return (Reminder.Talent, tt);
        if (r is { } rr && (b is null || rr < b)) return (Reminder.Respawn, rr);
        if (b is { } bb) return (Reminder.Bonus, bb);
        return (Reminder.None, default);
    }

    /// <summary>
    /// Unless night notifications are on, a reminder that would show between 00:00 and 06:59 local
    /// time is moved to 08:00 with the same minutes and seconds.
    /// </summary>
    public static TimeSpan ApplyNightRule(TimeSpan delay, DateTime localNow, bool nightEnabled)
    {
        if (nightEnabled) return delay;
        int hour = (localNow + delay).Hour;
        return hour <= 6 ? delay + TimeSpan.FromHours(8 - hour) : delay;
    }

    public static string TextKey(Reminder kind) => kind switch
    {
        Reminder.Talent => PlatformTexts.TalentReminder,
        Reminder.Respawn => PlatformTexts.RespawnReminder,
        Reminder.Bonus => PlatformTexts.BonusReminder,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>The running game's notifications, rebuilt from its profile.</summary>
    public static void UpdateBonusAndRespawnNotifications()
    {
        if (RunningGame.Current?.Platform is { } platform)
            UpdateBonusAndRespawnNotifications(platform.Notifications, RunningGame.Profile, DeviceClock.LocalNow, Options.IsNotificationAtNightEnabled);
    }

    /// <summary>Cancels every pending local notification and schedules at most one new one.</summary>
    public static void UpdateBonusAndRespawnNotifications(IPlatformNotifications? notifications, PlayerProfile? profile, DateTime localNow, bool nightEnabled)
    {
        if (notifications is not { LocalEnabled: true }) return;
        notifications.CancelAllLocal();
        if (profile is null) return;
        DateTime now = profile.CurrentTime;
        DateTime talentEnd = profile.ShipManager.NextUpgradeFinishTime;
        DateTime? talent = talentEnd == DateTime.MaxValue ? null : talentEnd;
        DateTime? respawn = null;
        // The earliest respawn still to come: a time already past (a point whose enemies are back
        // but not yet shown) must not hide a later one.
        foreach (PveSpawnTime spawn in profile.GetNextPveSpawnTimes())
        {
            if (spawn.Time > now && (respawn is null || spawn.Time < respawn)) respawn = spawn.Time;
        }
        bool fewChests = profile.BonusManager.VisibleCount <= MaxVisibleChestsForReminder;
        DateTime? bonus = fewChests && profile.NextBonusTime != DateTime.MinValue && profile.NextBonusTime != default ? profile.NextBonusTime : null;
        if (!fewChests && talent is null && respawn is null) return;
        (Reminder kind, DateTime time) = Choose(talent, respawn, bonus, now);
        if (kind == Reminder.None) return;
        string text = TextManager.ParseAndFormat(TextKey(kind), profile.PlayerName ?? "");
        notifications.SetLocal(text, ApplyNightRule(time - now, localNow, nightEnabled));
    }

    /// <summary>The tutorial never asks the player to register for notifications.</summary>
    public static bool NeedShowRegisterForNotificationsMsg(int currentScenario) => false;
}
