[assembly: Korv.ProfileFeature(typeof(Korv.MetaFeatures))]

namespace Korv;

/// <summary>
/// The meta features of one profile: the task, rating-reward, bonus, offer, event, boost, season,
/// league, pass, card-task and loot managers, made with the profile and kept, and the random,
/// zone-event and castle shops and the castle, rebuilt over each record. The profile makes it
/// (<see cref="ProfileFeatureAttribute"/>) and calls its hooks; the rules reach it through the
/// profile's accessors below.
/// </summary>
public sealed class MetaFeatures : IProfileFeature
{
    private readonly PlayerProfile _profile;
    private PvpManager? _pvpManager;

    public MetaFeatures(PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        _profile = profile;
        TaskManager = new TaskManager(profile, profile, profile);
        RatingRewards = new RatingRewardManager(profile) { TierSource = RatingRewardManager.RegistryTiers };
        BonusManager = new BonusManager(profile);
        ContextOfferManager = new ContextOfferManager(profile, profile);
        TimeOfferManager = new TimeOfferManager(profile, profile, profile);
        GMEventManager = new GMEventManager(profile, profile);
        BoostManager = new BoostManager(profile);
        SeasonsManager = new SeasonsManager(profile);
        RegularPvpManager = new RegularPvpManager(profile, SeasonsManager);
        BattlePassManager = new BattlePassManager(profile);
        TaskService = new TaskService(profile, profile);
        LootSystem = new LootSystem(profile, null, profile);
    }

    public TaskManager TaskManager { get; }

    /// <summary>The end-of-day rewards of the player's places in the PvP, league and zone-event rankings.</summary>
    public RatingRewardManager RatingRewards { get; }

    public BonusManager BonusManager { get; }

    public ContextOfferManager ContextOfferManager { get; }

    public TimeOfferManager TimeOfferManager { get; }

    public GMEventManager GMEventManager { get; }

    public BoostManager BoostManager { get; }

    public SeasonsManager SeasonsManager { get; }

    public RegularPvpManager RegularPvpManager { get; }

    public BattlePassManager BattlePassManager { get; }

    public TaskService TaskService { get; }

    public LootSystem LootSystem { get; }

    /// <summary>The league mines; made with the first record and then kept.</summary>
    public PvpManager PvpManager => _pvpManager ?? throw new InvalidOperationException("The profile has no league mines before its first record");

    // The working objects, rebuilt from the record by the profile's FillTransientData.

    public PlayerProfileRandomShop? RandomShop { get; private set; }

    public ZoneEventShop? ZoneEventShop { get; private set; }

    public CastleManager? Castle { get; private set; }

    public CastleShop? CastleShop { get; private set; }

    void IProfileFeature.RecordSet() => _pvpManager ??= new PvpManager(_profile);

    void IProfileFeature.BuildWorkingObjects(PlayerProfileData data)
    {
        RandomShop = new PlayerProfileRandomShop(data.RandomShopData, _profile, _profile, _profile.Resources!, _profile);
        ZoneEventShop = new ZoneEventShop(_profile, data.EventShopData);
        Castle = new CastleManager(_profile, data.CastleData);
        CastleShop = new CastleShop(_profile, data.CastleData.CastleShopData);
    }

    // Hands the record to the long-lived managers, in the order their reads depend on.
    void IProfileFeature.SetData(PlayerProfileData data)
    {
        TaskManager.SetData(data.TaskData);
        TaskManager.SyncAchievementsWithPlatform();
        RatingRewards.SetData(data.TaskData);
        ContextOfferManager.SetData(data);
        TimeOfferManager.SetData(data);
        BonusManager.SetData(data, _profile, _profile);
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

    void IProfileFeature.NewProfileBuilt()
    {
        TaskManager.RefreshJobs(_profile.CurrentTime);
        TaskManager.SyncAchievementsWithPlatform();
        TaskManager.CreateAvailableQuests(_profile.CurrentTime, TaskManager.MaxQuestCount, false);
    }

    void IProfileFeature.Invalidate()
    {
        RandomShop = null;
        ZoneEventShop = null;
        Castle = null;
        CastleShop = null;
    }

    void IProfileFeature.Update(float deltaTime)
    {
        BoostManager.Update(deltaTime);
        GMEventManager.Update(deltaTime);
        SeasonsManager.Update(deltaTime);
        TaskService.Update(deltaTime);
        RegularPvpManager.Update(deltaTime);
        Castle?.Update(deltaTime);
    }

    void IProfileFeature.Tick(DateTime now, ProfileTick stage)
    {
        switch (stage)
        {
            case ProfileTick.Rules:
                TaskManager.Update(now);
                RatingRewards.Update(now);
                BonusManager.InternalUpdate(now);
                ContextOfferManager.InternalUpdate(now);
                break;
            case ProfileTick.RandomShop:
                RandomShop?.InternalUpdate(now);
                break;
            case ProfileTick.SlotShops:
                ZoneEventShop?.InternalUpdate(now);
                CastleShop?.InternalUpdate(now);
                break;
        }
    }
}

/// <summary>The profile's meta features, reached as members of the profile.</summary>
public static class PlayerProfileMetaFeatures
{
    extension(IPlayerProfileCommon profile)
    {
        public TaskManager TaskManager => profile.Feature<MetaFeatures>().TaskManager;

        public ContextOfferManager ContextOfferManager => profile.Feature<MetaFeatures>().ContextOfferManager;

        /// <summary>The league mines; made with the first record and then kept.</summary>
        public PvpManager PvpManager => profile.Feature<MetaFeatures>().PvpManager;

        public GMEventManager GMEventManager => profile.Feature<MetaFeatures>().GMEventManager;

        public BoostManager BoostManager => profile.Feature<MetaFeatures>().BoostManager;

        public TaskService TaskService => profile.Feature<MetaFeatures>().TaskService;

        /// <summary>The end-of-day rewards of the player's places in the PvP, league and zone-event rankings.</summary>
        public RatingRewardManager RatingRewards => profile.Feature<MetaFeatures>().RatingRewards;

        public BonusManager BonusManager => profile.Feature<MetaFeatures>().BonusManager;

        public TimeOfferManager TimeOfferManager => profile.Feature<MetaFeatures>().TimeOfferManager;

        public SeasonsManager SeasonsManager => profile.Feature<MetaFeatures>().SeasonsManager;

        public RegularPvpManager RegularPvpManager => profile.Feature<MetaFeatures>().RegularPvpManager;

        public BattlePassManager BattlePassManager => profile.Feature<MetaFeatures>().BattlePassManager;

        public LootSystem LootSystem => profile.Feature<MetaFeatures>().LootSystem;

        public PlayerProfileRandomShop? RandomShop => profile.Feature<MetaFeatures>().RandomShop;

        public ZoneEventShop? ZoneEventShop => profile.Feature<MetaFeatures>().ZoneEventShop;

        public CastleManager? Castle => profile.Feature<MetaFeatures>().Castle;

        public CastleShop? CastleShop => profile.Feature<MetaFeatures>().CastleShop;
    }
}
