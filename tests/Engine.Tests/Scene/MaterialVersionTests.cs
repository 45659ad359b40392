using System.Numerics;

namespace Engine.Tests.Scene;

/// <summary>
/// A material's version grows with each change of what it draws, and only then: a property set to the value it already
/// holds (a HUD part or an image effect that sets its material every frame) leaves it as it was, so a still frame stays
/// still; another value, or the property's first setting, grows it.
/// </summary>
public sealed class MaterialVersionTests
{
    private static readonly Texture2D Picture = new(2, 2) { Name = "picture" }, Other = new(2, 2) { Name = "other" };

    // A property of each kind, set to the first value and then to the second.
    public static TheoryData<string> Properties => ["colour", "number", "vector", "texture", "texture offset", "texture scale", "program"];

    private static void Set(Material m, string property, bool second)
    {
        switch (property)
        {
            case "colour": m.SetColor("_TintColor", second ? new Color(1, 0, 0, 1) : new Color(0, 1, 0, 1)); break;
            case "number": m.SetFloat("_Cutoff", second ? 0.25f : 0.5f); break;
            case "vector": m.SetVector("_Wind", second ? new Vector4(0, 1, 0, 0) : new Vector4(1, 0, 0, 0)); break;
            case "texture": m.SetTexture("_Mask", second ? Other : Picture); break;
            case "texture offset": m.SetTextureOffset("_Mask", second ? new Vector2(0, 0.5f) : new Vector2(0.5f, 0)); break;
            case "texture scale": m.SetTextureScale("_Mask", second ? new Vector2(3, 3) : new Vector2(2, 2)); break;
            case "program": m.ShaderName = second ? "Unlit/Transparent" : "Unlit/Color"; break;
            default: throw new ArgumentException(property);
        }
    }

    [Theory]
    [MemberData(nameof(Properties))]
    public void A_property_set_to_what_it_holds_keeps_the_version_and_another_value_grows_it(string property)
    {
        var material = new Material("Standard");
        int start = material.Version;
        Set(material, property, second: false);
        Assert.Equal(start + 1, material.Version);
        Set(material, property, second: false);
        Set(material, property, second: false);
        Assert.Equal(start + 1, material.Version);
        Set(material, property, second: true);
        Assert.Equal(start + 2, material.Version);
        Set(material, property, second: false);
        Assert.Equal(start + 3, material.Version);
    }

    [Fact]
    public void A_texture_cleared_is_a_change_once()
    {
        var material = new Material("Standard") { MainTexture = Picture };
        int version = material.Version;
        material.MainTexture = null;
        material.MainTexture = null;
        Assert.Equal(version + 1, material.Version);
    }
}
