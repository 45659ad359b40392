/*
 * Fills the table with eight records, a plain and a foil one for the sanken, epic sanken, weight
 * and trample towers. The first two families share SankenStats and UndergroundShooter, which takes
 * one target; the other two use SlamShooter, whose target count of -1 takes whatever its filter
 * lets through. No bullet is set on either shooter, so the OnTargetHit components carry the whole
 * effect. Foil extras such as stun and burn are spread into the component list only when the flag
 * is set, together with the Duration row they read.
 */
using static Korv.CrewMemberTalentType;
using Mt = Korv.ModifierTypes;

namespace Korv;

/// <summary>
/// The underground-strike and slam towers: none fires a projectile, every hit lands the moment the tower
/// shoots. The sanken towers strike one underground creep at a time (the epic one slows it, its foil twin
/// irradiates it); the trample towers strike every underground creep in range (the foil twin sets them
/// burning); the weight towers, flying towers by their flags, slam every creep and totem in range that does
/// not fly (the foil twin stuns the creeps).
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// Adds the four families one after another to the table it is given. Only the two sanken
    /// families pass tornado: true, and only the first family passes no craft data.
    /// </summary>
    private static void AddUndergroundAndSlamTowers(Dictionary<string, EntitySettings> table)
    {
        // Three families use these flags: sanken, epic sanken and trample. A flag added here
        // therefore changes six records; one meant for a single tower belongs at its TowerRecord
        // call, the way HasDOT is added below.
        const EntityFlags sankenFlags = EntityFlags.Tower | EntityFlags.Ground | EntityFlags.GroundOccupier | EntityFlags.Light | EntityFlags.TargetUnderground
            | EntityFlags.HasCard;
        // Only the sanken and epic sanken towers use this set. The trample tower shares their
        // flags but spells out its own groups, since it adds Swarm, so a change here does not
        // reach it.
        const EntityGroups sankenGroups = EntityGroups.Underground | EntityGroups.Single | EntityGroups.Boss;

        // This loop adds the foil id before the plain one, while the other three loops do the
        // reverse. Check what reads the table in order before making them alike.
        foreach (bool foil in new[] { true, false })
        {
            string id = foil ? "sanken_tower_foil" : "sanken_tower";
            // Foil changes no stat and no component here; the flag only reaches FoilDamage. The
            // plain sanken strike is a single damage component with factor 1, and nothing in this
            // record casts an ability, which is why SankenStats gets by without a Duration row.
            AddUnique(table, id, TowerRecord(id, sankenFlags, sankenGroups,
                TowerRows(SankenStats(56f),
                    TowerCrew(GenericTowerCrew(), SankenCrew(), Talents(RockmanDamage), Talents(WerewolfS1ADamage, WerewolfS1AFireRate), Talents(MonsterDamage)),
                    DamageLadder(), FoilDamage(foil)),
                [.. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier(0f)), UndergroundShooter(EntitySortChains.Default), new OnTargetHitDamagerSettings { Damage = DamageOf(1f) }],
                tornado: true), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "epic_sanken_tower_foil" : "epic_sanken_tower";
            // The two casters choose their victims at different points. The plain one filters the
            // creep that was hit and slows it if it has a mover. The foil one has no filter on the
            // hit itself; its ability has a radius of 50 and a filter of its own, so neighbours of
            // the struck creep are irradiated too, totems included, as long as they are
            // underground. With a Duration of 2 and two ticks per second, one radiation makes
            // about four ticks.
            OnTargetHitCasterSettings caster = foil
                ? new OnTargetHitCasterSettings
                {
                    AbilitySettings = new AbilitySettings
                    {
                        AbilityType = AbilityTypes.Dot | AbilityTypes.AOE | AbilityTypes.Removable | AbilityTypes.Debuff,
                        AbilityGroup = "Radiation",
                        ToHitChance = new ToHitChance { BaseChance = 100f },
                        Duration = Get(1f, Mt.Duration),
                        Damage = DamageOf(1f, DamageTypes.NoDodge),
                        TicksPerSecond = 2f,
                        Modifiers = [Stat(Mt.Poisoned, 1f), Stat(Mt.AntiStealth, 1f), Stat(Mt.Slowed, 1f)],
                        DependentModifiers = [Stat(Mt.MoveSpeedPercentReduction, 20f, ModifierGroups.AbilitySum)],
                        Radius = 50f,
                        FilterSettings = new EntityFilterSettings
                        {
                            AnyFlags = EntityFlags.Creep | EntityFlags.Totem, WithHealth = true, States = [EntityStates.Alive], Require = [Mt.Underground],
                        },
                    },
                }
                : new OnTargetHitCasterSettings
                {
                    FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, WithMover = true },
                    AbilitySettings = new AbilitySettings
                    {
                        AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff, Duration = Get(1f, Mt.Duration), Modifiers = [Stat(Mt.Slowed, 1f)],
                        DependentModifiers = [Stat(Mt.MoveSpeedPercentReduction, 20f, ModifierGroups.AbilitySum)],
                    },
                };
            // The epic rows are the shared sanken rows with damage 393 plus the two stats its
            // ability needs. Duration is 2 for the foil radiation and 1 for the plain slow, and
            // both casters read it as 1 times the stat. Only the foil deals damage over time, so
            // only it gets HasDOT and the Poison sort chain. The literal 0 in the flags converts
            // to the enum and adds nothing.
            AddUnique(table, id, TowerRecord(id, sankenFlags | (foil ? EntityFlags.HasDOT : 0), sankenGroups,
                TowerRows(
                    [.. SankenStats(393f), Stat(Mt.Duration, foil ? 2f : 1f), Stat(Mt.Effectiveness, 0.31622967f, ModifierGroups.FuseAdd)],
                    TowerCrew(GenericTowerCrew(), SankenCrew(), Talents(RockmanDamage), Talents(WerewolfS1ADamage, WerewolfS1AFireRate)),
                    RarityLadder(Mt.DamagePercentBonus, 3, 15f, 20f, 25f, 30f), FoilDamage(foil)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier(0f)),
                    UndergroundShooter(foil ? EntitySortChains.Poison : EntitySortChains.Default),
                    new OnTargetHitDamagerSettings { Damage = DamageOf(1f) },
                    caster,
                ],
                craft: TowerCraft("epic_sanken_tower", 400, withFoil: true), tornado: true), "the tower table");
        }

        // The foil weight tower gets no foil row in TowerRows, unlike the foil twins of the other
        // three families; its advantage is the stun alone.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "weight_tower_foil" : "weight_tower";
            // This filter is written out because UndergroundFilter would be too narrow: here
            // creeps and totems count above and below the ground, and only Fly, stealth and fog
            // rule them out. The fog entry concerns the target, while ActiveInFog on the shooter
            // concerns the tower itself, so a tower in fog still slams but does not hit what fog
            // covers. Duration is added only for foil because the plain tower has no ability that
            // reads it.
            AddUnique(table, id, TowerRecord(id, FlyingTowerFlags | EntityFlags.TargetGround | EntityFlags.TargetUnderground,
                EntityGroups.Underground | EntityGroups.Single | EntityGroups.Swarm | EntityGroups.Boss,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 0.8f), Stat(Mt.Range, 150f), Stat(Mt.Damage, 1278f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f),
                        .. foil ? [Stat(Mt.Duration, 1f)] : Array.Empty<ModifierSettings>(), Stat(Mt.UsePrice, 50f), Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew(), SankenCrew(), Talents(RockmanDamage)),
                    RarityLadder(Mt.DamagePercentBonus, 5, 25f, 30f)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier(0f)),
                    SlamShooter(null, new EntityFilterSettings
                    {
                        AnyFlags = EntityFlags.Creep | EntityFlags.Totem, NotContainsFlags = EntityFlags.Fly, Ignore = [Mt.Stealth, Mt.InFog], States = [EntityStates.Alive],
                    }),
                    new OnTargetHitDamagerSettings { Damage = DamageOf(1f, DamageTypes.NoDodge) },
                    .. foil
                        ?
                        [
                            new OnTargetHitCasterSettings
                            {
                                // Totems are slammed but not stunned, since this filter asks for
                                // Creep. It asks for Alive again, so a creep that is already dead
                                // when the filter runs gets no stun. The base chance of 150 lies
                                // above 100 and is passed on as it is, and the stun lasts 1 times
                                // Duration, 1 at base.
                                FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, States = [EntityStates.Alive] },
                                AbilitySettings = new AbilitySettings
                                {
                                    ToHitChance = new ToHitChance { BaseChance = 150f }, AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff, AbilityGroup = "Stun",
                                    Duration = Get(1f, Mt.Duration), Modifiers = [Stat(Mt.Stun, 1f)], DependentModifiers = [Stat(Mt.StunResist, 5f)],
                                },
                            },
                        ]
                        : Array.Empty<EntityComponentSettings>(),
                ],
                craft: TowerCraft("weight_tower", 10000, withFoil: true)), "the tower table");
        }

        // Foil adds three things to the trample tower: a Duration row of 4, the burn that reads
        // it, and whatever FoilDamage gives for true. HasDOT is set on both twins here, not only
        // on the foil as with the epic sanken tower.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "trample_tower_foil" : "trample_tower";
            // The shooter and the damage component both take this variable, so their names match
            // in either case: "Shooter" for foil, null for the plain tower, which has nothing else
            // to tell apart.
            string? name = foil ? "Shooter" : null;
            // The burn is weak next to the strike: its damage factor is 0.019 against 1, at two
            // ticks per second for a Duration of 4, so about eight ticks. The foil Duration row
            // stands in the middle of the stats as a spread that is empty for the plain tower.
            // UndergroundFilter limits the slam to creeps, so totems are not struck, unlike with
            // the weight tower.
            AddUnique(table, id, TowerRecord(id, sankenFlags | EntityFlags.HasDOT, EntityGroups.Underground | EntityGroups.Single | EntityGroups.Swarm | EntityGroups.Boss,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 1.2f), Stat(Mt.Range, 150f), Stat(Mt.Damage, 370f), Stat(Mt.MaxHP, 115f), .. foil ? [Stat(Mt.Duration, 4f)] : Array.Empty<ModifierSettings>(),
                        Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 35f), Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew(), SankenCrew(), Talents(RockmanDamage), Talents(WerewolfS1ADamage, WerewolfS1AFireRate)),
                    DamageLadder(), FoilDamage(foil)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier(0f)),
                    SlamShooter(name, UndergroundFilter()),
                    new OnTargetHitDamagerSettings { RequiredSource = name, Damage = DamageOf(1f, DamageTypes.NoDodge) },
                    .. foil
                        ?
                        [
                            new OnTargetHitCasterSettings
                            {
                                // This literal repeats the foil value of the name variable above.
                                // If one is changed without the other, the burn waits for a source
                                // that no shooter in the record has.
                                RequiredSource = "Shooter",
                                AbilitySettings = new AbilitySettings
                                {
                                    AbilityType = AbilityTypes.Dot | AbilityTypes.Removable | AbilityTypes.Debuff, ToHitChance = new ToHitChance { BaseChance = 100f },
                                    Duration = Get(1f, Mt.Duration), Damage = DamageOf(0.019f, DamageTypes.NoDodge), TicksPerSecond = 2f,
                                    OnDeadBehavior = OnDeadBehaviors.Stay, Modifiers = [Stat(Mt.Burn, 1f), Stat(Mt.NotResurrected, 1f)],
                                },
                            },
                        ]
                        : Array.Empty<EntityComponentSettings>(),
                ],
                craft: TowerCraft("trample_tower", 400, withFoil: true)), "the tower table");
        }
    }

    /// <summary>
    /// The eight rows that the sanken and epic sanken towers have in common, with only the base
    /// damage left to the caller: 56 and 393. A new array is built on every call, so a caller may
    /// extend its rows without touching the other tower's. Changing any other value here moves four
    /// records at once; a stat for the epic tower alone goes after the spread at its call.
    /// </summary>
    private static ModifierSettings[] SankenStats(float damage) =>
    [
        Stat(Mt.FireRate, 2.8f), Stat(Mt.Range, 275f), Stat(Mt.Damage, damage), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 20f),
        Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
    ];

    /// <summary>Live creeps with health that are underground.</summary>
    private static EntityFilterSettings UndergroundFilter() =>
        new() { ContainsFlags = EntityFlags.Creep, WithHealth = true, Require = [Mt.Underground], States = [EntityStates.Alive] };

    /// <summary>A shooter that turns to one underground creep and strikes it at once, also from inside fog.</summary>
    private static ShooterSettings UndergroundShooter(EntityComparers[] sort) => new()
    {
        Priority = 1, AimingType = AimingTypes.Direct, PlayType = PlayTypes.PlayShoot, ActiveInFog = true, UpdateCondition = UpdateCondition.OnAliveShoot,
        TargetsCount = 1, SortSettings = sort, FilterSettings = UndergroundFilter(),
    };

    /// <summary>A shooter that does not aim and strikes every target its filter finds at once, also from inside fog.</summary>
    private static ShooterSettings SlamShooter(string? name, EntityFilterSettings filter) => new()
    {
        ShooterName = name, Priority = 1, PlayType = PlayTypes.PlayShoot, ActiveInFog = true, UpdateCondition = UpdateCondition.OnAliveShoot, TargetsCount = -1,
        FilterSettings = filter,
    };

    /// <summary>The frogenglut, the monster S1 and the werewolf S1: the crew of the underground strikers.</summary>
    private static (CrewMemberTalentType, ModifierGroups)[] SankenCrew() =>
    [
        .. Talents(FrogenglutDamage, FrogenglutFireRate),
        .. Talents(MonsterS1Damage, MonsterS1FireRate, MonsterS1UpgradeLvl, MonsterS1UpgradeLvlFoil),
        .. SumTalents(WerewolfS1Damage, WerewolfS1FireRate, WerewolfS1UpgradeLvlFoil, WerewolfS1UpgradeLvl, WerewolfS1DamageCastle, WerewolfS1FireRateCastle,
            WerewolfS1UpgradeLvlFoilCastle, WerewolfS1UpgradeLvlCastle),
    ];
}
