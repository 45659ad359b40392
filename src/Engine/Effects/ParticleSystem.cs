using System.Numerics;

namespace Engine;

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles move with the system's object (positions are local to it).</summary>
    Local,
    /// <summary>Particles stay where they were emitted in the world.</summary>
    World,
}

public enum ParticleSystemStopBehavior
{
    /// <summary>Stop emitting and remove every live particle at once.</summary>
    StopEmittingAndClear,
    /// <summary>Stop emitting and let the live particles run out their lifetimes.</summary>
    StopEmitting,
}

/// <summary>The volume new particles start in and the direction they leave it.</summary>
public enum ParticleShape
{
    /// <summary>From the object's origin in a random direction.</summary>
    Point,
    /// <summary>Inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, outwards.</summary>
    Sphere,
    /// <summary>Inside the upper (+y) half sphere, outwards.</summary>
    Hemisphere,
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> in the x–y plane, along +z spread by <see cref="ParticleSystem.ShapeAngle"/>.</summary>
    Cone,
    /// <summary>On a disc in the x–z plane, outwards in that plane.</summary>
    Circle,
    /// <summary>Inside a box of <see cref="ParticleSystem.BoxSize"/>, along +z.</summary>
    Box,
}

/// <summary>One live particle; positions and velocities are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;
    public float RemainingLifetime;
    public float StartSize;
    public Color StartColor;
    /// <summary>Degrees about the axis the particle is drawn facing.</summary>
    public float Rotation;
    public uint RandomSeed;

    public readonly float Age => StartLifetime - RemainingLifetime;

    /// <summary>Age over lifetime in [0, 1].</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? MathEx.Clamp01(Age / StartLifetime) : 1f;
}

/// <summary>A number of particles emitted at once, at a time of each cycle, repeated <see cref="Cycles"/> times.</summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

