/*
 * Fixes the rotation conventions that Rotations must keep on top of System.Numerics: a left-handed
 * frame with +z forward and +y up, angles in degrees, and Euler angles applied roll, then pitch,
 * then yaw. Conversions are checked both by the vectors they turn and by round trips through
 * ToEuler. Where several angle triples or quaternions describe one orientation, the tests compare
 * rotations and not raw numbers. Degenerate input, such as a zero vector or an up parallel to the
 * view direction, has a defined result here too.
 */
using System.Numerics;
using static Engine.Tests.TestMath;

namespace Engine.Tests.Maths;

public class RotationsTests
{
    private const float Tol = 1e-4f;

    /// <summary>
    /// As a class member this hides the statically imported Near, so vector comparisons here use
    /// Tol unless a call passes its own tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = Tol) => TestMath.Near(expected, actual, tol);

    [Theory]
    // yaw +90 turns forward onto right
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    // pitch +90 turns forward down
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    // roll +90 turns right onto up
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(0, -90, 0, 0, 0, 1, -1, 0, 0)]
    [InlineData(0, 180, 0, 1, 0, 0, -1, 0, 0)]
    // roll first, then pitch, then yaw: +x rolls to +y, pitch turns +y to +z, yaw turns +z to +x
    [InlineData(90, 90, 90, 1, 0, 0, 1, 0, 0)]
    // pitch first then yaw: forward goes down and stays down
    [InlineData(90, 90, 0, 0, 0, 1, 0, -1, 0)]
    // yaw 90 then pitch down 45 composes pitch before yaw
    [InlineData(45, 90, 0, 0, 0, 1, 0.70710677f, -0.70710677f, 0)]
    public void Euler_rotates_vectors_in_the_left_handed_frame(float x, float y, float z,
        float vx, float vy, float vz, float ex, float ey, float ez)
    {
        // In the last row, pitch 45 first takes forward to (0, -0.707, 0.707); yaw 90 then swings
        // the z part onto x, giving (0.707, -0.707, 0).
        var q = Rotations.Euler(x, y, z);
        Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), q));
    }

    [Fact]
    public void Euler_is_yaw_times_pitch_times_roll()
    {
        // A quaternion product in System.Numerics applies its right-hand factor first, so this
        // order rolls, then pitches, then yaws.
        var composed = Rotations.AngleAxis(30, Vector3.UnitY) * Rotations.AngleAxis(20, Vector3.UnitX) *
                       Rotations.AngleAxis(10, Vector3.UnitZ);
        SameRotation(composed, Rotations.Euler(20, 30, 10));
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-10, -20, -30, 350, 340, 330)]
    [InlineData(0, 370, 0, 0, 10, 0)]
    [InlineData(80, 200, 300, 80, 200, 300)]
    [InlineData(290, 45, 15, 290, 45, 15)]
    // pitch beyond 90 reads as the equivalent pitch under 90 with yaw and roll turned half way round
    [InlineData(180, 0, 0, 0, 180, 180)]
    [InlineData(100, 0, 0, 80, 180, 180)]
    public void ToEuler_reads_angles_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var e = Rotations.ToEuler(Rotations.Euler(x, y, z));
        // The upper limit rejects 360 itself, so a tiny negative angle must not be wrapped up to a
        // full turn.
        foreach (var v in new[] { e.X, e.Y, e.Z }) Assert.InRange(v, 0f, 359.9999f);
        Near(new Vector3(ex, ey, ez), e, 0.01f);
    }

    /// <summary>
    /// At pitch ±90 yaw and roll turn about the same line, so only their combination can be
    /// recovered and yaw takes it all. For (90, 30, 40) that is 30 - 40 = -10, read as 350; for
    /// (-90, 0, 25) the signs agree and yaw is 25.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(90, 30, 40)]
    [InlineData(-90, 0, 25)]
    [InlineData(270, 120, 60)]
    public void ToEuler_in_gimbal_lock_gives_the_same_rotation_with_zero_roll(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var e = Rotations.ToEuler(q);
        Assert.Equal(0f, e.Z, 3);
        // A pitch of -90 comes back as 270, so the two are compared as angles and not as numbers.
        Assert.True(MathF.Abs(MathEx.DeltaAngle(e.X, x)) < 0.01f, $"pitch {e.X}");
        SameRotation(q, Rotations.Euler(e));
    }

    [Fact]
    public void ToEuler_round_trips_a_sweep_of_rotations()
    {
        // The pitch runs from -85 to 85, clear of gimbal lock, which has its own test. Together
        // the steps give 11 × 13 × 12 = 1716 rotations.
        for (int x = -85; x <= 85; x += 17)
        for (int y = 0; y < 360; y += 29)
        for (int z = 0; z < 360; z += 31)
        {
            var q = Rotations.Euler(x, y, z);
            // Angles can't be compared directly because negative pitches read back wrapped, for
            // example -85 as 275.
            SameRotation(q, Rotations.Euler(Rotations.ToEuler(q)));
        }
    }

    [Fact]
    public void LookRotation_faces_the_direction_with_the_requested_up()
    {
        // Without an up argument, world +y is kept as up, as the third check shows.
        var q = Rotations.LookRotation(Vector3.UnitX);
        Assert.Equal(90f, Rotations.ToEuler(q).Y, 3);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));

        var dir = Vector3.Normalize(new Vector3(1, -1, 1));
        var down = Rotations.LookRotation(dir, Vector3.UnitY);
        Near(dir, Vector3.Transform(Vector3.UnitZ, down));
        var e = Rotations.ToEuler(down);
        Assert.Equal(45f, e.Y, 2);
        Assert.Equal(35.264f, e.X, 2); // pitch down by atan(1/sqrt 2)
        Assert.Equal(0f, e.Z, 2);

        // An up of +x with forward unchanged is a pure roll of -90, so this checks that the
        // requested up is honoured and not just the direction.
        var rolled = Rotations.LookRotation(Vector3.UnitZ, Vector3.UnitX);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, rolled));
    }

    [Fact]
    public void LookRotation_degenerate_inputs()
    {
        // A zero direction has no heading, so the result is no rotation.
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));
        // When up is parallel to the direction the roll is undetermined, so only the forward axis
        // is checked.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.LookRotation(Vector3.UnitY, Vector3.UnitY)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.LookRotation(-Vector3.UnitY)));
    }

    /// <summary>
    /// The inputs needn't be unit length. The two opposite pairs are the hard case: their cross
    /// product is zero, so it can't supply a turning axis and any perpendicular one will do.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0)]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, 1, 0, 0, -1)]
    [InlineData(1, 0, 0, -1, 0, 0)]
    [InlineData(0, 1, 0, 0, -3, 0)]
    [InlineData(1, 2, 3, -2, 0.5f, 4)]
    public void FromToRotation_maps_from_onto_to(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        var q = Rotations.FromToRotation(from, to);
        Near(Vector3.Normalize(to), Vector3.Normalize(Vector3.Transform(from, q)));
        // Requires the shortest arc: a result with extra twist about the target would still map
        // the vector but would turn through a larger angle.
        Assert.Equal(Rotations.Angle(from, to), Rotations.Angle(Quaternion.Identity, q), 2);
    }

    [Fact]
    public void Slerp_lerp_and_rotate_towards()
    {
        var a = Quaternion.Identity;
        var b = Rotations.Euler(0, 90, 0);
        Assert.Equal(45f, Rotations.ToEuler(Rotations.Slerp(a, b, 0.5f)).Y, 3);
        Assert.Equal(90f, Rotations.ToEuler(Rotations.Slerp(a, b, 2f)).Y, 3);     // clamped
        Assert.Equal(0f, Rotations.ToEuler(Rotations.Slerp(a, b, -1f)).Y, 3);
        Assert.Equal(135f, Rotations.ToEuler(Rotations.SlerpUnclamped(a, b, 1.5f)).Y, 2);
        Assert.Equal(45f, Rotations.ToEuler(Rotations.Lerp(a, b, 0.5f)).Y, 3);    // symmetric midpoint
        // Blending the components alone would give (0, 0.212, 0, 0.912), whose length is about
        // 0.937, so Lerp has to normalise.
        Assert.Equal(1f, Rotations.Lerp(a, b, 0.3f).Length(), 5);

        // The shorter way round: from yaw 350 to yaw 10 passes yaw 0.
        var half = Rotations.Slerp(Rotations.Euler(0, 350, 0), Rotations.Euler(0, 10, 0), 0.5f);
        // Blending the raw quaternions the long way would pass yaw 180 instead, an angle of 180
        // from identity.
        Assert.Equal(0f, Rotations.Angle(half, Quaternion.Identity), 2);

        var step = Rotations.RotateTowards(a, b, 30f);
        Assert.Equal(30f, Rotations.Angle(a, step), 2);
        // A step larger than the 90 degrees between them stops at b.
        SameRotation(b, Rotations.RotateTowards(a, b, 200f));
    }

    [Fact]
    public void Angles_between_rotations_and_vectors()
    {
        Assert.Equal(90f, Rotations.Angle(Quaternion.Identity, Rotations.Euler(0, 90, 0)), 3);
        Assert.Equal(20f, Rotations.Angle(Rotations.Euler(0, 350, 0), Rotations.Euler(0, 10, 0)), 2);
        // Four decimals is strict here: a dot product only 6e-8 below 1 would already read as
        // about 0.04 degrees through an arc cosine.
        Assert.Equal(0f, Rotations.Angle(Rotations.Euler(10, 20, 30), Rotations.Euler(10, 20, 30)), 4);

        Assert.Equal(90f, Rotations.Angle(Vector3.UnitZ, Vector3.UnitX), 4);
        Assert.Equal(180f, Rotations.Angle(Vector3.UnitZ, -Vector3.UnitZ), 4);
        // A zero vector has no direction, and the angle is defined as 0 instead of NaN.
        Assert.Equal(0f, Rotations.Angle(Vector3.Zero, Vector3.UnitX));
        // Clockwise about +y seen from above is positive, as a positive yaw.
        Assert.Equal(90f, Rotations.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 4);
        Assert.Equal(-90f, Rotations.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 4);
        // In 2D, turning from +x towards +y is positive, so +y to (1, 1) gives -45.
        Assert.Equal(90f, Rotations.SignedAngle(Vector2.UnitX, Vector2.UnitY), 4);
        Assert.Equal(-45f, Rotations.SignedAngle(Vector2.UnitY, new Vector2(1, 1)), 3);
    }

    [Fact]
    public void Vector_rotate_towards_limits_turn_and_length_change()
    {
        // The turn and the length are limited separately: 45 of the 90 degrees, and a length of 1
        // + 1 = 2 on the way to 3.
        var v = Rotations.RotateTowards(Vector3.UnitZ, Vector3.UnitX * 3, 45f, 1f);
        Assert.Equal(2f, v.Length(), 4);
        Assert.Equal(45f, Rotations.Angle(Vector3.UnitZ, v), 2);
        // Both limits exceed what is needed, so the result must be the target itself.
        Near(Vector3.UnitX * 3, Rotations.RotateTowards(Vector3.UnitZ, Vector3.UnitX * 3, 90f, 5f));
    }

    [Fact]
    public void AngleAxis_round_trips()
    {
        // The axis has length 2 on purpose: it must be normalised before use, and it comes back as
        // a unit vector.
        var q = Rotations.AngleAxis(120, new Vector3(0, 2, 0));
        Rotations.ToAngleAxis(q, out float angle, out Vector3 axis);
        Assert.Equal(120f, angle, 3);
        Near(Vector3.UnitY, axis);
        // A zero axis can't be normalised; the result is identity, whatever the angle.
        Assert.Equal(Quaternion.Identity, Rotations.AngleAxis(50, Vector3.Zero));
    }
}
