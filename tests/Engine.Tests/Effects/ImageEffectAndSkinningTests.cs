/*
 * Tests two ways of changing what a camera shows: image effects that run over its picture, and
 * skinned meshes that bend with their bones. The effect tests put behaviours on a camera, run an
 * ImageEffectChain and inspect the list of blits it returns. The skinning tests build a small
 * two-bone rig, move the bones and compare baked vertices, either with worked values or with a
 * fresh bake. Building the draw lists is what makes a renderer refresh its own BakedMesh, so tests
 * that read that mesh build first.
 */
using System.Numerics;

namespace Engine.Tests.Effects;

public sealed class ImageEffectTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public void Dispose() => _world.Dispose();

    private sealed class Tint : Behaviour, IImageEffect
    {
        /// <summary>
        /// Each instance has its own material, so a blit can be traced back to the effect that
        /// asked for it.
        /// </summary>
        public Material Material = new("Hidden/Tint");
        public int Calls;

        public void OnRenderImage(RenderImage source, RenderImage destination)
        {
            // Counting the calls lets a test tell an effect that was skipped from one whose blit
            // went missing.
            Calls++;
            Graphics.Blit(source, destination, Material);
        }
    }

    private sealed class Broken : Behaviour, IImageEffect
    {
        public void OnRenderImage(RenderImage source, RenderImage destination) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void EffectsRunInComponentOrderEachDrawingThePreviousResult()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var a = cam.SceneObject.AddComponent<Tint>();
        // Placed between the two live effects, so skipping it must join a directly to b without a
        // gap in the images.
        var off = cam.SceneObject.AddComponent<Tint>();
        var b = cam.SceneObject.AddComponent<Tint>();
        off.Enabled = false;
        var chain = new ImageEffectChain();

        var blits = chain.Run(cam, 320, 200);

        Assert.Equal(2, blits.Count);
        Assert.Equal(1, blits[0].Source.Id);          // the camera's image
        // The first effect writes to an image that the second then reads; this link is what makes
        // the blits a chain.
        Assert.Same(blits[0].Destination, blits[1].Source);
        Assert.Equal(0, blits[1].Destination.Id);     // the screen
        Assert.Same(a.Material, blits[0].Material);
        Assert.Same(b.Material, blits[1].Material);
        Assert.Equal(0, off.Calls);
        // The same images that were valid during the run are refused here, as Blit works only
        // while a chain is running.
        Assert.Throws<InvalidOperationException>(() => Graphics.Blit(blits[0].Source, blits[0].Destination));
    }

    [Fact]
    public void AFailingEffectIsLoggedAndPassesItsImageOn()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.SceneObject.AddComponent<Broken>();
        // The log output is static and outlives this test, so the old writer is kept and put back
        // in the finally block even when an assertion fails.
        var old = EngineLog.Output;
        EngineLog.Output = TextWriter.Null;
        try
        {
            // The effect throws before it draws, yet one blit is still listed: a plain copy
            // without material, which brings the camera's image to the screen.
            var blit = Assert.Single(new ImageEffectChain().Run(cam, 10, 10));
            Assert.Null(blit.Material);
            Assert.Equal(0, blit.Destination.Id);
        }
        finally
        {
            EngineLog.Output = old;
        }
        Assert.False(ImageEffectChain.HasEffects(new SceneObject("plain").AddComponent<Camera>()));
    }
}

