using System.Diagnostics;
using System.Globalization;

namespace Desktop.Tests;

/// <summary>
/// The headless game run as a child process whose output lines are gathered as they come, with
/// waits that are bounded: a wait that runs out fails at once with the child's last lines, so a
/// run that went wrong says how rather than hanging the suite.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    /// <summary>
    /// How long a wait for the game may last before it counts as lost: every wait of a test on its game (a line, its
    /// end) may span the game's start, which a loaded machine makes minutes long, so each is the hang guard of a whole
    /// run of the executable.
    /// </summary>
    public static TimeSpan Guard => WindowRunner.HangGuard;

    // The room the game takes in the test run, given back when it is disposed.
    private readonly MemoryRoom.Lease _room;

    private readonly List<string> _lines = [];
    private readonly List<Awaited> _awaited = [];
    private readonly TaskCompletionSource _stdoutClosed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _stderrClosed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<string> _stdout = [];
    private readonly List<string> _stderr = [];

    // A line waited for: its text, how many more lines holding it are to come, and the wait's end.
    private sealed class Awaited(string text, int count)
    {
        public string Text { get; } = text;
        public int Left { get; set; } = count;
        public TaskCompletionSource Seen { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public Process Process { get; }

    public int Id => Process.Id;

    /// <summary>
    /// Starts <c>dotnet Desktop.dll ARGS --data-dir DATA</c>; <paramref name="wrapper"/> is a
    /// command (and its arguments) the game is started through, which ends by running it in its
    /// own process (env, or a shell that execs it); <paramref name="setUp"/> may change its
    /// environment.
    /// </summary>
    public GameProcess(string data, IReadOnlyList<string> args, IReadOnlyList<string>? wrapper = null, Action<ProcessStartInfo>? setUp = null)
    {
        var command = new List<string>(wrapper ?? []) { "dotnet", WindowRunner.DesktopDll };
        command.AddRange(WindowRunner.WithTutorialChoice(args));
        command.AddRange(["--data-dir", data]);
        var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        setUp?.Invoke(psi);
        Process = new Process { StartInfo = psi };
        Process.OutputDataReceived += (_, e) => OnLine(e.Data, stdout: true);
        Process.ErrorDataReceived += (_, e) => OnLine(e.Data, stdout: false);
        // The room is taken before the process starts (and a display the test started for it took it before that).
        _room = MemoryRoom.Take(forTest: true);
        try
        {
            Process.Start();
            _room.Add(Process.Id);
        }
        catch
        {
            _room.Dispose();
            Process.Dispose();
            throw;
        }
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    /// <summary>A set-up that opens the game's window on <paramref name="display"/> (and on no Wayland display of the tests' own).</summary>
    public static Action<ProcessStartInfo> OnDisplay(WindowRunner.VirtualDisplay display) => psi =>
    {
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["DISPLAY"] = display.Name;
    };

    /// <summary>
    /// A set-up that opens the game's window on <paramref name="display"/> as <c>./play</c> starts a game where there is no
    /// display: no DISPLAY, and the number of the display it started in the file <paramref name="numberFile"/>, written here.
    /// </summary>
    public static Action<ProcessStartInfo> OnPlaysOwnDisplay(WindowRunner.VirtualDisplay display, string numberFile)
    {
        File.WriteAllText(numberFile, display.Name.TrimStart(':') + "\n");
        return psi =>
        {
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.Environment.Remove("DISPLAY");
            psi.Environment[Backend.PendingDisplay.FileVariable] = numberFile;
        };
    }

    private void OnLine(string? line, bool stdout)
    {
        if (line is null)
        {
            (stdout ? _stdoutClosed : _stderrClosed).TrySetResult();
            return;
        }
        lock (_lines)
        {
            _lines.Add(line);
            (stdout ? _stdout : _stderr).Add(line);
            foreach (var awaited in _awaited)
                if (line.Contains(awaited.Text, StringComparison.Ordinal) && --awaited.Left <= 0) awaited.Seen.TrySetResult();
        }
    }

    /// <summary>Every line so far, standard output and errors in the order they came.</summary>
    public string[] Lines
    {
        get { lock (_lines) return [.. _lines]; }
    }

    /// <summary>The lines of standard output so far.</summary>
    public string[] Output
    {
        get { lock (_lines) return [.. _stdout]; }
    }

    /// <summary>The lines of standard errors so far.</summary>
    public string[] Errors
    {
        get { lock (_lines) return [.. _stderr]; }
    }

    /// <summary>Waits until <paramref name="count"/> lines holding <paramref name="text"/> have come (one unless given).</summary>
    public async Task WaitForLineAsync(string text, int count = 1)
    {
        Awaited awaited;
        lock (_lines)
        {
            int seenSoFar = _lines.Count(l => l.Contains(text, StringComparison.Ordinal));
            if (seenSoFar >= count) return;
            awaited = new Awaited(text, count - seenSoFar);
            _awaited.Add(awaited);
        }
        var exited = Process.WaitForExitAsync();
        var first = await Task.WhenAny(awaited.Seen.Task, exited, Task.Delay(Guard));
        if (first == awaited.Seen.Task) return;
        string lines = count == 1 ? $"\"{text}\"" : $"{count} lines \"{text}\"";
        throw new TimeoutException(Failure(first == exited
            ? $"the game ended (code {Process.ExitCode}) before writing {lines}"
            : $"no {(count == 1 ? "line " : "")}{lines} within {Guard.TotalSeconds} s"));
    }

    /// <summary>Waits for the game to end and its output to be read; returns its exit code.</summary>
    public async Task<int> WaitForExitAsync()
    {
        var all = Task.WhenAll(Process.WaitForExitAsync(), _stdoutClosed.Task, _stderrClosed.Task);
        if (await Task.WhenAny(all, Task.Delay(Guard)) != all)
            throw new TimeoutException(Failure($"the game did not end within {Guard.TotalSeconds} s"));
        return Process.ExitCode;
    }

    /// <summary>
    /// The game's time and the run's wall-clock time a headless run's end line tells ("headless: scene S, N frames, G s
    /// game time, W s"), with the line; fails the test where the run printed no such line.
    /// </summary>
    public (double GameTime, double RunTime, string Line) HeadlessTimes()
    {
        string summary = Assert.Single(Output, l => l.StartsWith("headless: ", StringComparison.Ordinal));
        var figures = System.Text.RegularExpressions.Regex.Match(summary, @", (\d+\.\d+) s game time, (\d+\.\d+) s$");
        Assert.True(figures.Success, summary);
        return (double.Parse(figures.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(figures.Groups[2].Value, CultureInfo.InvariantCulture), summary);
    }

    /// <summary>Whether the game's process ignores a signal, as its status under /proc says (Linux).</summary>
    public bool Ignores(int signal) => SignalMask(File.ReadAllLines($"/proc/{Id}/status"), "SigIgn:", signal);

    /// <summary>Whether this test process ignores a signal, as it inherited it from what started the suite.</summary>
    public static bool SuiteIgnores(int signal) => SignalMask(File.ReadAllLines("/proc/self/status"), "SigIgn:", signal);

    private static bool SignalMask(string[] status, string field, int signal)
    {
        string line = status.Single(l => l.StartsWith(field, StringComparison.Ordinal));
        ulong mask = ulong.Parse(line[field.Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return (mask & (1UL << (signal - 1))) != 0;
    }

    private string Failure(string what)
    {
        string[] lines = Lines;
        return $"{what}; its last lines:\n  " + string.Join("\n  ", lines.Skip(Math.Max(0, lines.Length - 20)));
    }

    public void Dispose()
    {
        try
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended between the look and the kill.
        }
        Process.Dispose();
        _room.Dispose();
    }
}
