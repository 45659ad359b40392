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
