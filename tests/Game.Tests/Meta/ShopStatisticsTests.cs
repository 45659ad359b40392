/*
 * Buys premium shop items through a ShopFixture that reports to a RecordingStatistics, then
 * compares the recorded event strings. Each test sets the Premium balance with Give, buys through
 * Buy and picks out events by prefix: "Offer " for the answer to an offer, "Bought " for what a
 * pack cost and granted. xUnit constructs the class anew for each test case, so no event or
 * balance carries over from one case to the next.
 */
using Game.Tests.Profile;
using Korv;

namespace Game.Tests.Meta;

/// <summary>What the catalogue's purchases tell the statistics: accepted and declined offers, resources bought.</summary>
public sealed class ShopStatisticsTests : IDisposable
{
    private readonly RecordingStatistics _statistics = new();
    private readonly ShopFixture _f;

    public ShopStatisticsTests() => _f = new ShopFixture(statistics: _statistics);

    public void Dispose() => _f.Dispose();

    private static PremiumShopItem BoxOffer() => new()
    {
        ProductId = ShopFixture.ProductOf("Box001"), Category = PremiumShopCategory.Offers, Currency = ResourceTypes.Premium, Price = 5, LootId = "boxOffer001",
    };

    /// <summary>Sets a balance to exactly that amount.</summary>
    private void Give(ResourceTypes type, int amount) => _f.Profile.Resources!.UpdateResource(type,
        amount - _f.Profile.Resources.SafeGetResource(type), CurrencyAction.Cheat, EssenceTypes.Fire, 0);

    /// <summary>
    /// Returns the state handed to the purchase callback, or null if the callback has not run when
    /// PurchaseItem returns. Comparing with a concrete state therefore also proves that the
    /// purchase was answered within the call.
    /// </summary>
    private PremiumShopTransactionState? Buy(PremiumShopItem item, PurchaseSource source)
    {
        PremiumShopTransactionState? state = null;
        _f.Shop.PurchaseItem(item, source, (_, s) => state = s, CurrencyAction.Unknown);
        return state;
    }

    private List<string> OfferEvents => [.. _statistics.Events.Where(e => e.StartsWith("Offer ", StringComparison.Ordinal))];

    [Theory]
    [InlineData(PurchaseSource.ContextOffer)]
    [InlineData(PurchaseSource.Shop)]
    public void A_bought_offer_is_accepted_under_its_name_without_the_store_prefix(PurchaseSource source)
    {
        Give(ResourceTypes.Premium, 100);

        Assert.Equal(PremiumShopTransactionState.Successful, Buy(BoxOffer(), source));

        Assert.Equal([$"Offer offer_accepted box001 N/A {source} 5 Premium"], OfferEvents);
        Assert.DoesNotContain(_statistics.Events, e => e.StartsWith("Bought ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(PurchaseSource.ContextOffer, true)]
    [InlineData(PurchaseSource.Shop, false)]
    public void An_offer_declined_at_the_confirmation_is_reported_only_from_a_personal_offer(PurchaseSource source, bool reported)
    {
        Give(ResourceTypes.Premium, 100);
        _f.Dialogs.ConfirmAnswer = false;

        Assert.Equal(PremiumShopTransactionState.Cancelled, Buy(BoxOffer(), source));

        Assert.Equal(reported ? ["Offer offer_declined box001 N/A ContextOffer 5 Premium"] : [], OfferEvents);
    }

    [Fact]
    public void A_bought_pack_reports_each_resource_it_grants_and_a_shortfall_reports_nothing()
    {
        var pack = new PremiumShopItem
        {
            ProductId = "kit.pack", Category = PremiumShopCategory.Cash, Currency = ResourceTypes.Premium, Price = 40, CardNum = 1,
            LootId = StoreProducts.LootId(StoreProducts.LumenPack(1)), TitleKey = "shop_item_title",
        };
        // Puts the pack in the catalogue without any offer, so that GetItem finds it below.
        _f.Catalogue([], pack);
        // 30 is 10 short of the pack's price of 40, so the purchase fails.
        Give(ResourceTypes.Premium, 30);
        Assert.Equal(PremiumShopTransactionState.Failed, Buy(_f.Shop.GetItem("kit.pack")!, PurchaseSource.Shop));
        Assert.DoesNotContain(_statistics.Events, e => e.StartsWith("Bought ", StringComparison.Ordinal));

        Give(ResourceTypes.Premium, 100);
        // Read just before the purchase, so the difference afterwards is the pack's grant whatever
        // the starting balance.
        int lumen = _f.Profile.Resources!.Lumen;
        Assert.Equal(PremiumShopTransactionState.Successful, Buy(_f.Shop.GetItem("kit.pack")!, PurchaseSource.Shop));
        int granted = _f.Profile.Resources.Lumen - lumen;
        Assert.Equal([$"Bought Premium 40 Lumen {granted}"], _statistics.Events.Where(e => e.StartsWith("Bought ", StringComparison.Ordinal)));
        Assert.Empty(OfferEvents);
    }
}
