namespace Korv;

// The map events and the anomalies: portals and burrows, the four map-wide fogs, the night, the storm,
// the tornado, the wind, the blindness, the crew talent carriers, and the nine tower anomalies.
public static partial class SettingsStorage
{
    private const EntityFlags PortalMask = EntityFlags.Totem | EntityFlags.Ground | EntityFlags.Portal | EntityFlags.Event
        | EntityFlags.LevelAuraTarget | EntityFlags.HasCard | EntityFlags.Occupier;

    private const EntityFlags EventMask = EntityFlags.Magic | EntityFlags.Event | EntityFlags.LevelAuraTarget | EntityFlags.HasCard;

    private static StateSwitcherSettings EventTiming(float spawn, float dead) =>
        new() { SpawnDuration = spawn, AliveDuration = -1f, DeadDuration = dead, DespawnDuration = 0f };

    private static EntityGenerationSettings EventGeneration(float difficultyInc) => new() { DifficaltyInc = difficultyInc };

    private static void AddEvent(EntitySettings settings, string id) => AddUnique(_entitySettings, id, settings, "the entity table");

    private static void InitializeEventEntitySettings()
    {
        AddPortalEvents();
        AddGlobalFog("global_fog_with_target_magic", EntityFlags.Magic | EntityFlags.Event | EntityFlags.HasCard, 0f,
            new GlobalFogComponentSettings { Type = GlobalFogType.CloudsWithTarget, Interval = 10f, FogStartPosition = 700, FogEndPosition = -300 },
            StreamCloud("global_fog_with_target_magic", EntityActiveModes.Normal, null, MoveTypes.MoveWithoutRotation), 2.01f);
        AddGlobalFog("global_fog_with_direction_magic", EventMask, 0.1f,
            new GlobalFogComponentSettings { Type = GlobalFogType.CloudsWithDirection, Interval = 10f, FogStartPosition = 700, FogEndPosition = -900 },
            StreamCloud("global_fog_with_direction_magic", EntityActiveModes.Start, new FuseSettings(), MoveTypes.Move), 2.01f);
        AddGlobalFog("global_fog_whole_map_magic", EventMask, 0.1f,
            new GlobalFogComponentSettings { Type = GlobalFogType.WholeMap, FogStep = 4 },
            StillCloud("global_fog_whole_map_magic", EntityActiveModes.StartAndPause), 2.01f);
        AddGlobalFog("global_fog_some_clouds_magic", EntityFlags.Magic | EntityFlags.Event | EntityFlags.LevelAuraTarget, 0.1f,
            new GlobalFogComponentSettings { Type = GlobalFogType.SomeClouds, MiniCloudCount = 8 },
            StillCloud("global_fog_some_clouds_magic", EntityActiveModes.Normal), null);
        AddNight();
        AddStorm();
        AddTornado();
        AddWind();
        AddBlind();
        AddTalentEvents();
    }

    // ----- portals and burrows -----

    private static void AddPortalEvents()
    {
        AddEvent(PortalEvent("small_portal", 2500f, new PortalComponentSettings
        {
            PathType = PathTypes.Ground | PathTypes.Air,
            DestroyIfAlone = true,
            FilterSettings = new EntityFilterSettings { AnyFlags = EntityFlags.Creep | EntityFlags.Resource, WithMover = true, States = [EntityStates.Alive] },
        }, 2.01f), "small_portal");
        AddEvent(PortalEvent("burrow_portal_enter", 3000f, Hole(), 0.65f), "burrow_portal_enter");
        AddEvent(PortalEvent("burrow_portal_exit", 3000f, Hole(), 0.65f), "burrow_portal_exit");
    }

    /// <summary>A creep entering one hole goes underground for good; entering the other (same group) brings it up.</summary>
    private static HoleComponentSettings Hole() => new()
    {
        AbilitySettings = new AbilitySettings
        {
            AbilityType = AbilityTypes.Buff | AbilityTypes.Inheritable,
            AbilityGroup = "Hole",
            Duration = Get(-1f),
            Modifiers = [M(ModifierTypes.Underground, 1f)],
            OnDeadBehavior = OnDeadBehaviors.Stay,
            FilterSettings = new EntityFilterSettings
            {
                ContainsFlags = EntityFlags.Creep | EntityFlags.Ground,
                WithMover = true,
                States = [EntityStates.Spawn, EntityStates.Alive],
                Ignore = [ModifierTypes.OnGround],
            },
        },
        FilterSettings = new EntityFilterSettings
        {
            ContainsFlags = EntityFlags.Creep | EntityFlags.Ground,
            WithMover = true,
            States = [EntityStates.Alive],
            Ignore = [ModifierTypes.OnGround],
        },
    };

