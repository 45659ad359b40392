using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>Opens the tasks window on a tab; the window writes the tab it shows back into <see cref="TaskWindowState"/>.</summary>
public sealed class TaskWindowContext : WindowContext
{
    public TaskWindowContext(TasksWindow.TaskWindowState taskWindowState)
    {
        TaskWindowState = taskWindowState;
        AnimOptions.DisableAllCameras = true;
        AnimOptions.MapUiSetting = MapUiController.MapUISetting.None;
        AnimOptions.ShowTint = false;
    }

    public TasksWindow.TaskWindowState TaskWindowState { get; set; }
}

/// <summary>
/// The one window of the player's tasks: the quests, the achievements and the jobs, each on a tab of
/// its own. A new context opens on the tab it asks for; reopening the window by its own context
/// (when a window over it closes) shows the tab shown last. The achievement and job rows are
/// rebuilt on every opening; every row's "+N" pop-up flies on the window's reward layer.
/// </summary>
public sealed class TasksWindow : Window<TaskWindowContext>, ITitledWindow
{
    public enum TaskWindowState
    {
        LoreAndEventsTasks = 0,
        DailyTasks = 1,
        Achievements = 2,
        Jobs = 3,
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Title = "tasks_window_title";
        public const string EmptyToMap = "tasks_empty_to_map";
        public const string LoreTab = "tasks_tab_lore";
        public const string DailyTab = "tasks_tab_daily";
        public const string AchievementsTab = "tasks_tab_achievements";
        public const string JobsTab = "tasks_tab_jobs";
        public const string LoreTitle = "lore_tasks_panel_title";
        public const string DailyTitle = "daily_tasks_panel_title";
        public const string AchievementsTitle = "achievements_title";
        public const string JobsTitle = "jobs_title";
        public const string JobsLocked = "taskswindow_jobs_locked_tooltip";
        public const string Claim = "tasks_claim";
        public const string Close = "tasks_close";
        public const string Completed = "completed_label";
        public const string LockedLevel = "tasks_locked_level";
    }

    public const int RowWidth = 1240;
    public const int RowHeight = 112;
    public const int RowSpacing = 122;
    // The lists stand between the tabs and the bottom of the smallest screen (800 high): the lore and
    // achievements lists span 190 to -390, the daily and jobs lists 110 to -370; their rows scroll.
    public const int ListHeight = 520;
    public const float ListY = -110;

    /// <summary>The commit a claimed reward asks for, at the latest, in seconds.</summary>
    public const int CommitWithin = 10;

    public static readonly Color RowColor = new(70 / 255f, 80 / 255f, 116 / 255f, 1f);
    public static readonly Color ReadyRowColor = new(64 / 255f, 110 / 255f, 84 / 255f, 1f);
    // A locked row stays in the window's violet, dimmed: a slot to come, not a grey hole in the list.
    public static readonly Color LockedRowColor = new(54 / 255f, 56 / 255f, 92 / 255f, 1f);
    public static readonly Color TabColor = UiPalette.TabIdle;
    /// <summary>The star picture drawn in its own colours when lit, darkened when not.</summary>
    public const string StarIcon = "little_star";
    public static readonly Color StarLitColor = Color.White;
    // An unearned star is the same star faded, so it reads as one to come, not as a dark blot on the row.
    public static readonly Color StarUnlitColor = new(0.85f, 0.88f, 1f, 0.3f);
    public static readonly Color RowSheenColor = new(1f, 1f, 1f, 0.1f);
    public static readonly Color RowShadeColor = new(0f, 0f, 0f, 0.22f);
    public static readonly Color PicturePlateColor = new(0.13f, 0.15f, 0.24f, 1f);
    public static readonly Color RewardChipColor = new(0f, 0f, 0f, 0.28f);
    public static readonly Color PictureGlowColor = new(1f, 0.85f, 0.45f, 0.3f);
    public static readonly Color DescriptionColor = new(0.82f, 0.86f, 0.95f, 1f);
    public static readonly Color PopUpTextColor = new(1f, 0.82f, 0.3f, 1f);
    public static readonly Color BarBackColor = new(0.16f, 0.18f, 0.26f, 1f);
    public static readonly Color BarFillColor = new(0.35f, 0.75f, 0.95f, 1f);
    public static readonly Color BadgeColor = new(200 / 255f, 60 / 255f, 60 / 255f, 1f);

