using Game.Tests.Profile;
using Korv;
using OstrelLog;

namespace Game.Tests.Meta;

/// <summary>Achievements: their loading, their advance and report to the platform, the claim and the share.</summary>
public sealed class AchievementTests : IDisposable
{
    /// <summary>A social platform that keeps every report.</summary>
    private sealed class RecordingPlatform : ISocialPlatform
    {
        public bool LocalUserAuthenticated { get; set; } = true;
        public List<(string Id, double Percent)> Reports { get; } = [];
        public void ReportProgress(string achievementId, double percent, Action<bool>? callback)
        {
            Reports.Add((achievementId, percent));
            callback?.Invoke(true);
        }
    }

    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly IDisposable _tasks = SettingsStorage.AddTasksForTests(
        new TaskSettings("kit_ach_raised", "kit_ach_raised", 20, QuestCondition.KillCreeps, "kit", 0, 7, null));
    private readonly RecordingStatistics _statistics = new();
    private readonly RecordingPlatform _platform = new();
    private readonly PlayerProfile _profile;

    public AchievementTests()
    {
        _profile = ProfileKit.New(statistics: _statistics);
        Social.Active = _platform;
    }

    public void Dispose()
    {
        Social.Active = null;
        _tasks.Dispose();
        _cards.Dispose();
    }

    private TaskManager Tasks => _profile.TaskManager;

    private AchieveProgress Achieve(string name) => Tasks.GetAchievement(name)!;

    [Fact]
    public void A_new_profile_holds_every_achievement_and_those_without_picture_count_as_shared()
    {
        Assert.Equal(SettingsStorage.AchieveDictionary.Count, Tasks.GetAchievements().Count);
        Assert.True(Achieve("achive_usemagic_1").Shared);      // no platform record
        Assert.True(Achieve("achive_usemagic_3").Shared);      // a record without picture
        Assert.False(Achieve("achive_killboss_3").Shared);     // a picture to post
        Assert.Null(Tasks.GetAchievement(""));
        Assert.Null(Tasks.GetAchievement("achive_unknown"));
        var lines = Tasks.GetAchievementsToShow();
        Assert.Equal(["achive_levelup_10", "achive_levelup_20", "achive_levelup_30", "achive_levelup_40", "achive_levelup_50",
            "achive_levelup_60", "achive_levelup_70", "achive_levelup_80", "achive_levelup_90"], lines["LevelUp"].Select(a => a.Settings!.Name));
    }

    [Theory]
    [InlineData(false, false, 10)]   // a raised target reopens a completion not paid
    [InlineData(true, true, 20)]     // a paid one stays completed at the new target
    public void A_raised_target_reaches_the_saved_record(bool claimed, bool completed, int progress)
    {
        PlayerProfileTaskData data = _profile.Data.TaskData;
        data.AchieveProgressDict["kit_ach_raised"] = new AchieveProgress
        {
            Progress = 10, Completed = true, ClaimedTime = claimed ? ProfileKit.Start : DateTime.MinValue,
        };
        data.AchieveProgressDict["achive_gone"] = new AchieveProgress { Progress = 1 };
        Tasks.SetData(data);
        Assert.Equal((completed, progress), (Achieve("kit_ach_raised").Completed, Achieve("kit_ach_raised").Progress));
        Assert.False(data.AchieveProgressDict.ContainsKey("achive_gone"));
    }

    [Fact]
    public void A_completed_achievement_pays_once_on_claim_and_is_shared_once_after()
    {
        AchieveProgress fuse = Achieve("achive_fuse_1");
        int premium = _profile.Resources!.Premium;
        Assert.False(Tasks.ClaimAchievementReward("achive_fuse_1"));     // not completed
        Tasks.IncreaseAchieveProgress(fuse, 25);
        Assert.Equal((10, true), (fuse.Progress, fuse.Completed));
        Assert.False(Tasks.ShareAchiev("achive_killboss_3"));             // not claimed
        Assert.True(Tasks.ClaimAchievementReward("achive_fuse_1"));
        Assert.False(Tasks.ClaimAchievementReward("achive_fuse_1"));
        Assert.Equal(premium + 3, _profile.Resources.Premium);
        Assert.Equal(_profile.CurrentTime, fuse.ClaimedTime);

        AchieveProgress boss = Achieve("achive_killboss_3");
        Tasks.IncreaseAchieveProgress(boss, 1000);
        Assert.True(Tasks.ClaimAchievementReward("achive_killboss_3"));
        Assert.True(Tasks.CanShareAchiev("achive_killboss_3", out string picture));
        Assert.Equal(SettingsStorage.AchievementSharePicture, picture);
        Assert.True(Tasks.ShareAchiev("achive_killboss_3"));
        Assert.False(Tasks.ShareAchiev("achive_killboss_3"));
        Assert.False(Tasks.CanShareAchiev("achive_killboss_3", out _));
    }

