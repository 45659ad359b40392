/*
 * Feeds hand-made modifiers and design records to InfocardStatHelpers and checks the numbers and
 * texts a card's stat rows would show. Stats builds the modifier set a call receives, and Entity
 * builds the design record that some rules read as well. Tests that need a record register it and
 * its card type in the shared SettingsStorage under matching keys, and dispose both registrations
 * at the end of the method. The other tests make a card type on the spot and register nothing, so
 * their results rest on the modifiers, the card type and the upgrades passed in.
 */
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The numbers a card's stat rows show, from its stats, and their text forms.</summary>
public class CardStatTests
{
    /// <summary>
    /// Puts every row in the set under ModifierGroups.None. Called with no rows it returns an empty
    /// set, which the tests use to show what a rule gives when the stats hold nothing for it.
    /// </summary>
    private static EntityModifiers Stats(params (ModifierTypes Type, float Value)[] rows)
    {
        var stats = new EntityModifiers(EntityFlags.None, -1, -1, null);
        foreach (var (type, value) in rows)
            stats.Add(type, value, ModifierGroups.None);
        return stats;
    }

    /// <summary>
    /// Modifiers stays empty on purpose: what a rule finds in such a record can then come only from
    /// its flags or components. The key must repeat the string given to the card type, or the two
    /// do not meet.
    /// </summary>
    private static EntitySettings Entity(string key, EntityFlags flags = EntityFlags.None, params EntityComponentSettings[] components) =>
        new() { Key = key, Flags = flags, Components = components, Modifiers = [] };

    /// <summary>
    /// One set of stats goes through three kinds of card. The tower gives 10 × 1.5 = 15, the magic
    /// card keeps its damage of 10 although a fire rate is present, and the creep ignores both and
    /// reads 3 from MaxPlayerDamage.
    /// </summary>
    [Fact]
    public void Damage_is_per_shot_times_fire_rate_for_towers_and_player_damage_for_creeps()
    {
        var stats = Stats((ModifierTypes.Damage, 10f), (ModifierTypes.FireRate, 1.5f), (ModifierTypes.MaxPlayerDamage, 3f));
        Assert.Equal(15f, InfocardStatHelpers.GetStatValue(stats, new TowerCardType("t46_tower", "t46_tower", 1), null, CardStat.Damage, 0).Value);
        Assert.Equal(10f, InfocardStatHelpers.GetStatValue(stats, new MagicCardType("t46_magic", "t46_magic", 2), null, CardStat.Damage, 0).Value);
        Assert.Equal(3f, InfocardStatHelpers.GetStatValue(stats, new CreepCardType("t46_creep", "t46_creep", 3), null, CardStat.Damage, 0).Value);
    }

    /// <summary>
    /// The rows fit 75 range units to a tile: 150 / 75 = 2, 93.75 / 75 = 1.25 shown as 1.2, and 100
    /// / 75 = 1.33 shown as 1.3. The rounding is in the value itself and not just in its text, as
    /// both are compared.
    /// </summary>
    [Theory]
    [InlineData(150f, 2f, "2")]
    [InlineData(93.75f, 1.2f, "1.2")] // 12.5 tenths: the half goes to the even neighbour
    [InlineData(100f, 1.3f, "1.3")]
    public void Range_is_in_tiles_with_one_decimal(float range, float expected, string text)
    {
        var data = InfocardStatHelpers.GetStatValue(Stats((ModifierTypes.Range, range)), new TowerCardType("t46_tower", "t46_tower", 1), null, CardStat.Range, 0);
        Assert.Equal(expected, data.Value, 5);
        Assert.Equal(text, data.ToStringCustom(false));
    }

