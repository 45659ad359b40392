using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using OstrelLog;

namespace Korv.UserInterface;

/// <summary>
/// The picker of the cards a card-task slot may take: one reward cell per fitting card, or a line
/// saying none fits; a tapped cell goes to the callback of its last showing.
/// </summary>
public sealed class TaskWindowCardsPanel : Behaviour
{
    [TextKeySource]
    public static class Keys
    {
        public const string Empty = "tasks_cards_panel_empty";
        public const string Title = "tasks_cards_panel_title";
    }

    public const string LoreTaskAnimationId = "daily_reward_container";
    public const string DailyTaskAnimationId = "daily_tasks_cards_panel_animation";
    public const int CellPitch = 170;
    public const int Width = 1240;
    public const int Height = 400;

    /// <summary>The cells' row, under the title.</summary>
    public const float CellsY = Height / 2f - 160;

    private readonly List<RewardWindowItemView> _cells = [];
    private RewardWindowViewModel? _viewModel;
    private Action<ICardInstance>? _onSelect;

    public UIScrollView? _scrollView;
    public UIGrid? _grid;
    public SceneObject? _emptyLabel;

    /// <summary>The cells shown, in order.</summary>
    public IEnumerable<RewardWindowItemView> ShownCells => _cells.Where(c => c.SceneObject.ActiveSelf);

    public bool EmptyShown => _emptyLabel is { ActiveSelf: true };

    /// <summary>The name of the opening clip last asked for (lore and event tasks, or daily tasks).</summary>
    public string? LastAnimation { get; private set; }

    public void Show(IReadOnlyList<ICardInstance> cards, TaskDataType type, Action<ICardInstance>? onSelect)
    {
        ArgumentNullException.ThrowIfNull(cards);
        if (!SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(true);
            LastAnimation = type == TaskDataType.Daily ? DailyTaskAnimationId : LoreTaskAnimationId;
        }
        _viewModel ??= new RewardWindowViewModel();
        bool any = cards.Count > 0;
        _grid?.SceneObject.SetActive(any);
        _emptyLabel?.SetActive(!any);
        while (_cells.Count < cards.Count)
        {
            var obj = _grid!.SceneObject.AddChild("Card" + _cells.Count.ToString("000", CultureInfo.InvariantCulture));
            RewardWindowItemView cell = RewardWindowItemView.Build(obj);
            cell.BindInput();
            _cells.Add(cell);
        }
        for (int i = 0; i < _cells.Count; i++)
        {
            bool shown = i < cards.Count;
            _cells[i].SceneObject.SetActive(shown);
            if (shown) _viewModel.FillAnyView(_cells[i], cards[i], 1, OnCardClickHandler);
        }
        _grid?.Reposition();
        _scrollView?.ResetPosition();
        _onSelect = onSelect;
    }

    public void Hide() => SceneObject.SetActive(false);

    public void OnCardClickHandler(ICardInstance card) => _onSelect?.Invoke(card);

