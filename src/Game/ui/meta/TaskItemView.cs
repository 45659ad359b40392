using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// One task of any kind as a row: a quest, one achievement step, a job or a PvP rating reward,
/// chosen by the <c>Init</c> that fills it, or the locked row of the quests or jobs to come. The
/// row keeps how to read its progress and whether its claim and share buttons show, so
/// <see cref="UpdateProgress"/> follows the task; a claim or share only calls the callback its
/// host set. A weekly PvP reward shows a sample of the card it pays (drawn once, on a throw-away
/// copy of the loot state) with the card's rarity stars; a tap on it opens the card's infocard.
/// </summary>
public sealed class TaskItemView : TaskRowView
{
    /// <summary>The rarity stars of the row's card slot.</summary>
    public const int RarityStars = 7;

    [TextKeySource]
    public static class Keys
    {
        public const string Share = "tasks_share";
        public const string Claimed = "tasks_step_claimed";
    }

    private int _maxProgress;
    private Func<int>? _currentProgress;
    private Func<bool>? _showClaimButton;
    private Func<bool>? _showShareButton;
    private Action<TaskItemView>? _onClaim;
    private Action<TaskItemView>? _onShare;
    private readonly RewardWindowViewModel _cardFiller = new();
    private readonly GMEventRewardViewModel _samples = new();

    public UIButton? _shareButton;
    public SceneObject? _cardSlotRoot;
    public RewardWindowItemView? _cardSlot;
    public UILabel? _claimed;

    /// <summary>The tab the row belongs to.</summary>
    public TasksWindow.TaskWindowState TaskWindowState { get; private set; } = TasksWindow.TaskWindowState.LoreAndEventsTasks;

    public string? TaskName { get; private set; }

    public bool IsLocked { get; private set; }

    public PvPRewardProgress? PvPRewardProgress { get; private set; }

    public PvPRewardProgress? LeaguePvPRewardProgress { get; private set; }

    /// <summary>The reward's kind (none for a weekly PvP reward, whose card shows in the slot), essence kind and quality, and count.</summary>
    public ResourceTypes? RewardType { get; private set; }
    public EssenceTypes? EssenceType { get; private set; }
    public int Quality { get; private set; }
    public int RewardCount { get; private set; }

    public int MaxProgress => _maxProgress;

    /// <summary>The sample card a weekly PvP reward shows; none for the other rows.</summary>
    public ICardInstance? SampleCard { get; private set; }

    public string NameText => _name?.Text ?? "";
    public string DescriptionText => _description?.Text ?? "";
    public string ProgressText => _progressLabel?.Text ?? "";
    public string RewardText => _rewardCount?.Text ?? "";
    public string RewardIcon => _rewardIcon?.SpriteName ?? "";
    public bool ShareShown => _shareButton is { SceneObject.ActiveSelf: true };
    public bool ProgressShown => _progress is { ActiveSelf: true };
    public bool AmountShown => _reward is { ActiveSelf: true };
    public bool ClaimedShown => _claimed is { SceneObject.ActiveSelf: true };
    public bool CardSlotShown => _cardSlotRoot is { ActiveSelf: true };
    public int StarsLit => _stars.Count(s => s.SceneObject.ActiveSelf);

    private bool IsWeeklyPvP => PvPRewardProgress is { IsWeekendReward: true };

    internal static TaskItemView Build(SceneObject o)
    {
        var row = o.AddComponent<TaskItemView>();
        row.BuildParts(RarityStars);
        SceneObject active = row._active!;
        // The share button stands between the texts and the reward; the claimed mark takes the claim button's place,
        // clear of the "+N" that rises from the reward.
        row._shareButton = ScreenWidgets.AddButton(active, "Share", Keys.Share, ShellTemplates.ButtonColor, 180, 64, 4, 110, 0, row.OnShare);
        row._shareButton.SceneObject.SetActive(false);
        row._claimed = ScreenWidgets.AddLocalizedLabel(active, "Claimed", Keys.Claimed, 28, TasksWindow.PopUpTextColor, 3, 470, 0);
        row._claimed.Overflow = LabelOverflow.ShrinkContent;
        row._claimed.SetDimensions(200, 60);
        row._claimed.SceneObject.SetActive(false);
        row._cardSlotRoot = active.AddChild("CardSlot");
        row._cardSlotRoot.Transform.LocalPosition = new Vector3(290, 0, 0);
        row._cardSlotRoot.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        row._cardSlot = RewardWindowItemView.Build(row._cardSlotRoot);
        row._cardSlot.BindInput();
        row._cardSlotRoot.SetActive(false);
        // The rarity stars sit under the card slot.
        row._starsRoot!.Transform.LocalPosition = new Vector3(290 - (RarityStars - 1) * 27 / 2f, -52, 0);
        foreach (UISprite star in row._stars)
        {
            star.Color = TasksWindow.StarLitColor;
            star.SceneObject.SetActive(false);
        }
        if (row._rewardIcon is { } icon)
        {
            UITools.AddWidgetCollider(icon.SceneObject);
            ScreenWidgets.BindPress(icon.SceneObject, row.ShowTooltip);
            ScreenWidgets.BindRelease(icon.SceneObject, row.HideTooltip);
        }
        return row;
    }

