using Engine;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using State = Korv.UserInterface.TasksWindow.TaskWindowState;

namespace Game.Tests.UserInterface;

/// <summary>
/// The tasks window headless: its tabs and their locks, the jobs tab (grouping, order, claim,
/// early renewal), the achievements tab (claim once, the step moving on) and the quest rows, with
/// the HUD's tasks badge following every claim.
/// </summary>
public sealed class TasksWindowTests : TasksTestBase
{
    private static WindowController Windows => Ui.Require<WindowController>();

    private static TasksWindow Window => Windows.TasksWindow!;

    private static MapUiController Hud => Ui.Require<MapUiController>();

    private static ModalController Modal => Ui.Require<ModalController>();

    private PlayerProfileResources Res => _profile.Resources!;

    private static (bool Shown, string Count) HudBadge => (Hud._rewardCountTransform!.ActiveSelf, Hud._rewardCountLabel!.Text);

    private void SetPremium(int amount) => Res.UpdateResource(ResourceTypes.Premium, amount - Res.Premium, CurrencyAction.Cheat, EssenceTypes.Fire, 0);

    private JobProgress Job(string name, string card, int quality, int progress, EssenceTypes essence = EssenceTypes.Fire, bool outdated = false)
    {
        var job = new JobProgress
        {
            Settings = new TaskSettings(name, 1, -1, JobCondition.KillCreepsByTower, card, 10, quality),
            EssenceType = essence, Progress = progress, Outdated = outdated,
        };
        Tasks.GetActiveJobs()[name] = job;
        return job;
    }

    private void ClaimAllAchievements()
    {
        foreach (string name in Tasks.GetAchievements().Keys.ToArray()) Tasks.ClaimAchievementReward(name);
    }

    private static void Open(State state) => Ui.ShowWindow(new TaskWindowContext(state));

    [Fact]
    public void The_hud_button_opens_the_first_tab_and_a_new_context_opens_on_the_tab_it_asks_for()
    {
        Hud.UpdateButtonsState();
        Assert.False(MapUiController.IsLockedLook(Hud._tasksButton));
        Hud.ShowQuestsWindow();
        Assert.True(Window.Enabled);
        Assert.Equal(State.LoreAndEventsTasks, Window.SelectedState);
        Assert.True(Window.QuestsPanel!.SceneObject.ActiveSelf);
        Window.OpenJobs();
        Assert.Equal(State.Jobs, Window.SelectedState);
        Assert.Equal(State.Jobs, Window.Context!.TaskWindowState);
        Assert.True(Window.JobsPanel!.SceneObject.ActiveSelf);
        Assert.False(Window.QuestsPanel.SceneObject.ActiveSelf);
        Window.CloseMe();
        Assert.False(Window.Enabled);

        // A window over it and back: its own context holds the tab shown last.
        Open(State.Achievements);
        Ui.ShowWindow(new MailboxWindowContext());
        Ui.CloseWindow();
        Assert.True(Window.Enabled);
        Assert.Equal(State.Achievements, Window.SelectedState);
        Assert.True(Window.AchievementsPanel!.SceneObject.ActiveSelf);
        Window.CloseMe();

        // A new context asking for the first tab gets it, though the jobs were shown last.
        Hud.ShowQuestsWindow();
        Assert.Equal(State.LoreAndEventsTasks, Window.SelectedState);
        Assert.Equal(TextManager.ParseAndFormat(TasksWindow.Keys.LoreTitle), Window.TitleLabel!.Text);
    }

