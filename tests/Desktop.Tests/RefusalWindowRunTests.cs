using System.Runtime.InteropServices;
using Desktop.Backend;

namespace Desktop.Tests;

/// <summary>
/// A game started on a data folder another game holds shows its refusal in a window of its own where a display is
/// there, and ends with the refusal's exit code once the window is closed. The folder is held as a running game
/// holds it: by the lock on its lock file, taken here.
/// </summary>
public sealed partial class RefusalWindowRunTests() : WindowTestFolder("korv-refusal-")
{
    private const int Sigterm = 15;

    private string Data => Path.Combine(Dir, "data");

    private FileStream Hold()
    {
        Directory.CreateDirectory(Data);
        return new FileStream(Path.Combine(Data, Engine.Application.DataFolderLockName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
    }

    // However many frames the run counts (it is one nobody watches, a script's or a tool's), the window shows for a
    // second's worth at the most.
    [Theory]
    [InlineData("3")]
    [InlineData("2000000000")]
    public void A_refused_run_that_counts_its_frames_shows_its_line_in_the_window_then_ends_with_the_refusal_code(string frames)
    {
        using var held = Hold();

        var result = WindowRunner.Run(Dir, 1280, 720, "--frames", frames);

        Assert.True(result.ExitCode == Program.DataFolderUnavailableExit, $"exit code {result.ExitCode}: {result.Output}");
        Assert.Single(result.Output.Split('\n'), l => l.Contains("is in use by another running game", StringComparison.Ordinal));
        // The shot is the dialog's own window, sized to the line, not the game's.
        var image = result.Image ?? throw new Xunit.Sdk.XunitException("no screenshot of the window: " + result.Output);
        Assert.InRange(image.Width, RefusalWindow.MinContentWidth + 2 * RefusalWindow.Edge, RefusalWindow.MaxLineWidth + 2 * RefusalWindow.Edge);
        Assert.InRange(image.Height, 2 * RefusalWindow.Edge + RefusalWindow.ButtonHeight + 2 * RefusalWindow.LineSize, 720 - 1);
        // Its button, in the button's colour, at the foot of the middle (beside its caption).
        int buttonY = image.Height - RefusalWindow.Edge - RefusalWindow.ButtonHeight / 2;
        Assert.True(WindowRunner.CountNear(image, (image.Width / 2 - RefusalWindow.ButtonWidth / 2 + 16, buttonY), 4, Korv.UserInterface.UiPalette.Button, 30) > 0,
            $"no button colour at the foot: {WindowRunner.Pixel(image, image.Width / 2 - RefusalWindow.ButtonWidth / 2 + 16, buttonY)}");
        // Light text on the dark ground in the middle, where the line stands.
        Assert.True(WindowRunner.CountNear(image, (image.Width / 2, image.Height / 2), image.Width / 3, Korv.UserInterface.UiPalette.LightText, 40) > 0);
    }

    [Fact]
    public async Task A_refused_players_start_keeps_its_window_until_it_is_closed_and_ends_with_the_refusal_code()
    {
        if (!OperatingSystem.IsLinux()) return; // POSIX signals close the window
        using var held = Hold();
        using var display = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? WindowRunner.VirtualDisplay.Start(1024, 768) : null;
        using var game = new GameProcess(Data, ["--verbose", "--no-msaa"], setUp: psi =>
        {
            if (display != null) psi.Environment["DISPLAY"] = display.Name;
        });

        // Shown, it stays: a player's start counts no frames.
        await game.WaitForLineAsync(RefusalWindow.ShownLine);
        Assert.False(game.Process.HasExited);
        Assert.Single(game.Errors, l => l.Contains("is in use by another running game", StringComparison.Ordinal));

        // Closed (here by the quit signal, as a script closes it), the run ends as the refusal does.
        Assert.Equal(0, Libc.kill(game.Id, Sigterm));
        Assert.Equal(Program.DataFolderUnavailableExit, await game.WaitForExitAsync());
        Assert.Contains(game.Lines, l => l.Contains("SIGTERM received: quitting", StringComparison.Ordinal));
    }

    public static TheoryData<string> Unanswered => new() { "./play's virtual display", "a battle that builds itself", "a screenshot without frames" };

    [Theory]
    [MemberData(nameof(Unanswered))]
    public async Task A_refusal_no_one_can_answer_prints_its_line_and_ends_with_the_refusal_code_at_once(string run)
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        using var held = Hold();
        using var display = WindowRunner.VirtualDisplay.Start(1024, 768);
        string[] args = run switch
        {
            "a battle that builds itself" => ["--battle", "sPVE_1", "--battle-autobuild"],
            "a screenshot without frames" => ["--screenshot", Path.Combine(Dir, "shot.png")],
            _ => [],
        };
        using var game = new GameProcess(Data, ["--verbose", "--no-msaa", .. args],
            setUp: run == "./play's virtual display" ? GameProcess.OnPlaysOwnDisplay(display, Path.Combine(Dir, "display-number")) : GameProcess.OnDisplay(display));

        // It ends by itself (a window shown here would wait for ever), with its line and no window.
        Assert.Equal(Program.DataFolderUnavailableExit, await game.WaitForExitAsync());
        Assert.Single(game.Errors, l => l.Contains("is in use by another running game", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Lines, l => l.Contains(RefusalWindow.ShownLine, StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(Dir, "shot.png")));
    }

    public static TheoryData<string> Taps => new() { "Escape", "Return" };

    [Theory]
    [MemberData(nameof(Taps))]
    public async Task A_key_tapped_within_one_frame_closes_the_refusal_window(string key)
    {
        if (!OperatingSystem.IsLinux()) return; // the X test extension types the key
        using var held = Hold();
        // A display of its own: the window has the keyboard's focus, no other test's does.
        using var display = WindowRunner.VirtualDisplay.Start(1024, 768);
        using var game = new GameProcess(Data, ["--verbose", "--no-msaa"], setUp: psi => psi.Environment["DISPLAY"] = display.Name);
        await game.WaitForLineAsync(RefusalWindow.ShownLine);

        // Pressed and released in one go, far quicker than a frame: the window reads both between two of its frames.
        IntPtr x = X11.XOpenDisplay(display.Name);
        Assert.NotEqual(IntPtr.Zero, x);
        try
        {
            uint code = X11.XKeysymToKeycode(x, key == "Escape" ? 0xff1bu : 0xff0du);
            Assert.NotEqual(0u, code);
            Assert.NotEqual(0, X11.XTestFakeKeyEvent(x, code, 1, 0));
            Assert.NotEqual(0, X11.XTestFakeKeyEvent(x, code, 0, 0));
            X11.XFlush(x);
        }
        finally
        {
            X11.XCloseDisplay(x);
        }

        Assert.Equal(Program.DataFolderUnavailableExit, await game.WaitForExitAsync());
        Assert.DoesNotContain(game.Lines, l => l.Contains("SIGTERM received", StringComparison.Ordinal));
    }
}
