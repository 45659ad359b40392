namespace Korv;

/// <summary>The kind of a battle. The numbers are stored in saves and sent to the server.</summary>
public enum SessionMode
{
    Regular = 0,
    Endless = 1,
    PvpAttack = 2,
    PvpSetup = 3,
    Raid = 4,
    Replayable = 5,
    PvpLeague = 6,
    ZoneEvent = 7,
    PvpVendetta = 8,
    Castle = 9,
    CastleBonus = 10,
}

/// <summary>How a battle ended. The numbers are sent to the server.</summary>
public enum SessionResult
{
    None = 0,
    Win = 1,
    Loss = 2,
    Aborted = 3,
    Restart = 4,
}
