using System.Numerics;
using Engine.Tests.Ui;
using Engine.Ui;

namespace Engine.Tests.Scene;

/// <summary>
/// A frame's look, read off its draw lists, is that of the frame last drawn exactly when nothing it draws changed: a
/// still scene under a still UI looks the same frame after frame, and any change of what is drawn, or of how (a moved
/// object or camera, a colour, a mesh or a picture written again, a widget, the screen's size, the light), makes the
/// next frame new. A program that reads the clock draws anew while its clock advances. What cannot reach the screen (a
/// mesh wholly out of the camera's view, cameras a later one clears the whole screen over) changes nothing.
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
    private readonly Texture2D _spritePicture = new(4, 4) { Name = "sprite picture" };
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
        UISprites.Register(new UISpriteData("box", _spritePicture));
        _sprite = _ui.Sprite(_ui.RootObject, "box", 0, 0, 40, 20);
        _sprite.SpriteName = "box";
    }

    public void Dispose() => _ui.Dispose();

    // Builds the frame's look as a backend does, answers whether it is the last drawn one's, and draws it.
    private bool Frame(Func<Material?, float?>? clock = null)
    {
        _look.Begin(_screen.Width, _screen.Height);
        foreach (var list in _builder.Build(_ui.World))
        {
            _look.Add(list);
            foreach (ref readonly var item in list.ItemSpan) _look.Add(item, clock?.Invoke(item.Material));
            if (list.Camera.GetComponent<UICamera>() is { } ui) _look.Add(ui.DrawList);
        }
        bool same = _look.Same();
        _look.Drawn();
        return same;
    }

    public static TheoryData<string> Changes =>
    [
        "the object moves", "the object turns", "the object is hidden", "the material's colour", "the material's picture",
        "the material's program", "the picture written again", "the picture's filtering", "the mesh's vertices", "the camera moves", "the camera's background", "the screen's size",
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
            case "the material's program": _material.ShaderName = "Unlit/Transparent"; break;
            case "the picture written again": _picture.Apply(); break;
            case "the picture's filtering": _picture.FilterMode = FilterMode.Point; break;
            case "the mesh's vertices": _mesh.Vertices = [.. _mesh.Vertices.Select(v => v * 2)]; break;
            case "the camera moves": _camera.Transform.Position += new Vector3(0, 0.5f, 0); break;
            case "the camera's background": _camera.BackgroundColor = new Color(0.1f, 0.2f, 0.3f, 1); break;
            case "the screen's size": _screen = (800, 600); break;
            case "the light": RenderSettings.LightDirection = new Vector3(1, -1, 0); break;
            case "the sprite's colour": _sprite.Color = new Color(1, 0, 0, 1); break;
            case "the sprite moves": _sprite.Transform.LocalPosition += new Vector3(3, 0, 0); break;
            case "the sprite's picture written again": _spritePicture.Apply(); break;
            case "a second sprite": _ui.Sprite(_ui.RootObject, "other", 100, 0, 10, 10).SpriteName = "box"; break;
            default: throw new ArgumentException(change);
        }
        Assert.False(Frame(), $"{change}: the frame after it looked like the one before");
        Assert.True(Frame(), $"{change}: the next frame, with nothing changed, looked new");
    }

    [Fact]
    public void A_frame_drawn_by_a_program_that_reads_the_clock_is_new_while_its_clock_advances()
    {
        Func<Material?, float?> At(float time) => m => ReferenceEquals(m, _material) ? time : null;
        Frame();
        Assert.True(Frame());
        Assert.False(Frame(At(1f)));
        Assert.False(Frame(At(1.25f)));
        Assert.False(Frame(At(1.5f)));
        // A clock that stands (a frozen time, a frame stepped by none) draws what it drew.
        Assert.True(Frame(At(1.5f)));
        // The first frame without it is new beside the last drawn (which read the clock); the one after it is the same.
        Assert.False(Frame());
        Assert.True(Frame());
    }

    // Where the cube stands (the camera 15 units before it, looking along z with a 60° lens on a square screen: the view
    // there is 8.66 units from its middle to each edge) → whether what it draws counts.
    [Theory]
    [InlineData(0f, 0f, 5f, true)] // in the middle of the view
    [InlineData(9f, 0f, 5f, true)] // across the right edge: its left half is seen
    [InlineData(0f, -9f, 5f, true)] // across the bottom edge
    [InlineData(0f, 0f, -9.5f, true)] // across the near plane, just before the camera
    [InlineData(30f, 0f, 5f, false)] // right of the view
    [InlineData(-30f, 0f, 5f, false)] // left of it
    [InlineData(0f, 30f, 5f, false)] // above it
    [InlineData(0f, -30f, 5f, false)] // below it
    [InlineData(0f, 0f, -20f, false)] // behind the camera
    [InlineData(0f, 0f, 2000f, false)] // beyond the far plane
    public void A_mesh_wholly_outside_its_cameras_view_changes_nothing_the_frame_shows(float x, float y, float z, bool counts)
    {
        _cube.Transform.Position = new Vector3(x, y, z);
        Frame();
        Assert.True(Frame());
        _material.Color = new Color(1, 0.5f, 0.5f, 1);
        Assert.Equal(!counts, Frame());
        _cube.Transform.Position += new Vector3(0, 0, 0.25f);
        Assert.Equal(!counts, Frame());
        // Brought into the middle of the view, it is seen again.
        _cube.Transform.Position = new Vector3(0, 0, 5);
        Assert.False(Frame());
        Assert.True(Frame());
        _material.Color = new Color(0, 0.5f, 0.5f, 1);
        Assert.False(Frame());
    }

    [Fact]
    public void A_mesh_whose_bounds_were_not_worked_out_since_its_vertices_were_handed_over_counts_wherever_they_lay()
    {
        var at = _mesh.Vertices;
        // Its vertices far right of the view, and its bounds worked out there: out of view.
        _mesh.Vertices = [.. at.Select(v => v + new Vector3(100, 0, 0))];
        _mesh.RecalculateBounds();
        Frame();
        Assert.True(Frame());
        _material.Color = new Color(1, 0.5f, 0.5f, 1);
        Assert.True(Frame());
        // Back in the middle of the view, its bounds not worked out again: what it draws counts.
        _mesh.Vertices = at;
        Assert.False(Frame());
        Assert.True(Frame());
        _material.Color = new Color(0, 0.5f, 0.5f, 1);
        Assert.False(Frame(), "a change of a mesh in view went unseen behind the bounds it had out of view");
    }

    private sealed class Effect : Behaviour, IImageEffect
    {
        public void OnRenderImage(RenderImage source, RenderImage destination) => Graphics.Blit(source, destination);
    }

    // How the UI camera, drawn after the cube's, clears, over which part of the screen, with an image effect or not →
    // whether the cube's changes still count.
    [Theory]
    [InlineData(CameraClearFlags.SolidColor, 1f, false, false)] // the whole screen cleared over it
    [InlineData(CameraClearFlags.Skybox, 1f, false, false)]
    [InlineData(CameraClearFlags.Depth, 1f, false, true)] // its depth alone
    [InlineData(CameraClearFlags.Nothing, 1f, false, true)]
    [InlineData(CameraClearFlags.SolidColor, 0.5f, false, true)] // the left half of the screen only
    [InlineData(CameraClearFlags.SolidColor, 1f, true, true)] // cleared in the image its effect then draws
    public void A_camera_that_clears_the_whole_screen_hides_the_cameras_drawn_before_it(CameraClearFlags clear, float width, bool effect, bool counts)
    {
        _ui.Camera.ClearFlags = clear;
        _ui.Camera.Rect = new Rect(0, 0, width, 1);
        if (effect) _ui.Camera.SceneObject.AddComponent<Effect>();
        Frame();
        Assert.True(Frame());
        _material.Color = new Color(1, 0.5f, 0.5f, 1);
        Assert.Equal(!counts, Frame());
        _camera.Transform.Position += new Vector3(0, 0.5f, 0);
        Assert.Equal(!counts, Frame());
        // What the clearing camera draws itself counts all the same.
        _sprite.Color = new Color(1, 0, 0, 1);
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
            _look.Add(list);
            foreach (ref readonly var item in list.ItemSpan) _look.Add(item, null);
            if (list.Camera.GetComponent<UICamera>() is { } ui) _look.Add(ui.DrawList);
        }
        Assert.False(_look.Same());
        Assert.False(Frame());
        Assert.True(Frame());
    }
}

