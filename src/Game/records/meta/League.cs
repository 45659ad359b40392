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
