using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The rating rewards by rank of one period as a list of bracket rows, the player's won bracket
/// in a large row above them with its claim button, and the count of won, unclaimed brackets on
/// the tab's badge. <see cref="PvpTaskPanel"/> lists the PvP brackets, <see cref="LeaguePvpTaskPanel"/>
/// the league ones (or, before the player has a league place, a preview of the day's brackets).
/// </summary>
public abstract class RewardTaskPanelBase : Behaviour
{
    public const float CurrentY = 170, ListY = -120, ListHeight = 460;

    public PvpRewardItemView? currentReward;
    public UIScrollView? scrollView;
    public UIGrid? taskGrid;
    public SceneObject? taskNotificationGo;
    public UILabel? taskNotificationValue;

    protected abstract RatingKind Kind { get; }

    protected bool IsLeague => Kind == RatingKind.League;

    /// <summary>The bracket rows in the order shown.</summary>
    public IReadOnlyList<PvpRewardItemView> Rows =>
        taskGrid?.GetChildList().Select(static t => t.SceneObject.GetComponent<PvpRewardItemView>()).OfType<PvpRewardItemView>().ToList() ?? [];

    /// <summary>Whether the brackets listed are the weekend's: the tab's header then speaks of the weekend's rewards, as the rows do.</summary>
    public bool ShowsWeekend => Rows.Any(static r => r.ShowsWeekend);

    /// <summary>The header of the tab for the brackets it lists: the weekday's key, or the weekend's while weekend brackets show.</summary>
    public string HeaderKey(string weekday, string weekend) => ShowsWeekend ? weekend : weekday;

