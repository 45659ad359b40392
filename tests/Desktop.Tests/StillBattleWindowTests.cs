using System.Globalization;
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>
/// A battle whose picture stands still is drawn as any still screen, in a window on a display with a window manager: once
/// it is paused, its frames show nothing new but while its path hints are revealed and erased (the routes a paused battle
/// shows), and behind its defeat window nothing at all, so most of them go undrawn; a running battle's frames are drawn,
/// each. One run plays a battle of its own building, pauses it, plays it on and loses it, and prints the window's frames
/// before and after each stretch (<c>dev window-frames</c>); each test reads its stretch's frames off the two prints, on
/// the game's own counts, so a loaded machine's slow frames change nothing but the once-a-second draws. A battle at rest
/// is still on every chapter's levels too, whatever its map holds (a start tile's glow, a totem's turning gem, fog): one
/// run a level pauses its battle, loses it, tries it again and wins it (<see cref="LevelRuns"/>).
/// </summary>
public sealed partial class StillBattleWindowTests(StillBattleWindowTests.BattleRun run, StillBattleWindowTests.LevelRuns levels)
    : IClassFixture<StillBattleWindowTests.BattleRun>, IClassFixture<StillBattleWindowTests.LevelRuns>
{
    // A person's 1280x720 window on a display of its own with a window manager, drawn as the run goes (no skipped draws: what
    // it leaves undrawn is the look's), playing the level's battle of its own building by the script; its standard output once
    // it has ended of itself (exit 0, no error line).
    private static async Task<string[]> Play(string dir, string script, string level)
    {
        string path = Path.Combine(dir, "script.txt");
        await File.WriteAllTextAsync(path, script + "\n");
        using var display = WindowRunner.VirtualDisplay.Start(1344, 784);
        using var manager = WindowManager.Start(display.Name);
        using var game = new GameProcess(Path.Combine(dir, "data"),
            ["--no-msaa", "--verbose", "--size", "1280x720", "--input-script", path, "--frames", WindowRunner.UntilQuit,
                "--battle", level, "--battle-autobuild", "--battle-seed", "20261227"],
            setUp: GameProcess.OnDisplay(display));
        int code = await game.WaitForExitAsync();
        Assert.True(code == 0, $"{level}: exit {code}:\n{string.Join("\n", game.Lines.TakeLast(30))}");
        WindowRunner.AssertNoErrorLine(string.Join("\n", game.Lines));
        return game.Output;
    }

    /// <summary>The one run the tests read, made when the first of them asks for it.</summary>
    public sealed class BattleRun : IDisposable
    {
        // The stretches, each between two prints: the battle running, paused, and lost behind its defeat window once that
        // window has opened; each of them 300 frames or more, five seconds of the game's clock.
        private const string Script = """
            1 wait-bound 120
            1 wait battle
            +60 dev window-frames
            +300 dev window-frames
            +0 tap battle-pause
            +1 wait battle-paused
            +30 dev window-frames
            +600 dev window-frames
            +0 tap battle-paused
            +1 wait battle
            +30 dev lose
            +1 wait victory
            +0 dev result
            +120 dev window-frames
            +600 dev window-frames
            +0 quit
            """;

        private readonly Lazy<Task<string[]>> _output;

        public BattleRun()
        {
            Dir = Directory.CreateTempSubdirectory("korv-still-battle-").FullName;
            _output = new Lazy<Task<string[]>>(Make, LazyThreadSafetyMode.ExecutionAndPublication);
        }

        public string Dir { get; }

        /// <summary>The run's standard output, once it has ended of itself (exit 0, no error line).</summary>
        public Task<string[]> Output => _output.Value;

        private Task<string[]> Make() => Play(Dir, Script, "sPVE_1");

        public void Dispose()
        {
            if (Environment.GetEnvironmentVariable("KORV_KEEP") is not null) Console.WriteLine("kept " + Dir);
            else if (Directory.Exists(Dir)) Directory.Delete(Dir, recursive: true);
        }
    }

    /// <summary>
    /// One run a story level, each made when a test first asks for it: the battle played by its own building, paused
    /// (300 frames counted), lost (300 frames behind the defeat window once it has opened), tried again from that window's
    /// button and won (300 frames behind the victory window).
    /// </summary>
    public sealed class LevelRuns : IDisposable
    {
        private const string Script = """
            1 wait-bound 120
            1 wait battle
            +0 tap battle-pause
            +1 wait battle-paused
            +30 dev window-frames
            +300 dev window-frames
            +0 tap battle-paused
            +1 wait battle
            +30 dev lose
            +1 wait victory
            +0 dev result
            +120 dev window-frames
            +300 dev window-frames
            +1 wait victory-restart
            +0 tap victory-restart
            +1 wait battle
            +30 dev win
            +1 wait victory
            +0 dev result
            +120 dev window-frames
            +300 dev window-frames
            +0 quit
            """;

        private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Task<string[]>>> _runs = new(StringComparer.Ordinal);

        public LevelRuns() => Dir = Directory.CreateTempSubdirectory("korv-still-levels-").FullName;

        public string Dir { get; }

        /// <summary>The level's run's standard output, once it has ended of itself (exit 0, no error line).</summary>
        public Task<string[]> Output(string level) =>
            _runs.GetOrAdd(level, l => new Lazy<Task<string[]>>(() => Make(l), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

        /// <summary>Starts every level's run at once, so that they go side by side while the tests read them in turn.</summary>
        public void StartAll(IEnumerable<string> all)
        {
            foreach (string level in all) _ = Output(level);
        }

        private Task<string[]> Make(string level)
        {
            string dir = Path.Combine(Dir, level);
            Directory.CreateDirectory(dir);
            return Play(dir, Script, level);
        }

        public void Dispose()
        {
            if (Environment.GetEnvironmentVariable("KORV_KEEP") is not null) Console.WriteLine("kept " + Dir);
            else if (Directory.Exists(Dir)) Directory.Delete(Dir, recursive: true);
        }
    }

    // Levels of six chapters, with what moved on them at rest: the next start tile's glow (all of them), totems' turning
    // gems (the Marsh's sPVE_7, the Desert's sPVE_18), a fog whose clouds drift and wobble (the Hills' sPVE_9).
    private static readonly string[] Levels = ["sPVE_3", "sPVE_7", "sPVE_9", "sPVE_10", "sPVE_18", "sPVE_35", "sPVE_40"];

    public static TheoryData<string> RestingLevels() => [.. Levels];

    [GeneratedRegex(@"^window-frames (\d+) stepped, (\d+) presented, (\d+) undrawn for what they showed$")]
    private static partial Regex FramesLine();

    // The frames stepped and left undrawn for what they showed between the window's prints 2n and 2n + 1.
    private static (long Stepped, long Undrawn, string Lines) Stretch(string[] output, int n)
    {
        var prints = output.Where(l => l.StartsWith("window-frames ", StringComparison.Ordinal)).ToList();
        Assert.True(prints.Count == 6, "the window's frames were printed " + prints.Count + " times:\n" + string.Join("\n", prints));
        long[] Counts(string line)
        {
            var m = FramesLine().Match(line);
            Assert.True(m.Success, line);
            return [.. m.Groups.Values.Skip(1).Select(g => long.Parse(g.Value, CultureInfo.InvariantCulture))];
        }
        long[] from = Counts(prints[2 * n]), to = Counts(prints[2 * n + 1]);
        return (to[0] - from[0], to[2] - from[2], prints[2 * n] + "\n" + prints[2 * n + 1]);
    }

    [Fact]
    public async Task A_running_battle_is_drawn_every_frame()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        var (stepped, undrawn, lines) = Stretch(await run.Output, 0);
        Assert.True(stepped >= 300, lines);
        // Its creeps walk and its towers turn: hardly a frame shows what the one before it showed.
        Assert.True(undrawn * 20 <= stepped, $"{undrawn} of {stepped} frames of a running battle went undrawn:\n{lines}");
    }

    [Fact]
    public async Task A_paused_battle_leaves_most_of_its_frames_undrawn()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        var (stepped, undrawn, lines) = Stretch(await run.Output, 1);
        Assert.True(stepped >= 600, lines);
        // What still moves is the path hints' reveal and erase, a fifth of their cycle or so, and the once-a-second draw.
        Assert.True(undrawn * 2 >= stepped, $"only {undrawn} of {stepped} frames of a paused battle went undrawn:\n{lines}");
    }

    [Fact]
    public async Task A_lost_battle_behind_its_defeat_window_is_drawn_as_a_still_screen()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        string[] output = await run.Output;
        Assert.Contains("battle sPVE_1 lost", output);
        var (stepped, undrawn, lines) = Stretch(output, 2);
        Assert.True(stepped >= 600, lines);
        // Nothing moves once the window has opened: all but the once-a-second draws go undrawn.
        Assert.True(undrawn * 10 >= stepped * 9, $"only {undrawn} of {stepped} frames behind the defeat window went undrawn:\n{lines}");
    }

    [Theory]
    [MemberData(nameof(RestingLevels))]
    public async Task A_battle_at_rest_on_any_chapter_leaves_most_of_its_frames_undrawn(string level)
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        levels.StartAll(Levels);
        string[] output = await levels.Output(level);
        Assert.Contains($"battle {level} lost", output);
        Assert.Contains($"battle {level} won", output);
        var failures = new List<string>();
        // Paused, only the path hints' reveal and erase moves (and the once-a-second draw); behind either end window
        // nothing does.
        foreach (var (n, state, share) in new[] { (0, "paused", 0.5), (1, "behind its defeat window", 0.9), (2, "behind its victory window", 0.9) })
        {
            var (stepped, undrawn, lines) = Stretch(output, n);
            if (stepped < 300) failures.Add($"{state}: only {stepped} frames stepped:\n{lines}");
            else if (undrawn < stepped * share) failures.Add($"{state}: only {undrawn} of {stepped} frames went undrawn:\n{lines}");
        }
        Assert.True(failures.Count == 0, $"{level}, a battle at rest:\n" + string.Join("\n", failures));
    }
}
