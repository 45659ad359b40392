using System.Globalization;
using Engine;
using Engine.Ui;
using Korv.Utils;

namespace Korv.UserInterface;

/// <summary>What the collection window is opened with: the collection shown, the mode, the tab and the attack of a battle about to start.</summary>
public sealed class CollectionWindowContext : WindowContext
{
    public ICardCollection? CardCollection;
    public CollectionWindow.Mode Mode;
    public CollectionWindow.TabKind ActiveTab;

    /// <summary>Always false: the scroll reset the constructor is given is not kept.</summary>
    public bool ResetScrollPosition;

    /// <summary>Run by the window's attack button; may be absent.</summary>
    public Action? AttackCallBack;

    /// <summary>The mode of the battle about to start; chooses the price icon.</summary>
    public SessionMode SessionMode;

    /// <summary>The attack price shown on the attack button.</summary>
    public string? AttackCost;

    public PlayerResourceType? CostType;

    /// <summary>When false, hiding the window leaves the tabs and info panels active.</summary>
    public bool HideExternalsOnClose = true;

    public CollectionWindowContext()
        : this(null, CollectionWindow.Mode.CollectionWithInfo, CollectionWindow.TabKind.Tower, null, false)
    {
    }

    public CollectionWindowContext(ICardCollection? cardCollection, CollectionWindow.Mode mode, CollectionWindow.TabKind activeTab, Action? attackCallBack, bool resetScroll)
    {
        CardCollection = cardCollection;
        Mode = mode;
        ActiveTab = activeTab;
        AttackCallBack = attackCallBack;
        AnimOptions.ShowTint = true;
        AnimOptions.TintLayer = 6;
        AnimOptions.DisableAllCameras = true;
        AnimOptions.MapUiSetting = MapUiController.MapUISetting.None;
    }
}

/// <summary>
/// The card collection window: one card grid (<see cref="CollectionTab"/>) and one deck row
/// (<see cref="CollectionDeck"/>) per tab, the tab buttons with their locks and counters. While
/// browsing it lists the tab's cards; before a battle it opens in deck mode: the active tab's deck
/// row above the grid, the attack price, an attack button that starts the battle and a back
/// button that returns to the preview. The cells of the grid put cards in and out under the deck
/// rules and a tap on a card in the deck row takes it out.
/// </summary>
public sealed partial class CollectionWindow : TitledWindow<CollectionWindowContext>
{
    public enum TabKind
    {
        Tower = 0,
        Magic = 1,
        Creep = 2,
        Runes = 3,
        FriendsTower = 4,
        FriendsMagic = 5,
        ShipTalents = 6,
        ShipCrew = 7,
        ShipCustomization = 8,
        ShipCrewBoosters = 9,
    }

    public enum Mode
    {
        CollectionWithInfo = 0,
        Deck = 1,
        Fuse = 2,
        Craft = 3,
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Attack = "collection_btn_attack";
        public const string Back = "collection_btn_back";
        public const string TowerDeck = "collection_deck_towers";
        public const string MagicDeck = "collection_deck_magic";
        public const string EmptySlot = "collection_deck_empty_slot";
        public const string TowerTab = "collection_tab_towers";
        public const string MagicTab = "collection_tab_magic";
        public const string MaxSelection = "collection_selection_max";
    }

    public static readonly Color SlotColor = new(80 / 255f, 92 / 255f, 130 / 255f, 1f);
    public static readonly Color BackColor = new(170 / 255f, 170 / 255f, 180 / 255f, 1f);

    /// <summary>
    /// The face of the ways back (the deck's and the collection's back, the preview's leave): a calm
    /// blue with light text, so it reads as a live button beside the orange ones, not as a greyed one.
    /// </summary>
    public static readonly Color BackButtonColor = new(46 / 255f, 96 / 255f, 180 / 255f, 1f);

