using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

// The root object's side of the battles: it owns the flow between the map and a battle, and ticks
// the running battle once per frame.
public partial class Core : IClickHandler, IDoubleClickHandler
{
    private SessionFlow? _sessionFlow;

    /// <summary>The flow between the map and the battles, made with the first battle of the loaded profile.</summary>
    public SessionFlow? SessionFlow => _sessionFlow ??= _playerProfile is { } profile ? NewSessionFlow(profile) : null;

    private SessionFlow NewSessionFlow(PlayerProfile profile)
    {
        SessionFlow flow = NewSessionFlowWithHooks(profile);
        flow.SessionRestarting += () => Ui.Get<SessionUiController>()?.PrepareForVictoryScreen();
        flow.SessionClosed += ReturnUiToMap;
        flow.SessionRestarted += ShowRestartedSession;
        flow.SessionChallenged += session =>
        {
            if (Ui.Get<SessionUiController>() is not null) Ui.SwitchToSession(SessionManager.PreviewMode.None, session.SessionProgress);
        };
        flow.ReturnedToMap += _ => Ui.Get<WorldmapUIController>()?.OnReturnedToMap();
        SessionMusic.Follow(flow);
        return flow;
    }

    // The battle HUD goes when the battle closes; the map's shell comes back.
    /// <summary>A tap that no widget took: the battle's map tap, unless the UI blocks it.</summary>
    void IClickHandler.OnClick()
    {
        if (!Ui.BlockFallTrough)
        {
            SessionManager?.OnClick();
        }
    }

    /// <summary>A double tap that no widget took, passed on like <see cref="OnClick"/>.</summary>
    void IDoubleClickHandler.OnDoubleClick()
    {
        if (!Ui.BlockFallTrough)
        {
            SessionManager?.OnDoubleClick();
        }
    }

    // A battle started over shows its preview again, or the battle HUD when it has none.
    private static void ShowRestartedSession(SessionManager session)
    {
        if (session.StartFailed is null && Ui.Get<SessionUiController>() is not null)
        {
            Ui.SwitchToSession(session.StartPreviewMode, session.SessionProgress);
        }
    }

    private static void ReturnUiToMap()
    {
        if (Ui.Get<SessionUiController>() is not { } hud)
        {
            return;
        }
        hud.PrepareForVictoryScreen();
        if (hud.Enabled)
        {
            Ui.SwitchToMap();
        }
    }

    private SessionFlow NewSessionFlowWithHooks(PlayerProfile profile) => new(profile)
    {
        ClientStateInvalid = () => _client?.State is ClientState.SessionInvalid or ClientState.VersionMismatch or ClientState.ServerMaintenance,
        ResultSender = SendAndProcessSessionResults,
        RetrySender = (report, callback) => SendSessionResults(report, callback, quiet: true),
        ServerAnswers = () => _client?.ServerAnswers ?? 0,
        CommitProfile = () => _client?.RequestProfileCommit(0),
        VictoryScreen = report => Ui.Get<WindowController>()?.ShowVictoryScreen(report, null),
        ErrorDialog = message =>
        {
            if (Ui.Get<ModalController>() is { } modal)
            {
                modal.Alert(Texts.WarningTitle, message, null);
            }
        },
    };

    /// <summary>
    /// Sends a battle report through the server client and calls back once with whether it was
    /// taken and the server's result: a lost connection asks the player whether to send again, a
    /// server error is shown, and a captured session, a needed update or maintenance end it quietly.
    /// </summary>
    public void SendAndProcessSessionResults(SessionEndReport report, Action<bool, SessionEndServerResult?> callback) =>
        SendSessionResults(report, callback, quiet: false);

