using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The static root of the user interface. This part answers whether a key binding's widget can be
/// reached under the current input locks, and letterboxes screens taller than 20:11.
/// </summary>
public static partial class Ui
{
    /// <summary>The tallest screen shape shown in full, width to height.</summary>
    public static readonly (int Width, int Height) MAX_SUPPORTED_ASPECT_RATIO = (11, 20);

    /// <summary>False while the whole-input lock holds; the UI's creation switches it on.</summary>
    public static bool EnableInput { get; internal set; }

    /// <summary>Whether a scenario holds the tutorial lock (<see cref="BaseScenario.Locked"/>).</summary>
    public static Func<bool> IsTutorialLocked { get; set; } = DefaultIsTutorialLocked;

    /// <summary>Whether a modal dialog (or the progress view) is up; false before the modal controller exists.</summary>
    public static Func<bool> HasActiveDialogs { get; set; } = DefaultHasActiveDialogs;

    /// <summary>
    /// Whether the window stack's active context is a rate-us window context (that class or one
    /// derived from it); false before the window controller exists.
    /// </summary>
    public static Func<bool> IsRateUsContextActive { get; set; } = DefaultIsRateUsContextActive;

    private static bool DefaultIsTutorialLocked() => BaseScenario.Locked;

    private static bool DefaultHasActiveDialogs() => Get<ModalController>() is { } modal && modal.HasActiveDialogs;

    private static bool DefaultIsRateUsContextActive() => Get<WindowController>()?.ActiveContext is RateUsWindowContext;

    /// <summary>
    /// Whether a key binding on the object may fire: input is on, the tutorial lock (without a dialog)
    /// lets only the rate-us window through, and the toolkit's ray-cast at the object's screen
    /// position, through the camera that draws its layer, hits the object itself.
    /// </summary>
    public static bool CheckColliderReachability(SceneObject obj)
    {
        if (!EnableInput) return false;
        if (IsTutorialLocked() && !HasActiveDialogs()) return IsRateUsContextActive();
        if (!SceneObject.Exists(obj)) return false;
        var uiCamera = UICamera.FindCameraForLayer(obj.Layer);
        if (uiCamera?.Camera is not { } cam) return false;
        var screen = cam.WorldToScreenPoint(obj.Transform.Position);
        return UICamera.Raycast(new Vector2(screen.X, screen.Y), out var hit) && ReferenceEquals(hit, obj);
    }

    /// <summary>Whether the screen is at least 20:11 tall (height over width).</summary>
    public static bool IsNeedToAdjustAspect =>
        Screen.Height / (float)Screen.Width >= MAX_SUPPORTED_ASPECT_RATIO.Height / (float)MAX_SUPPORTED_ASPECT_RATIO.Width;

    /// <summary>Letterboxes a camera on a too tall screen (not on iOS); otherwise gives it the whole screen.</summary>
    public static void AdjustCamForTallDevices(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (IsNeedToAdjustAspect)
        {
            if (Application.Platform != RuntimePlatform.IPhonePlayer) UpdateCrop(camera);
        }
        else camera.Rect = new Rect(0, 0, 1, 1);
    }

    /// <summary>Narrows the camera's viewport to the 11:20 shape, centred on the screen.</summary>
    public static void UpdateCrop(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        float a = Screen.Width / (float)Screen.Height;
        float t = MAX_SUPPORTED_ASPECT_RATIO.Width / (float)MAX_SUPPORTED_ASPECT_RATIO.Height;
        if (Approximately(a, t)) camera.Rect = new Rect(0, 0, 1, 1);
        else if (a > t)
        {
            float w = t / a;
            camera.Rect = new Rect((1f - w) * 0.5f, 0, w, 1);
        }
        else
        {
            float h = a / t;
            camera.Rect = new Rect(0, (1f - h) * 0.5f, 1, h);
        }
    }

    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