    /// <summary>Keeps the row's place in its list (a host's list keeps its order until it is built again).</summary>
    public void HoldPriority(int priority) => Priority = priority;

    public void SetOnClaim(Action<TaskItemView>? callback) => _onClaim = callback;

    public void SetOnShare(Action<TaskItemView>? callback) => _onShare = callback;

    public override void OnClaim() => _onClaim?.Invoke(this);

    public void OnShare() => _onShare?.Invoke(this);

    /// <summary>A quest: its key reward, its progress, the claim once at its target.</summary>
    public void Init(string taskName, QuestProgress quest)
    {
        ArgumentNullException.ThrowIfNull(taskName);
        ArgumentNullException.ThrowIfNull(quest);
        Reset(TasksWindow.TaskWindowState.LoreAndEventsTasks, taskName);
        _name?.Text = TextManager.ParseAndFormat(taskName);
        _description?.Text = TaskManager.GetQuestDescription(taskName);
        SetPicture(TaskArt.KeyOf(SettingsStorage.QuestDictionary.GetValueOrDefault(taskName)));
        _maxProgress = TaskManager.GetMaxProgressOfQuest(taskName);
        _currentProgress = () => quest.Progress;
        SetRowReward(ResourceTypes.Keys, null, 1);
        UpdateProgress();
    }

    /// <summary>An achievement step: its premium reward; the claim while completed and unclaimed, the share (when the host offers one) once claimed.</summary>
    public void Init(string taskName, AchieveProgress achievement)
    {
        ArgumentNullException.ThrowIfNull(taskName);
        ArgumentNullException.ThrowIfNull(achievement);
        Reset(TasksWindow.TaskWindowState.Achievements, taskName);
        _name?.Text = TextManager.ParseAndFormat(taskName);
        _description?.Text = TaskManager.GetAchievementDescription(taskName);
        TaskSettings? settings = SettingsStorage.AchieveDictionary.GetValueOrDefault(taskName);
        SetPicture(TaskArt.KeyOf(settings));
        _maxProgress = settings?.MaxProgress ?? 0;
        _currentProgress = () => achievement.Progress;
        _showClaimButton = () => achievement.Completed && achievement.ClaimedTime == DateTime.MinValue;
        // A share button with nothing to post behind it stays hidden.
        _showShareButton = () => _onShare is not null && achievement is { Completed: true, Shared: false } && achievement.ClaimedTime != DateTime.MinValue;
        SetRowReward(ResourceTypes.Premium, null, settings?.Reward ?? 0);
        Priority = AchievementPriority(achievement, _maxProgress, Core.PlayerProfile is { IsCurrentTimeValid: true } p ? p.CurrentTime : DeviceClock.UtcNow);
        UpdateProgress();
    }

    /// <summary>
    /// The sort key of an achievement step, lowest first: claimable steps by their index, then the
    /// social steps, then steps by how far they are done, the untouched ones by index, and the
    /// claimed ones last, the latest claim first.
    /// </summary>
    public static int AchievementPriority(AchieveProgress achievement, int maxProgress, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(achievement);
        int index = achievement.Settings?.Index ?? 0;
        bool claimed = achievement.ClaimedTime != DateTime.MinValue;
        if (achievement.Completed && !claimed) return index - 10000;
        if (achievement.Completed) return (int)Math.Clamp(Math.Floor((now - achievement.ClaimedTime).TotalSeconds), 0, int.MaxValue - 10000) + 10000;
        switch (achievement.Settings?.Group)
        {
            case "Social": return -8000;
            case "InviteFriends": return -7000;
        }
        if (achievement.Progress > 0 && maxProgress > 0) return (int)(-(long)achievement.Progress * 100 / maxProgress);
        return index;
    }

