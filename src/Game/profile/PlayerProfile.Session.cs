using System.Globalization;

namespace Korv;

/// <summary>
/// The start and the end of a battle on the profile's side: the entry fee, the battle report, the
/// update after the server's answer and the server's later confirmation.
/// </summary>
public sealed partial class PlayerProfile
{
    /// <summary>
    /// How the rewards of a finished battle are handed out. Either way the battle counts alike: its
    /// session-end triggers fire and a win pays the event currency.
    /// </summary>
    public enum SessionRewardMode
    {
        /// <summary>To the balances and the collection.</summary>
        Regular = 0,

        /// <summary>As reward mail, the loot boxes included: the battle has no window to claim them in.</summary>
        ToMailbox = 1,
    }

    public const int MaxUnconfirmedSessionUids = 20;
    /// <summary>The text of the reward mail a battle sends.</summary>
    [TextKeySource] public const string SessionWinMailKey = "session_win_mail";

    private Settings.SettingsManager? _settings;
    private readonly HashSet<string> _unsentSessionUids = new(StringComparer.Ordinal);

    /// <summary>The design data battles read: the root object's unless one was set here (tools and tests).</summary>
    public Settings.SettingsManager? GameSettings
    {
        get => _settings ?? RunningGame.Current?.Settings;
        set => _settings = value;
    }

    private SessionLootSettings SessionLootSettings =>
        GameSettings?.sessionLootSettings ?? throw new InvalidOperationException("No session loot settings");

    public int WinInRowCount => Data.WinInRowCount;

    /// <summary>
    /// Whether a battle report is still waiting to be applied on this device: its id is among the
    /// unconfirmed ids, or it is a restarted battle's report that was never sent.
    /// </summary>
    public bool IsSessionPending(string? sessionUid) =>
        sessionUid is not null && (Data.UnconfirmedSessionUids.Contains(sessionUid) || _unsentSessionUids.Contains(sessionUid));

    /// <summary>Takes the entry fee, or as much of it as the balance holds; returns the amount taken.</summary>
    public int SessionStart(int sessionCost, PlayerResourceType typeCost, ICardCollection? cardCollection)
    {
        ArgumentNullException.ThrowIfNull(typeCost);
        PlayerProfileResources resources = Resources ?? throw new InvalidOperationException("The profile has no resources");
        int available = typeCost.Type == ResourceTypes.Essence ? resources.GetEssence(typeCost.EssenceType) : resources.Lumen;
        int taken = Math.Max(0, Math.Min(sessionCost, available));
        if (taken < sessionCost)
        {
            Log.Warning(LogChannels.Profile, "Not enough resource to enter session ({0} of {1})", taken, sessionCost);
        }
        if (taken > 0)
        {
            resources.UpdateResource(typeCost.Type, -taken, CurrencyAction.SessionEntryFee, typeCost.EssenceType, 0);
        }
        SetTutorialTrigger(TutorialHelperTriggers.StartBattle);
        SaveLocalDeferred();
        return taken;
    }

    public SessionEndReport CreateFakeSessionEndReport(string pointName, bool win, int challengeNumber) =>
        throw new NotImplementedException();

