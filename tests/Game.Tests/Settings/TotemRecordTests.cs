/*
 * Pins the 27 totem records: where they sit in the entity table, what they share, and the figures
 * that set them apart. The tests read the records from SettingsStorage through Record, and take
 * computed stats through Stat, which runs the game's own modifier builder. TotemTableOrder is the
 * reference for both membership and order, so a totem added to the game has to appear there and in
 * the counts below.
 */
using Korv;

namespace Game.Tests.Settings;

/// <summary>The totem table: its order, flags, stats, views, components and generation rows.</summary>
public class TotemRecordTests
{
    /// <summary>
    /// Throws with the id in the message, so a missing record names itself instead of failing later
    /// as a null reference.
    /// </summary>
    private static EntitySettings Record(string id) => SettingsStorage.GetEntitySettings(id) ?? throw new InvalidOperationException("no record " + id);

    /// <summary>
    /// Builds the record's modifiers, then adds fuse level 1 by hand before reading, so the value
    /// returned is that of a totem at its first fuse level.
    /// </summary>
    private static float Stat(string id, ModifierTypes type)
    {
        EntityModifiers stats = EntityBuilder.BuildEntityModifiers(Record(id), 0, 0, null);
        stats.Add(ModifierTypes.FuseLevel, 1, ModifierGroups.None);
        return stats.GetValue(type);
    }

    [Fact]
    public void Twenty_seven_totems_enter_the_table_in_one_block_after_the_map_events_with_their_life_block()
    {
        // The keys are taken in enumeration order and only filtered, so comparing them with
        // TotemTableOrder checks the order as well as the membership.
        List<string> all = [.. SettingsStorage.EntitySettings.Keys];
        string[] keys = [.. all.Where(SettingsStorage.TotemTableOrder.Contains)];
        Assert.Equal(27, SettingsStorage.TotemTableOrder.Distinct().Count());
        Assert.Equal(SettingsStorage.TotemTableOrder, keys);
        // One block, right after the last map event and before the first anomaly.
        int first = all.IndexOf("heal_totem");
        // Equal to the filtered keys only if no other entity sits between two totems.
        Assert.Equal(keys, all.Skip(first).Take(27));
        Assert.Equal("increase_tower_hp", all[first - 1]);
        Assert.Equal(("heal_totem", "debuff_totem"), (keys[0], keys[^1]));
        foreach (string id in SettingsStorage.TotemTableOrder)
        {
            EntitySettings record = Record(id);
            Assert.Equal(id, record.Key);
            Assert.Equal(EntityGroups.Totems, record.Groups);
            Assert.Equal(2, record.FuseSettings!.FuseMaxHpKind);
            // Damage_totem alone has a damage curve kind of its own; the others stay at 0.
            Assert.Equal(id == "damage_totem" ? 4 : 0, record.FuseSettings.FuseDamageKind);
            Assert.IsType<StateSwitcherSettings>(record.Components![0]);
            Assert.IsType<HealthComponentSettings>(record.Components[1]);
            Assert.IsType<OccupierComponentSettings>(record.Components[2]);
            // Only the clone totem pays nothing for its kill.
            Assert.Equal(id != "clone_totem", record.Components.OfType<OnDeadComponentSettings>().Any(c => c.Reward));
            Assert.True(Stat(id, ModifierTypes.MaxHP) > 0f);
            // The card flag and the card type must agree both ways: a flag without a card type
            // fails, and so does a card type without the flag.
            Assert.Equal((record.Flags & EntityFlags.HasCard) != 0, SettingsStorage.GetCardType(id) is not null);
            Assert.False(record.AlreadyKnown);
            Assert.Null(record.Icon);
        }
    }

