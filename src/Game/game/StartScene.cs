using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv;

/// <summary>
/// The first scene of the game: the logo the player sees while the root object starts, the
/// library of templates and generated art, the audio manager, and the root object itself, which
/// then builds everything else.
/// </summary>
public static class StartScene
{
    public static readonly Color32 LogoBackground = new(16, 18, 30, 255);
    public static readonly Color32 LogoMark = new(230, 160, 40, 255);

    /// <summary>The game's name under the logo's mark: a name, the same in every language.</summary>
    public const string GameName = "Korv";

    /// <summary>
    /// The logo's own engine layer, which no other camera draws and which its camera draws alone. Start-up builds the
    /// UI and switches it to the map while the logo stands: drawn over all of it (the highest camera, clearing the
    /// screen to its ground), the logo keeps the map and its HUD out of sight until it goes, and its ground takes every
    /// tap meanwhile, so nothing behind it is touched unseen.
    /// </summary>
    public const int LogoLayer = 27;

    /// <summary>
    /// Builds the scene in the current world and returns the root object; a logo already built
    /// (the desktop program builds it first, to draw it while the design tables are built) is kept.
    /// </summary>
    public static Core Build(ILocalGameServer? localServer = null)
    {
        if (SceneObject.Find(Core.LogoObjectName) is null) BuildLogo();
        TemplateGenerator.CreateLibrary();
        new SceneObject("AudioManager").AddComponent<AudioManager>();
        var coreObject = new SceneObject("Core");
        coreObject.SetActive(false);
        var core = coreObject.AddComponent<Core>();
        core.LocalServer = localServer;
        coreObject.SetActive(true);
        return core;
    }

    /// <summary>
    /// Begins on pool threads what the logo's first build waits for the longest, so it is ready by
    /// the time the window stands: the shipped font's file and the text layout's tables, and the
    /// texts' and the Arabic shaping's tables (each a type's own start, which runs once whichever
    /// thread comes first); and the sounds the audio manager loads on its first frame.
    /// </summary>
    public static void PrepareLogo()
    {
        UIFont.BeginLoadDefault();
        SoundGenerator.MakeAhead(AudioManager.DefaultStartSounds);
        Task.Run(static () =>
        {
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(ArabicShaper).TypeHandle);
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(TextManager).TypeHandle);
        });
    }

    /// <summary>
    /// The logo: its own UI root and camera, on its own layer (<see cref="LogoLayer"/>), over a dark screen with a
    /// generated mark and the game's name.
    /// </summary>
    public static SceneObject BuildLogo()
    {
        if (string.IsNullOrEmpty(Layers.LayerToName(LogoLayer))) Layers.SetName(LogoLayer, Core.LogoObjectName);
        var panel = UITools.CreateUI(LogoLayer, Core.LogoObjectName);
        var root = panel.SceneObject;
        var uiRoot = root.GetComponent<UIRoot>()!;
        uiRoot.ScalingStyle = UIRoot.Scaling.Constrained;
        uiRoot.ManualHeight = 720;
        uiRoot.UpdateScale();
        var camera = root.GetComponentInChildren<Camera>()!;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = LogoBackground;
        camera.Depth = 10;
        panel.Depth = 100;

        // The ground under the logo, as large as any screen: it draws nothing (the camera clears to the colour) and
        // catches the taps, which the UI behind the logo would otherwise take.
        var ground = UITools.AddChild(root, "Ground").AddComponent<UIWidget>();
        ground.SetDimensions(4096, 4096);
        ground.Depth = 0;
        UITools.AddWidgetCollider(ground.SceneObject);

        var image = UITools.AddChild(root, "Image");
        var texture = image.AddComponent<UITexture>();
        texture.Texture = MakeMark();
        texture.SetDimensions(160, 160);
        texture.Depth = 1;
        image.Transform.LocalPosition = new Vector3(0, 60, 0);

        var nameObj = UITools.AddChild(root, "Name");
        nameObj.Transform.LocalPosition = new Vector3(0, -80, 0);
        var label = nameObj.AddComponent<UILabel>();
        label.FontSize = 56;
        label.Overflow = LabelOverflow.ResizeFreely;
        label.Color = Color.White;
        label.Depth = 2;
        label.Text = GameName;
        BundlesManagerUi.Create(root);
        return root;
    }

    /// <summary>A filled diamond in the mark colour on a transparent square (the logo's, and the full waiter's).</summary>
    public static Texture2D MakeMark()
    {
        const int size = 64;
        var t = new Texture2D(size, size) { Name = "logo_mark" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool inside = Math.Abs(x - size / 2 + 0.5f) + Math.Abs(y - size / 2 + 0.5f) <= size / 2;
                t.SetPixel32(x, y, inside ? LogoMark : new Color32(0, 0, 0, 0));
            }
        t.Apply();
        return t;
    }
}
