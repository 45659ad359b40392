using Game.Tests.Profile;
using Korv;
using OstrelLog;

namespace Game.Tests.Meta;

/// <summary>The zone event's booster shop: what it lists and what a purchase takes and gives.</summary>
public sealed class EventBoosterShopTests : IDisposable
{
    private const int EventId = 51;
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile = ProfileKit.New();
    private readonly EventBoosterShop _shop;

    public EventBoosterShopTests()
    {
        _profile.Data.Level = 10;
        _shop = new EventBoosterShop(_profile);
    }

    public void Dispose() => _cards.Dispose();

    private GMEventProgression StartEvent(int currency, params EventBoosterItem[] boosters)
    {
        var zone = new ZoneGMEvent { EventId = EventId, MinPlayerLevel = 1, MaxPlayerLevel = 100, SessionMapName = "Zone51/event", Boosters = [.. boosters] };
        Deliver(GetGMEventsResult.Pack(1, [zone]));
        GMEventProgression progression = GMEventProgression.Create(EventId, "ZoneGMEvent", 1, 1);
        _profile.Data.GMEvents.Events[EventId] = progression;
        if (currency > 0) progression.IncreaseCurrency(currency);
        return progression;
    }

    private void EndEvent() => Deliver(GetGMEventsResult.Pack(2, []));

    /// <summary>A server answer as the client hands it over: unpacked.</summary>
    private void Deliver(GetGMEventsResult result)
    {
        result.Unpack();
        _profile.GMEventManager.OnUpdateEvents(result);
    }

    [Fact]
    public void The_shop_lists_the_known_priced_boosters_and_logs_an_unknown_one()
    {
        using var log = new LogCapture();
        StartEvent(0, EventBoosterItem.Create("Zone51_Booster1", 10), EventBoosterItem.Create("Zone51_Booster9", 10),
            EventBoosterItem.Create("Zone51_Booster2", 0), EventBoosterItem.Create("Zone51_Booster3", 25));
        Assert.Equal(["Zone51_Booster1", "Zone51_Booster3"], _shop.GetBoosters().Select(b => b.Setting.Header));
        Assert.Contains(log.Records, r => r.Level == LogLevel.Error && r.Line.Contains("Failed to get event shop settings for id: Zone51_Booster9"));
    }

    [Theory]
    [InlineData(1, false, 1)]
    [InlineData(3, true, 2)]
    [InlineData(5, false, 1)]
    public void A_purchase_takes_count_times_the_price_and_opens_its_packs(int count, bool doubleDrop, int packs)
    {
        GMEventProgression progression = StartEvent(100, EventBoosterItem.Create("Zone51_Booster2", 7));
        progression.BoolParams[0] = doubleDrop;

        ICardInstance[][] opened = _shop.Purchase("Zone51_Booster2", count)!;

        Assert.Equal(100 - 7 * count, progression.GetCurrencyValue());
        Assert.Equal(packs, opened.Length);
        Assert.All(opened, p => Assert.Equal(count, p.Length));
        // Every drawn card is in the collection (a drawn shard may join a stack already owned, so
        // the number of entries need not grow); a drawn resource (essence, a currency) goes to the
        // purse instead and is no card of the collection.
        Assert.All(opened.SelectMany(p => p).Where(c => c.CardType != null),
            c => Assert.Contains(_profile.Collection!.AllCards(), o => o.CardType?.Id == c.CardType?.Id));
    }

    [Fact]
    public void A_shortfall_an_unsold_booster_or_count_and_an_ended_event_buy_nothing()
    {
        GMEventProgression progression = StartEvent(20, EventBoosterItem.Create("Zone51_Booster1", 10), EventBoosterItem.Create("Zone51_Booster2", 0));
        int cards = _profile.Collection!.AllCards().Count();
        Assert.Null(_shop.Purchase("Zone51_Booster1", 3));   // 30 > 20
        Assert.Null(_shop.Purchase("Zone51_Booster2", 1));   // priced 0: not sold
        Assert.Null(_shop.Purchase("Zone51_Booster4", 1));   // not in the event's list
        Assert.Null(_shop.Purchase("Zone51_Booster1", 2));   // not a count on sale
        Assert.Equal(20, progression.GetCurrencyValue());

        EndEvent();   // the screen still shows the booster, the event is gone
        Assert.Null(_shop.Purchase("Zone51_Booster1", 1));
        Assert.Equal(20, progression.GetCurrencyValue());
        Assert.Equal(cards, _profile.Collection.AllCards().Count());
    }

    [Fact]
    public void The_double_drop_is_bought_once_for_premium_and_then_every_purchase_opens_two_packs()
    {
        GMEventProgression progression = StartEvent(200, EventBoosterItem.Create("Zone51_Booster1", 20));
        _profile.GMEventManager.Zones.GetActive()!.DoubleBoosterDropPrice = 50;
        _profile.Resources!.UpdateResource(ResourceTypes.Premium, 80 - _profile.Resources.Premium, CurrencyAction.Cheat, EssenceTypes.Fire, 0);
        Assert.True(_shop.DoubleDropOnOffer);
        Assert.Single(_shop.Purchase("Zone51_Booster1", 1)!);

        Assert.True(_shop.PurchaseDoubleDrop());
        Assert.Equal(30, _profile.Resources.Premium);
        Assert.True(progression.BoolParams[0]);
        Assert.False(_shop.DoubleDropOnOffer);
        Assert.False(_shop.PurchaseDoubleDrop());   // once per event
        Assert.Equal(30, _profile.Resources.Premium);

        // A bulk purchase of a booster priced 20: 100 of the event currency, two packs of five.
        ICardInstance[][] packs = _shop.Purchase("Zone51_Booster1", 5)!;
        Assert.Equal([5, 5], packs.Select(p => p.Length));
        Assert.Equal(200 - 20 - 100, progression.GetCurrencyValue());
    }

    [Theory]
    [InlineData(0, 500)]    // the event sells no double drop
    [InlineData(50, 49)]    // a premium shortfall
    public void A_double_drop_not_on_sale_or_unaffordable_changes_nothing(int price, int premium)
    {
        GMEventProgression progression = StartEvent(0, EventBoosterItem.Create("Zone51_Booster1", 20));
        _profile.GMEventManager.Zones.GetActive()!.DoubleBoosterDropPrice = price;
        _profile.Resources!.UpdateResource(ResourceTypes.Premium, premium - _profile.Resources.Premium, CurrencyAction.Cheat, EssenceTypes.Fire, 0);

        Assert.False(_shop.PurchaseDoubleDrop());
        Assert.Equal(premium, _profile.Resources.Premium);
        Assert.False(progression.BoolParams[0]);
    }
}
