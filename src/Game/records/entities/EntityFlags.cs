namespace Korv;

/// <summary>Kind and property bits of battle entities. Bit 29 has no name and is never set.</summary>
[Flags]
public enum EntityFlags : long
{
    None = 0,
    Creep = 1,
    Totem = 2,
    Tower = 4,
    Bullet = 8,
    Ground = 16,
    Fly = 32,
    Boss = 64,
    GroundOccupier = 128,
    Anomaly = 256,
    Portal = 512,
    Magic = 1024,
    Light = 2048,
    AirOccupier = 4096,
    Resource = 8192,
    Adventurer = 16384,
    Event = 32768,
    Fog = 65536,
    LevelAuraTarget = 131072,
    Placeholder = 262144,
    UndergroundOccupier = 524288,
    UndergroundPath = 1048576,
    TargetFly = 2097152,
    TargetGround = 4194304,
    TargetUnderground = 8388608,
    TargetGroundAndFly = TargetFly | TargetGround,
    TargetGroundAndUnderground = TargetGround | TargetUnderground,
    TargetUndergroundAndFly = TargetFly | TargetUnderground,
    Targets = TargetFly | TargetGround | TargetUnderground | TargetTower,
    TargetAll = TargetFly | TargetGround | TargetUnderground,
    HasCard = 16777216,
    Occupier = 33554432,
    TargetTower = 67108864,
    HasDOT = 134217728,
    Spawner = 268435456,
    NoEffected = 1073741824,
    AOE = 2147483648,
    EfficiencyAffectedByBuff = 4294967296,
    WitcherTowerTarget = 8589934592,
    MoveTower = 17179869184,
    PathOccupiers = GroundOccupier | AirOccupier | UndergroundOccupier,
    IceTowerTarget = 34359738368,
    FlyTower = 68719476736,
    ShowMagicLifeTime = 137438953472,
    ShowEffectLifeTime = 274877906944,
    RotateTower = 549755813888,
    IsPlaceholderUnderRangeBuff = 1099511627776,
    FireCreep = 2199023255552,
    IceCreep = 4398046511104,
    PoisonCreep = 8796093022208,
}

/// <summary>Counter groups of entities, compared by the deck counter score.</summary>
[Flags]
public enum EntityGroups : long
{
    None = 0,
    Service = 1,
    HardCounter = 2,
    Underground = 4,
    Ground = 8,
    Air = 16,
    UndergroundLight = 32,
    GroundLight = 64,
    AirLight = 128,
    LayerGroupsBase = Underground | Ground | Air,
    LayerGroupsLight = UndergroundLight | GroundLight | AirLight,
    LayerGroups = LayerGroupsBase | LayerGroupsLight,
    Single = 256,
    Swarm = 512,
    Boss = 1024,
    PackGroups = Single | Swarm | Boss,
    ControlOrImmune = 2048,
    MagicOrImmune = 4096,
    ImmunityGroups = ControlOrImmune | MagicOrImmune,
    DamageAffectControlImmunes = 8192,
    Teleport = 16384,
    Armor = 32768,
    LongRange = 65536,
    Frost = 131072,
    DefenseGroups = Teleport | Armor | LongRange | Frost,
    TargetDamage = 262144,
    AOEDamage = 524288,
    Stealth = 1048576,
    StealthAlways = 2097152,
    Necromancy = 4194304,
    Buffing = 8388608,
    SelfBuff = 16777216,
    Fog = 33554432,
    Summon = 67108864,
    AggroTotemsSpawn = 134217728,
    Totems = 268435456,
    CounterGroups = 536608768,
}

/// <summary>Life states of a battle entity; the entity never chooses its own state.</summary>
public enum EntityStates
{
    None = 0,
    Spawn = 1,
    Alive = 2,
    Dead = 3,
    Despawn = 4,
    PendingDestroy = 5,
    Cinematic = 6,
}

/// <summary>
/// The battle's activity mode, stamped onto every entity before its update; an entity's own modes
/// list the non-normal modes in which it keeps running.
/// </summary>
[Flags]
public enum EntityActiveModes
{
    Normal = 0,
    Start = 1,
    Pause = 2,
    StartAndPause = 3,
}