    /// <summary>A job: its name with its quality's tier numeral, its essence reward, the claim once at its target and not yet paid.</summary>
    public void Init(string taskName, JobProgress job)
    {
        ArgumentNullException.ThrowIfNull(taskName);
        ArgumentNullException.ThrowIfNull(job);
        Reset(TasksWindow.TaskWindowState.DailyTasks, taskName);
        TaskSettings? settings = SettingsStorage.JobDictionary.GetValueOrDefault(taskName);
        SetPicture(TaskArt.KeyOf(settings));
        int quality = settings?.Quality ?? 0;
        _name?.Text = settings is not null ? JobItemView.JobName(settings, job.EssenceType) : TextManager.ParseAndFormat(taskName);
        _description?.Text = TaskManager.GetJobDescription(taskName);
        _maxProgress = settings?.MaxProgress ?? 0;
        _currentProgress = () => job.Progress;
        // A paid job offers no second claim.
        _showClaimButton = () => !job.Claimed && job.Progress >= _maxProgress;
        Quality = quality;
        SetRowReward(ResourceTypes.Essence, job.EssenceType,
            ConstantData.GetEssencesCountByJobQuality(Math.Clamp(quality, 0, 2), BoostManager.Active, job.EssenceType).Total);
        UpdateProgress();
    }

    /// <summary>A PvP rating reward: its title and the player's rank; the claim while won and unclaimed; a daily reward's premium or a weekly reward's card.</summary>
    public void Init(PvPRewardProgress reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        Reset(TaskWindowState, null);
        PvPRewardProgress = reward;
        SetPicture(TaskArt.PvPRewardKey);
        PvPRewardSettings? settings = Core.PlayerProfile?.RatingRewards.TierSettings(RatingKind.PvP, reward)
            ?? SettingsStorage.GetPvPRewardSetting(reward.PvPRank, reward.IsWeekendReward);
        _name?.Text = settings?.Title is { Length: > 0 } title ? TextManager.ParseAndFormat(title) : "";
        int rank = Core.PlayerProfile?.RatingRewards.LastRank(RatingKind.PvP) ?? 0;
        _description?.Text = TextManager.ParseAndFormat(reward.IsWeekendReward ? PvpRewardItemView.Keys.Weekly : PvpRewardItemView.Keys.Daily, rank);
        _progress?.SetActive(false);
        _claimButton?.SceneObject.SetActive(reward is { Completed: true, Claimed: false });
        _body?.Color = ClaimShown ? TasksWindow.ReadyRowColor : TasksWindow.RowColor;
        Priority = reward.PvPRank;
        if (!reward.IsWeekendReward)
        {
            SetRowReward(ResourceTypes.Premium, null, settings?.RewardCount ?? 0);
            return;
        }
        RewardCount = settings?.RewardCount ?? 0;
        _reward?.SetActive(false);
        if (settings is not null) ShowSampleCard(settings);
    }

    // The week's card: a draw from its loot table on a throw-away copy of the loot state, or its card as shards.
    private void ShowSampleCard(PvPRewardSettings settings)
    {
        bool even = Core.PlayerProfile?.RatingRewards.IsEvenWeek ?? true;
        var (lootId, cardId) = RatingRewardManager.WeekendRewardSource(settings, even);
        ICardInstance? card = null;
        if (lootId is not null)
        {
            _samples.CacheAdd(lootId);
            card = _samples.CacheGet(lootId);
        }
        else if (cardId is { Length: > 0 } && SettingsStorage.GetCardType(cardId) is not null)
        {
            card = CardInstanceHelper.InstantiateCardShards(cardId, Math.Max(1, settings.RewardCount), CurrencyAction.Temporary, settings.Rarity);
        }
        SampleCard = card;
        if (card is null || _cardSlot is null) return;
        _cardSlotRoot?.SetActive(true);
        _cardFiller.FillAnyView(_cardSlot, card, Math.Max(1, settings.RewardCount), DailyRewardWindow.PreviewReward);
        // The slot's own stars give way to the row's rarity stars, as many as the slot would show.
        int lit = Math.Min(RarityStars, _cardSlot.StarsShown);
        foreach (SceneObject? star in _cardSlot.starsView) star?.SetActive(false);
        for (int i = 0; i < _stars.Count; i++) _stars[i].SceneObject.SetActive(i < lit);
    }

    /// <summary>The row telling from which level more jobs come.</summary>
    public void InitLockedJob(int level) => InitLocked(JobsPanel.Keys.LockedTitle, JobsPanel.Keys.LockedDescription, level, TasksWindow.TaskWindowState.DailyTasks);

    /// <summary>The row telling from which level another quest comes.</summary>
    public void InitLockedQuest(int level) => InitLocked(QuestsPanel.Keys.LockedTitle, QuestsPanel.Keys.LockedDescription, level, TasksWindow.TaskWindowState.LoreAndEventsTasks);

