using OstrelLog;

namespace Korv;

/// <summary>One card task on offer or running: its design record and the player's progress on it.</summary>
public sealed class TaskInstance(TaskData data, TaskProgress progress)
{
    public const string FoilSuffix = CardTypeExt.FoilSuffix;

    public TaskData Data { get; } = data ?? throw new ArgumentNullException(nameof(data));
    public TaskProgress Progress { get; } = progress ?? throw new ArgumentNullException(nameof(progress));

    /// <summary>An untouched task whose offer time is over.</summary>
    public bool IsOutdated(DateTime now) => Progress.State == TaskState.New && Data.EndTimeTicks != 0 && Data.EndTimeTicks < now.Ticks;

    /// <summary>Untouched, and every slot holds a card that fits its demand.</summary>
    public bool CanStart()
    {
        if (Progress.State != TaskState.New || Progress.TaskCards.Count != Data.Demands.Count)
        {
            return false;
        }
        for (int slot = 0; slot < Data.Demands.Count; slot++)
        {
            if (Progress.TaskCards[slot] is not { } card || !IsCorrectCard(slot, card))
            {
                return false;
            }
        }
        return true;
    }

    public bool CanSpeedUp() => Progress.TaskEndTime != default && Progress.State == TaskState.InProgress && !Progress.IsSpeedUp;

    public bool CanComplete() => Progress.TaskEndTime != default && Progress.State == TaskState.Complete;

    /// <summary>Whether the card meets the slot's demand: its kind, foil, rarity, fuse level and use count.</summary>
    public bool IsCorrectCard(int slot, ICardInstance? card)
    {
        if (card?.CardType is not { } type || slot < 0 || slot >= Data.Demands.Count)
        {
            return false;
        }
        TaskDataDemand demand = Data.Demands[slot];
        bool kind = demand.ItemType switch
        {
            TaskDataDemandItem.Tower => card.Kind == CardInstanceKind.Tower,
            TaskDataDemandItem.Magic => card.Kind == CardInstanceKind.Magic,
            TaskDataDemandItem.Crew => card.Kind == CardInstanceKind.Crew,
            TaskDataDemandItem.Any => true,
            TaskDataDemandItem.SpecificCard => demand.SpecificCardId is { } prefix && type.Id.StartsWith(prefix, StringComparison.Ordinal),
            TaskDataDemandItem.None => Refuse("Task demand item type is none"),
            _ => Refuse("Task demand item type is undefined"),
        };
        return kind
            && (!demand.OnlyFoil || type.Id.EndsWith(FoilSuffix, StringComparison.Ordinal))
            && card.Upgrades.Rarity >= demand.MinRarity
            && card.Upgrades.FuseLevel(type.BaseRarity) >= demand.MinLevel
            && card.Upgrades.UseCount >= demand.MinCounter;
    }

    private static bool Refuse(string warning)
    {
        Log.Warning(LogChannels.Client, warning);
        return false;
    }

    /// <summary>Puts the card into the slot when it fits and this task holds no card of its unique id yet.</summary>
    public bool TryAddCardToTask(int slot, RegularCardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (Progress.TaskCards.Any(c => c is not null && c.UniqueId == card.UniqueId) || !IsCorrectCard(slot, card))
        {
            return false;
        }
        Progress.TaskCards[slot] = card;
        return true;
    }

    public bool IsSCardSlotNotEmpty(int slot) => slot >= 0 && slot < Progress.TaskCards.Count && Progress.TaskCards[slot] is not null;

    public string? GetAddedCardId(int slot) => slot >= 0 && slot < Progress.TaskCards.Count ? Progress.TaskCards[slot]?.CardType?.Id : null;

    public void RemoveAddedCards()
    {
        for (int slot = 0; slot < Progress.TaskCards.Count; slot++) Progress.TaskCards[slot] = null;
    }
}

/// <summary>The live card tasks, by kind, in the order they were added.</summary>
public sealed class TaskInstanceHolder
{
    private readonly List<TaskInstance> _loreTasks = [];
    private readonly List<TaskInstance> _dailyTasks = [];
    private readonly List<TaskInstance> _eventTasks = [];

    public List<TaskInstance> GetActiveLoreTasks() => _loreTasks;
    public List<TaskInstance> GetActiveDailyTasks() => _dailyTasks;
    public List<TaskInstance> GetActiveEventTasks() => _eventTasks;

    /// <summary>Every held task: lore, then daily, then event.</summary>
    public IEnumerable<TaskInstance> All => _loreTasks.Concat(_dailyTasks).Concat(_eventTasks);

    public bool Contains(string id) => All.Any(t => t.Data.StringId == id);

