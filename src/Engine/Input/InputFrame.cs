using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// The device state that an <see cref="IInputSource"/> keeps up to date and <see cref="Input"/>
/// reads once per frame. Held state (pointer position, held keys and buttons, fingers down) lasts
/// until changed; typed text, scroll and the press, release and repeat marks last one frame.
/// </summary>
/// <remarks>
/// A source may report state (<see cref="SetKey"/>) or changes (<see cref="Press"/>,
/// <see cref="Release"/>, <see cref="Tap"/>); both give the same edges. A key pressed and released
/// between two frames still shows as down and up in the next frame. Positions are screen pixels,
/// origin bottom-left, y up.
/// </remarks>
public sealed class InputFrame
{
    internal const int KeySlots = 512;

    internal readonly bool[] Held = new bool[KeySlots];
    internal readonly bool[] PressMarks = new bool[KeySlots];
    internal readonly bool[] ReleaseMarks = new bool[KeySlots];
    internal readonly int[] RepeatCounts = new int[KeySlots];
    internal readonly StringBuilder Typed = new();
    internal readonly List<RawTouch> Touches = new();

    /// <summary>The pointer (mouse) position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Whether a mouse is attached; the desktop window always has one.</summary>
    public bool MousePresent { get; set; } = true;

    /// <summary>
    /// Whether the pointer stands over the window: a source that moves it (<see cref="MovePointer(Vector2)"/>) puts it
    /// there, the window's source takes it away while the pointer is outside the window. None until first moved: a run
    /// that never moves the pointer (a finger's, a script of touches) has none to hover with.
    /// </summary>
    public bool PointerInWindow { get; set; }

    /// <summary>Whether the device measures touch pressure.</summary>
    public bool PressureSupported { get; set; }

    /// <summary>Scroll wheel movement since the previous frame (y: away from the user is positive).</summary>
    public Vector2 ScrollDelta { get; private set; }

    public bool IsHeld(KeyCode key) => Held[Slot(key)];

    /// <summary>Whether a finger with this id is down (began and not yet lifted or cancelled).</summary>
    public bool IsTouchDown(int fingerId) => FindLive(fingerId) >= 0;

    public InputFrame MovePointer(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
            throw new ArgumentOutOfRangeException(nameof(position), position, "Pointer position must be finite");
        PointerPosition = position;
        PointerInWindow = true;
        return this;
    }

    public InputFrame MovePointer(float x, float y) => MovePointer(new Vector2(x, y));

    /// <summary>The key or button goes down now; nothing happens when it is already held.</summary>
    public InputFrame Press(KeyCode key)
    {
        int s = Slot(key);
        if (Held[s]) return this;
        Held[s] = true;
        PressMarks[s] = true;
        return this;
    }

    /// <summary>The key or button comes up now; nothing happens when it is not held.</summary>
    public InputFrame Release(KeyCode key)
    {
        int s = Slot(key);
        if (!Held[s]) return this;
        Held[s] = false;
        ReleaseMarks[s] = true;
        return this;
    }

    /// <summary>Reports the key's current state; an edge follows from the difference to the last frame.</summary>
    public InputFrame SetKey(KeyCode key, bool down) => down ? Press(key) : Release(key);

    /// <summary>
    /// The key, held, repeats now (the system's key repeat): it reads as repeated in the next frame, once for each call
    /// since the last frame, as text fields and lists step on. Nothing happens when it is not held.
    /// </summary>
    public InputFrame Repeat(KeyCode key)
    {
        int s = Slot(key);
        if (Held[s]) RepeatCounts[s]++;
        return this;
    }

    /// <summary>Pressed and released again before the next frame: it reads as down and up in that frame.</summary>
    public InputFrame Tap(KeyCode key)
    {
        int s = Slot(key);
        PressMarks[s] = true;
        ReleaseMarks[s] = true;
        Held[s] = false;
        return this;
    }

    /// <summary>Mouse button 0 (left), 1 (right) or 2 (middle).</summary>
    public InputFrame PressMouse(int button = 0) => Press(Input.MouseKey(button));

    public InputFrame ReleaseMouse(int button = 0) => Release(Input.MouseKey(button));

    /// <summary>Moves the pointer there and presses the left button.</summary>
    public InputFrame ClickDown(Vector2 position) => MovePointer(position).PressMouse();

    /// <summary>Moves the pointer there and releases the left button.</summary>
    public InputFrame ClickUp(Vector2 position) => MovePointer(position).ReleaseMouse();

