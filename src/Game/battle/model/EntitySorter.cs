/*
 * Turns a chain of sort keys into comparison delegates and uses them to sort candidates or pick
 * the best one. The constructor resolves each key, either to a shared stateless delegate or to one
 * of two instance methods that measure from the owning component's entity. Sorting and the
 * single-pass pick both go through Compare, so they agree on what ranks ahead. A negative result
 * puts the first entity ahead, and a zero passes the decision to the next key. Flags, stats,
 * health and positions are read afresh at each comparison, so they must not change while a sort is
 * running.
 */
using System.Collections.Frozen;

namespace Korv;

/// <summary>
/// Orders candidate targets by a chain of comparisons, tried in order until one tells two entities
/// apart. The comparisons are resolved once, when the sorter is built; the distance and path
/// comparisons are bound to the owning component, whose entity is their reference point.
/// </summary>
public sealed class EntitySorter : IComparer<Entity>
{
    /// <summary>
    /// Added to the squared distance of an entity ranked off a route, so that it sorts behind path
    /// lengths below this number.
    /// </summary>
    private const int OffRouteBase = 10000;

    /// <summary>
    /// Holds the comparisons that need nothing but the two entities. Path and Distance are absent
    /// because they need the sorter's component, so the constructor binds them itself. Entries that
    /// compare b to a put the larger value first (AttackPriority, Hp), while LowHp compares a to b
    /// and puts the smaller first.
    /// </summary>
    private static readonly FrozenDictionary<EntityComparers, Comparison<Entity>> _comparersDict = new Dictionary<EntityComparers, Comparison<Entity>>()
    {
        [EntityComparers.AttackPriority] = (a, b) => b.Modifiers.AttackPriority.CompareTo(a.Modifiers.AttackPriority),
        [EntityComparers.AttackPriorityEvent] = (a, b) => b.Modifiers.AttackPriorityEvent.CompareTo(a.Modifiers.AttackPriorityEvent),
        [EntityComparers.NoPoisoned] = (a, b) => Without(a, b, ModifierTypes.Poisoned),
        [EntityComparers.Fly] = (a, b) => WithFlag(a, b, EntityFlags.Fly),
        [EntityComparers.Tower] = (a, b) => WithFlag(a, b, EntityFlags.Tower),
        [EntityComparers.Totem] = (a, b) => WithFlag(a, b, EntityFlags.Totem),
        [EntityComparers.Boss] = (a, b) => WithFlag(a, b, EntityFlags.Boss),
        [EntityComparers.Creep] = (a, b) => WithFlag(a, b, EntityFlags.Creep),
        [EntityComparers.Hp] = (a, b) => HealthOf(b).CompareTo(HealthOf(a)),
        [EntityComparers.Stun] = (a, b) => With(a, b, ModifierTypes.Stun),
        [EntityComparers.NoBurn] = (a, b) => Without(a, b, ModifierTypes.Burn),
        [EntityComparers.NoBleed] = (a, b) => Without(a, b, ModifierTypes.Bleed),
        [EntityComparers.NoLulling] = (a, b) => Without(a, b, ModifierTypes.Lulling),
        [EntityComparers.NoBuffImune] = (a, b) => Without(a, b, ModifierTypes.BuffImmune),
        [EntityComparers.NoSlowedAndNoAntiSlow] = (a, b) => Prefer(NeitherOf(a, ModifierTypes.Slowed, ModifierTypes.AntiSlow),
            NeitherOf(b, ModifierTypes.Slowed, ModifierTypes.AntiSlow)),
        [EntityComparers.NoCursed] = (a, b) => Without(a, b, ModifierTypes.Cursed),
        [EntityComparers.LumenCarrier] = (a, b) => With(a, b, ModifierTypes.LumenCarrier),
        [EntityComparers.NoStunedAndNoAntiStun] = (a, b) => Prefer(NeitherOf(a, ModifierTypes.Stun, ModifierTypes.AntiStun),
            NeitherOf(b, ModifierTypes.Stun, ModifierTypes.AntiStun)),
        [EntityComparers.NoFear] = (a, b) => Without(a, b, ModifierTypes.Fear),
        [EntityComparers.LowHp] = (a, b) => HealthOf(a).CompareTo(HealthOf(b)),
        [EntityComparers.WitherTarget] = CompareWitherTarget,
        [EntityComparers.Underground] = (a, b) => WithFlag(a, b, EntityFlags.UndergroundPath),
    }.ToFrozenDictionary();

