using Korv.Utils;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The crew boosters tab of the ship window: the shop items whose header starts with
/// "CrewBooster", from their minimum level on, bought one or ten at a time for hero essences (or
/// their currency), and a strip of the player's hero essences. A purchase asks to confirm its
/// price, runs the currency check, takes the price, then draws the cards and shows them (one in
/// the chest window or the simple-loot window, several in the reward window); closing that window
/// opens the ship again on this tab.
/// </summary>
public sealed class ShipCrewBoostersPanel : Behaviour
{
    public const string HeaderPrefix = "CrewBooster";
    public const int CellWidth = 520;
    public const int CellHeight = 500;

    /// <summary>The cards a cell previews at most, and their size there.</summary>
    public const int PreviewShown = 3;
    public const float PreviewScale = 0.6f;
    public const float PreviewSpacing = 125;
    public static readonly EssenceTypes[] EssenceToDisplay = [EssenceTypes.HeroBronze, EssenceTypes.HeroSilver, EssenceTypes.HeroGold];

    [TextKeySource]
    public static class Keys
    {
        public const string Buy = "crew_booster_buy";
        public const string WarningTitle = "warning_title";
        public const string NotEnoughEssences = "warning_notenough_essences";
        public const string Empty = "crew_booster_none";
        public const string EmptyTitle = "crew_booster_none_title";
    }

    private readonly List<(ShopItemSetting Item, SceneObject Cell, UIButton Buy, BoosterPreview Preview)> _products = [];
    private readonly List<(EssenceTypes Type, UILabel Label)> _essences = [];

    /// <summary>The width of the hero essences' wallet bar along the foot.</summary>
    public const int WalletWidth = 900;

    /// <summary>The hero essences' wallet bar along the foot.</summary>
    public WalletBar? Wallet { get; private set; }

    private SceneObject? _grid;
    private EmptyState? _empty;

    /// <summary>The picture of the tab with no booster yet: a pilot of the crew in full colour.</summary>
    public const string EmptyIcon = "icon:crew_boosters_empty";

    /// <summary>The designed state shown while the player's level opens no booster; null before <see cref="Build"/>.</summary>
    public EmptyState? Empty => _empty;

    public IReadOnlyList<ShopItemSetting> Products => [.. _products.Select(p => p.Item)];

    public UIButton? BuyButton(int index) => index >= 0 && index < _products.Count ? _products[index].Buy : null;

    /// <summary>The preview of a cell: its cards and their line of text; null past the cells.</summary>
    public BoosterPreview? Preview(int index) => index >= 0 && index < _products.Count ? _products[index].Preview : null;

    public string EssenceText(EssenceTypes type) => _essences.FirstOrDefault(e => e.Type == type).Label?.Text ?? "";

    public void Build()
    {
        if (_grid is not null) return;
        SceneObject o = SceneObject;
        _grid = o.AddChild("Items");
        // Nothing to buy before level 15: the way there is winning battles, so the state's button leads to the map.
        _empty = ScreenWidgets.AddEmptyState(o, "Empty", EmptyIcon, Keys.EmptyTitle, Keys.Empty, 5, -60, 1000, TasksWindow.Keys.EmptyToMap, Ui.CloseWindow)
            .ForList(() => EmptyListLine.ChildrenOf(_grid));
        // The hero essences the boosters cost, on one wallet plate along the foot, each named under its count.
        Wallet = WalletBar.Add(o, "Wallet", 0, -320, WalletWidth, 44, 3, [.. EssenceToDisplay.Select(static e => TextManager.EssenceNameKey(e, 0))]);
        for (int i = 0; i < EssenceToDisplay.Length; i++)
        {
            UiTemplates.AddArtSprite(Wallet.Anchors[i], "Strip" + EssenceToDisplay[i], UiUtils.GetEssenceIconName(EssenceToDisplay[i]), 44, 44, 5);
            _essences.Add((EssenceToDisplay[i], Wallet.Counts[i]));
        }
    }

