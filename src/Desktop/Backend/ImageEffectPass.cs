using System.Numerics;
using Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Desktop.Backend;

/// <summary>
/// Post-processes the cameras that carry image effects: the camera's effects are run (<see cref="ImageEffectChain"/>)
/// as its frame is prepared, and their blits kept (<see cref="Record"/>), so that what the frame shows is known before
/// anything is drawn; then the camera is drawn into an off-screen image of its viewport's size and the kept blits are
/// carried out in order, the last one onto the camera's viewport on screen (<see cref="Finish"/>).
/// </summary>
internal sealed class ImageEffectPass : IDisposable
{
    private readonly ImageEffectChain _chain = new();
    private readonly List<RenderTexture2D> _targets = new();
    private readonly Shaders _shaders;
    private readonly MaterialBinder _binder;
    private readonly TextureCache _textures;
    private int _width, _height;
    private Raylib_cs.Material _scratch;
    private bool _hasScratch;

    public ImageEffectPass(Shaders shaders, MaterialBinder binder, TextureCache textures)
    {
        _shaders = shaders;
        _binder = binder;
        _textures = textures;
    }

    /// <summary>Whether the camera's drawing must go through <see cref="Target"/> and <see cref="Finish"/>.</summary>
    public static bool Applies(Camera camera) => Graphics.SupportsImageEffects && ImageEffectChain.HasEffects(camera);

    /// <summary>The off-screen image to draw the camera into (viewport 0, 0, width, height while it is bound).</summary>
    public RenderTexture2D Target(int width, int height)
    {
        Ensure(width, height, 1);
        return _targets[0];
    }

    /// <summary>The blits the camera's effects make for an image of <paramref name="width"/> by <paramref name="height"/> pixels, in order.</summary>
    public RecordedEffects Record(Camera camera, int width, int height)
    {
        var blits = _chain.Run(camera, width, height);
        return new RecordedEffects([.. blits], _chain.Images.Count);
    }

    /// <summary>Carries out the recorded blits, the last into the viewport at (x, y) of the screen (bottom-left origin).</summary>
    public void Finish(RecordedEffects effects, int x, int y, int width, int height, int screenHeight, int frame)
    {
        Ensure(width, height, Math.Max(1, effects.Images - 1));
        foreach (var blit in effects.Blits)
        {
            var source = _targets[blit.Source.Id - 1].Texture;
            bool toScreen = blit.Destination.Id == 0;
            if (!toScreen) Raylib.BeginTextureMode(_targets[blit.Destination.Id - 1]);
            var material = blit.Material;
            string name = material?.ShaderName ?? EffectShaders.ScreenBlit;
            var shader = _shaders.For(name);
            if (!_hasScratch)
            {
                _scratch = Raylib.LoadMaterialDefault();
                _hasScratch = true;
            }
            _binder.Apply(name, shader, material, ref _scratch, _textures, frame);
            Raylib.BeginShaderMode(shader);
            // Off-screen images are stored upside down: a negative source height turns them back.
            var src = new Rectangle(0, 0, width, -height);
            var dst = toScreen ? new Rectangle(x, screenHeight - y - height, width, height) : new Rectangle(0, 0, width, height);
            Raylib.DrawTexturePro(source, src, dst, Vector2.Zero, 0f, RColor.White);
            Raylib.EndShaderMode();
            if (!toScreen) Raylib.EndTextureMode();
        }
    }

    private void Ensure(int width, int height, int count)
    {
        if (width != _width || height != _height)
        {
            foreach (var t in _targets) Raylib.UnloadRenderTexture(t);
            _targets.Clear();
            _width = width;
            _height = height;
        }
        while (_targets.Count < count) _targets.Add(Raylib.LoadRenderTexture(width, height));
    }

    public void Dispose()
    {
        foreach (var t in _targets) Raylib.UnloadRenderTexture(t);
        _targets.Clear();
    }
}

/// <summary>A camera's image effects as run for one frame: their blits in order, and how many images they use (the screen and the camera's own among them).</summary>
internal sealed record RecordedEffects(BlitCommand[] Blits, int Images);
