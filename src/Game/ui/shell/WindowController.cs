using Engine.Ui;
using Engine;
using Korv.UserInterface;
using MapUISetting = Korv.UserInterface.MapUiController.MapUISetting;
using Korv;

namespace Korv.UserInterface
{
    /// <summary>How a window's opening and closing changes the shared tint, the map HUD and the 3D cameras.</summary>
    public sealed class WindowAnomationOptions
    {
        public bool ShowTint;
        public bool TintIsInstant;
        public int TintLayer = 6;
        public bool TintColliderEnabled = true;
        public int TintHeight = CommonTint.DefaultTintHeight;
        public bool DisableAllCameras;
        public MapUISetting MapUiSetting = MapUISetting.Default;
        public MapUISetting DefaultMapUiSetting = MapUISetting.Default;
        public bool AnimateMapUi = true;

        /// <summary>
        /// Whether the map HUD's counters (its top info bar) stand over this window while it is on top: a shop's window, whose
        /// title row leaves them their place, or, for a purchase's confirmation or a chest's opening, as over the window it was
        /// opened over. Every other window stands over the whole map HUD.
        /// </summary>
        public CountersOver Counters = CountersOver.None;
    }

    /// <summary>Whether the map HUD's counters stand over a window (<see cref="WindowAnomationOptions.Counters"/>).</summary>
    public enum CountersOver
    {
        None,
        Shown,
        AsWindowBelow,
    }

    /// <summary>
    /// What a window is opened with. It lives on the window stack from its opening until its
    /// window closes; revealing the window again passes the same object back to it.
    /// </summary>
    public class WindowContext
    {
        /// <summary>The context on top when this one opened, or the one closed to reveal it.</summary>
        public WindowContext? PrevContext;

        /// <summary>The context that covers this one, or is shown after it closes; null when the stack empties.</summary>
        public WindowContext? NextContext;

        public readonly WindowAnomationOptions AnimOptions = new();

        /// <summary>Shows the tint, the map HUD parts and the cameras this window asks for.</summary>
        public void ApplyTransition()
        {
            var o = AnimOptions;
            if (o.ShowTint)
            {
                var tint = Ui.Require<CommonTint>();
                if (!tint.Enabled)
                {
                    if (o.TintIsInstant) tint.InstantShow(1f);
                    else tint.Show(1f, CommonTint.FadeTime);
                }
                tint.SetCustomeHeight(o.TintHeight);
                tint.SetDepthAndCollider(o.TintLayer, o.TintColliderEnabled);
            }
            Ui.Require<MapUiController>().SetMapUISetting(o.MapUiSetting);
            if (o.DisableAllCameras)
            {
                Ui.DisableNonUiCameras();
                Ui.Require<CommonUiController>().WindowBg?.SetActive(true);
            }
        }

        /// <summary>Takes back what <see cref="ApplyTransition"/> did; a tint the next window also shows stays up.</summary>
        public void RevertTransition()
        {
            var o = AnimOptions;
            var tint = Ui.Require<CommonTint>();
            if (tint.Enabled && (NextContext == null || !NextContext.AnimOptions.ShowTint)) tint.Hide(CommonTint.FadeTime);
            if (NextContext == null)
            {
                var hud = Ui.Require<MapUiController>();
                if (o.AnimateMapUi) hud.ShowWithAnimation(o.DefaultMapUiSetting);
                else hud.SetMapUISetting(o.DefaultMapUiSetting);
            }
            if (o.DisableAllCameras)
            {
                Ui.EnableNonUiCameras();
                Ui.Require<CommonUiController>().WindowBg?.SetActive(false);
            }
        }

        /// <summary>Gives the tint this window's height, depth and collider back after a modal dialog.</summary>
        public void RestoreTint()
        {
            var o = AnimOptions;
            if (!o.ShowTint) return;
            var tint = Ui.Require<CommonTint>();
            tint.SetCustomeHeight(o.TintHeight);
            tint.SetDepthAndCollider(o.TintLayer, o.TintColliderEnabled);
        }
    }

