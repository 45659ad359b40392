/*
 * Checks the records of 25 towers and two lightning spells from the raw table up to a built
 * entity. Most tests go through Stat, which asks EntityBuilder for the modifiers of a card with a
 * given rarity, fuse level and foil level, and compare single stats with worked numbers. Others
 * build a real entity, load the view templates the records name, or read the component rows
 * directly. Tree walks a record's whole object graph and serves the test that no two records share
 * a mutable part.
 */
using Engine;
using Game.Tests.Battle;
using Korv;

namespace Game.Tests.Settings;

/// <summary>The tower and spell records: their stats at rarities, foil and fuse levels, the entity the builder makes of them, and their templates.</summary>
public class TowerAndSpellRecordTests : CombatTest
{
    /// <summary>
    /// Together with TowerFamilyRecordTests.Ids this must name each tower that has a record, once:
    /// the first test compares the two lists joined with the entity table. A new tower record
    /// therefore needs its id in one of them, and an id in both fails.
    /// </summary>
    private static readonly string[] Towers =
    [
        "l_shoot_tower", "l_shoot_tower_foil", "sniper_tower", "sniper_tower_foil", "sniper_zone51_tower", "legend_sniper_tower", "legend_sniper_tower_foil",
        "zap_tower", "zap_tower_foil", "thistle_tower", "tooth_tower", "tooth_tower_foil", "poison_tower", "poison_tower_foil", "l_poison_tower",
        "super_l_poison_tower", "frost_tower", "super_frost_tower", "super_frost_tower_foil", "l_frost_tower", "l_frost_tower_foil", "stun_tower",
        "stun_tower_foil", "ice_tower", "ice_tower_foil",
    ];

    /// <summary>
    /// Only these two spells are checked record by record; the order test below covers the ids of
    /// the whole spell table.
    /// </summary>
    private static readonly string[] Spells = ["lightning_magic", "lightning_magic_foil"];

    private static EntitySettings Record(string id) => SettingsStorage.GetEntitySettings(id) ?? throw new InvalidOperationException("no record " + id);

    /// <summary>
    /// Takes rarity before fuse level, while the builder wants fuse level first, so pass these by
    /// name where it matters. The defaults describe a plain card: rarity 0, fuse level 1, no foil.
    /// The null at the end means no profile, so crew and cabin rows add nothing.
    /// </summary>
    private static float Stat(string id, ModifierTypes type, int rarity = 0, int fuseLevel = 1, int foilLevel = 0) =>
        EntityBuilder.BuildEntityModifiers(id, fuseLevel, rarity, foilLevel, null).GetValue(type);

    /// <summary>The damage multiplier of a fuse level for a fuse curve kind.</summary>
    private static float Fuse(int fuseLevel, int kind) => ModifiersData.CalcFuseCoefBase(fuseLevel, kind, 0, 0, 0f);

    [Fact]
    public void The_records_enter_the_entity_table_in_table_order_with_their_cards()
    {
        string[] towerKeys = SettingsStorage.EntitySettings.Keys.Where(k => SettingsStorage.TowerTableOrder.Contains(k)).ToArray();
        string[] built = [.. Towers, .. TowerFamilyRecordTests.Ids];
        // Checks order only: TowerTableOrder is cut down to the listed ids and must then match the
        // entity table's own sequence. An id missing from TowerTableOrder would drop out of both
        // sides here, which is why the next check compares the full sets, sorted.
        Assert.Equal(SettingsStorage.TowerTableOrder.Where(built.Contains), towerKeys);
        Assert.Equal(built.Order(StringComparer.Ordinal), towerKeys.Order(StringComparer.Ordinal));
        // Spells are compared without a filter on the expected side, so each id of MagicTableOrder
        // must have a record, in that order.
        Assert.Equal(SettingsStorage.MagicTableOrder, SettingsStorage.EntitySettings.Keys.Where(k => SettingsStorage.MagicTableOrder.Contains(k)));
        Assert.Equal(172, SettingsStorage.TowerTableOrder.Distinct().Count());
        Assert.Equal(56, SettingsStorage.MagicTableOrder.Distinct().Count());
        foreach (string id in Towers.Concat(Spells))
        {
            EntitySettings record = Record(id);
            Assert.Equal((id, id), (record.Key, record.PrefabName));
            // The lookup by card type must return the very object of the table, not an equal copy.
            Assert.Same(record, SettingsStorage.GetEntitySettingsByCardTypeId(id));
            Assert.True((record.Flags & EntityFlags.HasCard) != 0, id);
        }
        // No lookup of a foil twin the poison and frost towers do not have.
        Assert.Null(SettingsStorage.GetEntitySettingsByCardTypeId("l_poison_tower_foil"));
        // The poison and frost twins that do not exist must give null from the lookups rather than
        // fall back to the plain tower.
        Assert.Null(SettingsStorage.GetCardType("frost_tower_foil"));
    }

