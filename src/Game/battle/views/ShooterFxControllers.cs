/*
 * Runs visual effects tied to an entity's view: shot lines, a magazine ring, chain-bullet lines
 * and a turning boss head. The per-frame step of each controller asks LiveOwner for the entity
 * first and does nothing without one. Shots and hits are not announced to the ring, the chain
 * lines or the head; these compare a counter on the owner's component with the value they last
 * saw, so the remembered counts must match what is on screen. The shot line instead lives on a
 * timer and flags itself with NeedToDispose when it ends, and its beam variant also enters and
 * leaves the audio manager's sound pool.
 */
using System.Numerics;
using Engine;

namespace Korv;

/// <summary>
/// A line from the muzzle to the target while a tower fires; each new shot extends it, and it ends
/// after its lifetime without a shot or when the shooter has no target.
/// </summary>
public class ShooterFxController : FxController
{
    /// <summary>
    /// Null unless PauseParams asks for a pause check in Awake; Step then runs without looking for
    /// a pause.
    /// </summary>
    protected PauseController? _pauseController;
    /// <summary>
    /// Seconds of unpaused time since OnInit or the last Extend, compared with lifetime.
    /// </summary>
    protected float _timer;

    public LineRenderer? lineRenderer;
    public Transform? onTarget;
    public float lifetime = 0.5f;
    public bool stopShootAnimationOnDispose;
    public PauseParams? PauseParams;

    /// <summary>
    /// Gives the clone its own PauseParams resolved through the map, and drops the controller so
    /// that the clone does not drive one built from the original's animation, particles and sounds.
    /// Awake is what builds a controller from PauseParams.
    /// </summary>
    protected override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        PauseParams = PauseParams?.CloneFor(map);
        _pauseController = null;
    }

    /// <summary>Aim the line along the tower's facing at its range instead of at the target.</summary>
    public bool rotationFX;

    protected override void Awake()
    {
        if (PauseParams is { CheckPause: true } p)
        {
            _pauseController = new PauseController(p.Animation, p.Particles, p.AudioSources);
        }
        if (lineRenderer is not null)
        {
            lineRenderer.Enabled = false;
        }
    }

    public override void OnInit()
    {
        _timer = 0f;
        Enabled = true;
        // A zero step places the line in this same call without using up any lifetime. It can also
        // end the effect right away if the shooter has no live target.
        Step(0f);
    }

    protected override void Update() => Step(Time.DeltaTime);

    private void Step(float dt)
    {
        if (!LiveOwner(out Entity owner))
        {
            return;
        }
        // This stands before the timer is advanced, so steps stopped here do not count towards
        // lifetime and the line keeps its last end points.
        if (_pauseController is not null && _pauseController.Update(owner))
        {
            return;
        }
        _timer += dt;
        Transform? target = owner.CurrentActiveShooter?.CurrentTargetTransform;
        // The comparison is strict: with a lifetime of 0.5 a timer of exactly 0.5 still draws.
        // Ending only disables the controller and sets the flag; the line itself is hidden in
        // OnDispose.
        if (_timer > lifetime || owner.CurrentActiveShooter is null || target is null || target.IsDestroyed)
        {
            Enabled = false;
            NeedToDispose = true;
            return;
        }
        if (lineRenderer is not null)
        {
            // Awake, OnDispose and Reset leave the line hidden, so it appears only in a step that
            // has a live target and sets both end points.
            if (!lineRenderer.Enabled)
            {
                lineRenderer.Enabled = true;
            }
            if (lineRenderer.PositionCount < 2)
            {
                lineRenderer.PositionCount = 2;
            }
            lineRenderer.SetPosition(0, Transform.Position);
            Vector3 end;
            if (rotationFX)
            {
                EntityView view = View!;
                Vector3 model = view.ModelTransform?.Position ?? view.MainTransform.Position;
                // The muzzle of the shot now showing: the next one is taken only by a shot.
                float y = view.GetCurrentShooter()?.Position.Y ?? model.Y;
                float range = owner.Modifiers.Range;
                // Yaw 0 points along +Z, 90 along +X and 180 along -Z; any other value takes the
                // -X arm. With the model at X 10, Z 5 and a range of 3, yaw 90 ends the line at X
                // 13, Z 5, at muzzle height.
                end = view.GetRot() switch
                {
                    0f => new Vector3(model.X, y, model.Z + range),
                    90f => new Vector3(model.X + range, y, model.Z),
                    180f => new Vector3(model.X, y, model.Z - range),
                    _ => new Vector3(model.X - range, y, model.Z),
                };
            }
            else
            {
                end = target.Position;
            }
            lineRenderer.SetPosition(1, end);
        }
        // This marker follows the target itself even when rotationFX sends the line elsewhere.
        if (onTarget is not null)
        {
            onTarget.Position = target.Position;
        }
    }

    /// <summary>Restarts the lifetime: the view calls it when a shot plays the same effect again.</summary>
    public void Extend()
    {
        _timer = 0f;
        Enabled = true;
        // Clearing the flag lets an effect that has run out but is not yet disposed carry on with
        // the new shot.
        NeedToDispose = false;
    }

    public override void OnDispose(bool disposed)
    {
        if (disposed || View is null)
        {
            return;
        }
        if (lineRenderer is not null)
        {
            lineRenderer.Enabled = false;
        }
        if (stopShootAnimationOnDispose)
        {
            View.StopAnim();
        }
    }

    public override void Reset()
    {
        base.Reset();
        _timer = 0f;
        if (lineRenderer is not null)
        {
            lineRenderer.Enabled = false;
        }
    }
}