/// <summary>
/// Emits, moves and retires particles. The simulation is deterministic: it advances only in the
/// world's frame (by the scaled frame time, or the unscaled one with <see cref="UseUnscaledTime"/>),
/// or through <see cref="Simulate"/>, and draws its random numbers from a generator seeded by
/// <see cref="RandomSeed"/> each time it starts. Its particles can be read and written one by one.
/// A <see cref="ParticleSystemRenderer"/> on the same object draws them; one is added when missing.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private Particle[] _particles = new Particle[8];
    private int _count;
    private bool _playing;
    private bool _paused;
    private bool _emitting;
    private float _time;
    private float _delay;
    private float _rateCarry;
    private bool _windowOpened;
    private uint _rng = 1;
    private int _version;

    // ---- main ----

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Whether emission starts a new cycle when one ends; otherwise it ends after one.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Starts playing whenever the object becomes active while the system is stopped and empty.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public MinMax StartDelay { get; set; } = 0f;
    public MinMax StartLifetime { get; set; } = 5f;
    public MinMax StartSpeed { get; set; } = 5f;
    public MinMax StartSize { get; set; } = 1f;
    public MinMax StartRotation { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle's start colour is drawn between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorMax { get; set; }

    /// <summary>Multiple of the world's gravity (9.81 downwards) that pulls the particles.</summary>
    public float GravityModifier { get; set; }

    public ParticleSystemSimulationSpace SimulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;

    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "MaxParticles must not be negative");
    }
    private int _maxParticles = 1000;

    public bool UseUnscaledTime { get; set; }

    /// <summary>Multiplies the time the system advances by.</summary>
    public float SimulationSpeed { get; set; } = 1f;

    /// <summary>The seed of the system's random numbers, applied each time it starts playing from stopped.</summary>
    public uint RandomSeed { get; set; } = 1;

    // ---- emission ----

    /// <summary>Whether the system emits new particles while it plays.</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; set; } = new();

    // ---- shape ----

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 1f;
    /// <summary>Half opening of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;
    public Vector3 BoxSize { get; set; } = Vector3.One;

    // ---- over lifetime ----

    /// <summary>Colour multiplied in over each particle's life (null: none).</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Size multiplier over each particle's normalised age (null: none).</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    // ---- state ----

    /// <summary>Playing and not paused: emitting, waiting to emit, or running out a last cycle.</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _paused;

    public bool IsStopped => !_playing && !_paused;

    /// <summary>Whether new particles come out now (playing, emission on, within the cycle).</summary>
    public bool IsEmitting => IsPlaying && _emitting && EmissionEnabled;

    /// <summary>Playing, paused or with particles still alive.</summary>
    public bool IsAlive => _playing || _paused || _count > 0;

    /// <summary>Seconds since the system last started playing.</summary>
    public float SystemTime => _time;

    public int ParticleCount => _count;

    /// <summary>
    /// Grows whenever the live particles change: a step that aged, moved, emitted or retired some, an emission, a clear, a
    /// particle written. A paused system, or one with no particle and nothing to emit, keeps it, so what draws it can tell
    /// a frame of the same particles from a new one.
    /// </summary>
    public int Version => _version;

    /// <summary>The live particles, valid until the system next changes.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Copies the live particles into <paramref name="destination"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> destination)
    {
        int n = Math.Min(destination.Length, _count);
        _particles.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>Replaces the live particles; particles without remaining lifetime are dropped at the next step.</summary>
    public void SetParticles(ReadOnlySpan<Particle> particles)
    {
        EnsureCapacity(particles.Length);
        particles.CopyTo(_particles);
        _count = particles.Length;
        _version++;
    }

    /// <summary>Reads one particle.</summary>
    public Particle GetParticle(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The system has {_count} particles");
        return _particles[index];
    }

    /// <summary>Writes one particle.</summary>
    public void SetParticle(int index, Particle particle)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The system has {_count} particles");
        _particles[index] = particle;
        _version++;
    }

    /// <summary>Starts (from stopped: time 0, seed reapplied) or resumes (from paused). Playing already: nothing.</summary>
    public void Play()
    {
        if (_paused)
        {
            _paused = false;
            return;
        }
        if (_playing) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _rateCarry = 0f;
        _windowOpened = false;
        _rng = RandomSeed == 0 ? 0x9E3779B9u : RandomSeed;
        _delay = Draw(StartDelay);
    }

    /// <summary>Stops emitting; by default the live particles run out, with <see cref="ParticleSystemStopBehavior.StopEmittingAndClear"/> they go at once.</summary>
    public void Stop(ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        _playing = false;
        _paused = false;
        _emitting = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) Clear();
    }

    /// <summary>Freezes emission and the live particles until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (_playing || _count > 0) _paused = true;
    }

    /// <summary>Removes every live particle; playing goes on.</summary>
    public void Clear()
    {
        if (_count == 0) return;
        _count = 0;
        _version++;
    }

    /// <summary>Emits particles now, whatever the state.</summary>
    public void Emit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (_rng == 0) _rng = RandomSeed == 0 ? 0x9E3779B9u : RandomSeed;
        for (int i = 0; i < count; i++) EmitOne();
        if (count > 0) _version++;
    }

    /// <summary>Advances the system by the given seconds as if that much frame time had passed (a paused system moves too).</summary>
    public void Simulate(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        bool paused = _paused;
        _paused = false;
        Step(seconds);
        _paused = paused;
    }

    protected override void Awake()
    {
        if (SceneObject.GetComponent<ParticleSystemRenderer>() is null) SceneObject.AddComponent<ParticleSystemRenderer>();
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && IsStopped && _count == 0) Play();
    }

    protected override void Update()
    {
        if (!_playing && _count == 0) return;
        Step(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    private void Step(float dt)
    {
        if (_paused || dt <= 0f) return;
        dt *= SimulationSpeed;
        if (dt <= 0f) return;
        int before = _count;

        // Age and move the live particles, dropping the expired ones in order.
        var g = Gravity * GravityModifier;
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f) continue;
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            if (kept != i) _particles[kept] = p;
            kept++;
        }
        _count = kept;

        if (_playing) Emission(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
        // Particles there before the step aged (and moved), and any there after it are new or moved.
        if (before > 0 || _count > 0) _version++;
    }

    private void Emission(float dt)
    {
        float before = _time - _delay;
        _time += dt;
        float after = _time - _delay;
        if (!_emitting || after < 0f) return;
        float duration = Duration > 0f ? Duration : 1e-4f;
        float end = after;
        if (!Looping && end >= duration)
        {
            end = duration;
            _emitting = false;
        }
        // The emission window of this step is (from, end]; the first window also holds time 0.
        float from = _windowOpened ? before : MathF.Min(before, 0f) - 1e-6f;
        _windowOpened = true;
        if (!EmissionEnabled) return;

        _rateCarry += RateOverTime * MathF.Max(0f, end - MathF.Max(from, 0f));
        int n = (int)_rateCarry;
        _rateCarry -= n;
        for (int i = 0; i < n; i++) EmitOne();

        foreach (var burst in Bursts)
        {
            int cycles = Math.Max(1, burst.Cycles);
            for (int c = 0; c < cycles; c++)
            {
                float at = burst.Time + c * MathF.Max(burst.Interval, 0f);
                if (at >= duration) break;
                int k = Math.Max(0, (int)MathF.Floor((from - at) / duration) + 1);
                for (; Looping || k == 0; k++)
                {
                    float t = at + k * duration;
                    if (t > end) break;
                    if (t > from)
                        for (int i = 0; i < burst.Count; i++) EmitOne();
                }
            }
        }
    }

    private void EmitOne()
    {
        if (_count >= _maxParticles) return;
        EnsureCapacity(_count + 1);
        ShapePoint(out var localPos, out var localDir);
        float speed = Draw(StartSpeed);
        var p = new Particle
        {
            StartLifetime = Draw(StartLifetime),
            StartSize = Draw(StartSize),
            Rotation = Draw(StartRotation),
            StartColor = StartColorMax is { } max ? Color.LerpUnclamped(StartColor, max, Next01()) : StartColor,
            RandomSeed = NextUInt(),
        };
        p.RemainingLifetime = p.StartLifetime;
        if (SimulationSpace == ParticleSystemSimulationSpace.World && IsAttached)
        {
            p.Position = Transform.TransformPoint(localPos);
            p.Velocity = Transform.TransformDirection(localDir) * speed;
        }
        else
        {
            p.Position = localPos;
            p.Velocity = localDir * speed;
        }
        if (p.RemainingLifetime > 0f) _particles[_count++] = p;
    }

    private void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        float r = ShapeRadius;
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                var d = RandomDirection();
                if (Shape == ParticleShape.Hemisphere) d.Y = MathF.Abs(d.Y);
                position = d * (r * MathF.Cbrt(Next01()));
                direction = d;
                return;
            }
            case ParticleShape.Circle:
            {
                float a = Next01() * MathF.Tau;
                var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                position = d * (r * MathF.Sqrt(Next01()));
                direction = d;
                return;
            }
            case ParticleShape.Cone:
            {
                float a = Next01() * MathF.Tau;
                float rr = r * MathF.Sqrt(Next01());
                position = new Vector3(MathF.Cos(a) * rr, MathF.Sin(a) * rr, 0f);
                float spread = MathF.Tan(MathEx.Clamp(ShapeAngle, 0f, 89f) * MathEx.Deg2Rad);
                var outward = r > 0f ? position / r : Vector3.Zero;
                direction = Vector3.Normalize(new Vector3(outward.X * spread, outward.Y * spread, 1f));
                return;
            }
            case ParticleShape.Box:
                position = new Vector3((Next01() - 0.5f) * BoxSize.X, (Next01() - 0.5f) * BoxSize.Y, (Next01() - 0.5f) * BoxSize.Z);
                direction = Vector3.UnitZ;
                return;
            default:
                position = Vector3.Zero;
                direction = RandomDirection();
                return;
        }
    }

    private Vector3 RandomDirection()
    {
        float z = Next01() * 2f - 1f;
        float a = Next01() * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    private float Draw(MinMax value) => value.IsConstant ? value.Min : value.Evaluate(Next01());

    private uint NextUInt()
    {
        // xorshift32: small, fast and the same on every machine.
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return x;
    }

    private float Next01() => (NextUInt() >> 8) / 16777216f;

    private void EnsureCapacity(int count)
    {
        if (count > _particles.Length) Array.Resize(ref _particles, Math.Max(count, _particles.Length * 2));
    }
}
