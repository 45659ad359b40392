using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.WorldMap;

/// <summary>
/// The shipped UI (map, map HUD and the rest) on a 1280 × 720 screen (or one of another size) without a root object, with
/// scripted input; the map is shown as after start-up, with no pop-up host unless a test adds one.
/// </summary>
public sealed class MapUiKit : IDisposable
{
    public readonly RootFixture Fx = new();
    public readonly ScriptedInputSource Script;

    public MapUiKit() : this(1280, 720) { }

    /// <summary>The UI on a screen of that size, built after <paramref name="before"/> ran (a language chosen, as at start-up).</summary>
    public MapUiKit(int width, int height, Action? before = null)
    {
        Screen.SetSize(width, height);
        before?.Invoke();
        Fx.CreateUi();
        Script = new ScriptedInputSource().Install();
        Fx.Step();
    }

    public WorldmapUIController Map => Ui.Require<WorldmapUIController>();

    public MapUiController Hud => Ui.Require<MapUiController>();

    public PinchZoom Zoom => Map.WorldMapZoom!;

    public UIDraggableCameraWorldMap Drag => Map.DragableCamera!;

    public Camera Camera => Map.MapCamera!;

    /// <summary>A recording pop-up host installed on the map HUD.</summary>
    public RecordingPopUp InstallPopUp()
    {
        var popUp = new RecordingPopUp();
        Hud.SetPopUpHost(popUp);
        return popUp;
    }

    /// <summary>The screen position (pixels from the bottom-left) of a world position as the map camera sees it.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The camera's position in map units (its local position under the map).</summary>
    public Vector2 CameraAt => new(Camera.Transform.LocalPosition.X, Camera.Transform.LocalPosition.Y);

    /// <summary>Clicks at a screen point and lets the UI process it.</summary>
    public void Tap(Vector2 at)
    {
        Script.Click(at);
        Fx.Step(3);
    }

    /// <summary>Presses at a point, moves in steps to another and releases there.</summary>
    public void DragMouse(Vector2 from, Vector2 to, int steps = 10)
    {
        Script.Then(f => f.ClickDown(from));
        for (int i = 1; i <= steps; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)steps);
            Script.Then(f => f.MovePointer(at));
        }
        Script.Then(f => f.ClickUp(to));
        Fx.Step(steps + 2);
    }

    /// <summary>A point added to a zone of the shipped map at run time, indexed like the others.</summary>
    public WorldMapPoint AddPoint(string zoneName, string name, MapPointType type, Vector2 at)
    {
        var zone = Map.GetZone(zoneName);
        var parent = zone.SceneObject.Transform.Find(WorldMapZone.PointsName)!.SceneObject;
        var obj = parent.AddChild(name);
        obj.Layer = parent.Layer;
        obj.Transform.LocalPosition = new Vector3(at, 0);
        var point = obj.AddComponent<WorldMapPoint>();
        point._info = new MapPointInfo { Name = zoneName + "/" + name, Type = type };
        return point;
    }

    /// <summary>A point shown with every part its view can show at once: its badges, its timer at its widest and its difficulty.</summary>
    public static void ShowEverything(WorldMapPoint point)
    {
        point.SetState(new MapPointState { Visibility = MapPointVisibility.Visible, BattleDifficulty = 20 });
        if (point.Controller is PointWithLevelView level)
        {
            foreach (SceneObject? part in new[] { level._newStatus, level._resetStatus, level._timerGo, level._difficultyGo }) part?.SetActive(true);
            level._timer!.Text = "23:59:59";
            level._difficulty!.Text = "20";
        }
        if (point.Controller is PvePointController pve) pve._sosStatus?.SetActive(true);
    }

    public void Dispose()
    {
        Input.Source = null;
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        Fx.Dispose();
    }
}

/// <summary>A pop-up host that records what it was asked to do.</summary>
public sealed class RecordingPopUp : IWorldMapPopUp
{
    public readonly List<(string Call, object? Target)> Calls = [];
    public bool Open;

    public void Show(object point)
    {
        Calls.Add(("Show", point));
        Open = true;
    }

    public void Hide()
    {
        Calls.Add(("Hide", null));
        Open = false;
    }

    public void HideForPoint(object point) => Calls.Add(("HideForPoint", point));

    public IEnumerator CheckOpened()
    {
        yield break;
    }

    public void Disable() => Calls.Add(("Disable", null));

    public bool Enabled => Open;

    public IEnumerable<object?> Shown => Calls.Where(c => c.Call == "Show").Select(c => c.Target);
}
