using Engine;

namespace Korv.UserInterface;

/// <summary>
/// The multi-selection of cards picked in a grid as material: food for a fuse, cards to sell and
/// craft material. It decides what a click on a cell selects (one step or as much as can be taken),
/// counts rune stacks and shard cards, prices the cells while cards are sold and marks the grid's
/// cells while a fuse or craft target is set. The panels decide which clicks reach it.
/// </summary>
public sealed class SelectProcessor : IFuseSelectProcessor, ISellSelectProcessor, ICraftSelectProcessor
{
    /// <summary>An entry never holds more steps than this.</summary>
    public const int MaxSelectStep = 99;

    // A dictionary walks its entries in insertion order, and an entry added after removals takes
    // the place of the most recently removed one: the selection order of the rules.
    private readonly Dictionary<ISelectableCardCell, CardSelectData> _selectedCards = [];
    private ICardInstance? _targetCardForInteraction;

    public event Action<SceneObject>? OnCardSelected;

    public CardsSelectState SelectState { get; private set; } = CardsSelectState.SingleSelect;

    /// <summary>The card being fused or crafted; none while selling.</summary>
    public ICardInstance? TargetCard => _targetCardForInteraction;

    private static PlayerProfile? Profile => Core.PlayerProfile;

    private static int PlayerLevel => Profile?.Level ?? 1;

    // ---- shared ----

    public List<CardSelectData> GetCardsSelectData() => [.. _selectedCards.Values];

    public IEnumerable<ICardInstance> GetSelectedCards()
    {
        foreach (CardSelectData data in _selectedCards.Values)
        {
            if (data.Card is { } card) yield return card;
        }
    }

    public int GetSelectedStepsCount() => _selectedCards.Values.Sum(static d => d.SelectStep);

    public bool TryChangeSelectState(CardsSelectState state)
    {
        if (state == SelectState) return false;
        SelectState = state;
        return true;
    }

    public void SetCardForInteraction(ICardInstance? cardInstance)
    {
        if (cardInstance is null)
        {
            Log.Error(LogChannels.Client, "Target card for interaction not set to select processor.");
        }
        _targetCardForInteraction = cardInstance;
    }

    public bool IsCardSelected(ISelectableCardCell card) => _selectedCards.ContainsKey(card);

    /// <summary>The shards that make one whole card of the card's type at its rarity (0 when it is not assembled from shards).</summary>
    public static int ShardStep(ICardInstance card) => card.CardType?.GetShardsForAssemble(card.Upgrades.Rarity) ?? 0;

    /// <summary>The whole cards the card's shards make up; every shard counts as one when the type names no step.</summary>
    public static int WholeShardSteps(ICardInstance card)
    {
        int n = ShardStep(card);
        return n > 0 ? card.ShardsCount / n : 0;
    }

    private static int SimilarRunes(ICardInstance card) => Profile?.Collection?.GetSimilarRunesCount(card) ?? 0;

    /// <summary>Whether the entry holds as much of its card as can be taken.</summary>
    public static bool IsMaximumSelect(CardSelectData data)
    {
        if (data.SelectStep >= MaxSelectStep) return true;
        if (data.Card is not { } card) return true;
        if (data.IsSelectedCardStack) return data.SelectStep >= SimilarRunes(card);
        if (data.IsSelectedCardShard) return ShardStep(card) <= 0 || data.SelectStep >= WholeShardSteps(card);
        return true;
    }

    // ---- the click rules ----

    private static CardSelectData? NewSingleEntry(ICardInstance card)
    {
        var data = new CardSelectData { Card = card, SelectStep = 1 };
        if (card.IsShard)
        {
            int n = ShardStep(card);
            if (card.ShardsCount < n || card.ShardsCount <= 0) return null;
            data.IsSelectedCardShard = true;
            // A type without a step sells its shards as one lot.
            data.SelectedShardsCount = n > 0 ? n : card.ShardsCount;
            return data;
        }
        data.IsSelectedCardStack = card.Kind == CardInstanceKind.Rune;
        data.InStackSelectedCardsCount = 1;
        return data;
    }

