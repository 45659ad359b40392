/*
 * Checks a card tab on two levels. Most tests put cards into the fixture's collection, build a
 * bare tab on a host object with Tab(), and compare the cells with the cards they show. The tab is
 * filled by SyncWithCollection, so a test that changes the collection afterwards syncs again
 * before it looks. The tests that open the collection window instead reach the tab through
 * Window.ActiveTab and tap by invoking the callback on the cell. xUnit makes a new instance of the
 * class for each test case, so no cards or tabs carry over between them.
 */
using Engine;
using Korv;
using Korv.UserInterface;
using static Game.Tests.UserInterface.CardSelectionFixture;

namespace Game.Tests.UserInterface;

/// <summary>
/// The collection window's card tab: which cards each mode lists, the order of the sorter, the
/// pages, the reuse of cells across refills, the view-mode sets, the swipe neighbours, and cards
/// going in and out of the deck through the tab's cells.
/// </summary>
public sealed class CollectionTabTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the fixture stands before the host object is
    /// made; Dispose takes them down in the reverse order.
    /// </summary>
    private readonly CardSelectionFixture _fx = new();
    private readonly SceneObject _host = new("TabHost");

    public void Dispose()
    {
        // The host goes first, since a tab built on it still holds the fixture's collection.
        SceneObject.DestroyImmediate(_host);
        _fx.Dispose();
    }

    /// <summary>
    /// Collection and mode are set before the sync because the sync picks the cards from them. The
    /// null passed to it means no card is ignored. Cards have to be owned before this call, or they
    /// get no cell until the next sync.
    /// </summary>
    private CollectionTab Tab(CollectionWindow.Mode mode, CollectionWindow.TabKind kind = CollectionWindow.TabKind.Tower)
    {
        CollectionTab tab = CollectionTab.Create(_host, kind);
        tab.CardCollection = _fx.Collection;
        tab.Mode = mode;
        tab.SyncWithCollection(null);
        return tab;
    }

    /// <summary>
    /// Keeps the order of the cells, so comparing the result with a list checks the sorting as well
    /// as the contents.
    /// </summary>
    private static ICardInstance?[] Cards(IEnumerable<CollectionCardView> cells) => [.. cells.Select(c => c.CardInstance)];

    [Theory]
    // Browsing lists whole cards, shards (even unassemblable ones) and enchant cards of the kind.
    [InlineData(CollectionWindow.Mode.CollectionWithInfo, true, true, true, true)]
    // The deck never offers shards or enchant cards.
    [InlineData(CollectionWindow.Mode.Deck, true, false, false, false)]
    // Fuse food: assemblable shards (10 of 10) and enchant cards, never a short shard stack (5 of 20).
    [InlineData(CollectionWindow.Mode.Fuse, true, true, false, true)]
    public void Each_mode_lists_the_cards_of_the_tab_kind_it_offers(CollectionWindow.Mode mode, bool whole, bool fullShards, bool shortShards, bool enchant)
    {
        // Four cards of the tower kind, one for each flag of the case, and a spell that no case
        // may list.
        ICardInstance ash = _fx.Own(AshTower);
        ICardInstance full = _fx.OwnShards(OakShardTower, 10, 3);
        ICardInstance part = _fx.OwnShards(PineShardTower, 5, 0);
        ICardInstance fuseEnchant = _fx.Own(FuseEnchant);
        ICardInstance hail = _fx.Own(HailMagic);

        List<ICardInstance> shown = Tab(mode).GetCardsForDisplay(CardInstanceKind.Tower, null);

        Assert.Equal(whole, shown.Contains(ash));
        Assert.Equal(fullShards, shown.Contains(full));
        Assert.Equal(shortShards, shown.Contains(part));
        Assert.Equal(enchant, shown.Contains(fuseEnchant));
        Assert.DoesNotContain(hail, shown);
    }

    [Fact]
    public void Cells_follow_the_sorter_shards_after_whole_cards_and_an_ignore_list_drops_cards()
    {
        // Rarity order: higher rarity first; shards form their own list after the whole cards.
        ICardInstance low = _fx.Own(AshTower, 0);
        // Cards are added as low, shards, high, mid, which differs from the expected order, so a
        // tab that merely kept the order of adding would fail.
        ICardInstance shards = _fx.OwnShards(OakShardTower, 10, 3);
        ICardInstance high = _fx.Own(ElmTower, 2);
        ICardInstance mid = _fx.Own(AshTower, 1);
        CollectionTab tab = Tab(CollectionWindow.Mode.CollectionWithInfo);

        Assert.Equal([high, mid, low, shards], Cards(tab.CreatedCardsSorted()));
        Assert.Equal([high, mid, low], Cards(tab.CreatedCardsSortedExcludiongShards()));
        Assert.Contains("Rarity", tab.SortLabelText);

        // The same tab is filled again with mid on the ignore list: the card is still owned, but
        // it loses its cell and its lookup gives null.
        tab.SyncWithCollection([mid]);
        Assert.Equal([high, low, shards], Cards(tab.CreatedCardsSorted()));
        Assert.Null(tab.GetCardView(mid));
    }

    [Fact]
    public void Pages_hold_ten_cells_and_turn_round_in_both_directions()
    {
        // Twelve cards fill one page of ten and leave two for the second. Types alternate and
        // rarities run 0, 1, 2, so cards i and i + 6 are alike; with such ties the test takes the
        // expected order from the tab itself.
        for (int i = 0; i < 12; i++) _fx.Own(i % 2 == 0 ? AshTower : ElmTower, i % 3);
        CollectionTab tab = Tab(CollectionWindow.Mode.CollectionWithInfo);
        List<CollectionCardView> sorted = tab.CreatedCardsSorted();

        Assert.Equal(2, tab.PageCount);
        Assert.Equal("1/2", tab.PageLabelText);
        Assert.Equal(sorted.Take(10), tab.PageCards);
        // Cells exist for all twelve cards, and paging only switches them on and off: here indexes
        // 0 to 9 are active, 10 and 11 are not.
        Assert.All(sorted, c => Assert.Equal(sorted.IndexOf(c) < 10, c.SceneObject.ActiveSelf));

        tab.NextPage();
        // Page counts from 0 while its label counts from 1, so page 1 reads "2/2".
        Assert.Equal((1, "2/2"), (tab.Page, tab.PageLabelText));
        Assert.Equal(sorted.Skip(10), tab.PageCards);
        Assert.All(sorted, c => Assert.Equal(sorted.IndexOf(c) >= 10, c.SceneObject.ActiveSelf));

        tab.NextPage();
        Assert.Equal(0, tab.Page);
        // Going back from page 0 wraps to page 1, which also leaves the tab off the first page, so
        // the focus below has a page to turn.
        tab.PrevPage();
        Assert.Equal(1, tab.Page);

        // Focusing a cell turns to its page.
        tab.FocusOn(sorted[3]);
        Assert.Equal(0, tab.Page);
        Assert.True(tab.IsCellVisible(sorted[3]));
        Assert.False(tab.IsCellVisible(sorted[11]));
    }

    [Fact]
    public void A_refill_reuses_cells_by_index_makes_the_missing_and_destroys_the_surplus()
    {
        ICardInstance a = _fx.Own(AshTower, 0);
        ICardInstance b = _fx.Own(ElmTower, 1);
        ICardInstance c = _fx.Own(AshTower, 2);
        CollectionTab tab = Tab(CollectionWindow.Mode.CollectionWithInfo);
        CollectionCardView first = tab.CreatedCardViews[0];
        Assert.Equal(3, tab.CreatedCardViews.Count);

        _fx.Collection.RemoveCard(b);
        _fx.Collection.RemoveCard(c);
        tab.SyncWithCollection(null);
        // Whatever card the cell at index 0 showed before, it is kept and now shows a, the one
        // card left; the lookup by card has to follow.
        Assert.Same(first, Assert.Single(tab.CreatedCardViews));
        Assert.Same(first, tab.GetCardView(a));
        Assert.Equal(1, tab.PageCount);

        // The spell adds no cell to a tower tab, so only the Elm does: one kept cell plus one new
        // makes two.
        _fx.Own(HailMagic);
        _fx.Own(ElmTower, 3);
        tab.SyncWithCollection(null);
        Assert.Equal(2, tab.CreatedCardViews.Count);
        Assert.Same(first, tab.CreatedCardViews[0]);
    }

    [Fact]
    public void Mode_sets_track_every_cell_and_a_reset_leaves_no_selection()
    {
        _fx.Own(AshTower, 0);
        _fx.Own(ElmTower, 1);
        _fx.Own(AshTower, 2);
        CollectionTab tab = Tab(CollectionWindow.Mode.CollectionWithInfo);
        // A copy of the list, so the later checks look at these same three cells whatever the tab
        // does with its own.
        CollectionCardView[] cells = [.. tab.CreatedCardViews];
        tab.SetCardMode(cells[0], CollectionCardView.ViewMode.SelectedForFuse);
        tab.SetCardMode(cells[1], CollectionCardView.ViewMode.InDeck);
        tab.SetCardMode(cells[2], CollectionCardView.ViewMode.Selected);
        // A null cell must be accepted and must leave the selection on cells[2].
        tab.SetCardMode(null, CollectionCardView.ViewMode.Selected);

        Assert.Same(cells[2], tab.GetFirstSelectedCard());
        Assert.Equal([cells[1]], tab.GetCardsByMode(CollectionCardView.ViewMode.InDeck));

        tab.ResetAllCardsMode(CollectionCardView.ViewMode.Idle, CollectionCardView.ViewMode.Idle);
        Assert.Null(tab.GetFirstSelectedCard());
        // Compared as sets, since the order within a mode does not matter. The mode is held both
        // in the tab's sets and on each cell, and the two have to agree after the reset.
        Assert.Equal(cells.ToHashSet(), tab.GetCardsByMode(CollectionCardView.ViewMode.Idle).ToHashSet());
        Assert.All(cells, c => Assert.Equal(CollectionCardView.ViewMode.Idle, c.Mode));
        Assert.Empty(tab.GetCardsByMode(CollectionCardView.ViewMode.InDeck));
    }

    [Fact]
    public void Swipe_neighbours_wrap_keep_to_whole_cards_or_shards_and_need_two_cells()
    {
        // The tab has two cells here, but one whole card and one shard stack are separate rings of
        // one each, so neither has a neighbour.
        ICardInstance only = _fx.Own(AshTower, 0);
        ICardInstance shard = _fx.OwnShards(OakShardTower, 10, 3);
        CollectionTab tab = Tab(CollectionWindow.Mode.CollectionWithInfo);
        Assert.Null(tab.GetNextCard(only).Card);
        Assert.Null(tab.GetPrevCard(only).Card);
        Assert.Null(tab.GetNextCard(shard).Card);

        ICardInstance second = _fx.Own(ElmTower, 2);
        ICardInstance third = _fx.Own(AshTower, 1);
        tab.SyncWithCollection(null);
        // Sorted: second (rarity 2), third (1), only (0).
        Assert.Same(third, tab.GetNextCard(second).Card);
        // The step after the last whole card goes back to the first, although the shard stack is
        // sorted right behind it.
        Assert.Same(second, tab.GetNextCard(only).Card);
        Assert.Same(only, tab.GetPrevCard(second).Card);
        Assert.Same(second, tab.GetPrevCard(third).Card);
        Assert.DoesNotContain(shard, new[] { tab.GetNextCard(only).Card, tab.GetPrevCard(second).Card });
    }

    [Fact]
    public void In_fuse_mode_paging_never_lands_on_an_enchant_card()
    {
        ICardInstance ash = _fx.Own(AshTower, 2);
        ICardInstance elm = _fx.Own(ElmTower, 1);
        ICardInstance enchant = _fx.Own(FuseEnchant);
        CollectionTab tab = Tab(CollectionWindow.Mode.Fuse);
        // The enchant card does have a cell, so the steps below pass over it rather than miss it
        // for being absent.
        Assert.NotNull(tab.GetCardView(enchant));
        // Enchant cards sort after the others; next from the last whole card wraps to the first.
        Assert.Same(ash, tab.GetNextCard(elm).Card);
        Assert.Same(elm, tab.GetPrevCard(ash).Card);
        // Starting from the enchant card itself also leads to the first whole card.
        Assert.Same(ash, tab.GetNextCard(enchant).Card);
    }

    [Fact]
    public void A_tap_on_a_cell_lands_on_its_collider_sits_above_the_window_frame_and_reaches_the_click_callback()
    {
        _fx.Own(AshTower);
        CollectionTab tab = Tab(CollectionWindow.Mode.CollectionWithInfo);
        var clicked = new List<CollectionCardView>();
        // Applied after the tab was filled, so it has to reach cells that already exist.
        tab.ApplyClickCallback(clicked.Add);
        CollectionCardView cell = Assert.Single(tab.CreatedCardViews);
        // The click is sent to the collider's object, as a touch would hit it, so the test also
        // covers the way from there to the cell's callback.
        SceneObject touched = cell.Collider!.SceneObject;

        Engine.Ui.UIMessenger.Send<Engine.Ui.IClickHandler>(touched, static h => h.OnClick());

        Assert.Equal([cell], clicked);
        // The window's frame takes touches at depth 0; the cell's collider widget lies above it.
        Assert.True(touched.GetComponent<Engine.Ui.UIWidget>()!.Depth > 0);
    }

    /// <summary>
    /// Looked up afresh at each read; the tests use it only after showing the window.
    /// </summary>
    private static CollectionWindow Window => Ui.Require<WindowController>().CollectionWindow!;

    /// <summary>
    /// Deck size and cards already in slots should be set before this call, as the cells take their
    /// deck marks when the window fills the tab.
    /// </summary>
    private void OpenDeck() =>
        Ui.ShowWindow(new CollectionWindowContext(_fx.Collection, CollectionWindow.Mode.Deck, CollectionWindow.TabKind.Tower, null, false) { AttackCost = "5" });

    [Fact]
    public void Browsing_a_tap_selects_the_cell_for_the_info_panel_and_a_second_tap_opens_its_infocard()
    {
        // Game towers: the infocard draws the stats of the entity a card builds.
        _fx.Own("tooth_tower", 2);
        ICardInstance elm = _fx.Own("l_poison_tower", 1);
        Ui.ShowWindow(new CollectionWindowContext(_fx.Collection, CollectionWindow.Mode.CollectionWithInfo, CollectionWindow.TabKind.Tower, null, false));
        CollectionTab tab = Assert.IsType<CollectionTab>(Window.ActiveTab);
        CollectionCardView elmCell = tab.GetCardView(elm)!;

        // Invokes the callback the window put on the cell, without going through the collider.
        elmCell.OnCardClick!(elmCell);

        Assert.Same(elmCell, tab.GetFirstSelectedCard());
        Assert.Same(elmCell, Window.ActiveInfo!.CardView);
        NewInfocard infocard = Assert.IsType<NewInfocard>(Ui.Require<WindowController>().NewInfocard);
        Assert.False(infocard.Enabled);

        // The same call as before gives another result because the cell is now the selected one.
        elmCell.OnCardClick!(elmCell);

        Assert.True(infocard.Enabled);
        Assert.Same(elm, infocard.Context!.CardInstance);
        Assert.Equal(NewInfocard.ViewMode.Info, infocard.Context.ViewMode);
        // The collection's tab and panel make way for the infocard's face.
        Assert.False(tab.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Deck_mode_puts_cards_in_and_out_through_the_tab_cells_under_the_deck_rules()
    {
        // Two slots, so Ash in slot 0 and Elm in slot 1 fill the deck and the third tower finds no
        // room.
        _fx.Collection.Data.TowerDeckSize = 2;
        ICardInstance ash = _fx.Own(AshTower, 0);
        ICardInstance elm = _fx.Own(ElmTower, 1);
        // A third tower of its own type: a second Ash would only swap places with the first.
        ICardInstance third = _fx.Own(PineShardTower, 2);
        _fx.OwnShards(OakShardTower, 10, 3);
        ICardInstance hail = _fx.Own(HailMagic);
        _fx.Collection.AssignCardToDeckSlot(ash, 0);
        OpenDeck();

        CollectionTab tab = Assert.IsType<CollectionTab>(Window.ActiveTab);
        Assert.Equal(CollectionWindow.TabKind.Tower, tab.Kind);
        // Five cards are owned, but the shard stack is not offered for a deck and the spell is of
        // another kind, which leaves three.
        Assert.Equal(3, tab.CreatedCardViews.Count);
        CollectionCardView ashCell = tab.GetCardView(ash)!, elmCell = tab.GetCardView(elm)!, thirdCell = tab.GetCardView(third)!;
        Assert.Equal([ashCell], tab.GetCardsByMode(CollectionCardView.ViewMode.InDeck));

        elmCell.OnCardClick!(elmCell);
        Assert.True(elm.IsInDeck);
        Assert.Equal(CollectionCardView.ViewMode.InDeck, elmCell.Mode);
        Assert.Equal(new HashSet<CollectionCardView> { ashCell, elmCell }, tab.GetCardsByMode(CollectionCardView.ViewMode.InDeck).ToHashSet());
        // The pair is cards in the deck, then slots: 2 of 2 here, and 1 of 2 once a card is taken
        // out below.
        Assert.Equal((2, 2), Window.DeckCounters[CardInstanceKind.Tower]);

        // A full deck refuses the third card and stays exactly as it was.
        thirdCell.OnCardClick!(thirdCell);
        Assert.False(third.IsInDeck);
        Assert.Equal(DeckTapOutcome.NoFreeSlot, Window.LastDeckTap!.Outcome);
        // The refused tap must not move the others: Ash keeps slot 0 and Elm slot 1.
        Assert.Equal((0, 1), (ash.DeckSlot, elm.DeckSlot));
        Assert.Equal(CollectionCardView.ViewMode.Idle, thirdCell.Mode);

        // A second card of a type in the deck takes the first one's place.
        ICardInstance secondAsh = _fx.Own(AshTower, 2);
        // The second Ash was added with the window already open, so the tab is refilled to give it
        // a cell.
        Window.SwitchToActiveTab();
        CollectionCardView secondAshCell = tab.GetCardView(secondAsh)!;
        secondAshCell.OnCardClick!(secondAshCell);
        Assert.True(secondAsh.IsInDeck);
        // The deck was full, yet the tap succeeds, because a swap within one type needs no free
        // slot.
        Assert.False(ash.IsInDeck);
        Assert.Equal(CollectionCardView.ViewMode.Idle, tab.GetCardView(ash)!.Mode);
        // From here on ash and ashCell stand for the second Ash, the one now in the deck.
        ashCell = tab.GetCardView(secondAsh)!;
        ash = secondAsh;

        // A tap on a card that is in the deck takes it out, leaving Elm alone there.
        ashCell.OnCardClick!(ashCell);
        Assert.False(ash.IsInDeck);
        Assert.Equal(CollectionCardView.ViewMode.Idle, ashCell.Mode);
        Assert.Equal([elmCell], tab.GetCardsByMode(CollectionCardView.ViewMode.InDeck));
        Assert.Equal((1, 2), Window.DeckCounters[CardInstanceKind.Tower]);

        // The magic tab lists the spells and puts one into the magic deck.
        Window.SwitchTab(CollectionWindow.TabKind.Magic);
        // Each kind has a tab object of its own; tab still refers to the tower one, which is now
        // hidden.
        CollectionTab magic = Assert.IsType<CollectionTab>(Window.ActiveTab);
        Assert.False(tab.SceneObject.ActiveSelf);
        CollectionCardView hailCell = Assert.Single(magic.CreatedCardViews);
        Assert.Same(hail, hailCell.CardInstance);
        // The test sets only the tower deck's size, so this tap relies on the fixture's collection
        // having a free magic slot.
        hailCell.OnCardClick!(hailCell);
        Assert.True(hail.IsInDeck);
        Assert.Equal(CollectionCardView.ViewMode.InDeck, hailCell.Mode);
    }
}
