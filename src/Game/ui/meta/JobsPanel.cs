using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// One group of jobs (the jobs on one card) as a row: the current job with its quality as stars and
/// a tier numeral ("I", "II", "III"; digits in Arabic), its essence reward, its progress or claim button; a group all claimed shows it is
/// done (or the level that opens the next quality). The locked row announces the jobs of a later level.
/// </summary>
public sealed class JobItemView : TaskRowView
{
    /// <summary>The stars of a row: one per job quality.</summary>
    public const int StarCount = 3;

    private List<JobProgress> _jobs = [];
    private int _currentIndex;

    public event Action<JobItemView>? Claim;

    public string? Group { get; private set; }

    public bool IsLocked { get; private set; }

    public bool AllDone { get; private set; }

    public bool OutdatedShown => _outdated is { } mark && mark.SceneObject.ActiveSelf;

    public UILabel? _outdated;

    public JobProgress? CurrentJobProgress => _jobs.Count > 0 ? _jobs[_currentIndex] : null;

    public string? CurrentJobKey => CurrentJobProgress?.Settings?.Name;

    /// <summary>A row whose current job is finished and not yet claimed.</summary>
    public bool IsReady => CurrentJobProgress is { Claimed: false } job && TaskManager.IsJobFinished(job);

    internal static JobItemView Build(SceneObject o)
    {
        var row = o.AddComponent<JobItemView>();
        row.BuildParts(StarCount);
        row._outdated = UiTemplates.AddLabel(row._active!, "Outdated", TextManager.ParseAndFormat(JobsPanel.Keys.Outdated), 22, TasksWindow.PopUpTextColor, 3, 10, -24);
        row._outdated.Pivot = UIPivot.Left;
        row._outdated.SceneObject.SetActive(false);
        return row;
    }

    public override void OnClaim() => Claim?.Invoke(this);

    /// <summary>Fills the row with its group's jobs (rising quality).</summary>
    public void SetData(string group, List<JobProgress> jobs, int newQualityUnlockLevel)
    {
        ArgumentNullException.ThrowIfNull(jobs);
        IsLocked = false;
        SetLockedLook(false);
        _claimButton?.SceneObject.SetActive(false);
        _jobs = jobs;
        Group = group;
        _currentIndex = CurrentIndex(jobs);
        if (CurrentJobProgress is not { Settings: { } settings } job) return;
        SetPicture(TaskArt.KeyOf(settings));
        AllDone = _currentIndex == jobs.Count - 1 && job.Claimed;
        for (int i = 0; i < _stars.Count; i++) SetStar(i, i < settings.Quality || (i == settings.Quality && job.Claimed));
        _outdated?.SceneObject.SetActive(job.Outdated);
        if (AllDone)
        {
            _completedLabel?.SceneObject.SetActive(true);
            _reward?.SetActive(false);
            _progress?.SetActive(false);
            if (newQualityUnlockLevel >= 1)
            {
                _completedLabel?.Text = TextManager.ParseAndFormat(JobsPanel.Keys.UnlockQuality, newQualityUnlockLevel);
                UpdateNameAndDescription(SettingsStorage.GetJobSettingsForCardId(settings.Data, settings.Quality + 1) ?? settings, job.EssenceType);
            }
            else
            {
                _completedLabel?.Text = TextManager.ParseAndFormat(TasksWindow.Keys.Completed);
                UpdateNameAndDescription(settings, job.EssenceType);
            }
        }
        else
        {
            UpdateNameAndDescription(settings, job.EssenceType);
            _completedLabel?.SceneObject.SetActive(false);
            var (icon, count) = RewardOf(job);
            SetReward(icon, count);
            bool finished = job.Progress >= settings.MaxProgress;
            SetProgress(job.Progress, settings.MaxProgress, finished && !job.Claimed);
            if (finished) _progress?.SetActive(false);
        }
        Priority = (int)job.EssenceType - (job.Outdated ? 1000 : 0);
    }

    /// <summary>The first finished unclaimed job; else the first unfinished; else (all claimed) the last.</summary>
    public static int CurrentIndex(IReadOnlyList<JobProgress> jobs)
    {
        ArgumentNullException.ThrowIfNull(jobs);
        for (int i = 0; i < jobs.Count; i++)
            if (TaskManager.IsJobFinished(jobs[i]) && !jobs[i].Claimed) return i;
        for (int i = 0; i < jobs.Count; i++)
            if (!TaskManager.IsJobFinished(jobs[i])) return i;
        return Math.Max(0, jobs.Count - 1);
    }

