/*
 * Checks the creep and boss records as data, as a graph of objects and as built entities. Most
 * tests fetch records by id through Record, read numbers through Stat, or collect spawners through
 * Spawners, which also enters group members and nested records. ChainSize builds on Spawners to
 * count what a creep turns into when it dies. The later tests compare component order, match hit
 * reactions to their sources, walk the objects by reflection to find sharing, and build entities
 * to see that the components of the record arrive.
 */
using System.Collections;
using System.Reflection;
using Game.Tests.Battle;
using Korv;

namespace Game.Tests.Settings;

/// <summary>The creep and boss records: their table order, stats at fuse levels, the creeps their spawners name, their nested records and the entities built from them.</summary>
public class CreepAndBossRecordTests : CombatTest
{
    /// <summary>
    /// These table members have no GenerationSettings. The table test expects that of exactly these
    /// ids, so another entity without them must be listed here too.
    /// </summary>
    private static readonly string[] RollingEntities = ["boulder", "boulder_foil", "snowball"];

    /// <summary>Every record of the creep and boss tables, the rolling entities included.</summary>
    private static IEnumerable<string> CreepAndBossIds() => SettingsStorage.CreepTableOrder.Concat(SettingsStorage.BossTableOrder);

    /// <summary>
    /// Throwing with the id makes a misspelt or removed record fail by name instead of as a null
    /// reference further on.
    /// </summary>
    private static EntitySettings Record(string id) => SettingsStorage.GetEntitySettings(id) ?? throw new InvalidOperationException("no record " + id);

    /// <summary>
    /// Reads a stat without building a whole entity. The fuse level is itself a modifier and must
    /// be added before GetValue, because slope rows depend on it: "ghoul_creep" has Effectiveness 0
    /// at level 1 and 100 at level 80.
    /// </summary>
    private static float Stat(string id, ModifierTypes type, int fuseLevel)
    {
        EntityModifiers stats = EntityBuilder.BuildEntityModifiers(Record(id), 0, 0, null);
        stats.Add(ModifierTypes.FuseLevel, fuseLevel, ModifierGroups.None);
        return stats.GetValue(type);
    }

    [Fact]
    public void Creeps_and_bosses_enter_the_entity_table_in_table_order_under_their_ids()
    {
        string[] keys = [.. SettingsStorage.EntitySettings.Keys];
        // Filtering keeps the order of the keys, so this one comparison catches a missing id as
        // well as a misplaced one.
        Assert.Equal(SettingsStorage.CreepTableOrder, keys.Where(SettingsStorage.CreepTableOrder.Contains));
        Assert.Equal(SettingsStorage.BossTableOrder, keys.Where(SettingsStorage.BossTableOrder.Contains));
        // Creeps first, then the bosses, before any other family.
        Assert.Equal(CreepAndBossIds(), keys.Take(SettingsStorage.CreepTableOrder.Length + SettingsStorage.BossTableOrder.Length));
        foreach (string id in CreepAndBossIds())
        {
            EntitySettings record = Record(id);
            Assert.Equal(id, record.Key);
            // "fast_creep_b" is the one record that borrows another's prefab; for the others the
            // id doubles as the prefab name.
            Assert.Equal(id == "fast_creep_b" ? "fast_creep" : id, record.PrefabName);
            // The wave generator picks every creep and boss, never a rolling entity.
            Assert.Equal(!RollingEntities.Contains(id), record.GenerationSettings is not null);
            // Holds in both directions: a boss flag outside the boss table fails, and so does a
            // boss table entry without the flag.
            Assert.Equal((record.Flags & EntityFlags.Boss) != 0, SettingsStorage.BossTableOrder.Contains(id));
            // A record with the card flag has its card in the catalogue.
            Assert.Equal((record.Flags & EntityFlags.HasCard) != 0, SettingsStorage.GetCardType(id) is not null);
        }
    }