    private static CardSelectData? NewMaximumEntry(ICardInstance card)
    {
        var data = new CardSelectData { Card = card };
        if (card.IsShard)
        {
            int n = ShardStep(card);
            if (card.ShardsCount < n || card.ShardsCount <= 0) return null;
            data.IsSelectedCardShard = true;
            int b = WholeShardSteps(card);
            if (b > MaxSelectStep)
            {
                data.SelectStep = MaxSelectStep;
                data.SelectedShardsCount = MaxSelectStep * n;
            }
            else if (b >= 1)
            {
                data.SelectStep = b;
                data.SelectedShardsCount = b * n;
            }
            else
            {
                data.SelectStep = 1;
                data.SelectedShardsCount = card.ShardsCount;
            }
            return data;
        }
        if (card.Kind == CardInstanceKind.Rune)
        {
            int runes = MaximumRuneStep(card);
            data.IsSelectedCardStack = true;
            data.SelectStep = runes;
            data.InStackSelectedCardsCount = runes;
            return data;
        }
        data.SelectStep = 1;
        data.InStackSelectedCardsCount = 1;
        return data;
    }

    // The runes a maximum select takes of a stack.
    private static int MaximumRuneStep(ICardInstance card) => Math.Min(Math.Max(SimilarRunes(card), 1), MaxSelectStep);

    // One more step on an existing entry, when one fits.
    private static bool TryAddStep(CardSelectData data)
    {
        if (data.SelectStep >= MaxSelectStep || data.Card is not { } card) return false;
        int n = ShardStep(card);
        if (data.IsSelectedCardShard && n > 0 && card.ShardsCount - data.SelectedShardsCount >= n)
        {
            data.SelectStep++;
            data.SelectedShardsCount += n;
            return true;
        }
        if (data.IsSelectedCardStack && data.InStackSelectedCardsCount < SimilarRunes(card))
        {
            data.SelectStep++;
            data.InStackSelectedCardsCount++;
            return true;
        }
        return false;
    }

    private void ShowEntry(ISelectableCardCell cell, CardSelectData data, bool showPrices)
    {
        cell.SetSelectionCount(data.SelectStep, IsMaximumSelect(data));
        if (showPrices) cell.SetCardSellPrice(GetSellPrice(data));
    }

    private void AddEntry(ISelectableCardCell cell, CardSelectData data)
    {
        _selectedCards[cell] = data;
        OnCardSelected?.Invoke(cell.SceneObject);
    }

    private bool TrySelect(ISelectableCardCell cell, bool showPrices)
    {
        if (cell.CardInstance is not { } card) return false;
        switch (SelectState)
        {
            case CardsSelectState.SingleSelect:
                if (_selectedCards.TryGetValue(cell, out CardSelectData? existing))
                {
                    if (TryAddStep(existing))
                    {
                        ShowEntry(cell, existing, showPrices);
                        return true;
                    }
                    if (showPrices) cell.SetCardSellPrice(GetDefaultSellPrice(card));
                    _selectedCards.Remove(cell);
                    return false;
                }
                if (NewSingleEntry(card) is not { } single) return false;
                ShowEntry(cell, single, showPrices);
                AddEntry(cell, single);
                return true;
            case CardsSelectState.MaximumSelect:
                if (_selectedCards.TryGetValue(cell, out CardSelectData? selected))
                {
                    if (IsMaximumSelect(selected))
                    {
                        if (showPrices) cell.SetCardSellPrice(GetDefaultSellPrice(card));
                        _selectedCards.Remove(cell);
                        return false;
                    }
                    _selectedCards.Remove(cell);
                }
                if (NewMaximumEntry(card) is not { } maximum) return false;
                ShowEntry(cell, maximum, showPrices);
                AddEntry(cell, maximum);
                return true;
            default:
                Log.Error(LogChannels.UI, "Card select state is undefined.");
                return false;
        }
    }

    /// <summary>A click in the sell flow: the cell's selection and its price follow the select state.</summary>
    public bool TrySelectCard(ISelectableCardCell card) => TrySelect(card, true);

