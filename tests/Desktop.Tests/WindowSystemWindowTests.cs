using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>
/// The game's window on a display with a window manager, as a desktop player has it: minimized, the game goes on (a start
/// reaches the map, a battle stands paused and shows its pause when the window comes back); uncovered by another window,
/// it is drawn again at once, however seldom the run draws otherwise; a click whose press and release come together is
/// heard. Each test has a display and a window manager of its own, acted on by this test as the manager's player would.
/// </summary>
public sealed partial class WindowSystemWindowTests() : WindowTestFolder("korv-window-system-")
{
    // A wait that is never met ends the run well before the runner's guard, with its line.
    private const string Bound = "1 wait-bound 120";

    [Fact]
    public async Task A_start_minimized_as_its_window_shows_reaches_the_map_while_minimized()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        using var desk = await Open($"""
            {Bound}
            1 wait window-minimized
            +0 mark window-minimized
            +0 wait map
            +0 mark window-minimized
            +10 quit
            """);
        // Minimized as soon as it shows, and left so: nothing restores it.
        desk.X.Iconify(desk.Window);

        var game = await desk.EndedAsync();
        // Minimized before the start was over, and still at the map.
        Assert.Equal(2, game.Output.Count(l => l.StartsWith("point window-minimized ", StringComparison.Ordinal)));
        Assert.True(Counts(game.Output).SteppedMinimized > 0, "no frame stepped minimized");
    }

    [Fact]
    public async Task A_battle_minimized_stands_still_and_shows_its_pause_when_the_window_comes_back()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        // The battle's state as it runs, twice while minimized (far apart), and once the window is back.
        using var desk = await Open($"""
            {Bound}
            1 wait battle
            +60 dev battle-state
            +1 wait window-minimized
            +30 dev battle-state
            +300 dev battle-state
            +0 wait window-shown
            +1 dev battle-state
            +0 mark battle-paused
            +30 quit
            """, "--battle", "sPVE_1", "--battle-autobuild", "--battle-seed", "20261227");
        await desk.Game.WaitForLineAsync("battle-state ");
        desk.X.Iconify(desk.Window);
        await desk.Game.WaitForLineAsync("battle-state ", 3);
        desk.X.Restore(desk.Window);

        var game = await desk.EndedAsync();
        var states = game.Output.Where(l => l.StartsWith("battle-state ", StringComparison.Ordinal)).Select(BattleState).ToList();
        Assert.Equal(4, states.Count);
        Assert.True(states[0].Steps > 0 && states[0].State.StartsWith("state Active ", StringComparison.Ordinal),
            "the battle did not run before the minimize: " + states[0].Line);
        Assert.StartsWith("state Paused ", states[1].State);
        // Nothing of the battle moved while minimized (its steps run, paused), and nothing at the restore: nothing jumped.
        Assert.True(states[1].State == states[2].State && states[2].State == states[3].State,
            "the battle moved across the minimize:\n" + string.Join("\n", states.Select(s => s.Line)));
        Assert.Contains(game.Output, l => l.StartsWith("point battle-paused ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_still_screen_another_window_covered_is_drawn_again_once_uncovered()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        // A still screen drawn once (its shot), then never again but for what the window system asks: the run draws its
        // shots alone.
        string shot = Path.Combine(Dir, "still.png");
        using var desk = await Open($"10 shot {shot}", "--scene", "ui-sample", "--draw-shots-only");
        await WaitUntil(() => File.Exists(shot), "the still screen's shot");
        var (x, window) = (desk.X, desk.Window);
        var (width, height) = x.Size(window);
        Assert.Equal(0, Covered(x.Pixels(window, width, height)));

        var latencies = new List<double>();
        for (int round = 0; round < 3; round++)
        {
            nuint cover = x.Cover(window, width, height);
            await WaitUntil(() => Covered(x.Pixels(window, width, height)) > width * height / 2, "the cover over the window");
            x.Uncover(cover);
            var clock = Stopwatch.StartNew();
            await WaitUntil(() => Covered(x.Pixels(window, width, height)) == 0, "the window drawn again after it was uncovered");
            latencies.Add(clock.Elapsed.TotalSeconds);
        }

        WindowClose.Send(desk.Display.Name, "Korv");
        var game = await desk.EndedAsync();
        Assert.True(Counts(game.Output).DrawnAsked >= 3,
            $"uncovered three times, drawn again in {string.Join(", ", latencies.Select(l => l.ToString("0.000", CultureInfo.InvariantCulture)))} s: {Counts(game.Output).Line}");
    }

    [Fact]
    public async Task A_click_whose_press_and_release_come_together_is_heard_on_a_still_screen()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        // The options window stands still over the map once its Credits button is found; from there the window's own mouse
        // plays, and the credits open only if the click is heard.
        using var desk = await Open($"""
            {Bound}
            1 wait map
            +30 tap map-options
            +1 wait options-credits
            +30 mark options-credits
            +0 window-input
            +0 wait credits
            +0 mark credits
            +10 quit
            """);
        await desk.Game.WaitForLineAsync("point options-credits ");
        var (_, height) = desk.X.Size(desk.Window);
        var (bx, by) = WindowRunner.Marked(string.Join("\n", desk.Game.Output), "options-credits", height);
        // Press and release in one go, no time between them: both reach the window between two of its frames.
        desk.X.Click(desk.Window, bx, by);

        var game = await desk.EndedAsync();
        Assert.Contains(game.Output, l => l.StartsWith("point credits ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_still_screen_maximized_restored_and_resized_is_drawn_at_once_at_its_new_size()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        // The options window stands still over the map, drawn once (its shot); from there the run draws nothing but what
        // the window system asks for: a picture the asked frame does not show stays unshown.
        string shot = Path.Combine(Dir, "options.png");
        using var desk = await Open($"""
            {Bound}
            1 wait map
            +30 tap map-options
            +1 wait options-credits
            +30 shot {shot}
            """, "--draw-shots-only");
        await WaitUntil(() => File.Exists(shot), "the options window's shot");
        var (x, window) = (desk.X, desk.Window);
        await WaitUntil(() => !Black(x.Pixels(window, 1280, 720)), "the options window on the screen");

        var changes = new (string What, Action Change, Func<int, int, bool> Sized)[]
        {
            ("maximized", () => x.Maximize(window, true), (w, h) => w > 1280 && h > 720),
            ("restored", () => x.Maximize(window, false), (w, h) => w == 1280 && h == 720),
            ("resized", () => x.Resize(window, 1000, 640), (w, h) => w == 1000 && h == 640),
        };
        foreach (var (what, change, sized) in changes)
        {
            change();
            await WaitUntil(() => sized(x.Size(window).Width, x.Size(window).Height), $"the window {what} by the manager");
            var (width, height) = x.Size(window);
            // The whole window drawn at its new size: nothing black over it, nor in its last columns and rows (what a
            // picture of the old size leaves of a larger window).
            await WaitUntil(() => Drawn(x.Pixels(window, width, height), width, height), $"the options window drawn {what} ({width}x{height})");
            // And kept there: no black picture after it.
            for (int look = 0; look < 20; look++)
            {
                Assert.True(Drawn(x.Pixels(window, width, height), width, height), $"the options window {what} went black after it was drawn");
                await Task.Delay(15);
            }
        }

        WindowClose.Send(desk.Display.Name, "Korv");
        var game = await desk.EndedAsync();
        Assert.True(Counts(game.Output).DrawnAsked >= 3, Counts(game.Output).Line);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(2)]
    [InlineData(1)]
    public async Task A_drag_whose_press_moves_and_release_come_together_pans_the_map_as_far_as_the_pointer_went(int moves)
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        // The map settled, then the window's own mouse plays (no lesson takes the map's input meanwhile: the game runs on
        // far ahead of this test's clock).
        using var desk = await Open($"""
            {Bound}
            1 wait map
            +{WorldMapWindowTests.Settle} window-input
            +1 mark map
            """, "--tutorial-off");
        await desk.Game.WaitForLineAsync("point map ");
        var (x, window) = (desk.X, desk.Window);
        var before = Clouds(x.Pixels(window, 1280, 720));

        // Press on the map, moves of 160 pixels right and 80 down in all, release: back to back, no time between them, as a
        // remote desktop or a test tool sends them (a flick the window system tells in one move); all reach the window
        // between two of its frames.
        x.Drag(window, [(600, 320), .. Enumerable.Range(1, moves).Select(i => (600 + 160 * i / moves, 320 + 80 * i / moves))]);
        var moved = (X: 0, Y: 0);
        var clock = Stopwatch.StartNew();
        // The map goes the whole way with the pointer (the point pressed on stays under it), give or take a pixel.
        while (moved.X < 158 || moved.Y < 78)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"the drag of {moves} moves moved the map by {moved} in 30 s");
            await Task.Delay(10);
            var now = Clouds(x.Pixels(window, 1280, 720));
            moved = (now.MinX - before.MinX, now.MinY - before.MinY);
        }
        // Right and down, no farther than the drag and its glide. The glide is longest when the release is heard in the
        // frame of the moves (no frame's dampening between them): the momentum a drag leaves is 0.67 x 0.35 of the way it
        // went, and a momentum dampened at 0.991 a millisecond, 0.06 of it a millisecond, covers 0.06 / -ln 0.991 = 6.64
        // times itself, so the map goes at most 1 + 1.556 times the pointer's way: 409 by 204 pixels.
        Assert.True(moved.X > 0 && moved.Y > 0 && moved.X <= 412 && moved.Y <= 206, $"the map moved {moved}");

        WindowClose.Send(desk.Display.Name, "Korv");
        await desk.EndedAsync();
    }

    [Fact]
    public async Task Wheel_turns_that_come_together_scroll_as_far_as_the_same_turns_apart()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        // The sample scene's list under the pointer, turned three notches a fifth of a second apart in one game and back to
        // back (all between two frames) in another; each game tells how far its list scrolled as it quits.
        async Task<double> Scrolled(bool together)
        {
            using var desk = await Open("1 window-input", "--scene", "ui-sample");
            await WaitUntil(() => !Black(desk.X.Pixels(desk.Window, 1280, 720)), "the sample scene on the screen");
            desk.X.Wheel(desk.Window, 640, 530, 3, together);
            // The list's glide runs out on the game's clock, the wall clock's once the run is handed to the window's input.
            await Task.Delay(TimeSpan.FromSeconds(2));
            WindowClose.Send(desk.Display.Name, "Korv");
            var game = await desk.EndedAsync();
            string line = Assert.Single(game.Output, l => l.StartsWith("list scrolled ", StringComparison.Ordinal));
            return double.Parse(line["list scrolled ".Length..], CultureInfo.InvariantCulture);
        }

        double apart = await Scrolled(together: false), together = await Scrolled(together: true);
        Assert.True(apart > 0, $"three notches apart scrolled the list {apart}");
        // The list glides a little farther or shorter with the time between the notches; a notch lost is a third short.
        Assert.True(together > apart * 0.85 && together < apart * 1.15, $"three notches together scrolled the list {together}, apart {apart}");
    }

    [Fact]
    public async Task A_still_screen_handed_to_the_windows_input_costs_what_it_costs_without_a_script()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        // The sample scene, which nothing moves, left for three seconds: handed at once to the window's own input by its
        // script (a run that counts frames, as the window tests' do), and run with no script at all. Each tells its frames
        // stepped and presented and its seconds as it ends.
        async Task<(double Stepped, double Presented, string Line)> PerSecond(string? script)
        {
            using var desk = await Open(script, "--scene", "ui-sample");
            await WaitUntil(() => !Black(desk.X.Pixels(desk.Window, 1280, 720)), "the sample scene on the screen");
            await Task.Delay(TimeSpan.FromSeconds(3));
            WindowClose.Send(desk.Display.Name, "Korv");
            var game = await desk.EndedAsync();
            var (stepped, presented, seconds, line) = Frames(game.Output);
            return (stepped / seconds, presented / seconds, line);
        }

        var handed = await PerSecond("1 window-input");
        var unscripted = await PerSecond(null);
        // A person's window: 60 frames a second (the target rate), a still picture presented about once a second (and at
        // the window system's asks as the window shows); handed over, the same.
        Assert.True(unscripted.Stepped <= 66 && unscripted.Presented <= 5, "without a script: " + unscripted.Line);
        Assert.True(handed.Stepped <= unscripted.Stepped * 1.1 + 3 && handed.Presented <= unscripted.Presented + 1,
            $"handed over: {handed.Line}; without a script: {unscripted.Line}");
    }

    // The window's end line under --verbose: its frames stepped and presented, and the run's seconds from its first frame.
    private static (long Stepped, long Presented, double Seconds, string Line) Frames(IEnumerable<string> output)
    {
        string line = Assert.Single(output, l => l.StartsWith("window: ", StringComparison.Ordinal));
        var m = Regex.Match(line, @"^window: (\d+) frames stepped, (\d+) presented; .*; ([\d.]+) s$");
        Assert.True(m.Success, line);
        return (long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
            double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), line);
    }

    // Whether the picture is (nearly) all black: none of the game's screens is.
    private static bool Black(int[] pixels) => pixels.Count(p => p == 0) > pixels.Length * 95 / 100;

    // Whether a window's picture is drawn over all of it: not black, nor its last 40 columns and rows.
    private static bool Drawn(int[] pixels, int width, int height)
    {
        if (Black(pixels)) return false;
        int right = 0, bottom = 0;
        for (int y = 0; y < height; y++)
            for (int x = width - 40; x < width; x++)
                if (pixels[y * width + x] == 0) right++;
        for (int y = height - 40; y < height; y++)
            for (int x = 0; x < width; x++)
                if (pixels[y * width + x] == 0) bottom++;
        return right < 40 * height * 95 / 100 && bottom < 40 * width * 95 / 100;
    }

    // The locked second zone's clouds on a 1280x720 picture of the map.
    private static (int MinX, int MinY, int MaxX, int MaxY) Clouds(int[] pixels)
    {
        var (r, g, b) = WindowRunner.Rgb(Korv.UserInterface.WorldMapLayout.LockedLandColor);
        int colour = r << 16 | g << 8 | b;
        return WorldMapWindowTests.BoxOf(1280, 720, (px, py) => pixels[py * 1280 + px] == colour);
    }

    // The cover's colour, which no screen of the game draws.
    private const int CoverColour = 0xFF00FF;

    private static int Covered(int[] pixels) => pixels.Count(p => p == CoverColour);

    // A picture of the window the display cannot give yet (the window not yet at the size asked for) is not the wait's end.
    private static async Task WaitUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        string? refused = null;
        while (true)
        {
            try
            {
                if (condition()) return;
            }
            catch (InvalidOperationException e)
            {
                refused = e.Message;
            }
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("no " + what + " in 30 s" + (refused is null ? "" : "; last: " + refused));
            await Task.Delay(10);
        }
    }

    // A display of the test's own with a window manager, the game in a 1280x720 window on it playing the script under
    // --verbose (its end line counts the frames), and the test's connection to the display, once the game's window shows.
    // Without a script (null) the game is a person's window: no script, no frame count.
    private async Task<Desk> Open(string? script, params string[] args)
    {
        string path = Path.Combine(Dir, "script.txt");
        if (script != null) File.WriteAllText(path, script + "\n");
        var display = WindowRunner.VirtualDisplay.Start(1344, 784);
        var parts = new List<IDisposable> { display };
        try
        {
            parts.Add(WindowManager.Start(display.Name));
            string[] run = script != null ? ["--input-script", path, "--frames", WindowRunner.UntilQuit] : [];
            var game = new GameProcess(Path.Combine(Dir, "data"), ["--no-msaa", "--verbose", "--size", "1280x720", .. run, .. args],
                setUp: GameProcess.OnDisplay(display));
            parts.Add(game);
            var x = new Connection(display.Name);
            parts.Add(x);
            return new Desk(display, game, x, await x.WaitForWindowAsync(game), parts);
        }
        catch
        {
            foreach (var part in Enumerable.Reverse(parts)) part.Dispose();
            throw;
        }
    }

    private sealed record Desk(WindowRunner.VirtualDisplay Display, GameProcess Game, Connection X, nuint Window, List<IDisposable> Parts) : IDisposable
    {
        // The game once it has ended of itself, exit 0 and no error line.
        public async Task<GameProcess> EndedAsync()
        {
            int code = await Game.WaitForExitAsync();
            Assert.True(code == 0, $"exit {code}:\n{string.Join("\n", Game.Lines.TakeLast(30))}");
            WindowRunner.AssertNoErrorLine(string.Join("\n", Game.Lines));
            return Game;
        }

        public void Dispose()
        {
            foreach (var part in Enumerable.Reverse(Parts)) part.Dispose();
        }
    }

    // "battle-state steps S state ... digest D": the steps simulated (paused ones too), and the battle's state after them.
    private static (long Steps, string State, string Line) BattleState(string line)
    {
        var m = Regex.Match(line, @"^battle-state steps (\d+) (.*)$");
        Assert.True(m.Success, line);
        return (long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value, line);
    }

    // The window's end line under --verbose: its frames drawn at the window system's ask and stepped minimized.
    private static (long DrawnAsked, long SteppedMinimized, string Line) Counts(IEnumerable<string> output)
    {
        string line = Assert.Single(output, l => l.StartsWith("window: ", StringComparison.Ordinal));
        var m = Regex.Match(line, @"; (\d+) drawn at the window system's ask; (\d+) stepped minimized; ");
        Assert.True(m.Success, line);
        return (long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), line);
    }

    /// <summary>This test's own connection to the display, acting as the window manager's player and another program.</summary>
    private sealed partial class Connection : IDisposable
    {
        private readonly IntPtr _display;

        public Connection(string name)
        {
            _display = X11.XOpenDisplay(name);
            if (_display == IntPtr.Zero) throw new InvalidOperationException("the display " + name + " does not answer");
        }

        private nuint Root => X11.XDefaultRootWindow(_display);

        // The game's window once it shows on the display (mapped and framed by the manager).
        public async Task<nuint> WaitForWindowAsync(GameProcess game)
        {
            var clock = Stopwatch.StartNew();
            while (true)
            {
                nuint window = X11.FindByTitle(_display, Root, "Korv");
                if (window != 0 && X11.XQueryTree(_display, window, out _, out nuint parent, out IntPtr children, out _) != 0)
                {
                    if (children != IntPtr.Zero) X11.XFree(children);
                    // Framed: the manager has taken it.
                    if (parent != Root) return window;
                }
                if (game.Process.HasExited) throw new InvalidOperationException("the game ended before its window showed:\n" + string.Join("\n", game.Lines.TakeLast(30)));
                if (clock.Elapsed > WindowRunner.HangGuard) throw new TimeoutException("the game's window did not show");
                await Task.Delay(10);
            }
        }

        // Minimized as a player does with the window's button: asked of the manager, which may take a moment to have taken a
        // window just shown; asked again until the window's state says it is.
        public void Iconify(nuint window)
        {
            var clock = Stopwatch.StartNew();
            while (State(window) != IconicState)
            {
                if (clock.Elapsed > WindowRunner.HangGuard) throw new TimeoutException("the manager did not minimize the game's window");
                Assert.NotEqual(0, X11.XIconifyWindow(_display, window, 0));
                X11.XSync(_display, 0);
                Thread.Sleep(100);
            }
        }

        // Shown again as a player does from the task bar: the manager maps a minimized window it is asked to map.
        public void Restore(nuint window)
        {
            var clock = Stopwatch.StartNew();
            while (State(window) == IconicState)
            {
                if (clock.Elapsed > WindowRunner.HangGuard) throw new TimeoutException("the manager did not show the game's window again");
                X11.XMapRaised(_display, window);
                X11.XSync(_display, 0);
                Thread.Sleep(100);
            }
        }

        private const int IconicState = 3;

        // The window's WM_STATE as its manager set it (1 normal, 3 iconic), or 0 before it set any.
        private int State(nuint window)
        {
            nuint wmState = X11.XInternAtom(_display, "WM_STATE", 0);
            if (X11.XGetWindowProperty(_display, window, wmState, 0, 2, 0, wmState, out _, out int format, out nuint items, out _, out IntPtr data) != 0)
                return 0;
            int state = format == 32 && items >= 1 && data != IntPtr.Zero ? (int)Marshal.ReadIntPtr(data) : 0;
            if (data != IntPtr.Zero) X11.XFree(data);
            return state;
        }

        public (int Width, int Height) Size(nuint window)
        {
            Assert.NotEqual(0, X11.XGetGeometry(_display, window, out _, out _, out _, out uint width, out uint height, out _, out _));
            return ((int)width, (int)height);
        }

        // What the screen shows where the window stands: a window's own picture under another is undefined.
        public int[] Pixels(nuint window, int width, int height)
        {
            X11.XTranslateCoordinates(_display, window, Root, 0, 0, out int left, out int top, out _);
            return X11.Pixels(_display, Root, left, top, width, height);
        }

        // Another program's window over all of the game's, of the cover's colour, placed by this test alone (the manager
        // leaves a window that overrides it where it is).
        public nuint Cover(nuint window, int width, int height)
        {
            X11.XTranslateCoordinates(_display, window, Root, 0, 0, out int left, out int top, out _);
            nuint cover = X11.XCreateSimpleWindow(_display, Root, left, top, (uint)width, (uint)height, 0, 0, (nuint)CoverColour);
            var attributes = new X11.WindowAttributes { OverrideRedirect = 1 };
            X11.XChangeWindowAttributes(_display, cover, X11.OverrideRedirectMask, ref attributes);
            X11.XMapRaised(_display, cover);
            X11.XSync(_display, 0);
            return cover;
        }

        public void Uncover(nuint cover)
        {
            X11.XDestroyWindow(_display, cover);
            X11.XSync(_display, 0);
        }

        // The left button pressed and released at (x, y) of the window, from the top left, with no time between them.
        public void Click(nuint window, int x, int y)
        {
            X11.XTranslateCoordinates(_display, window, Root, x, y, out int rootX, out int rootY, out _);
            Assert.NotEqual(0, X11.XTestFakeMotionEvent(_display, 0, rootX, rootY, 0));
            X11.XSync(_display, 0);
            // The pointer's move reaches the game a frame or more before the click, as a player's hand does.
            Thread.Sleep(200);
            Assert.NotEqual(0, X11.XTestFakeButtonEvent(_display, 1, 1, 0));
            Assert.NotEqual(0, X11.XTestFakeButtonEvent(_display, 1, 0, 0));
            X11.XSync(_display, 0);
        }

        // Maximized (or given back its size) as the window manager's button does: _NET_WM_STATE asked of the manager.
        public void Maximize(nuint window, bool on)
        {
            var message = new X11.ClientMessage
            {
                Type = 33, // ClientMessage
                Window = window,
                MessageType = X11.XInternAtom(_display, "_NET_WM_STATE", 0),
                Format = 32,
                Data0 = on ? 1 : 0,
                Data1 = (nint)X11.XInternAtom(_display, "_NET_WM_STATE_MAXIMIZED_VERT", 0),
                Data2 = (nint)X11.XInternAtom(_display, "_NET_WM_STATE_MAXIMIZED_HORZ", 0),
                Data3 = 1, // asked by an application
            };
            const nint SubstructureNotify = 1 << 19, SubstructureRedirect = 1 << 20;
            Assert.NotEqual(0, X11.XSendEvent(_display, Root, 0, SubstructureNotify | SubstructureRedirect, ref message));
            X11.XSync(_display, 0);
        }

        // Resized as xdotool's windowsize does: the window's own size asked of the manager.
        public void Resize(nuint window, int width, int height)
        {
            X11.XResizeWindow(_display, window, (uint)width, (uint)height);
            X11.XSync(_display, 0);
        }

        // The left button pressed at the first place, the pointer moved through the others and the button released at the
        // last, with no time between them (the pointer stands at the first place a frame or more before, as a hand's does).
        // Each move is sent once the display has taken in the one before (its pointer stands there): a display server that
        // has not yet taken in one move when the next comes keeps the later one alone.
        public void Drag(nuint window, (int X, int Y)[] path)
        {
            (int X, int Y) Root(int px, int py)
            {
                X11.XTranslateCoordinates(_display, window, this.Root, px, py, out int rootX, out int rootY, out _);
                return (rootX, rootY);
            }
            var start = Root(path[0].X, path[0].Y);
            Assert.NotEqual(0, X11.XTestFakeMotionEvent(_display, 0, start.X, start.Y, 0));
            X11.XSync(_display, 0);
            Thread.Sleep(200);
            var ends = path[1..].Select(p => Root(p.X, p.Y)).ToArray();
            Assert.NotEqual(0, X11.XTestFakeButtonEvent(_display, 1, 1, 0));
            foreach (var (rootX, rootY) in ends)
            {
                Assert.NotEqual(0, X11.XTestFakeMotionEvent(_display, 0, rootX, rootY, 0));
                TakenIn(rootX, rootY);
            }
            Assert.NotEqual(0, X11.XTestFakeButtonEvent(_display, 1, 0, 0));
            X11.XSync(_display, 0);
        }

        // Until the display's pointer stands at (x, y) of the root: asked of the display again and again, no sleep.
        private void TakenIn(int rootX, int rootY)
        {
            var clock = Stopwatch.StartNew();
            while (!(X11.XQueryPointer(_display, Root, out _, out _, out int x, out int y, out _, out _, out _) != 0 && x == rootX && y == rootY))
                if (clock.Elapsed > WindowRunner.HangGuard) throw new TimeoutException("the display's pointer did not move");
        }

        // The wheel turned towards the user (X's button 5) at (x, y) of the window, notch by notch a fifth of a second apart
        // or back to back.
        public void Wheel(nuint window, int x, int y, int notches, bool together)
        {
            X11.XTranslateCoordinates(_display, window, Root, x, y, out int rootX, out int rootY, out _);
            Assert.NotEqual(0, X11.XTestFakeMotionEvent(_display, 0, rootX, rootY, 0));
            X11.XSync(_display, 0);
            Thread.Sleep(200);
            for (int i = 0; i < notches; i++)
            {
                Assert.NotEqual(0, X11.XTestFakeButtonEvent(_display, 5, 1, 0));
                Assert.NotEqual(0, X11.XTestFakeButtonEvent(_display, 5, 0, 0));
                if (together) continue;
                X11.XSync(_display, 0);
                Thread.Sleep(200);
            }
            X11.XSync(_display, 0);
        }

        public void Dispose() => X11.XCloseDisplay(_display);
    }
}
