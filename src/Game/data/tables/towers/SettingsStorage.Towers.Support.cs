/*
 * Fills a table of EntitySettings, keyed by id, with three engineer towers, two spider nests and
 * two ghost towers. A loop per family turns the id or a foil flag into a few switches, builds the
 * parts that vary, and hands one record to AddUnique; stats, components and craft data are written
 * inline. In a record the shooter or aura picks targets, and the OnTargetHit components say what a
 * hit does. Where a tower has two sources, ShooterName and RequiredSource tie them together as
 * plain strings, so both ends must be changed together.
 */
using static Korv.CrewMemberTalentType;
using Mt = Korv.ModifierTypes;

namespace Korv;

/// <summary>
/// The towers that support the defence or control creeps more than they deal damage: the engineer repairs
/// damaged towers and otherwise shoots creeps (the zone51 engineer repairs by aura and shoots at the same
/// time), the spider nest webs every ground creep in its range, and the ghost tower fires from a magazine
/// and brings flying creeps down to the ground.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// The result is what the method leaves in the table; nothing is returned. The three loops
    /// don't depend on one another. Settings objects are built inside the loop bodies, so a foil
    /// tower and its plain twin don't share the component instances created here, and setting a
    /// property on one leaves the other alone.
    /// </summary>
    private static void AddEngineerNestAndGhostTowers(Dictionary<string, EntitySettings> table)
    {
        // Three ids run through one body, with the plain engineer as the case where both switches
        // below are false. An id added to this array without a switch of its own would therefore
        // take the plain engineer's numbers and its craft entry.
        foreach (string id in new[] { "engineer_tower", "engineer_tower_foil", "engineer_zone51_tower" })
        {
            bool foil = id == "engineer_tower_foil";
            bool zone51 = id == "engineer_zone51_tower";
            // Both branches carry the name "Heal", the same filter and the same LowHp sort,
            // because the healer component further down accepts hits from "Heal" whichever branch
            // was built. The zone51 aura pulses on a cooldown of 0.1 and needs no bullet; the
            // others need a shooter that competes with the damage shooter, hence WithFocus. The
            // variable has the base type so that either one fits the component list.
            EntityComponentSettings heal = zone51
                ? new AuraComponentSettings
                {
                    FilterSettings = RepairTargetFilter(), SortSettings = [EntityComparers.LowHp], ShooterName = "Heal", PlayType = PlayTypes.PlayShoot, Cooldown = Get(0.1f),
                    UpdateCondition = UpdateCondition.OnAlive,
                }
                : WithFocus(TowerShooter("Heal", RepairTargetFilter(), [EntityComparers.LowHp], TowerBullet("empty_bullet", 2000f, 0f, stuck: false, startDuration: 0.1f)));
            // The steps are even: the second and third values are twice and three times the first,
            // up to float rounding (17.22, 34.44, 51.66). Keep that ratio when changing the first
            // value. The foil ladder is the lowest of the three, but only the foil tower also gets
            // a FoilRow of 20 below.
            ModifierSettings[] rarity = zone51 ? RarityLadder(Mt.Effectiveness, 4, 17.22f, 34.44f, 51.659996f)
                : foil ? RarityLadder(Mt.Effectiveness, 4, 14.22f, 28.44f, 42.66f)
                : RarityLadder(Mt.Effectiveness, 4, 18.22f, 36.44f, 54.659996f);
            // Damage appears twice in the stats on purpose: 46 is the base row and the small
            // negative one belongs to the FuseAdd group. A repair is 0.08 of the target's MaxHP,
            // so a tower with 350 gets 28 back before effectiveness counts. RequiredSource keeps
            // the two effects apart: without it a repair hit could also deal damage, or a shot at
            // a creep could heal it. The foil tower is crafted under the plain id, while zone51
            // has its own craft entry without foil.
            AddUnique(table, id, TowerRecord(id, GroundTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround | EntityFlags.TargetTower,
                EntityGroups.HardCounter | EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.TargetDamage
                    | EntityGroups.AOEDamage,
                TowerRows(
                    [
                        Stat(Mt.MaxHP, 350f), Stat(Mt.Range, 225f), Stat(Mt.FireRate, 2f), Stat(Mt.Cooldown, 2.5f), Stat(Mt.SellCoef, 1f), Stat(Mt.Immortal, 1f),
                        Stat(Mt.Damage, 46f), Stat(Mt.Damage, -0.08734177f, ModifierGroups.FuseAdd), Stat(Mt.UsePrice, 20f), Stat(Mt.None, 50f),
                        Stat(Mt.MaxUpgradeLevel, 1f), Stat(Mt.Effectiveness, zone51 ? 1.2381128f : foil ? 1.3960783f : 1.1895428f, ModifierGroups.FuseAdd),
                    ],
                    zone51 ? TowerCrew(GenericTowerCrew(), AlienCrew(), Talents(AlienOperatorDamage))
                        : TowerCrew(GenericTowerCrew(), BuffCrew(), Talents(DoctrineEffectiveness, DoctrineRange), Talents(ArtistEffectiveness, ArtistRange),
                            Talents(InventorEffectiveness), Talents(AssassinEffectiveness)),
                    rarity, foil ? [FoilRow(Mt.Effectiveness, 20f)] : null),
                [
                    .. TowerHead(UpgradeWithHealth(Mt.Effectiveness, 10f), TowerOccupier(0f), spawnDuration: 1.4f),
                    heal,
                    TowerShooter("Damage", TowerFilter(), EntitySortChains.Default, TowerBullet("empty_bullet", 2000f, 0f, stuck: false, startDuration: 0.1f),
                        play: PlayTypes.PlayAltShoot),
                    new OnTargetHitHealerSettings
                    {
                        RequiredSource = "Heal", Heal = new Heal { Value = 0.08f, ModType = Mt.MaxHP, FromTarget = true, DependsEffectiveness = true },
                    },
                    new OnTargetHitDamagerSettings { RequiredSource = "Damage", Damage = DamageOf(1f) },
                ],
                craft: zone51 ? TowerCraft(id, 400, withFoil: false) : TowerCraft("engineer_tower", 400, withFoil: true)), "the tower table");
        }

        // The twins differ only in their id and in the FoilRow of 20 effectiveness; both pass the
        // plain id to TowerCraft.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "spider_nest_tower_foil" : "spider_nest_tower";
            // The shooter gets no bullet, no aiming and a target count of -1, so one shot reaches
            // whatever the filter lets through. The two hit components then filter again: damage
            // needs health, the web needs a mover, so a totem that cannot move may be hurt but is
            // not slowed. The web's time is 1 times the Duration stat, 2.5 at base, so that row
            // has to stay in the stats.
            AddUnique(table, id, TowerRecord(id, FlyingTowerFlags | EntityFlags.TargetGround,
                EntityGroups.Service | EntityGroups.GroundLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.ControlOrImmune | EntityGroups.Stealth
                    | EntityGroups.StealthAlways,
                TowerRows(
                    [
                        Stat(Mt.MaxHP, 115f), Stat(Mt.Range, 225f), Stat(Mt.FireRate, 1f), Stat(Mt.Immortal, 1f), Stat(Mt.Duration, 2.5f), Stat(Mt.Damage, 60.5f),
                        Stat(Mt.Damage, -0.5291139f, ModifierGroups.FuseAdd), Stat(Mt.UsePrice, 30f), Stat(Mt.AntiMisfire, 1f), Stat(Mt.None, 50f),
                        Stat(Mt.MaxUpgradeLevel, 1f), Stat(Mt.Effectiveness, 0.3845328f, ModifierGroups.FuseAdd),
                    ],
                    TowerCrew(GenericTowerCrewWithoutHealth(), CurseCrew()),
                    RarityLadder(Mt.Effectiveness, 6, 53.4f), foil ? [FoilRow(Mt.Effectiveness, 20f)] : null),
                [
                    .. TowerHead(Upgrade(Mt.Effectiveness, 10f), TowerOccupier(0f)),
                    TowerShooter(null, new EntityFilterSettings
                    {
                        ContainsFlags = EntityFlags.Ground, AnyFlags = EntityFlags.Creep | EntityFlags.Totem, States = [EntityStates.Alive], Ignore = [Mt.Underground],
                    }, null, null, AimingTypes.None, targets: -1),
                    new OnTargetHitDamagerSettings { FilterSettings = new EntityFilterSettings { WithHealth = true }, Damage = DamageOf(1f, DamageTypes.NoDodge) },
                    new OnTargetHitCasterSettings
                    {
                        FilterSettings = new EntityFilterSettings { WithMover = true },
                        AbilitySettings = new AbilitySettings
                        {
                            AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff, Duration = Get(1f, Mt.Duration), Modifiers = [Stat(Mt.Slowed, 1f), Stat(Mt.Cursed, 1f)],
                            DependentModifiers =
                            [
                                Stat(Mt.MoveSpeedPercentReduction, 20f, ModifierGroups.AbilitySum), Stat(Mt.UniversalDamageVulnerability, 20f, ModifierGroups.AbilitySum),
                            ],
                        },
                    },
                ],
                craft: TowerCraft("spider_nest_tower", 10000, withFoil: true)), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "ghost_tower_foil" : "ghost_tower";
            // The shooter is kept in a local because its magazine is set afterwards as a property.
            // It must be created inside the loop, or both ghost towers would hold the same object.
            ShooterSettings shooter = TowerShooter(null, TowerFilter(ignore: [Mt.Underground]), EntitySortChains.Default, TowerBullet("ghost_bullet", 1000f, 2f));
            // The magazine starts full, so the first five shots wait for no recharge. Recharge is
            // a bare 2 that names no stat, unlike the Duration getter below, which names
            // Mt.Duration.
            shooter.Ammunition = new Ammunition { ShotsCount = 5, ChargedOnStart = true, Recharge = Get(2f) };
            // Damage applies to ground and flying targets alike, but the second hit component asks
            // for both Creep and Fly, so a ground creep only takes the damage. Creeps that are
            // magic immune, InAir or caught by a tornado are left out as well. The grounding lasts
            // 1 times Duration, 2 at base, and is the only thing in this record that reads that
            // stat.
            AddUnique(table, id, TowerRecord(id, FlyingTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround,
                EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.Teleport | EntityGroups.Stealth
                    | EntityGroups.StealthAlways,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 4f), Stat(Mt.Range, 225f), Stat(Mt.Damage, 1498f), Stat(Mt.MaxHP, 115f), Stat(Mt.Duration, 2f), Stat(Mt.Immortal, 1f),
                        Stat(Mt.UsePrice, 40f), Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrewWithoutHealth(), GunnerCrew()),
                    RarityLadder(Mt.DamagePercentBonus, 5, 25f, 30f), FoilDamage(foil)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                    shooter,
                    new OnTargetHitDamagerSettings { Damage = DamageOf(1f) },
                    new OnTargetHitCasterSettings
                    {
                        FilterSettings = new EntityFilterSettings
                        {
                            ContainsFlags = EntityFlags.Creep | EntityFlags.Fly, States = [EntityStates.Alive], Ignore = [Mt.MagicImmune, Mt.InAir, Mt.TornadoAffected],
                        },
                        AbilitySettings = new AbilitySettings
                        {
                            AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff, Duration = Get(1f, Mt.Duration), Modifiers = [Stat(Mt.OnGround, 1f)],
                        },
                    },
                ],
                craft: TowerCraft("ghost_tower", 10000, withFoil: true)), "the tower table");
        }
    }

    /// <summary>Towers in need of repair: alive or wrecked, with health below their maximum, not hidden in fog.</summary>
    private static EntityFilterSettings RepairTargetFilter() => new()
    {
        ContainsFlags = EntityFlags.Tower, States = [EntityStates.Alive, EntityStates.Dead], WithHealth = true, NotFullHealth = true, Ignore = [Mt.InFog],
    };

    /// <summary>The heal shooter: it takes the shooting turn from the damage shooter and keeps to its tower while it needs repair.</summary>
    private static ShooterSettings WithFocus(ShooterSettings shooter)
    {
        // The changes are made on the object passed in, which is also the one returned, so give it
        // a freshly built shooter and not one that another record already holds. The priority
        // counts only in comparison with the other shooter in the same record.
        shooter.Priority = 2;
        shooter.FocusOnTarget = true;
        return shooter;
    }
}
