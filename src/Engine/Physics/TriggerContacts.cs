namespace Engine;

/// <summary>
/// The trigger contacts of one world, stepped once a frame in the physics phase (see <see cref="World"/>):
/// a collider marked <see cref="Collider.IsTrigger"/> is in contact with every other active and
/// enabled collider it overlaps (spheres by their centres and radii, anything else by its world box).
/// A contact that begins raises <see cref="Behaviour.OnTriggerEnter"/>, one that goes on raises
/// <see cref="Behaviour.OnTriggerStay"/> every frame, and one that ends (apart, disabled, inactive
/// or destroyed) raises <see cref="Behaviour.OnTriggerExit"/>; each on the active, enabled behaviours
/// of both objects, with the other collider. Events of one frame come enters first, then stays, then
/// exits, each in the order the colliders were created.
/// </summary>
internal sealed class TriggerContacts
{
    private readonly record struct Pair(Collider First, Collider Second);

    private enum Kind { Enter, Stay, Exit }

    private List<Pair> _current = new(), _next = new();
    private HashSet<Pair> _currentSet = new(), _nextSet = new();
    private readonly List<Collider> _active = new();
    private readonly List<Behaviour> _receivers = new();

    /// <summary>The contacts found by the last step, in the order they were found.</summary>
    public int Count => _current.Count;

    public void Step(ComponentSet<Collider> colliders)
    {
        _active.Clear();
        bool anyTrigger = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (!c.IsActiveAndEnabled) continue;
            _active.Add(c);
            anyTrigger |= c.IsTrigger;
        }
        if (!anyTrigger && _current.Count == 0) return;

        _next.Clear();
        _nextSet.Clear();
        // Each unordered pair once, the collider created first named first; at least one is a trigger.
        for (int i = 0; i < _active.Count; i++)
        {
            Collider a = _active[i];
            for (int j = i + 1; j < _active.Count; j++)
            {
                Collider b = _active[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (!Overlap(a, b)) continue;
                var pair = Sequence(a) <= Sequence(b) ? new Pair(a, b) : new Pair(b, a);
                if (_nextSet.Add(pair)) _next.Add(pair);
            }
        }
        _next.Sort(static (x, y) =>
        {
            int first = Sequence(x.First).CompareTo(Sequence(y.First));
            return first != 0 ? first : Sequence(x.Second).CompareTo(Sequence(y.Second));
        });

        (_current, _next) = (_next, _current);
        (_currentSet, _nextSet) = (_nextSet, _currentSet);
        // _next and _nextSet now hold last frame's contacts.
        foreach (Pair pair in _current)
            if (!_nextSet.Contains(pair)) Raise(pair, Kind.Enter);
        foreach (Pair pair in _current)
            if (_nextSet.Contains(pair)) Raise(pair, Kind.Stay);
        foreach (Pair pair in _next)
            if (!_currentSet.Contains(pair)) Raise(pair, Kind.Exit);
        _next.Clear();
        _nextSet.Clear();
    }

    private static long Sequence(Collider c) => ((IRegistered)c).RegistrySequence;

    private static bool Overlap(Collider a, Collider b)
    {
        if (a is SphereCollider sa && b is SphereCollider sb)
        {
            float r = sa.WorldRadius + sb.WorldRadius;
            return System.Numerics.Vector3.DistanceSquared(sa.WorldCenter, sb.WorldCenter) <= r * r;
        }
        if (a is SphereCollider sphere) return SphereTouchesBox(sphere, b.Bounds);
        if (b is SphereCollider other) return SphereTouchesBox(other, a.Bounds);
        Bounds x = a.Bounds, y = b.Bounds;
        return x.Min.X <= y.Max.X && x.Max.X >= y.Min.X && x.Min.Y <= y.Max.Y && x.Max.Y >= y.Min.Y && x.Min.Z <= y.Max.Z && x.Max.Z >= y.Min.Z;
    }

    private static bool SphereTouchesBox(SphereCollider sphere, Bounds box)
    {
        System.Numerics.Vector3 centre = sphere.WorldCenter;
        System.Numerics.Vector3 nearest = System.Numerics.Vector3.Clamp(centre, box.Min, box.Max);
        float r = sphere.WorldRadius;
        return System.Numerics.Vector3.DistanceSquared(centre, nearest) <= r * r;
    }

    private void Raise(Pair pair, Kind kind)
    {
        Tell(pair.First, pair.Second, kind);
        Tell(pair.Second, pair.First, kind);
    }

    // The behaviours of the collider's object hear of the other collider; a destroyed object hears nothing.
    private void Tell(Collider to, Collider other, Kind kind)
    {
        if (to.IsDestroyed || to.SceneObjectOrNull is not { IsDestroyed: false } obj) return;
        _receivers.Clear();
        obj.GetComponents(_receivers);
        foreach (Behaviour b in _receivers)
        {
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: b.CallOnTriggerEnter(other); break;
                    case Kind.Stay: b.CallOnTriggerStay(other); break;
                    default: b.CallOnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
        _receivers.Clear();
    }
}
