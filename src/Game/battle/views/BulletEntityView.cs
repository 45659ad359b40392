using System.Numerics;
using Engine;

namespace Korv;

/// <summary>A renderer switched on in a set of projectile states.</summary>
public sealed class ShowRendererOnState
{
    public Renderer? Renderer;
    public BulletEntityState States;
}

/// <summary>A particle system playing in a set of projectile states.</summary>
public sealed class ShowParticleOnState
{
    public ParticleSystem? Particle;
    public BulletEntityState States;
}

/// <summary>A trail drawing in a set of projectile states.</summary>
public sealed class ShowTrailOnState
{
    public TrailRandererController? Trail;
    public BulletEntityState States;
}

/// <summary>
/// The scene view of a projectile: its main transform is the projectile's position. The projectile
/// places, turns and moves it every frame, tests arrival, and switches its renderers, particles and
/// trails by state. Views whose template carries a reuse controller go back to the library's pool.
/// </summary>
public class BulletEntityView : Behaviour
{
    private Transform? _mainTransform;
    private ViewMover _mover;

    /// <summary>Makes the view reusable.</summary>
    public ReuseController? ReuseControllerComponent { get; set; }

    /// <summary>Added to every point the view is placed at or steered to, and to the target of <see cref="ReachedPosition"/>.</summary>
    public Vector3 MeshOffset { get; set; }

    /// <summary>Reach radius.</summary>
    public float DistanceProximity { get; set; } = 35f;

    public List<ShowRendererOnState> RenderersOnStates { get; set; } = [];
    public List<ShowParticleOnState> ParticlesOnStates { get; set; } = [];
    public List<ShowTrailOnState> TrailOnStates { get; set; } = [];

    public Transform MainTransform => _mainTransform ??= Transform;

    public bool IsDisposed { get; private set; }

    public bool IsReusable => ReuseControllerComponent is not null;

    /// <summary>The last state the projectile told its view.</summary>
    public BulletEntityState State { get; private set; }

    protected override void Awake() => _mainTransform = Transform;

    /// <summary>A copy of a template gets its own entries, pointing at its own renderers, particles and trails.</summary>
    protected override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        _mainTransform = null;
        RenderersOnStates = [.. RenderersOnStates.Select(e => new ShowRendererOnState { Renderer = e.Renderer is null ? null : map.Resolve(e.Renderer), States = e.States })];
        ParticlesOnStates = [.. ParticlesOnStates.Select(e => new ShowParticleOnState { Particle = e.Particle is null ? null : map.Resolve(e.Particle), States = e.States })];
        TrailOnStates = [.. TrailOnStates.Select(e => new ShowTrailOnState { Trail = e.Trail is null ? null : map.Resolve(e.Trail), States = e.States })];
    }

    protected override void OnDestroy() => Dispose();

    public void Locate(Vector3 position) => _mover.Locate(MainTransform, MeshOffset, position);

    public void LookAt(Vector3 targetPoint) => ViewMover.LookAt(MainTransform, MeshOffset, targetPoint);

    /// <summary>Turns to the target plus offset and steps forward; a step longer than the way left lands on it.</summary>
    public void MoveToPoint(Vector3 targetPoint, float moveSpeed, float deltaTime) =>
        _mover.MoveToPoint(MainTransform, MeshOffset, targetPoint, moveSpeed, deltaTime);

    public void MoveToPointWithoutRotation(Vector3 targetPoint, float moveSpeed, float deltaTime) =>
        _mover.MoveToPointWithoutRotation(MainTransform, MeshOffset, targetPoint, moveSpeed, deltaTime);

    public void BallisticMoveToPoint(Vector3 startPoint, Vector3 curveControlPoint, Vector3 targetPoint, float moveSpeed, float time, bool lookAtPoint) =>
        _mover.BallisticMoveToPoint(MainTransform, MeshOffset, startPoint, curveControlPoint, targetPoint, moveSpeed, time, lookAtPoint);

    /// <summary>Projectiles do not steer smoothly.</summary>
    public void GoToPoint(Vector3 targetPoint, float moveSpeed, float deltaTime) =>
        throw new NotImplementedException("Projectiles do not support smooth steering");

    /// <summary>Arrival: the last step came closer to the target plus offset than the reach radius (strictly).</summary>
    public bool ReachedPosition(Vector3 targetPosition) =>
        _mover.ReachedPosition(MainTransform, MeshOffset, targetPosition, DistanceProximity);

    /// <summary>Switches every entry on exactly when the state is in its set (None is in every set).</summary>
    public void SetState(BulletEntityState state)
    {
        State = state;
        foreach (ShowTrailOnState entry in TrailOnStates)
        {
            if (entry.Trail is not { IsDestroyed: false } trail)
            {
                continue;
            }
            if (Contains(entry.States, state))
            {
                if (!trail.IsPlaying) trail.Play();
            }
            else if (trail.IsPlaying)
            {
                trail.Stop();
            }
        }
        foreach (ShowRendererOnState entry in RenderersOnStates)
        {
            if (entry.Renderer is { IsDestroyed: false } r)
            {
                r.Enabled = Contains(entry.States, state);
            }
        }
        foreach (ShowParticleOnState entry in ParticlesOnStates)
        {
            if (entry.Particle is not { IsDestroyed: false } ps)
            {
                continue;
            }
            if (Contains(entry.States, state))
            {
                if (!ps.IsPlaying) ps.Play();
            }
            else if (ps.IsPlaying)
            {
                ps.Stop();
            }
        }
    }

    private static bool Contains(BulletEntityState set, BulletEntityState state) => (state & set) == state;

    public void Dispose()
    {
        if (!IsDisposed && ReuseControllerComponent is { IsDestroyed: false } reuse)
        {
            reuse.Stop();
        }
        IsDisposed = true;
    }

    public void Reset()
    {
        ReuseControllerComponent?.Reset();
        _mover.Forget();
        IsDisposed = false;
    }
}