    [Theory]
    [InlineData("teleporter_creep", 60f, 1f, 2f, 0f)]
    [InlineData("fast_creep_mod2", 120f, 5f, 2f, 0f)]
    [InlineData("carrier_bug_creep", 45f, 3f, 1f, 0f)]
    [InlineData("glowworms_creep", 225f, 0f, 0f, 0f)]
    [InlineData("mage_creep", 180f, 1f, 2f, 230f)]
    [InlineData("berserk_wolfhound_creep", 100.5f, 1f, 2f, 0f)]
    [InlineData("berserk_gnoll_creep", 255f, 1f, 2f, 0f)]
    [InlineData("druid_boss_creep", 90f, 10f, 10f, 150f)]
    [InlineData("glowworms_boss_creep", 150f, 10f, 0f, 0f)]
    [InlineData("lumenmage_boss_creep", 112.5f, 10f, 10f, 2000f)]
    [InlineData("witchdoctor_boss_creep", 90f, 10f, 10f, 263f)]
    [InlineData("swamp_boss_creep", 90f, 10f, 10f, 150f)]
    public void A_record_has_the_speed_player_damage_reward_and_range_of_its_card(string id, float speed, float playerDamage, float reward, float range)
    {
        // Fuse level 1 is where slope rows add nothing, so these are the base values, compared
        // exactly and without tolerance.
        Assert.Equal(
            (speed, playerDamage, reward, range),
            (Stat(id, ModifierTypes.MoveSpeed, 1), Stat(id, ModifierTypes.MaxPlayerDamage, 1), Stat(id, ModifierTypes.LumenReward, 1), Stat(id, ModifierTypes.Range, 1)));
    }

    [Theory]
    [InlineData("ghoul_creep", ModifierTypes.Effectiveness, 0f, 100f)]
    [InlineData("urdshas_boss_creep", ModifierTypes.Cooldown, 4f, 2.5f)]
    [InlineData("stealth_creep", ModifierTypes.Duration, 2f, 6f)]
    [InlineData("bomber_zone51_creep", ModifierTypes.Damage, 12f, 36f)]
    [InlineData("zeppelin_creep", ModifierTypes.Damage, 1f, 40f)]
    [InlineData("main_boss_creep", ModifierTypes.Cooldown, 5f, 2f)]
    [InlineData("catboss_creep", ModifierTypes.Duration, 4.5f, 12.5f)]
    [InlineData("dragon_boss_creep", ModifierTypes.Damage, 20f, 50f)]
    [InlineData("lumenmage_boss_creep", ModifierTypes.Cooldown, 5f, 2.75f)]
    public void A_fuse_slope_row_adds_nothing_at_level_one_and_its_whole_bonus_at_level_eighty(string id, ModifierTypes type, float atOne, float atEighty)
    {
        // The bonus may be negative: the cooldown of "urdshas_boss_creep" goes from 4 to 2.5,
        // while the damage of "bomber_zone51_creep" goes from 12 to 36. Both ends are compared to
        // three decimals, since scaling can leave rounding error.
        Assert.Equal(atOne, Stat(id, type, 1), 3);
        Assert.Equal(atEighty, Stat(id, type, 80), 3);
    }

    /// <summary>Every spawner of a record and of the records nested in it, the nested records included.</summary>
    private static IEnumerable<SpawnerComponentSettings> Spawners(EntitySettings record) =>
        (record.Components ?? []).SelectMany(c => c switch
        {
            SpawnerComponentSettings spawner => spawner.SpawnParams?.EntitySettings is { Key: null or "heal_totem" or "totem" or "target_totem" } nested
                ? [spawner, .. Spawners(nested)]
                : new[] { spawner },
            GroupComponentSettings group when group.EntitySettings is { } member => Spawners(member),
            _ => [],
        });

    /// <summary>How many creeps one creep becomes in a battle when every death releases what its spawners name.</summary>
    private static int ChainSize(string id) =>
        1 + Spawners(Record(id)).Where(s => s.SpawnParams?.EntityKey is not null && s.UpdateCondition == UpdateCondition.OnDead)
            .Sum(s => s.SpawnParams!.Count * ChainSize(s.SpawnParams.EntityKey!));

