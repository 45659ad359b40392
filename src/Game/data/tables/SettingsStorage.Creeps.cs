namespace Korv;

/// <summary>
/// The design records of the creeps, bosses, map events, totems and anomalies, and of the battle's
/// own utility entities (the Lumen mine, the path hint, the tower spawner and the placeholders).
/// </summary>
public static partial class SettingsStorage
{
    private const EntityFlags GroundCreepFlags = EntityFlags.Creep | EntityFlags.Ground | EntityFlags.LevelAuraTarget | EntityFlags.HasCard;
    private const EntityFlags FlyCreepFlags = EntityFlags.Creep | EntityFlags.Fly | EntityFlags.LevelAuraTarget | EntityFlags.HasCard;

    private static void InitializeCreepEntitySettings()
    {
        AddCreep("fire_creep", "Firecreep", GroundCreepFlags | EntityFlags.FireCreep, EntityGroups.Ground | EntityGroups.Single,
            [M(ModifierTypes.MaxHP, 700), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.Cooldown, 5), M(ModifierTypes.ColdDamageResistance, 80),
                M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            Tornado(80, 100), Generation(EntityGenerationGroups.Major, 3, 1.2f, 2, 6, 1, 0.6f, 4.5f));
        AddCreep("small_creep", "Small", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Single,
            [M(ModifierTypes.MaxHP, 400), M(ModifierTypes.MoveSpeed, 150), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            Tornado(100, 100), Generation(EntityGenerationGroups.Minor, 0, 1f, 2, 7, 1, 0.5f, 3f), alreadyKnown: true);
        AddCreep("antipoison_small_creep", "antipoison_small", GroundCreepFlags | EntityFlags.PoisonCreep, EntityGroups.Ground | EntityGroups.Single,
            [M(ModifierTypes.MaxHP, 400), M(ModifierTypes.MoveSpeed, 150), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            Tornado(100, 100), Generation(EntityGenerationGroups.Minor, 0, 1f, 2, 7, 1, 0.5f, 3f), alreadyKnown: true);
        AddCreep("fast_creep", "Fast", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Single,
            [M(ModifierTypes.MaxHP, 235), M(ModifierTypes.MoveSpeed, 255), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            Tornado(100, 100), Generation(EntityGenerationGroups.Minor, 0, 1f, 2, 7, 1, 0.4f, 3f), alreadyKnown: true);
        AddCreep("fast_creep_b", "Fast", EntityFlags.Creep | EntityFlags.Ground | EntityFlags.LevelAuraTarget, EntityGroups.Ground | EntityGroups.Single,
            [M(ModifierTypes.MaxHP, 100), M(ModifierTypes.MoveSpeed, 255), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2),
                M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            Tornado(100, 100), Generation(EntityGenerationGroups.Minor, 0, 1f, 4, 7, 1, 0.4f, 3f), alreadyKnown: true, prefabName: "fast_creep",
            modifiersFromSource: [M(ModifierTypes.MaxHpCoef, 1, ModifierGroups.AbilityMax)]);
        AddCreep("base_creep", "Medium", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Single | EntityGroups.SelfBuff,
            [M(ModifierTypes.MaxHP, 400), M(ModifierTypes.MoveSpeed, 150), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2),
                M(ModifierTypes.Effectiveness, 3.164557f, ModifierGroups.FuseAdd), CreepCrewRow()],
            Tornado(70, 80), Generation(EntityGenerationGroups.Major, 3, 1.2f, 3, 6, 1, 0.8f, 4.5f),
            abilities:
            [
                new AbilitySettings
                {
                    AbilityType = AbilityTypes.Dot | AbilityTypes.Buff,
                    Heal = new Heal { Value = 0.1f, ModType = ModifierTypes.MaxHP, DependsEffectiveness = true },
                    Duration = new ModifierGetter { Value = -1f },
                    TicksPerSecond = 1f,
                },
            ]);
        AddCreep("large_creep", "Large", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Single,
            [M(ModifierTypes.MaxHP, 910), M(ModifierTypes.UniversalDamageResistance, 10), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.MaxPlayerDamage, 1),
                M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            Tornado(20, 50), Generation(EntityGenerationGroups.Minor, 5, 1.1f, 2, 4, 1, 1.5f, 6.5f), alreadyKnown: true);
        AddCreep("yeti_creep", "Yeti", GroundCreepFlags | EntityFlags.IceCreep, EntityGroups.Ground | EntityGroups.Single,
            [M(ModifierTypes.MaxHP, 700), M(ModifierTypes.FireDamageResistance, 80), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.MaxPlayerDamage, 1),
                M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            Tornado(30, 60), Generation(EntityGenerationGroups.Major, 3, 0.7f, 3, 7, 1, 0.5f, 4f));
        AddCreep("crystalbug_creep", "CrystalBug", FlyCreepFlags | EntityFlags.PoisonCreep, EntityGroups.Air | EntityGroups.Single,
            [M(ModifierTypes.MaxHP, 790), M(ModifierTypes.MoveSpeed, 165), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            null, Generation(EntityGenerationGroups.Major, 5, 1.2f, 2, 6, 1, 1f, 5.5f), ramp: (20, 11, 0.94f));
        AddCreep("robot_creep", "Robot", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Single | EntityGroups.Armor,
            [M(ModifierTypes.MaxHP, 600), M(ModifierTypes.MoveSpeed, 100.5f), M(ModifierTypes.UniversalDamageResistance, 50),
                M(ModifierTypes.UniversalDamageResistance, 0.37974682f, ModifierGroups.FuseAdd), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2),
                M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            Tornado(20, 50), Generation(EntityGenerationGroups.Major, 3, 1.4f, 2, 6, 1, 0.9f, 5f));
        AddCreep("adventurer_creep", "Forwarder", GroundCreepFlags | EntityFlags.Adventurer, EntityGroups.Ground | EntityGroups.Single | EntityGroups.LongRange,
            [M(ModifierTypes.MaxHP, 550), M(ModifierTypes.MoveSpeed, 150), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            Tornado(40, 60), Generation(EntityGenerationGroups.Minor, 3, 1f, 2, 6, 1, 0.7f, 3.5f));
        AddCreep("swarm_creep", "Swarm", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Swarm,
            [M(ModifierTypes.MaxHP, 675), M(ModifierTypes.MoveSpeed, 30), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 1), CreepCrewRow()],
            Tornado(100, 40), Generation(EntityGenerationGroups.Major, 3, 1.05f, 8, 25, 3, 1.4f, 2.5f, swarm: 2), alreadyKnown: true);
        AddCreep("swarm_fly_creep", "Swarm_Fly", FlyCreepFlags, EntityGroups.Air | EntityGroups.Swarm,
            [M(ModifierTypes.MaxHP, 250), M(ModifierTypes.MoveSpeed, 225), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 1), CreepCrewRow()],
            null, Generation(EntityGenerationGroups.Major, 5, 1.05f, 8, 20, 4, 0.7f, 2.5f, swarm: 2), ramp: (20, 11, 0.94f));
        AddCreep("fly_creep", "Medium_Fly", FlyCreepFlags, EntityGroups.Air | EntityGroups.Single,
            [M(ModifierTypes.MaxHP, 790), M(ModifierTypes.MoveSpeed, 165), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            null, Generation(EntityGenerationGroups.Major, 3, 0.7f, 3, 7, 1, 0.5f, 4f), ramp: (20, 11, 0.94f));
        AddCreep("fly_armor_creep", "Fly_armor", FlyCreepFlags, EntityGroups.Air | EntityGroups.Single | EntityGroups.Armor,
            [M(ModifierTypes.MaxHP, 790), M(ModifierTypes.MoveSpeed, 120), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2),
                M(ModifierTypes.UniversalDamageResistance, 20), CreepCrewRow()],
            null, Generation(EntityGenerationGroups.Major, 3, 0.7f, 3, 7, 1, 0.5f, 4f), ramp: (20, 11, 0.94f));
        AddCreep("fly_zone51_creep", "Medium_Fly", FlyCreepFlags, EntityGroups.Air | EntityGroups.Single,
            [M(ModifierTypes.MaxHP, 948), M(ModifierTypes.MoveSpeed, 165), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            null, Generation(EntityGenerationGroups.Major, 3, 0.7f, 3, 7, 1, 0.5f, 4f), ramp: (20, 11, 0.94f));
        AddCreep("immune_creep", "Immune", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Single | EntityGroups.ControlOrImmune,
            [M(ModifierTypes.MaxHP, 650), M(ModifierTypes.MoveSpeed, 225), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2),
                M(ModifierTypes.AntiSlow, 1), M(ModifierTypes.NotResurrected, 1), M(ModifierTypes.AntiStun, 1), M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            null, Generation(EntityGenerationGroups.Minor, 7, 1.2f, 3, 5, 1, 0.5f, 3.5f), ramp: (25, 15, 0.9f),
            timing: new StateSwitcherSettings { SpawnDuration = 0f, AliveDuration = -1f, DeadDuration = 30f, DespawnDuration = 0f });
        AddCreep("mole_creep", "Moles", GroundCreepFlags | EntityFlags.UndergroundPath, EntityGroups.Underground | EntityGroups.Swarm,
            [M(ModifierTypes.MaxHP, 150), M(ModifierTypes.MoveSpeed, 150), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2),
                M(ModifierTypes.Underground, 1), M(ModifierTypes.NotResurrected, 1), UndergroundCrewRow(), CreepCrewRow()],
            null, Generation(EntityGenerationGroups.Major, 4, 1f, 6, 20, 1, 1.5f, 4f, swarm: 2), ramp: (55, 47, 0.92f));
        AddCreep("rats_creep", "swarm_fast", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Swarm,
            [M(ModifierTypes.MaxHP, 305), M(ModifierTypes.MoveSpeed, 165), M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 1), CreepCrewRow()],
            Tornado(80, 80), Generation(EntityGenerationGroups.Major, 3, 1f, 8, 25, 3, 0.65f, 2.5f, swarm: 2), alreadyKnown: true);
        AddCreep("witcher_creep", "Witcher", GroundCreepFlags | EntityFlags.WitcherTowerTarget, EntityGroups.Ground | EntityGroups.Single | EntityGroups.MagicOrImmune,
            [M(ModifierTypes.MaxHP, 600), M(ModifierTypes.UniversalDamageResistance, 20), M(ModifierTypes.MoveSpeed, 120), M(ModifierTypes.MagicImmune, 1),
                M(ModifierTypes.MaxPlayerDamage, 1), M(ModifierTypes.LumenReward, 2), M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            Tornado(40, 60), Generation(EntityGenerationGroups.Minor, 0, 1.3f, 2, 6, 1, 0.5f, 4f), ramp: (35, 25, 0.9f));
        AddCreep("dodger_creep", "Dodger", GroundCreepFlags, EntityGroups.Ground | EntityGroups.Swarm,
            [M(ModifierTypes.MaxHP, 650), M(ModifierTypes.MoveSpeed, 120), M(ModifierTypes.DodgeChance, 50), M(ModifierTypes.MaxPlayerDamage, 1),
                M(ModifierTypes.LumenReward, 2), CreepCrewRow()],
            Tornado(30, 90), Generation(EntityGenerationGroups.Major, 3, 1.25f, 3, 5, 1, 0.5f, 3.5f));
    }

    private static ModifierSettings M(ModifierTypes type, float value, ModifierGroups group = ModifierGroups.None) =>
        new() { ModType = type, Value = value, Group = group };

    /// <summary>The crew talent that lowers enemy hit points applies to the creep.</summary>
    private static CrewMemberModifierSettings CreepCrewRow() =>
        new() { CrewMemberTalentType = CrewMemberTalentType.DecreaseCreapHP, ModType = ModifierTypes.MaxHPPercentReduction, Value = 1f };

    /// <summary>The crew talent that slows underground enemies applies to the creep.</summary>
    private static CrewMemberModifierSettings UndergroundCrewRow() =>
        new() { CrewMemberTalentType = CrewMemberTalentType.EntDecreaseUndeground, ModType = ModifierTypes.MoveSpeedPercentReduction, Value = 1f };

    private static TornadoSettings Tornado(float affectChance, float inPathHitChance) =>
        new() { AffectChance = affectChance, AffectMinTime = 2f, AffectMaxTime = 10f, ThrowMaxRange = 500f, InPathHitChance = inPathHitChance };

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

    private static void AddCreep(string id, string icon, EntityFlags flags, EntityGroups groups, ModifierSettings[] modifiers, TornadoSettings? tornado,
        EntityGenerationSettings generation, bool alreadyKnown = false, (int Full, int Low, float Percent)? ramp = null, string? prefabName = null,
        ModifierSettings[]? modifiersFromSource = null, AbilitySettings[]? abilities = null, StateSwitcherSettings? timing = null)
    {
        var fuse = new FuseSettings { FuseMaxHpKind = 2 };
        if (ramp is { } r)
        {
            fuse.FullHpFuseLevel = r.Full;
            fuse.LowHpFuseLevel = r.Low;
            fuse.HpPercentAtLowFuseLevel = r.Percent;
        }
        AddUnique(_entitySettings, id, new EntitySettings
        {
            PrefabName = prefabName ?? id,
            Icon = icon,
            AlreadyKnown = alreadyKnown,
            Flags = flags,
            Groups = groups,
            FuseSettings = fuse,
            ModifiersFromSource = modifiersFromSource,
            Modifiers = modifiers,
            Abilities = abilities,
            Components = [timing ?? CreepTiming(), new HealthComponentSettings { StartHPCoef = 1f }],
            TornadoSettings = tornado,
            GenerationSettings = generation,
        }, "the entity table");
    }

    private const EntityFlags GroundBossFlags = EntityFlags.Creep | EntityFlags.Ground | EntityFlags.Boss | EntityFlags.LevelAuraTarget | EntityFlags.HasCard;
    private const EntityFlags FlyBossFlags = EntityFlags.Creep | EntityFlags.Fly | EntityFlags.Boss | EntityFlags.LevelAuraTarget | EntityFlags.HasCard;

    private static void InitializeBossEntitySettings()
    {
        AddBoss("carrier_boss_creep", "Boss_carrier", GroundBossFlags | EntityFlags.Spawner, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.TargetDamage,
            [M(ModifierTypes.MaxHP, 2300), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.Damage, 30), M(ModifierTypes.Range, 250), M(ModifierTypes.FireRate, 0.8f),
                M(ModifierTypes.UniversalDamageResistance, 15), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10), M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 0, carrierStop: 6f);
        AddBoss("carrier_zone51_boss_creep", "Boss_carrier", GroundBossFlags | EntityFlags.Spawner, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.TargetDamage,
            [M(ModifierTypes.MaxHP, 2300), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.Damage, 30), M(ModifierTypes.Range, 250), M(ModifierTypes.FireRate, 0.8f),
                M(ModifierTypes.Cooldown, 4), M(ModifierTypes.UniversalDamageResistance, 15), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10),
                M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 0, carrierStop: 6f);
        AddBoss("main_boss_creep", "Boss_Urdnag", GroundBossFlags | EntityFlags.Spawner, EntityGroups.Underground | EntityGroups.Ground | EntityGroups.Boss,
            [M(ModifierTypes.MaxHP, 2250), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10), M(ModifierTypes.Cooldown, 5),
                M(ModifierTypes.Cooldown, -0.03797468f, ModifierGroups.FuseAdd), M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 0, alreadyKnown: true);
        AddBoss("immune_boss_creep", "Boss_immune", GroundBossFlags | EntityFlags.WitcherTowerTarget, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.ControlOrImmune,
            [M(ModifierTypes.MaxHP, 1500), M(ModifierTypes.MoveSpeed, 225), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10), M(ModifierTypes.AntiSlow, 1),
                M(ModifierTypes.NotResurrected, 1), M(ModifierTypes.AntiStun, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMinor, 0, ramp: (25, 15, 0.9f));
        AddBoss("bronnerog_boss_creep", "Boss_Bronnerog", GroundBossFlags, EntityGroups.Ground | EntityGroups.Boss,
            [M(ModifierTypes.MaxHP, 2290), M(ModifierTypes.UniversalDamageResistance, 20), M(ModifierTypes.MoveSpeed, 105), M(ModifierTypes.Range, 150),
                M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10), M(ModifierTypes.PriorityTarget, 1), M(ModifierTypes.AttackPriority, 200),
                M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMinor, 1, alreadyKnown: true, cinematic: 3.5f);
        AddBoss("scarecrow_boss_creep", "Boss_scarecrow", GroundBossFlags, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.Armor,
            [M(ModifierTypes.MaxHP, 3250), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.Range, 150), M(ModifierTypes.UniversalDamageResistance, 30),
                M(ModifierTypes.UniversalDamageResistance, 0.37974682f, ModifierGroups.FuseAdd), M(ModifierTypes.Defended, 1), M(ModifierTypes.MaxPlayerDamage, 10),
                M(ModifierTypes.LumenReward, 10), M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 0);
        AddBoss("urdshas_boss_creep", "Boss_Urdshas", GroundBossFlags | EntityFlags.Spawner, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.Necromancy | EntityGroups.Summon,
            [M(ModifierTypes.MaxHP, 3500), M(ModifierTypes.MoveSpeed, 60), M(ModifierTypes.Cooldown, 4), M(ModifierTypes.Cooldown, -0.01898734f, ModifierGroups.FuseAdd),
                M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10), M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 0);
        AddBoss("miniboss_creep", "Boss_miniboss", GroundBossFlags | EntityFlags.Spawner, EntityGroups.Ground | EntityGroups.Swarm | EntityGroups.Boss,
            [M(ModifierTypes.MaxHP, 1500), M(ModifierTypes.MoveSpeed, 120), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10),
                M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMinor, 0, ramp: (10, 4, 0.9f), carrierStop: 2.25f);
        AddBoss("harpy_boss_creep", "Boss_harpy", FlyBossFlags, EntityGroups.Air | EntityGroups.Boss,
            [M(ModifierTypes.MaxHP, 3800), M(ModifierTypes.MoveSpeed, 135), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10),
                M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 0, ramp: (20, 11, 0.94f));
        AddBoss("mountain_king_boss_creep", "Boss_mountainking", GroundBossFlags | EntityFlags.Spawner, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.Frost | EntityGroups.Summon,
            [M(ModifierTypes.MaxHP, 3300), M(ModifierTypes.MoveSpeed, 60), M(ModifierTypes.Range, 450), M(ModifierTypes.Cooldown, 7.5f),
                M(ModifierTypes.Cooldown, -0.03797468f, ModifierGroups.FuseAdd), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10),
                M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 0);
        AddBoss("zeppelin_boss_creep", "Boss_zeppelin", FlyBossFlags | EntityFlags.Spawner, EntityGroups.Air | EntityGroups.Boss | EntityGroups.Summon,
            [M(ModifierTypes.MaxHP, 5900), M(ModifierTypes.Damage, 120), M(ModifierTypes.Range, 200), M(ModifierTypes.MoveSpeed, 60), M(ModifierTypes.Cooldown, 0.5f),
                M(ModifierTypes.Cooldown, -0.0018987342f, ModifierGroups.FuseAdd), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10),
                M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 1);
        AddBoss("obscure_boss_creep", "Boss_obscure", GroundBossFlags, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.StealthAlways,
            [M(ModifierTypes.MaxHP, 2000), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10), M(ModifierTypes.Stealth, 1),
                M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 0);
        AddBoss("voodoo_boss_creep", "Boss_voodoo", GroundBossFlags | EntityFlags.WitcherTowerTarget | EntityFlags.IceTowerTarget,
            EntityGroups.Ground | EntityGroups.Boss | EntityGroups.MagicOrImmune,
            [M(ModifierTypes.MaxHP, 2000), M(ModifierTypes.MoveSpeed, 120), M(ModifierTypes.BlockRange, 5000), M(ModifierTypes.MaxPlayerDamage, 10),
                M(ModifierTypes.LumenReward, 10), M(ModifierTypes.NotResurrected, 1), M(ModifierTypes.MagicImmune, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMinor, 1, ramp: (35, 25, 0.9f));
        AddBoss("goblin_boss_creep", "Boss_goblin", GroundBossFlags | EntityFlags.Spawner, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.TargetDamage | EntityGroups.Summon,
            [M(ModifierTypes.MaxHP, 2200), M(ModifierTypes.MoveSpeed, 90), M(ModifierTypes.Range, 450), M(ModifierTypes.Cooldown, 8), M(ModifierTypes.MaxPlayerDamage, 10),
                M(ModifierTypes.LumenReward, 10), M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMajor, 0);
        AddBoss("forwarder_boss_creep", "Boss_Forwarder", GroundBossFlags | EntityFlags.Adventurer, EntityGroups.Ground | EntityGroups.Boss | EntityGroups.LongRange,
            [M(ModifierTypes.MaxHP, 1800), M(ModifierTypes.MoveSpeed, 150), M(ModifierTypes.MaxPlayerDamage, 10), M(ModifierTypes.LumenReward, 10),
                M(ModifierTypes.NotResurrected, 1), CreepCrewRow()],
            EntityGenerationGroups.BossMinor, 2);
    }

    /// <summary>A boss: a wave of its own (one boss), its cinematic on first sight, its hit points scaled on hard plans against 180 Lumen.</summary>
    private static void AddBoss(string id, string icon, EntityFlags flags, EntityGroups groups, ModifierSettings[] modifiers, EntityGenerationGroups group, int beforLastWave,
        bool alreadyKnown = false, (int Full, int Low, float Percent)? ramp = null, float? carrierStop = null, float cinematic = 5f)
    {
        var fuse = new FuseSettings { FuseMaxHpKind = 2 };
        if (ramp is { } r)
        {
            fuse.FullHpFuseLevel = r.Full;
            fuse.LowHpFuseLevel = r.Low;
            fuse.HpPercentAtLowFuseLevel = r.Percent;
        }
        AddUnique(_entitySettings, id, new EntitySettings
        {
            PrefabName = id,
            Icon = icon,
            AlreadyKnown = alreadyKnown,
            Flags = flags,
            Groups = groups,
            FuseSettings = fuse,
            CarrierSettings = carrierStop is float stop ? new CarrierSettings { StopTimeAfterDropLumen = stop } : null,
            Modifiers = modifiers,
            Components =
            [
                new StateSwitcherSettings { CinematicDuration = cinematic, SpawnDuration = 0f, AliveDuration = -1f, DeadDuration = 10f, DespawnDuration = 0f },
                new HealthComponentSettings { StartHPCoef = 1f },
            ],
            GenerationSettings = new EntityGenerationSettings
            {
                Group = group,
                BeforLastWave = beforLastWave,
                DpsLumen = 180,
                MinCountInWave = 1,
                MaxCountInWave = 1,
            },
        }, "the entity table");
    }

    private static void InitializeEventEntitySettings()
    {
        AddTalentEvent("decrease_enemy_hp", EntityFlags.Creep, EntityFlags.NoEffected, AbilityTypes.Debuff, []);
        AddTalentEvent("decrease_enemy_speed", EntityFlags.Creep, EntityFlags.Fly | EntityFlags.UndergroundPath | EntityFlags.NoEffected, AbilityTypes.Debuff,
            [TalentRow(CrewMemberTalentType.DecreaseCreapSpeed, ModifierTypes.MoveSpeedPercentReduction, 1f)]);
        AddTalentEvent("castle_curse_ground_enemy", EntityFlags.Creep, EntityFlags.Fly | EntityFlags.UndergroundPath | EntityFlags.NoEffected, AbilityTypes.Debuff,
            [TalentRow(CrewMemberTalentType.DecreaseCreapSpeed, ModifierTypes.MoveSpeedPercentReduction, 1f)]);
        AddTalentEvent("decrease_fly_enemy_speed", EntityFlags.Fly, EntityFlags.NoEffected, AbilityTypes.Debuff,
            [TalentRow(CrewMemberTalentType.CastleCurseGroundCreaps, ModifierTypes.UniversalDamageVulnerability, 1f)]);
        AddTalentEvent("castle_curse_fly_enemy", EntityFlags.Fly, EntityFlags.NoEffected, AbilityTypes.Debuff,
            [TalentRow(CrewMemberTalentType.CastleCurseFlyCreaps, ModifierTypes.UniversalDamageVulnerability, 1f)]);
        AddTalentEvent("castle_curse_underground_enemy", EntityFlags.UndergroundPath, EntityFlags.NoEffected, AbilityTypes.Debuff,
            [TalentRow(CrewMemberTalentType.CastleCurseUndergroundCreaps, ModifierTypes.UniversalDamageVulnerability, 1f)]);
        AddTalentEvent("decrease_enemy_attack_speed", EntityFlags.Creep, EntityFlags.NoEffected, AbilityTypes.Debuff,
            [TalentRow(CrewMemberTalentType.DecreaseCreapAttackSpeed, ModifierTypes.FireRatePercentReduction, 1f)]);
        AddTalentEvent("decrease_enemy_damage", EntityFlags.Creep, EntityFlags.NoEffected, AbilityTypes.Debuff,
            [TalentRow(CrewMemberTalentType.DecreaseCreapDamage, ModifierTypes.DamagePercentReduction, 0f)]);
        AddTalentEvent("increase_tower_damage", EntityFlags.Tower, EntityFlags.NoEffected, AbilityTypes.Buff, null);
        AddTalentEvent("increase_tower_hp", EntityFlags.Tower, EntityFlags.NoEffected, AbilityTypes.Buff,
            [TalentRow(CrewMemberTalentType.IncreaseTowerHP, ModifierTypes.MaxHPPercentBonus, 1f)]);
    }

    private static CrewMemberModifierSettings TalentRow(CrewMemberTalentType talent, ModifierTypes type, float value) =>
        new() { CrewMemberTalentType = talent, ModType = type, Value = value };

    /// <summary>
    /// An invisible carrier of a crew talent: while alive it casts, every half second, its ability on
    /// every entity within 5000 that its filter lets through; the ability's crew rows take the player's
    /// crew bonus for their talent.
    /// </summary>
    private static void AddTalentEvent(string id, EntityFlags containsFlags, EntityFlags notContainsFlags, AbilityTypes abilityType, ModifierSettings[]? abilityModifiers)
    {
        AddUnique(_entitySettings, id, new EntitySettings
        {
            PrefabName = "empty",
            ActiveModes = EntityActiveModes.StartAndPause,
            Flags = EntityFlags.Magic | EntityFlags.Event | EntityFlags.LevelAuraTarget,
            Groups = EntityGroups.LongRange,
            FuseSettings = new FuseSettings(),
            Modifiers = [M(ModifierTypes.Range, 5000)],
            Components =
            [
                new StateSwitcherSettings { SpawnDuration = 0.1f, AliveDuration = -1f, DeadDuration = 0f, DespawnDuration = 0f },
                new GlobalDebuffSettings
                {
                    Cooldown = new ModifierGetter { Value = 0.5f },
                    FilterSettings = new EntityFilterSettings
                    {
                        ContainsFlags = containsFlags,
                        NotContainsFlags = notContainsFlags,
                        States = [EntityStates.Alive, EntityStates.Spawn],
                    },
                    AbilitySettings = new AbilitySettings
                    {
                        AbilityType = abilityType,
                        Duration = new ModifierGetter { Value = 1f },
                        Modifiers = abilityModifiers,
                    },
                },
            ],
            GenerationSettings = new EntityGenerationSettings { DifficaltyInc = 0f },
        }, "the entity table");
    }

    private static void InitializeTotemEntitySettings()
    {
    }

    private static void InitializeAnomalyEntitySettings()
    {
    }

    /// <summary>The utility entities, looked up by their fixed ids; added last of the entity families.</summary>
    private static void InitializeMainEntities()
    {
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
}
