using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

public sealed partial class CollectionWindow
{
    [TextKeySource]
    public static class SaleKeys
    {
        public const string Title = "collection_multisell_title";
        public const string Count = "collection_multisell_count";
        public const string Total = "collection_multisell_total";
        public const string Sell = "runespanel_sell_button";
        public const string Cancel = "btn_cancel";
        public const string SingleSelect = "collection_select_single";
        public const string MaximumSelect = "collection_select_all";
    }

    private SellPanel? _sellPanel;
    private SceneObject? _sellBar;
    private UILabel? _sellCountLabel;
    private UILabel? _sellTotalLabel;

    /// <summary>The multi-sell panel of the active tab, made on first use.</summary>
    public SellPanel SellPanel => _sellPanel ??= NewSellPanel();

    private SellPanel NewSellPanel()
    {
        var panel = new SellPanel();
        panel.ShownFlag.Changed += UpdateCellScales;
        return panel;
    }

    /// <summary>The window sells several cards at once: the sell panel is open.</summary>
    public bool IsMultiSellMode => _sellPanel is { IsActive: true };

    /// <summary>The bar of the multi-sell mode: its count and total labels and its buttons.</summary>
    public SceneObject? SellBar => _sellBar;

    public UIButton? SellButton { get; private set; }

    public UIButton? SellCancelButton { get; private set; }

    /// <summary>The count of selected steps the bar shows.</summary>
    public string SellCountText => _sellCountLabel is { } label && label.SceneObject.ActiveInHierarchy ? label.Text : "";

    /// <summary>What the selection pays, as the bar shows it.</summary>
    public string SellTotalText => _sellTotalLabel is { } label && label.SceneObject.ActiveInHierarchy ? label.Text : "";

    private bool ActiveAndEnabled => SceneObject.ActiveInHierarchy && Enabled;

    /// <summary>
    /// The sell button of the card info: the active tab's cards are picked for one sale. Every cell
    /// shows what its card sells for; cards in a mine or locked for a fuse stay busy. A second press
    /// keeps the selection made.
    /// </summary>
    public void TryEnableMultiSell()
    {
        if (!ActiveAndEnabled) return;
        Ui.PlaySound(CardSelectionSound);
        if (IsMultiSellMode || ActiveTab is not { } tab) return;
        SellPanel panel = SellPanel;
        panel.SetTabContext(tab);
        foreach (CollectionCardView cell in tab.CreatedCardViews)
        {
            panel.UpdateCardMode(cell);
            if (cell.CardInstance is { } card) cell.SetCardSellPrice(panel.GetSellPrice(card));
        }
        tab.ApplyClickCallback(OnSellCellClick);
        ActiveInfo?.SceneObject.SetActive(false);
        panel.Show(FinishSale);
        ShowSellBar(true);
        UpdateSellBar();
    }

    private void OnSellCellClick(CollectionCardView cell)
    {
        Ui.PlaySound(CardSelectionSound);
        SellPanel.CardSelected(cell);
        UpdateSellBar();
    }

    /// <summary>Back to browsing: the panel closes and forgets its selection, the cells lose their prices and are filled again.</summary>
    public void DisableMultiSellMode(bool animated)
    {
        _sellPanel?.Close(false);
        ShowSellBar(false);
        if (ActiveTab is not { } tab) return;
        ShowPriceOnCards(tab, false);
        tab.SyncWithCollection(null);
        RestoreBrowsingCells(tab);
    }

    // The sell panel's confirmation: the sale, then back to browsing whatever it sold.
    private void FinishSale(List<CardSelectData> entries)
    {
        SellSelectedCards(entries);
        DisableMultiSellMode(false);
        DisableRuneCraftMode();
        UpdateCountInfos();
    }

    // Cells of a browsing tab: taps select cards again and the info panel shows the selected (or first) one.
    private void RestoreBrowsingCells(CollectionTab tab)
    {
        if (Context is not { } context) return;
        if (context.Mode == Mode.Deck)
        {
            PrepareDeckCells(tab.CreatedCardViews);
            return;
        }
        tab.ApplyClickCallback(CardSelection);
        if (context.Mode != Mode.CollectionWithInfo)
        {
            tab.ResetAllCardsMode(CollectionCardView.ViewMode.Idle, CollectionCardView.ViewMode.Idle);
            return;
        }
        ResetInfoToFirtsCardIfNoSelection(context.ActiveTab);
        GetInfo(context.ActiveTab).SceneObject.SetActive(true);
    }

