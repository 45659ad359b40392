/*
 * Chooses and starts the animation clips of one entity's view, following the entity's state and
 * stats. A step method, meant to run once per frame, handles pausing first, then a clip waiting
 * for its delay, then the entity's state; a living entity is examined on each unpaused step, and
 * other states start a clip only when they are entered. Selecting a state looks up a clip and sets
 * its speed, and playing builds on that by starting the clip at once or leaving it for a later
 * step. Callers can also play a state directly, and the step method then works from the state they
 * left behind. After death the same step turns and sinks the view's main transform, keeping the
 * old rotation and position so that a revived body can be put back.
 */
using System.Numerics;
using Engine;

namespace Korv;

/// <summary>The animator values of a view template; the defaults apply where a template sets nothing.</summary>
public sealed class EntityViewAnimatorParameters
{
    /// <summary>The clip player whose clips are named by <see cref="AnimationNames"/>.</summary>
    public Engine.Animation? animation;

    /// <summary>Move speed at which the run clip plays at speed 1 (0 or less: always speed 1).</summary>
    public float runSpeed;

    /// <summary>Move speed at which the walk clip plays at speed 1 (0 or less: always speed 1).</summary>
    public float walkSpeed;

    /// <summary>Where between walk and run speed the run clip takes over.</summary>
    public float switchProportion = 0.5f;

    /// <summary>
    /// When set, a dead body is turned once about the Y axis, and its earlier rotation comes back
    /// when the entity is in the spawn or alive state again.
    /// </summary>
    public bool RandomRotateOnDead;

    /// <summary>Seconds after death before the body sinks (0: no sinking).</summary>
    public float SinkingTimeAfterDead;

    /// <summary>Seconds before an idle clip starts.</summary>
    public float delayAnimation = 3f;
}

/// <summary>The clip names the animator plays.</summary>
public static class AnimationNames
{
    public const string Default = "default";
    public const string None = "none";
    public const string Run = "run";
    public const string Walk = "walk";
    public const string Death = "death";
    public const string Stun = "stun";
    public const string Fall = "fall";
    public const string Spawn = "spawn";
    public const string Cinematic = "cinematic";
    public const string Despawn = "despawn";
    public const string Shoot = "shoot";
    public const string Idle = "idle";
    public const string Idle1 = "idle1";
    public const string Idle2 = "idle2";
    public const string TowerRotation = "rotate";
    public const string Cast = "cast";
    /// <summary>
    /// Tried for the cast state only when the player has no clip named by Cast.
    /// </summary>
    public const string Cast2 = "_walk";
}

/// <summary>
/// Update enters most of these from the entity's state and stats, but Shoot, Cast and Fall begin
/// only when a caller asks for them; Update merely replays a Cast that is already running.
/// </summary>
public enum EntityViewAnimatorStates
{
    None = 0,
    Idle = 1,
    Move = 2,
    Death = 3,
    Stun = 4,
    Fall = 5,
    Spawn = 6,
    Despawn = 7,
    Shoot = 8,
    Cast = 9,
    Cinematic = 10,
}

/// <summary>
/// Plays a view's clips from its entity's state and stats: spawn, idle, walk or run at speeds matched
/// to the move speed, shoot at the fire rate, cast, stun, death, despawn and cinematic. A dying body
/// may turn by a random yaw and sink into the ground.
/// </summary>
public sealed class EntityViewAnimator
{
    /// <summary>
    /// Largest turn in degrees to either side. Being an int, it makes the random yaw a whole number
    /// of degrees.
    /// </summary>
    public const int DEAD_ROTATE_DIFF_ANGLE = 90;

    private EntityViewAnimatorParameters? _parameters;
    private Entity? _owner;
    private Dictionary<string, AnimationState>? _animationStates;
    private readonly List<string> _idleAnimationNames = [];
    /// <summary>
    /// Seconds left before the waiting clip starts; it has meaning only while _waitAnimationName is
    /// set.
    /// </summary>
    private float _wait;
    private string? _waitAnimationName;
    /// <summary>
    /// The selected clip, which may still be waiting for its delay or may have ended, so it does
    /// not prove that anything is playing.
    /// </summary>
    private AnimationState? _currentAnimation;
    /// <summary>
    /// Move speed for which the move or cast clip was last chosen; -1 forces a new choice on the
    /// next moving step.
    /// </summary>
    private float _currentMoveSpeed;
    /// <summary>
    /// The entity state handled last; a difference from the owner's state is what makes Update
    /// start a new clip.
    /// </summary>
    private EntityStates _currentEntityState = EntityStates.None;
    private bool _paused;
    private AnimationState? _pausedAnimation;
    private float _pausedAnimationTime;
    /// <summary>
    /// Rotation before the death turn. A value here also means that the turn has been made, which
    /// keeps it from being repeated on each step.
    /// </summary>
    private Vector3? _beforDeadRotation;
    /// <summary>
    /// Null while no countdown runs, positive while the body still lies on the ground, and zero or
    /// negative once sinking has begun.
    /// </summary>
    private float? _sinkingDelay;
    private Vector3? _beforSinkPos;
    /// <summary>
    /// True when the next move clip should start at a random time; set again whenever the entity
    /// stands still.
    /// </summary>
    private bool _randomizeMoveAnim = true;

