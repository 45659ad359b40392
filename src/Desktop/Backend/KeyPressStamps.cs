using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Desktop.Backend;

/// <summary>
/// The times the window's key presses are stamped with as the window library reads them. The library's X11 code takes a
/// press of a key stamped with the same millisecond as that key's last press for an input method's copy of it and drops
/// it, and the release after it with it (the key is not down to it): a key tapped again and again with no pause, as a
/// remote desktop or a test tool sends keys, loses most of its taps (six Backspaces sent back to back take one or two
/// characters back). A press the display sent (not one another client sent, as an input method may send its copy) after
/// a release of its key is a new tap: where its stamp is not later than that key's last press, it is stamped a
/// millisecond after it, so the library hears it. A copy keeps its stamp and is dropped as before; a key held (the
/// display's repeats, each stamped later) and presses apart in time keep theirs.
/// </summary>
internal sealed class KeyPressStamps
{
    private const int Keys = 256;
    // Per key code: the stamp of its last press as the library has it, whether it was pressed since the window opened,
    // and whether the display released it since its last press.
    private readonly uint[] _last = new uint[Keys];
    private readonly bool[] _pressed = new bool[Keys];
    private readonly bool[] _released = new bool[Keys];

    /// <summary>
    /// The stamp the press of key code <paramref name="keyCode"/> stamped <paramref name="time"/> goes on with;
    /// <paramref name="sent"/> for an event another client sent, which keeps its stamp.
    /// </summary>
    public uint Press(int keyCode, uint time, bool sent)
    {
        if ((uint)keyCode >= Keys) return time;
        if (sent)
        {
            // The library keeps the stamp of a press it hears: of a copy it drops, none.
            if (!_pressed[keyCode] || After(time, _last[keyCode])) (_last[keyCode], _pressed[keyCode]) = (time, true);
            return time;
        }
        if (_pressed[keyCode] && _released[keyCode] && !After(time, _last[keyCode])) time = _last[keyCode] + 1;
        (_last[keyCode], _pressed[keyCode], _released[keyCode]) = (time, true, false);
        return time;
    }

    /// <summary>The display released key code <paramref name="keyCode"/>.</summary>
    public void Release(int keyCode)
    {
        if ((uint)keyCode < Keys) _released[keyCode] = true;
    }

    // Whether stamp t comes after stamp last, the display's millisecond count going round after 2^32.
    private static bool After(uint t, uint last) => t - last is not 0 and < 1u << 31;
}

/// <summary>
/// Sets <see cref="KeyPressStamps"/> on the window library's connection to the X display, where the X library turns the
/// display's key events into the events the window library reads (<c>XESetWireToEvent</c>, before the library's own
/// reading of them): each press is stamped again there, each release noted. Nothing is set where the window library
/// has no X display (another platform, a Wayland session).
/// </summary>
internal static unsafe class X11KeyStamps
{
    private const int KeyPress = 2, KeyRelease = 3;
    // Where XKeyEvent keeps send_event, time and keycode on a 64-bit machine.
    private const int SentAt = 16, TimeAt = 56, KeyCodeAt = 84;

    private static IntPtr s_display;
    private static delegate* unmanaged[Cdecl]<IntPtr, byte*, IntPtr, int> s_press, s_release;
    private static KeyPressStamps s_stamps = new();

    [DllImport("libX11.so.6")]
    private static extern IntPtr XESetWireToEvent(IntPtr display, int eventNumber, IntPtr proc);

    /// <summary>
    /// Sets the stamps on <paramref name="display"/> (the window library's X connection; none: <see cref="IntPtr.Zero"/>).
    /// Returns why it did not (null when it did).
    /// </summary>
    public static string? Set(IntPtr display)
    {
        if (display == IntPtr.Zero) return "the window library has no X display";
        if (IntPtr.Size != 8) return "the X library's key events are read only on a 64-bit machine";
        try
        {
            // The X library hands back the reading set before (its own): each event is read by it first.
            var press = XESetWireToEvent(display, KeyPress, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, byte*, IntPtr, int>)&OnPress);
            var release = XESetWireToEvent(display, KeyRelease, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, byte*, IntPtr, int>)&OnRelease);
            s_press = (delegate* unmanaged[Cdecl]<IntPtr, byte*, IntPtr, int>)press;
            s_release = (delegate* unmanaged[Cdecl]<IntPtr, byte*, IntPtr, int>)release;
            s_display = display;
            s_stamps = new KeyPressStamps();
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X library was not found";
        }
    }

    /// <summary>Gives the display its own reading of key events back (the window closes; its display is still open).</summary>
    public static void Unset()
    {
        if (s_display == IntPtr.Zero) return;
        XESetWireToEvent(s_display, KeyPress, (IntPtr)s_press);
        XESetWireToEvent(s_display, KeyRelease, (IntPtr)s_release);
        s_display = IntPtr.Zero;
        s_press = s_release = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnPress(IntPtr display, byte* e, IntPtr wire)
    {
        int kept = s_press(display, e, wire);
        if (kept != 0)
        {
            // The display's stamps are 32 bits wide.
            ulong* time = (ulong*)(e + TimeAt);
            *time = s_stamps.Press((int)*(uint*)(e + KeyCodeAt), (uint)*time, *(int*)(e + SentAt) != 0);
        }
        return kept;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnRelease(IntPtr display, byte* e, IntPtr wire)
    {
        int kept = s_release(display, e, wire);
        if (kept != 0 && *(int*)(e + SentAt) == 0) s_stamps.Release((int)*(uint*)(e + KeyCodeAt));
        return kept;
    }
}
