/*
 * Tests the particle system from both ends: the simulation, which emits, ages and moves particles
 * as the world steps, and the renderer, which turns them into a mesh of quads when the draw lists
 * are built. System makes a quiet emitter that each test adjusts, Frames steps the world, and the
 * tests then read particles, states or the baked mesh. Stepping alone does not refresh the mesh,
 * so tests that look at it run a RenderQueueBuilder first. Random values come from the system's
 * seed, which makes runs repeatable.
 */
using System.Numerics;

namespace Engine.Tests.Effects;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Starts from a system that does nothing by itself: no rate, no speed, a point shape and a
    /// lifetime of one second. What a test sees thus comes from its own setup. Unless playOnAwake
    /// is set, the test has to call Play or Emit.
    /// </summary>
    private static ParticleSystem System(Action<ParticleSystem>? setup = null, bool playOnAwake = false)
    {
        var obj = new SceneObject("fx");
        // The object is inactive while it is set up, because activation is what triggers
        // PlayOnAwake. Added to an active object, the system could start before its settings are
        // in place.
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = playOnAwake;
        ps.StartLifetime = 1f;
        ps.StartSpeed = 0f;
        ps.RateOverTime = 0f;
        ps.Shape = ParticleShape.Point;
        // Runs after the defaults, so a test can override them, and before the activation below.
        setup?.Invoke(ps);
        obj.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Steps the whole world, so the systems a test made earlier advance as well. The default of
    /// 0.1 makes ten frames a second.
    /// </summary>
    private void Frames(int count, float dt = 0.1f)
    {
        for (int i = 0; i < count; i++) _world.Step(dt);
    }

    [Theory]
    [InlineData(10f, 0.1f, 10, 10)]   // one per frame
    [InlineData(25f, 0.1f, 4, 10)]    // carries fractions: 2.5 per frame
    [InlineData(5f, 0.1f, 10, 5)]
    public void EmissionByRateCountsFractionsAcrossFrames(float rate, float dt, int frames, int expected)
    {
        // The lifetime of 100 seconds outlasts the run, so the count equals the number emitted. At
        // rate 5 a frame earns half a particle: ten frames give 5, where dropping the fraction
        // each frame would give none.
        var ps = System(p => { p.RateOverTime = rate; p.StartLifetime = 100f; });
        ps.Play();
        Frames(frames, dt);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void BurstsFireAtTheirTimeInEveryLoopAndOnlyOnceWithoutLooping()
    {
        // Two systems run side by side through the same frames, so the difference between them
        // comes down to looping and the second burst.
        var looping = System(p =>
        {
            p.Duration = 1f;
            p.StartLifetime = 100f;
            p.Bursts.Add(new ParticleBurst(0f, 3));
            p.Bursts.Add(new ParticleBurst(0.5f, 2));
        });
        var once = System(p =>
        {
            p.Duration = 1f;
            p.Looping = false;
            p.StartLifetime = 100f;
            p.Bursts.Add(new ParticleBurst(0f, 3));
        });
        looping.Play();
        once.Play();
        Frames(1);
        // The burst at time 0 fires within the first frame.
        Assert.Equal(3, looping.ParticleCount);
        Frames(5); // t = 0.6
        // The burst at 0.5 has added its 2 to the first 3. The check is made at 0.6 and not at
        // 0.5, where rounding of the summed steps could decide the result.
        Assert.Equal(5, looping.ParticleCount);
        Frames(5); // t = 1.1: the second loop's burst at 0
        Assert.Equal(8, looping.ParticleCount);
        // The system that does not loop passed its duration of 1 without firing again, and it has
        // stopped emitting although its particles live on.
        Assert.Equal(3, once.ParticleCount);
        Assert.False(once.IsEmitting);
    }

    [Fact]
    public void ParticlesAgeOutAndANonLoopingSystemStopsWhenTheLastDies()
    {
        var ps = System(p =>
        {
            p.Looping = false;
            // The duration is shorter than the lifetime, so emission ends well before the
            // particles die and the two ends can be told apart.
            p.Duration = 0.2f;
            p.StartLifetime = 0.5f;
            p.Bursts.Add(new ParticleBurst(0f, 4));
        });
        ps.Play();
        Frames(1);
        Assert.Equal(4, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // Five frames have run, but the particles were born in the first of them, so they have
        // aged for four.
        Frames(4); // age 0.4
        Assert.Equal(4, ps.ParticleCount);
        Frames(2); // age 0.6
        Assert.Equal(0, ps.ParticleCount);
        // Emission ended long ago; it is the death of the last particle that turns the system from
        // playing to stopped.
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void PlayStopPauseAndClearFollowTheirStates()
    {
        // A rate of 10 gives one particle per frame of 0.1, so the counts below equal the frames
        // spent emitting.
        var ps = System(p => { p.RateOverTime = 10f; p.StartLifetime = 10f; });
        ps.Play();
        Frames(3);
        Assert.Equal(3, ps.ParticleCount);

        ps.Pause();
        // The age is compared exactly later on, as a paused system must not advance it at all.
        var frozen = ps.GetParticle(0).Age;
        Frames(3);
        Assert.True(ps.IsPaused);
        Assert.Equal(3, ps.ParticleCount);
        Assert.Equal(frozen, ps.GetParticle(0).Age);

        ps.Play(); // resumes
        Frames(1);
        // 3 + 1: the three frames spent in pause are not made up for after resuming.
        Assert.Equal(4, ps.ParticleCount);

        ps.Stop(); // stops emitting, particles stay
        Assert.False(ps.IsPlaying);
        Frames(2);
        Assert.Equal(4, ps.ParticleCount);
        // Alive is wider than playing: it stays true while particles remain, though nothing more
        // is emitted.
        Assert.True(ps.IsAlive);

        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        Frames(2);
        // Unlike the plain Stop above, this removes the particles at once, so the system is no
        // longer alive either.
        ps.Stop(ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        // Makes a new system for each seed and returns a copy of its particles. The copy matters
        // because the next run steps the same world, which moves the earlier system on too.
        Particle[] Run(uint seed)
        {
            var ps = System(p =>
            {
                p.RandomSeed = seed;
                // The shape and the two ranges draw on the random numbers, so equal seeds have
                // something to agree on and different seeds something to differ in.
                p.Shape = ParticleShape.Sphere;
                p.StartSpeed = new MinMax(1f, 5f);
                p.StartSize = new MinMax(0.5f, 2f);
                p.RateOverTime = 20f;
            });
            ps.Play();
            Frames(5);
            return ps.Particles.ToArray();
        }
        var a = Run(7);
        var b = Run(7);
        var c = Run(8);
        // Compares the complete particles, so a difference in any compared value counts, not just
        // one in the velocity.
        Assert.Equal(a, b);
        Assert.NotEqual(a.Select(p => p.Velocity), c.Select(p => p.Velocity));
        Assert.All(a, p => Assert.InRange(p.StartSize, 0.5f, 2f));
    }

    [Fact]
    public void ParticlesCanBeReadAndWrittenOneByOne()
    {
        var ps = System();
        // Emit works without Play, and the particles it makes still age and move as the world
        // steps.
        ps.Emit(3);
        // The particle is changed in a local variable and takes effect in the system through
        // SetParticle.
        var p = ps.GetParticle(1);
        p.Position = new Vector3(5, 6, 7);
        // Less than one step of 0.1, so this particle is gone after the next frame while its
        // neighbours have most of their second left.
        p.RemainingLifetime = 0.05f;
        ps.SetParticle(1, p);
        Assert.Equal(new Vector3(5, 6, 7), ps.GetParticle(1).Position);

        Frames(1); // the shortened one expires; order of the others is kept
        Assert.Equal(2, ps.ParticleCount);

        var buffer = new Particle[10];
        // The result is the number of particles written; the rest of the larger buffer is not
        // filled.
        Assert.Equal(2, ps.GetParticles(buffer));
        buffer[0].Velocity = Vector3.UnitX;
        // Replaces the whole set: a span of one leaves one particle, although two were alive.
        ps.SetParticles(buffer.AsSpan(0, 1));
        Assert.Equal(1, ps.ParticleCount);
        Frames(1);
        // Speed 1 along x for one step of 0.1, starting from 0.
        Assert.Equal(0.1f, ps.GetParticle(0).Position.X, 5);
        // One particle is left, so 0 is the sole valid index.
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.GetParticle(1));
    }

    [Fact]
    public void WorldSpaceParticlesStayBehindWhileLocalOnesMoveWithTheObject()
    {
        var world = System(p => p.SimulationSpace = ParticleSystemSimulationSpace.World);
        var local = System(p => p.SimulationSpace = ParticleSystemSimulationSpace.Local);
        world.Emit(1);
        local.Emit(1);
        // The objects move after the emission and no frame is stepped in between, so any shift in
        // the mesh comes from the simulation space alone.
        world.Transform.Position = new Vector3(10, 0, 0);
        local.Transform.Position = new Vector3(10, 0, 0);
        new SceneObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -20);

        new RenderQueueBuilder().Build();

        // The baked vertices are in world space for both systems: the world particle stays at 0,
        // while the local one is carried to 10 with its object.
        Assert.Equal(0f, Centre(world.GetComponent<ParticleSystemRenderer>()!.BakedMesh, 0).X, 4);
        Assert.Equal(10f, Centre(local.GetComponent<ParticleSystemRenderer>()!.BakedMesh, 0).X, 4);
    }

    /// <summary>
    /// A quad takes four vertices in a row, and its first and third are opposite corners, so their
    /// midpoint is the centre.
    /// </summary>
    private static Vector3 Centre(Mesh mesh, int quad) =>
        (mesh.Vertices[quad * 4] + mesh.Vertices[quad * 4 + 2]) * 0.5f;

    [Fact]
    public void TheDrawListCarriesParticlesAsAMeshWithColourAndSizeOverLife()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var ps = System(p =>
        {
            p.StartSize = 2f;
            p.StartColor = Color.White;
            p.ColorOverLifetime = Gradient.Between(Color.Red, Color.Blue);
            p.SizeOverLifetime = AnimationCurve.Linear(1f, 0f);
            p.StartLifetime = 1f;
        });
        var material = new Material("Particles/Additive") { RenderQueue = 3000 };
        ps.GetComponent<ParticleSystemRenderer>()!.SharedMaterial = material;
        ps.Emit(1);
        // Five steps of 0.1 make an age of 0.5 out of 1. The gradient is then midway between red
        // and blue, and the size curve stands at 0.5.
        Frames(5, 0.1f); // half way through life

        var item = Assert.Single(new RenderQueueBuilder().Build()[0].Items);
        var mesh = Assert.IsType<Mesh>(item.Mesh);
        Assert.Null(item.Line);
        Assert.Same(material, item.Material);
        Assert.Equal(Matrix4x4.Identity, item.WorldMatrix);
        Assert.Equal(16, mesh.VertexCount); // room for four quads; the unused ones collapse
        // Vertices 4 to 7 belong to the second quad, which has no particle, so its opposite ends
        // meet in one point.
        Assert.Equal(mesh.Vertices[4], mesh.Vertices[7]);
        var c = mesh.Colors[0];
        // Rounded because the age is a sum of float steps and does not land exactly on one half.
        Assert.Equal((0.5f, 0f, 0.5f, 1f), (MathF.Round(c.R, 4), MathF.Round(c.G, 4), MathF.Round(c.B, 4), MathF.Round(c.A, 4)));
        // Size 2 × 0.5 facing a camera on -z: a 1 × 1 quad in x and y.
        Assert.Equal(1f, MathF.Abs(mesh.Vertices[2].X - mesh.Vertices[0].X), 4);
        Assert.Equal(1f, MathF.Abs(mesh.Vertices[2].Y - mesh.Vertices[0].Y), 4);

        ps.Clear();
        // With no particles left the system adds no draw item, although its mesh still has room.
        Assert.Empty(new RenderQueueBuilder().Build()[0].Items);
    }

    /// <summary>
    /// The second value is the room in quads that the largest count leads to: 16 particles fit in
    /// 16 and 4 in 4, while 20 take 32. The counts fall and rise around that peak to show that the
    /// room stays.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 3, 12, 0, 7, 16 }, 16)]
    [InlineData(new[] { 3, 1, 4, 2 }, 4)]
    [InlineData(new[] { 5, 20, 6 }, 32)]
    public void TheParticleMeshKeepsItsRoomAsTheCountFallsAndRises(int[] counts, int quads)
    {
        new SceneObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -20);
        var ps = System(p => p.StartSize = 1f);
        var renderer = ps.GetComponent<ParticleSystemRenderer>()!;
        renderer.SharedMaterial = new Material("Particles/Additive") { RenderQueue = 3000 };
        var builder = new RenderQueueBuilder();
        // Holds the vertex array from the moment the mesh first has its final size, for the
        // identity check at the end.
        Vector3[]? grown = null;
        foreach (int count in counts)
        {
            ps.Clear();
            ps.Emit(count);
            builder.Build();
            // An empty system gives no draw item, so there is no mesh to check for this count.
            if (count == 0) continue;
            Mesh mesh = renderer.BakedMesh;
            // The ??= keeps the first array seen. A later one of equal size would otherwise
            // replace it and hide that it had been made again.
            if (mesh.VertexCount == quads * 4) grown ??= mesh.Vertices;
            for (int q = 0; q < mesh.VertexCount / 4; q++)
            {
                var v = mesh.Vertices;
                // A quad with its four corners in one point covers no area, so the unused ones
                // stay in the mesh without being drawn.
                bool collapsed = v[q * 4] == v[q * 4 + 1] && v[q * 4] == v[q * 4 + 2] && v[q * 4] == v[q * 4 + 3];
                Assert.Equal(q >= count, collapsed); // live quads have an area, the others none
                // Unused quads are transparent as well as flat.
                if (q >= count) Assert.Equal(0f, mesh.Colors[q * 4].A);
            }
        }
        Assert.Equal(quads * 4, renderer.BakedMesh.VertexCount); // the largest count's room, never shrunk
        // Compares the reference and not the contents: the same array must have been rewritten in
        // place.
        Assert.Same(grown, renderer.BakedMesh.Vertices);           // and never made again after that
    }

    [Fact]
    public void AGrownParticleMeshIsBoundedByItsParticlesNotTheOrigin()
    {
        new SceneObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -20);
        // Three particles of size 1 at (100, 50, 0): the mesh grows to room for four quads, one of them unused.
        var ps = System(p => { p.StartSize = 1f; p.SimulationSpace = ParticleSystemSimulationSpace.World; });
        // Far from the origin, so that an unused quad left at (0, 0, 0) would show up as a lower
        // bound of 0.
        ps.Transform.Position = new Vector3(100, 50, 0);
        ps.Emit(3);

        new RenderQueueBuilder().Build();

        // Three live quads and one collapsed quad go into these bounds, so the collapsed one has
        // to lie near the particles too.
        var bounds = ps.GetComponent<ParticleSystemRenderer>()!.BakedMesh.Bounds;
        // Every quad is within half a size of the particles' point, so the bounds are too.
        Assert.InRange(bounds.Min.X, 99f, 101f);
        Assert.InRange(bounds.Max.X, 99f, 101f);
        Assert.InRange(bounds.Min.Y, 49f, 51f);
        Assert.InRange(bounds.Max.Y, 49f, 51f);
    }

    // What happens between two builds of the draw lists → whether the particles' mesh is written again (its version grows).
    public static TheoryData<string, bool> MeshChanges => new()
    {
        { "nothing", false },
        { "frames stepped while paused", false },
        { "frames stepped while playing", true },
        { "a particle written", true },
        { "particles emitted", true },
        { "the camera turns", true },
        { "the camera moves", false }, // quads facing the view follow its turn alone
        { "the camera moves, quads standing upright", true }, // they turn towards where it stands
        { "the object moves, its particles in its own space", true },
        { "the object moves, its particles in the world's", false },
        { "the render mode", true },
    };

    [Theory]
    [MemberData(nameof(MeshChanges))]
    public void PausedParticlesKeepTheirMeshUntilWhatTheyShowChanges(string change, bool written)
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -20);
        var ps = System(p =>
        {
            p.RateOverTime = 10f;
            p.StartLifetime = 10f;
            p.StartSpeed = 1f;
            // The end of the case's name selects the simulation space, and the render mode below
            // is chosen the same way. Rewording a row therefore also changes the set-up it runs
            // with.
            p.SimulationSpace = change.EndsWith("the world's", StringComparison.Ordinal) ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
        });
        var renderer = ps.GetComponent<ParticleSystemRenderer>()!;
        renderer.SharedMaterial = new Material("Particles/Additive") { RenderQueue = 3000 };
        if (change.EndsWith("upright", StringComparison.Ordinal)) renderer.RenderMode = ParticleRenderMode.VerticalBillboard;
        ps.Play();
        // Five frames at a rate of 10 give five particles, which move outwards at speed 1 until
        // the pause.
        Frames(5);
        ps.Pause();
        var builder = new RenderQueueBuilder();
        // The first build writes the mesh and the second finds nothing changed. This fixes the
        // version that the change below is measured against.
        builder.Build();
        int version = renderer.BakedMesh.Version;
        builder.Build();
        Assert.Equal(version, renderer.BakedMesh.Version);
        switch (change)
        {
            case "nothing": break;
            case "frames stepped while paused": Frames(3); break;
            case "frames stepped while playing": ps.Play(); Frames(1); break;
            // Writes the particle back with another size and no frame stepped, so the write itself
            // must mark the mesh as out of date.
            case "a particle written": ps.SetParticle(0, ps.GetParticle(0) with { StartSize = 3f }); break;
            case "particles emitted": ps.Emit(1); break;
            // Billboards face along the view, so a turn of the camera gives them new corners even
            // while the particles stand still.
            case "the camera turns": camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.2f, 0, 0); break;
            case "the camera moves" or "the camera moves, quads standing upright": camera.Transform.Position += new Vector3(3, 0, 0); break;
            case "the object moves, its particles in its own space" or "the object moves, its particles in the world's":
                // One step serves both cases: particles in the object's own space go up with it
                // and need a new mesh, while those in world space stay where they are.
                ps.Transform.Position += new Vector3(0, 2, 0);
                break;
            case "the render mode": renderer.RenderMode = ParticleRenderMode.HorizontalBillboard; break;
            default: throw new ArgumentException(change);
        }
        builder.Build();
        // Both directions count: a needless rewrite fails as much as a missing one. The message
        // names what happened, so it says "not" when a rewrite was expected.
        Assert.True(written == (renderer.BakedMesh.Version != version), $"{change}: the mesh was {(written ? "not " : "")}written again");
    }

    [Fact]
    public void MaxParticlesCapsEmission()
    {
        var ps = System(p => { p.MaxParticles = 5; p.StartLifetime = 100f; });
        // Asks for 20 in one call; 5 are made and the other 15 are dropped.
        ps.Emit(20);
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenTheObjectIsActivated()
    {
        // The helper sets the flag before it activates the object, so the system is playing
        // without a call to Play.
        var ps = System(p => { p.RateOverTime = 10f; }, playOnAwake: true);
        Assert.True(ps.IsPlaying);
        // Stopped first, so that IsPlaying at the end can only come from the second activation.
        // The flag thus works each time the object is activated here, not just the first.
        ps.Stop(ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.SceneObject.SetActive(false);
        ps.SceneObject.SetActive(true);
        Assert.True(ps.IsPlaying);
    }
}
