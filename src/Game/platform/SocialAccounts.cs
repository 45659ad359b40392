namespace Korv;

/// <summary>The text prefixes of the account kinds.</summary>
public static class SocialType
{
    public const string SOC_PREFIX_FACEBOOK = "fb";
    public const string SOC_PREFIX_GAMECENTER = "gc";
    public const string SOC_PREFIX_GOOGLE_PLAY = "gpgs";
    public const string SOC_PREFIX_GUEST = "guest";
    public const string SOC_PREFIX_INGAME = "ingame";
}

/// <summary>A social-network account: its id and name.</summary>
public class SocialAccountData
{
    [Zovev.Member(1)] public string id = string.Empty;
    [Zovev.Member(2)] public string name = string.Empty;

    public void Reset()
    {
        id = string.Empty;
        name = string.Empty;
    }
}

public sealed class FacebookData : SocialAccountData;

public sealed class GameCenterData : SocialAccountData;

public sealed class GameServicesData : SocialAccountData;

/// <summary>One network's account of a device.</summary>
public sealed class SocialNetworkInfo
{
    [Zovev.Member(1)] public string? UserId;
    [Zovev.Member(2)] public string Value1 = string.Empty;
    [Zovev.Member(3)] public string Value2 = string.Empty;
    [Zovev.Member(4)] public string Value3 = string.Empty;
}

/// <summary>The social accounts of a device, by account kind.</summary>
public sealed class DeviceSocialInfo
{
    [Zovev.Member(1)] public Dictionary<string, SocialNetworkInfo> Networks = new(StringComparer.Ordinal);

    /// <summary>
    /// Whether the two devices share an account: a kind both hold with the same user id. An
    /// account without an id matches nothing.
    /// </summary>
    public bool Instersects(DeviceSocialInfo? other)
    {
        if (other is null) return false;
        foreach ((string key, SocialNetworkInfo info) in Networks)
        {
            if (string.IsNullOrEmpty(info?.UserId)) continue;
            if (other.Networks.TryGetValue(key, out SocialNetworkInfo? theirs) && string.Equals(theirs?.UserId, info.UserId, StringComparison.Ordinal))
                return true;
        }
        return false;
    }
}
