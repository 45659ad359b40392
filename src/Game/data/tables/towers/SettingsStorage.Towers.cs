namespace Korv;

/// <summary>
/// The tower table: the design records of the towers, each base tower with its foil twin under the id
/// followed by "_foil". Every family builds its records into a work table; the records then enter the
/// entity table in the tower table's order. A tower record's rows are, in order: cabin rows, stat
/// rows, crew rows, rarity rows and foil rows; its components start with the head of state switcher,
/// health, upgrade, repair and occupier.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>Every tower id in table order.</summary>
    internal static readonly string[] TowerTableOrder =
    [
        "use_enchant_tower", "fuse_enchant_tower", "ray_tower", "ray_tower_foil", "craft_tower",
        "l_shoot_tower", "l_shoot_tower_foil", "sniper_tower", "sniper_tower_foil", "sniper_zone51_tower",
        "legend_sniper_tower", "legend_sniper_tower_foil", "zap_tower", "zap_tower_foil", "thistle_tower",
        "tooth_tower", "tooth_tower_foil", "rocket_tower", "rocket_tower_foil", "assault_tower",
        "assault_tower_foil", "aoe_stun_tower", "aoe_stun_tower_foil", "volcano_tower", "volcano_tower_foil",
        "mortar_tower", "mortar_tower_foil", "mythic_mortar_tower", "mythic_mortar_tower_foil", "mythic2_mortar_tower",
        "mythic2_mortar_tower_foil", "detonator_tower", "detonator_tower_foil", "dragon_tower", "dragon_tower_foil",
        "cone_tower", "cone_tower_foil", "poison_tower", "poison_tower_foil", "l_poison_tower",
        "super_l_poison_tower", "frost_tower", "super_frost_tower", "super_frost_tower_foil", "flare_tower",
        "flare_tower_foil", "flare_zone51_tower", "xray_tower", "xray_tower_foil", "shoot_tower",
        "shoot_zone51_tower", "shoot_tower_foil", "l_frost_tower", "l_frost_tower_foil", "l_air_tower",
        "l_air_tower_foil", "air_tower", "air_tower_foil", "stun_tower", "stun_tower_foil",
        "t_shoot_tower", "t_shoot_tower_foil", "burst_fire_tower", "burst_fire_tower_foil", "ice_tower",
        "ice_tower_foil", "air_poison_tower", "air_poison_tower_foil", "witcher_tower", "witcher_tower_foil",
        "clean_tower", "clean_tower_foil", "curse_tower", "super_curse_tower", "super_curse_tower_foil",
        "horrifying_tower", "horrifying_tower_foil", "shiny_crest_tower", "buff_tower", "buff_tower_foil",
        "machinegun_tower", "machinegun_tower_foil", "super_machinegun_tower", "super_machinegun_tower_foil", "zone_shoot_tower",
        "legend_zone_shoot_tower", "legend_zone_shoot_tower_foil", "zone_shoot_tower_foil", "ufo_tower", "ufo_tower_foil",
        "fly_shoot_tower", "fly_shoot_tower_foil", "fly_electric_tower", "fly_electric_tower_foil", "fly_eye_tower",
        "fly_eye_tower_foil", "fly_trample_tower", "fly_trample_tower_foil", "knb_tower", "super_knb_tower",
        "super_knb_tower_foil", "chain_tower", "chain_tower_foil", "sanken_tower_foil", "sanken_tower",
        "epic_sanken_tower", "epic_sanken_tower_foil", "weight_tower", "weight_tower_foil", "trample_tower",
        "trample_tower_foil", "snow_tower", "snow_tower_foil", "electric_tower", "electric_tower_foil",
        "engineer_tower", "engineer_tower_foil", "engineer_zone51_tower", "collapsible_tower", "collapsible_tower_foil",
        "radiation_tower", "radiation_tower_foil", "spider_nest_tower", "spider_nest_tower_foil", "pumpkin_tower",
        "pumpkin_tower_foil", "ghost_tower", "ghost_tower_foil", "banshee_tower", "banshee_tower_foil",
        "fly_bat_tower", "fly_bat_tower_foil", "order_tower", "order_tower_foil", "chaos_tower",
        "chaos_tower_foil", "aim_tower", "aim_tower_foil", "snowball_tower", "snowball_tower_foil",
        "pine_tree_tower", "pine_tree_tower_foil", "ufo_zone51_tower", "ufo_zone51_tower_foil", "minigun_tower",
        "minigun_tower_foil", "tornado_tower", "teleport_tower", "mermaid_tower", "mermaid_tower_foil",
        "unbreakable_idol_tower", "unbreakable_idol_tower_foil", "flame_thorn_tower", "flame_thorn_tower_foil", "mythic_flame_thorn_tower",
        "mythic_flame_thorn_tower_foil", "regen_stone_tower", "regen_stone_tower_foil", "queen_tower", "queen_tower_foil",
        "sphere_tower", "sphere_tower_foil", "meteor_machine_tower", "laser_tower", "laser_tower_foil",
        "chance_tower", "chance_tower_foil", "mythic_ufo_tower", "mythic_sanken_tower", "mythic_stun_tower",
        "bossgun_tower", "zap_totem_tower",
    ];

    private static void InitializeTowerEntitySettings()
    {
        var built = new Dictionary<string, EntitySettings>(StringComparer.Ordinal);
        AddSingleTargetBulletTowers(built);
        AddPoisonTowers(built);
        AddFrostSlowAndStunTowers(built);
        AddRayAndFeederTowers(built);
        AddRocketTowers(built);
        AddShellTowers(built);
        AddAssaultAndDetonatorTowers(built);
        AddFireTowers(built);
        AddDetectionTowers(built);
        AddGunTowers(built);
        AddAntiAirTowers(built);
        AddDispelCurseAndFearTowers(built);
        AddBuffAndUfoTowers(built);
        AddMachineGunAndZoneTowers(built);
        AddFlyingTowers(built);
        AddBoltAndChainTowers(built);
        AddUndergroundAndSlamTowers(built);
        AddSplashTowers(built);
        AddRadiationAndPumpkinTowers(built);
        AddEngineerNestAndGhostTowers(built);
        AddChaosMinigunMermaidAndIdolTowers(built);
        AddAimPineAndFlameThornTowers(built);
        AddSnowballUfoTornadoAndTeleportTowers(built);
        AddQueenSphereLaserAndBossGunTowers(built);
        AddRegenChanceMeteorAndMythicTowers(built);
        foreach (string id in TowerTableOrder)
        {
            if (built.Remove(id, out EntitySettings? record))
            {
                AddUnique(_entitySettings, id, record, "the entity table");
            }
        }
        if (built.Count > 0)
        {
            throw new InvalidOperationException("SettingsStorage: the tower table has no place for " + string.Join(", ", built.Keys));
        }
    }

    // ----- the shared shape of a tower record -----

    /// <summary>The two cabin rows every tower record starts with: cheaper towers, better hit chance.</summary>
    private static ModifierSettings[] TowerCabinRows() =>
    [
        new CabinModifierSettings { CabinTalentType = CabinTalentType.DecreaseTowersPrice, ModType = ModifierTypes.UsePricePercentReduction, Value = 1f },
        new CabinModifierSettings { CabinTalentType = CabinTalentType.IncreaseMagicAndTowerChance, ModType = ModifierTypes.ToHitChanceBonus, Value = 1f },
    ];

    /// <summary>A record's rows in their order: cabin, stat, crew, rarity, then foil rows (or the foil rows before the rarity rows).</summary>
    private static ModifierSettings[] TowerRows(ModifierSettings[] stats, ModifierSettings[] crew, ModifierSettings[] rarity,
        ModifierSettings[]? foil = null, bool foilBeforeRarity = false) =>
        foilBeforeRarity
            ? [.. TowerCabinRows(), .. stats, .. crew, .. foil ?? [], .. rarity]
            : [.. TowerCabinRows(), .. stats, .. crew, .. rarity, .. foil ?? []];

    private static ModifierSettings Stat(ModifierTypes type, float value, ModifierGroups group = ModifierGroups.None) =>
        new() { ModType = type, Value = value, Group = group };

    /// <summary>One rarity row per rarity from <paramref name="firstRarity"/> on, each holding the whole bonus at its rarity.</summary>
    private static ModifierSettings[] RarityLadder(ModifierTypes type, int firstRarity, params float[] values) =>
        values.Select((value, i) => (ModifierSettings)new RarityModifierSettings { Rarity = firstRarity + i, ModType = type, Value = value }).ToArray();

    private static FoilModifierSettings FoilRow(ModifierTypes type, float value) => new() { FoilLevel = 1, ModType = type, Value = value };

    /// <summary>A getter of a constant, or of <paramref name="value"/> times the owner's stat.</summary>
    private static ModifierGetter Get(float value, ModifierTypes type = ModifierTypes.None, bool dependsEffectiveness = false) =>
        new() { Value = value, ModType = type, DependsEffectiveness = dependsEffectiveness };

    /// <summary><paramref name="value"/> times the owner's <see cref="ModifierTypes.Damage"/>.</summary>
    private static Damage DamageOf(float value, DamageTypes type = DamageTypes.Universal, bool dependsEffectiveness = false) =>
        new() { Value = value, ModType = ModifierTypes.Damage, DamageType = type, DependsEffectiveness = dependsEffectiveness };

    /// <summary>The craft slots of a tower card: shards of the base card and, for a tower with a foil twin, shards of the twin at 10 %.</summary>
    private static EntityCraftSettings[] TowerCraft(string baseId, int cost, bool withFoil) => withFoil
        ?
        [
            new EntityCraftSettings { CraftResultId = baseId, IsShard = true, CraftChance = 100, CraftCost = cost },
            new EntityCraftSettings { CraftResultId = baseId + "_foil", IsShard = true, CraftChance = 10, CraftCost = cost },
        ]
        : [new EntityCraftSettings { CraftResultId = baseId, IsShard = true, CraftChance = 100, CraftCost = cost }];

    /// <summary>How a tower takes its map node: with the aggro radius of its range (the standard), without one, or with a wider one.</summary>
    private static OccupierComponentSettings TowerOccupier(float agroRangeFactor = 1f) =>
        agroRangeFactor > 0f
            ? new OccupierComponentSettings { AgroRadius = Get(agroRangeFactor, ModifierTypes.Range), BlockTotemSpawn = true }
            : new OccupierComponentSettings { BlockTotemSpawn = true };

    /// <summary>
    /// The component head: a state switcher that spawns in <paramref name="spawnDuration"/> seconds and stays alive,
    /// a health component, the upgrade with its rows, the standard repair (5 % of <see cref="ModifierTypes.MaxHP"/>
    /// every 2.5 s, stunned while recovering) and the occupier.
    /// </summary>
    private static EntityComponentSettings[] TowerHead(ModifierSettings[] upgradeRows, OccupierComponentSettings occupier, float spawnDuration = 1f,
        HealthBarDisplayMode? healthBar = null) =>
    [
        new StateSwitcherSettings { SpawnDuration = spawnDuration, AliveDuration = -1f, DeadDuration = -1f, DespawnDuration = 0.167f },
        healthBar is { } mode ? new HealthComponentSettings { HealthBarMode = mode } : new HealthComponentSettings(),
        new UpgradeComponentSettings { Modifiers = upgradeRows },
        new RepairComponentSettings
        {
            HealPerTick = new Heal { Value = DEFAULT_REPIAR_MAXHP_COEF, ModType = ModifierTypes.MaxHP },
            TickCooldown = Get(DEFAULT_REPIAR_TICKS_COOLDOWN / DEFAULT_GAME_SPEED_COEF),
            Recovering = true,
            RecoverModifiers = [Stat(ModifierTypes.Stun, 1f), Stat(ModifierTypes.Recover, 1f)],
        },
        occupier,
    ];

    private static ModifierSettings[] Upgrade(ModifierTypes type, float value) => [Stat(type, value, ModifierGroups.UpgradeSum)];

    /// <summary>The upgrade rows of a tower that gains <paramref name="value"/> of one stat and half its health again per upgrade.</summary>
    private static ModifierSettings[] UpgradeWithHealth(ModifierTypes type, float value) =>
        [Stat(type, value, ModifierGroups.UpgradeSum), Stat(ModifierTypes.MaxHPPercentBonus, 50f, ModifierGroups.UpgradeSum)];

    /// <summary>The flags of a ground tower that holds its map node; its target flags are added per tower.</summary>
    private const EntityFlags GroundTowerFlags = EntityFlags.Tower | EntityFlags.Ground | EntityFlags.GroundOccupier | EntityFlags.Light | EntityFlags.HasCard;

    /// <summary>The flags of a flying tower: it takes a node without holding the ground.</summary>
    private const EntityFlags FlyingTowerFlags = EntityFlags.Tower | EntityFlags.Ground | EntityFlags.Light | EntityFlags.HasCard | EntityFlags.Occupier | EntityFlags.FlyTower;

    /// <summary>A tower record with the shared top level: fuse damage kind 1, and wind and tornado settings where the tower has them.</summary>
    private static EntitySettings TowerRecord(string id, EntityFlags flags, EntityGroups groups, ModifierSettings[] modifiers, EntityComponentSettings[] components,
        EntityCraftSettings[]? craft = null, bool wind = false, bool tornado = false, string? prefab = null, NodeFilterSettings? placeFilter = null) => new()
    {
        PrefabName = prefab ?? id,
        Flags = flags,
        Groups = groups,
        FuseSettings = new FuseSettings { FuseDamageKind = 1 },
        CraftSettings = craft,
        WindSettings = wind ? new WindSettings { MissChance = 30f } : null,
        TornadoSettings = tornado ? new TornadoSettings() : null,
        PlaceNodeFilter = placeFilter,
        Modifiers = modifiers,
        Components = components,
    };

    /// <summary>
    /// A target filter of live entities of <paramref name="any"/> (creeps and totems unless named) that carry <paramref name="contains"/>,
    /// lack <paramref name="not"/> and have none of the ignored stats above 0 (by default: stealthed, underground or in fog).
    /// </summary>
    private static EntityFilterSettings TowerFilter(EntityFlags any = EntityFlags.Creep | EntityFlags.Totem, EntityFlags contains = EntityFlags.None,
        EntityFlags not = EntityFlags.None, bool withHealth = true, ModifierTypes[]? ignore = null) => new()
    {
        ContainsFlags = contains,
        AnyFlags = any,
        NotContainsFlags = not,
        WithHealth = withHealth,
        Ignore = ignore ?? [ModifierTypes.Stealth, ModifierTypes.Underground, ModifierTypes.InFog],
        States = [EntityStates.Alive],
    };

    /// <summary>A splash filter: as a target filter, but only underground entities are left out.</summary>
    private static EntityFilterSettings SplashFilter(EntityFlags any = EntityFlags.Creep | EntityFlags.Totem, EntityFlags contains = EntityFlags.None, bool withHealth = true) =>
        TowerFilter(any, contains, withHealth: withHealth, ignore: [ModifierTypes.Underground]);

    /// <summary>A bullet that flies at its target and stays stuck to it for its hit phase when <paramref name="stuck"/>.</summary>
    private static BulletEntitySettings TowerBullet(string prefab, float speed, float hitDuration, MoveTypes fly = MoveTypes.Move, bool stuck = true,
        BulletTypes type = BulletTypes.Target, float startDuration = 0f, float flightDuration = -1f) => new()
    {
        PrefabName = prefab, FlyType = fly, Stuck = stuck, BulletType = type, StartDuration = startDuration, FlightDuration = flightDuration,
        HitDuration = hitDuration, Speed = speed,
    };

    /// <summary>A shooter of one target at a time that shoots while alive, neither stunned nor frightened.</summary>
    private static ShooterSettings TowerShooter(string? name, EntityFilterSettings filter, EntityComparers[]? sort, BulletEntitySettings? bullet,
        AimingTypes aiming = AimingTypes.Direct, PlayTypes play = PlayTypes.PlayShoot, int targets = 1, bool activeInFog = false) => new()
    {
        ShooterName = name,
        Priority = 1,
        FilterSettings = filter,
        SortSettings = sort,
        BulletEntitySettings = bullet,
        AimingType = aiming,
        PlayType = play,
        TargetsCount = targets,
        ActiveInFog = activeInFog,
        UpdateCondition = UpdateCondition.OnAliveShoot,
    };

    /// <summary>The damage ladder of rarities 1 to 6 that most towers carry.</summary>
    private static ModifierSettings[] DamageLadder() => RarityLadder(ModifierTypes.DamagePercentBonus, 1, 5f, 10f, 15f, 20f, 25f, 30f);

    /// <summary>The foil row of most foil twins, or none for the base tower.</summary>
    private static ModifierSettings[]? FoilDamage(bool foil) => foil ? [FoilRow(ModifierTypes.DamagePercentBonus, 20f)] : null;

    /// <summary>The talents every tower with crew rows carries, without the tower-health one.</summary>
    private static (CrewMemberTalentType, ModifierGroups)[] GenericTowerCrewWithoutHealth() =>
        GenericTowerCrew().Where(t => t.Item1 != CrewMemberTalentType.IncreaseTowerHP).ToArray();

    // ----- crew rows -----

    /// <summary>
    /// The crew rows of a tower: one row of value 1 per talent, of the stat the talent's name ends in;
    /// the talents of the crews whose bonuses add up per crew member carry the group <see cref="ModifierGroups.CrewSum"/>.
    /// </summary>
    private static ModifierSettings[] TowerCrew(params (CrewMemberTalentType Talent, ModifierGroups Group)[][] crews) =>
        crews.SelectMany(c => c)
            .Select(t => (ModifierSettings)new CrewMemberModifierSettings { CrewMemberTalentType = t.Talent, ModType = CrewModType(t.Talent), Value = 1f, Group = t.Group })
            .ToArray();

    private static (CrewMemberTalentType, ModifierGroups)[] Talents(params CrewMemberTalentType[] talents) =>
        talents.Select(t => (t, ModifierGroups.None)).ToArray();

    private static (CrewMemberTalentType, ModifierGroups)[] SumTalents(params CrewMemberTalentType[] talents) =>
        talents.Select(t => (t, ModifierGroups.CrewSum)).ToArray();

    /// <summary>The talents that serve every tower with crew rows (a few towers go without the fire-rate one).</summary>
    private static (CrewMemberTalentType, ModifierGroups)[] GenericTowerCrew(bool highlander = true) =>
    [
        (CrewMemberTalentType.SnowmaidenReduceCost, ModifierGroups.None),
        (CrewMemberTalentType.CapellanReduceCost, ModifierGroups.CrewSum),
        (CrewMemberTalentType.CapellanReduceCostCastle, ModifierGroups.CrewSum),
        (CrewMemberTalentType.IncreaseTowerDamage, ModifierGroups.None),
        .. highlander ? [(CrewMemberTalentType.HighlanderIncreaseTowerFireRate, ModifierGroups.None)] : Array.Empty<(CrewMemberTalentType, ModifierGroups)>(),
        (CrewMemberTalentType.OutstandingTessarinDamage, ModifierGroups.None),
        (CrewMemberTalentType.LeaguesGobletFirerate, ModifierGroups.None),
        (CrewMemberTalentType.IncreaseTowerHP, ModifierGroups.None),
        (CrewMemberTalentType.SnowdeerUpgradeLvl, ModifierGroups.None),
    ];

    /// <summary>The stat a crew talent raises, by the ending of its name (a final "Castle" aside).</summary>
    internal static ModifierTypes CrewModType(CrewMemberTalentType talent)
    {
        string name = talent.ToString();
        if (name.EndsWith("Castle", StringComparison.Ordinal))
        {
            name = name[..^"Castle".Length];
        }
        (string Ending, ModifierTypes Type)[] endings =
        [
            ("UpgradeLvlFoil", ModifierTypes.MaxUpgradeLevel), ("UpgradeLvl", ModifierTypes.MaxUpgradeLevel),
            ("Damage", ModifierTypes.DamagePercentBonus), ("FireRate", ModifierTypes.FireRatePercentBonus),
            ("Firerate", ModifierTypes.FireRatePercentBonus), ("Duration", ModifierTypes.DurationPercentBonus),
            ("Effectiveness", ModifierTypes.Effectiveness), ("Range", ModifierTypes.RangePercentBonus),
            ("ToHitChanceBonus", ModifierTypes.ToHitChanceBonus), ("Chance", ModifierTypes.ToHitChanceBonus),
            ("ReduceCost", ModifierTypes.UsePricePercentReduction), ("TowerHP", ModifierTypes.MaxHPPercentBonus),
        ];
        foreach ((string ending, ModifierTypes type) in endings)
        {
            if (name.EndsWith(ending, StringComparison.Ordinal))
            {
                return type;
            }
        }
        throw new ArgumentException("No tower stat for the crew talent " + talent, nameof(talent));
    }
}
