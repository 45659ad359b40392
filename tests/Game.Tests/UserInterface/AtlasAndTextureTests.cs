/*
 * Checks how sprites and textures are found, drawn and released, using a small real world instead
 * of mocks. AssetScene builds that world, offers in-memory atlases and textures through a resource
 * registry, and steps frames by hand, so loading and ageing happen only as far as a test drives
 * them. The tests then look at three layers: the atlas lookup by name, the widget that draws an
 * atlas sprite, and the texture cache with the widgets that depend on it. Atlas data, the engine
 * log and the audio manager are process-wide, so a scene has to be disposed before the next test
 * starts.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Tests.Texts;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>A world with the root object (its loader and texture cache) and resources registered by name.</summary>
internal sealed class AssetScene : IDisposable
{
    public readonly World World = World.CreateForTests();
    public readonly TextsFixture Texts = new();
    public readonly ResourceRegistry Registry = new();
    public readonly Core Core;
    /// <summary>
    /// Holds messages of level Error and above, logged from the end of the constructor until
    /// Dispose. Tests use it to tell a quiet miss from a reported one.
    /// </summary>
    public readonly List<string> EngineErrors = [];
    private readonly Game.Tests.Shell.BareRoot _root;

    public AssetScene()
    {
        // The registry becomes a resource provider before the root object exists. Assets can still
        // be registered later, because names are looked up when a load asks for them.
        Resources.AddProvider(Registry);
        _root = new Game.Tests.Shell.BareRoot();
        Core = _root.Core;
        EngineLog.MessageLogged += OnEngineMessage;
    }

    private void OnEngineMessage(string message, string stack, EngineLogLevel level)
    {
        if (level >= EngineLogLevel.Error) EngineErrors.Add(message);
    }

    public TextureCache Cache => Core.Textures;

    /// <summary>Registers an atlas with the given sprites and starts its load.</summary>
    public AtlasData Atlas(string name, params UISpriteData[] sprites)
    {
        // The sprites go in with their order and duplicates intact, which the repeated-name test
        // relies on. The atlas is loaded by the time this returns, so callers can look up sprites
        // without stepping frames themselves.
        var atlas = new AtlasData(name, sprites.Select(s => new AtlasData.SpriteData(s.Name, s)));
        Registry.Register(name, atlas);
        Core.AssetLoader.Load<AtlasData>(name, _ => { });
        LoadPending();
        return atlas;
    }

    /// <summary>
    /// The texture is exactly as large as the sprite and bears the same name, so a test can
    /// recognise a sprite by the name of the texture a widget shows.
    /// </summary>
    public static UISpriteData Sprite(string name, int w, int h, Vector4 border = default) =>
        new(name, new Texture2D(w, h) { Name = name }) { Border = border };

    /// <summary>Frames of no time until the loader has no job left to run.</summary>
    public void LoadPending()
    {
        // Both running and queued jobs count as pending. The limit of 100 frames keeps a job that
        // never finishes from hanging the run; the method then returns without an error, and the
        // test's own assertion has to notice.
        for (int i = 0; i < 100 && (Core.AssetLoader.ActiveJobsCount > 0 || Core.AssetLoader.QueuedCount > 0); i++) World.Step(0f);
    }

    public void Frames(int count, float dt)
    {
        for (int i = 0; i < count; i++) World.Step(dt);
    }

    public void Dispose()
    {
        // The log event is static: a handler left on it would keep this scene alive and go on
        // collecting the messages of later tests.
        EngineLog.MessageLogged -= OnEngineMessage;
        // The root object and the audio manager are process-wide: later tests must not find these.
        if (AudioManager.Instance is { } audio) SceneObject.DestroyImmediate(audio.SceneObject);
        _root.Dispose();
        Ui.UiAudioSource = null;
        // Most tests reuse the name CommonAtlas, so the static atlas data must forget this scene's
        // sprites before another scene registers its own.
        AtlasDataManager.ResetData();
        Texts.Dispose();
    }
}

public class AtlasRegistryTests
{
    /// <summary>
    /// A lookup by name stops at the first "icon" (8 x 8), while the listing still reports both. A
    /// null filter lists all names; "big" keeps only the name containing it.
    /// </summary>
    [Fact]
    public void Sprites_are_found_by_atlas_and_name_and_a_repeated_name_keeps_its_first_sprite()
    {
        using var scene = new AssetScene();
        UISpriteData first = AssetScene.Sprite("icon", 8, 8), second = AssetScene.Sprite("icon", 16, 16);
        scene.Atlas("CommonAtlas", first, second, AssetScene.Sprite("icon_big", 4, 4));
        Assert.Same(first, AtlasDataManager.GetCommonSprite("icon"));
        Assert.Null(AtlasDataManager.GetSprite("CommonAtlas", "missing"));
        Assert.Equal(["icon", "icon", "icon_big"], AtlasDataManager.GetAtlasSprites("CommonAtlas", null));
        Assert.Equal(["icon_big"], AtlasDataManager.GetAtlasSprites("CommonAtlas", "big"));
    }

    /// <summary>
    /// CommonAtlas is deliberately not loaded here. A lookup that got as far as the atlas would log
    /// an error, as the next test shows, so the empty error list proves the early return.
    /// </summary>
    [Fact]
    public void An_empty_sprite_name_gives_nothing_without_asking_for_the_atlas()
    {
        using var scene = new AssetScene();
        Assert.Null(AtlasDataManager.GetSprite("CommonAtlas", ""));
        Assert.Empty(scene.EngineErrors);
    }

    [Fact]
    public void An_atlas_the_loader_does_not_hold_gives_nothing_and_logs_each_request()
    {
        using var scene = new AssetScene();
        Assert.Empty(AtlasDataManager.GetAtlasSprites("OtherAtlas", "x"));
        Assert.Null(AtlasDataManager.GetSprite("OtherAtlas", "x"));
        Assert.Equal(2, scene.EngineErrors.Count(e => e == "No Atlas data for OtherAtlas"));
        // Once its load has been started it is found.
        scene.Atlas("OtherAtlas", AssetScene.Sprite("x", 2, 2));
        // The two earlier misses are not remembered: the same name resolves as soon as the loader
        // holds the atlas.
        Assert.NotNull(AtlasDataManager.GetSprite("OtherAtlas", "x"));
    }

    /// <summary>
    /// Enumerating the atlas yields sprite names, so it starts empty and lists a name only after
    /// that sprite was requested. The second request returns the same instance, not an equal copy.
    /// </summary>
    [Fact]
    public void A_generated_atlas_makes_the_sprites_it_is_asked_for_and_keeps_them()
    {
        AtlasData atlas = SpriteGenerator.Atlas("CommonAtlas");
        Assert.Empty(atlas);
        UISpriteData? frame = atlas["card_mid_frame_2"];
        Assert.NotNull(frame);
        Assert.Same(frame, atlas["card_mid_frame_2"]);
        Assert.Equal(["card_mid_frame_2"], atlas);
        Assert.Null(atlas[""]);
    }
}

public class AtlasedSpriteTests
{
    private static UIAtlasedSprite Widget(AssetScene scene, string sprite, SpriteType type = SpriteType.Simple)
    {
        UIAtlasedSprite w = new SceneObject("w").AddComponent<UIAtlasedSprite>();
        w.SetAtlasName("CommonAtlas");
        w.SetSpriteName(sprite);
        w.Type = type;
        return w;
    }

    /// <summary>
    /// The simple sprite is 31 x 20: the odd width goes up to 32 and the even height stays 20,
    /// replacing the 100 x 100 set before. The sliced one keeps 100 x 60 although its sprite is 40
    /// x 40.
    /// </summary>
    [Fact]
    public void Made_pixel_perfect_a_simple_sprite_takes_its_size_rounded_up_to_even_and_a_bordered_sliced_one_keeps_its_size()
    {
        using var scene = new AssetScene();
        scene.Atlas("CommonAtlas", AssetScene.Sprite("odd", 31, 20), AssetScene.Sprite("framed", 40, 40, new Vector4(8, 8, 8, 8)));
        UIAtlasedSprite simple = Widget(scene, "odd");
        simple.SetDimensions(100, 100);
        simple.MakePixelPerfect();
        Assert.Equal((32, 20), (simple.Width, simple.Height));

        UIAtlasedSprite sliced = Widget(scene, "framed", SpriteType.Sliced);
        sliced.Border = new Vector4(8, 8, 8, 8);
        sliced.SetDimensions(100, 60);
        sliced.MakePixelPerfect();
        Assert.Equal((100, 60), (sliced.Width, sliced.Height));
    }

    [Fact]
    public void The_sprite_is_looked_up_again_only_when_a_name_changes()
    {
        using var scene = new AssetScene();
        int asked = 0;
        // The atlas starts without sprites and makes them through the callback, which the Atlas
        // helper cannot pass on. The counter ends at 2: one sprite made for "a" and one for "b",
        // with nothing added by setting "a" again.
        var atlas = new AtlasData("CommonAtlas", [], name => { asked++; return AssetScene.Sprite(name, 4, 4); });
        scene.Registry.Register("CommonAtlas", atlas);
        scene.Core.AssetLoader.Load<AtlasData>("CommonAtlas", _ => { });
        scene.LoadPending();
        UIAtlasedSprite w = Widget(scene, "a");
        UISpriteData? a = w.Sprite;
        w.SetSpriteName("a");
        Assert.Same(a, w.Sprite);
        w.SetSpriteName("b");
        Assert.Equal("b", w.Sprite!.Name);
        Assert.Equal(2, asked);
    }

    /// <summary>
    /// A square sprite in a 100 x 50 widget can fill only 50 units of the width. Centred, that is
    /// 25 to 75 of 100, so the region runs from 0.25 to 0.75 across and over the full height. It is
    /// read after one frame has run.
    /// </summary>
    [Fact]
    public void A_fixed_aspect_widget_narrows_its_draw_region_to_the_sprites_shape()
    {
        using var scene = new AssetScene();
        scene.Atlas("CommonAtlas", AssetScene.Sprite("square", 50, 50));
        UIAtlasedSprite w = Widget(scene, "square");
        w.mFixedAspect = true;
        w.SetDimensions(100, 50);
        scene.Frames(1, 0.02f);
        Assert.Equal(new Vector4(0.25f, 0f, 0.75f, 1f), w.DrawRegion);
    }

    [Fact]
    public void The_drawn_part_of_the_sprite_follows_its_rectangle_shares()
    {
        using var scene = new AssetScene();
        var sheet = new Texture2D(128, 64);
        scene.Atlas("CommonAtlas", new UISpriteData("part", sheet, 0, 0, 64, 32));
        UIAtlasedSprite w = Widget(scene, "part");
        w.mRect = new Vector4(0.5f, 0.5f, 0.5f, 0.5f);
        w.SetDimensions(64, 32);
        var g = new UIGeometry();
        w.OnFill(g);
        // The outer rectangle (32, 16, 32, 16) in a 128 x 64 texture.
        Vector2[] uvs = g.Uvs.AsSpan().ToArray();
        // Taking the extremes makes the check independent of vertex order. Across, 32 / 128 = 0.25
        // and 64 / 128 = 0.5; along the other axis, 16 / 64 = 0.25 and 32 / 64 = 0.5.
        Vector2 min = new(uvs.Min(u => u.X), uvs.Min(u => u.Y));
        Vector2 max = new(uvs.Max(u => u.X), uvs.Max(u => u.Y));
        Assert.Equal(new Vector2(0.25f, 0.25f), min);
        Assert.Equal(new Vector2(0.5f, 0.5f), max);
    }

    [Fact]
    public void Without_a_sprite_the_widget_draws_nothing()
    {
        using var scene = new AssetScene();
        scene.Atlas("CommonAtlas");
        UIAtlasedSprite w = Widget(scene, "missing");
        // The widget has a real size, so the missing vertices come from the missing sprite and not
        // from an empty rectangle.
        w.SetDimensions(10, 10);
        var g = new UIGeometry();
        w.OnFill(g);
        Assert.False(g.HasVertices);
    }
}

public class TextureCacheTests
{
    /// <summary>
    /// Only makes the texture available by name. Nothing is loaded until a test or a widget asks
    /// the cache for it.
    /// </summary>
    private static Texture2D Register(AssetScene scene, string name)
    {
        var t = new Texture2D(4, 4) { Name = name };
        scene.Registry.Register(name, t);
        return t;
    }

    [Theory]
    [InlineData(1f / 60f, 150)]   // short frames count 0.02 s each
    [InlineData(1f, 43)]          // long frames count 0.07 s each
    public void An_untouched_texture_is_released_in_the_frame_its_untouched_time_reaches_three_seconds(float frame, int frames)
    {
        using var scene = new AssetScene();
        Register(scene, "art");
        int unloaded = 0;
        scene.Cache.Subscribe("art", null, () => unloaded++, load: true);
        scene.Frames(1, frame);              // the frame of the load clears the touch
        // One counted frame short of the limit: 149 x 0.02 = 2.98 s, or 42 x 0.07 = 2.94 s. The
        // next frame brings 3.00 s or 3.01 s and releases the texture, which also leaves the
        // loader.
        scene.Frames(frames - 1, frame);
        Assert.NotNull(scene.Cache.Get("art"));
        scene.Frames(1, frame);
        Assert.Equal(1, unloaded);
        Assert.Null(scene.Cache.Get("art"));
        Assert.False(scene.Core.AssetLoader.IsLoaded("art"));
    }

    [Fact]
    public void A_touch_every_frame_keeps_a_texture_and_a_persistent_one_stays_until_unmarked()
    {
        using var scene = new AssetScene();
        Register(scene, "kept");
        Register(scene, "pinned");
        scene.Cache.Load("kept");
        scene.Cache.LoadPersistent("pinned");
        // 400 frames of 0.05 s make 20 s, far beyond the three-second limit, so only the touch and
        // the persistent mark can explain why both textures survive.
        for (int i = 0; i < 400; i++)
        {
            scene.Cache.Touch("kept");
            scene.Frames(1, 0.05f);
        }
        Assert.NotNull(scene.Cache.Get("kept"));
        Assert.NotNull(scene.Cache.Get("pinned"));
        scene.Cache.MarkAsPersistent("pinned", false);
        // 44 x 0.07 = 3.08 s, one frame more than the 43 that an untouched texture lasts at this
        // frame length.
        scene.Frames(44, 0.07f);
        Assert.Null(scene.Cache.Get("pinned"));
    }

    [Fact]
    public void Loading_a_loaded_texture_raises_its_event_before_the_call_returns()
    {
        using var scene = new AssetScene();
        Texture2D art = Register(scene, "art");
        scene.Cache.Load("art");
        scene.LoadPending();
        Texture2D? seen = null;
        scene.Cache.Subscribe("art", t => seen = t, null, load: false);
        // No frame is stepped between this call and the assertion, so the handler must have run
        // inside Load.
        scene.Cache.Load("art");
        Assert.Same(art, seen);
    }

    [Fact]
    public void A_touch_of_a_name_never_loaded_loads_nothing_and_an_empty_name_is_ignored()
    {
        using var scene = new AssetScene();
        Register(scene, "art");
        scene.Cache.Touch("art");
        Assert.False(scene.Core.AssetLoader.IsLoaded("art"));
        Assert.Null(scene.Cache.Get("art"));
        // Get answers only for textures that are loaded, while Find also reaches a registered one
        // that the loader does not hold.
        Assert.NotNull(scene.Cache.Find("art"));
        scene.Cache.Load("");
        scene.Cache.Touch("");
        Assert.Null(scene.Cache.Find(""));
    }

    [Fact]
    public void A_cache_backed_widget_shows_its_atlas_sprite_until_its_texture_is_loaded()
    {
        using var scene = new AssetScene();
        scene.Atlas("CommonAtlas", AssetScene.Sprite("fallback", 8, 8));
        Texture2D art = Register(scene, "art");
        var obj = new SceneObject("t");
        // The object stays inactive while its component is set up, so the atlas and sprite names
        // are in place when it is activated.
        obj.SetActive(false);
        BundledUITexture widget = obj.AddComponent<BundledUITexture>();
        widget.SetAtlasName("CommonAtlas");
        widget.SetSpriteName("fallback");
        obj.SetActive(true);
        widget.SetTexture("art");
        Assert.True(widget.ShowsAtlasSprite);
        Assert.Equal("fallback", widget.MainTexture!.Name);
        scene.Cache.Load("art");
        scene.LoadPending();
        Assert.False(widget.ShowsAtlasSprite);
        Assert.Same(art, widget.MainTexture);
    }

    [Fact]
    public void An_auto_touched_widget_loads_its_texture_and_keeps_it_alive()
    {
        using var scene = new AssetScene();
        Register(scene, "art");
        var obj = new SceneObject("t");
        obj.SetActive(false);
        BundledUITexture widget = obj.AddComponent<BundledUITexture>();
        // With this flag the widget requests the texture and touches it by itself; the test never
        // calls the cache's Load or Touch. Snapping then gives the widget the texture's 4 x 4
        // size.
        widget._autoTouched = true;
        widget._snapOnLoaded = true;
        obj.SetActive(true);
        widget.SetTexture("art");
        scene.LoadPending();
        Assert.False(widget.ShowsAtlasSprite);
        Assert.Equal((4, 4), (widget.Width, widget.Height));
        // 7 s pass, more than twice the time after which an untouched texture is released.
        scene.Frames(100, 0.07f);
        Assert.NotNull(scene.Cache.Get("art"));
    }

    [Fact]
    public void Disabling_an_autoloader_leaves_the_widget_without_a_name_and_enabling_it_loads_again()
    {
        using var scene = new AssetScene();
        Register(scene, "art");
        var obj = new SceneObject("t");
        obj.SetActive(false);
        BundledUITexture widget = obj.AddComponent<BundledUITexture>();
        BundledUITextureAutoloader loader = obj.AddComponent<BundledUITextureAutoloader>();
        loader._textureName = "art";
        obj.SetActive(true);
        Assert.Equal("art", widget.BundleName);
        obj.SetActive(false);
        Assert.Null(widget.BundleName);
        // 3.5 s without a touch is enough for release, since the disabled widget no longer names
        // the texture. Enabling the object restores the name at once, but the texture is back only
        // after the loader has run.
        scene.Frames(50, 0.07f);
        Assert.Null(scene.Cache.Get("art"));
        obj.SetActive(true);
        Assert.Equal("art", widget.BundleName);
        scene.LoadPending();
        Assert.NotNull(scene.Cache.Get("art"));
    }
}