    /// <summary>
    /// The floats are compared inside a tuple, so they must match exactly, with no tolerance. That
    /// is why super_frost_tower is written as 79.200005 and not 79.2.
    /// </summary>
    [Theory]
    [InlineData("l_shoot_tower", 1.6f, 325f, 45f, 25f, 25f)]
    [InlineData("l_shoot_tower_foil", 1.6f, 325f, 45f, 25f, 25f)]
    [InlineData("sniper_tower", 0.4f, 413f, 725f, 115f, 45f)]
    [InlineData("sniper_tower_foil", 0.4f, 413f, 725f, 115f, 45f)]
    [InlineData("sniper_zone51_tower", 0.4f, 413f, 725f, 115f, 45f)]
    [InlineData("legend_sniper_tower", 0.4f, 413f, 2390f, 115f, 45f)]
    [InlineData("legend_sniper_tower_foil", 0.4f, 413f, 2390f, 115f, 45f)]
    [InlineData("zap_tower", 0.5f, 450f, 2603f, 115f, 55f)]
    [InlineData("zap_tower_foil", 0.5f, 450f, 2603f, 115f, 55f)]
    [InlineData("thistle_tower", 0.5f, 475f, 2456f, 100f, 45f)]
    [InlineData("tooth_tower", 2.8f, 225f, 18f, 25f, 15f)]
    [InlineData("tooth_tower_foil", 2.8f, 225f, 18f, 25f, 15f)]
    [InlineData("poison_tower", 0.7f, 188f, 60f, 115f, 35f)]
    [InlineData("poison_tower_foil", 0.7f, 188f, 60f, 115f, 35f)]
    [InlineData("l_poison_tower", 0.8f, 225f, 18f, 25f, 30f)]
    [InlineData("super_l_poison_tower", 0.8f, 225f, 390f, 25f, 35f)]
    [InlineData("frost_tower", 1f, 300f, 60.5f, 115f, 30f)]
    [InlineData("super_frost_tower", 1f, 300f, 79.200005f, 200f, 30f)]
    [InlineData("super_frost_tower_foil", 1f, 300f, 79.200005f, 200f, 30f)]
    [InlineData("l_frost_tower", 0.8f, 188f, 72f, 25f, 20f)]
    [InlineData("l_frost_tower_foil", 0.8f, 188f, 72f, 25f, 20f)]
    [InlineData("stun_tower", 0.8f, 225f, 141.75f, 350f, 30f)]
    [InlineData("stun_tower_foil", 0.8f, 225f, 141.75f, 350f, 30f)]
    [InlineData("ice_tower", 1.6f, 225f, 172f, 115f, 30f)]
    [InlineData("ice_tower_foil", 1.6f, 225f, 172f, 115f, 30f)]
    public void A_plain_card_of_rarity_zero_has_the_towers_base_stats_and_price(string id, float fireRate, float range, float damage, float maxHp, float price)
    {
        EntityModifiers stats = EntityBuilder.BuildEntityModifiers(id, 1, 0, 0, null);
        Assert.Equal((fireRate, range, damage, maxHp, price),
            (stats.GetValue(ModifierTypes.FireRate), stats.GetValue(ModifierTypes.Range), stats.GetValue(ModifierTypes.Damage), stats.GetValue(ModifierTypes.MaxHP),
                stats.GetValue(ModifierTypes.UsePrice)));
        // Both stats are 1 for each tower of this table, so they are checked here instead of being
        // repeated in the rows.
        Assert.Equal((1f, 1f), (stats.GetValue(ModifierTypes.Immortal), stats.GetValue(ModifierTypes.MaxUpgradeLevel)));
    }

    /// <summary>
    /// Stats that only some towers have, read from the same plain card as above: rarity 0, fuse
    /// level 1, no foil.
    /// </summary>
    [Theory]
    [InlineData("l_shoot_tower", ModifierTypes.PenetrationChance, 50f)]
    [InlineData("sniper_tower", ModifierTypes.PenetrationChance, 60f)]
    [InlineData("sniper_zone51_tower", ModifierTypes.PenetrationChance, 84f)]
    [InlineData("legend_sniper_tower_foil", ModifierTypes.PenetrationChance, 70f)]
    [InlineData("thistle_tower", ModifierTypes.TotemDamagePercentBonus, 200f)]
    [InlineData("tooth_tower_foil", ModifierTypes.SellCoef, 0.8f)]
    [InlineData("poison_tower", ModifierTypes.Duration, 6f)]
    [InlineData("super_l_poison_tower", ModifierTypes.Duration, 4f)]
    [InlineData("frost_tower", ModifierTypes.Duration, 2.5f)]
    [InlineData("frost_tower", ModifierTypes.AntiMisfire, 1f)]
    [InlineData("stun_tower", ModifierTypes.Duration, 1f)]
    [InlineData("ice_tower", ModifierTypes.Duration, 0f)]
    [InlineData("ice_tower_foil", ModifierTypes.AntiMisfire, 1f)]
    public void The_towers_own_stat_is_there(string id, ModifierTypes type, float value) => Assert.Equal(value, Stat(id, type));

