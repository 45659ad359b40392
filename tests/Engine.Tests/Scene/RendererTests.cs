/*
 * Checks who owns a renderer's material, and how a line renderer keeps its points when resized.
 * Reading Material or Materials replaces a shared material with a copy belonging to that renderer,
 * while SharedMaterial returns whatever is in the slot without copying. The tests tell the two
 * apart by reference, so the order of reads and assignments matters.
 */
namespace Engine.Tests.Scene;

public sealed class RendererTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public void Dispose() => _world.Dispose();

    private static MeshRenderer Make(string name, Material? shared)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void MaterialGivesTheRendererItsOwnCopyOnce()
    {
        var shared = new Material("Lit") { Name = "stone" };
        shared.Color = Color.White;
        var a = Make("a", shared);
        var b = Make("b", shared);

        // The first read makes the copy, so the red set next reaches only this renderer.
        var own = a.Material!;
        own.Color = Color.Red;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        // The copy has taken the slot, so the shared getter returns it too.
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("stone (Instance)", own.Name);
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);

        // Taking a shared material again drops the copy; the next read copies afresh.
        a.SharedMaterial = shared;
        Assert.Same(shared, a.SharedMaterial);
        Assert.NotSame(own, a.Material);
    }

    [Fact]
    public void AssignedMaterialIsOwnedAndNotCopiedAgain()
    {
        var r = Make("r", null);
        // An empty slot has nothing to copy and reads as null.
        Assert.Null(r.Material);

        var mine = new Material("Lit");
        r.Material = mine;
        // An assigned material counts as the renderer's own at once, so reading it back makes no
        // copy.
        Assert.Same(mine, r.Material);
    }

    [Fact]
    public void MaterialsCopiesEachSlotOnce()
    {
        var m0 = new Material("A");
        var m1 = new Material("B");
        var r = Make("r", null);
        r.SharedMaterials = [m0, m1];

        var first = r.Materials;
        var second = r.Materials;

        Assert.Equal(2, first.Length);
        Assert.NotSame(m0, first[0]);
        Assert.NotSame(m1, first[1]);
        // Compares the arrays element by element: the second read must return the same two copies,
        // whether or not the array itself is new.
        Assert.Equal(first, second);
        // The single-material getter reads slot 0 and reuses the copy made there.
        Assert.Same(first[0], r.Material);
    }

    [Fact]
    public void ACopiedRendererSharesButDoesNotOwnItsOriginalsCopy()
    {
        var template = Make("template", new Material("Lit"));
        var own = template.Material!;

        var clone = SceneObject.Instantiate(template.SceneObject).GetComponent<MeshRenderer>()!;

        // The clone starts with the template's copy in its slot but does not own it, so its first
        // Material read copies once more.
        Assert.Same(own, clone.SharedMaterial);
        var cloneOwn = clone.Material!;
        cloneOwn.Color = Color.Blue;
        Assert.NotSame(own, cloneOwn);
        // No colour was ever set on this material, so white is its starting value.
        Assert.Equal(Color.White, own.Color);
    }

    [Fact]
    public void LinePointsCanBeResizedAndAreChecked()
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.PositionCount = 3;
        line.SetPosition(2, new System.Numerics.Vector3(1, 2, 3));
        int version = line.Version;
        // Growing from 3 to 5 keeps points 0 to 2, adds zeros at 3 and 4, and raises the version.
        line.PositionCount = 5;

        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), line.GetPosition(2));
        Assert.Equal(System.Numerics.Vector3.Zero, line.GetPosition(4));
        Assert.True(line.Version > version);
        line.PositionCount = 2;
        line.PositionCount = 3;
        Assert.Equal(System.Numerics.Vector3.Zero, line.GetPosition(2)); // no stale point comes back
        // With three points the last valid index is 2.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.StartWidth = -1);
    }
}
