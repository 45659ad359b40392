/*
 * Plays the multi-sell panel over a recording grid and checks its totals, warnings, dialogs and
 * the selection it hands on. The panel is given its grid in the constructor, is opened with a
 * callback that stores what it receives, and is then fed clicks through CardSelected. The
 * selection itself sits in the panel's SelectProcessor, which the tests read directly. Sell goes
 * through warnings and a confirming dialog, answered here by clicking the fixture's buttons,
 * before the callback runs. The callback only records, so the test of the real sale calls
 * CollectionWindow itself.
 */
using Korv;
using Korv.UserInterface;
using static Game.Tests.UserInterface.CardSelectionFixture;

namespace Game.Tests.UserInterface;

/// <summary>The multi-sell: what it pays, which warnings it asks, the sell dialog and the sale it hands on.</summary>
public sealed class SellPanelTests : IDisposable
{
    private readonly CardSelectionFixture _fx = new();
    private readonly RecordingGrid _grid = new();
    private readonly SellPanel _panel = new();
    /// <summary>
    /// One inner list per confirmed sale, so an empty outer list means the callback never ran,
    /// whatever was selected.
    /// </summary>
    private readonly List<List<CardSelectData>> _sold = [];

    public SellPanelTests()
    {
        _panel.SetTabContext(_grid);
    }

    public void Dispose() => _fx.Dispose();

    private void Open() => _panel.Show(entries => _sold.Add(entries));

    /// <summary>
    /// Adds a cell and clicks it once. On a stack or shards in single select that takes one step,
    /// so tests keep the returned cell when they need to click it again.
    /// </summary>
    private RecordingCell Pick(ICardInstance card)
    {
        RecordingCell cell = _grid.Add(card);
        _panel.CardSelected(cell);
        return cell;
    }

    private string Text(string key, params object[] args) => TextManager.ParseAndFormat(key, args);

    // Prices by rarity: 10, 50, 100, 1000 Lumen for rarities 0 to 3; shards pay their share of a card.
    [Fact]
    public void The_running_total_adds_cards_rune_stacks_and_shards_in_lumen()
    {
        Open();
        Assert.Empty(_panel.ResourcesPanel.ShownAmounts);
        Assert.False(_panel.ButtonActive);

        RecordingCell tower = Pick(_fx.Own(AshTower, 1));
        RecordingCell rune = _grid.Add(_fx.OwnRunes(3));
        _panel.CardSelected(rune);
        _panel.CardSelected(rune);
        _panel.CardSelected(rune);
        RecordingCell shards = Pick(_fx.OwnShards(OakShardTower, 25, 3));
        _panel.CardSelected(shards);

        // The tower of rarity 1 pays 50, three runes of rarity 0 pay 30, and two clicks on the
        // shards take 20 of 25, two cards at 1000.
        Assert.Equal(50 + 3 * 10 + 2000, _panel.GetTotalSellPrice()["Lumen"].Amount);
        Assert.Equal(new Dictionary<string, int> { ["Lumen"] = 2080 }, _panel.ResourcesPanel.ShownAmounts);
        // The count adds steps and not cells: 1 for the tower, 3 for the runes and 2 for the
        // shards.
        Assert.Equal("6", _panel.CountText);
        Assert.True(_panel.ButtonActive);
        Assert.Equal(CollectionCardView.ViewMode.SelectedForSell, tower.Mode);
        Assert.Equal(2000, shards.Price!.Amount);

        _panel.CardSelected(tower);
        Assert.Equal(CollectionCardView.ViewMode.Idle, tower.Mode);
        // A second click takes the tower out, and the total falls by exactly its 50.
        Assert.Equal(2030, _panel.ResourcesPanel.ShownAmounts["Lumen"]);
    }

    [Fact]
    public void Cards_in_a_mine_or_locked_for_a_fuse_do_not_react()
    {
        Open();
        RegularCardInstance locked = _fx.Own(AshTower);
        locked.IsLockedForFuse = true;
        RegularCardInstance mined = _fx.Own("kit_wolf_creep");
        mined.AssignedToMine = "mine_1";

        Pick(locked);
        Pick(mined);

        // Neither click leaves an entry: a fuse lock or an assigned mine is enough for the panel
        // to ignore the card.
        Assert.Empty(_panel.SelectProcessor.GetCardsSelectData());
        Assert.Equal("0", _panel.CountText);
    }