    /// <summary>What the job pays: the running roll event's currency for jobs of its quality, else its essences.</summary>
    public static (string Icon, int Count) RewardOf(JobProgress job)
    {
        ArgumentNullException.ThrowIfNull(job);
        int quality = job.Settings?.Quality ?? 0;
        if (Core.PlayerProfile?.GMEventManager is { } events && GMEventsExt.CurrencyDropTask(events, quality) is { } gmEvent)
            return (GMEventsExt.GetCurrencyIconName(gmEvent.CurrencyCode ?? ""), GMEventsExt.FinalDropForTask(gmEvent, quality).Total);
        return (UiUtils.GetEssenceIconName(job.EssenceType),
            ConstantData.GetEssencesCountByJobQuality(Math.Clamp(quality, 0, 2), BoostManager.Active, job.EssenceType).Total);
    }

    /// <summary>The name "job_KIND_0" and its quality's tier numeral ("I", "II", "III"; digits in Arabic); the description of the job's record.</summary>
    public void UpdateNameAndDescription(TaskSettings settings, EssenceTypes essenceType)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _name?.Text = JobName(settings, essenceType);
        _description?.Text = settings.GetLocalizedDescription();
    }

    public static string JobName(TaskSettings settings, EssenceTypes essenceType)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string key = string.Format(CultureInfo.InvariantCulture, JobsPanel.JobNameFormat, essenceType, 0);
        return TextManager.ParseAndFormat(key) + " " + TextManager.LocalizeTier(Math.Max(0, settings.Quality) + 1);
    }

    /// <summary>The row that tells from which level more jobs come.</summary>
    public void ShowLocked(int unlockLevel)
    {
        IsLocked = true;
        Claim = null;
        _jobs = [];
        Group = null;
        SetLockedLook(true);
        _name?.Text = TextManager.ParseAndFormat(JobsPanel.Keys.LockedTitle);
        _description?.Text = TextManager.ParseAndFormat(JobsPanel.Keys.LockedDescription, unlockLevel);
        ShowLevelTag(unlockLevel);
        Priority = int.MaxValue;
    }

    /// <summary>The "+N" essence pop-up of a paid job.</summary>
    public void ShowReward(int essencesCount, EssenceTypes essence) =>
        ShowReward(SignedNumbers.Gain(essencesCount), UiUtils.GetEssenceIconName(essence));
}

/// <summary>
/// The jobs tab: the job groups as rows (ready rows first), the time to the daily renewal, an early
/// renewal for premium currency, and the count of jobs ready to be claimed.
/// </summary>
public sealed class JobsPanel : Behaviour
{
    [TextKeySource]
    public static class Keys
    {
        public const string LockedTitle = "locked_job_title";
        public const string LockedDescription = "locked_job_description";
        public const string UnlockQuality = "unlock_job_quality_level";
        public const string ResetConfirm = "tasks_window_jobs_reset_confirm";
        public const string Renew = "tasks_jobs_renew";
        public const string RenewIn = "tasks_jobs_renew_in";
        public const string Empty = "tasks_jobs_empty";
        public const string EmptyTitle = "tasks_jobs_empty_title";
        public const string Outdated = "tasks_job_outdated";

        [TextKeySource]
        public static IEnumerable<string> JobNames() => Enum.GetValues<EssenceTypes>().Select(e => string.Format(CultureInfo.InvariantCulture, JobNameFormat, e, 0));
    }

    /// <summary>The name key of a job: its essence kind and 0.</summary>
    public const string JobNameFormat = "job_{0}_{1}";

    /// <summary>The level from which no locked row is shown.</summary>
    public const int AllJobsLevel = 19;

    private readonly Dictionary<string, JobItemView> _cachedJobs = new(StringComparer.Ordinal);
    private JobItemView? _lockedJob;
    private DateTime _lastTimeJobRefresh;
    private TasksWindow? _window;

    public UILabel? _timerLabel;
    public UILabel? _priceLabel;
    public UIButton? _refreshButton;
    public UIScrollView? _scrollView;
    public UIGrid? _grid;
    public SceneObject? _emptyLabel;
    public SceneObject? _countBadge;
    public UILabel? _countLabel;

    public IReadOnlyDictionary<string, JobItemView> Rows => _cachedJobs;

    public JobItemView? LockedRow => _lockedJob;

    /// <summary>The rows in the order shown.</summary>
    public IEnumerable<JobItemView> ShownRows =>
        _grid?.GetChildList().Select(t => t.SceneObject.GetComponent<JobItemView>()).OfType<JobItemView>() ?? [];

    private static PlayerProfile? Profile => Core.PlayerProfile;

    /// <summary>The empty state's picture (an icon-table key): the jobs' toolbox.</summary>
    public const string EmptyIcon = "icon:task_jobs";