    /// <summary>Characters typed since the previous frame ('\b' for backspace, '\n' for return).</summary>
    public InputFrame Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Typed.Append(text);
        return this;
    }

    public InputFrame Type(char c)
    {
        Typed.Append(c);
        return this;
    }

    public InputFrame Scroll(Vector2 delta)
    {
        ScrollDelta += delta;
        return this;
    }

    public InputFrame Scroll(float dy) => Scroll(new Vector2(0, dy));

    /// <summary>
    /// The finger is down at this position: a new finger begins, a finger already down moves there.
    /// Pressure is clamped to [0, <paramref name="maxPressure"/>].
    /// </summary>
    public InputFrame TouchDown(int fingerId, Vector2 position, float pressure = 1f, float maxPressure = 1f)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
            throw new ArgumentOutOfRangeException(nameof(position), position, "Touch position must be finite");
        if (!(maxPressure > 0) || !float.IsFinite(maxPressure))
            throw new ArgumentOutOfRangeException(nameof(maxPressure), maxPressure, "Maximum pressure must be positive");
        if (float.IsNaN(pressure)) pressure = 0;
        pressure = Math.Clamp(pressure, 0f, maxPressure);
        int i = FindLive(fingerId);
        if (i >= 0)
        {
            var t = Touches[i];
            t.Position = position;
            t.Pressure = pressure;
            t.MaxPressure = maxPressure;
            return this;
        }
        Touches.Add(new RawTouch { FingerId = fingerId, Position = position, Pressure = pressure, MaxPressure = maxPressure });
        return this;
    }

    public InputFrame TouchDown(int fingerId, float x, float y) => TouchDown(fingerId, new Vector2(x, y));

    /// <summary>Lifts a finger that is down, at its last position.</summary>
    public InputFrame TouchUp(int fingerId) => EndTouch(fingerId, null, canceled: false);

    /// <summary>Lifts a finger that is down, after moving it to <paramref name="position"/>.</summary>
    public InputFrame TouchUp(int fingerId, Vector2 position) => EndTouch(fingerId, position, canceled: false);

    /// <summary>The system takes a finger away; it reports Canceled instead of Ended.</summary>
    public InputFrame TouchCancel(int fingerId) => EndTouch(fingerId, null, canceled: true);

    /// <summary>
    /// Releases every held key and button and cancels every finger, as when the window loses focus
    /// and can no longer see the releases.
    /// </summary>
    public InputFrame ReleaseAll()
    {
        for (int s = 0; s < KeySlots; s++)
            if (Held[s]) { Held[s] = false; ReleaseMarks[s] = true; }
        foreach (var t in Touches)
            if (t.State == RawTouchState.Down) t.State = RawTouchState.Canceled;
        return this;
    }

    private InputFrame EndTouch(int fingerId, Vector2? position, bool canceled)
    {
        int i = FindLive(fingerId);
        if (i < 0)
            throw new InvalidOperationException($"Finger {fingerId} is not down");
        var t = Touches[i];
        if (position is { } p)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                throw new ArgumentOutOfRangeException(nameof(position), p, "Touch position must be finite");
            t.Position = p;
        }
        t.State = canceled ? RawTouchState.Canceled : RawTouchState.Ended;
        return this;
    }

    private int FindLive(int fingerId)
    {
        for (int i = 0; i < Touches.Count; i++)
            if (Touches[i].FingerId == fingerId && Touches[i].State == RawTouchState.Down) return i;
        return -1;
    }

    /// <summary>Forgets the one-frame parts once <see cref="Input"/> has read them.</summary>
    internal void ClearFrameMarks()
    {
        Array.Clear(PressMarks);
        Array.Clear(ReleaseMarks);
        Array.Clear(RepeatCounts);
        Typed.Clear();
        ScrollDelta = Vector2.Zero;
    }

    /// <summary>Back to nothing held, no fingers, pointer at the origin.</summary>
    internal void Clear()
    {
        ClearFrameMarks();
        Array.Clear(Held);
        Touches.Clear();
        PointerPosition = Vector2.Zero;
        PointerInWindow = false;
        MousePresent = true;
        PressureSupported = false;
    }

    internal static int Slot(KeyCode key)
    {
        int s = (int)key;
        if (s <= 0 || s >= KeySlots)
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key");
        return s;
    }
}

internal enum RawTouchState { Down, Ended, Canceled }

/// <summary>A finger as the source sees it; <see cref="Input"/> turns it into phases.</summary>
internal sealed class RawTouch
{
    public int FingerId;
    public Vector2 Position;
    public float Pressure;
    public float MaxPressure;
    public RawTouchState State;

    /// <summary>Reported at least once (the Began frame has passed).</summary>
    public bool Reported;
    /// <summary>Never reported because another finger was down while multi-touch was off.</summary>
    public bool Ignored;
    public Vector2 LastReportedPosition;
    /// <summary>Its last frame has been reported; dropped at the end of the frame.</summary>
    public bool Removed;
}
