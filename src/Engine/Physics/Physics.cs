namespace Engine;

/// <summary>Ray casts against the 3D colliders of the current world.</summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>Whether ray casts hit colliders marked <see cref="Collider.IsTrigger"/> (on by default).</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    private static readonly List<RaycastHit> s_scratch = new();

    static Physics() => World.RegisterStaticReset(Reset);

    /// <summary>The nearest hit within <paramref name="maxDistance"/> on the layers in the mask, if any.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        bool found = false;
        var set = SceneRegistry.Current.Colliders;
        for (int i = 0; i < set.Count; i++)
        {
            var c = set[i];
            if (!Eligible(c, layerMask)) continue;
            if (c.Raycast(ray, found ? hit.Distance : maxDistance, out var h) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>Every hit within <paramref name="maxDistance"/> on the layers in the mask, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        RaycastNonAlloc(ray, s_scratch, maxDistance, layerMask);
        return s_scratch.ToArray();
    }

    /// <summary>Like <see cref="RaycastAll"/>, into a list the caller reuses; returns the number of hits.</summary>
    public static int RaycastNonAlloc(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (float.IsNaN(maxDistance)) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "Distance must be a number");
        results.Clear();
        var set = SceneRegistry.Current.Colliders;
        for (int i = 0; i < set.Count; i++)
        {
            var c = set[i];
            if (!Eligible(c, layerMask)) continue;
            if (!c.Raycast(ray, maxDistance, out var h)) continue;
            // Insertion keeps equal distances in registry order and costs little for the few hits a ray has.
            int j = results.Count;
            results.Add(h);
            while (j > 0 && results[j - 1].Distance > h.Distance)
            {
                results[j] = results[j - 1];
                j--;
            }
            results[j] = h;
        }
        return results.Count;
    }

    private static bool Eligible(Collider c, int layerMask) =>
        c.IsActiveAndEnabled && (layerMask & (1 << c.SceneObject.Layer)) != 0 && (QueriesHitTriggers || !c.IsTrigger);

    /// <summary>Restores the default switches (for tests).</summary>
    public static void Reset()
    {
        QueriesHitTriggers = true;
        s_scratch.Clear();
    }
}
