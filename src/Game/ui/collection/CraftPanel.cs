using System.Globalization;
using Engine;

namespace Korv.UserInterface;

/// <summary>
/// The craft of a card: the player picks owned cards of the target's tab as material, whose base
/// rarities give craft points; the points buy attempts at every result the target's craft list
/// holds, and the attempts at the first result set the price. A craft pays, rolls every attempt
/// with the profile's craft seed, spends the material, adds what came out, draws a new seed, is
/// committed and shows its loot; closing the loot returns to the collection on the craft's tab.
/// </summary>
public sealed class CraftPanel
{
    public const int DisplayedRewardsCount = 2;
    public const int MainCraftResultIndex = 0;
    public const int AdditionalCraftResultIndex = 1;

    /// <summary>The sound of a card picked as material, a moment after the pick.</summary>
    public const string SelectSound = "ui_click_3";

    [TextKeySource]
    public static class Keys
    {
        public const string SelectNotice = "select_cards_for_craft_notification";
    }

    private ICraftSelectProcessor? _selectProcessor;
    private Action<int>? _onCraftCountChange;
    private Action? _onCraftHide;
    private ICardInstance? _cardInstance;
    private EntityCraftSettings[]? _craftSettings;
    private ISelectableCardGrid? _currentTab;
    private readonly Func<ICraftSelectProcessor> _makeProcessor;

    public CraftPanel(Func<ICraftSelectProcessor>? makeProcessor = null) => _makeProcessor = makeProcessor ?? (static () => new SelectProcessor());

    /// <summary>A target is set.</summary>
    public bool Active => _cardInstance is not null;

    /// <summary>The panel is shown.</summary>
    public bool Shown => ShownFlag.Value;

    /// <summary>Whether the panel is shown, telling the host as it shows or hides.</summary>
    public PanelShownFlag ShownFlag { get; } = new();

    public ICardInstance? TargetCard => _cardInstance;

    /// <summary>The target's base rarity: the craft tab lists cards from one below it.</summary>
    public int CraftBaseRarity => _cardInstance?.CardType?.BaseRarity ?? 0;

    /// <summary>The tab of the target's kind the material comes from.</summary>
    public CollectionWindow.TabKind CurrentTabKind { get; private set; }

    public ICraftSelectProcessor? SelectProcessor => _selectProcessor;

    /// <summary>The toggle shown: the index of the processor's select state.</summary>
    public CardsSelectState? ShownToggle => _selectProcessor?.SelectState;

    /// <summary>The price label, as shown while the button is active.</summary>
    public string PriceText { get; private set; } = "";

    /// <summary>The currency icon of the price.</summary>
    public string CurrencyIcon { get; private set; } = "";

    /// <summary>Whether the craft button is active (a price and at least one attempt).</summary>
    public bool ButtonActive { get; private set; }

    /// <summary>Raised for the timed effect of a card picked as material.</summary>
    public event Action<SceneObject>? CardSelectEffect;

    /// <summary>Raised when the panel hides (the host ends its running effects).</summary>
    public event Action? Hidden;

    private static PlayerProfile? Profile => Core.PlayerProfile;

    /// <summary>Opens the panel for a target whose type has a craft list; the attempt count goes to <paramref name="onUpdate"/>.</summary>
    public void Show(ICardInstance cardInstance, Action<int>? onUpdate, Action? onHide, ISelectableCardGrid? tab)
    {
        ArgumentNullException.ThrowIfNull(cardInstance);
        if (_selectProcessor is null)
        {
            _selectProcessor = _makeProcessor();
            _selectProcessor.OnCardSelected += PlaySelectAnimation;
        }
        _onCraftCountChange = onUpdate;
        _onCraftHide = onHide;
        EntityCraftSettings[]? craft = CraftListOf(cardInstance);
        if (craft is null)
        {
            Log.Error(LogChannels.Client, "Craft result array for cardId-{0} is null.", cardInstance.CardType?.Id ?? "");
            return;
        }
        _craftSettings = craft;
        _cardInstance = cardInstance;
        _selectProcessor.SetCardForInteraction(cardInstance);
        ShownFlag.Set(true);
        CurrentTabKind = CollectionWindow.GetKindFromCard(cardInstance);
        _currentTab = tab;
        if (tab is not null) _selectProcessor.UpdateCraftCardsMode(tab);
        UpdateButtonState(0);
    }

