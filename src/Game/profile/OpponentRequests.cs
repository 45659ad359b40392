namespace Korv;

// What the profile tells the server when it asks for an opponent; members travel by their member id.

public enum FindMineLevelMode
{
    Greater = 0,
    Lower = 1,
}

public enum OpponentRequestType
{
    UnlockZone = 0,
    ChangeOpponent = 1,
}

/// <summary>What the profile tells the server when it asks for an opponent at a mine point.</summary>
public class OpponentRequestContext
{
    [Zovev.Member(1)] public int MineLevel;
    [Zovev.Member(2)] public FindMineLevelMode LevelMode;
    [Zovev.Member(3)] public OpponentRequestType Type;
}