    /// <summary>The crew boosters the player's level allows, in table order.</summary>
    public static List<ShopItemSetting> ItemsFor(IEnumerable<ShopItemSetting> settings, int playerLevel) =>
        [.. settings.Where(s => s.MinLevel <= playerLevel && s.Header is { } h && h.StartsWith(HeaderPrefix, StringComparison.Ordinal))];

    public void Show()
    {
        SceneObject.SetActive(true);
        FillResource();
        CreateProductViews();
        if (Core.PlayerProfile?.RewardedVideoManager is { } videos) videos.ShowNewBoosterVideo = false;
    }

    /// <summary>The tab goes while the window stays.</summary>
    public void Hide()
    {
        SceneObject.SetActive(false);
        Ui.Get<MapUiController>()?.SetMapUISetting(MapUiController.MapUISetting.None);
    }

    /// <summary>The window goes: the tab goes with it, the map HUD left as it is.</summary>
    public void Close() => SceneObject.SetActive(false);

    private void FillResource()
    {
        if (Core.PlayerProfile?.Resources is not { } resources) return;
        foreach ((EssenceTypes type, UILabel label) in _essences) label.Text = resources.GetEssenceCount(type, 0).ToString(CultureInfo.InvariantCulture);
    }

    private void CreateProductViews()
    {
        _products.Clear();
        _grid?.Transform.RemoveAllChildren();
        if (_grid is null || Core.PlayerProfile is not { IsValid: true } profile) return;
        List<ShopItemSetting> items = ItemsFor(SettingsStorage.ShopSettings, profile.Level);
        _empty?.SetActive(items.Count == 0);
        for (int i = 0; i < items.Count; i++)
        {
            float x = (i - (items.Count - 1) / 2f) * (CellWidth + 40);
            _products.Add(BuildCell(items[i], x, 10));
        }
        _grid.SetLayerRecursively(SceneObject.Layer);
    }

    private (ShopItemSetting, SceneObject, UIButton, BoosterPreview) BuildCell(ShopItemSetting item, float x, float y)
    {
        SceneObject cell = _grid!.AddChild(item.Header ?? "Booster");
        cell.Transform.LocalPosition = new Vector3(x, y, 0);
        UiTemplates.AddSprite(cell, "Back", TalentsWindow.CellColor, CellWidth, CellHeight, 4);
        UiTemplates.AddArtSprite(cell, "Icon", "icon_" + item.IconName, 110, 110, 5, 0, 180);
        UILabel title = UiTemplates.AddLabel(cell, "Title", TextManager.ParseAndFormat(item.TitleKey ?? ""), 30, ShellTemplates.TextColor, 5, 0, 105);
        title.Overflow = LabelOverflow.ShrinkContent;
        title.SetDimensions(CellWidth - 30, 40);
        UILabel description = UiTemplates.AddLabel(cell, "Description", TextManager.ParseAndFormat(item.Description ?? ""), 22, ShellTemplates.TextColor, 5, 0, 68);
        description.Overflow = LabelOverflow.ShrinkContent;
        description.SetDimensions(CellWidth - 30, 40);
        BoosterPreview preview = BoosterPreview.Build(cell, item, 0, -50);
        string priceIcon = item.Currency == ResourceTypes.Essence ? UiUtils.GetEssenceIconName(item.EssenceCurrency) : UiUtils.GetResourceImageSmall(item.Currency, item.EssenceCurrency);
        // One button: the confirmation offers the single and the bulk purchase with their prices.
        UIButton buy = ScreenWidgets.AddButton(cell, "Buy", Keys.Buy, ShellTemplates.ButtonColor, 260, 64, 6, 0, -200, () => OnProductClick(item));
        PriceLine(cell, "Price", item.Price, priceIcon, 0, -152);
        return (item, cell, buy, preview);
    }

    private static void PriceLine(SceneObject parent, string name, int price, string icon, float x, float y)
    {
        UILabel label = UiTemplates.AddLabel(parent, name, price.ToString(CultureInfo.InvariantCulture), 26, ShellTemplates.TextColor, 6, x - 10, y);
        label.Pivot = UIPivot.Right;
        UiTemplates.AddArtSprite(parent, name + "Icon", icon, 30, 30, 6, x + 12, y);
    }

