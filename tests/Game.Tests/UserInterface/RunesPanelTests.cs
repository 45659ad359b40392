/*
 * Opens the collection window over a fixture profile, switches its infocard to Runes mode and
 * works the panel as a player would: select a cell, insert, answer the dialog. ShowRunes does the
 * opening and the switch, while Infocard and Panel look up the current objects at each use. Other
 * tests measure the same screen for gaps, overlaps and contrast. A rune put in a socket leaves the
 * collection, so Held and the tower's ActiveRunes together tell where a rune is.
 */
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;
using static Game.Tests.UserInterface.CardSelectionFixture;

namespace Game.Tests.UserInterface;

/// <summary>
/// The infocard's runes panel over the collection: the first open empty socket of the rune's slot
/// takes an insert, a full slot asks to eject (paid, the rune back) or destroy (free, gone); the
/// order is the one stored for the shown card's category each time the panel shows (Slot for a
/// value naming no mode); the way to the rune craft is there only for a rune still held.
/// </summary>
public sealed class RunesPanelTests : IDisposable
{
    /// <summary>
    /// All three are registered for Slot1, so Sharp and Stone compete for the same socket of a
    /// tower, while Spark is for magic cards.
    /// </summary>
    private const string Sharp = "rp_sharp_tower_rune1";
    private const string Stone = "rp_stone_tower_rune1";
    private const string Spark = "rp_spark_magic_rune1";

    private readonly CardSelectionFixture _fx = new();
    private readonly IDisposable _types;

    public RunesPanelTests()
    {
        // The fixture already exists here, since field initialisers run before the constructor's
        // body. Runes are unlocked and Lumen is given before a window opens, so that the paid
        // eject can go through.
        Preferences.Store = new InMemoryPreferenceStore();
        _types = SettingsStorage.AddCardTypesForTests(
            new RuneCardType(Sharp, Sharp, 85001) { Slot = RuneSlots.Slot1, Category = UseCategories.ForTower },
            new RuneCardType(Stone, Stone, 85002) { Slot = RuneSlots.Slot1, Category = UseCategories.ForTower },
            new RuneCardType(Spark, Spark, 85003) { Slot = RuneSlots.Slot1, Category = UseCategories.ForMagic });
        _fx.Profile.UnlockGameBonus(GameBonus.UnlockRunes);
        _fx.SetLumen(1000);
    }

    /// <summary>
    /// The registered types and the preference store are static; left in place they would reach
    /// into tests that run later.
    /// </summary>
    public void Dispose()
    {
        _types.Dispose();
        _fx.Dispose();
        Preferences.ResetStore();
    }

    /// <summary>
    /// This lookup and Panel below count on a window that ShowRunes has opened; before that there
    /// may be nothing to find.
    /// </summary>
    private static NewInfocard Infocard => Ui.Require<WindowController>().NewInfocard!;

    private static RunesPanel Panel => Infocard.RunesPanel!;

    /// <summary>
    /// Opens the given tab together with its info, then presses the info's Runes button. The
    /// assertion stops a test here if the mode did not change, before a missing panel gives a less
    /// clear failure. The tests own a card of the tab's kind first.
    /// </summary>
    private static RunesPanel ShowRunes(CollectionWindow.TabKind tab)
    {
        Ui.ShowWindow(new CollectionWindowContext(Core.PlayerProfile!.Collection,
            CollectionWindow.Mode.CollectionWithInfo, tab, null, false));
        CollectionInfo info = Ui.Require<WindowController>().CollectionWindow!.GetInfo(tab);
        info.OnClickButton(NewInfocard.ViewMode.Runes);
        Assert.True(Infocard.RunesShown, "the infocard did not enter its Runes mode");
        return Panel;
    }

    /// <summary>
    /// Single throws when the type has no cell or more than one. The tests look a cell up again
    /// before each selection, since inserting and ejecting change what the cells hold.
    /// </summary>
    private static RuneItemViewSelectable Cell(string type) =>
        Panel.Cells.Single(c => c.RuneItem?.CardInstance?.CardType?.Id == type);

    /// <summary>
    /// Counts single runes, not cells; one that sits in a socket is no longer among them.
    /// </summary>
    private int Held(string type) => _fx.Collection.GetAllRunes().Count(r => r.CardType!.Id == type);

