using System.Net.Sockets;
using Desktop;
using Engine;

namespace Desktop.Tests;

/// <summary>
/// The program begins the in-process server's start before the window opens; the game's start-up
/// then asks for the start and must get that one, listening, not a second server beside it.
/// </summary>
[Collection(InProcess.Name)]
public class InProcessServerTests
{
    private static bool Listens(string address)
    {
        var uri = new Uri("http://" + address);
        using var client = new TcpClient();
        try
        {
            client.Connect(uri.Host, uri.Port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    [Fact]
    public async Task The_start_begun_ahead_is_the_one_the_game_takes_and_a_start_after_a_stop_is_new()
    {
        string dir = Path.Combine(Path.GetTempPath(), "korv-server-" + Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(dir);
        try
        {
            var server = new InProcessServer();
            server.BeginStart();
            string address = await server.StartAsync();
            Assert.True(Listens(address));

            await server.DisposeAsync();
            // Nothing else was started beside it: with it stopped, nothing answers there.
            Assert.False(Listens(address));

            // A start after the stop (an input script's "server start") listens again on the same port.
            string again = await server.StartAsync();
            Assert.Equal(address, again);
            Assert.True(Listens(again));
            await server.DisposeAsync();
        }
        finally
        {
            Application.SetPersistentDataPath(null);
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
                // The store's file may still be closing; the temporary folder is the system's to clear.
            }
        }
    }

    /// <summary>
    /// An input script's <c>server</c> step sets the running server's answer to one method, an HTTP error status
    /// with no body as a crashed handler or a proxy gives it, and clears it; a status that is no error, or a code
    /// the protocol does not have, is refused with a line and sets nothing.
    /// </summary>
    [Fact]
    public async Task A_script_step_answers_one_method_with_an_http_error_status_until_it_clears_it()
    {
        string dir = Path.Combine(Path.GetTempPath(), "korv-server-" + Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(dir);
        var refused = new List<string>();
        void Heard(string message, string trace, EngineLogLevel level)
        {
            if (level == EngineLogLevel.Error) refused.Add(message);
        }
        EngineLog.MessageLogged += Heard;
        var server = new InProcessServer();
        try
        {
            string address = await server.StartAsync();
            using var http = new HttpClient();
            async Task<int> Status(string method)
            {
                using var answer = await http.PostAsync(new Uri($"http://{address}/{method}"), new ByteArrayContent([1, 2, 3]));
                return (int)answer.StatusCode;
            }
            const string SessionEnd = "ProfileService/SessionEnd", Commit = "ProfileService/UpdatePlayerProfile";
            // Answered by the server's own rules (a frame it cannot read): no HTTP error.
            int usual = await Status(SessionEnd);
            Assert.InRange(usual, 200, 299);

            InProcessServer.Control("status " + SessionEnd + " 500");
            Assert.Equal(500, await Status(SessionEnd));
            Assert.Equal(usual, await Status(Commit));
            InProcessServer.Control("status " + SessionEnd + " 413");
            Assert.Equal(413, await Status(SessionEnd));
            InProcessServer.Control("status " + Commit + " 200");
            InProcessServer.Control("code " + Commit + " NoSuchCode");
            InProcessServer.Control("code " + Commit + " 2");
            Assert.Equal(3, refused.Count(m => m.Contains("the server cannot", StringComparison.Ordinal)));
            Assert.Equal(usual, await Status(Commit));

            InProcessServer.Control("clear");
            Assert.Equal(usual, await Status(SessionEnd));
        }
        finally
        {
            EngineLog.MessageLogged -= Heard;
            await server.DisposeAsync();
            Application.SetPersistentDataPath(null);
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
                // The store's file may still be closing; the temporary folder is the system's to clear.
            }
        }
    }

    /// <summary>
    /// The database is opened beside the making of the server's options; a start whose options fail
    /// (the bundle folder cannot be made) fails with that failure and leaves the database closed.
    /// </summary>
    [Fact]
    public async Task A_start_whose_options_fail_closes_the_database_it_opened_ahead()
    {
        string dir = Path.Combine(Path.GetTempPath(), "korv-server-" + Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(dir);
        try
        {
            string folder = Path.Combine(dir, "Server");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "bundles"), "a file where the bundle folder goes");
            var server = new InProcessServer();

            await Assert.ThrowsAnyAsync<IOException>(server.StartAsync);

            // Made ahead, then closed: with no connection left, the database keeps no write-ahead log.
            Assert.True(File.Exists(Path.Combine(folder, "server.db")));
            Assert.False(File.Exists(Path.Combine(folder, "server.db-wal")));
            Assert.Null(server.Server);
        }
        finally
        {
            Application.SetPersistentDataPath(null);
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_server_error_that_comes_again_with_only_its_time_changed_is_told_once()
    {
        // Only this test's lines are counted: a server of an earlier test may still be logging from a handler its stop
        // did not wait for, on a thread of its own.
        var told = new List<string>();
        var before = OstrelLog.Log.Callback;
        OstrelLog.Log.Callback = (_, _, line) =>
        {
            if (!line.Contains("'database or disk is full'", StringComparison.Ordinal)) return;
            lock (told) told.Add(line);
        };
        try
        {
            var server = new InProcessServer();
            const string full = "server error: ProfileService/UpdatePlayerProfile failed: SqliteException: SQLite Error 13: 'database or disk is full'.";
            for (int second = 10; second < 40; second++)
            {
                server.ReportOnce($"2026-12-30 16:59:{second} {full}");
                if (second == 20) server.ReportOnce($"2026-12-30 16:59:{second} server error: AuthService/Auth failed: SqliteException: SQLite Error 13: 'database or disk is full'.");
            }
            Assert.Equal(2, told.Count);
            Assert.Contains(full, told[0], StringComparison.Ordinal);
            Assert.Contains("AuthService/Auth", told[1], StringComparison.Ordinal);
        }
        finally
        {
            OstrelLog.Log.Callback = before;
        }
    }
}
