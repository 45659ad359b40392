/*
 * Fans each game event out to several statistics providers and keeps a failing provider from
 * disturbing the game. An event method walks the sequence given to the constructor and hands one
 * call per provider to Guard, which runs it at once on the caller's thread and turns an exception
 * into at most one log entry. The state held here is that sequence and the set of event kinds
 * already logged. No order of calls is checked, so initialising, starting and stopping follow
 * whatever order the caller chooses. CurrentDeckEvent is the one method that also brings an answer
 * back.
 */
using Engine;

namespace Korv;

/// <summary>
/// Forwards every analytics call to each of its providers, in their order. A provider that throws
/// is logged once per kind of event and skipped for that call: the others still get it and the
/// caller (a spend, a battle's end) never sees the failure.
/// </summary>
public sealed class StatisticAggregator : IStatisticProvider
{
    /// <summary>
    /// Walked afresh for each event and not copied. With a list behind it, a provider added between
    /// two events gets the second one; a lazy query would run again for each event and could yield
    /// new provider objects.
    /// </summary>
    private readonly IEnumerable<IStatisticProvider> _providers;
    /// <summary>
    /// Holds method names, not provider names, and is not cleared: it grows to at most one entry
    /// per forwarding method, and a kind once logged stays silent for the life of this object.
    /// </summary>
    private readonly HashSet<string> _loggedFailures = new(StringComparer.Ordinal);

    /// <param name="providers">Kept as handed over; their order is the order of forwarding.</param>
    public StatisticAggregator(IEnumerable<IStatisticProvider> providers)
    {
        // Fails at construction, because a null sequence would otherwise throw in the foreach of
        // each event, outside Guard, and reach the game code. An empty sequence is accepted:
        // events then go nowhere.
        ArgumentNullException.ThrowIfNull(providers);
        // Change the collection only between events. If a provider's handler adds to a List while
        // an event is being forwarded, the list's enumerator throws in the foreach, beyond Guard's
        // reach.
        _providers = providers;
    }

    /// <summary>
    /// Wraps one provider's call and not the whole loop, which is what lets the loop go on after a
    /// failure. Entries must not be null, as the log line asks the provider for its type. A
    /// provider that failed is neither removed nor marked: the next event calls it again.
    /// </summary>
    private void Guard(string eventKind, IStatisticProvider provider, Action call)
    {
        // The filter below lets OutOfMemoryException through. It then leaves the caller's loop as
        // well, so the providers after the failing one miss that event.
        try
        {
            // Runs synchronously, so a slow provider delays the ones after it and the caller. Only
            // what is thrown before the call returns is caught; work handed to a task or another
            // thread has to deal with its own failures.
            call();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Add answers true only for a kind not seen yet. If providers A and B both throw in
            // LevelUpEvent, A's exception is logged, B's is dropped, and so are those of later
            // LevelUpEvent calls; a first failure in Stop is still logged. The provider named in
            // the log need not be the only one failing on that kind.
            if (_loggedFailures.Add(eventKind))
                Log.Exception(LogChannels.Client, e, "Statistics: " + provider.GetType().Name + " failed on " + eventKind);
        }
    }

    /// <summary>
    /// A provider that throws here stays in the sequence, so it can later receive events without
    /// having finished its own set-up; failures that follow from this are logged under the kinds of
    /// those events.
    /// </summary>
    public void InitWithPlayerProfile(IPlayerProfileStatistic profile)
    {
        // The nameof ties the logged kind to the method. A new forwarding method must pass its own
        // name, because borrowing another's would let a failure of one silence the log of the
        // other.
        foreach (IStatisticProvider provider in _providers) Guard(nameof(InitWithPlayerProfile), provider, () => provider.InitWithPlayerProfile(profile));
    }

