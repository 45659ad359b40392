/*
 * Fills the given tower table with six records: three anti-air towers, each as a plain card and a
 * foil twin. The single entry method returns nothing; its result is what it adds to the table. A
 * record joins stat rows, which hold the numbers, with components, which act in a chain: the
 * shooter picks a flying target, its bullet hits, and the on-hit components deal damage or cast.
 * Components read their strength from the rows, so a balance change belongs in the rows and a
 * change of behaviour in the components.
 */
using static Korv.CrewMemberTalentType;
using Mt = Korv.ModifierTypes;

namespace Korv;

/// <summary>
/// The anti-air towers, which shoot only at flying targets: the light ballistic air gun, the heavy air
/// gun and the air poison tower, whose poison jumps by itself from one flying creep to the next.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// Only the flying-target flag is added, so these towers keep the flags of ground towers. The
    /// flag describes the card, while the shooter filters below choose the real targets by the Fly
    /// flag; change both together or the card and its behaviour will disagree.
    /// </summary>
    private const EntityFlags AirTowerFlags = GroundTowerFlags | EntityFlags.TargetFly;

    private static void AddAntiAirTowers(Dictionary<string, EntitySettings> table)
    {
        // The plain card goes in first, then the foil one. The two differ only in their id and in
        // the argument of the foil damage row; both fire the same bullet.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "l_air_tower_foil" : "l_air_tower";
            // By its base rows the tower deals 2.2 shots x 100 damage = 220 a second. The shooter
            // has no name and the damager asks for no source, so the tower's hit reaches the
            // damager without any name to match.
            AddUnique(table, id, TowerRecord(id, AirTowerFlags, EntityGroups.Air | EntityGroups.Single | EntityGroups.Boss,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 2.2f), Stat(Mt.Range, 250f), Stat(Mt.Damage, 100f), Stat(Mt.MaxHP, 25f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 20f),
                        Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew()), DamageLadder(), FoilDamage(foil)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier(0f)),
                    TowerShooter(null, TowerFilter(contains: EntityFlags.Fly), EntitySortChains.Default,
                        TowerBullet("l_air_tower_bullet", 1000f, 0.5f, MoveTypes.Ballistic, startDuration: 0.1f), aiming: AimingTypes.BallisticBody),
                    new OnTargetHitDamagerSettings { Damage = DamageOf(1f) },
                ],
                wind: true, tornado: true), "the tower table");
        }

        // Unlike the light gun, the foil twin here also gets its own bullet prefab, so the foil
        // choice is made in three places: id, foil damage row and bullet.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "air_tower_foil" : "air_tower";
            // Base damage is 2 x 550 = 1100 a second. The damager reacts only to hits from
            // "BulletShooter", so the shooter's name and the required source must stay the same
            // text; nothing checks this at compile time, and a mismatch would leave the bullet
            // without damage. Both twins pass the same craft settings, built from the plain id.
            AddUnique(table, id, TowerRecord(id, AirTowerFlags, EntityGroups.Air | EntityGroups.Single | EntityGroups.Boss | EntityGroups.AOEDamage,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 2f), Stat(Mt.Range, 275f), Stat(Mt.Damage, 550f), Stat(Mt.MaxHP, 350f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 40f),
                        Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew(), TamerCrew(), Talents(JaegerV2Damage, JaegerV2FireRate), Talents(JaegerDamage)),
                    DamageLadder(), FoilDamage(foil)),
                [
                    .. TowerHead(UpgradeWithHealth(Mt.DamagePercentBonus, 50f), TowerOccupier(0f)),
                    TowerShooter("BulletShooter", TowerFilter(contains: EntityFlags.Fly), EntitySortChains.Default,
                        TowerBullet(foil ? "air_tower_foil_bullet" : "air_tower_bullet", 2000f, 0.5f)),
                    new OnTargetHitDamagerSettings { RequiredSource = "BulletShooter", Damage = DamageOf(1f) },
                ],
                craft: TowerCraft("air_tower", 400, withFoil: true), wind: true), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "air_poison_tower_foil" : "air_poison_tower";
            // A hit does two things: the damager deals the tower's damage once, and the caster
            // lays the poison. The poison's length is 1 x the Duration row, so 30 s at 2 ticks a
            // second gives up to 60 ticks. The Infect type works with the radius of 250 and the
            // creep-and-fly filter, which keeps the jumps among flying creeps; loosening that
            // filter would let the poison reach targets that the shooter itself cannot pick.
            AddUnique(table, id, TowerRecord(id, AirTowerFlags | EntityFlags.HasDOT, EntityGroups.Air | EntityGroups.Swarm,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 1f), Stat(Mt.Range, 275f), Stat(Mt.Damage, 17f), Stat(Mt.MaxHP, 115f), Stat(Mt.Duration, 30f), Stat(Mt.Immortal, 1f),
                        Stat(Mt.UsePrice, 15f), Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew(), TamerCrew(), Talents(JaegerV2Damage, JaegerV2FireRate), Talents(JaegerDamage), Talents(ArcheresseDamage)),
                    DamageLadder(), FoilDamage(foil)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier(0f)),
                    TowerShooter(null, TowerFilter(EntityFlags.Creep, EntityFlags.Fly), EntitySortChains.Default,
                        TowerBullet("air_poison_bullet", 1000f, 0.5f)),
                    new OnTargetHitDamagerSettings { Damage = DamageOf(1f) },
                    new OnTargetHitCasterSettings
                    {
                        AbilitySettings = new AbilitySettings
                        {
                            AbilityType = AbilityTypes.Dot | AbilityTypes.Removable | AbilityTypes.Debuff | AbilityTypes.Infect,
                            AbilityGroup = "Poison",
                            ToHitChance = new ToHitChance { BaseChance = 100f },
                            Duration = Get(1f, Mt.Duration),
                            Damage = DamageOf(1f, DamageTypes.NoDodge),
                            TicksPerSecond = 2f,
                            Radius = 250f,
                            FilterSettings = SplashFilter(EntityFlags.Creep, EntityFlags.Fly),
                            Modifiers = [Stat(Mt.Poisoned, 1f)],
                        },
                    },
                ],
                wind: true), "the tower table");
        }
    }

    /// <summary>The fallen angel and the tamer.</summary>
    private static (CrewMemberTalentType, ModifierGroups)[] TamerCrew() =>
    [
        .. Talents(FallenangelDamage, FallenangelFireRate),
        .. SumTalents(TamerDamage, TamerFireRate, TamerUpgradeLvl, TamerUpgradeLvlFoil, TamerDamageCastle, TamerFireRateCastle, TamerUpgradeLvlCastle,
            TamerUpgradeLvlFoilCastle),
    ];
}
