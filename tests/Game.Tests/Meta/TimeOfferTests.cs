/*
 * Exercises the time offers through a shop fixture whose clock, client and profile the tests steer
 * by hand. Server records, passed directly or returned by the fake client when an offer list is
 * shown, become per-offer states holding a purchase count, and the shop checks and lowers that
 * count when a listed offer is bought. The period in force sits in the static
 * ConstantData.OfferConfig, while the states are reached through the profile's manager. Tests
 * therefore set the period and the catalogue first, then hand over records, then open offers or
 * buy.
 */
using Korv;

namespace Game.Tests.Meta;

/// <summary>The daily and weekly time offers: their states by period, the catalogue, the requests for fresh ones and their purchases.</summary>
public sealed class TimeOfferTests : IDisposable
{
    private readonly ShopFixture _f = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so this swaps out the static config before each
    /// one. Without it, a period set by one test would still be in force in the next.
    /// </summary>
    public TimeOfferTests() => ConstantData.OfferConfig = new OfferConfig();

    public void Dispose() => _f.Dispose();

    private TimeOfferManager Offers => _f.Profile.TimeOfferManager;

    /// <summary>
    /// The limit given here becomes both MaxBuyCount and the starting BuyCountLeft of a newly made
    /// state.
    /// </summary>
    private static TimeOfferRecord Record(string offerId, TimeOfferCategory category, int limit) =>
        new() { ProductId = ShopFixture.ProductOf(offerId), Category = category, BuyCountLimit = limit };

