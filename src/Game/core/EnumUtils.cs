namespace Korv;

public static class EnumUtils
{
    /// <summary>The largest value of an enumeration as a 32-bit integer, never below 0; sizes per-value tables.</summary>
    public static int GetMaxValue<T>() where T : struct, Enum
    {
        int max = 0;
        foreach (T value in Enum.GetValues<T>())
        {
            int v = Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
            if (v > max)
            {
                max = v;
            }
        }
        return max;
    }
}
