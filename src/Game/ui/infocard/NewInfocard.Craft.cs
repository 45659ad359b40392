using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The infocard's Craft mode when it is opened from the collection: the window's face is put
/// away, the collection's info panel shows what the craft makes (the first result, the second
/// one beside it and the attempts bought so far), the collection tab of the target's kind lies
/// under it as the list of material, and the collection's craft panel counts the points, prices
/// the attempts and crafts. Leaving the mode (another mode, a close or a cover) clears the
/// selection and hands the tab back to browsing on the target.
/// </summary>
public sealed partial class NewInfocard
{
    public const string CraftTabName = "_Craft";

    private SceneObject? _craftWidgets;
    private UILabel? _craftPriceLabel;
    private UIButton? _craftButton;
    private ICardInstance? _craftTarget;

    /// <summary>The craft panel the mode hosts: the collection window's, whose tab it borrows.</summary>
    public CraftPanel? CraftPanel => Collection?.CraftPanel;

    public UIButton? CraftButton => _craftButton;

    public UILabel? CraftPriceLabel => _craftPriceLabel;

    /// <summary>Whether the window shows the Craft mode over the collection's tab.</summary>
    public bool CraftShown => _craftWidgets is { ActiveSelf: true } && _craftTarget is not null && Collection is { IsCraftShown: true };

    /// <summary>The card the Craft mode crafts for, while it shows.</summary>
    public ICardInstance? CraftTarget => CraftShown ? _craftTarget : null;

    /// <summary>The craft price as shown ("" while no attempt is bought).</summary>
    public string CraftPriceText => _craftPriceLabel is { SceneObject.ActiveSelf: true } label ? label.Text : "";

    private void BuildCraftWidgets()
    {
        if (_craftWidgets is not null) return;
        _craftWidgets = SceneObject.AddChild("CraftPanel");
        _craftWidgets.Layer = SceneObject.Layer;
        _craftButton = ScreenWidgets.AddButton(_craftWidgets, "CraftButton", CollectionWindow.CraftKeys.Craft, ShellTemplates.ButtonColor, 240, 70, 8, 330, -330, () => CraftPanel?.ConfirmCraft());
        _craftPriceLabel = UiTemplates.AddLabel(_craftWidgets, "Price", "", 30, Color.White, 8, 70, -330);
        _craftPriceLabel.Overflow = LabelOverflow.ShrinkContent;
        _craftPriceLabel.SetDimensions(260, 60);
        ScreenWidgets.AddButton(_craftWidgets, "SingleSelect", CollectionWindow.SaleKeys.SingleSelect, ShellTemplates.ButtonColor, 200, 70, 8, -380, -330, () => CraftPanel?.SetSingleSelect());
        ScreenWidgets.AddButton(_craftWidgets, "MultiSelect", CollectionWindow.SaleKeys.MaximumSelect, ShellTemplates.ButtonColor, 200, 70, 8, -160, -330, () => CraftPanel?.SetMultiSelect());
        _craftWidgets.SetLayerRecursively(SceneObject.Layer);
        _craftWidgets.SetActive(false);
    }

