using Engine;

namespace Korv;

/// <summary>
/// Answers the engine's resources for the art and sound the game generates, each kind from its
/// generator: atlases ("…Atlas"), card pictures ("&lt;card&gt;_small", "&lt;card&gt;_large"), level art
/// ("Level01_korvex"), the comics' pages ("start_comic_1_en"), the battle's view and effect templates (<see cref="TemplateGenerator.Knows"/>), the loading logo,
/// and the clips under "Sound/Music/" and "Sound/Session/" (none where no sound family fits). Other
/// names are left to the content folder.
/// </summary>
public sealed class GeneratedAssets : IResourceProvider
{
    public const string MusicFolder = "Sound/Music/";
    public const string SessionFolder = "Sound/Session/";

    private static GeneratedAssets? s_instance;
    private readonly HashSet<string> _served = new(StringComparer.Ordinal);

    static GeneratedAssets() => World.RegisterStaticReset(() =>
    {
        if (s_instance is not { } provider) return;
        // What was made belongs to the world that made it: forget it with that world.
        Resources.RemoveProvider(provider);
        lock (provider._served)
        {
            foreach (string path in provider._served) Resources.Unload(path);
        }
        s_instance = null;
    });

    /// <summary>Adds the provider to the engine's resources (it is there once, however often this is called).</summary>
    public static void Register()
    {
        // Adding again is harmless and brings the provider back after the resources were reset.
        s_instance ??= new GeneratedAssets();
        Resources.AddProvider(s_instance);
    }

    public object? Load(string path)
    {
        object? asset = Make(path);
        if (asset is not null)
        {
            lock (_served) _served.Add(path);
        }
        return asset;
    }

    /// <summary>The generated asset of a path, or null when no generator makes it.</summary>
    public static object? Make(string path)
    {
        if (path.StartsWith(MusicFolder, StringComparison.Ordinal)) return SoundGenerator.Make(path[MusicFolder.Length..]);
        if (path.StartsWith(SessionFolder, StringComparison.Ordinal)) return SoundGenerator.Make(path[SessionFolder.Length..]);
        if (path.Contains('/')) return null;
        if (SpriteGenerator.IsAtlasName(path)) return SpriteGenerator.Atlas(path);
        if (MapArtGenerator.IsMapArtName(path)) return MapArtGenerator.Make(path);
        if (CardImageGenerator.Knows(path)) return CardImageGenerator.Make(path);
        if (TemplateGenerator.Knows(path)) return TemplateGenerator.Make(path);
        if (ComicArtGenerator.Knows(path)) return ComicArtGenerator.Make(path);
        if (TutorialImageGenerator.Knows(path)) return TutorialImageGenerator.Make(path);
        if (path == LoadingLogoName) return LoadingLogo();
        return null;
    }

    /// <summary>The loading logo's picture, which the credits scroll over: the start logo's mark above the game's name.</summary>
    public const string LoadingLogoName = "loading_logo";

    private static Texture2D LoadingLogo()
    {
        var c = new ArtCanvas(256, 128, LoadingLogoName);
        Color mark = StartScene.LogoMark;
        c.Polygon([(128, 124), (172, 80), (128, 36), (84, 80)], mark);
        c.TextCentred("Korv", 128, 4, 30, Color.White);
        return c.Finish();
    }

    public IEnumerable<string> GetPaths(string folder) => [];
}
