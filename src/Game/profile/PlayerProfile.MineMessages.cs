/*
 * Applies what the server reports about attacks on the player's regular mines, and turns attacks
 * into mailbox entries whose rewards can be collected later. ProcessAttackMessage picks a handler
 * by message type; the handler finds the point through RegularMinePoint, checks the message
 * against what the point holds now, and returns whether the interface must be refreshed and the
 * profile saved. The local methods build attacks without the server and store them in the same
 * mailbox. Mine points live in Data.MinesState and are changed in place, so each check must come
 * before the change it guards.
 */
namespace Korv;

public sealed partial class PlayerProfile
{
    /// <summary>A message's mine of an earlier season than the profile's, or no mine: logged, true.</summary>
    public bool IsOutdatedMineMessage(Mine? mineFromMessage)
    {
        // A later season than the profile's also counts as current: with the profile at 7, mines
        // of 7 and 8 give false, while 6 or no mine gives true. Callers rely on false to mean that
        // the mine is not null.
        if (mineFromMessage is not null && mineFromMessage.SeasonId >= Data.SeasonId)
        {
            return false;
        }
        Log.Info(LogChannels.Profile, "Mine {0} in AttackMessage is outdated: null:{1} mine.SeasonId:{2} mine.LbIdx:{3}", mineFromMessage?.Id,
            mineFromMessage is null ? "true" : "false", mineFromMessage?.SeasonId, mineFromMessage?.LeaderboardRestartNumber);
        return true;
    }

    /// <summary>
    /// Applies another player's attack on a mine, or the server's news about a mine's opponent, to
    /// the regular mine point it names; league mines are left to their own messages.
    /// </summary>
    public void ProcessAttackMessage(PvpAttackMessage attackMsg)
    {
        ArgumentNullException.ThrowIfNull(attackMsg);
        bool handled = attackMsg.Type switch
        {
            PvpAttackMessageType.Regular => ProcessRegularAttack(attackMsg),
            PvpAttackMessageType.OpponentRefresh => ProcessOpponentRefresh(attackMsg),
            PvpAttackMessageType.OpponentMatch => ProcessOpponentMatch(attackMsg),
            PvpAttackMessageType.SpawnBot => ProcessSpawnBot(attackMsg),
            PvpAttackMessageType.UpdateLostMine => ProcessUpdateLostMine(attackMsg),
            _ => Unsupported(attackMsg.Type),
        };
        // True means the message was dealt with, not that the point changed: a regular attack
        // reported as out of date also gets here. False leaves the interface and the save
        // untouched.
        if (handled)
        {
            ChangeListener?.UpdateUIMessages();
            DoSaveLocal(Serialize());
        }
    }

    private static bool Unsupported(PvpAttackMessageType type)
    {
        Log.Error(LogChannels.Profile, "Unsupported attack message type: " + type);
        return false;
    }

    /// <summary>The regular mine point of that name; null for league mines and names the mines do not hold.</summary>
    private MinePointState? RegularMinePoint(string? name) =>
        string.IsNullOrEmpty(name) || IsLeaguesMine(name) ? null : Data.MinesState?.GetOrDefault(name);