    private TaskWindowState _selectedTaskWindowState = TaskWindowState.LoreAndEventsTasks;
    private SceneObject? _tabRoot;

    public readonly Dictionary<TaskWindowState, UIButton> TabButtons = [];
    public readonly Dictionary<TaskWindowState, UILabel> TabBadges = [];
    public UIButton? CloseButton;
    public QuestsPanel? QuestsPanel;
    public TasksCommonPanel? TasksCommonPanel;
    public AchievementsPanel? AchievementsPanel;
    public JobsPanel? JobsPanel;

    /// <summary>The layer the rows' reward pop-ups fly on.</summary>
    public SceneObject? PanelForRewards { get; private set; }

    public UILabel? TitleLabel { get; set; }

    /// <summary>The tab shown now (kept between openings).</summary>
    public TaskWindowState SelectedState => _selectedTaskWindowState;

    private static PlayerProfile? Profile => Core.PlayerProfile;

    private static bool JobsUnlocked => Profile is { IsValid: true } profile && profile.IsUnlocked(GameBonus.UnlockEvolve);

    /// <summary>The tabs this window offers.</summary>
    public static bool HasTab(TaskWindowState state) => Enum.IsDefined(state);

    /// <summary>How often the tab counts are read again while the window is open, in seconds.</summary>
    public const float BadgeInterval = 0.5f;

    private float _badgeRefresh;

    public override void Show(TaskWindowContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        EnsureParts();
        TaskWindowState requested = context.TaskWindowState;
        Ui.ResetTouches();
        Enable();
        ClearAchievements();
        ClearJobs();
        SetStateAndShow(requested);
        if (TabButtons.GetValueOrDefault(TaskWindowState.Jobs) is { } jobs) UiUtils.Desaturate(jobs.SceneObject, !JobsUnlocked);
    }

    public override void Enable()
    {
        base.Enable();
        // The context's tab follows in Show; a window shown again by its own context holds the tab shown last.
        if (Context is { } context) context.TaskWindowState = _selectedTaskWindowState;
    }

    public override void Hide(bool overlap) => Disable();

    /// <summary>Shows a tab, marks its button and sets the header; a tab this window does not offer changes nothing.</summary>
    public void SetStateAndShow(TaskWindowState state)
    {
        EnsureParts();
        if (!HasTab(state) || (state == TaskWindowState.Jobs && !JobsUnlocked))
        {
            if (!Enum.IsDefined(state)) Log.Error(LogChannels.UI, "Task window panel kind not set.");
            // A context asking for a tab not open yet shows the first tab.
            if (!HasTab(_selectedTaskWindowState) || (_selectedTaskWindowState == TaskWindowState.Jobs && !JobsUnlocked))
                _selectedTaskWindowState = TaskWindowState.LoreAndEventsTasks;
            if (state != _selectedTaskWindowState && Enum.IsDefined(state)) state = _selectedTaskWindowState;
            else if (!Enum.IsDefined(state)) return;
        }
        _selectedTaskWindowState = state;
        Context?.TaskWindowState = state;
        HighLightCategory(state);
        QuestsPanel!.SetActive(state == TaskWindowState.LoreAndEventsTasks);
        if (state == TaskWindowState.LoreAndEventsTasks) QuestsPanel.Fill();
        if (state is TaskWindowState.LoreAndEventsTasks or TaskWindowState.DailyTasks) TasksCommonPanel!.Show(state);
        else TasksCommonPanel!.Hide();
        if (state == TaskWindowState.Achievements) AchievementsPanel!.Show();
        else AchievementsPanel!.Hide();
        if (state == TaskWindowState.Jobs) JobsPanel!.Show();
        else JobsPanel!.Hide();
        string header = state switch
        {
            TaskWindowState.LoreAndEventsTasks => Keys.LoreTitle,
            TaskWindowState.DailyTasks => Keys.DailyTitle,
            TaskWindowState.Achievements => Keys.AchievementsTitle,
            _ => Keys.JobsTitle,
        };
        // The header's own localizer follows the tab, so a language change keeps it.
        TitleLabel?.SceneObject.GetComponent<UILocalize>()?.key = header;
        TitleLabel?.Text = TextManager.ParseAndFormat(header);
        UpdateTabBadges();
    }

