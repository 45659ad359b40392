using Korv;
using Korv.UserInterface;
using OstrelLog;
using Settings;

namespace Game.Tests.Profile;

/// <summary>Selling cards, shards and runes, and spending craft materials.</summary>
public class CardSaleTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly IDisposable _types = SettingsStorage.AddCardTypesForTests(
        new TowerCardType("sl_tower", "sl_tower", 83001) { BaseUseCount = 5, ShardsForAssemble = 10 },
        new TowerCardType("sl_uncommon_tower", "sl_uncommon_tower", 83002) { BaseRarity = 1, BaseUseCount = 5, ShardsForAssemble = 10 },
        new TowerCardType("sl_use_enchant_tower", "sl_use_enchant_tower", 83003) { Role = CardRole.UseEnchant, ShardsForAssemble = 4 },
        new RuneCardType("sl_damage_tower_rune1", "sl_damage_tower_rune", 83004) { Slot = RuneSlots.Slot1, Category = UseCategories.ForTower },
        new RuneCardType("sl_range_tower_rune1", "sl_range_tower_rune", 83005) { Slot = RuneSlots.Slot1, Category = UseCategories.ForTower });
    private readonly PlayerProfile _profile;

    public CardSaleTests()
    {
        _profile = ProfileKit.New();
        Collection.Clear();
        Resources.UpdateResource(ResourceTypes.Lumen, 1000 - Resources.Lumen, CurrencyAction.Cheat, EssenceTypes.Air, 0);
    }

    public void Dispose()
    {
        _types.Dispose();
        _cards.Dispose();
    }

    private PlayerProfileCardCollection Collection => _profile.Collection!;

    private IPlayerProfileResources Resources => _profile.Resources!;

    private RegularCardInstance Own(string id, int rarity = 0)
    {
        ICardInstance card = CardInstanceHelper.InstantiateCardWithRarity(id, rarity, CurrencyAction.OpenBooster);
        Collection.AddCard(card);
        return (RegularCardInstance)card;
    }

    private RegularCardInstance OwnShards(string id, int count)
    {
        Collection.AddCard(CardInstanceHelper.InstantiateCardShardsWithBaseRarity(id, count, CurrencyAction.OpenBooster));
        return (RegularCardInstance)Collection.AllCards().Single(c => c.IsShard && c.CardType!.Id == id);
    }

    private IEnumerable<ResourceTransactionMessage> Sent(CurrencyAction action) =>
        _profile.Data.OutgoingMessageQueue.Messages.Select(m => m.ResourceTransactionMessage).OfType<ResourceTransactionMessage>()
            .Where(m => m.Action == action);

    // Sell prices: 10 Lumen at rarity 0, 50 at rarity 1; shards sell for their share of a card, halves to even.
    [Theory]
    [InlineData("sl_uncommon_tower", 5, 25)]
    [InlineData("sl_use_enchant_tower", 1, 2)]
    [InlineData("sl_use_enchant_tower", 3, 8)]
    [InlineData("sl_use_enchant_tower", 2, 5)]
    [InlineData("sl_tower", 10, 10)]
    public void Shards_sell_for_their_share_of_a_card(string id, int shards, int lumen)
    {
        RegularCardInstance stack = OwnShards(id, 10);
        var pack = new PackedLoot();
        pack.AddShard(stack, shards);

        Assert.True(Collection.SellCards(pack));

        Assert.Equal(1000 + lumen, Resources.Lumen);
        Assert.Equal(10 - shards, stack.ShardsCount);
        Assert.Contains(stack, Collection.AllCards());
    }

    [Fact]
    public void A_stack_of_equal_cards_is_credited_as_one_total()
    {
        RegularCardInstance[] cards = [Own("sl_tower"), Own("sl_tower"), Own("sl_tower")];
        var pack = new PackedLoot(cards);

        Collection.SellCards(pack);

        Assert.Equal(1030, Resources.Lumen);
        Assert.Equal(30, Assert.Single(Sent(CurrencyAction.SellCard)).Delta);
        Assert.All(cards, c => Assert.DoesNotContain(c, Collection.AllCards()));
    }

    [Fact]
    public void Selling_a_whole_shard_stack_leaves_it_empty_in_the_collection()
    {
        RegularCardInstance stack = OwnShards("sl_tower", 7);
        Collection.SellCard(stack);
        // 7 of 10 shards of a 10-Lumen card.
        Assert.Equal((0, 1007), (stack.ShardsCount, Resources.Lumen));
        Assert.Contains(stack, Collection.AllCards());
    }

    [Fact]
    public void A_sold_card_still_pending_as_a_reward_leaves_both_lists()
    {
        RegularCardInstance card = Own("sl_tower");
        Collection.Data.PurchasedCards.Add(card);

        Collection.SellCard(card);

        Assert.DoesNotContain(card, Collection.AllCards());
        Assert.DoesNotContain(card, Collection.AllPurchasedCards());
    }

    [Theory]
    [InlineData("mine", "Cannot sell card that is assigned to mine")]
    [InlineData("unowned", null)]
    [InlineData("pending-only", null)]
    [InlineData("shards-above-stack", null)]
    [InlineData("friend", null)]
    public void A_sale_with_one_refused_card_sells_nothing(string fault, string? message)
    {
        RegularCardInstance good = Own("sl_tower");
        RegularCardInstance stack = OwnShards("sl_uncommon_tower", 10);
        var pack = new PackedLoot();
        pack.AddCard(good);
        switch (fault)
        {
            case "mine":
                RegularCardInstance onMine = Own("sl_uncommon_tower", 1);
                onMine.AssignedToMine = "Zone01_Start/mine";
                pack.AddCard(onMine);
                break;
            case "unowned":
                pack.AddCard(CardInstanceHelper.InstantiateCardWithRarity("sl_uncommon_tower", 1, CurrencyAction.OpenBooster));
                break;
            case "pending-only":
                ICardInstance pending = CardInstanceHelper.InstantiateCardWithRarity("sl_uncommon_tower", 1, CurrencyAction.OpenBooster);
                Collection.AddPurchasedCard(pending);
                pack.AddCard(pending);
                break;
            case "shards-above-stack":
                pack.AddShard(stack, 11);
                break;
            case "friend":
                pack.AddCard(new RegularCardInstance { TypeId = "sl_uncommon_tower", UniqueId = "lent", FriendCardInfo = new FriendCardInfo { Name = "Ann", Id = 3 } });
                break;
        }
        int count = Collection.AllCards().Count();
        int pendingCount = Collection.AllPurchasedCards().Count;

        Exception e = Assert.ThrowsAny<Exception>(() => Collection.SellCards(pack));

        if (message is not null)
        {
            Assert.Equal(message, e.Message);
        }
        Assert.Equal(1000, Resources.Lumen);
        Assert.Equal((count, pendingCount, 10), (Collection.AllCards().Count(), Collection.AllPurchasedCards().Count, stack.ShardsCount));
        Assert.Contains(good, Collection.AllCards());
        Assert.Empty(Sent(CurrencyAction.SellCard));
    }

    [Fact]
    public void A_rune_sells_for_its_rarity_price_only_when_owned()
    {
        RegularCardInstance rune = Own("sl_damage_tower_rune1", 2);
        Collection.SellRune(rune);
        // A rarity-2 rune sells for 185 Lumen.
        Assert.Equal(1185, Resources.Lumen);
        Assert.DoesNotContain(rune, Collection.AllCards());

        Collection.SellRune(rune);
        Assert.Equal(1185, Resources.Lumen);
    }

    [Fact]
    public void Craft_materials_are_spent_whole_without_payment()
    {
        RegularCardInstance[] runes = [Own("sl_damage_tower_rune1"), Own("sl_damage_tower_rune1"), Own("sl_damage_tower_rune1")];
        RegularCardInstance stack = OwnShards("sl_tower", 10);
        RegularCardInstance card = Own("sl_uncommon_tower", 1);
        List<CardSelectData> selection =
        [
            new() { Card = runes[0], SelectStep = 2, IsSelectedCardStack = true },
            new() { Card = stack, SelectStep = 1, IsSelectedCardShard = true, SelectedShardsCount = 4 },
            new() { Card = card, SelectStep = 1 },
        ];

        Assert.True(Collection.CanSpendCraftResources(selection, out string? error), error);
        Collection.SpendCraftResources(selection);

        Assert.Single(Collection.GetAllRunes());
        Assert.Equal(6, stack.ShardsCount);
        Assert.DoesNotContain(card, Collection.AllCards());
        Assert.Equal(1000, Resources.Lumen);
    }

    [Theory]
    [InlineData("short-stack")]
    [InlineData("mine")]
    public void A_craft_selection_with_one_refused_item_spends_nothing(string fault)
    {
        RegularCardInstance[] runes = [Own("sl_damage_tower_rune1"), Own("sl_damage_tower_rune1")];
        RegularCardInstance card = Own("sl_uncommon_tower", 1);
        if (fault == "mine")
        {
            card.AssignedToMine = "Zone01_Start/mine";
        }
        List<CardSelectData> selection =
        [
            new() { Card = card, SelectStep = 1 },
            new() { Card = runes[0], SelectStep = fault == "short-stack" ? 3 : 2, IsSelectedCardStack = true },
        ];
        using var log = new LogCapture();

        Assert.False(Collection.CanSpendCraftResources(selection, out _));
        Exception e = Assert.ThrowsAny<Exception>(() => Collection.SpendCraftResources(selection));

        if (fault == "short-stack")
        {
            Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Client), l => l.EndsWith("Incorrect resource remove in rune craft"));
        }
        else
        {
            Assert.Equal("Cannot spend in craft card that is assigned to mine", e.Message);
        }
        Assert.Equal(2, Collection.GetAllRunes().Count);
        Assert.Contains(card, Collection.AllCards());
    }

    [Fact]
    public void A_rune_craft_pays_the_editor_start_price_and_spends_the_fed_runes()
    {
        var settings = new RuneCraftSettings
        {
            needCraftPoints = [.. Enumerable.Range(0, 7).Select(r => new CraftSettingsItem { Rarity = r, Value = 25 })],
            getCraftPoints = [.. Enumerable.Range(0, 7).Select(r => new CraftSettingsItem { Rarity = r, Value = 5 * (r + 1) })],
            startCraftPrice = [.. Enumerable.Range(0, 7).Select(r => new CraftSettingsItem { Rarity = r, Value = 100 * (r + 1) })],
            startCraftResourceType = ResourceTypes.Lumen,
            craftPriceOverride = [new CraftMultiplier { CardTypeId = "sl_damage_tower_rune", PriceMultiplier = 1.5f }],
        };
        settings.Init();
        RegularCardInstance crafted = Own("sl_damage_tower_rune1", 1);
        RegularCardInstance[] fed = [Own("sl_range_tower_rune1", 2), Own("sl_range_tower_rune1", 2)];

        // The start price of rarity 1 is 200, raised by the family's 1.5 to 300; two rarity-2 runes yield 15 points each.
        int price = settings.GetStartCraftPriceAmount(crafted.TypeId!, crafted.Upgrades.Rarity);
        int points = fed.Sum(r => settings.GetRuneCraftPoints(r.Upgrades.Rarity));
        Assert.Equal((300, 30), (price, points));
        Assert.Equal(37, settings.GetRequiredCraftPointsAmount(crafted.TypeId!, 1));
        Assert.NotNull(Resources.UpdateResource(settings.ResourceType, -price, CurrencyAction.Craft, settings.EssenceType, 0));
        Collection.SpendCraftResources([new() { Card = fed[0], SelectStep = 2, IsSelectedCardStack = true }]);

        Assert.Equal(700, Resources.Lumen);
        Assert.Equal([crafted], Collection.GetAllRunes());
    }
}
