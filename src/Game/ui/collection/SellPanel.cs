using System.Globalization;

namespace Korv.UserInterface;

/// <summary>
/// The multi-sell of the collection's active tab: the player picks cards, rune stacks and shards
/// under the selection rules, sees what the sale pays per currency, answers the warnings and
/// confirms in the sell dialog; the sale itself is the owner's callback.
/// </summary>
public sealed class SellPanel
{
    /// <summary>The fewest plain tower cards the player should keep.</summary>
    public const int TOWER_DECK_LIMIT = 3;

    /// <summary>The fewest plain magic cards the player should keep.</summary>
    public const int MAGIC_DECK_LIMIT = 2;

    [TextKeySource]
    public static class Keys
    {
        public const string WarningTitle = "warning_title";
        public const string ChooseCards = "choose_cards_forsell_message";
        public const string VeryLow = "sell_warning_4";
        public const string Fused = "sell_warning_0";
        public const string WithRunes = "sell_warning_1";
        public const string Rare = "sell_warning_2";
        public const string Confirmation = "sell_multi_confirmation";
        public const string Cancel = "btn_cancel";
        public const string Sell = "runespanel_sell_button";
    }

    private readonly ISellSelectProcessor _selectProcessor;
    private Action<List<CardSelectData>>? _onSellCallback;
    private ISelectableCardGrid? _collectionTab;

    public SellPanel(ISellSelectProcessor? selectProcessor = null) => _selectProcessor = selectProcessor ?? new SelectProcessor();

    public ISellSelectProcessor SelectProcessor => _selectProcessor;

    /// <summary>The running total shown on the panel.</summary>
    public SellPanelResourcesView ResourcesPanel { get; } = new();

    public bool IsActive => ShownFlag.Value;

    /// <summary>Whether the panel is open, telling the host as it opens or closes.</summary>
    public PanelShownFlag ShownFlag { get; } = new();

    /// <summary>The count label: the selected steps.</summary>
    public string CountText { get; private set; } = "0";

    /// <summary>Whether the sell button looks active (something is selected); the hint shows otherwise.</summary>
    public bool ButtonActive { get; private set; }

    /// <summary>The toggle shown: the index of the current select state.</summary>
    public CardsSelectState ShownToggle => _selectProcessor.SelectState;

    public void SetTabContext(ISelectableCardGrid tabContext) => _collectionTab = tabContext;

    /// <summary>The mode a cell takes when sell mode begins.</summary>
    public void UpdateCardMode(ISelectableCardCell cell) =>
        _collectionTab?.SetCardMode(cell, IsBusy(cell.CardInstance) ? CollectionCardView.ViewMode.Busy : CollectionCardView.ViewMode.Idle);

    public PlayerResource GetSellPrice(ICardInstance card) => _selectProcessor.GetDefaultSellPrice(card);

    public IEnumerable<ICardInstance> GetSelectedCards() => _selectProcessor.GetSelectedCards();

    public void Show(Action<List<CardSelectData>> onSellConfirmation)
    {
        _selectProcessor.ClearSelectedCards(_collectionTab);
        _onSellCallback = onSellConfirmation;
        ShownFlag.Set(true);
        UpdateCountAndButton();
    }

    /// <summary>A click on a cell while the panel is active; cards in a mine or locked for a fuse do not react.</summary>
    public void CardSelected(ISelectableCardCell cell)
    {
        if (!IsActive || cell.CardInstance is not { } card || IsBusy(card)) return;
        bool selected = _selectProcessor.TrySelectCard(cell);
        _collectionTab?.SetCardMode(cell, selected ? CollectionCardView.ViewMode.SelectedForSell : CollectionCardView.ViewMode.Idle);
        ResourcesPanel.SetResources(GetTotalSellPrice());
        UpdateCountAndButton();
    }

    public void Close(bool animated)
    {
        ShownFlag.Set(false);
        _selectProcessor.ClearSelectedCards(_collectionTab);
        ResourcesPanel.HideAll();
        UpdateCountAndButton();
    }

    public void SetSingleSelect() => SetState(CardsSelectState.SingleSelect);

    public void SetMultiSelect() => SetState(CardsSelectState.MaximumSelect);

    private void SetState(CardsSelectState state)
    {
        if (!_selectProcessor.TryChangeSelectState(state) || _collectionTab is null) return;
        foreach (ISelectableCardCell cell in _collectionTab.CreatedCards)
        {
            if (cell.CardInstance is { } card && !_selectProcessor.IsCardSelected(cell)) cell.SetCardSellPrice(_selectProcessor.GetDefaultSellPrice(card));
        }
    }

    private void UpdateCountAndButton()
    {
        int steps = _selectProcessor.GetSelectedStepsCount();
        CountText = steps.ToString(CultureInfo.InvariantCulture);
        ButtonActive = steps >= 1;
    }

    private static bool IsBusy(ICardInstance? card) => card is { IsUsedInMining: true } or { IsLockedForFuse: true };

