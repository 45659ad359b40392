using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop.Backend;

/// <summary>
/// Feeds the engine's input from the window: pointer (flipped to a bottom-left origin), mouse
/// buttons, keys, typed characters and the wheel. A key is read from its state and from the window's
/// queue of keys pressed since the last frame, so a tap whose press and release both fall between two
/// frames still counts as a press. A mouse button is read from every press and release the window
/// system delivered (<see cref="GlfwBridge"/>, where it is heard; else from its state): a click shorter
/// than a frame is a press in one frame and a release in the next (<see cref="MouseButtons"/>).
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyboardKey Raylib, KeyCode Engine)[] KeyMap = BuildKeyMap();
    // The keys the window's queue says went down since the last frame, by the window's key number.
    private readonly bool[] _pressedSince = new bool[512];
    private readonly List<GlfwBridge.ButtonEvent> _delivered = [];
    private readonly MouseButtons _buttons = new();
    private bool _focused = true;

    public void Poll(InputFrame frame)
    {
        _delivered.Clear();
        GlfwBridge.TakeButtons(_delivered);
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
        Vector2? at = null;
        for (int b = 0; b < MouseButtons.Count; b++)
        {
            var (down, place) = _buttons.Next(b, Raylib.IsMouseButtonDown((MouseButton)b));
            at ??= place;
            if (down) frame.PressMouse(b);
            else frame.ReleaseMouse(b);
        }
        // A press or release that came faster than the frames is shown where it was made.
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

        var wheel = Raylib.GetMouseWheelMoveV();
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
        GlfwBridge.TakeButtons(_delivered);
        _delivered.Clear();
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
/// The mouse buttons' states the game reads frame by frame, from the presses and releases the window system delivered in
/// their order: each change of a button's state is shown for a frame at least, so a click whose press and release came
/// between two frames reads as a press in one frame and a release in the next, and a double click whose four events came
/// together as two clicks in four frames. A button with nothing left to show reads the window's own state of it.
/// </summary>
internal sealed class MouseButtons
{
    /// <summary>The buttons read: left, right and middle.</summary>
    public const int Count = 3;

    // The most changes kept waiting for their frames per button: a flood (a stuck device, a test tool gone wild) drops its
    // oldest rather than lagging the game further and further behind the mouse.
    private const int MostWaiting = 8;

    private readonly Queue<(bool Down, Vector2 At)>[] _waiting = [new(), new(), new()];
    private readonly bool[] _shown = new bool[Count];

    /// <summary>Queues the delivered presses and releases, in order, behind those still waiting.</summary>
    public void Deliver(IReadOnlyList<GlfwBridge.ButtonEvent> delivered)
    {
        foreach (var e in delivered)
        {
            if (e.Button is < 0 or >= Count) continue;
            var queue = _waiting[e.Button];
            // A change to the state already waiting last (or shown, with none waiting) changes nothing.
            bool last = queue.Count > 0 ? queue.Last().Down : _shown[e.Button];
            if (e.Down == last) continue;
            if (queue.Count == MostWaiting) queue.Dequeue();
            queue.Enqueue((e.Down, e.At));
        }
    }

    /// <summary>
    /// The state of <paramref name="button"/> in this frame, and where the change shown in it was made (null when it shows
    /// none): the next waiting change, else the window's state (<paramref name="windowDown"/>).
    /// </summary>
    public (bool Down, Vector2? At) Next(int button, bool windowDown)
    {
        var queue = _waiting[button];
        while (queue.Count > 0)
        {
            var (down, at) = queue.Dequeue();
            if (down == _shown[button]) continue;
            _shown[button] = down;
            return (down, at);
        }
        _shown[button] = windowDown;
        return (windowDown, null);
    }

    /// <summary>Forgets what waits and what was shown (the window lost the focus, and every button reads up).</summary>
    public void Clear()
    {
        foreach (var queue in _waiting) queue.Clear();
        Array.Clear(_shown);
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
