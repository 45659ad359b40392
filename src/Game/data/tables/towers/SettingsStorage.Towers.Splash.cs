/*
 * Builds the records of the towers that damage an area, where a hit passes through a chain of
 * components inside each record. A shooter aims and hits, a splash component whose RequiredSource
 * is the shooter's name gathers the targets around, and it then acts as a source under its own
 * ShooterName, "Splash" or "AOE". Damagers, and in some towers casters and a dispeller, listen for
 * that second name. The links are plain strings, so a name changed in one component must be
 * changed in its listeners too. The Mt alias only shortens ModifierTypes.
 */
using Mt = Korv.ModifierTypes;

namespace Korv;

/// <summary>
/// The splash towers, whose every hit spreads to an area: the snow tower freezes a cone, the electric
/// tower pulses over its whole range, the collapsible tower lobs a shell, the banshee tower lobs a cursing
/// shell that frightens, and the order tower's shell strips buffs and immunities.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// Adds ten records to the caller's table, a plain and a foil one for each of five towers.
    /// Settings are created inside the loops, so an edit meant for both cards belongs in the shared
    /// expression, and one for a single card must test foil.
    /// </summary>
    private static void AddSplashTowers(Dictionary<string, EntitySettings> table)
    {
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "snow_tower_foil" : "snow_tower";
            // Used for aiming only, and stricter than the splash filter further down. Stealthed or
            // fogged creeps cannot be picked as the target, yet the cone can still catch them,
            // because the splash ignores only Underground. Ice creeps are excluded in both places,
            // and both must change together.
            var notIce = new EntityFilterSettings
            {
                AnyFlags = EntityFlags.Creep | EntityFlags.Totem, NotContainsFlags = EntityFlags.IceCreep, States = [EntityStates.Alive], WithHealth = true,
                Ignore = [Mt.Stealth, Mt.Underground, Mt.InFog],
            };
            // The cone reaches 1 x Range, so 300 at base, and range bonuses widen it too. The
            // splash filter does not ask for health; the damager adds that test itself, while the
            // freezing caster has none, so a target without health can be frozen but not damaged.
            // Rarity, foil and upgrade rows raise Effectiveness rather than damage, with the
            // ladder giving 20 at rarity 5 and 40 at rarity 6. The second Damage row is in the
            // FuseAdd group, apart from the base value.
            EntitySettings record = TowerRecord(id, GroundTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround | EntityFlags.FireCreep,
                EntityGroups.Ground | EntityGroups.Air | EntityGroups.Swarm | EntityGroups.ControlOrImmune | EntityGroups.Frost,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 2.4f), Stat(Mt.Range, 300f), Stat(Mt.Damage, 63.600002f), Stat(Mt.Damage, -0.27341774f, ModifierGroups.FuseAdd),
                        Stat(Mt.MaxHP, 115f), Stat(Mt.AntiMisfire, 1f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 40f), Stat(Mt.Duration, 1f), Stat(Mt.None, 50f),
                        Stat(Mt.MaxUpgradeLevel, 1f), Stat(Mt.Effectiveness, 0.84388185f, ModifierGroups.FuseAdd),
                    ],
                    TowerCrew(GenericTowerCrew(), MageCrew()),
                    RarityLadder(Mt.Effectiveness, 5, 20f, 40f), foil ? [FoilRow(Mt.Effectiveness, 20f)] : null),
                [
                    .. TowerHead(Upgrade(Mt.Effectiveness, 10f), TowerOccupier()),
                    TowerShooter("Shooter", notIce, EntitySortChains.Default, null),
                    new OnTargetHitSplashSettings
                    {
                        RequiredSource = "Shooter", ShooterName = "Splash", Radius = Get(1f, Mt.Range), ConeAngle = Get(60f), WithCenterTarget = true,
                        SplashFilterSettings = new EntityFilterSettings
                        {
                            AnyFlags = EntityFlags.Creep | EntityFlags.Totem, NotContainsFlags = EntityFlags.IceCreep, States = [EntityStates.Alive], Ignore = [Mt.Underground],
                        },
                    },
                    new OnTargetHitDamagerSettings
                    {
                        FilterSettings = new EntityFilterSettings { WithHealth = true }, RequiredSource = "Splash", Damage = DamageOf(1f, DamageTypes.NoDodge),
                    },
                    new OnTargetHitCasterSettings
                    {
                        RequiredSource = "Splash",
                        AbilitySettings = new AbilitySettings
                        {
                            AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff, Duration = Get(1f, Mt.Duration),
                            Modifiers = [Stat(Mt.Frozen, 1f), Stat(Mt.ColdDamageResistance, -90f)],
                            DependentModifiers = [Stat(Mt.MoveSpeedPercentReduction, 15f, ModifierGroups.AbilitySum)], ToHitChance = new ToHitChance { BaseChance = 100f },
                        },
                    },
                ],
                // Both cards show the same view.
                craft: TowerCraft("snow_tower", 2000, withFoil: true), prefab: "snow_tower_foil");
            // Set on both passes, in line with the fixed prefab argument. On the first pass id is
            // snow_tower, while Key and prefab are snow_tower_foil.
            record.Key = "snow_tower_foil";
            // Registers under id, not record.Key: the key is the same on both passes, so using it
            // would offer the dictionary one key twice.
            AddUnique(table, id, record, "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "electric_tower_foil" : "electric_tower";
            // The shooter has no bullet, sort chain or aiming; its hit under the name "Aim" only
            // sets off the splash. Radius is 1 x Range, 150 at base, so the pulse grows with the
            // range. WithCenterTarget matters because the damager listens to "Splash" alone:
            // without it the aimed target would not be counted in. InTargetPosition is left unset,
            // unlike in the towers that fire shells.
            AddUnique(table, id, TowerRecord(id, GroundTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround, EntityGroups.Ground | EntityGroups.Air | EntityGroups.Swarm,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 1.5f), Stat(Mt.Range, 150f), Stat(Mt.Damage, 175f), Stat(Mt.MaxHP, 350f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 45f),
                        Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew(), RockmanCrew(), PlaneCrew()),
                    DamageLadder(), FoilDamage(foil)),
                [
                    .. TowerHead(UpgradeWithHealth(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                    TowerShooter("Aim", TowerFilter(), null, null, AimingTypes.None),
                    new OnTargetHitSplashSettings
                    {
                        RequiredSource = "Aim", ShooterName = "Splash", Radius = Get(1f, Mt.Range), SplashFilterSettings = SplashFilter(), WithCenterTarget = true,
                    },
                    new OnTargetHitDamagerSettings { RequiredSource = "Splash", Damage = DamageOf(1f, DamageTypes.NoDodge) },
                ],
                craft: TowerCraft("electric_tower", 2000, withFoil: true)), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "collapsible_tower_foil" : "collapsible_tower";
            // Ground only, and that rule is stated in several places: the flags lack TargetFly,
            // and both the aiming and splash filters require the Ground flag. Letting it hit
            // flyers means changing all three, or a flyer could be aimed at and then skipped by
            // the blast. The radius is a fixed 67, so bonuses to the range of 275 do not widen it.
            // InTargetPosition puts the blast where the shell was aimed.
            AddUnique(table, id, TowerRecord(id, GroundTowerFlags | EntityFlags.TargetGround, EntityGroups.Ground | EntityGroups.Swarm,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 0.8f), Stat(Mt.Range, 275f), Stat(Mt.Damage, 70f), Stat(Mt.MaxHP, 25f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 20f),
                        Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew()),
                    DamageLadder(), FoilDamage(foil)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                    TowerShooter("BulletShooter", TowerFilter(contains: EntityFlags.Ground), EntitySortChains.Default,
                        TowerBullet(foil ? "collapsible_foil_bullet" : "collapsible_bullet", 850f, 1f, MoveTypes.Ballistic, stuck: false, BulletTypes.Zone),
                        AimingTypes.Ballistic),
                    new OnTargetHitSplashSettings
                    {
                        RequiredSource = "BulletShooter", ShooterName = "AOE", Radius = Get(67f), SplashFilterSettings = SplashFilter(contains: EntityFlags.Ground),
                        InTargetPosition = true, PlaySplash = PlayCondition.Always,
                    },
                    new OnTargetHitDamagerSettings { RequiredSource = "AOE", Damage = DamageOf(1f, DamageTypes.NoDodge) },
                ]), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "banshee_tower_foil" : "banshee_tower";
            // Only the splash and the damager use the "AOE" name; the curse and fear casters name
            // no source. Fear skips totems, has a base chance of 55 and lasts 1 x Duration, so 5
            // at base, which at 2 ticks per second makes 10 ticks. Rarity, foil and upgrade rows
            // raise ToHitChanceBonus, so a better card lands its effects more often instead of
            // hitting harder. The rarity ladder has a single step, 10.04 at rarity 6.
            AddUnique(table, id, TowerRecord(id, GroundTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround,
                EntityGroups.Service | EntityGroups.GroundLight | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.Stealth
                    | EntityGroups.StealthAlways,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 0.9f), Stat(Mt.Range, 150f), Stat(Mt.Damage, 165f), Stat(Mt.Damage, -0.48734176f, ModifierGroups.FuseAdd), Stat(Mt.MaxHP, 200f),
                        Stat(Mt.Duration, 5f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 30f), Stat(Mt.None, 49f), Stat(Mt.MaxUpgradeLevel, 1f),
                        Stat(Mt.Effectiveness, 1.9662921f, ModifierGroups.FuseAdd), Stat(Mt.ToHitChanceBonus, 0.17595975f, ModifierGroups.FuseAdd),
                    ],
                    TowerCrew(GenericTowerCrewWithoutHealth(), FearCrew()),
                    RarityLadder(Mt.ToHitChanceBonus, 6, 10.04f), foil ? [FoilRow(Mt.ToHitChanceBonus, 20f)] : null, foilBeforeRarity: true),
                [
                    .. TowerHead(Upgrade(Mt.ToHitChanceBonus, 10f), TowerOccupier()),
                    TowerShooter("BulletShooter", TowerFilter(), EntitySortChains.Curse, TowerBullet("curse_bullet", 1200f, 0.5f, type: BulletTypes.Zone),
                        AimingTypes.Ballistic),
                    new OnTargetHitSplashSettings
                    {
                        RequiredSource = "BulletShooter", ShooterName = "AOE", Radius = Get(67f), SplashFilterSettings = SplashFilter(), InTargetPosition = true,
                        PlaySplash = PlayCondition.Always,
                    },
                    new OnTargetHitDamagerSettings { RequiredSource = "AOE", Damage = DamageOf(1f, DamageTypes.NoDodge) },
                    new OnTargetHitCasterSettings { AbilitySettings = CurseAbility(10f) },
                    // A second aim whose zone hits nothing listens to: it only plays the second volley.
                    TowerShooter("BulletShooter2", TowerFilter(), EntitySortChains.Curse, TowerBullet("empty_bullet", 1200f, 0.5f, type: BulletTypes.Zone),
                        AimingTypes.Ballistic),
                    new OnTargetHitCasterSettings
                    {
                        FilterSettings = new EntityFilterSettings { NotContainsFlags = EntityFlags.Totem },
                        AbilitySettings = new AbilitySettings
                        {
                            AbilityType = AbilityTypes.Dot | AbilityTypes.Removable | AbilityTypes.Debuff, AbilityGroup = "Fear", Duration = Get(1f, Mt.Duration),
                            TicksPerSecond = 2f, Modifiers = [Stat(Mt.Fear, 1f), Stat(Mt.Silence, 1f)], DependentModifiers = [Stat(Mt.FearResist, 5f)],
                            ToHitChance = new ToHitChance { BaseChance = 55f },
                        },
                    },
                ],
                craft: TowerCraft("banshee_tower", 10000, withFoil: true), wind: true), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "order_tower_foil" : "order_tower";
            // Three components listen to "AOE": the damager, the dispeller and the caster of the
            // debuff. The dispeller removes existing buffs, and the debuff's BuffImmune row then
            // guards against new ones while it lasts. Totems take the damage but are filtered out
            // of the debuff. Its base duration is 5, and rarity, foil and upgrade rows lengthen
            // it: the 20 at rarity 6 alone would make it 6. Unlike the other splash damagers here,
            // this one does not pass NoDodge.
            AddUnique(table, id, TowerRecord(id, GroundTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround,
                EntityGroups.HardCounter | EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.LongRange
                    | EntityGroups.Buffing | EntityGroups.SelfBuff,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 0.8f), Stat(Mt.Range, 300f), Stat(Mt.Damage, 253f), Stat(Mt.MaxHP, 115f), Stat(Mt.Duration, 5f), Stat(Mt.Immortal, 1f),
                        Stat(Mt.UsePrice, 40f), Stat(Mt.None, 49f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrewWithoutHealth()),
                    RarityLadder(Mt.DurationPercentBonus, 5, 10f, 20f), foil ? [FoilRow(Mt.DurationPercentBonus, 20f)] : null),
                [
                    .. TowerHead(Upgrade(Mt.DurationPercentBonus, 50f), TowerOccupier(), spawnDuration: 1.6f),
                    TowerShooter("Bullet", TowerFilter(), EntitySortChains.Witcher, TowerBullet("witcher_tower_bullet", 1000f, 0.5f)),
                    new OnTargetHitSplashSettings
                    {
                        RequiredSource = "Bullet", ShooterName = "AOE", Radius = Get(112f), SplashFilterSettings = SplashFilter(), WithCenterTarget = true,
                        InTargetPosition = true, PlaySplash = PlayCondition.Always,
                    },
                    new OnTargetHitDamagerSettings { RequiredSource = "AOE", Damage = DamageOf(1f) },
                    new OnTargetHitDispellSettings { RequiredSource = "AOE", DispellBuffs = true },
                    new OnTargetHitCasterSettings
                    {
                        FilterSettings = new EntityFilterSettings { NotContainsFlags = EntityFlags.Totem, States = [EntityStates.Alive] },
                        RequiredSource = "AOE",
                        AbilitySettings = new AbilitySettings
                        {
                            AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff, Duration = Get(1f, Mt.Duration),
                            Modifiers = [Stat(Mt.BuffImmune, 1f), Stat(Mt.LockAura, 1f), Stat(Mt.AntiSlow, -1f), Stat(Mt.AntiStun, -1f), Stat(Mt.MagicImmune, -1f)],
                        },
                    },
                ],
                craft: TowerCraft("order_tower", 10000, withFoil: true), wind: true), "the tower table");
        }
    }
}