    [Fact]
    public void Every_creep_a_spawner_names_is_a_creep_of_the_table_and_a_splitting_chain_ends()
    {
        foreach (string id in CreepAndBossIds())
        {
            // Spawners enters a nested record only if its key is null or one of the three totem
            // keys. Other keyed records count as references to the table and are checked under
            // their own id, which also keeps the walk from following a splitting chain.
            foreach (SpawnerComponentSettings spawner in Spawners(Record(id)))
            {
                // ChainSize selects spawners by comparing this condition with OnDead, so one left
                // unset would silently drop out of the count.
                Assert.NotNull(spawner.UpdateCondition);
                // A spawner names its creep by EntityKey or carries the record itself in
                // EntitySettings; at least one of the two must be there.
                if (spawner.SpawnParams!.EntityKey is { } key)
                {
                    EntitySettings spawned = Record(key);
                    // The Creep flag also shuts out the rolling entities, which are in the table
                    // but don't carry it.
                    Assert.True((spawned.Flags & EntityFlags.Creep) != 0 && (spawned.Flags & EntityFlags.Boss) == 0, $"{id} spawns {key}");
                    // A spawner with a key may hold the record as well, but only the table's own
                    // object. The expression gives null when the record is absent or is that
                    // object, and otherwise the stray record, which makes the assertion fail.
                    Assert.Null(spawner.SpawnParams.EntitySettings is { } found && !ReferenceEquals(found, spawned) ? found : null);
                }
                else
                {
                    Assert.NotNull(spawner.SpawnParams.EntitySettings);
                }
            }
        }
        // One "fast_creep_mod2" becomes two "fast_creep_mod1" and four "fast_creep_b"; the miniboss releases two such chains.
        Assert.Equal(7, ChainSize("fast_creep_mod2"));
        // One for the miniboss itself plus two chains of 7 makes 15. ChainSize recurses with no
        // depth limit, so it ends only as long as no creep leads back to itself through its death
        // spawners.
        Assert.Equal(15, ChainSize("miniboss_creep"));
        // The death spawners add 8 to the boss itself. Spawners with another update condition are
        // not counted.
        Assert.Equal(9, ChainSize("carrier_boss_creep"));
    }

    [Fact]
    public void Nested_records_stay_out_of_the_table()
    {
        Assert.False(SettingsStorage.EntitySettings.ContainsKey("glowworms_base_creep"));
        // Single also demands that the druid has exactly one spawner, nested records included.
        EntitySettings healTotem = Spawners(Record("druid_boss_creep")).Single().SpawnParams!.EntitySettings!;
        // Reads the first modifier by position, so MaxHP must stay at the head of the list.
        Assert.Equal(("heal_totem", ModifierTypes.MaxHP, 1000f), (healTotem.Key, healTotem.Modifiers![0].ModType, healTotem.Modifiers[0].Value));
        // The table may hold a "heal_totem" of its own; what is ruled out is that it is the same
        // object as the druid's nested one.
        Assert.False(SettingsStorage.EntitySettings.TryGetValue("heal_totem", out EntitySettings? tableTotem) && ReferenceEquals(tableTotem, healTotem));
        EntitySettings cloud = Spawners(Record("catboss_creep")).Single().SpawnParams!.EntitySettings!;
        // The cloud has no key at all, which is why Spawners treats a null key as a nested record.
        Assert.Null(cloud.Key);
        Assert.Equal("global_fog_some_clouds_magic", cloud.Components!.OfType<FogComponentSettings>().Single().DefaultManagerEntityName);
    }

    [Theory]
    [InlineData("bomber_creep", new[] { EntityComparers.AttackPriority, EntityComparers.Distance })]
    [InlineData("bomber_zone51_creep", new[] { EntityComparers.AttackPriorityEvent, EntityComparers.Distance })]
    [InlineData("carrier_boss_creep", new[] { EntityComparers.AttackPriority, EntityComparers.Distance })]
    [InlineData("carrier_zone51_boss_creep", new[] { EntityComparers.AttackPriorityEvent, EntityComparers.Distance })]
    [InlineData("lumenmage_boss_creep", new[] { EntityComparers.Distance })]
    public void A_shooter_orders_its_targets_by_its_own_chain(string id, EntityComparers[] chain)
    {
        // Searching by interface finds the sorter whatever the component's type is, and Single
        // fails if a record has none or two.
        IWithSorter sorter = Record(id).Components!.OfType<IWithSorter>().Single();
        Assert.Equal(chain, sorter.SortSettings);
    }

    [Fact]
    public void The_corpse_eaters_share_the_default_sort_chain_itself()
    {
        // Identity is checked, not equal contents. This sharing is intended, and the ownership
        // walk further down skips comparer arrays for that reason.
        Assert.Same(EntitySorter.DefaultSortSettings, Record("ghoul_boss_creep").Components!.OfType<ShooterSettings>().Single().SortSettings);
        Assert.Same(EntitySorter.DefaultSortSettings, Record("ghoul_creep").Components!.OfType<ShooterSettings>().Single().SortSettings);
    }

