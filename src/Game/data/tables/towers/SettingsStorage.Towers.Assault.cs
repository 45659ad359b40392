/*
 * Adds the plain and foil records of two towers to the given table. The assault tower has one
 * simple chain, from shooter to bullet to damager. The detonator's chain is tied together by
 * source names: hits named "Bullet" deal damage and, on the foil card, mark Lumen carriers, while
 * a hit named "Ability" comes from a marked carrier's death and spawns the explosion. Those names
 * are plain strings, so renaming one end silently cuts the chain.
 */
using static Korv.CrewMemberTalentType;
using Mt = Korv.ModifierTypes;

namespace Korv;

/// <summary>
/// The assault and detonator towers: single-target towers with no splash. The assault tower lobs a
/// slow ballistic bullet at ground targets; the detonator hits at once, ground or air, and hits Lumen
/// carriers twice. Its foil twin also marks the carriers it hits, and a marked carrier that dies
/// leaves an explosion.
/// </summary>
public static partial class SettingsStorage
{
    private static void AddAssaultAndDetonatorTowers(Dictionary<string, EntitySettings> table)
    {
        // The two passes differ only in the id and the foil damage row; bullet, stats and crew are
        // the same.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "assault_tower_foil" : "assault_tower";
            // The long range of 450 is paid for with a slow rate: 0.6 shots x 184 damage = 110.4 a
            // second by the base rows. The TargetGround flag and the shooter's Ground filter say
            // the same thing twice and should change together.
            AddUnique(table, id, TowerRecord(id, GroundTowerFlags | EntityFlags.TargetGround,
                EntityGroups.Ground | EntityGroups.Single | EntityGroups.Boss | EntityGroups.Teleport | EntityGroups.LongRange,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 0.6f), Stat(Mt.Range, 450f), Stat(Mt.Damage, 184f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f),
                        Stat(Mt.UsePrice, 35f), Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew()), DamageLadder(), FoilDamage(foil)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                    TowerShooter(null, TowerFilter(contains: EntityFlags.Ground), EntitySortChains.Default,
                        TowerBullet("assault_bullet", 1000f, 0.5f, MoveTypes.Ballistic, stuck: false), aiming: AimingTypes.Ballistic),
                    new OnTargetHitDamagerSettings { Damage = DamageOf(1f) },
                ],
                wind: true), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "detonator_tower_foil" : "detonator_tower";
            // With no bullet to fly, the hit lands at once. Both damagers answer the same "Bullet"
            // hit, the second only on creeps that carry Lumen, so a carrier takes 69 + 69 = 138
            // base damage and other targets 69. The required source also keeps the foil card's
            // "Ability" hit from setting off these damagers.
            EntityComponentSettings[] components =
            [
                .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                TowerShooter("Bullet", TowerFilter(), EntitySortChains.Default, bullet: null),
                new OnTargetHitDamagerSettings { RequiredSource = "Bullet", Damage = DamageOf(1f) },
                new OnTargetHitDamagerSettings
                {
                    FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, Require = [Mt.LumenCarrier] },
                    RequiredSource = "Bullet",
                    Damage = DamageOf(1f),
                },
            ];
            // The foil card gets its edge from these components alone, since the stat rows below
            // hold no foil damage row.
            if (foil)
            {
                // The shared components stay in front and two more follow. The caster puts a
                // debuff of 0.5 s on a carrier that was hit; if the carrier dies in that time, the
                // debuff calls a target hit under the name "Ability", which is the one source the
                // spawner accepts. A carrier that outlives the debuff leaves nothing. By the base
                // rows the explosion deals 10 x 69 = 690, and its aura cooldown of 100 far
                // outlasts its 2.5 s of life, which is why it strikes just once.
                components =
                [
                    .. components,
                    new OnTargetHitCasterSettings
                    {
                        FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, Require = [Mt.LumenCarrier] },
                        RequiredSource = "Bullet",
                        AbilitySettings = new AbilitySettings
                        {
                            AbilityType = AbilityTypes.Debuff, Duration = Get(0.5f), OnDeadBehavior = OnDeadBehaviors.CallTargetHit, SourceName = "Ability",
                        },
                    },
                    new OnTargetHitSpawnerSettings { RequiredSource = "Ability", EntitySettings = DetonatorExplosion() },
                ];
            }
            // Base damage is 2 x 69 = 138 a second, or 276 against Lumen carriers through the
            // second damager. The record takes the component list chosen above, so the foil test
            // must come before this call.
            AddUnique(table, id, TowerRecord(id, GroundTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround,
                EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 2f), Stat(Mt.Range, 225f), Stat(Mt.Damage, 69f), Stat(Mt.MaxHP, 115f), Stat(Mt.Duration, 2f), Stat(Mt.Immortal, 1f),
                        Stat(Mt.UsePrice, 10f), Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew(), SupportCrew(), UnicornCrew(), Talents(NagaDamage), Talents(DryadDamage)),
                    DamageLadder()),
                components,
                craft: TowerCraft("detonator_tower", 400, withFoil: true)), "the tower table");
        }
    }

    /// <summary>The explosion a marked Lumen carrier leaves: 0.8 s after it appears it hits everything within 150 once for 10 x the tower's damage.</summary>
    private static EntitySettings DetonatorExplosion() => new()
    {
        PrefabName = "detonator_explosion_magic",
        Flags = EntityFlags.Magic,
        Modifiers = [Stat(Mt.Range, 150f)],
        ModifiersFromSource = [Stat(Mt.Damage, 10f), Stat(Mt.Effectiveness, 1f)],
        Components =
        [
            new StateSwitcherSettings { SpawnDuration = 0.8f, AliveDuration = 2.5f, DeadDuration = 0f, DespawnDuration = 0f },
            new AuraComponentSettings
            {
                FilterSettings = new EntityFilterSettings { AnyFlags = EntityFlags.Creep | EntityFlags.Totem, States = [EntityStates.Alive], WithHealth = true },
                Cooldown = Get(100f),
                UpdateCondition = UpdateCondition.OnAlive,
            },
            new OnTargetHitDamagerSettings { Damage = DamageOf(1f, DamageTypes.NoDodge, dependsEffectiveness: true) },
        ],
    };

    /// <summary>The unicorn and the bard S2.</summary>
    private static (CrewMemberTalentType, ModifierGroups)[] UnicornCrew() =>
        [.. Talents(UnicornDamage, UnicornFireRate), .. SumTalents(BardS2Damage, BardS2FireRate)];
}
