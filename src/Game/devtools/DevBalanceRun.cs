namespace Korv;

/// <summary>
/// <c>--dev-balance-run LEVEL</c>: a balance-run test point in the test zone, which players never see
/// (the profile keeps that zone locked and hides its points on every load). The switch adds it to the
/// running game's map with one of the balance-run levels and starts its battle, which replays itself
/// for every tower and creep pair of the test table (<see cref="SessionManager.UnitTest"/>).
/// </summary>
public static class DevBalanceRun
{
    /// <summary>The test zone, locked for players.</summary>
    public const string Zone = "ZoneTest";

    /// <summary>The test point the switch adds.</summary>
    public const string PointName = Zone + "/BalanceRun";

    /// <summary>The difficulty every pair of a run on a test point starts from.</summary>
    public const int StartDifficulty = 40;

    /// <summary>The balance-run levels the switch takes.</summary>
    public static IEnumerable<string> Levels => Enumerable.Range(0, 5).Select(i => "Map01_UnitTest_0" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Puts the test point on the map and the profile, playing <paramref name="level"/>, shown with its
    /// battle difficulty at <see cref="StartDifficulty"/>; gives its name.
    /// </summary>
    /// <exception cref="ArgumentException">The level is not a balance-run level.</exception>
    public static string PutTestPoint(PlayerProfile profile, WorldMapInfo map, string level)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(map);
        if (!Levels.Contains(level, StringComparer.Ordinal) || SettingsStorage.GetMapLevelSettings(level) is null)
        {
            throw new ArgumentException("not a balance-run level: " + level + " (one of " + string.Join(", ", Levels) + ")", nameof(level));
        }
        if (!map.Zones.TryGetValue(Zone, out MapZoneInfo? zone))
        {
            zone = new MapZoneInfo { Name = Zone };
            map.AddZone(zone);
        }
        if (!map.TryGetPoint(PointName, out MapPointInfo? point) || point is null)
        {
            point = new MapPointInfo { Name = PointName, Type = MapPointType.Story, Order = map.Points.Count };
            map.AddPoint(point);
            zone.Points.Add(point);
        }
        point.LevelName = level;
        point.UnitTest = true;
        // A story point's battle difficulty is its boss fuse level.
        point.BossFuseLevel = StartDifficulty;
        profile.UpdateMapPoints(false);
        StoryPointState state = profile.GetStoryPointState(PointName);
        state.CachedInfo = point;
        state.Visibility = MapPointVisibility.Visible;
        state.MapLevel = null;
        return PointName;
    }

    /// <summary>"balance run replays N, tower T, creep C, difficulty D, file F" of the battle's run, or "balance run ended, replays N" once it is over.</summary>
    public static string Report(SessionManager session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return session.UnitTest is { } run
            ? string.Create(inv, $"balance run replays {session.UnitTestReplays}, tower {run.CurrentTower}, creep {run.CurrentCreep}, difficulty {run.CurrentDifficulty}, file {run.Statistics.FilePath}")
            : string.Create(inv, $"balance run ended, replays {session.UnitTestReplays}");
    }
}