    /// <summary>What the selection pays, per currency name, in the order the currencies first appear.</summary>
    public OrderedDictionary<string, PlayerResource> GetTotalSellPrice()
    {
        var totals = new OrderedDictionary<string, PlayerResource>();
        foreach (CardSelectData data in _selectProcessor.GetCardsSelectData())
        {
            if (data.Card is not { } card) continue;
            PlayerResource? price = data.IsSelectedCardShard ? CardInstanceHelper.GetShardsSellPrice(card, data.SelectedShardsCount)
                : data.IsSelectedCardStack ? CardInstanceHelper.GetCardsStackSellPrice(card, data.InStackSelectedCardsCount)
                : null;
            price ??= CardInstanceHelper.GetCardSellPrice(card);
            string name = price.Type.CurrencyType;
            if (!totals.TryGetValue(name, out PlayerResource? total))
            {
                total = new PlayerResource(price.Type, 0);
                totals.Add(name, total);
            }
            total.Amount = (int)Math.Clamp((long)total.Amount + price.Amount, int.MinValue, int.MaxValue);
        }
        return totals;
    }

    private static bool IsEnchant(ICardInstance card) => card.CardType?.IsFeeder() ?? false;

    private static bool IsPlain(ICardInstance card, CardInstanceKind kind) => card.Kind == kind && !card.IsShard && !IsEnchant(card);

    /// <summary>
    /// Whether taking these cards out of the collection leaves fewer plain cards of the kind than the
    /// limit; cards are counted once each. Only cards of the kind are judged.
    /// </summary>
    public static bool LeavesTooFew(IReadOnlyCollection<ICardInstance> taken, CardInstanceKind kind, int limit)
    {
        int takenPlain = taken.Count(c => IsPlain(c, kind));
        if (takenPlain == 0) return false;
        int owned = Core.PlayerProfile?.Collection?.GetAllTowersAndMagic().Count(c => IsPlain(c, kind)) ?? 0;
        return owned - takenPlain < limit;
    }

    /// <summary>
    /// Whether the sale would leave the collection very low: towers and magic cards are each judged
    /// on their own, so a sale of both warns when either would fall below its limit.
    /// </summary>
    public static bool IsCollectionVeryLow(IReadOnlyCollection<ICardInstance> selected)
    {
        if (selected.All(c => c.IsShard || IsEnchant(c))) return false;
        return LeavesTooFew(selected, CardInstanceKind.Tower, TOWER_DECK_LIMIT) || LeavesTooFew(selected, CardInstanceKind.Magic, MAGIC_DECK_LIMIT);
    }

    /// <summary>The warnings a sale of the current selection asks, in order.</summary>
    public ConfirmationQueue CollectQuestions()
    {
        List<ICardInstance> selected = [.. _selectProcessor.GetSelectedCards()];
        var questions = new ConfirmationQueue();
        if (IsCollectionVeryLow(selected)) questions.Add(Keys.WarningTitle, Keys.VeryLow);
        if (selected.Any(c => c.FuseLevel >= 2 && !IsEnchant(c))) questions.Add(Keys.WarningTitle, Keys.Fused);
        if (selected.Any(HasRune)) questions.Add(Keys.WarningTitle, Keys.WithRunes);
        if (selected.Any(c => c.Upgrades.Rarity >= 2 && !IsEnchant(c))) questions.Add(Keys.WarningTitle, Keys.Rare);
        return questions;
    }

    internal static bool HasRune(ICardInstance card) => card.Upgrades.ActiveRunes?.Any(static r => r is not null) ?? false;

    /// <summary>The sell button: the warnings, then the sell dialog with what the sale pays.</summary>
    public void Sell()
    {
        if (Ui.Get<ModalController>() is not { } modal) return;
        if (_selectProcessor.GetSelectedStepsCount() < 1)
        {
            modal.Alert(TextManager.ParseAndFormat(Keys.WarningTitle), TextManager.ParseAndFormat(Keys.ChooseCards), null);
            return;
        }
        CollectQuestions().Ask(ShowSellDialog);
    }

    private void ShowSellDialog()
    {
        if (Ui.Get<ModalController>() is not { } modal) return;
        int steps = _selectProcessor.GetSelectedStepsCount();
        string message = TextManager.ParseAndFormat(Keys.Confirmation, steps.ToString(CultureInfo.InvariantCulture));
        IEnumerable<PlayerResource> ordered = GetTotalSellPrice().Values
            .OrderBy(static r => r.Type.Type)
            .ThenByDescending(static r => r.Type.EssenceType);
        foreach (PlayerResource resource in ordered)
        {
            message += "\n" + TextManager.LocalizeResourcesCount(resource.Type.Type, resource.Amount);
        }
        modal.TryShow(AlertDialog.NewAlert
            .SetTitle(TextManager.ParseAndFormat(Keys.WarningTitle))
            .SetMessage(message)
            .SetNegativeButton(TextManager.ParseAndFormat(Keys.Cancel), null, "ui_click_4")
            .SetPositiveButton(TextManager.ParseAndFormat(Keys.Sell), ConfirmSale));
    }

    private void ConfirmSale()
    {
        _onSellCallback?.Invoke(_selectProcessor.GetCardsSelectData());
        UpdateCountAndButton();
    }
}