    [Fact]
    public void Before_their_levels_the_tasks_open_nothing_and_the_jobs_tab_only_tells_its_level()
    {
        _profile.Data.Level = 2;
        Hud.UpdateButtonsState();
        Assert.True(MapUiController.IsLockedLook(Hud._tasksButton));
        Hud.ShowQuestsWindow();
        Assert.False(Window.Enabled);

        _profile.Data.Level = 5;
        Hud.ShowQuestsWindow();
        Assert.True(Window.Enabled);
        Window.OpenJobs();
        Assert.Equal(State.LoreAndEventsTasks, Window.SelectedState);
        Assert.False(Window.JobsPanel!.SceneObject.ActiveSelf);
        // The tap on the locked tab says the level in the notice, which stays once the finger is gone.
        NotificationAlert notice = Ui.Require<CommonUiController>().Notification!;
        Assert.True(notice.SceneObject.ActiveInHierarchy, "no notice after the tap");
        Assert.Equal("Jobs open at level 13", notice.Text);
        notice.Disable();
        // A held press on the locked tab names the level that opens it.
        Tooltip tooltip = Modal.Tooltip!;
        Window.ShowLockJobsTooltip();
        Assert.True(tooltip.Enabled);
        Assert.Contains("Jobs open at level 13", tooltip._text!.Text, StringComparison.Ordinal);
        Window.HideTooltip();
        // A context asking for the locked tab shows the first one.
        Window.CloseMe();
        Open(State.Jobs);
        Assert.Equal(State.LoreAndEventsTasks, Window.SelectedState);
        // Once open, the tab shows no tooltip.
        _profile.Data.Level = 13;
        Window.ShowLockJobsTooltip();
        Assert.False(tooltip.Enabled);
        Window.OpenJobs();
        Assert.Equal(State.Jobs, Window.SelectedState);
        Assert.False(notice.Enabled);
    }

    [Fact]
    public void Jobs_show_one_row_per_card_ready_rows_first_and_a_claim_pays_once_with_the_badges_counted()
    {
        ClaimAllAchievements();
        Job("kit_a_0", "kit_tooth_tower", 0, 3, EssenceTypes.Water);
        Job("kit_a_1", "kit_tooth_tower", 1, 0, EssenceTypes.Water);
        Job("kit_b_0", "kit_b_card", 0, 10, EssenceTypes.Stone);
        Job("kit_c_0", "kit_c_card", 0, 10, EssenceTypes.Air, outdated: true);
        Hud.RefreshRewardCount();
        Assert.Equal((true, "2"), HudBadge);

        Open(State.Jobs);
        JobsPanel panel = Window.JobsPanel!;
        JobItemView[] rows = [.. panel.ShownRows];
        // Three groups, the locked row below level 19 last; the outdated ready row before the other ready one.
        Assert.Equal(["kit_c_card", "kit_b_card", "kit_tooth_tower", null], rows.Select(r => r.Group));
        Assert.True(rows[3].IsLocked);
        Assert.True(rows[0].OutdatedShown);
        Assert.True(rows[0].ClaimShown && rows[1].ClaimShown && !rows[2].ClaimShown);
        Assert.Equal("kit_a_0", rows[2].CurrentJobKey);
        Assert.Equal("3/10", rows[2]._progressLabel!.Text);
        Assert.Equal("2", panel._countLabel!.Text);
        Assert.Equal("2", Window.TabBadges[State.Jobs].Text);

        int stone = Res.GetEssence(EssenceTypes.Stone);
        JobItemView b = panel.Rows["kit_b_card"];
        b.OnClaim();
        int paid = ConstantData.GetEssencesCountByJobQuality(0, false, EssenceTypes.Stone).Total;
        Assert.Equal(stone + paid, Res.GetEssence(EssenceTypes.Stone));
        Assert.Equal(0, Tasks.CompleteJob("kit_b_0"));
        // The group is done: completed, no reward, no claim; the badges count one job less.
        Assert.True(b.AllDone);
        Assert.False(b.ClaimShown);
        Assert.False(b._reward!.ActiveSelf);
        Assert.Equal((true, "1"), HudBadge);
        Assert.Equal("1", panel._countLabel.Text);
        // The pop-up flies on the window's layer.
        Assert.Equal(1, Window.PanelForRewards!.Transform.ChildCount);
        Window.CloseMe();
        Assert.Equal(0, Window.PanelForRewards.Transform.ChildCount);
    }

