using System.Numerics;
using Engine;
using Korv.Utils;

namespace Korv.UserInterface;

/// <summary>Deck editing: grid taps put cards into the deck or take them out under the deck rules.</summary>
public sealed partial class CollectionWindow
{
    public const string DeckClickSound = "ui_click_5";
    public const float NoFreeSlotNotificationDelay = 1f;

    /// <summary>True when the two card types may not share a deck.</summary>
    public static bool IsDeckExclusive(CardType firstCard, CardType secondCard) => DeckEditing.IsDeckExclusive(firstCard, secondCard);

    /// <summary>True when one id is the foil twin of the other.</summary>
    public static bool IsFoilDuplicates(string firstCardId, string secondCardId) => DeckEditing.IsFoilDuplicates(firstCardId, secondCardId);

    /// <summary>The deck the window edits is the castle's in a castle battle.</summary>
    private static bool IsCastleDeck => Core.SessionManager?.IsCastleSession == true;

    /// <summary>The result of the last deck tap, for the screens that follow it.</summary>
    public DeckTapResult? LastDeckTap { get; private set; }

    /// <summary>Where a card taken out of the deck flies when its grid cell is not on the page shown.</summary>
    public static readonly Vector3 TowersMovePivot = new(-560, TabY - 150, 0);
    public static readonly Vector3 MagicMovePivot = new(560, TabY - 150, 0);

    private SceneObject? _pivotForTowersMove;
    private SceneObject? _pivotForMagicMove;

    /// <summary>
    /// The deck row of the active tab for deck mode: info overlay off, its slots dressed and
    /// filled from the deck, its cells' taps and presses bound; the tower and magic rows behind
    /// it are brought up to date too, so every row reads the deck as it is.
    /// </summary>
    private void PrepareDeckRow(CollectionWindowContext context)
    {
        if (_pivotForTowersMove is null)
        {
            _pivotForTowersMove = SceneObject.AddChild("PivotForTowersMove");
            _pivotForTowersMove.Transform.LocalPosition = TowersMovePivot;
            _pivotForMagicMove = SceneObject.AddChild("PivotForMagicMove");
            _pivotForMagicMove.Transform.LocalPosition = MagicMovePivot;
        }
        CollectionDeck active = GetDeck(context.ActiveTab);
        foreach (TabKind kind in (ReadOnlySpan<TabKind>)[TabKind.Tower, TabKind.Magic, context.ActiveTab])
        {
            CollectionDeck deck = GetDeck(kind);
            deck.CardCollection = context.CardCollection;
            deck.InfoShown = false;
            deck.UpdateContent();
            deck.SyncWithCollection();
            deck.AddCallBacks(CollectionCardTooltip, ClickOnDeckCell);
        }
        active.SceneObject.SetActive(true);
        active.SceneObject.SetLayerRecursively(SceneObject.Layer);
    }

    /// <summary>The cell resting in the shown deck row that holds a card of that type id; null before the window is built.</summary>
    public CollectionCardView? GetCardViewInDeck(string id) => _inited ? ActiveDeck?.GetCardViewById(id) : null;

    /// <summary>The first cell of the active tab's grid that shows a card of that type id; null before the window is built.</summary>
    public CollectionCardView? GetCardViewInTab(string id) => _inited ? ActiveTab?.GetCardViewById(id) : null;

    // A tap on the cell resting in a deck slot.
    private void ClickOnDeckCell(CollectionCardView cell)
    {
        if (cell.CardInstance is { } card) ClickOnDeckCard(card);
    }

    /// <summary>Whether the castle keeps this card type out of the deck of the castle bonus battle being prepared.</summary>
    public static bool IsBlockedForCastleBonus(ICardInstance card) =>
        Core.SessionManager is { IsCastleBonusSession: true }
        && card.CardType?.Id is { } id
        && Core.PlayerProfile?.Castle?.IsCardBlockedForCastleBonusPoint(id) == true;

