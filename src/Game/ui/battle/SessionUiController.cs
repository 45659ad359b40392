using System.Collections;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The battle HUD's root. It creates its ten panels once, switches between the level preview, the
/// mine boss selection and the battle arrangement, follows the running session's events while its
/// object is active and offers the calls through which the session, the shell and the tutorial reach
/// the panels. It keeps no game state: every value comes from the session and the profile.
/// </summary>
public sealed class SessionUiController : UIController
{
    public const string LevelPreviewTemplate = "SessionUi/LevelPreview";
    public const string SelectBossPanelTemplate = "SessionUi/SelectBossPanel";
    public const string EntityNotificationsTemplate = "SessionUi/SessionEntityNotifications";
    public const string NewItemNotificationsTemplate = "SessionUi/NewItemNotifications";
    public const string BossSpawnNotificationsTemplate = "SessionUi/BossSpawnNotifications";
    public const string RadialMenuTemplate = "SessionUi/RadialMenu";
    public const string IndicatorsTemplate = "SessionUi/SessionIndicators";
    public const string MagicDeckTemplate = "SessionUi/MagicDeck";
    public const string EpveOpenChestTemplate = "Windows/EPVEOpenChestWindow";
    public const string CinematicTemplate = "SessionUi/CinematicUiController";

    public const int BigTextFontSize = 125;
    public const float BigTextDuration = 2f;

    private SessionManager? _subscribed;
    private RoutineHandle? _subscribing;

    public LevelPreviewController? LevelPreview { get; set; }
    public SelectBossPanel? SelectBossPanel { get; set; }
    public SessionEntityNotifications? EntityNotificationsPanel { get; set; }
    public NewItemNotifications? NewItemNotificationPanel { get; set; }
    public BossSpawnNotifications? BossSpawnNotificationPanel { get; set; }
    /// <summary>
    /// The build and tower ring of a battle, among the costliest parts of the HUD: made on its first
    /// use (a battle's arrangement asks for it), not with the HUD's other parts at start-up.
    /// </summary>
    public RadialMenu? RadialMenu
    {
        get => _radialMenu ??= _radialMenuDue ? MakeRadialMenu() : null;
        set
        {
            _radialMenu = value;
            _radialMenuDue = false;
        }
    }

    private RadialMenu? _radialMenu;
    private bool _radialMenuDue;

    private RadialMenu? MakeRadialMenu()
    {
        _radialMenuDue = false;
        SceneObject made = CreateSubordinate(RadialMenuTemplate);
        // In the place kept for it among the HUD's parts (its turn in CreateSubordinates), so it draws in that order.
        made.Transform.SetSiblingIndex(_radialMenuPlace);
        RadialMenu? ring = made.GetComponent<RadialMenu>() ?? made.GetComponentInChildren<RadialMenu>(true);
        if (ring == null) return null;
        ring.Controller = this;
        // Off as made, as every arrangement but the battle's leaves it; the battle's switches it on.
        ring.Disable();
        return ring;
    }

    private int _radialMenuPlace;
    public SessionIndicatorsController? Indicators { get; set; }
    public MagicDeck? MagicDeck { get; set; }
    public EpveOpenChestWindow? EPVEOpenChest { get; set; }
    public CinematicUiController? CinematicController { get; set; }

    /// <summary>The wave-edge indicators, which ride on the indicators' template; null without it.</summary>
    public WaveIndicatorsController? WaveIndicators { get; private set; }

    /// <summary>The session whose events the HUD follows now, or null.</summary>
    public SessionManager? SubscribedSession => _subscribed;

    /// <summary>The HUD's parts wait for its first use (a battle, a preview): the map does not show them.</summary>
    public override bool BuildsPartsOnFirstUse => true;

    /// <summary>
    /// Builds the parts as start-up builds the other controllers' parts: under the switched-on HUD, which a HUD
    /// that is off then switches off again, as the map's arrangement has it (so its parts' own start runs the same way).
    /// </summary>
    protected internal override void BuildDueParts()
    {
        if (SceneObject.ActiveSelf)
        {
            CreateSubordinates();
            return;
        }
        SceneObject.SetActive(true);
        CreateSubordinates();
        Disable();
    }

