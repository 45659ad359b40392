using System.Globalization;
using Engine;

namespace Korv.UserInterface;

/// <summary>
/// The battle HUD's top bar: hit points, the hit-point pool, the battle's Lumen, the wave counter,
/// the pause and speed-up buttons, the restart and options buttons and the timers of cast spells.
/// Every value it shows comes from the running session; every button it offers is carried out by it.
/// </summary>
public sealed class SessionIndicatorsController : UIControllerSubordinate<SessionUiController>
{
    /// <summary>Whether the pause button takes taps.</summary>
    public enum PauseState
    {
        Enable,
        Disable,
    }

    private readonly List<MagicLifeTimer> _magicTimers = [];
    private SessionManager? _subscribed;

    public string HpText { get; private set; } = "";
    public string HpPoolText { get; private set; } = "";
    public string LumenText { get; private set; } = "";
    public string WaveText { get; private set; } = "";
    public string WavesLeftText { get; private set; } = "";
    public PauseState PauseButtonState { get; private set; } = PauseState.Disable;

    /// <summary>The pause toggle: on while the battle is paused from it.</summary>
    public bool PauseToggle { get; private set; }

    public SessionManager.SpeedUpState SpeedUpFace { get; private set; } = SessionManager.SpeedUpState.x1;
    public bool SpeedUpGlow => SpeedUpFace != SessionManager.SpeedUpState.x1;
    public bool EndlessPveShown { get; private set; }
    public bool RestartShown { get; private set; }
    public bool OptionsShown { get; private set; }
    public bool WavesIndicatorShown { get; private set; } = true;
    public bool LeftTopButtonsShown { get; private set; } = true;

    /// <summary>The pooled spell timers, shown or not; the pool only grows.</summary>
    public IReadOnlyList<MagicLifeTimer> MagicTimers => _magicTimers;

    /// <summary>Whether the indicators follow a session's events now.</summary>
    public bool IsSubscribed => _subscribed is not null;

    private static SessionManager Session =>
        Core.SessionManager ?? throw new InvalidOperationException("No battle session is running");

    /// <summary>Shows the running session's values and follows its changes; subscribing again keeps one handler each.</summary>
    public void Subscribe()
    {
        SessionManager session = Session;
        HpText = session.PlayerHP.ToString(CultureInfo.InvariantCulture);
        HpPoolText = string.Format(CultureInfo.InvariantCulture, "({0})", session.PlayerHPPool);
        LumenText = session.SessionCurrency.ToString(CultureInfo.InvariantCulture);
        SetSpeedUpButtonState(session.SpeedState);
        if (_subscribed is { } old && !ReferenceEquals(old, session)) UnSubscribe();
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

    public void OnHpChanged(int hp) => HpText = hp.ToString(CultureInfo.InvariantCulture);

    public void OnHpPoolChanged(int pool) => HpPoolText = string.Format(CultureInfo.InvariantCulture, "({0})", pool);

    /// <summary>A debt shows as a red zero.</summary>
    public void OnLumenChanged(int lumen) =>
        LumenText = lumen < 0 ? "[FF0000]0" : string.Format(CultureInfo.InvariantCulture, "[FFFFFF]{0}", lumen);

    public void SetWaves(int currentWave, int maxWaves)
    {
        WaveText = currentWave.ToString(CultureInfo.InvariantCulture);
        WavesLeftText = (maxWaves - currentWave).ToString(CultureInfo.InvariantCulture);
    }

    public void SetActiveEndlessPve(bool flag) => EndlessPveShown = flag;

    public void SetActiveRestart(bool flag) => RestartShown = flag;

    public void SetActiveOptions(bool flag) => OptionsShown = flag;

    public void SetActiveWavesIndicator(bool flag) => WavesIndicatorShown = flag;

    public void ShowLeftTopButtons(bool show) => LeftTopButtonsShown = show;

    /// <summary>The pause button takes taps while the battle runs or is paused; a hard pause leaves it as it is.</summary>
    public void SetEnablePauseBySessionState(SessionManager.State sessionState)
    {
        switch (sessionState)
        {
            case SessionManager.State.Active:
            case SessionManager.State.Paused:
                SetPauseState(PauseState.Enable);
                break;
            case SessionManager.State.HardPause:
                break;
            default:
                SetPauseState(PauseState.Disable);
                break;
        }
    }

    public void SetPauseState(PauseState state)
    {
        if (state == PauseButtonState) return;
        if (state == PauseState.Disable) PauseToggle = false;
        PauseButtonState = state;
    }

    public void UpdatePauseButtonState() => PauseToggle = Core.SessionManager?.IsPaused ?? false;

    /// <summary>The player's tap on the pause toggle; it pauses or resumes the battle.</summary>
    public void OnPauseButton()
    {
        if (PauseButtonState != PauseState.Enable) return;
        PauseToggle = !PauseToggle;
        OnPouseToggle();
    }

    /// <summary>Carries out the toggle's value, which the toggle already holds.</summary>
    public void OnPouseToggle() => Core.SessionManager?.SetPause(PauseToggle);

    public void SetSpeedUpButtonState(SessionManager.SpeedUpState speedUpState) => SpeedUpFace = speedUpState;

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

    /// <summary>The application went to the background: a battle the player could pause is paused.</summary>
    public void AppWasPaused(bool paused)
    {
        if (!paused || PauseButtonState != PauseState.Enable || PauseToggle) return;
        PauseToggle = true;
        OnPouseToggle();
    }

    /// <summary>Shows the remaining time of a cast spell in the first free timer, adding one when all are in use.</summary>
    public void ShowMagicLifeTime(string textureName, float lifeTime)
    {
        MagicLifeTimer? timer = _magicTimers.FirstOrDefault(t => !t.Displayed);
        if (timer is null)
        {
            timer = new MagicLifeTimer();
            _magicTimers.Add(timer);
        }
        timer.Start(textureName, lifeTime);
    }

    public void UpdateMagicTimers(float delta)
    {
        foreach (MagicLifeTimer timer in _magicTimers) timer.UpdateTimer(delta);
    }

    public void ResetMagicTimers()
    {
        foreach (MagicLifeTimer timer in _magicTimers) timer.Reset();
    }
}

/// <summary>One spell's remaining lifetime in the top bar.</summary>
public sealed class MagicLifeTimer
{
    public string TextureName { get; private set; } = "";
    public float Remaining { get; private set; }
    public bool Displayed { get; private set; }

