/*
 * Runs the server program as a child process, because signals, exit codes and a sudden kill can
 * only be observed from outside. StartServer is for servers that must come up and returns once the
 * first line is printed; RunUntilItRefusesToStart is for those that must exit with code 1 and one
 * error line. Tests that need the address take it from the first printed line, then talk to the
 * server over the wire. Once the process has ended, the test may open its database directly to see
 * what was kept. Temporary folders are removed in finally blocks, after any server still running
 * has been killed.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Korv;
using Korv.Server;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Server.Tests;

public partial class ServerKillTests
{
    /// <summary>
    /// Process.Kill ends a process on Unix without letting it clean up, so a polite stop needs the
    /// C library's kill. It returns 0 when the signal was sent. LibraryImport generates the body,
    /// which is why the class is partial.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int SendSignal(int pid, int signal);

    private const int SIGTERM = 15;

    /// <summary>Starts the server program and waits for its first line (it prints it once it listens).</summary>
    private static (Process Process, List<string> Lines) StartServer(string db, params string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ServerDll(), "--db", db }.Concat(extra)) psi.ArgumentList.Add(a);
        var process = Process.Start(psi)!;
        // Filled by the output handler on another thread, hence the lock. The line is added before
        // the task completes, so the first entry is there when this method returns.
        var lines = new List<string>();
        var first = new TaskCompletionSource();
        process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the stream, not an empty line.
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            // Runs for each line; SetResult would throw on the second one.
            first.TrySetResult();
        };
        process.BeginOutputReadLine();
        // No handler listens to standard error, but it is still read so that a full pipe cannot
        // block the server.
        process.BeginErrorReadLine();
        // A server that cannot start exits; the limit only stops a hang, so a loaded machine's slow start is waited for.
        var exited = process.WaitForExitAsync();
        // WaitAny gives the index of the finished task, or -1 when the time ran out. The next
        // assertion then tells a server that is up from one that ended without printing anything.
        Assert.True(Task.WaitAny([first.Task, exited], TimeSpan.FromMinutes(10)) >= 0, "the server printed its address or exited");
        Assert.True(first.Task.IsCompleted, "the server printed its address before it exited");
        return (process, lines);
    }

    [Fact]
    public async Task SIGTERM_stops_the_server_cleanly_and_keeps_what_it_took()
    {
        string folder = Directory.CreateTempSubdirectory("korv-term-").FullName;
        string db = Path.Combine(folder, "server.db");
        var (process, lines) = StartServer(db, "--port", "0");
        using (process)
        {
            try
            {
                string address = lines[0].Split(' ')[2].TrimEnd(',');
                using var wire = new RawWire(address);
                var auth = await wire.LoginAsync("sigterm-device-000001");

                Assert.Equal(0, SendSignal(process.Id, SIGTERM));
                Assert.True(process.WaitForExit(60_000), "the server ended on SIGTERM");
                // The wait with a time limit can return before the last output has been handled.
                // This one also waits for the end of the redirected streams, so that "Stopped" is
                // in the list when it is checked.
                process.WaitForExit();
                Assert.Equal(0, process.ExitCode);
                Assert.Equal("Stopped", lines[^1]);
                // A clean close folds the write-ahead log back into the file and removes it.
                Assert.False(File.Exists(db + "-wal"));
                // Opened only after the server has ended; the session issued before the signal
                // must be found in the file.
                using var store = new SqliteServerStore(db);
                Assert.Equal(auth.PlayerId, store.FindSession(Convert.ToBase64String(auth.SessionId!))!.PlayerId);
            }
            finally
            {
                if (!process.HasExited) process.Kill();
                // A folder that cannot be removed is left behind, so that the cleanup does not
                // hide the test's own result.
                try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
            }
        }
    }

    [Theory]
    [InlineData("127.0.0.1", false)]
    [InlineData("0.0.0.0", true)]
    public void The_server_prints_the_address_it_binds_and_warns_when_it_is_not_the_loopback(string bind, bool warns)
    {
        string folder = Directory.CreateTempSubdirectory("korv-bind-").FullName;
        var (process, lines) = StartServer(Path.Combine(folder, "server.db"), "--port", "0", "--bind", bind);
        using (process)
        {
            try
            {
                Assert.StartsWith($"Listening on {bind}:", lines[0]);
                // The server is stopped before its lines are searched: the warning may follow the
                // first line, and its absence can only be judged once the output is complete.
                Assert.True(SendSignal(process.Id, SIGTERM) == 0 && process.WaitForExit(60_000));
                process.WaitForExit();
                // The warning must name the bound address, and on the loopback there must be none.
                Assert.Equal(warns, lines.Any(l => l.StartsWith("Warning: ", StringComparison.Ordinal) && l.Contains(bind + ":", StringComparison.Ordinal)));
            }
            finally
            {
                if (!process.HasExited) process.Kill();
                try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
            }
        }
    }

    [Fact]
    public async Task A_start_up_data_file_that_cannot_be_read_is_told_and_the_server_does_not_start()
    {
        string folder = Directory.CreateTempSubdirectory("korv-start-").FullName;
        string missing = Path.Combine(folder, "none.bin");
        try
        {
            // Started here and not through RunUntilItRefusesToStart, which demands exit code 1;
            // unreadable start-up data ends with 2, like a bad command line.
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { ServerDll(), "--port", "0", "--start-data", missing }) psi.ArgumentList.Add(a);
            using var process = Process.Start(psi)!;
            var error = process.StandardError.ReadToEndAsync();
            // A server that started anyway would run on: it is stopped rather than waited for.
            if (!process.WaitForExit(300_000)) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Equal(2, process.ExitCode);
            Assert.Contains("The start-up data " + missing + " cannot be read", await error, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// An address the server cannot listen on (one this machine does not have, or a port another
    /// program holds) is told in one line, without a trace, and the server exits with 1.
    /// </summary>
    [Theory]
    [InlineData("an address this machine does not have")]
    [InlineData("a port in use")]
    public async Task An_address_the_server_cannot_listen_on_is_told_in_one_line_and_the_server_exits_with_1(string what)
    {
        string folder = Directory.CreateTempSubdirectory("korv-bad-bind-").FullName;
        // The constructor binds nothing yet; the port is taken by Start, and only in the case that
        // needs it. The listener lives until the end of the test, so the port stays taken while
        // the server tries it.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        string[] args;
        if (what == "a port in use")
        {
            holder.Start();
            // The listener asked for port 0, so the real number is known only after Start.
            args = ["--bind", "127.0.0.1", "--port", ((IPEndPoint)holder.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        }
        else args = ["--bind", "192.0.2.7", "--port", "0"]; // TEST-NET-1: documentation only, never a local address
        try
        {
            string line = await RunUntilItRefusesToStart(["--db", Path.Combine(folder, "server.db"), .. args]);
            Assert.StartsWith("The server cannot start: ", line);
            // "   at " is how a line of a .NET stack trace begins.
            Assert.DoesNotContain("   at ", line, StringComparison.Ordinal);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("a folder in its place")]
    [InlineData("a file that is no database")]
    [InlineData("another program's database")]
    public async Task A_database_that_cannot_be_opened_is_told_in_one_line_and_the_server_exits_with_1(string what)
    {
        string folder = Directory.CreateTempSubdirectory("korv-bad-db-").FullName;
        string db = Path.Combine(folder, "server.db");
        // The three cases fail in different ways: a folder cannot be opened as a file, plain text
        // has no SQLite header, and the other program's database is valid SQLite with a table that
        // is not the server's.
        if (what == "a folder in its place") Directory.CreateDirectory(db);
        else if (what == "another program's database")
        {
            // Without pooling, disposing the connection closes the file. That happens at the end
            // of this block, before the server is started on it.
            using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False");
            other.Open();
            using var create = other.CreateCommand();
            create.CommandText = "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT);";
            create.ExecuteNonQuery();
        }
        else File.WriteAllText(db, string.Concat(Enumerable.Repeat("not the server's database. ", 40)));
        try
        {
            string line = await RunUntilItRefusesToStart(["--port", "0", "--db", db]);
            // The message must name the database; the reason after the colon differs by case and
            // is left open.
            Assert.StartsWith($"The server cannot start: The database {db} cannot be opened: ", line);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Runs the server program with the arguments; it must end with code 1 and one error line, which is returned.</summary>
    private static async Task<string> RunUntilItRefusesToStart(string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ServerDll() }.Concat(args)) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        // Both streams are drained while the process runs, so that a full pipe cannot keep it from
        // exiting.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        // A server that started anyway would run on: it is stopped rather than waited for.
        if (!process.WaitForExit(120_000)) process.Kill(entireProcessTree: true);
        // After a Kill the process may still be ending, and ExitCode can be read only once it has.
        process.WaitForExit();
        string[] lines = (await error).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1, process.ExitCode);
        Assert.DoesNotContain("Listening", await output);
        // Assert.Single fails on no line or several, and otherwise returns the one line.
        return Assert.Single(lines);
    }

    private static string ServerDll()
    {
        // The program is expected in the tests' own output folder. If it is missing, the test
        // fails here with a clear message, not later as a server that did not start.
        string dll = Path.Combine(AppContext.BaseDirectory, "Server.dll");
        Assert.True(File.Exists(dll), "Server.dll beside the tests");
        return dll;
    }

    [Fact]
    public async Task A_server_killed_while_commits_arrive_keeps_the_last_committed_profile_whole()
    {
        string folder = Directory.CreateTempSubdirectory("korv-kill-").FullName;
        string db = Path.Combine(folder, "server.db");
        // The server picks its own port and prints it (a port picked here and handed over could be
        // taken by another run in between).
        var (process, lines) = StartServer(db, "--port", "0");
        using (process)
        try
        {
            string address = lines[0].Split(' ')[2].TrimEnd(',');
            int port = int.Parse(address[(address.LastIndexOf(':') + 1)..], System.Globalization.CultureInfo.InvariantCulture);

            await using var kit = await ServerKit.StartAsync();
            // The kit brings a server of its own, but here only its client is wanted. The address
            // must change before the log-in, so that player and session belong to the process that
            // will be killed.
            kit.Service.Config.BaseUrl = $"127.0.0.1:{port}";
            var auth = kit.Login("kill-test-device-000001");

            // Commit ever larger profiles one after another; kill the server in the middle of one.
            string baseId = "";
            // Counts the commits answered with OK, so the last one answered is "commit-" followed
            // by accepted - 1.
            int accepted = 0;
            // Goes along with each commit; its known length shows at the end whether the stored
            // profile is complete.
            var payload = new byte[256 * 1024];
            for (int i = 0; i < 40; i++)
            {
                // Each commit names the last accepted one as its base, so the commits form a
                // chain.
                var versioned = new VersionedPlayerProfileData
                {
                    Version = new PlayerProfileVersion { BaseCommitId = baseId, CommitId = "commit-" + i },
                    Data = new PlayerProfileData { Name = "Player " + i, SerializedLootData = payload },
                };
                // Uncompressed, because a run of equal bytes would otherwise shrink to almost
                // nothing and leave the kill little to interrupt.
                byte[] bytes = Zovev.SerializeNoCompression(versioned);
                // Commits 0 to 11 have been answered by now. The kill runs on another thread
                // because the call below blocks this one until its answer or failure.
                if (i == 12)
                {
                    // The kill lands while this commit is on its way.
                    ThreadPool.QueueUserWorkItem(_ => { Thread.Sleep(2); process.Kill(); });
                }
                var (response, code) = kit.Call<UpdatePlayerProfileResponse>(cb => kit.Profile.UpdatePlayerProfile(bytes, false, cb));
                // The first call that fails after the kill ends the loop; its commit is not
                // counted.
                if (code != ResponseCode.OK) break;
                Assert.Equal(UpdatePlayerProfileResponse.Code.Ok, response.Result);
                baseId = "commit-" + i;
                accepted = i + 1;
            }
            process.WaitForExit(10_000);
            Assert.True(process.HasExited);
            // 12 if the kill came before the answer to commit-12, 13 if that answer still got
            // through and commit-13 failed.
            Assert.InRange(accepted, 12, 13);

            // The database opens again and holds a whole profile: the last one answered, or the one the kill hit.
            using var store = new SqliteServerStore(db);
            var stored = store.GetProfile(auth.PlayerId);
            Assert.NotNull(stored);
            var record = Zovev.Deserialize<VersionedPlayerProfileData>(stored!.Data);
            // The commit id stored beside the profile must match the one inside it, so the two
            // were written together.
            Assert.Equal(stored.CommitId, record.Version.CommitId);
            Assert.Equal(256 * 1024, record.Data!.SerializedLootData!.Length);
            // With 12 accepted, commit-11 is the last one answered, and commit-12 may have been
            // stored although its answer was lost. An older commit would mean that an answered one
            // had disappeared.
            Assert.Contains(stored.CommitId, new[] { "commit-" + (accepted - 1), "commit-" + accepted });
        }
        finally
        {
            if (!process.HasExited) process.Kill();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
