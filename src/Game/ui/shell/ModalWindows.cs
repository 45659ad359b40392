/*
 * Shows stock alerts and confirmations through the shared ModalController, handing it text keys
 * instead of finished text. The Show methods raise a warning with one fixed message, and the
 * Confirm methods also pass on the caller's action. The Check methods look into a card collection
 * first: a suitable card gives false and no dialog, while its absence raises the deck alert and
 * gives true, so a caller can stop on true. The class keeps no state of its own.
 */
namespace Korv.UserInterface;

/// <summary>Ready-made dialogs with fixed text keys.</summary>
public static class ModalWindows
{
    [TextKeySource]
    public static class Keys
    {
        /// <summary>
        /// The values are lookup keys, so changing even one character changes which text is asked
        /// for.
        /// </summary>
        public const string WarningTitle = "warning_title";
        public const string CannotFetchOpponent = "warning_cannot_fetch_opponent";
        public const string FriendHelpDailyLimit = "warning_friend_help_daily_limmit_msg";
        public const string FetchFriendHelpError = "fetch_friend_help_error_msg";
        public const string FriendHelpExpired = "friend_help_expired_msg";
        public const string EmptyTowerSlot = "empty_tower_slot_alert_msg";
        public const string EmptyMagicSlot = "empty_magic_slot_alert_msg";
        public const string ClosedTowerSlot = "closed_tower_slot_alert_msg";
        public const string NoFreeSlotsInDeck = "no_free_slots_in_deck_alert";
        public const string StopMining = "stop_mining_confirm_msg";
        public const string AskFriendHelp = "warning_helpme_confirm";
        public const string ChangeFriendHelp = "warning_helpme_active";
        public const string MineChange = "change_mine_confirm_msg";
        public const string GameExit = "confirm_game_exit";
        public const string ReduceBotLevel = "reduce_bot_level_on_mine_confirm_msg";
        public const string DeckAlertTitle = "deck_alert_title";
        public const string EmptyTowerDeck = "deck_alert_empty_tower_deck";
        public const string EmptyMagicDeck = "deck_alert_empty_magic_deck";
        public const string EmptyBossDeck = "deck_alert_empty_boss_deck";
    }

    /// <summary>
    /// Looked up on each access instead of cached, so every dialog goes to the controller Ui
    /// supplies at that moment.
    /// </summary>
    private static ModalController Modal => Ui.Require<ModalController>();

    private static void Alert(string text) => Modal.Alert(Keys.WarningTitle, text, null);

    /// <summary>
    /// The action is handed over unrun; when it runs is up to the controller.
    /// </summary>
    private static void Confirm(string text, Action onConfirm) => Modal.Confirm(Keys.WarningTitle, text, onConfirm, null);

    public static void ShowEmptyTowerSlotAlert() => Alert(Keys.EmptyTowerSlot);

    public static void ShowEmptyMagicSlotAlert() => Alert(Keys.EmptyMagicSlot);

    public static void ShowClosedTowerSlotAlert() => Alert(Keys.ClosedTowerSlot);

    /// <summary>The closed magic slot tells the closed tower slot's text.</summary>
    public static void ShowClosedMagicSlotAlert() => Alert(Keys.ClosedTowerSlot);

    public static void ShowNoFreeSlotsInDeckAlert() => Alert(Keys.NoFreeSlotsInDeck);

    public static void ConfirmStopMining(Action onConfirm) => Confirm(Keys.StopMining, onConfirm);

    public static void ConfirmAskFriendHelp(Action onConfirm) => Confirm(Keys.AskFriendHelp, onConfirm);

    public static void ConfirmChangeFriendHelp(Action onConfirm) => Confirm(Keys.ChangeFriendHelp, onConfirm);

    public static void ConfirmMineChange(Action onConfirm) => Confirm(Keys.MineChange, onConfirm);

    public static void ConfirmGameExit(Action onConfirm) => Confirm(Keys.GameExit, onConfirm);

    public static void ConfirmReduceBotLevelOnRegularPvpMine(Action onConfirm) => Confirm(Keys.ReduceBotLevel, onConfirm);

    /// <summary>
    /// True, after the deck alert, when none of the collection's cards (the player's or the
    /// friends') of the kind is in its deck; the castle deck counts in a castle battle.
    /// </summary>
    public static bool CheckIsTowerDeckEmptyAndShowAlert(ICardCollection? collection) =>
        CheckDeckEmpty(collection, CardInstanceKind.Tower, Keys.EmptyTowerDeck);

    public static bool CheckIsMagicDeckEmptyAndShowAlert(ICardCollection? collection) =>
        CheckDeckEmpty(collection, CardInstanceKind.Magic, Keys.EmptyMagicDeck);

    /// <summary>
    /// A null collection counts as an empty deck. One card of the asked kind is enough for false,
    /// whatever else the deck holds: three Magic cards and no Tower card still raise the Tower
    /// alert.
    /// </summary>
    private static bool CheckDeckEmpty(ICardCollection? collection, CardInstanceKind kind, string message)
    {
        // Comparing with true sends a missing SessionManager to the ordinary deck, because null ==
        // true is false.
        IEnumerable<ICardInstance> deck = collection is null ? []
            : Core.SessionManager?.IsCastleSession == true ? collection.GetCardsInCastleDeck() : collection.GetCardsInDeck();
        if (deck.Any(card => card.Kind == kind)) return false;
        Modal.Alert(Keys.DeckAlertTitle, message, null);
        return true;
    }

    /// <summary>True, after the deck alert, when the collection holds no boss card free of mining.</summary>
    public static bool CheckIsBossesDeckEmptyAndShowAlert(ICardCollection? collection)
    {
        // Searches the collection's creep cards, not a deck. One card must pass both tests, so two
        // boss cards that are both mining still lead to the alert, as does a null collection.
        if (collection is not null && collection.AllCards(CardInstanceKind.Creep, false).Any(card => card.CardType is BossCardType && !card.IsUsedInMining)) return false;
        Modal.Alert(Keys.DeckAlertTitle, Keys.EmptyBossDeck, null);
        return true;
    }
}
