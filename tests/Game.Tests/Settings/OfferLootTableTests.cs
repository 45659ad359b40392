/*
 * Checks the generated offer loot tables, whose ids spell out the reward: family, card or
 * currency, and then numbers such as rarity, level, uses or amount. The tests count the ids per
 * family, compare sample tables with their one bucket, and derive each bucket's name from its
 * table's id. Others compare the rune offers with what the levels unlock and check which use
 * counts a card gets. OfferLootSettings holds only ids; the tables themselves come from
 * LootSettings.
 */
using Korv;

namespace Game.Tests.Settings;

/// <summary>The offer loot tables: one bucket each, named by the reward they give.</summary>
public sealed class OfferLootTableTests
{
    [Fact]
    public void The_offer_catalogue_holds_15980_tables_by_family()
    {
        HashSet<string> ids = SettingsStorage.OfferLootSettings;
        // The families' 15979 tables and the operator's offer's own (a level-5 fireball with five uses).
        Assert.Equal(15979 + 1, ids.Count);
        int Count(Func<string, bool> rule) => ids.Count(rule);
        Assert.Equal(1836, Count(id => id.Contains("_lAdaptive_c", StringComparison.Ordinal)));
        // Adaptive cards share the card prefix and were counted on the line above, so they are
        // left out to keep an id from counting twice.
        Assert.Equal(6831 + 1, Count(id => id.StartsWith("GMOL_card_", StringComparison.Ordinal) && !id.Contains("_lAdaptive_c", StringComparison.Ordinal)));
        Assert.Equal(3776, Count(id => id.StartsWith("GMOL_shard_", StringComparison.Ordinal)));
        Assert.Equal(989, Count(id => id.StartsWith("GMOL_rune_", StringComparison.Ordinal)));
        Assert.Equal(83, Count(id => id.StartsWith("GMOL_currency_", StringComparison.Ordinal)));
        Assert.Equal(2464, Count(id => id.StartsWith("GMOL_essence_", StringComparison.Ordinal)));
        Assert.All(ids, id => Assert.True(SettingsStorage.DoesLootExist(id)));
    }

    [Theory]
    [InlineData("GMOL_card_detonator_tower_r3_l1_c2", "GMOffer_bucket_card_detonator_tower_r3_l1_c2", LootContentType.Card, "detonator_tower")]
    [InlineData("GMOL_card_fuse_enchant_tower_lAdaptive_c0", "GMOffer_bucket_cardAdaptive_fuse_enchant_tower_c0", LootContentType.Card, "fuse_enchant_tower")]
    [InlineData("GMOL_shard_craft_tower_m_35_35", "GMOffer_bucket_shard_craft_tower_m_35_35", LootContentType.Shards, "craft_tower")]
    [InlineData("GMOL_shard_use_enchant_tower_r5_m_75_75", "GMOffer_bucket_shard_use_enchant_tower_r5_m_75_75", LootContentType.Shards, "use_enchant_tower")]
    [InlineData("GMOL_rune_damage_tower_rune1_r2", "GMOffer_bucket_rune_damage_tower_rune1_r2", LootContentType.Rune, "damage_tower_rune1")]
    [InlineData("GMOL_currency_Keys_m_30_30", "GMOffer_bucket_currency_Keys_m_30_30", LootContentType.Resource, null)]
    [InlineData("GMOL_currency_Lumen_m_11000_11000", "GMOffer_bucket_currency_Lumen_m_11000_11000", LootContentType.Resource, null)]
    [InlineData("GMOL_essence_HeroGold_m_20_20", "GMOffer_bucket_essence_HeroGold_m_20_20", LootContentType.Resource, null)]
    [InlineData("GMOL_card_fuse_enchant_tower_r0_l90_c0", "GMOffer_bucket_card_fuse_enchant_tower_r0_l90_c0", LootContentType.Card, "fuse_enchant_tower")]
    public void A_named_offer_table_gives_its_one_reward(string id, string bucketId, LootContentType type, string? cardId)
    {
        // The indexer is used on purpose of the check: an id that is not registered fails here,
        // before any bucket is compared.
        LootSettings table = SettingsStorage.LootSettings[id];
        LootBucket bucket = Assert.Single(Assert.Single(table.Ranges).Buckets);
        Assert.False(table.SaveState);
        Assert.Equal((bucketId, type, cardId, 100f, true), (bucket.Id, bucket.Content.Type, bucket.Content.CardId, bucket.BaseWeight, bucket.CanReceiveLockedContent));
    }