    /// <summary>A way-back button: <see cref="BackButtonColor"/>'s face with a light caption.</summary>
    public static UIButton AddBackButton(SceneObject parent, string name, string captionKey, int width, int height, int depth, float x, float y, Action onClick)
    {
        UIButton button = ScreenWidgets.AddButton(parent, name, captionKey, BackButtonColor, width, height, depth, x, y, onClick);
        if (ScreenWidgets.Caption(button) is { } caption) caption.Color = UiPalette.LightText;
        return button;
    }

    private SceneObject? _deckButtons;
    private SceneObject? _bossSelectButtons;
    private SceneObject? _decksRoot;
    private UILabel? _attackCost;
    private UISprite? _attackCostIcon;
    private UIButton? _attackButton;
    private UIButton? _backButton;
    private readonly List<CollectionCardView> _deckCells = [];
    private readonly Dictionary<CardInstanceKind, (int Active, int Max)> _deckCounters = [];
    private bool _inited;
    private SceneObject? _tabsRoot;
    private SceneObject? _tabButtons;
    private readonly Dictionary<TabKind, CollectionTab> _tabs = [];
    private readonly Dictionary<TabKind, CollectionDeck> _decks = [];

    /// <summary>How far from the middle the deck mode's attack and back buttons stand: clear of the grid's lower corners.</summary>
    public const float DeckButtonsX = 470;

    /// <summary>Where the active tab's grid sits under the deck row.</summary>
    public const float TabY = -20;

    /// <summary>Where the two lines of the tower deck row sit, above the tab (the magic row has the one line between them).</summary>
    public const float TowerRowY = CollectionDeck.TwoLinesY;
    public const float MagicRowY = CollectionDeck.TwoLinesY - CollectionDeck.LineSpacing;

    /// <summary>The tab of a kind, made on first use.</summary>
    public CollectionTab GetTab(TabKind kind)
    {
        if (_tabs.TryGetValue(kind, out CollectionTab? tab)) return tab;
        if (!_inited) Init(false);
        tab = CollectionTab.Create(_tabsRoot!, kind);
        tab.ApplyOnToggleInfoCallback(OnToggleInfoHandler);
        tab.BarShown = () => InSubMode;
        // A tab first shown while a bar stands under the grid makes room for it too.
        tab.UpdateCellScale();
        tab.Transform.LocalPosition = new System.Numerics.Vector3(0, TabY, 0);
        tab.SceneObject.SetActive(false);
        _tabs[kind] = tab;
        return tab;
    }

    /// <summary>The deck row of a tab kind, made on first use.</summary>
    public CollectionDeck GetDeck(TabKind kind)
    {
        if (_decks.TryGetValue(kind, out CollectionDeck? deck)) return deck;
        if (!_inited) Init(false);
        deck = CollectionDeck.Create(_decksRoot!, "Deck" + kind);
        deck.Init();
        deck.CardCollection = Context?.CardCollection;
        deck.ApplyKind(kind);
        deck.SceneObject.SetActive(false);
        _decks[kind] = deck;
        return deck;
    }

    /// <summary>The deck row shown, or null outside deck mode.</summary>
    public CollectionDeck? ActiveDeck => Context is { } context && _decks.TryGetValue(context.ActiveTab, out CollectionDeck? deck) && deck.SceneObject.ActiveInHierarchy ? deck : null;

    /// <summary>The tab shown, or null before the window has shown one.</summary>
    public CollectionTab? ActiveTab => Context is { } context && _tabs.TryGetValue(context.ActiveTab, out CollectionTab? tab) && tab.SceneObject.ActiveSelf ? tab : null;

    /// <summary>The cell of a card in the tab of that kind.</summary>
    public CollectionCardView? GetCardView(TabKind kind, ICardInstance card) => _tabs.TryGetValue(kind, out CollectionTab? tab) ? tab.GetCardView(card) : null;

    public UIButton? TowerTabButton { get; private set; }

    public UIButton? MagicTabButton { get; private set; }

    /// <summary>Makes that tab the active one and shows it for the window's mode.</summary>
    public void SwitchTab(TabKind kind)
    {
        if (Context is not { } context) return;
        context.ActiveTab = kind;
        UpdateTabButtons();
        SwitchToActiveTab();
        UpdateCountInfos();
    }

