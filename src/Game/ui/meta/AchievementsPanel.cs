using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// One achievement group as a row: the current step's title, description, premium reward and
/// progress, its claim button once completed, and the group's steps as stars (3 for a short
/// group, 9 for a longer one); a group all claimed shows it is completed.
/// </summary>
public sealed class AchievementItemView : TaskRowView
{
    public const int ShortGroupStars = 3, LongGroupStars = 9;

    [TextKeySource]
    public static class Keys
    {
        /// <summary>"Stage N of M" under the group's stars: the step the row shows and the group's steps.</summary>
        public const string Stage = "achievement_stage";
    }

    private List<AchieveProgress> _achievements = [];
    private UILabel? _stage;
    private int _currentIndex;

    public event Action<AchievementItemView>? Claim;

    /// <summary>A star's size and the step from one star to the next; the stage label's room under them.</summary>
    public const int StarSize = 26, StarStep = 28, StageWidth = 240;

    public string? Group { get; private set; }

    /// <summary>The number of stars lit: the steps done.</summary>
    public int StarsLit { get; private set; }

    /// <summary>"Stage N of M" under the stars.</summary>
    public string StageText => _stage?.Text ?? "";

    public bool AllDone { get; private set; }

    /// <summary>The number of stars the row shows (the container in use).</summary>
    public int StarsShown { get; private set; }

    public AchieveProgress? CurrentAchivementProgress => _achievements.Count > 0 ? _achievements[_currentIndex] : null;

    public string? CurrentAchivementKey => CurrentAchivementProgress?.Settings?.Name;

    public bool IsClaimable => CurrentAchivementProgress is { Completed: true } a && a.ClaimedTime == DateTime.MinValue;

    internal static AchievementItemView Build(SceneObject o)
    {
        var row = o.AddComponent<AchievementItemView>();
        row.BuildParts(LongGroupStars);
        // The stars stand a little larger, and under them the stage they count, so a row of dim
        // stars reads as the group's steps still to come.
        for (int i = 0; i < row._stars.Count; i++)
        {
            row._stars[i].SetDimensions(StarSize, StarSize);
            row._stars[i].Transform.LocalPosition = new System.Numerics.Vector3(i * StarStep, 0, 0);
        }
        row._stage = UiTemplates.AddLabel(row._active!, "Stage", "", 22, TasksWindow.DescriptionColor, 3, -StarSize / 2f, -24);
        row._stage.Pivot = UIPivot.Left;
        row._stage.Overflow = LabelOverflow.ShrinkContent;
        row._stage.SetDimensions(StageWidth, 32);
        return row;
    }

    public override void OnClaim() => Claim?.Invoke(this);

    public void SetData(string group, List<AchieveProgress> achievements)
    {
        ArgumentNullException.ThrowIfNull(achievements);
        _achievements = achievements;
        Group = group;
        StarsShown = achievements.Count < 4 ? ShortGroupStars : LongGroupStars;
        _claimButton?.SceneObject.SetActive(false);
        _currentIndex = CurrentIndex(achievements);
        if (CurrentAchivementProgress is not { Settings: { } settings } step) return;
        SetPicture(TaskArt.KeyOf(settings));
        bool claimed = step.Completed && step.ClaimedTime != DateTime.MinValue;
        _name?.Text = TextManager.ParseAndFormat(settings.AchieveLocalizationKey ?? settings.Name);
        _description?.Text = settings.GetLocalizedDescription();
        AllDone = _currentIndex == achievements.Count - 1 && claimed;
        StarsLit = 0;
        for (int i = 0; i < _stars.Count; i++)
        {
            // A star a step done (its reward waiting or paid); the group's steps beyond the stars shown show none.
            bool lit = i < StarsShown && (AllDone || i < _currentIndex || (i == _currentIndex && step.Completed));
            _stars[i].SceneObject.SetActive(i < StarsShown);
            SetStar(i, lit);
            if (lit) StarsLit++;
        }
        _stage?.Text = TextManager.ParseAndFormat(Keys.Stage, _currentIndex + 1, achievements.Count);
        if (AllDone)
        {
            _completedLabel?.Text = TextManager.ParseAndFormat(TasksWindow.Keys.Completed);
            _completedLabel?.SceneObject.SetActive(true);
            _reward?.SetActive(false);
            _progress?.SetActive(false);
            _body?.Color = TasksWindow.RowColor;
        }
        else
        {
            _completedLabel?.SceneObject.SetActive(false);
            SetReward(WorldMapLayout.MoneyIcon, settings.Reward);
            SetProgress(step.Progress, settings.MaxProgress, step.Completed);
        }
        // The same order as a single step's row: claimable steps lead, the groups all done come last.
        Priority = TaskItemView.AchievementPriority(step, settings.MaxProgress,
            Core.PlayerProfile is { IsCurrentTimeValid: true } p ? p.CurrentTime : DeviceClock.UtcNow);
    }