    [Fact]
    public void Switching_to_maximum_select_reprices_the_unselected_cells_and_back()
    {
        RecordingCell shards = _grid.Add(_fx.OwnShards(OakShardTower, 25, 3));
        RecordingCell rune = _grid.Add(_fx.OwnRunes(4));
        RecordingCell chosen = _grid.Add(_fx.Own(AshTower, 2));
        Open();
        _panel.CardSelected(chosen);

        _panel.SetMultiSelect();
        // A cell with no entry shows what a click would now take: two whole cards of shards for
        // 2000, and four runes for 40.
        Assert.Equal((2000, 40), (shards.Price!.Amount, rune.Price!.Amount));
        Assert.Equal(CardsSelectState.MaximumSelect, _panel.ShownToggle);
        // The selected card of rarity 2 keeps the price of its entry, 100, through the change of
        // state.
        Assert.Equal(100, chosen.Price!.Amount);

        _panel.SetSingleSelect();
        Assert.Equal((1000, 10), (shards.Price!.Amount, rune.Price!.Amount));
        Assert.Single(_panel.SelectProcessor.GetCardsSelectData());
    }

    // towers and magic owned, towers and magic sold (plain, rarity 0), whether "sell_warning_4" is asked.
    [Theory]
    [InlineData(5, 0, 3, 0, true)]
    [InlineData(5, 0, 1, 0, false)]
    [InlineData(0, 3, 0, 2, true)]
    [InlineData(0, 3, 0, 1, false)]
    [InlineData(6, 2, 1, 1, true)]
    [InlineData(3, 5, 1, 1, true)]
    [InlineData(6, 5, 2, 2, false)]
    public void The_very_low_warning_judges_towers_and_magic_each_against_its_own_limit(int towers, int magic, int soldTowers, int soldMagic, bool warned)
    {
        // What is left after the sale decides. Five towers less three leave 2 and warn, less one
        // leave 4 and do not; three magic cards less two leave 1 and warn, less one leave 2 and do
        // not. Six towers with two magic warn through the magic alone. A kind with none owned and
        // none sold raises no warning.
        List<ICardInstance> ownedTowers = [.. Enumerable.Range(0, towers).Select(_ => (ICardInstance)_fx.Own(AshTower))];
        List<ICardInstance> ownedMagic = [.. Enumerable.Range(0, magic).Select(_ => (ICardInstance)_fx.Own(HailMagic))];
        Open();
        foreach (ICardInstance card in ownedTowers.Take(soldTowers).Concat(ownedMagic.Take(soldMagic))) Pick(card);

        Assert.Equal(warned, _panel.CollectQuestions().Questions.Any(q => q.Text == SellPanel.Keys.VeryLow));
    }

    [Fact]
    public void Selling_only_shards_and_enchants_never_warns_of_a_low_collection()
    {
        _fx.Own(AshTower);
        Open();
        // With a single tower owned the collection is already low, so this shows that shards, even
        // of a tower type, and enchants are not judged as towers or magic being sold.
        Pick(_fx.OwnShards(OakShardTower, 20, 3));
        Pick(_fx.Own(UseEnchant));
        Pick(_fx.Own(FuseEnchant));

        Assert.DoesNotContain(_panel.CollectQuestions().Questions, q => q.Text == SellPanel.Keys.VeryLow);
    }

    [Fact]
    public void The_warnings_come_in_order_and_enchants_escape_the_fused_and_rare_ones()
    {
        // Six spare towers keep the low-collection warning out of the lists compared below.
        for (int i = 0; i < 6; i++) _fx.Own(AshTower);
        RegularCardInstance fused = _fx.Own(ElmTower, 2);
        fused.Upgrades.FuseExp = 1e6f;
        RegularCardInstance enchant = _fx.Own(FuseEnchant, 3);
        enchant.Upgrades.FuseExp = 1e6f;
        RegularCardInstance socketed = _fx.Own(AshTower);
        socketed.Upgrades.ActiveRunes![0] = new ActiveRune { CardTypeId = "kit_speed_tower_rune2" };
        Open();
        Pick(enchant);
        // The enchant has as much fuse experience as the tower and a higher rarity, yet brings up
        // no question, so its kind is what exempts it.
        Assert.Empty(_panel.CollectQuestions().Questions);

        Pick(fused);
        Pick(socketed);
        // The order follows the kind of warning and not the order of the clicks: the fused tower,
        // picked first, also causes the rare warning, which comes last.
        Assert.Equal([SellPanel.Keys.Fused, SellPanel.Keys.WithRunes, SellPanel.Keys.Rare], _panel.CollectQuestions().Questions.Select(q => q.Text));
    }

