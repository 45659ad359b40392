using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// Starts the real desktop executable in a window, under Xvfb when no display is set, and reads
/// back the screenshot it saves.
/// </summary>
internal static class WindowRunner
{
    public sealed record Result(int ExitCode, string Output, ImageResult? Image);

    /// <summary>
    /// How long a run of the executable may take before it counts as hung: long, so that a busy
    /// machine slows a run down rather than failing it.
    /// </summary>
    public static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(10);

    /// <summary>
    /// The frame count of a scripted run that its script's <c>quit</c> ends: one no run reaches. Frames that wait on
    /// nothing step far faster than the clock, so a smaller count could run out while the game waits on real work (a
    /// server thread a busy machine starves) and end the run half-way with nothing said; a run stuck behind real work
    /// ends at its wait's bound, on the wall clock, with a line naming the wait, or at the hang guard.
    /// </summary>
    public const string UntilQuit = "2000000000";

    /// <summary>
    /// The executable as its own project builds it (its game assemblies compiled ahead to native
    /// code, so each of the many starts compiles little just in time), from the same build of the
    /// repository as these tests; else the copy beside the tests.
    /// </summary>
    public static string DesktopDll => s_desktopDll.Value;

    private static readonly Lazy<string> s_desktopDll = new(() =>
    {
        var local = Path.Combine(AppContext.BaseDirectory, "Desktop.dll");
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // .../tests/Desktop.Tests/bin/<configuration>/<framework>
        if (output.Parent?.Parent?.Parent?.Parent?.Parent is { } root && File.Exists(Path.Combine(root.FullName, "Korv.slnx")))
        {
            var built = Path.Combine(root.FullName, "src", "Desktop", "bin", output.Parent.Name, output.Name, "Desktop.dll");
            if (File.Exists(built)) return built;
        }
        if (File.Exists(local)) return local;
        throw new FileNotFoundException($"Desktop.dll not found beside the tests in {AppContext.BaseDirectory}");
    });

    /// <summary>
    /// Runs the executable with the given arguments plus a screenshot path, and loads the PNG.
    /// Without a display it draws on a virtual display of its own, without anti-aliasing (which a
    /// software renderer pays dearly for); runs that end by themselves step a fixed frame each,
    /// and once start-up is over only the frames a screenshot is taken of are drawn (the tests
    /// look at nothing else).
    /// </summary>
    public static Result Run(string workDir, int width, int height, params string[] args) => Run(workDir, width, height, true, args);

    /// <summary>The same, for long runs: the run may take up to <paramref name="timeout"/>.</summary>
    public static Result Run(string workDir, int width, int height, TimeSpan timeout, params string[] args) => Run(workDir, width, height, true, args, timeout);

    /// <summary>
    /// The same with no data folder named, so the game takes its default one, and these environment variables set
    /// (<c>XDG_DATA_HOME</c> stands for the player's own folder, <c>TMPDIR</c> for the temporary ones).
    /// </summary>
    public static Result RunOnDefaultDataFolder(string workDir, int width, int height, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        Run(workDir, width, height, true, args, environment: environment, dataDir: false);

    private static Result Run(string workDir, int width, int height, bool lastFrameShot, string[] args, TimeSpan? timeout = null,
        IReadOnlyDictionary<string, string>? environment = null, bool dataDir = true)
    {
        int limit = (int)(timeout ?? HangGuard).TotalMilliseconds;
        string shot = ShotPath(workDir);
        var all = new List<string> { DesktopDll, "--size", $"{width}x{height}" };
        if (dataDir) all.AddRange(["--data-dir", Path.Combine(workDir, "data")]);
        if (lastFrameShot) all.AddRange(["--screenshot", shot]);
        all.AddRange(WithTutorialChoice(args));
        if (!args.Contains("--bench-frames") && (args.Contains("--frames") || args.Contains("--input-script"))) all.Add("--draw-shots-only");

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        // The room in the test run first, then the display and the game it is for.
        using var room = MemoryRoom.Take(forTest: false, gallery: args.Contains("--gallery"));
        using var display = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? VirtualDisplay.Start(width + 64, height + 64, room) : null;
        if (display != null)
        {
            psi.Environment["DISPLAY"] = display.Name;
            all.Add("--no-msaa");
        }
        foreach (var a in all) psi.ArgumentList.Add(a);

        using var p = Process.Start(psi)!;
        room.Add(p.Id);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The desktop executable did not finish within {limit / 1000} s{OutputEnd(stdout, stderr)}");
        }
        string output = stdout.Result + stderr.Result;
        ImageResult? image = null;
        if (File.Exists(shot))
        {
            using var s = File.OpenRead(shot);
            image = ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
        }
        return new Result(p.ExitCode, output, image);
    }

