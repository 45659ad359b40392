namespace Korv;

public enum TaskState
{
    None = 0,
    New = 1,
    InProgress = 2,
    Complete = 3,
}

/// <summary>The saved progress of one card task.</summary>
public sealed class TaskProgress
{
    /// <summary>String id of the task.</summary>
    [Zovev.Member(1)] public string? Id;
    [Zovev.Member(2)] public TaskState State;
    [Zovev.Member(3)] public bool IsSpeedUp;

    /// <summary>One entry per slot, null for an empty slot.</summary>
    [Zovev.Member(4)] public List<RegularCardInstance?> TaskCards = [];

    /// <summary>When the running task finishes; the default value while not started.</summary>
    [Zovev.Member(5)] public DateTime TaskEndTime;
}

/// <summary>The card tasks' part of the profile record.</summary>
public sealed class TasksProfileData
{
    [Zovev.Member(1)] public List<TaskProgress> Progress = [];

    /// <summary>String ids of collected tasks, in completion order, with repeats.</summary>
    [Zovev.Member(2)] public List<string> CompletedTaskIds = [];

    /// <summary>Extra daily tasks on offer.</summary>
    [Zovev.Member(3)] public int BonusTaskCount;

    /// <summary>Profile time of the last daily draw; the default value means never drawn.</summary>
    [Zovev.Member(4)] public DateTime LastRollTime;

    /// <summary>Redraws bought since the last daily draw.</summary>
    [Zovev.Member(5)] public int ReRollCount;
}

/// <summary>The card task view the tasks window and the collection use.</summary>
public interface ITaskService
{
    /// <summary>The card type is held by a running task and cannot fill another demand.</summary>
    bool IsCardBlocked(string cardId);
}

/// <summary>
/// The player's card tasks over the saved <see cref="TasksProfileData"/>: tasks in progress hold
/// cards of the collection, and every card of the same type (and of its foil or plain twin) is
/// blocked for the slots of other tasks.
/// </summary>
public sealed class TaskService : ITaskService
{
    private const string FoilSuffix = "_foil";

    private TasksProfileData? _data;

    public TaskService(IPlayerProfileCommon common, IPlayerProfileRandom random)
    {
        ArgumentNullException.ThrowIfNull(common);
        ArgumentNullException.ThrowIfNull(random);
    }

    /// <summary>The bound record, or null before <see cref="SetData"/>.</summary>
    public TasksProfileData? Data => _data;

    public void SetData(TasksProfileData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
    }

    /// <summary>The per-frame tick; without a tasks window it has no view to refresh.</summary>
    public void Update(float deltaTime)
    {
    }

    public bool IsCardBlocked(string cardId)
    {
        if (_data is null || string.IsNullOrEmpty(cardId))
        {
            return false;
        }
        string plain = Plain(cardId);
        foreach (TaskProgress progress in _data.Progress)
        {
            if (progress.State != TaskState.InProgress)
            {
                continue;
            }
            foreach (RegularCardInstance? card in progress.TaskCards)
            {
                if (card?.TypeId is { } id && Plain(id) == plain)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static string Plain(string id) => id.EndsWith(FoilSuffix, StringComparison.Ordinal) ? id[..^FoilSuffix.Length] : id;
}
