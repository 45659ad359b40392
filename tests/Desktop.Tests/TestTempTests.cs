using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Desktop.Backend;

namespace Desktop.Tests;

/// <summary>
/// The temporary folder a test run holds (<c>.ci/test-temp</c>), over a user's temporary folder of the test's own: the
/// folders of runs that ended go once nothing runs in them, with the sockets their killed displays left; a run's end
/// ends what still runs in its folder; a part that outlives its run removes the folder once it is the last.
/// </summary>
public sealed class TestTempTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-test-temp-").FullName;
    private readonly List<Process> _sleepers = [];
    private readonly List<string> _sockets = [];
    private readonly List<Socket> _listeners = [];

    private static string? Script => MemoryRoom.Script is { } room ? Path.Combine(Path.GetDirectoryName(room)!, "test-temp") : null;

    public void Dispose()
    {
        foreach (var sleeper in _sleepers)
        {
            try
            {
                if (!sleeper.HasExited) sleeper.Kill();
                sleeper.WaitForExit();
            }
            catch (InvalidOperationException)
            {
            }
            sleeper.Dispose();
        }
        foreach (var listener in _listeners) listener.Dispose();
        foreach (string socket in _sockets) File.Delete(socket);
        Directory.Delete(_dir, recursive: true);
    }

    // The run this test host is (its id and start time), which lives; one whose shell has ended (no process has that id);
    // one whose shell's id now names a process of another start.
    private static string Living => $"run-{Environment.ProcessId}-started-{ProcessStat.Started(Environment.ProcessId)}";

    private const string Ended = "run-99999999-started-5";

    /// <summary>How long a process that has ended may take to be reaped here: a hang guard only.</summary>
    private static readonly TimeSpan ReapBound = TimeSpan.FromMinutes(1);

    private static readonly string Reused = $"run-{Environment.ProcessId}-started-1";

    private string Folder(string run) => Directory.CreateDirectory(Path.Combine(_dir, "korv-test-run-" + run["run-".Length..])).FullName;

    // The folder a test host started by hand takes (tests/TestHostTemp.cs), named by the host as a run's is by its shell.
    private string HostFolder(string run) => Directory.CreateDirectory(Path.Combine(_dir, "korv-test-host-" + run["run-".Length..])).FullName;

    public static TheoryData<string, bool> Folders => new()
    {
        // What the folder is, whether a sweep removes it.
        { "a living run's", false },
        { "an ended run's, nothing running in it", true },
        { "an ended run's whose shell's id now names another process", true },
        { "an ended run's with a process still running in a folder of it", false },
        { "a folder of another name", false },
        { "a living test host's", false },
        { "an ended test host's", true },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_sweep_removes_the_folders_of_ended_runs_once_nothing_runs_in_them_and_says_so(string what, bool removed)
    {
        if (Script is null) return; // outside a checkout, or without /proc
        string folder = what switch
        {
            "a living run's" => Folder(Living),
            "an ended run's whose shell's id now names another process" => Folder(Reused),
            "a folder of another name" => Directory.CreateDirectory(Path.Combine(_dir, "korv-test-runs")).FullName,
            "a living test host's" => HostFolder(Living),
            "an ended test host's" => HostFolder(Ended),
            _ => Folder(Ended),
        };
        File.WriteAllText(Path.Combine(folder, "left.txt"), "what a test left");
        if (what.EndsWith("of it", StringComparison.Ordinal)) Sleep(Directory.CreateDirectory(Path.Combine(folder, "game-temp")).FullName);

        var (code, errors) = Run("sweep");

        Assert.Equal(0, code);
        Assert.Equal(!removed, Directory.Exists(folder));
        Assert.Equal(removed ? $"test-temp: removed the temporary folder {folder} of {what switch
        {
            "an ended run's whose shell's id now names another process" => Reused,
            "an ended test host's" => "the test host " + Ended["run-".Length..],
            _ => Ended,
        }}, which ended before it could remove it" : "", errors);
    }

    // A test host killed by hand leaves its folder with the games and displays it started running in it (a virtual
    // display never ends by itself), and the runtime's files it keeps in the user's temporary folder: the next sweep ends
    // what runs there, removes the folder and the host's own runtime files, and leaves those of a process that lives.
    [Fact]
    public void A_sweep_ends_what_a_killed_test_host_left_running_and_removes_its_folder_and_its_runtime_files()
    {
        if (Script is null) return;
        string folder = HostFolder(Ended);
        var display = Sleep(folder);
        var game = Sleep(Directory.CreateDirectory(Path.Combine(folder, "korv-window-test-game")).FullName);
        string[] hostFiles = ["clr-debug-pipe-99999999-5-in", "clr-debug-pipe-99999999-5-out", "dotnet-diagnostic-99999999-5-socket"];
        string living = $"dotnet-diagnostic-{Environment.ProcessId}-{ProcessStat.Started(Environment.ProcessId)}-socket";
        foreach (string file in hostFiles.Append(living)) File.WriteAllText(Path.Combine(_dir, file), "");

        var (code, errors) = Run("sweep");

        Assert.Equal(0, code);
        // The sweep returns once they have ended; the bound only leaves this host the time to reap them.
        Assert.True(display.WaitForExit(ReapBound) && game.WaitForExit(ReapBound), "what the host left running runs on");
        Assert.False(Directory.Exists(folder));
        Assert.All(hostFiles, f => Assert.False(File.Exists(Path.Combine(_dir, f)), f + " is left"));
        Assert.True(File.Exists(Path.Combine(_dir, living)), "the runtime's file of a living process went");
        Assert.Equal($"test-temp: removed the temporary folder {folder} of the test host {Ended["run-".Length..]}, which ended before it could remove it and ended the 2 processes it left running there", errors);
    }

    // The displays a run's tests started note their numbers in its folder; as the folder goes, the socket and the lock
    // file a killed display left go too, and those of a server (here the test, as one) that listens on its socket stay.
    [Fact]
    public void An_ended_runs_folder_goes_with_the_sockets_and_locks_its_killed_displays_left()
    {
        if (Script is null || !Directory.Exists("/tmp/.X11-unix")) return;
        string folder = Folder(Ended);
        var (stale, staleSocket) = Display(listening: false);
        var (live, liveSocket) = Display(listening: true);
        string staleLock = Lock(stale, 99999999), liveLock = Lock(live, Environment.ProcessId);
        foreach (int number in new[] { stale, live }) File.WriteAllText(Path.Combine(folder, $"display-{number}"), "");

        Assert.Equal(0, Run("sweep").Code);

        Assert.False(Directory.Exists(folder));
        Assert.False(File.Exists(staleSocket), "the socket of the killed display is left");
        Assert.False(File.Exists(staleLock), "the lock file of the killed display is left");
        Assert.True(File.Exists(liveSocket) && File.Exists(liveLock), "the socket or lock file of a display that lives went");
    }

    // The lock file a server of that display keeps, naming its process as an X server does.
    private string Lock(int number, int holder)
    {
        string path = $"/tmp/.X{number.ToString(CultureInfo.InvariantCulture)}-lock";
        _sockets.Add(path);
        File.WriteAllText(path, holder.ToString(CultureInfo.InvariantCulture).PadLeft(10) + "\n");
        return path;
    }

    // A run's end ends what runs in its folder (asked to: a sleeper ends at SIGTERM), and removes the folder; a process
    // of another temporary folder runs on.
    [Fact]
    public void A_runs_end_ends_what_runs_in_its_folder_and_removes_it()
    {
        if (Script is null) return;
        string folder = Folder(Living);
        var inside = Sleep(folder);
        var deeper = Sleep(Directory.CreateDirectory(Path.Combine(folder, "game-temp")).FullName);
        var outside = Sleep(Directory.CreateDirectory(Path.Combine(_dir, "other")).FullName);

        Assert.Equal(0, Run("end", folder).Code);

        Assert.False(Directory.Exists(folder));
        Assert.True(inside.WaitForExit(GameProcess.Guard) && deeper.WaitForExit(GameProcess.Guard));
        Assert.False(outside.HasExited, "a process of another folder was ended");
    }

    // A part that ends after its run's shell removes the run's folder once nothing runs in it; while the shell lives, or
    // something still runs there, it leaves it.
    [Fact]
    public void A_part_that_outlives_its_run_removes_the_folder_once_nothing_runs_in_it()
    {
        if (Script is null) return;
        string living = Folder(Living), ended = Folder(Ended);
        var last = Sleep(ended);

        Assert.Equal(0, Run("leave", living).Code);
        Assert.Equal(0, Run("leave", ended).Code);
        Assert.True(Directory.Exists(living) && Directory.Exists(ended));

        last.Kill();
        last.WaitForExit();
        Assert.Equal(0, Run("leave", ended).Code);
        Assert.False(Directory.Exists(ended));
        Assert.True(Directory.Exists(living));
    }

    // A test host started by hand (dotnet test, no ./test around it) first removes what a killed one left (its folder
    // with a display still running there, its runtime files), then works in a folder of its own and removes it as it
    // ends: the user's temporary folder holds nothing of the tests afterwards, only the two empty folders the SDK's
    // command itself makes in it (dotnet test makes them before any test host starts).
    [Fact]
    public void A_test_host_started_by_hand_removes_what_a_killed_one_left_and_leaves_nothing_itself()
    {
        if (Script is null) return;
        string killed = HostFolder(Ended);
        var display = Sleep(killed);
        File.WriteAllText(Path.Combine(killed, "game-data.db"), "what the killed host's game saved");
        File.WriteAllText(Path.Combine(_dir, "dotnet-diagnostic-99999999-5-socket"), "");
        var (code, said) = TestByHand("Engine.Tests", "FullyQualifiedName~Engine.Tests.Services.PreferencesTests");

        Assert.True(code == 0, said);
        Assert.True(display.WaitForExit(ReapBound), "what the killed host left running runs on");
        var left = Directory.EnumerateFileSystemEntries(_dir).Select(Path.GetFileName)
            .Where(n => !(System.Text.RegularExpressions.Regex.IsMatch(n!, "^[A-Za-z0-9]{6}$") && !Directory.EnumerateFileSystemEntries(Path.Combine(_dir, n!)).Any()))
            .ToList();
        Assert.Empty(left);
    }

    // `dotnet test` of a test project of this checkout, as a developer types it, over the test's own user's temporary
    // folder and with nothing of a ./test run in its environment: its exit code and its output.
    private (int Code, string Output) TestByHand(string project, string filter)
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string path = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(Script!)!)!, "tests", project);
        var psi = new ProcessStartInfo("dotnet", ["test", path, "-c", output.Parent!.Name, "--no-build", "-nologo", "--filter", filter])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string name in new[] { "KORV_TEST_RUN", "KORV_TEST_RUN_TMPDIR", "KORV_TEST_USER_TMPDIR", "KORV_TEST_ROOM", "KORV_TEST_HOLDER", "KORV_TEST_ROOM_NOTE" }) psi.Environment.Remove(name);
        psi.Environment["TMPDIR"] = _dir;
        psi.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        using var run = Process.Start(psi)!;
        var said = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        Assert.True(run.WaitForExit(GameProcess.Guard), "the test run did not end");
        return (run.ExitCode, said.Result + errors.Result);
    }

    // The script as ./test runs it, over the test's own user's temporary folder: its exit code and its errors.
    private (int Code, string Errors) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Script!);
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["KORV_TEST_USER_TMPDIR"] = _dir;
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(GameProcess.Guard), "the script did not end");
        return (p.ExitCode, errors.Result.Trim());
    }

    // A process that runs in that temporary folder until it is ended.
    private Process Sleep(string temp)
    {
        var psi = new ProcessStartInfo("sleep", ["600"]) { UseShellExecute = false };
        psi.Environment["TMPDIR"] = temp;
        var sleeper = Process.Start(psi)!;
        _sleepers.Add(sleeper);
        return sleeper;
    }

    // A display number no server has and no file stands for, with a socket file of its own in /tmp/.X11-unix: one a
    // server listens on, or one a server that was killed left (bound and closed by the system's calls, as the runtime's
    // socket removes its file as it is closed).
    private (int Number, string Socket) Display(bool listening)
    {
        for (int number = 60000 + Environment.ProcessId % 1000; ; number++)
        {
            string path = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(path) || File.Exists($"/tmp/.X{number.ToString(CultureInfo.InvariantCulture)}-lock")) continue;
            _sockets.Add(path);
            if (listening)
            {
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                socket.Listen();
                _listeners.Add(socket);
            }
            else
            {
                int handle = Libc.socket(AddressUnix, SocketStream, 0);
                Assert.True(handle >= 0, $"socket: {Marshal.GetLastPInvokeError()}");
                var address = new byte[110];
                BitConverter.TryWriteBytes(address, (ushort)AddressUnix);
                System.Text.Encoding.UTF8.GetBytes(path).CopyTo(address, 2);
                int bound = Libc.bind(handle, address, address.Length);
                Libc.close(handle);
                Assert.True(bound == 0, $"bind: {Marshal.GetLastPInvokeError()}");
            }
            return (number, path);
        }
    }

    private const int AddressUnix = 1, SocketStream = 1;
}