    /// <summary>The held tasks outdated at <paramref name="now"/>, the three lists walked together by index.</summary>
    public List<TaskInstance> GetOutdatedInstances(DateTime now)
    {
        var outdated = new List<TaskInstance>();
        int longest = Math.Max(_loreTasks.Count, Math.Max(_dailyTasks.Count, _eventTasks.Count));
        for (int i = 0; i < longest; i++)
        {
            foreach (List<TaskInstance> list in new[] { _loreTasks, _dailyTasks, _eventTasks })
            {
                if (i < list.Count && list[i].IsOutdated(now)) outdated.Add(list[i]);
            }
        }
        return outdated;
    }

    public void AddLoreTask(TaskInstance instance) => _loreTasks.Add(instance);
    public void AddDailyTask(TaskInstance instance) => _dailyTasks.Add(instance);
    public void AddEventTask(TaskInstance instance) => _eventTasks.Add(instance);

    /// <summary>Restores a saved task, its slots fitted to the record's demands; a task of no known kind is not added.</summary>
    public TaskInstance? RestoreTask(TaskData data, TaskProgress progress)
    {
        UpdateTaskProgressDemandSlots(data, progress);
        List<TaskInstance>? list = ListOf(data.Type);
        if (list is null)
        {
            return null;
        }
        var instance = new TaskInstance(data, progress);
        list.Add(instance);
        return instance;
    }

    public void RemoveTask(TaskInstance instance) => ListOf(instance.Data.Type)?.Remove(instance);

    public void RemoveEventTask(uint persistentId)
    {
        int at = _eventTasks.FindIndex(t => t.Data.PersistentId == persistentId);
        if (at >= 0) _eventTasks.RemoveAt(at);
    }

    public void Clear()
    {
        _loreTasks.Clear();
        _dailyTasks.Clear();
        _eventTasks.Clear();
    }

    internal List<TaskInstance>? ListOf(TaskDataType type) => type switch
    {
        TaskDataType.Lore => _loreTasks,
        TaskDataType.Daily => _dailyTasks,
        TaskDataType.Event => _eventTasks,
        _ => null,
    };

    // A saved task whose design changed keeps its first slots, one per demand, and gains empty ones.
    private static void UpdateTaskProgressDemandSlots(TaskData data, TaskProgress progress)
    {
        progress.TaskCards ??= [];
        int demands = data.Demands.Count;
        if (progress.TaskCards.Count > demands) progress.TaskCards.RemoveRange(demands, progress.TaskCards.Count - demands);
        while (progress.TaskCards.Count < demands) progress.TaskCards.Add(null);
    }
}

/// <summary>The availability of a card task and the weighted draw of the daily ones.</summary>
public sealed class TaskRollService
{
    /// <summary>
    /// Whether the task may be offered at <paramref name="time"/>: enabled, premium ones only under
    /// the boost, within its levels and its time window, its previous tasks all completed and none
    /// of the excluded ones. An id that names no stored task fails.
    /// </summary>
    public static bool IsTaskAvailable(TaskData task, IReadOnlySet<string> completed, DateTime time, int level, bool boostActive, IStorageBase<TaskData>? storage)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(completed);
        if (!task.Enabled || (task.IsPremium && !boostActive))
        {
            return false;
        }
        if ((task.MinPlayerLevel != 0 && level < task.MinPlayerLevel) || (task.MaxPlayerLevel != 0 && level > task.MaxPlayerLevel))
        {
            return false;
        }
        if ((task.StartTimeTicks != 0 && time.Ticks < task.StartTimeTicks) || (task.EndTimeTicks != 0 && time.Ticks >= task.EndTimeTicks))
        {
            return false;
        }
        foreach (uint id in task.PreviousTaskIds ?? [])
        {
            if (storage?.Get(id) is not { } previous || !completed.Contains(previous.StringId)) return false;
        }
        foreach (uint id in task.MustBeNotCompletedTaskIds ?? [])
        {
            if (storage?.Get(id) is not { } excluded || completed.Contains(excluded.StringId)) return false;
        }
        return true;
    }
}

/// <summary>The card task view the tasks window and the collection use.</summary>
public interface ITaskService
{
    List<TaskInstance>? GetTasksForDisplay(TaskDataType type);

    /// <summary>The card type (or its foil or plain twin) sits in a task's slot and cannot fill another task's demand.</summary>
    bool IsCardBlocked(string cardId);

    int GetReRollPrice();

    void TryAddNewLoreTasks();

    bool TryReRollDailyTasks();

    bool TryStartTask(TaskInstance task);

    bool TrySpeedUpTask(TaskInstance task);

    bool TryCompleteTask(TaskInstance task);

    bool TryAddCardToTask(TaskInstance task, int slot, ICardInstance card);

    bool TryRemoveCardsFromTask(TaskInstance task);

    void Update(float deltaTime);
}
