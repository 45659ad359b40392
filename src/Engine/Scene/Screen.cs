namespace Engine;

/// <summary>
/// The size of the drawing surface in pixels. The backend sets it from the window (and tests set it
/// directly); cameras derive their pixel viewports and aspect ratios from it.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const float DefaultDpi = 96f;

    static Screen() => World.RegisterStaticReset(Reset);

    public static int Width { get; private set; } = DefaultWidth;
    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Dots per inch of the display; 0 would mean unknown, the backend passes its best guess.</summary>
    public static float Dpi { get; private set; } = DefaultDpi;

    /// <summary>
    /// The desktop's scale factor: how many of the surface's pixels stand for one of the desktop's units (the window
    /// system's content scale: 1 on a desktop of 96 dots per inch, 2 on one scaled to 200%). The UI is laid out in the
    /// desktop's units (<see cref="Ui.UIRoot"/>), so it stands as large as every other program's; the surface's
    /// <see cref="Width"/> and <see cref="Height"/> stay in pixels.
    /// </summary>
    public static float Scale { get; private set; } = 1f;

    /// <summary><see cref="SleepTimeout"/> value: the display never dims while the game runs.</summary>
    public const int NeverSleep = -1;

    /// <summary><see cref="SleepTimeout"/> value: the display dims as the system settings decide.</summary>
    public const int SystemSetting = -2;

    /// <summary>
    /// Whether the display may dim: <see cref="NeverSleep"/>, <see cref="SystemSetting"/> or a number
    /// of seconds. A request for the backend; a desktop window may ignore it.
    /// </summary>
    public static int SleepTimeout { get; set; } = SystemSetting;

    /// <summary>Width over height.</summary>
    public static float Aspect => Width / (float)Height;

    /// <summary>Raised after the size changed, with the new width and height.</summary>
    public static event Action<int, int>? Resized;

    /// <summary>Sets the surface size; raises <see cref="Resized"/> when it differs from the current one.</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Screen size must be positive, got {width}x{height}");
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }

    public static void SetDpi(float dpi)
    {
        if (!(dpi > 0) || !float.IsFinite(dpi))
            throw new ArgumentOutOfRangeException(nameof(dpi), dpi, "Dpi must be positive");
        Dpi = dpi;
    }

    /// <summary>Sets the desktop's scale factor (<see cref="Scale"/>): positive and finite.</summary>
    public static void SetScale(float scale)
    {
        if (!(scale > 0) || !float.IsFinite(scale))
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "The scale must be positive");
        Scale = scale;
    }

    /// <summary>Back to the default size, dpi and scale, with no listeners (for tests).</summary>
    public static void Reset()
    {
        Resized = null;
        Width = DefaultWidth;
        Height = DefaultHeight;
        Dpi = DefaultDpi;
        Scale = 1f;
        SleepTimeout = SystemSetting;
    }
}