    /// <summary>The craft list of a card's type: results, chances and costs; null when it has none.</summary>
    public static EntityCraftSettings[]? CraftListOf(ICardInstance card) =>
        SettingsStorage.GetEntitySettingsByCardType(card.CardType)?.CraftSettings is { Length: > 0 } list ? list : null;

    /// <summary>Hides the panel; target and selection stay.</summary>
    public void Hide()
    {
        Hidden?.Invoke();
        _onCraftHide?.Invoke();
        ShownFlag.Set(false);
    }

    /// <summary>Hides the panel and clears the selection on the tab.</summary>
    public void Close()
    {
        Hide();
        _selectProcessor?.ClearSelectedCards(_currentTab);
        UpdateButtonState(0);
    }

    public void ClearTargetCard() => _cardInstance = null;

    /// <summary>A tap on a cell of the tab: the target, cards in a mine and cards locked against a fuse do not react.</summary>
    public void OnCardSelect(ISelectableCardCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        if (!Shown || _selectProcessor is null || cell.CardInstance is not { } card) return;
        if (ReferenceEquals(card, _cardInstance) || card.IsUsedInMining || card.IsLockedForFuse) return;
        bool selected = _selectProcessor.TrySelectCardForCraft(cell, _currentTab);
        _currentTab?.SetCardMode(cell, selected ? CollectionCardView.ViewMode.SelectedForCraft : CollectionCardView.ViewMode.Idle);
        int attempts = GetCraftAttemptsCount();
        _onCraftCountChange?.Invoke(attempts);
        UpdateButtonState(attempts);
    }

    public void SetSingleSelect() => _selectProcessor?.TryChangeSelectState(CardsSelectState.SingleSelect);

    public void SetMultiSelect() => _selectProcessor?.TryChangeSelectState(CardsSelectState.MaximumSelect);

    private void PlaySelectAnimation(SceneObject cell)
    {
        if (!Shown) return;
        // The host's effect plays the sound in its own time; without one it plays at once.
        if (CardSelectEffect is { } effect) effect(cell);
        else Ui.PlaySound(SelectSound);
    }

    public List<CardSelectData> GetSelectedCards() => _selectProcessor?.GetCardsSelectData() ?? [];

    /// <summary>The attempts the selection buys at the first result.</summary>
    public int GetCraftAttemptsCount() =>
        _selectProcessor?.GetCraftAttemptsForSlots(_craftSettings) is { Count: > 0 } attempts ? attempts[MainCraftResultIndex] : 0;

    /// <summary>What the attempts at the first result cost, by the target's base rarity; none without an attempt.</summary>
    public PlayerResource? GetCraftPrice()
    {
        if (_cardInstance is not { } target || _selectProcessor is null) return null;
        return PriceFor(target, GetCraftAttemptsCount());
    }

    /// <summary>The price of so many attempts at a target's craft; crew targets use their own table.</summary>
    public static PlayerResource? PriceFor(ICardInstance target, int attempts)
    {
        ArgumentNullException.ThrowIfNull(target);
        IReadOnlyDictionary<int, PlayerResource> table = target.Kind == CardInstanceKind.Crew
            ? ConstantData.CrewCraftResourcePriceDictionary
            : ConstantData.CraftResourcePriceDictionary;
        if (attempts < 1 || !table.TryGetValue(target.CardType?.BaseRarity ?? -1, out PlayerResource? each)) return null;
        return new PlayerResource(each.Type, (int)Math.Min((long)each.Amount * attempts, int.MaxValue));
    }