/// <summary>
/// Each thing a frame's look is made of, changed alone between two frames that are otherwise one, makes the second frame
/// new. The fixture's camera list, its image effects' blits, mesh item, line item and UI list share no material or
/// picture, and a case that needs one gives it before the first frame, so each case reaches one part of the look and no
/// other.
/// </summary>
public sealed class FrameLookPartTests : IDisposable
{
    private readonly World _world = World.CreateForTests();
    private readonly FrameLook _look = new();
    private (int Width, int Height) _screen = (1000, 1000);
    private readonly Camera _otherCamera;
    private readonly DrawList _list;
    private readonly Material _sky = new("Skybox/Plain");
    private readonly Mesh _mesh = Mesh.CreatePrimitive(PrimitiveType.Cube);
    private readonly Material _material = new("Unlit") { Name = "item" };
    private DrawItem _meshItem;
    private readonly LineRenderer _line;
    private DrawItem _lineItem;
    private readonly UICamera _uiCamera;
    private UIDrawList _ui;
    private readonly UIDrawBatch _batch, _secondBatch;
    private readonly Material _batchMaterial = new("UI") { Name = "batch" };
    private readonly Texture2D _picture = new(4, 4) { Name = "picture" };
    private readonly RenderImage _screenImage = new(0, 100, 100), _cameraImage = new(1, 100, 100), _between = new(2, 100, 100);
    private readonly Material _blitMaterial = new("Hidden/Levels") { Name = "blit" };
    private BlitCommand[] _blits = [];
    private float? _itemClock, _blitClock;

