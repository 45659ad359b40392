using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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

    public EntitySequence GetEntitiesInNode(Entity? owner, Node? node, EntityFilter? filter)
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

    // A slot's place in the role list of a pre-selection step (−1 when it is not in that list).
    private static int PreselectIndex(EntityItem item, int step) => step switch
    {
        0 => item.TowerIndex,
        1 => item.MagicIndex,
        2 => item.TotemIndex,
        3 => item.CreepIndex,
        4 => item.AnomalyIndex,
        5 => item.PortalIndex,
        6 => item.LightIndex,
        _ => item.ResourceIndex,
    };

    // The pre-selection steps of a selection, one bit per step, in the order of PreselectKinds (asked at every radius walk,
    // so without a loop).
    private static int PreselectSteps(EntityFlags selection) =>
        ((selection & EntityFlags.Tower) != 0 ? 1 << 0 : 0)
        | ((selection & EntityFlags.Magic) != 0 ? 1 << 1 : 0)
        | ((selection & EntityFlags.Totem) != 0 ? 1 << 2 : 0)
        | ((selection & EntityFlags.Creep) != 0 ? 1 << 3 : 0)
        | ((selection & EntityFlags.Anomaly) != 0 ? 1 << 4 : 0)
        | ((selection & EntityFlags.Portal) != 0 ? 1 << 5 : 0)
        | ((selection & EntityFlags.Light) != 0 ? 1 << 6 : 0)
        | ((selection & EntityFlags.Resource) != 0 ? 1 << 7 : 0);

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

    // Where an enumerator stands: before its first step, walking the spatial index's answer, walking the lists, or past the end.
    private enum WalkMode : byte
    {
        NotStarted,
        Index,
        Lists,
        Finished,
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

        /// <summary>
        /// Walks the candidates in the manager's order: slot order, or for a flag pre-selection each selected
        /// role list in turn. Every step goes on from where the previous one stopped and tests the candidates
        /// as they are at that step.
        /// <para>
        /// Radius sequences do not test every candidate: the spatial index hands out the slots inside the ring
        /// now, each becomes a key naming its place in the walk, and the keys beyond the cursor fill a result
        /// buffer, in walk order. The buffer is walked like the lists, each entity getting the rest of the test
        /// (state, filter, lurk), its state and what the filter tests first read from the slot's record rather than
        /// from the entity. The index's stamp changes with every move, registration and removal; a step
        /// that finds it changed fills the buffer again from the cursor, with live positions, which is exactly
        /// what the plain walk would find from there. While it is unchanged the distances tested at the fill
        /// still hold.
        /// </para>
        /// <para>
        /// The buffers belong to the manager and are lent to one iteration at a time (nested iterations get one
        /// each), so iterating allocates nothing once the pool has grown to the deepest nesting. An iteration
        /// hands its buffer back when it ends or is disposed. The pool is bounded: when every buffer is lent (an
        /// iteration abandoned without being disposed keeps its own), the longest lent one is taken back, and an
        /// iteration that finds its buffer taken simply fills a new one from its cursor.
        /// </para>
        /// </summary>
        public struct Enumerator : IEnumerator<Entity>
        {
            private readonly EntitySequence _sequence;
            private readonly EntityManager? _manager;
            private Entity? _current;
            private WalkMode _mode;
            private IndexList? _list;
            private int _listStep;
            private int _position;
            private Vector3 _center;
            private float _sqrRadius;
            private float _sqrBlind;
            private int _steps;
            private ResultBuffer? _buffer;
            private long _token;
            private long _stamp;
            // The buffer's keys and count and the slot records as they were at the fill: while the token and the stamp
            // still match, neither the buffer nor the record table has been written or replaced since.
            private long[]? _keys;
            private int _count;
            private EntitySlotFacts.Record[]? _records;
            private int _next;
            private long _after;
            private EntityFilter.RecordTest _test;

            internal Enumerator(EntitySequence sequence)
            {
                _sequence = sequence;
                _manager = sequence._manager;
                _current = null;
                _mode = WalkMode.NotStarted;
                _list = null;
                _listStep = -1;
                _position = -1;
                _center = default;
                _sqrRadius = 0f;
                _sqrBlind = 0f;
                _steps = 0;
                _buffer = null;
                _token = 0;
                _stamp = 0;
                _keys = null;
                _count = 0;
                _records = null;
                _next = 0;
                _after = -1;
                _test = default;
            }

            public readonly Entity Current => _current!;

            readonly object IEnumerator.Current => Current;

            public bool MoveNext()
            {
                // The radius walk comes first: it is the one asked for thousands of times per frame.
                if (_mode == WalkMode.Index)
                {
                    if (NextFromIndex(_manager!))
                    {
                        return true;
                    }
                    Finish(_manager!);
                    return false;
                }
                EntityManager? manager = _manager;
                if (manager is null || _mode == WalkMode.Finished)
                {
                    return false;
                }
                if (_mode == WalkMode.NotStarted)
                {
                    // The center of the center-entity queries and all squared radii are taken at the first step.
                    _center = _sequence._condition is Condition.EntityRadius or Condition.EntityRadiusLurk
                        ? _sequence.Owner!.Position
                        : _sequence.Point;
                    _sqrRadius = _sequence.Radius * _sequence.Radius;
                    _sqrBlind = _sequence.BlindRadius * _sequence.BlindRadius;
                    bool spatial = manager.UseSpatialIndex
                        && _sequence._condition is Condition.PointRadius or Condition.EntityRadius
                            or Condition.EntityRadiusLurk or Condition.SourcePointRadius
                        && manager._allEntities.Count <= SortKey.SlotMask;
                    if (spatial)
                    {
                        _mode = WalkMode.Index;
                        _steps = _sequence._candidates == Candidates.Preselected ? PreselectSteps(_sequence._selection) : 0;
                        // The filter's options are read once for the whole walk.
                        _test = _sequence.Filter is { } filter && _sequence._condition != Condition.PointRadius
                            ? filter.PrepareRecordTest()
                            : default;
                        _after = -1;
                        Collect(manager);
                        if (NextFromIndex(manager))
                        {
                            return true;
                        }
                        Finish(manager);
                        return false;
                    }
                    _mode = WalkMode.Lists;
                    _list = FirstList(manager);
                }
                if (NextFromLists(manager))
                {
                    return true;
                }
                Finish(manager);
                return false;
            }

            // Past the end an enumerator stays there, whatever is registered later.
            private void Finish(EntityManager manager)
            {
                _mode = WalkMode.Finished;
                _current = null;
                GiveBack(manager);
            }

            private bool NextFromLists(EntityManager manager)
            {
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
                            if ((uint)slot < (uint)slots.Length && slots[slot].Entity is { } candidate
                                && !InEarlierSelectedList(slots[slot]) && Accept(candidate))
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
                return false;
            }

            private bool NextFromIndex(EntityManager manager)
            {
                if (_buffer is null || _buffer.Token != _token || manager._spatialIndex.Stamp != _stamp)
                {
                    // Something moved or came or went since the buffer was filled, or the buffer was taken back:
                    // fill one again from here.
                    Collect(manager);
                }
                long[] keys = _keys!;
                int count = Math.Min(_count, keys.Length);
                EntitySlotFacts.Record[] records = _records!;
                Entity? owner = _sequence.Owner;
                // Without a filter or lurk every live candidate passes; else the record decides most candidates in
                // place, and the rest take the whole test (one call, out of the way of the common path).
                bool anyTest = _test.IsSet || _sequence._condition == Condition.EntityRadiusLurk;
                bool quick = _test.IsSet && _sequence._condition != Condition.EntityRadiusLurk;
                // The cursor is kept in locals while the keys are walked and stored once at the end.
                int next = _next;
                int first = next;
                while (next < count)
                {
                    long key = keys[next++];
                    int slot = (int)(key & SortKey.SlotMask);
                    if ((uint)slot >= (uint)records.Length)
                    {
                        continue;
                    }
                    // The rest of the test for a slot the index found in the ring. Its distance test ran in the
                    // collection on the live position, and the stamp vouches that nothing has moved since.
                    ref EntitySlotFacts.Record record = ref records[slot];
                    if (record.Entity is not { } candidate || !IsLive(record.State))
                    {
                        continue;
                    }
                    if (anyTest)
                    {
                        int verdict = quick ? _test.Quick(ref record, candidate, owner) : EntityFilter.RecordTest.Undecided;
                        if (verdict == EntityFilter.RecordTest.Refused
                            || (verdict == EntityFilter.RecordTest.Undecided && !PassesWhole(ref record, candidate, owner)))
                        {
                            continue;
                        }
                    }
                    _next = next;
                    _after = key;
                    _current = candidate;
                    return true;
                }
                if (next != first)
                {
                    _next = next;
                    _after = keys[next - 1];
                }
                return false;
            }

            // The whole test of a live candidate the index found in the ring: the filter's record path, then the lurk.
            [MethodImpl(MethodImplOptions.NoInlining)]
            private readonly bool PassesWhole(ref EntitySlotFacts.Record record, Entity candidate, Entity? owner)
            {
                if (_test.IsSet && !_test.Passes(ref record, candidate, owner))
                {
                    return false;
                }
                return _sequence._condition != Condition.EntityRadiusLurk
                    || PassesLurk(candidate, GetSqrDistance(_center, candidate.Position));
            }

            private void Collect(EntityManager manager)
            {
                if (_buffer is null || _buffer.Token != _token)
                {
                    _buffer = manager.LendBuffer();
                    _token = _buffer.Token;
                }
                manager.FillBuffer(_buffer, _steps, _after, _center, _sequence.Radius, _sqrRadius, _sqrBlind);
                _stamp = manager._spatialIndex.Stamp;
                _keys = _buffer.Keys;
                _count = _buffer.Count;
                _records = manager._slotFacts.Records;
                _next = 0;
            }

            private void GiveBack(EntityManager manager)
            {
                if (_buffer is not null)
                {
                    manager.TakeBackBuffer(_buffer, _token);
                    _buffer = null;
                }
            }

            /// <summary>An iteration cannot be rewound.</summary>
            public readonly void Reset() => throw new NotSupportedException();

            public void Dispose()
            {
                if (_manager is { } manager)
                {
                    GiveBack(manager);
                }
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

            // An entity of several selected kinds is met in the first selected list that holds it only,
            // so a sequence that tests its candidates (a filter, a node, a radius) names each entity
            // once. The bare flag pre-selection stays the superset it is: every walked list in full.
            private readonly bool InEarlierSelectedList(EntityItem item)
            {
                if (_sequence._candidates != Candidates.Preselected || _sequence._condition == Condition.None)
                {
                    return false;
                }
                for (int step = 0; step < _listStep; step++)
                {
                    if ((_sequence._selection & PreselectKinds[step]) != 0 && PreselectIndex(item, step) >= 0)
                    {
                        return true;
                    }
                }
                return false;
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
                        return d < _sqrRadius && d >= _sqrBlind && PassesFilter(target) && PassesLurk(target, d);
                    }
                    default:
                        return false;
                }
            }

            // A lurking target shrinks the outer radius for itself; a reduction at least as large as the
            // radius hides it completely.
            private readonly bool PassesLurk(Entity target, float sqrDistance)
            {
                float lurk = target.Modifiers.GetValue(ModifierTypes.LurkRangeReduction);
                if (lurk <= 0f)
                {
                    return true;
                }
                float reduced = MathF.Max(0f, _sequence.Radius - lurk);
                return sqrDistance < reduced * reduced;
            }

            private readonly bool PassesFilter(Entity target) =>
                _sequence.Filter is not { } filter || filter.IsTargetForEntity(target, _sequence.Owner);
        }
    }

    // ----- the radius walk's own view of the slots -----

    /// <summary>Whether sequences of radius conditions ask the spatial index (off only to compare with the plain walk).</summary>
    internal bool UseSpatialIndex { get; set; } = true;

    // Where each slot's entity stands on the ground plane.
    private readonly EntitySpatialIndex _spatialIndex = new();

    // What a radius walk reads of a slot, so that it never visits the slot records: per pre-selection step, the
    // slot's place in that role list (−1 when absent), kept apart so that a walk of one role list reads only that
    // list's places; and per slot its entity (null for a hole) with the state, flags and stat signs the walk tests,
    // kept current by the entities and their stat sets.
    private readonly int[][] _stepPlaces = NewStepPlaces(64);
    private readonly EntitySlotFacts _slotFacts = new();

    private static int[][] NewStepPlaces(int slots)
    {
        var places = new int[PreselectKinds.Length][];
        for (int step = 0; step < places.Length; step++)
        {
            places[step] = new int[slots];
            Array.Fill(places[step], -1);
        }
        return places;
    }

    // Registration: called once the slot's record and role lists are set.
    private void IndexForRadiusQueries(EntityItem item)
    {
        int slot = item.Index;
        if (slot >= _stepPlaces[0].Length)
        {
            int old = _stepPlaces[0].Length;
            int size = Math.Max(slot + 1, old * 2);
            for (int step = 0; step < _stepPlaces.Length; step++)
            {
                Array.Resize(ref _stepPlaces[step], size);
                Array.Fill(_stepPlaces[step], -1, old, size - old);
            }
        }
        for (int step = 0; step < PreselectKinds.Length; step++)
        {
            _stepPlaces[step][slot] = PreselectIndex(item, step);
        }
        _slotFacts.Register(slot, item.Entity!);
        _spatialIndex.Add(slot, item.Entity!.View.MainTransform);
    }

    // Removal: called while the slot still holds its entity.
    private void UnindexForRadiusQueries(int slot)
    {
        _slotFacts.Unregister(slot);
        for (int step = 0; step < _stepPlaces.Length; step++)
        {
            _stepPlaces[step][slot] = -1;
        }
        _spatialIndex.Remove(slot);
    }

    private void ClearRadiusQueryIndex()
    {
        _slotFacts.Clear();
        foreach (int[] places in _stepPlaces)
        {
            Array.Fill(places, -1);
        }
        _spatialIndex.Clear();
    }

    // ----- result buffers of the radius walks -----

    /// <summary>
    /// The keys of one radius walk beyond its cursor, in walk order: a key holds the step of the role list (for a flag
    /// pre-selection), the place in that list (or the slot) and then the slot itself, from the high bits down, so keys
    /// sort in walk order and name their entity. A slot in several selected lists has its key in the first of them
    /// only, as the walk meets it there only. The token changes whenever the buffer is lent or taken back, so a holder can tell it is still its own.
    /// </summary>
    private sealed class ResultBuffer
    {
        public long[] Keys = new long[64];
        // For a walk filled from its start, each key's squared distance from the center, as the ring's test saw it.
        public float[] Distances = new float[64];
        public int Count;
        // Changes whenever the keys are written.
        public long Fills;
        public long Token;
        public bool Lent;
        public long LentAt;
    }

    private static class SortKey
    {
        public const int PlaceShift = 28;
        public const int StepShift = 56;
        public const int SlotMask = (1 << PlaceShift) - 1;

        public static long Of(long stepKey, int place, int slot) => stepKey | ((long)place << PlaceShift) | (uint)slot;
    }

    // More buffers than the deepest nesting of iterations ever needs; beyond it the longest lent one is taken back.
    private const int MaxResultBuffers = 32;

    private ResultBuffer[] _resultBuffers = [];
    private int _resultBufferCount;
    private long _bufferTokens;

    private ResultBuffer LendBuffer()
    {
        ResultBuffer? chosen = null;
        for (int i = 0; i < _resultBufferCount; i++)
        {
            ResultBuffer candidate = _resultBuffers[i];
            if (!candidate.Lent)
            {
                chosen = candidate;
                break;
            }
        }
        if (chosen is null && _resultBufferCount < MaxResultBuffers)
        {
            if (_resultBufferCount == _resultBuffers.Length)
            {
                Array.Resize(ref _resultBuffers, Math.Max(4, _resultBufferCount * 2));
            }
            chosen = _resultBuffers[_resultBufferCount++] = new ResultBuffer();
        }
        if (chosen is null)
        {
            // Every buffer is lent: take back the one lent longest ago; its holder fills a new one when it next steps.
            chosen = _resultBuffers[0];
            for (int i = 1; i < _resultBufferCount; i++)
            {
                if (_resultBuffers[i].LentAt < chosen.LentAt)
                {
                    chosen = _resultBuffers[i];
                }
            }
        }
        chosen.Lent = true;
        chosen.Token = ++_bufferTokens;
        chosen.LentAt = chosen.Token;
        chosen.Count = 0;
        return chosen;
    }

    private void TakeBackBuffer(ResultBuffer buffer, long token)
    {
        if (buffer.Token == token)
        {
            buffer.Lent = false;
            buffer.Token = ++_bufferTokens;
        }
    }

    // The last walk filled from its start, and the ring it was filled for: callers often ask the same ring again
    // before anything has moved (one unit's several searches in its update), and the same question on the same stamp
    // has the same answer. The keys are not copied: they stay in the buffer they were filled into until that buffer is
    // written again.
    private ResultBuffer? _lastBuffer;
    private long _lastFills;
    private int _lastCount;
    private long _lastStamp = -1;
    private int _lastSteps;
    private float _lastCenterX;
    private float _lastCenterZ;
    private float _lastRadius;
    private float _lastSqrBlind;
    private float _lastSqrRadius;

    // Scratch of the ordering of a radius collection, used and emptied within one fill.
    private ulong[] _orderBits = [];
    private long[] _orderKeys = [];
    private float[] _orderDistances = [];

    /// <summary>
    /// Fills a buffer with the keys beyond <paramref name="after"/> of the slots the spatial index finds in the ring
    /// now, in walk order. The found slots come in no order; marking their places in a bitset and reading it back
    /// word by word puts them in walk order without a sort.
    /// </summary>
    private void FillBuffer(ResultBuffer buffer, int steps, long after, Vector3 center, float radius, float sqrRadius, float sqrBlind)
    {
        bool fromStart = after < 0;
        if (fromStart && _lastBuffer is { } last && last.Fills == _lastFills && _lastStamp == _spatialIndex.Stamp && _lastSteps == steps
            && _lastCenterX == center.X && _lastCenterZ == center.Z && _lastRadius == radius && _lastSqrBlind == sqrBlind)
        {
            if (!ReferenceEquals(last, buffer))
            {
                EnsureKeys(buffer, _lastCount);
                last.Keys.AsSpan(0, _lastCount).CopyTo(buffer.Keys);
                buffer.Fills++;
            }
            // The records of these keys were read by the walk of the last answer: they are at hand, no fetch to ask for.
            buffer.Count = _lastCount;
            return;
        }
        // A ring inside the last one around the same center, on the same stamp: its slots are those of the last answer
        // that pass its own distance test, already in walk order (a unit's searches of one update often narrow so).
        if (fromStart && _lastBuffer is { } outer && outer.Fills == _lastFills && _lastStamp == _spatialIndex.Stamp
            && _lastSteps == steps && _lastCenterX == center.X && _lastCenterZ == center.Z
            && sqrRadius <= _lastSqrRadius && sqrBlind >= _lastSqrBlind)
        {
            NarrowLast(outer, buffer, radius, sqrRadius, sqrBlind);
            return;
        }
        // The fill asks for the slot records of the keys as it writes them.
        Fill(buffer, steps, after, center, radius, sqrRadius, sqrBlind);
        buffer.Fills++;
        if (fromStart)
        {
            _lastBuffer = buffer;
            _lastFills = buffer.Fills;
            _lastCount = buffer.Count;
            _lastStamp = _spatialIndex.Stamp;
            _lastSteps = steps;
            _lastCenterX = center.X;
            _lastCenterZ = center.Z;
            _lastRadius = radius;
            _lastSqrBlind = sqrBlind;
            _lastSqrRadius = sqrRadius;
        }
    }

    // Fills the buffer with the keys of the last answer whose distances pass the narrower ring's test. Written in place
    // when the buffer is the last answer's own, which then answers for the narrower ring.
    // The records of these keys were read by the walk of the last answer: they are at hand, no fetch to ask for.
    private void NarrowLast(ResultBuffer outer, ResultBuffer buffer, float radius, float sqrRadius, float sqrBlind)
    {
        EnsureKeys(buffer, _lastCount);
        long[] from = outer.Keys, to = buffer.Keys;
        float[] fromDistances = outer.Distances, toDistances = buffer.Distances;
        int count = Math.Min(Math.Min(_lastCount, from.Length), Math.Min(fromDistances.Length, Math.Min(to.Length, toDistances.Length)));
        int n = 0;
        int i = 0;
        if (Avx2.IsSupported)
        {
            // Eight at a time, by the same tests, packed by shuffles. Every group is read before it is written, and the
            // writes never reach past the group just read, so the buffer may be the last answer's own.
            Vector256<float> outerRing = Vector256.Create(sqrRadius), innerRing = Vector256.Create(sqrBlind);
            ref float fromDistance0 = ref MemoryMarshal.GetArrayDataReference(fromDistances);
            ref float toDistance0 = ref MemoryMarshal.GetArrayDataReference(toDistances);
            ref long from0 = ref MemoryMarshal.GetArrayDataReference(from);
            ref long to0 = ref MemoryMarshal.GetArrayDataReference(to);
            ref int orders = ref MemoryMarshal.GetArrayDataReference(EntitySpatialIndex.KeepOrders);
            ref int pairOrders = ref MemoryMarshal.GetArrayDataReference(KeepPairOrders);
            for (; i <= count - Vector256<float>.Count; i += Vector256<float>.Count)
            {
                Vector256<float> d = Vector256.LoadUnsafe(ref fromDistance0, (nuint)i);
                Vector256<int> lowKeys = Vector256.LoadUnsafe(ref from0, (nuint)i).AsInt32();
                Vector256<int> highKeys = Vector256.LoadUnsafe(ref from0, (nuint)(i + 4)).AsInt32();
                uint kept = (Vector256.LessThan(d, outerRing) & Vector256.GreaterThanOrEqual(d, innerRing)).ExtractMostSignificantBits() & 0xFF;
                uint low = kept & 0xF, high = kept >> 4;
                Avx2.PermuteVar8x32(d, Vector256.LoadUnsafe(ref orders, (nuint)(kept * 8))).StoreUnsafe(ref toDistance0, (nuint)n);
                Avx2.PermuteVar8x32(lowKeys, Vector256.LoadUnsafe(ref pairOrders, (nuint)(low * 8))).AsInt64().StoreUnsafe(ref to0, (nuint)n);
                n += BitOperations.PopCount(low);
                Avx2.PermuteVar8x32(highKeys, Vector256.LoadUnsafe(ref pairOrders, (nuint)(high * 8))).AsInt64().StoreUnsafe(ref to0, (nuint)n);
                n += BitOperations.PopCount(high);
            }
        }
        for (; i < count; i++)
        {
            float d = fromDistances[i];
            // Without branches: the key is always written, and kept by advancing the count.
            to[n] = from[i];
            toDistances[n] = d;
            n += (d < sqrRadius) & (d >= sqrBlind) ? 1 : 0;
        }
        buffer.Count = n;
        buffer.Fills++;
        if (ReferenceEquals(outer, buffer))
        {
            _lastFills = buffer.Fills;
            _lastCount = n;
            _lastRadius = radius;
            _lastSqrBlind = sqrBlind;
            _lastSqrRadius = sqrRadius;
        }
    }

    // For every mask of four 64-bit lanes, the 32-bit halves of the lanes set, in order, then zeros: the shuffle that packs
    // four keys to the front.
    private static readonly int[] KeepPairOrders = MakeKeepPairOrders();

    private static int[] MakeKeepPairOrders()
    {
        var orders = new int[16 * 8];
        for (int mask = 0; mask < 16; mask++)
        {
            int k = 0;
            for (int lane = 0; lane < 4; lane++)
            {
                if ((mask & (1 << lane)) != 0)
                {
                    orders[mask * 8 + k++] = 2 * lane;
                    orders[mask * 8 + k++] = 2 * lane + 1;
                }
            }
        }
        return orders;
    }

    private bool InEarlierStep(int slot, int earlierSteps)
    {
        for (int rest = earlierSteps; rest != 0; rest &= rest - 1)
        {
            if (_stepPlaces[BitOperations.TrailingZeroCount(rest)][slot] >= 0)
            {
                return true;
            }
        }
        return false;
    }

    // Room for the keys and their distances.
    private static void EnsureKeys(ResultBuffer buffer, int count)
    {
        if (buffer.Keys.Length < count)
        {
            buffer.Keys = new long[Math.Max(count, buffer.Keys.Length * 2)];
        }
        if (buffer.Distances.Length < buffer.Keys.Length)
        {
            buffer.Distances = new float[buffer.Keys.Length];
        }
    }

    // Kept out of its callers, so that its loops get the registers to themselves.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Fill(ResultBuffer buffer, int steps, long after, Vector3 center, float radius, float sqrRadius, float sqrBlind)
    {
        ReadOnlySpan<int> found = _spatialIndex.Find(center.X, center.Z, radius, sqrRadius, sqrBlind);
        ReadOnlySpan<float> distances = _spatialIndex.FoundSqrDistances;
        buffer.Count = 0;
        if (found.IsEmpty)
        {
            return;
        }
        // A role list is never longer than the slot table, so slot-sized scratch fits every place.
        int places = _allEntities.Count;
        if (_orderKeys.Length < places)
        {
            _orderKeys = new long[Math.Max(places, _orderKeys.Length * 2)];
            _orderDistances = new float[_orderKeys.Length];
            _orderBits = new ulong[(_orderKeys.Length + 63) >> 6];
        }
        // Each found slot has at most one key per walked list.
        EnsureKeys(buffer, found.Length * Math.Max(1, BitOperations.PopCount((uint)steps)));
        if (steps == 0)
        {
            OrderStep(buffer, found, distances, -1, after, 0);
            return;
        }
        for (int rest = steps; rest != 0; rest &= rest - 1)
        {
            int step = BitOperations.TrailingZeroCount(rest);
            OrderStep(buffer, found, distances, step, after, steps & ((1 << step) - 1));
        }
    }

    // Appends, in order, the keys of the found slots in one role list (step −1: by slot) beyond the cursor, each with
    // its squared distance; a slot in the list of an earlier walked step (<paramref name="earlierSteps"/>) was given its
    // key there.
    private unsafe void OrderStep(ResultBuffer buffer, ReadOnlySpan<int> found, ReadOnlySpan<float> distances, int step, long after,
        int earlierSteps)
    {
        EntitySlotFacts.Record[] records = _slotFacts.Records;
        bool prefetch = Sse.IsSupported;
        ulong[] bits = _orderBits;
        long[] placeKeys = _orderKeys;
        float[] placeDistances = _orderDistances;
        long stepKey = step < 0 ? 0 : (long)step << SortKey.StepShift;
        int low = int.MaxValue, high = -1;
        if (step < 0)
        {
            for (int i = 0; i < found.Length; i++)
            {
                int slot = found[i];
                // In slot order the place is the slot.
                long key = SortKey.Of(0, slot, slot);
                // A key at or before the cursor was walked already.
                if (key <= after)
                {
                    continue;
                }
                bits[slot >> 6] |= 1UL << slot;
                placeKeys[slot] = key;
                placeDistances[slot] = distances[i];
                low = Math.Min(low, slot);
                high = Math.Max(high, slot);
            }
        }
        else
        {
            int[] stepPlaces = _stepPlaces[step];
            for (int i = 0; i < found.Length; i++)
            {
                int slot = found[i];
                int place = stepPlaces[slot];
                long key = SortKey.Of(stepKey, place, slot);
                // A slot outside the list has no place; a key at or before the cursor was walked already.
                if (place < 0 || key <= after || InEarlierStep(slot, earlierSteps))
                {
                    continue;
                }
                bits[place >> 6] |= 1UL << place;
                placeKeys[place] = key;
                placeDistances[place] = distances[i];
                low = Math.Min(low, place);
                high = Math.Max(high, place);
            }
        }
        long[] keys = buffer.Keys;
        float[] keyDistances = buffer.Distances;
        int count = buffer.Count;
        for (int word = low >> 6, last = high >> 6; word <= last; word++)
        {
            ulong marks = bits[word];
            // Every marked word is cleared: the scratch must be empty for the next fill.
            bits[word] = 0;
            for (; marks != 0; marks &= marks - 1)
            {
                int place = (word << 6) | BitOperations.TrailingZeroCount(marks);
                long key = placeKeys[place];
                keyDistances[count] = placeDistances[place];
                keys[count++] = key;
                // The walk reads the slot record of every key in turn: asking for them now overlaps their fetches.
                int slot = (int)(key & SortKey.SlotMask);
                if (prefetch && (uint)slot < (uint)records.Length)
                {
                    Sse.Prefetch0(Unsafe.AsPointer(ref records[slot]));
                }
            }
        }
        buffer.Count = count;
    }
}
