using System.Numerics;
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.WorldMap;

/// <summary>
/// The story trail of the shipped map: won story points stay on the map calm with their done badge, points not reached
/// stand locked, the steps between them show the way travelled, the map's next story point carries the pointer, and
/// none of the marks covers a point, a badge or another mark.
/// </summary>
public sealed class ZoneTrailTests : IDisposable
{
    private const string Start = "Zone01_Start", Marsh = "Zone02_Marsh";

    private readonly MapUiKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private WorldMapPoint Point(string zone, string name) => _kit.Map.GetWMPoint(zone + "/" + name);

    private static StoryPointState Won() => new() { Visibility = MapPointVisibility.Unlocked, WinCount = 1, CompleteCount = 1 };

    private static StoryPointState Open() => new() { Visibility = MapPointVisibility.Visible };

    private static StoryPointState Locked() => new() { Visibility = MapPointVisibility.Locked };

    private void Set(string zone, params StoryPointState[] states)
    {
        ZoneTrail trail = _kit.Map.GetZone(zone).Trail!;
        for (int i = 0; i < states.Length; i++)
        {
            states[i].PointName = zone + "/" + trail.Stops[i].PointName;
            Point(zone, trail.Stops[i].PointName).SetState(states[i]);
        }
    }

    private static bool Badged(ZoneTrail.Stop stop) => stop.Done.Transform.Find("DoneBadge")?.SceneObject.ActiveInHierarchy == true;

    [Fact]
    public void Won_points_keep_their_done_badge_locked_ones_their_lock_and_the_pointer_moves_on_with_the_story()
    {
        WorldmapUIController map = _kit.Map;
        map.GetZone(Start).SetState(MapZoneState.Unlocked);
        map.GetZone(Marsh).SetState(MapZoneState.Unlocked);
        // The start won, the marsh's first won, its second open, the rest locked.
        Set(Start, Won(), Won(), Won());
        Set(Marsh, Won(), Open(), Locked(), Locked());
        _kit.Fx.Step(2);

        ZoneTrail start = map.GetZone(Start).Trail!, marsh = map.GetZone(Marsh).Trail!;
        Assert.Equal(["s1", "s2", "s3"], start.Stops.Select(s => s.PointName));
        Assert.Equal([ZoneTrail.StopState.Done, ZoneTrail.StopState.Done, ZoneTrail.StopState.Done], start.Stops.Select(s => s.State));
        Assert.All(start.Stops, s => Assert.True(Badged(s), s.PointName + " shows no done badge"));
        Assert.All(start.Stops, s => Assert.True(s.Done.ActiveInHierarchy && !s.Locked.ActiveInHierarchy, s.PointName));
        Assert.Equal([ZoneTrail.StopState.Done, ZoneTrail.StopState.Open, ZoneTrail.StopState.Locked, ZoneTrail.StopState.Locked],
            marsh.Stops.Select(s => s.State));
        Assert.True(Badged(marsh.Stops[0]));
        // The open point is drawn by its own view alone; a locked one by its lock alone.
        Assert.False(marsh.Stops[1].Done.ActiveInHierarchy || marsh.Stops[1].Locked.ActiveInHierarchy);
        Assert.True(Point(Marsh, "s2").IsShown);
        Assert.True(marsh.Stops[2].Locked.ActiveInHierarchy && !marsh.Stops[2].Done.ActiveInHierarchy);

        // Every step shows dots: gold from a won point on, pale ahead.
        Assert.All(start.Paths.Concat(marsh.Paths), p => Assert.NotEmpty(p));
        Assert.All(start.Paths.SelectMany(p => p), d => Assert.Equal(ZoneTrail.TravelledColor, d.Color));
        Assert.Equal([ZoneTrail.TravelledColor, ZoneTrail.AheadColor, ZoneTrail.AheadColor], marsh.Paths.Select(p => p.Select(d => d.Color).Distinct().Single()));

        // The map's next point is the first open one: the marsh's second, with the pointer over it.
        Assert.Equal((Marsh, "s2"), (map.NextStoryPoint?.Zone.ZoneName, map.NextStoryPoint?.Point));
        Assert.True(marsh.NextPointer!.ActiveInHierarchy);
        Assert.False(start.NextPointer!.ActiveInHierarchy);
        Assert.Equal(Point(Marsh, "s2").Transform.Position.X, marsh.NextPointer.Transform.Position.X, 3);

        // Won: the way runs on and the pointer goes to the point it opened.
        Set(Marsh, Won(), Won(), Open(), Locked());
        _kit.Fx.Step(2);
        Assert.Equal((Marsh, "s3"), (map.NextStoryPoint?.Zone.ZoneName, map.NextStoryPoint?.Point));
        Assert.True(Badged(marsh.Stops[1]) && marsh.Stops[1].Done.ActiveInHierarchy);
        Assert.Equal([ZoneTrail.TravelledColor, ZoneTrail.TravelledColor, ZoneTrail.AheadColor], marsh.Paths.Select(p => p.Select(d => d.Color).Distinct().Single()));

        // A zone closed again hides its trail; the marks never take taps.
        map.GetZone(Marsh).SetState(MapZoneState.Locked);
        _kit.Fx.Step(2);
        Assert.False(marsh.SceneObject.ActiveInHierarchy);
        Assert.Null(map.NextStoryPoint);
        Assert.Empty(start.SceneObject.GetComponentsInChildren<Collider2D>(true));
    }

