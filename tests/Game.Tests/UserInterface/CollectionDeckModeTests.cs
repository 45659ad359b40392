/*
 * Checks how cards move in and out of the decks through the collection window, how a single deck
 * slot looks and explains itself, and which tab a card belongs to. The deck tests mostly follow
 * one path: own cards, assign some to slots, open the window, build grid cells, pass them to
 * PrepareDeckCells, then tap. A tap changes the collection, and the tests compare three views of
 * that change: the card's slot, the cell's mode and the window's counters. The slot and tab tests
 * set up their own fixture and need no open collection window.
 */
using Engine;
using Engine.Ui;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.UserInterface;

/// <summary>The collection window in deck mode: grid taps through the deck rules, the cells' marks, the notice of a full deck and the counters.</summary>
public sealed class CollectionDeckModeTests : CollectionDeckTestBase
{
    // Made in the fixture's world.
    private readonly SceneObject _grid;

    /// <summary>
    /// Field initialisers run before the base constructor, so the grid is created in the
    /// constructor body, after the base class has done its setup.
    /// </summary>
    public CollectionDeckModeTests() => _grid = new("Grid");

    /// <summary>
    /// Makes a grid cell for the card, named after the number of children the grid has so far. It
    /// has no window handlers until it goes through PrepareDeckCells.
    /// </summary>
    private CollectionCardView Cell(ICardInstance card)
    {
        CollectionCardView cell = CollectionCardView.Create(_grid, "Cell" + _grid.Transform.ChildCount);
        cell.SetCard(card);
        return cell;
    }

    /// <summary>
    /// Opens the window on the tower tab in deck mode. Tests assign their starting deck before this
    /// call, so the window opens on a deck already filled.
    /// </summary>
    private void OpenDeck() =>
        Ui.ShowWindow(new CollectionWindowContext(Collection, CollectionWindow.Mode.Deck, CollectionWindow.TabKind.Tower, null, false) { AttackCost = "12" });

    [Fact]
    public void Taps_put_cards_in_and_take_them_out_and_the_cells_and_counters_follow()
    {
        ICardInstance tooth = Own("tooth_tower");
        ICardInstance poison = Own("l_poison_tower");
        // Slot 1 is taken and slot 0 left free, which shows below that a new card goes to the
        // lowest free slot, not behind the last card.
        Collection.AssignCardToDeckSlot(tooth, 1);
        OpenDeck();
        CollectionCardView toothCell = Cell(tooth), poisonCell = Cell(poison);
        // Sets the starting modes from the deck's contents and connects the cells to the window;
        // the click callbacks used below rely on it.
        Window.PrepareDeckCells([toothCell, poisonCell]);
        Assert.Equal((CollectionCardView.ViewMode.InDeck, CollectionCardView.ViewMode.Idle), (toothCell.Mode, poisonCell.Mode));
        // The pair is cards in the deck and slots available: one of three.
        Assert.Equal((1, 3), Window.DeckCounters[CardInstanceKind.Tower]);

        // The tap arrives as the cell's click.
        poisonCell.OnCardClick!(poisonCell);
        Assert.Equal(CollectionCardView.ViewMode.InDeck, poisonCell.Mode);
        Assert.Equal(0, poison.DeckSlot);
        Assert.Equal((2, 3), Window.DeckCounters[CardInstanceKind.Tower]);
        // Putting a card in by a tap also leaves a mark in the profile's registry, where the
        // default would be 0.
        Assert.Equal(1, _profile.Registry!.GetNumberValue(ProfileRegistryKeys.EquipDeckScenarioStarted, 0));

        // A second kind of tap: the card is already in the deck, so the same callback takes it
        // out, and the poison tower alone remains.
        toothCell.OnCardClick!(toothCell);
        Assert.Equal(CollectionCardView.ViewMode.Idle, toothCell.Mode);
        Assert.False(tooth.IsInDeck);
        Assert.Equal((1, 3), Window.DeckCounters[CardInstanceKind.Tower]);
    }

