using System.Numerics;
using Engine.Tests.Ui;
using Engine.Ui;

namespace Engine.Tests.Scene;

/// <summary>
/// A frame's look, read off its draw lists, is that of the frame last drawn exactly when nothing it draws changed: a
/// still scene under a still UI looks the same frame after frame, and any change of what is drawn, or of how (a moved
/// object or camera, a colour, a mesh or a picture written again, a widget, the screen's size, the light), makes the
/// next frame new. A frame holding something the clock alone moves is never the same as another.
/// </summary>
public sealed class FrameLookTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly RenderQueueBuilder _builder = new();
    private readonly FrameLook _look = new();
    private readonly Camera _camera;
    private readonly MeshRenderer _cube;
    private readonly Material _material = new("Unlit") { Color = Color.White };
    private readonly Texture2D _picture = new(4, 4) { Name = "picture" };
    private readonly Mesh _mesh = Mesh.CreatePrimitive(PrimitiveType.Cube);
    private readonly UISprite _sprite;
    private (int Width, int Height) _screen = (1000, 1000);

    public FrameLookTests()
    {
        _camera = new SceneObject("main").AddComponent<Camera>();
        _camera.CullingMask = ~(1 << Layers.UI);
        _camera.Depth = -1;
        _camera.Transform.Position = new Vector3(0, 0, -10);
        var obj = new SceneObject("cube");
        obj.Transform.Position = new Vector3(0, 0, 5);
        _cube = obj.AddComponent<MeshRenderer>();
        _cube.Mesh = _mesh;
        _material.MainTexture = _picture;
        _cube.SharedMaterial = _material;
        UISprites.Register(new UISpriteData("box", _picture));
        _sprite = _ui.Sprite(_ui.RootObject, "box", 0, 0, 40, 20);
        _sprite.SpriteName = "box";
    }

    public void Dispose() => _ui.Dispose();

    // Builds the frame's look as a backend does, answers whether it is the last drawn one's, and draws it.
    private bool Frame(Func<Material?, bool>? readsClock = null)
    {
        _look.Begin(_screen.Width, _screen.Height);
        foreach (var list in _builder.Build(_ui.World))
        {
            _look.Add(list, moves: false);
            foreach (ref readonly var item in list.ItemSpan) _look.Add(item, readsClock?.Invoke(item.Material) ?? false);
            if (list.Camera.GetComponent<UICamera>() is { } ui) _look.Add(ui.DrawList);
        }
        bool same = _look.Same();
        _look.Drawn();
        return same;
    }

    public static TheoryData<string> Changes =>
    [
        "the object moves", "the object turns", "the object is hidden", "the material's colour", "the material's picture",
        "the picture written again", "the mesh's vertices", "the camera moves", "the camera's background", "the screen's size",
        "the light", "the sprite's colour", "the sprite moves", "the sprite's picture written again", "a second sprite",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_what_a_frame_draws_makes_it_new_and_the_frame_after_it_looks_the_same_again(string change)
    {
        Assert.False(Frame()); // nothing drawn before it
        Assert.True(Frame());
        Assert.True(Frame());
        switch (change)
        {
            case "the object moves": _cube.Transform.Position += new Vector3(0.01f, 0, 0); break;
            case "the object turns": _cube.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0, 0); break;
            case "the object is hidden": _cube.Enabled = false; break;
            case "the material's colour": _material.Color = new Color(1, 0.5f, 0.5f, 1); break;
            case "the material's picture": _material.MainTexture = new Texture2D(4, 4); break;
            case "the picture written again": _picture.Apply(); break;
            case "the mesh's vertices": _mesh.Vertices = [.. _mesh.Vertices.Select(v => v * 2)]; break;
            case "the camera moves": _camera.Transform.Position += new Vector3(0, 0.5f, 0); break;
            case "the camera's background": _camera.BackgroundColor = new Color(0.1f, 0.2f, 0.3f, 1); break;
            case "the screen's size": _screen = (800, 600); break;
            case "the light": RenderSettings.LightDirection = new Vector3(1, -1, 0); break;
            case "the sprite's colour": _sprite.Color = new Color(1, 0, 0, 1); break;
            case "the sprite moves": _sprite.Transform.LocalPosition += new Vector3(3, 0, 0); break;
            case "the sprite's picture written again": _picture.Apply(); break;
            case "a second sprite": _ui.Sprite(_ui.RootObject, "other", 100, 0, 10, 10).SpriteName = "box"; break;
            default: throw new ArgumentException(change);
        }
        Assert.False(Frame(), $"{change}: the frame after it looked like the one before");
        Assert.True(Frame(), $"{change}: the next frame, with nothing changed, looked new");
    }

    [Fact]
    public void A_frame_drawn_by_a_program_that_reads_the_clock_is_never_the_same_and_the_frame_after_it_is_new()
    {
        Frame();
        Assert.True(Frame());
        Assert.False(Frame(m => ReferenceEquals(m, _material)));
        Assert.False(Frame(m => ReferenceEquals(m, _material)));
        // The first frame without it is new beside the last drawn (which moved); the one after it is the same.
        Assert.False(Frame());
        Assert.True(Frame());
    }

    [Fact]
    public void A_look_built_but_not_drawn_leaves_the_comparison_with_the_frame_last_drawn()
    {
        Frame();
        Assert.True(Frame());
        _material.Color = new Color(0, 1, 0, 1);
        // Built and found new, but let go undrawn: the next frame is still compared with the last drawn one.
        _look.Begin(_screen.Width, _screen.Height);
        foreach (var list in _builder.Build(_ui.World))
        {
            _look.Add(list, moves: false);
            foreach (ref readonly var item in list.ItemSpan) _look.Add(item, false);
            if (list.Camera.GetComponent<UICamera>() is { } ui) _look.Add(ui.DrawList);
        }
        Assert.False(_look.Same());
        Assert.False(Frame());
        Assert.True(Frame());
    }
}
