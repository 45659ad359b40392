using Korv;
using Korv.Server;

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

    /// <summary>
    /// The game's server options are made with the bundles packed beside the start-up data's
    /// serialization: both are there once the options are, and a packing that fails fails the options.
    /// </summary>
    [Fact]
    public void The_game_options_hold_every_map_bundle_and_the_start_up_data()
    {
        Engine.Resources.ContentRoot = MineServerTests.FindContent();
        string root = Directory.CreateTempSubdirectory("korv-game-options-").FullName;
        try
        {
            string version = BuildInfo.Instance.BundlesVersion;
            ServerOptions options = LoopbackServer.GameOptions(Path.Combine(root, "server.db"), Path.Combine(root, "bundles"));

            string[] maps = [.. new DirectoryInfo(ServerData.LocalMapsFolder).EnumerateDirectories().Select(d => d.Name.ToLowerInvariant()).Order(StringComparer.Ordinal)];
            Assert.NotEmpty(maps);
            string[] packed = [.. Directory.GetFiles(Path.Combine(options.BundlesFolder!, version)).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];
            Assert.Equal(maps, packed);
            ServerData data = Zovev.Deserialize<ServerData>(options.StartData!)!;
            Assert.True(data.DailyRewardsConfig!.Validate(out _));

            // A bundle folder that cannot be made (a file stands in its place) fails the options.
            string blocked = Path.Combine(root, "blocked");
            File.WriteAllText(blocked, "");
            Assert.ThrowsAny<IOException>(() => LoopbackServer.GameOptions(Path.Combine(root, "other.db"), blocked));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
