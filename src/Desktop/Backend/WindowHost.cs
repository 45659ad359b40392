using Engine;
using Raylib_cs;

namespace Desktop.Backend;

/// <summary>
/// Runs the engine in a window: feeds input and screen size, steps the world once per displayed
/// frame at the target frame rate, draws it, and serves screenshot requests.
/// </summary>
internal static class WindowHost
{
    public static int Run(DesktopOptions options, Action<World> setup, IInputSource? scriptedInput = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, "Korv");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window. Without a display, ./play opens one on a virtual display, or run headless: --headless --frames N");
            return 3;
        }
        // Escape is the game's back key; only the window's close button ends the program.
        Raylib.SetExitKey(KeyboardKey.Null);

        string? pendingShot = null;
        bool shotFailed = false;
        RaylibRenderer? renderer = null;
        try
        {
            SynchronizationContext.SetSynchronizationContext(World.MainThreadContext);
            Time.TargetFrameRate = options.TargetFrameRate;
            int fps = Time.TargetFrameRate;
            Raylib.SetTargetFPS(fps);
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Screen.SetDpi(96f * Raylib.GetWindowScaleDPI().X);
            Application.SetGraphicsDevice(1, "OpenGL 3.3 (raylib)");
            Input.Source = scriptedInput ?? new RaylibInputSource();
            Application.ScreenshotHandler = path => { pendingShot = path; return true; };

            var world = World.Current;
            setup(world);
            renderer = new RaylibRenderer();
            world.Render += renderer.Draw;

            int frames = 0;
            while (!Raylib.WindowShouldClose() && !Application.QuitRequested)
            {
                if (Raylib.IsWindowResized()) Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Application.SetFocused(Raylib.IsWindowFocused());
                Application.SetPaused(Raylib.IsWindowMinimized());
                if (Time.TargetFrameRate != fps) Raylib.SetTargetFPS(fps = Time.TargetFrameRate);

                bool last = options.Frames > 0 && frames + 1 >= options.Frames;
                Raylib.BeginDrawing();
                World.Current.Step(Raylib.GetFrameTime());
                if (last && options.ScreenshotPath != null) pendingShot = options.ScreenshotPath;
                if (pendingShot != null)
                {
                    // Read the frame back before it is presented: after the swap the buffer is undefined.
                    shotFailed |= !Screenshot.SaveWindow(pendingShot);
                    pendingShot = null;
                }
                Raylib.EndDrawing();
                frames++;
                if (last) break;
            }
            Application.NotifyQuitting();
            return shotFailed ? 4 : 0;
        }
        finally
        {
            Input.Source = null;
            Application.ScreenshotHandler = null;
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
    }
}

/// <summary>Runs the engine with no window: a fixed time step of one target frame, nothing drawn.</summary>
internal static class HeadlessHost
{
    public static int Run(DesktopOptions options, Action<World> setup, IInputSource? scriptedInput = null)
    {
        if (options.ScreenshotPath != null)
        {
            Console.Error.WriteLine("--screenshot needs a window; run without --headless (under xvfb-run where there is no display).");
            return 2;
        }
        SynchronizationContext.SetSynchronizationContext(World.MainThreadContext);
        Time.TargetFrameRate = options.TargetFrameRate;
        Input.Source = scriptedInput;
        var world = World.Current;
        setup(world);
        float step = 1f / Time.TargetFrameRate;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        try
        {
            for (; frames < options.Frames && !Application.QuitRequested; frames++) World.Current.Step(step);
            Application.NotifyQuitting();
            Console.WriteLine(FormattableString.Invariant(
                $"headless: scene {options.SceneLabel}, {frames} frames, {frames * step:0.00} s game time, {clock.Elapsed.TotalSeconds:0.00} s"));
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
    /// <summary>Saves what the window shows now as a PNG; reports failure on the engine log.</summary>
    public static bool SaveWindow(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            try
            {
                return Raylib.ExportImage(image, path) || Fail(path, "the image could not be written");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(path, e.Message);
        }
    }

    private static bool Fail(string path, string why)
    {
        EngineLog.Error($"Screenshot to '{path}' failed: {why}");
        return false;
    }
}
