using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>
/// A file or folder no run can use is refused while the options are read: one line naming what the option takes and
/// why the value is not that, with the pointer to <c>--help</c>, exit code 2, before anything starts or is written, so
/// the disk is as it was (no data folder, no folder the run would write in, nothing its trial writes left behind).
/// A run whose output could not be written as it ended exits with a failing code.
/// </summary>
public sealed partial class RefusedValueRunTests() : WindowTestFolder("korv-refused-")
{
    private const int Sigterm = 15;

    private const string Help = "; run ./play --help for the options";

    private string Data => Path.Combine(Dir, "data");

    // Why a pipe is no file to write.
    private const string PipeWrite = "it is a pipe, whose write would hold the run until something read it";

    // Each value, what the run is given, and the whole line it is refused with. /proc takes no new folder and /sys no new
    // file, for root too; /sys/kernel/uevent_seqnum is there and takes no write.
    public static TheoryData<string> Values => new()
    {
        "a gallery folder under /proc",
        "a gallery folder that takes no file",
        "a screenshot under a missing folder of /proc",
        "a screenshot in /sys",
        "a screenshot over a file that takes no write",
        "a screenshot that is a pipe",
        "a frame table that is a pipe",
        "a gallery folder holding a pipe where it writes its findings",
        "a frame table under a missing folder of /proc",
        "a data folder under /proc",
        "a data folder that takes no file",
        "a script that is a folder",
        "a script that is not there",
        "a script that cannot be read",
        "a script that is a pipe nobody writes to",
        "a script that is a device",
        "a script that holds no step",
        "a script whose shot cannot be written",
        "a script with a shot in a run without a window",
        "a scene file that is a folder",
        "a scene file that is not there",
        "a scene file that cannot be read",
        "a scene file that is a pipe nobody writes to",
        "a scene file that is a device",
        "a scene file that is not JSON",
        "a scene file whose JSON is no scene",
        "a scene file with an empty object",
        "a scene file with a number too large",
        // Values the run could write: tried, then refused for a later option, leaving nothing of the trial.
        "a new gallery folder before a bad frame count",
        "a new screenshot before a bad frame count",
        "a new data folder before a bad frame count",
    };

    [Theory]
    [MemberData(nameof(Values))]
    public async Task A_file_or_folder_no_run_can_use_is_refused_in_one_line_at_once_and_the_disk_stays_as_it_was(string value)
    {
        string folder = Directory.CreateDirectory(Path.Combine(Dir, "files")).FullName;
        string aFolder = Directory.CreateDirectory(Path.Combine(folder, "a folder")).FullName;
        string missing = Path.Combine(folder, "missing.txt");
        File.WriteAllText(Path.Combine(folder, "kept.txt"), "kept");
        // A socket's file is there and no process can open it to read.
        string socketFile = Path.Combine(folder, "socket");
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(socketFile));
        // A pipe nobody writes to (nor reads): a read of it would wait for ever, and so would a write.
        string pipe = Path.Combine(folder, "pipe");
        Assert.True(Libc.mkfifo(pipe, 0b110_100_100) == 0, $"mkfifo: {Marshal.GetLastPInvokeError()}");
        // A gallery's folder where its findings' file is a pipe.
        string gallery = Directory.CreateDirectory(Path.Combine(folder, "gallery")).FullName;
        Assert.True(Libc.mkfifo(Path.Combine(gallery, "layout.txt"), 0b110_100_100) == 0, $"mkfifo: {Marshal.GetLastPInvokeError()}");
        string Write(string name, string text)
        {
            string path = Path.Combine(folder, name);
            File.WriteAllText(path, text);
            return path;
        }