    /// <summary>A click in a craft flow: as in the sell flow, without prices.</summary>
    public bool TrySelectCardForCraft(ISelectableCardCell card, ISelectableCardGrid? tab) => TrySelect(card, false);

    /// <summary>Unmarks the selected cells and empties the selection.</summary>
    public void ClearSelectedCards(ISelectableCardGrid? tab)
    {
        if (tab is not null)
        {
            foreach (ISelectableCardCell cell in _selectedCards.Keys)
            {
                tab.SetCardMode(cell, IsBusy(cell.CardInstance) ? CollectionCardView.ViewMode.Busy : CollectionCardView.ViewMode.Idle);
            }
        }
        _selectedCards.Clear();
    }

    private static bool IsBusy(ICardInstance? card) => card is { IsUsedInMining: true } or { IsLockedForFuse: true };

    // ---- prices ----

    /// <summary>What a sale of the entry pays.</summary>
    public static PlayerResource GetSellPrice(CardSelectData data)
    {
        ICardInstance card = data.Card!;
        PlayerResource? price = null;
        if (data.IsSelectedCardShard)
        {
            price = ShardStep(card) * data.SelectStep < data.SelectedShardsCount
                ? CardInstanceHelper.GetCardSellPrice(card)
                : CardInstanceHelper.GetShardsSellPrice(card, data.SelectedShardsCount);
        }
        else if (data.IsSelectedCardStack)
        {
            price = CardInstanceHelper.GetCardsStackSellPrice(card, data.InStackSelectedCardsCount);
        }
        return price ?? CardInstanceHelper.GetCardSellPrice(card);
    }

    /// <summary>The price a cell shows while it is not selected; it depends on the select state.</summary>
    public PlayerResource GetDefaultSellPrice(ICardInstance card)
    {
        PlayerResource? price = null;
        int n = ShardStep(card);
        if (card.IsShard && n > 0 && card.ShardsCount >= n)
        {
            int shards = SelectState == CardsSelectState.SingleSelect ? n
                : card.ShardsCount > MaxSelectStep * n ? MaxSelectStep * n
                : n * (card.ShardsCount / n);
            price = CardInstanceHelper.GetShardsSellPrice(card, shards);
        }
        else if (!card.IsShard && card.Kind == CardInstanceKind.Rune && SelectState == CardsSelectState.MaximumSelect)
        {
            // The stack a tap takes: never more than one entry holds.
            price = CardInstanceHelper.GetCardsStackSellPrice(card, MaximumRuneStep(card));
        }
        return price ?? CardInstanceHelper.GetCardSellPrice(card);
    }

    // ---- fuse ----

    private static int MaxUseCount(ICardInstance target) =>
        EntityCardType.GetMaxUseCountForRarity(target.Upgrades.Rarity, target.CardType);

    /// <summary>The target's use count is full.</summary>
    public bool ReachedMaxCount() =>
        _targetCardForInteraction is { } target && target.Upgrades.UseCount >= MaxUseCount(target);

    /// <summary>Whether fusing the card raises the target's use count; the fuse's own rule decides.</summary>
    public bool CardIncreaseCount(ICardInstance card) =>
        _targetCardForInteraction is { } target && PlayerProfileCardCollection.AddsUses(target, card);

    /// <summary>Whether the selection already fills the target's free use count.</summary>
    public bool IsMaxCountReached()
    {
        if (_targetCardForInteraction is not { } target) return false;
        int steps = _selectedCards.Values
            .Where(d => d.Card is { } c && PlayerProfileCardCollection.AddsUses(target, c))
            .Sum(static d => d.SelectStep);
        return MaxUseCount(target) - steps - target.Upgrades.UseCount < 1;
    }

    // The entries by rarity, highest first (selection order among equals), without the least rare.
    private static List<CardSelectData> WithoutLeastRare(List<CardSelectData> cards)
    {
        List<CardSelectData> ordered = [.. cards.OrderByDescending(static d => d.Card?.Upgrades.Rarity ?? 0)];
        if (ordered.Count > 0) ordered.RemoveAt(ordered.Count - 1);
        return ordered;
    }