    private void InitLocked(string title, string description, int level, TasksWindow.TaskWindowState state)
    {
        Reset(state, null);
        IsLocked = true;
        SetLockedLook(true);
        _claimButton?.SceneObject.SetActive(false);
        _shareButton?.SceneObject.SetActive(false);
        _progress?.SetActive(false);
        _reward?.SetActive(false);
        _name?.Text = TextManager.ParseAndFormat(title);
        _description?.Text = TextManager.ParseAndFormat(description, level);
        Priority = int.MaxValue;
    }

    /// <summary>Follows the task: the bar and "p/max", the claim and share buttons, and for an achievement step its claimed mark.</summary>
    public void UpdateProgress()
    {
        if (_currentProgress is not { } read) return;
        int p = read();
        float fraction = _maxProgress <= 0 ? 1f : Math.Clamp(p / (float)_maxProgress, 0f, 1f);
        _progressFill?.SetDimensions(Math.Max(1, (int)MathF.Round(BarWidth * fraction)), 30);
        _progressFill?.SceneObject.SetActive(fraction > 0f);
        bool claim = _showClaimButton?.Invoke() ?? p >= _maxProgress;
        _claimButton?.SceneObject.SetActive(claim);
        _progress?.SetActive(p < _maxProgress);
        _progressLabel?.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", p, _maxProgress);
        _shareButton?.SceneObject.SetActive(_showShareButton?.Invoke() ?? false);
        _body?.Color = claim ? TasksWindow.ReadyRowColor : TasksWindow.RowColor;
        if (TaskWindowState == TasksWindow.TaskWindowState.Achievements
            && Core.PlayerProfile?.TaskManager is { HasData: true } tasks && tasks.GetAchievement(TaskName) is { } step)
        {
            bool claimed = step.Completed && step.ClaimedTime != DateTime.MinValue;
            _claimed?.SceneObject.SetActive(claimed);
            _reward?.SetActive(!claimed);
        }
    }

    public void HideButton() => _claimButton?.SceneObject.SetActive(false);

    /// <summary>The "+N" pop-up: <paramref name="rewardAmount"/>, or the row's own count below 1, with the reward's icon.</summary>
    public SceneObject? ShowReward(int rewardAmount)
    {
        int amount = rewardAmount < 1 ? RewardCount : rewardAmount;
        string icon = RewardType is { } kind ? IconOf(kind, EssenceType) : LeagueArt.RewardSprite;
        return ShowReward(SignedNumbers.Gain(amount), icon);
    }

    /// <summary>The reward's name at the reward: keys on a quest row, premium on the others; nothing for a locked row or a weekly PvP reward.</summary>
    public void ShowTooltip()
    {
        if (IsLocked || IsWeeklyPvP || _reward is null) return;
        ResourceTypes kind = TaskWindowState == TasksWindow.TaskWindowState.LoreAndEventsTasks ? ResourceTypes.Keys : ResourceTypes.Premium;
        Ui.Get<ModalController>()?.Tooltip?.Show(_reward.Transform, TextManager.LocalizeResourceTitle(kind), 0);
    }

    public void HideTooltip() => Ui.Get<ModalController>()?.Tooltip?.Hide();

    private static string IconOf(ResourceTypes kind, EssenceTypes? essence) => kind switch
    {
        ResourceTypes.Keys => WorldMapLayout.KeysIcon,
        ResourceTypes.Premium => WorldMapLayout.MoneyIcon,
        ResourceTypes.Essence => UiUtils.GetEssenceIconName(essence ?? EssenceTypes.Fire),
        _ => UiUtils.GetCurrencyIconName(kind, essence ?? EssenceTypes.Fire),
    };

    private void SetRowReward(ResourceTypes kind, EssenceTypes? essence, int count)
    {
        RewardType = kind;
        EssenceType = essence;
        RewardCount = count;
        SetReward(IconOf(kind, essence), count);
    }

    // Every fill starts from the row as created: active look, no card, no stars, no marks, no progress reader.
    private void Reset(TasksWindow.TaskWindowState state, string? taskName)
    {
        TaskWindowState = state;
        TaskName = taskName;
        IsLocked = false;
        SetPicture(TaskArt.AnyKey);
        PvPRewardProgress = null;
        LeaguePvPRewardProgress = null;
        SampleCard = null;
        RewardType = null;
        EssenceType = null;
        Quality = 0;
        RewardCount = 0;
        _maxProgress = 0;
        _currentProgress = null;
        _showClaimButton = null;
        _showShareButton = null;
        SetLockedLook(false);
        _cardSlotRoot?.SetActive(false);
        _claimed?.SceneObject.SetActive(false);
        _shareButton?.SceneObject.SetActive(false);
        _completedLabel?.SceneObject.SetActive(false);
        _reward?.SetActive(true);
        _progress?.SetActive(true);
        foreach (UISprite star in _stars) star.SceneObject.SetActive(false);
    }
}