    [Fact]
    public void Every_offer_table_names_its_bucket_after_itself_and_checks_clean()
    {
        const string Adaptive = "_lAdaptive_c";
        foreach (string id in SettingsStorage.OfferLootSettings)
        {
            LootSettings table = SettingsStorage.LootSettings[id];
            // GMOL_<reward> gives the bucket GMOffer_bucket_<reward>; an adaptive card GMOL_card_<card>_lAdaptive_c<n> gives GMOffer_bucket_cardAdaptive_<card>_c<n>.
            int adaptive = id.IndexOf(Adaptive, StringComparison.Ordinal);
            // GMOL_shard_craft_tower_m_35_35 only swaps its prefix. In
            // GMOL_card_fuse_enchant_tower_lAdaptive_c0 the marker is found at 28, so the card is
            // the text from 10 to 28, fuse_enchant_tower, and what follows the marker is 0, which
            // gives GMOffer_bucket_cardAdaptive_fuse_enchant_tower_c0.
            string expected = adaptive < 0
                ? "GMOffer_bucket_" + id["GMOL_".Length..]
                : "GMOffer_bucket_cardAdaptive_" + id["GMOL_card_".Length..adaptive] + "_c" + id[(adaptive + Adaptive.Length)..];
            Assert.Equal(expected, Assert.Single(Assert.Single(table.Ranges).Buckets).Id);
            Assert.Empty(LootSystem.FindFaults(table));
        }
    }

    [Fact]
    public void The_rune_offers_carry_the_runes_in_play_and_every_rune_the_levels_unlock()
    {
        // Initialize runs before the level effects are read further down; keep it first.
        ConstantData.Initialize();
        // The last "_r" is the one before the rarity. In GMOL_rune_damage_tower_rune1_r2 an
        // earlier "_r" belongs to the rune's own name, so searching from the front would cut the
        // id wrongly. The set folds the rarities of one rune into a single entry.
        HashSet<string> offered = [.. SettingsStorage.OfferLootSettings
            .Where(id => id.StartsWith("GMOL_rune_", StringComparison.Ordinal))
            .Select(id => id["GMOL_rune_".Length..id.LastIndexOf("_r", StringComparison.Ordinal)])];
        string[] unlocked = [.. ConstantData.GetAllExpEffects()
            .Where(e => e.Kind == ConstantData.ExpEffectKind.UnlockContent && e.UnlockId is not null && SettingsStorage.GetCardType(e.UnlockId) is RuneCardType)
            .Select(e => e.UnlockId!).Distinct()];

        // Naming one known rune proves that the list is not empty; with an empty list the last
        // check would pass without testing anything.
        Assert.Contains("livetime_magic_rune4", unlocked);
        Assert.All(offered, id => Assert.False(SettingsStorage.GetCardType(id)!.NotUsed, id + " is out of play"));
        // The check runs one way only: an unlocked rune must be offered, but an offered rune need
        // not be unlocked by a level.
        Assert.All(unlocked, id => Assert.Contains(id, offered));
    }

    [Fact]
    public void A_copy_of_an_offer_bucket_keeps_its_id_when_its_content_changes()
    {
        LootBucket bucket = Assert.Single(SettingsStorage.LootSettings["GMOL_rune_damage_tower_rune1_r2"].Ranges[0].Buckets);
        LootBucket copy = bucket.Clone();
        // The change is made on the copy because the bucket belongs to the shared table. The
        // source must still read 2 afterwards, so Clone may not share the content object.
        copy.Content.Rarity = 5;
        Assert.Equal("GMOffer_bucket_rune_damage_tower_rune1_r2", copy.Id);
        Assert.Equal(2, bucket.Content.Rarity);
        Assert.Equal("GMOffer_bucket_rune_damage_tower_rune1_r2_x", bucket.Clone("GMOffer_bucket_rune_damage_tower_rune1_r2_x").Id);
    }

    [Fact]
    public void A_card_gets_tables_only_for_the_use_counts_it_can_have()
    {
        // The closing underscore in each prefix keeps out cards whose names merely begin alike,
        // and foil ids are dropped before counting.
        string[] lShoot = SettingsStorage.OfferLootSettings.Where(id => id.StartsWith("GMOL_card_l_shoot_tower_", StringComparison.Ordinal)
            || id.StartsWith("GMOL_shard_l_shoot_tower_", StringComparison.Ordinal))
            .Where(id => !id.Contains("_foil", StringComparison.Ordinal)).ToArray();
        Assert.Equal(38, lShoot.Length);
        // The highest use count depends on rarity: at r0 this card stops at c4, while at r1 a c5
        // table exists.
        Assert.Contains("GMOL_card_l_shoot_tower_r0_l1_c4", lShoot);
        Assert.DoesNotContain("GMOL_card_l_shoot_tower_r0_l1_c5", lShoot);
        Assert.Contains("GMOL_card_l_shoot_tower_r1_l1_c5", lShoot);
        // The ids come from a set, so they are sorted before comparing; in ordinal order
        // "lAdaptive" comes before "r6".
        Assert.Equal(["GMOL_card_company_agent_crew_lAdaptive_c1", "GMOL_card_company_agent_crew_r6_l1_c1"],
            SettingsStorage.OfferLootSettings.Where(id => id.StartsWith("GMOL_card_company_agent_crew_", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        // The same card at level 1, GMOL_card_detonator_tower_r3_l1_c2, does exist, so it is the
        // level that rules this id out.
        Assert.False(SettingsStorage.DoesLootExist("GMOL_card_detonator_tower_r3_l2_c2"));
    }
}
