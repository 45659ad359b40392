using System.Diagnostics;
using System.IO.Enumeration;

namespace Engine;

/// <summary>
/// The temporary files of the program's atomic writes: a file is written whole under its final name
/// followed by the writing process's id (and, where one process may write the same file twice at once,
/// a random tag of 32 hex digits) and ".tmp", then renamed into place. A process killed in between
/// leaves its temporary file behind; <see cref="RemoveLeftBehind"/> removes those of processes that no
/// longer run, and never one a running process (this one among them) may be writing right now.
/// </summary>
public static class TemporaryFiles
{
    /// <summary>The ending of every temporary file's name.</summary>
    public const string Extension = ".tmp";

    private const int TagLength = 32;

    /// <summary>
    /// This process's temporary file for <paramref name="path"/>; with <paramref name="tagged"/> one of
    /// its own each call, for a file this process may write twice at once.
    /// </summary>
    public static string For(string path, bool tagged = false) =>
        tagged ? $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}{Extension}" : $"{path}.{Environment.ProcessId}{Extension}";

    /// <summary>
    /// Removes from <paramref name="folder"/> the temporary files of the final names that
    /// <paramref name="finalNamePattern"/> ("*" and "?" wildcards) matches, where the process that
    /// wrote each no longer runs. Files of other names are left alone, and so is a folder that cannot
    /// be read or a file that cannot be removed (it goes at a later start). Returns how many went.
    /// </summary>
    public static int RemoveLeftBehind(string folder, string finalNamePattern)
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            foreach (string path in Directory.EnumerateFiles(folder, finalNamePattern + ".*" + Extension))
            {
                if (WriterOf(Path.GetFileName(path), finalNamePattern) is not { } writer || IsRunning(writer)) continue;
                try
                {
                    File.Delete(path);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return removed;
    }

    /// <summary>The id of the process that wrote a temporary file of this name, or null when the name is not one of a final name the pattern matches.</summary>
    internal static int? WriterOf(string fileName, string finalNamePattern)
    {
        if (!fileName.EndsWith(Extension, StringComparison.Ordinal)) return null;
        string rest = fileName[..^Extension.Length];
        int dot = rest.LastIndexOf('.');
        if (dot < 0) return null;
        if (rest.Length - dot - 1 == TagLength && !rest.AsSpan(dot + 1).ContainsAnyExcept("0123456789abcdef"))
        {
            rest = rest[..dot];
            dot = rest.LastIndexOf('.');
            if (dot < 0) return null;
        }
        ReadOnlySpan<char> id = rest.AsSpan(dot + 1);
        if (id.Length == 0 || id.ContainsAnyExceptInRange('0', '9') || !int.TryParse(id, out int pid) || pid <= 0) return null;
        return FileSystemName.MatchesSimpleExpression(finalNamePattern, rest.AsSpan(0, dot), ignoreCase: false) ? pid : null;
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // A process the system does not let us look at is taken as running.
            return true;
        }
    }
}