    public void OpenLoreAndEventsTasks() => Open(TaskWindowState.LoreAndEventsTasks);

    public void OpenDailyTasks() => Open(TaskWindowState.DailyTasks);

    public void OpenAchievements() => Open(TaskWindowState.Achievements);

    /// <summary>The jobs tab opens once evolving is unlocked; before, a tap says at which level, as a held press does.</summary>
    public void OpenJobs()
    {
        if (JobsUnlocked) Open(TaskWindowState.Jobs);
        else ScreenWidgets.ShowLockNotice(JobsLockedText(JobsLevel));
    }

    private void Open(TaskWindowState state)
    {
        if (state != _selectedTaskWindowState || !Enabled) SetStateAndShow(state);
    }

    /// <summary>While jobs are locked: the level that unlocks them, at the jobs button.</summary>
    public void ShowLockJobsTooltip()
    {
        if (JobsUnlocked || TabButtons.GetValueOrDefault(TaskWindowState.Jobs) is not { } button) return;
        Ui.Get<ModalController>()?.Tooltip?.Show(button.Transform, JobsLockedText(JobsLevel), 0);
    }

    // The level at which jobs open: that of the next evolve bonus.
    private static int JobsLevel => ConstantData.GetLevelForNextGameBonus(Profile?.Level ?? 0, GameBonus.UnlockEvolve);

    public static string JobsLockedText(int level) => TextManager.ParseAndFormat(Keys.JobsLocked, level);

    public void HideTooltip() => Ui.Get<ModalController>()?.Tooltip?.Hide();

