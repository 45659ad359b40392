using System.Diagnostics;
using System.Globalization;
using Desktop.Backend;

namespace Desktop.Tests;

/// <summary>
/// The test run's room (<c>.ci/test-room</c>) over a folder of its own and a machine whose available memory the test
/// sets: when a start waits, when it goes at once, and that a wait ends at its bound, saying why.
/// </summary>
public sealed class MemoryRoomTests : IDisposable
{
    private const string Run = "run-a";
    private const int FreeMb = 100;
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-room-").FullName;
    private readonly List<Process> _sleepers = [];

    private string Room => Path.Combine(_dir, "room");

    private string Note => Path.Combine(_dir, "note.txt");

    // A lease at work, as the script gave it: of a run, for a game that may take NEED MB, its processes a sleeping one
    // (next to nothing of its own, so all of NEED is still to come) unless it names others. Ids names a lease the case
    // writes itself, whose holder and process are living sleepers: "holder reused" and "process reused" give that one
    // another start time than its process's (its id since given to another process), "no start times" writes the ids
    // alone.
    public sealed record Other(string Run, int NeedMb, int? Holder = null, bool EndedProcess = false, int? Process = null, string? Ids = null);

    public static TheoryData<string, Other[], int, int, bool> Starts => new()
    {
        // What the case shows, the leases at work, the machine's available MB, the run's cap of games, whether it starts at once.
        { "none of the run's at work: at once, whatever the memory", [], 0, 15, true },
        { "another run's at work only: at once all the same", [new("run-b", 700)], 0, 15, true },
        { "room beside the run's game still growing: 700 + 700 + the 100 kept free", [new(Run, 700)], 1500, 15, true },
        { "a MB short of that: held back", [new(Run, 700)], 1499, 15, false },
        { "another run's growth counts too", [new(Run, 700), new("run-b", 500)], 1999, 15, false },
        { "with it counted, room", [new(Run, 700), new("run-b", 500)], 2000, 15, true },
        { "at the run's cap of games: held back whatever the memory", [new(Run, 700)], 1_000_000, 1, false },
        { "a lease whose holder ended is given back", [new(Run, 700, Holder: 0)], 0, 15, true },
        { "a lease whose processes all ended is given back", [new(Run, 700, EndedProcess: true)], 0, 15, true },
        { "a lease whose holder's id now names a process of another start: given back", [new(Run, 700, Ids: "holder reused")], 0, 15, true },
        { "a lease whose process's id now names one of another start: given back", [new(Run, 700, Ids: "process reused")], 0, 15, true },
        { "a lease with ids and no start times (an older script's) still counts while they live", [new(Run, 700, Ids: "no start times")], 1499, 15, false },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_game_starts_at_once_alone_and_beside_others_only_with_room_and_a_held_start_ends_at_its_bound_saying_why(string what, Other[] others, int availableMb, int cap, bool atOnce)
    {
        if (MemoryRoom.Script is null) return; // outside a checkout, or without /proc
        foreach (var other in others) Lease(other);

        var wall = Stopwatch.StartNew();
        var (code, lease, errors) = Take(availableMb, cap, 700);

        if (atOnce)
        {
            Assert.True(code == 0, $"{what}: code {code}: {errors}");
            Assert.True(File.Exists(lease), $"{what}: no lease {lease}");
            Assert.False(File.Exists(Note), what);
            // Leases that ended are gone; the others stay.
            int live = others.Count(o => o.Holder is not 0 && !o.EndedProcess && o.Ids is null or "no start times");
            Assert.Equal(live + 1, Directory.GetFiles(Room, "lease.*").Length);
            // One whose holder has ended (or whose id names another process now) is told as it goes; one whose processes
            // ended while its holder lives (a game a moment before its test gives its lease back) is no news.
            int held = others.Count(o => o.Holder is 0 || o.Ids == "holder reused");
            Assert.True(held == errors.Split('\n').Count(l => l.StartsWith("test-room: gave back the stale lease ", StringComparison.Ordinal)),
                $"{what}: {errors}");
        }
        else
        {
            // Its bound of 1 s ran out, and it said why; the take itself is bounded by the test (see Take), so one that
            // ignored its bound fails here rather than hanging.
            Assert.True(code == 1, $"{what}: code {code}: {errors}");
            Assert.True(wall.Elapsed >= TimeSpan.FromSeconds(1), $"{what}: ended after {wall.ElapsedMilliseconds} ms");
            Assert.StartsWith("no room for a window test's game within 1 s: ", errors, StringComparison.Ordinal);
            Assert.Equal(others.Length, Directory.GetFiles(Room, "lease.*").Length);
            // A wait for memory is told once for the run, with what it needs and what the machine has; one for the cap is not.
            if (cap > others.Count(o => o.Run == Run))
            {
                Take(availableMb, cap, 700);
                string line = Assert.Single(File.ReadAllLines(Note));
                Assert.StartsWith($"waiting for memory: a window test's game takes up to 700 MB and the machine has {availableMb} MB available, ", line, StringComparison.Ordinal);
            }
            else
            {
                Assert.False(File.Exists(Note), what);
            }
        }
    }

    [Theory]
    [InlineData("the note written")]
    [InlineData("its shell killed with SIGKILL")]
    public void The_runs_memory_note_watch_prints_the_note_once_written_and_ends_also_once_its_shell_is_gone(string what)
    {
        if (MemoryRoom.Script is null) return;
        // A shell starts the watch as ./test does (its holder the shell) and waits on a line nobody writes, with no
        // process of its own to leave behind; the watch's id is its first line.
        var psi = new ProcessStartInfo("bash", ["-c", "KORV_TEST_HOLDER=$$ \"$0\" watch-note \"$1\" & echo $!; read -r _", MemoryRoom.Script, Note])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var shell = Process.Start(psi)!;
        _sleepers.Add(shell);
        int watch = int.Parse(shell.StandardOutput.ReadLine()!, CultureInfo.InvariantCulture);
        string? started = ProcessStat.Started(watch);
        Assert.NotNull(started);
        try
        {
            Thread.Sleep(1500); // a look or two of the watch at the file still missing
            Assert.Equal(started, ProcessStat.Started(watch));
            if (what == "the note written") File.WriteAllText(Note, "waiting for memory: a line\n");
            else shell.Kill();

            // A hang guard: the watch looks once a second.
            var clock = Stopwatch.StartNew();
            while (ProcessStat.Started(watch) == started && clock.Elapsed < TimeSpan.FromMinutes(2)) Thread.Sleep(100);
            Assert.True(ProcessStat.Started(watch) != started, $"{what}: the watch {watch} still runs after {clock.Elapsed.TotalSeconds:0} s");
            if (what == "the note written")
            {
                Assert.Equal("waiting for memory: a line", shell.StandardOutput.ReadLine());
                Assert.False(shell.HasExited);
            }
        }
        finally
        {
            if (ProcessStat.Started(watch) == started) Process.GetProcessById(watch).Kill();
        }
    }

    [Fact]
    public async Task A_take_waiting_for_room_ends_once_its_holder_has_ended()
    {
        if (MemoryRoom.Script is null) return;
        // The run's cap of one game is held by a live lease, so the take waits, with no bound of its own, for a holder
        // that ends a moment after it started.
        Lease(new Other(Run, 700));
        var holder = Process.Start(new ProcessStartInfo("sleep", "600") { UseShellExecute = false })!;
        _sleepers.Add(holder);
        var env = RoomEnvironment(1_000_000, 1);
        env.Remove("KORV_TEST_ROOM_BOUND");
        env["KORV_TEST_HOLDER"] = holder.Id.ToString(CultureInfo.InvariantCulture);
        var take = Task.Run(() => MemoryRoom.RunTake("game", "700", env, TimeSpan.FromMinutes(2)));
        await Task.Delay(1000);
        holder.Kill();
        await holder.WaitForExitAsync();

        var (code, lease, errors) = await take;
        Assert.True(code == 1, $"code {code}: {errors}");
        Assert.Equal("", lease);
        Assert.Contains($"the process {holder.Id} that was to hold the lease has ended", errors, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(Room, "lease.*"));
    }

    [Fact]
    public void The_files_a_run_whose_shell_has_ended_lined_up_on_go_with_the_next_take()
    {
        if (MemoryRoom.Script is null) return;
        // A test host's run of its own (no KORV_TEST_RUN) from a shell that has ended since: its lease and its line.
        var psi = new ProcessStartInfo("bash", ["-c", "\"$0\" take game 700; true", MemoryRoom.Script]) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var (name, value) in RoomEnvironment(1_000_000, 15)) psi.Environment[name] = value;
        foreach (string name in new[] { "KORV_TEST_RUN", "KORV_TEST_HOLDER" }) psi.Environment.Remove(name);
        string hostLease;
        using (var host = Process.Start(psi)!)
        {
            hostLease = host.StandardOutput.ReadToEnd().Trim();
            Assert.True(host.WaitForExit(60_000), "the take did not end");
            Assert.True(File.Exists(hostLease), hostLease);
        }
        // Lines of runs named by their shell's id and start: one whose id now names a process of another start, one at
        // work; and an older script's name, with no start in it.
        int living = Sleeper();
        long since = long.Parse(ProcessStat.Started(living)!, CultureInfo.InvariantCulture);
        string reused = $"line.run-{living}-started-{since - 1}.part", atWork = $"line.run-{living}-started-{since}.game", older = "line.run-1-1798833502336135.part";
        foreach (string line in new[] { reused, atWork, older }) File.WriteAllText(Path.Combine(Room, line), "");

        var (code, lease, errors) = Take(1_000_000, 15, 700);
        Assert.True(code == 0, $"code {code}: {errors}");
        // The ended host's lease is given back, and the take says so in a line.
        Assert.Contains($"test-room: gave back the stale lease {Path.GetFileName(hostLease)} (game of ", errors);
        string[] left = [.. Directory.GetFiles(Room).Select(f => Path.GetFileName(f)!).Where(f => f.StartsWith("line.", StringComparison.Ordinal) || f.StartsWith("lease.", StringComparison.Ordinal)).Order(StringComparer.Ordinal)];
        Assert.Equal(new[] { Path.GetFileName(lease), $"line.{Run}.game", older, atWork }.Order(StringComparer.Ordinal), left);
    }

