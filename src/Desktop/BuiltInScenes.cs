using Engine;
using Engine.Ui.Samples;

namespace Desktop;

/// <summary>Scenes the executable can show by name, for looking at parts of the engine on their own.</summary>
internal static class BuiltInScenes
{
    private static readonly Dictionary<string, Action<World>> Scenes = new(StringComparer.Ordinal)
    {
        ["demo"] = DemoScene.Build,
        ["battle-views"] = BattleViews,
        ["battle-window"] = BattleWindow,
        ["battle-towers"] = BattleTowers,
        ["dev-tools"] = DevTools,
        ["test-creeps"] = TestCreeps,
        ["model-preview"] = ModelPreview,
        ["ui-sample"] = _ =>
        {
            var sample = UiSampleScene.Build(rightToLeft: Korv.ArabicShaper.Shape);
            // Unattended runs read the clicks from standard output.
            sample.ButtonClicked += n => Console.WriteLine($"button clicked {n}");
            Application.Quitting += () => Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"list scrolled {sample.ListPanel.ClipOffset.X:0.#}"));
        },
    };

    public static IEnumerable<string> Names => Scenes.Keys;

    /// <summary>
    /// The keyboard entry, the memory labels and the award row; it reports each step of the award's state as it is taken
    /// ("award stepped to N"), and at quit the text handed on, the memory refreshes and the award's state.
    /// </summary>
    private static void DevTools(World world)
    {
        var scene = Korv.DevToolsScene.Build(world);
        scene.Award.SceneObject.AddComponent<AwardSteps>().Award = scene.Award;
        Application.Quitting += () =>
        {
            Console.WriteLine("handed on " + scene.HandedOn.Text);
            Console.WriteLine("memory refreshes " + scene.Memory.Refreshes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + scene.MemoryLabels[5].Text);
            Console.WriteLine("award state " + scene.Award.State.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", cards shown "
                + new[] { scene.Award.Card01, scene.Award.Card02, scene.Award.Card03, scene.Award.Card04, scene.Award.Card05, scene.Award.Card06 }.Count(c => c?.ActiveSelf == true).ToString(System.Globalization.CultureInfo.InvariantCulture));
        };
    }

    /// <summary>The model preview; at quit it reports the names shown, the clip played and the restarts of the current clip.</summary>
    private static void ModelPreview(World world)
    {
        var scene = Korv.ModelPreviewScene.Build(world);
        Application.Quitting += () =>
        {
            var m = scene.Manager;
            Console.WriteLine($"preview model {scene.Hero.Text}, clip {scene.Clip.Text}, ground {scene.Ground.Text}, playing {m.CurrentState?.Name ?? "none"}, clips {m.clips.Length}");
        };
    }

    /// <summary>
    /// Creeps walking a loop without a battle session; at quit it reports how many were spawned and
    /// how many laps of the loop they walked, the panel's first line, and where the first creep and the
    /// waypoints land on the screen.
    /// </summary>
    private static void TestCreeps(World world)
    {
        var scene = Korv.TestCreepScene.Build(world);
        Application.Quitting += () =>
        {
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            var walkers = scene.Spawner.Spawned.Select(e => e.GetComponent<Korv.TestPathComponent>()).OfType<Korv.TestPathComponent>().ToList();
            Console.WriteLine(string.Create(inv, $"test creeps spawned {scene.Spawner.Spawned.Count}, waypoints {scene.Waypoints.Count}, laps {walkers.Sum(w => w.Laps)}"));
            Console.WriteLine("inspector " + scene.Inspector.Text.Split('\n')[0]);
            void Point(string name, System.Numerics.Vector3 at)
            {
                var p = scene.Camera.WorldToScreenPoint(at);
                Console.WriteLine(string.Create(inv, $"point {name} {p.X:0} {p.Y:0}"));
            }
            for (int i = 0; i < scene.Waypoints.Count; i++) Point("waypoint" + i.ToString(inv), scene.Waypoints[i].Position);
            if (scene.Spawner.Spawned.FirstOrDefault(c => c.State == Korv.EntityStates.Alive) is { } creep) Point("creep", creep.View.BodyTransform?.Position ?? creep.Position);
        };
    }

    /// <summary>
    /// The battle views demo; at quit it reports what unattended runs check: shots fired, how far
    /// the first turret turned, and where some world points (a walking creep among them) land on
    /// the screen.
    /// </summary>
    private static void BattleViews(World world)
    {
        var scene = Korv.BattleViewsDemoScene.Build(world);
        var yaw = scene.Towers[0].View.RotateY;
        var rest = yaw?.Rotation ?? System.Numerics.Quaternion.Identity;
        Application.Quitting += () =>
        {
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            Console.WriteLine($"shots fired {scene.Driver.ShotsFired}");
            float turned = yaw == null ? 0f : Rotations.Angle(rest, yaw.Rotation);
            Console.WriteLine(string.Create(inv, $"turret turned {turned:0.#}"));
            void Point(string name, System.Numerics.Vector3 world)
            {
                var p = scene.Camera.WorldToScreenPoint(world);
                Console.WriteLine(string.Create(inv, $"point {name} {p.X:0} {p.Y:0}"));
            }
            Point("tower", scene.Towers[0].Position);
            Point("ground", new System.Numerics.Vector3(-500f, 0f, -350f));
            Point("road", new System.Numerics.Vector3(550f, 0.5f, 0f));
            // A creep walking the road, drawn from its batched skinned mesh rebuilt every frame.
            if (scene.Driver.Creeps.FirstOrDefault(c => c.State == Korv.EntityStates.Alive && c.View.IsShown) is { } creep)
            {
                Point("creep", creep.View.BodyTransform?.Position ?? creep.Position);
            }
        };
    }

    /// <summary>
    /// The first battle's art, tiles, towers, creeps and widgets; at quit it reports where some
    /// world points land on the screen, the shots fired, whether the card picture came from the
    /// texture cache and which music played.
    /// </summary>
    private static void BattleWindow(World world)
    {
        var scene = Korv.BattleWindowScene.Build(world);
        Application.Quitting += () =>
        {
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            void Point(string name, System.Numerics.Vector3 at)
            {
                var p = scene.Camera.WorldToScreenPoint(at);
                Console.WriteLine(string.Create(inv, $"point {name} {p.X:0} {p.Y:0}"));
            }
            Console.WriteLine($"shots fired {scene.Driver.ShotsFired}");
            Console.WriteLine($"card cached {(scene.Card.ShowsAtlasSprite ? 0 : 1)}");
            Console.WriteLine($"music {scene.Audio.CurrentMusicName}");
            var pad = scene.Layout.Pads.First(p => scene.Towers.All(t => System.Numerics.Vector3.Distance(t.Position, p.Position) > 10f));
            var road = scene.Layout.Route[^2];
            var layout = scene.Layout;
            Point("ground", layout.Centre + new System.Numerics.Vector3(-layout.Size.X * 0.5f - 60f, 0f, 0f));
            Point("road", road + new System.Numerics.Vector3(14f, 1.1f, 21f));
            Point("pad", pad.Position + new System.Numerics.Vector3(0f, 1.6f, 0f));
            Point("tower", BattleStart.FacePoint(scene.Towers[0], scene.Camera));
            if (scene.Driver.Creeps.FirstOrDefault(c => c.State == Korv.EntityStates.Alive) is { View.BodyTransform: { } body })
                Point("creep", body.Position);
        };
    }

    /// <summary>The first battle's art with one tower of every family on its pads; at quit it reports where each tower and the ground land on the screen.</summary>
    private static void BattleTowers(World world)
    {
        var scene = Korv.BattleWindowScene.Build(world, Korv.BattleWindowScene.FamilyTowerNames);
        Application.Quitting += () =>
        {
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            Console.WriteLine($"towers placed {scene.Towers.Count}");
            var layout = scene.Layout;
            var ground = scene.Camera.WorldToScreenPoint(layout.Centre + new System.Numerics.Vector3(-layout.Size.X * 0.5f - 60f, 0f, 0f));
            Console.WriteLine(string.Create(inv, $"point ground {ground.X:0} {ground.Y:0}"));
            foreach (var tower in scene.Towers)
            {
                var p = scene.Camera.WorldToScreenPoint(BattleStart.FacePoint(tower, scene.Camera));
                Console.WriteLine(string.Create(inv, $"point {tower.Key} {p.X:0} {p.Y:0}"));
            }
        };
    }

    public static bool TryGet(string name, out Action<World> setup) => Scenes.TryGetValue(name, out setup!);

    /// <summary>Prints the award row's state each time it changes, for unattended runs to read as the keys step it.</summary>
    private sealed class AwardSteps : Behaviour
    {
        public Korv.RerollAward? Award;
        private int _state;

        protected override void LateUpdate()
        {
            if (Award is null || Award.State == _state) return;
            _state = Award.State;
            Console.WriteLine("award stepped to " + _state.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