public sealed class SkinnedMeshTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public void Dispose() => _world.Dispose();

    /// <summary>Two vertical quads, each bound to one of two bones standing at x = 0 and x = 2.</summary>
    private static (SkinnedMeshRenderer renderer, Transform a, Transform b) Rig()
    {
        var root = new SceneObject("creep");
        var a = root.AddChild("a").Transform;
        var b = root.AddChild("b").Transform;
        b.LocalPosition = new Vector3(2, 0, 0);
        // The four vertices span one quad: its edge at x = 0 follows bone a and its edge at x = 2
        // bone b, except that vertex 3 is shared half and half. The bind poses are taken while the
        // bones stand in their starting pose, so that pose bakes to the vertices as written here.
        // Moving a bone before this point would change what counts as unbent.
        var mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(0, 1, 0), new(2, 0, 0), new(2, 1, 0)],
            BoneWeights = [BoneWeight.Rigid(0), BoneWeight.Rigid(0), BoneWeight.Rigid(1), new BoneWeight(1, 0.5f, 0, 0.5f)],
            BindPoses = [a.WorldToLocalMatrix, b.WorldToLocalMatrix],
        };
        mesh.Triangles = [0, 1, 3, 0, 3, 2];
        var r = root.AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = mesh;
        r.Bones = [a, b];
        return (r, a, b);
    }

    [Fact]
    public void VerticesFollowTheirBonesByWeight()
    {
        var (r, a, b) = Rig();
        var baked = new Mesh();
        r.BakeMesh(baked);
        // In the starting pose bone matrix and bind pose cancel out, so even the shared vertex
        // stays put.
        Assert.Equal(new Vector3(2, 1, 0), baked.Vertices[3]);

        // Moves b by 4 along z. Vertex 2 follows in full, while vertex 3 blends (2, 1, 0) from a
        // with (2, 1, 4) from b into (2, 1, 2).
        b.LocalPosition = new Vector3(2, 0, 4);
        r.BakeMesh(baked);
        Assert.Equal(new Vector3(0, 1, 0), baked.Vertices[1]);
        Assert.Equal(new Vector3(2, 0, 4), baked.Vertices[2]);
        Assert.Equal(new Vector3(2, 1, 2), baked.Vertices[3]); // half and half

        a.Transform.LocalScale = Vector3.Zero; // a bone of zero scale collapses its vertices
        r.BakeMesh(baked);
        // The vertices collapse onto the bone's own position, which is the origin for bone a.
        Assert.Equal(Vector3.Zero, baked.Vertices[0]);
        Assert.Equal(Vector3.Zero, baked.Vertices[1]);
    }

    /// <summary>The renderer's own mesh after a draw-list build, and a fresh bake of the same pose for comparison.</summary>
    private static (Mesh Own, Mesh Fresh) Bake(SkinnedMeshRenderer r)
    {
        // The build updates the renderer's own mesh, reusing what it can, while the new mesh below
        // has no earlier result to lean on and so serves as the reference.
        new RenderQueueBuilder().Build();
        var fresh = new Mesh();
        r.BakeMesh(fresh);
        return (r.BakedMesh, fresh);
    }

    private static void AssertSame(Mesh fresh, Mesh own)
    {
        // Checked first, because the loop indexes both meshes by the length of the fresh one.
        Assert.Equal(fresh.Vertices.Length, own.Vertices.Length);
        for (int i = 0; i < fresh.Vertices.Length; i++)
        {
            Assert.True(Vector3.Distance(fresh.Vertices[i], own.Vertices[i]) < 1e-4f, $"vertex {i}: {fresh.Vertices[i]} against {own.Vertices[i]}");
            Assert.True(Vector3.Distance(fresh.Normals[i], own.Normals[i]) < 1e-4f, $"normal {i}: {fresh.Normals[i]} against {own.Normals[i]}");
        }
    }

    public static TheoryData<string> Moves => new() { "none", "a", "b", "both", "root", "scale a evenly", "squash b", "collapse a" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void ARebakeRedoesWhatMovedAndMatchesAFreshBake(string move)
    {
        // The build below needs a camera to draw for; this one looks along +z at the rig.
        new SceneObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var (r, a, b) = Rig();
        // The rig sets no normals, so they are added here to give the bake something to turn as
        // well as the vertices.
        r.SharedMesh!.Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        // The first bake fills the renderer's mesh, so that the later one is a rebake. The version
        // is read after it and not before.
        Bake(r);
        int version = r.BakedMesh.Version;
        // The name "none" has no case: nothing moves, and the second build must find nothing to
        // do.
        switch (move)
        {
            case "a": a.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0.3f); break;
            case "b": b.LocalPosition = new Vector3(2, 3, 0); break;
            case "both": a.LocalPosition = new Vector3(0, 1, 0); b.LocalRotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f); break;
            // Both bones are children of the root and are carried along, so the mesh must be baked
            // again although no local bone pose changed.
            case "root": r.Transform.Position = new Vector3(5, 0, 0); break;
            case "scale a evenly": a.LocalScale = new Vector3(3f); a.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f); break;
            // Uneven scale with a turn is the hard case for normals, which do not transform like
            // positions and have to be brought back to length 1.
            case "squash b": b.LocalScale = new Vector3(1f, 4f, 0.5f); b.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0.6f, 0f); break;
            case "collapse a": a.LocalScale = Vector3.Zero; break;
        }
        var (own, fresh) = Bake(r);
        AssertSame(fresh, own);
        Assert.Equal(move == "none", own.Version == version); // an unmoved pose leaves the mesh as it was
        // Holds for the bone collapsed to zero scale too, where a normal taken straight through
        // the matrix would come out with no length.
        foreach (var normal in own.Normals) Assert.Equal(1f, normal.Length(), 3);
    }

    [Fact]
    public void TheDrawListCarriesTheBentMeshInWorldSpace()
    {
        new SceneObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var (r, _, b) = Rig();
        b.LocalPosition = new Vector3(3, 0, 0);
        var item = Assert.Single(new RenderQueueBuilder().Build()[0].Items);
        Assert.Same(r.BakedMesh, item.Mesh);
        // The baked vertices are already in world space, so the item carries the identity; the
        // object's own matrix would move them a second time.
        Assert.Equal(Matrix4x4.Identity, item.WorldMatrix);
        // Vertex 2 hangs on b alone and moves with it from x = 2 to x = 3.
        Assert.Equal(new Vector3(3, 0, 0), item.Mesh!.Vertices[2]);
        r.Enabled = false;
        // The camera still has its draw list, but the disabled renderer adds nothing to it.
        Assert.Empty(new RenderQueueBuilder().Build()[0].Items);
    }
}
