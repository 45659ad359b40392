using Raylib_cs;

namespace Desktop.Backend;

/// <summary>
/// The window's shader programs by engine shader name. Names without a program of their own draw
/// with the unlit one, so new materials always show up.
/// </summary>
internal sealed class Shaders : IDisposable
{
    private const string VertexLit = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentLit = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec4 ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            float d = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 light = ambient.rgb + d * (vec3(1.0) - ambient.rgb);
            finalColor = vec4(tex.rgb * colDiffuse.rgb * fragColor.rgb * light, tex.a * colDiffuse.a * fragColor.a);
        }
        """;

    private const string VertexUnlit = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentUnlit = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    // The same two programs for materials without a texture: sampling the white stand-in image changes no
    // colour, and on a software renderer the sample is much of each fragment's cost.
    private const string FragmentLitPlain = """
        #version 330
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec4 ambient;
        out vec4 finalColor;
        void main()
        {
            float d = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 light = ambient.rgb + d * (vec3(1.0) - ambient.rgb);
            finalColor = vec4(colDiffuse.rgb * fragColor.rgb * light, colDiffuse.a * fragColor.a);
        }
        """;

    private const string FragmentUnlitPlain = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse * fragColor;
        }
        """;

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
        _lit = Raylib.LoadShaderFromMemory(VertexLit, FragmentLit);
        _unlit = Raylib.LoadShaderFromMemory(VertexUnlit, FragmentUnlit);
        _lightDirLoc = Raylib.GetShaderLocation(_lit, "lightDir");
        _ambientLoc = Raylib.GetShaderLocation(_lit, "ambient");
        _litPlain = Raylib.LoadShaderFromMemory(VertexLit, FragmentLitPlain);
        _unlitPlain = Raylib.LoadShaderFromMemory(VertexUnlit, FragmentUnlitPlain);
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
