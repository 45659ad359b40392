using System.Numerics;

namespace Engine;

/// <summary>
/// The maths of one camera at one moment: where it stands, how it projects and where on the screen
/// it draws. Pure data with pure functions; <see cref="Camera"/> builds one from its transform and
/// the <see cref="Screen"/> each time it converts a point.
/// </summary>
/// <remarks>
/// Spaces used:
/// <list type="bullet">
/// <item>camera space: left-handed, x right, y up, the camera looks along +z;</item>
/// <item>viewport space: (0, 0) the bottom-left and (1, 1) the top-right corner of the camera's
/// viewport, z the depth along the camera's forward axis in world units;</item>
/// <item>screen space: pixels of the whole screen, origin bottom-left, y up, z as in viewport space;</item>
/// <item>clip space (<see cref="ProjectionMatrix"/>): x, y and z in [-1, 1] after the divide by w,
/// z = -1 on the near and +1 on the far plane, w = camera-space depth for perspective.</item>
/// </list>
/// Matrices follow System.Numerics: row vectors, <c>v * M</c>.
/// </remarks>
public readonly record struct CameraProjection
{
    public Vector3 Position { get; init; }
    public Quaternion Rotation { get; init; } = Quaternion.Identity;
    public bool Orthographic { get; init; }
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; init; } = 60f;
    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; init; } = 5f;
    public float NearClipPlane { get; init; } = 0.3f;
    public float FarClipPlane { get; init; } = 1000f;
    /// <summary>Normalised viewport rectangle on the screen; clamped to the unit rectangle.</summary>
    public Rect Viewport { get; init; } = Rect.Unit;
    public int ScreenWidth { get; init; } = Screen.DefaultWidth;
    public int ScreenHeight { get; init; } = Screen.DefaultHeight;

    public CameraProjection() { }

    /// <summary>The viewport on the screen in pixels (within the screen).</summary>
    public Rect PixelRect
    {
        get
        {
            var v = Viewport.ClampTo(Rect.Unit);
            return new Rect(v.X * ScreenWidth, v.Y * ScreenHeight, v.Width * ScreenWidth, v.Height * ScreenHeight);
        }
    }

    /// <summary>Viewport width over height in pixels; 1 for an empty viewport.</summary>
    public float Aspect
    {
        get
        {
            var p = PixelRect;
            return p.Width > 0 && p.Height > 0 ? p.Width / p.Height : 1f;
        }
    }

    /// <summary>True when the viewport covers no pixels; such a camera draws nothing.</summary>
    public bool IsEmpty
    {
        get
        {
            var p = PixelRect;
            return !(p.Width > 0 && p.Height > 0);
        }
    }

    private Quaternion Rot => Rotation == default ? Quaternion.Identity : Quaternion.Normalize(Rotation);

    private float TanHalfFov => MathF.Tan(FieldOfView * (MathF.PI / 360f));

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rot);

    /// <summary>World to camera space (position and rotation only; scale does not affect a camera).</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Rot));

    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(Rot) * Matrix4x4.CreateTranslation(Position);

    /// <summary>Camera space to clip space (see the remarks of the type for the ranges).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = FarClipPlane, a = Aspect;
            if (Orthographic)
            {
                float h = OrthographicSize;
                return new Matrix4x4(
                    1f / (h * a), 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float y = 1f / TanHalfFov;
            return new Matrix4x4(
                y / a, 0, 0, 0,
                0, y, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    public Vector3 WorldToCamera(Vector3 world) => Vector3.Transform(world - Position, Quaternion.Conjugate(Rot));

    public Vector3 CameraToWorld(Vector3 local) => Position + Vector3.Transform(local, Rot);

    /// <summary>
    /// Viewport coordinates of a world point, z its depth in front of the camera. Points behind the
    /// camera (negative z) come out mirrored, as a projection does; test z before using x and y.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = WorldToCamera(world);
        float a = Aspect;
        float nx, ny;
        if (Orthographic)
        {
            nx = c.X / (OrthographicSize * a);
            ny = c.Y / OrthographicSize;
        }
        else
        {
            float t = TanHalfFov;
            nx = c.X / (c.Z * t * a);
            ny = c.Y / (c.Z * t);
        }
        return new Vector3(nx * 0.5f + 0.5f, ny * 0.5f + 0.5f, c.Z);
    }

    /// <summary>The world point seen at viewport (x, y) at depth z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) => CameraToWorld(ViewportToCamera(viewport));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var p = PixelRect;
        return new Vector3(p.X + viewport.X * p.Width, p.Y + viewport.Y * p.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var p = PixelRect;
        float w = p.Width > 0 ? p.Width : 1f, h = p.Height > 0 ? p.Height : 1f;
        return new Vector3((screen.X - p.X) / w, (screen.Y - p.Y) / h, screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>
    /// The ray through the viewport point, starting on the near plane: from the camera's position
    /// outwards for perspective, along the camera's forward axis for orthographic.
    /// </summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToCamera(new Vector3(viewport.X, viewport.Y, NearClipPlane));
        var origin = CameraToWorld(near);
        var direction = Orthographic ? Forward : Vector3.Transform(near, Rot);
        return new Ray(origin, direction);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    private Vector3 ViewportToCamera(Vector3 v)
    {
        float nx = v.X * 2f - 1f, ny = v.Y * 2f - 1f, z = v.Z, a = Aspect;
        if (Orthographic)
            return new Vector3(nx * OrthographicSize * a, ny * OrthographicSize, z);
        float t = TanHalfFov;
        return new Vector3(nx * z * t * a, ny * z * t, z);
    }
}
