/*
 * Builds the entity records in two ways. `InitializeCreepEntitySettings` collects creeps and
 * rolling entities in a temporary dictionary through the `Add…` methods, and `EnterInTableOrder`
 * then moves them into `_entitySettings` in the sequence of `CreepTableOrder`.
 * `InitializeMainEntities` writes its records straight into `_entitySettings`. Creep records pass
 * through `AddCreep`, which fills in defaults, and are put together from small block builders that
 * return new objects per call, so changing one record's block leaves the others alone. Components
 * find each other by name strings such as "Trigger" and "Aura", and creeps name the creeps they
 * release by id.
 */
namespace Korv;

/// <summary>
/// The design records of the creeps, map events, totems and anomalies, and of the battle's own
/// utility entities (the Lumen mine, the path hint, the tower spawner and the placeholders). The
/// creeps come in two families, the plain creeps and the creeps with behaviour components of their
/// own; each family builds its records into a work table, and the records then enter the entity
/// table in the creep table's order.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// Base flags for a walking creep; rows add kinds such as `FireCreep` or `Spawner` with `|`.
    /// The ground and fly constants differ in one bit, and filters such as the rollers' spare
    /// flyers by exactly that bit.
    /// </summary>
    private const EntityFlags GroundCreepFlags = EntityFlags.Creep | EntityFlags.Ground | EntityFlags.LevelAuraTarget | EntityFlags.HasCard;
    /// <summary>
    /// The records built on these flags pass null tornado settings, as do a few of the ground and
    /// underground creeps.
    /// </summary>
    private const EntityFlags FlyCreepFlags = EntityFlags.Creep | EntityFlags.Fly | EntityFlags.LevelAuraTarget | EntityFlags.HasCard;
    /// <summary>
    /// `GroundCreepFlags` without `HasCard`. Used for the splitting fast creeps, the glowworm pack
    /// members and the large creep the pack leaves behind.
    /// </summary>
    private const EntityFlags CardlessGroundCreepFlags = EntityFlags.Creep | EntityFlags.Ground | EntityFlags.LevelAuraTarget;

    /// <summary>Every creep id in table order; the rolling entities that towers release close it.</summary>
    internal static readonly string[] CreepTableOrder =
    [
        "teleporter_creep", "fire_creep", "small_creep", "antipoison_small_creep", "fast_creep",
        "fast_creep_b", "fast_creep_mod1", "fast_creep_mod2", "base_creep", "large_creep",
        "yeti_creep", "crystalbug_creep", "robot_creep", "stealth_creep", "stealth_zone51_creep",
        "adventurer_creep", "swarm_creep", "swarm_fly_creep", "bomber_creep", "bomber_zone51_creep",
        "mage_creep", "pollywog_creep", "fly_creep", "fly_armor_creep", "fly_zone51_creep",
        "carrier_creep", "carrier_bug_creep", "immune_creep", "ghoul_creep", "mole_creep",
        "worm_creep", "rats_creep", "zeppelin_creep", "zombie_creep", "witcher_creep",
        "dodger_creep", "glowworms_creep", "fly_underground_creep", "berserk_wolf_creep", "berserk_wolfhound_creep",
        "berserk_gnoll_creep", "boulder", "boulder_foil", "snowball",
    ];

    /// <summary>
    /// The three builders add 21 plain creeps, 20 creeps with own behaviour and 3 rollers, 44
    /// records for the 44 ids of `CreepTableOrder`. A new creep therefore needs both a record and a
    /// place in that list, otherwise the last step throws.
    /// </summary>
    private static void InitializeCreepEntitySettings()
    {
        // Ordinal comparison makes ids case-sensitive and independent of culture: a list entry
        // "Small_creep" would not find the record "small_creep".
        var built = new Dictionary<string, EntitySettings>(StringComparer.Ordinal);
        // The sequence of these three calls does not decide the final order, because the records
        // are later picked by id.
        AddPlainCreeps(built);
        AddBehaviourCreeps(built);
        // The rollers go through the same work table, so the completeness check covers them too.
        AddRollingEntities(built);
        // Must come after the builders: it empties `built`, and a record added later would never
        // reach the entity table.
        EnterInTableOrder(built, CreepTableOrder, "creep");
    }

    /// <summary>Moves the records of a work table into the entity table in the given order; a record the order has no place for is a fault of the tables.</summary>
    private static void EnterInTableOrder(Dictionary<string, EntitySettings> built, string[] order, string tableName)
    {
        // Walks the order list and not the dictionary, so the insertion order is that of the list
        // and does not rest on how a dictionary enumerates.
        foreach (string id in order)
        {
            // Looks the record up and takes it out in one step, so what remains afterwards is
            // exactly what the list did not name. An id without a record is passed over without an
            // error, and an id listed twice finds nothing the second time.
            if (built.Remove(id, out EntitySettings? record))
            {
                // The record enters the shared table while the list is still being walked, before
                // the check for leftovers has run.
                AddUnique(_entitySettings, id, record, "the entity table");
            }
        }
        // Example: with "boulder_foil" missing from the list, 43 records move over and one stays,
        // so the count is 1 and the method throws. The 43 are in the entity table by then; nothing
        // is rolled back.
        if (built.Count > 0)
        {
            // Names the leftover ids, for example "SettingsStorage: the creep table has no place
            // for boulder_foil". A misspelt list entry shows up here through the record it failed
            // to match.
            throw new InvalidOperationException($"SettingsStorage: the {tableName} table has no place for " + string.Join(", ", built.Keys));
        }
    }

    // ----- the plain creeps: life components only -----

    private static void AddPlainCreeps(Dictionary<string, EntitySettings> built)
    {
        // The pattern of the plain creeps: without a `components` argument `AddCreep` supplies
        // `CreepLife()`. Read through `Generation`, the numbers say wave index 3 or later, weight
        // 1.2, 2 to 6 creeps in steps of 1, spaced 0.6 to 4.5. The `FireCreep` flag goes with a
        // cold resistance of 80.
        AddCreep(built, "fire_creep", "Firecreep", GroundCreepFlags | EntityFlags.FireCreep, EntityGroups.Ground | EntityGroups.Single,
            [M(ModifierTypes.MaxHP, 700), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.Cooldown, 5), M(ModifierTypes.ColdDamageResistance, 80),
                M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            Tornado(80, 100), Generation(EntityGenerationGroups.Major, 3, 1.2f, 2, 6, 1, 0.6f, 4.5f));
        // Also what `carrier_creep` releases: three of these, found by this id. A change to the
        // stats changes the carrier's strength as well, and a new id must be carried over to the
        // carrier table.
        AddCreep(built, "small_creep", "Small", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Single,
            [M(ModifierTypes.MaxHP, 400), M(ModifierTypes.MoveSpeed, 150), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            Tornado(100, 100), Generation(EntityGenerationGroups.Minor, 0, 1f, 2, 7, 1, 0.5f, 3f), alreadyKnown: true);
        // The numbers are those of `small_creep`; the record differs in id, icon and the
        // `PoisonCreep` flag. `carrier_bug_creep` releases it by id, so the poison kind passes
        // from the carrier to its brood.
        AddCreep(built, "antipoison_small_creep", "antipoison_small", GroundCreepFlags | EntityFlags.PoisonCreep, EntityGroups.Ground | EntityGroups.Single,
            [M(ModifierTypes.MaxHP, 400), M(ModifierTypes.MoveSpeed, 150), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            Tornado(100, 100), Generation(EntityGenerationGroups.Minor, 0, 1f, 2, 7, 1, 0.5f, 3f), alreadyKnown: true);
        // Trades health for pace: 235 hit points at speed 255, against 400 at 150 for
        // `small_creep`. The splitting variants are separate records and take nothing from this
        // one except the prefab name and icon.
        AddCreep(built, "fast_creep", "Fast", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Single,
            [M(ModifierTypes.MaxHP, 235), M(ModifierTypes.MoveSpeed, 255), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            Tornado(100, 100), Generation(EntityGenerationGroups.Minor, 0, 1f, 2, 7, 1, 0.4f, 3f), alreadyKnown: true);
        // The last link of the splitting chain, released by `fast_creep_mod1`. It needs the
        // explicit `prefabName` because the default would be its own id. `MaxHpCoef` comes from
        // the creep that released it at factor 1, so a health coefficient on the first creep
        // carries down to here.
        AddCreep(built, "fast_creep_b", "Fast", CardlessGroundCreepFlags, EntityGroups.Ground | EntityGroups.Single,
            [M(ModifierTypes.MaxHP, 100), M(ModifierTypes.MoveSpeed, 255), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2),
                M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            Tornado(100, 100), Generation(EntityGenerationGroups.Minor, 0, 1f, 4, 7, 1, 0.4f, 3f), alreadyKnown: true, prefabName: "fast_creep",
            modifiersFromSource: [M(ModifierTypes.MaxHpCoef, 1, ModifierGroups.AbilityMax)]);
        // The one plain creep with an ability. Its `Effectiveness` row is there for the heal
        // below, which sets `DependsEffectiveness`; without the row the heal would have no such
        // stat of the creep to depend on.
        AddCreep(built, "base_creep", "Medium", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Single | EntityGroups.SelfBuff,
            [M(ModifierTypes.MaxHP, 400), M(ModifierTypes.MoveSpeed, 150), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2),
                M(ModifierTypes.Effectiveness, 3.164557f, ModifierGroups.FuseAdd), CreepCrewRow()],
            Tornado(70, 80), Generation(EntityGenerationGroups.Major, 3, 1.2f, 3, 6, 1, 0.8f, 4.5f),
            abilities:
            [
                new AbilitySettings
                {
                    // A healing tick, once per second, based on 0.1 of `MaxHP`. Unlike the mage's
                    // heal it does not set `FromTarget`, since this is the creep's own ability and
                    // not a hit on another creep.
                    AbilityType = AbilityTypes.Dot | AbilityTypes.Buff,
                    Heal = new Heal { Value = 0.1f, ModType = ModifierTypes.MaxHP, DependsEffectiveness = true },
                    Duration = new ModifierGetter { Value = -1f },
                    TicksPerSecond = 1f,
                },
            ]);
        // The glowworm pack's large creep borrows this prefab but has a record of its own, so the
        // 910 hit points and the resistance of 10 here do not affect it.
        AddCreep(built, "large_creep", "Large", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Single,
            [M(ModifierTypes.MaxHP, 910), M(ModifierTypes.UniversalDamageResistance, 10), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.MaxPlayerDamage, 1),
                M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            Tornado(20, 50), Generation(EntityGenerationGroups.Minor, 5, 1.1f, 2, 4, 1, 1.5f, 6.5f), alreadyKnown: true);
        // The `IceCreep` flag has an effect in this table: the snowball leaves such creeps out of
        // both its damage aura and its debuff. The resistance of 80 is against fire, the mirror of
        // `fire_creep`.
        AddCreep(built, "yeti_creep", "Yeti", GroundCreepFlags | EntityFlags.IceCreep, EntityGroups.Ground | EntityGroups.Single,
            [M(ModifierTypes.MaxHP, 700), M(ModifierTypes.FireDamageResistance, 80), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.MaxPlayerDamage, 1),
                M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            Tornado(30, 60), Generation(EntityGenerationGroups.Major, 3, 0.7f, 3, 7, 1, 0.5f, 4f));
        // Has the hit points and speed of `fly_creep` with the `PoisonCreep` flag on top. The ramp
        // (20, 11, 0.94) goes to `CreepFuse` as full level 20, low level 11 and a health share of
        // 0.94.
        AddCreep(built, "crystalbug_creep", "CrystalBug", FlyCreepFlags | EntityFlags.PoisonCreep, EntityGroups.Air | EntityGroups.Single,
            [M(ModifierTypes.MaxHP, 790), M(ModifierTypes.MoveSpeed, 165), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            null, Generation(EntityGenerationGroups.Major, 5, 1.2f, 2, 6, 1, 1f, 5.5f), ramp: (20, 11, 0.94f));
        // Rows and wave settings come from helpers because `berserk_wolfhound_creep` uses the same
        // ones; a change meant for the robot alone has to be made outside them.
        AddCreep(built, "robot_creep", "Robot", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Single | EntityGroups.Armor,
            RobotRows(), Tornado(20, 50), RobotGeneration());
        // The icon is "Forwarder" while the prefab is the id: the two are separate arguments, and
        // a rename of one does not touch the other.
        AddCreep(built, "adventurer_creep", "Forwarder", GroundCreepFlags | EntityFlags.Adventurer, EntityGroups.Ground | EntityGroups.Single | EntityGroups.LongRange,
            [M(ModifierTypes.MaxHP, 550), M(ModifierTypes.MoveSpeed, 150), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            Tornado(40, 60), Generation(EntityGenerationGroups.Minor, 3, 1f, 2, 6, 1, 0.7f, 3.5f));
        // Swarm creeps come in numbers and pay less: 8 to 25 in a wave in steps of 3, with a
        // `LumenReward` of 1 where most creeps have 2. The named `swarm` argument sets the last
        // field of the wave settings, which is 0 unless given.
        AddCreep(built, "swarm_creep", "Swarm", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Swarm,
            [M(ModifierTypes.MaxHP, 675), M(ModifierTypes.MoveSpeed, 30), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 1), CreepCrewRow()],
            Tornado(100, 40), Generation(EntityGenerationGroups.Major, 3, 1.05f, 8, 25, 3, 1.4f, 2.5f, swarm: 2), alreadyKnown: true);
        // The flying counterpart of the swarm, with 250 hit points at speed 225 against 675 at 30,
        // and waves of 8 to 20 in steps of 4.
        AddCreep(built, "swarm_fly_creep", "Swarm_Fly", FlyCreepFlags, EntityGroups.Air | EntityGroups.Swarm,
            [M(ModifierTypes.MaxHP, 250), M(ModifierTypes.MoveSpeed, 225), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 1), CreepCrewRow()],
            null, Generation(EntityGenerationGroups.Major, 5, 1.05f, 8, 20, 4, 0.7f, 2.5f, swarm: 2), ramp: (20, 11, 0.94f));
        // The base of the flying family. Its armoured and zone51 variants repeat the rows and not
        // refer to them, so a balance change here has to be repeated in those records.
        AddCreep(built, "fly_creep", "Medium_Fly", FlyCreepFlags, EntityGroups.Air | EntityGroups.Single,
            [M(ModifierTypes.MaxHP, 790), M(ModifierTypes.MoveSpeed, 165), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            null, Generation(EntityGenerationGroups.Major, 3, 0.7f, 3, 7, 1, 0.5f, 4f), ramp: (20, 11, 0.94f));
        // Same hit points and wave settings as `fly_creep`; it gives up speed, 120 instead of 165,
        // for a universal resistance of 20.
        AddCreep(built, "fly_armor_creep", "Fly_armor", FlyCreepFlags, EntityGroups.Air | EntityGroups.Single | EntityGroups.Armor,
            [M(ModifierTypes.MaxHP, 790), M(ModifierTypes.MoveSpeed, 120), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2),
                M(ModifierTypes.UniversalDamageResistance, 20), CreepCrewRow()],
            null, Generation(EntityGenerationGroups.Major, 3, 0.7f, 3, 7, 1, 0.5f, 4f), ramp: (20, 11, 0.94f));
        // `fly_creep` with a fifth more health: 790 × 1.2 = 948. The other values are the same,
        // icon included.
        AddCreep(built, "fly_zone51_creep", "Medium_Fly", FlyCreepFlags, EntityGroups.Air | EntityGroups.Single,
            [M(ModifierTypes.MaxHP, 948), M(ModifierTypes.MoveSpeed, 165), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            null, Generation(EntityGenerationGroups.Major, 3, 0.7f, 3, 7, 1, 0.5f, 4f), ramp: (20, 11, 0.94f));
        // Writes its component list out because its body stays 30 s and not the 60 s of
        // `CreepTiming()`. An explicit list replaces the default one, so health, move and on-dead
        // have to be named again.
        AddCreep(built, "immune_creep", "Immune", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Single | EntityGroups.ControlOrImmune,
            [M(ModifierTypes.MaxHP, 650), M(ModifierTypes.MoveSpeed, 225), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2),
                M(ModifierTypes.AntiSlow, 1), M(ModifierTypes.NotResurrected, 1), M(ModifierTypes.AntiStun, 1), M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            null, Generation(EntityGenerationGroups.Minor, 7, 1.2f, 3, 5, 1, 0.5f, 3.5f), ramp: (25, 15, 0.9f),
            components: [Timing(deadDuration: 30f), Health(), OnDead(), Move()]);
        // The `Underground` row keeps it out of filters that ignore that modifier, such as the
        // rollers' aura and the fog cloud. The flag `UndergroundPath` and the row are separate
        // settings, and the crew row for underground enemies is added by hand.
        AddCreep(built, "mole_creep", "Moles", GroundCreepFlags | EntityFlags.UndergroundPath, EntityGroups.Underground | EntityGroups.Swarm,
            [M(ModifierTypes.MaxHP, 150), M(ModifierTypes.MoveSpeed, 150), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2),
                M(ModifierTypes.Underground, 1), M(ModifierTypes.NotResurrected, 1), UndergroundCrewRow(), CreepCrewRow()],
            null, Generation(EntityGenerationGroups.Major, 4, 1f, 6, 20, 1, 1.5f, 4f, swarm: 2), ramp: (55, 47, 0.92f));
        // A quick swarm: the waves run from 8 to 25 in steps of 3 as for `swarm_creep`, but the
        // creeps stand closer, 0.65 to 2.5, and move at 165 with 305 hit points.
        AddCreep(built, "rats_creep", "swarm_fast", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Swarm,
            [M(ModifierTypes.MaxHP, 305), M(ModifierTypes.MoveSpeed, 165), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 1), CreepCrewRow()],
            Tornado(80, 80), Generation(EntityGenerationGroups.Major, 3, 1f, 8, 25, 3, 0.65f, 2.5f, swarm: 2), alreadyKnown: true);
        // Combines magic immunity with a universal resistance of 20, so damage that is not magic
        // is still reduced. It shares the `WitcherTowerTarget` flag with the glowworm leader.
        AddCreep(built, "witcher_creep", "Witcher", GroundCreepFlags | EntityFlags.WitcherTowerTarget, EntityGroups.Ground | EntityGroups.Single | EntityGroups.MagicOrImmune,
            [M(ModifierTypes.MaxHP, 600), M(ModifierTypes.UniversalDamageResistance, 20), M(ModifierTypes.MoveSpeed, 120), M(ModifierTypes.MagicImmune, 1),
                M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2), M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            Tornado(40, 60), Generation(EntityGenerationGroups.Minor, 0, 1.3f, 2, 6, 1, 0.5f, 4f), ramp: (35, 25, 0.9f));
        // A dodge chance of 50 does not help against boulders and snowballs, whose damage has the
        // type `DamageTypes.NoDodge`.
        AddCreep(built, "dodger_creep", "Dodger", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Swarm,
            [M(ModifierTypes.MaxHP, 650), M(ModifierTypes.MoveSpeed, 120), M(ModifierTypes.DodgeChance, 50), M(ModifierTypes.MaxPlayerDamage, 1),
                M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            Tornado(30, 90), Generation(EntityGenerationGroups.Major, 3, 1.25f, 3, 5, 1, 0.5f, 3.5f));
    }

    /// <summary>
    /// Holds two `UniversalDamageResistance` rows on purpose: a plain 50 and a small one in the
    /// `FuseAdd` group. They belong to different modifier groups, so the second is not a duplicate.
    /// A new array per call keeps the robot and the berserk wolfhound from sharing one.
    /// </summary>
    private static ModifierSettings[] RobotRows() =>
    [
        M(ModifierTypes.MaxHP, 600), M(ModifierTypes.MoveSpeed, 100.5f), M(ModifierTypes.UniversalDamageResistance, 50),
        M(ModifierTypes.UniversalDamageResistance, 0.37974682f, ModifierGroups.FuseAdd), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2),
        M(ModifierTypes.NotResurrected, 1), CreepCrewRow(),
    ];

    /// <summary>
    /// Keeps the waves of the robot and the berserk wolfhound alike: from wave index 3, 2 to 6
    /// creeps, weight 1.4.
    /// </summary>
    private static EntityGenerationSettings RobotGeneration() => Generation(EntityGenerationGroups.Major, 3, 1.4f, 2, 6, 1, 0.9f, 5f);

    // ----- the creeps with behaviour components of their own -----

    private static void AddBehaviourCreeps(Dictionary<string, EntitySettings> built)
    {
        // Passing `components` replaces the default list, so `CreepLife()` is spread in first;
        // without it the creep would have no health and no movement. The teleport reads its
        // cooldown from the creep's own `Cooldown` row at factor 1: 1 × 5 = 5. To retune it,
        // change the row and not the component.
        AddCreep(built, "teleporter_creep", "Teleporter", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Single | EntityGroups.Teleport,
            [M(ModifierTypes.MaxHP, 650), M(ModifierTypes.MoveSpeed, 60), M(ModifierTypes.Cooldown, 5), M(ModifierTypes.MaxPlayerDamage, 1),
                M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            Tornado(80, 100), Generation(EntityGenerationGroups.Major, 3, 2f, 2, 6, 1, 0.6f, 4.5f),
            components: [.. CreepLife(), new OnHitTeleportSettings { Distance = 300f, Cooldown = Get(1f, ModifierTypes.Cooldown) }]);

        // A chain of splitting creeps: the larger one leaves two of the next smaller kind where it dies.
        foreach ((string id, float maxHp, float speed, float playerDamage, string child) in new[]
                 {
                     ("fast_creep_mod1", 150f, 150f, 2f, "fast_creep_b"),
                     ("fast_creep_mod2", 300f, 120f, 5f, "fast_creep_mod1"),
                 })
        {
            // One `fast_creep_mod2` dies into two `fast_creep_mod1`, and these into four
            // `fast_creep_b`, so a player faces 1 + 2 + 4 = 7 creeps. The child is named by id and
            // must exist in the entity table. The `MaxHpCoef` row from the source hands the health
            // coefficient down the chain.
            AddCreep(built, id, "Fast", CardlessGroundCreepFlags | EntityFlags.Spawner, EntityGroups.Ground | EntityGroups.Single,
                [M(ModifierTypes.MaxHP, maxHp), M(ModifierTypes.MoveSpeed, speed), M(ModifierTypes.MaxPlayerDamage, playerDamage), M(ModifierTypes.LumenReward, 2),
                    M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
                Tornado(100, 100), Generation(EntityGenerationGroups.Minor, 0, 1f, 4, 7, 1, 0.4f, 3f), alreadyKnown: true,
                modifiersFromSource: [M(ModifierTypes.MaxHpCoef, 1, ModifierGroups.AbilityMax)], carrierStop: 2.25f,
                components: [.. CreepLife(), DeathSpawner(child, 2, 0.25f, 1f)]);
        }

        // Two variants that differ in health alone: 400 × 1.2 = 480. Whatever else changes in the
        // loop body changes for both.
        foreach ((string id, float maxHp) in new[] { ("stealth_creep", 400f), ("stealth_zone51_creep", 480f) })
        {
            // When hit, the creep gives itself the `Stealth` modifier for its `Duration` stat, at
            // most once per `Cooldown` stat; both start from a row of 2. The list is written out
            // and not taken from `CreepLife()` because its on-dead component asks for
            // `antiStealth`, which keeps the body visible if it dies while hidden.
            AddCreep(built, id, "Stealth", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Single | EntityGroups.Stealth,
                [M(ModifierTypes.MaxHP, maxHp), M(ModifierTypes.MoveSpeed, 180), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.Duration, 2),
                    M(ModifierTypes.Duration, 0.050632913f, ModifierGroups.FuseAdd), M(ModifierTypes.Cooldown, 2), M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
                Tornado(80, 80), Generation(EntityGenerationGroups.Major, 5, 1.2f, 4, 7, 1, 0.7f, 4.5f),
                components:
                [
                    CreepTiming(), Health(), Move(), OnDead(antiStealth: true),
                    new OnHitCasterSettings
                    {
                        Cooldown = Get(1f, ModifierTypes.Cooldown),
                        AbilitySettings = new AbilitySettings
                        {
                            AbilityType = AbilityTypes.Buff,
                            Duration = Get(1f, ModifierTypes.Duration),
                            Modifiers = [M(ModifierTypes.Stealth, 1)],
                        },
                    },
                ]);
        }

        // The zone51 bomber has both damage values raised by a fifth, 10 to 12 and 0.25316456 to
        // 0.30379745, and ranks its targets by a different first comparer. Distance decides
        // between targets that the first comparer holds equal.
        foreach ((string id, float damage, float damageSlope, EntityComparers first) in new[]
                 {
                     ("bomber_creep", 10f, 0.25316456f, EntityComparers.AttackPriority),
                     ("bomber_zone51_creep", 12f, 0.30379745f, EntityComparers.AttackPriorityEvent),
                 })
        {
            // Shooter and damager work as a pair: the shooter picks one tower within the range of
            // 450 and lobs the bomb, and `TowerDamager()` turns the hit into 1 × `Damage`, so 10
            // for the base bomber before the `FuseAdd` row. The damager is given no source name,
            // so it is not tied to the shooter's name "Bomber".
            AddCreep(built, id, "Bomber", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Single | EntityGroups.TargetDamage,
                [M(ModifierTypes.MaxHP, 480), M(ModifierTypes.MoveSpeed, 150), M(ModifierTypes.Damage, damage), M(ModifierTypes.Damage, damageSlope, ModifierGroups.FuseAdd),
                    M(ModifierTypes.Range, 450), M(ModifierTypes.FireRate, 0.66f), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
                Tornado(70, 50), Generation(EntityGenerationGroups.Major, 5, 1.1f, 4, 7, 1, 0.8f, 3f),
                components:
                [
                    .. CreepLife(),
                    new ShooterSettings
                    {
                        ShooterName = "Bomber",
                        UpdateCondition = UpdateCondition.OnAliveShoot,
                        PlayType = PlayTypes.PlayCast,
                        TargetsCount = 1,
                        ConeAngle = Get(150f),
                        Chance = 25f,
                        FailChanceCooldownCoef = 0.38f,
                        SortSettings = [first, EntityComparers.Distance],
                        FilterSettings = TowerTargetFilter(),
                        BulletEntitySettings = FireBomb(),
                    },
                    TowerDamager(),
                ]);
        }

        // The shooter sends no bullet here; it serves to pick creeps, itself included, that are
        // alive and below full health. The healer component then gives each hit creep 0.1 of its
        // own maximum, as `FromTarget` asks: 65 for a dodger with 650 hit points, 27 for another
        // mage. Creeps that hold `BuffImmune` are passed over.
        AddCreep(built, "mage_creep", "Mage", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Single | EntityGroups.Buffing,
            [M(ModifierTypes.MaxHP, 270), M(ModifierTypes.MoveSpeed, 180), M(ModifierTypes.Range, 230), M(ModifierTypes.FireRate, 0.4f),
                M(ModifierTypes.FireRate, 0.007594937f, ModifierGroups.FuseAdd), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            Tornado(80, 50), Generation(EntityGenerationGroups.Major, 7, 1.5f, 3, 6, 1, 1f, 4.5f),
            components:
            [
                .. CreepLife(),
                new ShooterSettings
                {
                    UpdateCondition = UpdateCondition.OnAliveShoot,
                    ActiveInFog = true,
                    PlayType = PlayTypes.PlayCast,
                    TargetsCount = -1,
                    FilterSettings = new EntityFilterSettings
                    {
                        ContainsFlags = EntityFlags.Creep,
                        WithSelf = true,
                        States = [EntityStates.Alive],
                        NotFullHealth = true,
                        Ignore = [ModifierTypes.BuffImmune],
                    },
                },
                new OnTargetHitHealerSettings { Heal = new Heal { Value = 0.1f, ModType = ModifierTypes.MaxHP, FromTarget = true } },
            ]);
        // The cloud is a nested record, not an id, so it is not in the entity table. It copies
        // `Duration` from this creep at factor 1 and uses it as its life time: 4.5 before the
        // `FuseAdd` row. Removing the rows would leave the cloud nothing to copy. The spawner does
        // not ask for the path check that `DeathSpawner` uses.
        AddCreep(built, "pollywog_creep", "Pollywog", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Single | EntityGroups.Fog,
            [M(ModifierTypes.MaxHP, 400), M(ModifierTypes.MoveSpeed, 150), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2),
                M(ModifierTypes.Duration, 4.5f), M(ModifierTypes.Duration, 0.1f, ModifierGroups.FuseAdd), CreepCrewRow()],
            Tornado(70, 80), Generation(EntityGenerationGroups.Major, 5, 1.2f, 3, 7, 1, 0.7f, 4f),
            components:
            [
                .. CreepLife(),
                new SpawnerComponentSettings { UpdateCondition = UpdateCondition.OnDead, SpawnParams = new SpawnParams { EntitySettings = FogCloud() } },
            ]);

        // The two carriers differ in icon, one flag and the creep they release. `EntityFlags.None`
        // stands for "nothing extra", so the loop body can combine the flags without a special
        // case.
        foreach ((string id, string icon, EntityFlags extraFlag, string released) in new[]
                 {
                     ("carrier_creep", "Carrier", EntityFlags.None, "small_creep"),
                     ("carrier_bug_creep", "CarrierBug", EntityFlags.PoisonCreep, "antipoison_small_creep"),
                 })
        {
            // On death it releases three creeps, the first without delay and the rest 0.5 apart.
            // To clear a carrier takes 870 + 3 × 400 = 2070 hit points before resistances, and its
            // `MaxPlayerDamage` of 3 equals that of the three it holds. The body stays 3.3 s, so
            // the default timing block is replaced.
            AddCreep(built, id, icon, GroundCreepFlags | EntityFlags.Spawner | extraFlag, EntityGroups.Ground | EntityGroups.Single,
                [M(ModifierTypes.MaxHP, 870), M(ModifierTypes.MoveSpeed, 45), M(ModifierTypes.MaxPlayerDamage, 3), M(ModifierTypes.LumenReward, 1),
                    M(ModifierTypes.NotResurrected, 1), M(ModifierTypes.UniversalDamageResistance, 15), CreepCrewRow()],
                Tornado(10, 30), Generation(EntityGenerationGroups.Minor, 5, 2.53f, 2, 4, 1, 2f, 6.5f), ramp: (10, 4, 0.9f), carrierStop: 1.5f,
                components: [Timing(deadDuration: 3.3f), Health(), Move(), OnDead(), DeathSpawner(released, 3, 0f, 0.5f)]);
        }

        // `CorpseEater()` finds a corpse within the range of 100 when the ghoul is hurt, and the
        // liquidator component consumes it and heals the ghoul. The share of 0.3 is taken from the
        // corpse's maximum health: a `large_creep` with 910 gives 273 before `Effectiveness` is
        // counted in.
        AddCreep(built, "ghoul_creep", "Ghoul", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Single | EntityGroups.Necromancy,
            [M(ModifierTypes.MaxHP, 700), M(ModifierTypes.MoveSpeed, 105), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2),
                M(ModifierTypes.Range, 100), M(ModifierTypes.FireRate, 0.8f), M(ModifierTypes.Effectiveness, 1.2658228f, ModifierGroups.FuseAdd), CreepCrewRow()],
            Tornado(60, 80), Generation(EntityGenerationGroups.Major, 5, 1.2f, 4, 7, 1, 0.8f, 4f),
            components: [.. CreepLife(), CorpseEater(), new OnTargetHitLiquidatorSettings { HealSelf = HealOf(0.3f, dependsEffectiveness: true) }]);
        // It travels with `Underground` at 1, and the trigger, on a cooldown of 10, casts a row of
        // −1 on it for 1.5. The two cancel out, 1 − 1 = 0, so the worm comes up for that time and
        // can then be reached by filters that ignore underground creeps. The cast finds the
        // trigger by the name "Trigger".
        AddCreep(built, "worm_creep", "Worm", GroundCreepFlags | EntityFlags.UndergroundPath, EntityGroups.Underground | EntityGroups.GroundLight | EntityGroups.Single,
            [M(ModifierTypes.MaxHP, 700), M(ModifierTypes.MoveSpeed, 120), M(ModifierTypes.Cooldown, 10), M(ModifierTypes.Duration, 1.5f), M(ModifierTypes.Underground, 1),
                M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2), UndergroundCrewRow(), CreepCrewRow()],
            null, Generation(EntityGenerationGroups.Major, 5, 1f, 3, 7, 1, 0.4f, 4f), ramp: (55, 47, 0.92f),
            components:
            [
                CreepTiming(), Health(), Move(),
                new TriggerComponentSettings { Cooldown = Get(1f, ModifierTypes.Cooldown), ShooterName = "Trigger" },
                SelfCastFromTrigger(M(ModifierTypes.Underground, -1)),
                OnDead(antiUnderground: true),
            ]);
        // The damage comes at its own death: `DeathAura()` hits the towers within the range of 200
        // and `TowerDamager()` deals the `Damage` stat to them. The aura's filter also takes
        // towers that are being rebuilt, which the bomber's filter leaves out.
        AddCreep(built, "zeppelin_creep", "Zeppelin", FlyCreepFlags, EntityGroups.Air | EntityGroups.Single | EntityGroups.AOEDamage,
            [M(ModifierTypes.MaxHP, 1620), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.Range, 200), M(ModifierTypes.Damage, 1),
                M(ModifierTypes.Damage, 0.49367088f, ModifierGroups.FuseAdd), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            null, Generation(EntityGenerationGroups.Major, 5, 1.2f, 3, 6, 1, 0.5f, 4f),
            components: [CreepTiming(), Health(), Move(), DeathAura(), OnDead(), TowerDamager()]);
        // Has no on-dead component: `ResurrectComponentSettings` stands in its place and sets
        // `RewardOnDead` itself. The body stays 4 s and the creep rises after 3 s, so the dead
        // time has to remain the longer of the two.
        AddCreep(built, "zombie_creep", "Zombie", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Single | EntityGroups.Necromancy,
            [M(ModifierTypes.MaxHP, 800), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            Tornado(40, 80), Generation(EntityGenerationGroups.Major, 5, 1.2f, 3, 7, 1, 0.7f, 4f),
            components: [Timing(deadDuration: 4f), Health(), Move(), new ResurrectComponentSettings { RewardOnDead = true, DelayBeforeResurrect = Get(3f) }]);
        // The leader of a pack of five. It has no reward row and no on-dead component; rewards
        // come from the members and from the large creep it leaves. Each member lost costs 5
        // percent of speed, so three losses add up to 15. The spawner gets a null key because the
        // large creep is passed as a nested record.
        AddCreep(built, "glowworms_creep", "Glowworm", GroundCreepFlags | EntityFlags.Spawner | EntityFlags.WitcherTowerTarget, EntityGroups.Ground | EntityGroups.Swarm,
            [M(ModifierTypes.MaxHP, 200), M(ModifierTypes.MoveSpeed, 225), M(ModifierTypes.MaxPlayerDamage, 0), M(ModifierTypes.NotResurrected, 1),
                M(ModifierTypes.AntiStun, 1), M(ModifierTypes.AntiSlow, 1), CreepCrewRow()],
            Tornado(10, 70), Generation(EntityGenerationGroups.Major, 5, 6f, 2, 4, 1, 0.5f, 3.5f), ramp: (25, 15, 0.9f), carrierStop: 0.5f,
            components:
            [
                CreepTiming(), Move(), Health(),
                new GroupComponentSettings { EntitySettings = Glowworm(), Count = 5, MoveSpeedPercentReductionPerDeath = 5f },
                DeathSpawner(null, 1, 0.5f, 0.5f, GlowwormLargeCreep()),
            ]);
        // Starts in the air without an `Underground` row. When it first receives an `OnGround`
        // modifier, it casts `Underground` on itself for its `Duration` of 1000, so forcing it
        // down sends it below ground. That is why a flyer carries the underground path flag and
        // crew row.
        AddCreep(built, "fly_underground_creep", "Fly_underground", FlyCreepFlags | EntityFlags.UndergroundPath, EntityGroups.Air | EntityGroups.Single,
            [M(ModifierTypes.MaxHP, 790), M(ModifierTypes.Duration, 1000), M(ModifierTypes.MoveSpeed, 165), M(ModifierTypes.MaxPlayerDamage, 1),
                M(ModifierTypes.LumenReward, 2), UndergroundCrewRow(), CreepCrewRow()],
            null, Generation(EntityGenerationGroups.Major, 3, 0.7f, 3, 7, 1, 0.5f, 4f), ramp: (20, 11, 0.94f),
            components:
            [
                CreepTiming(), Health(), Move(), OnDead(antiUnderground: true),
                .. OneTimeSelfReaction(ModifierTypes.OnGround, M(ModifierTypes.Underground, 1)),
            ]);
        // The first fear starts `BerserkReaction()`, whose speed bonus of 100 percent takes the
        // wolf from 150 to 300. The bonus lasts for the `Duration` row of 100, so that row is read
        // although no component in this list names it.
        AddCreep(built, "berserk_wolf_creep", "berserk_wolf", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Single,
            [M(ModifierTypes.MaxHP, 650), M(ModifierTypes.Duration, 100), M(ModifierTypes.MoveSpeed, 150), M(ModifierTypes.MaxPlayerDamage, 1),
                M(ModifierTypes.LumenReward, 1), CreepCrewRow()],
            null, BerserkGeneration(), alreadyKnown: true, ramp: (20, 11, 0.94f),
            components: [CreepTiming(), Health(), Move(), OnDead(antiUnderground: true), .. BerserkReaction()]);
        // Takes the robot's rows, tornado values and waves unchanged and adds the berserk
        // reaction. An edit to `RobotRows()` or `RobotGeneration()` therefore changes this creep
        // too.
        AddCreep(built, "berserk_wolfhound_creep", "berserk_wolfhound", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Single | EntityGroups.Armor,
            RobotRows(), Tornado(20, 50), RobotGeneration(),
            components: [CreepTiming(), Health(), Move(), OnDead(antiUnderground: true), .. BerserkReaction()]);
        // The fast and frail berserker: 290 hit points, and the reaction takes its speed from 255
        // to 510 for the `Duration` row of 100.
        AddCreep(built, "berserk_gnoll_creep", "berserk_gnoll", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Single,
            [M(ModifierTypes.MaxHP, 290), M(ModifierTypes.Duration, 100), M(ModifierTypes.MoveSpeed, 255), M(ModifierTypes.MaxPlayerDamage, 1),
                M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            Tornado(20, 50), BerserkGeneration(), alreadyKnown: true, ramp: (20, 11, 0.94f),
            components: [CreepTiming(), Health(), Move(), OnDead(antiUnderground: true), .. BerserkReaction()]);
    }

    /// <summary>
    /// Shared by the wolf and the gnoll; the wolfhound follows the robot's waves instead. The
    /// numbers equal those of `fly_creep` but are not linked to them.
    /// </summary>
    private static EntityGenerationSettings BerserkGeneration() => Generation(EntityGenerationGroups.Major, 3, 0.7f, 3, 7, 1, 0.5f, 4f);

    /// <summary>One glowworm of a pack: moved by its leader at the leader's speed; no move component of its own.</summary>
    private static EntitySettings Glowworm() => new()
    {
        Key = "glowworms_base_creep",
        PrefabName = "glowworms_base_creep",
        Flags = CardlessGroundCreepFlags,
        FuseSettings = new FuseSettings { FuseMaxHpKind = 2, FullHpFuseLevel = 25, HpPercentAtLowFuseLevel = 0.6f },
        ModifiersFromSource = [M(ModifierTypes.MoveSpeed, 1)],
        Modifiers =
        [
            M(ModifierTypes.MaxHP, 200), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 1), M(ModifierTypes.NotResurrected, 1),
            M(ModifierTypes.AntiStun, 1), M(ModifierTypes.AntiSlow, 1), M(ModifierTypes.CanMove, 1),
        ],
        Components = [CreepTiming(), Health(), OnDead()],
        TornadoSettings = Tornado(20, 50),
    };

    /// <summary>The large creep a glowworm pack leaves when its leader dies; tougher than the table's large creep and without its resistance.</summary>
    private static EntitySettings GlowwormLargeCreep() => new()
    {
        PrefabName = "large_creep",
        Flags = CardlessGroundCreepFlags,
        FuseSettings = new FuseSettings { FuseMaxHpKind = 2 },
        Modifiers =
        [
            M(ModifierTypes.MaxHP, 1000), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2), CreepCrewRow(),
        ],
        Components = [CreepTiming(), Health(), Move(), OnDead()],
        TornadoSettings = Tornado(20, 50),
    };

    // ----- the rolling entities: released by towers, they roll from their node back along the creeps' path -----

    private static void AddRollingEntities(Dictionary<string, EntitySettings> built)
    {
        // Both boulders get the same behaviour and differ in id, which is also the prefab. The
        // filter and the ability are created inside the loop, so the two records do not share
        // them.
        foreach (string id in new[] { "boulder", "boulder_foil" })
        {
            // The caster's filter does not exclude flyers, and need not: it acts on targets the
            // aura has hit, and the aura already spares `EntityFlags.Fly`. The stun lasts for the
            // tower's `Duration`, and the third copied stat is `ToHitChanceBonus`, which goes with
            // the base chance of 75.
            AddRolling(built, id, EntityFlags.Ground, ModifierTypes.ToHitChanceBonus, 300f, EntityFlags.Fly,
                new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, States = [EntityStates.Alive] },
                new AbilitySettings
                {
                    AbilityType = AbilityTypes.Debuff,
                    AbilityGroup = "Stun",
                    Duration = Get(1f, ModifierTypes.Duration),
                    Modifiers = [M(ModifierTypes.Stun, 1)],
                    DependentModifiers = [M(ModifierTypes.StunResist, 5)],
                    ToHitChance = new ToHitChance { BaseChance = 75f },
                });
        }
        // Ice creeps are spared twice, in the aura for the damage and in the caster filter for the
        // debuff; to let the snowball affect them, both have to change. The debuff lowers cold
        // resistance by 90, so summed with a fire creep's 80 it leaves −10.
        AddRolling(built, "snowball", EntityFlags.Ground | EntityFlags.FireCreep, ModifierTypes.Effectiveness, 340f, EntityFlags.Fly | EntityFlags.IceCreep,
            new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, NotContainsFlags = EntityFlags.IceCreep, States = [EntityStates.Alive] },
            new AbilitySettings
            {
                AbilityType = AbilityTypes.Debuff,
                AbilityGroup = "Slow",
                Duration = Get(1f, ModifierTypes.Duration),
                Modifiers = [M(ModifierTypes.Frozen, 1), M(ModifierTypes.ColdDamageResistance, -90)],
                DependentModifiers = [M(ModifierTypes.MoveSpeedPercentReduction, 90, ModifierGroups.AbilitySum)],
            });
    }

    /// <summary>
    /// An immortal roller with the releasing tower's damage, duration and one more stat: every 0.5 ÷
    /// fire rate seconds it hits the living, not underground creeps within 50 (but the spared kinds)
    /// with damage that cannot be dodged, and casts its debuff on them. No reward, no player damage, no card.
    /// </summary>
    private static void AddRolling(Dictionary<string, EntitySettings> built, string id, EntityFlags flags, ModifierTypes thirdSourceStat, float moveSpeed,
        EntityFlags spared, EntityFilterSettings casterFilter, AbilitySettings debuff)
    {
        // The aura's cooldown divides by the roller's own `FireRate` row: 0.5 ÷ 3 ≈ 0.17 s, about
        // six pulses a second. The rate is not copied from the tower, so a faster tower does not
        // make a faster roller. The damager's `RequiredSource` must equal the aura's
        // `ShooterName`, "Aura", or the pulses would deal no damage.
        AddUnique(built, id, new EntitySettings
        {
            PrefabName = id,
            Icon = "Small",
            AlreadyKnown = true,
            Flags = flags,
            Groups = EntityGroups.Ground | EntityGroups.Single,
            FuseSettings = new FuseSettings { FuseMaxHpKind = 2 },
            ModifiersFromSource = [M(ModifierTypes.Damage, 1), M(ModifierTypes.Duration, 1), M(thirdSourceStat, 1)],
            Modifiers = [M(ModifierTypes.MaxHP, 400), M(ModifierTypes.Immortal, 1), M(ModifierTypes.FireRate, 3), M(ModifierTypes.MoveSpeed, moveSpeed), M(ModifierTypes.Range, 50)],
            Components =
            [
                new StateSwitcherSettings { SpawnDuration = 0.4f, AliveDuration = -1f, DeadDuration = 60f, DespawnDuration = 0f, DeadAnimationDuration = 3f },
                Health(),
                Move(),
                new OnDeadComponentSettings { Reward = false },
                new AuraComponentSettings
                {
                    ShooterName = "Aura",
                    Cooldown = new ModifierGetter { Value = 0.5f, ModType = ModifierTypes.FireRate, InverseModValue = true },
                    UpdateCondition = UpdateCondition.OnAliveShootWithActive,
                    FilterSettings = new EntityFilterSettings
                    {
                        AnyFlags = EntityFlags.Creep,
                        NotContainsFlags = spared,
                        States = [EntityStates.Alive],
                        WithHealth = true,
                        Ignore = [ModifierTypes.Underground],
                    },
                },
                new OnTargetHitDamagerSettings
                {
                    RequiredSource = "Aura",
                    Damage = new Damage { Value = 1f, ModType = ModifierTypes.Damage, DamageType = DamageTypes.NoDodge },
                },
                new OnTargetHitCasterSettings { FilterSettings = casterFilter, AbilitySettings = debuff },
            ],
        }, "the creep table");
    }

    // ----- blocks shared by creeps and bosses -----

    private static ModifierSettings M(ModifierTypes type, float value, ModifierGroups group = ModifierGroups.None) =>
        new() { ModType = type, Value = value, Group = group };

    /// <summary>The crew talent that lowers enemy hit points applies to the creep.</summary>
    private static CrewMemberModifierSettings CreepCrewRow() =>
        new() { CrewMemberTalentType = CrewMemberTalentType.DecreaseCreapHP, ModType = ModifierTypes.MaxHPPercentReduction, Value = 1f };

    /// <summary>The crew talent that slows underground enemies applies to the creep.</summary>
    private static CrewMemberModifierSettings UndergroundCrewRow() =>
        new() { CrewMemberTalentType = CrewMemberTalentType.EntDecreaseUndeground, ModType = ModifierTypes.MoveSpeedPercentReduction, Value = 1f };

    /// <summary>
    /// The two arguments are both floats and easy to swap: `Tornado(80, 100)` means an affect
    /// chance of 80 and an in-path hit chance of 100. The times and the throw range are the same
    /// for the records built here. Creeps without tornado settings pass null instead of calling
    /// this.
    /// </summary>
    private static TornadoSettings Tornado(float affectChance, float inPathHitChance) =>
        new() { AffectChance = affectChance, AffectMinTime = 2f, AffectMaxTime = 10f, ThrowMaxRange = 500f, InPathHitChance = inPathHitChance };

    /// <summary>
    /// Callers pass the numbers by position, so their order matters. For the mole,
    /// `Generation(Major, 4, 1f, 6, 20, 1, 1.5f, 4f, swarm: 2)` reads as wave index 4, weight 1, 6
    /// to 20 creeps in steps of 1, distance 1.5 to 4. Nothing is checked or clamped here; keeping
    /// each minimum at or below its maximum is up to the caller.
    /// </summary>
    private static EntityGenerationSettings Generation(EntityGenerationGroups group, int minWaveIndex, float hpsCoef, int minCount, int maxCount, int incCount,
        float minTime, float maxTime, int swarm = 0) => new()
    {
        Group = group,
        MinWaveIndex = minWaveIndex,
        HpsCoef = hpsCoef,
        MinCountInWave = minCount,
        MaxCountInWave = maxCount,
        IncCountInWave = incCount,
        MinTimeDistance = minTime,
        MaxTimeDistance = maxTime,
        Swarm = swarm,
    };

    /// <summary>The creep timing: alive at once until it dies or arrives; its body stays 60 s, or 3 s when it dies fast.</summary>
    private static StateSwitcherSettings CreepTiming() =>
        new() { SpawnDuration = 0f, AliveDuration = -1f, DeadDuration = 60f, DespawnDuration = 0f, DeadAnimationDuration = 3f };

    /// <summary>Alive at once until it dies or arrives; its body stays the given time, also when it dies fast.</summary>
    private static StateSwitcherSettings Timing(float deadDuration, float spawnDuration = 0f) =>
        new() { SpawnDuration = spawnDuration, AliveDuration = -1f, DeadDuration = deadDuration, DespawnDuration = 0f };

    /// <summary>
    /// Holds no amount: the hit points come from the record's `MaxHP` row, and the coefficient of 1
    /// leaves them unscaled at the start.
    /// </summary>
    private static HealthComponentSettings Health() => new() { StartHPCoef = 1f };

    /// <summary>
    /// The speed is not set here but comes from the record's `MoveSpeed` row. `Glowworm()` leaves
    /// this block out because the group's leader moves its members.
    /// </summary>
    private static MoveComponentSettings Move() => new() { MoveType = MoveTypes.Go };

    /// <summary>Pays the kill reward once; optionally keeps the dead body visible or above ground.</summary>
    private static OnDeadComponentSettings OnDead(bool antiStealth = false, bool antiUnderground = false) =>
        new() { Reward = true, AntiStealth = antiStealth, AntiUnderground = antiUnderground };

    /// <summary>The life components of a creep in their usual order: timing, health, move, on-dead.</summary>
    private static EntityComponentSettings[] CreepLife() => [CreepTiming(), Health(), Move(), OnDead()];

    /// <summary>A heal of the given share of the target's own maximum hit points.</summary>
    private static Heal HealOf(float share, bool dependsEffectiveness = false) =>
        new() { Value = share, ModType = ModifierTypes.MaxHP, FromTarget = true, DependsEffectiveness = dependsEffectiveness };

    /// <summary>Living towers with health that are not being rebuilt.</summary>
    private static EntityFilterSettings TowerTargetFilter() => new()
    {
        ContainsFlags = EntityFlags.Tower,
        States = [EntityStates.Alive],
        WithHealth = true,
        Ignore = [ModifierTypes.Recover],
    };

    /// <summary>Living towers with health, rebuilt ones included.</summary>
    private static EntityFilterSettings LivingTowerFilter() => new() { ContainsFlags = EntityFlags.Tower, WithHealth = true, States = [EntityStates.Alive] };

    /// <summary>Each hit deals the owner's damage stat to the target.</summary>
    private static OnTargetHitDamagerSettings TowerDamager(string? requiredSource = null) =>
        new() { Damage = new Damage { Value = 1f, ModType = ModifierTypes.Damage }, RequiredSource = requiredSource };

    /// <summary>The bomb a creep lobs at a tower.</summary>
    private static BulletEntitySettings FireBomb() => new()
    {
        PrefabName = "fire_bullet",
        ActiveModes = EntityActiveModes.Normal,
        StartDuration = 0.25f,
        FlightDuration = -1f,
        HitDuration = 2f,
        Speed = 1000f,
        Stuck = true,
        FlyType = MoveTypes.Ballistic,
        BulletType = BulletTypes.Target,
    };

    /// <summary>Fires once when the owner dies on a node of its path: a small wave of the given creep follows the path from there.</summary>
    private static SpawnerComponentSettings DeathSpawner(string? key, int count, float delayWave, float delayBetween, EntitySettings? nested = null) => new()
    {
        UpdateCondition = UpdateCondition.OnDead,
        CheckIfCurrentNodeValidPath = true,
        SpawnParams = new SpawnParams
        {
            EntityKey = key,
            EntitySettings = nested,
            Count = count,
            CheckDead = true,
            DelayWave = delayWave,
            DelayBetween = delayBetween,
        },
    };

    /// <summary>When the owner dies, hits every living tower within its range once (the next pulse would come long after the body is gone).</summary>
    private static AuraComponentSettings DeathAura() => new()
    {
        UpdateCondition = UpdateCondition.OnDead,
        Cooldown = Get(100f),
        FilterSettings = LivingTowerFilter(),
    };

    /// <summary>Below 90 % health, takes one resurrectable corpse within range in front of the owner.</summary>
    private static ShooterSettings CorpseEater() => new()
    {
        UpdateCondition = UpdateCondition.OnAliveShootWithHealth,
        ActiveInFog = true,
        PlayType = PlayTypes.PlayCast,
        TargetsCount = 1,
        ConeAngle = Get(70f),
        SortSettings = EntitySortChains.Default,
        FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, WithHealth = true, CanResurrect = true },
    };

    /// <summary>Casts on the owner, when its trigger hits it, an ability of the given rows for its duration stat that outlasts silence, stun and death.</summary>
    private static OnTargetHitCasterSettings SelfCastFromTrigger(params ModifierSettings[] modifiers) => new()
    {
        RequiredSource = "Trigger",
        AbilitySettings = new AbilitySettings
        {
            AbilityType = AbilityTypes.Debuff,
            Duration = Get(1f, ModifierTypes.Duration),
            DontRemoveUnderSilenceOrStun = true,
            Modifiers = modifiers,
            OnDeadBehavior = OnDeadBehaviors.Stay,
        },
    };

    /// <summary>
    /// The first time the owner holds a modifier of the given type (also while feared or stunned) it
    /// plays its cast, gets an ability of the given rows and then sheds every removable debuff.
    /// </summary>
    private static EntityComponentSettings[] OneTimeSelfReaction(ModifierTypes triggerType, params ModifierSettings[] modifiers) =>
    [
        new TriggerComponentSettings
        {
            // Fires on holding a modifier and not on a timer: the berserkers pass `FearResist`,
            // the underground flyer passes `OnGround`. The cast and the dispel below both wait for
            // a source named "Trigger", so the name here and the two there have to stay equal.
            TriggerModifiers = [triggerType],
            ShooterName = "Trigger",
            PlayType = PlayTypes.PlayCast,
            NotDependedOnCooldown = true,
            IgnoreFearAndStun = true,
        },
        SelfCastFromTrigger(modifiers),
        new OnTargetHitDispellSettings { RequiredSource = "Trigger", DispellDebuffs = true },
    ];

    /// <summary>
    /// At the first fear the owner doubles its speed, turns practically fearless and immune to slowing
    /// for its duration stat, and sheds its removable debuffs; the berserk ability itself is not removable.
    /// </summary>
    private static EntityComponentSettings[] BerserkReaction() =>
        OneTimeSelfReaction(ModifierTypes.FearResist, M(ModifierTypes.MoveSpeedPercentBonus, 100), M(ModifierTypes.FearResist, 1000000), M(ModifierTypes.AntiSlow, 1));

    /// <summary>A fog cloud laid by a creep or a boss: it lives as long as its source's duration stat and fogs what stands under it.</summary>
    private static EntitySettings FogCloud() => new()
    {
        PrefabName = "empty",
        Flags = EntityFlags.Magic | EntityFlags.Fog,
        ModifiersFromSource = [M(ModifierTypes.Duration, 1)],
        Modifiers = [M(ModifierTypes.Range, 100)],
        Components =
        [
            new StateSwitcherSettings { SpawnDuration = 0f, DeadDuration = 0f, DespawnDuration = 0f, LiveTime = Get(1f, ModifierTypes.Duration) },
            new FogComponentSettings
            {
                DefaultManagerEntityName = "global_fog_some_clouds_magic",
                FilterSettings = new EntityFilterSettings
                {
                    AnyFlags = EntityFlags.Creep | EntityFlags.Totem | EntityFlags.Tower,
                    Ignore = [ModifierTypes.Underground, ModifierTypes.AntiFog],
                },
                Cooldown = Get(0.5f),
                PartsCount = 8,
                AbilitySettings = new AbilitySettings
                {
                    AbilityType = AbilityTypes.Buff,
                    AbilityGroup = "Fog",
                    Duration = Get(0.5f),
                    Modifiers = [M(ModifierTypes.InFog, 1)],
                },
            },
        ],
    };

    /// <summary>
    /// Turns the optional ramp tuple into fuse settings. The share is a fraction and not a
    /// percentage: (20, 11, 0.94) becomes full level 20, low level 11 and 0.94 at the low level.
    /// </summary>
    private static FuseSettings CreepFuse((int Full, int Low, float Percent)? ramp)
    {
        // The kind is set before the ramp is looked at, so creeps without a ramp get it too, and
        // their remaining fields keep the defaults of `FuseSettings`.
        var fuse = new FuseSettings { FuseMaxHpKind = 2 };
        // The pattern matches when a ramp was given and unpacks the nullable tuple into `r`; for
        // null the block is skipped.
        if (ramp is { } r)
        {
            // The three ramp fields are set together, so a creep that comes through here has the
            // full ramp or none of it. `Glowworm()` builds its own fuse settings because it sets
            // the full level and the share without a low level.
            fuse.FullHpFuseLevel = r.Full;
            // The ramps in use keep the low level below the full one, for example 11 under 20 or
            // 47 under 55. The caller has to keep that order; it is not checked here.
            fuse.LowHpFuseLevel = r.Low;
            // The ramps passed in use shares from 0.9 to 0.94; writing 94 for 0.94 would compile
            // just as well.
            fuse.HpPercentAtLowFuseLevel = r.Percent;
        }
        // A new object per call, so two creeps with equal ramps still have separate settings.
        return fuse;
    }

    /// <summary>
    /// Supplies the defaults that keep the rows short: a null `prefabName` becomes the id, and null
    /// `components` become `CreepLife()`. A list that is given replaces the default and is not
    /// added to it, so it has to bring its own timing, health and movement. Null tornado settings,
    /// abilities and source modifiers are passed on as null.
    /// </summary>
    private static void AddCreep(Dictionary<string, EntitySettings> built, string id, string icon, EntityFlags flags, EntityGroups groups,
        ModifierSettings[] modifiers, TornadoSettings? tornado, EntityGenerationSettings generation, bool alreadyKnown = false,
        (int Full, int Low, float Percent)? ramp = null, string? prefabName = null, ModifierSettings[]? modifiersFromSource = null,
        AbilitySettings[]? abilities = null, EntityComponentSettings[]? components = null, float? carrierStop = null)
    {
        // The record goes into the work table and not yet into `_entitySettings`, which
        // `EnterInTableOrder` fills later. `CarrierSettings` is made whenever `carrierStop` has a
        // value, so a stop of 0 would still create it, while leaving the argument out gives null.
        // A glowworm leader with 0.5 gets a `StopTimeAfterDropLumen` of 0.5.
        AddUnique(built, id, new EntitySettings
        {
            PrefabName = prefabName ?? id,
            Icon = icon,
            AlreadyKnown = alreadyKnown,
            Flags = flags,
            Groups = groups,
            FuseSettings = CreepFuse(ramp),
            CarrierSettings = carrierStop is float stop ? new CarrierSettings { StopTimeAfterDropLumen = stop } : null,
            ModifiersFromSource = modifiersFromSource,
            Modifiers = modifiers,
            Abilities = abilities,
            Components = components ?? CreepLife(),
            TornadoSettings = tornado,
            GenerationSettings = generation,
        }, "the creep table");
    }

    /// <summary>The utility entities, looked up by their fixed ids; added last of the entity families.</summary>
    private static void InitializeMainEntities()
    {
        // The Lumen mine on the mine's node: it lays out its pieces, which passing creeps carry to the finish.
        AddUnique(_entitySettings, "lumen_mine", new EntitySettings
        {
            PrefabName = "lumen_mine",
            Flags = EntityFlags.Ground,
            Modifiers = [new ModifierSettings { ModType = ModifierTypes.Range, Value = 40f }],
            Components =
            [
                MainTiming(),
                new MoveComponentSettings { MoveType = MoveTypes.Go },
                new LumenMineComponentSettings
                {
                    LumenCount = 20,
                    FilterSettings = new EntityFilterSettings
                    {
                        ContainsFlags = EntityFlags.Creep,
                        NotContainsFlags = EntityFlags.Placeholder,
                        States = [EntityStates.Alive],
                        CanCarryLumen = true,
                    },
                    LumenEntitySettings = LumenPiece(),
                },
            ],
        }, "the entity table");

        // A route marker that walks a path; level data places it by id.
        AddUnique(_entitySettings, "path_hint", new EntitySettings
        {
            PrefabName = "path_hint",
            Flags = EntityFlags.Ground | EntityFlags.Placeholder,
            Modifiers = [new ModifierSettings { ModType = ModifierTypes.MoveSpeed, Value = 260f }],
            Components = [MainTiming(), new MoveComponentSettings { MoveType = MoveTypes.Go }],
        }, "the entity table");

        // Test maps' tower builder: builds the tower it is given on its own node and upgrades it.
        AddUnique(_entitySettings, "tower_spawner", new EntitySettings
        {
            PrefabName = "lumen",
            Flags = EntityFlags.Ground | EntityFlags.Placeholder,
            Modifiers = null,
            Components =
            [
                MainTiming(),
                new TowerSpawnerComponentSettings
                {
                    AddModifiers =
                    [
                        new ModifierSettings { ModType = ModifierTypes.FuseLevel, Value = 40f },
                        new ModifierSettings { ModType = ModifierTypes.MaxUpgradeLevel, Value = 7f },
                    ],
                },
            ],
        }, "the entity table");

        // The ghost of a built tower while the radial menu is open on it: its range as lit tiles.
        AddUnique(_entitySettings, "placeholder_tower", new EntitySettings
        {
            PrefabName = "placeholder_tower",
            Flags = EntityFlags.Tower | EntityFlags.Placeholder,
            ActiveModes = EntityActiveModes.StartAndPause,
            Modifiers = [new ModifierSettings { ModType = ModifierTypes.Range, Value = 10f }],
            ModifiersFromSource = TowerStatCopy(),
            Components = [MainTiming(), new HighlightComponentSettings { Radius = null }],
        }, "the entity table");

        // The ghost of the tower a card would build, with the card's upgrade levels to preview.
        AddUnique(_entitySettings, "placeholder_build_tower", new EntitySettings
        {
            PrefabName = "placeholder_tower",
            Flags = EntityFlags.Tower | EntityFlags.Placeholder,
            ActiveModes = EntityActiveModes.StartAndPause,
            Modifiers = [new ModifierSettings { ModType = ModifierTypes.Range, Value = 10f }],
            ModifiersFromSource = [.. TowerStatCopy(), new ModifierSettings { ModType = ModifierTypes.MaxUpgradeLevel, Value = 1f }],
            Components = [MainTiming(), new HighlightComponentSettings { Radius = null }, new UpgradeComponentSettings()],
        }, "the entity table");

        // The marker of a spell's area while the player aims a magic card: the magic deck sets it
        // alive where the spell may be cast and dead where it may not; dead, it stays dead.
        AddUnique(_entitySettings, "placeholder_magic", new EntitySettings
        {
            PrefabName = "placeholder_magic",
            Flags = EntityFlags.Magic | EntityFlags.Placeholder,
            ActiveModes = EntityActiveModes.StartAndPause,
            Modifiers = [new ModifierSettings { ModType = ModifierTypes.Range, Value = 10f }],
            ModifiersFromSource = [new ModifierSettings { ModType = ModifierTypes.Range, Value = 1f }],
            Components =
            [
                new StateSwitcherSettings { SpawnDuration = 0f, AliveDuration = -1f, DeadDuration = -1f, DespawnDuration = 0f },
            ],
        }, "the entity table");
    }

    // One Lumen piece of the mine: carried by creeps, it walks (or, when slow, flies) home once dropped.
    private static EntitySettings LumenPiece() => new()
    {
        PrefabName = "lumen",
        Flags = EntityFlags.Ground | EntityFlags.Resource,
        Modifiers =
        [
            new TalentModifierSettings { ModType = ModifierTypes.MoveSpeedPercentBonus, Value = 2f, ShipTalentType = ShipTalentType.ReturnLumenSpeed },
            new ModifierSettings { ModType = ModifierTypes.MoveSpeed, Value = 16f },
            new ModifierSettings { ModType = ModifierTypes.Range, Value = 40f },
        ],
        Components =
        [
            MainTiming(),
            new MoveComponentSettings { MoveType = MoveTypes.Go },
            new LumenComponentSettings
            {
                PlayerDamage = 1,
                TeleportMoveSpeed = 5f,
                TeleportTime = 20f,
                FilterSettings = new EntityFilterSettings
                {
                    ContainsFlags = EntityFlags.Creep,
                    States = [EntityStates.Alive],
                    CanCarryLumen = true,
                },
                AdditionalMod = new ModifierSettings { ModType = ModifierTypes.MoveSpeed, Value = 60f },
            },
        ],
    };

    // Alive until removed; no time to appear, die or leave.
    private static StateSwitcherSettings MainTiming() =>
        new() { SpawnDuration = 0f, AliveDuration = -1f, DeadDuration = 0f, DespawnDuration = 0f };

    // Copies the source tower's stats unchanged.
    private static ModifierSettings[] TowerStatCopy() =>
    [
        new ModifierSettings { ModType = ModifierTypes.Range, Value = 1f },
        new ModifierSettings { ModType = ModifierTypes.Damage, Value = 1f },
        new ModifierSettings { ModType = ModifierTypes.FireRate, Value = 1f },
        new ModifierSettings { ModType = ModifierTypes.Cooldown, Value = 1f },
        new ModifierSettings { ModType = ModifierTypes.Effectiveness, Value = 1f },
        new ModifierSettings { ModType = ModifierTypes.Duration, Value = 1f },
    ];
}
