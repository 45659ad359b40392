using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The window that ends a battle with its report: victory or defeat, the hit points and Lumen left,
/// the Lumen rewards, the experience, and the incremental loot list of what the battle pays and
/// what the next challenge would pay. From it the player continues to the map (claiming the loot),
/// restarts a lost battle or starts the next challenge of a won one. It meets the return-to-map flow
/// only through its flag set: the flow waits for <see cref="States.ResAnimationDone"/>, answers with
/// <see cref="States.ReadyToMainAnimation"/>, then waits for <see cref="States.Closing"/> and reads
/// <see cref="States.Restart"/> and <see cref="States.Challenge"/> to know where to go.
/// </summary>
public sealed class VictoryWindow : BaseWindow
{
    [Flags]
    public enum States
    {
        None = 0,
        ResAnimationDone = 1,
        ReadyToMainAnimation = 2,
        AnimationSkipped = 4,
        ButtonsInAnimations = 8,
        Closing = 16,
        StartedFirstAnimation = 32,
        FirstAnimationSkipped = 64,
        SkipCardsLevelUp = 128,
        Restart = 256,
        Challenge = 512,
        FirstScreenClosed = 1024,
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Victory = "victory";
        public const string Defeat = "defeat";
        public const string WarningTitle = "warning_title";
        public const string StopChallenge = "stop_challenge_warning_label";
        public const string Continue = "victory_btn_continue";
        public const string Restart = "victory_btn_restart";
        public const string Challenge = "victory_btn_challenge";
        public const string Rating = "victory_btn_rating";
        public const string HpLeft = "victory_hp_left";
        public const string LumenLeft = "victory_lumen_left";
        public const string LumenReward = "victory_lumen_reward";
        public const string Exp = "victory_exp";
        public const string ExpTip = "victory_exp_tip";
        public const string PvpTip = "victory_pvp_tip";
        public const string ChallengeLockedByHp = "challenge_locked_by_hp";
        public const string ChallengeLimitMax = "challenge_limit_max";
        public const string ChallengeLockedByLevel = "challenge_locked_by_lvl";
    }

    /// <summary>Seconds the first screen shows before the reward screen follows, unless a tap skips it.</summary>
    public const float FirstScreenTime = 1.2f;

    public const float CLOSING_TIME = 0.6f;

    /// <summary>The challenge limit of a zone-event battle.</summary>
    public const int ZoneEventMaxChallenges = 20;

    public static readonly Color VictoryColor = new(40 / 255f, 110 / 255f, 70 / 255f, 1f);
    public static readonly Color DefeatColor = new(120 / 255f, 40 / 255f, 44 / 255f, 1f);
    public static readonly Color LockedColor = new(110 / 255f, 110 / 255f, 110 / 255f, 1f);

    private States _currentStates;
    private Action? _onClose;
    private bool _built;

    private SceneObject? _body;
    private UISprite? _background;
    private SceneObject? _circleVictory;
    private SceneObject? _circleDefeat;
    private UILabel? _victoryLabel;
    private UILabel? _defeatLabel;
    private SceneObject? _hardMedal;
    private UILabel? _hardCount;
    private UILabel? _healthLabel;
    private UILabel? _lumenLabel;
    private UILabel? _silverLabel;
    private UILabel? _expLabel;
    private SceneObject? _secondScreen;
    private UIGrid? _buttonsGrid;
    private UIButton? _btnRestart;
    private UIButton? _btnChallenge;
    private UIButton? _btnContinue;
    private UIButton? _btnRating;
    private SceneObject? _skipBlocker;
    private IncrementalLootView? _lootView;
    private int _challengeNumber;
    private bool _backgroundClickContinue;
    private bool _challengeLocked;

    /// <summary>The report shown, or null between showings.</summary>
    public SessionEndReport? Report { get; private set; }

    public States CurrentStates => _currentStates;

    /// <summary>Whether the battle pays loot the window lists, and whether it is still to be claimed.</summary>
    public bool RewardLootAvailable { get; private set; }

    public bool RewardLootNotCollected { get; private set; }