    /// <summary>The first completed unclaimed step; else the first not completed; else (all claimed) the last.</summary>
    public static int CurrentIndex(IReadOnlyList<AchieveProgress> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        for (int i = 0; i < steps.Count; i++)
            if (steps[i].Completed && steps[i].ClaimedTime == DateTime.MinValue) return i;
        for (int i = 0; i < steps.Count; i++)
            if (!steps[i].Completed) return i;
        return Math.Max(0, steps.Count - 1);
    }

    public void UpdateView()
    {
        if (Group is { } group) SetData(group, _achievements);
    }

    /// <summary>The "+N" premium pop-up of the current step's reward.</summary>
    public void ShowReward()
    {
        if (CurrentAchivementProgress?.Settings is { } settings)
            ShowReward(SignedNumbers.Gain(settings.Reward), WorldMapLayout.MoneyIcon);
    }
}

/// <summary>
/// The achievements tab: one row per group, by the rows' priority (the steps waiting for their claim
/// first, then the social ones, the begun ones by how far done, the untouched ones in table order and
/// the groups all done last); a claimed step pays once and the
/// row moves to the next step. A group of a single step is that step's own row (a
/// <see cref="TaskItemView"/>, claimed through the tasks window).
/// </summary>
public sealed class AchievementsPanel : Behaviour
{
    [TextKeySource]
    public static class Keys
    {
        public const string Empty = "tasks_achievements_empty";
        public const string EmptyTitle = "tasks_achievements_empty_title";
    }

    private readonly Dictionary<string, AchievementItemView> _cachedAchievements = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TaskItemView> _stepRows = new(StringComparer.Ordinal);
    private TasksWindow? _window;

    public UIScrollView? _scrollView;
    public UIGrid? _grid;
    public SceneObject? _emptyLabel;

    public IReadOnlyDictionary<string, AchievementItemView> Rows => _cachedAchievements;

    /// <summary>The rows of the groups of one step, by group.</summary>
    public IReadOnlyDictionary<string, TaskItemView> StepRows => _stepRows;

    /// <summary>Every row, group and single-step rows alike, in the order shown.</summary>
    public IEnumerable<TaskRowView> ShownTaskRows =>
        _grid?.GetChildList().Select(t => t.SceneObject.GetComponent<TaskRowView>()).OfType<TaskRowView>() ?? [];

    /// <summary>The rows in the order shown.</summary>
    public IEnumerable<AchievementItemView> ShownRows =>
        _grid?.GetChildList().Select(t => t.SceneObject.GetComponent<AchievementItemView>()).OfType<AchievementItemView>() ?? [];

    private static PlayerProfile? Profile => Core.PlayerProfile;