    /// <summary>
    /// Times are relative to the fixture's clock and the default edit time is constant, so two
    /// calls without a clock change in between describe the same period. Daily offers end after 6
    /// hours, weekly ones after the given number of days.
    /// </summary>
    private TimeOfferSettings Period(int days = 1, DateTime? edit = null) => new()
    {
        DailyOffersEndTime = _f.Now.AddHours(6),
        WeeklyOffersEndTime = _f.Now.AddDays(days),
        OperatorEditTime = edit ?? new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc),
    };

    [Fact]
    public void Records_make_states_once_per_period_and_list_their_offers()
    {
        ConstantData.OfferConfig.TimeOfferSettings = Period();
        _f.Catalogue(["Box001", "Box002"]);
        // The third record names a product that is not in the catalogue and must be passed over
        // without making a state or throwing.
        Offers.SetServerRecords([Record("Box001", TimeOfferCategory.Daily, 2), Record("Box002", TimeOfferCategory.Weekly, 1), new TimeOfferRecord { ProductId = "no.such.product", Category = TimeOfferCategory.Daily, BuyCountLimit = 1 }]);
        Assert.Equal(["Box001", "Box002"], Offers.States.Keys.Order());
        Assert.Equal((2, 2, false), (Offers.States["Box001"].MaxBuyCount, Offers.States["Box001"].BuyCountLeft, Offers.States["Box001"].WasSeen));
        Assert.True(_f.Shop.ShopItemEnabled("Box001"));
        // Neither offer has been shown yet, so one unseen daily and one unseen weekly offer add up
        // to 2.
        Assert.Equal(2, Offers.NewCount(TimeOfferCategory.Daily) + Offers.NewCount(TimeOfferCategory.Weekly));

        Offers.States["Box001"].BuyCountLeft = 1;
        Offers.SetServerRecords([Record("Box001", TimeOfferCategory.Daily, 5)]);   // same period: the state keeps its counts
        Assert.Equal(1, Offers.States["Box001"].BuyCountLeft);

        // Only the daily end moves, from 6 to 30 hours ahead. The weekly end and the edit time
        // repeat the earlier values, since a change there could renew more than the daily states.
        ConstantData.OfferConfig.TimeOfferSettings = new TimeOfferSettings
        {
            DailyOffersEndTime = _f.Now.AddHours(30),
            WeeklyOffersEndTime = Period().WeeklyOffersEndTime,
            OperatorEditTime = Period().OperatorEditTime,
        };
        Offers.SetServerRecords([Record("Box001", TimeOfferCategory.Daily, 5)]);   // a new day: daily states are made afresh
        Assert.Equal(5, Offers.States["Box001"].BuyCountLeft);
        // Box002 was missing from the last two record lists, yet its state survives because the
        // weekly period did not change.
        Assert.Equal(1, Offers.States["Box002"].BuyCountLeft);
    }

    [Fact]
    public void Without_settings_nothing_is_cleared_and_the_first_opening_asks_once()
    {
        // The state is written straight into the profile's data, standing for one saved earlier,
        // so that there is something a wrong clearing would remove.
        _f.Profile.Data.TimeOffers["Box001"] = new TimeOfferState { OfferId = "Box001", Category = TimeOfferCategory.Daily, BuyCountLeft = 1 };
        ConstantData.OfferConfig.TimeOfferSettings = null;
        Offers.SetServerRecords(null);
        Assert.Single(Offers.States);
        _f.Client.TimeOffers = null;   // the request fails
        Offers.Shown(TimeOfferCategory.Daily);
        Assert.Equal(["FetchTimeOffersSettings"], _f.Client.Calls.Where(c => c.StartsWith("FetchTime", StringComparison.Ordinal)));
        Assert.False(Offers.Waiting);   // a failed request does not block the next one
        // Showing a category marks its offers as seen even when the request behind it fails.
        Assert.True(Offers.States["Box001"].WasSeen);
        Offers.Shown(TimeOfferCategory.Daily);
        Assert.Equal(2, _f.Client.Calls.Count(c => c == "FetchTimeOffersSettings"));
    }

    [Fact]
    public void An_answer_replaces_the_time_offers_and_keeps_the_rest_of_the_catalogue()
    {
        _f.Catalogue(["Box001"], new PremiumShopItem { ProductId = "kit.item", Category = PremiumShopCategory.Cash });
        _f.Client.TimeOffers = new TimeOffersUpdate { Settings = Period(), TimeOfferRecords = [Record("Box001", TimeOfferCategory.Daily, 3)] };
        Offers.Shown(TimeOfferCategory.Daily);
        // The settings from the answer are stored as the same object, which puts the new period in
        // force.
        Assert.Same(ConstantData.OfferConfig.TimeOfferSettings, _f.Client.TimeOffers.Settings);
        // The answer mentions only Box001, so kit.item shows that the ordinary catalogue was not
        // replaced along with the offers.
        Assert.True(_f.Shop.ShopItemEnabled("kit.item"));
        Assert.True(_f.Shop.ShopItemEnabled("Box001"));
        Assert.Equal(_f.Now.AddHours(6), Offers.DailyExpirationTime);
        Assert.False(Offers.IsDailyExpired);
        Offers.Shown(TimeOfferCategory.Daily);   // not expired: no second request
        Assert.Single(_f.Client.Calls, c => c == "FetchTimeOffersSettings");
    }

    [Fact]
    public void Requests_stop_after_the_run_limit_until_a_reset()
    {
        _f.Client.TimeOffers = new TimeOffersUpdate { TimeOfferRecords = [] };   // answers without settings: still expired
        Offers.SetServerRecords(null);
        for (int i = 0; i < 5; i++)
            Offers.Shown(TimeOfferCategory.Weekly);
        // Five openings with the offers still expired send three requests; the fourth and fifth
        // send none.
        Assert.Equal(3, _f.Client.Calls.Count(c => c == "FetchTimeOffersSettings"));
        Offers.Reset();
        Offers.Shown(TimeOfferCategory.Weekly);
        Assert.Equal(4, _f.Client.Calls.Count(c => c == "FetchTimeOffersSettings"));
    }

    [Fact]
    public void A_time_offer_counts_its_purchases_and_is_refused_when_none_is_left_or_its_day_ended()
    {
        ConstantData.OfferConfig.TimeOfferSettings = Period();
        // Shares its product id with the offer, which takes its price of 5 from here.
        var lumenForPremium = new PremiumShopItem
        {
            ProductId = ShopFixture.ProductOf("Box001"), Category = PremiumShopCategory.Offers, Currency = ResourceTypes.Premium, Price = 5, LootId = "boxOffer001",
        };
        _f.Client.Settings = new PremiumShopSettings { Items = [lumenForPremium] };
        _f.Shop.UpdateShopItems();
        Offers.SetServerRecords([Record("Box001", TimeOfferCategory.Daily, 1)]);
        _f.Profile.Resources!.UpdateResource(ResourceTypes.Premium, 100, CurrencyAction.Cheat, EssenceTypes.Fire, 0);
        // Read after the grant, so the last assertion measures purchases alone.
        int premium = _f.Profile.Resources.Premium;
        PremiumShopItem listed = _f.Shop.GetItem("Box001")!;
        Assert.Equal(5, listed.Price);   // priced as the catalogue prices its product

        PremiumShopTransactionState? state = null;
        _f.Shop.PurchaseItem(listed, PurchaseSource.Shop, (_, s) => state = s, CurrencyAction.Unknown);
        Assert.Equal(PremiumShopTransactionState.Successful, state);
        Assert.Equal(0, Offers.States["Box001"].BuyCountLeft);
        _f.Shop.PurchaseItem(listed, PurchaseSource.Shop, (_, s) => state = s, CurrencyAction.Unknown);
        Assert.Equal(PremiumShopTransactionState.Failed, state);

        // One purchase is given back so that only the expiry can cause the next refusal: the clock
        // moves 7 hours, past the daily end at 6.
        Offers.States["Box001"].BuyCountLeft = 1;
        _f.Advance(TimeSpan.FromHours(7));
        _f.Shop.PurchaseItem(listed, PurchaseSource.Shop, (_, s) => state = s, CurrencyAction.Unknown);
        Assert.Equal(PremiumShopTransactionState.Failed, state);
        // Of three attempts only the first was charged; the two refused ones cost nothing.
        Assert.Equal(premium - 5, _f.Profile.Resources.Premium);
    }

    [Fact]
    public void A_buy_answered_after_the_time_offers_were_listed_again_counts_on_the_offer_it_was_made_from()
    {
        ConstantData.OfferConfig.TimeOfferSettings = Period();
        var product = new PremiumShopItem
        {
            ProductId = ShopFixture.ProductOf("Box001"), Category = PremiumShopCategory.Offers, Currency = ResourceTypes.Premium, Price = 5, LootId = "boxOffer001",
        };
        _f.Client.Settings = new PremiumShopSettings { Items = [product] };
        _f.Shop.UpdateShopItems();
        Offers.SetServerRecords([Record("Box001", TimeOfferCategory.Daily, 3)]);
        _f.Profile.Resources!.UpdateResource(ResourceTypes.Premium, 100, CurrencyAction.Cheat, EssenceTypes.Fire, 0);
        PremiumShopItem listed = _f.Shop.GetItem("Box001")!;
        _f.Client.Validation = null;   // the server's answer keeps us waiting

        PremiumShopTransactionState? state = null;
        _f.Shop.PurchaseItem(listed, PurchaseSource.Shop, (_, s) => state = s, CurrencyAction.Unknown);
        // The period is unchanged, so the state keeps its count while the listed item is replaced
        // by another object. The pending purchase still holds the old one.
        Offers.SetServerRecords([Record("Box001", TimeOfferCategory.Daily, 3)]);   // fresh copies of the offers listed meanwhile
        Assert.NotSame(listed, _f.Shop.GetItem("Box001"));
        _f.Client.AnswerValidation(PremiumShopTransactionState.Successful);

        Assert.Equal(PremiumShopTransactionState.Successful, state);
        // The late answer must find the state through the replaced item: 3 allowed less 1 bought
        // leaves 2.
        Assert.Equal(2, Offers.States["Box001"].BuyCountLeft);
    }

    [Fact]
    public void The_plain_catalogue_item_of_an_offers_product_counts_on_no_offer_and_a_count_stops_at_zero()
    {
        ConstantData.OfferConfig.TimeOfferSettings = Period();
        string product = ShopFixture.ProductOf("Box001");
        _f.Client.Settings = new PremiumShopSettings
        {
            Items = [new PremiumShopItem { ProductId = product, Category = PremiumShopCategory.Offers, Currency = ResourceTypes.Premium, Price = 5, LootId = "boxOffer001" }],
        };
        _f.Shop.UpdateShopItems();
        Offers.SetServerRecords([Record("Box001", TimeOfferCategory.Daily, 1)]);
        _f.Profile.Resources!.UpdateResource(ResourceTypes.Premium, 100, CurrencyAction.Cheat, EssenceTypes.Fire, 0);

        // Twice the product itself: the time offer of the same product keeps its one purchase.
        for (int i = 0; i < 2; i++)
        {
            PremiumShopTransactionState? state = null;
            // Looking up by product id yields the plain item, while the offer id yields the offer.
            // Were these purchases counted on the offer, its limit of 1 would make the second one
            // fail.
            _f.Shop.PurchaseItem(_f.Shop.GetItem(product)!, PurchaseSource.Shop, (_, s) => state = s, CurrencyAction.Unknown);
            Assert.Equal(PremiumShopTransactionState.Successful, state);
        }
        Assert.Equal(1, Offers.States["Box001"].BuyCountLeft);

        Offers.States["Box001"].BuyCountLeft = 0;
        // Called directly, because a purchase through the shop is refused at zero and would not
        // reach the lower bound.
        Offers.AfterBuy(Offers.States["Box001"]);
        Assert.Equal(0, Offers.States["Box001"].BuyCountLeft);
    }
}
