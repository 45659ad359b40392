using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

public sealed partial class CollectionWindow
{
    [TextKeySource]
    public static class CraftKeys
    {
        public const string CraftTitle = "collection_craft_title";
        public const string Attempts = "collection_craft_attempts";
        public const string Result = "collection_craft_result";
        public const string Bonus = "collection_craft_bonus";
        public const string Craft = "collection_btn_craft";
        public const string EvolveTitle = "collection_evolve_title";
        public const string Evolve = "collection_btn_evolve";
        public const string Essences = "collection_btn_essences";
        public const string Price = "collection_price";
        public const string Close = "infocard_close";
    }

    private RuneCraftPanel? _runeCraftPanel;
    private CraftPanel? _craftPanel;
    private EvolvePanel? _evolvePanel;
    private SceneObject? _craftBar;
    private UILabel? _craftResultLabel;
    private UILabel? _craftAttemptsLabel;
    private UILabel? _craftPriceLabel;
    private SceneObject? _evolveBar;
    private SceneObject? _evolveEssences;
    private UILabel? _evolvePriceLabel;
    private UILabel? _evolveFuseLabel;
    private bool _evolveRefreshBound;
    private UILabel? _evolveCardLabel;
    private bool _evolveOverInventory;

    /// <summary>The rune craft panel, made on first use.</summary>
    public RuneCraftPanel RuneCraftPanel => _runeCraftPanel ??= new RuneCraftPanel();

    public bool IsRuneCraftMode => _runeCraftPanel is { IsActive: true };

    /// <summary>The craft panel of a target card, made on first use.</summary>
    public CraftPanel CraftPanel => _craftPanel ??= new CraftPanel();

    /// <summary>The evolve panel of a card, made on first use.</summary>
    public EvolvePanel EvolvePanel => _evolvePanel ??= new EvolvePanel();

    public bool IsCraftShown => _craftPanel is { Shown: true };

    public bool IsEvolveShown => _evolvePanel is { Shown: true };

    /// <summary>A selling or crafting mode is on.</summary>
    public bool InSubMode => IsMultiSellMode || IsRuneCraftMode || IsCraftShown || IsEvolveShown;

    public UIButton? CraftButton { get; private set; }

    public UIButton? EvolveButton { get; private set; }

    public UIButton? EssencesButton { get; private set; }

    public string CraftResultText => LabelText(_craftResultLabel);

    public string CraftAttemptsText => LabelText(_craftAttemptsLabel);

    public string CraftPriceText => LabelText(_craftPriceLabel);

    public string EvolvePriceText => LabelText(_evolvePriceLabel);

    public string EvolveFuseText => LabelText(_evolveFuseLabel);

    /// <summary>The title of the card the evolve bar shows.</summary>
    public string EvolveCardText => LabelText(_evolveCardLabel);

    /// <summary>The evolve recipe's essence cells, as shown.</summary>
    public IReadOnlyList<EssenceItemView> EvolveEssenceViews { get; private set; } = [];

    private static string LabelText(UILabel? label) => label is { } l && l.SceneObject.ActiveInHierarchy ? l.Text : "";

    /// <summary>The rune craft button of the card info: the rune craft for the card the info shows.</summary>
    public void TryEnableRuneCraft()
    {
        if (!ActiveAndEnabled) return;
        Ui.PlaySound(CardSelectionSound);
        if (IsRuneCraftMode) return;
        ActiveInfo?.SceneObject.SetActive(false);
        RuneCraftPanel.Show(ActiveInfo?.CardInstance ?? ActiveTab?.GetFirstSelectedCard()?.CardInstance);
        // The rune craft panel is not built: the window stays browsing with its info panel.
        if (!IsRuneCraftMode && ActiveTab is { } tab) RestoreBrowsingCells(tab);
    }

