using Desktop.Backend;
using Engine;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// The window's keys and mouse buttons as the game reads them: a key from its state at a frame and whether the window saw
/// it pressed since the frame before, a button from every press and release the window system delivered. A tap or click
/// whose press and release both fall between two frames is a press all the same. Where the window system's events are
/// heard, the keys, typed text, wheel and focus are read from them in their order with the mouse's, frame by frame: nothing
/// delivered between two frames is lost, nor read out of its order.
/// </summary>
[Collection(InProcess.Name)]
public sealed class RaylibInputSourceTests : IDisposable
{
    public void Dispose() => Input.Reset();

    /// <summary>Hands the engine one frame of the window's reading of the Escape key.</summary>
    private sealed class OneKey : IInputSource
    {
        public (bool Down, bool PressedSince) Next;

        public void Poll(InputFrame frame) => RaylibInputSource.SetKey(frame, KeyCode.Escape, Next.Down, Next.PressedSince);
    }

    public static TheoryData<string, bool, bool, bool, bool, bool, bool> Frames => new()
    {
        // Held before the frame, down at it, pressed since: down, up and held as the game reads them in the frame.
        { "a tap between two frames", false, false, true, true, true, false },
        { "a press", false, true, true, true, false, true },
        { "a press the queue missed", false, true, false, true, false, true },
        { "released and pressed again", true, true, true, true, true, true },
        { "released, pressed and released again", true, false, true, true, true, false },
        { "held", true, true, false, false, false, true },
        { "a release", true, false, false, false, true, false },
        { "nothing", false, false, false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_key_reads_as_pressed_in_the_frame_after_any_press_the_window_saw(string what, bool heldBefore, bool down, bool pressedSince,
        bool readDown, bool readUp, bool readHeld)
    {
        var key = new OneKey();
        Input.Source = key;
        key.Next = (heldBefore, heldBefore);
        Input.BeginFrame();
        key.Next = (heldBefore, false);
        Input.BeginFrame();
        Assert.Equal(heldBefore, Input.GetKey(KeyCode.Escape));

        key.Next = (down, pressedSince);
        Input.BeginFrame();
        Assert.True((readDown, readUp, readHeld) == (Input.GetKeyDown(KeyCode.Escape), Input.GetKeyUp(KeyCode.Escape), Input.GetKey(KeyCode.Escape)),
            $"{what}: down {Input.GetKeyDown(KeyCode.Escape)}, up {Input.GetKeyUp(KeyCode.Escape)}, held {Input.GetKey(KeyCode.Escape)}");

        // The frame after, with nothing new: no edge, the state stays.
        key.Next = (down, false);
        Input.BeginFrame();
        Assert.False(Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyUp(KeyCode.Escape), what);
        Assert.Equal(down, Input.GetKey(KeyCode.Escape));
    }

    // Each row: the window's presses (d) and releases (u) of the left button delivered before each frame ("" none, "du" a
    // click shorter than a frame), the window's own state of the button at each frame, and what the game reads frame by
    // frame (D pressed, U released, H held, - up).
    public static TheoryData<string, string[], string, string> Clicks => new()
    {
        { "a click shorter than a frame", ["du", "", ""], "---", "DU-" },
        { "a click over three frames", ["d", "", "u"], "HH-", "DHU" },
        { "a press the window system did not tell", ["", "", ""], "-HH", "-DH" },
        { "two clicks in one frame: a double click", ["dudu", "", "", "", ""], "-----", "DUDU-" },
        { "a short click, then a press held", ["du", "d", ""], "-HH", "DUD" },
        { "a release told twice", ["d", "uu", ""], "H--", "DU-" },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_is_read_press_by_press_however_short(string what, string[] delivered, string windowDown, string read)
    {
        var buttons = new MouseButtons();
        var source = new Clicking(buttons);
        Input.Source = source;
        var got = new System.Text.StringBuilder();
        for (int f = 0; f < delivered.Length; f++)
        {
            buttons.Deliver([.. delivered[f].Select(c => new GlfwBridge.PointerEvent(0, c == 'd', System.Numerics.Vector2.Zero))]);
            source.WindowDown = windowDown[f] == 'H';
            Input.BeginFrame();
            got.Append(Input.GetMouseButtonDown(0) ? 'D' : Input.GetMouseButtonUp(0) ? 'U' : Input.GetMouseButton(0) ? 'H' : '-');
        }
        Assert.True(read == got.ToString(), $"{what}: read {got}, expected {read}");
    }

    // Each row: what the window system delivered before each frame, in order ("d5" the left button pressed at x 5, "u5"
    // released there, "m5" the pointer moved there; the window's own state of the button stays up and its pointer at x 99),
    // and what the game reads frame by frame (D pressed, U released, H held, - up, with the pointer's x).
    public static TheoryData<string, string[], string> Drags => new()
    {
        { "a drag shorter than a frame", ["d0 m10 m20 m30 u30", "", "", "", ""], "D0 H10 H20 U30 -99" },
        { "the same drag over five frames", ["d0", "m10", "m20", "m30 u30", ""], "D0 H10 H20 U30 -99" },
        { "a drag whose release comes a frame later", ["d0 m10 m20 m30", "u30", "", "", ""], "D0 H10 H20 H30 U30" },
        { "a drag whose moves come a frame after its press", ["d0", "m10 m20 m30 m40 u40", "", "", "", ""], "D0 H10 H20 H30 U40 -99" },
        { "a held drag under a fast mouse: its first moves a frame each", ["d0 m3 m6", "m9 m12 m15", "m18 u18", "", ""], "D0 H3 H6 H15 U18" },
        { "a long drag's later moves: the last of them", ["d0 m1 m2 m3", "", "", "", "m4 m5 m6", "m7 m8 u8", ""], "D0 H1 H2 H3 H6 U8 -99" },
        { "moves before a click: told by its place", ["m1 m2 m3 d5 u5", "", ""], "D5 U5 -99" },
        { "moves alone: the last of them", ["m1 m2 m3", "m4", ""], "-3 -4 -99" },
        { "a double click with a move between its clicks: told by the second press's place", ["d5 u5 m6 d7 u7", "", "", "", ""], "D5 U5 D7 U7 -99" },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_is_read_move_by_move_however_short(string what, string[] delivered, string read)
    {
        var buttons = new MouseButtons();
        var source = new Pointing(buttons);
        Input.Source = source;
        var got = new List<string>();
        foreach (string events in delivered)
        {
            buttons.Deliver([.. events.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(e =>
            {
                var at = new System.Numerics.Vector2(float.Parse(e[1..], System.Globalization.CultureInfo.InvariantCulture), 0);
                return e[0] == 'm' ? GlfwBridge.PointerEvent.Move(at) : new GlfwBridge.PointerEvent(0, e[0] == 'd', at);
            })]);
            Input.BeginFrame();
            char state = Input.GetMouseButtonDown(0) ? 'D' : Input.GetMouseButtonUp(0) ? 'U' : Input.GetMouseButton(0) ? 'H' : '-';
            got.Add(state + Input.PointerPosition.X.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.True(read == string.Join(" ", got), $"{what}: read {string.Join(" ", got)}, expected {read}");
    }

    // What the window system delivered before each frame, in order, one count for the mouse's events and the rest: "D+" the
    // key D went down (raylib's key names), "D-" up, "D*" repeated by the system; "'x" the character x typed; "w1" the wheel
    // turned a notch; "focus-" the focus lost, "focus+" got back; "d5", "u5", "m5" the left button pressed, released, the pointer
    // moved, at x 5. The window's own states follow what was delivered, as raylib's do. What the game reads in each frame:
    // "L" the left button, "+" pressed, "*" repeated, "-" released, bare held (a frame shows the mouse's change before the keys that
    // came after it, a "*" for each repeat); each key named so, in the order first named; the typed text in quotes ("<" a backspace, "|" a line
    // break); "w" the wheel's turn.
    public static TheoryData<string, string[], string[]> Strokes => new()
    {
        { "two taps of a key between two frames: two presses", ["D+ D- D+ D-", "", ""], ["D+-", "D+-", ""] },
        { "three taps", ["D+ D- D+ D- D+ D-", "", "", ""], ["D+-", "D+-", "D+-", ""] },
        { "two taps of Backspace: two backspaces", ["Backspace+ Backspace- Backspace+ Backspace-", "", ""], ["Backspace+- \"<\"", "Backspace+- \"<\"", ""] },
        { "a tap, then the key held", ["D+ D- D+", "", "D-"], ["D+-", "D+", "D-"] },
        { "taps of different keys: one frame", ["A+ A- B+ B- C+ C-", ""], ["A+- B+- C+-", ""] },
        { "Shift held over a tap of Tab: held in the tap's frame", ["LeftShift+ Tab+ Tab- LeftShift-", ""], ["LeftShift+ Tab+-", "LeftShift-"] },
        { "keys rolled over: each down before either is up", ["A+ B+ A- B-", ""], ["A+ B+", "A- B-"] },
        { "a key held, released and pressed again", ["D+", "D- D+", "", "D-"], ["D+", "D-", "D+", "D-"] },
        { "a key the game reads not", ["NumLock+ NumLock- D+ D-"], ["D+-"] },
        { "a key's repeats: no press, a repeat a frame", ["D+", "D* D* D*", "", ""], ["D+", "D*", "D*", "D*"] },
        { "a key's repeats, then its release: the repeats left go with it", ["D+", "D* D* D*", "D-", "", ""], ["D+", "D*", "D**-", "", ""] },
        { "a key held and let go in one long frame: pressed, then every repeat with its release", ["D+ D* D* D* D-", "", ""], ["D+", "D***-", ""] },
        { "a held arrow let go after a long frame: every step", ["Left+", "Left* Left* Left* Left* Left-", ""], ["Left+", "Left****-", ""] },
        { "a repeat in its press's frame: in the next", ["D+ D*", "", ""], ["D+", "D*", "D"] },
        { "a repeat of a caret key after text typed: in the frame after it", ["Left+", "A+ 'a A- Left*", ""], ["Left+", "Left A+- \"a\"", "Left*"] },
        { "a key tapped before a click reads before it", ["D+ D- d5 u5", "", "", ""], ["D+-", "L+", "L-", ""] },
        { "a click before a key tapped", ["d5 u5 D+ D-", "", ""], ["L+", "L- D+-", ""] },
        { "a key tapped between a press and its release", ["d5 D+ D- u5", "", ""], ["L+ D+-", "L-", ""] },
        { "a spell's key and its cast, twice", ["One+ One- d5 u5 Two+ Two- d6 u6", "", "", "", "", ""], ["One+-", "L+", "L- Two+-", "L+", "L-", ""] },
        { "typing with its corrections, in their places", ["A+ 'a A- B+ 'b B- Backspace+ Backspace- C+ 'c C-"], ["A+- B+- Backspace+- C+- \"ab<c\""] },
        { "a letter typed twice: two frames, two letters", ["A+ 'a A- A+ 'a A-", ""], ["A+- \"a\"", "A+- \"a\""] },
        { "Backspace held: a backspace for each repeat, however many in a frame", ["Backspace+", "Backspace* Backspace* Backspace*", "", ""],
            ["Backspace+ \"<\"", "Backspace* \"<\"", "Backspace* \"<\"", "Backspace* \"<\""] },
        { "Backspace held through a long frame and let go: it stops in the frame after it, every repeat heard",
            ["A+ 'a A- B+ 'b B- C+ 'c C- Backspace+", "Backspace* Backspace* Backspace-", "", ""], ["A+- B+- C+- Backspace+ \"abc<\"", "Backspace**- \"<<\"", "", ""] },
        { "a caret key pressed after text typed: in the frame after it", ["A+ 'a A- Left+ Left- B+ 'b B-", ""], ["A+- \"a\"", "Left+- B+- \"b\""] },
        { "Enter in its place", ["A+ 'a A- Enter+ Enter- B+ 'b B-"], ["A+- Enter+- B+- \"a|b\""] },
        { "the wheel: every turn", ["w1 w1 w1", ""], ["w3", ""] },
        { "a tap just before the focus went", ["D+ D- focus-", "", ""], ["D+-", "", ""] },
        { "a key held as the focus went: released in a frame after it", ["D+ focus- D-", "", ""], ["D+", "D-", ""] },
        { "a button held as the focus went: released, and not pressed again", ["d5", "focus-", "", ""], ["L+", "L-", "", ""] },
        { "a button held as the focus went, the window library releasing it", ["d5", "focus- u5", "", ""], ["L+", "L-", "", ""] },
        { "a click just before the focus went", ["d5 u5 focus-", "", "", ""], ["L+", "L-", "", ""] },
        { "the wheel and typing just before the focus went", ["w1 A+ 'a A- focus-", ""], ["A+- \"a\" w1", ""] },
        { "nothing but releases read without the focus", ["D+", "focus- D- A+ 'a A- w1 m9 d9 u9", "focus+ B+ 'b B-", ""], ["D+", "D-", "B+- \"b\"", ""] },
        { "the focus lost and back between two frames", ["D+ D- focus- focus+ A+ A-", "", ""], ["D+-", "", "A+-"] },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void What_the_window_system_delivered_is_read_whole_and_in_its_order(string what, string[] delivered, string[] read)
    {
        var source = new Delivering();
        Input.Source = source;
        var got = new List<string>();
        foreach (string events in delivered)
        {
            source.Deliver(events);
            Input.BeginFrame();
            got.Add(source.Read());
        }
        Assert.True(string.Join(" / ", read) == string.Join(" / ", got), $"{what}: read {string.Join(" / ", got)}, expected {string.Join(" / ", read)}");
    }

    // Each row: the display's key events in order ("p5@100" key code 5 pressed, stamped 100; "s5@100" the same sent by
    // another client, as an input method's copy; "r5" released), and the stamps the presses go on with.
    public static TheoryData<string, string, string> Stamps => new()
    {
        { "taps of one key in one millisecond: a millisecond apart each", "p5@100 r5 p5@100 r5 p5@100 r5", "100 101 102" },
        { "taps of one key apart in time: their own stamps", "p5@100 r5 p5@180 r5", "100 180" },
        { "a burst, then a tap after it: its own stamp once later", "p5@100 r5 p5@100 r5 p5@101 r5 p5@140", "100 101 102 140" },
        { "two keys tapped together: each its own count", "p5@100 p6@100 r5 r6 p5@100 p6@100", "100 100 101 101" },
        { "a key held: the display's repeats keep their stamps", "p5@100 p5@760 p5@800 r5", "100 760 800" },
        { "a press again with no release between: kept, as the library drops it", "p5@100 p5@100", "100 100" },
        { "an input method's copy, sent: kept, and dropped as a copy", "p5@100 s5@100 r5 s5@100", "100 100 100" },
    };

    [Theory]
    [MemberData(nameof(Stamps))]
    public void A_key_tapped_again_in_one_millisecond_is_stamped_for_the_window_library_to_hear(string what, string events, string stamped)
    {
        var stamps = new KeyPressStamps();
        var got = new List<uint>();
        foreach (string e in events.Split(' '))
        {
            int at = e.IndexOf('@');
            int code = int.Parse(e[1..(at < 0 ? e.Length : at)], System.Globalization.CultureInfo.InvariantCulture);
            if (e[0] == 'r') stamps.Release(code);
            else got.Add(stamps.Press(code, uint.Parse(e[(at + 1)..], System.Globalization.CultureInfo.InvariantCulture), sent: e[0] == 's'));
        }
        Assert.True(stamped == string.Join(" ", got), $"{what}: stamped {string.Join(" ", got)}, expected {stamped}");
    }

    [Fact]
    public void A_burst_of_typing_between_two_frames_arrives_whole()
    {
        // Forty characters, capitals with Shift held over their keys, each key pressed and released before the next: raylib
        // keeps sixteen a frame.
        const string Text = "Forty Keys Typed In One Burst, 40 Arrive";
        Assert.Equal(40, Text.Length);
        var strokes = new List<string>();
        foreach (char c in Text)
        {
            string key = c switch { ' ' => "Space", ',' => "Comma", >= '0' and <= '9' => ((KeyboardKey)(int)c).ToString(), _ => char.ToUpperInvariant(c).ToString() };
            bool shift = char.IsUpper(c);
            if (shift) strokes.Add("LeftShift+");
            strokes.AddRange([key + "+", "'" + c, key + "-"]);
            if (shift) strokes.Add("LeftShift-");
        }
        var source = new Delivering();
        Input.Source = source;
        source.Deliver(strokes);
        var typed = new System.Text.StringBuilder();
        int frames = 0;
        for (; frames < 100 && typed.Length < Text.Length; frames++)
        {
            Input.BeginFrame();
            typed.Append(Input.InputString);
        }
        Assert.Equal(Text, typed.ToString());
        // Over a few frames, not one a character: only a key pressed again, and Shift (which types nothing) pressed after
        // letters or let go after its capital, wait for a frame of their own.
        Assert.True(frames < Text.Length / 2, $"{frames} frames");
    }

    [Fact]
    public void The_pointer_follows_its_moves_while_keys_are_typed_between_them()
    {
        // In each frame a letter typed, then the pointer moved 10 pixels on: the pointer is a frame behind at the most.
        var source = new Delivering();
        Input.Source = source;
        var read = new List<float>();
        for (int f = 1; f <= 8; f++)
        {
            source.Deliver($"A+ 'a A- m{f * 10}");
            Input.BeginFrame();
            read.Add(Input.PointerPosition.X);
        }
        for (int f = 2; f <= 8; f++)
            Assert.True(read[f - 1] >= (f - 1) * 10, $"the pointer read at {string.Join(", ", read)}");
    }

    // The window source playing what a row delivered, on a window whose states follow what was delivered.
    private sealed class Delivering : IInputSource
    {
        private readonly RaylibInputSource _source = new();
        private readonly Window _window = new();
        private readonly List<GlfwBridge.PointerEvent> _pointer = [];
        private readonly List<GlfwBridge.WindowEvent> _events = [];
        private readonly List<string> _named = [];
        private long _order;

        public void Deliver(string events) => Deliver(events.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        public void Deliver(IEnumerable<string> events)
        {
            foreach (string e in events)
            {
                long order = ++_order;
                if (e[0] == '\'') _events.Add(GlfwBridge.WindowEvent.Character(char.ConvertToUtf32(e, 1), order));
                else if (e[0] == 'w') _events.Add(GlfwBridge.WindowEvent.Turn(new System.Numerics.Vector2(0, int.Parse(e[1..], System.Globalization.CultureInfo.InvariantCulture)), order));
                else if (e.StartsWith("focus", StringComparison.Ordinal)) _events.Add(GlfwBridge.WindowEvent.Focus(e[^1] == '+', order));
                else if (e[0] is 'd' or 'u' or 'm')
                {
                    var at = new System.Numerics.Vector2(float.Parse(e[1..], System.Globalization.CultureInfo.InvariantCulture), 0);
                    _pointer.Add(e[0] == 'm' ? GlfwBridge.PointerEvent.Move(at, order) : new GlfwBridge.PointerEvent(0, e[0] == 'd', at, order));
                    if (e[0] != 'm') _window.Button = e[0] == 'd';
                    _window.Pointer = at;
                }
                else
                {
                    string name = e[..^1];
                    if (!_named.Contains(name)) _named.Add(name);
                    int key = (int)Enum.Parse<KeyboardKey>(name);
                    var kind = e[^1] switch { '+' => GlfwBridge.WindowEventKind.KeyDown, '-' => GlfwBridge.WindowEventKind.KeyUp, _ => GlfwBridge.WindowEventKind.KeyRepeat };
                    _events.Add(GlfwBridge.WindowEvent.Key(kind, key, order));
                    if (kind == GlfwBridge.WindowEventKind.KeyDown) _window.Keys.Add(key);
                    if (kind == GlfwBridge.WindowEventKind.KeyUp) _window.Keys.Remove(key);
                }
            }
        }

        public void Poll(InputFrame frame)
        {
            _source.Play(frame, _pointer, _events, _window);
            _pointer.Clear();
            _events.Clear();
        }

        // What the game reads in this frame, as a row writes it.
        public string Read()
        {
            var parts = new List<string>();
            if (Edges("L", KeyCode.Mouse0) is { } button) parts.Add(button);
            foreach (string name in _named)
                if (Edges(name, RaylibInputSource.EngineKey((int)Enum.Parse<KeyboardKey>(name))) is { } keyRead) parts.Add(keyRead);
            if (Input.InputString.Length > 0) parts.Add("\"" + Input.InputString.Replace('\b', '<').Replace('\n', '|') + "\"");
            if (Input.MouseScrollDelta.Y != 0) parts.Add("w" + Input.MouseScrollDelta.Y.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return string.Join(" ", parts);
        }

        private static string? Edges(string name, KeyCode key)
        {
            if (key == KeyCode.None) return null;
            bool down = Input.GetKeyDown(key), up = Input.GetKeyUp(key), repeated = Input.GetKeyRepeated(key);
            return down || up || repeated ? name + (down ? "+" : "") + new string('*', Input.GetKeyRepeats(key)) + (up ? "-" : "") : Input.GetKey(key) ? name : null;
        }
    }

    // The window's own states, as raylib keeps them from the events delivered.
    private sealed class Window : RaylibInputSource.IWindowState
    {
        public readonly HashSet<int> Keys = [];
        public bool Button;

        public bool ButtonDown(int button) => button == 0 && Button;

        public bool KeyDown(int key) => Keys.Contains(key);

        public System.Numerics.Vector2 Pointer { get; set; }

        public int Height => 0;
    }

    // The left button and the pointer as the window source reads them (the window's button up, its pointer at x 99).
    private sealed class Pointing(MouseButtons buttons) : IInputSource
    {
        public void Poll(InputFrame frame)
        {
            var at = buttons.Next(_ => false);
            if (buttons.IsDown(0)) frame.PressMouse(0);
            else frame.ReleaseMouse(0);
            frame.MovePointer(at ?? new System.Numerics.Vector2(99, 0));
        }
    }

    // The left button as the window source reads it: the next change the window system delivered, else the window's state.
    private sealed class Clicking(MouseButtons buttons) : IInputSource
    {
        public bool WindowDown;

        public void Poll(InputFrame frame)
        {
            buttons.Next(_ => WindowDown);
            if (buttons.IsDown(0)) frame.PressMouse(0);
            else frame.ReleaseMouse(0);
        }
    }
}
