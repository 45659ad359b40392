using Korvex;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>One cabin of the ship: empty, holding a crew card, or locked (beyond the cabin count).</summary>
public sealed class CrewDeckSlotView : Behaviour
{
    public enum State
    {
        Empty = 0,
        Filled = 1,
        Locked = 2,
    }

    public SceneObject? _emptyBg, _lockedBg;

    /// <summary>A locked cabin's chip line: the Crew Cabins level that opens it.</summary>
    public UILabel? _opensLabel;

    public int DataIndex { get; set; }

    public CollectionCardView? CardView { get; set; }

    public State ViewState { get; private set; } = State.Empty;

    public void SetState(State state)
    {
        if (state == ViewState) return;
        ViewState = state;
        _emptyBg?.SetActive(state == State.Empty);
        _lockedBg?.SetActive(state == State.Locked);
        CardView?.SceneObject.SetActive(state == State.Filled);
    }
}

/// <summary>
/// The crew tab of the ship window: the player's crew cards above the row of cabins. A tap on a
/// crew card seats it (in place of the same card, its role or an excluding group, else in the first
/// free cabin) or takes it out; a tap on a filled cabin takes its card out. The ship decides and
/// saves; a refusal is answered with an alert. With the info switch on, taps open infocards.
/// </summary>
public sealed class ShipCrewPanel : Behaviour
{
    public const int SlotViews = 20;
    public const int SlotsPerLine = 10;
    /// <summary>
    /// The cabins: two lines of ten card-shaped places, each holding its crew card at half the grid's
    /// card size, spread over the room between the tab row and the crew grid.
    /// </summary>
    public const float CellScale = 0.49f;
    public const int SlotWidth = 92;
    public const int SlotHeight = 116;
    public const float SlotSpacing = 108;
    public const float FirstLineY = 162;
    public const float LineSpacing = 122;
    public const float TabY = 0;

    /// <summary>The height of the cabins' caption line, just above the first line of cabins.</summary>
    public const float CaptionY = FirstLineY + SlotHeight / 2f + 20;
    public static readonly Color EmptyColor = new(0.2f, 0.22f, 0.3f, 1f);

    /// <summary>The cabins' header plate, the seated count's chip and the line on what opens more cabins.</summary>
    public const int HeaderWidth = 1160, HeaderHeight = 36, CounterChipWidth = 96, MoreCabinsWidth = 640;
    public const float CounterX = -420;
    public static readonly Color CounterChipColor = new(0.07f, 0.07f, 0.15f, 1f), OpensColor = new(1f, 0.85f, 0.45f, 1f);

    private UILabel? _moreCabins;

    [TextKeySource]
    public static class Keys
    {
        public const string NoMoreSlotsMessage = "cabin_all_cabins_occupied";
        public const string GenericErrorMessage = "cannot_insert_hero";
        public const string EmptyTooltip = "collection_empty_slot_tooltip";
        public const string LockedTooltip = "crew_deck_slot_locked_tooltip";
        public const string WarningTitle = "warning_title";
        public const string Cabins = "ship_crew_cabins";
        public const string OpensAt = "crew_cabin_opens_at";
    }

    private readonly List<CrewDeckSlotView> _slots = [];
    private CollectionTab? _collection;
    private UILabel? _counterLabel;
    private bool _showInfo;

    public CollectionTab? Collection => _collection;

    /// <summary>The crew card last taken out of a cabin, or null.</summary>
    public ICardInstance? LastTakenOut { get; private set; }

    public IReadOnlyList<CrewDeckSlotView> Slots => _slots;

    public string CounterText => _counterLabel?.Text ?? "";

    private static ShipManager? Ship => Core.PlayerProfile?.ShipManager;

    private static ModalController? Modal => Ui.Get<ModalController>();

    /// <summary>Builds the cabin row and the crew collection once.</summary>
    public void Build()
    {
        if (_collection is not null) return;
        SceneObject o = SceneObject;
        // The cabins' header: a section plate with the caption, the seated count on a chip beside it and, at the
        // right, what opens more cabins.
        ShellTemplates.AddSectionPlate(o, "CabinsPlate", HeaderWidth, HeaderHeight, 4, 0, CaptionY);
        UILabel caption = ScreenWidgets.AddLocalizedLabel(o, "CabinsCaption", Keys.Cabins, 28, ShellTemplates.TextColor, 5, -560, CaptionY);
        caption.Pivot = UIPivot.Left;
        UiTemplates.AddSprite(o, "CounterChip", CounterChipColor, CounterChipWidth, HeaderHeight - 4, 5, CounterX + CounterChipWidth / 2f - 12, CaptionY);
        _counterLabel = UiTemplates.AddLabel(o, "Counter", "", 26, ShellTemplates.TextColor, 6, CounterX + CounterChipWidth / 2f - 12, CaptionY);
        _counterLabel.Overflow = LabelOverflow.ShrinkContent;
        _counterLabel.SetDimensions(CounterChipWidth - 12, HeaderHeight - 8);
        _moreCabins = ScreenWidgets.AddLocalizedLabel(o, "MoreCabins", Keys.LockedTooltip, 20, ScreenWidgets.EmptyLineColor, 5, HeaderWidth / 2f - 30, CaptionY);
        _moreCabins.Text = TextManager.GetText(Keys.LockedTooltip);
        _moreCabins.Pivot = UIPivot.Right;
        _moreCabins.Overflow = LabelOverflow.ShrinkContent;
        _moreCabins.SetDimensions(MoreCabinsWidth, HeaderHeight - 8);
        for (int i = 0; i < SlotViews; i++)
        {
            float x = (i % SlotsPerLine - (SlotsPerLine - 1) / 2f) * SlotSpacing;
            float y = FirstLineY - i / SlotsPerLine * LineSpacing;
            _slots.Add(BuildSlot(o, i, x, y));
        }
        _collection = CollectionTab.Create(o, CollectionWindow.TabKind.ShipCrew);
        _collection.Transform.LocalPosition = new Vector3(0, TabY, 0);
        _collection.ApplyOnToggleInfoCallback(OnToggleInfoHandler);
        o.SetLayerRecursively(o.Layer);
    }

