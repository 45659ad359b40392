/*
 * Runs both sides of friend help: asking for help on a map point, and playing a friend's point for
 * them. A request lives on the point as an id and a finish time, and the points with an id are
 * cached in one array that must be dropped whenever an id is set or cleared on them. The asker
 * checks CanAskFriendHelp, sends the generated data and records the accepted id with
 * SetFriendHelp; a reward, expiry or cancel message later finds the point by that id and clears
 * it. A reward completes the point, stores the loot in a mailbox message, and
 * CollectFriendHelpRewardMessage hands it out. The helping side loads the asker's data, swaps the
 * copied point into its own map and reports when done.
 */
namespace Korv;

public sealed partial class PlayerProfile
{
    /// <summary>How many reward cards one page of the chest display holds.</summary>
    public const int FriendHelpRewardPageSize = 5;

    /// <summary>
    /// Null means not collected yet. The array is a snapshot shared by callers, so code that
    /// changes a point's FriendHelpId has to call DropFriendHelpCache afterwards or lookups by id
    /// go stale.
    /// </summary>
    private MapPointState[]? _friendHelpPointStates;

    public DateTime NextFriendHelpTime => Data.NextFriendHelpTime;

    /// <summary>Whether the player has friends' data or friend cards.</summary>
    public bool HasFriends => Data.FriendsInfo is { Count: > 0 } || Collection?.HasFriendCards() == true;

    /// <summary>The points with an open help request: endless points, then raids, then replayable points, each in map order.</summary>
    public MapPointState[] FriendHelpPointStates => _friendHelpPointStates ??= CollectFriendHelpPoints();

    /// <summary>
    /// Builds the array from the three kinds of point, and a state group that is null simply adds
    /// nothing. Its kinds must stay in step with TakesFriendHelp and the switch in
    /// FriendHelpCompletePveState.
    /// </summary>
    private MapPointState[] CollectFriendHelpPoints()
    {
        PlayerProfileData data = Data;
        // Only the id decides whether a request is open. FriendHelpFinishTime is not looked at, so
        // a request past its finish time still counts until something clears the id.
        static bool Open(MapPointState s) => !string.IsNullOrEmpty(s.FriendHelpId);
        IEnumerable<MapPointState> endless = data.EpvesState?.FindAndSortPoints(Open) ?? Enumerable.Empty<EpvePointState>();
        IEnumerable<MapPointState> raids = data.RaidsState?.FindAndSortPoints(Open) ?? Enumerable.Empty<RaidPointState>();
        IEnumerable<MapPointState> replayable = data.RpvesState?.FindAndSortPoints(Open) ?? Enumerable.Empty<RpvePointState>();
        return [.. endless, .. raids, .. replayable];
    }

    private void DropFriendHelpCache() => _friendHelpPointStates = null;

    private static bool TakesFriendHelp(MapPointState? state) => state is EpvePointState or RaidPointState or RpvePointState;

    /// <summary>
    /// Whether the player may ask friends for help on the point now; <paramref name="change"/> tells
    /// that another point's open request would be replaced.
    /// </summary>
    public bool CanAskFriendHelp(MapPointState? state, out bool change)
    {
        change = false;
        DateTime now = CurrentTime;
        // The cooldown bound is inclusive: a player whose NextFriendHelpTime equals the current
        // time is still refused. The type is tested before the point is asked whether it can take
        // help.
        if (state is null || Level < ConstantData.MinAskFriendHelpLevel || !TakesFriendHelp(state) || !state.CanFriendHelp(now)
            || Data.NextFriendHelpTime >= now)
        {
            return false;
        }
        // Compared by reference, so a request already open on this same point does not count as
        // one to be replaced.
        change = FriendHelpPointStates.Any(s => !ReferenceEquals(s, state));
        return true;
    }

    /// <summary>The data sent with a help request: the point and the cards a friend may play, unpacked.</summary>
    public byte[] GenerateFriendHelpData(MapPointState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        PlayerProfileCardCollection collection = Collection ?? throw new InvalidOperationException("The profile has no collection");
        // OfType leaves out cards that are not RegularCardInstance. The deck sizes travel along,
        // because the helper's side knows nothing of the asker's collection.
        var container = new FriendHelpContainer(state, collection.GetCardsForFriendHelp().OfType<RegularCardInstance>(), collection.TowerDeckSize, collection.MagicDeckSize,
            collection.MaxOtherCardCount);
        return Zovev.SerializeNoCompression(container);
    }

