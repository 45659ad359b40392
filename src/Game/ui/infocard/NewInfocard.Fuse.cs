using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The infocard's Fuse mode when it is opened from the collection: the window's own face is put
/// away, the collection's info panel shows the card with its fuse preview, the collection tab of
/// the card's kind lies under it as the list of food cards, and the fuse panel prices, asks and
/// fuses. Leaving the mode (another mode, a close or a cover) hands the tab back to browsing.
/// </summary>
public sealed partial class NewInfocard
{
    [TextKeySource]
    public static class FuseKeys
    {
        public const string FuseButton = "infocard_fuse_button";
        public const string SingleSelect = "infocard_fuse_single_select";
        public const string MultiSelect = "infocard_fuse_multi_select";
        public const string Price = "infocard_fuse_price";
        public const string SelectForFuse = "select_cards_for_fuse_notification";
    }

    /// <summary>The width of the two picking buttons, their captions' size and the room each caption keeps from either rim.</summary>
    public const int PickButtonWidth = 216, PickCaptionSize = 34, PickCaptionMargin = 20;

    /// <summary>The height of the plate over the cards to pick (the card's description box ends at 102).</summary>
    public const float PickPlateY = 60;

    private FusePanel? _fusePanel;
    private SceneObject? _fuseWidgets;
    private UILabel? _fusePriceLabel;
    private UIButton? _fuseButton;
    private UILabel? _fusePickLine;
    private ICardInstance? _fuseTarget;

    /// <summary>The panel of the Fuse mode; its stat gains are this window's. Tests may put in their own.</summary>
    public FusePanel FusePanel
    {
        get => _fusePanel ??= new FusePanel { Animations = Animations };
        internal set
        {
            _fusePanel = value;
            value.Animations = Animations;
        }
    }

    public UIButton? FuseButton => _fuseButton;

    /// <summary>The line on the plate over the cards to pick, which says what they are for.</summary>
    public UILabel? FusePickLine => _fusePickLine;

    /// <summary>The fuse price as shown.</summary>
    public string FusePriceText => _fusePriceLabel?.Text ?? "";

    /// <summary>The fuse price's label.</summary>
    public UILabel? FusePriceLabel => _fusePriceLabel;

    /// <summary>Whether the window shows the Fuse mode over the collection's tab.</summary>
    public bool FuseShown => _fuseWidgets is { ActiveSelf: true } && FusePanel.IsActive;

    // The Fuse mode is shown for the card of the collection's panel (a page turn there changes it).
    private bool FuseShownForPanelCard => FuseShown && ReferenceEquals(Collection?.GetCurrentCollectionInfo()?.CardInstance, _fuseTarget);

    private static CollectionWindow? Collection => Ui.Get<WindowController>()?.CollectionWindow;

