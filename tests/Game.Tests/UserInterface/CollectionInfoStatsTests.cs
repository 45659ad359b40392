/*
 * Checks the card rules that CollectionInfoView offers as static members, so no window or view is
 * opened here. The fixture and the constant data are set up for each test, then the two helpers
 * build cards and fuse selections by type id and hand them straight to the rule. The stat set test
 * works on the stored preferences instead and clears its key first.
 */
using Engine;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The card info panel's stat rules: base rows per kind, the stored stat set and the fuse preview's numbers.</summary>
public sealed class CollectionInfoStatsTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public CollectionInfoStatsTests() => ConstantData.Initialize();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// The use count is written over whatever the type starts with, so a card has 0 uses unless the
    /// test names a number. The card joins no collection.
    /// </summary>
    private static ICardInstance Card(string id, int useCount = 0)
    {
        ICardInstance card = CardInstanceHelper.InstantiateCardWithRarity(id, 0, CurrencyAction.OpenBooster);
        card.Upgrades.UseCount = useCount;
        return card;
    }

    /// <summary>
    /// One picked stack of which `steps` copies are selected; both counters get the same number so
    /// that they agree.
    /// </summary>
    private static CardSelectData Pick(ICardInstance card, int steps) => new() { Card = card, SelectStep = steps, InStackSelectedCardsCount = steps };

    [Fact]
    public void Each_kind_shows_its_base_rows_and_an_enchant_card_none()
    {
        Assert.Equal([CardStat.Damage, CardStat.Range, CardStat.Price], CollectionInfoView.BaseStats(Card("tooth_tower")));
        // Enchant roles are left out of the search because they have no base rows, as the last two
        // checks show.
        string magic = SettingsStorage.CardTypes.Values.First(t => t is MagicCardType && !t.NotUsed && t.Role is not (CardRole.FuseEnchant or CardRole.UseEnchant)).Id;
        Assert.Equal([CardStat.Damage, CardStat.Range, CardStat.Cooldown], CollectionInfoView.BaseStats(Card(magic)));
        string creep = SettingsStorage.CardTypes.Values.First(t => t is CreepCardType && !t.NotUsed).Id;
        Assert.Equal([CardStat.MaxHP, CardStat.MoveSpeed], CollectionInfoView.BaseStats(Card(creep)));
        Assert.Empty(CollectionInfoView.BaseStats(Card("use_enchant_tower")));
        Assert.Empty(CollectionInfoView.BaseStats(Card("fuse_enchant_tower")));
    }

    [Fact]
    public void A_missing_stat_set_choice_is_stored_as_the_first_and_a_choice_is_kept()
    {
        // Without the key the getter must answer true and also write 1. The fallback of -1 in the
        // later reads tells a missing key from a stored 0.
        Preferences.DeleteKey(CollectionInfoView.PREFS_KEY);
        Assert.True(CollectionInfoView.FirstStatsSetActivated);
        Assert.Equal(1, Preferences.GetInt("CollectionInfo_ActiveStatSet", -1));

        CollectionInfoView.FirstStatsSetActivated = false;
        Assert.Equal(0, Preferences.GetInt("CollectionInfo_ActiveStatSet", -1));
        Assert.False(CollectionInfoView.FirstStatsSetActivated);
        // Any reading that compared with 1 would fail here: a stored 3 still counts as the first
        // set.
        Preferences.SetInt("CollectionInfo_ActiveStatSet", 3);
        Assert.True(CollectionInfoView.FirstStatsSetActivated);
    }

    [Theory]
    [InlineData(4, 0, "4 ")]
    [InlineData(4, 2, "4 [00FF00]+ 2[-]")]
    [InlineData(12, 1, "12 [00FF00]+ 1[-]")]
    public void The_fuse_level_label_adds_the_gain_in_green(int level, int gain, string text) =>
        Assert.Equal(text, CollectionInfoView.FuseLevelText(level, gain));

    [Fact]
    public void Copies_of_the_card_and_use_enchants_add_uses_up_to_the_maximum()
    {
        ICardInstance shown = Card("tooth_tower", useCount: 5);
        // Three copies selected for a card at 5 of 6 uses add one.
        Assert.Equal(1, CollectionInfoView.GainedUses(shown, [Pick(Card("tooth_tower"), 3)], 6));
        // Other cards add none; use enchants count with the copies.
        Assert.Equal(0, CollectionInfoView.GainedUses(shown, [Pick(Card("mortar_tower"), 2)], 9));
        // One copy and two use enchants make 3, the four mortar towers are ignored, and the room
        // of 9 - 5 = 4 does not cut the sum.
        Assert.Equal(3, CollectionInfoView.GainedUses(shown, [Pick(Card("tooth_tower"), 1), Pick(Card("use_enchant_tower"), 2), Pick(Card("mortar_tower"), 4)], 9));
        // A card past its maximum gains nothing rather than a negative count.
        Assert.Equal(0, CollectionInfoView.GainedUses(Card("tooth_tower", useCount: 7), [Pick(Card("tooth_tower"), 2)], 6));
    }
}
