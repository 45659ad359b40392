namespace Korv;

public sealed partial class PlayerProfile : IPlayerProfileSupersonic
{
    // The feature managers (tasks, offers, events, boosts, leagues, pass, shops, castle) are
    // the meta features' own, which the profile makes and calls through IProfileFeature.

    static PlayerProfile() => Engine.World.RegisterStaticReset(() => LeagueMinePointNames.Clear());

    /// <summary>The world map's league-mine point names.</summary>
    public static readonly List<string> LeagueMinePointNames = [];

    /// <summary>The league-mine points' states, which live as long as the profile and are not saved in its record.</summary>
    public PointsStateContainer<LeagueMinePointState> LeagueMineStates { get; } = new();

    public ChatManager ChatManager { get; }

    /// <summary>The loot draws over the player's collection and loot states.</summary>
    public LootSystem LootSystem { get; }

    // The working objects, rebuilt from the record by FillTransientData.

    public PlayerProfileTutorial? Tutorial { get; private set; }

    public RewardedVideoManager? RewardedVideoManager { get; private set; }

    /// <summary>Records a tutorial hint trigger; nothing before the hints exist.</summary>
    public void SetTutorialTrigger(TutorialHelperTriggers trigger, float? value = null) => Tutorial?.SetTrigger(trigger, value);

    /// <summary>
    /// The per-frame tick, battles included: each feature's (the boost, the timed events, the
    /// season, the card tasks, the regular mines and the castle), given the frame's unscaled seconds.
    /// </summary>
    public void Update(float deltaTime)
    {
        Features.Update(deltaTime);
    }

    public void SetNextSupersonicUpdateTime(int value)
    {
        Data.SuperSonicData.SupersonicLastUpdate = value;
        SaveLocalDeferred();
    }

    public int GetSupersonicLastUpdateTime() => Data.SuperSonicData.SupersonicLastUpdate;

    public int GetVideoRewardsWatchedCount() => Data.SuperSonicData.VideoRewardsWatched;

    public void SetVideoRewardsWatchedCount(int value)
    {
        Data.SuperSonicData.VideoRewardsWatched = value;
        Log.Info(LogChannels.Monetization, "Watched reward video count set to-[{0}]", value);
        SaveLocalDeferred();
    }

    // Hands the record to the long-lived parts: the rewarded videos' and the loot's, then the features'.
    private void SetManagersData(PlayerProfileData data)
    {
        RewardedVideoManager!.SetData(data.RewardedVideoData);
        LootSystem.UpdateStates(data.LootData);
        Features.SetData(data);
    }
}