    public const string CardSelectionSound = "ui_click_1";

    /// <summary>
    /// A tap on a cell while browsing: the cell becomes the selected one and the info panel shows
    /// it; a tap on the cell the panel already shows opens the card's infocard.
    /// </summary>
    public void CardSelection(CollectionCardView cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        Ui.PlaySound(CardSelectionSound);
        if (cell.CardInstance is null || ActiveTab is not { } tab) return;
        SelectInInfoPanel(cell, tab);
    }

    /// <summary>
    /// Refreshes the active tab for the current mode: the cards of the tab left are marked seen,
    /// then refill, marks, callbacks and, in deck mode, the deck row.
    /// </summary>
    public void SwitchToActiveTab()
    {
        if (Context is not { } context) return;
        LeaveSubModes();
        if (_previousTabKind != context.ActiveTab)
        {
            if (_tabs.TryGetValue(_previousTabKind, out CollectionTab? left)) left.SetTabCardsAsNotNew();
            _previousTabKind = context.ActiveTab;
        }
        if (context.CardCollection is { EnabledFriendCards: false } && IsFriendKind(context.ActiveTab))
        {
            context.ActiveTab = FriendKindToNoremal(context.ActiveTab);
            _previousTabKind = context.ActiveTab;
        }
        foreach ((TabKind kind, CollectionTab other) in _tabs)
        {
            if (kind != context.ActiveTab) other.SceneObject.SetActive(false);
        }
        foreach ((TabKind kind, CollectionDeck other) in _decks)
        {
            if (kind != context.ActiveTab) other.SceneObject.SetActive(false);
        }
        LayoutTabButtons(context);
        CollectionTab tab = GetTab(context.ActiveTab);
        tab.CardCollection = context.CardCollection;
        tab.Mode = context.Mode;
        // A locked tab shown (another screen opened it) says, where it has no cards, why it is locked.
        tab.LockedText = context.ActiveTab switch
        {
            TabKind.Runes when PlayerLevel < RunesUnlockLevel => RunesLockText(PlayerLevel),
            TabKind.ShipCrew when PlayerLevel < CrewUnlockLevel => CrewLockText(PlayerLevel),
            _ => null,
        };
        tab.SceneObject.SetActive(true);
        tab.SyncWithCollection(null);
        if (context.Mode == Mode.Deck)
        {
            tab.ShowNewOnCards(false);
            tab.ShowUpgOnCards(false);
            tab.ShowUsagesCountOnCards();
            tab.CheckRunesOnCards(true);
            tab.ShowJobOnCards(true);
            PrepareDeckRow(context);
            tab.InfoOn = false;
            tab.UpdateInfoToggle();
            PrepareDeckCells(tab.CreatedCardViews);
            if (tab.CardKind == CardInstanceKind.Creep) PrepareBossChoice(tab);
        }
        else
        {
            tab.ApplyClickCallback(CardSelection);
            tab.ApplyToolTipCallback(CollectionCardTooltip);
            tab.ShowNewOnCards(true);
            tab.ShowUpgOnCards(true);
            tab.ShowJobOnCards(false);
            tab.ShowEvolOnCards();
            tab.CheckRunesOnCards(false);
            tab.UpdateInfoToggle();
        }
        tab.ResetScrollView();
        tab.SceneObject.SetLayerRecursively(SceneObject.Layer);
        ApplyInfoPanels(context);
    }

    /// <summary>Whether start-up has initialised the window.</summary>
    public bool Initialized => _inited;

    public bool Inited => _inited;

    /// <summary>The attack price shown, or the empty text while it is hidden.</summary>
    public string AttackCostText => _attackCost is { } label && label.SceneObject.ActiveInHierarchy ? label.Text : "";

