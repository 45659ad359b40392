/*
 * Tests the card sorter directly and then the drop-down panel that drives it. The sorter keeps a
 * sort mode for a pair of window mode and card kind, stores it in Preferences under a key built
 * from both names, and compares grid transforms by looking up their cells in a cache that must be
 * filled beforehand. The panel receives the sorter through Init, colours its elements by what the
 * sorter offers, and on a pick writes the choice back and calls the resort callback. Both test
 * classes create the fixture first, then the constant data and the UI.
 */
using Engine;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using Mode = Korv.UserInterface.CollectionWindow.Mode;
using SortMode = Korv.UserInterface.CollectionSort.SortMode;

namespace Game.Tests.UserInterface;

/// <summary>Card sorting: the stored choices, the modes offered, and the orders the comparisons give.</summary>
public sealed class CollectionSortTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly SceneObject _grid = new("Grid");
    private readonly List<CollectionCardView> _cells = [];

    public CollectionSortTests()
    {
        ConstantData.Initialize();
        _fx.CreateUi();
    }

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Makes a card, shows it in a new cell and registers that cell with the given sorter. The
    /// comparisons receive only transforms, so a test must sort with the same sorter it passed
    /// here; another one would not know the cells.
    /// </summary>
    private CollectionCardView Cell(CollectionSort sort, string id, int rarity = 0, bool isNew = false, string? uid = null)
    {
        var card = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity(id, rarity, CurrencyAction.OpenBooster);
        // Set again after creation, so that the card has exactly the rarity the test asked for.
        card.Upgrades.Rarity = rarity;
        card.IsNew = isNew;
        // Only tests about the tie-break pass an id; other cards keep the one they were created
        // with.
        if (uid is not null) card.UniqueId = uid;
        CollectionCardView cell = CollectionCardView.Create(_grid, "Cell" + _cells.Count);
        cell.SetCard(card);
        sort.AddToCache(cell.Transform, cell);
        _cells.Add(cell);
        return cell;
    }

    /// <summary>
    /// Sorts a copy, so _cells stays in creation order. List.Sort is not stable, so an expected
    /// order is reliable only if the comparison separates each pair of cells.
    /// </summary>
    private static string[] Sorted(IEnumerable<CollectionCardView> cells, Comparison<Transform?> comparison)
    {
        List<CollectionCardView> list = [.. cells];
        list.Sort((a, b) => comparison(a.Transform, b.Transform));
        return [.. list.Select(c => c.SceneObject.Name)];
    }

    [Fact]
    public void A_choice_is_stored_under_its_mode_and_kind_and_read_back_by_a_new_sorter()
    {
        var sort = new CollectionSort();
        // Without a stored choice the mode is Rarity, but for runes in the deck it is RuneSlot.
        Assert.Equal(SortMode.Rarity, sort.GetSortModeForCategory(Mode.CollectionWithInfo, CardInstanceKind.Tower));
        Assert.Equal(SortMode.RuneSlot, sort.GetSortModeForCategory(Mode.Deck, CardInstanceKind.Rune));

        sort.SetSortModeForCategory(Mode.Deck, CardInstanceKind.Magic, SortMode.History);

        // The key is SortMode, the window mode and the card kind joined together, here Deck and
        // Magic.
        Assert.Equal("History", Preferences.GetString("SortModeDeckMagic"));
        // The default is stored as well, even for a pair that was never set.
        Assert.Equal("Rarity", Preferences.GetString("SortModeCollectionWithInfoTower"));
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Preferences.GetInt("SortModeIncriment", -1));
        // A second sorter has no memory of the first, so History can only come from Preferences.
        Assert.Equal(SortMode.History, new CollectionSort().GetSortModeForCategory(Mode.Deck, CardInstanceKind.Magic));
    }

    [Theory]
    [InlineData("CardRole", SortMode.CardRole)]
    [InlineData("Range", SortMode.Range)]
    [InlineData("Bogus", SortMode.Rarity)]
    [InlineData("", SortMode.Rarity)]
    [InlineData("cardrole", SortMode.Rarity)]
    public void A_stored_name_reads_back_as_its_mode_and_anything_else_as_rarity(string stored, SortMode expected)
    {
        // Written before the sorter exists, so that it finds the name when it first reads. Names
        // must match exactly: cardrole in lower case counts as unknown and gives Rarity.
        Preferences.SetString("SortModeCollectionWithInfoCrew", stored);
        Assert.Equal(expected, new CollectionSort().GetSortModeForCategory(Mode.CollectionWithInfo, CardInstanceKind.Crew));
    }

    [Fact]
    public void The_fuse_grid_shares_the_browsing_choice_and_its_own_key_keeps_the_first_value()
    {
        var sort = new CollectionSort();
        // A choice made under Fuse goes to the CollectionWithInfo key, so both grids read the same
        // mode, while SortModeFuseTower still holds the default.
        sort.SetSortModeForCategory(Mode.Fuse, CardInstanceKind.Tower, SortMode.Fuse);
        Assert.Equal(SortMode.Fuse, sort.GetSortModeForCategory(Mode.CollectionWithInfo, CardInstanceKind.Tower));
        Assert.Equal("Fuse", Preferences.GetString("SortModeCollectionWithInfoTower"));
        Assert.Equal("Rarity", Preferences.GetString("SortModeFuseTower"));
    }

    [Fact]
    public void The_modes_offered_per_kind_and_none_for_creeps_and_runes_when_crafting()
    {
        var sort = new CollectionSort();
        // The order counts too, since Assert.Equal compares the sequences place by place.
        SortMode[] towers = [SortMode.Rarity, SortMode.Fuse, SortMode.Dps, SortMode.History, SortMode.BaseRarity, SortMode.CardRole];
        Assert.Equal(towers, sort.GetModes(Mode.CollectionWithInfo, CardInstanceKind.Tower));
        Assert.Equal(towers, sort.GetModes(Mode.Craft, CardInstanceKind.Magic));
        Assert.Equal([SortMode.Rarity, SortMode.Fuse], sort.GetModes(Mode.Deck, CardInstanceKind.Creep));
        // Runes are offered their slot where the other kinds have Fuse.
        Assert.Equal([SortMode.Rarity, SortMode.RuneSlot], sort.GetModes(Mode.Fuse, CardInstanceKind.Rune));
        Assert.Equal([SortMode.Rarity, SortMode.Fuse, SortMode.BaseRarity, SortMode.CardRole], sort.GetModes(Mode.Craft, CardInstanceKind.Crew));
        Assert.Empty(sort.GetModes(Mode.Craft, CardInstanceKind.Creep));
        Assert.Empty(sort.GetModes(Mode.Craft, CardInstanceKind.Rune));
    }

    [Fact]
    public void Damage_on_towers_has_a_text_key_of_its_own()
    {
        var sort = new CollectionSort();
        sort.SetSortModeForCategory(Mode.CollectionWithInfo, CardInstanceKind.Tower, SortMode.Dps);
        sort.SetSortModeForCategory(Mode.CollectionWithInfo, CardInstanceKind.Magic, SortMode.Dps);
        // The same mode gives two keys: towers get the one ending in _tower, spells the plain one.
        // CardRole has no such split and its key speaks of the card type.
        Assert.Equal("collection_sort_by_dps_tower", sort.GetSortModeNameForCategory(Mode.CollectionWithInfo, CardInstanceKind.Tower));
        Assert.Equal("collection_sort_by_dps", sort.GetSortModeNameForCategory(Mode.CollectionWithInfo, CardInstanceKind.Magic));
        Assert.Equal("collection_sort_by_card_type", sort.GetCategoryName(SortMode.CardRole, CardInstanceKind.Tower));
    }

    [Fact]
    public void Card_roles_rank_in_value_order_with_no_role_last()
    {
        int count = Enum.GetValues<CardRole>().Length;
        // The table is indexed by the role's numeric value and holds its rank, so a lower number
        // sorts earlier and None gets the last rank, count - 1.
        Assert.Equal(0, CollectionSort.AvailableCardRoles[(int)CardRole.AreaDamage]);
        Assert.Equal(1, CollectionSort.AvailableCardRoles[(int)CardRole.Buffer]);
        Assert.Equal(count - 1, CollectionSort.AvailableCardRoles[(int)CardRole.None]);
    }

    [Fact]
    public void By_rarity_new_cards_come_first_then_the_rarity_key_and_feeders_last()
    {
        var sort = new CollectionSort();
        // Feeder roles are left out because they sort last whatever their rarity, which would
        // spoil the place expected for r2foil. First throws if the card data has no fitting tower.
        string foilId = SettingsStorage.CardTypes.Values.First(t => t is TowerCardType && t.BaseFoilLevel == 1 && !t.NotUsed && t.Role is not (CardRole.FuseEnchant or CardRole.UseEnchant)).Id;
        // Rarity keys 2r + foil: rarity 3 plain 6, rarity 2 foil 5, rarity 2 plain 4.
        Cell(sort, "use_enchant_tower", rarity: 5).SceneObject.Name = "feeder";
        Cell(sort, "mortar_tower", rarity: 2).SceneObject.Name = "r2";
        Cell(sort, "tooth_tower", rarity: 3).SceneObject.Name = "r3";
        Cell(sort, foilId, rarity: 2).SceneObject.Name = "r2foil";
        // Rarity 0 would put this card behind the other non-feeders; only the new flag brings it
        // to the front.
        Cell(sort, "tooth_tower", rarity: 0, isNew: true).SceneObject.Name = "new";

        Assert.Equal(["new", "r3", "r2foil", "r2", "feeder"], Sorted(_cells, sort.ComparisonByRaritys));
    }

    [Fact]
    public void Equal_cards_fall_back_on_the_unique_id_and_compare_equal_by_role()
    {
        var sort = new CollectionSort();
        // The card with id b is made first, so that a coming before b can only be due to the id
        // and not to creation order.
        CollectionCardView b = Cell(sort, "tooth_tower", uid: "b");
        CollectionCardView a = Cell(sort, "tooth_tower", uid: "a");
        Assert.True(sort.ComparisonByRaritys(a.Transform, b.Transform) < 0);
        // Swapping the arguments must flip the sign, or a sort could not rely on the comparison.
        Assert.True(sort.ComparisonByRaritys(b.Transform, a.Transform) > 0);
        // The role comparison does not fall back on the id, so cards of the same role come out as
        // equal.
        Assert.Equal(0, sort.ComparisonByCardRole(a.Transform, b.Transform));
    }

    [Fact]
    public void A_grid_child_without_a_cell_sorts_before_one_with_a_cell()
    {
        var sort = new CollectionSort();
        CollectionCardView cell = Cell(sort, "tooth_tower");
        // Never added to the sorter's cache, so no cell is found for it.
        Transform stranger = new SceneObject("stranger").Transform;
        Assert.Equal(-1, sort.ComparisonByFuse(stranger, cell.Transform));
        Assert.Equal(1, sort.ComparisonByFuse(cell.Transform, stranger));
        // Unlike the fuse comparison, the rune comparison treats a missing cell as equal and
        // leaves the pair undecided.
        Assert.Equal(0, sort.ComparisonRunesBySlot(stranger, cell.Transform));
    }

    [Fact]
    public void Runes_sort_by_slot_then_spell_runes_after_tower_runes_then_higher_rarity()
    {
        var sort = new CollectionSort();
        RuneCardType[] runes = [.. SettingsStorage.CardTypes.Values.OfType<RuneCardType>().Where(r => !r.NotUsed)];
        // Each lookup needs a rune type in use for that slot and category; First throws if the
        // card data has none.
        RuneCardType towerSlot1 = runes.First(r => r.Slot == RuneSlots.Slot1 && r.Category == UseCategories.ForTower);
        RuneCardType magicSlot1 = runes.First(r => r.Slot == RuneSlots.Slot1 && r.Category == UseCategories.ForMagic);
        RuneCardType towerSlot2 = runes.First(r => r.Slot == RuneSlots.Slot2 && r.Category == UseCategories.ForTower);
        // The two cards that must come last have the highest rarity, 4. So slot has to outweigh
        // category, and category rarity: slot1magic stays behind slot1low with its rarity of 1.
        Cell(sort, towerSlot2.Id, rarity: 4).SceneObject.Name = "slot2";
        Cell(sort, magicSlot1.Id, rarity: 4).SceneObject.Name = "slot1magic";
        Cell(sort, towerSlot1.Id, rarity: 1).SceneObject.Name = "slot1low";
        Cell(sort, towerSlot1.Id, rarity: 3).SceneObject.Name = "slot1high";

        Assert.Equal(["slot1high", "slot1low", "slot1magic", "slot2"], Sorted(_cells, sort.ComparisonRunesBySlot));
    }
}

