using Engine;
using Raylib_cs;

namespace Desktop.Backend;

/// <summary>
/// What the window needs to draw the battle's effect materials: the effect programs registered by
/// shader name, their named properties handed to the programs, their blend modes, and the image
/// effects of cameras. <see cref="RaylibRenderer"/> calls <see cref="BeforeDraw"/> and
/// <see cref="AfterDraw"/> around each mesh it draws.
/// </summary>
internal sealed class EffectDrawing : IDisposable
{
    private readonly MaterialBinder _binder = new();
    private readonly TextureCache _textures;

    public EffectDrawing(Shaders shaders, TextureCache textures)
    {
        _textures = textures;
        EffectShaders.RegisterAll(shaders);
        ImageEffects = new ImageEffectPass(shaders, _binder, textures);
    }

    /// <summary>The post-processing of cameras that carry image effects.</summary>
    public ImageEffectPass ImageEffects { get; }

    /// <summary>
    /// Binds the material's named properties to the program already set on <paramref name="target"/>
    /// and sets the blend the item needs. Returns whether <see cref="AfterDraw"/> must set the blend back.
    /// </summary>
    public bool BeforeDraw(in DrawItem item, ref Raylib_cs.Material target, int frame)
    {
        string shaderName = item.Material?.ShaderName ?? "Standard";
        _binder.Apply(shaderName, target.Shader, item.Material, ref target, _textures, frame);
        if (EffectShaders.BlendFor(shaderName) is { } blend)
        {
            Rlgl.SetBlendMode(blend);
            return true;
        }
        if (item.IsTransparent || EffectShaders.AlwaysBlended(shaderName))
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        return false;
    }

    /// <summary>The time <paramref name="shader"/> is given where it reads one ("_Time"): what it draws changes with it.</summary>
    public float? ClockFor(Shader shader) => _binder.ReadsClock(shader) ? MaterialBinder.Clock : null;

    public void AfterDraw(bool resetBlend)
    {
        if (resetBlend)
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
    }

    public void Dispose() => ImageEffects.Dispose();
}