/// <summary>A shooter line with a looping sound that goes through the audio manager's sound pool.</summary>
public class ShooterBeamFxController : ShooterFxController, IWithSound
{
    /// <summary>
    /// Cache of the first entry of Sources; while it is null, each read of Source looks again.
    /// </summary>
    private AudioSource? _source;

    public AudioSource?[] Sources = [];
    public int _priority;

    public AudioSource? Source => _source ??= Sources.Length > 0 ? Sources[0] : null;
    public int Priority => _priority;
    public bool PlayAlways => false;
    public bool Looped => true;

    /// <summary>
    /// Switches the audio sources only; the controller and its line keep running.
    /// </summary>
    public void SetEnable(bool flag)
    {
        foreach (AudioSource? s in Sources)
        {
            if (s is not null && !s.IsDestroyed)
            {
                s.Enabled = flag;
            }
        }
    }

    private bool Pooled => Source?.Clip is not null && AudioManager.Instance is not null;

    public override void OnInit()
    {
        base.OnInit();
        if (Pooled)
        {
            AudioManager.Instance!.AddToSoundPool(this);
        }
    }

    public override void OnDispose(bool disposed)
    {
        base.OnDispose(disposed);
        if (!disposed && Pooled)
        {
            AudioManager.Instance!.RemoveFromSoundPool(this);
        }
    }

    public override void Reset()
    {
        base.Reset();
        // Undoes an earlier SetEnable(false), so a reused beam does not start with its sources
        // disabled.
        SetEnable(true);
    }
}

/// <summary>A turning ring of markers showing the shots loaded in a magazine, loaded and spent in ring order.</summary>
public class BurstFireFxController : FxController
{
    public const float RADIUS = 60f;
    /// <summary>
    /// Degrees per second around Y: a full turn takes 360 / 80 = 4.5 seconds.
    /// </summary>
    public const float ROTATE_SPEED = 80f;

    private ShooterComponent? _shooter;
    /// <summary>
    /// The shot count seen in the last Update; its difference from the current count tells how many
    /// markers to switch.
    /// </summary>
    private int _shotsCount;
    /// <summary>
    /// Ring position of the next marker to switch on. It advances separately from _popIndex, the
    /// next to switch off, so the marker loaded first is spent first.
    /// </summary>
    private int _pushIndex;
    private int _popIndex;

    public Transform[] _shooters = [];
    public Transform? _container;

