namespace Engine;

/// <summary>
/// An image a camera rendered, or one an image effect draws into: a handle the backend resolves to
/// its own render target. <see cref="Screen"/> stands for the camera's final destination.
/// </summary>
public sealed class RenderImage
{
    internal RenderImage(int id, int width, int height)
    {
        Id = id;
        Width = width;
        Height = height;
    }

    /// <summary>0 for the destination on screen, 1 for the camera's rendered image, higher for temporaries.</summary>
    public int Id { get; }
    public int Width { get; }
    public int Height { get; }

    public override string ToString() => $"RenderImage#{Id} {Width}x{Height}";
}

/// <summary>
/// A behaviour on a camera's object that post-processes the camera's image: the engine hands it the
/// rendered image and a destination, and it must draw the one into the other, usually with
/// <see cref="Graphics.Blit"/> through a material. Effects run in component order, each drawing what
/// the previous one produced; a disabled effect is skipped.
/// </summary>
public interface IImageEffect
{
    void OnRenderImage(RenderImage source, RenderImage destination);
}

/// <summary>One draw of an image into another through a material (null: a plain copy).</summary>
public readonly record struct BlitCommand(RenderImage Source, RenderImage Destination, Material? Material);

/// <summary>Image operations for image effects.</summary>
public static class Graphics
{
    private static ImageEffectChain? s_recording;

    static Graphics() => World.RegisterStaticReset(() =>
    {
        SupportsImageEffects = true;
        ShaderSupported = static _ => true;
        s_recording = null;
    });

    /// <summary>Whether the device can post-process camera images; the backend sets it.</summary>
    public static bool SupportsImageEffects { get; set; } = true;

    /// <summary>Whether the backend can run a shader of that name; the backend sets it.</summary>
    public static Func<string, bool> ShaderSupported { get; set; } = static _ => true;

    public static bool IsShaderSupported(string? shaderName) => !string.IsNullOrEmpty(shaderName) && ShaderSupported(shaderName);

    /// <summary>
    /// Draws <paramref name="source"/> into <paramref name="destination"/> through the material, whose
    /// "_MainTex" is the source. Only valid inside <see cref="IImageEffect.OnRenderImage"/>.
    /// </summary>
    public static void Blit(RenderImage source, RenderImage destination, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        var chain = s_recording ?? throw new InvalidOperationException("Blit is only valid while an image effect renders");
        chain.Commands.Add(new BlitCommand(source, destination, material));
    }

    internal static ImageEffectChain? Recording { get => s_recording; set => s_recording = value; }
}

/// <summary>
/// Runs a camera's image effects for one frame and records what they draw: the backend renders the
/// camera into image 1, calls <see cref="Run"/>, and then performs the recorded blits in order, the
/// last effect's destination being the screen (image 0). With no enabled effect nothing is recorded
/// and the camera draws straight to the screen.
/// </summary>
public sealed class ImageEffectChain
{
    private readonly List<IImageEffect> _effects = new();
    private int _nextId;

    public List<BlitCommand> Commands { get; } = new();

    /// <summary>The images the last run used (the screen first, then the camera image, then temporaries).</summary>
    public List<RenderImage> Images { get; } = new();

    /// <summary>The enabled image effects on the camera's object, in component order.</summary>
    public static void Collect(Camera camera, List<IImageEffect> results)
    {
        results.Clear();
        foreach (var c in camera.SceneObject.Components)
            if (c is IImageEffect effect && c is Behaviour { IsActiveAndEnabled: true }) results.Add(effect);
    }

    /// <summary>Whether the camera has any enabled image effect.</summary>
    public static bool HasEffects(Camera camera)
    {
        foreach (var c in camera.SceneObject.Components)
            if (c is IImageEffect && c is Behaviour { IsActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>Calls every enabled effect of the camera in turn and records their blits.</summary>
    public IReadOnlyList<BlitCommand> Run(Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Commands.Clear();
        Images.Clear();
        _nextId = 0;
        Collect(camera, _effects);
        if (_effects.Count == 0) return Commands;
        var screen = NewImage(width, height);
        var current = NewImage(width, height);
        var previous = Graphics.Recording;
        Graphics.Recording = this;
        try
        {
            for (int i = 0; i < _effects.Count; i++)
            {
                var destination = i == _effects.Count - 1 ? screen : NewImage(width, height);
                try
                {
                    _effects[i].OnRenderImage(current, destination);
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e);
                    Commands.Add(new BlitCommand(current, destination, null));
                }
                current = destination;
            }
        }
        finally
        {
            Graphics.Recording = previous;
        }
        return Commands;
    }

    private RenderImage NewImage(int width, int height)
    {
        var image = new RenderImage(_nextId++, width, height);
        Images.Add(image);
        return image;
    }
}
