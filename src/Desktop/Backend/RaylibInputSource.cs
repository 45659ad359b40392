using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop.Backend;

/// <summary>
/// Feeds the engine's input from the window: pointer (flipped to a bottom-left origin), mouse
/// buttons, keys, typed characters and the wheel (every turn of it since the last frame, where
/// <see cref="GlfwBridge"/> hears them). A key is read from its state and from the window's queue of
/// keys pressed since the last frame, so a tap whose press and release both fall between two frames
/// still counts as a press. The mouse buttons and the pointer are read from every press, release
/// and move the window system delivered, in their order (<see cref="GlfwBridge"/>, where it is heard; else
/// from the window's state): a click shorter than a frame is a press in one frame and a release in the next,
/// and a drag shorter than a frame moves the pointer between them (<see cref="MouseButtons"/>).
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyboardKey Raylib, KeyCode Engine)[] KeyMap = BuildKeyMap();
    // The keys the window's queue says went down since the last frame, by the window's key number.
    private readonly bool[] _pressedSince = new bool[512];
    private readonly List<GlfwBridge.PointerEvent> _delivered = [];
    private readonly MouseButtons _buttons = new();
    private bool _focused = true;

    public void Poll(InputFrame frame)
    {
        _delivered.Clear();
        GlfwBridge.TakePointer(_delivered);
        // Every turn of the wheel since the last frame where the window system tells them, else raylib's last one.
        var wheel = GlfwBridge.Available ? GlfwBridge.TakeScroll() : Raylib.GetMouseWheelMoveV();
        bool focused = Raylib.IsWindowFocused();
        if (!focused)
        {
            // Keys and buttons released while another window has focus never reach us.
            if (_focused) frame.ReleaseAll();
            _focused = false;
            _buttons.Clear();
            return;
        }
        _focused = true;

        int height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        _buttons.Deliver(_delivered);
        Vector2? at = _buttons.Next(b => Raylib.IsMouseButtonDown((MouseButton)b));
        for (int b = 0; b < MouseButtons.Count; b++)
        {
            if (_buttons.IsDown(b)) frame.PressMouse(b);
            else frame.ReleaseMouse(b);
        }
        // A press, release or move that came faster than the frames is shown where it was made.
        mouse = at ?? mouse;
        frame.MovePointer(new Vector2(mouse.X, height - mouse.Y));

        // The queue holds every press since the last frame, also those whose key is up again: the state alone
        // would miss such a tap.
        Array.Clear(_pressedSince);
        for (int k = (int)Raylib.GetKeyPressed(); k != 0; k = (int)Raylib.GetKeyPressed())
            if ((uint)k < (uint)_pressedSince.Length) _pressedSince[k] = true;
        foreach (var (rk, ek) in KeyMap)
            SetKey(frame, ek, Raylib.IsKeyDown(rk), _pressedSince[(int)rk]);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is >= 0 and <= 0x10FFFF && !(c is >= 0xD800 and <= 0xDFFF))
                frame.Type(char.ConvertFromUtf32(c));

        // Text fields read edits from the typed text: backspace and line breaks, with key repeat.
        if (Pressed(KeyboardKey.Backspace)) frame.Type('\b');
        if (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter)) frame.Type('\n');

        if (wheel != Vector2.Zero) frame.Scroll(wheel);
        // Raylib reports the desktop mouse as touch point 0 as well; the engine simulates touches
        // from the mouse itself when asked (Input.MouseSimulatesTouch), so touches are not read here.
    }

    /// <summary>
    /// Brings <paramref name="key"/> in <paramref name="frame"/> to the window's state (<paramref name="down"/>), with
    /// a press in this frame where the window saw one since the last (<paramref name="pressedSince"/>) though the
    /// state shows none: a tap pressed and released between two frames reads as down and up in the next, a key
    /// released and pressed again as up and down while it stays held.
    /// </summary>
    internal static void SetKey(InputFrame frame, KeyCode key, bool down, bool pressedSince)
    {
        if (pressedSince) frame.Release(key).Press(key);
        frame.SetKey(key, down);
    }

    /// <summary>
    /// Reads away what the window delivered since the last frame without playing it (its key and character queues, the
    /// buttons' presses and releases): what a person did while a script played is not played later.
    /// </summary>
    public void Discard()
    {
        _delivered.Clear();
        GlfwBridge.TakePointer(_delivered);
        _delivered.Clear();
        GlfwBridge.TakeScroll();
        while (Raylib.GetKeyPressed() != 0) { }
        while (Raylib.GetCharPressed() != 0) { }
    }

    private bool Pressed(KeyboardKey key) => _pressedSince[(int)key] || Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);

    private static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Pause, KeyCode.Pause),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Period, KeyCode.Period),
            (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (KeyboardKey.Backslash, KeyCode.Backslash), (KeyboardKey.RightBracket, KeyCode.RightBracket),
            (KeyboardKey.Grave, KeyCode.BackQuote), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod), (KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply), (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (KeyboardKey.KpAdd, KeyCode.KeypadPlus), (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.KpEqual, KeyCode.KeypadEquals), (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Insert, KeyCode.Insert),
            (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.CapsLock, KeyCode.CapsLock), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
        };
        for (int i = 0; i < 10; i++)
        {
            map.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            map.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return map.ToArray();
    }
}