    [Theory]
    [InlineData("small_creep", new[] { typeof(StateSwitcherSettings), typeof(HealthComponentSettings), typeof(MoveComponentSettings), typeof(OnDeadComponentSettings) })]
    [InlineData("immune_creep", new[] { typeof(StateSwitcherSettings), typeof(HealthComponentSettings), typeof(OnDeadComponentSettings), typeof(MoveComponentSettings) })]
    [InlineData("zombie_creep", new[] { typeof(StateSwitcherSettings), typeof(HealthComponentSettings), typeof(MoveComponentSettings), typeof(ResurrectComponentSettings) })]
    [InlineData("worm_creep", new[] { typeof(StateSwitcherSettings), typeof(HealthComponentSettings), typeof(MoveComponentSettings), typeof(TriggerComponentSettings),
        typeof(OnTargetHitCasterSettings), typeof(OnDeadComponentSettings) })]
    [InlineData("glowworms_creep", new[] { typeof(StateSwitcherSettings), typeof(MoveComponentSettings), typeof(HealthComponentSettings), typeof(GroupComponentSettings),
        typeof(SpawnerComponentSettings) })]
    [InlineData("glowworms_boss_creep", new[] { typeof(StateSwitcherSettings), typeof(MoveComponentSettings), typeof(GroupComponentSettings), typeof(SpawnerComponentSettings) })]
    [InlineData("berserk_wolfhound_creep", new[] { typeof(StateSwitcherSettings), typeof(HealthComponentSettings), typeof(MoveComponentSettings), typeof(OnDeadComponentSettings),
        typeof(TriggerComponentSettings), typeof(OnTargetHitCasterSettings), typeof(OnTargetHitDispellSettings) })]
    [InlineData("dragon_boss_creep", new[] { typeof(StateSwitcherSettings), typeof(HealthComponentSettings), typeof(OnDeadComponentSettings), typeof(MoveComponentSettings),
        typeof(ShooterSettings), typeof(OnTargetHitSplashSettings), typeof(OnTargetHitDamagerSettings), typeof(OnTargetHitCasterSettings) })]
    public void A_record_runs_its_components_in_the_order_of_its_card(string id, Type[] order)
    {
        // Compares exact types in sequence, so a subclass or a swap fails. The order belongs to
        // each record: "small_creep" has its move component before the death component,
        // "immune_creep" the other way round.
        Assert.Equal(order, Record(id).Components!.Select(c => c.GetType()));
    }

    [Theory]
    [InlineData("worm_creep", "Trigger", new[] { "Trigger" })]
    [InlineData("dragon_boss_creep", "Shooter", new[] { "Shooter", "Splash", "Splash" })]
    [InlineData("frostmage_boss_creep", "BulletShooter", new[] { "BulletShooter", "AOE" })]
    [InlineData("worm_boss_creep", "Trigger", new[] { "Trigger", "Trigger", "Splash" })]
    public void Every_on_hit_reaction_listens_to_a_source_its_record_raises(string id, string first, string[] required)
    {
        EntityComponentSettings[] components = Record(id).Components!;
        // Shooters come first, then triggers, then splashes, so the first name is a shooter's if
        // the record has one. A splash is in the list because it raises a source of its own for
        // later reactions.
        string?[] raised =
        [
            .. components.OfType<ShooterSettings>().Select(s => s.ShooterName),
            .. components.OfType<TriggerComponentSettings>().Select(t => t.ShooterName),
            .. components.OfType<OnTargetHitSplashSettings>().Select(s => s.ShooterName),
        ];
        Assert.Equal(first, raised[0]);
        string?[] listened = [.. components.OfType<OnTargetHitComponentSettings>().Select(c => c.RequiredSource)];
        // Keeps component order and repeats. In "dragon_boss_creep" the splash listens to
        // "Shooter", and the damager and the caster listen to "Splash", so both act through the
        // splash and not on the direct hit.
        Assert.Equal(required, listened);
        // A reaction whose source name nobody in the record raises would have nothing to respond
        // to.
        Assert.All(listened, name => Assert.Contains(name, raised));
    }

