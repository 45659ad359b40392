/*
 * Checks that CameraProjection's conversions between world, viewport, screen and clip space agree
 * with hand-worked numbers and with one another. The plain facts use simple cameras whose results
 * can be worked out in the head. The theories take the camera from Make, in perspective and
 * orthographic, and compare one conversion with its inverse, with a ray or with the matrices.
 * Points carry their depth along the camera's forward axis in z, and Near allows a tolerance
 * because the maths is done in floats.
 */
using System.Numerics;
using static Engine.Tests.TestMath;

namespace Engine.Tests.Scene;

public sealed class CameraProjectionTests
{
    /// <summary>
    /// No setting here is neutral: with a shifted position, a turn about three axes and an
    /// off-centre viewport, a step left out of a conversion moves its result. The viewport covers
    /// 640 x 432 pixels of a 1280 x 720 screen, so its aspect, about 1.48, also differs from the
    /// screen's 1.78.
    /// </summary>
    private static CameraProjection Make(bool ortho) => new()
    {
        Position = new Vector3(2, 5, -8),
        Rotation = Euler(25, -40, 10),
        Orthographic = ortho,
        FieldOfView = 50,
        OrthographicSize = 4,
        NearClipPlane = 0.5f,
        FarClipPlane = 200,
        Viewport = new Rect(0.25f, 0.1f, 0.5f, 0.6f),
        ScreenWidth = 1280,
        ScreenHeight = 720,
    };

    [Fact]
    public void OrthographicSizeFiveOnAWideScreenSpansTwentyUnits()
    {
        // The orthographic size is half the view's height, so the half width is 5 * 1000 / 500 =
        // 10 and the view spans x -7..13 about the camera's x of 3. Pixel (0, 0) is the lower left
        // corner, and depth does not change x or y.
        var cam = new CameraProjection { Orthographic = true, OrthographicSize = 5, ScreenWidth = 1000, ScreenHeight = 500, Position = new Vector3(3, 0, 0) };

        Near(new Vector3(13, 0, 10), cam.ScreenToWorldPoint(new Vector3(1000, 250, 10)));
        Near(new Vector3(-7, -5, 10), cam.ScreenToWorldPoint(new Vector3(0, 0, 10)));
        Near(new Vector3(3, 5, 1), cam.ScreenToWorldPoint(new Vector3(500, 500, 1)));
        Near(new Vector3(1000, 250, 10), cam.WorldToScreenPoint(new Vector3(13, 0, 10)));
    }

