using System.Text;

namespace Korv;

public sealed partial class PlayerProfile
{
    public const int MaxForcedLevel = 90;

    private readonly List<MailboxMessageContainer> _setAsideIncoming = [];

    /// <summary>
    /// Incoming containers that could not be read or whose handling failed: they were logged and
    /// taken out of the queue so that the messages after them go on.
    /// </summary>
    public IReadOnlyList<MailboxMessageContainer> SetAsideIncomingMessages => _setAsideIncoming;

    /// <summary>
    /// Merges a fetched batch into the incoming queue: containers already processed or already
    /// queued are skipped. A container that holds no message the game can read, or whose ordinal is
    /// queued already with a message of another kind, is logged and set aside, so it does not keep
    /// the rest of the batch out (nor the client's next poll, which follows the merge).
    /// </summary>
    public void NewMessagesArrived(List<MailboxMessageContainer>? messages)
    {
        if (messages == null || messages.Count == 0) return;
        PlayerProfileData data = Data;
        var readable = new List<MailboxMessageContainer>(messages.Count);
        var text = new StringBuilder();
        text.Append("Fetched ").Append(messages.Count).Append(" messages\n");
        foreach (var container in messages)
        {
            try
            {
                container.Prepare();
            }
            catch (InvalidOperationException e)
            {
                Log.Error(LogChannels.Profile, "Message {0} set aside: {1}", container.OrdinalNumber, e.Message);
                _setAsideIncoming.Add(container);
                continue;
            }
            readable.Add(container);
            text.Append("  ").Append(container.OrdinalNumber).Append(" : ").Append(container.Message).Append('\n');
            if (IsKeptForLater(container)) text.Append("    kept for later: its kind is of a newer build\n");
        }
        Log.Info(LogChannels.Profile, "{0}", text.ToString());
        int before = data.IncomingMessageQueue.GetLastOrdinal();
        int added = data.IncomingMessageQueue.Merge(readable, data.LastIncomingMessageOrdinal, (container, error) =>
        {
            // The server sends it again with every poll until the queued one is acknowledged: kept once.
            if (_setAsideIncoming.Any(c => c.OrdinalNumber == container.OrdinalNumber && c.Message?.GetType() == container.Message?.GetType()))
                return;
            Log.Error(LogChannels.Profile, "Message {0} ({1}) set aside: {2}", container.OrdinalNumber, container.Message, error);
            _setAsideIncoming.Add(container);
        });
        Log.Info(LogChannels.Profile, "Received {0} messages, ordinal {1} --> {2}, last processed {3}",
            added, before, data.IncomingMessageQueue.GetLastOrdinal(), data.LastIncomingMessageOrdinal);
        SaveLocalDeferred();
    }

    /// <summary>
    /// Whether the container waits for a later build: it carries only a kind this build has no
    /// record for (kept as its bytes). Such a container stays in the saved incoming queue,
    /// unacknowledged and unhandled, for the build that knows it; the messages after it go on.
    /// Every kind this build reads is handled (or left to the game's handler, which logs it).
    /// </summary>
    public static bool IsKeptForLater(MailboxMessageContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        return container.Message is null && container.HoldsOnlyUnknownKinds;
    }

    private static bool NotKept(MailboxMessageContainer container) => !IsKeptForLater(container);

    /// <summary>The incoming containers kept for a later build, in queue order.</summary>
    public IEnumerable<MailboxMessageContainer> KeptIncomingMessages => Data.IncomingMessageQueue.Messages.Where(IsKeptForLater);

    /// <summary>The incoming container with the lowest ordinal that is not kept for later, or null.</summary>
    public MailboxMessageContainer? GetFirstMessage() => Data.IncomingMessageQueue.GetFirstMessage(NotKept);

    /// <summary>The incoming containers waiting to be handled; those kept for later do not count.</summary>
    public int IncomingMessagesCount() => Data.IncomingMessageQueue.Messages.Count(NotKept);

