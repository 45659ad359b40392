using Engine;

namespace Korv;

/// <summary>A fixed value, or a range from which a value is drawn on the engine's shared generator.</summary>
public class IntParameterRange
{
    public int Min;
    public int Max;
    public int? Value;

    public IntParameterRange()
    {
    }

    public IntParameterRange(int value)
    {
        Value = value;
    }

    public IntParameterRange(int min, int max)
    {
        Min = min;
        Max = max;
    }

    /// <summary><see cref="Value"/> when set, else a random integer from Min to Max inclusive.</summary>
    public int GetValue()
    {
        if (Value.HasValue) return Value.Value;
        return Max == int.MaxValue ? SharedRandom.Range(Min, Max) : SharedRandom.Range(Min, Max + 1);
    }
}
