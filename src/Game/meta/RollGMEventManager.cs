using OstrelLog;

namespace Korv;

/// <summary>The roll events among the held timed events: which of them is active.</summary>
public interface IRollGMEventManager
{
    /// <summary>Whether the roulette screen animates its drops.</summary>
    bool AnimateDrop { get; }

    /// <summary>Timed events are unlocked and a roll event (the beginners' one included) is active.</summary>
    bool HasActiveEvent();

    /// <summary>The active roll event's id while timed events are unlocked; −1 otherwise.</summary>
    int GetActiveEventId();
}

/// <summary>
/// The roll events' manager: it chooses the active roll event whenever the held list changes and
/// sizes each roll event's progress to its draw table and loot tasks.
/// </summary>
public sealed class RollGMEventManager : IRollGMEventManager
{
    private readonly GMEventManager _manager;
    private readonly PlayerProfile _profile;
    private int _activeEventId = GMEventsExt.Undefined;

    public RollGMEventManager(GMEventManager manager, PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(profile);
        _manager = manager;
        _profile = profile;
    }

    public bool AnimateDrop { get; set; } = true;

    public bool HasActiveEvent() => _profile.IsUnlocked(GameBonus.UnlockGMEvents) && (_activeEventId == GMEventsExt.BeginnersEventId || _activeEventId >= 0);

    public int GetActiveEventId() => _profile.IsUnlocked(GameBonus.UnlockGMEvents) ? _activeEventId : GMEventsExt.Undefined;

    /// <summary>
    /// Chooses the active roll event: the running beginners' event first; else the first event the
    /// player has progress in (rolls made or currency held); else the first whose level window holds
    /// the player's level; else none.
    /// </summary>
    public void OnUpdateEvents()
    {
        var rolls = _manager.GetEvents<RollGMEvent>().ToList();
        DateTime beginnersEnd = _manager.BeginnersEventEndTime;
        if (beginnersEnd != DateTime.MinValue && beginnersEnd > _profile.CurrentTime && !_manager.IsBeginnerEventUnavailable
            && rolls.Any(e => e.EventId == GMEventsExt.BeginnersEventId))
        {
            _activeEventId = GMEventsExt.BeginnersEventId;
            return;
        }
        var others = rolls.Where(e => e.EventId != GMEventsExt.BeginnersEventId).ToList();
        RollGMEvent? withProgress = others.FirstOrDefault(e =>
            _manager.GetProgression(e.EventId) is { } p && (p.Counter > 0 || p.GetCurrencyValue() >= 1));
        RollGMEvent? chosen = withProgress ?? others.FirstOrDefault(e => e.FitsLevel(_profile.Level));
        _activeEventId = chosen?.EventId ?? GMEventsExt.Undefined;
    }

    /// <summary>
    /// Sizes the progress to the event: one drop count per draw-table item and two flags (ready,
    /// taken) per loot task. Longer saved arrays are cut with an error line; a change is committed.
    /// </summary>
    public void ValidateProgression(RollGMEvent rollEvent, GMEventProgression progression)
    {
        ArgumentNullException.ThrowIfNull(rollEvent);
        ArgumentNullException.ThrowIfNull(progression);
        int items = rollEvent.LootRandom?.Items.Count ?? 0;
        int tasks = 2 * (rollEvent.LootTask?.Items.Count ?? 0);
        if (progression.IntParams.Length > items)
            Log.Error(LogChannels.Profile, "RollEvent {0} has less LootRandom items. Stripping progression. Original: {1}", rollEvent.EventId, string.Join(",", progression.IntParams));
        if (progression.BoolParams.Length > tasks)
            Log.Error(LogChannels.Profile, "RollEvent {0} has less LootTask items. Stripping progression. Original: {1}", rollEvent.EventId, string.Join(",", progression.BoolParams));
        bool changed = progression.NormalizeIntParams(items);
        changed |= progression.NormalizeBoolParams(tasks);
        if (changed)
            _manager.CommitProgressionChanges(rollEvent);
    }
}
