/*
 * Checks the easing functions against sampled values and the key-based curves at and between their
 * keys, including input past the end.
 */
using Engine.Ui;

namespace Engine.Tests.Ui;

public class EaseTests
{
    /// <summary>
    /// The samples fit known formulas: EaseIn at 0.5 is 1 - cos(45°) = 0.2929, EaseOut is sin(45°)
    /// = 0.7071, and BounceIn mirrors BounceOut, 1 - 0.7656 = 0.2344.
    /// </summary>
    [Theory]
    [InlineData(EaseMethod.Linear, 0.5f, 0.5f)]
    [InlineData(EaseMethod.EaseIn, 0.5f, 0.2929f)]
    [InlineData(EaseMethod.EaseOut, 0.5f, 0.7071f)]
    [InlineData(EaseMethod.EaseInOut, 0.5f, 0.5f)]
    [InlineData(EaseMethod.EaseInOut, 0.25f, 0.0908f)]
    [InlineData(EaseMethod.BounceOut, 0.5f, 0.7656f)]
    [InlineData(EaseMethod.BounceIn, 0.5f, 0.2344f)]
    public void Curves_have_their_shape_and_fixed_ends(EaseMethod method, float t, float expected)
    {
        Assert.Equal(expected, Ease.Evaluate(method, t), 3);
        Assert.Equal(0f, Ease.Evaluate(method, 0f), 4);
        Assert.Equal(1f, Ease.Evaluate(method, 1f), 4);
        // Time past 1 is held at the end value, not extrapolated.
        Assert.Equal(1f, Ease.Evaluate(method, 7f), 4);
    }

    [Fact]
    public void Key_curves_interpolate_between_their_keys()
    {
        var linear = EaseCurve.Linear();
        Assert.Equal(0.3f, linear.Evaluate(0.3f), 4);
        var smooth = EaseCurve.EaseInOut();
        Assert.Equal(0.5f, smooth.Evaluate(0.5f), 4);
        Assert.True(smooth.Evaluate(0.1f) < 0.1f);
        var back = new EaseCurve(new EaseCurve.Key(0, 0), new EaseCurve.Key(0.5f, 1), new EaseCurve.Key(1, 0));
        Assert.Equal(1f, back.Evaluate(0.5f), 4);
        // Past the last key the curve keeps that key's value, here 0, so a curve need not end at
        // 1.
        Assert.Equal(0f, back.Evaluate(2f), 4);
    }
}
