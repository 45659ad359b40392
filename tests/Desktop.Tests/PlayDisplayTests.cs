using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>
/// <c>./play</c> without a display opens the game on a virtual display of its own: runs started at the same moment
/// each get one, and it stays up for the whole run. The script runs from a copy of the repository's <c>play</c> in a
/// folder of its own, with a stand-in for <c>dotnet</c> that builds nothing and, as the game, awaits the display the
/// script started beside it, says which display it has and whether that display's server answers through the run.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class PlayDisplayTests() : WindowTestFolder("korv-play-display-")
{
    private const int Runs = 24;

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
        // What the game's build reads, as the script checks it against its last build.
        Script(Path.Combine(ci, "sources-stamp"), File.ReadAllText(Path.Combine(Path.GetDirectoryName(RepoPlay())!, ".ci", "sources-stamp")));
        // The game's stand-in: its display, then whether the display's server still answers two seconds on.
        string tools = Directory.CreateDirectory(Path.Combine(Dir, "bin")).FullName;
        Script(Path.Combine(tools, "dotnet"), """
            #!/bin/bash
            [ "$1" = build ] && exit 0
            # As the game's window does: the display is the number its server writes once it takes clients.
            while [ -z "$DISPLAY" ] && ! grep -q . "$KORV_DISPLAY_FILE" 2>/dev/null; do sleep 0.01; done
            [ -z "$DISPLAY" ] && DISPLAY=":$(head -n 1 "$KORV_DISPLAY_FILE")" && export DISPLAY
            echo "display $DISPLAY"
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
        // It says so once it sees the server gone, not after the longest wait for a starting one.
        using var guard = new CancellationTokenSource(Backend.PendingDisplay.Limit - TimeSpan.FromSeconds(15));
        await game.WaitForExitAsync(guard.Token);
        string text = await output + await errors;
        Assert.True(game.ExitCode == 2, $"exit code {game.ExitCode}: {text}");
        Assert.Contains("The virtual display did not start.", text);
    }
}
