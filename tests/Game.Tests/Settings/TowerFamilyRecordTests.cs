/*
 * Checks the tower records in the settings store against written-out numbers: base stats, rarity
 * and foil bonuses, fuse rows, component layout, flags, craft data, templates, English texts and
 * generated model shapes. Most stat checks go from an id through EntityBuilder to an
 * EntityModifiers and compare what GetValue returns, while the layout checks read the record
 * itself through Record. The rarity test also builds a real entity from a card, so it loads
 * templates first. TowerFamilyCrewRowTests puts a player profile in place to see what seated crew
 * adds, and has to take it down again because the builder finds the profile through shared state.
 * The id list of the first class is shared with the start-up check in the second.
 */
using Engine;
using Game.Tests.Battle;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Settings;

/// <summary>
/// The feeder, ray, rocket, shell, assault, fire, detection, gun, anti-air, dispel, curse, fear, aura,
/// machine-gun, zone-fire, flying, bolt, underground, splash, radiation, engineer, nest, ghost, chaos, minigun,
/// mermaid and idol towers: their cards build them with the table's stats at every rarity and
/// foil level, their hits reach the components that listen to them, and their templates exist.
/// </summary>
public class TowerFamilyRecordTests : CombatTest
{
    /// <summary>
    /// The ids walked by the checks on flying nodes, shared objects, templates, English texts and
    /// start-up validation. A tower added here joins those checks at once, but its stats, ladder,
    /// fuse rows and hit routing are tested only when it also gets a row in the matching data
    /// below. The test of the 172 records walks SettingsStorage.TowerTableOrder instead of this
    /// list.
    /// </summary>
    internal static readonly string[] Ids =
    [
        "use_enchant_tower", "fuse_enchant_tower", "ray_tower", "ray_tower_foil", "craft_tower", "rocket_tower", "rocket_tower_foil", "assault_tower",
        "assault_tower_foil", "aoe_stun_tower", "aoe_stun_tower_foil", "volcano_tower", "volcano_tower_foil", "mortar_tower", "mortar_tower_foil",
        "mythic_mortar_tower", "mythic_mortar_tower_foil", "mythic2_mortar_tower", "mythic2_mortar_tower_foil", "detonator_tower", "detonator_tower_foil",
        "dragon_tower", "dragon_tower_foil", "cone_tower", "cone_tower_foil", "flare_tower", "flare_tower_foil", "flare_zone51_tower", "xray_tower",
        "xray_tower_foil", "shoot_tower", "shoot_zone51_tower", "shoot_tower_foil", "l_air_tower", "l_air_tower_foil", "air_tower", "air_tower_foil",
        "t_shoot_tower", "t_shoot_tower_foil", "burst_fire_tower", "burst_fire_tower_foil", "air_poison_tower", "air_poison_tower_foil", "witcher_tower",
        "witcher_tower_foil", "clean_tower", "clean_tower_foil", "curse_tower", "super_curse_tower", "super_curse_tower_foil", "horrifying_tower",
        "horrifying_tower_foil", "shiny_crest_tower", "buff_tower", "buff_tower_foil", "machinegun_tower", "machinegun_tower_foil", "super_machinegun_tower",
        "super_machinegun_tower_foil", "zone_shoot_tower", "legend_zone_shoot_tower", "legend_zone_shoot_tower_foil", "zone_shoot_tower_foil", "ufo_tower",
        "ufo_tower_foil",
        "fly_shoot_tower", "fly_shoot_tower_foil", "fly_electric_tower", "fly_electric_tower_foil", "fly_eye_tower", "fly_eye_tower_foil", "fly_trample_tower",
        "fly_trample_tower_foil", "knb_tower", "super_knb_tower", "super_knb_tower_foil", "chain_tower", "chain_tower_foil", "sanken_tower_foil", "sanken_tower",
        "epic_sanken_tower", "epic_sanken_tower_foil", "weight_tower", "weight_tower_foil", "trample_tower", "trample_tower_foil", "snow_tower", "snow_tower_foil",
        "electric_tower", "electric_tower_foil", "collapsible_tower", "collapsible_tower_foil", "banshee_tower", "banshee_tower_foil", "order_tower",
        "order_tower_foil", "radiation_tower", "radiation_tower_foil", "pumpkin_tower", "pumpkin_tower_foil", "fly_bat_tower", "fly_bat_tower_foil",
        "engineer_tower", "engineer_tower_foil", "engineer_zone51_tower", "spider_nest_tower", "spider_nest_tower_foil", "ghost_tower", "ghost_tower_foil",
        "chaos_tower", "chaos_tower_foil", "minigun_tower", "minigun_tower_foil", "mermaid_tower", "mermaid_tower_foil", "unbreakable_idol_tower",
        "unbreakable_idol_tower_foil", "aim_tower", "aim_tower_foil", "pine_tree_tower", "pine_tree_tower_foil", "flame_thorn_tower", "flame_thorn_tower_foil",
        "mythic_flame_thorn_tower", "mythic_flame_thorn_tower_foil", "snowball_tower", "snowball_tower_foil", "ufo_zone51_tower", "ufo_zone51_tower_foil",
        "tornado_tower", "teleport_tower", "queen_tower", "queen_tower_foil", "sphere_tower", "sphere_tower_foil", "laser_tower", "laser_tower_foil",
        "bossgun_tower", "zap_totem_tower", "regen_stone_tower", "regen_stone_tower_foil", "meteor_machine_tower", "chance_tower", "chance_tower_foil",
        "mythic_ufo_tower", "mythic_sanken_tower", "mythic_stun_tower",
    ];

    /// <summary>
    /// Throws with the id in the message when the store has no record, so a missing tower shows up
    /// by name and not as a null reference somewhere in a test. It hands out the store's own
    /// object, which the reference comparisons below depend on, so a test must not change what it
    /// gets.
    /// </summary>
    private static EntitySettings Record(string id) => SettingsStorage.GetEntitySettings(id) ?? throw new InvalidOperationException("no record " + id);

    /// <summary>
    /// Reads one stat without building a card or an entity. The defaults stand for a plain card:
    /// rarity 0, fuse level 1, foil level 0. BuildEntityModifiers takes the fuse level before the
    /// rarity while this helper takes the rarity first; both are ints, so a swap would compile and
    /// quietly test the wrong thing.
    /// </summary>
    private static float Stat(string id, ModifierTypes type, int rarity = 0, int fuseLevel = 1, int foilLevel = 0) =>
        EntityBuilder.BuildEntityModifiers(id, fuseLevel, rarity, foilLevel, null).GetValue(type);