    /// <summary>The close button: the flying pop-ups go, the window closes and the HUD's top panel goes back down.</summary>
    public void CloseMe()
    {
        // With the card picker open, the close only closes the picker (its cards go back).
        if (TasksCommonPanel is { CardsPanelEnable: true } cards)
        {
            cards.HideCardsPanel();
            return;
        }
        if (PanelForRewards is { } layer)
            for (int i = layer.Transform.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(layer.Transform.GetChild(i).SceneObject);
        Ui.CloseWindow();
    }

    /// <summary>The profile's quests, jobs or achievements changed: the shown tab and the counts follow.</summary>
    public void UpdateCount()
    {
        if (!Enabled) return;
        switch (_selectedTaskWindowState)
        {
            case TaskWindowState.LoreAndEventsTasks:
                QuestsPanel?.Fill();
                break;
            case TaskWindowState.Achievements:
                AchievementsPanel?.UpdateAchievementList(false, false);
                break;
            case TaskWindowState.Jobs:
                JobsPanel?.FillJobList(false);
                JobsPanel?.UpdateCount();
                break;
        }
        UpdateTabBadges();
    }

    public void UpdateTaskView(string taskProgressId) => TasksCommonPanel?.UpdateTaskView(taskProgressId);

    public void UpdateTaskViewTimer(string taskProgressId) => TasksCommonPanel?.UpdateTaskViewTimer(taskProgressId);

    public void UpdateTasksPanel(TaskDataType type) => TasksCommonPanel?.UpdatePanel(type);

    public void UpdateRollTimer(TimeSpan span) => TasksCommonPanel?.UpdateRollTimer(span);

    /// <summary>The tab counts follow the profile while the window is open (an achievement reached, a run finished).</summary>
    protected override void Update()
    {
        base.Update();
        if (!Enabled) return;
        _badgeRefresh -= Time.UnscaledDeltaTime;
        if (_badgeRefresh > 0f) return;
        _badgeRefresh = BadgeInterval;
        UpdateTabBadges();
    }

    /// <summary>
    /// The claim of a task row filled by an achievement step: the step pays once, its pop-up flies,
    /// the row follows; the rows keep their order until the next rebuild. Rows of other kinds claim nothing here.
    /// </summary>
    public void OnClaim(TaskItemView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (view.TaskWindowState != TaskWindowState.Achievements || Profile?.TaskManager is not { HasData: true } tasks
            || !tasks.ClaimAchievementReward(view.TaskName ?? "")) return;
        Core.Client?.RequestProfileCommit(CommitWithin);
        view.ShowReward(0);
        view.UpdateProgress();
        Ui.Get<MapUiController>()?.RefreshRewardCount();
        UpdateTabBadges();
        AchievementsPanel?.FocusOnClaimable();
    }

    public void ClearAchievements() => AchievementsPanel?.ClearAchievements();

    public void ClearJobs() => JobsPanel?.ClearJobs();

    /// <summary>The tab buttons' counts: finished jobs and unclaimed achievements.</summary>
    public void UpdateTabBadges()
    {
        TaskManager? tasks = Profile?.TaskManager is { HasData: true } t ? t : null;
        SetBadge(TaskWindowState.Jobs, JobsUnlocked ? tasks?.CountFinishedJobs() ?? 0 : 0);
        SetBadge(TaskWindowState.Achievements, tasks?.CountUnclaimedAchievements() ?? 0);
        TaskService? cards = Profile is { IsValid: true } p && p.TaskService.Data is not null ? p.TaskService : null;
        SetBadge(TaskWindowState.LoreAndEventsTasks, (tasks?.GetActiveQuests().Values.Count(q => q.Completed) ?? 0)
            + CompleteCardTasks(cards, TaskDataType.Lore) + CompleteCardTasks(cards, TaskDataType.Event));
        SetBadge(TaskWindowState.DailyTasks, CompleteCardTasks(cards, TaskDataType.Daily));
    }

    private static int CompleteCardTasks(TaskService? service, TaskDataType type) =>
        service?.GetTasksForDisplay(type)?.Count(t => t.Progress.State == TaskState.Complete) ?? 0;

    private void SetBadge(TaskWindowState state, int count)
    {
        if (TabBadges.GetValueOrDefault(state) is not { } label) return;
        label.Text = count.ToString(CultureInfo.InvariantCulture);
        label.Transform.Parent?.SceneObject.SetActive(count > 0);
    }

    private void HighLightCategory(TaskWindowState state)
    {
        foreach (var (tab, button) in TabButtons) ScreenWidgets.StyleTab(button, tab == state, TabColor);
    }

    // ----- layout -----

    private void EnsureParts()
    {
        if (_tabRoot is not null) return;
        SceneObject root = SceneObject;
        TitleLabel?.Transform.LocalPosition = new Vector3(-330, 360, 0);
        TitleLabel?.FontSize = 48;
        CloseButton = ScreenWidgets.AddButton(root, "Close", Keys.Close, ShellTemplates.ButtonColor, 180, 72, 4, 580, 360, CloseMe);
        _tabRoot = root.AddChild("Tabs");
        (TaskWindowState State, string Key, Action Click)[] tabs =
        [
            (TaskWindowState.LoreAndEventsTasks, Keys.LoreTab, OpenLoreAndEventsTasks),
            (TaskWindowState.DailyTasks, Keys.DailyTab, OpenDailyTasks),
            (TaskWindowState.Achievements, Keys.AchievementsTab, OpenAchievements),
            (TaskWindowState.Jobs, Keys.JobsTab, OpenJobs),
        ];
        for (int i = 0; i < tabs.Length; i++)
        {
            UIButton tab = ScreenWidgets.AddButton(_tabRoot, "Tab" + tabs[i].State, tabs[i].Key, TabColor, 300, 64, 3, -460 + i * 320, 270, tabs[i].Click);
            if (ScreenWidgets.Caption(tab) is { } caption)
            {
                caption.FontSize = 28;
                caption.Overflow = LabelOverflow.ShrinkContent;
                caption.SetDimensions(270, 44);
            }
            var badge = UiTemplates.AddSprite(tab.SceneObject, "Badge", BadgeColor, 40, 40, 5, 140, 28);
            TabBadges[tabs[i].State] = UiTemplates.AddLabel(badge.SceneObject, "Count", "", 24, Color.White, 6);
            badge.SceneObject.SetActive(false);
            TabButtons[tabs[i].State] = tab;
        }
        ScreenWidgets.BindPress(TabButtons[TaskWindowState.Jobs].SceneObject, ShowLockJobsTooltip);
        ScreenWidgets.BindRelease(TabButtons[TaskWindowState.Jobs].SceneObject, HideTooltip);
        TasksCommonPanel = TasksCommonPanel.Build(root.AddChild("CardTasksPanel"), this);
        QuestsPanel = QuestsPanel.Build(root.AddChild("QuestsPanel"), this, (TasksCommonPanel.LoreScrollView!, TasksCommonPanel.LoreTable!));
        AchievementsPanel = AchievementsPanel.Build(root.AddChild("AchievementsPanel"), this);
        JobsPanel = JobsPanel.Build(root.AddChild("JobsPanel"), this);
        PanelForRewards = root.AddChild("PanelForRewards");
        UiTemplates.AddPanel(PanelForRewards, 30);
    }

    /// <summary>The glow round an empty state's picture under a renew strip: this many times the picture's size.</summary>
    public const float StripHaloScale = 1.5f;

    /// <summary>
    /// An empty state made for a tab with a renew strip above it: its picture's glow drawn tighter
    /// (<see cref="StripHaloScale"/>), so it ends below the strip rather than washing over its timer and button.
    /// </summary>
    internal static SceneObject UnderStrip(EmptyState state)
    {
        if (state.Root.Transform.Find("Halo")?.SceneObject.GetComponent<UISprite>() is { } halo)
        {
            int size = (int)(ScreenWidgets.EmptyPictureSize * StripHaloScale);
            halo.SetDimensions(size, size);
        }
        return state.Root;
    }

    /// <summary>A list of the window's rows under <paramref name="parent"/>, centred at <paramref name="centreY"/>.</summary>
    internal static (UIScrollView Scroll, UIGrid Grid) BuildList(SceneObject parent, float centreY, int height, Comparison<Transform> sort) =>
        ScreenWidgets.AddRowList(parent, centreY, RowWidth, height, RowSpacing, sort);

    /// <summary>Scrolls the list back to its top: the clip panel where it was built, with no offset.</summary>
    internal static void ResetList(UIScrollView? scroll)
    {
        if (scroll?.Panel is not { } panel) return;
        Vector3 at = panel.Transform.LocalPosition;
        panel.Transform.LocalPosition = new Vector3(at.X + panel.ClipOffset.X, at.Y + panel.ClipOffset.Y, at.Z);
        panel.ClipOffset = Vector2.Zero;
    }

    /// <summary>Scrolls so the row is inside the visible part of the list.</summary>
    internal static void FocusOn(UIScrollView? scroll, UIGrid? grid, SceneObject row)
    {
        if (scroll is not { CanMoveVertically: true } view) return;
        UIPanel panel = view.Panel;
        float half = RowHeight / 2f;
        Vector4 clip = panel.FinalClipRegion;
        float top = clip.Y + clip.W / 2f;
        float bottom = clip.Y - clip.W / 2f;
        float local = row.Transform.LocalPosition.Y + (grid?.Transform.LocalPosition.Y ?? 0f);
        if (local + half <= top && local - half >= bottom) return;
        float goal = local + half > top ? top - half : bottom + half;
        UISpringPanel.Begin(panel.SceneObject, panel.Transform.LocalPosition + new Vector3(0, goal - local, 0), 8f);
    }
}

/// <summary>
/// The parts every task row shares: its body, name and description, the stars of its quality, the
/// reward with its icon and count, the progress bar, the claim button, the completed label and the
/// locked look, and the "+N" pop-up that flies from the reward when it is paid.
/// </summary>
public abstract class TaskRowView : Behaviour
{
    /// <summary>The progress bar: its size, and the fraction over it outlined dark, so it reads on the fill as on the groove.</summary>
    public const int BarWidth = 220, BarHeight = 38;

