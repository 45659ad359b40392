namespace Engine.Ui;

/// <summary>Shader names the toolkit uses. The backend draws any name it does not know like <see cref="Default"/>.</summary>
public static class UIShaders
{
    /// <summary>Texture times vertex colour, alpha blended; the toolkit's default for sprites and text.</summary>
    public const string Default = "Unlit/Transparent Colored";

    /// <summary>Like the default, with premultiplied alpha.</summary>
    public const string Premultiplied = "Unlit/Premultiplied Colored";

    /// <summary>Whether a shader expects premultiplied alpha (its name says so).</summary>
    public static bool IsPremultiplied(string? shader) =>
        shader is not null && shader.Contains("Premultiplied", StringComparison.Ordinal);
}