/// <summary>The sort drop-down: what it offers and colours, what a pick stores and how it closes.</summary>
public sealed class CollectionSortPanelTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly CollectionSortPanel _panel;
    private readonly CollectionSort _sort;
    /// <summary>
    /// Three clearly different colours, so a label's colour tells which of the three option sets
    /// was applied to it.
    /// </summary>
    private readonly Color _selected = new(1f, 0f, 0f, 1f), _active = new(0f, 1f, 0f, 1f), _disabled = new(0f, 0f, 1f, 1f);
    private int _resorts;

    public CollectionSortPanelTests()
    {
        ConstantData.Initialize();
        _fx.CreateUi();
        var o = new SceneObject("Sort");
        _panel = o.AddComponent<CollectionSortPanel>();
        _panel._decor = o.AddChild("Decor");
        _panel._sortClosed = new SceneObject("Closed");
        _panel._sorterOpened = new SceneObject("Opened");
        _panel._selelectedOptions = new() { TextColor = _selected };
        _panel._activeOptions = new() { TextColor = _active };
        _panel._disabledOptions = new() { TextColor = _disabled };
        // For towers while browsing, these three cover each state: Rarity is the current mode,
        // Fuse is offered and RuneSlot is not.
        foreach (SortMode mode in new[] { SortMode.Rarity, SortMode.Fuse, SortMode.RuneSlot })
        {
            var e = o.AddChild(mode.ToString()).AddComponent<CollectionSortElement>();
            e.SortMode = mode;
            e.Label = UiTemplates.AddLabel(e.SceneObject, "Label", "", 20, Color.White, 1);
            e.Glow = e.SceneObject.AddChild("Glow");
            _panel._sortElements.Add(e);
        }
        // Hidden before use, so that IsOpen in the tests results from ShowForKind.
        o.SetActive(false);
        _sort = new CollectionSort();
        // Comes after the elements and option sets are assigned, so the panel is complete when it
        // receives the sorter.
        _panel.Init(_sort);
    }

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Follows the order in which the elements were added: Rarity, Fuse, RuneSlot.
    /// </summary>
    private Color[] TextColors() => [.. _panel._sortElements.Select(e => e.Label!.Color)];

    private bool[] Glows() => [.. _panel._sortElements.Select(e => e.Glow!.ActiveSelf)];

    [Fact]
    public void Opening_colours_the_active_offered_and_disabled_modes_and_takes_the_miss_clicks()
    {
        _panel.ShowForKind(Mode.CollectionWithInfo, CardInstanceKind.Tower, () => _resorts++);

        Assert.True(_panel.IsOpen);
        // While open, the panel is the object the miss-click controller watches, which is how a
        // touch elsewhere reaches it.
        Assert.Same(_panel, Ui.MissClickController!.ControlledObject);
        Assert.Equal([_selected, _active, _disabled], TextColors());
        // The glow marks the current mode only; an offered mode differs from a disabled one by its
        // text colour.
        Assert.Equal([true, false, false], Glows());
        Assert.Equal(["Rarity", "Level", "Slot"], _panel._sortElements.Select(e => e.Label!.Text));
        Assert.True(_panel._sorterOpened!.ActiveSelf && !_panel._sortClosed!.ActiveSelf);
    }

    [Fact]
    public void A_pick_of_an_offered_mode_stores_it_resorts_the_grid_and_closes_after_the_tween()
    {
        _panel.ShowForKind(Mode.CollectionWithInfo, CardInstanceKind.Tower, () => _resorts++);
        // Lets the opening tween run out before the pick.
        _fx.Step(20);

        _panel._sortElements[1].OnClick();

        // The callback and the new colours come within the click itself; only the closing waits
        // for the tween, hence the 20 steps before IsOpen is read.
        Assert.Equal(1, _resorts);
        Assert.Equal(SortMode.Fuse, _sort.GetSortModeForCategory(Mode.CollectionWithInfo, CardInstanceKind.Tower));
        Assert.Equal("Fuse", Preferences.GetString("SortModeCollectionWithInfoTower"));
        Assert.Equal([_active, _selected, _disabled], TextColors());
        _fx.Step(20);
        Assert.False(_panel.IsOpen);
        Assert.True(_panel._sortClosed!.ActiveSelf);
    }

    [Fact]
    public void A_mode_not_offered_only_closes_the_panel()
    {
        _panel.ShowForKind(Mode.Craft, CardInstanceKind.Creep, () => _resorts++);
        // Crafting offers no modes for creeps, so even Rarity, the usual default, is shown as
        // disabled.
        Assert.Equal([_disabled, _disabled, _disabled], TextColors());

        _panel._sortElements[0].OnClick();
        _fx.Step(20);

        Assert.Equal(0, _resorts);
        Assert.False(_panel.IsOpen);
        // The refused pick leaves no key behind, not even one with a default value.
        Assert.False(Preferences.HasKey("SortModeCraftCreep"));
    }

    [Fact]
    public void A_touch_outside_closes_at_once_and_a_second_press_of_the_button_closes_it()
    {
        // No resort callback is needed to open the panel and close it again.
        _panel.ShowForKind(Mode.Deck, CardInstanceKind.Magic, null);
        Ui.MissClickController!.OnSelected(new SceneObject("elsewhere"), true);
        // Read without stepping a frame: a touch outside skips the closing tween and also gives up
        // the miss clicks.
        Assert.False(_panel.IsOpen);
        Assert.Null(Ui.MissClickController.ControlledObject);

        _panel.ShowForKind(Mode.Deck, CardInstanceKind.Magic, null);
        _fx.Step(20);
        // The same call on an open panel closes it, this time by the tween, so frames have to pass
        // before IsOpen is false.
        _panel.ShowForKind(Mode.Deck, CardInstanceKind.Magic, null);
        _fx.Step(20);
        Assert.False(_panel.IsOpen);
    }
}
