using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// <c>--scene model-preview</c>: the <see cref="PreviewManager"/> over the game's generated creep and
/// tower models, standing on grounds of three biomes, the <see cref="PreviewCamera"/> circling them,
/// the names of the model, its clip and the ground at the top, and a row of buttons at the bottom that
/// step each of them back and forth.
/// </summary>
public static class ModelPreviewScene
{
    /// <summary>The models shown, in stepping order: entity settings whose views the template generator makes.</summary>
    public static readonly string[] Models = ["small_creep", "fast_creep", "large_creep", "bronnerog_boss_creep", "tooth_tower"];

    /// <summary>The grounds, in stepping order.</summary>
    public static readonly Biome[] Grounds = [Biome.Meadow, Biome.Desert, Biome.Glacier];

    /// <summary>The buttons of the bottom row, left to right.</summary>
    public static readonly string[] Buttons = ["Previous model", "Next model", "Previous clip", "Next clip", "Previous ground", "Next ground"];

    /// <summary>The row's centre, in layout units below the screen's centre, and the space between two buttons.</summary>
    public const float ButtonRowY = -300f, ButtonSpacing = 190f;

    /// <summary>The names' colour.</summary>
    public static readonly Color NameColor = new(1f, 0.9f, 0.55f, 1f);

    public sealed record Handles(PreviewManager Manager, PreviewCamera Camera, UILabel Hero, UILabel Clip, UILabel Ground);

    public static Handles Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Core core = Core.Instance ?? new SceneObject("Core").AddComponent<Core>();
        core.StartsGame = false;
        Library library = TemplateGenerator.CreateLibrary();
        library.EntityRoot ??= new SceneObject("Entities").Transform;
        RenderSettings.AmbientMode = AmbientMode.Flat;
        RenderSettings.AmbientLight = new Color(0.6f, 0.62f, 0.66f);

        var models = new List<SceneObject>();
        foreach (string name in Models)
        {
            if (SettingsStorage.GetEntitySettings(name) is not { PrefabName: { Length: > 0 } prefab } settings) continue;
            TemplateGenerator.LoadForEntity(library, settings);
            if (library.GetTemplate(prefab) is { } template) models.Add(template);
        }
        var grounds = new List<SceneObject>();
        foreach (Biome biome in Grounds)
        {
            SceneObject floor = SceneObject.CreateTemplate(biome + " ground");
            SceneObject disc = floor.AddChild("Disc");
            disc.Transform.LocalScale = new Vector3(26f, 1f, 26f);
            MeshRenderer renderer = disc.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.CreatePrimitive(PrimitiveType.Plane);
            renderer.SharedMaterial = new Material(ShaderNames.Standard) { Color = MapArtGenerator.LookOf(biome).Ground };
            grounds.Add(floor);
        }

        var stand = new SceneObject("Preview");
        PreviewManager manager = stand.AddComponent<PreviewManager>();
        manager.previewPrefabs = [.. models];
        manager.previewEnvironments = [.. grounds];
        manager.sizeScaleMult = 1f;

        var focus = new SceneObject("Focus");
        focus.Transform.Position = new Vector3(0f, 18f, 0f);
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 70f, -120f);
        cameraObject.Transform.LookAt(focus.Transform.Position);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.NearClipPlane = 2f;
        camera.FarClipPlane = 2000f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.1f, 0.12f, 0.16f);
        PreviewCamera orbit = cameraObject.AddComponent<PreviewCamera>();
        orbit.center = focus.Transform;
        orbit.isOrbiting = true;
        orbit.rotationSpeed = 20f;
        orbit.radius = 140f;
        orbit.minRadius = 70f;
        orbit.maxRadius = 260f;
        orbit.radiusSpeed = 40f;

        UIPanel rootPanel = UITools.CreateUI(Layers.UI, "ModelPreviewRoot");
        SceneObject root = rootPanel.SceneObject;
        int height = root.GetComponent<UIRoot>()?.ActiveHeight ?? 720;
        UILabel Name(string key, float y)
        {
            UILabel label = UiTemplates.AddLabel(root, key, "", 30, NameColor, 2, 0f, height / 2f - y);
            label.Overflow = LabelOverflow.ShrinkContent;
            label.SetDimensions(700, 40);
            return label;
        }
        UILabel hero = Name("Hero", 40f), clip = Name("Clip", 80f), ground = Name("Ground", 120f);
        void Names()
        {
            manager.SetHeroText(hero);
            manager.SetAnimationText(clip);
            manager.SetEnvironmentText(ground);
        }
        Action[] steps = [manager.PreviousPrefab, manager.NextPrefab, manager.PreviousAnimation, manager.NextAnimation, manager.PreviousEnvironment, manager.NextEnvironment];
        for (int i = 0; i < Buttons.Length; i++)
        {
            Action step = steps[i];
            float x = (i - (Buttons.Length - 1) / 2f) * ButtonSpacing;
            UIButton button = ScreenWidgets.AddButton(root, Buttons[i].Replace(" ", "", StringComparison.Ordinal), "", new Color(0.25f, 0.45f, 0.75f, 1f), 176, 60, 3, x, ButtonRowY, () =>
            {
                step();
                Names();
            });
            DevelopmentConsole.SetCaption(button, Buttons[i], 22);
        }
        // The names once the manager has taken up its first model; the clip's name follows auto-play.
        root.AddComponent<NameRefresh>().Refresh = () => manager.SetAnimationText(clip);
        manager.StartRoutine(FirstNames(Names));
        return new Handles(manager, orbit, hero, clip, ground);
    }

    private static System.Collections.IEnumerator FirstNames(Action names)
    {
        yield return null;
        names();
    }

    /// <summary>Writes the clip's name each frame, as auto-play moves from clip to clip.</summary>
    public sealed class NameRefresh : Behaviour
    {
        public Action? Refresh;

        protected override void LateUpdate() => Refresh?.Invoke();
    }
}
