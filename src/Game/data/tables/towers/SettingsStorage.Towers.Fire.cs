/*
 * Adds the plain and foil records of the three fire towers to the caller's table, one loop per
 * tower. The dragon and cone towers deal their damage on the hit and add a weaker burn through
 * BurnAbility, whereas the volcano's shell spawns the entity from VolcanoPuddle, which does the
 * burning itself. Both routes take their effects from BurnModifiers, so a burn has the same side
 * effects whichever tower lit it. Fire creeps are kept out by filters on the shooters, on the
 * cone's caster and, through WithoutFlags, on the puddle.
 */
using static Korv.CrewMemberTalentType;
using Mt = Korv.ModifierTypes;

namespace Korv;

/// <summary>
/// The fire towers: each sets its targets burning with an ability of the group "Burn", damage over
/// time that also keeps a creep killed while burning from being raised. None shoots a fire creep. The
/// volcano lobs a shell that leaves a burning puddle, the dragon shoots a fire bullet at one target,
/// ground or air, and the cone tower sprays a 150 degree cone in front of it.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// TargetFly is left out because the volcano and cone towers hit ground creeps only; the dragon
    /// adds it for itself. HasDOT belongs here since each of these towers burns over time.
    /// </summary>
    private const EntityFlags FireTowerFlags = GroundTowerFlags | EntityFlags.TargetGround | EntityFlags.HasDOT | EntityFlags.IceCreep;

    private static void AddFireTowers(Dictionary<string, EntitySettings> table)
    {
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "volcano_tower_foil" : "volcano_tower";
            // The shell has no damager: its "BulletShooter" hit spawns the puddle, which copies
            // Damage and Duration from the tower. With the base values the puddle lives 12 and
            // burns for 587 a tick. Its FireRate of 2 gives a pulse every 0.5, exactly as long as
            // the burn it applies, so a creep inside keeps burning and one that walks out stops
            // soon after. TargetsCount -1 makes each pulse take everything the filter allows in
            // range. Only the foil twin gets the fire lady's talents, and foilBeforeRarity puts
            // its foil row ahead of the ladder.
            AddUnique(table, id, TowerRecord(id, FireTowerFlags,
                EntityGroups.Service | EntityGroups.HardCounter | EntityGroups.GroundLight | EntityGroups.Single | EntityGroups.Swarm | EntityGroups.Boss
                    | EntityGroups.Necromancy,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 0.3f), Stat(Mt.Range, 450f), Stat(Mt.Damage, 587f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f), Stat(Mt.Duration, 12f),
                        Stat(Mt.UsePrice, 50f), Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew(), FireCrew(), foil ? FireLadyCrew() : []),
                    DamageLadder(), FoilDamage(foil), foilBeforeRarity: true),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                    TowerShooter("BulletShooter", TowerFilter(contains: EntityFlags.Ground, not: EntityFlags.FireCreep), EntitySortChains.Default,
                        TowerBullet("volcano_bullet", 500f, 1f, MoveTypes.Ballistic, stuck: false, type: BulletTypes.Zone), aiming: AimingTypes.Ballistic),
                    new OnTargetHitCasterSettings { RequiredSource = "Fake", AbilitySettings = BurnAbility(1f, sure: false) },
                    new OnTargetHitSpawnerSettings { RequiredSource = "BulletShooter", EntitySettings = VolcanoPuddle(foil ? "volcano_magic_foil" : "volcano_magic") },
                ],
                craft: TowerCraft("volcano_tower", 2000, withFoil: true)), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "dragon_tower_foil" : "dragon_tower";
            // The direct hit does most of the work and the burn adds a little: 0.0253 x 356 is
            // about 9 a tick, and two ticks a second over the base Duration of 3 make 6 ticks,
            // about 54 in all. Passing sure: true sets a base chance of 100 instead of leaving
            // ToHitChance null. The filter drops the Ground requirement that the other two towers
            // have, so flyers can be chosen.
            AddUnique(table, id, TowerRecord(id, FireTowerFlags | EntityFlags.TargetFly,
                EntityGroups.HardCounter | EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.LongRange
                    | EntityGroups.Necromancy,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 0.8f), Stat(Mt.Range, 262f), Stat(Mt.Damage, 356f), Stat(Mt.MaxHP, 115f), Stat(Mt.Duration, 3f), Stat(Mt.Immortal, 1f),
                        Stat(Mt.UsePrice, 40f), Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew(), FireCrew(), FireLadyCrew(), Talents(FireFoxDamage), Talents(GunslingerDamage)),
                    DamageLadder(), FoilDamage(foil)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                    TowerShooter(null, TowerFilter(not: EntityFlags.FireCreep), EntitySortChains.Burn,
                        TowerBullet("fire_bullet", 1000f, 2f, startDuration: 0.3f)),
                    new OnTargetHitDamagerSettings { Damage = DamageOf(1f) },
                    new OnTargetHitCasterSettings { AbilitySettings = BurnAbility(0.0253f, sure: true) },
                ],
                wind: true), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "cone_tower_foil" : "cone_tower";
            // With bullet: null nothing flies; the shooter's hit goes straight to a splash whose
            // radius is one times the tower's Range, so a range bonus lengthens the cone as well.
            // WithCenterTarget keeps the aimed creep among those hit. The splash filter does not
            // exclude fire creeps, so one standing in the cone takes the direct damage, and the
            // caster's own filter spares it the burn. At the base that burn is 0.058 x 207, about
            // 12 a tick, for 8 ticks.
            AddUnique(table, id, TowerRecord(id, FireTowerFlags,
                EntityGroups.HardCounter | EntityGroups.Ground | EntityGroups.Swarm | EntityGroups.Necromancy,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 1.4f), Stat(Mt.Range, 188f), Stat(Mt.Damage, 207f), Stat(Mt.MaxHP, 115f), Stat(Mt.Duration, 4f), Stat(Mt.Immortal, 1f),
                        Stat(Mt.UsePrice, 25f), Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew(), FireCrew(), FireLadyCrew(), Talents(FireFoxDamage)),
                    DamageLadder(), FoilDamage(foil)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                    TowerShooter("Shooter", TowerFilter(contains: EntityFlags.Ground, not: EntityFlags.FireCreep), EntitySortChains.Default, bullet: null),
                    new OnTargetHitSplashSettings
                    {
                        RequiredSource = "Shooter",
                        ShooterName = "Splash",
                        Radius = Get(1f, Mt.Range),
                        ConeAngle = Get(150f),
                        SplashFilterSettings = SplashFilter(contains: EntityFlags.Ground),
                        WithCenterTarget = true,
                    },
                    new OnTargetHitDamagerSettings { RequiredSource = "Splash", Damage = DamageOf(1f, DamageTypes.NoDodge) },
                    new OnTargetHitCasterSettings
                    {
                        FilterSettings = new EntityFilterSettings { NotContainsFlags = EntityFlags.FireCreep },
                        RequiredSource = "Splash",
                        AbilitySettings = BurnAbility(0.058f, sure: true),
                    },
                ],
                craft: TowerCraft("cone_tower", 400, withFoil: true)), "the tower table");
        }
    }

    /// <summary>The burn: <paramref name="share"/> x the tower's damage twice a second for its duration; the burning target cannot be raised again.</summary>
    private static AbilitySettings BurnAbility(float share, bool sure) => new()
    {
        AbilityType = AbilityTypes.Dot | AbilityTypes.Removable | AbilityTypes.Debuff,
        AbilityGroup = "Burn",
        Damage = DamageOf(share, DamageTypes.NoDodge),
        Duration = Get(1f, Mt.Duration),
        TicksPerSecond = 2f,
        Modifiers = BurnModifiers(),
        OnDeadBehavior = OnDeadBehaviors.Stay,
        ToHitChance = sure ? new ToHitChance { BaseChance = 100f } : null,
    };

    /// <summary>
    /// Shared by BurnAbility and the puddle's ability, so an edit here changes every burn of these
    /// towers. NotResurrected is what keeps a creep that dies burning from being raised. Each call
    /// builds a new array, so no two abilities hold the same one.
    /// </summary>
    private static ModifierSettings[] BurnModifiers() => [Stat(Mt.Burn, 1f), Stat(Mt.NotResurrected, 1f), Stat(Mt.FireDamageResistance, -90f)];

    /// <summary>The volcano's puddle: it lives the tower's duration and twice a second burns every ground creep and totem within 75, in fog too.</summary>
    private static EntitySettings VolcanoPuddle(string prefab) => new()
    {
        Key = "volcano_tower",
        PrefabName = prefab,
        Flags = EntityFlags.Magic,
        Modifiers = [Stat(Mt.Range, 75f), Stat(Mt.FireRate, 2f), Stat(Mt.FireDamageResistance, -90f)],
        ModifiersFromSource = [Stat(Mt.Damage, 1f), Stat(Mt.Duration, 1f)],
        Components =
        [
            new StateSwitcherSettings { LiveTime = Get(1f, Mt.Duration), SpawnDuration = 0f, DeadDuration = 0f, DespawnDuration = 0f },
            new ShooterSettings
            {
                ActiveInFog = true,
                FilterSettings = WithoutFlags(SplashFilter(contains: EntityFlags.Ground), EntityFlags.FireCreep),
                TargetsCount = -1,
                UpdateCondition = UpdateCondition.OnAliveShoot,
            },
            new OnTargetHitCasterSettings
            {
                AbilitySettings = new AbilitySettings
                {
                    AbilityType = AbilityTypes.Dot | AbilityTypes.Removable | AbilityTypes.Debuff,
                    Damage = DamageOf(1f, DamageTypes.NoDodge),
                    Duration = Get(0.5f),
                    TicksPerSecond = 2f,
                    FirstTick = true,
                    Modifiers = BurnModifiers(),
                    OnDeadBehavior = OnDeadBehaviors.Stay,
                    VolcanoPumpkinStacking = true,
                },
            },
        ],
    };

    /// <summary>
    /// Adds exclusions to those the filter already has: the OR keeps earlier flags, where a plain
    /// assignment would drop whatever SplashFilter had set. It works on the filter it is given and
    /// makes no clone, so pass one that nothing else relies on. VolcanoPuddle uses it to add
    /// FireCreep to a ground splash filter.
    /// </summary>
    private static EntityFilterSettings WithoutFlags(EntityFilterSettings filter, EntityFlags flags)
    {
        filter.NotContainsFlags |= flags;
        return filter;
    }

    /// <summary>The firefox S1, the fire master, the wendigo and the firefox S4: the crew of the fire towers.</summary>
    private static (CrewMemberTalentType, ModifierGroups)[] FireCrew() =>
    [
        .. Talents(FirefoxS1Damage, FirefoxS1Duration),
        .. SumTalents(FireMasterDamage, FireMasterDuration, FireMasterUpgradeLvl, FireMasterUpgradeLvlFoil, FireMasterDamageCastle, FireMasterDurationCastle,
            FireMasterUpgradeLvlCastle, FireMasterUpgradeLvlFoilCastle),
        .. Talents(WendigoDamage, WendigoDuration, WendigoUpgradeLvl, WendigoUpgradeLvlFoil),
        .. Talents(FirefoxS4Damage, FirefoxS4Duration),
    ];

    /// <summary>
    /// The dragon and cone towers take these talents in both twins, the volcano only in its foil
    /// one.
    /// </summary>
    private static (CrewMemberTalentType, ModifierGroups)[] FireLadyCrew() => Talents(FireLadyDamage, FireLadyDuration);
}