    private static EntitySettings PortalEvent(string id, float maxHp, EntityComponentSettings own, float difficultyInc) => new()
    {
        PrefabName = id,
        ActiveModes = EntityActiveModes.StartAndPause,
        Flags = PortalMask,
        Groups = EntityGroups.Totems,
        FuseSettings = new FuseSettings { FuseMaxHpKind = 2 },
        Modifiers = [M(ModifierTypes.MaxHP, maxHp), M(ModifierTypes.LumenReward, 3f)],
        Components =
        [
            EventTiming(1f, 2f),
            new HealthComponentSettings { StartHPCoef = 1f },
            new OccupierComponentSettings { OccupierOnStart = true, BlockTotemSpawn = true },
            new OnDeadComponentSettings { Reward = true },
            own,
        ],
        GenerationSettings = EventGeneration(difficultyInc),
    };

    // ----- the map-wide fogs -----

    private static void AddGlobalFog(string id, EntityFlags flags, float spawn, GlobalFogComponentSettings fog, EntitySettings cloud, float? difficultyInc)
    {
        fog.FogEntitySettings = cloud;
        AddEvent(new EntitySettings
        {
            PrefabName = "fog_magic",
            ActiveModes = EntityActiveModes.StartAndPause,
            Flags = flags,
            Groups = EntityGroups.Fog,
            FuseSettings = new FuseSettings(),
            Modifiers = [M(ModifierTypes.Range, 2000f)],
            Components = [EventTiming(spawn, -1f), fog],
            GenerationSettings = difficultyInc is float inc ? EventGeneration(inc) : null,
        }, id);
    }

    /// <summary>The fog block of a map-wide fog's cloud: every half second, half a second of fog for what stands in its parts.</summary>
    private static FogComponentSettings CloudFog(string managerId) => new()
    {
        AbilitySettings = new AbilitySettings
        {
            AbilityType = AbilityTypes.Buff,
            AbilityGroup = "Fog",
            Duration = Get(0.5f),
            Modifiers = [M(ModifierTypes.InFog, 1f)],
        },
        Cooldown = Get(0.5f),
        FilterSettings = new EntityFilterSettings
        {
            AnyFlags = EntityFlags.Creep | EntityFlags.Totem | EntityFlags.Tower,
            Ignore = [ModifierTypes.Underground, ModifierTypes.AntiFog],
        },
        PartsCount = 4,
        DefaultManagerEntityName = managerId,
    };

    private static EntitySettings StreamCloud(string managerId, EntityActiveModes modes, FuseSettings? fuse, MoveTypes moveType) => new()
    {
        PrefabName = "empty",
        ActiveModes = modes,
        Flags = EntityFlags.Magic | EntityFlags.Fog,
        FuseSettings = fuse,
        Modifiers = [M(ModifierTypes.Range, 250f), M(ModifierTypes.MoveSpeed, 100f)],
        Components = [EventTiming(0f, 0f), new MoveComponentSettings { MoveType = moveType }, CloudFog(managerId)],
    };

    private static EntitySettings StillCloud(string managerId, EntityActiveModes modes) => new()
    {
        PrefabName = "empty",
        ActiveModes = modes,
        Flags = EntityFlags.Magic | EntityFlags.Fog,
        FuseSettings = new FuseSettings(),
        Modifiers = [M(ModifierTypes.Range, 500f)],
        Components = [EventTiming(0f, 0f), CloudFog(managerId)],
    };

    // ----- night, storm, tornado, wind, blindness -----

