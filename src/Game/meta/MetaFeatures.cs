/*
 * Joins the profile to its meta managers: the profile raises a hook of IProfileFeature, and the
 * hook hands the call on to the manager concerned, with little logic of its own. The hooks are
 * explicit interface members, so they can be called only through the interface, while the managers
 * are public properties. State falls in two groups: managers that outlive a change of record and
 * are bound again in SetData, and nullable working objects that BuildWorkingObjects replaces and
 * Invalidate drops. RecordSet has to run before anything uses the league mines. The extension
 * members at the end look this object up through the profile's features and return the same
 * instances.
 */
[assembly: Korv.ProfileFeature(typeof(Korv.MetaFeatures))]

namespace Korv;

/// <summary>
/// The meta features of one profile: the task, rating-reward, bonus, offer, event, boost, season,
/// league, pass and card-task managers, made with the profile and kept, and the random,
/// zone-event and castle shops and the castle, rebuilt over each record. The profile makes it
/// (<see cref="ProfileFeatureAttribute"/>) and calls its hooks; the rules reach it through the
/// profile's accessors below.
/// </summary>
public sealed class MetaFeatures : IProfileFeature
{
    /// <summary>
    /// Kept because the league mines, the shops and the castle are made after the constructor, and
    /// because some hooks need the profile's clock.
    /// </summary>
    private readonly PlayerProfile _profile;
    /// <summary>
    /// Null until RecordSet runs; the public property throws in that time instead of handing out
    /// null.
    /// </summary>
    private PvpManager? _pvpManager;

    public MetaFeatures(PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        _profile = profile;
        // The one profile fills several parameters because the managers ask for it under separate
        // roles; TimeOfferManager, for example, takes it as the profile, as its random source and
        // as the common interface.
        TaskManager = new TaskManager(profile, profile, profile);
        RatingRewards = new RatingRewardManager(profile) { TierSource = RatingRewardManager.RegistryTiers };
        BonusManager = new BonusManager(profile);
        ContextOfferManager = new ContextOfferManager(profile, profile);
        TimeOfferManager = new TimeOfferManager(profile, profile, profile);
        GMEventManager = new GMEventManager(profile, profile);
        BoostManager = new BoostManager(profile);
        SeasonsManager = new SeasonsManager(profile);
        // Needs the SeasonsManager made on the line before. With the two lines swapped the
        // property would still be null here, and null would be passed on.
        RegularPvpManager = new RegularPvpManager(profile, SeasonsManager);
        BattlePassManager = new BattlePassManager(profile);
        TaskService = new TaskService(profile, profile);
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

    /// <summary>The league mines; made with the first record and then kept.</summary>
    public PvpManager PvpManager => _pvpManager ?? throw new InvalidOperationException("The profile has no league mines before its first record");

    // The working objects, rebuilt from the record by the profile's FillTransientData.

    public PlayerProfileRandomShop? RandomShop { get; private set; }

    public ZoneEventShop? ZoneEventShop { get; private set; }

    /// <summary>
    /// Null before the first BuildWorkingObjects and again after Invalidate, so callers must allow
    /// for a profile without a castle.
    /// </summary>
    public CastleManager? Castle { get; private set; }

    public CastleShop? CastleShop { get; private set; }

    /// <summary>
    /// Only the first call makes the manager. Later records keep the same instance, so references
    /// held elsewhere stay good.
    /// </summary>
    void IProfileFeature.RecordSet() => _pvpManager ??= new PvpManager(_profile);

    /// <summary>
    /// Makes new objects on every call, so a shop or castle fetched earlier still works on the data
    /// it was built with. Fetch them again from the properties after a record change.
    /// </summary>
    void IProfileFeature.BuildWorkingObjects(PlayerProfileData data)
    {
        // The profile's Resources must be set before this hook; the "!" only quiets the compiler
        // and checks nothing at run time.
        RandomShop = new PlayerProfileRandomShop(data.RandomShopData, _profile, _profile, _profile.Resources!, _profile);
        ZoneEventShop = new ZoneEventShop(_profile, data.EventShopData);
        Castle = new CastleManager(_profile, data.CastleData);
        // The castle and its shop are built from the same CastleData, which must not be null, as
        // its CastleShopData is read here.
        CastleShop = new CastleShop(_profile, data.CastleData.CastleShopData);
    }

    // Hands the record to the long-lived managers, in the order their reads depend on.
    void IProfileFeature.SetData(PlayerProfileData data)
    {
        TaskManager.SetData(data.TaskData);
        TaskManager.SyncAchievementsWithPlatform();
        // Receives the same TaskData object as the task manager above, so the two share that part
        // of the record.
        RatingRewards.SetData(data.TaskData);
        // Not a pure read: it fills in a missing offer storage and forced-offer queue, sets the
        // next offer time to now and asks for a deferred save.
        ContextOfferManager.SetData(data);
        // Only stores the record. The saved time offers are matched to the current periods later,
        // when SetServerRecords runs.
        TimeOfferManager.SetData(data);
        BonusManager.SetData(data, _profile, _profile);
        GMEventManager.SetData(data.GMEvents);
        BoostManager.SetData(data);
        RegularPvpManager.SetData(data, ConstantData.PvpConfig);
        SeasonsManager.SetData(data, ConstantData.PvpConfig);
        // The order of the three pass calls matters: the pass data is migrated first, then the
        // record is bound, and only then is the active state worked out, so that it rests on the
        // new record.
        BattlePassManager.MigrateFromInitialBattlePass(data.BattlePass);
        BattlePassManager.SetData(data);
        BattlePassManager.UpdateActiveState();
        TaskService.SetData(data.TasksProfileData);
        // Kept apart from the event manager's own SetData above and run last, when the other
        // managers here have already received the new record.
        GMEventManager.Init();
    }

    void IProfileFeature.NewProfileBuilt()
    {
        TaskManager.RefreshJobs(_profile.CurrentTime);
        TaskManager.SyncAchievementsWithPlatform();
        TaskManager.CreateAvailableQuests(_profile.CurrentTime, TaskManager.MaxQuestCount, false);
    }

    /// <summary>
    /// Drops only the working objects. The long-lived managers and the league mines stay, still
    /// bound to the last record they were given until SetData runs again.
    /// </summary>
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
        // The castle is the only one updated here that can be absent; without it the call is
        // skipped.
        Castle?.Update(deltaTime);
    }