    /// <summary>
    /// The rune count is the rarity plus one. A rarity of 0 or more is taken as given, so 0 yields
    /// 1. With -1 the upgrades decide (3 + 1 = 4), and without upgrades the type's BaseRarity does
    /// (2 + 1 = 3).
    /// </summary>
    [Fact]
    public void Rune_count_use_count_and_aura_follow_the_rarity_and_upgrades()
    {
        var type = new TowerCardType("t46_tower", "t46_tower", 1) { BaseRarity = 2 };
        var stats = Stats();
        Assert.Equal(1f, InfocardStatHelpers.GetStatValue(stats, type, null, CardStat.RuneCount, 0).Value);
        Assert.Equal(4f, InfocardStatHelpers.GetStatValue(stats, type, new CardUpgrades(3), CardStat.RuneCount, -1).Value);
        Assert.Equal(3f, InfocardStatHelpers.GetStatValue(stats, type, null, CardStat.RuneCount, -1).Value);
        // Uses come from the upgrades' second number, so without upgrades the row is 0 and does
        // not fail on the null.
        Assert.Equal(0f, InfocardStatHelpers.GetStatValue(stats, type, null, CardStat.Uses, 0).Value);
        Assert.Equal(7f, InfocardStatHelpers.GetStatValue(stats, type, new CardUpgrades(1, 7), CardStat.Uses, 0).Value);
        var aura = InfocardStatHelpers.GetStatValue(stats, type, null, CardStat.HPAura, 0);
        Assert.Equal("0%", aura.ToString(true));
        Assert.Equal("0%", aura.ToString());
    }

    [Fact]
    public void Chance_takes_the_penetration_chance_raised_by_the_bonus()
    {
        var type = new TowerCardType("t46_tower", "t46_tower", 1);
        // The stat system already raises a penetration chance by the bonus; the row shows that once (30 × 1.1).
        var penetrating = InfocardStatHelpers.GetStatValue(Stats((ModifierTypes.PenetrationChance, 30f), (ModifierTypes.ToHitChanceBonus, 10f)), type, null, CardStat.Chance, 0);
        Assert.Equal(33f, penetrating.Value, 4);
        Assert.Equal("%", penetrating.Postfix);
        // With no penetration chance in the stats and no record registered for this type, the
        // chance falls to 0.
        Assert.Equal(0f, InfocardStatHelpers.GetStatValue(Stats(), type, null, CardStat.Chance, 0).Value);
    }

    /// <summary>
    /// Traced through the three casters: 20 is taken first, 40 does not replace it because it aims
    /// at bosses too, and 25 does because it aims at creeps. A rule that took the highest chance
    /// would give 40, and one that kept the first would give 20.
    /// </summary>
    [Fact]
    public void Chance_of_the_components_keeps_the_first_unless_a_later_one_aims_at_creeps()
    {
        static OnTargetHitCasterSettings Caster(float chance, EntityFlags aim) => new()
        {
            AbilitySettings = new AbilitySettings { ToHitChance = new ToHitChance { BaseChance = chance } },
            FilterSettings = new EntityFilterSettings { ContainsFlags = aim },
        };
        var entity = Entity("t46_chance", EntityFlags.None, Caster(20f, EntityFlags.Boss), Caster(40f, EntityFlags.Boss), Caster(25f, EntityFlags.Creep));
        var type = new TowerCardType("t46_chance", "t46_chance", 46001);
        // Both registrations last until the method ends and are then disposed in reverse order,
        // the card type before the entity it points to.
        using var e = SettingsStorage.AddEntitySettingsForTests(entity);
        using var c = SettingsStorage.AddCardTypesForTests(type);
        Assert.Equal(25f, InfocardStatHelpers.GetToHitChance(type, Stats()));
    }

