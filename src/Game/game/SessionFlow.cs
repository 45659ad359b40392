using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The switching between the map and a battle: it starts a battle on a map point, closes it again,
/// and sends every finished battle's report. The battle waits in game over for the server's answer;
/// the profile applies an accepted report. Every report is kept in the profile record from the end
/// of its battle until the server takes or refuses it, so a report whose send failed or was
/// cancelled (in this run or in an earlier one) is sent again, under its own session id, by
/// <see cref="RetryPendingResultsWhenDue"/> while the player is on the map. Each kept report waits
/// on its own: one the server keeps failing on is tried less and less often and never holds back
/// the others. A try that never came before the server's rules (no connection) is not counted: the
/// report is tried again at the first pace until the server answers, and at once when it answers
/// anything again.
/// </summary>
public sealed class SessionFlow : ISessionHost
{
    /// <summary>
    /// Real seconds from a kept report's first try from the map to its second; each later wait is
    /// twice the one before. A report whose last try reached no server waits this long at most.
    /// </summary>
    public const float RetryInterval = 30f;

    /// <summary>The longest wait between two tries of a kept report.</summary>
    public const float MaxRetryInterval = 16 * 60f;

    /// <summary>
    /// The tries from the map a kept report gets in one run, counting only those the server answered
    /// for the report; one still not taken after them stays kept and goes again at the next start.
    /// </summary>
    public const int RetryTriesPerRun = 8;

    private bool _sending;
    private float _retryClock;
    // The tries from the map of this run, by session id.
    private readonly Dictionary<string, RetryState> _retries = new(StringComparer.Ordinal);
    private readonly List<(PendingResult Pending, SessionEndServerResult? Result)> _lateAnswers = [];

    // A kept report's tries from the map that the server answered for it, when its next try is due,
    // and, after a try that never came before the server's rules, the server's answers until then:
    // the report goes as soon as the server has answered anything since. Rests counts the tries in a
    // row that met the server's maintenance, which space the next one out as failed tries are.
    private readonly record struct RetryState(int Tries, float Due, long? AnswersAtLastTry = null, int Rests = 0);

    /// <summary>A finished battle's report waiting for the server, with what its answer needs.</summary>
    public sealed record PendingResult(SessionEndReport Report, bool Aborted, bool ShowVictoryScreen);

    public SessionFlow(PlayerProfile profile) => Profile = profile ?? throw new ArgumentNullException(nameof(profile));

    public PlayerProfile Profile { get; }

    /// <summary>The running battle, or null on the map.</summary>
    public SessionManager? Session { get; private set; }

    /// <summary>
    /// Sends a report to the server and calls back with whether it was taken and the server's result;
    /// the callback may come in a later frame. Without a sender reports wait in the queue.
    /// </summary>
    public Action<SessionEndReport, Action<bool, SessionEndServerResult?>>? ResultSender { get; set; }

    /// <summary>
    /// Sends a kept report again from the map, without asking the player anything; the plain
    /// <see cref="ResultSender"/> serves when there is none.
    /// </summary>
    public Action<SessionEndReport, Action<bool, SessionEndServerResult?>>? RetrySender { get; set; }

    /// <summary>
    /// How many requests the server has answered in this run (any request, any answer): a report whose
    /// last try reached no server goes as soon as this grows. Without it such a report waits
    /// <see cref="RetryInterval"/>.
    /// </summary>
    public Func<long>? ServerAnswers { get; set; }

    /// <summary>Asks the server client to commit the profile now (after an applied battle).</summary>
    public Action? CommitProfile { get; set; }

    /// <summary>Shows an error dialog (the failed battle start's text).</summary>
    public Action<string>? ErrorDialog { get; set; }

    /// <summary>The server connection's state check; the battle closes when it reports a state no result can be sent in.</summary>
    public Func<bool>? ClientStateInvalid { get; set; }

    public bool TutorialHoldsLock { get; set; }