    /// <summary>The cards the claim added to the collection, one array per opened loot box.</summary>
    public ICardInstance?[][] ClaimedLoot { get; private set; } = [];

    public IncrementalLootView? LootView => _lootView;

    public UIButton? ContinueButton => _btnContinue;

    public UIButton? RestartButton => _btnRestart;

    public UIButton? ChallengeButton => _btnChallenge;

    public UIButton? RatingButton => _btnRating;

    /// <summary>Whether the reward screen (the loot list and the buttons) shows.</summary>
    public bool SecondScreenShown => _secondScreen is { ActiveSelf: true };

    public string TitleText => _victoryLabel is { } v && v.SceneObject.ActiveSelf ? v.Text : _defeatLabel?.Text ?? "";

    /// <summary>The counters as shown: hit points left, Lumen left, Lumen reward, experience.</summary>
    public (string Hp, string Lumen, string Reward, string Exp) CounterTexts =>
        (_healthLabel?.Text ?? "", _lumenLabel?.Text ?? "", _silverLabel?.Text ?? "", _expLabel?.Text ?? "");

    public bool ChallengeLocked => _challengeLocked;

    public bool BackgroundClickContinue => _backgroundClickContinue;

    /// <summary>While the skip catcher is up, a tap skips the first screen.</summary>
    public bool AnimationSkipEnabled
    {
        get => _skipBlocker is { ActiveSelf: true };
        set => _skipBlocker?.SetActive(value);
    }

    public void SetState(States state) => _currentStates |= state;

    public bool HasState(States state) => (_currentStates & state) == state;

    private PlayerProfile? Profile => Core.PlayerProfile;

    private void EnsureBuilt()
    {
        if (_built) return;
        _built = true;
        int layer = SceneObject.Transform.Parent?.SceneObject.Layer ?? SceneObject.Layer;
        SceneObject.Layer = layer;
        if (SceneObject.GetComponent<UIPanel>() is null) UiTemplates.AddPanel(SceneObject, 30);
        _body = SceneObject.AddChild("Body");
        _background = UiTemplates.AddSprite(_body, "Background", ShellTemplates.WindowColor, 1240, 760, 0);
        UITools.AddWidgetCollider(_background.SceneObject);
        _background.SceneObject.AddComponent<UIEventListener>().OnClickEvent += _ => OnBackgroundClick();
        _circleVictory = UiTemplates.AddSprite(_body, "CircleVictory", VictoryColor, 1240, 150, 1, 0, 305).SceneObject;
        _circleDefeat = UiTemplates.AddSprite(_body, "CircleDefeat", DefeatColor, 1240, 150, 1, 0, 305).SceneObject;
        _victoryLabel = UiTemplates.AddLabel(_body, "VictoryLabel", "", 72, ShellTemplates.TextColor, 3, 0, 305);
        _defeatLabel = UiTemplates.AddLabel(_body, "DefeatLabel", "", 72, ShellTemplates.TextColor, 3, 0, 305);
        _hardMedal = UiTemplates.AddSprite(_body, "HardMedal", ShellTemplates.ButtonColor, 90, 90, 3, 520, 305).SceneObject;
        _hardCount = UiTemplates.AddLabel(_hardMedal, "Count", "", 40, Color.Black, 4);
        (_healthLabel, _lumenLabel, _silverLabel, _expLabel) = (Counter("Health", Keys.HpLeft, -450), Counter("Lumen", Keys.LumenLeft, -150),
            Counter("Silver", Keys.LumenReward, 150), Counter("Exp", Keys.Exp, 450));
        _secondScreen = _body.AddChild("SecondScreen");
        var lootPoint = _secondScreen.AddChild("RollLootViewPoint");
        lootPoint.Transform.LocalPosition = new Vector3(0, -40, 0);
        _lootView = IncrementalLootView.Build(lootPoint.AddChild("IncrementalLootView"));
        _lootView.CreateCells();
        // A tapped box would open the loot-box preview, which is not built yet: until then the
        // list's taps reach nothing (OnLootBoxInfoHandler is not subscribed).
        var buttons = _secondScreen.AddChild("Buttons");
        buttons.Transform.LocalPosition = new Vector3(0, -290, 0);
        _buttonsGrid = buttons.AddComponent<UIGrid>();
        _buttonsGrid.CellWidth = 340;
        _buttonsGrid.Pivot = UIPivot.Center;
        _buttonsGrid.HideInactive = true;
        _btnRestart = ScreenWidgets.AddButton(buttons, "1Restart", Keys.Restart, CollectionWindow.BackColor, 300, 100, 5, 0, 0, OnRestart);
        _btnChallenge = ScreenWidgets.AddButton(buttons, "2Challenge", Keys.Challenge, ShellTemplates.ButtonColor, 300, 100, 5, 0, 0, OnChallenge);
        _btnRating = ScreenWidgets.AddButton(buttons, "3Rating", Keys.Rating, CollectionWindow.BackColor, 300, 100, 5, 0, 0, OnRating);
        _btnContinue = ScreenWidgets.AddButton(buttons, "4Continue", Keys.Continue, ShellTemplates.ButtonColor, 300, 100, 5, 0, 0, OnContinue);
        _buttonsGrid.SortBy = UIGrid.Sorting.Alphabetic;
        var skip = UiTemplates.AddSprite(SceneObject, "SkipBlocker", new Color(0f, 0f, 0f, 0.01f), ShellTemplates.FullScreen, ShellTemplates.FullScreen, 50);
        UITools.AddWidgetCollider(skip.SceneObject);
        skip.SceneObject.AddComponent<UIEventListener>().OnClickEvent += _ => SkipFirstScreen();
        _skipBlocker = skip.SceneObject;
        SceneObject.SetLayerRecursively(layer);
    }

