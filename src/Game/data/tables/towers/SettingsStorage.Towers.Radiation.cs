using Mt = Korv.ModifierTypes;

namespace Korv;

/// <summary>
/// The damage-over-time towers: the radiation tower and the bat tower cast the area ability "Radiation"
/// with their bullets (the bat tower flies and can be moved), and the pumpkin tower lobs shells that leave
/// a poisonous, cursing field on the ground.
/// </summary>
public static partial class SettingsStorage
{
    private static void AddRadiationAndPumpkinTowers(Dictionary<string, EntitySettings> table)
    {
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "radiation_tower_foil" : "radiation_tower";
            AddUnique(table, id, TowerRecord(id, GroundTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround | EntityFlags.HasDOT,
                EntityGroups.Service | EntityGroups.HardCounter | EntityGroups.GroundLight | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Swarm
                    | EntityGroups.Boss | EntityGroups.Stealth,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 1.2f), Stat(Mt.Range, 262f), Stat(Mt.Damage, 559f), Stat(Mt.MaxHP, 115f), Stat(Mt.Duration, 3f), Stat(Mt.Immortal, 1f),
                        Stat(Mt.UsePrice, 30f), Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrewWithoutHealth(), PoisonCrew()),
                    DamageLadder(), FoilDamage(foil), foilBeforeRarity: true),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                    TowerShooter(null, RadiationFilter(), EntitySortChains.Poison, TowerBullet("radiation_bullet", 1000f, 0.3f)),
                    new OnTargetHitDamagerSettings { Damage = DamageOf(1f) },
                    new OnTargetHitCasterSettings { AbilitySettings = RadiationAbility() },
                ],
                craft: TowerCraft("radiation_tower", 2000, withFoil: true)), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "pumpkin_tower_foil" : "pumpkin_tower";
            var shotFilter = new EntityFilterSettings
            {
                ContainsFlags = EntityFlags.Ground, AnyFlags = EntityFlags.Creep | EntityFlags.Totem, NotContainsFlags = EntityFlags.PoisonCreep,
                States = [EntityStates.Alive], WithHealth = true, Ignore = [Mt.Stealth, Mt.Underground, Mt.InFog],
            };
            AddUnique(table, id, TowerRecord(id, GroundTowerFlags | EntityFlags.TargetGround | EntityFlags.HasDOT,
                EntityGroups.Service | EntityGroups.HardCounter | EntityGroups.GroundLight | EntityGroups.Single | EntityGroups.Swarm | EntityGroups.Boss,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 0.3f), Stat(Mt.Range, 450f), Stat(Mt.Damage, 822f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f), Stat(Mt.Duration, 12f),
                        Stat(Mt.UsePrice, 50f), Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrewWithoutHealth(), VendettaCrew()),
                    RarityLadder(Mt.DamagePercentBonus, 5, 25f, 30f), FoilDamage(foil)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                    TowerShooter("BulletShooter", shotFilter, EntitySortChains.Default,
                        TowerBullet("pumpkin_bullet", 500f, 1f, MoveTypes.Ballistic, stuck: false, type: BulletTypes.Zone), aiming: AimingTypes.Ballistic),
                    // Listens to a source no hit of the tower bears: the field below does the work.
                    new OnTargetHitCasterSettings { RequiredSource = "Fake", AbilitySettings = PumpkinCurse(Get(1f, Mt.Duration), firstTick: false) },
                    new OnTargetHitSpawnerSettings { RequiredSource = "BulletShooter", EntitySettings = PumpkinField() },
                ],
                craft: TowerCraft("pumpkin_tower", 10000, withFoil: true)), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "fly_bat_tower_foil" : "fly_bat_tower";
            EntityComponentSettings[] head = TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier(), healthBar: HealthBarDisplayMode.AllwaysWhenHpLessMax);
            // While it repairs, the bat loses its range instead of being stunned.
            ((RepairComponentSettings)head[3]).RecoverModifiers = [Stat(Mt.Range, -1000f), Stat(Mt.Recover, 1f)];
            ModifierSettings[] stats =
            [
                Stat(Mt.FireRate, 2f), Stat(Mt.Range, 262f), Stat(Mt.Damage, 887f), Stat(Mt.Duration, 3f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f),
                Stat(Mt.UsePrice, 40f), Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f), Stat(Mt.MoveSpeed, 150f),
            ];
            // The foil twin holds its foil row between its stat rows and its crew rows.
            ModifierSettings[] rows =
            [
                .. TowerCabinRows(), .. stats, .. FoilDamage(foil) ?? [], .. TowerCrew(GenericTowerCrewWithoutHealth(), VendettaCrew()), .. DamageLadder(),
            ];
            AddUnique(table, id, TowerRecord(id,
                FlyingTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround | EntityFlags.HasDOT | EntityFlags.NoEffected | EntityFlags.MoveTower,
                EntityGroups.HardCounter | EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.LongRange
                    | EntityGroups.Stealth | EntityGroups.StealthAlways | EntityGroups.Fog,
                rows,
                [
                    .. head,
                    TowerShooter("BulletShooter", RadiationFilter(), EntitySortChains.Poison, TowerBullet("radiation_bullet", 1000f, 0f), play: PlayTypes.PlayDo),
                    new OnTargetHitDamagerSettings { RequiredSource = "BulletShooter", Damage = DamageOf(1f) },
                    new OnTargetHitCasterSettings { AbilitySettings = RadiationAbility() },
                    new MoveComponentSettings { MoveType = MoveTypes.MoveWithoutRotation },
                ],
                craft: TowerCraft("fly_bat_tower", 10000, withFoil: true), placeFilter: MovablePlaceFilter()), "the tower table");
        }
    }

    /// <summary>Where the move card of a movable flying tower may put it: a build tile outside night that no tower or totem holds.</summary>
    private static NodeFilterSettings MovablePlaceFilter() =>
        new() { AnyTypes = TileTypes.Build, NotAnyEntityOccupied = EntityFlags.Totem | EntityFlags.Tower, ForbidNight = true };

    /// <summary>Live creeps and totems with health that are not poison creeps nor underground; stealth and fog do not hide them.</summary>
    private static EntityFilterSettings RadiationFilter() => new()
    {
        AnyFlags = EntityFlags.Creep | EntityFlags.Totem, NotContainsFlags = EntityFlags.PoisonCreep, States = [EntityStates.Alive], WithHealth = true,
        Ignore = [Mt.Underground],
    };

    /// <summary>
    /// The radiation: the carrier is poisoned and loses its stealth for the tower's duration, and twice a second it and
    /// every creep and totem within 50 take the tower's damage; removed when the carrier dies.
    /// </summary>
    private static AbilitySettings RadiationAbility() => new()
    {
        AbilityType = AbilityTypes.Dot | AbilityTypes.AOE | AbilityTypes.Removable | AbilityTypes.Debuff,
        AbilityGroup = "Radiation",
        Damage = DamageOf(1f, DamageTypes.NoDodge),
        Duration = Get(1f, Mt.Duration),
        TicksPerSecond = 2f,
        Modifiers = [Stat(Mt.Poisoned, 1f), Stat(Mt.AntiStealth, 1f)],
        OnDeadBehavior = OnDeadBehaviors.Remove,
        ToHitChance = new ToHitChance { BaseChance = 100f },
        Radius = 50f,
        FilterSettings = RadiationFilter(),
    };

    /// <summary>The pumpkin's poison and curse: 1 x damage twice a second and 25 % more damage taken, scaled by effectiveness.</summary>
    private static AbilitySettings PumpkinCurse(ModifierGetter duration, bool firstTick) => new()
    {
        AbilityType = AbilityTypes.Dot | AbilityTypes.Removable | AbilityTypes.Debuff,
        Damage = DamageOf(1f, DamageTypes.NoDodge),
        Duration = duration,
        TicksPerSecond = 2f,
        FirstTick = firstTick,
        Modifiers = [Stat(Mt.Poisoned, 1f), Stat(Mt.Cursed, 1f)],
        DependentModifiers = [Stat(Mt.UniversalDamageVulnerability, 25f, ModifierGroups.AbilitySum)],
        OnDeadBehavior = OnDeadBehaviors.Remove,
        VolcanoPumpkinStacking = firstTick,
    };

    /// <summary>The pumpkin's field: it lives the tower's duration and twice a second poisons every ground creep and totem within 75, in fog too.</summary>
    private static EntitySettings PumpkinField() => new()
    {
        Key = "pumpkin_tower",
        PrefabName = "pumpkin_magic",
        Flags = EntityFlags.Magic,
        Modifiers = [Stat(Mt.Range, 75f), Stat(Mt.FireRate, 2f)],
        ModifiersFromSource = [Stat(Mt.Damage, 1f), Stat(Mt.Duration, 1f), Stat(Mt.Effectiveness, 1f)],
        Components =
        [
            new StateSwitcherSettings { LiveTime = Get(1f, Mt.Duration), SpawnDuration = 0f, DeadDuration = 0f, DespawnDuration = 0f },
            new ShooterSettings
            {
                ActiveInFog = true,
                FilterSettings = new EntityFilterSettings
                {
                    ContainsFlags = EntityFlags.Ground, AnyFlags = EntityFlags.Creep | EntityFlags.Totem, NotContainsFlags = EntityFlags.PoisonCreep,
                    States = [EntityStates.Alive], WithHealth = true, Ignore = [Mt.Underground],
                },
                TargetsCount = -1,
                UpdateCondition = UpdateCondition.OnAliveShoot,
            },
            new OnTargetHitCasterSettings { AbilitySettings = PumpkinCurse(Get(0.5f), firstTick: true) },
        ],
    };
}