    /// <summary>
    /// The stat belongs to the record and does not follow from the kind of card: frost_tower takes
    /// Effectiveness, but l_frost_tower takes DurationPercentBonus.
    /// </summary>
    [Theory]
    [InlineData("l_shoot_tower", ModifierTypes.DamagePercentBonus)]
    [InlineData("tooth_tower", ModifierTypes.DamagePercentBonus)]
    [InlineData("poison_tower_foil", ModifierTypes.DamagePercentBonus)]
    [InlineData("ice_tower", ModifierTypes.DamagePercentBonus)]
    [InlineData("frost_tower", ModifierTypes.Effectiveness)]
    [InlineData("super_frost_tower_foil", ModifierTypes.Effectiveness)]
    [InlineData("l_frost_tower", ModifierTypes.DurationPercentBonus)]
    [InlineData("stun_tower_foil", ModifierTypes.DurationPercentBonus)]
    [InlineData("lightning_magic", ModifierTypes.DurationPercentBonus)]
    public void Universal_runes_raise_the_stat_the_record_names(string id, ModifierTypes type) =>
        Assert.Equal(type, EntityBuilder.BuildEntityModifiers(id, 1, 0, 0, null).UnivarsalModifier);

    /// <summary>
    /// Bonuses grow in even steps, but a record may start its ladder late. Damage gains 5 per
    /// rarity, so legend_sniper_tower, whose first row is at rarity 4, starts at 20 and reaches 30
    /// at rarity 6. In the same way frost_tower has 13.35 at rarity 3 and four times that, 53.4, at
    /// rarity 6, while super_frost_tower joins the same ladder at rarity 5 with 40.05.
    /// </summary>
    [Theory]
    // id, the stat of its rarity rows, the first rarity with a row, the bonus there and at rarity 6
    [InlineData("l_shoot_tower", ModifierTypes.DamagePercentBonus, 1, 5f, 30f)]
    [InlineData("l_shoot_tower_foil", ModifierTypes.DamagePercentBonus, 1, 5f, 30f)]
    [InlineData("sniper_tower", ModifierTypes.DamagePercentBonus, 1, 5f, 30f)]
    [InlineData("sniper_tower_foil", ModifierTypes.DamagePercentBonus, 1, 5f, 30f)]
    [InlineData("sniper_zone51_tower", ModifierTypes.DamagePercentBonus, 1, 5f, 30f)]
    [InlineData("legend_sniper_tower", ModifierTypes.DamagePercentBonus, 4, 20f, 30f)]
    [InlineData("legend_sniper_tower_foil", ModifierTypes.DamagePercentBonus, 4, 20f, 30f)]
    [InlineData("zap_tower", ModifierTypes.DamagePercentBonus, 1, 5f, 30f)]
    [InlineData("zap_tower_foil", ModifierTypes.DamagePercentBonus, 1, 5f, 30f)]
    [InlineData("thistle_tower", ModifierTypes.DamagePercentBonus, 1, 5f, 30f)]
    [InlineData("tooth_tower", ModifierTypes.DamagePercentBonus, 1, 5f, 30f)]
    [InlineData("tooth_tower_foil", ModifierTypes.DamagePercentBonus, 1, 5f, 30f)]
    [InlineData("poison_tower", ModifierTypes.DamagePercentBonus, 1, 5f, 30f)]
    [InlineData("poison_tower_foil", ModifierTypes.DamagePercentBonus, 1, 5f, 30f)]
    [InlineData("l_poison_tower", ModifierTypes.DamagePercentBonus, 1, 5f, 30f)]
    [InlineData("super_l_poison_tower", ModifierTypes.DamagePercentBonus, 1, 5f, 30f)]
    [InlineData("frost_tower", ModifierTypes.Effectiveness, 3, 13.35f, 53.4f)]
    [InlineData("super_frost_tower", ModifierTypes.Effectiveness, 5, 40.050003f, 53.4f)]
    [InlineData("super_frost_tower_foil", ModifierTypes.Effectiveness, 5, 40.050003f, 53.4f)]
    [InlineData("l_frost_tower", ModifierTypes.Effectiveness, 1, 6.67f, 40.02f)]
    [InlineData("l_frost_tower_foil", ModifierTypes.Effectiveness, 1, 6.67f, 40.02f)]
    [InlineData("stun_tower", ModifierTypes.ToHitChanceBonus, 2, 10.43f, 52.15f)]
    [InlineData("stun_tower_foil", ModifierTypes.ToHitChanceBonus, 2, 10.43f, 52.15f)]
    [InlineData("ice_tower", ModifierTypes.DamagePercentBonus, 1, 5f, 30f)]
    [InlineData("ice_tower_foil", ModifierTypes.DamagePercentBonus, 1, 5f, 30f)]
    public void A_card_gets_the_whole_bonus_of_its_rarity_and_none_below_the_ladder(string id, ModifierTypes type, int first, float atFirst, float atSix)
    {
        // The rarity just below the first row must still give 0. For l_shoot_tower that is rarity
        // 0, for stun_tower rarity 1.
        Assert.Equal(0f, Stat(id, type, rarity: first - 1), 4);
        Assert.Equal(atFirst, Stat(id, type, rarity: first), 4);
        Assert.Equal(atSix, Stat(id, type, rarity: 6), 4);
        // A rarity below the range matches no row and gives 0 instead of throwing.
        Assert.Equal(0f, Stat(id, type, rarity: -1), 4);
    }