    /// <summary>Records a request the server accepted.</summary>
    public void SetFriendHelp(MapPointState state, string? helpId)
    {
        ArgumentNullException.ThrowIfNull(state);
        // An empty id would make the point look as if it had no request while the cooldown still
        // started, so nothing is recorded.
        if (string.IsNullOrEmpty(helpId))
        {
            return;
        }
        DateTime now = CurrentTime;
        state.FriendHelpId = helpId;
        // Both times start from the same instant but run separately: this one belongs to the
        // point's request, the next one to the player's right to ask again anywhere.
        state.FriendHelpFinishTime = now + ConstantData.FriendHelpStateCooldown;
        Data.NextFriendHelpTime = now + ConstantData.AskFriendHelpCooldown;
        SendUpdatePointState(state);
        DropFriendHelpCache();
        SaveLocalDeferred();
        StatisticProvider?.HelpRequestedEvent(state);
    }

    /// <summary>Withdraws a request on the server and on every point that holds it.</summary>
    public void CancelFriendHelp(string? helpId)
    {
        // Without this guard a null id would equal the id of a point that holds no request.
        if (string.IsNullOrEmpty(helpId))
        {
            return;
        }
        // Sent even when no local point holds the id. The reward and expiry handlers rely on this
        // to withdraw requests they cannot match.
        PushMessageToServer(new ClientNotificationMessage { Notification = ClientNotification.CancelFriendHelp, StringValue = helpId });
        foreach (MapPointState state in FriendHelpPointStates.Where(s => s.FriendHelpId == helpId))
        {
            state.FriendHelpId = null;
            state.FriendHelpFinishTime = default;
        }
        DropFriendHelpCache();
    }

    /// <summary>Withdraws every open request.</summary>
    public void CancelCurrentFriendHelps(bool sendUpdate)
    {
        foreach (MapPointState state in FriendHelpPointStates)
        {
            // The array is a snapshot, so the id is checked again before a message is sent for it.
            if (string.IsNullOrEmpty(state.FriendHelpId))
            {
                continue;
            }
            PushMessageToServer(new ClientNotificationMessage { Notification = ClientNotification.CancelFriendHelp, StringValue = state.FriendHelpId });
            state.FriendHelpId = null;
            state.FriendHelpFinishTime = default;
            if (sendUpdate)
            {
                SendUpdatePointState(state);
            }
        }
        DropFriendHelpCache();
    }

    /// <summary>Reads an asker's data (the helping side); null, logged, for missing or unreadable data.</summary>
    public FriendHelpContainer? LoadFriendHelpData(byte[]? data)
    {
        if (data is null)
        {
            return null;
        }
        // Only the listed exception types count as unreadable data and give null; others still
        // reach the caller.
        try
        {
            FriendHelpContainer? container = Zovev.Deserialize<FriendHelpContainer>(data);
            if (container?.State is null)
            {
                Log.Error(LogChannels.Profile, "Load friend help data exception: {0}", "the data holds no point");
                return null;
            }
            // Callers get a list without null entries, so they can walk the cards without
            // checking.
            container.Collection ??= [];
            container.Collection.RemoveAll(c => c is null);
            Log.Info(LogChannels.Profile, "Loaded friend help data: {0}", container);
            return container;
        }
        catch (Exception e) when (e is ZovevException or InvalidOperationException or ArgumentException or IndexOutOfRangeException or InvalidCastException)
        {
            Log.Error(LogChannels.Profile, "Load friend help data exception: {0}", e.Message);
            return null;
        }
    }

