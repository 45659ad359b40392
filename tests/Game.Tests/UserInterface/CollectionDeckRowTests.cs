using System.Numerics;
using Engine;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using State = Korv.UserInterface.CollectionEquipedSlot.State;
using TabKind = Korv.UserInterface.CollectionWindow.TabKind;

using Engine.Ui;

namespace Game.Tests.UserInterface;

/// <summary>
/// The deck row above the grid in deck mode: open, locked and hidden places; the cards in their
/// slots; the flights in and out, which hold the input lock only while they fly; and the castle
/// bonus point's blocked cards.
/// </summary>
public sealed class CollectionDeckRowTests : CollectionDeckTestBase
{
    private static void OpenDeck(TabKind tab = TabKind.Tower) =>
        Ui.ShowWindow(new CollectionWindowContext(Core.PlayerProfile!.Collection, CollectionWindow.Mode.Deck, tab, null, false) { AttackCost = "12" });

    // The slots as the player sees them: "T" open tower, "M" open magic, "TL"/"ML" locked, "-" hidden.
    private static string Layout(CollectionDeck deck) => string.Join(" ", deck.Slots.Select(s => !s.SceneObject.ActiveSelf ? "-" : s.SlotState switch
    {
        State.Tower => "T",
        State.Magic => "M",
        State.TowerLocked => "TL",
        State.MagicLocked => "ML",
        _ => "C",
    }));

    [Theory]
    [InlineData(TabKind.Tower, 5, 2, "T T T T T TL TL TL")]
    [InlineData(TabKind.Tower, 8, 2, "T T T T T T T T")]
    [InlineData(TabKind.FriendsTower, 3, 2, "T T T TL TL TL TL TL")]
    [InlineData(TabKind.Magic, 2, 2, "M M ML ML - - - -")]
    [InlineData(TabKind.Magic, 4, 4, "M M M M - - - -")]
    public void The_row_shows_the_open_places_then_every_place_later_levels_open(TabKind tab, int towerSlots, int magicSlots, string expected)
    {
        Collection.Data.TowerDeckSize = towerSlots;
        Collection.Data.MagicDeckSize = magicSlots;
        OpenDeck(tab);
        CollectionDeck deck = Window.ActiveDeck!;
        Assert.Equal(expected, Layout(deck));
        // A tower row runs over two lines of four, a magic row over one.
        int lines = deck.Slots.Where(s => s.SceneObject.ActiveSelf).Select(s => s.Transform.LocalPosition.Y).Distinct().Count();
        Assert.Equal(tab == TabKind.Magic ? 1 : 2, lines);
    }

    // A widget's box in the window's units (the UI is 800 units high), labels by the size they print.
    private static (float Left, float Right, float Bottom, float Top) WindowBox(UIWidget w)
    {
        Transform window = Window.Transform;
        System.Numerics.Vector3 at = window.InverseTransformPoint(w.Transform.Position), scale = w.Transform.LossyScale / window.LossyScale.X;
        System.Numerics.Vector2 size = w is UILabel label ? label.PrintedSize : new System.Numerics.Vector2(w.Width, w.Height);
        return (at.X - size.X * scale.X / 2f, at.X + size.X * scale.X / 2f, at.Y - size.Y * scale.Y / 2f, at.Y + size.Y * scale.Y / 2f);
    }

    private static bool Inside((float Left, float Right, float Bottom, float Top) a, (float Left, float Right, float Bottom, float Top) b) =>
        a.Left >= b.Left - 0.5f && a.Right <= b.Right + 0.5f && a.Bottom >= b.Bottom - 0.5f && a.Top <= b.Top + 0.5f;

    // In both languages; in Arabic the poison tower's name takes two lines, their letters' tails inside the plate's body too.
    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public void The_decks_slots_take_the_windows_top_name_their_cards_legibly_on_a_plate_and_line_up_with_the_count_panel(string language)
    {
        ToolkitChanges.Install(); // as the desktop start-up does: in Arabic the labels draw the shaped text
        Screen.SetSize(1366, 768);
        TextManager.SetLanguage(language);
        Assert.True(TextManager.Load());
        try
        {
            NamesTheirCards();
        }
        finally
        {
            TextManager.SetLanguage("English");
            TextManager.Load();
        }
    }