    [Fact]
    public void Selling_nothing_alerts_and_sells_nothing()
    {
        Open();
        _panel.Sell();

        Assert.Equal(Text(SellPanel.Keys.ChooseCards), _fx.Modal.DialogView.Message);
        _fx.Button(AlertButtonType.Positive).Click();
        Assert.Empty(_sold);
    }

    [Fact]
    public void A_cancelled_warning_or_sell_dialog_keeps_the_selection_and_a_confirmed_one_hands_it_on()
    {
        // Five towers stay behind after the sale, so the only warning is the one for the tower of
        // rarity 2.
        for (int i = 0; i < 5; i++) _fx.Own(AshTower);
        Open();
        RecordingCell rune = _grid.Add(_fx.OwnRunes(5));
        _panel.SetMultiSelect();
        _panel.CardSelected(rune);
        Pick(_fx.Own(AshTower, 2));

        _panel.Sell();
        Assert.Equal(Text(SellPanel.Keys.Rare), _fx.Modal.DialogView.Message);
        _fx.Button(AlertButtonType.Negative).Click();
        Assert.Empty(_sold);
        // Cancelling at the warning leaves both entries in place, so Sell can be pressed again
        // without choosing anew.
        Assert.Equal(2, _panel.SelectProcessor.GetCardsSelectData().Count);

        _panel.Sell();
        _fx.Button(AlertButtonType.Positive).Click();
        // The dialog counts steps: a rune stack of five counts five. Five runes of rarity 0 and a rarity-2 tower.
        Assert.StartsWith(Text(SellPanel.Keys.Confirmation, "6"), _fx.Modal.DialogView.Message);
        Assert.Contains(TextManager.LocalizeResourcesCount(ResourceTypes.Lumen, 150), _fx.Modal.DialogView.Message);
        _fx.Button(AlertButtonType.Negative).Click();
        Assert.Empty(_sold);

        // Each Sell starts from the first question again, so two confirmations are needed: one for
        // the warning and one for the sell dialog.
        _panel.Sell();
        _fx.Button(AlertButtonType.Positive).Click();
        _fx.Button(AlertButtonType.Positive).Click();
        List<CardSelectData> sold = Assert.Single(_sold);
        // Two entries arrive in click order, the rune stack with its five steps and the tower with
        // one.
        Assert.Equal([5, 1], sold.Select(e => e.SelectStep));
    }

    [Fact]
    public void The_collection_windows_sale_pays_the_total_and_removes_exactly_what_was_chosen()
    {
        _fx.SetLumen(1000);
        RegularCardInstance tower = _fx.Own(AshTower, 1);
        // A second tower of the same type and rarity, so the sale has to remove the chosen
        // instance and not just any card like it.
        RegularCardInstance keep = _fx.Own(AshTower, 1);
        ICardInstance rune = _fx.OwnRunes(4);
        RegularCardInstance shards = _fx.OwnShards(OakShardTower, 25, 3);
        Open();
        Pick(tower);
        RecordingCell runeCell = _grid.Add(rune);
        _panel.CardSelected(runeCell);
        _panel.CardSelected(runeCell);
        Pick(shards);
        // Clicks the shard cell a second time. Its cell was the last one added, so it is found at
        // the end of the grid's list.
        _panel.CardSelected(_grid.CreatedCards[^1]);

        Assert.True(CollectionWindow.SellSelectedCards(_panel.SelectProcessor.GetCardsSelectData()));

        // 50 for the tower, 2 × 10 for two runes, 2000 for twenty of twenty-five shards.
        Assert.Equal(1000 + 50 + 20 + 2000, _fx.Profile.Resources!.Lumen);
        Assert.DoesNotContain(tower, _fx.Collection.AllCards());
        Assert.Contains(keep, _fx.Collection.AllCards());
        Assert.Equal(2, _fx.Collection.GetSimilarRunesCount(rune));
        // Two steps use 20 of the 25 shards. The instance stays with the remaining five, as the
        // rune stack stays with two of its four.
        Assert.Equal(5, shards.ShardsCount);
    }

    [Fact]
    public void Closing_empties_the_selection_and_the_running_total()
    {
        Open();
        RecordingCell cell = Pick(_fx.Own(AshTower));
        _panel.Close(false);

        Assert.False(_panel.IsActive);
        Assert.Empty(_panel.SelectProcessor.GetCardsSelectData());
        Assert.Empty(_panel.ResourcesPanel.ShownAmounts);
        // The reset reaches the grid as well as the panel, so the cell loses its sell mark along
        // with the entry.
        Assert.Equal(CollectionCardView.ViewMode.Idle, cell.Mode);
        Assert.Equal("0", _panel.CountText);
    }
}