    /// <summary>The badge's count, 0 while hidden.</summary>
    public int BadgeCount => taskNotificationGo is { ActiveSelf: true } && int.TryParse(taskNotificationValue?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>Builds the panel under <paramref name="o"/>; the badge sits on <paramref name="badgeParent"/> (the tab's button).</summary>
    protected void BuildParts(SceneObject badgeParent)
    {
        SceneObject o = SceneObject;
        currentReward = PvpRewardItemView.Build(o.AddChild("CurrentReward"), true, places: true);
        currentReward.Transform.LocalPosition = new Vector3(0, CurrentY, 0);
        (scrollView, taskGrid) = ScreenWidgets.AddRowList(o, ListY, PvpRewardItemView.Width, (int)ListHeight, PvpRewardItemView.Height + 8, static (a, b) =>
            (a.SceneObject.GetComponent<PvpRewardItemView>()?.Priority ?? 0).CompareTo(b.SceneObject.GetComponent<PvpRewardItemView>()?.Priority ?? 0));
        taskNotificationGo = UiTemplates.AddSprite(badgeParent, "Badge", ShopWindowLayout.BadgeColor, 34, 34, 9, 100, 22).SceneObject;
        taskNotificationValue = UiTemplates.AddLabel(taskNotificationGo, "Value", "", 22, ShellTemplates.TextColor, 10);
        taskNotificationGo.SetActive(false);
    }

    protected static RatingRewardManager? Rewards => Core.PlayerProfile is { } p && p.TaskManager.HasData ? p.RatingRewards : null;

    protected int LastRank => Rewards?.LastRank(Kind) ?? 0;

    public void Open()
    {
        Ui.ResetTouches();
        ShowList(true);
    }

    protected abstract void ShowList(bool resetScroll);

    /// <summary>The badge: how many of the panel's brackets are won and not claimed; hidden at 0.</summary>
    public void UpdateTaskCount()
    {
        int count = UiChangeListener.WaitingRewards(Kind);
        taskNotificationGo?.SetActive(count > 0);
        if (taskNotificationValue is not null) taskNotificationValue.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>One row per bracket, each from the rank after the one before it.</summary>
    protected void FillRows(IReadOnlyList<PvPRewardProgress> progresses)
    {
        ClearRows();
        for (int i = 0; i < progresses.Count; i++)
        {
            PvPRewardProgress progress = progresses[i];
            var row = PvpRewardItemView.Build(taskGrid!.SceneObject.AddChild("Reward" + i.ToString("00", CultureInfo.InvariantCulture)), false, places: true);
            row.SceneObject.Layer = SceneObject.Layer;
            row.SetData(progress, i == 0 ? 1 : progresses[i - 1].PvPRank + 1, IsLeague);
        }
    }

    /// <summary>The list of the period's brackets, the won one in the large row.</summary>
    protected void ShowActiveList(bool resetScroll)
    {
        PvPRewardProgress[] active = Rewards?.ActiveEntries(Kind) ?? [];
        FillRows(active);
        if (active.FirstOrDefault(static p => p.Completed) is { } current)
        {
            currentReward!.SetData(current, -1, IsLeague);
            currentReward.SetCurrentRank(LastRank);
            currentReward.Claim -= OnPvpRewardClaim;
            currentReward.Claim += OnPvpRewardClaim;
        }
        else currentReward!.ShowLocked();
        taskGrid?.Reposition();
        if (resetScroll) TasksWindow.ResetList(scrollView);
    }

    /// <summary>Pays the won bracket once; the row turns claimed, the badges drop, a commit is due within 10 s.</summary>
    public void OnPvpRewardClaim(PvpRewardItemView row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (Rewards is not { } rewards || row.Progress is not { } progress) return;
        bool paid = IsLeague ? rewards.ClaimLeaguePvPReward(progress, out _) : rewards.ClaimPvPReward(progress, out _);
        if (!paid) return;
        Core.Client?.RequestProfileCommit(TasksWindow.CommitWithin);
        row.SetData(progress, -1, IsLeague);
        row.SetCurrentRank(LastRank);
        foreach (PvpRewardItemView listed in Rows) if (ReferenceEquals(listed.Progress, progress)) listed.SetData(progress, 1, IsLeague);
        UpdateTaskCount();
        Ui.Get<MapUiController>()?.RefreshRewardCount();
        if (IsLeague) Core.PlayerProfile?.ChangeListener?.UpdateLeaguesPvpNotification(0, true);
        else Core.PlayerProfile?.ChangeListener?.UpdatePvpNotification(0, true);
    }

    protected void ClearRows()
    {
        if (taskGrid is null) return;
        UiUtils.DestroyChildrenNow(taskGrid.Transform);
    }

    protected override void OnDisable() => ClearRows();
}

/// <summary>The PvP mines window's rewards tab: the PvP brackets of the day (or the weekend).</summary>
public sealed class PvpTaskPanel : RewardTaskPanelBase
{
    protected override RatingKind Kind => RatingKind.PvP;

    public static PvpTaskPanel Build(SceneObject o, SceneObject badgeParent)
    {
        var panel = o.AddComponent<PvpTaskPanel>();
        panel.BuildParts(badgeParent);
        o.SetActive(false);
        return panel;
    }

    protected override void ShowList(bool resetScroll) => ShowActiveList(resetScroll);
}

/// <summary>
/// The league window's tasks tab: the league brackets; before the player has a league place,
/// the day's brackets as a preview that nothing can claim, kept until the window is exited.
/// </summary>
public sealed class LeaguePvpTaskPanel : RewardTaskPanelBase
{
    private readonly List<PvPRewardProgress> _rewardsDisplayCache = [];

    protected override RatingKind Kind => RatingKind.League;

    public IReadOnlyList<PvPRewardProgress> PreviewCache => _rewardsDisplayCache;

    public static LeaguePvpTaskPanel Build(SceneObject o, SceneObject badgeParent)
    {
        var panel = o.AddComponent<LeaguePvpTaskPanel>();
        panel.BuildParts(badgeParent);
        o.SetActive(false);
        return panel;
    }

    protected override void ShowList(bool resetScroll)
    {
        if (LastRank < 1) ShowLockedPvpRewardList();
        else ShowActiveList(resetScroll);
    }

    public void CLearRewardCache() => _rewardsDisplayCache.Clear();

    private void ShowLockedPvpRewardList()
    {
        currentReward!.ShowLocked();
        if (_rewardsDisplayCache.Count == 0 && Core.PlayerProfile is { } profile
            && SettingsStorage.GetPvPLeaguesRewardsSettings(profile.RatingRewards.DayOfWeek) is { } brackets)
        {
            _rewardsDisplayCache.AddRange(brackets.OrderBy(static b => b.Key).Select(static b =>
                new PvPRewardProgress { PvPRank = b.Key, IsWeekendReward = b.Value.IsWeekednReward }));
        }
        FillRows(_rewardsDisplayCache);
        taskGrid?.Reposition();
        TasksWindow.ResetList(scrollView);
    }
}
