/*
 * Fills the tower table with nine records of plain settings data; nothing is simulated here. In
 * each record TowerRows joins stats, crew talents, rarity ladder and foil rows into one modifier
 * list, while the component list says whom the shooter picks and what damagers and casters do to a
 * target that was hit. Components read their numbers back from the stat rows through Get and
 * DamageOf, so a row and its reader have to be changed together. The three pulse records share
 * FrostPulseStats and FrostPulseTower, whereas the light frost, stun and ice records are written
 * out in place. The only state involved is the table passed in.
 */
using static Korv.CrewMemberTalentType;

namespace Korv;

/// <summary>
/// The towers that hinder what they hit: the freezing-pulse frost towers (no projectile: every target
/// in range at once), the slowing light frost and ice towers and the stunning tower. After the
/// component head each has one shooter, one damager (two on the ice towers) and one caster of a
/// removable debuff (none on the ice tower's foil twin).
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// Changes the given table in place and returns nothing. Each id serves both as the table key
    /// and as the prefab name, so renaming a tower means renaming its prefab too. In the rarity
    /// ladders written out here the starting step plus the number of values comes to 7, so each
    /// ladder ends at step 6: a start of 3 with four values covers steps 3, 4, 5 and 6. Keep that
    /// sum when a value is added or the start is moved.
    /// </summary>
    private static void AddFrostSlowAndStunTowers(Dictionary<string, EntitySettings> table)
    {
        // This tower has no foil twin and no craft recipe, hence the two nulls. With groundOnly
        // the shooter's filter also demands the Ground flag, which matches the TargetGround and
        // TargetUnderground flags here and the absence of TargetFly. The pulse filter has no
        // Ignore list, so unlike GroundShotFilter it does not itself rule out stealthed,
        // underground or fogged creeps. The ladder climbs in steps of 13.35, from 13.35 at step 3
        // to 4 x 13.35 = 53.4 at step 6.
        AddUnique(table, "frost_tower", FrostPulseTower("frost_tower",
            EntityFlags.Tower | EntityFlags.Ground | EntityFlags.GroundOccupier | EntityFlags.Light | EntityFlags.TargetGround | EntityFlags.TargetUnderground
                | EntityFlags.HasCard | EntityFlags.FireCreep,
            EntityGroups.Service | EntityGroups.UndergroundLight | EntityGroups.GroundLight | EntityGroups.Single | EntityGroups.Swarm | EntityGroups.Boss
                | EntityGroups.ControlOrImmune,
            FrostPulseStats(maxHp: 115f, damage: 60.5f, damageFuse: -0.5291139f, effectivenessFuse: 0.6595921f),
            TowerCrew(GenericTowerCrew(), MageCrew(), Talents(SnowQueenEffectiveness)),
            RarityLadder(ModifierTypes.Effectiveness, 3, 13.35f, 26.7f, 40.050003f, 53.4f),
            foilRows: null, craft: null, groundOnly: true), "the tower table");
        // The first pass adds the normal tower and the second its foil twin. They differ only in
        // id and in one extra Effectiveness row of 20, so a change to the shared arguments reaches
        // both.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "super_frost_tower_foil" : "super_frost_tower";
            // Flyers are reachable here because groundOnly is false, which turns the required flag
            // into None; the TargetFly flag and the air groups have to agree with that. The ladder
            // starts at step 5 with 40.05 and 53.4, the same values frost_tower has at steps 5 and
            // 6. Both twins are given the recipe made from the base id, not from their own id, and
            // withFoil covers the foil variant.
            AddUnique(table, id, FrostPulseTower(id,
                EntityFlags.Tower | EntityFlags.Ground | EntityFlags.GroundOccupier | EntityFlags.Light | EntityFlags.TargetFly | EntityFlags.TargetGround
                    | EntityFlags.TargetUnderground | EntityFlags.HasCard | EntityFlags.FireCreep,
                EntityGroups.Service | EntityGroups.Air | EntityGroups.UndergroundLight | EntityGroups.GroundLight | EntityGroups.AirLight | EntityGroups.Single
                    | EntityGroups.Swarm | EntityGroups.Boss | EntityGroups.ControlOrImmune,
                FrostPulseStats(maxHp: 200f, damage: 79.200005f, damageFuse: -0.6544304f, effectivenessFuse: 0.9346513f),
                TowerCrew(GenericTowerCrew(), MageCrew()),
                RarityLadder(ModifierTypes.Effectiveness, 5, 40.050003f, 53.4f),
                foilRows: foil ? [FoilRow(ModifierTypes.Effectiveness, 20f)] : null,
                craft: TowerCraft("super_frost_tower", 2000, withFoil: true), groundOnly: false), "the tower table");
        }

        // The light frost pair shares one initializer; the foil variable decides the id and
        // whether two foil rows are added. The object is built anew on each pass, so the twins do
        // not share a settings instance.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "l_frost_tower_foil" : "l_frost_tower";
            // Damage and effect are split between two components that react to the same hit. The
            // damager takes anything with health, totems included, while the caster wants a creep
            // that can move, so a totem is damaged but not slowed. The debuff lasts 1 x the
            // Duration row, here 2, and the upgrade adds 50 percent to it, which gives 3. Slowed
            // marks the state, and the loss of speed comes from the dependent row of 15. The foil
            // row of 13.34 Effectiveness is worth two ladder steps of 6.67.
            AddUnique(table, id, new EntitySettings
            {
                Key = id,
                PrefabName = id,
                Flags = EntityFlags.Tower | EntityFlags.Ground | EntityFlags.GroundOccupier | EntityFlags.Light | EntityFlags.TargetGround | EntityFlags.HasCard,
                Groups = EntityGroups.Service | EntityGroups.GroundLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.ControlOrImmune,
                FuseSettings = new FuseSettings { FuseDamageKind = 1 },
                TornadoSettings = new TornadoSettings(),
                WindSettings = new WindSettings { MissChance = 30f },
                Modifiers = TowerRows(
                    [
                        Stat(ModifierTypes.FireRate, 0.8f), Stat(ModifierTypes.Range, 188f), Stat(ModifierTypes.Damage, 72f),
                        Stat(ModifierTypes.Damage, -0.30379745f, ModifierGroups.FuseAdd), Stat(ModifierTypes.MaxHP, 25f), Stat(ModifierTypes.Duration, 2f),
                        Stat(ModifierTypes.Immortal, 1f), Stat(ModifierTypes.UsePrice, 20f), Stat(ModifierTypes.None, 49f), Stat(ModifierTypes.MaxUpgradeLevel, 1f),
                        Stat(ModifierTypes.Effectiveness, 0.8435804f, ModifierGroups.FuseAdd),
                    ],
                    TowerCrew(GenericTowerCrew()),
                    RarityLadder(ModifierTypes.Effectiveness, 1, 6.67f, 13.34f, 20.01f, 26.68f, 33.35f, 40.02f),
                    foil ? [FoilRow(ModifierTypes.DamagePercentBonus, 20f), FoilRow(ModifierTypes.Effectiveness, 13.34f)] : null),
                Components =
                [
                    .. TowerHead(Upgrade(ModifierTypes.DurationPercentBonus, 50f), TowerOccupier()),
                    new ShooterSettings
                    {
                        UpdateCondition = UpdateCondition.OnAliveShoot,
                        AimingType = AimingTypes.Ballistic,
                        PlayType = PlayTypes.PlayShoot,
                        TargetsCount = 1,
                        SortSettings = EntitySortChains.Slow,
                        FilterSettings = GroundShotFilter(),
                        BulletEntitySettings = new BulletEntitySettings
                        {
                            PrefabName = "l_frost_bullet", FlyType = MoveTypes.Ballistic, Stuck = true, StartDuration = 0.2f, FlightDuration = -1f, HitDuration = 0.7f,
                            Speed = 1000f,
                        },
                    },
                    new OnTargetHitDamagerSettings { FilterSettings = new EntityFilterSettings { WithHealth = true }, Damage = DamageOf(1f) },
                    new OnTargetHitCasterSettings
                    {
                        FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, WithMover = true },
                        AbilitySettings = new AbilitySettings
                        {
                            AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff,
                            Duration = Get(1f, ModifierTypes.Duration),
                            Modifiers = [Stat(ModifierTypes.Slowed, 1f)],
                            DependentModifiers = [Stat(ModifierTypes.MoveSpeedPercentReduction, 15f, ModifierGroups.AbilitySum)],
                        },
                    },
                ],
            }, "the tower table");
        }

        // The stun pair follows the light frost layout, with a chance roll in place of a certain
        // slow. Besides the id, foil changes the bullet prefab, the base stun chance and one
        // damage row, so there are three more places to check when the twins are compared.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "stun_tower_foil" : "stun_tower";
            // Damage appears twice in the stat rows: 141.75 as the plain value and -0.691 in the
            // FuseAdd group. The group tells the two rows apart, so it must not be dropped from
            // the second. ToHitChanceBonus has a positive FuseAdd row as well, and the rarity
            // ladder raises that same modifier in steps of 10.43 from step 2 up to 5 x 10.43 =
            // 52.15. The ladder therefore improves the chance to stun and not the damage.
            AddUnique(table, id, new EntitySettings
            {
                PrefabName = id,
                Flags = EntityFlags.Tower | EntityFlags.Ground | EntityFlags.GroundOccupier | EntityFlags.Light | EntityFlags.TargetGround | EntityFlags.HasCard,
                Groups = EntityGroups.Service | EntityGroups.GroundLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.ControlOrImmune,
                FuseSettings = new FuseSettings { FuseDamageKind = 1 },
                WindSettings = new WindSettings { MissChance = 30f },
                Modifiers = TowerRows(
                    [
                        Stat(ModifierTypes.FireRate, 0.8f), Stat(ModifierTypes.Range, 225f), Stat(ModifierTypes.Damage, 141.75f),
                        Stat(ModifierTypes.Damage, -0.6911392f, ModifierGroups.FuseAdd), Stat(ModifierTypes.MaxHP, 350f), Stat(ModifierTypes.Duration, 1f),
                        Stat(ModifierTypes.Immortal, 1f), Stat(ModifierTypes.UsePrice, 30f), Stat(ModifierTypes.None, 49f), Stat(ModifierTypes.MaxUpgradeLevel, 1f),
                        Stat(ModifierTypes.ToHitChanceBonus, 0.67541057f, ModifierGroups.FuseAdd),
                    ],
                    TowerCrew(GenericTowerCrew(), StunCrew(), Talents(PinkGirlChance)),
                    RarityLadder(ModifierTypes.ToHitChanceBonus, 2, 10.43f, 20.86f, 31.29f, 41.72f, 52.15f),
                    foil ? [FoilRow(ModifierTypes.DamagePercentBonus, 20f)] : null),
                Components =
                [
                    .. TowerHead(Upgrade(ModifierTypes.DurationPercentBonus, 50f), TowerOccupier()),
                    new ShooterSettings
                    {
                        UpdateCondition = UpdateCondition.OnAliveShoot,
                        AimingType = AimingTypes.BallisticBody,
                        PlayType = PlayTypes.PlayShoot,
                        TargetsCount = 1,
                        SortSettings = EntitySortChains.Stun,
                        FilterSettings = GroundShotFilter(),
                        BulletEntitySettings = new BulletEntitySettings
                        {
                            PrefabName = foil ? "stun_tower_foil_bullet" : "stun_tower_bullet", FlyType = MoveTypes.Ballistic, Stuck = true, FlightDuration = -1f,
                            HitDuration = 0.5f, Speed = 1000f,
                        },
                    },
                    new OnTargetHitDamagerSettings { FilterSettings = new EntityFilterSettings { WithHealth = true }, Damage = DamageOf(1f) },
                    new OnTargetHitCasterSettings
                    {
                        FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, States = [EntityStates.Alive] },
                        AbilitySettings = new AbilitySettings
                        {
                            AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff,
                            AbilityGroup = "Stun",
                            ToHitChance = new ToHitChance { BaseChance = foil ? 18f : 15f },
                            Duration = Get(1f, ModifierTypes.Duration),
                            Modifiers = [Stat(ModifierTypes.Stun, 1f)],
                            DependentModifiers = [Stat(ModifierTypes.StunResist, 3f)],
                        },
                    },
                ],
            }, "the tower table");
        }

        // Unlike the pairs above, the ice twins differ in behaviour too. The foil tower has no
        // debuff, passes 5 instead of 1 to its occupier, and turns on the highlander option of the
        // generic crew. For that reason the component list is put together first and the record is
        // built after it.
        foreach (bool foil in new[] { false, true })
        {
            // The id is also the prefab name, but the bullet prefabs do not follow its pattern:
            // they are ice_foil_bullet and ice_bullet, so they cannot be derived from the id.
            string id = foil ? "ice_tower_foil" : "ice_tower";
            // These are the components both twins have. The first damager has no filter and hits
            // whatever the bullet hit; the second adds another 1 x damage when the target carries
            // IceTowerTarget. Such a target is hit by both: with the Damage row of 172 that makes
            // 172 + 172 = 344 before bonuses, and effectiveness acts only on the second half.
            // Giving the first damager a filter that excludes IceTowerTarget would halve this base
            // value. Ice creeps are left out by the shooter, so neither damager normally sees one
            // as the chosen target.
            EntityComponentSettings[] components =
            [
                .. TowerHead(Upgrade(ModifierTypes.DamagePercentBonus, 50f), TowerOccupier(foil ? 5f : 1f)),
                new ShooterSettings
                {
                    UpdateCondition = UpdateCondition.OnAliveShoot,
                    AimingType = AimingTypes.Direct,
                    PlayType = PlayTypes.PlayShoot,
                    TargetsCount = 1,
                    SortSettings = EntitySortChains.Default,
                    FilterSettings = new EntityFilterSettings
                    {
                        AnyFlags = EntityFlags.Creep | EntityFlags.Totem,
                        NotContainsFlags = EntityFlags.IceCreep,
                        WithHealth = true,
                        Ignore = [ModifierTypes.Stealth, ModifierTypes.Underground, ModifierTypes.InFog],
                        States = [EntityStates.Alive],
                    },
                    BulletEntitySettings = new BulletEntitySettings
                    {
                        PrefabName = foil ? "ice_foil_bullet" : "ice_bullet", FlyType = MoveTypes.Move, Stuck = true, FlightDuration = -1f, HitDuration = 0.3f,
                        Speed = 2000f,
                    },
                },
                new OnTargetHitDamagerSettings { Damage = DamageOf(1f) },
                new OnTargetHitDamagerSettings
                {
                    FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.IceTowerTarget },
                    Damage = DamageOf(1f, dependsEffectiveness: true),
                },
            ];
            // Only the normal tower chills its target. The foil twin skips this block and keeps
            // the list ending at its two damagers.
            if (!foil)
            {
                // The spread copies the shared components into a new array and puts the caster
                // last, so the indices of the earlier components stay the same for both twins. The
                // caster repeats the ban on ice creeps and also asks for a live creep, which
                // leaves out a totem the shooter may have picked. Its debuff sets Slowed and
                // lowers ColdDamageResistance by 90, without a dependent speed row like the one on
                // the light frost tower.
                components =
                [
                    .. components,
                    new OnTargetHitCasterSettings
                    {
                        FilterSettings = new EntityFilterSettings
                        {
                            ContainsFlags = EntityFlags.Creep, NotContainsFlags = EntityFlags.IceCreep, States = [EntityStates.Alive],
                        },
                        AbilitySettings = new AbilitySettings
                        {
                            AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff,
                            AbilityGroup = "Slow",
                            ToHitChance = new ToHitChance { BaseChance = 150f },
                            Duration = Get(1f, ModifierTypes.Duration),
                            Modifiers = [Stat(ModifierTypes.Slowed, 1f), Stat(ModifierTypes.ColdDamageResistance, -90f)],
                        },
                    },
                ];
            }
            // This record has no FuseAdd stat rows, although it carries the same FuseSettings as
            // the others. Its ladder and its foil row raise DamagePercentBonus, while the mage
            // crew and the snow queen talent bring effectiveness, which acts on the second
            // damager. Read as percentages, the foil bonus of 20 equals the fourth ladder step,
            // since the ladder runs 5, 10, 15, 20, 25, 30.
            AddUnique(table, id, new EntitySettings
            {
                PrefabName = id,
                Flags = EntityFlags.Tower | EntityFlags.Ground | EntityFlags.GroundOccupier | EntityFlags.Light | EntityFlags.TargetFly | EntityFlags.TargetGround
                    | EntityFlags.HasCard | EntityFlags.FireCreep,
                Groups = EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.Frost,
                FuseSettings = new FuseSettings { FuseDamageKind = 1 },
                WindSettings = new WindSettings { MissChance = 30f },
                Modifiers = TowerRows(
                    [
                        Stat(ModifierTypes.FireRate, 1.6f), Stat(ModifierTypes.Range, 225f), Stat(ModifierTypes.Damage, 172f), Stat(ModifierTypes.MaxHP, 115f),
                        Stat(ModifierTypes.AntiMisfire, 1f), Stat(ModifierTypes.Immortal, 1f), Stat(ModifierTypes.UsePrice, 30f), Stat(ModifierTypes.None, 25f),
                        Stat(ModifierTypes.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew(highlander: foil), MageCrew(), Talents(SnowQueenEffectiveness)),
                    RarityLadder(ModifierTypes.DamagePercentBonus, 1, 5f, 10f, 15f, 20f, 25f, 30f),
                    foil ? [FoilRow(ModifierTypes.DamagePercentBonus, 20f)] : null),
                Components = components,
            }, "the tower table");
        }
    }

    /// <summary>
    /// Holds the stat rows common to the pulse towers; callers choose only health, damage and the
    /// two fuse shares. Range 300, fire rate 1 and duration 2.5 are fixed here, so editing one of
    /// them changes frost_tower and both super frost towers at once. The Duration row must stay,
    /// because the freeze in FrostPulseTower lasts 1 x that value. Damage is listed twice on
    /// purpose of its group: the plain row holds the base, and the FuseAdd row holds a share that
    /// is negative in both calls, while the effectiveness share is positive.
    /// </summary>
    private static ModifierSettings[] FrostPulseStats(float maxHp, float damage, float damageFuse, float effectivenessFuse) =>
    [
        Stat(ModifierTypes.MaxHP, maxHp), Stat(ModifierTypes.Range, 300f), Stat(ModifierTypes.FireRate, 1f), Stat(ModifierTypes.Immortal, 1f),
        Stat(ModifierTypes.Duration, 2.5f), Stat(ModifierTypes.Damage, damage), Stat(ModifierTypes.Damage, damageFuse, ModifierGroups.FuseAdd),
        Stat(ModifierTypes.UsePrice, 30f), Stat(ModifierTypes.AntiMisfire, 1f), Stat(ModifierTypes.None, 50f), Stat(ModifierTypes.MaxUpgradeLevel, 1f),
        Stat(ModifierTypes.Effectiveness, effectivenessFuse, ModifierGroups.FuseAdd),
    ];

    /// <summary>
    /// A frost tower: without aiming or a projectile it hits every live creep and totem in range that is not an ice creep
    /// (ground ones only with <paramref name="groundOnly"/>) for undodgeable damage, and freezes what can move.
    /// </summary>
    private static EntitySettings FrostPulseTower(string id, EntityFlags flags, EntityGroups groups, ModifierSettings[] stats, ModifierSettings[] crew,
        ModifierSettings[] rarity, ModifierSettings[]? foilRows, EntityCraftSettings[]? craft, bool groundOnly) => new()
    {
        Key = id,
        PrefabName = id,
        Flags = flags,
        Groups = groups,
        FuseSettings = new FuseSettings { FuseDamageKind = 1 },
        CraftSettings = craft,
        Modifiers = TowerRows(stats, crew, rarity, foilRows),
        Components =
        [
            .. TowerHead(Upgrade(ModifierTypes.Effectiveness, 10f), TowerOccupier(agroRangeFactor: 0f)),
            new ShooterSettings
            {
                UpdateCondition = UpdateCondition.OnAliveShoot,
                PlayType = PlayTypes.PlayShoot,
                TargetsCount = -1,
                FilterSettings = new EntityFilterSettings
                {
                    ContainsFlags = groundOnly ? EntityFlags.Ground : EntityFlags.None,
                    AnyFlags = EntityFlags.Creep | EntityFlags.Totem,
                    NotContainsFlags = EntityFlags.IceCreep,
                    States = [EntityStates.Alive],
                },
            },
            new OnTargetHitDamagerSettings { FilterSettings = new EntityFilterSettings { WithHealth = true }, Damage = DamageOf(1f, DamageTypes.NoDodge) },
            new OnTargetHitCasterSettings
            {
                FilterSettings = new EntityFilterSettings { WithMover = true },
                AbilitySettings = new AbilitySettings
                {
                    AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff,
                    Duration = Get(1f, ModifierTypes.Duration),
                    Modifiers = [Stat(ModifierTypes.Frozen, 1f), Stat(ModifierTypes.ColdDamageResistance, -90f)],
                    DependentModifiers = [Stat(ModifierTypes.MoveSpeedPercentReduction, 15f, ModifierGroups.AbilitySum)],
                },
            },
        ],
    };

    /// <summary>Live ground creeps and totems that are neither stealthed, underground nor in fog.</summary>
    private static EntityFilterSettings GroundShotFilter() => new()
    {
        ContainsFlags = EntityFlags.Ground,
        AnyFlags = EntityFlags.Creep | EntityFlags.Totem,
        Ignore = [ModifierTypes.Stealth, ModifierTypes.Underground, ModifierTypes.InFog],
        States = [EntityStates.Alive],
    };

    /// <summary>
    /// Pairs the two mage talents with the modifier group that Talents assigns, in the form
    /// TowerCrew takes. The pulse towers and the ice towers pass it next to the generic crew, so a
    /// talent added here reaches all of them.
    /// </summary>
    private static (CrewMemberTalentType, ModifierGroups)[] MageCrew() => Talents(MageEffectiveness, MageRange);

    /// <summary>The magic girl, the chronicle, the fluffy and the marine S4 crews.</summary>
    private static (CrewMemberTalentType, ModifierGroups)[] StunCrew() =>
    [
        .. Talents(MagicgirlChance, MagicgirlDuration),
        .. Talents(ChronicleChance, ChronicleDuration, ChronicleUpgradeLvl, ChronicleUpgradeLvlFoil),
        .. Talents(FluffyChance, FluffyDuration),
        .. SumTalents(MarineS4Chance, MarineS4Duration),
    ];
}
