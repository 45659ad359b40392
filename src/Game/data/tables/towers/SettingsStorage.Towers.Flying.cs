/*
 * Adds the flying towers to the caller's table, with one loop per tower building the plain and
 * foil twins. The bomber, electric flyer and eye act through a shooter whose named hits are picked
 * up by splash, damage or debuff components, while the trample flyer acts through a spawner and
 * leaves the effect to the boulder. Some records need a change that the building call does not
 * make: the eye's repair component is edited before the record is built, and the fuse kind of the
 * bomber and trample flyer after it.
 */
using Mt = Korv.ModifierTypes;

namespace Korv;

/// <summary>
/// The flying towers, which take nodes without holding the ground: the bomber lobs a bomb that splashes
/// the ground creeps around its landing spot, the electric flyer zaps one target at short range, the eye
/// strips stealth and fog from the creeps around it and shoots every target in range (its foil twin can
/// be moved), and the trample flyer places a boulder every few seconds that does the damage and the stunning.
/// </summary>
public static partial class SettingsStorage
{
    private static void AddFlyingTowers(Dictionary<string, EntitySettings> table)
    {
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "fly_shoot_tower_foil" : "fly_shoot_tower";
            // The bomb hits nothing by itself: its "BulletShooter" hit opens a splash of radius 75
            // at the landing spot, and the damager answers only the "AOE" hits of that splash.
            // PlaySplash is Always, so the blast plays on each landing. The NoDodge damage type
            // stops creeps from dodging the blast. The splash filter asks for Ground again, since
            // the shooter's filter only governs the aimed target; without it flyers near the spot
            // would be hit too.
            EntitySettings record = TowerRecord(id, FlyingTowerFlags | EntityFlags.TargetGround, EntityGroups.Ground | EntityGroups.Swarm | EntityGroups.Teleport,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 0.6f), Stat(Mt.Range, 112f), Stat(Mt.Damage, 557f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 50f),
                        Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew(), GunnerCrew(), LightningMasterCrew(), HunterCrew()),
                    DamageLadder(), FoilDamage(foil)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier(), spawnDuration: 0.5f),
                    TowerShooter("BulletShooter", TowerFilter(contains: EntityFlags.Ground), EntitySortChains.Default,
                        TowerBullet("fly_shoot_bullet", 850f, 1f, MoveTypes.Ballistic, stuck: false, BulletTypes.Zone), AimingTypes.Ballistic),
                    new OnTargetHitSplashSettings
                    {
                        RequiredSource = "BulletShooter", SplashFilterSettings = SplashFilter(contains: EntityFlags.Ground), InTargetPosition = true, Radius = Get(75f),
                        PlaySplash = PlayCondition.Always, ShooterName = "AOE",
                    },
                    new OnTargetHitDamagerSettings { RequiredSource = "AOE", Damage = DamageOf(1f, DamageTypes.NoDodge) },
                ],
                craft: TowerCraft("fly_shoot_tower", 2000, withFoil: true), placeFilter: FlyingPlaceFilter());
            // Set on the finished record because the TowerRecord call is given no value for it.
            // The ! only quiets the compiler, so a record without FuseSettings would throw a
            // NullReferenceException here.
            record.FuseSettings!.FuseEffectivenessKind = 1;
            AddUnique(table, id, record, "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "fly_electric_tower_foil" : "fly_electric_tower";
            // A base range of only 75 is offset by TotemDamagePercentBonus: taken alone, 400
            // percent more turns 254 into 254 x 5 = 1270 against a totem. The ladder has just two
            // steps, starting at 5, so the lower rarities gain nothing from it.
            AddUnique(table, id, TowerRecord(id, FlyingTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround,
                EntityGroups.Ground | EntityGroups.Air | EntityGroups.Swarm | EntityGroups.Totems,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 0.6f), Stat(Mt.Range, 75f), Stat(Mt.Damage, 254f), Stat(Mt.MaxHP, 115f), Stat(Mt.PenetrationChance, 80f),
                        Stat(Mt.TotemDamagePercentBonus, 400f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 25f), Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew(), RockmanCrew(), PlaneCrew()),
                    RarityLadder(Mt.DamagePercentBonus, 5, 25f, 30f), FoilDamage(foil)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                    TowerShooter("Shooter", TowerFilter(), EntitySortChains.Default, TowerBullet("empty_bullet", 2000f, 0f, stuck: false)),
                    new OnTargetHitDamagerSettings { RequiredSource = "Shooter", Damage = DamageOf(1f) },
                ],
                craft: TowerCraft("fly_electric_tower", 2000, withFoil: true), placeFilter: FlyingPlaceFilter()), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "fly_eye_tower_foil" : "fly_eye_tower";
            EntityFlags flags = FlyingTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround | EntityFlags.NoEffected | (foil ? EntityFlags.MoveTower : 0);
            EntityComponentSettings[] head = TowerHead(Upgrade(Mt.RangePercentBonus, 10f), TowerOccupier(), healthBar: HealthBarDisplayMode.AllwaysWhenHpLessMax);
            // The index 3 relies on the order in which TowerHead returns its components. If
            // another component takes that place, the cast throws an InvalidCastException while
            // the table is being filled, so check this line whenever TowerHead changes. The spread
            // below copies references, so the record sees this edit.
            if (foil)
            {
                // While it repairs, the movable eye loses its range instead of being stunned.
                ((RepairComponentSettings)head[3]).RecoverModifiers = [Stat(Mt.Range, -1000f), Stat(Mt.Recover, 1f)];
            }
            // With targets: -1 one volley goes to every target in range, not to a single one as
            // for the other towers.
            ShooterSettings shooter = TowerShooter("BulletShooter", TowerFilter(), EntitySortChains.Default,
                TowerBullet(foil ? "fly_eye_tower_foil_bullet" : "flare_bullet", 1000f, 0f), play: PlayTypes.PlayDo, targets: -1);
            // The aura lifts stealth and fog together, renewing a 0.2 debuff every 0.1 so that it
            // does not lapse while a creep stays in range. Damage waits for "BulletShooter" and
            // the debuff for "Aura", which keeps the pulses harmless. The foil extras belong
            // together: the MoveTower flag, MoveSpeed 150, the move component and
            // MovablePlaceFilter. Array.Empty gives the spread conditionals a type, since two bare
            // collection expressions would not compile there.
            AddUnique(table, id, TowerRecord(id, flags,
                EntityGroups.HardCounter | EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.LongRange
                    | EntityGroups.Stealth | EntityGroups.StealthAlways | EntityGroups.Fog,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 2f), Stat(Mt.Range, 275f), Stat(Mt.Damage, 48f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 40f),
                        Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f), .. foil ? [Stat(Mt.MoveSpeed, 150f)] : Array.Empty<ModifierSettings>(),
                    ],
                    TowerCrew(GenericTowerCrew()),
                    DamageLadder()),
                [
                    .. head,
                    shooter,
                    new OnTargetHitDamagerSettings { RequiredSource = "BulletShooter", Damage = DamageOf(1f) },
                    new AuraComponentSettings
                    {
                        ShooterName = "Aura",
                        UpdateCondition = UpdateCondition.OnAlive,
                        Cooldown = Get(0.1f),
                        FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, Ignore = [Mt.Underground], States = [EntityStates.Alive] },
                    },
                    new OnTargetHitCasterSettings
                    {
                        RequiredSource = "Aura",
                        AbilitySettings = new AbilitySettings
                        {
                            AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff, Duration = Get(0.2f),
                            Modifiers = [Stat(Mt.AntiStealth, 9999f), Stat(Mt.AntiFog, 9999f)],
                        },
                    },
                    .. foil ? [new MoveComponentSettings { MoveType = MoveTypes.MoveWithoutRotation }] : Array.Empty<EntityComponentSettings>(),
                ],
                craft: TowerCraft("fly_eye_tower", 2000, withFoil: true),
                placeFilter: foil ? MovablePlaceFilter() : null),
                "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "fly_trample_tower_foil" : "fly_trample_tower";
            // The spawner sets the pace: its cooldown is 1 divided by FireRate, so 0.25 gives a
            // boulder every 4, and a higher rate shortens the wait. The boulder lands within one
            // times Range, 25 at the base. There is no shooter or damager here.
            EntitySettings record = TowerRecord(id, FlyingTowerFlags | EntityFlags.TargetGround, EntityGroups.Ground | EntityGroups.Swarm,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 0.25f), Stat(Mt.Duration, 0.5f), Stat(Mt.Range, 25f), Stat(Mt.Damage, 85f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f),
                        Stat(Mt.UsePrice, 50f), Stat(Mt.None, 45f), Stat(Mt.MaxUpgradeLevel, 1f), Stat(Mt.ToHitChanceBonus, 0.06577205f, ModifierGroups.FuseAdd),
                    ],
                    TowerCrew(GenericTowerCrew(), StunCrew()),
                    RarityLadder(Mt.ToHitChanceBonus, 5, 12.98f, 25.96f), foil ? [FoilRow(Mt.ToHitChanceBonus, 20f)] : null),
                [
                    // Read by the card's infocard only: nothing reports a hit on the tower itself.
                    new OnTargetHitCasterSettings
                    {
                        // Changing these stun figures alters what the card shows, not the stun
                        // itself, which comes from the boulder; change both together.
                        FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, States = [EntityStates.Alive] },
                        AbilitySettings = new AbilitySettings
                        {
                            ToHitChance = new ToHitChance { BaseChance = 75f }, AbilityType = AbilityTypes.Debuff, AbilityGroup = "Stun",
                            Modifiers = [Stat(Mt.Stun, 1f)], DependentModifiers = [Stat(Mt.StunResist, 5f)],
                        },
                    },
                    new SpawnerComponentSettings
                    {
                        PlayTypeOnSpawn = PlayTypes.PlayDo, Radius = Get(1f, Mt.Range),
                        Cooldown = new ModifierGetter { Value = 1f, ModType = Mt.FireRate, InverseModValue = true },
                        SpawnParams = new SpawnParams { Count = 1, EntityKey = foil ? "boulder_foil" : "boulder" }, UpdateCondition = UpdateCondition.OnAliveSpawn,
                    },
                    .. TowerHead(Upgrade(Mt.ToHitChanceBonus, 50f), TowerOccupier()),
                ],
                craft: TowerCraft("fly_trample_tower", 2000, withFoil: true));
            record.FuseSettings!.FuseEffectivenessKind = 1;
            AddUnique(table, id, record, "the tower table");
        }
    }
}
