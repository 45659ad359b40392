using Engine;
using Raylib_cs;

namespace Desktop.Backend;

/// <summary>
/// Runs the engine in a window: feeds input and screen size, steps the world once per displayed
/// frame at the target frame rate, draws it, and serves screenshot requests.
/// </summary>
internal static class WindowHost
{
    /// <summary>
    /// The shortest time between two drawn frames while the game runs its frames unpaced (start-up),
    /// in seconds. What those frames show (the logo, then the map under the waiter) stands still, so
    /// four presents a second keep the window answering while most of the main thread's time goes to
    /// start-up's own steps.
    /// </summary>
    public const double UnpacedDrawInterval = 0.25;

    /// <summary>
    /// Whether a frame is drawn at most every <see cref="UnpacedDrawInterval"/>, for what it shows stands still: one the
    /// game runs unpaced (start-up's steps), or a fixed step's frame that waits on the server or on the clock (a slow
    /// answer, a maintenance, a pause before the next try), read as the frame starts, before its step draws. A
    /// benchmark's measured frames are all drawn: their drawing is what it measures.
    /// </summary>
    internal static bool DrawnByInterval(bool fixedStep, int targetFrameRate, bool waits, bool measured) =>
        fixedStep ? waits && !measured : targetFrameRate == 0;

    /// <summary>
    /// Whether a frame goes undrawn and unpresented for its pace alone: one drawn by the interval
    /// (<see cref="DrawnByInterval"/>) that comes less than <paramref name="interval"/> seconds after the last present
    /// (none yet: null, and the first frame is drawn). A frame a screenshot is taken of is drawn all the same.
    /// </summary>
    internal static bool HeldBack(bool byInterval, double? sinceLastPresent, double interval) =>
        byInterval && sinceLastPresent is { } since && since < interval;

    /// <summary>
    /// The shortest time between two drawn frames that show nothing new (<see cref="FrameLook"/>: a dialog waiting for its
    /// answer, a still comic, a map nobody moves), in seconds, where the window system tells the window when part of it must
    /// be drawn again (<see cref="GlfwBridge"/>: it was uncovered, shown again, moved or resized; such a frame is drawn at
    /// once): the still frame is drawn again once a second all the same.
    /// </summary>
    public const double StillDrawInterval = 1.0;

    /// <summary>
    /// The same where the window system tells nothing of that (<see cref="GlfwBridge.Available"/> false): a still frame is
    /// drawn every fifth frame at 60 frames a second (12 times a second), so a picture another window left on this one's
    /// lasts under a tenth of a second, the drawing's own time included.
    /// </summary>
    public const double UntoldStillDrawInterval = 0.08;

    /// <summary>
    /// Whether a frame that would be drawn goes undrawn and unpresented for what it shows: one that shows nothing new
    /// (<paramref name="same"/>, its look that of the frame last drawn) less than <paramref name="stillInterval"/> after the
    /// last present. A frame that shows something new is drawn, with the focus or without it (a battle watched on another
    /// screen moves as smoothly as one played). The first frame (nothing presented yet), one the window system asked for
    /// (<paramref name="asked"/>: the window was uncovered, restored, given back its focus, moved or resized) and a
    /// benchmark's measured frames are all drawn; a frame a screenshot is taken of is drawn all the same (its caller does
    /// not ask).
    /// </summary>
    internal static bool HeldForLook(bool same, bool asked, bool measured, double? sinceLastPresent, double stillInterval) =>
        same && !asked && !measured && sinceLastPresent is { } since && since < stillInterval;

    /// <summary>
    /// The frames of the window's run so far, as its end line under <c>--verbose</c> counts them: stepped, presented, and
    /// left undrawn for what they showed (<see cref="HeldForLook"/>). None outside a window's run.
    /// </summary>
    internal static (long Stepped, long Presented, long Undrawn)? FramesSoFar { get; private set; }

    /// <summary>The look of the window's frames (<see cref="FrameLook"/>); none outside a window's run.</summary>
    internal static FrameLook? Look { get; private set; }

    /// <summary>
    /// Whether a frame's render draws the world: a frame a screenshot is taken of (due on it, or asked for before its
    /// render) or the window system asked for (its caller passes that as <paramref name="shot"/> too) always; else one
    /// neither held back (<see cref="HeldBack"/>) nor let go undrawn by the run (<paramref name="skipDraw"/>, asked only then).
    /// </summary>
    internal static bool Draws(bool shot, bool heldBack, Func<bool>? skipDraw) =>
        shot || (!heldBack && skipDraw?.Invoke() != true);

    /// <summary>
    /// Whether a frame is presented, and a screenshot asked for in it read back from it: one that drew, and in a run that
    /// never skips its draws one not held back whatever its render did. Another frame only reads the window's events,
    /// and a shot asked for after its render waits for the next frame, which draws.
    /// </summary>
    internal static bool Presents(bool drawn, bool skips, bool heldBack) => drawn || (!skips && !heldBack);