    private readonly Comparison<Entity>[] _comparers;
    /// <summary>
    /// Stays null unless the chain holds Path or Distance, the comparisons that read it.
    /// </summary>
    private readonly IEntityComponent? _component;

    public EntitySorter(EntityComparers[] settings, IEntityComponent? component)
    {
        _comparers = new Comparison<Entity>[settings.Length];
        for (int i = 0; i < settings.Length; i++)
        {
            EntityComparers comparer = settings[i];
            // A key that is neither bound here nor in the table throws now, at construction,
            // rather than in the middle of a sort.
            _comparers[i] = comparer switch
            {
                EntityComparers.Path => ComparePath,
                EntityComparers.Distance => CompareDistance,
                _ => _comparersDict[comparer],
            };
            if (comparer is EntityComparers.Path or EntityComparers.Distance)
            {
                _component = component;
            }
        }
    }

    // ----- preset chains -----
    // The records' shared chains (EntitySortChains), by their battle names.
    public static EntityComparers[] DefaultSortSettings => EntitySortChains.Default;
    public static EntityComparers[] TotemSortSettings => EntitySortChains.Totem;
    public static EntityComparers[] BossSortSettings => EntitySortChains.Boss;
    public static EntityComparers[] PoisonSortSettings => EntitySortChains.Poison;
    public static EntityComparers[] BurnSortSettings => EntitySortChains.Burn;
    public static EntityComparers[] BleedSortSettings => EntitySortChains.Bleed;
    public static EntityComparers[] LullingSortSettings => EntitySortChains.Lulling;
    public static EntityComparers[] SlowSortSettings => EntitySortChains.Slow;
    public static EntityComparers[] CleanSortSettings => EntitySortChains.Clean;
    public static EntityComparers[] WitcherSortSettings => EntitySortChains.Witcher;
    public static EntityComparers[] CurseSortSettings => EntitySortChains.Curse;
    public static EntityComparers[] StunSortSettings => EntitySortChains.Stun;
    public static EntityComparers[] FearSortSettings => EntitySortChains.Fear;
    public static EntityComparers[] UndergroundSortSettings => EntitySortChains.Underground;

    // ----- ordering -----

    /// <summary>The chain's first non-zero result, or 0.</summary>
    public int Compare(Entity? x, Entity? y)
    {
        Comparison<Entity>[] comparers = _comparers;
        for (int i = 0; i < comparers.Length; i++)
        {
            int c = comparers[i](x!, y!);
            if (c != 0)
            {
                return c;
            }
        }
        return 0;
    }

    /// <summary>Sorts in place; the order of equal entities is not kept.</summary>
    public void Sort(Entity[] entities)
    {
        // With an empty chain every pair would tie, and an unstable sort could still shuffle them;
        // skipping it leaves the input order untouched.
        if (_comparers.Length > 0)
        {
            Array.Sort(entities, this);
        }
    }

    /// <summary>Sorts in place; the order of equal entities is not kept.</summary>
    public void Sort(List<Entity> entities)
    {
        if (_comparers.Length > 0)
        {
            entities.Sort(this);
        }
    }

    /// <summary>A lazily sorted sequence that keeps the input order of equal entities; the input itself for an empty chain.</summary>
    public IEnumerable<Entity> Sort(IEnumerable<Entity> entities) =>
        _comparers.Length == 0 ? entities : entities.OrderBy(e => e, this);

    /// <summary>The best entity in one pass without sorting; the earliest of equally good ones.</summary>
    public Entity? First(List<Entity>? entities)
    {
        if (entities is null || entities.Count == 0)
        {
            return null;
        }
        Entity best = entities[0];
        if (_comparers.Length == 0)
        {
            return best;
        }
        for (int i = 1; i < entities.Count; i++)
        {
            // Only a strictly better candidate replaces the current best, which is what lets the
            // earliest of several ties win.
            if (Compare(best, entities[i]) > 0)
            {
                best = entities[i];
            }
        }
        return best;
    }