    private void NamesTheirCards()
    {
        Collection.AssignCardToDeckSlot(Own("kit_tooth_tower"), 0);
        Collection.AssignCardToDeckSlot(Own("kit_l_poison_tower"), 1);
        OpenDeck();
        CollectionDeck deck = Window.ActiveDeck!;
        // No window title over the slots: the count panel names the deck.
        Assert.False(Window.TitleLabel!.SceneObject.ActiveInHierarchy, "the window's title stands over the deck");
        CollectionEquipedSlot[] firstLine = [.. deck.Slots.Take(CollectionDeck.SlotsPerLine)];
        var slots = firstLine.Select(s => WindowBox(s.SceneObject.GetComponent<UIWidget>()!)).ToList();
        // The slots stay on the screen (400 units over the middle) and over the tab strip.
        Assert.All(deck.Slots.Where(s => s.SceneObject.ActiveSelf), s => Assert.True(WindowBox(s.SceneObject.GetComponent<UIWidget>()!).Top <= 400 - 10));
        float lowest = deck.Slots.Where(s => s.SceneObject.ActiveSelf).Min(s => WindowBox(s.SceneObject.GetComponent<UIWidget>()!).Bottom);
        UISprite strip = Window.GetTabButton(TabKind.Tower)!.Transform.Parent!.Find(ScreenWidgets.TabStripName)!.SceneObject.GetComponent<UISprite>()!;
        Assert.True(lowest >= WindowBox(strip).Top - 0.5f, $"the slots reach {lowest:0}, into the tab strip at {WindowBox(strip).Top:0}");

        // The count panel spans the first line of slots, top to bottom.
        var panel = WindowBox(deck.CountPanel!);
        Assert.Equal(slots[0].Top, panel.Top, 0.5f);
        Assert.Equal(slots[0].Bottom, panel.Bottom, 0.5f);

        // Each card's name: on a plate under its card, inside the slot, at a size that reads (at least 15 units, two lines at most).
        for (int i = 0; i < 2; i++)
        {
            CollectionEquipedSlot slot = deck.Slots[i];
            UILabel caption = slot.SceneObject.Transform.Find("NamePlate/Caption")!.SceneObject.GetComponent<UILabel>()!;
            UISprite plate = caption.Transform.Parent!.SceneObject.GetComponent<UISprite>()!;
            Assert.Equal(CollectionDeck.CardTitle(slot.SlotIn!.CardInstance!), caption.Text);
            Assert.True(caption.FinalFontSize >= 15, $"the name {caption.Text} is drawn at {caption.FinalFontSize}");
            Assert.False(caption.IsCut, $"the name {caption.Text} is cut");
            Assert.True(Inside(WindowBox(caption), WindowBox(plate)), $"the name {caption.Text} runs out of its plate");
            Assert.True(Inside(WindowBox(plate), slots[i]), "the plate leaves its slot");
            var card = WindowBox(slot.SlotIn!.Widget!);
            Assert.True(card.Bottom >= WindowBox(plate).Top - 1f, $"the card {card} runs over its name plate {WindowBox(plate)}");
            Assert.True(Inside(card, slots[i]), "the card leaves its slot");
        }
        // Every name's glyphs stand inside its plate's body, as the layout check reads them: a shipped name of two lines too
        // (the test's cards are named by their ids), in Arabic its letters' tails under its lines.
        UILabel named = deck.Slots[1].SceneObject.Transform.Find("NamePlate/Caption")!.SceneObject.GetComponent<UILabel>()!;
        named.Text = TextManager.GetText("l_poison_tower_title");
        _fx.Step(2);
        Assert.Equal(2, named.ProcessedText.Split('\n').Length);
        Assert.Empty(LayoutCheck.Run().Where(static i => i.Kind == LayoutCheck.TextOutsideBox && i.Widget.Contains("/NamePlate/", StringComparison.Ordinal)).Select(static i => i.ToString()));
    }

    [Fact]
    public void In_the_castle_the_rows_have_eight_and_four_open_places_and_no_lock()
    {
        Core.Instance!.Session = new SessionManager { Progress = new SessionProgress(SessionMode.Castle, "castle_point", 1, Collection) };
        Collection.Data.MagicDeckSize = 1;
        OpenDeck();
        Assert.Equal("T T T T T T T T", Layout(Window.ActiveDeck!));
        Assert.Equal("8/8", Window.ActiveDeck!.HeaderText);
        Window.SwitchTab(TabKind.Magic);
        Assert.Equal("M M M M - - - -", Layout(Window.ActiveDeck!));
        Assert.Equal("4/4", Window.ActiveDeck!.HeaderText);
    }

