using System.Diagnostics;
using System.Runtime.InteropServices;
using Desktop.Backend;
using Engine;

namespace Desktop.Tests;

[Collection(InProcess.Name)]
public partial class QuitSignalTests
{
    private const int Sigint = 2, Sigterm = 15;

    /// <summary>
    /// Whether <c>env --default-signal</c> is at hand (GNU env since 8.31), to start a game with a
    /// signal's default disposition where the suite itself was started ignoring it.
    /// </summary>
    internal static readonly Lazy<bool> EnvRestoresSignals = new(() =>
    {
        try
        {
            using var env = Process.Start(new ProcessStartInfo("env", ["--default-signal=INT", "true"]) { RedirectStandardError = true, UseShellExecute = false })!;
            env.StandardError.ReadToEnd();
            return env.WaitForExit(GameProcess.Guard) && env.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")] // the terminal was closed
    public async Task A_quit_signal_ends_the_run_through_the_quit_path(int signal, string name)
    {
        if (!OperatingSystem.IsLinux()) return; // POSIX signals
        // A suite started in the background by a shell without job control (a scheduler, a
        // wrapper script, nohup) hands its processes SIGINT (or SIGHUP) ignored, and the game
        // rightly keeps that; the game is then started with the signal's default, as a game run
        // in a terminal has it.
        string[]? wrapper = GameProcess.SuiteIgnores(signal) && EnvRestoresSignals.Value ? ["env", "--default-signal=" + name[3..]] : null;
        var (lines, output) = await RunUntilSignalled(wrapper, signal);

        if (lines.Length == 0)
        {
            // The game ignores it all the same (an env without --default-signal): then what holds is
            // that it kept running, which the test of an ignored SIGINT checks; SIGTERM ended it.
            Assert.True(GameProcess.SuiteIgnores(signal), $"the game ignored {name} though the suite did not");
            return;
        }
        AssertQuitBy(name, lines, output);
        Assert.DoesNotContain(lines, l => l.Contains("received: quitting", StringComparison.Ordinal) && !l.Contains(name, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_game_started_with_SIGINT_ignored_keeps_running_through_it_and_quits_on_SIGTERM()
    {
        if (!OperatingSystem.IsLinux()) return; // POSIX signals
        // A background job of a shell without job control: Ctrl+C in its terminal is not for it.
        string[] ignoring = ["sh", "-c", "trap '' INT; exec \"$@\"", "sh"];
        string data = NewDataFolder("korv-sigign-");
        try
        {
            using var game = new GameProcess(data, ["--headless", "--frames", "2000000000", "--verbose"], ignoring);
            await game.WaitForLineAsync("Quit signals registered");
            Assert.True(game.Ignores(Sigint), "the shell did not start the game with SIGINT ignored");

            Assert.Equal(0, Libc.kill(game.Id, Sigint));
            Assert.Equal(0, Libc.kill(game.Id, Sigterm));

            Assert.Equal(0, await game.WaitForExitAsync());
            AssertQuitBy("SIGTERM", game.Lines, game.Output);
            Assert.DoesNotContain(game.Lines, l => l.Contains("SIGINT received", StringComparison.Ordinal));
        }
        finally
        {
            DeleteFolder(data);
        }
    }

    /// <summary>
    /// Starts the game, waits until it listens for quit signals and sends <paramref name="signal"/>.
    /// Returns its lines and output once it has quit; or, where the game ignores the signal, ends
    /// it with SIGTERM, checks that the ignored signal did nothing, and returns no lines.
    /// </summary>
    private static async Task<(string[] Lines, string[] Output)> RunUntilSignalled(string[]? wrapper, int signal)
    {
        string data = NewDataFolder("korv-signal-");
        try
        {
            using var game = new GameProcess(data, ["--headless", "--frames", "2000000000", "--verbose"], wrapper);
            await game.WaitForLineAsync("Quit signals registered");
            bool ignored = game.Ignores(signal);

            Assert.Equal(0, Libc.kill(game.Id, signal));
            if (ignored) Assert.Equal(0, Libc.kill(game.Id, Sigterm));

            Assert.Equal(0, await game.WaitForExitAsync());
            if (!ignored) return (game.Lines, game.Output);
            AssertQuitBy("SIGTERM", game.Lines, game.Output);
            Assert.Single(game.Lines, l => l.Contains("received: quitting", StringComparison.Ordinal));
            return ([], []);
        }
        finally
        {
            DeleteFolder(data);
        }
    }

    /// <summary>The run ended through the quit path on <paramref name="name"/>, long before its frames ran out.</summary>
    private static void AssertQuitBy(string name, string[] lines, string[] output)
    {
        string summary = Assert.Single(output, l => l.StartsWith("headless: ", StringComparison.Ordinal));
        Assert.Equal(summary, output[^1]);
        Assert.StartsWith("headless: scene game, ", summary);
        Assert.DoesNotContain("2000000000 frames", summary);
        Assert.Contains(lines, line => line.Contains(name + " received: quitting", StringComparison.Ordinal));
    }

    private static string NewDataFolder(string prefix) => Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));

    private static void DeleteFolder(string data)
    {
        try { Directory.Delete(data, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
    }

    [Fact]
    public async Task A_second_game_on_the_same_data_folder_ends_with_one_line_before_it_logs_in()
    {
        if (!OperatingSystem.IsLinux()) return; // POSIX signals end the first game
        string data = NewDataFolder("korv-second-");
        try
        {
            using var first = new GameProcess(data, ["--headless", "--frames", "2000000000", "--verbose"]);
            await first.WaitForLineAsync("Quit signals registered");
            await first.WaitForLineAsync("start-up: done");

            // The second game would run a server of its own on the first's database and log in as its
            // player: it ends before any of that, with one line and a code that says it did not run.
            using var second = new GameProcess(data, ["--headless", "--frames", "3"]);
            Assert.Equal(4, await second.WaitForExitAsync());
            string line = Assert.Single(second.Lines);
            Assert.Contains("is in use by another running game", line, StringComparison.Ordinal);
            Assert.Empty(second.Output);

            // The first game was never told it had been started elsewhere.
            Assert.False(first.Process.HasExited);
            Assert.DoesNotContain(first.Lines, l => l.Contains("game_running_on_other_device", StringComparison.Ordinal)
                || l.Contains("started on another device", StringComparison.Ordinal));
            Assert.Equal(0, Libc.kill(first.Id, Sigterm));
            Assert.Equal(0, await first.WaitForExitAsync());
        }
        finally
        {
            DeleteFolder(data);
        }
    }

    [Fact]
    public async Task A_failed_headless_start_and_a_data_folder_that_takes_no_writes_end_with_a_failing_code()
    {
        string data = NewDataFolder("korv-failed-");
        string blocked = NewDataFolder("korv-blocked-");
        try
        {
            // The server's database cannot be opened (a folder stands in its place): the start fails.
            Directory.CreateDirectory(Path.Combine(data, "Server", "server.db"));
            using (var failed = new GameProcess(data, ["--headless", "--frames", "3"]))
            {
                Assert.Equal(7, await failed.WaitForExitAsync());
                Assert.Contains(failed.Errors, l => l.Contains("server.db cannot be opened", StringComparison.Ordinal));
            }

            // A data folder named that cannot be made (a file stands where its parent should be), as good as a read-only
            // disk: refused with the options, one line that names it, before anything starts.
            File.WriteAllText(blocked, "a file");
            using var refused = new GameProcess(Path.Combine(blocked, "korv"), ["--headless", "--frames", "3"]);
            Assert.Equal(Program.RefusedExit, await refused.WaitForExitAsync());
            string line = Assert.Single(refused.Lines);
            Assert.Equal($"--data-dir needs a folder it can write in, got '{Path.Combine(blocked, "korv")}': '{blocked}' is a file, not a folder; {DesktopOptions.HelpPointer}", line);
        }
        finally
        {
            DeleteFolder(data);
            File.Delete(blocked);
        }
    }

    public static TheoryData<string> Unwatched => new()
    {
        "a window on ./play's virtual display", "a window run of frames", "a screenshot without frames", "a battle that builds itself",
        "a headless run of frames",
    };

    // A start that fails shows its dialog, whose one button exits; in a run nobody watches nobody presses it, so the run
    // ends by itself (a second after the dialog shows) with the failed start's code and the failure's line in the dialog's
    // words, its reason after them. A run that counts its frames (here far more than it reaches) ends so too, its end line
    // saying the start failed. The start fails fast here: the server's database cannot be opened.
    [Theory]
    [MemberData(nameof(Unwatched))]
    public async Task A_failed_start_in_a_run_nobody_watches_ends_with_the_failed_starts_code_and_its_line(string run)
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        string data = NewDataFolder("korv-unwatched-");
        string shot = data + ".png";
        try
        {
            Directory.CreateDirectory(Path.Combine(data, "Server", "server.db"));
            bool headless = run == "a headless run of frames";
            using var display = headless ? null : WindowRunner.VirtualDisplay.Start(1344, 784);
            string[] args = run switch
            {
                "a window run of frames" or "a headless run of frames" => ["--frames", "2000000000"],
                "a screenshot without frames" => ["--screenshot", shot],
                "a battle that builds itself" => ["--battle", "sPVE_1", "--battle-autobuild"],
                _ => [],
            };
            using var game = new GameProcess(data, [.. args, headless ? "--headless" : "--no-msaa"],
                setUp: display == null ? psi => psi.Environment.Remove("WAYLAND_DISPLAY")
                    : run == "a window on ./play's virtual display" ? GameProcess.OnPlaysOwnDisplay(display, data + ".display")
                    : GameProcess.OnDisplay(display));

            Assert.Equal(Program.StartupFailedExit, await game.WaitForExitAsync());
            string line = Assert.Single(game.Errors, l => l.Contains("could not start", StringComparison.Ordinal));
            Assert.StartsWith("The game could not start: The game server cannot be reached. ", line, StringComparison.Ordinal);
            Assert.EndsWith("(The local game server did not start: The database " + Path.Combine(data, "Server", "server.db") + " cannot be opened: it is a folder, not a file)", line, StringComparison.Ordinal);
            // A failure the game names reads as one, not as a crash.
            Assert.DoesNotContain(game.Errors, l => l.StartsWith("Exception: ", StringComparison.Ordinal) || l.StartsWith("Error: ", StringComparison.Ordinal));
            if (args.Contains("--frames")) Assert.Contains("start-up failed at its server stage", game.Output);
            // The picture of the frame it ended on: the dialog over the dimmed screen, the whole window.
            if (args.Contains("--screenshot")) Assert.Equal((1280, 720), (WindowRunner.LoadShot(shot).Width, WindowRunner.LoadShot(shot).Height));
        }
        finally
        {
            DeleteFolder(data);
            File.Delete(shot);
            File.Delete(data + ".display");
        }
    }

    // A window a person may be watching keeps the failed start's dialog until it is left (here by the quit signal), and
    // ends as a failed start then. Its console line reads as a run nobody watches has it, the dialog's words with the
    // reason after them; the log file keeps its record of the error.
    [Fact]
    public async Task A_failed_start_in_a_window_a_person_may_watch_keeps_its_dialog_until_it_is_left()
    {
        if (!OperatingSystem.IsLinux()) return; // POSIX signals
        string data = NewDataFolder("korv-watched-");
        try
        {
            Directory.CreateDirectory(Path.Combine(data, "Server", "server.db"));
            using var display = WindowRunner.VirtualDisplay.Start(1344, 784);
            using var game = new GameProcess(data, ["--no-msaa"], setUp: GameProcess.OnDisplay(display));
            await game.WaitForLineAsync("The game could not start: The game server cannot be reached. ");
            // Well past the second in which a run nobody watches ends.
            await Task.Delay(TimeSpan.FromSeconds(3));
            Assert.False(game.Process.HasExited);

            Assert.Equal(0, Libc.kill(game.Id, Sigterm));
            Assert.Equal(Program.StartupFailedExit, await game.WaitForExitAsync());
            string line = Assert.Single(game.Errors, l => l.Contains("could not start", StringComparison.Ordinal));
            Assert.StartsWith("The game could not start: The game server cannot be reached. ", line, StringComparison.Ordinal);
            Assert.Contains(Directory.GetFiles(Path.Combine(data, "Logs")).SelectMany(File.ReadAllLines),
                l => l.Contains("[Client] [Error] " + line, StringComparison.Ordinal));
        }
        finally
        {
            DeleteFolder(data);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_start_that_is_failing_when_its_run_ends_ends_with_the_failed_starts_code(bool bySigterm)
    {
        if (!OperatingSystem.IsLinux()) return; // POSIX signals
        string data = NewDataFolder("korv-failing-");
        string script = data + ".script";
        try
        {
            // The server stops half-way through the bundle check: the start waits for the player's retry.
            File.WriteAllLines(script,
            [
                "1 server stall-bundles-after 0", "+1 wait bundles-progress:49", "+1 server stop",
                "+1 wait bundles-retry", "+0 mark bundles-retry",
            ]);
            // Ended by SIGTERM, or by its frames running out (they count from the retry's dialog on).
            using var game = new GameProcess(data, ["--headless", "--frames", bySigterm ? "2000000000" : "30", "--input-script", script]);
            await game.WaitForLineAsync("point bundles-retry");

            if (bySigterm) Assert.Equal(0, Libc.kill(game.Id, Sigterm));
            Assert.Equal(7, await game.WaitForExitAsync());
            // With a line that says why.
            Assert.Contains(game.Errors, l => l.StartsWith("Start-up was failing: ", StringComparison.Ordinal) && l.Contains("the bundle check waited for its retry", StringComparison.Ordinal));
        }
        finally
        {
            DeleteFolder(data);
            File.Delete(script);
        }
    }

    [Fact]
    public void A_quit_asked_from_another_thread_quits_on_the_main_thread_once()
    {
        World.Reset();
        int mainThread = Environment.CurrentManagedThreadId;
        var quitThreads = new List<int>();
        Application.Quitting += () => quitThreads.Add(Environment.CurrentManagedThreadId);
        var options = DesktopOptions.Parse(["--headless", "--frames", "100000"]);
        try
        {
            int code = HeadlessHost.Run(options, _ => new SceneObject("asker").AddComponent<AskFromAnotherThread>());

            Assert.Equal(0, code);
            Assert.Equal([mainThread], quitThreads);
            Assert.Equal(3, Time.FrameCount);
            Assert.True(Application.QuitRequested);
        }
        finally
        {
            World.Reset();
        }
    }

    private sealed class AskFromAnotherThread : Behaviour
    {
        protected override void Update()
        {
            if (Time.FrameCount != 3) return;
            var asker = new Thread(Application.RequestQuit);
            asker.Start();
            asker.Join();
        }
    }
}
