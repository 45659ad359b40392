/*
 * Adds three bolt towers and two chain towers to the given table. The bolt towers build their
 * bullet by hand, because it needs a hit filter and a despawn range of its own, while the chain
 * tower uses the common bullet helper. In both, the shooter and the damager are unnamed, so
 * whatever the bullet hits goes straight to the damager.
 */
using static Korv.CrewMemberTalentType;
using Mt = Korv.ModifierTypes;

namespace Korv;

/// <summary>
/// The piercing-bolt and chain towers: the bolt towers fire a slow bolt that flies on past its target and
/// damages every creep and totem it passes, each once; the chain tower fires four quick invisible bolts a
/// second, each at one target, and is strong against totems and creeps with a general resistance.
/// </summary>
public static partial class SettingsStorage
{
    private static void AddBoltAndChainTowers(Dictionary<string, EntitySettings> table)
    {
        // The cards form a ladder and the two flags below split it: the first id is neither super
        // nor foil, the second is super only, the third is both.
        foreach (string id in new[] { "knb_tower", "super_knb_tower", "super_knb_tower_foil" })
        {
            // True for both super ids. It sets speed, damage, price, rarity ladder and crafting,
            // so a new id added to the list would count as super unless this test changes.
            bool super = id != "knb_tower";
            bool foil = id == "super_knb_tower_foil";
            // Distance ends the flight: the bolt despawns at 1.2 x the Range row, so 1.2 x 275 =
            // 330, a little beyond the farthest target. Because the factor reads the row, a range
            // bonus lengthens the flight too.
            var bolt = new BulletEntitySettings
            {
                PrefabName = "knb_bullet", FlyType = MoveTypes.Move, BulletType = BulletTypes.Direction, Speed = super ? 250f : 350f, Range = 40f,
                DespawnRange = Get(1.2f, Mt.Range), FilterSettings = SplashFilter(), FlightDuration = -1f,
            };
            // By the base rows one enemy takes 0.8 x 109 = 87.2 a second from the plain tower and
            // 0.8 x 541 = 432.8 from a super one; each further enemy on the bolt's way adds the
            // same again.
            AddUnique(table, id, TowerRecord(id, GroundTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround,
                EntityGroups.Ground | EntityGroups.Air | EntityGroups.Swarm,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 0.8f), Stat(Mt.Range, 275f), Stat(Mt.Damage, super ? 541f : 109f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f),
                        Stat(Mt.UsePrice, super ? 35f : 25f), Stat(Mt.None, super ? 25f : 45f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew(), SupportCrew(), UnicornCrew(), Talents(NagaDamage), Talents(DryadDamage)),
                    super ? DamageLadder() : RarityLadder(Mt.DamagePercentBonus, 4, 20f, 25f, 30f), FoilDamage(foil)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                    new OnTargetHitDamagerSettings { Damage = DamageOf(1f) },
                    TowerShooter(null, TowerFilter(), EntitySortChains.Default, bolt),
                ],
                craft: super ? TowerCraft("super_knb_tower", 400, withFoil: true) : null), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "chain_tower_foil" : "chain_tower";
            // Base damage is 4 x 143 = 572 a second on one target. The strength against totems and
            // resistant creeps comes from two stat rows, the totem bonus and the penetration
            // chance, and not from extra damagers.
            AddUnique(table, id, TowerRecord(id, GroundTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround,
                EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.Armor | EntityGroups.Totems,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 4f), Stat(Mt.Range, 225f), Stat(Mt.Damage, 143f), Stat(Mt.MaxHP, 115f), Stat(Mt.PenetrationChance, 80f),
                        Stat(Mt.TotemDamagePercentBonus, 400f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 20f), Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew(), SupportCrew(), UnicornCrew()),
                    DamageLadder(), FoilDamage(foil)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                    TowerShooter(null, TowerFilter(), EntitySortChains.Default, TowerBullet("empty_bullet", 2000f, 0f, stuck: false, startDuration: 0.1f)),
                    new OnTargetHitDamagerSettings { Damage = DamageOf(1f) },
                ],
                craft: TowerCraft("chain_tower", 2000, withFoil: true)), "the tower table");
        }
    }
}