    /// <summary>
    /// Checks run from the point's visibility to its mining state to the mine's id. Failing any of
    /// them tells the server and ends without a mailbox entry.
    /// </summary>
    private bool ProcessRegularAttack(PvpAttackMessage msg)
    {
        // The report's own point name wins; the name in its mine data is used only when that one
        // is null, not when it is empty.
        if (msg.Report?.MinePointData is not { } reportData || RegularMinePoint(msg.Report.PointName ?? reportData.PointName) is not { } state)
        {
            return false;
        }
        string name = state.PointName ?? string.Empty;
        if (state.Visibility != MapPointVisibility.Visible)
        {
            Log.Warning(LogChannels.Profile, "Received win on mine {0}, however it is locked, ignoring", name);
            ReportStateOutOfDate(msg, name, state);
            return true;
        }
        if (state.MineState != MineState.Mining)
        {
            ReportStateOutOfDate(msg, name, state);
            return true;
        }
        bool attackerWon = msg.Report.Result == SessionResult.Win;
        // Only a win must match the id of the mine held now, since only a win takes something from
        // the point. A repelled attack is mailed even if the ids differ.
        if (attackerWon && state.MinePointData?.Id != msg.MinePointData?.Id)
        {
            ReportStateOutOfDate(msg, name, state);
            return true;
        }
        // The mailbox entry is made before the point changes: its reward is what the mine lost.
        PvpAttackDisplayInfoMessage display = msg.CreateDisplayMessage();
        if (attackerWon && msg.MinePointData is { } updated && !IsOutdatedMineMessage(updated.OwnMine))
        {
            // The mine as the player held it when it was attacked.
            Mine? attacked = state.MinePointData?.OwnMine ?? updated.OwnMine;
            // Recorded before the update below, which replaces the point's mine data and with it
            // the mine that was attacked.
            StatisticProvider?.MineLostEvent(msg.Report, attacked, attacked?.Level ?? 0);
            SetTutorialTrigger(TutorialHelperTriggers.CaptureMine);
            // With LostPvp the point keeps its held own mine if that was updated at the same time
            // or later: held 12:00 against 11:00 in the message keeps the held one. The call
            // throws when the message's mine has no map level.
            UpdateOwnMinePvPDataForPoint(CurrentTime, state, updated, PointVisibilityReason.LostPvp);
            RequestOpponentForMineFree(name);
            SendUpdatePointState(state);
            SendUpdateMiningState();
        }
        // Reached by repelled attacks too, and by a win whose mine data is missing or outdated;
        // the point then stays as it was and only the mail is added. The entry carries the time of
        // the attack, not of its arrival.
        NewStoredUIMessage(new StoredUiMessage(MailboxMessageContainer.WrapMessage(display, 0), msg.AttackTimeUTC));
        return true;
    }

    private bool ProcessOpponentRefresh(PvpAttackMessage msg)
    {
        // The order matters: a null mine counts as outdated and ends the condition, so the point
        // name is read only from a mine that exists.
        if (IsOutdatedMineMessage(msg.Mine) || RegularMinePoint(msg.Mine!.PointName) is not { } state)
        {
            return false;
        }
        string name = state.PointName ?? string.Empty;
        // A refresh that comes late, after the point shows another opponent, changes nothing, a bot's included.
        if (state.MinePointData?.OpponentMine is not { } shown || (shown.OwnerId != 0 && shown.OwnerId != msg.Mine.PrevOwnerId))
        {
            // Shown owner 40 with a previous owner of 41 ends here, as does a point without an
            // opponent. Shown owner 0 skips the comparison and takes any refresh.
            return false;
        }
        if (msg.Mine.IsBot)
        {
            // Only the point's name is passed on; the bot mine in the message is not used.
            SpawnBotAsOpponent(name);
            return true;
        }
        // Logged before the refresh, while the point still shows the old opponent.
        Log.Info(LogChannels.Profile, "Update info about pvp opponent on mine {0} from: owner={1}(lvl={2}) -> owner={3}(lvl={4})", name,
            shown.OwnerId, shown.Level, msg.Mine.OwnerId, msg.Mine.Level);
        RefreshOpponentOnMinePoint(state, msg.Mine);
        return true;
    }

    /// <summary>
    /// Unlike a refresh, a match replaces the opponent without comparing it with the one shown.
    /// </summary>
    private bool ProcessOpponentMatch(PvpAttackMessage msg)
    {
        if (IsOutdatedMineMessage(msg.Mine) || RegularMinePoint(msg.Mine!.PointName) is not { } state)
        {
            return false;
        }
        string name = state.PointName ?? string.Empty;
        // A missing assignment is only logged; the new opponent is set all the same.
        if (!Data.PriorityPvpAssignments.Contains(name))
        {
            Log.Warning(LogChannels.Profile, "Opponent not found in pvp assigments");
        }
        UpdateOpponentOnMinePoint(state, msg.Mine, msg.Mine.IsBot ? PvpOpponentKind.Fake : PvpOpponentKind.Remote, PointVisibilityReason.ZoneUnlock, true);
        Log.Info(LogChannels.Profile, "Change PVP opponent to mine {0} from priority list", name);
        StatisticProvider?.RivalRepickedEvent();
        return true;
    }

