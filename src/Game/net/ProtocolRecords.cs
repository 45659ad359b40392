namespace Korv;

// The records the client and the game server exchange. Members travel by their member id; a member
// the data lacks keeps its constructor value.

/// <summary>The answer to "GetSyncData": this device's profiles.</summary>
public class SyncData
{
    [Zovev.Member(1)] public List<DeviceSyncData> CurrentProfileDevices = new();
    [Zovev.Member(2)] public List<ProfileSyncData> OtherProfiles = new();
    [Zovev.Member(3)] public ProfileSyncData? OriginalProfile;
}

/// <summary>One profile the server knows for this device.</summary>
public class ProfileSyncData
{
    [Zovev.Member(1)] public uint Id;
    [Zovev.Member(2)] public int Level;
    [Zovev.Member(3)] public int Premium;
    [Zovev.Member(4)] public double PvpRating;
    [Zovev.Member(5)] public string? Name;
    [Zovev.Member(6)] public PlayerProfileResourceData? Resources;
    [Zovev.Member(7)] public DateTime LastCommitUtc;
    [Zovev.Member(8)] public List<DeviceSyncData> Devices = new();
    [Zovev.Member(9)] public SocialNetwork[]? SocialNetworks;
}

/// <summary>
/// Holds the server's help configuration; before the server sent one, an empty local one takes its
/// place (and that is logged once).
/// </summary>
public sealed class ServerConfigManager
{
    private HelpConfig? _helpConfig;

    public HelpConfig Help => GetHelpConfig();

    public HelpConfig GetHelpConfig()
    {
        if (_helpConfig != null) return _helpConfig;
        _helpConfig = new HelpConfig();
        Log.Error(LogChannels.Server, "Empty help configuration.");
        return _helpConfig;
    }

    public void SetHelpConfig(HelpConfig? helpConfig) => _helpConfig = helpConfig;

    /// <summary>Whether the server sent help pages; asking does not fall back to the empty local configuration.</summary>
    public bool HasHelpPages => _helpConfig is { pages.Count: > 0 };
}

/// <summary>The in-game help pages the server supplies.</summary>
public class HelpConfig
{
    public const string IdString = "help_config";

    public string Id = IdString;

    [Zovev.Member(1)] public List<HelpPage> pages = new();
}

public class HelpPage
{
    [Zovev.Member(1)] public string? buttonTitleKey;
    [Zovev.Member(2)] public string? buttonIconName;
    [Zovev.Member(3)] public string? pageTitleKey;
    [Zovev.Member(4)] public string? pageImageUrlKey;
    [Zovev.Member(5)] public string? pageTag;
}

// Records of the protocol that the client neither builds nor reads; they keep their ids so the
// protocol stays whole.

public class AuthResponse
{
    [Zovev.Member(1)] public byte[]? Challange;
    [Zovev.Member(2)] public string? WebServerAddrs;
    [Zovev.Member(3)] public string? ChatServerAddrs;
    [Zovev.Member(4)] public ClientConfig? ClientConfig;
}

public class RegistrationResponse
{
    [Zovev.Member(1)] public PlayerKey? Key;
    [Zovev.Member(2)] public string? WebServerAddrs;
    [Zovev.Member(3)] public string? ChatServerAddrs;
}

public class PlayerKey
{
    [Zovev.Member(1)] public uint clientId;
    [Zovev.Member(2)] public byte[]? key;
}

public class SessionData
{
    [Zovev.Member(1)] public byte[]? Key;
    [Zovev.Member(2)] public byte[]? Id;
    [Zovev.Member(3)] public string? DeviceId;
    [Zovev.Member(4)] public bool IsTestDevice;
    [Zovev.Member(5)] public uint DeviceOrdinal;

    public string IdString => Id == null ? "" : Convert.ToBase64String(Id);

    public byte[] ToRaw() => Zovev.Serialize(this, true);

    public static SessionData FromRaw(byte[] raw) => Zovev.Deserialize<SessionData>(raw);
}

public class DeviceGuestData
{
    [Zovev.Member(1)] public string id = "";
    [Zovev.Member(2)] public string? name;

    public void Reset()
    {
        id = "";
        name = "";
    }
}

public class OpponentRequestElement
{
    [Zovev.Member(1)] public string? PointName;
    [Zovev.Member(2)] public string? OldGroupId;
}

public class CollectLumenResponse
{
    [Zovev.Member(1)] public int AmountTaken;
    [Zovev.Member(2)] public DateTime Time;
}

/// <summary>The outcome of an invitation; it does not travel.</summary>
public sealed class InviteResult(bool accepted, uint friendId)
{
    public bool Accepted { get; } = accepted;
    public uint FriendId { get; } = friendId;
}
