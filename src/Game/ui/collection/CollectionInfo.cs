using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The card info panel the collection window shows above the grid of a tab: the card last selected
/// there, on three info views (the centre one shows it, the left and right ones its neighbours in
/// the tab) that the player drags sideways to page through the tab. The swipe manager turns the
/// drag into the page turn; the panel decides the views' roles, their mode and what follows a turn.
/// </summary>
public sealed class CollectionInfo : Behaviour, ISwipe
{
    public const string Template = "Windows/CollectionInfoCard";

    /// <summary>The whole-screen geometry of the swipe: the pre-swipe distance and the glide speed this panel uses.</summary>
    public const float PreswipeOffset = 25f;
    public const float SwipeSpeed = 5000f;

    public static readonly Vector3 s_viewDefaultPosition = Vector3.Zero;

    private NewInfocard.ViewMode _currentMode;
    private SwipeManager? _swipeManager;
    private CollectionInfoView? _leftView, _rightView, _centerView;
    private bool _built;

    public SwipeSettings SwipeSettings { get; set; } = new();

    /// <summary>The collection window whose tabs the panel pages through; the window stack's by default.</summary>
    public CollectionWindow? Window { get; set; }

    /// <summary>Runs the page turn's second step a frame later; the panel's own routine unless a test steps it.</summary>
    internal Action<Action> NextFrame { get; set; }

    /// <summary>The screen width in pixels and the UI units per pixel the swipe geometry is made from.</summary>
    internal Func<(float Width, float Adjustment)> ScreenMetrics { get; set; }

    public CollectionInfo()
    {
        NextFrame = RunNextFrame;
        ScreenMetrics = DefaultMetrics;
    }

    private CollectionWindow? TheWindow => Window ?? Ui.Get<WindowController>()?.CollectionWindow;

    public SwipeManager? SwipeManager => _swipeManager;

    public CollectionInfoView? ActiveView => _centerView;
    public CollectionInfoView? LeftView => _leftView;
    public CollectionInfoView? RightView => _rightView;

    public NewInfocard.ViewMode CurrentMode => _currentMode;

    public SceneObject? InfoGO => _centerView?.SceneObject;
    public ICardInstance? CardInstance => _centerView?.CardInstance;
    public InfocardModel? Model => _centerView?.Model;
    public CollectionCardView? CardView => _centerView?.CardView;
    public SceneObject? UpgrageBtnGo => _centerView?.UpgrageBtnGo;
    public SceneObject? DamageStatGo => _centerView?.DamageStatGo;
    public SceneObject? CounterIconGo => _centerView?.CounterIconGo;
    public SceneObject? RunesStatsGo => _centerView?.RunesStatsGo;
    public SocketItemView[] Sockets => _centerView?.CurrentSockets ?? [];
    public SceneObject? FuseExpGo => _centerView?.FuseExpGo;
    public SceneObject? ShardsGo => _centerView?.ShardsGo;

    /// <summary>A panel under the parent with its three views, hidden until it is given a card.</summary>
    public static CollectionInfo Create(SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject obj = parent.AddChild(name);
        obj.Layer = parent.Layer;
        var info = obj.AddComponent<CollectionInfo>();
        info.Build();
        return info;
    }

    private void Build()
    {
        if (_built) return;
        _built = true;
        SwipeSettings = new SwipeSettings();
        _swipeManager = new SwipeManager(this);
        _centerView = MakeView("CenterView");
        _leftView = MakeView("LeftView");
        _rightView = MakeView("RightView");
        _swipeManager.Prepare();
        foreach (CollectionInfoView view in Views) view.SceneObject.SetActive(false);
    }

    private IEnumerable<CollectionInfoView> Views => [_centerView!, _leftView!, _rightView!];

    private CollectionInfoView MakeView(string name)
    {
        CollectionInfoView view = CollectionInfoView.Create(SceneObject, name);
        view.Holder = this;
        view.Transform.LocalPosition = s_viewDefaultPosition;
        return view;
    }

    protected override void Awake() => Build();

    protected override void OnEnable() => _swipeManager?.Reset();

    protected override void OnDisable() => _swipeManager?.Release();

    protected override void Update() => _swipeManager?.ProcessSwipe();

    private (float, float) DefaultMetrics() => (Screen.Width, UIRoot.Find(Transform)?.PixelSizeAdjustment ?? 1f);

    private void RunNextFrame(Action step) => StartRoutine(NextFrameRoutine(step));

    private static System.Collections.IEnumerator NextFrameRoutine(Action step)
    {
        yield return null;
        step();
    }