    private void BuildFuseWidgets()
    {
        if (_fuseWidgets is not null) return;
        _fuseWidgets = SceneObject.AddChild("FusePanel");
        _fuseWidgets.Layer = SceneObject.Layer;
        // The row under the food: the Evolve tab stays at its left end (-700..-500), then the two ways of picking, the price
        // and the fuse button, clear of the window's close button at the right end.
        _fuseButton = ScreenWidgets.AddButton(_fuseWidgets, "FuseButton", FuseKeys.FuseButton, ShellTemplates.ButtonColor, 220, 70, 8, 330, -330, () => FusePanel.FuseUp());
        // The price on a deep chip of its own, so it reads as the fuse's cost between the buttons, not as loose text.
        UiTemplates.AddSprite(_fuseWidgets, "PriceChip", UiPalette.SectionBody, 250, 62, 7, 84, -330);
        _fusePriceLabel = UiTemplates.AddLabel(_fuseWidgets, "Price", "", 32, UiPalette.Price, 8, 84, -330);
        _fusePriceLabel.Overflow = LabelOverflow.ShrinkContent;
        _fusePriceLabel.SetDimensions(230, 60);
        // The two ways of picking: wide buttons whose captions are set a size smaller, so they keep a margin in their rims.
        UIButton single = ScreenWidgets.AddButton(_fuseWidgets, "SingleSelect", FuseKeys.SingleSelect, ShellTemplates.ButtonColor, PickButtonWidth, 70, 8, -388, -330, () => { FusePanel.SetSingleSelect(); OnFuseMaterialsChanged(); });
        UIButton multi = ScreenWidgets.AddButton(_fuseWidgets, "MultiSelect", FuseKeys.MultiSelect, ShellTemplates.ButtonColor, PickButtonWidth, 70, 8, -160, -330, () => { FusePanel.SetMultiSelect(); OnFuseMaterialsChanged(); });
        foreach (UIButton pick in (UIButton[])[single, multi])
        {
            if (ScreenWidgets.Caption(pick) is { } caption) caption.MaxWidth = PickButtonWidth - 2 * PickCaptionMargin;
            ScreenWidgets.BoxCaption(pick, PickCaptionSize, 56);
        }
        // Between the card's description and the cards to pick, a plate says what the grid is for.
        // It stands just under the description's box, so the grid under it has the most room.
        ShellTemplates.AddSectionPlate(_fuseWidgets, "PickPlate", 900, 56, 7, 20, PickPlateY);
        UISprite pickSign = UiTemplates.AddArtSprite(_fuseWidgets, "PickSign", IconTable.SpriteName("hud:fuse"), 40, 40, 8, -400, PickPlateY);
        ScreenWidgets.ShowIcon(pickSign, "hud:fuse");
        UILabel pickLine = _fusePickLine = ScreenWidgets.AddLocalizedLabel(_fuseWidgets, "PickLine", FuseKeys.SelectForFuse, 28, ShellTemplates.TextColor, 8, -364, PickPlateY);
        pickLine.Pivot = UIPivot.Left;
        pickLine.Overflow = LabelOverflow.ShrinkContent;
        pickLine.SetDimensions(800, 50);
        _fuseWidgets.SetLayerRecursively(SceneObject.Layer);
        _fuseWidgets.SetActive(false);
    }

    // The card's tab and info panel for a mode entered over the collection, the card's cell chosen on the panel (the tab
    // takes the collection again when the card is not on it yet); false when the card has no cell there or the panel
    // cannot show the mode for it.
    private static bool TryChooseInCollection(CollectionWindow window, ICardInstance card, ViewMode mode,
        out CollectionWindow.TabKind kind, out CollectionInfo info, out CollectionTab tab)
    {
        kind = CollectionWindow.GetKindFromCard(card);
        info = window.GetInfo(kind);
        tab = window.GetTab(kind);
        if (tab.GetCardView(card) is null)
        {
            tab.CardCollection = Core.PlayerProfile?.Collection;
            tab.SyncWithCollection(null);
        }
        if (tab.GetCardView(card) is not { } cell) return false;
        if (!ReferenceEquals(info.CardView, cell)) info.SetCardView(cell);
        return !info.NeedSwitchModeToInfo(mode);
    }

    // Enters the Fuse mode over the collection; false when the infocard was not opened from the
    // collection's info panel or the card cannot fuse there (the window then shows Info).
    private bool TryShowFuse()
    {
        if (Context is not { From: OpenedFromPlace.Collection } || Collection is not { } window) return false;
        ICardInstance? card = window.GetCurrentCollectionInfo()?.CardInstance ?? Context.CardInstance;
        if (card is null) return false;
        if (!TryChooseInCollection(window, card, ViewMode.Fuse, out CollectionWindow.TabKind kind, out CollectionInfo info, out CollectionTab tab)) return false;
        BuildFuseWidgets();
        _fuseTarget = card;
        _centerView?.SceneObject.SetActive(false);
        window.ExternalsRoot.SetActive(true);
        tab.SceneObject.SetActive(true);
        tab.CardCollection = Core.PlayerProfile?.Collection;
        tab.Mode = CollectionWindow.Mode.Fuse;
        tab.FuseTargetBaseRarity = card.BaseRarity;
        tab.ApplyTabKind(kind);
        tab.ApplyClickCallback(cell => FusePanel.OnCardSelect(cell));
        tab.ApplyToolTipCallback(window.CollectionCardTooltip);
        tab.ShowUpgOnCards(false);
        info.SceneObject.SetActive(true);
        info.SetCardView(tab.GetCardView(card));
        FusePanel.Show(card, OnFuseUpdateAll, OnFuseMaterialsChanged, tab);
        info.SetUpgradeBtnVisibility(false);
        info.SetMode(ViewMode.Fuse, true);
        tab.FocusOn(tab.GetCardView(card));
        _fuseWidgets!.SetActive(true);
        UpdateFusePrice();
        Ui.Get<CommonUiController>()?.Notification?.Show(TextManager.ParseAndFormat(FuseKeys.SelectForFuse), 1f);
        return true;
    }

