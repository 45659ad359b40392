using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Korv.TestHost;

/// <summary>
/// The temporary folder of a test host that no <c>./test</c> started (a <c>dotnet test</c> by hand): as its assembly
/// loads, the host takes a folder of its own in the user's temporary folder, <c>korv-test-host-PID-started-START</c> by
/// its own id and start time (as <c>.ci/test-temp</c> names a run's), and gives it to everything it makes and starts
/// (<c>TMPDIR</c>): the tests' folders, the games' data folders, the displays' notes. It removes the folder as it ends.
/// First it removes the folders of runs and hosts that ended before their end (<c>.ci/test-temp sweep</c>, which
/// <c>./test</c> runs too): a host's with what it left running there (a game, a virtual display).
/// Under <c>./test</c> (<c>KORV_TEST_RUN_TMPDIR</c> set) the run's folder serves, and with <c>KORV_KEEP</c> (which
/// keeps the window tests' folders) the host keeps the user's temporary folder.
/// </summary>
internal static class TestHostTemp
{
    /// <summary>The host's folder, or null where the host keeps the temporary folder it was given.</summary>
    public static string? Folder { get; private set; }

    [ModuleInitializer]
    internal static void Take()
    {
        if (!OperatingSystem.IsLinux() || Folder is not null) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("KORV_TEST_RUN_TMPDIR")) || Environment.GetEnvironmentVariable("KORV_KEEP") is not null) return;
        string user = Environment.GetEnvironmentVariable("TMPDIR") is { Length: > 0 } given ? given.TrimEnd('/') : "/tmp";
        if (user.Length == 0) user = "/";
        if (Started(Environment.ProcessId) is not { } started || UserId() is not { } uid) return;
        string folder = Path.Combine(user, "korv-test-host-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-started-" + started);
        try
        {
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (IOException)
        {
            return;
        }
        catch (UnauthorizedAccessException)
        {
            return;
        }
        // What stays in the user's temporary folder: the room every run on the machine shares, the opt-in runs' reports.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("KORV_TEST_USER_TMPDIR"))) Environment.SetEnvironmentVariable("KORV_TEST_USER_TMPDIR", user);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("KORV_TEST_ROOM")))
            Environment.SetEnvironmentVariable("KORV_TEST_ROOM", Path.Combine(user, "korv-test-room-" + uid));
        Sweep(user);
        Environment.SetEnvironmentVariable("TMPDIR", folder);
        Environment.SetEnvironmentVariable("KORV_TEST_RUN_TMPDIR", folder);
        Folder = folder;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        };
    }

    // The folders of runs and hosts that ended before their end go, each told on the host's errors.
    private static void Sweep(string user)
    {
        if (Script() is not { } script) return;
        try
        {
            var psi = new ProcessStartInfo("bash", [script, "sweep"]) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.Environment["KORV_TEST_USER_TMPDIR"] = user;
            psi.Environment["TMPDIR"] = user;
            using var sweep = Process.Start(psi)!;
            _ = sweep.StandardOutput.ReadToEndAsync();
            var errors = sweep.StandardError.ReadToEndAsync();
            if (sweep.WaitForExit(TimeSpan.FromMinutes(2)) && errors.Wait(TimeSpan.FromSeconds(5)) && errors.Result.Length > 0) Console.Error.Write(errors.Result);
        }
        catch (System.ComponentModel.Win32Exception)
        {
        }
    }

    // .ci/test-temp of the checkout these tests were built in: .../tests/PROJECT/bin/CONFIGURATION/FRAMEWORK.
    private static string? Script()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Korv.slnx")))
            {
                string script = Path.Combine(dir.FullName, ".ci", "test-temp");
                return File.Exists(script) ? script : null;
            }
        }
        return null;
    }

    // The time the process started, in clock ticks since the machine's start (field 22 of /proc/PID/stat), as the
    // scripts name a run by it.
    private static string? Started(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid.ToString(CultureInfo.InvariantCulture)}/stat");
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return fields.Length > 19 ? fields[19] : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static string? UserId()
    {
        try
        {
            return File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Uid:", StringComparison.Ordinal))?.Split('\t', StringSplitOptions.RemoveEmptyEntries)[1];
        }
        catch (IOException)
        {
            return null;
        }
    }
}
