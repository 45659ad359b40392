/*
 * Assertions for floating-point results that are close but not bit-equal, and a helper that builds
 * rotations from degrees.
 */
using System.Numerics;

namespace Engine.Tests;

internal static class TestMath
{
    /// <summary>
    /// The tolerance bounds the straight distance between the points, not each component by itself.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual} (off by {Vector3.Distance(expected, actual)})");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        if (Vector2.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual}");
    }

    public static void Near(float expected, float actual, float tolerance = 1e-3f)
    {
        if (MathF.Abs(expected - actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual}");
    }

    /// <summary>The two rotations differ by less than the given angle in degrees.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        // Compares the turn between the rotations, not their four components, which may differ in
        // sign for the same rotation.
        float angle = Rotations.Angle(expected, actual);
        Assert.True(angle < degrees, $"rotations differ by {angle} degrees: {Rotations.ToEuler(expected)} vs {Rotations.ToEuler(actual)} ({expected} vs {actual})");
    }

    /// <summary>
    /// Takes the angles as pitch, yaw, roll, while the library call wants yaw first and radians, so
    /// 90 becomes PI / 2.
    /// </summary>
    public static Quaternion Euler(float pitchX, float yawY, float rollZ) =>
        Quaternion.CreateFromYawPitchRoll(yawY * MathF.PI / 180f, pitchX * MathF.PI / 180f, rollZ * MathF.PI / 180f);
}
