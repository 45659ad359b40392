using Desktop.Backend;
using Engine;

namespace Desktop.Tests;

/// <summary>
/// The window's keys and mouse buttons as the game reads them: a key from its state at a frame and whether the window saw
/// it pressed since the frame before, a button from every press and release the window system delivered. A tap or click
/// whose press and release both fall between two frames is a press all the same.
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