    private UILabel Counter(string name, string captionKey, float x)
    {
        ScreenWidgets.AddLocalizedLabel(_body!, name + "Caption", captionKey, 30, ShellTemplates.TextColor, 2, x, 195);
        return UiTemplates.AddLabel(_body!, name, "", 52, ShellTemplates.TextColor, 2, x, 140);
    }

    /// <summary>Shows the window for a finished battle; <paramref name="onClose"/> runs when it continues to the map.</summary>
    public void Show(SessionEndReport report, Action? onClose)
    {
        ArgumentNullException.ThrowIfNull(report);
        EnsureBuilt();
        RewardLootAvailable = false;
        RewardLootNotCollected = true;
        ClaimedLoot = [];
        AnimationSkipEnabled = true;
        Enable();
        _body!.SetActive(true);
        _currentStates = States.None;
        Report = report;
        _onClose = onClose;
        Prepare();
        StopAllRoutines();
        StartRoutine(FirstScreen());
        Ui.UnLockInput();
    }

    private void Prepare()
    {
        SessionEndReport report = Report!;
        Ui.Get<MapUiController>()?.PushTopInfo(false, 60);
        Ui.UnlockByLayer(SceneObject);
        Ui.LockUiByLayer(SceneObject, Ui.UiWindowsLayerName);
        bool win = report.Result == SessionResult.Win;
        _healthLabel!.Text = Text(report.PlayerHp);
        _lumenLabel!.Text = Text(report.LumenLeft);
        _silverLabel!.Text = Text(win ? report.LumenRewardFor(Profile) : 0);
        _expLabel!.Text = "+" + Text(report.ExpBonus);
        _victoryLabel!.SceneObject.SetActive(win);
        _defeatLabel!.SceneObject.SetActive(!win);
        if (win) _victoryLabel.Text = TextManager.ParseAndFormat(Keys.Victory);
        else _defeatLabel.Text = TextManager.ParseAndFormat(Keys.Defeat);
        _circleVictory!.SetActive(win);
        _circleDefeat!.SetActive(!win);
        _challengeNumber = Core.SessionManager?.ChallengeNumber ?? report.ChallengeNumber;
        _hardMedal!.SetActive(_challengeNumber > 0);
        _hardCount!.Text = Text(_challengeNumber);
        // The reward screen is filled while it is active, so that the cells' tints reach every sprite.
        _secondScreen!.SetActive(true);
        _lootView!.SceneObject.SetActive(true);
        FillLootDropFrame();
        PrepareButtons();
        _secondScreen.SetActive(false);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    // The first screen shows for a moment (a tap skips it), then the reward screen follows.
    private IEnumerator FirstScreen()
    {
        yield return new WaitForRealSeconds(FirstScreenTime);
        ShowSecondScreen();
    }

    /// <summary>A tap while the first screen shows: the reward screen at once.</summary>
    public void SkipFirstScreen()
    {
        if (HasState(States.FirstScreenClosed)) return;
        SetState(States.FirstAnimationSkipped | States.AnimationSkipped);
        StopAllRoutines();
        ShowSecondScreen();
    }

    private void ShowSecondScreen()
    {
        SetState(States.ResAnimationDone | States.FirstScreenClosed);
        AnimationSkipEnabled = false;
        _secondScreen?.SetActive(true);
        _lootView?.SceneObject.SetActive(RewardLootAvailable);
        // The buttons are laid out now, before a tap can reach them.
        _buttonsGrid?.Reposition();
    }

    /// <summary>The result has shown (the header of a win, or a tap): the flow may go on.</summary>
    public void ResultAnimationDone() => SetState(States.ResAnimationDone);

    // Shows what the battle's loot offer holds (see VictoryLootOffer) and records its lost loot.
    private void FillLootDropFrame()
    {
        IncrementalLootView view = _lootView!;
        view.SetBasicReward();
        view.HideBoostReward();
        view.ShowFade(false);
        VictoryLootOffer offer = VictoryLootOffer.For(Report!, Core.Settings?.sessionLootSettings, Profile);
        RewardLootAvailable = offer.Available;
        if (offer.Basic is { } basic)
        {
            if (basic.NextId is { } nextBasic) view.SetBasicReward(basic.Id, basic.Amount, nextBasic, basic.NextAmount, basic.Battles);
            else view.SetBasicReward(basic.Id, basic.Amount);
        }
        if (offer.Boost is { } boost)
        {
            if (boost.NextId is { } nextBoost) view.SetBoostReward(boost.Id, boost.Amount, nextBoost, boost.NextAmount, boost.Battles, offer.BoostIsMain);
            else view.SetBoostReward(boost.Id, boost.Amount, offer.BoostIsMain);
        }
        if (offer.LostLoot is { } lost)
        {
            Profile?.SetLostLoot(lost.Id, lost.Amount, lost.Action);
        }
        if (!offer.Complete) return;
        if (!offer.ShowBoost) view.HideBoostReward();
        view.ShowFade(offer.Fade);
        view.RemoveAllLockedLootBoxClickListeners();
    }

    // Restart after a lost battle, challenge after a won one (locked while it cannot be played), rating in a league battle.
    private void PrepareButtons()
    {
        SessionEndReport report = Report!;
        SessionManager? session = Core.SessionManager;
        SessionMode mode = session?.SessionMode ?? report.Mode;
        bool castle = mode is SessionMode.Castle or SessionMode.CastleBonus;
        bool restart = !castle && _challengeNumber == 0 && report.Result is SessionResult.Loss or SessionResult.Aborted;
        bool challenge = !restart && report.Result == SessionResult.Win
            && session is not null && session.StartPreviewMode != SessionManager.PreviewMode.None && !castle;
        _btnRestart!.SceneObject.SetActive(restart);
        _btnChallenge!.SceneObject.SetActive(challenge);
        // A league battle offers its group's leaderboard, whose window is not built yet: the
        // button stays hidden until it is.
        _btnRating!.SceneObject.SetActive(false);
        _btnContinue!.SceneObject.SetActive(true);
        _buttonsGrid!.Reposition();
        if (challenge)
        {
            SetLockButton(_btnChallenge, !IsChallengeEnabled());
            _backgroundClickContinue = _challengeLocked;
        }
        else
        {
            _challengeLocked = false;
            _backgroundClickContinue = true;
        }
    }

    /// <summary>Whether the next challenge can be played: full hit points and challenges left.</summary>
    public bool IsChallengeEnabled() =>
        Core.SessionManager is { } session && Report is { } report
        && VictoryLootOffer.CanChallengeAgain(report, _challengeNumber, session.SessionMode, session.IsCastleZoneSession,
            Core.Settings?.sessionLootSettings, Profile, ZoneEventMaxChallenges);

    private void SetLockButton(UIButton button, bool locked)
    {
        _challengeLocked = locked;
        if (button.TweenTarget is UISprite sprite) sprite.Color = locked ? LockedColor : ShellTemplates.ButtonColor;
        button.SetState(locked ? UIButton.State.Disabled : UIButton.State.Normal, true);
    }

    /// <summary>The continue button: with an open challenge it asks first, otherwise the session ends.</summary>
    public void OnContinue()
    {
        if (HasState(States.Closing)) return;
        if (_btnChallenge is { } challenge && challenge.SceneObject.ActiveSelf && IsChallengeEnabled())
        {
            Ui.Require<ModalController>().Confirm(TextManager.ParseAndFormat(Keys.WarningTitle), TextManager.ParseAndFormat(Keys.StopChallenge), EndSession, null);
            return;
        }
        EndSession();
    }

    public void OnBackgroundClick()
    {
        if (_backgroundClickContinue && SecondScreenShown) OnContinue();
    }

    /// <summary>Claims the loot (once) and returns to the map.</summary>
    public void EndSession()
    {
        if (ClaimLoot())
        {
            OnPreviewLootClaimDone();
            return;
        }
        CloseAndGoToMap();
    }

    /// <summary>
    /// Generates the battle's loot and adds it to the collection, once; false when the battle pays
    /// none or it was taken already.
    /// </summary>
    public bool ClaimLoot()
    {
        if (!RewardLootAvailable || !RewardLootNotCollected || Report is not { } report)
        {
            return false;
        }
        RewardLootNotCollected = false;
        if (Profile?.Castle is { CastleReplaySessionActive: true })
        {
            return true;
        }
        if (Profile is { } profile)
        {
            ClaimedLoot = SessionResultExt.GenerateAndClaimLootIncremental(profile, report);
            // The claimed cards go to the server with the next commit, asked for now.
            Core.Client?.RequestProfileCommit(0);
        }
        return true;
    }

    public void OnPreviewLootClaimDone() => CloseAndGoToMap();

    /// <summary>The continue path's end: back to the map.</summary>
    public void CloseAndGoToMap()
    {
        if (HasState(States.Closing)) return;
        Action? onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
        SetState(States.ResAnimationDone | States.Closing);
        Ui.Get<LoadScreenController>()?.PushUpCamera();
        if (Ui.Get<MapUiController>() is { } hud)
        {
            hud.ShowWithAnimation(MapUiController.MapUISetting.BottomControlls | MapUiController.MapUISetting.PlayerInfo
                | MapUiController.MapUISetting.Options | MapUiController.MapUISetting.Chat);
            hud.PushTopInfo(false, 60);
        }
        StopAllRoutines();
    }

    /// <summary>The restart button: the same battle again.</summary>
    public void OnRestart()
    {
        if (HasState(States.Closing)) return;
        SetState(States.ResAnimationDone | States.Restart | States.Closing);
        StopAllRoutines();
    }

    /// <summary>The challenge button (after a win): the battle goes on with harder waves, when it can.</summary>
    public void OnChallenge()
    {
        if (HasState(States.Closing) || !IsChallengeEnabled()) return;
        SetState(States.Challenge | States.Closing);
        StopAllRoutines();
    }

    /// <summary>The league rating button opens the group's leaderboard, which is not built yet; the button stays hidden.</summary>
    public void OnRating() => Log.NotBuilt(LogChannels.UI, "The league group leaderboard window");

    /// <summary>A tapped loot box opens the loot-box preview, which is not built yet; the list's taps are not routed here.</summary>
    public void OnLootBoxInfoHandler(string lootBoxId) => Log.NotBuilt(LogChannels.UI, "The loot-box preview window");

    /// <summary>The hide routine's end: called by the flow once it has read the flags.</summary>
    public void Hide()
    {
        Report = null;
        _onClose = null;
        _currentStates = States.None;
        StopAllRoutines();
        _body?.SetActive(false);
        _secondScreen?.SetActive(false);
        Disable();
    }
}