    public override void CreateSubordinates()
    {
        SelectBossPanel = CreateSubordinate<SessionUiController, SelectBossPanel>(SelectBossPanelTemplate);
        LevelPreview = CreateSubordinate<SessionUiController, LevelPreviewController>(LevelPreviewTemplate);
        _radialMenuDue = true;
        _radialMenuPlace = Transform.ChildCount;
        EntityNotificationsPanel = CreateSubordinate<SessionUiController, SessionEntityNotifications>(EntityNotificationsTemplate);
        Indicators = CreateSubordinate<SessionUiController, SessionIndicatorsController>(IndicatorsTemplate);
        MagicDeck = CreateSubordinate<SessionUiController, MagicDeck>(MagicDeckTemplate);
        EPVEOpenChest = CreateSubordinate<SessionUiController, EpveOpenChestWindow>(EpveOpenChestTemplate);
        NewItemNotificationPanel = CreateSubordinate<SessionUiController, NewItemNotifications>(NewItemNotificationsTemplate);
        BossSpawnNotificationPanel = CreateSubordinate<SessionUiController, BossSpawnNotifications>(BossSpawnNotificationsTemplate);
        CinematicController = CreateSubordinate<SessionUiController, CinematicUiController>(CinematicTemplate);
        WaveIndicators = Indicators?.SceneObject.GetComponentInChildren<WaveIndicatorsController>(true);
        if (WaveIndicators is not null)
        {
            WaveIndicators.Controller = this;
            // The wave-edge markers keep clear of the magic deck as of the read-outs.
            if (MagicDeck is not null) WaveIndicators._keepClearOf.Add(MagicDeck.Transform);
        }
        CinematicController?.SceneObject.SetActive(false);
    }

    /// <summary>The level-preview arrangement, previewing the running session.</summary>
    public void SetLevelPreview(SessionManager.PreviewMode previewMode)
    {
        Switch(LevelPreview, true);
        LevelPreview?.Show(previewMode);
        PreviewArrangement();
    }

    /// <summary>The level-preview arrangement, previewing a map point.</summary>
    public void SetLevelPreview(MapPointInfo info, bool hasBoss, SessionManager.PreviewMode previewMode)
    {
        ArgumentNullException.ThrowIfNull(info);
        Switch(LevelPreview, true);
        LevelPreview?.Show(info, hasBoss, previewMode);
        PreviewArrangement();
    }

    private void PreviewArrangement()
    {
        // A ring not made yet needs no switching off.
        Switch(_radialMenu, false);
        Switch(EntityNotificationsPanel, false);
        Switch(NewItemNotificationPanel, true);
        Switch(BossSpawnNotificationPanel, true);
        Switch(Indicators, false);
        Switch(MagicDeck, false);
        Switch(SelectBossPanel, false);
        Switch(EPVEOpenChest, false);
        Switch(CinematicController, false);
    }

    /// <summary>
    /// The mine arrangement: opens the boss selection. The mine point goes with it, so that a boss
    /// chosen without a callback (from the map) guards that mine.
    /// </summary>
    public void ShowMinePreview(bool isPreview, MapPointInfo? info, bool canAssignBoss)
    {
        MineArrangement();
        SelectBossPanel?.Show(info, isPreview, false);
    }

    /// <summary>The mine arrangement: opens the boss selection for a capture, which reports the choice (or null) to the callback.</summary>
    public void ShowMinePreview(Action<ICardInstance?>? callback)
    {
        MineArrangement();
        SelectBossPanel?.Show(callback, false);
    }

    private void MineArrangement()
    {
        Switch(LevelPreview, false);
        // A ring not made yet needs no switching off.
        Switch(_radialMenu, false);
        Switch(EntityNotificationsPanel, false);
        Switch(NewItemNotificationPanel, true);
        Switch(BossSpawnNotificationPanel, true);
        Switch(Indicators, false);
        Switch(MagicDeck, false);
        Switch(EPVEOpenChest, false);
        Switch(CinematicController, false);
        Switch(SelectBossPanel, true);
    }