    public static readonly Color BarTextOutline = new(0.04f, 0.05f, 0.12f, 0.95f);

    /// <summary>The reward chip's margin round its picture and its amount: it hugs them, so "3" and "5000" both sit full in it.</summary>
    public const int RewardChipPad = 12, RewardChipMinWidth = 100;

    /// <summary>The reward's place in the row, its count's offset from it and room, and the progress bar's middle.</summary>
    public const int RewardX = 270, RewardCountX = 36, RewardCountWidth = 72, ProgressX = 496;

    /// <summary>The reward chip's middle (from the reward's place) and width: from left of the picture to past the amount.</summary>
    public const int RewardChipX = 40, RewardChipWidth = 148;

    /// <summary>The picture's middle in the row, its size, and where the name and description begin after it.</summary>
    public const int PictureX = -550, PictureSize = 76, TextX = -492;

    public UISprite? _body;
    public UISprite? _picture;
    public SceneObject? _active;
    public SceneObject? _locked;
    public UILabel? _name;
    public UILabel? _description;
    public SceneObject? _reward;
    public UISprite? _rewardIcon;
    public UISprite? _rewardChip;
    public UILabel? _rewardCount;
    public SceneObject? _progress;
    public UISprite? _progressFill;
    public UILabel? _progressLabel;
    public UIButton? _claimButton;
    public UILabel? _completedLabel;
    public SceneObject? _starsRoot;
    public readonly List<UISprite> _stars = [];
    public TasksWindow? Window;

