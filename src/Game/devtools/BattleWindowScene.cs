using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The first battle's look without its session: the generated art "Level01_korvex" seen through
/// its main camera, tile views on the road and the tower pads, the first battle's towers on pads
/// shooting at its creeps walking the road, battle music, and a strip of the game's own widgets
/// (a button with its animator, a tab group, a cache-backed card picture and atlased icons and
/// frames). Colours and places are fixed so a screenshot can be checked by pixels.
/// </summary>
public static class BattleWindowScene
{
    public const string LevelArtName = "Level01_korvex";
    public static readonly string[] TowerNames = ["tooth_tower", "l_poison_tower", "l_frost_tower"];
    public static readonly string[] CreepNames = ["small_creep", "fast_creep", "large_creep", "bronnerog_boss_creep"];
    public const string CardPicture = "tooth_tower_large";
    public const string ButtonSprite = "button_green";
    public const string TabSprite = "tab_blue";
    public const string FrameSprite = "card_mid_frame_4";
    public const string IconSprite = "essences_fire";

    /// <summary>The UI layout's height; at 720 pixels one unit is one pixel.</summary>
    public const int UiHeight = 720;

    /// <summary>Where the widgets sit, in layout units from the screen centre (y up).</summary>
    public static readonly Vector2 ButtonPosition = new(-520, -300);
    public static readonly Vector2 CardPosition = new(540, 180);
    public static readonly Vector2 TabsPosition = new(-380, 320);
    public static readonly Vector2 FramePosition = new(540, -40);
    public static readonly Vector2 IconPosition = new(400, -300);

    public sealed class Handles
    {
        public required Camera Camera { get; init; }
        public required SceneObject Art { get; init; }
        public required MapArtGenerator.Layout Layout { get; init; }
        public required List<Entity> Towers { get; init; }
        public required BattleViewsDemoScene.Driver Driver { get; init; }
        public required UIButtonAnimator Button { get; init; }
        public required UITabGroupView Tabs { get; init; }
        public required BundledUITexture Card { get; init; }
        public required UIAtlasedSprite Frame { get; init; }
        public required UIAtlasedSprite Icon { get; init; }
        public required AudioManager Audio { get; init; }
    }

    /// <summary>One tower of every family of the tower table, for the window check that each of them is drawn.</summary>
    public static readonly string[] FamilyTowerNames =
    [
        "ray_tower", "sniper_tower", "rocket_tower", "mortar_tower", "assault_tower", "volcano_tower", "poison_tower", "ice_tower", "flare_tower",
        "shoot_tower", "air_tower", "witcher_tower", "buff_tower", "machinegun_tower", "fly_shoot_tower", "knb_tower", "sanken_tower", "snow_tower",
        "radiation_tower", "engineer_tower", "chaos_tower", "aim_tower", "ufo_zone51_tower", "queen_tower", "regen_stone_tower",
    ];

