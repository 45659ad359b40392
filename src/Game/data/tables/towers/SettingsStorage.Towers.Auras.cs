/*
 * Adds the buff tower and the ufo tower, plain and foil, to the given table. Both towers run a
 * shooter and an aura side by side, and the on-hit components use the source name of a hit to tell
 * which of the two it came from. In the buff tower the shooter's hits hurt creeps and the aura's
 * hits strengthen towers; in the ufo tower damage and burn hang on the aura alone. A new on-hit
 * component without a required source would react to both kinds of hit.
 */
using static Korv.CrewMemberTalentType;
using Mt = Korv.ModifierTypes;

namespace Korv;

/// <summary>
/// The aura towers: the buff tower raises the damage of the other towers around it and pulses a little
/// damage into the ground creeps near it; the ufo tower, a flying tower, burns every creep and totem
/// around it.
/// </summary>
public static partial class SettingsStorage
{
    private static void AddBuffAndUfoTowers(Dictionary<string, EntitySettings> table)
    {
        // The foil card reaches 225 instead of 187 and gets an extra Effectiveness row of 20; the
        // plain card passes null there and has no foil row.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "buff_tower_foil" : "buff_tower";
            // Two clocks run here. The "Damage" shooter has no bullet and no target limit (-1) and
            // follows the tower's fire rate of 1. The "Buff" aura keeps its own timer and pulses
            // every 0.5 s, while the buff lasts 1 s, so it is renewed before it runs out and fades
            // within a second once the pulses stop. A cooldown above the duration would make the
            // buff flicker. The aura leaves out the tower itself, and the required sources keep
            // the damage off the towers and the buff off the creeps.
            AddUnique(table, id, TowerRecord(id, GroundTowerFlags | EntityFlags.TargetTower, EntityGroups.Service,
                TowerRows(
                    [
                        Stat(Mt.Range, foil ? 225f : 187f), Stat(Mt.FireRate, 1f), Stat(Mt.Damage, 20f), Stat(Mt.Damage, -0.17721519f, ModifierGroups.FuseAdd),
                        Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 30f), Stat(Mt.None, 50f), Stat(Mt.MaxUpgradeLevel, 1f),
                        Stat(Mt.Effectiveness, 1.0128274f, ModifierGroups.FuseAdd),
                    ],
                    TowerCrew(GenericTowerCrew(), BuffCrew(), Talents(DoctrineEffectiveness, DoctrineRange), Talents(ArtistEffectiveness, ArtistRange)),
                    RarityLadder(Mt.Effectiveness, 5, 14.81f, 29.62f), foil ? [FoilRow(Mt.Effectiveness, 20f)] : null),
                [
                    .. TowerHead(Upgrade(Mt.Effectiveness, 10f), TowerOccupier(0f)),
                    TowerShooter("Damage", TowerFilter(contains: EntityFlags.Ground, ignore: [Mt.Underground]), sort: null, bullet: null,
                        aiming: AimingTypes.None, play: PlayTypes.None, targets: -1),
                    new OnTargetHitDamagerSettings { RequiredSource = "Damage", Damage = DamageOf(1f, DamageTypes.NoDodge) },
                    new AuraComponentSettings
                    {
                        UsePrivateTimer = true,
                        ActiveAlways = true,
                        UpdateCondition = UpdateCondition.OnAlive,
                        ShooterName = "Buff",
                        FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Tower, States = [EntityStates.Alive], WithSelf = false },
                        Cooldown = Get(0.5f),
                    },
                    new OnTargetHitCasterSettings
                    {
                        RequiredSource = "Buff",
                        AbilitySettings = new AbilitySettings
                        {
                            AbilityType = AbilityTypes.Buff | AbilityTypes.Removable,
                            Duration = Get(1f),
                            Modifiers = [Stat(Mt.Buffed, 1f)],
                            DependentModifiers = [Stat(Mt.DamagePercentBonus, 15f, ModifierGroups.AbilitySum)],
                        },
                    },
                ],
                craft: TowerCraft("buff_tower", 2000, withFoil: true)), "the tower table");
        }

        // The twins differ only in the id and the foil damage row; the aura, the burn and the rule
        // for placing the card are shared.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "ufo_tower_foil" : "ufo_tower";
            // The aura's cooldown is 1 divided by the fire rate, so the base rate of 2 gives a
            // pulse every 0.5 s. A pulse deals half the tower's damage, 0.5 x 532 = 266, which
            // makes 532 a second for an enemy that stays inside. A higher fire rate shortens the
            // cooldown and so raises both damage and the number of burn casts. The shooter has no
            // damager of its own, because the damager and the caster demand "Aura". Shooter and
            // aura use the same filter, which leaves out fire creeps; keep the two equal so that
            // the tower does not act on enemies its aura skips.
            AddUnique(table, id, TowerRecord(id, FlyingTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround | EntityFlags.HasDOT | EntityFlags.IceCreep,
                EntityGroups.Ground | EntityGroups.Air | EntityGroups.Swarm,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 2f), Stat(Mt.Range, 75f), Stat(Mt.Damage, 532f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 50f),
                        Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f), Stat(Mt.Duration, 4f),
                    ],
                    TowerCrew(GenericTowerCrew(), FireCrew(), FireLadyCrew(), Talents(FireFoxDamage)),
                    RarityLadder(Mt.DamagePercentBonus, 3, 15f, 20f, 25f, 30f), FoilDamage(foil)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                    new ShooterSettings
                    {
                        PlayType = PlayTypes.PlayDo,
                        TargetsCount = 1,
                        UpdateCondition = UpdateCondition.OnAliveShoot,
                        FilterSettings = WithoutFlags(SplashFilter(), EntityFlags.FireCreep),
                    },
                    new AuraComponentSettings
                    {
                        ShooterName = "Aura",
                        UpdateCondition = UpdateCondition.OnAliveShootWithActive,
                        FilterSettings = WithoutFlags(SplashFilter(), EntityFlags.FireCreep),
                        Cooldown = new ModifierGetter { Value = 1f, ModType = Mt.FireRate, InverseModValue = true },
                    },
                    new OnTargetHitDamagerSettings { RequiredSource = "Aura", Damage = DamageOf(0.5f, DamageTypes.NoDodge) },
                    new OnTargetHitCasterSettings { RequiredSource = "Aura", AbilitySettings = BurnAbility(1f, sure: false) },
                ],
                craft: TowerCraft("ufo_tower", 400, withFoil: true), placeFilter: FlyingPlaceFilter()), "the tower table");
        }
    }

    /// <summary>Where the move card of a flying tower may put it: a build or path tile that no tower holds.</summary>
    private static NodeFilterSettings FlyingPlaceFilter() => new() { AnyTypes = TileTypes.Build | TileTypes.Path, NotAnyEntityOccupied = EntityFlags.Tower };

    /// <summary>The mage S1, the reaper and the watercolor: the crew of the towers that help other towers.</summary>
    private static (CrewMemberTalentType, ModifierGroups)[] BuffCrew() =>
    [
        .. Talents(MageS1Effectiveness, MageS1Range),
        .. Talents(ReaperEffectiveness, ReaperRange, ReaperUpgradeLvl, ReaperUpgradeLvlFoil),
        .. SumTalents(WatercolorEffectiveness, WatercolorRange, WatercolorUpgradeLvl, WatercolorUpgradeLvlFoil, WatercolorEffectivenessCastle,
            WatercolorRangeCastle, WatercolorUpgradeLvlCastle, WatercolorUpgradeLvlFoilCastle),
    ];
}