    /// <summary>
    /// Whether a run's frames are a person's from now on, though the run steps fixed ones (<see cref="DesktopOptions.FixedStep"/>):
    /// its script handed it to the window's own mouse and keys (<c>window-input</c>, <paramref name="windowInputPlays"/>), and
    /// it is no benchmark, whose frames are what it measures. Such a run is paced and timed from the next frame on as a run of
    /// no script is: each frame steps the time gone by since the last, at the target rate, and a still screen is drawn once
    /// a second; a <c>--frames</c> count goes on counting its frames.
    /// </summary>
    internal static bool HandedOver(DesktopOptions options, Func<bool>? windowInputPlays) =>
        options.BenchFrames == 0 && windowInputPlays?.Invoke() == true;

    /// <summary>
    /// The smallest window the player can drag the game's to, in the desktop's units (pixels at a scale of 1): the 4:3
    /// window of the smallest desktop screens, in which the UI's design area still stands at a readable size. A window
    /// opened smaller (<c>--size</c>) keeps its own size as its smallest.
    /// </summary>
    public const int MinimumWidth = 800, MinimumHeight = 600;

    /// <summary>
    /// Pixels of a screen of the desktop's scale <paramref name="scale"/> (<see cref="Screen.Scale"/>) that stand for
    /// <paramref name="units"/> of the desktop's units (as <c>--size</c> gives the window's size): at least one.
    /// </summary>
    internal static int DesktopPixels(int units, float scale) => Math.Max(1, (int)MathF.Round(units * scale));

    /// <summary>A side of <paramref name="pixels"/> at the scale <paramref name="from"/> as long in the desktop's units at <paramref name="to"/>.</summary>
    internal static int Rescaled(int pixels, float from, float to) => Math.Max(1, (int)MathF.Round(pixels / from * to));

    private const string NoWindow = "Could not open a window. Without a display, ./play opens one on a virtual display, or run headless: --headless --frames N";

