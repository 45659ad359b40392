/*
 * Names text keys as constants, so a misspelt name fails to compile where a misspelt literal would
 * not. The values are keys, not wording: renaming a constant leaves the lookup as it was, while
 * changing its value asks for a different text.
 */
namespace Korv;

/// <summary>The text keys of the platform services.</summary>
[TextKeySource]
public static class PlatformTexts
{
    public const string WarningTitle = "warning_title";
    public const string NoInternet = "warning_internet_not_reachable";
    public const string VideoRewardTitle = "video_reward_title";
    public const string VideoRewardText = "video_reward_text";
    public const string OfferwallRewardTitle = "offerwall_reward_title";
    public const string OfferwallRewardText = "offerwall_reward_text";
    public const string DefaultRewardVideoTitle = "default_reward_video_title";
    public const string DefaultOfferwallTitle = "default_offerwall_title";
    public const string TalentReminder = "talent_push_message";
    public const string RespawnReminder = "respawn_push_message";
    public const string BonusReminder = "bonus_push_message";
    public const string DevVideoPlaceholder = "dev_video_placeholder";
}