    /// <summary>The scene with <paramref name="towerNames"/> on the pads in order (by default the first battle's towers on every other pad).</summary>
    public static Handles Build(World world, string[]? towerNames = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        // A root object for the loader and the texture cache; the scene does not start the game.
        Core core = Core.Instance ?? new SceneObject("Core").AddComponent<Core>();
        core.StartsGame = false;
        Library library = TemplateGenerator.CreateLibrary();
        library.EntityRoot ??= new SceneObject("Entities").Transform;
        TemplateGenerator.LoadCommonEffects(library);
        AudioManager audio = CreateAudio();

        // The scene is built in one go, so the level art comes straight from the resources.
        SceneObject? template = Resources.Load<SceneObject>(LevelArtName);
        if (template is null) throw new InvalidOperationException("Unable to load art for level " + LevelArtName);
        SceneObject art = SceneObject.Instantiate(template, null, LevelArtName);
        MapArt mapArt = art.GetComponent<MapArt>()!;
        // The battle camera picks the main camera for the screen's orientation.
        GameCameraController? cameraController = art.GetComponent<GameCameraController>();
        cameraController?.Init();
        Camera camera = cameraController?.ActiveCamera ?? mapArt.MainCamera ?? throw new InvalidOperationException("Camera object in map art does not have Camera component");
        camera.SceneObject.Tag = Camera.MainCameraTag;
        // The scene shows the whole board at once: its camera stands back along its line of sight
        // (a battle's view is nearer and pans), and stays where it is put.
        FrameWholeBoard(camera, MapArtGenerator.LayoutOf(LevelArtName));
        if (cameraController is not null) cameraController.Enabled = false;
        RenderSettings.AmbientMode = AmbientMode.Flat;
        RenderSettings.AmbientLight = new Color(0.55f, 0.57f, 0.6f);

        MapArtGenerator.Layout layout = MapArtGenerator.LayoutOf(LevelArtName);
        var container = new SceneObject("TileContainer");
        var towers = new List<Entity>();
        for (int i = 0; i < layout.Pads.Count; i++)
        {
            Vector3 p = layout.Pads[i].Position;
            Node node = TileNode(library, container, layout.Pads[i], TileTypes.Build);
            string? name = towerNames is null ? (i < TowerNames.Length * 2 && i % 2 == 0 ? TowerNames[i / 2] : null) : i < towerNames.Length ? towerNames[i] : null;
            if (name is not null)
            {
                Entity tower = BattleViewsDemoScene.Spawn(library, name, p + new Vector3(0f, 6f, 0f), EntityFlags.Tower, 360f);
                node.OccupierType = PathTypes.Ground;
                towers.Add(tower);
            }
            node.View?.UpdateView();
        }
        foreach (MapArtGenerator.Tile tile in layout.Road) TileNode(library, container, tile, TileTypes.Path).View?.UpdateView();

        Vector3[] route = [.. layout.Route.Select(p => p + new Vector3(0f, 1.2f, 0f))];
        BattleViewsDemoScene.Driver driver = new SceneObject("battle driver").AddComponent<BattleViewsDemoScene.Driver>();
        driver.SpawnInterval = 1.1f;
        driver.Setup(library, towers, null, route, CreepNames);
        new SceneObject("music").AddComponent<MusicStarter>();

        core.AssetLoader.Load<AtlasData>(AtlasDataManager.CommonAtlasName, _ => { });
        var ui = BuildUi();
        return new Handles
        {
            Camera = camera, Art = art, Layout = layout, Towers = towers, Driver = driver, Audio = audio,
            Button = ui.Button, Tabs = ui.Tabs, Card = ui.Card, Frame = ui.Frame, Icon = ui.Icon,
        };
    }

    /// <summary>
    /// Stands the camera where it shows the whole board at once: behind and above the board's centre,
    /// at a distance that grows with the board (sixteen by ten tiles at scale 1), looking down at it.
    /// </summary>
    internal static void FrameWholeBoard(Camera camera, MapArtGenerator.Layout layout)
    {
        float scale = MathF.Max(layout.Size.X / 1600f, layout.Size.Y / 1000f);
        Vector3 offset = new Vector3(0f, 1600f, -1300f) * (0.7f * scale);
        camera.Transform.Position = layout.Centre + offset;
        camera.Transform.LookAt(layout.Centre + new Vector3(0f, 0f, 20f * offset.Y / 1080f));
        camera.FieldOfView = 60f;
    }

    internal static Node TileNode(Library library, SceneObject container, MapArtGenerator.Tile tile, TileTypes type)
    {
        int id = tile.Id;
        var node = new Node { Name = id.ToString(System.Globalization.CultureInfo.InvariantCulture), TileType = type, CenterPosition = tile.Position };
        if (library.tileViewPrefab is { } prefab)
        {
            SceneObject obj = SceneObject.Instantiate(prefab, container.Transform, "Tile_" + node.Name);
            obj.Transform.Position = node.CenterPosition + new Vector3(0f, 1.6f, 0f);
            TileView view = obj.GetComponent<TileView>()!;
            view.TileId = id;
            view.Node = node;
            node.View = view;
        }
        return node;
    }

    private static AudioManager CreateAudio()
    {
        if (AudioManager.Instance is { } existing) return existing;
        var obj = new SceneObject("AudioManager");
        obj.SetActive(false);
        AudioSource music = obj.AddChild("Music").AddComponent<AudioSource>();
        music.PlayOnAwake = false;
        music.Volume = 0.6f;
        music.OutputAudioMixerGroup = Engine.Audio.Mixer.FindGroup("Music");
        AudioManager manager = obj.AddComponent<AudioManager>();
        manager.MusicSource = music;
        obj.SetActive(true);
        return manager;
    }

    /// <summary>Starts the battle music once the audio manager has loaded its clips (its first frame).</summary>
    private sealed class MusicStarter : Behaviour
    {
        private int _frames;

