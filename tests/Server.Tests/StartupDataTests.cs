using Korv;

namespace Server.Tests;

/// <summary>What the start-up data installs in the client.</summary>
public sealed class StartupDataTests
{
    [Fact]
    public async Task The_start_up_data_installs_the_daily_rewards_so_a_reward_falls_due_past_level_two()
    {
        await using var kit = await ClientKit.StartAsync();
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");

        DailyRewardsConfig config = kit.Client.DailyRewardsConfig!;
        Assert.True(config.Validate(out _));
        Assert.Equal((25, 25), (config.IntroTable!.Items!.Count, config.MainTable!.Items!.Count));

        kit.Profile.Data.NextDailyRewardTime = kit.Profile.CurrentTime.AddMinutes(-1);
        Assert.False(kit.Profile.IsDailyRewardTime);
        kit.Profile.Data.Level = 3;
        Assert.True(kit.Profile.IsDailyRewardTime);
    }
}
