using Raylib_cs;

namespace Desktop.Backend;

/// <summary>
/// The GLSL 330 programs of the battle's effects, registered under the shader names the game's
/// materials use (<see cref="Korv.ShaderNames"/>). Extra textures are bound through raylib's material map
/// slots: a program reads its first extra texture as <c>texture1</c> and its second as
/// <c>texture2</c>, and <see cref="Samplers"/> says which material property goes to which. Number
/// and colour properties reach uniforms of the same name through <see cref="MaterialBinder"/>.
/// </summary>
internal static class EffectShaders
{
    public const string Fog = Korv.ShaderNames.Fog;
    public const string Night = Korv.ShaderNames.Night;
    public const string NightAlpha = Korv.ShaderNames.NightAlpha;
    public const string NightLightmap = Korv.ShaderNames.NightLightmap;
    public const string NightLightmapBlend = Korv.ShaderNames.NightLightmapBlend;
    public const string PathHint = Korv.ShaderNames.PathHint;
    public const string Additive = Korv.ShaderNames.Additive;
    public const string AlphaBlended = Korv.ShaderNames.AlphaBlended;
    public const string Grayscale = Korv.ShaderNames.Grayscale;
    public const string ColorAdd = Korv.ShaderNames.ColorAdd;
    public const string Levels = Korv.ShaderNames.Levels;
    public const string ScreenBlit = "Hidden/Blit";