        (string[] Args, string Line) row = value switch
        {
            "a gallery folder under /proc" => (["--gallery", "/proc/nope"], "--gallery needs a folder it can write in, got '/proc/nope': no folder can be made in '/proc'"),
            "a gallery folder that takes no file" => (["--gallery", "/sys/kernel"], "--gallery needs a folder it can write in, got '/sys/kernel': no file can be made in it"),
            "a screenshot under a missing folder of /proc" => (["--frames", "3", "--screenshot", "/proc/nope/x.png"],
                "--screenshot needs a file it can write, got '/proc/nope/x.png': no folder can be made in '/proc'"),
            "a screenshot in /sys" => (["--frames", "3", "--screenshot", "/sys/x.png"], "--screenshot needs a file it can write, got '/sys/x.png': no file can be made in '/sys'"),
            "a screenshot over a file that takes no write" => (["--frames", "3", "--screenshot", "/sys/kernel/uevent_seqnum"],
                "--screenshot needs a file it can write, got '/sys/kernel/uevent_seqnum': the file is there and takes no write"),
            "a screenshot that is a pipe" => (["--frames", "3", "--screenshot", pipe], $"--screenshot needs a file it can write, got '{pipe}': {PipeWrite}"),
            "a frame table that is a pipe" => (["--bench-frames", "5", "--bench-dump", pipe], $"--bench-dump needs a file it can write, got '{pipe}': {PipeWrite}"),
            "a gallery folder holding a pipe where it writes its findings" => (["--gallery", gallery],
                $"--gallery needs a folder it can write in, got '{gallery}': '{Path.Combine(gallery, "layout.txt")}' is a pipe, whose write would hold the run until something read it"),
            "a frame table under a missing folder of /proc" => (["--bench-frames", "5", "--bench-dump", "/proc/nope/x.txt"],
                "--bench-dump needs a file it can write, got '/proc/nope/x.txt': no folder can be made in '/proc'"),
            "a data folder under /proc" => (["--headless", "--data-dir", "/proc/nope"], "--data-dir needs a folder it can write in, got '/proc/nope': no folder can be made in '/proc'"),
            "a data folder that takes no file" => (["--headless", "--data-dir", "/sys/kernel"], "--data-dir needs a folder it can write in, got '/sys/kernel': no file can be made in it"),
            "a script that is a folder" => (["--headless", "--input-script", aFolder], $"--input-script needs a script file it can read, got '{aFolder}': it is a folder"),
            "a script that is not there" => (["--headless", "--input-script", missing], $"--input-script needs a script file it can read, got '{missing}': there is no such file"),
            "a script that cannot be read" => (["--headless", "--input-script", socketFile], $"--input-script needs a script file it can read, got '{socketFile}': it cannot be read"),
            "a script that is a pipe nobody writes to" => (["--headless", "--input-script", pipe], $"--input-script needs a script file it can read, got '{pipe}': it is a pipe that sent nothing in 10 s"),
            "a script that is a device" => (["--headless", "--input-script", "/dev/null"], "--input-script needs a script file it can read, got '/dev/null': it is a device, not a file"),
            "a script that holds no step" => (["--headless", "--input-script", Write("comments.txt", "# only a comment\n\n")],
                $"--input-script needs a script file it can read, got '{Path.Combine(folder, "comments.txt")}': it holds no step"),
            "a script whose shot cannot be written" => (["--input-script", Write("shots.txt", "1 wait map\n+1 shot /proc/nope/x.png\n")],
                $"{Path.Combine(folder, "shots.txt")}:2: shot needs a file it can write, got '/proc/nope/x.png': no folder can be made in '/proc'"),
            "a script with a shot in a run without a window" => (["--headless", "--input-script", Write("headless.txt", "1 wait map\n+1 shot map.png\n")],
                $"{Path.Combine(folder, "headless.txt")}:2: shot needs a window: a run without a window takes no picture; leave out --headless"),
            "a scene file that is a folder" => (["--headless", "--scene-file", aFolder], $"--scene-file needs a JSON scene file it can read, got '{aFolder}': it is a folder"),
            "a scene file that is not there" => (["--headless", "--scene-file", missing], $"--scene-file needs a JSON scene file it can read, got '{missing}': there is no such file"),
            "a scene file that cannot be read" => (["--headless", "--scene-file", socketFile], $"--scene-file needs a JSON scene file it can read, got '{socketFile}': it cannot be read"),
            "a scene file that is a pipe nobody writes to" => (["--headless", "--scene-file", pipe], $"--scene-file needs a JSON scene file it can read, got '{pipe}': it is a pipe that sent nothing in 10 s"),
            "a scene file that is a device" => (["--headless", "--scene-file", "/dev/null"], "--scene-file needs a JSON scene file it can read, got '/dev/null': it is a device, not a file"),
            "a scene file that is not JSON" => (["--headless", "--scene-file", Write("words.json", "{\n  \"camera\": hello\n}\n")],
                $"--scene-file needs a JSON scene file it can read, got '{Path.Combine(folder, "words.json")}': it is not JSON (line 2, column 13)"),
            "a scene file whose JSON is no scene" => (["--headless", "--scene-file", Write("list.json", "{ \"objects\": 5 }")],
                $"--scene-file needs a JSON scene file it can read, got '{Path.Combine(folder, "list.json")}': its objects is not what a scene file holds there (line 1)"),
            "a scene file with an empty object" => (["--headless", "--scene-file", Write("empty.json", "{ \"objects\": [ { \"primitive\": \"Cube\" }, null ] }")],
                $"--scene-file needs a JSON scene file it can read, got '{Path.Combine(folder, "empty.json")}': object 2 is empty"),
            "a scene file with a number too large" => (["--headless", "--scene-file", Write("far.json", "{ \"camera\": { \"fov\": 1e999 } }")],
                $"--scene-file needs a JSON scene file it can read, got '{Path.Combine(folder, "far.json")}': the camera's fov needs a finite number"),
            "a new gallery folder before a bad frame count" => (["--gallery", Path.Combine(folder, "new", "shots"), "--gallery-only", "map", "--fps", "0"],
                "--fps needs a whole number from 1 to 2147483647, got '0'"),
            "a new screenshot before a bad frame count" => (["--screenshot", Path.Combine(folder, "shot.png"), "--frames", "0"],
                "--frames needs a whole number from 1 to 2147483647, got '0'"),
            _ => (["--data-dir", Path.Combine(folder, "new", "data"), "--frames", "0"], "--frames needs a whole number from 1 to 2147483647, got '0'"),
        };
        var (args, line) = row;
        string[] before = Listing(folder);