    [Fact]
    public void An_insert_fills_the_empty_socket_and_a_taken_one_is_ejected_for_its_price_or_destroyed_for_free()
    {
        RegularCardInstance tower = _fx.Own(AshTower, 2);
        _fx.Own(Sharp);
        _fx.Own(Sharp);
        _fx.Own(Stone);
        RunesPanel panel = ShowRunes(CollectionWindow.TabKind.Tower);
        // Three runes give two cells, because the two equal Sharp runes stack into one with the
        // count 2.
        Assert.Equal(2, panel.Cells.Count);
        Assert.Equal("2", Cell(Sharp).CountText);

        panel.OnRuneSelected(Cell(Sharp));
        panel.InsertRune();
        Assert.Equal(Sharp, tower.Upgrades.ActiveRunes![0]!.CardTypeId);
        Assert.Equal(1, Held(Sharp));

        // The slot is full now: the question, and the price button ejects the rune in it.
        panel.OnRuneSelected(Cell(Stone));
        panel.InsertRune();
        _fx.Button(AlertButtonType.Currency).Click();
        Assert.Equal(Stone, tower.Upgrades.ActiveRunes[0]!.CardTypeId);
        // The one Sharp left over and the ejected one make 2, and the single Stone is now in the
        // socket.
        Assert.Equal((2, 0), (Held(Sharp), Held(Stone)));
        Assert.Equal(1000 - ConstantData.GetPriceForRemoveRune(0), _fx.Profile.Resources!.Lumen);

        // The positive button destroys it instead: nothing paid, nothing back.
        panel.OnRuneSelected(Cell(Sharp));
        panel.InsertRune();
        _fx.Button(AlertButtonType.Positive).Click();
        Assert.Equal(Sharp, tower.Upgrades.ActiveRunes[0]!.CardTypeId);
        // One of the two Sharp runes went into the socket, and the Stone it replaced did not come
        // back to the collection.
        Assert.Equal((1, 0), (Held(Sharp), Held(Stone)));
        Assert.Equal(1000 - ConstantData.GetPriceForRemoveRune(0), _fx.Profile.Resources.Lumen);
    }

    [Fact]
    public void A_card_without_runes_shows_the_hint_in_the_rune_rows_place_and_leaves_it_with_the_runes()
    {
        _fx.Own(AshTower, 2);
        _fx.Own(Sharp);
        RunesPanel panel = ShowRunes(CollectionWindow.TabKind.Tower);
        CollectionInfoView view = Ui.Require<WindowController>().CollectionWindow!.GetInfo(CollectionWindow.TabKind.Tower).ActiveView!;
        // The rows' container is empty, which is why the hint can take their place without
        // covering a row.
        Assert.Equal(0, view.RunesStatsGo!.Transform.ChildCount);
        Assert.True(view.RuneStatsHintShown, "an empty card shows no hint in the rune rows' place");
        // The hint's box reaches down to just over the runes panel's box: no empty band between the two.
        Bounds hint = UITools.CalculateAbsoluteWidgetBounds(view.SceneObject.Transform.FindDeep("RuneStatsHint")!.FindChild("Back")!);
        Bounds below = UITools.CalculateAbsoluteWidgetBounds(panel.SceneObject.Transform.FindDeep("SelectRune")!.FindChild("Back")!);
        float gap = hint.Min.Y - below.Max.Y;
        // Above zero means the boxes do not touch; the upper limit, 15% of the lower box's height,
        // rules out an empty band and grows with the layout.
        Assert.True(gap > 0 && gap <= below.Size.Y * 0.15f, $"the hint box {hint} stands {gap} over the panel's box {below}");

        Infocard.SetMode(NewInfocard.ViewMode.Info);
        Assert.False(view.RuneStatsHintShown, "the hint stays over the card's info");
    }

    [Fact]
    public void The_socket_board_stands_clear_of_the_cards_name_and_level_beside_it()
    {
        _fx.Own(AshTower, 2);
        _fx.Own(Sharp);
        ShowRunes(CollectionWindow.TabKind.Tower);
        CollectionInfoView view = Ui.Require<WindowController>().CollectionWindow!.GetInfo(CollectionWindow.TabKind.Tower).ActiveView!;
        // In the view's own units: where its texts begin, the board's backing and its sockets end.
        float Left(UIWidget text) => view.Transform.InverseTransformPoint(text.WorldCorners[0]).X;
        // Name and level may begin at different places, so the leftmost counts. Their world
        // corners are brought into the view's space, or they could not be compared with the
        // relative bounds below.
        float textLeft = MathF.Min(Left(view._cardName!), Left(view._levelTitle!));
        float backing = UITools.CalculateRelativeWidgetBounds(view.Transform, view.SceneObject.Transform.FindDeep("Backing")!).Max.X;
        // The socket that reaches furthest right decides for the whole board.
        float sockets = view.CurrentSockets.Max(s => UITools.CalculateRelativeWidgetBounds(view.Transform, s.Transform).Max.X);
        Assert.True(backing < textLeft, $"the board's backing reaches {backing}, under the name and level from {textLeft}");
        // A lesson's glow round the sockets reaches its rim and fade past them: that too ends short of the texts.
        float glow = SpriteGenerator.GlowRim + SpriteGenerator.GlowFade;
        Assert.True(sockets + glow < textLeft, $"the sockets end at {sockets}, a glow round them at {sockets + glow}, the texts begin at {textLeft}");
    }

