using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>The end of a battle: game over and its record, the restart and leave dialogs, and closing the battle.</summary>
public partial class SessionManager
{
    private bool _resumeAfterDialog;

    /// <summary>Opens a confirmation (title, text, answer callback) in place of the modal controller's yes/no dialog.</summary>
    public Action<string, string, Action<bool>>? ConfirmDialog { get; set; }

    /// <summary>The statistics context of the last game over: the waves defended and the hit points left.</summary>
    public (int WavesDefended, int PlayerHp) EndStatistic { get; private set; }

    /// <summary>The report the last game over made, or null.</summary>
    public SessionEndReport? LastReport { get; private set; }

    /// <summary>The spawn manager reports all waves dead: the battle is won.</summary>
    public void OnAllWavesDead() => GameOver(SessionResult.Win, _spawnManager?.KilledWavesCount ?? 0, true, -1);

    public void GameOver(SessionResult result, int killedWavesCount, bool showVictoryScreen, int bossHpPercent)
    {
        if (_state is State.GameOver or State.PendingClose)
        {
            return;
        }
        SetSessionState(State.GameOver);
        if (_sessionProfiler is not null || EnableProfiling)
        {
            StopProfiler();
            result = SessionResult.Loss;
        }
        // A replay of a balance run goes to the run instead of ending the battle.
        if (DeferToUnitTest(result))
        {
            return;
        }
        FinishGameOver(result, killedWavesCount, showVictoryScreen, bossHpPercent);
    }

    // The ordinary end of battle, once the session stands in its game-over state.
    private void FinishGameOver(SessionResult result, int killedWavesCount, bool showVictoryScreen, int bossHpPercent)
    {
        SessionProgress p = _sessionProgress;
        EndStatistic = (killedWavesCount != 0 ? killedWavesCount : _spawnManager?.KilledWavesCount ?? 0, p.PlayerHp);
        p.StatisticContext = new SessionEndStatistic { WavesDefended = EndStatistic.WavesDefended, PlayerHp = EndStatistic.PlayerHp };
        if (result == SessionResult.Win)
        {
            Profile?.Registry?.SetCardsSeen(CollectNewItems());
        }
        else
        {
            p.PlayerHp = 0;
        }
        if (HasTeaserInSession && result is SessionResult.Win or SessionResult.Loss)
        {
            Profile?.ContextOfferManager.ProcessTeaserTowerFind(GetTeaserTowerIdOrNull());
        }
        p.Result = result;
        p.WavesDefended = killedWavesCount;
        p.WavesTotal = _spawnManager?.TotalWaves ?? TotalWaves;
        p.AllEntities = MapLevel?.SpawnSettings?.GetAllEntities() ?? [];
        Profile?.TaskManager.SessionOver(p);
        p.SessionDuration = (DateTime.UtcNow - _sessionStartTimeUtc).TotalSeconds;
        Time.TimeScale = 1f;
        SessionEndReport? report = Profile?.GenerateSessionEndReport(p, bossHpPercent);
        LastReport = report;
        if (report is null)
        {
            Host?.GoToMap(null, false);
            return;
        }
        if (p.Mode == SessionMode.Castle)
        {
            // After the report, which carries the reward level of the level just played.
            Profile?.Castle?.OnCastleSessionOver(result);
        }
        if (result == SessionResult.Restart)
        {
            ReportBattleEnd(report, (s, state, deckId) => s.BattleRestartedEvent(state, report, deckId));
            Host?.RestartSession(p, report);
            return;
        }
        Host?.SessionOver(p, report, showVictoryScreen);
    }

    /// <summary>The HUD's restart button: asks first; a confirmed restart never reaches the server.</summary>
    public void RestartSession() => ExitDialog(SessionResult.Restart, "warning_title", "restart_dialogue_message");

    /// <summary>The HUD's leave button: asks first; a confirmed leave reports the battle as aborted.</summary>
    public void LeaveSession() => ExitDialog(SessionResult.Aborted, "warning_title", "exit_dialogue_message");

