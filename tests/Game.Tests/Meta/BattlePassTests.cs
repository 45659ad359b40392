using Engine;
using Game.Tests.Profile;
using Korv;
using Settings;

namespace Game.Tests.Meta;

/// <summary>The battle pass over the shipped settings: periods by level group, scoring of won challenges, due rewards mailed at a period's end.</summary>
public sealed class BattlePassTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly SettingsManager _settings;

    public BattlePassTests()
    {
        Resources.ContentRoot = Repository.Content;
        _settings = SettingsManager.Load();
        _settings.Init();
        DataLoader.Load();
    }

    public void Dispose()
    {
        Resources.Reset();
        _cards.Dispose();
    }

    private PlayerProfile Loaded(Action<PlayerProfileData>? before = null)
    {
        PlayerProfile profile = ProfileKit.New();
        profile.GameSettings = _settings;
        before?.Invoke(profile.Data);
        profile.BattlePassManager.MigrateFromInitialBattlePass(profile.Data.BattlePass);
        profile.BattlePassManager.SetData(profile.Data);
        profile.BattlePassManager.UpdateActiveState();
        return profile;
    }

    private static int Mail(PlayerProfile profile) => profile.Data.ActiveUiMessages.Count;

    [Fact]
    public void The_shipped_settings_run_seven_day_periods_from_level_one_and_every_step_has_an_item()
    {
        BattlePassSettings settings = _settings.battlePassSettings;
        Assert.Equal(7, settings.duration);
        Assert.Equal(1, settings.groups[0].minLevel);
        Assert.All(settings.groups.SelectMany(g => new[] { g.assaultPass!, g.huntPass!, g.raidPass! }).SelectMany(p => p.rewards),
            r => Assert.NotNull(r.FreeDropSettings));

        PlayerProfile profile = Loaded();
        Assert.Equal(0, profile.BattlePassManager.GetActiveGroup());
        Assert.Equal(TimeSpan.FromDays(7), profile.BattlePassManager.GetRemaining());
        Assert.False(profile.BattlePassManager.IsAvailable());
    }

    [Theory]
    // Mode, won, challenge number, what the assault, hunt and raid passes scored.
    [InlineData(SessionMode.Endless, true, 1, 1, 0, 0)]
    [InlineData(SessionMode.Replayable, true, 2, 0, 1, 0)]
    [InlineData(SessionMode.Raid, true, 1, 0, 0, 1)]
    [InlineData(SessionMode.Endless, false, 1, 0, 0, 0)]
    [InlineData(SessionMode.Endless, true, 0, 0, 0, 0)]
    [InlineData(SessionMode.Regular, true, 1, 0, 0, 0)]
    [InlineData(SessionMode.Castle, true, 1, 0, 0, 0)]
    public void Only_a_won_challenge_battle_scores_for_its_modes_pass(SessionMode mode, bool won, int challenge, int assault, int hunt, int raid)
    {
        PlayerProfile profile = Loaded();
        profile.BattlePassManager.OnBattleEnd(mode, won, challenge);
        BattlePassManager manager = profile.BattlePassManager;
        Assert.Equal((assault, hunt, raid), (
            manager.GetProgression(manager.GetRewardSet(SessionMode.Endless)!).score,
            manager.GetProgression(manager.GetRewardSet(SessionMode.Replayable)!).score,
            manager.GetProgression(manager.GetRewardSet(SessionMode.Raid)!).score));
    }

    [Fact]
    public void An_ended_period_mails_the_reached_steps_not_taken_and_starts_anew()
    {
        PlayerProfile profile = Loaded();
        BattlePassManager manager = profile.BattlePassManager;
        BattlePassRewardSet assault = manager.GetRewardSet(SessionMode.Endless)!;
        // Steps at 3, 6, 10, ...: a score of 7 reaches two; the first was taken already.
        manager.AddPassScore(assault, 7);
        manager.SetPassTaken(assault, 0);
        int mail = Mail(profile);

        profile.UpdateTime(ProfileKit.Start.AddDays(7).AddMinutes(1), false);
        manager.OnBattleEnd(SessionMode.Endless, true, 1);

        Assert.Equal(mail + 1, Mail(profile));
        // The new period started and took the win.
        Assert.Equal(1, manager.GetProgression(assault).score);
        Assert.Equal(TimeSpan.FromDays(7), manager.GetRemaining());
    }

    [Fact]
    public void An_ended_first_format_pass_is_migrated_so_that_its_due_rewards_are_mailed()
    {
        DateTime start = ProfileKit.Start.AddDays(-10);
        PlayerProfile profile = Loaded(data => data.BattlePass.sets["intro_assault"] = new BattlePassProgression { score = 12, start = start, end = start.AddDays(7) });
        // Steps at 3, 6 and 10 were reached and never taken.
        Assert.Equal(3, Mail(profile));
        Assert.Equal(0, profile.BattlePassManager.GetProgression(profile.BattlePassManager.GetRewardSet(SessionMode.Endless)!).score);
    }

    [Fact]
    public void A_step_without_an_item_is_skipped_and_the_others_are_mailed()
    {
        PlayerProfile profile = Loaded();
        BattlePassManager manager = profile.BattlePassManager;
        var pass = new BattlePassRewardSet
        {
            id = "kit_pass",
            rewards = [new BattlePassReward { score = 1, freeItem = "$nothing 5" }, new BattlePassReward { score = 2, freeItem = "$silver 50" }],
        };
        new BattlePassSettings { groups = [new BattlePassLevelGroup { assaultPass = pass }] }.Init();
        Assert.Null(pass.rewards[0].FreeDropSettings);
        manager.AddPassScore(pass, 2);
        int mail = Mail(profile);

        manager.SendRewards(pass);

        Assert.Equal(mail + 1, Mail(profile));
        Assert.False(BattlePassManagerExt.GetPassTaken(manager.GetProgression(pass), 0));
        Assert.True(BattlePassManagerExt.GetPassTaken(manager.GetProgression(pass), 1));
    }
}
