using System.Collections;
using System.Numerics;

namespace Korv;

// The read side of the manager: ground-plane distances, single lookups, counts and the lazily
// produced candidate sequences. Nothing here changes the manager.
public sealed partial class EntityManager
{
    /// <summary>Squared distance on the ground plane (x and z; height ignored).</summary>
    public static float GetSqrDistance(Vector3 point1, Vector3 point2)
    {
        float dx = point1.X - point2.X;
        float dz = point1.Z - point2.Z;
        return dx * dx + dz * dz;
    }

    public static float GetSqrDistance(Entity entity1, Entity entity2) => GetSqrDistance(entity1.Position, entity2.Position);

    /// <summary>Whether the target lies strictly inside the range; a negative range means the center's own range stat.</summary>
    public static bool InRange(Entity center, Entity target, float range) => InRange(center, target.Position, range);

    public static bool InRange(Entity center, Vector3 position, float range)
    {
        if (range < 0f)
        {
            range = center.Modifiers.Range;
        }
        return GetSqrDistance(center.Position, position) < range * range;
    }

    public static float GetSqrRadius(float radius) => radius * radius;

    // ----- single results and counts -----

    public Entity? GetEntityById(long id)
    {
        for (int i = 0; i < _allEntities.Count; i++)
        {
            if (_allEntities[i].Entity is { } entity && entity.Id == id)
            {
                return entity;
            }
        }
        return null;
    }

    /// <summary>
    /// The alive creep nearest to the point; the earlier in the creep list wins a tie. With a non-empty
    /// ignore list, creeps without a node or on an ignored node are skipped.
    /// </summary>
    public Entity? GetNearestAliveCreep(Vector3 center, Node[]? ignore)
    {
        bool useIgnore = ignore is { Length: > 0 };
        float best = float.MaxValue;
        Entity? nearest = null;
        for (int i = 0; i < _creepEntityIndexes.Count; i++)
        {
            int slot = _creepEntityIndexes[i];
            if (slot < 0 || _allEntities[slot].Entity is not { State: EntityStates.Alive } creep)
            {
                continue;
            }
            if (useIgnore && (creep.CurrentNode is not { } node || Array.IndexOf(ignore!, node) >= 0))
            {
                continue;
            }
            float d = GetSqrDistance(center, creep.Position);
            if (d < best)
            {
                best = d;
                nearest = creep;
            }
        }
        return nearest;
    }

    public Entity? GetAnomalyInNode(Node? node)
    {
        if (node is null)
        {
            return null;
        }
        for (int i = 0; i < _anomalyEntityIndexes.Count; i++)
        {
            int slot = _anomalyEntityIndexes[i];
            if (slot >= 0 && _allEntities[slot].Entity is { } anomaly && ReferenceEquals(anomaly.CurrentNode, node) && IsLive(anomaly.State))
            {
                return anomaly;
            }
        }
        return null;
    }

