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
    private readonly List<Collider> _active = new(), _triggers = new();
    private readonly List<Behaviour> _receivers = new();

    /// <summary>The contacts found by the last step, in the order they were found.</summary>
    public int Count => _current.Count;

    public void Step(ComponentSet<Collider> colliders)
    {
        _active.Clear();
        _triggers.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (!c.IsActiveAndEnabled) continue;
            _active.Add(c);
            if (c.IsTrigger) _triggers.Add(c);
        }
        if (_triggers.Count == 0 && _current.Count == 0)
        {
            _active.Clear();
            return;
        }

        _next.Clear();
        _nextSet.Clear();
        // Each trigger against every other collider, a pair of two triggers once; the collider
        // created first is named first. The cost grows with the triggers, not with all pairs.
        foreach (Collider t in _triggers)
        {
            foreach (Collider c in _active)
            {
                if (ReferenceEquals(c, t) || (c.IsTrigger && Sequence(c) < Sequence(t))) continue;
                if (!Overlap(t, c)) continue;
                var pair = Sequence(t) <= Sequence(c) ? new Pair(t, c) : new Pair(c, t);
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
        _active.Clear();
        _triggers.Clear();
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