    /// <summary>The rune panel's craft, right after it opened the window on the runes tab.</summary>
    public void TryEnableRuneCraft(ICardInstance cardInstance)
    {
        Ui.PlaySound(CardSelectionSound);
        if (IsRuneCraftMode) return;
        ActiveInfo?.SceneObject.SetActive(false);
        RuneCraftPanel.Show(cardInstance);
        if (!IsRuneCraftMode && ActiveTab is { } tab) RestoreBrowsingCells(tab);
    }

    /// <summary>Back to browsing from the rune craft: the tab's cells open cards again and are filled anew.</summary>
    public void DisableRuneCraftMode()
    {
        _runeCraftPanel?.Close();
        if (ActiveTab is not { } tab) return;
        ShowPriceOnCards(tab, false);
        tab.SyncWithCollection(null);
        RestoreBrowsingCells(tab);
    }

    /// <summary>Leaves the sub-mode that is on; true when one was.</summary>
    public bool LeaveSubModes()
    {
        bool left = false;
        if (IsMultiSellMode)
        {
            DisableMultiSellMode(false);
            left = true;
        }
        if (IsRuneCraftMode)
        {
            DisableRuneCraftMode();
            left = true;
        }
        if (IsCraftShown)
        {
            CloseCraftPanel();
            left = true;
        }
        if (_evolveOverInventory)
        {
            // Back from the essences inventory the evolve goes on where it was.
            _evolveOverInventory = false;
            UpdateEvolveBar();
        }
        else if (IsEvolveShown)
        {
            CloseEvolvePanel();
            left = true;
        }
        // A craft closes every window itself: its bar goes with the panel.
        if (_sellBar is { ActiveSelf: true } && !IsMultiSellMode) ShowSellBar(false);
        if (_craftBar is { ActiveSelf: true } && !IsCraftShown) ShowCraftBar(false);
        if (_evolveBar is { ActiveSelf: true } && !IsEvolveShown) ShowEvolveBar(false);
        return left;
    }

    // ---- craft ----

    /// <summary>
    /// Opens the craft of a target on the tab of its kind: the tab lists material from one base
    /// rarity below the target, taps pick material, the bar shows the results, attempts and price.
    /// </summary>
    public bool ShowCraftPanel(ICardInstance target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (Context is not { } context || CraftPanel.CraftListOf(target) is null)
        {
            CraftPanel.Show(target, null, null, null);
            return false;
        }
        LeaveSubModes();
        TabKind kind = GetKindFromCard(target);
        if (context.ActiveTab != kind) SwitchTab(kind);
        CollectionTab tab = GetTab(kind);
        tab.Mode = Mode.Craft;
        tab.CraftRecipeBaseRarity = target.CardType?.BaseRarity ?? 0;
        tab.SyncWithCollection(null);
        tab.ShowUpgOnCards(false);
        ShowPriceOnCards(tab, false);
        tab.ApplyClickCallback(OnCraftCellClick);
        ActiveInfo?.SceneObject.SetActive(false);
        CraftPanel.Show(target, _ => UpdateCraftBar(), null, tab);
        ShowCraftBar(true);
        UpdateCraftBar();
        return true;
    }

    private void OnCraftCellClick(CollectionCardView cell)
    {
        CraftPanel.OnCardSelect(cell);
        UpdateCraftBar();
    }

    /// <summary>Leaves the craft: the selection goes and the tab browses again.</summary>
    public void CloseCraftPanel()
    {
        _craftPanel?.Close();
        _craftPanel?.ClearTargetCard();
        ShowCraftBar(false);
        RestoreTabMode();
    }

    private void RestoreTabMode()
    {
        if (Context is not { } context || !_tabs.TryGetValue(context.ActiveTab, out CollectionTab? tab)) return;
        tab.CraftRecipeBaseRarity = null;
        tab.Mode = context.Mode;
        SwitchToActiveTab();
    }

    private void ShowCraftBar(bool shown)
    {
        if (shown && _craftBar is null) BuildCraftBar();
        _craftBar?.SetActive(shown);
        _deckButtons?.SetActive(!shown && Context?.Mode == Mode.Deck);
        _infoButtons?.SetActive(!shown && Context?.Mode == Mode.CollectionWithInfo);
    }