    IBoostManager IProfileFeature.Boost => BoostManager;

    /// <summary>
    /// Event zones are searched first, so they win if the castle knows the same id. The result is
    /// null when neither has the point, or when the zones lack it and no castle is built.
    /// </summary>
    MapPointState? IProfileFeature.FindPoint(string pointId) => GMEventManager.Zones.GetPoint(pointId) ?? Castle?.GetCastlePointOrNull(pointId);

    /// <summary>
    /// Offers match the exact level: a call with 6 does not try an offer that waits for level 5, so
    /// a skipped level skips its offer.
    /// </summary>
    void IProfileFeature.LevelUpSent(int level) => ContextOfferManager.ProcessLevelUp(level);

    void IProfileFeature.LevelUpShown(int level) => TaskManager.LevelUp(level);

    void IProfileFeature.LevelUpZonesUnlocked(int oldLevel, int newLevel)
    {
        // Tests for crossing the level, not for being above it: 4 to 5 and 3 to 7 both pass, 5 to
        // 6 does not, so later level-ups do not set the bonus time again.
        if (oldLevel < 5 && newLevel >= 5) BonusManager.UpdateNextBonusTime();
        // The same crossing test with the event's start level. The time handed over is counted
        // from the profile's clock, so nothing is activated while that clock is not valid.
        if (oldLevel < GMEventManager.BeginnersEventStartLevel && newLevel >= GMEventManager.BeginnersEventStartLevel && _profile.IsCurrentTimeValid)
            GMEventManager.ActivateBeginnersEvent(_profile.CurrentTime.AddHours(GMEventManager.BeginnersEventDurationInHours));
    }

    void IProfileFeature.LevelUpCommitted(int level) => GMEventManager.InvalidateCache();

    void IProfileFeature.LevelUpBonusGiven(GameBonus bonus, int amount)
    {
        switch (bonus)
        {
            case GameBonus.IncreaseMaxQuestCount:
                TaskManager.IncreaseMaxQuestCount(amount);
                break;
            case GameBonus.SetMaxJobQuality:
                TaskManager.UpdateMaxJobQuality();
                break;
            case GameBonus.UnlockEvolve or GameBonus.UnlockNewEssenceForJob or GameBonus.UnlockSilverHelmJob or GameBonus.UnlockGoldenHelmJob:
                // The outer case lets in four bonuses, so the last arm can only mean
                // UnlockGoldenHelmJob. A bonus added to the outer case without an arm of its own
                // would silently give HeroGold.
                TaskManager.AddNewJobEssenceTypes(bonus switch
                {
                    GameBonus.UnlockEvolve => [EssenceTypes.Wood, EssenceTypes.Air, EssenceTypes.Poison],
                    GameBonus.UnlockNewEssenceForJob => [EssenceTypes.Stone, EssenceTypes.Fire, EssenceTypes.Water],
                    GameBonus.UnlockSilverHelmJob => [EssenceTypes.HeroSilver],
                    _ => [EssenceTypes.HeroGold],
                });
                break;
            default:
                // The other kinds are the profile's alone.
                break;
        }
    }

