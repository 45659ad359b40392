using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Desktop.Backend;

/// <summary>
/// What the window system tells of the window beyond what raylib passes on: that part of it must be drawn again (it was
/// uncovered, mapped again, moved or resized), that it moved, and everything the player did in the order it came: every
/// press and release of a mouse button and every move of the pointer, with the pointer's place at each
/// (<see cref="TakePointer"/>), and every press, release and repeat of a key, typed character, turn of the wheel and change
/// of the focus (<see cref="TakeEvents"/>), each numbered in one count so the two lists keep their order between them.
/// Raylib links its window library (GLFW 3) in and keeps only the last state of a button, a key and the pointer from one
/// frame to the next, a frame's last turn of the wheel, and short queues of the keys pressed and the characters typed (16
/// each), so a click, a drag or a second tap of a key that the window system delivers between two frames is lost, as is
/// the 17th character typed in one frame, and it asks nothing of a window's damage. The library's own functions are found
/// by name in raylib's symbol table (<see cref="ElfSymbols"/>): this window's callbacks are set in front of raylib's, which
/// are called on with what they would have been given. Where the library or its table is not there (another platform, a
/// stripped build), nothing is set and <see cref="Available"/> is false: the window then draws a still screen more often
/// (<see cref="WindowHost"/>), and the input is read from raylib's states and queues. The same functions read and follow
/// the desktop's scale factor (<see cref="MonitorScale"/>, <see cref="FollowScale"/>).
/// </summary>
internal static unsafe class GlfwBridge
{
    /// <summary>
    /// A press (<see cref="Down"/>) or release of mouse button <see cref="Button"/> (0 left, 1 right, 2 middle), or a move of
    /// the pointer (<see cref="IsMove"/>), with the pointer's place after it (<see cref="At"/>), in window pixels from the top left.
    /// </summary>
    public readonly record struct PointerEvent(int Button, bool Down, Vector2 At, long Order = 0)
    {
        /// <summary>The pointer moved to <paramref name="at"/>.</summary>
        public static PointerEvent Move(Vector2 at, long order = 0) => new(MoveButton, false, at, order);

        public bool IsMove => Button == MoveButton;
    }

    private const int MoveButton = -1;

    /// <summary>What a <see cref="WindowEvent"/> tells.</summary>
    public enum WindowEventKind
    {
        /// <summary>Key <see cref="WindowEvent.Code"/> (the window library's number, raylib's <see cref="KeyboardKey"/>) went down.</summary>
        KeyDown,
        /// <summary>The key came up.</summary>
        KeyUp,
        /// <summary>The key, held, repeats (the system's key repeat).</summary>
        KeyRepeat,
        /// <summary>Character <see cref="WindowEvent.Code"/> (a Unicode code point) was typed.</summary>
        Character,
        /// <summary>The wheel turned by <see cref="WindowEvent.Wheel"/> (x sideways, y away from the user).</summary>
        Wheel,
        /// <summary>The window lost the keyboard's focus to another window.</summary>
        FocusLost,
        /// <summary>The window got the focus back.</summary>
        FocusGained,
    }

    /// <summary>
    /// A key's press, release or repeat, a typed character, a turn of the wheel or a change of the focus, numbered by
    /// <see cref="Order"/> in the count the pointer's events are numbered by.
    /// </summary>
    public readonly record struct WindowEvent(WindowEventKind Kind, int Code, Vector2 Wheel, long Order)
    {
        public static WindowEvent Key(WindowEventKind kind, int key, long order = 0) => new(kind, key, Vector2.Zero, order);

        public static WindowEvent Character(int codePoint, long order = 0) => new(WindowEventKind.Character, codePoint, Vector2.Zero, order);

        public static WindowEvent Turn(Vector2 wheel, long order = 0) => new(WindowEventKind.Wheel, 0, wheel, order);

        public static WindowEvent Focus(bool gained, long order = 0) => new(gained ? WindowEventKind.FocusGained : WindowEventKind.FocusLost, 0, Vector2.Zero, order);
    }

    /// <summary>The functions the bridge calls, and <c>InitWindow</c>, an exported one the table's values are checked by.</summary>
    internal static readonly string[] Needed =
    [
        "InitWindow", "glfwGetVersionString", "glfwGetCurrentContext", "glfwSetWindowRefreshCallback", "glfwSetMouseButtonCallback",
        "glfwSetWindowPosCallback", "glfwSetCursorPosCallback", "glfwSetScrollCallback", "glfwSetKeyCallback", "glfwSetCharCallback",
        "glfwSetWindowFocusCallback",
        "glfwGetX11Display",
    ];

