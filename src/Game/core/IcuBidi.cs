using System.Runtime.InteropServices;

namespace Korv;

/// <summary>
/// The Unicode bidirectional algorithm of the system's ICU library (the one .NET itself loads for
/// globalization on Linux; <c>icu.dll</c> on Windows). The library is found once, the versioned
/// entry names (<c>ubidi_open_72</c> and the like) are probed at load, and when no usable ICU is
/// there <see cref="IsAvailable"/> is false and callers use their own ordering.
/// </summary>
public static unsafe class IcuBidi
{
    /// <summary>Paragraph level of a left-to-right paragraph.</summary>
    public const byte LeftToRight = 0;

    /// <summary>Paragraph level of a right-to-left paragraph.</summary>
    public const byte RightToLeft = 1;

    /// <summary>Keep a base character before its combining marks in the reordered text.</summary>
    public const ushort KeepBaseCombining = 1;
    /// <summary>Replace characters with their mirror image where their level is odd.</summary>
    public const ushort DoMirroring = 2;

    private static readonly Api? s_api = Load();

    /// <summary>Whether the system's bidirectional algorithm could be loaded.</summary>
    public static bool IsAvailable => s_api != null;

    /// <summary>The ICU version that was loaded ("72" and the like), or null.</summary>
    public static string? Version => s_api?.Version;

    /// <summary>
    /// The resolved embedding level of every UTF-16 unit of one paragraph, after the rules for
    /// trailing blanks and separators (so the levels are ready for reordering a line).
    /// </summary>
    public static byte[] GetLevels(string paragraph, byte paragraphLevel)
    {
        var api = s_api ?? throw new InvalidOperationException("No bidirectional algorithm is available on this system.");
        var levels = new byte[paragraph.Length];
        if (paragraph.Length == 0) return levels;
        int error = 0;
        IntPtr bidi = api.OpenSized(paragraph.Length, 0, &error);
        Check(error, "ubidi_openSized");
        try
        {
            fixed (char* text = paragraph)
            {
                api.SetPara(bidi, text, paragraph.Length, paragraphLevel, null, &error);
                Check(error, "ubidi_setPara");
                byte* resolved = api.GetLevels(bidi, &error);
                Check(error, "ubidi_getLevels");
                new ReadOnlySpan<byte>(resolved, paragraph.Length).CopyTo(levels);
            }
        }
        finally
        {
            api.Close(bidi);
        }
        return levels;
    }

    /// <summary>The mirror image of a character ('(' for ')'), or the character itself.</summary>
    public static int Mirror(int codepoint) =>
        s_api is { } api ? api.CharMirror(codepoint) : codepoint;

    /// <summary>
    /// ICU's own reordering of one paragraph into display order (code point by code point),
    /// with the given options. Used as the reference the game's ordering is checked against.
    /// </summary>
    public static string WriteReordered(string paragraph, byte paragraphLevel, ushort options)
    {
        var api = s_api ?? throw new InvalidOperationException("No bidirectional algorithm is available on this system.");
        if (paragraph.Length == 0) return paragraph;
        int error = 0;
        IntPtr bidi = api.OpenSized(paragraph.Length, 0, &error);
        Check(error, "ubidi_openSized");
        try
        {
            var output = new char[paragraph.Length * 2 + 16];
            fixed (char* text = paragraph)
            fixed (char* dest = output)
            {
                api.SetPara(bidi, text, paragraph.Length, paragraphLevel, null, &error);
                Check(error, "ubidi_setPara");
                int written = api.WriteReordered(bidi, dest, output.Length, options, &error);
                Check(error, "ubidi_writeReordered");
                return new string(dest, 0, written);
            }
        }
        finally
        {
            api.Close(bidi);
        }
    }

    // ICU reports warnings as negative codes and failures as positive ones.
    private static void Check(int error, string call)
    {
        if (error > 0) throw new InvalidOperationException($"{call} failed with ICU error {error}.");
    }

    private sealed class Api
    {
        public required string Version;
        public required delegate* unmanaged<int, int, int*, IntPtr> OpenSized;
        public required delegate* unmanaged<IntPtr, char*, int, byte, byte*, int*, void> SetPara;
        public required delegate* unmanaged<IntPtr, int*, byte*> GetLevels;
        public required delegate* unmanaged<IntPtr, char*, int, ushort, int*, int> WriteReordered;
        public required delegate* unmanaged<IntPtr, void> Close;
        public required delegate* unmanaged<int, int> CharMirror;
    }

    private static Api? Load()
    {
        try
        {
            foreach (var (handle, version) in Candidates())
            {
                var api = Bind(handle, version);
                if (api != null) return api;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
        }
        return null;
    }

    private static IEnumerable<(IntPtr Handle, string Version)> Candidates()
    {
        if (OperatingSystem.IsWindows())
        {
            // Windows 10 and later ship ICU with unversioned entry names.
            foreach (var name in new[] { "icu.dll", "icuuc.dll" })
                if (NativeLibrary.TryLoad(name, out var h)) yield return (h, "");
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            if (NativeLibrary.TryLoad("libicucore.dylib", out var h)) yield return (h, "");
            yield break;
        }

        // The version .NET was told to use, then the newest installed library first.
        string? pinned = Environment.GetEnvironmentVariable("CLR_ICU_VERSION_OVERRIDE");
        if (!string.IsNullOrEmpty(pinned))
        {
            string major = pinned.Split('.')[0];
            if (NativeLibrary.TryLoad($"libicuuc.so.{major}", out var h)) yield return (h, major);
        }
        for (int major = 90; major >= 50; major--)
        {
            if (NativeLibrary.TryLoad($"libicuuc.so.{major}", out var h))
                yield return (h, major.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private static Api? Bind(IntPtr handle, string version)
    {
        // Entry names carry the major version as a suffix unless the library was built without it.
        foreach (var suffix in version.Length > 0 ? new[] { "_" + version, "" } : new[] { "" })
        {
            if (!NativeLibrary.TryGetExport(handle, "ubidi_openSized" + suffix, out var openSized)) continue;
            IntPtr Get(string name) => NativeLibrary.TryGetExport(handle, name + suffix, out var p) ? p : IntPtr.Zero;
            IntPtr setPara = Get("ubidi_setPara"), getLevels = Get("ubidi_getLevels"),
                write = Get("ubidi_writeReordered"), close = Get("ubidi_close"), mirror = Get("u_charMirror");
            if (setPara == IntPtr.Zero || getLevels == IntPtr.Zero || write == IntPtr.Zero || close == IntPtr.Zero || mirror == IntPtr.Zero)
                continue;
            return new Api
            {
                Version = version,
                OpenSized = (delegate* unmanaged<int, int, int*, IntPtr>)openSized,
                SetPara = (delegate* unmanaged<IntPtr, char*, int, byte, byte*, int*, void>)setPara,
                GetLevels = (delegate* unmanaged<IntPtr, int*, byte*>)getLevels,
                WriteReordered = (delegate* unmanaged<IntPtr, char*, int, ushort, int*, int>)write,
                Close = (delegate* unmanaged<IntPtr, void>)close,
                CharMirror = (delegate* unmanaged<int, int>)mirror,
            };
        }
        return null;
    }
}
