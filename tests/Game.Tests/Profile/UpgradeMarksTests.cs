/*
 * Checks which owned cards show an upgrade mark and which card fills a shared slot. The first
 * class empties the collection and adds chosen copies, so that marks and slots depend on those
 * cards alone; the second works on the cards a new profile starts with. Adding a card updates both
 * the marks and the automatically filled slots, so the order in which copies are added matters.
 */
using Korv;

namespace Game.Tests.Profile;

/// <summary>The upgrade flags of owned cards and the shared state of cards.</summary>
public class UpgradeMarksTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    /// <summary>
    /// A tower made for these tests with a highest use count of 3, so a copy with use count 3 can
    /// be raised no further.
    /// </summary>
    private readonly IDisposable _types = SettingsStorage.AddCardTypesForTests(
        new TowerCardType("kit_memo_tower", "kit_memo_tower", 83001) { BaseMaxUseCount = 3 });
    private readonly PlayerProfile _profile;

    public UpgradeMarksTests()
    {
        _profile = ProfileKit.New();
        Collection.Clear();
        // The presence of the key opens fuse, not its value: 0 is enough here, and a later test
        // closes fuse by removing the key.
        _profile.Data.UnlockedBonuses![GameBonus.UnlockFuse] = 0;
    }

    public void Dispose()
    {
        // Released in the reverse order of their set-up, the added tower before the kit's cards.
        _types.Dispose();
        _cards.Dispose();
    }

    private PlayerProfileCardCollection Collection => _profile.Collection!;

    /// <summary>
    /// Experience and use count are set before AddCard, so the collection already sees them when it
    /// works out marks and shared slots.
    /// </summary>
    private ICardInstance Own(string id, float exp = 0f, int useCount = 0)
    {
        ICardInstance card = CardInstanceHelper.InstantiateCardWithRarity(id, 0, CurrencyAction.OpenBooster);
        card.Upgrades.FuseExp = exp;
        card.Upgrades.UseCount = useCount;
        Collection.AddCard(card);
        return card;
    }

    [Fact]
    public void Only_the_copy_with_the_most_experience_shows_the_fuse_mark()
    {
        ICardInstance first = Own("kit_memo_tower", 10f);
        // A lone copy has no other copy to be fused with, so it shows no mark.
        Assert.False(Collection.HasFuseUpgrade(first));
        ICardInstance second = Own("kit_memo_tower", 10f);
        // On equal experience the copy added first keeps the mark. A third copy with 30 then takes
        // it from both.
        Assert.True(Collection.HasFuseUpgrade(first));
        Assert.False(Collection.HasFuseUpgrade(second));
        ICardInstance third = Own("kit_memo_tower", 30f);
        Assert.Equal([false, false, true], new[] { first, second, third }.Select(Collection.HasFuseUpgrade));
    }

    [Fact]
    public void A_card_at_its_highest_use_count_or_before_fuse_opens_shows_no_fuse_mark()
    {
        ICardInstance full = Own("kit_memo_tower", 50f, useCount: 3);
        // A second copy is owned, so the missing mark comes from the use count and not from a lack
        // of copies.
        Own("kit_memo_tower", 0f);
        Assert.False(Collection.HasFuseUpgrade(full));
        // The cache still flags this copy: HasFuseUpgrade applies the use count limit on top of
        // the flags.
        Assert.True(Collection.UpgradesCache.HasUpgradeFlags(full, CardUpgradesCache.CardUpgradeStates.TheBiggestFuse | CardUpgradesCache.CardUpgradeStates.FuseUpgrade));

        _profile.Data.UnlockedBonuses!.Remove(GameBonus.UnlockFuse);
        // With 80 against 50 this is the strongest copy and is flagged so, yet no mark shows while
        // fuse is closed.
        ICardInstance a = Own("kit_memo_tower", 80f);
        Assert.True(Collection.UpgradesCache.HasUpgradeFlags(a, CardUpgradesCache.CardUpgradeStates.TheBiggestFuse));
        Assert.False(Collection.HasFuseUpgrade(a));
    }

    [Theory]
    [InlineData("kit_speed_tower_rune2")]
    [InlineData("kit_wolf_creep")]
    [InlineData("kit_fuse_enchant_tower")]
    public void Runes_creeps_and_feeders_have_no_flags(string id)
    {
        ICardInstance card = Own(id);
        // The second copy rules out the lone-card case: these kinds stay out of the cache even
        // when two are owned.
        Own(id);
        Assert.False(Collection.UpgradesCache.Contains(card));
        Assert.False(Collection.HasFuseUpgrade(card));
    }

    [Fact]
    public void The_flags_are_rebuilt_with_the_collection()
    {
        Own("kit_memo_tower", 5f);
        Own("kit_memo_tower", 9f);
        _profile.FillTransientData();
        // The cards are read again from the profile after the refill. The last one is expected to
        // be the copy with 9 experience, which beats the 5.
        ICardInstance best = _profile.Collection!.AllCards(CardInstanceKind.Tower, false).Last();
        Assert.True(_profile.Collection.HasFuseUpgrade(best));
    }

    [Theory]
    // shards held (10 make a card), a copy owned -> the shard stack shows a mark
    [InlineData(9, false, false)]
    [InlineData(10, false, true)]
    [InlineData(10, true, false)]
    public void A_full_set_of_shards_is_marked_while_it_can_make_or_raise_a_card(int shards, bool copy, bool marked)
    {
        // 9 shards fall one short of a card. 10 can make one if no copy is owned; if one is, they
        // count only as long as they can raise it.
        Collection.AddCard(CardInstanceHelper.InstantiateCardShards("kit_rare_tower", shards, CurrencyAction.OpenBooster, 0));
        if (copy)
        {
            // The copy is at its highest use count, so the shards raise nothing.
            Own("kit_rare_tower", useCount: 1);
        }
        // The shards are held as one card instance whatever their number, so Single finds the
        // whole stack.
        ICardInstance stack = Collection.AllCards().Single(c => c.IsShard);
        Assert.Equal(marked, Collection.ShardHasUpgrade(stack));
    }

    [Theory]
    // how the card is held -> shared state, its word
    [InlineData("none", 0, "false")]
    [InlineData("manual", 1, "true")]
    [InlineData("auto", 2, "auto")]
    [InlineData("friend", 3, "borrowed")]
    public void The_shared_state_of_a_card(string how, int mask, string word)
    {
        // With 50 experience against 0 this copy takes slot 0 by itself, and the other one stays
        // unshared.
        ICardInstance best = Own("kit_memo_tower", 50f);
        ICardInstance other = Own("kit_memo_tower");
        // The friend's card carries the same id as the card in the slot. Its FriendCardInfo must
        // decide first, or it would be taken for the player's own shared card.
        ICardInstance card = how switch
        {
            "none" => other,
            "friend" => new RegularCardInstance { UniqueId = best.UniqueId, TypeId = "kit_memo_tower", FriendCardInfo = new FriendCardInfo { Id = 1 } },
            _ => best,
        };
        // This flag alone tells state 1 from state 2, as the same card sits in the slot either
        // way.
        Collection.Data.IsSharedCardAssignedManually[0] = how == "manual";
        Assert.Equal(best.UniqueId, Collection.Data.SharedCardUid[0]);
        Assert.Equal(mask, Collection.GetCardIsSharedMask(card));
        Assert.Equal(word, Collection.CardSharedStatistic(card));
    }

    /// <summary>
    /// A tower fits slot 0 and is refused by 1 and 2, while the feeder is refused even in slot 0.
    /// With -1 no numbered slot is asked for: the magic card passes and the crew card does not.
    /// </summary>
    [Theory]
    [InlineData("kit_memo_tower", 0, true)]
    [InlineData("kit_memo_tower", 1, false)]
    [InlineData("kit_memo_tower", 2, false)]
    [InlineData("kit_lightning_magic", -1, true)]
    [InlineData("kit_fuse_enchant_tower", 0, false)]
    [InlineData("kit_cook_crew", -1, false)]
    public void A_card_is_shared_from_the_slot_of_its_class(string id, int slot, bool can) =>
        Assert.Equal(can, Collection.CanShareCard(Own(id), slot));

    [Fact]
    public void A_slot_chosen_by_hand_is_not_refilled_when_a_better_card_arrives()
    {
        ICardInstance chosen = Own("kit_memo_tower");
        // Set after the first copy has filled the slot. Without the flag the copy with 90
        // experience would take its place.
        Collection.Data.IsSharedCardAssignedManually[0] = true;
        Own("kit_memo_tower", 90f);
        Assert.Equal(chosen.UniqueId, Collection.Data.SharedCardUid[0]);
    }
}