    /// <summary>The sort key of the row in its list, lowest first.</summary>
    public int Priority { get; protected set; }

    public bool ClaimShown => _claimButton is { } b && b.SceneObject.ActiveSelf;

    public abstract void OnClaim();

    /// <summary>Builds the row's parts under its object; <paramref name="stars"/> small stars stand after the name.</summary>
    protected void BuildParts(int stars)
    {
        SceneObject o = SceneObject;
        _body = UiTemplates.AddSprite(o, "Body", TasksWindow.RowColor, TasksWindow.RowWidth, TasksWindow.RowHeight, 1);
        UITools.AddWidgetCollider(_body.SceneObject);
        _active = o.AddChild("Active");
        // A light line along the row's top edge and a darker one along its bottom give the row some depth.
        UiTemplates.AddSprite(o, "Sheen", TasksWindow.RowSheenColor, TasksWindow.RowWidth - 8, 3, 2, 0, TasksWindow.RowHeight / 2f - 3);
        UiTemplates.AddSprite(o, "Shade", TasksWindow.RowShadeColor, TasksWindow.RowWidth - 8, 4, 2, 0, -TasksWindow.RowHeight / 2f + 3);
        // The task's picture on a round dark plate in a gold ring at the row's left end.
        UiTemplates.AddArtSprite(o, "PictureRing", ScreenWidgets.EmptyHaloSprite, PictureSize + 30, PictureSize + 30, 2, PictureX, 0).Color = TasksWindow.PictureGlowColor;
        UiTemplates.AddSprite(o, "PicturePlate", TasksWindow.PicturePlateColor, PictureSize + 12, PictureSize + 12, 2, PictureX, 0);
        _picture = UiTemplates.AddArtSprite(o, "Picture", IconTable.SpriteName(TaskArt.AnyKey), PictureSize, PictureSize, 3, PictureX, 0);
        _name = UiTemplates.AddLabel(o, "Name", "", 32, ShellTemplates.TextColor, 3, TextX, 24);
        _name.Pivot = UIPivot.Left;
        _name.Overflow = LabelOverflow.ShrinkContent;
        _name.SetDimensions(455, 40);
        _description = UiTemplates.AddLabel(o, "Description", "", 24, TasksWindow.DescriptionColor, 3, TextX, -24);
        _description.Pivot = UIPivot.Left;
        _description.Overflow = LabelOverflow.ShrinkContent;
        _description.SetDimensions(485, 40);
        _starsRoot = _active.AddChild("Stars");
        _starsRoot.Transform.LocalPosition = new Vector3(0, 24, 0);
        for (int i = 0; i < stars; i++)
        {
            UISprite star = UiTemplates.AddArtSprite(_starsRoot, "Star" + i.ToString(CultureInfo.InvariantCulture), TasksWindow.StarIcon, 24, 24, 3, i * 27, 0);
            star.Color = TasksWindow.StarUnlitColor;
            _stars.Add(star);
        }
        // The reward (icon, then its count in a box of its own) ends before the progress bar begins.
        _reward = _active.AddChild("Reward");
        _reward.Transform.LocalPosition = new Vector3(RewardX, 0, 0);
        // The reward stands on a chip of its own, a darker plate under its picture and amount.
        _rewardChip = UiTemplates.AddSprite(_reward, "Chip", TasksWindow.RewardChipColor, RewardChipWidth, 58, 2, RewardChipX, 0);
        _rewardIcon = UiTemplates.AddSprite(_reward, "Icon", Color.White, 52, 52, 3);
        _rewardCount = UiTemplates.AddLabel(_reward, "Count", "", 32, ShellTemplates.TextColor, 3, RewardCountX, 0);
        _rewardCount.Pivot = UIPivot.Left;
        _rewardCount.Overflow = LabelOverflow.ShrinkContent;
        _rewardCount.SetDimensions(RewardCountWidth, 40);
        _progress = _active.AddChild("Progress");
        _progress.Transform.LocalPosition = new Vector3(ProgressX, 0, 0);
        UiTemplates.AddSprite(_progress, "Back", TasksWindow.BarBackColor, BarWidth, BarHeight, 2);
        _progressFill = UiTemplates.AddSprite(_progress, "Fill", TasksWindow.BarFillColor, BarWidth, BarHeight, 3, -BarWidth / 2f, 0);
        _progressFill.Pivot = UIPivot.Left;
        _progressLabel = UiTemplates.AddLabel(_progress, "Label", "", 26, ShellTemplates.TextColor, 4);
        _progressLabel.Effect = LabelEffect.Outline;
        _progressLabel.EffectColor = BarTextOutline;
        _progressLabel.Overflow = LabelOverflow.ShrinkContent;
        _progressLabel.SetDimensions(BarWidth - 16, BarHeight - 4);
        _claimButton = ScreenWidgets.AddButton(_active, "Claim", TasksWindow.Keys.Claim, ShellTemplates.ButtonColor, 200, 72, 4, 500, 0, OnClaim);
        _claimButton.SceneObject.SetActive(false);
        _completedLabel = UiTemplates.AddLabel(_active, "Completed", "", 28, ShellTemplates.TextColor, 3, 470, 0);
        _completedLabel.Overflow = LabelOverflow.ShrinkContent;
        _completedLabel.SetDimensions(300, 80);
        _completedLabel.MaxLineCount = 2;
        _completedLabel.SceneObject.SetActive(false);
        _locked = o.AddChild("Locked");
        _locked.SetActive(false);
    }