    void IProfileFeature.LevelUpBonusesGiven(int level) => TaskService.TryAddNewLoreTasks();

    void IProfileFeature.BonusPointsShown(List<BonusPointState> points)
    {
        // Makes the hook do nothing while the bonus manager holds no data; ZoneUnlocked guards the
        // task manager in the same way.
        if (BonusManager.HasData) BonusManager.ShowBonusesOnZoneUnlock(points);
    }

    void IProfileFeature.ZoneUnlocked(int unlockedCount)
    {
        if (TaskManager.HasData) TaskManager.UnlockZone(unlockedCount);
    }

    void IProfileFeature.FriendsInvited(List<string>? ids) => TaskManager.InviteFriends(ids);

    void IProfileFeature.CardsFused(List<CardSelectData> materials) => TaskManager.Fuse(materials);

    void IProfileFeature.EntityCardAdded(ICardInstance card, bool evolved) => TaskManager.AddNewEntityCard(card, evolved);

    /// <summary>
    /// Every matching offer is tried, and the last one that becomes ready replaces those before it.
    /// A card without a type id is ignored.
    /// </summary>
    void IProfileFeature.NewCardCounted(ICardInstance card) => ContextOfferManager.ProcessAddedNewCard(card);

    bool IProfileFeature.AcquireEventCurrency(PlayerResource resource, CurrencyAction action) =>
        GMEventsExt.AcquireCurrencyResource(GMEventManager, resource, action);

    bool IProfileFeature.IsCardBlockedByTask(string cardId) => TaskService.IsCardBlocked(cardId);

    /// <summary>
    /// With a threshold of 50, a new balance of 50 or 40 matches and 60 does not. The essence type
    /// counts only when the resource is an essence.
    /// </summary>
    void IProfileFeature.ResourceDecreased(int newAmount, ResourceTypes type, EssenceTypes essenceType) =>
        ContextOfferManager.ProcessResourcesDecreased(newAmount, type, essenceType);

    void IProfileFeature.SilverGained(int amount) => TaskManager.GainSilver(amount);

    void IProfileFeature.MineResourceCollected(PlayerResource resource, bool canGet) => TaskManager.CollectResourceFromMine(resource, canGet);

    void IProfileFeature.BossAssignedOnMine(string bossKey) => TaskManager.AssignBossOnMine(bossKey);

    void IProfileFeature.MinesUnderControl(int count) => TaskManager.MinesUnderControl(count);

    /// <summary>
    /// Ends in an empty method of the offer manager, as do SessionEnded, LevelWonCounted and
    /// LevelLossCounted, so these four change nothing.
    /// </summary>
    void IProfileFeature.MineLossSeen() => ContextOfferManager.AwayMine();

    /// <summary>
    /// Handles the queue at once instead of at the next tick, which makes the same call. Handled
    /// entries leave the queue, so running both does not activate an offer twice.
    /// </summary>
    void IProfileFeature.ForcedOffersCame() => ContextOfferManager.ActivateForceOffers();

    /// <summary>
    /// This and the next two hooks go through the throwing PvpManager property, so they fail with
    /// InvalidOperationException if RecordSet has not run.
    /// </summary>
    void IProfileFeature.LeagueGroupUpdated(MiningLeagueGroup group) => PvpManager.UpdatePvpMineGroup(group);

    void IProfileFeature.LeagueRunEnded(PvpMineRecord record) => PvpManager.ProcessEndGroupRun(record);

    ICardInstance[][]? IProfileFeature.LeagueReward(string pointName) => PvpManager.GetLeagueReward(pointName);

    void IProfileFeature.OpponentForMineRequested(string pointName) => RegularPvpManager.RequestNewOpponentForMine(pointName, false);

    // A zone event of the id that is active, or a roll event of the id switched on and running now.
    bool IProfileFeature.EventRuns(int eventId)
    {
        // An active zone with another id does not settle the answer; the roll events are still
        // searched.
        if (GMEventManager.Zones.GetActive() is { } zone && zone.EventId == eventId) return true;
        // Read once, so that both ends of the event's time are compared with the same moment.
        DateTime now = _profile.CurrentTime;
        // The start counts and the end does not: an event from 10:00 to 12:00 runs at 10:00 but no
        // longer at 12:00. Events of other kinds are not matched here, even with the same id.
        return GMEventManager.FindEvent(e => e is RollGMEvent && e.EventId == eventId && e.Enabled
            && e.StartTime <= now && now < e.EndTime) is not null;
    }

    /// <summary>
    /// Comparing with true turns a missing castle into false; the two castle hooks below give null
    /// instead.
    /// </summary>
    bool IProfileFeature.CastleReplaySessionActive => Castle?.CastleReplaySessionActive == true;

