/*
 * Tests how RenderQueueBuilder turns the scene into draw lists: Build gives one DrawList per
 * camera that draws, in camera depth order, holding the visible renderers of that camera's layers
 * sorted for drawing. The helpers fill the scene with cameras, cubes and materials, and each test
 * then reads the lists back, mostly by renderer name. Unless a test moves it, a camera stands at
 * the origin looking along +z, so a cube's z is its distance.
 */
using System.Numerics;

namespace Engine.Tests.Scene;

public sealed class DrawListTests : IDisposable
{
    private readonly World _world = World.CreateForTests();
    /// <summary>
    /// One builder serves all builds of a test, so later builds run with whatever the earlier ones
    /// left in it.
    /// </summary>
    private readonly RenderQueueBuilder _builder = new();
    private readonly Mesh _cube = Mesh.CreatePrimitive(PrimitiveType.Cube);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A mask of -1 has all 32 bits set, so by default the camera sees every layer.
    /// </summary>
    private static Camera MakeCamera(string name, float depth, int mask = -1)
    {
        var cam = new SceneObject(name).AddComponent<Camera>();
        cam.Depth = depth;
        cam.CullingMask = mask;
        return cam;
    }

    /// <summary>
    /// A null material does not hide the cube: it still becomes an item, which several tests rely
    /// on.
    /// </summary>
    private MeshRenderer Cube(string name, Vector3 position, int layer = 0, Material? material = null)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = _cube;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// The queue alone decides how an item is sorted: 2000 and 2450 count as opaque here, 3000 and
    /// 4000 as transparent.
    /// </summary>
    private static Material Mat(int queue) => new("Unlit") { RenderQueue = queue };

    private static string[] Names(DrawList list) => list.Items.Select(i => i.Renderer.Name).ToArray();

    [Fact]
    public void EachCameraGetsTheRenderersOfItsLayersInDepthOrder()
    {
        // The two masks are complements, so each cube lands in exactly one list. The ui camera is
        // made first but has the greater depth, so its list comes second.
        var ui = MakeCamera("ui", 10, mask: 1 << Layers.UI);
        var main = MakeCamera("main", 0, mask: ~(1 << Layers.UI));
        var off = MakeCamera("off", 5);
        off.Enabled = false;
        Cube("tower", new Vector3(0, 0, 5));
        Cube("button", new Vector3(0, 0, 5), Layers.UI);
        Cube("fx", new Vector3(0, 0, 6), 8);

        var lists = _builder.Build();

        Assert.Equal([main, ui], lists.Select(l => l.Camera));
        Assert.Equal(["tower", "fx"], Names(lists[0]));
        Assert.Equal(["button"], Names(lists[1]));
        Assert.Equal(Matrix4x4.CreateTranslation(0, 0, 5), lists[1].Items[0].WorldMatrix);
        Assert.Same(_cube, lists[1].Items[0].Mesh);
    }

    [Fact]
    public void HiddenRenderersAndRenderersWithoutGeometryAreLeftOut()
    {
        MakeCamera("cam", 0);
        Cube("shown", new Vector3(0, 0, 5));
        Cube("disabled", new Vector3(0, 0, 5)).Enabled = false;
        Cube("inactive", new Vector3(0, 0, 5)).SceneObject.SetActive(false);
        Cube("no mesh", new Vector3(0, 0, 5)).Mesh = null;
        SceneObject.DestroyImmediate(Cube("destroyed", new Vector3(0, 0, 5)).SceneObject);
        var line = new SceneObject("short line").AddComponent<LineRenderer>();
        // One point makes no segment, so the line has nothing to draw.
        line.SetPositions([Vector3.Zero]);

        Assert.Equal(["shown"], Names(_builder.Build()[0]));
    }

    [Fact]
    public void OpaqueItemsGoNearToFarAndTransparentOnesFarToNear()
    {
        MakeCamera("cam", 0);
        var glass = Mat(3000);
        var solid = Mat(2000);
        Cube("solid far", new Vector3(0, 0, 20), material: solid);
        Cube("glass near", new Vector3(0, 0, 5), material: glass);
        Cube("solid near", new Vector3(0, 0, 5), material: solid);
        Cube("glass far", new Vector3(0, 0, 20), material: glass);
        Cube("cutout near", new Vector3(0, 0, 2), material: Mat(2450)); // later queue: after all plain opaque
        Cube("solid mid", new Vector3(0, 0, 10), material: solid);

        var list = _builder.Build()[0];

        // Opaque items go near to far, so that the depth test can skip what they hide; transparent
        // ones go far to near, so that each blends over what lies behind it. The cutout at
        // distance 2 is nearest of all, yet its queue, 2450, puts it after the solids at 2000.
        Assert.Equal(["solid near", "solid mid", "solid far", "cutout near", "glass far", "glass near"], Names(list));
        // The three solids and the cutout; Transparent holds the remaining two.
        Assert.Equal(4, list.OpaqueCount);
        Assert.Equal(2, list.Transparent.Length);
        Assert.True(list.Transparent[0].IsTransparent);
        Assert.Equal(5f, list.Items[0].Distance, 3);
    }

