using System.Globalization;
using Engine;

namespace Korv.UserInterface;

/// <summary>
/// The panel of the infocard's fuse mode: the player picks food cards in the collection tab of the
/// target's kind, sees the Lumen price, answers the warnings and fuses. The fuse is done by the
/// collection; it counts as done only when the collection changed the card, and only then is it
/// committed and handed back for its animation.
/// </summary>
public sealed class FusePanel : IInfoCardCardSwipe
{
    /// <summary>The fewest plain tower cards the player should keep.</summary>
    public const int TOWER_DECK_LIMIT = 3;

    /// <summary>The fewest plain magic cards the player should keep.</summary>
    public const int MAGIC_DECK_LIMIT = 2;

    [TextKeySource]
    public static class Keys
    {
        public const string WarningTitle = "warning_title";
        public const string ConfirmTitle = "confirm_title";
        public const string ChooseCards = "choose_cards_forfuse_message";
        public const string OverLimit = "fuse_warning_3";
        public const string VeryLow = "fuse_warning_4";
        public const string Fused = "fuse_warning_0";
        public const string WithRunes = "fuse_warning_1";
        public const string OtherRare = "fuse_warning_2";
        public const string Confirm = "confirm_fuse_message";
        public const string MaxFuse = "max_fuse_level_reached_warning_msg";
        public const string MaxPlayerFuse = "max_player_fuse_level_reached_warning_msg";
        public const string NotEnoughSame = "not_enough_same_cards_warning_msg";
        public const string MaxUseCount = "max_use_count_reached_warning_msg";
        public const string NotEnoughLumen = AlertDialog.NotEnoughLumenMessage;
        public const string RefusedFriendCard = "fuse_refused_friend_card";
        public const string RefusedOnMine = "fuse_refused_on_mine";
        public const string RefusedNotOwned = "fuse_refused_not_owned";
        public const string RefusedSelection = "fuse_refused_selection";
        public const string RefusedNothingUsable = "fuse_refused_nothing_usable";
    }

    private readonly IFuseSelectProcessor _selectProcessor;
    private Action<ICardInstance>? _onFuse;
    private Action? _onChangeDeck;
    private ICardInstance? _cardInstance;
    private ISelectableCardGrid? _currentTab;
    private bool _needClearStats = true;
    private bool _skipConfirmation;
    private int _oldFuse;

    public FusePanel(IFuseSelectProcessor? selectProcessor = null)
    {
        _selectProcessor = selectProcessor ?? new SelectProcessor();
    }

    public IFuseSelectProcessor SelectProcessor => _selectProcessor;

    /// <summary>The infocard's effect state, whose stat gains hiding clears; set by the host.</summary>
    public InfocardAnimationState? Animations { get; set; }

    public bool IsActive { get; private set; }

    /// <summary>The target's fuse level when the panel was shown, and again just before the last fuse.</summary>
    public int OldFuse => _oldFuse;

    /// <summary>The entries fed into the last fuse.</summary>
    public int LastDeckSize { get; internal set; }

    public ICardInstance? Target => _cardInstance;

    /// <summary>The price label: the Lumen the fuse costs.</summary>
    public string PriceText { get; private set; } = "0";

    /// <summary>Whether the fuse button looks active (a price is shown).</summary>
    public bool ButtonActive { get; private set; }

    public CardsSelectState ShownToggle => _selectProcessor.SelectState;

    private static PlayerProfile? Profile => Core.PlayerProfile;

    private static int PlayerLevel => Profile?.Level ?? 1;

    /// <summary>Opens the panel for a target over the given grid of food cards.</summary>
    public void Show(ICardInstance cardInstance, Action<ICardInstance>? onFuse, Action? onChangeDeck, ISelectableCardGrid? tab)
    {
        ArgumentNullException.ThrowIfNull(cardInstance);
        _onFuse = onFuse;
        _onChangeDeck = onChangeDeck;
        IsActive = true;
        _cardInstance = cardInstance;
        _selectProcessor.SetCardForInteraction(cardInstance);
        _oldFuse = cardInstance.FuseLevel;
        _currentTab = tab;
        if (tab is not null) _selectProcessor.UpdateFuseCardsMode(tab);
        UpdatePriceAndButton();
        _needClearStats = true;
    }

    public void Hide()
    {
        _selectProcessor.ClearCardsForFuse(_currentTab);
        if (_needClearStats) Animations?.FuseStatsValues.Clear();
        _onChangeDeck?.Invoke();
        IsActive = false;
        UpdatePriceAndButton();
    }

    public void ClearCardsForFuse()
    {
        _selectProcessor.ClearCardsForFuse(_currentTab);
        UpdatePriceAndButton();
    }

