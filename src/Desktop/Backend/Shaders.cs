using Raylib_cs;

namespace Desktop.Backend;

/// <summary>
/// The window's shader programs by engine shader name. Names without a program of their own draw
/// with the unlit one, so new materials always show up.
/// </summary>
internal sealed class Shaders : IDisposable
{
    // The light of the lit programs: the ambient colour, and the rest of white by how squarely the face meets the
    // light. It is worked out at the vertices and carried in the vertex colour the fragments interpolate: the
    // light is one direction, so every point of a flat face (the board's, the boxes of props, towers and units)
    // gets the light its corners get, and a rounded mesh's light blends smoothly between its vertices as its
    // normals did; a software renderer then spares the normal's interpolation and normalisation in every pixel,
    // much of a plain fragment's cost.
    private static readonly string VertexLit = Glsl.Vertex(
        """
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec4 ambient;
        """,
        """
            float d = max(dot(normalize(vec3(matNormal * vec4(vertexNormal, 0.0))), -lightDir), 0.0);
            fragColor = vec4(vertexColor.rgb * (ambient.rgb + d * (vec3(1.0) - ambient.rgb)), vertexColor.a);
        """);

    private static readonly string FragmentLit = Glsl.Fragment("", "    finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;");

    private static readonly string VertexUnlit = Glsl.Vertex();

    private static readonly string FragmentUnlit = FragmentLit;

    // The same two programs for materials without a texture: sampling the white stand-in image changes no
    // colour, and on a software renderer the sample is much of each fragment's cost.
    private static readonly string FragmentLitPlain = Glsl.Fragment("", "    finalColor = colDiffuse * fragColor;");

    private static readonly string FragmentUnlitPlain = FragmentLitPlain;

    private readonly Dictionary<string, Shader> _byName = new(StringComparer.Ordinal);
    private readonly Shader _lit;
    private readonly Shader _unlit;
    private readonly Shader _litPlain;
    private readonly Shader _unlitPlain;
    private readonly int _lightDirLoc;
    private readonly int _ambientLoc;
    private readonly int _plainLightDirLoc;
    private readonly int _plainAmbientLoc;

    public Shaders()
    {
        _lit = Glsl.Load("Lit", VertexLit, FragmentLit);
        _unlit = Glsl.Load("Unlit", VertexUnlit, FragmentUnlit);
        _lightDirLoc = Raylib.GetShaderLocation(_lit, "lightDir");
        _ambientLoc = Raylib.GetShaderLocation(_lit, "ambient");
        _litPlain = Glsl.Load("Lit plain", VertexLit, FragmentLitPlain);
        _unlitPlain = Glsl.Load("Unlit plain", VertexUnlit, FragmentUnlitPlain);
        _plainLightDirLoc = Raylib.GetShaderLocation(_litPlain, "lightDir");
        _plainAmbientLoc = Raylib.GetShaderLocation(_litPlain, "ambient");
        foreach (var name in new[] { "Standard", "Diffuse", "Lit", "Legacy Shaders/Diffuse", "Mobile/Diffuse" })
            _byName[name] = _lit;
    }

    /// <summary>Registers a program under a shader name (later effects add theirs).</summary>
    public void Register(string name, Shader shader) => _byName[name] = shader;

    public Shader For(string shaderName) => _byName.TryGetValue(shaderName, out var s) ? s : _unlit;

    /// <summary>
    /// The program for a material that may have no texture: the plain lit or unlit program in place of the
    /// textured one when <paramref name="textured"/> is false (same colours, no sampling); effect programs as they are.
    /// </summary>
    public Shader For(string shaderName, bool textured)
    {
        var shader = For(shaderName);
        if (textured) return shader;
        if (shader.Id == _lit.Id) return _litPlain;
        if (shader.Id == _unlit.Id) return _unlitPlain;
        return shader;
    }

    public Shader Lit => _lit;

    /// <summary>Whether the program is one of the built-in lit and unlit ones (their output is the colour they are given).</summary>
    public bool IsPlain(Shader shader) => shader.Id == _lit.Id || shader.Id == _unlit.Id || shader.Id == _litPlain.Id || shader.Id == _unlitPlain.Id;

    /// <summary>Sets the scene light for the lit program: a direction in engine world space and the ambient colour.</summary>
    public void SetLighting(System.Numerics.Vector3 direction, Engine.Color ambient)
    {
        var dir = System.Numerics.Vector3.Normalize(direction);
        Raylib.SetShaderValue(_lit, _lightDirLoc, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _ambientLoc, ambient.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_litPlain, _plainLightDirLoc, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_litPlain, _plainAmbientLoc, ambient.ToVector4(), ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_unlit);
        Raylib.UnloadShader(_litPlain);
        Raylib.UnloadShader(_unlitPlain);
    }
}
