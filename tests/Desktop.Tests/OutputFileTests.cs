using System.Runtime.InteropServices;
using System.Text;

namespace Desktop.Tests;

/// <summary>
/// A file the run writes as it goes or at its end (<see cref="OutputFile"/>) is written whole into a regular file, its
/// folders made, or into one of the system's sinks; a pipe, with a reader or without, a link to one, a device or a folder
/// is refused at once in the trial's words, nothing written to it and nothing waited on.
/// </summary>
public sealed partial class OutputFileTests : IDisposable
{
    private const int ReadOnly = 0, WriteOnly = 1, NoWait = 0x800, TryAgain = 11;
    private const string Pipe = "it is a pipe, whose write would hold the run until something read it";

    private readonly string _dir = Directory.CreateTempSubdirectory("korv-output-").FullName;
    private readonly List<int> _handles = [];

    public void Dispose()
    {
        foreach (int handle in _handles) Libc.close(handle);
        Directory.Delete(_dir, recursive: true);
    }

    private string Fifo(string name)
    {
        string path = Path.Combine(_dir, name);
        Assert.True(Libc.mkfifo(path, 0b110_100_100) == 0, $"mkfifo: {Marshal.GetLastPInvokeError()}");
        return path;
    }

    // A handle the test holds on the path, opened without waiting.
    private int Hold(string path, int flags)
    {
        int handle = Libc.open(path, flags | NoWait);
        Assert.True(handle >= 0, $"open: {Marshal.GetLastPInvokeError()}");
        _handles.Add(handle);
        return handle;
    }

    // What the write says, run beside the test so a write that waited would fail at the guard rather than hang the suite.
    private static async Task<(bool Written, string? Why)> Write(string path, byte[] bytes)
    {
        var write = Task.Run(() => (OutputFile.TryWrite(path, bytes, out string? why), why));
        return await write.WaitAsync(GameProcess.Guard);
    }

    private static readonly byte[] Picture = Encoding.ASCII.GetBytes("\u0089PNG the picture's bytes");

    public static TheoryData<string> Places => new()
    {
        "a regular file holding more than the write",
        "a file not there, in folders not there",
        "a pipe nobody reads",
        "a pipe with a reader",
        "a link to a pipe",
        "a folder",
        "/dev/null",
        "/dev/zero",
        "/dev/full",
        "/dev/random",
    };

    // Each place, what the write answers and why; a file written holds the bytes and nothing more, and a pipe's reader
    // gets nothing.
    [Theory]
    [MemberData(nameof(Places))]
    public async Task A_write_goes_whole_into_a_regular_file_or_a_sink_and_refuses_anything_else_at_once(string place)
    {
        if (!OperatingSystem.IsLinux()) return; // mkfifo, the devices
        int? reader = null;
        (string path, bool written, string? why) = place switch
        {
            "a regular file holding more than the write" => (Path.Combine(_dir, "shot.png"), true, null),
            "a file not there, in folders not there" => (Path.Combine(_dir, "a", "b", "shot.png"), true, null),
            "a pipe nobody reads" => (Fifo("shot.png"), false, Pipe),
            "a pipe with a reader" => (Fifo("shot.png"), false, Pipe),
            "a link to a pipe" => (Path.Combine(_dir, "latest.png"), false, Pipe),
            "a folder" => (Directory.CreateDirectory(Path.Combine(_dir, "shots")).FullName, false, "it is a folder"),
            "/dev/full" => (place, false, "No space left on device"),
            "/dev/random" => (place, false, "it is a device, not a file"),
            _ => (place, true, null),
        };
        if (place == "a regular file holding more than the write") File.WriteAllText(path, new string('x', 4096));
        if (place == "a pipe with a reader") reader = Hold(path, ReadOnly);
        if (place == "a link to a pipe") File.CreateSymbolicLink(path, Fifo("pipe"));

        Assert.Equal((written, why), await Write(path, Picture));

        if (written && !path.StartsWith("/dev/", StringComparison.Ordinal)) Assert.Equal(Picture, File.ReadAllBytes(path));
        if (reader is { } handle)
        {
            // Nothing came through: its end (the write's open has closed again) or nothing yet.
            byte[] got = new byte[64];
            nint count = Libc.read(handle, got, got.Length);
            Assert.True(count == 0 || (count == -1 && Marshal.GetLastPInvokeError() == TryAgain), $"the reader got {count} bytes");
        }
    }

