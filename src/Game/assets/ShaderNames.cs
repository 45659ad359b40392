namespace Korv;

/// <summary>
/// The shader names of the battle's effect materials. The desktop backend registers a program under
/// each; a name it does not know draws unlit.
/// </summary>
public static class ShaderNames
{
    public const string Standard = "Standard";
    public const string Unlit = "Unlit/Color";
    public const string Fog = "Korv/Fog";
    public const string Night = "Korv/Night";
    public const string NightAlpha = "Korv/NightAlpha";
    public const string NightLightmap = "Korv/NightLightmap";
    public const string NightLightmapBlend = "Korv/NightLightmapBlend";
    public const string PathHint = "Korv/PathHint";
    public const string Additive = "Particles/Additive";
    public const string AlphaBlended = "Particles/AlphaBlended";
    public const string Grayscale = "Korv/Grayscale";
    public const string ColorAdd = "Korv/ColorAdd";
    public const string Levels = "Korv/Levels";
    public const string Sprite = "Unlit/Transparent Colored";
}