    // Enters the Craft mode over the collection; false when the infocard was not opened from the
    // collection's info panel or the card has no craft list (the window then shows Info).
    private bool TryShowCraft()
    {
        if (CraftShown) return true;
        if (Context is not { From: OpenedFromPlace.Collection } || Collection is not { } window) return false;
        ICardInstance? card = window.GetCurrentCollectionInfo()?.CardInstance ?? Context.CardInstance;
        if (card is null) return false;
        CraftPanel panel = window.CraftPanel;
        if (CraftPanel.CraftListOf(card) is null)
        {
            // The panel reports the missing list itself and stays closed.
            panel.Show(card, null, null, null);
            return false;
        }
        CollectionWindow.TabKind kind = CollectionWindow.GetKindFromCard(card);
        CollectionInfo info = window.GetInfo(kind);
        CollectionTab tab = window.GetTab(kind);
        BuildCraftWidgets();
        _craftTarget = card;
        _centerView?.SceneObject.SetActive(false);
        window.ExternalsRoot.SetActive(true);
        tab.SceneObject.SetActive(true);
        tab.CardCollection = Core.PlayerProfile?.Collection;
        tab.Mode = CollectionWindow.Mode.Craft;
        tab.CraftRecipeBaseRarity = card.CardType?.BaseRarity ?? 0;
        tab.ApplyTabKind(kind);
        tab.ApplyClickCallback(OnCraftCellClick);
        tab.ApplyToolTipCallback(window.CollectionCardTooltip);
        tab.ShowUpgOnCards(false);
        foreach (CollectionCardView cell in tab.CreatedCardViews) cell.SetCardSellPrice(null!);
        panel.Show(card, OnCraftCountChanged, () => info.EnableCraftResultCount(false), tab);
        List<ICardInstance> results = panel.GetCardsForDisplay();
        info.SceneObject.SetActive(true);
        info.SetCardViewAsCraftResult(results.Count > 0 ? tab.GetCraftResultCardView(results[CraftPanel.MainCraftResultIndex]) : null,
            results.Count > CraftPanel.AdditionalCraftResultIndex ? results[CraftPanel.AdditionalCraftResultIndex] : null);
        info.EnableCraftResultCount(true);
        info.UpdateCraftResultCount(0);
        info.SetUpgradeBtnVisibility(false);
        tab.FocusOn(tab.GetCardView(card));
        _craftWidgets!.SetActive(true);
        UpdateCraftWidgets();
        Ui.Get<CommonUiController>()?.Notification?.Show(TextManager.GetText(CraftPanel.Keys.SelectNotice), 1f);
        return true;
    }

    private void OnCraftCellClick(CollectionCardView cell) => CraftPanel?.OnCardSelect(cell);

    // The material changed: the info panel counts the attempts, the bar shows the price.
    private void OnCraftCountChanged(int attempts)
    {
        if (Collection is { } window && _craftTarget is { } target)
        {
            window.GetInfo(CollectionWindow.GetKindFromCard(target)).UpdateCraftResultCount(attempts);
        }
        UpdateCraftWidgets();
    }

    private void UpdateCraftWidgets()
    {
        if (CraftPanel is not { } panel || _craftPriceLabel is null) return;
        // Asked of the panel itself: it tells of a changed selection before it updates its own button state.
        PlayerResource? price = panel.GetCraftPrice();
        bool active = price is { Amount: > 0 };
        _craftPriceLabel.Text = active ? TextManager.ParseAndFormat(CollectionWindow.CraftKeys.Price, PriceWords(price!)) : "";
        _craftPriceLabel.SceneObject.SetActive(active);
        if (_craftButton is not null) _craftButton.DefaultColor = active ? ShellTemplates.ButtonColor : MapUiController.LockedButtonColor;
    }

    /// <summary>A price as words: an amount of a currency, or of an essence.</summary>
    public static string PriceWords(PlayerResource price)
    {
        ArgumentNullException.ThrowIfNull(price);
        return price.Type.Type == ResourceTypes.Essence
            ? TextManager.LocalizeEssenceCount(price.Type.EssenceType, price.Amount, 0)
            : TextManager.LocalizeResourcesCount(price.Type.Type, price.Amount);
    }

    // Leaves the Craft mode: the selection goes, the tab browses again with the target selected in the info panel.
    private void LeaveCraft(bool hideCollectionParts)
    {
        _craftWidgets?.SetActive(false);
        if (_craftTarget is not { } target)
        {
            return;
        }
        _craftTarget = null;
        if (Collection is not { } window) return;
        window.CraftPanel.Close();
        window.CraftPanel.ClearTargetCard();
        CollectionWindow.TabKind kind = CollectionWindow.GetKindFromCard(target);
        CollectionTab tab = window.GetTab(kind);
        tab.Mode = CollectionWindow.Mode.CollectionWithInfo;
        tab.CraftRecipeBaseRarity = null;
        tab.SyncWithCollection(null);
        tab.ResetAllCardsMode(CollectionCardView.ViewMode.Idle, CollectionCardView.ViewMode.Idle);
        CollectionInfo info = window.GetInfo(kind);
        info.EnableCraftResultCount(false);
        if (tab.GetCardView(target) is { } cell)
        {
            tab.SetCardMode(cell, CollectionCardView.ViewMode.Selected);
            info.SetCardView(cell);
        }
        info.SetMode(ViewMode.Info, false);
        if (!hideCollectionParts) return;
        tab.SceneObject.SetActive(false);
        info.SceneObject.SetActive(false);
    }
}