    /// <summary>The results shown before a craft: the first two of the list, a shard result as one shard.</summary>
    public List<ICardInstance> GetCardsForDisplay()
    {
        var shown = new List<ICardInstance>();
        if (_craftSettings is null)
        {
            Log.Error(LogChannels.Client, "Craft result array for cardId-{0} is null.", _cardInstance?.CardType?.Id ?? "");
            return shown;
        }
        foreach (EntityCraftSettings slot in _craftSettings.Take(DisplayedRewardsCount))
        {
            if (slot.CraftResultId is not { } id) continue;
            shown.Add(slot.IsShard
                ? CardInstanceHelper.InstantiateCardShardsWithBaseRarity(id, 1, CurrencyAction.Temporary)
                : CardInstanceHelper.InstantiateCardWithBaseRarity(id, CurrencyAction.Temporary));
        }
        return shown;
    }

    private void UpdateButtonState(int attempts) => (PriceText, CurrencyIcon, ButtonActive) = PriceFace(attempts > 0 ? GetCraftPrice() : null);

    /// <summary>A craft button's price as its label and currency icon show it, and whether the button is live: a price above 0; none shows nothing.</summary>
    public static (string Text, string Icon, bool Active) PriceFace(PlayerResource? price) =>
        price is { Amount: > 0 }
            ? (price.Amount.ToString(CultureInfo.InvariantCulture), UiUtils.GetCurrencyIconName(price.Type.Type, price.Type.EssenceType), true)
            : ("", "", false);

    /// <summary>The craft button: the currency check of the price, then the craft with the selection made.</summary>
    public void ConfirmCraft()
    {
        int attempts = GetCraftAttemptsCount();
        if (attempts <= 0) return;
        CheckPriceAndCraft(GetCraftPrice(), GetSelectedCards(), (price, material) => CraftProcess(price, attempts, material));
    }

