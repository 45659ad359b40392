using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// The game's keys and typing as a remote desktop or a test tool sends them: back to back through the X test extension,
/// while the game holds a frame (the script's "dev stall"), so that all of a burst reaches the window between two of its
/// frames. Two taps of a key are two presses, a burst of typing reaches its text field whole with its corrections in their
/// places, and what was typed just before the window lost the focus is read. The chat's text field takes the keys.
/// </summary>
public sealed partial class WindowSystemWindowTests
{
    // The X key symbols these tests press by name.
    private const nuint LeftShift = 0xffe1, BackSpace = 0xff08, Left = 0xff51;

    // The chat open over the map, its text field holding the keyboard, the window's keys playing; then the script's steps.
    private static string ChatScript(string steps) => $"""
        {Bound}
        1 wait map
        +30 wait chat-widget
        +1 tap chat-widget
        +1 wait chat-input
        +20 tap chat-input
        +1 window-input
        +0 mark chat-input
        +0 wait-bound 30
        {steps}
        +1 quit
        """;

    // The game holds a frame for this long once the script says "stall": the test's burst comes in meanwhile.
    private const string Stall = "+0 dev stall 2000";

    [Fact]
    public async Task Two_taps_of_a_key_inside_one_frame_are_two_presses()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        // "abc", the caret two steps left by two taps of the left arrow, and an "x" there: "axbc".
        using var desk = await Open(ChatScript($"""
            {Stall}
            +0 wait text-field:4
            +0 dev text-field
            """), "--tutorial-off");
        await Ready(desk);
        desk.X.Keys([.. Connection.Typing("abc"), (Left, true), (Left, false), (Left, true), (Left, false), .. Connection.Typing("x")]);

