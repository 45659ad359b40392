using Korv;

namespace Desktop;

/// <summary>
/// What an unattended run of the game prints when it quits, for the runs that check a profile
/// across restarts: the player the server knows it as and the story points the player has
/// opened or won ("story NAME VISIBILITY COMPLETED"), in map order.
/// </summary>
internal static class GameRunReport
{
    public static void Print(TextWriter output)
    {
        if (Core.Instance is not { } core || !core.StartupFinished || Core.PlayerProfile is not { } profile || Core.WorldMapInfo is not { } map) return;
        output.WriteLine(FormattableString.Invariant($"player {Core.Client?.PlayerId ?? 0}"));
        foreach (MapPointInfo point in map.Points.Values.Where(p => p.Type == MapPointType.Story).OrderBy(p => p.Order))
        {
            StoryPointState state = profile.GetStoryPointState(point.Name!);
            if (state.Visibility == MapPointVisibility.Locked && state.CompleteCount == 0) continue;
            output.WriteLine(FormattableString.Invariant($"story {point.Name} {state.Visibility} {state.CompleteCount}"));
        }
    }
}
