using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Desktop.Tests;

public partial class HeadlessConsoleTests
{
    private const int Sigterm = 15;

    private static Task<(int Code, string Out, string Err)> RunAsync(params string[] args) => RunOnDisplayAsync(null, args);

    /// <summary>A run on the given X display (empty: none; null: the tests' own environment).</summary>
    private static async Task<(int Code, string Out, string Err)> RunOnDisplayAsync(string? display, params string[] args)
    {
        string data = Path.Combine(Path.GetTempPath(), "korv-console-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var game = new GameProcess(data, args, setUp: psi =>
            {
                if (display == null) return;
                psi.Environment.Remove("WAYLAND_DISPLAY");
                if (display.Length == 0) psi.Environment.Remove("DISPLAY");
                else psi.Environment["DISPLAY"] = display;
            });
            int code = await game.WaitForExitAsync();
            return (code, Text(game.Output), Text(game.Errors));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (DirectoryNotFoundException) { }
            catch (IOException) { }
        }
    }

    private static string Text(string[] lines) => lines.Length == 0 ? "" : string.Join('\n', lines) + "\n";

    [Theory]
    [InlineData("demo", 12)]
    [InlineData("ui-sample", 3)]
    public async Task A_headless_run_ends_with_one_summary_line_and_keeps_development_lines_off(string scene, int frames)
    {
        var (code, output, errors) = await RunAsync("--headless", "--scene", scene, "--frames", frames.ToString());

        Assert.Equal(0, code);
        // A scene's own report for unattended runs may come first; the summary closes the output.
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.StartsWith("headless: ", StringComparison.Ordinal));
        string line = lines[^1];
        Assert.Matches($@"^headless: scene {scene}, {frames} frames, \d+\.\d\d s game time, \d+\.\d\d s$", line);
        Assert.Equal("", errors);
    }

    [Theory]
    [InlineData(":65000")]
    [InlineData("")]
    public async Task A_window_run_without_a_display_that_answers_says_so_and_ends_with_code_3(string display)
    {
        var (code, output, errors) = await RunOnDisplayAsync(display, "--frames", "10");

        Assert.Equal(3, code);
        Assert.Contains("Could not open a window.", errors);
        Assert.DoesNotContain("headless:", output);
    }

    [Fact]
    public async Task A_first_headless_game_run_counts_its_frames_after_start_up_and_prints_errors_one_line_each()
    {
        // A fresh data folder: start-up makes the profile and starts the loopback server first.
        var (code, output, errors) = await RunAsync("--headless", "--frames", "300");

        Assert.Equal(0, code);
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Matches(@"^player [1-9]\d*$", lines[0]);
        Assert.Contains(lines, l => l.StartsWith("story Zone01_Start/s1 Visible ", StringComparison.Ordinal));
        Assert.Matches(@"^headless: scene game, 300 frames, ", lines[^1]);
        // Whatever errors there are come one line each, with no stack trace and no loader notes.
        foreach (string line in errors.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.StartsWith("Error: # [", line);
        }
        Assert.DoesNotContain("   at ", errors);
        Assert.DoesNotContain("_bundle == null", errors);
    }

    // A window run counts its frames as a headless one does, from the end of start-up: a server slower than the frames
    // run (each answer 1.5 s late) holds the count back, and the run ends on the map with the end lines it prints.
    [Fact]
    public async Task A_window_game_run_counts_its_frames_from_the_end_of_start_up_and_ends_on_the_map_with_its_end_lines()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        string data = Path.Combine(Path.GetTempPath(), "korv-console-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var display = WindowRunner.VirtualDisplay.Start(1344, 784);
            using var game = new GameProcess(data, ["--frames", "30", "--no-msaa", "--dev-server-delay", "1500"], setUp: GameProcess.OnDisplay(display));

            Assert.Equal(0, await game.WaitForExitAsync());
            string output = Text(game.Output);
            Assert.Matches(new Regex(@"^player [1-9]\d*$", RegexOptions.Multiline), output);
            Assert.Contains("story Zone01_Start/s1 Visible ", output);
            Assert.Matches(new Regex(@"^kept reports 0$", RegexOptions.Multiline), output);
            Assert.DoesNotContain("start-up unfinished", output);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (DirectoryNotFoundException) { }
            catch (IOException) { }
        }
    }

    // A screenshot without a frame count is taken when the run ends, here by a quit signal on the map: the whole window
    // as its last frame showed it.
    [Fact]
    public async Task A_screenshot_run_without_frames_ended_by_a_quit_signal_leaves_the_picture_of_its_last_frame()
    {
        if (!OperatingSystem.IsLinux()) return; // POSIX signals
        string data = Path.Combine(Path.GetTempPath(), "korv-console-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(data, "shot.png");
        try
        {
            using var display = WindowRunner.VirtualDisplay.Start(1344, 784);
            using var game = new GameProcess(data, ["--screenshot", shot, "--no-msaa", "--verbose"], setUp: GameProcess.OnDisplay(display));
            // Start-up over (the logo covers the map until then): a new player's first lesson stands on the map.
            await game.WaitForLineAsync("Custom context: startup done");

            Assert.Equal(0, Libc.kill(game.Id, Sigterm));
            Assert.Equal(0, await game.WaitForExitAsync());
            var image = WindowRunner.LoadShot(shot);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            // A drawn frame, not a cleared one: the many colours of the map and the lesson over it.
            var colours = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < image.Height; y += 8)
                for (int x = 0; x < image.Width; x += 8) colours.Add(WindowRunner.Pixel(image, x, y));
            Assert.True(colours.Count > 100, $"the shot shows {colours.Count} colours");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (DirectoryNotFoundException) { }
            catch (IOException) { }
        }
    }

    // A value no run can use is refused before anything starts: one line that names what the option takes and points to
    // --help (not the whole usage), exit code 2, and no data folder made. Among them values a run met only later: a name of
    // the content, a script file that is not there.
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number from 1 to 2147483647, got '0'")]
    [InlineData(new[] { "--headless", "--frames", "1", "--dev-profile-at", "nowhere" }, "--dev-profile-at needs a story level (sPVE_1 to sPVE_40, or its number) or a story point's name, got 'nowhere'")]
    [InlineData(new[] { "--headless", "--battle", "nowhere" }, "--battle needs a story level (sPVE_1 to sPVE_40) or the name of a story, replayable, endless or raid point, got 'nowhere'")]
    [InlineData(new[] { "--headless", "--input-script", "no-such-script.txt" }, "--input-script needs a script file it can read, got 'no-such-script.txt': there is no such file")]
    public async Task A_value_no_run_can_use_is_refused_in_one_line_before_anything_starts(string[] args, string refusal)
    {
        string data = Path.Combine(Path.GetTempPath(), "korv-console-" + Guid.NewGuid().ToString("N"), "data");
        try
        {
            using var game = new GameProcess(data, args);
            Assert.Equal(2, await game.WaitForExitAsync());
            string line = Assert.Single(game.Lines);
            Assert.StartsWith(refusal, line, StringComparison.Ordinal);
            Assert.EndsWith("; run ./play --help for the options", line, StringComparison.Ordinal);
            Assert.False(Directory.Exists(Path.GetDirectoryName(data)), "the refused run made its data folder");
        }
        finally
        {
            try { Directory.Delete(Path.GetDirectoryName(data)!, recursive: true); }
            catch (DirectoryNotFoundException) { }
        }
    }

    [Fact]
    public async Task Development_lines_show_when_asked_for()
    {
        var (code, _, errors) = await RunAsync("--headless", "--verbose");
        Assert.Equal(0, code);
        Assert.Contains("Quit signals registered", errors);
    }
}
