using Raylib_cs;

namespace Desktop.Backend;

/// <summary>
/// The GLSL 330 parts every program of the window shares, and the one way a program is compiled. A vertex stage
/// hands on the texture coordinate and the vertex colour and places the vertex through <c>mvp</c>; a fragment stage
/// opens with those two inputs, the main texture (<c>texture0</c>), the material colour (<c>colDiffuse</c>) and its
/// output (<c>finalColor</c>). A program adds only its own declarations and lines; what it declares and does not use
/// costs nothing.
/// </summary>
internal static class Glsl
{
    /// <summary>A vertex stage: the shared inputs and outputs, then <paramref name="declarations"/>, and <paramref name="main"/> inside main.</summary>
    public static string Vertex(string declarations = "", string main = "") => $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        {{declarations}}
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        {{main}}
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>A fragment stage: the shared inputs, samplers and output, then <paramref name="declarations"/>, and <paramref name="main"/> as main's body.</summary>
    public static string Fragment(string declarations, string main) => $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        {{declarations}}
        void main()
        {
        {{main}}
        }
        """;

    /// <summary>The same stage with a preprocessor name defined before its first line after the version.</summary>
    public static string WithDefine(string stage, string name) => stage.Replace("#version 330", "#version 330\n#define " + name, StringComparison.Ordinal);

    /// <summary>
    /// Compiles and links a program. Where the driver refuses it, raylib hands back its own default program: that
    /// comes back, with an error logged that names the program and what draws in its place (<see cref="Compiled"/> tells).
    /// </summary>
    public static Shader Load(string name, string vertex, string fragment, string instead = "raylib's default program draws in its place")
    {
        Shader shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Compiled(shader)) Engine.EngineLog.Error($"Shader \"{name}\" did not compile; {instead}");
        return shader;
    }

    /// <summary>Whether a program is one of ours, not raylib's default handed back for one that did not compile.</summary>
    public static bool Compiled(Shader shader) => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
}
