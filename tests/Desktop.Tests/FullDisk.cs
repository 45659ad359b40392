using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// A small disk of a test's own that it fills, so a write to it fails as on a full disk, without touching the machine's
/// disks: a tmpfs mounted in a private mount namespace of a helper process (<c>unshare -m</c> as root, <c>unshare -rm</c>
/// as a user the system gives user namespaces), reached from outside through that process's root
/// (<c>/proc/PID/root/…</c>), by the test and by a game it starts alike. The disk goes with the helper, which ends when the
/// disk is disposed, or when the test host ends (it waits on its input), so nothing of it outlives the test; the folder it
/// was mounted on is left empty, in the test's folder.
/// </summary>
internal sealed class FullDisk : IDisposable
{
    private readonly Process _helper;

    private FullDisk(Process helper, string folder)
    {
        _helper = helper;
        Folder = folder;
    }

    /// <summary>The disk's folder, as any process of the machine reaches it.</summary>
    public string Folder { get; }

    /// <summary>Why no such disk can be made on this machine (no private mount namespace for root nor for a user), or null.</summary>
    public static string? Unavailable => s_unavailable.Value;

    private static readonly Lazy<string?> s_unavailable = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "a disk of a test's own needs Linux's mount namespaces";
        string probe = Directory.CreateTempSubdirectory("korv-full-disk-probe-").FullName;
        try
        {
            using var disk = TryMake(Path.Combine(probe, "disk"), 64, out string? why);
            return disk is null ? why : null;
        }
        finally
        {
            Directory.Delete(probe, recursive: true);
        }
    });

    /// <summary>A disk of <paramref name="kib"/> KiB mounted on a new folder <paramref name="mountPoint"/>.</summary>
    public static FullDisk Make(string mountPoint, int kib) =>
        TryMake(mountPoint, kib, out string? why) ?? throw new InvalidOperationException("no disk of the test's own: " + why);

    private static FullDisk? TryMake(string mountPoint, int kib, out string? why)
    {
        Directory.CreateDirectory(mountPoint);
        string? unshare = WindowRunner.FindOnPath("unshare");
        if (unshare is null)
        {
            why = "no unshare (util-linux) to make a private mount namespace";
            return null;
        }
        why = null;
        // As root a mount namespace of its own; else a user namespace too, in which the user may mount.
        foreach (string[] flags in Libc.geteuid() == 0 ? new[] { new[] { "-m" }, new[] { "-rm" } } : [["-rm"]])
        {
            var psi = new ProcessStartInfo(unshare) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string flag in flags) psi.ArgumentList.Add(flag);
            foreach (string a in new[] { "sh", "-c", $"mount -t tmpfs -o size={kib}k korv-full-disk \"$0\" && echo mounted && exec cat > /dev/null", mountPoint })
                psi.ArgumentList.Add(a);
            var helper = Process.Start(psi)!;
            var errors = helper.StandardError.ReadToEndAsync();
            var line = helper.StandardOutput.ReadLineAsync();
            if (!line.Wait(WindowRunner.HangGuard) || line.Result != "mounted")
            {
                helper.StandardInput.Close();
                if (!helper.WaitForExit(WindowRunner.HangGuard)) helper.Kill();
                why = $"unshare {string.Join(' ', flags)} made no disk: {(errors.Wait(TimeSpan.FromSeconds(5)) ? errors.Result.Trim() : "")}";
                helper.Dispose();
                continue;
            }
            string folder = $"/proc/{helper.Id}/root{Path.GetFullPath(mountPoint)}";
            var disk = new FullDisk(helper, folder);
            // Reached from outside, the folder is the disk's (its own files system), not the empty folder under it.
            if (Directory.Exists(folder) && new DriveInfo(folder).TotalSize <= kib * 1024L) return disk;
            why = $"the disk unshare {string.Join(' ', flags)} made is not reached through {folder}";
            disk.Dispose();
        }
        return null;
    }

    /// <summary>Fills the disk with a file (<c>filler</c>) that leaves <paramref name="bytes"/> free (whole pages of 4 KiB).</summary>
    public void Fill(int bytes)
    {
        using var filler = new FileStream(Path.Combine(Folder, "filler"), FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        byte[] page = new byte[4096];
        try
        {
            while (true) filler.Write(page);
        }
        catch (IOException)
        {
            // Full: the pages of the free room asked for are given back.
        }
        filler.SetLength(Math.Max(0, filler.Length / page.Length * page.Length - bytes));
    }

    /// <summary>Every file of the disk's folder, with its length.</summary>
    public string[] Listing() =>
        [.. Directory.EnumerateFileSystemEntries(Folder).Select(p => $"{Path.GetFileName(p)} {new FileInfo(p).Length}").Order(StringComparer.Ordinal)];

    public void Dispose()
    {
        try
        {
            _helper.StandardInput.Close();
            if (!_helper.WaitForExit(WindowRunner.HangGuard)) _helper.Kill();
        }
        finally
        {
            _helper.Dispose();
        }
    }
}

/// <summary>A test that needs a disk of its own (<see cref="FullDisk"/>): skipped, saying why, on a machine that gives none.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute()
    {
        if (FullDisk.Unavailable is { } why) Skip = why;
    }
}

/// <summary>The same for a theory.</summary>
public sealed class FullDiskTheoryAttribute : TheoryAttribute
{
    public FullDiskTheoryAttribute()
    {
        if (FullDisk.Unavailable is { } why) Skip = why;
    }
}
