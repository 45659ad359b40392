/*
 * Finds the active, enabled colliders under a world point by a linear scan of the current scene's
 * 2D set on every call. Both scans rank hits by world z and then by registry sequence, so the
 * single-hit query agrees with the first entry of the sorted results. The array query fills one
 * shared static list through the list query and hands the caller a copy.
 */
using System.Numerics;

namespace Engine;

/// <summary>Point queries against the 2D colliders of the current world.</summary>
public static class Physics2D
{
    /// <summary>
    /// All 32 bits are set, so the mask test passes for every layer.
    /// </summary>
    public const int AllLayers = -1;

    private static readonly List<Collider2D> s_scratch = new();

    /// <summary>
    /// The list keeps its last hits between queries, so a static reset must drop those references.
    /// </summary>
    static Physics2D() => World.RegisterStaticReset(s_scratch.Clear);

    /// <summary>The colliders under the world point on the layers in the mask, by ascending world z.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 worldPoint, int layerMask = AllLayers)
    {
        OverlapPointNonAlloc(worldPoint, s_scratch, layerMask);
        return s_scratch.ToArray();
    }

    /// <summary>The first of <see cref="OverlapPointAll"/>, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 worldPoint, int layerMask = AllLayers)
    {
        Collider2D? best = null;
        float bestZ = 0;
        var set = SceneRegistry.Current.Colliders2D;
        for (int i = 0; i < set.Count; i++)
        {
            var c = set[i];
            if (!Eligible(c, layerMask) || !c.OverlapPoint(worldPoint)) continue;
            float z = c.WorldZ;
            // bestZ means nothing until best is set, hence the null test first.
            if (best is null || z < bestZ || (z == bestZ && Seq(c) < Seq(best)))
            {
                best = c;
                bestZ = z;
            }
        }
        return best;
    }

    /// <summary>Like <see cref="OverlapPointAll"/>, into a list the caller reuses; returns the count.</summary>
    public static int OverlapPointNonAlloc(Vector2 worldPoint, List<Collider2D> results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var set = SceneRegistry.Current.Colliders2D;
        for (int i = 0; i < set.Count; i++)
        {
            var c = set[i];
            if (!Eligible(c, layerMask) || !c.OverlapPoint(worldPoint)) continue;
            float z = c.WorldZ;
            long seq = Seq(c);
            int j = results.Count;
            results.Add(c);
            // Insertion step: with z 1 and 3 held, a new 2 shifts the 3 up and takes its slot.
            while (j > 0 && (results[j - 1].WorldZ > z || (results[j - 1].WorldZ == z && Seq(results[j - 1]) > seq)))
            {
                results[j] = results[j - 1];
                j--;
            }
            results[j] = c;
        }
        return results.Count;
    }

    private static long Seq(Collider2D c) => ((IRegistered)c).RegistrySequence;

    /// <summary>
    /// Layer 3 tests bit value 8; a zero mask matches nothing.
    /// </summary>
    private static bool Eligible(Collider2D c, int layerMask) =>
        c.IsActiveAndEnabled && (layerMask & (1 << c.SceneObject.Layer)) != 0;
}
