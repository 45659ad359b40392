/*
 * These tests drive a player's card collection through its public calls: adding cards, shards,
 * resources and loot, holding purchased cards until they are applied, and removing cards. Each
 * test gets a fresh profile whose collection the constructor empties, so the counts asserted are
 * those of the cards the test put in itself. Card, Shards and FriendCard build the inputs;
 * ShardCount and the AllCards queries read the result back, sometimes beside the saved data under
 * Collection.Data. Resource cards take another path, ending in the balances of _profile.Resources,
 * so the tests read a balance before acting and compare the difference.
 */
using Korv;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.Profile;

/// <summary>Cards entering and leaving the collection.</summary>
public class CollectionCardsTests : IDisposable
{
    /// <summary>
    /// Taken in a field initialiser, so it is in force before the constructor body creates the
    /// profile, and held until Dispose.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;

    public CollectionCardsTests()
    {
        // The shared slots are blanked as well as the list, because a test further down expects
        // the cards it adds to be chosen for slot 0.
        _profile = ProfileKit.New();
        Collection.Clear();
        Collection.Data.SharedCardUid[0] = Collection.Data.SharedCardUid[1] = string.Empty;
    }

    public void Dispose() => _cards.Dispose();

    /// <summary>
    /// Read through the profile at each use and not cached, so the helpers follow the profile if it
    /// builds its collection again, as the last test has it do.
    /// </summary>
    private PlayerProfileCardCollection Collection => _profile.Collection!;

    private static ICardInstance Card(string id, int rarity = 0) => CardInstanceHelper.InstantiateCardWithRarity(id, rarity, CurrencyAction.OpenBooster);

    private static ICardInstance Shards(string id, int count) => CardInstanceHelper.InstantiateCardShards(id, count, CurrencyAction.OpenBooster, 0);

    /// <summary>
    /// Builds an ordinary card and marks it as a friend's by giving it FriendCardInfo; that is the
    /// only difference from a card the collection accepts.
    /// </summary>
    private static RegularCardInstance FriendCard(string id)
    {
        var card = (RegularCardInstance)Card(id);
        card.FriendCardInfo = new FriendCardInfo { Id = 7, Name = "Ola" };
        return card;
    }

    /// <summary>
    /// Returns -1 when there is no stack, which keeps "no stack" apart from a stack holding 0
    /// shards. The key pairs the card id with a rarity, here 0.
    /// </summary>
    private int ShardCount(string id) => Collection.GetShardStack((id, 0))?.ShardsCount ?? -1;

    [Fact]
    public void The_first_copy_of_a_shardable_card_brings_an_empty_shard_stack_and_later_copies_none()
    {
        Collection.AddCard(Card("kit_rare_tower"));
        Assert.Equal(0, ShardCount("kit_rare_tower"));
        Collection.AddCard(Card("kit_rare_tower"));
        // After two copies there are two tower cards but still one stack: the second copy finds
        // the stack the first one brought.
        Assert.Single(Collection.AllCards(), c => c.IsShard);
        Assert.Equal(2, Collection.AllCards(CardInstanceKind.Tower, false).Count());
        // A card of base rarity 0 gets no shard stack.
        Collection.AddCard(Card("kit_tooth_tower"));
        Assert.Equal(-1, ShardCount("kit_tooth_tower"));
        // The table lists a type once however many copies came in: three cards were added, but
        // only two ids are stored.
        Assert.Equal(["kit_rare_tower", "kit_tooth_tower"], Collection.Data.OldContentTable);
    }

    /// <summary>
    /// A held value of -1 means that no stack exists beforehand, while 0 puts in an empty stack
    /// first. Both must end with the added amount alone, as in 0 + 5 = 5, and 3 + 5 gives 8.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 8)]
    [InlineData(0, 5, 5)]
    [InlineData(-1, 4, 4)]
    public void Shards_join_the_stack_of_their_type(int held, int added, int total)
    {
        if (held >= 0)
        {
            Collection.AddCard(Shards("kit_rare_tower", held));
        }
        Collection.AddCard(Shards("kit_rare_tower", added));
        Assert.Equal(total, ShardCount("kit_rare_tower"));
        Assert.Single(Collection.AllCards(), c => c.IsShard);
    }