    /// <summary>The captions of the open slots of the tower and the magic deck rows (a card's title or the empty text), tower deck first.</summary>
    public IReadOnlyList<string> DeckSlotTexts =>
        Context is { Mode: Mode.Deck }
            ? [.. (_decks.TryGetValue(TabKind.Tower, out CollectionDeck? towers) ? towers.OpenSlotCaptions : []),
               .. (_decks.TryGetValue(TabKind.Magic, out CollectionDeck? magic) ? magic.OpenSlotCaptions : [])]
            : [];

    /// <summary>The cells resting in the shown deck row's slots that hold a card (a tap takes it out), in deck order.</summary>
    public IReadOnlyList<CollectionCardView> FilledSlots =>
        ActiveDeck is { } deck ? [.. deck.Slots.Where(s => s.SceneObject.ActiveSelf).Select(s => s.SlotIn).OfType<CollectionCardView>().Where(c => c.SceneObject.ActiveSelf && c.CardInstance is not null)] : [];

    public UIButton? AttackButton => _attackButton;

    public UIButton? BackButton => _backButton;

    /// <summary>The back button of the creep tab's boss choice.</summary>
    public UIButton? BossBackButton { get; private set; }

    /// <summary>The back button while browsing (the collection opened from the map).</summary>
    public UIButton? InfoBackButton { get; private set; }

    private SceneObject? _infoButtons;

    /// <summary>Builds the window's content once; before the first opening it stays hidden.</summary>
    public void Init(bool preinit)
    {
        if (_inited) return;
        _inited = true;
        _decksRoot = SceneObject.AddChild("Decks");
        _decksRoot.Layer = SceneObject.Layer;
        _deckButtons = SceneObject.AddChild("DeckButtons");
        _deckButtons.Layer = SceneObject.Layer;
        _attackButton = ScreenWidgets.AddButton(_deckButtons, "Attack", Keys.Attack, ShellTemplates.ButtonColor, 320, 100, 5, DeckButtonsX, -330, Attack);
        TutorialElement.Attach(_attackButton.SceneObject, EquipDeckScenario.AttackButton);
        // The attack's price stands on a line of its own above the button (it goes with the button, but is not written on it).
        var costLine = _attackButton.SceneObject.AddChild("CostLine");
        _attackCost = UiTemplates.AddLabel(costLine, "Cost", "", 34, ShellTemplates.TextColor, 7, 24, 70);
        _attackCostIcon = UiTemplates.AddArtSprite(costLine, "CostIcon", UiUtils.GetCurrencyIconName(ResourceTypes.Lumen, EssenceTypes.Air), 40, 40, 7, -44, 70);
        _backButton = AddBackButton(_deckButtons, "Back", Keys.Back, 280, 100, 5, -DeckButtonsX, -330, Back);
        _deckButtons.SetLayerRecursively(SceneObject.Layer);
        // Browsing the collection from the map: the way back to the map.
        _infoButtons = SceneObject.AddChild("InfoButtons");
        InfoBackButton = AddBackButton(_infoButtons, "Back", Keys.Back, 240, 90, 5, -500, -320, Back);
        _infoButtons.SetLayerRecursively(SceneObject.Layer);
        // The creep tab of a mine's preview lists the bosses with a way back to the preview.
        _bossSelectButtons = SceneObject.AddChild("BossSelectButtons");
        BossBackButton = AddBackButton(_bossSelectButtons, "Back", Keys.Back, 280, 100, 5, -DeckButtonsX, -330, Back);
        BuildBossChoiceButtons();
        BuildTabButtons();
        _tabsRoot = ExternalRoot("Tabs");
        if (preinit)
        {
            // Every tab exists, hidden, before the first opening; a deck row (eighteen card
            // cells) is made when deck mode first shows its tab.
            foreach (TabKind kind in TabTypes) GetTab(kind);
        }
    }

    /// <summary>
    /// Builds the window's content (without its tabs) and then, one a frame, every tab not made
    /// yet, hidden: start-up runs it so that the tabs stand before a first opening without holding
    /// the map's first frames. A tab asked for meanwhile is made at once, as always.
    /// </summary>
    public System.Collections.IEnumerator PrepareTabs()
    {
        Init(false);
        return MakeTabsOneAFrame();
    }