    /// <summary>A window opened through a context class.</summary>
    /// <summary>A window that answers the back key itself for now (a prompt of its own is open), so the key does not leave it.</summary>
    public interface IHoldsBackKey
    {
        bool HoldsBackKey { get; }
    }

    public interface IWindowWithContext
    {
        Type ContextType { get; }
        void ShowWithContext(WindowContext context);
        void HideContext(bool overlap);
    }

    /// <summary>The base of windows opened by context: shown with its context, hidden when covered or closed.</summary>
    public abstract class Window<T> : BaseWindow, IWindowWithContext where T : WindowContext
    {
        public T? Context { get; private set; }

        public virtual Type ContextType => typeof(T);

        public virtual void ShowWithContext(WindowContext context)
        {
            Context = (T)context;
            Context.ApplyTransition();
            Show(Context);
            Ui.Get<WindowController>()?.PlaceCounters();
        }

        public virtual void HideContext(bool overlap)
        {
            Context?.RevertTransition();
            Hide(overlap);
            Ui.Get<WindowController>()?.PlaceCounters();
        }

        public abstract void Show(T context);

        public abstract void Hide(bool overlap);
    }

    /// <summary>A window without a context that enables itself and hides itself whatever covers it.</summary>
    public abstract class SimpleWindow<T> : Window<T> where T : WindowContext
    {
        public override void Show(T context) => Enable();

        public override void Hide(bool overlap) => Disable();
    }
}

/// <summary>
/// The base of every window: the older ones shown by direct calls, without a context, and those
/// opened by context (<see cref="Korv.UserInterface.Window{T}"/>).
/// </summary>
public abstract class BaseWindow : UIControllerSubordinate<WindowController>
{
    /// <summary>Activates the window and lets only the windows' layer take touches.</summary>
    public override void Enable()
    {
        SceneObject.SetActive(true);
        Ui.LockUiByLayer(SceneObject, Ui.UiWindowsLayerName);
    }

    public override void Disable()
    {
        SceneObject.SetActive(false);
        Ui.UnlockByLayer(SceneObject);
        Ui.LastClosedWindowType = GetType();
    }
}

