namespace Korv.UserInterface;

public static partial class Ui
{
    /// <summary>Taps that hit no widget stop reaching the battle map, and the battle camera holds still.</summary>
    public static void DisableFallThroughAndCamera()
    {
        BlockFallTrough = true;
        if (Core.SessionManager?.CameraController is { } camera) camera.Enabled = false;
    }

    /// <summary>Undoes <see cref="DisableFallThroughAndCamera"/>.</summary>
    public static void RestoreFallThroughAndCamera()
    {
        BlockFallTrough = false;
        if (Core.SessionManager?.CameraController is { } camera) camera.Enabled = true;
    }
}
