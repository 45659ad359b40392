/*
 * Names the comparisons by which targets are ranked and holds ready-made sequences of them for
 * design records, which expose theirs through IWithSorter.SortSettings. Each sequence opens with
 * AttackPriority and closes with LumenCarrier and then Path, so they differ only in what stands
 * between. The arrays are built once, and each property returns the same instance every time, so
 * writing to an element changes the order for every record sharing it.
 */
using System.Collections.Frozen;

namespace Korv;

/// <summary>The named comparisons of a sort chain; "first" means preferred.</summary>
public enum EntityComparers
{
    /// <summary>
    /// Being 0, this is also what an unassigned element of a new EntityComparers array reads as, so
    /// an oversized chain ends in extra AttackPriority entries.
    /// </summary>
    AttackPriority = 0,
    AttackPriorityEvent = 1,
    Path = 2,
    NoPoisoned = 3,
    Fly = 4,
    Tower = 5,
    Totem = 6,
    Boss = 7,
    Creep = 8,
    Hp = 9,
    Distance = 10,
    Stun = 11,
    NoBurn = 12,
    NoBleed = 13,
    NoLulling = 14,
    NoBuffImune = 15,
    NoSlowedAndNoAntiSlow = 16,
    NoCursed = 17,
    /// <summary>
    /// The number only identifies the comparison; rank comes from array position, as in Default,
    /// where this 18 stands before Path, 2.
    /// </summary>
    LumenCarrier = 18,
    NoStunedAndNoAntiStun = 19,
    NoFear = 20,
    LowHp = 21,
    WitherTarget = 22,
    Underground = 23,
}

/// <summary>The target orders the design tables give their shooters, auras and spells, by name.</summary>
public static class EntitySortChains
{
    // Shared by the records that name them (a record that wants another order gets its own array); never replaced.
    public static EntityComparers[] Default { get; } =
        [EntityComparers.AttackPriority, EntityComparers.LumenCarrier, EntityComparers.Path];
    public static EntityComparers[] Totem { get; } =
        [EntityComparers.AttackPriority, EntityComparers.Totem, EntityComparers.LumenCarrier, EntityComparers.Path];
    public static EntityComparers[] Boss { get; } =
        [EntityComparers.AttackPriority, EntityComparers.Boss, EntityComparers.LumenCarrier, EntityComparers.Path];
    public static EntityComparers[] Poison { get; } =
        [EntityComparers.AttackPriority, EntityComparers.NoPoisoned, EntityComparers.LumenCarrier, EntityComparers.Path];
    public static EntityComparers[] Burn { get; } =
        [EntityComparers.AttackPriority, EntityComparers.NoBurn, EntityComparers.LumenCarrier, EntityComparers.Path];
    public static EntityComparers[] Bleed { get; } =
        [EntityComparers.AttackPriority, EntityComparers.NoBleed, EntityComparers.LumenCarrier, EntityComparers.Path];
    public static EntityComparers[] Lulling { get; } =
        [EntityComparers.AttackPriority, EntityComparers.NoLulling, EntityComparers.LumenCarrier, EntityComparers.Path];
    /// <summary>
    /// Creep stands ahead of the slow check, so that check decides only between targets that
    /// AttackPriority and Creep leave level.
    /// </summary>
    public static EntityComparers[] Slow { get; } =
        [EntityComparers.AttackPriority, EntityComparers.Creep, EntityComparers.NoSlowedAndNoAntiSlow, EntityComparers.LumenCarrier, EntityComparers.Path];
    public static EntityComparers[] Clean { get; } =
        [EntityComparers.AttackPriority, EntityComparers.Creep, EntityComparers.NoBuffImune, EntityComparers.LumenCarrier, EntityComparers.Path];
    public static EntityComparers[] Witcher { get; } =
        [EntityComparers.AttackPriority, EntityComparers.WitherTarget, EntityComparers.LumenCarrier, EntityComparers.Path];
    public static EntityComparers[] Curse { get; } =
        [EntityComparers.AttackPriority, EntityComparers.NoCursed, EntityComparers.LumenCarrier, EntityComparers.Path];
    /// <summary>
    /// The middle entry is NoStunedAndNoAntiStun (19), not the separate Stun comparison (11).
    /// </summary>
    public static EntityComparers[] Stun { get; } =
        [EntityComparers.AttackPriority, EntityComparers.Creep, EntityComparers.NoStunedAndNoAntiStun, EntityComparers.LumenCarrier, EntityComparers.Path];
    public static EntityComparers[] Fear { get; } =
        [EntityComparers.AttackPriority, EntityComparers.Creep, EntityComparers.NoFear, EntityComparers.LumenCarrier, EntityComparers.Path];
    /// <summary>
    /// Inside this class the bare name Underground means this array, so the comparison needs its
    /// enum prefix.
    /// </summary>
    public static EntityComparers[] Underground { get; } =
        [EntityComparers.AttackPriority, EntityComparers.Underground, EntityComparers.LumenCarrier, EntityComparers.Path];
}