/// <summary>
/// The window stack: builds each window of its table once, on its first use, registers each window that has a
/// context class under that class, and keeps the open contexts on a stack. Opening a window hides the one on
/// top; closing the top shows the one below again with its own context.
/// </summary>
public sealed class WindowController : UIController
{
    /// <summary>The windows it builds, in order: template under "UI/", window class and the key of its title.</summary>
    public static readonly IReadOnlyList<(string Template, Type Window, string TitleKey)> WindowTable =
    [
        ("Windows/CollectionWindow", typeof(CollectionWindow), WindowTitles.Collection),
        ("Windows/DailyRewardWindow", typeof(DailyRewardWindow), WindowTitles.DailyReward),
        ("Windows/ProfileAndOptionsWindow", typeof(ProfileAndOptionsWindow), WindowTitles.ProfileAndOptions),
        ("Modal/RateUs", typeof(RateUsDialog), WindowTitles.RateUs),
        ("Common/OfferShoppingConfirm", typeof(OfferShoppingConfirm), WindowTitles.Offer),
        ("Windows/GMTextsWindow", typeof(GMTextsWindowController), WindowTitles.EventTexts),
        ("Windows/ChooseThreeWindow", typeof(ChooseThreeWindowController), WindowTitles.ChooseThree),
        ("Windows/NewInfocard", typeof(NewInfocard), WindowTitles.Infocard),
        ("Windows/Credits", typeof(CreditsWindow), WindowTitles.Credits),
        ("Windows/FeedbackWindow", typeof(FeedbackWindow), WindowTitles.Feedback),
        ("Windows/ComicWindow", typeof(ComicWindowController), WindowTitles.Comic),
        ("Windows/HelpWindow", typeof(HelpWindowController), HelpWindowController.WindowTitleKey),
        ("Windows/RewardWindow", typeof(RewardWindowController), WindowTitles.Reward),
        ("Windows/SimpleLootWindow", typeof(SimpleLootWindowController), WindowTitles.SimpleLoot),
        ("Windows/EssencesInventory", typeof(EssencesInventory), WindowTitles.Essences),
        ("Windows/ProfileWindow", typeof(ProfileWindowController), ProfileWindowController.Keys.Title),
        ("Windows/Mailbox", typeof(Mailbox), Mailbox.Keys.Title),
        ("Windows/ShopWindow", typeof(ShopWindowController), ShopWindowController.Keys.Title),
        ("Common/ShoppingConfirmNew", typeof(ShoppingConfirmWithCards), WindowTitles.LootBox),
        ("Windows/BoosterShopWindow", typeof(ShopPanelController), ShopPanelController.Keys.Title),
        ("Windows/TalentsWindow", typeof(TalentsWindow), TalentsWindow.Keys.Title),
        ("Windows/TutorialWindow", typeof(Korv.TutorialWindow), Korv.TutorialWindow.Keys.Title),
        ("Windows/CastleWindow", typeof(CastleWindowController), CastleWindowController.Keys.Title),
        ("Windows/TasksWindow", typeof(TasksWindow), TasksWindow.Keys.Title),
        ("Windows/BattlePassWindow", typeof(BattlePassWindowController), BattlePassWindowController.Keys.Title),
        ("Windows/SeasonWindow", typeof(SeasonWindowController), SeasonWindowController.WindowTitleKey),
        ("Windows/ShipWindow", typeof(ShipWindowController), ShipWindowController.Keys.Title),
        ("Windows/GMEventsWindow", typeof(GMEventsWindowController), GMEventsWindowController.Keys.Title),
        ("Windows/ChatWindow", typeof(ChatWindowController), ChatWindowController.Keys.Title),
        ("Windows/ZoneEventWindow", typeof(ZoneEventWindowController), ZoneEventWindowController.Keys.Title),
        ("Windows/LeaguesWindow", typeof(LeagueWindowController), LeagueWindowController.Keys.Title),
        ("Windows/LeagueDetailsPopup", typeof(LeagueDetailsPopup), LeagueDetailsPopup.Keys.Title),
        ("Windows/LeagueGroupLeaderboardWindow", typeof(LeagueGroupLeaderboardWindow), LeagueGroupLeaderboardWindow.Keys.Title),
        ("Windows/MinesWindow", typeof(MinesWindowController), MinesWindowController.Keys.Title),
        ("Common/SaleShoppingConfirm", typeof(SaleShoppingConfirm), SaleShoppingConfirm.Keys.Title),
    ];

    private readonly Dictionary<Type, IWindowWithContext> _contextCache = [];
    private readonly Stack<WindowContext> _windowsStack = new();

    // The windows of the table, by row, once made: each is made on its first use (its property, or a window shown
    // for its context), not with the UI at start-up, since the first frame shows at most one of them.
    private readonly UIControllerSubordinate<WindowController>?[] _made = new UIControllerSubordinate<WindowController>?[WindowTable.Count];
    private readonly bool[] _making = new bool[WindowTable.Count];
    private bool _windowsDue;

    // The table's row of each window class, and of each context class a window of the table opens for.
    // (Plain loops: start-up compiles no query instantiations over tuples for them.)
    private static readonly IReadOnlyDictionary<Type, int> RowOfWindow = RowsBy(static w => w);
    private static readonly IReadOnlyDictionary<Type, int> RowOfContext = RowsBy(ContextTypeOf);

    private static Dictionary<Type, int> RowsBy(Func<Type, Type?> key)
    {
        var rows = new Dictionary<Type, int>();
        for (int row = 0; row < WindowTable.Count; row++)
            if (key(WindowTable[row].Window) is { } type) rows.Add(type, row);
        return rows;
    }

    // The context class of a window opened by context: the argument of its Window<T> base (its ContextType).
    private static Type? ContextTypeOf(Type window)
    {
        for (Type? t = window; t is not null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Window<>)) return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>The window of the table of class <typeparamref name="TWindow"/>, made now when due; none before the UI made its parts.</summary>
    private TWindow? Made<TWindow>() where TWindow : UIControllerSubordinate<WindowController> =>
        (TWindow?)MakeRow(RowOfWindow[typeof(TWindow)]);

