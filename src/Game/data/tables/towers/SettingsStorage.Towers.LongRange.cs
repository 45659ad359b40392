/*
 * Adds eight direct-fire records to the tower table: queen, sphere and laser towers with foil
 * twins, and the boss gun and totem zapper without. Most of the behaviour lies in how components
 * are chained: a shooter or splash carries a name, and later components with that name as
 * RequiredSource react to its hits. A name therefore has to be changed on both sides at once. The
 * method has no state beyond the table it fills and the flag set its records share.
 */
using static Korv.CrewMemberTalentType;
using Mt = Korv.ModifierTypes;

namespace Korv;

/// <summary>
/// Direct-fire towers at the end of the table: the long-range queen hurts flyers four times as much and hits
/// harder the farther its target stands, the sphere fires a slow bullet at every target in range, the laser
/// hits everything in a straight corridor, the boss gun has a bonus against bosses and the totem zapper
/// ranks totems first and deals them two and a half times its damage.
/// </summary>
public static partial class SettingsStorage
{
    private static void AddQueenSphereLaserAndBossGunTowers(Dictionary<string, EntitySettings> table)
    {
        // Being a const, this can only combine constant flags. Every record below starts from it,
        // so removing a target flag here affects all of them; the laser adds RotateTower on top.
        const EntityFlags flags = GroundTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround;

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "queen_tower_foil" : "queen_tower";
            // The two damagers have opposite Fly conditions, so a hit target gets one of them and
            // never both. A ground target takes 1 x 3250 with a range bonus based on 0.2 x 3250 =
            // 650; a flyer takes 4 x 3250 = 13000 with one based on 0.6 x 3250 = 1950. If the
            // conditions were to overlap, the damage would add up. The foil twin also has a
            // SellCoef row between its damage and health rows.
            AddUnique(table, id, TowerRecord(id, flags,
                EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.Teleport | EntityGroups.LongRange,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 0.5f), Stat(Mt.Range, 450f), Stat(Mt.Damage, 3250f), .. foil ? [Stat(Mt.SellCoef, 0.8f)] : Array.Empty<ModifierSettings>(),
                        Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 60f), Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrewWithoutHealth(), GunnerCrew()),
                    DamageLadder(), FoilDamage(foil)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                    TowerShooter("Bullet", TowerFilter(), EntitySortChains.Default, TowerBullet("zap_tower_bullet", 2000f, 1f, stuck: false)),
                    new OnTargetHitDamagerSettings
                    {
                        RequiredSource = "Bullet", FilterSettings = new EntityFilterSettings { NotContainsFlags = EntityFlags.Fly }, Damage = DamageOf(1f),
                        BonusRangeDamage = Get(0.2f, Mt.Damage, dependsEffectiveness: true),
                    },
                    new OnTargetHitDamagerSettings
                    {
                        FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Fly }, Damage = DamageOf(4f),
                        BonusRangeDamage = Get(0.6f, Mt.Damage, dependsEffectiveness: true),
                    },
                ],
                craft: TowerCraft("queen_tower", 10000, withFoil: true), wind: true), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "sphere_tower_foil" : "sphere_tower";
            // Builds a new filter per call, so the two damagers do not share an instance. Passing
            // None as the second argument excludes nothing. Both filters ask for a living target
            // that is not hidden, which matters at the moment of impact, because the sphere's
            // bullet flies at only 300 and the target may have changed since the shot.
            EntityFilterSettings HitFilter(EntityFlags contains, EntityFlags not) => new()
            {
                ContainsFlags = contains, NotContainsFlags = not, WithHealth = true, Ignore = [Mt.Stealth, Mt.Underground, Mt.InFog], States = [EntityStates.Alive],
            };
            // A target count of -1 sends a bullet to each target the filter accepts. The damagers
            // split them by the Fly flag: a ground creep takes 1 x 99 and a flyer 2 x 99 = 198
            // before bonuses. The ladder begins at step 4, and foilBeforeRarity places the foil
            // row ahead of it, so the row order differs from the other foil towers.
            AddUnique(table, id, TowerRecord(id, flags, EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.Armor,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 3f), Stat(Mt.Range, 150f), Stat(Mt.Damage, 99f), Stat(Mt.MaxHP, 115f),
                        .. foil ? [Stat(Mt.PenetrationChance, 80f)] : Array.Empty<ModifierSettings>(), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 35f),
                        Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew(), TamerCrew(), Talents(JaegerV2Damage, JaegerV2FireRate)),
                    RarityLadder(Mt.DamagePercentBonus, 4, 20f, 25f, 30f), FoilDamage(foil), foilBeforeRarity: true),
                [
                    // The sphere does not keep totems from spawning beside it.
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), new OccupierComponentSettings { AgroRadius = Get(1f, Mt.Range) }),
                    TowerShooter(null, TowerFilter(), EntitySortChains.Default,
                        TowerBullet(foil ? "sphere_bullet_foil" : "sphere_bullet", 300f, 0f, stuck: false, startDuration: 0.1f), play: PlayTypes.PlayDo, targets: -1),
                    new OnTargetHitDamagerSettings { FilterSettings = HitFilter(EntityFlags.Creep, EntityFlags.Fly), Damage = DamageOf(1f, dependsEffectiveness: true) },
                    new OnTargetHitDamagerSettings { FilterSettings = HitFilter(EntityFlags.Fly, EntityFlags.None), Damage = DamageOf(2f, dependsEffectiveness: true) },
                ],
                craft: TowerCraft("sphere_tower", 2000, withFoil: true)), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "laser_tower_foil" : "laser_tower";
            // Kept apart from the record because the laser puts its modifier list together by hand
            // instead of through TowerRows.
            ModifierSettings[] stats =
            [
                Stat(Mt.FireRate, 1f), Stat(Mt.Range, 300f), Stat(Mt.Damage, 1299f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 45f),
                Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
            ];
            // The null bullet means no projectile; the shot works through straight-line aiming.
            // The shooter is created inside the loop, so the property changes below touch only
            // this twin's copy.
            ShooterSettings shooter = TowerShooter("Shooter", TowerFilter(), EntitySortChains.Default, null, AimingTypes.StraightLine);
            // The splash component further down has the same corridor width of 60. Change both
            // together, or the line used for aiming and the line that deals damage no longer
            // match.
            shooter.CoridorWidth = Get(60f);
            shooter.TargetsCount = 0;
            // FoilDamage can return null, and spreading null would throw, hence the fallback to an
            // empty list. The corridor works as a chain: a hit from "Shooter" starts the splash,
            // the splash reports its targets as "Splash", and the last damager deals 1 x
            // undodgeable damage to them. The splash reaches 1 x the Range row, here 300. A target
            // in the corridor must pass both the splash filter and TowerFilter before it is hurt.
            AddUnique(table, id, TowerRecord(id, flags | EntityFlags.RotateTower, EntityGroups.Ground | EntityGroups.Air | EntityGroups.Swarm,
                // The foil twin holds its foil row between its stat rows and its crew rows.
                [.. TowerCabinRows(), .. stats, .. FoilDamage(foil) ?? [], .. TowerCrew(GenericTowerCrewWithoutHealth(), SupportCrew()), .. DamageLadder()],
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                    new OnTargetHitDamagerSettings { Damage = DamageOf(1f) },
                    shooter,
                    new OnTargetHitSplashSettings
                    {
                        RequiredSource = "Shooter", ShooterName = "Splash",
                        SplashFilterSettings = new EntityFilterSettings { AnyFlags = EntityFlags.Creep | EntityFlags.Totem, Ignore = [Mt.Underground], States = [EntityStates.Alive] },
                        WithCenterTarget = true, Radius = Get(1f, Mt.Range), CoridorWidth = Get(60f),
                    },
                    new OnTargetHitDamagerSettings { RequiredSource = "Splash", FilterSettings = TowerFilter(), Damage = DamageOf(1f, DamageTypes.NoDodge) },
                ],
                craft: TowerCraft("laser_tower", 10000, withFoil: true)), "the tower table");
        }

        // The boss bonus comes on top of the normal hit: 1569.6 + 1 x 1569.6 = 3139.2 base damage
        // against a boss, with effectiveness acting only on the bonus part. The damager and the
        // trigger both listen to the name "Shooter". There is no foil twin, so TowerRows gets no
        // foil rows and the recipe is made with withFoil set to false.
        AddUnique(table, "bossgun_tower", TowerRecord("bossgun_tower", flags, EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss,
            TowerRows(
                [
                    Stat(Mt.FireRate, 1f), Stat(Mt.Range, 300f), Stat(Mt.Damage, 1569.6f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 55f),
                    Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                ],
                TowerCrew(GenericTowerCrewWithoutHealth(), GunnerCrew()),
                RarityLadder(Mt.DamagePercentBonus, 5, 25f, 30f)),
            [
                .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                TowerShooter("Shooter", TowerFilter(), EntitySortChains.Default, TowerBullet("bossgun_bullet", 1000f, 2f)),
                new OnTargetHitDamagerSettings { RequiredSource = "Shooter", Damage = DamageOf(1f), BonusBossDamage = Get(1f, Mt.Damage, dependsEffectiveness: true) },
                new OnTargetHitTriggerSettings
                {
                    RequiredSource = "Shooter", Modifiers = [Stat(Mt.DamagePercentBonus, 0f, ModifierGroups.TriggerSum)], MaxStucksCount = 1, Timeout = Get(0.5f),
                },
            ],
            craft: TowerCraft("bossgun_tower", 10000, withFoil: false), wind: true), "the tower table");

        // Two separate settings favour totems: the Totem sort chain decides which target is shot
        // first, and TotemDamagePercentBonus decides how hard it is hit. A bonus of 150 percent
        // gives 1 + 1.5 = 2.5 times the damage, so 3175 becomes 7937.5 before other bonuses. The
        // bullet prefab is the one the queen towers use, so a change to that prefab shows on both.
        AddUnique(table, "zap_totem_tower", TowerRecord("zap_totem_tower", flags,
            EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.Teleport | EntityGroups.LongRange,
            TowerRows(
                [
                    Stat(Mt.FireRate, 0.5f), Stat(Mt.Range, 450f), Stat(Mt.Damage, 3175f), Stat(Mt.TotemDamagePercentBonus, 150f), Stat(Mt.MaxHP, 115f),
                    Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 55f), Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                ],
                TowerCrew(GenericTowerCrew(), GunnerCrew()),
                RarityLadder(Mt.DamagePercentBonus, 5, 25f, 30f)),
            [
                .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                TowerShooter("Bullet", TowerFilter(), EntitySortChains.Totem, TowerBullet("zap_tower_bullet", 2000f, 1f, stuck: false)),
                new OnTargetHitDamagerSettings { RequiredSource = "Bullet", Damage = DamageOf(1f) },
            ],
            craft: TowerCraft("zap_totem_tower", 10000, withFoil: false), wind: true), "the tower table");
    }
}