    // A write that fails (here on a disk of the test's own, full but for 8 KiB) leaves what was at the path as it was: an
    // earlier picture whole, nothing where there was nothing; the temporary file it wrote goes, and so does what a run
    // killed while writing the file left beside it. The failure is told in the system's words.
    [FullDiskTheory]
    [InlineData("an earlier picture")]
    [InlineData("nothing")]
    [InlineData("an earlier picture and what a killed run left beside it")]
    public async Task A_write_that_fails_on_a_full_disk_leaves_the_file_that_was_there_and_no_temporary_file(string before)
    {
        using var disk = FullDisk.Make(Path.Combine(_dir, "disk"), kib: 128);
        string shot = Path.Combine(disk.Folder, "shot.png");
        byte[] earlier = Bytes(20 << 10, seed: 1);
        if (before != "nothing") File.WriteAllBytes(shot, earlier);
        // A process id no system gives, so the file is a killed run's.
        if (before.EndsWith("beside it", StringComparison.Ordinal)) File.WriteAllBytes($"{shot}.99999999.{new string('a', 32)}.tmp", Bytes(4 << 10, seed: 2));
        disk.Fill(8 << 10);
        string filler = Assert.Single(disk.Listing(), l => l.StartsWith("filler ", StringComparison.Ordinal));

        // Larger than the room left, and than that room with the earlier picture's besides.
        Assert.Equal((false, "No space left on device"), await Write(shot, Bytes(40 << 10, seed: 3)));

        Assert.Equal(before == "nothing" ? [filler] : [filler, $"shot.png {earlier.Length}"], disk.Listing());
        if (before != "nothing") Assert.Equal(earlier, File.ReadAllBytes(shot));
    }

    // A write replaces the file whole, in one step: a program that had the earlier file open still reads it whole, and the
    // file's name gives the new one; the file keeps its rights, and its owner and group where the run may give them (as
    // root); a link is written where it leads and stays a link; what a killed run left beside the file goes.
    public static TheoryData<string> Replaced => new()
    {
        "a file read meanwhile",
        "a file only its owner reads",
        "a file of another user (as root)",
        "a link to a dated file",
        "a file beside what a killed run left",
    };

