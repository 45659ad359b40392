/*
 * Adds eight records to the caller's tower table: the regen stone and the chance tower in plain
 * and foil form, and four single towers. Each is built in one expression from stat rows and an
 * ordered component list, where a shooter, aura or splash produces hits and the hit components
 * turn them into damage, healing or abilities. RequiredSource ties a hit component to one named
 * producer, and a component without it takes hits from any producer of the tower. Two small local
 * factories supply the bleed filter and the stun ability, with a new object for each use.
 */
using static Korv.CrewMemberTalentType;
using Mt = Korv.ModifierTypes;

namespace Korv;

/// <summary>
/// Towers whose work is not a plain shot: the regen stone heals the damaged towers around it while it fights,
/// the chance tower raises the hit chance of the towers around it and strikes every ground creep in range, the
/// meteor machine is a long-range mortar, and three mythic towers: a saucer that bleeds everything around it,
/// an underground striker that poisons and curses, and a shell tower that stuns and grounds the creeps it hits.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// The records do not depend on one another, and the table is only handed on to AddUnique, so
    /// the blocks can be reordered or edited one at a time. A tower's id appears in its table key,
    /// its record and its recipe, and these have to be renamed together.
    /// </summary>
    private static void AddRegenChanceMeteorAndMythicTowers(Dictionary<string, EntitySettings> table)
    {
        // Both passes share all stats and components. The foil pass differs by its id and by one
        // extra Effectiveness row of 20, and both name the plain id in the recipe, which covers
        // the foil through withFoil.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "regen_stone_tower_foil" : "regen_stone_tower";
            // Two chains run side by side. The "Heal" aura picks damaged towers, lowest health
            // first, every 0.1 seconds and feeds the healer; the "Damage" shooter feeds the
            // damager. The heal is a share of the target's own MaxHP, because of FromTarget: a
            // tower with 350 gets 0.08 * 350 = 28 before Effectiveness. Upgrade, rarity and foil
            // rows all raise Effectiveness, so they improve the healing. The two chains also use
            // different play types, PlayShoot and PlayAltShoot, which keeps healing and shooting
            // apart on screen.
            AddUnique(table, id, TowerRecord(id, GroundTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround | EntityFlags.TargetTower,
                EntityGroups.HardCounter | EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.TargetDamage
                    | EntityGroups.AOEDamage,
                TowerRows(
                    [
                        Stat(Mt.MaxHP, 350f), Stat(Mt.Range, 225f), Stat(Mt.FireRate, 2f), Stat(Mt.Cooldown, 2.5f), Stat(Mt.Immortal, 1f), Stat(Mt.Damage, 50.6f),
                        Stat(Mt.Damage, -0.08734177f, ModifierGroups.FuseAdd), Stat(Mt.UsePrice, 35f), Stat(Mt.None, 50f), Stat(Mt.MaxUpgradeLevel, 1f),
                        Stat(Mt.Effectiveness, 1.2381128f, ModifierGroups.FuseAdd), Stat(Mt.AttackPriority, 200f),
                    ],
                    TowerCrew(GenericTowerCrewWithoutHealth(), BuffCrew()),
                    RarityLadder(Mt.Effectiveness, 6, 51.659996f), foil ? [FoilRow(Mt.Effectiveness, 20f)] : null),
                [
                    .. TowerHead(UpgradeWithHealth(Mt.Effectiveness, 10f), TowerOccupier(0f), spawnDuration: 1.4f),
                    new AuraComponentSettings
                    {
                        ShooterName = "Heal", UpdateCondition = UpdateCondition.OnAlive, Cooldown = Get(0.1f), FilterSettings = RepairTargetFilter(),
                        SortSettings = [EntityComparers.LowHp], PlayType = PlayTypes.PlayShoot,
                    },
                    TowerShooter("Damage", TowerFilter(), EntitySortChains.Default, TowerBullet("empty_bullet", 2000f, 0f, stuck: false, startDuration: 0.1f),
                        play: PlayTypes.PlayAltShoot),
                    new OnTargetHitHealerSettings
                    {
                        RequiredSource = "Heal", Heal = new Heal { Value = 0.08f, ModType = Mt.MaxHP, FromTarget = true, DependsEffectiveness = true },
                    },
                    new OnTargetHitDamagerSettings { RequiredSource = "Damage", Damage = DamageOf(1f) },
                ],
                craft: TowerCraft("regen_stone_tower", 10000, withFoil: true)), "the tower table");
        }

        // The shell itself hurts nothing: "BulletShooter" only feeds the splash, and the damager
        // listens to "AOE". The splash is centred on the target position with a fixed radius of
        // 112, so range bonuses do not widen it, and its filter asks for the Ground flag, so
        // flyers inside the circle are passed over. At a fire rate of 0.6 a shot leaves about
        // every 1.67 seconds, or 1092 * 0.6 = 655.2 damage per second to each creep caught, before
        // bonuses. The record borrows the mortar's prefab and is given no recipe.
        AddUnique(table, "meteor_machine_tower", TowerRecord("meteor_machine_tower",
            GroundTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround | EntityFlags.FlyTower,
            EntityGroups.GroundLight | EntityGroups.AirLight | EntityGroups.Swarm | EntityGroups.Teleport,
            TowerRows(
                [
                    Stat(Mt.FireRate, 0.6f), Stat(Mt.Range, 413f), Stat(Mt.Damage, 1092f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 60f),
                    Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                ],
                TowerCrew(GenericTowerCrew()),
                DamageLadder()),
            [
                .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                TowerShooter("BulletShooter", TowerFilter(withHealth: false), EntitySortChains.Default,
                    TowerBullet("mortar_bullet", 850f, 1f, MoveTypes.Ballistic, stuck: false, BulletTypes.Zone), AimingTypes.Ballistic),
                new OnTargetHitSplashSettings
                {
                    RequiredSource = "BulletShooter", SplashFilterSettings = SplashFilter(contains: EntityFlags.Ground), InTargetPosition = true, Radius = Get(112f),
                    PlaySplash = PlayCondition.Always, ShooterName = "AOE",
                },
                new OnTargetHitDamagerSettings { RequiredSource = "AOE", Damage = DamageOf(1f, DamageTypes.NoDodge) },
            ],
            prefab: "mortar_tower"), "the tower table");

        // As with the regen stone, the foil pass adds only an Effectiveness row of 20, but here
        // foilBeforeRarity puts that row ahead of the rarity ladder, so the order of the rows
        // differs between the two towers.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "chance_tower_foil" : "chance_tower";
            // The flags are spelled out and include TargetTower but neither TargetFly nor
            // TargetGround. "Damage" strikes whatever passes GroundAroundFilter, with -1 lifting
            // the limit on targets. "Buff" works apart from it, on its own timer and without
            // waiting for enemies. It pulses every 0.5 seconds and its ability lasts 1 second, so
            // each pulse renews the bonus before it runs out; a cooldown above the duration would
            // leave gaps. A tower that is no longer reached loses the bonus within a second.
            AddUnique(table, id, TowerRecord(id, EntityFlags.Tower | EntityFlags.Ground | EntityFlags.GroundOccupier | EntityFlags.Light | EntityFlags.HasCard
                    | EntityFlags.TargetTower, EntityGroups.Service,
                TowerRows(
                    [
                        Stat(Mt.Range, 187f), Stat(Mt.FireRate, 1f), Stat(Mt.Damage, 20f), Stat(Mt.Damage, -0.17721519f, ModifierGroups.FuseAdd), Stat(Mt.MaxHP, 115f),
                        Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 30f), Stat(Mt.None, 50f), Stat(Mt.MaxUpgradeLevel, 1f),
                        Stat(Mt.Effectiveness, 2.1521525f, ModifierGroups.FuseAdd),
                    ],
                    TowerCrew(GenericTowerCrew(), BuffCrew()),
                    RarityLadder(Mt.Effectiveness, 6, 20f), foil ? [FoilRow(Mt.Effectiveness, 20f)] : null, foilBeforeRarity: true),
                [
                    .. TowerHead(Upgrade(Mt.Effectiveness, 10f), TowerOccupier(0f)),
                    new ShooterSettings { ShooterName = "Damage", UpdateCondition = UpdateCondition.OnAliveShoot, TargetsCount = -1, FilterSettings = GroundAroundFilter() },
                    new OnTargetHitDamagerSettings { RequiredSource = "Damage", Damage = DamageOf(1f, DamageTypes.NoDodge) },
                    new AuraComponentSettings
                    {
                        ShooterName = "Buff", UpdateCondition = UpdateCondition.OnAlive, Cooldown = Get(0.5f),
                        FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Tower, States = [EntityStates.Alive] }, UsePrivateTimer = true, ActiveAlways = true,
                    },
                    new OnTargetHitCasterSettings
                    {
                        RequiredSource = "Buff",
                        AbilitySettings = new AbilitySettings
                        {
                            AbilityType = AbilityTypes.Buff | AbilityTypes.Removable, Duration = Get(1f),
                            DependentModifiers = [Stat(Mt.ToHitChanceBonus, 2f, ModifierGroups.AbilitySum)],
                        },
                    },
                ],
                craft: TowerCraft("chance_tower", 10000, withFoil: true)), "the tower table");
        }

        // A factory and not a shared object, so that the shooter and the aura each own their
        // filter while both follow the same rule. AnyFlags accepts a creep or a totem, and either
        // must be alive, have health and not be underground. A change here moves both components
        // together, which keeps the shooter from starting on enemies the aura cannot hurt.
        var bleedFilter = new Func<EntityFilterSettings>(() => new EntityFilterSettings
        {
            AnyFlags = EntityFlags.Creep | EntityFlags.Totem, WithHealth = true, Ignore = [Mt.Underground], States = [EntityStates.Alive],
        });
        // The nameless shooter deals no damage, since both hit components accept only "Aura".
        // InverseModValue turns the fire rate into a pause of 1 / 3, about 0.33 seconds. Each
        // pulse deals 0.5 * 1067 = 533.5 at once and lays a bleed of 2.5 seconds at 2 ticks per
        // second, so 5 ticks if it is not renewed. The fire crew is filtered by the text of the
        // talent names: renaming a talent that starts with "Wendigo" would let it in without any
        // compile error. The prefab name starts with "myth_", unlike the id.
        AddUnique(table, "mythic_ufo_tower", TowerRecord("mythic_ufo_tower",
            FlyingTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround | EntityFlags.HasDOT | EntityFlags.IceCreep,
            EntityGroups.Ground | EntityGroups.Air | EntityGroups.Swarm,
            TowerRows(
                [
                    Stat(Mt.FireRate, 3f), Stat(Mt.Range, 150f), Stat(Mt.Damage, 1067f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 50f),
                    Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f), Stat(Mt.Duration, 2.5f),
                ],
                TowerCrew(GenericTowerCrew(), FireCrew().Where(t => !t.Item1.ToString().StartsWith("Wendigo", StringComparison.Ordinal)).ToArray(),
                    Talents(FireFoxDamage), Talents(EntS1Damage, EntS1Duration, EntS1UpgradeLvl)),
                RarityLadder(Mt.DamagePercentBonus, 4, 20f, 25f, 30f)),
            [
                .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                new ShooterSettings { UpdateCondition = UpdateCondition.OnAliveShoot, PlayType = PlayTypes.PlayDo, TargetsCount = 1, FilterSettings = bleedFilter() },
                new AuraComponentSettings
                {
                    ShooterName = "Aura", UpdateCondition = UpdateCondition.OnAliveShootWithActive, FilterSettings = bleedFilter(),
                    Cooldown = new ModifierGetter { Value = 1f, ModType = Mt.FireRate, InverseModValue = true },
                },
                new OnTargetHitDamagerSettings { RequiredSource = "Aura", Damage = DamageOf(0.5f, DamageTypes.NoDodge) },
                new OnTargetHitCasterSettings
                {
                    RequiredSource = "Aura",
                    AbilitySettings = new AbilitySettings
                    {
                        AbilityType = AbilityTypes.Dot | AbilityTypes.Removable | AbilityTypes.Debuff, Duration = Get(1f, Mt.Duration), Damage = DamageOf(1f, DamageTypes.NoDodge),
                        TicksPerSecond = 2f, OnDeadBehavior = OnDeadBehaviors.Stay,
                        Modifiers = [Stat(Mt.Bleed, 1f), Stat(Mt.NotResurrected, 1f), Stat(Mt.FireDamageResistance, -90f)],
                    },
                },
            ],
            craft: TowerCraft("mythic_ufo_tower", 10000, withFoil: false), prefab: "myth_ufo_tower", placeFilter: FlyingPlaceFilter()), "the tower table");

        // Neither hit component names a source, so each hit of the underground shooter both deals
        // damage and casts the ability. The poison lasts 1 * 2 = 2 seconds at 2 ticks per second,
        // so 4 ticks, while shots come every 1 / 2.8, about 0.36 seconds; a target under steady
        // fire therefore stays poisoned, cursed and revealed. A named shooter added later would
        // trigger both components too, unless they are given a RequiredSource. Of the target flags
        // only TargetUnderground is added here.
        EntitySettings sanken = TowerRecord("mythic_sanken_tower", GroundTowerFlags | EntityFlags.TargetUnderground | EntityFlags.HasDOT,
            EntityGroups.Underground | EntityGroups.Single | EntityGroups.Boss,
            TowerRows(
                [
                    Stat(Mt.FireRate, 2.8f), Stat(Mt.Range, 225f), Stat(Mt.Damage, 832f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 30f),
                    Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f), Stat(Mt.Duration, 2f), Stat(Mt.Effectiveness, 0.51418495f, ModifierGroups.FuseAdd),
                ],
                TowerCrew(GenericTowerCrew(), SankenCrew()),
                RarityLadder(Mt.DamagePercentBonus, 5, 25f, 30f)),
            [
                .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier(0f)),
                UndergroundShooter(EntitySortChains.Poison),
                new OnTargetHitDamagerSettings { Damage = DamageOf(1f) },
                new OnTargetHitCasterSettings
                {
                    AbilitySettings = new AbilitySettings
                    {
                        AbilityType = AbilityTypes.Dot | AbilityTypes.AOE | AbilityTypes.Removable | AbilityTypes.Debuff, Duration = Get(1f, Mt.Duration),
                        Damage = DamageOf(1f, DamageTypes.NoDodge), TicksPerSecond = 2f, Modifiers = [Stat(Mt.Poisoned, 1f), Stat(Mt.AntiStealth, 1f), Stat(Mt.Cursed, 1f)],
                        DependentModifiers = [Stat(Mt.UniversalDamageVulnerability, 10f, ModifierGroups.AbilitySum)],
                    },
                },
            ],
            craft: TowerCraft("mythic_sanken_tower", 10000, withFoil: false), tornado: true);
        // The record is held in a variable so that its key can be set before it enters the table.
        // This text must stay equal to the id given to TowerRecord and to the table key on the
        // next line.
        sanken.Key = "mythic_sanken_tower";
        AddUnique(table, "mythic_sanken_tower", sanken, "the tower table");

        // Builds a new ability for each caster, so the two never share an object. With ground set,
        // the ability also carries OnGround, which brings a flyer down; a walking creep needs no
        // such modifier. Both forms share the "Stun" group, the base chance of 62.5 and the
        // duration, so a balance change made here reaches walkers and flyers alike. The duration
        // follows the tower's Duration stat: 1 * 1 = 1 second before bonuses.
        AbilitySettings Stun(bool ground) => new()
        {
            AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff, AbilityGroup = "Stun", ToHitChance = new ToHitChance { BaseChance = 62.5f },
            Duration = Get(1f, Mt.Duration),
            Modifiers = ground ? [Stat(Mt.Stun, 1f), Stat(Mt.Lulling, 1f), Stat(Mt.OnGround, 1f)] : [Stat(Mt.Stun, 1f), Stat(Mt.Lulling, 1f)],
            DependentModifiers = [Stat(Mt.StunResist, 10f)],
        };
        // The bullet bursts into a splash of fixed radius 75 at the target position, and all three
        // hit components listen to that "AOE". The splash filter does not ask for health, so
        // creeps without it can still be stunned; the damager therefore sets its own WithHealth
        // filter. The two casters divide the creeps by their Ground and Fly flags, and only the
        // flyers' caster asks for the grounding form. With a fire rate of 0.3 a shot comes about
        // every 3.3 seconds against a stun of 1 second, so one tower without bonuses cannot hold a
        // creep in place. Upgrades and rarity raise the hit chance and not the damage.
        AddUnique(table, "mythic_stun_tower", TowerRecord("mythic_stun_tower", GroundTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround,
            EntityGroups.Service | EntityGroups.GroundLight | EntityGroups.AirLight | EntityGroups.Swarm | EntityGroups.ControlOrImmune,
            TowerRows(
                [
                    Stat(Mt.FireRate, 0.3f), Stat(Mt.Range, 250f), Stat(Mt.Damage, 955.2f), Stat(Mt.Damage, -8.46076f, ModifierGroups.FuseAdd), Stat(Mt.MaxHP, 115f),
                    Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 65f), Stat(Mt.None, 45f), Stat(Mt.MaxUpgradeLevel, 1f), Stat(Mt.Duration, 1f),
                    Stat(Mt.ToHitChanceBonus, 1.5524817f, ModifierGroups.FuseAdd),
                ],
                TowerCrew(GenericTowerCrew(), Talents(ManawyrmS4Chance, ManawyrmS4Duration, ManawyrmS4UpgradeLvl)),
                RarityLadder(Mt.ToHitChanceBonus, 6, 25.96f)),
            [
                .. TowerHead(Upgrade(Mt.ToHitChanceBonus, 5f), TowerOccupier(), spawnDuration: 1.5f),
                TowerShooter("BulletShooter", TowerFilter(withHealth: false), EntitySortChains.Stun, TowerBullet("hypno_bullet", 850f, 1f, stuck: false, type: BulletTypes.Zone)),
                new OnTargetHitSplashSettings
                {
                    RequiredSource = "BulletShooter", ShooterName = "AOE", InTargetPosition = true, Radius = Get(75f), PlaySplash = PlayCondition.Always,
                    SplashFilterSettings = SplashFilter(withHealth: false),
                },
                new OnTargetHitDamagerSettings
                {
                    RequiredSource = "AOE", FilterSettings = new EntityFilterSettings { WithHealth = true }, Damage = DamageOf(1f, DamageTypes.NoDodge),
                },
                new OnTargetHitCasterSettings
                {
                    RequiredSource = "AOE", FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep | EntityFlags.Ground, States = [EntityStates.Alive] },
                    AbilitySettings = Stun(ground: false),
                },
                new OnTargetHitCasterSettings
                {
                    RequiredSource = "AOE", FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep | EntityFlags.Fly, States = [EntityStates.Alive] },
                    AbilitySettings = Stun(ground: true),
                },
            ],
            craft: TowerCraft("mythic_stun_tower", 10000, withFoil: false)), "the tower table");
    }
}