    internal static TaskWindowCardsPanel Build(SceneObject o, float centreY)
    {
        var panel = o.AddComponent<TaskWindowCardsPanel>();
        o.Transform.LocalPosition = new Vector3(0, centreY, 0);
        UiTemplates.AddPanel(o, 20);
        var back = UiTemplates.AddSprite(o, "Back", ShellTemplates.WindowColor, Width + 20, Height, 1);
        // The picker stands over the rows below the chosen task: taps on it go nowhere else.
        UITools.AddWidgetCollider(back.SceneObject);
        var title = ScreenWidgets.AddLocalizedLabel(o, "Title", Keys.Title, 28, ShellTemplates.TextColor, 3, 0, Height / 2f - 28);
        title.Overflow = LabelOverflow.ShrinkContent;
        title.SetDimensions(Width - 40, 36);
        var clipObj = o.AddChild("Clip");
        clipObj.Transform.LocalPosition = new Vector3(0, CellsY, 0);
        var clip = clipObj.AddComponent<UIPanel>();
        clip.Depth = 21;
        clip.Clipping = UIClipping.SoftClip;
        clip.BaseClipRegion = new Vector4(0, 0, Width, 190);
        panel._scrollView = clipObj.AddComponent<UIScrollView>();
        panel._scrollView.Movement = UIScrollView.MovementAxis.Horizontal;
        panel._scrollView.DisableDragIfFits = true;
        var gridObj = clipObj.AddChild("Grid");
        gridObj.Transform.LocalPosition = new Vector3(-Width / 2f + CellPitch / 2f, 0, 0);
        panel._grid = gridObj.AddComponent<UIGrid>();
        panel._grid.Layout = UIGrid.Arrangement.Horizontal;
        panel._grid.CellWidth = CellPitch;
        panel._grid.CellHeight = 180;
        panel._grid.SortBy = UIGrid.Sorting.Alphabetic;
        UILabel empty = ScreenWidgets.AddLocalizedLabel(o, "Empty", Keys.Empty, 32, ShellTemplates.TextColor, 3, 0, CellsY);
        EmptyListLine.Mark(empty.SceneObject, empty, () => panel.ShownCells.Select(static c => c.SceneObject));
        panel._emptyLabel = empty.SceneObject;
        o.SetActive(false);
        return panel;
    }
}

/// <summary>
/// The two card-task tabs of the tasks window: the lore tasks followed by the event tasks, or the
/// daily tasks with their redraw. A slot tapped on an untouched task opens the picker of fitting
/// cards over the other rows; start, speed up and collect go to the task service, and a collected
/// reward is presented with the cards it granted before the window comes back.
/// </summary>
public sealed class TasksCommonPanel : Behaviour
{
    [TextKeySource]
    public static class Keys
    {
        public const string Empty = "tasks_card_tasks_empty";
        public const string EmptyTitle = "tasks_card_tasks_empty_title";
        public const string ReRoll = "tasks_daily_reroll";
        public const string RollIn = "tasks_daily_roll_in";
        public const string WarningTitle = AlertDialog.WarningTitle;
    }

    public const float LoreListY = TasksWindow.ListY + 10;
    public const int LoreListHeight = TasksWindow.ListHeight + 60;
    public const float DailyListY = TasksWindow.ListY - 20;
    public const int DailyListHeight = TasksWindow.ListHeight - 40;

    /// <summary>
    /// The daily tab's renew line: a strip with a clock, the time to the next tasks and the renew button,
    /// standing clear below the tabs (whose lower edge, with the chosen tab's underline, ends at 230) and
    /// above the list (whose top is at 110).
    /// </summary>
    public const float RollY = 168f;
    public const int RollStripHeight = 84;
    public const string RollIcon = "icon:tasks_renew";

    /// <summary>How often the rows' timers and states are read again, in seconds.</summary>
    public const float RefreshInterval = 1f;

    private readonly List<TaskView> _loreTaskCache = [];
    private readonly List<TaskView> _eventTaskCache = [];
    private readonly List<TaskView> _dailyTaskCache = [];
    private readonly Dictionary<string, TaskView> _taskCommonCache = new(StringComparer.Ordinal);
    private readonly Dictionary<TaskView, TaskState> _shownStates = [];
    private TasksWindow? _window;
    private TaskView? _selectedTask;
    private int _selectedDemandIndex = -1;
    private float _refresh;
    private TasksWindow.TaskWindowState _state = TasksWindow.TaskWindowState.LoreAndEventsTasks;

    public SceneObject? _loreSubPanel;
    public SceneObject? _dailySubPanel;
    public UIScrollView? _loreScrollView;
    public UIGrid? _loreTable;
    public UIScrollView? _dailyScrollView;
    public UIGrid? _dailyTable;
    public SceneObject? _dailyRoll;
    public TaskButtonView? _reRollButton;
    public UILabel? _rollTimerLabel;
    public SceneObject? _emptyLabel;
    public TaskWindowCardsPanel? _cardsPanel;