    /// <summary>Price of a purchase of <paramref name="count"/>: the single price below two, else the bulk price.</summary>
    public static int PriceOf(ShopItemSetting item, int count)
    {
        ArgumentNullException.ThrowIfNull(item);
        return count < 2 ? item.Price : item.XTimesPrice;
    }

    /// <summary>
    /// A buy button: the booster's purchase confirmation (its title, description, a sample of its cards
    /// and its single and bulk prices), whose buttons run the purchase of one or of the bulk count.
    /// </summary>
    public static LootBoxShoppingConfirmContext OnProductClick(ShopItemSetting item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var context = new LootBoxShoppingConfirmContext(item)
        {
            From = ShoppingConfirmFrom.ShipWindow,
            OnConfirm = () => PurchaseItem(item, 1),
            OnConfirmBulk = item.XTimes > 1 ? () => PurchaseItem(item, item.XTimes) : null,
        };
        Ui.ShowWindow(context);
        return context;
    }

    /// <summary>The currency check of the price; when it is covered, the purchase itself.</summary>
    public static void PurchaseItem(ShopItemSetting item, int count)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (count < 1)
        {
            Log.Error(LogChannels.UI, "Cannot purchase 0 items.");
            return;
        }
        int price = PriceOf(item, count);
        if (item.Currency == ResourceTypes.Essence) ResourcesModalWindows.CheckEssenceAndBuy(price, item.EssenceCurrency, () => OnPurchaseConfirm(item, price, count), null);
        else ResourcesModalWindows.CheckCurrencyAndBuy(item.Currency, price, () => OnPurchaseConfirm(item, price, count), null, new StatisticData { st2 = nameof(CurrencyAction.Purchase) });
    }

    /// <summary>
    /// A covered purchase: the price is taken first (a refused payment says so, draws nothing and
    /// completes no hint), then the booster hint's trigger is set,
    /// then each of the <paramref name="count"/> draws is made and reported to the tasks, and the
    /// cards are shown; their window's closing opens the ship on this tab.
    /// </summary>
    public static ICardInstance[][]? OnPurchaseConfirm(ShopItemSetting item, int price, int count)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (Core.PlayerProfile is not { Resources: { } resources } profile) return null;
        bool paid = item.Currency == ResourceTypes.Essence
            ? resources.PurchaseItem(item.EssenceCurrency, price, CurrencyAction.Purchase)
            : resources.PurchaseItem(item.Currency, price, CurrencyAction.Purchase);
        if (!paid)
        {
            Ui.Get<ModalController>()?.Alert(TextManager.ParseAndFormat(Keys.WarningTitle), TextManager.ParseAndFormat(Keys.NotEnoughEssences), null);
            return null;
        }
        // Only a paid purchase completes the "buy a booster" hint.
        profile.SetTutorialTrigger(TutorialHelperTriggers.BoughtBooster);
        profile.StatisticProvider?.BoosterBoughtEvent(item.Currency == ResourceTypes.Essence ? item.EssenceCurrency.ToString() : item.Currency.ToString(), price, item.Header ?? "", count);
        var loot = new List<ICardInstance[]>(count + 1);
        for (int i = 0; i < count; i++)
        {
            ICardInstance[] cards = profile.GenerateRandomLoot(item, CurrencyAction.OpenBooster, false);
            profile.TaskManager.PurchaseItem(cards);
            loot.Add(cards);
        }
        if (count > 9 && !string.IsNullOrEmpty(item.BonusLootId) && profile.LootSystem?.AddRandomLootCard(item.BonusLootId, CurrencyAction.OpenBooster) is { } bonus)
            loot.Add([bonus]);
        profile.SaveLocalDeferred();
        ICardInstance[][] result = [.. loot];
        Present(item, result, count);
        return result;
    }

    private static void Present(ShopItemSetting item, ICardInstance[][] loot, int count)
    {
        // The ship goes; it opens again on this tab when the loot has been looked at.
        Ui.CloseWindow();
        ICardInstance?[][] batches = [.. loot.Select(static b => b.Cast<ICardInstance?>().ToArray())];
        switch (ShopLootBoxDataSet.PresentationFor(count > 1, PlatformGraphicsExt.GetSimpleLoot()))
        {
            case LootPresentation.RewardWindow:
                Ui.ShowWindow(new RewardWindowContext(batches, OnTakeCardClose));
                break;
            case LootPresentation.Chest when Ui.Get<WindowController>()?.TakeCardWindow is { } chest:
                chest.Show(new TakeCardWindowContext(batches, item.LootType, item.Header, OnTakeCardClose));
                break;
            default:
                Ui.ShowWindow(new SimpleLootWindowContext(batches, OnTakeCardClose));
                break;
        }
    }

    /// <summary>Back to the ship, on the crew boosters tab.</summary>
    public static void OnTakeCardClose() => Ui.ShowWindow(new ShipWindowContext(CollectionWindow.TabKind.ShipCrewBoosters));
}

