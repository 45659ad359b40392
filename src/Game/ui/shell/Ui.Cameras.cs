using Engine;

namespace Korv.UserInterface;

// Whether the scene cameras are on: a full-screen window switches them off while it hides the scene.
public static partial class Ui
{
    static Ui() => World.RegisterStaticReset(() => NonUiCamerasEnabled = true);

    /// <summary>True while the scene (non-UI) cameras are on.</summary>
    public static bool NonUiCamerasEnabled { get; private set; } = true;

    public static void DisableNonUiCameras() => NonUiCamerasEnabled = false;

    public static void EnableNonUiCameras() => NonUiCamerasEnabled = true;
}
