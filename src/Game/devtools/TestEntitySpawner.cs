using Engine;

namespace Korv;

/// <summary>
/// The creep spawner of the test scene. This holds what effects read of it outside a battle: the
/// cinematic backdrop; it does not spawn on key presses.
/// </summary>
public partial class TestEntitySpawner : Behaviour
{
    static TestEntitySpawner() => World.RegisterStaticReset(() => Instance = null);

    public static TestEntitySpawner? Instance { get; private set; }

    /// <summary>The backdrop of boss cinematics in the test scene.</summary>
    public Texture2D? CinematicBack { get; set; }

    protected override void Awake()
    {
        Instance = this;
        CinematicFxController.SessionlessBackdrop = () => Instance?.CinematicBack;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
            CinematicFxController.SessionlessBackdrop = null;
        }
    }
}
