/*
 * Registers one loot setting per booster slot, each a single range of weighted buckets.
 * CreateEventBoosterLoot describes the contents as short strings, its local helpers add ids and
 * weights, and EventBoosterBucket parses each string into a LootBucket. The finished buckets go to
 * CreateLootSettings under the slot's name. Red buckets are made with locked content off and zone
 * buckets with it on. Boosters 2 to 5 each hold one bucket with the very large growth; booster 1
 * has none.
 */
namespace Korv;

/// <summary>
/// The loot of the zone-event shop's five boosters and of the red booster's two slots. Every bucket
/// names its card, its shards or a fixed resource; the zone-event shards of the event towers grow by
/// a million after their threshold miss, so a long run of misses ends with them.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>One bucket row: "card:x", "shards:x:a:b", "essence:Type:n" or "boost:n", with its weights.</summary>
    private static LootBucket EventBoosterBucket(string id, string content, float weight, float growth, bool locked)
    {
        // "shards:ghost_tower:1:8" splits into four parts: kind, card, minimum and maximum. A
        // missing part throws an index error and a malformed number a format error, so a bad row
        // fails when the tables are built. Card ids must not contain a colon.
        string[] p = content.Split(':');
        // Essence rows give one number, used as both minimum and maximum, so the amount is fixed;
        // the type must match an EssenceTypes name, including case. The last arm accepts any other
        // prefix and sets 24 itself, so a misspelt kind yields boost hours rather than an error.
        BucketContentSettings c = p[0] switch
        {
            "card" => new BucketContentSettings { Type = LootContentType.Card, CardId = p[1] },
            "shards" => new BucketContentSettings { Type = LootContentType.Shards, CardId = p[1], MinShards = int.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture), MaxShards = int.Parse(p[3], System.Globalization.CultureInfo.InvariantCulture) },
            "essence" => new BucketContentSettings
            {
                Type = LootContentType.Resource,
                ResourceType = ResourceTypes.Essence,
                EssenceType = Enum.Parse<EssenceTypes>(p[1]),
                MinResource = int.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture),
                MaxResource = int.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture),
            },
            _ => new BucketContentSettings { Type = LootContentType.Resource, ResourceType = ResourceTypes.BoostHour, MinResource = 24, MaxResource = 24 },
        };
        // The id is stored as passed in and is not derived from the content, so callers must keep
        // the two in step.
        return new LootBucket(c) { Id = id, BaseWeight = weight, WeightGrowth = growth, CanReceiveLockedContent = locked };
    }

    /// <summary>
    /// The helpers are local functions because the red and zone buckets differ in weight, growth
    /// and locked content, and these defaults are meant for this method alone.
    /// </summary>
    private static void CreateEventBoosterLoot()
    {
        // Every red bucket gives 1 to 8 shards at weight 10 with no growth, so cards within a slot
        // are equally weighted.
        LootBucket[] Red(params string[] cards) => cards.Select(card => EventBoosterBucket("lootbucket_" + card, "shards:" + card + ":1:8", 10, 0, false)).ToArray();
        // Six buckets of weight 10 make a total of 60, so a seventh card would lower the share of
        // each present one.
        CreateLootSettings("RedBoosterCrewSlot", false, new LootRange(Red("wendigo_crew", "plaguedoctor_s2_crew", "vampire_s1_b_crew", "witch_s1_a_crew",
            "chronicle_crew", "snowdeer_crew")), []);
        // Eleven equal buckets, total weight 110. Despite the slot's name, the list also takes a
        // magic card, timestop_magic.
        CreateLootSettings("RedBoosterTowerSlot", false, new LootRange(Red("spider_nest_tower", "ghost_tower", "pumpkin_tower", "fly_bat_tower",
            "banshee_tower", "order_tower", "chaos_tower", "aim_tower", "snowball_tower", "pine_tree_tower", "timestop_magic")), []);

        // Far above the base weights, which total at most 439 in a zone booster, so once this
        // growth is added the other buckets hardly count.
        const float Guaranteed = 1000000;
        // Growth defaults to 0, so a zone bucket's weight grows only where Guaranteed is passed.
        LootBucket Z(string id, string content, float weight, float growth = 0) => EventBoosterBucket(id, content, weight, growth, true);
        // Whole-card buckets at the common weight of 20; event cards that need another weight are
        // written with Z.
        LootBucket[] Cards(params string[] cards) => cards.Select(card => Z("lootBucket_" + card, "card:" + card, 20)).ToArray();
        // The band goes only into the id, keeping the same card's buckets apart between boosters;
        // min and max set the shard count.
        LootBucket[] Shards(string band, int min, int max, params string[] cards) =>
            cards.Select(card => Z("lootBucket_shards_" + card + "_" + band, $"shards:{card}:{min}:{max}", 20)).ToArray();
        // Used by boosters 2 and 3, so a change to its amount or weight reaches both.
        LootBucket heroSilver = Z("lootBucket_hero_silver_100", "essence:HeroSilver:100", 15);

        // Weights are 3 × 10 for the event cards, 15 for the essence and 6 × 20 for the common
        // cards, 165 in all, so the event cards hold 30 of 165, about 18%.
        CreateLootSettings("LootBoosterZone51Booster1Slot0", false, new LootRange(
        [
            Z("bucket_alien_mechanic_crew", "card:alien_mechanic_crew", 10), Z("lootBucket_flare_zone51_tower", "card:flare_zone51_tower", 10),
            Z("lootBucket_shoot_zone51_tower", "card:shoot_zone51_tower", 10), Z("lootBucket_hero_bronze_100", "essence:HeroBronze:100", 15),
            .. Cards("assault_tower", "flare_tower", "clean_tower", "deadliness_magic", "fireball_magic", "frost_magic"),
        ]), []);
        // Base weights total 11 + 11 + 15 + 10 × 20 = 237. Both event shards start at 11, but only
        // the sniper tower's bucket grows.
        CreateLootSettings("LootBoosterZone51Booster2Slot0", false, new LootRange(
        [
            Z("lootBucket_shards_alien_operator_crew_5", "shards:alien_operator_crew:5:5", 11),
            Z("lootBucket_shards_sniper_zone51_tower_5", "shards:sniper_zone51_tower:5:5", 11, Guaranteed), heroSilver,
            .. Cards("zone_shoot_tower", "frost_tower", "machinegun_tower", "sniper_tower", "ice_tower", "dragon_tower", "lumen_explosion_magic",
                "target_magic", "shield_magic", "magma_magic"),
        ]), []);
        // Base weights total 11 + 11 + 15 + 11 × 20 = 257. The engineer tower's shards carry the
        // growth here.
        CreateLootSettings("LootBoosterZone51Booster3Slot0", false, new LootRange(
        [
            Z("lootBucket_shards_alien_dispatcher_crew_1_5", "shards:alien_dispatcher_crew:1:5", 11),
            Z("lootBucket_shards_engineer_zone51_tower_1_5", "shards:engineer_zone51_tower:1:5", 11, Guaranteed), heroSilver,
            .. Shards("1_5", 1, 5, "engineer_tower", "air_tower", "super_machinegun_tower", "trample_tower", "burst_fire_tower", "xray_tower",
                "mortar_tower", "storm_magic", "thunderball_magic", "tornado_magic", "flare_magic"),
        ]), []);
        // Its one event bucket starts at 30, well above the 11 used in boosters 2 and 3, against a
        // total of 30 + 15 + 16 × 20 = 365.
        CreateLootSettings("LootBoosterZone51Booster4Slot0", false, new LootRange(
        [
            Z("lootBucket_shards_ufo_zone51_tower_1_5", "shards:ufo_zone51_tower:1:5", 30, Guaranteed), Z("lootBucket_hero_gold_100", "essence:HeroGold:100", 15),
            .. Shards("1_5", 5, 5, "zap_tower", "horrifying_tower", "ray_tower", "radiation_tower", "buff_tower", "witcher_tower", "snow_tower",
                "chain_tower", "volcano_tower", "aoe_stun_tower", "electric_tower", "super_curse_tower", "witch_magic", "meteor_magic",
                "firerain_magic", "curse_magic"),
        ]), []);
        // Base weights total 19.5 + 19.5 + 15 + 5 + 19 × 20 = 439. Foil cards are chosen by their
        // own ids, such as zap_tower_foil, and there is no separate foil setting, so dropping the
        // ending would award shards of a different card.
        CreateLootSettings("LootBoosterZone51Booster5Slot0", false, new LootRange(
        [
            Z("lootBucket_shards_alien_pilot_crew_10_15", "shards:alien_pilot_crew:10:15", 19.5f),
            Z("lootBucket_shards_ufo_zone51_tower_10_15", "shards:ufo_zone51_tower:10:15", 19.5f, Guaranteed),
            Z("lootBucket_hero_gold_200", "essence:HeroGold:200", 15), Z("lootBucket_boost_hour_1d", "boost:24", 5),
            .. Shards("10_15", 10, 15, "zap_tower_foil", "horrifying_tower", "ray_tower_foil", "radiation_tower", "buff_tower", "witcher_tower",
                "snow_tower", "chain_tower", "volcano_tower_foil", "aoe_stun_tower", "electric_tower", "super_curse_tower", "thistle_tower",
                "shiny_crest_tower", "super_frost_tower", "witch_magic", "meteor_magic", "firerain_magic", "curse_magic"),
        ]), []);
    }
}