    /// <summary>
    /// Turns a finished battle into its report: a new session id kept among the unconfirmed ids,
    /// card experience, player experience, bonus Lumen and the reward row and index of the loot.
    /// </summary>
    public SessionEndReport GenerateSessionEndReport(SessionProgress sessionProgress, int bossHpPercent)
    {
        ArgumentNullException.ThrowIfNull(sessionProgress);
        SessionProgress p = sessionProgress;
        SessionLootSettings settings = SessionLootSettings;
        PlayerProfileData data = Data;
        if (p.PointName.StartsWith("ZoneTest/", StringComparison.Ordinal) && p.Mode == SessionMode.PvpAttack)
        {
            p.Result = SessionResult.Loss;
        }
        bool won = p.Result == SessionResult.Win;
        bool boosted = p.Mode == SessionMode.Castle || Features.Boost.IsBoostActive();
        bool playerBoost = Features.Boost.IsBoostActive();
        bool castleReplay = Features.CastleReplaySessionActive;
        int? castleLevel = p.Mode == SessionMode.Castle ? Features.CastleSessionRewardLevel() : null;
        bool castle = castleLevel is not null;
        int challenge = castleLevel ?? p.ChallengeNumber - (won ? 0 : 1);
        int row = p.Mode.IsPvP() || p.Mode is SessionMode.PvpLeague or SessionMode.ZoneEvent or SessionMode.Castle
            ? SessionLootSettingsExt.GetLootRowIndex(settings, p.BattleDifficulty, DifficultyMode.Easy)
            : p.PointStateContext?.SessionLootRow ?? 0;
        int index = row >= 0 && row < settings.rewardLoot.Count ? SessionLootSettingsExt.GetLootRewardIndex(settings, row, challenge, boosted) : -1;
        p.CurrentRewardRow = row;
        p.CurrentRewardIndex = index;

        var report = new SessionEndReport
        {
            LengthSeconds = SessionEndReport.ReportedLengthSeconds,
            StartPlayerHp = p.StartPlayerHp,
            PlayerHp = p.PlayerHp,
            WavesDefended = p.WavesDefended,
            WavesTotal = p.WavesTotal,
            Result = won ? SessionResult.Win : SessionResult.Loss,
            Mode = p.Mode,
            PointName = p.PointName,
            LevelName = p.GetSessionLevelName(),
            LumenLeft = p.LeftCurrency,
            SessionEndTimeUtc = CurrentTime,
            AllEntities = p.AllEntities.ToArray(),
            StartPlayerLumen = p.StartCurrency,
            EntryFee = p.EntryFee,
            ChallengeNumber = castle ? challenge : p.ChallengeNumber,
            Difficulty = p.DifficultyLevel,
            PointLevel = p.PointLevel,
            SessionDuration = p.SessionDuration,
            BattleUid = p.BattleUid,
            BossHpPercent = bossHpPercent,
            DifficultyMode = p.DifficultyMode,
            PlayerLevel = p.PlayerLevel,
            FriendHelpId = p.FriendHelpId,
            FriendId = p.FriendId,
            SessionRewards = new SessionRewards { Boosted = boosted, RewardRow = row, RewardIndex = index },
        };

        report.SessionUid = Guid.NewGuid().ToString("N");
        Log.Info(LogChannels.Profile, "Assigned battle uid {0}", report.SessionUid);
        if (p.Result == SessionResult.Restart)
        {
            // A restarted battle is never sent to the server, so its id would only push a
            // battle that waits for its confirmation out of the list.
            _unsentSessionUids.Add(report.SessionUid);
        }
        else
        {
            data.UnconfirmedSessionUids.Add(report.SessionUid);
            TrimUnconfirmedSessionUids();
        }
        SaveLocalDeferred();

        List<RegularCardInstance> deck = (p.CardCollection as PlayerProfileCardCollection)?.InternalCardsInDeck(false).ToList() ?? [];
        report.Deck.AddRange(deck);
        float addExp = 0f;
        if (!p.IsFriendHelp && !castleReplay)
        {
            float exp = ConstantData.GetCardExpAfterBattle(p.Mode, p.DifficultyMode, won, p.WavesDefended, p.WavesTotal,
                p.DifficultyLevel, p.PlayerLevel, deck.Count, p.PlayerHp, p.ChallengeNumber);
            addExp = (float)ConstantData.BoostSessionCardFuse(exp, playerBoost).Total;
        }
        Log.Info(LogChannels.Profile, "GenerateSessionEndReport cardFuseExp: {0}", addExp);
        foreach (RegularCardInstance card in deck)
        {
            if (card.FriendCardInfo is not null) continue;
            var change = new CardChange
            {
                CardUniqueId = card.UniqueId,
                OldFuseExp = card.Upgrades.FuseExp,
                NewFuseExp = CardInstanceHelper.GetResultExp(card, p.PlayerLevel, addExp, true),
                Diagnostics = card.TypeId + " " + card.UniqueId + "  " + card.DeckSlot.ToString(CultureInfo.InvariantCulture) + " " + card.SourceAction,
            };
            Log.Info(LogChannels.Profile, "Adding card change uid={0} diag={1} cardType={2}, oldFuseExp={3}, newFuseExp={4}",
                change.CardUniqueId, change.Diagnostics, card.TypeId, change.OldFuseExp, change.NewFuseExp);
            report.CardChanges.Add(change);
        }

        SessionRewards rewards = report.SessionRewards;
        if (p.IsFriendHelp)
        {
            if (won)
            {
                rewards.ResourceReward = PlayerResource.CreatePremuim(1);
                rewards.Action = CurrencyAction.FriendHelp;
            }
        }
        else
        {
            switch (p.Mode)
            {
                case SessionMode.PvpAttack or SessionMode.PvpVendetta:
                    report.MinePointData = p.MinePointData is null ? null : Zovev.CloneObject(p.MinePointData);
                    if (won && p.AttackedMine?.MapLevel is { } mineLevel)
                    {
                        // The captured mine is defended next time with a stronger plan.
                        MapLevelGenerator.UpgradePvpBaseSpawnSettings(this, mineLevel, null);
                    }
                    break;
                case SessionMode.PvpLeague:
                    report.MiningLeagueGroup = p.MiningLeagueGroup is null ? null : Zovev.CloneObject(p.MiningLeagueGroup);
                    rewards.Action = CurrencyAction.LeagueLoot;
                    // One slot per run: a lost challenge still pays the slot the win before it earned, as it pays that win's boxes.
                    if (won || p.ChallengeNumber > 0) rewards.LeagueBattleLoot = DrawLeagueBattleSlot(p.Loot, playerBoost);
                    break;
                case SessionMode.Raid when won && p.LootResource is not null:
                    rewards.ResourceReward = Zovev.CloneObject(p.LootResource);
                    rewards.Action = CurrencyAction.RaidPveReward;
                    break;
                case SessionMode.CastleBonus:
                    // The point's reward by its reward level (a lowered point keeps the reward it came with).
                    if (Features.CastleBonusPointReward(p.PointName) is { RewardId: { Length: > 0 } rewardId } reward)
                    {
                        rewards.BonusPointLootId = rewardId;
                        rewards.BonusPointLootCount = reward.RewardCount;
                    }
                    break;
                case SessionMode.Replayable when won:
                    rewards.Action = CurrencyAction.RpveLoot;
                    if (p.DifficultyMode == DifficultyMode.Hard) RaiseRegistryCounter(ProfileRegistryKeys.WinRpveHardsCount);
                    break;
                case SessionMode.Endless when won:
                    rewards.Action = CurrencyAction.EpveLoot;
                    if (p.DifficultyMode == DifficultyMode.Hard) RaiseRegistryCounter(ProfileRegistryKeys.WinEpveHardsCount);
                    // Every won endless battle is one stage of its level done.
                    SetTutorialTrigger(TutorialHelperTriggers.CompletedEPVEStageLevel);
                    break;
                case SessionMode.ZoneEvent:
                    rewards.Action = CurrencyAction.ZoneEventWinReward;
                    Features.ZoneEventSessionReported(p, report);
                    break;
            }
        }

        if (won)
        {
            report.BonusLumen = report.LumenRewardFor(this);
            Log.Info(LogChannels.Profile, "Session lumen reward: {0} silver in session", report.BonusLumen);
        }

        int difficulty = p.IsFriendHelp ? p.PlayerLevel : p.DifficultyLevel;
        double sessionExp = ConstantData.CalculateSessionExp(p.Mode, p.DifficultyMode, p.WavesDefended, p.WavesTotal, difficulty,
            p.PlayerLevel, won, p.ChallengeNumber) * (p.IsFriendHelp ? 0.2 : 1.0);
        int expBonus = castleReplay ? 0 : Math.Max(1, (int)sessionExp);
        expBonus += (int)(ShipManager.GetTotalCrewBonus(CrewMemberTalentType.AdditionalXPAfterBattle) * expBonus * 0.01f);
        report.ExpBonus = ConstantData.BoostSessionPlayerExp(expBonus, playerBoost).Total;

        Log.Info(LogChannels.Profile, "Battle exp info: ChallengeNumber={0} def={1} total={2} difficulty={3} plr_lvl={4} exp={5}",
            p.ChallengeNumber, p.WavesDefended, p.WavesTotal, difficulty, p.PlayerLevel, report.ExpBonus);
        Log.Info(LogChannels.Profile, "Battle hp: start={0} end={1}", p.StartPlayerHp, p.PlayerHp);
        Features.BattleEnded(p.Mode, won, p.ChallengeNumber);
        return report;
    }

