using static Korv.CrewMemberTalentType;

namespace Korv;

/// <summary>
/// The poison towers: each poisons the ground creeps and totems it hits with an ability of the group
/// "Poison", damage over time that ends when the target dies, and none shoots a creep flagged
/// <see cref="EntityFlags.PoisonCreep"/>. The poison tower sprays a cone in front of it; the light and
/// super light poison towers shoot a fast bullet at one target.
/// </summary>
public static partial class SettingsStorage
{
    private const EntityFlags PoisonTowerFlags =
        EntityFlags.Tower | EntityFlags.Ground | EntityFlags.GroundOccupier | EntityFlags.Light | EntityFlags.TargetGround | EntityFlags.HasCard | EntityFlags.HasDOT;

    private static void AddPoisonTowers(Dictionary<string, EntitySettings> table)
    {
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "poison_tower_foil" : "poison_tower";
            AddUnique(table, id, new EntitySettings
            {
                PrefabName = id,
                Flags = PoisonTowerFlags,
                Groups = EntityGroups.Ground | EntityGroups.Swarm,
                FuseSettings = new FuseSettings { FuseDamageKind = 1 },
                Modifiers = TowerRows(PoisonTowerStats(fireRate: 0.7f, range: 188f, damage: 60f, maxHp: 115f, duration: 6f, usePrice: 35f),
                    TowerCrew(GenericTowerCrew(), PoisonCrew(), Talents(StalkerDamage)),
                    RarityLadder(ModifierTypes.DamagePercentBonus, 1, 5f, 10f, 15f, 20f, 25f, 30f),
                    foil ? [FoilRow(ModifierTypes.DamagePercentBonus, 20f)] : null),
                Components =
                [
                    .. TowerHead(Upgrade(ModifierTypes.DamagePercentBonus, 50f), TowerOccupier()),
                    new ShooterSettings
                    {
                        ShooterName = "Shooter",
                        Priority = 1,
                        FilterSettings = PoisonTargetFilter([ModifierTypes.Stealth, ModifierTypes.Underground, ModifierTypes.InFog]),
                        SortSettings = EntitySortChains.Default,
                        AimingType = AimingTypes.Direct,
                        PlayType = PlayTypes.PlayShoot,
                        TargetsCount = 1,
                        UpdateCondition = UpdateCondition.OnAliveShoot,
                    },
                    new OnTargetHitSplashSettings
                    {
                        RequiredSource = "Shooter",
                        ShooterName = "Splash",
                        Radius = Get(1f, ModifierTypes.Range),
                        ConeAngle = Get(150f),
                        SplashFilterSettings = PoisonTargetFilter([ModifierTypes.Underground]),
                        WithCenterTarget = true,
                    },
                    new OnTargetHitDamagerSettings { RequiredSource = "Splash", Damage = DamageOf(1f, DamageTypes.NoDodge) },
                    new OnTargetHitCasterSettings { RequiredSource = "Splash", AbilitySettings = PoisonAbility(0.33f) },
                ],
            }, "the tower table");
        }

