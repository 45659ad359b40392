/*
 * Builds one EntitySettings record for each totem id. InitializeTotemEntitySettings has three
 * methods fill a single temporary dictionary, then hands it to EnterInTableOrder along with
 * TotemTableOrder, so ordering is left to the list and not to the sequence of the calls. Each
 * record goes through AddTotem, which sets what all totems share. The small builders at the end
 * make the timing, life, aura, ability and generation blocks; they return a new object at each
 * call, so adjusting one totem's block does not touch another's. An id has to be spelled the same
 * in the list and in its own record.
 */
namespace Korv;

/// <summary>
/// The totem table: stationary enemies a level places on its map when the battle starts. Each
/// begins with the totem life block (timing, health, an occupier that also keeps other totems off
/// its node, the kill reward and a one-time notice when it turns alive), then its own components:
/// auras that heal, speed up, shield, hide or bury the creeps near it or weaken the towers, spawners
/// that send one creep at a time along the totem's path, a totem that copies itself, and three that
/// act once when they die.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// Each totem's flags start from this set, so a flag added here reaches the whole table.
    /// Entries widen it with | and underground_totem alone takes a flag back out.
    /// </summary>
    private const EntityFlags TotemFlags = EntityFlags.Totem | EntityFlags.Ground | EntityFlags.GroundOccupier | EntityFlags.LevelAuraTarget | EntityFlags.HasCard;
    /// <summary>
    /// Adds both tower-target flags at once, for the heal, accelerate, buff and debuff totems. The
    /// invisible and underground totems take only WitcherTowerTarget, so they add it to TotemFlags
    /// themselves.
    /// </summary>
    private const EntityFlags TargetableTotemFlags = TotemFlags | EntityFlags.WitcherTowerTarget | EntityFlags.IceTowerTarget;

    /// <summary>Every totem id in table order.</summary>
    internal static readonly string[] TotemTableOrder =
    [
        "heal_totem", "totem", "target_totem", "spawner_totem", "spawner_totem_heal", "spawner_totem_immune", "spawner_totem_mole",
        "spawner_totem_fly", "spawner_totem_zombie", "spawner_totem_yeti", "spawner_totem_gnoll", "spawner_totem_wolfhound",
        "spawner_totem_zeppelin", "spawner_totem_muhozhuk", "spawner_totem_bomber", "spawner_totem_pollywog", "spawner_totem_robot",
        "damage_totem", "clone_totem", "accelerate_totem", "buff_totem", "invisible_totem", "underground_totem", "tower_damage_totem",
        "magic_cooldown_totem", "antimagic_totem", "debuff_totem",
    ];

    private static void InitializeTotemEntitySettings()
    {
        // Ordinal comparison makes ids case-sensitive and independent of culture: "Totem" and
        // "totem" would be two different keys.
        var built = new Dictionary<string, EntitySettings>(StringComparer.Ordinal);
        AddAuraTotems(built);
        AddSpawnerTotems(built);
        AddOnDeathTotems(built);
        // Has to come last, because it reads what the three calls above have collected. They add
        // 9, 14 and 4 records, 27 together, and TotemTableOrder names the same 27 ids. A new totem
        // therefore needs an entry in the list as well as an AddTotem call.
        EnterInTableOrder(built, TotemTableOrder, "totem");
    }

    // ----- totems that stand and act on what is near them -----

    private static void AddAuraTotems(Dictionary<string, EntitySettings> built)
    {
        // The aura pulses on a 0.1 cooldown and casts a heal worth 0.05 of MaxHP, with FromTarget
        // set so the creep's own maximum counts and not the totem's. At 2 ticks per second a tick
        // takes 0.5, so the duration of 0.55 is just long enough for one; shortening it below 0.5
        // would leave less than a full interval. The ability is written out here because TotemBuff
        // has no parameters for a heal or a tick rate.
        AddTotem(built, "heal_totem", "heal_totem", TargetableTotemFlags, [M(ModifierTypes.MaxHP, 2500), M(ModifierTypes.Range, 150), M(ModifierTypes.LumenReward, 5)],
            TotemGeneration(1000, 0.35f, nearPath: true),
            [
                .. TotemLife(TotemLongDeath()),
                CreepAura(withHealth: true, cooldown: 0.1f),
                new OnTargetHitCasterSettings
                {
                    AbilitySettings = new AbilitySettings
                    {
                        AbilityType = AbilityTypes.Dot | AbilityTypes.Buff | AbilityTypes.Removable,
                        AbilityGroup = "HealTotem",
                        Heal = new Heal { Value = 0.05f, ModType = ModifierTypes.MaxHP, FromTarget = true },
                        Duration = Get(0.55f),
                        TicksPerSecond = 2f,
                    },
                },
            ]);
        // Nothing but the life block: it stands on its node, can be killed and pays its reward.
        // Its difficulty increment is negative, unlike that of the other totems added in this
        // method.
        AddTotem(built, "totem", "totem", TotemFlags, [M(ModifierTypes.MaxHP, 2500), M(ModifierTypes.LumenReward, 9)],
            TotemGeneration(1000, -0.15f), TotemLife(TotemLongDeath()));
        // Has no component of its own either; its role lies in the PriorityTarget and
        // AttackPriority modifiers. It uses its own timing, 1.1 to spawn and 1 dead, in place of
        // the shared long or short death.
        AddTotem(built, "target_totem", "target_totem", TotemFlags,
            [M(ModifierTypes.MaxHP, 3500), M(ModifierTypes.LumenReward, 5), M(ModifierTypes.PriorityTarget, 1), M(ModifierTypes.AttackPriority, 100)],
            TotemGeneration(1000, 0.35f), TotemLife(TotemTiming(1.1f, 1f)));
        // The life parts are listed one by one because this totem carries no
        // OnDeadComponentSettings, which TotemLife would bring along. Both cooldown limits refer
        // to the Cooldown modifier, with factors 1 and 0.1, so changing that 5 moves them
        // together; the radius follows Range in the same way. Active mode Normal replaces the
        // default Start, as it does for the spawners.
        AddTotem(built, "clone_totem", "clone_totem", TotemFlags,
            [M(ModifierTypes.MaxHP, 1000), M(ModifierTypes.Range, 450), M(ModifierTypes.Cooldown, 5), M(ModifierTypes.LumenReward, 1)],
            TotemGeneration(1, 0.35f),
            [
                TotemTiming(2f, 4.5f),
                Health(),
                TotemOccupier(),
                TotemNotice(),
                new CloneTotemComponentSettings
                {
                    TotemHalfCount = 5,
                    MaxCooldown = Get(1f, ModifierTypes.Cooldown),
                    MinCooldown = Get(0.1f, ModifierTypes.Cooldown),
                    Radius = Get(1f, ModifierTypes.Range),
                    NodeFilterSettings = TotemSpawnNodeFilter(),
                    PlayTypeOnSpawn = PlayTypes.None,
                },
            ],
            activeModes: EntityActiveModes.Normal);
        // Accelerated marks the creep, while the speed bonus of 50 is passed as a dependent
        // modifier in the AbilityMax group. This is the one TotemBuff call that uses the dependent
        // list. The aura asks for targets with a mover, since a speed bonus means nothing to a
        // creep that cannot move.
        AddTotem(built, "accelerate_totem", "accelerate_totem", TargetableTotemFlags, [M(ModifierTypes.MaxHP, 2500), M(ModifierTypes.Range, 150), M(ModifierTypes.LumenReward, 5)],
            TotemGeneration(1000, 0.35f, nearPath: true),
            [
                .. TotemLife(TotemLongDeath()),
                CreepAura(withMover: true),
                TotemBuff(AbilityTypes.Buff | AbilityTypes.Removable, null, 1f, [M(ModifierTypes.Accelerated, 1)],
                    dependent: [M(ModifierTypes.MoveSpeedPercentBonus, 50, ModifierGroups.AbilityMax)]),
            ]);
        // Gives Defended and 50 universal damage resistance under the named group "Bufftotem". The
        // buff lasts only 0.2, so a creep that walks out of the aura soon loses it. Its Range of
        // 225 is the widest of the creep auras.
        AddTotem(built, "buff_totem", "buff_totem", TargetableTotemFlags, [M(ModifierTypes.MaxHP, 2500), M(ModifierTypes.Range, 225), M(ModifierTypes.LumenReward, 5)],
            TotemGeneration(1000, 0.35f, nearPath: true),
            [
                .. TotemLife(TotemLongDeath()),
                CreepAura(),
                TotemBuff(AbilityTypes.Buff | AbilityTypes.Removable, "Bufftotem", 0.2f, [M(ModifierTypes.Defended, 1), M(ModifierTypes.UniversalDamageResistance, 50)]),
            ]);
        // Shares the buff_totem view, so a change to that prefab shows on this totem and on
        // underground_totem too. Stealth lasts 0.2 per cast, which ties it to staying near the
        // living totem.
        AddTotem(built, "invisible_totem", "buff_totem", TotemFlags | EntityFlags.WitcherTowerTarget,
            [M(ModifierTypes.MaxHP, 2500), M(ModifierTypes.Range, 150), M(ModifierTypes.LumenReward, 5)],
            TotemGeneration(2, 0.51f, nearPath: true),
            [
                .. TotemLife(TotemLongDeath()),
                CreepAura(withMover: true),
                TotemBuff(AbilityTypes.Buff | AbilityTypes.Removable, null, 0.2f, [M(ModifierTypes.Stealth, 1)], onDead: OnDeadBehaviors.Remove),
            ]);
        // Clears HasCard with & ~ before adding the Witcher flag, so the card flag is gone while
        // the rest of TotemFlags stays. The aura filter names Ground besides Creep, and the buff
        // passes OnDeadBehaviors.Continue where the other creep buffs use Remove.
        AddTotem(built, "underground_totem", "buff_totem", (TotemFlags & ~EntityFlags.HasCard) | EntityFlags.WitcherTowerTarget,
            [M(ModifierTypes.MaxHP, 600), M(ModifierTypes.Range, 200), M(ModifierTypes.LumenReward, 3)],
            TotemGeneration(2, 0f, nearPath: true),
            [
                .. TotemLife(TotemLongDeath()),
                CreepAura(withMover: true, flags: EntityFlags.Creep | EntityFlags.Ground),
                TotemBuff(AbilityTypes.Buff | AbilityTypes.Removable, null, 0.2f, [M(ModifierTypes.Underground, 1)], onDead: OnDeadBehaviors.Continue),
            ]);
        // The one aura in this method aimed at towers, so it builds its own AuraComponentSettings
        // around LivingTowerFilter instead of calling CreepAura. The ability is typed Debuff, and
        // for 0.2 per cast it puts Cursed and a damage reduction of 50 percent on each tower
        // reached.
        AddTotem(built, "debuff_totem", "debuff_totem", TargetableTotemFlags, [M(ModifierTypes.MaxHP, 1500), M(ModifierTypes.Range, 250), M(ModifierTypes.LumenReward, 3)],
            TotemGeneration(2, 0.35f),
            [
                .. TotemLife(TotemShortDeath()),
                new AuraComponentSettings { UpdateCondition = UpdateCondition.OnAliveAura, FilterSettings = LivingTowerFilter() },
                TotemBuff(AbilityTypes.Removable | AbilityTypes.Debuff, "DebuffTotem", 0.2f, [M(ModifierTypes.Cursed, 1), M(ModifierTypes.DamagePercentReduction, 50)]),
            ]);
    }

    // ----- totems that send one creep at a time along their path -----

    private static void AddSpawnerTotems(Dictionary<string, EntitySettings> built)
    {
        // Each row holds id, view, creep, cooldown and difficulty increment; everything else is
        // the same for all spawners. Id and view are separate names: the id "spawner_totem" shows
        // "spawner_small_creep_totem", while the view "spawner_totem" belongs to the mole spawner.
        // A new row also needs its id in TotemTableOrder.
        foreach ((string id, string view, string creep, float cooldown, float difficulty) in new[]
                 {
                     ("spawner_totem", "spawner_small_creep_totem", "small_creep", 5f, 1.01f),
                     ("spawner_totem_heal", "spawner_mage_creep_totem", "mage_creep", 4f, 1.51f),
                     ("spawner_totem_immune", "spawner_immune_creep_totem", "immune_creep", 7f, 1.51f),
                     ("spawner_totem_mole", "spawner_totem", "mole_creep", 5f, 2.01f),
                     ("spawner_totem_fly", "spawner_fly_creep_totem", "fly_creep", 5f, 2.01f),
                     ("spawner_totem_zombie", "spawner_zombie_creep_totem", "zombie_creep", 6f, 1.51f),
                     ("spawner_totem_yeti", "spawner_yeti_creep_totem", "yeti_creep", 7f, 1.51f),
                     ("spawner_totem_gnoll", "spawner_totem_gnoll", "berserk_gnoll_creep", 6f, 1.51f),
                     ("spawner_totem_wolfhound", "spawner_totem_wolfhound", "berserk_wolfhound_creep", 6f, 1.51f),
                     ("spawner_totem_zeppelin", "spawner_totem_zeppelin", "zeppelin_creep", 6f, 1.51f),
                     ("spawner_totem_muhozhuk", "spawner_totem_muhozhuk", "fly_underground_creep", 6f, 1.51f),
                     ("spawner_totem_bomber", "spawner_bomber_creep_totem", "bomber_creep", 3f, 1.51f),
                     ("spawner_totem_pollywog", "spawner_pollywog_creep_totem", "pollywog_creep", 6f, 1.51f),
                     ("spawner_totem_robot", "spawner_robot_creep_totem", "robot_creep", 7f, 1.51f),
                 })
        {
            EntityGenerationSettings generation = TotemGeneration(1, difficulty, nearPath: true);
            // Set after the call because TotemGeneration has no parameter for it. The object was
            // made new for this row, so the flag stays with this spawner. A path name is required
            // since the creeps are sent along the totem's path.
            generation.NeedPathName = true;
            // The row's cooldown goes into the Cooldown modifier and the component reads it from
            // there with factor 1: the bomber row's 3 gives the fastest spawner, the 7 of immune,
            // yeti and robot the slowest. Each spawn asks for one creep, and NotSpawnOnLastWave
            // holds the totem back on the last wave.
            AddTotem(built, id, view, TotemFlags, [M(ModifierTypes.MaxHP, 2000), M(ModifierTypes.Cooldown, cooldown), M(ModifierTypes.LumenReward, 5)],
                generation,
                [
                    .. TotemLife(TotemShortDeath()),
                    new SpawnerComponentSettings
                    {
                        UpdateCondition = UpdateCondition.OnAliveSpawn,
                        NotSpawnOnLastWave = true,
                        Cooldown = Get(1f, ModifierTypes.Cooldown),
                        SpawnParams = new SpawnParams { EntityKey = creep, Count = 1, CheckDead = true, DelayWave = 0f },
                    },
                ],
                activeModes: EntityActiveModes.Normal);
        }
    }

    // ----- totems that act once when they die -----

    private static void AddOnDeathTotems(Dictionary<string, EntitySettings> built)
    {
        // The aura waits for the dead state, which lasts 3, and its cooldown of 100 is far longer,
        // so there is time for one pulse only. That pulse deals the full Damage of 1500 as NoDodge
        // to living creeps with health and adds Burn and NotResurrected for 0.5.
        // OnDeadBehaviors.Stay keeps that debuff on creeps the blow kills, where NotResurrected
        // matters.
        AddTotem(built, "damage_totem", "damage_totem", TotemFlags,
            [M(ModifierTypes.MaxHP, 4000), M(ModifierTypes.Damage, 1500), M(ModifierTypes.Range, 600), M(ModifierTypes.LumenReward, 5)],
            TotemGeneration(1000, -0.21f, nearPath: true),
            [
                TotemShortDeath(),
                Health(),
                TotemOccupier(),
                new AuraComponentSettings
                {
                    UpdateCondition = UpdateCondition.OnDead,
                    FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, WithHealth = true, States = [EntityStates.Alive] },
                    Cooldown = Get(100f),
                },
                new OnDeadComponentSettings { Reward = true },
                TotemNotice(),
                new OnTargetHitDamagerSettings { Damage = new Damage { Value = 1f, ModType = ModifierTypes.Damage, DamageType = DamageTypes.NoDodge } },
                TotemBuff(AbilityTypes.Removable | AbilityTypes.Debuff, null, 0.5f, [M(ModifierTypes.Burn, 1), M(ModifierTypes.NotResurrected, 1)], onDead: OnDeadBehaviors.Stay),
            ],
            fuseDamageKind: 4);
        // Strikes towers through a shooter, not an aura: on death it shoots straight at the living
        // towers with an empty bullet, each hit worth the Damage modifier of 300. The FireRate of
        // 0.001 against a dead state of 3 leaves room for a single volley.
        AddTotem(built, "tower_damage_totem", "damage_totem", TotemFlags,
            [M(ModifierTypes.MaxHP, 100), M(ModifierTypes.Damage, 300), M(ModifierTypes.Range, 600), M(ModifierTypes.FireRate, 0.001f), M(ModifierTypes.LumenReward, 9)],
            TotemGeneration(1000, 1.01f),
            [
                .. TotemLife(TotemShortDeath()),
                new OnTargetHitDamagerSettings { Damage = new Damage { Value = 1f, ModType = ModifierTypes.Damage } },
                new ShooterSettings
                {
                    UpdateCondition = UpdateCondition.OnDead,
                    AimingType = AimingTypes.Direct,
                    TargetsCount = -1,
                    SortSettings = EntitySortChains.Default,
                    FilterSettings = LivingTowerFilter(),
                    BulletEntitySettings = EmptyBullet(0f, 2000f),
                },
            ]);
        // Its whole effect is the resetMagicCooldown switch in the life block, carried out by the
        // same component that pays the kill reward.
        AddTotem(built, "magic_cooldown_totem", "damage_totem", TotemFlags, [M(ModifierTypes.MaxHP, 5000), M(ModifierTypes.LumenReward, 5)],
            TotemGeneration(2, -0.21f), TotemLife(TotemShortDeath(), resetMagicCooldown: true));
        // Also resets the magic cooldown on death, but works while standing too, through the
        // MagicImmune and BlockRange modifiers. BlockRange and Range are both 500 and are set
        // separately, so change them together if they are meant to stay equal.
        AddTotem(built, "antimagic_totem", "antimagic_totem", TotemFlags,
            [M(ModifierTypes.MaxHP, 2500), M(ModifierTypes.LumenReward, 5), M(ModifierTypes.BlockRange, 500), M(ModifierTypes.MagicImmune, 1), M(ModifierTypes.Range, 500)],
            TotemGeneration(1, -0.21f), TotemLife(TotemShortDeath(), resetMagicCooldown: true));
    }

    // ----- blocks of the totem table -----

    private static StateSwitcherSettings TotemTiming(float spawnDuration, float deadDuration) =>
        new() { SpawnDuration = spawnDuration, AliveDuration = -1f, DeadDuration = deadDuration, DespawnDuration = 0f };

    /// <summary>
    /// No spawn time and a long dead state, for the creep auras and the plain totem.
    /// </summary>
    private static StateSwitcherSettings TotemLongDeath() => TotemTiming(0f, 5.2f);

    /// <summary>
    /// The dead state also bounds the time that components waiting for OnDead have to act, so
    /// shortening it affects damage_totem and tower_damage_totem.
    /// </summary>
    private static StateSwitcherSettings TotemShortDeath() => TotemTiming(0f, 3f);

    /// <summary>Once, when the totem first turns alive, it tells the battle.</summary>
    private static NotificationComponentSettings TotemNotice() => new() { OperationState = EntityStates.Alive, Once = true };

    /// <summary>The totem life block: timing, health, occupier, kill reward, notice.</summary>
    private static EntityComponentSettings[] TotemLife(StateSwitcherSettings timing, bool resetMagicCooldown = false) =>
        [timing, Health(), TotemOccupier(), new OnDeadComponentSettings { Reward = true, ResetMagicCooldown = resetMagicCooldown }, TotemNotice()];

    /// <summary>While the totem is alive and carries no aura lock, it reaches the living creeps within its range that are not buff-immune.</summary>
    private static AuraComponentSettings CreepAura(bool withHealth = false, bool withMover = false, float? cooldown = null, EntityFlags flags = EntityFlags.Creep) => new()
    {
        UpdateCondition = UpdateCondition.OnAliveAura,
        FilterSettings = new EntityFilterSettings
        {
            ContainsFlags = flags,
            WithHealth = withHealth,
            WithMover = withMover,
            States = [EntityStates.Alive],
            Ignore = [ModifierTypes.BuffImmune],
        },
        Cooldown = cooldown is float c ? Get(c) : null,
    };

    /// <summary>Casts on each target the aura reaches an ability of the given rows for a fixed time.</summary>
    private static OnTargetHitCasterSettings TotemBuff(AbilityTypes type, string? group, float duration, ModifierSettings[] modifiers,
        ModifierSettings[]? dependent = null, OnDeadBehaviors onDead = OnDeadBehaviors.Remove) => new()
    {
        AbilitySettings = new AbilitySettings
        {
            AbilityType = type,
            AbilityGroup = group,
            Duration = Get(duration),
            Modifiers = modifiers,
            DependentModifiers = dependent,
            OnDeadBehavior = onDead,
        },
    };

    /// <summary>
    /// NeedPathName is left at its default; the spawners set it afterwards on the returned object.
    /// </summary>
    private static EntityGenerationSettings TotemGeneration(int maxCount, float difficultyInc, bool nearPath = false) =>
        new() { MaxCount = maxCount, DifficaltyInc = difficultyInc, SpawnNearPath = nearPath };

    private static void AddTotem(Dictionary<string, EntitySettings> built, string id, string view, EntityFlags flags, ModifierSettings[] modifiers,
        EntityGenerationSettings generation, EntityComponentSettings[] components, EntityActiveModes activeModes = EntityActiveModes.Start, int fuseDamageKind = 0)
    {
        // Group and health fuse kind are fixed here for all totems, so they cannot drift apart
        // between entries. The damage fuse kind is 0 unless passed in, which only damage_totem
        // does.
        AddUnique(built, id, new EntitySettings
        {
            PrefabName = view,
            ActiveModes = activeModes,
            Flags = flags,
            Groups = EntityGroups.Totems,
            FuseSettings = new FuseSettings { FuseMaxHpKind = 2, FuseDamageKind = fuseDamageKind },
            Modifiers = modifiers,
            Components = components,
            GenerationSettings = generation,
        }, "the totem table");
    }
}
