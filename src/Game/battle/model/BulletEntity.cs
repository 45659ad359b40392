using System.Numerics;
using Engine;

namespace Korv;

/// <summary>Projectile states; the unions exist for the view, which shows effects per set of states.</summary>
[Flags]
public enum BulletEntityState
{
    None = 0,
    Start = 1,
    Flight = 2,
    Hit = 4,
    PendingDestroy = 8,
    StartFlight = Start | Flight,
    FlightHit = Flight | Hit,
    StartFlightHit = Start | Flight | Hit,
}

/// <summary>
/// A light projectile: not an entity, without stats, components or abilities of its own. It flies
/// from the shooter's muzzle to a target entity, a point on the ground or along a straight line and
/// reports its hits to the entity that shot it, whose on-hit components deal the damage. Every state
/// ends at the first update whose clock (counted from the start, never reset) exceeds that state's
/// duration. A projectile whose source is gone goes through its states but reports nothing.
/// </summary>
public class BulletEntity
{
    /// <summary>A target that moves further than this from the aimed point in one frame (a teleport) is given up.</summary>
    public const float TargetJumpDistance = 160f;

    private BulletEntityState _state;
    private Vector3 _startPosition;
    private Vector3 _curveControlPoint;
    private Vector3 _targetPosition;
    private HashSet<long>? _hitedEntities;
    private EntityFilter? _filter;
    private float _startspeed;
    private float _nextStateTime = float.MaxValue;
    private bool _canStuck;
    private float _flightTime;

    /// <summary>Projectiles the entity manager has removed, kept for the next shots so a battle's shots allocate nothing.</summary>
    private static readonly Stack<BulletEntity> s_pool = new();

    static BulletEntity() => Engine.World.RegisterStaticReset(s_pool.Clear);

    public BulletEntity(string name, Entity? source, BulletEntitySettings settings, BulletEntityView? view)
    {
        Name = name;
        Settings = settings;
        Init(source, view);
    }

    private void Init(Entity? source, BulletEntityView? view)
    {
        Source = source;
        View = view;
        _state = BulletEntityState.None;
        _startPosition = default;
        _curveControlPoint = default;
        _targetPosition = default;
        _startspeed = 0f;
        _nextStateTime = float.MaxValue;
        _canStuck = false;
        _flightTime = 0f;
        Timer = 0f;
        CurrentActiveMode = default;
        StartTransform = null;
        Target = null;
        TargetTransform = null;
        if (Settings.BulletType == BulletTypes.Direction)
        {
            (_hitedEntities ??= []).Clear();
            _filter = Settings.FilterSettings?.GetFilter();
        }
        else
        {
            _hitedEntities?.Clear();
            _filter = null;
        }
    }

    /// <summary>A projectile as new: one the entity manager has removed when there is one, else a new object.</summary>
    public static BulletEntity Rent(string name, Entity? source, BulletEntitySettings settings, BulletEntityView? view)
    {
        if (!s_pool.TryPop(out BulletEntity? bullet))
        {
            return new BulletEntity(name, source, settings, view);
        }
        bullet.Name = name;
        bullet.Settings = settings;
        bullet.Init(source, view);
        return bullet;
    }

    /// <summary>Takes back a projectile that has been removed from the battle; nothing may hold it any more.</summary>
    internal static void Return(BulletEntity bullet)
    {
        if (bullet._state == BulletEntityState.PendingDestroy && bullet.View is null)
        {
            s_pool.Push(bullet);
        }
    }

    /// <summary>The shooter name; passed as source name with every hit.</summary>
    public string Name { get; private set; }

    public Entity? Source { get; private set; }
    public BulletEntityView? View { get; private set; }
    public BulletEntitySettings Settings { get; private set; }
    public Transform? StartTransform { get; private set; }
    public Entity? Target { get; private set; }
    public Transform? TargetTransform { get; private set; }
    public EntityActiveModes ActiveModes => Settings.ActiveModes;
    public EntityActiveModes CurrentActiveMode { get; set; }

    /// <summary>Seconds of unpaused updates since the projectile was built; never reset.</summary>
    public float Timer { get; private set; }

    /// <summary>The point the projectile flies to.</summary>
    public Vector3 TargetPosition => _targetPosition;