    private bool ProcessSpawnBot(PvpAttackMessage msg)
    {
        // The name comes from the mine point data here, not from the message's mine, and no season
        // is compared. Missing data gives a null name and so no point.
        if (RegularMinePoint(msg.MinePointData?.PointName) is not { } state)
        {
            return false;
        }
        string name = state.PointName ?? string.Empty;
        SpawnBotAsOpponent(name);
        Log.Info(LogChannels.Profile, "Added PVP bot on mine point {0} because no remote opponent found", name);
        StatisticProvider?.RivalRepickedEvent();
        return true;
    }

    private bool ProcessUpdateLostMine(PvpAttackMessage msg)
    {
        if (IsOutdatedMineMessage(msg.Mine) || RegularMinePoint(msg.Mine!.PointName) is not { } state)
        {
            return false;
        }
        // Null when the point has no lost mine yet; the log then shows level 0.
        Mine? old = state.MinePointData?.LostMine;
        Log.Info(LogChannels.Profile, "Update info about previously lost mine {0} from: owner={1}(lvl={2}) -> owner={3}(lvl={4})", state.PointName,
            old?.OwnerId, old?.Level ?? 0, msg.Mine.OwnerId, msg.Mine.Level);
        UpdateLostMineOnMinePoint(state, msg.Mine);
        return true;
    }

    /// <summary>Tells the server that a message about the mine no longer matches what the player holds there.</summary>
    public void ReportStateOutOfDate(PvpAttackMessage attack, string mineName, MinePointState state)
    {
        ArgumentNullException.ThrowIfNull(attack);
        ArgumentNullException.ThrowIfNull(state);
        // A missing id becomes "n/a" so that the notification's list keeps five entries in a fixed
        // order: name, state, held id, sent id, type.
        string held = state.MinePointData?.Id ?? "n/a";
        string sent = attack.MinePointData?.Id ?? "n/a";
        Log.Warning(LogChannels.Profile,
            "Mine already changed, cannot apply lumen penalty or capture. Name = {0} State = {1} MiningGroupId = {2} msg MiningGroupId = {3} Type={4}",
            mineName, state.MineState, held, sent, attack.Type);
        PushMessageToServer(new ClientNotificationMessage
        {
            Notification = ClientNotification.MineStateOutOfDate,
            StringList = [mineName, state.MineState.ToString(), held, sent, attack.Type.ToString()],
        });
    }

    /// <summary>
    /// Replaces only the opponent; the own and the lost mine of the point stay. Nothing is saved
    /// here, so that is left to the caller.
    /// </summary>
    public void RefreshOpponentOnMinePoint(MinePointState pointState, Mine opponentMine)
    {
        ArgumentNullException.ThrowIfNull(pointState);
        ArgumentNullException.ThrowIfNull(opponentMine);
        // Must precede the update sent below, so that the interface gets a bot with a name.
        EnsureMineOwnerName(opponentMine);
        pointState.MinePointData ??= new PvPMinePointData { PointName = pointState.PointName };
        pointState.MinePointData.OpponentMine = opponentMine;
        SendUpdatePointState(pointState);
    }

    /// <summary>A bot mine without an owner name gets a made-up one.</summary>
    public void EnsureMineOwnerName(Mine? mine)
    {
        // A player's mine with an empty name is left alone, and a null mine is skipped.
        if (mine is { IsBot: true } && string.IsNullOrEmpty(mine.OwnerName))
        {
            mine.OwnerName = RandomNames.GenerateName(_random);
        }
    }

    /// <summary>The server's answer to an opponent search that found nobody: the point no longer waits.</summary>
    public void ProcessFindOpponentMessage(FindOpponentMessage msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        string name = msg.PointName ?? string.Empty;
        if (RegularMinePoint(name) is not { } state)
        {
            return;
        }
        // A name missing from the list does not stop the method: the interface is still updated
        // and the profile saved and committed.
        if (Data.PriorityPvpAssignments.Remove(name))
        {
            Log.Info(LogChannels.Profile, "Removed mine {0} from priority PVP list", name);
        }
        else
        {
            Log.Warning(LogChannels.Profile, "Opponent not found in pvp assigments");
        }
        SendUpdatePointState(state);
        SendUpdateMiningState();
        SaveLocalDeferred();
        Commit();
    }