    /// <summary>
    /// Reads the player's clips once, so clips added to it later are not found. Without a player
    /// the table stays empty and Update does nothing.
    /// </summary>
    public EntityViewAnimator(Entity owner, EntityViewAnimatorParameters parameters)
    {
        _owner = owner;
        _parameters = parameters;
        _animationStates = new Dictionary<string, AnimationState>(StringComparer.Ordinal);
        if (parameters.animation is { } animation)
        {
            foreach (AnimationState state in animation.States)
            {
                _animationStates[state.Name] = state;
                if (state.Name is AnimationNames.Idle or AnimationNames.Idle1 or AnimationNames.Idle2)
                {
                    _idleAnimationNames.Add(state.Name);
                }
            }
        }
    }

    public EntityViewAnimatorStates CurrentAnimatorState { get; private set; } = EntityViewAnimatorStates.None;

    /// <summary>The clip chosen for the current state, or null.</summary>
    public AnimationState? CurrentAnimation => _currentAnimation;

    /// <summary>The clip waiting for its delay, or null.</summary>
    public string? WaitingAnimationName => _waitAnimationName;

    private Engine.Animation? Component => _parameters?.animation;

    /// <summary>
    /// Names are compared ordinally, so case matters. Gives null for an unknown clip and after
    /// Dispose.
    /// </summary>
    public AnimationState? GetAnimationState(string name) =>
        _animationStates is not null && _animationStates.TryGetValue(name, out AnimationState? s) ? s : null;

    public bool ContainsAnimation(string animationName) => _animationStates?.ContainsKey(animationName) ?? false;

    /// <summary>A name drawn uniformly from the idle clips the player has, or the empty name.</summary>
    public string GetIdleAnimationName() =>
        _idleAnimationNames.Count == 0 ? "" : _idleAnimationNames[SharedRandom.Range(0, _idleAnimationNames.Count)];

    /// <summary>Run above the threshold between walk and run speed, walk at or below it; the speed is matched to the move speed.</summary>
    public AnimationState? GetMoveAnimation(float moveSpeed)
    {
        EntityViewAnimatorParameters p = _parameters!;
        AnimationState? run = GetAnimationState(AnimationNames.Run);
        AnimationState? walk = GetAnimationState(AnimationNames.Walk);
        float r = p.runSpeed, w = p.walkSpeed;
        // An unset reference speed is replaced by the move speed itself, which makes the ratio
        // below 1.
        float runReference = r > 0f ? r : moveSpeed;
        float walkReference = w > 0f ? w : moveSpeed;
        // With walk speed 2, run speed 6 and proportion 0.5 the threshold is 4: a move speed of 5
        // runs at 5/6, while 4 walks at 2. Unset speeds enter as they are, so with both at 0 any
        // positive move speed picks the run clip.
        float threshold = w + (r - w) * p.switchProportion;
        AnimationState? chosen;
        float speed;
        if (moveSpeed > threshold)
        {
            (chosen, speed) = run is not null ? (run, moveSpeed / runReference) : (walk, moveSpeed / walkReference);
        }
        else
        {
            (chosen, speed) = walk is not null ? (walk, moveSpeed / walkReference) : (run, moveSpeed / runReference);
        }
        if (chosen is not null)
        {
            // A move speed of 0 with no reference speed gives 0/0, which is not finite, so the
            // clip falls back to speed 1.
            chosen.Speed = float.IsFinite(speed) ? speed : 1f;
        }
        return chosen;
    }

    /// <summary>
    /// Returns null when neither cast clip exists; SetAnimatorState then turns to the move clip.
    /// With walk speed 2 and move speed 3 the cast plays at 1.5.
    /// </summary>
    public AnimationState? GetCastAnimation(float moveSpeed)
    {
        AnimationState? cast = GetAnimationState(AnimationNames.Cast) ?? GetAnimationState(AnimationNames.Cast2);
        if (cast is not null)
        {
            float w = _parameters!.walkSpeed;
            cast.Speed = w > 0f ? moveSpeed / w : 1f;
        }
        return cast;
    }

