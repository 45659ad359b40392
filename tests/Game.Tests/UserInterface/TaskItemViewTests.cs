/*
 * Builds a task row by hand under the open tasks window, fills it through its Init or locked
 * fills, and reads back what its widgets show. The row follows the progress record it was filled
 * with, so tests change that record, directly or through the task manager, and then call
 * UpdateProgress before looking again. Claims travel from the row to the window's OnClaim and are
 * judged by the profile's premium before and after. The final test instead takes the rows that the
 * achievements tab makes itself. Everything relies on the base constructor having created the UI
 * and attached the profile.
 */
using Engine;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using State = Korv.UserInterface.TasksWindow.TaskWindowState;

namespace Game.Tests.UserInterface;

/// <summary>
/// The task row of every kind headless: what each fill shows (texts, reward, progress, buttons,
/// stars, card slot), the achievement steps' order, the locked rows, and the achievements tab's
/// single-step groups claimed through the tasks window once.
/// </summary>
public sealed class TaskItemViewTests : TasksTestBase
{
    /// <summary>
    /// Looked up on every use, so it needs the UI the base constructor creates.
    /// </summary>
    private static TasksWindow Window => Ui.Require<WindowController>().TasksWindow!;

    /// <summary>
    /// Reads the live balance, so a test must copy it to a local before a claim to have something
    /// to compare with.
    /// </summary>
    private int Premium => _profile.Resources!.Premium;

    /// <summary>
    /// The row is an extra child of the window and belongs to no panel's list, so nothing but the
    /// test fills or updates it.
    /// </summary>
    private static TaskItemView NewRow()
    {
        Ui.ShowWindow(new TaskWindowContext(State.Achievements));
        TaskItemView row = TaskItemView.Build(Window.SceneObject.AddChild("TestRow"));
        // A hand-built row has no owner until it is set here.
        row.Window = Window;
        return row;
    }

    [Fact]
    public void A_new_row_hides_its_card_slot_claimed_mark_and_seven_rarity_stars()
    {
        // The row is deliberately left without a fill: these are the states straight from Build,
        // and a fill has to switch on whatever it needs.
        TaskItemView row = NewRow();
        Assert.Equal(TaskItemView.RarityStars, row._stars.Count);
        Assert.Equal(0, row.StarsLit);
        Assert.False(row.CardSlotShown);
        Assert.False(row.ClaimedShown);
        Assert.False(row.ClaimShown);
        Assert.False(row.ShareShown);
    }

    [Fact]
    public void A_quest_row_shows_its_key_and_its_progress_and_the_claim_at_its_target()
    {
        TaskSettings settings = SettingsStorage.QuestDictionary["quest_fuse_title"];
        // One step done keeps the claim hidden only while this quest's target is above 1.
        var quest = new QuestProgress(settings, _profile.CurrentTime) { Progress = 1 };
        TaskItemView row = NewRow();
        row.Init(settings.Name, quest);

        Assert.Equal(State.LoreAndEventsTasks, row.TaskWindowState);
        Assert.Equal(("Fuse cards", settings.GetLocalizedDescription()), (row.NameText, row.DescriptionText));
        // The comparison above would also pass if both sides returned the raw text key, so this
        // rules an untranslated description out.
        Assert.DoesNotContain("quest_", row.DescriptionText, StringComparison.Ordinal);
        Assert.Equal((ResourceTypes.Keys, 1, "1", WorldMapLayout.KeysIcon), (row.RewardType!.Value, row.RewardCount, row.RewardText, row.RewardIcon));
        Assert.Equal($"1/{settings.MaxProgress}", row.ProgressText);
        Assert.True(row.ProgressShown);
        Assert.False(row.ClaimShown);
        Assert.False(row.ShareShown);

        // Only the record changes; the row is not filled again, which shows that UpdateProgress
        // reads the same quest object. Claim and progress bar then swap places.
        quest.Progress = settings.MaxProgress;
        row.UpdateProgress();
        Assert.True(row.ClaimShown);
        Assert.False(row.ProgressShown);
        row.HideButton();
        Assert.False(row.ClaimShown);
    }

