namespace Korv;

// The texture cache of the root object: made with it, advanced after all updates of every frame.
public partial class Core
{
    private TextureCache? _textureCache;

    /// <summary>The process-wide texture cache, or null before the root object exists.</summary>
    public static TextureCache? TextureCache => Instance?.Textures;

    public TextureCache Textures => _textureCache ??= new TextureCache(AssetLoader);

    protected override void LateUpdate() => _textureCache?.Update();
}