    int? IProfileFeature.CastleSessionRewardLevel() => Castle?.GetCastleSessionRewardLevel();

    Settings.BonusPointSessionReward? IProfileFeature.CastleBonusPointReward(string pointName) => Castle?.GetBonusPointReward(pointName);

    void IProfileFeature.ZoneEventSessionReported(SessionProgress progress, SessionEndReport report) =>
        GMEventManager.Zones.ProcessSessionReport(progress, report);

    void IProfileFeature.BattleEnded(SessionMode mode, bool won, int challengeNumber) => BattlePassManager.OnBattleEnd(mode, won, challengeNumber);

    int IProfileFeature.EventCurrencyDropForWin(bool inEventArea, SessionMode mode) => GMEventsExt.DropForBattleWin(GMEventManager, inEventArea, mode);

    void IProfileFeature.SessionEnded() => ContextOfferManager.EndSession();

    void IProfileFeature.LevelWon(SessionEndReport report, string[] entities) =>
        TaskManager.WinLevel(report.Mode, report.DifficultyMode, report.Difficulty, report.ChallengeNumber, report.StartPlayerHp, report.PlayerHp, entities);

    void IProfileFeature.LevelWonCounted(string levelName) => ContextOfferManager.WinLevel(levelName);

    void IProfileFeature.LevelLost(SessionMode mode, int challengeNumber) => TaskManager.LossLevel(mode, challengeNumber);

    void IProfileFeature.LevelLossCounted(int challengeNumber, string[] entities) => ContextOfferManager.LossLevel(challengeNumber, entities);

    /// <summary>
    /// The profile names the stage to run, so one moment may take several calls. A stage without a
    /// case does nothing.
    /// </summary>
    void IProfileFeature.Tick(DateTime now, ProfileTick stage)
    {
        switch (stage)
        {
            case ProfileTick.Rules:
                // TimeOfferManager has no place in these stages, because its expiry is worked out
                // from the clock whenever it is asked.
                TaskManager.Update(now);
                RatingRewards.Update(now);
                BonusManager.InternalUpdate(now);
                ContextOfferManager.InternalUpdate(now);
                break;
            case ProfileTick.RandomShop:
                // The shops are skipped while they are null, so a tick between Invalidate and the
                // next rebuild does no harm to them.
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
    /// <summary>
    /// Extends the common interface, so code that holds only IPlayerProfileCommon reaches the
    /// managers too. Nothing is cached: each access asks Features again. A manager added to
    /// MetaFeatures needs its own member here to be reached this way.
    /// </summary>
    extension(IPlayerProfileCommon profile)
    {
        public TaskManager TaskManager => profile.Features.Get<MetaFeatures>().TaskManager;

        public ContextOfferManager ContextOfferManager => profile.Features.Get<MetaFeatures>().ContextOfferManager;

        /// <summary>The league mines; made with the first record and then kept.</summary>
        public PvpManager PvpManager => profile.Features.Get<MetaFeatures>().PvpManager;

        public GMEventManager GMEventManager => profile.Features.Get<MetaFeatures>().GMEventManager;

        public BoostManager BoostManager => profile.Features.Get<MetaFeatures>().BoostManager;

        public TaskService TaskService => profile.Features.Get<MetaFeatures>().TaskService;

        /// <summary>The end-of-day rewards of the player's places in the PvP, league and zone-event rankings.</summary>
        public RatingRewardManager RatingRewards => profile.Features.Get<MetaFeatures>().RatingRewards;

        public BonusManager BonusManager => profile.Features.Get<MetaFeatures>().BonusManager;

        public TimeOfferManager TimeOfferManager => profile.Features.Get<MetaFeatures>().TimeOfferManager;

        public SeasonsManager SeasonsManager => profile.Features.Get<MetaFeatures>().SeasonsManager;

        public RegularPvpManager RegularPvpManager => profile.Features.Get<MetaFeatures>().RegularPvpManager;

        public BattlePassManager BattlePassManager => profile.Features.Get<MetaFeatures>().BattlePassManager;

        // This and the members below may return null and change instance with the record, so read
        // them when needed instead of keeping the result.
        public PlayerProfileRandomShop? RandomShop => profile.Features.Get<MetaFeatures>().RandomShop;

        public ZoneEventShop? ZoneEventShop => profile.Features.Get<MetaFeatures>().ZoneEventShop;

        public CastleManager? Castle => profile.Features.Get<MetaFeatures>().Castle;

        // Set and cleared in the same hooks as the castle, so a caller that finds one after those
        // hooks finds the other.
        public CastleShop? CastleShop => profile.Features.Get<MetaFeatures>().CastleShop;
    }
}
