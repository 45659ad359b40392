using System.Numerics;
using Engine;

namespace Korv;

/// <summary>
/// The motion rules that entity views and projectile views share: a straight move that faces its
/// target, a straight move that keeps the facing, the ballistic curve and the arrival test. Each
/// works on the view's main transform and the view's constant mesh offset.
/// </summary>
internal static class ViewMotion
{
    /// <summary>The last curve parameter a ballistic flight may reach; the view never sits on the curve's end.</summary>
    public const float BallisticEndParameter = 0.9999f;

    public static void LookAt(Transform main, Vector3 targetPoint, Vector3 meshOffset)
    {
        Vector3 target = targetPoint + meshOffset;
        if (target != main.Position)
        {
            main.LookAt(target);
        }
    }

    public static void MoveToPoint(Transform main, Vector3 targetPoint, Vector3 meshOffset, float moveSpeed, float deltaTime)
    {
        LookAt(main, targetPoint, meshOffset);
        Vector3 p = main.Position;
        Vector3 step = main.Forward * (moveSpeed * deltaTime);
        // The overshoot test and the snap use the target itself, without the mesh offset.
        main.Position = step.LengthSquared() > Vector3.DistanceSquared(p, targetPoint) ? targetPoint : p + step;
    }

    public static void MoveToPointWithoutRotation(Transform main, Vector3 targetPoint, float moveSpeed, float deltaTime)
    {
        Vector3 p = main.Position;
        Vector3 direction = targetPoint - p;
        if (direction == Vector3.Zero)
        {
            return;
        }
        Vector3 next = p + Vector3.Normalize(direction) * (moveSpeed * deltaTime);
        main.Position = Vector3.DistanceSquared(p, targetPoint) < Vector3.DistanceSquared(p, next) ? targetPoint : next;
    }

    public static void BallisticMoveToPoint(Transform main, Vector3 startPoint, Vector3 curveControlPoint, Vector3 targetPoint,
        Vector3 meshOffset, float moveSpeed, float time, bool lookAtPoint)
    {
        Vector3 end = targetPoint + meshOffset;
        Vector3 control = (startPoint + end) / 2f + curveControlPoint;
        float distance = Vector3.Distance(startPoint, end);
        float travelled = moveSpeed * time;
        float t = distance > travelled ? travelled / distance : BallisticEndParameter;
        if (!(t < 1f))
        {
            return;
        }
        Vector3 p = new QuadBez(startPoint, end, control).Interp(t);
        if (lookAtPoint)
        {
            LookAt(main, p, meshOffset);
        }
        main.Position = p + meshOffset;
    }

    public static bool ReachedPosition(Transform main, Vector3 targetPosition, Vector3 meshOffset, float distanceProximity) =>
        Vector3.DistanceSquared(main.Position, targetPosition + meshOffset) < distanceProximity * distanceProximity;
}