    /// <summary>Turns the world map's friend point into a copy of the asker's point for the help battle.</summary>
    public MapPointState PrepareFriendMapPointState(MapPointState state, string helpId)
    {
        ArgumentNullException.ThrowIfNull(state);
        PlayerProfileData data = Data;
        // Checked before the dictionary is cleared, so a map without a friend point is left as it
        // was.
        if (data.FriendPvesState.Values.FirstOrDefault() is not { } friendPoint)
        {
            throw new InvalidOperationException("The world map has no friend point to play a friend's battle on");
        }
        data.FriendPvesState.Clear();
        // Cloned by its runtime type, which keeps the asker's kind of point and leaves the asker's
        // own object untouched.
        MapPointState copy = (MapPointState)Zovev.CloneObject(state.GetType(), state)!;
        // Name, visibility and cached info come from this player's friend point, so the copy takes
        // that place on the map; the battle's other data stays the asker's.
        copy.PointName = friendPoint.PointName;
        copy.Visibility = friendPoint.Visibility;
        copy.CachedInfo = friendPoint.CachedInfo;
        copy.FriendHelpId = helpId;
        // The open-request cache needs no drop here, since CollectFriendHelpPoints does not read
        // FriendPvesState.
        data.FriendPvesState[copy.PointName ?? string.Empty] = copy;
        SendUpdatePointState(copy);
        return copy;
    }

    /// <summary>Removes the stored help messages of that id; whether any was removed.</summary>
    public bool HelpFriendMsgRemove(string? friendHelpId) =>
        Data.ActiveUiMessages.RemoveAll(m => m.Container?.Message is FriendHelpMessage help && help.HelpId == friendHelpId) > 0;

    /// <summary>Tells the server a help battle is done (the helping side).</summary>
    public void FinishFriendHelp(string? helpId)
    {
        if (string.IsNullOrEmpty(helpId))
        {
            return;
        }
        PushMessageToServer(new ClientNotificationMessage { Notification = ClientNotification.FinishFriendHelp, StringValue = helpId });
    }

    private MapPointState? FindFriendHelpPoint(string? helpId) =>
        string.IsNullOrEmpty(helpId) ? null : FriendHelpPointStates.FirstOrDefault(s => s.FriendHelpId == helpId);

    /// <summary>A friend finished the asker's point: the point completes and its loot waits in the mailbox.</summary>
    public void ProcessFriendHelpRewardMessage(FriendHelpRewardMessage msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        // A point that is unknown or no longer visible falls to the else branch: its request is
        // cancelled and no loot is given.
        if (FindFriendHelpPoint(msg.HelpId) is { Visibility: MapPointVisibility.Visible } state)
        {
            msg.Loot ??= [];
            // Done before the point's own loot is appended, so it filters only what the message
            // brought.
            int refused = msg.Loot.RemoveAll(c => c is null || c.FriendCardInfo is not null);
            if (refused > 0)
            {
                Log.Error(LogChannels.Profile, "Friend help reward {0}: {1} cards skipped (missing or a friend's card)", msg.HelpId, refused);
            }
            msg.PointName = state.PointName;
            msg.PointDifficultyMode = state.DifficultyMode;
            msg.PointSessionMode = state.SessionMode;
            msg.PointDifficultyLevel = state.BattleDifficulty;
            // Clamped here as well, so the stored message shows the same challenge number the
            // completion uses.
            msg.ChallengeNumber = Math.Clamp(msg.ChallengeNumber, 0, MaxFriendHelpChallenge);
            // Completion also clears the request and drops the cache. It must run before the
            // message is wrapped and stored, so that the mail holds the full loot.
            msg.Loot.AddRange(FriendHelpCompletePveState(state, msg.ChallengeNumber).OfType<RegularCardInstance>());
            NewStoredUIMessage(new StoredUiMessage(MailboxMessageContainer.WrapMessage(msg, 0), msg.CreatedUtc));
            ChangeListener?.UpdateUIMessages();
        }
        else
        {
            CancelFriendHelp(msg.HelpId);
        }
        // Saved at once in both branches, not deferred, so the completed point and its mail are
        // written together.
        DoSaveLocal(Serialize());
    }

    /// <summary>Nobody helped in time: the request ends and a visible point's notice goes to the mailbox.</summary>
    public void ProcessFriendHelpExpiredMessage(FriendHelpExpiredMessage msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        // Unlike a reward, an expiry is accepted for a point of any visibility; a hidden one just
        // loses its request without a mail.
        if (FindFriendHelpPoint(msg.HelpId) is { } state)
        {
            if (state.Visibility == MapPointVisibility.Visible)
            {
                msg.PointName = state.PointName;
                msg.PointDifficultyMode = state.DifficultyMode;
                msg.PointSessionMode = state.SessionMode;
                msg.PointDifficultyLevel = state.BattleDifficulty;
                NewStoredUIMessage(new StoredUiMessage(MailboxMessageContainer.WrapMessage(msg, 0), msg.CreatedUtc));
                ChangeListener?.UpdateUIMessages();
            }
            state.FriendHelpId = null;
            state.FriendHelpFinishTime = default;
            DropFriendHelpCache();
            SendUpdatePointState(state);
        }
        else
        {
            CancelFriendHelp(msg.HelpId);
        }
        DoSaveLocal(Serialize());
    }

