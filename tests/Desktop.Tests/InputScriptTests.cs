using System.Numerics;
using Engine;

namespace Desktop.Tests;

/// <summary>Input scripts that name what they tap: waits, taps at the named thing, relative frames and bad lines.</summary>
[Collection(InProcess.Name)]
public sealed class InputScriptTests : IDisposable
{
    private Vector2? _button;

    public InputScriptTests() => Input.Reset();

    public void Dispose() => Input.Reset();

    private Vector2? Locate(string name) => name == "button" ? _button : null;

    // Plays frames until the press, answering in which frame (from 1) it came and where; null if none did.
    private static (int Frame, Vector2 At)? FirstPress(int frames, Action<int>? beforeFrame = null)
    {
        for (int frame = 1; frame <= frames; frame++)
        {
            beforeFrame?.Invoke(frame);
            Input.BeginFrame();
            if (Input.GetMouseButtonDown(0)) return (frame, new Vector2(Input.MousePosition.X, Input.MousePosition.Y));
        }
        return null;
    }

    [Fact]
    public void A_wait_holds_the_later_steps_until_the_thing_shows_and_the_tap_lands_where_it_is_then()
    {
        InputScript.Parse(["1 wait button", "+3 tap button"], locate: Locate).Install();

        // The button shows in frame 10 and moves in frame 12. The wait held the script from frame 2
        // to 9, so the tap written for frame 4 comes in frame 12, where the button is then.
        var press = FirstPress(30, frame =>
        {
            if (frame == 10) _button = new Vector2(100, 50);
            if (frame == 12) _button = new Vector2(300, 80);
        });

        Assert.Equal((12, new Vector2(300, 80)), press);
    }

    [Fact]
    public void A_wait_for_either_of_two_things_ends_with_the_first_and_tap_if_passes_over_what_is_not_there()
    {
        InputScript.Parse(["1 wait dialog|button", "+1 tap-if dialog", "+2 tap button"], locate: Locate).Install();
        _button = new Vector2(20, 30);

        // No dialog: the optional tap presses nothing, the named tap three frames after the wait does.
        Assert.Equal((4, new Vector2(20, 30)), FirstPress(10));
    }

    [Fact]
    public void A_step_written_after_a_wait_of_its_frame_plays_once_the_wait_is_met_and_one_before_it_at_once()
    {
        var heard = new List<(int Frame, string Command)>();
        int frame = 0;
        InputScript.Parse(["2 dev before", "+0 wait button", "+0 dev after", "+1 dev next"], "s.txt", Locate, dev: c => heard.Add((frame, c))).Install();

        // The button shows in frame 6: the wait holds from frame 3, the step after it comes in frame 6, the next line a frame later.
        FirstPress(10, f =>
        {
            frame = f;
            if (f == 6) _button = new Vector2(1, 1);
        });
        Assert.Equal([(2, "before"), (6, "after"), (7, "next")], heard);
    }

    [Fact]
    public void A_tap_in_the_frame_of_its_wait_lands_on_the_thing_the_wait_was_for()
    {
        InputScript.Parse(["1 wait button", "+0 tap button"], locate: Locate).Install();

        Assert.Equal((5, new Vector2(40, 60)), FirstPress(10, frame => { if (frame == 5) _button = new Vector2(40, 60); }));
    }

    // A look prints the layout check of its frame under its name, as a shot does, and takes no picture; a shot of the same frame
    // takes one.
    [Fact]
    public void A_look_prints_the_layout_check_of_its_frame_under_its_name_and_takes_no_picture()
    {
        int frame = 0;
        var checkedAt = new List<int>();
        var pictures = new List<string>();
        var printed = new StringWriter();
        TextWriter console = Console.Out;
        Func<string, bool>? handler = Application.ScreenshotHandler;
        Application.ScreenshotHandler = path =>
        {
            pictures.Add(path);
            return true;
        };
        Console.SetOut(printed);
        try
        {
            InputScript.Parse(["3 look first", "+1 look second", "+1 shot /tmp/third.png"], layout: () =>
            {
                checkedAt.Add(frame);
                return frame == 4 ? ["a finding"] : [];
            }).Install();
            FirstPress(6, f => frame = f);
        }
        finally
        {
            Console.SetOut(console);
            Application.ScreenshotHandler = handler;
        }
        Assert.Equal([3, 4, 5], checkedAt);
        string[] lines = printed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(["layout first ok", "layout second: a finding", "layout third ok"], lines.Where(l => l.StartsWith("layout ", StringComparison.Ordinal)));
        Assert.Equal(["/tmp/third.png"], pictures);
    }