    /// <summary>Per program, the material texture properties bound to texture1 and texture2.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> Samplers = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        [Fog] = ["_Nightmap", "_CloudsTex"],
        [Night] = ["_Nightmap"],
        [NightAlpha] = ["_Nightmap"],
        [NightLightmap] = ["_Nightmap"],
        [NightLightmapBlend] = ["_Nightmap"],
    };

    /// <summary>The blend a program draws with, when it is not the ordinary alpha blend of transparent items.</summary>
    public static BlendMode? BlendFor(string shaderName) => shaderName switch
    {
        Additive => BlendMode.Additive,
        _ => null,
    };

    /// <summary>Whether a program is drawn blended whatever its material's queue (its output carries alpha that must show).</summary>
    public static bool AlwaysBlended(string shaderName) =>
        shaderName is Fog or PathHint or Additive or AlphaBlended or NightAlpha or NightLightmapBlend;

    private static readonly string Vertex = Glsl.Vertex(
        """
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec3 fragWorld;
        """,
        """
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
        """);

    // The mask's pixel i covers world coordinates around (i - 31.5) * size / 64; engine rows run
    // bottom-up while the uploaded image runs top-down, hence the flipped second coordinate.
    private static readonly string FogFragment = Glsl.Fragment(
        """
        in vec3 fragWorld;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform float _Size;
        uniform float _Time;
        """,
        """
            float mask = texture(texture1, fragTexCoord).a;
            vec2 cloudUv = fragTexCoord * 6.0 + vec2(_Time * 0.013, _Time * 0.008);
            vec4 clouds = texture(texture2, cloudUv) * 0.6 + texture(texture2, cloudUv * 0.37 - vec2(_Time * 0.004)) * 0.4;
            vec3 tint = colDiffuse.rgb * mix(vec3(0.78, 0.82, 0.88), vec3(1.0), clouds.r);
            finalColor = vec4(tint, clamp(mask * (0.75 + 0.25 * clouds.a), 0.0, 1.0) * colDiffuse.a);
        """);

    private static readonly string NightFragmentTemplate = Glsl.Fragment(
        """
        in vec3 fragNormal;
        in vec3 fragWorld;
        uniform sampler2D texture1;
        uniform vec4 _NightColor;
        uniform vec4 _LightColor;
        uniform float _Size;
        uniform vec3 lightDir;
        uniform vec4 ambient;
        """,
        """
            vec4 tex = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #ifdef ALPHA_TEST
            if (tex.a < 0.4) discard;
        #endif
            float d = max(dot(normalize(fragNormal), -normalize(lightDir)), 0.0);
            vec3 lit = tex.rgb * (ambient.rgb + d * (vec3(1.0) - ambient.rgb));
            float size = _Size > 0.0 ? _Size : 3000.0;
            vec2 m = vec2(fragWorld.x / size + 0.5, 0.5 - fragWorld.z / size);
            float light = texture(texture1, m).a;
            vec3 dark = lit * (vec3(0.18, 0.2, 0.32) + _NightColor.rgb);
            vec3 bright = lit * (vec3(1.0) + _LightColor.rgb * 0.5);
            finalColor = vec4(mix(dark, bright, light), tex.a);
        """);

    private static readonly string PathHintFragment = Glsl.Fragment(
        """
        uniform float _Range;
        uniform float _StartUV;
        uniform float _EndUV;
        """,
        """
            float u = fragTexCoord.x;
            float range = max(_Range, 0.0001);
            float head = clamp((_EndUV - u) / range, 0.0, 1.0);
            float tail = clamp((u - _StartUV) / range, 0.0, 1.0);
            float shown = (u >= _StartUV && u <= _EndUV) ? head * tail : 0.0;
            vec4 tex = texture(texture0, vec2(fract(u), fragTexCoord.y));
            finalColor = vec4(tex.rgb * colDiffuse.rgb * fragColor.rgb, tex.a * colDiffuse.a * shown);
        """);

    private static readonly string ParticleFragment = Glsl.Fragment("",
        """
            vec4 tex = texture(texture0, fragTexCoord);
            // Generated particles carry no texture: a soft round spot stands in for one.
            vec2 c = fragTexCoord - vec2(0.5);
            float spot = clamp(1.0 - dot(c, c) * 4.0, 0.0, 1.0);
            finalColor = vec4(tex.rgb * colDiffuse.rgb * fragColor.rgb, tex.a * colDiffuse.a * fragColor.a * spot);
        """);

    private static readonly string GrayscaleFragment = Glsl.Fragment("",
        """
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(vec3(l), c.a);
        """);

    private static readonly string ColorAddFragment = Glsl.Fragment("",
        """
            vec4 tex = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(clamp(tex.rgb + colDiffuse.rgb, 0.0, 1.0), tex.a * colDiffuse.a);
        """);

    private static readonly string LevelsFragment = Glsl.Fragment(
        """
        uniform vec4 _inputMin;
        uniform vec4 _inputMax;
        uniform vec4 _inputGamma;
        uniform vec4 _outputMin;
        uniform vec4 _outputMax;
        """,
        """
            vec4 c = texture(texture0, fragTexCoord);
            vec3 span = max(_inputMax.rgb - _inputMin.rgb, vec3(0.0001));
            vec3 v = clamp((c.rgb - _inputMin.rgb) / span, 0.0, 1.0);
            v = pow(v, vec3(1.0) / max(_inputGamma.rgb, vec3(0.0001)));
            finalColor = vec4(mix(_outputMin.rgb, _outputMax.rgb, v), c.a);
        """);

    private static readonly string BlitFragment = Glsl.Fragment("", "    finalColor = texture(texture0, fragTexCoord);");

    /// <summary>Compiles every program and registers it; a program that fails to compile falls back to unlit with an error logged.</summary>
    public static List<Shader> RegisterAll(Shaders shaders)
    {
        var made = new List<Shader>();
        void Add(string name, string fragment)
        {
            Shader shader = Glsl.Load(name, Vertex, fragment, "its materials draw unlit");
            if (!Glsl.Compiled(shader)) return;
            shaders.Register(name, shader);
            made.Add(shader);
        }
        Add(Fog, FogFragment);
        Add(Night, NightFragmentTemplate);
        Add(NightAlpha, Glsl.WithDefine(NightFragmentTemplate, "ALPHA_TEST"));
        Add(NightLightmap, NightFragmentTemplate);
        Add(NightLightmapBlend, NightFragmentTemplate);
        Add(PathHint, PathHintFragment);
        Add(Additive, ParticleFragment);
        Add(AlphaBlended, ParticleFragment);
        Add(Grayscale, GrayscaleFragment);
        Add(ColorAdd, ColorAddFragment);
        Add(Levels, LevelsFragment);
        Add(ScreenBlit, BlitFragment);
        return made;
    }
}
