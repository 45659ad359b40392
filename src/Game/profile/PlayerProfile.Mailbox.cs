using System.Collections.ObjectModel;

namespace Korv;

/// <summary>The mailbox: reward mail, reading, taking and removing entries.</summary>
public sealed partial class PlayerProfile
{
    /// <summary>Stores a card or a resource as reward mail dated <paramref name="createdUtc"/>; neither saves nor notifies.</summary>
    public void AddRewardMessage(ICardInstance cardInstance, ExternalLocalizedString? message, DateTime createdUtc)
    {
        ArgumentNullException.ThrowIfNull(cardInstance);
        RewardMessage reward = cardInstance.Kind == CardInstanceKind.Resource
            ? new RewardMessage { PlayerResource = cardInstance.Resource, SourceAction = cardInstance.SourceAction }
            : RewardMessage.RegularCardReward(cardInstance.CardType?.Id ?? ((RegularCardInstance)cardInstance).TypeId!,
                cardInstance.Upgrades, cardInstance.SourceAction, cardInstance.ShardsCount);
        reward.CreatedUtc = createdUtc;
        if (message is not null) reward.LocalizedMessage = message;
        NewStoredUIMessage(new StoredUiMessage(MailboxMessageContainer.WrapMessage(reward, 0), createdUtc));
    }

    /// <summary>Reward mail with a local text, dated now; tells the interface and saves at once. Reward mail never expires.</summary>
    public void AddRewardMessage(ICardInstance cardInstance, string localizationKey, int clientTimeToLiveDays)
    {
        AddRewardMessage(cardInstance, new ExternalLocalizedString { LocalizationKey = localizationKey }, CurrentTime);
        ChangeListener?.UpdateUIMessages();
        DoSaveLocal(Serialize());
    }

    /// <summary>
    /// The card a reward mail stands for; null for a letter that names neither a resource nor a card
    /// type the catalogue knows (it can be shown, never taken).
    /// </summary>
    public static ICardInstance? GetRewardMessageCard(RewardMessage msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (string.IsNullOrEmpty(msg.CardTypeId))
        {
            return msg.PlayerResource is { } resource ? CardInstanceHelper.InstantiateResourceCard(resource, msg.SourceAction) : null;
        }
        if (SettingsStorage.GetCardType(msg.CardTypeId) is null) return null;
        return CardInstanceHelper.InstantiateCard(msg.CardTypeId, msg.CardUpgrades ?? new CardUpgrades(), msg.SourceAction, msg.ShardsCount, msg.ShardsCount > 0);
    }

    /// <summary>
    /// Takes a reward mail: its entries leave the mailbox and the card joins the collection. A
    /// message that is no longer in the mailbox (taken already) pays nothing and gives false.
    /// </summary>
    public bool TakeMessageReward(RewardMessage msg, ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(msg);
        ArgumentNullException.ThrowIfNull(card);
        List<StoredUiMessage> entries = Data.ActiveUiMessages;
        if (!entries.Any(e => ReferenceEquals(e.Container?.Message, msg)))
        {
            Log.Warning(LogChannels.Profile, "Reward mail {0} was taken already", msg);
            return false;
        }
        var collection = Collection ?? throw new InvalidOperationException("The profile has no collection");
        collection.AddCard(card);
        entries.RemoveAll(e => ReferenceEquals(e.Container?.Message, msg));
        SaveLocalDeferred();
        ChangeListener?.UpdateUIMessages();
        StatisticProvider?.MailRewardTakenEvent(msg);
        return true;
    }

    /// <summary>
    /// The reward letters a player who cannot open the mailbox yet is handed on the map instead (a battle's loot
    /// given back after an interruption, any other reward mail), each with the card it pays; none once the
    /// mailbox is open, nor a letter that pays nothing or carries an ended event's currency.
    /// </summary>
    public List<(RewardMessage Letter, ICardInstance Card)> LettersToHandOver()
    {
        if (IsUnlocked(GameBonus.UnlockMail)) return [];
        var letters = new List<(RewardMessage Letter, ICardInstance Card)>();
        foreach (StoredUiMessage entry in Data.ActiveUiMessages)
        {
            if (entry.Container?.Message is RewardMessage letter && !IsRewardOfEndedEvent(letter) && GetRewardMessageCard(letter) is { } card)
                letters.Add((letter, card));
        }
        return letters;
    }

