namespace Korv;

/// <summary>The server's answer to a friend-help fetch: whether the help has expired, and the help's serialized container.</summary>
public sealed class FetchFriendHelpResult
{
    [Zovev.Member(1)] public bool Expired;
    [Zovev.Member(2)] public byte[]? Data;
}