    /// <summary>
    /// The options that start the run's device clock at <paramref name="local"/> (YYYY-MM-DDTHH:MM on the clock of
    /// <paramref name="zone"/>) and run it on from there, in that zone: a window test that reaches a rule of the
    /// calendar (a day's 03:00 or 04:00, a Sunday, a week) starts its game at the moment it needs, on any day the
    /// test runs.
    /// </summary>
    public static string[] At(string local, string zone = "UTC") => ["--clock", local, "--time-zone", zone];

    /// <summary>
    /// A Wednesday noon in UTC, hours from every daily boundary (03:00, 04:00, midnight) and days from the weekend: the
    /// clock of a window test whose screens show rules of the calendar it does not test (an event's time left, the day's
    /// league table, the daily reward's and the videos' day, a task's draw), so they are the same on any day it runs.
    /// </summary>
    public static readonly string[] Midweek = At("2027-01-06T12:00");

    /// <summary>
    /// The arguments with the tutorial's lessons off for the run, unless they keep them
    /// (<c>--keep-tutorial</c>): a new profile's first lesson would otherwise take every run's first
    /// minutes; the tests of the lessons keep them.
    /// </summary>
    public static IEnumerable<string> WithTutorialChoice(IReadOnlyList<string> args) =>
        args.Contains("--keep-tutorial") || args.Contains("--tutorial-off") ? args : [.. args, "--tutorial-off"];

