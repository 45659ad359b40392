/*
 * Plays scripted taps, pinches, wheel notches and drags against the battle camera and checks where
 * it ends up. CameraScene sets up the world, two reference cameras, bound markers and the
 * controller; a test queues input on Script, calls Step to play it, then reads the controller or
 * the main camera. The allowed area is a pyramid over the markers with its apex at the main camera
 * or, with pan headroom, behind it, so the room to move shrinks as the camera rises. Screen size
 * and input source are static, so a scene has to be disposed.
 */
using System.Numerics;
using Engine;
using Korv;

namespace Game.Tests.Battle;

/// <summary>
/// A level's map art on a 1000 × 1000 screen: the main camera 20 units up looking at the origin, the
/// zoomed camera 5 units up, and four bound markers at (±30, 0, ±30).
/// </summary>
internal sealed class CameraScene : IDisposable
{
    /// <summary>
    /// The heights of these two positions, 20 and 5, are the limits of the zoom, so the full range
    /// is 15 units. Most expected heights below follow from them.
    /// </summary>
    public static readonly Vector3 MainPosition = new(0, 20, -20);
    public static readonly Vector3 ZoomedPosition = new(0, 5, -8);

    public readonly World World = World.CreateForTests();
    public readonly ScriptedInputSource Script;
    public readonly Camera Main;
    public readonly Camera Zoomed;
    public readonly GameCameraController Controller;

    public CameraScene(bool bounds = true, float panHeadroom = 0f)
    {
        // The square screen puts its centre at (500, 500), the point the taps and drags start
        // from.
        Screen.SetSize(1000, 1000);
        Script = new ScriptedInputSource().Install();
        var map = new SceneObject("Map");
        var art = map.AddComponent<MapArt>();
        art.PanHeadroom = panHeadroom;
        Main = MakeCamera("Main", MainPosition, 60f);
        Zoomed = MakeCamera("Zoomed", ZoomedPosition, 40f);
        art.MainCamera = Main;
        art.ZoomedCamera = Zoomed;
        Controller = map.AddComponent<GameCameraController>();
        if (bounds)
        {
            // By name the markers run round the square, A to B to C to D, so neighbours share an
            // edge. Each edge gives one plane, four in all.
            var root = new SceneObject("Bounds");
            // Out of name order on purpose: the planes follow the names.
            AddMarker(root, "B", new Vector3(30, 0, -30));
            AddMarker(root, "A", new Vector3(-30, 0, -30));
            AddMarker(root, "C", new Vector3(30, 0, 30));
            AddMarker(root, "D", new Vector3(-30, 0, 30));
            Controller.RootForBounds = root.Transform;
        }
        // Init comes last, since the heights, the planes and the start pose follow from the
        // cameras, headroom and markers set above.
        Controller.Init();
    }

    private static Camera MakeCamera(string name, Vector3 position, float fov)
    {
        var cam = new SceneObject(name).AddComponent<Camera>();
        cam.Transform.Position = position;
        // The camera is turned after it is placed, because the direction to the origin depends on
        // the position.
        cam.Transform.LookAt(Vector3.Zero);
        cam.FieldOfView = fov;
        return cam;
    }

    private static void AddMarker(SceneObject root, string name, Vector3 position)
    {
        var marker = new SceneObject(name);
        marker.Transform.SetParent(root.Transform, false);
        // The world position is written after the parent is set, so joining the parent can't shift
        // the marker.
        marker.Transform.Position = position;
    }

    public Vector3 Position => Main.Transform.Position;

    /// <summary>
    /// One scripted frame is used up per step, so a test needs at least as many steps as the frames
    /// it queued.
    /// </summary>
    public void Step(int frames = 1, float dt = 0.02f)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(dt);
        }
    }

    /// <summary>Zooms fully in with a double tap at the screen centre and lets the zoom finish.</summary>
    public void ZoomIn()
    {
        var centre = new Vector2(500, 500);
        Script.Click(centre).Click(centre);
        // Two clicks, each a press and a release, take four frames. The next 60 frames give the
        // zoom 1.2 s.
        Step(4);
        Step(60);
    }

    /// <summary>
    /// Input source and screen size outlive the scene, so they are put back for the tests that
    /// follow.
    /// </summary>
    public void Dispose()
    {
        Input.Source = null;
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
    }
}

