/*
 * Fills the entity table with rune records in one pass over InitializeRuneSettings. Each row hands
 * AddRune an id, a first rarity, a set of Ladder delegates, a flag and sometimes an attack
 * priority. Ladder only remembers a stat and its values; AddRune calls each delegate with the
 * row's first rarity, joins the resulting entries in the order written and stores the record
 * through AddUnique. Nothing is returned, and the only state touched is _entitySettings, which has
 * to be created before this runs because it is passed on by value.
 */
namespace Korv;

/// <summary>
/// The rune records: for each rune, the stat bonuses it gives at each of its rarities (one ladder
/// of rarity entries per stat) and, for some, an entity flag it adds to the card's entity. A
/// universal entry (stat <see cref="ModifierTypes.None"/>) raises whichever stat the card names as
/// its universal stat. Tower runes come first, then magic runes, then crew runes.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// A ladder needs 7 minus the first rarity values to end at rarity 6: seven values from 0, four
    /// from 3, two from 5. The number of values is what sets the last rarity, since neither AddRune
    /// nor Ladder takes an upper bound. When a row's first rarity is raised or lowered, each of its
    /// ladders has to lose or gain values at the front, or the remaining values slide to other
    /// rarities.
    /// </summary>
    private static void InitializeRuneSettings()
    {
        // tower runes
        AddRune("universal_tower_rune", 0, [Ladder(ModifierTypes.None, 1, 1, 10, 15, 20, 25, 30)], EntityFlags.None);
        // Values are read by position: rarity 0 gives 5, rarity 3 gives 20 and rarity 6 gives 35.
        // The integers are widened to float by Ladder's parameter array.
        AddRune("damage_tower_rune", 0, [Ladder(ModifierTypes.DamagePercentBonus, 5, 10, 15, 20, 25, 30, 35)], EntityFlags.None);
        // Steps need not be even, because each value is stored as written and nothing is
        // interpolated: rarity 0 gives 1, rarity 1 jumps to 10, and each later rarity adds 4 up to
        // 30.
        AddRune("range_tower_rune", 0, [Ladder(ModifierTypes.RangePercentBonus, 1, 10, 14, 18, 22, 26, 30)], EntityFlags.None);
        AddRune("firerate_tower_rune", 0, [Ladder(ModifierTypes.FireRatePercentBonus, 1, 5, 10, 15, 20, 25, 30)], EntityFlags.None);
        // From rarity 3 this ladder reads 45, 55, 65, 75, the same numbers that many combined
        // runes starting at rarity 3 give for HP. No row refers to another, so a change of balance
        // here has to be carried to those rows by hand.
        AddRune("hp_tower_rune", 0, [Ladder(ModifierTypes.MaxHPPercentBonus, 15, 25, 35, 45, 55, 65, 75)], EntityFlags.None);
        AddRune("effectiveness_tower_rune", 0, [Ladder(ModifierTypes.Effectiveness, 1, 1, 10, 15, 20, 25, 30)], EntityFlags.None);
        // With no ladders and no attack priority the record gets an empty modifier array rather
        // than null. The id is still registered, so the rune exists as an entity that changes no
        // stat.
        AddRune("accuracy_tower_rune", 0, [], EntityFlags.None);
        AddRune("duration_tower_rune", 0, [Ladder(ModifierTypes.DurationPercentBonus, 1, 10, 15, 20, 25, 30, 35)], EntityFlags.None);
        AddRune("chance_tower_rune", 0, [Ladder(ModifierTypes.ToHitChanceBonus, 5, 10, 15, 20, 25, 30, 35)], EntityFlags.None);
        // Two ladders side by side give two entries at the same rarity: a rune of rarity 4 raises
        // the upgrade level by 2 and the universal stat by 9. The two entries fall into different
        // groups, because Ladder puts MaxUpgradeLevel in ModifierGroups.None and the universal
        // entry in RuneSum.
        AddRune("upgrade_tower_rune", 0, [Ladder(ModifierTypes.MaxUpgradeLevel, 1, 1, 1, 2, 2, 3, 4), Ladder(ModifierTypes.None, 3, 3, 6, 6, 9, 9, 9)], EntityFlags.None);
        // Six values from rarity 1 end at rarity 6: 2 at rarity 1, 17 at rarity 6. There is no
        // entry for rarity 0. The flag belongs to the record and not to an entry, so it does not
        // vary with rarity.
        AddRune("airoccupier_tower_rune", 1, [Ladder(ModifierTypes.DamagePercentBonus, 2, 5, 8, 11, 14, 17)], EntityFlags.AirOccupier);
        // The attack priority is one number for the whole rune, while the HP ladder covers
        // rarities 2 to 6. The stored array therefore has six modifiers: the priority of 200
        // first, then HP 5, 10, 15, 20 and 25.
        AddRune("taunt_tower_rune", 2, [Ladder(ModifierTypes.MaxHPPercentBonus, 5, 10, 15, 20, 25)], EntityFlags.None, attackPriority: 200);
        AddRune("damage_airoccupier_halloween_tower_rune", 3, [Ladder(ModifierTypes.DamagePercentBonus, 60, 70, 80, 90)], EntityFlags.AirOccupier);
        AddRune("damage_undergroundoccupier_halloween_tower_rune", 3, [Ladder(ModifierTypes.DamagePercentBonus, 60, 70, 80, 90)], EntityFlags.UndergroundOccupier);
        AddRune("undergroundoccupier_tower_rune", 2, [Ladder(ModifierTypes.DamagePercentBonus, 5, 8, 11, 14, 17)], EntityFlags.UndergroundOccupier);
        // The first three rarities all give one level, then each rarity adds one more: 2 at rarity
        // 3, 5 at rarity 6. Equal neighbours still have to be written out, since dropping one
        // would shift each later value down a rarity.
        AddRune("upgrade_airoccupier_tower_rune", 0, [Ladder(ModifierTypes.MaxUpgradeLevel, 1, 1, 1, 2, 3, 4, 5)], EntityFlags.AirOccupier);
        AddRune("universal_range_tower_rune", 3, [Ladder(ModifierTypes.DamagePercentBonus, 15, 20, 25, 30), Ladder(ModifierTypes.RangePercentBonus, 14, 18, 22, 26)], EntityFlags.None);
        AddRune("upgrade_undergroundoccupier_tower_rune", 0, [Ladder(ModifierTypes.MaxUpgradeLevel, 1, 1, 1, 2, 3, 4, 5)], EntityFlags.UndergroundOccupier);
        // Entries are stored ladder by ladder and not rarity by rarity: hit chance for rarities 3
        // to 6, then HP for rarities 3 to 6. A reader that wants one rarity has to pick by the
        // Rarity field and cannot take neighbouring entries.
        AddRune("chance_hp_chinany_tower_rune", 3, [Ladder(ModifierTypes.ToHitChanceBonus, 30, 35, 40, 45), Ladder(ModifierTypes.MaxHPPercentBonus, 45, 55, 65, 75)], EntityFlags.None);
        AddRune("hp_chance_chinany_tower_rune", 3, [Ladder(ModifierTypes.ToHitChanceBonus, 40, 50, 60, 70), Ladder(ModifierTypes.MaxHPPercentBonus, 45, 55, 65, 75)], EntityFlags.None);
        AddRune("chance_duration_chinany_tower_rune", 3, [Ladder(ModifierTypes.ToHitChanceBonus, 30, 35, 40, 45), Ladder(ModifierTypes.DurationPercentBonus, 20, 25, 30, 35)], EntityFlags.None);
        AddRune("chance_range_chinany_tower_rune", 3, [Ladder(ModifierTypes.ToHitChanceBonus, 30, 35, 40, 45), Ladder(ModifierTypes.RangePercentBonus, 14, 18, 22, 26)], EntityFlags.None);
        // Three ladders of four values make twelve entries. At rarity 3 the rune gives 30 hit
        // chance, 3 range and 45 HP; at rarity 6 it gives 45, 9 and 75. All three ladders share
        // the first rarity of the row, so they need the same length.
        AddRune("chance_range_hp_chinany_tower_rune", 3, [Ladder(ModifierTypes.ToHitChanceBonus, 30, 35, 40, 45), Ladder(ModifierTypes.RangePercentBonus, 3, 3, 6, 9), Ladder(ModifierTypes.MaxHPPercentBonus, 45, 55, 65, 75)], EntityFlags.None);
        AddRune("upgrade_airoccupier_space_tower_rune", 3, [Ladder(ModifierTypes.MaxUpgradeLevel, 3, 4, 5, 6)], EntityFlags.AirOccupier);
        // The upgrade bonus is the same at each rarity, but it is written four times because
        // Ladder makes one entry per value. A single 1 would cover rarity 3 alone and leave
        // rarities 4 to 6 without the bonus.
        AddRune("damage_hp_space_tower_rune", 3, [Ladder(ModifierTypes.MaxUpgradeLevel, 1, 1, 1, 1), Ladder(ModifierTypes.MaxHPPercentBonus, 45, 55, 65, 75), Ladder(ModifierTypes.DamagePercentBonus, 20, 25, 30, 35)], EntityFlags.None);
        AddRune("universal_range_space_tower_rune", 3, [Ladder(ModifierTypes.MaxUpgradeLevel, 1, 1, 1, 1), Ladder(ModifierTypes.DamagePercentBonus, 15, 20, 25, 30), Ladder(ModifierTypes.RangePercentBonus, 14, 18, 22, 26)], EntityFlags.None);
        AddRune("upgrade_undergroundoccupier_space_tower_rune", 3, [Ladder(ModifierTypes.MaxUpgradeLevel, 3, 4, 5, 6)], EntityFlags.UndergroundOccupier);
        AddRune("firerate_effectiveness_space_tower_rune", 3, [Ladder(ModifierTypes.MaxUpgradeLevel, 1, 1, 1, 1), Ladder(ModifierTypes.FireRatePercentBonus, 15, 20, 25, 30), Ladder(ModifierTypes.Effectiveness, 15, 20, 25, 30)], EntityFlags.None);
        AddRune("damage_effectiveness_space_tower_rune", 3, [Ladder(ModifierTypes.MaxUpgradeLevel, 1, 1, 1, 1), Ladder(ModifierTypes.Effectiveness, 15, 20, 25, 30), Ladder(ModifierTypes.DamagePercentBonus, 20, 25, 30, 35)], EntityFlags.None);
        AddRune("damage_firerate_upgrade_space_tower_rune", 3, [Ladder(ModifierTypes.DamagePercentBonus, 30, 35, 40, 45), Ladder(ModifierTypes.FireRatePercentBonus, 5, 10, 15, 20), Ladder(ModifierTypes.MaxUpgradeLevel, 1, 1, 1, 1)], EntityFlags.None);
        AddRune("duration_hp_summer_tower_rune", 3, [Ladder(ModifierTypes.DurationPercentBonus, 30, 35, 40, 45), Ladder(ModifierTypes.MaxHPPercentBonus, 45, 55, 65, 75)], EntityFlags.None);
        AddRune("damage_duration_summer_tower_rune", 3, [Ladder(ModifierTypes.DurationPercentBonus, 25, 30, 35, 40), Ladder(ModifierTypes.DamagePercentBonus, 20, 25, 30, 35)], EntityFlags.None);
        AddRune("firerate_hp_summer_tower_rune", 3, [Ladder(ModifierTypes.MaxHPPercentBonus, 45, 55, 65, 75), Ladder(ModifierTypes.FireRatePercentBonus, 30, 35, 40, 45)], EntityFlags.None);
        AddRune("range_firerate_summer_tower_rune", 3, [Ladder(ModifierTypes.RangePercentBonus, 14, 18, 22, 26), Ladder(ModifierTypes.FireRatePercentBonus, 20, 25, 30, 35)], EntityFlags.None);
        AddRune("chance_duration_summer_tower_rune", 3, [Ladder(ModifierTypes.ToHitChanceBonus, 20, 25, 30, 35), Ladder(ModifierTypes.DurationPercentBonus, 30, 35, 40, 45)], EntityFlags.None);
        AddRune("damage_firerate_duration_summer_tower_rune", 3, [Ladder(ModifierTypes.DurationPercentBonus, 10, 15, 20, 25), Ladder(ModifierTypes.DamagePercentBonus, 10, 15, 20, 25), Ladder(ModifierTypes.FireRatePercentBonus, 10, 15, 20, 25)], EntityFlags.None);
        AddRune("damage_hp_tower_rune", 3, [Ladder(ModifierTypes.MaxHPPercentBonus, 45, 55, 65, 75), Ladder(ModifierTypes.DamagePercentBonus, 20, 25, 30, 35)], EntityFlags.None);
        AddRune("damage_hp_halloween_tower_rune", 3, [Ladder(ModifierTypes.MaxHPPercentBonus, 45, 55, 65, 75), Ladder(ModifierTypes.DamagePercentBonus, 55, 60, 65, 70)], EntityFlags.None);
        AddRune("damage_range_halloween_tower_rune", 3, [Ladder(ModifierTypes.RangePercentBonus, 14, 18, 22, 26), Ladder(ModifierTypes.DamagePercentBonus, 25, 30, 35, 40)], EntityFlags.None);
        AddRune("damage_airoccupier_tower_rune", 3, [Ladder(ModifierTypes.DamagePercentBonus, 40, 50, 60, 70)], EntityFlags.AirOccupier);
        AddRune("damage_chance_tower_rune", 3, [Ladder(ModifierTypes.ToHitChanceBonus, 8, 12, 16, 20), Ladder(ModifierTypes.DamagePercentBonus, 20, 25, 30, 35)], EntityFlags.None);
        AddRune("damage_duration_tower_rune", 3, [Ladder(ModifierTypes.DurationPercentBonus, 20, 25, 30, 35), Ladder(ModifierTypes.DamagePercentBonus, 20, 25, 30, 35)], EntityFlags.None);
        AddRune("universal_chance_tower_rune", 3, [Ladder(ModifierTypes.ToHitChanceBonus, 8, 12, 16, 20), Ladder(ModifierTypes.None, 15, 20, 25, 30)], EntityFlags.None);
        AddRune("universal_duration_tower_rune", 3, [Ladder(ModifierTypes.DurationPercentBonus, 20, 25, 30, 35), Ladder(ModifierTypes.None, 15, 20, 25, 30)], EntityFlags.None);
        AddRune("range_hp_tower_rune", 3, [Ladder(ModifierTypes.RangePercentBonus, 18, 22, 26, 30), Ladder(ModifierTypes.MaxHPPercentBonus, 45, 55, 65, 75)], EntityFlags.None);
        AddRune("range_duration_tower_rune", 3, [Ladder(ModifierTypes.DurationPercentBonus, 20, 25, 30, 35), Ladder(ModifierTypes.RangePercentBonus, 18, 22, 26, 30)], EntityFlags.None);
        AddRune("universal_underground_tower_rune", 3, [Ladder(ModifierTypes.None, 15, 20, 25, 30)], EntityFlags.UndergroundOccupier);
        // The priority entry comes before both ladders, so the array holds nine modifiers:
        // priority 221, four for fire rate and four for HP. Only the eight ladder entries carry a
        // rarity.
        AddRune("firerate_taunt_tower_rune", 3, [Ladder(ModifierTypes.FireRatePercentBonus, 15, 20, 25, 30), Ladder(ModifierTypes.MaxHPPercentBonus, 10, 15, 20, 25)], EntityFlags.None, attackPriority: 221);
        AddRune("firerate_effectiveness_tower_rune", 3, [Ladder(ModifierTypes.FireRatePercentBonus, 15, 20, 25, 30), Ladder(ModifierTypes.Effectiveness, 15, 20, 25, 30)], EntityFlags.None);
        AddRune("range_effectiveness_tower_rune", 3, [Ladder(ModifierTypes.RangePercentBonus, 18, 22, 26, 30), Ladder(ModifierTypes.Effectiveness, 15, 20, 25, 30)], EntityFlags.None);
        // The three taunt rows differ in priority (200, 221 and 252), and each sets it through the
        // named argument. A priority that grows with rarity would have to be written as a ladder
        // instead, for which Ladder already selects the group None.
        AddRune("range_taunt_tower_rune", 3, [Ladder(ModifierTypes.RangePercentBonus, 18, 22, 26, 30), Ladder(ModifierTypes.MaxHPPercentBonus, 10, 15, 20, 25)], EntityFlags.None, attackPriority: 252);
        AddRune("firerate_range_tower_rune", 3, [Ladder(ModifierTypes.RangePercentBonus, 14, 18, 22, 26), Ladder(ModifierTypes.FireRatePercentBonus, 10, 15, 20, 25)], EntityFlags.None);
        AddRune("damage_firerate_range_halloween_tower_rune", 3, [Ladder(ModifierTypes.DamagePercentBonus, 10, 10, 10, 10), Ladder(ModifierTypes.RangePercentBonus, 14, 18, 22, 26), Ladder(ModifierTypes.FireRatePercentBonus, 10, 15, 20, 25)], EntityFlags.None);
        AddRune("damage_firerate_universal_halloween_tower_rune", 3, [Ladder(ModifierTypes.None, 5, 10, 15, 20), Ladder(ModifierTypes.DamagePercentBonus, 20, 25, 30, 35), Ladder(ModifierTypes.FireRatePercentBonus, 5, 10, 15, 20)], EntityFlags.None);
        AddRune("damage_effectiveness_tower_rune", 3, [Ladder(ModifierTypes.Effectiveness, 15, 20, 25, 30), Ladder(ModifierTypes.DamagePercentBonus, 20, 25, 30, 35)], EntityFlags.None);
        AddRune("universal_hp_tower_rune", 3, [Ladder(ModifierTypes.MaxHPPercentBonus, 45, 55, 65, 75), Ladder(ModifierTypes.None, 15, 20, 25, 30)], EntityFlags.None);
        AddRune("universal_effectiveness_tower_rune", 3, [Ladder(ModifierTypes.Effectiveness, 35, 40, 45, 50), Ladder(ModifierTypes.MaxHPPercentBonus, 45, 55, 65, 75)], EntityFlags.None);
        AddRune("damage_firerate_tower_rune", 3, [Ladder(ModifierTypes.DamagePercentBonus, 15, 20, 25, 30), Ladder(ModifierTypes.FireRatePercentBonus, 10, 15, 20, 25)], EntityFlags.None);
        AddRune("universal_firerate_tower_rune", 3, [Ladder(ModifierTypes.None, 10, 15, 20, 25), Ladder(ModifierTypes.FireRatePercentBonus, 10, 15, 20, 25)], EntityFlags.None);
        AddRune("universal_damage_tower_rune", 3, [Ladder(ModifierTypes.None, 10, 15, 20, 25), Ladder(ModifierTypes.DamagePercentBonus, 15, 20, 25, 30)], EntityFlags.None);
        // Starting at rarity 4 leaves three values per ladder. Rarity 4 gives 10 universal, 15
        // damage and 10 fire rate; rarity 6 gives 20, 25 and 20.
        AddRune("damage_firerate_universal_tower_rune", 4, [Ladder(ModifierTypes.None, 10, 15, 20), Ladder(ModifierTypes.DamagePercentBonus, 15, 20, 25), Ladder(ModifierTypes.FireRatePercentBonus, 10, 15, 20)], EntityFlags.None);
        AddRune("effectiveness_airoccupier_newyear_tower_rune", 3, [Ladder(ModifierTypes.Effectiveness, 40, 50, 60, 70)], EntityFlags.AirOccupier);
        AddRune("effectiveness_hp_newyear_tower_rune", 3, [Ladder(ModifierTypes.Effectiveness, 55, 60, 65, 70), Ladder(ModifierTypes.MaxHPPercentBonus, 45, 55, 65, 75)], EntityFlags.None);
        AddRune("range_effectiveness_newyear_tower_rune", 3, [Ladder(ModifierTypes.Effectiveness, 25, 30, 35, 40), Ladder(ModifierTypes.RangePercentBonus, 18, 22, 26, 30)], EntityFlags.None);
        AddRune("effectiveness_undergroundoccupier_newyear_tower_rune", 3, [Ladder(ModifierTypes.Effectiveness, 40, 50, 60, 70)], EntityFlags.UndergroundOccupier);
        AddRune("hp_effectiveness_newyear_tower_rune", 3, [Ladder(ModifierTypes.Effectiveness, 55, 60, 65, 70), Ladder(ModifierTypes.MaxHPPercentBonus, 45, 55, 65, 75)], EntityFlags.None);
        AddRune("effectiveness_range_hp_newyear_tower_rune", 3, [Ladder(ModifierTypes.Effectiveness, 40, 50, 60, 70), Ladder(ModifierTypes.MaxHPPercentBonus, 45, 55, 65, 75), Ladder(ModifierTypes.RangePercentBonus, 3, 3, 6, 9)], EntityFlags.None);
        // magic runes
        AddRune("universal_magic_rune", 0, [Ladder(ModifierTypes.None, 1, 1, 10, 15, 20, 25, 30)], EntityFlags.None);
        AddRune("range_magic_rune", 0, [Ladder(ModifierTypes.RangePercentBonus, 8, 12, 16, 20, 24, 28, 34)], EntityFlags.None);
        AddRune("damage_magic_rune", 0, [Ladder(ModifierTypes.DamagePercentBonus, 5, 10, 15, 20, 25, 30, 35)], EntityFlags.None);
        // The values are positive although the stat is a decrease, so a higher number stands for a
        // stronger rune. Unlike the other percentages in these rows, this stat is stored with
        // ModifierGroups.None and not with RuneSum.
        AddRune("usecooldown_magic_rune", 0, [Ladder(ModifierTypes.UseCooldownDecreasePercent, 1, 1, 10, 15, 20, 25, 30)], EntityFlags.None);
        AddRune("effectiveness_magic_rune", 0, [Ladder(ModifierTypes.Effectiveness, 1, 1, 10, 15, 20, 25, 35)], EntityFlags.None);
        AddRune("accuracy_magic_rune", 0, [], EntityFlags.None);
        AddRune("duration_magic_rune", 0, [Ladder(ModifierTypes.DurationPercentBonus, 1, 10, 15, 20, 25, 30, 35)], EntityFlags.None);
        AddRune("livetime_magic_rune", 0, [Ladder(ModifierTypes.LiveTimeBonusPercent, 1, 10, 15, 20, 25, 30, 35)], EntityFlags.None);
        AddRune("chance_magic_rune", 0, [Ladder(ModifierTypes.ToHitChanceBonus, 1, 1, 4, 8, 12, 16, 20)], EntityFlags.None);
        AddRune("upgrade_magic_rune", 0, [Ladder(ModifierTypes.MaxUpgradeLevel, 1, 1, 1, 2, 2, 3, 4), Ladder(ModifierTypes.None, 3, 3, 6, 6, 9, 9, 9)], EntityFlags.None);
        AddRune("damage_duration_magic_rune", 3, [Ladder(ModifierTypes.DurationPercentBonus, 20, 25, 30, 35), Ladder(ModifierTypes.DamagePercentBonus, 20, 25, 30, 35)], EntityFlags.None);
        // The universal ladder travels with the upgrade ladder here as it does in
        // upgrade_magic_rune. At rarity 3 the rune gives 15 effectiveness, 2 upgrade levels and 6
        // universal; from rarity 4 the universal part stays at 9 while the levels go on from 2 to
        // 4.
        AddRune("upgrade_effectiveness_magic_rune", 3, [Ladder(ModifierTypes.Effectiveness, 15, 20, 25, 30), Ladder(ModifierTypes.MaxUpgradeLevel, 2, 2, 3, 4), Ladder(ModifierTypes.None, 6, 9, 9, 9)], EntityFlags.None);
        AddRune("range_livetime_magic_rune", 3, [Ladder(ModifierTypes.RangePercentBonus, 20, 24, 28, 34), Ladder(ModifierTypes.LiveTimeBonusPercent, 20, 25, 30, 35)], EntityFlags.None);
        AddRune("damage_universal_magic_rune", 3, [Ladder(ModifierTypes.None, 10, 15, 20, 25), Ladder(ModifierTypes.DamagePercentBonus, 15, 20, 25, 30)], EntityFlags.None);
        AddRune("range_effectiveness_magic_rune", 3, [Ladder(ModifierTypes.Effectiveness, 15, 20, 25, 30), Ladder(ModifierTypes.RangePercentBonus, 20, 24, 28, 34)], EntityFlags.None);
        AddRune("damage_effectiveness_magic_rune", 3, [Ladder(ModifierTypes.Effectiveness, 15, 20, 25, 30), Ladder(ModifierTypes.DamagePercentBonus, 20, 25, 30, 35)], EntityFlags.None);
        AddRune("range_duration_magic_rune", 3, [Ladder(ModifierTypes.RangePercentBonus, 20, 24, 28, 34), Ladder(ModifierTypes.DurationPercentBonus, 20, 25, 30, 35)], EntityFlags.None);
        AddRune("damage_livetime_magic_rune", 3, [Ladder(ModifierTypes.DamagePercentBonus, 20, 25, 30, 35), Ladder(ModifierTypes.LiveTimeBonusPercent, 20, 25, 30, 35)], EntityFlags.None);
        AddRune("universal_duration_magic_rune", 3, [Ladder(ModifierTypes.None, 15, 20, 25, 30), Ladder(ModifierTypes.DurationPercentBonus, 20, 25, 30, 35)], EntityFlags.None);
        AddRune("universal_livetime_magic_rune", 3, [Ladder(ModifierTypes.None, 15, 20, 25, 30), Ladder(ModifierTypes.LiveTimeBonusPercent, 20, 25, 30, 35)], EntityFlags.None);
        AddRune("upgrade_livetime_magic_rune", 3, [Ladder(ModifierTypes.MaxUpgradeLevel, 2, 2, 3, 4), Ladder(ModifierTypes.None, 6, 9, 9, 9), Ladder(ModifierTypes.LiveTimeBonusPercent, 20, 25, 30, 35)], EntityFlags.None);
        AddRune("usecooldown_duration_magic_rune", 3, [Ladder(ModifierTypes.UseCooldownDecreasePercent, 15, 20, 25, 30), Ladder(ModifierTypes.DurationPercentBonus, 20, 25, 30, 35)], EntityFlags.None);
        AddRune("usecooldown_effectiveness_magic_rune", 3, [Ladder(ModifierTypes.Effectiveness, 15, 20, 25, 30), Ladder(ModifierTypes.UseCooldownDecreasePercent, 15, 20, 25, 30)], EntityFlags.None);
        AddRune("usecooldown_range_magic_rune", 3, [Ladder(ModifierTypes.UseCooldownDecreasePercent, 10, 15, 20, 25), Ladder(ModifierTypes.RangePercentBonus, 16, 20, 24, 28)], EntityFlags.None);
        AddRune("universal_effectiveness_magic_rune", 3, [Ladder(ModifierTypes.Effectiveness, 15, 20, 25, 30), Ladder(ModifierTypes.None, 15, 20, 25, 30)], EntityFlags.None);
        AddRune("upgrade_damage_magic_rune", 3, [Ladder(ModifierTypes.MaxUpgradeLevel, 1, 2, 2, 3), Ladder(ModifierTypes.None, 6, 6, 9, 9), Ladder(ModifierTypes.DamagePercentBonus, 15, 20, 25, 30)], EntityFlags.None);
        AddRune("upgrade_usecooldown_magic_rune", 3, [Ladder(ModifierTypes.MaxUpgradeLevel, 2, 2, 3, 4), Ladder(ModifierTypes.None, 6, 9, 9, 9), Ladder(ModifierTypes.UseCooldownDecreasePercent, 15, 20, 25, 30)], EntityFlags.None);
        AddRune("damage_usecooldown_magic_rune", 3, [Ladder(ModifierTypes.DamagePercentBonus, 15, 20, 25, 30), Ladder(ModifierTypes.UseCooldownDecreasePercent, 10, 15, 20, 25)], EntityFlags.None);
        // Four ladders of three values make twelve entries. Rarity 4 gives 1 upgrade level, 6
        // universal, 15 damage and 10 cooldown decrease; rarity 6 gives 2, 9, 25 and 20.
        AddRune("upgrade_damage_usecooldown_magic_rune", 4, [Ladder(ModifierTypes.MaxUpgradeLevel, 1, 2, 2), Ladder(ModifierTypes.None, 6, 6, 9), Ladder(ModifierTypes.DamagePercentBonus, 15, 20, 25), Ladder(ModifierTypes.UseCooldownDecreasePercent, 10, 15, 20)], EntityFlags.None);
        // crew runes
        AddRune("damage_crew_rune", 3, [Ladder(ModifierTypes.DamagePercentBonus, 5, 6, 8, 10)], EntityFlags.None);
        AddRune("effectiveness_crew_rune", 3, [Ladder(ModifierTypes.Effectiveness, 5, 6, 8, 10)], EntityFlags.None);
        AddRune("chance_crew_rune", 3, [Ladder(ModifierTypes.ToHitChanceBonus, 5, 6, 8, 10)], EntityFlags.None);
        // The second stat stays at 2 for rarities 4 to 6 while damage climbs 8, 10, 12. The other
        // two-stat crew rows follow the same pattern, so they are best changed together to keep
        // the set even.
        AddRune("damage_duration_crew_rune", 4, [Ladder(ModifierTypes.DurationPercentBonus, 2, 2, 2), Ladder(ModifierTypes.DamagePercentBonus, 8, 10, 12)], EntityFlags.None);
        AddRune("damage_firerate_crew_rune", 4, [Ladder(ModifierTypes.DamagePercentBonus, 8, 10, 12), Ladder(ModifierTypes.FireRatePercentBonus, 2, 2, 2)], EntityFlags.None);
        AddRune("chance_duration_crew_rune", 4, [Ladder(ModifierTypes.DurationPercentBonus, 2, 2, 2), Ladder(ModifierTypes.ToHitChanceBonus, 8, 10, 12)], EntityFlags.None);
        AddRune("chance_firerate_crew_rune", 4, [Ladder(ModifierTypes.ToHitChanceBonus, 8, 10, 12), Ladder(ModifierTypes.FireRatePercentBonus, 2, 2, 2)], EntityFlags.None);
        AddRune("effectiveness_duration_crew_rune", 4, [Ladder(ModifierTypes.DurationPercentBonus, 2, 2, 2), Ladder(ModifierTypes.Effectiveness, 8, 10, 12)], EntityFlags.None);
        AddRune("effectiveness_range_crew_rune", 4, [Ladder(ModifierTypes.RangePercentBonus, 2, 2, 2), Ladder(ModifierTypes.Effectiveness, 8, 10, 12)], EntityFlags.None);
        // From rarity 5 only two values fit. Rarity 5 gives 5 duration, 12 damage and 1 upgrade
        // level; rarity 6 gives 5, 15 and 2.
        AddRune("damage_duration_upgrade_crew_rune", 5, [Ladder(ModifierTypes.DurationPercentBonus, 5, 5), Ladder(ModifierTypes.DamagePercentBonus, 12, 15), Ladder(ModifierTypes.MaxUpgradeLevel, 1, 2)], EntityFlags.None);
        AddRune("damage_firerate_upgrade_crew_rune", 5, [Ladder(ModifierTypes.DamagePercentBonus, 12, 15), Ladder(ModifierTypes.FireRatePercentBonus, 5, 5), Ladder(ModifierTypes.MaxUpgradeLevel, 1, 2)], EntityFlags.None);
        AddRune("chance_duration_upgrade_crew_rune", 5, [Ladder(ModifierTypes.DurationPercentBonus, 5, 5), Ladder(ModifierTypes.ToHitChanceBonus, 12, 15), Ladder(ModifierTypes.MaxUpgradeLevel, 1, 2)], EntityFlags.None);
        AddRune("chance_firerate_upgrade_crew_rune", 5, [Ladder(ModifierTypes.ToHitChanceBonus, 12, 15), Ladder(ModifierTypes.FireRatePercentBonus, 5, 5), Ladder(ModifierTypes.MaxUpgradeLevel, 1, 2)], EntityFlags.None);
        AddRune("effectiveness_duration_upgrade_crew_rune", 5, [Ladder(ModifierTypes.DurationPercentBonus, 5, 5), Ladder(ModifierTypes.Effectiveness, 12, 15), Ladder(ModifierTypes.MaxUpgradeLevel, 1, 2)], EntityFlags.None);
        AddRune("effectiveness_range_upgrade_crew_rune", 5, [Ladder(ModifierTypes.RangePercentBonus, 5, 5), Ladder(ModifierTypes.Effectiveness, 12, 15), Ladder(ModifierTypes.MaxUpgradeLevel, 1, 2)], EntityFlags.None);
    }

    /// <summary>
    /// A rune record whose ladders all run from <paramref name="firstRarity"/> up to rarity 6. A taunt rune leads
    /// with a plain <see cref="ModifierTypes.AttackPriority"/> entry that holds at every rarity.
    /// </summary>
    private static void AddRune(string id, int firstRarity, Func<int, RarityModifierSettings[]>[] ladders, EntityFlags flags, float? attackPriority = null)
    {
        // The first rarity becomes known to the ladders only here, which lets a row state it once
        // for all its stats. SelectMany keeps the order of the ladders and, inside each, the order
        // of the values.
        RarityModifierSettings[] entries = ladders.SelectMany(ladder => ladder(firstRarity)).ToArray();
        // Three shapes can result. With a priority, a new ModifierSettings array is built with
        // that entry in front. With no entries, the shared empty array is used. Otherwise the
        // RarityModifierSettings array itself is passed on through array covariance, so writing a
        // plain ModifierSettings into one of its slots later would throw
        // ArrayTypeMismatchException.
        ModifierSettings[] modifiers = attackPriority is { } priority
            ? [new ModifierSettings { ModType = ModifierTypes.AttackPriority, Value = priority }, .. entries]
            : entries.Length == 0 ? Array.Empty<ModifierSettings>() : entries;
        // Runes go into the general entity table and not into one of their own, so a rune is
        // looked up by id like other entities there. Only the flags and the modifiers are set on
        // the record.
        AddUnique(_entitySettings, id, new EntitySettings { Flags = flags, Modifiers = modifiers }, "the entity table");
    }

    /// <summary>One stat's entries for consecutive rarities from the first one given; the group follows from the stat.</summary>
    private static Func<int, RarityModifierSettings[]> Ladder(ModifierTypes type, params float[] values) => firstRarity =>
    {
        // The group is chosen by stat alone, so one stat cannot end up in different groups in
        // different runes. The universal type ModifierTypes.None is not in the list and therefore
        // gets RuneSum. A new stat gets RuneSum as well unless it is added to the list.
        ModifierGroups group = type is ModifierTypes.UseCooldownDecreasePercent or ModifierTypes.MaxUpgradeLevel or ModifierTypes.AttackPriority
            ? ModifierGroups.None
            : ModifierGroups.RuneSum;
        // Each call of the delegate builds its own array and entries, so two runes never share
        // them.
        var entries = new RarityModifierSettings[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            // The rarity counts up from the start: for a first rarity of 3 and the values 15, 20,
            // 25, 30 the entries get rarities 3, 4, 5 and 6.
            entries[i] = new RarityModifierSettings { ModType = type, Value = values[i], Group = group, Rarity = firstRarity + i };
        }
        return entries;
    };
}