    /// <summary>
    /// Foil bonuses depend on the foil level of the card and the rows of its record, not on the id.
    /// So thistle_tower, without the suffix, gets 20 percent damage at foil level 1, while
    /// l_shoot_tower gets nothing at the same level. Rarity stays 0 throughout, which keeps the
    /// rarity rows out of the figures.
    /// </summary>
    [Theory]
    // id, then the bonuses a foil card of it gets from its foil rows
    [InlineData("l_shoot_tower_foil", 20f, 0f)]
    [InlineData("sniper_tower_foil", 20f, 0f)]
    [InlineData("legend_sniper_tower_foil", 20f, 0f)]
    [InlineData("zap_tower_foil", 20f, 0f)]
    [InlineData("thistle_tower", 20f, 0f)]
    [InlineData("tooth_tower_foil", 20f, 0f)]
    [InlineData("poison_tower_foil", 20f, 0f)]
    [InlineData("super_frost_tower_foil", 0f, 20f)]
    [InlineData("l_frost_tower_foil", 20f, 13.34f)]
    [InlineData("stun_tower_foil", 20f, 0f)]
    [InlineData("ice_tower_foil", 20f, 0f)]
    [InlineData("l_shoot_tower", 0f, 0f)]
    [InlineData("sniper_zone51_tower", 0f, 0f)]
    [InlineData("l_poison_tower", 0f, 0f)]
    [InlineData("super_l_poison_tower", 0f, 0f)]
    [InlineData("frost_tower", 0f, 0f)]
    [InlineData("stun_tower", 0f, 0f)]
    public void Foil_rows_count_only_at_foil_level_one(string id, float damageBonus, float effectiveness)
    {
        Assert.Equal(damageBonus, Stat(id, ModifierTypes.DamagePercentBonus, foilLevel: 1), 4);
        Assert.Equal(effectiveness, Stat(id, ModifierTypes.Effectiveness, foilLevel: 1), 4);
        Assert.Equal((0f, 0f), (Stat(id, ModifierTypes.DamagePercentBonus, foilLevel: 0), Stat(id, ModifierTypes.Effectiveness, foilLevel: 0)));
        // Level 2 gives nothing either: a foil row asks for level 1 exactly, not for level 1 or
        // more.
        Assert.Equal((0f, 0f), (Stat(id, ModifierTypes.DamagePercentBonus, foilLevel: 2), Stat(id, ModifierTypes.Effectiveness, foilLevel: 2)));
    }

