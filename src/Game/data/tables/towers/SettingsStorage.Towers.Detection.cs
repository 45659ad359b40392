/*
 * Adds one finished record per detection tower to the caller's table: AddDetectionTowers builds it
 * with TowerRecord and stores it through AddUnique under the same id. In each record a shooter or
 * an aura produces hits, and the OnTargetHit components turn those hits into damage or a debuff.
 * Where a tower has two sources of hits, RequiredSource decides which component answers which.
 * HealerCrew and AlienCrew supply talent pairs for the stat rows.
 */
using static Korv.CrewMemberTalentType;
using Mt = Korv.ModifierTypes;

namespace Korv;

/// <summary>
/// The towers that uncover hidden creeps for the whole defence: the flare towers' aura strips stealth
/// from the creeps around them, and the x-ray towers' shots, which work in fog, make their targets
/// visible to towers standing in fog (the x-ray foil twin also brings flyers down to the ground).
/// </summary>
public static partial class SettingsStorage
{
    private static void AddDetectionTowers(Dictionary<string, EntitySettings> table)
    {
        // These ids share one record shape, so an edit in this loop reaches all of them, apart
        // from the damage, crew and foil rows chosen by the two booleans.
        foreach (string id in new[] { "flare_tower", "flare_tower_foil", "flare_zone51_tower" })
        {
            bool foil = id == "flare_tower_foil";
            bool zone51 = id == "flare_zone51_tower";
            // Damage answers only "BulletShooter" and the AntiStealth debuff only "Aura"; without
            // those names the aura would also deal damage. The aura pulses every 0.1 and its
            // debuff lasts 0.2, so a creep that stays inside is refreshed before the effect runs
            // out, and one that leaves loses it within 0.2. Keep the duration above the cooldown,
            // or stealth would flicker back between pulses.
            AddUnique(table, id, TowerRecord(id, GroundTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround,
                EntityGroups.HardCounter | EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.Stealth
                    | EntityGroups.StealthAlways,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 2f), Stat(Mt.Range, 188f), Stat(Mt.Damage, zone51 ? 70.35f : 50.399998f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f),
                        Stat(Mt.UsePrice, 25f), Stat(Mt.None, 26f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    zone51 ? TowerCrew(GenericTowerCrew(), AlienCrew(), Talents(AlienOperatorDamage), Talents(AlienMechanicDamage))
                        : TowerCrew(GenericTowerCrew(), HealerCrew(), Talents(InvisibleDamage)),
                    RarityLadder(Mt.RangePercentBonus, 2, 5f, 10f, 15f, 20f, 25f),
                    foil ? [FoilRow(Mt.DamagePercentBonus, 20f), FoilRow(Mt.RangePercentBonus, 5f)] : null),
                [
                    .. TowerHead(Upgrade(Mt.RangePercentBonus, 10f), TowerOccupier(), healthBar: HealthBarDisplayMode.AllwaysWhenHpLessMax),
                    TowerShooter("BulletShooter", TowerFilter(), EntitySortChains.Default, TowerBullet("flare_bullet", 1000f, 0f)),
                    new OnTargetHitDamagerSettings { RequiredSource = "BulletShooter", Damage = DamageOf(1f) },
                    new AuraComponentSettings
                    {
                        ShooterName = "Aura",
                        UpdateCondition = UpdateCondition.OnAlive,
                        Cooldown = Get(0.1f),
                        FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, Ignore = [Mt.Underground], States = [EntityStates.Alive] },
                    },
                    new OnTargetHitCasterSettings
                    {
                        RequiredSource = "Aura",
                        AbilitySettings = new AbilitySettings
                        {
                            AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff, Duration = Get(0.2f), Modifiers = [Stat(Mt.AntiStealth, 1f)],
                        },
                    },
                ]), "the tower table");
        }

        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "xray_tower_foil" : "xray_tower";
            // The shooter has no name and the components ask for no source, which works because
            // this record has a single source of hits. Its filter ignores Stealth and Underground,
            // so the tower lifts fog but does not pick stealthed creeps itself. At the base
            // FireRate of 2 a shot comes every 1 / 2 = 0.5, and the 1.1 debuff outlasts two such
            // gaps, so a target stays visible even if one shot goes elsewhere.
            AddUnique(table, id, TowerRecord(id, GroundTowerFlags | EntityFlags.TargetFly | EntityFlags.TargetGround | EntityFlags.NoEffected,
                EntityGroups.HardCounter | EntityGroups.Ground | EntityGroups.AirLight | EntityGroups.Single | EntityGroups.Boss | EntityGroups.LongRange
                    | EntityGroups.Fog,
                TowerRows(
                    [
                        Stat(Mt.FireRate, 2f), Stat(Mt.Range, 300f), Stat(Mt.Damage, 48f), Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 25f),
                        Stat(Mt.None, 25f), Stat(Mt.MaxUpgradeLevel, 1f),
                    ],
                    TowerCrew(GenericTowerCrew(), HealerCrew(), Talents(InvisibleDamage)),
                    DamageLadder(), FoilDamage(foil)),
                [
                    .. TowerHead(Upgrade(Mt.DamagePercentBonus, 50f), TowerOccupier(), healthBar: HealthBarDisplayMode.AllwaysWhenHpLessMax),
                    TowerShooter(null, TowerFilter(ignore: [Mt.Stealth, Mt.Underground]), EntitySortChains.Default,
                        TowerBullet(foil ? "xray_foil_bullet" : "xray_bullet", 1000f, 0f, stuck: false), activeInFog: true),
                    new OnTargetHitDamagerSettings { Damage = DamageOf(1f) },
                    new OnTargetHitCasterSettings
                    {
                        AbilitySettings = new AbilitySettings
                        {
                            AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff,
                            Duration = Get(1.1f),
                            Modifiers = foil ? [Stat(Mt.AntiFog, 1f), Stat(Mt.OnGround, 1f)] : [Stat(Mt.AntiFog, 1f)],
                        },
                    },
                ],
                craft: TowerCraft("xray_tower", 400, withFoil: true)), "the tower table");
        }
    }

    /// <summary>
    /// The witcher and clean towers use this crew as well as the flare and x-ray towers, so an
    /// added talent reaches them too.
    /// </summary>
    private static (CrewMemberTalentType, ModifierGroups)[] HealerCrew() => Talents(HealerDamage, HealerDuration);

    /// <summary>The alien dispatcher and the alien pilot, the crew of the zone51 event's towers.</summary>
    private static (CrewMemberTalentType, ModifierGroups)[] AlienCrew() =>
        [.. Talents(AlienDispatcherDamage, AlienDispatcherFireRate), .. Talents(AlienPilotDamage, AlienPilotFireRate)];
}
