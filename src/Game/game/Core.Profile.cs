namespace Korv;

public partial class Core
{
    private PlayerProfile? _playerProfile;

    /// <summary>The loaded profile of the root object; null without a root object (tools, tests) or before the profile is loaded.</summary>
    public static PlayerProfile? PlayerProfile => Instance?._playerProfile;

    /// <summary>Installs the profile that the start-up has loaded (or a replacement from the server).</summary>
    internal void SetPlayerProfile(PlayerProfile? profile) => _playerProfile = profile;
}
