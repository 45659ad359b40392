using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Backend;

/// <summary>
/// The virtual display ./play starts for a run without one. The script does not wait for its server:
/// the game starts beside it, and the window waits here, just before it opens, for the number the
/// server writes once it takes clients (to the file of <see cref="FileVariable"/>; the server's
/// process is that of <see cref="ServerVariable"/>). The number then becomes the process's DISPLAY,
/// for the window library (which reads the system's environment) and for whatever the game starts.
/// </summary>
internal static class PendingDisplay
{
    /// <summary>The environment variable naming the file the display server writes its number to.</summary>
    public const string FileVariable = "KORV_DISPLAY_FILE";

    /// <summary>The environment variable holding the display server's process id.</summary>
    public const string ServerVariable = "KORV_DISPLAY_SERVER";

    /// <summary>The line a run on the pending display starts with.</summary>
    public const string Notice = "No display found: the window opens on a virtual display (Xvfb).";

    /// <summary>How long the server may take to start: far longer than it does on a busy machine.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Whether the run's window is to open on the virtual display ./play started for it (no DISPLAY of its own):
    /// a display no person looks at.
    /// </summary>
    public static bool IsPending => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(FileVariable))
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Waits for the pending display of the run when there is one and DISPLAY is not set, and sets
    /// DISPLAY to it, telling <paramref name="errors"/> once that the window opens there (so a run refused
    /// while its options are read prints its refusal alone). False when the server ended or stayed silent past
    /// <see cref="Limit"/> (which of them is written to <paramref name="errors"/>); true otherwise, also when nothing is pending.
    /// </summary>
    public static bool Await(TextWriter errors)
    {
        if (!IsPending) return true;
        string file = Environment.GetEnvironmentVariable(FileVariable)!;
        int server = int.TryParse(Environment.GetEnvironmentVariable(ServerVariable), out int id) ? id : 0;
        string? display = Wait(file, () => server <= 0 || ProcessStat.Alive(server), Limit, out bool ended);
        if (display == null)
        {
            // Which of the two ended the wait: a server seen to end, or the limit.
            string why = ended ? "its server ended before it took clients"
                : FormattableString.Invariant($"its server took no clients within {Limit.TotalSeconds:0} s");
            errors.WriteLine($"The virtual display did not start: {why}. Run the game headless instead:    ./play --headless --frames 300");
            return false;
        }
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (OperatingSystem.IsLinux()) setenv("DISPLAY", display, 1);
        errors.WriteLine(Notice);
        return true;
    }

    /// <summary>
    /// The display (":N") once the file holds its number's line, looked at every few milliseconds;
    /// null once <paramref name="alive"/> answers false with the number still missing, or after
    /// <paramref name="limit"/>.
    /// </summary>
    public static string? Wait(string file, Func<bool> alive, TimeSpan limit) => Wait(file, alive, limit, out _);

    /// <summary>The same, telling whether a missing number is the server's end's (else the limit's).</summary>
    public static string? Wait(string file, Func<bool> alive, TimeSpan limit, out bool ended)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            // Read before asking whether the server lives: a server that wrote its number and then ended is told as ended.
            bool living = alive();
            ended = !living;
            if (Number(file) is { } number) return ":" + number;
            if (!living || clock.Elapsed > limit) return null;
            Thread.Sleep(2);
        }
    }

    // The number on the file's first line once that line is whole (the server ends it with a line break).
    private static string? Number(string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        int end = text.IndexOf('\n', StringComparison.Ordinal);
        if (end <= 0) return null;
        ReadOnlySpan<char> line = text.AsSpan(0, end).Trim();
        foreach (char c in line)
            if (!char.IsAsciiDigit(c)) return null;
        return line.Length > 0 ? line.ToString() : null;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
