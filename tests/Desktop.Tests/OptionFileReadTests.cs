using System.Runtime.InteropServices;
using System.Text;
using Desktop;

namespace Desktop.Tests;

/// <summary>
/// A file an option reads (a script, a scene) that is a pipe is read to its end, as a shell hands a script over; a pipe
/// that sends nothing, or never ends, or sends more than any script holds, is given up at its bound with why, and so is a
/// file too large, in the run's own words.
/// </summary>
public sealed partial class OptionFileReadTests : IDisposable
{
    private const int ReadWrite = 2;

    private readonly string _dir = Directory.CreateTempSubdirectory("korv-read-").FullName;
    private readonly List<int> _handles = [];
    private readonly CancellationTokenSource _stop = new();
    private Task _writing = Task.CompletedTask;

    private string Pipe()
    {
        string pipe = Path.Combine(_dir, "pipe");
        Assert.True(Libc.mkfifo(pipe, 0b110_100_100) == 0, $"mkfifo: {Marshal.GetLastPInvokeError()}");
        return pipe;
    }

    // A writer of the pipe held by the test (opened for reading and writing, which waits for no other end), that has
    // sent the text.
    private int Writer(string pipe, string text)
    {
        int handle = Libc.open(pipe, ReadWrite);
        Assert.True(handle >= 0, $"open: {Marshal.GetLastPInvokeError()}");
        _handles.Add(handle);
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > 0) Assert.Equal(bytes.Length, (int)Libc.write(handle, bytes, bytes.Length));
        return handle;
    }

    private static string Read(string path, DesktopOptions.ReadBounds bounds) => DesktopOptions.ReadFile("--input-script", "a script file", path, bounds);

    private static string Refusal(string path, DesktopOptions.ReadBounds bounds)
    {
        var e = Assert.Throws<ArgumentException>(() => Read(path, bounds));
        return e.Message;
    }

    // Bounds far from what a case shows (half a minute without a byte, ten minutes in all, a thousand bytes), so a reader
    // or a writer a busy machine holds back meets none of them; each case makes short the one it shows.
    private static readonly DesktopOptions.ReadBounds Roomy = new(TimeSpan.FromSeconds(30), TimeSpan.FromMinutes(10), 1000);
    private static readonly DesktopOptions.ReadBounds Silent = Roomy with { Silence = TimeSpan.FromSeconds(0.5) };

    public static TheoryData<string> Pipes => new()
    {
        "nobody writes to it",
        "its writer never writes",
        "its writer is silent after a line",
        "its writer never ends",
        "its writer sends too much",
    };

    [Theory]
    [MemberData(nameof(Pipes))]
    public void A_pipe_that_sends_no_whole_script_is_given_up_at_its_bound_with_why(string pipeCase)
    {
        if (!OperatingSystem.IsLinux()) return; // mkfifo
        string pipe = Pipe();
        var bounds = Silent;
        string why;
        switch (pipeCase)
        {
            case "nobody writes to it":
                why = "it is a pipe that sent nothing in 0.5 s";
                break;
            case "its writer never writes":
                Writer(pipe, "");
                why = "it is a pipe that sent nothing in 0.5 s";
                break;
            case "its writer is silent after a line":
                Writer(pipe, "1 quit\n");
                why = "it is a pipe that sent nothing more for 0.5 s and had not ended";
                break;
            case "its writer never ends":
                {
                    // A line every tenth of a second, for ever.
                    int handle = Writer(pipe, "");
                    byte[] line = Encoding.UTF8.GetBytes("# more\n");
                    _writing = Task.Run(async () =>
                    {
                        while (!_stop.IsCancellationRequested)
                        {
                            Libc.write(handle, line, line.Length);
                            await Task.Delay(100);
                        }
                    });
                    bounds = Roomy with { Whole = TimeSpan.FromSeconds(2), MostBytes = 1 << 20 };
                    why = "it is a pipe that had not ended after 2 s";
                    break;
                }
            default:
                Writer(pipe, new string('#', 1001));
                bounds = Roomy;
                why = "it holds more than 1000 bytes";
                break;
        }

        Assert.Equal($"--input-script needs a script file it can read, got '{pipe}': {why}", Refusal(pipe, bounds));
    }

    // A writer that sends its script in parts, with pauses shorter than the silence, and then ends it, is read whole, up
    // to the most it may hold; so is a regular file of that size, and one a byte larger is refused.
    [Fact]
    public async Task A_pipe_is_read_to_its_end_and_a_file_up_to_the_most_a_script_holds()
    {
        if (!OperatingSystem.IsLinux()) return; // mkfifo
        string pipe = Pipe();
        string[] parts = ["1 move 1 1\n", "+1 move 2 2\n", new string('#', 1000 - 23 - 1) + "\n"];
        var writing = Task.Run(async () =>
        {
            // Opened for writing alone, it waits for the reader; closed, the pipe ends.
            await using var writer = new FileStream(pipe, FileMode.Open, FileAccess.Write);
            foreach (string part in parts)
            {
                await writer.WriteAsync(Encoding.UTF8.GetBytes(part));
                await writer.FlushAsync();
                await Task.Delay(100);
            }
        });

        Assert.Equal(string.Concat(parts), Read(pipe, Roomy));
        await writing.WaitAsync(TimeSpan.FromMinutes(2));

        string file = Path.Combine(_dir, "script.txt");
        File.WriteAllText(file, string.Concat(parts));
        Assert.Equal(string.Concat(parts), Read(file, Roomy));
        File.AppendAllText(file, "#");
        Assert.Equal($"--input-script needs a script file it can read, got '{file}': it holds more than 1000 bytes", Refusal(file, Roomy));
    }

    public void Dispose()
    {
        // The writer stops before its handle is closed.
        _stop.Cancel();
        _writing.Wait(TimeSpan.FromMinutes(2));
        foreach (int handle in _handles) Libc.close(handle);
        Directory.Delete(_dir, recursive: true);
    }
}