    /// <summary>Writing a different state stores it and then times the new state.</summary>
    public BulletEntityState State
    {
        get => _state;
        set
        {
            if (_state == value)
            {
                return;
            }
            _state = value;
            OnStateChanged();
        }
    }

    /// <summary>In flight or hitting while the battle's mode has a bit the projectile's modes lack; a starting projectile is never paused.</summary>
    public bool Paused =>
        CurrentActiveMode != EntityActiveModes.Normal
        && _state is BulletEntityState.Flight or BulletEntityState.Hit
        && (CurrentActiveMode & ~ActiveModes) != 0;

    private bool SourceActive => Source is { State: not EntityStates.PendingDestroy };

    /// <summary>Activates the view on the muzzle and aims: at the target, at the target's point, or along a straight line of the despawn range.</summary>
    public void Start(Transform? startTransform, Entity? target, Transform? targetTransform)
    {
        BulletEntityView view = View!;
        view.SceneObject.SetActive(true);
        if (Settings.FlyType == MoveTypes.Ballistic && Source is { } shooter)
        {
            _curveControlPoint = shooter.View.GetCurveControlPoint();
        }
        StartTransform = startTransform;
        if (startTransform is not null)
        {
            view.Locate(startTransform.Position);
        }
        _startPosition = view.MainTransform.Position;
        switch (Settings.BulletType)
        {
            case BulletTypes.Target:
                Target = target;
                TargetTransform = targetTransform;
                if (targetTransform is not null)
                {
                    _targetPosition = targetTransform.Position;
                }
                break;
            case BulletTypes.Zone:
                if (targetTransform is not null)
                {
                    _targetPosition = targetTransform.Position;
                }
                break;
            case BulletTypes.Direction:
                _targetPosition = DirectionEnd(targetTransform);
                break;
        }
        State = BulletEntityState.Start;
        _startspeed = Settings.StartSpeed;
    }

    public void Update(float deltaTime)
    {
        if (_state == BulletEntityState.PendingDestroy || Paused)
        {
            return;
        }
        Timer += deltaTime;
        if (_nextStateTime < Timer)
        {
            switch (_state)
            {
                case BulletEntityState.Start:
                    State = BulletEntityState.Flight;
                    break;
                case BulletEntityState.Flight:
                case BulletEntityState.Hit:
                    State = BulletEntityState.PendingDestroy;
                    break;
            }
        }
        if (_state != BulletEntityState.PendingDestroy)
        {
            Move(deltaTime);
        }
    }

    /// <summary>Drops the source and the view; the entity manager then disposes the view and hands it back.</summary>
    public void OnDestroy()
    {
        Source = null;
        View = null;
    }

    private void OnStateChanged()
    {
        float duration = _state switch
        {
            BulletEntityState.Start => Settings.StartDuration,
            BulletEntityState.Flight => Settings.FlightDuration,
            BulletEntityState.Hit => Settings.HitDuration,
            _ => -1f,
        };
        _nextStateTime = duration < 0f ? float.MaxValue : duration;
        if (_state == BulletEntityState.Flight && View is { } view)
        {
            // The flight starts where the start phase left the projectile.
            _startPosition = view.MainTransform.Position;
        }
        View?.SetState(_state);
    }

    private void Move(float deltaTime)
    {
        if (View is not { } view)
        {
            return;
        }
        switch (_state)
        {
            case BulletEntityState.Start:
                MoveStart(view, deltaTime);
                break;
            case BulletEntityState.Flight:
                MoveFlight(view, deltaTime);
                break;
            case BulletEntityState.Hit:
                if (_canStuck && Settings.Stuck)
                {
                    if (Target is { State: not EntityStates.PendingDestroy } && TargetTransform is { } transform)
                    {
                        view.MainTransform.Position = transform.Position;
                    }
                    else
                    {
                        _canStuck = false;
                        DropTarget();
                    }
                }
                break;
        }
    }

    private void MoveStart(BulletEntityView view, float deltaTime)
    {
        if (StartTransform is { } muzzle)
        {
            if (Settings.StartSpeedA != 0f || Settings.StartSpeed != 0f)
            {
                view.MoveToPoint(muzzle.Position + new Vector3(0f, 1000f, 0f), _startspeed, deltaTime);
                _startspeed += Settings.StartSpeedA * deltaTime;
            }
            else
            {
                view.Locate(muzzle.Position);
            }
        }
        if (Target is { } target)
        {
            if (target.State == EntityStates.PendingDestroy)
            {
                DropTarget();
            }
            else if (TargetTransform is { } transform)
            {
                _targetPosition = transform.Position;
            }
        }
    }

