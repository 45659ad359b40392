using System.Numerics;

namespace Engine;

/// <summary>What a camera does to its viewport before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Clear to the sky material of <see cref="RenderSettings.Skybox"/> (solid background colour when there is none).</summary>
    Skybox = 1,
    /// <summary>Clear colour and depth to <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor = 2,
    /// <summary>Clear only depth: draw over what earlier cameras drew.</summary>
    Depth = 3,
    /// <summary>Clear nothing.</summary>
    Nothing = 4,
}

/// <summary>
/// A view into the world. Cameras draw in ascending <see cref="Depth"/>, each into its normalised
/// viewport <see cref="Rect"/>, showing the renderers whose layer is in its <see cref="CullingMask"/>.
/// It looks along its transform's forward (+z) axis; the transform's scale does not affect it.
/// </summary>
/// <remarks>
/// Screen points are pixels of the whole screen, origin bottom-left, y up; viewport points run from
/// (0, 0) to (1, 1) over the camera's own rectangle. In both, z is the depth in world units along the
/// camera's forward axis. See <see cref="CameraProjection"/> for the matrices.
/// </remarks>
public sealed class Camera : Behaviour, IRegistered
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _orthographicSize = 5f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private float _depth;
    private Rect _rect = Rect.Unit;

    int IRegistered.RegistrySlot { get; set; } = -1;
    long IRegistered.RegistrySequence { get; set; }

    /// <summary>Drawing order among cameras: lower depth draws first, so higher depth draws on top.</summary>
    public float Depth { get => _depth; set => _depth = Finite(value, nameof(Depth)); }

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees for perspective, kept within (0, 179].</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(Finite(value, nameof(FieldOfView)), 1e-3f, 179f);
    }

    /// <summary>Half the visible height in world units when orthographic; must be positive.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(OrthographicSize), value, "Orthographic size must be positive");
            _orthographicSize = value;
        }
    }

    /// <summary>Distance of the near clipping plane. Set far after near: a camera with far ≤ near draws nothing.</summary>
    public float NearClipPlane { get => _near; set => _near = Finite(value, nameof(NearClipPlane)); }

    public float FarClipPlane { get => _far; set => _far = Finite(value, nameof(FarClipPlane)); }

    /// <summary>The normalised viewport on the screen, (0, 0, 1, 1) for the whole screen; the part off screen is cut away.</summary>
    public Rect Rect
    {
        get => _rect;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Width) || !float.IsFinite(value.Height))
                throw new ArgumentOutOfRangeException(nameof(Rect), value, "Viewport rectangle must be finite");
            _rect = value;
        }
    }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>Layers drawn by this camera (bit n = layer n); everything by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Layers whose objects receive pointer events through this camera (used by the UI toolkit).</summary>
    public int EventMask { get; set; } = -1;

    /// <summary>The camera's maths for the current transform and screen size.</summary>
    public CameraProjection Projection => new()
    {
        Position = Transform.Position,
        Rotation = Transform.Rotation,
        Orthographic = Orthographic,
        FieldOfView = _fieldOfView,
        OrthographicSize = _orthographicSize,
        NearClipPlane = _near,
        FarClipPlane = _far,
        Viewport = _rect,
        ScreenWidth = Screen.Width,
        ScreenHeight = Screen.Height,
    };

    /// <summary>Viewport width over height in pixels.</summary>
    public float Aspect => Projection.Aspect;

    /// <summary>The viewport in screen pixels.</summary>
    public Rect PixelRect => Projection.PixelRect;

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    public Matrix4x4 WorldToCameraMatrix => Projection.WorldToCameraMatrix;
    public Matrix4x4 CameraToWorldMatrix => Projection.CameraToWorldMatrix;
    public Matrix4x4 ProjectionMatrix => Projection.ProjectionMatrix;

    public Vector3 WorldToScreenPoint(Vector3 world) => Projection.WorldToScreenPoint(world);
    public Vector3 ScreenToWorldPoint(Vector3 screen) => Projection.ScreenToWorldPoint(screen);
    public Vector3 WorldToViewportPoint(Vector3 world) => Projection.WorldToViewportPoint(world);
    public Vector3 ViewportToWorldPoint(Vector3 viewport) => Projection.ViewportToWorldPoint(viewport);
    public Vector3 ScreenToViewportPoint(Vector3 screen) => Projection.ScreenToViewportPoint(screen);
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => Projection.ViewportToScreenPoint(viewport);
    public Ray ScreenPointToRay(Vector3 screen) => Projection.ScreenPointToRay(screen);
    public Ray ScreenPointToRay(Vector2 screen) => Projection.ScreenPointToRay(new Vector3(screen, 0));
    public Ray ViewportPointToRay(Vector3 viewport) => Projection.ViewportPointToRay(viewport);

    /// <summary>Whether the camera draws objects of this layer.</summary>
    public bool Renders(int layer) => (uint)layer < 32 && (CullingMask & (1 << layer)) != 0;

    // ---- the cameras of the world ----

    private static readonly List<Camera> s_sorted = new();
    private static readonly List<Camera> s_scratch = new();

    static Camera() => World.RegisterStaticReset(() =>
    {
        s_sorted.Clear();
        s_scratch.Clear();
    });

    /// <summary>
    /// The enabled cameras on active objects of the current world, by ascending depth (cameras of
    /// equal depth in creation order). The list is reused: copy it to keep it across frames. It is
    /// only rewritten when the cameras changed, so reading it (or <see cref="Main"/>) inside a loop
    /// over it is safe.
    /// </summary>
    public static IReadOnlyList<Camera> AllCameras
    {
        get
        {
            CollectSorted(SceneRegistry.Current, s_scratch);
            if (!SameCameras(s_scratch, s_sorted))
            {
                s_sorted.Clear();
                s_sorted.AddRange(s_scratch);
            }
            s_scratch.Clear();
            return s_sorted;
        }
    }

    public static int AllCamerasCount => AllCameras.Count;

    /// <summary>The first camera in <see cref="AllCameras"/> tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            var all = AllCameras;
            for (int i = 0; i < all.Count; i++)
                if (all[i].CompareTag(MainCameraTag)) return all[i];
            return null;
        }
    }

    private static bool SameCameras(List<Camera> a, List<Camera> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    /// <summary>Fills <paramref name="results"/> with the drawing cameras by depth (insertion sort: there are few).</summary>
    internal static void CollectSorted(SceneRegistry registry, List<Camera> results)
    {
        results.Clear();
        var set = registry.Cameras;
        for (int i = 0; i < set.Count; i++)
        {
            var cam = set[i];
            if (!cam.IsActiveAndEnabled) continue;
            int j = results.Count;
            results.Add(cam);
            while (j > 0 && Before(cam, results[j - 1]))
            {
                results[j] = results[j - 1];
                j--;
            }
            results[j] = cam;
        }
    }

    private static bool Before(Camera a, Camera b) =>
        a._depth < b._depth ||
        (a._depth == b._depth && ((IRegistered)a).RegistrySequence < ((IRegistered)b).RegistrySequence);

    protected override void Awake() => SceneRegistry.For(SceneObject.World).Cameras.Add(this);

    protected override void OnDestroy() => SceneRegistry.For(SceneObject.World).Cameras.Remove(this);

    private static float Finite(float value, string name) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be finite");
}