    [Fact]
    public void An_advance_reaches_the_platform_under_its_id_and_a_completion_the_analytics()
    {
        AchieveProgress magic = Achieve("achive_usemagic_3");
        Tasks.IncreaseAchieveProgress(magic, 3000);
        Tasks.IncreaseAchieveProgress(magic, 20000);
        Assert.Equal(20000, magic.Progress);
        Assert.Equal([("korv.achive_usemagic_3", 15.0), ("korv.achive_usemagic_3", 100.0)], _platform.Reports);
        Assert.Contains("Achievement achive_usemagic_3 2", _statistics.Events);

        _platform.Reports.Clear();
        Tasks.OnAchieveProgress("achive_usemagic_3", 3, 7, false);
        Assert.Equal(300.0 / 7, _platform.Reports.Single().Percent, 3);
    }

    [Fact]
    public void Hooks_advance_the_achievements_of_the_table()
    {
        Tasks.LevelUp(20);
        Assert.Equal((true, true, false), (Achieve("achive_levelup_10").Completed, Achieve("achive_levelup_20").Completed, Achieve("achive_levelup_30").Completed));
        Assert.Equal(20, Achieve("achive_levelup_30").Progress);
        Tasks.UnlockZone(12);
        Assert.Equal((12, true), (Achieve("achive_openzone_2").Progress, Achieve("achive_openzone_1").Completed));
        Assert.Equal(1, Tasks.CountUnclaimedAchievements() - 2);   // levelup 10, 20 and openzone 1
    }

    [Fact]
    public void Without_a_signed_in_platform_or_a_platform_id_nothing_is_reported_and_the_reason_is_told()
    {
        Tasks.IncreaseAchieveProgress(Achieve("achive_usemagic_3"), 1);      // a report goes through
        _platform.Reports.Clear();
        using var log = new LogCapture();
        Tasks.IncreaseAchieveProgress(Achieve("achive_usemagic_1"), 1);      // no platform record
        _platform.LocalUserAuthenticated = false;
        Tasks.IncreaseAchieveProgress(Achieve("achive_usemagic_3"), 1);
        Tasks.IncreaseAchieveProgress(Achieve("achive_usemagic_3"), 1);
        Social.Active = null;
        Tasks.IncreaseAchieveProgress(Achieve("achive_usemagic_3"), 1);
        Assert.Empty(_platform.Reports);
        var warnings = log.Lines(LogLevel.Warning, LogChannels.Client).ToList();
        Assert.Contains(warnings, w => w.Contains("There is no platform achievement id for achive_usemagic_1", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("Trying to progress achievement but user is not authenticated", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("no social platform is active", StringComparison.Ordinal));
        Assert.Equal(4, Achieve("achive_usemagic_3").Progress);
    }

    [Fact]
    public void The_sync_reports_every_completed_achievement_as_complete()
    {
        Tasks.IncreaseAchieveProgress(Achieve("achive_openallmap_1"), 63);
        _platform.Reports.Clear();
        Tasks.SyncAchievementsWithPlatform();
        Assert.Equal([("korv.achive_openallmap_1", 100.0)], _platform.Reports);
    }

    [Fact]
    public void A_lost_battle_counts_its_spells_but_no_win()
    {
        var battle = new SessionProgress { Result = SessionResult.Loss, UsedMagics = 3, StartPlayerHp = 20, PlayerHp = 0 };
        Tasks.SessionOver(battle);
        Assert.Equal(3, Achieve("achive_usemagic_1").Progress);
        Assert.Equal(0, Achieve("achive_winwithfullhp_1").Progress);
        battle = new SessionProgress { Result = SessionResult.Win, StartPlayerHp = 20, PlayerHp = 20, KilledBosses = 2, TowerDamage = 1500.9f };
        Tasks.SessionOver(battle);
        Assert.Equal((1, 1, 2, 1500), (Achieve("achive_winwithfullhp_1").Progress, Achieve("achive_winwithoutmagic_1").Progress,
            Achieve("achive_killboss_1").Progress, Achieve("achive_towerdamage_1").Progress));
    }
}