        var game = await desk.EndedAsync();
        Assert.Equal(["text-field axbc"], TextFields(game));
    }

    [Fact]
    public async Task What_was_typed_in_the_frame_the_window_lost_the_focus_is_read()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        // "ab" typed, and right after it another program's window over the game's takes the focus.
        using var desk = await Open(ChatScript($"""
            {Stall}
            +0 wait window-unfocused
            +30 dev text-field
            """), "--tutorial-off");
        await Ready(desk);
        nuint other = desk.X.Cover(desk.Window, 1280, 720);
        desk.X.Keys(Connection.Typing("ab"), focusAfter: other);

        var game = await desk.EndedAsync();
        Assert.Equal(["text-field ab"], TextFields(game));
    }

    [Fact]
    public async Task Forty_characters_typed_in_one_burst_reach_the_text_field_with_their_corrections()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        const string Text = "Forty Keys Typed In One Burst, 40 Arrive";
        Assert.Equal(40, Text.Length);
        // What the field holds once the first burst's forty characters are in, then the second's: two taken back by two
        // taps of Backspace, "okay" after them.
        using var desk = await Open(ChatScript($"""
            {Stall}
            +0 wait text-field:40
            +0 dev text-field
            {Stall}
            +0 wait text-field:42
            +0 dev text-field
            """), "--tutorial-off");
        await Ready(desk);
        desk.X.Keys(Connection.Typing(Text));
        await desk.Game.WaitForLineAsync("stall ", 2);
        desk.X.Keys([(BackSpace, true), (BackSpace, false), (BackSpace, true), (BackSpace, false), .. Connection.Typing("okay")]);

        var game = await desk.EndedAsync();
        Assert.Equal(["text-field " + Text, "text-field " + Text[..38] + "okay"], TextFields(game));
    }

    [Fact]
    public async Task Six_taps_of_Backspace_sent_back_to_back_take_six_characters_back()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        // "abcdefgh" typed, then Backspace tapped six times with no time between the taps, as a remote desktop or xdotool
        // sends them: the display stamps many of them with one millisecond.
        using var desk = await Open(ChatScript($"""
            {Stall}
            +0 wait text-field:8
            {Stall}
            +30 dev text-field
            """), "--tutorial-off");
        await Ready(desk);
        desk.X.Keys(Connection.Typing("abcdefgh"));
        await desk.Game.WaitForLineAsync("stall ", 2);
        desk.X.Keys(Enumerable.Repeat<(nuint, bool)[]>([(BackSpace, true), (BackSpace, false)], 6).SelectMany(t => t));

        var game = await desk.EndedAsync();
        Assert.Equal(["text-field ab"], TextFields(game));
    }

    [Fact]
    public async Task Backspace_held_through_a_stall_and_let_go_stops_in_the_frame_after_it()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        const string Text = "Forty Keys Typed In One Burst, 40 Arrive";
        // Forty characters in; then Backspace held for over a second (the display repeats it after 660 ms) and let go while
        // the game holds a frame. The frame after the stall shows its press, the next every repeat with its release: what
        // the field holds two frames later is what it holds thirty frames later.
        using var desk = await Open(ChatScript($"""
            {Stall}
            +0 wait text-field:40
            +0 dev stall 3000
            +3 dev text-field
            +30 dev text-field
            """), "--tutorial-off");
        await Ready(desk);
        desk.X.Keys(Connection.Typing(Text));
        await desk.Game.WaitForLineAsync("stall ", 2);
        desk.X.Keys([(BackSpace, true)]);
        await Task.Delay(1300);
        desk.X.Keys([(BackSpace, false)]);

        var game = await desk.EndedAsync();
        var held = TextFields(game).ToList();
        Assert.Equal(2, held.Count);
        Assert.True(held[0] == held[1], $"Backspace went on after its release: {held[0]} two frames after the stall, {held[1]} thirty after");
        // Its repeats were heard: more than its press took back.
        Assert.True(held[1].Length < "text-field ".Length + Text.Length - 3, held[1]);
    }

    private static IEnumerable<string> TextFields(GameProcess game) => game.Output.Where(l => l.StartsWith("text-field ", StringComparison.Ordinal));

    // Once the chat's field has the keyboard, the game's window has the keyboard's focus and the game holds a frame.
    private static async Task Ready(Desk desk)
    {
        await desk.Game.WaitForLineAsync("point chat-input ");
        await desk.X.FocusedAsync(desk.Window);
        await desk.Game.WaitForLineAsync("stall ");
    }

    private sealed partial class Connection
    {
        // Until the game's window has the keyboard's focus, as the window manager gives it to a window it has just shown.
        public async Task FocusedAsync(nuint window)
        {
            var clock = Stopwatch.StartNew();
            while (!(X11.XGetInputFocus(_display, out nuint focus, out _) != 0 && focus == window))
            {
                if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the game's window did not get the keyboard's focus in 30 s");
                await Task.Delay(10);
            }
        }

        // The keyboard's focus given to another window.
        public void Focus(nuint window)
        {
            Assert.NotEqual(0, X11.XSetInputFocus(_display, window, RevertToParent, CurrentTime));
            X11.XSync(_display, 0);
        }

        // Keys pressed (Down) and released, by their X key symbols, back to back with no time between them (the display
        // stamps many of them with one millisecond), and the keyboard's focus given to another window right after them
        // where one is named.
        public void Keys(IEnumerable<(nuint Symbol, bool Down)> strokes, nuint focusAfter = 0)
        {
            foreach (var (symbol, down) in strokes)
            {
                uint code = X11.XKeysymToKeycode(_display, symbol);
                Assert.NotEqual(0u, code);
                Assert.NotEqual(0, X11.XTestFakeKeyEvent(_display, code, down ? 1 : 0, 0));
            }
            if (focusAfter != 0) Assert.NotEqual(0, X11.XSetInputFocus(_display, focusAfter, RevertToParent, CurrentTime));
            X11.XSync(_display, 0);
        }

        // The keys a keyboard presses to type the text (letters, digits, spaces and commas): each character's key pressed and
        // released, Shift held over a capital's.
        public static IEnumerable<(nuint Symbol, bool Down)> Typing(string text)
        {
            foreach (char c in text)
            {
                // A Latin-1 character's key symbol is its code; a capital is its small letter's key under Shift.
                nuint symbol = char.ToLowerInvariant(c);
                bool shift = char.IsUpper(c);
                if (shift) yield return (LeftShift, true);
                yield return (symbol, true);
                yield return (symbol, false);
                if (shift) yield return (LeftShift, false);
            }
        }

        private const int RevertToParent = 2;
        private const nuint CurrentTime = 0;
    }
}