    public List<CardSelectData> GetCardsForFuse() => _selectProcessor.GetCardsSelectData();

    public bool IsFuseOverLimit() => _selectProcessor.IsFuseOverLimit(null);

    public void SetConfirmationSkipping(bool skip) => _skipConfirmation = skip;

    public SwipeData<ICardInstance> GetPrevCard(ICardInstance card) =>
        _currentTab is IInfoCardCardSwipe swipe ? swipe.GetPrevCard(card) : new SwipeData<ICardInstance>();

    public SwipeData<ICardInstance> GetNextCard(ICardInstance card) =>
        _currentTab is IInfoCardCardSwipe swipe ? swipe.GetNextCard(card) : new SwipeData<ICardInstance>();

    /// <summary>A click on a food cell; the target and cards in a mine or locked for a fuse do not react.</summary>
    public void OnCardSelect(ISelectableCardCell cell)
    {
        if (!IsActive || _currentTab is null || cell.CardInstance is not { } card) return;
        if (ReferenceEquals(card, _cardInstance) || card.IsUsedInMining || card.IsLockedForFuse) return;
        _selectProcessor.TrySelectCard(cell, _currentTab);
        _onChangeDeck?.Invoke();
        UpdatePriceAndButton();
    }

    public void SetSingleSelect() => _selectProcessor.TryChangeSelectState(CardsSelectState.SingleSelect);

    public void SetMultiSelect() => _selectProcessor.TryChangeSelectState(CardsSelectState.MaximumSelect);

    /// <summary>The Lumen the fuse of the current selection costs.</summary>
    public int GetPrice()
    {
        int steps = _selectProcessor.GetSelectedStepsCount();
        return _cardInstance is null || steps == 0 ? 0 : ConstantData.GetPriceForFuse(_cardInstance.Upgrades.Rarity, steps);
    }

    private void UpdatePriceAndButton()
    {
        int price = GetPrice();
        PriceText = price.ToString(CultureInfo.InvariantCulture);
        ButtonActive = price >= 1;
    }

    private static ModalController? Modal => Ui.Get<ModalController>();

    private static void Alert(string text) =>
        Modal?.Alert(TextManager.ParseAndFormat(Keys.WarningTitle), TextManager.ParseAndFormat(text), null);

    /// <summary>The fuse button: the level checks, the warnings, the Lumen check and the fuse.</summary>
    public void FuseUp()
    {
        if (_cardInstance is not { } target) return;
        float cap = ConstantData.GetTotalExpForCurrentMaxFuse(PlayerLevel, target.Upgrades.Rarity, target.BaseRarity);
        if (target.FuseLevel >= ConstantData.GetMaxFuseLevel(target.Upgrades.Rarity))
        {
            Modal?.Confirm(TextManager.ParseAndFormat(Keys.WarningTitle), TextManager.ParseAndFormat(Keys.MaxFuse), CheckUseCount, null);
        }
        else if (target.Upgrades.FuseExp < cap || target.FuseLevel >= PlayerLevel)
        {
            DoFuseUp();
        }
        else
        {
            Modal?.Confirm(TextManager.ParseAndFormat(Keys.WarningTitle), TextManager.ParseAndFormat(Keys.MaxPlayerFuse), CheckUseCount, null);
        }
    }

    private void CheckUseCount()
    {
        if (_cardInstance is not { } target) return;
        if (target.Upgrades.UseCount >= EntityCardType.GetMaxUseCountForRarity(target.Upgrades.Rarity, target.CardType))
        {
            Alert(Keys.MaxUseCount);
            return;
        }
        bool adds = GetCardsForFuse().Any(d => d.Card is { } c && PlayerProfileCardCollection.AddsUses(target, c));
        if (adds) DoFuseUp();
        else Alert(Keys.NotEnoughSame);
    }

    private static bool IsEnchant(ICardInstance card) => card.CardType?.IsFeeder() ?? false;

    /// <summary>The questions the fuse of the current selection asks, in order.</summary>
    public ConfirmationQueue CollectQuestions()
    {
        var questions = new ConfirmationQueue();
        if (_skipConfirmation || _cardInstance is not { } target) return questions;
        List<ICardInstance> food = [.. GetCardsForFuse().Select(static d => d.Card).OfType<ICardInstance>()];
        if (IsFuseOverLimit()) questions.Add(Keys.WarningTitle, Keys.OverLimit);
        if (IsCollectionVeryLow(target, food)) questions.Add(Keys.WarningTitle, Keys.VeryLow);
        if (food.Any(c => c.FuseLevel >= 2 && !IsEnchant(c))) questions.Add(Keys.WarningTitle, Keys.Fused);
        if (food.Any(SellPanel.HasRune)) questions.Add(Keys.WarningTitle, Keys.WithRunes);
        if (food.Any(c => c.Upgrades.Rarity >= 2 && c.CardType?.Id != target.CardType?.Id && !IsEnchant(c))) questions.Add(Keys.WarningTitle, Keys.OtherRare);
        if (questions.Questions.Count == 0) questions.Add(Keys.ConfirmTitle, Keys.Confirm);
        // Each question shows what it is about: the cards to be fused and the card they go into.
        questions.Content = message => FuseConfirmContent.For(Modal)?.Fill(message, target, food);
        return questions;
    }

