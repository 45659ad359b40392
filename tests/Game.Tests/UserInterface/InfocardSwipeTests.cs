/*
 * Drives the infocard with a simulated finger and checks which card or booster ends up in the
 * middle and at the sides. Each test opens a window over a Ring, which answers who the neighbours
 * are and what they cost, and replaces the window's pointer with one the test moves by hand. Drag
 * plays a whole gesture frame by frame and Settle runs the frames until the window has left its
 * swipe, so the views and the price are to be read after Settle. While a swipe runs Ui.EnableInput
 * is false, and several tests check that it comes back. A last class does the same over the
 * player's collection to see when the new mark goes.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>A list that pages around at both ends, pricing each entry by its place.</summary>
public abstract class Ring<T>(int basePrice, ResourceTypes currency, T[] entries) where T : class
{
    public SwipeData<T> GetPrevCard(T card) => At(card, -1);

    public SwipeData<T> GetNextCard(T card) => At(card, 1);

    /// <summary>
    /// Both directions end up here. Each result is a fresh SwipeData holding the neighbour, its
    /// price and the ring's currency.
    /// </summary>
    private SwipeData<T> At(T card, int step)
    {
        int i = Array.IndexOf(entries, card);
        // A list of one has no neighbour and an unknown entry has no place. Both return data
        // without a card, which the window takes as nothing to page to on that side.
        if (entries.Length < 2 || i < 0)
        {
            return new SwipeData<T>();
        }
        // Adding the length before the remainder keeps the index from going negative. With three
        // entries, stepping back from 0 gives (0 - 1 + 3) % 3 = 2, and stepping on from 2 gives (2
        // + 1 + 3) % 3 = 0.
        int j = (i + step + entries.Length) % entries.Length;
        // The price tells the place apart: entry 1 of a ring based on 100 costs 101.
        return new SwipeData<T> { Card = entries[j], Price = basePrice + j, Currency = currency };
    }
}

/// <summary>Cards priced 100 on from their place, in Lumen.</summary>
public sealed class RingSource(params ICardInstance[] cards) : Ring<ICardInstance>(100, ResourceTypes.Lumen, cards), IInfoCardCardSwipe;

/// <summary>Shop boosters priced 200 on from their place, in gems.</summary>
public sealed class BoosterRing(params ShopItemSetting[] boosters) : Ring<ShopItemSetting>(200, ResourceTypes.Premium, boosters), IInfoCardBoosterSwipe;

/// <summary>Paging the infocard by dragging: the neighbours, the wrap at both ends, the thresholds and what stops a swipe.</summary>
public sealed class InfocardSwipeTests : IDisposable
{
    private readonly InfocardKit _kit = new();
    private readonly HandPointer _pointer = new();
    /// <summary>
    /// All three share one type and differ in rarity, so the tests compare instances with
    /// Assert.Same to tell which card is where.
    /// </summary>
    private readonly ICardInstance[] _cards = [InfocardKit.Card("tooth_tower", 0), InfocardKit.Card("tooth_tower", 2), InfocardKit.Card("tooth_tower", 4)];

    public void Dispose()
    {
        // The lock is static and one blocker case sets it, so it has to be cleared here or it
        // would carry over into later tests.
        BaseScenario.Locked = false;
        _kit.Dispose();
    }

    /// <summary>
    /// With no source given the window pages through all three cards. The pointer is swapped after
    /// opening, before any frame in which the test uses it.
    /// </summary>
    private NewInfocard Open(int index, IInfoCardCardSwipe? source = null)
    {
        NewInfocard window = _kit.Open(_cards[index], source ?? new RingSource(_cards));
        window.Pointer = _pointer;
        return window;
    }

    /// <summary>
    /// UI units per screen pixel, or 1 when the window has no root above it. Drag divides by it: at
    /// an adjustment of 2, a drag of 300 units is 150 pixels.
    /// </summary>
    private float Adjustment(NewInfocard window) => UIRoot.Find(window.Transform)?.PixelSizeAdjustment ?? 1f;

    // A finger goes down, moves sideways by the distance in UI units over a few frames and lifts.
    private void Drag(NewInfocard window, float units)
    {
        float pixels = units / Adjustment(window);
        var start = new Vector2(640, 360);
        _pointer.Position = start;
        // Down is true for a single frame, the press itself, while Held stays true until the
        // finger lifts.
        _pointer.Down = true;
        _pointer.Held = true;
        _kit.Root.Step();
        _pointer.Down = false;
        // Six equal moves with a frame after each, so a drag of -300 units goes 50 units to the
        // left per frame and ends exactly at the full distance.
        for (int i = 1; i <= 6; i++)
        {
            _pointer.Position = start + new Vector2(pixels * i / 6f, 0);
            _kit.Root.Step();
        }
        _pointer.Held = false;
        // Up lasts one frame as well. It is cleared afterwards so that a second Drag in the same
        // test starts from a released pointer.
        _pointer.Up = true;
        _kit.Root.Step();
        _pointer.Up = false;
    }

    /// <summary>
    /// Runs frames until the swipe is over and then two more, so what follows looks at a window at
    /// rest.
    /// </summary>
    private void Settle(NewInfocard window)
    {
        _kit.Root.StepUntil(() => !window.InSwipe, "the cards to settle", 10);
        _kit.Root.Step(2);
    }

    [Fact]
    public void The_side_faces_hold_the_neighbours_and_wrap_around_the_ends()
    {
        NewInfocard window = Open(0);

        Assert.Same(_cards[0], window.CurrentView!.CardInstance);
        Assert.Same(_cards[1], window.RightView!.CardInstance);
        // The first card has nothing before it in the list, so the left face shows the last one by
        // wrapping.
        Assert.Same(_cards[2], window.LeftView!.CardInstance);
        Assert.Equal(window.RightX, window.RightView.Transform.LocalPosition.X);
        Assert.Equal(-window.RightX, window.LeftView.Transform.LocalPosition.X);
        Assert.Equal(0f, window.CurrentView.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_drag_to_the_left_pages_to_the_next_card_and_takes_its_price()
    {
        NewInfocard window = Open(0);

        Drag(window, -300);
        // The finger is already up here, but the cards are still travelling: the swipe goes on and
        // the input stays off until they settle.
        Assert.True(window.InSwipe);
        Assert.False(Ui.EnableInput);
        Settle(window);

        Assert.Same(_cards[1], window.CurrentView!.CardInstance);
        Assert.Same(_cards[2], window.RightView!.CardInstance);
        Assert.Same(_cards[0], window.LeftView!.CardInstance);
        // The window takes the price along with the card: 100 plus place 1.
        Assert.Equal(101, window.Context!.CardPrice);
        Assert.True(Ui.EnableInput);
        Assert.Equal(0f, window.CurrentView.Transform.LocalPosition.X);
        Assert.Equal(Vector3.One, window.CurrentView.Transform.LocalScale);
    }

    [Fact]
    public void Paging_right_from_the_first_card_shows_the_last()
    {
        NewInfocard window = Open(0);

        // Moving the finger right brings in the left face, which at the first card holds the last.
        Drag(window, 300);
        Settle(window);

        Assert.Same(_cards[2], window.CurrentView!.CardInstance);
        Assert.Same(_cards[1], window.LeftView!.CardInstance);
        Assert.Same(_cards[0], window.RightView!.CardInstance);
    }

    [Theory]
    [InlineData(60f, true)]
    [InlineData(-75f, true)]
    [InlineData(12f, false)]
    public void A_short_drag_goes_back_to_rest_and_a_tiny_one_is_no_swipe(float units, bool started)
    {
        // Starts on the middle card, so paging by mistake in either direction would show up as
        // another card.
        NewInfocard window = Open(1);
        var seen = new List<bool>();
        float pixels = units / Adjustment(window);
        _pointer.Position = new Vector2(640, 360);
        _pointer.Down = _pointer.Held = true;
        _kit.Root.Step();
        _pointer.Down = false;
        _pointer.Position = new Vector2(640 + pixels, 360);
        _kit.Root.Step(3);
        // Read while the finger is still down, since after the release both values go back and a
        // swipe that had started could not be told from one that had not.
        seen.Add(window.InSwipe);
        seen.Add(!Ui.EnableInput);
        _pointer.Held = false;
        _pointer.Up = true;
        _kit.Root.Step();
        _pointer.Up = false;
        _kit.Root.Step(2);

        // At 60 and -75 units the swipe starts and takes the input, yet the card returns on
        // release. At 12 units no swipe starts and the input is not touched.
        Assert.Equal([started, started], seen);
        Assert.False(window.InSwipe);
        Assert.True(Ui.EnableInput);
        Assert.Same(_cards[1], window.CurrentView!.CardInstance);
        Assert.Equal(0f, window.CurrentView.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_source_of_one_card_gives_no_neighbours_and_no_swipe()
    {
        // A ring of one returns data without a card both ways, which leaves the side face switched
        // off.
        NewInfocard window = Open(0, new RingSource(_cards[0]));

        Assert.False(window.CanSwipe());
        Assert.False(window.LeftView!.SceneObject.ActiveSelf);
        Drag(window, -400);
        Assert.False(window.InSwipe);
        Assert.Same(_cards[0], window.CurrentView!.CardInstance);
    }

    /// <summary>
    /// These names only select a case in the switch. A name added here without a matching case
    /// would leave the window free to swipe and fail the check after it.
    /// </summary>
    public static TheoryData<string> Blockers => new() { "fuse effect", "dialog", "tutorial lock", "slot shop" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void No_swipe_starts_while_something_holds_the_card(string blocker)
    {
        NewInfocard window = Open(0);
        // Proves the window could swipe beforehand, so the refusal further down is due to the
        // blocker.
        Assert.True(window.CanSwipe());
        switch (blocker)
        {
            case "fuse effect":
                window.Animations.StartFuse();
                break;
            case "dialog":
                Ui.Require<ModalController>().Alert("t", "m", null);
                break;
            case "tutorial lock":
                BaseScenario.Locked = true;
                break;
            case "slot shop":
                // The place a window was opened from is given on opening, so this case closes the
                // first window and opens another.
                window.OnClose();
                window = _kit.Open(_cards[0], new RingSource(_cards), NewInfocard.OpenedFromPlace.RandomShop);
                window.Pointer = _pointer;
                break;
        }

        Assert.False(window.CanSwipe());
        Drag(window, -300);
        Assert.False(window.InSwipe);
        Assert.Same(_cards[0], window.CurrentView!.CardInstance);
    }

    [Fact]
    public void Closing_mid_drag_gives_the_input_back()
    {
        NewInfocard window = Open(0);
        _pointer.Position = new Vector2(640, 360);
        _pointer.Down = _pointer.Held = true;
        _kit.Root.Step();
        _pointer.Down = false;
        // The finger has moved 200 units left and is still held, so the window closes in the
        // middle of a swipe. The input switch is shared by the whole UI, so closing has to turn it
        // back on.
        _pointer.Position = new Vector2(640 - (200 / Adjustment(window)), 360);
        _kit.Root.Step(2);
        Assert.False(Ui.EnableInput);

        window.OnClose();

        Assert.True(Ui.EnableInput);
        Assert.False(window.InSwipe);
    }

    [Fact]
    public void A_drag_hides_a_shown_tooltip()
    {
        NewInfocard window = Open(0);
        Tooltip tooltip = Ui.Require<ModalController>().Tooltip!;
        tooltip.Show(window.CurrentView!._titleLabel!.Transform, "name", 0);
        // Confirms the tooltip was really up; otherwise its absence after the drag would prove
        // nothing.
        Assert.True(tooltip.SceneObject.ActiveSelf);

        Drag(window, -300);

        Assert.False(tooltip.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_faces_shrink_towards_the_middle_of_a_drag()
    {
        (float centre, float sides) = NewInfocard.SwipeScales(0f, 1280f);
        // The numbers follow a straight line over the width: at 640 of 1280 the centre is 1 - 0.7
        // × 0.5 = 0.65 and the sides are 0.3 + 0.7 × 0.5 = 0.65. The direction makes no difference
        // to the size, as the negative offset shows.
        Assert.Equal((1f, 0.3f), (centre, sides));
        (centre, sides) = NewInfocard.SwipeScales(-640f, 1280f);
        Assert.Equal(0.65f, centre, 3);
        Assert.Equal(0.65f, sides, 3);
        (centre, sides) = NewInfocard.SwipeScales(1280f, 1280f);
        Assert.Equal((0.3f, 1f), (centre, sides));
    }

    /// <summary>
    /// Shows the window from a context of its own, because the booster source is set on the context
    /// and not through the kit's Open for cards.
    /// </summary>
    private NewInfocard OpenBooster(ShopItemSetting booster, IInfoCardBoosterSwipe source)
    {
        Ui.ShowWindow(new InfocardWindowContext(booster, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown) { BoosterSwipe = source });
        NewInfocard window = _kit.Window;
        window.Pointer = _pointer;
        return window;
    }

    [Fact]
    public void A_booster_infocard_pages_through_its_boosters_both_ways_and_takes_each_ones_price()
    {
        ShopItemSetting[] boosters =
        [
            new() { Header = "common_booster", TitleKey = "common_booster_title" },
            new() { Header = "rare_booster", TitleKey = "rare_booster_title" },
            new() { Header = "epic_booster", TitleKey = "epic_booster_title" },
        ];
        NewInfocard window = OpenBooster(boosters[0], new BoosterRing(boosters));
        Assert.Same(boosters[1], window.RightView!.Booster);
        Assert.Same(boosters[2], window.LeftView!.Booster);
        Assert.True(window.CanSwipe());

        Drag(window, -300);
        Settle(window);
        Assert.Same(boosters[1], window.CurrentView!.Booster);
        Assert.Same(boosters[2], window.RightView!.Booster);
        Assert.Same(boosters[0], window.LeftView!.Booster);
        // Price and currency both come from the booster ring: 200 plus place 1, in Premium.
        Assert.Equal(201, window.Context!.CardPrice);
        Assert.Equal(ResourceTypes.Premium, window.Context.Currency);
        Assert.True(Ui.EnableInput);

        // Back past the first: the last one, and the side faces follow.
        Drag(window, 300);
        Settle(window);
        Drag(window, 300);
        Settle(window);
        Assert.Same(boosters[2], window.CurrentView!.Booster);
        Assert.Same(boosters[0], window.RightView!.Booster);
        Assert.Same(boosters[1], window.LeftView!.Booster);
        // Two drags to the right went from place 1 to 0 and then around to 2, hence 202.
        Assert.Equal(202, window.Context.CardPrice);
    }

    [Fact]
    public void A_lone_booster_or_one_without_a_source_does_not_page()
    {
        var only = new ShopItemSetting { Header = "rare_booster", TitleKey = "rare_booster_title" };
        NewInfocard window = OpenBooster(only, new BoosterRing(only));
        Assert.False(window.CanSwipe());
        Drag(window, -300);
        Assert.False(window.InSwipe);
        Assert.Same(only, window.CurrentView!.Booster);
        Ui.CloseWindow();

        // The same booster, this time with no BoosterSwipe on the context, has to be refused as
        // well.
        Ui.ShowWindow(new InfocardWindowContext(only, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown));
        Assert.False(_kit.Window.CanSwipe());
    }
}

/// <summary>Paging the infocard of the player's collection: a card still marked new is seen once it comes to the middle.</summary>
public sealed class InfocardCollectionSwipeTests : IDisposable
{
    private readonly InfocardKit _kit = new(withRoot: true);
    private readonly HandPointer _pointer = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void A_new_card_paged_to_from_the_collection_is_marked_seen()
    {
        PlayerProfileCardCollection collection = Core.PlayerProfile!.Collection!;
        // The spread fills the array at once, so all three cards are made and added to the
        // collection before the window opens.
        RegularCardInstance[] cards = [.. Enumerable.Range(0, 3).Select(_ =>
        {
            var card = PlayerProfileCardCollection.CheckCardType<RegularCardInstance>(CardInstanceHelper.InstantiateCardWithRarity("tooth_tower", 1, CurrencyAction.Startup));
            // Each card goes into the stored list and into the cache, so that the collection knows
            // it both ways.
            collection.Data.Collection.Add(card);
            collection.AddCardToCache(card);
            card.IsNew = true;
            return card;
        })];
        NewInfocard window = _kit.Open(cards[0], new RingSource(cards));
        window.Pointer = _pointer;
        float adjustment = Engine.Ui.UIRoot.Find(window.Transform)?.PixelSizeAdjustment ?? 1f;

        _pointer.Position = new Vector2(640, 360);
        _pointer.Down = _pointer.Held = true;
        _kit.Root.Step();
        _pointer.Down = false;
        // The same gesture as a drag of -300 units: six frames of 50 units each, ending past the
        // paging threshold.
        for (int i = 1; i <= 6; i++)
        {
            _pointer.Position = new Vector2(640 - (300 / adjustment * i / 6f), 360);
            _kit.Root.Step();
        }
        _pointer.Held = false;
        _pointer.Up = true;
        _kit.Root.Step();
        _pointer.Up = false;
        _kit.Root.StepUntil(() => !window.InSwipe, "the cards to settle", 10);
        _kit.Root.Step(2);

        Assert.Same(cards[1], window.CurrentView!.CardInstance);
        // Only coming to the middle counts as seen. The third card now sits on the right face and
        // keeps its mark.
        Assert.False(cards[1].IsNew);
        Assert.True(cards[2].IsNew);
    }
}