    // The most events kept between two frames, and the count past which a move replaces the move before it instead of
    // being kept beside it: a flood of moves (a long frame under a fast mouse) leaves room for the presses and releases.
    private const int MostEvents = 96, MostApartMoves = 64;

    // The most keys, characters, turns and focus changes kept between two frames: a burst a remote desktop or a paste sends
    // (three a character: its key's press, the character, the release) fits many times over.
    private const int MostWindowEvents = 4096;

    private static delegate* unmanaged[Cdecl]<IntPtr, void> s_raylibRefresh;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_raylibMouseButton;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, void> s_raylibWindowPos;
    private static delegate* unmanaged[Cdecl]<IntPtr, double, double, void> s_raylibCursorPos;
    private static delegate* unmanaged[Cdecl]<IntPtr, double, double, void> s_raylibScroll;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> s_raylibKey;
    private static delegate* unmanaged[Cdecl]<IntPtr, uint, void> s_raylibChar;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, void> s_raylibFocus;
    private static readonly List<PointerEvent> s_pointer = [];
    private static readonly List<WindowEvent> s_events = [];
    // The number the next event is given: one count for both lists.
    private static long s_order;
    private static bool s_damaged, s_moved;

    /// <summary>Whether the window's callbacks are set (<see cref="Open"/> succeeded).</summary>
    public static bool Available { get; private set; }

    /// <summary>
    /// Why the key presses the X display sends are not stamped again for the window library (<see cref="KeyPressStamps"/>),
    /// once open: null where they are.
    /// </summary>
    public static string? KeysStampedWhyNot { get; private set; }

    /// <summary>The window library's version as it tells it ("3.4.0 X11 GLX …"), once open.</summary>
    public static string? Version { get; private set; }

