using System.Numerics;
using Engine;

namespace Korv;

/// <summary>
/// The base of every effect that decorates an entity view: it places itself on one of the view's
/// named nodes, runs its own per-frame logic and, when done, sets <see cref="NeedToDispose"/> so the
/// view reaps it and hands it to the library, which pools reusable effects by name.
/// </summary>
public class FxController : Behaviour
{
    private bool _disposed;

    /// <summary>The view node the effect is placed on.</summary>
    public ViewTransforms SpawnPoint;

    /// <summary>Used instead of <see cref="SpawnPoint"/> on a flying tower's view, unless None.</summary>
    public ViewTransforms FlySpawnPoint;

    /// <summary>How the effect follows its spawn node.</summary>
    public FxStickTypes stick;

    /// <summary>The reuse controller of the same object, which makes the effect reusable.</summary>
    public ReuseController? ReuseControllerComponent { get; set; }

    /// <summary>The key under which the view's modifier visualizer keeps this effect; empty otherwise.</summary>
    public string Key { get; set; } = "";

    public EntityView? View { get; set; }

    /// <summary>The session playing the battle of the effect's entity (else the current battle's), if any.</summary>
    protected IBattleSession? Session => View?.Owner?.Battle?.Session ?? BattleContext.Current?.Session;

    public bool NeedToDispose { get; set; }

    public bool IsDisposed => _disposed;

    public virtual bool IsReusable => ReuseControllerComponent is not null;

    /// <summary>Attaches the effect to the view at its spawn node, then <see cref="OnInit"/>.</summary>
    public void Init(EntityView view)
    {
        View = view;
        ViewTransforms point = view.FlyTower && FlySpawnPoint != ViewTransforms.None ? FlySpawnPoint : SpawnPoint;
        Transform? spawn = view.GetTransform(point);
        if (spawn is not null)
        {
            Transform.Position = spawn.Position;
            switch (stick)
            {
                case FxStickTypes.None:
                    Transform.Rotation = Quaternion.Identity;
                    break;
                case FxStickTypes.StickRotationIdentity:
                    Transform.Rotation = Quaternion.Identity;
                    Transform.SetParent(spawn, true);
                    break;
                case FxStickTypes.StickRotationParent:
                    Transform.Rotation = spawn.Rotation;
                    Transform.SetParent(spawn, true);
                    break;
                case FxStickTypes.RotationParent:
                    Transform.Rotation = spawn.Rotation;
                    break;
            }
        }
        OnInit();
    }

    /// <summary>Attaches the effect to the view at a world position (never as a child), then <see cref="OnInit"/>.</summary>
    public void InitOnPosition(EntityView view, Vector3 position)
    {
        View = view;
        Transform.Position = position;
        if (stick is FxStickTypes.None or FxStickTypes.StickRotationIdentity)
        {
            Transform.Rotation = Quaternion.Identity;
        }
        OnInit();
    }

    public virtual void OnInit()
    {
    }

    /// <summary>Run first in <see cref="Dispose"/>; <paramref name="disposed"/> is true when the effect was already disposed.</summary>
    public virtual void OnDispose(bool disposed)
    {
    }

    /// <summary>Detaches the effect; the reuse controller is stopped on the first disposal only.</summary>
    public void Dispose()
    {
        OnDispose(_disposed);
        Key = "";
        View = null;
        if (!_disposed && ReuseControllerComponent is { } reuse && !reuse.IsDestroyed)
        {
            reuse.Stop();
        }
        _disposed = true;
    }

    /// <summary>Prepares an effect taken out of a pool.</summary>
    public virtual void Reset()
    {
        NeedToDispose = false;
        _disposed = false;
        Key = "";
        View = null;
        if (ReuseControllerComponent is { } reuse && !reuse.IsDestroyed)
        {
            reuse.Reset();
        }
    }

    /// <summary>Forgets the view without disposing (the view is going away).</summary>
    public void ClearView() => View = null;