    [Theory]
    // quality, progress (10: at the target), claimed: name marks, claim shown
    [InlineData(0, 10, false, "Fire job I", true)]
    [InlineData(1, 4, false, "Fire job II", false)]
    [InlineData(2, 10, true, "Fire job III", false)]   // a paid job offers no second claim
    public void A_job_row_names_its_quality_pays_its_essences_and_claims_at_its_target_once(int quality, int progress, bool claimed, string name, bool claim)
    {
        // The essences by job quality: 50, 150, 500.
        int[] essences = [50, 150, 500];
        // Any job of the quality will do, as the expected name is made of the essence and the
        // quality, not of the card.
        TaskSettings settings = SettingsStorage.JobDictionary.Values.First(j => j.Quality == quality);
        int max = settings.MaxProgress;
        // The 10 in the data means "at the target", whatever the table's target is. Other values
        // are capped one below it, so the job stays unfinished: 4 with a target of 3 would become
        // 2.
        progress = progress == 10 ? max : Math.Min(progress, max - 1);
        var job = new JobProgress { Settings = settings, EssenceType = EssenceTypes.Fire, Progress = progress, Claimed = claimed };
        TaskItemView row = NewRow();
        row.Init(settings.Name, job);

        Assert.Equal(State.DailyTasks, row.TaskWindowState);
        Assert.Equal(name, row.NameText);
        Assert.Equal((ResourceTypes.Essence, EssenceTypes.Fire, quality), (row.RewardType!.Value, row.EssenceType!.Value, row.Quality));
        Assert.Equal(essences[quality].ToString(System.Globalization.CultureInfo.InvariantCulture), row.RewardText);
        Assert.Equal(UiUtils.GetEssenceIconName(EssenceTypes.Fire), row.RewardIcon);
        Assert.Equal(claim, row.ClaimShown);
        // The bar depends on progress alone, so the paid job at its target shows neither bar nor
        // claim.
        Assert.Equal(progress < max, row.ProgressShown);
        // The fraction is filled in even when the bar holding it is hidden.
        Assert.Equal($"{progress}/{max}", row.ProgressText);
    }

    [Fact]
    public void An_achievement_step_row_claims_through_the_tasks_window_once_and_then_shows_it_claimed()
    {
        AchieveProgress step = Tasks.GetAchievement("achive_fuse_1")!;
        TaskSettings settings = step.Settings!;
        TaskItemView row = NewRow();
        // Without this the row's claim would have no way to the window, which does the paying.
        row.SetOnClaim(Window.OnClaim);
        row.Init(settings.Name, step);
        Assert.Equal(State.Achievements, row.TaskWindowState);
        Assert.Equal(("Fusion Master", settings.GetLocalizedDescription()), (row.NameText, row.DescriptionText));
        Assert.Equal((ResourceTypes.Premium, settings.Reward, WorldMapLayout.MoneyIcon), (row.RewardType!.Value, row.RewardCount, row.RewardIcon));
        Assert.False(row.ClaimShown);
        Assert.Equal($"0/{settings.MaxProgress}", row.ProgressText);

        int before = Premium;
        // A claim below the target must pay nothing, even when called directly and not by the
        // hidden button.
        row.OnClaim();
        Assert.Equal(before, Premium);

        // Progress starts at 0, so adding the whole target completes the step in one go. The row
        // learns of it only at the next UpdateProgress.
        Tasks.IncreaseAchieveProgress(step, settings.MaxProgress);
        row.UpdateProgress();
        Assert.True(row.ClaimShown);
        Assert.True(row.AmountShown);
        Assert.False(row.ClaimedShown);
        // No UpdateProgress follows, so the checks below also show that the claim itself refreshes
        // the row.
        row.OnClaim();
        Assert.Equal(before + settings.Reward, Premium);
        Assert.False(row.ClaimShown);
        Assert.True(row.ClaimedShown);
        Assert.False(row.AmountShown);
        // The "+N" pop-up flew on the window's reward layer.
        Assert.Contains(Enumerable.Range(0, Window.PanelForRewards!.Transform.ChildCount), i => Window.PanelForRewards.Transform.GetChild(i).SceneObject.Name == "TaskRewardView");
        // The hidden button does not stop a direct second call, so the balance has to prove that
        // the step pays once.
        row.OnClaim();
        Assert.Equal(before + settings.Reward, Premium);

        // Claimed and not shared (a step with a picture to post): the share shows only where the host offers a share.
        step.Shared = false;
        // No share handler has been set yet, which alone keeps the button hidden here.
        row.UpdateProgress();
        Assert.False(row.ShareShown);
        int shared = 0;
        row.SetOnShare(_ => shared++);
        row.UpdateProgress();
        Assert.True(row.ShareShown);
        // The handler only counts and leaves the step unshared, so the test marks it shared itself
        // to see the button go.
        row.OnShare();
        Assert.Equal(1, shared);
        step.Shared = true;
        row.UpdateProgress();
        Assert.False(row.ShareShown);
    }

