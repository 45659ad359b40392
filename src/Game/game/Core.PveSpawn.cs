namespace Korv;

public partial class Core
{
    /// <summary>
    /// The time until the next PvE spawn of that mode and difficulty in words ("9 minutes"), as a point's pop-up tells it:
    /// "--:--" without a valid profile, "0:00" once the spawn time has passed, else the remaining time.
    /// </summary>
    public static string GetNextPveSpawnCooldown(SessionMode sessionMode, DifficultyMode difficultyMode) =>
        PlayerProfile is { IsValid: true } profile ? GetStringCooldown(profile.GetNextPveSpawnTime(sessionMode, difficultyMode)) : "--:--";

    /// <summary>
    /// The countdown a spent point's timer on the map shows until the next PvE spawn of that mode and difficulty, as a mine's
    /// caption counts down: "8:59" below an hour, "1h 20m", "2d 5h"; "--:--" without a valid profile, "0:00" once it has passed.
    /// </summary>
    public static string GetNextPveSpawnCountdown(SessionMode sessionMode, DifficultyMode difficultyMode) =>
        PlayerProfile is { IsValid: true } profile ? TextManager.LocalizeDateTime(profile.GetNextPveSpawnTime(sessionMode, difficultyMode) - profile.CurrentTime) : "--:--";

    /// <summary>The time left until the moment on the profile's clock: "--:--" without a valid profile, "0:00" once it has passed.</summary>
    public static string GetStringCooldown(DateTime moment)
    {
        if (PlayerProfile is not { IsValid: true } profile) return "--:--";
        TimeSpan remaining = moment - profile.CurrentTime;
        return remaining <= TimeSpan.Zero ? "0:00" : TextManager.LocalizeTimeSpan(remaining);
    }

    /// <summary>How long ago the moment was on the profile's clock ("5m ago"); "--:--" without a valid profile.</summary>
    public static string GetStringAgo(DateTime moment)
    {
        if (PlayerProfile is not { IsValid: true } profile) return "--:--";
        TimeSpan passed = profile.CurrentTime - moment;
        if (passed < TimeSpan.Zero) passed = TimeSpan.Zero;
        return TextManager.ParseAndFormat(TimeAgoKey, TextManager.LocalizeTimeSpan(passed));
    }

    public const string TimeAgoKey = "time_ago";
}
