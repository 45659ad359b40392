namespace Korv;

public static partial class ConstantData
{
    /// <summary>Whether drop chances are shown as numbers ("12.5%") rather than as words ("High").</summary>
    public static bool ShowDropRateValue = false;

    /// <summary>Text keys of the drop-rate words.</summary>
    [TextKeySource]
    public static class DropRateKeys
    {
        public const string High = "droprate_high";
        public const string Medium = "droprate_medium";
        public const string Low = "droprate_low";
        public const string Lowest = "droprate_lowest";
        public const string None = "droprate_none";
    }

    /// <summary>
    /// The word for a drop rate in percent: high from 49.95, medium from 15, low above 5, lowest
    /// above 0, else none (also for a rate that is not a number).
    /// </summary>
    public static string GetDropRateKey(float rate)
    {
        if (rate >= 49.95f) return DropRateKeys.High;
        if (rate >= 15f) return DropRateKeys.Medium;
        if (rate > 5f) return DropRateKeys.Low;
        if (rate > 0f) return DropRateKeys.Lowest;
        return DropRateKeys.None;
    }
}