    /// <summary>
    /// Each bonus becomes a factor. Tooth_tower_foil at rarity 1 and foil level 1 does 18 * 1.05 *
    /// 1.2 = 22.68 damage, where adding the percents would give 22.5. Stats that are percents
    /// themselves combine alike: l_frost_tower_foil gets (1.0667 * 1.1334 - 1) * 100, about 20.9,
    /// not 20.01. Some records also lose flat damage for each fuse level after the first, taken off
    /// before the fuse curve multiplies: l_frost_tower at level 11 has ten such steps, 72 - 3.04 =
    /// 68.96, times Fuse(11, 1).
    /// </summary>
    public static TheoryData<string, int, int, int, ModifierTypes, float> StandAloneStats => new()
    {
        // id, rarity, fuse level, foil level, stat, value; percent bonuses of different rows multiply
        { "tooth_tower", 0, 1, 0, ModifierTypes.Damage, 18f },
        { "tooth_tower", 4, 1, 0, ModifierTypes.Damage, 18f * 1.2f },
        { "tooth_tower", 6, 20, 0, ModifierTypes.Damage, 18f * 1.3f * Fuse(20, 1) },
        { "tooth_tower_foil", 1, 1, 1, ModifierTypes.Damage, 18f * 1.05f * 1.2f },
        { "tooth_tower_foil", 1, 1, 0, ModifierTypes.Damage, 18f * 1.05f },
        { "tooth_tower", 3, 1, 1, ModifierTypes.Damage, 18f * 1.15f },
        { "l_poison_tower", 0, 1, 0, ModifierTypes.Duration, 7f },
        { "l_poison_tower", 3, 1, 0, ModifierTypes.Damage, 18f * 1.15f },
        { "l_poison_tower", 2, 10, 0, ModifierTypes.Damage, 18f * 1.1f * Fuse(10, 1) },
        { "l_poison_tower", 6, 1, 0, ModifierTypes.UsePrice, 30f },
        { "l_frost_tower", 0, 1, 0, ModifierTypes.Effectiveness, 0f },
        { "l_frost_tower", 3, 1, 0, ModifierTypes.Effectiveness, 20.01f },
        { "l_frost_tower", 3, 11, 0, ModifierTypes.Effectiveness, (1.2001f * (1f + 0.08435804f) - 1f) * 100f },
        { "l_frost_tower", 0, 11, 0, ModifierTypes.Damage, (72f - 0.30379745f * 10) * Fuse(11, 1) },
        { "l_frost_tower", 5, 1, 0, ModifierTypes.Duration, 2f },
        { "l_frost_tower_foil", 1, 1, 1, ModifierTypes.Effectiveness, (1.0667f * 1.1334f - 1f) * 100f },
        { "l_frost_tower_foil", 1, 1, 1, ModifierTypes.Damage, 72f * 1.2f },
        { "l_frost_tower", 1, 1, 1, ModifierTypes.Damage, 72f },
        { "frost_tower", 0, 11, 0, ModifierTypes.Damage, (60.5f - 0.5291139f * 10) * Fuse(11, 1) },
        { "frost_tower", 0, 11, 0, ModifierTypes.Effectiveness, 6.595921f },
        { "super_frost_tower_foil", 0, 21, 0, ModifierTypes.Damage, (79.200005f - 0.6544304f * 20) * Fuse(21, 1) },
        { "super_frost_tower_foil", 0, 21, 0, ModifierTypes.Effectiveness, 18.693026f },
        { "stun_tower", 0, 11, 0, ModifierTypes.ToHitChanceBonus, 6.7541057f },
        { "stun_tower", 6, 11, 0, ModifierTypes.ToHitChanceBonus, (1.5215f * 1.067541057f - 1f) * 100f },
        { "stun_tower", 6, 1, 0, ModifierTypes.Duration, 1f },
        { "poison_tower", 0, 80, 0, ModifierTypes.Damage, 60f * Fuse(80, 1) },
        { "lightning_magic", 0, 1, 0, ModifierTypes.Damage, 253f },
        { "lightning_magic", 0, 1, 0, ModifierTypes.Range, 225f },
        { "lightning_magic", 0, 1, 0, ModifierTypes.UseCooldown, 20f },
        { "lightning_magic", 0, 1, 0, ModifierTypes.Duration, 1f },
        { "lightning_magic", 1, 1, 0, ModifierTypes.Duration, 1.0661f },
        { "lightning_magic", 6, 21, 0, ModifierTypes.Duration, 1.2f * 1.3966f },
        { "lightning_magic", 3, 21, 0, ModifierTypes.Damage, (253f - 1.7974683f * 20) * Fuse(21, 3) },
        { "lightning_magic_foil", 0, 1, 1, ModifierTypes.Duration, 1.2f },
        { "lightning_magic_foil", 0, 1, 0, ModifierTypes.Duration, 1f },
        { "lightning_magic_foil", 2, 1, 1, ModifierTypes.Duration, 1.1322f * 1.2f },
    };

    /// <summary>
    /// Rounds to 3 decimals, since the expected values are float products worked out in another
    /// order than the builder's. The fuse factor comes from the game's own curve, so these rows
    /// check how it is applied, and a changed curve moves both sides.
    /// </summary>
    [Theory]
    [MemberData(nameof(StandAloneStats))]
    public void Stand_alone_stats_follow_rarity_foil_and_fuse_level(string id, int rarity, int fuseLevel, int foilLevel, ModifierTypes type, float value) =>
        Assert.Equal(value, Stat(id, type, rarity, fuseLevel, foilLevel), 3);

    /// <summary>
    /// The damage given here already holds the rarity bonus but not the fuse factor, which the test
    /// multiplies in. Only tooth_tower has such a bonus, 20 percent at rarity 4. Rarity raises
    /// other stats for l_frost_tower and lightning_magic, so their damage stays at the base value.
    /// Use ids without the foil suffix, because the component checks at the end go by the id's
    /// ending.
    /// </summary>
    [Theory]
    [InlineData("tooth_tower", 4, 3, 18f * 1.2f)]
    [InlineData("l_poison_tower", 0, 1, 18f)]
    [InlineData("l_frost_tower", 2, 1, 72f)]
    [InlineData("lightning_magic", 5, 1, 253f)]
    public void The_builder_makes_the_cards_entity_with_the_same_stats(string id, int rarity, int fuseLevel, float damage)
    {
        CardType cardType = SettingsStorage.GetCardType(id)!;
        Library library = TemplateGenerator.CreateLibrary();
        // The entity gets its view while it is built, so the library, its root and the record's
        // templates are set up first. A root that is already there is kept.
        library.EntityRoot ??= new SceneObject("entity_root").Transform;
        TemplateGenerator.LoadForEntity(library, Record(id));

        Entity entity = EntityBuilder.Build(new TestCard(cardType, rarity: rarity, fuseLevel: fuseLevel));

        Assert.Equal(id, entity.Key);
        // Only the start of the scene object's name has to be the id; whatever follows it is cut
        // off before comparing.
        Assert.Equal(id, entity.View.SceneObject.Name[..id.Length]);
        // The test card is given no foil level, so the entity must take the base level of its card
        // type.
        Assert.Equal((rarity, cardType.BaseFoilLevel, fuseLevel), (entity.Modifiers.Rarity, entity.Modifiers.FoilLevel, entity.Modifiers.FuseLevel));
        // The curve kind comes from the record, as spells and towers differ: the stats above use
        // kind 3 for lightning_magic and kind 1 for the towers.
        Assert.Equal(damage * Fuse(fuseLevel, Record(id).FuseSettings!.FuseDamageKind), entity.Modifiers.GetValue(ModifierTypes.Damage), 3);
        Assert.Equal(EntityBuilder.BuildEntityModifiers(id, fuseLevel, rarity, cardType.BaseFoilLevel, null).GetValue(ModifierTypes.Range),
            entity.Modifiers.GetValue(ModifierTypes.Range));
        Assert.NotNull(entity.GetComponent<StateSwitcherComponent>());
        Assert.NotNull(entity.GetComponent<OnTargetHitDamager>());
        // Either component will do, as some towers have no on-hit caster. The cast to object gives
        // the two sides of ?? a common type.
        Assert.NotNull(entity.GetComponent<OnTargetHitCaster>() ?? (object?)entity.GetComponent<ShooterComponent>());
        // Compares both ways: a tower must have the occupier and a spell must not. The aura check
        // below is the mirror image for spells.
        Assert.Equal(id.EndsWith("_tower"), entity.GetComponent<OccupierComponent>() is not null);
        Assert.Equal(id.EndsWith("_magic"), entity.GetComponent<AuraComponent>() is not null);
    }

