using Engine;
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

    /// <summary>One roll of the event's roulette, for its currency or for premium: the dropped item's index, −1 when refused.</summary>
    int RollEventPeekRandom(RollGMEvent rollEvent, bool withPremium);

    /// <summary>As <see cref="RollEventPeekRandom(RollGMEvent, bool)"/>, also giving the card the roll added (none when refused).</summary>
    int RollEventPeekRandom(RollGMEvent rollEvent, bool withPremium, out ICardInstance? card);

    /// <summary>Opens the tasks a roll's drop (and the rolls made) complete; call it after every successful roll.</summary>
    void RollEventUpdateTaskProgression(RollGMEvent rollEvent, int rollDropIndex);

    /// <summary>Takes an open task's reward and gives the card it added; nothing (none) for a task not open or taken already.</summary>
    ICardInstance? RollEventTakeTaskReward(RollGMEvent rollEvent, int taskIndex);
}

/// <summary>The roulette's order of each draw table: its enabled items shuffled once per preprocessing.</summary>
public static class RollGMEventShuffle
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<LootRandom, List<int>> s_orders = [];

    static RollGMEventShuffle() => World.RegisterStaticReset(static () => s_orders.Clear());

    /// <summary>The table's shuffled order, or null when it was never preprocessed.</summary>
    public static List<int>? GetShuffleData(LootRandom table)
    {
        ArgumentNullException.ThrowIfNull(table);
        return s_orders.TryGetValue(table, out List<int>? order) ? order : null;
    }

    internal static void Store(LootRandom table, List<int> order) => s_orders.AddOrUpdate(table, order);
}

public static class RollGMEventExt
{
    /// <summary>The premium roll is offered only for a premium price above 0: a roll of price 0 is refused, so its button would never work.</summary>
    public static bool PremiumRollAvailable(this RollGMEvent rollEvent) => rollEvent.LootRandom is { PremiumPrice: > 0 };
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
    /// Readies a received roll event: draw items and loot tasks that name no loot table are left out
    /// (switched off, each with an error line, so the saved counts keep their places), then the
    /// enabled items' roulette order is shuffled with the profile's generator.
    /// </summary>
    public void PreprocessEvent(RollGMEvent rollEvent)
    {
        ArgumentNullException.ThrowIfNull(rollEvent);
        if (rollEvent.LootRandom is { } table)
        {
            for (int i = 0; i < table.Items.Count; i++)
            {
                LootRandomItem item = table.Items[i];
                if (!item.Enabled || IsLootTable(item.ItemKey)) continue;
                Log.Error(LogChannels.Profile, "Roll event {0}: draw item {1} names no loot table '{2}'; it is left out", rollEvent.EventId, i, item.ItemKey);
                item.Enabled = false;
            }
            var order = new List<int>();
            for (int i = 0; i < table.Items.Count; i++)
                if (table.Items[i].Enabled) order.Add(i);
            RandomUtils.Shuffle(order, _profile.Random);
            RollGMEventShuffle.Store(table, order);
        }
        if (rollEvent.LootTask is { } tasks)
        {
            for (int i = 0; i < tasks.Items.Count; i++)
            {
                LootTaskItem task = tasks.Items[i];
                if (!task.Enabled || IsLootTable(task.ItemKey)) continue;
                Log.Error(LogChannels.Profile, "Roll event {0}: loot task {1} names no loot table '{2}'; it is left out", rollEvent.EventId, i, task.ItemKey);
                task.Enabled = false;
            }
        }
    }

    private static bool IsLootTable(string? id) => !string.IsNullOrEmpty(id) && SettingsStorage.GetLootSettings(id) is not null;

    /// <summary>
    /// One roll: a premium roll needs a premium price above 0 and the premium to pay it, a currency
    /// roll a price above 0 and the event currency. The item is the guaranteed drop of this roll
    /// number, else a weighted pick. The price is taken first, then the card made and added (a draw
    /// that makes no card gives the price back, so it costs nothing), and the roll is counted last
    /// with the item's drops, and the progress committed. −1, with nothing spent, when refused or when nothing can drop.
    /// </summary>
    public int RollEventPeekRandom(RollGMEvent rollEvent, bool withPremium) => RollEventPeekRandom(rollEvent, withPremium, out _);

