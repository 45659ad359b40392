namespace Korv;

/// <summary>
/// Walks its entity through Spawn → Alive → Dead or Despawn → PendingDestroy (and Cinematic →
/// Alive) on timers; it is what removes dead and despawned entities from a battle. A state set by
/// another component is adopted on the next update and timed from then.
/// </summary>
public class StateSwitcherComponent : EntityComponent<StateSwitcherSettings>
{
    public float CinematicDuration;
    public float SpawnDuration;
    public float AliveDuration;
    public float DeadDuration;
    public float DespawnDuration;

    private EntityStates _currentState;
    private float _nextStateTime;
    private float _currentLiveTime;
    private Modifier? _antiStealth;
    private Modifier? _antiUnderground;

    public StateSwitcherComponent(StateSwitcherSettings settings) : base(settings)
    {
        CinematicDuration = settings.CinematicDuration;
        SpawnDuration = settings.SpawnDuration;
        AliveDuration = settings.AliveDuration;
        DeadDuration = settings.DeadDuration;
        DespawnDuration = settings.DespawnDuration;
    }

    /// <summary>The component time at which the current state ends by time; <see cref="float.MaxValue"/> when it has no end.</summary>
    public float NextStateTime => _nextStateTime;

    /// <summary>The time at which the dead state ends; −1 in every other state.</summary>
    public float DestroyTime { get; private set; } = -1f;

    protected override void OnStart()
    {
        _currentState = EntityStates.Spawn;
        Owner!.State = EntityStates.Spawn;
        _nextStateTime = GetNextStateTime(EntityStates.Spawn);
        LogState();
    }

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        if (_currentState == EntityStates.Alive && Settings.LiveTime is { } liveTime)
        {
            // A change of the live-time stat moves the end of the alive time by the difference.
            float value = liveTime.GetValue(owner.Modifiers);
            if (value != _currentLiveTime)
            {
                _nextStateTime += value - _currentLiveTime;
                _currentLiveTime = value;
            }
        }
        if (owner.State != _currentState)
        {
            _currentState = owner.State;
            _nextStateTime = GetNextStateTime(_currentState);
            LogState();
        }
        if (_nextStateTime < Timer)
        {
            _currentState = NextState(_currentState);
            _nextStateTime = GetNextStateTime(_currentState);
            owner.State = _currentState;
            LogState();
        }
    }

    protected override void OnStateChanged(EntityStates prevState)
    {
        Entity owner = Owner!;
        if (owner.State == EntityStates.Cinematic)
        {
            _antiStealth ??= owner.Modifiers.Add(ModifierTypes.AntiStealth, 1f, ModifierGroups.None);
            _antiUnderground ??= owner.Modifiers.Add(ModifierTypes.Underground, -1f, ModifierGroups.None);
        }
        else if (prevState == EntityStates.Cinematic)
        {
            RemoveHeld(ref _antiStealth);
            RemoveHeld(ref _antiUnderground);
        }
    }

    /// <summary>When the state ends by time: the component's clock plus the state's duration, or never.</summary>
    public float GetNextStateTime(EntityStates state)
    {
        float duration;
        switch (state)
        {
            case EntityStates.Spawn:
                duration = SpawnDuration;
                break;
            case EntityStates.Alive:
                duration = Settings.LiveTime is { } liveTime ? liveTime.GetValue(Owner!.Modifiers) : AliveDuration;
                _currentLiveTime = duration;
                break;
            case EntityStates.Dead:
                duration = Settings.DeadAnimationDuration is { } fast && Owner!.Modifiers.FastDead ? fast : DeadDuration;
                break;
            case EntityStates.Despawn:
                duration = DespawnDuration;
                break;
            case EntityStates.Cinematic:
                duration = CinematicDuration;
                break;
            default:
                duration = -1f;
                break;
        }
        float next = duration < 0f ? float.MaxValue : Timer + duration;
        DestroyTime = state == EntityStates.Dead ? next : -1f;
        return next;
    }

    public EntityStates NextState(EntityStates state) => state switch
    {
        EntityStates.Spawn or EntityStates.Cinematic => EntityStates.Alive,
        EntityStates.Alive => Settings.DeadAfterAlive ? EntityStates.Dead : EntityStates.Despawn,
        EntityStates.Dead or EntityStates.Despawn or EntityStates.PendingDestroy => EntityStates.PendingDestroy,
        _ => state,
    };

    /// <summary>Sets the owner's state and times it as the state's duration says.</summary>
    public void SetState(EntityStates state)
    {
        Owner!.State = state;
        _currentState = state;
        _nextStateTime = GetNextStateTime(state);
        LogState();
    }

    /// <summary>Sets the owner's state, ending it after <paramref name="duration"/> seconds (never when negative).</summary>
    public void SetState(EntityStates state, float duration)
    {
        Owner!.State = state;
        _currentState = state;
        GetNextStateTime(state);
        _nextStateTime = duration < 0f ? float.MaxValue : Timer + duration;
        if (state == EntityStates.Dead)
        {
            DestroyTime = _nextStateTime;
        }
        LogState();
    }

    private void LogState()
    {
        if (CombatLogger.Enabled)
        {
            CombatLogger.PutEntityState(Owner!, _nextStateTime - Timer);
        }
    }

    private void RemoveHeld(ref Modifier? modifier)
    {
        if (modifier is not null)
        {
            Owner!.Modifiers.Remove(modifier);
            modifier = null;
        }
    }
}
