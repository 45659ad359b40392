/*
 * Drives the collection window through its modes and checks the cards, the Lumen and the panels
 * that result. A test puts cards into the fixture's collection, opens the window by a context,
 * enters a mode and then calls the click handlers of cells and buttons directly. The rune stack
 * test skips the window and calls the static sale method itself. The test framework creates the
 * class anew for each test, so no collection or balance carries over from one test to the next.
 */
using Korv;
using Korv.UserInterface;
using static Game.Tests.UserInterface.CardSelectionFixture;

namespace Game.Tests.UserInterface;

/// <summary>
/// The collection window's action modes: the multi-sell (entering it, the prices on the cells, the
/// sale of the selection as one pack, leaving it by a sale or Back), the rune craft, and the evolve
/// bar across a visit to the essences inventory.
/// </summary>
public sealed class CollectionMultiSellTests : IDisposable
{
    private readonly CardSelectionFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Asks the controller on each access, so a window must have been shown before; the
    /// null-forgiving mark hides a null from the compiler only.
    /// </summary>
    private static CollectionWindow Window => Ui.Require<WindowController>().CollectionWindow!;

    /// <summary>
    /// The tests add their cards before this call, so that the tower tab has a cell for each one
    /// when Cell looks it up.
    /// </summary>
    private CollectionWindow OpenBrowsing()
    {
        Ui.ShowWindow(new CollectionWindowContext(_fx.Collection, CollectionWindow.Mode.CollectionWithInfo, CollectionWindow.TabKind.Tower, null, false));
        return Window;
    }

    /// <summary>
    /// Finds cells on the active tab only; for a card without a cell there the result is null and
    /// the caller's next member access throws.
    /// </summary>
    private static CollectionCardView Cell(ICardInstance card) => Window.ActiveTab!.GetCardView(card)!;

    // Sale prices by rarity: 10 Lumen at rarity 0, 50 at rarity 1.
    [Fact]
    public void Multi_sell_prices_the_cells_sells_the_picks_once_and_returns_to_browsing()
    {
        // Starts above zero so that the final 160 proves the price is added to the balance and
        // does not replace it.
        _fx.SetLumen(100);
        RegularCardInstance cheap = _fx.Own(AshTower);
        RegularCardInstance better = _fx.Own(ElmTower, 1);
        // Same card id as the better one but rarity 0, which shows that the sale removes the
        // picked instance and not its whole type.
        RegularCardInstance kept = _fx.Own(ElmTower);
        RegularCardInstance locked = _fx.Own(AshTower);
        locked.IsLockedForFuse = true;
        // Enough towers stay for a deck: the sale asks no warning before its dialog.
        for (int i = 0; i < 3; i++) _fx.Own(HailMagic);
        // With kept and locked, these two leave four of the towers added here once two are sold.
        _fx.Own(ElmTower);
        _fx.Own(ElmTower);
        CollectionWindow window = OpenBrowsing();

        window.TryEnableMultiSell();
        Assert.True(window.IsMultiSellMode);
        Assert.Equal(("10", "50"), (Cell(cheap).SellPriceText, Cell(better).SellPriceText));
        Assert.Equal(CollectionCardView.ViewMode.Busy, Cell(locked).Mode);

        // Three cells are clicked but only two count: the locked one is Busy and its click must
        // add nothing.
        Cell(cheap).OnCardClick!(Cell(cheap));
        Cell(better).OnCardClick!(Cell(better));
        Cell(locked).OnCardClick!(Cell(locked));
        // A second press keeps the selection.
        window.TryEnableMultiSell();
        // Still 2 after the second TryEnableMultiSell; a mode entered afresh would have shown an
        // empty selection.
        Assert.Equal("2", window.SellPanel.CountText);
        Assert.Equal(TextManager.ParseAndFormat(CollectionWindow.SaleKeys.Total, TextManager.LocalizeResourcesCount(ResourceTypes.Lumen, 60)), window.SellTotalText);

        ((Engine.Ui.IClickHandler)window.SellButton!).OnClick();
        // Only the start of the message is compared, so text after the count may vary. The sale
        // waits for the positive button.
        Assert.StartsWith(TextManager.ParseAndFormat(SellPanel.Keys.Confirmation, "2"), _fx.Modal.DialogView.Message, StringComparison.Ordinal);
        _fx.Button(AlertButtonType.Positive).Click();

        Assert.Equal(100 + 60, _fx.Profile.Resources!.Lumen);
        Assert.DoesNotContain(cheap, _fx.Collection.AllCards());
        Assert.DoesNotContain(better, _fx.Collection.AllCards());
        Assert.Contains(kept, _fx.Collection.AllCards());
        Assert.Contains(locked, _fx.Collection.AllCards());
        Assert.False(window.IsMultiSellMode);
        // The prices belong to the mode, so leaving it must blank them on each cell created, not
        // just on the sold ones.
        Assert.Equal("", Cell(kept).SellPriceText);
        Assert.All(Window.ActiveTab!.CreatedCardViews, c => Assert.Equal("", c.SellPriceText));
    }