    /// <summary>Whether the entries (the whole selection when none are given) waste fuse experience.</summary>
    public bool IsFuseOverLimit(List<CardSelectData>? cards)
    {
        if (_targetCardForInteraction is not { } target) return false;
        cards ??= GetCardsSelectData();
        int level = PlayerLevel;
        float cap = ConstantData.GetTotalExpForCurrentMaxFuse(level, target.Upgrades.Rarity, target.BaseRarity);
        if (cap >= CardInstanceHelper.GetResultFuseExp(target, level + 1, cards, true)) return false;
        return CardInstanceHelper.GetResultFuseExp(target, level, WithoutLeastRare(cards), true) >= cap;
    }

    /// <summary>Whether the entries (the whole selection when none are given) reach the target's top fuse level even without their least rare one.</summary>
    public bool IsMaxFuseReached(List<CardSelectData>? cards)
    {
        if (_targetCardForInteraction is not { } target) return false;
        cards ??= GetCardsSelectData();
        float exp = CardInstanceHelper.GetResultFuseExp(target, PlayerLevel, WithoutLeastRare(cards), true);
        return ConstantData.GetFuseLevel(exp, target.BaseRarity, false) >= ConstantData.GetMaxFuseLevel(target.Upgrades.Rarity);
    }

    /// <summary>Marks every cell of the tab for a fuse: the target, busy cells and the cells that would raise the use count.</summary>
    public void UpdateFuseCardsMode(ISelectableCardGrid tab)
    {
        foreach (ISelectableCardCell cell in tab.CreatedCards)
        {
            tab.SetCardMode(cell, FuseMode(cell));
        }
    }

    private CollectionCardView.ViewMode FuseMode(ISelectableCardCell cell)
    {
        ICardInstance? card = cell.CardInstance;
        if (card is not null && ReferenceEquals(card, _targetCardForInteraction)) return CollectionCardView.ViewMode.InFuse;
        if (IsBusy(card)) return CollectionCardView.ViewMode.Busy;
        if (card is not null && !ReachedMaxCount() && CardIncreaseCount(card) && !IsMaxCountReached()) return CollectionCardView.ViewMode.FuseIncreaseCount;
        return CollectionCardView.ViewMode.Idle;
    }

    /// <summary>Resets the cells' modes and empties the selection; without a tab the selection is kept.</summary>
    public void ClearCardsForFuse(ISelectableCardGrid? tab)
    {
        if (tab?.CreatedCards is not { } cells) return;
        foreach (ISelectableCardCell cell in cells)
        {
            ICardInstance? card = cell.CardInstance;
            CollectionCardView.ViewMode mode = card is not null && ReferenceEquals(card, _targetCardForInteraction) ? CollectionCardView.ViewMode.InFuse
                : IsBusy(card) ? CollectionCardView.ViewMode.Busy
                : CollectionCardView.ViewMode.Idle;
            tab.SetCardMode(cell, mode);
        }
        _selectedCards.Clear();
    }

    /// <summary>A click on a food cell in the fuse flow.</summary>
    public bool TrySelectCard(ISelectableCardCell card, ISelectableCardGrid tab)
    {
        if (card.CardInstance is not { } instance) return false;
        switch (SelectState)
        {
            case CardsSelectState.SingleSelect:
                if (_selectedCards.TryGetValue(card, out CardSelectData? existing))
                {
                    if (IsMaximumSelect(existing))
                    {
                        RemoveFromSelectForFuse(card, tab);
                        return false;
                    }
                    if (TryAddStep(existing))
                    {
                        card.SetSelectionCount(existing.SelectStep, IsMaximumSelect(existing));
                        return true;
                    }
                    RemoveFromSelectForFuse(card, tab);
                    return false;
                }
                if (NewSingleEntry(instance) is not { } single) return false;
                AddForFuse(card, single, tab);
                return true;
            case CardsSelectState.MaximumSelect:
                if (_selectedCards.TryGetValue(card, out CardSelectData? selected))
                {
                    if (IsMaximumSelect(selected))
                    {
                        RemoveFromSelectForFuse(card, tab);
                        return false;
                    }
                    RemoveFromSelectForFuse(card, tab);
                }
                if (NewMaximumEntry(instance) is not { } maximum) return false;
                AddForFuse(card, maximum, tab);
                return true;
            default:
                Log.Error(LogChannels.UI, "Card select state is undefined.");
                return false;
        }
    }

