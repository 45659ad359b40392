using Korv.Server;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Server.Tests;

/// <summary>The sent logs a store keeps: within a quota per player and one in all, the oldest dropped first.</summary>
public sealed class SentLogQuotaTests : IDisposable
{
    // The folder of the test's database, removed after it.
    private readonly string _folder = Directory.CreateTempSubdirectory("korv-logs-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // A log of 100 letters counts 100 bytes and its row's.
    private const int Log = 100 + LogQuota.RowBytes;

    private static string Text(string name) => name.PadRight(100, '.');

    private static List<string> Kept(SqliteServerStore store, uint player) => store.LogsOf(player).Select(t => t.TrimEnd('.')).ToList();

    [Fact]
    public void The_oldest_logs_go_first_the_players_own_over_its_quota_and_anyones_over_the_total()
    {
        string db = Path.Combine(_folder, "server.db");
        var quota = new LogQuota(3 * Log, 5 * Log);
        using (var store = new SqliteServerStore(db, quota))
        {
            foreach (string name in new[] { "a1", "a2", "a3", "a4" }) store.AddLog(1, Text(name));
            Assert.Equal(["a2", "a3", "a4"], Kept(store, 1));

            // The sixth log in all drops the oldest of anyone's: the first player's.
            foreach (string name in new[] { "b1", "b2", "b3" }) store.AddLog(2, Text(name));
            Assert.Equal(["a3", "a4"], Kept(store, 1));
            Assert.Equal(["b1", "b2", "b3"], Kept(store, 2));

            // A log larger than a player's quota is not kept, and drops nothing of the others.
            store.AddLog(3, new string('x', 3 * Log));
            Assert.Empty(store.LogsOf(3));
            Assert.Equal(["b1", "b2", "b3"], Kept(store, 2));
        }
        // What the logs take is kept with them.
        using (var reopened = new SqliteServerStore(db, quota))
        {
            // Within its own quota, the player's log takes the place of the oldest of all, its own a3.
            reopened.AddLog(1, Text("a5"));
            Assert.Equal(["a4", "a5"], Kept(reopened, 1));
            Assert.Equal(["b1", "b2", "b3"], Kept(reopened, 2));
            // Over its own quota, the player's log takes the place of its own oldest, b1, and the others keep theirs.
            reopened.AddLog(2, Text("b4"));
            Assert.Equal(["a4", "a5"], Kept(reopened, 1));
            Assert.Equal(["b2", "b3", "b4"], Kept(reopened, 2));
        }
    }

    [Fact]
    public async Task One_player_sending_logs_in_a_loop_keeps_its_quota_and_its_newest_logs()
    {
        string db = Path.Combine(_folder, "server.db");
        await using var server = await ReferenceServer.StartAsync(new ServerOptions { Port = 0, DatabasePath = db, SentLogs = new LogQuota(1 << 20, 2 << 20) });
        using var wire = new RawWire(server.Address);
        var auth = await wire.LoginAsync("log-flood-device-0001");
        for (int i = 0; i < 30; i++)
        {
            var (_, code, _) = await wire.SendAsync("ProfileService/SendLog", RawWire.Arg(i.ToString("D3") + new string('l', 100_000)));
            Assert.Equal((int)ResponseCode.OK, code);
        }
        var kept = ((SqliteServerStore)server.Store).LogsOf(auth.PlayerId);
        // Ten logs of 100 003 bytes and their rows fit in 1 MiB; the ten newest are kept.
        Assert.Equal(Enumerable.Range(20, 10).Select(i => i.ToString("D3")), kept.Select(t => t[..3]));
    }
}