    /// <summary>Whether a player below the mailbox's level has loot to be handed on the map: letters waiting, or lost loot about to become letters.</summary>
    public bool HasLootToHandOver => !IsUnlocked(GameBonus.UnlockMail) && (LostLootDue || LettersToHandOver().Count > 0);

    /// <summary>Marks an entry as read; an entry read already is left alone.</summary>
    public void MarkMessageAsRead(StoredUiMessage uiMsg)
    {
        ArgumentNullException.ThrowIfNull(uiMsg);
        if (uiMsg.WasRead) return;
        uiMsg.MarkAsRead();
        if (uiMsg.Container?.Message is PvpAttackDisplayInfoMessage { AttackerWon: true } lost)
        {
            if (lost.MinePointName is { Length: > 0 } point) MarkMineLostMessageAsRead(point);
            // The letter about the captured mine has been read: the hint about it is done.
            SetTutorialTrigger(TutorialHelperTriggers.LetterAboutCaptureMine);
        }
        SaveLocalDeferred();
        ChangeListener?.UpdateUIMessages();
        StatisticProvider?.MailReadEvent(uiMsg.Container?.Message);
    }

    /// <summary>
    /// Whether a reward letter carries the currency of an event that no longer runs: its event id
    /// (kept in the resource kind) is neither the active zone event's nor a held roll event's that
    /// is switched on and running now. Such a letter could pay nothing useful and leaves the mailbox;
    /// every other reward letter stays until taken, however old.
    /// </summary>
    public bool IsRewardOfEndedEvent(RewardMessage msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (msg.PlayerResource?.Type is not { Type: ResourceTypes.EventCurrency } kind) return false;
        int eventId = kind.CrystalLevel;
        return !Features.EventRuns(eventId);
    }

    /// <summary>Removes this very entry; false when it is not in the mailbox. Neither saves nor notifies.</summary>
    public bool RemoveMessage(StoredUiMessage msg)
    {
        int index = Data.ActiveUiMessages.FindIndex(e => ReferenceEquals(e, msg));
        if (index < 0) return false;
        Data.ActiveUiMessages.RemoveAt(index);
        return true;
    }

    /// <summary>How often the mailbox clean-up runs at most, in real device time.</summary>
    public static readonly TimeSpan UiMessagesCleanupPeriod = TimeSpan.FromSeconds(10);

    private DateTime _nextUiMessagesCleanup;

    /// <summary>
    /// Drops the mailbox entries whose lifetime has passed (newest first; reward mail never expires),
    /// at most once every ten seconds of device time.
    /// </summary>
    public void RemoveOldUIMessages() => RemoveOldUIMessages(DeviceClock.UtcNow);

    internal void RemoveOldUIMessages(DateTime deviceUtcNow)
    {
        if (deviceUtcNow < _nextUiMessagesCleanup) return;
        List<StoredUiMessage> entries = Data.ActiveUiMessages;
        DateTime now = CurrentTime;
        var kept = entries.OrderByDescending(e => e.TimeAddedUtc)
            .Where(e => e.Container?.Message is not { } message || message.ClientTimeToLiveDays == TimeSpan.Zero
                || now - e.TimeAddedUtc <= message.ClientTimeToLiveDays)
            .ToList();
        int removed = entries.Count - kept.Count;
        Data.ActiveUiMessages = kept;
        if (removed > 0)
        {
            Log.Info(LogChannels.Profile, "Removed {0} display messages", removed);
            SaveLocalDeferred();
            ChangeListener?.UpdateUIMessages();
        }
        _nextUiMessagesCleanup = deviceUtcNow + UiMessagesCleanupPeriod;
    }