    // The quiet form sends a kept report again from the map: no waiter, question or alert.
    private void SendSessionResults(SessionEndReport report, Action<bool, SessionEndServerResult?> callback, bool quiet)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_client is not { } client)
        {
            callback(false, null);
            return;
        }
        var sender = new SessionResultSender(client.ProcessSessionEndAsync)
        {
            Quiet = quiet,
            Rejected = () => _sessionFlow?.ResultRejected(report),
            NotDelivered = () => _sessionFlow?.ResultNotDelivered(report),
            Resting = () => _sessionFlow?.ResultResting(report),
            ServerFailed = () => _sessionFlow?.ResultServerFailed(report),
            MessageFetch = on =>
            {
                if (on) client.EnableMessageFetch();
                else client.DisableMessageFetch();
            },
            Waiter = on =>
            {
                if (Ui.Get<WaiterScreenController>() is not { } waiter) return;
                if (on) waiter.Show(true);
                else waiter.Hide();
            },
            Confirm = (title, text, confirm, cancel) =>
            {
                if (Ui.Get<ModalController>() is { } modal) modal.Confirm(title, text, confirm, cancel);
                else cancel();
            },
            Alert = (title, text, closed) =>
            {
                if (Ui.Get<ModalController>() is { } modal) modal.Alert(title, text, closed);
                else closed();
            },
        };
        sender.Send(report, callback);
    }

    /// <summary>The session-end codes that end a send without a dialog.</summary>
    public static bool SyncCanceledCode(Client.SessionEndProcessingCode code) => SessionResultSender.SyncCanceledCode(code);

    /// <summary>
    /// Starts a battle on a map point; null without a loaded profile or while a battle runs. With a
    /// seed (or, without one, the run's <see cref="BattleSeedForRun"/>) the battle's random sources start from it.
    /// </summary>
    public SessionManager? GoToSession(string pointName, SessionManager.PreviewMode previewMode, SessionMode mode = SessionMode.Regular, int seed = 0)
    {
        if (SessionFlow is not { } flow)
        {
            Log.Error(LogChannels.Session, "No profile to start a battle for");
            return null;
        }
        flow.TutorialHoldsLock = BaseScenario.Locked;
        SessionManager? session = flow.GoToSession(pointName, previewMode, mode, seed != 0 ? seed : BattleSeedForRun);
        if (session is { StartFailed: null } && ReferenceEquals(flow.Session, session) && Ui.Get<SessionUiController>() is not null)
        {
            Ui.SwitchToSession(session.StartPreviewMode, session.SessionProgress);
        }
        return session;
    }

    /// <summary>
    /// Starts a battle from a prepared progress record (zone events, the castle); the callback runs
    /// once with the battle's record when the map is back. Null without a loaded profile or while a
    /// battle runs.
    /// </summary>
    public SessionManager? GoToSession(SessionProgress progress, SessionManager.PreviewMode previewMode, Action<SessionProgress>? callback)
    {
        if (SessionFlow is not { } flow)
        {
            Log.Error(LogChannels.Session, "No profile to start a battle for");
            return null;
        }
        flow.TutorialHoldsLock = BaseScenario.Locked;
        SessionManager? session = flow.GoToSession(progress, previewMode, callback);
        if (session is { StartFailed: null } && ReferenceEquals(flow.Session, session) && Ui.Get<SessionUiController>() is not null)
        {
            Ui.SwitchToSession(session.StartPreviewMode, session.SessionProgress);
        }
        return session;
    }

    /// <summary>Leaves the running battle for the map; nothing on the map.</summary>
    public void GoToMap(SessionEndReport? report, bool showVictoryScreen) => _sessionFlow?.GoToMap(report, showVictoryScreen);

    /// <summary>
    /// On the map: the battle reports kept from earlier battles (of this run or an earlier one) go to
    /// the server again while it is reachable, each at its own growing wait, and a report whose try
    /// reached no server again once the server answers (<see cref="SessionFlow.RetryPendingResultsWhenDue"/>).
    /// </summary>
    private void RetryKeptSessionReports()
    {
        if (_playerProfile is { IsValid: true, KeptSessionReports.Count: > 0 } && _client?.State == ClientState.Working)
        {
            SessionFlow?.RetryPendingResultsWhenDue(Time.RealTimeSinceStartup);
        }
    }

    private void UpdateSession()
    {
        if (_sessionManager is { } session)
        {
            if (_sessionFlow is { } flow)
            {
                flow.TutorialHoldsLock = BaseScenario.Locked;
            }
            session.Update(Time.DeltaTime);
        }
        _sessionFlow?.Update();
    }
}
