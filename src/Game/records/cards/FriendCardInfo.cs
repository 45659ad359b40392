namespace Korv;

/// <summary>A friend's card lent to the player: who lends it and the card's own experience.</summary>
public sealed class FriendCardInfo
{
    [Zovev.Member(1)] public string? Name;
    [Zovev.Member(2)] public uint Id;
    [Zovev.Member(3)] public DateTime LastTimeUsedUtc;

    /// <summary>The card's fuse experience as the friend owns it, before it is cut to the player's level.</summary>
    [Zovev.Member(4)] public float OriginalFuseExp;
}
