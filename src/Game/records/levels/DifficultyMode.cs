namespace Korv;

/// <summary>Difficulty of a map point's battles. The numbers are stored in saves.</summary>
public enum DifficultyMode
{
    None = 0,
    Easy = 1,
    Normal = 2,
    Hard = 3,
}
