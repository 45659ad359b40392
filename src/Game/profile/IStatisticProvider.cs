namespace Korv;

/// <summary>The server client as the analytics providers see it.</summary>
public interface IClientStatistic
{
    /// <summary>The player id the server gave at authentication.</summary>
    uint PlayerId { get; }

    /// <summary>The client configuration's test mode.</summary>
    bool IsTest { get; }

    bool UseTestKontagent { get; }

    bool Online { get; }

    string? IpAddress { get; }

    uint FetchMessagesRequestCount { get; }

    uint FetchMessagesHostUnreachableCount { get; }
}

/// <summary>The numbers of a finished battle that its progress carries to the statistics.</summary>
public sealed class SessionEndStatistic
{
    public int WavesDefended;
    public int PlayerHp;
}

/// <summary>
/// Every analytics report of the game: one operation per kind of game event, plus the four that
/// hand over the profile and the client and start and stop reporting. A provider turns the events
/// it cares about into events of its outside service; an operation it does not report keeps the
/// empty body given here. Reporting is fire-and-forget: only <see cref="CurrentDeckEvent"/> answers.
/// The shared mask many card events carry is 0 not shared, 1 shared by the player, 2 shared
/// without the player's choice, 3 a friend's card.
/// </summary>
public interface IStatisticProvider
{
    void InitWithPlayerProfile(IPlayerProfileStatistic profile) { }
    void InitWithClient(IClientStatistic client) { }
    /// <summary>Starts reporting; the events deferred until now are sent when asked, else dropped.</summary>
    void Start(bool sendDeferredEvents) { }
    /// <summary>Stops reporting: the events from now on are deferred until the next start.</summary>
    void Stop() { }
    void TaskCompleteEvent(uint taskId) { }
    void TaskStartEvent(uint taskId, string currency, int currencyCount) { }
    void TaskSpeedUpEvent(uint taskId, string currency, int currencyCount) { }
    void LevelUpEvent(int level) { }
    void OfferEvent(string eventName, string productName, string transactionId, PurchaseSource source, int price, string currency) { }
    void RevenueEvent(string productName, bool offer, string transactionId, int price, decimal localPrice, string localCurrency) { }
    void BattleStartEvent(MapPointState? state, SessionProgress progress, string deckId) { }
    void BattleRestartedEvent(MapPointState? state, SessionEndReport report, string deckId) { }
    void BattleContinueEvent(MapPointState? state, SessionProgress progress, double battleTime, int waveCount, string deckId) { }
    void BattleFinishEvent(MapPointState? state, SessionEndReport report, bool aborted, string deckId) { }
    /// <summary>Reported just before each battle event; answers the deck id the battle event carries.</summary>
    string CurrentDeckEvent(string buid, IEnumerable<RegularCardInstance>? deck) => string.Empty;
    void SpendResourceEvent(PlayerResource resource, CurrencyAction action) { }
    void SpendZoneEventResourceEvent(string resource, int amount, CurrencyAction action) { }
    void SpendVideoEvent(string context) { }
    void ItemBoughtEvent(int slot, ResourceTypes currency, int price, float discount, ICardInstance card, int isShared) { }
    void ZoneShopItemBoughtEvent(string currency, int price, ICardInstance card) { }
    void ResourceBoughtEvent(ResourceTypes currency, int price, string itemName, int quantity, bool isFast) { }
    void BoosterBoughtEvent(string currency, int price, string itemName, int quantity) { }
    void CardTakenEvent(ICardInstance card, CurrencyAction action, int isShared) { }
    void ResourceTakenEvent(PlayerResource resource, CurrencyAction action) { }
    void CardEvolvedEvent(ICardInstance card, int isShared) { }
    void CardFlipedEvent(ICardInstance card, int isShared, string currency, int value) { }
    void CardSoldEvent(ICardInstance card, int isShared) { }
    void FusedInEvent(ICardInstance target, int targetIsShared, ICardInstance source, int sourceIsShared) { }
    /// <summary>A fuse is done: the target gains, the source is consumed.</summary>
    void FusedOutEvent(ICardInstance target, int targetIsShared, ICardInstance source, int sourceIsShared) { }
    void RuneEjected(string runeCardId) { }
    void RuneInserted(string runeCardId) { }
    void RuneSold(string runeCardId) { }
    void MineCapturedEvent(SessionEndReport report, int newLevel) { }
    void MineLostEvent(SessionEndReport report, Mine? mine, int oldLevel) { }
    void RivalRepickedEvent() { }
    void TasksResetedEvent() { }
    void BonusChestOpenedEvent(IReadOnlyList<BonusLootCard> loot) { }
    void LeagueChestOpenedEvent(ICardInstance[][] loot) { }
    void LeagueRewardCollectedEvent(LeagueMinePointState? pointState, LeagueRewardState rewardState) { }
    /// <summary>A card's fuse level rose after a battle.</summary>
    void CardLevelUpEvent(ICardInstance card, int isShared) { }
    void LoadedEvent() { }
    void NodeReactivatedEvent(MapPointState? state, string currency) { }
    /// <summary>A map point's battle was generated again; the currency is "free", "video" or the resource paid with.</summary>
    void NodeRerolledEvent(MapPointState? state, string currency, int value) { }
    void MailReadEvent(MailboxMessage? msg) { }
    void MailReceivedEvent(MailboxMessage? msg) { }
    void MailRewardTakenEvent(MailboxMessage? msg) { }
    void FacebookConnectedEvent() { }
    void FacebookSharedEvent() { }
    /// <summary>An inventory limit was bought up; the type is "rune" or "card".</summary>
    void LimitIncreasedEvent(string type) { }
    /// <summary>An inventory is over its limit; the type is "rune" or "card".</summary>
    void LimitReachedEvent(string type) { }
    void UnlockAchievementEvent(string id, int grade) { }
    void ProfileResetedEvent(uint newPlayerId) { }
    void RandomShopRefreshedEvent() { }
    void WindowPageOpenEvent(string windowName, string pageName) { }
    void VideoStartEvent(string id, string context) { }
    void VideoFinishedEvent(string id, string context) { }
    void CardSharedEvent(ICardInstance card, int isShared) { }
    void CardUnsharedEvent(ICardInstance card, int isShared) { }
    /// <summary>A loaded card's fuse experience was cut to what the player's level allows.</summary>
    void CardExperienceCutEvent(ICardInstance card, float hadExp) { }
    void HelpRequestedEvent(MapPointState? state) { }
    void SyncFailedEvent() { }
    void MemoryWarningEvent() { }
    void FetchMessagesEvent() { }
    void LeagueAcquiredEvent(LeagueMinePointState? currentState, MiningLeagueGroup? assignedGroup, MiningLeagueGroup? prevGroup) { }
    void LeagueRunOverEvent(LeagueMinePointState? runEndState) { }
    void GMEventsCurrencyDropEvent(BaseGMEvent gmEvent, string source, int amount) { }
    void GMEventsDoRollEvent(BaseGMEvent gmEvent, int itemId, int currencyPrice, int premiumPrice, string loot) { }
    void GMEventsDoTaskEvent(BaseGMEvent gmEvent, int itemId, string loot) { }
    void GMEventsZoneBattleResultEvent(ZoneGMEvent zoneEvent, SessionProgress sessionProgress) { }
    void GMEventsZoneStaminaEvent(ZoneGMEvent zoneEvent, string source, int price) { }
    void GMEventsZoneDoubleBoosterEvent(ZoneGMEvent zoneEvent) { }
    void GMEventsZoneBoosterEvent(ZoneGMEvent zoneEvent, string boosterId, int price, int count, bool doubleDrop) { }
    void ShopFirstOpeningEvent() { }
    void BattlePassRewardTake(string passId, int rewardIndex, string lootId, bool isPaid) { }
    /// <summary>A tutorial lesson reached a step; the numbers run in hundreds per lesson (101, 102, ..., 201, ...).</summary>
    void SendTutorialStepEvent(string stepName, int stepIndex) { }
    void SendNewbieRollStartEvent(bool eventEnable) { }
    void CastleLevelCompleteEvent(int level) { }
    void CastleBonusPointActivatedEvent(string pointId, int onLevel) { }
    void CastleBonusPointCompleteEvent(string pointId, int level) { }
    void CastleShopItemBoughtEvent(string currency, int price, ICardInstance card) { }
    void CriticalErrorEvent(string error) { }
}