    /// <summary>
    /// The strip of the renewal's timer and button where the daily tab's stands, so the two tabs' strips do not jump
    /// between them and this one keeps the same gap under the tabs: its middle, width and height.
    /// </summary>
    public const float StripY = TasksCommonPanel.RollY;
    public const int StripWidth = TasksWindow.RowWidth - 120, StripHeight = TasksCommonPanel.RollStripHeight;

    /// <summary>The middle of the empty state's line of parts (picture, title, line, button).</summary>
    public const float EmptyY = -180;

    internal static JobsPanel Build(SceneObject o, TasksWindow window)
    {
        var panel = o.AddComponent<JobsPanel>();
        panel._window = window;
        UiTemplates.AddSprite(o, "Strip", TasksWindow.RowColor, StripWidth, StripHeight, 1, 0, StripY);
        UiTemplates.AddSprite(o, "StripSheen", TasksWindow.RowSheenColor, StripWidth - 8, 3, 2, 0, StripY + StripHeight / 2f - 3);
        var clock = UiTemplates.AddArtSprite(o, "Clock", IconTable.SpriteName(TasksCommonPanel.RollIcon), 44, 44, 3, -StripWidth / 2f + 40, StripY);
        ScreenWidgets.ShowIcon(clock, TasksCommonPanel.RollIcon, TasksWindow.RowColor);
        panel._timerLabel = UiTemplates.AddLabel(o, "Timer", "", 28, ShellTemplates.TextColor, 3, -StripWidth / 2f + 76, StripY);
        panel._timerLabel.Pivot = UIPivot.Left;
        panel._refreshButton = ScreenWidgets.AddButton(o, "Renew", Keys.Renew, ShellTemplates.ButtonColor, 300, 64, 4, StripWidth / 2f - 160, StripY, panel.OnRefresh);
        if (ScreenWidgets.Caption(panel._refreshButton) is { } caption)
        {
            caption.Transform.LocalPosition = new System.Numerics.Vector3(-40, 0, 0);
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.SetDimensions(190, 44);
            caption.FontSize = 26;
        }
        UiTemplates.AddArtSprite(panel._refreshButton.SceneObject, "PriceIcon", WorldMapLayout.MoneyIcon, 36, 36, 5, 80, 0);
        panel._priceLabel = UiTemplates.AddLabel(panel._refreshButton.SceneObject, "Price", "", 28, ShellTemplates.TextColor, 5, 104, 0);
        panel._priceLabel.Pivot = UIPivot.Left;
        var badge = UiTemplates.AddSprite(o, "ReadyCount", TasksWindow.BadgeColor, 44, 44, 5, 200, StripY);
        panel._countBadge = badge.SceneObject;
        panel._countLabel = UiTemplates.AddLabel(badge.SceneObject, "Count", "", 26, Color.White, 6);
        (panel._scrollView, panel._grid) = TasksWindow.BuildList(o, TasksWindow.ListY - 20, TasksWindow.ListHeight - 40, CompareRows);
        // Low enough, and its glow tight enough, that the glow ends below the renew strip.
        panel._emptyLabel = TasksWindow.UnderStrip(ScreenWidgets.AddEmptyState(o, "Empty", EmptyIcon, Keys.EmptyTitle, Keys.Empty, 3, EmptyY, 1000,
            TasksWindow.Keys.EmptyToMap, Ui.CloseWindow).ForList(() => panel._cachedJobs.Values.Select(static r => r.SceneObject)));
        o.SetActive(false);
        return panel;
    }