    /// <summary>Takes the id off the unconfirmed list (and its kept report off the sending list) and tells the server that the battle was processed.</summary>
    public void ConfirmSession(string sessionUid)
    {
        ArgumentNullException.ThrowIfNull(sessionUid);
        Data.UnconfirmedSessionUids.Remove(sessionUid);
        _unsentSessionUids.Remove(sessionUid);
        ForgetKeptReport(sessionUid);
        PushMessageToServer(new ClientNotificationMessage
        {
            Notification = ClientNotification.SessionResultProcessed,
            StringValue = sessionUid,
            TimestampUtc = CurrentTime,
        });
    }

    /// <summary>
    /// Applies a finished battle once: card experience, win triggers, loot, bonus Lumen, the
    /// point's counters and visibility, experience and unlocks, then saves at once. A report whose
    /// battle is no longer pending was applied already and changes nothing (false). When any step
    /// fails, the profile goes back to its state before the update and the battle stays pending,
    /// so the server's confirmation can still apply it.
    /// </summary>
    public bool UpdateStateAfterSession(SessionEndReport report, SessionEndServerResult? result, bool aborted, SessionRewardMode rewardMode)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (!IsSessionPending(report.SessionUid))
        {
            Log.Warning(LogChannels.Profile, "Session {0} was applied already", report.SessionUid);
            if (report.SessionUid is { } uid)
            {
                ForgetKeptReport(uid);
            }
            return false;
        }
        byte[] before = SnapshotRecord();
        bool unsent = _unsentSessionUids.Contains(report.SessionUid!);
        double marker = 0;
        try
        {
            marker = 1;
            ConfirmSession(report.SessionUid!);
            marker = 2;
            MapPointState state = GetPointState(report.PointName ?? throw new InvalidOperationException("The report names no point"));
            MapPointType kind = state.CachedInfo?.Type ?? throw new InvalidOperationException("Point " + report.PointName + " has no design record");
            bool repeat = IsStoryRepeat(state, report);
            if (repeat)
            {
                Log.Warning(LogChannels.Profile, "The battle {0} won the story point {1} again; it pays no second first win", report.SessionUid, report.PointName);
                // No box of the point's reward table: neither the mail below nor the victory window pays one.
                report.SessionRewards?.RewardIndex = -1;
                ForgetLostLootOf(report.SessionUid!);
            }
            marker = 3;
            if (kind != MapPointType.FriendPve) ApplyCardChanges(report);
            marker = 4;
            FireSessionEndTriggers(report);
            marker = 5;
            SessionReportFillResourceLoot(report, rewardMode);
            SessionReportFillBonusLoot(report, result, rewardMode);
            marker = 6;
            if (report.BonusLumen > 0)
            {
                PlayerResource lumen = PlayerResource.CreateLumen(report.BonusLumen);
                if (rewardMode == SessionRewardMode.Regular)
                    Resources!.UpdateResource(lumen, CurrencyAction.SessionReward, true);
                else
                    MailSessionReward(CardInstanceHelper.InstantiateResourceCard(lumen, CurrencyAction.SessionReward));
            }
            marker = 7;
            bool won = report.Result == SessionResult.Win;
            if (kind != MapPointType.FriendPve)
            {
                marker = 8.1;
                if (won && !repeat)
                {
                    state.CompleteCount++;
                    if (Level >= ConstantData.MinDailyRewardPlayerLevel && report.PointName == "Zone05_1/rPvE" && Data.CurrentDailyRewardIndex == 0)
                        Data.NextDailyRewardTime = DailyRewardCurrentTime;
                }
                marker = 8.2;
                if (state is StoryPointState story)
                {
                    story.PlayCount++;
                    if (won)
                    {
                        if (!repeat)
                        {
                            story.WinCount++;
                            HideMapPoint(story, PointVisibilityReason.Complete);
                        }
                        // The view follows the win, and the kept wins, one fewer now.
                        SendUpdatePointState(story);
                    }
                    else
                    {
                        story.LossCount++;
                    }
                }
                marker = 8.3;
                if (state is RaidPointState or RpvePointState or EpvePointState) SessionProcessUpdatePvePoints(report, state);
                marker = 8.4;
                if (report.Mode.IsPvP())
                {
                    Data.PvpSessionsPlayed++;
                    report.OldPvpRating = Data.CachedPvpRating;
                    report.NewPvpRating = report.OldPvpRating + (result?.PvpRatingChange ?? 0);
                    Log.Info(LogChannels.Profile, "PVP rating change {0} -> {1}", report.OldPvpRating, report.NewPvpRating);
                    SetPvpRating(report.NewPvpRating);
                    // A challenge is fought on the mine the run's first win took: it takes nothing more.
                    if (CapturesMine(report)) TakeCapturedMine(report, result);
                }
                if (won && report.Mode == SessionMode.PvpLeague && GetLeagueMinePointState(report.PointName!) is { } leagueMine)
                {
                    HideLeagueMine(leagueMine, PointVisibilityReason.WonPvp);
                    leagueMine.MineState = LeagueMineState.WaitingInfo;
                    ShowLeagueMine(leagueMine, leagueMine.Group, PointVisibilityReason.WonPvp);
                }
            }
            else if (won && HelpFriendMsgRemove(report.FriendHelpId))
            {
                PlayerProfileRegistry? registry = (RunningGame.Profile ?? this).Registry;
                registry?.SetNumberValue(ProfileRegistryKeys.DailyFriendHelpCount, (registry.GetNumberValue(ProfileRegistryKeys.DailyFriendHelpCount, 0)) + 1);
                ChangeListener?.UpdateUIMessages();
            }
            marker = 8.7;
            Resources!.UpdateResource(ResourceTypes.Exp, report.ExpBonus, CurrencyAction.Temporary, EssenceTypes.Air, 0);
            marker = 8.8;
            if (won && !repeat && kind != MapPointType.FriendPve) ProcessWinUnlocks(state.CachedInfo!.Unlocks);
            if (rewardMode == SessionRewardMode.ToMailbox)
            {
                // The loot boxes the victory screen would have opened, after the point's counters
                // as there (a first win's predefined card included).
                marker = 8.85;
                foreach (ICardInstance card in SessionResultExt.GenerateSessionLootCards(this, report))
                {
                    MailSessionReward(card);
                }
                // Mailed here, the boxes are not given back a second time as the battle's lost loot.
                ForgetLostLootOf(report.SessionUid!);
            }
            marker = 8.85;
            if (won)
            {
                // The active event's currency for the win: the zone event's for a zone-event battle.
                report.EventCurrencyDrop = Features.EventCurrencyDropForWin(report.Mode == SessionMode.ZoneEvent, report.Mode);
            }
            marker = 8.9;
            DoSaveLocal(Serialize());
            ReportBattleFinish(state, report, aborted, CapturesMine(report) ? result?.MinePointData?.OwnMine?.Level ?? 0 : null);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(LogChannels.Profile, "line: " + marker.ToString(CultureInfo.InvariantCulture) + " exception: " + e.Message);
            RestoreRecord(before);
            if (unsent) _unsentSessionUids.Add(report.SessionUid!);
            return false;
        }
    }

    /// <summary>
    /// Whether the report wins a story point that is won already: the first battle of a run (no
    /// challenge) won where the point counts a win. A story point is won once, however many reports
    /// of a win there come (battles fought while the first win waited for the server, say) and in
    /// whatever order: the first taken is its win, each later one a repeat. A repeat counts as a
    /// battle played and pays what the battle itself earns (card and player experience, its Lumen
    /// reward, the event currency of a win), but not the point's one-time reward: no second win or
    /// completion, no unlocks, no box of its reward table and no first-win card. The battles a won
    /// run goes on to (its challenges) are no repeats.
    /// </summary>
    public static bool IsStoryRepeat(MapPointState state, SessionEndReport report)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(report);
        return state is StoryPointState { WinCount: > 0 } && report.Result == SessionResult.Win && report.ChallengeNumber == 0;
    }

    /// <summary>
    /// The finished battle's deck and end for the analytics, and a won PvP attack's captured mine at
    /// <paramref name="capturedLevel"/> (a league battle captures none); a failing report changes nothing of the applied battle.
    /// </summary>
    private void ReportBattleFinish(MapPointState state, SessionEndReport report, bool aborted, int? capturedLevel)
    {
        if (StatisticProvider is not { } statistics) return;
        try
        {
            string deckId = statistics.CurrentDeckEvent(report.BattleUid ?? "", report.Deck);
            statistics.BattleFinishEvent(state, report, aborted, deckId);
            if (capturedLevel is { } level) statistics.MineCapturedEvent(report, level);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Exception(LogChannels.Profile, e, "The battle's end was not reported");
        }
    }

    /// <summary>Raises each card's fuse experience to the report's; experience never goes down and a missing card is logged and skipped.</summary>
    private void ApplyCardChanges(SessionEndReport report)
    {
        PlayerProfileCardCollection collection = Collection ?? throw new InvalidOperationException("The profile has no collection");
        foreach (CardChange change in report.CardChanges)
        {
            if (change.CardUniqueId is null || collection.GetCardByUniqueId(change.CardUniqueId) is not RegularCardInstance card)
            {
                Log.Error(LogChannels.Profile, "Card is null in UpdateStateAfterSession id={0} diag={1}", change.CardUniqueId, change.Diagnostics);
                foreach (RegularCardInstance c in collection.Data.Collection)
                {
                    Log.Error(LogChannels.Profile, "{0} {1}", c.TypeId, c.UniqueId);
                }
                continue;
            }
            if (change.NewFuseExp > card.Upgrades.FuseExp)
            {
                card.Upgrades.FuseExp = change.NewFuseExp;
                if (change.NewFuseExp >= ConstantData.GetMinFuseExpForEvolve(card.Upgrades.Rarity, card.BaseRarity))
                    SetTutorialTrigger(TutorialHelperTriggers.CanEvolveCard);
            }
        }
    }

    /// <summary>The task, offer and win-trigger hooks and the win streak of a finished battle.</summary>
    public void FireSessionEndTriggers(SessionEndReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        PlayerProfileData data = Data;
        Features.SessionEnded();
        string[] entities = report.AllEntities ?? [];
        switch (report.Result)
        {
            case SessionResult.Win:
                Features.LevelWon(report, entities);
                foreach (ProfileTrigger trigger in data.WinTriggers.Where(t => t.PointName == report.PointName).ToArray())
                {
                    Registry!.SetNumberValue(trigger.RegistryKey, 1);
                    data.WinTriggers.Remove(trigger);
                }
                if (report.ChallengeNumber == 0) data.WinInRowCount++;
                Features.LevelWonCounted(report.LevelName ?? string.Empty);
                break;
            case SessionResult.Loss or SessionResult.Aborted or SessionResult.Restart:
                Features.LevelLost(report.Mode, report.ChallengeNumber);
                if (report.Result == SessionResult.Restart) break;
                Features.LevelLossCounted(report.ChallengeNumber, entities);
                if (report.ChallengeNumber == 0) data.WinInRowCount = 0;
                break;
        }
    }

    /// <summary>
    /// A won raid, replayable or endless point: retired and one-time points leave the map; the
    /// others may go back to waiting, make their level's layout less likely and are remembered as
    /// the last won; then the next spawn times follow.
    /// </summary>
    public void SessionProcessUpdatePvePoints(SessionEndReport report, MapPointState state)
    {
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(state);
        if (report.Result != SessionResult.Win) return;
        if (state.CachedInfo is { } info && (info.Once || info.IsOld))
        {
            HideMapPoint(state, PointVisibilityReason.Complete);
        }
        else
        {
            var battle = new SessionProgress(report.Mode, report.PointName ?? string.Empty, report.PlayerLevel, null) { ChallengeNumber = report.ChallengeNumber };
            if (ResetPlayStreak(battle, state))
            {
                state.PlayStreak = 0;
                SetPointVisibility(state, MapPointVisibility.VisibleDeactive, PointVisibilityReason.Complete);
                ClearActivePves();
            }
            if (SettingsStorage.GetMapLevelSettings(report.LevelName)?.PrefabName is { } prefab)
            {
                ReduceChanceOfLevelPrefab(prefab, 50);
            }
            LastWinPvePointName = state.PointName;
        }
        UpdateAllNextPveSpawn(true);
        SendUpdatePointState(state);
    }

    /// <summary>
    /// Whether the battle took the mine it attacked: a won attack or vendetta on the opponent's or the
    /// lost mine. A challenge (challenge number 1 or more) attacks the player's own mine and takes none.
    /// </summary>
    public static bool CapturesMine(SessionEndReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        return report.Mode.IsPvP() && report.Result == SessionResult.Win && report.ChallengeNumber <= 0;
    }

    /// <summary>
    /// Whether the run the report ends holds a win: the battle was won, or it was a challenge, which
    /// only a won battle leads to.
    /// </summary>
    public static bool RunHoldsWin(SessionEndReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        return report.Result == SessionResult.Win || report.ChallengeNumber > 0;
    }

    /// <summary>
    /// The mine the player captured: the server's mine data for the point becomes the player's own
    /// mine and the opponent goes. Data the server did not send (or that names a mine no mine can
    /// be) is logged and leaves the point as it was.
    /// </summary>
    private void TakeCapturedMine(SessionEndReport report, SessionEndServerResult? result)
    {
        string name = report.PointName ?? string.Empty;
        if (IsLeaguesMine(name) || Data.MinesState?.GetOrDefault(name) is not { } mine)
        {
            return;
        }
        if (result?.MinePointData is not { OwnMine: { MapLevel: not null } own } data
            || own.ResourceStorage is not { } storage || !MineResourceStorageExt.IsMineable(storage.ResourceType))
        {
            Log.Error(LogChannels.Profile, "The server sent no usable mine for the captured point {0}", name);
            return;
        }
        HideMine(mine, PointVisibilityReason.WonPvp);
        UpdateOwnMinePvPDataForPoint(CurrentTime, mine, data, PointVisibilityReason.WonPvp);
        mine.MinePointData!.OpponentMine = null;
        Features.MinesUnderControl(CountWorkingMines());
    }

    /// <summary>
    /// Back on the map after a battle: a finished friend help is reported, the PvE rating follows
    /// the battle and waiting purchased cards join the collection.
    /// </summary>
    public void OnReturnedToMap(SessionProgress progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        if (Data.FriendPvesState.ContainsKey(progress.PointName) && !string.IsNullOrEmpty(progress.FriendHelpId)
            && (progress.Result == SessionResult.Win || progress.ChallengeNumber > 0))
        {
            FinishFriendHelp(progress.FriendHelpId);
            _asyncRequestService?.CommitNoLaterThan(10);
        }
        Data.PveRating = ConstantData.CalcPveRating(Level, Data.PveRating, progress);
        Collection?.ApplyPurchasedCards();
        SaveLocalDeferred();
    }

    /// <summary>Sets the point's battle difficulty to the challenge level chosen.</summary>
    public void UpdateStateAfterChallenge(string pointName, int difficulty) => GetPointState(pointName).BattleDifficulty = difficulty;

    /// <summary>
    /// The server's confirmation of a battle: a battle still pending on this device is applied
    /// with its rewards as mail (league mines excepted); the processed notice is sent in any case.
    /// </summary>
    public void ProcessSessionConfirmation(GameSessionConfirmation confirmation)
    {
        ArgumentNullException.ThrowIfNull(confirmation);
        SessionEndReport report = confirmation.StrippedReport ?? throw new InvalidOperationException("Confirmation without a report");
        string uid = report.SessionUid ?? throw new InvalidOperationException("Confirmation without a session id");
        if (!IsSessionPending(uid))
        {
            Log.Info(LogChannels.Profile, "Received confirmed report for {0}", uid);
        }
        else
        {
            Log.Warning(LogChannels.Profile, "Received unconfirmed report for {0}", uid);
            if (report.PointName is not null && _worldMapInfo?.Points.TryGetValue(report.PointName, out MapPointInfo? info) == true
                && info.Type == MapPointType.LeagueMine)
            {
                return;
            }
            if (!UpdateStateAfterSession(report, confirmation.ServerResult, false, SessionRewardMode.ToMailbox))
            {
                // The update could not be applied: the battle stays pending and the server is
                // not told that it was processed.
                return;
            }
        }
        ConfirmSession(uid);
        SaveLocalDeferred();
    }

    /// <summary>The battle's fixed resource reward: as mail, or paid (event currency through the collection) and kept in the report's loot.</summary>
    public void SessionReportFillResourceLoot(SessionEndReport report, SessionRewardMode rewardMode)
    {
        ArgumentNullException.ThrowIfNull(report);
        PlayerResource? r = report.SessionRewards?.ResourceReward;
        if (r is not { Amount: > 0 }) return;
        CurrencyAction action = report.SessionRewards!.Action;
        ICardInstance card = CardInstanceHelper.InstantiateResourceCard(r, action);
        if (rewardMode == SessionRewardMode.ToMailbox)
        {
            MailSessionReward(card);
            return;
        }
        if (r.Type.Type == ResourceTypes.EventCurrency) Collection!.AddCard(card);
        else Resources!.UpdateResource(r, action, true);
        report.ReceivedLoot.Add(card);
    }

    /// <summary>The server's resource bonus, under the PvP attack reward reason.</summary>
    public void SessionReportFillBonusLoot(SessionEndReport report, SessionEndServerResult? result, SessionRewardMode rewardMode)
    {
        ArgumentNullException.ThrowIfNull(report);
        PlayerResource? r = result?.ResourceBonus;
        if (r is not { Amount: > 0 }) return;
        ICardInstance card = CardInstanceHelper.InstantiateResourceCard(r, CurrencyAction.PVPAttackReward);
        if (rewardMode == SessionRewardMode.ToMailbox)
        {
            MailSessionReward(card);
            return;
        }
        Resources!.UpdateResource(r, CurrencyAction.PVPAttackReward, true);
        report.ReceivedLoot.Add(card);
    }

    // Battle reward mail is saved with the update that sends it (or by the deferred save when sent
    // on its own), never alone in the middle of an update.
    private void MailSessionReward(ICardInstance card)
    {
        AddRewardMessage(card, new ExternalLocalizedString { LocalizationKey = SessionWinMailKey }, CurrentTime);
        ChangeListener?.UpdateUIMessages();
        SaveLocalDeferred();
    }

    private void RaiseRegistryCounter(ProfileRegistryKeys key)
    {
        PlayerProfileRegistry registry = Registry ?? throw new InvalidOperationException("The profile has no registry");
        registry.SetNumberValue(key, registry.GetNumberValue(key, 0) + 1);
    }

    /// <summary>The whole record as bytes, for putting it back when an update cannot finish.</summary>
    private byte[] SnapshotRecord()
    {
        VersionedPlayerProfileData versioned = _versionedData ?? throw new InvalidOperationException("The profile holds no record");
        foreach (IPointsStateContainer container in versioned.Data!.PointsContainers())
        {
            container.Pack();
        }
        return Zovev.SerializeNoCompression(versioned);
    }

    private void RestoreRecord(byte[] snapshot)
    {
        VersionedPlayerProfileData versioned = Zovev.Deserialize<VersionedPlayerProfileData>(snapshot)
            ?? throw new InvalidOperationException("The profile snapshot cannot be read");
        _versionedData = versioned;
        PlayerProfileData data = versioned.Data!;
        UnpackInternalData(data);
        data.IncomingMessageQueue.PrepareAll();
        data.OutgoingMessageQueue.PrepareAll();
        FillTransientData();
    }

    /// <summary>
    /// The slot a won league battle pays of the four it fought for: one slot drawn by the league
    /// battle slot weights with the profile's generator; null when the battle had no slots.
    /// </summary>
    public List<LootElement>? DrawLeagueBattleSlot(List<LootElement>? loot, bool boosted)
    {
        ConstantData.SessionLoot drawn = ConstantData.GetLeagueBattleLootElement(loot, boosted, _random);
        if (drawn.IsEmpty || drawn.Main < 0 || drawn.Main >= drawn.Loot!.Length || drawn.Loot[drawn.Main].Id is null) return null;
        LootElement slot = drawn.Loot[drawn.Main];
        return [new LootElement(slot.Id, slot.Rarity, slot.FuseLevel, slot.Amount)];
    }
}