    [Theory]
    [InlineData("heal_totem", 0xa01020092L, "heal_totem", 2500f, 150f, 5f, 1000, 0.35f, true)]
    [InlineData("totem", 0x1020092L, "totem", 2500f, 0f, 9f, 1000, -0.15f, false)]
    [InlineData("spawner_totem", 0x1020092L, "spawner_small_creep_totem", 2000f, 0f, 5f, 1, 1.01f, true)]
    [InlineData("spawner_totem_mole", 0x1020092L, "spawner_totem", 2000f, 0f, 5f, 1, 2.01f, true)]
    [InlineData("invisible_totem", 0x201020092L, "buff_totem", 2500f, 150f, 5f, 2, 0.51f, true)]
    [InlineData("underground_totem", 0x200020092L, "buff_totem", 600f, 200f, 3f, 2, 0f, true)]
    [InlineData("tower_damage_totem", 0x1020092L, "damage_totem", 100f, 600f, 9f, 1000, 1.01f, false)]
    [InlineData("antimagic_totem", 0x1020092L, "antimagic_totem", 2500f, 500f, 5f, 1, -0.21f, false)]
    [InlineData("debuff_totem", 0xa01020092L, "debuff_totem", 1500f, 250f, 3f, 2, 0.35f, false)]
    public void A_totem_has_the_flags_view_stats_and_generation_row_of_its_card(string id, long flags, string view, float hp, float range, float reward,
        int maxCount, float difficulty, bool nearPath)
    {
        EntitySettings record = Record(id);
        // Compares the whole flag value, so an extra flag fails as surely as a missing one.
        Assert.Equal((EntityFlags)flags, record.Flags);
        Assert.Equal(view, record.PrefabName);
        // The table's hit points; the battle scales them by the fuse level.
        float tableHp = record.Modifiers!.OfType<ModifierSettings>().Single(m => m.ModType == ModifierTypes.MaxHP).Value;
        // Hit points come from the raw row, whereas range and reward go through the builder. For
        // heal_totem that is 2500, 150 and 5. Single also demands exactly one MaxHP row per totem.
        Assert.Equal((hp, range, reward), (tableHp, Stat(id, ModifierTypes.Range), Stat(id, ModifierTypes.LumenReward)));
        Assert.Equal((maxCount, difficulty, nearPath), (record.GenerationSettings!.MaxCount, record.GenerationSettings.DifficaltyInc, record.GenerationSettings.SpawnNearPath));
    }

    [Fact]
    public void Every_spawner_totem_names_a_creep_of_the_creep_table_and_gets_a_path()
    {
        string[] spawners = [.. SettingsStorage.TotemTableOrder.Where(id => id.StartsWith("spawner_totem", StringComparison.Ordinal))];
        Assert.Equal(14, spawners.Length);
        foreach (string id in spawners)
        {
            EntitySettings record = Record(id);
            SpawnerComponentSettings spawner = Assert.Single(record.Components!.OfType<SpawnerComponentSettings>());
            // The key a spawner names must exist in the creep table.
            Assert.Contains(spawner.SpawnParams!.EntityKey!, SettingsStorage.CreepTableOrder);
            Assert.Equal((1, true, true), (spawner.SpawnParams.Count, spawner.SpawnParams.CheckDead, spawner.NotSpawnOnLastWave));
            Assert.True(record.GenerationSettings!.NeedPathName);
            Assert.Equal(EntityActiveModes.Normal, record.ActiveModes);
        }
    }

    [Fact]
    public void Three_totems_act_when_they_die_and_two_of_them_reset_the_spell_cooldowns()
    {
        // Where keeps the table order, so the expected ids must be listed in that order too.
        Assert.Equal(["magic_cooldown_totem", "antimagic_totem"],
            SettingsStorage.TotemTableOrder.Where(id => Record(id).Components!.OfType<OnDeadComponentSettings>().Any(c => c.ResetMagicCooldown)));
        // Assert.Single fails unless the record has exactly one such component, then hands it over
        // for the check.
        Assert.Equal(UpdateCondition.OnDead, Assert.Single(Record("damage_totem").Components!.OfType<AuraComponentSettings>()).UpdateCondition);
        Assert.Equal(UpdateCondition.OnDead, Assert.Single(Record("tower_damage_totem").Components!.OfType<ShooterSettings>()).UpdateCondition);
        Assert.Equal(DamageTypes.NoDodge, Assert.Single(Record("damage_totem").Components!.OfType<OnTargetHitDamagerSettings>()).Damage!.DamageType);
    }
}