    /// <summary>
    /// A tap on a grid cell in deck mode: ignored for a friend card on its cool-down; otherwise
    /// the card goes into the deck or comes out, the cells show it and the level preview's
    /// counter marks follow the deck.
    /// </summary>
    public void ClickOnTabCardInDeckMode(CollectionCardView cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        // While the tab's info switch is on a tap only looks: no sound, no change.
        if (IsInfoOn(ActiveTab) || cell.IsOnFriendCd || cell.CardInstance is not { } card) return;
        if (Context?.CardCollection is not { } collection) return;
        Ui.PlaySound(DeckClickSound);
        bool castle = IsCastleDeck;
        if (castle && card.IsInCastleDeck && IsCastleTower(card))
        {
            // The castle keeps a tower built from this card: its removal is asked first.
            ConfirmCastleTowerRemoval(() => ClickOnDeckCard(card));
            return;
        }
        DeckTapResult result = DeckEditing.Tap(collection, card, Context.ActiveTab, castle, castle ? null : IsBlockedForCastleBonus);
        LastDeckTap = result;
        switch (result.Outcome)
        {
            case DeckTapOutcome.Removed:
                RemoveFromSlotAndAnimate(card, result.Slot);
                SetCellMode(cell, CollectionCardView.ViewMode.Idle);
                break;
            case DeckTapOutcome.Added:
                foreach (DeckRemoval removal in result.TakenOut)
                {
                    SetCellMode(FindCell(removal.Card), CollectionCardView.ViewMode.Idle);
                    RemoveFromSlotAndAnimate(removal.Card, removal.Slot);
                }
                if (!castle) Core.PlayerProfile?.Registry?.SetNumberValue(ProfileRegistryKeys.EquipDeckScenarioStarted, 1);
                SetCellMode(cell, CollectionCardView.ViewMode.InDeck);
                ActiveDeck?.AddToSlot(card, result.Slot, cell.Transform.Position);
                break;
            case DeckTapOutcome.NoFreeSlot:
                Ui.Get<CommonUiController>()?.Notification?.Show(TextManager.GetText(ModalWindows.Keys.NoFreeSlotsInDeck), NoFreeSlotNotificationDelay);
                return;
            case DeckTapOutcome.Blocked:
                Ui.Get<ModalController>()?.Alert(ModalWindows.Keys.WarningTitle, DeckKeys.BlockedForCastleBonusPoint, null);
                return;
            default:
                return;
        }
        DeckChanged();
    }