    private System.Collections.IEnumerator MakeTabsOneAFrame()
    {
        foreach (TabKind kind in TabTypes)
        {
            yield return null;
            if (IsDestroyed) yield break;
            GetTab(kind);
        }
    }

    public override void Show(CollectionWindowContext context)
    {
        if (!_inited)
        {
            Init(false);
            _previousTabKind = context.ActiveTab;
        }
        foreach (CollectionDeck row in _decks.Values) row.CardCollection = context.CardCollection;
        foreach (CollectionTab tab in _tabs.Values) tab.CardCollection = context.CardCollection;
        Enable();
        // The main UI layer (the map HUD, the battle's preview) is not drawn behind the window.
        Ui.ExcludeUiLayer();
        if (context.CardCollection is { EnabledFriendCards: false })
        {
            context.ActiveTab = context.ActiveTab switch
            {
                TabKind.FriendsMagic => TabKind.Magic,
                TabKind.FriendsTower => TabKind.Tower,
                var tab => tab,
            };
        }
        bool deck = context.Mode == Mode.Deck;
        bool creep = TabTypeToCardType(context.ActiveTab) == CardInstanceKind.Creep;
        _deckButtons?.SetActive(deck && !creep);
        _bossSelectButtons?.SetActive(deck && creep);
        _infoButtons?.SetActive(context.Mode == Mode.CollectionWithInfo);
        _decksRoot?.SetActive(deck);
        ApplyAttackCost(context);
        _tabButtons?.SetActive(TabTypeToCardType(context.ActiveTab) is not CardInstanceKind.Creep);
        SwitchToActiveTab();
        UpdateCountInfos();
        UpdateTabButtons();
    }

    public override void Hide(bool overlap)
    {
        // A card flight cut short by the hiding ends at once and gives input back.
        foreach (CollectionDeck deck in _decks.Values) deck.FinishFlights();
        ClearSelectFlashes();
        TryHideExternals();
        Ui.RestoreUiLayer();
        Disable();
    }

    // The price of the battle: its label is hidden in a castle battle, which costs nothing.
    private void ApplyAttackCost(CollectionWindowContext context)
    {
        if (_attackCost is null) return;
        bool shown = context.SessionMode != SessionMode.Castle;
        _attackCost.SceneObject.SetActive(shown);
        _attackCost.Text = shown ? context.AttackCost ?? "" : "";
        if (_attackCostIcon is null) return;
        // The price's currency: Lumen unless the battle names another.
        PlayerResourceType type = context.CostType ?? new PlayerResourceType(ResourceTypes.Lumen, EssenceTypes.Air, 0, 0);
        string icon = UiUtils.GetCurrencyIconName(type.Type, type.EssenceType);
        _attackCostIcon.SceneObject.SetActive(shown && icon.Length > 0);
        if (icon.Length == 0) return;
        if (UISprites.Find(icon) is not { } known || UISprites.IsPlaceholder(known))
        {
            if (SpriteGenerator.Make(icon) is { } made) UISprites.Register(made);
        }
        _attackCostIcon.SpriteName = icon;
    }

    /// <summary>The sprite of the attack price's currency icon, or the empty text while it is hidden.</summary>
    public string AttackCostIconName => _attackCostIcon is { } icon && icon.SceneObject.ActiveInHierarchy ? icon.SpriteName ?? "" : "";

    /// <summary>
    /// Deck-mode set-up of the active tab's cells: taps go to the deck rules, long presses to the
    /// counter preview; every cell is idle but those whose card is in the deck.
    /// </summary>
    public void PrepareDeckCells(IEnumerable<CollectionCardView> cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        _deckCells.Clear();
        _deckCells.AddRange(cells);
        bool castle = IsCastleDeck;
        foreach (CollectionCardView cell in _deckCells)
        {
            cell.OnCardClick = ClickOnTabCardInDeckMode;
            cell.OnCardTooltip = CollectionCardTooltip;
            SetCellMode(cell, cell.CardInstance is { } card && DeckEditing.IsInDeck(card, castle)
                ? CollectionCardView.ViewMode.InDeck
                : CollectionCardView.ViewMode.Idle);
        }
        UpdateCountInfos();
    }