    [Theory]
    [MemberData(nameof(Replaced))]
    public async Task A_write_replaces_the_file_whole_keeping_its_rights_owner_and_links(string file)
    {
        if (!OperatingSystem.IsLinux()) return; // rights, owners, and what stays readable of a replaced file
        if (file.EndsWith("(as root)", StringComparison.Ordinal) && Libc.geteuid() != 0) return;
        string path = Path.Combine(_dir, file == "a link to a dated file" ? "latest.png" : "shot.png");
        string written = file == "a link to a dated file" ? Path.Combine(_dir, "2024-06-01.png") : path;
        byte[] earlier = Bytes(64 << 10, seed: 4), picture = Bytes(20 << 10, seed: 5);
        File.WriteAllBytes(written, earlier);
        if (file == "a link to a dated file") File.CreateSymbolicLink(path, "2024-06-01.png");
        var mode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead;
        if (file == "a file only its owner reads") File.SetUnixFileMode(written, mode = UnixFileMode.UserRead | UnixFileMode.UserWrite);
        else File.SetUnixFileMode(written, mode);
        // The system's "nobody" and "nogroup".
        if (file.EndsWith("(as root)", StringComparison.Ordinal)) Assert.Equal(0, Libc.chown(written, 65534, 65534));
        string left = $"{written}.99999999.tmp";
        if (file == "a file beside what a killed run left") File.WriteAllBytes(left, earlier[..100]);
        using var reader = new FileStream(written, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        string owner = Stat(written, "%u %g");

        Assert.Equal((true, null), await Write(path, picture));

        Assert.Equal(picture, File.ReadAllBytes(path));
        var kept = new byte[earlier.Length + 1];
        Assert.Equal(earlier.Length, reader.ReadAtLeast(kept, kept.Length, throwOnEndOfStream: false));
        Assert.Equal(earlier, kept[..earlier.Length]);
        Assert.Equal(mode, File.GetUnixFileMode(written));
        Assert.Equal(owner, Stat(written, "%u %g"));
        Assert.Equal(file == "a link to a dated file" ? "2024-06-01.png" : null, new FileInfo(path).LinkTarget);
        Assert.Equal(file == "a link to a dated file" ? ["2024-06-01.png", "latest.png"] : ["shot.png"],
            Directory.EnumerateFileSystemEntries(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task A_file_of_two_hard_linked_names_is_replaced_at_the_path_written_the_other_name_keeping_the_earlier_picture()
    {
        if (!OperatingSystem.IsLinux()) return; // hard links as the system makes them
        // The picture kept under a second name by a hard link (ln, or a backup made with cp -al): the write puts a new file
        // at the path written and leaves the other name's file as it was, whole, as a backup by links expects. A name that
        // is to show the newest picture is a symbolic link, which is written where it leads (above).
        string path = Path.Combine(_dir, "shot.png"), kept = Path.Combine(_dir, "run-1.png");
        byte[] earlier = Bytes(64 << 10, seed: 6), picture = Bytes(20 << 10, seed: 7);
        File.WriteAllBytes(path, earlier);
        Assert.Equal(0, Libc.link(path, kept));

        Assert.Equal((true, null), await Write(path, picture));

        Assert.Equal(picture, File.ReadAllBytes(path));
        Assert.Equal(earlier, File.ReadAllBytes(kept));
        // Two files now, of one name each.
        Assert.Equal(["1", "1"], new[] { Stat(path, "%h"), Stat(kept, "%h") });
    }

    // What is put at the path between the write's look at it and its opening is what the opened handle is judged by: a
    // pipe with a reader, or a device, put there meanwhile is refused as if it had been there at the look, and left as it
    // is (nothing written into it, nothing put in its place); a sink put there is written in place, not replaced.
    public static TheoryData<string> PutThereMeanwhile => new() { "a pipe with a reader", "a device (as root)", "a sink (as root)" };

    [Theory]
    [MemberData(nameof(PutThereMeanwhile))]
    public async Task What_is_put_at_the_path_after_the_look_is_judged_by_the_handle_opened_on_it(string put)
    {
        if (!OperatingSystem.IsLinux()) return; // mkfifo, mknod
        if (put.EndsWith("(as root)", StringComparison.Ordinal) && Libc.geteuid() != 0) return;
        string path = Path.Combine(_dir, "shot.png");
        File.WriteAllBytes(path, Picture);
        int? reader = null;
        void PutThere()
        {
            File.Delete(path);
            // The memory devices' random (1, 8) and null (1, 3), as a character device of the test's own.
            switch (put)
            {
                case "a pipe with a reader":
                    Fifo("shot.png");
                    reader = Hold(path, ReadOnly);
                    break;
                default:
                    Assert.True(Libc.mknod(path, CharacterDevice | 0b110_000_000, put.StartsWith("a device", StringComparison.Ordinal) ? 0x108UL : 0x103UL) == 0,
                        $"mknod: {Marshal.GetLastPInvokeError()}");
                    break;
            }
        }

        var write = Task.Run(() => (OutputFile.TryWrite(path, Bytes(4 << 10, seed: 6), out string? why, afterLook: PutThere), why));
        var (written, why) = await write.WaitAsync(GameProcess.Guard);

        Assert.Equal(put switch
        {
            "a pipe with a reader" => (false, Pipe),
            "a device (as root)" => (false, "it is a device, not a file"),
            _ => (true, (string?)null),
        }, (written, why));
        Assert.Equal(put == "a pipe with a reader" ? "fifo" : "character special file", Stat(path, "%F"));
        Assert.Equal(["shot.png"], Directory.EnumerateFileSystemEntries(_dir).Select(Path.GetFileName));
        if (reader is { } handle)
        {
            byte[] got = new byte[64];
            nint count = Libc.read(handle, got, got.Length);
            Assert.True(count == 0 || (count == -1 && Marshal.GetLastPInvokeError() == TryAgain), $"the reader got {count} bytes");
        }
    }

    private const uint CharacterDevice = 0x2000;

    // What the system's stat tells of the path in that format (%F its kind, %u %g its owner and group), its link not followed.
    private static string Stat(string path, string format)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("stat", ["-c", format, path]) { RedirectStandardOutput = true, UseShellExecute = false };
        using var stat = System.Diagnostics.Process.Start(psi)!;
        string text = stat.StandardOutput.ReadToEnd();
        Assert.True(stat.WaitForExit(GameProcess.Guard));
        return text.Trim();
    }

    // Bytes of a picture of that length, each run the same, told apart by their seed.
    private static byte[] Bytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    // The gallery reads its screens back for its sheet: a regular file's bytes; a pipe (here with a writer that sent
    // bytes), a device or nothing there is no screen, told without waiting.
    [Fact]
    public async Task A_file_is_read_back_only_where_it_is_a_regular_file()
    {
        if (!OperatingSystem.IsLinux()) return; // mkfifo, the devices
        string shot = Path.Combine(_dir, "001-map.png");
        File.WriteAllBytes(shot, Picture);
        string pipe = Fifo("002-map.png");
        Hold(pipe, ReadOnly);
        int writer = Hold(pipe, WriteOnly);
        Assert.Equal(Picture.Length, (int)Libc.write(writer, Picture, Picture.Length));

        async Task<(byte[]? Bytes, string? Why)> Read(string path) =>
            await Task.Run(() => (OutputFile.TryRead(path, out string? why), why)).WaitAsync(GameProcess.Guard);

        var (bytes, why) = await Read(shot);
        Assert.Equal(Picture, bytes);
        Assert.Null(why);
        Assert.Equal((null, Pipe), await Read(pipe));
        Assert.Equal((null, "it is a device, not a file"), await Read("/dev/zero"));
        Assert.Equal((null, "there is no such file"), await Read(Path.Combine(_dir, "003-map.png")));
    }
}
