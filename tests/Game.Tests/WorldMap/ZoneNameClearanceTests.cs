using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Tests.Shell;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.WorldMap;

/// <summary>
/// The zones' names on the running game's map keep clear of the HUD's bottom bar: a name the view brings down onto
/// the bar stands above it, readable, and back in the open it is at its place under its island again.
/// </summary>
public sealed class ZoneNameClearanceTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private static (Vector2 Min, Vector2 Max) OnScreen(UIWidget w, Camera camera)
    {
        Transform t = w.Transform;
        Bounds local = UITools.CalculateRelativeWidgetBounds(t, t);
        Vector3 a = camera.WorldToScreenPoint(t.TransformPoint(local.Min)), b = camera.WorldToScreenPoint(t.TransformPoint(local.Max));
        return (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    [Fact]
    public void A_zones_name_the_view_brings_onto_the_bottom_bar_stands_above_it()
    {
        Screen.SetSize(1280, 720);
        Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        Core core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        if (Ui.Get<WindowController>()?.ComicWindow is { IsActive: true }) Ui.CloseWindow();
        _fx.Step(30);
        WorldmapUIController map = Ui.Require<WorldmapUIController>();
        MapUiController hud = Ui.Require<MapUiController>();
        UIWidget bar = hud._bottomControlls!.Find("Background")!.SceneObject.GetComponent<UISprite>()!;
        var (barMin, barMax) = OnScreen(bar, Ui.MainCamera!);
        Camera camera = map.MapCamera!;
        foreach (WorldMapZone zone in map.Zones.Values.Take(2))
        {
            UILabel name = zone.Transform.Find(WorldMapLayout.ZoneNameObjectName)!.SceneObject.GetComponent<UILabel>()!;
            UISprite plate = name.Transform.Find(ZoneNamePlate.PlateName)!.SceneObject.GetComponent<UISprite>()!;
            Vector3 home = name.Transform.LocalPosition;
            // The view put so that the name's place comes onto the middle of the bar.
            map.FocusCamera(name.Transform.Position, 0);
            _fx.Step(2);
            Vector3 centre = camera.WorldToScreenPoint(name.Transform.Position);
            float unitUp = camera.WorldToScreenPoint(name.Transform.Position + Vector3.UnitY).Y - centre.Y;
            float barMiddle = (barMin.Y + barMax.Y) / 2f;
            map.FocusCamera(name.Transform.Position + new Vector3(0f, (centre.Y - barMiddle) / unitUp, 0f), 0);
            _fx.Step(3);
            var (min, max) = OnScreen(plate, camera);
            Assert.True(min.X < barMax.X && barMin.X < max.X, $"{zone.Name}: the name at {min}-{max} is not over the bar at {barMin}-{barMax}");
            Assert.True(min.Y >= barMax.Y, $"{zone.Name}: the name at {min}-{max} lies under the bottom bar at {barMin}-{barMax}");
            Assert.True(max.Y <= Screen.Height, $"{zone.Name}: the name at {min}-{max} runs off the screen");
            // In the open again: at its place.
            map.FocusCamera(zone.Transform.Position, 0);
            _fx.Step(3);
            Assert.Equal(home, name.Transform.LocalPosition);
        }
    }
}
