namespace Korv;

/// <summary>Small tests on entity flag masks.</summary>
public static class EntityFlagsExtensions
{
    private const EntityFlags BuildNodeKinds = EntityFlags.Tower | EntityFlags.Anomaly;
    private const EntityFlags OccupierKinds = EntityFlags.GroundOccupier | EntityFlags.AirOccupier
        | EntityFlags.UndergroundOccupier | EntityFlags.Occupier;

    /// <summary>All bits of <paramref name="targetFlags"/> are set.</summary>
    public static bool Is(this EntityFlags flags, EntityFlags targetFlags) => (flags & targetFlags) == targetFlags;

    /// <summary>At least one bit of <paramref name="targetFlags"/> is set.</summary>
    public static bool Any(this EntityFlags flags, EntityFlags targetFlags) => (flags & targetFlags) != 0;

    public static bool SpawnOnlyOnBuildNode(this EntityFlags flags) => (flags & BuildNodeKinds) != 0;

    public static bool IsOccupier(this EntityFlags flags) => (flags & OccupierKinds) != 0;

    /// <summary>A boss that is not a placeholder standing for one.</summary>
    public static bool IsRealBoss(this EntityFlags flags) =>
        (flags & (EntityFlags.Boss | EntityFlags.Placeholder)) == EntityFlags.Boss;
}