    /// <summary>Removes the first incoming container and records its ordinal as the last processed one.</summary>
    public void AcknowledgeMessage(MailboxMessageContainer msg)
    {
        PlayerProfileData data = Data;
        data.IncomingMessageQueue.RemoveMessage(msg, NotKept);
        Log.Info(LogChannels.Client, "ACKed message message {0} {1}", msg.OrdinalNumber, msg.Message);
        data.LastIncomingMessageOrdinal = msg.OrdinalNumber;
        SaveLocalDeferred();
    }

    /// <summary>Acknowledges a container whose handling failed and keeps it aside, so the queue goes on.</summary>
    public void SetAsideMessage(MailboxMessageContainer msg, Exception error)
    {
        Log.Error(LogChannels.Profile, "Message {0} ({1}) set aside after its handling failed: {2}", msg.OrdinalNumber, msg.Message, error.Message);
        _setAsideIncoming.Add(msg);
        AcknowledgeMessage(msg);
    }

    /// <summary>
    /// Applies a server message that changes the profile; true when the profile took it, false
    /// when the game's own handler must.
    /// </summary>
    public bool ProcessServerMessage(MailboxMessage? msg)
    {
        switch (msg)
        {
            case null:
                return false;
            case OpponentGaveUpMessage gaveUp:
                Log.Info(LogChannels.Profile, "Opponent gave up on point {0}", gaveUp.MinePointName);
                StoreAsMail(gaveUp.CreateGaveUpMessage(), gaveUp.CreatedTimeUtc);
                SaveLocalDeferred();
                return true;
            case RewardMessage reward:
                StoreAsMail(reward, reward.CreatedUtc);
                return true;
            case ProductMessage product:
                ProcessProductMessage(product);
                return true;
            case FriendHelpMessage help:
                StoreAsMail(help, help.CreatedUtc);
                SaveLocalDeferred();
                return true;
            case ServiceMessage { MessageType: ServiceMessageType.UpdateFriendsInfo } service:
                Log.Info(LogChannels.Profile, "Updated friends info. firend_count={0}", service.FriendInfos?.Count ?? 0);
                Data.FriendsInfo = service.FriendInfos;
                SaveLocalDeferred();
                return true;
            case ServiceMessage { MessageType: ServiceMessageType.ConfirmGameSession } service:
                ProcessSessionConfirmation(service.GameSessionConfirmation
                    ?? throw new InvalidOperationException("ConfirmGameSession without a confirmation"));
                return true;
            case ServiceMessage { MessageType: ServiceMessageType.ResetLastUpdatedTime }:
                Log.Info(LogChannels.Profile, "Reset last updated time");
                Data.LastUpdatedTimeUtc = DateTime.MinValue;
                SaveLocalDeferred();
                return true;
            case ServiceMessage { MessageType: ServiceMessageType.ForceActivateOffer } service:
                Log.Info(LogChannels.Profile, "Force activate offer {0}", service.Info);
                if (!string.IsNullOrEmpty(service.Info)) Data.ForceOfferQueue.Add(service.Info);
                // The queue is worked off at once, not only at the next once-a-second tick.
                Features.ForcedOffersCame();
                SaveLocalDeferred();
                return true;
            case ForceServerSetMessage forced:
                ProcessForceServerSet(forced);
                SaveLocalDeferred();
                return true;
            case PvpRatingChangeMessage change:
                Log.Info(LogChannels.Profile, "Server updated PVP rating from {0} to {1} ( {2} sessions played )",
                    Data.CachedPvpRating, change.NewPvpRating, change.NewNumSessionsPlayed);
                Data.PvpSessionsPlayed = change.NewNumSessionsPlayed;
                SetPvpRating(change.NewPvpRating);
                SaveLocalDeferred();
                return true;
            case LeagueRatingChangeMessage change:
                Log.Info(LogChannels.Profile, "Server updated League rating from {0} to {1}", Data.LeagueRatingCache, change.NewLeagueRating);
                SetLeagueRating(change.NewLeagueRating);
                SaveLocalDeferred();
                return true;
            // A league battle's confirmation carries nothing the client keeps.
            case LeagueUpdateMessage { MessageType: LeagueMessageType.ConfirmLeagueSession }:
                return true;
            case LeagueUpdateMessage { MessageType: LeagueMessageType.UpdateLeagueMineGroup } league:
                if (CheckedLeagueGroup(league.UpdatedLeagueMineGroup) is { } group) Features.LeagueGroupUpdated(group);
                return true;
            case LeagueUpdateMessage { MessageType: LeagueMessageType.EndGroupRun } league:
                if (CheckedRunEndRecord(league.RunEndRecord) is { } record) Features.LeagueRunEnded(record);
                return true;
            case PvpAttackMessage attack:
                if (CheckedAttack(attack)) ProcessAttackMessage(attack);
                return true;
            case FriendHelpRewardMessage helpReward:
                ProcessFriendHelpRewardMessage(helpReward);
                return true;
            case FriendHelpExpiredMessage helpExpired:
                ProcessFriendHelpExpiredMessage(helpExpired);
                return true;
            default:
                return false;
        }
    }