    internal static AchievementsPanel Build(SceneObject o, TasksWindow window)
    {
        var panel = o.AddComponent<AchievementsPanel>();
        panel._window = window;
        (panel._scrollView, panel._grid) = TasksWindow.BuildList(o, TasksWindow.ListY + 10, TasksWindow.ListHeight + 60, CompareRows);
        panel._emptyLabel = ScreenWidgets.AddEmptyState(o, "Empty", "hud:tasks", Keys.EmptyTitle, Keys.Empty, 3, -90, 1000,
            TasksWindow.Keys.EmptyToMap, Ui.CloseWindow)
            .ForList(() => [.. panel._cachedAchievements.Values.Select(static r => r.SceneObject), .. panel._stepRows.Values.Select(static r => r.SceneObject)]).Root;
        o.SetActive(false);
        return panel;
    }

    public static int CompareRows(Transform a, Transform b)
    {
        var x = a.SceneObject.GetComponent<TaskRowView>();
        var y = b.SceneObject.GetComponent<TaskRowView>();
        if (x is null || y is null) return 0;
        return x.Priority.CompareTo(y.Priority);
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        UpdateAchievementList(true, false);
        _emptyLabel?.SetActive(_cachedAchievements.Count == 0 && _stepRows.Count == 0);
    }

    public void Hide() => SceneObject.SetActive(false);

    public void ClearAchievements()
    {
        foreach (AchievementItemView row in _cachedAchievements.Values) SceneObject.DestroyImmediate(row.SceneObject);
        _cachedAchievements.Clear();
        foreach (TaskItemView row in _stepRows.Values) SceneObject.DestroyImmediate(row.SceneObject);
        _stepRows.Clear();
        _grid?.Reposition();
    }

    public void UpdateAchievementList(bool resetScroll, bool focusOn)
    {
        if (Profile?.TaskManager is not { HasData: true } tasks) return;
        Dictionary<string, List<AchieveProgress>> groups = tasks.GetAchievementsToShow();
        foreach (string gone in _cachedAchievements.Keys.Where(g => !groups.TryGetValue(g, out var steps) || steps.Count == 1).ToList())
        {
            SceneObject.DestroyImmediate(_cachedAchievements[gone].SceneObject);
            _cachedAchievements.Remove(gone);
        }
        foreach (string gone in _stepRows.Keys.Where(g => !groups.TryGetValue(g, out var steps) || steps.Count != 1).ToList())
        {
            SceneObject.DestroyImmediate(_stepRows[gone].SceneObject);
            _stepRows.Remove(gone);
        }
        foreach (var (group, steps) in groups)
        {
            if (steps.Count == 1 && steps[0].Settings is { Name: { } stepName })
            {
                if (_stepRows.TryGetValue(group, out TaskItemView? stepRow))
                {
                    // A row keeps its place until the tab is built again (the window's next opening).
                    int place = stepRow.Priority;
                    stepRow.Init(stepName, steps[0]);
                    stepRow.HoldPriority(place);
                    continue;
                }
                stepRow = TaskItemView.Build(_grid!.SceneObject.AddChild("Achievement"));
                stepRow.Window = _window;
                stepRow.SetOnClaim(_window is { } window ? window.OnClaim : null);
                _stepRows[group] = stepRow;
                stepRow.Init(stepName, steps[0]);
                continue;
            }
            if (!_cachedAchievements.TryGetValue(group, out AchievementItemView? row))
            {
                row = AchievementItemView.Build(_grid!.SceneObject.AddChild("Achievement"));
                row.Window = _window;
                row.Claim += OnAchievementClaim;
                _cachedAchievements[group] = row;
            }
            row.SetData(group, steps);
        }
        _grid?.Reposition();
        if (resetScroll) TasksWindow.ResetList(_scrollView);
        if (focusOn) FocusOnClaimable();
    }

    /// <summary>The first row, by priority, whose step can be claimed, brought into view.</summary>
    public void FocusOnClaimable()
    {
        if (_cachedAchievements.Values.Where(r => r.IsClaimable).Cast<TaskRowView>().Concat(_stepRows.Values.Where(r => r.ClaimShown))
            .OrderBy(r => r.Priority).FirstOrDefault() is { } row)
            TasksWindow.FocusOn(_scrollView, _grid, row.SceneObject);
    }