    /// <summary>
    /// Completes a point a friend played as if the asker had won it, through the friend's challenge
    /// levels, and answers its loot (reason <see cref="CurrencyAction.FriendHelp"/>).
    /// </summary>
    public List<ICardInstance> FriendHelpCompletePveState(MapPointState state, int challengeNumber)
    {
        ArgumentNullException.ThrowIfNull(state);
        int reached = Math.Clamp(challengeNumber, 0, MaxFriendHelpChallenge);
        if (reached != challengeNumber)
        {
            Log.Error(LogChannels.Profile, "Friend help on {0}: challenge {1} out of range, taken as {2}", state.PointName, challengeNumber, reached);
            challengeNumber = reached;
        }
        // Read once, so all challenge levels of this reward are drawn with the same boost state.
        bool boosted = Features.Boost.IsBoostActive();
        var cards = new List<ICardInstance>();
        switch (state)
        {
            case RaidPointState raid:
                if (raid.LootResource is { Amount: > 0 } lootResource)
                {
                    var copy = new PlayerResource(lootResource.Type, lootResource.Amount);
                    // One card for each level from 0 to challengeNumber, so challenge 0 still pays
                    // the base amount.
                    for (int i = 0; i <= challengeNumber; i++)
                    {
                        if (i > 0)
                        {
                            // Each level adds 5 percent to the previous level's amount, rounded
                            // up. A base of 100 at challenge 2 gives cards of 100, 105 and 111,
                            // the last from 110.25.
                            copy.Amount = (int)Math.Ceiling(copy.Amount * 5 / 100.0 + copy.Amount);
                        }
                        // The card gets its own resource object because the amount in copy changes
                        // on the next turn.
                        cards.Add(CardInstanceHelper.InstantiateResourceCard(new PlayerResource(copy.Type, copy.Amount), CurrencyAction.FriendHelp));
                    }
                }
                break;
            case RpvePointState rpve:
                AddHelpedPveLoot(rpve, challengeNumber, ProfileRegistryKeys.WinRpveHardsCount, ConstantData.GetRpveLootElement, boosted, cards);
                break;
            case EpvePointState epve:
                AddHelpedPveLoot(epve, challengeNumber, ProfileRegistryKeys.WinEpveHardsCount, ConstantData.GetEpveLootElement, boosted, cards);
                break;
            default:
                // Other kinds of point return here, before the count, visibility or request is
                // touched.
                return cards;
        }
        // Each level counts as one completion: challenge 0 adds 1, challenge 3 adds 4.
        state.CompleteCount += challengeNumber + 1;
        // One-time and old points disappear from the map. Others, including those without cached
        // info, stay visible but inactive.
        if (state.CachedInfo is { } info && (info.Once || info.IsOld))
        {
            HideMapPoint(state, PointVisibilityReason.Complete);
        }
        else
        {
            SetPointVisibility(state, MapPointVisibility.VisibleDeactive, PointVisibilityReason.Complete);
            ClearActivePves();
            if (SettingsStorage.GetMapLevelSettings(state.GetCurrentLevelName())?.PrefabName is { } prefab)
            {
                ReduceChanceOfLevelPrefab(prefab, 50);
            }
            LastWinPvePointName = state.PointName;
        }
        // The friend finished the request: the point holds none any more.
        state.FriendHelpId = null;
        state.FriendHelpFinishTime = default;
        DropFriendHelpCache();
        UpdateAllNextPveSpawn(true);
        // Sent last, when the count, visibility and cleared request are all in place.
        SendUpdatePointState(state);
        return cards;
    }

