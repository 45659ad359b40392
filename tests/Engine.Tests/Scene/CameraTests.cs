/*
 * Tests Camera as a scene component: which cameras the static AllCameras and Main report as
 * cameras are disabled, hidden or destroyed, and how conversions follow the transform, the rect
 * and the static Screen. Cameras are not registered by hand; adding the component is enough for
 * them to be found. xUnit makes a new instance for each test, so each gets its own World, disposed
 * when the test ends.
 */
using System.Numerics;
using static Engine.Tests.TestMath;

namespace Engine.Tests.Scene;

public sealed class CameraTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each camera gets a scene object of its own, so hiding or destroying one leaves the others
    /// alone. Without a tag it keeps the default one, which Main does not pick.
    /// </summary>
    private static Camera MakeCamera(string name, float depth, string? tag = null)
    {
        var cam = new SceneObject(name).AddComponent<Camera>();
        cam.Depth = depth;
        if (tag is not null) cam.Tag = tag;
        return cam;
    }

    [Fact]
    public void AllCamerasListsDrawingCamerasByDepthAndMainIsTheFirstTagged()
    {
        var back = MakeCamera("back", 5, Camera.MainCameraTag);
        var ui = MakeCamera("ui", 10);
        var world = MakeCamera("world", -1, Camera.MainCameraTag);
        var tie = MakeCamera("tie", 5);
        var off = MakeCamera("off", 0);
        off.Enabled = false;
        var hidden = MakeCamera("hidden", 1);
        hidden.SceneObject.SetActive(false);

        // By depth: world -1, back 5, tie 5, ui 10. The two at 5 keep the order they were made in.
        // Main follows the same order, so world wins although back was made first.
        Assert.Equal(["world", "back", "tie", "ui"], Camera.AllCameras.Select(c => c.Name));
        Assert.Same(world, Camera.Main);

        world.Enabled = false;
        Assert.Same(back, Camera.Main);
        // No tagged camera draws after this, and Main becomes null rather than falling back to tie
        // or ui.
        SceneObject.DestroyImmediate(back.SceneObject);
        Assert.Null(Camera.Main);
        Assert.Equal(["tie", "ui"], Camera.AllCameras.Select(c => c.Name));

        hidden.SceneObject.SetActive(true);
        Assert.Equal(["hidden", "tie", "ui"], Camera.AllCameras.Select(c => c.Name));
        Assert.Same(ui, Camera.AllCameras[^1]);
    }

    [Fact]
    public void ReadingTheCameraListInsideALoopOverItIsSafe()
    {
        MakeCamera("a", 0, Camera.MainCameraTag);
        MakeCamera("b", 1);

        var seen = new List<string>();
        // Main and AllCamerasCount are read in mid-loop and must not disturb the list being
        // walked. "a*2" says that a is Main and that two cameras draw.
        foreach (var cam in Camera.AllCameras)
            seen.Add(cam.Name + (Camera.Main == cam ? "*" : "") + Camera.AllCamerasCount);

        Assert.Equal(["a*2", "b2"], seen);
    }

    [Fact]
    public void ConversionsFollowTheTransformAndTheScreen()
    {
        Screen.SetSize(1000, 500);
        var cam = MakeCamera("cam", 0);
        cam.Orthographic = true;
        cam.OrthographicSize = 5;

        Near(new Vector3(10, 0, 3), cam.ScreenToWorldPoint(new Vector3(1000, 250, 3)));

        cam.Transform.Position = new Vector3(1, 2, 3);
        cam.Transform.Rotation = Rotations.Euler(0, 90, 0); // now looking along +x, right is -z
        // Depth 3 now runs along +x, giving 1 + 3, and the right edge, 10 from the middle, lies
        // along -z, giving 3 - 10.
        Near(new Vector3(1 + 3, 2, 3 - 10), cam.ScreenToWorldPoint(new Vector3(1000, 250, 3)));
        // Scale does not stretch a camera's view.
        cam.Transform.LocalScale = new Vector3(4, 4, 4);
        Near(new Vector3(1 + 3, 2, 3 - 10), cam.ScreenToWorldPoint(new Vector3(1000, 250, 3)));

        // The aspect drops from 2 to 1, so the half width drops from 10 to 5, with nothing set on
        // the camera.
        Screen.SetSize(500, 500);
        Near(1f, cam.Aspect);
        Near(new Vector3(1 + 3, 2, 3 - 5), cam.ScreenToWorldPoint(new Vector3(500, 250, 3)));

        // The right half covers pixels 250..500, so 375 is its middle: (375 - 250) / 250 = 0.5.
        cam.Rect = new Rect(0.5f, 0, 0.5f, 1);
        Assert.Equal(250, cam.PixelWidth);
        Near(new Vector3(0.5f, 0.5f, 3), cam.ScreenToViewportPoint(new Vector3(375, 250, 3)));
    }

    [Fact]
    public void ScreenResizeIsAnnouncedOnceWithTheNewSize()
    {
        var seen = new List<(int, int)>();
        Screen.Resized += (w, h) => seen.Add((w, h));
        Screen.SetSize(800, 600);
        Screen.SetSize(800, 600);
        Screen.SetSize(1024, 768);

        Assert.Equal([(800, 600), (1024, 768)], seen);
        // A refused size must leave the last accepted one in place.
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetSize(0, 100));
        Assert.Equal(1024, Screen.Width);
    }

    [Fact]
    public void InvalidSettingsAreRefused()
    {
        var cam = MakeCamera("cam", 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.OrthographicSize = 0);
        // NaN compares false with every number, so a check such as value <= 0 alone would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.NearClipPlane = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.Rect = new Rect(0, 0, float.PositiveInfinity, 1));
        // Unlike the settings above, the field of view is clamped instead of refused.
        cam.FieldOfView = 400;
        Assert.Equal(179f, cam.FieldOfView);
    }
}