    private CrewDeckSlotView BuildSlot(SceneObject parent, int index, float x, float y)
    {
        UISprite body = UiTemplates.AddSprite(parent, "Cabin" + index.ToString("00", CultureInfo.InvariantCulture), ShellTemplates.WindowColor, SlotWidth, SlotHeight, 3, x, y);
        CrewDeckSlotView slot = body.SceneObject.AddComponent<CrewDeckSlotView>();
        slot.DataIndex = index;
        slot._emptyBg = UiTemplates.AddSprite(body.SceneObject, "Empty", EmptyColor, SlotWidth - 6, SlotHeight - 6, 4).SceneObject;
        UISprite locked = UiTemplates.AddSprite(body.SceneObject, "Locked", CollectionDeck.LockedSlotColor, SlotWidth, SlotHeight, 4);
        UiTemplates.AddArtSprite(locked.SceneObject, "LockIcon", IconTable.SpriteName("badge:locked"), 44, 44, 5, 0, 12);
        // Under the lock, on a chip, the Crew Cabins level that opens the cabin.
        UiTemplates.AddSprite(locked.SceneObject, "OpensChip", CounterChipColor, SlotWidth - 10, 30, 5, 0, -SlotHeight / 2f + 22);
        slot._opensLabel = UiTemplates.AddLabel(locked.SceneObject, "Opens", "", 20, OpensColor, 6, 0, -SlotHeight / 2f + 22);
        slot._opensLabel.Overflow = LabelOverflow.ShrinkContent;
        slot._opensLabel.SetDimensions(SlotWidth - 16, 26);
        slot._lockedBg = locked.SceneObject;
        locked.SceneObject.SetActive(false);
        CollectionCardView cell = CollectionCardView.Create(body.SceneObject, "Card");
        cell.Transform.LocalScale = new Vector3(CellScale, CellScale, 1);
        // The cabin shows the card at about half its size: its level still reads at a window's readable size.
        cell.ReadableCountersAt(CellScale);
        // A cabin is the deck's own place: its card does not say it is in the deck.
        cell.SaysCrewInDeck = false;
        foreach (UIWidget widget in cell.SceneObject.GetComponentsInChildren<UIWidget>(true)) widget.Depth += CollectionTab.CellDepth + 3;
        cell.OnCardClick = _ => OnDeckClickHandler(slot);
        cell.OnCardTooltip = (_, show) => OnDeckTooltipHandler(slot, show);
        cell.SceneObject.SetActive(false);
        slot.CardView = cell;
        UITools.AddWidgetCollider(body.SceneObject);
        ScreenWidgets.BindTap(body.SceneObject, () => OnDeckClickHandler(slot));
        ScreenWidgets.BindPress(body.SceneObject, () => OnDeckTooltipHandler(slot, true));
        ScreenWidgets.BindRelease(body.SceneObject, () => OnDeckTooltipHandler(slot, false));
        return slot;
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        if (_collection is { } tab)
        {
            tab.CardCollection = Core.PlayerProfile?.Collection;
            tab.Mode = CollectionWindow.Mode.Deck;
            tab.SceneObject.SetActive(true);
            tab.ShowNewOnCards(false);
            tab.ShowUpgOnCards(false);
        }
        UpdateViews();
    }

    public void Hide()
    {
        _collection?.SceneObject.SetActive(false);
        SceneObject.SetActive(false);
        Modal?.Tooltip?.Hide();
    }

