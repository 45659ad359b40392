using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The ink a table row's icon takes on a button's face: a colour picture keeps its own colours, a silhouette takes the face's ink.</summary>
public sealed class IconInkTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public IconInkTests() => Resources.ContentRoot = Repository.Content;

    public void Dispose()
    {
        _world.Dispose();
        GC.SuppressFinalize(this);
    }

    private static float Brightness(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B));

    public static TheoryData<string, bool> Faces => new()
    {
        // Colour pictures: the close button's cross, the shop's bags, the tasks' scroll; on the gold face and on a dark one.
        { "hud:close", true }, { "hud:close", false }, { "hud:shop", true }, { "hud:tasks", false },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void A_colour_picture_keeps_its_own_colours_on_any_face(string key, bool goldFace)
    {
        var icon = new SceneObject("icon").AddComponent<UISprite>();
        ScreenWidgets.ShowIcon(icon, key, goldFace ? UiPalette.Button : UiPalette.Window);
        Assert.True(icon.SpriteData?.OwnColours, $"{key} is drawn as its colour picture");
        // The sprite takes a tint's brightness: at full brightness the picture shows as drawn, not darkened.
        Assert.Equal(1f, Brightness(icon.Color), 3);
        Assert.Equal(1f, icon.Color.A, 3);
    }

    [Fact]
    public void A_silhouette_takes_the_dark_ink_on_a_gold_face_and_its_rows_colour_on_a_dark_one()
    {
        const string key = "hud:fuse";
        IconEntry row = IconTable.Get(key)!.Value;
        var icon = new SceneObject("icon").AddComponent<UISprite>();
        ScreenWidgets.ShowIcon(icon, key, UiPalette.Button);
        Assert.False(icon.SpriteData?.OwnColours ?? false);
        Assert.True(UiPalette.Luminance(icon.Color) < UiPalette.Luminance(UiPalette.Button) / 2, "the ink stands out dark on the gold");
        ScreenWidgets.ShowIcon(icon, key, UiPalette.Window);
        Assert.Equal(row.Main, icon.Color);
    }
}
