using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>
/// <c>./play</c> without a display opens the game on a virtual display of its own: runs started at the same moment
/// each get one, and it stays up for the whole run. The script runs from a copy of the repository's <c>play</c> in a
/// folder of its own, with a stand-in for <c>dotnet</c> that builds nothing and, as the game, awaits the display the
/// script started beside it, says which display it has and whether that display's server answers through the run
/// (or, told <c>--until-ended</c>, stays until a signal ends it).
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed partial class PlayDisplayTests() : WindowTestFolder("korv-play-display-")
{
    private const int Runs = 24;

    private const int Sighup = 1, Sigint = 2, Sigkill = 9, Sigterm = 15;

    // Set on a run's ./play and so inherited by all it starts: what is left of the run is what still has it.
    private const string RunMark = "KORV_PLAY_TEST_RUN";

    private static string RepoPlay()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string play = Path.Combine(dir.FullName, "play");
            if (File.Exists(play) && File.Exists(Path.Combine(dir.FullName, "Korv.slnx"))) return play;
        }
        throw new FileNotFoundException("the repository's play script was not found above " + AppContext.BaseDirectory);
    }

    private static void Script(string path, string text)
    {
        File.WriteAllText(path, text.Replace("\r\n", "\n", StringComparison.Ordinal));
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    // A folder the copied script takes for the repository: a built game, no sources to build and no icons to fetch.
    private string Tree()
    {
        string root = Directory.CreateDirectory(Path.Combine(Dir, "tree")).FullName;
        File.Copy(RepoPlay(), Path.Combine(root, "play"));
        File.SetUnixFileMode(Path.Combine(root, "play"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string bin = Directory.CreateDirectory(Path.Combine(root, "src/Desktop/bin/Release/net10.0")).FullName;
        File.WriteAllText(Path.Combine(bin, "Desktop.dll"), "");
        Directory.CreateDirectory(Path.Combine(root, "content"));
        File.WriteAllText(Path.Combine(root, "Directory.Build.props"), "");
        File.WriteAllText(Path.Combine(root, "Directory.Packages.props"), "");
        string ci = Directory.CreateDirectory(Path.Combine(root, ".ci")).FullName;
        Script(Path.Combine(ci, "install-deps"), "#!/bin/sh\nexit 0\n");
        // What the game's build reads, as the script checks it against its last build; the display's keeper's way of
        // telling a process by its id and start time.
        foreach (string script in new[] { "sources-stamp", "started" })
            Script(Path.Combine(ci, script), File.ReadAllText(Path.Combine(Path.GetDirectoryName(RepoPlay())!, ".ci", script)));
        // The game's stand-in: its display, then whether the display's server still answers two seconds on.
        string tools = Directory.CreateDirectory(Path.Combine(Dir, "bin")).FullName;
        Script(Path.Combine(tools, "dotnet"), """
            #!/bin/bash
            [ "$1" = build ] && exit 0
            # As the game's window does: the display is the number its server writes once it takes clients.
            while [ -z "$DISPLAY" ] && ! grep -q . "$KORV_DISPLAY_FILE" 2>/dev/null; do sleep 0.01; done
            [ -z "$DISPLAY" ] && DISPLAY=":$(head -n 1 "$KORV_DISPLAY_FILE")" && export DISPLAY
            echo "game $$"
            echo "display $DISPLAY"
            case " $* " in *" --until-ended "*) exec sleep 600 ;; esac
            sleep 2
            if xdpyinfo >/dev/null 2>&1; then echo "answers $DISPLAY"; else echo "lost $DISPLAY"; fi
            """);
        return root;
    }

    [Fact]
    public async Task Runs_started_at_once_each_get_a_display_of_their_own_that_lasts_the_run()
    {
        string root = Tree();
        string path = Path.Combine(Dir, "bin") + ":" + Environment.GetEnvironmentVariable("PATH");
        var runs = new List<(Process Process, Task<string> Out, Task<string> Err)>();
        try
        {
            for (int i = 0; i < Runs; i++)
            {
                var psi = new ProcessStartInfo(Path.Combine(root, "play")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                psi.ArgumentList.Add("--frames");
                psi.ArgumentList.Add("10");
                psi.Environment.Remove("DISPLAY");
                psi.Environment.Remove("WAYLAND_DISPLAY");
                psi.Environment["PATH"] = path;
                var p = Process.Start(psi)!;
                runs.Add((p, p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync()));
            }
            var displays = new List<string>();
            foreach (var (p, output, errors) in runs)
            {
                using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(2));
                await p.WaitForExitAsync(guard.Token);
                string text = await output, error = await errors;
                Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {text}{error}");
                string display = Regex.Match(text, @"^display (:\d+)$", RegexOptions.Multiline).Groups[1].Value;
                Assert.True(display.Length > 0, "the game had no display: " + text + error);
                Assert.Contains("answers " + display, text);
                displays.Add(display);
            }
            Assert.Equal(Runs, displays.Distinct().Count());
        }
        finally
        {
            foreach (var (p, _, _) in runs)
            {
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                p.Dispose();
            }
        }
    }

    /// <summary>
    /// However a run without a display ends, nothing of it stays: not its display's server, nor anything that watched
    /// over it, nor a file it made. The run is started in a process group of its own, as a terminal's job or a job
    /// runner's is, and ended by the game's own exit, by a signal to the whole group (a closed terminal sends SIGHUP,
    /// Ctrl+C SIGINT, a job runner or process manager SIGTERM or SIGKILL) or by one to the game alone.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]          // the game ends by itself
    [InlineData(true, Sighup)]
    [InlineData(true, Sigint)]
    [InlineData(true, Sigterm)]
    [InlineData(true, Sigkill)]
    [InlineData(false, Sighup)]
    [InlineData(false, Sigint)]
    [InlineData(false, Sigterm)]
    [InlineData(false, Sigkill)]
    public Task Nothing_of_a_run_stays_once_its_game_has_ended(bool toGroup, int signal) => RunAndEnd(toGroup, signal, collected: true);

    /// <summary>
    /// A game killed while its parent does not collect its exit status (a stopped or careless parent) has ended all
    /// the same, though its process id stays taken: its display goes as well.
    /// </summary>
    [Fact]
    public Task A_killed_game_whose_parent_does_not_collect_it_takes_its_display_along() => RunAndEnd(false, Sigkill, collected: false);

    // Starts ./play without a display in a process group of its own and ends it (by the game's own exit when no signal
    // is given), then waits for nothing of the run to be left. An uncollected game is started by a parent that never
    // waits for its children.
    private async Task RunAndEnd(bool toGroup, int signal, bool collected)
    {
        // A suite started with the signal ignored hands it on ignored; the run then starts with the signal's default,
        // as one in a terminal has it, where env can do that.
        bool restore = QuitSignalTests.EnvRestoresSignals.Value;
        if (signal != 0 && signal != Sigkill && GameProcess.SuiteIgnores(signal) && !restore) return;
        string root = Tree();
        string temp = Directory.CreateDirectory(Path.Combine(Dir, "tmp")).FullName;
        string mark = Guid.NewGuid().ToString("N");
        var psi = new ProcessStartInfo(collected ? "setsid" : "sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!collected) foreach (string a in new[] { "-c", "setsid \"$@\" & exec sleep 600", "sh" }) psi.ArgumentList.Add(a);
        if (restore) foreach (string a in new[] { "env", "--default-signal=HUP,INT,TERM" }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(Path.Combine(root, "play"));
        foreach (string a in signal == 0 ? new[] { "--frames", "10" } : ["--until-ended"]) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["PATH"] = Path.Combine(Dir, "bin") + ":" + Environment.GetEnvironmentVariable("PATH");
        psi.Environment["TMPDIR"] = temp;
        psi.Environment[RunMark] = mark;
        using var run = Process.Start(psi)!;
        try
        {
            var output = new StringBuilder();
            Task<string> errors = run.StandardError.ReadToEndAsync();
            using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            // The game has its display: the run is under way, with all it started for it.
            while (await run.StandardOutput.ReadLineAsync(guard.Token) is { } line)
            {
                output.AppendLine(line);
                if (line.StartsWith("display :", StringComparison.Ordinal)) break;
            }
            // (What it wrote to its errors is there once it ended.)
            if (!output.ToString().Contains("display :", StringComparison.Ordinal)) Assert.Fail("the game had no display: " + output + await errors);
            Assert.Contains(Left(mark), p => p.EndsWith(" Xvfb", StringComparison.Ordinal));
            Assert.NotEmpty(Directory.EnumerateFileSystemEntries(temp));
            // setsid made ./play, and so the game it became, the leader of the run's process group.
            int game = int.Parse(Regex.Match(output.ToString(), @"^game (\d+)$", RegexOptions.Multiline).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            if (collected) Assert.Equal(run.Id, game);

            if (signal != 0) Assert.Equal(0, Libc.kill(toGroup ? -game : game, signal));
            if (collected)
            {
                output.Append(await run.StandardOutput.ReadToEndAsync(guard.Token));
                await run.WaitForExitAsync(guard.Token);
                if (signal == 0) Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {output}{await errors}");
            }

            // What watches over the server looks at the game now and then: a generous while for it on a busy machine.
            // (The parent that does not collect the game is not of the run.)
            var clock = Stopwatch.StartNew();
            List<string> left;
            while (((left = Left(mark, but: run.Id)).Count > 0 || Directory.EnumerateFileSystemEntries(temp).Any()) && clock.Elapsed < TimeSpan.FromMinutes(1))
                await Task.Delay(100);
            Assert.True(left.Count == 0, "still running after the game ended: " + string.Join(", ", left));
            Assert.Empty(Directory.EnumerateFileSystemEntries(temp));
            // The uncollected game still holds its id the while.
            if (!collected) Assert.Contains(") Z ", File.ReadAllText($"/proc/{game}/stat"), StringComparison.Ordinal);
        }
        finally
        {
            if (!run.HasExited) Libc.kill(collected ? -run.Id : run.Id, Sigkill);
            End(mark);
        }
    }

    // The run's processes still running, as "id name", but for the one given.
    private static List<string> Left(string mark, int but = 0)
    {
        byte[] entry = Encoding.UTF8.GetBytes("\0" + RunMark + "=" + mark + "\0");
        var left = new List<string>();
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int id) || id == but) continue;
            try
            {
                byte[] environment = [0, .. File.ReadAllBytes(Path.Combine(dir, "environ")), 0];
                if (environment.AsSpan().IndexOf(entry) < 0) continue;
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                // One that has ended and only waits for its parent to collect its exit status is not running.
                if (close + 2 < stat.Length && stat[close + 2] is 'Z' or 'X') continue;
                left.Add(id + " " + stat[(open + 1)..close]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // It ended while looked at.
            }
        }
        return left;
    }

    // Ends what a failed run left: its display's server asked first, so that it takes its lock and socket along.
    private static void End(string mark)
    {
        foreach (string process in Left(mark)) Libc.kill(int.Parse(process.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture), Sigterm);
        for (int i = 0; i < 50 && Left(mark).Count > 0; i++) Thread.Sleep(100);
        foreach (string process in Left(mark)) Libc.kill(int.Parse(process.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture), Sigkill);
    }

    [Fact]
    public async Task The_window_awaits_the_whole_number_the_server_writes_late()
    {
        string file = Path.Combine(Dir, "display");
        File.WriteAllText(file, "");
        var waiting = Task.Run(() => Backend.PendingDisplay.Wait(file, () => true, TimeSpan.FromMinutes(2)));
        await Task.Delay(50);
        // The number's first digit alone is not yet the number.
        File.WriteAllText(file, "1");
        await Task.Delay(50);
        File.WriteAllText(file, "17\n");
        Assert.Equal(":17", await waiting);
    }

    [Theory]
    [InlineData("", null)]          // ended before it took clients: no display, and no waiting for one
    [InlineData("4", null)]         // ended while writing
    [InlineData("x\n", null)]      // not a number
    [InlineData("23\n", ":23")]    // wrote its number, then ended: the number stands
    public void A_server_that_ended_gives_what_it_wrote_at_once(string written, string? display)
    {
        string file = Path.Combine(Dir, "display");
        File.WriteAllText(file, written);
        Assert.Equal(display, Backend.PendingDisplay.Wait(file, () => false, TimeSpan.FromMinutes(10)));
    }

    [Fact]
    public async Task The_game_says_the_display_did_not_start_when_its_server_ended_without_a_number()
    {
        string file = Path.Combine(Dir, "display");
        File.WriteAllText(file, "");
        // A process that has ended stands for the server.
        using var ended = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        await ended.WaitForExitAsync();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { WindowRunner.DesktopDll, "--no-msaa", "--frames", "5", "--data-dir", Path.Combine(Dir, "data") }) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["KORV_DISPLAY_FILE"] = file;
        psi.Environment["KORV_DISPLAY_SERVER"] = ended.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var game = Process.Start(psi)!;
        Task<string> output = game.StandardOutput.ReadToEndAsync(), errors = game.StandardError.ReadToEndAsync();
        // It says so once it sees the server gone, not after the longest wait for a starting one: the game tells which
        // (its wall time, which counts the runtime's start on a loaded machine, would not).
        using var guard = new CancellationTokenSource(WindowRunner.HangGuard);
        await game.WaitForExitAsync(guard.Token);
        string text = await output + await errors;
        Assert.True(game.ExitCode == 2, $"exit code {game.ExitCode}: {text}");
        Assert.Contains("The virtual display did not start: its server ended before it took clients.", text);
    }
}
