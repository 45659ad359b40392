namespace Korv;

public static partial class ConstantData
{
    /// <summary>Linear interpolation from <paramref name="a"/> to <paramref name="b"/>; <paramref name="t"/> is not clamped.</summary>
    public static double Lerp(double a, double b, double t) => (b - a) * t + a;
}
