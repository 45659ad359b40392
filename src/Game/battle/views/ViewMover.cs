using System.Numerics;
using Engine;

namespace Korv;

/// <summary>
/// The movement of a view's main transform, shared by entity and projectile views. Every point a
/// caller steers to is taken plus the view's mesh offset, which is where the view stands when it has
/// arrived. A straight step that would pass that point lands on it. Arrival counts the whole last
/// step, not only where it ended: a step that passed through the arrival sphere has arrived, so a
/// fast view or a long frame neither stalls at the target nor swings around it. Views keep one in a
/// field (a value, so a copied view gets its own).
/// </summary>
public struct ViewMover
{
    private Vector3 _stepFrom;
    private Vector3 _stepTo;
    private bool _hasStep;

    /// <summary>Places the main transform at the point plus the offset; a placement is no step.</summary>
    public void Locate(Transform main, Vector3 offset, Vector3 position)
    {
        main.Position = position + offset;
        _hasStep = false;
    }

    /// <summary>Turns the main transform towards the point plus the offset (world up kept up).</summary>
    public static void LookAt(Transform main, Vector3 offset, Vector3 targetPoint) => Face(main, targetPoint + offset);

    /// <summary>Turns to the target plus offset and steps forward; a step longer than the way left lands on it.</summary>
    public void MoveToPoint(Transform main, Vector3 offset, Vector3 targetPoint, float moveSpeed, float deltaTime)
    {
        Vector3 goal = targetPoint + offset;
        Face(main, goal);
        Vector3 p = main.Position;
        Vector3 step = main.Forward * (moveSpeed * deltaTime);
        StepTo(main, p, step.LengthSquared() > Vector3.DistanceSquared(p, goal) ? goal : p + step);
    }

    /// <summary>Steps straight towards the target plus offset without turning, with the same landing rule.</summary>
    public void MoveToPointWithoutRotation(Transform main, Vector3 offset, Vector3 targetPoint, float moveSpeed, float deltaTime)
    {
        Vector3 goal = targetPoint + offset;
        Vector3 p = main.Position;
        Vector3 step = MathEx.NormalizeSafe(goal - p) * (moveSpeed * deltaTime);
        StepTo(main, p, step.LengthSquared() > Vector3.DistanceSquared(p, goal) ? goal : p + step);
    }

    /// <summary>
    /// Turns smoothly towards the target plus offset (twice as fast from <paramref name="fastSpeed"/>
    /// on), tilts the slope node and steps forward. It never lands on the target: arrival is the
    /// arrival test over the step.
    /// </summary>
    public void GoToPoint(Transform main, Vector3 offset, EntityView.TransformParameters parameters, float fastSpeed,
        Vector3 targetPoint, float moveSpeed, float deltaTime)
    {
        Vector3 d = targetPoint + offset - main.Position;
        if (d != Vector3.Zero)
        {
            float f = parameters.moveRotationSmoothness;
            float factor = moveSpeed >= fastSpeed ? MathF.Min(2f * f * deltaTime, 2f * f) : MathF.Min(f * deltaTime, f);
            main.Rotation = Rotations.Lerp(main.Rotation, Rotations.LookRotation(d, Vector3.UnitY), MathEx.Clamp01(factor));
        }
        if (parameters.slopeTransform is { } slope && parameters.slopePercent != 0f)
        {
            Quaternion toForward = Rotations.FromToRotation(main.Forward, Vector3.UnitZ);
            float e = Rotations.ToEuler(toForward).X;
            float m = e > 180f ? 360f - e : e;
            float s = toForward.X > 0f ? 1f : -1f;
            slope.LocalEulerAngles = new Vector3(s * m * parameters.slopePercent * 0.01f, 0f, 0f);
        }
        Vector3 p = main.Position;
        StepTo(main, p, p + main.Forward * (moveSpeed * deltaTime));
    }

    /// <summary>
    /// Places the view on the quadratic curve from <paramref name="startPoint"/> (where the view began,
    /// its offset included) through the control offset to the target plus offset, at the point for the
    /// elapsed time: the parameter runs at constant chord speed and stays just short of the end (0.9999).
    /// </summary>
    public void BallisticMoveToPoint(Transform main, Vector3 offset, Vector3 startPoint, Vector3 curveControlPoint, Vector3 targetPoint,
        float moveSpeed, float time, bool lookAtPoint)
    {
        Vector3 end = targetPoint + offset;
        Vector3 control = (startPoint + end) / 2f + curveControlPoint;
        float t = BallisticParameter(startPoint, end, moveSpeed, time);
        if (!(t < 1f))
        {
            return;
        }
        Vector3 p = new QuadBez(startPoint, end, control).Interp(t);
        if (lookAtPoint)
        {
            Face(main, p);
        }
        StepTo(main, main.Position, p);
    }

    /// <summary>The curve parameter after <paramref name="time"/> at <paramref name="moveSpeed"/> along the chord from start to end.</summary>
    public static float BallisticParameter(Vector3 start, Vector3 end, float moveSpeed, float time)
    {
        float distance = Vector3.Distance(end, start);
        return distance > moveSpeed * time ? moveSpeed * time / distance : 0.9999f;
    }

    /// <summary>
    /// Arrival at the target plus offset: the main position, or any point of the last step when the
    /// view still stands where that step ended, is closer than <paramref name="proximity"/> (strictly).
    /// </summary>
    public readonly bool ReachedPosition(Transform main, Vector3 offset, Vector3 targetPosition, float proximity)
    {
        Vector3 goal = targetPosition + offset;
        Vector3 at = main.Position;
        float r2 = proximity * proximity;
        if (!_hasStep || at != _stepTo)
        {
            return Vector3.DistanceSquared(at, goal) < r2;
        }
        return DistanceSquaredToSegment(goal, _stepFrom, _stepTo) < r2;
    }

    /// <summary>Forgets the last step (a view taken out of a pool starts without one).</summary>
    public void Forget() => _hasStep = false;

    private void StepTo(Transform main, Vector3 from, Vector3 to)
    {
        main.Position = to;
        _stepFrom = from;
        _stepTo = main.Position;
        _hasStep = true;
    }

    private static void Face(Transform main, Vector3 point)
    {
        Vector3 direction = point - main.Position;
        if (direction.LengthSquared() > 0f)
        {
            main.Rotation = Rotations.LookRotation(direction, Vector3.UnitY);
        }
    }

    private static float DistanceSquaredToSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float length2 = ab.LengthSquared();
        float t = length2 > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / length2, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(point, a + ab * t);
    }
}
