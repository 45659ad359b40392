using Engine;

namespace Korv;

/// <summary>
/// The UI root. This holds what the battle views ask of it: whether the scene cameras are on and the
/// fitting of cameras to tall screens; the controllers, windows, input locks and the rest come with
/// the UI shell work.
/// </summary>
public static partial class Ui
{
    /// <summary>Screens taller than this over their width get letterboxed (20:11).</summary>
    public const float MaxAspect = 20f / 11f;

    static Ui() => World.RegisterStaticReset(() =>
    {
        NonUiCamerasEnabled = true;
        IsIphone = false;
    });

    /// <summary>True while the scene (non-UI) cameras are on.</summary>
    public static bool NonUiCamerasEnabled { get; private set; } = true;

    /// <summary>Set on devices whose cameras keep their viewport on tall screens.</summary>
    public static bool IsIphone { get; set; }

    public static void DisableNonUiCameras() => NonUiCamerasEnabled = false;

    public static void EnableNonUiCameras() => NonUiCamerasEnabled = true;

    /// <summary>Crops the camera's viewport to the allowed aspect on a screen taller than it; else the whole screen.</summary>
    public static void AdjustCamForTallDevices(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        float w = Screen.Width, h = Screen.Height;
        float tall = MathF.Max(w, h) / MathF.Max(1f, MathF.Min(w, h));
        if (tall <= MaxAspect)
        {
            camera.Rect = Rect.Unit;
            return;
        }
        if (IsIphone)
        {
            return;
        }
        if (h > w)
        {
            float height = w * MaxAspect / h;
            camera.Rect = new Rect(0f, (1f - height) / 2f, 1f, height);
        }
        else
        {
            float width = h * MaxAspect / w;
            camera.Rect = new Rect((1f - width) / 2f, 0f, width, 1f);
        }
    }
}