    /// <summary>Whether the picker is open.</summary>
    public bool CardsPanelEnable => _cardsPanel is { } p && p.SceneObject.ActiveSelf;

    public TaskWindowCardsPanel? CardsPanel => _cardsPanel;

    public TaskView? SelectedTask => _selectedTask;

    public int SelectedDemandIndex => _selectedDemandIndex;

    public bool EmptyShown => _emptyLabel is { ActiveSelf: true };

    public bool RollShown => _dailyRoll is { ActiveSelf: true };

    public string RollTimerText => _rollTimerLabel?.Text ?? "";

    public TaskButtonView? ReRollButton => _reRollButton;

    /// <summary>The rows of the shown list, in the order shown (hidden rows left out).</summary>
    public IEnumerable<TaskView> ShownRows => (_state == TasksWindow.TaskWindowState.DailyTasks ? _dailyTaskCache : _loreTaskCache.Concat(_eventTaskCache))
        .Where(r => r.SceneObject.ActiveSelf && r.Instance is not null);

    /// <summary>The grid the lore tab's rows stand in (the quests share it).</summary>
    public UIGrid? LoreTable => _loreTable;

    public UIScrollView? LoreScrollView => _loreScrollView;

    private static PlayerProfile? Profile => Core.PlayerProfile;

    private static TaskService? Service => Profile is { IsValid: true } profile && profile.TaskService.Data is not null ? profile.TaskService : null;

    public void Show(TasksWindow.TaskWindowState state)
    {
        SceneObject.SetActive(true);
        _emptyLabel?.SetActive(false);
        _state = state;
        // Switching tabs keeps the selection and the cards put in; the picker goes, and with it the rows come back.
        _cardsPanel?.Hide();
        if (state == TasksWindow.TaskWindowState.DailyTasks)
        {
            _dailySubPanel?.SetActive(true);
            _loreSubPanel?.SetActive(false);
            ShowRollTimer();
            UpdateDailyTasks();
            _dailyTable?.Reposition();
            TasksWindow.ResetList(_dailyScrollView);
        }
        else
        {
            _loreSubPanel?.SetActive(true);
            _dailySubPanel?.SetActive(false);
            HideRollTimer();
            UpdateLoreAndEventTasks();
            _loreTable?.Reposition();
            TasksWindow.ResetList(_loreScrollView);
        }
        UpdateRollTimer(Service?.GetTimeToAutoReRoll() ?? TimeSpan.Zero);
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        HideCardsPanel();
    }

    public void UpdateLoreAndEventTasks()
    {
        _taskCommonCache.Clear();
        List<TaskInstance> lore = Service?.GetTasksForDisplay(TaskDataType.Lore) ?? [];
        List<TaskInstance> events = Service?.GetTasksForDisplay(TaskDataType.Event) ?? [];
        FillList(lore, _loreTaskCache, _loreTable, "A");
        FillList(events, _eventTaskCache, _loreTable, "B");
        bool empty = lore.Count == 0 && events.Count == 0 && !QuestsShown();
        // The quests' tab says it has no quests; the row naming the level of the next quest stays above the state.
        ShowEmpty(empty, QuestsEmptyIcon, QuestsPanel.Keys.EmptyTitle, QuestsPanel.Keys.Empty, LockedQuestShown() ? LockedRowRoom : 0);
    }

    /// <summary>How far the empty state stands lower when the row of the next quest's level is shown above it.</summary>
    public const float LockedRowRoom = 110;

    /// <summary>How far the daily tab's empty state stands lower, so its glow stays wholly below the renew strip.</summary>
    public const float RollRoom = 110;

    /// <summary>The empty states' pictures (icon-table keys): a scroll for the quests, a calendar for the daily tasks.</summary>
    public const string QuestsEmptyIcon = "hud:tasks", DailyEmptyIcon = "hud:daily";

    /// <summary>The picture the shown empty state draws, or null while none is shown.</summary>
    public string? EmptyPicture => _emptyLabel is { ActiveSelf: true } root ? root.Transform.Find("Picture")?.SceneObject.GetComponent<UISprite>()?.SpriteName : null;

