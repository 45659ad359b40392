using System.Numerics;
using Engine;

namespace Korv;

// Turret aiming and firing geometry: the view turns its yaw and pitch nodes onto the target and
// tells the shooter when it is aimed, so a shot waits until the turret has turned.
public partial class EntityView
{
    /// <summary>Yaw error above which the yaw turns by a fixed step per call.</summary>
    private const float FixedStepAngle = 90f;

    /// <summary>The pitch moves only while the yaw error is below this.</summary>
    private const float PitchGateAngle = 45f;

    private const float PitchAimRate = 25f;
    private const float RadToDegReversed = -57.29578f;
    private const float PitchReturnRate = 100f;
    private const float YawReturnRate = 200f;

    /// <summary>
    /// Turns the turret towards the point and answers whether it was aimed before this call turned it
    /// (the yaw error, the shorter way between the two yaw angles, below the template's threshold).
    /// The pitch follows only while the yaw error is below 45 degrees.
    /// </summary>
    public bool AimAtTarget(Vector3 targetPoint, bool ballistic, float deltaTime)
    {
        Transform? yaw = RotateY;
        if (yaw is null)
        {
            LastTargetPoint = targetPoint;
            return true;
        }
        TransformParameters p = Parameters;
        Vector3 v = targetPoint - yaw.Position;
        v.Y = 0f;
        float a = Rotations.ToEuler(Rotations.LookRotation(v, yaw.Up)).Y;
        Quaternion target = Rotations.Euler(p.RotateYBase.X, p.RotateYBase.Y + a, p.RotateYBase.Z);
        float error = YawError(yaw.Rotation, target);
        bool aimed = error < p.waitForRotationAngle;

        yaw.Rotation = error > FixedStepAngle
            ? Rotations.RotateTowards(yaw.Rotation, target, p.headRotateSpeed)
            : Rotations.Slerp(yaw.Rotation, target, p.headRotateSpeed * deltaTime);

        Vector3 aimPoint = targetPoint;
        if (RotateX is { } pitch)
        {
            Vector3 muzzle = ShooterTransform?.Position ?? pitch.Position;
            if (ballistic)
            {
                aimPoint = (muzzle + targetPoint) / 2f + GetCurveControlPoint();
            }
            if (error < PitchGateAngle)
            {
                Quaternion parent = pitch.Parent?.Rotation ?? Quaternion.Identity;
                Vector3 d = Vector3.Transform(aimPoint - muzzle, Quaternion.Conjugate(parent));
                float wanted = MathF.Atan2(d.Z, -d.Y) * RadToDegReversed;
                _prevXAngle = MathEx.MoveTowardsAngle(_prevXAngle, wanted, PitchAimRate * deltaTime);
                pitch.LocalRotation = _rotateXDefault * Rotations.AngleAxis(_prevXAngle, Vector3.UnitX);
                if (Vector3.Dot(pitch.Forward, yaw.Forward) < 0f)
                {
                    _prevXAngle = 0f;
                    pitch.LocalRotation = _rotateXDefault;
                }
            }
        }
        LastTargetPoint = aimPoint;
        return aimed;
    }

    /// <summary>How far apart two yaw angles are the shorter way round, in [0, 180]: 350 against 10 is 20.</summary>
    internal static float YawError(Quaternion current, Quaternion target)
    {
        float d = MathF.Abs(Rotations.ToEuler(current).Y - Rotations.ToEuler(target).Y) % 360f;
        return d > 180f ? 360f - d : d;
    }

    /// <summary>Whether the yaw already points at the target (unflattened), without turning anything.</summary>
    public bool IsAimedAtTarget(Vector3 targetPoint)
    {
        if (RotateY is not { } yaw)
        {
            return true;
        }
        float a = Rotations.ToEuler(Rotations.LookRotation(targetPoint - yaw.Position, yaw.Up)).Y;
        Quaternion target = Rotations.Euler(-90f, a, 0f);
        return YawError(yaw.Rotation, target) < Parameters.waitForRotationAngle;
    }

    /// <summary>Turns the model about its own z axis by −angle (a quarter turn per rotate order of the player).</summary>
    public void RotateTower(float angle)
    {
        if (ModelTransform is { } model)
        {
            model.Rotation = model.Rotation * Rotations.Euler(0f, 0f, -angle);
        }
    }

