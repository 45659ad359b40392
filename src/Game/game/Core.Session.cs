using Engine;
using Korv.UserInterface;

namespace Korv;

// The root object's side of the battles: it owns the flow between the map and a battle, and ticks
// the running battle once per frame.
public partial class Core
{
    private SessionFlow? _sessionFlow;

    /// <summary>The flow between the map and the battles, made with the first battle of the loaded profile.</summary>
    public SessionFlow? SessionFlow => _sessionFlow ??= _playerProfile is { } profile ? NewSessionFlow(profile) : null;

    private SessionFlow NewSessionFlow(PlayerProfile profile)
    {
        SessionFlow flow = NewSessionFlowWithHooks(profile);
        flow.SessionRestarting += () => Ui.Get<SessionUiController>()?.PrepareForVictoryScreen();
        flow.SessionClosed += ReturnUiToMap;
        SessionMusic.Follow(flow);
        return flow;
    }

    // The battle HUD goes when the battle closes; the map's shell comes back.
    /// <summary>A tap that no widget took: the battle's map tap, unless the UI blocks it.</summary>
    private void OnClick()
    {
        if (!Ui.BlockFallTrough)
        {
            SessionManager?.OnClick();
        }
    }

    /// <summary>A double tap that no widget took, passed on like <see cref="OnClick"/>.</summary>
    private void OnDoubleClick()
    {
        if (!Ui.BlockFallTrough)
        {
            SessionManager?.OnDoubleClick();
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
        ResultSender = (report, done) =>
        {
            if (_client is not { } client)
            {
                done(false, null);
                return;
            }
            client.ProcessSessionEndAsync(report, (code, result) => done(code == Client.SessionEndProcessingCode.Ok, result));
        },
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
    /// Starts a battle on a map point; null without a loaded profile or while a battle runs. With a
    /// seed the battle's random sources start from it.
    /// </summary>
    public SessionManager? GoToSession(string pointName, SessionManager.PreviewMode previewMode, SessionMode mode = SessionMode.Regular, int seed = 0)
    {
        if (SessionFlow is not { } flow)
        {
            Log.Error(LogChannels.Session, "No profile to start a battle for");
            return null;
        }
        flow.TutorialHoldsLock = BaseScenario.Locked;
        SessionManager? session = flow.GoToSession(pointName, previewMode, mode, seed);
        if (session is { StartFailed: null } && ReferenceEquals(flow.Session, session) && Ui.Get<SessionUiController>() is not null)
        {
            Ui.SwitchToSession(session.StartPreviewMode, session.SessionProgress);
        }
        return session;
    }

    /// <summary>Leaves the running battle for the map; nothing on the map.</summary>
    public void GoToMap(SessionEndReport? report, bool showVictoryScreen) => _sessionFlow?.GoToMap(report, showVictoryScreen);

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
