using System.Numerics;
using Engine;

namespace Korv;

/// <summary>
/// The scene view of one battle entity. The battle model keeps no position of its own: an entity's
/// position and facing are those of this view's main transform, and placing it goes through here.
/// This holds the binding to the entity, placement, the straight and ballistic moves, the arrival
/// test, the muzzles, counted hiding and the firing geometry that the model and its components
/// read; smooth walking, turret aiming, effect playback, the animator and the modifier visuals
/// come with the battle views work.
/// </summary>
public class EntityView : Behaviour
{
    private Transform? _mainTransform;
    private bool _playSpawnFx = true;
    private int _shooterIndex;
    private int _hideCounter;
    private bool _hidden;

    /// <summary>Per-template placement parameters.</summary>
    public sealed class TransformParameters
    {
        /// <summary>Radius of the random spread added to the mesh offset at spawn.</summary>
        public float randomOffsetMagnitude;

        /// <summary>Arrival distance of <see cref="ReachedPosition"/>.</summary>
        public float distanceProximity = 35f;

        /// <summary>Extra height of the ballistic control point.</summary>
        public float curveHeight = 200f;
    }

    public Entity? Owner { get; set; }

    /// <summary>The transform whose world position is the entity's position: the view's own root transform.</summary>
    public Transform MainTransform => _mainTransform ??= Transform;

    /// <summary>The model node that the tower placement rotation turns.</summary>
    public Transform? ModelTransform { get; set; }

    /// <summary>The anchor of the health bar, or null when the view has none.</summary>
    public Transform? HealthPoint { get; set; }

    /// <summary>The entity's constant displacement from the points it is steered to.</summary>
    public Vector3 MeshOffset { get; set; }

    public TransformParameters Parameters { get; set; } = new();

    /// <summary>The muzzle node projectiles start from; null when the template has none.</summary>
    public Transform? ShooterTransform { get; set; }

    /// <summary>Further muzzles that consecutive shots cycle through; null or empty when there are none.</summary>
    public List<Transform>? AdditionalShooters { get; set; }

    /// <summary>The point the turret last aimed at; projectiles look at it when they start.</summary>
    public Vector3? LastTargetPoint { get; set; }

    /// <summary>True after a <see cref="Hide"/> until the matching <see cref="Show"/>.</summary>
    public bool IsHidden => _hidden;

    public bool IsShown => !_hidden;

    public bool IsDisposed { get; private set; }

    /// <summary>Whether the spawn effects play when the entity appears.</summary>
    public bool PlaySpawnFx => _playSpawnFx;

    /// <summary>Binds a fresh view to its entity.</summary>
    public void SetOwner(Entity owner)
    {
        Owner = owner;
        IsDisposed = false;
    }

    /// <summary>First placement of the view, with the template's random spread.</summary>
    public void Spawn(Vector3 startPosition, bool playSpawnFx)
    {
        _playSpawnFx = playSpawnFx;
        float magnitude = Parameters.randomOffsetMagnitude;
        if (magnitude > 0f)
        {
            Vector2 spread = SharedRandom.InsideUnitCircle * magnitude;
            MeshOffset += new Vector3(spread.X, 0f, spread.Y);
        }
        Locate(startPosition);
    }

    /// <summary>Puts the view at the position plus its mesh offset.</summary>
    public void Locate(Vector3 position) => MainTransform.Position = position + MeshOffset;

    /// <summary>Turns the main transform towards the point plus the mesh offset, world up kept up.</summary>
    public void LookAt(Vector3 targetPoint) => ViewMotion.LookAt(MainTransform, targetPoint, MeshOffset);

    /// <summary>Faces the point and steps forward; a step that would pass the point ends exactly on it.</summary>
    public void MoveToPoint(Vector3 targetPoint, float moveSpeed, float deltaTime) =>
        ViewMotion.MoveToPoint(MainTransform, targetPoint, MeshOffset, moveSpeed, deltaTime);

    /// <summary>Steps straight towards the point without turning; a step that would pass it ends on it.</summary>
    public void MoveToPointWithoutRotation(Vector3 targetPoint, float moveSpeed, float deltaTime) =>
        ViewMotion.MoveToPointWithoutRotation(MainTransform, targetPoint, moveSpeed, deltaTime);

    /// <summary>Places the view on the quadratic curve from the start to the target at the point reached after <paramref name="time"/>.</summary>
    public void BallisticMoveToPoint(Vector3 startPoint, Vector3 curveControlPoint, Vector3 targetPoint, float moveSpeed, float time, bool lookAtPoint) =>
        ViewMotion.BallisticMoveToPoint(MainTransform, startPoint, curveControlPoint, targetPoint, MeshOffset, moveSpeed, time, lookAtPoint);

    /// <summary>True when the view is strictly within the arrival distance of the point plus the mesh offset (height counts).</summary>
    public bool ReachedPosition(Vector3 targetPosition) =>
        ViewMotion.ReachedPosition(MainTransform, targetPosition, MeshOffset, Parameters.distanceProximity);