    private static void ShowPriceOnCards(CollectionTab tab, bool show)
    {
        if (show) return;
        foreach (CollectionCardView cell in tab.CreatedCardViews) cell.SetCardSellPrice(null!);
    }

    private void ShowSellBar(bool shown)
    {
        if (shown && _sellBar is null) BuildSellBar();
        _sellBar?.SetActive(shown);
        // The sell bar has its own cancel: the window's back button makes way for it.
        _infoButtons?.SetActive(!shown && Context?.Mode == Mode.CollectionWithInfo);
        _tabButtons?.SetActive(!shown && Context is { } context && TabTypeToCardType(context.ActiveTab) is CardInstanceKind.Tower or CardInstanceKind.Magic);
    }

    private void BuildSellBar()
    {
        _sellBar = SceneObject.AddChild("SellBar");
        _sellBar.Transform.LocalPosition = new System.Numerics.Vector3(0, -330, 0);
        ScreenWidgets.AddLocalizedLabel(_sellBar, "Title", SaleKeys.Title, 34, ShellTemplates.TextColor, 5, -520, 0);
        _sellCountLabel = UiTemplates.AddLabel(_sellBar, "Count", "", 30, ShellTemplates.TextColor, 5, -250, 20);
        _sellTotalLabel = UiTemplates.AddLabel(_sellBar, "Total", "", 30, ShellTemplates.TextColor, 5, -250, -20);
        ScreenWidgets.AddButton(_sellBar, "Single", SaleKeys.SingleSelect, SlotColor, 160, 70, 5, -20, 0, () => { SellPanel.SetSingleSelect(); RefreshSellPrices(); });
        ScreenWidgets.AddButton(_sellBar, "All", SaleKeys.MaximumSelect, SlotColor, 160, 70, 5, 160, 0, () => { SellPanel.SetMultiSelect(); RefreshSellPrices(); });
        SellButton = ScreenWidgets.AddButton(_sellBar, "Sell", SaleKeys.Sell, ShellTemplates.ButtonColor, 200, 80, 5, 370, 0, SellPanel.Sell);
        SellCancelButton = ScreenWidgets.AddButton(_sellBar, "Cancel", SaleKeys.Cancel, BackColor, 180, 80, 5, 570, 0, () => DisableMultiSellMode(true));
        _sellBar.SetLayerRecursively(SceneObject.Layer);
    }

    private void RefreshSellPrices()
    {
        UpdateSellBar();
    }

    private void UpdateSellBar()
    {
        if (_sellPanel is not { } panel || _sellCountLabel is null || _sellTotalLabel is null) return;
        _sellCountLabel.Text = TextManager.ParseAndFormat(SaleKeys.Count, panel.CountText);
        string total = "";
        foreach (PlayerResource price in panel.GetTotalSellPrice().Values)
        {
            if (total.Length > 0) total += "  ";
            total += TextManager.LocalizeResourcesCount(price.Type.Type, price.Amount);
        }
        _sellTotalLabel.Text = TextManager.ParseAndFormat(SaleKeys.Total, total.Length > 0 ? total : "0");
    }

    /// <summary>
    /// Sells the sell panel's selection as one pack: a rune stack as that many of the equal runes
    /// still owned, a shard entry as its shards, any other entry as its card. Anything sold is
    /// committed at once; a refused sale changes nothing.
    /// </summary>
    /// <returns>Whether the collection sold the pack.</returns>
    public static bool SellSelectedCards(List<CardSelectData> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        if (Core.PlayerProfile?.Collection is not { } collection) return false;
        var pack = new PackedLoot();
        foreach (CardSelectData entry in entries)
        {
            if (entry.Card is not { } card) continue;
            if (entry.IsSelectedCardStack)
            {
                List<ICardInstance> runes = collection.GetSimilarRunes(card) ?? [];
                pack.AddStackOfRunes([.. runes.Take(entry.InStackSelectedCardsCount)]);
            }
            else if (entry.IsSelectedCardShard)
            {
                pack.AddShard(card, entry.SelectedShardsCount);
            }
            else
            {
                pack.AddCard(card);
            }
        }
        if (pack.Count == 0) return false;
        bool sold;
        try
        {
            sold = collection.SellCards(pack);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Error(LogChannels.UI, "The sale was refused: {0}", e.Message);
            return false;
        }
        if (sold) Core.Client?.RequestProfileCommit(0);
        return sold;
    }
}
