namespace Korv;

public sealed partial class PlayerProfile : IPlayerProfileSupersonic
{
    // The long-lived managers, made once by the constructor and re-pointed at every new record.

    public TaskManager TaskManager { get; }

    /// <summary>The end-of-day rewards of the player's places in the PvP, league and zone-event rankings.</summary>
    public RatingRewardManager RatingRewards { get; }

    public BonusManager BonusManager { get; }

    public ContextOfferManager ContextOfferManager { get; }

    public TimeOfferManager TimeOfferManager { get; }

    public GMEventManager GMEventManager { get; }

    public BoostManager BoostManager { get; }

    public ChatManager ChatManager { get; }

    public SeasonsManager SeasonsManager { get; }

    public RegularPvpManager RegularPvpManager { get; }

    public BattlePassManager BattlePassManager { get; }

    public TaskService TaskService { get; }

    public LootSystem LootSystem { get; }

    /// <summary>The league mines; made with the first record and then kept.</summary>
    public PvpManager PvpManager
    {
        get => _pvpManager ?? throw new InvalidOperationException("The profile has no league mines before its first record");
        private set => _pvpManager = value;
    }

    private PvpManager? _pvpManager;

    // The working objects, rebuilt from the record by FillTransientData.

    public PlayerProfileTutorial? Tutorial { get; private set; }

    public PlayerProfileRandomShop? RandomShop { get; private set; }

    public RewardedVideoManager? RewardedVideoManager { get; private set; }

    public ZoneEventShop? ZoneEventShop { get; private set; }

    public CastleManager? Castle { get; private set; }

    public CastleShop? CastleShop { get; private set; }

    /// <summary>Records a tutorial hint trigger; nothing before the hints exist.</summary>
    public void SetTutorialTrigger(TutorialHelperTriggers trigger, float? value = null) => Tutorial?.SetTrigger(trigger, value);

    /// <summary>
    /// The per-frame tick, battles included: the boost, the timed events, the season, the card
    /// tasks, the regular mines and the castle, each given the frame's unscaled seconds.
    /// </summary>
    public void Update(float deltaTime)
    {
        BoostManager.Update(deltaTime);
        GMEventManager.Update(deltaTime);
        SeasonsManager.Update(deltaTime);
        TaskService.Update(deltaTime);
        RegularPvpManager.Update(deltaTime);
        Castle?.Update(deltaTime);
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

    // Hands the record to the long-lived managers, in the order their reads depend on.
    private void SetManagersData(PlayerProfileData data)
    {
        TaskManager.SetData(data.TaskData);
        TaskManager.SyncAchievementsWithPlatform();
        RatingRewards.SetData(data.TaskData);
        RewardedVideoManager!.SetData(data.RewardedVideoData);
        ContextOfferManager.SetData(data);
        TimeOfferManager.SetData(data);
        BonusManager.SetData(data, this, this);
        LootSystem.UpdateStates(data.LootData);
        GMEventManager.SetData(data.GMEvents);
        BoostManager.SetData(data);
        RegularPvpManager.SetData(data, ConstantData.PvpConfig);
        SeasonsManager.SetData(data, ConstantData.PvpConfig);
        BattlePassManager.MigrateFromInitialBattlePass(data.BattlePass);
        BattlePassManager.SetData(data);
        BattlePassManager.UpdateActiveState();
        TaskService.SetData(data.TasksProfileData);
        GMEventManager.Init();
    }
}