    [Theory]
    [InlineData("1 look", "look needs one name")]
    [InlineData("1 look two names", "look needs one name")]
    [InlineData("1 tap button", "names nothing on the screen")]
    [InlineData("+x tap 1 2", "expected 'FRAME ACTION ARGS'")]
    [InlineData("0 tap 1 2", "expected 'FRAME ACTION ARGS'")]
    [InlineData("1 shot", "shot needs a file name")]
    [InlineData("1 wait", "names nothing on the screen")]
    [InlineData("1 server stop", "has no server of its own")]
    [InlineData("1 dev travel Zone01_Start/s1", "takes no development commands")]
    [InlineData("1 window-input now", "window-input takes nothing after it")]
    public void Bad_lines_are_explained_with_their_place(string line, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => InputScript.Parse([line], "s.txt"));
        Assert.Contains("s.txt:1", e.Message);
        Assert.Contains(message, e.Message);
    }

    // The window's own input plays beside the script from the frame its window-input step plays, behind the script's waits.
    [Fact]
    public void The_window_input_step_hands_the_window_over_once_it_plays()
    {
        bool shown = false;
        var script = InputScript.Parse(["1 wait button", "+2 window-input"], locate: name => shown && name == "button" ? Vector2.One : null).Install();
        var played = new List<bool>();
        for (int frame = 1; frame <= 6; frame++)
        {
            if (frame == 3) shown = true;
            Input.BeginFrame();
            played.Add(script.WindowInputPlays);
        }
        // Not while the wait holds nor in the frame it is met (3); the window plays once the step after it has.
        Assert.Equal([false, false, false], played[..3]);
        Assert.True(played[^1]);
    }

    // A script of no step plays nothing (a here-doc left empty, a pipe whose writer sent nothing): read from its file it is
    // refused with why, in the option's words, rather than taken as a run of nothing.
    [Theory]
    [InlineData("")]
    [InlineData("\n  \n")]
    [InlineData("# only a comment\n")]
    [InlineData("1 wait-bound 5\n")]
    public void A_script_of_no_step_is_refused_as_it_is_read(string text)
    {
        string file = Path.Combine(Path.GetTempPath(), "korv-no-step-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(file, text);
        try
        {
            var e = Assert.Throws<ArgumentException>(() => InputScript.Read(file, Locate));
            Assert.Equal($"--input-script needs a script file it can read, got '{file}': it holds no step", e.Message);
        }
        finally
        {
            File.Delete(file);
        }
    }

    // A clock line hands the run its moment as the script is read (before the game starts), as --clock and --time-zone
    // would: the moment on the clock of the zone named after it (UTC as that zone counts it), or of the machine's zone.
    [Fact]
    public void A_clock_line_sets_the_games_clock_before_it_starts()
    {
        var set = new List<(DateTime Utc, string? Zone, string Where)>();
        InputScript.Parse(["# Sunday morning at UTC+14", "1 clock 2027-01-04T00:30 Pacific/Kiritimati", "1 wait button", "+1 tap button"], "s.txt", Locate,
            clock: (utc, zone, where) => set.Add((utc, zone?.Id, where)));
        Assert.Equal([(new DateTime(2027, 1, 3, 10, 30, 0, DateTimeKind.Utc), "Pacific/Kiritimati", "s.txt:2")], set);
        set.Clear();
        InputScript.Parse(["1 clock 2027-01-03T10:30Z", "+1 tap 1 2"], "s.txt", clock: (utc, zone, where) => set.Add((utc, zone?.Id, where)));
        Assert.Equal([(new DateTime(2027, 1, 3, 10, 30, 0, DateTimeKind.Utc), null, "s.txt:1")], set);
    }

    [Theory]
    [InlineData("1 tap 1 2\n+1 clock 2027-01-03T10:30Z", "s.txt:2: clock sets the clock the game starts at: write it as a line of frame 1")]
    [InlineData("5 clock 2027-01-03T10:30Z", "s.txt:1: clock sets the clock the game starts at")]
    [InlineData("1 clock 2027-01-03T10:30Z\n1 clock 2027-01-04T10:30Z", "s.txt:2: the script sets the clock once")]
    [InlineData("1 clock", "s.txt:1: clock needs a moment")]
    [InlineData("1 clock 2027-01-03T10:30 UTC extra", "s.txt:1: clock needs a moment")]
    [InlineData("1 clock noon UTC", "s.txt:1: clock needs a moment such as 2027-01-03T10:30 (on the run's clock) or 2027-01-03T10:30Z, in the years 2000 to 2199, got 'noon'")]
    [InlineData("1 clock 2027-01-03T10:30 Atlantis", "s.txt:1: clock needs a time zone such as UTC, Europe/Berlin or Pacific/Kiritimati, got 'Atlantis'")]
    public void A_clock_line_that_cannot_be_kept_is_refused_with_its_place(string text, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => InputScript.Parse(text.Split('\n'), "s.txt", clock: (_, _, _) => { }));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
        // A run without a game (a development scene's) takes no clock.
        Assert.Contains("has no game whose clock a script sets",
            Assert.Throws<InvalidDataException>(() => InputScript.Parse(["1 clock 2027-01-03T10:30Z"], "s.txt")).Message);
    }

    [Theory]
    [InlineData("1 wait-bound 0", "wait-bound needs a whole number of seconds from 1 to 86400, got '0'")]
    [InlineData("1 wait-bound 86401", "got '86401'")]
    [InlineData("1 wait-bound soon", "got 'soon'")]
    [InlineData("1 wait-bound 2.5", "got '2.5'")]
    public void A_wait_bound_is_a_whole_number_of_seconds_up_to_a_day(string line, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => InputScript.Parse([line], "s.txt", Locate));
        Assert.StartsWith("s.txt:1: wait-bound needs ", e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message);
    }

    // A wait for what never shows holds the script for its bound, counted on the game's own clock and the wall clock
    // alike: frames that step faster than real time (an unattended run's) do not end it sooner than the wall clock
    // does, nor does a loaded machine's wall clock sooner than its slow frames have stepped. Past it the run is asked to
    // quit with the wait's place and what it waited for, once; a wait met in time ends nothing. Each frame's seconds are
    // binary fractions, so the clocks' sums are exact.
    [Theory]
    [InlineData("frames faster than real time", 0.5, 0.125)]
    [InlineData("frames slower than real time", 0.0625, 0.5)]
    public void A_wait_holds_for_its_bound_on_both_clocks_then_ends_the_run_with_its_place(string frames, double gamePerFrame, double wallPerFrame)
    {
        double wall = 1000, game = 0;
        var told = new List<string>();
        void Step(int count)
        {
            for (int i = 0; i < count; i++)
            {
                Input.BeginFrame();
                wall += wallPerFrame;
                game += gamePerFrame;
            }
        }
        try
        {
            InputScript.Parse(["1 wait button", "+1 wait-bound 30", "+0 wait dialog|button", "+1 tap button"], "s.txt", Locate,
                waitRanOut: told.Add, clocks: new InputScript.WaitClocks(() => wall, () => game)).Install();
            // The first wait is met in its frame; the script's second frame plays in the next.
            _button = new Vector2(5, 5);
            Step(2);
            _button = null;

            // The second wait holds from the next frame on: the slower clock goes its 30 s in this many frames.
            int bound = (int)(30 / Math.Min(gamePerFrame, wallPerFrame));
            Step(bound);
            Assert.Empty(told);
            Assert.False(Application.QuitRequested, frames);
            Step(1);
            Assert.Equal(["s.txt:3: the run ends: the wait for dialog|button outlasted its bound of 30 s"], told);
            Assert.True(Application.QuitRequested, frames);
            // Said once, however many frames the run still steps before it quits.
            Step(5);
            Assert.Single(told);
        }
        finally
        {
            World.Reset();
        }
    }

    // A wait with no bound set holds for the default one, and its line says how a script sets another.
    [Fact]
    public void A_wait_no_bound_was_set_for_holds_for_ten_minutes()
    {
        double now = 0;
        var told = new List<string>();
        try
        {
            InputScript.Parse(["1 wait dialog"], "s.txt", Locate, waitRanOut: told.Add, clocks: new InputScript.WaitClocks(() => now, () => now)).Install();
            // The script's first frame, then the wait's first: it holds from then on, a second of both clocks a frame.
            Input.BeginFrame();
            Input.BeginFrame();
            for (int second = 1; second < 10 * 60; second++)
            {
                now += 1;
                Input.BeginFrame();
            }
            Assert.Empty(told);
            now += 1;
            Input.BeginFrame();
            Assert.Equal(["s.txt:1: the run ends: the wait for dialog outlasted its bound of 10 min (a line 'FRAME wait-bound SECONDS' before it sets another)"], told);
        }
        finally
        {
            World.Reset();
        }
    }

    // Behind a server's maintenance that the run's own wait counts (the run nobody watches that ends at that wait's
    // bound with its line and code), a script's wait leaves its count to that one: neither clock counts for it
    // meanwhile, so its own bound never ends the run behind the maintenance. Once the maintenance is over, the wait goes
    // on counting from what it had held, and its line tells the time it stood behind the maintenance besides its bound.
    [Fact]
    public void A_wait_behind_the_runs_maintenance_wait_does_not_count_it_towards_its_bound()
    {
        double now = 0;
        bool behind = false;
        var told = new List<string>();
        try
        {
            InputScript.Parse(["1 wait-bound 30", "1 wait dialog"], "s.txt", Locate, waitRanOut: told.Add,
                clocks: new InputScript.WaitClocks(() => now, () => now, () => behind)).Install();
            void Seconds(int count)
            {
                for (int i = 0; i < count; i++)
                {
                    now += 1;
                    Input.BeginFrame();
                }
            }
            // The script's first frame, then the wait's first: it counts from then on, 10 s of both clocks before the
            // maintenance, then 100 s behind it.
            Input.BeginFrame();
            Input.BeginFrame();
            Seconds(10);
            behind = true;
            Seconds(100);
            Assert.Empty(told);
            Assert.False(Application.QuitRequested);
            // Past it, 19 s more make 29 of its 30; the 30th ends it.
            behind = false;
            Seconds(19);
            Assert.Empty(told);
            Seconds(1);
            Assert.Equal(["s.txt:2: the run ends: the wait for dialog outlasted its bound of 30 s, besides 100 s behind the server's maintenance"], told);
            Assert.True(Application.QuitRequested);
        }
        finally
        {
            World.Reset();
        }
    }

    // A wait for what does not come would step a fixed step's frames as fast as they go for its whole bound: the game's
    // clock days ahead of the wall clock. Once the game's clock has passed the wait's bound only the wall clock is left to
    // count, and the wait asks for its frames to keep to real time; not before, however long it has held on the wall clock
    // (a battle at x1 on the game's clock, met after minutes of it, keeps the frames' full speed), and no more once it is
    // met. Here one clock steps half a second a frame, the other a thousandth.
    [Theory]
    [InlineData(new[] { "1 wait-bound 30", "1 wait button" }, "game", 30)]
    [InlineData(new[] { "1 wait button" }, "game", 600)]
    [InlineData(new[] { "1 wait-bound 86400", "1 wait button" }, "game", 86400)]
    [InlineData(new[] { "1 wait button" }, "wall", null)]
    [InlineData(new[] { "1 wait-bound 20", "1 wait button" }, "wall", null)]
    public void A_wait_asks_for_real_time_frames_once_the_games_clock_has_passed_its_bound(string[] script, string faster, int? pacedAfter)
    {
        double wall = 0, game = 0;
        void Frame()
        {
            wall += faster == "wall" ? 0.5 : 0.001;
            game += faster == "game" ? 0.5 : 0.001;
            Input.BeginFrame();
        }
        try
        {
            var source = InputScript.Parse(script, "s.txt", Locate, waitRanOut: _ => { }, clocks: new InputScript.WaitClocks(() => wall, () => game)).Install();
            // The script's first frame, then the wait's first, which starts its count.
            Input.BeginFrame();
            Input.BeginFrame();
            // The wall clock alone never paces it: here it holds four times the default bound of the wall clock's time.
            int unpaced = pacedAfter is { } after ? 2 * after : (int)(8 * InputScript.DefaultWaitSeconds);
            for (int frame = 1; frame < unpaced; frame++)
            {
                Frame();
                Assert.True(source.Waiting);
                Assert.False(source.WaitPaced, $"paced after {frame / 2.0} s of the {faster} clock");
            }
            if (pacedAfter is not null)
            {
                Frame();
                Assert.True(source.WaitPaced, $"not paced after {pacedAfter} s of the {faster} clock");
            }

            _button = new Vector2(1, 1);
            Input.BeginFrame();
            Assert.False(source.Waiting);
            Assert.False(source.WaitPaced);
        }
        finally
        {
            World.Reset();
        }
    }

    [Fact]
    public void A_named_step_needs_a_name()
    {
        var e = Assert.Throws<InvalidDataException>(() => InputScript.Parse(["1 wait"], "s.txt", Locate));
        Assert.Contains("wait needs a name", e.Message);
    }

    [Fact]
    public void Server_steps_reach_the_server_in_their_frame_after_the_waits_before_them()
    {
        var heard = new List<(int Frame, string Command)>();
        int frame = 0;
        Assert.Throws<InvalidDataException>(() => InputScript.Parse(["1 server"], "s.txt", Locate, c => heard.Add((frame, c))));
        InputScript.Parse(["2 server stall-bundles-after 3", "+1 wait button", "+2 server stop"], "s.txt", Locate, c => heard.Add((frame, c))).Install();

        // The button shows in frame 8: the wait held the script from frame 4 to 7, so the stop
        // written for frame 5 comes four frames later.
        FirstPress(12, f =>
        {
            frame = f;
            if (f == 8) _button = new Vector2(1, 1);
        });
        Assert.Equal([(2, "stall-bundles-after 3"), (9, "stop")], heard);
    }

    [Fact]
    public void Development_commands_run_in_their_frame_after_the_waits_before_them()
    {
        var heard = new List<(int Frame, string Command)>();
        int frame = 0;
        Assert.Throws<InvalidDataException>(() => InputScript.Parse(["1 dev"], "s.txt", Locate, dev: c => heard.Add((frame, c))));
        InputScript.Parse(["3 dev show-point Zone01_Start/Raid", "+1 wait button", "+1 dev travel Zone01_Start/Raid"], "s.txt", Locate,
            dev: c => heard.Add((frame, c))).Install();

        // The button shows in frame 7: the wait held the script from frame 5 to 6, so the travel
        // written for frame 5 comes two frames later.
        FirstPress(10, f =>
        {
            frame = f;
            if (f == 7) _button = new Vector2(1, 1);
        });
        Assert.Equal([(3, "show-point Zone01_Start/Raid"), (7, "travel Zone01_Start/Raid")], heard);
    }
}