    /// <summary>Reports the server has not taken yet, oldest first (kept in the profile record).</summary>
    public IReadOnlyList<PendingResult> PendingResults =>
        [.. Profile.KeptSessionReports.Where(k => k.Report is not null).Select(k => new PendingResult(k.Report!, k.Aborted, false))];

    /// <summary>Whether the map is shown (no battle, or the battle has closed).</summary>
    public bool OnMap => Session is null;

    /// <summary>Whether the victory window was asked for when the last battle closed.</summary>
    public bool VictoryScreenShown { get; private set; }

    /// <summary>The report the last battle closed with, or null.</summary>
    public SessionEndReport? LastReport { get; private set; }

    /// <summary>Raised when a battle closed with a report and the victory window is to open for it.</summary>
    public event Action<SessionEndReport>? VictoryScreenRequested;

    /// <summary>Opens the victory window for an accepted report; the battle stays behind it until the window closes.</summary>
    public Func<SessionEndReport, VictoryWindow?>? VictoryScreen { get; set; }

    /// <summary>The victory window the flow waits on, or null.</summary>
    public VictoryWindow? ShownVictoryWindow { get; private set; }

    /// <summary>Raised when a battle starts, with its session.</summary>
    public event Action<SessionManager>? SessionStarted;

    /// <summary>Raised when the running battle has closed (left, finished or failed to start) and the map is back.</summary>
    public event Action? SessionClosed;

    /// <summary>Raised when the running battle is about to start over.</summary>
    public event Action? SessionRestarting;

    /// <summary>Raised when the battle has started over (its preview or its start is up), with its session.</summary>
    public event Action<SessionManager>? SessionRestarted;

    /// <summary>Raised when the battle goes on as its next challenge, with its session.</summary>
    public event Action<SessionManager>? SessionChallenged;

    /// <summary>Raised when a battle has ended and its report goes to the server, with whether the victory screen is to show it.</summary>
    public event Action<SessionEndReport, bool>? SessionEnded;

    /// <summary>
    /// Starts a battle on a map point. With a seed the battle's random sources start from it, so the
    /// same seed and the same inputs play the same battle. Null when a battle is already running, and
    /// on a story point whose win waits for a connection (<see cref="PlayerProfile.IsStoryWinKept"/>); a
    /// battle whose start failed is returned closed, with <see cref="SessionManager.StartFailed"/> set.
    /// Back on the map the world map and the profile hear of the battle (<see cref="OnReturnedToMap"/>).
    /// </summary>
    public SessionManager? GoToSession(string pointName, SessionManager.PreviewMode previewMode, SessionMode mode = SessionMode.Regular, int seed = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(pointName);
        if (Session is not null)
        {
            Log.Warning(LogChannels.Session, "A battle is already running");
            return null;
        }
        if (Profile.IsStoryWinKept(pointName))
        {
            // Won already, as far as the player is concerned: a second battle there would be a second report of one win.
            Log.Warning(LogChannels.Session, "The win of {0} waits for a connection; the point takes no further battle", pointName);
            return null;
        }
        return GoToSession(NewPointProgress(pointName, mode, Profile.Collection, null, 0, seed), previewMode, OnReturnedToMap);
    }

