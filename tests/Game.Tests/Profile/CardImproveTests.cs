/*
 * Exercises the actions that turn owned cards into better ones or into something else: fusing,
 * evolving, assembling from shards, selling, crafting and merging runes. Each test starts with an
 * empty collection and exactly 100,000 Lumen, so a price can be read as the difference from that
 * sum. Cards enter through Own and OwnShards, materials are described with Step and Shards, and
 * the action is then called on the collection. Two kinds of failure are kept apart: a broken rule
 * throws, while a missing sum of Lumen is logged as an error and the call returns; both must leave
 * cards, shards and resources as they were. The commit tests read the outcome from the serialized
 * bytes instead of the live objects.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Profile;

/// <summary>Fusing, evolving and assembling owned cards.</summary>
public class CardImproveTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    /// <summary>
    /// Card types with small round figures, so that expected values can be worked out by hand:
    /// fz_tower starts at use count 5, tops out at 7 at rarity 0 and takes 10 shards to assemble.
    /// In the last type the shard count is looked up by rarity, so rarity 6 needs the seventh
    /// entry, 100.
    /// </summary>
    private readonly IDisposable _types = SettingsStorage.AddCardTypesForTests(
        new TowerCardType("fz_tower", "fz_tower", 82001) { BaseUseCount = 5, BaseMaxUseCount = 7, MaxUseCountBonus = 1, ShardsForAssemble = 10 },
        new TowerCardType("fz_other_tower", "fz_other_tower", 82002) { BaseUseCount = 5, BaseMaxUseCount = 7 },
        new TowerCardType("fz_use_enchant_tower", "fz_use_enchant_tower", 82003) { Role = CardRole.UseEnchant, ShardsForAssemble = 4 },
        new TowerCardType("fz_rare_tower", "fz_rare_tower", 82004) { BaseRarity = 2, BaseUseCount = 3, BaseMaxUseCount = 9, ShardsForAssemble = 25 },
        new MagicCardType("fz_use_enchant_magic", "fz_use_enchant_magic", 82006)
        {
            Role = CardRole.UseEnchant, ShardsDependFromRarity = true, RarityShardsForAssemble = [2, 5, 10, 25, 100, 100, 100],
        });
    private readonly PlayerProfile _profile;

    public CardImproveTests()
    {
        _profile = ProfileKit.New();
        Collection.Clear();
        // The starting balance is replaced, so the price checks do not depend on what a new
        // profile is given.
        SetLumen(100_000);
    }

    public void Dispose()
    {
        // Released in the reverse order of registration.
        _types.Dispose();
        _cards.Dispose();
    }

    private PlayerProfileCardCollection Collection => _profile.Collection!;

    private IPlayerProfileResources Resources => _profile.Resources!;

    /// <summary>
    /// UpdateResource adds a change to the balance, so the wanted value is turned into a difference
    /// first: from 100,000 to 14 it passes -99,986.
    /// </summary>
    private void SetLumen(int value) =>
        Resources.UpdateResource(ResourceTypes.Lumen, value - Resources.Lumen, CurrencyAction.Cheat, EssenceTypes.Air, 0);

    /// <summary>
    /// Works on quality 0 of the essence, the same quality the tests read back through
    /// GetEssenceCount.
    /// </summary>
    private void SetEssence(EssenceTypes type, int value) =>
        Resources.UpdateResource(ResourceTypes.Essence, value - Resources.GetEssenceCount(type, 0), CurrencyAction.Cheat, type, 0);

    /// <summary>
    /// Goes through AddCard and hands back the very instance the collection holds, so a test can
    /// alter the owned card through the returned reference.
    /// </summary>
    private RegularCardInstance Own(string id, int rarity = 0)
    {
        ICardInstance card = CardInstanceHelper.InstantiateCardWithRarity(id, rarity, CurrencyAction.OpenBooster);
        Collection.AddCard(card);
        return (RegularCardInstance)card;
    }

    /// <summary>
    /// Looks the stack up in the collection after adding, so the caller holds the owned stack and
    /// not merely the card that was passed in. Single fails if the type has no stack or more than
    /// one.
    /// </summary>
    private RegularCardInstance OwnShards(string id, int count)
    {
        Collection.AddCard(CardInstanceHelper.InstantiateCardShardsWithBaseRarity(id, count, CurrencyAction.OpenBooster));
        return (RegularCardInstance)Collection.AllCards().Single(c => c.IsShard && c.CardType!.Id == id);
    }

    private static CardSelectData Step(ICardInstance card, int steps = 1) => new() { Card = card, SelectStep = steps };

    /// <summary>
    /// A shard offer is one step whatever its size; the number of shards travels in
    /// SelectedShardsCount, and the flag tells it from an offer of whole cards.
    /// </summary>
    private static CardSelectData Shards(ICardInstance stack, int shards) =>
        new() { Card = stack, SelectStep = 1, IsSelectedCardShard = true, SelectedShardsCount = shards };

    /// <summary>
    /// The total experience at which a level begins, so a card given this value stands exactly on
    /// the level and not somewhere inside it.
    /// </summary>
    private static float ExpOfLevel(int level, int baseRarity) => ConstantData.GetTotalExpForFuse(level, baseRarity, false);

    [Fact]
    public void A_copy_and_another_card_fuse_into_the_target_for_the_price_of_their_steps()
    {
        RegularCardInstance target = Own("fz_tower");
        RegularCardInstance copy = Own("fz_tower");
        RegularCardInstance other = Own("fz_other_tower");

        Collection.Fuse(target, 90, [Step(copy), Step(other)]);

        // A copy of the same type feeds twice the base-rarity-0 card cost (2 × 1000), another card once (1000).
        Assert.Equal(3000f, target.Upgrades.FuseExp);
        // Only the copy adds use count: 5 + 1.
        Assert.Equal(6, target.Upgrades.UseCount);
        // Two steps at 15 Lumen for a rarity-0 target.
        Assert.Equal(100_000 - 30, Resources.Lumen);
        Assert.DoesNotContain(copy, Collection.AllCards());
        Assert.DoesNotContain(other, Collection.AllCards());
        Assert.Contains(target, Collection.AllCards());
    }

    [Fact]
    public void Use_count_from_copies_stops_at_the_rarity_maximum_and_is_never_lowered()
    {
        RegularCardInstance target = Own("fz_tower");
        // The three copies are created inside the argument list, so they are owned by the time
        // Fuse checks them.
        Collection.Fuse(target, 90, [Step(Own("fz_tower")), Step(Own("fz_tower")), Step(Own("fz_tower"))]);
        // 5 + 3 is capped at the maximum 7 of rarity 0.
        Assert.Equal(7, target.Upgrades.UseCount);

        // 9 is above the maximum of 7 and is set by hand. The cap limits what a fuse may add; it
        // must not pull a higher count down to 7.
        target.Upgrades.UseCount = 9;
        Collection.Fuse(target, 90, [Step(Own("fz_tower"))]);
        Assert.Equal(9, target.Upgrades.UseCount);
    }

    [Fact]
    public void Materials_the_fuse_cannot_use_stay_and_cost_neither_Lumen_nor_add_experience()
    {
        RegularCardInstance target = Own("fz_rare_tower", 2);
        RegularCardInstance enchant = Own("fz_use_enchant_tower");
        RegularCardInstance stack = OwnShards("fz_tower", 8);
        RegularCardInstance other = Own("fz_other_tower");
        using var log = new LogCapture();

        // Two of the three materials are skipped, not refused: the enchant has rarity 0 against
        // the target's 2, and 8 shards are fewer than the 10 that make up an fz_tower. The rest of
        // the list still goes through, unlike a list with an invalid selection, which is rejected
        // as a whole.
        Collection.Fuse(target, 90, [Step(enchant), Shards(stack, 8), Step(other)]);

        // Only the other card counts: one step at 25 Lumen for a rarity-2 target, and its 1000 experience.
        Assert.Equal(100_000 - 25, Resources.Lumen);
        Assert.Equal(1000f, target.Upgrades.FuseExp);
        Assert.Equal(3, target.Upgrades.UseCount);
        Assert.Contains(enchant, Collection.AllCards());
        Assert.Equal(8, stack.ShardsCount);
        Assert.Contains(log.Lines(LogLevel.Warning, LogChannels.Profile), l => l.EndsWith("trying to fuse UseEnchant with lower rarity then a rarity of a target card"));
    }

    [Fact]
    public void A_full_shard_offer_feeds_the_target_and_leaves_the_stack_in_place()
    {
        RegularCardInstance target = Own("fz_tower");
        RegularCardInstance stack = OwnShards("fz_tower", 12);

        // Ten shards are what one fz_tower is assembled from, so they count as one copy: 2 × 1000
        // experience and one more use count. The other 2 of the 12 stay in the stack.
        Collection.Fuse(target, 90, [Shards(stack, 10)]);

        Assert.Equal(2, stack.ShardsCount);
        Assert.Contains(stack, Collection.AllCards());
        Assert.Equal(6, target.Upgrades.UseCount);
        Assert.Equal(2000f, target.Upgrades.FuseExp);
    }

    [Theory]
    [InlineData("target", FuseRefusal.Selection)]
    [InlineData("twice", FuseRefusal.Selection)]
    [InlineData("friend", FuseRefusal.FriendCard)]
    [InlineData("unowned", FuseRefusal.NotOwned)]
    [InlineData("mine", FuseRefusal.OnMine)]
    [InlineData("shards-above-stack", FuseRefusal.Selection)]
    [InlineData("zero-steps", FuseRefusal.Selection)]
    [InlineData("one-card-five-steps", FuseRefusal.Selection)]
    public void A_refused_material_list_changes_nothing(string fault, FuseRefusal reason)
    {
        RegularCardInstance target = Own("fz_tower");
        RegularCardInstance good = Own("fz_other_tower");
        RegularCardInstance stack = OwnShards("fz_tower", 10);
        RegularCardInstance extra = Own("fz_tower");
        // Builds the one faulty entry. The lent card is missing from the collection as well, yet
        // FriendCard is the expected reason, so that check has to come before the ownership check.
        // "mine" falls to the default arm and gets its fault just below.
        CardSelectData bad = fault switch
        {
            "target" => Step(target),
            "twice" => Step(good),
            "friend" => Step(new RegularCardInstance { TypeId = "fz_tower", UniqueId = "lent", FriendCardInfo = new FriendCardInfo { Name = "Ann", Id = 4 } }),
            "unowned" => Step(CardInstanceHelper.InstantiateCardWithRarity("fz_tower", 0, CurrencyAction.OpenBooster)),
            "shards-above-stack" => Shards(stack, 11),
            "zero-steps" => Step(extra, 0),
            "one-card-five-steps" => Step(extra, 5),
            _ => Step(extra),
        };
        if (fault == "mine")
        {
            extra.AssignedToMine = "Zone01_Start/mine";
        }
        // Counted after the set-up, because this number has to be the same once the fuse has been
        // refused.
        int count = Collection.AllCards().Count();

        // GetFuseRefusal gives the reason without acting, while Fuse throws for the same list. The
        // good material stands first, so a fuse that consumed entries as it went would already
        // have taken it when it met the bad one.
        Assert.Equal(reason, Collection.GetFuseRefusal(target, [Step(good), bad]));
        Assert.ThrowsAny<Exception>(() => Collection.Fuse(target, 90, [Step(good), bad]));

        Assert.Equal(100_000, Resources.Lumen);
        Assert.Equal(0f, target.Upgrades.FuseExp);
        Assert.Equal(count, Collection.AllCards().Count());
        Assert.Equal(10, stack.ShardsCount);
    }

    [Fact]
    public void A_fuse_the_player_cannot_pay_is_logged_and_changes_nothing()
    {
        RegularCardInstance target = Own("fz_tower");
        RegularCardInstance copy = Own("fz_tower");
        // One Lumen short of the 15 that a single step costs for a rarity-0 target.
        SetLumen(14);
        using var log = new LogCapture();

        // Being unable to pay is no exception: the call returns the target it was given,
        // untouched, and the log line is the sign of failure.
        Assert.Same(target, Collection.Fuse(target, 90, [Step(copy)]));

        Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Profile), l => l.EndsWith("Not enough lumen for fuse. Need 15, Have 14"));
        Assert.Equal((0f, 14), (target.Upgrades.FuseExp, Resources.Lumen));
        Assert.Contains(copy, Collection.AllCards());
    }

    [Fact]
    public void A_fuse_reaches_the_server_with_the_next_commit()
    {
        RegularCardInstance target = Own("fz_tower");
        RegularCardInstance copy = Own("fz_tower");

        Collection.Fuse(target, 90, [Step(copy)]);
        _profile.BeginCommit(out byte[] sent);

        PlayerProfileData data = Zovev.Deserialize<VersionedPlayerProfileData>(sent)!.Data!;
        RegularCardInstance committed = data.CardCollectionData.Collection.Single(c => c.UniqueId == target.UniqueId);
        Assert.Equal(2000f, committed.Upgrades.FuseExp);
        Assert.DoesNotContain(data.CardCollectionData.Collection, c => c.UniqueId == copy.UniqueId);
        // OfType drops the containers that carry another kind of message. The match on the action
        // is needed too, because setting the balance in the constructor is a resource change of
        // its own, made under Cheat.
        ResourceTransactionMessage paid = Assert.Single(
            data.OutgoingMessageQueue.Messages.Select(m => m.ResourceTransactionMessage).OfType<ResourceTransactionMessage>(), m => m.Action == CurrencyAction.Fuse);
        Assert.Equal(-15, paid.Delta);
    }

    [Fact]
    public void A_card_evolves_by_its_essence_recipe()
    {
        // l_shoot_tower at rarity 0 needs 35 Wood and 250 Lumen, and fuse level 13.
        RegularCardInstance card = Own("l_shoot_tower");
        card.Upgrades.FuseExp = ExpOfLevel(13, 0);
        SetEssence(EssenceTypes.Wood, 35);

        Collection.Evolve(card);

        Assert.Equal(1, card.Upgrades.Rarity);
        // Evolving raises the rarity by one and leaves the experience alone, so the card does not
        // start again from level 1.
        Assert.Equal(ExpOfLevel(13, 0), card.Upgrades.FuseExp);
        Assert.Equal(0, Resources.GetEssenceCount(EssenceTypes.Wood, 0));
        Assert.Equal(100_000 - 250, Resources.Lumen);
    }

    [Fact]
    public void Recipe_entries_of_one_essence_are_needed_together()
    {
        // Without a recipe of its own the card takes the default one: 5 Fire, twice.
        RegularCardInstance card = Own("fz_tower");
        card.Upgrades.FuseExp = ExpOfLevel(13, 0);
        SetEssence(EssenceTypes.Fire, 9);

        // 9 Fire would satisfy each entry of 5 taken by itself; only their sum of 10 shows that
        // one is missing.
        Assert.False(Collection.CheckRecipeForCard(card));
        var e = Assert.Throws<InvalidOperationException>(() => Collection.Evolve(card));
        Assert.Equal("Attempt to evolve card fz_tower without all essences needed in recipe", e.Message);
        Assert.Equal((0, 9, 100_000), (card.Upgrades.Rarity, Resources.GetEssenceCount(EssenceTypes.Fire, 0), Resources.Lumen));

        SetEssence(EssenceTypes.Fire, 10);
        Collection.Evolve(card);
        Assert.Equal((1, 0), (card.Upgrades.Rarity, Resources.GetEssenceCount(EssenceTypes.Fire, 0)));
    }

    [Theory]
    [InlineData(0, 12, "Attempt to evolve card fz_tower with less than maximum fuse. Fuse = 12 Rarity = 0")]
    [InlineData(6, 90, "Cannot evolve card fz_tower with maximum rarity")]
    public void An_evolve_the_rules_forbid_raises_before_anything_changes(int rarity, int fuseLevel, string message)
    {
        // Essence and Lumen are plentiful in both rows, so the rule under test is the one thing
        // that can stop the evolve: level 12 is one short of the 13 needed at rarity 0, and rarity
        // 6 has nothing above it.
        RegularCardInstance card = Own("fz_tower", rarity);
        card.Upgrades.FuseExp = ExpOfLevel(fuseLevel, 0);
        SetEssence(EssenceTypes.Fire, 10);

        var e = Assert.Throws<InvalidOperationException>(() => Collection.Evolve(card));

        Assert.Equal(message, e.Message);
        Assert.Equal((rarity, 10, 100_000), (card.Upgrades.Rarity, Resources.GetEssenceCount(EssenceTypes.Fire, 0), Resources.Lumen));
    }

    [Fact]
    public void An_evolve_the_player_cannot_pay_keeps_the_essences()
    {
        RegularCardInstance card = Own("fz_tower");
        card.Upgrades.FuseExp = ExpOfLevel(13, 0);
        SetEssence(EssenceTypes.Fire, 10);
        SetLumen(249);
        using var log = new LogCapture();

        // The price has to be tested before essences are taken; otherwise the 10 Fire would be
        // gone although the evolve did not happen.
        Collection.Evolve(card);

        Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Profile), l => l.EndsWith("Not enough lumen for evolve. Need 250, Have 249"));
        Assert.Equal((0, 10, 249), (card.Upgrades.Rarity, Resources.GetEssenceCount(EssenceTypes.Fire, 0), Resources.Lumen));
    }

    [Fact]
    public void A_full_stack_of_shards_assembles_a_new_card_and_stays_empty()
    {
        RegularCardInstance stack = OwnShards("fz_tower", 10);

        // AssembleCard returns null when the Lumen is missing, and this assert rules that out
        // along with a wrong type.
        ICardInstance card = Assert.IsAssignableFrom<ICardInstance>(Collection.AssembleCard(stack));

        Assert.Equal(("fz_tower", 0, 5, false), (card.CardType!.Id, card.Upgrades.Rarity, card.Upgrades.UseCount, card.IsShard));
        Assert.Contains(card, Collection.AllCards());
        Assert.Equal(0, stack.ShardsCount);
        Assert.Contains(stack, Collection.AllCards());
        // Assembling at rarity 0 costs 100 Lumen.
        Assert.Equal(100_000 - 100, Resources.Lumen);
    }

    [Fact]
    public void Assembling_without_enough_shards_or_Lumen_changes_nothing()
    {
        RegularCardInstance stack = OwnShards("fz_tower", 9);
        var e = Assert.Throws<InvalidOperationException>(() => Collection.AssembleCard(stack));
        Assert.Equal("Attempt to assemble card fz_tower without shards", e.Message);

        // Topping the stack up by hand to the required 10 leaves the price, 100 against 99 Lumen,
        // as the only obstacle. The result is then null and a log line, not an exception.
        stack.ShardsCount = 10;
        SetLumen(99);
        int count = Collection.AllCards().Count();
        using var log = new LogCapture();
        Assert.Null(Collection.AssembleCard(stack));
        Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Profile), l => l.EndsWith("Not enough lumen for assemble. Need 100, Have 99"));
        Assert.Equal((10, 99, count), (stack.ShardsCount, Resources.Lumen, Collection.AllCards().Count()));
    }

    [Fact]
    public void The_evolve_mark_follows_the_fuse_level_and_the_summed_recipe()
    {
        const CardUpgradesCache.CardUpgradeStates evolve =
            CardUpgradesCache.CardUpgradeStates.EvolveUpgrade | CardUpgradesCache.CardUpgradeStates.EnoughResForEvolve;
        RegularCardInstance card = Own("fz_tower");
        card.Upgrades.FuseExp = ExpOfLevel(13, 0);
        // The default recipe wants 5 + 5 Fire.
        SetEssence(EssenceTypes.Fire, 9);
        Collection.UpgradesCache.CacheUpgrades(card);
        Assert.False(Collection.UpgradesCache.HasUpgradeFlags(card, evolve));

        // CacheUpgrades is not called again after the essence changes, yet the answer must turn
        // true, so the mark has to follow the current balance.
        SetEssence(EssenceTypes.Fire, 10);
        Assert.True(Collection.UpgradesCache.HasUpgradeFlags(card, evolve));
    }

    /// <summary>
    /// Columns: the action, the reason expected on its Lumen transaction, and the signed amount,
    /// positive for a sale. Craft and merge have no reason here, and for them no transaction is
    /// checked.
    /// </summary>
    [Theory]
    [InlineData("evolve", CurrencyAction.Evolve, -250)]
    [InlineData("assemble", CurrencyAction.Assemble, -100)]
    [InlineData("sell", CurrencyAction.SellCard, 10)]
    [InlineData("craft", null, 0)]
    [InlineData("merge", null, 0)]
    public void Every_card_action_reaches_the_server_with_the_next_commit(string action, CurrencyAction? paid, int delta)
    {
        RegularCardInstance card = Own("fz_tower");
        RegularCardInstance stack = OwnShards("fz_tower", 10);
        card.Upgrades.FuseExp = ExpOfLevel(13, 0);
        SetEssence(EssenceTypes.Fire, 10);
        // This type is registered for this test alone and released when the method ends, before
        // Dispose releases the shared ones.
        using var runes = SettingsStorage.AddCardTypesForTests(
            new RuneCardType("fz_damage_tower_rune1", "fz_damage_tower_rune", 82005) { Slot = RuneSlots.Slot1, Category = UseCategories.ForTower });
        RegularCardInstance[] four = [.. Enumerable.Range(0, 4).Select(_ => Own("fz_damage_tower_rune1"))];
        // Each case leaves behind a test of the saved collection. It runs on data read back from
        // the sent bytes, so a change that stayed in memory would fail it.
        Func<PlayerProfileCardCollectionData, bool> changed;
        switch (action)
        {
            case "evolve":
                Collection.Evolve(card);
                changed = d => d.Collection.Single(c => c.UniqueId == card.UniqueId).Upgrades.Rarity == 1;
                break;
            case "assemble":
                ICardInstance made = Collection.AssembleCard(stack)!;
                changed = d => d.Collection.Any(c => c.UniqueId == made.UniqueId) && d.Collection.Single(c => c.UniqueId == stack.UniqueId).ShardsCount == 0;
                break;
            case "sell":
                Collection.SellCard(card);
                changed = d => d.Collection.All(c => c.UniqueId != card.UniqueId);
                break;
            case "craft":
                Collection.SpendCraftResources([new CardSelectData { Card = stack, SelectStep = 1, IsSelectedCardShard = true, SelectedShardsCount = 3 }]);
                changed = d => d.Collection.Single(c => c.UniqueId == stack.UniqueId).ShardsCount == 7;
                break;
            default:
                // The four equal runes of rarity 0 become one of rarity 1, and the rune passed in
                // is the survivor, recognized by its unchanged UniqueId.
                Collection.MergeRunes(four[0]);
                changed = d => d.Collection.Count(c => c.TypeId == "fz_damage_tower_rune1") == 1
                    && d.Collection.Single(c => c.UniqueId == four[0].UniqueId).Upgrades.Rarity == 1;
                break;
        }

        _profile.BeginCommit(out byte[] sent);

        PlayerProfileData data = Zovev.Deserialize<VersionedPlayerProfileData>(sent)!.Data!;
        Assert.True(changed(data.CardCollectionData));
        if (paid is { } reason)
        {
            // Evolving takes Fire as well as Lumen, so the match is narrowed to Lumen to leave a
            // single message.
            ResourceTransactionMessage message = Assert.Single(
                data.OutgoingMessageQueue.Messages.Select(m => m.ResourceTransactionMessage).OfType<ResourceTransactionMessage>(), m => m.Action == reason && m.ResourceType!.Type == ResourceTypes.Lumen);
            Assert.Equal(delta, message.Delta);
        }
    }

    [Fact]
    public void An_enchant_of_the_top_rarity_assembles_for_the_rarity_5_price()
    {
        // A UseEnchant stack keeps the rarity it is made with, here 6, and that rarity selects the
        // 100 shards which the stack holds exactly.
        Collection.AddCard(CardInstanceHelper.InstantiateCardShards("fz_use_enchant_magic", 100, CurrencyAction.OpenBooster, 6));
        RegularCardInstance stack = (RegularCardInstance)Collection.AllCards().Single(c => c.IsShard);

        ICardInstance card = Collection.AssembleCard(stack)!;

        Assert.Equal((6, 0), (card.Upgrades.Rarity, stack.ShardsCount));
        Assert.Equal(100_000 - 4500, Resources.Lumen);
    }
}
