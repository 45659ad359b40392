/*
 * Pins down the numeric contract of MathEx: angle wrapping, repeating ranges, rounding,
 * interpolation, stepping, damping and float comparison. The tests are independent and keep no
 * shared state; they feed literal values in and compare the results with numbers worked out by
 * hand. Many rows sit on a boundary, such as a half turn, a full period, a zero-width range or a
 * zero time step, because that is where an otherwise plausible change would alter results.
 */
namespace Engine.Tests.Maths;

public class MathExTests
{
    /// <summary>
    /// The result lies above -180 and up to 180 inclusive: 0 to 180 stays +180, while 0 to 190
    /// becomes 190 - 360 = -170. Whole turns drop out, so 720 to 30 is 30.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 20)]
    [InlineData(10, 350, -20)]
    [InlineData(0, 180, 180)]
    [InlineData(0, 190, -170)]
    [InlineData(720, 30, 30)]
    [InlineData(-30, 30, 60)]
    public void DeltaAngle_is_the_short_way_round(float current, float target, float expected)
    {
        Assert.Equal(expected, MathEx.DeltaAngle(current, target), 4);
    }

    [Fact]
    public void Plain_reading_difference_stays_available_beside_the_wrapped_one()
    {
        // Turret aiming compares Euler readings directly: yaw 350 against yaw 10 is 340 degrees apart.
        float yaw = Rotations.ToEuler(Rotations.Euler(0, -10, 0)).Y;
        // ToEuler returns the yaw of -10 as 350, hence 340 by plain subtraction and 20 once
        // wrapped.
        Assert.Equal(340f, MathF.Abs(yaw - 10f), 2);
        Assert.Equal(20f, MathF.Abs(MathEx.DeltaAngle(yaw, 10f)), 2);
    }

    [Theory]
    [InlineData(-1, 360, 359)]
    [InlineData(370, 360, 10)]
    [InlineData(360, 360, 0)]
    [InlineData(2.5f, 1, 0.5f)]
    [InlineData(-0.0000001f, 360, 0)]
    public void Repeat_wraps_into_the_range(float t, float length, float expected)
    {
        float r = MathEx.Repeat(t, length);
        Assert.InRange(r, 0f, length);
        // The upper end is excluded. In the last row -0.0000001 + 360 rounds to exactly 360 in a
        // float, so adding the length alone would break this check.
        Assert.True(r < length);
        Assert.Equal(expected, r, 3);
    }

    /// <summary>
    /// The period is twice the length: with length 2, t = 3 is on the way back at 2 - 1 = 1, and t
    /// = 5 is one past a full period, again 1.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(1.5f, 2, 1.5f)]
    [InlineData(3, 2, 1)]
    [InlineData(4, 2, 0)]
    [InlineData(5, 2, 1)]
    public void PingPong_bounces(float t, float length, float expected) =>
        Assert.Equal(expected, MathEx.PingPong(t, length), 4);

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(2.4f, 2f)]
    [InlineData(2.6f, 3f)]
    public void Rounding_takes_halves_to_even(float value, float expected)
    {
        Assert.Equal(expected, MathEx.Round(value));
        Assert.Equal((int)expected, MathEx.RoundToInt(value));
        Assert.Equal((int)expected, MathEx.RoundToInt((double)value));
    }

    [Fact]
    public void Interpolation_helpers()
    {
        Assert.Equal(5f, MathEx.Lerp(0, 10, 0.5f));
        Assert.Equal(10f, MathEx.Lerp(0, 10, 3f));
        Assert.Equal(0f, MathEx.Lerp(0, 10, -3f));
        Assert.Equal(30f, MathEx.LerpUnclamped(0, 10, 3f));
        Assert.Equal(0.25f, MathEx.InverseLerp(10, 20, 12.5f));
        Assert.Equal(1f, MathEx.InverseLerp(10, 20, 40));
        // A zero-width range yields 0 instead of a division by zero.
        Assert.Equal(0f, MathEx.InverseLerp(5, 5, 7));
        // A reversed range still works: (12.5 - 20) / (10 - 20) = 0.75.
        Assert.Equal(0.75f, MathEx.InverseLerp(20, 10, 12.5f));
        Assert.Equal(0f, MathEx.LerpAngle(350, 10, 0.5f) % 360f, 3);
        Assert.Equal(0.5f, MathEx.SmoothStep(0, 1, 0.5f), 5);
        // The curve is 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625.
        Assert.Equal(0.15625f, MathEx.SmoothStep(0, 1, 0.25f), 5);
        Assert.Equal(1f, MathEx.SmoothStep(0, 1, 7f));
    }

    [Theory]
    [InlineData(0, 10, 3, 3)]
    [InlineData(9, 10, 3, 10)]
    [InlineData(0, -10, 4, -4)]
    [InlineData(5, 5, 1, 5)]
    public void MoveTowards_never_overshoots(float current, float target, float maxDelta, float expected) =>
        Assert.Equal(expected, MathEx.MoveTowards(current, target, maxDelta));

    [Fact]
    public void MoveTowardsAngle_and_vector_move()
    {
        Assert.Equal(355f, MathEx.MoveTowardsAngle(350, 10, 5), 4);
        Assert.Equal(10f, MathEx.MoveTowardsAngle(350, 10, 50), 4);
        // The target is 5 away, so a step of 2.5 covers half of each component; the step of 6
        // below lands exactly on the target.
        var v = MathEx.MoveTowards(System.Numerics.Vector3.Zero, new System.Numerics.Vector3(3, 4, 0), 2.5f);
        Assert.Equal(new System.Numerics.Vector3(1.5f, 2f, 0f), v);
        Assert.Equal(new System.Numerics.Vector3(3, 4, 0),
            MathEx.MoveTowards(System.Numerics.Vector3.Zero, new System.Numerics.Vector3(3, 4, 0), 6f));
    }

    [Fact]
    public void SmoothDamp_converges_without_overshoot_and_respects_max_speed()
    {
        // v carries the velocity from one call to the next, so the same variable must be passed on
        // each frame.
        float x = 0f, v = 0f;
        for (int i = 0; i < 200; i++)
        {
            x = MathEx.SmoothDamp(x, 10f, ref v, 0.5f, 1f / 60f);
            Assert.True(x <= 10f, $"overshoot {x}");
        }
        Assert.Equal(10f, x, 2);

        float y = 0f, w = 0f;
        // The speed cap allows 5 × 0.1 = 0.5 units in this step, however far the target is.
        y = MathEx.SmoothDamp(y, 100f, ref w, 0.1f, 0.1f, maxSpeed: 5f);
        Assert.True(y <= 0.5f + 1e-4f, $"moved {y} in 0.1 s at max speed 5");

        float z = 3f, u = 0f;
        // With no time elapsed the value must stay where it is.
        Assert.Equal(3f, MathEx.SmoothDamp(z, 10f, ref u, 0.5f, 0f));
    }

    /// <summary>
    /// The tolerance grows with the operands: near 1000000 adjacent floats are 0.0625 apart, so the
    /// second row compares neighbours. Near zero a tiny absolute margin still accepts 1e-44 but not
    /// 1e-5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1000000f, 1000000.06f, true)]
    [InlineData(0f, 1e-44f, true)]
    [InlineData(1f, 1.001f, false)]
    [InlineData(0f, 1e-5f, false)]
    public void Approximately_uses_a_relative_tolerance(float a, float b, bool expected) =>
        Assert.Equal(expected, MathEx.Approximately(a, b));
}