    /// <summary>
    /// A help battle for a friend: the friend point becomes a copy of the asker's point, played at the
    /// asker's level with the asker's lent cards; back on the map the profile reports the help.
    /// Null when a battle is already running.
    /// </summary>
    public SessionManager? GoToFriendHelpSession(FriendHelpContainer container, string helpId, int askerLevel, uint askerId,
        SessionManager.PreviewMode previewMode = SessionManager.PreviewMode.Normal)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentException.ThrowIfNullOrEmpty(helpId);
        MapPointState asker = container.State ?? throw new ArgumentException("The help data holds no point", nameof(container));
        if (Session is not null)
        {
            Log.Warning(LogChannels.Session, "A battle is already running");
            return null;
        }
        MapPointState point = Profile.PrepareFriendMapPointState(asker, helpId);
        var cards = new FriendCardCollection(container);
        SessionProgress progress = NewPointProgress(point.PointName!, point.SessionMode, cards, helpId, askerId, 0, askerLevel);
        return GoToSession(progress, previewMode, OnReturnedToMap);
    }

    // A new battle on a map point: a new battle id, the point's difficulty and its loot freshly prepared.
    private SessionProgress NewPointProgress(string pointName, SessionMode mode, ICardCollection? cards, string? friendHelpId, uint friendId, int seed,
        int? playerLevel = null)
    {
        MapPointState state = Profile.GetPointState(pointName);
        Profile.PrepareMapPointStateLoot(state);
        // The point's difficulty plays in the battle and prices its experience and card experience.
        var progress = new SessionProgress(mode, pointName, playerLevel ?? Profile.Level, cards, friendHelpId, friendId)
        {
            RandomSeed = seed,
            DifficultyMode = state.DifficultyMode,
        };
        progress.SetLootFromMapPointState(state);
        // A mine's battle is fought over the mine data the point holds (the opponent's mine and its level).
        if (state is MinePointState mine && mode is SessionMode.PvpAttack or SessionMode.PvpVendetta) progress.MinePointData = mine.MinePointData;
        // A league battle is fought in the group's run, for the four slots drawn for it now.
        else if (state is LeagueMinePointState league && mode == SessionMode.PvpLeague)
        {
            progress.MiningLeagueGroup = league.Group;
            progress.SetLeagueBattleLoot(league, Profile.LootSystem);
        }
        return progress;
    }

    private bool ZoneEventCanTakeStamina() =>
        Profile.GMEventManager.Zones.GetActive() is { } zone && ZoneGMEventsExt.IsStaminaEnoughForSession(Profile.GMEventManager.GetProgression(zone));

    /// <summary>
    /// Starts a battle from a prepared progress record (zone events, the castle). The callback runs
    /// once, with the battle's record, when the map is back after the battle; a start that failed
    /// never ran a battle and does not call it. Null when a battle is already running.
    /// </summary>
    public SessionManager? GoToSession(SessionProgress progress, SessionManager.PreviewMode previewMode, Action<SessionProgress>? callback)
    {
        ArgumentNullException.ThrowIfNull(progress);
        if (Session is not null)
        {
            Log.Warning(LogChannels.Session, "A battle is already running");
            return null;
        }
        if (progress.Mode == SessionMode.ZoneEvent && !ZoneEventCanTakeStamina())
        {
            // A zone-event battle costs one stamina: without an active event or stamina it does not start.
            Log.Error(LogChannels.Client, "A zone-event battle needs an active zone event with stamina; the battle does not start");
            return null;
        }
        if (progress.CardCollection is { } cards)
        {
            // Fresh friend cards at the player's level; the battle's decks never hold one.
            Profile.PrepareFriendCardsForSession(cards);
            cards.RemoveFriendCardsFromDeck();
        }
        var session = new SessionManager { Profile = Profile, Host = this };
        Session = session;
        VictoryScreenShown = false;
        _sessionEndCallback = callback;
        if (Core.Instance is { } core)
        {
            core.Session = session;
        }
        SessionStarted?.Invoke(session);
        session.StartInitializing(progress, previewMode, true);
        return session;
    }

    private Action<SessionProgress>? _sessionEndCallback;

    /// <summary>Raised back on the map after a battle on a map point, before the profile hears of it (the world map's point views follow it).</summary>
    public event Action<SessionProgress>? ReturnedToMap;

    /// <summary>The end handler of map points: the world map, then the profile, hear of the battle.</summary>
    public void OnReturnedToMap(SessionProgress progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        ReturnedToMap?.Invoke(progress);
        Profile.OnReturnedToMap(progress);
    }

    bool ISessionHost.InvalidClientState() => ClientStateInvalid?.Invoke() ?? false;

    public void GoToMap(SessionEndReport? report, bool showVictoryScreen)
    {
        LastReport = report ?? LastReport;
        VictoryScreenShown = showVictoryScreen && report is not null;
        SessionProgress? ended = null;
        if (Session is { } session)
        {
            ended = session.EndSession(false);
            session.UnloadResources();
            Session = null;
        }
        if (Core.Instance is { } core)
        {
            core.Session = null;
        }
        Time.TimeScale = 1f;
        SessionClosed?.Invoke();
        if (report is not null)
        {
            // The PvP and league bookkeeping on the server hears that such a battle ended.
            if (report.Mode.IsPvP())
            {
                Profile.ReportPvpEnd(report);
            }
            else if (report.Mode == SessionMode.PvpLeague && !string.IsNullOrEmpty(report.PointName))
            {
                Profile.ReportLeagueBattleEnd(report.PointName);
            }
        }
        if (ended is not null)
        {
            FinishBattle(ended, keepHandler: false);
        }
        ApplyLateAnswers();
        if (VictoryScreenShown)
        {
            VictoryScreenRequested?.Invoke(report!);
        }
    }

    // The answers to kept reports that came while a battle ran, applied now that the map is back
    // (their boxes to the mailbox: their battles have no window any more).
    private void ApplyLateAnswers()
    {
        if (_lateAnswers.Count == 0)
        {
            return;
        }
        var answers = _lateAnswers.ToArray();
        _lateAnswers.Clear();
        foreach ((PendingResult pending, SessionEndServerResult? result) in answers)
        {
            Profile.UpdateStateAfterSession(pending.Report, result, pending.Aborted, PlayerProfile.SessionRewardMode.ToMailbox);
        }
        CommitProfile?.Invoke();
    }

    // A battle is over for good: the screens show the profile as the battle left it, the end handler
    // hears of the battle, and the profile is committed whether or not a report was taken. A battle
    // played again keeps its handler for the new one.
    private void FinishBattle(SessionProgress ended, bool keepHandler)
    {
        Profile.FullUpdateUI();
        if (_sessionEndCallback is { } callback)
        {
            if (!keepHandler)
            {
                _sessionEndCallback = null;
            }
            callback(ended);
        }
        CommitProfile?.Invoke();
    }

    public void RestartSession(SessionProgress result, SessionEndReport report)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (Session is not { } session)
        {
            return;
        }
        SessionRestarting?.Invoke();
        session.EndSession(true);
        // The same battle again: its difficulty and the loot it fights for are kept (a league battle
        // draws no new slots), and a mine or league battle takes the point's mine data or group anew.
        var next = new SessionProgress(result.Mode, result.PointName, Profile.Level, result.CardCollection, result.FriendHelpId, result.FriendId, result.BattleUid)
        {
            Restart = true,
            DifficultyMode = result.DifficultyMode,
            LootResource = result.LootResource is null ? null : Zovev.CloneObject(result.LootResource),
            Loot = SessionProgress.CopyLoot(result.Loot),
            PredefinedLootIndex = result.PredefinedLootIndex,
        };
        MapPointState point = Profile.GetPointState(result.PointName);
        if (point is MinePointState mine && result.Mode is SessionMode.PvpAttack or SessionMode.PvpVendetta) next.MinePointData = mine.MinePointData;
        else if (point is LeagueMinePointState league && result.Mode == SessionMode.PvpLeague) next.MiningLeagueGroup = league.Group;
        session.StartInitializing(next, SessionManager.PreviewMode.Fast, false);
        SessionRestarted?.Invoke(session);
    }

    public void SessionOver(SessionProgress result, SessionEndReport report, bool showVictoryScreen)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(report);
        var pending = new PendingResult(report, result.Result is SessionResult.Aborted or SessionResult.Restart, showVictoryScreen);
        // The loot the victory window is to show is in the save from now on, with the report: a game
        // that stops before the window's claim finds it there (the battle applied outside its window
        // mails it instead).
        (string, int, CurrencyAction)? loot = showVictoryScreen ? VictoryLootOffer.For(report, Profile.GameSettings?.sessionLootSettings, Profile).LostLoot : null;
        Profile.KeepSessionReport(report, pending.Aborted, loot);
        SessionEnded?.Invoke(report, showVictoryScreen);
        Send(pending, fromBattle: true);
    }

    /// <summary>Sends every kept report again now, oldest first, one after another, whatever its wait.</summary>
    public void RetryPendingResults() => SendKeptReports(dueOnly: false);

    /// <summary>
    /// On the map, once per frame: sends the kept reports whose wait is over, oldest first, one
    /// after another. A report's first try comes at once; after a try that the server answered
    /// without taking it, it waits <see cref="RetryInterval"/> real seconds, then twice as long after
    /// each further one, up to <see cref="MaxRetryInterval"/>, for <see cref="RetryTriesPerRun"/> such
    /// tries in a run. After a try that reached no server (<see cref="ResultNotDelivered"/>) it goes
    /// again when the server next answers any request (<see cref="ServerAnswers"/>), or after
    /// <see cref="RetryInterval"/>, whichever comes first, and that try is not counted.
    /// </summary>
    public void RetryPendingResultsWhenDue(float realTime)
    {
        _retryClock = realTime;
        // A report whose battle's own send met a resting server waits its pace from the map's first look on.
        foreach (var (uid, state) in _retries.Where(r => float.IsNaN(r.Value.Due)).ToArray())
        {
            _retries[uid] = state with { Due = realTime + RetryWait(state.Rests) };
        }
        SendKeptReports(dueOnly: true);
    }

    // The wait after a report's n-th try.
    private static float RetryWait(int tries) => Math.Min(MaxRetryInterval, RetryInterval * MathF.Pow(2, tries - 1));

    private void SendKeptReports(bool dueOnly)
    {
        if (_sending || Session is not null)
        {
            return;
        }
        foreach (string uid in _retries.Keys.Where(uid => !Profile.IsSessionReportKept(uid)).ToArray())
        {
            _retries.Remove(uid);
        }
        // Each report once in a call, so an answer that comes at once moves on to the next.
        var tried = new HashSet<string>(StringComparer.Ordinal);
        while (!_sending && Session is null && NextKeptReport(dueOnly, tried) is { Report: { SessionUid: { } uid } report } kept)
        {
            tried.Add(uid);
            RetryState last = _retries.GetValueOrDefault(uid);
            int tries = last.Tries + 1;
            _retries[uid] = new RetryState(tries, _retryClock + RetryWait(tries), Rests: last.Rests);
            Send(new PendingResult(report, kept.Aborted, false), fromBattle: false);
        }
    }

    private KeptSessionReport? NextKeptReport(bool dueOnly, HashSet<string> tried) => Profile.KeptSessionReports.FirstOrDefault(k =>
        k.Report?.SessionUid is { } uid && !tried.Contains(uid) && (!dueOnly || IsDue(uid)));

    private bool IsDue(string uid)
    {
        if (!_retries.TryGetValue(uid, out RetryState state))
        {
            return true;
        }
        if (state.Tries >= RetryTriesPerRun)
        {
            return false;
        }
        // Its wait is over, or, after a try that reached no server, the server has answered anything since.
        return state.Due <= _retryClock || (state.AnswersAtLastTry is { } before && ServerAnswers?.Invoke() > before);
    }

    /// <summary>
    /// A try from the map never came before the server's rules (no connection, say): it is not
    /// counted among the report's tries, and the report goes again as soon as the server answers
    /// any request, or <see cref="RetryInterval"/> real seconds on at the latest. A battle's own send
    /// is no try from the map and changes nothing here.
    /// </summary>
    public void ResultNotDelivered(SessionEndReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (report.SessionUid is { } uid && _retries.TryGetValue(uid, out RetryState state) && state.AnswersAtLastTry is null)
        {
            _retries[uid] = new RetryState(state.Tries - 1, _retryClock + RetryInterval, ServerAnswers?.Invoke() ?? 0, state.Rests);
        }
    }

    /// <summary>
    /// The server answered the report that it is under maintenance: the try is not counted among the report's tries of
    /// the run, and the report goes again <see cref="RetryInterval"/> real seconds on, then at waits that double with
    /// each further try in a row that meets the maintenance, up to <see cref="MaxRetryInterval"/>; not at the server's
    /// next answer (the session started again behind the maintenance is answered at once). Each meeting puts the map
    /// behind the maintenance's status while the session starts again, so a server resting behind that one method,
    /// whose other requests answer, is met ever more rarely as the waits grow. After the battle's own send the
    /// wait starts when the map next looks at its kept reports.
    /// </summary>
    public void ResultResting(SessionEndReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (report.SessionUid is not { } uid)
        {
            return;
        }
        _retries[uid] = _retries.TryGetValue(uid, out RetryState state)
            ? new RetryState(state.Tries - 1, _retryClock + RetryWait(state.Rests + 1), Rests: state.Rests + 1)
            : new RetryState(0, float.NaN, Rests: 1);
    }

    /// <summary>
    /// A reached server failed to take the report: it stays kept and goes again by itself, and a story win it holds no
    /// longer closes its point (<see cref="PlayerProfile.MarkSessionReportServerFailed"/>).
    /// </summary>
    public void ResultServerFailed(SessionEndReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (report.SessionUid is { } uid)
        {
            Profile.MarkSessionReportServerFailed(uid);
            // The server is up again, failing as it may: a later maintenance starts its spacing anew.
            if (_retries.TryGetValue(uid, out RetryState state)) _retries[uid] = state with { Rests = 0 };
        }
    }

    /// <summary>The server refused the report: it is sent no more (a confirmation the server still sends applies it).</summary>
    public void ResultRejected(SessionEndReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (report.SessionUid is { } uid)
        {
            Profile.DropSessionReport(uid);
        }
    }

    private void Send(PendingResult pending, bool fromBattle)
    {
        if ((fromBattle ? ResultSender : RetrySender ?? ResultSender) is not { } send)
        {
            Log.Warning(LogChannels.Session, "No server to send the battle report {0} to; it stays queued", pending.Report.SessionUid);
            if (fromBattle)
            {
                GoToMap(null, false);
            }
            return;
        }
        _sending = true;
        bool answered = false;
        void Answer(bool ok, SessionEndServerResult? serverResult)
        {
            if (answered)
            {
                return;
            }
            answered = true;
            _sending = false;
            if (!ok)
            {
                RetryState state = fromBattle ? default : _retries.GetValueOrDefault(pending.Report.SessionUid!);
                if (state.AnswersAtLastTry is not null)
                {
                    Log.Info(LogChannels.Session, "The battle report {0} reached no server; it goes again once the server answers", pending.Report.SessionUid);
                }
                else if (!fromBattle && state.Tries >= RetryTriesPerRun)
                {
                    Log.Warning(LogChannels.Session, "The battle report {0} was not taken in {1} tries; it stays kept and goes again at the next start",
                        pending.Report.SessionUid, RetryTriesPerRun);
                }
                else
                {
                    Log.Warning(LogChannels.Session, "The battle report {0} was not taken; it stays queued for a retry", pending.Report.SessionUid);
                }
                if (fromBattle)
                {
                    GoToMap(null, false);
                }
                return;
            }
            if (!fromBattle && Session is not null)
            {
                // A report sent again from the map whose answer comes after a new battle began: the
                // earlier battle is applied back on the map, not under the running one.
                _lateAnswers.Add((pending, serverResult));
                return;
            }
            // Applied once: a battle already applied (by the server's confirmation meanwhile) changes
            // nothing, and either way the report is sent no more. A report sent again outside its
            // battle has no victory window to claim its boxes in: they go to the mailbox.
            Profile.UpdateStateAfterSession(pending.Report, serverResult, pending.Aborted,
                fromBattle ? PlayerProfile.SessionRewardMode.Regular : PlayerProfile.SessionRewardMode.ToMailbox);
            CommitProfile?.Invoke();
            if (fromBattle && pending.ShowVictoryScreen && VictoryScreen?.Invoke(pending.Report) is { } window)
            {
                ShownVictoryWindow = window;
                LastReport = pending.Report;
                VictoryScreenShown = true;
            }
            else if (fromBattle)
            {
                GoToMap(pending.Report, pending.ShowVictoryScreen);
            }
        }
        try
        {
            send(pending.Report, Answer);
        }
        catch (Exception exception) when (exception is IOException or InvalidOperationException or OperationCanceledException)
        {
            Log.Error(LogChannels.Session, "Sending the battle report failed: {0}", exception.Message);
            Answer(false, null);
        }
    }

    /// <summary>
    /// Once per frame: follows the victory window's flags. When its result has shown, the window may
    /// go on; when it closes, the flow restarts the battle or returns to the map as the window asks.
    /// </summary>
    public void Update()
    {
        if (ShownVictoryWindow is not { } window)
        {
            return;
        }
        if (window.HasState(VictoryWindow.States.ResAnimationDone) && !window.HasState(VictoryWindow.States.ReadyToMainAnimation))
        {
            window.SetState(VictoryWindow.States.ReadyToMainAnimation);
        }
        if (!window.HasState(VictoryWindow.States.Closing))
        {
            return;
        }
        ShownVictoryWindow = null;
        SessionEndReport? report = LastReport;
        if (window.HasState(VictoryWindow.States.Restart) && Session is { } session)
        {
            // Playing again: the finished battle ends first as it would on the way back to the map
            // (its end handler and the commit), then a new battle starts on the same map: a new
            // battle id, the point's loot prepared afresh and the entry fee charged as for any start.
            SessionProgress old = session.SessionProgress;
            SessionRestarting?.Invoke();
            SessionProgress ended = session.EndSession(true);
            FinishBattle(ended, keepHandler: true);
            SessionProgress next = NewPointProgress(old.PointName, old.Mode, old.CardCollection, old.FriendHelpId, old.FriendId, 0);
            next.DifficultyMode = old.DifficultyMode;
            session.StartInitializing(next, session.StartPreviewMode == SessionManager.PreviewMode.None ? SessionManager.PreviewMode.None : SessionManager.PreviewMode.Fast, true);
            SessionRestarted?.Invoke(session);
        }
        else if (window.HasState(VictoryWindow.States.Challenge) && Session is { } challenged)
        {
            try
            {
                challenged.Challenge();
                SessionChallenged?.Invoke(challenged);
            }
            catch (Exception exception) when (exception is InvalidOperationException or NotSupportedException or MapLevelGenerationException)
            {
                Log.Error(LogChannels.Session, "The challenge cannot start: {0}", exception.Message);
                ErrorDialog?.Invoke(exception.Message);
                GoToMap(report, false);
            }
        }
        else
        {
            GoToMap(report, false);
            VictoryScreenShown = true;
        }
        window.Hide();
    }

    public void CloseWithError(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        GoToMap(null, false);
        ErrorDialog?.Invoke(message);
    }

    public void BattleStartFailed(string message)
    {
        _sessionEndCallback = null;
        ErrorDialog?.Invoke(message);
        Session?.EndSession(false);
        Session?.UnloadResources();
        Session = null;
        if (Core.Instance is { } core)
        {
            core.Session = null;
        }
        VictoryScreenShown = false;
        Time.TimeScale = 1f;
        SessionClosed?.Invoke();
        ApplyLateAnswers();
    }
}