    /// <summary>
    /// Every screenshot of the run was checked by the layout check ("layout NAME ok") and none had a finding
    /// ("layout NAME: …": a text outside its box or the screen, texts or controls over each other); with names given,
    /// those screenshots only.
    /// </summary>
    public static void AssertLayoutClean(string output, int shots, params string[] only)
    {
        var lines = output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("layout ", StringComparison.Ordinal))
            .Where(l => only.Length == 0 || only.Any(n => l.StartsWith($"layout {n} ", StringComparison.Ordinal) || l.StartsWith($"layout {n}:", StringComparison.Ordinal))).ToList();
        var findings = lines.Where(l => l.Contains(": ", StringComparison.Ordinal)).ToList();
        Assert.True(findings.Count == 0, "the layout check found:\n" + string.Join("\n", findings));
        Assert.True(lines.Count(l => l.EndsWith(" ok", StringComparison.Ordinal)) >= shots, $"{lines.Count} layout checks for {shots} screenshots");
    }

    /// <summary>
    /// The run logged no error, no failed assertion and no exception: the console's one-line records ("Error: …",
    /// "Assert: …", "Exception: …") and the log's ("[Error]", "[Assert]", "[Exception]") alike; with a pattern given, no
    /// such line that holds it.
    /// </summary>
    public static void AssertNoErrorLine(string output, string pattern = "")
    {
        string[] levels = ["Error", "Assert", "Exception"];
        var errors = output.Split('\n').Select(l => l.Trim())
            .Where(l => levels.Any(level => l.StartsWith(level + ": ", StringComparison.Ordinal) || l.Contains("[" + level + "]", StringComparison.Ordinal))
                && (pattern.Length == 0 || System.Text.RegularExpressions.Regex.IsMatch(l, pattern))).ToList();
        Assert.True(errors.Count == 0, "the run logged:\n" + string.Join("\n", errors));
    }

    /// <summary>Where a run saves its screenshot: the last frame's, or a script's <c>shot</c> step to it.</summary>
    public static string ShotPath(string workDir) => Path.Combine(workDir, "shot.png");

    /// <summary>
    /// Runs the game with an input script of the given lines, ended by the script's own <c>quit</c>;
    /// the image is what its <c>shot</c> step to <see cref="ShotPath"/> saved, and no image when the
    /// frame limit came first (a wait for something that never came), which fails the test.
    /// </summary>
    public static Result RunScript(string workDir, int width, int height, IEnumerable<string> lines, params string[] args)
    {
        // Waits on the server end in wall-clock time, while undrawn frames step fast: the limit only stops a hang.
        const int FrameLimit = 2_000_000;
        string path = Path.Combine(workDir, "script.txt");
        File.WriteAllLines(path, lines);
        var result = Run(workDir, width, height, false, [.. args, "--input-script", path, "--frames", FrameLimit.ToString(CultureInfo.InvariantCulture)]);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        Assert.True(result.Image != null, "the script saved no screenshot (did it wait for something that never came?): " + result.Output);
        return result;
    }

    /// <summary>
    /// An X server of its own for one run (Xvfb), on a display number the server picks itself, so
    /// runs in parallel never race for one. Disposed, it is asked to end (SIGTERM), as it then removes its socket in
    /// <c>/tmp/.X11-unix</c>; one that does not end within <see cref="EndBound"/> is killed and its socket removed here.
    /// In a <c>./test</c> run the display notes its number in the run's temporary folder while it lives, so a run ended
    /// before its end has the sockets of its killed displays removed with that folder (<c>.ci/test-temp</c>).
    /// </summary>
    internal sealed class VirtualDisplay : IDisposable
    {
        /// <summary>How long an X server asked to end may take to: a hang guard only, as it ends at once.</summary>
        public static readonly TimeSpan EndBound = TimeSpan.FromSeconds(30);

        private const int Sigterm = 15;

        private readonly Process _server;
        private readonly MemoryRoom.Lease? _room;
        private readonly int _number;
        private readonly string? _note;

        private VirtualDisplay(Process server, int number, MemoryRoom.Lease? room)
        {
            _server = server;
            _number = number;
            Name = ":" + number.ToString(CultureInfo.InvariantCulture);
            _room = room;
            if (Environment.GetEnvironmentVariable("KORV_TEST_RUN_TMPDIR") is { Length: > 0 } runTemp && Directory.Exists(runTemp))
            {
                _note = Path.Combine(runTemp, "display-" + number.ToString(CultureInfo.InvariantCulture));
                File.WriteAllText(_note, "");
            }
        }

        public string Name { get; }

        /// <summary>
        /// A display for the game a test starts on it: it takes the game's room in the test run first (the test holds it
        /// while the display lasts, and the game started on it takes no other), then starts its server.
        /// </summary>
        public static VirtualDisplay Start(int width, int height)
        {
            var room = MemoryRoom.Take(forTest: true);
            try
            {
                return Start(width, height, room, owned: true);
            }
            catch
            {
                room.Dispose();
                throw;
            }
        }

        /// <summary>A display for a game whose room <paramref name="room"/> is, which its caller gives back.</summary>
        public static VirtualDisplay Start(int width, int height, MemoryRoom.Lease room) => Start(width, height, room, owned: false);

        private static VirtualDisplay Start(int width, int height, MemoryRoom.Lease room, bool owned)
        {
            var xvfb = FindOnPath("Xvfb")
                ?? throw new InvalidOperationException("No display and no Xvfb: install Xvfb (apt-get install xvfb) to run the window tests");
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // -noreset: a server resets as its last client goes and drops every client that connected meanwhile, so a
            // window manager or a game connecting as a test's own look at the display closes would lose its connection.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            room.Add(server.Id);
            var errors = server.StandardError.ReadToEndAsync();
            // The server writes its display number once it accepts clients; one that cannot start
            // ends its output at once (and exits), so the wait's limit only stops a hang and a
            // loaded machine's slow start is waited for.
            var number = server.StandardOutput.ReadLineAsync();
            if (!((IAsyncResult)number).AsyncWaitHandle.WaitOne(HangGuard) || !int.TryParse(number.Result, NumberStyles.Integer, CultureInfo.InvariantCulture, out int display))
            {
                if (!server.HasExited) server.Kill();
                server.WaitForExit();
                server.Dispose();
                throw new InvalidOperationException("Xvfb did not start: " + (errors.IsCompleted ? errors.Result : ""));
            }
            // Whatever else it writes is read away, so its pipe never fills.
            _ = server.StandardOutput.ReadToEndAsync();
            return new VirtualDisplay(server, display, owned ? room : null);
        }

        public void Dispose()
        {
            try
            {
                if (!_server.HasExited) Libc.kill(_server.Id, Sigterm);
                if (!_server.WaitForExit(EndBound))
                {
                    _server.Kill();
                    _server.WaitForExit();
                    RemoveLeftFiles(_number);
                }
                if (_note is not null) File.Delete(_note);
            }
            finally
            {
                _server.Dispose();
                _room?.Dispose();
            }
        }

        /// <summary>
        /// The files a killed server of that display left: its socket, where no server listens on it now (another may have
        /// taken the number since), and its lock file (where the server keeps one), where the process it names has ended.
        /// </summary>
        internal static void RemoveLeftFiles(int number)
        {
            string socket = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
            using (var probe = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified))
            {
                try
                {
                    probe.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socket));
                }
                catch (System.Net.Sockets.SocketException e) when (e.SocketErrorCode == System.Net.Sockets.SocketError.ConnectionRefused)
                {
                    File.Delete(socket);
                }
                catch (System.Net.Sockets.SocketException)
                {
                    // Not there, or not a socket: nothing to remove.
                }
            }
            string lockFile = $"/tmp/.X{number.ToString(CultureInfo.InvariantCulture)}-lock";
            try
            {
                if (int.TryParse(File.ReadAllText(lockFile).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int holder) && !Desktop.Backend.ProcessStat.Alive(holder))
                    File.Delete(lockFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // No lock file, or none this process may read.
            }
        }
    }

    // The last lines a killed run printed, for the failure that tells of it: where it stood when it was stopped.
    private static string OutputEnd(Task<string> stdout, Task<string> stderr)
    {
        if (!Task.WaitAll([stdout, stderr], TimeSpan.FromSeconds(10))) return "";
        string[] lines = (stdout.Result + stderr.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return lines.Length == 0 ? "" : "; its last lines:\n" + string.Join("\n", lines.TakeLast(40));
    }

    /// <summary>Runs the executable without a window on the data folder under the work folder; returns its exit code and output.</summary>
    public static (int ExitCode, string Output) RunHeadless(string workDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopDll, "--headless", "--data-dir", Path.Combine(workDir, "data") }) psi.ArgumentList.Add(a);
        foreach (var a in WithTutorialChoice(args)) psi.ArgumentList.Add(a);
        using var room = MemoryRoom.Take(forTest: false);
        using var p = Process.Start(psi)!;
        room.Add(p.Id);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(HangGuard))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The desktop executable did not finish within {HangGuard.TotalSeconds} s{OutputEnd(stdout, stderr)}");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The main colour of the icon table's row that a sprite shows (the content beside the tests holds the table).</summary>
    public static Engine.Color IconColor(string sprite) =>
        Korv.IconTable.Get(Korv.IconTable.KeyOfSprite(sprite) ?? throw new ArgumentException($"{sprite} shows no icon table row"))?.Main
        ?? throw new ArgumentException($"the icon table has no row for {sprite}");

    /// <summary>How many pixels of the square of that half side round a point differ by more than 30 between two shots, the square cut at the shots' edges.</summary>
    public static int CountChanged(ImageResult a, ImageResult b, (int X, int Y) at, int half)
    {
        int changed = 0;
        for (int dy = -half; dy <= half; dy++)
        {
            for (int dx = -half; dx <= half; dx++)
            {
                int x = Math.Clamp(at.X + dx, 0, a.Width - 1), y = Math.Clamp(at.Y + dy, 0, a.Height - 1);
                if (Distance(Pixel(a, x, y), Pixel(b, x, y)) > 30) changed++;
            }
        }
        return changed;
    }

    /// <summary>The pixels of the square of that half side round a point (screenshot pixels, y down), cut at the shot's edges.</summary>
    public static IEnumerable<(byte R, byte G, byte B)> PixelsAround(ImageResult img, (int X, int Y) at, int radius)
    {
        for (int dy = -radius; dy <= radius; dy++)
        {
            for (int dx = -radius; dx <= radius; dx++)
            {
                yield return Pixel(img, Math.Clamp(at.X + dx, 0, img.Width - 1), Math.Clamp(at.Y + dy, 0, img.Height - 1));
            }
        }
    }

    /// <summary>How many pixels of the square of that half side round a point are within a distance of a colour.</summary>
    public static int CountNear(ImageResult img, (int X, int Y) at, int half, Engine.Color color, int within)
    {
        int count = 0;
        for (int dy = -half; dy <= half; dy++)
            for (int dx = -half; dx <= half; dx++)
                if (Distance(Pixel(img, Math.Clamp(at.X + dx, 0, img.Width - 1), Math.Clamp(at.Y + dy, 0, img.Height - 1)), Rgb(color)) <= within) count++;
        return count;
    }

    public static (byte R, byte G, byte B) Pixel(ImageResult img, int x, int yFromTop)
    {
        int i = (yFromTop * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    /// <summary>A colour of the game as the 8-bit red, green and blue a screenshot holds.</summary>
    public static (byte, byte, byte) Rgb(Engine.Color c) => ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    /// <summary>The screenshot a script's <c>shot</c> step saved to <paramref name="path"/>; fails the test when there is none.</summary>
    public static ImageResult LoadShot(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot {Path.GetFileNameWithoutExtension(path)}");
        using var s = File.OpenRead(path);
        return ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>Every place the run printed as "point NAME x y", in order, as screenshot pixels (y down).</summary>
    public static List<(int X, int Y)> MarkedAll(string output, string name, int height = 720) =>
        [.. Regex.Matches(output, $@"point {Regex.Escape(name)} (-?\d+) (-?\d+)").Select(m =>
            (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), height - 1 - int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)))];

    /// <summary>The n-th (from 0) place the run printed for a mark, as screenshot pixels (y down); fails when it printed fewer.</summary>
    public static (int X, int Y) MarkedNth(string output, string name, int nth, int height = 720)
    {
        var all = MarkedAll(output, name, height);
        Assert.True(all.Count > nth, $"point {name} marked {all.Count} times: {output}");
        return all[nth];
    }

    /// <summary>A map pixel that shows about the colour (at most 100 off) and is nearer to it than to the sea's.</summary>
    public static void AssertNearNotSea(Engine.Color expected, (byte R, byte G, byte B) actual)
    {
        int toExpected = Distance(Rgb(expected), actual);
        Assert.True(toExpected <= 100 && toExpected < Distance(Rgb(Korv.UserInterface.WorldMapLayout.SeaColor), actual), $"expected about {Rgb(expected)}, found {actual}");
    }

    /// <summary>
    /// The script's first steps to the deck before the battle of a map point: the map, the point's
    /// pop-up and its attack button, until the deck's tab shows its first cell.
    /// </summary>
    public static string ToDeckOf(string point) => $"""
        1 wait map
        +30 tap map-point:{point}
        +1 wait popup-attack
        +10 tap popup-attack
        +1 wait collection-cell:0
        """;

    /// <summary>
    /// The script steps from a won battle's victory through its loot to the chest: the victory and its prompt,
    /// the end screen until <paramref name="shown"/> is there (the loot's first slot, or only its continue button),
    /// the chest's cards and its collect button whatever the loot opens.
    /// </summary>
    public static string VictoryThroughChest(string shown) => $"""
        +1 wait victory
        +5 tap victory
        +1 wait victory-prompt
        +10 tap victory
        +1 wait {shown}
        +20 tap victory-continue
        +1 wait chest-card|dialog-yes|map
        +20 tap-if dialog-yes
        +1 wait chest-card|map
        +10 tap-if chest-card
        +10 tap-if chest-card
        +10 tap-if chest-card
        +10 tap-if chest-card
        +10 tap-if chest-card
        +1 wait chest-collect|map
        +1 tap-if chest-collect
        """;

    /// <summary>
    /// The script steps from a won battle's victory back to the map: <see cref="VictoryThroughChest"/> from the
    /// loot's first slot, then the map and <c>dev result</c>.
    /// </summary>
    public static readonly string VictoryToMap = VictoryThroughChest("victory-loot") + "\n+1 wait map\n+0 dev result";

    /// <summary>
    /// The first point a run printed (a script's <c>mark</c>) as "point NAME x y", turned into
    /// screenshot pixels, y down from the top row of a window <paramref name="height"/> high.
    /// </summary>
    public static (int X, int Y) Marked(string output, string name, int height = 720)
    {
        var m = Regex.Match(output, $@"point {Regex.Escape(name)} (-?\d+) (-?\d+)");
        Assert.True(m.Success, $"point {name} not marked: {output}");
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), height - 1 - int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The pixel at a point the scene printed as "point NAME x y" (window pixels, y up from the
    /// bottom row); the point must be printed and lie inside the screenshot.
    /// </summary>
    public static (byte R, byte G, byte B) PixelAtPoint(Result result, string name)
    {
        var img = result.Image!;
        var m = Regex.Match(result.Output, $@"point {name} (-?\d+) (-?\d+)");
        Assert.True(m.Success, $"no point {name}: {result.Output}");
        int x = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        int yUp = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.InRange(x, 0, img.Width - 1);
        Assert.InRange(yUp, 0, img.Height - 1);
        return Pixel(img, x, img.Height - 1 - yUp);
    }

    /// <summary>
    /// The pixels of the square of the given half side around a printed point (see
    /// <see cref="PixelAtPoint"/>), for things smaller than their printed centre is exact.
    /// </summary>
    public static IEnumerable<(byte R, byte G, byte B)> PixelsAroundPoint(Result result, string name, int radius)
    {
        PixelAtPoint(result, name);
        var img = result.Image!;
        var m = Regex.Match(result.Output, $@"point {name} (-?\d+) (-?\d+)");
        int x = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        int y = img.Height - 1 - int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        return PixelsAround(img, (x, y), radius);
    }

    /// <summary>
    /// Whether a pixel is a window's ground of the given colour as the chrome draws it: the colour lit towards the
    /// window's top and deepened towards its bottom and corners, under the ground's faint lattice, within a distance.
    /// </summary>
    public static bool IsGround((byte R, byte G, byte B) p, Engine.Color body, int within = 6) =>
        IsShadeOf(p, Rgb(body), (1f - Korv.UserInterface.UiSkin.GroundDrop) * (1f - Korv.UserInterface.UiSkin.GroundVignette) - 0.03f,
            1f + Korv.UserInterface.UiSkin.GroundLift + 0.03f, within);

    /// <summary>
    /// Whether a pixel is the ground sampled beside it (<paramref name="reference"/>) give or take the lattice's faint
    /// lines (over either of them) and a shade of depth: its colour scaled by a factor from <paramref name="darkest"/>
    /// (lower to allow a widget's soft shadow on it) to a few hundredths over one, within a distance.
    /// </summary>
    public static bool IsGroundBeside((byte R, byte G, byte B) p, (byte R, byte G, byte B) reference, float darkest = 0.95f, int within = 8) =>
        IsShadeOf(p, reference, darkest, 1.05f, within);

    // p = body * k * (1 - a) + ink * a: the body scaled by k in [kMin, kMax], the lattice's ink laid over it at a
    // coverage a up to the lattice's opacity (and as far below nought, for a reference that is itself on a line).
    private static bool IsShadeOf((byte R, byte G, byte B) p, (byte R, byte G, byte B) body, float kMin, float kMax, int within)
    {
        var ink = Korv.UserInterface.UiPalette.GroundPattern;
        float ir = ink.R * 255f, ig = ink.G * 255f, ib = ink.B * 255f, reach = ink.A * 1.1f;
        float br = body.R, bg = body.G, bb = body.B, bb2 = br * br + bg * bg + bb * bb;
        if (bb2 < 1f) return Distance(p, body) <= within;
        for (float a = -reach; a <= reach + 1e-4f; a += reach / 10f)
        {
            float qr = p.R - ir * a, qg = p.G - ig * a, qb = p.B - ib * a;
            float k = Math.Clamp((qr * br + qg * bg + qb * bb) / ((1f - a) * bb2), kMin, kMax) * (1f - a);
            float e = MathF.Abs(qr - br * k) + MathF.Abs(qg - bg * k) + MathF.Abs(qb - bb * k);
            if (e <= within) return true;
        }
        return false;
    }

    /// <summary>How far apart two colours are: the sum of their channel differences.</summary>
    public static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
