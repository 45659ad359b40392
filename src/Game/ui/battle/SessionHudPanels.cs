using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The choice of the boss that guards a mine: the bosses of the collection as cells (those that
/// guard a mine already are busy and cannot be chosen), a tap selects one, a second tap clears the
/// choice, attack hands the chosen boss on and cancel leaves without one. A caller's callback
/// receives the boss (or null on cancel); opened from a mine of the map without a callback, the
/// choice sets the boss to guard that mine through the profile's mine rules and commits. The
/// panel reads the battle's collection while a battle exists and the player's own otherwise.
/// </summary>
public sealed class SelectBossPanel : UIControllerSubordinate<SessionUiController>, IDismissOnMissClick
{
    /// <summary>The largest extent of the list before it scrolls.</summary>
    public const int MAX_HEIGHT = 941;

    public const int CellsPerLine = 5;
    /// <summary>The cells are drawn at this scale (their grid is scaled; a cell's mode puts its own scale back to 1).</summary>
    public const float CellScale = 0.6f;
    public const int CellPitch = CollectionCardView.CellWidth + 20;
    public const int CellLinePitch = CollectionCardView.CellHeight + 20;
    public static readonly Color BackgroundColor = UiPalette.SidePanel;

    [TextKeySource]
    public static class Keys
    {
        public const string Title = "select_boss_title";
        public const string Attack = "select_boss_btn_guard";
        public const string Cancel = "select_boss_btn_cancel";
    }

    public int _padBottom = -70;
    public UIGrid? _bossGrid;
    public UISprite? _topBackground;
    public UIPanel? _scrollPanel;
    public SceneObject? _defaultBossView;

    private readonly List<CollectionCardView> _items = [];
    private CollectionCardView? _selectedBoss;
    private bool _isPreview;
    private bool _scrolls;
    private Action<ICardInstance?>? _callbackAction;
    private bool _built;

    /// <summary>True while the list is filled.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>The mine point the panel was opened for, when the map opened it.</summary>
    public MapPointInfo? PointInfo { get; private set; }

    public bool IsPreview => _isPreview;

    /// <summary>The cells of the last fill.</summary>
    public IReadOnlyList<CollectionCardView> Items => _items;

    public CollectionCardView? SelectedBoss => _selectedBoss;

    /// <summary>Whether the list is taller than the panel lets it be, and so scrolls.</summary>
    public bool Scrolls => _scrolls;

    public UIButton? AttackButton { get; private set; }

    public UIButton? CancelButton { get; private set; }

    public SceneObject GObject => SceneObject;

    /// <summary>The collection the list shows: the battle's while one exists, else the player's own.</summary>
    public static ICardCollection? Collection => Core.SessionManager?.CardCollection ?? Core.PlayerProfile?.Collection;

    /// <summary>The callback that receives the chosen boss, or null on cancel; it is forgotten once called.</summary>
    public void SetCallback(Action<ICardInstance?>? callback) => _callbackAction = callback;

    public override void Enable()
    {
        EnsureBuilt();
        base.Enable();
    }

    private void EnsureBuilt()
    {
        if (_built) return;
        _built = true;
        if (SceneObject.GetComponent<UIPanel>() is null) UiTemplates.AddPanel(SceneObject, 20);
        UISprite background = UiTemplates.AddSprite(SceneObject, "Background", BackgroundColor, 1100, 560, 0, 0, 20);
        UITools.AddWidgetCollider(background.SceneObject);
        // The strip along the top follows the list's extent.
        _topBackground = UiTemplates.AddSprite(SceneObject, "TopStrip", CollectionWindow.SelectedTabColor, MAX_HEIGHT, 8, 1, 0, 296);
        ScreenWidgets.AddLocalizedLabel(SceneObject, "Title", Keys.Title, 40, ShellTemplates.TextColor, 2, 0, 245);
        SceneObject scroll = SceneObject.AddChild("Scroll");
        _scrollPanel = UiTemplates.AddPanel(scroll, 21);
        SceneObject gridObj = scroll.AddChild("Bosses");
        // The first line's centres sit under the title; the lines are centred.
        gridObj.Transform.LocalPosition = new Vector3(0, 200 - CollectionCardView.CellHeight * CellScale / 2f, 0);
        gridObj.Transform.LocalScale = new Vector3(CellScale, CellScale, 1);
        _bossGrid = gridObj.AddComponent<UIGrid>();
        _bossGrid.CellWidth = CellPitch;
        _bossGrid.CellHeight = CellLinePitch;
        _bossGrid.MaxPerLine = CellsPerLine;
        _bossGrid.Pivot = UIPivot.Top;
        _bossGrid.HideInactive = true;
        _bossGrid.OnReposition = OnRepositionFinished;
        TutorialElement.Attach(gridObj, BaseScenario.BossGridElement);
        _defaultBossView = scroll.AddChild("BossTemplate");
        _defaultBossView.SetActive(false);
        SceneObject buttons = SceneObject.AddChild("Buttons");
        AttackButton = ScreenWidgets.AddButton(buttons, "Attack", Keys.Attack, ShellTemplates.ButtonColor, 300, 90, 3, 300, -200, Attack);
        TutorialElement.Attach(AttackButton.SceneObject, BaseScenario.StartMineButtonElement);
        CancelButton = ScreenWidgets.AddButton(buttons, "Cancel", Keys.Cancel, CollectionWindow.BackColor, 260, 90, 3, -300, -200, Cancel);
        SceneObject.SetLayerRecursively(SceneObject.Layer);
    }

    private void OnRepositionFinished() => Execute();

    /// <summary>Forgets the choice, lays the panel out and opens the list; off the preview the map's bottom buttons hide.</summary>
    public void Show(MapPointInfo? info, bool isPreview, bool canAssignBoss)
    {
        EnsureBuilt();
        _selectedBoss = null;
        PointInfo = info;
        Execute();
        _isPreview = isPreview;
        if (!isPreview) Ui.Get<MapUiController>()?.SetBottomControllsActive(false);
        Open();
    }

    /// <summary>Opens the list for a caller that receives the chosen boss.</summary>
    public void Show(Action<ICardInstance?>? callback, bool isPreview)
    {
        _callbackAction = callback;
        Show(null, isPreview, false);
    }

    /// <summary>The list, when the collection holds a boss free of mining; otherwise the empty-boss alert alone.</summary>
    public void Open()
    {
        if (ModalWindows.CheckIsBossesDeckEmptyAndShowAlert(Collection)) return;
        FillBossPanel();
        IsShowing = true;
        if (Ui.MissClickController is { } missClick) missClick.ControlledObject = this;
    }

    private void FillBossPanel()
    {
        RemoveCells();
        if (_bossGrid is not null && Collection is { } collection)
        {
            foreach (ICardInstance card in collection.AllCards(CardInstanceKind.Creep, false))
            {
                if (card.Kind != CardInstanceKind.Creep || card.IsShard) continue;
                CollectionCardView cell = CollectionCardView.Create(_bossGrid.SceneObject, "Boss" + _items.Count.ToString("00", CultureInfo.InvariantCulture));
                foreach (UIWidget widget in cell.SceneObject.GetComponentsInChildren<UIWidget>(true)) widget.Depth += 3;
                cell.SceneObject.SetLayerRecursively(SceneObject.Layer);
                cell.SceneObject.SetActive(true);
                cell.SetCard(card);
                cell.OnCardClick = BossSelected;
                cell.SetMode(card.IsUsedInMining ? CollectionCardView.ViewMode.Busy : CollectionCardView.ViewMode.Idle);
                _items.Add(cell);
            }
            _bossGrid.Reposition();
        }
        Execute();
    }

    /// <summary>
    /// The layout: the list's height (its lines plus <see cref="_padBottom"/>) up to
    /// <see cref="MAX_HEIGHT"/> sets the top strip's width and the list does not scroll; a taller
    /// list scrolls and the strip keeps the largest width.
    /// </summary>
    public void Execute()
    {
        int lines = (_items.Count + CellsPerLine - 1) / CellsPerLine;
        int height = _padBottom + (int)(lines * CellLinePitch * CellScale);
        ApplyLayout(height);
    }

    /// <summary>The layout for a measured height.</summary>
    public void ApplyLayout(int height)
    {
        _scrolls = height > MAX_HEIGHT;
        if (_topBackground is not null) _topBackground.Width = Math.Max(_scrolls ? MAX_HEIGHT : height, 1);
        if (_scrollPanel is not null) _scrollPanel.Clipping = _scrolls ? UIClipping.SoftClip : UIClipping.None;
    }

    /// <summary>
    /// A tap on a boss: a busy one (guarding a mine) is ignored; another one becomes the choice and
    /// the one before goes back to idle; the chosen one again clears the choice.
    /// </summary>
    public void BossSelected(CollectionCardView boss)
    {
        ArgumentNullException.ThrowIfNull(boss);
        if (boss.Mode == CollectionCardView.ViewMode.Busy) return;
        if (!ReferenceEquals(boss, _selectedBoss))
        {
            _selectedBoss?.SetMode(CollectionCardView.ViewMode.Idle);
            _selectedBoss = boss;
            boss.SetMode(CollectionCardView.ViewMode.Selected);
        }
        else
        {
            boss.SetMode(CollectionCardView.ViewMode.Idle);
            _selectedBoss = null;
        }
    }

    /// <summary>Whether a boss is chosen (the tutorial waits for it).</summary>
    public bool IsBossSelected() => _selectedBoss is not null;

    /// <summary>
    /// Hands the chosen boss to the callback, or, opened from a mine without one, sets the boss to
    /// guard that mine and commits; then back to the map (or, as a preview, the list closes).
    /// Without a choice nothing happens.
    /// </summary>
    public void Attack()
    {
        if (_selectedBoss?.CardInstance is not { } boss) return;
        RemoveCells();
        Action<ICardInstance?>? callback = _callbackAction;
        _callbackAction = null;
        if (callback is not null) callback(boss);
        else AssignToMine(boss);
        _selectedBoss = null;
        ForgetMissClick();
        if (!_isPreview)
        {
            Ui.SwitchToMap();
            Ui.Get<MapUiController>()?.SetBottomControllsActive(true);
        }
        else
        {
            IsShowing = false;
        }
    }

    // The mine the map opened the panel for gets the boss as its guard.
    private void AssignToMine(ICardInstance boss)
    {
        if (PointInfo?.Name is not { } mine || Core.PlayerProfile is not { } profile)
        {
            Log.Warning(LogChannels.UI, "A boss was chosen with no mine to guard");
            return;
        }
        if (profile.AssignCardToMine(mine, boss)) Core.Client?.RequestProfileCommit(0);
    }

    /// <summary>Leaves without a boss: a caller's callback gets null once; off the preview back to the map.</summary>
    public void Cancel()
    {
        _selectedBoss = null;
        Action<ICardInstance?>? callback = _callbackAction;
        _callbackAction = null;
        callback?.Invoke(null);
        Ui.Get<MapUiController>()?.SetBottomControllsActive(true);
        RemoveCells();
        IsShowing = false;
        ForgetMissClick();
        if (!_isPreview) Ui.SwitchToMap();
    }

    public void MissClick()
    {
        Cancel();
        ForgetMissClick();
    }

    public void ForceReset() { }

    private void ForgetMissClick()
    {
        if (Ui.MissClickController is { } missClick && ReferenceEquals(missClick.ControlledObject, this)) missClick.ControlledObject = null;
    }

    /// <summary>Removes the cells and clears <see cref="IsShowing"/>.</summary>
    public void HideScrollView()
    {
        RemoveCells();
        IsShowing = false;
    }

    private void RemoveCells()
    {
        foreach (CollectionCardView cell in _items) SceneObject.DestroyImmediate(cell.SceneObject);
        _items.Clear();
    }
}

/// <summary>
/// The window of a zone event's chest won in a battle: a chest and its open button, which closes the
/// window and runs the opener's action once. The HUD keeps it off in all its arrangements; a flow
/// that has a chest to open shows it.
/// </summary>
public sealed class EpveOpenChestWindow : UIControllerSubordinate<SessionUiController>
{
    [TextKeySource]
    public static class Keys
    {
        public const string Title = "epve_chest_title";
        public const string Open = "epve_chest_open";
    }

    private Action? _callback;
    private UIButton? _openButton;

    public UIButton? OpenButton => _openButton;

    protected override void Awake()
    {
        if (_openButton is not null) return;
        SceneObject o = SceneObject;
        UiTemplates.AddPanel(o, 45);
        UiTemplates.AddSprite(o, "Frame", WorldMapPopUp.BodyColor, 560, 420, 0);
        UILabel title = ScreenWidgets.AddLocalizedLabel(o, "Title", Keys.Title, 36, ShellTemplates.TextColor, 2, 0, 150);
        title.Overflow = Engine.Ui.LabelOverflow.ShrinkContent;
        title.SetDimensions(520, 50);
        UiTemplates.AddArtSprite(o, "Chest", WorldMapArtGenerator.Chest, 160, 160, 2, 0, 20);
        _openButton = ScreenWidgets.AddButton(o, "Open", Keys.Open, ShellTemplates.ButtonColor, 260, 80, 2, 0, -140, OnOpen);
    }

    /// <summary>Shows the window; <paramref name="callback"/> runs when the chest is opened.</summary>
    public void Show(Action? callback)
    {
        _callback = callback;
        Enable();
    }

    public void OnOpen()
    {
        Disable();
        Action? callback = _callback;
        _callback = null;
        callback?.Invoke();
    }
}
