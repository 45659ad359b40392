namespace Korv;

/// <summary>
/// The rune records: for each rune, the stat bonuses it gives at each of its rarities (one ladder
/// of rarity entries per stat) and, for some, an entity flag it adds to the card's entity. A
/// universal entry (stat <see cref="ModifierTypes.None"/>) raises whichever stat the card names as
/// its universal stat.
/// </summary>
public static partial class SettingsStorage
{
    private static void InitializeRuneSettings()
    {
        AddRune("universal_tower_rune", 0, Ladder(ModifierTypes.None, 1, 1, 10, 15, 20, 25, 30));
        AddRune("damage_tower_rune", 0, Ladder(ModifierTypes.DamagePercentBonus, 5, 10, 15, 20, 25, 30, 35));
        AddRune("range_tower_rune", 0, Ladder(ModifierTypes.RangePercentBonus, 1, 10, 14, 18, 22, 26, 30));
        AddRune("firerate_tower_rune", 0, Ladder(ModifierTypes.FireRatePercentBonus, 1, 5, 10, 15, 20, 25, 30));
        AddRune("hp_tower_rune", 0, Ladder(ModifierTypes.MaxHPPercentBonus, 15, 25, 35, 45, 55, 65, 75));
        AddRune("effectiveness_tower_rune", 0, Ladder(ModifierTypes.Effectiveness, 1, 1, 10, 15, 20, 25, 30));
        AddUnique(_entitySettings, "accuracy_tower_rune", new EntitySettings { Modifiers = Array.Empty<ModifierSettings>() }, "the entity table");
        AddRune("duration_tower_rune", 0, Ladder(ModifierTypes.DurationPercentBonus, 1, 10, 15, 20, 25, 30, 35));
        AddRune("chance_tower_rune", 0, Ladder(ModifierTypes.ToHitChanceBonus, 5, 10, 15, 20, 25, 30, 35));
        AddRune("upgrade_tower_rune", 0, Ladder(ModifierTypes.MaxUpgradeLevel, 1, 1, 1, 2, 2, 3, 4), Ladder(ModifierTypes.None, 3, 3, 6, 6, 9, 9, 9));
        AddRune("airoccupier_tower_rune", 1, Ladder(ModifierTypes.DamagePercentBonus, 2, 5, 8, 11, 14, 17), flags: EntityFlags.AirOccupier);
        AddUnique(_entitySettings, "taunt_tower_rune", new EntitySettings
        {
            Modifiers =
            [
                new ModifierSettings { ModType = ModifierTypes.AttackPriority, Value = 200f },
                .. Ladder(ModifierTypes.MaxHPPercentBonus, 5, 10, 15, 20, 25)(2),
            ],
        }, "the entity table");
    }

    /// <summary>A rune record whose ladders all run from <paramref name="firstRarity"/> up to rarity 6.</summary>
    private static void AddRune(string id, int firstRarity, Func<int, RarityModifierSettings[]> ladder, EntityFlags flags = EntityFlags.None) =>
        AddRune(id, firstRarity, [ladder], flags);

    private static void AddRune(string id, int firstRarity, Func<int, RarityModifierSettings[]> first, Func<int, RarityModifierSettings[]> second) =>
        AddRune(id, firstRarity, [first, second], EntityFlags.None);

    private static void AddRune(string id, int firstRarity, Func<int, RarityModifierSettings[]>[] ladders, EntityFlags flags)
    {
        RarityModifierSettings[] entries = ladders.SelectMany(ladder => ladder(firstRarity)).ToArray();
        AddUnique(_entitySettings, id, new EntitySettings { Flags = flags, Modifiers = entries }, "the entity table");
    }

    /// <summary>One stat's entries for consecutive rarities from the first one given; the group follows from the stat.</summary>
    private static Func<int, RarityModifierSettings[]> Ladder(ModifierTypes type, params float[] values) => firstRarity =>
    {
        ModifierGroups group = type is ModifierTypes.UseCooldownDecreasePercent or ModifierTypes.MaxUpgradeLevel or ModifierTypes.AttackPriority
            ? ModifierGroups.None
            : ModifierGroups.RuneSum;
        var entries = new RarityModifierSettings[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            entries[i] = new RarityModifierSettings { ModType = type, Value = values[i], Group = group, Rarity = firstRarity + i };
        }
        return entries;
    };
}
