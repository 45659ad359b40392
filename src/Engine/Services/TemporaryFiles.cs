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
    /// Writes <paramref name="bytes"/> as the whole of the file <paramref name="path"/> the program's atomic way: into this
    /// process's temporary file beside it (<see cref="For"/>), forced to the disk, then renamed over the path in one step,
    /// so a reader of the path finds the file as it was or as it is now written, never a part of it. Where any step fails
    /// (a full disk among them) the temporary file goes, the path is left as it was (or not there, where it was not), and
    /// the failure is thrown. <paramref name="overwrite"/> false fails where a file is at the path already, and leaves it.
    /// <paramref name="create"/> opens the temporary file (a new one, for writing) where the caller makes it its own way,
    /// its rights or its owner set; by default it is made as a new file of the process is.
    /// </summary>
    public static void WriteWhole(string path, ReadOnlySpan<byte> bytes, bool overwrite = true, bool tagged = false, Func<string, FileStream>? create = null)
    {
        string temp = For(path, tagged);
        try
        {
            WriteDurably(temp, bytes, create);
            File.Move(temp, path, overwrite);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole of a new file (made through <paramref name="create"/> where given, or
    /// made or cut to nothing) and forces them to the disk before it is closed: the first step of <see cref="WriteWhole"/>,
    /// and of a save that moves the file it wrote in more steps of its own.
    /// </summary>
    public static void WriteDurably(string file, ReadOnlySpan<byte> bytes, Func<string, FileStream>? create = null)
    {
        using var stream = create?.Invoke(file) ?? new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be removed goes at a later start, with what killed runs left.
        }
    }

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
