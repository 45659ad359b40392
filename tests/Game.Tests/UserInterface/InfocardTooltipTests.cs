/*
 * Checks which key InfocardTooltips returns for a stat, for a touched part of a card's face and
 * for a locked tab. The expected values are keys, not displayed texts, so a change in how a key is
 * put together fails here. Cards come from a CardSelectionFixture, which xUnit builds anew with
 * the class for each case and disposes after it, so no card carries over.
 */
using Korv;
using Korv.UserInterface;
using static Game.Tests.UserInterface.CardSelectionFixture;

namespace Game.Tests.UserInterface;

/// <summary>Which text the infocard's stat, face and locked-tab tooltips show.</summary>
public sealed class InfocardTooltipTests : IDisposable
{
    private readonly CardSelectionFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Damage over time adds "_dot" only to the damage key: the range row passes true as well and
    /// its key has no such part.
    /// </summary>
    [Theory]
    [InlineData(CardStat.Damage, InfocardModel.CardKind.Tower, true, "infocard_stat_damage_dot_tower_description")]
    [InlineData(CardStat.Damage, InfocardModel.CardKind.Magic, false, "infocard_stat_damage_magic_description")]
    [InlineData(CardStat.Range, InfocardModel.CardKind.Tower, true, "infocard_stat_range_tower_description")]
    public void A_stat_tooltip_is_keyed_by_stat_kind_and_damage_over_time(CardStat stat, InfocardModel.CardKind kind, bool dot, string key)
    {
        Assert.Equal(key, InfocardTooltips.StatTooltipKey(stat, kind, dot));
    }

    /// <summary>
    /// The final 0 or 1 says whose card it is, 0 for the player's own. Null and an empty string are
    /// distinct results: the runes frame of another's card gives null, the unlisted part "Frame"
    /// gives "".
    /// </summary>
    [Theory]
    [InlineData("Level", false, true, "infocard_level_description_0")]
    [InlineData("Level", true, false, "infocard_level_shard_description_1")]
    [InlineData("Count", false, true, "infocard_count_description_tower")]
    [InlineData("CardName", false, false, "infocard_cardname_description")]
    [InlineData("RarityLetter", false, true, "infocard_rarity_3_description_0")]
    [InlineData("Stars", false, false, "infocard_stars_description_1")]
    [InlineData("RunesFrame", false, true, "infocard_runesframe_description")]
    [InlineData("RunesFrame", false, false, null)]
    [InlineData("Frame", false, true, "")]
    public void A_face_tooltip_is_keyed_by_the_touched_part_and_whose_card_it_is(string name, bool shard, bool mine, string? key)
    {
        // Base rarity 3, evolved to 4: the rarity letter of a tower names its base rarity.
        ICardInstance card = shard ? _fx.OwnShards(OakShardTower, 5, 4) : _fx.Own(OakShardTower, 4);

        Assert.Equal(key, InfocardTooltips.CardFaceTooltipKey(name, card, mine));
    }

    [Fact]
    public void The_rarity_letter_of_a_use_enchant_names_its_own_rarity()
    {
        Assert.Equal("infocard_rarity_2_description_0", InfocardTooltips.CardFaceTooltipKey("RarityLetter", _fx.Own(UseEnchant, 2), true));
    }

    // The level-up table grants fuse at level 2, runes at 8 and evolve at 13.
    [Theory]
    [InlineData("Btn_Evolve", "infocard_evolve_locked_tooltip", 13)]
    [InlineData("RunesTab", "infocard_runes_locked_tooltip", 8)]
    [InlineData("FuseTab", "infocard_fuse_locked_tooltip", 2)]
    [InlineData("SprayingTab", "infocard_spraying_locked_tooltip", 8)]
    [InlineData("CraftTab", "infocard_craft_locked_tooltip", 8)]
    public void A_locked_tab_names_the_level_its_bonus_comes_at(string button, string key, int level)
    {
        // Only the predicate differs between the two calls: false gives the key with its level,
        // true gives null.
        Assert.Equal((key, level), InfocardTooltips.LockedTabTooltip(button, 1, _ => false));
        Assert.Null(InfocardTooltips.LockedTabTooltip(button, 1, _ => true));
    }

    [Fact]
    public void A_tab_of_no_known_word_shows_nothing()
    {
        // The predicate answers false as for a locked tab, so the null comes from the name alone.
        Assert.Null(InfocardTooltips.LockedTabTooltip("InfoTab", 1, _ => false));
    }
}