    private void UpdateFusePrice()
    {
        // Asked of the panel itself: it tells of a changed selection before it updates its own price.
        int price = FusePanel.GetPrice();
        if (_fusePriceLabel is not null) _fusePriceLabel.Text = TextManager.ParseAndFormat(FuseKeys.Price, price);
        if (_fuseButton is not null) _fuseButton.DefaultColor = price >= 1 ? ShellTemplates.ButtonColor : MapUiController.LockedButtonColor;
    }

    // The food changed: the preview of the info panel follows, and the price.
    private void OnFuseMaterialsChanged()
    {
        if (Collection?.GetCurrentCollectionInfo() is { } info && _fuseTarget is { } target)
        {
            Collection.GetInfo(CollectionWindow.GetKindFromCard(target)).UpdateFuseStats();
            if (!ReferenceEquals(info, Collection.GetInfo(CollectionWindow.GetKindFromCard(target)))) info.UpdateFuseStats();
        }
        UpdateFusePrice();
    }

    // The collection fused the food into the card: the tab loses the food and the info panel takes
    // the card as it is now; then the fuse presentation shows the result (and ends in Info).
    private void RefreshCollectionAfterFuse(ICardInstance fused)
    {
        if (Collection is not { } window || _fuseTarget is null) return;
        CollectionWindow.TabKind kind = CollectionWindow.GetKindFromCard(fused);
        CollectionTab tab = window.GetTab(kind);
        tab.SyncWithCollection(null);
        window.GetInfo(kind).SetCardView(tab.GetCardView(fused));
        _fuseTarget = fused;
    }

    // Leaves the Fuse mode: the selection goes, the tab goes back to browsing with the card selected.
    private void LeaveFuse(bool hideCollectionParts)
    {
        if (_fusePanel is { IsActive: true } panel) panel.Hide();
        _fuseWidgets?.SetActive(false);
        if (_fuseTarget is not { } target || Collection is not { } window)
        {
            _fuseTarget = null;
            return;
        }
        _fuseTarget = null;
        CollectionWindow.TabKind kind = CollectionWindow.GetKindFromCard(target);
        CollectionTab tab = window.GetTab(kind);
        tab.Mode = CollectionWindow.Mode.CollectionWithInfo;
        tab.FuseTargetBaseRarity = null;
        tab.SyncWithCollection(null);
        tab.ResetAllCardsMode(CollectionCardView.ViewMode.Idle, CollectionCardView.ViewMode.Idle);
        tab.SetCardMode(tab.GetCardView(target), CollectionCardView.ViewMode.Selected);
        CollectionInfo info = window.GetInfo(kind);
        info.SetMode(ViewMode.Info, false);
        if (!hideCollectionParts) return;
        tab.SceneObject.SetActive(false);
        info.SceneObject.SetActive(false);
    }

    // Info over the collection: the collection's tab and info panel make way for the window's face.
    private void HideCollectionPartsForInfo()
    {
        if (Context is not { From: OpenedFromPlace.Collection } || Collection is not { } window || (Context.CardInstance ?? CardInstance) is not { } card) return;
        CollectionWindow.TabKind kind = CollectionWindow.GetKindFromCard(card);
        window.GetTab(kind).SceneObject.SetActive(false);
        window.GetInfo(kind).SceneObject.SetActive(false);
    }

    /// <summary>In Craft mode: the face shows the info panel's card with its own stats, in Info mode.</summary>
    public void PrepareToShowInfoFromCraft()
    {
        if (Context?.ViewMode != ViewMode.Craft) return;
        SetCraftedCardForInfo(Collection?.GetCurrentCollectionInfo()?.CardInstance);
    }

    /// <summary>Shows a crafted card on the face, with stats built from the card alone, in Info mode.</summary>
    public void SetCraftedCardForInfo(ICardInstance? card)
    {
        if (card is null || _centerView is null) return;
        _centerView.SceneObject.SetActive(true);
        _centerView.SetCard(card, card.CardType, null, ViewMode.Info, OpenedFromPlace.Unknown);
    }
}
