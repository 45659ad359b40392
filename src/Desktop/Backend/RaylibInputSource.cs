using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop.Backend;

/// <summary>
/// Feeds the engine's input from the window: pointer (flipped to a bottom-left origin), mouse
/// buttons, keys, typed characters and the wheel. A key is read from its state and from the window's
/// queue of keys pressed since the last frame, so a tap whose press and release both fall between two
/// frames still counts as a press.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyboardKey Raylib, KeyCode Engine)[] KeyMap = BuildKeyMap();
    // The keys the window's queue says went down since the last frame, by the window's key number.
    private readonly bool[] _pressedSince = new bool[512];
    private bool _focused = true;

    public void Poll(InputFrame frame)
    {
        bool focused = Raylib.IsWindowFocused();
        if (!focused)
        {
            // Keys and buttons released while another window has focus never reach us.
            if (_focused) frame.ReleaseAll();
            _focused = false;
            return;
        }
        _focused = true;

        int height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        frame.MovePointer(new Vector2(mouse.X, height - mouse.Y));

        SetButton(frame, MouseButton.Left, 0);
        SetButton(frame, MouseButton.Right, 1);
        SetButton(frame, MouseButton.Middle, 2);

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

    private bool Pressed(KeyboardKey key) => _pressedSince[(int)key] || Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);

    private static void SetButton(InputFrame frame, MouseButton button, int index)
    {
        if (Raylib.IsMouseButtonDown(button)) frame.PressMouse(index);
        else frame.ReleaseMouse(index);
    }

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