/// <summary>
/// Follows one card through sharing and unsharing by hand, starting from the cards a new profile
/// owns.
/// </summary>
public class SharingByHandTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile = ProfileKit.New();

    public void Dispose() => _cards.Dispose();

    [Fact]
    public void A_card_shared_by_hand_stays_until_unshared_and_then_the_best_card_returns()
    {
        PlayerProfileCardCollection collection = _profile.Collection!;
        ICardInstance best = collection.TowerDeck.First();
        ICardInstance frost = collection.AllCards(CardInstanceKind.Tower, false).Single(c => c.CardType!.Id == "l_frost_tower");
        // Cleared first, so that the true seen below can only come from SetCardAsShared.
        collection.Data.IsSharedCardsDirty = false;
        collection.SetCardAsShared(frost);
        Assert.Equal((frost.UniqueId, 1, true), (collection.Data.SharedCardUid[0], collection.GetCardIsSharedMask(frost), collection.Data.IsSharedCardsDirty));
        // The best card lost the slot to the frost tower, so unsharing it is refused. Splitting at
        // " (" cuts off the parameter name that .NET appends to the message of an
        // ArgumentException.
        Assert.Equal("This card isn't shared", Assert.Throws<ArgumentException>(() => collection.SetCardAsNotShared(best)).Message.Split(" (")[0]);
        collection.SetCardAsNotShared(frost);
        Assert.Equal(best.UniqueId, collection.Data.SharedCardUid[0]);
        // The refilled slot counts as automatic again, hence 2 and not 1.
        Assert.Equal(2, collection.GetCardIsSharedMask(best));
        // This card was created but never added to the collection, so it cannot be shared.
        Assert.Throws<ArgumentException>(() => collection.SetCardAsShared(CardInstanceHelper.InstantiateCardWithRarity("tooth_tower", 0, CurrencyAction.Cheat)));
    }
}