    // The ways back read as live buttons beside the orange attack: a coloured face (not a grey like a
    // switched-off button), its caption readable on it, and the same face in the deck, the browsing
    // collection and the boss choice.
    [Fact]
    public void The_back_buttons_have_a_coloured_face_with_a_readable_caption()
    {
        OpenDeck();
        // The three buttons are checked together, though only the deck mode is open, so they must
        // exist from the moment the window opens.
        UIButton?[] backs = [Window.BackButton, Window.InfoBackButton, Window.BossBackButton];
        foreach (UIButton? back in backs)
        {
            Assert.NotNull(back);
            Color face = back.SceneObject.GetComponent<UISprite>()!.Color;
            Assert.Equal(CollectionWindow.BackButtonColor, face);
            // The spread between the strongest and weakest channel, divided by the strongest,
            // measures how coloured a face is. A grey with equal channels gives 0; channels of 1,
            // 0.6 and 0.5 give 0.5 and pass.
            float max = MathF.Max(face.R, MathF.Max(face.G, face.B)), min = MathF.Min(face.R, MathF.Min(face.G, face.B));
            Assert.True((max - min) / max >= 0.4f, $"the face {face} reads as a grey");
            Assert.True(UiPalette.Contrast(ScreenWidgets.Caption(back)!.Color, face) >= 4.5f, "the caption does not read on the face");
        }
        // Sums the differences of the three colour channels and leaves alpha out.
        float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
        Assert.True(Distance(CollectionWindow.BackButtonColor, UiPalette.Locked) > 0.4f, "the way back looks like a locked button");
    }

    [Fact]
    public void A_second_copy_replaces_the_first_whose_cell_goes_idle()
    {
        // Two separate instances of one type: the deck rules compare types, while the cells and
        // slots follow the instance.
        ICardInstance first = Own("tooth_tower");
        ICardInstance second = Own("tooth_tower");
        Collection.AssignCardToDeckSlot(Own("l_poison_tower"), 0);
        // With slots 0 and 1 filled, slot 2 is still free, so landing in slot 1 below proves a
        // replacement and not a plain insertion.
        Collection.AssignCardToDeckSlot(first, 1);
        OpenDeck();
        CollectionCardView firstCell = Cell(first), secondCell = Cell(second);
        Window.PrepareDeckCells([firstCell, secondCell]);

        Window.ClickOnTabCardInDeckMode(secondCell);

        // Only the second cell was tapped, yet the first one's mode changes too: the window must
        // also refresh the cell of the card it pushed out.
        Assert.Equal((CollectionCardView.ViewMode.Idle, CollectionCardView.ViewMode.InDeck), (firstCell.Mode, secondCell.Mode));
        Assert.Equal(1, second.DeckSlot);
        Assert.False(first.IsInDeck);
    }

    [Fact]
    public void A_full_deck_shows_the_notice_and_changes_nothing()
    {
        string[] ids = ["tooth_tower", "l_poison_tower", "l_frost_tower"];
        // Three towers fill the three slots, one in each.
        for (int i = 0; i < ids.Length; i++) Collection.AssignCardToDeckSlot(Own(ids[i]), i);
        // A fourth type, so the rule that swaps copies of the same type cannot make room for it.
        ICardInstance rare = Own("mortar_tower");
        OpenDeck();
        CollectionCardView cell = Cell(rare);
        Window.PrepareDeckCells([cell]);

        Window.ClickOnTabCardInDeckMode(cell);

        NotificationAlert notice = Ui.Require<CommonUiController>().Notification!;
        Assert.True(notice.SceneObject.ActiveSelf);
        Assert.Equal("There is no free slot in your deck.", notice.Text);
        Assert.Equal(CollectionCardView.ViewMode.Idle, cell.Mode);
        // Sorting by slot compares the order as well as the contents, so cards that merely changed
        // places would fail here.
        Assert.Equal(ids, Collection.TowerDeck.OrderBy(c => c.DeckSlot).Select(c => c.CardType!.Id));
        Assert.Equal(DeckTapOutcome.NoFreeSlot, Window.LastDeckTap!.Outcome);
    }

