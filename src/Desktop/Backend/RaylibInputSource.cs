using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop.Backend;

/// <summary>
/// Feeds the engine's input from the window: pointer (flipped to a bottom-left origin), mouse buttons, keys, typed
/// characters and the wheel. Where <see cref="GlfwBridge"/> hears the window system, all of it is read from what the window
/// system delivered, in the order it came (<see cref="Play"/>): the presses, releases and moves of the mouse
/// (<see cref="MouseButtons"/>) and the keys, characters, wheel turns and focus changes (<see cref="KeyStrokes"/>), each shown
/// in a frame after everything delivered before it, so nothing delivered between two frames is lost or changes places
/// with another: two taps of a key are two presses, a burst of typing arrives whole with its edits in their places, a key
/// tapped before a click reads before it, and what came before the window lost the focus is played before everything is
/// released. With nothing of its own left to show, each reads the window's state. Where the bridge hears nothing (another
/// platform, a stripped build), a key is read from its state and from the window's queue of keys pressed since the last
/// frame (a tap whose press and release both fall between two frames still counts as a press), the characters from the
/// window's queue, and the buttons and the pointer from their state.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    /// <summary>What the window has now, read where nothing delivered waits to be shown.</summary>
    internal interface IWindowState
    {
        /// <summary>Whether mouse button <paramref name="button"/> (0 left, 1 right, 2 middle) is held.</summary>
        bool ButtonDown(int button);

        /// <summary>Whether the window's key <paramref name="key"/> (raylib's <see cref="KeyboardKey"/>) is held.</summary>
        bool KeyDown(int key);

        /// <summary>The pointer's place, in window pixels from the top left.</summary>
        Vector2 Pointer { get; }

        /// <summary>The window's height in pixels.</summary>
        int Height { get; }
    }

    private static readonly (KeyboardKey Raylib, KeyCode Engine)[] KeyMap = BuildKeyMap();
    // The keys the window's queue says went down since the last frame, by the window's key number.
    private readonly bool[] _pressedSince = new bool[512];
    private readonly List<GlfwBridge.PointerEvent> _delivered = [], _pointerKept = [];
    private readonly List<GlfwBridge.WindowEvent> _events = [], _eventsKept = [];
    private readonly MouseButtons _buttons = new();
    private readonly KeyStrokes _keys = new();
    private readonly RaylibWindow _window = new();
    // The window's focus at the last frame, as raylib reads it (where the bridge hears nothing).
    private bool _focused = true;
    // Whether the window had the focus as the events delivered so far leave it.
    private bool _deliveredFocused = true;

    public void Poll(InputFrame frame)
    {
        if (!GlfwBridge.Available)
        {
            PollStates(frame);
            frame.PointerInWindow = Raylib.IsCursorOnScreen();
            return;
        }
        _delivered.Clear();
        _events.Clear();
        GlfwBridge.TakePointer(_delivered);
        GlfwBridge.TakeEvents(_events);
        Play(frame, _delivered, _events, _window);
        // The pointer hovers the UI only while it is over the window.
        frame.PointerInWindow = Raylib.IsCursorOnScreen();
    }

    /// <summary>
    /// Brings <paramref name="frame"/> up to date with the presses, releases and moves of the mouse
    /// (<paramref name="pointer"/>) and the keys, characters, wheel turns and focus changes (<paramref name="events"/>) the
    /// window system delivered since the last frame, behind those still waiting, as far as this frame can show them in
    /// their order. The mouse's next change waits for the keys and characters delivered before it, and shows in a frame
    /// before those delivered after it; with none of the mouse's waiting, the buttons and the pointer read the window's
    /// state (<paramref name="window"/>), and with none of the keys' waiting, the keys do. What the window system delivers
    /// while the window has not the focus is not read, but for releases (so nothing stays held); the loss of the focus
    /// releases every key and button held, in the frame after what came before it.
    /// </summary>
    internal void Play(InputFrame frame, IReadOnlyList<GlfwBridge.PointerEvent> pointer, IReadOnlyList<GlfwBridge.WindowEvent> events, IWindowState window)
    {
        Deliver(pointer, events);
        _keys.BeginFrame();
        bool reached = _keys.Play(frame, _buttons.NextOrder ?? long.MaxValue);
        if (_keys.TakeFocusLost()) _buttons.ReleaseShown();
        Vector2? at = null;
        if (_buttons.NextOrder is not null)
        {
            // The mouse's next change shows once everything delivered before it has, and not in a frame that showed a key
            // or a character before it (a frame tells no order within it); what came after it may share its frame.
            if (reached && !_keys.Typed)
            {
                at = _buttons.Next(window.ButtonDown);
                _keys.PointerShown();
                _keys.Play(frame, _buttons.NextOrder ?? long.MaxValue);
                if (_keys.TakeFocusLost()) _buttons.ReleaseShown();
            }
        }
        else if (_keys.Focused)
        {
            _buttons.Next(window.ButtonDown);
            at = window.Pointer;
        }
        for (int b = 0; b < MouseButtons.Count; b++)
        {
            if (_buttons.IsDown(b)) frame.PressMouse(b);
            else frame.ReleaseMouse(b);
        }
        // A press, release or move that came faster than the frames is shown where it was made; a change still waiting
        // leaves the pointer where the frame before showed it.
        if (at is { } p) frame.MovePointer(new Vector2(p.X, window.Height - p.Y));
        // With every key's event shown, the keys stand as the window has them (a key whose events were more than the
        // bridge keeps). Caps Lock is read from its events alone: raylib holds it down while the lock is on.
        if (_keys.Idle && _keys.Focused)
            foreach (var (rk, ek) in KeyMap)
            {
                if (rk == KeyboardKey.CapsLock) continue;
                bool down = window.KeyDown((int)rk);
                if (down != frame.IsHeld(ek)) frame.SetKey(ek, down);
            }
    }

    // Queues what was delivered, dropping what came while the window had not the focus but for releases.
    private void Deliver(IReadOnlyList<GlfwBridge.PointerEvent> pointer, IReadOnlyList<GlfwBridge.WindowEvent> events)
    {
        _pointerKept.Clear();
        _eventsKept.Clear();
        int next = 0;
        foreach (var e in events)
        {
            for (; next < pointer.Count && pointer[next].Order < e.Order; next++) KeepPointer(pointer[next]);
            if (e.Kind is GlfwBridge.WindowEventKind.FocusLost or GlfwBridge.WindowEventKind.FocusGained)
            {
                _deliveredFocused = e.Kind == GlfwBridge.WindowEventKind.FocusGained;
                _eventsKept.Add(e);
            }
            else if (_deliveredFocused || e.Kind == GlfwBridge.WindowEventKind.KeyUp) _eventsKept.Add(e);
        }
        for (; next < pointer.Count; next++) KeepPointer(pointer[next]);
        _buttons.Deliver(_pointerKept);
        _keys.Deliver(_eventsKept);
    }

    private void KeepPointer(GlfwBridge.PointerEvent e)
    {
        if (_deliveredFocused || !e.IsMove && !e.Down) _pointerKept.Add(e);
    }

    // The input read from raylib's states and queues alone.
    private void PollStates(InputFrame frame)
    {
        var wheel = Raylib.GetMouseWheelMoveV();
        bool focused = Raylib.IsWindowFocused();
        if (!focused)
        {
            // Keys and buttons released while another window has focus never reach us.
            if (_focused) frame.ReleaseAll();
            _focused = false;
            _buttons.ReleaseShown();
            return;
        }
        _focused = true;

        int height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        _buttons.Next(b => Raylib.IsMouseButtonDown((MouseButton)b));
        for (int b = 0; b < MouseButtons.Count; b++)
        {
            if (_buttons.IsDown(b)) frame.PressMouse(b);
            else frame.ReleaseMouse(b);
        }
        frame.MovePointer(new Vector2(mouse.X, height - mouse.Y));

        // The queue holds every press since the last frame, also those whose key is up again: the state alone
        // would miss such a tap.
        Array.Clear(_pressedSince);
        for (int k = (int)Raylib.GetKeyPressed(); k != 0; k = (int)Raylib.GetKeyPressed())
            if ((uint)k < (uint)_pressedSince.Length) _pressedSince[k] = true;
        foreach (var (rk, ek) in KeyMap)
        {
            SetKey(frame, ek, Raylib.IsKeyDown(rk), _pressedSince[(int)rk]);
            if (Raylib.IsKeyPressedRepeat(rk)) frame.Repeat(ek);
        }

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
    /// Reads away what the window delivered since the last frame without playing it (the bridge's events, the window's key
    /// and character queues): what a person did while a script played is not played later. The focus's changes are kept
    /// track of.
    /// </summary>
    public void Discard()
    {
        _delivered.Clear();
        _events.Clear();
        GlfwBridge.TakePointer(_delivered);
        GlfwBridge.TakeEvents(_events);
        foreach (var e in _events)
            if (e.Kind is GlfwBridge.WindowEventKind.FocusLost or GlfwBridge.WindowEventKind.FocusGained)
                _keys.SetFocused(_deliveredFocused = e.Kind == GlfwBridge.WindowEventKind.FocusGained);
        _delivered.Clear();
        _events.Clear();
        while (Raylib.GetKeyPressed() != 0) { }
        while (Raylib.GetCharPressed() != 0) { }
    }

    private bool Pressed(KeyboardKey key) => _pressedSince[(int)key] || Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);

    /// <summary>The engine's key of each of the window's key numbers (<see cref="KeyCode.None"/> for a key the game reads not).</summary>
    internal static KeyCode EngineKey(int key) => (uint)key < (uint)EngineKeys.Length ? EngineKeys[key] : KeyCode.None;

    private static readonly KeyCode[] EngineKeys = BuildEngineKeys();

    private static KeyCode[] BuildEngineKeys()
    {
        var keys = new KeyCode[512];
        foreach (var (rk, ek) in KeyMap) keys[(int)rk] = ek;
        return keys;
    }

    private sealed class RaylibWindow : IWindowState
    {
        public bool ButtonDown(int button) => Raylib.IsMouseButtonDown((MouseButton)button);

        public bool KeyDown(int key) => Raylib.IsKeyDown((KeyboardKey)key);

        public Vector2 Pointer => Raylib.GetMousePosition();

        public int Height => Raylib.GetScreenHeight();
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

    /// <summary>
    /// The number (<see cref="GlfwBridge.PointerEvent.Order"/>) of the change or move <see cref="Next"/> shows next, or null
    /// when none waits.
    /// </summary>
    public long? NextOrder
    {
        get
        {
            // A change to the state shown changes nothing: it is no change to wait for.
            while (_waiting.Count > 0 && !_waiting.Peek().IsMove && _waiting.Peek().Down == _shown[_waiting.Peek().Button]) _waiting.Dequeue();
            return _waiting.Count > 0 ? _waiting.Peek().Order : null;
        }
    }

    /// <summary>Whether <paramref name="button"/> is shown held in this frame (<see cref="Next"/>).</summary>
    public bool IsDown(int button) => _shown[button];

    /// <summary>
    /// Every button reads up from here on (the window lost the focus, and the game released them all): a release waiting
    /// changes nothing then, a press waiting still shows.
    /// </summary>
    public void ReleaseShown()
    {
        Array.Clear(_shown);
        Array.Clear(_last);
        foreach (var e in _waiting)
            if (!e.IsMove) _last[e.Button] = e.Down;
        if (!Held()) _apartMoves = FirstMovesApart;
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

    // The move waiting last goes to where a later one left the pointer, keeping its place in the order: what came between
    // the two (keys typed while the mouse moved) does not hold the pointer back.
    private void Replace(GlfwBridge.PointerEvent e)
    {
        var kept = _waiting.ToArray();
        kept[^1] = e with { Order = kept[^1].Order };
        _waiting.Clear();
        foreach (var k in kept) _waiting.Enqueue(k);
    }
}

/// <summary>
/// The keys' presses, releases and repeats, the typed characters, the wheel's turns and the focus's changes the window
/// system delivered, shown to the game frame by frame in their order, each frame showing as many as it can without changing
/// what they tell: a key goes down at most once in a frame, so two taps of a key delivered between two frames are two
/// presses in two frames; a key's press and release share a frame only as a tap, with no other key's press or release
/// between them, so a key held while another was tapped (Shift over a letter, Control over a key) reads held in the
/// frame of that tap, whatever came between two frames. Characters go into the frame's typed text in their order, as do
/// the edits text fields read from it: a backspace for each press and repeat of Backspace, a line break for each of
/// Enter's, so a burst of typing with its corrections reads as it was typed. A key held down repeats
/// (<see cref="InputFrame.Repeat"/>) once in a frame for each repeat the system sent, never in its press's frame, so
/// however long a frame lasts a held arrow steps and a held Backspace deletes as many times as the system repeated it;
/// once the key's release has come, the repeats still waiting before it are shown together in one frame with it (a long
/// frame under a key held and let go: the key stops in the frame after it, every repeat heard). A
/// frame shows the presses and repeats of keys that type nothing (the arrows, Delete, Tab, Escape, Shift) before its typed
/// text, as the game reads them (a text field moves its caret by the keys, then types): such a press that came after
/// text typed waits for the next frame, so a caret moved between two letters moves between them. The loss of the focus has a frame of its own, after what came before it, and releases every key and
/// button held (<see cref="InputFrame.ReleaseAll"/>). A key the game reads not changes nothing.
/// </summary>
internal sealed class KeyStrokes
{
    // The most events kept waiting for their frames: a flood past it drops what comes later, and the keys stand as the
    // window has them once what waits is shown.
    private const int MostWaiting = 4096, Keys = 512;

    // Each event with whether it is a key's press or repeat that types (a character follows it, or it edits text).
    private readonly Queue<(GlfwBridge.WindowEvent Event, bool Types)> _waiting = new();
    // In this frame: whether each key went down or up, and the count of presses and releases shown when it went down.
    private readonly bool[] _edged = new bool[Keys];
    private readonly int[] _pressedAt = new int[Keys];
    private readonly bool[] _repeated = new bool[Keys];
    // Per key: how many of its releases wait.
    private readonly int[] _releasesWaiting = new int[Keys];
    private int _edges;
    // Whether this frame can show nothing more, showed a change of the mouse's, typed text, and lost the focus (told once).
    private bool _full, _busy, _typedText, _focusLost;

    /// <summary>Whether the window has the focus as the events shown so far leave it.</summary>
    public bool Focused { get; private set; } = true;

    /// <summary>Whether this frame showed a key's press or release or typed text.</summary>
    public bool Typed { get; private set; }

    /// <summary>Whether nothing waits to be shown.</summary>
    public bool Idle => _waiting.Count == 0;

    /// <summary>Queues the delivered events, in order, behind those still waiting.</summary>
    public void Deliver(IReadOnlyList<GlfwBridge.WindowEvent> delivered)
    {
        for (int i = 0; i < delivered.Count; i++)
        {
            var e = delivered[i];
            if (_waiting.Count >= MostWaiting && e.Kind is not (GlfwBridge.WindowEventKind.FocusLost or GlfwBridge.WindowEventKind.FocusGained)) continue;
            // The window library tells a key's character right after its press.
            bool types = e.Kind is GlfwBridge.WindowEventKind.KeyDown or GlfwBridge.WindowEventKind.KeyRepeat
                && (i + 1 < delivered.Count && delivered[i + 1].Kind == GlfwBridge.WindowEventKind.Character || Edits(e.Code));
            _waiting.Enqueue((e, types));
            if (e.Kind == GlfwBridge.WindowEventKind.KeyUp && (uint)e.Code < Keys) _releasesWaiting[e.Code]++;
        }
    }

    /// <summary>Starts a frame: nothing of it shown yet.</summary>
    public void BeginFrame()
    {
        Array.Clear(_edged);
        Array.Clear(_pressedAt);
        Array.Clear(_repeated);
        _edges = 0;
        _full = _busy = _typedText = Typed = false;
    }

    /// <summary>This frame showed a change or move of the mouse: the focus's loss waits for a frame of its own.</summary>
    public void PointerShown() => _busy = true;

    /// <summary>Whether the focus was lost in this frame since the last call (every key and button was released).</summary>
    public bool TakeFocusLost()
    {
        bool lost = _focusLost;
        _focusLost = false;
        return lost;
    }

    /// <summary>Sets the focus as the window has it, where its changes were read away unplayed.</summary>
    public void SetFocused(bool focused) => Focused = focused;

    /// <summary>
    /// Shows in <paramref name="frame"/> the waiting events numbered below <paramref name="before"/>, in order, as far as
    /// this frame can; returns whether none of them is left waiting.
    /// </summary>
    public bool Play(InputFrame frame, long before)
    {
        while (!_full && _waiting.Count > 0 && _waiting.Peek().Event.Order < before)
        {
            var (e, types) = _waiting.Peek();
            if (!Show(frame, e, types)) _full = true;
            else
            {
                _waiting.Dequeue();
                if (e.Kind == GlfwBridge.WindowEventKind.KeyUp && (uint)e.Code < Keys) _releasesWaiting[e.Code]--;
            }
        }
        return !_full;
    }

    // Shows one event in this frame, or tells that it must wait for the next.
    private bool Show(InputFrame frame, GlfwBridge.WindowEvent e, bool types)
    {
        switch (e.Kind)
        {
            case GlfwBridge.WindowEventKind.Character:
                frame.Type(char.ConvertFromUtf32(e.Code));
                Typed = _typedText = true;
                return true;
            case GlfwBridge.WindowEventKind.Wheel:
                frame.Scroll(e.Wheel);
                return true;
            case GlfwBridge.WindowEventKind.FocusGained:
                Focused = true;
                return true;
            case GlfwBridge.WindowEventKind.FocusLost:
                // What was held before the focus went reads held in a frame before everything is released.
                if (_edges > 0 || Typed || _busy) return false;
                frame.ReleaseAll();
                Focused = false;
                _focusLost = true;
                // Nothing after it shares its frame.
                _full = true;
                return true;
        }
        var key = RaylibInputSource.EngineKey(e.Code);
        if (key == KeyCode.None) return true;
        int k = e.Code;
        if (e.Kind == GlfwBridge.WindowEventKind.KeyRepeat)
        {
            // A frame shows one repeat of a key, and none in its press's frame: each repeat steps once. Once its release
            // waits, the repeats before it go together, and the release with them.
            if (_edged[k] || _repeated[k] && _releasesWaiting[k] == 0 || !types && _typedText) return false;
            frame.Repeat(key);
            _repeated[k] = true;
            Edit(frame, k);
            return true;
        }
        if (e.Kind == GlfwBridge.WindowEventKind.KeyDown)
        {
            if (_edged[k] || !types && _typedText) return false;
            frame.Press(key);
            _edged[k] = true;
            _pressedAt[k] = ++_edges;
            Typed = true;
            Edit(frame, k);
            return true;
        }
        // A release shares its press's frame only right after it.
        if (_pressedAt[k] > 0 ? _pressedAt[k] != _edges : _edged[k]) return false;
        frame.Release(key);
        _edged[k] = true;
        _edges++;
        Typed = true;
        return true;
    }

    // The text edits of a key's press or repeat: Backspace takes a character back, Enter breaks the line.
    private void Edit(InputFrame frame, int key)
    {
        if (key == (int)KeyboardKey.Backspace) frame.Type('\b');
        else if (key is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter) frame.Type('\n');
        else return;
        Typed = _typedText = true;
    }

    private static bool Edits(int key) => key is (int)KeyboardKey.Backspace or (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter;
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
