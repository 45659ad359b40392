/*
 * Builds the area stun tower and three kinds of mortar, each in a plain and a foil version, and
 * adds them to the caller's table. The stun tower is assembled in place, while the mortars share
 * MortarStats and MortarTower and differ by their arguments. All of them depend on matching source
 * names: the shooter is \"BulletShooter\", ShellSplash listens to it and produces \"AOE\" hits,
 * and the damagers listen to \"AOE\". Stuns come from StunAbility, whose length is read from the
 * tower's Duration stat, so a tower that stuns needs a Duration row.
 */
using static Korv.CrewMemberTalentType;
using Mt = Korv.ModifierTypes;

namespace Korv;

/// <summary>
/// The shell towers: the mortars lob a zone shell at a target's position and the area stun tower fires
/// one straight; where the shell lands a splash hits every entity within its radius for the tower's
/// damage. The mythic mortar and the area stun tower also stun the creeps the splash hits.
/// </summary>
public static partial class SettingsStorage
{
    private static void AddShellTowers(Dictionary<string, EntitySettings> table)
    {
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "aoe_stun_tower_foil" : "aoe_stun_tower";
            // The foil version gains hit chance in three places: this base chance, which both stun
            // casters below share, the larger FuseAdd row and the foil row of 20. Rarity and
            // upgrade also raise ToHitChanceBonus here, not damage.
            float chance = foil ? 59f : 54f;
            // The splash accepts entities without health, and the later parts narrow it: the
            // damager takes those with health, the casters live creeps. Two casters are needed
            // because the stun differs: a ground creep gets Stun alone, a flying one also gets
            // OnGround while the stun lasts. Joining them would either leave out one kind or put
            // OnGround on both. The second Damage row, -8.43038, belongs to the FuseAdd group and
            // so stands beside the base 954 instead of replacing it.
            AddUnique(table, id, TowerRecord(id, GroundTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround,
                EntityGroups.Service | EntityGroups.GroundLight | EntityGroups.AirLight | EntityGroups.Swarm | EntityGroups.ControlOrImmune,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 0.3f), Stat(Mt.Range, 250f), Stat(Mt.Damage, 954.00006f), Stat(Mt.Damage, -8.43038f, ModifierGroups.FuseAdd),
                        Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 65f), Stat(Mt.None, 45f), Stat(Mt.MaxUpgradeLevel, 1f),
                        Stat(Mt.Duration, 1f), Stat(Mt.ToHitChanceBonus, foil ? 1.4038107f : 1.3542536f, ModifierGroups.FuseAdd),
                    ],
                    TowerCrew(GenericTowerCrew(), StunCrew()),
                    RarityLadder(Mt.ToHitChanceBonus, 5, 12.98f, 25.96f),
                    foil ? [FoilRow(Mt.ToHitChanceBonus, 20f)] : null),
                [
                    .. TowerHead(Upgrade(Mt.ToHitChanceBonus, 5f), TowerOccupier(), spawnDuration: 1.5f),
                    TowerShooter("BulletShooter", TowerFilter(withHealth: false), EntitySortChains.Stun,
                        TowerBullet("aoe_stun_tower_bullet", 850f, 1f, stuck: false, type: BulletTypes.Zone)),
                    ShellSplash(75f, SplashFilter(withHealth: false)),
                    new OnTargetHitDamagerSettings
                    {
                        FilterSettings = new EntityFilterSettings { WithHealth = true }, RequiredSource = "AOE", Damage = DamageOf(1f, DamageTypes.NoDodge),
                    },
                    new OnTargetHitCasterSettings
                    {
                        FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep | EntityFlags.Ground, States = [EntityStates.Alive] },
                        RequiredSource = "AOE",
                        AbilitySettings = StunAbility(chance, 10f),
                    },
                    new OnTargetHitCasterSettings
                    {
                        FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep | EntityFlags.Fly, States = [EntityStates.Alive] },
                        RequiredSource = "AOE",
                        AbilitySettings = StunAbility(chance, 10f, holdOnGround: true),
                    },
                ],
                craft: TowerCraft("aoe_stun_tower", 2000, withFoil: true)), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "mortar_tower_foil" : "mortar_tower";
            // MortarTower finds the craft id by cutting \"_foil\" out of the id, so
            // mortar_tower_foil is crafted as mortar_tower. A new mortar id must therefore hold
            // \"_foil\" only as the mark of its foil version. This is the one mortar whose foil
            // version has its own bullet prefab.
            AddUnique(table, id, MortarTower(id, foil ? "mortar_foil_bullet" : "mortar_bullet",
                EntityGroups.Ground | EntityGroups.Swarm | EntityGroups.Teleport,
                [.. MortarStats(760f, 60f)],
                TowerCrew(GenericTowerCrew(), RockmanCrew(), PlaneCrew(), Talents(ManawyrmDamage)),
                DamageLadder(), FoilDamage(foil), foilBeforeRarity: false, craftCost: 400, stun: false), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "mythic_mortar_tower_foil" : "mythic_mortar_tower";
            // MortarStats has no Duration, so the row is appended here for the stun, which lasts 1
            // x that stat; take it away and the stun has no length to read. The foil row raises
            // hit chance, not damage, and so acts on the stun's base chance of 75. The crew
            // likewise brings chance and duration talents.
            AddUnique(table, id, MortarTower(id, "mythic_mortar_bullet",
                EntityGroups.Ground | EntityGroups.Swarm | EntityGroups.Teleport,
                [.. MortarStats(2218f, 60f), Stat(Mt.Duration, 1f), Stat(Mt.ToHitChanceBonus, 0.38031328f, ModifierGroups.FuseAdd)],
                TowerCrew(GenericTowerCrewWithoutHealth(), Talents(MagicgirlChance, MagicgirlDuration),
                    Talents(ChronicleChance, ChronicleDuration, ChronicleUpgradeLvl, ChronicleUpgradeLvlFoil)),
                RarityLadder(Mt.DamagePercentBonus, 5, 25f, 30f), foil ? [FoilRow(Mt.ToHitChanceBonus, 20f)] : null, foilBeforeRarity: true,
                craftCost: 10000, stun: true), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "mythic2_mortar_tower_foil" : "mythic2_mortar_tower";
            // It shares the base damage of 2218 and the bullet with the stunning mortar above, but
            // stun is false, so it needs no Duration or hit chance rows. Its foil row goes to
            // damage instead, its crew brings damage and fire rate talents, and it costs 45 to use
            // instead of 60.
            AddUnique(table, id, MortarTower(id, "mythic_mortar_bullet",
                EntityGroups.Ground | EntityGroups.Swarm | EntityGroups.Teleport,
                [.. MortarStats(2218f, 45f)],
                TowerCrew(GenericTowerCrewWithoutHealth(), RockmanCrew()),
                RarityLadder(Mt.DamagePercentBonus, 5, 25f, 30f), FoilDamage(foil), foilBeforeRarity: true, craftCost: 10000, stun: false), "the tower table");
        }
    }

    /// <summary>
    /// Holds the rows that all mortars have in common, so a change to range, fire rate or health
    /// here moves all six mortar records at once. Callers spread the result into a new array and
    /// append what their kind needs.
    /// </summary>
    private static ModifierSettings[] MortarStats(float damage, float usePrice) =>
    [
        Stat(Mt.FireRate, 0.6f), Stat(Mt.Range, 413f), Stat(Mt.Damage, damage), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, usePrice),
        Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
    ];

    /// <summary>A mortar: a ballistic zone shell at a ground target whose landing splash of 112 deals undodgeable damage; with <paramref name="stun"/> it also stuns.</summary>
    private static EntitySettings MortarTower(string id, string bullet, EntityGroups groups, ModifierSettings[] stats, ModifierSettings[] crew,
        ModifierSettings[] rarity, ModifierSettings[]? foilRows, bool foilBeforeRarity, int craftCost, bool stun) =>
        TowerRecord(id, GroundTowerFlags | EntityFlags.TargetGround, groups,
            TowerRows(stats, crew, rarity, foilRows, foilBeforeRarity),
            [
                .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier()),
                TowerShooter("BulletShooter", TowerFilter(contains: EntityFlags.Ground), EntitySortChains.Default,
                    TowerBullet(bullet, 850f, 1f, MoveTypes.Ballistic, stuck: false, type: BulletTypes.Zone), aiming: AimingTypes.Ballistic),
                ShellSplash(112f, SplashFilter(contains: EntityFlags.Ground)),
                new OnTargetHitDamagerSettings { RequiredSource = "AOE", Damage = DamageOf(1f, DamageTypes.NoDodge) },
                .. stun
                    ? [new OnTargetHitCasterSettings
                    {
                        // Ground is not asked for again because the shooter and the splash already
                        // filter on it, which is also why one caster without holdOnGround is
                        // enough here, unlike in the area stun tower. Whatever is hit but is not a
                        // live creep can take the damage but is not stunned.
                        FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, States = [EntityStates.Alive] },
                        AbilitySettings = StunAbility(75f, 5f),
                    }]
                    : Array.Empty<EntityComponentSettings>(),
            ],
            craft: TowerCraft(id.Replace("_foil", "", StringComparison.Ordinal), craftCost, withFoil: true));

    /// <summary>The splash where a shell lands: an "AOE" hit on every entity within <paramref name="radius"/> of the landing point.</summary>
    private static OnTargetHitSplashSettings ShellSplash(float radius, EntityFilterSettings filter) => new()
    {
        RequiredSource = "BulletShooter",
        ShooterName = "AOE",
        Radius = Get(radius),
        SplashFilterSettings = filter,
        InTargetPosition = true,
        PlaySplash = PlayCondition.Always,
    };

    /// <summary>A stun of 1 x the tower's duration with base chance <paramref name="chance"/> that leaves the target <paramref name="resist"/> stun resistance while it lasts.</summary>
    private static AbilitySettings StunAbility(float chance, float resist, bool holdOnGround = false) => new()
    {
        AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff,
        AbilityGroup = "Stun",
        Duration = Get(1f, Mt.Duration),
        Modifiers = holdOnGround ? [Stat(Mt.Stun, 1f), Stat(Mt.OnGround, 1f)] : [Stat(Mt.Stun, 1f)],
        DependentModifiers = [Stat(Mt.StunResist, resist)],
        ToHitChance = new ToHitChance { BaseChance = chance },
    };

    /// <summary>The rockman S2, the berserk and the berserk S1: the crew of the mortars and zone guns.</summary>
    private static (CrewMemberTalentType, ModifierGroups)[] RockmanCrew() =>
    [
        .. Talents(RockmanS2Damage, RockmanS2FireRate),
        .. Talents(BerserkDamage, BerserkFirerate),
        .. Talents(BerserkS1Damage, BerserkS1Firerate, BerserkS1UpgradeLvl, BerserkS1UpgradeLvlFoil),
    ];

    /// <summary>
    /// Also carries the RockmanV2 talents, which are not those of RockmanCrew. The two lists share
    /// no talent, so the mortar can take both without naming one twice; keep them apart when adding
    /// to either.
    /// </summary>
    private static (CrewMemberTalentType, ModifierGroups)[] PlaneCrew() =>
        [.. Talents(PlaneDamage, PlaneFireRate), .. Talents(RockmanV2Damage, RockmanV2FireRate)];
}
