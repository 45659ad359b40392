using System.Numerics;

namespace Engine;

/// <summary>
/// The input of the current frame: pointer, mouse buttons, keys, typed text, scroll and touches.
/// <see cref="BeginFrame"/> runs first in every frame: it lets the <see cref="Source"/> update the
/// <see cref="InputFrame"/> and derives this frame's edges from the previous frame's state, so
/// "down" and "up" are true in exactly one frame each.
/// </summary>
/// <remarks>
/// Screen coordinates are pixels with the origin at the bottom-left corner of the window and y
/// growing upwards, the same space as <see cref="Camera.ScreenToWorldPoint"/> and friends.
/// <see cref="KeyCode.Escape"/> is the back key.
/// </remarks>
public static class Input
{
    /// <summary>The finger id of the touch that the left mouse button simulates.</summary>
    public const int SimulatedFingerId = 0;

    private const int Slots = InputFrame.KeySlots;

    private static readonly InputFrame s_frame = new();
    private static readonly bool[] s_held = new bool[Slots];
    private static readonly bool[] s_down = new bool[Slots];
    private static readonly bool[] s_up = new bool[Slots];
    private static readonly int[] s_repeats = new int[Slots];
    private static readonly List<Touch> s_touches = new();
    private static int s_heldCount;
    private static int s_downCount;
    private static string s_inputString = "";
    private static Vector2 s_pointer;
    private static Vector2 s_pointerDelta;
    private static Vector2 s_scroll;
    private static bool s_simActive;
    private static bool s_simEndPending;
    private static bool s_simBeginPending;
    private static Vector2 s_simLast;

    // Every world frame begins with the input; a world reset (tests) forgets all input state.
    static Input()
    {
        World.FrameStarted += BeginFrame;
        World.RegisterStaticReset(Reset);
    }

    /// <summary>Who feeds the input: the desktop window, a scripted source in tests, or nothing.</summary>
    public static IInputSource? Source { get; set; }

    /// <summary>
    /// The device state the source writes into. Sources normally change it only inside
    /// <see cref="IInputSource.Poll"/>; changes made between frames count for the next frame.
    /// </summary>
    public static InputFrame Frame => s_frame;

    /// <summary>When off, only the first finger down is reported; later fingers are ignored until lifted.</summary>
    public static bool MultiTouchEnabled { get; set; } = true;

    /// <summary>
    /// When on, the left mouse button also produces a touch (finger <see cref="SimulatedFingerId"/>)
    /// while no real finger is down, so touch-driven code can be used with a mouse. Off by default.
    /// </summary>
    public static bool MouseSimulatesTouch { get; set; }

    /// <summary>Whether the device measures touch pressure (otherwise pressures read 1).</summary>
    public static bool TouchPressureSupported => s_frame.PressureSupported;

    public static bool MousePresent => s_frame.MousePresent;

    /// <summary>Whether the pointer stands over the window (see <see cref="InputFrame.PointerInWindow"/>).</summary>
    public static bool PointerInWindow => s_frame.PointerInWindow;

    /// <summary>Pointer position in screen pixels, origin bottom-left, y up.</summary>
    public static Vector2 PointerPosition => s_pointer;

    /// <summary>The pointer position as a point with z = 0, ready for the camera's screen conversions.</summary>
    public static Vector3 MousePosition => new(s_pointer, 0f);

    /// <summary>How far the pointer moved since the previous frame.</summary>
    public static Vector2 PointerDelta => s_pointerDelta;

    /// <summary>Scroll wheel movement of this frame; positive y scrolls away from the user.</summary>
    public static Vector2 MouseScrollDelta => s_scroll;

    /// <summary>Characters typed this frame, '\b' for backspace and '\n' for return; empty when none.</summary>
    public static string InputString => s_inputString;

    /// <summary>Some key or button is held.</summary>
    public static bool AnyKey => s_heldCount > 0;

    /// <summary>Some key or button went down this frame.</summary>
    public static bool AnyKeyDown => s_downCount > 0;

