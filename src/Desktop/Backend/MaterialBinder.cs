using System.Numerics;
using Raylib_cs;
using EMaterial = Engine.Material;

namespace Desktop.Backend;

/// <summary>
/// Hands a material's named properties to the program that draws it: every number, colour and
/// vector whose name the program declares as a uniform, the extra textures of
/// <see cref="EffectShaders.Samplers"/> in raylib's map slots 1 and 2, the real time as "_Time" (unless the material
/// carries a "_Time" of its own, which then stands in its place), and
/// the scene light for programs that light themselves. Uniform locations are looked up once per
/// program and name.
/// </summary>
internal sealed class MaterialBinder
{
    private readonly Dictionary<(uint Program, string Name), int> _locations = new();

    /// <summary>Sets the uniforms and extra texture slots for one draw of <paramref name="material"/> with <paramref name="shader"/>.</summary>
    public void Apply(string shaderName, Shader shader, EMaterial? material, ref Raylib_cs.Material target, TextureCache textures, int frame)
    {
        unsafe
        {
            target.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
            target.Maps[(int)MaterialMapIndex.Normal].Texture = default;
        }
        int time = Location(shader, TimeProperty);
        if (time >= 0) Raylib.SetShaderValue(shader, time, Clock, ShaderUniformDataType.Float);
        int light = Location(shader, "lightDir");
        if (light >= 0) Raylib.SetShaderValue(shader, light, Vector3.Normalize(Engine.RenderSettings.LightDirection), ShaderUniformDataType.Vec3);
        int ambient = Location(shader, "ambient");
        if (ambient >= 0) Raylib.SetShaderValue(shader, ambient, Engine.RenderSettings.AmbientLight.ToVector4(), ShaderUniformDataType.Vec4);
        if (material is null) return;

        foreach (var kv in material.Floats)
        {
            int loc = Location(shader, kv.Key);
            if (loc >= 0) Raylib.SetShaderValue(shader, loc, kv.Value, ShaderUniformDataType.Float);
        }
        foreach (var kv in material.Colors)
        {
            if (kv.Key == EMaterial.ColorProperty) continue; // the tint goes through colDiffuse
            int loc = Location(shader, kv.Key);
            if (loc >= 0) Raylib.SetShaderValue(shader, loc, kv.Value.ToVector4(), ShaderUniformDataType.Vec4);
        }
        foreach (var kv in material.Vectors)
        {
            int loc = Location(shader, kv.Key);
            if (loc >= 0) Raylib.SetShaderValue(shader, loc, kv.Value, ShaderUniformDataType.Vec4);
        }
        if (EffectShaders.Samplers.TryGetValue(shaderName, out var samplers))
        {
            unsafe
            {
                for (int i = 0; i < samplers.Length && i < 2; i++)
                {
                    var texture = material.GetTexture(samplers[i]);
                    target.Maps[i == 0 ? (int)MaterialMapIndex.Metalness : (int)MaterialMapIndex.Normal].Texture = textures.Get(texture, frame);
                }
            }
        }
    }

    /// <summary>The uniform of the time a program reads.</summary>
    public const string TimeProperty = "_Time";

    /// <summary>Whether the program declares the time ("_Time") as a uniform, which <see cref="Apply"/> sets every draw.</summary>
    public bool ReadsClock(Shader shader) => Location(shader, TimeProperty) >= 0;

    /// <summary>The time a program that reads "_Time" is given: the real seconds since the world started.</summary>
    public static float Clock => Engine.Time.RealTimeSinceStartup;

    private int Location(Shader shader, string name)
    {
        var key = (shader.Id, name);
        if (!_locations.TryGetValue(key, out int loc))
        {
            loc = Raylib.GetShaderLocation(shader, name);
            _locations[key] = loc;
        }
        return loc;
    }
}