    [Fact]
    public void A_resource_card_goes_to_the_balance_and_never_into_the_collection()
    {
        int lumen = _profile.Resources!.Lumen;
        // The 50 Lumen must show up in the balance only. Neither the card list nor the table of
        // known types may keep a trace of the card that carried them.
        Collection.AddCard(CardInstanceHelper.InstantiateResourceCard(PlayerResource.CreateLumen(50), CurrencyAction.StoryLoot));
        Assert.Equal(lumen + 50, _profile.Resources.Lumen);
        Assert.Empty(Collection.AllCards());
        Assert.Empty(Collection.Data.OldContentTable);
    }

    /// <summary>
    /// Each name selects one branch of the switch in the test below; "null" is the one that reaches
    /// the default branch. A new name needs its own branch, or it would repeat the null case.
    /// </summary>
    public static TheoryData<string> RefusedLists => new() { "friend", "twice", "owned", "null" };

    [Theory]
    [MemberData(nameof(RefusedLists))]
    public void A_list_with_a_card_that_cannot_be_added_is_refused_whole(string fault)
    {
        ICardInstance owned = Card("kit_tooth_tower");
        Collection.AddCard(owned);
        ICardInstance good = Card("kit_l_frost_tower");
        // Every list starts with a card that could be added, so a version that adds cards as it
        // goes would leave it behind and fail the check on the collection.
        List<ICardInstance> list = fault switch
        {
            "friend" => [good, FriendCard("kit_l_poison_tower")],
            "twice" => [good, good],
            "owned" => [good, owned],
            _ => [good, null!],
        };
        int lumen = _profile.Resources!.Lumen;
        // The payment goes in front of the faulty card. If the list were not checked as a whole
        // first, these 10 Lumen would already be paid when the exception comes.
        list.Insert(0, CardInstanceHelper.InstantiateResourceCard(PlayerResource.CreateLumen(10), CurrencyAction.StoryLoot));
        // ThrowsAny also accepts types derived from ArgumentException, so the null case may raise
        // ArgumentNullException.
        Assert.ThrowsAny<ArgumentException>(() => Collection.AddCards(list));
        Assert.Equal([owned], Collection.AllCards());
        Assert.Equal(lumen, _profile.Resources.Lumen);
    }

