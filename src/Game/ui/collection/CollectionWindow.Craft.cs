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
        public const string RuneCraftTitle = "collection_rune_craft_title";
        public const string RuneChance = "collection_rune_craft_chance";
        public const string RunePoints = "collection_rune_craft_points";
        public const string RuneRarity = "collection_rune_craft_rarity";
    }

    private RuneCraftPanel? _runeCraftPanel;
    private bool _runeCraftBound;
    private SceneObject? _runeCraftBar;
    private UILabel? _runeCraftResultLabel;
    private UILabel? _runeCraftProgressLabel;
    private UILabel? _runeCraftPriceLabel;
    private CraftPanel? _craftPanel;
    private EvolvePanel? _evolvePanel;
    private SceneObject? _evolveBar;
    private SceneObject? _evolveEssences;
    private UILabel? _evolvePriceLabel;
    private UILabel? _evolveFuseLabel;
    private bool _evolveRefreshBound;
    private UILabel? _evolveCardLabel;
    private bool _evolveOverInventory;

    /// <summary>The rune craft panel, made on first use.</summary>
    public RuneCraftPanel RuneCraftPanel => _runeCraftPanel ??= NewRuneCraftPanel();

    private RuneCraftPanel NewRuneCraftPanel()
    {
        var panel = new RuneCraftPanel();
        panel.CardSelectEffect += PlayCardSelectEffect;
        panel.Closed += ClearSelectFlashes;
        panel.ShownFlag.Changed += UpdateCellScales;
        return panel;
    }

    private CraftPanel NewCraftPanel()
    {
        var panel = new CraftPanel();
        panel.CardSelectEffect += PlayCardSelectEffect;
        panel.Hidden += ClearSelectFlashes;
        panel.ShownFlag.Changed += UpdateCellScales;
        return panel;
    }

    private EvolvePanel NewEvolvePanel()
    {
        var panel = new EvolvePanel();
        panel.ShownFlag.Changed += UpdateCellScales;
        return panel;
    }

    /// <summary>A panel with a bar under the grid opened or closed: every tab's cells make room for it or take it back.</summary>
    private void UpdateCellScales()
    {
        foreach (CollectionTab tab in _tabs.Values) tab.UpdateCellScale();
    }

    /// <summary>How long after a card is picked as craft material its sound plays, and how long the flash then stays.</summary>
    public const float SelectSoundDelay = 0.2f, SelectFlashRest = 1.3f;

    /// <summary>The flash over a card picked as craft material.</summary>
    public static readonly Color SelectFlashColor = new(1f, 0.9f, 0.55f, 0.8f);

    /// <summary>The flashes of picked cells still running (a flash goes with its cell).</summary>
    public int SelectFlashCount => _selectFlashes.Count(static f => !f.IsDestroyed);

    private readonly List<UISprite> _selectFlashes = [];

    /// <summary>
    /// A card picked as craft material: a flash over its cell swells and fades, the pick's sound plays after
    /// <see cref="SelectSoundDelay"/> and the flash goes <see cref="SelectFlashRest"/> later, or at once when
    /// the panel that picked it hides or the window does.
    /// </summary>
    private void PlayCardSelectEffect(SceneObject cell)
    {
        // The routine runs on the cell's view: the window's own object is hidden while the infocard's craft mode shows its tab.
        if (cell.IsDestroyed || !cell.ActiveInHierarchy || cell.GetComponent<CollectionCardView>() is not { } host)
        {
            Ui.PlaySound(CraftPanel.SelectSound);
            return;
        }
        UISprite flash = UiTemplates.AddSprite(cell, "SelectFlash", SelectFlashColor, CollectionCardView.CellWidth, CollectionCardView.CellHeight, 30);
        _selectFlashes.RemoveAll(static f => f.IsDestroyed);
        _selectFlashes.Add(flash);
        const float total = SelectSoundDelay + SelectFlashRest;
        TweenScale.Begin(flash.SceneObject, total, new System.Numerics.Vector3(1.15f, 1.15f, 1f));
        TweenAlpha.Begin(flash.SceneObject, total, 0f);
        host.StartRoutine(SelectFlashRoutine(flash));
    }

    private System.Collections.IEnumerator SelectFlashRoutine(UISprite flash)
    {
        float elapsed = 0f;
        bool sounded = false;
        // A flash cleared by its panel's hiding ends its routine, sound and all.
        while (elapsed < SelectSoundDelay + SelectFlashRest && _selectFlashes.Contains(flash) && !flash.IsDestroyed)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            if (!sounded && elapsed >= SelectSoundDelay)
            {
                sounded = true;
                Ui.PlaySound(CraftPanel.SelectSound);
            }
        }
        RemoveSelectFlash(flash);
    }

    private void RemoveSelectFlash(UISprite flash)
    {
        _selectFlashes.Remove(flash);
        if (!flash.IsDestroyed) SceneObject.Destroy(flash.SceneObject);
    }

    /// <summary>Ends every running flash (the window or the craft panel hides).</summary>
    private void ClearSelectFlashes()
    {
        foreach (UISprite flash in _selectFlashes.ToArray()) RemoveSelectFlash(flash);
        _selectFlashes.Clear();
    }

    public bool IsRuneCraftMode => _runeCraftPanel is { IsActive: true };

    /// <summary>The craft panel of a target card, made on first use; the infocard's Craft mode shows it over the tab.</summary>
    public CraftPanel CraftPanel => _craftPanel ??= NewCraftPanel();

    /// <summary>The evolve panel of a card, made on first use.</summary>
    public EvolvePanel EvolvePanel => _evolvePanel ??= NewEvolvePanel();

    public bool IsCraftShown => _craftPanel is { Shown: true };

    public bool IsEvolveShown => _evolvePanel is { Shown: true };

    /// <summary>A selling or crafting mode is on.</summary>
    public bool InSubMode => IsMultiSellMode || IsRuneCraftMode || IsCraftShown || IsEvolveShown;

    public UIButton? RuneCraftButton { get; private set; }

    public UIButton? EvolveButton { get; private set; }

    public UIButton? EssencesButton { get; private set; }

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
        TryEnableRuneCraft(ActiveInfo?.CardInstance ?? ActiveTab?.GetFirstSelectedCard()?.CardInstance);
    }

    /// <summary>
    /// Opens the rune craft for a target rune: the runes tab becomes the material picker (taps
    /// pick runes, the target and busy runes do not answer) and the bar shows the rune sure to
    /// come out, the better one with its chance, the progress and the price.
    /// </summary>
    public void TryEnableRuneCraft(ICardInstance? cardInstance)
    {
        Ui.PlaySound(CardSelectionSound);
        if (IsRuneCraftMode || cardInstance is not { Kind: CardInstanceKind.Rune } || Context is not { } context) return;
        LeaveSubModes();
        if (context.ActiveTab != TabKind.Runes) SwitchTab(TabKind.Runes);
        CollectionTab tab = GetTab(TabKind.Runes);
        tab.Mode = Mode.Craft;
        tab.SyncWithCollection(null);
        tab.ShowUpgOnCards(false);
        ShowPriceOnCards(tab, false);
        tab.ApplyClickCallback(OnRuneCraftCellClick);
        ActiveInfo?.SceneObject.SetActive(false);
        if (!_runeCraftBound)
        {
            RuneCraftPanel.Changed += UpdateRuneCraftBar;
            RuneCraftPanel.Crafted += OnRuneCrafted;
            _runeCraftBound = true;
        }
        RuneCraftPanel.Show(cardInstance, tab);
        if (!IsRuneCraftMode)
        {
            RestoreTabMode();
            RestoreBrowsingCells(tab);
            return;
        }
        ShowRuneCraftBar(true);
        UpdateRuneCraftBar();
        Ui.Get<CommonUiController>()?.Notification?.Show(TextManager.GetText(CraftPanel.Keys.SelectNotice), 1f);
    }

    private void OnRuneCraftCellClick(CollectionCardView cell) => RuneCraftPanel.OnCardSelect(cell);

    /// <summary>Back to browsing from the rune craft: the tab's cells open cards again and are filled anew.</summary>
    public void DisableRuneCraftMode()
    {
        bool wasOpen = IsRuneCraftMode;
        _runeCraftPanel?.Close();
        ShowRuneCraftBar(false);
        if (!wasOpen || ActiveTab is not { } tab) return;
        RestoreTabMode();
        ShowPriceOnCards(tab, false);
        tab.SyncWithCollection(null);
        RestoreBrowsingCells(tab);
    }

    /// <summary>The rune craft bar's craft button: the price check, the craft, then the loot over the closed windows.</summary>
    public void ConfirmRuneCraft()
    {
        if (!IsRuneCraftMode) return;
        RuneCraftPanel.ConfirmCraft();
    }

    private void OnRuneCrafted(ICardInstance[][] loot)
    {
        ShowRuneCraftBar(false);
        RestoreTabMode();
        Ui.CloseAllWindows();
        CraftPanel.PresentLoot(loot, () => CraftPanel.OnTakeRewardClose(TabKind.Runes));
    }

    private void ShowRuneCraftBar(bool shown)
    {
        if (shown && _runeCraftBar is null) BuildRuneCraftBar();
        _runeCraftBar?.SetActive(shown);
        _deckButtons?.SetActive(!shown && Context?.Mode == Mode.Deck);
        _infoButtons?.SetActive(!shown && Context?.Mode == Mode.CollectionWithInfo);
    }

    private void BuildRuneCraftBar()
    {
        _runeCraftBar = SceneObject.AddChild("RuneCraftBar");
        _runeCraftBar.Transform.LocalPosition = new System.Numerics.Vector3(0, -330, 0);
        ScreenWidgets.AddLocalizedLabel(_runeCraftBar, "Title", CraftKeys.RuneCraftTitle, 34, ShellTemplates.TextColor, 5, -560, 20);
        _runeCraftResultLabel = UiTemplates.AddLabel(_runeCraftBar, "Result", "", 24, ShellTemplates.TextColor, 5, -300, 20);
        _runeCraftResultLabel.Overflow = LabelOverflow.ShrinkContent;
        _runeCraftResultLabel.SetDimensions(440, 40);
        _runeCraftProgressLabel = UiTemplates.AddLabel(_runeCraftBar, "Progress", "", 26, ShellTemplates.TextColor, 5, -300, -25);
        _runeCraftProgressLabel.Overflow = LabelOverflow.ShrinkContent;
        _runeCraftProgressLabel.SetDimensions(300, 40);
        _runeCraftPriceLabel = UiTemplates.AddLabel(_runeCraftBar, "Price", "", 28, ShellTemplates.TextColor, 5, 0, -25);
        ScreenWidgets.AddButton(_runeCraftBar, "Single", SaleKeys.SingleSelect, SlotColor, 150, 64, 5, -10, 30, RuneCraftPanel.SetSingleSelect);
        ScreenWidgets.AddButton(_runeCraftBar, "All", SaleKeys.MaximumSelect, SlotColor, 150, 64, 5, 150, 30, RuneCraftPanel.SetMultiSelect);
        RuneCraftButton = ScreenWidgets.AddButton(_runeCraftBar, "Craft", CraftKeys.Craft, ShellTemplates.ButtonColor, 200, 80, 5, 370, 0, ConfirmRuneCraft);
        ScreenWidgets.AddButton(_runeCraftBar, "Cancel", SaleKeys.Cancel, BackColor, 180, 80, 5, 570, 0, DisableRuneCraftMode);
        _runeCraftBar.SetLayerRecursively(SceneObject.Layer);
    }

    private void UpdateRuneCraftBar()
    {
        if (_runeCraftPanel is not { } panel || _runeCraftResultLabel is null || _runeCraftProgressLabel is null || _runeCraftPriceLabel is null) return;
        string result = panel.MainRune is { } main ? TextManager.ParseAndFormat(CraftKeys.Result, RuneTitle(main)) : "";
        if (panel.ResultRune is { } better)
        {
            result += "  " + TextManager.ParseAndFormat(CraftKeys.RuneChance, panel.CraftChance.ToString(CultureInfo.InvariantCulture), RuneTitle(better));
        }
        _runeCraftResultLabel.Text = result;
        _runeCraftProgressLabel.Text = TextManager.ParseAndFormat(CraftKeys.RunePoints, panel.ProgressText);
        PlayerResource? price = panel.GetCraftPrice(panel.GetCraftProgress());
        _runeCraftPriceLabel.Text = price is { Amount: > 0 }
            ? TextManager.ParseAndFormat(CraftKeys.Price, TextManager.LocalizeResourcesCount(price.Type.Type, price.Amount))
            : "";
        _runeCraftPriceLabel.SceneObject.SetActive(panel.ButtonActive);
        if (RuneCraftButton is { } button) button.IsEnabled = panel.ButtonActive;
    }

    // A rune's name with its rarity: the craft's runes differ by rarity alone.
    private static string RuneTitle(ICardInstance rune) =>
        CardTitle(rune) + " " + TextManager.ParseAndFormat(CraftKeys.RuneRarity, (rune.Upgrades.Rarity + 1).ToString(CultureInfo.InvariantCulture));

    /// <summary>The rune craft's bar texts as shown: result line, progress, price.</summary>
    public string RuneCraftResultText => LabelText(_runeCraftResultLabel);

    public string RuneCraftProgressText => LabelText(_runeCraftProgressLabel);

    public string RuneCraftPriceText => LabelText(_runeCraftPriceLabel);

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
        if (_runeCraftBar is { ActiveSelf: true } && !IsRuneCraftMode) ShowRuneCraftBar(false);
        if (_evolveBar is { ActiveSelf: true } && !IsEvolveShown) ShowEvolveBar(false);
        return left;
    }

    // ---- craft ----

    /// <summary>
    /// Opens the craft of a target: the info panel of its tab shows it, and its infocard opens in
    /// Craft mode over the tab, which lists the material; false when the target has no craft list
    /// or no cell here.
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
        if (!SyncTabAndTrySetInfoFosuc(kind, target)) return false;
        GetInfo(kind).ShowInfoCard(NewInfocard.ViewMode.Craft);
        return IsCraftShown;
    }

    /// <summary>Leaves the craft: the selection goes and the tab browses again.</summary>
    public void CloseCraftPanel()
    {
        _craftPanel?.Close();
        _craftPanel?.ClearTargetCard();
        RestoreTabMode();
    }

    private void RestoreTabMode()
    {
        if (Context is not { } context || !_tabs.TryGetValue(context.ActiveTab, out CollectionTab? tab)) return;
        tab.CraftRecipeBaseRarity = null;
        tab.Mode = context.Mode;
        SwitchToActiveTab();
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
