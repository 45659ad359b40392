using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The battle HUD's read-outs and small controls: hit points and their regeneration pool, the battle's
/// Lumen, the wave counter, the endless stage, the pause toggle, the speed-up button, the restart and
/// options buttons, the top-left button group and the row of spell timers. Every value it shows comes
/// from the running session; every control it offers is carried out by the session.
/// </summary>
public sealed class SessionIndicatorsController : UIControllerSubordinate<SessionUiController>
{
    /// <summary>The pause button's state.</summary>
    public enum PauseButtonState
    {
        ENABLE = 0,
        DISABLE = 1,
        PAUSED = 2,
        PLAY = 3,
    }

    public UILabel? _hpLabel;
    public UILabel? _hpPoolLabel;
    public UILabel? _lumenLabel;
    public UIToggle? _pauseToggle;
    public SceneObject? _pauseDisableIcon;
    public BoxCollider2D? _pauseCollider;
    public SceneObject? _wavesIndicatorGo;
    public UILabel? _wavesLabel;
    public UILabel? _maxWavesLabel;
    public SceneObject? _endlessPveElements;
    public UILabel? _epStageLabel;
    public SceneObject? _leftTopButtons;
    public SceneObject? _restartBtn;

    /// <summary>The battle's hint button, left of the speed-up button.</summary>
    public TutorialButton? _tutorialButton;
    public SceneObject? _optionsBtn;
    public MagicLifeTimeView? magicLifeTimeView;
    public Transform? magicLifeTimeRoot;
    public UIGrid? magicLifeTimeGrid;
    public SceneObject? speedUpGlow;
    public SceneObject? speedUp1;
    public SceneObject? speedUp2;
    public SceneObject? speedUp4;
    public SceneObject? _speedUpButton;

    private PauseButtonState _pauseState = PauseButtonState.ENABLE;
    private readonly List<MagicLifeTimeView> _magicLifeTimeViews = [];
    private SessionManager? _subscribed;
    private bool _castleBudgetExceededWarningWasShown;

    public string HpText => _hpLabel?.Text ?? "";
    public string HpPoolText => _hpPoolLabel?.Text ?? "";
    public string LumenText => _lumenLabel?.Text ?? "";
    public string WaveText => _wavesLabel?.Text ?? "";
    public string WavesLeftText => _maxWavesLabel?.Text ?? "";
    public string StageText => _epStageLabel?.Text ?? "";
    public PauseButtonState PauseState => _pauseState;

    /// <summary>The pause toggle: on means paused.</summary>
    public bool PauseToggle => _pauseToggle?.Value ?? false;

    /// <summary>The speed-up face shown (x1, x2 or x4).</summary>
    public SessionManager.SpeedUpState SpeedUpFace =>
        speedUp4 is { ActiveSelf: true } ? SessionManager.SpeedUpState.x4
        : speedUp2 is { ActiveSelf: true } ? SessionManager.SpeedUpState.x2
        : SessionManager.SpeedUpState.x1;

    public bool SpeedUpGlow => speedUpGlow is { ActiveSelf: true };
    public bool EndlessPveShown => _endlessPveElements is { ActiveSelf: true };
    public bool RestartShown => _restartBtn is { ActiveSelf: true };
    public bool OptionsShown => _optionsBtn is { ActiveSelf: true };
    public bool WavesIndicatorShown => _wavesIndicatorGo is { ActiveSelf: true };
    public bool LeftTopButtonsShown => _leftTopButtons is { ActiveSelf: true };

    /// <summary>The spell timers made so far, shown or not, in creation order; the pool only grows.</summary>
    public IReadOnlyList<MagicLifeTimeView> MagicTimers => _magicLifeTimeViews;

    /// <summary>Whether the indicators follow a session's events now.</summary>
    public bool IsSubscribed => _subscribed is not null;

    private static SessionManager Session =>
        Core.SessionManager ?? throw new InvalidOperationException("No battle session is running");

    /// <summary>Shows the running session's values and follows its changes; subscribing again keeps one handler each.</summary>
    public void Subscribe()
    {
        SessionManager session = Session;
        if (_subscribed is { } old && !ReferenceEquals(old, session)) UnSubscribe();
        _castleBudgetExceededWarningWasShown = false;
        SetText(_hpLabel, session.PlayerHP.ToString(CultureInfo.InvariantCulture));
        SetText(_hpPoolLabel, string.Format(CultureInfo.InvariantCulture, "({0})", session.PlayerHPPool));
        SetText(_lumenLabel, session.SessionCurrency.ToString(CultureInfo.InvariantCulture));
        SetSpeedUpButtonState(session.SpeedState);
        session.OnPlayerHPChange -= OnHpChanged;
        session.OnPlayerHPChange += OnHpChanged;
        session.OnPlayerHpRegenPoolChange -= OnHpPoolChanged;
        session.OnPlayerHpRegenPoolChange += OnHpPoolChanged;
        session.OnPlayerLumenChange -= OnLumenChanged;
        session.OnPlayerLumenChange += OnLumenChanged;
        Core.OnAppPaused -= AppWasPaused;
        Core.OnAppPaused += AppWasPaused;
        _subscribed = session;
        ShowLeftTopButtons(true);
    }