    // ----- swipe -----

    public bool CanSwipe()
    {
        if (_currentMode == NewInfocard.ViewMode.Craft) return false;
        if (Ui.Get<ModalController>() is { HasActiveDialogs: true }) return false;
        if (BaseScenario.Locked) return false;
        return CardInstance is { } card && GetNextCard(true, card) is not null;
    }

    public void StartSwipe()
    {
        // The tab's cells let go of the press, so the drag does not end as a tap on a cell.
        Ui.ResetTouches();
    }

    public void DoSwipe(float leftX, float rightX, float centerX)
    {
        SetX(_leftView, leftX);
        SetX(_rightView, rightX);
        SetX(_centerView, centerX);
    }

    public void DoSwipeScale(float leftScaleFactor, float rightScaleFactor, float centerScaleFactor)
    {
        SetScale(_leftView, new Vector3(leftScaleFactor, leftScaleFactor, leftScaleFactor));
        SetScale(_rightView, new Vector3(rightScaleFactor, rightScaleFactor, rightScaleFactor));
        SetScale(_centerView, new Vector3(centerScaleFactor, centerScaleFactor, centerScaleFactor));
    }

    public void DoPrepareSwipe()
    {
        (float width, float a) = ScreenMetrics();
        SwipeSettings.Adjustment = a;
        SwipeSettings.RightX = a * width * 0.5f + (a * width - 2f) * 0.5f + 1f;
        SwipeSettings.LeftX = -SwipeSettings.RightX;
        SwipeSettings.PreswipeOffset = PreswipeOffset;
        SwipeSettings.SwipeSpeed = SwipeSpeed;
        SetX(_leftView, SwipeSettings.LeftX);
        SetX(_rightView, SwipeSettings.RightX);
    }