    // The count of the largest reward a row can show, up to four digits, stays in its box left of the
    // progress bar, and the bar ends inside the row (the count once sat on the bar's left end).
    [Theory]
    [InlineData(1)]
    [InlineData(50)]
    [InlineData(300)]
    [InlineData(5000)]
    public void A_rows_reward_count_ends_before_its_progress_bar_begins(int reward)
    {
        // The step is unfinished, because the bar is shown only below the target and is needed for
        // measuring.
        AchieveProgress step = Tasks.GetAchievement("achive_fuse_1")!;
        TaskItemView row = NewRow();
        row.Init(step.Settings!.Name, step);
        // The text is written straight into the label, so the widths are tested without needing a
        // step that pays this much.
        row._rewardCount!.Text = reward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(row.ProgressShown);

        // The count is placed relative to the reward group, so both offsets are added to reach the
        // row's space, where the bar's position is given. The label's own position is taken as the
        // left edge of its text.
        float countRight = row._reward!.Transform.LocalPosition.X + row._rewardCount.Transform.LocalPosition.X + row._rewardCount.PrintedSize.X;
        // The bar is placed by its centre, hence half its width to either side; the icon and the
        // row are measured the same way.
        float barLeft = row._progress!.Transform.LocalPosition.X - TaskRowView.BarWidth / 2f;
        float iconRight = row._reward.Transform.LocalPosition.X + row._rewardIcon!.Width / 2f;
        // An empty print would have zero width and could slip through the comparisons below.
        Assert.True(row._rewardCount.PrintedSize.X > 0, "the count prints nothing");
        Assert.True(countRight < barLeft, $"the count {reward} ends at {countRight}, the bar begins at {barLeft}");
        Assert.True(iconRight < row._reward.Transform.LocalPosition.X + row._rewardCount.Transform.LocalPosition.X, "the count starts on its icon");
        Assert.True(row._progress.Transform.LocalPosition.X + TaskRowView.BarWidth / 2f <= TasksWindow.RowWidth / 2f, "the bar runs out of the row");
    }

    [Fact]
    public void The_tasks_window_claims_nothing_for_a_row_that_is_not_an_achievement_step()
    {
        AchieveProgress step = Tasks.GetAchievement("achive_fuse_1")!;
        // The step is made truly claimable, so a claim that went by the row's name alone would pay
        // and fail the test.
        Tasks.IncreaseAchieveProgress(step, step.Settings!.MaxProgress);
        // A quest row named like a claimable step.
        var quest = new QuestProgress(SettingsStorage.QuestDictionary["quest_fuse_title"], _profile.CurrentTime);
        TaskItemView row = NewRow();
        row.Init("achive_fuse_1", quest);
        int before = Premium;
        // The window is called directly, so its own check is tested and not the row's.
        Window.OnClaim(row);
        Assert.Equal(before, Premium);
        // MinValue is how a step says it has not been claimed.
        Assert.Equal(DateTime.MinValue, step.ClaimedTime);
    }

