/*
 * Builds the records of the dispel, curse and fear towers and puts them in the caller's table,
 * mostly as a plain and foil pair made by one loop pass each. A shooter's hit feeds a damager and
 * then a caster, with a dispel component between them on the witcher and clean towers.
 * CurseAbility and FearCaster hold the debuffs that several towers share, so those towers differ
 * only in the number they pass. The crew methods return the talents that TowerCrew folds into the
 * stat rows. The table is the only state the blocks share, and none of them reads what another has
 * added.
 */
using static Korv.CrewMemberTalentType;
using Mt = Korv.ModifierTypes;

namespace Korv;

/// <summary>
/// The towers whose hits go at an enemy's protections rather than its health: the witcher and clean
/// towers strip removable buffs and make the target buff-immune, the curse towers make it take more
/// damage from every source, and the fear towers may frighten and silence it.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// Every record in AddDispelCurseAndFearTowers starts from these flags, so removing a target
    /// flag here would change the declared targets of all these towers at once.
    /// </summary>
    private const EntityFlags DispelTowerFlags = GroundTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround;

    private static void AddDispelCurseAndFearTowers(Dictionary<string, EntitySettings> table)
    {
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "witcher_tower_foil" : "witcher_tower";
            // The shooter passes withHealth: false, so it can pick a target that has no health,
            // and the damager therefore checks WithHealth itself. The dispel takes away buffs
            // already present, while BuffImmune keeps new ones off for the debuff's duration;
            // either alone would leave a gap. The -1 entries work against the target's slow, stun
            // and magic protection. Get(1f, Mt.Duration) is one times the tower's Duration, 3 at
            // the base, so the 50 percent upgrade taken alone gives 4.5. That is why this tower's
            // ladder, foil row and upgrade raise duration instead of damage.
            AddUnique(table, id, TowerRecord(id, DispelTowerFlags,
                EntityGroups.HardCounter | EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.Buffing
                    | EntityGroups.SelfBuff,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 0.8f), Stat(Mt.Range, 275f), Stat(Mt.Damage, 130.8f), Stat(Mt.MaxHP, 115f), Stat(Mt.Duration, 3f), Stat(Mt.Immortal, 1f),
                        Stat(Mt.UsePrice, 25f), Stat(Mt.None, 49f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew(), HealerCrew()),
                    RarityLadder(Mt.DurationPercentBonus, 5, 10f, 20f), foil ? [FoilRow(Mt.DurationPercentBonus, 20f)] : null),
                [
                    .. TowerHead(Upgrade(Mt.DurationPercentBonus, 50f), TowerOccupier(), spawnDuration: 1.6f),
                    TowerShooter("Bullet", TowerFilter(withHealth: false), EntitySortChains.Witcher,
                        TowerBullet(foil ? "witcher_tower_foil_bullet" : "witcher_tower_bullet", 1000f, 1.5f)),
                    new OnTargetHitDamagerSettings { RequiredSource = "Bullet", FilterSettings = new EntityFilterSettings { WithHealth = true }, Damage = DamageOf(1f) },
                    new OnTargetHitDispellSettings { RequiredSource = "Bullet", DispellBuffs = true },
                    new OnTargetHitCasterSettings
                    {
                        RequiredSource = "Bullet",
                        AbilitySettings = new AbilitySettings
                        {
                            AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff,
                            Duration = Get(1f, Mt.Duration),
                            Modifiers = [Stat(Mt.BuffImmune, 1f), Stat(Mt.LockAura, 1f), Stat(Mt.AntiSlow, -1f), Stat(Mt.AntiStun, -1f), Stat(Mt.MagicImmune, -1f)],
                        },
                    },
                ],
                craft: TowerCraft("witcher_tower", 2000, withFoil: true), wind: true), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "clean_tower_foil" : "clean_tower";
            // Unlike the witcher, this tower grows in damage, and its debuff carries BuffImmune
            // alone. The caster has a filter of its own: a totem is still damaged and dispelled by
            // the hit but does not become buff-immune, and neither does a target that is no longer
            // alive. With Duration 5 and a shot every 1 / 0.8 = 1.25, one tower can renew the
            // immunity about four times before it would lapse. Both twins differ only in bullet
            // and foil damage.
            AddUnique(table, id, TowerRecord(id, DispelTowerFlags,
                EntityGroups.HardCounter | EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.LongRange
                    | EntityGroups.Buffing | EntityGroups.SelfBuff,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 0.8f), Stat(Mt.Range, 325f), Stat(Mt.Damage, 123f), Stat(Mt.MaxHP, 115f), Stat(Mt.Duration, 5f), Stat(Mt.Immortal, 1f),
                        Stat(Mt.UsePrice, 30f), Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew(), HealerCrew(), Talents(InvisibleDamage)),
                    DamageLadder(), FoilDamage(foil)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier(), spawnDuration: 1.6f),
                    TowerShooter("Bullet", TowerFilter(), EntitySortChains.Clean, TowerBullet(foil ? "clean_foil_bullet" : "clean_bullet", 1000f, 0.5f)),
                    new OnTargetHitDamagerSettings { RequiredSource = "Bullet", Damage = DamageOf(1f) },
                    new OnTargetHitDispellSettings { RequiredSource = "Bullet", DispellBuffs = true },
                    new OnTargetHitCasterSettings
                    {
                        RequiredSource = "Bullet",
                        FilterSettings = new EntityFilterSettings { NotContainsFlags = EntityFlags.Totem, States = [EntityStates.Alive] },
                        AbilitySettings = new AbilitySettings
                        {
                            AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff, Duration = Get(1f, Mt.Duration), Modifiers = [Stat(Mt.BuffImmune, 1f)],
                        },
                    },
                ],
                wind: true), "the tower table");
        }

        // This tower has no foil twin, so it is added outside a loop. Damage appears twice on
        // purpose: the plain entry is the base, and the FuseAdd entry is a separate, negative one
        // beside a positive Effectiveness, so fusing trades damage for a stronger curse. In
        // CurseAbility, Cursed is a plain modifier, while the 17 percent vulnerability sits in
        // DependentModifiers, where the tower's effectiveness scales it. The ladder rises in equal
        // steps of 13.34 (4 x 13.34 = 53.36). In the ladders of this method, the leading number
        // and the count of steps add up to 7, here 3 + 4.
        AddUnique(table, "curse_tower", TowerRecord("curse_tower", DispelTowerFlags,
            EntityGroups.Service | EntityGroups.GroundLight | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss,
            TowerRows(
                [
                    Stat(Mt.FireRate, 0.8f), Stat(Mt.Range, 150f), Stat(Mt.Damage, 130.90001f), Stat(Mt.Damage, -0.47341773f, ModifierGroups.FuseAdd),
                    Stat(Mt.MaxHP, 115f), Stat(Mt.Duration, 4f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 30f), Stat(Mt.None, 50f), Stat(Mt.MaxUpgradeLevel, 1f),
                    Stat(Mt.Effectiveness, 0.91904104f, ModifierGroups.FuseAdd),
                ],
                TowerCrew(GenericTowerCrew(), CurseCrew(), WitchCrew(), Talents(FacelessEffectiveness), Talents(GhostlordEffectiveness)),
                RarityLadder(Mt.Effectiveness, 3, 13.34f, 26.68f, 40.02f, 53.36f)),
            [
                .. TowerHead(Upgrade(Mt.Effectiveness, 10f), TowerOccupier()),
                TowerShooter(null, TowerFilter(), EntitySortChains.Curse, TowerBullet("curse_bullet", 1500f, 0.5f)),
                new OnTargetHitDamagerSettings { Damage = DamageOf(1f) },
                new OnTargetHitCasterSettings { AbilitySettings = CurseAbility(17f) },
            ],
            wind: true), "the tower table");

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "super_curse_tower_foil" : "super_curse_tower";
            // The shell is a Zone bullet with ballistic aiming, and its hit starts a splash of
            // radius 67 at the target position. The splash reports its own hits as "AOE", the name
            // the damager waits for, so renaming one without the other would stop the damage. The
            // caster names no source, so the curse is not limited to "AOE" hits. SplashFilter() is
            // given no ground flag, unlike the fire towers' splashes. The foil twin gets no foil
            // row: its gain is a vulnerability of 18 instead of 15.
            AddUnique(table, id, TowerRecord(id, DispelTowerFlags,
                EntityGroups.Service | EntityGroups.GroundLight | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 0.9f), Stat(Mt.Range, 300f), Stat(Mt.Damage, 165f), Stat(Mt.Damage, -0.48734176f, ModifierGroups.FuseAdd),
                        Stat(Mt.MaxHP, 200f), Stat(Mt.Duration, 5f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 30f), Stat(Mt.None, 50f), Stat(Mt.MaxUpgradeLevel, 1f),
                        Stat(Mt.Effectiveness, 0.66009414f, ModifierGroups.FuseAdd),
                    ],
                    TowerCrew(GenericTowerCrew(), CurseCrew(), WitchCrew()),
                    RarityLadder(Mt.Effectiveness, 3, 13.34f, 26.68f, 40.02f, 53.36f)),
                [
                    .. TowerHead(Upgrade(Mt.Effectiveness, 10f), TowerOccupier()),
                    TowerShooter("BulletShooter", TowerFilter(), EntitySortChains.Curse, TowerBullet("curse_bullet", 1200f, 0.5f, type: BulletTypes.Zone),
                        aiming: AimingTypes.Ballistic),
                    new OnTargetHitSplashSettings
                    {
                        RequiredSource = "BulletShooter", SplashFilterSettings = SplashFilter(), InTargetPosition = true, Radius = Get(67f),
                        PlaySplash = PlayCondition.Always, ShooterName = "AOE",
                    },
                    new OnTargetHitDamagerSettings { RequiredSource = "AOE", Damage = DamageOf(1f, DamageTypes.NoDodge) },
                    new OnTargetHitCasterSettings { AbilitySettings = CurseAbility(foil ? 18f : 15f) },
                ],
                craft: TowerCraft("super_curse_tower", 2000, withFoil: true), wind: true), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "horrifying_tower_foil" : "horrifying_tower";
            // Fear is a matter of chance, so the ladder, foil row and upgrade raise
            // ToHitChanceBonus on top of the base chance of 53. FearCaster makes it a Dot with
            // zero damage, two ticks a second, so the harm comes from the shot alone. At FireRate
            // 1 a shot comes every second while fear lasts 2, so a second fear could land before
            // the first ends; the FearResist of 10 works against such chaining. Totems are damaged
            // but not frightened, because the exclusion sits on the caster and not on the shooter.
            AddUnique(table, id, TowerRecord(id, DispelTowerFlags,
                EntityGroups.Service | EntityGroups.GroundLight | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 1f), Stat(Mt.Range, 150f), Stat(Mt.Damage, 90f), Stat(Mt.Damage, -0.68354434f, ModifierGroups.FuseAdd), Stat(Mt.MaxHP, 115f),
                        Stat(Mt.Duration, 2f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 30f), Stat(Mt.None, 45f), Stat(Mt.MaxUpgradeLevel, 1f),
                        Stat(Mt.ToHitChanceBonus, 0.68701583f, ModifierGroups.FuseAdd),
                    ],
                    TowerCrew(GenericTowerCrew(), FearCrew()),
                    RarityLadder(Mt.ToHitChanceBonus, 5, 8.82f, 17.64f), foil ? [FoilRow(Mt.ToHitChanceBonus, 35f)] : null),
                [
                    .. TowerHead(Upgrade(Mt.ToHitChanceBonus, 5f), TowerOccupier()),
                    TowerShooter(null, TowerFilter(), EntitySortChains.Fear, TowerBullet("curse_bullet", 1500f, 0.5f)),
                    new OnTargetHitDamagerSettings { Damage = DamageOf(1f) },
                    FearCaster(53f),
                ],
                craft: TowerCraft("horrifying_tower", 2000, withFoil: true), wind: true), "the tower table");
        }

        // A single record with no foil twin, hence withFoil: false in the recipe, yet
        // FoilDamage(true) still gives it the foil damage row. It has 350 health against the
        // horrifying tower's 115, upgrades health together with the chance, and carries an
        // AttackPriority of 200. Its fear starts from 87 instead of 53, but it goes through the
        // same FearCaster, so duration, resistance and the totem exception stay equal for both.
        AddUnique(table, "shiny_crest_tower", TowerRecord("shiny_crest_tower", DispelTowerFlags,
            EntityGroups.Service | EntityGroups.GroundLight | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss,
            TowerRows(
                [
                    Stat(Mt.FireRate, 1f), Stat(Mt.Range, 150f), Stat(Mt.Damage, 78f), Stat(Mt.Damage, -0.5316456f, ModifierGroups.FuseAdd), Stat(Mt.MaxHP, 350f),
                    Stat(Mt.Duration, 2f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 35f), Stat(Mt.None, 45f), Stat(Mt.MaxUpgradeLevel, 1f),
                    Stat(Mt.ToHitChanceBonus, 0.35903046f, ModifierGroups.FuseAdd), Stat(Mt.AttackPriority, 200f),
                ],
                TowerCrew(GenericTowerCrew(), FearCrew()),
                RarityLadder(Mt.ToHitChanceBonus, 5, 8.82f, 17.64f), FoilDamage(true)),
            [
                .. TowerHead(UpgradeWithHealth(Mt.ToHitChanceBonus, 5f), TowerOccupier()),
                TowerShooter(null, TowerFilter(), EntitySortChains.Fear, TowerBullet("shiny_bullet", 1000f, 1f, flightDuration: 1f)),
                new OnTargetHitDamagerSettings { Damage = DamageOf(1f) },
                FearCaster(87f),
            ],
            craft: TowerCraft("shiny_crest_tower", 2000, withFoil: false), wind: true), "the tower table");
    }

    /// <summary>The curse: <see cref="ModifierTypes.Cursed"/> and <paramref name="vulnerability"/> percent more damage taken, scaled by the tower's effectiveness.</summary>
    private static AbilitySettings CurseAbility(float vulnerability) => new()
    {
        AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff,
        Duration = Get(1f, Mt.Duration),
        Modifiers = [Stat(Mt.Cursed, 1f)],
        DependentModifiers = [Stat(Mt.UniversalDamageVulnerability, vulnerability, ModifierGroups.AbilitySum)],
    };

    /// <summary>The fear of a creep that is not a totem: frightened and silenced for the tower's duration, resisting further fears by 10 meanwhile.</summary>
    private static OnTargetHitCasterSettings FearCaster(float chance) => new()
    {
        FilterSettings = new EntityFilterSettings { NotContainsFlags = EntityFlags.Totem },
        AbilitySettings = new AbilitySettings
        {
            AbilityType = AbilityTypes.Dot | AbilityTypes.Removable | AbilityTypes.Debuff,
            AbilityGroup = "Fear",
            ToHitChance = new ToHitChance { BaseChance = chance },
            TicksPerSecond = 2f,
            Duration = Get(1f, Mt.Duration),
            Damage = DamageOf(0f, DamageTypes.NoDodge),
            Modifiers = [Stat(Mt.Fear, 1f), Stat(Mt.Silence, 1f)],
            DependentModifiers = [Stat(Mt.FearResist, 10f)],
        },
    };

    /// <summary>The banshee, the ghostlord S2, the witch S1 and the anubis.</summary>
    private static (CrewMemberTalentType, ModifierGroups)[] CurseCrew() =>
    [
        .. Talents(BansheeEffectiveness, BansheeDuration),
        .. Talents(GhostlordS2Effectiveness, GhostlordS2Duration),
        .. Talents(WitchS1Effectiveness, WitchS1Duration, WitchS1UpgradeLvl, WitchS1UpgradeLvlFoil),
        .. SumTalents(AnubisEffectiveness, AnubisDuration, AnubisUpgradeLvl, AnubisUpgradeLvlFoil, AnubisEffectivenessCastle, AnubisDurationCastle,
            AnubisUpgradeLvlCastle, AnubisUpgradeLvlFoilCastle),
    ];

    /// <summary>
    /// Both kinds of curse tower add this after CurseCrew; the plain curse tower then adds two more
    /// effectiveness talents that the super curse towers lack.
    /// </summary>
    private static (CrewMemberTalentType, ModifierGroups)[] WitchCrew() =>
        [.. Talents(WitchEffectiveness, WitchDuration), .. Talents(GhostlordV2Effectiveness, GhostlordV2Duration)];

    /// <summary>The vampire, the vampire S1 and the warlord S3.</summary>
    private static (CrewMemberTalentType, ModifierGroups)[] FearCrew() =>
    [
        .. Talents(VampireChance, VampireDuration),
        .. Talents(VampireS1Chance, VampireS1Duration, VampireS1UpgradeLvl, VampireS1UpgradeLvlFoil),
        .. SumTalents(WarlordS3Chance, WarlordS3Duration, WarlordS3UpgradeLvl, WarlordS3UpgradeLvlFoil, WarlordS3ChanceCastle, WarlordS3DurationCastle,
            WarlordS3UpgradeLvlCastle, WarlordS3UpgradeLvlFoilCastle),
    ];
}
