using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>
/// A game window that loses the focus to another window on its display goes on as a desktop game does: its start reaches
/// the map, and a battle begun from the map loads, while another program's window holds the focus. The other window is
/// this test's own, mapped over the game's on the same display and given the focus again and again, as a second game or
/// a player's click into another program would take it.
/// </summary>
public sealed class FocusLossWindowTests() : WindowTestFolder("korv-focus-loss-")
{
    // A wait that is never met ends the run well before the runner's guard, with its line.
    private const string Bound = "1 wait-bound 120";

    [Fact]
    public async Task A_start_whose_window_never_has_the_focus_reaches_the_map()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        using var display = WindowRunner.VirtualDisplay.Start(1344, 784);
        // The focus is taken from the game's window as soon as it opens, and held through the whole start.
        using var thief = FocusThief.Start(display.Name);
        using var game = Play(display, $"""
            {Bound}
            1 wait window-unfocused
            +0 mark window-unfocused
            +0 wait map
            +0 mark window-unfocused
            +10 quit
            """);
        int code = await game.WaitForExitAsync();

        Assert.True(code == 0, $"exit {code}:\n{string.Join("\n", game.Lines.TakeLast(30))}");
        // The window had lost the focus before the start was over and had not got it back at the map.
        Assert.Equal(2, game.Output.Count(l => l.StartsWith("point window-unfocused ", StringComparison.Ordinal)));
        WindowRunner.AssertNoErrorLine(string.Join("\n", game.Lines));
    }

    [Fact]
    public async Task A_battle_begun_while_the_window_has_lost_the_focus_loads()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        using var display = WindowRunner.VirtualDisplay.Start(1344, 784);
        // The battle's load begins as its deck opens, behind it.
        string script = $"""
            {Bound}
            1 wait map
            +30 tap map-point:Zone01_Start/s1
            +1 wait popup-attack
            +0 mark popup-attack
            +1 wait window-unfocused
            +10 tap popup-attack
            +1 wait collection-cell:0
            +20 tap deck-attack
            +1 wait battle-free-tile:0
            +0 mark window-unfocused
            +10 quit
            """;
        using var game = Play(display, script);
        // The point's pop-up stands before the deck: from here on another window holds the focus.
        await game.WaitForLineAsync("point popup-attack");
        using (FocusThief.Start(display.Name))
        {
            int code = await game.WaitForExitAsync();
            Assert.True(code == 0, $"exit {code}:\n{string.Join("\n", game.Lines.TakeLast(30))}");
            Assert.Contains(game.Output, l => l.StartsWith("point window-unfocused ", StringComparison.Ordinal));
            WindowRunner.AssertNoErrorLine(string.Join("\n", game.Lines));
        }
    }

    // Starts the game in a window on the display, playing the script.
    private GameProcess Play(WindowRunner.VirtualDisplay display, string script)
    {
        string path = Path.Combine(Dir, "script.txt");
        File.WriteAllText(path, script);
        return new GameProcess(Path.Combine(Dir, "data"), ["--no-msaa", "--size", "1280x720", "--input-script", path, "--frames", WindowRunner.UntilQuit],
            setUp: GameProcess.OnDisplay(display));
    }
}

/// <summary>
/// Another program's window on an X display, which takes the input focus and takes it again every few hundredths of a
/// second for as long as it stands, from whatever window the display gave it to (a window opened after it takes the
/// focus as it is shown). Its own thread talks to the display.
/// </summary>
internal sealed partial class FocusThief : IDisposable
{
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _mapped = new();
    private volatile bool _stop;
    private Exception? _failure;

    private FocusThief(string displayName)
    {
        _thread = new Thread(() => Hold(displayName)) { IsBackground = true, Name = "focus thief" };
    }

    /// <summary>Opens the window on the display and holds the focus until disposed; the window stands once this returns.</summary>
    public static FocusThief Start(string displayName)
    {
        var thief = new FocusThief(displayName);
        thief._thread.Start();
        if (!thief._mapped.Wait(WindowRunner.HangGuard)) throw new TimeoutException("the other window was not shown on " + displayName);
        if (thief._failure != null) throw new InvalidOperationException("the other window could not be shown", thief._failure);
        return thief;
    }

    private void Hold(string displayName)
    {
        IntPtr display = IntPtr.Zero;
        try
        {
            // A focus given to a window that has just gone away is an error of the display's, which is no fault here: the
            // handler keeps the default one from ending the process.
            XSetErrorHandler(s_ignoreErrors);
            display = XOpenDisplay(displayName);
            if (display == IntPtr.Zero) throw new InvalidOperationException("the display " + displayName + " does not answer");
            nuint root = XDefaultRootWindow(display);
            nuint window = XCreateSimpleWindow(display, root, 0, 0, 400, 300, 0, 0, 0);
            XStoreName(display, window, "Another program");
            XMapRaised(display, window);
            XSync(display, 0);
            _mapped.Set();
            while (!_stop)
            {
                XRaiseWindow(display, window);
                XSetInputFocus(display, window, RevertToParent, CurrentTime);
                XSync(display, 0);
                Thread.Sleep(50);
            }
            XDestroyWindow(display, window);
            XSync(display, 0);
        }
        catch (Exception e)
        {
            _failure = e;
            _mapped.Set();
        }
        finally
        {
            if (display != IntPtr.Zero) XCloseDisplay(display);
        }
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join(WindowRunner.HangGuard);
        _mapped.Dispose();
    }

    private const int RevertToParent = 2;
    private const nuint CurrentTime = 0;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ErrorHandler(IntPtr display, IntPtr error);

    // Kept for the process's life: the display library calls it from wherever an error comes in.
    private static readonly ErrorHandler s_ignoreErrors = (_, _) => 0;

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(ErrorHandler handler);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XStoreName(IntPtr display, nuint window, string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapRaised(IntPtr display, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XRaiseWindow(IntPtr display, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(IntPtr display, nuint window, int revertTo, nuint time);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyWindow(IntPtr display, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);
}