    [Fact]
    public void Damage_over_time_adds_its_damage_per_second()
    {
        // With the AOE flag, the ability gives only the damage of 10; the fire rate and live time
        // come from the stats passed to the call.
        var aoe = Entity("t46_aoe", EntityFlags.HasDOT | EntityFlags.AOE, new OnTargetHitCasterSettings
        {
            AbilitySettings = new AbilitySettings { Damage = new Damage { Value = 10f } },
        });
        // Without the AOE flag, the ability's own damage, duration and ticks per second make up
        // the whole result, so empty stats are enough for it.
        var ticking = Entity("t46_dot", EntityFlags.HasDOT, new OnTargetHitCasterSettings
        {
            AbilitySettings = new AbilitySettings { Damage = new Damage { Value = 5f }, Duration = new ModifierGetter { Value = 4f }, TicksPerSecond = 2f },
        });
        var aoeType = new MagicCardType("t46_aoe", "t46_aoe", 46002);
        var dotType = new MagicCardType("t46_dot", "t46_dot", 46003);
        using var e = SettingsStorage.AddEntitySettingsForTests(aoe, ticking);
        using var c = SettingsStorage.AddCardTypesForTests(aoeType, dotType);

        // 10 × (2 × 3 − 1) and 5 × 4 × 2
        Assert.Equal(50f, InfocardStatHelpers.GetMaxDPS(aoeType, Stats((ModifierTypes.FireRate, 2f), (ModifierTypes.LiveTime, 3f))));
        Assert.Equal(40f, InfocardStatHelpers.GetMaxDPS(dotType, Stats()));
        // A type with no registered record yields null, not 0, so a caller can tell "no damage
        // over time" from a zero amount.
        Assert.Null(InfocardStatHelpers.GetMaxDPS(new MagicCardType("t46_none", "t46_none", 46004), Stats()));
        // GetStatValue carries the same 40 in AddValue, beside the main value and not summed into
        // it.
        Assert.Equal(40f, InfocardStatHelpers.GetStatValue(Stats(), dotType, null, CardStat.Damage, 0).AddValue);
    }

    /// <summary>
    /// Each special rule is called directly here, because the cards' ids are test ids. Both rules
    /// answer for damage and return null for the other stat asked of them.
    /// </summary>
    [Fact]
    public void Burst_and_pack_damage_follow_their_own_rules()
    {
        var burst = Entity("t46_burst", EntityFlags.None, new ShooterSettings
        {
            Ammunition = new Ammunition { ShotsCount = 3, Recharge = new ModifierGetter { Value = 4f } },
        });
        var burstType = new TowerCardType("t46_burst", "t46_burst", 46009);
        using var b = SettingsStorage.AddEntitySettingsForTests(burst);
        using var bt = SettingsStorage.AddCardTypesForTests(burstType);
        // Damage 30 over a 4 s recharge; the fire rate does not count.
        Assert.Equal(7.5f, InfocardStatHelpers.GetBurstTowerStat(Stats((ModifierTypes.Damage, 30f), (ModifierTypes.FireRate, 2f)), burstType, CardStat.Damage));
        Assert.Null(InfocardStatHelpers.GetBurstTowerStat(Stats((ModifierTypes.Damage, 30f)), burstType, CardStat.FireRate));

        var pack = Entity("t46_pack", EntityFlags.None, new GroupComponentSettings
        {
            Count = 4,
            EntitySettings = new EntitySettings { Modifiers = [new ModifierSettings { ModType = ModifierTypes.MaxPlayerDamage, Value = 1.7f }] },
        });
        var packType = new CreepCardType("t46_pack", "t46_pack", 46005);
        using var e = SettingsStorage.AddEntitySettingsForTests(pack);
        using var c = SettingsStorage.AddCardTypesForTests(packType);
        // The rule belongs to the pack creeps' ids only; the same record under another id takes the general rule.
        Assert.Equal(3f, InfocardStatHelpers.GetStatValue(Stats((ModifierTypes.MaxPlayerDamage, 3f)), packType, null, CardStat.Damage, 0).Value);
        // The same card and stats that gave 3 by the general rule give 7 here, so a mix-up of the
        // two rules would show.
        Assert.Equal(7f, InfocardStatHelpers.GetGlowwormsStatDamage(Stats((ModifierTypes.MaxPlayerDamage, 3f)), packType, CardStat.Damage));
        Assert.Null(InfocardStatHelpers.GetGlowwormsStatDamage(Stats(), packType, CardStat.Range));
    }

