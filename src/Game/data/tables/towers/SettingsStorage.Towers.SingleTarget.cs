/*
 * Builds the records of the towers that hit one target with one bullet and puts them in the
 * caller's dictionary, keyed by id. The registering method passes each tower's numbers, crew and
 * bullet to one shared builder, which combines them with the base, rarity and foil rows and
 * attaches a shooter and a damager. Those two components are linked only by a string: the builder
 * writes the same shooterName into the shooter and into the damager's RequiredSource, so it must
 * stay one argument. The snipers also share a group mask and a stat list. The static import lets
 * talent names such as HunterDamage stand without their enum name.
 */
using static Korv.CrewMemberTalentType;

namespace Korv;

/// <summary>
/// The single-target bullet towers: the long shooter, the snipers, the zap and thistle towers and the
/// tooth tower. A ground tower that hits flying and ground creeps and totems fires one bullet at one
/// target, and the hit deals its damage; they differ in rate, range, damage and one stat each
/// (armour penetration, a bonus growing with the distance, a bonus against totems, a higher sell price).
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// Adds twelve records to the caller's table and returns nothing: five plain and foil pairs,
    /// plus the zone51 sniper and the thistle tower, which have one record each. The id serves both
    /// as dictionary key and as PrefabName, so renaming one changes which prefab the record asks
    /// for.
    /// </summary>
    private static void AddSingleTargetBulletTowers(Dictionary<string, EntitySettings> table)
    {
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "l_shoot_tower_foil" : "l_shoot_tower";
            // The foil record differs from the plain one by its id and one extra row of 20 on
            // DamagePercentBonus; both fire spear_bullet. No rarity argument is given, so the
            // builder falls back to its ladder of 5 to 30. This is the one tower here whose bullet
            // has Stuck set, and it shares the tornado settings only with the tooth tower.
            AddUnique(table, id, BulletTower(id, EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.Armor | EntityGroups.LongRange,
                stats:
                [
                    Stat(ModifierTypes.FireRate, 1.6f), Stat(ModifierTypes.Range, 325f), Stat(ModifierTypes.Damage, 45f), Stat(ModifierTypes.MaxHP, 25f),
                    Stat(ModifierTypes.PenetrationChance, 50f), Stat(ModifierTypes.Immortal, 1f), Stat(ModifierTypes.UsePrice, 25f), Stat(ModifierTypes.None, 25f),
                    Stat(ModifierTypes.MaxUpgradeLevel, 1f),
                ],
                crew: TowerCrew(GenericTowerCrew()),
                foilRows: foil ? [FoilRow(ModifierTypes.DamagePercentBonus, 20f)] : null,
                shooterName: "Bullet", bullet: "spear_bullet", hitDuration: 0.2f, stuck: true, tornado: true), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "sniper_tower_foil" : "sniper_tower";
            // The foil sniper gains a crew row as well as its damage row: HeadhunterFireRate is
            // added on the foil pass, while the plain pass puts an empty list in its place. The
            // null shooterName reaches both the shooter and the damager, so the two still match.
            AddUnique(table, id, BulletTower(id, SniperGroups,
                stats: SniperStats(damage: 725f, penetration: 60f),
                crew: TowerCrew(GenericTowerCrew(), Talents(HeadhunterDamage), foil ? Talents(HeadhunterFireRate) : [], RiflemanS1Crew(), GrenadeurCrew(),
                    LightningMasterCrew(), HunterCrew(), Talents(WitcherDamage), Talents(RiflemanDamage)),
                foilRows: foil ? [FoilRow(ModifierTypes.DamagePercentBonus, 20f)] : null,
                shooterName: null, bullet: "sniper_bullet", hitDuration: 0.5f), "the tower table");
        }

        // Has the plain sniper's damage of 725 but a penetration of 84 instead of 60, and an alien
        // crew in place of the headhunter, rifleman and hunter rows. There is no foil twin, so it
        // is added once, with foilRows null.
        AddUnique(table, "sniper_zone51_tower", BulletTower("sniper_zone51_tower", SniperGroups,
            stats: SniperStats(damage: 725f, penetration: 84f),
            crew: TowerCrew(GenericTowerCrew(), Talents(AlienDispatcherDamage, AlienDispatcherFireRate), Talents(AlienPilotDamage, AlienPilotFireRate),
                Talents(AlienOperatorDamage), Talents(AlienMechanicDamage)),
            foilRows: null, shooterName: null, bullet: "sniper_bullet", hitDuration: 0.5f), "the tower table");

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "legend_sniper_tower_foil" : "legend_sniper_tower";
            // The ladder starts at rarity 4, so 20, 25 and 30 belong to rarities 4, 5 and 6. Those
            // equal the last three steps of the builder's default ladder; the difference is that
            // rarities 1 to 3 get no row. TowerCraft takes the base id on both passes, not the
            // local id, so the plain and foil records describe the same craft.
            AddUnique(table, id, BulletTower(id, SniperGroups,
                stats: SniperStats(damage: 2390f, penetration: 70f),
                crew: TowerCrew(GenericTowerCrew(), Talents(HeadhunterDamage, HeadhunterFireRate), RiflemanS1Crew(), GrenadeurCrew(), LightningMasterCrew(), HunterCrew()),
                rarity: RarityLadder(ModifierTypes.DamagePercentBonus, 4, 20f, 25f, 30f),
                foilRows: foil ? [FoilRow(ModifierTypes.DamagePercentBonus, 20f)] : null,
                shooterName: null, bullet: foil ? "sniper_bullet_foil" : "sniper_bullet", hitDuration: 0.5f,
                craft: TowerCraft("legend_sniper_tower", 2000, withFoil: true)), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "zap_tower_foil" : "zap_tower";
            // With rangeBonus the damager adds up to 0.2 x Damage at the edge of the range: 0.2 x
            // 2603 = 520.6, or 3123.6 in total before effectiveness and other bonuses. The
            // foilBeforeRarity flag puts the foil row ahead of the rarity rows, and has a row to
            // move only on the foil pass, since foilRows is null on the plain one.
            AddUnique(table, id, BulletTower(id, EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.Teleport | EntityGroups.LongRange,
                stats:
                [
                    Stat(ModifierTypes.FireRate, 0.5f), Stat(ModifierTypes.Range, 450f), Stat(ModifierTypes.Damage, 2603f), Stat(ModifierTypes.MaxHP, 115f),
                    Stat(ModifierTypes.Immortal, 1f), Stat(ModifierTypes.UsePrice, 55f), Stat(ModifierTypes.None, 25f), Stat(ModifierTypes.MaxUpgradeLevel, 1f),
                ],
                crew: TowerCrew(GenericTowerCrew(), Talents(HeadhunterDamage, HeadhunterFireRate), RiflemanS1Crew(), GrenadeurCrew(), LightningMasterCrew(), HunterCrew()),
                foilRows: foil ? [FoilRow(ModifierTypes.DamagePercentBonus, 20f)] : null, foilBeforeRarity: true,
                shooterName: "Bullet", bullet: foil ? "zap_tower_foil_bullet" : "zap_tower_bullet", hitDuration: 1f, rangeBonus: true,
                craft: TowerCraft("zap_tower", 2000, withFoil: true)), "the tower table");
        }

        // Its single record carries the foil damage row although the id has no foil form, and
        // withFoil is false to match the missing twin. The edge bonus is 0.2 x 2456 = 491.2 before
        // effectiveness. The 200 on TotemDamagePercentBonus is a stat row only; the shooter and
        // damager are built as for the other towers, with totems already allowed by the shared
        // filter.
        AddUnique(table, "thistle_tower", BulletTower("thistle_tower", EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.Teleport | EntityGroups.LongRange,
            stats:
            [
                Stat(ModifierTypes.FireRate, 0.5f), Stat(ModifierTypes.Range, 475f), Stat(ModifierTypes.Damage, 2456f), Stat(ModifierTypes.MaxHP, 100f),
                Stat(ModifierTypes.TotemDamagePercentBonus, 200f), Stat(ModifierTypes.Immortal, 1f), Stat(ModifierTypes.UsePrice, 45f), Stat(ModifierTypes.None, 25f),
                Stat(ModifierTypes.MaxUpgradeLevel, 1f),
            ],
            crew: TowerCrew(GenericTowerCrew(), SupportCrew(), Talents(UnicornDamage, UnicornFireRate), SumTalents(BardS2Damage, BardS2FireRate)),
            foilRows: [FoilRow(ModifierTypes.DamagePercentBonus, 20f)],
            shooterName: "Bullet", bullet: "thistle_bullet", hitDuration: 1f, rangeBonus: true,
            craft: TowerCraft("thistle_tower", 2000, withFoil: false)), "the tower table");

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "tooth_tower_foil" : "tooth_tower";
            // The shortest range here, 225, goes with a group mask that leaves out LongRange.
            // SellCoef is set by this tower alone in the family. Unlike the long shooter, the foil
            // record also swaps the bullet prefab, so both prefab names must exist.
            AddUnique(table, id, BulletTower(id, EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss,
                stats:
                [
                    Stat(ModifierTypes.FireRate, 2.8f), Stat(ModifierTypes.Range, 225f), Stat(ModifierTypes.Damage, 18f), Stat(ModifierTypes.MaxHP, 25f),
                    Stat(ModifierTypes.SellCoef, 0.8f), Stat(ModifierTypes.Immortal, 1f), Stat(ModifierTypes.UsePrice, 15f), Stat(ModifierTypes.None, 25f),
                    Stat(ModifierTypes.MaxUpgradeLevel, 1f),
                ],
                crew: TowerCrew(GenericTowerCrew()),
                foilRows: foil ? [FoilRow(ModifierTypes.DamagePercentBonus, 20f)] : null,
                shooterName: "Bullet", bullet: foil ? "tooth_foil_bullet" : "tooth_bullet", hitDuration: 0.5f, tornado: true), "the tower table");
        }
    }

    /// <summary>
    /// Shared by the plain, zone51 and legend snipers, so an edit here regroups them all. It is the
    /// long shooter's mask plus Teleport; the zap and thistle towers use the same set without
    /// Armor.
    /// </summary>
    private const EntityGroups SniperGroups =
        EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.Teleport | EntityGroups.Armor | EntityGroups.LongRange;

    /// <summary>
    /// Holds what the snipers have in common, such as rate 0.4 and range 413, and leaves two values
    /// to the caller: 725 and 60 for the plain one, 725 and 84 for zone51, 2390 and 70 for the
    /// legend. Each call creates a new array, so no two records share one.
    /// </summary>
    private static ModifierSettings[] SniperStats(float damage, float penetration) =>
    [
        Stat(ModifierTypes.FireRate, 0.4f), Stat(ModifierTypes.Range, 413f), Stat(ModifierTypes.Damage, damage), Stat(ModifierTypes.MaxHP, 115f),
        Stat(ModifierTypes.Immortal, 1f), Stat(ModifierTypes.UsePrice, 45f), Stat(ModifierTypes.PenetrationChance, penetration), Stat(ModifierTypes.None, 25f),
        Stat(ModifierTypes.MaxUpgradeLevel, 1f),
    ];

    /// <summary>
    /// One tower of the family: ground tower against flyers and ground units, shooter with one bullet at the first
    /// target of the default order, and a damager of 1 x <see cref="ModifierTypes.Damage"/> (plus 0.2 x damage,
    /// scaled by effectiveness, at the edge of the range with <paramref name="rangeBonus"/>) listening to the shooter's name.
    /// Without <paramref name="rarity"/> the rows carry the damage ladder of rarities 1 to 6.
    /// </summary>
    private static EntitySettings BulletTower(string id, EntityGroups groups, ModifierSettings[] stats, ModifierSettings[] crew, ModifierSettings[]? foilRows,
        string? shooterName, string bullet, float hitDuration, ModifierSettings[]? rarity = null, bool foilBeforeRarity = false, bool stuck = false,
        bool rangeBonus = false, bool tornado = false, EntityCraftSettings[]? craft = null) => new()
    {
        PrefabName = id,
        Flags = EntityFlags.Tower | EntityFlags.Ground | EntityFlags.GroundOccupier | EntityFlags.Light | EntityFlags.TargetFly | EntityFlags.TargetGround | EntityFlags.HasCard,
        Groups = groups,
        FuseSettings = new FuseSettings { FuseDamageKind = 1 },
        CraftSettings = craft,
        TornadoSettings = tornado ? new TornadoSettings() : null,
        WindSettings = new WindSettings { MissChance = 30f },
        Modifiers = TowerRows(stats, crew, rarity ?? RarityLadder(ModifierTypes.DamagePercentBonus, 1, 5f, 10f, 15f, 20f, 25f, 30f), foilRows, foilBeforeRarity),
        Components =
        [
            .. TowerHead(Upgrade(ModifierTypes.DamagePercentBonus, 50f), TowerOccupier()),
            new ShooterSettings
            {
                ShooterName = shooterName,
                Priority = 1,
                AimingType = AimingTypes.Direct,
                PlayType = PlayTypes.PlayShoot,
                TargetsCount = 1,
                UpdateCondition = UpdateCondition.OnAliveShoot,
                SortSettings = EntitySortChains.Default,
                FilterSettings = SingleTargetFilter(),
                BulletEntitySettings = new BulletEntitySettings
                {
                    PrefabName = bullet, FlyType = MoveTypes.Move, Stuck = stuck, FlightDuration = -1f, HitDuration = hitDuration, Speed = 2000f,
                },
            },
            new OnTargetHitDamagerSettings
            {
                RequiredSource = shooterName,
                Damage = DamageOf(1f),
                BonusRangeDamage = rangeBonus ? Get(0.2f, ModifierTypes.Damage, dependsEffectiveness: true) : null,
            },
        ],
    };

    /// <summary>Live creeps and totems with health that are neither stealthed, underground nor in fog.</summary>
    private static EntityFilterSettings SingleTargetFilter() => new()
    {
        AnyFlags = EntityFlags.Creep | EntityFlags.Totem,
        WithHealth = true,
        Ignore = [ModifierTypes.Stealth, ModifierTypes.Underground, ModifierTypes.InFog],
        States = [EntityStates.Alive],
    };

    // ----- crews of the bullet towers -----

    private static (CrewMemberTalentType, ModifierGroups)[] RiflemanS1Crew() =>
        Talents(RiflemanS1Damage, RiflemanS1FireRate, RiflemanS1UpgradeLvl, RiflemanS1UpgradeLvlFoil);

    /// <summary>
    /// Lists four talents and then their Castle counterparts in the same order. Only talent names
    /// are passed, so the ModifierGroups half of each pair comes from the helper: replacing
    /// SumTalents with Talents could change how the rows combine.
    /// </summary>
    private static (CrewMemberTalentType, ModifierGroups)[] GrenadeurCrew() =>
        SumTalents(GrenadeurDamage, GrenadeurFireRate, GrenadeurUpgradeLvl, GrenadeurUpgradeLvlFoil, GrenadeurDamageCastle, GrenadeurFireRateCastle,
            GrenadeurUpgradeLvlCastle, GrenadeurUpgradeLvlFoilCastle);

    /// <summary>
    /// Has no upgrade level talents, unlike the rifleman and grenadeur lists. The S1 talents of the
    /// lightning master are separate and reach the thistle tower through SupportCrew.
    /// </summary>
    private static (CrewMemberTalentType, ModifierGroups)[] LightningMasterCrew() => Talents(LightningMasterDamage, LightningMasterFireRate);

    /// <summary>
    /// Passed by the sniper, the legend sniper and the zap tower, for both plain and foil, so a
    /// talent added here reaches six records.
    /// </summary>
    private static (CrewMemberTalentType, ModifierGroups)[] HunterCrew() => Talents(HunterDamage, HunterFireRate);

    /// <summary>The lightning master S1, the shaman and the bard.</summary>
    private static (CrewMemberTalentType, ModifierGroups)[] SupportCrew() =>
    [
        .. Talents(LightningMasterS1Damage, LightningMasterS1FireRate),
        .. Talents(ShamanDamage, ShamanFireRate, ShamanUpgradeLvl, ShamanUpgradeLvlFoil),
        .. SumTalents(BardDamage, BardFireRate, BardUpgradeLvl, BardUpgradeLvlFoil, BardDamageCastle, BardFireRateCastle, BardUpgradeLvlCastle,
            BardUpgradeLvlFoilCastle),
    ];
}