    public FrameLookPartTests()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        _otherCamera = new SceneObject("other camera").AddComponent<Camera>();
        _list = new DrawList(camera)
        {
            Projection = new CameraProjection { Position = new Vector3(0, 0, -10), ScreenWidth = 1000, ScreenHeight = 1000 },
            ClearFlags = CameraClearFlags.Skybox,
            BackgroundColor = Color.Black,
            Skybox = _sky,
        };
        _meshItem = new DrawItem { Mesh = _mesh, Material = _material, WorldMatrix = Matrix4x4.CreateTranslation(0, 0, 5), RenderQueue = 2000 };
        _line = Line();
        _lineItem = new DrawItem { Line = _line, Material = new Material("Unlit") { Name = "line" }, WorldMatrix = Matrix4x4.Identity, RenderQueue = 3000 };
        _uiCamera = camera.SceneObject.AddComponent<UICamera>();
        _batch = Batch();
        _secondBatch = Batch();
        _ui = UiList(_batch, _secondBatch);
    }

    public void Dispose() => _world.Dispose();

    private static LineRenderer Line()
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
        return line;
    }

    private static UIDrawBatch Batch()
    {
        var batch = new UIDrawBatch();
        for (int i = 0; i < 6; i++) batch.IndexList.Add(i % 4);
        return batch;
    }

    private UIDrawList UiList(params UIDrawBatch[] batches)
    {
        var list = new UIDrawList(_uiCamera) { Version = 7, Viewport = new Rect(0, 0, 1000, 1000) };
        list.BatchList.AddRange(batches);
        return list;
    }

    // Builds the frame's look from the fixture, answers whether it is the last drawn one's, and draws it.
    private bool Frame()
    {
        _look.Begin(_screen.Width, _screen.Height);
        _look.Add(_list);
        foreach (var blit in _blits) _look.Add(blit, _blitClock);
        _look.Add(_meshItem, _itemClock);
        _look.Add(_lineItem, null);
        _look.Add(_ui);
        bool same = _look.Same();
        _look.Drawn();
        return same;
    }

    private void Project(Func<CameraProjection, CameraProjection> change) => _list.Projection = change(_list.Projection);

    public static TheoryData<string> Parts =>
    [
        "the screen's width", "the screen's height", "the light's direction", "the ambient light",
        "another camera", "the camera's place", "the camera's turn", "orthographic", "the field of view", "the orthographic size",
        "the near plane", "the far plane", "the viewport's x", "the viewport's y", "the viewport's width", "the viewport's height",
        "the projection's screen width", "the projection's screen height", "the clear flags", "the background colour",
        "another sky", "the sky's material", "the sky's picture written again", "the camera's image effects",
        "another blit", "a blit's images", "the blit's material", "the blit material's picture written again", "the clock a blit's program reads",
        "another mesh", "the mesh's vertices", "another material", "the material's program", "the material's colour",
        "the material's number", "the material's vector", "the material's picture offset", "the material's picture scale",
        "the material's slot", "the render queue", "the item's matrix", "the material's picture written again",
        "the material's picture filtered otherwise", "the material's picture wrapped otherwise", "the clock the item's program reads",
        "another line", "the line's points", "the line's widths", "the line's loop", "the line's start colour",
        "the line's end colour", "the line's material", "the line's matrix",
        "another UI list", "the UI list's version", "the UI list's viewport", "another batch", "the batches' order",
        "the batch's picture", "the batch's picture written again", "the batch's index count",
        "the batch's material", "the batch material's picture", "the batch material's picture written again",
    ];

    [Theory]
    [MemberData(nameof(Parts))]
    public void Each_part_of_a_look_changed_alone_makes_the_frame_new(string part)
    {
        // What a case needs drawn before it changes.
        switch (part)
        {
            case "the sky's picture written again": _sky.MainTexture = _picture; break;
            case "the material's picture written again" or "the material's picture filtered otherwise" or "the material's picture wrapped otherwise":
                _material.MainTexture = _picture;
                break;
            case "the batch's picture written again": _batch.Texture = _picture; break;
            case "another blit" or "a blit's images" or "the blit's material" or "the blit material's picture written again" or "the clock a blit's program reads":
                _blitMaterial.MainTexture = _picture;
                _blits = [new BlitCommand(_cameraImage, _screenImage, _blitMaterial)];
                _blitClock = 2f;
                break;
            case "the clock the item's program reads": _itemClock = 1f; break;
            case "the batch's material" or "the batch material's picture" or "the batch material's picture written again":
                _batchMaterial.MainTexture = _picture;
                _batch.Material = _batchMaterial;
                break;
        }
        Assert.False(Frame()); // nothing drawn before it
        Assert.True(Frame());
        switch (part)
        {
            case "the screen's width": _screen = (1001, 1000); break;
            case "the screen's height": _screen = (1000, 999); break;
            case "the light's direction": RenderSettings.LightDirection = new Vector3(1, -1, 0); break;
            case "the ambient light": RenderSettings.AmbientLight = new Color(0.5f, 0.4f, 0.3f, 1); break;
            case "another camera": _list.Camera = _otherCamera; break;
            case "the camera's place": Project(p => p with { Position = p.Position + new Vector3(0, 0.5f, 0) }); break;
            case "the camera's turn": Project(p => p with { Rotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0, 0) }); break;
            case "orthographic": Project(p => p with { Orthographic = true }); break;
            case "the field of view": Project(p => p with { FieldOfView = 50 }); break;
            case "the orthographic size": Project(p => p with { OrthographicSize = 4 }); break;
            case "the near plane": Project(p => p with { NearClipPlane = 0.5f }); break;
            case "the far plane": Project(p => p with { FarClipPlane = 500 }); break;
            case "the viewport's x": Project(p => p with { Viewport = new Rect(0.1f, 0, 1, 1) }); break;
            case "the viewport's y": Project(p => p with { Viewport = new Rect(0, 0.1f, 1, 1) }); break;
            case "the viewport's width": Project(p => p with { Viewport = new Rect(0, 0, 0.5f, 1) }); break;
            case "the viewport's height": Project(p => p with { Viewport = new Rect(0, 0, 1, 0.5f) }); break;
            case "the projection's screen width": Project(p => p with { ScreenWidth = 1001 }); break;
            case "the projection's screen height": Project(p => p with { ScreenHeight = 999 }); break;
            case "the clear flags": _list.ClearFlags = CameraClearFlags.SolidColor; break;
            case "the background colour": _list.BackgroundColor = new Color(0.1f, 0.2f, 0.3f, 1); break;
            case "another sky": _list.Skybox = new Material(_sky); break;
            case "the sky's material": _sky.SetColor("_Tint", new Color(1, 0.5f, 0.5f, 1)); break;
            case "the sky's picture written again": _picture.Apply(); break;
            case "the camera's image effects": _blits = [new BlitCommand(_cameraImage, _screenImage, null)]; break;
            case "another blit": _blits = [new BlitCommand(_cameraImage, _between, null), new BlitCommand(_between, _screenImage, _blitMaterial)]; break;
            case "a blit's images": _blits = [new BlitCommand(_between, _screenImage, _blitMaterial)]; break;
            case "the blit's material": _blitMaterial.SetVector("_inputGamma", new Vector4(2, 2, 2, 1)); break;
            case "the blit material's picture written again": _picture.Apply(); break;
            case "the clock a blit's program reads": _blitClock = 2.5f; break;
            case "another mesh": _meshItem = _meshItem with { Mesh = Mesh.CreatePrimitive(PrimitiveType.Cube) }; break;
            case "the mesh's vertices": _mesh.Vertices = [.. _mesh.Vertices.Select(v => v * 2)]; break;
            case "another material": _meshItem = _meshItem with { Material = new Material(_material) }; break;
            case "the material's program": _material.ShaderName = "Unlit/Transparent"; break;
            case "the material's colour": _material.Color = new Color(1, 0.5f, 0.5f, 1); break;
            case "the material's number": _material.SetFloat("_Cutoff", 0.5f); break;
            case "the material's vector": _material.SetVector("_Wind", new Vector4(1, 0, 0, 0)); break;
            case "the material's picture offset": _material.MainTextureOffset = new Vector2(0.5f, 0); break;
            case "the material's picture scale": _material.MainTextureScale = new Vector2(2, 2); break;
            case "the material's slot": _meshItem = _meshItem with { MaterialIndex = 1 }; break;
            case "the render queue": _meshItem = _meshItem with { RenderQueue = 2001 }; break;
            case "the item's matrix": _meshItem = _meshItem with { WorldMatrix = Matrix4x4.CreateTranslation(0, 0, 6) }; break;
            case "the material's picture written again": _picture.Apply(); break;
            case "the material's picture filtered otherwise": _picture.FilterMode = FilterMode.Point; break;
            case "the material's picture wrapped otherwise": _picture.WrapMode = TextureWrapMode.Clamp; break;
            case "the clock the item's program reads": _itemClock = 1.25f; break;
            case "another line": _lineItem = _lineItem with { Line = Line() }; break;
            case "the line's points": _line.SetPosition(1, new Vector3(2, 0, 0)); break;
            case "the line's widths": _line.StartWidth = 2; break;
            case "the line's loop": _line.Loop = true; break;
            case "the line's start colour": _line.StartColor = new Color(1, 0, 0, 1); break;
            case "the line's end colour": _line.EndColor = new Color(0, 0, 1, 1); break;
            case "the line's material": _lineItem = _lineItem with { Material = new Material(_lineItem.Material!) }; break;
            case "the line's matrix": _lineItem = _lineItem with { WorldMatrix = Matrix4x4.CreateTranslation(1, 0, 0) }; break;
            case "another UI list": _ui = UiList(_batch, _secondBatch); break;
            case "the UI list's version": _ui.Version++; break;
            case "the UI list's viewport": _ui.Viewport = new Rect(0, 0, 500, 1000); break;
            case "another batch": _ui.BatchList[0] = Batch(); break;
            case "the batches' order": (_ui.BatchList[0], _ui.BatchList[1]) = (_ui.BatchList[1], _ui.BatchList[0]); break;
            case "the batch's picture": _batch.Texture = _picture; break;
            case "the batch's picture written again": _picture.Apply(); break;
            case "the batch's index count": _batch.IndexList.Add(0); break;
            case "the batch's material": _batch.Material = new Material(_batchMaterial); break;
            case "the batch material's picture": _batchMaterial.MainTexture = new Texture2D(4, 4); break;
            case "the batch material's picture written again": _picture.Apply(); break;
            default: throw new ArgumentException(part);
        }
        Assert.False(Frame(), $"{part}: the frame after it looked like the one before");
        Assert.True(Frame(), $"{part}: the next frame, with nothing changed, looked new");
    }
}
