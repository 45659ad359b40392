namespace Korv;

/// <summary>
/// What a battle starts from and what it fills while it runs: its mode and difficulty, waves,
/// hit points and challenges. The rest of the battle's record joins it with the battle start.
/// </summary>
public partial class SessionProgress
{
    /// <summary>None until game over.</summary>
    public SessionResult Result;

    public SessionMode Mode;

    /// <summary>Waves survived.</summary>
    public int WavesDefended;

    /// <summary>Waves of the level.</summary>
    public int WavesTotal;

    /// <summary>Hit points at the start.</summary>
    public int StartPlayerHp;

    /// <summary>Current hit points (0 after a lost battle).</summary>
    public int PlayerHp;

    /// <summary>The level's difficulty level.</summary>
    public int DifficultyLevel;

    /// <summary>How many challenges were taken on after wins in this battle (0 before the first).</summary>
    public int ChallengeNumber;

    /// <summary>Copied from the point.</summary>
    public DifficultyMode DifficultyMode;
}
