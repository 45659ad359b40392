using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>The calls of the X display's library the window tests make to act on a display as another program would.</summary>
internal static partial class X11
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int ErrorHandler(IntPtr display, IntPtr error);

    // The display library's own handler of an error the display answers (a picture asked of a window not yet of the size
    // asked, a focus given to a window that has just gone) ends the whole process, the test host with every test in it.
    // This one, set before any call of the library and kept for the process's life, notes the error's code instead: the call
    // that met it fails as its own result says (XGetImage gives no picture) and the test reads that.
    private static readonly ErrorHandler s_noteErrors = static (_, error) =>
    {
        // XErrorEvent: the error code is the byte at 32 on a 64-bit system.
        Interlocked.Exchange(ref s_lastError, Marshal.ReadByte(error, 32));
        return 0;
    };

    private static int s_lastError;

    static X11() => XSetErrorHandler(s_noteErrors);

    /// <summary>The code of the last error a display answered a call of this process with (0 before any).</summary>
    public static int LastError => Volatile.Read(ref s_lastError);

    // XClientMessageEvent as laid out on a 64-bit system, in the 24 longs of an XEvent.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    public struct ClientMessage
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(40)] public nuint MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public nint Data0;
        [FieldOffset(64)] public nint Data1;
        [FieldOffset(72)] public nint Data2;
        [FieldOffset(80)] public nint Data3;
    }

    [LibraryImport("libX11.so.6")]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    public static partial nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);

    [LibraryImport("libX11.so.6")]
    public static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    public static partial int XDestroyWindow(IntPtr display, nuint window);

    [LibraryImport("libX11.so.6")]
    public static partial int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [LibraryImport("libX11.so.6")]
    public static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    public static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    public static partial int XMapRaised(IntPtr display, nuint window);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    public static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [LibraryImport("libX11.so.6")]
    public static partial int XRaiseWindow(IntPtr display, nuint window);

    [LibraryImport("libX11.so.6")]
    public static partial int XResizeWindow(IntPtr display, nuint window, uint width, uint height);

    [LibraryImport("libX11.so.6")]
    public static partial int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY,
        out int windowX, out int windowY, out uint mask);

    [LibraryImport("libX11.so.6")]
    public static partial int XSendEvent(IntPtr display, nuint window, int propagate, nint mask, ref ClientMessage message);

    [DllImport("libX11.so.6")]
    public static extern IntPtr XSetErrorHandler(ErrorHandler handler);

    [LibraryImport("libX11.so.6")]
    public static partial int XSetInputFocus(IntPtr display, nuint window, int revertTo, nuint time);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XStoreName(IntPtr display, nuint window, string name);

    [LibraryImport("libX11.so.6")]
    public static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    public static partial int XGetInputFocus(IntPtr display, out nuint focus, out int revertTo);

    [LibraryImport("libX11.so.6")]
    public static partial int XIconifyWindow(IntPtr display, nuint window, int screen);

    [LibraryImport("libX11.so.6")]
    public static partial int XMapWindow(IntPtr display, nuint window);

    [LibraryImport("libX11.so.6")]
    public static partial int XUnmapWindow(IntPtr display, nuint window);

    [LibraryImport("libX11.so.6")]
    public static partial IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planes, int format);

    [LibraryImport("libX11.so.6")]
    public static partial int XTranslateCoordinates(IntPtr display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);

    [LibraryImport("libX11.so.6")]
    public static partial int XGetGeometry(IntPtr display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [LibraryImport("libX11.so.6")]
    public static partial int XChangeWindowAttributes(IntPtr display, nuint window, nuint mask, ref WindowAttributes attributes);

    [LibraryImport("libX11.so.6")]
    public static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")]
    public static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport("libXtst.so.6")]
    public static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    public static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    public static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    /// <summary>XSetWindowAttributes as laid out on a 64-bit system (the fields these tests set).</summary>
    [StructLayout(LayoutKind.Explicit, Size = 112)]
    public struct WindowAttributes
    {
        [FieldOffset(8)] public nuint BackgroundPixel;
        [FieldOffset(88)] public int OverrideRedirect;
    }

    public const nuint BackPixel = 1 << 1, OverrideRedirectMask = 1 << 9;
    public const int ZPixmap = 2;

    /// <summary>The window titled <paramref name="title"/> at or below <paramref name="window"/>, or 0.</summary>
    public static nuint FindByTitle(IntPtr display, nuint window, string title)
    {
        if (XFetchName(display, window, out IntPtr name) != 0 && name != IntPtr.Zero)
        {
            bool found = Marshal.PtrToStringUTF8(name) == title;
            XFree(name);
            if (found) return window;
        }
        if (XQueryTree(display, window, out _, out _, out IntPtr children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                nuint found = FindByTitle(display, (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size), title);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    /// <summary>
    /// The pixels of <paramref name="width"/> by <paramref name="height"/> at (x, y) of a window of a 24-bit display, as
    /// 0xRRGGBB, row by row from the top.
    /// </summary>
    public static unsafe int[] Pixels(IntPtr display, nuint window, int x, int y, int width, int height)
    {
        IntPtr image = XGetImage(display, window, x, y, (uint)width, (uint)height, ~(nuint)0, ZPixmap);
        if (image == IntPtr.Zero)
            throw new InvalidOperationException($"the display gave no picture of {width}x{height} at ({x}, {y}) of the window (error {X11.LastError})");
        try
        {
            // XImage: data at 16, bytes per line at 44, bits per pixel at 48.
            byte* data = *(byte**)(image + 16);
            int perLine = *(int*)(image + 44), bits = *(int*)(image + 48);
            if (bits != 32) throw new InvalidOperationException($"a picture of {bits} bits a pixel");
            var pixels = new int[width * height];
            for (int row = 0; row < height; row++)
                for (int col = 0; col < width; col++)
                    pixels[row * width + col] = *(int*)(data + row * perLine + col * 4) & 0xFFFFFF;
            return pixels;
        }
        finally
        {
            // XDestroyImage is a macro calling the image's own destroy function, at 96.
            ((delegate* unmanaged[Cdecl]<IntPtr, int>)*(IntPtr*)(image + 96))(image);
        }
    }
}


/// <summary>
/// Closes a window as a window manager does when its close button is pressed: a WM_PROTOCOLS client message of
/// WM_DELETE_WINDOW to the window (found on the display by its title).
/// </summary>
internal static class WindowClose
{
    private const int ClientMessageType = 33;

    public static void Send(string displayName, string title)
    {
        IntPtr display = X11.XOpenDisplay(displayName);
        if (display == IntPtr.Zero) throw new InvalidOperationException("the display " + displayName + " does not answer");
        try
        {
            nuint window = Find(display, X11.XDefaultRootWindow(display), title);
            if (window == 0) throw new InvalidOperationException("no window titled " + title + " on " + displayName);
            var message = new X11.ClientMessage
            {
                Type = ClientMessageType,
                Window = window,
                MessageType = X11.XInternAtom(display, "WM_PROTOCOLS", 0),
                Format = 32,
                Data0 = (nint)X11.XInternAtom(display, "WM_DELETE_WINDOW", 0),
            };
            X11.XSendEvent(display, window, 0, 0, ref message);
            X11.XFlush(display);
        }
        finally
        {
            X11.XCloseDisplay(display);
        }
    }

    private static nuint Find(IntPtr display, nuint window, string title) => X11.FindByTitle(display, window, title);
}

/// <summary>
/// Another program's window on an X display, which takes the input focus and takes it again every few hundredths of a
/// second for as long as it stands, from whatever window the display gave it to (a window opened after it takes the
/// focus as it is shown). Its own thread talks to the display.
/// </summary>
internal sealed class FocusThief : IDisposable
{
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _mapped = new();
    private volatile bool _stop;
    private Exception? _failure;

    private FocusThief(string displayName)
    {
        _thread = new Thread(() => Hold(displayName)) { IsBackground = true, Name = "focus thief" };
    }

    /// <summary>Opens the window on the display and holds the focus until disposed; the window stands once this returns.</summary>
    public static FocusThief Start(string displayName)
    {
        var thief = new FocusThief(displayName);
        thief._thread.Start();
        if (!thief._mapped.Wait(WindowRunner.HangGuard)) throw new TimeoutException("the other window was not shown on " + displayName);
        if (thief._failure != null) throw new InvalidOperationException("the other window could not be shown", thief._failure);
        return thief;
    }

    private void Hold(string displayName)
    {
        IntPtr display = IntPtr.Zero;
        try
        {
            // A focus given to a window that has just gone away is an error of the display's, which is no fault here: the
            // library's handler (X11's own) notes it and the process goes on.
            display = X11.XOpenDisplay(displayName);
            if (display == IntPtr.Zero) throw new InvalidOperationException("the display " + displayName + " does not answer");
            nuint root = X11.XDefaultRootWindow(display);
            nuint window = X11.XCreateSimpleWindow(display, root, 0, 0, 400, 300, 0, 0, 0);
            X11.XStoreName(display, window, "Another program");
            X11.XMapRaised(display, window);
            X11.XSync(display, 0);
            _mapped.Set();
            while (!_stop)
            {
                X11.XRaiseWindow(display, window);
                X11.XSetInputFocus(display, window, RevertToParent, CurrentTime);
                X11.XSync(display, 0);
                Thread.Sleep(50);
            }
            X11.XDestroyWindow(display, window);
            X11.XSync(display, 0);
        }
        catch (Exception e)
        {
            _failure = e;
            _mapped.Set();
        }
        finally
        {
            if (display != IntPtr.Zero) X11.XCloseDisplay(display);
        }
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join(WindowRunner.HangGuard);
        _mapped.Dispose();
    }

    private const int RevertToParent = 2;
    private const nuint CurrentTime = 0;

}
