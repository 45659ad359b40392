/*
 * Checks what each way of building an infocard context sets, and what the shared infocard window
 * then shows for it. The constructor loads the English texts and creates the UI; a test then
 * builds a context, hands it to Ui.ShowWindow and reads the result from the window that
 * WindowController holds. The first test stops at the context objects and opens no window.
 */
using Engine;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The ways an infocard is opened: a card, a slot-shop offer with its own buy button, and a shop booster.</summary>
public sealed class InfocardContextTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public InfocardContextTests()
    {
        // The content root and language are set before Load, and the assertion ends the test here
        // if the texts fail to load, before a later check can fail for a less obvious reason.
        ConstantData.Initialize();
        TextManager.Reset();
        Resources.ContentRoot = Repository.Content;
        TextManager.SetLanguage("English");
        Assert.True(TextManager.Load());
        _fx.CreateUi();
    }

    /// <summary>
    /// The text state is static and outlives this instance, so it is reset here to keep it from
    /// reaching other tests.
    /// </summary>
    public void Dispose()
    {
        TextManager.Reset();
        _fx.Dispose();
    }

    /// <summary>
    /// Looked up on each access, so it is usable only once CreateUi has run.
    /// </summary>
    private static NewInfocard Window => Ui.Require<WindowController>().NewInfocard!;

    private static RegularCardInstance Card() =>
        (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity("tooth_tower", 0, CurrencyAction.Temporary);

    [Fact]
    public void A_card_context_puts_the_cameras_off_and_a_booster_context_leaves_them_on()
    {
        var card = new InfocardWindowContext(Card(), null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown);
        var booster = new InfocardWindowContext(new ShopItemSetting { Header = "rare_booster" }, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown);
        foreach (var context in new[] { card, booster })
        {
            Assert.True(context.AnimOptions.ShowTint);
            Assert.Equal(MapUiController.MapUISetting.None, context.AnimOptions.MapUiSetting);
            Assert.Equal(MapUiController.MapUISetting.Default, context.AnimOptions.DefaultMapUiSetting);
            Assert.Equal(NewInfocard.ViewMode.Info, context.ViewMode);
        }
        Assert.True(card.AnimOptions.DisableAllCameras);
        Assert.False(booster.AnimOptions.DisableAllCameras);
        Assert.Null(booster.CardInstance);
    }

    [Fact]
    public void A_slot_shop_offer_shows_its_card_with_the_slots_buy_button_in_place_of_the_back_button()
    {
        // With a price of 40 and a discount of 0.25 the buyer pays 40 × (1 − 0.25) = 30, so the
        // label below strikes out 40 and shows 30.
        var slot = new RandomShopSlot { CardInstance = Card(), Price = 40, Discount = 0.25f, Currency = ResourceTypes.Premium };
        RandomShopSlot? bought = null;
        // The callback only records the slot it receives, so the click can be checked without a
        // real purchase.
        var context = new InfocardWindowContext(slot, s => bought = s);
        Assert.Same(slot.CardInstance, context.CardInstance);
        Assert.Equal(NewInfocard.OpenedFromPlace.RandomShop, context.From);
        Assert.True(context.AnimOptions.DisableAllCameras);

        Ui.ShowWindow(context);
        Assert.True(Window.Enabled);
        Assert.Same(slot.CardInstance, Window.CardInstance);
        BuyButtonView buy = Window.RandomShopBuyButton!;
        Assert.True(buy.SceneObject.ActiveInHierarchy);
        Assert.False(Window.CloseButton!.SceneObject.ActiveSelf);
        Assert.Equal("[cccccc][s]40[/s][-] 30", buy.priceLabel!.Text);
        Assert.Equal("money_icon", buy.currencyIcon!.SpriteName);
        Assert.False(Window.CanSwipe());

        buy.OnBuyClick();
        Assert.Same(slot, bought);
        Ui.CloseWindow();

        // The next card context has its back button again.
        Ui.ShowWindow(new InfocardWindowContext(Card(), null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown));
        Assert.True(Window.CloseButton.SceneObject.ActiveSelf);
        // ActiveSelf reads the button's own flag, so this proves the button itself was switched
        // off, not merely hidden by an inactive parent.
        Assert.False(buy.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_booster_context_shows_the_booster_on_the_face()
    {
        var booster = new ShopItemSetting { Header = "rare_booster", TitleKey = "rare_booster_title" };
        Ui.ShowWindow(new InfocardWindowContext(booster, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown));
        Assert.True(Window.Enabled);
        Assert.Same(booster, Window.CurrentView!.Booster);
        Assert.Null(Window.CurrentView.CardInstance);
        Ui.CloseWindow();
        Assert.False(Window.Enabled);
    }
}