/// <summary>
/// A crew booster cell's preview: up to three of the cards its booster gives, under a line of
/// text, drawn once as the cell is built on a throw-away copy of the loot state (so the purchase
/// draws as if no preview had been made); a tap on a card opens its infocard, paging through the preview.
/// </summary>
public sealed class BoosterPreview : IInfoCardCardSwipe
{
    private readonly List<SmallCardView> _views = [];
    private ICardInstance[] _cards = [];
    private UILabel? _label;

    /// <summary>The previewed cards, in the order shown.</summary>
    public IReadOnlyList<ICardInstance> Cards => _cards;

    public IReadOnlyList<SmallCardView> Views => _views;

    /// <summary>The line over the cards ("It may contain:" below three cards).</summary>
    public string Text => _label?.Text ?? "";

    /// <summary>Builds the preview of the booster under <paramref name="parent"/>, its cards centred on (x, y).</summary>
    public static BoosterPreview Build(SceneObject parent, ShopItemSetting item, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(item);
        var preview = new BoosterPreview();
        SceneObject o = parent.AddChild("Preview");
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        preview._cards = [.. (ShoppingConfirmWithCards.GetPredictedBooster(item) ?? []).OfType<ICardInstance>().Take(ShipCrewBoostersPanel.PreviewShown)];
        int shown = preview._cards.Length;
        preview._label = UiTemplates.AddLabel(o, "Text", TextManager.ParseAndFormat(shown < 3 ? ShoppingConfirmWithCards.Keys.FewContents : ShoppingConfirmWithCards.Keys.Contents),
            22, ShopWindowLayout.NoteColor, 5, 0, 85);
        preview._label.Overflow = LabelOverflow.ShrinkContent;
        preview._label.SetDimensions(ShipCrewBoostersPanel.CellWidth - 40, 30);
        preview._label.SceneObject.SetActive(shown > 0);
        for (int i = 0; i < shown; i++)
        {
            SceneObject holder = o.AddChild("Card" + i);
            holder.Transform.LocalPosition = new Vector3((i - (shown - 1) / 2f) * ShipCrewBoostersPanel.PreviewSpacing, 0, 0);
            holder.Transform.LocalScale = new Vector3(ShipCrewBoostersPanel.PreviewScale, ShipCrewBoostersPanel.PreviewScale, 1);
            SmallCardView view = SmallCardView.Build(holder, 6);
            view.ShowChance(false, 0);
            view.SetCardType(preview._cards[i], SmallCardView.Mode.Shop);
            view.OnClick = v => CardSampleSwipe.OpenInfocard(v, preview);
            preview._views.Add(view);
        }
        return preview;
    }

    public SwipeData<ICardInstance> GetPrevCard(ICardInstance card) => CardSampleSwipe.Step(_cards, card, -1);

    public SwipeData<ICardInstance> GetNextCard(ICardInstance card) => CardSampleSwipe.Step(_cards, card, 1);
}