    /// <summary>
    /// Collects what a mailbox entry about an attack carries, once: after a capture the resource the
    /// mine held (in the point's resource), after a surrender or a defence Lumen. The entry keeps
    /// its amount until the balance took it.
    /// </summary>
    public void CollectPVPAttackMessageReward(PvpAttackDisplayInfoMessage msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        int amount = msg.LumenReward;
        Log.Info(LogChannels.Profile, "Collecting PVP {0} {1}",
            msg.AttackerWon ? "lost resource" : msg.OpponentGaveUp ? "opponent gave up reward" : "defense reward", amount);
        // Stops a second collection as well, because a successful one sets the entry's amount to
        // 0.
        if (amount <= 0)
        {
            return;
        }
        string point = msg.MinePointName ?? string.Empty;
        if (msg.AttackerWon)
        {
            // Nothing is booked for a league mine, and the entry keeps its amount.
            if (IsLeaguesMine(point))
            {
                return;
            }
            // The resource is looked up from the point as it is now; the entry itself supplies
            // only the amount and the point's name.
            if (RegularMinePoint(point)?.GetResourceType() is not { } type)
            {
                Log.Error(LogChannels.Profile, "Cannot collect the lost resource of mine {0}: the point names no resource", point);
                return;
            }
            // Null means that nothing was booked, be it for lack of a balance or a refused update.
            // Returning before the amount is cleared lets the player try again.
            if (Resources?.UpdateResource(type, amount, CurrencyAction.CollectedFromLostMine) is null)
            {
                Log.Error(LogChannels.Profile, "Cannot collect the lost resource of mine {0}", point);
                return;
            }
        }
        else
        {
            CurrencyAction action = msg.OpponentGaveUp ? CurrencyAction.OpponentGaveUpReward : CurrencyAction.PVPDefenderReward;
            if (Resources?.UpdateResource(PlayerResourceType.Lumen(), amount, action) is null)
            {
                Log.Error(LogChannels.Profile, "Cannot collect the reward of the attack on mine {0}", point);
                return;
            }
            // Sent while the entry still holds its amount, which is cleared just below.
            StatisticProvider?.MailRewardTakenEvent(msg);
        }
        msg.LumenReward = 0;
        SaveLocalDeferred();
        ChangeListener?.UpdateUIMessages();
    }

    /// <summary>Tells the server the player saw that a mine was lost.</summary>
    public void MarkMineLostMessageAsRead(string minePointName)
    {
        // This method sets no WasRead flag itself, and that flag is what HasNewMineLostMessage
        // looks at.
        PushMessageToServer(new ClientNotificationMessage { Notification = ClientNotification.ReadMineLostMessage, StringValue = minePointName });
        Features.MineLossSeen();
        SaveLocalDeferred();
        Commit();
    }

    /// <summary>An unread mailbox entry says a mine was captured.</summary>
    public bool HasNewMineLostMessage() =>
        Data.ActiveUiMessages.Any(m => !m.WasRead && m.Container?.Message is PvpAttackDisplayInfoMessage { AttackerWon: true });

    /// <summary>An attack on the player's mine made up on the device (the tutorial plays one), stored as mail.</summary>
    public PvpAttackMessage CreateLocalAttackMessage(bool defenderWon, MinePointState mineState, string opponentName) =>
        StoreLocalAttack(BuildLocalAttack(defenderWon, mineState, opponentName));