    [Fact]
    public void A_reward_card_waits_until_it_is_applied_and_a_plain_resource_is_paid_at_once()
    {
        ICardInstance tower = Card("kit_tooth_tower");
        // The result tells whether the card now waits among the purchased ones. The tower and the
        // boost hours wait and give true; the Lumen card is credited straight away and gives
        // false.
        Assert.True(Collection.AddPurchasedCard(tower));
        Assert.True(Collection.AddPurchasedCard(CardInstanceHelper.InstantiateResourceCard(PlayerResource.CreateBoostHour(2), CurrencyAction.StoryLoot)));
        int lumen = _profile.Resources!.Lumen;
        Assert.False(Collection.AddPurchasedCard(CardInstanceHelper.InstantiateResourceCard(PlayerResource.CreateLumen(30), CurrencyAction.StoryLoot)));
        Assert.Equal(lumen + 30, _profile.Resources.Lumen);
        Assert.Equal(2, Collection.AllPurchasedCards().Count);
        // The same instance cannot wait twice. A second purchase of it throws and does not add
        // another entry.
        Assert.Throws<ArgumentException>(() => Collection.AddPurchasedCard(tower));

        using (var log = new LogCapture())
        {
            // This is another instance of the same card type. Pending cards are matched by the
            // individual card, so nothing is found, and the call reports that in the log without
            // throwing.
            Collection.ApplyPurchasedCard(Card("kit_tooth_tower"));
            Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Profile), l => l.EndsWith("Cannot applay purchased card, 'cause it was not found in collection."));
        }
        Collection.ApplyPurchasedCard(tower);
        Assert.Equal([tower], Collection.AllCards());
        // The boost hours are still pending, since applying one card must leave the others
        // waiting.
        Assert.Single(Collection.AllPurchasedCards());
    }

    [Fact]
    public void A_pending_card_the_collection_refuses_stays_pending()
    {
        ICardInstance tower = Card("kit_tooth_tower");
        Collection.AddPurchasedCard(tower);
        // Written straight into the saved list, past AddCard, so the card is already owned while
        // it is still pending. Applying it then makes the collection refuse it.
        Collection.Data.Collection.Add((RegularCardInstance)tower);
        Assert.Throws<ArgumentException>(() => Collection.ApplyPurchasedCard(tower));
        // The pending entry may go only once the collection has taken the card; otherwise a
        // refusal would lose the purchase.
        Assert.Single(Collection.AllPurchasedCards());
    }

    [Fact]
    public void Loot_adds_its_stacks_and_consumables_and_saves_once()
    {
        // Repeated entries are deliberate: two equal towers must stay two cards, while the shards
        // join into 4 + 3 = 7 and the Lumen into 5 + 6 = 11.
        var loot = new PackedLoot([Card("kit_tooth_tower"), Card("kit_tooth_tower"), Card("kit_fire_magic"),
            Shards("kit_rare_tower", 4), Shards("kit_rare_tower", 3),
            CardInstanceHelper.InstantiateResourceCard(PlayerResource.CreateLumen(5), CurrencyAction.StoryLoot),
            CardInstanceHelper.InstantiateResourceCard(PlayerResource.CreateLumen(6), CurrencyAction.StoryLoot)]);
        int lumen = _profile.Resources!.Lumen;
        Collection.AddLoot(loot);
        Assert.Equal(2, Collection.AllCards(CardInstanceKind.Tower, false).Count());
        Assert.Single(Collection.AllCards(CardInstanceKind.Magic, false));
        Assert.Equal(7, ShardCount("kit_rare_tower"));
        Assert.Equal(lumen + 11, _profile.Resources.Lumen);
        // Loot must leave the request to recount new marks set, as it brings in cards through a
        // different call from AddCard.
        Assert.True(Collection.NeedSendUpdateNewCount);
    }

    [Fact]
    public void Loot_credits_every_essence_quality_crystal_level_and_feeder_rarity_as_its_own()
    {
        ICardInstance Payload(PlayerResource r) => CardInstanceHelper.InstantiateResourceCard(r, CurrencyAction.StoryLoot);
        // Each pair differs in one property only: essence quality, crystal level or shard rarity.
        // Merging by resource type or card id alone would credit the sum to one of the two.
        var loot = new PackedLoot(
        [
            Payload(PlayerResource.CreateEssence(2, EssenceTypes.Fire, 0)), Payload(PlayerResource.CreateEssence(3, EssenceTypes.Fire, 2)),
            Payload(PlayerResource.CreateCrystals(4, 1)), Payload(PlayerResource.CreateCrystals(5, 2)),
            CardInstanceHelper.InstantiateCardShards("kit_use_enchant_tower", 6, CurrencyAction.OpenBooster, 3),
            CardInstanceHelper.InstantiateCardShards("kit_use_enchant_tower", 7, CurrencyAction.OpenBooster, 4),
        ]);
        PlayerProfileResources resources = _profile.Resources!;
        // The balances are read first because a new profile need not start at zero; the order here
        // must match the array compared below.
        int[] before = [resources.GetEssenceCount(EssenceTypes.Fire, 0), resources.GetEssenceCount(EssenceTypes.Fire, 2), resources.GetCrystalCount(1), resources.GetCrystalCount(2)];
        Collection.AddLoot(loot);
        Assert.Equal(
            [before[0] + 2, before[1] + 3, before[2] + 4, before[3] + 5],
            [resources.GetEssenceCount(EssenceTypes.Fire, 0), resources.GetEssenceCount(EssenceTypes.Fire, 2), resources.GetCrystalCount(1), resources.GetCrystalCount(2)]);
        // One card id has two stacks, told apart by rarity 3 and 4. A missing stack gives null and
        // fails the comparison.
        Assert.Equal((6, 7), (Collection.GetShardStack(("kit_use_enchant_tower", 3))?.ShardsCount, Collection.GetShardStack(("kit_use_enchant_tower", 4))?.ShardsCount));
    }

    /// <summary>
    /// The stack stays only when it holds at least one full set and a remainder: 13 is one set of
    /// 10 and 3 over. 20 leaves no remainder, and 4 and 0 do not reach a first set, so those stacks
    /// go.
    /// </summary>
    [Theory]
    // shards in the stack (10 make a card) -> removed
    [InlineData(13, false)]
    [InlineData(20, true)]
    [InlineData(4, true)]
    [InlineData(0, true)]
    public void A_shard_stack_with_shards_beyond_its_last_full_set_stays(int shards, bool removed)
    {
        Collection.AddCard(Shards("kit_rare_tower", shards));
        ICardInstance stack = Collection.AllCards().Single();
        Assert.Equal(removed, Collection.RemoveCardFromCollection(stack, false));
        Assert.Equal(removed ? -1 : shards, ShardCount("kit_rare_tower"));
    }

    [Fact]
    public void A_removed_card_leaves_its_deck_slot_its_index_and_its_shared_slot()
    {
        ICardInstance weak = Card("kit_tooth_tower");
        // Fuse level 3 makes this the better of the two towers, so it takes shared slot 0 although
        // it comes second in the list.
        ICardInstance strong = CardInstanceHelper.InstantiateCardWithFuseLevel("kit_l_frost_tower", 3, CurrencyAction.OpenBooster);
        Collection.AddCards([weak, strong]);
        Assert.Equal(strong.UniqueId, Collection.Data.SharedCardUid[0]);
        Collection.AssignCardToDeckSlot(strong, 0);
        Assert.True(Collection.RemoveCardFromCollection(strong, false));
        Assert.False(strong.IsInDeck);
        Assert.Empty(Collection.TowerDeck);
        Assert.Equal([weak], Collection.AllCards(CardInstanceKind.Tower, false));
        // The shared slot is not left pointing at the removed card: the remaining tower moves up
        // into it.
        Assert.Equal(weak.UniqueId, Collection.Data.SharedCardUid[0]);
        // Removing a card that is no longer there returns false and does not throw.
        Assert.False(Collection.RemoveCardFromCollection(strong, false));
        // Put back, it takes a free slot like any card.
        Collection.AddCard(strong);
        // No assertion follows: the step passes when the call does not throw, which needs the
        // earlier removal to have released the slot.
        Collection.AssignCardToDeckSlot(strong, 0);
    }

    [Fact]
    public void New_marks_are_counted_once_per_frame()
    {
        var listener = new RecordingListener();
        _profile.SetChangeListener(listener);
        ICardInstance[] cards = [Card("kit_tooth_tower"), Card("kit_l_frost_tower"), Card("kit_fire_magic"), Card("kit_fuse_enchant_tower")];
        Collection.AddCards(cards);
        // This change and the added cards both fall before the first Update, so they must be
        // reported together.
        Collection.SetCardNotNew(cards[0]);
        Collection.Update(0.016f);
        Collection.Update(0.016f);
        // The first Update reports and clears the request, and the second finds nothing to report.
        // One call in the list therefore covers both rules.
        Assert.Equal(["UpdateNewCardsCount"], listener.Calls);
        // Three of the four cards were not unmarked, yet two are counted: a card counts only if it
        // is marked new and its type can be new.
        Assert.Equal(2, Collection.AllCards().Count(c => c.IsNew && c.CardType!.CanBeNew));
    }

    [Fact]
    public void The_indexes_are_rebuilt_from_the_saved_list_with_the_collection()
    {
        Collection.AddCards([Card("kit_tooth_tower"), Card("kit_tooth_tower"), Shards("kit_rare_tower", 3)]);
        // Has the profile rebuild what it does not save. The lookups by kind and by shard key must
        // then give the same answers as before, from the saved list alone.
        _profile.FillTransientData();
        Assert.Equal(2, _profile.Collection!.AllCards(CardInstanceKind.Tower, false).Count());
        Assert.Equal(3, _profile.Collection.GetShardStack(("kit_rare_tower", 0))!.ShardsCount);
    }
}