    private void ExitDialog(SessionResult result, string titleKey, string textKey)
    {
        if (!CanPlay || _exitDialogueIsShown)
        {
            return;
        }
        _exitDialogueIsShown = true;
        _resumeAfterDialog = _state == State.Active;
        if (_resumeAfterDialog)
        {
            SetSessionState(State.Paused);
        }
        if (CameraController is { } controller)
        {
            controller.EnabledCamera = false;
            controller.Enabled = false;
        }
        void Answer(bool confirmed)
        {
            if (confirmed)
            {
                GameOver(result, 0, false, -1);
                _exitDialogueIsShown = false;
                return;
            }
            if (CameraController is { } camera)
            {
                camera.EnabledCamera = true;
                camera.Enabled = true;
            }
            _exitDialogueIsShown = false;
            if (_resumeAfterDialog && _state == State.Paused)
            {
                SetSessionState(State.Active);
            }
        }
        string title = TextManager.GetText(titleKey), text = TextManager.GetText(textKey);
        if (ConfirmDialog is { } confirm)
        {
            confirm(title, text, Answer);
        }
        else if (Ui.Get<ModalController>() is { } modal)
        {
            // The game's own question: its yes leaves or restarts, its no (and the back key) plays on.
            modal.Confirm(title, text, () => Answer(true), () => Answer(false));
        }
        else
        {
            Answer(false);
        }
    }

    /// <summary>Whether a restart or leave confirmation is open.</summary>
    public bool ExitDialogueIsShown => _exitDialogueIsShown;

    /// <summary>Closes the battle and returns its record; with <paramref name="restart"/> the map stays for the next start.</summary>
    public SessionProgress EndSession(bool restart)
    {
        SetSessionState(State.PendingClose);
        StopCastleSetup();
        // A balance run ends where it stands; the next battle on a test point starts a new one.
        _unitTest = null;
        _unitTestResult = null;
        // A battle left before its game over still closes and sends its profile.
        StopProfiler();
        Time.TimeScale = 1f;
        CloseBattle();
        AudioManager.Instance?.ClearSoundPool();
        if (restart)
        {
            _resourceManager.DestroyEntityRoot();
        }
        else
        {
            // A mine won or challenged gets a new opponent, for free.
            if (_sessionProgress is { } progress && progress.Mode.IsPvP() && (progress.Result == SessionResult.Win || progress.ChallengeNumber > 0))
            {
                Profile?.RequestOpponentForMineFree(progress.PointName);
            }
            _resourceManager.Dispose(false);
            CameraController = null;
        }
        _initialized = false;
        return _sessionProgress;
    }

    public void UnloadResources() => _resourceManager.UnloadResources();

    // The analytics of the battle's start and restart: its deck, then the battle event. A point the
    // profile does not know reports no point context.
    private void ReportBattleStart()
    {
        SessionProgress p = _sessionProgress;
        if (Profile?.StatisticProvider is not { } statistics) return;
        string deckId = statistics.CurrentDeckEvent(p.BattleUid ?? "", DeckForStatistics(p));
        statistics.BattleStartEvent(PointForStatistics(p.PointName), p, deckId);
    }

    private void ReportBattleEnd(SessionEndReport report, Action<IStatisticProvider, MapPointState?, string> battleEvent)
    {
        if (Profile?.StatisticProvider is not { } statistics) return;
        string deckId = statistics.CurrentDeckEvent(report.BattleUid ?? "", report.Deck);
        battleEvent(statistics, PointForStatistics(report.PointName), deckId);
    }

    private static IEnumerable<RegularCardInstance>? DeckForStatistics(SessionProgress p) =>
        (p.CardCollection as PlayerProfileCardCollection)?.InternalCardsInDeck(false).ToList();

    private MapPointState? PointForStatistics(string? pointName)
    {
        if (Profile is not { } profile || string.IsNullOrEmpty(pointName)) return null;
        try
        {
            return profile.GetPointState(pointName);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }
}