    /// <summary>
    /// The window of the table of class <typeparamref name="TWindow"/> if it has been made, without making it: for a
    /// notice that only a made window needs (a window made later fills itself from the profile as it is shown).
    /// </summary>
    public TWindow? IfMade<TWindow>() where TWindow : UIControllerSubordinate<WindowController> =>
        (TWindow?)_made[RowOfWindow[typeof(TWindow)]];

    private UIControllerSubordinate<WindowController>? MakeRow(int row)
    {
        if (_made[row] is { } made || !_windowsDue || _making[row]) return _made[row];
        (string template, Type window, _) = WindowTable[row];
        // A window that reads itself while it is made (its parts' set-up) finds none yet, as before it was made.
        _making[row] = true;
        SceneObject obj;
        try
        {
            obj = CreateSubordinate(template);
        }
        finally
        {
            _making[row] = false;
        }
        made = (UIControllerSubordinate<WindowController>?)(obj.GetComponent(window)
                ?? obj.GetComponentsInChildren<UIControllerSubordinate<WindowController>>(true).FirstOrDefault(window.IsInstanceOfType))
            ?? throw new InvalidOperationException($"The template \"{template}\" holds no {window.Name}");
        made.Controller = this;
        _made[row] = made;
        // In the table's order among the windows made before it, ahead of the windows outside the table.
        int index = 0;
        for (int k = 0; k < row; k++)
            if (_made[k] is not null) index++;
        obj.Transform.SetSiblingIndex(index);
        if (made is IWindowWithContext withContext && !_contextCache.TryAdd(withContext.ContextType, withContext))
            throw new InvalidOperationException($"A second window for the context {withContext.ContextType.Name}");
        if (made is Mailbox mailbox) MakeMailboxPopUp(mailbox);
        // Hidden as made, without counting as a window closed.
        Type? lastClosed = Ui.LastClosedWindowType;
        made.Disable();
        Ui.LastClosedWindowType = lastClosed;
        return made;
    }

    public CollectionWindow? CollectionWindow => Made<CollectionWindow>();
    public DailyRewardWindow? DailyRewardWindow => Made<DailyRewardWindow>();
    public ProfileAndOptionsWindow? ProfileAndOptionsWindow => Made<ProfileAndOptionsWindow>();
    public RateUsDialog? RateUs => Made<RateUsDialog>();
    public OfferShoppingConfirm? OfferShoppingConfirm => Made<OfferShoppingConfirm>();
    public GMTextsWindowController? GMTextsWindow => Made<GMTextsWindowController>();
    public ChooseThreeWindowController? ChooseThreeWindow => Made<ChooseThreeWindowController>();
    /// <summary>The card infocard, the costliest window to build.</summary>
    public NewInfocard? NewInfocard => Made<NewInfocard>();
    public CreditsWindow? Credits => Made<CreditsWindow>();
    public FeedbackWindow? FeedbackWindow => Made<FeedbackWindow>();
    public ComicWindowController? ComicWindow => Made<ComicWindowController>();
    public HelpWindowController? HelpWindow => Made<HelpWindowController>();
    public RewardWindowController? RewardWindow => Made<RewardWindowController>();
    public SimpleLootWindowController? SimpleLootWindow => Made<SimpleLootWindowController>();
    public EssencesInventory? EssencesInventory => Made<EssencesInventory>();
    public ProfileWindowController? ProfileWindow => Made<ProfileWindowController>();
    public Mailbox? Mailbox => Made<Mailbox>();

    /// <summary>The player talents window; no game screen opens it yet (<see cref="ShowTalentWindow"/>).</summary>
    public TalentsWindow? TalentsWindow => Made<TalentsWindow>();

    /// <summary>The ship window: talents, crew and crew boosters.</summary>
    public ShipWindowController? ShipWindow => Made<ShipWindowController>();