    [Fact]
    public void Every_row_shows_the_picture_of_its_task_and_the_locked_row_a_lock()
    {
        Tasks.GetActiveJobs()["kit_m_0"] = new JobProgress
        {
            Settings = new TaskSettings("kit_m_0", 1, -1, JobCondition.KillCreepsByMagic, "kit_b_card", 10, 0), EssenceType = EssenceTypes.Fire, Progress = 3,
        };
        Job("kit_a_0", "kit_tooth_tower", 0, 3);
        Open(State.Jobs);
        JobItemView[] jobs = [.. Window.JobsPanel!.ShownRows];
        Assert.Equal(["icon:task_magic", "icon:task_tower", "badge:locked"], jobs.Select(r => r.PictureKey));
        Assert.Equal(IconTable.SpriteName("icon:task_magic"), jobs[0]._picture!.SpriteName);
        // The locked row tags the level the next jobs come at, as the quests' locked row does; the job rows carry no tag.
        Assert.Equal(["", "", "Level 19"], jobs.Select(r => r.LevelTagText));

        Window.OpenAchievements();
        TaskRowView[] achievements = [.. Window.AchievementsPanel!.ShownTaskRows];
        Assert.NotEmpty(achievements);
        foreach (TaskRowView row in achievements)
        {
            string? name = row is AchievementItemView group ? group.CurrentAchivementKey : ((TaskItemView)row).TaskName;
            Assert.Equal(TaskArt.KeyOf(SettingsStorage.AchieveDictionary[name!]), row.PictureKey);
        }
        // The zone achievements show the map's zones, the level ones the level's star.
        Assert.Contains(achievements, r => r.PictureKey == "icon:event_area");
        Assert.Contains(achievements, r => r.PictureKey == "currency:exp");
        // No two lines of the tab look alike: the collectors and the finds, which share a condition, each show their own.
        Assert.Equal(achievements.Length, achievements.Select(r => r.PictureKey).Distinct().Count());
    }

    [Fact]
    public void From_level_19_no_locked_job_row_is_shown()
    {
        _profile.Data.Level = 19;
        Job("kit_a_0", "kit_tooth_tower", 0, 3);
        Open(State.Jobs);
        Assert.Null(Window.JobsPanel!.LockedRow);
        Assert.Single(Window.JobsPanel.ShownRows);
    }

