namespace Korv;

/// <summary>An inclusive integer range of server configuration.</summary>
public class IntRange
{
    [Zovev.Member(1)]
    public int MinValue;

    [Zovev.Member(2)]
    public int MaxValue;

    public IntRange()
    {
    }

    public IntRange(int min, int max)
    {
        MinValue = min;
        MaxValue = max;
    }

    public bool Validate(out string error)
    {
        if (MaxValue < MinValue)
        {
            error = "Min value GT max value";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>
    /// Whether the value lies in the top <paramref name="topPartPercent"/> percent of the range
    /// (the whole range for 0 or less): from MaxValue + (MinValue − MaxValue) × percent / 100,
    /// truncated, up to MaxValue.
    /// </summary>
    public bool Include(int value, int topPartPercent)
    {
        int lower = topPartPercent <= 0
            ? MinValue
            : (int)((MinValue - MaxValue) * (topPartPercent / 100.0) + MaxValue);
        return value >= lower && value <= MaxValue;
    }
}
