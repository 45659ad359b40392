using Korv;

namespace Desktop;

/// <summary>
/// What an unattended run of the game prints when it quits, for the runs that check a profile
/// across restarts: the player the server knows it as and the story points the player has
/// opened or won ("story NAME VISIBILITY COMPLETED"), in map order, and the cards of the collection
/// ("card UNIQUEID TYPE fuse LEVEL exp EXP uses USES shards SHARDS"), by unique id.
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
        foreach (ICardInstance card in (profile.Collection?.AllCards() ?? []).OrderBy(c => c.UniqueId, StringComparer.Ordinal))
        {
            output.WriteLine(FormattableString.Invariant($"card {card.UniqueId} {card.CardType?.Id} fuse {card.FuseLevel} exp {card.Upgrades.FuseExp:0.###} uses {card.Upgrades.UseCount} shards {card.ShardsCount}"));
        }
    }
}
