using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// <c>--scene test-creeps</c>: battle creeps without a battle session. The first battle's art and road,
/// a loop of waypoints along the road and back (each marked by a yellow sphere), a
/// <see cref="TestEntitySpawner"/> releasing timed creeps that walk the loop for ever through the
/// entity manager of an <see cref="EntityManagerScript"/>, the battle event log streamed to the
/// console, and an inspector panel at the top left mirroring the first creep's live values.
/// </summary>
public static class TestCreepScene
{
    /// <summary>The creeps the spawner releases, in order, with their delays in seconds (each waits half its delay).</summary>
    public static readonly (string Name, float Delay)[] Entries = [("small_creep", 0f), ("fast_creep", 2f), ("large_creep", 2f), ("small_creep", 3f), ("fast_creep", 2f)];

    /// <summary>The inspector panel's text colour.</summary>
    public static readonly Color PanelTextColor = new(0.75f, 0.95f, 0.75f, 1f);

    public sealed record Handles(Camera Camera, TestEntitySpawner Spawner, EntityManagerScript Driver, IReadOnlyList<Transform> Waypoints, UILabel Inspector);

    public static Handles Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Core core = Core.Instance ?? new SceneObject("Core").AddComponent<Core>();
        core.StartsGame = false;
        Library library = TemplateGenerator.CreateLibrary();
        library.EntityRoot ??= new SceneObject("Entities").Transform;
        TemplateGenerator.LoadCommonEffects(library);

        SceneObject template = Resources.Load<SceneObject>(BattleWindowScene.LevelArtName)
            ?? throw new InvalidOperationException("Unable to load art for level " + BattleWindowScene.LevelArtName);
        SceneObject art = SceneObject.Instantiate(template, null, BattleWindowScene.LevelArtName);
        MapArt mapArt = art.GetComponent<MapArt>()!;
        GameCameraController? cameraController = art.GetComponent<GameCameraController>();
        cameraController?.Init();
        Camera camera = cameraController?.ActiveCamera ?? mapArt.MainCamera ?? throw new InvalidOperationException("The level art has no camera");
        camera.SceneObject.Tag = Camera.MainCameraTag;
        // The whole loop on the screen at once, from a camera that stays put.
        BattleWindowScene.FrameWholeBoard(camera, MapArtGenerator.LayoutOf(BattleWindowScene.LevelArtName));
        if (cameraController is not null) cameraController.Enabled = false;
        RenderSettings.AmbientMode = AmbientMode.Flat;
        RenderSettings.AmbientLight = new Color(0.55f, 0.57f, 0.6f);

        MapArtGenerator.Layout layout = MapArtGenerator.LayoutOf(BattleWindowScene.LevelArtName);
        var container = new SceneObject("TileContainer");
        foreach (MapArtGenerator.Tile tile in layout.Road) BattleWindowScene.TileNode(library, container, tile, TileTypes.Path).View?.UpdateView();

        // The loop: along the road to its end, then back along it.
        var route = layout.Route.Select(p => p + new Vector3(0f, 1.2f, 0f)).ToList();
        List<Vector3> loop = [.. route, .. Enumerable.Reverse(route).Skip(1).Take(Math.Max(0, route.Count - 2))];
        var waypoints = new SceneObject("Waypoints");
        var points = new List<Transform>();
        for (int i = 0; i < loop.Count; i++)
        {
            SceneObject point = waypoints.AddChild("Waypoint" + i.ToString(CultureInfo.InvariantCulture));
            point.Transform.Position = loop[i];
            point.AddComponent<GizmoPoint>().radius = 6f;
            points.Add(point.Transform);
        }

        var driver = new SceneObject("EntityManager").AddComponent<EntityManagerScript>();
        new SceneObject("CombatLog").AddComponent<CombatLogStreamer>();
        var spawnerObject = new SceneObject("TestEntitySpawner");
        spawnerObject.SetActive(false);
        var spawner = spawnerObject.AddComponent<TestEntitySpawner>();
        spawner.points = [.. points];
        foreach ((string name, float delay) in Entries)
        {
            if (SettingsStorage.GetEntitySettings(name) is not { } settings) continue;
            TemplateGenerator.LoadForEntity(library, settings);
            spawner.spawn.Add(new TestEntitySpawner.SpawnSetting { entityName = name, delay = delay, spawnTransform = points[0] });
        }
        spawner.EntitySpawned += entity => entity.View.SceneObject.AddComponent<EntityParamsViewer>();
        spawnerObject.SetActive(true);

        UILabel inspector = BuildInspector();
        var panel = new SceneObject("Inspector").AddComponent<InspectorPanel>();
        panel.Setup(spawner, inspector);
        return new Handles(camera, spawner, driver, points, inspector);
    }

    private static UILabel BuildInspector()
    {
        UIPanel rootPanel = UITools.CreateUI(Layers.UI, "TestCreepsRoot");
        SceneObject root = rootPanel.SceneObject;
        int height = root.GetComponent<UIRoot>()?.ActiveHeight ?? 720;
        float width = height * (Screen.Width / (float)Math.Max(1, Screen.Height));
        SceneObject box = UITools.AddChild(root, "Inspector");
        box.Transform.LocalPosition = new Vector3(-width / 2f + 170f, height / 2f - 110f, 0f);
        UiTemplates.AddSprite(box, "Back", new Color(0.05f, 0.07f, 0.1f, 0.85f), 320, 200, 10);
        UILabel text = UiTemplates.AddLabel(box, "Text", "", 20, PanelTextColor, 11, -150f, 90f);
        text.Pivot = UIPivot.TopLeft;
        text.Overflow = LabelOverflow.ShrinkContent;
        text.SetDimensions(300, 180);
        return text;
    }

    /// <summary>Writes the first live creep's mirrored values on the panel every frame.</summary>
    public sealed class InspectorPanel : Behaviour
    {
        private TestEntitySpawner? _spawner;
        private UILabel? _text;

        internal void Setup(TestEntitySpawner spawner, UILabel text)
        {
            _spawner = spawner;
            _text = text;
        }

        /// <summary>The creep the panel follows: the first spawned one still alive.</summary>
        public Entity? Followed => _spawner?.Spawned.FirstOrDefault(e => e.State is EntityStates.Alive or EntityStates.Spawn);

        protected override void LateUpdate()
        {
            if (_text is null) return;
            if (Followed is not { } creep || creep.View.SceneObject.GetComponent<EntityParamsViewer>() is not { } viewer)
            {
                _text.Text = "Waiting for the first creep";
                return;
            }
            viewer.Refresh();
            int waypoint = creep.GetComponent<TestPathComponent>()?.CurrentWaypointIndex ?? -1;
            _text.Text = string.Create(CultureInfo.InvariantCulture,
                $"{creep.Key}\nState {viewer.State}\nHit points {viewer.Health:0.0}\nMove speed {viewer.ModValue:0.0}\nWaypoint {waypoint}\nTimer {viewer.Timer:0.0}");
        }
    }
}