    /// <summary>True as soon as the alive creeps counted reach <paramref name="minCount"/>; false whenever none is alive.</summary>
    public bool CreepsIsAlive(int minCount)
    {
        int count = 0;
        for (int i = 0; i < _creepEntityIndexes.Count; i++)
        {
            int slot = _creepEntityIndexes[i];
            if (slot >= 0 && _allEntities[slot].Entity is { State: EntityStates.Alive })
            {
                count++;
                if (count >= minCount)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Whether an alive blocking entity, not under a lock aura, holds the point strictly inside its current block range.</summary>
    public bool InBlockRange(Vector3 targetPosition)
    {
        for (int i = 0; i < _blockEntityIndexes.Count; i++)
        {
            int slot = _blockEntityIndexes[i];
            if (slot < 0 || _allEntities[slot].Entity is not { State: EntityStates.Alive } blocker)
            {
                continue;
            }
            EntityModifiers stats = blocker.Modifiers;
            if (stats.GetValue(ModifierTypes.LockAura) > 0f)
            {
                continue;
            }
            float range = stats.BlockRange;
            if (GetSqrDistance(blocker.Position, targetPosition) < range * range)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Every registered tower, in any state, in slot order (a new list).</summary>
    public List<Entity> GetCastleTowers()
    {
        var towers = new List<Entity>();
        for (int i = 0; i < _allEntities.Count; i++)
        {
            if (_allEntities[i].Entity is { Modifiers: { } stats } entity && (stats.Flags & EntityFlags.Tower) != 0)
            {
                towers.Add(entity);
            }
        }
        return towers;
    }

    // ----- lazily produced sequences -----

    public EntitySequence GetEntitiesWithKey(string? key) =>
        new(this, Candidates.AllSlots, 0, Condition.Key) { Key = key };

    /// <summary>
    /// The candidates for a flag test: the role lists of the selected kinds (tower, magic, totem, creep,
    /// anomaly, portal, light, resource, in that order), or every entity when nothing selects a list.
    /// A superset, never an exact answer: exact flag tests belong to the filter.
    /// </summary>
    public EntitySequence GetEntitiesByFlags(EntityFlags containsFlags, EntityFlags anyFlags) =>
        new(this, Candidates.Preselected, Preselect(containsFlags, anyFlags), Condition.None);

    public EntitySequence GetEntitiesByFlagsInFilter(EntityFilter? filter) =>
        filter is null
            ? GetEntitiesByFlags(EntityFlags.None, EntityFlags.None)
            : GetEntitiesByFlags(filter.Settings.ContainsFlags, filter.Settings.AnyFlags);

    public EntitySequence GetEntitiesWithHealth() => new(this, Candidates.WithHealth, 0, Condition.WithHealthBar);

    public EntitySequence GetEntitiesWithUpgrade() => new(this, Candidates.WithUpgrade, 0, Condition.Upgraded);

    public EntitySequence GetAllAliveCreeps() => new(this, Candidates.Creeps, 0, Condition.Alive);

    public EntitySequence GetAllPortals() => new(this, Candidates.Portals, 0, Condition.SpawnOrAlive);

    public EntitySequence GetAllTotems() => new(this, Candidates.Totems, 0, Condition.SpawnOrAlive);

    public EntitySequence GetAllAliveTowers() => new(this, Candidates.Towers, 0, Condition.AliveNotPlaceholder);

    /// <summary>Every registered entity that is not a placeholder (the event kind has no role list).</summary>
    public EntitySequence GetAllForNotification() =>
        new(this, Candidates.Preselected,
            Preselect(EntityFlags.None, EntityFlags.Totem | EntityFlags.Anomaly | EntityFlags.Magic | EntityFlags.Event),
            Condition.NotPlaceholder);

    /// <summary>Live entities that pass the filter for the finder.</summary>
    public EntitySequence GetEntities(Entity finder, EntityFilter filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        return FilterSequence(filter, Condition.Filter, finder);
    }

    /// <summary>Live entities strictly inside the radius of a point, in slot order.</summary>
    public EntitySequence GetEntitiesInRadius(Vector3 center, float radius) =>
        new(this, Candidates.AllSlots, 0, Condition.PointRadius) { Point = center, Radius = radius };

    public EntitySequence GetEntitiesInNode(Entity owner, Node? node, EntityFilter? filter)
    {
        if (node is null)
        {
            return default;
        }
        EntitySequence sequence = FilterSequence(filter, Condition.Node, owner);
        sequence.Node = node;
        return sequence;
    }

    /// <summary>Live entities that pass the filter, strictly inside the radius and at or beyond the blind radius of the center entity.</summary>
    public EntitySequence GetEntitiesInRadius(Entity centerEntity, float radius, float blindRadius, EntityFilter? filter)
    {
        EntitySequence sequence = FilterSequence(filter, Condition.EntityRadius, centerEntity);
        sequence.Radius = radius;
        sequence.BlindRadius = blindRadius;
        return sequence;
    }

    /// <summary>As the blind-zone radius query, but a target's lurk range reduction shrinks the outer radius for it.</summary>
    public EntitySequence GetEntitiesInRadiusWithCheckLurk(Entity centerEntity, float radius, float blindRadius, EntityFilter? filter)
    {
        EntitySequence sequence = FilterSequence(filter, Condition.EntityRadiusLurk, centerEntity);
        sequence.Radius = radius;
        sequence.BlindRadius = blindRadius;
        return sequence;
    }

    public EntitySequence GetEntitiesInRadius(Entity centerEntity, float radius, EntityFilter? filter) =>
        GetEntitiesInRadius(centerEntity, radius, 0f, filter);

    /// <summary>Live entities that pass the filter for the source, strictly inside the radius of a point.</summary>
    public EntitySequence GetEntitiesInRadius(Entity source, Vector3 center, float radius, EntityFilter? filter)
    {
        EntitySequence sequence = FilterSequence(filter, Condition.SourcePointRadius, source);
        sequence.Point = center;
        sequence.Radius = radius;
        return sequence;
    }

    private EntitySequence FilterSequence(EntityFilter? filter, Condition condition, Entity? owner)
    {
        EntityFlags contains = filter?.Settings.ContainsFlags ?? EntityFlags.None;
        EntityFlags any = filter?.Settings.AnyFlags ?? EntityFlags.None;
        return new EntitySequence(this, Candidates.Preselected, Preselect(contains, any), condition) { Filter = filter, Owner = owner };
    }

    private static EntityFlags Preselect(EntityFlags containsFlags, EntityFlags anyFlags)
    {
        EntityFlags selection = anyFlags != 0 && (anyFlags & ~SupportedFlags) == 0 ? anyFlags : EntityFlags.None;
        if (containsFlags != 0)
        {
            selection |= containsFlags & SupportedFlags;
        }
        return selection;
    }

    private static bool IsLive(EntityStates state) => state is not (EntityStates.None or EntityStates.PendingDestroy);

    // The role lists walked by a flag pre-selection, in their fixed order.
    private IndexList PreselectList(int step) => step switch
    {
        0 => _towerEntityIndexes,
        1 => _magicEntityIndexes,
        2 => _totemEntityIndexes,
        3 => _creepEntityIndexes,
        4 => _anomalyEntityIndexes,
        5 => _portalEntityIndexes,
        6 => _lightEntityIndexes,
        _ => _resourceEntityIndexes,
    };

    private static readonly EntityFlags[] PreselectKinds =
    [
        EntityFlags.Tower, EntityFlags.Magic, EntityFlags.Totem, EntityFlags.Creep,
        EntityFlags.Anomaly, EntityFlags.Portal, EntityFlags.Light, EntityFlags.Resource,
    ];

    internal enum Candidates
    {
        Nothing,
        AllSlots,
        Preselected,
        WithHealth,
        WithUpgrade,
        Creeps,
        Portals,
        Totems,
        Towers,
    }

    internal enum Condition
    {
        None,
        Key,
        WithHealthBar,
        Upgraded,
        Alive,
        SpawnOrAlive,
        AliveNotPlaceholder,
        NotPlaceholder,
        Filter,
        PointRadius,
        Node,
        EntityRadius,
        EntityRadiusLurk,
        SourcePointRadius,
    }

    /// <summary>
    /// A lazily produced sequence of entities: its arguments are captured at the call, nothing is
    /// computed until it is iterated, and every iteration starts again from the first candidate and
    /// reads the manager's lists as they are at each step. Iterating it with foreach allocates nothing.
    /// </summary>
    public struct EntitySequence : IEnumerable<Entity>
    {
        private readonly EntityManager? _manager;
        private readonly Candidates _candidates;
        private readonly EntityFlags _selection;
        private readonly Condition _condition;

        internal EntitySequence(EntityManager manager, Candidates candidates, EntityFlags selection, Condition condition)
        {
            _manager = manager;
            _candidates = candidates;
            _selection = selection;
            _condition = condition;
            Key = null;
            Filter = null;
            Owner = null;
            Node = null;
            Point = default;
            Radius = 0f;
            BlindRadius = 0f;
        }

        internal string? Key;
        internal EntityFilter? Filter;
        internal Entity? Owner;
        internal Node? Node;
        internal Vector3 Point;
        internal float Radius;
        internal float BlindRadius;

        public readonly Enumerator GetEnumerator() => new(this);

        readonly IEnumerator<Entity> IEnumerable<Entity>.GetEnumerator() => GetEnumerator();

        readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public struct Enumerator : IEnumerator<Entity>
        {
            private readonly EntitySequence _sequence;
            private readonly EntityManager? _manager;
            private Entity? _current;
            private bool _started;
            private IndexList? _list;
            private int _listStep;
            private int _position;
            private Vector3 _center;
            private float _sqrRadius;
            private float _sqrBlind;

            internal Enumerator(EntitySequence sequence)
            {
                _sequence = sequence;
                _manager = sequence._manager;
                _current = null;
                _started = false;
                _list = null;
                _listStep = -1;
                _position = -1;
                _center = default;
                _sqrRadius = 0f;
                _sqrBlind = 0f;
            }

            public readonly Entity Current => _current!;

            readonly object IEnumerator.Current => Current;

            public bool MoveNext()
            {
                EntityManager? manager = _manager;
                if (manager is null)
                {
                    return false;
                }
                if (!_started)
                {
                    // The center of the center-entity queries and all squared radii are taken at the first step.
                    _started = true;
                    _center = _sequence._condition is Condition.EntityRadius or Condition.EntityRadiusLurk
                        ? _sequence.Owner!.Position
                        : _sequence.Point;
                    _sqrRadius = _sequence.Radius * _sequence.Radius;
                    _sqrBlind = _sequence.BlindRadius * _sequence.BlindRadius;
                    _list = FirstList(manager);
                }
                // Accepting a candidate never changes the lists, so their current spans serve this whole step.
                Span<EntityItem> slots = manager._allEntities.AsSpan();
                if (_list is not null)
                {
                    do
                    {
                        Span<int> indexes = _list.AsSpan();
                        while (++_position < indexes.Length)
                        {
                            int slot = indexes[_position];
                            if ((uint)slot < (uint)slots.Length && slots[slot].Entity is { } candidate && Accept(candidate))
                            {
                                _current = candidate;
                                return true;
                            }
                        }
                    }
                    while (NextPreselectedList(manager));
                }
                else
                {
                    while (++_position < slots.Length)
                    {
                        if (slots[_position].Entity is { } candidate && Accept(candidate))
                        {
                            _current = candidate;
                            return true;
                        }
                    }
                }
                _current = null;
                return false;
            }

            /// <summary>An iteration cannot be rewound.</summary>
            public readonly void Reset() => throw new NotSupportedException();

            public readonly void Dispose()
            {
            }

            // The role list to walk first, or null to walk every slot.
            private IndexList? FirstList(EntityManager manager)
            {
                switch (_sequence._candidates)
                {
                    case Candidates.Preselected when _sequence._selection != EntityFlags.None:
                        _listStep = -1;
                        _list = manager._towerEntityIndexes;
                        return NextPreselectedList(manager) ? _list : null;
                    case Candidates.WithHealth:
                        return manager._withHealthEntityIndexes;
                    case Candidates.WithUpgrade:
                        return manager._withUpgradeEntityIndexes;
                    case Candidates.Creeps:
                        return manager._creepEntityIndexes;
                    case Candidates.Portals:
                        return manager._portalEntityIndexes;
                    case Candidates.Totems:
                        return manager._totemEntityIndexes;
                    case Candidates.Towers:
                        return manager._towerEntityIndexes;
                    default:
                        return null;
                }
            }

            // Moves on to the next selected role list, in the fixed order; false when none is left.
            private bool NextPreselectedList(EntityManager manager)
            {
                if (_sequence._candidates != Candidates.Preselected)
                {
                    return false;
                }
                while (++_listStep < PreselectKinds.Length)
                {
                    if ((_sequence._selection & PreselectKinds[_listStep]) != 0)
                    {
                        _list = manager.PreselectList(_listStep);
                        _position = -1;
                        return true;
                    }
                }
                return false;
            }

            private readonly bool Accept(Entity target)
            {
                EntityStates state = target.State;
                switch (_sequence._condition)
                {
                    case Condition.None:
                        return true;
                    case Condition.Key:
                        return string.Equals(target.Key, _sequence.Key, StringComparison.Ordinal);
                    case Condition.WithHealthBar:
                        return state == EntityStates.Alive && target.Health is { ShowHealthBar: true };
                    case Condition.Upgraded:
                        return state == EntityStates.Alive && target.Upgrade is { Level: > 0 };
                    case Condition.Alive:
                        return state == EntityStates.Alive;
                    case Condition.SpawnOrAlive:
                        return state is EntityStates.Spawn or EntityStates.Alive;
                    case Condition.AliveNotPlaceholder:
                        return state == EntityStates.Alive && (target.Modifiers.Flags & EntityFlags.Placeholder) == 0;
                    case Condition.NotPlaceholder:
                        return (target.Modifiers.Flags & EntityFlags.Placeholder) == 0;
                    case Condition.Filter:
                        return IsLive(state) && _sequence.Filter!.IsTargetForEntity(target, _sequence.Owner);
                    case Condition.PointRadius:
                        return IsLive(state) && GetSqrDistance(_center, target.Position) < _sqrRadius;
                    case Condition.Node:
                        return ReferenceEquals(target.CurrentNode, _sequence.Node) && IsLive(state) && PassesFilter(target);
                    // Filters have no side effects, so testing the cheap distance before them gives the same
                    // results while sparing the checks for every target out of range.
                    case Condition.EntityRadius:
                    case Condition.SourcePointRadius:
                    {
                        if (!IsLive(state))
                        {
                            return false;
                        }
                        float d = GetSqrDistance(_center, target.Position);
                        return d < _sqrRadius && d >= _sqrBlind && PassesFilter(target);
                    }
                    case Condition.EntityRadiusLurk:
                    {
                        if (!IsLive(state))
                        {
                            return false;
                        }
                        float d = GetSqrDistance(_center, target.Position);
                        if (d >= _sqrRadius || d < _sqrBlind || !PassesFilter(target))
                        {
                            return false;
                        }
                        // A lurking target shrinks the outer radius for itself; a reduction at least as large
                        // as the radius hides it completely.
                        float lurk = target.Modifiers.GetValue(ModifierTypes.LurkRangeReduction);
                        if (lurk <= 0f)
                        {
                            return true;
                        }
                        float reduced = MathF.Max(0f, _sequence.Radius - lurk);
                        return d < reduced * reduced;
                    }
                    default:
                        return false;
                }
            }

            private readonly bool PassesFilter(Entity target) =>
                _sequence.Filter is not { } filter || filter.IsTargetForEntity(target, _sequence.Owner);
        }
    }
}