    public override void OnInit()
    {
        int n = _shooters.Length;
        // Whole degrees between markers, 60 for six of them; the check for zero avoids a division
        // by zero.
        int step = n == 0 ? 0 : 360 / n;
        Vector3 origin = _container?.LocalPosition ?? Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            _shooters[i].LocalPosition = origin + Vector3.Transform(Vector3.UnitZ, Rotations.AngleAxis(-(step * i), Vector3.UnitY)) * RADIUS;
            _shooters[i].SceneObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!LiveOwner(out Entity owner))
        {
            return;
        }
        _shooter ??= owner.GetComponent<ShooterComponent>();
        if (_shooter is null)
        {
            return;
        }
        if (_container is not null)
        {
            Vector3 e = _container.LocalEulerAngles;
            _container.LocalEulerAngles = new Vector3(e.X, e.Y + ROTATE_SPEED * Time.DeltaTime, e.Z);
        }
        int n = _shooters.Length;
        int loaded = _shooter.ShotsCount;
        if (n > 0 && loaded > _shotsCount)
        {
            // Widening to long before subtracting keeps the difference from overflowing an int.
            _pushIndex = Switch(_pushIndex, (long)loaded - _shotsCount, true);
        }
        else if (n > 0 && loaded < _shotsCount)
        {
            _popIndex = Switch(_popIndex, (long)_shotsCount - loaded, false);
        }
        _shotsCount = loaded;
    }

    /// <summary>Switches the next <paramref name="count"/> markers from <paramref name="index"/>; a count of N or more switches each once.</summary>
    private int Switch(int index, long count, bool on)
    {
        int n = _shooters.Length;
        // With 6 markers, index 4 and count 3, markers 4, 5 and 0 are switched and the new index
        // is 1. With count 8 all six are switched once and the index moves by 8 % 6 = 2, to 0.
        long passes = Math.Min(count, n);
        for (long k = 0; k < passes; k++)
        {
            _shooters[(int)((index + k) % n)].SceneObject.SetActive(on);
        }
        return (int)((index + count % n) % n);
    }

    public override void OnDispose(bool disposed) => _shooter = null;

    public override void Reset()
    {
        base.Reset();
        _popIndex = 0;
        _pushIndex = 0;
        _shotsCount = 0;
        _shooter = null;
    }
}

/// <summary>The lines between the entities a chain bullet has hit, from the shooter to the bullet.</summary>
public class ChainBulletFxController : FxController
{
    private ChainBulletComponent? _bulletComponent;
    private int _hitedCount = -1;

    public LineRenderer?[] _lineRenderers = [];

    protected override void Update()
    {
        if (!LiveOwner(out Entity owner))
        {
            return;
        }
        if (_bulletComponent is null)
        {
            _bulletComponent = owner.GetComponent<ChainBulletComponent>();
            if (_bulletComponent is null)
            {
                return;
            }
            if (_lineRenderers.Length > 0 && _lineRenderers[0] is { } first && _bulletComponent.ShooterTransform is { } shooter)
            {
                Point(first, 0, shooter.Position);
            }
        }
        List<Entity> hits = _bulletComponent.HitedEntities;
        int c = hits.Count;
        if (_hitedCount < c)
        {
            _hitedCount = c;
            if (c < _lineRenderers.Length && _lineRenderers[c] is { } line)
            {
                line.Enabled = true;
            }
        }
        Vector3 bullet = View!.MainTransform.Position;
        if (_hitedCount < 1)
        {
            if (_lineRenderers.Length > 0 && _lineRenderers[0] is { } first)
            {
                Point(first, 1, bullet);
            }
            return;
        }
        for (int index = 0; index <= _hitedCount && index < _lineRenderers.Length; index++)
        {
            if (_lineRenderers[index] is not { } line)
            {
                continue;
            }
            if (index > 0)
            {
                Point(line, 0, BodyOf(hits[index - 1]));
            }
            Point(line, 1, index < _hitedCount ? BodyOf(hits[index]) : bullet);
        }
    }

    private static Vector3 BodyOf(Entity e) => (e.View.BodyTransform ?? e.View.MainTransform).Position;

    /// <summary>
    /// Grows the line to two positions before writing, since index 1 needs both to exist.
    /// </summary>
    private static void Point(LineRenderer line, int index, Vector3 p)
    {
        if (line.PositionCount < 2)
        {
            line.PositionCount = 2;
        }
        line.SetPosition(index, p);
    }

