/*
 * Adds seven gun tower records to the tower table: three shoot towers, two t-shoot towers and two
 * burst-fire towers. AddGunTowers picks the stats, crews and bullet for each id, and GunTower
 * wraps them in the common layout of tower head, shooter and damager, in that order. The order
 * matters, because the burst-fire towers reach into the finished component list by index to give
 * the shooter its magazine.
 */
using static Korv.CrewMemberTalentType;
using Mt = Korv.ModifierTypes;

namespace Korv;

/// <summary>
/// The plain gun towers: one shooter of straight bullets at one target and one damager. The sturdy
/// shoot tower draws the attacks of creeps that shoot at towers, the t-shoot tower deals five times its
/// damage to totems, and the burst-fire tower fires bursts of five heavy shots from a slowly refilling
/// magazine.
/// </summary>
public static partial class SettingsStorage
{
    private static void AddGunTowers(Dictionary<string, EntitySettings> table)
    {
        // Three variants run through one body, so the two flags below are read from the id itself.
        // A new id in this list gets the plain variant's values unless it is given a flag of its
        // own.
        foreach (string id in new[] { "shoot_tower", "shoot_zone51_tower", "shoot_tower_foil" })
        {
            bool foil = id == "shoot_tower_foil";
            bool zone51 = id == "shoot_zone51_tower";
            // The event variant has 490 health against 350, which is 1.4 times as much, and one
            // more priority row at the end. The spread takes in the whole conditional, so the
            // other variants add an empty array and no row. Array.Empty gives the conditional its
            // type, which the bracketed list alone would not have.
            ModifierSettings[] stats =
            [
                Stat(Mt.FireRate, 2.4f), Stat(Mt.Range, 188f), Stat(Mt.Damage, 41f), Stat(Mt.MaxHP, zone51 ? 490f : 350f), Stat(Mt.Immortal, 1f),
                Stat(Mt.UsePrice, 25f), Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f), Stat(Mt.AttackPriority, 200f),
                .. zone51 ? [Stat(Mt.AttackPriorityEvent, 250f)] : Array.Empty<ModifierSettings>(),
            ];
            // The shoot towers are the ones here whose upgrade goes through UpgradeWithHealth and
            // whose health bar mode is set, in line with their role of drawing fire. The event
            // variant keeps the normal bullet; only the foil one changes it.
            AddUnique(table, id, GunTower(id, EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.TargetDamage,
                TowerRows(stats,
                    zone51 ? TowerCrew(GenericTowerCrew(), AlienCrew(), Talents(AlienOperatorDamage), Talents(AlienMechanicDamage)) : TowerCrew(GenericTowerCrew()),
                    DamageLadder(), FoilDamage(foil)),
                UpgradeWithHealth(Mt.DamagePercentBonus, 50f), TowerBullet(foil ? "shoot_foil_bullet" : "shoot_bullet", 1000f, 0.5f),
                healthBar: HealthBarDisplayMode.AllwaysWhenHpLessMax, wind: true), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "t_shoot_tower_foil" : "t_shoot_tower";
            // TotemDamagePercentBonus is added on top of the base hit: 400 percent makes 1 + 4 = 5
            // times the damage, so 117 becomes 585 against a totem before other bonuses.
            AddUnique(table, id, GunTower(id, EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.Totems,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 1.4f), Stat(Mt.Range, 275f), Stat(Mt.Damage, 117f), Stat(Mt.MaxHP, 115f), Stat(Mt.TotemDamagePercentBonus, 400f),
                        Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 20f), Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew(), SupportCrew(), UnicornCrew(), Talents(NagaDamage), Talents(DryadDamage)),
                    DamageLadder(), FoilDamage(foil)),
                Upgrade(Mt.DamagePercentBonus, 50f), TowerBullet("t_shoot_bullet", 2000f, 0.3f), wind: true), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "burst_fire_tower_foil" : "burst_fire_tower";
            // The record is kept in a variable because GunTower has no parameter for ammunition.
            // Index 5 is the shooter only as long as TowerHead yields exactly five components;
            // with the head one longer or shorter, the cast meets another component and throws
            // InvalidCastException. A full magazine holds 5 x 873 = 4365 base damage, and
            // ChargedOnStart makes the first burst available without waiting for the recharge.
            EntitySettings record = GunTower(id, EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.Teleport,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 4f), Stat(Mt.Range, 225f), Stat(Mt.Damage, 873f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 40f),
                        Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew(), GunnerCrew(), LightningMasterCrew(), HunterCrew(), Talents(WitcherDamage)),
                    DamageLadder(), FoilDamage(foil)),
                Upgrade(Mt.DamagePercentBonus, 50f), TowerBullet(foil ? "fire_bullet_N" : "fire_bullet", 1000f, 2f), wind: false,
                craft: TowerCraft("burst_fire_tower", 400, withFoil: true));
            ((ShooterSettings)record.Components![5]).Ammunition = new Ammunition { ShotsCount = 5, ChargedOnStart = true, Recharge = Get(2f) };
            AddUnique(table, id, record, "the tower table");
        }
    }

    /// <summary>A gun tower against ground and flying targets: one straight bullet at the first target of the default order, and a damager of 1 x damage.</summary>
    private static EntitySettings GunTower(string id, EntityGroups groups, ModifierSettings[] modifiers, ModifierSettings[] upgradeRows, BulletEntitySettings bullet,
        HealthBarDisplayMode? healthBar = null, bool wind = false, EntityCraftSettings[]? craft = null) =>
        TowerRecord(id, GroundTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround, groups, modifiers,
            [
                .. TowerHead(upgradeRows, TowerOccupier(), healthBar: healthBar),
                TowerShooter(null, TowerFilter(), EntitySortChains.Default, bullet),
                new OnTargetHitDamagerSettings { Damage = DamageOf(1f) },
            ],
            craft: craft, wind: wind);
}
