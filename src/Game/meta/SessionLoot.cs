/*
 * Tests map point types against two fixed lists; a type missing from a list gives false.
 */
namespace Korv;

/// <summary>Which map points give session loot.</summary>
public static class SessionLootExt
{
    public static bool IsLootPoint(MapPointType type) => type is MapPointType.Story or MapPointType.Mine or MapPointType.Endless
        or MapPointType.ReplayablePve or MapPointType.RaidPve or MapPointType.LeagueMine;

    /// <summary>
    /// Narrower than IsLootPoint: Mine and LeagueMine pass there but fail here.
    /// </summary>
    public static bool IsIncrementalLootPoint(MapPointType type) =>
        type is MapPointType.Story or MapPointType.Endless or MapPointType.ReplayablePve or MapPointType.RaidPve;
}
