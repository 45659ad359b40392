using Korv.UserInterface;
using OstrelLog;

namespace Korv;

/// <summary>
/// The player's card tasks over the saved <see cref="TasksProfileData"/> and the "Tasks" asset:
/// lore tasks are offered as soon as their conditions hold, daily tasks are drawn by weight once a
/// day from 03:00 of the profile clock (and redrawn for premium currency), and a task runs once
/// every slot holds a fitting card and its start price is paid; collecting it pays its rewards
/// unless its chance roll fails. A card type in a task's slot (and its foil or plain twin) cannot
/// fill a slot of another task.
/// </summary>
public sealed class TaskService : ITaskService
{
    public const string TaskFailTitle = "task_fail_title";
    public const int DailyTasksDefaultCount = 5;
    public const float DefaultViewUpdateTimeout = 5f;
    public static readonly TimeSpan DailyTasksRollInterval = TimeSpan.FromDays(1);
    public const int RollAfterTimeInHour = 3;
    public const int PremiumChanceBonus = 10;
    public const int PremiumRewardMultiplier = 2;
    public static readonly TimeSpan DefaultTaskStorageUpdateTimeout = TimeSpan.FromMinutes(10);

    private readonly PlayerProfile _profile;
    private readonly IPlayerProfileCommon _common;
    private readonly IPlayerProfileRandom _random;
    private readonly TaskInstanceHolder _holder = new();
    private readonly HashSet<string> _completedTasksIds = new(StringComparer.Ordinal);
    private TasksProfileData? _data;
    private float _viewUpdateTimeout;
    private bool _serviceInitialized;
    private DateTime _taskStorageUpdateTimeout;

