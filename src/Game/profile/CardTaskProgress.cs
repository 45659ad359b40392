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