    [Fact]
    public void PerspectiveEdgeOfANinetyDegreeViewIsAsFarOutAsItIsDeep()
    {
        var cam = new CameraProjection { FieldOfView = 90, ScreenWidth = 800, ScreenHeight = 400 };

        // tan(45°) = 1: at depth 10 the top edge is 10 up and, with aspect 2, the right edge 20 right.
        Near(new Vector3(0, 10, 10), cam.ViewportToWorldPoint(new Vector3(0.5f, 1, 10)));
        Near(new Vector3(20, 0, 10), cam.ViewportToWorldPoint(new Vector3(1, 0.5f, 10)));
        Near(new Vector3(1, 0.5f, 10), cam.WorldToViewportPoint(new Vector3(20, 0, 10)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CentreOfTheViewportLooksAlongTheCameraForward(bool ortho)
    {
        var cam = Make(ortho);
        var centre = cam.PixelRect.Center;

        var ray = cam.ScreenPointToRay(new Vector3(centre, 0));
        var forward = Vector3.Transform(Vector3.UnitZ, cam.Rotation);

        Near(forward, ray.Direction, 1e-4f);
        // The ray starts on the near plane, 0.5 in front of the camera, not at the camera itself.
        Near(cam.Position + forward * cam.NearClipPlane, ray.Origin);
        Near(new Vector3(0.5f, 0.5f, 12), cam.WorldToViewportPoint(cam.Position + forward * 12));
    }

    public static TheoryData<bool, float, float, float> WorldPoints => new()
    {
        { false, 0, 0, 0 },
        { false, 10, -3, 7 },
        { false, -4, 12, 30 },
        { true, 0, 0, 0 },
        { true, 10, -3, 7 },
        { true, -4, 12, 30 },
    };

    [Theory]
    [MemberData(nameof(WorldPoints))]
    public void WorldScreenAndViewportConversionsRoundTrip(bool ortho, float x, float y, float z)
    {
        var cam = Make(ortho);
        var world = new Vector3(x, y, z);

        var screen = cam.WorldToScreenPoint(world);
        Near(world, cam.ScreenToWorldPoint(screen));

        var viewport = cam.WorldToViewportPoint(world);
        Near(world, cam.ViewportToWorldPoint(viewport));
        // The tolerances follow the units: viewport values lie around 1, while pixel values run
        // into the hundreds, where float rounding is coarser.
        Near(viewport, cam.ScreenToViewportPoint(screen), 1e-4f);
        Near(screen, cam.ViewportToScreenPoint(viewport), 1e-2f);
        // z is the depth along the camera's forward axis in both spaces.
        Near(cam.WorldToCamera(world).Z, screen.Z);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenPointsMapIntoTheViewportRectangle(bool ortho)
    {
        var cam = Make(ortho);

        // viewport (0.25, 0.1, 0.5, 0.6) of 1280 x 720 is x 320..960, y 72..504.
        var px = cam.PixelRect;
        Near(new Vector2(320, 72), px.Min);
        Near(new Vector2(640, 432), px.Size);
        Near(640f / 432f, cam.Aspect, 1e-5f);
        Near(new Vector3(0, 0, 3), cam.ScreenToViewportPoint(new Vector3(320, 72, 3)));
        Near(new Vector3(1, 1, 3), cam.ScreenToViewportPoint(new Vector3(960, 504, 3)));
        var corner = cam.ViewportToWorldPoint(new Vector3(1, 1, 20));
        Near(new Vector3(960, 504, 20), cam.WorldToScreenPoint(corner), 1e-2f);
    }

    /// <summary>
    /// (100, 200) lies left of the viewport, which spans x 320..960, and (900, 500) just inside its
    /// upper right corner, so rays are tried on both sides of its edge.
    /// </summary>
    [Theory]
    [InlineData(false, 100, 200)]
    [InlineData(false, 900, 500)]
    [InlineData(true, 100, 200)]
    [InlineData(true, 900, 500)]
    public void ScreenRaysPassThroughTheScreenPointAtEveryDepth(bool ortho, float sx, float sy)
    {
        var cam = Make(ortho);
        var ray = cam.ScreenPointToRay(new Vector3(sx, sy, 0));

        foreach (var depth in new[] { 1f, 10f, 150f })
        {
            var p = cam.ScreenToWorldPoint(new Vector3(sx, sy, depth));
            // The dot product is a length along the ray only because Direction has unit length.
            // GetPoint then gives the ray's nearest point to p, which equals p only if p lies on
            // the ray.
            var along = Vector3.Dot(p - ray.Origin, ray.Direction);
            Near(p, ray.GetPoint(along));
        }
        // Orthographic rays are parallel: the pixel moves the origin and leaves the direction
        // alone.
        if (ortho) Near(Vector3.Transform(Vector3.UnitZ, cam.Rotation), ray.Direction, 1e-4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MatricesAgreeWithThePointConversions(bool ortho)
    {
        var cam = Make(ortho);
        var vp = cam.ViewProjectionMatrix;

        // The depths are the near plane, one in between and the far plane. The exact comparisons
        // of v.Z below work because the very same property values are stored here.
        foreach (var v in new[] { new Vector3(0.2f, 0.7f, cam.NearClipPlane), new Vector3(0.9f, 0.1f, 40), new Vector3(0.5f, 0.5f, cam.FarClipPlane) })
        {
            var world = cam.ViewportToWorldPoint(v);
            var clip = Vector4.Transform(new Vector4(world, 1), vp);
            // After the divide by W, x and y run -1..1, so viewport 0.2 is -0.6, and -0.6 * 0.5 +
            // 0.5 gives 0.2 back. Depth runs from -1 at the near plane to 1 at the far one, unlike
            // the 0..1 of System.Numerics' own projection matrices.
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            Near(new Vector2(v.X, v.Y), new Vector2(ndc.X, ndc.Y) * 0.5f + new Vector2(0.5f), 1e-4f);
            if (v.Z == cam.NearClipPlane) Near(-1f, ndc.Z, 1e-4f);
            if (v.Z == cam.FarClipPlane) Near(1f, ndc.Z, 1e-3f);
            Near(cam.WorldToCamera(world), Vector3.Transform(world, cam.WorldToCameraMatrix));
        }
        Assert.True(Matrix4x4.Invert(cam.WorldToCameraMatrix, out var inv));
        var q = new Vector3(1, -2, 3);
        Near(Vector3.Transform(q, inv), Vector3.Transform(q, cam.CameraToWorldMatrix));
    }

    [Fact]
    public void AViewportOutsideTheScreenIsCroppedAndAnEmptyOneIsFlagged()
    {
        // The viewport asks for x 0.5..1.5, of which only 0.5..1 is on the screen: 50 of the 100
        // pixels.
        var half = new CameraProjection { Viewport = new Rect(0.5f, 0, 1, 1), ScreenWidth = 100, ScreenHeight = 100 };
        Assert.Equal(new Rect(50, 0, 50, 100), half.PixelRect);
        Assert.False(half.IsEmpty);

        // Starting at 1.2, past the right edge, this viewport keeps no pixels. Dividing by its
        // size would give infinity or NaN, so the aspect has to fall back to 1 and the conversion
        // has to stay finite.
        var empty = half with { Viewport = new Rect(1.2f, 0, 0.5f, 1) };
        Assert.True(empty.IsEmpty);
        Assert.Equal(1f, empty.Aspect);
        Assert.True(float.IsFinite(empty.ScreenToViewportPoint(new Vector3(10, 10, 0)).X));
    }
}