    /// <summary>The one without a lock aura first; no chain value selects it.</summary>
    public static int CompareByLockAura(Entity a, Entity b) => Without(a, b, ModifierTypes.LockAura);

    /// <summary>
    /// Nearer first. Squared distances order the same way as real ones, so no root is needed.
    /// Without an owner or its view there is no reference point: every pair ties and the next key
    /// in the chain decides.
    /// </summary>
    private int CompareDistance(Entity a, Entity b)
    {
        Entity? owner = _component?.Owner;
        if (owner?.View is null)
        {
            return 0;
        }
        return EntityManager.GetSqrDistance(a, owner).CompareTo(EntityManager.GetSqrDistance(b, owner));
    }

    private int ComparePath(Entity a, Entity b) => PathValue(a).CompareTo(PathValue(b));

    /// <summary>
    /// Gives the number that ComparePath sorts ascending. An entity with a path uses that path's
    /// length unless it is flagged Totem; a Creep without a path borrows its source's. The rest
    /// fall through to the off-route value, including a Totem that does have a path.
    /// </summary>
    private long PathValue(Entity entity)
    {
        EntityFlags flags = entity.Modifiers.Flags;
        if (entity.Path is { } path && (flags & EntityFlags.Totem) == 0)
        {
            return path.PathLength;
        }
        if (entity.Path is null && (flags & EntityFlags.Creep) != 0 && entity.Source?.Path is { } sourcePath)
        {
            return sourcePath.PathLength;
        }
        // Off a route: after every entity on one, the nearer first.
        Entity? owner = _component?.Owner;
        if (owner?.View is null)
        {
            // Without a reference point, all off-route entities share this value and tie with one
            // another.
            return OffRouteBase;
        }
        // The cast drops the fraction: squared distances of 2.3 and 2.9 both give 10002, a tie
        // left to the next key.
        return OffRouteBase + (long)EntityManager.GetSqrDistance(entity, owner);
    }

    /// <summary>
    /// Lock aura outranks the flag. If just one entity has it, the other goes first; if both have
    /// it they tie, and the flag is not consulted. WitcherTowerTarget decides only between two
    /// entities without the aura.
    /// </summary>
    private static int CompareWitherTarget(Entity a, Entity b)
    {
        bool lockA = a.Modifiers.GetValue(ModifierTypes.LockAura) > 0f;
        bool lockB = b.Modifiers.GetValue(ModifierTypes.LockAura) > 0f;
        if (lockA || lockB)
        {
            return Prefer(!lockA, !lockB);
        }
        return WithFlag(a, b, EntityFlags.WitcherTowerTarget);
    }

    /// <summary>
    /// A missing health counts as 0, so such an entity ranks with the emptiest: towards the front
    /// under LowHp, towards the back under Hp.
    /// </summary>
    private static float HealthOf(Entity entity) => entity.Health?.Value ?? 0f;

    private static bool Has(Entity entity, ModifierTypes type) => entity.Modifiers.GetValue(type) > 0f;

    /// <summary>
    /// True only when both stats are at or below zero; having either one is enough to lose the
    /// preference.
    /// </summary>
    private static bool NeitherOf(Entity entity, ModifierTypes first, ModifierTypes second) => !Has(entity, first) && !Has(entity, second);

    /// <summary>
    /// Only the presence of the stat counts, not its size: values of 1 and 5 tie, while 1 against 0
    /// puts the first entity ahead.
    /// </summary>
    private static int With(Entity a, Entity b, ModifierTypes type) => Prefer(Has(a, type), Has(b, type));

    private static int Without(Entity a, Entity b, ModifierTypes type) => Prefer(!Has(a, type), !Has(b, type));

    private static int WithFlag(Entity a, Entity b, EntityFlags flag) =>
        Prefer((a.Modifiers.Flags & flag) != 0, (b.Modifiers.Flags & flag) != 0);

    // Negative when only the first is preferred, positive when only the second, else 0.
    private static int Prefer(bool first, bool second) => first == second ? 0 : first ? -1 : 1;
}