    /// <summary>A league group from the server that names one of the league-mine points and a league; else logged, null.</summary>
    private MiningLeagueGroup? CheckedLeagueGroup(MiningLeagueGroup? group)
    {
        if (group is null || string.IsNullOrEmpty(group.PointName) || LeagueMineStates[group.PointName] is null
            || group.League is <= League.None or > League.Mythical)
        {
            Log.Error(LogChannels.Profile, "League group update skipped: {0}", group is null ? "no group" : "point " + group.PointName + ", league " + group.League);
            return null;
        }
        group.GroupLeaderboard ??= [];
        group.GroupLeaderboard.RemoveAll(e => e is null);
        return group;
    }

    /// <summary>
    /// A finished run's record from the server for one of the league-mine points; an empty reward
    /// list is no reward, and empty loot ids are dropped. Else logged, null.
    /// </summary>
    private PvpMineRecord? CheckedRunEndRecord(PvpMineRecord? record)
    {
        if (record is null || string.IsNullOrEmpty(record.PointName) || LeagueMineStates[record.PointName] is null)
        {
            Log.Error(LogChannels.Profile, "League run end skipped: {0}", record is null ? "no record" : "point " + record.PointName);
            return null;
        }
        record.PendingReward?.RemoveAll(string.IsNullOrEmpty);
        if (record.PendingReward is { Count: 0 })
        {
            Log.Warning(LogChannels.Profile, "League run end on point {0} names no reward", record.PointName);
            record.PendingReward = null;
        }
        record.SavedLeaderboard?.RemoveAll(e => e is null);
        return record;
    }