        protected override void Update()
        {
            if (++_frames < 2) return;
            AudioManager.Instance?.PlaySession();
            Enabled = false;
        }
    }

    private static (UIButtonAnimator Button, UITabGroupView Tabs, BundledUITexture Card, UIAtlasedSprite Frame, UIAtlasedSprite Icon) BuildUi()
    {
        UIPanel root = UITools.CreateUI(Layers.UI, "Battle UI");
        var uiRoot = root.GetComponent<UIRoot>()!;
        uiRoot.ScalingStyle = UIRoot.Scaling.Constrained;
        uiRoot.ManualHeight = UiHeight;
        uiRoot.UpdateScale();
        Ui.UiAudioSource = root.SceneObject.AddComponent<AudioSource>();
        Ui.UiAudioSource.PlayOnAwake = false;

        UIAtlasedSprite Sprite(SceneObject parent, string name, string sprite, Vector2 at, int w, int h, int depth, SpriteType type = SpriteType.Simple)
        {
            SceneObject obj = UITools.AddChild(parent, name);
            obj.Transform.LocalPosition = new Vector3(at, 0f);
            UIAtlasedSprite s = obj.AddComponent<UIAtlasedSprite>();
            s.SetAtlasName(AtlasDataManager.CommonAtlasName);
            s.SetSpriteName(sprite);
            s.Type = type;
            s.Depth = depth;
            s.SetDimensions(w, h);
            if (type == SpriteType.Sliced && s.Sprite is { } data) s.Border = data.Border;
            return s;
        }

        UIAtlasedSprite buttonSprite = Sprite(root.SceneObject, "Button", ButtonSprite, ButtonPosition, 200, 72, 2, SpriteType.Sliced);
        UITools.AddWidgetCollider(buttonSprite.SceneObject);
        UIButtonAnimator button = buttonSprite.SceneObject.AddComponent<UIButtonAnimator>();
        button.SpriteState.PressedSprite = ButtonSprite + "_pressed";
        button.SpriteState.HighlightedSprite = ButtonSprite + "_highlighted";
        button.SpriteState.DisabledSprite = ButtonSprite + "_disabled";

        SceneObject tabsObj = UITools.AddChild(root.SceneObject, "Tabs");
        tabsObj.SetActive(false);
        tabsObj.Transform.LocalPosition = new Vector3(TabsPosition, 0f);
        UITabGroupView tabs = tabsObj.AddComponent<UITabGroupView>();
        for (int i = 0; i < 3; i++)
        {
            UIAtlasedSprite tab = Sprite(tabsObj, "Tab" + i, TabSprite, new Vector2(i * 170, 0), 160, 56, 3, SpriteType.Sliced);
            UITools.AddWidgetCollider(tab.SceneObject);
            UITabView view = tab.SceneObject.AddComponent<UITabView>();
            UIAtlasedSprite overlay = Sprite(tab.SceneObject, "Selected", TabSprite + "_selected", Vector2.Zero, 160, 56, 4, SpriteType.Sliced);
            view.selectionOverlay = overlay.SceneObject;
            tabs.tabViews.Add(view);
        }
        tabsObj.SetActive(true);
        tabs.SetSelected(0);
        tabs.OnTabSelectEvent += (group, index) => group.SetSelected(index);

        SceneObject cardObj = UITools.AddChild(root.SceneObject, "Card");
        cardObj.SetActive(false);
        cardObj.Transform.LocalPosition = new Vector3(CardPosition, 0f);
        BundledUITexture card = cardObj.AddComponent<BundledUITexture>();
        card.SetAtlasName(AtlasDataManager.CommonAtlasName);
        card.SetSpriteName(FrameSprite);
        card.Depth = 2;
        card.SetDimensions(CardImageGenerator.LargeWidth / 2, CardImageGenerator.LargeHeight / 2);
        card._autoTouched = true;
        BundledUITextureAutoloader loader = cardObj.AddComponent<BundledUITextureAutoloader>();
        loader._textureName = CardPicture;
        cardObj.SetActive(true);

        UIAtlasedSprite frame = Sprite(root.SceneObject, "Frame", FrameSprite, FramePosition, 160, 60, 2, SpriteType.Sliced);
        UIAtlasedSprite icon = Sprite(root.SceneObject, "Icon", IconSprite, IconPosition, 96, 96, 2);
        return (button, tabs, card, frame, icon);
    }
}
