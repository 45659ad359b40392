using Engine;

namespace Korv;

/// <summary>
/// The application root: one exists per process, and it creates and owns the long-lived services.
/// This holds the single instance and the loaded player profile that the battle reads; the start-up
/// routine, the frame loop, switching between map and battle and the server messages come with the
/// application root work.
/// </summary>
public sealed class Core : Behaviour
{
    private static Core? _instance;
    private PlayerProfile? _playerProfile;

    static Core() => World.RegisterStaticReset(() => _instance = null);

    /// <summary>The loaded profile of the root object; null without a root object (tools, tests) or before the profile is loaded.</summary>
    public static PlayerProfile? PlayerProfile => _instance?._playerProfile;

    protected override void Awake()
    {
        if (_instance is not null && _instance != this && SceneObject.Exists(_instance))
        {
            throw new InvalidOperationException("Core already created");
        }
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>Installs the profile that the start-up has loaded (or a replacement from the server).</summary>
    internal void SetPlayerProfile(PlayerProfile? profile) => _playerProfile = profile;
}