    /// <summary>
    /// Only builds the message and stores nothing, so callers can still adjust the report before
    /// StoreLocalAttack turns it into mail.
    /// </summary>
    private PvpAttackMessage BuildLocalAttack(bool defenderWon, MinePointState mineState, string opponentName)
    {
        ArgumentNullException.ThrowIfNull(mineState);
        var deck = new List<RegularCardInstance>();
        // Without a collection the report gets an empty deck. Cards of other kinds than
        // RegularCardInstance are left out.
        if (Collection is { } collection)
        {
            deck.AddRange(collection.TowerDeck.OfType<RegularCardInstance>());
            deck.AddRange(collection.MagicDeck.OfType<RegularCardInstance>());
        }
        // The result is seen from the attacker's side, so a defender's win is a Loss. The attack
        // time lies 100 to 499 minutes back: a draw of 0 gives 100, the highest draw, 399, gives
        // 499.
        return new PvpAttackMessage
        {
            AttackerName = opponentName,
            PVPRatingChange = defenderWon ? 1 : -1,
            AttackTimeUTC = CurrentTime.AddMinutes(-(_random.Next(0, 400) + 100)),
            AttackerLevel = Level + 1,
            Report = new SessionEndReport
            {
                StartPlayerHp = 20,
                PlayerHp = 10,
                WavesDefended = 3,
                Result = defenderWon ? SessionResult.Loss : SessionResult.Win,
                OpponentKind = PvpOpponentKind.Fake,
                PointName = mineState.PointName,
                MinePointData = new PvPMinePointData
                {
                    PointName = mineState.PointName,
                    OwnMine = new Mine
                    {
                        OwnerPvpRating = _random.Next(1000, 1100),
                        OwnerLevel = _random.Next(2, 10),
                        OwnerName = opponentName,
                    },
                },
                Deck = deck,
            },
        };
    }

    /// <summary>
    /// The mailbox entry is made from the message as it stands now, so changes to the report must
    /// come before this call.
    /// </summary>
    private PvpAttackMessage StoreLocalAttack(PvpAttackMessage msg)
    {
        NewStoredUIMessage(new StoredUiMessage(MailboxMessageContainer.WrapMessage(msg.CreateDisplayMessage(), 0), msg.AttackTimeUTC));
        ChangeListener?.UpdateUIMessages();
        return msg;
    }

    /// <summary>
    /// Adds only the mail; the mine point itself is not changed. An unknown mine name is an error
    /// here, unlike in the server message handlers.
    /// </summary>
    public void AddLocalCaptureMessage(string mineName, string opponentName)
    {
        PvpAttackMessage msg = BuildLocalAttack(false, GetMinePointState(mineName), opponentName);
        // Overrides the builder's Fake kind and its 10 health points, which it sets for either
        // result; a capture shows 7 of 20.
        msg.Report!.OpponentKind = PvpOpponentKind.Local;
        msg.Report.StartPlayerHp = 20;
        msg.Report.PlayerHp = 7;
        StoreLocalAttack(msg);
    }

    public void DefendLocalMine(string mineName, string opponentName, int minutesAgo)
    {
        MinePointState state = GetMinePointState(mineName);
        PvpAttackMessage msg = BuildLocalAttack(true, state, opponentName);
        // Replaces the builder's random time with the caller's: 30 puts the attack half an hour
        // before now.
        msg.AttackTimeUTC = CurrentTime.AddMinutes(-minutesAgo);
        msg.Report!.OpponentKind = PvpOpponentKind.Local;
        msg.Report.StartPlayerHp = 20;
        msg.Report.PlayerHp = 0;
        StoreLocalAttack(msg);
        // The state was not altered; this only makes the interface show the point again.
        SendUpdatePointState(state);
    }

    public OpponentGaveUpMessage CreateLocalGaveUpMessage(MinePointState mineState, string opponentName)
    {
        ArgumentNullException.ThrowIfNull(mineState);
        var msg = new OpponentGaveUpMessage
        {
            AttackerName = opponentName,
            MinePointName = mineState.PointName,
            LumenReward = 11,
            CreatedTimeUtc = CurrentTime,
        };
        // Wrapped here rather than through StoreLocalAttack, which takes attack messages only.
        NewStoredUIMessage(new StoredUiMessage(MailboxMessageContainer.WrapMessage(msg.CreateGaveUpMessage(), 0), CurrentTime));
        ChangeListener?.UpdateUIMessages();
        return msg;
    }
}
