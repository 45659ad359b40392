using Engine;

namespace Korv;

/// <summary>One achievement's record on the platform's achievement service.</summary>
public interface IAchievement
{
    /// <summary>Reports <see cref="percentCompleted"/> under <see cref="id"/>; the callback learns whether the report went through.</summary>
    void ReportProgress(Action<bool>? callback);

    string? id { get; set; }

    double percentCompleted { get; set; }

    bool completed { get; }

    bool hidden { get; }

    DateTime lastReportedDate { get; }
}

/// <summary>A social platform's achievement service: who is signed in, and the progress reports.</summary>
public interface ISocialPlatform
{
    bool LocalUserAuthenticated { get; }

    /// <summary>Reports an achievement's progress in per cent (0 to 100) under its platform id.</summary>
    void ReportProgress(string achievementId, double percent, Action<bool>? callback);
}

/// <summary>
/// The social platform in force. The desktop has none (<see cref="Active"/> stays null); a
/// platform integration, or a test, installs one.
/// </summary>
public static class Social
{
    static Social() => World.RegisterStaticReset(() => Active = null);

    /// <summary>The network whose achievement ids the achievement settings read.</summary>
    public static SocialNetwork AchievementNetwork => SocialNetwork.GooglePlay;

    public static ISocialPlatform? Active { get; set; }

    /// <summary>Reports through the active platform; without one the callback hears false at once.</summary>
    public static void ReportProgress(string achievementId, double percent, Action<bool>? callback)
    {
        if (Active is { } platform)
        {
            platform.ReportProgress(achievementId, percent, callback);
        }
        else
        {
            callback?.Invoke(false);
        }
    }
}

/// <summary>Reports achievement progress to the active social platform, without waiting for the answer.</summary>
public static class GKAchievementReporter
{
    /// <summary>Whether a platform took the report; the banner wish is not passed on.</summary>
    public static bool ReportAchievement(string achievementId, double progress, bool showsCompletionBanner)
    {
        if (Social.Active is null)
        {
            return false;
        }
        Social.ReportProgress(achievementId, progress, null);
        return true;
    }
}