    [Fact]
    public void Back_leaves_the_multi_sell_first_and_keeps_the_window_open()
    {
        RegularCardInstance card = _fx.Own(AshTower);
        CollectionWindow window = OpenBrowsing();
        window.TryEnableMultiSell();
        Cell(card).OnCardClick!(Cell(card));

        // One Back ends the mode only: the selection is dropped, the card stays owned and the
        // window's context remains the active one.
        window.Back();

        Assert.False(window.IsMultiSellMode);
        Assert.Empty(window.SellPanel.GetSelectedCards());
        Assert.Same(window.Context, Ui.Require<WindowController>().ActiveContext);
        Assert.Contains(card, _fx.Collection.AllCards());
        Assert.Equal("", Cell(card).SellPriceText);
    }

    [Fact]
    public void A_rune_stack_sells_at_most_the_runes_still_owned_and_a_stack_gone_sells_nothing()
    {
        _fx.SetLumen(0);
        ICardInstance rune = _fx.OwnRunes(3);
        var whole = new CardSelectData { Card = rune, SelectStep = 5, IsSelectedCardStack = true, InStackSelectedCardsCount = 5 };

        // Three runes of rarity 0 at 10 Lumen each, although five were asked for.
        Assert.True(CollectionWindow.SellSelectedCards([whole]));
        Assert.Equal(30, _fx.Profile.Resources!.Lumen);
        Assert.Equal(0, _fx.Collection.GetSimilarRunesCount(rune));

        // The same selection again finds no rune left, so the method reports false and the balance
        // stays at 30.
        Assert.False(CollectionWindow.SellSelectedCards([whole]));
        Assert.Equal(30, _fx.Profile.Resources.Lumen);
    }

    [Fact]
    public void The_rune_craft_mode_is_not_entered_while_its_panel_is_not_built()
    {
        ICardInstance card = _fx.Own(AshTower);
        CollectionWindow window = OpenBrowsing();

        window.TryEnableRuneCraft(card);

        Assert.False(window.IsRuneCraftMode);
        // False means there was no sub mode to leave, so the refused craft left nothing half
        // entered.
        Assert.False(window.LeaveSubModes());
    }

    [Fact]
    public void The_evolve_goes_on_after_the_essences_inventory_and_back_ends_it()
    {
        RegularCardInstance card = _fx.Own(AshTower);
        CollectionWindow window = OpenBrowsing();
        window.ShowEvolvePanel(card);

        ((Engine.Ui.IClickHandler)window.EssencesButton!).OnClick();
        Assert.IsType<EssencesInventoryContext>(Ui.Require<WindowController>().ActiveContext);
        // Closing the inventory leads back to the collection window, where the evolve opened
        // before the visit must still be shown for the same card.
        Ui.Require<WindowController>().EssencesInventory!.OnClose();

        Assert.True(window.IsEvolveShown);
        Assert.Equal(TextManager.GetText(card.CardType!.TitleKey, errorLabel: false), window.EvolveCardText);
        window.Back();
        Assert.False(window.IsEvolveShown);
        Assert.Same(window.Context, Ui.Require<WindowController>().ActiveContext);
    }

    [Fact]
    public void An_essence_of_the_evolve_bar_explains_itself_in_a_balloon_above_it_until_the_evolve_closes()
    {
        using IDisposable recipe = SettingsStorage.AddEvolveRecipeForTests(AshTower, 0, new EvolveRecipe(EssenceTypes.Fire, 0, 3));
        RegularCardInstance card = _fx.Own(AshTower);
        CollectionWindow window = OpenBrowsing();
        window.ShowEvolvePanel(card);
        // The test recipe names one essence, so the bar must hold exactly one cell, which
        // Assert.Single also returns.
        EssenceItemView cell = Assert.Single(window.EvolveEssenceViews);
        InfocardTooltip balloon = window.EvolvePanel._tooltip!;
        Assert.False(balloon.SceneObject.ActiveSelf);

        cell.OnClick();
        Assert.True(balloon.SceneObject.ActiveSelf);
        Assert.Contains(TextManager.LocalizeEssenceName(EssenceTypes.Fire, 0), balloon._text!.Text, StringComparison.Ordinal);
        // The balloon shows a frame later, already in place: above the cell, the arrow on its centre.
        Assert.False(balloon._background!.SceneObject.ActiveSelf);
        // One frame is enough for the balloon to be placed and its background shown; before it
        // only the outer object is active.
        _fx.Root.Step();
        Assert.True(balloon._background.SceneObject.ActiveSelf);
        Engine.Bounds target = Engine.Ui.UITools.CalculateAbsoluteWidgetBounds(cell.Transform);
        Assert.True(balloon._background.Position.Y > target.Max.Y);
        Assert.Equal(target.Center.X, balloon._arrow!.Position.X, 3);

        // Closing the panel has to hide the balloon too, as no further click on the cell does it
        // here.
        window.CloseEvolvePanel();
        Assert.False(balloon.SceneObject.ActiveSelf);
    }
}
