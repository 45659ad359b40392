/*
 * Drives the spend checks of ResourcesModalWindows against a test profile and reads back three
 * things: the callbacks recorded in _calls, the four balances and the dialog on screen. The
 * constructor builds the UI, makes the profile and hands it to a Core component. A test then sets
 * balances, calls Run and, where a dialog opens, presses its buttons through Button, sometimes
 * changing the balances in between. Succeed and Cancel spend nothing, so a balance that moves was
 * moved by the check or by SetBalances.
 */
using Engine;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.UserInterface;

/// <summary>The checks screens run before a spend: the success step with enough, the shortfall dialogs otherwise.</summary>
public sealed class CurrencyCheckTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written and before the constructor body, so this fixture
    /// and the card set exist by the time the UI and the profile are created.
    /// </summary>
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;
    private readonly SceneObject _root;
    /// <summary>
    /// Keeps the callback names in the order they ran. Comparing the whole list also catches a
    /// callback that runs twice or a cancel after a success, which a flag would miss.
    /// </summary>
    private readonly List<string> _calls = [];

    public CurrencyCheckTests()
    {
        _fx.CreateUi();
        _profile = ProfileKit.New();
        _root = new SceneObject("core");
        Core core = _root.AddComponent<Core>();
        core.StartsGame = false;
        // The checks take no profile argument, so they have to find it through shared state; this
        // call puts it there.
        core.SetPlayerProfile(_profile);
        // The delegate is static and one test below replaces it with an offline one. xUnit builds
        // a new instance per test case, so setting it here puts every case back online first.
        Application.InternetReachability = () => true;
        SetBalances(0, 0, 0, 0);
    }

    public void Dispose()
    {
        // Teardown runs in the reverse order of setup: the scene object made last goes first, and
        // the UI fixture it was built on goes last.
        SceneObject.DestroyImmediate(_root);
        _cards.Dispose();
        _fx.Dispose();
    }

    private PlayerProfileResources Res => _profile.Resources!;

    private ModalController Modal => Ui.Require<ModalController>();

    /// <summary>
    /// Arguments are target totals, while UpdateResource takes a change, so the current amount is
    /// subtracted first: going from 100 to 600 Lumen passes 500, and going from 1 to 0 premium
    /// passes -1. This lets a test call it again while a dialog is open.
    /// </summary>
    private void SetBalances(int premium, int lumen, int keys, int fire)
    {
        Res.UpdateResource(PlayerResource.CreatePremuim(premium - Res.Premium), CurrencyAction.Cheat, true);
        Res.UpdateResource(PlayerResource.CreateLumen(lumen - Res.Lumen), CurrencyAction.Cheat, true);
        Res.UpdateResource(PlayerResource.CreateKeys(keys - Res.Keys), CurrencyAction.Cheat, true);
        Res.UpdateResource(PlayerResource.CreateEssence(fire - Res.GetEssence(EssenceTypes.Fire), EssenceTypes.Fire, 0), CurrencyAction.Cheat, true);
    }

    /// <summary>
    /// Same order as the parameters of SetBalances: premium, Lumen, keys, Fire essence.
    /// </summary>
    private (int, int, int, int) Balances => (Res.Premium, Res.Lumen, Res.Keys, Res.GetEssence(EssenceTypes.Fire));

    private void Succeed() => _calls.Add("succeed");

    private void Cancel() => _calls.Add("cancel");

    /// <summary>
    /// Reads the dialog shown at the moment of the call, so after a press that opens another dialog
    /// it finds the new one's button. Single throws if the type is missing or appears twice.
    /// </summary>
    private AlertDialogButtonView Button(AlertButtonType type) => Modal.DialogView.ButtonViews.Single(b => b.Button!.Type == type);

    private bool Run(ResourceTypes currency, int price) => currency switch
    {
        ResourceTypes.Premium => ResourcesModalWindows.CheckPremiumAndBuy(price, Succeed, Cancel, null, false),
        ResourceTypes.Lumen => ResourcesModalWindows.CheckLumenAndBuy(price, Succeed, Cancel, null, false),
        ResourceTypes.Essence => ResourcesModalWindows.CheckEssenceAndBuy(price, EssenceTypes.Fire, Succeed, Cancel),
        _ => RunKeys(price),
    };

    /// <summary>
    /// CheckKeysAndBuy gives no result to return, so success is read from _calls. That holds only
    /// while the list is empty beforehand, so Run should be the first step that can fill it.
    /// </summary>
    private bool RunKeys(int price)
    {
        ResourcesModalWindows.CheckKeysAndBuy(price, Succeed, Cancel, null);
        return _calls.Count > 0;
    }

    /// <summary>
    /// Rows with equal balance and price, such as 40 and 40, pin the boundary: an exact match is
    /// enough. A price of 0 passes with a balance of 0.
    /// </summary>
    [Theory]
    [InlineData(ResourceTypes.Premium, 0, 0)]
    [InlineData(ResourceTypes.Premium, 40, 40)]
    [InlineData(ResourceTypes.Premium, 41, 40)]
    [InlineData(ResourceTypes.Lumen, 0, 0)]
    [InlineData(ResourceTypes.Lumen, 2500, 2500)]
    [InlineData(ResourceTypes.Lumen, 9000, 1)]
    [InlineData(ResourceTypes.Keys, 3, 3)]
    [InlineData(ResourceTypes.Keys, 0, 0)]
    [InlineData(ResourceTypes.Essence, 12, 12)]
    public void A_covered_price_runs_the_success_step_once_and_spends_nothing(ResourceTypes currency, int balance, int price)
    {
        // Just the tested currency gets a balance, so a check that looked at another one would
        // find 0 and fail the rows with a price above 0.
        SetBalances(currency == ResourceTypes.Premium ? balance : 0, currency == ResourceTypes.Lumen ? balance : 0,
            currency == ResourceTypes.Keys ? balance : 0, currency == ResourceTypes.Essence ? balance : 0);
        var before = Balances;

        bool covered = Run(currency, price);

        Assert.True(covered);
        Assert.Equal(["succeed"], _calls);
        Assert.Equal(before, Balances);
        Assert.False(Modal.HasActiveDialogs);
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(500, 1500, 1)]
    [InlineData(0, 1000, 1)]
    [InlineData(0, 1001, 2)]
    [InlineData(250, 3251, 4)]
    public void Missing_Lumen_is_offered_at_one_premium_unit_per_started_thousand_and_bought_then_succeeds_once(int lumen, int price, int gems)
    {
        // Seven premium units more than the offer costs, so the final balance of 7 shows that
        // exactly the displayed price was taken.
        SetBalances(gems + 7, lumen, 0, 0);

        Assert.False(Run(ResourceTypes.Lumen, price));

        Assert.Empty(_calls);
        Assert.Equal(TextManager.ParseAndFormat(ResourcesModalWindows.Keys.SpendStarsTitle), Modal.DialogView.Title);
        var buy = Button(AlertButtonType.Currency);
        // The price is the missing amount divided by 1000 and rounded up: 1000 missing costs 1,
        // 1001 costs 2, and 3251 - 250 = 3001 costs 4.
        Assert.Equal((ResourceTypes.Premium, gems), (buy.Button!.Currency, buy.Button.CurrencyCount));
        // The content shows the Lumen icon with the missing amount.
        var content = Modal.DialogView._contentRoot!.GetComponentInChildren<BuyForResourceModal>(true)!;
        Assert.Equal((price - lumen).ToString(System.Globalization.CultureInfo.InvariantCulture), content.ToCountText);
        Assert.Equal([false, true, false], content._toCurrencies.Take(3).Select(o => o.ActiveSelf));

        buy.Click();

        Assert.Equal(["succeed"], _calls);
        // Lumen ends at the price itself because only the missing part is credited, not full
        // thousands: 250 + 3001 = 3251, although 4 units were paid.
        Assert.Equal((7, price, 0, 0), Balances);
        Assert.False(Modal.HasActiveDialogs);
    }

    [Fact]
    public void Declining_the_Lumen_offer_runs_the_cancel_step_and_buys_nothing()
    {
        SetBalances(10, 100, 0, 0);
        Run(ResourceTypes.Lumen, 600);

        Button(AlertButtonType.Negative).Click();

        Assert.Equal(["cancel"], _calls);
        Assert.Equal((10, 100, 0, 0), Balances);
    }

    [Fact]
    public void Premium_spent_before_the_press_leaves_the_profile_alone_and_shows_the_not_enough_premium_dialog()
    {
        // One premium unit covers the 500 missing Lumen when the dialog opens. Taking it away
        // before the press forces the purchase to test the premium balance again.
        SetBalances(1, 100, 0, 0);
        Run(ResourceTypes.Lumen, 600);
        SetBalances(0, 100, 0, 0);

        Button(AlertButtonType.Currency).Click();

        // Neither callback has run yet: the cancel step waits until the second dialog's button is
        // pressed.
        Assert.Empty(_calls);
        Assert.Equal((0, 100, 0, 0), Balances);
        Assert.Equal(TextManager.ParseAndFormat(ResourcesModalWindows.Keys.NotEnoughPremium), Modal.DialogView.Message);
        Modal.DialogView.ButtonViews.Single().Click();
        Assert.Equal(["cancel"], _calls);
    }

    [Theory]
    // The balance grew to the price while the dialog was open: nothing is bought.
    [InlineData(700, 1000, 5, 1000)]
    [InlineData(700, 5000, 5, 5000)]
    // It grew, but not enough: only the 100 still missing are bought, for the one premium unit shown.
    [InlineData(700, 900, 4, 1000)]
    // It fell by 500: the 800 now missing still cost the one unit shown.
    [InlineData(700, 200, 4, 1000)]
    public void What_is_missing_is_counted_again_at_the_press_and_only_that_is_bought(int lumenAtOpen, int lumenAtPress, int premiumAfter, int lumenAfter)
    {
        // At opening 300 Lumen are missing, which costs 1 unit. The rows then change the balance
        // so that the amount bought differs while the cost stays at 1 or drops to nothing.
        SetBalances(5, lumenAtOpen, 0, 0);
        Run(ResourceTypes.Lumen, 1000);
        Assert.Equal(1, Button(AlertButtonType.Currency).Button!.CurrencyCount);
        SetBalances(5, lumenAtPress, 0, 0);

        Button(AlertButtonType.Currency).Click();

        Assert.Equal(["succeed"], _calls);
        Assert.Equal((premiumAfter, lumenAfter, 0, 0), Balances);
        Assert.False(Modal.HasActiveDialogs);
    }

    [Fact]
    public void A_shortfall_grown_past_the_price_shown_is_offered_again_at_its_own_price()
    {
        // Exactly 1000 are missing here, the largest shortfall that one unit still covers.
        SetBalances(5, 1500, 0, 0);
        Run(ResourceTypes.Lumen, 2500);
        Assert.Equal(1, Button(AlertButtonType.Currency).Button!.CurrencyCount);
        // Something else spends Lumen: the 2100 now missing cost 3, not the 1 shown.
        SetBalances(5, 400, 0, 0);

        Button(AlertButtonType.Currency).Click();

        // The first press must not charge more than the player saw, so it buys nothing and opens a
        // new offer. The second press pays 3 of the 5 units and credits 2100.
        Assert.Empty(_calls);
        Assert.Equal((5, 400, 0, 0), Balances);
        Assert.Equal(3, Button(AlertButtonType.Currency).Button!.CurrencyCount);
        Button(AlertButtonType.Currency).Click();
        Assert.Equal(["succeed"], _calls);
        Assert.Equal((2, 2500, 0, 0), Balances);
    }

    [Fact]
    public void Keys_that_cover_the_price_at_the_press_buy_nothing()
    {
        // Three missing keys would cost 15, all the premium there is, so a purchase made despite
        // the new keys would show up as a premium balance of 0.
        SetBalances(15, 0, 0, 0);
        Run(ResourceTypes.Keys, 3);
        SetBalances(15, 0, 3, 0);

        Button(AlertButtonType.Currency).Click();

        Assert.Equal(["succeed"], _calls);
        Assert.Equal((15, 0, 3, 0), Balances);
    }

    [Theory]
    [InlineData(0, 3, 15)]
    [InlineData(2, 3, 5)]
    public void Missing_keys_cost_five_premium_units_each(int keys, int price, int gems)
    {
        // The premium balance equals the expected cost, for example (3 - 2) x 5 = 5, so it must
        // end at 0 and the keys at the price.
        SetBalances(gems, 0, keys, 0);
        Run(ResourceTypes.Keys, price);
        Assert.Equal(gems, Button(AlertButtonType.Currency).Button!.CurrencyCount);

        Button(AlertButtonType.Currency).Click();

        Assert.Equal(["succeed"], _calls);
        Assert.Equal((0, 0, price, 0), Balances);
    }

    [Fact]
    public void Short_essence_shows_the_warning_whose_button_cancels()
    {
        // Essence is one short. Unlike Lumen and keys there is no offer to buy the rest, and the
        // dialog has a single button.
        SetBalances(0, 0, 0, 4);
        Assert.False(Run(ResourceTypes.Essence, 5));
        Assert.Equal(TextManager.ParseAndFormat(ResourcesModalWindows.Keys.NotEnoughEssences), Modal.DialogView.Message);

        Modal.DialogView.ButtonViews.Single().Click();

        Assert.Equal(["cancel"], _calls);
        Assert.Equal((0, 0, 0, 4), Balances);
    }

    [Fact]
    public void With_the_shop_locked_short_premium_shows_one_button_that_cancels()
    {
        // One level below the unlock is the last level at which the shop is closed. Single fails
        // if a shop button appears beside the cancelling one.
        _profile.Data.Level = ConstantData.UnlockShopLevel - 1;
        SetBalances(3, 0, 0, 0);

        Assert.False(Run(ResourceTypes.Premium, 4));
        Modal.DialogView.ButtonViews.Single().Click();

        Assert.Equal(["cancel"], _calls);
        Assert.False(ResourcesModalWindows.CancelToShop);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_shop_button_cancels_first_marks_the_move_to_the_shop_and_warns_without_a_connection(bool online)
    {
        // The unlock level itself already counts as open, hence the two buttons.
        _profile.Data.Level = ConstantData.UnlockShopLevel;
        Application.InternetReachability = () => online;
        SetBalances(3, 0, 0, 0);
        Run(ResourceTypes.Premium, 4);
        Assert.Equal(2, Modal.DialogView.ButtonViews.Count);

        Button(AlertButtonType.Positive).Click();

        Assert.Equal(["cancel"], _calls);
        Assert.True(ResourcesModalWindows.CancelToShop);
        // Offline, the warning replaces the message; online, it must not appear. The cancel step
        // and the mark are the same in both cases.
        Assert.Equal(!online, Modal.DialogView.Message == TextManager.ParseAndFormat(ResourcesModalWindows.Keys.NoInternet));
        // The next check clears the mark.
        SetBalances(10, 0, 0, 0);
        // The price is covered this time, so the mark is cleared even when no dialog opens. It is
        // static and would otherwise outlive the check that set it.
        Run(ResourceTypes.Premium, 4);
        Assert.False(ResourcesModalWindows.CancelToShop);
    }

    [Theory]
    [InlineData(ResourceTypes.Keys)]
    [InlineData(ResourceTypes.Essence)]
    [InlineData(ResourceTypes.Crystals)]
    public void The_general_check_knows_only_premium_and_Lumen(ResourceTypes currency)
    {
        // Balances far above the price of 1 show that the refusal comes from the currency type and
        // not from a shortfall.
        SetBalances(100, 100000, 100, 100);

        Assert.False(ResourcesModalWindows.CheckCurrencyAndBuy(currency, 1, Succeed, Cancel, null));

        Assert.Empty(_calls);
        Assert.False(Modal.HasActiveDialogs);
        Assert.Contains($"Purchase for {currency} is not implemented", _fx.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_video_for_a_screen_reports_no_reward_on_a_device_without_videos()
    {
        // Starts as null so that a callback that never ran differs from one that reported false;
        // Assert.False rejects null.
        bool? granted = null;
        ResourcesModalWindows.BuyForVideo(g => granted = g, "ctx", "video_booster");
        Assert.False(granted);
    }
}