    /// <summary>The touches of this frame, in the order the fingers went down.</summary>
    public static IReadOnlyList<Touch> Touches => s_touches;

    public static int TouchCount => s_touches.Count;

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)s_touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {s_touches.Count} touches this frame");
        return s_touches[index];
    }

    /// <summary>The key or button is held in this frame.</summary>
    public static bool GetKey(KeyCode key) => s_held[InputFrame.Slot(key)];

    /// <summary>The key or button went down in this frame (true in one frame per press).</summary>
    public static bool GetKeyDown(KeyCode key) => s_down[InputFrame.Slot(key)];

    /// <summary>The key or button came up in this frame (true in one frame per release).</summary>
    public static bool GetKeyUp(KeyCode key) => s_up[InputFrame.Slot(key)];

    /// <summary>
    /// The key, held, repeated in this frame (the system's key repeat: never in its press's frame); a key that steps
    /// something while held (an arrow, Delete) steps on it, as many times as <see cref="GetKeyRepeats"/> tells.
    /// </summary>
    public static bool GetKeyRepeated(KeyCode key) => s_repeats[InputFrame.Slot(key)] > 0;

    /// <summary>
    /// How many times the key, held, repeated in this frame (0 in its press's frame): mostly one at the most, more where
    /// the repeats waited for the frame (a long frame under a key held and released).
    /// </summary>
    public static int GetKeyRepeats(KeyCode key) => s_repeats[InputFrame.Slot(key)];

    /// <summary>0 left, 1 right, 2 middle, 3 and 4 the side buttons.</summary>
    public static bool GetMouseButton(int button) => GetKey(MouseKey(button));

    public static bool GetMouseButtonDown(int button) => GetKeyDown(MouseKey(button));

    public static bool GetMouseButtonUp(int button) => GetKeyUp(MouseKey(button));

    internal static KeyCode MouseKey(int button)
    {
        if ((uint)button > 4)
            throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are numbered 0 to 4");
        return KeyCode.Mouse0 + button;
    }

    /// <summary>
    /// Starts a frame of input: polls the source, then computes the edges of keys and buttons, the
    /// touch phases, the typed text and the scroll of this frame. Call it once per frame, first.
    /// </summary>
    public static void BeginFrame()
    {
        Source?.Poll(s_frame);

        var prevPointer = s_pointer;
        s_pointer = s_frame.PointerPosition;
        s_pointerDelta = s_pointer - prevPointer;
        s_scroll = s_frame.ScrollDelta;
        s_inputString = s_frame.Typed.Length == 0 ? "" : s_frame.Typed.ToString();

        UpdateKeys();
        UpdateTouches();
        UpdateSimulatedTouch();

        s_frame.ClearFrameMarks();
    }

    /// <summary>Forgets all state and the source, and restores the default switches (for tests and restarts).</summary>
    public static void Reset()
    {
        Source = null;
        s_frame.Clear();
        Array.Clear(s_held);
        Array.Clear(s_down);
        Array.Clear(s_up);
        Array.Clear(s_repeats);
        s_touches.Clear();
        s_heldCount = 0;
        s_downCount = 0;
        s_inputString = "";
        s_pointer = Vector2.Zero;
        s_pointerDelta = Vector2.Zero;
        s_scroll = Vector2.Zero;
        s_simActive = false;
        s_simEndPending = false;
        s_simBeginPending = false;
        s_simLast = Vector2.Zero;
        MultiTouchEnabled = true;
        MouseSimulatesTouch = false;
    }

    private static void UpdateKeys()
    {
        var now = s_frame.Held;
        var pressed = s_frame.PressMarks;
        var released = s_frame.ReleaseMarks;
        var repeated = s_frame.RepeatCounts;
        int heldCount = 0, downCount = 0;
        for (int s = 1; s < Slots; s++)
        {
            bool prev = s_held[s];
            bool cur = now[s];
            bool down = pressed[s] || (!prev && cur);
            s_down[s] = down;
            s_up[s] = released[s] || (prev && !cur);
            s_repeats[s] = down ? 0 : repeated[s];
            s_held[s] = cur;
            if (cur) heldCount++;
            if (down) downCount++;
        }
        s_heldCount = heldCount;
        s_downCount = downCount;
    }

    private static void UpdateTouches()
    {
        s_touches.Clear();
        var raw = s_frame.Touches;
        bool pressure = s_frame.PressureSupported;

        bool primaryLive = false;
        foreach (var r in raw)
            if (r.Reported && !r.Ignored) { primaryLive = true; break; }

        bool anyRemoved = false;
        foreach (var r in raw)
        {
            if (r.Ignored)
            {
                if (r.State != RawTouchState.Down) { anyRemoved = true; r.Removed = true; }
                continue;
            }
            if (!r.Reported)
            {
                // A finger lifted and put down again between two frames: the new one begins next frame.
                if (ReportedThisFrame(r.FingerId)) continue;
                if (!MultiTouchEnabled && primaryLive)
                {
                    r.Ignored = true;
                    if (r.State != RawTouchState.Down) { anyRemoved = true; r.Removed = true; }
                    continue;
                }
                r.Reported = true;
                r.LastReportedPosition = r.Position;
                primaryLive = true;
                s_touches.Add(Make(r, Vector2.Zero, TouchPhase.Began, pressure));
                continue;
            }

            var delta = r.Position - r.LastReportedPosition;
            r.LastReportedPosition = r.Position;
            switch (r.State)
            {
                case RawTouchState.Ended:
                    s_touches.Add(Make(r, delta, TouchPhase.Ended, pressure));
                    anyRemoved = true;
                    r.Removed = true;
                    break;
                case RawTouchState.Canceled:
                    s_touches.Add(Make(r, delta, TouchPhase.Canceled, pressure));
                    anyRemoved = true;
                    r.Removed = true;
                    break;
                default:
                    s_touches.Add(Make(r, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, pressure));
                    break;
            }
        }
        if (anyRemoved) raw.RemoveAll(static t => t.Removed);
    }

    private static bool ReportedThisFrame(int fingerId)
    {
        foreach (var t in s_touches)
            if (t.FingerId == fingerId) return true;
        return false;
    }

    private static Touch Make(RawTouch r, Vector2 delta, TouchPhase phase, bool pressure) => new()
    {
        FingerId = r.FingerId,
        Position = r.Position,
        DeltaPosition = delta,
        Phase = phase,
        Pressure = pressure ? r.Pressure : 1f,
        MaximumPossiblePressure = pressure ? r.MaxPressure : 1f,
    };

    private static void UpdateSimulatedTouch()
    {
        int s = (int)KeyCode.Mouse0;
        if (!s_simActive)
        {
            if (!MouseSimulatesTouch || s_touches.Count > 0) { s_simBeginPending = false; return; }
            if (!s_down[s] && !s_simBeginPending) return;
            s_simBeginPending = false;
            s_simActive = true;
            // Pressed and released before this frame: the touch begins now and ends next frame.
            s_simEndPending = !s_held[s];
            s_simLast = s_pointer;
            s_touches.Add(Simulated(Vector2.Zero, TouchPhase.Began));
            return;
        }

        var delta = s_pointer - s_simLast;
        s_simLast = s_pointer;
        if (!MouseSimulatesTouch)
        {
            s_simActive = false;
            s_touches.Add(Simulated(delta, TouchPhase.Canceled));
            return;
        }
        if (s_simEndPending || s_up[s] || !s_held[s])
        {
            s_simActive = false;
            s_simEndPending = false;
            // Released and pressed again between two frames: the next touch begins next frame.
            s_simBeginPending = s_held[s] && s_up[s];
            s_touches.Add(Simulated(delta, TouchPhase.Ended));
            return;
        }
        s_touches.Add(Simulated(delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
    }

    private static Touch Simulated(Vector2 delta, TouchPhase phase) => new()
    {
        FingerId = SimulatedFingerId,
        Position = s_pointer,
        DeltaPosition = delta,
        Phase = phase,
        Pressure = 1f,
        MaximumPossiblePressure = 1f,
        IsSimulated = true,
    };
}