/// <summary>
/// The mouse buttons' states and the pointer's place the game reads frame by frame, from the presses, releases and moves the
/// window system delivered in their order: each change of a button's state is shown for a frame at least, so a click whose
/// press and release came between two frames reads as a press in one frame and a release in the next, and a double click
/// whose four events came together as two clicks in four frames. A drag's first few moves after its press are shown a frame
/// each, so a drag whose press, moves and release came between two frames (or in any split over two deliveries) moves the
/// pointer between the press and the release as a drag over many frames does; its later moves, and moves with no button
/// held, only bring the pointer to where the last of them left it, as the window's own state does, so a fast mouse lags
/// the game by those first frames of a drag at the most. A move just before a change is told by the change's own place.
/// With nothing left to show, the buttons read the window's own state and the pointer its own place.
/// </summary>
internal sealed class MouseButtons
{
    /// <summary>The buttons read: left, right and middle.</summary>
    public const int Count = 3;

    // The most changes and moves kept waiting for their frames: a flood (a stuck device, a test tool gone wild) drops its
    // oldest rather than lagging the game further and further behind the mouse.
    private const int MostWaiting = 24;

    // How many of a drag's moves after its press are shown a frame each, and how many have been since the last press.
    private const int FirstMovesApart = 3;
    private int _apartMoves = FirstMovesApart;

    private readonly Queue<GlfwBridge.PointerEvent> _waiting = new();
    private readonly bool[] _shown = new bool[Count];
    // Each button's state after the changes waiting (its shown state when none waits).
    private readonly bool[] _last = new bool[Count];

    /// <summary>Queues the delivered presses, releases and moves, in order, behind those still waiting.</summary>
    public void Deliver(IReadOnlyList<GlfwBridge.PointerEvent> delivered)
    {
        int lastChange = -1;
        for (int i = 0; i < delivered.Count; i++)
            if (IsChange(delivered[i])) lastChange = i;
        for (int i = 0; i < delivered.Count; i++)
        {
            var e = delivered[i];
            if (e.IsMove)
            {
                // A move just before a change is told by the change's own place.
                if (i + 1 < delivered.Count && IsChange(delivered[i + 1])) continue;
                // A drag's first moves after its press are shown a frame each, however fast they came: the toolkit starts
                // a drag on the first of them.
                if (Held() && _apartMoves < FirstMovesApart)
                {
                    Add(e);
                    _apartMoves++;
                    continue;
                }
                // Any other move only brings the pointer to its place: one a later change of this delivery tells, or the
                // place the move waiting last goes on to.
                if (i < lastChange) continue;
                if (_waiting.Count > 0 && _waiting.Last().IsMove) Replace(e);
                else Add(e);
                continue;
            }
            if (!IsChange(e)) continue;
            // A change to the state already waiting last (or shown, with none waiting) changes nothing.
            if (e.Down == _last[e.Button]) continue;
            _last[e.Button] = e.Down;
            if (e.Down) _apartMoves = 0;
            Add(e);
        }
    }

    /// <summary>
    /// Shows the next waiting change or move in this frame, and where it was made (null when nothing waited: the buttons then
    /// read the window's own state, <paramref name="windowDown"/>, and the pointer stands where the window has it).
    /// </summary>
    public Vector2? Next(Func<int, bool> windowDown)
    {
        while (_waiting.Count > 0)
        {
            var e = _waiting.Dequeue();
            if (e.IsMove) return e.At;
            if (e.Down == _shown[e.Button]) continue;
            _shown[e.Button] = e.Down;
            return e.At;
        }
        for (int b = 0; b < Count; b++) _shown[b] = _last[b] = windowDown(b);
        return null;
    }

    /// <summary>Whether <paramref name="button"/> is shown held in this frame (<see cref="Next"/>).</summary>
    public bool IsDown(int button) => _shown[button];

    /// <summary>Forgets what waits and what was shown (the window lost the focus, and every button reads up).</summary>
    public void Clear()
    {
        _waiting.Clear();
        Array.Clear(_shown);
        Array.Clear(_last);
        _apartMoves = FirstMovesApart;
    }

    private static bool IsChange(GlfwBridge.PointerEvent e) => !e.IsMove && e.Button is >= 0 and < Count;

    // Whether a button is held after the changes waiting (or as shown, with none waiting).
    private bool Held() => Array.IndexOf(_last, true) >= 0;

    private void Add(GlfwBridge.PointerEvent e)
    {
        if (_waiting.Count == MostWaiting)
        {
            // The oldest goes; a change it carried is the state the buttons stand in now.
            var dropped = _waiting.Dequeue();
            if (!dropped.IsMove) _shown[dropped.Button] = dropped.Down;
        }
        _waiting.Enqueue(e);
    }

    // The move waiting last goes to where a later one left the pointer.
    private void Replace(GlfwBridge.PointerEvent e)
    {
        var kept = _waiting.ToArray();
        kept[^1] = e;
        _waiting.Clear();
        foreach (var k in kept) _waiting.Enqueue(k);
    }
}

/// <summary>
/// A script's input, and once the script hands it over (<c>window-input</c>) the window's own as well, polled after the
/// script's in each frame; until then what the window delivers is read away unplayed.
/// </summary>
internal sealed class ScriptThenWindowInput(IInputSource script, RaylibInputSource window, Func<bool>? windowPlays) : IInputSource
{
    public void Poll(InputFrame frame)
    {
        script.Poll(frame);
        if (windowPlays?.Invoke() == true) window.Poll(frame);
        else window.Discard();
    }
}
