namespace Korv;

public sealed partial class PlayerProfile
{
    private const int MinDailyRewardPlayerLevel = 2;

    /// <summary>Whether a daily reward configuration is installed (the client answers it from its start-up data); without one there is no daily reward.</summary>
    public Func<bool> HasDailyRewardsConfig { get; set; } = static () => false;

    /// <summary>The profile time plus the record's daily reward offset.</summary>
    public DateTime DailyRewardCurrentTime => CurrentTime + Data.DailyRewardTimeOffset;

    /// <summary>A daily reward is due: a configuration exists, the player is past level 2 and the due time has passed.</summary>
    public bool IsDailyRewardTime =>
        HasDailyRewardsConfig() && Level > MinDailyRewardPlayerLevel && Data.NextDailyRewardTime < CurrentTime;

    /// <summary>The choose-one-of-three window may open: level 2 to 10, not done yet, after the first map move.</summary>
    public bool CanShowChooseThree() =>
        Level is >= 2 and <= 10
        && Registry!.GetNumberValue(ProfileRegistryKeys.ChooseThreeDone, 0) == 0
        && Registry.GetNumberValue(ProfileRegistryKeys.MapMoveAfterFirstCombatScenario, 0) != 0;

    /// <summary>The start-of-game offers may be activated: level 3 to 10 and not done yet.</summary>
    public bool CanActivateStartOffers() =>
        Level is >= 3 and <= 10 && Registry!.GetNumberValue(ProfileRegistryKeys.ActivateStartOffersDone, 0) == 0;

    /// <summary>A new personal offer may become active.</summary>
    public bool IsNextActiveOfferTime => Data.NextActiveOfferTime <= CurrentTime;
}
