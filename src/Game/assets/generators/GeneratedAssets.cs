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
        // Before the templates, whose family words would take a help picture's name for a view.
        if (HelpArtGenerator.Knows(path)) return HelpArtGenerator.Make(path);
        if (CardImageGenerator.Knows(path)) return CardImageGenerator.Make(path);
        if (TemplateGenerator.Knows(path)) return TemplateGenerator.Make(path);
        if (ComicArtGenerator.Knows(path)) return ComicArtGenerator.Make(path);
        if (DailyRewardArt.Knows(path)) return DailyRewardArt.Make(path);
        if (TutorialImageGenerator.Knows(path)) return TutorialImageGenerator.Make(path);
        if (BannerArt.Knows(path)) return BannerArt.Make(path);
        if (PageArtGenerator.Knows(path)) return PageArtGenerator.Make(path);
        if (path == LoadingLogoName) return LoadingLogo();
        if (path == SharingHelper.BackgroundName) return SharingBackground();
        return null;
    }

    /// <summary>
    /// The share background, a 1200 × 630 post picture: a night-blue gradient with the start logo's mark
    /// and the game's name on the left and a light frame round the place the screenshot is pasted.
    /// </summary>
    private static Texture2D SharingBackground()
    {
        int w = SharingHelper.POST_IMAGE_WIDTH, h = SharingHelper.POST_IMAGE_HEIGHT;
        var c = new ArtCanvas(w, h, SharingHelper.BackgroundName);
        c.RoundRectGradient(0, 0, w, h, 0, new Color(0.16f, 0.22f, 0.40f), new Color(0.06f, 0.08f, 0.16f));
        Color mark = StartScene.LogoMark;
        c.Polygon([(390f, 520f), (500f, 410f), (390f, 300f), (280f, 410f)], mark);
        c.TextCentred("Korv", 390, 170, 110, Color.White);
        float x0 = SharingHelper.ScreenshotOffsetX, y0 = SharingHelper.ScreenshotOffsetY;
        c.RoundFrame(x0 - 6, y0 - 6, x0 + SharingHelper.ScreenshotWidth + 6, y0 + SharingHelper.ScreenshotHeight + 6, 8, 5, new Color(0.9f, 0.85f, 0.6f));
        return c.Finish();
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
