/*
 * Adds six records to the caller's tower table: the snowball and zone51 towers in plain and foil
 * form, and the tornado and teleport towers once each. The snowball tower acts through a spawner,
 * while the other three take their shooter and aura from PathAura and differ in the hit components
 * placed after it. Those components decide which hits count: one that requires "Aura" ignores the
 * nameless shooter, and one without a source reacts to both. Strength comes from the stat rows,
 * which cooldowns, durations and damage read as factors.
 */
using static Korv.CrewMemberTalentType;
using Mt = Korv.ModifierTypes;

namespace Korv;

/// <summary>
/// Flying towers that neither aim nor fire bullets: the snowball tower releases a snowball that rolls back
/// along the creeps' path, and three towers that may also stand on path tiles work through a short aura:
/// the zone51 saucer burns, the tornado tower curses and the teleport tower throws creeps back along their path.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// Each block stands alone and can be changed without touching the others, except for PathAura,
    /// whose edits reach three towers at once.
    /// </summary>
    private static void AddSnowballUfoTornadoAndTeleportTowers(Dictionary<string, EntitySettings> table)
    {
        // The foil pass changes the id and adds one Effectiveness row of 20; the stats and the
        // spawner are the same in both.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "snowball_tower_foil" : "snowball_tower";
            // The damage of 1420 is dealt by the spawned snowball and not by a component of the
            // tower. Upgrade, rarity and foil rows all raise Effectiveness, so a stronger tower
            // shows in the snowball it releases.
            AddUnique(table, id, TowerRecord(id, FlyingTowerFlags | EntityFlags.TargetGround | EntityFlags.FireCreep, EntityGroups.Ground | EntityGroups.Swarm,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 0.25f), Stat(Mt.Duration, 1f), Stat(Mt.Range, 25f), Stat(Mt.Damage, 1420f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f),
                        Stat(Mt.UsePrice, 50f), Stat(Mt.None, 50f), Stat(Mt.MaxUpgradeLevel, 1f), Stat(Mt.Effectiveness, 0.034048315f, ModifierGroups.FuseAdd),
                    ],
                    TowerCrew(GenericTowerCrewWithoutHealth(), MageCrew()),
                    RarityLadder(Mt.Effectiveness, 6, 10f), foil ? [FoilRow(Mt.Effectiveness, 20f)] : null),
                [
                    // The snowball is the rolling entity of the creep table; it takes the tower's damage, duration and effectiveness.
                    new SpawnerComponentSettings
                    {
                        // InverseModValue divides by the fire rate, so the tower releases one
                        // snowball every 1 / 0.25 = 4 seconds, and a rate of 0.5 would halve that
                        // to 2. Without the inversion a faster tower would wait longer. The spawn
                        // radius follows the Range stat, 1 * 25 = 25 before bonuses.
                        UpdateCondition = UpdateCondition.OnAliveSpawn, SpawnParams = new SpawnParams { EntityKey = "snowball", Count = 1 }, Radius = Get(1f, Mt.Range),
                        Cooldown = new ModifierGetter { Value = 1f, ModType = Mt.FireRate, InverseModValue = true }, PlayTypeOnSpawn = PlayTypes.PlayDo,
                    },
                    .. TowerHead(Upgrade(Mt.Effectiveness, 10f), TowerOccupier()),
                    // Reached by no hit of the tower's own.
                    new OnTargetHitCasterSettings
                    {
                        FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, WithMover = true },
                        AbilitySettings = new AbilitySettings
                        {
                            AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff, Modifiers = [Stat(Mt.Slowed, 1f)],
                            DependentModifiers = [Stat(Mt.MoveSpeedPercentReduction, 90f, ModifierGroups.AbilitySum)],
                        },
                    },
                ],
                craft: TowerCraft("snowball_tower", 10000, withFoil: true)), "the tower table");
        }

        // Plain and foil differ in the id and in what FoilDamage returns for the flag. Both
        // recipes name the plain id.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "ufo_zone51_tower_foil" : "ufo_zone51_tower";
            // A share of 1 gives a pulse every 1 / 2 = 0.5 seconds. Each pulse deals 0.5 * 745 =
            // 372.5 at once and sets a burn scaled by 0.857, which lasts 4 seconds at 2 ticks per
            // second, so 8 ticks if it is not renewed. Because the burn outlasts the pause between
            // pulses, a creep in range keeps burning and goes on doing so for up to 4 seconds
            // after it leaves. Both components require "Aura", so the nameless shooter adds no
            // damage.
            AddUnique(table, id, TowerRecord(id, FlyingTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround | EntityFlags.HasDOT,
                EntityGroups.Ground | EntityGroups.Air | EntityGroups.Swarm,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 2f), Stat(Mt.Range, 75f), Stat(Mt.Damage, 745f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 50f),
                        Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f), Stat(Mt.Duration, 4f),
                    ],
                    TowerCrew(GenericTowerCrew(), AlienCrew()),
                    DamageLadder(), FoilDamage(foil)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier(), spawnDuration: 1.18f),
                    .. PathAura(1f, withPath: false),
                    new OnTargetHitDamagerSettings { RequiredSource = "Aura", Damage = DamageOf(0.5f, DamageTypes.NoDodge) },
                    new OnTargetHitCasterSettings
                    {
                        RequiredSource = "Aura",
                        AbilitySettings = new AbilitySettings
                        {
                            AbilityType = AbilityTypes.Dot | AbilityTypes.Removable | AbilityTypes.Debuff, AbilityGroup = "Burn", Damage = DamageOf(0.857f, DamageTypes.NoDodge),
                            Duration = Get(1f, Mt.Duration), TicksPerSecond = 2f, Modifiers = [Stat(Mt.Burn, 1f), Stat(Mt.NotResurrected, 1f)],
                            OnDeadBehavior = OnDeadBehaviors.Stay,
                        },
                    },
                ],
                craft: TowerCraft("ufo_zone51_tower", 2000, withFoil: true), placeFilter: FlyingPlaceFilter()), "the tower table");
        }

        // The share of 0.5 doubles the pace the fire rate alone would give: a pulse comes every
        // 0.5 / 0.8 = 0.625 seconds and deals the full 290, about 464 per second to each enemy
        // before bonuses. The damager must keep its RequiredSource, because without it the hits of
        // the nameless shooter would deal damage as well.
        AddUnique(table, "tornado_tower", TowerRecord("tornado_tower", FlyingTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround,
            EntityGroups.Ground | EntityGroups.Air | EntityGroups.Swarm,
            TowerRows(
                [
                    Stat(Mt.FireRate, 0.8f), Stat(Mt.Range, 75f), Stat(Mt.Damage, 290f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 60f),
                    Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f), Stat(Mt.Duration, 3f), Stat(Mt.Effectiveness, 0.17861505f, ModifierGroups.FuseAdd),
                ],
                TowerCrew(GenericTowerCrew(), TamerCrew(), Talents(JaegerV2Damage, JaegerV2FireRate)),
                RarityLadder(Mt.DamagePercentBonus, 4, 20f, 25f, 30f)),
            [
                .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                .. PathAura(0.5f, withPath: false),
                new OnTargetHitDamagerSettings { RequiredSource = "Aura", Damage = DamageOf(1f, DamageTypes.NoDodge) },
                // Every hit curses, the shooter's nameless ones too.
                new OnTargetHitCasterSettings { AbilitySettings = CurseAbility(20f) },
            ],
            craft: TowerCraft("tornado_tower", 2000, withFoil: false), placeFilter: FlyingPlaceFilter()), "the tower table");

        // No component here deals damage; the tower works by moving creeps. It is the one caller
        // that passes withPath: true, since a target without a path has nothing to be thrown back
        // along. The teleport and the resistance caster name no source, so they react to the
        // shooter's hits as well as the aura's. The distance of 375 grows with Effectiveness,
        // while upgrades and rarity raise the hit chance. The 90 in the last component repeats the
        // teleport's Power, so change both together or the pop-up will show a chance the tower
        // does not use.
        AddUnique(table, "teleport_tower", TowerRecord("teleport_tower", FlyingTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround,
            EntityGroups.Ground | EntityGroups.Air | EntityGroups.Swarm,
            TowerRows(
                [
                    Stat(Mt.FireRate, 0.8f), Stat(Mt.Range, 75f), Stat(Mt.Damage, 290f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 60f),
                    Stat(Mt.None, 45f), Stat(Mt.MaxUpgradeLevel, 1f), Stat(Mt.ToHitChanceBonus, 2.1343865f, ModifierGroups.FuseAdd),
                ],
                TowerCrew(GenericTowerCrew(), TamerCrew(), Talents(TechnaChance, TechnaEffectiveness),
                    Talents(ElectraToHitChanceBonus, ElectraEffectiveness, ElectraUpgradeLvl, ElectraUpgradeLvlFoil)),
                RarityLadder(Mt.ToHitChanceBonus, 5, 17.64f, 26.46f)),
            [
                .. TowerHead(Upgrade(Mt.ToHitChanceBonus, 5f), TowerOccupier()),
                .. PathAura(0.5f, withPath: true),
                new OnTargetHitTeleportSettings { Distance = Get(375f, dependsEffectiveness: true), Power = 90f },
                new OnTargetHitCasterSettings
                {
                    FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, States = [EntityStates.Alive] },
                    AbilitySettings = new AbilitySettings
                    {
                        AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff, AbilityGroup = "Teleport", Duration = Get(1f, Mt.Duration),
                        Modifiers = [Stat(Mt.TeleportResist, 10f)],
                    },
                },
                // Never reached: it carries the chance the upgrade pop-up shows.
                new OnTargetHitCasterSettings { RequiredSource = "NotExisted", AbilitySettings = new AbilitySettings { ToHitChance = new ToHitChance { BaseChance = 90f } } },
            ],
            craft: TowerCraft("teleport_tower", 2000, withFoil: false), prefab: "legend_teleport_tower", placeFilter: FlyingPlaceFilter()), "the tower table");
    }

    /// <summary>
    /// The nameless "do" shooter and the "Aura" of the path towers, over the same live enemies with health that are not
    /// underground (and, with <paramref name="withPath"/>, follow a path); the aura acts every <paramref name="share"/> / fire rate seconds.
    /// </summary>
    private static EntityComponentSettings[] PathAura(float share, bool withPath)
    {
        // Returns a new filter on each call, so the shooter and the aura do not share one object,
        // yet both take withPath from the enclosing method and so choose among the same enemies.
        // AnyFlags lets a totem through as well as a creep.
        EntityFilterSettings Filter() => new()
        {
            AnyFlags = EntityFlags.Creep | EntityFlags.Totem, States = [EntityStates.Alive], WithHealth = true, WithPathComponent = withPath, Ignore = [Mt.Underground],
        };
        // The order is shooter, then aura, and callers spread both into their list after
        // TowerHead. The shooter has no name, so only hit components without a RequiredSource
        // react to it, and -1 leaves its number of targets open. The aura's pause shrinks as the
        // rate grows: with a share of 0.5 it is 0.625 seconds at a rate of 0.8 and 0.3125 at 1.6.
        return
        [
            new ShooterSettings { FilterSettings = Filter(), PlayType = PlayTypes.PlayDo, TargetsCount = -1, UpdateCondition = UpdateCondition.OnAliveShoot },
            new AuraComponentSettings
            {
                FilterSettings = Filter(), ShooterName = "Aura", UpdateCondition = UpdateCondition.OnAliveShootWithActive,
                Cooldown = new ModifierGetter { Value = share, ModType = Mt.FireRate, InverseModValue = true },
            },
        ];
    }
}
