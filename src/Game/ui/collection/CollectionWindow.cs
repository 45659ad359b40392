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
/// The card collection window. Before a battle it opens in deck mode: it shows the deck of the
/// battle's collection, the tower deck and the magic deck row by row, with the attack price, an
/// attack button that starts the battle and a back button that returns to the preview. The cells
/// of a card grid handed to <see cref="PrepareDeckCells"/> put cards in and out under the deck
/// rules; with such a grid a tap on a deck card takes it out too.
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
    }

    public static readonly Color SlotColor = new(80 / 255f, 92 / 255f, 130 / 255f, 1f);
    public static readonly Color BackColor = new(170 / 255f, 170 / 255f, 180 / 255f, 1f);
    public const int SlotWidth = 150;
    public const int SlotHeight = 110;
    public const int SlotSpacing = 165;

    private SceneObject? _deckButtons;
    private SceneObject? _deckRows;
    private UILabel? _attackCost;
    private UIButton? _attackButton;
    private UIButton? _backButton;
    private readonly List<UILabel> _slotLabels = [];
    private readonly List<CollectionCardView> _deckCells = [];
    private readonly List<SceneObject> _slotTargets = [];
    private readonly Dictionary<CardInstanceKind, (int Active, int Max)> _deckCounters = [];
    private bool _inited;
    private SceneObject? _tabsRoot;
    private SceneObject? _tabButtons;
    private readonly Dictionary<TabKind, CollectionTab> _tabs = [];

    /// <summary>Where the active tab's grid sits under the deck rows.</summary>
    public const float TabY = -20;

    /// <summary>Where the tower deck row and the magic deck row sit, above the tab.</summary>
    public const float TowerRowY = 250;
    public const float MagicRowY = 90;

    /// <summary>The tab of a kind, made on first use.</summary>
    public CollectionTab GetTab(TabKind kind)
    {
        if (_tabs.TryGetValue(kind, out CollectionTab? tab)) return tab;
        if (!_inited) Init(false);
        tab = CollectionTab.Create(_tabsRoot!, kind);
        tab.Transform.LocalPosition = new System.Numerics.Vector3(0, TabY, 0);
        tab.SceneObject.SetActive(false);
        _tabs[kind] = tab;
        return tab;
    }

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
        if (_tabs.TryGetValue(context.ActiveTab, out CollectionTab? left) && context.ActiveTab != kind)
        {
            left.SetTabCardsAsNotNew();
            left.SceneObject.SetActive(false);
        }
        context.ActiveTab = kind;
        SwitchToActiveTab();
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

    /// <summary>Refreshes the active tab for the current mode: refill, marks, callbacks and, in deck mode, the deck.</summary>
    public void SwitchToActiveTab()
    {
        if (Context is not { } context) return;
        foreach ((TabKind kind, CollectionTab other) in _tabs)
        {
            if (kind != context.ActiveTab) other.SceneObject.SetActive(false);
        }
        // Grids list towers and magic; the creep tab keeps to the boss choice of the preview.
        if (TabTypeToCardType(context.ActiveTab) is not (CardInstanceKind.Tower or CardInstanceKind.Magic)) return;
        CollectionTab tab = GetTab(context.ActiveTab);
        tab.CardCollection = context.CardCollection;
        tab.Mode = context.Mode;
        tab.SceneObject.SetActive(true);
        tab.SyncWithCollection(null);
        if (context.Mode == Mode.Deck)
        {
            tab.ShowNewOnCards(false);
            tab.ShowUpgOnCards(false);
            tab.ShowUsagesCountOnCards();
            tab.CheckRunesOnCards(true);
            PrepareDeckCells(tab.CreatedCardViews);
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

    /// <summary>The texts of the deck slots shown, tower deck first.</summary>
    public IReadOnlyList<string> DeckSlotTexts => [.. _slotLabels.Where(l => l.SceneObject.ActiveInHierarchy).Select(l => l.Text)];

    /// <summary>The deck slots that hold a card and take it out on a tap (only while a grid of cards is there), tower deck first.</summary>
    public IReadOnlyList<SceneObject> FilledSlots => _slotTargets;

    public UIButton? AttackButton => _attackButton;

    public UIButton? BackButton => _backButton;

    /// <summary>Builds the window's content once; before the first opening it stays hidden.</summary>
    public void Init(bool preinit)
    {
        if (_inited) return;
        _inited = true;
        _deckRows = SceneObject.AddChild("DeckRows");
        _deckRows.Layer = SceneObject.Layer;
        _deckButtons = SceneObject.AddChild("DeckButtons");
        _deckButtons.Layer = SceneObject.Layer;
        _attackButton = ScreenWidgets.AddButton(_deckButtons, "Attack", Keys.Attack, ShellTemplates.ButtonColor, 320, 100, 5, 420, -330, Attack);
        _attackCost = UiTemplates.AddLabel(_attackButton.SceneObject, "Cost", "", 34, ShellTemplates.TextColor, 7, 0, 80);
        _backButton = ScreenWidgets.AddButton(_deckButtons, "Back", Keys.Back, BackColor, 280, 100, 5, -420, -330, Back);
        _deckButtons.SetLayerRecursively(SceneObject.Layer);
        _tabButtons = SceneObject.AddChild("TabButtons");
        TowerTabButton = ScreenWidgets.AddButton(_tabButtons, "Towers", Keys.TowerTab, SlotColor, 200, 60, 5, -110, TabY, () => SwitchTab(TabKind.Tower));
        MagicTabButton = ScreenWidgets.AddButton(_tabButtons, "Magic", Keys.MagicTab, SlotColor, 200, 60, 5, 110, TabY, () => SwitchTab(TabKind.Magic));
        _tabButtons.SetLayerRecursively(SceneObject.Layer);
        _tabsRoot = ExternalRoot("Tabs");
    }

    public override void Show(CollectionWindowContext context)
    {
        if (!_inited) Init(false);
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
        _deckButtons?.SetActive(deck);
        _deckRows?.SetActive(deck);
        ApplyAttackCost(context);
        if (deck) FillDeckRows(context.CardCollection);
        _tabButtons?.SetActive(TabTypeToCardType(context.ActiveTab) is CardInstanceKind.Tower or CardInstanceKind.Magic);
        SwitchToActiveTab();
        UpdateCountInfos();
    }

    public override void Hide(bool overlap)
    {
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
    }

    private void FillDeckRows(ICardCollection? collection)
    {
        if (_deckRows is null) return;
        _slotLabels.Clear();
        _slotTargets.Clear();
        _deckRows.Transform.RemoveAllChildren();
        ICardInstance?[] towers = Slots(collection, CardInstanceKind.Tower, collection?.TowerDeckSize ?? 0);
        ICardInstance?[] magic = Slots(collection, CardInstanceKind.Magic, collection?.MagicDeckSize ?? 0);
        AddRow("Towers", Keys.TowerDeck, towers, TowerRowY);
        AddRow("Magic", Keys.MagicDeck, magic, MagicRowY);
        _deckRows.SetLayerRecursively(SceneObject.Layer);
    }

    private static ICardInstance?[] Slots(ICardCollection? collection, CardInstanceKind kind, int size)
    {
        var slots = new ICardInstance?[Math.Max(size, 0)];
        for (int i = 0; i < slots.Length; i++) slots[i] = collection?.GetCardInDeckSlot(kind, i);
        return slots;
    }

    private void AddRow(string name, string titleKey, ICardInstance?[] slots, float y)
    {
        var row = _deckRows!.AddChild(name);
        row.Transform.LocalPosition = new System.Numerics.Vector3(0, y, 0);
        ScreenWidgets.AddLocalizedLabel(row, "Title", titleKey, 36, ShellTemplates.TextColor, 3, 0, 78);
        float left = -(slots.Length - 1) * SlotSpacing * 0.5f;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = UiTemplates.AddSprite(row, "Slot" + (i + 1).ToString("00", CultureInfo.InvariantCulture), SlotColor, SlotWidth, SlotHeight, 2, left + i * SlotSpacing, 0);
            ICardInstance? card = slots[i];
            string text = card is null
                ? TextManager.GetText(Keys.EmptySlot)
                : TextManager.GetText(card.CardType?.TitleKey ?? "", errorLabel: false) is { Length: > 0 } title ? title : card.CardType?.Id ?? "";
            var label = UiTemplates.AddLabel(slot.SceneObject, "Name", text, 22, ShellTemplates.TextColor, 3);
            label.Overflow = LabelOverflow.ShrinkContent;
            label.SetDimensions(SlotWidth - 10, SlotHeight - 10);
            _slotLabels.Add(label);
            if (card is not null && _deckCells.Count > 0)
            {
                // A tap on a card in its slot takes it out of the deck, once a grid of cards is
                // there to put it back from.
                UITools.AddWidgetCollider(slot.SceneObject);
                ScreenWidgets.BindTap(slot.SceneObject, () => ClickOnDeckCard(card));
                _slotTargets.Add(slot.SceneObject);
            }
        }
    }

    /// <summary>
    /// Deck-mode set-up of the active tab's cells: taps go to the deck rules, long presses to the
    /// counter preview; every cell is idle but those whose card is in the deck.
    /// </summary>
    public void PrepareDeckCells(IEnumerable<CollectionCardView> cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        _deckCells.Clear();
        _deckCells.AddRange(cells);
        if (Context is { Mode: Mode.Deck } context) FillDeckRows(context.CardCollection);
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

    /// <summary>In deck mode, counts the cards of the tower and magic decks against their sizes.</summary>
    public void UpdateCountInfos()
    {
        _deckCounters.Clear();
        if (Context is not { Mode: Mode.Deck } context) return;
        bool castle = IsCastleDeck;
        foreach (CardInstanceKind kind in (ReadOnlySpan<CardInstanceKind>)[CardInstanceKind.Tower, CardInstanceKind.Magic])
        {
            _deckCounters[kind] = GetDeckFillness(context.CardCollection, kind, castle);
        }
    }

    /// <summary>The attack button: the context's attack action, when it has one.</summary>
    public void Attack() => Context?.AttackCallBack?.Invoke();

    /// <summary>
    /// The back button. In deck mode it tells the level preview first (the boss choice on the creep
    /// tab, the collection's back otherwise), then closes the window.
    /// </summary>
    public void Back()
    {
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
