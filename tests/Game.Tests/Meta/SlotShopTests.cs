/*
 * Runs the castle shop, the zone event shop and their weighted card pick against the repository's
 * real content. The constructor points the static content root at that content, loads settings and
 * data from it and hands the settings to a fresh profile, whose CastleShop and ZoneEventShop the
 * tests then drive. Purchases are checked through balances, the card collection and the recorded
 * statistics. The pick is tested apart from the shops, with either a fixed draw or a seeded
 * Random, so its results are repeatable.
 */
using Engine;
using Game.Tests.Profile;
using Korv;
using Settings;

namespace Game.Tests.Meta;

/// <summary>The castle's slot shop over the shipped settings: its slots, refreshes and purchases, and the fair card pick.</summary>
public sealed class SlotShopTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly RecordingStatistics _statistics = new();
    private readonly PlayerProfile _profile;

    public SlotShopTests()
    {
        // The content root is static state shared beyond this class: it must be set before the
        // settings and data are loaded, and Dispose resets it.
        Resources.ContentRoot = Repository.Content;
        SettingsManager settings = SettingsManager.Load();
        settings.Init();
        DataLoader.Load();
        _profile = ProfileKit.New(statistics: _statistics);
        _profile.GameSettings = settings;
    }

    public void Dispose()
    {
        Resources.Reset();
        _cards.Dispose();
    }

    private CastleShop Shop => _profile.CastleShop!;

    private PlayerProfileResources Balances => _profile.Resources!;

    /// <summary>
    /// Adds to the slot's currency instead of setting it. Essence is held per type, so it is given
    /// as Castle essence, the same type Balance reads; any other type would leave the slot
    /// unaffordable.
    /// </summary>
    private void Give(RandomShopSlot slot, int amount)
    {
        if (slot.Currency == ResourceTypes.Essence)
            Balances.UpdateResource(PlayerResource.CreateEssence(amount, EssenceTypes.Castle, 0), CurrencyAction.Cheat, true);
        else
            Balances.UpdateResource(slot.Currency, amount, CurrencyAction.Cheat, EssenceTypes.Air, 0);
    }

    private int Balance(RandomShopSlot slot) => slot.Currency == ResourceTypes.Essence ? Balances.GetEssence(EssenceTypes.Castle) : Balances.SafeGetResource(slot.Currency);

    [Fact]
    public void The_castle_shop_fills_nine_slots_the_last_four_for_the_boost_and_refreshes_free_then_for_20()
    {
        // Reading Content is what fills the empty shop, so it comes before the count of free
        // refreshes is checked.
        IReadOnlyList<RandomShopSlot> slots = Shop.Content;
        Assert.Equal(9, slots.Count);
        Assert.Equal([false, false, false, false, false, true, true, true, true], slots.Select(s => s.OnlyForPremium));
        Assert.All(slots, s => Assert.NotNull(s.CardInstance));
        Assert.All(slots, s => Assert.Equal(s.Currency == ResourceTypes.Essence ? EssenceTypes.Castle : EssenceTypes.RedCrystals, s.EssenceType));
        // The premium-only rows name no essence price; the first and other even rows no Premium price.
        Assert.All(slots.Skip(5), s => Assert.Equal(ResourceTypes.Premium, s.Currency));
        // Slots 1 and 3 are left out because their currency is not fixed by this test.
        Assert.All(new[] { 0, 2, 4 }, i => Assert.Equal(ResourceTypes.Essence, slots[i].Currency));
        Assert.All(slots, s => Assert.InRange(s.Price, 10, 200));
        // The first look filled the empty shop without spending a free refresh.
        Assert.Equal(3, Shop.FreeRefreshCount);

        for (int i = 0; i < 3; i++)
            Assert.True(Shop.RefreshContentForFree());
        Assert.False(Shop.RefreshContentForFree());
        int premium = Balances.Premium;
        // UpdateResource takes a difference, so 19 - premium brings the balance to exactly 19, one
        // short of the refresh price of 20.
        Balances.UpdateResource(ResourceTypes.Premium, 19 - premium, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        // Slots are compared by reference: a refused refresh must leave the same object in place,
        // and a paid one must put in a new object even if it happens to offer the same card.
        RandomShopSlot kept = Shop.Content[0];
        Assert.False(Shop.RefreshContentForPremium());
        Assert.Same(kept, Shop.Content[0]);
        // 19 + 1 = 20 pays for exactly one refresh, which leaves 0.
        Balances.UpdateResource(ResourceTypes.Premium, 1, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        Assert.True(Shop.RefreshContentForPremium());
        Assert.Equal(0, Balances.Premium);
        Assert.NotSame(kept, Shop.Content[0]);
    }

    [Fact]
    public void A_slot_is_sold_once_a_premium_only_slot_only_with_the_boost_and_never_for_too_little()
    {
        RandomShopSlot essence = Shop.Content[0];
        RandomShopSlot boostOnly = Shop.Content[8];
        int cards = _profile.Collection!.Data.Collection.Count;

        // Nothing has been given yet, so this purchase is refused for lack of essence.
        Assert.False(Shop.PurchaseItem(essence));
        Give(essence, essence.Price);
        Assert.True(Shop.PurchaseItem(essence));
        Assert.Equal(0, Balance(essence));
        Assert.True(essence.Purchased);
        Assert.Contains(essence.CardInstance!, _profile.Collection.Data.Collection);
        // Reported as the castle shop's purchase, never as the zone event's.
        Assert.Equal([$"CastleShopBought {(essence.Currency == ResourceTypes.Essence ? "castle_essence" : essence.Currency.ToString())} {essence.Price}"],
            _statistics.Events.Where(e => e.Contains("ShopBought", StringComparison.Ordinal)));

        // Bought once: the second purchase takes nothing.
        Give(essence, essence.Price);
        Assert.False(Shop.PurchaseItem(essence));
        Assert.Equal(essence.Price, Balance(essence));

        // Premium-only while the boost is off: refused with the balance untouched.
        Give(boostOnly, boostOnly.Price);
        int before = Balance(boostOnly);
        Assert.False(Shop.PurchaseItem(boostOnly));
        Assert.Equal(before, Balance(boostOnly));
        Assert.False(boostOnly.Purchased);
        // A boost begun ten minutes before the kit's start time, with a count of one, is running.
        // The purchase refused above now succeeds with no other change.
        _profile.Data.BoostBegin = ProfileKit.Start.AddMinutes(-10).ToBinary();
        _profile.Data.BoostCount = 1;
        Assert.True(Shop.PurchaseItem(boostOnly));
        Assert.Equal(before - boostOnly.Price, Balance(boostOnly));
        Assert.True(_profile.Collection.Data.Collection.Count >= cards);

        // A slot of no shop is refused.
        Assert.False(Shop.PurchaseItem(new RandomShopSlot { CardInstance = essence.CardInstance, Currency = ResourceTypes.Premium, Price = 0 }));
        Assert.False(Shop.PurchaseItem(null));
    }

    [Theory]
    // Weights, the draw r in [0, total), the position taken: each position as often as its weight.
    [InlineData(new[] { 5, 5 }, 0, 0)]
    [InlineData(new[] { 5, 5 }, 4, 0)]
    [InlineData(new[] { 5, 5 }, 5, 1)]
    [InlineData(new[] { 5, 5 }, 9, 1)]
    [InlineData(new[] { 1, 0, 3 }, 0, 0)]
    [InlineData(new[] { 1, 0, 3 }, 1, 2)]
    [InlineData(new[] { 0, 2 }, 0, 1)]
    public void The_card_pick_takes_each_position_as_often_as_its_weight(int[] weights, int r, int expected)
    {
        int total = weights.Sum();
        // The draw sits in the middle of step r, so rounding cannot push it over a boundary. With
        // weights 1, 0, 3 and r = 1 it is 1.5 / 4 = 0.375, which scales back to 1.5: past the
        // first weight, over the empty second position and into the third, index 2.
        Assert.Equal(expected, SlotShop.PickIndex(weights, weights.Length, new DrawAt((r + 0.5) / total)));
    }

    [Fact]
    public void Without_weights_every_card_of_the_box_is_picked_alike()
    {
        var counts = new int[3];
        // The fixed seed makes the counts repeatable; 3000 draws over three cards should give
        // about 1000 each, with 100 allowed either way.
        var random = new Random(7);
        for (int i = 0; i < 3000; i++)
            counts[SlotShop.PickIndex([], 3, random)]++;
        Assert.All(counts, c => Assert.InRange(c, 900, 1100));
    }

    [Fact]
    public void With_every_weight_0_every_weighted_card_is_picked_alike()
    {
        // Four cards but only three weights: the array has no place for index 3, so picking the
        // unweighted fourth card would fail the test with an exception.
        var counts = new int[3];
        var random = new Random(7);
        for (int i = 0; i < 3000; i++)
            counts[SlotShop.PickIndex([0, 0, 0], 4, random)]++;
        Assert.All(counts, c => Assert.InRange(c, 900, 1100));
    }

    /// <summary>
    /// Only NextDouble is fixed, so the expected positions hold only while PickIndex draws through
    /// it.
    /// </summary>
    private sealed class DrawAt(double value) : Random
    {
        public override double NextDouble() => value;
    }

    [Fact]
    public void The_local_zone_events_shop_fills_a_slot_per_row_the_last_four_for_premium_in_its_currency()
    {
        _profile.Data.Level = 12;
        GetGMEventsResult result = GetGMEventsResult.Pack(1, LocalEventContent.Events(_profile.CurrentTime, ["zone"], 1));
        // The round trip through the serializer makes the manager receive the events as data read
        // back, not as the objects just built; Unpack must follow it before the result is used.
        result = Zovev.Deserialize<GetGMEventsResult>(Zovev.Serialize(result, true));
        result.Unpack();
        _profile.GMEventManager.OnUpdateEvents(result);
        Assert.NotNull(_profile.GMEventManager.Zones.GetActive());
        ZoneEventShop shop = _profile.ZoneEventShop!;
        // Called only once a zone is active, since the slots are filled from that event's rows.
        shop.RefreshContent();

        IReadOnlyList<RandomShopSlot> slots = shop.Content;
        Assert.Equal(9, slots.Count);
        Assert.Equal([false, false, false, false, false, true, true, true, true], slots.Select(s => s.OnlyForPremium));
        Assert.All(slots, s => Assert.NotNull(s.CardInstance));
        Assert.All(slots.Skip(5), s => Assert.Equal(ResourceTypes.Premium, s.Currency));
        Assert.All(new[] { 0, 2, 4 }, i => Assert.Equal(ResourceTypes.EventCurrency, slots[i].Currency));
        // Level 12 takes the first range: event prices from 60 to 120, premium from 10 to 40.
        Assert.All(slots, s => Assert.InRange(s.Price, 10, 120));
    }
}
