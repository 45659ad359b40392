/*
 * Builds the plain and the foil rocket tower and adds both to the caller's table. Each record
 * describes a chain of components joined by source names: the shooter \"BulletShooter\" launches
 * the rocket, the splash that requires that source produces hits named \"AOE\", and the damager
 * answers only to \"AOE\". These strings must stay in step, because a name changed in one place
 * cuts the chain and the rocket lands without dealing damage.
 */
using Mt = Korv.ModifierTypes;

namespace Korv;

/// <summary>
/// The rocket tower: a slow long-range launcher whose rocket climbs, falls on a ground target and
/// explodes; the explosion hurts every ground creep and totem near the impact, bosses ten times as hard.
/// The foil twin's explosion reaches farther.
/// </summary>
public static partial class SettingsStorage
{
    private static void AddRocketTowers(Dictionary<string, EntitySettings> table)
    {
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "rocket_tower_foil" : "rocket_tower";
            // No foil rows are passed to TowerRows, so both versions have the same stats; the foil
            // one differs in its bullet prefab and in its splash radius, 100 against 60. The boss
            // bonus comes on top of the normal hit: with the base 3327, a boss takes 3327 + 9 x
            // 3327 = 33270 before other bonuses. The rarity ladder starts at step 5, so 25 belongs
            // to step 5 and 30 to step 6, the same values that the six-step ladders of other
            // towers reach there.
            AddUnique(table, id, TowerRecord(id, GroundTowerFlags | EntityFlags.TargetGround,
                EntityGroups.HardCounter | EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.TargetDamage
                    | EntityGroups.AOEDamage,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 0.4f), Stat(Mt.Range, 450f), Stat(Mt.Damage, 3327f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f),
                        Stat(Mt.UsePrice, 60f), Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew(), GunnerCrew()),
                    RarityLadder(Mt.DamagePercentBonus, 5, 25f, 30f)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                    TowerShooter("BulletShooter", TowerFilter(contains: EntityFlags.Ground), EntitySortChains.Boss,
                        new BulletEntitySettings
                        {
                            PrefabName = foil ? "rocket_bullet_foil" : "rocket_bullet", FlyType = MoveTypes.Ballistic, StartDuration = 0.7f, StartSpeed = 150f,
                            StartSpeedA = 1000f, FlightDuration = -1f, HitDuration = 2f, Speed = 1000f,
                        },
                        aiming: AimingTypes.Ballistic),
                    new OnTargetHitSplashSettings
                    {
                        RequiredSource = "BulletShooter",
                        ShooterName = "AOE",
                        FilterSettings = SplashFilter(contains: EntityFlags.Ground, withHealth: false),
                        Radius = Get(foil ? 100f : 60f),
                        WithCenterTarget = true,
                        InTargetPosition = true,
                        PlaySplash = PlayCondition.Always,
                    },
                    new OnTargetHitDamagerSettings
                    {
                        RequiredSource = "AOE",
                        FilterSettings = SplashFilter(contains: EntityFlags.Ground, withHealth: false),
                        Damage = DamageOf(1f, DamageTypes.NoDodge),
                        BonusBossDamage = Get(9f, Mt.Damage, dependsEffectiveness: true),
                    },
                ],
                craft: TowerCraft("rocket_tower", 10000, withFoil: true), wind: true), "the tower table");
        }
    }
}
