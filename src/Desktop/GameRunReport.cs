using Korv;

namespace Desktop;

/// <summary>
/// What an unattended run of the game prints when it quits, for the runs that check a profile
/// across restarts: the player the server knows it as and the story points the player has
/// opened or won ("story NAME VISIBILITY COMPLETED"), in map order, and the cards of the collection
/// ("card UNIQUEID TYPE fuse LEVEL exp EXP uses USES shards SHARDS"), by unique id; then the Lumen
/// owned ("lumen N"), each reward letter of the mailbox in its order ("mail TYPE AMOUNT": a card
/// type and its shards, or a resource kind and its amount), the loot recorded as lost ("lost loot ID
/// AMOUNT", none when nothing is) and the battle reports still kept for the server ("kept reports N"). A run that
/// ends before start-up finished says so in their place: "start-up failed at its STAGE stage" when the start failed or
/// was failing (its error, a ban, the bundle check's retry, a try of its connection the server failed), else (closed,
/// signalled, behind a maintenance or another dialog) "start-up unfinished at its STAGE stage".
/// </summary>
internal static class GameRunReport
{
    public static void Print(TextWriter output)
    {
        if (Core.Instance is not { } core) return;
        if (!core.StartupFinished || Core.PlayerProfile is not { } profile || Core.WorldMapInfo is not { } map)
        {
            output.WriteLine($"start-up {(core.StartupError != null || core.StartupFailing ? "failed" : "unfinished")} at its {core.StartupStage} stage");
            return;
        }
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
        output.WriteLine(FormattableString.Invariant($"lumen {profile.Resources?.Lumen ?? 0}"));
        foreach (StoredUiMessage stored in profile.UIMessages)
        {
            if (stored.Container?.Message is not RewardMessage letter) continue;
            output.WriteLine(letter.CardTypeId is { Length: > 0 } type
                ? FormattableString.Invariant($"mail {type} {letter.ShardsCount}")
                : FormattableString.Invariant($"mail {letter.PlayerResource?.Type.Type} {letter.PlayerResource?.Amount ?? 0}"));
        }
        PlayerProfileLootData loot = profile.Data.LootData;
        if (loot.LostLootAmount > 0) output.WriteLine(FormattableString.Invariant($"lost loot {loot.LostLootId} {loot.LostLootAmount}"));
        output.WriteLine(FormattableString.Invariant($"kept reports {profile.KeptSessionReports.Count}"));
    }
}
