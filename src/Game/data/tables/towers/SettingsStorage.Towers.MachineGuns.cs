/*
 * Fills the caller's tower table with eight records, in two loops over fixed ids. Each record
 * joins stat rows, crew talents, rarity rows and foil rows through TowerRows with a list of
 * behaviour components. The components are linked by text: a shooter or splash carries a name, and
 * a hit component reacts to the source named in its RequiredSource. Machine guns damage the aimed
 * target directly and the cone through a splash, while zone towers deal their damage through the
 * splash alone.
 */
using static Korv.CrewMemberTalentType;
using Mt = Korv.ModifierTypes;

namespace Korv;

/// <summary>
/// The towers that fire without a projectile and spread each shot around themselves: the machine guns
/// also hit every enemy in a narrow cone in front of the turret, and the zone-fire towers hit every
/// enemy within their range.
/// </summary>
public static partial class SettingsStorage
{
    private static void AddMachineGunAndZoneTowers(Dictionary<string, EntitySettings> table)
    {
        // The id text alone decides the variant: "super_machinegun_tower_foil" sets both flags
        // below. The last arm of the crew switch takes whatever id is not named above it, so an id
        // added to this list gets the super crew unless it has its own arm.
        foreach (string id in new[] { "machinegun_tower", "machinegun_tower_foil", "super_machinegun_tower", "super_machinegun_tower_foil" })
        {
            bool foil = id.EndsWith("_foil", StringComparison.Ordinal);
            // Picks the stats, the recipe and the prefab. Before bonuses a plain gun deals 3 * 95
            // = 285 direct damage per second and a super one 3.2 * 165 = 528.
            bool super = id.StartsWith("super_", StringComparison.Ordinal);
            (CrewMemberTalentType, ModifierGroups)[][] crew = id switch
            {
                "machinegun_tower" => [GenericTowerCrew(), GunnerCrew(), LightningMasterCrew(), HunterCrew(), Talents(WitcherDamage), Talents(RiflemanDamage)],
                "machinegun_tower_foil" => [GenericTowerCrew()],
                _ => [GenericTowerCrew(), GunnerCrew(), LightningMasterCrew(), HunterCrew(), Talents(WitcherDamage)],
            };
            // A shot runs from "Shooter" to its damager, the splash and the trigger, and from
            // "Splash" to the second damager. A misspelled source name still compiles but breaks
            // that link. The splash radius follows the Range stat, so a longer range also
            // lengthens the cone.
            AddUnique(table, id, TowerRecord(id, GroundTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround,
                EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss,
                TowerRows(
                    [
                        Stat(Mt.FireRate, super ? 3.2f : 3f), Stat(Mt.Range, super ? 275f : 250f), Stat(Mt.Damage, super ? 165f : 95f), Stat(Mt.MaxHP, 115f),
                        Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, super ? 45f : 35f), Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(crew), DamageLadder(), FoilDamage(foil)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                    TowerShooter("Shooter", TowerFilter(), EntitySortChains.Default, bullet: null),
                    new OnTargetHitDamagerSettings { RequiredSource = "Shooter", Damage = DamageOf(1f) },
                    new OnTargetHitSplashSettings
                    {
                        RequiredSource = "Shooter", ShooterName = "Splash", SplashFilterSettings = SplashFilter(), Radius = Get(1f, Mt.Range), ConeAngle = Get(10f),
                    },
                    new OnTargetHitDamagerSettings { RequiredSource = "Splash", Damage = DamageOf(1f) },
                    new OnTargetHitTriggerSettings
                    {
                        RequiredSource = "Shooter", Modifiers = [Stat(Mt.DamagePercentBonus, 0f, ModifierGroups.TriggerSum)], MaxStucksCount = 1, Timeout = Get(0.5f),
                    },
                ],
                craft: super ? TowerCraft("super_machinegun_tower", 400, withFoil: true) : null, wind: true,
                prefab: super ? id : "machinegun_tower"), "the tower table");
        }

        foreach (string id in new[] { "zone_shoot_tower", "legend_zone_shoot_tower", "legend_zone_shoot_tower_foil", "zone_shoot_tower_foil" })
        {
            bool foil = id.EndsWith("_foil", StringComparison.Ordinal);
            // Trades reach for rate: the legend form acts every 1 / 2.5 = 0.4 seconds within 75,
            // the common one every 1 / 0.4 = 2.5 seconds within 120.
            bool legend = id.StartsWith("legend_", StringComparison.Ordinal);
            // "Aim" has no damager of its own, so the aimed enemy is hurt only because
            // WithCenterTarget keeps it in the splash. Without that setting it would be the one
            // enemy left out.
            AddUnique(table, id, TowerRecord(id,
                (legend ? FlyingTowerFlags : GroundTowerFlags) | EntityFlags.TargetFly | EntityFlags.TargetGround,
                EntityGroups.Ground | EntityGroups.Air | EntityGroups.Swarm,
                TowerRows(
                    [
                        Stat(Mt.FireRate, legend ? 2.5f : 0.4f), Stat(Mt.Range, legend ? 75f : 120f), Stat(Mt.Damage, legend ? 125f : 364f), Stat(Mt.MaxHP, 115f),
                        Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 45f), Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    legend ? TowerCrew(GenericTowerCrew(), RockmanCrew(), PlaneCrew())
                        : TowerCrew(GenericTowerCrew(), RockmanCrew(), PlaneCrew(), Talents(ManawyrmDamage), Talents(GunnerDamage)),
                    legend ? RarityLadder(Mt.DamagePercentBonus, 4, 20f, 25f, 30f) : DamageLadder(), FoilDamage(foil)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                    TowerShooter("Aim", TowerFilter(), sort: null, bullet: null, aiming: AimingTypes.None),
                    new OnTargetHitSplashSettings
                    {
                        RequiredSource = "Aim", ShooterName = "Splash", Radius = Get(1f, Mt.Range), SplashFilterSettings = SplashFilter(), WithCenterTarget = true,
                    },
                    new OnTargetHitDamagerSettings { RequiredSource = "Splash", Damage = DamageOf(1f, DamageTypes.NoDodge) },
                ],
                craft: legend ? TowerCraft("legend_zone_shoot_tower", 2000, withFoil: true) : null), "the tower table");
        }
    }
}