    /// <summary>
    /// The flight of a card taken out of a deck slot: to its grid cell when that cell is on the
    /// page shown, else to the fixed point of its kind.
    /// </summary>
    public void RemoveFromSlotAndAnimate(ICardInstance card, int slot)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (ActiveDeck is not { } deck || slot < 0) return;
        Vector3 target;
        if (FindCell(card) is { } cell && ActiveTab is { } tab && tab.IsCellVisible(cell))
        {
            target = cell.Transform.Position;
        }
        else
        {
            SceneObject? pivot = ActiveTab?.CardKind == CardInstanceKind.Tower ? _pivotForTowersMove : _pivotForMagicMove;
            target = pivot?.Transform.Position ?? deck.Transform.Position;
        }
        deck.RemoveFromSlot(slot, target, true);
    }

    /// <summary>A tap on a card in a deck slot takes it out of the deck.</summary>
    public void ClickOnDeckCard(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (Context?.CardCollection is not { } collection || IsInfoOn(ActiveTab)) return;
        bool castle = IsCastleDeck;
        bool confirmed = _castleRemovalConfirmed;
        _castleRemovalConfirmed = false;
        if (!DeckEditing.IsInDeck(card, castle)) return;
        if (castle && !confirmed && IsCastleTower(card))
        {
            ConfirmCastleTowerRemoval(() => ClickOnDeckCard(card));
            return;
        }
        int slot = DeckEditing.Remove(collection, card, castle);
        ProcessCardRemoveFromDeck(card, slot);
    }

    [TextKeySource]
    public static class DeckKeys
    {
        public const string RemoveSavedTowerWarning = "castle_remove_saved_tower_warning";
        public const string BlockedForCastleBonusPoint = "card_blocked_for_castle_bonus_point";
    }

    private bool _castleRemovalConfirmed;

    // Whether the castle has built a tower from the card.
    private static bool IsCastleTower(ICardInstance card) =>
        card.UniqueId is { } uid && Core.PlayerProfile?.Castle?.IsTowerCreated(uid) == true;

    // Asks before a card whose castle tower stands leaves the castle deck; a cancel changes nothing.
    private void ConfirmCastleTowerRemoval(Action remove)
    {
        if (Ui.Get<ModalController>() is not { } modal) return;
        modal.Confirm(ModalWindows.Keys.WarningTitle, DeckKeys.RemoveSavedTowerWarning, () =>
        {
            _castleRemovalConfirmed = true;
            remove();
        }, null);
    }

    /// <summary>The view side of a removal from a deck slot: the card's grid cell goes back to idle.</summary>
    public void ProcessCardRemoveFromDeck(ICardInstance card, int slot)
    {
        ArgumentNullException.ThrowIfNull(card);
        LastDeckTap = new DeckTapResult(DeckTapOutcome.Removed, slot, [new DeckRemoval(card, slot)]);
        RemoveFromSlotAndAnimate(card, slot);
        SetCellMode(FindCell(card), CollectionCardView.ViewMode.Idle);
        DeckChanged();
    }

    /// <summary>
    /// A long press on a cell or a deck card: the small card pop-up shows over it and the level
    /// preview shows the counter marks of that card alone; the release hides the pop-up and brings
    /// back the marks of the deck. Creep tabs leave the marks alone.
    /// </summary>
    public void CollectionCardTooltip(CollectionCardView cell, bool show)
    {
        ArgumentNullException.ThrowIfNull(cell);
        SmallInfoPopUp? popUp = Ui.Get<ModalController>()?.SmallPopUp;
        bool creep = Context is null || TabTypeToCardType(Context.ActiveTab) == CardInstanceKind.Creep;
        LevelPreviewController? preview = Ui.Get<SessionUiController>()?.LevelPreview;
        if (show)
        {
            if (popUp is null || popUp.SceneObject.ActiveSelf) return;
            popUp.Show(cell);
            if (!creep && cell.CardInstance is { } card) preview?.ApplyConters(card);
        }
        else
        {
            if (popUp is null || !popUp.SceneObject.ActiveSelf) return;
            popUp.Hide();
            if (!creep) preview?.ApplyDeckCounters();
        }
    }

    // After every deck change: the rows behind the shown one (the shown row plays the change), the
    // preview's counter marks and the counters.
    private void DeckChanged()
    {
        if (Context is { Mode: Mode.Deck } context)
        {
            foreach ((TabKind kind, CollectionDeck deck) in _decks)
            {
                if (kind == context.ActiveTab || !(kind is TabKind.Tower or TabKind.Magic)) continue;
                deck.UpdateContent();
                deck.SyncWithCollection();
            }
        }
        Ui.Get<SessionUiController>()?.LevelPreview?.ApplyDeckCounters();
        UpdateCountInfos();
    }

    // A cell of the active tab changes mode through its tab, which keeps count of the modes.
    private void SetCellMode(CollectionCardView? cell, CollectionCardView.ViewMode mode)
    {
        if (cell is null) return;
        if (ActiveTab is { } tab && tab.CreatedCardViews.Contains(cell)) tab.SetCardMode(cell, mode);
        else cell.SetMode(mode);
    }

    // The cell of a card among the cells the window shows.
    private CollectionCardView? FindCell(ICardInstance card)
    {
        foreach (CollectionCardView cell in _deckCells)
        {
            if (ReferenceEquals(cell.CardInstance, card)) return cell;
        }
        return null;
    }

    /// <summary>
    /// The free slots of each deck as the tab counters show them in deck mode: (active, max) of
    /// the tower and magic decks; the castle's decks always count as full.
    /// </summary>
    public static (int Active, int Max) GetDeckFillness(ICardCollection? collection, CardInstanceKind kind, bool castle)
    {
        if (kind is not (CardInstanceKind.Tower or CardInstanceKind.Magic)) return (0, 0);
        if (castle)
        {
            int size = kind == CardInstanceKind.Tower ? CastleExt.CastleTowerDeckSize : CastleExt.CastleMagicDeckSize;
            return (size, size);
        }
        if (collection is null) return (0, 0);
        IEnumerable<ICardInstance> deck = kind == CardInstanceKind.Tower ? collection.TowerDeck : collection.MagicDeck;
        int max = kind == CardInstanceKind.Tower ? collection.TowerDeckSize : collection.MagicDeckSize;
        return (deck.Count(), max);
    }
}