    /// <summary>
    /// Whether the display a window opens on answers, with the connection that asked (to be closed
    /// by the caller; none when nothing was asked). On Linux without Wayland that is the X display
    /// of DISPLAY (none set: none answers); elsewhere, or where the X library is missing, the window
    /// library is left to find out.
    /// </summary>
    private static bool AskDisplay(out IntPtr connection)
    {
        connection = IntPtr.Zero;
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            connection = XOpenDisplay(null);
            return connection != IntPtr.Zero;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    // Draws the world as it stands and saves it as a PNG, read back before the present; a minimized window's picture is not
    // presented (the window system may hold the swap of a window nobody sees).
    private static bool DrawAndSave(RaylibRenderer drawer, string path, bool present)
    {
        Raylib.BeginDrawing();
        drawer.Draw(World.Current);
        bool saved = Screenshot.SaveWindow(path);
        if (present) Raylib.EndDrawing();
        return saved;
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <param name="counting">
    /// Whether the frames count yet (for <c>--frames</c>, the screenshot and the benchmark); frames
    /// before it first answers true run but are not counted. Always when null.
    /// </param>
    /// <param name="skipDraw">
    /// Whether this frame may go undrawn (a scripted battle under way); a frame a screenshot is
    /// taken of is drawn all the same. Never when null.
    /// </param>
    /// <param name="errors">Where a display that does not answer is told; the console's errors when null.</param>
    /// <param name="waits">
    /// Whether the game's frames wait on the server or on the clock (<see cref="Korv.Core.WaitsOnServerOrClock"/>, or a
    /// script's wait that has held its bound on the game's clock, <see cref="ScriptedInputSource.WaitPaced"/>): an uncapped frame (a fixed
    /// step's) then lasts at least a frame at the target rate and is drawn at most every <see cref="UnpacedDrawInterval"/>.
    /// Never when null.
    /// </param>
    /// <param name="windowInputPlays">
    /// Whether the window's own mouse and keys play beside <paramref name="scriptedInput"/> from now on (the script's
    /// <c>window-input</c> step has played); never when null.
    /// </param>
    public static int Run(DesktopOptions options, Action<World> setup, IInputSource? scriptedInput = null, Func<bool>? counting = null, Func<bool>? skipDraw = null,
        TextWriter? errors = null, Func<bool>? waits = null, Func<bool>? windowInputPlays = null)
    {
        errors ??= Console.Error;
        // The window library goes on after it failed to reach the display and crashes: an X
        // display that does not answer is told as a window that cannot be opened. The asking
        // connection stays open until the window's own is made: an X server whose last client
        // leaves resets, and refuses the next one meanwhile.
        // The virtual display ./play started beside the game is awaited only now, so its server's start and the game's overlap.
        if (!PendingDisplay.Await(errors)) return 2;
        if (!AskDisplay(out IntPtr asking))
        {
            errors.WriteLine(NoWindow);
            return 3;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // A minimized window goes on: without AlwaysRunWindow raylib waits for the window system's next event whenever the
        // window is minimized, and the whole game stands still until it is shown again.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        Raylib.SetConfigFlags(options.NoMsaa ? flags : flags | ConfigFlags.Msaa4xHint);
        // The window's size is in the desktop's units: on a desktop scaled to 200% it opens twice as many pixels wide and
        // high (the scale of the screen it opens on, as the window library reads it before it opens), and the UI is
        // laid out in those units (Screen.Scale). Raylib's own high-density mode is not asked for: it would draw the game
        // at the desktop's units and stretch the picture, where the game draws every pixel of the window itself.
        float scale = GlfwBridge.MonitorScale() ?? 1f;
        Raylib.InitWindow(DesktopPixels(options.Width, scale), DesktopPixels(options.Height, scale), "Korv");
        if (asking != IntPtr.Zero) XCloseDisplay(asking);
        if (!Raylib.IsWindowReady())
        {
            errors.WriteLine(NoWindow);
            return 3;
        }
        // The window's own scale, where it opened: another screen's than the one asked first is followed at once.
        var dpi = Raylib.GetWindowScaleDPI();
        if (GlfwBridge.SaneScale(dpi.X, dpi.Y) is { } opened && opened != scale)
        {
            scale = opened;
            Raylib.SetWindowSize(DesktopPixels(options.Width, scale), DesktopPixels(options.Height, scale));
        }
        Raylib.SetWindowMinSize(DesktopPixels(Math.Min(MinimumWidth, options.Width), scale), DesktopPixels(Math.Min(MinimumHeight, options.Height), scale));
        // What the window system tells of the window beyond raylib's state: its damage, its moves, every click and key.
        if (GlfwBridge.Open() is { } untold)
            EngineLog.Log($"The window system's damage, clicks and keys are not heard ({untold}): a still screen is drawn twelve times a second");
        else EngineLog.Log($"Window library {GlfwBridge.Version}: its damage, moves, clicks and keys are heard");
        // The desktop's scale as it changes (the window moved to a screen of another scale).
        if (GlfwBridge.FollowScale() is { } unfollowed) EngineLog.Log($"The desktop's scale is not followed as it changes ({unfollowed})");
        EngineLog.Log(FormattableString.Invariant($"The desktop's scale is {scale:0.##}: the window is {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} pixels"));
        if (GlfwBridge.Available && GlfwBridge.KeysStampedWhyNot is { } unstamped)
            EngineLog.Log($"A key tapped again within a millisecond may not be heard ({unstamped})");
        // Escape is the game's back key; only the window's close button ends the program.
        Raylib.SetExitKey(KeyboardKey.Null);

        string? pendingShot = null;
        // Whether a picture, or the benchmark's frame table, could not be written: the run fails.
        bool shotFailed = false, dumpFailed = false;
        RaylibRenderer? renderer = null;
        RaylibAudioBackend? audio = null;
        try
        {
            SynchronizationContext.SetSynchronizationContext(World.MainThreadContext);
            Time.TargetFrameRate = options.TargetFrameRate;
            int fps = Time.TargetFrameRate;
            Raylib.SetTargetFPS(fps);
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Screen.SetScale(scale);
            Screen.SetDpi(96f * scale);
            Application.SetGraphicsDevice(1, "OpenGL 3.3 (raylib)");
            var windowInput = new RaylibInputSource();
            Input.Source = scriptedInput is null ? windowInput : new ScriptThenWindowInput(scriptedInput, windowInput, windowInputPlays);
            Application.ScreenshotHandler = path => { pendingShot = path; return true; };
            // Without an audio device the engine's silent backend stays in place.
            audio = RaylibAudioBackend.TryCreate();
            if (audio != null) Audio.Backend = audio;

            var world = World.Current;
            setup(world);
            renderer = new RaylibRenderer();
            var drawer = renderer;
            Look = renderer.Look;
            Application.OffscreenRenderer = (camera, width, height) => drawer.RenderOffscreen(World.Current, camera, width, height);
            bool shotDue = false, drawn = false, heldBack = false, measuredFrame = false;
            // Whether the window system asked for the window to be drawn again (it was uncovered, restored, given back its
            // focus, moved or resized) and no frame has been presented since: the next frame that may draw draws.
            bool redrawAsked = false, minimized = false;
            double stillInterval = GlfwBridge.Available ? StillDrawInterval : UntoldStillDrawInterval;
            long lastPresent = 0, lastStep = 0;
            // Frames left undrawn for showing nothing new, frames drawn at the window system's ask, and frames stepped while
            // the window was minimized, told at the end under --verbose.
            long heldForLook = 0, redrawnAsked = 0, steppedMinimized = 0;
            world.Render += w =>
            {
                bool shot = shotDue || pendingShot != null;
                // A frame the window system asked for is drawn as a screenshot's is, whatever the run's own pace or skips
                // would do: the window shows what another window or the last picture left on it otherwise.
                bool asked = redrawAsked && !minimized;
                if (!Draws(shot || asked, heldBack, skipDraw)) return;
                // What the frame shows is read off its draw lists before anything goes through the driver: a frame that
                // shows nothing new may go undrawn and unpresented (HeldForLook).
                bool same = drawer.Prepare(w);
                if (!shot && HeldForLook(same, asked, measuredFrame,
                        lastPresent != 0 ? System.Diagnostics.Stopwatch.GetElapsedTime(lastPresent).TotalSeconds : null, stillInterval))
                {
                    heldBack = true;
                    heldForLook++;
                    return;
                }
                drawer.DrawPrepared();
                drawn = true;
            };

            int frames = 0;
            var bench = options.BenchFrames > 0 ? new FrameBench(options.BenchFrames) : null;
            // Unattended runs step one target frame of game time per frame, drawn uncapped, so
            // what they reach depends on the frame count alone, not on how busy the machine is; one a script hands to a
            // person (HandedOver) is a person's window from then on.
            bool fixedStep = options.FixedStep;
            if (fixedStep) Raylib.SetTargetFPS(fps = 0);
            // Frames the game runs unpaced (target frame rate 0: start-up's steps, which wait on the
            // server and the pool threads frame by frame) step as fast as they go, but are drawn and
            // presented at most every UnpacedDrawInterval: what they show (the logo, then the map under
            // the waiter) hardly changes, while on a software renderer each drawing of the map takes CPU
            // time that start-up's own steps would wait for. Their time is the wall clock's,
            // as a paced frame's is. A fixed step's frames that wait on the server or on the clock are
            // drawn as seldom: they show the same still screen, and each drawn one costs the renderer
            // (a software one draws on the CPU, at a fixed step's rate) for the whole wait; bench/wait-draw-cpu
            // measures what such a wait costs.
            // What the run did, told at its end under --verbose: its frames stepped and presented, and those of
            // them that waited on the server or on the clock (a fixed step's), with the wall-clock time they lasted.
            long stepped = 0, presented = 0, waited = 0, waitedPresented = 0;
            double waitedSeconds = 0;
            var runClock = System.Diagnostics.Stopwatch.StartNew();
            bool endedOnLastFrame = false;
            double drawInterval = Math.Max(UnpacedDrawInterval, 1.0 / Math.Max(1, options.TargetFrameRate));
            while (!Raylib.WindowShouldClose() && !Application.QuitRequested)
            {
                long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
                if (GlfwBridge.TakeScaleChange() is { } rescale && rescale != Screen.Scale)
                {
                    // The window keeps its size in the desktop's units, unless the window manager sets it (maximized, full
                    // screen); the UI takes the new scale either way.
                    if (!Raylib.IsWindowMaximized() && !Raylib.IsWindowFullscreen())
                        Raylib.SetWindowSize(Rescaled(Raylib.GetScreenWidth(), Screen.Scale, rescale), Rescaled(Raylib.GetScreenHeight(), Screen.Scale, rescale));
                    Raylib.SetWindowMinSize(DesktopPixels(Math.Min(MinimumWidth, options.Width), rescale), DesktopPixels(Math.Min(MinimumHeight, options.Height), rescale));
                    Screen.SetScale(rescale);
                    Screen.SetDpi(96f * rescale);
                    EngineLog.Log(FormattableString.Invariant($"The desktop's scale is now {rescale:0.##}"));
                    redrawAsked = true;
                }
                if (fixedStep && HandedOver(options, windowInputPlays)) fixedStep = false;
                if (Raylib.IsWindowResized())
                {
                    Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    redrawAsked = true;
                }
                bool focused = Raylib.IsWindowFocused();
                if (focused != Application.IsFocused) redrawAsked = true;
                Application.SetFocused(focused);
                bool nowMinimized = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
                // A window shown again is drawn at once: what it showed before it was minimized is gone.
                if (minimized && !nowMinimized) redrawAsked = true;
                minimized = nowMinimized;
                Application.SetPaused(minimized);
                if (GlfwBridge.TakeDamage() | GlfwBridge.TakeMoved()) redrawAsked = true;
                if (!fixedStep && Time.TargetFrameRate != fps) Raylib.SetTargetFPS(fps = Time.TargetFrameRate);

                bool counts = counting?.Invoke() ?? true;
                bool last = counts && (bench != null ? bench.IsLastFrame(frames) : options.Frames > 0 && frames + 1 >= options.Frames);
                shotDue = last && options.ScreenshotPath != null;
                if (counts) bench?.FrameStarted();
                drawn = false;
                bool unpaced = !fixedStep && Time.TargetFrameRate == 0;
                // Whether the frame waits is read before its step, whose render draws it: a frame in which the wait
                // ends is drawn by the interval still, and the next, waiting no more, at once (a fixed step's frame
                // that does not wait goes on without sleeping); the frame in which a wait starts is drawn as before it.
                bool waiting = fixedStep && waits?.Invoke() == true;
                measuredFrame = bench != null && counts;
                // A frame the window system asked for is drawn however seldom its pace would draw it. None is drawn while the
                // window is minimized (or hidden), but for a screenshot's: nobody sees it, and the window system may hold its
                // present until the window shows again. Its step runs all the same: a start, a load and the server's
                // exchanges go on.
                heldBack = minimized
                    || !redrawAsked && HeldBack(DrawnByInterval(fixedStep, Time.TargetFrameRate, waiting, measured: measuredFrame),
                        lastPresent != 0 ? System.Diagnostics.Stopwatch.GetElapsedTime(lastPresent).TotalSeconds : null, drawInterval);
                Raylib.BeginDrawing();
                long stepStart = System.Diagnostics.Stopwatch.GetTimestamp();
                // A fixed step is one frame at the game's rate, the configured one while frames run unpaced (0); any other
                // frame steps the time gone by since the last one's step (presented or not: an unpresented frame does not
                // go through the window library's own pacing, which times its frames).
                float step = fixedStep ? 1f / (Time.TargetFrameRate > 0 ? Time.TargetFrameRate : options.TargetFrameRate)
                    : lastStep != 0 ? (float)System.Diagnostics.Stopwatch.GetElapsedTime(lastStep, stepStart).TotalSeconds
                    : Raylib.GetFrameTime();
                lastStep = stepStart;
                World.Current.Step(step);
                double stepMs = System.Diagnostics.Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds;
                audio?.Update();
                if (last && options.ScreenshotPath != null) pendingShot = options.ScreenshotPath;
                bool readable = Presents(drawn, skipDraw != null, heldBack);
                // A shot asked for after an undrawn frame's drawing waits for the next frame, which is drawn.
                if (pendingShot != null && readable)
                {
                    // Read the frame back before it is presented: after the swap the buffer is undefined.
                    shotFailed |= !Screenshot.SaveWindow(pendingShot);
                    pendingShot = null;
                }
                // A minimized window presents nothing, a screenshot's frame neither: the window system may hold the swap of
                // a window nobody sees until it shows again.
                bool presents = readable && !minimized;
                long presentStart = System.Diagnostics.Stopwatch.GetTimestamp();
                // An undrawn frame is not presented either (on a software renderer the swap costs more
                // than the drawing); the window's events are read all the same, so a close and input are heard.
                if (presents)
                {
                    Raylib.EndDrawing();
                    lastPresent = System.Diagnostics.Stopwatch.GetTimestamp();
                    if (redrawAsked) redrawnAsked++;
                    redrawAsked = false;
                }
                else
                {
                    Raylib.PollInputEvents();
                    // An unpaced frame left undrawn gives its core to the pool threads start-up waits on, as does a fixed
                    // step's frame of a minimized window; a paced one (a person's window showing nothing new, or minimized)
                    // keeps its rate, which the present would have kept.
                    if (heldBack && unpaced || minimized && fixedStep) Thread.Sleep(1);
                    else if (!fixedStep && !unpaced && Time.TargetFrameRate > 0
                        && TimeSpan.FromSeconds(1.0 / Time.TargetFrameRate) - System.Diagnostics.Stopwatch.GetElapsedTime(frameStart) is { Ticks: > 0 } frameLeft)
                        Thread.Sleep(frameLeft);
                }
                stepped++;
                if (presents) presented++;
                FramesSoFar = (stepped, presented, heldForLook);
                if (minimized) steppedMinimized++;
                if (waiting)
                {
                    waited++;
                    if (presents) waitedPresented++;
                }
                // An uncapped frame that waits on the server or on the clock sleeps out a frame at the target rate.
                if (fixedStep && waits?.Invoke() == true
                    && TimeSpan.FromSeconds(1.0 / options.TargetFrameRate) - System.Diagnostics.Stopwatch.GetElapsedTime(stepStart) is { Ticks: > 0 } rest)
                    Thread.Sleep(rest);
                double presentMs = System.Diagnostics.Stopwatch.GetElapsedTime(presentStart).TotalMilliseconds;
                if (waiting) waitedSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
                if (counts)
                {
                    bench?.FrameSplit(frames, stepMs - renderer.LastDrawMs, renderer.LastBuildMs,
                        renderer.LastDrawMs - renderer.LastBuildMs, presentMs);
                    if (drawn) bench?.FrameDrawn(frames, renderer.LastFrame, renderer.LastUiDraws);
                    bench?.FrameEnded(frames);
                    frames++;
                }
                if (last)
                {
                    endedOnLastFrame = true;
                    break;
                }
            }
            // A run that ends otherwise than on its last counted frame (the window closed, a quit signal, the game's own
            // quit, a maintenance it waited out; one with no frame count ends so alone) takes its picture of the frame it
            // ends on: the world as the last step left it, drawn again, since the frame shown is gone with its present.
            if (!endedOnLastFrame && options.ScreenshotPath is { } endShot) shotFailed |= !DrawAndSave(drawer, endShot, present: !minimized);
            if (options.Verbose)
                Console.WriteLine(FormattableString.Invariant(
                    $"window: {stepped} frames stepped, {presented} presented; {waited} waited on the server or the clock in {waitedSeconds:0.00} s, {waitedPresented} of them presented; {heldForLook} undrawn for what they showed; {redrawnAsked} drawn at the window system's ask; {steppedMinimized} stepped minimized; {runClock.Elapsed.TotalSeconds:0.00} s"));
            Application.NotifyQuitting();
            if (bench != null)
            {
                Console.WriteLine($"bench: scene {options.SceneLabel}, {bench.Report()}");
                Console.WriteLine($"bench: {bench.DrawReport()}");
                Console.WriteLine($"bench: {bench.UiSourcesReport()}");
                Console.WriteLine($"bench: {bench.SplitReport()}");
                Console.WriteLine($"bench: {bench.CpuReport()}");
                Console.WriteLine($"bench: {bench.WorstReport(3)}");
                if (options.BenchDump is { } dump && !bench.TryWriteFrames(dump, out string? why))
                {
                    EngineLog.Error($"The frames could not be written to '{dump}': {why}");
                    dumpFailed = true;
                }
            }
            return shotFailed || dumpFailed ? Program.OutputUnwrittenExit : 0;
        }
        finally
        {
            FramesSoFar = null;
            Look = null;
            Input.Source = null;
            Application.ScreenshotHandler = null;
            Application.OffscreenRenderer = null;
            renderer?.Dispose();
            if (audio != null)
            {
                Audio.Backend = new NullAudioBackend();
                audio.Dispose();
            }
            GlfwBridge.Close();
            Raylib.CloseWindow();
        }
    }
}

/// <summary>
/// Runs the engine with no window: a fixed time step of one target frame, nothing drawn, as fast as the frames go,
/// but while the game waits: then no faster than real time.
/// </summary>
internal static class HeadlessHost
{
    /// <param name="counting">Whether the frames count yet towards <c>--frames</c>; always when null.</param>
    /// <param name="waits">
    /// Whether the game's frames wait on the server or on the clock (<see cref="Korv.Core.WaitsOnServerOrClock"/>, or a
    /// script's wait that has held its bound on the game's clock, <see cref="ScriptedInputSource.WaitPaced"/>); never when null. Each such
    /// frame lasts its step on the wall clock.
    /// </param>
    /// <param name="played">
    /// Whether the run's script has played its last step, its waits met (<see cref="ScriptedInputSource.PendingFrames"/> is
    /// 0): a run of no frame count (<see cref="DesktopOptions.Frames"/> 0, a script's) ends on the first frame that counts at
    /// whose end it has, or at the script's quit. Without it such a run takes one frame.
    /// </param>
    public static int Run(DesktopOptions options, Action<World> setup, IInputSource? scriptedInput = null, Func<bool>? counting = null,
        Func<bool>? waits = null, Func<bool>? played = null)
    {
        SynchronizationContext.SetSynchronizationContext(World.MainThreadContext);
        Time.TargetFrameRate = options.TargetFrameRate;
        Input.Source = scriptedInput;
        var world = World.Current;
        setup(world);
        float step = 1f / Time.TargetFrameRate;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        double gameTime = 0;
        long lastStep = 0;
        try
        {
            bool ended = false;
            while (!ended && !Application.QuitRequested)
            {
                bool counts = counting?.Invoke() ?? true;
                // A frame that waits on the server or on the clock (a request under way, a pause before the next try, a
                // maintenance) takes its step of game time on the wall clock too, asleep for the rest of it.
                bool held = waits?.Invoke() ?? false;
                // Start-up's own steps, which wait frame by frame on the pool threads (frames the game runs unpaced, not
                // counted), go as the window's undrawn frames of it do: a step of the time gone by since the last, and
                // a millisecond's sleep after it.
                bool unpaced = !held && !counts && Time.TargetFrameRate == 0;
                long stepStart = System.Diagnostics.Stopwatch.GetTimestamp();
                float frameStep = unpaced && lastStep != 0 ? (float)System.Diagnostics.Stopwatch.GetElapsedTime(lastStep, stepStart).TotalSeconds : step;
                lastStep = stepStart;
                World.Current.Step(frameStep);
                gameTime += frameStep;
                if (counts) frames++;
                ended = options.Frames > 0 ? frames >= options.Frames : counts && (played?.Invoke() ?? true);
                if (held && TimeSpan.FromSeconds(step) - System.Diagnostics.Stopwatch.GetElapsedTime(stepStart) is { Ticks: > 0 } left) Thread.Sleep(left);
                else if (unpaced) Thread.Sleep(1);
            }
            Application.NotifyQuitting();
            Console.WriteLine(FormattableString.Invariant(
                $"headless: scene {options.SceneLabel}, {frames} frames, {gameTime:0.00} s game time, {clock.Elapsed.TotalSeconds:0.00} s"));
            return 0;
        }
        finally
        {
            Input.Source = null;
        }
    }
}

internal static unsafe class Screenshot
{
    /// <summary>
    /// Saves what the window shows now as a PNG, made in memory and written as <see cref="OutputFile"/> writes (a pipe or a
    /// device at the path is refused, not waited on); reports failure on the engine log. The picture is the window's
    /// pixels, one for one, at any desktop scale (raylib's own reading multiplies the size by the desktop's scale, for its
    /// high-density mode, which the window does not use).
    /// </summary>
    public static bool SaveWindow(string path)
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        var image = new Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        try
        {
            if (Png(image) is not { } png) return Fail(path, "the image could not be made");
            return OutputFile.TryWrite(path, png, out string? why) || Fail(path, why!);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The image as the bytes of a PNG file, or null where it could not be made.</summary>
    public static byte[]? Png(Image image)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data == null) return null;
        try
        {
            return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    private static bool Fail(string path, string why)
    {
        EngineLog.Error($"Screenshot to '{path}' failed: {why}");
        return false;
    }
}

/// <summary>
/// Times window frames for <c>--bench-frames</c>: a warm-up (a tenth of the measured frames, at
/// least 30) is left out, then each frame from the start of its update to the end of its present.
/// </summary>
internal sealed class FrameBench(int frames)
{
    private readonly int _warmUp = Math.Max(30, frames / 10);
    // The lists are made for as many frames as a run commonly measures, and grow past it: a count far larger is taken
    // as it comes, not held in memory from the start.
    private static int Room(int frames) => Math.Min(frames, 1 << 16);
    private readonly List<double> _times = new(Room(frames));
    // Per measured frame: the world's own parts (everything of World.Step but the draw), building the draw lists,
    // the draw calls through the driver, and the present.
    private readonly List<double>[] _parts = [new(Room(frames)), new(Room(frames)), new(Room(frames)), new(Room(frames))];
    // Per measured frame: the collections of each generation that ran in it (0, 1, 2 as a three-digit mark).
    private readonly List<int> _collections = new(Room(frames));
    // Per measured frame: what it sent to the driver, and what each of its UI draws drew from.
    private readonly List<DrawCounts> _draws = new(Room(frames));
    private readonly List<IReadOnlyList<string>> _uiDraws = new(Room(frames));
    private int _gen0, _gen1, _gen2;
    private long _start;
    // The whole process's CPU time over the measured frames (every thread, a software renderer's among them):
    // on a busy machine it tells the frames' work from their waiting for a core.
    private TimeSpan _cpuAtFirst;
    private TimeSpan _cpuAtLast;

    public bool IsLastFrame(int index) => index + 1L >= (long)_warmUp + frames;

    public void FrameStarted()
    {
        _start = System.Diagnostics.Stopwatch.GetTimestamp();
        (_gen0, _gen1, _gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
    }

    public void FrameEnded(int index)
    {
        if (index + 1 == _warmUp) _cpuAtFirst = ProcessCpu();
        if (index < _warmUp) return;
        _times.Add(System.Diagnostics.Stopwatch.GetElapsedTime(_start).TotalMilliseconds);
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        _collections.Add(Math.Min(9, gen0 - _gen0) * 100 + Math.Min(9, gen1 - _gen1) * 10 + Math.Min(9, gen2 - _gen2));
        (_gen0, _gen1, _gen2) = (gen0, gen1, gen2);
        if (IsLastFrame(index)) _cpuAtLast = ProcessCpu();
    }

    private static TimeSpan ProcessCpu()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>The process's CPU time per measured frame, every thread counted.</summary>
    public string CpuReport() => Cpu(_cpuAtLast == default ? TimeSpan.Zero : _cpuAtLast - _cpuAtFirst, _cpuAtLast == default ? 0 : _times.Count);

    /// <summary>"process CPU per frame: A ms (every thread, the renderer's included)".</summary>
    public static string Cpu(TimeSpan used, int frames) => frames == 0
        ? "process CPU per frame: no frames"
        : FormattableString.Invariant($"process CPU per frame: {used.TotalMilliseconds / frames:0.00} ms (every thread, the renderer's included)");

    public string Report() => Summary(_times);

    /// <summary>Notes where a frame's time went (ms); frames of the warm-up are left out.</summary>
    public void FrameSplit(int index, double worldMs, double drawListsMs, double driverMs, double presentMs)
    {
        if (index < _warmUp) return;
        _parts[0].Add(worldMs);
        _parts[1].Add(drawListsMs);
        _parts[2].Add(driverMs);
        _parts[3].Add(presentMs);
    }

    /// <summary>Notes what a frame sent to the driver and what its UI draws drew from; frames of the warm-up are left out.</summary>
    public void FrameDrawn(int index, DrawCounts counts, IReadOnlyList<string> uiDraws)
    {
        if (index < _warmUp) return;
        _draws.Add(counts);
        _uiDraws.Add(uiDraws);
    }

    /// <summary>"per frame: …" (<see cref="DrawCounts.PerFrame"/>) over the measured frames.</summary>
    public string DrawReport() => _draws.Aggregate(default(DrawCounts), (sum, c) => sum.Plus(c)).PerFrame();

    /// <summary>
    /// "UI drawn from: atlas ×1 in 30 frames, NAME (why) ×2 in 1 frame": each thing the measured frames' UI draws drew
    /// from (<see cref="RaylibRenderer.LastUiDraws"/>), how many times a frame drew from it, and in how many frames,
    /// the most frames first.
    /// </summary>
    public string UiSourcesReport()
    {
        var sources = _uiDraws.SelectMany(d => d.GroupBy(s => s).Select(g => (Source: g.Key, Times: g.Count())))
            .GroupBy(x => (x.Source, x.Times)).OrderByDescending(g => g.Count()).ThenBy(g => g.Key.Source, StringComparer.Ordinal)
            .Select(g => FormattableString.Invariant($"{g.Key.Source} ×{g.Key.Times} in {g.Count()} frame{(g.Count() == 1 ? "" : "s")}"));
        return "UI drawn from: " + (_uiDraws.Count == 0 ? "no frames" : string.Join(", ", sources.DefaultIfEmpty("nothing")));
    }

    /// <summary>
    /// "split per frame: world A ms, draw lists B ms, draw calls C ms, present D ms (medians); our code X %, the
    /// renderer Y %": the shares are of the summed time, our code being the world's parts and the draw lists, the
    /// renderer the draw calls through the driver and the present.
    /// </summary>
    public string SplitReport() => Split(_parts[0], _parts[1], _parts[2], _parts[3]);

    /// <summary>
    /// "worst frames: #I T ms (world A, draw lists B, draw calls C, present D), ...": the slowest measured frames,
    /// counted from the first measured one, with where their time went.
    /// </summary>
    public string WorstReport(int count)
    {
        var order = Enumerable.Range(0, _times.Count).OrderByDescending(i => _times[i]).Take(count);
        var parts = order.Select(i => i < _parts[0].Count
            ? FormattableString.Invariant($"#{i} {_times[i]:0.00} ms (world {_parts[0][i]:0.00}, draw lists {_parts[1][i]:0.00}, draw calls {_parts[2][i]:0.00}, present {_parts[3][i]:0.00}{Collections(i)})")
            : FormattableString.Invariant($"#{i} {_times[i]:0.00} ms"));
        return "worst frames: " + string.Join(", ", parts);
    }

    /// <summary>
    /// Writes every measured frame, in order, to <paramref name="path"/>: a header line, then per frame
    /// "index total world drawlists drawcalls present gc uidraws uibatches switches uifrom" (tab-separated: the times
    /// in ms; gc the collections of generations 0, 1 and 2 that ran in it as a three-digit mark; then the UI draws, UI
    /// batches and texture switches it sent to the driver, and what its UI draws drew from
    /// (<see cref="RaylibRenderer.LastUiDraws"/>), in order, joined by "; ").
    /// </summary>
    public bool TryWriteFrames(string path, out string? why)
    {
        // Written as a screenshot is (OutputFile), its folder made where it is not there yet.
        return OutputFile.TryWrite(path, System.Text.Encoding.UTF8.GetBytes(FramesTable()), out why);
    }

    /// <summary>The measured frames as <see cref="TryWriteFrames"/> writes them.</summary>
    public string FramesTable()
    {
        var text = new System.Text.StringBuilder("frame\ttotal\tworld\tdraw_lists\tdraw_calls\tpresent\tgc\tui_draws\tui_batches\ttexture_switches\tui_from\n");
        for (int i = 0; i < _times.Count; i++)
        {
            text.Append(FormattableString.Invariant($"{i}\t{_times[i]:0.000}"));
            for (int p = 0; p < _parts.Length; p++)
            {
                text.Append(i < _parts[p].Count ? FormattableString.Invariant($"\t{_parts[p][i]:0.000}") : "\t");
            }
            text.Append(FormattableString.Invariant($"\t{(i < _collections.Count ? _collections[i] : 0):000}"));
            text.Append(i < _draws.Count
                ? FormattableString.Invariant($"\t{_draws[i].UiDraws}\t{_draws[i].UiBatches}\t{_draws[i].TextureSwitches}\t{string.Join("; ", _uiDraws[i])}\n")
                : "\t\t\t\t\n");
        }
        return text.ToString();
    }

    private string Collections(int frame)
    {
        int mark = frame < _collections.Count ? _collections[frame] : 0;
        return mark == 0 ? "" : FormattableString.Invariant($", collections g0 {mark / 100} g1 {mark / 10 % 10} g2 {mark % 10}");
    }

    public static string Split(IReadOnlyList<double> world, IReadOnlyList<double> drawLists, IReadOnlyList<double> driver,
        IReadOnlyList<double> present)
    {
        if (world.Count == 0) return "split per frame: no frames";
        static double Median(IReadOnlyList<double> values)
        {
            var sorted = values.Order().ToArray();
            return sorted[(sorted.Length - 1) / 2];
        }
        double ours = world.Sum() + drawLists.Sum(), theirs = driver.Sum() + present.Sum();
        double total = Math.Max(ours + theirs, 1e-9);
        return FormattableString.Invariant(
            $"split per frame: world {Median(world):0.00} ms, draw lists {Median(drawLists):0.00} ms, draw calls {Median(driver):0.00} ms, present {Median(present):0.00} ms (medians); our code {100 * ours / total:0} %, the renderer {100 * theirs / total:0} %");
    }

    /// <summary>"N frames, median A ms, p99 B ms, worst C ms" (nearest-rank percentiles).</summary>
    public static string Summary(IReadOnlyList<double> times)
    {
        if (times.Count == 0) return "0 frames";
        var sorted = times.Order().ToArray();
        double At(double share) => sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
        return FormattableString.Invariant($"{sorted.Length} frames, median {At(0.5):0.00} ms, p99 {At(0.99):0.00} ms, worst {sorted[^1]:0.00} ms");
    }
}
