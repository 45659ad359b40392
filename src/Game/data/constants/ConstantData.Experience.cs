namespace Korv;

/// <summary>
/// The player's experience curve and the experience a finished battle yields, for the player and
/// for each card of the deck. Pure functions of their arguments.
/// </summary>
public static partial class ConstantData
{
    // Card and player base experience by session mode 1 to 10; Regular and unknown modes give 0.
    private static readonly int[] CardBaseExpByMode = [265, 90, 0, 210, 240, 90, 100, 90, 100, 100];
    private static readonly int[] PlayerBaseExpByMode = [100, 30, 0, 100, 100, 30, 0, 30, 50, 50];

    private static double LevelStepExp(int a) => LevelUpLinearMultiplier * Math.Exp(LevelUpExpMultiplier * a);

    private static int ExpTotal(double sum) => (int)Math.Min(sum, int.MaxValue);

    /// <summary>The total experience at which a level is reached: 0 below level 2, the same total from level 90 up.</summary>
    public static int GetExpByLevel(int level)
    {
        if (level < 2)
        {
            return 0;
        }
        int n = Math.Min(level, MaxLevel);
        double sum = 0;
        for (int a = 0; a <= n - 2; a++)
        {
            sum += LevelStepExp(a);
        }
        return ExpTotal(sum);
    }

    /// <summary>The player level of a total of experience: 90 from the level-90 total up, 0 for a negative total.</summary>
    public static int GetLevelByExp(int exp)
    {
        // Walks the thresholds with the same running sum GetExpByLevel forms.
        int level = 0;
        double sum = 0;
        for (int next = 1; next <= MaxLevel; next++)
        {
            int threshold = 0;
            if (next >= 2)
            {
                sum += LevelStepExp(next - 2);
                threshold = ExpTotal(sum);
            }
            if (threshold > exp)
            {
                break;
            }
            level = next;
        }
        return level;
    }

    public static int GetCardBaseExpAfterBattle(SessionMode mode) => BaseExp(CardBaseExpByMode, mode);

    public static int GetPlayerBaseExpAfterBattle(SessionMode mode) => BaseExp(PlayerBaseExpByMode, mode);

    private static int BaseExp(int[] table, SessionMode mode)
    {
        int index = (int)mode - 1;
        return index >= 0 && index < table.Length ? table[index] : 0;
    }

    /// <summary>Card experience growth with a battle's difficulty, capped at level 90.</summary>
    public static float CardBattleExpMult(int level)
    {
        int m = Math.Min(level, MaxLevel) - 1;
        float e = (float)Math.Exp(0.01 * m);
        float a = (float)m * 17f / 79f + 1f;
        float b = (float)m * 4f / 79f + 1f;
        return e * b * a;
    }

    public static float GetCardExpMultForDifficultyMode(DifficultyMode difficultyMode, int playerLevel) => difficultyMode switch
    {
        DifficultyMode.None or DifficultyMode.Normal => 1f,
        DifficultyMode.Easy when playerLevel <= 10 => 0.9f,
        DifficultyMode.Easy when playerLevel <= 14 => (float)(playerLevel - 10) * -0.4f / 5f + 0.9f,
        DifficultyMode.Easy => 0.75f,
        DifficultyMode.Hard => 1.5f,
        _ => 0f,
    };

    public static float GetPlayerExpMultForDifficultyMode(DifficultyMode difficultyMode, int playerLevel) => difficultyMode switch
    {
        DifficultyMode.None or DifficultyMode.Normal => 1f,
        DifficultyMode.Easy when playerLevel <= 10 => 0.85f,
        DifficultyMode.Easy when playerLevel <= 14 => (float)(playerLevel - 10) * -0.35f / 5f + 0.85f,
        DifficultyMode.Easy => 0.5f,
        DifficultyMode.Hard => 1.5f,
        _ => 0f,
    };

    /// <summary>
    /// Fuse experience for each card of the deck. A lost battle counts its share of waves (none
    /// for a level without waves); an empty deck gets nothing.
    /// </summary>
    public static float GetCardExpAfterBattle(SessionMode mode, DifficultyMode difficultyMode, bool win, int killedWaves, int totalWaves,
        int difficulty, int playerLevel, int cardsInDeckCount, int playerHP, int challengeNumber)
    {
        if (cardsInDeckCount <= 0)
        {
            return 0f;
        }
        float @base = GetCardBaseExpAfterBattle(mode);
        float waves = win ? 1f : totalWaves > 0 ? (float)killedWaves / totalWaves : 0f;
        float challenge = challengeNumber == 0 ? 1f : 0.5f;
        float mult = GetCardExpMultForDifficultyMode(difficultyMode, playerLevel);
        if (playerLevel <= 11)
        {
            difficulty = Math.Max(difficulty, playerLevel);
        }
        float grow = CardBattleExpMult(difficulty);
        float share = @base * waves * grow;
        return mult * (challenge * share) / cardsInDeckCount;
    }

    /// <summary>Player experience growth with the player level (no cap).</summary>
    public static float PlayerBattleExpMult(int level) => (float)Math.Exp(0.01 * (level - 1));

    /// <summary>The player's experience for a battle, truncated; a lost battle counts half of its share of waves.</summary>
    public static int CalculateSessionExp(SessionMode mode, DifficultyMode difficultyMode, int wavesKilled, int wavesTotal, int difficulty,
        int playerLevel, bool won, int challengeNumber)
    {
        double @base = GetPlayerBaseExpAfterBattle(mode);
        double resultFactor = won ? 1.0 : 0.5;
        double waves = won ? 1.0 : wavesTotal > 0 ? (double)wavesKilled / wavesTotal : 0.0;
        int l = playerLevel;
        float challenge;
        if (l <= 5)
        {
            challenge = challengeNumber == 0 ? 1.2f : 0.35f;
        }
        else if (l <= 14)
        {
            challenge = challengeNumber == 0
                ? (float)(l - 5) * -0.8153846f / 10f + 1.2f
                : (float)(l - 5) * 0.4192308f / 10f + 0.35f;
        }
        else
        {
            challenge = challengeNumber == 0 ? 0.3846154f : 0.7692308f;
        }
        double modeMult = GetPlayerExpMultForDifficultyMode(difficultyMode, l);
        double floor = l < 5 ? 1.0 : 0.2;
        double difficultyFactor = Math.Max(floor, 1.0 + 0.15 * (difficulty - l));
        double growth = PlayerBattleExpMult(l);
        double inner = resultFactor * @base * waves * difficultyFactor * challenge;
        return TruncateToInt(modeMult * inner * growth);
    }

    /// <summary>A boss card that defends a mine gains no experience.</summary>
    public static float GetBossExpAfterDefense(int killedWaves, int totalWaves, int battleLevel) => 0f;

    /// <summary>Truncation toward zero that saturates at the ends of the int range (0 for not-a-number).</summary>
    internal static int TruncateToInt(double value)
    {
        if (double.IsNaN(value))
        {
            return 0;
        }
        if (value >= int.MaxValue)
        {
            return int.MaxValue;
        }
        if (value <= int.MinValue)
        {
            return int.MinValue;
        }
        return (int)value;
    }
}