    /// <summary>Pays the row's completed step once; the row moves on to the next step of its group.</summary>
    public void OnAchievementClaim(AchievementItemView row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (Profile?.TaskManager is not { HasData: true } tasks || !tasks.ClaimAchievementReward(row.CurrentAchivementKey ?? "")) return;
        Core.Client?.RequestProfileCommit(TasksWindow.CommitWithin);
        row.ShowReward();
        row.UpdateView();
        Ui.Get<MapUiController>()?.RefreshRewardCount();
        _window?.UpdateTabBadges();
        FocusOnClaimable();
    }
}

/// <summary>
/// One quest as a row: its title and description, its key reward (or the running roll event's
/// mission currency in its place), and its progress or, once completed, the claim button.
/// </summary>
public sealed class QuestItemView : TaskRowView
{
    public event Action<QuestItemView>? Claim;

    public QuestProgress? Quest { get; private set; }

    public string? QuestName => Quest?.Settings?.Name;

    /// <summary>Whether the row tells from which level another quest comes, in place of a quest.</summary>
    public bool IsLocked { get; private set; }

    public string NameText => _name?.Text ?? "";
    public string DescriptionText => _description?.Text ?? "";

    internal static QuestItemView Build(SceneObject o)
    {
        var row = o.AddComponent<QuestItemView>();
        row.BuildParts(0);
        return row;
    }

    public override void OnClaim() => Claim?.Invoke(this);

    public void SetData(QuestProgress quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        Quest = quest;
        IsLocked = false;
        SetLockedLook(false);
        _completedLabel?.SceneObject.SetActive(false);
        if (quest.Settings is not { } settings) return;
        SetPicture(TaskArt.KeyOf(settings));
        _name?.Text = TextManager.ParseAndFormat(settings.Name);
        _description?.Text = settings.GetLocalizedDescription();
        var (icon, count) = RewardOf();
        SetReward(icon, count);
        SetProgress(Math.Min(quest.Progress, settings.MaxProgress), settings.MaxProgress, quest.Completed);
    }

    /// <summary>A key, or the running roll event's mission drop.</summary>
    public static (string Icon, int Count) RewardOf()
    {
        if (Core.PlayerProfile?.GMEventManager is { } events && GMEventsExt.CurrencyDropMission(events) is { } gmEvent)
            return (GMEventsExt.GetCurrencyIconName(gmEvent.CurrencyCode ?? ""), GMEventsExt.FinalDropForMission(gmEvent).Total);
        return (WorldMapLayout.KeysIcon, 1);
    }

    public void ShowReward() => ShowReward("+1", WorldMapLayout.KeysIcon);

    /// <summary>The row that tells from which level another quest comes: no quest, no claim.</summary>
    public void ShowLocked(int unlockLevel)
    {
        IsLocked = true;
        Quest = null;
        Claim = null;
        SetLockedLook(true);
        _name?.Text = TextManager.ParseAndFormat(QuestsPanel.Keys.LockedTitle);
        _description?.Text = TextManager.ParseAndFormat(QuestsPanel.Keys.LockedDescription, unlockLevel);
        ShowLevelTag(unlockLevel);
    }


    /// <summary>Fills the row again from its quest, when it has one.</summary>
    public void UpdateView()
    {
        if (Quest is { } quest) SetData(quest);
    }
}

/// <summary>The quests of the lore tab: the active quests, completed ones first; a claim pays the key and the quest leaves.</summary>
public sealed class QuestsPanel : Behaviour
{
    [TextKeySource]
    public static class Keys
    {
        public const string Empty = "tasks_quests_empty";
        public const string EmptyTitle = "tasks_quests_empty_title";
        public const string LockedTitle = "locked_quest_title";
        public const string LockedDescription = "locked_quest_description";
    }

    private readonly List<QuestItemView> _rows = [];
    private TasksWindow? _window;

    public UIScrollView? _scrollView;
    public UIGrid? _grid;
    public SceneObject? _emptyLabel;

