/*
 * Adds four towers, each as a plain and a foil card, to the given table; one method holds one loop
 * for each tower. The cards differ mainly in how a hit travels from the shooter to the on-hit
 * components. Where a tower has both a direct hit and a splash, the hits carry the names "Shooter"
 * and "Splash", and damagers, casters and splashes pick theirs by the required source. Where no
 * source is required, a component answers the hits of whichever shooter the tower has. Check these
 * names first when adding a shooter or a splash.
 */
using static Korv.CrewMemberTalentType;
using Mt = Korv.ModifierTypes;

namespace Korv;

/// <summary>
/// Towers that aim at one enemy at a time: the chaos tower's piercing bullet may frighten every enemy it
/// passes, the minigun's every hit also strikes the enemies in a narrow cone behind its target, the mermaid
/// lobs a stunning bullet (its foil twin also stuns the underground-path creeps around the target), and the
/// idol guns down non-flying enemies, underground ones included, hitting underground-path creeps harder.
/// </summary>
public static partial class SettingsStorage
{
    private static void AddChaosMinigunMermaidAndIdolTowers(Dictionary<string, EntitySettings> table)
    {
        // The foil card differs by more than numbers: it has a second shooter, a bullet with no
        // hit duration and a fear chance of 12 instead of 10.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "chaos_tower_foil" : "chaos_tower";
            // The bullet carries its own filter because it hits what it passes, not just the
            // target the shooter chose. It despawns at 1.2 x the Range row, 1.2 x 300 = 360, so it
            // can still pass enemies that stand behind a target at the edge of the range.
            var bullet = new BulletEntitySettings
            {
                PrefabName = "chaos_bullet", FlightDuration = -1f, HitDuration = foil ? 0f : 0.5f, Speed = 500f, DespawnRange = Get(1.2f, Mt.Range),
                FilterSettings = TowerFilter(ignore: [Mt.Underground]), Range = 60f, FlyType = MoveTypes.Move, BulletType = BulletTypes.Direction,
            };
            // The damager and the fear caster require no source, so on the foil card the hits of
            // "BulletShooter2" deal damage and may frighten as well; giving either component a
            // required source would cut one shooter off. Fear lasts 1 x the Duration row, 5 s, and
            // is rolled at 10 in 100 on the plain card. The ability sets no damage of its own, so
            // the harm comes from the hit alone, 1299 by the base row. Totems are hurt but never
            // frightened, because the caster's filter leaves them out.
            AddUnique(table, id, TowerRecord(id, GroundTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround, EntityGroups.Ground | EntityGroups.Air | EntityGroups.Swarm,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 0.8f), Stat(Mt.Range, 300f), Stat(Mt.Damage, 1299f), Stat(Mt.Duration, 5f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f),
                        Stat(Mt.UsePrice, 40f), Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    // The base card carries the foil row too; it acts only on a card of foil level 1.
                    TowerCrew(GenericTowerCrewWithoutHealth(), SupportCrew()),
                    DamageLadder(), FoilDamage(true)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                    new OnTargetHitDamagerSettings { Damage = DamageOf(1f) },
                    TowerShooter(null, TowerFilter(), EntitySortChains.Default, bullet),
                    .. foil
                        ?
                        [
                            TowerShooter("BulletShooter2", TowerFilter(), EntitySortChains.Curse, TowerBullet("empty_bullet", 1200f, 0.5f, type: BulletTypes.Zone),
                                AimingTypes.Ballistic),
                        ]
                        : Array.Empty<EntityComponentSettings>(),
                    new OnTargetHitCasterSettings
                    {
                        FilterSettings = new EntityFilterSettings { NotContainsFlags = EntityFlags.Totem },
                        AbilitySettings = new AbilitySettings
                        {
                            AbilityType = AbilityTypes.Dot | AbilityTypes.Removable | AbilityTypes.Debuff, AbilityGroup = "Fear", Duration = Get(1f, Mt.Duration),
                            TicksPerSecond = 2f, Modifiers = [Stat(Mt.Fear, 1f), Stat(Mt.Silence, 1f)], DependentModifiers = [Stat(Mt.FearResist, 1f)],
                            ToHitChance = new ToHitChance { BaseChance = foil ? 12f : 10f },
                        },
                    },
                ],
                craft: TowerCraft("chaos_tower", 10000, withFoil: true)), "the tower table");
        }

        // Only the id and the foil damage row change between the twins.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "minigun_tower_foil" : "minigun_tower";
            // A shot first damages its target under the name "Shooter", and the same hit starts
            // the splash, whose hits are named "Splash" and have a damager of their own. The
            // splash accepts only "Shooter" hits, so a splash cannot start another one. Its radius
            // is 1 x the Range row, 300 by base, within a cone of 10, and enemies caught there
            // take the full 397. Shots come 1 / 3.6 = 0.28 s apart, inside the trigger's timeout
            // of 0.5 s, so the trigger holds while the tower keeps firing, with one stack at most.
            AddUnique(table, id, TowerRecord(id, GroundTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround,
                EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 3.6f), Stat(Mt.Range, 300f), Stat(Mt.Damage, 397f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 55f),
                        Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrewWithoutHealth(), GunnerCrew()),
                    DamageLadder(), FoilDamage(foil)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                    TowerShooter("Shooter", TowerFilter(), EntitySortChains.Default, null),
                    new OnTargetHitDamagerSettings { RequiredSource = "Shooter", Damage = DamageOf(1f) },
                    new OnTargetHitSplashSettings
                    {
                        RequiredSource = "Shooter", ShooterName = "Splash", Radius = Get(1f, Mt.Range), ConeAngle = Get(10f), SplashFilterSettings = SplashFilter(),
                    },
                    new OnTargetHitDamagerSettings { RequiredSource = "Splash", Damage = DamageOf(1f) },
                    new OnTargetHitTriggerSettings
                    {
                        RequiredSource = "Shooter", Modifiers = [Stat(Mt.DamagePercentBonus, 0f, ModifierGroups.TriggerSum)], Timeout = Get(0.5f), MaxStucksCount = 1,
                    },
                ],
                craft: TowerCraft("minigun_tower", 10000, withFoil: true), wind: true), "the tower table");
        }

        // Here the twins differ in targets and components, not in stat rows: the foil card gets no
        // foil damage row, but it can aim at underground enemies and has a splash.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "mermaid_tower_foil" : "mermaid_tower";
            // The shooter is named only on the foil card, where direct hits must be told from
            // splash hits; the plain card's components require no source, so null is enough. The
            // ignore list is the other difference: the plain card skips underground enemies and
            // the foil card does not, while both skip stealthy ones and those in fog.
            var shooter = new ShooterSettings
            {
                ShooterName = foil ? "Shooter" : null, Priority = 1,
                FilterSettings = new EntityFilterSettings
                {
                    AnyFlags = EntityFlags.Creep | EntityFlags.Totem, States = [EntityStates.Alive],
                    Ignore = foil ? [Mt.Stealth, Mt.InFog] : [Mt.Stealth, Mt.Underground, Mt.InFog],
                },
                SortSettings = EntitySortChains.Stun,
                BulletEntitySettings = TowerBullet("stun_tower_bullet", 1000f, 0.5f, MoveTypes.Ballistic),
                AimingType = AimingTypes.BallisticBody, PlayType = PlayTypes.PlayShoot, TargetsCount = 1, UpdateCondition = UpdateCondition.OnAliveShoot,
            };
            // The underground flag is added under the same foil test that drops Underground from
            // the shooter's ignore list, so keep the two in step. Rarity and upgrades raise the
            // hit chance bonus and not the damage. By the base rows a shot comes every 1 / 0.8 =
            // 1.25 s and the stun lasts 1 s, so a lone target is free for about 0.25 s between
            // stuns. The stun filters ask for living creeps, so totems take damage without being
            // stunned.
            AddUnique(table, id, TowerRecord(id, GroundTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround | (foil ? EntityFlags.TargetUnderground : 0),
                EntityGroups.Service | EntityGroups.GroundLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.ControlOrImmune,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 0.8f), Stat(Mt.Range, 225f), Stat(Mt.Damage, 170.09999f), Stat(Mt.Damage, -0.91708857f, ModifierGroups.FuseAdd),
                        Stat(Mt.MaxHP, 115f), Stat(Mt.Duration, 1f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 40f), Stat(Mt.None, 45f), Stat(Mt.MaxUpgradeLevel, 1f),
                        Stat(Mt.ToHitChanceBonus, 0.21343865f, ModifierGroups.FuseAdd),
                    ],
                    TowerCrew(GenericTowerCrew(), StunCrew(), Talents(PinkGirlChance)),
                    RarityLadder(Mt.ToHitChanceBonus, 4, 8.82f, 17.64f, 26.46f)),
                [
                    .. TowerHead(Upgrade(Mt.ToHitChanceBonus, 3f), TowerOccupier()),
                    shooter,
                    .. foil
                        ? (EntityComponentSettings[])
                        [
                            new OnTargetHitSplashSettings
                            {
                                // The splash is centred on the target and has a fixed radius of
                                // 100, which range bonuses do not change. It takes only "Shooter"
                                // hits, so it cannot feed itself, and its filter lets through only
                                // living creeps on an underground path. Those take the same damage
                                // and stun as a direct hit, through the damager and caster that
                                // require "Splash". Each caster calls the stun builder for itself,
                                // so no settings object is shared between them.
                                RequiredSource = "Shooter", ShooterName = "Splash", Radius = Get(100f), InTargetPosition = true,
                                SplashFilterSettings = new EntityFilterSettings
                                {
                                    ContainsFlags = EntityFlags.UndergroundPath, AnyFlags = EntityFlags.Creep, States = [EntityStates.Alive], WithHealth = true,
                                },
                            },
                            new OnTargetHitDamagerSettings { RequiredSource = "Splash", Damage = DamageOf(1f) },
                            new OnTargetHitDamagerSettings { RequiredSource = "Shooter", Damage = DamageOf(1f) },
                            new OnTargetHitCasterSettings { RequiredSource = "Splash", AbilitySettings = MermaidStun() },
                            new OnTargetHitCasterSettings
                            {
                                RequiredSource = "Shooter", FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, States = [EntityStates.Alive] },
                                AbilitySettings = MermaidStun(),
                            },
                        ]
                        :
                        [
                            new OnTargetHitDamagerSettings { FilterSettings = new EntityFilterSettings { WithHealth = true }, Damage = DamageOf(1f) },
                            new OnTargetHitCasterSettings
                            {
                                FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, States = [EntityStates.Alive] }, AbilitySettings = MermaidStun(),
                            },
                        ],
                ],
                craft: TowerCraft("mermaid_tower", 400, withFoil: true), wind: true), "the tower table");
        }

        // The twins share targets and components; the foil card adds only its foil damage row
        // under its own id.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "unbreakable_idol_tower_foil" : "unbreakable_idol_tower";
            // The shooter has no bullet and aims directly. Its filter is written out by hand
            // because it must shut out flying enemies while leaving Underground off the ignore
            // list; adding it there would take away the tower's main prey. Base damage is 3 x 398
            // = 1194 a second. The second damager does not replace the first: a creep on an
            // underground path takes the normal 1 x hit and, on top, a 3 x hit that also depends
            // on the tower's Effectiveness, so changes to that stat touch only this extra part.
            AddUnique(table, id, TowerRecord(id, GroundTowerFlags | EntityFlags.TargetGround | EntityFlags.TargetUnderground,
                EntityGroups.Underground | EntityGroups.Single | EntityGroups.Boss,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 3f), Stat(Mt.Range, 300f), Stat(Mt.Damage, 398f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 30f),
                        Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f), Stat(Mt.Duration, 1f), Stat(Mt.Effectiveness, 0.31622967f, ModifierGroups.FuseAdd),
                    ],
                    TowerCrew(GenericTowerCrew(), SankenCrew(), Talents(WerewolfS1ADamage, WerewolfS1AFireRate)),
                    RarityLadder(Mt.DamagePercentBonus, 3, 15f, 20f, 25f, 30f), FoilDamage(foil)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier(0f)),
                    new ShooterSettings
                    {
                        Priority = 1, ActiveInFog = true,
                        FilterSettings = new EntityFilterSettings
                        {
                            AnyFlags = EntityFlags.Creep | EntityFlags.Totem, NotContainsFlags = EntityFlags.Fly, States = [EntityStates.Alive], Ignore = [Mt.Stealth, Mt.InFog],
                        },
                        SortSettings = EntitySortChains.Underground, AimingType = AimingTypes.Direct, PlayType = PlayTypes.PlayShoot, TargetsCount = 1,
                        UpdateCondition = UpdateCondition.OnAliveShoot,
                    },
                    new OnTargetHitDamagerSettings { Damage = DamageOf(1f) },
                    new OnTargetHitDamagerSettings
                    {
                        FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.UndergroundPath }, Damage = DamageOf(3f, dependsEffectiveness: true),
                    },
                ],
                craft: TowerCraft("unbreakable_idol_tower", 2000, withFoil: true)), "the tower table");
        }
    }

    /// <summary>The mermaid's stun: a sure stun for the tower's duration that leaves 5 stun resistance while it lasts.</summary>
    private static AbilitySettings MermaidStun() => new()
    {
        AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff, AbilityGroup = "Stun", Duration = Get(1f, Mt.Duration), Modifiers = [Stat(Mt.Stun, 1f)],
        DependentModifiers = [Stat(Mt.StunResist, 5f)], ToHitChance = new ToHitChance { BaseChance = 100f },
    };
}
