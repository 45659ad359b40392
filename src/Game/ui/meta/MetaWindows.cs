namespace Korv.UserInterface;

/// <summary>Opens the daily-reward window; with <see cref="Claim"/> the reward can be taken.</summary>
public sealed class DailyRewardContext : WindowContext
{
    public DailyRewardContext(bool claim)
    {
        Claim = claim;
        AnimOptions.ShowTint = true;
    }

    public bool Claim { get; }
}

/// <summary>Opens the profile-and-options window, with its sync panel when asked.</summary>
public sealed class ProfileAndOptionsWindowContext : WindowContext
{
    public ProfileAndOptionsWindowContext()
    {
        AnimOptions.DisableAllCameras = true;
        AnimOptions.MapUiSetting = MapUiController.MapUISetting.None;
        AnimOptions.ShowTint = false;
    }

    public bool ShowSyncPanel { get; init; }

    /// <summary>Run when the window closes.</summary>
    public Action? OnCloseAction { get; init; }
}

/// <summary>Opens the rate-us dialog; the tint comes at once.</summary>
public class RateUsWindowContext : WindowContext
{
    public RateUsWindowContext()
    {
        AnimOptions.ShowTint = true;
        AnimOptions.TintIsInstant = true;
    }
}

/// <summary>Opens the event-texts window at one event.</summary>
public sealed class GMTextsWindowContext : WindowContext
{
    public GMTextsWindowContext(int eventIndex)
    {
        EventIndex = eventIndex;
        AnimOptions.ShowTint = true;
        AnimOptions.DisableAllCameras = true;
        AnimOptions.MapUiSetting = MapUiController.MapUISetting.None;
    }

    public int EventIndex { get; }
}