    public override void OnDispose(bool disposed) => _bulletComponent = null;
}

/// <summary>The dragon boss's head: it faces its target, after each shot holds, then looks along its path, then turns back.</summary>
public class DragonBossCreepFxController : FxController
{
    private ShooterComponent? _shooter;
    private int _shootsCount;
    /// <summary>
    /// A moment on the owner's Timer, not a duration; null means not running. The same holds for
    /// _aimTimer.
    /// </summary>
    private float? _stopTimer;
    private float? _aimTimer;

    // The template's values, kept on the first attachment: every attachment works with twice the
    // turning speed and half the times of the template, however often the head is reused.
    private (float RotateSpeed, float TimeStop, float TimeToAim)? _template;

    public Transform? _rotateTransform;
    public float _rotateSpeed = 5f;
    public float _timeStop = 1f;
    public float _timeToAim = 1f;

    public override void OnInit()
    {
        _template ??= (_rotateSpeed, _timeStop, _timeToAim);
        (float rotateSpeed, float timeStop, float timeToAim) = _template.Value;
        _rotateSpeed = rotateSpeed * 2f;
        _timeStop = timeStop * 0.5f;
        _timeToAim = timeToAim * 0.5f;
    }

    protected override void Update()
    {
        if (!LiveOwner(out Entity owner))
        {
            return;
        }
        _shooter ??= owner.GetComponent<ShooterComponent>();
        if (_shooter is null)
        {
            return;
        }
        // With both times at 0.5, a shot at 10 lets the head go on facing its target until 10.5,
        // look along the path until 11, then turn back to the target. A further shot before 10.5
        // pushes that first moment back.
        if (_shooter.ShootsCount > _shootsCount)
        {
            _shootsCount = _shooter.ShootsCount;
            _stopTimer = owner.Timer + _timeStop;
        }
        if (_stopTimer is { } stop && owner.Timer > stop)
        {
            _stopTimer = null;
            _aimTimer = owner.Timer + _timeToAim;
        }
        if (_aimTimer is { } aim && owner.Timer > aim)
        {
            _aimTimer = null;
        }
        // A missing or destroyed target also falls through to the path; with no mover either, the
        // head keeps its rotation.
        if (_aimTimer is null && _shooter.CurrentTargetTransform is { IsDestroyed: false } target)
        {
            TurnTowards(target.Position, Time.DeltaTime);
        }
        else if (owner.Mover is { } mover)
        {
            TurnTowards(mover.MoveTargetPosition, Time.DeltaTime);
        }
    }

    /// <summary>Turns the head's yaw towards a point: a fixed step beyond 90 degrees of error, spherical interpolation within, nothing within 2.</summary>
    internal void TurnTowards(Vector3 point, float dt)
    {
        if (_rotateTransform is not { } head)
        {
            return;
        }
        Quaternion look = Rotations.LookRotation(point - head.Position, head.Up);
        // Only the yaw is kept, so a target above or below does not tilt the head.
        Quaternion desired = Rotations.Euler(0f, Rotations.ToEuler(look).Y, 0f);
        float err = EntityView.YawError(head.Rotation, desired);
        if (err <= 2f)
        {
            return;
        }
        head.Rotation = err > 90f
            ? Rotations.RotateTowards(head.Rotation, desired, _rotateSpeed * Time.TimeScale)
            : Rotations.Slerp(head.Rotation, desired, _rotateSpeed * dt);
    }

    public override void OnDispose(bool disposed) => Clear();

    /// <summary>Back to the template's turning speed and times, and nothing seen yet.</summary>
    public override void Reset()
    {
        base.Reset();
        // Before the first OnInit there is no template, and the fields still hold their own
        // values.
        if (_template is { } t)
        {
            (_rotateSpeed, _timeStop, _timeToAim) = t;
        }
        Clear();
    }

    private void Clear()
    {
        _shooter = null;
        // Counting from zero again lets the next shooter's first shot be noticed, even if the
        // previous one had fired more.
        _shootsCount = 0;
        _stopTimer = null;
        _aimTimer = null;
    }
}
