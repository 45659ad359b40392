using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>The title keys of the windows the window stack builds.</summary>
[TextKeySource]
public static class WindowTitles
{
    public const string Collection = "window_title_collection";
    public const string DailyReward = "window_title_daily_reward";
    public const string ProfileAndOptions = "window_title_profile_and_options";
    public const string RateUs = "window_title_rate_us";
    public const string Offer = "window_title_offer";
    public const string EventTexts = "window_title_event_texts";
    public const string ChooseThree = "window_title_choose_three";
    public const string Infocard = "window_title_infocard";
    public const string Credits = "window_title_credits";
    public const string Feedback = "window_title_feedback";
    public const string Comic = "window_title_comic";
    public const string Reward = "window_title_reward";
    public const string SimpleLoot = "window_title_simple_loot";
    public const string Essences = "window_title_essences";
    public const string LootBox = "window_title_loot_box";
}

/// <summary>A window with a title label.</summary>
public interface ITitledWindow
{
    UILabel? TitleLabel { get; set; }
}

/// <summary>A window that shows its frame and title and nothing else yet, hidden whenever it is covered or closed.</summary>
public abstract class TitledWindow<T> : SimpleWindow<T>, ITitledWindow where T : WindowContext
{
    public UILabel? TitleLabel { get; set; }

    public string Title => TitleLabel?.Text ?? "";
}
