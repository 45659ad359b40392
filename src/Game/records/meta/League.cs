namespace Korv;

/// <summary>
/// PvP leagues: five tiers of three sub-leagues each, from Stone 3 (the lowest) to Legend 1,
/// and Mythical above them. Every name but Mythical ends in its sub-league digit. The numbers
/// are stored in saves and sent by the server.
/// </summary>
public enum League
{
    None = 0,
    Stone3 = 1,
    Stone2 = 2,
    Stone1 = 3,
    Bronze3 = 4,
    Bronze2 = 5,
    Bronze1 = 6,
    Silver3 = 7,
    Silver2 = 8,
    Silver1 = 9,
    Gold3 = 10,
    Gold2 = 11,
    Gold1 = 12,
    Legend3 = 13,
    Legend2 = 14,
    Legend1 = 15,
    Mythical = 16,
}

/// <summary>The mine levels of one league.</summary>
public sealed class LeagueSettings
{
    /// <summary>The mine level at which a group of this league starts.</summary>
    [Zovev.Member(1)] public int MineBaseLevel;

    /// <summary>The mine level a player must reach, with a promoting place or an early finish, to move up.</summary>
    [Zovev.Member(2)] public int MineLevelToPromote;
}

/// <summary>The lowest and highest league a league mine on one map point can have.</summary>
public sealed class LeagueMineSettings
{
    [Zovev.Member(1)] public League MinLeague;

    [Zovev.Member(2)] public League MaxLeague;
}

/// <summary>The outcome of a league run for one player.</summary>
public enum LeagueRewardState
{
    None = 0,
    ToNext = 1,
    DontChange = 2,
    ToPrev = 3,
}