    [Theory]
    [InlineData(100, true, 85, 45)]
    [InlineData(14, false, 14, 15)]
    public void An_early_renewal_is_paid_through_the_currency_check_and_keeps_the_finished_jobs(int premium, bool renewed, int left, int nextPrice)
    {
        SetPremium(premium);
        Job("kit_done_0", "kit_tooth_tower", 0, 10);
        Job("kit_open_0", "kit_b_card", 0, 2);
        Open(State.Jobs);
        Window.JobsPanel!.OnRefresh();
        Modal.DialogView.ButtonViews.Single(v => v.Caption == TextManager.GetText(ModalController.Texts.Yes)).Click();
        Assert.Equal(left, Res.Premium);
        Assert.Equal(nextPrice, Tasks.GetJobRefreshPrice());
        Assert.Equal(nextPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), Window.JobsPanel._priceLabel!.Text);
        // The finished job stays (as outdated after a renewal); the unfinished one goes only with the renewal.
        Assert.True(Tasks.GetActiveJobs()["kit_done_0"].Outdated == renewed);
        Assert.Equal(!renewed, Tasks.GetActiveJobs().ContainsKey("kit_open_0"));
        if (!renewed) Assert.True(Modal.HasActiveDialogs);
    }

    [Fact]
    public void An_achievement_step_pays_its_premium_once_and_its_row_moves_on_to_the_next_step()
    {
        ClaimAllAchievements();
        AchieveProgress first = Tasks.GetAchievement("achive_fuse_1")!;
        Tasks.IncreaseAchieveProgress(first, first.Settings!.MaxProgress);
        Assert.Equal((true, "1"), HudBadge);
        Open(State.Achievements);
        AchievementsPanel panel = Window.AchievementsPanel!;
        AchievementItemView row = panel.Rows[first.Settings.Group!];
        Assert.True(row.IsClaimable && row.ClaimShown);
        Assert.Equal("achive_fuse_1", row.CurrentAchivementKey);
        Assert.Equal("1", Window.TabBadges[State.Achievements].Text);
        // The step done lights its star, its reward still waiting; the line under the stars names the stage.
        Assert.Equal((1, "Stage 1 of 3"), (row.StarsLit, row.StageText));
        int before = Res.Premium;

        row.OnClaim();
        Assert.Equal(before + first.Settings.Reward, Res.Premium);
        Assert.NotEqual("achive_fuse_1", row.CurrentAchivementKey);
        Assert.False(row.ClaimShown);
        Assert.False(Tasks.ClaimAchievementReward("achive_fuse_1"));
        Assert.Equal(before + first.Settings.Reward, Res.Premium);
        Assert.False(HudBadge.Shown);
        Assert.False(Window.TabBadges[State.Achievements].Transform.Parent!.SceneObject.ActiveSelf);
        // A group of up to three steps shows three stars, a longer one nine; the claimed step's star is lit.
        int steps = Tasks.GetAchievementsToShow()[first.Settings.Group!].Count;
        Assert.Equal(steps < 4 ? 3 : 9, row.StarsShown);
        Assert.Equal(TasksWindow.StarLitColor, row._stars[0].Color);
        Assert.Equal(TasksWindow.StarUnlitColor, row._stars[1].Color);
        Assert.Equal((1, "Stage 2 of 3"), (row.StarsLit, row.StageText));
    }

    // The tab's badge counts the completed steps not yet claimed: those rows lead the list, however late
    // their group stands in the table, so the rewards the badge promises are the first thing on screen.
    [Fact]
    public void Claimable_achievement_rows_lead_the_list_however_late_their_group_stands_in_the_table()
    {
        ClaimAllAchievements();
        AchieveProgress late = Tasks.GetAchievement("achive_killtotem_1")!;
        AchieveProgress single = Tasks.GetAchievement("achive_winwithonehp_1")!;
        Tasks.IncreaseAchieveProgress(late, late.Settings!.MaxProgress);
        Tasks.IncreaseAchieveProgress(single, single.Settings!.MaxProgress);
        AchieveProgress begun = Tasks.GetAchievement("achive_killboss_1")!;
        Tasks.IncreaseAchieveProgress(begun, 1);
        Open(State.Achievements);
        Assert.Equal("2", Window.TabBadges[State.Achievements].Text);
        TaskRowView[] rows = [.. Window.AchievementsPanel!.ShownTaskRows];
        string? Key(TaskRowView row) => row is AchievementItemView group ? group.CurrentAchivementKey : ((TaskItemView)row).TaskName;
        // The two claimable rows first, by their place in the table, each with its claim button.
        Assert.Equal(["achive_winwithonehp_1", "achive_killtotem_1"], rows.Take(2).Select(Key));
        Assert.All(rows.Take(2), r => Assert.True(r.ClaimShown));
        Assert.All(rows.Skip(2), r => Assert.False(r.ClaimShown));
        // A begun step stands before the untouched ones of lower table places.
        int Place(string name) => Array.FindIndex(rows, r => Key(r) == name);
        Assert.True(Place("achive_killboss_1") < Place("achive_usemagic_1"));
    }

    [Fact]
    public void A_completed_quest_row_pays_its_key_and_leaves_the_list()
    {
        TaskSettings settings = SettingsStorage.QuestDictionary["quest_open_chest_title"];
        Tasks.GetActiveQuests()[settings.Name] = new QuestProgress(settings, _profile.CurrentTime) { Progress = settings.MaxProgress, Completed = true };
        TaskSettings other = SettingsStorage.QuestDictionary["quest_fuse_title"];
        Tasks.GetActiveQuests()[other.Name] = new QuestProgress(other, _profile.CurrentTime) { Progress = 1 };
        Open(State.LoreAndEventsTasks);
        QuestsPanel panel = Window.QuestsPanel!;
        Assert.Equal(["quest_open_chest_title", "quest_fuse_title"], panel.Rows.Select(r => r.QuestName));
        Assert.True(panel.Rows[0].ClaimShown);
        Assert.Equal($"1/{other.MaxProgress}", panel.Rows[1]._progressLabel!.Text);
        int keys = Res.Keys;
        panel.Rows[0].OnClaim();
        Assert.Equal(keys + 1, Res.Keys);
        Assert.Equal(["quest_fuse_title"], panel.Rows.Select(r => r.QuestName));
    }
    [Theory]
    // The quest slots come at levels 4, 33 and 55: below the last the list ends on a row naming the next one.
    [InlineData(15, 33)]
    [InlineData(33, 55)]
    [InlineData(55, 0)]
    public void The_quest_list_ends_on_a_locked_row_naming_the_next_level_that_adds_a_quest(int level, int next)
    {
        _profile.Data.Level = level;
        TaskSettings settings = SettingsStorage.QuestDictionary["quest_fuse_title"];
        Tasks.GetActiveQuests()[settings.Name] = new QuestProgress(settings, _profile.CurrentTime) { Progress = 1 };
        Open(State.LoreAndEventsTasks);
        QuestsPanel panel = Window.QuestsPanel!;
        Assert.Equal(["quest_fuse_title"], panel.Rows.Select(r => r.QuestName));
        Assert.False(panel.Rows[0].IsLocked);
        if (next == 0)
        {
            Assert.Null(panel.LockedRow);
            return;
        }
        QuestItemView locked = Assert.IsType<QuestItemView>(panel.LockedRow);
        Assert.True(locked.IsLocked);
        Assert.Null(locked.QuestName);
        Assert.Equal(("More quests", $"Another quest comes at level {next}"), (locked.NameText, locked.DescriptionText));
        Assert.False(locked._active!.ActiveSelf);
        Assert.False(locked.ClaimShown);
        // Its tag at the right end names the level, clear of the description and inside the row.
        Assert.Equal($"Level {next}", locked.LevelTagText);
        var tag = locked._locked!.Transform.Find("LevelTagRim")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!;
        float tagLeft = tag.Transform.LocalPosition.X - tag.Width / 2f, tagRight = tag.Transform.LocalPosition.X + tag.Width / 2f;
        Assert.True(TaskRowView.TextX + locked._description!.PrintedSize.X < tagLeft, "the level tag covers the description");
        Assert.True(tagRight < TasksWindow.RowWidth / 2f, "the level tag runs out of the row");
        // It stands after the quest, and updating it leaves it locked.
        Assert.True(locked.Transform.LocalPosition.Y < panel.Rows[0].Transform.LocalPosition.Y);
        locked.UpdateView();
        Assert.True(locked.IsLocked);
        // A quest row filled again leaves its locked look.
        panel.Rows[0].ShowLocked(next);
        panel.Rows[0].SetData(Tasks.GetActiveQuests()[settings.Name]);
        Assert.False(panel.Rows[0].IsLocked);
        Assert.True(panel.Rows[0]._active!.ActiveSelf);
        Assert.Equal("", panel.Rows[0].LevelTagText);
    }

    // Every achievement row's reward chip hugs its picture and amount (a margin each side, so "3" leaves no
    // empty half), and the progress fraction, outlined to read over the fill as over the groove, fits its bar.
    [Fact]
    public void Achievement_rows_fit_their_reward_chip_to_the_amount_and_their_fraction_to_the_bar()
    {
        ClaimAllAchievements();
        AchieveProgress begun = Tasks.GetAchievement("achive_killboss_1")!;
        Tasks.IncreaseAchieveProgress(begun, 1);
        Open(State.Achievements);
        TaskRowView[] rows = [.. Window.AchievementsPanel!.ShownTaskRows];
        Assert.NotEmpty(rows);
        foreach (TaskRowView row in rows.Where(r => r._reward is { ActiveSelf: true }))
        {
            var (left, right) = row.RewardChipEdges;
            float iconLeft = -row._rewardIcon!.Width / 2f;
            Assert.InRange(iconLeft - left, TaskRowView.RewardChipPad - 1, TaskRowView.RewardChipPad + 1);
            float past = right - row.RewardCountRight;
            Assert.True(right - left <= TaskRowView.RewardChipMinWidth + 0.5f || past is >= 2 and <= TaskRowView.RewardChipPad + 1,
                $"the chip of '{row._rewardCount!.Text}' ends {past} past its amount");
            // The chip ends before the progress bar begins.
            Assert.True(TaskRowView.RewardX + right < TaskRowView.ProgressX - TaskRowView.BarWidth / 2f);
        }
        foreach (TaskRowView row in rows.Where(r => r._progress is { ActiveSelf: true }))
        {
            Engine.Ui.UILabel label = row._progressLabel!;
            Assert.Equal(Engine.Ui.LabelEffect.Outline, label.Effect);
            Assert.True(label.PrintedSize.X <= TaskRowView.BarWidth && label.PrintedSize.Y <= TaskRowView.BarHeight,
                $"'{label.Text}' ({label.PrintedSize}) runs out of its bar");
        }
    }

    // The daily tab's renew line stands on its own strip: clear below the tabs (64 high at 270, so their
    // lower edge and the chosen tab's underline end by 230) and clear above the list's top edge, with its
    // timer, clock and button inside the strip. The jobs tab's renew strip is the daily tab's twin: the same box,
    // so flipping between the tabs nothing jumps.
    [Fact]
    public void The_daily_renew_line_stands_clear_between_the_tabs_and_the_list()
    {
        Open(State.DailyTasks);
        var panel = Window.TasksCommonPanel!;
        Assert.True(panel.RollShown);
        var roll = panel._dailyRoll!.Transform;
        var strip = roll.Find("Strip")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!;
        float y = strip.Transform.LocalPosition.Y, top = y + strip.Height / 2f, bottom = y - strip.Height / 2f;
        Assert.InRange(top, 0, 230 - 12);
        float listTop = TasksCommonPanel.DailyListY + TasksCommonPanel.DailyListHeight / 2f;
        Assert.True(bottom >= listTop + 8, $"the strip's lower edge {bottom} above the list's top {listTop}");
        foreach (var part in new[] { "Timer", "Clock", "ReRoll" })
        {
            var widget = roll.Find(part)!.SceneObject.GetComponent<Engine.Ui.UIWidget>()!;
            float py = widget.Transform.LocalPosition.Y;
            Assert.InRange(py - widget.Height / 2f, bottom - 1, top + 1);
        }
        Assert.NotNull(IconTable.Get(TasksCommonPanel.RollIcon));

        Window.OpenJobs();
        var jobs = Window.JobsPanel!.Transform.Find("Strip")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!;
        Assert.Equal((y, strip.Width, strip.Height), (jobs.Transform.LocalPosition.Y, jobs.Width, jobs.Height));
    }

    // The empty daily and jobs tabs: the glow round the picture stands wholly below the renew strip (it would
    // wash over the strip's timer and button), and the button stays inside the window's frame.
    [Theory]
    [InlineData(State.DailyTasks)]
    [InlineData(State.Jobs)]
    public void An_empty_tab_keeps_its_picture_glow_below_the_renew_strip(State state)
    {
        // No task in the table: the daily draw finds none, and no job is offered.
        StorageBase<TaskData>? previous = StorageBase<TaskData>.Instance;
        StorageBase<TaskData>.Instance = new TaskStorage();
        try
        {
            _profile.TaskService.SetData(new TasksProfileData());
            Open(state);
            AssertGlowBelowStrip(state);
        }
        finally
        {
            StorageBase<TaskData>.Instance = previous;
        }
    }

    private static void AssertGlowBelowStrip(State state)
    {
        Engine.SceneObject panel, root;
        Engine.Ui.UISprite strip;
        if (state == State.Jobs)
        {
            panel = Window.JobsPanel!.SceneObject;
            root = Window.JobsPanel._emptyLabel!;
            strip = panel.Transform.Find("Strip")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!;
        }
        else
        {
            TasksCommonPanel tasks = Window.TasksCommonPanel!;
            panel = tasks.SceneObject;
            root = tasks._emptyLabel!;
            strip = tasks._dailyRoll!.Transform.Find("Strip")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!;
        }
        Assert.True(root.ActiveSelf);
        // Both in the panel's own space.
        float stripBottom = panel.Transform.InverseTransformPoint(strip.SceneObject.Transform.Position).Y - strip.Height / 2f;
        var halo = root.Transform.Find("Halo")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!;
        float haloTop = root.Transform.LocalPosition.Y + halo.Transform.LocalPosition.Y + halo.Height / 2f;
        Assert.True(haloTop <= stripBottom, $"the glow's top {haloTop} over the strip's foot {stripBottom}");
        var go = root.Transform.Find("Go")!;
        float goBottom = root.Transform.LocalPosition.Y + go.LocalPosition.Y - ScreenWidgets.EmptyButtonHeight / 2f;
        // Within the room the lists take, above the foot of the smallest screen.
        Assert.True(goBottom >= TasksWindow.ListY - TasksWindow.ListHeight / 2f - 20, $"the button's foot {goBottom} below the lists' room");
    }
}
