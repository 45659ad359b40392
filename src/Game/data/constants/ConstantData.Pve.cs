namespace Korv;

/// <summary>
/// PvE points and battle entry: start currency, entry fees, the PvE rating, the difficulty and
/// spawn pace of new points, and the reroll and activation prices. No price is ever negative.
/// </summary>
public static partial class ConstantData
{
    /// <summary>How long after the player first opens a PvE point its battle may be rerolled for free.</summary>
    public static readonly TimeSpan CantResetPveTimeout = TimeSpan.FromDays(2);

    /// <summary>The name of the game's first battle, entered without a preview.</summary>
    public const string FirstBattlePointName = "Zone01_Start/rPvE";

    /// <summary>The battle currency a battle starts with, before ship and crew bonuses.</summary>
    public static int GetSessionEntryCurrency(int level, SessionMode mode)
    {
        int @base = mode is SessionMode.Castle or SessionMode.CastleBonus ? CastleSessionBudget : StartupSessionEntryCurrency;
        return @base + GetTotalLevelBonus(GameBonus.IncreaseSessionCurrency, level);
    }

    /// <summary>The level rounded down to a multiple of 5, plus 20.</summary>
    public static int GetSessionEntryBaseCost(int level) => level - level % 5 + 20;

    /// <summary>The Lumen entry fee of a PvE battle at a point level and difficulty.</summary>
    public static int GetSessionEntryBaseCostByDifficult(int level, DifficultyMode mode)
    {
        float a = (float)(level - 1) / 90f;
        float r = a * 1410f + 110f;
        double fee = mode switch
        {
            DifficultyMode.Normal => (double)a * a * 3575.0 + r,
            DifficultyMode.Hard => (double)a * a * 8700.0 + r,
            _ => r,
        };
        return Math.Max(0, TruncateToInt(fee));
    }

    /// <summary>The two Lumen rewards of a won battle.</summary>
    public static (int, int) GetSessionLumenReward(int entryFee, int hpStart, int hp, int startCurrency, int leftCurrency) => (50, 50);

    /// <summary>The difficulty step the level generator applies to PvE point battles.</summary>
    public static float GetPveDifficultyInc(DifficultyMode mode) => mode switch
    {
        DifficultyMode.Hard => 5f,
        DifficultyMode.Easy => -5f,
        _ => 0f,
    };

    /// <summary>Whether points of a PvE mode may have a difficulty at a player level.</summary>
    public static bool IsPveDifficultyAllowed(SessionMode mode, DifficultyMode difficulty, int playerLevel)
    {
        int? above = (mode, difficulty) switch
        {
            (SessionMode.Endless or SessionMode.Raid or SessionMode.Replayable, DifficultyMode.Easy) => int.MinValue,
            (SessionMode.Endless, DifficultyMode.Normal) => 11,
            (SessionMode.Endless, DifficultyMode.Hard) => 31,
            (SessionMode.Raid, DifficultyMode.Normal) => 3,
            (SessionMode.Raid, DifficultyMode.Hard) => 27,
            (SessionMode.Replayable, DifficultyMode.Normal) => 3,
            (SessionMode.Replayable, DifficultyMode.Hard) => 29,
            _ => null,
        };
        return above is int level && playerLevel > level;
    }

    /// <summary>How many points of a mode and difficulty may be active at once.</summary>
    public static int GetMaxActivePveCount(int playerLevel, SessionMode sessionMode, DifficultyMode difficultyMode, int visibleCount) =>
        IsPveDifficultyAllowed(sessionMode, difficultyMode, playerLevel) ? 1 : 0;

    /// <summary>
    /// The difficulty of a new point: a missing allowed difficulty first (Normal, Easy, Hard),
    /// otherwise a draw among the allowed ones weighted inversely to how many points each already
    /// has; a mode with no PvE difficulty gets Hard.
    /// </summary>
    public static DifficultyMode CalcDifficultyMode(int playerLevel, SessionMode sessionMode, int easyCount, int normalCount, int hardCount,
        int allCount, Random random)
    {
        bool easyAllowed = IsPveDifficultyAllowed(sessionMode, DifficultyMode.Easy, playerLevel);
        bool normalAllowed = IsPveDifficultyAllowed(sessionMode, DifficultyMode.Normal, playerLevel);
        bool hardAllowed = IsPveDifficultyAllowed(sessionMode, DifficultyMode.Hard, playerLevel);
        if (normalAllowed && normalCount <= 0)
        {
            return DifficultyMode.Normal;
        }
        if (easyAllowed && easyCount <= 0)
        {
            return DifficultyMode.Easy;
        }
        if (hardAllowed && hardCount <= 0)
        {
            return DifficultyMode.Hard;
        }
        float n = normalAllowed ? 1f / normalCount : 0f;
        float e = easyAllowed ? 1f / easyCount : 0f;
        float h = hardAllowed ? 1f / hardCount : 0f;
        float w = e + (n + h);
        float r = (float)random.NextDouble();
        if (w <= 0f)
        {
            return DifficultyMode.Hard;
        }
        // The draw always lands on an allowed difficulty: a zero share never takes the draw (not
        // even a draw of 0), and a draw past the last share by rounding takes the last allowed one.
        float pN = n / w;
        float pE = e / w;
        if (normalAllowed && pN >= r)
        {
            return DifficultyMode.Normal;
        }
        if (easyAllowed && (pN + pE >= r || !hardAllowed))
        {
            return DifficultyMode.Easy;
        }
        return hardAllowed ? DifficultyMode.Hard : DifficultyMode.Normal;
    }