    /// <summary>
    /// A locked row's tag at its right end: the level its next quest or jobs come at, in gold on a deep plate in a
    /// gold rim (a tag, not a button: nothing there to press).
    /// </summary>
    public const int LevelTagX = 470, LevelTagWidth = 220, LevelTagHeight = 56;

    public static readonly Color LevelTagColor = UiPalette.SectionBody, LevelTagRim = UiPalette.Gold;

    private UILabel? _levelTag;

    /// <summary>The level tag's text while the row shows its locked look; empty otherwise.</summary>
    public string LevelTagText => _locked is { ActiveSelf: true } && _levelTag is { } tag ? tag.Text : "";

    /// <summary>Names the level the locked row waits for on its tag (made on first use, in the locked look only).</summary>
    protected void ShowLevelTag(int level)
    {
        if (_locked is null) return;
        if (_levelTag is null)
        {
            UiTemplates.AddSprite(_locked, "LevelTagRim", LevelTagRim, LevelTagWidth + 6, LevelTagHeight + 6, 2, LevelTagX, 0);
            var plate = UiTemplates.AddSprite(_locked, "LevelTag", LevelTagColor, LevelTagWidth, LevelTagHeight, 3, LevelTagX, 0);
            _levelTag = UiTemplates.AddLabel(plate.SceneObject, "Level", "", 30, LevelTagRim, 4);
            _levelTag.Overflow = LabelOverflow.ShrinkContent;
            _levelTag.SetDimensions(LevelTagWidth - 24, LevelTagHeight - 12);
            _locked.SetLayerRecursively(SceneObject.Layer);
        }
        _levelTag.Text = TextManager.ParseAndFormat(TasksWindow.Keys.LockedLevel, level);
    }

    /// <summary>The row in its active look, or in its locked look (name and description only).</summary>
    protected void SetLockedLook(bool locked)
    {
        _active?.SetActive(!locked);
        _locked?.SetActive(locked);
        _body?.Color = locked ? TasksWindow.LockedRowColor : TasksWindow.RowColor;
        if (locked) SetPicture(TaskArt.LockedKey);
    }