    /// <summary>
    /// The model node's local yaw, which the corridor test and the shooter effect compare with 0, 90
    /// and 180. It is read to a thousandth of a degree, so quarter turns made of floating-point
    /// rotations compare equal to their exact angles.
    /// </summary>
    public float GetRot() => ModelTransform is { } model ? Snap(model.LocalEulerAngles.Y) : 0f;

    private static float Snap(float degrees)
    {
        float r = MathF.Round(degrees, 3);
        return r >= 360f ? 0f : r;
    }

    /// <summary>Whether the target lies within a cone of the full opening <paramref name="angle"/> around the last aim (or the facing).</summary>
    public bool InShooterCone(Entity target, float angle)
    {
        if (angle >= 360f)
        {
            return true;
        }
        Vector3 own = MainTransform.Position;
        Vector3 axis = LastTargetPoint is { } last ? last - own : MainTransform.Forward;
        Vector3 d = target.View.MainTransform.Position - own;
        return Rotations.Angle(new Vector3(axis.X, 0f, axis.Z), new Vector3(d.X, 0f, d.Z)) <= angle / 2f;
    }

    /// <summary>Whether the target lies within the opening around the yaw node's fixed direction (forward, right, back, or left).</summary>
    public bool OnShootingLine(Entity target, float angle)
    {
        if (angle >= 360f)
        {
            return true;
        }
        float z = RotateY is { } yaw ? Snap(yaw.LocalEulerAngles.Z) : 0f;
        Vector3 axis = z switch
        {
            0f => Vector3.UnitZ,
            90f => Vector3.UnitX,
            180f => -Vector3.UnitZ,
            _ => -Vector3.UnitX,
        };
        Vector3 d = target.View.MainTransform.Position - MainTransform.Position;
        return Rotations.Angle(axis, new Vector3(d.X, 0f, d.Z)) <= angle / 2f;
    }

    /// <summary>Whether the target lies in the strip of <paramref name="width"/> that starts at the tower along its facing; the strip has no far end.</summary>
    public bool OnShootingCoridor(Entity target, float width, float range)
    {
        Vector3 s = MainTransform.Position;
        Vector3 t = target.View.MainTransform.Position;
        float half = width / 2f;
        return GetRot() switch
        {
            0f => t.Z >= s.Z && MathF.Abs(t.X - s.X) <= half,
            90f => t.X >= s.X && MathF.Abs(t.Z - s.Z) <= half,
            180f => t.Z <= s.Z && MathF.Abs(t.X - s.X) <= half,
            _ => t.X <= s.X && MathF.Abs(t.Z - s.Z) <= half,
        };
    }

    /// <summary>The muzzle of the next shot: the further muzzles in turn, else the muzzle node.</summary>
    public Transform? GetNextShooterTransform()
    {
        if (AdditionalShooters is not { Length: > 0 } muzzles)
        {
            return ShooterTransform;
        }
        Transform next = muzzles[_shooterIndex];
        _shooterIndex = (_shooterIndex + 1) % muzzles.Length;
        return next;
    }

    /// <summary>The muzzle the next shot would use, without moving on.</summary>
    public Transform? GetCurrentShooter() =>
        AdditionalShooters is { Length: > 0 } muzzles ? muzzles[_shooterIndex] : ShooterTransform;

    /// <summary>Idle turrets turn back to their rest rotations.</summary>
    private void ReturnToRest(float dt, Entity owner)
    {
        bool aiming = owner.Modifiers.Aiming;
        if (RotateX is not { } pitch || pitch.LocalRotation == _rotateXDefault)
        {
            _prevXAngle = 0f;
        }
        else if (!aiming && (_animator is null || _animator.CurrentAnimatorState == EntityViewAnimatorStates.Idle))
        {
            pitch.LocalRotation = Rotations.RotateTowards(pitch.LocalRotation, _rotateXDefault, PitchReturnRate * dt);
        }
        if (Parameters.RotateYToDefault && RotateY is { } yaw && yaw.LocalRotation != _rotateYDefault && !aiming)
        {
            yaw.LocalRotation = Rotations.RotateTowards(yaw.LocalRotation, _rotateYDefault, YawReturnRate * dt);
        }
    }
}