    /// <summary>
    /// Foil ids are read at foil level 0 here as well, which is why ray_tower_foil shows the same
    /// 304 damage as ray_tower; its 20 percent foil bonus is checked by the ladder test. Where
    /// twins differ in this table the difference sits in the records' base values: buff_tower has
    /// range 187 and buff_tower_foil 225. The craft tower is expected to read 0 in all five
    /// columns.
    /// </summary>
    [Theory]
    // id, fire rate, range, damage, health, build price at rarity 0 on a plain card
    [InlineData("use_enchant_tower", 0f, 0f, 1f, 1f, 50f)]
    [InlineData("fuse_enchant_tower", 0f, 0f, 1f, 1f, 50f)]
    [InlineData("craft_tower", 0f, 0f, 0f, 0f, 0f)]
    [InlineData("ray_tower", 2.8f, 250f, 304f, 115f, 50f)]
    [InlineData("ray_tower_foil", 2.8f, 250f, 304f, 115f, 50f)]
    [InlineData("rocket_tower", 0.4f, 450f, 3327f, 115f, 60f)]
    [InlineData("rocket_tower_foil", 0.4f, 450f, 3327f, 115f, 60f)]
    [InlineData("assault_tower", 0.6f, 450f, 184f, 115f, 35f)]
    [InlineData("assault_tower_foil", 0.6f, 450f, 184f, 115f, 35f)]
    [InlineData("aoe_stun_tower", 0.3f, 250f, 954.00006f, 115f, 65f)]
    [InlineData("aoe_stun_tower_foil", 0.3f, 250f, 954.00006f, 115f, 65f)]
    [InlineData("volcano_tower", 0.3f, 450f, 587f, 115f, 50f)]
    [InlineData("volcano_tower_foil", 0.3f, 450f, 587f, 115f, 50f)]
    [InlineData("mortar_tower", 0.6f, 413f, 760f, 115f, 60f)]
    [InlineData("mortar_tower_foil", 0.6f, 413f, 760f, 115f, 60f)]
    [InlineData("mythic_mortar_tower", 0.6f, 413f, 2218f, 115f, 60f)]
    [InlineData("mythic_mortar_tower_foil", 0.6f, 413f, 2218f, 115f, 60f)]
    [InlineData("mythic2_mortar_tower", 0.6f, 413f, 2218f, 115f, 45f)]
    [InlineData("mythic2_mortar_tower_foil", 0.6f, 413f, 2218f, 115f, 45f)]
    [InlineData("detonator_tower", 2f, 225f, 69f, 115f, 10f)]
    [InlineData("detonator_tower_foil", 2f, 225f, 69f, 115f, 10f)]
    [InlineData("dragon_tower", 0.8f, 262f, 356f, 115f, 40f)]
    [InlineData("dragon_tower_foil", 0.8f, 262f, 356f, 115f, 40f)]
    [InlineData("cone_tower", 1.4f, 188f, 207f, 115f, 25f)]
    [InlineData("cone_tower_foil", 1.4f, 188f, 207f, 115f, 25f)]
    [InlineData("flare_tower", 2f, 188f, 50.399998f, 115f, 25f)]
    [InlineData("flare_tower_foil", 2f, 188f, 50.399998f, 115f, 25f)]
    [InlineData("flare_zone51_tower", 2f, 188f, 70.35f, 115f, 25f)]
    [InlineData("xray_tower", 2f, 300f, 48f, 115f, 25f)]
    [InlineData("xray_tower_foil", 2f, 300f, 48f, 115f, 25f)]
    [InlineData("shoot_tower", 2.4f, 188f, 41f, 350f, 25f)]
    [InlineData("shoot_zone51_tower", 2.4f, 188f, 41f, 490f, 25f)]
    [InlineData("shoot_tower_foil", 2.4f, 188f, 41f, 350f, 25f)]
    [InlineData("l_air_tower", 2.2f, 250f, 100f, 25f, 20f)]
    [InlineData("l_air_tower_foil", 2.2f, 250f, 100f, 25f, 20f)]
    [InlineData("air_tower", 2f, 275f, 550f, 350f, 40f)]
    [InlineData("air_tower_foil", 2f, 275f, 550f, 350f, 40f)]
    [InlineData("t_shoot_tower", 1.4f, 275f, 117f, 115f, 20f)]
    [InlineData("t_shoot_tower_foil", 1.4f, 275f, 117f, 115f, 20f)]
    [InlineData("burst_fire_tower", 4f, 225f, 873f, 115f, 40f)]
    [InlineData("burst_fire_tower_foil", 4f, 225f, 873f, 115f, 40f)]
    [InlineData("air_poison_tower", 1f, 275f, 17f, 115f, 15f)]
    [InlineData("air_poison_tower_foil", 1f, 275f, 17f, 115f, 15f)]
    [InlineData("witcher_tower", 0.8f, 275f, 130.8f, 115f, 25f)]
    [InlineData("witcher_tower_foil", 0.8f, 275f, 130.8f, 115f, 25f)]
    [InlineData("clean_tower", 0.8f, 325f, 123f, 115f, 30f)]
    [InlineData("clean_tower_foil", 0.8f, 325f, 123f, 115f, 30f)]
    [InlineData("curse_tower", 0.8f, 150f, 130.90001f, 115f, 30f)]
    [InlineData("super_curse_tower", 0.9f, 300f, 165f, 200f, 30f)]
    [InlineData("super_curse_tower_foil", 0.9f, 300f, 165f, 200f, 30f)]
    [InlineData("horrifying_tower", 1f, 150f, 90f, 115f, 30f)]
    [InlineData("horrifying_tower_foil", 1f, 150f, 90f, 115f, 30f)]
    [InlineData("shiny_crest_tower", 1f, 150f, 78f, 350f, 35f)]
    [InlineData("buff_tower", 1f, 187f, 20f, 115f, 30f)]
    [InlineData("buff_tower_foil", 1f, 225f, 20f, 115f, 30f)]
    [InlineData("machinegun_tower", 3f, 250f, 95f, 115f, 35f)]
    [InlineData("machinegun_tower_foil", 3f, 250f, 95f, 115f, 35f)]
    [InlineData("super_machinegun_tower", 3.2f, 275f, 165f, 115f, 45f)]
    [InlineData("super_machinegun_tower_foil", 3.2f, 275f, 165f, 115f, 45f)]
    [InlineData("zone_shoot_tower", 0.4f, 120f, 364f, 115f, 45f)]
    [InlineData("zone_shoot_tower_foil", 0.4f, 120f, 364f, 115f, 45f)]
    [InlineData("legend_zone_shoot_tower", 2.5f, 75f, 125f, 115f, 45f)]
    [InlineData("legend_zone_shoot_tower_foil", 2.5f, 75f, 125f, 115f, 45f)]
    [InlineData("ufo_tower", 2f, 75f, 532f, 115f, 50f)]
    [InlineData("ufo_tower_foil", 2f, 75f, 532f, 115f, 50f)]
    [InlineData("fly_shoot_tower", 0.6f, 112f, 557f, 115f, 50f)]
    [InlineData("fly_shoot_tower_foil", 0.6f, 112f, 557f, 115f, 50f)]
    [InlineData("fly_electric_tower", 0.6f, 75f, 254f, 115f, 25f)]
    [InlineData("fly_electric_tower_foil", 0.6f, 75f, 254f, 115f, 25f)]
    [InlineData("fly_eye_tower", 2f, 275f, 48f, 115f, 40f)]
    [InlineData("fly_eye_tower_foil", 2f, 275f, 48f, 115f, 40f)]
    [InlineData("fly_trample_tower", 0.25f, 25f, 85f, 115f, 50f)]
    [InlineData("fly_trample_tower_foil", 0.25f, 25f, 85f, 115f, 50f)]
    [InlineData("knb_tower", 0.8f, 275f, 109f, 115f, 25f)]
    [InlineData("super_knb_tower", 0.8f, 275f, 541f, 115f, 35f)]
    [InlineData("super_knb_tower_foil", 0.8f, 275f, 541f, 115f, 35f)]
    [InlineData("chain_tower", 4f, 225f, 143f, 115f, 20f)]
    [InlineData("chain_tower_foil", 4f, 225f, 143f, 115f, 20f)]
    [InlineData("sanken_tower", 2.8f, 275f, 56f, 115f, 20f)]
    [InlineData("sanken_tower_foil", 2.8f, 275f, 56f, 115f, 20f)]
    [InlineData("epic_sanken_tower", 2.8f, 275f, 393f, 115f, 20f)]
    [InlineData("epic_sanken_tower_foil", 2.8f, 275f, 393f, 115f, 20f)]
    [InlineData("weight_tower", 0.8f, 150f, 1278f, 115f, 50f)]
    [InlineData("weight_tower_foil", 0.8f, 150f, 1278f, 115f, 50f)]
    [InlineData("trample_tower", 1.2f, 150f, 370f, 115f, 35f)]
    [InlineData("trample_tower_foil", 1.2f, 150f, 370f, 115f, 35f)]
    [InlineData("snow_tower", 2.4f, 300f, 63.600002f, 115f, 40f)]
    [InlineData("snow_tower_foil", 2.4f, 300f, 63.600002f, 115f, 40f)]
    [InlineData("electric_tower", 1.5f, 150f, 175f, 350f, 45f)]
    [InlineData("electric_tower_foil", 1.5f, 150f, 175f, 350f, 45f)]
    [InlineData("collapsible_tower", 0.8f, 275f, 70f, 25f, 20f)]
    [InlineData("collapsible_tower_foil", 0.8f, 275f, 70f, 25f, 20f)]
    [InlineData("banshee_tower", 0.9f, 150f, 165f, 200f, 30f)]
    [InlineData("banshee_tower_foil", 0.9f, 150f, 165f, 200f, 30f)]
    [InlineData("order_tower", 0.8f, 300f, 253f, 115f, 40f)]
    [InlineData("order_tower_foil", 0.8f, 300f, 253f, 115f, 40f)]
    [InlineData("radiation_tower", 1.2f, 262f, 559f, 115f, 30f)]
    [InlineData("radiation_tower_foil", 1.2f, 262f, 559f, 115f, 30f)]
    [InlineData("pumpkin_tower", 0.3f, 450f, 822f, 115f, 50f)]
    [InlineData("pumpkin_tower_foil", 0.3f, 450f, 822f, 115f, 50f)]
    [InlineData("fly_bat_tower", 2f, 262f, 887f, 115f, 40f)]
    [InlineData("fly_bat_tower_foil", 2f, 262f, 887f, 115f, 40f)]
    [InlineData("engineer_tower", 2f, 225f, 46f, 350f, 20f)]
    [InlineData("engineer_tower_foil", 2f, 225f, 46f, 350f, 20f)]
    [InlineData("engineer_zone51_tower", 2f, 225f, 46f, 350f, 20f)]
    [InlineData("spider_nest_tower", 1f, 225f, 60.5f, 115f, 30f)]
    [InlineData("spider_nest_tower_foil", 1f, 225f, 60.5f, 115f, 30f)]
    [InlineData("ghost_tower", 4f, 225f, 1498f, 115f, 40f)]
    [InlineData("ghost_tower_foil", 4f, 225f, 1498f, 115f, 40f)]
    [InlineData("chaos_tower", 0.8f, 300f, 1299f, 115f, 40f)]
    [InlineData("chaos_tower_foil", 0.8f, 300f, 1299f, 115f, 40f)]
    [InlineData("minigun_tower", 3.6f, 300f, 397f, 115f, 55f)]
    [InlineData("minigun_tower_foil", 3.6f, 300f, 397f, 115f, 55f)]
    [InlineData("mermaid_tower", 0.8f, 225f, 170.09999f, 115f, 40f)]
    [InlineData("mermaid_tower_foil", 0.8f, 225f, 170.09999f, 115f, 40f)]
    [InlineData("unbreakable_idol_tower", 3f, 300f, 398f, 115f, 30f)]
    [InlineData("unbreakable_idol_tower_foil", 3f, 300f, 398f, 115f, 30f)]
    [InlineData("aim_tower", 1f, 187f, 50f, 115f, 40f)]
    [InlineData("aim_tower_foil", 1f, 225f, 50f, 115f, 40f)]
    [InlineData("pine_tree_tower", 1f, 150f, 50f, 115f, 10f)]
    [InlineData("pine_tree_tower_foil", 1f, 150f, 50f, 115f, 10f)]
    [InlineData("flame_thorn_tower", 1f, 225f, 39.600002f, 115f, 25f)]
    [InlineData("flame_thorn_tower_foil", 1f, 225f, 39.600002f, 115f, 25f)]
    [InlineData("mythic_flame_thorn_tower", 1f, 225f, 74.8f, 115f, 25f)]
    [InlineData("mythic_flame_thorn_tower_foil", 1f, 225f, 74.8f, 115f, 25f)]
    [InlineData("snowball_tower", 0.25f, 25f, 1420f, 115f, 50f)]
    [InlineData("snowball_tower_foil", 0.25f, 25f, 1420f, 115f, 50f)]
    [InlineData("ufo_zone51_tower", 2f, 75f, 745f, 115f, 50f)]
    [InlineData("ufo_zone51_tower_foil", 2f, 75f, 745f, 115f, 50f)]
    [InlineData("tornado_tower", 0.8f, 75f, 290f, 115f, 60f)]
    [InlineData("teleport_tower", 0.8f, 75f, 290f, 115f, 60f)]
    [InlineData("queen_tower", 0.5f, 450f, 3250f, 115f, 60f)]
    [InlineData("queen_tower_foil", 0.5f, 450f, 3250f, 115f, 60f)]
    [InlineData("sphere_tower", 3f, 150f, 99f, 115f, 35f)]
    [InlineData("sphere_tower_foil", 3f, 150f, 99f, 115f, 35f)]
    [InlineData("laser_tower", 1f, 300f, 1299f, 115f, 45f)]
    [InlineData("laser_tower_foil", 1f, 300f, 1299f, 115f, 45f)]
    [InlineData("bossgun_tower", 1f, 300f, 1569.6f, 115f, 55f)]
    [InlineData("zap_totem_tower", 0.5f, 450f, 3175f, 115f, 55f)]
    [InlineData("regen_stone_tower", 2f, 225f, 50.6f, 350f, 35f)]
    [InlineData("regen_stone_tower_foil", 2f, 225f, 50.6f, 350f, 35f)]
    [InlineData("meteor_machine_tower", 0.6f, 413f, 1092f, 115f, 60f)]
    [InlineData("chance_tower", 1f, 187f, 20f, 115f, 30f)]
    [InlineData("chance_tower_foil", 1f, 187f, 20f, 115f, 30f)]
    [InlineData("mythic_ufo_tower", 3f, 150f, 1067f, 115f, 50f)]
    [InlineData("mythic_sanken_tower", 2.8f, 225f, 832f, 115f, 30f)]
    [InlineData("mythic_stun_tower", 0.3f, 250f, 955.2f, 115f, 65f)]
    public void A_plain_card_of_rarity_zero_has_the_towers_base_stats_and_price(string id, float fireRate, float range, float damage, float maxHp, float price)
    {
        // The arguments are id, fuse level 1, rarity 0, foil level 0 and no fifth value. With
        // these the fuse, rarity and foil rows have nothing to add, so what remains is the base
        // value of the record.
        EntityModifiers stats = EntityBuilder.BuildEntityModifiers(id, 1, 0, 0, null);
        // The five stats are compared as one tuple, so a failure prints them together. Tuple
        // equality on floats is exact, with no tolerance, so expected values such as 954.00006f or
        // 50.399998f must be written as the float the builder really yields; 954f would fail.
        Assert.Equal((fireRate, range, damage, maxHp, price),
            (stats.GetValue(ModifierTypes.FireRate), stats.GetValue(ModifierTypes.Range), stats.GetValue(ModifierTypes.Damage), stats.GetValue(ModifierTypes.MaxHP),
                stats.GetValue(ModifierTypes.UsePrice)));
    }

    /// <summary>
    /// The ladder of a tower that gains a bonus at rarities 1 to 6; the index is the rarity minus
    /// 1, so rarity 1 gives 5 and rarity 6 gives 30. Ladders that start later are written out with
    /// only their own steps, such as [25f, 30f] for a first rarity of 5. The array is shared by
    /// many rows of the table, so a test must not write to it.
    /// </summary>
    private static readonly float[] Full = [5f, 10f, 15f, 20f, 25f, 30f];