    private void BuildCraftBar()
    {
        _craftBar = SceneObject.AddChild("CraftBar");
        _craftBar.Transform.LocalPosition = new System.Numerics.Vector3(0, -330, 0);
        ScreenWidgets.AddLocalizedLabel(_craftBar, "Title", CraftKeys.CraftTitle, 34, ShellTemplates.TextColor, 5, -560, 20);
        _craftResultLabel = UiTemplates.AddLabel(_craftBar, "Result", "", 26, ShellTemplates.TextColor, 5, -300, 20);
        _craftResultLabel.Overflow = LabelOverflow.ShrinkContent;
        _craftResultLabel.SetDimensions(420, 40);
        _craftAttemptsLabel = UiTemplates.AddLabel(_craftBar, "Attempts", "", 28, ShellTemplates.TextColor, 5, -300, -25);
        _craftPriceLabel = UiTemplates.AddLabel(_craftBar, "Price", "", 28, ShellTemplates.TextColor, 5, 0, -25);
        ScreenWidgets.AddButton(_craftBar, "Single", SaleKeys.SingleSelect, SlotColor, 150, 64, 5, -10, 30, CraftPanel.SetSingleSelect);
        ScreenWidgets.AddButton(_craftBar, "All", SaleKeys.MaximumSelect, SlotColor, 150, 64, 5, 150, 30, CraftPanel.SetMultiSelect);
        CraftButton = ScreenWidgets.AddButton(_craftBar, "Craft", CraftKeys.Craft, ShellTemplates.ButtonColor, 200, 80, 5, 370, 0, CraftPanel.ConfirmCraft);
        ScreenWidgets.AddButton(_craftBar, "Cancel", SaleKeys.Cancel, BackColor, 180, 80, 5, 570, 0, CloseCraftPanel);
        _craftBar.SetLayerRecursively(SceneObject.Layer);
    }

    private void UpdateCraftBar()
    {
        if (_craftPanel is not { } panel || _craftResultLabel is null || _craftAttemptsLabel is null || _craftPriceLabel is null) return;
        List<ICardInstance> shown = panel.GetCardsForDisplay();
        string result = shown.Count > 0 ? TextManager.ParseAndFormat(CraftKeys.Result, CardTitle(shown[CraftPanel.MainCraftResultIndex])) : "";
        if (shown.Count > CraftPanel.AdditionalCraftResultIndex)
        {
            result += "  " + TextManager.ParseAndFormat(CraftKeys.Bonus, CardTitle(shown[CraftPanel.AdditionalCraftResultIndex]));
        }
        _craftResultLabel.Text = result;
        _craftAttemptsLabel.Text = TextManager.ParseAndFormat(CraftKeys.Attempts, panel.GetCraftAttemptsCount().ToString(CultureInfo.InvariantCulture));
        PlayerResource? price = panel.GetCraftPrice();
        _craftPriceLabel.Text = price is { Amount: > 0 }
            ? TextManager.ParseAndFormat(CraftKeys.Price, TextManager.LocalizeResourcesCount(price.Type.Type, price.Amount))
            : "";
        _craftPriceLabel.SceneObject.SetActive(panel.ButtonActive);
    }

    private static string CardTitle(ICardInstance card) =>
        TextManager.GetText(card.CardType?.TitleKey ?? "", errorLabel: false) is { Length: > 0 } title ? title : "";

    // ---- evolve ----

    /// <summary>Opens the evolve of a card over the window: its recipe's essences, the fuse it needs, the price.</summary>
    public void ShowEvolvePanel(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        LeaveSubModes();
        if (!_evolveRefreshBound)
        {
            EvolvePanel.Refreshed += UpdateEvolveBar;
            _evolveRefreshBound = true;
        }
        EvolvePanel.Show(card, null);
        ActiveInfo?.SceneObject.SetActive(false);
        ShowEvolveBar(true);
        UpdateEvolveBar();
    }