    /// <summary>Ready rows first, then by priority; the locked row (no current job) stands last.</summary>
    public static int CompareRows(Transform a, Transform b)
    {
        var x = a.SceneObject.GetComponent<JobItemView>();
        var y = b.SceneObject.GetComponent<JobItemView>();
        if (x is null || y is null) return 0;
        if (x.IsLocked != y.IsLocked) return x.IsLocked ? 1 : -1;
        if (x.IsReady != y.IsReady) return x.IsReady ? -1 : 1;
        return x.Priority.CompareTo(y.Priority);
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        if (Profile?.TaskManager is not { HasData: true } tasks) return;
        _priceLabel?.Text = tasks.GetJobRefreshPrice().ToString(CultureInfo.InvariantCulture);
        FillJobList(true);
        _emptyLabel?.SetActive(_cachedJobs.Count == 0);
        UpdateTimer();
        UpdateCount();
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Destroys every job row (the locked row stays).</summary>
    public void ClearJobs()
    {
        foreach (JobItemView row in _cachedJobs.Values) SceneObject.DestroyImmediate(row.SceneObject);
        _cachedJobs.Clear();
        _grid?.Reposition();
    }

    protected override void Update()
    {
        UpdateTimer();
        if (Profile?.TaskManager is { HasData: true } tasks && tasks.TimeJobRefresh != _lastTimeJobRefresh) FillJobList(false);
    }

    private void UpdateTimer()
    {
        if (Profile is not { TaskManager.HasData: true } profile) return;
        _timerLabel?.Text = TextManager.ParseAndFormat(Keys.RenewIn, TextManager.LocalizeDateTime(profile.TaskManager.TimeJobRefresh - profile.CurrentTime));
    }

    /// <summary>One row per job group, re-filled in place; groups gone lose their row; below level 19 the locked row follows.</summary>
    public void FillJobList(bool resetScroll)
    {
        if (Profile is not { TaskManager: { HasData: true } tasks } profile) return;
        int newQualityUnlockLevel = ConstantData.GetLevelForNextGameBonus(profile.Level, GameBonus.SetMaxJobQuality);
        Dictionary<string, List<JobProgress>> groups = tasks.GetJobsToShow();
        foreach (string gone in _cachedJobs.Keys.Where(g => !groups.ContainsKey(g)).ToList())
        {
            SceneObject.DestroyImmediate(_cachedJobs[gone].SceneObject);
            _cachedJobs.Remove(gone);
        }
        foreach (var (group, jobs) in groups)
        {
            if (!_cachedJobs.TryGetValue(group, out JobItemView? row))
            {
                var obj = _grid!.SceneObject.AddChild("Job");
                row = JobItemView.Build(obj);
                row.Window = _window;
                row.Claim += OnJobClaim;
                _cachedJobs[group] = row;
            }
            row.SetData(group, jobs, newQualityUnlockLevel);
        }
        if (groups.Count > 0 && profile.Level < AllJobsLevel)
        {
            if (_lockedJob is null)
            {
                _lockedJob = JobItemView.Build(_grid!.SceneObject.AddChild("LockedJob"));
                _lockedJob.Window = _window;
            }
            _lockedJob.ShowLocked(AllJobsLevel);
        }
        else if (_lockedJob is not null)
        {
            SceneObject.DestroyImmediate(_lockedJob.SceneObject);
            _lockedJob = null;
        }
        _grid?.Reposition();
        _lastTimeJobRefresh = tasks.TimeJobRefresh;
        if (resetScroll) TasksWindow.ResetList(_scrollView);
    }

    /// <summary>The finished, unclaimed jobs on the badge.</summary>
    public void UpdateCount()
    {
        int count = Profile?.TaskManager is { HasData: true } tasks ? tasks.CountFinishedJobs() : 0;
        _countBadge?.SetActive(count > 0);
        _countLabel?.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Pays the row's job; the essence pop-up flies, the rows and the counts follow.</summary>
    public void OnJobClaim(JobItemView row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (Profile?.TaskManager is not { HasData: true } tasks || row.CurrentJobKey is not { } key) return;
        EssenceTypes essence = row.CurrentJobProgress!.EssenceType;
        int amount = tasks.CompleteJob(key);
        if (amount == 0) return;
        Core.Client?.RequestProfileCommit(TasksWindow.CommitWithin);
        if (amount > 0) row.ShowReward(amount, essence);
        FillJobList(false);
        UpdateCount();
        Ui.Get<MapUiController>()?.RefreshRewardCount();
        _window?.UpdateTabBadges();
    }

    /// <summary>The early renewal: confirmed, then paid in premium currency through the currency check.</summary>
    public void OnRefresh() =>
        Ui.Require<ModalController>().Confirm(ModalWindows.Keys.WarningTitle, Keys.ResetConfirm, () =>
        {
            if (Profile?.TaskManager is not { HasData: true } tasks) return;
            int price = tasks.GetJobRefreshPrice();
            ResourcesModalWindows.CheckCurrencyAndBuy(ResourceTypes.Premium, price, () => Renew(tasks),
                null, new StatisticData { st2 = nameof(CurrencyAction.RefreshTasks) });
        }, null);

    private void Renew(TaskManager tasks)
    {
        if (!tasks.PurchaseJobRefresh())
        {
            Ui.Get<ModalController>()?.Alert(ModalWindows.Keys.WarningTitle, ResourcesModalWindows.NotEnoughPremiumMessage, null);
            return;
        }
        ClearJobs();
        FillJobList(true);
        _emptyLabel?.SetActive(_cachedJobs.Count == 0);
        _priceLabel?.Text = tasks.GetJobRefreshPrice().ToString(CultureInfo.InvariantCulture);
        UpdateCount();
        Ui.Get<MapUiController>()?.RefreshRewardCount();
        _window?.UpdateTabBadges();
        Profile?.StatisticProvider?.TasksResetedEvent();
    }
}