    /// <summary>
    /// Per tower: its base damage, the stat of its rarity ladder, the first rarity with a row and the bonus at
    /// each rarity from there, and the foil rows its card gets at foil level 1 (as stat:value pairs).
    /// </summary>
    public static TheoryData<string, float, ModifierTypes, int, float[], string> Ladders => new()
    {
        { "ray_tower", 304f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "ray_tower_foil", 304f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "craft_tower", 0f, ModifierTypes.DamagePercentBonus, 1, [5f], "" },
        { "rocket_tower", 3327f, ModifierTypes.DamagePercentBonus, 5, [25f, 30f], "" },
        { "rocket_tower_foil", 3327f, ModifierTypes.DamagePercentBonus, 5, [25f, 30f], "" },
        { "assault_tower", 184f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "assault_tower_foil", 184f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "aoe_stun_tower", 954.00006f, ModifierTypes.ToHitChanceBonus, 5, [12.98f, 25.96f], "" },
        { "aoe_stun_tower_foil", 954.00006f, ModifierTypes.ToHitChanceBonus, 5, [12.98f, 25.96f], "ToHitChanceBonus:20" },
        { "volcano_tower", 587f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "volcano_tower_foil", 587f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "mortar_tower", 760f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "mortar_tower_foil", 760f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "mythic_mortar_tower", 2218f, ModifierTypes.DamagePercentBonus, 5, [25f, 30f], "" },
        { "mythic_mortar_tower_foil", 2218f, ModifierTypes.DamagePercentBonus, 5, [25f, 30f], "ToHitChanceBonus:20" },
        { "mythic2_mortar_tower", 2218f, ModifierTypes.DamagePercentBonus, 5, [25f, 30f], "" },
        { "mythic2_mortar_tower_foil", 2218f, ModifierTypes.DamagePercentBonus, 5, [25f, 30f], "DamagePercentBonus:20" },
        { "detonator_tower", 69f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "detonator_tower_foil", 69f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "dragon_tower", 356f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "dragon_tower_foil", 356f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "cone_tower", 207f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "cone_tower_foil", 207f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "flare_tower", 50.399998f, ModifierTypes.RangePercentBonus, 2, [5f, 10f, 15f, 20f, 25f], "" },
        { "flare_tower_foil", 50.399998f, ModifierTypes.RangePercentBonus, 2, [5f, 10f, 15f, 20f, 25f], "DamagePercentBonus:20,RangePercentBonus:5" },
        { "flare_zone51_tower", 70.35f, ModifierTypes.RangePercentBonus, 2, [5f, 10f, 15f, 20f, 25f], "" },
        { "xray_tower", 48f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "xray_tower_foil", 48f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "shoot_tower", 41f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "shoot_zone51_tower", 41f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "shoot_tower_foil", 41f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "l_air_tower", 100f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "l_air_tower_foil", 100f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "air_tower", 550f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "air_tower_foil", 550f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "t_shoot_tower", 117f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "t_shoot_tower_foil", 117f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "burst_fire_tower", 873f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "burst_fire_tower_foil", 873f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "air_poison_tower", 17f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "air_poison_tower_foil", 17f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "witcher_tower", 130.8f, ModifierTypes.DurationPercentBonus, 5, [10f, 20f], "" },
        { "witcher_tower_foil", 130.8f, ModifierTypes.DurationPercentBonus, 5, [10f, 20f], "DurationPercentBonus:20" },
        { "clean_tower", 123f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "clean_tower_foil", 123f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "curse_tower", 130.90001f, ModifierTypes.Effectiveness, 3, [13.34f, 26.68f, 40.02f, 53.36f], "" },
        { "super_curse_tower", 165f, ModifierTypes.Effectiveness, 3, [13.34f, 26.68f, 40.02f, 53.36f], "" },
        { "super_curse_tower_foil", 165f, ModifierTypes.Effectiveness, 3, [13.34f, 26.68f, 40.02f, 53.36f], "" },
        { "horrifying_tower", 90f, ModifierTypes.ToHitChanceBonus, 5, [8.82f, 17.64f], "" },
        { "horrifying_tower_foil", 90f, ModifierTypes.ToHitChanceBonus, 5, [8.82f, 17.64f], "ToHitChanceBonus:35" },
        { "shiny_crest_tower", 78f, ModifierTypes.ToHitChanceBonus, 5, [8.82f, 17.64f], "DamagePercentBonus:20" },
        { "buff_tower", 20f, ModifierTypes.Effectiveness, 5, [14.81f, 29.62f], "" },
        { "buff_tower_foil", 20f, ModifierTypes.Effectiveness, 5, [14.81f, 29.62f], "Effectiveness:20" },
        { "machinegun_tower", 95f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "machinegun_tower_foil", 95f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "super_machinegun_tower", 165f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "super_machinegun_tower_foil", 165f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "zone_shoot_tower", 364f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "zone_shoot_tower_foil", 364f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "legend_zone_shoot_tower", 125f, ModifierTypes.DamagePercentBonus, 4, [20f, 25f, 30f], "" },
        { "legend_zone_shoot_tower_foil", 125f, ModifierTypes.DamagePercentBonus, 4, [20f, 25f, 30f], "DamagePercentBonus:20" },
        { "ufo_tower", 532f, ModifierTypes.DamagePercentBonus, 3, [15f, 20f, 25f, 30f], "" },
        { "ufo_tower_foil", 532f, ModifierTypes.DamagePercentBonus, 3, [15f, 20f, 25f, 30f], "DamagePercentBonus:20" },
        { "fly_shoot_tower", 557f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "fly_shoot_tower_foil", 557f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "fly_electric_tower", 254f, ModifierTypes.DamagePercentBonus, 5, [25f, 30f], "" },
        { "fly_electric_tower_foil", 254f, ModifierTypes.DamagePercentBonus, 5, [25f, 30f], "DamagePercentBonus:20" },
        { "fly_eye_tower", 48f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "fly_eye_tower_foil", 48f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "fly_trample_tower", 85f, ModifierTypes.ToHitChanceBonus, 5, [12.98f, 25.96f], "" },
        { "fly_trample_tower_foil", 85f, ModifierTypes.ToHitChanceBonus, 5, [12.98f, 25.96f], "ToHitChanceBonus:20" },
        { "knb_tower", 109f, ModifierTypes.DamagePercentBonus, 4, [20f, 25f, 30f], "" },
        { "super_knb_tower", 541f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "super_knb_tower_foil", 541f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "chain_tower", 143f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "chain_tower_foil", 143f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "sanken_tower", 56f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "sanken_tower_foil", 56f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "epic_sanken_tower", 393f, ModifierTypes.DamagePercentBonus, 3, [15f, 20f, 25f, 30f], "" },
        { "epic_sanken_tower_foil", 393f, ModifierTypes.DamagePercentBonus, 3, [15f, 20f, 25f, 30f], "DamagePercentBonus:20" },
        { "weight_tower", 1278f, ModifierTypes.DamagePercentBonus, 5, [25f, 30f], "" },
        { "weight_tower_foil", 1278f, ModifierTypes.DamagePercentBonus, 5, [25f, 30f], "" },
        { "trample_tower", 370f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "trample_tower_foil", 370f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "snow_tower", 63.600002f, ModifierTypes.Effectiveness, 5, [20f, 40f], "" },
        { "snow_tower_foil", 63.600002f, ModifierTypes.Effectiveness, 5, [20f, 40f], "Effectiveness:20" },
        { "electric_tower", 175f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "electric_tower_foil", 175f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "collapsible_tower", 70f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "collapsible_tower_foil", 70f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "banshee_tower", 165f, ModifierTypes.ToHitChanceBonus, 6, [10.04f], "" },
        { "banshee_tower_foil", 165f, ModifierTypes.ToHitChanceBonus, 6, [10.04f], "ToHitChanceBonus:20" },
        { "order_tower", 253f, ModifierTypes.DurationPercentBonus, 5, [10f, 20f], "" },
        { "order_tower_foil", 253f, ModifierTypes.DurationPercentBonus, 5, [10f, 20f], "DurationPercentBonus:20" },
        { "radiation_tower", 559f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "radiation_tower_foil", 559f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "pumpkin_tower", 822f, ModifierTypes.DamagePercentBonus, 5, [25f, 30f], "" },
        { "pumpkin_tower_foil", 822f, ModifierTypes.DamagePercentBonus, 5, [25f, 30f], "DamagePercentBonus:20" },
        { "fly_bat_tower", 887f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "fly_bat_tower_foil", 887f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "engineer_tower", 46f, ModifierTypes.Effectiveness, 4, [18.22f, 36.44f, 54.659996f], "" },
        { "spider_nest_tower", 60.5f, ModifierTypes.Effectiveness, 6, [53.4f], "" },
        { "spider_nest_tower_foil", 60.5f, ModifierTypes.Effectiveness, 6, [53.4f], "Effectiveness:20" },
        { "ghost_tower", 1498f, ModifierTypes.DamagePercentBonus, 5, [25f, 30f], "" },
        { "ghost_tower_foil", 1498f, ModifierTypes.DamagePercentBonus, 5, [25f, 30f], "DamagePercentBonus:20" },
        { "chaos_tower", 1299f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "chaos_tower_foil", 1299f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "minigun_tower", 397f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "minigun_tower_foil", 397f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "mermaid_tower", 170.09999f, ModifierTypes.ToHitChanceBonus, 4, [8.82f, 17.64f, 26.46f], "" },
        { "mermaid_tower_foil", 170.09999f, ModifierTypes.ToHitChanceBonus, 4, [8.82f, 17.64f, 26.46f], "" },
        { "unbreakable_idol_tower", 398f, ModifierTypes.DamagePercentBonus, 3, [15f, 20f, 25f, 30f], "" },
        { "unbreakable_idol_tower_foil", 398f, ModifierTypes.DamagePercentBonus, 3, [15f, 20f, 25f, 30f], "DamagePercentBonus:20" },
        { "super_knb_tower_foil", 541f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "engineer_tower_foil", 46f, ModifierTypes.Effectiveness, 4, [14.22f, 28.44f, 42.66f], "Effectiveness:20" },
        { "engineer_zone51_tower", 46f, ModifierTypes.Effectiveness, 4, [17.22f, 34.44f, 51.659996f], "" },
        { "aim_tower", 50f, ModifierTypes.Effectiveness, 6, [29.62f], "" },
        { "aim_tower_foil", 50f, ModifierTypes.Effectiveness, 6, [29.62f], "Effectiveness:20" },
        { "pine_tree_tower", 50f, ModifierTypes.ToHitChanceBonus, 6, [16.66f], "" },
        { "pine_tree_tower_foil", 50f, ModifierTypes.ToHitChanceBonus, 6, [16.66f], "ToHitChanceBonus:20" },
        { "flame_thorn_tower", 39.600002f, ModifierTypes.Effectiveness, 5, [20.01f, 26.68f], "" },
        { "flame_thorn_tower_foil", 39.600002f, ModifierTypes.Effectiveness, 5, [20.01f, 26.68f], "Effectiveness:20" },
        { "mythic_flame_thorn_tower", 74.8f, ModifierTypes.Effectiveness, 5, [20.01f, 26.68f], "" },
        { "mythic_flame_thorn_tower_foil", 74.8f, ModifierTypes.Effectiveness, 5, [20.01f, 26.68f], "" },
        { "snowball_tower", 1420f, ModifierTypes.Effectiveness, 6, [10f], "" },
        { "snowball_tower_foil", 1420f, ModifierTypes.Effectiveness, 6, [10f], "Effectiveness:20" },
        { "ufo_zone51_tower", 745f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "ufo_zone51_tower_foil", 745f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "tornado_tower", 290f, ModifierTypes.DamagePercentBonus, 4, [20f, 25f, 30f], "" },
        { "teleport_tower", 290f, ModifierTypes.ToHitChanceBonus, 5, [17.64f, 26.46f], "" },
        { "queen_tower", 3250f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "queen_tower_foil", 3250f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "sphere_tower", 99f, ModifierTypes.DamagePercentBonus, 4, [20f, 25f, 30f], "" },
        { "sphere_tower_foil", 99f, ModifierTypes.DamagePercentBonus, 4, [20f, 25f, 30f], "DamagePercentBonus:20" },
        { "laser_tower", 1299f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "laser_tower_foil", 1299f, ModifierTypes.DamagePercentBonus, 1, Full, "DamagePercentBonus:20" },
        { "bossgun_tower", 1569.6f, ModifierTypes.DamagePercentBonus, 5, [25f, 30f], "" },
        { "zap_totem_tower", 3175f, ModifierTypes.DamagePercentBonus, 5, [25f, 30f], "" },
        { "regen_stone_tower", 50.6f, ModifierTypes.Effectiveness, 6, [51.659996f], "" },
        { "regen_stone_tower_foil", 50.6f, ModifierTypes.Effectiveness, 6, [51.659996f], "Effectiveness:20" },
        { "meteor_machine_tower", 1092f, ModifierTypes.DamagePercentBonus, 1, Full, "" },
        { "chance_tower", 20f, ModifierTypes.Effectiveness, 6, [20f], "" },
        { "chance_tower_foil", 20f, ModifierTypes.Effectiveness, 6, [20f], "Effectiveness:20" },
        { "mythic_ufo_tower", 1067f, ModifierTypes.DamagePercentBonus, 4, [20f, 25f, 30f], "" },
        { "mythic_sanken_tower", 832f, ModifierTypes.DamagePercentBonus, 5, [25f, 30f], "" },
        { "mythic_stun_tower", 955.2f, ModifierTypes.ToHitChanceBonus, 6, [25.96f], "" },
    };