    /// <summary>
    /// The craft buttons' common step: a price above 0 and some material, then the currency check
    /// of the price (essences, premium currency or Lumen) with the craft as its success.
    /// </summary>
    public static void CheckPriceAndCraft(PlayerResource? craftPrice, List<CardSelectData> material, Action<PlayerResource, List<CardSelectData>> craft)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(craft);
        if (craftPrice is not { Amount: > 0 } price)
        {
            Log.Error(LogChannels.Client, "Craft resource price is null");
            return;
        }
        if (material.Count == 0)
        {
            Log.Error(LogChannels.Client, "Cards selected for craft is null");
            return;
        }
        switch (price.Type.Type)
        {
            case ResourceTypes.Essence:
                ResourcesModalWindows.CheckEssenceAndBuy(price.Amount, price.Type.EssenceType, () => craft(price, material), null);
                break;
            case ResourceTypes.Premium or ResourceTypes.Lumen:
                ResourcesModalWindows.CheckCurrencyAndBuy(price.Type.Type, price.Amount, () => craft(price, material), null, null);
                break;
        }
    }

    /// <summary>
    /// The craft itself: the material is checked before anything is paid, so a refused craft keeps
    /// both the price and the cards. Gives the loot made, or null when nothing was crafted.
    /// </summary>
    public List<ICardInstance>? CraftProcess(PlayerResource price, int craftCount, List<CardSelectData> craftResources)
    {
        ArgumentNullException.ThrowIfNull(price);
        ArgumentNullException.ThrowIfNull(craftResources);
        if (Profile is not { Collection: { } collection, Resources: { } resources } profile || _cardInstance is not { } target) return null;
        List<int>? attempts = _selectProcessor?.GetCraftAttemptsForSlots(_craftSettings);
        if (attempts is null || attempts.Sum() < 1)
        {
            Log.Error(LogChannels.Client, "Craft loot create is failed.");
            return null;
        }
        if (!collection.CanSpendCraftResources(craftResources, out string? refusal))
        {
            Log.Error(LogChannels.Client, "The craft material cannot be spent: {0}", refusal ?? "");
            return null;
        }
        bool paid = price.Type.Type == ResourceTypes.Essence
            ? resources.PurchaseItem(price.Type.EssenceType, price.Amount, CurrencyAction.Purchase)
            : price.Type.Type is ResourceTypes.Premium or ResourceTypes.Lumen && resources.PurchaseItem(price.Type.Type, price.Amount, CurrencyAction.Purchase);
        if (!paid)
        {
            Log.Error(LogChannels.Client, "Incorrect resource spending for craft.");
            return null;
        }
        List<ICardInstance> loot = GetCraftLoot(_craftSettings, attempts, profile.GetCurrentCraftSeed()) ?? [];
        collection.SpendCraftResources(craftResources);
        collection.AddLoot(new PackedLoot(loot));
        profile.SetNewCraftSeed();
        Core.Client?.RequestProfileCommit(0);
        CollectionWindow.TabKind kind = CollectionWindow.GetKindFromCard(target);
        Close();
        ClearTargetCard();
        Ui.CloseAllWindows();
        PresentLoot([[.. loot]], () => OnTakeRewardClose(kind));
        return loot;
    }

    /// <summary>Shows a craft's loot groups, in the simple loot window or the take-card window; closing runs <paramref name="onClose"/>.</summary>
    public static void PresentLoot(ICardInstance?[][] groups, Action onClose)
    {
        ArgumentNullException.ThrowIfNull(groups);
        ArgumentNullException.ThrowIfNull(onClose);
        if (Ui.Get<WindowController>() is not { } windows)
        {
            onClose();
            return;
        }
        if (PlatformGraphicsExt.GetSimpleLoot() || windows.TakeCardWindow is null)
        {
            windows.ShowWindow(new SimpleLootWindowContext([.. groups.SelectMany(static g => g)], onClose));
        }
        else
        {
            windows.TakeCardWindow.Show(new TakeCardWindowContext(groups, LootType.BOOSTER, null, onClose));
        }
    }

    /// <summary>The loot window closed: the collection opens again on the craft's tab.</summary>
    public static void OnTakeRewardClose(CollectionWindow.TabKind kind)
    {
        if (Profile?.Collection is not { } collection) return;
        Ui.ShowWindow(new CollectionWindowContext(collection, CollectionWindow.Mode.CollectionWithInfo, kind, null, false));
    }

    /// <summary>
    /// Rolls the attempts: one draw of 0 to 100 per attempt, result by result in list order, from
    /// one generator seeded with the seed; an attempt succeeds when the result's chance reaches the
    /// draw. A shard result gives one card with its successes as shards, a card result one card per
    /// success. The same seed and attempts always give the same loot.
    /// </summary>
    public static List<ICardInstance>? GetCraftLoot(EntityCraftSettings[]? lootSettings, List<int>? attempts, int seed)
    {
        if (lootSettings is null || attempts is null)
        {
            Log.Error(LogChannels.Client, "Craft loot create is failed.");
            return null;
        }
        // The seeded generator of the runtime is the subtractive one, stable across versions.
        var random = new Random(seed);
        var successes = new int[lootSettings.Length];
        for (int i = 0; i < lootSettings.Length; i++)
        {
            int tries = i < attempts.Count ? attempts[i] : 0;
            for (int a = 0; a < tries; a++)
            {
                if (lootSettings[i].CraftChance >= random.Next(0, 101)) successes[i]++;
            }
        }
        var loot = new List<ICardInstance>();
        for (int i = 0; i < lootSettings.Length; i++)
        {
            if (successes[i] <= 0 || lootSettings[i].CraftResultId is not { } id) continue;
            if (lootSettings[i].IsShard)
            {
                loot.Add(CardInstanceHelper.InstantiateCardShardsWithBaseRarity(id, successes[i], CurrencyAction.Craft));
                continue;
            }
            for (int s = 0; s < successes[i]; s++) loot.Add(CardInstanceHelper.InstantiateCardWithBaseRarity(id, CurrencyAction.Craft));
        }
        return loot;
    }
}