    public void RemoveUIMessages(ReadOnlyCollection<StoredUiMessage> toRemove)
    {
        ArgumentNullException.ThrowIfNull(toRemove);
        int removed = toRemove.Count(RemoveMessage);
        if (removed == 0) return;
        Log.Info(LogChannels.Profile, "Removed {0} display messages", removed);
        SaveLocalDeferred();
        ChangeListener?.UpdateUIMessages();
    }
}

public sealed partial class PlayerProfile
{
    /// <summary>Records the loot box the victory screen is showing, so an interrupted screen does not lose it.</summary>
    public void SetLostLoot(string id, int amount, CurrencyAction action) => SetLostLoot(id, amount, action, null);

    /// <summary>
    /// Records a battle's loot box as lost until it is claimed, with the battle it is of: while that
    /// battle waits for the server the record waits too (applying the battle outside its window mails
    /// the boxes and clears it), and once the battle is applied the record is given back as the claim
    /// would open it. Neither saves nor notifies.
    /// </summary>
    public void SetLostLoot(string id, int amount, CurrencyAction action, SessionEndReport? report)
    {
        PlayerProfileLootData loot = Data.LootData;
        loot.LostLootId = id ?? string.Empty;
        loot.LostLootAmount = amount;
        loot.LostLootAction = action;
        loot.LostLootReport = report is null ? null : LootReportOf(report);
    }

    public void ClearLostLoot() => SetLostLoot(string.Empty, 0, CurrencyAction.Unknown, null);

    /// <summary>The session id of the battle whose loot is recorded as lost; null without one.</summary>
    public string? LostLootSessionUid => Data.LootData.LostLootReport?.SessionUid;

    // The record keeps what opening the boxes reads, not the deck, the card changes or the entities.
    private static SessionEndReport LootReportOf(SessionEndReport report)
    {
        SessionEndReport copy = Zovev.CloneObject(report);
        copy.Deck = [];
        copy.CardChanges = [];
        copy.AllEntities = null;
        return copy;
    }

    // A battle that will not be applied on this device any more (refused, or trimmed off the
    // unconfirmed ids) takes its recorded loot with it; a confirmation that applies it later mails it.
    private void ForgetLostLootOf(string sessionUid)
    {
        if (LostLootSessionUid == sessionUid) ClearLostLoot();
    }

    /// <summary>Whether a usable lost-loot record is there and its battle no longer waits for the server: the next free moment gives it back.</summary>
    public bool LostLootDue
    {
        get
        {
            PlayerProfileLootData loot = Data.LootData;
            if (loot.LostLootAction is CurrencyAction.Unknown or CurrencyAction.Temporary || string.IsNullOrEmpty(loot.LostLootId) || loot.LostLootAmount < 1)
                return false;
            return loot.LostLootReport?.SessionUid is not { } uid || !IsSessionPending(uid);
        }
    }

    /// <summary>
    /// Mails every card of a loot box the victory screen was showing when it was interrupted, opened
    /// as the claim opens it, then clears the record and saves at once. False, with the record
    /// untouched, when nothing usable is pending or the record's battle still waits for the server.
    /// </summary>
    public bool GiveLostLoot()
    {
        if (!LostLootDue) return false;
        PlayerProfileLootData loot = Data.LootData;
        List<ICardInstance?[]> openings = SessionResultExt.GenerateLoot(this, loot.LostLootId, loot.LostLootAmount, loot.LostLootAction, loot.LostLootReport);
        foreach (ICardInstance card in openings.SelectMany(o => o).OfType<ICardInstance>())
        {
            AddRewardMessage(card, new ExternalLocalizedString { LocalizationKey = SessionWinMailKey }, CurrentTime);
        }
        ClearLostLoot();
        DoSaveLocal(Serialize());
        ChangeListener?.UpdateUIMessages();
        return true;
    }
}
