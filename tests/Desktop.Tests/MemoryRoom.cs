using System.Diagnostics;
using System.Globalization;
using Desktop.Backend;

namespace Desktop.Tests;

/// <summary>
/// The room a window test's game takes in the test run: a lease of the run's room (<c>.ci/test-room</c>, which every
/// test host of a <c>./test</c> and every run on the machine share), taken before the game's process and its virtual
/// display start, so no bound of a test counts the wait. A game starts at once while none of the run's is at work, else
/// once fewer games than the machine's cores run and its memory, less what the games and test hosts at work may still
/// grow by, leaves room for one more. Under a plain <c>dotnet test</c> the test host is a run of its own. Outside a
/// checkout (no script) a game starts at once.
/// </summary>
internal static class MemoryRoom
{
    /// <summary>How long a game waits for room at the most: a hang guard only, since every wait ends as the games and test hosts at work end.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromHours(1);

    // The lease the test (its flow of calls) holds: the display it started, or its game still running.
    private static readonly AsyncLocal<Lease?> s_held = new();

    private static readonly Lazy<string?> s_script = new(() =>
    {
        // .../tests/Desktop.Tests/bin/<configuration>/<framework>
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        if (output.Parent?.Parent?.Parent?.Parent?.Parent is not { } root) return null;
        string script = Path.Combine(root.FullName, ".ci", "test-room");
        return File.Exists(script) && OperatingSystem.IsLinux() ? script : null;
    });

    // A test host with no ./test around it is a run of its own: the files its waiters lined up on go when it ends.
    private static readonly Lazy<bool> s_endsOwnRun = new(() =>
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("KORV_TEST_RUN"))) return false;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                using var end = Process.Start(new ProcessStartInfo("bash", [Script!, "end"]) { UseShellExecute = false });
                end?.WaitForExit(5000);
            }
            catch (System.ComponentModel.Win32Exception)
            {
            }
        };
        return true;
    });

    /// <summary>The room's script of the checkout these tests were built in, or null.</summary>
    public static string? Script => s_script.Value;

    /// <summary>
    /// Room for a game: the lease the test holds already when it holds one (the display it started the game on, or its
    /// first game, still running: waiting for room its own lease holds would never end), else a lease of its own,
    /// waited for; with <paramref name="forTest"/> the test holds that one until it is disposed. A gallery's game
    /// (<paramref name="gallery"/>) opens every screen and takes more than another.
    /// </summary>
    public static Lease Take(bool forTest, bool gallery = false)
    {
        if (s_held.Value is { Disposed: false } held) return new Lease(held.Path, owner: false);
        var (code, output, errors) = RunTake("game", gallery ? "game:gallery" : "game", new Dictionary<string, string>
        {
            ["KORV_TEST_ROOM_BOUND"] = ((int)Bound.TotalSeconds).ToString(CultureInfo.InvariantCulture),
        }, Bound + TimeSpan.FromMinutes(1));
        if (code == -1) return new Lease(null, owner: true);
        if (code != 0 || output.Length == 0) throw new TimeoutException($"The test run's room gave no lease for a game (code {code}): {errors}");
        // What the take told besides (a stale lease it gave back) goes to the test host's output.
        if (errors.Length > 0) Console.WriteLine(errors);
        var lease = new Lease(output, owner: true);
        if (forTest) s_held.Value = lease;
        return lease;
    }

    /// <summary>
    /// Runs <c>.ci/test-room take KIND WHAT</c> as this test host (its holder) with these further environment variables,
    /// waiting at most <paramref name="guard"/> for it; returns its exit code (-1 where there is no script), the lease it
    /// printed and its errors.
    /// </summary>
    public static (int Code, string Output, string Errors) RunTake(string kind, string what, IReadOnlyDictionary<string, string> environment, TimeSpan guard)
    {
        if (Script is not { } script) return (-1, "", "");
        _ = s_endsOwnRun.Value;
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { script, "take", kind, what }) psi.ArgumentList.Add(a);
        psi.Environment["KORV_TEST_HOLDER"] = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        using var take = Process.Start(psi)!;
        var output = take.StandardOutput.ReadToEndAsync();
        var errors = take.StandardError.ReadToEndAsync();
        if (!take.WaitForExit(guard))
        {
            take.Kill(entireProcessTree: true);
            take.WaitForExit();
            return (-2, output.Result.Trim(), $"the take did not end within {guard.TotalSeconds:0} s; {errors.Result.Trim()}");
        }
        take.WaitForExit();
        return (take.ExitCode, output.Result.Trim(), errors.Result.Trim());
    }

    /// <summary>
    /// A lease of the room (none where there is no room to take): the processes started for it are added to it, so the
    /// room counts what they take; its owner's dispose gives it back.
    /// </summary>
    internal sealed class Lease : IDisposable
    {
        private readonly bool _owner;

        internal Lease(string? path, bool owner)
        {
            Path = path;
            _owner = owner;
        }

        /// <summary>The lease's file, or null.</summary>
        public string? Path { get; }

        public bool Disposed { get; private set; }

        /// <summary>
        /// Counts the process (and its children) as the lease's: a line "root PID START" with the time it started, as
        /// <c>.ci/test-room root</c> writes it (0 for a process already ended, a start no process has), so an id given
        /// again to another process is not taken for it.
        /// </summary>
        public void Add(int pid)
        {
            if (Path is null) return;
            byte[] line = System.Text.Encoding.UTF8.GetBytes(FormattableString.Invariant($"root {pid} {ProcessStat.Started(pid) ?? "0"}\n"));
            // Opened as it is, never made: a lease another take gave back as stale (every process it named had ended) stays
            // given back rather than coming back as a file of one root line.
            try
            {
                using var file = new FileStream(Path, FileMode.Open, FileAccess.Write);
                file.Seek(0, SeekOrigin.End);
                file.Write(line);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
            }
        }

        public void Dispose()
        {
            if (Disposed) return;
            Disposed = true;
            if (!_owner) return;
            if (s_held.Value == this) s_held.Value = null;
            if (Path is not null) File.Delete(Path);
        }
    }
}
