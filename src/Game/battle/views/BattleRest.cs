using Engine;

namespace Korv;

/// <summary>
/// Holds a battle's world still while the battle rests (paused, or over behind its end window): every particle system,
/// clip player and state machine under the world's roots (the level's art, its tiles, its entities) stops where it stands,
/// and what reads the world's clock (<see cref="WorldTime"/>: the fog's drift) reads a clock that stands too. The path
/// hints are no part of the world: their reveal and erase is what a paused battle shows. What rest stopped goes on from
/// where it stood once the battle plays on; what was stopped before (an entity's own pause) is left to its owner.
/// </summary>
/// <remarks>
/// What comes into the world while it rests (an effect the last blow spawns, a view that loads late) is stopped by the next
/// look over the roots, which a resting battle takes once a second (<see cref="Keep"/>).
/// </remarks>
public sealed class BattleRest
{
    /// <summary>Seconds between two looks over a resting world's roots for what came into it since.</summary>
    public const float LookInterval = 1f;

    private readonly HashSet<Component> _held = new(ReferenceEqualityComparer.Instance);
    private readonly List<ParticleSystem> _particles = [];
    private readonly List<Engine.Animation> _animations = [];
    private readonly List<Animator> _animators = [];
    private float _restedSince, _rested, _lastLook;

    /// <summary>Whether the world rests now.</summary>
    public bool Resting { get; private set; }

    /// <summary>
    /// The world's clock: the real seconds since the world started, less those it rested; it stands while the world rests.
    /// </summary>
    public float WorldTime => (Resting ? _restedSince : Time.RealTimeSinceStartup) - _rested;

    /// <summary>The world's clock of the current battle, or the real time outside one.</summary>
    public static float CurrentWorldTime => BattleContext.Current?.Rest is { } rest ? rest.WorldTime : Time.RealTimeSinceStartup;

    /// <summary>The world rests from now: what moves under the roots stops.</summary>
    public void Begin(IEnumerable<SceneObject?> roots)
    {
        if (!Resting)
        {
            Resting = true;
            _restedSince = Time.RealTimeSinceStartup;
        }
        Hold(roots);
    }

    /// <summary>While the world rests, once a second: stops what came into it since the last look.</summary>
    public void Keep(IEnumerable<SceneObject?> roots)
    {
        if (Resting && Time.RealTimeSinceStartup - _lastLook >= LookInterval) Hold(roots);
    }

    /// <summary>The world plays on: what rest stopped goes on from where it stood.</summary>
    public void End()
    {
        if (!Resting) return;
        Resting = false;
        _rested += Time.RealTimeSinceStartup - _restedSince;
        foreach (var system in _particles)
            if (SceneObject.Exists(system) && system.IsPaused) system.Play();
        foreach (var animation in _animations)
            if (SceneObject.Exists(animation)) animation.Paused = false;
        foreach (var animator in _animators)
            if (SceneObject.Exists(animator)) animator.Paused = false;
        _particles.Clear();
        _animations.Clear();
        _animators.Clear();
        _held.Clear();
    }

    private void Hold(IEnumerable<SceneObject?> roots)
    {
        _lastLook = Time.RealTimeSinceStartup;
        foreach (var root in roots)
        {
            if (!SceneObject.Exists(root)) continue;
            foreach (var system in root!.GetComponentsInChildren<ParticleSystem>(true))
            {
                // A system already paused (an entity's own pause) is its owner's to play on.
                if (!system.IsAlive || system.IsPaused || !_held.Add(system)) continue;
                system.Pause();
                _particles.Add(system);
            }
            foreach (var animation in root.GetComponentsInChildren<Engine.Animation>(true))
            {
                if (animation.Paused || !_held.Add(animation)) continue;
                animation.Paused = true;
                _animations.Add(animation);
            }
            foreach (var animator in root.GetComponentsInChildren<Animator>(true))
            {
                if (animator.Paused || !_held.Add(animator)) continue;
                animator.Paused = true;
                _animators.Add(animator);
            }
        }
    }
}