    protected override void OnDestroy() => Dispose();

    /// <summary>The view is present, has an owner and the owner is not pending destruction.</summary>
    protected bool LiveOwner(out Entity owner)
    {
        owner = View?.Owner!;
        return owner is not null && owner.State != EntityStates.PendingDestroy;
    }
}

/// <summary>
/// Makes an effect or a projectile view restartable from a pool: what it lists is stopped when the
/// object goes back and restarted when it comes out.
/// </summary>
public class ReuseController : Behaviour
{
    private bool _reset;

    public ParticleSystem?[] ParticleSystems { get; set; } = [];
    public TrailRandererController?[] TrailRenderers { get; set; } = [];
    public AudioSource?[] AudioSources { get; set; } = [];
    public Engine.Animation?[] Animations { get; set; } = [];

    /// <summary>A restart is pending for the next activation.</summary>
    public bool ResetPending => _reset;

    public void Stop()
    {
        foreach (ParticleSystem? ps in ParticleSystems)
        {
            if (SceneObject.Exists(ps))
            {
                ps!.Stop(ParticleSystemStopBehavior.StopEmittingAndClear);
            }
        }
        foreach (TrailRandererController? trail in TrailRenderers)
        {
            if (SceneObject.Exists(trail))
            {
                trail!.Stop();
            }
        }
        foreach (Engine.Animation? animation in Animations)
        {
            if (SceneObject.Exists(animation))
            {
                animation!.Stop();
            }
        }
        foreach (AudioSource? source in AudioSources)
        {
            if (SceneObject.Exists(source))
            {
                source!.Stop();
            }
        }
    }

    public void Reset()
    {
        _reset = true;
        foreach (ParticleSystem? ps in ParticleSystems)
        {
            if (SceneObject.Exists(ps) && !ps!.IsPlaying && ps.PlayOnAwake)
            {
                ps.Play();
            }
        }
    }

    protected override void OnEnable()
    {
        if (!_reset)
        {
            return;
        }
        foreach (Engine.Animation? animation in Animations)
        {
            if (SceneObject.Exists(animation) && !animation!.IsPlaying && animation.PlayAutomatically)
            {
                animation.Play();
            }
        }
        foreach (AudioSource? source in AudioSources)
        {
            if (SceneObject.Exists(source) && source!.PlayOnAwake)
            {
                source.Time = 0f;
                if (!source.IsPlaying && source.Enabled)
                {
                    source.Play();
                }
            }
        }
        foreach (TrailRandererController? trail in TrailRenderers)
        {
            if (SceneObject.Exists(trail) && !trail!.IsPlaying && trail.PlayOnAwake)
            {
                trail.Play();
            }
        }
        _reset = false;
    }
}

/// <summary>
/// Wraps a trail so it can stop and start again without a streak from where it was: starting clears
/// the trail and gives it its length back one frame later, from wherever its object is by then.
/// </summary>
public class TrailRandererController : Behaviour
{
    private float _time;
    private bool _start;
    private bool _created;

    public TrailRenderer? Target { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public bool IsPlaying { get; set; }

    /// <summary>The trail's length as the template set it.</summary>
    public float SavedTime => _time;

    protected override void Awake()
    {
        if (_created)
        {
            return;
        }
        _created = true;
        _time = Target?.Time ?? 0f;
        if (Target is not null)
        {
            Target.Time = 0f;
        }
        if (PlayOnAwake)
        {
            Play();
        }
    }

    public void Play()
    {
        IsPlaying = true;
        if (Target is not null)
        {
            Target.Time = 0f;
        }
        _start = true;
    }

    public void Stop()
    {
        IsPlaying = false;
        if (Target is not null)
        {
            Target.Time = 0f;
        }
        _start = false;
    }

    protected override void Update()
    {
        if (_start)
        {
            if (Target is not null)
            {
                Target.Time = _time;
            }
            _start = false;
        }
    }
}
