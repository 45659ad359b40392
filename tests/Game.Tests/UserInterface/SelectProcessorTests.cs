/*
 * Clicks recording cells through a SelectProcessor and checks the entries, badges, prices and view
 * modes that come out. A test takes cards from the fixture, wraps them in grid cells, clicks, then
 * reads the processor's entries and what the cell was told to show. The processor carries the
 * selection and the select state from click to click, so the order of calls matters. Fuse tests
 * name a target with SetCardForInteraction before they ask for marks, because marks are judged
 * against it. xUnit builds a new instance for each test, so the processor's selection does not
 * pass between them.
 */
using Korv;
using Korv.UserInterface;
using static Game.Tests.UserInterface.CardSelectionFixture;

namespace Game.Tests.UserInterface;

/// <summary>What a click selects of a card, a rune stack or a shard stack, what a cell is priced at and how a fuse marks the grid.</summary>
public sealed class SelectProcessorTests : IDisposable
{
    private readonly CardSelectionFixture _fx = new();
    private readonly SelectProcessor _processor = new();
    private readonly RecordingGrid _grid = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Uses the overload without a grid, which is enough for entries, badges and prices. The fuse
    /// tests pass the grid as well, because one click there can change the marks of other cells.
    /// </summary>
    private bool Click(RecordingCell cell) => _processor.TrySelectCard(cell);

    /// <summary>
    /// Assert.Single fails on an empty selection and on a second entry, so each read through this
    /// helper also checks that exactly one card is selected.
    /// </summary>
    private CardSelectData Entry() => Assert.Single(_processor.GetCardsSelectData());

    [Fact]
    public void In_single_select_a_plain_card_toggles_and_raises_the_selection_event_once()
    {
        RecordingCell cell = _grid.Add(_fx.Own(AshTower));
        int raised = 0;
        _processor.OnCardSelected += _ => raised++;

        Assert.True(Click(cell));
        // A plain card has a single step, so its first step is already its maximum.
        Assert.Equal((1, true), (cell.BadgeStep, cell.BadgeMaximum));
        Assert.Equal(1, _processor.GetSelectedStepsCount());
        Assert.False(Click(cell));
        Assert.Empty(_processor.GetCardsSelectData());
        Assert.Equal(0, _processor.GetSelectedStepsCount());
        // The handler was attached before both clicks, so a count of one shows that the
        // deselecting click raised nothing.
        Assert.Equal(1, raised);
    }

