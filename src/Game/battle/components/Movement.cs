using System.Numerics;
using Engine;

namespace Korv;

/// <summary>The contract through which everything steers an entity: path following, projectiles, teleports, tornadoes.</summary>
public interface IMove
{
    /// <summary>The followed transform's current position when one is set, else the stored target position.</summary>
    Vector3 MoveTargetPosition { get; }

    /// <summary>The followed transform, or null.</summary>
    Transform? MoveTarget { get; }

    /// <summary>The current kind of motion; <see cref="MoveTypes.None"/> never moves.</summary>
    MoveTypes MoveType { get; set; }

    /// <summary>Returns to the settings' kind of motion.</summary>
    void SetDefaultMoveType();

    /// <summary>Sets the control point of a ballistic flight; the next moving update starts a new flight from where the entity is then.</summary>
    void SetCurveControlPoint(Vector3 point);

    /// <summary>Follows a transform.</summary>
    void SetMoveTarget(Transform moveTarget);

    /// <summary>Heads for a fixed position; a followed transform is dropped.</summary>
    void SetMoveTargetPosition(Vector3 moveTargetPosition);

    void RemoveMoveTarget();

    /// <summary>A target is set and the view stands at it.</summary>
    bool ReachedTarget { get; }

    bool ExistsMoveTarget { get; }

    /// <summary>Puts the entity on its target at once and reports the arrival; nothing without a target.</summary>
    void InstantMotion();
}

/// <summary>
/// Moves its entity towards one target at a time at the entity's move speed and tells the entity
/// once when it gets there. The view carries out each step on the entity's main transform.
/// </summary>
public class MoveComponent : EntityComponent<MoveComponentSettings>, IMove
{
    private Transform? _moveTarget;
    private Vector3 _moveTargetPosition;
    private Vector3? _startPosition;
    private Vector3 _curveControlPoint;
    private bool _targetChanged;
    private float _moveTime;

    public MoveComponent(MoveComponentSettings settings) : base(settings)
    {
        MoveType = settings.MoveType;
    }

    public MoveTypes MoveType { get; set; }

    public bool ExistsMoveTarget { get; private set; }

    public Transform? MoveTarget => _moveTarget;

    public Vector3 MoveTargetPosition
    {
        get
        {
            if (_moveTarget is { } target)
            {
                _moveTargetPosition = target.Position;
            }
            return _moveTargetPosition;
        }
    }

    public bool ReachedTarget => ExistsMoveTarget && Owner is { } owner && owner.View.ReachedPosition(MoveTargetPosition);

    public void SetDefaultMoveType() => MoveType = Settings.MoveType;

    public void SetCurveControlPoint(Vector3 point)
    {
        _curveControlPoint = point;
        _startPosition = null;
        // A new flight counts its own time: one that follows a walk does not start at its end.
        _moveTime = 0f;
    }

    public void SetMoveTarget(Transform moveTarget)
    {
        ArgumentNullException.ThrowIfNull(moveTarget);
        _moveTarget = moveTarget;
        _moveTargetPosition = moveTarget.Position;
        _targetChanged = true;
        ExistsMoveTarget = true;
    }

    public void SetMoveTargetPosition(Vector3 moveTargetPosition)
    {
        _moveTarget = null;
        _moveTargetPosition = moveTargetPosition;
        _targetChanged = true;
        ExistsMoveTarget = true;
    }

    public void RemoveMoveTarget()
    {
        _moveTarget = null;
        _targetChanged = true;
        ExistsMoveTarget = false;
    }

    public void InstantMotion()
    {
        if (!ExistsMoveTarget || Owner is not { } owner)
        {
            return;
        }
        Vector3 target = MoveTargetPosition;
        owner.View.LookAt(target);
        owner.View.Locate(target);
        _targetChanged = false;
        owner.OnReachedTarget();
    }

    protected override void OnStart()
    {
        if (MoveType != MoveTypes.None)
        {
            Owner!.Modifiers.Add(ModifierTypes.CanMove, 1f, ModifierGroups.None);
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        EntityModifiers stats = owner.Modifiers;
        if (owner.State != EntityStates.Alive || !stats.Moving || !ExistsMoveTarget)
        {
            return;
        }
        float speed = stats.MoveSpeed;
        if (!(speed > 0f))
        {
            return;
        }
        EntityView view = owner.View;
        _startPosition ??= owner.Position;
        Vector3 target = MoveTargetPosition;
        if (!view.ReachedPosition(target))
        {
            _moveTime += deltaTime;
            switch (MoveType)
            {
                case MoveTypes.Go:
                    view.GoToPoint(target, speed, deltaTime);
                    break;
                case MoveTypes.Move:
                    view.MoveToPoint(target, speed, deltaTime);
                    break;
                case MoveTypes.MoveWithoutRotation:
                    view.MoveToPointWithoutRotation(target, speed, deltaTime);
                    break;
                case MoveTypes.Ballistic:
                    view.BallisticMoveToPoint(_startPosition.Value, _curveControlPoint, target, speed, _moveTime, true);
                    break;
            }
        }
        else if (_targetChanged)
        {
            _targetChanged = false;
            owner.OnReachedTarget();
        }
    }
}
