using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Korv;
using Korv.Server;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Server.Tests;

public class ServerKillTests
{
    private static string ServerDll()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Server.dll");
        Assert.True(File.Exists(dll), "Server.dll beside the tests");
        return dll;
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    [Fact]
    public async Task A_server_killed_while_commits_arrive_keeps_the_last_committed_profile_whole()
    {
        string folder = Directory.CreateTempSubdirectory("korv-kill-").FullName;
        string db = Path.Combine(folder, "server.db");
        int port = FreePort();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ServerDll(), "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--db", db }) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        try
        {
            // Wait for it to listen.
            var until = DateTime.UtcNow.AddSeconds(30);
            while (true)
            {
                try
                {
                    using var c = new TcpClient();
                    c.Connect(IPAddress.Loopback, port);
                    break;
                }
                catch (SocketException) when (DateTime.UtcNow < until)
                {
                    Thread.Sleep(50);
                }
            }

            await using var kit = await ServerKit.StartAsync();
            kit.Service.Config.BaseUrl = $"127.0.0.1:{port}";
            var auth = kit.Login("kill-test-device-000001");

            // Commit ever larger profiles one after another; kill the server in the middle of one.
            string baseId = "";
            int accepted = 0;
            var payload = new byte[256 * 1024];
            for (int i = 0; i < 40; i++)
            {
                var versioned = new VersionedPlayerProfileData
                {
                    Version = new PlayerProfileVersion { BaseCommitId = baseId, CommitId = "commit-" + i },
                    Data = new PlayerProfileData { Name = "Player " + i, SerializedLootData = payload },
                };
                byte[] bytes = Zovev.SerializeNoCompression(versioned);
                if (i == 12)
                {
                    // The kill lands while this commit is on its way.
                    ThreadPool.QueueUserWorkItem(_ => { Thread.Sleep(2); process.Kill(); });
                }
                var (response, code) = kit.Call<UpdatePlayerProfileResponse>(cb => kit.Profile.UpdatePlayerProfile(bytes, false, cb));
                if (code != ResponseCode.OK) break;
                Assert.Equal(UpdatePlayerProfileResponse.Code.Ok, response.Result);
                baseId = "commit-" + i;
                accepted = i + 1;
            }
            process.WaitForExit(10_000);
            Assert.True(process.HasExited);
            Assert.InRange(accepted, 12, 13);

            // The database opens again and holds a whole profile: the last one answered, or the one the kill hit.
            using var store = new SqliteServerStore(db);
            var stored = store.GetProfile(auth.PlayerId);
            Assert.NotNull(stored);
            var record = Zovev.Deserialize<VersionedPlayerProfileData>(stored!.Data);
            Assert.Equal(stored.CommitId, record.Version.CommitId);
            Assert.Equal(256 * 1024, record.Data!.SerializedLootData!.Length);
            Assert.Contains(stored.CommitId, new[] { "commit-" + (accepted - 1), "commit-" + accepted });
        }
        finally
        {
            if (!process.HasExited) process.Kill();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
