/*
 * Checks two ways of showing a loot roll: a flat view whose roll advances through an integer state
 * on its animator, and a scene that deals cards onto six fixed points. Neither is loaded from a
 * prefab: Flat and Scene wire each view's fields by hand, and the tests then drive it through
 * UpdateCards and StartRoll or the button. The UI that the fixture creates in the constructor
 * carries the global input lock, which the roll tests read through Ui.EnableInput. Tests that need
 * frames to pass step the fixture themselves.
 */
using Engine;
using Engine.Ui;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The loot roll views: the flat one driven by its animator's states and the scene of six card points.</summary>
public sealed class LootRollViewTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public LootRollViewTests()
    {
        ConstantData.Initialize();
        _fx.CreateUi();
    }

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// The type's number comes from the id's length, so two ids of equal length would share one:
    /// "roll_tower" gives 90110 and "roll_towerx" 90111.
    /// </summary>
    private static ICardInstance Card(string id) => new TestCard(new TowerCardType(id, id, (uint)(90100 + id.Length)));

    /// <summary>
    /// Each id is one "x" longer than the one before, which keeps both the ids and the numbers Card
    /// derives from them distinct.
    /// </summary>
    private static ICardInstance[] Cards(int n) => [.. Enumerable.Range(0, n).Select(i => Card("roll_tower" + new string('x', i)))];

    /// <summary>
    /// Builds a flat view with the given number of card places. A test can pass fewer cards than
    /// places to see the spare ones hidden.
    /// </summary>
    private static RollLootView Flat(int places)
    {
        var obj = new SceneObject("RollLootView");
        // The object stays inactive until its fields are set, so whatever the view does on
        // becoming active finds them wired.
        obj.SetActive(false);
        var view = obj.AddComponent<RollLootView>();
        // The controller has the two parameters the view writes but no clips, so no animation ends
        // by itself here; a test calls IncreseState to stand for a clip's end.
        var controller = new AnimatorController();
        controller.AddParameter(RollLootView.StateParameter, AnimatorParameterType.Int);
        controller.AddParameter(RollLootView.CardsCountParameter, AnimatorParameterType.Int);
        view._animator = obj.AddComponent<Animator>();
        view._animator.Controller = controller;
        view._cardRoots = [.. Enumerable.Range(0, places).Select(i => obj.AddChild("Root" + i))];
        view._cardViews = [.. view._cardRoots.Select(r => SmallCardView.Build(r!.AddChild("Card")))];
        view._selection = obj.AddChild("Selection");
        view._button = ScreenWidgets.AddButton(obj, "Roll", "", ShellTemplates.ButtonColor, 200, 80, 3, 0, -200, null).SceneObject;
        view._priceLabel = obj.AddChild("Price").AddComponent<UILabel>();
        view._priceCurrency = obj.AddChild("Currency").AddComponent<UIAtlasedSprite>();
        obj.SetActive(true);
        return view;
    }

    private static Victory3dScene Scene()
    {
        var obj = new SceneObject("Victory3dScene");
        obj.SetActive(false);
        var scene = obj.AddComponent<Victory3dScene>();
        for (int i = 0; i < 6; i++) scene._sixCardPoint[i] = obj.AddChild("Point" + i).Transform;
        var template = obj.AddChild("Template");
        scene._smallCardViewInstance = SmallCardView.Build(template);
        template.SetActive(false);
        scene._button = obj.AddChild("Button");
        // With no delay between cards, the tests can read CreatedCards straight after UpdateCards,
        // without stepping frames.
        scene._showCardDelay = 0f;
        obj.SetActive(true);
        return scene;
    }

    /// <summary>
    /// The essence decides the icon only in the Essence row; the other two pass Air merely to fill
    /// the argument. A missing currency falls back to the same icon as Premium.
    /// </summary>
    [Theory]
    [InlineData(ResourceTypes.Lumen, EssenceTypes.Air, "silver_simetric")]
    [InlineData(ResourceTypes.Essence, EssenceTypes.Fire, "essences_fire")]
    [InlineData(ResourceTypes.Premium, EssenceTypes.Air, "money_icon")]
    public void The_price_shows_its_number_and_the_icon_of_its_currency(ResourceTypes type, EssenceTypes essence, string icon)
    {
        RollLootView view = Flat(3);
        view.Price = 25;
        view.Currency = new PlayerResourceType(type, essence, 0, 0);
        Assert.Equal("25", view._priceLabel!.Text);
        Assert.Equal(icon, view._priceCurrency!.SpriteName);
        Assert.Equal("money_icon", RollLootViewBase.CurrencyIcon(null));
    }

    [Fact]
    public void The_flat_view_shows_a_place_per_card_and_hides_the_button_without_a_callback()
    {
        RollLootView view = Flat(3);
        int rolls = 0;
        view.UpdateCards(Cards(2), 0, 0, false, [50f, 50f], () => rolls++);
        Assert.Equal(2, view.CardsCount);
        Assert.Equal([true, true, false], view._cardRoots.Select(r => r!.ActiveSelf));
        Assert.True(view._selection!.ActiveSelf);
        Assert.True(view._button!.ActiveSelf);
        Assert.Equal(2, view._animator!.GetInteger(RollLootView.CardsCountParameter));
        // The click goes through the messenger to the button's object, as a handler message, so
        // this also covers the wiring from the button to the callback.
        UIMessenger.Send<IClickHandler>(view._button, static h => h.OnClick());
        Assert.Equal(1, rolls);

        view.UpdateCards(Cards(1), 0, 0, false, [100f], null);
        Assert.False(view._selection.ActiveSelf);
        Assert.False(view._button.ActiveSelf);
    }

    [Fact]
    public void A_flat_roll_steps_the_states_one_clip_end_at_a_time_with_the_input_locked()
    {
        RollLootView view = Flat(3);
        _fx.Step();
        view.UpdateCards(Cards(3), 0, 0, false, [30f, 30f, 40f], null);
        int rerolls = 0;
        view.OnRerolEvent += () => rerolls++;
        view.StartRoll();
        var states = new List<int>();
        // Each pass reads the state before ending its clip: the first sees the 1 set by StartRoll,
        // the fifth sees 5. The fifth IncreseState then finishes the roll, so the lock must hold
        // in all five passes and be gone only after the loop.
        for (int step = 0; step < 5; step++)
        {
            _fx.Step();
            states.Add(view._animator!.GetInteger(RollLootView.StateParameter));
            Assert.False(Ui.EnableInput);
            view.IncreseState();
        }
        _fx.Step();
        Assert.Equal([1, 2, 3, 4, 5], states);
        Assert.Equal(1, rerolls);
        Assert.True(Ui.EnableInput);

        // A roll from the end state runs the roll's steps again, 2 to 5.
        view.StartRoll();
        Assert.Equal(2, view._animator!.GetInteger(RollLootView.StateParameter));
        // Disabled mid-roll, the view lifts the lock it holds.
        view.SceneObject.SetActive(false);
        // The input lock is global, so a view that went away still holding it would leave the
        // whole UI dead to input.
        Assert.True(Ui.EnableInput);
    }

    [Fact]
    public void A_single_card_roll_ends_at_once()
    {
        RollLootView view = Flat(3);
        view.UpdateCards(Cards(1), 0, 0, false, [100f], null);
        // With one card there is nothing to choose between: the state stays at 0 and no lock
        // remains, even though no frame has passed and no clip end was signalled.
        view.StartRoll();
        Assert.True(Ui.EnableInput);
        Assert.Equal(0, view._animator!.GetInteger(RollLootView.StateParameter));
    }

    [Fact]
    public void The_scene_puts_the_main_card_in_the_centre_and_the_others_on_the_points_of_their_number()
    {
        Victory3dScene scene = Scene();
        _fx.Step();
        ICardInstance[] cards = Cards(3);
        scene.UpdateCards(cards, 2, 0, false, [10f, 20f, 70f], null);
        // Three cards take the centre (2) and points 3 and 4; the main card (index 2) swaps with the first.
        Assert.Same(cards[2], scene.CreatedCards[Victory3dScene.CentralCard]!.CardInstance);
        // The swap leaves the order cards[2], cards[1], cards[0]: the middle card keeps its turn
        // and takes point 3, and the former first card goes to point 4.
        Assert.Same(cards[1], scene.CreatedCards[3]!.CardInstance);
        Assert.Same(cards[0], scene.CreatedCards[4]!.CardInstance);
        Assert.Null(scene.CreatedCards[0]!.CardInstance);
        // The null callback hides the button here, as it does in the flat view.
        Assert.False(scene._button!.ActiveSelf);

        // Turning the chances on reaches only places that hold a card; place 0 is empty, so its
        // chance stays hidden.
        scene.ShowChances(true);
        Assert.True(scene.CreatedCards[Victory3dScene.CentralCard]!._chance!.ActiveSelf);
        Assert.False(scene.CreatedCards[0]!._chance!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void Six_cards_lose_one_and_the_main_card_still_takes_the_centre(int main, int centralIndex)
    {
        Victory3dScene scene = Scene();
        _fx.Step();
        ICardInstance[] cards = Cards(6);
        scene.UpdateCards(cards, main, 0, false, [1f, 2f, 3f, 4f, 5f, 6f], null);
        Assert.Same(cards[centralIndex], scene.CreatedCards[Victory3dScene.CentralCard]!.CardInstance);
        // Five cards: the centre and points 0, 1, 3 and 4; point 5 stays empty.
        Assert.Null(scene.CreatedCards[5]!.CardInstance);
        // The card lost is the one standing second after the main card has swapped with the first.
        // With main 1 the order starts 1, 0 and cards[0] goes; with main 3 it starts 3, 1 and with
        // main 0 it starts 0, 1, so cards[1] goes.
        ICardInstance dropped = main == 1 ? cards[0] : cards[1];
        // Compared by reference, since the question is whether this very instance was dealt; a
        // place without a view counts as empty.
        Assert.DoesNotContain(scene.CreatedCards, v => ReferenceEquals(v?.CardInstance, dropped));
    }

    [Fact]
    public void A_single_card_scene_shows_only_the_centre_and_its_button_calls_only_while_enabled()
    {
        Victory3dScene scene = Scene();
        _fx.Step();
        int rolls = 0;
        scene.UpdateCards(Cards(1), 0, 0, false, [100f], () => rolls++);
        Assert.NotNull(scene.CreatedCards[Victory3dScene.CentralCard]!.CardInstance);
        Assert.Equal(1, scene.CreatedCards.Count(v => v?.CardInstance is not null));
        Assert.True(scene._button!.ActiveSelf);
        scene.OnButtonClick();
        // Disabling must block the call itself, because OnButtonClick is invoked directly here:
        // the click before it counts, the one after it does not, and the total stays at 1.
        scene.SetButtonEnabled(false, "later");
        scene.OnButtonClick();
        Assert.Equal(1, rolls);
    }
}
