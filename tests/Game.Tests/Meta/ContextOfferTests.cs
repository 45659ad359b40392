/*
 * Checks how personal offers move from a server record to a sale. SetConfig applies the records to
 * the offer settings, a Process call for a level, card, roll or balance puts a matching offer in
 * the single ready slot, and AddOfferToActive moves it to the active list and starts its lifetime.
 * Purchases and InternalUpdate then take offers off that list, and the shop catalogue has to
 * follow. The tests share a ShopFixture that holds the profile, the shop, the client settings and
 * a clock that moves by Advance.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Meta;

/// <summary>The personal offers: server records, triggers, the ready slot, activation, purchases, forced and start offers.</summary>
public sealed class ContextOfferTests : IDisposable
{
    /// <summary>
    /// The player stays at level 5: ProcessLevelUp announces a level to the triggers but does not
    /// raise the profile's own, which the appear level is compared with.
    /// </summary>
    private readonly ShopFixture _f = new(level: 5);

    public void Dispose() => _f.Dispose();

    private ContextOfferManager Offers => _f.Profile.ContextOfferManager;

    /// <summary>
    /// Applies the records, then gives their offers catalogue entries, without which activation is
    /// refused. A record's id is a product id, so it is looked up to get the setting id such as
    /// Box001; a record of an unknown product throws here.
    /// </summary>
    private void Configure(params ContextOfferRecord[] records)
    {
        Offers.SetConfig(records);
        _f.Catalogue(records.Select(r => SettingsStorage.GetContextOfferSettingOrNullByProductId(r.Id)!.Id));
    }

    /// <summary>Box001 active with one purchase, its product sold by the server for 5 premium; 100 premium held.</summary>
    private void ActiveOfferForPremium()
    {
        // The plain product gets the same loot id as the offer's own product, so the shop has two
        // entries for one content: one under the product id, one under Box001.
        _f.Client.Settings = new PremiumShopSettings
        {
            Items = [new PremiumShopItem { ProductId = ShopFixture.ProductOf("Box001"), Category = PremiumShopCategory.Offers, Currency = ResourceTypes.Premium,
                Price = 5, LootId = SettingsStorage.GetContextOfferSetting("Box001")!.Product.LootId }],
        };
        _f.Shop.UpdateShopItems();
        Offers.SetConfig([ShopFixture.Record("Box001", OfferTrigger.ReachPlayerLevel, intParam: 6, buyCount: 1)]);
        Offers.ProcessLevelUp(6);
        Offers.AddOfferToActive(Offers.ReadyForActivationOffer);
        _f.Profile.Resources!.UpdateResource(ResourceTypes.Premium, 100, CurrencyAction.Cheat, EssenceTypes.Fire, 0);
    }

    /// <summary>
    /// The callback must run before PurchaseItem returns; otherwise the result is null, which
    /// matches neither Successful nor Failed.
    /// </summary>
    private PremiumShopTransactionState? Buy(PremiumShopItem item)
    {
        PremiumShopTransactionState? state = null;
        _f.Shop.PurchaseItem(item, PurchaseSource.Shop, (_, s) => state = s, CurrencyAction.Unknown);
        return state;
    }

    /// <summary>
    /// The offer's entry is fetched before the first purchase and used again after the offer has
    /// sold out, as an open window would do. Two purchases at 5 premium explain the drop of 10 and
    /// the two transactions; the third attempt must change none of the balance, the cards or the
    /// transactions.
    /// </summary>
    [Fact]
    public void Buying_the_plain_product_leaves_its_personal_offer_and_a_sold_out_offer_held_by_a_screen_is_refused()
    {
        ActiveOfferForPremium();
        int premium = _f.Profile.Resources!.Premium;
        PremiumShopItem offer = _f.Shop.GetItem("Box001")!;

        Assert.Equal(PremiumShopTransactionState.Successful, Buy(_f.Shop.GetItem(ShopFixture.ProductOf("Box001"))!));
        OfferActivationData active = Assert.Single(Offers.ActiveOffers);
        Assert.Equal(0, active.BoughtCount);

        Assert.Equal(PremiumShopTransactionState.Successful, Buy(offer));
        Assert.Empty(Offers.ActiveOffers);   // sold out: out of the catalogue
        Assert.False(_f.Shop.ShopItemEnabled("Box001"));
        int cards = _f.Profile.Collection!.AllCards().Count();

        // The offer window still holds the entry: the purchase is refused before anything is spent.
        Assert.Equal(PremiumShopTransactionState.Failed, Buy(offer));
        Assert.Equal(premium - 10, _f.Profile.Resources.Premium);
        Assert.Equal(cards, _f.Profile.Collection.AllCards().Count());
        Assert.Equal(2, _f.Profile.Data.PremiumShopTransactions.Count);
    }

    /// <summary>
    /// Box001 comes twice, with levels 6 and 9, and keeps 6. Box003 has no record and is therefore
    /// switched off, while Box002 with trigger None is reported in the log.
    /// </summary>
    [Fact]
    public void Server_records_configure_their_offers_and_switch_off_the_rest()
    {
        using var log = new LogCapture();
        ContextOfferRecord first = ShopFixture.Record("Box001", OfferTrigger.ReachPlayerLevel, intParam: 6);
        ContextOfferRecord repeat = ShopFixture.Record("Box001", OfferTrigger.ReachPlayerLevel, intParam: 9);
        Offers.SetConfig([first, repeat, ShopFixture.Record("Box002", OfferTrigger.None)]);
        Assert.True(Offers.Enabled);
        ContextOfferSetting box1 = SettingsStorage.GetContextOfferSetting("Box001")!;
        Assert.True(box1.Enabled);
        Assert.Equal(6, box1.Trigger!.IntParam);   // a repeated record id counts once, the first time
        Assert.False(SettingsStorage.GetContextOfferSetting("Box003")!.Enabled);
        Assert.Contains(log.Records, r => r.Line.Contains("sent more than once", StringComparison.Ordinal));
        Assert.Contains(log.Records, r => r.Line.Contains("Offer id - Box002 trigger type is NONE.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Overrides are judged field by field: the unknown loot leaves the built-in Lumen loot of
    /// boxOffer001 in place and logs an error, but the title and preview of the same record still
    /// apply. The faulty record does not stop Box002 from getting its new loot.
    /// </summary>
    [Fact]
    public void Item_overrides_that_name_unknown_loot_are_refused_and_the_rest_applied()
    {
        using var log = new LogCapture();
        ContextOfferRecord record = ShopFixture.Record("Box001", OfferTrigger.ReachPlayerLevel, intParam: 6);
        record.ItemSetting = new OfferItemRecord { Loot = ["no_such_loot_table"], Title = "server_title", Preview = OfferPreviewMode.Banner };
        ContextOfferRecord good = ShopFixture.Record("Box002", OfferTrigger.ReachPlayerLevel, intParam: 7);
        good.ItemSetting = new OfferItemRecord { Loot = ["GMOL_currency_Premium_m_100_100"] };
        Offers.SetConfig([record, good]);
        OfferItemSetting item1 = SettingsStorage.GetOfferShopSetting("boxOffer001")!;
        Assert.Equal(["GMOL_currency_Lumen_m_1000_1000"], item1.Loot![0]);
        Assert.Equal(("server_title", OfferPreviewMode.Banner), (item1.TitleKey, item1.Preview));
        Assert.Equal(["GMOL_currency_Premium_m_100_100"], SettingsStorage.GetOfferShopSetting("boxOffer002")!.Loot![0]);
        Assert.Contains(log.Records, r => r.Level == LogLevel.Error && r.Line.Contains("no_such_loot_table", StringComparison.Ordinal));
    }

    /// <summary>
    /// The level must match exactly: 7 does not fire a trigger set to 6. The offer already has an
    /// enabled catalogue entry while it is ready, before activation.
    /// </summary>
    [Fact]
    public void A_level_up_offer_goes_ready_then_active_then_sells_out()
    {
        Configure(ShopFixture.Record("Box001", OfferTrigger.ReachPlayerLevel, intParam: 6, hud: true, hours: 24, buyCount: 1));
        Offers.ProcessLevelUp(7);
        Assert.Null(Offers.ReadyForActivationOffer);
        Offers.ProcessLevelUp(6);
        OfferActivationData ready = Offers.ReadyForActivationOffer!;
        Assert.Equal(("Box001", true, 1, _f.Now.AddHours(24)), (ready.OfferId, ready.ForHud, ready.BuyCount, ready.EndTime));
        Assert.NotNull(_f.Shop.GetPremiumShopItemByOfferId("Box001"));
        Assert.True(_f.Shop.ShopItemEnabled("Box001"));

        _f.Advance(TimeSpan.FromHours(1));
        Offers.AddOfferToActive(ready);
        Assert.Null(Offers.ReadyForActivationOffer);
        OfferActivationData active = Assert.Single(Offers.ActiveOffers);
        // Activation starts the lifetime afresh: the 24 hours count from now, one hour later than
        // the end time the ready offer showed.
        Assert.Equal(_f.Now.AddHours(24), active.EndTime);
        Assert.Same(active, Offers.GetActiveHudOffer());
        // The pause before the next offer depends on the outcome: 600 minutes, or 10 hours, from
        // activation, and 4320 minutes, or three days, from a purchase.
        Assert.Equal(_f.Now.AddMinutes(600), _f.Profile.Data.NextActiveOfferTime);

        Offers.ProcessOfferBuy(active);
        Assert.Empty(Offers.ActiveOffers);
        Assert.False(_f.Shop.ShopItemEnabled("Box001"));   // the offer's catalogue entry goes with it
        Assert.Null(_f.Shop.GetPremiumShopItemByOfferId("Box001"));
        Assert.Equal(_f.Now.AddMinutes(4320), _f.Profile.Data.NextActiveOfferTime);
    }

    [Fact]
    public void An_offer_is_ready_only_within_its_count_hud_level_and_spender_rules()
    {
        Configure(
            ShopFixture.Record("Box001", OfferTrigger.ReachPlayerLevel, intParam: 6, hud: true),
            ShopFixture.Record("Box002", OfferTrigger.ReachPlayerLevel, intParam: 7, hud: true),
            ShopFixture.Record("Box003", OfferTrigger.ReachPlayerLevel, intParam: 8),
            ShopFixture.Record("Box004", OfferTrigger.ReachPlayerLevel, intParam: 9, appear: 10),
            ShopFixture.Record("Box005", OfferTrigger.ReachPlayerLevel, intParam: 11));
        // Written to the setting after Configure, so that applying the records cannot overwrite
        // it.
        SettingsStorage.GetContextOfferSetting("Box005")!.ForSpenders = [SpenderGroup.V];
        Offers.ProcessLevelUp(6);
        Offers.AddOfferToActive(Offers.ReadyForActivationOffer);
        Offers.ProcessLevelUp(7);   // a second HUD offer while one is active
        Assert.Null(Offers.ReadyForActivationOffer);
        Offers.ProcessLevelUp(9);   // the player's level 5 is below the appear level
        Assert.Null(Offers.ReadyForActivationOffer);
        Offers.ProcessLevelUp(11);  // the player is no spender of group V
        Assert.Null(Offers.ReadyForActivationOffer);
        Offers.ProcessLevelUp(8);
        Assert.Equal("Box003", Offers.ReadyForActivationOffer!.OfferId);
        Offers.AddOfferToActive(Offers.ReadyForActivationOffer);
        Assert.Equal(2, Offers.ActiveOffers.Count);
        // Box003 is itself active here, but that alone does not block it: an active offer can
        // become ready again while it is the sole active one. The limit of two causes the refusal.
        Offers.ProcessLevelUp(8);   // two active offers: no room for a third
        Assert.Null(Offers.ReadyForActivationOffer);
    }

    /// <summary>
    /// Box001 and Box002 both list the added card, so each becomes ready in turn and the later one
    /// keeps the slot. For a roll count of 12 the thresholds 5, 10 and 10 all fit; the highest
    /// wins, and between equals the first record, Box004.
    /// </summary>
    [Fact]
    public void Every_matching_card_offer_is_tried_and_the_highest_roll_offer_wins()
    {
        Configure(
            ShopFixture.Record("Box001", OfferTrigger.GetCard, str: "kit_tooth_tower, kit_rare_tower"),
            ShopFixture.Record("Box002", OfferTrigger.GetCard, str: "kit_rare_tower"),
            ShopFixture.Record("Box003", OfferTrigger.CompleteRoll, intParam: 5),
            ShopFixture.Record("Box004", OfferTrigger.CompleteRoll, intParam: 10),
            ShopFixture.Record("Box005", OfferTrigger.CompleteRoll, intParam: 10));
        Offers.ProcessAddedNewCard(TestCard.Of(SettingsStorage.GetCardType("kit_rare_tower")!));
        Assert.Equal("Box002", Offers.ReadyForActivationOffer!.OfferId);
        Assert.Null(_f.Shop.GetPremiumShopItemByOfferId("Box001"));   // the replaced ready offer leaves the catalogue
        Offers.ProcessProgressInRollAction(12);
        Assert.Equal("Box004", Offers.ReadyForActivationOffer!.OfferId);
    }

    /// <summary>
    /// The balance fires at the threshold itself, so 30 passes and 31 does not. A parameter without
    /// an essence part means Fire, which is why plain Essence fires for Fire. Gold names no
    /// resource and never fires, while the number 1 is accepted and matches Lumen.
    /// </summary>
    [Theory]
    // parameter, balance, resource, essence, fires
    [InlineData("Keys", 30, ResourceTypes.Keys, EssenceTypes.Fire, true)]
    [InlineData("Keys", 31, ResourceTypes.Keys, EssenceTypes.Fire, false)]
    [InlineData("Keys", 10, ResourceTypes.Essence, EssenceTypes.Fire, false)]   // another resource of the same essence part
    [InlineData("Essence:Water", 10, ResourceTypes.Essence, EssenceTypes.Water, true)]
    [InlineData("Essence:Water", 10, ResourceTypes.Essence, EssenceTypes.Fire, false)]
    [InlineData("Essence", 10, ResourceTypes.Essence, EssenceTypes.Fire, true)]
    [InlineData("Gold", 10, ResourceTypes.Lumen, EssenceTypes.Fire, false)]
    [InlineData("1", 10, ResourceTypes.Lumen, EssenceTypes.Fire, true)]
    public void A_currency_offer_fires_for_its_own_resource_at_or_below_its_threshold(string param, int balance, ResourceTypes type,
        EssenceTypes essence, bool fires)
    {
        Configure(ShopFixture.Record("Box001", OfferTrigger.CurrencyAmount, str: param, intParam: 30));
        Offers.ProcessResourcesDecreased(balance, type, essence);
        Assert.Equal(fires, Offers.ReadyForActivationOffer is not null);
    }

    /// <summary>
    /// With zero hours the end time equals the activation time. The offer still enters the active
    /// list, because activation does not check lifetimes; InternalUpdate does, and removes the
    /// offer together with its catalogue entry.
    /// </summary>
    [Fact]
    public void An_offer_of_no_duration_leaves_at_the_first_lifetime_check_after_it()
    {
        Configure(ShopFixture.Record("Box001", OfferTrigger.ReachPlayerLevel, intParam: 6, hours: 0));
        Offers.ProcessLevelUp(6);
        Assert.Equal(_f.Now, Offers.ReadyForActivationOffer!.EndTime);
        Offers.AddOfferToActive(Offers.ReadyForActivationOffer);
        Assert.Single(Offers.ActiveOffers);
        _f.Advance(TimeSpan.FromMinutes(2));
        Offers.InternalUpdate(_f.Now);
        Assert.Empty(Offers.ActiveOffers);
        Assert.False(_f.Shop.ShopItemEnabled("Box001"));
        Assert.Contains("UpdateHudOfferButton", _f.Listener.Calls);
    }

    /// <summary>
    /// Two offers are already active, the limit for triggered ones, yet the queue adds a third. The
    /// unknown product is dropped without stopping the rest. Box001 loses its old entry and is
    /// appended again, hence the order, and its end is five hours from now where the old entry had
    /// four left.
    /// </summary>
    [Fact]
    public void Forced_offers_skip_the_rules_and_replace_an_active_entry_of_the_same_offer()
    {
        Configure(
            ShopFixture.Record("Box001", OfferTrigger.ReachPlayerLevel, intParam: 6, hours: 5),
            ShopFixture.Record("Box002", OfferTrigger.ReachPlayerLevel, intParam: 7, hours: 5),
            ShopFixture.Record("Box003", OfferTrigger.ReachPlayerLevel, intParam: 8, hours: 5));
        foreach (int level in new[] { 6, 7 })
        {
            Offers.ProcessLevelUp(level);
            Offers.AddOfferToActive(Offers.ReadyForActivationOffer);
        }
        _f.Advance(TimeSpan.FromHours(1));
        _f.Profile.Data.ForceOfferQueue.AddRange([ShopFixture.ProductOf("Box003"), "no.such.product", ShopFixture.ProductOf("Box001")]);
        Offers.InternalUpdate(_f.Now);
        Assert.Empty(_f.Profile.Data.ForceOfferQueue);
        Assert.Equal(["Box002", "Box003", "Box001"], Offers.ActiveOffers.Select(o => o.OfferId));
        Assert.Equal(_f.Now.AddHours(5), Offers.ActiveOffers.Single(o => o.OfferId == "Box001").EndTime);
        // Unlike AddOfferToActive with a triggered offer, a forced activation leaves the ready
        // slot filled.
        Assert.True(Offers.ReadyForActivationOffer!.ForceOffer);
    }

    /// <summary>
    /// Box001 becomes ready a second time while active, then loses its catalogue entry. The entry
    /// has to be looked up before the old activation is removed; otherwise the refusal would leave
    /// the player with no active offer at all. The ready slot is kept as well.
    /// </summary>
    [Fact]
    public void Activation_keeps_the_active_entry_when_the_offer_has_no_catalogue_item()
    {
        Configure(ShopFixture.Record("Box001", OfferTrigger.ReachPlayerLevel, intParam: 6, hours: 5));
        Offers.ProcessLevelUp(6);
        Offers.AddOfferToActive(Offers.ReadyForActivationOffer);
        DateTime end = Offers.ActiveOffers[0].EndTime;
        Offers.ProcessLevelUp(6);
        OfferActivationData ready = Offers.ReadyForActivationOffer!;
        _f.Shop.RemoveOffer("Box001");
        using var log = new LogCapture();
        Offers.AddOfferToActive(ready);
        Assert.Equal(end, Assert.Single(Offers.ActiveOffers).EndTime);
        Assert.Same(ready, Offers.ReadyForActivationOffer);
        Assert.Contains(log.Records, r => r.Line.Contains("Premium shop item time settings not set. Offer id-Box001", StringComparison.Ordinal));
    }

    /// <summary>
    /// SetConfig puts saved offers back into the catalogue, so the shop's items must be there
    /// first. Box002 leaves because an end time equal to now counts as ended, and Box003 because it
    /// has no record, although two hours remain. Trigger None does not stop Box001 from returning.
    /// </summary>
    [Fact]
    public void Saved_offers_go_back_to_the_catalogue_at_start_and_the_ended_ones_leave()
    {
        _f.Profile.Data.ActiveOffersStorage.ActiveContextOffers.AddRange([
            new OfferActivationData { OfferId = "Box001", EndTime = _f.Now.AddHours(2) },
            new OfferActivationData { OfferId = "Box002", EndTime = _f.Now },
            new OfferActivationData { OfferId = "Box003", EndTime = _f.Now.AddHours(2) },
        ]);
        _f.Shop.ApplyShopSettings(new PremiumShopSettings { Items = [.. new[] { "Box001", "Box002", "Box003" }
            .Select(id => new PremiumShopItem { ProductId = ShopFixture.ProductOf(id), ForReal = true })] });
        Offers.SetConfig([ShopFixture.Record("Box001", OfferTrigger.None), ShopFixture.Record("Box002", OfferTrigger.None)]);
        Assert.Equal(["Box001"], Offers.ActiveOffers.Select(o => o.OfferId));
        Assert.True(_f.Shop.ShopItemEnabled("Box001"));
        Assert.False(_f.Shop.ShopItemEnabled("Box003"));
    }

    /// <summary>
    /// The start offers need no server record and go straight to the active list, leaving the ready
    /// slot empty.
    /// </summary>
    [Fact]
    public void Start_offers_come_once_for_a_new_player()
    {
        Offers.SetConfig([]);
        Assert.True(_f.Profile.CanActivateStartOffers());
        Offers.ActivateStartOffers();
        Assert.Equal(["Box000", "Box008"], Offers.ActiveOffers.Select(o => o.OfferId));
        Assert.False(_f.Profile.CanActivateStartOffers());
        Assert.Null(Offers.ReadyForActivationOffer);
    }

    /// <summary>
    /// The text is split at colons and pieces after the second are ignored. A missing essence
    /// becomes Fire, but an unknown one such as Granite makes the whole result null. Names are
    /// case-sensitive, and a number without a matching resource, such as 99, is refused too.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("Keys", "Keys Fire")]
    [InlineData("Essence:Stone", "Essence Stone")]
    [InlineData("Essence:Stone:extra", "Essence Stone")]
    [InlineData("Essence:Granite", null)]
    [InlineData("keys", null)]
    [InlineData("99", null)]
    public void Resource_parameters_name_a_resource_and_an_essence(string? param, string? expected)
    {
        PlayerResourceType? kind = ContextOfferParamParser.GetPlayerResourceTypeOrNull(param);
        Assert.Equal(expected, kind is null ? null : kind.Type + " " + kind.EssenceType);
    }

    /// <summary>
    /// Blanks are removed and the text is split at commas, so a blank between two commas stays as
    /// an empty id. Empty text gives null, not a list with one empty id.
    /// </summary>
    [Fact]
    public void Card_parameters_drop_blanks_and_keep_empty_pieces()
    {
        Assert.Null(ContextOfferParamParser.GetTriggerCardIdsOrNull(""));
        Assert.Equal(["a_tower", "", "b_magic"], ContextOfferParamParser.GetTriggerCardIdsOrNull(" a_tower, ,b_magic ")!);
    }
}