    /// <summary>
    /// Lower numbers come first. A claimable step gets its index minus 10000, so 5 gives -9995.
    /// Social and invite steps have fixed places, whatever their progress. Others go by percent
    /// done, negated: 3 of 10 gives -30, while an untouched step gets its index, 7. A claimed step
    /// gets 10000 plus the seconds since, so older claims sink lower, and being claimed outweighs
    /// being completed.
    /// </summary>
    [Theory]
    // group, index, progress of 10, completed, claimed seconds ago (-1: not claimed), priority
    [InlineData("Fuse", 5, 10, true, -1, 5 - 10000)]
    [InlineData("Fuse", 5, 10, true, 90, 10090)]
    [InlineData("Social", 0, 0, false, -1, -8000)]
    [InlineData("InviteFriends", 1, 2, false, -1, -7000)]
    [InlineData("Fuse", 7, 3, false, -1, -30)]
    [InlineData("Fuse", 7, 0, false, -1, 7)]
    public void Achievement_steps_sort_claimable_first_then_social_then_by_how_far_done_and_claimed_last(
        string group, int index, int progress, bool completed, int claimedAgo, int priority)
    {
        var settings = new TaskSettings("step", "step", 10, QuestCondition.Fuse, group, 0, 3, null) { Index = index };
        // The time is passed in, so the result does not hang on the clock of the machine.
        DateTime now = ProfileKit.Start;
        // The extra 0.4 second must not count: a claim 90.4 seconds old still gives 10090.
        var step = new AchieveProgress
        {
            Settings = settings, Progress = progress, Completed = completed,
            ClaimedTime = claimedAgo < 0 ? DateTime.MinValue : now.AddSeconds(-claimedAgo - 0.4),
        };
        Assert.Equal(priority, TaskItemView.AchievementPriority(step, 10, now));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_locked_row_names_the_level_and_shows_no_claim_progress_or_reward(bool job)
    {
        // The levels in the texts are simply the arguments passed, whatever level the profile has.
        TaskItemView row = NewRow();
        if (job) row.InitLockedJob(20);
        else row.InitLockedQuest(33);
        Assert.True(row.IsLocked);
        Assert.Equal(job ? ("More jobs", "More jobs come at level 20") : ("More quests", "Another quest comes at level 33"), (row.NameText, row.DescriptionText));
        // The row holds two looks, the active and the locked one, and a fill must leave exactly
        // one of them on.
        Assert.False(row._active!.ActiveSelf);
        Assert.True(row._locked!.ActiveSelf);
        Assert.False(row.ClaimShown || row.ShareShown || row.ProgressShown || row.AmountShown);
        // Nothing to follow: an update leaves it as it is.
        row.UpdateProgress();
        Assert.False(row.ClaimShown);
        // Filled again, it leaves its locked look.
        row.Init("achive_fuse_1", Tasks.GetAchievement("achive_fuse_1")!);
        Assert.False(row.IsLocked);
        Assert.True(row._active.ActiveSelf);
    }

    [Fact]
    public void A_daily_pvp_reward_row_shows_its_premium_and_the_claim_while_won_and_unclaimed()
    {
        // The start is a Sunday, so two days later is a Tuesday, clear of the weekend.
        _profile.UpdateTime(ProfileKit.Start.AddDays(2), true);
        var reward = new PvPRewardProgress { PvPRank = 10, Completed = true, Active = true };
        PvPRewardSettings tier = SettingsStorage.GetPvPRewardSetting(10, false)!;
        TaskItemView row = NewRow();
        row.Init(reward);
        // A reward row's priority is its rank here.
        Assert.Equal(10, row.Priority);
        Assert.Equal((ResourceTypes.Premium, tier.RewardCount), (row.RewardType!.Value, row.RewardCount));
        Assert.StartsWith("Your place: ", row.DescriptionText, StringComparison.Ordinal);
        Assert.DoesNotContain("(weekend)", row.DescriptionText, StringComparison.Ordinal);
        Assert.False(row.ProgressShown);
        Assert.True(row.ClaimShown);
        Assert.False(row.CardSlotShown);
        // The same record is filled in again, so Init must also take back a claim button it showed
        // before.
        reward.Claimed = true;
        row.Init(reward);
        Assert.False(row.ClaimShown);
    }

    [Fact]
    public void A_weekly_pvp_reward_row_shows_a_sample_of_the_weeks_card_and_leaves_the_loot_state_unchanged()
    {
        // ProfileKit.Start is a Sunday of an odd week: the weekend tiers draw from the magic rune table.
        Assert.False(_profile.RatingRewards.IsEvenWeek);
        var reward = new PvPRewardProgress { PvPRank = 1, Completed = true, Active = true, IsWeekendReward = true };
        TaskItemView row = NewRow();
        // Seeding has to come right before the fill: if Init drew even one number from the
        // profile's generator, the next draw would no longer equal the first one of a new
        // Random(5).
        _profile.SeedRandom(5);
        int states = _profile.LootSystem.LootStates.Count;
        row.Init(reward);
        Assert.Equal(states, _profile.LootSystem.LootStates.Count);
        Assert.Equal(new Random(5).NextDouble(), _profile.Random.NextDouble());

        ICardInstance card = Assert.IsAssignableFrom<ICardInstance>(row.SampleCard);
        Assert.Contains("_magic_rune", card.CardType!.Id, StringComparison.Ordinal);
        Assert.True(row.CardSlotShown);
        // The card takes the place of an amount, so there is no resource type either.
        Assert.False(row.AmountShown);
        Assert.Null(row.RewardType);
        Assert.InRange(row.StarsLit, 1, TaskItemView.RarityStars);
        // The row's own stars tell the rarity, so the slot must not show a second set.
        Assert.Equal(0, row._cardSlot!.StarsShown);
        Assert.EndsWith("(weekend)", row.DescriptionText, StringComparison.Ordinal);
        // No tooltip for a weekly reward; the claim shows while won.
        row.ShowTooltip();
        Assert.False(Ui.Require<ModalController>().Tooltip!.SceneObject.ActiveSelf);
        Assert.True(row.ClaimShown);
        // A tap on the card opens its infocard.
        row._cardSlot.OnSlotClick();
        Assert.IsType<InfocardWindowContext>(Ui.Require<WindowController>().ActiveContext);
    }

    [Fact]
    public void The_tooltip_names_keys_on_a_quest_row_and_premium_on_the_others()
    {
        var quest = new QuestProgress(SettingsStorage.QuestDictionary["quest_fuse_title"], _profile.CurrentTime);
        TaskItemView row = NewRow();
        // The tooltip belongs to the modal controller, not to the row, so it must be hidden
        // between the fills or a later check would see the earlier one.
        Tooltip tooltip = Ui.Require<ModalController>().Tooltip!;
        row.Init("quest_fuse_title", quest);
        row.ShowTooltip();
        Assert.True(tooltip.SceneObject.ActiveSelf);
        Assert.Contains("Keys", tooltip.Text, StringComparison.Ordinal);
        row.HideTooltip();
        Assert.False(tooltip.SceneObject.ActiveSelf);
        row.Init("achive_fuse_1", Tasks.GetAchievement("achive_fuse_1")!);
        row.ShowTooltip();
        Assert.Contains("Gems", tooltip.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("Keys", tooltip.Text, StringComparison.Ordinal);
        row.HideTooltip();
        // A locked row has no reward to name, so asking for its tooltip must leave it hidden.
        row.InitLockedQuest(33);
        row.ShowTooltip();
        Assert.False(tooltip.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_achievements_tab_shows_its_single_step_groups_as_task_rows_claimed_once()
    {
        // Claims whatever is already claimable, so the badge later counts only the step completed
        // here. The names are copied first, so the loop does not walk the collection while claims
        // run.
        foreach (string name in Tasks.GetAchievements().Keys.ToArray()) Tasks.ClaimAchievementReward(name);
        AchieveProgress social = Tasks.GetAchievement("achieve_fblogin")!;
        Tasks.IncreaseAchieveProgress(social, social.Settings!.MaxProgress);
        Ui.ShowWindow(new TaskWindowContext(State.Achievements));
        AchievementsPanel panel = Window.AchievementsPanel!;
        // Worked out from the groups with one step and then checked against fixed names, so a
        // change of the table shows up here and not as a puzzling mismatch in the panel.
        string[] single = [.. Tasks.GetAchievementsToShow().Where(g => g.Value.Count == 1).Select(g => g.Key).Order(StringComparer.Ordinal)];
        Assert.Equal(["OpenAllMap", "Social", "WinWithOneHp"], single);
        Assert.Equal(single, panel.StepRows.Keys.Order(StringComparer.Ordinal));
        Assert.DoesNotContain(panel.Rows.Keys, single.Contains);
        // Together with the check above, this means that each group has one row, of one kind or
        // the other.
        Assert.Equal(Tasks.GetAchievementsToShow().Count, panel.ShownTaskRows.Count());
        // The claimable step stands first.
        TaskItemView row = panel.StepRows["Social"];
        Assert.Same(row, panel.ShownTaskRows.First());
        Assert.True(row.ClaimShown);
        Assert.Equal("1", Window.TabBadges[State.Achievements].Text);

        int before = Premium;
        row.OnClaim();
        Assert.Equal(before + social.Settings.Reward, Premium);
        Assert.True(row.ClaimedShown);
        Assert.False(row.ClaimShown);
        // The label's parent is the badge itself, which hides at zero instead of showing "0".
        Assert.False(Window.TabBadges[State.Achievements].Transform.Parent!.SceneObject.ActiveSelf);
        row.OnClaim();
        Assert.Equal(before + social.Settings.Reward, Premium);
        // The rows keep their order until the window opens again; then the claimed step goes last.
        Assert.Same(row, panel.ShownTaskRows.First());
        // The order is made when the window opens, so it has to be closed and shown again, and the
        // row fetched anew from the panel.
        Window.CloseMe();
        Ui.ShowWindow(new TaskWindowContext(State.Achievements));
        Assert.Same(Window.AchievementsPanel!.StepRows["Social"], Window.AchievementsPanel.ShownTaskRows.Last());
    }
}
