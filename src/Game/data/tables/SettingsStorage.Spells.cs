/*
 * Builds the battle data of the spells as plain settings objects and puts them into the dictionary
 * that AddSpellRecords receives. A record pairs a list of stat rows with a list of components: an
 * aura, wind, shooter or trigger picks targets, and the OnTargetHit components then damage them or
 * put abilities on them. The two lists meet through stat types, since getters such as
 * DurationGetter read their value from the rows, and hits meet their handlers through source names
 * that must match exactly. The helpers at the top hold crew rows, filters and abilities that
 * several spells share. The passed table is the only state the five builders have in common.
 */
namespace Korv;

/// <summary>
/// The spell records other than the stun spells: feeders, fog clouds and lights, wind and flare,
/// curses, fields, strikes, buffs, the teleport, the mine trap, the tornado and the barrier. Each
/// builder adds its records (a foil twin beside its base) to the work table of the spell table.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// The five builders fill one dictionary, and none looks up a record that another has added, so
    /// their order decides nothing but the order of insertion. A spell can move from one builder to
    /// another as long as its id is still added by a single call.
    /// </summary>
    private static void AddSpellRecords(Dictionary<string, EntitySettings> table)
    {
        AddFeederFogLightAndWindSpells(table);
        AddCurseAndFieldSpells(table);
        AddStrikeAndBuffSpells(table);
        AddAreaSpells(table);
        AddLastSpells(table);
    }

    // ----- blocks shared by several spells -----

    private static ModifierSettings[] MagicCrewRows() => [MagicDurationRow(), MagicRangeRow(), MagicDamageRow()];

    /// <summary>
    /// The sum switch picks the group the bonus is put in: CrewSum when true, None otherwise. The
    /// flag goes with the talent rather than with the spell: the Watercolor rows are summed both in
    /// the barrier rows and in the shield's written-out list. Copying a row to another spell
    /// therefore means copying its flag too.
    /// </summary>
    private static CrewMemberModifierSettings Crew(CrewMemberTalentType talent, ModifierTypes type, bool sum = false) =>
        MagicCrewRow(talent, type, sum ? ModifierGroups.CrewSum : ModifierGroups.None);

    /// <summary>
    /// Overload for a spell whose cabin bonus has a size of its own; the teleport calls it with 2.
    /// The row is tied to one cabin talent and adds to hit chance, the same stat that the
    /// teleport's rarity, upgrade and foil rows raise.
    /// </summary>
    private static CabinModifierSettings MagicCabinRow(float value) =>
        new() { CabinTalentType = CabinTalentType.IncreaseMagicAndTowerChance, ModType = ModifierTypes.ToHitChanceBonus, Value = value };

    /// <summary>The witch, ghost lord, banshee, witch S1 and anubis rows of the curses; the spoilage goes without the first witch's two.</summary>
    private static ModifierSettings[] CurseCrewRows(bool witch) =>
    [
        Crew(CrewMemberTalentType.WitchdoctorIncreaseDamage, ModifierTypes.Effectiveness),
        .. witch
            ? [Crew(CrewMemberTalentType.WitchEffectiveness, ModifierTypes.Effectiveness), Crew(CrewMemberTalentType.WitchDuration, ModifierTypes.LiveTimeBonusPercent)]
            : Array.Empty<ModifierSettings>(),
        Crew(CrewMemberTalentType.GhostlordV2Effectiveness, ModifierTypes.Effectiveness),
        Crew(CrewMemberTalentType.GhostlordV2Duration, ModifierTypes.LiveTimeBonusPercent),
        Crew(CrewMemberTalentType.BansheeEffectiveness, ModifierTypes.Effectiveness),
        Crew(CrewMemberTalentType.BansheeDuration, ModifierTypes.LiveTimeBonusPercent),
        Crew(CrewMemberTalentType.GhostlordS2Effectiveness, ModifierTypes.Effectiveness),
        Crew(CrewMemberTalentType.GhostlordS2Duration, ModifierTypes.LiveTimeBonusPercent),
        Crew(CrewMemberTalentType.WitchS1Effectiveness, ModifierTypes.Effectiveness),
        Crew(CrewMemberTalentType.WitchS1Duration, ModifierTypes.LiveTimeBonusPercent),
        Crew(CrewMemberTalentType.WitchS1UpgradeLvl, ModifierTypes.MaxUpgradeLevel),
        Crew(CrewMemberTalentType.WitchS1UpgradeLvlFoil, ModifierTypes.MaxUpgradeLevel),
        Crew(CrewMemberTalentType.AnubisEffectiveness, ModifierTypes.Effectiveness, sum: true),
        Crew(CrewMemberTalentType.AnubisDuration, ModifierTypes.LiveTimeBonusPercent, sum: true),
        Crew(CrewMemberTalentType.AnubisUpgradeLvl, ModifierTypes.MaxUpgradeLevel, sum: true),
        Crew(CrewMemberTalentType.AnubisUpgradeLvlFoil, ModifierTypes.MaxUpgradeLevel, sum: true),
        Crew(CrewMemberTalentType.AnubisEffectivenessCastle, ModifierTypes.Effectiveness, sum: true),
        Crew(CrewMemberTalentType.AnubisDurationCastle, ModifierTypes.LiveTimeBonusPercent, sum: true),
        Crew(CrewMemberTalentType.AnubisUpgradeLvlCastle, ModifierTypes.MaxUpgradeLevel, sum: true),
        Crew(CrewMemberTalentType.AnubisUpgradeLvlFoilCastle, ModifierTypes.MaxUpgradeLevel, sum: true),
    ];

    /// <summary>
    /// Ten rows that raise the meteor's stun: the ToHitChanceBonus rows feed its chance and the
    /// DurationPercentBonus rows its length, next to two Chronicle rows for the highest upgrade
    /// level. The judgment spell writes its Magicgirl and Chronicle rows out itself, without the
    /// Fluffy and MarineS4 ones, so a change to those common talents has to be made in both places.
    /// </summary>
    private static ModifierSettings[] MeteorCrewRows() =>
    [
        Crew(CrewMemberTalentType.FluffyChance, ModifierTypes.ToHitChanceBonus),
        Crew(CrewMemberTalentType.FluffyDuration, ModifierTypes.DurationPercentBonus),
        Crew(CrewMemberTalentType.MagicgirlChance, ModifierTypes.ToHitChanceBonus),
        Crew(CrewMemberTalentType.MagicgirlDuration, ModifierTypes.DurationPercentBonus),
        Crew(CrewMemberTalentType.ChronicleChance, ModifierTypes.ToHitChanceBonus),
        Crew(CrewMemberTalentType.ChronicleDuration, ModifierTypes.DurationPercentBonus),
        Crew(CrewMemberTalentType.ChronicleUpgradeLvl, ModifierTypes.MaxUpgradeLevel),
        Crew(CrewMemberTalentType.ChronicleUpgradeLvlFoil, ModifierTypes.MaxUpgradeLevel),
        Crew(CrewMemberTalentType.MarineS4Chance, ModifierTypes.ToHitChanceBonus, sum: true),
        Crew(CrewMemberTalentType.MarineS4Duration, ModifierTypes.DurationPercentBonus, sum: true),
    ];

    /// <summary>The fallen angel, tamer and jaeger rows of the storm and the tornado.</summary>
    private static ModifierSettings[] WindCrewRows() =>
    [
        Crew(CrewMemberTalentType.FallenangelDamage, ModifierTypes.DamagePercentBonus),
        Crew(CrewMemberTalentType.FallenangelFireRate, ModifierTypes.FireRatePercentBonus),
        Crew(CrewMemberTalentType.TamerDamage, ModifierTypes.DamagePercentBonus, sum: true),
        Crew(CrewMemberTalentType.TamerFireRate, ModifierTypes.FireRatePercentBonus, sum: true),
        Crew(CrewMemberTalentType.TamerUpgradeLvl, ModifierTypes.MaxUpgradeLevel, sum: true),
        Crew(CrewMemberTalentType.TamerUpgradeLvlFoil, ModifierTypes.MaxUpgradeLevel, sum: true),
        Crew(CrewMemberTalentType.TamerDamageCastle, ModifierTypes.DamagePercentBonus, sum: true),
        Crew(CrewMemberTalentType.TamerFireRateCastle, ModifierTypes.FireRatePercentBonus, sum: true),
        Crew(CrewMemberTalentType.TamerUpgradeLvlCastle, ModifierTypes.MaxUpgradeLevel, sum: true),
        Crew(CrewMemberTalentType.TamerUpgradeLvlFoilCastle, ModifierTypes.MaxUpgradeLevel, sum: true),
        Crew(CrewMemberTalentType.JaegerV2Damage, ModifierTypes.DamagePercentBonus),
        Crew(CrewMemberTalentType.JaegerV2FireRate, ModifierTypes.FireRatePercentBonus),
        Crew(CrewMemberTalentType.JaegerDamage, ModifierTypes.DamagePercentBonus),
    ];

    /// <summary>The mage S1, reaper and watercolor rows of the barrier spells; the deadliness rows lead with the doctrine and artist ones.</summary>
    private static ModifierSettings[] EffectivenessCrewRows() =>
    [
        Crew(CrewMemberTalentType.MageS1Effectiveness, ModifierTypes.Effectiveness),
        Crew(CrewMemberTalentType.MageS1Range, ModifierTypes.RangePercentBonus),
        Crew(CrewMemberTalentType.ReaperEffectiveness, ModifierTypes.Effectiveness),
        Crew(CrewMemberTalentType.ReaperRange, ModifierTypes.RangePercentBonus),
        Crew(CrewMemberTalentType.ReaperUpgradeLvl, ModifierTypes.MaxUpgradeLevel),
        Crew(CrewMemberTalentType.ReaperUpgradeLvlFoil, ModifierTypes.MaxUpgradeLevel),
        Crew(CrewMemberTalentType.WatercolorEffectiveness, ModifierTypes.Effectiveness, sum: true),
        Crew(CrewMemberTalentType.WatercolorRange, ModifierTypes.RangePercentBonus, sum: true),
        Crew(CrewMemberTalentType.WatercolorUpgradeLvl, ModifierTypes.MaxUpgradeLevel, sum: true),
        Crew(CrewMemberTalentType.WatercolorUpgradeLvlFoil, ModifierTypes.MaxUpgradeLevel, sum: true),
        Crew(CrewMemberTalentType.WatercolorEffectivenessCastle, ModifierTypes.Effectiveness, sum: true),
        Crew(CrewMemberTalentType.WatercolorRangeCastle, ModifierTypes.RangePercentBonus, sum: true),
        Crew(CrewMemberTalentType.WatercolorUpgradeLvlCastle, ModifierTypes.MaxUpgradeLevel, sum: true),
        Crew(CrewMemberTalentType.WatercolorUpgradeLvlFoilCastle, ModifierTypes.MaxUpgradeLevel, sum: true),
    ];

    /// <summary>
    /// Puts four Doctrine and Artist rows before the fourteen of EffectivenessCrewRows, eighteen in
    /// all. The plain shield writes the same eighteen rows out in its own list, in the same order,
    /// so a row added here reaches the deadliness spells but not the shield. The mythic deadliness
    /// takes EffectivenessCrewRows directly and so gets neither Doctrine nor Artist rows.
    /// </summary>
    private static ModifierSettings[] DeadlinessCrewRows() =>
    [
        Crew(CrewMemberTalentType.DoctrineEffectiveness, ModifierTypes.Effectiveness),
        Crew(CrewMemberTalentType.DoctrineRange, ModifierTypes.RangePercentBonus),
        Crew(CrewMemberTalentType.ArtistEffectiveness, ModifierTypes.Effectiveness),
        Crew(CrewMemberTalentType.ArtistRange, ModifierTypes.RangePercentBonus),
        .. EffectivenessCrewRows(),
    ];

    /// <summary>
    /// Returns an array so that a caller can spread it into a row list: one row for the foil twin,
    /// and an empty array, which adds nothing, for the base. With the default value the curse's
    /// twin gets Effectiveness 20. Twins that differ in some other way, such as witch, spoilage and
    /// vision, do not use it.
    /// </summary>
    private static ModifierSettings[] Foil(bool foil, ModifierTypes type, float value = 20f) =>
        foil ? [FoilRow(type, value)] : Array.Empty<ModifierSettings>();

    /// <summary>
    /// Life cycle whose alive phase is 1 times the LiveTime stat, while the other three phases are
    /// fixed seconds. A spell that uses it needs a LiveTime row: with the curse's row of 15 it
    /// stays alive for 15 s, and LiveTimeBonusPercent rows from rarity, crew or upgrade can
    /// lengthen that. The spells with FixedTiming list no LiveTime row.
    /// </summary>
    private static StateSwitcherSettings TimedLife(float spawn, float dead, float despawn) =>
        new() { SpawnDuration = spawn, DeadDuration = dead, DespawnDuration = despawn, LiveTime = Get(1f, ModifierTypes.LiveTime) };

    /// <summary>
    /// Seconds between pulses as 1 divided by the FireRate stat, because InverseModValue turns the
    /// stat over. FireRate 2 gives 1 / 2 = 0.5 s. Several effects that such pulses renew last 0.55
    /// s, just enough to bridge that gap; with a rate of 1 the gap would be 1 s, and such an effect
    /// would be off for 0.45 s of it.
    /// </summary>
    private static ModifierGetter FireRateCooldown() => new() { Value = 1f, ModType = ModifierTypes.FireRate, InverseModValue = true };

    /// <summary>
    /// Reads an ability's length from the Duration stat instead of a constant, so the fuse, rarity,
    /// crew and upgrade rows for duration all reach it. The target spell's row of 4 gives 4 s
    /// before bonuses. The curse, frost and magma abilities take a constant 0.55 s instead, and
    /// duration rows leave those alone.
    /// </summary>
    private static ModifierGetter DurationGetter() => Get(1f, ModifierTypes.Duration);

    /// <summary>
    /// Wraps one stat bonus as the record's upgrade component. The value is read in the unit of its
    /// stat: 50 with DamagePercentBonus is a percentage, while 5 with ToHitChanceBonus is added to
    /// a chance. Comparing upgrade numbers between spells makes sense only when the types agree.
    /// </summary>
    private static UpgradeComponentSettings SpellUpgrade(ModifierTypes type, float value) => new() { Modifiers = Upgrade(type, value) };

    /// <summary>
    /// Common shape of the area scans. The filter picks the targets, the cooldown is the time
    /// between two scans, and the shooter name marks the hits so that damagers and casters can ask
    /// for them by RequiredSource. A body with two sources of hits needs such names, as flare and
    /// frost show. The cooldown may be null, which the poison uses; a null condition becomes
    /// OnAlive, and the mine's blast is the caller here that passes another one, OnDead.
    /// </summary>
    private static AuraComponentSettings SpellAura(EntityFilterSettings filter, ModifierGetter? cooldown, string? shooter = null,
        bool playShoot = false, UpdateCondition? condition = null) =>
        new()
        {
            UpdateCondition = condition ?? UpdateCondition.OnAlive,
            FilterSettings = filter,
            Cooldown = cooldown,
            ShooterName = shooter,
            PlayType = playShoot ? PlayTypes.PlayShoot : PlayTypes.None,
        };

    /// <summary>The one-hit aura of the strikes: live creeps or totems (or towers) with health, neither magic-immune nor underground.</summary>
    private static AuraComponentSettings StrikeAura(EntityFlags anyFlags, EntityFlags notFlags = EntityFlags.None, bool withPath = false) =>
        SpellAura(new EntityFilterSettings
        {
            AnyFlags = anyFlags,
            NotContainsFlags = notFlags,
            WithHealth = true,
            WithPathComponent = withPath,
            States = [EntityStates.Alive],
            Ignore = [ModifierTypes.MagicImmune, ModifierTypes.Underground],
        }, Get(100f));

    /// <summary>
    /// Deals the amount from SpellDamage to the targets of a hit. The filter narrows what the aura
    /// has already let through, and the source limits it to hits of the shooter with that name; a
    /// null leaves the setting unset. A spell without this component can still hurt: witch and
    /// poison carry SpellDamage inside the ability they cast.
    /// </summary>
    private static OnTargetHitDamagerSettings SpellDamager(EntityFilterSettings? filter = null, string? source = null, bool playHit = false) =>
        new() { FilterSettings = filter, RequiredSource = source, Damage = SpellDamage(), PlayTargetHit = playHit };

    /// <summary>
    /// Puts an ability on the targets of a hit, with the same filter and source settings as
    /// SpellDamager. Several casters may sit in one record and each has its own filter, so one hit
    /// can give ground and flying creeps different abilities, as in spoilage and meteor.
    /// </summary>
    private static OnTargetHitCasterSettings SpellCaster(AbilitySettings ability, EntityFilterSettings? filter = null, string? source = null) =>
        new() { AbilitySettings = ability, FilterSettings = filter, RequiredSource = source };

    /// <summary>
    /// Narrows the damage alone. Auras such as the storm's or the meteor's do not ask for health,
    /// so a target without it can still get the slow or the stun, while a damager with this filter
    /// passes it by.
    /// </summary>
    private static EntityFilterSettings WithHealthOnly() => new() { WithHealth = true };

    /// <summary>
    /// Keeps a hit on towers, with optional flags on top. ContainsFlags asks for all the given
    /// bits, unlike AnyFlags, so adding EfficiencyAffectedByBuff means a tower that also has that
    /// flag. The mythic deadliness passes one flag first as not and then as more, which splits the
    /// towers into two groups without overlap.
    /// </summary>
    private static EntityFilterSettings TowersOnly(EntityFlags more = EntityFlags.None, EntityFlags not = EntityFlags.None) =>
        new() { ContainsFlags = EntityFlags.Tower | more, NotContainsFlags = not };

    /// <summary>The 0.55 s burn that stays on a dead target; the fireball's lowers fire resistance too.</summary>
    private static AbilitySettings BurnDebuff(bool fireResistance) => new()
    {
        AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff,
        Duration = Get(0.55f),
        OnDeadBehavior = OnDeadBehaviors.Stay,
        Modifiers = fireResistance
            ? [Stat(ModifierTypes.Burn, 1f), Stat(ModifierTypes.NotResurrected, 1f), Stat(ModifierTypes.FireDamageResistance, -90f)]
            : [Stat(ModifierTypes.Burn, 1f), Stat(ModifierTypes.NotResurrected, 1f)],
    };

    /// <summary>
    /// Marks the target as Cursed and raises the damage it takes by the given vulnerability: 13 for
    /// the curse, and 15.6, 21.84 or 31.2 for the spoilage. It lasts 0.55 s while both spells pulse
    /// every 0.5 s at their base rate, so it holds without a gap inside the area and runs out soon
    /// after the target leaves. The mark is a plain modifier, the vulnerability a dependent one in
    /// the AbilitySum group.
    /// </summary>
    private static AbilitySettings SpellCurseAbility(float vulnerability) => new()
    {
        AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff,
        Duration = Get(0.55f),
        Modifiers = [Stat(ModifierTypes.Cursed, 1f)],
        DependentModifiers = [Stat(ModifierTypes.UniversalDamageVulnerability, vulnerability, ModifierGroups.AbilitySum)],
    };

    /// <summary>
    /// Shuts out targets that carry MagicImmune, InAir or TornadoAffected. The spoilage's two
    /// curses and the meteor's stun for flyers use it, but the damagers of those spells do not, so
    /// a creep held by a tornado still takes their damage. Each call makes a new array, so no two
    /// filters share one.
    /// </summary>
    private static ModifierTypes[] AirAndTornadoIgnore() => [ModifierTypes.MagicImmune, ModifierTypes.InAir, ModifierTypes.TornadoAffected];

    /// <summary>
    /// Turns the raw numbers into one record. The view is the prefab name and need not be the table
    /// id: the fogs use "empty", and several foil twins reuse the base's view. Flags and groups
    /// arrive as long because values such as 0x42089c00400 do not fit in 32 bits; the casts accept
    /// any bits, so a mistyped digit still compiles. card picks FuseDamageKind 3 or 0, and a null
    /// craft means no craft settings. Key, ActiveModes and PlaceNodeFilter are left to callers that
    /// need them.
    /// </summary>
    private static EntitySettings Spell(string view, long flags, long groups, ModifierSettings[] modifiers, EntityComponentSettings[] components,
        EntityCraftSettings[]? craft = null, bool card = true) =>
        new()
        {
            PrefabName = view,
            Flags = (EntityFlags)flags,
            Groups = (EntityGroups)groups,
            FuseSettings = new FuseSettings { FuseDamageKind = card ? 3 : 0 },
            Modifiers = modifiers,
            Components = components,
            CraftSettings = craft,
        };

    // ----- feeders, fog clouds, lights, wind, flare, witch, clean -----

    private static void AddFeederFogLightAndWindSpells(Dictionary<string, EntitySettings> table)
    {
        // The two ids get equal records, built anew on each pass. They borrow the view of
        // wind_magic but go without the cabin, damage-talent, rarity and upgrade rows that the
        // wind spell itself carries.
        foreach (string id in new[] { "fuse_enchant_magic", "use_enchant_magic" })
        {
            // One weak strike: the aura takes live creeps and totems with health, and the damager
            // hits them with a Damage stat of 1. The cooldown of 100 s is the usual way here to
            // get a single hit, as it is far longer than the body exists; the four timings add up
            // to 4.7 s.
            AddUnique(table, id, Spell("wind_magic", 0x1000400, 0,
                [
                    Stat(ModifierTypes.Range, 250f),
                    Stat(ModifierTypes.Damage, 1f),
                    Stat(ModifierTypes.UseCooldown, 30f),
                    MagicCooldownTalentRow(),
                    MagicDurationRow(),
                    MagicRangeRow(),
                ],
                [
                    FixedTiming(1.2f, 1.5f, 2f, 0f),
                    SpellAura(new EntityFilterSettings
                    {
                        AnyFlags = EntityFlags.Creep | EntityFlags.Totem,
                        WithHealth = true,
                        Ignore = [ModifierTypes.MagicImmune],
                        States = [EntityStates.Alive],
                    }, Get(100f)),
                    SpellDamager(),
                ]), "the spell table");
        }
        // The still fog and the wandering one differ in three things: the wandering one has eight
        // parts instead of four, a MoveSpeed row, and the two components that carry it along a
        // random path.
        foreach (bool wandering in new[] { false, true })
        {
            // The fog gives its InFog buff every 0.5 s with a length of 0.5 s, so the buff ends
            // within half a second of leaving the cloud. InFog is what FogWind requires of its
            // targets, so this buff decides what the wind can hurt. Entities with AntiFog are left
            // out; the flare gives that modifier, and its targets stay free of fog while it lasts.
            var fog = new FogComponentSettings
            {
                AbilitySettings = new AbilitySettings
                {
                    AbilityType = AbilityTypes.Buff,
                    AbilityGroup = "Fog",
                    Duration = Get(0.5f),
                    Modifiers = [Stat(ModifierTypes.InFog, 1f)],
                },
                Cooldown = Get(0.5f),
                FilterSettings = new EntityFilterSettings
                {
                    AnyFlags = EntityFlags.Creep | EntityFlags.Totem | EntityFlags.Tower,
                    Ignore = [ModifierTypes.Underground, ModifierTypes.AntiFog],
                },
                PartsCount = wandering ? 8 : 4,
                DefaultManagerEntityName = "global_fog_some_clouds_magic",
            };
            // MoveSpeed 40 is listed just for the wandering fog, since the still one has no move
            // component to use it. The random path runs over Build tiles with a minimum range of
            // 100, and the body moves without turning. Neither fog is a card, so FuseDamageKind is
            // 0 for both.
            AddUnique(table, wandering ? "fog_magic_random" : "fog_magic", Spell("empty", 0x10400, 0,
                wandering ? [Stat(ModifierTypes.Range, 250f), Stat(ModifierTypes.MoveSpeed, 40f)] : [Stat(ModifierTypes.Range, 250f)],
                wandering
                    ?
                    [
                        FixedTiming(0f, -1f, 0f, 0f),
                        new MoveComponentSettings { MoveType = MoveTypes.MoveWithoutRotation },
                        new RandomPathComponentSettings { FilterSettings = new NodeFilterSettings { AnyTypes = TileTypes.Build }, MinRange = Get(100f) },
                        fog,
                    ]
                    : [FixedTiming(0f, -1f, 0f, 0f), fog],
                card: false), "the spell table");
        }
        // A light with no aura and no damage. Beyond its timing it holds one component, which
        // looks in range for Build tiles that are not occupied and do not lock the path, and wants
        // at least two of them. The duration and range talent rows are there, but no cabin, damage
        // or rarity rows.
        EntitySettings light = Spell("empty", 0xc00, 0, [Stat(ModifierTypes.Range, 300f), MagicDurationRow(), MagicRangeRow()],
            [
                FixedTiming(0f, -1f, -1f, 0f),
                new RangeComponentSettings { FilterSettings = new NodeFilterSettings { ContainsTypes = TileTypes.Build, NotOccupied = true, IsLockPath = false }, MinCount = 2 },
            ], card: false);
        // Spell has no parameter for the active modes, so they are set on the finished record
        // before it goes into the table. The two lights get StartAndPause; no other record built
        // here sets this property.
        light.ActiveModes = EntityActiveModes.StartAndPause;
        AddUnique(table, "light_magic", light, "the spell table");
        // The light that ends by itself: it holds nothing but a life cycle, 4 s at base from its
        // LiveTime row, with no spawn, dead or despawn time. Having no range component, it looks
        // for no tiles, unlike light_magic.
        EntitySettings illuminating = Spell("empty", 0xc00, 0,
            [Stat(ModifierTypes.Range, 300f), Stat(ModifierTypes.LiveTime, 4f), MagicDurationRow(), MagicRangeRow()], [TimedLife(0f, 0f, 0f)], card: false);
        illuminating.ActiveModes = EntityActiveModes.StartAndPause;
        AddUnique(table, "illuminating_magic", illuminating, "the spell table");

        // Hurts only what stands in fog, because FogWind is the sole source of hits and its damage
        // filter requires InFog. The wind blows for 5 s at base with damageOnce on, where the
        // flare has it off. No shooter name is needed, as there is no second source to tell apart.
        // In the rarity ladder the start number and the count of values add up to 7, here 1 and 6,
        // and the same holds for every ladder below.
        AddUnique(table, "wind_magic", Spell("wind_magic", 0x2001600400, 0x2001002,
            [
                MagicCabinRow(),
                Stat(ModifierTypes.Range, 225f),
                Stat(ModifierTypes.Damage, 415f),
                Stat(ModifierTypes.LiveTime, 5f),
                Stat(ModifierTypes.UseCooldown, 15f),
                MagicCooldownTalentRow(),
                MagicDurationRow(),
                MagicRangeRow(),
                MagicDamageRow(),
                Stat(ModifierTypes.None, 79f),
                .. RarityLadder(ModifierTypes.RangePercentBonus, 1, 5f, 10f, 15f, 20f, 25f, 30f),
            ],
            [
                SpellUpgrade(ModifierTypes.LiveTimeBonusPercent, 50f),
                TimedLife(1f, 2f, 0f),
                FogWind(damageOnce: true, shooter: null),
                new OnTargetHitDamagerSettings { FilterSettings = WithHealthOnly(), Damage = SpellDamage() },
            ]), "the spell table");

        // The twins share view, components and craft call; the foil adds a DamagePercentBonus of
        // 20 at the end of the rows.
        foreach (bool foil in new[] { false, true })
        {
            // Two sources of hits run side by side for 3 s at base and are kept apart by name.
            // "Aura" reaches creeps and totems every 0.5 s, gives them AntiStealth and hurts those
            // with Stealth or InNight, either being enough because of RequireAny. "Wind" reaches
            // what stands in fog, hurts it and gives AntiFog. Renaming a shooter without the
            // matching source arguments would leave its damager and caster without hits.
            AddUnique(table, foil ? "flare_magic_foil" : "flare_magic", Spell("flare_magic", 0x2001e00c00, 0x2301002,
                [
                    MagicCabinRow(),
                    Stat(ModifierTypes.Range, 200f),
                    Stat(ModifierTypes.Damage, 685f),
                    Stat(ModifierTypes.Damage, -4.556962f, ModifierGroups.FuseAdd),
                    Stat(ModifierTypes.UseCooldown, 15f),
                    MagicDurationRow(),
                    MagicRangeRow(),
                    MagicDamageRow(),
                    Crew(CrewMemberTalentType.InvisibleDamage, ModifierTypes.DamagePercentBonus),
                    Crew(CrewMemberTalentType.HealerDamage, ModifierTypes.DamagePercentBonus),
                    Crew(CrewMemberTalentType.HealerDuration, ModifierTypes.DurationPercentBonus),
                    MagicCooldownTalentRow(),
                    Stat(ModifierTypes.LiveTime, 3f),
                    Stat(ModifierTypes.Duration, 4f),
                    Stat(ModifierTypes.Duration, 0.07594936f, ModifierGroups.FuseAdd),
                    Stat(ModifierTypes.None, 26f),
                    .. RarityLadder(ModifierTypes.RangePercentBonus, 4, 10f, 20f, 30f),
                    .. Foil(foil, ModifierTypes.DamagePercentBonus),
                ],
                [
                    SpellUpgrade(ModifierTypes.DamagePercentBonus, 50f),
                    TimedLife(0.3f, 0f, 0f),
                    SpellAura(new EntityFilterSettings { AnyFlags = EntityFlags.Creep | EntityFlags.Totem, Ignore = [ModifierTypes.MagicImmune] }, Get(0.5f), shooter: "Aura"),
                    SpellDamager(new EntityFilterSettings { RequireAny = true, Require = [ModifierTypes.Stealth, ModifierTypes.InNight] }, source: "Aura"),
                    SpellCaster(new AbilitySettings
                    {
                        AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff,
                        Duration = DurationGetter(),
                        Modifiers = [Stat(ModifierTypes.AntiStealth, 1f)],
                    }, source: "Aura"),
                    FogWind(damageOnce: false, shooter: "Wind"),
                    SpellDamager(WithHealthOnly(), source: "Wind"),
                    SpellCaster(new AbilitySettings
                    {
                        AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff,
                        Duration = DurationGetter(),
                        Modifiers = [Stat(ModifierTypes.AntiFog, 1f)],
                    }, source: "Wind"),
                ], TowerCraft("flare_magic", 400, withFoil: true)), "the spell table");
        }

        // The foil witch gets no extra percent row; its gain is a larger Range, written over the
        // base row below. The rest, craft call included, is equal in both.
        foreach (bool foil in new[] { false, true })
        {
            // Kept in a local array because the foil replaces one entry by position. Range has to
            // stay at index 3, after the cabin row and the two Damage rows; a row put in before it
            // would make the twin overwrite something else and keep the base's range.
            ModifierSettings[] rows = 
            [
                MagicCabinRow(),
                Stat(ModifierTypes.Damage, 350f),
                Stat(ModifierTypes.Damage, -2.531646f, ModifierGroups.FuseAdd),
                Stat(ModifierTypes.Range, 225f),
                Stat(ModifierTypes.Duration, 4f),
                Stat(ModifierTypes.Duration, 0.06329114f, ModifierGroups.FuseAdd),
                Stat(ModifierTypes.UseCooldown, 15f),
                MagicCooldownTalentRow(),
                MagicDurationRow(),
                MagicRangeRow(),
                MagicDamageRow(),
                Crew(CrewMemberTalentType.HealerDamage, ModifierTypes.DamagePercentBonus),
                Crew(CrewMemberTalentType.HealerDuration, ModifierTypes.DurationPercentBonus),
                Stat(ModifierTypes.None, 49f),
                .. RarityLadder(ModifierTypes.RangePercentBonus, 5, 10f, 20f),
            ];
            if (foil)
            {
                // 225 x 1.2 = 270, the same 20 percent that other twins get through a foil row.
                // Here it sits in the base stat itself, so the list keeps its length.
                rows[3] = Stat(ModifierTypes.Range, 270f);
            }
            // One scan catches the live creeps, since its 100 s cooldown outlasts the spell, and
            // silences them for the Duration stat, 4 s at base. There is no SpellDamager: the
            // damage travels inside the silence ability, which is marked UnderSilenceDamage.
            // Totems are outside the filter and so are neither silenced nor hurt.
            AddUnique(table, foil ? "witch_magic_foil" : "witch_magic", Spell("witch_magic", 0x4001e00400, 0xc801002, rows,
                [
                    SpellUpgrade(ModifierTypes.DurationPercentBonus, 50f),
                    FixedTiming(0.3f, 3f, 0f, 0f),
                    SpellAura(new EntityFilterSettings
                    {
                        AnyFlags = EntityFlags.Creep,
                        States = [EntityStates.Alive],
                        WithHealth = true,
                        Ignore = [ModifierTypes.MagicImmune],
                    }, Get(100f)),
                    SpellCaster(new AbilitySettings
                    {
                        AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff | AbilityTypes.UnderSilenceDamage,
                        Duration = DurationGetter(),
                        Damage = SpellDamage(),
                        Modifiers = [Stat(ModifierTypes.Silence, 1f)],
                    }),
                ], TowerCraft("witch_magic", 2000, withFoil: true)), "the spell table");
        }

        // Hits pass through two stages. The "Aura" scan every 0.5 s feeds the dispeller, which
        // strips buffs and sends its own hits under the name "Dispell". The damager and the
        // BuffImmune debuff listen to that second name, so a target gets them by way of the
        // dispeller and not straight from the scan. BuffImmune lasts 5 s at base, ten times the
        // gap between scans. The record has no upgrade component, rarity ladder or damage-talent
        // row.
        AddUnique(table, "clean_magic", Spell("clean_magic", 0x2001600400, 0x1801002,
            [
                MagicCabinRow(),
                Stat(ModifierTypes.Range, 225f),
                Stat(ModifierTypes.Damage, 85f),
                Stat(ModifierTypes.LiveTime, 5f),
                Stat(ModifierTypes.Duration, 5f),
                Stat(ModifierTypes.UseCooldown, 5f),
                MagicCooldownTalentRow(),
                MagicDurationRow(),
                MagicRangeRow(),
                Stat(ModifierTypes.None, 25f),
            ],
            [
                TimedLife(0.3f, 0f, 0f),
                SpellAura(new EntityFilterSettings
                {
                    AnyFlags = EntityFlags.Creep | EntityFlags.Totem,
                    States = [EntityStates.Alive],
                    Ignore = [ModifierTypes.MagicImmune, ModifierTypes.Underground],
                }, Get(0.5f), shooter: "Aura"),
                new OnTargetHitDispellSettings { RequiredSource = "Aura", DispellBuffs = true, ShooterName = "Dispell" },
                SpellDamager(new EntityFilterSettings { States = [EntityStates.Alive], WithHealth = true }, source: "Dispell"),
                SpellCaster(new AbilitySettings
                {
                    AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff,
                    Duration = DurationGetter(),
                    Modifiers = [Stat(ModifierTypes.BuffImmune, 1f)],
                }, new EntityFilterSettings { States = [EntityStates.Alive] }, source: "Dispell"),
            ], [new EntityCraftSettings { CraftResultId = "clean_magic", IsShard = true, CraftChance = 100, CraftCost = 400 }]), "the spell table");
    }

    /// <summary>A wind that clears the fog parts in range every 0.5 s and hits the live creeps and totems standing in fog.</summary>
    private static WindComponentSettings FogWind(bool damageOnce, string? shooter) => new()
    {
        DamageOnce = damageOnce,
        ShooterName = shooter,
        DamageFilterSettings = new EntityFilterSettings
        {
            AnyFlags = EntityFlags.Creep | EntityFlags.Totem,
            Ignore = [ModifierTypes.MagicImmune, ModifierTypes.Underground],
            Require = [ModifierTypes.InFog],
            States = [EntityStates.Alive],
        },
        Cooldown = Get(0.5f),
        FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Magic | EntityFlags.Fog },
    };

    // ----- curse, spoilage, poison, frost, storm, meteor -----

    private static void AddCurseAndFieldSpells(Dictionary<string, EntitySettings> table)
    {
        // The foil twin differs by one more row, Effectiveness 20, and uses the base's view and
        // craft call.
        foreach (bool foil in new[] { false, true })
        {
            // Every 0.5 s, from FireRate 2, the live creeps and totems with health in range take
            // damage and get the curse renewed; over the base life of 15 s that is about 30
            // pulses. Magic-immune targets are dropped by the aura, so neither part reaches them.
            // A fire-rate change moves both the damage and the gap that the 0.55 s curse has to
            // bridge.
            AddUnique(table, foil ? "curse_magic_foil" : "curse_magic", Spell("curse_magic", 0x2089e00400, 0x171d,
                [
                    MagicCabinRow(),
                    Stat(ModifierTypes.Range, 225f),
                    Stat(ModifierTypes.Damage, 90f),
                    Stat(ModifierTypes.Damage, -0.68354434f, ModifierGroups.FuseAdd),
                    Stat(ModifierTypes.FireRate, 2f),
                    Stat(ModifierTypes.UseCooldown, 45f),
                    MagicCooldownTalentRow(),
                    .. MagicCrewRows(),
                    .. CurseCrewRows(witch: true),
                    Stat(ModifierTypes.LiveTime, 15f),
                    Stat(ModifierTypes.None, 50f),
                    Stat(ModifierTypes.Effectiveness, 1.956011f, ModifierGroups.FuseAdd),
                    .. RarityLadder(ModifierTypes.Effectiveness, 5, 18f, 36f),
                    .. Foil(foil, ModifierTypes.Effectiveness),
                ],
                [
                    SpellUpgrade(ModifierTypes.Effectiveness, 10f),
                    TimedLife(0.3f, 0f, 0f),
                    SpellAura(new EntityFilterSettings
                    {
                        AnyFlags = EntityFlags.Creep | EntityFlags.Totem,
                        WithHealth = true,
                        States = [EntityStates.Alive],
                        Ignore = [ModifierTypes.MagicImmune],
                    }, FireRateCooldown()),
                    SpellDamager(),
                    SpellCaster(SpellCurseAbility(13f)),
                ], TowerCraft("curse_magic", 2000, withFoil: true)), "the spell table");
        }
        // The foil twin has the same rows as the base. What it gains is a higher vulnerability on
        // flying creeps, 31.2 instead of 21.84; against the 15.6 on other creeps that is twice as
        // much rather than 1.4 times.
        foreach (bool foil in new[] { false, true })
        {
            // The damager takes all that the aura finds, but the curse is split by Fly: the first
            // caster excludes the flag and the second demands it, so a creep matches at most one
            // of them. Totems are damaged and not cursed, since both casters ask for Creep. Keep
            // the two filters opposite when changing them, or a flyer would receive both
            // vulnerabilities at once.
            AddUnique(table, foil ? "spoilage_magic_foil" : "spoilage_magic", Spell("spoilage_magic", 0x2089e00400, 0x171d,
                [
                    MagicCabinRow(),
                    Stat(ModifierTypes.Range, 225f),
                    Stat(ModifierTypes.Damage, 90f),
                    Stat(ModifierTypes.Damage, -0.68354434f, ModifierGroups.FuseAdd),
                    Stat(ModifierTypes.FireRate, 2f),
                    Stat(ModifierTypes.UseCooldown, 45f),
                    Stat(ModifierTypes.LiveTime, 15f),
                    Stat(ModifierTypes.None, 50f),
                    Stat(ModifierTypes.Effectiveness, 2.8406925f, ModifierGroups.FuseAdd),
                    MagicCooldownTalentRow(),
                    .. MagicCrewRows(),
                    .. CurseCrewRows(witch: false),
                    .. RarityLadder(ModifierTypes.Effectiveness, 6, 15f),
                ],
                [
                    SpellUpgrade(ModifierTypes.Effectiveness, 10f),
                    TimedLife(0.3f, 0f, 0f),
                    SpellAura(new EntityFilterSettings
                    {
                        AnyFlags = EntityFlags.Creep | EntityFlags.Totem,
                        States = [EntityStates.Alive],
                        Ignore = [ModifierTypes.MagicImmune],
                    }, FireRateCooldown()),
                    SpellDamager(),
                    SpellCaster(SpellCurseAbility(15.6f), new EntityFilterSettings
                    {
                        ContainsFlags = EntityFlags.Creep,
                        NotContainsFlags = EntityFlags.Fly,
                        States = [EntityStates.Alive],
                        Ignore = AirAndTornadoIgnore(),
                    }),
                    SpellCaster(SpellCurseAbility(foil ? 31.2f : 21.84f), new EntityFilterSettings
                    {
                        ContainsFlags = EntityFlags.Creep | EntityFlags.Fly,
                        States = [EntityStates.Alive],
                        Ignore = AirAndTornadoIgnore(),
                    }),
                ], TowerCraft("spoilage_magic", 10000, withFoil: true)), "the spell table");
        }

        // All harm comes from the poison ability, so there is no SpellDamager. The dot lasts as
        // long as the Duration stat, 13 s at base, and ticks twice a second: about 26 ticks from a
        // Damage stat of 10. It can outlive the cloud, which stands for 10 s, and is removed when
        // the target dies. Poison creeps are kept out by the aura. That aura gets a null cooldown,
        // where the other SpellAura calls here pass one.
        AddUnique(table, "poison_magic", Spell("poison_magic", 0x2009600400, 0x1719,
            [
                MagicCabinRow(),
                Stat(ModifierTypes.Range, 112f),
                Stat(ModifierTypes.LiveTime, 10f),
                Stat(ModifierTypes.Duration, 13f),
                Stat(ModifierTypes.Damage, 10f),
                Stat(ModifierTypes.FireRate, 2f),
                Stat(ModifierTypes.UseCooldown, 30f),
                MagicCooldownTalentRow(),
                .. MagicCrewRows(),
                Crew(CrewMemberTalentType.WitchdoctorIncreaseDamage, ModifierTypes.Effectiveness),
                Stat(ModifierTypes.None, 25f),
                .. RarityLadder(ModifierTypes.DamagePercentBonus, 1, 5f, 10f, 15f, 20f, 25f, 30f),
            ],
            [
                SpellUpgrade(ModifierTypes.DamagePercentBonus, 50f),
                TimedLife(0.3f, 0f, 0f),
                SpellAura(new EntityFilterSettings
                {
                    AnyFlags = EntityFlags.Creep | EntityFlags.Totem,
                    NotContainsFlags = EntityFlags.PoisonCreep,
                    WithHealth = true,
                    States = [EntityStates.Alive],
                    Ignore = [ModifierTypes.MagicImmune, ModifierTypes.Underground],
                }, null),
                SpellCaster(new AbilitySettings
                {
                    AbilityType = AbilityTypes.Dot | AbilityTypes.Debuff,
                    AbilityGroup = "Poison",
                    ToHitChance = new ToHitChance { BaseChance = 100f },
                    Duration = DurationGetter(),
                    OnDeadBehavior = OnDeadBehaviors.Remove,
                    Damage = SpellDamage(),
                    TicksPerSecond = 2f,
                    Modifiers = [Stat(ModifierTypes.Poisoned, 1f)],
                }),
            ]), "the spell table");

        // Two auras share the body. "FrostAura" pulses every 0.5 s and renews a 0.55 s slow on
        // ground creeps that have a mover; "DamageAura" has a cooldown of 100 s against a base
        // life of 8 s, so it strikes once. Ground totems match the second filter alone: they are
        // hurt but not frozen. The source names keep the damager off the frost pulses, which would
        // otherwise deal the strike's damage again every half second.
        EntitySettings frost = Spell("frost_magic", 0x22001400400, 0x3f09,
            [
                MagicCabinRow(),
                Stat(ModifierTypes.Range, 225f),
                Stat(ModifierTypes.Damage, 288.75f),
                Stat(ModifierTypes.Damage, -2.5253162f, ModifierGroups.FuseAdd),
                Stat(ModifierTypes.UseCooldown, 45f),
                MagicCooldownTalentRow(),
                .. MagicCrewRows(),
                Stat(ModifierTypes.LiveTime, 8f),
                Stat(ModifierTypes.None, 50f),
                Stat(ModifierTypes.Effectiveness, 0.48279282f, ModifierGroups.FuseAdd),
                .. RarityLadder(ModifierTypes.Effectiveness, 2, 6.67f, 13.34f, 20.01f, 26.68f, 33.35f),
            ],
            [
                SpellUpgrade(ModifierTypes.Effectiveness, 10f),
                TimedLife(0.5f, 0f, 0f),
                SpellAura(new EntityFilterSettings
                {
                    ContainsFlags = EntityFlags.Creep | EntityFlags.Ground,
                    NotContainsFlags = EntityFlags.IceCreep,
                    WithMover = true,
                    States = [EntityStates.Alive],
                    Ignore = [ModifierTypes.MagicImmune, ModifierTypes.Underground],
                }, Get(0.5f), shooter: "FrostAura"),
                SpellCaster(new AbilitySettings
                {
                    AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff,
                    Duration = Get(0.55f),
                    Modifiers = [Stat(ModifierTypes.Frozen, 0.55f), Stat(ModifierTypes.ColdDamageResistance, -90f)],
                    DependentModifiers = [Stat(ModifierTypes.MoveSpeedPercentReduction, 19f, ModifierGroups.AbilitySum)],
                }, source: "FrostAura"),
                SpellAura(new EntityFilterSettings
                {
                    ContainsFlags = EntityFlags.Ground,
                    AnyFlags = EntityFlags.Creep | EntityFlags.Totem,
                    NotContainsFlags = EntityFlags.IceCreep,
                    WithHealth = true,
                    States = [EntityStates.Alive],
                    Ignore = [ModifierTypes.MagicImmune, ModifierTypes.Underground],
                }, Get(100f), shooter: "DamageAura"),
                SpellDamager(source: "DamageAura"),
            ]);
        // Spell leaves Key unset, so it is assigned here before the record is added. The records
        // built here that do this are frost, storm, magma, time stop and swamp, the same five
        // whose abilities list MoveSpeedPercentReduction.
        frost.Key = "frost_magic";
        AddUnique(table, "frost_magic", frost, "the spell table");

        // Works on flyers alone, as the filter wants both Creep and Fly. Since AntiSlow is in the
        // aura's own ignore list, such a creep escapes the damage too, not just the slow. The slow
        // lasts 1.1 s while pulses come every 0.5 s, so it bridges one missed pulse; the base life
        // of 5 s gives about ten pulses. The recipe is a single shard entry with a cost of 400.
        EntitySettings storm = Spell("storm_magic", 0x2089200400, 0x3f11,
            [
                MagicCabinRow(),
                Stat(ModifierTypes.Range, 275f),
                Stat(ModifierTypes.LiveTime, 5f),
                Stat(ModifierTypes.UseCooldown, 25f),
                MagicCooldownTalentRow(),
                .. MagicCrewRows(),
                .. WindCrewRows(),
                Stat(ModifierTypes.Damage, 89.7f),
                Stat(ModifierTypes.FireRate, 2f),
                Stat(ModifierTypes.None, 79f),
                .. RarityLadder(ModifierTypes.Effectiveness, 4, 13.8f, 27.6f, 41.4f),
            ],
            [
                SpellUpgrade(ModifierTypes.LiveTimeBonusPercent, 50f),
                TimedLife(0.5f, 0f, 0f),
                SpellAura(new EntityFilterSettings
                {
                    ContainsFlags = EntityFlags.Creep | EntityFlags.Fly,
                    WithMover = true,
                    States = [EntityStates.Alive],
                    Ignore = [ModifierTypes.MagicImmune, ModifierTypes.AntiSlow],
                }, FireRateCooldown()),
                SpellDamager(WithHealthOnly()),
                SpellCaster(new AbilitySettings
                {
                    AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff,
                    Duration = Get(1.1f),
                    Modifiers = [Stat(ModifierTypes.Slowed, 1f)],
                    DependentModifiers = [Stat(ModifierTypes.MoveSpeedPercentReduction, 29f, ModifierGroups.AbilitySum)],
                }),
            ], [new EntityCraftSettings { CraftResultId = "storm_magic", IsShard = true, CraftChance = 100, CraftCost = 400 }]);
        // Key repeats the table id used in the next call; the two strings are written separately,
        // so a renamed spell needs both changed.
        storm.Key = "storm_magic";
        AddUnique(table, "storm_magic", storm, "the spell table");

        // Besides a DurationPercentBonus of 20, the foil changes the filter of the first stun
        // below from ground creeps to creeps of any kind.
        foreach (bool foil in new[] { false, true })
        {
            // One impact: the 100 s cooldown gives a single scan, the damager hits what has
            // health, and two casters share out the stuns. The base sends ground creeps to the
            // plain stun and flyers to the one with OnGround. In the foil the first filter drops
            // Ground, so a flyer can match both, and a flyer with InAir or TornadoAffected, which
            // the second caster ignores, still gets the plain stun.
            AddUnique(table, foil ? "meteor_magic_foil" : "meteor_magic", Spell("meteor_magic", 0x4001e00400, 0x3e1d,
                [
                    MagicCabinRow(),
                    Stat(ModifierTypes.Range, 225f),
                    Stat(ModifierTypes.Damage, 1140f),
                    Stat(ModifierTypes.Damage, -6.683544f, ModifierGroups.FuseAdd),
                    Stat(ModifierTypes.Duration, 1f),
                    Stat(ModifierTypes.Duration, 0.02f, ModifierGroups.FuseAdd),
                    Stat(ModifierTypes.UseCooldown, 45f),
                    MagicCooldownTalentRow(),
                    .. MagicCrewRows(),
                    .. MeteorCrewRows(),
                    Stat(ModifierTypes.None, 49f),
                    .. RarityLadder(ModifierTypes.DurationPercentBonus, 5, 17.83f, 35.66f),
                    .. Foil(foil, ModifierTypes.DurationPercentBonus),
                ],
                [
                    SpellUpgrade(ModifierTypes.DurationPercentBonus, 50f),
                    FixedTiming(0.5f, 5f, 0f, 0f),
                    SpellAura(new EntityFilterSettings
                    {
                        AnyFlags = EntityFlags.Creep | EntityFlags.Totem,
                        States = [EntityStates.Alive],
                        Ignore = [ModifierTypes.MagicImmune],
                    }, Get(100f), playShoot: true),
                    SpellDamager(WithHealthOnly()),
                    SpellCaster(MeteorStun(onGround: false), new EntityFilterSettings
                    {
                        ContainsFlags = foil ? EntityFlags.Creep : EntityFlags.Creep | EntityFlags.Ground,
                        States = [EntityStates.Alive],
                        Ignore = [ModifierTypes.MagicImmune],
                    }),
                    SpellCaster(MeteorStun(onGround: true), new EntityFilterSettings
                    {
                        ContainsFlags = EntityFlags.Creep | EntityFlags.Fly,
                        States = [EntityStates.Alive],
                        Ignore = AirAndTornadoIgnore(),
                    }),
                ], TowerCraft("meteor_magic", 2000, withFoil: true)), "the spell table");
        }
    }

    /// <summary>
    /// The stun in two forms; the one for flyers also carries OnGround. That modifier matters
    /// outside this spell, as the tornado's filter ignores targets that have it. The chance starts
    /// at 130 and the length comes from the Duration stat, 1 s at base. StunResist 5 belongs to the
    /// same ability, so it lasts no longer than the stun itself.
    /// </summary>
    private static AbilitySettings MeteorStun(bool onGround) => new()
    {
        AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff,
        ToHitChance = new ToHitChance { BaseChance = 130f },
        Duration = DurationGetter(),
        Modifiers = onGround ? [Stat(ModifierTypes.Stun, 1f), Stat(ModifierTypes.OnGround, 1f)] : [Stat(ModifierTypes.Stun, 1f)],
        DependentModifiers = [Stat(ModifierTypes.StunResist, 5f)],
    };

    // ----- magma, judgment, target, fire rain, craft, shield, vision -----

    private static void AddStrikeAndBuffSpells(Dictionary<string, EntitySettings> table)
    {
        // Burning ground that pulses every 0.5 s for 8 s on base stats, about 16 times. Flyers and
        // fire creeps are cut by flag, and targets with InAir by the ignore list. The ability
        // repeats the rows of BurnDebuff with its fire-resistance cut and adds Slowed with a
        // move-speed cut of 9; it does not call BurnDebuff, so a change to the burn has to be made
        // in both. The Frogenglut, MonsterS1 and WerewolfS1 rows appear again in the swamp's list.
        EntitySettings magma = Spell("magma_magic", 0x42089c00400, 0x3f0d,
            [
                MagicCabinRow(),
                Stat(ModifierTypes.Range, 200f),
                Stat(ModifierTypes.Damage, 99f),
                Stat(ModifierTypes.Damage, -0.62658226f, ModifierGroups.FuseAdd),
                Stat(ModifierTypes.FireRate, 2f),
                Stat(ModifierTypes.LiveTime, 8f),
                Stat(ModifierTypes.UseCooldown, 20f),
                MagicCooldownTalentRow(),
                MagicDurationRow(),
                MagicRangeRow(),
                MagicDamageRow(),
                Crew(CrewMemberTalentType.MonsterDamage, ModifierTypes.DamagePercentBonus),
                Crew(CrewMemberTalentType.RockmanDamage, ModifierTypes.DamagePercentBonus),
                Crew(CrewMemberTalentType.FrogenglutDamage, ModifierTypes.DamagePercentBonus),
                Crew(CrewMemberTalentType.FrogenglutFireRate, ModifierTypes.FireRatePercentBonus),
                Crew(CrewMemberTalentType.MonsterS1Damage, ModifierTypes.DamagePercentBonus),
                Crew(CrewMemberTalentType.MonsterS1FireRate, ModifierTypes.FireRatePercentBonus),
                Crew(CrewMemberTalentType.MonsterS1UpgradeLvl, ModifierTypes.MaxUpgradeLevel),
                Crew(CrewMemberTalentType.MonsterS1UpgradeLvlFoil, ModifierTypes.MaxUpgradeLevel),
                Crew(CrewMemberTalentType.WerewolfS1Damage, ModifierTypes.DamagePercentBonus, sum: true),
                Crew(CrewMemberTalentType.WerewolfS1FireRate, ModifierTypes.FireRatePercentBonus, sum: true),
                Crew(CrewMemberTalentType.WerewolfS1UpgradeLvlFoil, ModifierTypes.MaxUpgradeLevel, sum: true),
                Crew(CrewMemberTalentType.WerewolfS1UpgradeLvl, ModifierTypes.MaxUpgradeLevel, sum: true),
                Crew(CrewMemberTalentType.WerewolfS1DamageCastle, ModifierTypes.DamagePercentBonus, sum: true),
                Crew(CrewMemberTalentType.WerewolfS1FireRateCastle, ModifierTypes.FireRatePercentBonus, sum: true),
                Crew(CrewMemberTalentType.WerewolfS1UpgradeLvlFoilCastle, ModifierTypes.MaxUpgradeLevel, sum: true),
                Crew(CrewMemberTalentType.WerewolfS1UpgradeLvlCastle, ModifierTypes.MaxUpgradeLevel, sum: true),
                Crew(CrewMemberTalentType.WerewolfS1ADamage, ModifierTypes.DamagePercentBonus),
                Crew(CrewMemberTalentType.WerewolfS1AFireRate, ModifierTypes.FireRatePercentBonus),
                Stat(ModifierTypes.None, 79f),
                Stat(ModifierTypes.Effectiveness, 1.5098121f, ModifierGroups.FuseAdd),
                .. RarityLadder(ModifierTypes.Effectiveness, 3, 6.67f, 13.34f, 20.01f, 26.68f),
            ],
            [
                SpellUpgrade(ModifierTypes.LiveTimeBonusPercent, 50f),
                TimedLife(0.5f, 0f, 0f),
                SpellAura(new EntityFilterSettings
                {
                    AnyFlags = EntityFlags.Creep | EntityFlags.Totem,
                    NotContainsFlags = EntityFlags.Fly | EntityFlags.FireCreep,
                    States = [EntityStates.Alive],
                    Ignore = [ModifierTypes.MagicImmune, ModifierTypes.InAir],
                }, FireRateCooldown()),
                SpellDamager(WithHealthOnly()),
                SpellCaster(new AbilitySettings
                {
                    AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff,
                    Duration = Get(0.55f),
                    Modifiers = [Stat(ModifierTypes.Burn, 1f), Stat(ModifierTypes.Slowed, 1f), Stat(ModifierTypes.NotResurrected, 1f), Stat(ModifierTypes.FireDamageResistance, -90f)],
                    DependentModifiers = [Stat(ModifierTypes.MoveSpeedPercentReduction, 9f, ModifierGroups.AbilitySum)],
                    OnDeadBehavior = OnDeadBehaviors.Stay,
                }),
            ]);
        magma.Key = "magma_magic";
        AddUnique(table, "magma_magic", magma, "the spell table");

        // Two gains for the foil: 12 targets instead of 10, and a DurationPercentBonus of 20.
        foreach (bool foil in new[] { false, true })
        {
            // The id doubles as the view, so the twins name separate prefabs. Flare, witch, curse
            // and meteor instead give both twins the base's view, so a new foil prefab is needed
            // only for spells that pass the id.
            string id = foil ? "judgment_magic_foil" : "judgment_magic";
            // The components come from StunSpellComponents, which is given the target count and
            // nothing else, so whatever upgrade, timing and stun the spell has is decided in that
            // method. The rows here supply the stats: Damage, Range and Duration with their
            // bonuses. The six crew rows are also part of MeteorCrewRows but are written out here.
            AddUnique(table, id, Spell(id, 0x4001600400, 0x3d19,
                [
                    MagicCabinRow(),
                    Stat(ModifierTypes.Range, 225f),
                    Stat(ModifierTypes.Damage, 2530f),
                    Stat(ModifierTypes.Damage, -1.7974683f, ModifierGroups.FuseAdd),
                    Stat(ModifierTypes.Duration, 1f),
                    Stat(ModifierTypes.Duration, 0.01f, ModifierGroups.FuseAdd),
                    Stat(ModifierTypes.UseCooldown, 20f),
                    MagicDurationRow(),
                    MagicRangeRow(),
                    MagicDamageRow(),
                    Crew(CrewMemberTalentType.MagicgirlChance, ModifierTypes.ToHitChanceBonus),
                    Crew(CrewMemberTalentType.MagicgirlDuration, ModifierTypes.DurationPercentBonus),
                    Crew(CrewMemberTalentType.ChronicleChance, ModifierTypes.ToHitChanceBonus),
                    Crew(CrewMemberTalentType.ChronicleDuration, ModifierTypes.DurationPercentBonus),
                    Crew(CrewMemberTalentType.ChronicleUpgradeLvl, ModifierTypes.MaxUpgradeLevel),
                    Crew(CrewMemberTalentType.ChronicleUpgradeLvlFoil, ModifierTypes.MaxUpgradeLevel),
                    Stat(ModifierTypes.None, 49f),
                    .. RarityLadder(ModifierTypes.DurationPercentBonus, 1, 6.61f, 13.22f, 19.83f, 26.44f, 33.05f, 39.66f),
                    .. Foil(foil, ModifierTypes.DurationPercentBonus),
                ],
                StunSpellComponents(targetsCount: foil ? 12 : 10), TowerCraft("judgment_magic", 10000, withFoil: true)), "the spell table");
        }

        // Picks one target instead of hitting an area: the shooter holds one shot, charged from
        // the start, and compares candidates by Boss, then Creep, then Hp. The hit puts on a dot
        // that ticks once a second for the Duration stat, about 4 ticks at base, and marks the
        // target with AttackPriority and PriorityTarget for the same time. The dot holds all the
        // damage, so once the ability is removed the harm and the mark end together.
        AddUnique(table, "target_magic", Spell("target_magic", 0x4009e00400, 0xc0014e3,
            [
                MagicCabinRow(),
                Stat(ModifierTypes.Range, 113f),
                Stat(ModifierTypes.Damage, 42.9f),
                Stat(ModifierTypes.FireRate, 1f),
                Stat(ModifierTypes.UseCooldown, 15f),
                Stat(ModifierTypes.Duration, 4f),
                Stat(ModifierTypes.Duration, 0.1f, ModifierGroups.FuseAdd),
                MagicCooldownTalentRow(),
                MagicDurationRow(),
                MagicRangeRow(),
                MagicDamageRow(),
                Crew(CrewMemberTalentType.InvisibleDamage, ModifierTypes.DamagePercentBonus),
                Stat(ModifierTypes.None, 49f),
                .. RarityLadder(ModifierTypes.DurationPercentBonus, 3, 6.51f, 13.02f, 19.53f, 26.04f),
            ],
            [
                SpellUpgrade(ModifierTypes.DurationPercentBonus, 50f),
                FixedTiming(0.3f, 5f, 0f, 0f),
                new ShooterSettings
                {
                    ActiveInFog = true,
                    FilterSettings = new EntityFilterSettings
                    {
                        AnyFlags = EntityFlags.Creep | EntityFlags.Totem,
                        States = [EntityStates.Alive],
                        WithHealth = true,
                        Ignore = [ModifierTypes.MagicImmune],
                    },
                    SortSettings = [EntityComparers.Boss, EntityComparers.Creep, EntityComparers.Hp],
                    Ammunition = new Ammunition { ShotsCount = 1, ChargedOnStart = true },
                    TargetsCount = 1,
                    UpdateCondition = UpdateCondition.OnAliveShoot,
                },
                SpellCaster(new AbilitySettings
                {
                    AbilityType = AbilityTypes.Dot | AbilityTypes.Removable | AbilityTypes.Debuff,
                    Damage = SpellDamage(),
                    Duration = DurationGetter(),
                    TicksPerSecond = 1f,
                    Modifiers = [Stat(ModifierTypes.AttackPriority, 300f), Stat(ModifierTypes.PriorityTarget, 1f)],
                }),
                new OnTargetHitAttachingSettings { ViewTransform = ViewTransforms.Main, StickType = FxStickTypes.StickRotationIdentity },
            ]), "the spell table");

        // The foil adds a DamagePercentBonus of 20 and has a view of its own, since the id is
        // passed for both.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "firerain_magic_foil" : "firerain_magic";
            // FireRate 2 gives a pulse every 0.5 s, about 8 in the base life of 4 s. A pulse
            // damages and renews the 0.55 s burn, which also lowers fire resistance; fire creeps
            // are outside the aura and get neither. The duration talents of the crew are given as
            // LiveTimeBonusPercent, so for this spell they mean more pulses, not a longer burn.
            AddUnique(table, id, Spell(id, 0x42089600400, 0x40121b,
                [
                    MagicCabinRow(),
                    Stat(ModifierTypes.Range, 225f),
                    Stat(ModifierTypes.FireRate, 2f),
                    Stat(ModifierTypes.Damage, 102.00001f),
                    Stat(ModifierTypes.LiveTime, 4f),
                    Stat(ModifierTypes.UseCooldown, 20f),
                    MagicCooldownTalentRow(),
                    MagicDurationRow(),
                    MagicRangeRow(),
                    MagicDamageRow(),
                    Crew(CrewMemberTalentType.FireLadyDamage, ModifierTypes.DamagePercentBonus),
                    Crew(CrewMemberTalentType.FireLadyDuration, ModifierTypes.LiveTimeBonusPercent),
                    Crew(CrewMemberTalentType.FirefoxS1Damage, ModifierTypes.DamagePercentBonus),
                    Crew(CrewMemberTalentType.FirefoxS1Duration, ModifierTypes.LiveTimeBonusPercent),
                    Crew(CrewMemberTalentType.FirefoxS4Damage, ModifierTypes.DamagePercentBonus),
                    Crew(CrewMemberTalentType.FirefoxS4Duration, ModifierTypes.LiveTimeBonusPercent),
                    Crew(CrewMemberTalentType.WendigoDamage, ModifierTypes.DamagePercentBonus),
                    Crew(CrewMemberTalentType.WendigoDuration, ModifierTypes.LiveTimeBonusPercent),
                    Crew(CrewMemberTalentType.WendigoUpgradeLvl, ModifierTypes.MaxUpgradeLevel),
                    Crew(CrewMemberTalentType.WendigoUpgradeLvlFoil, ModifierTypes.MaxUpgradeLevel),
                    Crew(CrewMemberTalentType.FireMasterDamage, ModifierTypes.DamagePercentBonus, sum: true),
                    Crew(CrewMemberTalentType.FireMasterDuration, ModifierTypes.LiveTimeBonusPercent, sum: true),
                    Crew(CrewMemberTalentType.FireMasterUpgradeLvl, ModifierTypes.MaxUpgradeLevel, sum: true),
                    Crew(CrewMemberTalentType.FireMasterUpgradeLvlFoil, ModifierTypes.MaxUpgradeLevel, sum: true),
                    Crew(CrewMemberTalentType.FireMasterDamageCastle, ModifierTypes.DamagePercentBonus, sum: true),
                    Crew(CrewMemberTalentType.FireMasterDurationCastle, ModifierTypes.LiveTimeBonusPercent, sum: true),
                    Crew(CrewMemberTalentType.FireMasterUpgradeLvlCastle, ModifierTypes.MaxUpgradeLevel, sum: true),
                    Crew(CrewMemberTalentType.FireMasterUpgradeLvlFoilCastle, ModifierTypes.MaxUpgradeLevel, sum: true),
                    Stat(ModifierTypes.None, 25f),
                    .. RarityLadder(ModifierTypes.LiveTimeBonusPercent, 5, 12.5f, 25f),
                    .. Foil(foil, ModifierTypes.DamagePercentBonus),
                ],
                [
                    SpellUpgrade(ModifierTypes.DamagePercentBonus, 50f),
                    TimedLife(0.5f, 0f, 0.5f),
                    SpellAura(new EntityFilterSettings
                    {
                        AnyFlags = EntityFlags.Creep | EntityFlags.Totem,
                        NotContainsFlags = EntityFlags.FireCreep,
                        States = [EntityStates.Alive],
                        WithHealth = true,
                        Ignore = [ModifierTypes.MagicImmune, ModifierTypes.Underground],
                    }, FireRateCooldown(), playShoot: true),
                    SpellDamager(),
                    SpellCaster(BurnDebuff(fireResistance: true)),
                ], TowerCraft("firerain_magic", 2000, withFoil: true)), "the spell table");
        }

        // The crafting card's battle record: a spell body that does nothing.
        AddUnique(table, "craft_magic", Spell("firerain_magic", 0x2001000400, 0x40121b,
            [
                new CabinModifierSettings(),
                new TalentModifierSettings(),
                Stat(ModifierTypes.None, 25f),
                new RarityModifierSettings { Rarity = 5, ModType = ModifierTypes.LiveTimeBonusPercent, Value = 12.5f },
            ],
            [new UpgradeComponentSettings(), new StateSwitcherSettings(), new AuraComponentSettings(), new OnTargetHitDamagerSettings(), new OnTargetHitCasterSettings()]),
            "the spell table");

        // A single scan takes creeps, totems and towers alike, and the two handlers part them: the
        // damager accepts creeps and totems, the caster towers. Without the damager's filter the
        // spell would hurt the towers it shields. The barrier heals a tenth of top health each
        // second, so 8 s at base come to 80 percent, beside a resistance of 60. After the Inventor
        // and Assassin rows come eighteen that equal DeadlinessCrewRows but are written out.
        AddUnique(table, "shield_magic", Spell("shield_magic", 0x4005000400, 0xc1002,
            [
                MagicCabinRow(),
                Stat(ModifierTypes.Damage, 126.5f),
                Stat(ModifierTypes.Damage, -0.25316456f, ModifierGroups.FuseAdd),
                Stat(ModifierTypes.Range, 250f),
                Stat(ModifierTypes.UseCooldown, 15f),
                MagicCooldownTalentRow(),
                MagicDurationRow(),
                MagicRangeRow(),
                MagicDamageRow(),
                Crew(CrewMemberTalentType.InventorEffectiveness, ModifierTypes.Effectiveness),
                Crew(CrewMemberTalentType.AssassinEffectiveness, ModifierTypes.Effectiveness),
                Crew(CrewMemberTalentType.DoctrineEffectiveness, ModifierTypes.Effectiveness),
                Crew(CrewMemberTalentType.DoctrineRange, ModifierTypes.RangePercentBonus),
                Crew(CrewMemberTalentType.ArtistEffectiveness, ModifierTypes.Effectiveness),
                Crew(CrewMemberTalentType.ArtistRange, ModifierTypes.RangePercentBonus),
                Crew(CrewMemberTalentType.MageS1Effectiveness, ModifierTypes.Effectiveness),
                Crew(CrewMemberTalentType.MageS1Range, ModifierTypes.RangePercentBonus),
                Crew(CrewMemberTalentType.ReaperEffectiveness, ModifierTypes.Effectiveness),
                Crew(CrewMemberTalentType.ReaperRange, ModifierTypes.RangePercentBonus),
                Crew(CrewMemberTalentType.ReaperUpgradeLvl, ModifierTypes.MaxUpgradeLevel),
                Crew(CrewMemberTalentType.ReaperUpgradeLvlFoil, ModifierTypes.MaxUpgradeLevel),
                Crew(CrewMemberTalentType.WatercolorEffectiveness, ModifierTypes.Effectiveness, sum: true),
                Crew(CrewMemberTalentType.WatercolorRange, ModifierTypes.RangePercentBonus, sum: true),
                Crew(CrewMemberTalentType.WatercolorUpgradeLvl, ModifierTypes.MaxUpgradeLevel, sum: true),
                Crew(CrewMemberTalentType.WatercolorUpgradeLvlFoil, ModifierTypes.MaxUpgradeLevel, sum: true),
                Crew(CrewMemberTalentType.WatercolorEffectivenessCastle, ModifierTypes.Effectiveness, sum: true),
                Crew(CrewMemberTalentType.WatercolorRangeCastle, ModifierTypes.RangePercentBonus, sum: true),
                Crew(CrewMemberTalentType.WatercolorUpgradeLvlCastle, ModifierTypes.MaxUpgradeLevel, sum: true),
                Crew(CrewMemberTalentType.WatercolorUpgradeLvlFoilCastle, ModifierTypes.MaxUpgradeLevel, sum: true),
                Stat(ModifierTypes.Duration, 8f),
                Stat(ModifierTypes.None, 49f),
                Stat(ModifierTypes.Effectiveness, 0.42194095f, ModifierGroups.FuseAdd),
                .. RarityLadder(ModifierTypes.DurationPercentBonus, 3, 12.5f, 25f, 37.5f, 50f),
            ],
            [
                SpellUpgrade(ModifierTypes.DurationPercentBonus, 50f),
                FixedTiming(1f, 5f, 0f, 0f),
                SpellAura(new EntityFilterSettings
                {
                    AnyFlags = EntityFlags.Creep | EntityFlags.Totem | EntityFlags.Tower,
                    States = [EntityStates.Alive],
                    WithHealth = true,
                    Ignore = [ModifierTypes.MagicImmune],
                }, Get(100f)),
                SpellDamager(new EntityFilterSettings { AnyFlags = EntityFlags.Creep | EntityFlags.Totem, WithHealth = true }, playHit: true),
                SpellCaster(BarrierAbility(60f), TowersOnly()),
            ]), "the spell table");

        // The row lists are written out twice because the twins differ in several places. The foil
        // has Range 270 against 225, lacks the HealerIncreaseDuration row, and puts
        // InvisibleDamage after the Healer rows instead of before them. A change to a common row
        // has to be made in both lists.
        foreach (bool foil in new[] { false, true })
        {
            // Damages creeps and totems once and buffs the towers in range for the Duration stat,
            // 4 s at base, with resistance 100, AntiMisfire and TrueVision. That resistance is a
            // plain modifier, whereas the shield's 60 is a dependent one. The aura does not ask
            // for health, so a tower without it can still be buffed; the damager therefore asks
            // for health in its own filter.
            AddUnique(table, foil ? "vision_magic_foil" : "vision_magic", Spell("vision_magic", 0x4005000400, 0x23e1002,
                foil
                    ? [
                        MagicCabinRow(),
                        Stat(ModifierTypes.Range, 270f),
                        Stat(ModifierTypes.Damage, 228.00002f),
                        Stat(ModifierTypes.Damage, -2.1265824f, ModifierGroups.FuseAdd),
                        Stat(ModifierTypes.UseCooldown, 20f),
                        MagicCooldownTalentRow(),
                        MagicDurationRow(),
                        MagicRangeRow(),
                        Crew(CrewMemberTalentType.HealerDamage, ModifierTypes.DamagePercentBonus),
                        Crew(CrewMemberTalentType.HealerDuration, ModifierTypes.DurationPercentBonus),
                        Crew(CrewMemberTalentType.InvisibleDamage, ModifierTypes.DamagePercentBonus),
                        Stat(ModifierTypes.Duration, 4f),
                        Stat(ModifierTypes.Duration, 0.1f, ModifierGroups.FuseAdd),
                        Stat(ModifierTypes.None, 49f),
                        .. RarityLadder(ModifierTypes.RangePercentBonus, 5, 15f, 30f),
                    ]
                    : [
                        MagicCabinRow(),
                        Stat(ModifierTypes.Range, 225f),
                        Stat(ModifierTypes.Damage, 228.00002f),
                        Stat(ModifierTypes.Damage, -2.1265824f, ModifierGroups.FuseAdd),
                        Stat(ModifierTypes.UseCooldown, 20f),
                        MagicCooldownTalentRow(),
                        MagicDurationRow(),
                        MagicRangeRow(),
                        Crew(CrewMemberTalentType.HealerIncreaseDuration, ModifierTypes.LiveTimeBonusPercent),
                        Crew(CrewMemberTalentType.InvisibleDamage, ModifierTypes.DamagePercentBonus),
                        Crew(CrewMemberTalentType.HealerDamage, ModifierTypes.DamagePercentBonus),
                        Crew(CrewMemberTalentType.HealerDuration, ModifierTypes.DurationPercentBonus),
                        Stat(ModifierTypes.Duration, 4f),
                        Stat(ModifierTypes.Duration, 0.1f, ModifierGroups.FuseAdd),
                        Stat(ModifierTypes.None, 49f),
                        .. RarityLadder(ModifierTypes.RangePercentBonus, 5, 15f, 30f),
                    ],
                [
                    SpellUpgrade(ModifierTypes.DurationPercentBonus, 50f),
                    FixedTiming(0.5f, 5f, 0f, 0f),
                    SpellAura(new EntityFilterSettings
                    {
                        AnyFlags = EntityFlags.Creep | EntityFlags.Totem | EntityFlags.Tower,
                        States = [EntityStates.Alive],
                        Ignore = [ModifierTypes.MagicImmune],
                    }, Get(100f)),
                    SpellDamager(new EntityFilterSettings { AnyFlags = EntityFlags.Creep | EntityFlags.Totem, WithHealth = true }),
                    SpellCaster(new AbilitySettings
                    {
                        AbilityType = AbilityTypes.Buff | AbilityTypes.Removable,
                        Duration = DurationGetter(),
                        Modifiers = [Stat(ModifierTypes.UniversalDamageResistance, 100f), Stat(ModifierTypes.AntiMisfire, 1f), Stat(ModifierTypes.TrueVision, 1f)],
                    }, TowersOnly()),
                ], TowerCraft("vision_magic", 2000, withFoil: true)), "the spell table");
        }
    }

    /// <summary>The towers' barrier: a heal of a tenth of their own top health each second, defended, and a damage resistance.</summary>
    private static AbilitySettings BarrierAbility(float resistance) => new()
    {
        AbilityType = AbilityTypes.Dot | AbilityTypes.Buff | AbilityTypes.Removable,
        Heal = new Heal { Value = 0.1f, ModType = ModifierTypes.MaxHP, FromTarget = true },
        Duration = DurationGetter(),
        TicksPerSecond = 1f,
        Modifiers = [Stat(ModifierTypes.Defended, 1f)],
        DependentModifiers = [Stat(ModifierTypes.UniversalDamageResistance, resistance)],
    };

    /// <summary>The towers' damage buff of the deadliness spells.</summary>
    private static AbilitySettings DeadlinessBuff(float damageBonus) => new()
    {
        AbilityType = AbilityTypes.Buff | AbilityTypes.Removable,
        Duration = DurationGetter(),
        Modifiers = [Stat(ModifierTypes.Deadliness, 1f)],
        DependentModifiers = [Stat(ModifierTypes.DamagePercentBonus, damageBonus, ModifierGroups.AbilitySum)],
    };

    /// <summary>The second buff of the towers whose effectiveness a buff raises.</summary>
    private static OnTargetHitCasterSettings EfficiencyBuff() => SpellCaster(new AbilitySettings
    {
        AbilityType = AbilityTypes.Buff | AbilityTypes.Removable,
        Duration = DurationGetter(),
        DependentModifiers = [Stat(ModifierTypes.Effectiveness, 13f, ModifierGroups.AbilitySum)],
    }, TowersOnly(EntityFlags.EfficiencyAffectedByBuff));

    // ----- deadliness, thunderball, fireball, teleport, Lumen bomb, mine trap -----

    private static void AddAreaSpells(Dictionary<string, EntitySettings> table)
    {
        // Compared with the legend and mythic forms, this one has Inventor and Assassin rows as
        // well, and its rarity ladder starts lower, at 2 instead of 5. The two arguments of
        // DeadlinessComponents give an upgrade of 10 Effectiveness and a tower damage bonus of 13.
        // No craft settings are passed.
        AddUnique(table, "deadliness_magic", Spell("deadliness_magic", 0x4005000400, 0x1,
            [
                MagicCabinRow(),
                Stat(ModifierTypes.Range, 188f),
                Stat(ModifierTypes.Damage, 246.74998f),
                Stat(ModifierTypes.Damage, -2.6582277f, ModifierGroups.FuseAdd),
                Stat(ModifierTypes.UseCooldown, 20f),
                MagicCooldownTalentRow(),
                .. MagicCrewRows(),
                Crew(CrewMemberTalentType.InventorEffectiveness, ModifierTypes.Effectiveness),
                Crew(CrewMemberTalentType.AssassinEffectiveness, ModifierTypes.Effectiveness),
                .. DeadlinessCrewRows(),
                Stat(ModifierTypes.Duration, 5f),
                Stat(ModifierTypes.None, 50f),
                Stat(ModifierTypes.Effectiveness, 3.1158717f, ModifierGroups.FuseAdd),
                .. RarityLadder(ModifierTypes.DurationPercentBonus, 2, 20f, 40f, 60f, 80f, 100f),
            ],
            DeadlinessComponents(10f, 13f)), "the spell table");
        // The twins share damage, range and the tower bonus of 25. The foil ends with an
        // Effectiveness row of 20, has an upgrade worth 50 instead of 10, and holds 49 rather than
        // 50 in its None row, so the lists are written apart and common rows need changing in
        // both.
        foreach (bool foil in new[] { false, true })
        {
            // The rarity ladder holds just two values, 80 and 100, from 5 on. They equal the last
            // two of the five that deadliness_magic lists from 2 on, so the two forms give the
            // same duration bonus wherever both ladders apply. Both twins use the base's view.
            AddUnique(table, foil ? "legend_deadliness_magic_foil" : "legend_deadliness_magic", Spell("legend_deadliness_magic", 0x4005000400, 0x1,
                foil
                    ? [
                        MagicCabinRow(),
                        Stat(ModifierTypes.Range, 188f),
                        Stat(ModifierTypes.Damage, 425.24997f),
                        Stat(ModifierTypes.Damage, -4.186709f, ModifierGroups.FuseAdd),
                        Stat(ModifierTypes.UseCooldown, 20f),
                        MagicCooldownTalentRow(),
                        .. MagicCrewRows(),
                        .. DeadlinessCrewRows(),
                        Stat(ModifierTypes.Duration, 5f),
                        Stat(ModifierTypes.None, 49f),
                        Stat(ModifierTypes.Effectiveness, 2.0253162f, ModifierGroups.FuseAdd),
                        .. RarityLadder(ModifierTypes.DurationPercentBonus, 5, 80f, 100f),
                        FoilRow(ModifierTypes.Effectiveness, 20f),
                    ]
                    : [
                        MagicCabinRow(),
                        Stat(ModifierTypes.Range, 188f),
                        Stat(ModifierTypes.Damage, 425.24997f),
                        Stat(ModifierTypes.Damage, -4.186709f, ModifierGroups.FuseAdd),
                        Stat(ModifierTypes.UseCooldown, 20f),
                        MagicCooldownTalentRow(),
                        .. MagicCrewRows(),
                        .. DeadlinessCrewRows(),
                        Stat(ModifierTypes.Duration, 5f),
                        Stat(ModifierTypes.None, 50f),
                        Stat(ModifierTypes.Effectiveness, 2.0253162f, ModifierGroups.FuseAdd),
                        .. RarityLadder(ModifierTypes.DurationPercentBonus, 5, 80f, 100f),
                    ],
                DeadlinessComponents(foil ? 50f : 10f, 25f), TowerCraft("legend_deadliness_magic", 2000, withFoil: true)), "the spell table");
        }
        // The foil gains a DamagePercentBonus of 20 and its own view; timing, aura and craft call
        // are the same for both.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "thunderball_magic_foil" : "thunderball_magic";
            // One heavy blow with no ability after it: StrikeAura scans once, and the damager
            // needs no filter because the aura already asks for live targets with health that are
            // neither magic-immune nor underground. The timings add up to 3.3 s, well under the
            // aura's 100 s cooldown.
            AddUnique(table, id, Spell(id, 0x1600400, 0x1419,
                [
                    MagicCabinRow(),
                    Stat(ModifierTypes.Range, 135f),
                    Stat(ModifierTypes.Damage, 1000f),
                    Stat(ModifierTypes.UseCooldown, 45f),
                    MagicCooldownTalentRow(),
                    .. MagicCrewRows(),
                    Crew(CrewMemberTalentType.ManawyrmDamage, ModifierTypes.DamagePercentBonus),
                    Crew(CrewMemberTalentType.PlaneDamage, ModifierTypes.DamagePercentBonus),
                    Crew(CrewMemberTalentType.PlaneFireRate, ModifierTypes.FireRatePercentBonus),
                    Crew(CrewMemberTalentType.RockmanV2Damage, ModifierTypes.DamagePercentBonus),
                    Crew(CrewMemberTalentType.RockmanV2FireRate, ModifierTypes.FireRatePercentBonus),
                    Crew(CrewMemberTalentType.RockmanS2Damage, ModifierTypes.DamagePercentBonus),
                    Crew(CrewMemberTalentType.RockmanS2FireRate, ModifierTypes.FireRatePercentBonus),
                    Crew(CrewMemberTalentType.BerserkDamage, ModifierTypes.DamagePercentBonus),
                    Crew(CrewMemberTalentType.BerserkFirerate, ModifierTypes.DamagePercentBonus),
                    Crew(CrewMemberTalentType.BerserkS1Damage, ModifierTypes.DamagePercentBonus),
                    Crew(CrewMemberTalentType.BerserkS1Firerate, ModifierTypes.FireRatePercentBonus),
                    Crew(CrewMemberTalentType.BerserkS1UpgradeLvl, ModifierTypes.MaxUpgradeLevel),
                    Crew(CrewMemberTalentType.BerserkS1UpgradeLvlFoil, ModifierTypes.MaxUpgradeLevel),
                    Stat(ModifierTypes.None, 25f),
                    .. RarityLadder(ModifierTypes.DamagePercentBonus, 1, 5f, 10f, 15f, 20f, 25f, 30f),
                    .. Foil(foil, ModifierTypes.DamagePercentBonus),
                ],
                [
                    SpellUpgrade(ModifierTypes.DamagePercentBonus, 50f),
                    FixedTiming(1.3f, 0.5f, 0f, 1.5f),
                    StrikeAura(EntityFlags.Creep | EntityFlags.Totem),
                    SpellDamager(),
                ], TowerCraft("thunderball_magic", 400, withFoil: true)), "the spell table");
        }
        // Besides a DamagePercentBonus of 20, the foil drops an exception: the base passes
        // FireCreep to StrikeAura as a flag to leave out, the foil passes None, so its blow and
        // its burn reach fire creeps too.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "fireball_magic_foil" : "fireball_magic";
            // The blow and the burn answer the same hit, so whatever StrikeAura leaves out gets
            // neither. The burn lasts a fixed 0.55 s and is not renewed, as there is no second
            // scan, and no duration row can lengthen it. Unlike the thunderball, this spell passes
            // no craft settings.
            AddUnique(table, id, Spell(id, 0x40001600400, 0x40121b,
                [
                    MagicCabinRow(),
                    Stat(ModifierTypes.Range, 250f),
                    Stat(ModifierTypes.Damage, 306f),
                    Stat(ModifierTypes.UseCooldown, 30f),
                    MagicCooldownTalentRow(),
                    .. MagicCrewRows(),
                    Stat(ModifierTypes.None, 25f),
                    .. RarityLadder(ModifierTypes.DamagePercentBonus, 1, 5f, 10f, 15f, 20f, 25f, 30f),
                    .. Foil(foil, ModifierTypes.DamagePercentBonus),
                ],
                [
                    SpellUpgrade(ModifierTypes.DamagePercentBonus, 50f),
                    FixedTiming(0.8f, 2.5f, 0f, 0f),
                    StrikeAura(EntityFlags.Creep | EntityFlags.Totem, foil ? EntityFlags.None : EntityFlags.FireCreep),
                    SpellDamager(),
                    SpellCaster(BurnDebuff(fireResistance: true)),
                ]), "the spell table");
        }
        // The foil adds ToHitChanceBonus 20, the stat that the upgrade and the rarity ladder raise
        // as well, so all three work on the chance and none on damage or distance.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "teleport_magic_foil" : "teleport_magic";
            // withPath narrows the strike to targets with a path component, so an entity without
            // one is not damaged either. The hit then moves the target by 500, a distance that
            // depends on effectiveness. The TeleportResist debuff goes to live creeps and not to
            // totems. The number 90 is written twice, as the teleport's Power and as the base
            // chance that feeds the card's information; changing one leaves the other as it was.
            AddUnique(table, id, Spell(id, 0x40001600400, 0x40121b,
                [
                    MagicCabinRow(2f),
                    Stat(ModifierTypes.Range, 250f),
                    Stat(ModifierTypes.Damage, 306f),
                    Stat(ModifierTypes.ToHitChanceBonus, 0.24457371f, ModifierGroups.FuseAdd),
                    Stat(ModifierTypes.UseCooldown, 30f),
                    MagicCooldownTalentRow(),
                    .. MagicCrewRows(),
                    Crew(CrewMemberTalentType.ElectraToHitChanceBonus, ModifierTypes.ToHitChanceBonus),
                    Crew(CrewMemberTalentType.ElectraEffectiveness, ModifierTypes.Effectiveness),
                    Crew(CrewMemberTalentType.ElectraUpgradeLvl, ModifierTypes.MaxUpgradeLevel),
                    Crew(CrewMemberTalentType.ElectraUpgradeLvlFoil, ModifierTypes.MaxUpgradeLevel),
                    Stat(ModifierTypes.None, 45f),
                    .. RarityLadder(ModifierTypes.ToHitChanceBonus, 5, 8.82f, 13.64f),
                    .. Foil(foil, ModifierTypes.ToHitChanceBonus),
                ],
                [
                    SpellUpgrade(ModifierTypes.ToHitChanceBonus, 5f),
                    FixedTiming(0.2f, 2.5f, 0f, 0f),
                    StrikeAura(EntityFlags.Creep | EntityFlags.Totem, withPath: true),
                    SpellDamager(),
                    new OnTargetHitTeleportSettings { Distance = Get(500f, dependsEffectiveness: true), Power = 90f },
                    SpellCaster(new AbilitySettings
                    {
                        AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff,
                        AbilityGroup = "Teleport",
                        Duration = DurationGetter(),
                        Modifiers = [Stat(ModifierTypes.TeleportResist, 5f)],
                    }, new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, States = [EntityStates.Alive] }),
                    // Never cast (no hit carries this source): it gives the card's information its base hit chance.
                    SpellCaster(new AbilitySettings { ToHitChance = new ToHitChance { BaseChance = 90f } }, source: "NotExisted"),
                ], TowerCraft("teleport_magic", 10000, withFoil: true)), "the spell table");
        }
        // The foil adds a DamagePercentBonus of 20 and uses its own view.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "lumen_bomb_magic_foil" : "lumen_bomb_magic";
            // A strike with a short reach, Range 75 against the fireball's 250. Its burn is the
            // form without the fire-resistance cut and asks for a live target, while the
            // fireball's burn has no such filter. As with the fireball, neither twin gets craft
            // settings.
            AddUnique(table, id, Spell(id, 0x1600400, 0x40141b,
                [
                    MagicCabinRow(),
                    Stat(ModifierTypes.Range, 75f),
                    Stat(ModifierTypes.Damage, 750f),
                    Stat(ModifierTypes.UseCooldown, 60f),
                    MagicCooldownTalentRow(),
                    .. MagicCrewRows(),
                    Stat(ModifierTypes.None, 25f),
                    .. RarityLadder(ModifierTypes.DamagePercentBonus, 1, 5f, 10f, 15f, 20f, 25f, 30f),
                    .. Foil(foil, ModifierTypes.DamagePercentBonus),
                ],
                [
                    SpellUpgrade(ModifierTypes.DamagePercentBonus, 50f),
                    FixedTiming(0.9f, 0.5f, 0f, 2f),
                    StrikeAura(EntityFlags.Creep | EntityFlags.Totem),
                    SpellDamager(),
                    SpellCaster(BurnDebuff(fireResistance: false), new EntityFilterSettings { States = [EntityStates.Alive] }),
                ]), "the spell table");
        }

        // Works in two stages. The trigger watches a radius of 50 for live ground creeps with
        // health, and its hits, named "MineTrapTrigger", have a damager of their own that deals
        // 1.1 times MaxHP. The blast is a separate aura that runs OnDead, so it waits until the
        // body is dead; it takes flyers and totems as well as ground creeps. The names keep the
        // spell damage to the blast. The rows give the body a MaxHP of 1, and the count component
        // sets a limit of 100 for its group.
        EntitySettings mine = Spell("mine_trap_magic", 0x1c00400, 0x160d,
            [
                MagicCabinRow(),
                Stat(ModifierTypes.MaxHP, 1f),
                Stat(ModifierTypes.Range, 188f),
                Stat(ModifierTypes.Damage, 263f),
                Stat(ModifierTypes.UseCooldown, 20f),
                MagicCooldownTalentRow(),
                .. MagicCrewRows(),
                Stat(ModifierTypes.None, 25f),
                .. RarityLadder(ModifierTypes.DamagePercentBonus, 1, 5f, 10f, 15f, 20f, 25f, 30f),
            ],
            [
                SpellUpgrade(ModifierTypes.DamagePercentBonus, 50f),
                FixedTiming(1.5f, -1f, 2f, 0f),
                new HealthComponentSettings { StartHPCoef = 1f },
                new MaxCountComponentSettings { GroupName = "mine_trap_magic", MaxCount = Get(100f), StateForDelete = EntityStates.Despawn, StateWhenDelete = EntityStates.Dead },
                new TriggerComponentSettings
                {
                    ShooterName = "MineTrapTrigger",
                    Radius = Get(50f),
                    FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep | EntityFlags.Ground, WithHealth = true, States = [EntityStates.Alive] },
                },
                new OnTargetHitDamagerSettings
                {
                    RequiredSource = "MineTrapTrigger",
                    Damage = new Damage { Value = 1.1f, ModType = ModifierTypes.MaxHP, DamageType = DamageTypes.Universal },
                },
                SpellAura(new EntityFilterSettings
                {
                    AnyFlags = EntityFlags.Creep | EntityFlags.Totem,
                    WithHealth = true,
                    States = [EntityStates.Alive],
                    Ignore = [ModifierTypes.MagicImmune],
                }, Get(100f), shooter: "MineTrapAOE", playShoot: true, condition: UpdateCondition.OnDead),
                SpellDamager(source: "MineTrapAOE"),
            ]);
        // Set afterwards, as Spell takes no placing rule. The mine is the one record here with
        // such a rule: it asks for a path tile that is not occupied and not in block range.
        mine.PlaceNodeFilter = new NodeFilterSettings { ContainsTypes = TileTypes.Path, NotOccupied = true, NotInBlockRange = true };
        AddUnique(table, "mine_trap_magic", mine, "the spell table");
    }

    /// <summary>
    /// Shared by the deadliness and legend deadliness records; the mythic form lists its own parts
    /// because it splits the towers in two. One scan takes creeps, totems and towers, then filters
    /// part them: damage for the first two, DeadlinessBuff for the towers, and EfficiencyBuff on
    /// top for towers with the matching flag. The first number goes to the upgrade row, the second
    /// to the towers' damage bonus. Both are floats, so swapped arguments would still compile.
    /// </summary>
    private static EntityComponentSettings[] DeadlinessComponents(float upgradeEffectiveness, float towerDamageBonus) =>
    [
        SpellUpgrade(ModifierTypes.Effectiveness, upgradeEffectiveness),
        FixedTiming(0.3f, 1f, 0f, 0f),
        StrikeAura(EntityFlags.Creep | EntityFlags.Totem | EntityFlags.Tower),
        SpellDamager(new EntityFilterSettings { AnyFlags = EntityFlags.Creep | EntityFlags.Totem }, playHit: true),
        SpellCaster(DeadlinessBuff(towerDamageBonus), TowersOnly()),
        EfficiencyBuff(),
    ];

    // ----- Lumen explosion, tornado, time stop, swamp, gold dust barrier, mythic deadliness -----

    private static void AddLastSpells(Dictionary<string, EntitySettings> table)
    {
        // The twins get equal components; the foil adds a DamagePercentBonus of 20 and lists three
        // crew rows in another order.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "lumen_explosion_magic_foil" : "lumen_explosion_magic";
            // Held in a local so that the foil can reorder it. With the three rows of
            // MagicCrewRows at 7 to 9, the Unicorn fire-rate row sits at 13 and the two BardS2
            // rows at 14 and 15. The swap below relies on these positions, so a row inserted
            // earlier, or one added to MagicCrewRows, means changing its indices.
            ModifierSettings[] rows = 
            [
                MagicCabinRow(),
                Stat(ModifierTypes.Range, 250f),
                Stat(ModifierTypes.Cooldown, 2f),
                Stat(ModifierTypes.Damage, 152f),
                Stat(ModifierTypes.LumenCarrierDamagePercentBonus, 100f),
                Stat(ModifierTypes.UseCooldown, 25f),
                MagicCooldownTalentRow(),
                .. MagicCrewRows(),
                Crew(CrewMemberTalentType.NagaDamage, ModifierTypes.DamagePercentBonus),
                Crew(CrewMemberTalentType.DryadDamage, ModifierTypes.DamagePercentBonus),
                Crew(CrewMemberTalentType.UnicornDamage, ModifierTypes.DamagePercentBonus),
                Crew(CrewMemberTalentType.UnicornFireRate, ModifierTypes.FireRatePercentBonus),
                Crew(CrewMemberTalentType.BardS2Damage, ModifierTypes.DamagePercentBonus, sum: true),
                Crew(CrewMemberTalentType.BardS2FireRate, ModifierTypes.FireRatePercentBonus, sum: true),
                Crew(CrewMemberTalentType.LightningMasterS1Damage, ModifierTypes.DamagePercentBonus),
                Crew(CrewMemberTalentType.LightningMasterS1FireRate, ModifierTypes.FireRatePercentBonus),
                Crew(CrewMemberTalentType.ShamanDamage, ModifierTypes.DamagePercentBonus),
                Crew(CrewMemberTalentType.ShamanFireRate, ModifierTypes.FireRatePercentBonus),
                Crew(CrewMemberTalentType.ShamanUpgradeLvl, ModifierTypes.MaxUpgradeLevel),
                Crew(CrewMemberTalentType.ShamanUpgradeLvlFoil, ModifierTypes.MaxUpgradeLevel),
                Crew(CrewMemberTalentType.BardDamage, ModifierTypes.DamagePercentBonus, sum: true),
                Crew(CrewMemberTalentType.BardFireRate, ModifierTypes.FireRatePercentBonus, sum: true),
                Crew(CrewMemberTalentType.BardUpgradeLvl, ModifierTypes.MaxUpgradeLevel, sum: true),
                Crew(CrewMemberTalentType.BardUpgradeLvlFoil, ModifierTypes.MaxUpgradeLevel, sum: true),
                Crew(CrewMemberTalentType.BardDamageCastle, ModifierTypes.DamagePercentBonus, sum: true),
                Crew(CrewMemberTalentType.BardFireRateCastle, ModifierTypes.FireRatePercentBonus, sum: true),
                Crew(CrewMemberTalentType.BardUpgradeLvlCastle, ModifierTypes.MaxUpgradeLevel, sum: true),
                Crew(CrewMemberTalentType.BardUpgradeLvlFoilCastle, ModifierTypes.MaxUpgradeLevel, sum: true),
                Stat(ModifierTypes.None, 25f),
                .. RarityLadder(ModifierTypes.DamagePercentBonus, 1, 5f, 10f, 15f, 20f, 25f, 30f),
                .. Foil(foil, ModifierTypes.DamagePercentBonus),
            ];
            // The right-hand tuple is read in full before anything is stored, so the three-way
            // move needs no spare variable: 14 goes to 13, 15 to 14 and the old 13 to 15. The
            // length stays the same, and the base keeps the order as written.
            if (foil)
            {
                // The twin lists the bard S2 rows before the unicorn's fire-rate row.
                (rows[13], rows[14], rows[15]) = (rows[14], rows[15], rows[13]);
            }
            // The aura is built by hand since SpellAura has no argument for HitDelay, which puts
            // the hit 0.5 s after its pulse. The time between pulses is the Cooldown stat itself,
            // 2 s at base, and not 1 divided by a stat as in FireRateCooldown, so a larger number
            // here means fewer pulses. UseCooldown in the same list is another stat, and this aura
            // does not read it.
            AddUnique(table, id, Spell(id, 0x1e00400, 0x121d, rows,
                [
                    SpellUpgrade(ModifierTypes.DamagePercentBonus, 50f),
                    FixedTiming(0f, 5.5f, 0f, 1f),
                    new AuraComponentSettings
                    {
                        UpdateCondition = UpdateCondition.OnAlive,
                        PlayType = PlayTypes.PlayShoot,
                        HitDelay = Get(0.5f),
                        Cooldown = Get(1f, ModifierTypes.Cooldown),
                        FilterSettings = new EntityFilterSettings
                        {
                            AnyFlags = EntityFlags.Creep | EntityFlags.Totem,
                            States = [EntityStates.Alive],
                            WithHealth = true,
                            Ignore = [ModifierTypes.MagicImmune],
                        },
                    },
                    SpellDamager(),
                ]), "the spell table");
        }
        // The foil's gain is its LiveTime row, 14.4 instead of 12, which is 20 percent more; it
        // has no foil row.
        foreach (bool foil in new[] { false, true })
        {
            // The foil branch cuts this array by position: 0 to 4 end with the cooldown talent, 5
            // to 20 are the crew rows, 21 is LiveTime, 22 to 24 are the other plain rows, and the
            // ladder starts at 25. The thirteen rows from Fallenangel to Jaeger equal WindCrewRows
            // but are written out, so a change to that method reaches the storm and not this list.
            ModifierSettings[] rows = 
            [
                MagicCabinRow(),
                Stat(ModifierTypes.Damage, 391f),
                Stat(ModifierTypes.Range, 75f),
                Stat(ModifierTypes.UseCooldown, 25f),
                MagicCooldownTalentRow(),
                .. MagicCrewRows(),
                Crew(CrewMemberTalentType.FallenangelDamage, ModifierTypes.DamagePercentBonus),
                Crew(CrewMemberTalentType.FallenangelFireRate, ModifierTypes.FireRatePercentBonus),
                Crew(CrewMemberTalentType.TamerDamage, ModifierTypes.DamagePercentBonus, sum: true),
                Crew(CrewMemberTalentType.TamerFireRate, ModifierTypes.FireRatePercentBonus, sum: true),
                Crew(CrewMemberTalentType.TamerUpgradeLvl, ModifierTypes.MaxUpgradeLevel, sum: true),
                Crew(CrewMemberTalentType.TamerUpgradeLvlFoil, ModifierTypes.MaxUpgradeLevel, sum: true),
                Crew(CrewMemberTalentType.TamerDamageCastle, ModifierTypes.DamagePercentBonus, sum: true),
                Crew(CrewMemberTalentType.TamerFireRateCastle, ModifierTypes.FireRatePercentBonus, sum: true),
                Crew(CrewMemberTalentType.TamerUpgradeLvlCastle, ModifierTypes.MaxUpgradeLevel, sum: true),
                Crew(CrewMemberTalentType.TamerUpgradeLvlFoilCastle, ModifierTypes.MaxUpgradeLevel, sum: true),
                Crew(CrewMemberTalentType.JaegerV2Damage, ModifierTypes.DamagePercentBonus),
                Crew(CrewMemberTalentType.JaegerV2FireRate, ModifierTypes.FireRatePercentBonus),
                Crew(CrewMemberTalentType.JaegerDamage, ModifierTypes.DamagePercentBonus),
                Stat(ModifierTypes.LiveTime, 12f),
                Stat(ModifierTypes.Duration, 2f),
                Stat(ModifierTypes.None, 79f),
                Stat(ModifierTypes.ToHitChanceBonus, 1.2658228f, ModifierGroups.FuseAdd),
                .. RarityLadder(ModifierTypes.LiveTimeBonusPercent, 4, 8.34f, 16.68f, 25.02f),
            ];
            if (foil)
            {
                // The twin lives longer and lists its plain rows right after the talent row.
                ModifierSettings[] plain = [Stat(ModifierTypes.LiveTime, 14.4f), rows[22], rows[23], rows[24]];
                // Joins the five leading rows, the four plain ones, the crew rows and the ladder.
                // The end of a range is not included, so 5..21 stops at index 20 and the old
                // LiveTime of 12 drops out in favour of the 14.4 in plain. A bound off by one
                // would leave the twin with two LiveTime rows or without its last crew row.
                rows = [.. rows[..5], .. plain, .. rows[5..21], .. rows[25..]];
            }
            // The catching is done by TornadoMagicSettings, with equal numbers for ground and
            // flying creeps: chance 30, affect range 150, throw range 200. Bosses are excluded,
            // and so are creeps that are already TornadoAffected, which keeps a second tornado
            // from taking the same one. AffectTime reads the Duration stat, 2 s at base. The
            // damager answers to hits named "TornadoCreepGround", so hits under another name deal
            // no damage.
            AddUnique(table, foil ? "tornado_magic_foil" : "tornado_magic", Spell("tornado_magic", 0x2001600400, 0x1b19, rows,
                [
                    SpellUpgrade(ModifierTypes.LiveTimeBonusPercent, 50f),
                    TimedLife(0.1f, 0f, 0f),
                    new TornadoMagicSettings
                    {
                        GroundCreepChance = new ToHitChance { BaseChance = 30f },
                        GroundCreepAffectRange = 150f,
                        GroundCreepThrowRange = 200f,
                        FlyCreepChance = new ToHitChance { BaseChance = 30f },
                        FlyCreepAffectRange = 150f,
                        FlyCreepThrowRange = 200f,
                        AffectTime = DurationGetter(),
                        AbilitySettings = new AbilitySettings { AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff },
                        FilterSettings = new EntityFilterSettings
                        {
                            ContainsFlags = EntityFlags.Creep,
                            NotContainsFlags = EntityFlags.Boss,
                            States = [EntityStates.Alive],
                            WithHealth = true,
                            WithPathComponent = true,
                            Ignore = [ModifierTypes.MagicImmune, ModifierTypes.TornadoAffected, ModifierTypes.Underground, ModifierTypes.OnGround, ModifierTypes.AntiStun],
                        },
                    },
                    SpellDamager(source: "TornadoCreepGround"),
                ], TowerCraft("tornado_magic", 400, withFoil: true)), "the spell table");
        }
        // The foil lasts longer through a LiveTimeBonusPercent of 20, the same stat that the
        // upgrade raises by 25.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "timestop_magic_foil" : "timestop_magic";
            // Pulses every 0.5 s for 10 s at base, about 20 times, and renews a 0.55 s slow with a
            // cut of 450, against 29 for the storm. Damage asks for health and the slow does not.
            // Crew support comes from the two Mage rows alone: MagicCrewRows is not spread in
            // here, so adding a row to that method changes nothing for this spell.
            EntitySettings timestop = Spell(id, 0x2089e00400, 0x2303f1d,
                [
                    MagicCabinRow(),
                    Stat(ModifierTypes.Range, 300f),
                    Stat(ModifierTypes.Damage, 165f),
                    Stat(ModifierTypes.Damage, -1.2531645f, ModifierGroups.FuseAdd),
                    Stat(ModifierTypes.FireRate, 2f),
                    Stat(ModifierTypes.LiveTime, 10f),
                    Stat(ModifierTypes.UseCooldown, 40f),
                    MagicCooldownTalentRow(),
                    Stat(ModifierTypes.None, 79f),
                    Stat(ModifierTypes.LiveTimeBonusPercent, 3.3670886f, ModifierGroups.FuseAdd),
                    Crew(CrewMemberTalentType.MageRange, ModifierTypes.RangePercentBonus),
                    Crew(CrewMemberTalentType.MageEffectiveness, ModifierTypes.Effectiveness),
                    .. RarityLadder(ModifierTypes.DamagePercentBonus, 6, 20f),
                    .. Foil(foil, ModifierTypes.LiveTimeBonusPercent),
                ],
                [
                    SpellUpgrade(ModifierTypes.LiveTimeBonusPercent, 25f),
                    TimedLife(0.5f, 0f, 0f),
                    SpellAura(new EntityFilterSettings
                    {
                        AnyFlags = EntityFlags.Creep | EntityFlags.Totem,
                        States = [EntityStates.Alive],
                        Ignore = [ModifierTypes.MagicImmune],
                    }, FireRateCooldown()),
                    SpellDamager(WithHealthOnly()),
                    SpellCaster(new AbilitySettings
                    {
                        AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff,
                        Duration = Get(0.55f),
                        Modifiers = [Stat(ModifierTypes.Slowed, 1f)],
                        DependentModifiers = [Stat(ModifierTypes.MoveSpeedPercentReduction, 450f, ModifierGroups.AbilitySum)],
                    }),
                ], TowerCraft("timestop_magic", 10000, withFoil: true));
            // Takes the id of the current twin, so base and foil end up with different keys though
            // one loop builds both.
            timestop.Key = id;
            AddUnique(table, id, timestop, "the spell table");
        }
        // The foil adds a DamagePercentBonus of 20. The direct pulse and the poison both take
        // their amount from SpellDamage, so one row serves both.
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "swamp_magic_foil" : "swamp_magic";
            // Hurts in two ways at once: each 0.5 s pulse damages targets with health directly,
            // and the poison it renews ticks twice a second on top. Flyers and poison creeps are
            // outside the aura, and targets with InAir are ignored. Next to the magma's list this
            // one lacks the general magic rows and those of MonsterDamage, RockmanDamage and
            // WerewolfS1A. A Duration row would not lengthen the poison, whose length is the
            // constant SwampPoisonDuration.
            EntitySettings swamp = Spell(id, 0x2089c00400, 0x3f0d,
                [
                    MagicCabinRow(),
                    Stat(ModifierTypes.Range, 200f),
                    Stat(ModifierTypes.Damage, 148.5f),
                    Stat(ModifierTypes.Damage, -0.62658226f, ModifierGroups.FuseAdd),
                    Stat(ModifierTypes.FireRate, 2f),
                    Stat(ModifierTypes.LiveTime, 8f),
                    Stat(ModifierTypes.UseCooldown, 20f),
                    MagicCooldownTalentRow(),
                    Stat(ModifierTypes.None, 25f),
                    Stat(ModifierTypes.Effectiveness, 1.5098121f, ModifierGroups.FuseAdd),
                    Crew(CrewMemberTalentType.FrogenglutDamage, ModifierTypes.DamagePercentBonus),
                    Crew(CrewMemberTalentType.FrogenglutFireRate, ModifierTypes.FireRatePercentBonus),
                    Crew(CrewMemberTalentType.MonsterS1Damage, ModifierTypes.DamagePercentBonus),
                    Crew(CrewMemberTalentType.MonsterS1FireRate, ModifierTypes.FireRatePercentBonus),
                    Crew(CrewMemberTalentType.MonsterS1UpgradeLvl, ModifierTypes.MaxUpgradeLevel),
                    Crew(CrewMemberTalentType.MonsterS1UpgradeLvlFoil, ModifierTypes.MaxUpgradeLevel),
                    Crew(CrewMemberTalentType.WerewolfS1Damage, ModifierTypes.DamagePercentBonus, sum: true),
                    Crew(CrewMemberTalentType.WerewolfS1FireRate, ModifierTypes.FireRatePercentBonus, sum: true),
                    Crew(CrewMemberTalentType.WerewolfS1UpgradeLvlFoil, ModifierTypes.MaxUpgradeLevel, sum: true),
                    Crew(CrewMemberTalentType.WerewolfS1UpgradeLvl, ModifierTypes.MaxUpgradeLevel, sum: true),
                    Crew(CrewMemberTalentType.WerewolfS1DamageCastle, ModifierTypes.DamagePercentBonus, sum: true),
                    Crew(CrewMemberTalentType.WerewolfS1FireRateCastle, ModifierTypes.FireRatePercentBonus, sum: true),
                    Crew(CrewMemberTalentType.WerewolfS1UpgradeLvlFoilCastle, ModifierTypes.MaxUpgradeLevel, sum: true),
                    Crew(CrewMemberTalentType.WerewolfS1UpgradeLvlCastle, ModifierTypes.MaxUpgradeLevel, sum: true),
                    .. RarityLadder(ModifierTypes.Effectiveness, 6, 26.68f),
                    .. Foil(foil, ModifierTypes.DamagePercentBonus),
                ],
                [
                    SpellUpgrade(ModifierTypes.DamagePercentBonus, 50f),
                    TimedLife(0.5f, 0f, 0f),
                    SpellAura(new EntityFilterSettings
                    {
                        AnyFlags = EntityFlags.Creep | EntityFlags.Totem,
                        NotContainsFlags = EntityFlags.Fly | EntityFlags.PoisonCreep,
                        States = [EntityStates.Alive],
                        Ignore = [ModifierTypes.MagicImmune, ModifierTypes.InAir],
                    }, FireRateCooldown()),
                    SpellDamager(WithHealthOnly()),
                    SpellCaster(SwampPoison()),
                ], TowerCraft("swamp_magic", 10000, withFoil: true));
            swamp.Key = id;
            AddUnique(table, id, swamp, "the spell table");
        }
        // The foil adds a DurationPercentBonus of 20, so the towers keep the barrier longer: with
        // that row alone, 8 s become 9.6 s.
        foreach (bool foil in new[] { false, true })
        {
            // Id and view are different strings here, as the views end without "_magic", so one id
            // variable cannot serve for both as it does in the swamp. The parts follow the shield:
            // one scan, damage for creeps and totems, a barrier for the towers, with resistance 80
            // in place of 60. The crew rows are those of EffectivenessCrewRows alone, without the
            // general magic rows or the Inventor, Assassin, Doctrine and Artist rows of the
            // shield.
            AddUnique(table, foil ? "gold_dust_barrier_magic_foil" : "gold_dust_barrier_magic",
                Spell(foil ? "gold_dust_barrier_foil" : "gold_dust_barrier", 0x4005000400, 0xc1002,
                [
                    MagicCabinRow(),
                    .. EffectivenessCrewRows(),
                    Stat(ModifierTypes.Damage, 126.5f),
                    Stat(ModifierTypes.Damage, -1.0126582f, ModifierGroups.FuseAdd),
                    Stat(ModifierTypes.Range, 250f),
                    Stat(ModifierTypes.UseCooldown, 15f),
                    MagicCooldownTalentRow(),
                    Stat(ModifierTypes.Duration, 8f),
                    Stat(ModifierTypes.None, 49f),
                    Stat(ModifierTypes.Effectiveness, 0.28085437f, ModifierGroups.FuseAdd),
                    .. RarityLadder(ModifierTypes.DurationPercentBonus, 6, 50f),
                    .. Foil(foil, ModifierTypes.DurationPercentBonus),
                ],
                [
                    SpellUpgrade(ModifierTypes.DurationPercentBonus, 50f),
                    FixedTiming(1f, 5f, 0f, 0f),
                    SpellAura(new EntityFilterSettings
                    {
                        AnyFlags = EntityFlags.Creep | EntityFlags.Totem | EntityFlags.Tower,
                        States = [EntityStates.Alive],
                        WithHealth = true,
                        Ignore = [ModifierTypes.MagicImmune],
                    }, Get(100f)),
                    SpellDamager(new EntityFilterSettings { AnyFlags = EntityFlags.Creep | EntityFlags.Totem, WithHealth = true }, playHit: true),
                    SpellCaster(BarrierAbility(80f), TowersOnly()),
                ], TowerCraft("gold_dust_barrier_magic", 10000, withFoil: true)), "the spell table");
        }

        // Splits the towers by the TargetUnderground flag: those without it get a damage bonus of
        // 30.5 and those with it 38.125, which is 30.5 x 1.25. The two filters are opposites, so
        // one hit never gives a tower both, and they have to stay opposites because both bonuses
        // go into the AbilitySum group. The efficiency buff has its own filter and can come on top
        // of either. There is no foil twin, and the recipe is a single shard entry with a cost of
        // 10000.
        AddUnique(table, "mythic_deadliness_magic", Spell("mythic_deadliness_magic", 0x4005000400, 0x1,
            [
                MagicCabinRow(),
                Stat(ModifierTypes.Range, 188f),
                Stat(ModifierTypes.Damage, 425.24997f),
                Stat(ModifierTypes.Damage, -4.186709f, ModifierGroups.FuseAdd),
                Stat(ModifierTypes.UseCooldown, 20f),
                Stat(ModifierTypes.Duration, 5f),
                Stat(ModifierTypes.None, 50f),
                Stat(ModifierTypes.Effectiveness, 1.7970535f, ModifierGroups.FuseAdd),
                MagicCooldownTalentRow(),
                .. MagicCrewRows(),
                .. EffectivenessCrewRows(),
                .. RarityLadder(ModifierTypes.DurationPercentBonus, 5, 80f, 100f),
            ],
            [
                SpellUpgrade(ModifierTypes.Effectiveness, 10f),
                FixedTiming(0.3f, 1f, 0f, 0f),
                StrikeAura(EntityFlags.Creep | EntityFlags.Totem | EntityFlags.Tower),
                SpellDamager(new EntityFilterSettings { AnyFlags = EntityFlags.Creep | EntityFlags.Totem }, playHit: true),
                SpellCaster(DeadlinessBuff(30.5f), TowersOnly(not: EntityFlags.TargetUnderground)),
                SpellCaster(DeadlinessBuff(38.125f), TowersOnly(EntityFlags.TargetUnderground)),
                EfficiencyBuff(),
            ], [new EntityCraftSettings { CraftResultId = "mythic_deadliness_magic", IsShard = true, CraftChance = 100, CraftCost = 10000 }]),
            "the spell table");
    }

    /// <summary>
    /// The swamp's poison: it ticks the spell's damage twice a second while the creep stands in the swamp. The
    /// swamp itself has no duration stat, so a poison bound to it would never run out and would stack a lasting
    /// poison with every cast; it lasts one pulse of the swamp and a little more instead (each pulse refreshes it).
    /// </summary>
    private static AbilitySettings SwampPoison() => new()
    {
        AbilityType = AbilityTypes.Dot | AbilityTypes.Debuff,
        Damage = SpellDamage(),
        Duration = Get(SwampPoisonDuration),
        TicksPerSecond = 2f,
        Modifiers = [Stat(ModifierTypes.Poisoned, 1f), Stat(ModifierTypes.Slowed, 1f)],
        DependentModifiers = [Stat(ModifierTypes.MoveSpeedPercentReduction, 20f, ModifierGroups.AbilitySum)],
        OnDeadBehavior = OnDeadBehaviors.Remove,
        ToHitChance = new ToHitChance { BaseChance = 100f },
    };

    /// <summary>How long the swamp's poison outlasts a pulse of the swamp (its pulses come every 0.5 s).</summary>
    internal const float SwampPoisonDuration = 0.55f;
}