    private void AddForFuse(ISelectableCardCell cell, CardSelectData data, ISelectableCardGrid tab)
    {
        cell.SetSelectionCount(data.SelectStep, IsMaximumSelect(data));
        _selectedCards[cell] = data;
        UpdateTabAfterSelectForFuse(cell, tab);
        OnCardSelected?.Invoke(cell.SceneObject);
    }

    private void UpdateTabAfterSelectForFuse(ISelectableCardCell cell, ISelectableCardGrid tab)
    {
        bool red = IsFuseOverLimit(null) || IsMaxFuseReached(null);
        tab.SetCardMode(cell, red ? CollectionCardView.ViewMode.SelectedForFuseRed : CollectionCardView.ViewMode.SelectedForFuse);
        if (!IsMaxCountReached()) return;
        foreach (ISelectableCardCell other in tab.CreatedCards)
        {
            if (other.Mode == CollectionCardView.ViewMode.FuseIncreaseCount) tab.SetCardMode(other, CollectionCardView.ViewMode.Idle);
        }
    }

    private void RemoveFromSelectForFuse(ISelectableCardCell cell, ISelectableCardGrid tab)
    {
        ICardInstance? card = cell.CardInstance;
        bool idle = ReachedMaxCount() || card is null || !CardIncreaseCount(card) || IsMaxCountReached();
        tab.SetCardMode(cell, idle ? CollectionCardView.ViewMode.Idle : CollectionCardView.ViewMode.FuseIncreaseCount);
        _selectedCards.Remove(cell);

        List<CardSelectData> prefix = [];
        foreach ((ISelectableCardCell selected, CardSelectData data) in _selectedCards)
        {
            prefix.Add(data);
            bool red = IsFuseOverLimit(prefix) || IsMaxFuseReached(prefix);
            tab.SetCardMode(selected, red ? CollectionCardView.ViewMode.SelectedForFuseRed : CollectionCardView.ViewMode.SelectedForFuse);
        }
        if (IsMaxCountReached()) return;
        foreach (ISelectableCardCell other in tab.CreatedCards)
        {
            if (other.Mode == CollectionCardView.ViewMode.Idle && other.CardInstance is { } c && CardIncreaseCount(c))
            {
                tab.SetCardMode(other, CollectionCardView.ViewMode.FuseIncreaseCount);
            }
        }
    }

    // ---- craft ----

    /// <summary>Marks every cell of the tab for a craft: the target, busy cells, the rest idle.</summary>
    public void UpdateCraftCardsMode(ISelectableCardGrid tab)
    {
        foreach (ISelectableCardCell cell in tab.CreatedCards)
        {
            ICardInstance? card = cell.CardInstance;
            CollectionCardView.ViewMode mode = card is not null && ReferenceEquals(card, _targetCardForInteraction) ? CollectionCardView.ViewMode.InCraft
                : IsBusy(card) ? CollectionCardView.ViewMode.Busy
                : CollectionCardView.ViewMode.Idle;
            tab.SetCardMode(cell, mode);
        }
    }

    /// <summary>How many craft attempts the selection pays for, per craft slot.</summary>
    public List<int>? GetCraftAttemptsForSlots(EntityCraftSettings[]? craftSettings)
    {
        if (craftSettings is null) return null;
        long points = 0;
        foreach (CardSelectData data in _selectedCards.Values)
        {
            int baseRarity = data.Card?.CardType?.BaseRarity ?? -1;
            if (ConstantData.CraftPointsGetDictionary.TryGetValue(baseRarity, out int value)) points += (long)value * data.SelectStep;
        }
        List<int> attempts = new(craftSettings.Length);
        foreach (EntityCraftSettings slot in craftSettings)
        {
            attempts.Add(slot is { CraftCost: > 0 } ? (int)Math.Min(points / slot.CraftCost, int.MaxValue) : 0);
        }
        return attempts;
    }
}