    /// <summary>The (active, max) of the tower and magic decks the window last counted.</summary>
    public IReadOnlyDictionary<CardInstanceKind, (int Active, int Max)> DeckCounters => _deckCounters;

    /// <summary>The attack button: the context's attack action, when it has one.</summary>
    public void Attack() => Context?.AttackCallBack?.Invoke();

    /// <summary>
    /// The back button: the active tab's cards count as seen. In deck mode it tells the level preview first (the boss choice on the creep
    /// tab, the collection's back otherwise), then closes the window.
    /// </summary>
    public void Back()
    {
        // Back first leaves a selling or crafting mode.
        if (LeaveSubModes()) return;
        // The cards of the tab shown count as seen: the map's new-card badge follows.
        ActiveTab?.SetTabCardsAsNotNew();
        _chosenBoss = null;
        if (Context is { Mode: Mode.Deck } context && Ui.Get<SessionUiController>()?.LevelPreview is { } preview)
        {
            if (context.ActiveTab == TabKind.Creep) preview.OnBossSelected(null);
            else preview.OnCollectionBack();
        }
        Ui.CloseWindow();
    }

    /// <summary>The card kind a tab shows; an unknown tab is logged and read as the tower tab.</summary>
    public static CardInstanceKind TabTypeToCardType(TabKind kind)
    {
        switch (kind)
        {
            case TabKind.Tower or TabKind.FriendsTower: return CardInstanceKind.Tower;
            case TabKind.Magic or TabKind.FriendsMagic: return CardInstanceKind.Magic;
            case TabKind.Creep: return CardInstanceKind.Creep;
            case TabKind.Runes: return CardInstanceKind.Rune;
            case TabKind.ShipCrew: return CardInstanceKind.Crew;
            default:
                Log.Error(LogChannels.Client, "Collection tab type is undefined.");
                return CardInstanceKind.Tower;
        }
    }

    public static bool IsFriendKind(TabKind kind) => kind is TabKind.FriendsTower or TabKind.FriendsMagic;

    /// <summary>The regular tab of a friends tab; other tabs stay as they are.</summary>
    public static TabKind FriendKindToNoremal(TabKind kind) => kind switch
    {
        TabKind.FriendsTower => TabKind.Tower,
        TabKind.FriendsMagic => TabKind.Magic,
        _ => kind,
    };

    /// <summary>The tab a card is shown on: enchant cards by the kind they feed, the others by card kind.</summary>
    public static TabKind GetKindFromCard(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (card.CardType is { Role: CardRole.FuseEnchant or CardRole.UseEnchant } feeder) return GetFeederTabKind(feeder);
        return card.Kind switch
        {
            CardInstanceKind.Magic => TabKind.Magic,
            CardInstanceKind.Tower => TabKind.Tower,
            CardInstanceKind.Creep => TabKind.Creep,
            CardInstanceKind.Crew => TabKind.ShipCrew,
            _ => TabKind.Runes,
        };
    }

    /// <summary>The tab of an enchant card by its type id; an unknown one is logged and read as the tower tab.</summary>
    public static TabKind GetFeederTabKind(CardType feeder)
    {
        ArgumentNullException.ThrowIfNull(feeder);
        switch (feeder.Id)
        {
            case "fuse_enchant_tower" or "use_enchant_tower": return TabKind.Tower;
            case "fuse_enchant_magic" or "use_enchant_magic": return TabKind.Magic;
            case "fuse_enchant_crew" or "use_enchant_crew": return TabKind.ShipCrew;
            default:
                Log.Error(LogChannels.Client, "Feeder tab kind is undefined");
                return TabKind.Tower;
        }
    }
}
