using System.Numerics;

namespace Desktop.Backend;

/// <summary>
/// Maps the engine's left-handed frame (+z forward) to the right-handed GL frame the window draws
/// in. The view mirrors z after the inverse camera pose, so eye space looks down −z as GL expects;
/// the projections are the GL forms with depth in [−1, 1]. All matrices here use System.Numerics'
/// row-vector convention; <see cref="ToRaylib"/> turns one into the layout raylib reads.
/// </summary>
internal static class GlMatrices
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>World-to-eye matrix for a camera at <paramref name="position"/> with <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(pose, out var inverse);
        return inverse * FlipZ;
    }

    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Orthographic projection whose half height is <paramref name="size"/> world units.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        return new Matrix4x4(
            1f / (size * aspect), 0, 0, 0,
            0, 1f / size, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>Raylib reads matrices in the transposed (column-vector) layout.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