    /// <summary>Stops following the session's events.</summary>
    public void UnSubscribe()
    {
        if (_subscribed is { } session)
        {
            session.OnPlayerHPChange -= OnHpChanged;
            session.OnPlayerHpRegenPoolChange -= OnHpPoolChanged;
            session.OnPlayerLumenChange -= OnLumenChanged;
        }
        Core.OnAppPaused -= AppWasPaused;
        _subscribed = null;
        ShowLeftTopButtons(true);
    }

    public void OnHpChanged(int hp) => SetText(_hpLabel, hp.ToString(CultureInfo.InvariantCulture));

    public void OnHpPoolChanged(int pool) => SetText(_hpPoolLabel, string.Format(CultureInfo.InvariantCulture, "({0})", pool));

    /// <summary>A negative amount is never shown as a number: the label shows a red zero.</summary>
    public void OnLumenChanged(int lumen) =>
        SetText(_lumenLabel, lumen < 0
            ? string.Format(CultureInfo.InvariantCulture, "[FF0000]{0}", 0)
            : string.Format(CultureInfo.InvariantCulture, "[FFFFFF]{0}", lumen));

    /// <summary>The spawned wave count and the waves still to come.</summary>
    public void SetWaves(int currentWave, int maxWaves)
    {
        SetText(_wavesLabel, currentWave.ToString(CultureInfo.InvariantCulture));
        SetText(_maxWavesLabel, (maxWaves - currentWave).ToString(CultureInfo.InvariantCulture));
    }

    public void SetStage(int stage) => SetText(_epStageLabel, stage.ToString(CultureInfo.InvariantCulture));

    /// <summary>Keys are not shown by this HUD.</summary>
    public void SetKeys(int keysOwned, int keysNeed)
    {
    }

    public void SetActiveEndlessPve(bool flag) => _endlessPveElements?.SetActive(flag);

    public void SetActiveRestart(bool flag) => _restartBtn?.SetActive(flag);

    public void SetActiveOptions(bool flag) => _optionsBtn?.SetActive(flag);

    public void SetActiveWavesIndicator(bool flag) => _wavesIndicatorGo?.SetActive(flag);

    public void ShowLeftTopButtons(bool show) => _leftTopButtons?.SetActive(show);

    /// <summary>The pause button takes taps while the battle waits for its first wave, runs or is paused; a hard pause leaves it as it is.</summary>
    public void SetEnablePauseBySessionState(SessionManager.State sessionState)
    {
        switch (sessionState)
        {
            case SessionManager.State.Ready:
            case SessionManager.State.Active:
            case SessionManager.State.Paused:
                SetPauseState(PauseButtonState.ENABLE);
                break;
            case SessionManager.State.HardPause:
                break;
            default:
                SetPauseState(PauseButtonState.DISABLE);
                break;
        }
    }

    public void SetPauseState(PauseButtonState state)
    {
        if (state == _pauseState) return;
        switch (state)
        {
            case PauseButtonState.DISABLE:
                if (_pauseCollider is not null) _pauseCollider.Enabled = false;
                _pauseDisableIcon?.SetActive(true);
                _pauseToggle?.SetValueWithoutNotify(false);
                break;
            case PauseButtonState.ENABLE:
                if (_pauseCollider is not null) _pauseCollider.Enabled = true;
                _pauseDisableIcon?.SetActive(false);
                break;
        }
        _pauseState = state;
    }

    /// <summary>The toggle shows whether the battle is paused.</summary>
    public void UpdatePauseButtonState() => _pauseToggle?.SetValueWithoutNotify(Core.SessionManager?.IsPaused ?? false);

    /// <summary>
    /// Carries out the pause toggle, which already holds the player's choice (on = pause). Only a
    /// running or paused battle changes; in any other state (a hard pause of a menu, the cinematic)
    /// the toggle is put back to what the battle is, so it never claims a pause nobody can undo.
    /// </summary>
    public void OnPouseToggle()
    {
        if (Core.SessionManager is not { } session) return;
        // In a castle battle the toggle also starts the fight, once the setup budget is spent.
        if (session.SessionMode == SessionMode.Castle)
        {
            if (session.SessionCurrency < 0)
            {
                // Overspent: the first refusal explains, later ones only put the toggle back; the
                // toggle always shows the battle as it is.
                FlipToggleBack();
                if (_castleBudgetExceededWarningWasShown) return;
                _castleBudgetExceededWarningWasShown = true;
                Ui.Get<ModalController>()?.Alert(AlertDialog.WarningTitle, CastleExt.WarningNotEnoughBudget, null);
                return;
            }
            if (!session.IsCastleBudgetExhausted())
            {
                FlipToggleBack();
                Ui.Get<ModalController>()?.Confirm(AlertDialog.WarningTitle, CastleExt.WarningBudgetNotExhausted, ForceCastleSessionStart, null);
                return;
            }
        }
        if (session.SessionMode is SessionMode.Castle or SessionMode.CastleBonus) session.CastleSessionStart();
        if (session.SessionState is not (SessionManager.State.Ready or SessionManager.State.Active or SessionManager.State.Paused))
        {
            UpdatePauseButtonState();
            return;
        }
        session.SetPause(PauseToggle);
    }