    /// <summary>
    /// Sets this window's callbacks on the window raylib opened (its context current on this thread). Returns why it could
    /// not (null when it did). Called once, after <see cref="Raylib.InitWindow"/>.
    /// </summary>
    public static string? Open()
    {
        if (Available) return null;
        if (!OperatingSystem.IsLinux()) return "the window library's functions are found only in a Linux build of raylib";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out IntPtr library)
            || !NativeLibrary.TryGetExport(library, "InitWindow", out IntPtr initWindow))
            return "raylib's library was not found";
        if (!Where(initWindow, out string? path, out IntPtr baseAddress) || path is null) return "raylib's library file was not found";
        if (Resolve(path, baseAddress, initWindow, out var functions) is { } unresolved) return unresolved;
        IntPtr At(string name) => functions[name];

        Version = Marshal.PtrToStringUTF8(((delegate* unmanaged[Cdecl]<IntPtr>)At("glfwGetVersionString"))());
        if (Version is null || !Version.StartsWith("3.", StringComparison.Ordinal)) return $"the window library is not GLFW 3 ({Version ?? "no version"})";
        IntPtr window = ((delegate* unmanaged[Cdecl]<IntPtr>)At("glfwGetCurrentContext"))();
        if (window == IntPtr.Zero) return "the window library has no window current";

        var setRefresh = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, void>, IntPtr>)At("glfwSetWindowRefreshCallback");
        var setButton = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, IntPtr>)At("glfwSetMouseButtonCallback");
        var setPos = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, void>, IntPtr>)At("glfwSetWindowPosCallback");
        var setCursor = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, double, double, void>, IntPtr>)At("glfwSetCursorPosCallback");
        var setScroll = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, double, double, void>, IntPtr>)At("glfwSetScrollCallback");
        var setKey = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>, IntPtr>)At("glfwSetKeyCallback");
        var setChar = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, uint, void>, IntPtr>)At("glfwSetCharCallback");
        var setFocus = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, void>, IntPtr>)At("glfwSetWindowFocusCallback");
        s_raylibRefresh = (delegate* unmanaged[Cdecl]<IntPtr, void>)setRefresh(window, &OnRefresh);
        s_raylibMouseButton = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setButton(window, &OnMouseButton);
        s_raylibWindowPos = (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)setPos(window, &OnWindowPos);
        s_raylibCursorPos = (delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)setCursor(window, &OnCursorPos);
        s_raylibScroll = (delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)setScroll(window, &OnScroll);
        s_raylibKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)setKey(window, &OnKey);
        s_raylibChar = (delegate* unmanaged[Cdecl]<IntPtr, uint, void>)setChar(window, &OnChar);
        s_raylibFocus = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)setFocus(window, &OnFocus);
        Available = true;
        // A key tapped again within a millisecond is heard (KeyPressStamps).
        KeysStampedWhyNot = X11KeyStamps.Set(((delegate* unmanaged[Cdecl]<IntPtr>)At("glfwGetX11Display"))());
        return null;
    }

    /// <summary>
    /// Where the process has each of the <see cref="Needed"/> functions of raylib's library file <paramref name="path"/>,
    /// loaded at <paramref name="baseAddress"/> with its exported <c>InitWindow</c> at <paramref name="initWindow"/>: the values
    /// of its symbol table moved by the base. Returns what it did not find (null when it found them all): no symbol table, a
    /// function the table lacks, or a table that is not of the library loaded (its <c>InitWindow</c> is not where the process
    /// has it).
    /// </summary>
    internal static string? Resolve(string path, IntPtr baseAddress, IntPtr initWindow, out Dictionary<string, IntPtr> functions) =>
        Resolve(path, baseAddress, initWindow, Needed, out functions);

    /// <summary>The same for the functions <paramref name="names"/> (<c>InitWindow</c> among them).</summary>
    internal static string? Resolve(string path, IntPtr baseAddress, IntPtr initWindow, IReadOnlyList<string> names, out Dictionary<string, IntPtr> functions)
    {
        functions = new Dictionary<string, IntPtr>(StringComparer.Ordinal);
        var values = ElfSymbols.Functions(path, names, out bool hasTable);
        if (!hasTable) return $"raylib's library file {path} has no symbol table";
        if (names.FirstOrDefault(n => !values.ContainsKey(n)) is { } missing) return $"raylib's symbol table names no function {missing}";
        if ((nint)baseAddress + (nint)values["InitWindow"] != initWindow) return "raylib's symbol table does not match its loaded library";
        foreach (var (name, value) in values) functions[name] = (nint)baseAddress + (nint)value;
        return null;
    }

    /// <summary>Whether the window system asked for the window to be drawn again since the last call (uncovered, shown, resized).</summary>
    public static bool TakeDamage()
    {
        bool damaged = s_damaged;
        s_damaged = false;
        return damaged;
    }

    /// <summary>Whether the window moved on the screen since the last call.</summary>
    public static bool TakeMoved()
    {
        bool moved = s_moved;
        s_moved = false;
        return moved;
    }

    /// <summary>Moves the presses, releases and moves delivered since the last call into <paramref name="into"/>, in order.</summary>
    public static void TakePointer(List<PointerEvent> into)
    {
        into.AddRange(s_pointer);
        s_pointer.Clear();
    }

    /// <summary>
    /// Moves the keys' presses, releases and repeats, the typed characters, the wheel's turns and the focus's changes
    /// delivered since the last call into <paramref name="into"/>, in order.
    /// </summary>
    public static void TakeEvents(List<WindowEvent> into)
    {
        into.AddRange(s_events);
        s_events.Clear();
    }

    /// <summary>Forgets what was delivered and not taken (the window closes).</summary>
    public static void Close()
    {
        X11KeyStamps.Unset();
        Available = false;
        s_pointer.Clear();
        s_events.Clear();
        s_damaged = s_moved = false;
        s_raylibRefresh = null;
        s_raylibMouseButton = null;
        s_raylibWindowPos = null;
        s_raylibCursorPos = null;
        s_raylibScroll = null;
        s_raylibKey = null;
        s_raylibChar = null;
        s_raylibFocus = null;
        s_raylibContentScale = null;
        s_scaleChange = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRefresh(IntPtr window)
    {
        s_damaged = true;
        if (s_raylibRefresh != null) s_raylibRefresh(window);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        // The pointer's place as raylib has it now: that of the last motion before this press or release.
        if (button is >= 0 and <= 2 && action is 0 or 1 && s_pointer.Count < MostEvents)
            s_pointer.Add(new PointerEvent(button, action == 1, Raylib.GetMousePosition(), ++s_order));
        if (s_raylibMouseButton != null) s_raylibMouseButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(IntPtr window, double x, double y)
    {
        if (double.IsFinite(x) && double.IsFinite(y)) Add(WindowEvent.Turn(new Vector2((float)x, (float)y), ++s_order));
        if (s_raylibScroll != null) s_raylibScroll(window, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        // GLFW's actions: 0 release, 1 press, 2 repeat; a key it cannot name is -1.
        if (key >= 0 && action is >= 0 and <= 2)
            Add(WindowEvent.Key(action switch { 1 => WindowEventKind.KeyDown, 0 => WindowEventKind.KeyUp, _ => WindowEventKind.KeyRepeat }, key, ++s_order));
        if (s_raylibKey != null) s_raylibKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnChar(IntPtr window, uint codePoint)
    {
        if (codePoint <= 0x10FFFF && codePoint is not (>= 0xD800 and <= 0xDFFF)) Add(WindowEvent.Character((int)codePoint, ++s_order));
        if (s_raylibChar != null) s_raylibChar(window, codePoint);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnFocus(IntPtr window, int focused)
    {
        Add(WindowEvent.Focus(focused != 0, ++s_order));
        if (s_raylibFocus != null) s_raylibFocus(window, focused);
    }

    // A change of the focus is kept past the bound: it is few, and the input after it is read by it.
    private static void Add(WindowEvent e)
    {
        if (s_events.Count < MostWindowEvents || e.Kind is WindowEventKind.FocusLost or WindowEventKind.FocusGained && s_events.Count < 2 * MostWindowEvents)
            s_events.Add(e);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursorPos(IntPtr window, double x, double y)
    {
        // Raylib's first, so the place kept is the one raylib reads (GetMousePosition), as for a press or release.
        if (s_raylibCursorPos != null) s_raylibCursorPos(window, x, y);
        var move = PointerEvent.Move(Raylib.GetMousePosition(), ++s_order);
        if (s_pointer.Count >= MostApartMoves && s_pointer[^1].IsMove) s_pointer[^1] = move;
        else if (s_pointer.Count < MostEvents) s_pointer.Add(move);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnWindowPos(IntPtr window, int x, int y)
    {
        s_moved = true;
        if (s_raylibWindowPos != null) s_raylibWindowPos(window, x, y);
    }

    // ---------- the desktop's scale factor ----------

    /// <summary>The functions the desktop's scale is read and followed with, and <c>InitWindow</c>, which checks the table.</summary>
    internal static readonly string[] ScaleNeeded =
    [
        "InitWindow", "glfwInit", "glfwGetPrimaryMonitor", "glfwGetMonitorContentScale", "glfwGetCurrentContext",
        "glfwGetWindowContentScale", "glfwSetWindowContentScaleCallback",
    ];

    private static Dictionary<string, IntPtr>? s_scaleFunctions;
    private static delegate* unmanaged[Cdecl]<IntPtr, float, float, void> s_raylibContentScale;
    private static float? s_scaleChange;

    /// <summary>
    /// The desktop's scale factor where a window opens now, before it is open: the content scale of the primary monitor,
    /// as the window library reads it from the window system (on X11 the <c>Xft.dpi</c> resource over 96; elsewhere the
    /// display's setting), the library started for it here (raylib's own start finds it started). Null where the
    /// library's functions are not found (another platform, a stripped build) or it cannot start (no display).
    /// </summary>
    public static float? MonitorScale()
    {
        if (ScaleFunctions() is not { } f) return null;
        if (((delegate* unmanaged[Cdecl]<int>)f["glfwInit"])() == 0) return null;
        IntPtr monitor = ((delegate* unmanaged[Cdecl]<IntPtr>)f["glfwGetPrimaryMonitor"])();
        if (monitor == IntPtr.Zero) return null;
        float x = 0, y = 0;
        ((delegate* unmanaged[Cdecl]<IntPtr, float*, float*, void>)f["glfwGetMonitorContentScale"])(monitor, &x, &y);
        return SaneScale(x, y);
    }

    /// <summary>
    /// Hears the window system's changes of the open window's content scale (it moved to a screen of another scale, the
    /// desktop's setting changed): <see cref="TakeScaleChange"/> tells the last one. Returns why it could not (null when it
    /// did). Called once the window is open, its context current on this thread.
    /// </summary>
    public static string? FollowScale()
    {
        if (ScaleFunctions() is not { } f) return "the window library's functions were not found";
        IntPtr window = ((delegate* unmanaged[Cdecl]<IntPtr>)f["glfwGetCurrentContext"])();
        if (window == IntPtr.Zero) return "the window library has no window current";
        var set = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, float, float, void>, IntPtr>)f["glfwSetWindowContentScaleCallback"];
        s_raylibContentScale = (delegate* unmanaged[Cdecl]<IntPtr, float, float, void>)set(window, &OnContentScale);
        s_scaleChange = null;
        return null;
    }

    /// <summary>
    /// Has the window library tell the open window a content scale of <paramref name="scale"/>, through its own input of
    /// such a change (the one its platform code calls when the window system reports the window on a screen of another
    /// scale), which calls the window's content-scale callback. False where that function is not found.
    /// </summary>
    internal static bool TellScale(float scale)
    {
        const string Input = "_glfwInputWindowContentScale";
        if (ScaleFunctions() is not { } f || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out IntPtr library)
            || !NativeLibrary.TryGetExport(library, "InitWindow", out IntPtr initWindow) || !Where(initWindow, out string? path, out IntPtr baseAddress)
            || path is null || Resolve(path, baseAddress, initWindow, ["InitWindow", Input], out var input) is not null) return false;
        IntPtr window = ((delegate* unmanaged[Cdecl]<IntPtr>)f["glfwGetCurrentContext"])();
        if (window == IntPtr.Zero) return false;
        ((delegate* unmanaged[Cdecl]<IntPtr, float, float, void>)input[Input])(window, scale, scale);
        return true;
    }

    /// <summary>The window's content scale the window system told last since the last call, or null when it told none.</summary>
    public static float? TakeScaleChange()
    {
        float? change = s_scaleChange;
        s_scaleChange = null;
        return change;
    }

    /// <summary>
    /// A scale the window library reported, as the window uses it: the larger of its two directions, within 0.25 and 8;
    /// null for none worth the name (not positive, not finite).
    /// </summary>
    internal static float? SaneScale(float x, float y)
    {
        float scale = MathF.Max(float.IsFinite(x) ? x : 0f, float.IsFinite(y) ? y : 0f);
        return scale > 0f ? Math.Clamp(scale, 0.25f, 8f) : null;
    }

    // The functions of the scale, found once for the process (the library stays loaded), or null where they are not there.
    private static Dictionary<string, IntPtr>? ScaleFunctions()
    {
        if (s_scaleFunctions is not null) return s_scaleFunctions.Count == 0 ? null : s_scaleFunctions;
        s_scaleFunctions = [];
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out IntPtr library)
            || !NativeLibrary.TryGetExport(library, "InitWindow", out IntPtr initWindow)
            || !Where(initWindow, out string? path, out IntPtr baseAddress) || path is null
            || Resolve(path, baseAddress, initWindow, ScaleNeeded, out var functions) is not null) return null;
        s_scaleFunctions = functions;
        return functions;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnContentScale(IntPtr window, float x, float y)
    {
        if (SaneScale(x, y) is { } scale) s_scaleChange = scale;
        if (s_raylibContentScale != null) s_raylibContentScale(window, x, y);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName, BaseAddress, SymbolName, SymbolAddress;
    }

    // The file a loaded function comes from and the base it was loaded at (dladdr: in the C library since glibc 2.34,
    // in libdl before).
    private static bool Where(IntPtr function, out string? path, out IntPtr baseAddress)
    {
        path = null;
        baseAddress = IntPtr.Zero;
        IntPtr dladdr = IntPtr.Zero;
        foreach (string name in new[] { "libc.so.6", "libdl.so.2" })
            if (NativeLibrary.TryLoad(name, out IntPtr c) && NativeLibrary.TryGetExport(c, "dladdr", out dladdr)) break;
        if (dladdr == IntPtr.Zero) return false;
        DlInfo info;
        if (((delegate* unmanaged[Cdecl]<IntPtr, DlInfo*, int>)dladdr)(function, &info) == 0 || info.FileName == IntPtr.Zero) return false;
        path = Marshal.PtrToStringUTF8(info.FileName);
        baseAddress = info.BaseAddress;
        return path is { Length: > 0 } && File.Exists(path);
    }
}
