using System.Collections.Frozen;

namespace Korv;

/// <summary>The named comparisons of a sort chain; "first" means preferred.</summary>
public enum EntityComparers
{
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
    LumenCarrier = 18,
    NoStunedAndNoAntiStun = 19,
    NoFear = 20,
    LowHp = 21,
    WitherTarget = 22,
    Underground = 23,
}