        // No display: a run the options let through would not get far either.
        using var game = new GameProcess(Data, args, setUp: psi =>
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        });

        Assert.Equal(2, await game.WaitForExitAsync());
        Assert.Equal(line + Help, Assert.Single(game.Lines));
        Assert.Equal(before, Listing(folder));
        Assert.False(Directory.Exists(Data), "the refused run made its data folder");
        Assert.False(Directory.Exists("/proc/nope"));
    }

    // A refused start leaves what its options name as it found it, times and all: a gallery folder full of the player's
    // pictures, a data folder holding a profile, a picture and a frame table over files that are there (one empty), a
    // script's shots over them. Each is tried for writing as the options are read; then another value refuses the start.
    public static TheoryData<string> Trials => new() { "a gallery folder and a data folder", "a picture and a frame table over files", "a script's shots over files" };

    [Theory]
    [MemberData(nameof(Trials))]
    public async Task A_refused_start_leaves_the_times_of_what_its_options_name_as_they_were(string trial)
    {
        string user = Directory.CreateDirectory(Path.Combine(Dir, "user")).FullName;
        string gallery = Directory.CreateDirectory(Path.Combine(user, "gallery")).FullName;
        string data = Directory.CreateDirectory(Path.Combine(user, "data")).FullName;
        string picture = Path.Combine(user, "picture.png"), table = Path.Combine(user, "frames.tsv");
        File.WriteAllText(Path.Combine(gallery, "map.png"), "the player's map");
        File.WriteAllText(Path.Combine(gallery, "notes.txt"), "the player's notes");
        File.WriteAllText(Path.Combine(data, "preferences.dat"), "a profile");
        File.WriteAllText(picture, "an earlier picture");
        File.WriteAllText(table, "");
        string script = Path.Combine(Dir, "script.txt");
        File.WriteAllText(script, $"1 shot {picture}\n+1 shot {table}\n+1 nonsense\n");
        (string[] Args, string Line) row = trial switch
        {
            "a gallery folder and a data folder" => (["--gallery", gallery, "--headless"], "--gallery opens the game's screens in the window on its own"),
            "a picture and a frame table over files" => (["--screenshot", picture, "--bench-frames", "5", "--bench-dump", table, "--headless"],
                "--bench-frames measures the window; leave out --headless"),
            _ => (["--input-script", script], $"{script}:3: "),
        };
        var (args, line) = row;
        // Each file and folder read and written last at times of its own, in whole seconds.
        string[] named = [user, gallery, data, .. Directory.GetFiles(gallery), Path.Combine(data, "preferences.dat"), picture, table];
        for (int i = 0; i < named.Length; i++)
        {
            File.SetLastAccessTimeUtc(named[i], new DateTime(2001, 2, 3, 4, 5, i, DateTimeKind.Utc));
            File.SetLastWriteTimeUtc(named[i], new DateTime(2002, 3, 4, 5, 6, i, DateTimeKind.Utc));
        }
        string[] Times() => [.. named.Select(p => $"{p} read {File.GetLastAccessTimeUtc(p):O} written {File.GetLastWriteTimeUtc(p):O}")];
        string[] before = Times();

        using var game = new GameProcess(data, args, setUp: psi =>
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        });

        Assert.Equal(2, await game.WaitForExitAsync());
        Assert.StartsWith(line, Assert.Single(game.Lines), StringComparison.Ordinal);
        Assert.Equal(before, Times());
    }

    // A picture, a frame table and a script's shot named through links to files not made yet (a "latest" name pointing at
    // a dated file) are taken, and the run writes each through its link: the dated file holds it, the link stays a link.
    // A shot named through a link and then up (into/../new/up.png, into leading to shots/deep) goes up from where the link
    // leads, as the system takes the path: the run makes the folder new in shots and writes the picture there, and makes
    // nothing beside the link, where the path's text would put it.
    [Fact]
    public async Task Files_named_through_links_are_written_where_the_links_lead()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        string shots = Directory.CreateDirectory(Path.Combine(Dir, "shots")).FullName;
        string Link(string name, string dated)
        {
            string link = Path.Combine(Dir, name);
            File.CreateSymbolicLink(link, Path.Combine("shots", dated));
            return link;
        }
        string picture = Link("latest.png", "2024-06-01.png"), shot = Link("latest-shot.png", "2024-06-01-shot.png"), table = Link("latest.tsv", "2024-06-01.tsv");
        Directory.CreateDirectory(Path.Combine(shots, "deep"));
        string into = Link("into", "deep");
        string script = Path.Combine(Dir, "script.txt");
        File.WriteAllText(script, $"1 shot {shot}\n+1 shot {Path.Combine(into, "..", "new", "up.png")}\n+2 quit\n");
        using var display = WindowRunner.VirtualDisplay.Start(1344, 784);

        using (var scripted = new GameProcess(Data, ["--scene", "demo", "--input-script", script, "--screenshot", picture, "--no-msaa"], setUp: GameProcess.OnDisplay(display)))
        {
            int code = await scripted.WaitForExitAsync();
            Assert.True(code == 0, $"exit code {code}: {string.Join('\n', scripted.Lines)}");
        }
        using (var measured = new GameProcess(Data, ["--scene", "demo", "--bench-frames", "5", "--bench-dump", table, "--no-msaa"], setUp: GameProcess.OnDisplay(display)))
        {
            int code = await measured.WaitForExitAsync();
            Assert.True(code == 0, $"exit code {code}: {string.Join('\n', measured.Lines)}");
        }

        byte[] png = [0x89, (byte)'P', (byte)'N', (byte)'G'];
        Assert.Equal(png, File.ReadAllBytes(Path.Combine(shots, "2024-06-01.png"))[..4]);
        Assert.Equal(png, File.ReadAllBytes(Path.Combine(shots, "2024-06-01-shot.png"))[..4]);
        Assert.Equal(png, File.ReadAllBytes(Path.Combine(shots, "new", "up.png"))[..4]);
        Assert.False(Directory.Exists(Path.Combine(Dir, "new")), "the run made the folder beside the link");
        Assert.StartsWith("frame\ttotal\t", File.ReadAllText(Path.Combine(shots, "2024-06-01.tsv")), StringComparison.Ordinal);
        Assert.Equal([Path.Combine("shots", "2024-06-01.png"), Path.Combine("shots", "2024-06-01-shot.png"), Path.Combine("shots", "2024-06-01.tsv")],
            new[] { picture, shot, table }.Select(l => new FileInfo(l).LinkTarget));
    }

    // A gallery given no data folder plays on a temporary one of its own: refused, it makes none (nor the player's
    // default one), and ends with its line, not with the crash of a folder it could not make.
    [Fact]
    public async Task A_refused_gallery_makes_no_data_folder_of_its_own()
    {
        string temp = Directory.CreateDirectory(Path.Combine(Dir, "temp")).FullName;
        string home = Directory.CreateDirectory(Path.Combine(Dir, "home")).FullName;
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { WindowRunner.DesktopDll, "--gallery", "/proc/nope" }) psi.ArgumentList.Add(a);
        psi.Environment["TMPDIR"] = temp;
        psi.Environment["XDG_DATA_HOME"] = home;
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var game = System.Diagnostics.Process.Start(psi)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        var ended = game.WaitForExitAsync();
        Assert.True(await Task.WhenAny(ended, Task.Delay(GameProcess.Guard)) == ended, "the refused gallery did not end");

        Assert.Equal(2, game.ExitCode);
        Assert.Equal("", await output);
        Assert.Equal("--gallery needs a folder it can write in, got '/proc/nope': no folder can be made in '/proc'" + Help + "\n", await errors);
        Assert.Equal(["home/", "temp/"], Listing(Dir));
    }

    // On the virtual display ./play starts beside the game, the game says where its window opens once its options are
    // read: a refused run prints its refusal alone, a run let on that line first, once.
    [Fact]
    public async Task A_run_on_plays_own_display_says_so_only_once_its_options_are_taken()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        using var display = WindowRunner.VirtualDisplay.Start(1344, 784);
        using (var refused = new GameProcess(Data, ["--frames", "0"], setUp: GameProcess.OnPlaysOwnDisplay(display, Path.Combine(Dir, "number-1"))))
        {
            Assert.Equal(2, await refused.WaitForExitAsync());
            Assert.Equal("--frames needs a whole number from 1 to 2147483647, got '0'" + Help, Assert.Single(refused.Lines));
        }
        using var taken = new GameProcess(Data, ["--scene", "demo", "--frames", "3", "--no-msaa"], setUp: GameProcess.OnPlaysOwnDisplay(display, Path.Combine(Dir, "number-2")));
        Assert.Equal(0, await taken.WaitForExitAsync());
        Assert.Equal(Desktop.Backend.PendingDisplay.Notice, Assert.Single(taken.Errors));
    }

    // Every file and folder under the folder, with each file's length.
    private static string[] Listing(string folder) =>
        [.. Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Select(p => Directory.Exists(p) ? Path.GetRelativePath(folder, p) + "/" : $"{Path.GetRelativePath(folder, p)} {new FileInfo(p).Length}")
            .Order(StringComparer.Ordinal)];

    // The frame table of a benchmark is written as the run ends; a disk full by then (here /dev/full, which takes the file
    // and fails every write) loses it, and the run says so and fails, rather than ending as a measured run that worked.
    [Fact]
    public async Task A_benchmark_whose_frame_table_cannot_be_written_as_it_ends_fails()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display, /dev/full
        using var display = WindowRunner.VirtualDisplay.Start(1344, 784);
        using var game = new GameProcess(Data, ["--scene", "demo", "--bench-frames", "5", "--bench-dump", "/dev/full", "--no-msaa"],
            setUp: GameProcess.OnDisplay(display));

        int code = await game.WaitForExitAsync();
        Assert.True(code == Program.OutputUnwrittenExit, $"exit code {code}: {string.Join('\n', game.Lines)}");
        // Its figures on the console all the same, and the line that says the table is lost.
        Assert.Single(game.Output, l => l.StartsWith("bench: scene demo, 5 frames, median ", StringComparison.Ordinal));
        Assert.Single(game.Errors, l => l.Contains("The frames could not be written to '/dev/full': ", StringComparison.Ordinal));
    }

    // The picture of the frame a run ends on, and a benchmark's frame table, written as the run ends onto a full disk (a
    // disk of the test's own, which the options' trial lets through: it asks for rights, not room) are lost: the run says so and
    // fails, as a run whose output could not be written; what was at their names stays whole (an earlier picture, an
    // earlier table, each larger than the room left, smaller than the new file), and nothing is left beside it.
    [FullDiskTheory]
    [InlineData("the picture")]
    [InlineData("the frame table")]
    public async Task An_output_whose_write_fails_on_a_full_disk_leaves_the_earlier_file_whole_and_the_run_fails(string file)
    {
        using var disk = FullDisk.Make(Path.Combine(Dir, "disk"), kib: 1024);
        bool picture = file == "the picture";
        string path = Path.Combine(disk.Folder, picture ? "end.png" : "frames.tsv");
        byte[] earlier = new byte[picture ? 24 << 10 : 4 << 10];
        new Random(7).NextBytes(earlier);
        File.WriteAllBytes(path, earlier);
        string[] args = picture ? ["--scene", "demo", "--frames", "3", "--screenshot", path, "--no-msaa"]
            : ["--scene", "demo", "--bench-frames", "200", "--bench-dump", path, "--no-msaa"];
        // Full before the run starts: the trial asks only whether the file opens for writing and its folder takes a file.
        disk.Fill(0);
        string filler = Assert.Single(disk.Listing(), l => l.StartsWith("filler ", StringComparison.Ordinal));
        using var display = WindowRunner.VirtualDisplay.Start(1344, 784);
        using var game = new GameProcess(Data, args, setUp: GameProcess.OnDisplay(display));

        int code = await game.WaitForExitAsync();

        Assert.True(code == Program.OutputUnwrittenExit, $"exit code {code}: {string.Join('\n', game.Lines)}");
        Assert.Single(game.Errors, l => l.Contains(picture ? $"Screenshot to '{path}' failed: No space left on device" : $"The frames could not be written to '{path}': No space left on device",
            StringComparison.Ordinal));
        Assert.Equal(new[] { filler, $"{Path.GetFileName(path)} {earlier.Length}" }.Order(StringComparer.Ordinal), disk.Listing());
        Assert.Equal(earlier, File.ReadAllBytes(path));
    }

    // A file the run writes that became a pipe after the options' trial let it through (nobody reads it) holds no write
    // of the run's: the picture of the frame the run ends on, and the benchmark's frame table, each written as the run
    // ends (here at a quit signal), are refused with a line in the trial's words, and the run ends as one whose output
    // could not be written, at once, the pipe left as it was.
    [Theory]
    [InlineData("the picture")]
    [InlineData("the frame table")]
    public async Task A_file_that_became_a_pipe_after_the_trial_is_refused_as_the_run_ends_and_the_run_fails(string file)
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display, mkfifo, the signal
        string path = Path.Combine(Dir, file == "the picture" ? "end.png" : "frames.tsv");
        string[] args = file == "the picture" ? ["--screenshot", path] : ["--bench-frames", "2000000000", "--bench-dump", path];
        using var display = WindowRunner.VirtualDisplay.Start(1344, 784);
        using var game = new GameProcess(Data, ["--scene", "demo", "--no-msaa", "--verbose", .. args], setUp: GameProcess.OnDisplay(display));
        // Past the trial: the run listens for its quit.
        await game.WaitForLineAsync("Quit signals registered");
        Assert.True(Libc.mkfifo(path, 0b110_100_100) == 0, $"mkfifo: {Marshal.GetLastPInvokeError()}");

        Assert.Equal(0, Libc.kill(game.Id, Sigterm));

        int code = await game.WaitForExitAsync();
        Assert.True(code == Program.OutputUnwrittenExit, $"exit code {code}: {string.Join('\n', game.Lines)}");
        string told = file == "the picture" ? $"Screenshot to '{path}' failed: {PipeWrite}" : $"The frames could not be written to '{path}': {PipeWrite}";
        Assert.Single(game.Errors, l => l.EndsWith(told, StringComparison.Ordinal));
        Assert.Equal(Korv.Server.FileKinds.Kind.Pipe, Korv.Server.FileKinds.Of(path));
    }

    // The gallery's files made pipes after the trial (its first screen's picture, its findings, its sheet) are refused as
    // it writes them, each with its line; its sheet, made of the screens it reads back, leaves out the one that is a pipe
    // rather than wait on it, and the run fails as one whose output could not be written.
    [Fact]
    public async Task The_gallerys_files_that_became_pipes_after_the_trial_are_refused_and_the_gallery_fails()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display, mkfifo
        string gallery = Directory.CreateDirectory(Path.Combine(Dir, "gallery")).FullName;
        string screen = Path.Combine(gallery, "001-map.png"), layout = Path.Combine(gallery, "layout.txt"), sheet = Path.Combine(gallery, "sheet.png");
        using var display = WindowRunner.VirtualDisplay.Start(1344, 784);
        using var game = new GameProcess(Data, ["--gallery", gallery, "--gallery-only", "dialogs", "--no-msaa", "--verbose"], setUp: GameProcess.OnDisplay(display));
        // Past the trial, and long before the game's start-up has shown the map.
        await game.WaitForLineAsync("Quit signals registered");
        foreach (string pipe in new[] { screen, layout, sheet }) Assert.True(Libc.mkfifo(pipe, 0b110_100_100) == 0, $"mkfifo: {Marshal.GetLastPInvokeError()}");

        int code = await game.WaitForExitAsync();
        Assert.True(code == Program.OutputUnwrittenExit, $"exit code {code}: {string.Join('\n', game.Lines)}");
        Assert.Single(game.Errors, l => l.EndsWith($"Screenshot to '{screen}' failed: {PipeWrite}", StringComparison.Ordinal));
        Assert.Single(game.Errors, l => l.EndsWith($"gallery: the layout check's findings could not be written to {layout}: {PipeWrite}", StringComparison.Ordinal));
        Assert.Single(game.Errors, l => l.EndsWith($"gallery: the contact sheet could not be written to {sheet}: {PipeWrite}", StringComparison.Ordinal));
        // The other screens were saved, and the pipes left as they were.
        Assert.Contains(Directory.GetFiles(gallery, "002-*.png"), f => File.ReadAllBytes(f) is [0x89, (byte)'P', (byte)'N', (byte)'G', ..]);
        Assert.All(new[] { screen, layout, sheet }, pipe => Assert.Equal(Korv.Server.FileKinds.Kind.Pipe, Korv.Server.FileKinds.Of(pipe)));
    }
}