    private Vector3? _emptyAt;

    private void ShowEmpty(bool shown, string iconKey, string titleKey, string lineKey, float lower)
    {
        if (_emptyLabel is not { } root) return;
        root.SetActive(shown);
        if (!shown) return;
        if (root.Transform.Find("Picture")?.SceneObject.GetComponent<UISprite>() is { } picture) ScreenWidgets.ShowIcon(picture, iconKey);
        _emptyAt ??= root.Transform.LocalPosition;
        root.Transform.LocalPosition = _emptyAt.Value - new Vector3(0, lower, 0);
        foreach (var (part, key) in new[] { ("Title", titleKey), ("Line", lineKey) })
            if (root.Transform.Find(part)?.SceneObject is { } label && label.GetComponent<UILocalize>() is { } localize && localize.key != key)
            {
                localize.key = key;
                localize.OnLocalize();
            }
    }

    public void UpdateDailyTasks()
    {
        _taskCommonCache.Clear();
        List<TaskInstance> daily = Service?.GetTasksForDisplay(TaskDataType.Daily) ?? [];
        FillList(daily, _dailyTaskCache, _dailyTable, "D");
        ShowEmpty(daily.Count == 0, DailyEmptyIcon, Keys.EmptyTitle, Keys.Empty, RollRoom);
    }

    // The quest rows share the lore tab's grid; the empty line is for a tab with nothing at all.
    private bool QuestsShown() => _loreTable is { } grid && grid.GetChildList().Any(t => t.SceneObject.GetComponent<QuestItemView>() is { IsLocked: false });

    private bool LockedQuestShown() => _loreTable is { } grid && grid.GetChildList().Any(t => t.SceneObject.GetComponent<QuestItemView>() is { IsLocked: true });

    private void FillList(List<TaskInstance> tasks, List<TaskView> cache, UIGrid? table, string prefix)
    {
        while (cache.Count < tasks.Count && table is not null)
        {
            cache.Add(BuildTaskView(table.SceneObject, "CardTask" + prefix + cache.Count.ToString("000", CultureInfo.InvariantCulture)));
        }
        for (int i = 0; i < cache.Count; i++)
        {
            TaskView row = cache[i];
            if (i < tasks.Count)
            {
                row.Show();
                row.DeselectAllDemands();
                row.SetInstance(tasks[i]);
                _shownStates[row] = tasks[i].Progress.State;
                _taskCommonCache[tasks[i].Data.StringId] = row;
            }
            else
            {
                row.Hide();
                row.ClearData();
            }
        }
        // A row chosen for the open picker keeps standing alone above it.
        if (CardsPanelEnable && _selectedTask is { } selected && cache.Contains(selected)) DisableNotTargetViews(selected, true);
        table?.Reposition();
    }

    private TaskView BuildTaskView(SceneObject parent, string name)
    {
        TaskView row = TaskView.Build(parent.AddChild(name));
        row.OnStartClicked += OnTaskStartClickHandler;
        row.OnSpeedUpClicked += OnTaskSpeedUpClickHandler;
        row.OnCollectClicked += OnTaskCollectRewardClickHandler;
        row.OnRewardClick += OnTaskRewardClickHandler;
        row.OnDemandClick += OnTaskDemandClickHandler;
        return row;
    }

    public void ShowRollTimer()
    {
        _dailyRoll?.SetActive(true);
        int price = Service?.GetReRollPrice() ?? 0;
        _reRollButton?.ShowButton(new TaskPrice { Resource = ResourceTypes.Premium, Count = price });
    }

    public void HideRollTimer() => _dailyRoll?.SetActive(false);

    public void UpdateRollTimer(TimeSpan span) => _rollTimerLabel?.Text = TextManager.ParseAndFormat(Keys.RollIn, TextManager.LocalizeTimeSpan(span));