    /// <summary>The upward offset of a ballistic curve's control point: the muzzle's height plus the curve height.</summary>
    public Vector3 GetCurveControlPoint()
    {
        Transform muzzle = ShooterTransform ?? MainTransform;
        return new Vector3(0f, MathF.Abs(muzzle.Position.Y) + Parameters.curveHeight, 0f);
    }

    /// <summary>The muzzle for the next shot: the further muzzles in turn when there are any, else the muzzle node.</summary>
    public Transform GetNextShooterTransform()
    {
        if (AdditionalShooters is not { Count: > 0 } muzzles)
        {
            return ShooterTransform ?? MainTransform;
        }
        if (_shooterIndex >= muzzles.Count)
        {
            _shooterIndex = 0;
        }
        Transform next = muzzles[_shooterIndex];
        _shooterIndex = (_shooterIndex + 1) % muzzles.Count;
        return next;
    }

    /// <summary>The muzzle of the next shot, without moving on.</summary>
    public Transform GetCurrentShooter() =>
        AdditionalShooters is { Count: > 0 } muzzles ? muzzles[_shooterIndex % muzzles.Count] : ShooterTransform ?? MainTransform;

    /// <summary>The facing of a placed tower: the model node's local yaw.</summary>
    public float GetRot() => ModelTransform?.LocalEulerAngles.Y ?? 0f;

    /// <summary>
    /// Whether the target lies within the cone of full opening <paramref name="angle"/> around the aim
    /// direction on the ground plane (the last aimed point, else the facing); 360 or more is everywhere.
    /// </summary>
    public bool InShooterCone(Entity target, float angle)
    {
        if (angle >= 360f)
        {
            return true;
        }
        Vector3 own = MainTransform.Position;
        Vector3 axis = LastTargetPoint is { } aimed ? aimed - own : MainTransform.Forward;
        Vector3 d = target.Position - own;
        return GroundAngle(axis, d) <= angle / 2f;
    }

    /// <summary>Whether the target lies in the strip of the given width that runs from the tower along its facing; the strip has no far end.</summary>
    public bool OnShootingCoridor(Entity target, float width, float range)
    {
        Vector3 s = MainTransform.Position;
        Vector3 t = target.Position;
        float half = width / 2f;
        float y = GetRot();
        if (y == 0f)
        {
            return t.Z >= s.Z && MathF.Abs(t.X - s.X) <= half;
        }
        if (y == 90f)
        {
            return t.X >= s.X && MathF.Abs(t.Z - s.Z) <= half;
        }
        if (y == 180f)
        {
            return t.Z <= s.Z && MathF.Abs(t.X - s.X) <= half;
        }
        return t.X <= s.X && MathF.Abs(t.Z - s.Z) <= half;
    }

    /// <summary>
    /// Plays the shooter's hit effect on a target. Effects come with the view's effect playback;
    /// until a template carries one there is nothing to play.
    /// </summary>
    public void PlayTargetHit(Entity target)
    {
    }

    /// <summary>Plays the shooter's hit effect at a point (a hit on the ground).</summary>
    public void PlayTargetHit(Vector3 point)
    {
    }

    /// <summary>Plays the splash effect at a point.</summary>
    public void PlaySplash(Vector3 point)
    {
    }

    /// <summary>
    /// Hides the view: its renderers are switched off. Unless <paramref name="notInc"/> the hide is
    /// counted and needs its own <see cref="Show"/>; an uncounted hide is undone by the next show
    /// that finds the count at 0.
    /// </summary>
    public void Hide(bool notInc)
    {
        if (!notInc)
        {
            _hideCounter++;
        }
        if (!_hidden)
        {
            SetRenderersEnabled(false);
        }
        _hidden = true;
    }

    public void Show()
    {
        if (_hideCounter == 1 || (_hideCounter == 0 && _hidden))
        {
            SetRenderersEnabled(true);
        }
        _hideCounter--;
        if (_hideCounter <= 0)
        {
            _hideCounter = 0;
            _hidden = false;
        }
    }

    private void SetRenderersEnabled(bool enabled)
    {
        foreach (Renderer renderer in SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            renderer.Enabled = enabled;
        }
    }

    private static float GroundAngle(Vector3 a, Vector3 b)
    {
        var u = new Vector2(a.X, a.Z);
        var v = new Vector2(b.X, b.Z);
        float lu = u.Length();
        float lv = v.Length();
        if (lu == 0f || lv == 0f)
        {
            return 0f;
        }
        float cos = Math.Clamp(Vector2.Dot(u, v) / (lu * lv), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    /// <summary>Turns the model about its own vertical axis; nothing without a model.</summary>
    public void RotateTower(float angle) => ModelTransform?.Rotate(new Vector3(0f, angle, 0f));

    /// <summary>Retires the view; the entity manager then leaves its scene object to its owner.</summary>
    public void Dispose() => IsDisposed = true;
}