    /// <summary>
    /// The highest challenge a helping friend can reach: the zone events' limit or the loot table's
    /// highest challenge count, whichever is greater.
    /// </summary>
    private int MaxFriendHelpChallenge => Math.Max(ConstantData.ZoneEventMaxChallenges,
        GameSettings?.sessionLootSettings is { } loot ? SessionLootSettingsExt.HighestChallengeCount(loot) : 0);

    /// <summary>
    /// Lets the two loot tables share one loop in AddHelpedPveLoot.
    /// </summary>
    private delegate ConstantData.SessionLoot PveLootDraw(List<LootElement>? loot, int predefined, DifficultyMode difficultyMode, int hardWins,
        bool boosted, Random? random);

    private void AddHelpedPveLoot(LootPvePointState state, int challengeNumber, ProfileRegistryKeys hardWinsKey, PveLootDraw draw, bool boosted,
        List<ICardInstance> cards)
    {
        // The stored count shifts the draws. With 4 stored and challenge 2, the levels draw with
        // 4, 5 and 6, and in Hard mode 7 is stored afterwards.
        int hardWins = Registry?.GetNumberValue(hardWinsKey, 0) ?? 0;
        if (state.Loot is not { Count: > 0 } loot || challengeNumber < 0)
        {
            return;
        }
        int index = state.PredefinedLootIndex;
        for (int c = 0; c <= challengeNumber; c++)
        {
            // A non-negative index is looked up anew for each level after the first. Once it turns
            // negative it stays so for the remaining levels.
            if (c > 0 && index >= 0)
            {
                index = SettingsStorage.GetPredefinedLootIndexForMapPoint(state.PointName ?? string.Empty, c);
            }
            ConstantData.SessionLoot drawn = draw(loot, index, state.DifficultyMode, c + hardWins, boosted, _random);
            // A draw that gives no valid element costs only that level its card; the later levels
            // are still drawn.
            if (drawn.IsEmpty || drawn.Main < 0 || drawn.Main >= drawn.Loot!.Length || drawn.Loot[drawn.Main].Id is not { } id)
            {
                continue;
            }
            LootElementWeight element = drawn.Loot[drawn.Main];
            try
            {
                // A positive amount means shards of the card, otherwise the whole card at the
                // element's fuse level.
                cards.Add(element.Amount > 0
                    ? CardInstanceHelper.InstantiateCardShards(id, element.Amount, CurrencyAction.FriendHelp, element.Rarity)
                    : CardInstanceHelper.InstantiateCardWithRarityAndFuseLevel(id, element.Rarity, element.FuseLevel, CurrencyAction.FriendHelp));
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or KeyNotFoundException)
            {
                Log.Error(LogChannels.Profile, "Friend help loot {0} of point {1} skipped: {2}", id, state.PointName, e.Message);
            }
        }
        // Outside the loop, so levels whose card was skipped still count as hard wins. A point
        // without loot returned earlier and leaves the count alone.
        if (state.DifficultyMode == DifficultyMode.Hard)
        {
            Registry?.SetNumberValue(hardWinsKey, hardWins + challengeNumber + 1);
        }
    }

    /// <summary>Takes a reward message's loot into the pending reward cards, once; the pages of at most five cards to show.</summary>
    public List<ICardInstance[]>? CollectFriendHelpRewardMessage(FriendHelpRewardMessage? msg)
    {
        if (msg?.Loot is not { Count: > 0 } loot)
        {
            return null;
        }
        PlayerProfileCardCollection collection = Collection ?? throw new InvalidOperationException("The profile has no collection");
        var pages = new List<ICardInstance[]>();
        var page = new List<ICardInstance>();
        foreach (RegularCardInstance card in loot)
        {
            collection.AddPurchasedCard(card);
            // A full page is closed only when another card arrives, and copied because the list is
            // reused. Seven cards give pages of 5 and 2; exactly five give one page, added after
            // the loop.
            if (page.Count == FriendHelpRewardPageSize)
            {
                pages.Add([.. page]);
                page.Clear();
            }
            page.Add(card);
        }
        if (page.Count > 0)
        {
            pages.Add([.. page]);
        }
        // Marks the loot as taken: a second call finds no loot and returns null, so the cards are
        // not added twice.
        msg.Loot = null;
        SaveLocalDeferred();
        ChangeListener?.UpdateUIMessages();
        return pages;
    }
}