    [Fact]
    public void SortingOrderLeadsAmongTransparentAndFollowsTheQueueAmongOpaque()
    {
        MakeCamera("cam", 0);
        var glass = Mat(3000);
        Cube("over", new Vector3(0, 0, 50), material: glass).SortingOrder = 1;
        Cube("under", new Vector3(0, 0, 5), material: glass);
        Cube("overlay queue", new Vector3(0, 0, 60), material: Mat(4000));
        // At distance 1 this would come before "opaque" at 9, but within one queue the sorting
        // order is compared before the distance.
        Cube("opaque late", new Vector3(0, 0, 1), material: Mat(2000)).SortingOrder = 2;
        Cube("opaque", new Vector3(0, 0, 9), material: Mat(2000));

        var list = _builder.Build()[0];

        // Transparent: order 0 first (queue 3000 before 4000), then the order-1 item however far it is.
        Assert.Equal(["opaque", "opaque late", "under", "overlay queue", "over"], Names(list));
    }

    [Fact]
    public void OrthographicDistanceIsMeasuredAlongTheViewAxis()
    {
        var cam = MakeCamera("cam", 0);
        cam.Orthographic = true;
        var glass = Mat(3000);
        // In a straight line this cube is about 41.2 away, the root of 40² + 10², and would be
        // drawn first as the farther one. Along the view axis it is only 10 deep against 12, so it
        // is drawn last.
        Cube("off to the side", new Vector3(40, 0, 10), material: glass);
        Cube("straight ahead", new Vector3(0, 0, 12), material: glass);

        var list = _builder.Build()[0];

        Assert.Equal(["straight ahead", "off to the side"], Names(list));
        Assert.Equal([12f, 10f], list.Items.Select(i => i.Distance));
    }

    [Fact]
    public void EveryMaterialOfARendererIsItsOwnItem()
    {
        MakeCamera("cam", 0);
        var r = Cube("two pass", new Vector3(0, 0, 5));
        var a = Mat(2000);
        var b = Mat(3000);
        // MaterialIndex is the material's place in this array. Both items share the renderer but
        // are sorted by their own queues, so a renderer's items can end up apart in the list.
        r.SharedMaterials = [a, b];

        var items = _builder.Build()[0].Items;

        Assert.Equal([(a, 0), (b, 1)], items.Select(i => (i.Material!, i.MaterialIndex)));
    }

    [Fact]
    public void LinesArePlacedByTheirSpace()
    {
        MakeCamera("cam", 0);
        var obj = new SceneObject("beam");
        obj.Transform.Position = new Vector3(1, 2, 3);
        var line = obj.AddComponent<LineRenderer>();
        // Points are in world space by default, so the object's position is ignored and the matrix
        // is the identity. The distance, 6, is that of the middle between z 5 and 7.
        line.SetPositions([new Vector3(0, 0, 5), new Vector3(0, 0, 7)]);

        var item = _builder.Build()[0].Items.Single();
        Assert.Same(line, item.Line);
        Assert.Null(item.Mesh);
        Assert.Equal(Matrix4x4.Identity, item.WorldMatrix);
        Assert.Equal(6f, item.Distance, 3);

        // In local space the points need the object's matrix, and the next build has to pick up
        // the change.
        line.UseWorldSpace = false;
        item = _builder.Build()[0].Items.Single();
        Assert.Equal(Matrix4x4.CreateTranslation(1, 2, 3), item.WorldMatrix);
    }

    [Fact]
    public void ClearSettingsAndSkyComeWithTheList()
    {
        var sky = new Material("Skybox");
        RenderSettings.Skybox = sky;
        var skyCam = MakeCamera("sky", 0);
        var flat = MakeCamera("flat", 1);
        flat.ClearFlags = CameraClearFlags.SolidColor;
        flat.BackgroundColor = Color.Red;
        var empty = MakeCamera("empty", 2);
        // This rect lies wholly outside the screen's 0..1 range, so the camera has no pixels and
        // gets no list.
        empty.Rect = new Rect(2, 2, 1, 1);

        var lists = _builder.Build();

        Assert.Equal([skyCam, flat], lists.Select(l => l.Camera));
        Assert.Same(sky, lists[0].Skybox);
        Assert.Null(lists[1].Skybox);
        Assert.Equal(Color.Red, lists[1].BackgroundColor);
    }

    [Fact]
    public void AWarmBuildAllocatesNothing()
    {
        MakeCamera("a", 0);
        // One camera of each projection, cubes of both kinds and a line take the build through its
        // different paths.
        MakeCamera("b", 1).Orthographic = true;
        for (int i = 0; i < 50; i++) Cube("c" + i, new Vector3(i % 7, 0, i), material: Mat(i % 3 == 0 ? 3000 : 2000));
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.One]);
        // Building before the measurement lets one-time costs, such as buffers growing to the
        // scene's size, fall outside it.
        _builder.Build();
        _builder.Build();

        // The counter covers this thread only, so tests running on others do not disturb it.
        // Nothing but the builds may allocate between the two readings, which is why the assertion
        // waits until after them.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) _builder.Build();
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
    }
}