    /// <summary>Opens the player talents window (the development entry's way in).</summary>
    public void ShowTalentWindow() => ShowWindow(new TalentsWindowContex());

    /// <summary>The mailbox's details panel, outside the stack: the mailbox and its rows show and hide it.</summary>
    public MailboxPopUp? MailboxPopUp => Mailbox is null ? null : _mailboxPopUp;

    private MailboxPopUp? _mailboxPopUp;

    // The pop-up stands over the mailbox's lower part, drawn with the window.
    private void MakeMailboxPopUp(Mailbox mailbox)
    {
        var popUpObj = new SceneObject("MailboxPopUp");
        popUpObj.Transform.SetParent(mailbox.SceneObject.Transform, false);
        popUpObj.Layer = mailbox.SceneObject.Layer;
        _mailboxPopUp = popUpObj.AddComponent<MailboxPopUp>();
        _mailboxPopUp.Controller = this;
        popUpObj.SetActive(false);
    }
    public ShopWindowController? ShopWindow => Made<ShopWindowController>();

    /// <summary>The booster shop window, opened by no game path (a development command opens it).</summary>
    public ShopPanelController? BoosterShopWindow => Made<ShopPanelController>();
    public ShoppingConfirmWithCards? BoosterShoppingConfirm => Made<ShoppingConfirmWithCards>();
    public BattlePassWindowController? BattlePassWindow => Made<BattlePassWindowController>();
    public SeasonWindowController? SeasonWindow => Made<SeasonWindowController>();

    /// <summary>The hint window, opened by the screens' hint buttons.</summary>
    public Korv.TutorialWindow? TutorialWindow => Made<Korv.TutorialWindow>();
    /// <summary>The castle window, opened by the map HUD's castle button.</summary>
    public CastleWindowController? CastleWindow => Made<CastleWindowController>();
    /// <summary>The quests, achievements and jobs.</summary>
    public TasksWindow? TasksWindow => Made<TasksWindow>();

    /// <summary>The zone event's window: the event, its shop, its leaderboard and its rewards.</summary>
    public ZoneEventWindowController? ZoneEventWindow => Made<ZoneEventWindowController>();

    /// <summary>The timed events window (the running roll event).</summary>
    public GMEventsWindowController? GMEventsWindow => Made<GMEventsWindowController>();

    /// <summary>The chat of the player's channel, opened from the map HUD's chat widget and after a card share.</summary>
    public ChatWindowController? ChatWindow => Made<ChatWindowController>();
    /// <summary>The PvP mines window, opened by the map HUD's mines button.</summary>
    public MinesWindowController? MinesWindow => Made<MinesWindowController>();
    /// <summary>The confirmation of a pack on sale.</summary>
    public SaleShoppingConfirm? SaleShoppingConfirm => Made<SaleShoppingConfirm>();

    /// <summary>The chest and booster opening window, outside the stack: openers call its <c>Show</c> directly.</summary>
    public TakeCardWindow? TakeCardWindow { get; private set; }

    /// <summary>The league window, opened by the map HUD's leagues button; its lesson reads it here.</summary>
    public LeagueWindowController? LeaguesWindow => Made<LeagueWindowController>();

    public LeagueDetailsPopup? LeagueDetailsPopup => Made<LeagueDetailsPopup>();

    public LeagueGroupLeaderboardWindow? LeagueGroupLeaderboardWindow => Made<LeagueGroupLeaderboardWindow>();

    /// <summary>The level-up announcement, outside the stack: the root object drives it by direct calls.</summary>
    public LevelUpScreen? LevelUpScreen { get; private set; }

    /// <summary>Raised by <see cref="CloseWindow"/> when the stack becomes (or already is) empty.</summary>
    public event Action? AllWindowsWereClosed;

    public WindowContext? ActiveContext => _windowsStack.Count > 0 ? _windowsStack.Peek() : null;

    public bool HasActiveWindows => _windowsStack.Count > 0;

    /// <summary>The open contexts, top first.</summary>
    public IReadOnlyList<WindowContext> Stack => _windowsStack.ToArray();