    public IReadOnlyList<QuestItemView> Rows => _rows;

    private QuestItemView? _lockedRow;

    /// <summary>The last row, telling from which level another quest comes; none when no later level adds one.</summary>
    public QuestItemView? LockedRow => _lockedRow;

    private static PlayerProfile? Profile => Core.PlayerProfile;

    /// <summary>The quests' panel; given a list, its rows stand in that list (the lore tab's card tasks share it) and the list's owner says when it is empty.</summary>
    internal static QuestsPanel Build(SceneObject o, TasksWindow window, (UIScrollView Scroll, UIGrid Grid)? shared = null)
    {
        var panel = o.AddComponent<QuestsPanel>();
        panel._window = window;
        if (shared is { } list)
        {
            (panel._scrollView, panel._grid) = list;
        }
        else
        {
            (panel._scrollView, panel._grid) = TasksWindow.BuildList(o, TasksWindow.ListY + 10, TasksWindow.ListHeight + 60, static (a, b) => string.CompareOrdinal(a.SceneObject.Name, b.SceneObject.Name));
            panel._emptyLabel = ScreenWidgets.AddEmptyState(o, "Empty", "hud:tasks", Keys.EmptyTitle, Keys.Empty, 3, -90, 1000,
                TasksWindow.Keys.EmptyToMap, Ui.CloseWindow).ForList(() => panel._rows.Select(static r => r.SceneObject)).Root;
        }
        o.SetActive(false);
        return panel;
    }

    public void SetActive(bool active) => SceneObject.SetActive(active);

    /// <summary>One row per active quest, completed first, then by name; surplus rows go.</summary>
    public void Fill()
    {
        List<QuestProgress> quests = Profile?.TaskManager is { HasData: true } tasks
            ? [.. tasks.GetActiveQuests().Values.Where(q => q.Settings is not null).OrderBy(q => q.Completed ? 0 : 1).ThenBy(q => q.Settings!.Name, StringComparer.Ordinal)]
            : [];
        while (_rows.Count > quests.Count)
        {
            SceneObject.DestroyImmediate(_rows[^1].SceneObject);
            _rows.RemoveAt(_rows.Count - 1);
        }
        for (int i = 0; i < quests.Count; i++)
        {
            if (i == _rows.Count)
            {
                var row = QuestItemView.Build(_grid!.SceneObject.AddChild("Quest" + i.ToString("00", CultureInfo.InvariantCulture)));
                row.Window = _window;
                row.Claim += OnQuestClaim;
                _rows.Add(row);
            }
            _rows[i].SetData(quests[i]);
        }
        // After the quests, a row names the next level that adds a quest slot; it sorts last by its name.
        int next = Profile is { } profile ? ConstantData.GetLevelForNextGameBonus(profile.Level, GameBonus.IncreaseMaxQuestCount) : 0;
        if (next > 0 && _grid is not null)
        {
            if (_lockedRow is null)
            {
                _lockedRow = QuestItemView.Build(_grid.SceneObject.AddChild("QuestLocked"));
                _lockedRow.Window = _window;
            }
            _lockedRow.ShowLocked(next);
        }
        else if (_lockedRow is not null)
        {
            SceneObject.DestroyImmediate(_lockedRow.SceneObject);
            _lockedRow = null;
        }
        _grid?.Reposition();
        _scrollView?.RestrictWithinBounds(true);
        _emptyLabel?.SetActive(_rows.Count == 0);
    }

    /// <summary>Pays a completed quest's key (or the event's currency); the list follows.</summary>
    public void OnQuestClaim(QuestItemView row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (Profile?.TaskManager is not { HasData: true } tasks || row.QuestName is not { } name) return;
        int result = tasks.CompleteQuest(name);
        if (result == 0) return;
        Core.Client?.RequestProfileCommit(TasksWindow.CommitWithin);
        if (result > 0) row.ShowReward();
        Fill();
        _window?.UpdateTabBadges();
    }
}