    private static void SetX(CollectionInfoView? view, float x)
    {
        if (view is null) return;
        Vector3 p = view.Transform.LocalPosition;
        view.Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    private static void SetScale(CollectionInfoView? view, Vector3 scale)
    {
        if (view is not null) view.Transform.LocalScale = scale;
    }

    /// <summary>The page turn: the views change roles now, the centre view refreshes and the tab follows a frame later.</summary>
    public void FinishSwipe(bool toLeft)
    {
        if (_centerView is null || _leftView is null || _rightView is null) return;
        CollectionInfoView oldLeft = _leftView, oldCenter = _centerView, oldRight = _rightView;
        CollectionInfoView recycled;
        if (toLeft)
        {
            _centerView = oldRight;
            _leftView = oldCenter;
            _rightView = oldLeft;
            recycled = _rightView;
        }
        else
        {
            _centerView = oldLeft;
            _rightView = oldCenter;
            _leftView = oldRight;
            recycled = _leftView;
        }
        CollectionWindow? window = TheWindow;
        ICardInstance? centre = _centerView.CardInstance;
        SetX(recycled, toLeft ? SwipeSettings.RightX : SwipeSettings.LeftX);
        CollectionCardView? side = null;
        if (centre is not null && window is not null && GetNextCard(toLeft, centre) is { } neighbour)
        {
            side = window.GetCardView(CollectionWindow.GetKindFromCard(neighbour), neighbour);
        }
        recycled.SceneObject.SetActive(true);
        recycled.SetCardView(side);
        recycled.SetMode(_currentMode);
        CollectionInfoView other = toLeft ? _leftView : _rightView;
        other.SetMode(_currentMode);
        SetX(other, toLeft ? SwipeSettings.LeftX : SwipeSettings.RightX);
        SetX(_centerView, SwipeSettings.XOffset);
        SetScale(_leftView, new Vector3(0.5f, 0.5f, 1f));
        SetScale(_rightView, new Vector3(0.5f, 0.5f, 1f));
        SetScale(_centerView, Vector3.One);
        CollectionWindow.TabKind kind = centre is null ? CollectionWindow.TabKind.Tower : CollectionWindow.GetKindFromCard(centre);
        CollectionCardView? cell = centre is null ? null : window?.GetCardView(kind, centre);
        Ui.Get<ModalController>()?.Tooltip?.Hide();
        NextFrame(() => AfterPageTurn(window, kind, centre, cell));
    }

    private void AfterPageTurn(CollectionWindow? window, CollectionWindow.TabKind kind, ICardInstance? centre, CollectionCardView? cell)
    {
        if (_centerView is null) return;
        _centerView.UpdateCard(cell);
        _centerView.UpdateStats();
        _centerView.SetMode(_currentMode);
        bool keepsTab = _currentMode is NewInfocard.ViewMode.Fuse or NewInfocard.ViewMode.Runes;
        if (!keepsTab && window is not null && centre is not null) window.TrySetInfoFosuc(kind, centre);
        NewInfocard? infocard = Ui.Get<WindowController>()?.NewInfocard;
        if (_currentMode is NewInfocard.ViewMode.Fuse or NewInfocard.ViewMode.Evolve && infocard is not null)
        {
            infocard.FusePanel.ClearCardsForFuse();
            infocard.UpdateCardInstance(centre, centre?.CardType, null);
            infocard.HideEvolveTooltip();
            infocard.UpdateButtons();
        }
        if (_currentMode == NewInfocard.ViewMode.Runes && infocard is not null)
        {
            infocard.RunesPanel?.OnFinishSwipe();
            infocard.UpdateButtons();
            infocard.UpdateCardInstance(centre, centre?.CardType, null);
            infocard.RunesPanel?.SelectLastRune();
        }
        if (!keepsTab && window is not null && cell is not null) window.GetTab(kind).FocusOn(cell);
    }

    // ----- content -----

    // The panel and its centre view show for a cell with a card; without one both hide (false).
    private bool ShowCentreFor(CollectionCardView? cell)
    {
        bool shown = cell?.CardInstance is not null;
        SceneObject.SetActive(shown);
        if (shown) _centerView!.SceneObject.SetActive(true);
        else _centerView?.SceneObject.SetActive(false);
        return shown;
    }

    /// <summary>Shows a cell's card on the centre view (a missing cell or card hides the panel) and its neighbours on the sides.</summary>
    public void SetCardView(CollectionCardView? cell)
    {
        if (!ShowCentreFor(cell)) return;
        _centerView!.SetCardView(cell!);
        SetMode(_currentMode == NewInfocard.ViewMode.Craft ? NewInfocard.ViewMode.Info : _currentMode, true);
    }

    /// <summary>Shows a craft result on the centre view in Craft mode, with the second reward it may bring.</summary>
    public void SetCardViewAsCraftResult(CollectionCardView? cell, ICardInstance? extraCard)
    {
        if (!ShowCentreFor(cell)) return;
        _centerView!.SetCardViewAsCraftResult(cell!);
        SetMode(NewInfocard.ViewMode.Craft, false);
        _centerView.ShowAdditionalCraftReward(extraCard);
    }

    public void SetMode(NewInfocard.ViewMode mode, bool updateSides)
    {
        _centerView?.SetMode(mode);
        if (mode != NewInfocard.ViewMode.Craft && CanSwipe())
        {
            _leftView?.SetMode(mode);
            _rightView?.SetMode(mode);
        }
        _currentMode = mode;
        if (updateSides) UpdateSideCards();
    }

    /// <summary>The side views show the tab's cards before and after the centre one (hidden when there is none).</summary>
    public void UpdateSideCards()
    {
        if (!CanSwipe() || CardInstance is not { } card || TheWindow is not { } window) return;
        NewInfocard.ViewMode mode = _currentMode == NewInfocard.ViewMode.Craft ? NewInfocard.ViewMode.Info : _currentMode;
        foreach ((CollectionInfoView? view, bool toLeft) in ((CollectionInfoView?, bool)[])[(_leftView, false), (_rightView, true)])
        {
            if (view is null) continue;
            CollectionCardView? cell = GetNextCard(toLeft, card) is { } next ? window.GetCardView(CollectionWindow.GetKindFromCard(next), next) : null;
            view.SceneObject.SetActive(true);
            view.SetCardView(cell);
            view.SetMode(mode);
        }
    }

    /// <summary>The tab's card after (toLeft) or before the card, or null when there is none.</summary>
    public ICardInstance? GetNextCard(bool toLeft, ICardInstance card)
    {
        CollectionWindow? window = TheWindow;
        if (window is null) return null;
        return toLeft ? window.GetNextCard(card).Card : window.GetPrevCard(card).Card;
    }

    /// <summary>Whether the infocard should show this mode as Info for the centre card.</summary>
    public bool NeedSwitchModeToInfo(NewInfocard.ViewMode mode)
    {
        if (mode == NewInfocard.ViewMode.Info || Model is not { } m) return false;
        if (mode == NewInfocard.ViewMode.Craft) return false;
        if (m[InfocardBoolData.IsShard]) return true;
        return mode switch
        {
            NewInfocard.ViewMode.Runes => !m[InfocardBoolData.HasRunes],
            NewInfocard.ViewMode.Evolve => m[InfocardCountData.Rarity] > 5 || !m[InfocardBoolData.HasEvolve],
            NewInfocard.ViewMode.Fuse => (m[InfocardBoolData.MaxFuseReached] && m[InfocardBoolData.MaxCountReached]) || !m[InfocardBoolData.HasFuse],
            _ => false,
        };
    }

    public bool NeedSaveSelection() => _currentMode is not (NewInfocard.ViewMode.Runes or NewInfocard.ViewMode.Fuse);

    public void UpdateSockets()
    {
        foreach (CollectionInfoView view in Views) view.UpdateSockets();
    }

    public void FillActiveRunes()
    {
        foreach (CollectionInfoView view in Views) view.FillActiveRunes();
    }

    public void FillRunesStats()
    {
        foreach (CollectionInfoView view in Views) view.FillRunesStats();
    }

    public void UpdateStats() => _centerView?.UpdateStats();
    public void UpdateRunesStats() => _centerView?.UpdateRunesStats();
    public void UpdateFuseStats() => _centerView?.UpdateFuseStats();
    public void UpdateCraftResultCount(int count) => _centerView?.UpdateCraftResultCount(count);
    public void EnableCraftResultCount(bool flag) => _centerView?.EnableCraftResultCount(flag);
    public void SetUpgradeBtnVisibility(bool flag) => _centerView?.SetUpgradeBtnVisibility(flag);
    public void SetUpgradeMarkVisibility(bool flag) => _centerView?.SetUpgradeMarkVisibility(flag);
    public void AnimateAssembeBtn() => _centerView?.AnimateAssembeBtn();
    public bool HasFreeSlotForRune(RuneSlots slot, bool canInsert) => _centerView?.HasFreeSlotForRune(slot, canInsert) ?? false;
    /// <summary>
    /// Opens the card's infocard in a mode (the craft in its Craft mode over the tab); the evolve
    /// of a card the panel shows runs on the collection window's own bar.
    /// </summary>
    public void ShowInfoCard(NewInfocard.ViewMode mode)
    {
        if (mode == NewInfocard.ViewMode.Evolve && TheWindow is { } window && CardInstance is { } card)
        {
            window.ShowEvolvePanel(card);
            return;
        }
        _centerView?.ShowInfoCard(mode);
    }
    public void OnClickButton(NewInfocard.ViewMode mode) => _centerView?.OnClickButton(mode);
    public void OpenMultiSellTab() => _centerView?.OpenMultiSellTab();
    public void OpenRuneCraftTab() => _centerView?.OpenRuneCraftTab();

    /// <summary>A tap on the cell the panel already shows: the card's infocard.</summary>
    public void OnDoubleClick() => ShowInfoCard(NewInfocard.ViewMode.Info);

    public void OnMoreClick()
    {
        if (Core.PlayerProfile?.IsUnlocked(GameBonus.UnlockFuse) == true) ShowInfoCard(NewInfocard.ViewMode.Fuse);
    }

    public void OpenCraftTab() => ShowInfoCard(NewInfocard.ViewMode.Craft);

    public void ShowTooltip(SceneObject go) => _centerView?.ShowTooltip(go);

    public void ShowStatTooltip(InfocardStat stat) => _centerView?.ShowStatTooltip(stat);

    public void HideTootip() => Ui.Get<ModalController>()?.Tooltip?.Hide();

    // ----- rune merges -----

    // The merges run through the one merge flow every screen shares (RuneMerge).

    /// <summary>Merges the shown rune with its copies, at the one merge price, and shows the merged rune.</summary>
    public void OnMergeRunes()
    {
        if (Ui.Get<WindowController>()?.NewInfocard is { InSwipe: true }) return;
        if (CardInstance is null) Log.Warning(LogChannels.Client, "Rune for merge is null.");
        RuneMerge.Merge(CardInstance, merged =>
        {
            if (TheWindow is { } window)
            {
                window.SwitchToActiveTab();
                window.SetCardSelected(merged);
                window.UpdateCountInfos();
            }
            UpdateSideCards();
        });
    }

    /// <summary>Merges every stack that can merge, at the one merge price.</summary>
    public void OnMergeAllRunes()
    {
        if (Ui.Get<WindowController>()?.NewInfocard is { InSwipe: true }) return;
        RuneMerge.MergeAll(() =>
        {
            if (TheWindow is { } window)
            {
                window.SwitchToActiveTab();
                window.ResetInfoToFirtsCardOrNull(CollectionWindow.TabKind.Runes);
                window.UpdateCountInfos();
            }
            UpdateSideCards();
        });
    }
}