    private static void AddNight() => AddEvent(new EntitySettings
    {
        PrefabName = "night_magic",
        ActiveModes = EntityActiveModes.StartAndPause,
        Flags = EventMask,
        Groups = EntityGroups.LongRange,
        FuseSettings = new FuseSettings(),
        Modifiers = [M(ModifierTypes.Range, 2000f)],
        Components =
        [
            EventTiming(0f, -1f),
            new NightComponentSettings
            {
                LightFilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Light, NotNew = true, States = [EntityStates.Alive, EntityStates.Spawn] },
                LightEntitySettings = new EntitySettings
                {
                    PrefabName = "empty",
                    ActiveModes = EntityActiveModes.StartAndPause,
                    Flags = EntityFlags.Magic | EntityFlags.Light | EntityFlags.LevelAuraTarget,
                    FuseSettings = new FuseSettings(),
                    Modifiers = [M(ModifierTypes.Range, 350f), M(ModifierTypes.Range, -1.2658228f, ModifierGroups.FuseAdd)],
                    Components =
                    [
                        EventTiming(0f, -1f),
                        new RangeComponentSettings
                        {
                            FilterSettings = new NodeFilterSettings { ContainsTypes = TileTypes.Build, NotOccupied = true, IsLockPath = false },
                            MinCount = 3,
                        },
                    ],
                },
                Cooldown = Get(0.5f),
                FilterSettings = new EntityFilterSettings { AnyFlags = EntityFlags.Creep | EntityFlags.Totem, States = [EntityStates.Spawn, EntityStates.Alive, EntityStates.Dead] },
                AbilitySettings = new AbilitySettings { AbilityType = AbilityTypes.Buff, Duration = Get(1f), Modifiers = [M(ModifierTypes.InNight, 1f)] },
                AbilityForTowersSettings = new AbilitySettings { AbilityType = AbilityTypes.Debuff, Duration = Get(1f), Modifiers = [M(ModifierTypes.RangeReduction, 0f)] },
            },
        ],
        GenerationSettings = EventGeneration(1.01f),
    }, "night_magic");

    private static OnTargetHitDamagerSettings EventDamager(float value, ModifierTypes modType, DamageTypes damageType, EntityFilterSettings? filter, string? requiredSource = null) => new()
    {
        Damage = new Damage { Value = value, ModType = modType, DamageType = damageType },
        FilterSettings = filter,
        RequiredSource = requiredSource,
    };

    private static void AddStorm() => AddEvent(new EntitySettings
    {
        PrefabName = "storm_event",
        ActiveModes = EntityActiveModes.Normal,
        Flags = EventMask,
        Groups = EntityGroups.AOEDamage,
        FuseSettings = new FuseSettings { FuseDamageKind = 4 },
        Modifiers = [M(ModifierTypes.Range, 200f), M(ModifierTypes.Damage, 145f), M(ModifierTypes.Cooldown, 1f), M(ModifierTypes.MoveSpeed, 60f)],
        Components =
        [
            EventTiming(0f, 0f),
            new OccupierComponentSettings { AgroRadius = Get(1f, ModifierTypes.Range) },
            new AuraComponentSettings
            {
                UpdateCondition = UpdateCondition.OnAlive,
                PlayType = PlayTypes.PlayShoot,
                Cooldown = Get(1f, ModifierTypes.Cooldown),
                FilterSettings = new EntityFilterSettings
                {
                    AnyFlags = EntityFlags.Creep | EntityFlags.Totem | EntityFlags.Tower,
                    WithHealth = true,
                    States = [EntityStates.Alive],
                    Ignore = [ModifierTypes.Underground],
                },
            },
            EventDamager(1f, ModifierTypes.Damage, DamageTypes.Universal, new EntityFilterSettings { ContainsFlags = EntityFlags.Totem }),
            EventDamager(4f, ModifierTypes.None, DamageTypes.Universal, new EntityFilterSettings { ContainsFlags = EntityFlags.Tower }),
            EventDamager(1f, ModifierTypes.Damage, DamageTypes.Universal, new EntityFilterSettings { ContainsFlags = EntityFlags.Creep }),
        ],
        GenerationSettings = EventGeneration(3.01f),
    }, "storm_event");

    private static void AddTornado() => AddEvent(new EntitySettings
    {
        PrefabName = "tornado_event",
        ActiveModes = EntityActiveModes.Normal,
        Flags = EventMask,
        Groups = EntityGroups.AOEDamage,
        FuseSettings = new FuseSettings { FuseDamageKind = 4 },
        Modifiers = [M(ModifierTypes.Range, 113f), M(ModifierTypes.Damage, 150f), M(ModifierTypes.FireRate, 2f), M(ModifierTypes.MoveSpeed, 40f)],
        Components =
        [
            EventTiming(0.1f, 0f),
            new MoveComponentSettings { MoveType = MoveTypes.MoveWithoutRotation },
            new RandomPathComponentSettings
            {
                FilterSettings = new NodeFilterSettings { AnyTypes = TileTypes.Build | TileTypes.Path },
                MinRange = Get(60f),
                MaxRange = Get(300f),
                UseNodeWeight = false,
            },
            new OccupierComponentSettings { AgroRadius = Get(1f, ModifierTypes.Range) },
            new ShooterSettings
            {
                ShooterName = "TornadoTowerTotem",
                UpdateCondition = UpdateCondition.OnAliveShoot,
                PlayType = PlayTypes.PlayShoot,
                TargetsCount = -1,
                FilterSettings = new EntityFilterSettings { AnyFlags = EntityFlags.Totem | EntityFlags.Tower, WithHealth = true, States = [EntityStates.Alive] },
            },
            EventDamager(1f, ModifierTypes.Damage, DamageTypes.NoDodge, new EntityFilterSettings { AnyFlags = EntityFlags.Totem }, "TornadoTowerTotem"),
            EventDamager(3f, ModifierTypes.None, DamageTypes.NoDodge, new EntityFilterSettings { AnyFlags = EntityFlags.Tower }, "TornadoTowerTotem"),
            new TornadoComponentSettings
            {
                MaxCreepCount = 4,
                RollChanceDelay = 2f,
                FilterSettings = new EntityFilterSettings
                {
                    ContainsFlags = EntityFlags.Creep,
                    NotContainsFlags = EntityFlags.Boss,
                    WithHealth = true,
                    WithPathComponent = true,
                    TornadoDependent = true,
                    States = [EntityStates.Alive],
                    Ignore = [ModifierTypes.TornadoAffected, ModifierTypes.Underground, ModifierTypes.OnGround, ModifierTypes.AntiStun],
                },
            },
            EventDamager(0.65f, ModifierTypes.Damage, DamageTypes.NoDodge, null, "TornadoCreepFly"),
            EventDamager(3f, ModifierTypes.Damage, DamageTypes.NoDodge, null, "TornadoCreepGround"),
        ],
        GenerationSettings = EventGeneration(2.01f),
    }, "tornado_event");

    private static void AddWind() => AddEvent(new EntitySettings
    {
        PrefabName = "wind_event",
        ActiveModes = EntityActiveModes.Normal,
        Flags = EventMask,
        Groups = 0,
        FuseSettings = new FuseSettings(),
        Modifiers = [M(ModifierTypes.Range, 5000f)],
        Components =
        [
            EventTiming(0.1f, 0f),
            new WindEventComponentSettings
            {
                SpeedModFilterSettings = new EntityFilterSettings
                {
                    ContainsFlags = EntityFlags.Creep,
                    WithHealth = true,
                    States = [EntityStates.Alive],
                    Ignore = [ModifierTypes.AntiSlow, ModifierTypes.TornadoAffected, ModifierTypes.Underground],
                },
                MissModFilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Tower, WindDependent = true, States = [EntityStates.Alive] },
                WindForce = 0.5f,
            },
        ],
        GenerationSettings = EventGeneration(1.01f),
    }, "wind_event");

    private static void AddBlind() => AddEvent(new EntitySettings
    {
        PrefabName = "blind_event",
        ActiveModes = EntityActiveModes.StartAndPause,
        Flags = EventMask,
        Groups = EntityGroups.LongRange,
        FuseSettings = new FuseSettings(),
        Modifiers = [M(ModifierTypes.Range, 5000f)],
        Components =
        [
            EventTiming(0.1f, 0f),
            new BlindComponentSettings
            {
                Cooldown = Get(0.5f),
                FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Tower, NotContainsFlags = EntityFlags.NoEffected, States = [EntityStates.Alive, EntityStates.Spawn] },
                AbilitySettings = new AbilitySettings { AbilityType = AbilityTypes.Debuff, Duration = Get(1f), Modifiers = [M(ModifierTypes.RangeReduction, 95f)] },
            },
        ],
        GenerationSettings = EventGeneration(2.01f),
    }, "blind_event");

    // ----- crew talent carriers -----

    private static void AddTalentEvents()
    {
        AddTalentEvent("decrease_enemy_hp", EntityFlags.Creep, EntityFlags.NoEffected, AbilityTypes.Debuff, []);
        AddTalentEvent("decrease_enemy_speed", EntityFlags.Creep, EntityFlags.Fly | EntityFlags.UndergroundPath | EntityFlags.NoEffected, AbilityTypes.Debuff,
            [TalentRow(CrewMemberTalentType.DecreaseCreapSpeed, ModifierTypes.MoveSpeedPercentReduction, 1f)]);
        AddTalentEvent("castle_curse_ground_enemy", EntityFlags.Creep, EntityFlags.Fly | EntityFlags.UndergroundPath | EntityFlags.NoEffected, AbilityTypes.Debuff,
            [TalentRow(CrewMemberTalentType.CastleCurseGroundCreaps, ModifierTypes.UniversalDamageVulnerability, 1f)]);
        AddTalentEvent("decrease_fly_enemy_speed", EntityFlags.Fly, EntityFlags.NoEffected, AbilityTypes.Debuff,
            [TalentRow(CrewMemberTalentType.SlowdownFlyCreaps, ModifierTypes.MoveSpeedPercentReduction, 1f)]);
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


    // ----- anomalies -----

    private static void InitializeAnomalyEntitySettings()
    {
        AddAnomaly("speed_anomaly", "speed_anomaly", true, 0, Buff(dependent: [M(ModifierTypes.FireRatePercentBonus, 30f, ModifierGroups.AbilitySum)]), -0.35f);
        AddAnomaly("damage_anomaly", "damage_anomaly", true, 0, Buff(dependent: [M(ModifierTypes.DamagePercentBonus, 30f, ModifierGroups.AnomalySum)]), -0.35f);
        AddAnomaly("tower_anomaly", "damage_anomaly", true, 0, Buff(dependent: [M(ModifierTypes.DamagePercentBonus, 30f, ModifierGroups.AnomalySum)]), -0.35f);
        AddAnomaly("range_anomaly", "range_anomaly", true, 0, Buff(dependent: [M(ModifierTypes.RangePercentBonus, 30f)]), -0.35f);
        AddAnomaly("time_anomaly", "range_anomaly", false, 0, Buff(modifiers: [M(ModifierTypes.DurationPercentBonus, 30f)]), -0.21f);
        AddAnomaly("effectiveness_anomaly", "damage_anomaly", false, 0, Buff(modifiers: [M(ModifierTypes.Effectiveness, 30f)]), -0.21f);
        AddAnomaly("stone_anomaly", "range_anomaly", false, EntityGroups.TargetDamage | EntityGroups.AOEDamage, Buff(modifiers: [M(ModifierTypes.MaxHPPercentBonus, 100f)]), -0.35f);
        AddAnomaly("heal_anomaly", "range_anomaly", false, EntityGroups.TargetDamage | EntityGroups.AOEDamage, new AbilitySettings
        {
            AbilityType = AbilityTypes.Dot | AbilityTypes.Buff,
            Heal = HealOf(0.03f),
            TicksPerSecond = 1f,
            Duration = Get(-1f),
        }, -0.35f);
        AddAnomaly("refund_anomaly", "speed_anomaly", false, 0, Buff(modifiers: [M(ModifierTypes.SellCoef, 1f)]), -0.35f);
    }

    /// <summary>An anomaly's lasting buff: scaled rows follow the anomaly's effectiveness, plain rows apply as they stand.</summary>
    private static AbilitySettings Buff(ModifierSettings[]? dependent = null, ModifierSettings[]? modifiers = null) => new()
    {
        AbilityType = AbilityTypes.Buff,
        Duration = Get(-1f),
        DependentModifiers = dependent,
        Modifiers = modifiers,
    };

    /// <summary>
    /// A spot that strengthens the first tower or totem standing on its node. The four anomalies the
    /// player knows from the start take the crew's anomaly upgrade as their effectiveness.
    /// </summary>
    private static void AddAnomaly(string id, string view, bool alreadyKnown, EntityGroups groups, AbilitySettings buff, float difficultyInc) =>
        AddEvent(new EntitySettings
        {
            PrefabName = view,
            ActiveModes = EntityActiveModes.StartAndPause,
            Flags = EntityFlags.Ground | EntityFlags.Anomaly | EntityFlags.HasCard,
            Groups = groups,
            AlreadyKnown = alreadyKnown,
            Modifiers = alreadyKnown
                ? new CrewMemberModifierSettings[] { new() { CrewMemberTalentType = CrewMemberTalentType.UpgradeAnomaly, ModType = ModifierTypes.Effectiveness, Value = 1f } }
                : null,
            Components =
            [
                new StateSwitcherSettings { SpawnDuration = 0f, AliveDuration = -1f, DeadDuration = 0f, DespawnDuration = 0f },
                new AnomalyComponentSettings
                {
                    FilterSettings = new EntityFilterSettings { AnyFlags = EntityFlags.Totem | EntityFlags.Tower },
                    AbilitySettings = buff,
                },
            ],
            GenerationSettings = EventGeneration(difficultyInc),
        }, id);
}
