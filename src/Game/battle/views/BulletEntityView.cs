using System.Numerics;
using Engine;

namespace Korv;

/// <summary>
/// The scene view of a projectile; its main transform is the projectile's position. The projectile
/// places, turns and moves it every frame and asks it whether it has arrived. This holds the
/// motion, the arrival test, the disposal and the state hand-over; the per-state trails, renderers
/// and particles and the reuse of pooled views come with the battle views work.
/// </summary>
public class BulletEntityView : Behaviour
{
    private Transform? _mainTransform;

    public Transform MainTransform => _mainTransform ??= Transform;

    /// <summary>Added to the points given to <see cref="Locate"/>, <see cref="LookAt"/>, <see cref="ReachedPosition"/> and to the ballistic target.</summary>
    public Vector3 MeshOffset { get; set; }

    /// <summary>Arrival distance of <see cref="ReachedPosition"/>.</summary>
    public float DistanceProximity { get; set; } = 35f;

    public bool IsDisposed { get; private set; }

    /// <summary>The last state the projectile told its view.</summary>
    public BulletEntityState State { get; private set; }

    public void SetState(BulletEntityState state) => State = state;

    public void Locate(Vector3 position) => MainTransform.Position = position + MeshOffset;

    public void LookAt(Vector3 targetPoint) => ViewMotion.LookAt(MainTransform, targetPoint, MeshOffset);

    public void MoveToPoint(Vector3 targetPoint, float moveSpeed, float deltaTime) =>
        ViewMotion.MoveToPoint(MainTransform, targetPoint, MeshOffset, moveSpeed, deltaTime);

    public void MoveToPointWithoutRotation(Vector3 targetPoint, float moveSpeed, float deltaTime) =>
        ViewMotion.MoveToPointWithoutRotation(MainTransform, targetPoint, moveSpeed, deltaTime);

    public void BallisticMoveToPoint(Vector3 startPoint, Vector3 curveControlPoint, Vector3 targetPoint, float moveSpeed, float time, bool lookAtPoint) =>
        ViewMotion.BallisticMoveToPoint(MainTransform, startPoint, curveControlPoint, targetPoint, MeshOffset, moveSpeed, time, lookAtPoint);

    /// <summary>Projectiles do not walk.</summary>
    public void GoToPoint(Vector3 targetPoint, float moveSpeed, float deltaTime) =>
        throw new NotImplementedException("Projectile views do not walk");

    public bool ReachedPosition(Vector3 targetPosition) =>
        ViewMotion.ReachedPosition(MainTransform, targetPosition, MeshOffset, DistanceProximity);

    public void Dispose()
    {
        if (!IsDisposed)
        {
            IsDisposed = true;
        }
    }
}