    public void UpdatePanel(TaskDataType type)
    {
        switch (type)
        {
            case TaskDataType.Lore or TaskDataType.Event:
                HideRollTimer();
                UpdateLoreAndEventTasks();
                _loreTable?.Reposition();
                break;
            case TaskDataType.Daily:
                ShowRollTimer();
                UpdateDailyTasks();
                _dailyTable?.Reposition();
                break;
        }
    }

    public void UpdateTaskView(string id)
    {
        if (_taskCommonCache.TryGetValue(id, out TaskView? row) && row.Instance is { } task)
        {
            row.SetInstance(task);
            _shownStates[row] = task.Progress.State;
        }
    }

    public void UpdateTaskViewTimer(string id)
    {
        if (_taskCommonCache.TryGetValue(id, out TaskView? row)) row.SetTimer();
    }

    /// <summary>
    /// The window's clock: a run whose time has come shows its collect button, the other runs their
    /// time left, the redraw its timer; a list the task service changed (a draw, a new lore task) is
    /// shown anew.
    /// </summary>
    protected override void Update()
    {
        _refresh -= Time.UnscaledDeltaTime;
        if (_refresh > 0f || Service is not { } service) return;
        _refresh = RefreshInterval;
        Refresh(service);
    }

    /// <summary>One refresh of the shown list (see <see cref="Update"/>).</summary>
    public void Refresh(TaskService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        bool daily = _state == TasksWindow.TaskWindowState.DailyTasks;
        IEnumerable<TaskInstance> listed = daily
            ? service.GetTasksForDisplay(TaskDataType.Daily) ?? []
            : (service.GetTasksForDisplay(TaskDataType.Lore) ?? []).Concat(service.GetTasksForDisplay(TaskDataType.Event) ?? []);
        if (!listed.SequenceEqual(ShownRows.Select(r => r.Instance!)))
        {
            if (daily) UpdateDailyTasks();
            else UpdateLoreAndEventTasks();
        }
        foreach (TaskView row in _taskCommonCache.Values)
        {
            if (row.Instance is not { } task) continue;
            if (!_shownStates.TryGetValue(row, out TaskState shown) || shown != task.Progress.State) UpdateTaskView(task.Data.StringId);
            else if (task.Progress.State == TaskState.InProgress) row.SetTimer();
        }
        UpdateRollTimer(service.GetTimeToAutoReRoll());
    }

    public void OnDailyTasksReRollClick()
    {
        if (Service is not { } service) return;
        if (WithAlerts(service, service.TryReRollDailyTasks))
        {
            UpdateDailyTasks();
            ShowRollTimer();
            _dailyTable?.Reposition();
            Core.Client?.RequestProfileCommit(TasksWindow.CommitWithin);
        }
    }

    // ----- the picker -----