    /// <summary>
    /// The battle arrangement. Restart is offered only for a battle entered from a preview, outside
    /// a challenge and a castle; options only for a battle entered from a preview.
    /// </summary>
    public void SetGame()
    {
        Switch(LevelPreview, false);
        Switch(RadialMenu, true);
        Switch(EntityNotificationsPanel, true);
        Switch(NewItemNotificationPanel, false);
        Switch(BossSpawnNotificationPanel, true);
        Switch(Indicators, true);
        Switch(MagicDeck, true);
        Switch(EPVEOpenChest, false);
        Switch(SelectBossPanel, false);
        Switch(CinematicController, false);
        if (Indicators is { } indicators && Core.SessionManager is { } session)
        {
            bool preview = session.StartPreviewMode != SessionManager.PreviewMode.None;
            indicators.SetActiveRestart(session.ChallengeNumber == 0 && preview && session.SessionMode != SessionMode.Castle);
            indicators.SetActiveOptions(preview);
        }
    }

    private static void Switch<T>(UIControllerSubordinate<T>? panel, bool on) where T : UIController
    {
        if (panel is null) return;
        if (on) panel.Enable();
        else panel.Disable();
    }

    public void ShowBigTextNotification(string text)
    {
        if (EntityNotificationsPanel is not { } panel) return;
        panel.Enable();
        panel.ShowTextNotification(text, BigTextFontSize, BigTextDuration);
    }

    public void ShowBuildTowerMenu(Node node, Action<Node, ICardInstance>? selectFunc, Action<ICardInstance, Node, bool>? confirm) =>
        RadialMenu?.Activate(node, selectFunc, confirm);

    public void ShowBuildTowerMenuFly(Node node, Action<Node, ICardInstance>? selectFunc, Action<ICardInstance, Node, bool>? confirm) =>
        RadialMenu?.ActivateFly(node, selectFunc, confirm);

    public void ShowTowerMenu(Node node, Entity entity) => RadialMenu?.Activate(node, entity);

    /// <summary>A tap on the map that opened nothing: the selected widget and the open dismissable widget go.</summary>
    public void FallTrough()
    {
        UICamera.SelectedObject = null;
        Ui.MissClickController?.ForceReset();
    }

    public void PlayerInfoUpdated(PlayerInfoUpdate upd)
    {
        LevelPreview?.PlayerInfoUpdated(upd);
    }

    public void PrepareForVictoryScreen()
    {
        Reset();
        Switch(EntityNotificationsPanel, false);
    }

    public override void Reset()
    {
        MagicDeck?.Reset();
        _radialMenu?.Deactivate();
        _radialMenu?.Reset();
        EntityNotificationsPanel?.Reset();
    }

    public override void Disable()
    {
        Indicators?.ResetMagicTimers();
        base.Disable();
        Reset();
    }

    protected override void OnEnable()
    {
        _subscribing?.Stop();
        _subscribing = StartRoutine(SubscribeIndicators());
    }

    protected override void OnDisable()
    {
        _subscribing?.Stop();
        _subscribing = null;
        UnSubscribe();
    }

    protected override void Update() => Indicators?.UpdateMagicTimers(Time.DeltaTime);

    private IEnumerator SubscribeIndicators()
    {
        yield return WaitForEndOfFrame.Instance;
        _subscribing = null;
        if (Core.SessionManager is { } session) Subscribe(session);
    }

