using Engine;

namespace Korv;

/// <summary>
/// The application root: one object that owns the long-lived services for the whole process. This
/// holds what the battle views reach through it: the running battle session and the asset loader;
/// start-up, the frame loop and the switching between map and battle come with the application
/// root work.
/// </summary>
public partial class Core : Behaviour
{
    static Core() => World.RegisterStaticReset(() => Instance = null);

    public static Core? Instance { get; private set; }

    /// <summary>The running battle session, or null when there is no root object or no battle.</summary>
    public static SessionManager? SessionManager => Instance?.Session;

    /// <summary>The process-wide asset loader, or null before the root object exists.</summary>
    public static Loader? Loader => Instance?.AssetLoader;

    /// <summary>The battle session while a battle runs.</summary>
    public SessionManager? Session { get; set; }

    public Loader AssetLoader { get; } = new();

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            throw new InvalidOperationException("Core already created");
        }
        Instance = this;
        // The balance tables are built before anything loads a profile or a card.
        ConstantData.Initialize();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