    /// <summary>The shoot clip, sped up to last a little less than the time between shots when it is longer.</summary>
    public AnimationState? GetShootAnimation(float fireRate)
    {
        AnimationState? shoot = GetAnimationState(AnimationNames.Shoot);
        if (shoot is not null)
        {
            // The clip object is reused between shots, so a speed left from an earlier fire rate
            // must be cleared first.
            shoot.Speed = 1f;
            float length = shoot.Length;
            // At 2 shots per second the interval is 0.5 s. A clip of 0.8 s is longer, so its speed
            // becomes 2.1 * 0.8 = 1.68 and it lasts about 0.48 s. A fire rate of 0 gives an
            // infinite interval, and the speed stays 1.
            if (length >= 1f / fireRate)
            {
                shoot.Speed = (fireRate + 0.1f) * length;
            }
        }
        return shoot;
    }

    /// <summary>Selects the state's clip without starting it.</summary>
    public void SetAnimatorState(EntityViewAnimatorStates newAnimatorState)
    {
        CurrentAnimatorState = newAnimatorState;
        EntityModifiers? stats = _owner?.Modifiers;
        switch (newAnimatorState)
        {
            case EntityViewAnimatorStates.None:
                _currentAnimation = GetAnimationState(AnimationNames.None);
                break;
            case EntityViewAnimatorStates.Death:
                _currentAnimation = GetAnimationState(AnimationNames.Death);
                break;
            case EntityViewAnimatorStates.Stun:
                _currentAnimation = GetAnimationState(AnimationNames.Stun);
                break;
            case EntityViewAnimatorStates.Fall:
                _currentAnimation = GetAnimationState(AnimationNames.Fall);
                break;
            case EntityViewAnimatorStates.Spawn:
                _currentAnimation = GetAnimationState(AnimationNames.Spawn);
                break;
            case EntityViewAnimatorStates.Despawn:
                _currentAnimation = GetAnimationState(AnimationNames.Despawn);
                break;
            case EntityViewAnimatorStates.Cinematic:
                _currentAnimation = GetAnimationState(AnimationNames.Cinematic);
                break;
            case EntityViewAnimatorStates.Idle:
                // Drawn anew on each selection, so repeated idling can vary between the clips.
                string idle = GetIdleAnimationName();
                _currentAnimation = idle.Length == 0 ? null : GetAnimationState(idle);
                break;
            case EntityViewAnimatorStates.Move:
                _currentAnimation = GetMoveAnimation(stats?.MoveSpeed ?? 0f);
                break;
            case EntityViewAnimatorStates.Shoot:
                _currentAnimation = GetShootAnimation(stats?.FireRate ?? 0f);
                break;
            case EntityViewAnimatorStates.Cast:
                _currentAnimation = GetCastAnimation(stats?.MoveSpeed ?? 0f);
                if (_currentAnimation is null)
                {
                    _currentAnimation = GetMoveAnimation(stats?.MoveSpeed ?? 0f);
                    // Recording Move instead of Cast keeps AliveStep from waiting for the end of a
                    // cast clip that does not exist.
                    CurrentAnimatorState = EntityViewAnimatorStates.Move;
                }
                break;
            default:
                _currentAnimation = null;
                break;
        }
    }

    /// <summary>Selects the state's clip and starts it now (or stops the player when the state has no clip).</summary>
    public void PlayAnimatorState(EntityViewAnimatorStates newAnimatorState, bool reset) =>
        PlayAnimatorStateWithDelay(newAnimatorState, 0f, reset);

    /// <summary>Selects the state's clip and starts it after <paramref name="delay"/> seconds.</summary>
    public void PlayAnimatorStateWithDelay(EntityViewAnimatorStates newAnimatorState, float delay, bool reset)
    {
        SetAnimatorState(newAnimatorState);
        // A new request cancels a clip still waiting from an earlier one, even when the new state
        // has no clip.
        _waitAnimationName = null;
        Engine.Animation? component = Component;
        if (component is null)
        {
            return;
        }
        if (_currentAnimation is { } clip)
        {
            // Without reset, whatever is playing is not stopped here, so during a delay it can run
            // on until the waiting clip starts.
            if (reset && component.IsPlaying)
            {
                component.Stop();
            }
            if (delay > 0f)
            {
                // Only the name is stored here; Update counts the delay down and starts the clip.
                _waitAnimationName = clip.Name;
                _wait = delay;
            }
            else
            {
                component.Play(clip.Name);
            }
        }
        else if (component.IsPlaying)
        {
            component.Stop();
        }
    }

