namespace Desktop.Backend;

/// <summary>
/// A process's line of <c>/proc/PID/stat</c> (Linux): its state, its times, and the time it started, which with its id
/// names one process (an id is given again once its process has ended).
/// </summary>
internal static class ProcessStat
{
    /// <summary>
    /// The fields after the command's name (which is in brackets and may hold any character), the state first: field N
    /// of the line is at N - 3. Null once the process is gone; empty for a line of no such form.
    /// </summary>
    public static string[]? Fields(int process)
    {
        string stat;
        try
        {
            stat = File.ReadAllText($"/proc/{process}/stat");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        int close = stat.LastIndexOf(')');
        return close < 0 ? [] : stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Whether the process runs: it ended when it is gone or left only its exit status (its parent has not collected it yet).</summary>
    public static bool Alive(int process) => Fields(process) is { } fields && (fields.Length == 0 || fields[0] is not ("Z" or "X"));

    /// <summary>The time the process started (field 22, in clock ticks since the machine's start), or null once it has ended.</summary>
    public static string? Started(int process) =>
        Fields(process) is { Length: > 19 } fields && fields[0] is not ("Z" or "X") ? fields[19] : null;
}