    public void InitWithClient(IClientStatistic client)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(InitWithClient), provider, () => provider.InitWithClient(client));
    }

    /// <summary>
    /// The flag goes on unread: the aggregator queues nothing, so holding events back and sending
    /// them later is up to each provider. Events raised before Start are forwarded just the same.
    /// </summary>
    public void Start(bool sendDeferredEvents)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(Start), provider, () => provider.Start(sendDeferredEvents));
    }

    /// <summary>
    /// Providers are stopped first to last, as they were started, not in reverse. No stopped state
    /// is kept, so an event raised afterwards is still forwarded.
    /// </summary>
    public void Stop()
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(Stop), provider, () => provider.Stop());
    }

    public void TaskCompleteEvent(uint taskId)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(TaskCompleteEvent), provider, () => provider.TaskCompleteEvent(taskId));
    }

    public void TaskStartEvent(uint taskId, string currency, int currencyCount)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(TaskStartEvent), provider, () => provider.TaskStartEvent(taskId, currency, currencyCount));
    }

    /// <summary>
    /// Has the same parameter types as TaskStartEvent, so a lambda calling the wrong one would
    /// compile and record speed-ups as starts.
    /// </summary>
    public void TaskSpeedUpEvent(uint taskId, string currency, int currencyCount)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(TaskSpeedUpEvent), provider, () => provider.TaskSpeedUpEvent(taskId, currency, currencyCount));
    }

    public void LevelUpEvent(int level)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(LevelUpEvent), provider, () => provider.LevelUpEvent(level));
    }

    public void OfferEvent(string eventName, string productName, string transactionId, PurchaseSource source, int price, string currency)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(OfferEvent), provider, () => provider.OfferEvent(eventName, productName, transactionId, source, price, currency));
    }

    /// <summary>
    /// Carries two prices, the whole-number price and localPrice with its currency text, and
    /// converts neither. Decimal keeps a fraction such as 4.99 exact, which float or double would
    /// not.
    /// </summary>
    public void RevenueEvent(string productName, bool offer, string transactionId, int price, decimal localPrice, string localCurrency)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(RevenueEvent), provider, () => provider.RevenueEvent(productName, offer, transactionId, price, localPrice, localCurrency));
    }

    /// <summary>
    /// A null state is passed on as null, so each provider has to cope with a battle that has none.
    /// </summary>
    public void BattleStartEvent(MapPointState? state, SessionProgress progress, string deckId)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(BattleStartEvent), provider, () => provider.BattleStartEvent(state, progress, deckId));
    }

    /// <summary>
    /// The providers receive the same report object in turn. One that changed it would change what
    /// the later ones read, so they should treat it as read-only.
    /// </summary>
    public void BattleRestartedEvent(MapPointState? state, SessionEndReport report, string deckId)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(BattleRestartedEvent), provider, () => provider.BattleRestartedEvent(state, report, deckId));
    }

    public void BattleContinueEvent(MapPointState? state, SessionProgress progress, double battleTime, int waveCount, string deckId)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(BattleContinueEvent), provider, () => provider.BattleContinueEvent(state, progress, battleTime, waveCount, deckId));
    }

    /// <summary>
    /// The aborted flag is an argument and not part of the failure key: a failure logged for an
    /// aborted battle also silences later ones for battles played to the end.
    /// </summary>
    public void BattleFinishEvent(MapPointState? state, SessionEndReport report, bool aborted, string deckId)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(BattleFinishEvent), provider, () => provider.BattleFinishEvent(state, report, aborted, deckId));
    }

    /// <summary>
    /// Answers the last id that is neither null nor empty. Answers of "a", null and "b" give "b";
    /// "a" followed by an empty text gives "a"; with no usable answer, or no providers, the result
    /// is the empty text and not null.
    /// </summary>
    public string CurrentDeckEvent(string buid, IEnumerable<RegularCardInstance>? deck)
    {
        string result = string.Empty;
        // There is no early exit once an id is found, because the call is also an event that the
        // remaining providers must get. They share the same deck sequence, so it should allow
        // repeated enumeration; a one-pass sequence would be used up by the first provider to read
        // it.
        foreach (IStatisticProvider provider in _providers)
        {
            // Guard returns nothing, so the answer comes out through this captured variable. When
            // the provider throws, the assignment does not happen, id stays null and the result
            // found so far stands.
            string? id = null;
            Guard(nameof(CurrentDeckEvent), provider, () => id = provider.CurrentDeckEvent(buid, deck));
            // Skipping empty answers keeps a provider without an id from wiping out an earlier
            // one's. Where two providers give different ids the later wins, so reordering the
            // providers can change the returned value.
            if (!string.IsNullOrEmpty(id)) result = id;
        }
        return result;
    }

    public void SpendResourceEvent(PlayerResource resource, CurrencyAction action)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(SpendResourceEvent), provider, () => provider.SpendResourceEvent(resource, action));
    }

    /// <summary>
    /// The amount is not checked: zero or a negative number is forwarded as given.
    /// </summary>
    public void SpendZoneEventResourceEvent(string resource, int amount, CurrencyAction action)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(SpendZoneEventResourceEvent), provider, () => provider.SpendZoneEventResourceEvent(resource, amount, action));
    }

    public void SpendVideoEvent(string context)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(SpendVideoEvent), provider, () => provider.SpendVideoEvent(context));
    }

    /// <summary>
    /// isShared is an int, as in CardSoldEvent, and is passed on without being reduced to 0 or 1.
    /// </summary>
    public void ItemBoughtEvent(int slot, ResourceTypes currency, int price, float discount, ICardInstance card, int isShared)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(ItemBoughtEvent), provider, () => provider.ItemBoughtEvent(slot, currency, price, discount, card, isShared));
    }

    public void ZoneShopItemBoughtEvent(string currency, int price, ICardInstance card)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(ZoneShopItemBoughtEvent), provider, () => provider.ZoneShopItemBoughtEvent(currency, price, card));
    }

    /// <summary>
    /// Price and quantity go on as separate numbers, with no total worked out, so callers and
    /// providers have to agree whether the price is for one item or for the lot.
    /// </summary>
    public void ResourceBoughtEvent(ResourceTypes currency, int price, string itemName, int quantity, bool isFast)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(ResourceBoughtEvent), provider, () => provider.ResourceBoughtEvent(currency, price, itemName, quantity, isFast));
    }

    public void BoosterBoughtEvent(string currency, int price, string itemName, int quantity)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(BoosterBoughtEvent), provider, () => provider.BoosterBoughtEvent(currency, price, itemName, quantity));
    }

    public void CardTakenEvent(ICardInstance card, CurrencyAction action, int isShared)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(CardTakenEvent), provider, () => provider.CardTakenEvent(card, action, isShared));
    }

    public void ResourceTakenEvent(PlayerResource resource, CurrencyAction action)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(ResourceTakenEvent), provider, () => provider.ResourceTakenEvent(resource, action));
    }

    public void CardEvolvedEvent(ICardInstance card, int isShared)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(CardEvolvedEvent), provider, () => provider.CardEvolvedEvent(card, isShared));
    }

    /// <summary>
    /// The spelling belongs to IStatisticProvider, and nameof carries it into the log, so search
    /// there for CardFlipedEvent.
    /// </summary>
    public void CardFlipedEvent(ICardInstance card, int isShared, string currency, int value)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(CardFlipedEvent), provider, () => provider.CardFlipedEvent(card, isShared, currency, value));
    }

    public void CardSoldEvent(ICardInstance card, int isShared)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(CardSoldEvent), provider, () => provider.CardSoldEvent(card, isShared));
    }

    /// <summary>
    /// Target and source have the same types, so swapping them in the lambda would compile and
    /// report the fusion the wrong way round.
    /// </summary>
    public void FusedInEvent(ICardInstance target, int targetIsShared, ICardInstance source, int sourceIsShared)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(FusedInEvent), provider, () => provider.FusedInEvent(target, targetIsShared, source, sourceIsShared));
    }

    /// <summary>
    /// Not derived from FusedInEvent: a caller that wants both sides of a fusion recorded has to
    /// raise both events.
    /// </summary>
    public void FusedOutEvent(ICardInstance target, int targetIsShared, ICardInstance source, int sourceIsShared)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(FusedOutEvent), provider, () => provider.FusedOutEvent(target, targetIsShared, source, sourceIsShared));
    }

    public void RuneEjected(string runeCardId)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(RuneEjected), provider, () => provider.RuneEjected(runeCardId));
    }

    public void RuneInserted(string runeCardId)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(RuneInserted), provider, () => provider.RuneInserted(runeCardId));
    }

    public void RuneSold(string runeCardId)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(RuneSold), provider, () => provider.RuneSold(runeCardId));
    }

    public void MineCapturedEvent(SessionEndReport report, int newLevel)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(MineCapturedEvent), provider, () => provider.MineCapturedEvent(report, newLevel));
    }

    /// <summary>
    /// Passes the old level where MineCapturedEvent passes the new one; both are plain ints, so the
    /// compiler will not notice a mix-up. A null mine is forwarded as null.
    /// </summary>
    public void MineLostEvent(SessionEndReport report, Mine? mine, int oldLevel)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(MineLostEvent), provider, () => provider.MineLostEvent(report, mine, oldLevel));
    }

    public void RivalRepickedEvent()
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(RivalRepickedEvent), provider, () => provider.RivalRepickedEvent());
    }

    public void TasksResetedEvent()
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(TasksResetedEvent), provider, () => provider.TasksResetedEvent());
    }

    public void BonusChestOpenedEvent(IReadOnlyList<BonusLootCard> loot)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(BonusChestOpenedEvent), provider, () => provider.BonusChestOpenedEvent(loot));
    }

    /// <summary>
    /// The nested arrays are handed on without a copy, so a provider that sorts or overwrites a row
    /// changes what the providers after it read.
    /// </summary>
    public void LeagueChestOpenedEvent(ICardInstance[][] loot)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(LeagueChestOpenedEvent), provider, () => provider.LeagueChestOpenedEvent(loot));
    }

    public void LeagueRewardCollectedEvent(LeagueMinePointState? pointState, LeagueRewardState rewardState)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(LeagueRewardCollectedEvent), provider, () => provider.LeagueRewardCollectedEvent(pointState, rewardState));
    }

    public void CardLevelUpEvent(ICardInstance card, int isShared)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(CardLevelUpEvent), provider, () => provider.CardLevelUpEvent(card, isShared));
    }

    public void LoadedEvent()
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(LoadedEvent), provider, () => provider.LoadedEvent());
    }

    public void NodeReactivatedEvent(MapPointState? state, string currency)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(NodeReactivatedEvent), provider, () => provider.NodeReactivatedEvent(state, currency));
    }

    public void NodeRerolledEvent(MapPointState? state, string currency, int value)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(NodeRerolledEvent), provider, () => provider.NodeRerolledEvent(state, currency, value));
    }

    /// <summary>
    /// A null message does not stop the event; it is forwarded here as in the other two mail
    /// events.
    /// </summary>
    public void MailReadEvent(MailboxMessage? msg)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(MailReadEvent), provider, () => provider.MailReadEvent(msg));
    }

    public void MailReceivedEvent(MailboxMessage? msg)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(MailReceivedEvent), provider, () => provider.MailReceivedEvent(msg));
    }

    public void MailRewardTakenEvent(MailboxMessage? msg)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(MailRewardTakenEvent), provider, () => provider.MailRewardTakenEvent(msg));
    }

    public void FacebookConnectedEvent()
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(FacebookConnectedEvent), provider, () => provider.FacebookConnectedEvent());
    }

    public void FacebookSharedEvent()
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(FacebookSharedEvent), provider, () => provider.FacebookSharedEvent());
    }

    /// <summary>
    /// A failure is remembered for the method and not for the type text, so one logged for a first
    /// type keeps the log silent for the others too.
    /// </summary>
    public void LimitIncreasedEvent(string type)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(LimitIncreasedEvent), provider, () => provider.LimitIncreasedEvent(type));
    }

    public void LimitReachedEvent(string type)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(LimitReachedEvent), provider, () => provider.LimitReachedEvent(type));
    }

    public void UnlockAchievementEvent(string id, int grade)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(UnlockAchievementEvent), provider, () => provider.UnlockAchievementEvent(id, grade));
    }

    /// <summary>
    /// Only passes the new id on. The providers and the set of logged failures outlast a profile
    /// reset, and InitWithPlayerProfile is not called again from here.
    /// </summary>
    public void ProfileResetedEvent(uint newPlayerId)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(ProfileResetedEvent), provider, () => provider.ProfileResetedEvent(newPlayerId));
    }

    public void RandomShopRefreshedEvent()
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(RandomShopRefreshedEvent), provider, () => provider.RandomShopRefreshedEvent());
    }

    public void WindowPageOpenEvent(string windowName, string pageName)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(WindowPageOpenEvent), provider, () => provider.WindowPageOpenEvent(windowName, pageName));
    }

    public void VideoStartEvent(string id, string context)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(VideoStartEvent), provider, () => provider.VideoStartEvent(id, context));
    }

    /// <summary>
    /// Nothing pairs a finish with its start: a finish without one is forwarded all the same, so
    /// matching them is left to the providers.
    /// </summary>
    public void VideoFinishedEvent(string id, string context)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(VideoFinishedEvent), provider, () => provider.VideoFinishedEvent(id, context));
    }

    public void CardSharedEvent(ICardInstance card, int isShared)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(CardSharedEvent), provider, () => provider.CardSharedEvent(card, isShared));
    }

    public void CardUnsharedEvent(ICardInstance card, int isShared)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(CardUnsharedEvent), provider, () => provider.CardUnsharedEvent(card, isShared));
    }

    public void CardExperienceCutEvent(ICardInstance card, float hadExp)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(CardExperienceCutEvent), provider, () => provider.CardExperienceCutEvent(card, hadExp));
    }

    public void HelpRequestedEvent(MapPointState? state)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(HelpRequestedEvent), provider, () => provider.HelpRequestedEvent(state));
    }

    public void SyncFailedEvent()
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(SyncFailedEvent), provider, () => provider.SyncFailedEvent());
    }

    public void MemoryWarningEvent()
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(MemoryWarningEvent), provider, () => provider.MemoryWarningEvent());
    }

    public void FetchMessagesEvent()
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(FetchMessagesEvent), provider, () => provider.FetchMessagesEvent());
    }

    /// <summary>
    /// assignedGroup and prevGroup share a type, so their order matters: swapped, a move from group
    /// A to group B would be recorded as B to A. Each of the three arguments may be null.
    /// </summary>
    public void LeagueAcquiredEvent(LeagueMinePointState? currentState, MiningLeagueGroup? assignedGroup, MiningLeagueGroup? prevGroup)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(LeagueAcquiredEvent), provider, () => provider.LeagueAcquiredEvent(currentState, assignedGroup, prevGroup));
    }

    public void LeagueRunOverEvent(LeagueMinePointState? runEndState)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(LeagueRunOverEvent), provider, () => provider.LeagueRunOverEvent(runEndState));
    }

    public void GMEventsCurrencyDropEvent(BaseGMEvent gmEvent, string source, int amount)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(GMEventsCurrencyDropEvent), provider, () => provider.GMEventsCurrencyDropEvent(gmEvent, source, amount));
    }

    /// <summary>
    /// Both prices are forwarded whatever their values; which of the two was paid is not decided
    /// here.
    /// </summary>
    public void GMEventsDoRollEvent(BaseGMEvent gmEvent, int itemId, int currencyPrice, int premiumPrice, string loot)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(GMEventsDoRollEvent), provider, () => provider.GMEventsDoRollEvent(gmEvent, itemId, currencyPrice, premiumPrice, loot));
    }

    public void GMEventsDoTaskEvent(BaseGMEvent gmEvent, int itemId, string loot)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(GMEventsDoTaskEvent), provider, () => provider.GMEventsDoTaskEvent(gmEvent, itemId, loot));
    }

    public void GMEventsZoneBattleResultEvent(ZoneGMEvent zoneEvent, SessionProgress sessionProgress)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(GMEventsZoneBattleResultEvent), provider, () => provider.GMEventsZoneBattleResultEvent(zoneEvent, sessionProgress));
    }

    public void GMEventsZoneStaminaEvent(ZoneGMEvent zoneEvent, string source, int price)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(GMEventsZoneStaminaEvent), provider, () => provider.GMEventsZoneStaminaEvent(zoneEvent, source, price));
    }

    public void GMEventsZoneDoubleBoosterEvent(ZoneGMEvent zoneEvent)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(GMEventsZoneDoubleBoosterEvent), provider, () => provider.GMEventsZoneDoubleBoosterEvent(zoneEvent));
    }

    /// <summary>
    /// A true doubleDrop does not raise GMEventsZoneDoubleBoosterEvent; the caller has to send that
    /// event itself where it is wanted.
    /// </summary>
    public void GMEventsZoneBoosterEvent(ZoneGMEvent zoneEvent, string boosterId, int price, int count, bool doubleDrop)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(GMEventsZoneBoosterEvent), provider, () => provider.GMEventsZoneBoosterEvent(zoneEvent, boosterId, price, count, doubleDrop));
    }

    /// <summary>
    /// Keeps no record of having been called, so a second call is forwarded again. Sending it only
    /// once is the caller's task.
    /// </summary>
    public void ShopFirstOpeningEvent()
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(ShopFirstOpeningEvent), provider, () => provider.ShopFirstOpeningEvent());
    }

    public void BattlePassRewardTake(string passId, int rewardIndex, string lootId, bool isPaid)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(BattlePassRewardTake), provider, () => provider.BattlePassRewardTake(passId, rewardIndex, lootId, isPaid));
    }

    /// <summary>
    /// Name and index are not checked against each other or against earlier steps, so repeated or
    /// skipped steps reach the providers as sent.
    /// </summary>
    public void SendTutorialStepEvent(string stepName, int stepIndex)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(SendTutorialStepEvent), provider, () => provider.SendTutorialStepEvent(stepName, stepIndex));
    }

    public void SendNewbieRollStartEvent(bool eventEnable)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(SendNewbieRollStartEvent), provider, () => provider.SendNewbieRollStartEvent(eventEnable));
    }

    public void CastleLevelCompleteEvent(int level)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(CastleLevelCompleteEvent), provider, () => provider.CastleLevelCompleteEvent(level));
    }

    public void CastleBonusPointActivatedEvent(string pointId, int onLevel)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(CastleBonusPointActivatedEvent), provider, () => provider.CastleBonusPointActivatedEvent(pointId, onLevel));
    }

    public void CastleBonusPointCompleteEvent(string pointId, int level)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(CastleBonusPointCompleteEvent), provider, () => provider.CastleBonusPointCompleteEvent(pointId, level));
    }

    public void CastleShopItemBoughtEvent(string currency, int price, ICardInstance card)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(CastleShopItemBoughtEvent), provider, () => provider.CastleShopItemBoughtEvent(currency, price, card));
    }

    /// <summary>
    /// Guard reports a provider's failure to the log and does not raise this event, so a provider
    /// that throws here does not make the aggregator call itself again.
    /// </summary>
    public void CriticalErrorEvent(string error)
    {
        foreach (IStatisticProvider provider in _providers) Guard(nameof(CriticalErrorEvent), provider, () => provider.CriticalErrorEvent(error));
    }
}
