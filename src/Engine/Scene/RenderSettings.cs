namespace Engine;

/// <summary>Where the scene's ambient light comes from.</summary>
public enum AmbientMode
{
    /// <summary>From the sky.</summary>
    Skybox = 0,
    /// <summary>Three colours: sky, equator and ground.</summary>
    Trilight = 1,
    /// <summary>One flat colour, <see cref="RenderSettings.AmbientLight"/>.</summary>
    Flat = 3,
}

public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

/// <summary>Scene-wide lighting and sky: what the backend applies to every camera.</summary>
public static class RenderSettings
{
    public static readonly Color DefaultAmbientLight = new(0.212f, 0.227f, 0.259f, 1f);

    static RenderSettings() => World.RegisterStaticReset(Reset);

    public static AmbientMode AmbientMode { get; set; } = AmbientMode.Flat;

    /// <summary>The flat ambient light colour.</summary>
    public static Color AmbientLight { get; set; } = DefaultAmbientLight;

    /// <summary>The sky drawn by cameras that clear to the skybox; without one they clear to their background colour.</summary>
    public static Material? Skybox { get; set; }

    /// <summary>The direction the scene's one directional light shines in, in world space (a unit vector).</summary>
    public static System.Numerics.Vector3 LightDirection
    {
        get => s_lightDirection;
        set => s_lightDirection = value.LengthSquared() > 0 ? System.Numerics.Vector3.Normalize(value) : DefaultLightDirection;
    }

    public static readonly System.Numerics.Vector3 DefaultLightDirection =
        System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(-0.4f, -1f, 0.6f));

    private static System.Numerics.Vector3 s_lightDirection = DefaultLightDirection;

    public static bool Fog { get; set; }
    public static Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);
    public static FogMode FogMode { get; set; } = FogMode.ExponentialSquared;
    public static float FogDensity { get; set; } = 0.01f;
    public static float FogStartDistance { get; set; }
    public static float FogEndDistance { get; set; } = 300f;

    /// <summary>Back to the defaults (for tests and scene changes).</summary>
    public static void Reset()
    {
        AmbientLight = DefaultAmbientLight;
        AmbientMode = AmbientMode.Flat;
        Skybox = null;
        s_lightDirection = DefaultLightDirection;
        Fog = false;
        FogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        FogMode = FogMode.ExponentialSquared;
        FogDensity = 0.01f;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
    }
}