    private void MoveFlight(BulletEntityView view, float deltaTime)
    {
        if (Target is { } target)
        {
            if (target.State == EntityStates.PendingDestroy)
            {
                DropTarget();
            }
            else if (TargetTransform is { } transform)
            {
                Vector3 position = transform.Position;
                if (Vector3.Distance(position, _targetPosition) > TargetJumpDistance)
                {
                    // The target jumped away: fly on to the last point and report a hit there.
                    DropTarget();
                }
                else
                {
                    _targetPosition = position;
                }
            }
        }
        if (view.ReachedPosition(_targetPosition))
        {
            Arrive(view);
            return;
        }
        FlightStep(view, deltaTime);
        if (Settings.BulletType == BulletTypes.Direction)
        {
            HitAround(view);
        }
    }

    private void FlightStep(BulletEntityView view, float deltaTime)
    {
        _flightTime += deltaTime;
        switch (Settings.FlyType)
        {
            // Projectiles do not walk: a record that names walking flies straight like a plain move.
            case MoveTypes.Move:
            case MoveTypes.Go:
                view.MoveToPoint(_targetPosition, Settings.Speed, deltaTime);
                break;
            case MoveTypes.Ballistic:
                view.BallisticMoveToPoint(_startPosition, _curveControlPoint, _targetPosition, Settings.Speed, _flightTime, true);
                break;
            case MoveTypes.MoveWithoutRotation:
                view.MoveToPointWithoutRotation(_targetPosition, Settings.Speed, deltaTime);
                break;
        }
    }

    private void Arrive(BulletEntityView view)
    {
        if (Settings.BulletType != BulletTypes.Direction)
        {
            if (Target is { State: EntityStates.PendingDestroy })
            {
                Target = null;
            }
            view.Locate(_targetPosition);
            if (Target is { } target)
            {
                if (TargetTransform is { } transform)
                {
                    if (SourceActive)
                    {
                        Source!.View.PlayTargetHit(target);
                        Source.OnTargetHit(target, transform.Position, Name);
                    }
                    if (Settings.Stuck)
                    {
                        _canStuck = true;
                        view.MainTransform.Position = transform.Position;
                    }
                }
            }
            else if (SourceActive)
            {
                Source!.View.PlayTargetHit(_targetPosition);
                Source.OnTargetHit(null, _targetPosition, Name);
            }
        }
        State = BulletEntityState.Hit;
    }

    /// <summary>Every entity within the hit radius that the filter admits is hit once, in the order of the radius query.</summary>
    private void HitAround(BulletEntityView view)
    {
        if (!SourceActive || Source!.Battle?.EntityManager is not { } manager)
        {
            return;
        }
        Entity source = Source!;
        foreach (Entity entity in manager.GetEntitiesInRadius(source, view.MainTransform.Position, Settings.Range, _filter))
        {
            if (!_hitedEntities!.Add(entity.Id))
            {
                continue;
            }
            if (SourceActive)
            {
                source.View.PlayTargetHit(entity);
                source.OnTargetHit(entity, entity.Position, Name);
            }
        }
    }

    /// <summary>
    /// The end of a straight-line flight: from the start, at the target's height, horizontally
    /// towards the target, as long as the despawn range read on the shooter's stats.
    /// </summary>
    private Vector3 DirectionEnd(Transform? targetTransform)
    {
        if (targetTransform is null)
        {
            return _startPosition;
        }
        Vector3 aim = targetTransform.Position;
        var level = new Vector3(_startPosition.X, aim.Y, _startPosition.Z);
        Vector3 direction = aim - level;
        if (direction == Vector3.Zero)
        {
            return level;
        }
        float length = Source is { } source && Settings.DespawnRange is { } range ? range.GetValue(source.Modifiers) : 0f;
        return level + Vector3.Normalize(direction) * length;
    }

    private void DropTarget()
    {
        Target = null;
        TargetTransform = null;
    }
}
