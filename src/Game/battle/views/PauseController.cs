using Engine;

namespace Korv;

/// <summary>What an effect freezes while its entity is paused.</summary>
public sealed class PauseParams
{
    /// <summary>Build a pause controller at all.</summary>
    public bool CheckPause;

    public ParticleSystem?[] Particles = [];
    public Engine.Animation? Animation;
    public AudioSource?[] AudioSources = [];

    /// <summary>The record with its references moved to the copies of an instantiated hierarchy.</summary>
    public PauseParams CloneFor(CloneMap map) => new()
    {
        CheckPause = CheckPause,
        Particles = [.. Particles.Select(p => p is null ? null : map.Resolve(p))],
        Animation = Animation is null ? null : map.Resolve(Animation),
        AudioSources = [.. AudioSources.Select(a => a is null ? null : map.Resolve(a))],
    };
}

/// <summary>
/// Freezes one set of visuals while an entity is paused and lets them go on afterwards: particle
/// systems and sounds pause, and the animation player stops after noting where its default clip stood.
/// </summary>
public sealed class PauseController
{
    private readonly List<ParticleSystem> _particles = [];
    private readonly Engine.Animation? _animation;
    private readonly AudioSource?[] _audioSources;
    private bool _paused;
    private AnimationState? _pausedAnimState;
    private float _pausedAnimTime;

    public PauseController(Engine.Animation? animation, IEnumerable<ParticleSystem?>? particles, AudioSource?[]? audioSources)
    {
        _animation = animation;
        if (particles is not null)
        {
            foreach (ParticleSystem? ps in particles)
            {
                if (ps is not null)
                {
                    _particles.Add(ps);
                }
            }
        }
        _audioSources = audioSources ?? [];
    }

    public bool IsPaused => _paused;

    /// <summary>Applies the entity's pause when it changed; answers whether the visuals are paused now.</summary>
    public bool Update(Entity entity)
    {
        if (_paused != entity.Paused)
        {
            _paused = entity.Paused;
            if (_paused)
            {
                Pause();
            }
            else
            {
                Resume();
            }
        }
        return _paused;
    }

    public void Pause()
    {
        foreach (ParticleSystem ps in _particles)
        {
            if (SceneObject.Exists(ps) && ps.IsPlaying)
            {
                ps.Pause();
            }
        }
        foreach (AudioSource? source in _audioSources)
        {
            if (SceneObject.Exists(source) && source!.IsPlaying)
            {
                source.Pause();
            }
        }
        if (SceneObject.Exists(_animation) && _animation!.IsPlaying)
        {
            string? defaultName = _animation.Clip?.Name;
            _pausedAnimState = null;
            foreach (AnimationState state in _animation.States)
            {
                // Only the default clip is resumed, and only when it was the one playing.
                if (state.Name == defaultName && state.Enabled)
                {
                    _pausedAnimState = state;
                    _pausedAnimTime = state.Time;
                    break;
                }
            }
            _animation.Stop();
        }
    }

    public void Resume()
    {
        foreach (ParticleSystem ps in _particles)
        {
            if (SceneObject.Exists(ps) && ps.IsPaused)
            {
                ps.Play();
            }
        }
        foreach (AudioSource? source in _audioSources)
        {
            if (SceneObject.Exists(source) && !source!.IsPlaying)
            {
                source.UnPause();
            }
        }
        if (SceneObject.Exists(_animation) && _pausedAnimState is { } state)
        {
            _animation!.Play(state.Name);
            state.Time = _pausedAnimTime;
            _pausedAnimState = null;
        }
    }
}

/// <summary>Gives an entity view a pause controller over the visuals its template lists and drives it every frame.</summary>
public class EntityViewPauseController : Behaviour
{
    private EntityView? _view;
    private PauseController? _pauseController;

    public ParticleSystem?[] Particles { get; set; } = [];
    public Engine.Animation? Animation { get; set; }
    public AudioSource?[] AudioSources { get; set; } = [];

    protected override void Awake()
    {
        _view = SceneObject.GetComponent<EntityView>();
        _pauseController = new PauseController(Animation, Particles, AudioSources);
    }

    protected override void Update()
    {
        if (_view?.Owner is { State: not EntityStates.PendingDestroy } owner)
        {
            _pauseController?.Update(owner);
        }
    }
}