    /// <summary>Stops the playing clip and forgets the state, so the next step treats the entity's state as new.</summary>
    public bool StopCurrentAnim()
    {
        // Cleared before the early return, because a paused player is not playing and the end of
        // the pause would otherwise restart the clip.
        _pausedAnimation = null;
        Engine.Animation? component = Component;
        if (component is null || !component.IsPlaying)
        {
            return false;
        }
        component.Stop();
        _currentAnimation = null;
        _currentEntityState = EntityStates.None;
        CurrentAnimatorState = EntityViewAnimatorStates.None;
        return true;
    }

    /// <summary>
    /// Call once per frame, since both countdowns subtract the frame time.
    /// </summary>
    public void Update()
    {
        Entity? owner = _owner;
        Engine.Animation? component = Component;
        if (owner is null || owner.State == EntityStates.PendingDestroy || component is null)
        {
            return;
        }
        bool paused = owner.Paused;
        if (paused != _paused)
        {
            _paused = paused;
            if (paused)
            {
                if (component.IsPlaying && _currentAnimation is { } playing)
                {
                    _pausedAnimation = playing;
                    // The time is saved before the stop and written back after Play, so the clip
                    // continues from where it was paused.
                    _pausedAnimationTime = playing.Time;
                    component.Stop();
                }
                else
                {
                    // Nothing was playing, so the end of this pause must not start a clip.
                    _pausedAnimation = null;
                }
            }
            else if (_pausedAnimation is { } resumed)
            {
                component.Play(resumed.Name);
                resumed.Time = _pausedAnimationTime;
                _pausedAnimation = null;
            }
        }
        if (_paused)
        {
            // Delays and sinking stand still during a pause. A state change in that time is
            // noticed on the first step afterwards, because _currentEntityState was not touched.
            return;
        }
        if (_waitAnimationName is { } waiting)
        {
            // Checked before subtracting, so the clip starts on the step after the time runs out:
            // a delay of 3 s with 0.5 s frames takes six steps to reach 0 and plays on the
            // seventh.
            if (_wait <= 0f)
            {
                component.Play(waiting);
                _waitAnimationName = null;
            }
            else
            {
                _wait -= Time.DeltaTime;
            }
        }
        EntityStates state = owner.State;
        if (state == _currentEntityState)
        {
            if (state == EntityStates.Alive)
            {
                AliveStep(owner, component);
            }
            // Runs in unchanged states other than Dead too, since it also undoes the turn and the
            // sinking. The step that first sees a new state skips it, so both effects begin one
            // step after the death clip.
            DeathStep(owner);
            return;
        }
        _currentEntityState = state;
        switch (state)
        {
            case EntityStates.None:
                PlayAnimatorState(EntityViewAnimatorStates.None, false);
                break;
            case EntityStates.Spawn:
                PlayAnimatorState(EntityViewAnimatorStates.Spawn, false);
                break;
            case EntityStates.Alive:
                // Makes AliveStep choose a move clip even if the speed equals the one from before
                // this state.
                _currentMoveSpeed = -1f;
                AliveStep(owner, component);
                break;
            case EntityStates.Dead:
                PlayAnimatorState(EntityViewAnimatorStates.Death, false);
                break;
            case EntityStates.Despawn:
                PlayAnimatorState(EntityViewAnimatorStates.Despawn, false);
                break;
            case EntityStates.Cinematic:
                PlayAnimatorState(EntityViewAnimatorStates.Cinematic, false);
                break;
        }
    }