    [Fact]
    public void A_tap_on_a_deck_card_takes_it_out_and_its_grid_cell_goes_idle()
    {
        ICardInstance tooth = Own("tooth_tower");
        Collection.AssignCardToDeckSlot(tooth, 0);
        OpenDeck();
        CollectionCardView cell = Cell(tooth);
        Window.PrepareDeckCells([cell]);

        // The tap hands over the card, not a cell, so the window has to find the matching cell
        // among the prepared ones to turn it idle.
        Window.ClickOnDeckCard(tooth);

        Assert.False(tooth.IsInDeck);
        Assert.Equal(CollectionCardView.ViewMode.Idle, cell.Mode);
        Assert.Equal((0, 3), Window.DeckCounters[CardInstanceKind.Tower]);
    }

    [Fact]
    public void With_a_grid_a_tap_on_a_card_in_its_deck_row_slot_takes_it_out_and_the_row_shows_the_slot_empty()
    {
        ICardInstance tooth = Own("tooth_tower");
        Collection.AssignCardToDeckSlot(tooth, 1);
        OpenDeck();
        // The window's own tab is the grid the card goes back to: the slot takes taps at once.
        Assert.Single(Window.FilledSlots);
        Window.PrepareDeckCells([Cell(tooth)]);
        string empty = TextManager.GetText(CollectionWindow.Keys.EmptySlot);
        // Empty texts are counted over the tower and magic rows together, and one is missing for
        // the filled tower slot.
        Assert.Equal(Collection.TowerDeckSize + Collection.MagicDeckSize - 1, Window.DeckSlotTexts.Count(t => t == empty));

        // The tap arrives as the click of the cell resting in the slot.
        CollectionCardView slot = Assert.Single(Window.FilledSlots);
        // The slot must show this very instance, because the tap takes out the card the cell
        // holds.
        Assert.Same(tooth, slot.CardInstance);
        slot.OnCardClick!(slot);

        Assert.False(tooth.IsInDeck);
        // Beyond the collection, the row itself has to be redrawn: no filled slot remains and the
        // empty text is back in its place.
        Assert.Empty(Window.FilledSlots);
        Assert.Equal(Collection.TowerDeckSize + Collection.MagicDeckSize, Window.DeckSlotTexts.Count(t => t == empty));
    }

    [Fact]
    public void A_locked_slot_names_the_level_of_the_next_tower_slot_bonus()
    {
        // A level 1 player with three tower slots: slot 4 opens with the bonus at level 5.
        Assert.Equal(1, _profile.Level);
        var slot = new SceneObject("Slot").AddComponent<CollectionEquipedSlot>();
        // Slot ids count from 1 here, so 4 is the first one past the three open slots.
        slot._slotId = 4;
        slot.SlotState = CollectionEquipedSlot.State.TowerLocked;
        Assert.Equal(5, slot.GetUnlockLevel());
        Assert.Equal("This slot opens at level 5.", slot.TooltipText);
    }