    /// <summary>
    /// Whether every mine an attack message carries produces something a mine can produce; a mine
    /// of another resource (or of none) would break the storage arithmetic later, so the message is
    /// logged and skipped.
    /// </summary>
    private bool CheckedAttack(PvpAttackMessage attack)
    {
        Mine?[] mines = [attack.Mine, attack.MinePointData?.OwnMine, attack.MinePointData?.OpponentMine, attack.MinePointData?.LostMine];
        foreach (Mine? mine in mines)
        {
            if (mine?.ResourceStorage is { } storage && !MineResourceStorageExt.IsMineable(storage.ResourceType))
            {
                Log.Error(LogChannels.Profile, "Attack message {0} skipped: mine {1} stores {2}, which no mine produces", attack.Type, mine.Id,
                    storage.ResourceType?.ToString() ?? "nothing");
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// A product bought outside the game (granted by the server): its loot is drawn and every card
    /// of it becomes reward mail with the message's text, dated as the message; the profile is
    /// saved at once. A product whose loot cannot be drawn gives nothing and is logged.
    /// </summary>
    public void ProcessProductMessage(ProductMessage msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (msg.Item is not { } item || GenerateLoot(item, msg.SourceAction) is not { Length: > 0 } cards)
        {
            Log.Error(LogChannels.Purchases, "Bought product {0} gave no loot", msg.Item?.ProductId ?? "(no item)");
            return;
        }
        foreach (ICardInstance card in cards) AddRewardMessage(card, msg.LocalizedMessage, msg.CreatedUtc);
        ChangeListener?.UpdateUIMessages();
        DoSaveLocal(Serialize());
    }

    /// <summary>Adds a mailbox entry of the message dated <paramref name="time"/> and tells the interface.</summary>
    private void StoreAsMail(MailboxMessage message, DateTime time)
    {
        NewStoredUIMessage(new StoredUiMessage(MailboxMessageContainer.WrapMessage(message, 0), time));
        ChangeListener?.UpdateUIMessages();
    }

    /// <summary>Appends a mailbox entry and reports the letter as received; neither saves nor notifies.</summary>
    public void NewStoredUIMessage(StoredUiMessage uiMsg)
    {
        ArgumentNullException.ThrowIfNull(uiMsg);
        Data.ActiveUiMessages.Add(uiMsg);
        StatisticProvider?.MailReceivedEvent(uiMsg.Container?.Message);
    }

    public IEnumerable<StoredUiMessage> UIMessages => Data.ActiveUiMessages;

    /// <summary>
    /// The server's forced corrections: name, level, PvP rating, balances and essences. Each
    /// refused value is a warning and the rest goes on.
    /// </summary>
    public void ProcessForceServerSet(ForceServerSetMessage msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        var resources = Resources ?? throw new InvalidOperationException("The profile has no resources");
        if (!string.IsNullOrEmpty(msg.Name) && !DoSetName(msg.Name))
            Log.Warning(LogChannels.Profile, "Cannot force set Name to {0}", msg.Name);
        if (msg.Level > 0)
        {
            if (msg.Level > Level && msg.Level <= MaxForcedLevel)
                resources.UpdateResource(ResourceTypes.Exp, ConstantData.GetExpByLevel(msg.Level) - resources.Exp, CurrencyAction.ForceServer, default, 0);
            else
                Log.Warning(LogChannels.Profile, "Cannot force set Level to {0}", msg.Level);
        }
        if (msg.PvpRating > 0) SetPvpRating(msg.PvpRating);
        if (msg.SimpleResources != null)
        {
            foreach (var (type, value) in msg.SimpleResources)
            {
                if (value < 0)
                {
                    Log.Warning(LogChannels.Profile, "Cannot force set {0} to {1}", type, value);
                    continue;
                }
                switch (type)
                {
                    case ResourceTypes.Exp when value < resources.Exp || value > ConstantData.GetExpByLevel(MaxForcedLevel):
                        Log.Warning(LogChannels.Profile, "Cannot force set Exp to {0}", value);
                        break;
                    case ResourceTypes.Premium or ResourceTypes.Lumen or ResourceTypes.Keys or ResourceTypes.Exp:
                        resources.UpdateResource(type, value - resources.SafeGetResource(type), CurrencyAction.ForceServer, default, 0);
                        break;
                    default:
                        Log.Warning(LogChannels.Profile, "Not implemented force set SimpleResources: {0} ", type);
                        break;
                }
            }
        }
        if (msg.Essences != null)
        {
            foreach (var (type, value) in msg.Essences)
            {
                if (value < 0)
                {
                    Log.Warning(LogChannels.Profile, "Cannot force set {0} to {1}", type, value);
                    continue;
                }
                resources.UpdateResource(ResourceTypes.Essence, value - resources.GetEssenceCount(type, 0), CurrencyAction.ForceServer, type, 0);
            }
        }
        if (msg.CardsToRemove is { Length: > 0 } || msg.CardChanges is { Count: > 0 })
            Log.Warning(LogChannels.Profile, "Forced card changes are not applied by this build: {0} removals, {1} changes",
                msg.CardsToRemove?.Length ?? 0, msg.CardChanges?.Count ?? 0);
    }
}