    public void CloseEvolvePanel()
    {
        _evolvePanel?.Hide();
        ShowEvolveBar(false);
        RestoreTabMode();
    }

    private void ShowEvolveBar(bool shown)
    {
        if (shown && _evolveBar is null) BuildEvolveBar();
        _evolveBar?.SetActive(shown);
        _deckButtons?.SetActive(!shown && Context?.Mode == Mode.Deck);
        _infoButtons?.SetActive(!shown && Context?.Mode == Mode.CollectionWithInfo);
    }

    private void BuildEvolveBar()
    {
        _evolveBar = SceneObject.AddChild("EvolveBar");
        _evolveBar.Transform.LocalPosition = new System.Numerics.Vector3(0, -320, 0);
        ScreenWidgets.AddLocalizedLabel(_evolveBar, "Title", CraftKeys.EvolveTitle, 34, ShellTemplates.TextColor, 5, -560, 30);
        _evolveCardLabel = UiTemplates.AddLabel(_evolveBar, "Card", "", 26, ShellTemplates.TextColor, 5, -480, -30);
        _evolveCardLabel.Overflow = LabelOverflow.ShrinkContent;
        _evolveCardLabel.SetDimensions(300, 40);
        EssencesButton = ScreenWidgets.AddButton(_evolveBar, "Essences", CraftKeys.Essences, SlotColor, 190, 56, 5, -380, 30, OpenEssencesFromEvolve);
        _evolveEssences = _evolveBar.AddChild("Essences");
        _evolveEssences.Transform.LocalPosition = new System.Numerics.Vector3(-170, -5, 0);
        _evolveEssences.Transform.LocalScale = new System.Numerics.Vector3(0.6f, 0.6f, 1f);
        _evolveFuseLabel = UiTemplates.AddLabel(_evolveBar, "NeedFuse", "", 26, EssenceItemView.Red, 5, 100, 40);
        _evolvePriceLabel = UiTemplates.AddLabel(_evolveBar, "Price", "", 28, ShellTemplates.TextColor, 5, 100, -20);
        EvolveButton = ScreenWidgets.AddButton(_evolveBar, "Evolve", CraftKeys.Evolve, ShellTemplates.ButtonColor, 200, 80, 5, 370, 0, () => EvolvePanel.EvolveUp());
        ScreenWidgets.AddButton(_evolveBar, "Cancel", CraftKeys.Close, BackColor, 180, 80, 5, 570, 0, CloseEvolvePanel);
        EvolvePanel._tooltip = InfocardTooltip.Build(_evolveBar);
        _evolveBar.SetLayerRecursively(SceneObject.Layer);
    }

    private void OpenEssencesFromEvolve()
    {
        _evolveOverInventory = IsEvolveShown;
        EvolvePanel.OpenEssencesInventory();
    }

    private void UpdateEvolveBar()
    {
        if (_evolvePanel is not { } panel || _evolveEssences is null || _evolvePriceLabel is null || _evolveFuseLabel is null) return;
        if (!panel.Shown)
        {
            // An evolve to the top rarity closes the panel.
            CloseEvolvePanel();
            return;
        }
        EvolveEssenceViews = panel.FillEssenceViews(_evolveEssences);
        _evolveEssences.SetLayerRecursively(SceneObject.Layer);
        _evolvePriceLabel.Text = TextManager.ParseAndFormat(CraftKeys.Price, TextManager.LocalizeResourcesCount(ResourceTypes.Lumen, EvolvePanel.GetEvolvePrice(panel.Card)));
        _evolveFuseLabel.Text = panel.RequiredFuseText;
        if (_evolveCardLabel is not null) _evolveCardLabel.Text = panel.Card is { } card ? CardTitle(card) : "";
        _evolveFuseLabel.SceneObject.SetActive(panel.RequiredFuseText.Length > 0);
    }
}