    [Fact]
    public void A_long_press_shows_the_small_pop_up_once_and_the_release_hides_it()
    {
        ICardInstance tooth = Own("tooth_tower");
        OpenDeck();
        CollectionCardView cell = Cell(tooth);
        Window.PrepareDeckCells([cell]);
        SmallInfoPopUp popUp = Ui.Require<ModalController>().SmallPopUp!;

        // The callback is invoked directly, which leaves the timing of the hold out of this test.
        cell.OnCardTooltip!(cell, true);
        Assert.True(popUp.SceneObject.ActiveSelf);
        cell.OnCardTooltip!(cell, false);
        Assert.False(popUp.SceneObject.ActiveSelf);
        // A release without a press changes nothing.
        cell.OnCardTooltip!(cell, false);
        Assert.False(popUp.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Finds the open dialog's button by its type. Single throws when none or several match, so a
    /// test fails here if the dialog did not open.
    /// </summary>
    private static AlertDialogButtonView Button(AlertButtonType type) =>
        Ui.Require<ModalController>().DialogView.ButtonViews.Single(b => b.Button!.Type == type);

    [Fact]
    public void In_the_castle_a_card_whose_tower_stands_leaves_the_castle_deck_only_when_confirmed()
    {
        // The castle session makes the taps work on the castle deck instead of the regular one.
        Core.Instance!.Session = new SessionManager { Progress = new SessionProgress(SessionMode.Castle, "castle_point", 1, Collection) };
        ICardInstance tooth = Own("tooth_tower");
        Collection.AssignCardToCastleDeckSlot(tooth, 5);
        // The standing tower is tied to the card by its unique id; this link is what makes the
        // window ask before removal.
        _profile.Data.CastleData.Towers.Add(new CastleTowerDisposition { UniqueId = tooth.UniqueId, CardTypeId = "tooth_tower" });
        OpenDeck();
        CollectionCardView cell = Cell(tooth);
        Window.PrepareDeckCells([cell]);
        Assert.Equal(CollectionCardView.ViewMode.InDeck, cell.Mode);

        Window.ClickOnTabCardInDeckMode(cell);
        Assert.True(Ui.Require<ModalController>().HasActiveDialogs);
        Button(AlertButtonType.Negative).Click();
        // Gives the UI two steps to deal with the answer before the state is read and the card is
        // tapped again.
        _fx.Step(2);
        // A refusal must leave both the membership and the slot number as they were.
        Assert.True(tooth.IsInCastleDeck);
        Assert.Equal(5, tooth.CastleDeckSlot);

        Window.ClickOnTabCardInDeckMode(cell);
        Button(AlertButtonType.Positive).Click();
        _fx.Step(2);
        Assert.False(tooth.IsInCastleDeck);
        Assert.Equal(CollectionCardView.ViewMode.Idle, cell.Mode);

        // A card without a castle tower goes in and out without a question.
        Window.ClickOnTabCardInDeckMode(cell);
        // Going back in, the card takes the first free slot, 0, and not its former slot 5. No
        // dialog is answered, although the standing tower is still listed.
        Assert.Equal(0, tooth.CastleDeckSlot);
        // The tower is removed before the next tap, so that taking the card out needs no
        // confirmation.
        _profile.Data.CastleData.Towers.Clear();
        Window.ClickOnTabCardInDeckMode(cell);
        Assert.False(tooth.IsInCastleDeck);
        // The regular deck has to be untouched as well, since the card only ever moved within the
        // castle deck.
        Assert.False(tooth.IsInDeck);
    }
}

/// <summary>A deck slot's looks by state and the tooltip text of a press.</summary>
public sealed class DeckSlotLookTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly CollectionEquipedSlot _slot;

    public DeckSlotLookTests()
    {
        ConstantData.Initialize();
        _fx.CreateUi();
        var o = new SceneObject("Slot");
        _slot = o.AddComponent<CollectionEquipedSlot>();
        // The look objects are attached by hand, because the slot is built here as a bare
        // component. There is none for a locked magic slot.
        _slot._tower = o.AddChild("Tower");
        _slot._magic = o.AddChild("Magic");
        _slot._towerLocked = o.AddChild("TowerLocked");
        _slot._slotId = 2;
    }

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// The switches in a fixed order: tower, magic, locked tower. The expected arrays below follow
    /// it.
    /// </summary>
    private bool[] Looks() => [_slot._tower!.ActiveSelf, _slot._magic!.ActiveSelf, _slot._towerLocked!.ActiveSelf];

    [Fact]
    public void A_state_shows_its_own_look_and_a_state_without_one_shows_none()
    {
        _slot.SlotState = CollectionEquipedSlot.State.TowerLocked;
        Assert.Equal([false, false, true], Looks());
        Assert.True(_slot.IsLocked);
        // Coming after the locked tower, this state must turn that look off although it has none
        // to turn on. It still counts as locked, so the lock follows the state and not the look.
        _slot.SlotState = CollectionEquipedSlot.State.MagicLocked;
        Assert.Equal([false, false, false], Looks());
        Assert.True(_slot.IsLocked);
        _slot.SlotState = CollectionEquipedSlot.State.Magic;
        Assert.Equal([false, true, false], Looks());
        Assert.False(_slot.IsLocked);
    }

    [Theory]
    [InlineData(CollectionEquipedSlot.State.Tower)]
    [InlineData(CollectionEquipedSlot.State.Magic)]
    [InlineData(CollectionEquipedSlot.State.Creep)]
    public void An_open_slot_tells_what_it_is_for(CollectionEquipedSlot.State state)
    {
        // The text is the same for the three open states, including Creep, which has no look
        // object in this setup.
        _slot.SlotState = state;
        Assert.Equal("Tap a card below to put it into this slot.", _slot.TooltipText);
        // The tooltip lives only as long as the press: pressing opens the shared tooltip and
        // releasing closes it.
        _slot.OnPress(true);
        Tooltip tooltip = Ui.Require<ModalController>().Tooltip!;
        Assert.True(tooltip.IsShown);
        _slot.OnPress(false);
        Assert.False(tooltip.IsShown);
    }
}

/// <summary>Which tab a card is shown on.</summary>
public sealed class CollectionTabOfCardTests : IDisposable
{
    private readonly RootFixture _fx = new();
    /// <summary>
    /// Declared after the fixture and therefore created after it, as field initialisers run in
    /// order of declaration.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();