    /// <summary>
    /// A card of every rarity builds its tower with the whole bonus of its rarity row (none below the ladder) and,
    /// at the card type's foil level, its foil rows; each row of a stat multiplies it by 1 + value / 100.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ladders))]
    public void A_card_builds_its_tower_with_the_bonus_of_its_rarity_and_foil_level(string id, float damage, ModifierTypes ladder, int first, float[] values, string foilRows)
    {
        (ModifierTypes Type, float Value)[] foil = foilRows.Length == 0 ? [] :
            foilRows.Split(',').Select(p => (Enum.Parse<ModifierTypes>(p.Split(':')[0]), float.Parse(p.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        // The foil string has been split above into stat and value pairs:
        // "DamagePercentBonus:20,RangePercentBonus:5" becomes two entries, and an empty string an
        // empty array. A stat name that is not in ModifierTypes makes Enum.Parse throw, so a
        // typing mistake in the table fails the test instead of dropping the row.
        CardType cardType = SettingsStorage.GetCardType(id)!;
        // The foil level comes from the card type and not from the record. The suffix _foil marks
        // the cards of level 1, with one exception: shiny_crest_tower has no suffix and still has
        // level 1, which is why its ladder row lists a foil bonus although it looks like a base
        // tower.
        Assert.Equal(id.EndsWith("_foil", StringComparison.Ordinal) || id == "shiny_crest_tower" ? 1 : 0, cardType.BaseFoilLevel);
        // Building an entity needs more than stats, so the library, a root to hang entities under
        // and the templates of this record are made ready before the loop. The root is set only
        // when none is there, so one that already exists is kept.
        Library library = TemplateGenerator.CreateLibrary();
        library.EntityRoot ??= new SceneObject("entity_root").Transform;
        // Has to run before the first Build below, which is handed only a card and gets no
        // template from this test. Loading once is enough for the seven rarities, because they use
        // the same record.
        TemplateGenerator.LoadForEntity(library, Record(id));

        // The multiplier expected for one stat: the rarity bonus counts only when that stat is the
        // tower's ladder, and each foil row of the stat multiplies on top. For ray_tower_foil at
        // rarity 6 this is 1.3 × 1.2 = 1.56, so 304 damage becomes 474.24; adding the two
        // percentages would give 1.5 and 456.
        float Factor(ModifierTypes type, float rarityBonus) =>
            (type == ladder ? 1f + rarityBonus / 100f : 1f) * foil.Where(f => f.Type == type).Aggregate(1f, (m, f) => m * (1f + f.Value / 100f));

        // Runs through rarities 0 to 6 for each tower, including those below the first step of its
        // ladder, so a rarity row that starts too early is caught too.
        for (int rarity = 0; rarity <= 6; rarity++)
        {
            // Rarities outside the ladder expect 0, on both sides. With first = 5 and [25, 30],
            // rarity 4 gives 0, rarity 5 gives 25 and rarity 6 gives 30. The craft tower has only
            // [5] from rarity 1, so rarity 2 and above fall back to 0: the last step does not
            // carry on upwards.
            float bonus = rarity >= first && rarity - first < values.Length ? values[rarity - first] : 0f;
            // This goes the full way from card to entity, unlike the Stat helper. The card gets a
            // rarity and a fuse level but no foil level here, so the foil level seen on the entity
            // has to come from the card type.
            Entity entity = EntityBuilder.Build(new TestCard(cardType, rarity: rarity, fuseLevel: 1));
            Assert.Equal(id, entity.Key);
            // Proves that rarity and foil level both reached the modifiers. Without this a card
            // that lost its foil level would show up only as a wrong damage number, and for foil
            // twins without foil rows, such as rocket_tower_foil, it would not show at all.
            Assert.Equal((rarity, cardType.BaseFoilLevel), (entity.Modifiers.Rarity, entity.Modifiers.FoilLevel));
            // Damage is read for every tower, also when the ladder raises another stat; then the
            // rarity bonus drops out and only foil damage rows count. flare_tower_foil climbs a
            // range ladder, so its damage stays at 50.4 × 1.2 = 60.48 at every rarity. Two
            // decimals absorb the float rounding of the products.
            Assert.Equal(damage * Factor(ModifierTypes.DamagePercentBonus, bonus), entity.Modifiers.GetValue(ModifierTypes.Damage), 2);
            // For a damage ladder the check above has already covered the bonus, so only the other
            // stats are read by themselves.
            if (ladder != ModifierTypes.DamagePercentBonus)
            {
                // A percent stat without a base value reads as the combined multiplier turned back
                // into a percentage. For aoe_stun_tower_foil at rarity 6 this is 1.2596 × 1.2 =
                // 1.51152, which reads as 51.152 and not as 45.96, the plain sum of 25.96 and 20.
                Assert.Equal((Factor(ladder, bonus) - 1f) * 100f, entity.Modifiers.GetValue(ladder), 3);
            }
            // The same card without its foil level gets nothing from the foil rows.
            float plain = EntityBuilder.BuildEntityModifiers(id, 1, rarity, 0, null).GetValue(ModifierTypes.Damage);
            // With foil level 0 only the rarity step is left: ray_tower_foil at rarity 6 must give
            // 304 × 1.3 = 395.2 here, against 474.24 for the entity built above. This shows that
            // the foil rows hang on the foil level of the card and not on the id of the record.
            Assert.Equal(damage * (ladder == ModifierTypes.DamagePercentBonus ? 1f + bonus / 100f : 1f), plain, 2);
        }
        // A rarity below the lowest one matches no rarity row, so the ladder stat must read 0.
        // Foil level 0 is the default of Stat, so the foil rows cannot add to it either.
        Assert.Equal(0f, Stat(id, ladder, rarity: -1), 4);
    }

    /// <summary>
    /// Stats beyond the five of the base table, read for a plain card. The rows that expect 0
    /// matter as much as the others, since they hold twins apart: fly_eye_tower has no move speed
    /// while its foil twin has 150, and only the zone51 shoot tower has an event priority. Foil ids
    /// are read at foil level 0 here too, so the duration 2 of epic_sanken_tower_foil against 1 for
    /// its base belongs to the record and not to a foil row.
    /// </summary>
    [Theory]
    [InlineData("aoe_stun_tower", ModifierTypes.Duration, 1f)]
    [InlineData("mythic_mortar_tower", ModifierTypes.Duration, 1f)]
    [InlineData("mythic2_mortar_tower", ModifierTypes.Duration, 0f)]
    [InlineData("detonator_tower", ModifierTypes.Duration, 2f)]
    [InlineData("volcano_tower", ModifierTypes.Duration, 12f)]
    [InlineData("dragon_tower", ModifierTypes.Duration, 3f)]
    [InlineData("cone_tower_foil", ModifierTypes.Duration, 4f)]
    [InlineData("shoot_tower", ModifierTypes.AttackPriority, 200f)]
    [InlineData("shoot_zone51_tower", ModifierTypes.AttackPriorityEvent, 250f)]
    [InlineData("shoot_tower", ModifierTypes.AttackPriorityEvent, 0f)]
    [InlineData("shiny_crest_tower", ModifierTypes.AttackPriority, 200f)]
    [InlineData("t_shoot_tower", ModifierTypes.TotemDamagePercentBonus, 400f)]
    [InlineData("air_poison_tower", ModifierTypes.Duration, 30f)]
    [InlineData("witcher_tower", ModifierTypes.Duration, 3f)]
    [InlineData("clean_tower", ModifierTypes.Duration, 5f)]
    [InlineData("curse_tower", ModifierTypes.Duration, 4f)]
    [InlineData("horrifying_tower", ModifierTypes.Duration, 2f)]
    [InlineData("ufo_tower", ModifierTypes.Duration, 4f)]
    [InlineData("use_enchant_tower", ModifierTypes.Immortal, 1f)]
    [InlineData("rocket_tower", ModifierTypes.MaxUpgradeLevel, 1f)]
    [InlineData("fly_electric_tower", ModifierTypes.PenetrationChance, 80f)]
    [InlineData("chain_tower", ModifierTypes.TotemDamagePercentBonus, 400f)]
    [InlineData("fly_trample_tower", ModifierTypes.Duration, 0.5f)]
    [InlineData("fly_eye_tower_foil", ModifierTypes.MoveSpeed, 150f)]
    [InlineData("fly_eye_tower", ModifierTypes.MoveSpeed, 0f)]
    [InlineData("epic_sanken_tower", ModifierTypes.Duration, 1f)]
    [InlineData("epic_sanken_tower_foil", ModifierTypes.Duration, 2f)]
    [InlineData("weight_tower", ModifierTypes.Duration, 0f)]
    [InlineData("weight_tower_foil", ModifierTypes.Duration, 1f)]
    [InlineData("trample_tower_foil", ModifierTypes.Duration, 4f)]
    [InlineData("snow_tower", ModifierTypes.AntiMisfire, 1f)]
    [InlineData("banshee_tower", ModifierTypes.Duration, 5f)]
    [InlineData("pumpkin_tower", ModifierTypes.Duration, 12f)]
    [InlineData("fly_bat_tower", ModifierTypes.MoveSpeed, 150f)]
    [InlineData("engineer_tower", ModifierTypes.Cooldown, 2.5f)]
    [InlineData("engineer_tower", ModifierTypes.SellCoef, 1f)]
    [InlineData("spider_nest_tower", ModifierTypes.Duration, 2.5f)]
    [InlineData("ghost_tower", ModifierTypes.Duration, 2f)]
    [InlineData("chaos_tower", ModifierTypes.Duration, 5f)]
    [InlineData("unbreakable_idol_tower", ModifierTypes.Duration, 1f)]
    public void The_towers_own_stat_is_there(string id, ModifierTypes type, float value) => Assert.Equal(value, Stat(id, type));

    /// <summary>
    /// The first row shows that a fuse row can take away: ten levels of 8.43038 lower the base from
    /// 954.00006 to about 869.70, and the fuse coefficient for level 11 then multiplies the result.
    /// That coefficient comes from the game's own CalcFuseCoefBase, so this row tests the fuse step
    /// and the order of the two operations, not the coefficient itself. The other rows are percent
    /// stats whose value after ten steps is written out.
    /// </summary>
    public static TheoryData<string, int, ModifierTypes, float> FuseRows => new()
    {
        // id, fuse level, stat, value: a fuse row adds its value once per level above 1
        { "aoe_stun_tower", 11, ModifierTypes.Damage, (954.00006f - 8.43038f * 10) * ModifiersData.CalcFuseCoefBase(11, 1, 0, 0, 0f) },
        { "aoe_stun_tower", 11, ModifierTypes.ToHitChanceBonus, 13.542536f },
        { "aoe_stun_tower_foil", 11, ModifierTypes.ToHitChanceBonus, 14.038107f },
        { "mythic_mortar_tower", 11, ModifierTypes.ToHitChanceBonus, 3.8031328f },
        { "curse_tower", 11, ModifierTypes.Effectiveness, 9.1904104f },
        { "super_curse_tower", 11, ModifierTypes.Effectiveness, 6.6009414f },
        { "horrifying_tower", 11, ModifierTypes.ToHitChanceBonus, 6.8701583f },
        { "shiny_crest_tower", 11, ModifierTypes.ToHitChanceBonus, 3.5903046f },
        { "buff_tower", 11, ModifierTypes.Effectiveness, 10.128274f },
        { "fly_trample_tower", 11, ModifierTypes.ToHitChanceBonus, 0.6577205f },
        { "epic_sanken_tower", 11, ModifierTypes.Effectiveness, 3.1622967f },
        { "snow_tower", 11, ModifierTypes.Effectiveness, 8.4388185f },
        { "banshee_tower", 11, ModifierTypes.Effectiveness, 19.662921f },
        { "banshee_tower", 11, ModifierTypes.ToHitChanceBonus, 1.7595975f },
        { "engineer_tower", 11, ModifierTypes.Effectiveness, 11.895428f },
        { "engineer_tower_foil", 11, ModifierTypes.Effectiveness, 13.960783f },
        { "engineer_zone51_tower", 11, ModifierTypes.Effectiveness, 12.381128f },
        { "spider_nest_tower", 11, ModifierTypes.Effectiveness, 3.845328f },
        { "mermaid_tower", 11, ModifierTypes.ToHitChanceBonus, 2.1343865f },
        { "unbreakable_idol_tower", 11, ModifierTypes.Effectiveness, 3.1622967f },
    };

    /// <summary>
    /// Rarity and foil level stay at 0 through the defaults of Stat, so no ladder or foil bonus
    /// mixes into the fuse value. The tolerance of two decimals covers the float error that builds
    /// up over ten levels.
    /// </summary>
    [Theory]
    [MemberData(nameof(FuseRows))]
    public void Fuse_rows_add_their_value_per_level_above_one(string id, int fuseLevel, ModifierTypes type, float value) =>
        Assert.Equal(value, Stat(id, type, fuseLevel: fuseLevel), 2);

    /// <summary>
    /// The stat a universal rune raises is stored with the record and cannot be told from the
    /// rarity ladder. knb_tower climbs a damage ladder but its rune raises the hit chance, and
    /// banshee_tower climbs a hit chance ladder but its rune raises the duration. The feeder names
    /// None.
    /// </summary>
    [Theory]
    [InlineData("ray_tower", ModifierTypes.DamagePercentBonus)]
    [InlineData("aoe_stun_tower", ModifierTypes.ToHitChanceBonus)]
    [InlineData("horrifying_tower", ModifierTypes.ToHitChanceBonus)]
    [InlineData("flare_tower", ModifierTypes.RangePercentBonus)]
    [InlineData("witcher_tower", ModifierTypes.DurationPercentBonus)]
    [InlineData("curse_tower", ModifierTypes.Effectiveness)]
    [InlineData("buff_tower_foil", ModifierTypes.Effectiveness)]
    [InlineData("use_enchant_tower", ModifierTypes.None)]
    [InlineData("fly_trample_tower", ModifierTypes.ToHitChanceBonus)]
    [InlineData("knb_tower", ModifierTypes.ToHitChanceBonus)]
    [InlineData("super_knb_tower", ModifierTypes.DamagePercentBonus)]
    [InlineData("snow_tower", ModifierTypes.Effectiveness)]
    [InlineData("banshee_tower", ModifierTypes.DurationPercentBonus)]
    [InlineData("order_tower_foil", ModifierTypes.DurationPercentBonus)]
    [InlineData("engineer_zone51_tower", ModifierTypes.Effectiveness)]
    [InlineData("spider_nest_tower", ModifierTypes.Effectiveness)]
    [InlineData("mermaid_tower", ModifierTypes.ToHitChanceBonus)]
    [InlineData("ghost_tower", ModifierTypes.DamagePercentBonus)]
    public void Universal_runes_raise_the_stat_the_record_names(string id, ModifierTypes type) =>
        Assert.Equal(type, EntityBuilder.BuildEntityModifiers(id, 1, 0, 0, null).UnivarsalModifier);

    /// <summary>
    /// An empty string stands for a component that asks for no source, and a null shooter name for
    /// a shooter without one. The order counts: volcano_tower lists the component for "Fake" before
    /// the one for "BulletShooter". Only towers with the common head and the shooter in sixth place
    /// fit this table; knb_tower and fly_trample_tower are laid out differently and are checked in
    /// the test of the second table.
    /// </summary>
    public static TheoryData<string, string?, string[]> HitRouting => new()
    {
        // id, the shooter's source name, the required sources of the components after it in order
        { "ray_tower", null, [""] },
        { "rocket_tower", "BulletShooter", ["BulletShooter", "AOE"] },
        { "mortar_tower", "BulletShooter", ["BulletShooter", "AOE"] },
        { "mythic_mortar_tower", "BulletShooter", ["BulletShooter", "AOE", ""] },
        { "aoe_stun_tower", "BulletShooter", ["BulletShooter", "AOE", "AOE", "AOE"] },
        { "assault_tower", null, [""] },
        { "detonator_tower", "Bullet", ["Bullet", "Bullet"] },
        { "detonator_tower_foil", "Bullet", ["Bullet", "Bullet", "Bullet", "Ability"] },
        { "volcano_tower", "BulletShooter", ["Fake", "BulletShooter"] },
        { "dragon_tower", null, ["", ""] },
        { "cone_tower", "Shooter", ["Shooter", "Splash", "Splash"] },
        { "flare_tower", "BulletShooter", ["BulletShooter", "Aura", "Aura"] },
        { "xray_tower", null, ["", ""] },
        { "shoot_tower", null, [""] },
        { "burst_fire_tower", null, [""] },
        { "air_tower", "BulletShooter", ["BulletShooter"] },
        { "air_poison_tower", null, ["", ""] },
        { "witcher_tower", "Bullet", ["Bullet", "Bullet", "Bullet"] },
        { "clean_tower_foil", "Bullet", ["Bullet", "Bullet", "Bullet"] },
        { "curse_tower", null, ["", ""] },
        { "super_curse_tower", "BulletShooter", ["BulletShooter", "AOE", ""] },
        { "horrifying_tower", null, ["", ""] },
        { "buff_tower", "Damage", ["Damage", "Buff", "Buff"] },
        { "ufo_tower", null, ["Aura", "Aura", "Aura"] },
        { "machinegun_tower", "Shooter", ["Shooter", "Shooter", "Splash", "Shooter"] },
        { "zone_shoot_tower", "Aim", ["Aim", "Splash"] },
        { "fly_shoot_tower", "BulletShooter", ["BulletShooter", "AOE"] },
        { "fly_electric_tower", "Shooter", ["Shooter"] },
        { "fly_eye_tower", "BulletShooter", ["BulletShooter", "Aura", "Aura"] },
        { "chain_tower", null, [""] },
        { "sanken_tower", null, [""] },
        { "epic_sanken_tower_foil", null, ["", ""] },
        { "weight_tower_foil", null, ["", ""] },
        { "trample_tower_foil", "Shooter", ["Shooter", "Shooter"] },
        { "snow_tower", "Shooter", ["Shooter", "Splash", "Splash"] },
        { "electric_tower", "Aim", ["Aim", "Splash"] },
        { "collapsible_tower", "BulletShooter", ["BulletShooter", "AOE"] },
        { "order_tower", "Bullet", ["Bullet", "AOE", "AOE", "AOE"] },
        { "radiation_tower", null, ["", ""] },
        { "pumpkin_tower", "BulletShooter", ["Fake", "BulletShooter"] },
        { "spider_nest_tower", null, ["", ""] },
        { "ghost_tower", null, ["", ""] },
        { "minigun_tower", "Shooter", ["Shooter", "Shooter", "Splash", "Shooter"] },
        { "mermaid_tower", null, ["", ""] },
        { "mermaid_tower_foil", "Shooter", ["Shooter", "Splash", "Shooter", "Splash", "Shooter"] },
        { "unbreakable_idol_tower", null, ["", ""] },
    };

    /// <summary>Each hit a shooter or aura raises reaches the components that listen to its name, in the order the records give.</summary>
    [Theory]
    [MemberData(nameof(HitRouting))]
    public void Hits_reach_the_components_that_listen_to_their_source(string id, string? shooterName, string[] required)
    {
        // The positions are part of the check: five common components, then the shooter at index
        // 5, then the listeners from index 6. A component inserted further up shifts the rest and
        // fails the type checks below before the names are compared.
        EntityComponentSettings[] components = Record(id).Components!;
        // Types are compared through GetType, so a derived settings class in one of these five
        // places fails as well.
        Assert.Equal([typeof(StateSwitcherSettings), typeof(HealthComponentSettings), typeof(UpgradeComponentSettings), typeof(RepairComponentSettings),
            typeof(OccupierComponentSettings)], components.Take(5).Select(c => c.GetType()));
        // IsType also throws when the component at this index is another class, so the name check
        // that follows is certain to look at the shooter.
        ShooterSettings shooter = Assert.IsType<ShooterSettings>(components[5]);
        Assert.Equal(shooterName, shooter.ShooterName);
        // Null and an empty name are both turned into an empty string, so the table need not tell
        // them apart. Any component that is neither a hit listener nor an aura gives "?", which no
        // row expects, so a foreign component behind the shooter fails the test instead of being
        // passed over. The length of the list is checked along with its content.
        Assert.Equal(required, components.Skip(6).Select(c => c switch
        {
            OnTargetHitComponentSettings hit => hit.RequiredSource ?? "",
            AuraComponentSettings aura => aura.ShooterName ?? "",
            _ => "?",
        }));
    }

    /// <summary>
    /// Picks out what sets single records apart from their family: borrowed views, component
    /// counts, flags, place filters, splash radii and the values in which twins differ. Each helper
    /// inside uses Single, so a tower that gained a second component of the kind read would throw
    /// instead of giving the first one's value.
    /// </summary>
    [Fact]
    public void The_records_take_the_shapes_and_names_their_families_give()
    {
        // The feeders and the craft card borrow the ray's view; the plain machine gun's twin keeps the base view.
        Assert.All(new[] { "use_enchant_tower", "fuse_enchant_tower", "craft_tower" }, id => Assert.Equal("ray_tower", Record(id).PrefabName));
        // The foil twin names the view of its base tower, so the two cards look the same on the
        // map although their records are separate.
        Assert.Equal("machinegun_tower", Record("machinegun_tower_foil").PrefabName);
        // The two feeders have the same numbers in the base table and the same view, but must be
        // two objects; one record under two ids would carry only one key.
        Assert.NotSame(Record("use_enchant_tower"), Record("fuse_enchant_tower"));
        // Five is the length of the common head, so the feeders have no shooter and no listener
        // behind it.
        Assert.Equal(5, Record("use_enchant_tower").Components!.Length);
        Assert.Equal(7, Record("craft_tower").Components!.Length);
        // The test for the exact type leaves out the derived rows for rarity, foil, crew and
        // cabins. What is left on the craft tower must be a single plain row with the type None,
        // so it has no base stats, which is why it reads 0 throughout the base table.
        Assert.Equal([ModifierTypes.None], Record("craft_tower").Modifiers!.Where(m => m.GetType() == typeof(ModifierSettings)).Select(m => m.ModType));
        Assert.DoesNotContain(Record("use_enchant_tower").Modifiers!, m => m.ModType == ModifierTypes.None);

        // Flying towers hold no ground; only the ufo towers carry the move card's filter.
        foreach (string id in new[] { "ufo_tower", "ufo_tower_foil", "legend_zone_shoot_tower", "legend_zone_shoot_tower_foil" })
        {
            // Masking with three flags and expecting two checks both halves at once: Occupier and
            // FlyTower must be set and GroundOccupier must be clear. Other flags of the record are
            // masked out and may differ.
            Assert.Equal(EntityFlags.Occupier | EntityFlags.FlyTower, Record(id).Flags & (EntityFlags.Occupier | EntityFlags.FlyTower | EntityFlags.GroundOccupier));
        }
        // The ufo may be placed on build tiles and on path tiles. The legend zone tower in the
        // next check has the same flying flags but no filter, so the flags do not imply one.
        Assert.Equal(TileTypes.Build | TileTypes.Path, Record("ufo_tower").PlaceNodeFilter!.AnyTypes);
        Assert.Null(Record("legend_zone_shoot_tower").PlaceNodeFilter);

        // Only the rocket's foil twin reaches farther; only the detonator's foil twin leaves an explosion.
        float Radius(string id) => Record(id).Components!.OfType<OnTargetHitSplashSettings>().Single().Radius!.Value;
        // The base table gives both rockets the same damage, rate and range, so the wider blast is
        // where the foil twin gains: 100 against 60. The helper reads the one splash component and
        // expects its radius to be set; a null radius throws.
        Assert.Equal((60f, 100f, 112f, 75f, 67f), (Radius("rocket_tower"), Radius("rocket_tower_foil"), Radius("mortar_tower"), Radius("aoe_stun_tower"),
            Radius("super_curse_tower")));
        // The explosion is an entity record nested inside the spawner component. It is read from
        // there and not looked up in the store by id.
        EntitySettings explosion = Record("detonator_tower_foil").Components!.OfType<OnTargetHitSpawnerSettings>().Single().EntitySettings!;
        // Only the first entry of ModifiersFromSource is read, so the order of that list matters
        // to this check.
        Assert.Equal(("detonator_explosion_magic", 10f), (explosion.PrefabName, explosion.ModifiersFromSource![0].Value));
        Assert.Empty(Record("detonator_tower").Components!.OfType<OnTargetHitSpawnerSettings>());
        // Key and view go separate ways here: the field that the foil volcano leaves behind
        // carries the key of the base tower but shows the foil view. Code that looks up the field
        // by its key therefore arrives at volcano_tower.
        Assert.Equal(("volcano_tower", "volcano_magic_foil"),
            (Record("volcano_tower_foil").Components!.OfType<OnTargetHitSpawnerSettings>().Single().EntitySettings!.Key,
                Record("volcano_tower_foil").Components!.OfType<OnTargetHitSpawnerSettings>().Single().EntitySettings!.PrefabName));

        // The curse, fear and burst differences between twins.
        float Curse(string id) => Record(id).Components!.OfType<OnTargetHitCasterSettings>().Single().AbilitySettings!.DependentModifiers![0].Value;
        // The strength sits in the first dependent modifier of the ability that the hit component
        // casts. The foil curse has the higher value in its record, 18 against 15, and that is
        // where its gain lies: its ladder row lists no foil bonus.
        Assert.Equal((17f, 15f, 18f), (Curse("curse_tower"), Curse("super_curse_tower"), Curse("super_curse_tower_foil")));
        float Chance(string id) => Record(id).Components!.OfType<OnTargetHitCasterSettings>().Single().AbilitySettings!.ToHitChance!.BaseChance;
        // The two horrifying twins share the base chance of 53, and the foil card gains through
        // its foil row of 35 instead. The shiny crest tower starts at 87 and has a damage foil row
        // in place of a chance row.
        Assert.Equal((53f, 53f, 87f), (Chance("horrifying_tower"), Chance("horrifying_tower_foil"), Chance("shiny_crest_tower")));
        Ammunition ammo = Record("burst_fire_tower_foil").Components!.OfType<ShooterSettings>().Single().Ammunition!;
        // The burst tower fires from a magazine of five shots that is full when the tower starts.
        Assert.Equal((5, true), (ammo.ShotsCount, ammo.ChargedOnStart));
        // A shooter with no Ammunition is the ordinary case, so code that reads it must expect
        // null.
        Assert.Null(Record("shoot_tower").Components!.OfType<ShooterSettings>().Single().Ammunition);
    }

    /// <summary>
    /// Covers the whole tower table and not only the id list at the top, from card type through
    /// record to deck stats. The totals at the end are plain counts, so adding or removing a
    /// conditional row on any tower changes them and the numbers have to be updated on purpose.
    /// </summary>
    [Fact]
    public void All_172_tower_records_exist_and_every_tower_card_finds_its_record_without_an_error()
    {
        // Opened before the first lookup so that errors logged during the loop and the validation
        // are caught; the check for errors has to come after both.
        using var log = new LogCapture();
        // Only ids with a record are counted. An id in the table without one lowers the count
        // here, and it would also make Record throw in the loop that follows.
        Assert.Equal(172, SettingsStorage.TowerTableOrder.Count(id => SettingsStorage.GetEntitySettings(id) is not null));
        foreach (string id in SettingsStorage.TowerTableOrder)
        {
            CardType type = SettingsStorage.GetCardType(id)!;
            Assert.IsType<TowerCardType>(type);
            // The way through the card type must lead to the same object as the way through the
            // entity id. An equal copy is not enough, because the two would drift apart once one
            // of them was changed.
            Assert.Same(Record(id), SettingsStorage.GetEntitySettingsByCardTypeId(id));
            // Deck stats are asked for with a bare card of the type, which runs each tower through
            // the path of the deck screen while the log is watched.
            Assert.NotNull(SessionManager.DeckCardStats(new TestCard(type)));
        }
        Assert.True(SettingsStorage.ValidationEntityHasCard());
        Assert.DoesNotContain(log.Records, r => r.Level == OstrelLog.LogLevel.Error);
        // The conditional rows of the whole table.
        ModifierSettings[] rows = SettingsStorage.TowerTableOrder.SelectMany(id => Record(id).Modifiers!).ToArray();
        // The counts stand for cabin, rarity and foil rows in that order. The type test also
        // matches derived classes, so a new subclass of one of these would be counted with its
        // parent.
        Assert.Equal((339, 717, 73), (rows.Count(r => r is CabinModifierSettings), rows.Count(r => r is RarityModifierSettings), rows.Count(r => r is FoilModifierSettings)));
    }

    /// <summary>
    /// Ties the crew rows on towers to the talents that crew members really carry. A row naming a
    /// talent that nobody has would never add anything, and no stat test would notice it, so the
    /// names are compared as sets here.
    /// </summary>
    [Fact]
    public void Every_crew_row_of_a_tower_names_a_talent_of_the_crew_table_and_sums_only_the_summing_crews()
    {
        // Collects the talents from the entities whose card type is a crew member. The key is
        // tested for null first, since GetCardType needs an id, and entities without modifiers
        // count as having none.
        var crewTalents = SettingsStorage.EntitySettings.Values
            .Where(e => e.Key is { } key && SettingsStorage.GetCardType(key) is CrewMemberCardType)
            .SelectMany(e => e.Modifiers ?? []).OfType<CrewMemberModifierSettings>().Select(m => m.CrewMemberTalentType).ToHashSet();
        CrewMemberModifierSettings[] rows = SettingsStorage.TowerTableOrder.SelectMany(id => Record(id).Modifiers!.OfType<CrewMemberModifierSettings>()).ToArray();
        // The tower-health talent is one that no crew member carries: its rows stay at 0.
        Assert.Equal(["IncreaseTowerHP"], rows.Select(m => m.CrewMemberTalentType).Where(t => !crewTalents.Contains(t)).Select(t => t.ToString()).Distinct());
        // The total over the whole tower table. It guards against rows being lost or doubled,
        // which the checks on single rows below cannot see.
        Assert.Equal(3487, rows.Length);
        // Beginnings of talent names whose rows are summed in one group before they multiply. They
        // are matched as prefixes, so "FireMaster" covers each talent whose name starts with it.
        string[] summing = ["Grenadeur", "BardS2", "Bard", "MarineS4", "FireMaster", "Vendetta", "Tamer", "Anubis", "WarlordS3", "Watercolor", "Capellan"];
        foreach (CrewMemberModifierSettings row in rows)
        {
            string name = row.CrewMemberTalentType.ToString();
            // WerewolfS1 needs a rule of its own. Talents starting with WerewolfS1 sum, but those
            // starting with WerewolfS1A do not, and a plain prefix in the list would take in both.
            bool sums = summing.Any(p => name.StartsWith(p, StringComparison.Ordinal)) || (name.StartsWith("WerewolfS1", StringComparison.Ordinal) && !name.StartsWith("WerewolfS1A", StringComparison.Ordinal));
            // Works in both directions: a summing crew must have the group CrewSum, and a row with
            // that group must belong to a summing crew. The name is passed as the message, since
            // the row itself would not say which talent failed.
            Assert.True(sums == (row.Group == ModifierGroups.CrewSum), name);
            // The row holds only a 1 and the size of the bonus comes from the seated crew member.
            // The crew test below shows it: the witch of rarity 2 gives the curse tower 15
            // effectiveness through such a row.
            Assert.Equal(1f, row.Value);
        }
    }

    /// <summary>
    /// The counterpart of the shape test above for the flying, bolt, underground, splash and later
    /// families. It also holds the layouts that do not follow the common order and so have no row
    /// in the hit routing table.
    /// </summary>
    [Fact]
    public void The_second_table_takes_the_shapes_its_families_give()
    {
        // The trample flyer puts its caster and spawner before the head; the bolt towers put their damager before the shooter.
        EntityComponentSettings[] trample = Record("fly_trample_tower").Components!;
        // The length is fixed first because the components are then read by index and cast.
        Assert.Equal(7, trample.Length);
        // Here the caster and the spawner stand before the state switcher, so in this tower the
        // common head starts at index 2. Code that expects the shooter at index 5 would be wrong
        // for it.
        Assert.Equal([typeof(OnTargetHitCasterSettings), typeof(SpawnerComponentSettings), typeof(StateSwitcherSettings)], trample.Take(3).Select(c => c.GetType()));
        // The twins drop different entities. Both are read at index 1, so the foil record has to
        // keep the same order as the base.
        Assert.Equal(("boulder", "boulder_foil"), (((SpawnerComponentSettings)trample[1]).SpawnParams!.EntityKey,
            ((SpawnerComponentSettings)Record("fly_trample_tower_foil").Components![1]).SpawnParams!.EntityKey));
        Assert.Equal(75f, ((OnTargetHitCasterSettings)trample[0]).AbilitySettings!.ToHitChance!.BaseChance);
        // Behind the five common components the damager comes first and the shooter last, the
        // other way round from the towers in the hit routing table. Exactly these two are allowed.
        Assert.All(new[] { "knb_tower", "super_knb_tower" }, id =>
            Assert.Equal([typeof(OnTargetHitDamagerSettings), typeof(ShooterSettings)], Record(id).Components!.Skip(5).Select(c => c.GetType())));
        BulletEntitySettings bolt = Record("super_knb_tower").Components!.OfType<ShooterSettings>().Single().BulletEntitySettings!;
        // The bolt flies in a direction. Its own range of 40 is a value of the bullet record and
        // separate from the tower's range of 275 in the base table.
        Assert.Equal((BulletTypes.Direction, 250f, 40f, 1.2f), (bolt.BulletType, bolt.Speed, bolt.Range, bolt.DespawnRange!.Value));
        // The plain bolt is the faster one, 350 against 250 for the super tower, so the stronger
        // twin is not better in every value.
        Assert.Equal(350f, Record("knb_tower").Components!.OfType<ShooterSettings>().Single().BulletEntitySettings!.Speed);

        // Component counts of the aimed towers.
        Assert.Equal((8, 9, 10, 8, 11, 8), (Record("chaos_tower").Components!.Length, Record("chaos_tower_foil").Components!.Length,
            Record("minigun_tower").Components!.Length, Record("mermaid_tower").Components!.Length, Record("mermaid_tower_foil").Components!.Length,
            Record("unbreakable_idol_tower").Components!.Length));

        // Spawn times: the bomber is the quickest, the engineer and the order tower the slowest.
        float Spawn(string id) => Record(id).Components!.OfType<StateSwitcherSettings>().Single().SpawnDuration;
        // The helper finds the state switcher by type and not by position, because in
        // fly_trample_tower it is not the first component. The five durations are compared
        // exactly.
        Assert.Equal((0.5f, 0.5f, 1f, 1.4f, 1.6f), (Spawn("fly_shoot_tower"), Spawn("fly_shoot_tower_foil"), Spawn("fly_eye_tower"), Spawn("engineer_tower"),
            Spawn("order_tower")));

        // Craft costs, and the cards without craft slots.
        int Cost(string id) => Record(id).CraftSettings!.Max(c => c.CraftCost);
        // A record can have several craft entries; Max takes the dearest, so a cheaper entry would
        // not show here. An empty list would throw.
        Assert.Equal((2000, 400, 2000, 400, 10000, 10000, 400, 10000, 400), (Cost("fly_eye_tower"), Cost("super_knb_tower"), Cost("chain_tower"),
            Cost("epic_sanken_tower"), Cost("weight_tower"), Cost("banshee_tower"), Cost("engineer_tower"), Cost("ghost_tower"), Cost("mermaid_tower")));
        // These three cards have no craft settings, and that is stored as null and not as an empty
        // list. Code that walks the entries has to allow for it.
        Assert.Null(Record("knb_tower").CraftSettings);
        Assert.Null(Record("sanken_tower").CraftSettings);
        Assert.Null(Record("collapsible_tower").CraftSettings);
        // The zone51 engineer has one craft entry only.
        Assert.Single(Record("engineer_zone51_tower").CraftSettings!);

        // The place filters of the flyers: the movable ones want a build tile outside night that nothing holds.
        Assert.Null(Record("fly_eye_tower").PlaceNodeFilter);
        // Neither the plain fly eye nor the trample flyer has a filter. The foil fly eye does,
        // because it is among the movable ones checked below; the plain one has a move speed of 0
        // in the table of own stats.
        Assert.Null(Record("fly_trample_tower").PlaceNodeFilter);
        Assert.Equal(TileTypes.Build | TileTypes.Path, Record("fly_electric_tower").PlaceNodeFilter!.AnyTypes);
        foreach (string id in new[] { "fly_eye_tower_foil", "fly_bat_tower", "fly_bat_tower_foil" })
        {
            NodeFilterSettings filter = Record(id).PlaceNodeFilter!;
            // All three parts are needed for a move target: a build tile and not a path, nothing
            // of the kinds totem or tower on it, and not at night. The ufo and electric flyers
            // also accept path tiles.
            Assert.Equal((TileTypes.Build, EntityFlags.Totem | EntityFlags.Tower, true), (filter.AnyTypes, filter.NotAnyEntityOccupied, filter.ForbidNight));
            // The flag is masked out of the rest and must leave something behind. It goes together
            // with the filter above, so a tower made movable needs both.
            Assert.NotEqual(EntityFlags.None, Record(id).Flags & EntityFlags.MoveTower);
            // The repair component of these towers recovers range and then Recover, in that order;
            // the comparison of the lists includes their length.
            Assert.Equal([ModifierTypes.Range, ModifierTypes.Recover], Record(id).Components!.OfType<RepairComponentSettings>().Single().RecoverModifiers!.Select(m => m.ModType));
        }

        // Both snow cards show one view; the pumpkin's field is its own record with the base tower's key.
        Assert.Equal(("snow_tower_foil", "snow_tower_foil"), (Record("snow_tower").PrefabName, Record("snow_tower_foil").PrefabName));
        // Both pumpkins leave the same field, so the foil twin is checked against the base tower's
        // key too.
        foreach (string id in new[] { "pumpkin_tower", "pumpkin_tower_foil" })
        {
            EntitySettings field = Record(id).Components!.OfType<OnTargetHitSpawnerSettings>().Single().EntitySettings!;
            // Like the volcano field, it carries a tower key with a view of its own. Unlike there,
            // the foil pumpkin uses the same view as its base.
            Assert.Equal(("pumpkin_tower", "pumpkin_magic"), (field.Key, field.PrefabName));
            // The field lives only inside the spawner of the tower. Looking up its view name as an
            // entity id gives null.
            Assert.Null(SettingsStorage.GetEntitySettings("pumpkin_magic"));
        }

        // The twins that differ in values.
        float Fear(string id) => Record(id).Components!.OfType<OnTargetHitCasterSettings>().Single().AbilitySettings!.ToHitChance!.BaseChance;
        // The foil twin frightens a little more often, 12 against 10, by its own base chance. Its
        // foil row raises only damage.
        Assert.Equal((10f, 12f), (Fear("chaos_tower"), Fear("chaos_tower_foil")));
        // The expression keeps the flags that the foil twin has and its base lacks, so the
        // expected value is the added flag alone: only the foil mermaid can aim at targets below
        // the ground.
        Assert.Equal(EntityFlags.TargetUnderground, Record("mermaid_tower_foil").Flags & ~Record("mermaid_tower").Flags);
        Assert.Equal(EntityFlags.HasDOT, Record("epic_sanken_tower_foil").Flags & ~Record("epic_sanken_tower").Flags);
        // This caster belongs to the foil twin's extra hit component and goes with the HasDOT flag
        // checked just before.
        Assert.Equal("Radiation", Record("epic_sanken_tower_foil").Components!.OfType<OnTargetHitCasterSettings>().Single().AbilitySettings!.AbilityGroup);
        // The base chance of 150 is meant to be read together with the next line: only the foil
        // weight tower casts anything on a hit, and that also explains its duration of 1 where the
        // plain tower has 0.
        Assert.Equal(150f, Record("weight_tower_foil").Components!.OfType<OnTargetHitCasterSettings>().Single().AbilitySettings!.ToHitChance!.BaseChance);
        Assert.Empty(Record("weight_tower").Components!.OfType<OnTargetHitCasterSettings>());
    }

    /// <summary>The towers that hold no ground and so may take the nodes open to flying towers only.</summary>
    private static readonly HashSet<string> Flyers =
    [
        "ufo_tower", "ufo_tower_foil", "legend_zone_shoot_tower", "legend_zone_shoot_tower_foil", "fly_shoot_tower", "fly_shoot_tower_foil", "fly_electric_tower",
        "fly_electric_tower_foil", "fly_eye_tower", "fly_eye_tower_foil", "fly_trample_tower", "fly_trample_tower_foil", "weight_tower", "weight_tower_foil",
        "spider_nest_tower", "spider_nest_tower_foil", "ghost_tower", "ghost_tower_foil", "fly_bat_tower", "fly_bat_tower_foil", "flame_thorn_tower",
        "flame_thorn_tower_foil", "mythic_flame_thorn_tower", "mythic_flame_thorn_tower_foil", "snowball_tower", "snowball_tower_foil", "ufo_zone51_tower",
        "ufo_zone51_tower_foil", "tornado_tower", "teleport_tower", "mythic_ufo_tower",
    ];

    /// <summary>
    /// Compares three sources that have to agree about flying: the list above, the flags of the
    /// record and the answer the radial menu gives for a card. A new flying tower missing from the
    /// list fails here, and so does a listed tower whose flags keep it on the ground.
    /// </summary>
    [Fact]
    public void Only_the_flying_towers_are_offered_on_nodes_open_to_flying_towers()
    {
        // The feeders and the craft card never stand on the map.
        foreach (string id in Ids.Where(i => (Record(i).Flags & EntityFlags.Ground) != 0))
        {
            // The menu asks about a card and not a record, so a bare card of the type is made for
            // the question.
            ICardInstance card = new TestCard(SettingsStorage.GetCardType(id)!);
            // The inequality of the two booleans says that exactly one of them is true: a flyer
            // must not count as a ground occupier, and a tower that is not in the list must.
            Assert.True(Flyers.Contains(id) != RadialMenu.IsGroundOccupier(card), id);
            if (Flyers.Contains(id))
            {
                // Checks the flags behind the menu's answer, so a flyer cannot pass only because
                // it happens to lack the ground flag.
                Assert.Equal(EntityFlags.Occupier | EntityFlags.FlyTower, Record(id).Flags & (EntityFlags.Occupier | EntityFlags.FlyTower | EntityFlags.GroundOccupier));
            }
        }
    }

    /// <summary>
    /// Records are built in code, and an object used in two of them would carry a change from one
    /// tower to the other. This walks the objects of each record and demands that none turns up
    /// twice.
    /// </summary>
    [Fact]
    public void No_two_places_of_these_records_share_an_object_but_the_presets()
    {
        // Compares by reference, so two separate objects with equal content are fine and only real
        // sharing counts. The stored id is the tower where the object was first seen, for the
        // failure message.
        var seen = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        foreach (string id in Ids)
        {
            // Tree yields the objects to compare. The loop makes no exception for presets, so
            // leaving them out has to happen inside Tree.
            foreach (object o in TowerAndSpellRecordTests.Tree(Record(id)))
            {
                // TryAdd returns false when the object is known already. That also happens when
                // one record holds the same object in two places; the message then names the same
                // tower twice.
                Assert.True(seen.TryAdd(o, id), $"{o.GetType().Name} of {id} is also in {seen.GetValueOrDefault(o)}");
            }
        }
    }

    /// <summary>
    /// Makes sure that no name in the records leads to a missing or makeshift template: names are
    /// collected, loaded through the generator and then looked up again.
    /// </summary>
    [Fact]
    public void Every_template_these_records_name_comes_from_the_generator()
    {
        // One library is used for the whole list, so the templates pile up over the loop. Effects
        // and views used by several towers are therefore present from the first tower that loads
        // them.
        Library library = TemplateGenerator.CreateLibrary();
        foreach (string id in Ids)
        {
            EntitySettings record = Record(id);
            // The names come from the collector, which starts from an empty list, so the view of
            // the tower and those of the things it spawns or shoots are not listed by hand.
            List<string> names = EntityPrefabsCollector.GetPrefabsFromEntitySettings(record, []);
            // The tower's own view has to be among the names; otherwise the checks below could
            // pass on an incomplete list.
            Assert.Contains(record.PrefabName!, names);
            // Must come before the loaded check in the loop that follows.
            TemplateGenerator.LoadForEntity(library, record);
            // Effects (of the tower and of what it spawns) come from the effect generator; every other name is a view.
            foreach (string name in names)
            {
                // A placeholder family means that the generator knows no shape for the name. Names
                // ending in fx are left out of this check because effects have no such family.
                if (!name.EndsWith("fx", StringComparison.Ordinal)) Assert.True(TemplateGenerator.FamilyOf(name) != ViewFamily.Placeholder, id + ": " + name);
                // Unlike the family check, this one holds for effects as well.
                Assert.True(Library.IsEntityPrefabLoaded(name), name);
            }
            // Shooters that hit without a bullet have no bullet settings and are skipped; for the
            // others the view of the bullet has to be a projectile.
            foreach (ShooterSettings shooter in record.Components!.OfType<ShooterSettings>().Where(s => s.BulletEntitySettings is not null))
            {
                Assert.Equal(ViewFamily.Projectile, TemplateGenerator.FamilyOf(shooter.BulletEntitySettings!.PrefabName!));
            }
            // A loaded template must also yield a view, which is tried here for the tower itself.
            Assert.NotNull(library.CreateEntityView(record.PrefabName!));
        }
    }

    /// <summary>
    /// Reads the shipped English text files directly, so a card without a name or description is
    /// found without starting the game.
    /// </summary>
    [Fact]
    public void Each_tower_card_has_its_English_name_and_description()
    {
        string folder = Path.Combine(Repository.Content, "Localization", "English");
        // Entries of all text files in the folder go into one dictionary with exact,
        // case-sensitive keys. A key that occurs twice, even in two files, makes ToDictionary
        // throw. Empty tags are not loaded, so they count as missing.
        var english = Directory.GetFiles(folder, "*.txt").SelectMany(f => TextManager.ParseTextFile(File.ReadAllText(f), loadEmptyTags: false))
            .ToDictionary(e => e.Key, e => e.Text, StringComparer.Ordinal);
        foreach (string id in Ids)
        {
            CardType type = SettingsStorage.GetCardType(id)!;
            // A missing key gives null through GetValueOrDefault and fails in the same way as a
            // blank text, with the key as the message.
            Assert.False(string.IsNullOrWhiteSpace(english.GetValueOrDefault(type.TitleKey)), type.TitleKey);
            Assert.False(string.IsNullOrWhiteSpace(english.GetValueOrDefault(type.DescriptionKey)), type.DescriptionKey);
            // A title that contains "_tower" is an id that was never translated. Indexing is fine
            // at this point because the check two lines up has already shown that the key exists.
            Assert.DoesNotContain("_tower", english[type.TitleKey], StringComparison.Ordinal);
        }
    }
}

/// <summary>The crew and cabin rows of the new tower records, read while a profile exists and while none does.</summary>
public class TowerFamilyCrewRowTests
{
    /// <summary>
    /// Like Stat in the class above, but it returns the whole set, so a test can also list the rows
    /// of a stat with GetValues or add rows of its own.
    /// </summary>
    private static EntityModifiers Stats(string id, int rarity = 0) => EntityBuilder.BuildEntityModifiers(id, 1, rarity, 0, null);

    /// <summary>
    /// The builder takes no profile as an argument and reads the current one, so the same call
    /// gives different stats before, during and after the profile is set. The order of the steps is
    /// the test: no profile, an empty crew, a seated witch, then no profile again.
    /// </summary>
    [Fact]
    public void Crew_rows_add_the_seated_crews_bonus_only_while_a_profile_has_it()
    {
        // No battle left current by an earlier test may stand between the builder and this profile.
        World.Reset();
        // Without a profile: the curse tower's own stats.
        Assert.Equal((0f, 4f), (Stats("curse_tower").GetValue(ModifierTypes.Effectiveness), Stats("curse_tower").GetValue(ModifierTypes.Duration)));

        var witch = SettingsStorage.GetCardType("witch_crew")!;
        // The profile gets a function that returns this very list, so a card added later counts at
        // the next call of Stats without setting the profile again.
        var seated = new List<ICardInstance>();
        using var root = new Game.Tests.Shell.BareRoot();
        // From here on the builder sees a profile. It has to be removed in the finally block, or
        // later tests would read their stats with this crew.
        root.Core.SetPlayerProfile(new PlayerProfile(new PlayerProfileShipTalentsData(), () => seated));
        try
        {
            // A profile with nobody seated: still nothing, not even a row of value 0.
            Assert.Equal(0f, Stats("curse_tower").GetValue(ModifierTypes.Effectiveness));
            // GetValues lists the rows behind a stat. It has to be empty, because a row of value 0
            // would not show in GetValue but would still be there.
            Assert.Empty(Stats("curse_tower").GetValues(ModifierTypes.UsePricePercentReduction));

            // A witch of rarity 2 gives 15 effectiveness and 5 % duration to the towers that carry her talents.
            seated.Add(new TestCard(witch, rarity: 2, fuseLevel: 1));
            // The plain curse tower has no effectiveness at rarity 0, so the witch's bonus shows
            // unchanged as 15.
            Assert.Equal(15f, Stats("curse_tower").GetValue(ModifierTypes.Effectiveness), 3);
            // A duration has a base value, so the bonus multiplies it: 4 seconds become 4.2, and
            // the 5 seconds of the foil super curse in the next check become 5.25.
            Assert.Equal(4f * 1.05f, Stats("curse_tower").GetValue(ModifierTypes.Duration), 3);
            Assert.Equal(5f * 1.05f, Stats("super_curse_tower_foil").GetValue(ModifierTypes.Duration), 3);
            // On top of the rarity row: two rows of one stat multiply.
            Assert.Equal((1.1334f * 1.15f - 1f) * 100f, Stats("curse_tower", rarity: 3).GetValue(ModifierTypes.Effectiveness), 2);
            // Towers without her talents get nothing from her.
            Assert.Equal((0f, 3f), (Stats("witcher_tower").GetValue(ModifierTypes.Effectiveness), Stats("witcher_tower").GetValue(ModifierTypes.Duration)));
            // The buff tower also has an effectiveness ladder, but it does not carry the witch's
            // talents, so owning the stat alone is not enough to gain from her.
            Assert.Equal(0f, Stats("buff_tower").GetValue(ModifierTypes.Effectiveness));

            // Cabins raise nothing with the shipped balance, whatever the ship's combo bonus.
            Core.PlayerProfile!.ShipManager.GetTalentState(ShipTalentType.ComboBonus).Level = 8;
            // mortar_tower still costs the 60 of the base table with the combo bonus at level 8,
            // so the cabin rows leave the price alone.
            Assert.Equal(60f, Stats("mortar_tower").GetValue(ModifierTypes.UsePrice));
            // No row at all is added for the hit chance, which is a stricter demand than a value
            // of 0.
            Assert.Empty(Stats("mortar_tower").GetValues(ModifierTypes.ToHitChanceBonus));
        }
        finally
        {
            // Destroyed at once and not at the end of a frame, because the check after this block
            // already relies on the profile being gone. It sits in finally so that a failed
            // assertion above cannot leave the profile to other tests.
            Engine.SceneObject.DestroyImmediate(root.Core.SceneObject);
        }
        // Back to the value from the start: the bonus came from the profile and was not written
        // into the record.
        Assert.Equal(0f, Stats("curse_tower").GetValue(ModifierTypes.Effectiveness));
    }

    /// <summary>
    /// Cuts of one group add up, while different groups multiply. In the fourth row 80 and 33.3 sum
    /// to 113.3 percent and the price is 0; multiplied they would have left about 8. In the sixth
    /// row 60 and 40 lie in different groups, so they do not make 100 and a price of 15 remains.
    /// The last row has two groups above 100 percent: their negative factors -1.5 and -0.2 would
    /// multiply to 0.3 and a price of 18, so each group has to stop at zero by itself.
    /// </summary>
    [Theory]
    // a plain price cut and two cuts of crew members that sum in one group → build price of a 60-Lumen tower
    [InlineData(0f, 0f, 0f, 60f)]
    [InlineData(25f, 0f, 0f, 45f)]
    [InlineData(100f, 0f, 0f, 0f)]
    [InlineData(0f, 80f, 33.3f, 0f)]
    [InlineData(0f, 100f, 100f, 0f)]
    [InlineData(60f, 40f, 0f, 15f)]
    [InlineData(250f, 40f, 80f, 0f)]
    public void A_build_price_never_drops_below_zero(float plain, float crew, float crewSum, float price)
    {
        // A fresh set of modifiers for every row of the data, so the cuts added below never reach
        // the record or another case. The base price is 60.
        EntityModifiers stats = Stats("mortar_tower");
        // The plain cut goes into no group and the two crew cuts into CrewSum, the group that the
        // summing crews use in the tower records. Cuts of 0 are added too and must change nothing.
        stats.Add(ModifierTypes.UsePricePercentReduction, plain, ModifierGroups.None);
        stats.Add(ModifierTypes.UsePricePercentReduction, crew, ModifierGroups.CrewSum);
        stats.Add(ModifierTypes.UsePricePercentReduction, crewSum, ModifierGroups.CrewSum);
        // The bound is checked before the exact price, so a negative price fails under the rule
        // that the test is named after.
        Assert.True(stats.GetValue(ModifierTypes.UsePrice) >= 0f);
        Assert.Equal(price, stats.GetValue(ModifierTypes.UsePrice));
    }

    /// <summary>
    /// Runs the game's own check of cards against entities and then looks only for complaints about
    /// the towers in the shared id list, so errors about other cards do not fail this test.
    /// </summary>
    [Fact]
    public void The_start_up_check_finds_an_entity_for_every_one_of_these_tower_cards()
    {
        // Has to be open before the validation runs, since the validation reports through the log.
        using var log = new LogCapture();
        SettingsStorage.ValidationCardHasEntity();
        foreach (string id in TowerFamilyRecordTests.Ids)
        {
            // The spaces around the id keep similar names apart: a message about ray_tower_foil
            // must not count against ray_tower. Levels above Error are caught as well.
            Assert.DoesNotContain(log.Records, r => r.Level >= OstrelLog.LogLevel.Error && r.Line.Contains(" " + id + " ", StringComparison.Ordinal));
            // The card type and the entity id must lead to the same object in the store.
            Assert.Same(SettingsStorage.GetEntitySettings(id), SettingsStorage.GetEntitySettingsByCardTypeId(id));
        }
    }
}

/// <summary>The generated tower models tell the families apart by shape, and a foil twin looks like its base.</summary>
public class TowerSilhouetteTests
{
    /// <summary>
    /// Pairs are compared for an equal silhouette, never for a certain one, so shapes can be
    /// redrawn freely as long as the grouping holds. The true rows also join towers of different
    /// families, such as rocket and mythic mortar, and the false rows keep neighbours apart.
    /// Swapping the two names of a row changes nothing.
    /// </summary>
    [Theory]
    // two tower views, and whether they share a silhouette
    [InlineData("mortar_tower", "mortar_tower_foil", true)]
    [InlineData("rocket_tower", "mythic_mortar_tower", true)]
    [InlineData("mortar_tower", "air_tower", false)]
    [InlineData("air_tower", "l_air_tower", true)]
    [InlineData("flare_tower", "xray_tower_foil", true)]
    [InlineData("flare_tower", "curse_tower", false)]
    [InlineData("volcano_tower", "cone_tower", true)]
    [InlineData("volcano_tower", "burst_fire_tower", false)]
    [InlineData("burst_fire_tower", "machinegun_tower", true)]
    [InlineData("ufo_tower", "legend_zone_shoot_tower", true)]
    [InlineData("ufo_tower", "zone_shoot_tower", false)]
    [InlineData("witcher_tower", "buff_tower_foil", true)]
    [InlineData("ray_tower", "shoot_tower", false)]
    [InlineData("shoot_tower", "t_shoot_tower", true)]
    [InlineData("fly_shoot_tower", "fly_bat_tower_foil", true)]
    [InlineData("knb_tower", "chaos_tower_foil", true)]
    [InlineData("knb_tower", "sanken_tower", false)]
    [InlineData("sanken_tower_foil", "unbreakable_idol_tower", true)]
    [InlineData("snow_tower_foil", "electric_tower", true)]
    [InlineData("snow_tower", "banshee_tower", false)]
    [InlineData("radiation_tower", "order_tower", true)]
    [InlineData("engineer_tower", "ghost_tower", true)]
    [InlineData("engineer_tower", "chain_tower", false)]
    [InlineData("minigun_tower", "machinegun_tower", true)]
    public void Families_differ_in_shape_and_twins_share_their_bases(string a, string b, bool same) =>
        Assert.Equal(same, TemplateGenerator.TowerSilhouetteOf(a) == TemplateGenerator.TowerSilhouetteOf(b));
}