    private void FlipToggleBack() => _pauseToggle?.SetValueWithoutNotify(!PauseToggle);

    /// <summary>The answer to the castle's budget question: the fight starts now.</summary>
    public void ForceCastleSessionStart() => Core.SessionManager?.ForceCastleSessionStart();

    public void SetSpeedUpButtonState(SessionManager.SpeedUpState speedUpState)
    {
        speedUpGlow?.SetActive(speedUpState != SessionManager.SpeedUpState.x1);
        speedUp1?.SetActive(speedUpState == SessionManager.SpeedUpState.x1);
        speedUp2?.SetActive(speedUpState == SessionManager.SpeedUpState.x2);
        speedUp4?.SetActive(speedUpState == SessionManager.SpeedUpState.x4);
    }

    public void OnSpeedUpButtonClick()
    {
        if (Core.SessionManager is not { } session) return;
        session.ToggleSpeedUp(false);
        SetSpeedUpButtonState(session.SpeedState);
    }

    public void OnRestartButton() => Core.SessionManager?.RestartSession();

    /// <summary>Cancels an aimed spell first; otherwise asks to leave the battle.</summary>
    public void OnOptionsButton()
    {
        if (Controller.MagicDeck is { UsingMagic: true } deck)
        {
            deck.CancelCasting();
            return;
        }
        Core.SessionManager?.LeaveSession();
    }

    /// <summary>The application was paused (sent to the background; on the desktop its window minimized): a running battle is paused.</summary>
    public void AppWasPaused(bool paused)
    {
        if (!paused || _pauseState != PauseButtonState.ENABLE || PauseToggle || _pauseToggle is null) return;
        if (Core.SessionManager is not { SessionState: SessionManager.State.Active }) return;
        _pauseToggle.SetValueWithoutNotify(true);
        OnPouseToggle();
    }

    /// <summary>Shows a cast spell's remaining time in the first free timer, adding one when all are in use.</summary>
    public void ShowMagicLifeTime(string textureName, float lifeTime)
    {
        MagicLifeTimeView? timer = _magicLifeTimeViews.FirstOrDefault(t => t.NotDisplayed);
        if (timer is not null)
        {
            timer.SceneObject.SetActive(false);
        }
        else
        {
            timer = NewTimer();
            _magicLifeTimeViews.Add(timer);
        }
        timer.SetTexture(textureName);
        timer.SetLifeTime(lifeTime);
        timer.Enable();
        Reposition();
    }

    private MagicLifeTimeView NewTimer()
    {
        MagicLifeTimeView timer;
        if (magicLifeTimeView is not null)
        {
            SceneObject copy = UITools.AddChild((magicLifeTimeRoot ?? Transform).SceneObject, magicLifeTimeView.SceneObject);
            timer = copy.GetComponent<MagicLifeTimeView>()!;
        }
        else
        {
            timer = (magicLifeTimeRoot ?? Transform).SceneObject.AddChild("MagicLifeTime").AddComponent<MagicLifeTimeView>();
        }
        timer.OnLifeTimeEnd += OnEndLifeTimeHandler;
        timer.SceneObject.SetActive(false);
        return timer;
    }

    private void OnEndLifeTimeHandler(CommonView view) => Reposition();

    private void Reposition()
    {
        if (magicLifeTimeGrid is not null) magicLifeTimeGrid.RepositionNow = true;
    }

    public void UpdateMagicTimers(float delta)
    {
        foreach (MagicLifeTimeView timer in _magicLifeTimeViews) timer.UpdateTimer(delta);
    }

    public void ResetMagicTimers()
    {
        foreach (MagicLifeTimeView timer in _magicLifeTimeViews) timer.Reset();
    }

    private static void SetText(UILabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    protected override void Awake()
    {
        // Buttons are bound here, on the panel made from the template, not on the template itself.
        if (_pauseToggle is not null) UICallback.Add(_pauseToggle.OnChange, OnPouseToggle);
        if (_speedUpButton is not null) UIEventListener.Get(_speedUpButton).OnClickEvent += _ => OnSpeedUpButtonClick();
        if (_optionsBtn is not null) UIEventListener.Get(_optionsBtn).OnClickEvent += _ => OnOptionsButton();
        if (_restartBtn is not null) UIEventListener.Get(_restartBtn).OnClickEvent += _ => OnRestartButton();
    }
}