    public void OnTaskDemandClickHandler(TaskView row, int demandIndex)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (row.Instance is not { Progress.State: TaskState.New } task || demandIndex < 0 || demandIndex >= task.Data.Demands.Count) return;
        if (ReferenceEquals(_selectedTask, row))
        {
            if (_selectedDemandIndex == demandIndex && CardsPanelEnable)
            {
                TableOf(row)?.Reposition();
                return;
            }
            _selectedDemandIndex = demandIndex;
        }
        else
        {
            if (_selectedTask is { } previous && !ReferenceEquals(previous, row)) DisableNotTargetViews(previous, false);
            _selectedTask = row;
            _selectedDemandIndex = demandIndex;
            DeselectNotTargetDemands(row);
        }
        DisableNotTargetViews(row, true);
        if (Profile?.Collection?.GetCardsForTaskDemand(task.Data.Demands[demandIndex]) is not { } cards)
        {
            Log.Error(LogChannels.Client, "Cards list for display in task panel is NULL");
            return;
        }
        PlaceCardsPanel(row);
        _cardsPanel?.Show(cards, task.Data.Type, OnAddCardToTaskHandler);
        TableOf(row)?.Reposition();
        TasksWindow.ResetList(ScrollOf(row));
    }

    public void OnAddCardToTaskHandler(ICardInstance card)
    {
        if (_selectedTask is not { Instance: { } task } row || Service is not { } service) return;
        if (!service.TryAddCardToTask(task, _selectedDemandIndex, card)) return;
        row.SetInstance(task);
        row.DemandViews.ElementAtOrDefault(_selectedDemandIndex)?.Select(true);
        // The picker stays open with its list; the next empty slot is the next one to fill.
        int next = NextEmptySlot(task, _selectedDemandIndex);
        if (next >= 0 && next != _selectedDemandIndex)
        {
            row.DeselectAllDemands();
            row.DemandViews[next].Select(true);
            _selectedDemandIndex = next;
            if (Profile?.Collection?.GetCardsForTaskDemand(task.Data.Demands[next]) is { } cards) _cardsPanel?.Show(cards, task.Data.Type, OnAddCardToTaskHandler);
        }
    }

    // The picker stands right under the first row of the chosen task's list, where that task now stands alone.
    private void PlaceCardsPanel(TaskView row)
    {
        if (_cardsPanel is null) return;
        float top = _dailyTaskCache.Contains(row) ? DailyListY + DailyListHeight / 2f : LoreListY + LoreListHeight / 2f;
        _cardsPanel.Transform.LocalPosition = new Vector3(0, top - TasksWindow.RowSpacing - 4 - TaskWindowCardsPanel.Height / 2f, 0);
    }

    private static int NextEmptySlot(TaskInstance task, int from)
    {
        int count = task.Data.Demands.Count;
        for (int step = 1; step <= count; step++)
        {
            int slot = (from + step) % count;
            if (!task.IsSCardSlotNotEmpty(slot)) return slot;
        }
        return -1;
    }

    /// <summary>Closes the picker and gives the chosen task's cards back; the family's rows show again.</summary>
    public void HideCardsPanel()
    {
        if (_selectedTask is { } row)
        {
            if (row.Instance is { } task && Service is { } service && service.TryRemoveCardsFromTask(task)) row.SetInstance(task);
            DisableNotTargetViews(row, false);
            row.DeselectAllDemands();
            _selectedTask = null;
            _selectedDemandIndex = -1;
        }
        _cardsPanel?.Hide();
    }

    private void EndSelection(TaskView row)
    {
        row.DeselectAllDemands();
        _selectedTask = null;
        _selectedDemandIndex = -1;
        _cardsPanel?.Hide();
        DisableNotTargetViews(row, false);
    }

    private List<TaskView> FamilyOf(TaskView row) => _dailyTaskCache.Contains(row) ? _dailyTaskCache : [.. _loreTaskCache, .. _eventTaskCache];

    private UIGrid? TableOf(TaskView row) => _dailyTaskCache.Contains(row) ? _dailyTable : _loreTable;

    private UIScrollView? ScrollOf(TaskView row) => _dailyTaskCache.Contains(row) ? _dailyScrollView : _loreScrollView;

    private void DeselectNotTargetDemands(TaskView row)
    {
        foreach (TaskView other in FamilyOf(row))
            if (!ReferenceEquals(other, row)) other.DeselectAllDemands();
    }

    /// <summary>Hides (or shows again) the rows of the row's family other than the row itself.</summary>
    private void DisableNotTargetViews(TaskView row, bool disable)
    {
        foreach (TaskView other in FamilyOf(row))
        {
            if (ReferenceEquals(other, row)) continue;
            other.SceneObject.SetActive(!disable && other.Instance is not null);
        }
        // The quest rows that share the lore list give way to the picker too.
        if (TableOf(row) is { } table)
        {
            Transform list = table.Transform;
            for (int i = 0; i < list.ChildCount; i++)
                if (list.GetChild(i).SceneObject.GetComponent<QuestItemView>() is { } quest) quest.SceneObject.SetActive(!disable);
        }
        TableOf(row)?.Reposition();
    }

    // ----- the actions -----

    public void OnTaskStartClickHandler(TaskView row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (row.Instance is not { } task || Service is not { } service) return;
        bool started = WithAlerts(service, () => service.TryStartTask(task));
        bool changed = started || service.TryRemoveCardsFromTask(task);
        if (changed) row.SetInstance(task);
        _shownStates[row] = task.Progress.State;
        EndSelection(row);
        if (started) Core.Client?.RequestProfileCommit(TasksWindow.CommitWithin);
    }

    public void OnTaskSpeedUpClickHandler(TaskView row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (row.Instance is not { } task || Service is not { } service) return;
        if (!WithAlerts(service, () => service.TrySpeedUpTask(task))) return;
        row.SetInstance(task);
        _shownStates[row] = task.Progress.State;
        Core.Client?.RequestProfileCommit(TasksWindow.CommitWithin);
    }

    /// <summary>
    /// Collects a finished task. The cards its first reward granted are presented (the reward window
    /// for several loot boxes, else the simple loot or the chest window), over a closed tasks window
    /// that comes back on this tab when the presentation closes.
    /// </summary>
    public void OnTaskCollectRewardClickHandler(TaskView row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (row.Instance is not { } task || Service is not { } service) return;
        TaskDataType kind = task.Data.Type;
        IReadOnlyList<ICardInstance>? granted = null;
        void OnShown(TaskInstance shown, IReadOnlyList<ICardInstance> cards)
        {
            if (ReferenceEquals(shown, task)) granted = cards;
        }
        service.RewardShown += OnShown;
        bool collected;
        try
        {
            collected = WithAlerts(service, () => service.TryCompleteTask(task));
        }
        finally
        {
            service.RewardShown -= OnShown;
        }
        if (!collected) return;
        Core.Client?.RequestProfileCommit(0);
        if (kind == TaskDataType.Daily) UpdateDailyTasks();
        else UpdateLoreAndEventTasks();
        TableOf(row)?.Reposition();
        if (granted is { Count: > 0 } cards) PresentReward(task, cards, _state);
    }

    /// <summary>Where a collected reward's cards are shown.</summary>
    public static LootPresentation PresentationOf(TaskDataReward? first, bool simpleLoot) =>
        ShopLootBoxDataSet.PresentationFor(first is { Type: TaskReward.LootBox, RewardCount: > 1 }, simpleLoot);

    private void PresentReward(TaskInstance task, IReadOnlyList<ICardInstance> cards, TasksWindow.TaskWindowState tab)
    {
        TaskDataReward? first = task.Data.Rewards is [{ } r, ..] ? r : null;
        void Reopen() => Ui.ShowWindow(new TaskWindowContext(tab));
        _window?.CloseMe();
        ICardInstance?[] shown = [.. cards];
        switch (PresentationOf(first, PlatformGraphicsExt.GetSimpleLoot()))
        {
            case LootPresentation.RewardWindow:
                Ui.ShowWindow(new RewardWindowContext(shown, Reopen));
                break;
            case LootPresentation.Chest when Ui.Get<WindowController>()?.TakeCardWindow is { } chest:
                chest.Show(new TakeCardWindowContext([shown], LootType.NONE, null, Reopen));
                break;
            default:
                Ui.ShowWindow(new SimpleLootWindowContext(shown, Reopen));
                break;
        }
    }

    /// <summary>A reward cell: a loot box shows what it holds, a card or a resource its infocard.</summary>
    public void OnTaskRewardClickHandler(TaskLootView lootView)
    {
        ArgumentNullException.ThrowIfNull(lootView);
        switch (lootView.Data?.Type)
        {
            case TaskReward.LootBox when !string.IsNullOrEmpty(lootView.Data.RewardId):
                HideCardsPanel();
                Ui.ShowWindow(new LootBoxShoppingConfirmContext(lootView.Data.RewardId));
                break;
            case TaskReward.LootBox:
                break;
            case TaskReward.Card or TaskReward.Currency:
                if (lootView.Card is not { } card) return;
                HideCardsPanel();
                Ui.ShowWindow(new InfocardWindowContext(card, null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown));
                break;
            default:
                Log.Info(LogChannels.UI, "Display this task reward type - {0} not implemented.", lootView.Data?.Type);
                break;
        }
    }

    /// <summary>Runs a call of the task service with its alerts shown; a short balance's alert leads to the shop.</summary>
    private static bool WithAlerts(TaskService service, Func<bool> call)
    {
        void OnAlert(string title, string message)
        {
            Action? then = message.StartsWith("warning_notenough_", StringComparison.Ordinal)
                ? () => Ui.ShowWindow(new ShopWindowContext(ShopPanel.MainTab))
                : null;
            Ui.Get<ModalController>()?.Alert(title, message, then);
        }
        service.AlertRequested += OnAlert;
        try
        {
            return call();
        }
        finally
        {
            service.AlertRequested -= OnAlert;
        }
    }

    // ----- layout -----

    internal static TasksCommonPanel Build(SceneObject o, TasksWindow window)
    {
        var panel = o.AddComponent<TasksCommonPanel>();
        panel._window = window;
        panel._loreSubPanel = o.AddChild("Lore");
        (panel._loreScrollView, panel._loreTable) = TasksWindow.BuildList(panel._loreSubPanel, LoreListY, LoreListHeight, CompareByName);
        panel._dailySubPanel = o.AddChild("Daily");
        (panel._dailyScrollView, panel._dailyTable) = TasksWindow.BuildList(panel._dailySubPanel, DailyListY, DailyListHeight, CompareByName);
        panel._dailyRoll = panel._dailySubPanel.AddChild("Roll");
        int stripWidth = TasksWindow.RowWidth - 120;
        UiTemplates.AddSprite(panel._dailyRoll, "Strip", TasksWindow.RowColor, stripWidth, RollStripHeight, 1, 0, RollY);
        UiTemplates.AddSprite(panel._dailyRoll, "StripSheen", TasksWindow.RowSheenColor, stripWidth - 8, 3, 2, 0, RollY + RollStripHeight / 2f - 3);
        var clock = UiTemplates.AddArtSprite(panel._dailyRoll, "Clock", IconTable.SpriteName(RollIcon), 44, 44, 3, -stripWidth / 2f + 40, RollY);
        ScreenWidgets.ShowIcon(clock, RollIcon, TasksWindow.RowColor);
        panel._rollTimerLabel = UiTemplates.AddLabel(panel._dailyRoll, "Timer", "", 28, ShellTemplates.TextColor, 3, -stripWidth / 2f + 76, RollY);
        panel._rollTimerLabel.Pivot = UIPivot.Left;
        panel._rollTimerLabel.Overflow = LabelOverflow.ShrinkContent;
        panel._rollTimerLabel.SetDimensions(700, 40);
        panel._reRollButton = TaskButtonView.Build(panel._dailyRoll, "ReRoll", Keys.ReRoll, stripWidth / 2f - 110, RollY, panel.OnDailyTasksReRollClick);
        // The daily tab's renew strip stands above the state: its glow is drawn tighter there.
        panel._emptyLabel = TasksWindow.UnderStrip(ScreenWidgets.AddEmptyState(o, "Empty", QuestsEmptyIcon, Keys.EmptyTitle, Keys.Empty, 3, -90, 1000,
            TasksWindow.Keys.EmptyToMap, Ui.CloseWindow).ForList(() => panel.ShownRows.Select(static r => r.SceneObject)));
        panel._emptyLabel.SetActive(false);
        // The picker covers the list below its first row, where the chosen task stands.
        panel._cardsPanel = TaskWindowCardsPanel.Build(o.AddChild("CardsPanel"), 0);
        o.SetActive(false);
        return panel;
    }

    /// <summary>The lore tab's order: the card tasks as the service lists them, then the quests.</summary>
    public static int CompareByName(Transform a, Transform b) => string.CompareOrdinal(a.SceneObject.Name, b.SceneObject.Name);
}
