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

    // The running game's map at 1280x720, its lessons off, the comic closed: the map and its HUD.
    private (WorldmapUIController Map, MapUiController Hud) StartMap()
    {
        Screen.SetSize(1280, 720);
        Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        Core core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        if (Ui.Get<WindowController>()?.ComicWindow is { IsActive: true }) Ui.CloseWindow();
        _fx.Step(30);
        return (Ui.Require<WorldmapUIController>(), Ui.Require<MapUiController>());
    }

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
        var (map, hud) = StartMap();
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

    // A name the HUD moves off its place does not move onto its own land's points: with a point of its zone standing where the
    // name would go above the bar, the name stands clear of that point's marker and level as of the bar, or is not drawn.
    [Fact]
    public void A_zones_name_moved_off_the_bottom_bar_keeps_clear_of_its_lands_points()
    {
        var (map, hud) = StartMap();
        UIWidget bar = hud._bottomControlls!.Find("Background")!.SceneObject.GetComponent<UISprite>()!;
        var (barMin, barMax) = OnScreen(bar, Ui.MainCamera!);
        Camera camera = map.MapCamera!;
        WorldMapZone zone = map.Zones.Values.First();
        UILabel name = zone.Transform.Find(WorldMapLayout.ZoneNameObjectName)!.SceneObject.GetComponent<UILabel>()!;
        UISprite plate = name.Transform.Find(ZoneNamePlate.PlateName)!.SceneObject.GetComponent<UISprite>()!;
        map.FocusCamera(name.Transform.Position, 0);
        _fx.Step(2);
        Vector3 centre = camera.WorldToScreenPoint(name.Transform.Position);
        float unitUp = camera.WorldToScreenPoint(name.Transform.Position + Vector3.UnitY).Y - centre.Y;
        map.FocusCamera(name.Transform.Position + new Vector3(0f, (centre.Y - (barMin.Y + barMax.Y) / 2f) / unitUp, 0f), 0);
        _fx.Step(3);
        // A point of the zone put where the name stands now, above the bar.
        Transform points = zone.Transform.Find(WorldMapZone.PointsName)!;
        Transform point = Enumerable.Range(0, points.ChildCount).Select(points.GetChild)
            .First(p => p.SceneObject.ActiveInHierarchy && p.SceneObject.Name != ZoneTrail.ObjectName && p.SceneObject.GetComponentsInChildren<UILabel>().Any(l => l.ProcessedText.Length > 0));
        point.Position = plate.Transform.Position;
        _fx.Step(3);

        List<UIWidget> parts = [.. point.SceneObject.GetComponentsInChildren<UIWidget>().Where(w => w.SceneObject.ActiveInHierarchy && w.FinalAlpha > 0.01f && w is not UILabel { ProcessedText.Length: 0 })];
        Assert.NotEmpty(parts);
        if (plate.FinalAlpha <= 0.01f) return;
        var (min, max) = OnScreen(plate, camera);
        Assert.True(min.Y >= barMax.Y || max.X <= barMin.X || min.X >= barMax.X, $"the name at {min}-{max} lies under the bottom bar at {barMin}-{barMax}");
        foreach (UIWidget part in parts)
        {
            var (lo, hi) = OnScreen(part, camera);
            Assert.False(min.X < hi.X && lo.X < max.X && min.Y < hi.Y && lo.Y < max.Y, $"the name at {min}-{max} stands over {part.Transform.GetPath()} at {lo}-{hi}");
        }
    }

    // A label of a land (a zone's name on its plate, the level a closed zone needs over its island) that the view brings under a
    // widget of the HUD (the bottom bar, the top counters, the player's badge, the menu, the help button, the right-hand column):
    // it stands clear of every widget of the HUD and on the screen, its middle over its land, or is not drawn at all.
    [Fact]
    public void A_lands_label_the_view_brings_under_any_widget_of_the_hud_stands_clear_of_them_all()
    {
        var (map, hud) = StartMap();
        Camera camera = map.MapCamera!;
        (string Name, Transform? Part)[] parts =
        [
            ("the bottom bar", hud._bottomControlls?.Find("Background")),
            ("the top counters", hud._topInfoConstrolls?.Find("Background")),
            ("the player's badge", hud._playerInfo?.Find("Background")),
            ("the menu", hud._options?.Find("Background")),
            ("the help button", hud._tutorialButton?.Transform),
            ("the right-hand column", Enumerable.Range(0, hud._rightButtonsTable!.Transform.ChildCount).Select(i => hud._rightButtonsTable.Transform.GetChild(i))
                .FirstOrDefault(b => b.SceneObject.ActiveInHierarchy && UITools.CalculateAbsoluteWidgetBounds(b).Size.X > 0f)),
        ];
        // A closed zone the player's level is near shows the level it needs (of those, the one nearest the map's middle, which the view
        // can bring to any corner); the first two zones their names.
        WorldMapZone needing = map.Zones.Values.Where(z => z.UnlockComponentGo?.GetComponent<WorldMapZoneUnlockIcon>()?._label is { SceneObject.ActiveInHierarchy: true })
            .MinBy(z => z.Transform.LocalPosition.LengthSquared())!;
        UIWidget level = needing.UnlockComponentGo!.GetComponent<WorldMapZoneUnlockIcon>()!._label!;
        // Each label, what a player sees of it (the name's plate, the level's words) and what moves (the name with its plate).
        List<(string Name, UIWidget Label, Transform Moving, WorldMapZone Zone)> labels = [.. map.Zones.Values.Take(2).Select(z => ($"the name of {z.ZoneName}",
            (UIWidget)z.Transform.Find(WorldMapLayout.ZoneNameObjectName)!.Find(ZoneNamePlate.PlateName)!.SceneObject.GetComponent<UISprite>()!,
            z.Transform.Find(WorldMapLayout.ZoneNameObjectName)!, z)),
            ($"the level {needing.ZoneName} needs", level, level.Transform, needing)];
        Dictionary<UIWidget, (Transform Parent, Vector3 Local)> places = labels.ToDictionary(l => l.Label, l => (l.Moving.Parent!, l.Moving.LocalPosition));
        var faults = new List<string>();
        List<string> missed = [];
        foreach (var (partName, part) in parts)
        {
            Assert.NotNull(part);
            var (partMin, partMax) = OnScreen(part.SceneObject.GetComponent<UIWidget>() ?? part.SceneObject.GetComponentInChildren<UIWidget>()!, Ui.MainCamera!);
            Vector2 middle = (partMin + partMax) / 2f;
            foreach (var (labelName, label, moving, zone) in labels)
            {
                // The view put so that the label's place comes onto the middle of the part.
                Transform home = label.Transform;
                map.FocusCamera(home.Position, 0);
                _fx.Step(2);
                Vector3 at = camera.WorldToScreenPoint(home.Position);
                Vector3 worldPerPixel = camera.ScreenToWorldPoint(at + Vector3.UnitX) - camera.ScreenToWorldPoint(at);
                map.FocusCamera(home.Position + new Vector3((at.X - middle.X) * worldPerPixel.X, (at.Y - middle.Y) * worldPerPixel.X, 0f), 0);
                _fx.Step(3);
                var (parent, local) = places[label];
                Vector3 place = camera.WorldToScreenPoint(parent.TransformPoint(local));
                bool under = place.X >= partMin.X && place.X <= partMax.X && place.Y >= partMin.Y && place.Y <= partMax.Y;
                if (!under) missed.Add($"{labelName} onto {partName}");
                // Not drawn where the HUD leaves it no room.
                if (label.FinalAlpha <= 0.01f) continue;
                var (min, max) = OnScreen(label, camera);
                string where = $"{labelName} at {min}-{max} (the view brought its place onto {partName} at {partMin}-{partMax})";
                foreach (Rect widget in hud.WidgetBoxes())
                    if (min.X < widget.XMax && widget.X < max.X && min.Y < widget.YMax && widget.Y < max.Y) faults.Add($"{where} lies under the HUD's widget at {widget}");
                if (min.X < 0f || min.Y < 0f || max.X > Screen.Width || max.Y > Screen.Height) faults.Add($"{where} runs off the screen");
                var (landMin, landMax) = OnScreen(zone.Transform.Find(WorldMapLayout.LandObjectName)!.SceneObject.GetComponent<UIWidget>()!, camera);
                // Moved off its place, its middle stays over its land (on each axis, or where it stood at its place).
                Vector3 now = camera.WorldToScreenPoint(moving.Position);
                Vector2 centre = (min + max) / 2f, homeCentre = centre - new Vector2(now.X - place.X, now.Y - place.Y);
                if (centre.X < MathF.Min(landMin.X, homeCentre.X) - 1f || centre.X > MathF.Max(landMax.X, homeCentre.X) + 1f
                    || centre.Y < MathF.Min(landMin.Y, homeCentre.Y) - 1f || centre.Y > MathF.Max(landMax.Y, homeCentre.Y) + 1f)
                    faults.Add($"{where} has left its land at {landMin}-{landMax}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // The view brought every label's place under each widget (the map's edges leave room for it): every case was looked at.
        Assert.True(missed.Count == 0, "the view did not bring these labels' places under the widgets: " + string.Join(", ", missed));
    }
}
