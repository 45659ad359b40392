namespace Korv;

/// <summary>How a projectile flies.</summary>
public enum BulletTypes
{
    Target = 0,
    Zone = 1,
    Direction = 2,
}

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

/// <summary>The design record of a projectile.</summary>
public class BulletEntitySettings
{
    public string? PrefabName;
    public EntityActiveModes ActiveModes;
    public float StartDuration;
    public float FlightDuration;
    public float HitDuration;
    public float Speed;
    public float StartSpeed;
    public float StartSpeedA;
    public ModifierGetter? DespawnRange;
    public EntityFilterSettings? FilterSettings;
    public float Range;
    public bool Stuck;
    public MoveTypes FlyType;
    public BulletTypes BulletType;
}

/// <summary>
/// A light projectile: not an entity, no stats or components; it reports its hits to the entity that
/// shot it. This holds what the entity manager drives (state, pause, clock and the state timing);
/// the start at the muzzle, the flight, the hits and the building by the entity builder come with the
/// projectile work.
/// </summary>
public class BulletEntity
{
    private BulletEntityState _state;
    private float _nextStateTime = float.MaxValue;

    public BulletEntity(string name, Entity? source, BulletEntitySettings settings, BulletEntityView? view)
    {
        Name = name;
        Source = source;
        Settings = settings;
        View = view;
    }

    public string Name { get; }
    public Entity? Source { get; private set; }
    public BulletEntityView? View { get; private set; }
    public BulletEntitySettings Settings { get; }
    public EntityActiveModes ActiveModes => Settings.ActiveModes;
    public EntityActiveModes CurrentActiveMode { get; set; }

    /// <summary>Seconds of unpaused updates since the projectile was built; never reset.</summary>
    public float Timer { get; private set; }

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

    /// <summary>In flight or hitting while the battle's mode has a bit the projectile's modes lack.</summary>
    public bool Paused =>
        CurrentActiveMode != EntityActiveModes.Normal
        && _state is BulletEntityState.Flight or BulletEntityState.Hit
        && (CurrentActiveMode & ~ActiveModes) != 0;

    public void Update(float deltaTime)
    {
        if (_state == BulletEntityState.PendingDestroy || Paused)
        {
            return;
        }
        Timer += deltaTime;
        // Every state ends at the first update whose clock exceeds its duration; one switch per update.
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
        View?.SetState(_state);
    }
}