    private void AliveStep(Entity owner, Engine.Animation component)
    {
        EntityModifiers stats = owner.Modifiers;
        // Movement is tested first, so stun and aiming affect the clip only while the entity
        // stands.
        if (stats.Moving)
        {
            float moveSpeed = stats.MoveSpeed;
            // A finished cast must give way to the move clip even though the move speed has not
            // changed.
            bool castEnded = CurrentAnimatorState == EntityViewAnimatorStates.Cast && !component.IsPlaying;
            if (_currentMoveSpeed != moveSpeed || castEnded)
            {
                _currentMoveSpeed = moveSpeed;
                if (CurrentAnimatorState == EntityViewAnimatorStates.Cast && component.IsPlaying)
                {
                    // The speed changed in mid-cast, so the cast is selected again to match it
                    // rather than cut off by the move clip.
                    PlayAnimatorState(EntityViewAnimatorStates.Cast, false);
                    _randomizeMoveAnim = false;
                }
                else
                {
                    PlayAnimatorState(EntityViewAnimatorStates.Move, false);
                    // Done once per walk, so a later change of speed does not make the clip jump.
                    // Speeds of 0 are excluded because the next line divides by the speed.
                    if (_randomizeMoveAnim && _currentAnimation is { Speed: > 0f } move)
                    {
                        move.Time = SharedRandom.Range(0f, move.Length / move.Speed);
                        _randomizeMoveAnim = false;
                    }
                }
            }
            return;
        }
        _randomizeMoveAnim = true;
        _currentMoveSpeed = -1f;
        if (stats.Stun)
        {
            // Compares the state and not the player, so a stun clip that has ended is not started
            // again during the same stun.
            if (CurrentAnimatorState != EntityViewAnimatorStates.Stun)
            {
                PlayAnimatorState(EntityViewAnimatorStates.Stun, false);
            }
            return;
        }
        // Leaves the present clip alone, so no idle clip is requested while the entity aims.
        if (stats.Aiming)
        {
            return;
        }
        // Lets a shot play to its end before idling begins.
        if (CurrentAnimatorState == EntityViewAnimatorStates.Shoot && component.IsPlaying)
        {
            return;
        }
        // Idle is requested on entering it and again when an idle clip has ended, each time with
        // the full delay. The test for a waiting clip is essential: without it the delay would
        // restart on each step while nothing plays, and the idle clip would never start.
        if (CurrentAnimatorState != EntityViewAnimatorStates.Idle
            || (_waitAnimationName is null && !component.IsPlaying && _idleAnimationNames.Count > 0))
        {
            PlayAnimatorStateWithDelay(EntityViewAnimatorStates.Idle, _parameters!.delayAnimation, false);
        }
    }

    /// <summary>
    /// Called from Update only while the entity's state is unchanged; turning and sinking are each
    /// enabled by their own parameter.
    /// </summary>
    private void DeathStep(Entity owner)
    {
        EntityViewAnimatorParameters p = _parameters!;
        Transform main = owner.View.MainTransform;
        EntityStates state = owner.State;
        if (p.RandomRotateOnDead)
        {
            if (_beforDeadRotation is { } before && state is EntityStates.Alive or EntityStates.Spawn)
            {
                main.LocalEulerAngles = before;
                _beforDeadRotation = null;
            }
            else if (_beforDeadRotation is null && state == EntityStates.Dead)
            {
                Vector3 angles = main.LocalEulerAngles;
                _beforDeadRotation = angles;
                main.LocalEulerAngles = angles + new Vector3(0f, SharedRandom.Range(-DEAD_ROTATE_DIFF_ANGLE, DEAD_ROTATE_DIFF_ANGLE), 0f);
            }
        }
        if (p.SinkingTimeAfterDead > 0f)
        {
            if (state == EntityStates.Dead)
            {
                // The first dead step sets the full time, and later steps subtract the frame time,
                // going below zero.
                _sinkingDelay = _sinkingDelay is { } left ? left - Time.DeltaTime : p.SinkingTimeAfterDead;
                float countdown = _sinkingDelay.Value;
                // Sinking lasts for the half second after zero: at -0.1 the body is 20 units down,
                // at -0.5 it is 100. Past that the position is no longer written, so the body
                // stays where it was last put.
                if (countdown <= 0f && MathF.Abs(countdown) <= 0.5f)
                {
                    _beforSinkPos ??= main.Position;
                    Vector3 pos = main.Position;
                    // Depth is measured from the saved height rather than added up per frame, so
                    // it does not depend on the frame rate.
                    main.Position = new Vector3(pos.X, _beforSinkPos.Value.Y - 200f * MathF.Abs(countdown), pos.Z);
                }
            }
            else if (state != EntityStates.PendingDestroy)
            {
                RaiseSunkBody();
            }
        }
    }

    /// <summary>
    /// Puts a body that sank after its death back where it lay and ends its sinking: a body brought back to life
    /// walks on the ground, also when it dies again before this view's next update.
    /// </summary>
    public void RaiseSunkBody()
    {
        // Cleared even if the body has not begun to sink, so the next death waits the full time
        // again.
        _sinkingDelay = null;
        if (_beforSinkPos is { } start && _owner is { } owner)
        {
            owner.View.MainTransform.Position = start;
            _beforSinkPos = null;
        }
    }

    /// <summary>
    /// Drops the references, after which Update returns at once and clip lookups give null. The
    /// clip player is not stopped here.
    /// </summary>
    public void Dispose()
    {
        _owner = null;
        _parameters = null;
        _animationStates = null;
        _waitAnimationName = null;
        _currentAnimation = null;
    }
}