    [Fact]
    public void Every_record_is_built_from_objects_of_its_own()
    {
        // Only the presets of the update conditions and the default sort chain may be shared.
        var seen = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        // Reaching another table record from inside a record is a reference, not ownership, so the
        // walk stops there. Without this set, a creep named by two spawners would be reported as
        // shared.
        var tableRecords = new HashSet<object>(SettingsStorage.EntitySettings.Values, ReferenceEqualityComparer.Instance);
        // The totems are walked in the same pass so that objects shared between a totem and a
        // creep are found too.
        foreach (string id in CreepAndBossIds().Concat(SettingsStorage.TotemTableOrder))
        {
            // Each starting record is in the table set itself, so without the root flag the walk
            // would return at once and check nothing.
            Walk(Record(id), id, root: true);
        }

        void Walk(object? value, string owner, bool root = false)
        {
            // An empty array holds nothing to share (the runtime hands out one empty array per type).
            if (value is null || value is string || value.GetType().IsValueType || value is UpdateCondition || value is EntityComparers[] || value is Array { Length: 0 }
                || (!root && tableRecords.Contains(value)))
            {
                return;
            }
            // Matches by reference, so equal but separate objects pass. A second arrival fails
            // even within one record, in which case both names in the message are the same.
            if (seen.TryGetValue(value, out string? first))
            {
                Assert.Fail($"{owner} shares a {value.GetType().Name} with {first}");
            }
            // Recorded before going deeper, so a cycle ends in a failure and not in endless
            // recursion.
            seen.Add(value, owner);
            // For a collection only the items are walked. Returning afterwards keeps the
            // reflection below away from its internal fields.
            if (value is IEnumerable items)
            {
                foreach (object? item in items)
                {
                    Walk(item, owner);
                }
                return;
            }
            // Reflection on a derived type does not return the private fields of its base classes,
            // so each class up to object is asked for the fields it declares itself.
            for (Type? type = value.GetType(); type is not null && type != typeof(object); type = type.BaseType)
            {
                foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Compiled filters are caches of the battle, not parts of the record.
                    if (field.FieldType != typeof(EntityFilter))
                    {
                        Walk(field.GetValue(value), owner);
                    }
                }
            }
        }
    }

    [Theory]
    [InlineData("boulder", ModifierTypes.ToHitChanceBonus)]
    [InlineData("boulder_foil", ModifierTypes.ToHitChanceBonus)]
    [InlineData("snowball", ModifierTypes.Effectiveness)]
    public void A_rolling_entity_takes_its_damage_duration_and_third_stat_from_the_releasing_tower(string id, ModifierTypes third)
    {
        // The tower gets three different values, 40, 2.5 and 20, so a stat that lands in the wrong
        // place can't pass by chance.
        Entity tower = Unit("tower", EntityFlags.Tower, setup: e =>
        {
            e.Modifiers.Add(ModifierTypes.Damage, 40f, ModifierGroups.None);
            e.Modifiers.Add(ModifierTypes.Duration, 2.5f, ModifierGroups.None);
            e.Modifiers.Add(third, 20f, ModifierGroups.None);
        });
        // The tower is handed in as the releasing entity; the expected values below are the ones
        // set on it.
        Entity roller = EntityBuilder.Build(Record(id), 0, 0, tower, null);
        Assert.Equal((40f, 2.5f), (roller.Modifiers.GetValue(ModifierTypes.Damage), roller.Modifiers.GetValue(ModifierTypes.Duration)));
        Assert.Equal(20f, roller.Modifiers.GetValue(third), 3);
        // Never a creep: creep filters, level auras and the card catalogue pass it by, and it costs the player nothing.
        Assert.Equal(EntityFlags.None, Record(id).Flags & (EntityFlags.Creep | EntityFlags.LevelAuraTarget | EntityFlags.HasCard));
        // Both must read zero on the built entity, after the tower's modifiers have had their
        // effect.
        Assert.Equal((0f, 0f), (roller.Modifiers.GetValue(ModifierTypes.MaxPlayerDamage), roller.Modifiers.GetValue(ModifierTypes.LumenReward)));
    }

    [Fact]
    public void Every_creep_and_boss_builds_into_an_entity_with_the_components_of_its_record()
    {
        foreach (string id in CreepAndBossIds())
        {
            EntitySettings record = Record(id);
            // Built with no releasing entity, so each record has to be complete enough to build
            // without one.
            Entity entity = EntityBuilder.Build(record, 0, 0, null, null);
            // Each comparison works both ways: a component that is missing fails, and so does one
            // the record never asked for. "glowworms_boss_creep" lists no health settings, for
            // example, so its Health must be null.
            Assert.Equal(record.Components!.OfType<HealthComponentSettings>().Any(), entity.Health is not null);
            Assert.Equal(record.Components!.OfType<MoveComponentSettings>().Any(), entity.Mover is not null);
            // Looks only at the record's own component list, not through Spawners, because
            // spawners of nested records belong to other entities.
            Assert.Equal(record.Components!.OfType<SpawnerComponentSettings>().Any(), entity.GetComponent<SpawnerComponent>() is not null);
        }
    }
}