    /// <summary>Refills the crew cards (seated ones marked) and the cabins from the ship.</summary>
    public void UpdateViews()
    {
        if (Ship is not { } ship) return;
        EntityCache.Shared.BeginUiUpdate("ShipCrewPanelUpdateViews");
        try
        {
            if (_collection is { } tab)
            {
                tab.SyncWithCollection(null);
                tab.ApplyClickCallback(OnCollectionClickHandler);
                tab.ApplyToolTipCallback(OnCollectionTooltipHandler);
                foreach (CollectionCardView cell in tab.CreatedCardViews)
                {
                    tab.SetCardMode(cell, cell.CardInstance is { IsInDeck: true } ? CollectionCardView.ViewMode.InDeck : CollectionCardView.ViewMode.Idle);
                    cell.ShowEvol();
                }
                tab.RepositionNow();
            }
            int cabins = ship.GetCabinCount();
            if (_counterLabel is not null) _counterLabel.Text = ShipWindowController.Format("{0}/{1}", ship.GetActiveHeroesCount(), cabins);
            foreach (CrewDeckSlotView slot in _slots)
            {
                if (slot.DataIndex >= cabins)
                {
                    slot.SetState(CrewDeckSlotView.State.Locked);
                    slot._opensLabel?.Text = TextManager.ParseAndFormat(Keys.OpensAt, ShipManager.CabinOpeningLevel(slot.DataIndex));
                    continue;
                }
                if (ship.GetCrewInCabin(slot.DataIndex) is { } card)
                {
                    slot.SetState(CrewDeckSlotView.State.Filled);
                    slot.CardView?.SetCard(card);
                    slot.CardView?.ShowEvol();
                    if (slot.CardView is { } view) view.InfoShown = _showInfo;
                }
                else
                {
                    slot.SetState(CrewDeckSlotView.State.Empty);
                }
            }
        }
        finally
        {
            EntityCache.Shared.EndUiUpdate("ShipCrewPanelUpdateViews");
        }
    }

    /// <summary>A crew card's tap: its infocard with the info switch on, else seated or taken out.</summary>
    public void OnCollectionClickHandler(CollectionCardView cell)
    {
        if (cell?.CardInstance is not { } card || Ship is not { } ship) return;
        if (_showInfo)
        {
            ShowCardInfo(card);
            return;
        }
        if (ship.TryProcessHero(card, out _, out _)) UpdateViews();
        else Alert(Keys.NoMoreSlotsMessage);
    }

    /// <summary>A cabin's tap: only a filled cabin answers, its card's infocard or taking the card out.</summary>
    public void OnDeckClickHandler(CrewDeckSlotView slot)
    {
        if (slot is not { ViewState: CrewDeckSlotView.State.Filled } || Ship is not { } ship) return;
        if (_showInfo)
        {
            if (ship.GetCrewInCabin(slot.DataIndex) is { } card) ShowCardInfo(card);
            return;
        }
        if (ship.TryProcessCabin(slot.DataIndex, out ICardInstance? takenOut))
        {
            UpdateViews();
            // The card taken out is shown among the crew cards, on its page.
            LastTakenOut = takenOut;
            if (takenOut is not null) _collection?.FocusOn(_collection.GetCardView(takenOut));
        }
        else
        {
            Alert(Keys.GenericErrorMessage);
        }
    }

    public void OnCollectionTooltipHandler(CollectionCardView cell, bool show)
    {
        if (!show || cell?.CardInstance is not { } card)
        {
            Modal?.Tooltip?.Hide();
            return;
        }
        Modal?.Tooltip?.Show(cell.Transform, CrewText(card), 0);
    }

    public void OnDeckTooltipHandler(CrewDeckSlotView slot, bool show)
    {
        if (!show || slot is null)
        {
            Modal?.Tooltip?.Hide();
            return;
        }
        string text = slot.ViewState switch
        {
            CrewDeckSlotView.State.Empty => TextManager.ParseAndFormat(Keys.EmptyTooltip),
            CrewDeckSlotView.State.Locked => TextManager.ParseAndFormat(Keys.LockedTooltip),
            _ => Ship?.GetCrewInCabin(slot.DataIndex) is { } card ? CrewText(card) : "",
        };
        if (text.Length > 0) Modal?.Tooltip?.Show(slot.Transform, text, 0);
    }

    private static string CrewText(ICardInstance card) =>
        TextManager.LocalizeCrewShortDescription(card, Ship?.GetTalentLevel(ShipTalentType.CardEfficiency) ?? 0);

    /// <summary>The info switch: kept, and the seated cards show their info mark by it.</summary>
    public void OnToggleInfoHandler(CollectionWindow.TabKind kind, bool enable)
    {
        _showInfo = enable;
        foreach (CrewDeckSlotView slot in _slots)
            if (slot is { ViewState: CrewDeckSlotView.State.Filled, CardView: { } view }) view.InfoShown = enable;
    }

    /// <summary>A crew card's infocard: information only.</summary>
    public static void ShowCardInfo(ICardInstance card) =>
        Ui.ShowWindow(new InfocardWindowContext(card, null, NewInfocard.Buttons.Info, null, NewInfocard.OpenedFromPlace.Unknown));

    private static void Alert(string key) =>
        Modal?.Alert(TextManager.ParseAndFormat(Keys.WarningTitle), TextManager.ParseAndFormat(key), null);
}