    private static float PveSpawnBase(SessionMode mode) => mode switch
    {
        SessionMode.Endless => EpveSpawnBaseFinal,
        SessionMode.Raid => RaidSpawnBaseFinal,
        SessionMode.Replayable => RpveSpawnBaseFinal,
        _ => 0f,
    };

    /// <summary>The mode's spawn base times the difficulty's factor.</summary>
    public static float GetPveSpawnBaseFinal(SessionMode mode, DifficultyMode difficultyMode)
    {
        float b = PveSpawnBase(mode);
        return difficultyMode switch
        {
            DifficultyMode.Easy => b * EasySpawnMultiplier,
            DifficultyMode.Normal => b * NormalSpawnMultiplier,
            DifficultyMode.Hard => b * HardSpawnMultiplier,
            _ => b,
        };
    }

    /// <summary>
    /// The wait before the next point of a mode and difficulty is shown: the spawn base times 5 per
    /// active point (at most 8), rounded to the nearest minute, down to a multiple of 5, plus 1.2 s.
    /// </summary>
    public static TimeSpan GetPveSpawnCooldown(SessionMode sessionMode, DifficultyMode difficultyMode, int activeCount)
    {
        int n = Math.Min(activeCount, 8);
        double f = n <= 0 ? 1.0 : Math.Pow(5, n);
        float b = GetPveSpawnBaseFinal(sessionMode, difficultyMode);
        double x = f * b;
        int m = TruncateToInt(x + 0.5);
        m = m / 5 * 5;
        double minutes = Math.Max(0.0, m + 0.02);
        return TimeSpan.FromTicks((long)Math.Round(minutes * 60000.0) * TimeSpan.TicksPerMillisecond);
    }

    /// <summary>The difficulty-level step of a challenge battle: 0 in every mode.</summary>
    public static int GetDifficultyUp(SessionMode mode) => mode switch
    {
        SessionMode.Endless => EpveDifficultyUp,
        SessionMode.Replayable => RpveDifficultyUp,
        SessionMode.Raid => RaidDifficultyUp,
        _ => 0,
    };

    /// <summary>The Lumen price of rerolling a point's battle before its free reroll.</summary>
    public static int GetResetPrice(DifficultyMode difficultyMode, int playerLevel)
    {
        float k = difficultyMode switch
        {
            DifficultyMode.Easy => 35f,
            DifficultyMode.Normal => 65f,
            _ => 100f,
        };
        return Math.Max(0, TruncateToInt(k * (float)GetSessionEntryBaseCost(playerLevel)));
    }

    /// <summary>
    /// The premium price of activating a point now: the full price unless it is the next point with
    /// a running timer; then falling toward 1 as the spawn time nears, and 0 once it has passed.
    /// </summary>
    public static int GetActivatePrice(SessionMode mode, DifficultyMode difficultyMode, bool isNext, DateTime currenTime, DateTime nextSpawnTime)
    {
        float a = PveSpawnBase(mode);
        int p;
        switch (difficultyMode)
        {
            case DifficultyMode.Easy: p = EasyLevelActivatePrice; break;
            case DifficultyMode.Normal: p = NormalLevelActivatePrice; break;
            case DifficultyMode.Hard: p = HardLevelActivatePrice; break;
            default: return 0;
        }
        if (!isNext || nextSpawnTime == default)
        {
            return p;
        }
        float t = (float)(nextSpawnTime - currenTime).TotalMinutes;
        if (!(t > 0f))
        {
            return 0;
        }
        if (a <= t)
        {
            return p;
        }
        float cut = (a - t) * (p - 1) / a + 1f;
        return Math.Max(0, p - (int)MathF.Floor(cut));
    }

    /// <summary>Scouting is offered above player level 4.</summary>
    public static bool ScoutIsEnabled(int playerLevel) => playerLevel > 4;
}