    /// <inheritdoc cref="RollEventPeekRandom(RollGMEvent, bool)"/>
    public int RollEventPeekRandom(RollGMEvent rollEvent, bool withPremium, out ICardInstance? granted)
    {
        ArgumentNullException.ThrowIfNull(rollEvent);
        granted = null;
        if (rollEvent.LootRandom is not { } table || _manager.GetProgression(rollEvent) is not { } progression) return -1;
        int price = withPremium ? table.PremiumPrice : table.Price;
        if (price <= 0) return -1;
        if (withPremium ? _profile.Collection?.HaveEnoughPremium(price) != true : !progression.HasEnoughCurrency(price)) return -1;
        if (progression.IntParams.Length != table.ProgressionLength()) ValidateProgression(rollEvent, progression);
        int[] counts = progression.IntParams;
        int index = table.FindRequiredItem(counts, progression.Counter + 1);
        if (index < 0)
        {
            if (!table.HasDrawableItem(counts))
            {
                Log.Error(LogChannels.Profile, "Can't find suitable item in LootRandom: {0}", table.Id);
                return -1;
            }
            index = table.FindItem(counts, (float)_profile.GetNextRandom());
        }
        string key = table.Items[index].ItemKey ?? "";
        // Pay first: a spend the balance refuses grants nothing.
        if (withPremium)
        {
            if (!_profile.Resources!.TryUpdateResource(PlayerResource.CreatePremuim(-price), CurrencyAction.RollEventRandomRoll, true, out _))
            {
                Log.Error(LogChannels.Profile, "Roll event {0}: the premium roll's price of {1} could not be paid; nothing is drawn", rollEvent.EventId, price);
                return -1;
            }
        }
        else
        {
            progression.DecreaseCurrency(price);
        }
        ICardInstance? card = null;
        try
        {
            card = _profile.LootSystem.GetAndAddCard(key, CurrencyAction.RollEventRandomReward);
        }
        catch (Exception e) when (e is LootException or ArgumentException)
        {
            Log.Error(LogChannels.Profile, "Roll event {0}: loot table '{1}' failed: {2}", rollEvent.EventId, key, e.Message);
        }
        if (card is null)
        {
            Log.Error(LogChannels.Profile, "Roll event {0}: the draw of '{1}' made no card; nothing is spent", rollEvent.EventId, key);
            if (withPremium)
                _profile.Resources!.TryUpdateResource(PlayerResource.CreatePremuim(price), CurrencyAction.RollEventRandomRoll, true, out _);
            else
                progression.IncreaseCurrency(price);
            return -1;
        }
        progression.IncreaseCounter();
        counts[index]++;
        _profile.StatisticProvider?.GMEventsDoRollEvent(rollEvent, index, withPremium ? 0 : price, withPremium ? price : 0, key);
        _manager.CommitProgressionChanges(rollEvent);
        granted = card;
        return index;
    }

    /// <summary>
    /// After a roll: the dropped item's key (none for a negative index) opens tasks one after the
    /// other until none more opens; a task that awaited that drop is taken at once (the drop was its
    /// reward). The progress is committed.
    /// </summary>
    public void RollEventUpdateTaskProgression(RollGMEvent rollEvent, int rollDropIndex)
    {
        ArgumentNullException.ThrowIfNull(rollEvent);
        if (_manager.GetProgression(rollEvent) is not { } progression) return;
        if (rollDropIndex >= progression.IntParams.Length) throw new ArgumentOutOfRangeException(nameof(rollDropIndex), rollDropIndex, "No such draw item");
        string? key = rollDropIndex >= 0 ? rollEvent.LootRandom?.Items[rollDropIndex].ItemKey : null;
        if (rollEvent.LootTask is { } tasks)
        {
            if (progression.BoolParams.Length != tasks.ProgressionLength()) ValidateProgression(rollEvent, progression);
            bool[] states = progression.BoolParams;
            for (int opened = tasks.NextOpens(states, progression.Counter, key); opened >= 0; opened = tasks.NextOpens(states, progression.Counter, key))
                LootTaskExt.StoreProgression(states, opened, true, tasks.Items[opened].ItemRequired);
        }
        _manager.CommitProgressionChanges(rollEvent);
    }

    /// <summary>
    /// An open task's reward: one card of its loot table is added, and only then is the task marked
    /// taken; nothing for a task not open or taken already, nor for a draw that makes no card (the task stays open).
    /// </summary>
    public ICardInstance? RollEventTakeTaskReward(RollGMEvent rollEvent, int taskIndex)
    {
        ArgumentNullException.ThrowIfNull(rollEvent);
        if (rollEvent.LootTask is not { } tasks || taskIndex < 0 || taskIndex >= tasks.Items.Count) return null;
        if (_manager.GetProgression(rollEvent) is not { } progression || progression.BoolParams.Length != tasks.ProgressionLength()) return null;
        bool[] states = progression.BoolParams;
        if (!LootTaskExt.IsReady(states, taskIndex) || LootTaskExt.IsTaken(states, taskIndex)) return null;
        string key = tasks.Items[taskIndex].ItemKey ?? "";
        ICardInstance? card = null;
        try
        {
            card = _profile.LootSystem.GetAndAddCard(key, CurrencyAction.RollEventTaskReward);
        }
        catch (LootException e)
        {
            Log.Error(LogChannels.Profile, "Roll event {0}: loot table '{1}' failed: {2}", rollEvent.EventId, key, e.Message);
        }
        if (card is null)
        {
            // The reward stays open: a later try may still make its card.
            Log.Error(LogChannels.Profile, "Roll event {0}: the reward of task {1} ('{2}') made no card; the task stays open", rollEvent.EventId, taskIndex, key);
            return null;
        }
        LootTaskExt.StoreProgression(states, taskIndex, true, true);
        _profile.StatisticProvider?.GMEventsDoTaskEvent(rollEvent, taskIndex, key);
        _manager.CommitProgressionChanges(rollEvent);
        return card;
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