public sealed class GameCameraControllerTests
{
    private const float Tolerance = 1e-3f;

    [Fact]
    public void SetUpStartsAtTheMainPoseAndKeepsTheUiLayersOffTheBattleCamera()
    {
        using var scene = new CameraScene();
        GameCameraController c = scene.Controller;

        Assert.True(c.Inited);
        Assert.Same(scene.Main, c.ActiveCamera);
        Assert.Equal(20f, c.MaxHeight, Tolerance);
        Assert.Equal(5f, c.MinHeight, Tolerance);
        Assert.Equal(c.MaxHeight, c.CurrentHeight);
        Assert.Equal(4, c.BoundPlaneCount);
        Assert.False(scene.Zoomed.SceneObject.ActiveSelf);
        Assert.Equal("Center", c.Center!.Name);
        // The layer may be missing from the layer table; the index is then negative and there is
        // nothing to check.
        int ui = Layers.NameToLayer("UI");
        if (ui >= 0)
        {
            Assert.False(scene.Main.Renders(ui));
        }
    }

    public static TheoryData<string, float, float, bool> Taps => new()
    {
        // second tap: pixel offset from the first, seconds after it, whether the camera zooms
        { "same place, quick", 0f, 0.02f, true },
        { "29 pixels away", 29f, 0.1f, true },
        { "31 pixels away", 31f, 0.1f, false },
        { "too slow", 0f, 0.4f, false },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void ADoubleTapZoomsFullyInOnlyWhenQuickAndClose(string _, float offset, float seconds, bool zooms)
    {
        using var scene = new CameraScene();
        var first = new Vector2(500, 500);
        scene.Script.Click(first);
        scene.Step(2);
        // The first tap is played by the two steps before. This single longer frame makes up the
        // rest of the gap: for 0.4 s it lasts 0.38 s.
        scene.Step(1, seconds - 0.02f);
        scene.Script.Click(first + new Vector2(offset, 0));
        scene.Step(2);
        scene.Step(60);

        Assert.Equal(zooms ? 5f : 20f, scene.Controller.CurrentHeight, Tolerance);
        Assert.Equal(zooms ? 5f : 20f, scene.Position.Y, Tolerance);
    }

    [Fact]
    public void ZoomingBlendsTheLensBetweenTheTwoReferenceCamerasAndADoubleTapGoesBackOut()
    {
        using var scene = new CameraScene();
        Quaternion zoomedRotation = scene.Zoomed.Transform.Rotation;
        Quaternion mainRotation = scene.Main.Transform.Rotation;

        scene.ZoomIn();
        Assert.Equal(40f, scene.Main.FieldOfView, Tolerance);
        // A quaternion and its negative are the same rotation, hence the absolute value. Above
        // 0.9999 the two rotations are within about 1.6° of each other.
        Assert.True(MathF.Abs(Quaternion.Dot(zoomedRotation, scene.Main.Transform.Rotation)) > 0.9999f);

        // A double tap toggles, so the same helper called on a camera that is fully in takes it
        // back out.
        scene.ZoomIn();
        Assert.Equal(20f, scene.Controller.CurrentHeight, Tolerance);
        Assert.Equal(60f, scene.Main.FieldOfView, Tolerance);
        Assert.True(MathF.Abs(Quaternion.Dot(mainRotation, scene.Main.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void AZoomFromPartWayStopsAtTheExtremeAndRestoreZoomsOut()
    {
        using var scene = new CameraScene();
        scene.Controller.DoubleClick();
        // Two frames of 0.1 s end in the middle of the zoom. The range below keeps half a unit
        // from both limits, so the camera is surely on its way.
        scene.Step(2, 0.1f);
        float between = scene.Controller.CurrentHeight;
        Assert.InRange(between, 5.5f, 19.5f);

        scene.Step(30);
        Assert.Equal(5f, scene.Controller.CurrentHeight, Tolerance);
        scene.Controller.RestoreCamera();
        scene.Step(30);
        Assert.Equal(20f, scene.Controller.CurrentHeight, Tolerance);
    }

    [Fact]
    public void APinchBelowHalfAPixelPerFrameDoesNotZoomAndASpreadLowersTheCamera()
    {
        using var scene = new CameraScene();
        // The first finger moves 0.2 pixels per frame, so the distance grows from 200 to 200.2 and
        // 200.4. Each change is under half a pixel and the target height stays put.
        scene.Script
            .Then(f => f.TouchDown(1, 400, 500).TouchDown(2, 600, 500))
            .Then(f => f.TouchDown(1, 399.8f, 500))
            .Then(f => f.TouchDown(1, 399.6f, 500));
        scene.Step(4);
        Assert.Equal(20f, scene.Controller.TargetHeight, Tolerance);

        // Now the distance jumps by 19.6 pixels in one frame. The target height drops first and
        // the current height follows over the next frames.
        scene.Script.Then(f => f.TouchDown(1, 380f, 500));
        scene.Step(2);
        Assert.True(scene.Controller.TargetHeight < 20f);
        scene.Step(30);
        Assert.True(scene.Controller.CurrentHeight < 20f);
    }

    /// <summary>
    /// One notch is worth 15 × WheelZoomShare, as the range is 20 - 5. With -1, -1, 1 the first two
    /// notches are held at 20, so the last one starts from there; without that limit the result
    /// would lie above 20.
    /// </summary>
    public static TheoryData<float[], float> WheelNotches => new()
    {
        { [1f], 20f - 15f * GameCameraController.WheelZoomShare },
        { [1f, 1f], 20f - 30f * GameCameraController.WheelZoomShare },
        { [1f, 1f, 1f, 1f, 1f, 1f], 5f },
        { [-1f], 20f },
        { [-1f, -1f, 1f], 20f - 15f * GameCameraController.WheelZoomShare },
        { [1f, 1f, -1f], 20f - 15f * GameCameraController.WheelZoomShare },
    };

    [Theory]
    [MemberData(nameof(WheelNotches))]
    public void TheMouseWheelZoomsByAShareOfTheRangeWithinTheTwoCameras(float[] notches, float height)
    {
        using var scene = new CameraScene();
        foreach (float notch in notches)
        {
            scene.Script.Then(f => f.Scroll(notch));
            scene.Step();
            // Each notch gets time to finish before the next, so the steps add up from a camera at
            // rest.
            scene.Step(60);
        }
        // The zoom stops where its last step passed the target, so within one step of it.
        Assert.Equal(scene.Controller.TargetHeight, scene.Controller.CurrentHeight, Tolerance);
        Assert.InRange(scene.Controller.CurrentHeight, height - 1f, height + 1f);
        Assert.InRange(scene.Controller.CurrentHeight, 5f, 20f);
    }

    public static TheoryData<float, float> Drags => new()
    {
        { 200f, 0f },
        { 0f, 300f },
        { -250f, -250f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void FullyZoomedOutEveryDragSnapsBackToTheStartPosition(float dx, float dy)
    {
        using var scene = new CameraScene();
        var from = new Vector2(500, 500);
        scene.Script.Then(f => f.ClickDown(from)).Then(f => f.MovePointer(from + new Vector2(dx, dy))).Then(f => f.ClickUp(from + new Vector2(dx, dy)));
        scene.Step(3);

        // At 20 units up the camera is at the apex of the pyramid, where the cross-section is a
        // single point. No sideways move is left, so the constraint returns zero.
        Assert.Equal(CameraScene.MainPosition, scene.Position);
        Assert.Equal(Vector3.Zero, scene.Controller.CheckMoveConstraints(new Vector3(dx, 0, dy)));
    }

    [Theory]
    // With a headroom of 1 the pyramid's apex stands at (0, 40, -40), twice as far back as the main
    // camera along its line of sight: at the main camera's height its cross-section is half the
    // bounds (x from -15 to 15, z from -35 to -5), around the start position.
    [InlineData(5f, 0f, 5f, 0f)]
    [InlineData(1000f, 0f, 15f, 0f)]
    [InlineData(-1000f, 0f, -15f, 0f)]
    [InlineData(0f, 1000f, 0f, 15f)]
    [InlineData(0f, -1000f, 0f, -15f)]
    public void WithPanHeadroomTheFullyZoomedOutViewPansWithinHalfTheBounds(float dx, float dz, float allowedX, float allowedZ)
    {
        using var scene = new CameraScene(panHeadroom: 1f);
        // The camera starts at z -20, in the middle of -35 to -5, so it may go 15 either way in x
        // and z. A request of 1000 is cut to 15, while 5 passes unchanged.
        Vector3 allowed = scene.Controller.CheckMoveConstraints(new Vector3(dx, 0f, dz));
        Assert.Equal(allowedX, allowed.X, 2);
        Assert.Equal(allowedZ, allowed.Z, 2);
        Assert.Equal(0f, allowed.Y, 3);

        // A drag moves the camera; it stays where it was left, inside the bounds, and a reset goes back to the start.
        var from = new Vector2(500, 500);
        scene.Script.Then(f => f.ClickDown(from)).Then(f => f.MovePointer(from + new Vector2(-80, 0))).Then(f => f.ClickUp(from + new Vector2(-80, 0)));
        scene.Step(3);
        Vector3 moved = scene.Position;
        // The pointer went left and the camera goes right: the ground is pulled along with the
        // pointer.
        Assert.True(moved.X > CameraScene.MainPosition.X + 1f, $"{moved}");
        // The 30 idle frames would show a drift back to the start position.
        scene.Step(30);
        Assert.Equal(moved, scene.Position);
        scene.Controller.ResetCamera();
        Assert.Equal(CameraScene.MainPosition, scene.Position);
    }

    [Fact]
    public void ZoomedInADragKeepsTheGrabbedGroundPointUnderThePointer()
    {
        using var scene = new CameraScene();
        scene.ZoomIn();
        var from = new Vector2(500, 500);
        var to = new Vector2(560, 520);
        // The ground point is taken before the drag, while the camera still stands where the
        // finger goes down. Seen through the moved camera it must then be at the new pointer
        // position.
        Vector3 grabbed = scene.Controller.ScreenPointOnPlane(from);
        scene.Script.Then(f => f.ClickDown(from)).Then(f => f.MovePointer(to));
        scene.Step(2);

        Vector3 screen = scene.Main.WorldToScreenPoint(grabbed);
        Assert.Equal(to.X, screen.X, 0.5f);
        Assert.Equal(to.Y, screen.Y, 0.5f);
    }

    public static TheoryData<string, Vector3> Moves => new()
    {
        { "inside", new Vector3(2, 0, 3) },
        { "past the far edge", new Vector3(0, 0, 60) },
        { "past the left edge", new Vector3(-60, 0, 10) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void ZoomedInAMoveEndsInsideTheBoundsAtTheCurrentHeight(string name, Vector3 move)
    {
        using var scene = new CameraScene();
        scene.ZoomIn();
        GameCameraController c = scene.Controller;
        Vector3 start = scene.Position;
        // The constraint only returns the part of the move that is allowed and leaves the camera
        // where it is, so the end is worked out here.
        Vector3 allowed = c.CheckMoveConstraints(move);
        Vector3 end = start + allowed;

        if (name == "inside")
        {
            Assert.Equal(move, allowed);
        }
        else
        {
            Assert.True(allowed.Length() < move.Length());
        }
        // At 5 units up the pyramid's cross-section spans ±22.5 across and from -27.5 to 17.5 deep.
        Assert.Equal(0f, allowed.Y);
        Assert.InRange(end.X, -22.5f - Tolerance, 22.5f + Tolerance);
        Assert.InRange(end.Z, -27.5f - Tolerance, 17.5f + Tolerance);
    }

    [Fact]
    public void PastACornerTheCameraStepsATenthTowardTheNearestCornerAndDriftsBackWhenIdle()
    {
        using var scene = new CameraScene();
        scene.ZoomIn();
        GameCameraController c = scene.Controller;
        Vector3 start = scene.Position;
        // The point far out along +x and +z picks the corner on that side, the one nearest to
        // where the camera is put next.
        Vector3 corner = c.NearestCorners.MinBy(k => Vector3.DistanceSquared(k, start + new Vector3(90, 0, 90)))!;

        // The camera is placed directly, past the constraint, so that it is outside the bounds in
        // both x and z.
        scene.Main.Transform.Position = new Vector3(60, 5, 60);
        Vector3 step = c.CheckMoveConstraints(new Vector3(1, 0, 1));
        // For a corner at x 22.5, the edge at this height, the step is (22.5 - 60) × 0.1 = -3.75.
        // It leads back inside although the requested move points further out.
        Vector3 expected = (corner - scene.Position) * 0.1f;
        Assert.Equal(expected.X, step.X, Tolerance);
        Assert.Equal(0f, step.Y);
        Assert.Equal(expected.Z, step.Z, Tolerance);

        scene.Step(400);
        // The way back gets shorter with each step, so the test does not ask for an exact end. It
        // accepts a remaining correction of up to √10, about 3.2 units.
        Assert.True(c.CheckMoveConstraints(Vector3.Zero).LengthSquared() <= 10f);
        Assert.True(scene.Position.X < 60f && scene.Position.Z < 60f);
    }

    [Fact]
    public void WithoutBoundMarkersTheCameraMovesFreely()
    {
        using var scene = new CameraScene(bounds: false);
        var move = new Vector3(500, 0, -500);

        Assert.Equal(0, scene.Controller.BoundPlaneCount);
        // Without planes there is nothing to cut the move against, so it comes back unchanged.
        Assert.Equal(move, scene.Controller.CheckMoveConstraints(move));
    }

    [Fact]
    public void FocusingMovesTheSceneByTheOffsetIgnoresInputAndRevertsToWhereItStarted()
    {
        using var scene = new CameraScene();
        GameCameraController c = scene.Controller;
        Vector3 start = scene.Position;
        // The ground point seen at pixel (0, 0) before the focus. Once the scene has moved by the
        // offset, it must appear at exactly that offset.
        Vector3 atOrigin = c.ScreenPointOnPlane(Vector2.Zero);
        var offset = new Vector2(120, -80);

        c.FocusOnScreenPoint(offset);
        Assert.True(c.Focusing);
        scene.Step(40);
        Vector3 screen = scene.Main.WorldToScreenPoint(atOrigin);
        Assert.Equal(offset.X, screen.X, 0.5f);
        Assert.Equal(offset.Y, screen.Y, 0.5f);

        // A double tap while focusing is ignored.
        scene.Script.Click(new Vector2(500, 500)).Click(new Vector2(500, 500));
        // The steps play the taps and leave time for a zoom, so the unchanged height shows that
        // the input had no effect.
        scene.Step(30);
        Assert.Equal(20f, c.CurrentHeight, Tolerance);
        Assert.True(c.Focusing);

        // Focusing stays on until it is reverted. The flag is read after the steps, when the
        // camera has also travelled back.
        c.RevertFocusing();
        scene.Step(40);
        Assert.False(c.Focusing);
        Assert.True(Vector3.Distance(start, scene.Position) < Tolerance);
    }

    [Fact]
    public void AnOffsetUnderThreePixelsDoesNotFocus()
    {
        using var scene = new CameraScene();
        // The length of (2, 2) is √8, about 2.83 pixels, just under the limit of three, although
        // the two parts add up to four.
        scene.Controller.FocusOnScreenPoint(new Vector2(2, 2));
        scene.Step(5);

        Assert.False(scene.Controller.Focusing);
        Assert.Equal(CameraScene.MainPosition, scene.Position);
    }
}
