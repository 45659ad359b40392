/*
 * Registers the void ray, in a plain and a foil version, and three card records that share its
 * prefab. The method builds each record in memory and hands it to AddUnique, which puts it into
 * the caller's table under its id. The card records are written out directly as EntitySettings,
 * while the ray goes through TowerRecord and the row and component helpers that the other towers
 * of this partial class use. The crew lists at the end are shared building blocks: the rocket
 * tower takes GunnerCrew, so a change to them reaches beyond the ray.
 */
using static Korv.CrewMemberTalentType;
using Mt = Korv.ModifierTypes;

namespace Korv;

/// <summary>
/// The first records of the tower table: the two feeder cards and the craft card, which never fight and
/// borrow the ray tower's view, and the void ray, whose instant hits grow stronger with every
/// consecutive hit on one target.
/// </summary>
public static partial class SettingsStorage
{
    private static void AddRayAndFeederTowers(Dictionary<string, EntitySettings> table)
    {
        foreach (string id in new[] { "use_enchant_tower", "fuse_enchant_tower" })
        {
            // The initializer runs once per id, so the two feeders get equal but separate records.
            // Their rows are written out instead of coming from TowerRows, and they hold no crew
            // or rarity rows and no FireRate or Range.
            AddUnique(table, id, new EntitySettings
            {
                PrefabName = "ray_tower",
                Flags = EntityFlags.Tower | EntityFlags.HasCard | EntityFlags.Occupier,
                FuseSettings = new FuseSettings { FuseDamageKind = 1 },
                Modifiers = [Stat(Mt.MaxHP, 1f), Stat(Mt.Damage, 1f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 50f)],
                Components = TowerHead(Upgrade(Mt.DamagePercentBonus, 100f), TowerOccupier(0f)),
            }, "the tower table");
        }

        // Its components are spelled out instead of taken from TowerHead because several durations
        // and the bare occupier are set here. The shooter and void ray parts keep their default
        // settings, and no row gives FireRate, Range or Damage; combat values belong in the ray
        // records below.
        AddUnique(table, "craft_tower", new EntitySettings
        {
            PrefabName = "ray_tower",
            Flags = EntityFlags.Tower | EntityFlags.HasCard,
            Groups = EntityGroups.Ground | EntityGroups.Single | EntityGroups.Boss | EntityGroups.Summon,
            FuseSettings = new FuseSettings { FuseDamageKind = 1 },
            Modifiers =
            [
                new CabinModifierSettings { CabinTalentType = CabinTalentType.DecreaseTowersPrice, ModType = Mt.UsePricePercentReduction, Value = 1f },
                Stat(Mt.None, 25f),
                .. RarityLadder(Mt.DamagePercentBonus, 1, 5f),
            ],
            Components =
            [
                new StateSwitcherSettings { SpawnDuration = 1f, AliveDuration = -1f, DeadDuration = -1f, DespawnDuration = 0.167f },
                new HealthComponentSettings(),
                new UpgradeComponentSettings { Modifiers = Upgrade(Mt.DamagePercentBonus, 50f) },
                new RepairComponentSettings(),
                new OccupierComponentSettings(),
                new ShooterSettings(),
                new VoidRayComponentSettings(),
            ],
        }, "the tower table");

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "ray_tower_foil" : "ray_tower";
            // With a null bullet there is no projectile, and no OnTargetHitDamagerSettings is
            // listed: the damage sits in VoidRayComponentSettings. Each stack is worth 0.1 of the
            // Damage stat and the count stops at 30, so on the base 304 one stack is 30.4 and
            // thirty come to 912, before crew, rarity and upgrade bonuses. Both versions pass the
            // plain id to TowerCraft, so they name the same craft entry.
            AddUnique(table, id, TowerRecord(id, GroundTowerFlags | EntityFlags.TargetGround,
                EntityGroups.Ground | EntityGroups.Single | EntityGroups.Boss | EntityGroups.Summon,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 2.8f), Stat(Mt.Range, 250f), Stat(Mt.Damage, 304f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f),
                        Stat(Mt.UsePrice, 50f), Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew(), HeadhunterCrew(), RiflemanS1Crew(), GrenadeurCrew(), LightningMasterCrew(), HunterCrew()),
                    DamageLadder(), FoilDamage(foil), foilBeforeRarity: true),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                    TowerShooter(null, TowerFilter(contains: EntityFlags.Ground), EntitySortChains.Boss, bullet: null),
                    new VoidRayComponentSettings
                    {
                        Damage = DamageOf(1f),
                        MaxSuckCount = 30,
                        DamagePerStuck = Get(0.1f, Mt.Damage, dependsEffectiveness: true),
                    },
                ],
                craft: TowerCraft("ray_tower", 2000, withFoil: true)), "the tower table");
        }
    }

    /// <summary>
    /// Kept apart from GunnerCrew because the ray tower takes it directly; a talent added here
    /// reaches the ray and every tower that uses GunnerCrew.
    /// </summary>
    private static (CrewMemberTalentType, ModifierGroups)[] HeadhunterCrew() => Talents(HeadhunterDamage, HeadhunterFireRate);

    /// <summary>The headhunter, the rifleman S1 and the grenadeur: the crew of the heavy single-target guns.</summary>
    private static (CrewMemberTalentType, ModifierGroups)[] GunnerCrew() => [.. HeadhunterCrew(), .. RiflemanS1Crew(), .. GrenadeurCrew()];
}
