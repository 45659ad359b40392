using System.Numerics;

namespace Korv;

public static class VectorUtils
{
    /// <summary>The forward axis (0, 0, 1) turned by <paramref name="rotation"/> and scaled to <paramref name="magnitude"/>.</summary>
    public static Vector3 GetVectorWithMagnitude(float magnitude, Quaternion rotation) =>
        Vector3.Transform(Vector3.UnitZ, rotation) * magnitude;
}