    public TaskService(PlayerProfile profile, IPlayerProfileRandom random)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(random);
        _profile = profile;
        _common = profile;
        _random = random;
    }

    /// <summary>The bound record, or null before <see cref="SetData"/>.</summary>
    public TasksProfileData? Data => _data;

    /// <summary>An alert for the player: its title and message text keys (a short balance, a failed chance roll).</summary>
    public event Action<string, string>? AlertRequested;

    /// <summary>The cards of a collected task's first reward, already in the collection, for a reward window to show.</summary>
    public event Action<TaskInstance, IReadOnlyList<ICardInstance>>? RewardShown;

    /// <summary>A task's state or slots changed outside a call of the window (a finished run, a draw).</summary>
    public event Action? TasksChanged;

    /// <summary>The texts of the service's alerts.</summary>
    [TextKeySource]
    private static IEnumerable<string> AlertTextKeys() =>
        ["warning_title", TaskFailTitle, "warning_notenough_premium", "warning_notenough_lumen", "warning_notenough_essence", "warning_notenough_keys"];

    private static StorageBase<TaskData>? Storage => StorageBase<TaskData>.Instance;

    private bool BoostActive => _common.BoostManager.IsBoostActive();

    /// <summary>
    /// Takes a loaded or replaced record: the live tasks are rebuilt from it (a replaced record's
    /// tasks take the place of the earlier one's), then lore tasks are added and the daily draw runs.
    /// </summary>
    public void SetData(TasksProfileData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.Progress ??= [];
        data.CompletedTaskIds ??= [];
        _data = data;
        _holder.Clear();
        _completedTasksIds.Clear();
        _completedTasksIds.UnionWith(data.CompletedTaskIds);
        RestoreProgress();
        TryAddNewLoreTasks();
        RollDailyTasksWithoutProgress(false);
        _serviceInitialized = true;
    }

    private TasksProfileData RequireData() =>
        _data ?? throw new InvalidOperationException("The card tasks have no record; SetData must come first");

    // Saved tasks come back when they still exist as lore or daily tasks and are running, done, or
    // still on offer; the others go. Event tasks are not restored.
    private void RestoreProgress()
    {
        TasksProfileData data = RequireData();
        DateTime now = _common.CurrentTime;
        Dictionary<string, TaskData> lore = TasksByType(TaskDataType.Lore);
        Dictionary<string, TaskData> daily = TasksByType(TaskDataType.Daily);
        foreach (TaskProgress progress in data.Progress.ToArray())
        {
            if (progress.Id is { } id && !_holder.Contains(id)
                && (lore.TryGetValue(id, out TaskData? task) || daily.TryGetValue(id, out task)) && CanBeRestored(task, progress, now))
            {
                _holder.RestoreTask(task, progress);
            }
            else
            {
                data.Progress.Remove(progress);
            }
        }
        _taskStorageUpdateTimeout = now + DefaultTaskStorageUpdateTimeout;
    }

    private static bool CanBeRestored(TaskData task, TaskProgress progress, DateTime now) =>
        progress.State is TaskState.InProgress or TaskState.Complete || task.EndTimeTicks == 0 || now.Ticks < task.EndTimeTicks;

    private static Dictionary<string, TaskData> TasksByType(TaskDataType type)
    {
        var tasks = new Dictionary<string, TaskData>(StringComparer.Ordinal);
        foreach (TaskData task in Storage?.Items ?? [])
        {
            if (task.Type == type) tasks.TryAdd(task.StringId, task);
        }
        return tasks;
    }

    private bool IsAvailable(TaskData task, DateTime time) =>
        TaskRollService.IsTaskAvailable(task, _completedTasksIds, time, _common.Level, BoostActive, Storage);

    public List<TaskInstance>? GetTasksForDisplay(TaskDataType type) => _holder.ListOf(type);

    /// <summary>Whether a held task's slot holds a card of this type or of its foil or plain twin.</summary>
    public bool IsCardBlocked(string cardId) => BlockingTask(cardId, null) is not null;

    // The task, other than the given one, whose slots hold a card of the type or its twin.
    private TaskInstance? BlockingTask(string? cardId, TaskInstance? except)
    {
        if (string.IsNullOrEmpty(cardId))
        {
            return null;
        }
        string plain = Plain(cardId);
        foreach (TaskInstance task in _holder.All)
        {
            if (ReferenceEquals(task, except)) continue;
            if (task.Progress.TaskCards.Any(c => c?.CardType?.Id is { } id && Plain(id) == plain)) return task;
        }
        return null;
    }

    private static string Plain(string id) => id.EndsWith(TaskInstance.FoilSuffix, StringComparison.Ordinal) ? id[..^TaskInstance.FoilSuffix.Length] : id;

    // ----- lore tasks and the daily draw -----

    /// <summary>Adds every available lore task not held yet.</summary>
    public void TryAddNewLoreTasks()
    {
        if (_data is null)
        {
            return;
        }
        DateTime now = _common.CurrentTime;
        foreach (TaskData task in Storage?.Items ?? [])
        {
            if (task.Type == TaskDataType.Lore && IsAvailable(task, now)) AddNewTask(task);
        }
        _common.SaveLocalDeferred();
    }

    private void AddNewTask(TaskData? task)
    {
        if (task is null || _holder.Contains(task.StringId) || _holder.ListOf(task.Type) is not { } list)
        {
            return;
        }
        var progress = new TaskProgress { Id = task.StringId, State = TaskState.New, TaskCards = [.. task.Demands.Select(_ => (RegularCardInstance?)null)] };
        RequireData().Progress.Add(progress);
        list.Add(new TaskInstance(task, progress));
    }

    /// <summary>How many daily tasks a draw would add: the target less the tasks already started or done.</summary>
    private int DailyTasksToDraw()
    {
        List<TaskInstance> daily = _holder.GetActiveDailyTasks();
        int untouched = daily.Count(t => t.Progress.State == TaskState.New);
        return DailyTasksDefaultCount + RequireData().BonusTaskCount - daily.Count + untouched;
    }

    /// <summary>
    /// The daily draw: when due (or forced by a paid redraw), the untouched daily tasks go and as
    /// many as are missing from the target are drawn by weight among the available ones. False when
    /// nothing was drawn or removed.
    /// </summary>
    private bool RollDailyTasksWithoutProgress(bool forPremium)
    {
        TasksProfileData data = RequireData();
        DateTime now = _common.CurrentTime;
        if (!forPremium && !IsRollTime(now, data))
        {
            return false;
        }
        int count = DailyTasksToDraw();
        if (count < 1)
        {
            return false;
        }
        foreach (TaskInstance task in _holder.GetActiveDailyTasks().Where(t => t.Progress.State == TaskState.New).ToArray())
        {
            RemoveTask(task);
        }
        // Availability is tested on the profile clock, as every other test of the card tasks is.
        List<TaskData> candidates = [.. (Storage?.Items ?? []).Where(t => t.Type == TaskDataType.Daily && IsAvailable(t, now))];
        for (int i = 0; i < count && candidates.Count > 0; i++)
        {
            TaskData chosen = candidates[TaskManager.DrawWeighted([.. candidates.Select(c => (long)c.Weight)], _random.Random)];
            candidates.Remove(chosen);
            AddNewTask(chosen);
        }
        _common.SaveLocalDeferred();
        TasksChanged?.Invoke();
        return true;
    }

    /// <summary>Whether the daily draw is due: never drawn, or a later day of the profile clock from 03:00 on (which resets the redraw count).</summary>
    public static bool IsRollTime(DateTime now, TasksProfileData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.LastRollTime == default)
        {
            data.LastRollTime = now;
            return true;
        }
        if (now.Date - data.LastRollTime.Date >= DailyTasksRollInterval && now.Hour >= RollAfterTimeInHour)
        {
            data.ReRollCount = 0;
            data.LastRollTime = now;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The time left to the next daily draw, as <see cref="IsRollTime"/> lets it come: at 03:00 of the profile clock on a
    /// later day than the last draw's, so to 03:00 today before it, else to 03:00 tomorrow; to tomorrow's 03:00 too when
    /// today's draw was made before 03:00 (a first draw at night); nothing when the draw is due.
    /// </summary>
    public TimeSpan GetTimeToAutoReRoll()
    {
        DateTime now = _common.CurrentTime;
        DateTime next = now.Date.AddHours(RollAfterTimeInHour);
        if (now.Hour >= RollAfterTimeInHour) next = next.AddDays(1);
        if (_data is { } data && data.LastRollTime != default)
        {
            DateTime after = data.LastRollTime.Date + DailyTasksRollInterval;
            next = (after > now.Date ? after : now.Date).AddHours(RollAfterTimeInHour);
        }
        return next > now ? next - now : TimeSpan.Zero;
    }

    /// <summary>The premium price of the next redraw: the price of the first step at or above the count of redraws made, else the last.</summary>
    public int GetReRollPrice()
    {
        int count = _data?.ReRollCount ?? 0;
        IReadOnlyList<(int Rerolls, int Price)> table = ConstantData.TasksRollPriceProgression;
        foreach ((int rerolls, int price) in table)
        {
            if (rerolls >= count) return price;
        }
        return table.Count > 0 ? table[^1].Price : 0;
    }

    /// <summary>
    /// A paid redraw of the daily tasks. Refused, with nothing spent, when it would change nothing
    /// (every daily task started or done, nothing to draw) or the balance is short (with an alert);
    /// a failed spend is logged and changes nothing.
    /// </summary>
    public bool TryReRollDailyTasks()
    {
        TasksProfileData data = RequireData();
        DateTime now = _common.CurrentTime;
        List<TaskInstance> daily = _holder.GetActiveDailyTasks();
        bool untouched = daily.Any(t => t.Progress.State == TaskState.New);
        bool anyCandidate = Storage?.Items.Any(t => t.Type == TaskDataType.Daily && IsAvailable(t, now)
            && !daily.Any(d => d.Data.StringId == t.StringId && d.Progress.State != TaskState.New)) == true;
        if (DailyTasksToDraw() < 1 || !(untouched || anyCandidate))
        {
            return false;
        }
        int price = GetReRollPrice();
        var cost = new TaskPrice { Resource = ResourceTypes.Premium, Count = price };
        if (!HaveEnoughResources(cost))
        {
            return false;
        }
        if (!SpendResources(cost))
        {
            Log.Error(LogChannels.Purchases, "Can't roll daily tasks for {0} premium.", price);
            return false;
        }
        data.ReRollCount++;
        RollDailyTasksWithoutProgress(true);
        return true;
    }

    // ----- slots -----

    /// <summary>
    /// Puts an owned card into a slot of an untouched task: refused for a card that does not fit,
    /// one already in another slot of the task, or one whose type (or twin) another task holds.
    /// The slot's earlier card leaves only when the new one is taken.
    /// </summary>
    public bool TryAddCardToTask(TaskInstance task, int slot, ICardInstance card)
    {
        if (task is null || card is not RegularCardInstance regular || task.Progress.State != TaskState.New
            || task.Data.Demands is not { } demands || slot < 0 || slot >= demands.Count || slot >= task.Progress.TaskCards.Count)
        {
            return false;
        }
        if (BlockingTask(regular.CardType?.Id, task) is not null)
        {
            return false;
        }
        if (!task.TryAddCardToTask(slot, regular))
        {
            return false;
        }
        _common.SaveLocalDeferred();
        return true;
    }

    /// <summary>Empties every slot of an untouched task.</summary>
    public bool TryRemoveCardsFromTask(TaskInstance task)
    {
        if (task is null || task.Progress.State != TaskState.New)
        {
            return false;
        }
        task.RemoveAddedCards();
        _common.SaveLocalDeferred();
        return true;
    }

    // ----- prices -----

    /// <summary>Whether the balance covers the price (a missing or free price always does); a short balance raises the alert.</summary>
    private bool HaveEnoughResources(TaskPrice? price)
    {
        if (price is not { Count: > 0 } || _profile.Resources is not { } resources)
        {
            return price is not { Count: > 0 } || _profile.Resources is not null;
        }
        (bool enough, string message) = price.Resource switch
        {
            ResourceTypes.Premium => (resources.HaveEnoughPremium(price.Count, out _), "warning_notenough_premium"),
            ResourceTypes.Lumen => (resources.HaveEnoughLumen(price.Count, out _), "warning_notenough_lumen"),
            ResourceTypes.Essence => (resources.HaveEnoughEssence(price.Count, price.Essence, out _), "warning_notenough_essence"),
            ResourceTypes.Keys => (resources.HaveEnoughKeys(price.Count, out _), "warning_notenough_keys"),
            // Other resources are not checked here; the spend refuses them.
            _ => (true, ""),
        };
        if (!enough && message.Length > 0)
        {
            AlertRequested?.Invoke("warning_title", message);
        }
        return enough;
    }

    private bool SpendResources(TaskPrice? price)
    {
        if (price is not { Count: > 0 })
        {
            return true;
        }
        if (_profile.Resources is not { } resources)
        {
            return false;
        }
        return price.Resource switch
        {
            ResourceTypes.Essence => resources.PurchaseItem(price.Essence, price.Count, CurrencyAction.Purchase),
            ResourceTypes.Premium or ResourceTypes.Lumen => resources.PurchaseItem(price.Resource, price.Count, CurrencyAction.Purchase),
            ResourceTypes.Keys => resources.TakeKeys(price.Count, CurrencyAction.Purchase),
            // The profile has no spend of any other resource.
            _ => false,
        };
    }

    // ----- running -----

    /// <summary>Starts an untouched task whose slots are all filled with fitting cards, paying its start price; false when anything is refused.</summary>
    public bool TryStartTask(TaskInstance task)
    {
        if (task is null || !task.CanStart() || !HaveEnoughResources(task.Data.StartPrice))
        {
            return false;
        }
        if (!SpendResources(task.Data.StartPrice))
        {
            Log.Error(LogChannels.Purchases, "Can't start task {0} for {1} {2}", task.Data.StringId, task.Data.StartPrice.Count, task.Data.StartPrice.Resource);
            return false;
        }
        _common.StatisticProvider?.TaskStartEvent(task.Data.PersistentId, task.Data.StartPrice.Resource.ToString(), task.Data.StartPrice.Count);
        task.Progress.State = TaskState.InProgress;
        task.Progress.TaskEndTime = _common.CurrentTime.AddMinutes(task.Data.LeadTimeInMin);
        _common.SaveLocalDeferred();
        return true;
    }

    /// <summary>Finishes a running task at once for its speed-up price; false when refused or the spend fails.</summary>
    public bool TrySpeedUpTask(TaskInstance task)
    {
        if (task is null || !task.CanSpeedUp() || !HaveEnoughResources(task.Data.SpeedUpPrice))
        {
            return false;
        }
        if (!SpendResources(task.Data.SpeedUpPrice))
        {
            Log.Error(LogChannels.Purchases, "Can't speed up task {0} for {1} {2}", task.Data.StringId, task.Data.SpeedUpPrice.Count, task.Data.SpeedUpPrice.Resource);
            return false;
        }
        _common.StatisticProvider?.TaskSpeedUpEvent(task.Data.PersistentId, task.Data.SpeedUpPrice.Resource.ToString(), task.Data.SpeedUpPrice.Count);
        task.Progress.IsSpeedUp = true;
        task.Progress.State = TaskState.Complete;
        task.Progress.TaskEndTime = _common.CurrentTime;
        _common.SaveLocalDeferred();
        return true;
    }

    /// <summary>Collects a finished task: it counts as completed, its cards come free, its rewards are paid on a successful chance roll, and it leaves.</summary>
    public bool TryCompleteTask(TaskInstance task)
    {
        if (task is null || !task.CanComplete())
        {
            return false;
        }
        TasksProfileData data = RequireData();
        data.CompletedTaskIds.Add(task.Data.StringId);
        _completedTasksIds.Add(task.Data.StringId);
        _common.StatisticProvider?.TaskCompleteEvent(task.Data.PersistentId);
        task.RemoveAddedCards();
        SetRewardToPlayer(task, task.Data.BaseRunChance, task.Data.Rewards);
        RemoveTask(task);
        if (task.Data.Type == TaskDataType.Lore)
        {
            TryAddNewLoreTasks();
        }
        _common.SaveLocalDeferred();
        return true;
    }

    private void RemoveTask(TaskInstance task)
    {
        task.RemoveAddedCards();
        _holder.RemoveTask(task);
        RequireData().Progress.Remove(task.Progress);
    }

    // ----- rewards -----

    private void SetRewardToPlayer(TaskInstance task, float chance, List<TaskDataReward>? rewards)
    {
        uint taskId = task.Data.PersistentId;
        if (rewards is not { Count: > 0 })
        {
            Log.Warning(LogChannels.Client, "Task {0} rewards is none.", taskId);
            return;
        }
        bool boost = BoostActive;
        if (boost) chance += PremiumChanceBonus;
        int r = _random.Random.Next(100);
        if (chance < r)
        {
            AlertRequested?.Invoke("warning_title", TaskFailTitle);
            return;
        }
        int multiplier = boost ? PremiumRewardMultiplier : 1;
        for (int i = 0; i < rewards.Count; i++)
        {
            if (rewards[i] is not { } reward)
            {
                Log.Error(LogChannels.Client, "Task {0} rewards for display count is null.", taskId);
                continue;
            }
            List<ICardInstance>? cards = reward.Type switch
            {
                TaskReward.LootBox => LootBoxReward(reward, multiplier),
                TaskReward.Card => CardReward(reward, boost),
                TaskReward.Currency => CurrencyReward(reward, multiplier),
                TaskReward.SpecificReward => SpecificReward(reward),
                TaskReward.None => Warn("Task {0} reward for display is none.", taskId),
                _ => Warn("Task {0} reward for display is undefined.", taskId),
            };
            if (cards is { Count: > 0 })
            {
                _profile.Collection?.AddLoot(new PackedLoot(cards));
                if (i == 0 && reward.Type != TaskReward.SpecificReward) RewardShown?.Invoke(task, cards);
            }
        }
    }

    private static List<ICardInstance>? Warn(string message, uint taskId)
    {
        Log.Warning(LogChannels.Client, message, taskId);
        return null;
    }

    private List<ICardInstance>? LootBoxReward(TaskDataReward reward, int multiplier)
    {
        if (reward.RewardCount == 0)
        {
            Log.Error(LogChannels.Client, "Loot box reward for task is empty.");
            return null;
        }
        if (StorageBase<LootBoxData>.Instance?.Get(reward.RewardId ?? "") is null)
        {
            Log.Error(LogChannels.Client, "Task reward loot box {0} does not exist", reward.RewardId);
            return null;
        }
        return [.. ShopSettingsExt.Open(reward.RewardId!, CurrencyAction.Purchase, reward.RewardCount * multiplier, _profile).SelectMany(box => box).OfType<ICardInstance>()];
    }

    private static List<ICardInstance>? CardReward(TaskDataReward reward, bool boost)
    {
        if (reward.RewardId is not { } id || SettingsStorage.GetCardType(id) is null)
        {
            Log.Error(LogChannels.Client, "Task reward card {0} is not in the card catalogue", reward.RewardId);
            return null;
        }
        if (reward.IsShard)
        {
            return [CardInstanceHelper.InstantiateCardShards(id, reward.RewardCount * (boost ? PremiumRewardMultiplier : 1), CurrencyAction.Purchase, reward.RewardCardRarity)];
        }
        var cards = new List<ICardInstance> { CardInstanceHelper.InstantiateCardWithRarity(id, reward.RewardCardRarity, CurrencyAction.Purchase) };
        if (boost) cards.Add(CardInstanceHelper.InstantiateCardWithRarity(id, reward.RewardCardRarity, CurrencyAction.Purchase));
        return cards;
    }

    private static List<ICardInstance> CurrencyReward(TaskDataReward reward, int multiplier)
    {
        if (reward.RewardCount == 0)
        {
            Log.Error(LogChannels.Client, "Resource reward for task is empty.");
        }
        var resource = new PlayerResource(new PlayerResourceType(reward.CurrencyType, reward.EssenceTypes, 0, 0), reward.RewardCount * multiplier);
        return [CardInstanceHelper.InstantiateResourceCard(resource, CurrencyAction.Purchase)];
    }

    private List<ICardInstance>? SpecificReward(TaskDataReward reward)
    {
        switch (reward.SpecificRewardType)
        {
            case TaskSpecificReward.DailyRewardBonus:
                RequireData().BonusTaskCount += reward.RewardCount;
                _common.SaveLocalDeferred();
                break;
            case TaskSpecificReward.ShipTalent:
                if (Enum.TryParse(reward.RewardId, true, out ShipTalentType talent) && !_common.ShipManager.TryGiveTalentAsReward(talent))
                {
                    Log.Warning(LogChannels.Client, "Task ship talent award was not awarded successfully.");
                }
                break;
            case TaskSpecificReward.None:
                Log.Error(LogChannels.Client, "Task specific reward is none.");
                break;
            default:
                Log.Error(LogChannels.Client, "Task specific reward is undefined.");
                break;
        }
        return null;
    }

    // ----- the clock -----

    /// <summary>
    /// The per-frame step: every 5 seconds running tasks whose end has come are finished; every 10
    /// minutes of the profile clock outdated tasks go, lore tasks are added and the daily draw runs
    /// when due.
    /// </summary>
    public void Update(float deltaTime)
    {
        if (!_serviceInitialized || _data is null)
        {
            return;
        }
        DateTime now = _common.CurrentTime;
        _viewUpdateTimeout -= deltaTime;
        if (_viewUpdateTimeout <= 0f)
        {
            _viewUpdateTimeout = DefaultViewUpdateTimeout;
            // Finished runs become collectable whether or not a tasks window is open to show them.
            bool finished = false;
            foreach (TaskProgress progress in _data.Progress)
            {
                if (progress.State == TaskState.InProgress && progress.TaskEndTime <= now)
                {
                    progress.State = TaskState.Complete;
                    finished = true;
                }
            }
            if (finished)
            {
                _common.SaveLocalDeferred();
                TasksChanged?.Invoke();
            }
        }
        if (now >= _taskStorageUpdateTimeout)
        {
            List<TaskInstance> outdated = _holder.GetOutdatedInstances(now);
            foreach (TaskInstance task in outdated)
            {
                RemoveTask(task);
            }
            if (outdated.Count > 0)
            {
                _common.SaveLocalDeferred();
            }
            TryAddNewLoreTasks();
            RollDailyTasksWithoutProgress(false);
            _taskStorageUpdateTimeout = now + DefaultTaskStorageUpdateTimeout;
        }
    }
}