    private readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public bool Overlaps(Box o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

        public Box Union(Box o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

        public override string ToString() => $"({X0:0},{Y0:0})-({X1:0},{Y1:0})";
    }

    private static Box? Covered(SceneObject part, Transform space)
    {
        Box? all = null;
        foreach (UIWidget w in part.GetComponentsInChildren<UIWidget>(true))
        {
            if (!w.SceneObject.ActiveInHierarchy || w.Width <= 0 || w.Height <= 0 || w is UILabel { Text.Length: 0 }) continue;
            Vector3[] c = [.. w.WorldCorners.Select(p => space.InverseTransformPoint(p))];
            var b = new Box(c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
            all = all is { } a ? a.Union(b) : b;
        }
        return all;
    }

    // Every zone's story points won, open and locked in turn (the first won, the second open), its other points shown
    // with every badge, its difficulty and its timer, the pointer over its open point; as the map opens and zoomed in closest.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Marks_the_pointer_and_the_points_keep_clear_of_each_other(bool closest)
    {
        WorldmapUIController map = _kit.Map;
        if (closest)
        {
            _kit.Zoom.SetOrthoSize(_kit.Zoom.MinZoom);
            _kit.Zoom.InvokeZoomEvent();
        }
        foreach (WorldMapZone zone in map.Zones.Values) zone.SetState(MapZoneState.Unlocked);
        _kit.Fx.Step(2);
        foreach (WorldMapZone zone in map.Zones.Values)
        {
            if (zone.Trail is not { } trail) continue;
            Set(zone.ZoneName, [.. trail.Stops.Select((_, i) => i == 1 ? Open() : i % 2 == 0 ? Won() : Locked())]);
            foreach (WorldMapPoint point in zone._points!.GetComponentsInChildren<WorldMapPoint>(true).Where(p => p.PointType != MapPointType.Story))
                MapUiKit.ShowEverything(point);
        }
        _kit.Fx.Step(2);
        Transform space = map.Zones.Values.First().Transform.Parent!;
        var faults = new List<string>();
        foreach (WorldMapZone zone in map.Zones.Values)
        {
            if (zone.Trail is not { Stops.Count: > 1 } trail) continue;
            trail.ShowNext(1);
            var parts = new List<(string Name, Box Box)>();
            foreach (WorldMapPoint point in zone._points!.GetComponentsInChildren<WorldMapPoint>(false))
                if (point._viewObject is { } view && Covered(view, space) is { } b) parts.Add((point.ComplexName.ToString(), b));
            foreach (ZoneTrail.Stop stop in trail.Stops)
                if (stop.State != ZoneTrail.StopState.Open && Covered(stop.Root, space) is { } b) parts.Add((zone.ZoneName + " mark " + stop.PointName, b));
            // The pointer itself (its ring lies under the open point by design).
            SceneObject pointer = trail.NextPointer!.Transform.Find("Scale/Pointer")!.SceneObject;
            parts.Add((zone.ZoneName + " pointer", Covered(pointer, space)!.Value));
            for (int i = 0; i < parts.Count; i++)
                for (int j = i + 1; j < parts.Count; j++)
                    if (parts[i].Box.Overlaps(parts[j].Box)) faults.Add($"{parts[i].Name} {parts[i].Box} overlaps {parts[j].Name} {parts[j].Box}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