    public void Dispose()
    {
        // Released in reverse order of creation, so the cards go while the fixture still exists.
        _cards.Dispose();
        _fx.Dispose();
    }

    private static ICardInstance Card(string id) => CardInstanceHelper.InstantiateCardWithRarity(id, 0, CurrencyAction.OpenBooster);

    /// <summary>
    /// The wording of an id does not decide the tab: the rune's id contains "tower" and still
    /// belongs to Runes.
    /// </summary>
    [Theory]
    [InlineData("tooth_tower", CollectionWindow.TabKind.Tower)]
    [InlineData("use_enchant_tower", CollectionWindow.TabKind.Tower)]
    [InlineData("fuse_enchant_tower", CollectionWindow.TabKind.Tower)]
    [InlineData("kit_lightning_magic", CollectionWindow.TabKind.Magic)]
    [InlineData("kit_wolf_creep", CollectionWindow.TabKind.Creep)]
    [InlineData("kit_cook_crew", CollectionWindow.TabKind.ShipCrew)]
    [InlineData("kit_speed_tower_rune2", CollectionWindow.TabKind.Runes)]
    public void A_card_goes_to_the_tab_of_its_kind_and_an_enchant_to_the_kind_it_feeds(string id, CollectionWindow.TabKind tab) =>
        Assert.Equal(tab, CollectionWindow.GetKindFromCard(Card(id)));

    [Fact]
    public void An_enchant_of_no_known_kind_is_logged_and_shown_on_the_tower_tab()
    {
        // With no kind to go by, the lookup returns a usable tab instead of throwing, and the
        // error line below is the only sign of the problem.
        Assert.Equal(CollectionWindow.TabKind.Tower, CollectionWindow.GetKindFromCard(Card("kit_fuse_enchant_tower")));
        Assert.Contains(_fx.Lines(LogLevel.Error), l => l.Contains("Feeder tab kind is undefined", StringComparison.Ordinal));
    }

    /// <summary>
    /// The Creep row covers a tab that is not a friends tab: it comes back unchanged, so callers
    /// may pass any of these kinds without checking first.
    /// </summary>
    [Theory]
    [InlineData(CollectionWindow.TabKind.FriendsTower, CollectionWindow.TabKind.Tower)]
    [InlineData(CollectionWindow.TabKind.FriendsMagic, CollectionWindow.TabKind.Magic)]
    [InlineData(CollectionWindow.TabKind.Creep, CollectionWindow.TabKind.Creep)]
    public void A_friends_tab_maps_to_its_regular_tab(CollectionWindow.TabKind friends, CollectionWindow.TabKind regular) =>
        Assert.Equal(regular, CollectionWindow.FriendKindToNoremal(friends));
}