    public void Start(string textureName, float lifeTime)
    {
        TextureName = textureName ?? "";
        Remaining = Math.Max(0f, lifeTime);
        Displayed = Remaining > 0f;
    }

    public void UpdateTimer(float delta)
    {
        if (!Displayed) return;
        Remaining = Math.Max(0f, Remaining - delta);
        if (Remaining <= 0f) Displayed = false;
    }

    public void Reset()
    {
        Remaining = 0f;
        Displayed = false;
    }
}

/// <summary>The spell cards of the battle's deck.</summary>
public sealed class MagicDeck : UIControllerSubordinate<SessionUiController>
{
    /// <summary>The spell being aimed, or null.</summary>
    public ICardInstance? CastingCard { get; private set; }

    /// <summary>Whether a spell is being aimed at the map.</summary>
    public bool UsingMagic => CastingCard is not null;

    /// <summary>Starts aiming a spell of the deck; false when the battle cannot use it now.</summary>
    public bool BeginCasting(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (Core.SessionManager is not { } session || !CanUse(session, card)) return false;
        CastingCard = card;
        return true;
    }

    public void CancelCasting() => CastingCard = null;

    /// <summary>The first spell of the deck that is off cooldown and has uses left, or null.</summary>
    public ICardInstance? GetFirstCanUseMagicCard() =>
        Core.SessionManager is { CardCollection: { } deck } session ? deck.MagicDeck.FirstOrDefault(c => CanUse(session, c)) : null;

    private static bool CanUse(SessionManager session, ICardInstance card) =>
        session.GetMagicCdIconValue(card) == 0f && session.GetCardUseCount(card.CardType?.Id) > 0;

    public override void Reset() => CancelCasting();
}

/// <summary>The notices of cards found in a battle; switching the panel off finishes them.</summary>
public sealed class NewItemNotifications : UIControllerSubordinate<SessionUiController>
{
    private readonly List<string> _shown = [];

    /// <summary>The card types whose notice is on screen.</summary>
    public IReadOnlyList<string> Shown => _shown;

    public void ShowNewItemNotificator(string cardType)
    {
        ArgumentException.ThrowIfNullOrEmpty(cardType);
        if (!_shown.Contains(cardType)) _shown.Add(cardType);
    }

    public void HideNewItemNotificator(string cardType) => _shown.Remove(cardType);

    public override void Disable()
    {
        _shown.Clear();
        base.Disable();
    }
}

/// <summary>The notice of a boss wave on its way.</summary>
public sealed class BossSpawnNotifications : UIControllerSubordinate<SessionUiController>
{
}

/// <summary>The story overlay over a battle: an entity's cinematic or a text-only one.</summary>
public sealed class CinematicUiController : UIControllerSubordinate<SessionUiController>
{
    private Action? _onHide;

    public Entity? CinematicEntity { get; private set; }
    public string? SoftCinematicKey { get; private set; }
    public bool IsShown { get; private set; }

    public void ShowCinematic(Entity entity, Action? onHide)
    {
        ArgumentNullException.ThrowIfNull(entity);
        Open(entity, null, onHide);
    }

    public void ShowSoftCinematic(string key, Action? onHide)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        Open(null, key, onHide);
    }

    private void Open(Entity? entity, string? key, Action? onHide)
    {
        Hide();
        CinematicEntity = entity;
        SoftCinematicKey = key;
        _onHide = onHide;
        IsShown = true;
        Enable();
    }

    /// <summary>Closes the overlay and runs its closing callback once.</summary>
    public void Hide()
    {
        if (!IsShown) return;
        IsShown = false;
        CinematicEntity = null;
        SoftCinematicKey = null;
        Action? onHide = _onHide;
        _onHide = null;
        Disable();
        onHide?.Invoke();
    }
}

/// <summary>The choice of the boss that guards a mine.</summary>
public sealed class SelectBossPanel : UIControllerSubordinate<SessionUiController>
{
    /// <summary>Called with the chosen boss's card type when the choice is made.</summary>
    public Action<string>? Callback { get; set; }

    public bool IsPreview { get; private set; }
    public bool CanAssignBoss { get; private set; }
    public MapPointInfo? PointInfo { get; private set; }

    public void Show(MapPointInfo? info, bool isPreview, bool canAssignBoss)
    {
        PointInfo = info;
        IsPreview = isPreview;
        CanAssignBoss = canAssignBoss;
    }
}

/// <summary>The window of a zone event's chest opened in a battle.</summary>
public sealed class EpveOpenChestWindow : UIControllerSubordinate<SessionUiController>
{
}