    private void Subscribe(SessionManager session)
    {
        if (_subscribed is { } old && !ReferenceEquals(old, session)) UnSubscribe();
        Indicators?.Subscribe();
        Indicators?.SetEnablePauseBySessionState(session.SessionState);
        Indicators?.SetWaves(session.WaveCounter, session.TotalWaves);
        if (EntityNotificationsPanel is { } notices)
        {
            session.OnLumenReward -= notices.ShowLumenReward;
            session.OnLumenReward += notices.ShowLumenReward;
            session.OnFailMagic -= notices.ShowTextNotification;
            session.OnFailMagic += notices.ShowTextNotification;
            session.OnBuildRefused -= notices.ShowTextNotification;
            session.OnBuildRefused += notices.ShowTextNotification;
        }
        session.StateChanged -= OnSessionStateChanged;
        session.StateChanged += OnSessionStateChanged;
        session.SpeedStateChanged -= OnSpeedStateChanged;
        session.SpeedStateChanged += OnSpeedStateChanged;
        session.MagicLifeTimeStarted -= OnMagicLifeTimeStarted;
        session.MagicLifeTimeStarted += OnMagicLifeTimeStarted;
        session.UsingMagicSource = () => MagicDeck?.UsingMagic ?? false;
        session.OnWavesChange -= OnWavesChange;
        session.OnWavesChange += OnWavesChange;
        session.BuildMenuRequested -= OnBuildMenuRequested;
        session.BuildMenuRequested += OnBuildMenuRequested;
        session.TowerMenuRequested -= ShowTowerMenu;
        session.TowerMenuRequested += ShowTowerMenu;
        session.CinematicRequested -= OnCinematicRequested;
        session.CinematicRequested += OnCinematicRequested;
        session.SoftCinematicRequested -= OnSoftCinematicRequested;
        session.SoftCinematicRequested += OnSoftCinematicRequested;
        session.CinematicEnded -= OnCinematicEnded;
        session.CinematicEnded += OnCinematicEnded;
        _subscribed = session;
    }

    // The handlers come off the session the HUD subscribed to, even when the root object has let go
    // of it already (the return to the map clears the running session first).
    private void UnSubscribe()
    {
        if (_subscribed is not { } session) return;
        Indicators?.UnSubscribe();
        if (EntityNotificationsPanel is { } notices)
        {
            session.OnLumenReward -= notices.ShowLumenReward;
            session.OnFailMagic -= notices.ShowTextNotification;
            session.OnBuildRefused -= notices.ShowTextNotification;
        }
        session.StateChanged -= OnSessionStateChanged;
        session.SpeedStateChanged -= OnSpeedStateChanged;
        session.MagicLifeTimeStarted -= OnMagicLifeTimeStarted;
        session.UsingMagicSource = null;
        session.OnWavesChange -= OnWavesChange;
        session.BuildMenuRequested -= OnBuildMenuRequested;
        session.TowerMenuRequested -= ShowTowerMenu;
        session.CinematicRequested -= OnCinematicRequested;
        session.SoftCinematicRequested -= OnSoftCinematicRequested;
        session.CinematicEnded -= OnCinematicEnded;
        _subscribed = null;
    }

    private void OnMagicLifeTimeStarted(string image, float seconds) => Indicators?.ShowMagicLifeTime(image, seconds);

    // The pause button follows every state; in a state the player can leave by the button, the toggle
    // also shows whether the battle is paused, so a pause ended elsewhere never leaves it on.
    private void OnSessionStateChanged(SessionManager.State state)
    {
        if (Indicators is not { } indicators) return;
        indicators.SetEnablePauseBySessionState(state);
        if (state is SessionManager.State.Ready or SessionManager.State.Active or SessionManager.State.Paused) indicators.UpdatePauseButtonState();
        if (_subscribed is { } session) indicators.SetSpeedUpButtonState(session.SpeedState);
    }

    private void OnSpeedStateChanged(SessionManager.SpeedUpState state) => Indicators?.SetSpeedUpButtonState(state);

    private void OnCinematicRequested(Entity entity, Action onHide)
    {
        if (CinematicController is { } panel) panel.ShowCinematic(entity, onHide);
        else onHide();
    }

    private void OnSoftCinematicRequested(string key) => CinematicController?.ShowSoftCinematic(key, null);

    private void OnCinematicEnded() => CinematicController?.Hide();

    private void OnWavesChange(int currentWave, int maxWaves) => Indicators?.SetWaves(currentWave, maxWaves);

    private void OnBuildMenuRequested(Node node, bool onlyFly)
    {
        if (_subscribed is not { } session) return;
        Action<ICardInstance, Node, bool> confirm = (card, at, ok) => session.ConfirmCardBuild(card, at, ok);
        if (onlyFly) ShowBuildTowerMenuFly(node, session.SelectBuildCardCallBack, confirm);
        else ShowBuildTowerMenu(node, session.SelectBuildCardCallBack, confirm);
    }
}
