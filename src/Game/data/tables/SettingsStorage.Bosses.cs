/*
 * Turns literal boss data into EntitySettings records, from hit points and prefab down to the
 * components that shoot, spawn, heal or cast. InitializeBossEntitySettings fills one local
 * dictionary through three Add methods and then hands it, with BossTableOrder, to
 * EnterInTableOrder, so the dictionary has to be full before that last call. The Add methods pass
 * their records through AddBoss, which fills in defaults such as the life components and the
 * generation limits. Small factory methods build the parts that several bosses share, and the
 * totems and chain creeps are nested whole inside the boss that places them. Components of one
 * boss work together through hits: a shooter, trigger or splash names itself in ShooterName, and a
 * later component picks its hits by the same string in RequiredSource.
 */
namespace Korv;

/// <summary>
/// The boss table. Its records come in three families, the plain and creep-summoning bosses, the
/// bosses that place entities of their own (totems, fog clouds, a chain of segments) and the bosses
/// that shoot, cast, trigger or attract; each family builds its records into a work table, and the
/// records then enter the entity table in the boss table's order. A boss's components start with its
/// timing and health (the glowworm chain has no health of its own), then move and on-dead in the
/// order its record gives, then its special components.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// Differs from FlyBossFlags only in Ground against Fly. Records add to it with |, as carriers
    /// do with Spawner, or take from it with &amp; ~, as the swamp boss does with HasCard, so a
    /// flag added here reaches the ground bosses without touching their records.
    /// </summary>
    private const EntityFlags GroundBossFlags = EntityFlags.Creep | EntityFlags.Ground | EntityFlags.Boss | EntityFlags.LevelAuraTarget | EntityFlags.HasCard;
    /// <summary>
    /// The harpy, the zeppelin and the dragon build on this. A flag meant for bosses in general has
    /// to be added both here and in GroundBossFlags, because neither constant is made from the
    /// other.
    /// </summary>
    private const EntityFlags FlyBossFlags = EntityFlags.Creep | EntityFlags.Fly | EntityFlags.Boss | EntityFlags.LevelAuraTarget | EntityFlags.HasCard;

    /// <summary>Every boss id in table order; the last one is a boss of ours that a story level names.</summary>
    internal static readonly string[] BossTableOrder =
    [
        "witchdoctor_boss_creep", "anubis_boss_creep", "ghoul_boss_creep", "carrier_boss_creep", "carrier_zone51_boss_creep",
        "forester_boss_creep", "main_boss_creep", "dragon_boss_creep", "immune_boss_creep", "druid_boss_creep",
        "bronnerog_boss_creep", "scarecrow_boss_creep", "urdshas_boss_creep", "miniboss_creep", "harpy_boss_creep",
        "mountain_king_boss_creep", "teamster_boss_creep", "zeppelin_boss_creep", "scavenger_boss_creep", "catboss_creep",
        "frostmage_boss_creep", "obscure_boss_creep", "voodoo_boss_creep", "glowworms_boss_creep", "goblin_boss_creep",
        "lumenmage_boss_creep", "firemage_boss_creep", "champion_boss_creep", "forwarder_boss_creep", "worm_boss_creep",
        "necromancer_boss_creep",
        "swamp_boss_creep",
    ];

    /// <summary>
    /// The dictionary lives only for this call; what remains afterwards is what EnterInTableOrder
    /// does with it. A new boss needs two edits that must agree: an AddBoss call in one of the
    /// three families, and its id in BossTableOrder.
    /// </summary>
    private static void InitializeBossEntitySettings()
    {
        // Ordinal comparison makes ids match character by character, case included, so the id in
        // an AddBoss call must be spelled exactly as in BossTableOrder.
        var built = new Dictionary<string, EntitySettings>(StringComparer.Ordinal);
        // The three Add methods may run in any sequence, since they only write to the dictionary
        // under different ids and read nothing from one another. The final order comes from
        // BossTableOrder.
        AddPlainBosses(built);
        AddPlacingBosses(built);
        AddFightingBosses(built);
        // Runs last because it needs the records of all three families. The order is passed in
        // separately because the families group bosses by behaviour: witchdoctor_boss_creep, for
        // example, is first in the table but is built by the third method.
        EnterInTableOrder(built, BossTableOrder, "boss");
    }

    // ----- the plain bosses and the bosses that summon creeps of the creep table -----

    private static void AddPlainBosses(Dictionary<string, EntitySettings> built)
    {
        // The carrier fights through two linked components: CarrierShooter hits a tower and
        // TowerDamager answers the hit. Neither is given a source name, which works because this
        // boss has a single source of hits. The carrierStop of 6 becomes StopTimeAfterDropLumen in
        // AddBoss. BossLife is spread first so that timing and health lead the array.
        AddBoss(built, "carrier_boss_creep", "Boss_carrier", GroundBossFlags | EntityFlags.Spawner, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.TargetDamage,
            [M(ModifierTypes.MaxHP, 2300), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.Damage, 30), M(ModifierTypes.Range, 250), M(ModifierTypes.FireRate, 0.8f),
                M(ModifierTypes.UniversalDamageResistance, 15), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10), M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 0, carrierStop: 6f,
            components:
            [
                .. BossLife(onDeadFirst: false),
                DeathSpawner("bomber_creep", 8, 0f, 0.75f),
                CarrierShooter(EntityComparers.AttackPriority),
                TowerDamager(),
            ]);
        // The same fighter as carrier_boss_creep with three changes: its shooter sorts by
        // AttackPriorityEvent first, its bombers are bomber_zone51_creep, and it also summons
        // while alive. The summoning is why it has a Cooldown row: SummonSpawner waits 1 x 4 = 4
        // between single bombers. The rows are written out a second time, so a balance change to
        // one carrier does not reach the other.
        AddBoss(built, "carrier_zone51_boss_creep", "Boss_carrier", GroundBossFlags | EntityFlags.Spawner, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.TargetDamage,
            [M(ModifierTypes.MaxHP, 2300), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.Damage, 30), M(ModifierTypes.Range, 250), M(ModifierTypes.FireRate, 0.8f),
                M(ModifierTypes.Cooldown, 4), M(ModifierTypes.UniversalDamageResistance, 15), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10),
                M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 0, carrierStop: 6f,
            components:
            [
                .. BossLife(onDeadFirst: false),
                SummonSpawner("bomber_zone51_creep", 1, 0f, 0f, PlayTypes.None),
                DeathSpawner("bomber_zone51_creep", 8, 0f, 0.75f),
                CarrierShooter(EntityComparers.AttackPriorityEvent),
                TowerDamager(),
            ]);
        // Two Cooldown rows work together: the base of 5 and a negative FuseAdd row, which pulls
        // the interval between moles down where that group applies. SummonSpawner uses factor 1,
        // so the interval is the Cooldown value itself. One mole comes each time, with Swarm set
        // to 1. Being alreadyKnown is shared with bronnerog_boss_creep only.
        AddBoss(built, "main_boss_creep", "Boss_Urdnag", GroundBossFlags | EntityFlags.Spawner, EntityGroups.Underground | EntityGroups.Ground | EntityGroups.Boss,
            [M(ModifierTypes.MaxHP, 2250), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10), M(ModifierTypes.Cooldown, 5),
                M(ModifierTypes.Cooldown, -0.03797468f, ModifierGroups.FuseAdd), M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 0, alreadyKnown: true,
            components: [.. BossLife(onDeadFirst: true), SummonSpawner("mole_creep", 1, 0.1f, 0f, PlayTypes.None, swarm: 1)]);
        // No components are passed, so AddBoss supplies BossLife(onDeadFirst: true) with the
        // standard timing. What sets this boss apart sits in its rows, AntiSlow and AntiStun, and
        // in the ControlOrImmune group. The ramp hands CreepFuse Full 25, Low 15 and Percent 0.9
        // in place of null.
        AddBoss(built, "immune_boss_creep", "Boss_immune", GroundBossFlags | EntityFlags.WitcherTowerTarget, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.ControlOrImmune,
            [M(ModifierTypes.MaxHP, 1500), M(ModifierTypes.MoveSpeed, 225), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10), M(ModifierTypes.AntiSlow, 1),
                M(ModifierTypes.NotResurrected, 1), M(ModifierTypes.AntiStun, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMinor, 0, ramp: (25, 15, 0.9f));
        // Passes BossLife its own timing only to shorten the cinematic from 5 to 3.5; the body
        // still stays 10, because BossTiming keeps its other defaults. The component order is the
        // same as the default one. PriorityTarget and AttackPriority 200 matter to shooters that
        // sort by attack priority; the champion's target totem has 100.
        AddBoss(built, "bronnerog_boss_creep", "Boss_Bronnerog", GroundBossFlags, EntityGroups.Ground | EntityGroups.Boss,
            [M(ModifierTypes.MaxHP, 2290), M(ModifierTypes.UniversalDamageResistance, 20), M(ModifierTypes.MoveSpeed, 105), M(ModifierTypes.Range, 150),
                M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10), M(ModifierTypes.PriorityTarget, 1), M(ModifierTypes.AttackPriority, 200),
                M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMinor, 1, alreadyKnown: true,
            components: BossLife(onDeadFirst: true, BossTiming(cinematic: 3.5f)));
        // Rows come from ScarecrowRows, which swamp_boss_creep calls too, so a change there alters
        // both bosses. To change the scarecrow alone, give it rows of its own. With no components
        // passed it gets the default life components.
        AddBoss(built, "scarecrow_boss_creep", "Boss_scarecrow", GroundBossFlags, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.Armor,
            ScarecrowRows(), EntityGenerationGroups.BossMajor, 0);
        // SummonSpawner names its ghoul by EntityKey instead of carrying a record, so the key must
        // stay in step with the creep table. At factor 1 the Cooldown of 4 is the starting
        // interval, and the negative FuseAdd row shortens it. PlayCast gives the summoning an
        // animation, where the moles of main_boss_creep come with None.
        AddBoss(built, "urdshas_boss_creep", "Boss_Urdshas", GroundBossFlags | EntityFlags.Spawner, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.Necromancy | EntityGroups.Summon,
            [M(ModifierTypes.MaxHP, 3500), M(ModifierTypes.MoveSpeed, 60), M(ModifierTypes.Cooldown, 4), M(ModifierTypes.Cooldown, -0.01898734f, ModifierGroups.FuseAdd),
                M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10), M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 0,
            components: [.. BossLife(onDeadFirst: true), SummonSpawner("ghoul_creep", 1, 0.1f, 1f, PlayTypes.PlayCast)]);
        // Everything special happens around its death: DeathSpawner is the only component beyond
        // the life set, and there is no summoning while it lives, hence no Cooldown row. The
        // carrierStop of 2.25 is shorter than the 6 of the two carriers.
        AddBoss(built, "miniboss_creep", "Boss_miniboss", GroundBossFlags | EntityFlags.Spawner, EntityGroups.Ground | EntityGroups.Swarm | EntityGroups.Boss,
            [M(ModifierTypes.MaxHP, 1500), M(ModifierTypes.MoveSpeed, 120), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10),
                M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMinor, 0, ramp: (10, 4, 0.9f), carrierStop: 2.25f,
            components: [.. BossLife(onDeadFirst: false), DeathSpawner("fast_creep_mod2", 2, 0.25f, 1f)]);
        // Has nothing beyond the life components, yet passes them explicitly: left out, AddBoss
        // would put on-dead before move, and this record wants move first. The ramp gives
        // CreepFuse Full 20, Low 11 and Percent 0.94.
        AddBoss(built, "harpy_boss_creep", "Boss_harpy", FlyBossFlags, EntityGroups.Air | EntityGroups.Boss,
            [M(ModifierTypes.MaxHP, 3800), M(ModifierTypes.MoveSpeed, 135), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10),
                M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 0, ramp: (20, 11, 0.94f), components: BossLife(onDeadFirst: false));
        // Summons one yeti_creep per Cooldown, starting at 1 x 7.5 = 7.5 and falling with the
        // negative FuseAdd row. The DelayWave of 0.1 is the spawner's own delay and comes on top
        // of the interval, not out of it.
        AddBoss(built, "mountain_king_boss_creep", "Boss_mountainking", GroundBossFlags | EntityFlags.Spawner, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.Frost | EntityGroups.Summon,
            [M(ModifierTypes.MaxHP, 3300), M(ModifierTypes.MoveSpeed, 60), M(ModifierTypes.Range, 450), M(ModifierTypes.Cooldown, 7.5f),
                M(ModifierTypes.Cooldown, -0.03797468f, ModifierGroups.FuseAdd), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10),
                M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 0,
            components: [.. BossLife(onDeadFirst: true), SummonSpawner("yeti_creep", 1, 0.1f, 1f, PlayTypes.PlayCast)]);
        // The Cooldown row is short, 0.5, and the summoner stretches it with its factor: 3 x 0.5 =
        // 1.5 between pairs of swarm_fly_creep before the FuseAdd row counts. Changing the row
        // therefore moves the summoning interval by three times as much. To retime the summoning
        // alone, change cooldownFactor. TowerDamager is given no source name here.
        AddBoss(built, "zeppelin_boss_creep", "Boss_zeppelin", FlyBossFlags | EntityFlags.Spawner, EntityGroups.Air | EntityGroups.Boss | EntityGroups.Summon,
            [M(ModifierTypes.MaxHP, 5900), M(ModifierTypes.Damage, 120), M(ModifierTypes.Range, 200), M(ModifierTypes.MoveSpeed, 60), M(ModifierTypes.Cooldown, 0.5f),
                M(ModifierTypes.Cooldown, -0.0018987342f, ModifierGroups.FuseAdd), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10),
                M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 1,
            components:
            [
                .. BossLife(onDeadFirst: true),
                SummonSpawner("swarm_fly_creep", 2, 0.2f, 0f, PlayTypes.PlayCast, swarm: 1, cooldownFactor: 3f),
                DeathAura(),
                TowerDamager(),
            ]);
        // The life components are spelled out because BossLife cannot pass antiStealth on to
        // OnDead. The order equals BossLife(onDeadFirst: false), so a component added to BossLife
        // later has to be added here by hand. The antiStealth argument belongs with the Stealth
        // row: this boss is hidden while it walks.
        AddBoss(built, "obscure_boss_creep", "Boss_obscure", GroundBossFlags, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.StealthAlways,
            [M(ModifierTypes.MaxHP, 2000), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10), M(ModifierTypes.Stealth, 1),
                M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 0,
            components: [BossTiming(), Health(), Move(), OnDead(antiStealth: true)]);
        // Its character lies in rows and flags alone: MagicImmune, a BlockRange of 5000, and two
        // extra tower-target flags. With components left out, AddBoss gives it the default life
        // set, on-dead before move. The ramp is Full 35, Low 25 and Percent 0.9.
        AddBoss(built, "voodoo_boss_creep", "Boss_voodoo", GroundBossFlags | EntityFlags.WitcherTowerTarget | EntityFlags.IceTowerTarget,
            EntityGroups.Ground | EntityGroups.Boss | EntityGroups.MagicOrImmune,
            [M(ModifierTypes.MaxHP, 2000), M(ModifierTypes.MoveSpeed, 120), M(ModifierTypes.BlockRange, 5000), M(ModifierTypes.MaxPlayerDamage, 10),
                M(ModifierTypes.LumenReward, 10), M(ModifierTypes.NotResurrected, 1), M(ModifierTypes.MagicImmune, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMinor, 1, ramp: (35, 25, 0.9f));
        // Unlike the other summoners that start from a base Cooldown and a FuseAdd row, this one
        // has the base row only, so no FuseAdd share shortens the 8 between bombers. It summons
        // the same bomber_creep that carrier_boss_creep releases on death, so changing that creep
        // affects both bosses.
        AddBoss(built, "goblin_boss_creep", "Boss_goblin", GroundBossFlags | EntityFlags.Spawner, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.TargetDamage | EntityGroups.Summon,
            [M(ModifierTypes.MaxHP, 2200), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.Range, 450), M(ModifierTypes.Cooldown, 8), M(ModifierTypes.MaxPlayerDamage, 10),
                M(ModifierTypes.LumenReward, 10), M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 0,
            components: [.. BossLife(onDeadFirst: true), SummonSpawner("bomber_creep", 1, 0.2f, 1f, PlayTypes.PlayCast)]);
        // A plain runner: default life components, no ramp, so CreepFuse gets null, and no carrier
        // settings. Its speed of 150 and the Adventurer flag are what its record adds.
        // BeforLastWave is 2 here, against 0 or 1 for the rest of this family.
        AddBoss(built, "forwarder_boss_creep", "Boss_Forwarder", GroundBossFlags | EntityFlags.Adventurer, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.LongRange,
            [M(ModifierTypes.MaxHP, 1800), M(ModifierTypes.MoveSpeed, 150), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10),
                M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMinor, 2);

        // A boss of our own: the swamp story level ends with it, and no boss family had it. It takes the
        // scarecrow's armoured form (its entrance plays the scarecrow's cinematic); it has no card of
        // its own in the catalogue, so it carries no card flag.
        AddBoss(built, "swamp_boss_creep", "Boss_swamp", GroundBossFlags & ~EntityFlags.HasCard, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.Armor,
            ScarecrowRows(), EntityGenerationGroups.BossMajor, 0);
    }

    /// <summary>
    /// Each call builds a new array, so the scarecrow and the swamp boss share values but not the
    /// array itself. UniversalDamageResistance appears twice on purpose: 30 is the base, and the
    /// FuseAdd row is an additional share in another modifier group. Merging the two rows would
    /// lose that split.
    /// </summary>
    private static ModifierSettings[] ScarecrowRows() =>
    [
        M(ModifierTypes.MaxHP, 3250), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.Range, 150), M(ModifierTypes.UniversalDamageResistance, 30),
        M(ModifierTypes.UniversalDamageResistance, 0.37974682f, ModifierGroups.FuseAdd), M(ModifierTypes.Defended, 1), M(ModifierTypes.MaxPlayerDamage, 10),
        M(ModifierTypes.LumenReward, 10), M(ModifierTypes.NotResurrected, 1), CreepCrewRow(),
    ];

    // ----- the bosses that place entities of their own -----

    private static void AddPlacingBosses(Dictionary<string, EntitySettings> built)
    {
        // TotemPlacer reads two of these rows: Cooldown 4 is the interval between totems, and
        // Range 150 is how far from the boss a totem may be planted. The totem has a Range row of
        // its own, so changing the boss's does not change the one in DruidHealTotem. The totem's
        // aura pulses every 0.1 while its healing effect lasts 0.55, so the effect outlives the
        // gap between pulses.
        AddBoss(built, "druid_boss_creep", "Boss_druid", GroundBossFlags | EntityFlags.Spawner, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.Buffing | EntityGroups.Totems,
            [M(ModifierTypes.MaxHP, 2800), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.Range, 150), M(ModifierTypes.Cooldown, 4),
                M(ModifierTypes.Cooldown, -0.01898734f, ModifierGroups.FuseAdd), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10),
                M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 2,
            components: [.. BossLife(onDeadFirst: true), TotemPlacer(DruidHealTotem(), PlayTypes.PlayCast)]);
        // Plants through the same TotemPlacer as the druid but twice as often at the base, every 2
        // against 4, and without a cast animation. Its totem has no aura; the 2500 hit points and
        // the blocked node are its whole effect. The Range row of 150 is the planting radius.
        AddBoss(built, "scavenger_boss_creep", "Boss_scavenger", GroundBossFlags | EntityFlags.Spawner, EntityGroups.Ground | EntityGroups.Boss,
            [M(ModifierTypes.MaxHP, 4500), M(ModifierTypes.MoveSpeed, 60), M(ModifierTypes.Cooldown, 2), M(ModifierTypes.Cooldown, -0.012658228f, ModifierGroups.FuseAdd),
                M(ModifierTypes.Range, 150), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10), M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMinor, 3,
            components: [.. BossLife(onDeadFirst: true), TotemPlacer(ScavengerTotem(), PlayTypes.None)]);
        // Does not use TotemPlacer because fog follows other rules: the radius is a fixed 100
        // instead of the Range row, the node filter is left at its defaults, and the spawner does
        // not set IgnoreSpawnerPathNodes. Only Cooldown is read by the spawner itself, so the
        // Duration rows do not alter how often a cloud is placed.
        AddBoss(built, "catboss_creep", "Boss_Catboss", GroundBossFlags, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.Fog,
            [M(ModifierTypes.MaxHP, 2500), M(ModifierTypes.MoveSpeed, 112.5f), M(ModifierTypes.Cooldown, 4), M(ModifierTypes.Cooldown, -0.03797468f, ModifierGroups.FuseAdd),
                M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10), M(ModifierTypes.NotResurrected, 1), M(ModifierTypes.Duration, 4.5f),
                M(ModifierTypes.Duration, 0.101265825f, ModifierGroups.FuseAdd), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 2,
            components:
            [
                .. BossLife(onDeadFirst: true),
                new SpawnerComponentSettings
                {
                    UpdateCondition = UpdateCondition.OnAliveSpawn,
                    Cooldown = Get(1f, ModifierTypes.Cooldown),
                    Radius = Get(100f),
                    SpawnNodeFilterSettings = new NodeFilterSettings(),
                    SpawnParams = new SpawnParams { EntitySettings = FogCloud() },
                },
            ]);
        // The boss is the invisible head of ten segments that carry the hit points. A segment
        // takes MoveSpeed and MaxHpCoef from the boss through ModifiersFromSource, so speed is
        // changed here, but base hit points are changed in GlowwormSegment. This record has no
        // LumenReward row because the segments pay: 10 x 1 = 10, the amount other bosses carry
        // themselves. On death the spawner sends three large creeps 1 apart, so the last follows
        // the first by 2.
        AddBoss(built, "glowworms_boss_creep", "Boss_glowworms", GroundBossFlags | EntityFlags.Spawner | EntityFlags.WitcherTowerTarget,
            EntityGroups.Ground | EntityGroups.Swarm | EntityGroups.Boss,
            [M(ModifierTypes.MaxHP, 850), M(ModifierTypes.MoveSpeed, 150), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.NotResurrected, 1),
                M(ModifierTypes.AntiStun, 1), M(ModifierTypes.AntiSlow, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMinor, 0, ramp: (25, 15, 0.9f), carrierStop: 3f,
            components:
            [
                new StateSwitcherSettings
                {
                    // Written out because BossTiming has no parameter for DeadAnimationDuration.
                    // AliveDuration of -1 sets no time limit on living. The dead state of 12 is 2
                    // longer than a segment's 10, and leaves ample room for the three creeps that
                    // the spawner with UpdateCondition.OnDead sends 1 apart.
                    CinematicDuration = 5f, SpawnDuration = 0f, AliveDuration = -1f, DeadDuration = 12f, DespawnDuration = 0f, DeadAnimationDuration = 3f,
                },
                Move(),
                new GroupComponentSettings { EntitySettings = GlowwormSegment(), Count = 10, MoveSpeedPercentReductionPerDeath = 1f },
                new SpawnerComponentSettings
                {
                    UpdateCondition = UpdateCondition.OnDead,
                    CheckIfCurrentNodeValidPath = true,
                    SpawnParams = new SpawnParams { Count = 3, DelayBetween = 1f, CheckDead = true, EntitySettings = GlowwormChainLargeCreep() },
                },
            ]);
        // Its totem works as a decoy: PriorityTarget and AttackPriority 100 on ChampionTargetTotem
        // draw towers that sort by attack priority. A new one is planted every 3 at the base,
        // within the Range of 150, with no animation on the boss. The totem's 1500 hit points
        // decide how long the distraction lasts.
        AddBoss(built, "champion_boss_creep", "Boss_Champion", GroundBossFlags | EntityFlags.Spawner,
            EntityGroups.Ground | EntityGroups.Boss | EntityGroups.AggroTotemsSpawn | EntityGroups.Totems,
            [M(ModifierTypes.MaxHP, 2200), M(ModifierTypes.MoveSpeed, 120), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10), M(ModifierTypes.Cooldown, 3),
                M(ModifierTypes.Cooldown, -0.012658228f, ModifierGroups.FuseAdd), M(ModifierTypes.Range, 150), M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMinor, 2,
            components: [.. BossLife(onDeadFirst: true), TotemPlacer(ChampionTargetTotem(), PlayTypes.None)]);
    }

    /// <summary>Every cooldown, plants the given totem on a free build or road node within the boss's range, off its own path.</summary>
    private static SpawnerComponentSettings TotemPlacer(EntitySettings totem, PlayTypes playOnSpawn) => new()
    {
        UpdateCondition = UpdateCondition.OnAliveSpawn,
        Cooldown = Get(1f, ModifierTypes.Cooldown),
        Radius = Get(1f, ModifierTypes.Range),
        SpawnNodeFilterSettings = TotemSpawnNodeFilter(),
        IgnoreSpawnerPathNodes = true,
        PlayTypeOnSpawn = playOnSpawn,
        SpawnParams = new SpawnParams { EntitySettings = totem },
    };

    /// <summary>Free build or road nodes that keep no route open and are not closed to totems.</summary>
    private static NodeFilterSettings TotemSpawnNodeFilter() => new()
    {
        AnyTypes = TileTypes.Build | TileTypes.Path,
        NotOccupied = true,
        IsLockPath = false,
        IgnoreCantSpawnTotem = true,
    };

    /// <summary>
    /// Shared by the three totem records; the druid's adds WitcherTowerTarget and the champion's
    /// adds HasCard, while the scavenger's uses it as it is. GroundOccupier goes together with the
    /// TotemOccupier component these records also list, so keep both when writing a new totem.
    /// </summary>
    private const EntityFlags PlacedTotemFlags = EntityFlags.Totem | EntityFlags.Ground | EntityFlags.GroundOccupier | EntityFlags.LevelAuraTarget;

    /// <summary>A totem that occupies its node and keeps other totems off it.</summary>
    private static OccupierComponentSettings TotemOccupier() => new() { OccupierOnStart = true, BlockTotemSpawn = true };

    /// <summary>The druid's heal totem: heals the living creeps around it over time; stunned for a moment when it is planted.</summary>
    private static EntitySettings DruidHealTotem() => new()
    {
        Key = "heal_totem",
        PrefabName = "heal_totem",
        Flags = PlacedTotemFlags | EntityFlags.WitcherTowerTarget,
        FuseSettings = new FuseSettings { FuseMaxHpKind = 2 },
        Modifiers = [M(ModifierTypes.MaxHP, 1000), M(ModifierTypes.Range, 150), M(ModifierTypes.LumenReward, 1)],
        Abilities = [new AbilitySettings { AbilityType = AbilityTypes.Debuff, Duration = Get(2.5f), Modifiers = [M(ModifierTypes.Stun, 1)] }],
        Components =
        [
            Timing(deadDuration: 5.2f),
            Health(),
            TotemOccupier(),
            OnDead(),
            new AuraComponentSettings
            {
                UpdateCondition = UpdateCondition.OnAliveAura,
                FilterSettings = new EntityFilterSettings
                {
                    ContainsFlags = EntityFlags.Creep, WithHealth = true, States = [EntityStates.Alive], Ignore = [ModifierTypes.BuffImmune],
                },
                Cooldown = Get(0.1f),
            },
            new OnTargetHitCasterSettings
            {
                AbilitySettings = new AbilitySettings
                {
                    AbilityType = AbilityTypes.Dot | AbilityTypes.Buff | AbilityTypes.Removable,
                    AbilityGroup = "HealTotem",
                    Heal = HealOf(0.04f),
                    Duration = Get(0.55f),
                    TicksPerSecond = 2f,
                },
            },
        ],
    };

    /// <summary>The scavenger's totem: it does nothing but occupy its node until it is destroyed.</summary>
    private static EntitySettings ScavengerTotem() => new()
    {
        Key = "totem",
        PrefabName = "totem",
        Flags = PlacedTotemFlags,
        Groups = EntityGroups.Totems,
        FuseSettings = new FuseSettings { FuseMaxHpKind = 2 },
        Modifiers = [M(ModifierTypes.MaxHP, 2500), M(ModifierTypes.LumenReward, 1)],
        Components = [Timing(deadDuration: 5.2f), Health(), TotemOccupier(), OnDead()],
    };

    /// <summary>The champion's target totem: first in the order of towers that sort by attack priority; it tells the battle once when it turns alive.</summary>
    private static EntitySettings ChampionTargetTotem() => new()
    {
        Key = "target_totem",
        PrefabName = "target_totem",
        Flags = PlacedTotemFlags | EntityFlags.HasCard,
        Groups = EntityGroups.Totems,
        FuseSettings = new FuseSettings { FuseMaxHpKind = 2 },
        Modifiers = [M(ModifierTypes.MaxHP, 1500), M(ModifierTypes.LumenReward, 1), M(ModifierTypes.PriorityTarget, 1), M(ModifierTypes.AttackPriority, 100)],
        Components =
        [
            Timing(deadDuration: 1f, spawnDuration: 1.1f),
            Health(),
            TotemOccupier(),
            OnDead(),
            new NotificationComponentSettings { OperationState = EntityStates.Alive, Once = true },
        ],
    };

    /// <summary>The body of a chain segment: dead bodies stay 10 s, 3 s when they die fast.</summary>
    private static StateSwitcherSettings SegmentTiming() =>
        new() { SpawnDuration = 0f, AliveDuration = -1f, DeadDuration = 10f, DespawnDuration = 0f, DeadAnimationDuration = 3f };

    /// <summary>One segment of the glowworm chain: it moves at the boss's speed and keeps the boss's hit-point scaling.</summary>
    private static EntitySettings GlowwormSegment() => new()
    {
        Key = "glowworms_base_creep",
        PrefabName = "glowworms_base_creep",
        Flags = CardlessGroundCreepFlags,
        FuseSettings = new FuseSettings { FuseMaxHpKind = 2, FullHpFuseLevel = 25, HpPercentAtLowFuseLevel = 0.6f },
        ModifiersFromSource = [M(ModifierTypes.MoveSpeed, 1), M(ModifierTypes.MaxHpCoef, 1, ModifierGroups.AbilityMax)],
        Modifiers =
        [
            M(ModifierTypes.MaxHP, 850), M(ModifierTypes.MaxPlayerDamage, 0), M(ModifierTypes.LumenReward, 1), M(ModifierTypes.NotResurrected, 1),
            M(ModifierTypes.AntiStun, 1), M(ModifierTypes.AntiSlow, 1), M(ModifierTypes.CanMove, 1),
        ],
        Components = [SegmentTiming(), Health(), Move(), OnDead()],
        TornadoSettings = Tornado(20, 50),
    };

    /// <summary>The large creeps the glowworm chain leaves when it dies; they keep the boss's hit-point scaling.</summary>
    private static EntitySettings GlowwormChainLargeCreep() => new()
    {
        PrefabName = "large_creep_mod1",
        Flags = CardlessGroundCreepFlags,
        FuseSettings = new FuseSettings { FuseMaxHpKind = 2 },
        ModifiersFromSource = [M(ModifierTypes.MaxHpCoef, 1, ModifierGroups.AbilityMax)],
        Modifiers = [M(ModifierTypes.MaxHP, 1150), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.MaxPlayerDamage, 3), M(ModifierTypes.LumenReward, 1)],
        Components = [SegmentTiming(), Health(), Move(), OnDead()],
        TornadoSettings = Tornado(20, 50),
    };

    // ----- the bosses that shoot, cast, trigger or attract -----

    private static void AddFightingBosses(Dictionary<string, EntitySettings> built)
    {
        // HealerShooter selects the wounded creeps and CreepHealer turns each hit into healing, so
        // neither has an effect without the other. The heal depends on the target's own maximum:
        // the boss at 2000 restores 160 to itself, and a creep with 1000 gets 80. Hit points and
        // speed are the two arguments of HealerBossRows; the other rows are shared with
        // anubis_boss_creep.
        AddBoss(built, "witchdoctor_boss_creep", "Boss_witchdoctor", GroundBossFlags, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.Buffing,
            HealerBossRows(2000, 90), EntityGenerationGroups.BossMajor, 2,
            components: [.. BossLife(onDeadFirst: false), HealerShooter(), CreepHealer()]);
        // The witchdoctor's healing pair with more hit points and speed, plus BerserkReaction,
        // which is spread because it yields a set of components. They stand between the life set
        // and the shooter. Since healing is a share of maximum hit points, this boss restores 0.08
        // x 4500 = 360 to itself per hit at its base value.
        AddBoss(built, "anubis_boss_creep", "Boss_anubis", GroundBossFlags, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.Buffing,
            HealerBossRows(4500, 110), EntityGenerationGroups.BossMajor, 2,
            components: [.. BossLife(onDeadFirst: false), .. BerserkReaction(), HealerShooter(), CreepHealer()]);
        // CorpseEater provides the hits and the liquidator answers them by healing the boss
        // itself. HealSelf is built with dependsEffectiveness, and Effectiveness has only a
        // FuseAdd row here, so dropping that row would take away what the record gives the heal to
        // grow on.
        AddBoss(built, "ghoul_boss_creep", "Boss_ghoul", GroundBossFlags, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.Necromancy,
            [M(ModifierTypes.MaxHP, 2000), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.Range, 100), M(ModifierTypes.FireRate, 0.4f), M(ModifierTypes.MaxPlayerDamage, 10),
                M(ModifierTypes.LumenReward, 10), M(ModifierTypes.Effectiveness, 5.063291f, ModifierGroups.FuseAdd), M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 0,
            components: [.. BossLife(onDeadFirst: false), CorpseEater(), new OnTargetHitLiquidatorSettings { HealSelf = HealOf(0.5f, dependsEffectiveness: true) }]);
        // The aura pulses every 0.1 and the buff lasts 0.2, so creeps in range stay covered
        // without a gap, and the protection runs out by itself soon after they leave or the boss
        // dies. A Duration below the pulse interval would make it flicker. WithSelf includes the
        // boss, while creeps with BuffImmune are left out. The resistance sits in
        // DependentModifiers, apart from the fixed Defended mark.
        AddBoss(built, "forester_boss_creep", "Boss_Forester", GroundBossFlags | EntityFlags.WitcherTowerTarget | EntityFlags.IceTowerTarget,
            EntityGroups.Ground | EntityGroups.Boss | EntityGroups.Armor,
            [M(ModifierTypes.MaxHP, 2500), M(ModifierTypes.MoveSpeed, 135), M(ModifierTypes.Range, 750), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10),
                M(ModifierTypes.Effectiveness, 5.063291f, ModifierGroups.FuseAdd), M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 1,
            components:
            [
                .. BossLife(onDeadFirst: true),
                new AuraComponentSettings
                {
                    UpdateCondition = UpdateCondition.OnAliveAura,
                    FilterSettings = new EntityFilterSettings
                    {
                        ContainsFlags = EntityFlags.Creep, WithHealth = true, WithSelf = true, States = [EntityStates.Alive], Ignore = [ModifierTypes.BuffImmune],
                    },
                    Cooldown = Get(0.1f),
                },
                new OnTargetHitCasterSettings
                {
                    AbilitySettings = new AbilitySettings
                    {
                        AbilityType = AbilityTypes.Buff | AbilityTypes.Removable,
                        Duration = Get(0.2f),
                        Modifiers = [M(ModifierTypes.Defended, 1)],
                        DependentModifiers = [M(ModifierTypes.UniversalDamageResistance, 5)],
                    },
                },
            ]);
        // Three steps are joined by name: "Shooter" hits one tower, the splash spreads that hit
        // over a 120 degree cone as "Splash", and both TowerDamager and the burn caster listen to
        // "Splash". Renaming one end breaks the link. WithCenterTarget keeps the tower first hit
        // among the victims. The burn lasts 0.5 x Duration 2 = 1, and its damage value is 0.1 of
        // the Damage row, 2 at the base of 20.
        AddBoss(built, "dragon_boss_creep", "Boss_dragon", FlyBossFlags, EntityGroups.Air | EntityGroups.Boss | EntityGroups.TargetDamage,
            [M(ModifierTypes.FireRate, 0.4f), M(ModifierTypes.Range, 250), M(ModifierTypes.Damage, 20), M(ModifierTypes.Damage, 0.37974682f, ModifierGroups.FuseAdd),
                M(ModifierTypes.Duration, 2), M(ModifierTypes.MaxHP, 6900), M(ModifierTypes.MoveSpeed, 67.5f), M(ModifierTypes.MaxPlayerDamage, 10),
                M(ModifierTypes.LumenReward, 10), M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 2, ramp: (25, 0, 0.65f),
            components:
            [
                .. BossLife(onDeadFirst: true, BossTiming(cinematic: 6f)),
                new ShooterSettings
                {
                    ShooterName = "Shooter",
                    UpdateCondition = UpdateCondition.OnAliveShoot,
                    AimingType = AimingTypes.Direct,
                    PlayType = PlayTypes.PlayDo,
                    Priority = 1,
                    TargetsCount = 1,
                    StopAimingDelay = 1f,
                    SortSettings = [EntityComparers.AttackPriority, EntityComparers.Distance],
                    FilterSettings = TowerTargetFilter(),
                    BulletEntitySettings = EmptyBullet(0.1f, 1000f),
                },
                new OnTargetHitSplashSettings
                {
                    RequiredSource = "Shooter",
                    ShooterName = "Splash",
                    SplashFilterSettings = LivingTowerFilter(),
                    WithCenterTarget = true,
                    Radius = Get(1f, ModifierTypes.Range),
                    ConeAngle = Get(120f),
                },
                TowerDamager("Splash"),
                new OnTargetHitCasterSettings
                {
                    RequiredSource = "Splash",
                    AbilitySettings = new AbilitySettings
                    {
                        AbilityType = AbilityTypes.Dot | AbilityTypes.Removable | AbilityTypes.Debuff,
                        AbilityGroup = "Burn",
                        Duration = Get(0.5f, ModifierTypes.Duration),
                        OnDeadBehavior = OnDeadBehaviors.Stay,
                        Damage = new Damage { DamageType = DamageTypes.NoDodge, Value = 0.1f, ModType = ModifierTypes.Damage },
                        TicksPerSecond = 1f,
                        Modifiers = [M(ModifierTypes.Burn, 1)],
                    },
                },
            ]);
        // TargetsCount of -1 sets no limit, so one cast reaches the moving creeps in the 180
        // degree cone. The speed buff is applied on hit, after the invisible bullet's start time
        // of 0.75 and its flight. The filter does not set WithSelf, unlike the healers' shooter,
        // and it skips creeps with BuffImmune. The buff's length of 2 is fixed and does not follow
        // FireRate, so a higher rate means less time between buffs.
        AddBoss(built, "teamster_boss_creep", "Boss_teamster", GroundBossFlags, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.Buffing,
            [M(ModifierTypes.MaxHP, 4000), M(ModifierTypes.MoveSpeed, 75), M(ModifierTypes.Range, 300), M(ModifierTypes.FireRate, 0.2f),
                M(ModifierTypes.FireRate, 0.0025316458f, ModifierGroups.FuseAdd), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10),
                M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 2,
            components:
            [
                .. BossLife(onDeadFirst: false, BossTiming(cinematic: 5.1f)),
                new ShooterSettings
                {
                    UpdateCondition = UpdateCondition.OnAliveShoot,
                    PlayType = PlayTypes.PlayCast,
                    TargetsCount = -1,
                    FilterSettings = new EntityFilterSettings
                    {
                        ContainsFlags = EntityFlags.Creep, WithMover = true, States = [EntityStates.Alive], Ignore = [ModifierTypes.BuffImmune],
                    },
                    ConeAngle = Get(180f),
                    BulletEntitySettings = EmptyBullet(0.75f, 2000f),
                },
                new OnTargetHitCasterSettings
                {
                    AbilitySettings = new AbilitySettings
                    {
                        AbilityType = AbilityTypes.Buff | AbilityTypes.Removable,
                        Duration = Get(2f),
                        Modifiers = [M(ModifierTypes.Accelerated, 1), M(ModifierTypes.MoveSpeedPercentBonus, 135, ModifierGroups.AbilitySum)],
                    },
                },
            ]);
        // An ice bullet hits one tower, the splash named "AOE" spreads from the target's position,
        // and the caster puts a 1 long debuff on the towers it reaches. It slows firing and does
        // no damage, as there is no TowerDamager. The splash radius is a fixed 350: it equals the
        // Range row but is not tied to it, so changing Range moves the shooting distance alone.
        // The RequiredSource strings must match the ShooterName values.
        AddBoss(built, "frostmage_boss_creep", "Boss_frostmage", GroundBossFlags, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.Frost,
            [M(ModifierTypes.Range, 350), M(ModifierTypes.FireRate, 1), M(ModifierTypes.MaxHP, 2200), M(ModifierTypes.MoveSpeed, 135), M(ModifierTypes.MaxPlayerDamage, 10),
                M(ModifierTypes.LumenReward, 10), M(ModifierTypes.Effectiveness, 5.063291f, ModifierGroups.FuseAdd), M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 1,
            components:
            [
                .. BossLife(onDeadFirst: false),
                new ShooterSettings
                {
                    ShooterName = "BulletShooter",
                    UpdateCondition = UpdateCondition.OnAliveShoot,
                    PlayType = PlayTypes.PlayCast,
                    TargetsCount = 1,
                    SortSettings = [EntityComparers.AttackPriority, EntityComparers.Distance],
                    ConeAngle = Get(120f),
                    FilterSettings = TowerTargetFilter(),
                    BulletEntitySettings = BossBullet("ice_bullet", startDuration: 0.25f, hitDuration: 0.3f),
                },
                new OnTargetHitSplashSettings
                {
                    RequiredSource = "BulletShooter",
                    ShooterName = "AOE",
                    SplashFilterSettings = LivingTowerFilter(),
                    WithCenterTarget = true,
                    InTargetPosition = true,
                    Radius = Get(350f),
                },
                new OnTargetHitCasterSettings
                {
                    RequiredSource = "AOE",
                    AbilitySettings = new AbilitySettings
                    {
                        AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff,
                        Duration = Get(1f),
                        Modifiers = [M(ModifierTypes.Misfired, 1)],
                        DependentModifiers = [M(ModifierTypes.FireRatePercentReduction, 12, ModifierGroups.AbilityMax)],
                    },
                },
            ]);
        // Each Cooldown, 5 at the base and less with the FuseAdd row, it pulls the nearest
        // resource entity. Ignoring those that already have LumenAttracted makes the next pull
        // choose another one instead of the same. The Spawn state is allowed along with Alive, so
        // a resource can be taken while it is still appearing. Only living towers matter to other
        // bosses' filters; this one looks for Resource instead.
        AddBoss(built, "lumenmage_boss_creep", "Boss_lumenmage", GroundBossFlags | EntityFlags.WitcherTowerTarget, EntityGroups.Ground | EntityGroups.Boss,
            [M(ModifierTypes.MaxHP, 2500), M(ModifierTypes.MoveSpeed, 112.5f), M(ModifierTypes.Range, 2000), M(ModifierTypes.Cooldown, 5),
                M(ModifierTypes.Cooldown, -0.028481012f, ModifierGroups.FuseAdd), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10),
                M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMinor, 1, ramp: (50, 0, 0.4f),
            components:
            [
                .. BossLife(onDeadFirst: true),
                new LumenAttractComponentSettings
                {
                    UpdateCondition = UpdateCondition.LumenAttractAura,
                    PlayCast = true,
                    TargetsCount = 1,
                    Cooldown = Get(1f, ModifierTypes.Cooldown),
                    SortSettings = [EntityComparers.Distance],
                    FilterSettings = new EntityFilterSettings
                    {
                        ContainsFlags = EntityFlags.Resource, States = [EntityStates.Alive, EntityStates.Spawn], Ignore = [ModifierTypes.LumenAttracted],
                    },
                },
            ]);
        // Fires in bursts: it starts with 4 shots loaded, and once they are spent Ammunition needs
        // a Recharge of 6, which restores the full load. FireRate 4 therefore sets the pace within
        // a burst, while the pause depends on Recharge. BlindRange 80 sits inside the Range of
        // 250. TowerDamager needs no source name, as the shooter is the only source of hits.
        AddBoss(built, "firemage_boss_creep", "Boss_firemage", GroundBossFlags, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.TargetDamage,
            [M(ModifierTypes.MaxHP, 4000), M(ModifierTypes.MoveSpeed, 67), M(ModifierTypes.Damage, 10), M(ModifierTypes.Damage, 0.5063291f, ModifierGroups.FuseAdd),
                M(ModifierTypes.Range, 250), M(ModifierTypes.FireRate, 4), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10),
                M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 1,
            components:
            [
                .. BossLife(onDeadFirst: false, BossTiming(cinematic: 5.5f)),
                new ShooterSettings
                {
                    UpdateCondition = UpdateCondition.OnAliveShoot,
                    PlayType = PlayTypes.PlayCast,
                    TargetsCount = 1,
                    SortSettings = [EntityComparers.AttackPriority, EntityComparers.Distance],
                    BlindRange = 80f,
                    ConeAngle = Get(120f),
                    FilterSettings = LivingTowerFilter(),
                    Ammunition = new Ammunition { ShotsCount = 4, ChargedOnStart = true, Recharge = Get(6f), FullRecharge = true },
                    BulletEntitySettings = BossBullet("fire_bullet", startDuration: 0.5f, hitDuration: 2f),
                },
                TowerDamager(),
            ]);
        // Life components are spelled out because BossLife cannot pass antiUnderground to OnDead.
        // The boss travels with Underground 1; each trigger, every 5 at the base, casts a -1 on
        // itself that cancels it, 1 - 1 = 0. The same trigger feeds the splash, whose radius is
        // the Range row of 200, and TowerDamager listens to "Splash". Both effects hang on the
        // name "Trigger", so rename it in all places or in none.
        AddBoss(built, "worm_boss_creep", "Boss_worm", GroundBossFlags | EntityFlags.UndergroundPath, EntityGroups.Underground | EntityGroups.GroundLight | EntityGroups.Boss,
            [M(ModifierTypes.MaxHP, 2800), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.Cooldown, 5), M(ModifierTypes.Duration, 1),
                M(ModifierTypes.Damage, 100), M(ModifierTypes.Range, 200), M(ModifierTypes.LumenReward, 10), M(ModifierTypes.Underground, 1), M(ModifierTypes.NotResurrected, 1),
                UndergroundCrewRow(), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 1, ramp: (55, 47, 0.92f),
            components:
            [
                BossTiming(), Health(), Move(), OnDead(antiUnderground: true),
                new TriggerComponentSettings { ShooterName = "Trigger", Cooldown = Get(1f, ModifierTypes.Cooldown), PlayType = PlayTypes.PlayCast },
                SelfCastFromTrigger(M(ModifierTypes.Underground, -1)),
                new OnTargetHitSplashSettings
                {
                    RequiredSource = "Trigger",
                    ShooterName = "Splash",
                    SplashFilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Tower, States = [EntityStates.Alive] },
                    Radius = Get(1f, ModifierTypes.Range),
                    PlaySplash = PlayCondition.Always,
                    RaseUnderSilenceCast = true,
                },
                TowerDamager("Splash"),
            ]);
        // The shooter picks creeps that can be resurrected and, unlike the other creep filters
        // here, asks for no Alive state, which would shut out the dead ones it is meant for. The
        // healer then resurrects and sets no Heal amount. Bosses carry NotResurrected 1 to be kept
        // out of this. Its own body stays 2.3 instead of 10, through BossTiming's deadDuration.
        AddBoss(built, "necromancer_boss_creep", "Boss_necromancer", GroundBossFlags, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.Necromancy,
            [M(ModifierTypes.MaxHP, 2000), M(ModifierTypes.MoveSpeed, 112.5f), M(ModifierTypes.FireRate, 0.6f), M(ModifierTypes.Range, 150), M(ModifierTypes.MaxPlayerDamage, 10),
                M(ModifierTypes.LumenReward, 10), M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 1,
            components:
            [
                .. BossLife(onDeadFirst: true, BossTiming(deadDuration: 2.3f)),
                new ShooterSettings
                {
                    UpdateCondition = UpdateCondition.OnAliveShoot,
                    ActiveInFog = true,
                    PlayType = PlayTypes.PlayCast,
                    TargetsCount = -1,
                    FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, WithHealth = true, CanResurrect = true },
                },
                new OnTargetHitHealerSettings { Resurrect = true },
            ]);
    }

    /// <summary>The rows of the two healing bosses: they differ in hit points and speed only.</summary>
    private static ModifierSettings[] HealerBossRows(float maxHp, float moveSpeed) =>
    [
        M(ModifierTypes.MaxHP, maxHp), M(ModifierTypes.MoveSpeed, moveSpeed), M(ModifierTypes.Range, 263), M(ModifierTypes.FireRate, 0.4f),
        M(ModifierTypes.FireRate, 0.005063291f, ModifierGroups.FuseAdd), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10),
        M(ModifierTypes.NotResurrected, 1), CreepCrewRow(),
    ];

    /// <summary>Hits at once, without a bullet, every wounded living creep within range, the boss included.</summary>
    private static ShooterSettings HealerShooter() => new()
    {
        UpdateCondition = UpdateCondition.OnAliveShoot,
        ActiveInFog = true,
        PlayType = PlayTypes.PlayCast,
        TargetsCount = -1,
        FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, WithSelf = true, NotFullHealth = true, States = [EntityStates.Alive] },
    };

    /// <summary>Each hit heals the target by 8 % of its own maximum hit points.</summary>
    private static OnTargetHitHealerSettings CreepHealer() => new() { Heal = HealOf(0.08f) };

    /// <summary>An invisible projectile that flies straight to its target.</summary>
    private static BulletEntitySettings EmptyBullet(float startDuration, float speed) => new()
    {
        PrefabName = "empty_bullet",
        ActiveModes = EntityActiveModes.Normal,
        FlyType = MoveTypes.Move,
        BulletType = BulletTypes.Target,
        StartDuration = startDuration,
        FlightDuration = -1f,
        HitDuration = 0f,
        Speed = speed,
        Stuck = false,
    };

    /// <summary>A boss's projectile that flies straight to its target and sticks in it.</summary>
    private static BulletEntitySettings BossBullet(string prefabName, float startDuration, float hitDuration) => new()
    {
        PrefabName = prefabName,
        ActiveModes = EntityActiveModes.Normal,
        FlyType = MoveTypes.Move,
        BulletType = BulletTypes.Target,
        Stuck = true,
        StartDuration = startDuration,
        FlightDuration = -1f,
        HitDuration = hitDuration,
        Speed = 1000f,
    };

    /// <summary>Shoots a fire bullet at one tower within range.</summary>
    private static ShooterSettings CarrierShooter(EntityComparers first) => new()
    {
        UpdateCondition = UpdateCondition.OnAliveShoot,
        TargetsCount = 1,
        AimingType = AimingTypes.Direct,
        PlayType = PlayTypes.PlayDo,
        SortSettings = [first, EntityComparers.Distance],
        FilterSettings = TowerTargetFilter(),
        BulletEntitySettings = BossBullet("fire_bullet", startDuration: 0.15f, hitDuration: 2f),
    };

    /// <summary>While alive, every cooldown (times the factor) sends creeps of the creep table along the boss's path from where it stands.</summary>
    private static SpawnerComponentSettings SummonSpawner(string key, int count, float delayWave, float delayBetween, PlayTypes playOnSpawn, int swarm = 0,
        float cooldownFactor = 1f) => new()
    {
        UpdateCondition = UpdateCondition.OnAliveSpawn,
        CheckIfCurrentNodeValidPath = true,
        Cooldown = Get(cooldownFactor, ModifierTypes.Cooldown),
        PlayTypeOnSpawn = playOnSpawn,
        SpawnParams = new SpawnParams { EntityKey = key, Count = count, DelayWave = delayWave, DelayBetween = delayBetween, Swarm = swarm, CheckDead = true },
    };

    /// <summary>The boss timing: a cinematic on first sight, alive until killed or arrived, its body 10 s.</summary>
    private static StateSwitcherSettings BossTiming(float cinematic = 5f, float deadDuration = 10f) =>
        new() { CinematicDuration = cinematic, SpawnDuration = 0f, AliveDuration = -1f, DeadDuration = deadDuration, DespawnDuration = 0f };

    /// <summary>A boss's life components: timing, health, then on-dead and move in the record's order.</summary>
    private static EntityComponentSettings[] BossLife(bool onDeadFirst, StateSwitcherSettings? timing = null) => onDeadFirst
        ? [timing ?? BossTiming(), Health(), OnDead(), Move()]
        : [timing ?? BossTiming(), Health(), Move(), OnDead()];

    /// <summary>A boss: a wave of its own (one boss), its hit points scaled on hard plans against 180 Lumen.</summary>
    private static void AddBoss(Dictionary<string, EntitySettings> built, string id, string icon, EntityFlags flags, EntityGroups groups, ModifierSettings[] modifiers,
        EntityGenerationGroups group, int beforLastWave, bool alreadyKnown = false, (int Full, int Low, float Percent)? ramp = null, float? carrierStop = null,
        EntityComponentSettings[]? components = null)
    {
        // The id serves both as the dictionary key and as PrefabName, so renaming a boss also
        // changes the prefab it asks for. A null carrierStop leaves CarrierSettings null, while 0
        // would still create them. Leaving components out gives the on-dead-first life set;
        // passing an array replaces that set entirely, so it must bring its own timing and health.
        // The limits of 1 and 1 hold a boss wave to a single boss.
        AddUnique(built, id, new EntitySettings
        {
            PrefabName = id,
            Icon = icon,
            AlreadyKnown = alreadyKnown,
            Flags = flags,
            Groups = groups,
            FuseSettings = CreepFuse(ramp),
            CarrierSettings = carrierStop is float stop ? new CarrierSettings { StopTimeAfterDropLumen = stop } : null,
            Modifiers = modifiers,
            Components = components ?? BossLife(onDeadFirst: true),
            GenerationSettings = new EntityGenerationSettings
            {
                Group = group,
                BeforLastWave = beforLastWave,
                DpsLumen = 180,
                MinCountInWave = 1,
                MaxCountInWave = 1,
            },
        }, "the boss table");
    }
}
