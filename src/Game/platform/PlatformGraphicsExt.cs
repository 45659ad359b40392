namespace Korv;

/// <summary>
/// The graphics feature switches. This holds the high-quality switch that the foil effects read; the
/// other switches and their stored options come with the platform work.
/// </summary>
public static partial class PlatformGraphicsExt
{
    static PlatformGraphicsExt() => Engine.World.RegisterStaticReset(() => HighQuality = true);

    /// <summary>Whether high-quality graphics are on; desktop machines have them on.</summary>
    public static bool HighQuality { get; set; } = true;

    public static bool GetHighQuality() => HighQuality;
}
