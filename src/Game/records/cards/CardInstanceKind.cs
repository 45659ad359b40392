using System.Globalization;

namespace Korv;

/// <summary>Kinds of owned cards. The numbers are saved and sent.</summary>
public enum CardInstanceKind
{
    Magic = 0,
    Tower = 1,
    Creep = 2,
    Rune = 3,
    Other = 4,
    Resource = 5,
    Crew = 6,
}