    /// <summary>Whether the fuse would leave too few plain cards of the target's kind; entries are counted, not steps.</summary>
    public static bool IsCollectionVeryLow(ICardInstance target, IReadOnlyCollection<ICardInstance> food)
    {
        if (food.All(c => c.IsShard || IsEnchant(c))) return false;
        return target.Kind switch
        {
            CardInstanceKind.Tower => SellPanel.LeavesTooFew(food, CardInstanceKind.Tower, TOWER_DECK_LIMIT),
            CardInstanceKind.Magic => SellPanel.LeavesTooFew(food, CardInstanceKind.Magic, MAGIC_DECK_LIMIT),
            _ => false,
        };
    }

    private void DoFuseUp()
    {
        int price = GetPrice();
        if (price < 1)
        {
            Alert(Keys.ChooseCards);
            return;
        }
        CollectQuestions().Ask(() => Pay(price));
    }

    private void Pay(int price)
    {
        var statistics = new StatisticData { st2 = nameof(CurrencyAction.Fuse), cardInstance = _cardInstance };
        ResourcesModalWindows.CheckLumenAndBuy(price, Fuse, null, statistics, false);
    }

    private void Fuse()
    {
        if (_cardInstance is not { } target || Profile?.Collection is not { } collection) return;
        List<CardSelectData> entries = GetCardsForFuse();
        if (entries.Count == 0) return;
        int oldFuse = target.FuseLevel;
        FuseRefusal refusal = collection.GetFuseRefusal(target, entries);
        if (refusal != FuseRefusal.None)
        {
            Log.Warning(LogChannels.UI, "The fuse was refused: {0}", refusal);
            Alert(RefusalText(refusal));
            return;
        }
        FuseSnapshot before = FuseSnapshot.Take(collection, target, entries);
        ICardInstance fused;
        try
        {
            fused = collection.Fuse(target, PlayerLevel, entries);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Error(LogChannels.UI, "The fuse was refused: {0}", e.Message);
            Alert(Keys.RefusedSelection);
            return;
        }
        if (FuseSnapshot.Take(collection, target, entries) == before)
        {
            // The collection left the card as it was (not enough Lumen): the selection stays.
            Alert(Keys.NotEnoughLumen);
            return;
        }
        _needClearStats = false;
        _oldFuse = oldFuse;
        Core.Client?.RequestProfileCommit(0);
        LastDeckSize = entries.Count;
        ClearCardsForFuse();
        if (_currentTab is not null) _selectProcessor.UpdateFuseCardsMode(_currentTab);
        _onFuse?.Invoke(fused);
    }

    /// <summary>The text that tells the player why the collection refused the fuse.</summary>
    public static string RefusalText(FuseRefusal refusal) => refusal switch
    {
        FuseRefusal.FriendCard => Keys.RefusedFriendCard,
        FuseRefusal.OnMine => Keys.RefusedOnMine,
        FuseRefusal.NotOwned => Keys.RefusedNotOwned,
        FuseRefusal.NothingUsable => Keys.RefusedNothingUsable,
        _ => Keys.RefusedSelection,
    };

    // What a fuse changes: the target's experience and uses, the Lumen balance and the food still owned.
    private readonly record struct FuseSnapshot(float FuseExp, int UseCount, long Lumen, int FoodOwned, int FoodShards)
    {
        public static FuseSnapshot Take(PlayerProfileCardCollection collection, ICardInstance target, List<CardSelectData> entries)
        {
            HashSet<ICardInstance> owned = [.. collection.AllCards()];
            int foodOwned = 0, foodShards = 0;
            foreach (CardSelectData entry in entries)
            {
                if (entry.Card is not { } card) continue;
                if (owned.Contains(card)) foodOwned++;
                foodShards += card.ShardsCount;
            }
            long lumen = Profile?.Resources?.Lumen ?? 0;
            return new FuseSnapshot(target.Upgrades.FuseExp, target.Upgrades.UseCount, lumen, foodOwned, foodShards);
        }
    }
}