    /// <summary>The windows outside the stack: the chest window, the victory window (once made) and the level-up screen.</summary>
    public IEnumerable<BaseWindow> Windows
    {
        get
        {
            if (TakeCardWindow is { } chest) yield return chest;
            if (VictoryWindow is { } victory) yield return victory;
            if (LevelUpScreen is { } levelUp) yield return levelUp;
        }
    }

    public bool AllWindowsDisabled => _windowsStack.Count == 0 && Windows.All(w => !w.Enabled);

    /// <summary>
    /// Whether the window shown on top asks for the map HUD's counters over it (<see cref="WindowAnomationOptions.Counters"/>): the
    /// level-up screen and the end of a battle never do; the chest window, and the top of the stack, as its context says, one
    /// that shows them as the window below it does as the first of the stack under it that says.
    /// </summary>
    public bool CountersAsked
    {
        get
        {
            if (LevelUpScreen is { Enabled: true } || VictoryWindow is { Enabled: true }) return false;
            CountersOver asked = TakeCardWindow is { Enabled: true, Context: { } chest } ? chest.AnimOptions.Counters
                : _windowsStack.Count > 0 ? CountersOver.AsWindowBelow : CountersOver.None;
            if (asked != CountersOver.AsWindowBelow) return asked == CountersOver.Shown;
            foreach (WindowContext context in _windowsStack)
                if (context.AnimOptions.Counters != CountersOver.AsWindowBelow) return context.AnimOptions.Counters == CountersOver.Shown;
            return false;
        }
    }

    /// <summary>The names of the buttons that leave a window: its close or back button.</summary>
    public static readonly IReadOnlyList<string> LeavingButtonNames = ["Close", "CloseButton", "Back"];

    private UIButton? _backKeyTarget;
    private IDismissOnMissClick? _backKeyPopUp;
    // Whether, at the end of the last frame, a pop-up or a prompt of the top window was open: a part that closes itself
    // on the key's press (whichever behaviour runs first) still takes that press from the window.
    private bool _heldLastFrame;