    /// <summary>
    /// Follows each record from the names it needs to views that can really be created. One library
    /// serves all the records, so templates loaded for earlier ones are still there for later ones.
    /// </summary>
    [Fact]
    public void Every_template_these_records_name_comes_from_the_generator()
    {
        Library library = TemplateGenerator.CreateLibrary();
        foreach (string id in Towers.Concat(Spells))
        {
            // The collector gathers the names from the record and its components, starting from an
            // empty list; the card's own id must be among them.
            List<string> names = EntityPrefabsCollector.GetPrefabsFromEntitySettings(Record(id), []);
            Assert.Contains(id, names);
            TemplateGenerator.LoadForEntity(library, Record(id));
            // The effects the view effect table names are effect templates; every other name is a view.
            var effects = SettingsStorage.GetEntityViewFxs(Record(id).PrefabName).GetAllPrefabs().ToHashSet();
            foreach (string name in names)
            {
                // Effect names skip the family check but not the next one: they too must have been
                // loaded.
                if (!effects.Contains(name)) Assert.NotEqual(ViewFamily.Placeholder, TemplateGenerator.FamilyOf(name));
                Assert.True(Library.IsEntityPrefabLoaded(name), name);
            }
            // A shooter without bullet settings has no view to check and is passed over. For the
            // others the bullet must be collected with the record, belong to the projectile family
            // and yield a view.
            foreach (ShooterSettings shooter in Record(id).Components!.OfType<ShooterSettings>().Where(s => s.BulletEntitySettings is not null))
            {
                string bullet = shooter.BulletEntitySettings!.PrefabName!;
                Assert.Contains(bullet, names);
                Assert.Equal(ViewFamily.Projectile, TemplateGenerator.FamilyOf(bullet));
                Assert.NotNull(library.CreateBulletEntityView(bullet));
            }
            Assert.NotNull(library.CreateEntityView(id));
        }
    }

