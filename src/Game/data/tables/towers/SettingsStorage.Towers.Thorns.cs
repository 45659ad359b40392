/*
 * Fills the table with eight records: the aim tower and the pine tree, each with a foil twin, and
 * four flame thorns. StrikeAround builds the main shooter for all of them, with no aiming and a
 * target count of -1, so the filter alone decides who is struck. The aim tower and the flame
 * thorns add an aura as a second source with a timer of its own. Its hits are told apart from the
 * shooter's by name: "Buff" or "Aura" on the aura must match the RequiredSource of the components
 * that answer it.
 */
using static Korv.CrewMemberTalentType;
using Mt = Korv.ModifierTypes;

namespace Korv;

/// <summary>
/// Towers that never aim: their shooter strikes every fitting enemy in range at once. The aim tower also
/// raises the range and damage of the towers around it, the pine tree may frighten what it strikes, and
/// the flame thorns keep the ground creeps around them burning and slowed through an aura (the mythic one
/// hunts underground creeps; its foil twin hits underground-path creeps harder the farther they are).
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// Works through the aim, pine and flame thorn families in turn and writes straight into the
    /// table it is given. A foil twin passes the plain tower's id to TowerCraft, so a family of two
    /// shares one craft id, and the flame thorns use two.
    /// </summary>
    private static void AddAimPineAndFlameThornTowers(Dictionary<string, EntitySettings> table)
    {
        // Foil changes two things here: the base range, 225 instead of 187, and an extra FoilRow
        // of 20 effectiveness.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "aim_tower_foil" : "aim_tower";
            // The aura pulses every 0.5 while the buff it hands out lasts 1, so a tower in range
            // gets the next pulse when half of its buff is still left. A cooldown above 1 would
            // open gaps in which the bonus drops out. The cooldown names no stat, so the FireRate
            // row does not appear in it.
            var aura = new AuraComponentSettings
            {
                UsePrivateTimer = true, ActiveAlways = true, ShooterName = "Buff", Cooldown = Get(0.5f), UpdateCondition = UpdateCondition.OnAlive,
                FilterSettings = new EntityFilterSettings
                {
                    ContainsFlags = EntityFlags.Tower, NotContainsFlags = EntityFlags.IsPlaceholderUnderRangeBuff, IgnoreSame = true, States = [EntityStates.Alive],
                },
            };
            // The tower strikes creeps and buffs towers at the same time, so both hit components
            // name their source; otherwise the damage could land on the towers the aura touches.
            // The range bonus sits in the AbilityMax group and the damage bonus in AbilitySum, so
            // they are not combined in the same way when several aim towers cover one neighbour.
            // Only the damage bonus is a dependent modifier; the range bonus of 15 is listed as a
            // plain one.
            AddUnique(table, id, TowerRecord(id, EntityFlags.Tower | EntityFlags.Ground | EntityFlags.GroundOccupier | EntityFlags.Light | EntityFlags.HasCard
                    | EntityFlags.TargetTower, EntityGroups.Service,
                TowerRows(
                    [
                        Stat(Mt.Range, foil ? 225f : 187f), Stat(Mt.FireRate, 1f), Stat(Mt.Damage, 50f), Stat(Mt.Damage, -0.25316456f, ModifierGroups.FuseAdd),
                        Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 40f), Stat(Mt.None, 50f), Stat(Mt.MaxUpgradeLevel, 1f),
                        Stat(Mt.Effectiveness, 1.0128274f, ModifierGroups.FuseAdd),
                    ],
                    TowerCrew(GenericTowerCrewWithoutHealth(), BuffCrew()),
                    RarityLadder(Mt.Effectiveness, 6, 29.62f), foil ? [FoilRow(Mt.Effectiveness, 20f)] : null),
                [
                    .. TowerHead(Upgrade(Mt.Effectiveness, 10f), TowerOccupier(0f)),
                    StrikeAround("Damage", GroundAroundFilter(), PlayTypes.None),
                    new OnTargetHitDamagerSettings { RequiredSource = "Damage", Damage = DamageOf(1f, DamageTypes.NoDodge) },
                    aura,
                    new OnTargetHitCasterSettings
                    {
                        RequiredSource = "Buff",
                        AbilitySettings = new AbilitySettings
                        {
                            AbilityType = AbilityTypes.Buff | AbilityTypes.Removable, Duration = Get(1f),
                            Modifiers = [Stat(Mt.Buffed2, 1f), Stat(Mt.RangePercentBonus, 15f, ModifierGroups.AbilityMax)],
                            DependentModifiers = [Stat(Mt.DamagePercentBonus, 20f, ModifierGroups.AbilitySum)],
                        },
                    },
                ],
                craft: TowerCraft("aim_tower", 10000, withFoil: true)), "the tower table");
        }

        // Here the twins share their stats completely; foil only adds a FoilRow of 20 to the hit
        // chance bonus.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "pine_tree_tower_foil" : "pine_tree_tower";
            // Upgrades, rarity and foil raise ToHitChanceBonus, so a better pine tree frightens
            // more often than its base chance of 42.9 and does not strike harder through them. The
            // fear ability ticks twice per second but sets no damage of its own; the harm comes
            // from the separate damage component. Totems pass the shooter's filter and take that
            // damage, but the caster's filter leaves them out of the fear. Fear lasts 1 times the
            // Duration stat, which is 1 at base.
            AddUnique(table, id, TowerRecord(id, GroundTowerFlags | EntityFlags.TargetGround, EntityGroups.Service,
                TowerRows(
                    [
                        Stat(Mt.Range, 150f), Stat(Mt.FireRate, 1f), Stat(Mt.Damage, 50f), Stat(Mt.Damage, -0.25316456f, ModifierGroups.FuseAdd), Stat(Mt.Duration, 1f),
                        Stat(Mt.MaxHP, 115f), Stat(Mt.Immortal, 1f), Stat(Mt.UsePrice, 10f), Stat(Mt.None, 45f), Stat(Mt.MaxUpgradeLevel, 1f),
                        Stat(Mt.DurationPercentBonus, 6.329114f, ModifierGroups.FuseAdd),
                    ],
                    TowerCrew(GenericTowerCrewWithoutHealth(), FearCrew()),
                    RarityLadder(Mt.ToHitChanceBonus, 6, 16.66f), foil ? [FoilRow(Mt.ToHitChanceBonus, 20f)] : null),
                [
                    .. TowerHead(Upgrade(Mt.ToHitChanceBonus, 5f), TowerOccupier(0f)),
                    StrikeAround("Damage", GroundAroundFilter(), PlayTypes.None),
                    new OnTargetHitDamagerSettings { RequiredSource = "Damage", Damage = DamageOf(1f, DamageTypes.NoDodge) },
                    new OnTargetHitCasterSettings
                    {
                        FilterSettings = new EntityFilterSettings { NotContainsFlags = EntityFlags.Totem },
                        AbilitySettings = new AbilitySettings
                        {
                            AbilityType = AbilityTypes.Dot | AbilityTypes.Removable | AbilityTypes.Debuff, AbilityGroup = "Fear", Duration = Get(1f, Mt.Duration),
                            TicksPerSecond = 2f, Modifiers = [Stat(Mt.Fear, 1f), Stat(Mt.Silence, 1f)], DependentModifiers = [Stat(Mt.FearResist, 5f)],
                            ToHitChance = new ToHitChance { BaseChance = 42.9f },
                        },
                    },
                ],
                craft: TowerCraft("pine_tree_tower", 10000, withFoil: true)), "the tower table");
        }

        // The four ids are the combinations of two independent switches, so unlike the engineer's
        // ids both may be true at once. "mythic_flame_thorn_tower_foil" sets mythic and foil,
        // "flame_thorn_tower_foil" only foil.
        foreach (string id in new[] { "flame_thorn_tower", "flame_thorn_tower_foil", "mythic_flame_thorn_tower", "mythic_flame_thorn_tower_foil" })
        {
            // Both switches are read from the spelling of the id, so a new id must keep the
            // "mythic" prefix and the "_foil" suffix. Ordinal comparison keeps the test
            // independent of the machine's culture.
            bool mythic = id.StartsWith("mythic", StringComparison.Ordinal);
            bool foil = id.EndsWith("_foil", StringComparison.Ordinal);
            // Mythic moves Underground from the ignored to the required list, and the other list
            // stays null. The direct strike of the plain thorn and that of the mythic one
            // therefore never accept the same creep at the same moment. Totems are not in AnyFlags
            // here, so only the aura reaches them.
            var shotFilter = new EntityFilterSettings
            {
                ContainsFlags = EntityFlags.Ground, AnyFlags = EntityFlags.Creep, NotContainsFlags = EntityFlags.FireCreep, States = [EntityStates.Alive],
                Ignore = mythic ? null : [Mt.Underground], Require = mythic ? [Mt.Underground] : null,
            };
            // The mythic aura is wider than the mythic strike: it merely stops ignoring
            // Underground and doesn't require it, so creeps above the ground burn too.
            var auraFilter = new EntityFilterSettings
            {
                ContainsFlags = EntityFlags.Ground, AnyFlags = EntityFlags.Creep | EntityFlags.Totem,
                // Only the plain thorn's foil twin burns fire creeps too.
                NotContainsFlags = foil && !mythic ? EntityFlags.None : EntityFlags.FireCreep,
                States = [EntityStates.Alive], WithHealth = true, Ignore = mythic ? [Mt.InAir] : [Mt.Underground, Mt.InAir],
            };
            // Only mythic changes these rows; a foil thorn starts from the same stats as its twin.
            // Duration sets the length of the burn: 2.5 at two ticks per second makes about five
            // ticks for one application.
            ModifierSettings[] stats =
            [
                Stat(Mt.MaxHP, 115f), Stat(Mt.Range, 225f), Stat(Mt.FireRate, 1f), Stat(Mt.Immortal, 1f), Stat(Mt.Duration, 2.5f), Stat(Mt.Damage, mythic ? 74.8f : 39.600002f),
                Stat(Mt.Damage, mythic ? -0.64886075f : -0.33417723f, ModifierGroups.FuseAdd), Stat(Mt.UsePrice, 25f), Stat(Mt.AntiMisfire, 1f), Stat(Mt.None, 50f),
                Stat(Mt.MaxUpgradeLevel, 1f), Stat(Mt.Effectiveness, mythic ? 1.2416197f : 0.9459678f, ModifierGroups.FuseAdd),
            ];
            // Mythic thorns do without three fire fox talents: two are filtered out of the shared
            // FireCrew list by their type, the first item of the tuple, and FireFoxDamage is
            // simply not added. A talent added to FireCrew later reaches the mythic towers as well
            // unless it is also named in this filter.
            ModifierSettings[] crew = mythic
                ? TowerCrew(GenericTowerCrew(), FireCrew().Where(t => t.Item1 is not (FirefoxS4Damage or FirefoxS4Duration)).ToArray(), FireLadyCrew())
                : TowerCrew(GenericTowerCrew(), FireCrew(), FireLadyCrew(), Talents(FireFoxDamage));
            // Foil pays off in two different ways: the plain foil gets a FoilRow, the mythic foil
            // gets the extra damage component at the end of the list instead. The aura's cooldown
            // is 0.5 with the inverse of FireRate, so 0.5 at the base rate of 1 and 0.25 at a rate
            // of 2; a faster tower also burns more often. The empty array in the last spread gives
            // the conditional its type, without which the bracketed branch would not compile.
            AddUnique(table, id, TowerRecord(id,
                FlyingTowerFlags | EntityFlags.TargetGround | EntityFlags.HasDOT | EntityFlags.IceCreep | (mythic ? EntityFlags.TargetUnderground : 0),
                EntityGroups.Service | (mythic ? EntityGroups.Underground : 0) | EntityGroups.GroundLight | EntityGroups.Single | EntityGroups.Boss
                    | EntityGroups.ControlOrImmune | EntityGroups.Stealth | EntityGroups.StealthAlways,
                TowerRows(stats, crew, RarityLadder(Mt.Effectiveness, 5, 20.01f, 26.68f), foil && !mythic ? [FoilRow(Mt.Effectiveness, 20f)] : null,
                    foilBeforeRarity: true),
                [
                    .. TowerHead(Upgrade(Mt.Effectiveness, 10f), TowerOccupier(0f)),
                    StrikeAround(null, shotFilter, PlayTypes.PlayShoot),
                    new OnTargetHitDamagerSettings { FilterSettings = new EntityFilterSettings { WithHealth = true }, Damage = DamageOf(1f, DamageTypes.NoDodge) },
                    new AuraComponentSettings
                    {
                        FilterSettings = auraFilter, ShooterName = "Aura", UpdateCondition = UpdateCondition.OnAliveShootWithActive,
                        Cooldown = new ModifierGetter { Value = 0.5f, ModType = Mt.FireRate, InverseModValue = true },
                    },
                    new OnTargetHitDamagerSettings { RequiredSource = "Aura", Damage = DamageOf(1f, DamageTypes.NoDodge) },
                    new OnTargetHitCasterSettings
                    {
                        RequiredSource = "Aura",
                        AbilitySettings = new AbilitySettings
                        {
                            AbilityType = AbilityTypes.Dot | AbilityTypes.Removable | AbilityTypes.Debuff, AbilityGroup = "Burn",
                            Damage = new Damage { Value = 12f, DependsEffectiveness = true, DamageType = DamageTypes.NoDodge }, Duration = Get(1f, Mt.Duration),
                            TicksPerSecond = 2f, Modifiers = BurnModifiers(), DependentModifiers = [Stat(Mt.MoveSpeedPercentReduction, 15f, ModifierGroups.AbilitySum)],
                            OnDeadBehavior = OnDeadBehaviors.Stay,
                        },
                    },
                    .. foil && mythic
                        ?
                        [
                            new OnTargetHitDamagerSettings
                            {
                                // ContainsFlags limits this bonus to creeps with the
                                // UndergroundPath flag, so other creeps the tower hits get nothing
                                // from it. The range part is 0.2 of the Damage stat, 14.96 for the
                                // base of 74.8, before effectiveness counts.
                                FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.UndergroundPath }, Damage = DamageOf(1f),
                                BonusRangeDamage = Get(0.2f, Mt.Damage, dependsEffectiveness: true),
                            },
                        ]
                        : Array.Empty<EntityComponentSettings>(),
                ],
                craft: TowerCraft(mythic ? "mythic_flame_thorn_tower" : "flame_thorn_tower", mythic ? 10000 : 400, withFoil: true)), "the tower table");
        }
    }

    /// <summary>Live ground creeps and totems with health that are not underground; stealth and fog do not hide them.</summary>
    private static EntityFilterSettings GroundAroundFilter() => new()
    {
        ContainsFlags = EntityFlags.Ground, AnyFlags = EntityFlags.Creep | EntityFlags.Totem, States = [EntityStates.Alive], WithHealth = true, Ignore = [Mt.Underground],
    };

    /// <summary>A shooter that does not aim and strikes every target its filter finds within range at once.</summary>
    private static ShooterSettings StrikeAround(string? name, EntityFilterSettings filter, PlayTypes play) => new()
    {
        ShooterName = name, FilterSettings = filter, AimingType = AimingTypes.None, PlayType = play, TargetsCount = -1, UpdateCondition = UpdateCondition.OnAliveShoot,
    };
}