        AddUnique(table, "l_poison_tower", BulletPoisonTower("l_poison_tower",
            PoisonTowerStats(fireRate: 0.8f, range: 225f, damage: 18f, maxHp: 25f, duration: 7f, usePrice: 30f),
            TowerCrew(GenericTowerCrew()), poisonShare: 1f), "the tower table");
        AddUnique(table, "super_l_poison_tower", BulletPoisonTower("super_l_poison_tower",
            PoisonTowerStats(fireRate: 0.8f, range: 225f, damage: 390f, maxHp: 25f, duration: 4f, usePrice: 35f),
            TowerCrew(GenericTowerCrew(), PoisonCrew(), Talents(StalkerDamage)), poisonShare: 0.064f), "the tower table");
    }

    private static ModifierSettings[] PoisonTowerStats(float fireRate, float range, float damage, float maxHp, float duration, float usePrice) =>
    [
        Stat(ModifierTypes.FireRate, fireRate), Stat(ModifierTypes.Range, range), Stat(ModifierTypes.Damage, damage), Stat(ModifierTypes.MaxHP, maxHp),
        Stat(ModifierTypes.Duration, duration), Stat(ModifierTypes.Immortal, 1f), Stat(ModifierTypes.UsePrice, usePrice), Stat(ModifierTypes.None, 25f),
        Stat(ModifierTypes.MaxUpgradeLevel, 1f),
    ];

    /// <summary>A light poison tower: a fast bullet at one ground target (poisoned ones last), whose hit deals damage and poisons.</summary>
    private static EntitySettings BulletPoisonTower(string id, ModifierSettings[] stats, ModifierSettings[] crew, float poisonShare) => new()
    {
        PrefabName = id,
        Flags = PoisonTowerFlags,
        Groups = EntityGroups.Service | EntityGroups.GroundLight | EntityGroups.Single | EntityGroups.Boss,
        FuseSettings = new FuseSettings { FuseDamageKind = 1 },
        TornadoSettings = new TornadoSettings(),
        WindSettings = new WindSettings { MissChance = 30f },
        Modifiers = TowerRows(stats, crew, RarityLadder(ModifierTypes.DamagePercentBonus, 1, 5f, 10f, 15f, 20f, 25f, 30f)),
        Components =
        [
            .. TowerHead(Upgrade(ModifierTypes.DamagePercentBonus, 50f), TowerOccupier()),
            new ShooterSettings
            {
                Priority = 1,
                FilterSettings = PoisonTargetFilter([ModifierTypes.Stealth, ModifierTypes.Underground, ModifierTypes.InFog]),
                SortSettings = EntitySortChains.Poison,
                BulletEntitySettings = new BulletEntitySettings
                {
                    PrefabName = "poison_bullet", FlightDuration = -1f, HitDuration = 0.1f, Speed = 2000f, Stuck = true, FlyType = MoveTypes.Move,
                },
                AimingType = AimingTypes.Direct,
                PlayType = PlayTypes.PlayShoot,
                TargetsCount = 1,
                UpdateCondition = UpdateCondition.OnAliveShoot,
            },
            new OnTargetHitDamagerSettings { Damage = DamageOf(1f) },
            new OnTargetHitCasterSettings { AbilitySettings = PoisonAbility(poisonShare) },
        ],
    };

    /// <summary>Live ground creeps and totems with health that are not poison creeps and carry none of the ignored stats.</summary>
    private static EntityFilterSettings PoisonTargetFilter(ModifierTypes[] ignore) => new()
    {
        ContainsFlags = EntityFlags.Ground,
        AnyFlags = EntityFlags.Creep | EntityFlags.Totem,
        NotContainsFlags = EntityFlags.PoisonCreep,
        States = [EntityStates.Alive],
        WithHealth = true,
        Ignore = ignore,
    };

    /// <summary>The poison: <paramref name="share"/> x the tower's damage twice a second, undodgeable, for the tower's duration; removed when the target dies.</summary>
    private static AbilitySettings PoisonAbility(float share) => new()
    {
        AbilityType = AbilityTypes.Dot | AbilityTypes.Removable | AbilityTypes.Debuff,
        AbilityGroup = "Poison",
        Damage = DamageOf(share, DamageTypes.NoDodge),
        Duration = Get(1f, ModifierTypes.Duration),
        TicksPerSecond = 2f,
        Modifiers = [Stat(ModifierTypes.Poisoned, 1f)],
        OnDeadBehavior = OnDeadBehaviors.Remove,
        ToHitChance = new ToHitChance { BaseChance = 100f },
    };

    /// <summary>The pestilence, the plague doctor S2 and the vendetta crews, then the plague doctor and the faceless S2.</summary>
    private static (CrewMemberTalentType, ModifierGroups)[] PoisonCrew() =>
    [
        .. VendettaCrew(),
        .. Talents(PlagueDoctorIncreaseDamage),
        .. Talents(FacelessS2Damage, FacelessS2Duration),
    ];

    /// <summary>The pestilence, the plague doctor S2 and the vendetta: the crew of every poison and radiation tower.</summary>
    private static (CrewMemberTalentType, ModifierGroups)[] VendettaCrew() =>
    [
        .. Talents(PestilenceDamage, PestilenceDuration),
        .. Talents(PlagueDoctorS2Damage, PlagueDoctorS2Duration, PlagueDoctorS2UpgradeLvl, PlagueDoctorS2UpgradeLvlFoil),
        .. SumTalents(VendettaDamage, VendettaDuration, VendettaUpgradeLvl, VendettaUpgradeLvlFoil, VendettaDamageCastle, VendettaDurationCastle,
            VendettaUpgradeLvlCastle, VendettaUpgradeLvlFoilCastle),
    ];
}
