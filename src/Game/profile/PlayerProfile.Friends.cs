namespace Korv;

/// <summary>
/// Friends' lent cards turned into the collection's friend cards at a battle start, and the small
/// notices about the player's social and device situation sent to the server.
/// </summary>
public sealed partial class PlayerProfile
{
    /// <summary>
    /// A friend's shared card as lent to this player: a deep copy with its owner's name and id and
    /// the experience it had when lent, out of every deck and never used yet.
    /// </summary>
    public RegularCardInstance CreateFriendCard(FriendInfo friendInfo, RegularCardInstance friendCard)
    {
        ArgumentNullException.ThrowIfNull(friendInfo);
        ArgumentNullException.ThrowIfNull(friendCard);
        RegularCardInstance copy = Zovev.CloneObject(friendCard);
        copy.LastUsed = DateTime.MinValue;
        copy.FriendCardInfo = new FriendCardInfo
        {
            Id = friendInfo.Id,
            Name = friendInfo.Name,
            OriginalFuseExp = copy.Upgrades?.FuseExp ?? 0f,
        };
        copy.IsInDeck = false;
        copy.DeckSlot = -1;
        copy.IsInCastleDeck = false;
        copy.CastleDeckSlot = -1;
        return copy;
    }

    /// <summary>
    /// Turns the friends' data last received into the collection's friend cards (each friend's
    /// spell before its tower) and consumes that data.
    /// </summary>
    public void MoveFriendCardsToCollection(ICardCollection cardCollection)
    {
        ArgumentNullException.ThrowIfNull(cardCollection);
        if (!cardCollection.EnabledFriendCards || Data.FriendsInfo is not { } friends)
        {
            return;
        }
        var cards = new List<RegularCardInstance>();
        foreach (FriendInfo friend in friends)
        {
            if (friend is null)
            {
                continue;
            }
            foreach (RegularCardInstance? shared in new[] { friend.SharedMagic, friend.SharedTower })
            {
                if (shared is not null && IsUsableFriendCard(friend, shared))
                {
                    cards.Add(CreateFriendCard(friend, shared));
                }
            }
        }
        cardCollection.InternalUpdateFriendCards(cards);
        Data.FriendsInfo = null;
    }

    // The server's card is checked before it is lent: a known tower or spell with its upgrades, not a shard stack.
    private static bool IsUsableFriendCard(FriendInfo friend, RegularCardInstance card)
    {
        if (card.IsResource || card.IsShard || card.Upgrades is null || card.CardType is not (TowerCardType or MagicCardType))
        {
            Log.Warning(LogChannels.Profile, "Friend card {0} of friend {1} cannot be lent and is skipped", card.TypeId, friend.Id);
            return false;
        }
        return true;
    }

    /// <summary>At a battle start: fresh friend cards, shown no higher than the player's own level allows.</summary>
    public void PrepareFriendCardsForSession(ICardCollection cardCollection)
    {
        ArgumentNullException.ThrowIfNull(cardCollection);
        if (!cardCollection.EnabledFriendCards)
        {
            return;
        }
        MoveFriendCardsToCollection(cardCollection);
        cardCollection.InternalAdjustFriendCardsLevel(ConstantData.GetMaxFriendCardFuseLevel(Level));
        SaveLocalDeferred();
    }

    /// <summary>The player invited friends: the achievements hear of it and the server is told.</summary>
    public void InviteFriends(List<string> invitations)
    {
        ArgumentNullException.ThrowIfNull(invitations);
        Features.FriendsInvited(invitations);
        SendNotification(ClientNotification.ReportInvitedFriends, [.. invitations]);
    }

    /// <summary>The social-network ids of the friends who play.</summary>
    public void UpdatePlayingFacebookFriends(List<string> friendsIds)
    {
        ArgumentNullException.ThrowIfNull(friendsIds);
        Log.Info(LogChannels.Profile, "Update facebook playing friends, count: {0}", friendsIds.Count);
        SendNotification(ClientNotification.UpdatePlayingFriends, [.. friendsIds]);
    }

    /// <summary>The device's push id, language and time zone; an empty id clears the push id on the server.</summary>
    public void SetPushData(string? id, string languageName, bool notifyAtNight)
    {
        if (string.IsNullOrEmpty(id))
        {
            Log.Warning(LogChannels.Profile, "Clearing player push id");
            id = string.Empty;
        }
        TimeZoneInfo zone = DeviceClock.Zone;
        DateTime now = DeviceClock.UtcNow;
        string zoneName = zone.IsDaylightSavingTime(now) ? zone.DaylightName : zone.StandardName;
        var message = new ClientNotificationMessage
        {
            Notification = ClientNotification.UpdatePushData,
            StringList = [id, languageName ?? string.Empty, zoneName],
            Value = zone.GetUtcOffset(now).TotalMinutes,
            BoolValue = notifyAtNight,
        };
        PushMessageToServer(message);
        _asyncRequestService?.Commit();
    }

    /// <summary>The client's build and protocol versions.</summary>
    public void UpdateClientInfo(string clientVersion, string protocolVersion) =>
        SendNotification(ClientNotification.UpdateClientInfo, [clientVersion ?? string.Empty, protocolVersion ?? string.Empty]);

    private void SendNotification(ClientNotification notification, List<string> strings)
    {
        PushMessageToServer(new ClientNotificationMessage { Notification = notification, StringList = strings });
        _asyncRequestService?.Commit();
    }
}