    [Fact]
    public void Engineer_effect_power_is_twice_the_stored_heal_in_percent()
    {
        // The heal is stored as a fraction, so 0.05 stands for 5 percent before the effectiveness
        // of 20 raises it by a fifth and the rule doubles it.
        var healer = Entity("t46_heal", EntityFlags.None, new OnTargetHitHealerSettings { Heal = new Heal { Value = 0.05f } });
        using var e = SettingsStorage.AddEntitySettingsForTests(healer);
        // The engineer rule is chosen by the id; the record here stands in for the engineer's own.
        var type = new TowerCardType("t46_heal", "t46_heal", 46006);
        using var c = SettingsStorage.AddCardTypesForTests(type);
        var data = InfocardStatHelpers.GetEngineerTowersEvolveEffectivenessValue(type, Stats((ModifierTypes.Effectiveness, 20f)));
        Assert.Equal(12f, data.Value, 4); // 0.05 × 1.2 × 100 × 2
        Assert.Equal("%", data.Postfix);
        Assert.True(InfocardStatHelpers.IsEngineerTower("engineer_zone51_tower"));
        Assert.False(InfocardStatHelpers.IsEngineerTower("Engineer_tower"));
    }

    /// <summary>
    /// The rows sit at the edges of the format. Small fractions keep their decimals, 12.34 loses
    /// them, and 999.6 rounds to 1000 without a "k" because the value itself is below a thousand.
    /// Fifteen million still counts in thousands, and zero has a form of its own, "0.0".
    /// </summary>
    [Theory]
    [InlineData(5f, "5")]
    [InlineData(0.05f, "0.05")]
    [InlineData(12.34f, "12")]
    [InlineData(999.6f, "1000")]
    [InlineData(1234f, "1.2k")]
    [InlineData(15000000f, "15000k")]
    [InlineData(0f, "0.0")]
    public void Rounded_values(float value, string expected)
    {
        Assert.Equal(expected, InfocardStatHelpers.GetRoundedValue(value));
    }

    /// <summary>
    /// The postfix goes on both numbers. It also moves the plus sign: before the colour tag when
    /// there is a postfix, inside the grey part when there is none. With no AddValue the second
    /// part is left out, and the plain ToString writes large values in full digits.
    /// </summary>
    [Fact]
    public void Text_forms_put_the_second_number_grey_after_the_value()
    {
        Assert.Equal("12%+[C8C8C8]5%[-]", new StatData { Value = 12f, Postfix = "%", AddValue = 5f }.ToString(true));
        Assert.Equal("12[C8C8C8]+5[-]", new StatData { Value = 12f, AddValue = 5f }.ToString(true));
        Assert.Equal(Korv.UserInterface.UiUtils.FormatFloat(1234567f), new StatData { Value = 1234567f }.ToString(true));
        Assert.Equal("1234567", new StatData { Value = 1234567f }.ToString());
    }

    /// <summary>
    /// The record holds a Range modifier and nothing else, so the other stats asked about must be
    /// false. The unregistered plain CardType must give false as well instead of throwing.
    /// </summary>
    [Fact]
    public void Base_modifier_types_come_from_the_design_record()
    {
        var entity = new EntitySettings { Key = "t46_base", Modifiers = [new ModifierSettings { ModType = ModifierTypes.Range, Value = 150f }] };
        var type = new TowerCardType("t46_base", "t46_base", 46007);
        using var e = SettingsStorage.AddEntitySettingsForTests(entity);
        using var c = SettingsStorage.AddCardTypesForTests(type);
        Assert.True(InfocardStatHelpers.HasBaseModTypeForStat(type, CardStat.Range));
        Assert.False(InfocardStatHelpers.HasBaseModTypeForStat(type, CardStat.Damage));
        Assert.False(InfocardStatHelpers.HasBaseModTypeForStat(type, CardStat.Accuracy));
        Assert.False(InfocardStatHelpers.HasBaseModTypeForStat(new CardType("t46_plain", 46008), CardStat.Range));
        // Without stats the stored base value is read.
        Assert.Equal(2f, InfocardStatHelpers.GetStatValue(null, type, null, CardStat.Range, 0).Value);
    }
}
