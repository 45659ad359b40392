using Engine;

namespace Korv;

/// <summary>
/// The battle session. This holds what the battle views read of it: the battle camera, the level
/// art, whether the deck holds a flying tower, whether the session is paused and the speed it runs
/// at; battle states, Lumen, building and the rest come with the battle session work.
/// </summary>
public partial class SessionManager
{
    public GameCameraController? CameraController { get; set; }

    /// <summary>The level art instantiated for the battle.</summary>
    public MapArt? MapArtInstance { get; set; }

    /// <summary>True when the battle deck holds a flying tower.</summary>
    public bool FlyTowersInDeck;

    /// <summary>Whether the session stands paused.</summary>
    public bool Paused { get; set; }

    /// <summary>The engine time scale of the session's current speed (1, or the speed-up's).</summary>
    public float SpeedTimeScale { get; set; } = 1f;

    /// <summary>Applies the session's current speed to the engine's time scale again.</summary>
    public void RestoreSpeed() => Time.TimeScale = Paused ? 0f : SpeedTimeScale;

    /// <summary>How a battle is entered: straight into the HUD, or through the level preview.</summary>
    public enum PreviewMode
    {
        None = 0,
        Normal = 1,
        Fast = 2,
    }
}