    // A lease its owner gives back (its test's dispose removes the file, taking no lock) after a take's look at the room
    // listed it and before it read it is simply gone: no line calls it stale or never written. The look's `cat` stands
    // in for that moment, removing a lease as it is asked to read it.
    [Fact]
    public void A_lease_given_back_while_a_take_looks_is_no_stale_lease()
    {
        if (MemoryRoom.Script is null || !OperatingSystem.IsLinux()) return;
        var (first, lease, firstErrors) = Take(1_000_000, 15, 700);
        Assert.True(first == 0, $"code {first}: {firstErrors}");
        string shims = Path.Combine(_dir, "shims");
        Directory.CreateDirectory(shims);
        string cat = Path.Combine(shims, "cat");
        File.WriteAllText(cat, "#!/bin/bash\nfor a in \"$@\"; do case ${a##*/} in lease.*) rm -f \"$a\" ;; esac; done\nexec /bin/cat \"$@\"\n");
        File.SetUnixFileMode(cat, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var env = RoomEnvironment(1_000_000, 15);
        env["PATH"] = shims + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        var (code, second, errors) = MemoryRoom.RunTake("game", "700", env, TimeSpan.FromSeconds(30));
        Assert.True(code == 0, $"code {code}: {errors}");
        Assert.False(File.Exists(lease));
        Assert.DoesNotContain("stale lease", errors, StringComparison.Ordinal);
        File.Delete(second);
    }

    // A lease its take made and never wrote (the take killed between the two) holds no room: the next take gives it back and
    // says so.
    [Fact]
    public void A_lease_never_written_goes_with_the_next_take_which_tells_it()
    {
        if (MemoryRoom.Script is null) return;
        Directory.CreateDirectory(Room);
        string empty = Path.Combine(Room, "lease.unwritten1");
        File.WriteAllText(empty, "");
        var (code, _, errors) = Take(1_000_000, 15, 700);
        Assert.True(code == 0, $"code {code}: {errors}");
        Assert.False(File.Exists(empty));
        Assert.Contains("test-room: gave back the stale lease lease.unwritten1, which the take that made it ended before writing", errors);
    }

    [Fact]
    public void What_a_leases_processes_take_already_is_not_counted_again()
    {
        if (MemoryRoom.Script is null) return;
        // A process that holds about 100 MB of its own as the other lease's: of the 1000 MB that lease may take, what
        // the process holds is taken already; the start needs 700 and the 100 kept free beside the rest.
        var holding = Holding();
        int heldMb = RssAnonMb(holding);
        Lease(new Other(Run, 1000, Process: holding));
        int rest = 1000 - heldMb;

        Assert.Equal(0, Take(700 + FreeMb + rest + heldMb / 2, 15, 700).Code);
        Assert.Equal(1, Take(700 + FreeMb + rest - heldMb / 2, 15, 700).Code);
    }

    [Fact]
    public void A_machine_with_too_little_memory_for_one_test_host_and_one_game_is_told_so_in_one_line()
    {
        if (MemoryRoom.Script is null) return;
        int Need(string what) => int.Parse(Script("need", what).Output, CultureInfo.InvariantCulture);
        int least = Math.Max(Need("tests/Game.Tests:rest"), Need("tests/Desktop.Tests") + Need("game:gallery")) + FreeMb;

        var fits = Script("fits", availableMb: least);
        Assert.True(fits.Code == 0, fits.Output);
        Assert.Equal("", fits.Output);
        var small = Script("fits", availableMb: least - 1);
        Assert.Equal(1, small.Code);
        string line = Assert.Single(small.Output.Split('\n'));
        Assert.StartsWith($"This machine has {least - 1} MB of memory available and a test run needs at least {least} MB ", line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_games_the_memory_holds_are_counted_beside_a_test_host_and_what_is_kept_free()
    {
        if (MemoryRoom.Script is null) return;
        int Need(string what) => int.Parse(Script("need", what).Output, CultureInfo.InvariantCulture);
        int game = Need("game"), host = Need("tests/Game.Tests");
        // (memory available, games it holds): none beside the host, exactly three, three and a game's worth less a MB.
        foreach (var (available, games) in new[] { (host + FreeMb - 1, 0), (host + FreeMb + 3 * game, 3), (host + FreeMb + 4 * game - 1, 3) })
            Assert.Equal(games.ToString(CultureInfo.InvariantCulture), Script("holds", "game", available).Output);
    }

    private Dictionary<string, string> RoomEnvironment(int availableMb, int cap)
    {
        string meminfo = Path.Combine(_dir, "meminfo-" + availableMb.ToString(CultureInfo.InvariantCulture));
        File.WriteAllText(meminfo, $"MemTotal: 99999999 kB\nMemAvailable: {availableMb * 1024L} kB\n");
        return new()
        {
            ["KORV_TEST_ROOM"] = Room,
            ["KORV_TEST_RUN"] = Run,
            ["KORV_TEST_ROOM_MEMINFO"] = meminfo,
            ["KORV_TEST_ROOM_FREE_MB"] = FreeMb.ToString(CultureInfo.InvariantCulture),
            ["KORV_TEST_ROOM_BOUND"] = "1",
            ["KORV_TEST_ROOM_NOTE"] = Note,
            ["KORV_TEST_GAMES"] = cap.ToString(CultureInfo.InvariantCulture),
        };
    }

    // A take of a game of that many MB, bounded by the test: a wait that ignored its bound of a second ends here with -2.
    private (int Code, string Lease, string Errors) Take(int availableMb, int cap, int needMb) =>
        MemoryRoom.RunTake("game", needMb.ToString(CultureInfo.InvariantCulture), RoomEnvironment(availableMb, cap), TimeSpan.FromSeconds(30));

    private (int Code, string Output) Script(string command, string what = "", int availableMb = 1_000_000)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in what.Length > 0 ? [MemoryRoom.Script!, command, what] : new[] { MemoryRoom.Script!, command }) psi.ArgumentList.Add(a);
        foreach (var (name, value) in RoomEnvironment(availableMb, 15)) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the script did not end");
        return (p.ExitCode, output.Trim());
    }

    // Takes a lease as another start of the case did, with plenty of memory and the other run's name where it has one;
    // one whose holder ended, or one of the case's own ids, is written as the script writes a lease.
    private void Lease(Other other)
    {
        if (other.Holder is 0 || other.Ids is not null)
        {
            int holder = other.Holder is 0 ? EndedPid() : Sleeper(), process = Sleeper();
            string Id(int pid, bool reused) => other.Ids == "no start times" ? $"{pid}"
                : $"{pid} {long.Parse(ProcessStat.Started(pid) ?? "1", CultureInfo.InvariantCulture) - (reused ? 1 : 0)}";
            Directory.CreateDirectory(Room);
            File.WriteAllText(Path.Combine(Room, "lease.case" + Guid.NewGuid().ToString("N")[..8]),
                $"run {other.Run}\nkind game\nneed {other.NeedMb}\nholder {Id(holder, other.Ids == "holder reused")}\n"
                + $"root {Id(process, other.Ids == "process reused")}\n");
            return;
        }
        var env = RoomEnvironment(1_000_000, 1_000);
        env["KORV_TEST_RUN"] = other.Run;
        if (other.Holder is { } given) env["KORV_TEST_HOLDER"] = given.ToString(CultureInfo.InvariantCulture);
        var (code, lease, errors) = MemoryRoom.RunTake("game", other.NeedMb.ToString(CultureInfo.InvariantCulture), env, TimeSpan.FromSeconds(30));
        Assert.True(code == 0, $"the other lease: code {code}: {errors}");
        new MemoryRoom.Lease(lease, owner: false).Add(other.EndedProcess ? EndedPid() : other.Process ?? Sleeper());
    }

    private int Sleeper()
    {
        var p = Process.Start(new ProcessStartInfo("sleep", "600") { UseShellExecute = false })!;
        _sleepers.Add(p);
        return p.Id;
    }

    // A shell that reads 100 MB into a variable and sleeps, once what it holds stands still.
    private int Holding()
    {
        var p = Process.Start(new ProcessStartInfo("bash", ["-c", "x=$(head -c 100000000 /dev/zero | tr '\\0' a); sleep 600; true"]) { UseShellExecute = false })!;
        _sleepers.Add(p);
        var clock = Stopwatch.StartNew();
        int last = -1;
        while (clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            Thread.Sleep(200);
            int now = RssAnonMb(p.Id);
            if (now >= 90 && now == last) return p.Id;
            last = now;
        }
        throw new TimeoutException($"the shell holds {last} MB after 2 minutes");
    }

    private static int EndedPid()
    {
        using var p = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }

    private static int RssAnonMb(int pid) =>
        (int)(long.Parse(File.ReadLines($"/proc/{pid}/status").Single(l => l.StartsWith("RssAnon:", StringComparison.Ordinal))
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024);

    public void Dispose()
    {
        foreach (var p in _sleepers)
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        Directory.Delete(_dir, recursive: true);
    }
}