    [Fact]
    public void The_sort_line_reads_light_on_its_deep_chip()
    {
        _fx.Own(AshTower, 2);
        _fx.Own(Sharp);
        RunesPanel panel = ShowRunes(CollectionWindow.TabKind.Tower);
        UIButton sort = panel.SortButton!;
        // The button's own colour is the chip and the caption's colour the text. The difference is
        // signed, so dark text on a light chip fails as well as weak contrast.
        float chip = UiPalette.Luminance(sort.DefaultColor), text = UiPalette.Luminance(ScreenWidgets.Caption(sort)!.Color);
        Assert.True(text - chip > 0.5f, $"the sort text ({text}) does not stand out from its chip ({chip})");
    }

    [Fact]
    public void Back_from_the_runes_the_face_shows_its_card_again_with_its_picture()
    {
        RegularCardInstance tower = _fx.Own(AshTower, 2);
        _fx.Own(Sharp);
        ShowRunes(CollectionWindow.TabKind.Tower);
        // Taken while the runes are shown, so the checks below are about this same view being
        // switched on again.
        InfocardView face = Infocard.CurrentView!;
        Assert.False(face.SceneObject.ActiveSelf);

        Infocard.SetMode(NewInfocard.ViewMode.Info);
        Assert.True(face.SceneObject.ActiveSelf);
        Assert.Same(tower, face.CardInstance);
        Assert.NotNull(face.Model);
        string texture = InfocardHelpers.GetTextureName(tower);
        // Without this check two empty names would match on the next line, and a face without a
        // picture would pass.
        Assert.NotEmpty(texture);
        Assert.Equal(texture, face._largeImage!.BundleName);
    }

    [Fact]
    public void The_order_is_read_for_the_category_of_each_card_shown_and_an_unknown_value_means_slot()
    {
        _fx.Own(AshTower, 2);
        _fx.Own(HailMagic, 2);
        _fx.Own(Sharp);
        _fx.Own(Spark);
        // Written straight to the store before a panel opens, as if left by an earlier session:
        // Rarity names a mode, Sideways does not.
        Preferences.SetString("RunesSortMode_ForTower", "Rarity");
        Preferences.SetString("RunesSortMode_ForMagic", "Sideways");

        Assert.Equal(RunesCollectionSort.SortMode.Rarity, ShowRunes(CollectionWindow.TabKind.Tower).Sorter.GetActiveSortMode());
        Assert.Equal(TextManager.ParseAndFormat("collection_sort_by", TextManager.ParseAndFormat("rune_sort_by_rarity")), Panel.SortText);
        // Infocard and windows are closed before the next showing, so that the panel opens anew
        // for a card of another category.
        Infocard.OnClose();
        Ui.CloseAllWindows();

        Assert.Equal(RunesCollectionSort.SortMode.Slot, ShowRunes(CollectionWindow.TabKind.Magic).Sorter.GetActiveSortMode());
        Infocard.OnClose();
        Ui.CloseAllWindows();

        // The fallback to Slot for the magic card must not have replaced the choice stored for
        // towers.
        Assert.Equal(RunesCollectionSort.SortMode.Rarity, ShowRunes(CollectionWindow.TabKind.Tower).Sorter.GetActiveSortMode());
    }

    [Fact]
    public void The_craft_button_leads_to_the_rune_craft_only_for_a_rune_still_held()
    {
        _fx.Own(AshTower, 2);
        _fx.Own(Sharp);
        RunesPanel panel = ShowRunes(CollectionWindow.TabKind.Tower);
        panel.OnRuneSelected(Cell(Sharp));
        panel.InsertRune();
        // Only one Sharp was owned, so the insert leaves none in the collection to craft with.
        Assert.Equal(0, Held(Sharp));

        // The rune selected last went into the card: the craft says so and stays where it is.
        panel.OnCraft();

        Assert.True(_fx.Modal.HasActiveDialogs);
        Assert.Equal(TextManager.ParseAndFormat("runespanel_rune_gone"), _fx.Modal.DialogView.Message);
        // The refusal must neither leave the Runes mode nor switch the window behind it to
        // crafting.
        Assert.True(Infocard.RunesShown);
        Assert.False(Ui.Require<WindowController>().CollectionWindow!.IsRuneCraftMode);
    }
}
