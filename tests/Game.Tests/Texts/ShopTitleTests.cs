/*
 * Checks how TextManager.GetShopItemTitle picks a shop item's title: from the item's own TitleKey,
 * from the offer row its LootId names, or from the sale row, with the amount of the first loot
 * card filled in. One offer row and one sale row join the static settings tables when xUnit
 * constructs the class for a test, and Dispose takes them out again. A test that reads titles
 * first opens the fixture, because the texts live in static state too.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Texts;

public sealed class ShopTitleTests : IDisposable
{
    private const string OfferHeader = "title_tests_offer";
    private const string SaleHeader = "title_tests_sale";

    // The rows go with the test: a world reset in between puts the tables back as built.
    private readonly IDisposable _offer = SettingsStorage.AddOfferShopSettings(new OfferItemSetting { Header = OfferHeader, TitleKey = "offer_title" });
    private readonly IDisposable _sale = SettingsStorage.AddSaleShopSettings(new ShopItemSetting { Header = SaleHeader, TitleKey = "sale_title" });

    public void Dispose()
    {
        _offer.Dispose();
        _sale.Dispose();
    }

    /// <summary>
    /// In these texts [?] is a slot filled with an amount, in order, while [plain_title] names
    /// another key whose text goes in its place. The caller must hold the fixture in a using for as
    /// long as it reads titles.
    /// </summary>
    private static TextsFixture Fixture() => new TextsFixture().English(
        ("pack_title", "Pack of [?]"),
        ("split_title", "[?] + [?] free"),
        ("plain_title", "Booster"),
        ("offer_title", "Local offer"),
        ("sale_title", "Sale: [plain_title]"),
        ("item_title", "Item"));

    private static ICardInstance[] Loot(params ICardInstance[] cards) => cards;

    /// <summary>
    /// The first number is the half rounded down and the second is what remains: 5 gives 2 and 5 -
    /// 2 = 3, and 1 gives 0 and 1.
    /// </summary>
    public static TheoryData<string, bool, int, string> AmountCases() => new()
    {
        { "pack_title", false, 5, "Pack of 5" },
        { "split_title", true, 5, "2 + 3 free" },     // a one-time offer splits the amount, the rest second
        { "split_title", true, 1, "0 + 1 free" },
        { "split_title", true, 8, "4 + 4 free" },
        { "plain_title", false, 0, "Booster" },        // no amount, no arguments
        { "plain_title", true, -4, "Booster" },
    };

    [Theory]
    [MemberData(nameof(AmountCases))]
    public void A_resource_as_first_loot_card_fills_the_title(string titleKey, bool oneTime, int amount, string expected)
    {
        using var f = Fixture();
        var item = new PremiumShopItem
        {
            Category = PremiumShopCategory.Cash,
            TitleKey = titleKey,
            Limits = new PremiumShopLimits { OneTimeOffer = oneTime },
        };
        // The 99 keys would show up in the title if any card but the first were read.
        var loot = Loot(TestCard.Of(PlayerResource.CreatePremuim(amount)), TestCard.Of(PlayerResource.CreateKeys(99)));
        Assert.Equal(expected, TextManager.GetShopItemTitle(item, loot));
    }

    [Fact]
    public void Without_a_resource_first_the_title_has_no_amount()
    {
        using var f = Fixture();
        var item = new PremiumShopItem { Category = PremiumShopCategory.Cash, TitleKey = "plain_title" };
        var tower = TestCard.Of(new TowerCardType("arrow_tower", "arrow_tower", 1));

        Assert.Equal("Booster", TextManager.GetShopItemTitle(item, Loot(tower, TestCard.Of(PlayerResource.CreateLumen(50)))));
        Assert.Equal("Booster", TextManager.GetShopItemTitle(item, Loot()));
        Assert.Equal("Booster", TextManager.GetShopItemTitle(item));
    }

    [Fact]
    public void An_offer_shows_the_servers_title_of_its_offer()
    {
        using var f = Fixture();
        var item = new PremiumShopItem { Category = PremiumShopCategory.Offers, LootId = OfferHeader, TitleKey = "item_title" };

        Assert.Equal("Local offer", TextManager.GetShopItemTitle(item));
        // The external text goes in under the offer row's TitleKey and wins over the local text;
        // the same item shows it at once, so the title is resolved anew on each call.
        TextManager.AddExternalText("offer_title", new Dictionary<string, string> { ["English"] = "Server offer" });
        Assert.Equal("Server offer", TextManager.GetShopItemTitle(item));
    }

    [Fact]
    public void An_item_on_sale_shows_the_title_of_its_sale()
    {
        using var f = Fixture();
        // Left to its own key and loot this item would read "Pack of 5"; the sale row's key
        // replaces that.
        var item = new PremiumShopItem
        {
            Category = PremiumShopCategory.Cash,
            SaleMode = PremiumShopSaleMode.ForSale,
            LootId = SaleHeader,
            TitleKey = "pack_title",
        };
        Assert.Equal("Sale: Booster", TextManager.GetShopItemTitle(item, Loot(TestCard.Of(PlayerResource.CreatePremuim(5)))));
    }

    [Fact]
    public void Missing_offer_and_sale_settings_give_an_empty_title_and_are_looked_up_again()
    {
        using var f = Fixture();
        var offer = new PremiumShopItem { Category = PremiumShopCategory.Offers, LootId = "no_such_offer", TitleKey = "item_title" };
        var sale = new PremiumShopItem { Category = PremiumShopCategory.Cash, SaleMode = PremiumShopSaleMode.ForSale, LootId = "no_such_sale", TitleKey = "item_title" };

        Assert.Equal("", TextManager.GetShopItemTitle(offer));
        Assert.Null(offer.OfferSetting);
        Assert.Equal("", TextManager.GetShopItemTitle(sale));

        var errors = f.Errors(LogChannels.Profile).ToList();
        // Two errors for the offer, one from the title and one from reading OfferSetting: a failed
        // lookup is not remembered. The sale is looked up once, hence one error.
        Assert.Equal(2, errors.Count(e => e.EndsWith("Failed to get offer settings for id: no_such_offer", StringComparison.Ordinal)));
        Assert.Single(errors, e => e.EndsWith("Failed to get sale settings for id: no_such_sale", StringComparison.Ordinal));
    }

    [Fact]
    public void Offer_and_sale_settings_belong_only_to_their_own_kind_of_item()
    {
        // The LootId matches an existing offer row, so it is the category that keeps the offer
        // setting null here.
        var cash = new PremiumShopItem { Category = PremiumShopCategory.Cash, LootId = OfferHeader };
        var offer = new PremiumShopItem { Category = PremiumShopCategory.Offers, LootId = OfferHeader };
        Assert.Null(cash.OfferSetting);
        Assert.Null(cash.SaleSetting);
        Assert.Same(offer.OfferSetting, offer.OfferSetting);
        Assert.Equal("offer_title", offer.OfferSetting!.TitleKey);
    }
}
