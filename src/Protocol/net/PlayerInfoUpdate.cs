namespace Korv;

/// <summary>Another player's current information, received from the server.</summary>
public sealed class PlayerInfoUpdate
{
    [Zovev.Member(1)] public string? Name;
    [Zovev.Member(2)] public int Level;
    [Zovev.Member(3)] public double PvpRating;
    [Zovev.Member(4)] public uint PlayerId;
}