    [Fact]
    public void The_creep_row_hides_its_regular_slots_and_a_crew_row_has_no_places()
    {
        var parent = new SceneObject("Rows");
        CollectionDeck creep = CollectionDeck.Create(parent, "Creep");
        creep.CardCollection = Collection;
        creep.ApplyKind(TabKind.Creep);
        creep.UpdateContent();
        Assert.Equal("- - - - - - - -", Layout(creep));
        Assert.True(creep.BossSlot!.SceneObject.ActiveSelf);

        CollectionDeck crew = CollectionDeck.Create(parent, "Crew");
        crew.CardCollection = Collection;
        crew.ApplyKind(TabKind.ShipCrew);
        crew.UpdateContent();
        Assert.Equal((0, false), crew.GetSlotsCount());
        Assert.Equal(3, crew.GetRows());
        Assert.Equal("- - - - - - - -", Layout(crew));
        Assert.False(crew.BossSlot!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_slots_hold_the_decks_cards_and_a_card_is_found_by_type_past_empty_slots()
    {
        ICardInstance poison = Own("kit_l_poison_tower");
        Collection.AssignCardToDeckSlot(poison, 2);
        OpenDeck();
        CollectionDeck deck = Window.ActiveDeck!;
        Assert.Equal([false, false, true], deck.Slots.Take(3).Select(s => s.SlotIn!.SceneObject.ActiveSelf));
        Assert.Same(poison, deck.GetCardViewById("kit_l_poison_tower")!.CardInstance);
        Assert.Same(deck.Slots[2].SlotIn, deck.GetCardViewById("kit_l_poison_tower"));
        Assert.Null(deck.GetCardViewById("kit_l_poison"));
        Assert.False(deck.Slots[2].SlotOut!.SceneObject.ActiveSelf);

        // The info overlay: a change reaches every cell, setting the same value touches none.
        deck.Slots[0].SlotIn!.InfoShown = true;
        deck.InfoShown = false;
        Assert.True(deck.Slots[0].SlotIn!.InfoShown);
        deck.InfoShown = true;
        deck.InfoShown = false;
        Assert.False(deck.Slots[0].SlotIn!.InfoShown);
    }

    [Fact]
    public void A_card_flies_into_its_slot_under_the_input_lock_and_out_to_its_cell_fading()
    {
        ICardInstance tooth = Own("kit_tooth_tower");
        OpenDeck();
        CollectionCardView cell = Window.ActiveTab!.GetCardView(tooth)!;
        CollectionDeck deck = Window.ActiveDeck!;
        CollectionEquipedSlot slot = deck.Slots[0];

        cell.OnCardClick!(cell);
        Assert.Equal(0, tooth.DeckSlot);
        Assert.False(Ui.EnableInput);
        Assert.True(slot.SlotIn!.SceneObject.ActiveSelf);
        // It starts where the tapped cell is and lands on the slot, in its place over the slot's name plate.
        Vector3 rest = slot.Transform.TransformPoint(CollectionDeck.CellRest);
        Assert.True(Vector3.Distance(slot.SlotIn.Transform.Position, cell.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(slot.SlotIn.Transform.Position, rest) > 0.1f);
        _fx.Step(90);
        Assert.True(Ui.EnableInput);
        Assert.True(Vector3.Distance(slot.SlotIn.Transform.Position, rest) < 1e-4f);
        Assert.Equal("1/3", deck.HeaderText);

        // Out: the slot shows empty at once, its second cell carries the card to the grid cell and fades.
        cell.OnCardClick!(cell);
        Assert.False(tooth.IsInDeck);
        Assert.False(slot.SlotIn.SceneObject.ActiveSelf);
        Assert.True(slot.SlotOut!.SceneObject.ActiveSelf);
        Assert.Same(tooth, slot.SlotOut.CardInstance);
        _fx.Step(90);
        Assert.False(slot.SlotOut.SceneObject.ActiveSelf);
        Assert.True(Ui.EnableInput);
        Assert.Equal("0/3", deck.HeaderText);
    }

    [Fact]
    public void A_card_replacing_its_twin_in_the_same_slot_keeps_the_input_locked_until_both_flights_end()
    {
        ICardInstance first = Own("kit_tooth_tower");
        ICardInstance second = Own("kit_tooth_tower");
        Collection.AssignCardToDeckSlot(first, 0);
        Collection.AssignCardToDeckSlot(Own("kit_l_poison_tower"), 1);
        Collection.AssignCardToDeckSlot(Own("kit_l_frost_tower"), 2);
        OpenDeck();
        CollectionDeck deck = Window.ActiveDeck!;
        CollectionCardView cell = Window.ActiveTab!.GetCardView(second)!;

        cell.OnCardClick!(cell);

        Assert.Equal((0, false), (second.DeckSlot, first.IsInDeck));
        Assert.Same(second, deck.Slots[0].SlotIn!.CardInstance);
        Assert.Same(first, deck.Slots[0].SlotOut!.CardInstance);
        int frames = 0;
        while (deck.IsAnimating && frames++ < 600)
        {
            Assert.False(Ui.EnableInput);
            _fx.Step();
        }
        Assert.False(deck.IsAnimating);
        Assert.True(Ui.EnableInput);
        Assert.True(deck.Slots[0].SlotIn!.SceneObject.ActiveSelf);
        Assert.False(deck.Slots[0].SlotOut!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Closing_the_window_in_mid_flight_gives_the_input_back()
    {
        ICardInstance tooth = Own("kit_tooth_tower");
        OpenDeck();
        CollectionCardView cell = Window.ActiveTab!.GetCardView(tooth)!;
        cell.OnCardClick!(cell);
        Assert.False(Ui.EnableInput);

        Ui.CloseWindow();
        _fx.Step(2);

        Assert.True(Ui.EnableInput);
        Assert.Equal(0, tooth.DeckSlot);
        Assert.False(Window.GetDeck(TabKind.Tower).IsAnimating);
    }

    [Fact]
    public void A_tap_on_a_card_resting_in_its_slot_takes_it_out_and_its_grid_cell_goes_idle()
    {
        ICardInstance tooth = Own("kit_tooth_tower");
        Collection.AssignCardToDeckSlot(tooth, 1);
        OpenDeck();
        CollectionCardView gridCell = Window.ActiveTab!.GetCardView(tooth)!;
        Assert.Equal(CollectionCardView.ViewMode.InDeck, gridCell.Mode);
        CollectionCardView inSlot = Window.ActiveDeck!.Slots[1].SlotIn!;

        inSlot.OnCardClick!(inSlot);

        Assert.False(tooth.IsInDeck);
        Assert.Equal(CollectionCardView.ViewMode.Idle, gridCell.Mode);
        Assert.Empty(Window.FilledSlots);
    }

    [Fact]
    public void In_a_castle_bonus_battle_the_cards_of_the_last_castle_win_leave_the_deck_and_cannot_go_in()
    {
        Core.Instance!.Session = new SessionManager { Progress = new SessionProgress(SessionMode.CastleBonus, "castle_bonus_point_1", 1, Collection) };
        _profile.Data.CastleData.LastVictoriousBuild.Add("kit_tooth_tower");
        ICardInstance tooth = Own("kit_tooth_tower");
        ICardInstance poison = Own("kit_l_poison_tower");
        Collection.AssignCardToDeckSlot(tooth, 0);
        Collection.AssignCardToDeckSlot(poison, 1);

        OpenDeck();

        // The row's sync took the blocked card out; the other stays.
        Assert.False(tooth.IsInDeck);
        Assert.Equal(1, poison.DeckSlot);
        CollectionCardView toothCell = Window.ActiveTab!.GetCardView(tooth)!;
        toothCell.OnCardClick!(toothCell);
        Assert.Equal(DeckTapOutcome.Blocked, Window.LastDeckTap!.Outcome);
        Assert.False(tooth.IsInDeck);
        Assert.Equal(1, poison.DeckSlot);
        Assert.Equal(CollectionCardView.ViewMode.Idle, toothCell.Mode);
        ModalController modal = Ui.Require<ModalController>();
        Assert.True(modal.HasActiveDialogs);
        Assert.Contains(TextManager.GetText(CollectionWindow.DeckKeys.BlockedForCastleBonusPoint), modal.DialogView.Message, StringComparison.Ordinal);

        // A card the castle did not win with goes in as ever.
        ICardInstance frost = Own("kit_l_frost_tower");
        Window.SwitchToActiveTab();
        CollectionCardView frostCell = Window.ActiveTab!.GetCardView(frost)!;
        frostCell.OnCardClick!(frostCell);
        Assert.Equal(0, frost.DeckSlot);
    }
}