    [Fact]
    public void In_single_select_a_rune_of_three_equal_runes_counts_one_two_three_then_is_dropped()
    {
        // Three equal runes share one cell, and the steps of its entry say how many of them are
        // taken.
        RecordingCell cell = _grid.Add(_fx.OwnRunes(3));

        var badges = new List<(int, bool)>();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Click(cell));
            badges.Add((cell.BadgeStep, cell.BadgeMaximum));
        }
        Assert.Equal([(1, false), (2, false), (3, true)], badges);
        Assert.True(Entry().IsSelectedCardStack);
        Assert.Equal(3, Entry().InStackSelectedCardsCount);
        // The fourth click finds the entry full at three, so it removes the entry and answers
        // false instead of counting on.
        Assert.False(Click(cell));
        Assert.Empty(_processor.GetCardsSelectData());
    }

    [Fact]
    public void Shards_are_taken_a_whole_card_at_a_time_and_all_whole_cards_in_maximum_select()
    {
        // Ten shards make one card of this type, so 25 shards hold two whole cards (20 shards) and
        // five that cannot be selected.
        RecordingCell cell = _grid.Add(_fx.OwnShards(OakShardTower, 25, 3));

        Assert.True(Click(cell));
        Assert.Equal((1, 10), (Entry().SelectStep, Entry().SelectedShardsCount));
        Assert.True(Click(cell));
        Assert.Equal((2, 20), (Entry().SelectStep, Entry().SelectedShardsCount));
        Assert.True(cell.BadgeMaximum);
        Assert.False(Click(cell));
        Assert.Empty(_processor.GetCardsSelectData());

        // The result tells whether the state changed: true on entering maximum select, false when
        // it is already set.
        Assert.True(_processor.TryChangeSelectState(CardsSelectState.MaximumSelect));
        Assert.False(_processor.TryChangeSelectState(CardsSelectState.MaximumSelect));
        // The selection is empty again here, so this one click has to take both whole cards by
        // itself: 25 shards give 2 steps and 20 shards.
        Assert.True(Click(cell));
        Assert.Equal((2, 20, true), (Entry().SelectStep, Entry().SelectedShardsCount, Entry().IsSelectedCardShard));
    }

    [Theory]
    [InlineData(CardsSelectState.SingleSelect)]
    [InlineData(CardsSelectState.MaximumSelect)]
    public void Fewer_shards_than_one_card_cannot_be_selected(CardsSelectState state)
    {
        RecordingCell cell = _grid.Add(_fx.OwnShards(OakShardTower, 5, 3));
        _processor.TryChangeSelectState(state);

        Assert.False(Click(cell));
        Assert.Empty(_processor.GetCardsSelectData());
        // A refused click leaves the cell as it was, so no price has been written to it.
        Assert.Null(cell.Price);
    }

    [Fact]
    public void An_entry_never_passes_ninety_nine_steps()
    {
        // Maximum select reaches the limit in one click. 1500 shards would make 150 cards and stop
        // at 99, which uses 990 shards; 120 runes stop at 99 as well.
        _processor.TryChangeSelectState(CardsSelectState.MaximumSelect);
        RecordingCell shards = _grid.Add(_fx.OwnShards(OakShardTower, 1500, 3));
        RecordingCell runes = _grid.Add(_fx.OwnRunes(120));

        Assert.True(Click(shards));
        Assert.True(Click(runes));

        List<CardSelectData> entries = _processor.GetCardsSelectData();
        // Entries come back in the order they were clicked, shards first, and the tests index them
        // on that basis.
        Assert.Equal((99, 990), (entries[0].SelectStep, entries[0].SelectedShardsCount));
        Assert.Equal((99, 99), (entries[1].SelectStep, entries[1].InStackSelectedCardsCount));
        // The limit holds for an entry and not for the selection: two full entries add up to 99 +
        // 99 = 198 steps.
        Assert.Equal(198, _processor.GetSelectedStepsCount());

        // In single select a click on a full entry drops it.
        _processor.TryChangeSelectState(CardsSelectState.SingleSelect);
        // 21 runes are still unselected, yet the entry counts as full at 99, so the click removes
        // it and only the shard entry stays.
        Assert.False(Click(runes));
        Assert.Single(_processor.GetCardsSelectData());
    }

    [Fact]
    public void A_maximum_click_on_a_partial_entry_selects_it_whole_and_switching_states_keeps_entries()
    {
        RecordingCell cell = _grid.Add(_fx.OwnRunes(4));
        Click(cell);
        _processor.TryChangeSelectState(CardsSelectState.MaximumSelect);
        // Changing the state does not touch existing entries: the rune stack still has the one
        // step taken in single select.
        Assert.Equal(1, Entry().SelectStep);

        // A partial entry is filled from 1 to 4 steps and stays selected; the next click in
        // maximum select finds it full and drops it.
        Assert.True(Click(cell));
        Assert.Equal(4, Entry().SelectStep);
        Assert.False(Click(cell));
        Assert.Empty(_processor.GetCardsSelectData());
    }

    [Theory]
    [InlineData(CardsSelectState.SingleSelect, 7, 1)]
    [InlineData(CardsSelectState.MaximumSelect, 7, 1)]
    public void Shards_of_a_type_that_names_no_shard_step_are_one_lot_and_price_without_dividing_by_zero(CardsSelectState state, int shards, int steps)
    {
        // No shards-per-card number exists for this type, so a division by it has to be avoided.
        // The seven shards count as one step in both select states.
        RecordingCell cell = _grid.Add(_fx.OwnShards(AshTower, shards, 0));
        _processor.TryChangeSelectState(state);

        Assert.True(Click(cell));
        Assert.Equal((steps, shards), (Entry().SelectStep, Entry().SelectedShardsCount));
        // One step is the maximum here, which is why the second click at the end of the test drops
        // the entry in either state.
        Assert.True(SelectProcessor.IsMaximumSelect(Entry()));
        // A type assembled from no shards gives its shards no share of a card's price.
        Assert.Equal(0, cell.Price!.Amount);
        Assert.Equal(0, _processor.GetDefaultSellPrice(cell.CardInstance!).Amount);
        Assert.False(Click(cell));
    }

    // Rarity 3 sells for 1000 Lumen a card, rarity 0 for 10.
    [Theory]
    [InlineData(CardsSelectState.SingleSelect, 25, 1000, 10)]
    [InlineData(CardsSelectState.MaximumSelect, 25, 2000, 30)]
    [InlineData(CardsSelectState.MaximumSelect, 1505, 99000, 30)]
    public void An_unselected_cell_is_priced_by_the_select_state(CardsSelectState state, int shards, int shardPrice, int runePrice)
    {
        ICardInstance shardCard = _fx.OwnShards(OakShardTower, shards, 3);
        ICardInstance rune = _fx.OwnRunes(3);
        _processor.TryChangeSelectState(state);

        // Nothing is selected, so the price is that of what a click would take. 25 shards give one
        // card (1000) in single select and two (2000) in maximum select; 1505 shards give 150
        // cards, held to 99, so 99000. Three runes give 10 or 30.
        Assert.Equal(shardPrice, _processor.GetDefaultSellPrice(shardCard).Amount);
        Assert.Equal(runePrice, _processor.GetDefaultSellPrice(rune).Amount);
        Assert.Equal(ResourceTypes.Lumen, _processor.GetDefaultSellPrice(rune).Type.Type);
    }

    [Theory]
    [InlineData(120, 990)]
    [InlineData(99, 990)]
    [InlineData(40, 400)]
    public void The_price_a_rune_stack_shows_in_maximum_select_is_the_price_its_tap_sells_for(int runes, int price)
    {
        RecordingCell cell = _grid.Add(_fx.OwnRunes(runes));
        _processor.TryChangeSelectState(CardsSelectState.MaximumSelect);
        // Ten Lumen a rune, at most ninety-nine runes an entry.
        Assert.Equal(price, _processor.GetDefaultSellPrice(cell.CardInstance!).Amount);

        Assert.True(Click(cell));

        // The price is read three ways: as the default before the tap, on the cell after it, and
        // from the entry itself. The three must agree, or a stack of 120 could show 1200 and sell
        // for 990.
        Assert.Equal(price, cell.Price!.Amount);
        Assert.Equal(price, SelectProcessor.GetSellPrice(Entry()).Amount);
    }

    [Fact]
    public void A_deselected_cell_shows_its_default_price_again()
    {
        RecordingCell cell = _grid.Add(_fx.OwnShards(OakShardTower, 25, 3));
        Click(cell);
        Click(cell);
        // Two clicks hold 20 shards, two cards at 1000. The third click drops the entry, and the
        // cell goes back to the single-select default of one card.
        Assert.Equal(2000, cell.Price!.Amount);

        Click(cell);
        Assert.Equal(1000, cell.Price!.Amount);
    }

    // Base rarity 3 gives 4000 craft points a step, base rarity 0 none.
    [Fact]
    public void Craft_attempts_are_the_points_of_the_selection_over_each_slots_cost()
    {
        EntityCraftSettings[] slots = [new() { CraftCost = 1000 }, new() { CraftCost = 3000 }, new() { CraftCost = 0 }];
        // With nothing selected there are no points, so the slots answer zero, including the one
        // that costs nothing. A null slot list gives null back and not an empty array.
        Assert.Equal([0, 0, 0], _processor.GetCraftAttemptsForSlots(slots));
        Assert.Null(_processor.GetCraftAttemptsForSlots(null));

        _processor.TrySelectCardForCraft(_grid.Add(_fx.OwnShards(OakShardTower, 20, 3)), _grid);
        _processor.TrySelectCardForCraft(_grid.Add(_fx.Own(AshTower)), _grid);
        // One click takes ten of the 20 shards, one step worth 4000 points, and the plain card
        // adds none. 4000 / 1000 gives 4, 4000 / 3000 is cut down to 1, and the slot with cost 0
        // stays at 0 instead of dividing by it.
        Assert.Equal([4, 1, 0], _processor.GetCraftAttemptsForSlots(slots));
    }

    [Fact]
    public void Clearing_unmarks_the_selected_cells_and_keeps_busy_ones_busy()
    {
        RegularCardInstance locked = _fx.Own(ElmTower);
        RecordingCell lockedCell = _grid.Add(locked);
        RecordingCell free = _grid.Add(_fx.Own(AshTower));
        Click(lockedCell);
        Click(free);
        // The lock is set after the click, so the card is already in the selection when it becomes
        // busy. Clearing has to work out the mode from the card's present state and not reset the
        // cell to Idle.
        locked.IsLockedForFuse = true;

        _processor.ClearSelectedCards(_grid);

        Assert.Equal((CollectionCardView.ViewMode.Busy, CollectionCardView.ViewMode.Idle), (lockedCell.Mode, free.Mode));
        Assert.Empty(_processor.GetCardsSelectData());
    }

    [Fact]
    public void In_a_fuse_the_cells_that_add_uses_are_marked_until_the_selection_fills_the_free_uses()
    {
        // A high player level: the few copies stay far below the fuse cap.
        _fx.Profile.Data.Level = 40;
        RegularCardInstance target = _fx.Own(AshTower, 4);
        target.Upgrades.UseCount = 3;
        RecordingCell targetCell = _grid.Add(target);
        RecordingCell[] copies = [_grid.Add(_fx.Own(AshTower)), _grid.Add(_fx.Own(AshTower)), _grid.Add(_fx.Own(AshTower))];
        RecordingCell other = _grid.Add(_fx.Own(ElmTower));
        RegularCardInstance mined = _fx.Own(AshTower);
        // This copy has the target's own type, so only its lock keeps it from being marked as one
        // that adds a use.
        mined.IsLockedForFuse = true;
        RecordingCell busy = _grid.Add(mined);
        // The target has to be known before the grid is marked, because the marks depend on its
        // type and its free uses.
        _processor.SetCardForInteraction(target);

        _processor.UpdateFuseCardsMode(_grid);
        Assert.Equal(CollectionCardView.ViewMode.InFuse, targetCell.Mode);
        Assert.All(copies, c => Assert.Equal(CollectionCardView.ViewMode.FuseIncreaseCount, c.Mode));
        Assert.Equal(CollectionCardView.ViewMode.Idle, other.Mode);
        Assert.Equal(CollectionCardView.ViewMode.Busy, busy.Mode);

        // Five uses at most, three used: two copies fill the rest.
        Assert.True(_processor.TrySelectCard(copies[0], _grid));
        // One copy brings the uses from 3 to 4 of 5, so the copy that is left can still add one.
        Assert.Equal(CollectionCardView.ViewMode.FuseIncreaseCount, copies[2].Mode);
        Assert.True(_processor.TrySelectCard(copies[1], _grid));
        Assert.Equal(CollectionCardView.ViewMode.SelectedForFuse, copies[1].Mode);
        // With the second copy the uses reach 5 of 5, and an unselected copy goes back to Idle
        // because it could add no more.
        Assert.Equal(CollectionCardView.ViewMode.Idle, copies[2].Mode);

        Assert.False(_processor.TrySelectCard(copies[1], _grid));
        // Dropping a copy frees a use again, so the dropped copy and the one never selected are
        // both marked as adding, while the first stays selected.
        Assert.Equal(CollectionCardView.ViewMode.FuseIncreaseCount, copies[1].Mode);
        Assert.Equal(CollectionCardView.ViewMode.FuseIncreaseCount, copies[2].Mode);
        Assert.Equal(CollectionCardView.ViewMode.SelectedForFuse, copies[0].Mode);

        _processor.ClearCardsForFuse(_grid);
        Assert.Empty(_processor.GetCardsSelectData());
        // Clearing for a fuse sets the copy to Idle and not back to its adding mark, and the
        // target keeps its own mark.
        Assert.Equal(CollectionCardView.ViewMode.Idle, copies[0].Mode);
        Assert.Equal(CollectionCardView.ViewMode.InFuse, targetCell.Mode);
    }

    [Fact]
    public void The_grid_marks_as_adding_uses_exactly_the_cards_the_fuse_counts_as_uses()
    {
        _fx.Profile.Data.Level = 40;
        // Base rarity 3, evolved to 4: two uses at most, one used.
        RegularCardInstance target = _fx.Own(OakShardTower, 4);
        target.Upgrades.UseCount = 1;
        _grid.Add(target);
        RecordingCell enchant = _grid.Add(_fx.Own(UseEnchant, 3));
        RecordingCell lowEnchant = _grid.Add(_fx.Own(UseEnchant, 2));
        _processor.SetCardForInteraction(target);

        _processor.UpdateFuseCardsMode(_grid);
        // An enchant has to reach the target's base rarity of 3 to add a use; the one of rarity 2
        // does not, and stays Idle.
        Assert.Equal((CollectionCardView.ViewMode.FuseIncreaseCount, CollectionCardView.ViewMode.Idle), (enchant.Mode, lowEnchant.Mode));

        // The enchant below the base rarity adds no use, so the free use stays open.
        _processor.TrySelectCard(lowEnchant, _grid);
        Assert.Equal(CollectionCardView.ViewMode.FuseIncreaseCount, enchant.Mode);
        _processor.TrySelectCard(enchant, _grid);
        // The low enchant is in the selection too but counts for nothing: one use spent plus one
        // from the good enchant makes the two allowed.
        Assert.True(_processor.IsMaxCountReached());
    }

    [Fact]
    public void Entries_past_the_fuse_cap_are_marked_red_and_are_judged_again_on_their_own_prefix_after_a_removal()
    {
        // At player level 1 a copy's experience already passes the cap of fuse level 2.
        _fx.Profile.Data.Level = 1;
        float cap = ConstantData.GetTotalExpForCurrentMaxFuse(1, 0, 0);
        // Checks the test's premise against the game's constants: two copies together reach the
        // cap. If the constants are retuned, the test stops here instead of failing on the marks
        // below.
        Assert.True(2 * ConstantData.GetCardCostForBaseRarity(0) >= cap);
        RegularCardInstance target = _fx.Own(ElmTower);
        _processor.SetCardForInteraction(target);
        RecordingCell[] food = [_grid.Add(_fx.Own(ElmTower)), _grid.Add(_fx.Own(ElmTower)), _grid.Add(_fx.Own(ElmTower))];
        _processor.UpdateFuseCardsMode(_grid);

        foreach (RecordingCell cell in food) _processor.TrySelectCard(cell, _grid);
        // Entries are judged in the order they were selected, each together with those before it.
        // The first is still within the cap; the second and third are past it.
        Assert.Equal([CollectionCardView.ViewMode.SelectedForFuse, CollectionCardView.ViewMode.SelectedForFuseRed, CollectionCardView.ViewMode.SelectedForFuseRed], food.Select(c => c.Mode));
        Assert.True(_processor.IsFuseOverLimit(null));

        _processor.TrySelectCard(food[0], _grid);
        // With the first entry gone, the former second one leads the selection and loses its red
        // mark, while the last still has one entry before it and stays red.
        Assert.Equal([CollectionCardView.ViewMode.SelectedForFuse, CollectionCardView.ViewMode.SelectedForFuseRed], food[1..].Select(c => c.Mode));
    }

    [Fact]
    public void Without_a_target_the_fuse_limits_answer_false_and_the_missing_target_is_logged()
    {
        _processor.SetCardForInteraction(null);
        // A card is selected so that the false answers below cannot come from an empty selection.
        Click(_grid.Add(_fx.Own(AshTower)));

        Assert.False(_processor.IsFuseOverLimit(null));
        Assert.False(_processor.IsMaxFuseReached(null));
        Assert.Contains(_fx.Root.Lines(OstrelLog.LogLevel.Error), l => l.Contains("Target card for interaction not set", StringComparison.Ordinal));
    }
}