    /// <summary>
    /// Every object of the records' trees, walked through their public fields and properties; the shared
    /// gate presets and sort chains are left out, and so are the caches that settings fill on first use.
    /// </summary>
    internal static IEnumerable<object> Tree(object root)
    {
        // Compared by reference, so that an object which merely equals a preset is not mistaken
        // for the preset itself.
        var shared = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (System.Reflection.PropertyInfo p in typeof(UpdateCondition).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
        {
            shared.Add(p.GetValue(null)!);
        }
        foreach (System.Reflection.PropertyInfo p in typeof(EntitySorter).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
        {
            // EntitySorter may have static properties of other types; only the comparer chains
            // count as shared.
            if (p.GetValue(null) is EntityComparers[] chain)
            {
                shared.Add(chain);
            }
        }
        // Walks depth first with its own stack and keeps no record of visited objects. An object
        // reachable by two paths is therefore returned twice, which is just what the sharing test
        // needs to notice. It also means that the walk ends only if the records contain no cycle,
        // so a setting that points back to its owner must be left out here.
        var stack = new Stack<object>([root]);
        while (stack.Count > 0)
        {
            object o = stack.Pop();
            // These are neither returned nor entered. Strings may be shared freely, and value
            // types are boxed anew at each reflective read, so the identity of either says nothing
            // about sharing.
            if (shared.Contains(o) || o is string || o.GetType().IsValueType || o is EntityFilter || o is Delegate)
            {
                continue;
            }
            yield return o;
            // A collection contributes its elements only, not properties such as its count. Any
            // other object contributes its public instance fields and properties, inherited ones
            // included. Indexers are skipped because they cannot be read without an argument, and
            // so are the properties declared on EntityComponentSettings itself.
            IEnumerable<object?> children = o is System.Collections.IEnumerable items
                ? items.Cast<object?>()
                : o.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Select(f => f.GetValue(o))
                    .Concat(o.GetType().GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
                        .Where(p => p.GetIndexParameters().Length == 0 && p.DeclaringType != typeof(EntityComponentSettings)).Select(p => p.GetValue(o)));
            foreach (object? child in children)
            {
                if (child is not null)
                {
                    stack.Push(child);
                }
            }
        }
    }

    /// <summary>
    /// An object shared by two records would let a change made through one show up in the other.
    /// Sharing within a single record fails as well, since the second sighting of an object is
    /// refused whichever record it came from.
    /// </summary>
    [Fact]
    public void No_two_places_of_these_records_share_an_object_but_the_presets()
    {
        // The value is the id of the record where the object was first met, which lets the message
        // name both places.
        var seen = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        foreach (string id in Towers.Concat(Spells))
        {
            foreach (object o in Tree(Record(id)))
            {
                Assert.True(seen.TryAdd(o, id), $"{o.GetType().Name} of {id} is also in {seen.GetValueOrDefault(o)}");
            }
        }
        // Guards the walk itself: if Tree returned next to nothing, the loop above would pass
        // without having compared anything.
        Assert.True(seen.Count > 1000);
    }

    /// <summary>
    /// An empty string in the last column stands for a component that names no source. In
    /// poison_tower the shooter raises "Shooter", which the first on-hit component listens to, and
    /// the two after it wait for "Splash". Ice_tower_foil has one entry fewer than ice_tower, in
    /// keeping with its lack of a caster, which the ability test checks.
    /// </summary>
    public static TheoryData<string, string?, string[]> HitRouting => new()
    {
        // id, the shooter's source name, the required sources of the on-hit components in order
        { "l_shoot_tower", "Bullet", ["Bullet"] },
        { "sniper_tower", null, [""] },
        { "zap_tower_foil", "Bullet", ["Bullet"] },
        { "tooth_tower", "Bullet", ["Bullet"] },
        { "poison_tower", "Shooter", ["Shooter", "Splash", "Splash"] },
        { "l_poison_tower", null, ["", ""] },
        { "frost_tower", null, ["", ""] },
        { "ice_tower", null, ["", "", ""] },
        { "ice_tower_foil", null, ["", ""] },
    };

    /// <summary>Each hit a shooter raises reaches the on-hit components that listen to it, in the order the records give.</summary>
    [Theory]
    [MemberData(nameof(HitRouting))]
    public void Hits_reach_the_components_that_listen_to_their_source(string id, string? shooterName, string[] required)
    {
        EntityComponentSettings[] components = Record(id).Components!;
        // The component order is fixed: five common ones, then the shooter at index 5, then the
        // on-hit components. The checks below rely on these positions, so a component inserted
        // earlier breaks them.
        Assert.Equal([typeof(StateSwitcherSettings), typeof(HealthComponentSettings), typeof(UpgradeComponentSettings), typeof(RepairComponentSettings),
            typeof(OccupierComponentSettings)], components.Take(5).Select(c => c.GetType()));
        ShooterSettings shooter = Assert.IsType<ShooterSettings>(components[5]);
        Assert.Equal(shooterName, shooter.ShooterName);
        // Cast throws if anything but an on-hit component follows the shooter, so this also checks
        // the kind of the remaining components.
        Assert.Equal(required, components.Skip(6).Cast<OnTargetHitComponentSettings>().Select(c => c.RequiredSource ?? ""));
    }

    [Fact]
    public void The_abilities_of_the_casters_are_the_ones_their_towers_give()
    {
        // Single throws unless the record has exactly one caster, so this helper cannot be used
        // for ice_tower_foil, which has none.
        AbilitySettings Ability(string id) => Record(id).Components!.OfType<OnTargetHitCasterSettings>().Single().AbilitySettings!;

        Assert.Equal(("Poison", 2f, 0.33f), (Ability("poison_tower").AbilityGroup, Ability("poison_tower").TicksPerSecond, Ability("poison_tower").Damage!.Value));
        Assert.Equal(1f, Ability("l_poison_tower").Damage!.Value);
        Assert.Equal(0.064f, Ability("super_l_poison_tower").Damage!.Value);
        Assert.Equal((15f, 18f), (Ability("stun_tower").ToHitChance!.BaseChance, Ability("stun_tower_foil").ToHitChance!.BaseChance));
        Assert.Equal("Slow", Ability("ice_tower").AbilityGroup);
        Assert.Empty(Record("ice_tower_foil").Components!.OfType<OnTargetHitCasterSettings>());
        // The modifiers are compared in sequence, so their order in the ability counts too.
        Assert.Equal([ModifierTypes.Frozen, ModifierTypes.ColdDamageResistance], Ability("super_frost_tower").Modifiers!.Select(m => m.ModType));
        Assert.Equal(("Stun", 100f), (Ability("lightning_magic").AbilityGroup, Ability("lightning_magic").ToHitChance!.BaseChance));
        // The foil spell needs an ability object of its own, as the sharing test above also
        // demands.
        Assert.NotSame(Ability("lightning_magic"), Ability("lightning_magic_foil"));

        // Every poison filter keeps poison creeps out; the frost towers keep ice creeps out.
        foreach (string id in new[] { "poison_tower", "poison_tower_foil", "l_poison_tower", "super_l_poison_tower" })
        {
            Assert.Equal(EntityFlags.PoisonCreep, Record(id).Components!.OfType<ShooterSettings>().Single().FilterSettings!.NotContainsFlags);
        }
        Assert.Equal(EntityFlags.PoisonCreep, Record("poison_tower").Components!.OfType<OnTargetHitSplashSettings>().Single().SplashFilterSettings!.NotContainsFlags);
        // Frost_tower requires the Ground flag of its targets, while super_frost_tower requires no
        // flag at all.
        Assert.Equal((EntityFlags.Ground, EntityFlags.None),
            (Record("frost_tower").Components!.OfType<ShooterSettings>().Single().FilterSettings!.ContainsFlags,
                Record("super_frost_tower").Components!.OfType<ShooterSettings>().Single().FilterSettings!.ContainsFlags));
    }

    [Fact]
    public void A_card_without_a_seated_crew_gets_nothing_from_its_crew_and_cabin_rows()
    {
        EntitySettings sniper = Record("sniper_tower");
        EntitySettings sniperFoil = Record("sniper_tower_foil");
        // Lists the talents in row order and keeps repeats, so the lengths compared below count
        // rows, not different talents.
        CrewMemberTalentType[] Talents(EntitySettings s) => [.. s.Modifiers!.OfType<CrewMemberModifierSettings>().Select(c => c.CrewMemberTalentType)];
        Assert.DoesNotContain(CrewMemberTalentType.HeadhunterFireRate, Talents(sniper));
        Assert.Contains(CrewMemberTalentType.HeadhunterFireRate, Talents(sniperFoil));
        // One row more in total: the foil record has the same number of crew rows plus one, and
        // HeadhunterFireRate is a talent the plain record lacks.
        Assert.Equal(Talents(sniper).Length + 1, Talents(sniperFoil).Length);
        Assert.DoesNotContain(CrewMemberTalentType.HighlanderIncreaseTowerFireRate, Talents(Record("ice_tower")));
        Assert.Contains(CrewMemberTalentType.HighlanderIncreaseTowerFireRate, Talents(Record("ice_tower_foil")));
        Assert.All(Towers, id => Assert.All(Record(id).Modifiers!.OfType<CrewMemberModifierSettings>(), c => Assert.Equal(1f, c.Value)));
        // TakeWhile stops at the first row of another kind, so this checks that each tower's
        // modifiers open with exactly two cabin rows.
        Assert.All(Towers, id => Assert.Equal(2, Record(id).Modifiers!.TakeWhile(m => m is CabinModifierSettings).Count()));

        // Without a profile neither kind adds a modifier, not even one of value 0.
        EntityModifiers stats = EntityBuilder.BuildEntityModifiers("sniper_tower", 1, 0, 0, null);
        // Looks at the list of modifiers and not at their combined value, because a modifier of
        // value 0 could not be told from none by the value alone.
        Assert.Empty(stats.GetValues(ModifierTypes.UsePricePercentReduction));
        Assert.Empty(stats.GetValues(ModifierTypes.FireRatePercentBonus));
    }

    /// <summary>
    /// Several talents may lead to one stat, as the two fire rate talents do here. The names do not
    /// spell the stat in one uniform way: MarineS4Chance stands for ToHitChanceBonus, and
    /// CapellanReduceCostCastle for UsePricePercentReduction. That is why each pair is written out
    /// rather than derived from the name.
    /// </summary>
    [Theory]
    [InlineData(CrewMemberTalentType.GrenadeurUpgradeLvlFoilCastle, ModifierTypes.MaxUpgradeLevel)]
    [InlineData(CrewMemberTalentType.LeaguesGobletFirerate, ModifierTypes.FireRatePercentBonus)]
    [InlineData(CrewMemberTalentType.HighlanderIncreaseTowerFireRate, ModifierTypes.FireRatePercentBonus)]
    [InlineData(CrewMemberTalentType.CapellanReduceCostCastle, ModifierTypes.UsePricePercentReduction)]
    [InlineData(CrewMemberTalentType.IncreaseTowerHP, ModifierTypes.MaxHPPercentBonus)]
    [InlineData(CrewMemberTalentType.ElectraToHitChanceBonus, ModifierTypes.ToHitChanceBonus)]
    [InlineData(CrewMemberTalentType.MarineS4Chance, ModifierTypes.ToHitChanceBonus)]
    [InlineData(CrewMemberTalentType.MageRange, ModifierTypes.RangePercentBonus)]
    [InlineData(CrewMemberTalentType.PlagueDoctorIncreaseDamage, ModifierTypes.DamagePercentBonus)]
    public void A_crew_talent_raises_the_stat_its_name_ends_in(CrewMemberTalentType talent, ModifierTypes type) =>
        Assert.Equal(type, SettingsStorage.CrewModType(talent));
}