    /// <summary>
    /// The back key (Esc) leaves the top window the way its own close or back button does (that button is clicked, so
    /// the window's own way of leaving runs: the deck's back returns to the preview, the infocard closes with Close):
    /// on the key's release, when its press met the same button. A dialog answers the key itself, a lesson that holds
    /// the screen asks to leave the game, a pop-up of the window (one a tap beside it closes) or a prompt inside it
    /// (<see cref="IHoldsBackKey"/>) closes first, and a window without such a button (a choice to make, a reward to
    /// take) stays.
    /// </summary>
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            _backKeyPopUp = OpenPopUp();
            _backKeyTarget = _backKeyPopUp is null && !_heldLastFrame ? BackKeyButton() : null;
        }
        if (!Input.GetKeyUp(KeyCode.Escape)) return;
        UIButton? target = _backKeyTarget;
        IDismissOnMissClick? popUp = _backKeyPopUp;
        _backKeyTarget = null;
        _backKeyPopUp = null;
        // A pop-up of the window (a card's settings, a list) goes first, as a tap beside it would close it.
        if (popUp is not null && ReferenceEquals(OpenPopUp(), popUp)) popUp.MissClick();
        else if (target is not null && ReferenceEquals(BackKeyButton(), target)) UIMessenger.Send<IClickHandler>(target.SceneObject, static h => h.OnClick());
    }

    protected override void LateUpdate()
    {
        _heldLastFrame = OpenPopUp() is not null || TopWindow() is IHoldsBackKey { HoldsBackKey: true };
        PlaceCounters();
    }

    /// <summary>
    /// Puts the map HUD's counters over the windows while the window on top asks for them (<see cref="CountersAsked"/>), else
    /// under every window with the rest of the HUD: on every opening and closing of a window of the stack, and every frame for
    /// the windows outside it.
    /// </summary>
    public void PlaceCounters() => Ui.Get<MapUiController>()?.SetCountersOverWindow(CountersAsked);

    // The pop-up a tap beside it would close, while one is open.
    private static IDismissOnMissClick? OpenPopUp() =>
        Ui.MissClickController?.ControlledObject is { } popUp && SceneObject.Exists(popUp.GObject) && popUp.GObject.ActiveInHierarchy ? popUp : null;

    private UIControllerSubordinate<WindowController>? TopWindow() =>
        ActiveContext is { } context && WindowFor(context.GetType()) is UIControllerSubordinate<WindowController> { Enabled: true } window ? window : null;

    /// <summary>The button the back key clicks now: the shown close or back button of the top window, or null.</summary>
    public UIButton? BackKeyButton()
    {
        if (!Ui.EnableInput || Ui.HasActiveDialogs() || Ui.IsTutorialLocked()) return null;
        SceneObject? top = LevelUpScreen is { Enabled: true } levelUp ? levelUp.SceneObject
            : TopWindow() is { } window && window is not IHoldsBackKey { HoldsBackKey: true } ? window.SceneObject : null;
        return top?.GetComponentsInChildren<UIButton>(false)
            .FirstOrDefault(b => LeavingButtonNames.Contains(b.SceneObject.Name) && b.IsEnabled && Ui.CheckColliderReachability(b.SceneObject));
    }

    public override void Reset()
    {
        if (_mailboxPopUp is { Enabled: true } popUp) popUp.Disable();
        foreach (var window in Windows)
        {
            // An announcement cut short goes back to its hidden state, to be shown again while its level-up waits.
            if (window is LevelUpScreen levelUp)
            {
                if (!levelUp.InState(LevelUpScreen.State.Hide)) levelUp.Hide();
            }
            // A victory window already closed is not closed again (it would count as the last window closed).
            else if (window is VictoryWindow victory)
            {
                if (victory.Enabled) victory.Disable();
            }
            else window.Disable();
        }
    }

    /// <summary>Makes the windows outside the table; the table's windows wait for their first use.</summary>
    public override void CreateSubordinates()
    {
        _windowsDue = true;
        var chest = new SceneObject("TakeCardWindow");
        chest.Transform.SetParent(Transform, false);
        chest.Layer = SceneObject.Layer;
        TakeCardWindow = chest.AddComponent<TakeCardWindow>();
        TakeCardWindow.Controller = this;
        TakeCardWindow.Disable();
        var levelUpObj = new SceneObject("LevelUpScreen");
        levelUpObj.Transform.SetParent(Transform, false);
        levelUpObj.Layer = SceneObject.Layer;
        LevelUpScreen = levelUpObj.AddComponent<LevelUpScreen>();
        LevelUpScreen.Controller = this;
        // Hidden as made, without counting as a window closed.
        levelUpObj.SetActive(false);
    }

    /// <summary>The window that ends a battle, made on first use; it never enters the window stack.</summary>
    public VictoryWindow? VictoryWindow { get; private set; }

    /// <summary>Shows the end of a battle for its report; <paramref name="callback"/> runs when the window has closed.</summary>
    public VictoryWindow ShowVictoryScreen(Korv.SessionEndReport report, Action? callback)
    {
        if (VictoryWindow is null)
        {
            var obj = new SceneObject("VictoryRemake");
            obj.Transform.SetParent(Transform, false);
            VictoryWindow = obj.AddComponent<VictoryWindow>();
            VictoryWindow.Disable();
        }
        // The battle's counters and magic deck give way to the window.
        if (Ui.Get<SessionUiController>() is { } hud)
        {
            hud.Indicators?.Disable();
            hud.MagicDeck?.Disable();
        }
        VictoryWindow.Show(report, callback);
        return VictoryWindow;
    }

    /// <summary>
    /// Opens a bonus chest of possible cards: reports the chest and its loot to statistics and
    /// deals it in the chest window; closing the window counts a chest opened for the tasks.
    /// </summary>
    public void ShowChest(List<Korv.BonusLootCard> loot, Action? onCardTaken)
    {
        ArgumentNullException.ThrowIfNull(loot);
        if (TakeCardWindow is null) return;
        Ui.PlaySound("sunduk_click");
        Korv.Core.PlayerProfile?.StatisticProvider?.BonusChestOpenedEvent(loot);
        TakeCardWindow.Show(new TakeCardWindowContext(loot, Korv.LootType.BOOSTER, null, true,
            static () => Korv.Core.PlayerProfile?.TaskManager.OpenChest(), onCardTaken));
    }

    /// <summary>The window registered for the context's exact class, or null.</summary>
    public IWindowWithContext? WindowFor(Type contextType) =>
        _contextCache.GetValueOrDefault(contextType) ?? (RowOfContext.TryGetValue(contextType, out int row) ? MakeRow(row) as IWindowWithContext : null);

    /// <summary>Opens a window over the current one; a null context only hides the top window.</summary>
    public void ShowWindow(WindowContext? context)
    {
        // A tooltip of the button that opened the window never stays over it.
        if (context != null) Ui.Get<ModalController>()?.MadeTooltip?.Hide();
        WindowContext? top = null;
        if (_windowsStack.Count > 0)
        {
            top = _windowsStack.Peek();
            top.NextContext = context;
            HideContext(top, overlap: true);
        }
        if (context == null) return;
        context.PrevContext = top;
        _windowsStack.Push(context);
        ShowContext(context);
    }

    /// <summary>Closes the top window and reveals the one below with its own context.</summary>
    public void CloseWindow()
    {
        WindowContext? closed = null;
        if (_windowsStack.Count > 0)
        {
            closed = _windowsStack.Pop();
            closed.NextContext = _windowsStack.Count > 0 ? _windowsStack.Peek() : null;
            HideContext(closed, overlap: false);
        }
        if (_windowsStack.Count == 0)
        {
            Korv.Core.UpdateCustomBugContext("currentWindowContext", "none");
            OnAllWindowsWereClosed();
            return;
        }
        var top = _windowsStack.Peek();
        top.PrevContext = closed;
        ShowContext(top);
    }

    public void CloseWindowContext(WindowContext context)
    {
        if (ReferenceEquals(ActiveContext, context)) CloseWindow();
    }

    /// <summary>
    /// Hides and pops every context, top first; raises nothing and shows nothing. Each closed context points at the one under it
    /// (none under the last), as a close one by one leaves them, so the last takes the tint away and gives the map its HUD back
    /// whatever covered it before.
    /// </summary>
    public void CloseAllWindows()
    {
        while (_windowsStack.Count > 0)
        {
            WindowContext closed = _windowsStack.Pop();
            closed.NextContext = _windowsStack.Count > 0 ? _windowsStack.Peek() : null;
            HideContext(closed, overlap: false);
        }
    }

    /// <summary>Puts the context directly below the active one, to be shown when that one closes.</summary>
    public void SetNextWindow(WindowContext context)
    {
        var list = _windowsStack.ToList();
        int i = ActiveContext == null ? -1 : list.IndexOf(ActiveContext);
        if (i < 0)
        {
            Log.Error(LogChannels.UI, "Failed to insert window Context to stack");
            i = -1;
        }
        list.Insert(i + 1, context);
        _windowsStack.Clear();
        for (int k = list.Count - 1; k >= 0; k--) _windowsStack.Push(list[k]);
    }

    public void OnAllWindowsWereClosed() => AllWindowsWereClosed?.Invoke();

    public void DumpStack() => EngineLog.Log(string.Concat(_windowsStack.Select(c => c.GetType().Name)));

    private void HideContext(WindowContext context, bool overlap)
    {
        if (WindowFor(context.GetType()) is { } window) window.HideContext(overlap);
        else Log.Error(LogChannels.UI, "No window context assigned!");
    }

    private void ShowContext(WindowContext context)
    {
        Korv.Core.UpdateCustomBugContext("currentWindowContext", context.GetType().Name);
        if (WindowFor(context.GetType()) is { } window) window.ShowWithContext(context);
        else Log.Error(LogChannels.UI, "No window context assigned!");
    }
}