    /// <summary>Progress as a bar and "p/max", or the claim button in its place.</summary>
    protected void SetProgress(int progress, int max, bool showClaim)
    {
        _claimButton?.SceneObject.SetActive(showClaim);
        _progress?.SetActive(!showClaim);
        float fraction = max <= 0 ? 1f : Math.Clamp(progress / (float)max, 0f, 1f);
        _progressFill?.SetDimensions(Math.Max(1, (int)MathF.Round(BarWidth * fraction)), BarHeight);
        _progressFill?.SceneObject.SetActive(fraction > 0f);
        _progressLabel?.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", progress, max);
        _body?.Color = showClaim ? TasksWindow.ReadyRowColor : TasksWindow.RowColor;
    }

    /// <summary>The icon table key of the picture shown.</summary>
    public string PictureKey { get; private set; } = TaskArt.AnyKey;

    /// <summary>Shows the task's picture, a row of the icon table (<see cref="TaskArt"/>).</summary>
    protected void SetPicture(string key)
    {
        PictureKey = key;
        if (_picture is { } picture)
        {
            UiTemplates.SetArt(picture, IconTable.SpriteName(key));
            picture.Color = Color.White;
        }
    }

    protected void SetStar(int index, bool lit) => _stars[index].Color = lit ? TasksWindow.StarLitColor : TasksWindow.StarUnlitColor;

    protected void SetReward(string icon, int count)
    {
        _reward?.SetActive(true);
        if (_rewardIcon is { } sprite) UiTemplates.SetArt(sprite, icon);
        _rewardCount?.Text = count.ToString(CultureInfo.InvariantCulture);
        FitRewardChip();
    }

    /// <summary>The reward chip's left and right edges in the reward's frame (its picture's middle at 0).</summary>
    public (float Left, float Right) RewardChipEdges => _rewardChip is { } chip
        ? (chip.Transform.LocalPosition.X - chip.Width / 2f, chip.Transform.LocalPosition.X + chip.Width / 2f)
        : (0f, 0f);

    /// <summary>The amount's printed right end in the reward's frame.</summary>
    public float RewardCountRight => _rewardCount is { } count ? count.Transform.LocalPosition.X + MathF.Min(count.PrintedSize.X, RewardCountWidth) : 0f;

    // The chip runs from a margin left of the picture to a margin past the amount's printed end.
    private void FitRewardChip()
    {
        if (_rewardChip is not { } chip || _rewardIcon is null) return;
        float left = -_rewardIcon.Width / 2f - RewardChipPad;
        // Never past where the amount's room ends, clear of the progress bar.
        float right = MathF.Min(RewardCountRight + RewardChipPad, RewardChipX + RewardChipWidth / 2f);
        int width = Math.Max(RewardChipMinWidth, (int)MathF.Ceiling(right - left));
        chip.SetDimensions(width, chip.Height);
        chip.Transform.LocalPosition = new Vector3(left + width / 2f, 0, 0);
    }

    /// <summary>The "+N" pop-up: it rises from the reward for 1.5 s and fades out over its last second, then goes.</summary>
    public SceneObject? ShowReward(string text, string icon)
    {
        if (Window?.PanelForRewards is not { } layer || _reward is null) return null;
        var popUp = layer.AddChild("TaskRewardView");
        UiTemplates.AddPanel(popUp, 31);
        Vector3 start = layer.Transform.InverseTransformPoint(_reward.Transform.Position);
        popUp.Transform.LocalPosition = start;
        UiTemplates.AddArtSprite(popUp, "Icon", icon, 48, 48, 2, -40, 0);
        var label = UiTemplates.AddLabel(popUp, "Label", text, 36, TasksWindow.PopUpTextColor, 2, 10, 0);
        label.Pivot = UIPivot.Left;
        var move = TweenPosition.Begin(popUp, 1.5f, start + new Vector3(0, 80, 0));
        move.Method = EaseMethod.EaseInOut;
        move.AddOnFinished(() => SceneObject.Destroy(popUp), true);
        TweenAlpha.Begin(popUp, 1f, 0f, 0.5f).Method = EaseMethod.EaseInOut;
        return popUp;
    }
}
