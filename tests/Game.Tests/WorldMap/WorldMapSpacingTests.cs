using System.Numerics;
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.WorldMap;

/// <summary>
/// The world map as it is laid out: every zone's name stands on the map in the player's language, and
/// its points (with all their badges, difficulty and timer shown), its name, its price and the ship
/// parked at any of its points or at the zone keep clear of each other.
/// </summary>
public sealed class WorldMapSpacingTests : IDisposable
{
    private readonly MapUiKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public bool Overlaps(Box o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

        public Box Union(Box o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

        public override string ToString() => $"({X0:0},{Y0:0})-({X1:0},{Y1:0})";
    }

    // Boxes in map units: the first area's own space (every area lies at the map's origin).
    private Transform? _space;

    private Box BoxOf(UIWidget w)
    {
        Vector3[] c = [.. w.WorldCorners.Select(p => _space!.InverseTransformPoint(p))];
        return new(c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
    }

    /// <summary>What a part of the map covers: the union of its shown widgets (null when none shows).</summary>
    private Box? Covered(SceneObject part)
    {
        Box? all = null;
        foreach (UIWidget w in part.GetComponentsInChildren<UIWidget>(true))
        {
            if (!w.SceneObject.ActiveInHierarchy || w.Width <= 0 || w.Height <= 0 || w is UILabel { Text.Length: 0 }) continue;
            Box b = BoxOf(w);
            all = all is { } a ? a.Union(b) : b;
        }
        return all;
    }

    [Fact]
    public void Points_badges_names_prices_and_the_parked_ship_keep_their_distance()
    {
        WorldmapUIController map = _kit.Map;
        MapShipController ship = map.MapShip!;
        _space = map.Zones.Values.First().Transform.Parent;
        var faults = new List<string>();
        foreach (WorldMapZone zone in map.Zones.Values)
        {
            zone.SetState(MapZoneState.Unlocked);
        }
        _kit.Fx.Step(2);
        foreach (WorldMapZone zone in map.Zones.Values)
        {
            foreach (WorldMapPoint point in zone._points!.GetComponentsInChildren<WorldMapPoint>(true)) MapUiKit.ShowEverything(point);
        }
        _kit.Fx.Step(2);

        var parts = new List<(string Name, Box Box)>();
        foreach (WorldMapZone zone in map.Zones.Values)
        {
            UILabel name = zone.SceneObject.Transform.Find(WorldMapLayout.ZoneNameObjectName)!.SceneObject.GetComponent<UILabel>()!;
            string key = name.GetComponent<UILocalize>()!.key;
            Assert.Equal(WorldMapTexts.ZoneNameKey(zone.ZoneName), key);
            name.Text = TextManager.ParseAndFormat(key);
            Assert.False(string.IsNullOrWhiteSpace(name.Text) || name.Text == key, zone.ZoneName + " shows no name");
            parts.Add((zone.ZoneName + " name", BoxOf(name)));
            var points = zone._points!.GetComponentsInChildren<WorldMapPoint>(true).ToList();
            Assert.NotEmpty(points);
            foreach (WorldMapPoint point in points)
            {
                Box? covered = Covered(point._viewObject!);
                Assert.True(covered is not null, point.ComplexName + " shows nothing");
                parts.Add((point.ComplexName.ToString(), covered!.Value));
            }
        }
        // The props stand round each island's rim outside the band its points take (their captions, badges and
        // timers too): every point's box, from its zone's centre, keeps half the largest prop's side inside the band.
        float prop = WorldMapArtGenerator.PropSide * 1.15f / WorldMapArtGenerator.Resolution / 2f;
        foreach (WorldMapZone zone in map.Zones.Values)
        {
            Vector3 centre = _space!.InverseTransformPoint(zone.Transform.Position);
            foreach (WorldMapPoint point in zone._points!.GetComponentsInChildren<WorldMapPoint>(true))
            {
                Box b = Covered(point._viewObject!)!.Value;
                float reachX = MathF.Max(MathF.Abs(b.X0 - centre.X), MathF.Abs(b.X1 - centre.X));
                float reachY = MathF.Max(MathF.Abs(b.Y0 - centre.Y), MathF.Abs(b.Y1 - centre.Y));
                if (reachX > WorldMapArtGenerator.PropClearX - prop || reachY > WorldMapArtGenerator.PropClearY - prop)
                    faults.Add($"{point.ComplexName} {b} reaches the props round {zone.ZoneName}'s rim");
            }
        }
        // The price anchor shows only on a zone that is not yet open, when its points are hidden: it keeps clear of the names.
        var prices = new List<(string, Box)>();
        foreach (WorldMapZone zone in map.Zones.Values)
        {
            zone.Info.UnlockLevel = 0;
            zone.SetState(MapZoneState.ForSale);
        }
        _kit.Fx.Step(2);
        foreach (WorldMapZone zone in map.Zones.Values)
        {
            if (Covered(zone._buyAnchor!) is { } price) prices.Add((zone.ZoneName + " price", price));
        }
        Assert.Equal(map.Zones.Count, prices.Count);

        void Apart(IReadOnlyList<(string Name, Box Box)> all)
        {
            for (int i = 0; i < all.Count; i++)
                for (int j = i + 1; j < all.Count; j++)
                    if (all[i].Box.Overlaps(all[j].Box)) faults.Add($"{all[i].Name} {all[i].Box} overlaps {all[j].Name} {all[j].Box}");
        }
        Apart(parts);
        Apart([.. parts.Where(p => p.Name.EndsWith(" name", StringComparison.Ordinal)), .. prices]);

        // The ship, parked at each point and at each zone, covers none of the points or names.
        foreach (WorldMapZone zone in map.Zones.Values)
        {
            zone.SetState(MapZoneState.Unlocked);
        }
        _kit.Fx.Step(2);
        var pivots = map.Zones.Values.Select(z => (z.ZoneName + " (zone)", z.ShipPivot))
            .Concat(map.Zones.Values.SelectMany(z => z._points!.GetComponentsInChildren<WorldMapPoint>(true)).Select(p => (p.ComplexName.ToString(), p.ShipPivot)));
        foreach ((string at, Transform pivot) in pivots)
        {
            ship.Transform.Position = pivot.Position;
            _kit.Fx.Step();
            Box hull = Covered(ship.SceneObject)!.Value;
            foreach ((string name, Box box) in parts)
                if (hull.Overlaps(box)) faults.Add($"the ship parked at {at} {hull} covers {name} {box}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The zones of the shipped map, each a row of the zoom theory below.</summary>
    public static readonly string[] ZoneTable =
    [
        "Zone01_Start", "Zone02_Marsh", "Zone03_Hills", "Zone04_Canyon", "Zone06_Desert", "Zone08_Glacier",
        "Zone10_Volcano", "Zone11_Ruins", "Zone17_Citadel", "Zone05_1", "Zone07_1",
    ];

    public static TheoryData<string, bool> ZonesAtBothEnds()
    {
        var rows = new TheoryData<string, bool>();
        foreach (string zone in ZoneTable)
        {
            rows.Add(zone, true);
            rows.Add(zone, false);
        }
        return rows;
    }

    // A zone's name reads as a label on the sea: a dark plate under its letters, holding them with room round them.
    [Fact]
    public void Every_zones_name_stands_on_a_dark_plate_that_holds_its_letters()
    {
        _kit.Fx.Step(2);
        foreach (WorldMapZone zone in _kit.Map.Zones.Values)
        {
            UILabel name = zone.Transform.Find(WorldMapLayout.ZoneNameObjectName)!.SceneObject.GetComponent<UILabel>()!;
            UISprite plate = name.Transform.Find(ZoneNamePlate.PlateName)!.SceneObject.GetComponent<UISprite>()!;
            Vector2 printed = name.PrintedSize;
            Assert.True(printed.X > 0f, $"{zone.Name} shows no name");
            Assert.True(plate.Width >= printed.X + 20 && plate.Height >= printed.Y, $"{zone.Name}'s plate {plate.Width}x{plate.Height} for a name {printed}");
            Assert.True(plate.Depth < name.Depth, $"{zone.Name}'s plate is drawn over its name");
            Assert.True(plate.Color.R + plate.Color.G + plate.Color.B < 0.6f && plate.Color.A > 0.5f, $"{zone.Name}'s plate is not dark: {plate.Color}");
        }
    }

    [Fact]
    public void The_zone_table_names_every_zone_of_the_map() =>
        Assert.Equal(_kit.Map.Zones.Keys.Order(StringComparer.Ordinal), ZoneTable.Order(StringComparer.Ordinal));

    // The point views grow with the zoom (zoom x 0.6 + 0.4) about places that stay where they are on the island, so
    // the farthest zoom is the crowded end: a zone's points with every badge, caption and chest shown, its name and
    // its trail's pointer keep clear of each other there and at the closest zoom.
    [Theory]
    [MemberData(nameof(ZonesAtBothEnds))]
    public void A_zones_points_keep_apart_at_the_farthest_and_the_closest_zoom(string zoneName, bool farthest)
    {
        WorldmapUIController map = _kit.Map;
        _space = map.Zones.Values.First().Transform.Parent;
        _kit.Zoom.SetOrthoSize(farthest ? _kit.Zoom.MaxZoom : _kit.Zoom.MinZoom);
        _kit.Zoom.InvokeZoomEvent();
        WorldMapZone zone = map.GetZone(zoneName);
        zone.SetState(MapZoneState.Unlocked);
        _kit.Fx.Step(2);
        var points = zone._points!.GetComponentsInChildren<WorldMapPoint>(true).ToList();
        foreach (WorldMapPoint point in points) MapUiKit.ShowEverything(point);
        _kit.Fx.Step(2);
        float scale = (farthest ? _kit.Zoom.MaxZoom : _kit.Zoom.MinZoom) * 0.6f + 0.4f;
        var parts = new List<(string Name, Box Box)>();
        foreach (WorldMapPoint point in points)
        {
            Assert.Equal(scale, point._viewObject!.GetComponent<WorldMapPointController>()!._scalePoint!.LocalScale.X, 3);
            parts.Add((point.ComplexName.ToString(), Covered(point._viewObject!)!.Value));
        }
        UILabel name = zone.SceneObject.Transform.Find(WorldMapLayout.ZoneNameObjectName)!.SceneObject.GetComponent<UILabel>()!;
        name.Text = TextManager.ParseAndFormat(name.GetComponent<UILocalize>()!.key);
        parts.Add((zoneName + " name", BoxOf(name)));
        if (zone.Trail is { Stops.Count: > 0 } trail)
        {
            trail.ShowNext(0);
            _kit.Fx.Step();
            parts.Add((zoneName + " pointer", Covered(trail.NextPointer!.Transform.Find("Scale/Pointer")!.SceneObject)!.Value));
        }
        var faults = new List<string>();
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                if (parts[i].Box.Overlaps(parts[j].Box)) faults.Add($"{parts[i].Name} {parts[i].Box} overlaps {parts[j].Name} {parts[j].Box}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Points_their_badges_and_the_ship_are_pictures_not_flat_squares()
    {
        WorldmapUIController map = _kit.Map;
        foreach (WorldMapZone zone in map.Zones.Values) zone.SetState(MapZoneState.Unlocked);
        _kit.Fx.Step(2);
        var parts = map.Zones.Values.SelectMany(z => z._points!.GetComponentsInChildren<WorldMapPoint>(true))
            .Select(p => { MapUiKit.ShowEverything(p); return p._viewObject!; }).Append(map.MapShip!.SceneObject).ToList();
        _kit.Fx.Step(2);
        var flat = new List<string>();
        foreach (SceneObject part in parts)
        {
            foreach (UISprite sprite in part.GetComponentsInChildren<UISprite>(true))
            {
                string name = sprite.SpriteName ?? "";
                // A picture is the map's own art or an icon of the icon table (a story mark, a badge, the ship).
                bool picture = WorldMapArtGenerator.IsWorldMapArtName(name) || IconTable.KeyOfSprite(name) is { } key && IconTable.Get(key) is not null;
                if (!picture) flat.Add($"{part.Name}/{sprite.SceneObject.Name} shows \"{name}\"");
            }
        }
        foreach (UIAtlasedSprite mark in parts.SelectMany(p => p.GetComponentsInChildren<UIAtlasedSprite>(true)))
        {
            string name = mark.SpriteName ?? "";
            if (name.Length > 0 && (IconTable.KeyOfSprite(name) is not { } key || IconTable.Get(key) is null))
                flat.Add($"{mark.SceneObject.Name} shows \"{name}\", which no icon row draws");
        }
        // The story mark the story points show is a row of the table.
        Assert.NotNull(IconTable.Get(IconTable.KeyOfSprite(StoryPointController.StoryIconSprite) ?? ""));
        Assert.True(flat.Count == 0, string.Join("\n", flat.Distinct()));
    }

    // The castle's entrance is a mark a player taps as a point: it stands on land as the points do, its marker and its level's plate
    // within the land of its zone's island or of an islet under it (each land the ellipse its ragged edge keeps at the least), at
    // the closest and the farthest zoom, where the marks have grown most.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_castles_entrance_stands_on_land(bool farthest)
    {
        WorldmapUIController map = _kit.Map;
        WorldMapZone zone = map.GetZone(MapUiController.CastleZoneName);
        CastleWorldMapView entrance = Assert.Single(zone.SceneObject.GetComponentsInChildren<CastleWorldMapView>());
        entrance.UpdateScale(farthest ? 1f : 0f);
        SceneObject plate = entrance.levelLabel!.Transform.Parent!.SceneObject;
        plate.SetActive(true);
        _kit.Fx.Step();
        _space = zone.Transform;
        float share = WorldMapArtGenerator.IslandShare * 0.9f * WorldMapArtGenerator.RaggedMin;
        List<(Vector2 Centre, Vector2 Radii)> lands = [(Vector2.Zero, new Vector2(WorldMapLayout.ZoneWidth, WorldMapLayout.ZoneHeight) / 2f * share)];
        if (entrance.Islet is { } islet)
        {
            Box b = BoxOf(islet);
            lands.Add((new Vector2(b.X0 + b.X1, b.Y0 + b.Y1) / 2f, new Vector2(b.X1 - b.X0, b.Y1 - b.Y0) / 2f * share));
        }
        bool OnLand(float x, float y) => lands.Any(l => MathF.Pow((x - l.Centre.X) / l.Radii.X, 2) + MathF.Pow((y - l.Centre.Y) / l.Radii.Y, 2) <= 1f);
        foreach (UIWidget part in new UIWidget[] { entrance.Marker!, plate.GetComponentInChildren<UISprite>()! })
        {
            Box b = BoxOf(part);
            foreach ((float x, float y) in new[] { (b.X0, b.Y0), (b.X1, b.Y0), (b.X0, b.Y1), (b.X1, b.Y1) })
                Assert.True(OnLand(x, y), $"the castle's {part.SceneObject.Name} {b} reaches the sea at ({x:0}, {y:0})");
        }
    }

    // A battle point coming back shows its lock on its lower left corner and its countdown under it (over it on the upper row): the
    // two keep apart, so the countdown reads whole ("9:59", not a padlock over its first figure).
    [Fact]
    public void A_spent_points_lock_keeps_clear_of_its_countdown()
    {
        WorldmapUIController map = _kit.Map;
        WorldMapZone zone = map.GetZone("Zone01_Start");
        zone.SetState(MapZoneState.Unlocked);
        _kit.Fx.Step(2);
        _space = zone.Transform;
        var faults = new List<string>();
        int checkedPoints = 0;
        foreach (WorldMapPoint point in zone._points!.GetComponentsInChildren<WorldMapPoint>(true))
        {
            if (point.Info.Type is not (MapPointType.ReplayablePve or MapPointType.RaidPve or MapPointType.Endless)) continue;
            MapUiKit.ShowEverything(point);
            _kit.Fx.Step();
            PvePointController pve = Assert.IsType<PvePointController>(point.Controller);
            foreach (var view in new[] { pve._easyView, pve._normalView, pve._hardView })
            {
                view.Root!.SetActive(true);
                view.Next!.SetActive(true);
            }
            pve._timer!.Text = "9:59";
            _kit.Fx.Step();
            Box timer = BoxOf(pve._timer);
            float printed = pve._timer.PrintedSize.X / 2f;
            float middle = (timer.X0 + timer.X1) / 2f;
            timer = timer with { X0 = middle - printed, X1 = middle + printed };
            UISprite[] locks = [.. pve.SceneObject.GetComponentsInChildren<UISprite>().Where(b => b.SceneObject.Name == "LockedBadge")];
            Assert.NotEmpty(locks);
            foreach (UISprite badge in locks)
                if (BoxOf(badge).Overlaps(timer)) faults.Add($"{point.ComplexName}'s lock {BoxOf(badge)} lies on its countdown {timer}");
            checkedPoints++;
        }
        Assert.True(checkedPoints > 0, "no battle point of the start zone was looked at");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_point_stands_on_its_islands_land()
    {
        // The land is an ellipse of the footprint's share, its ragged edge keeping at least RaggedMin of it.
        float land = WorldMapArtGenerator.IslandShare * 0.9f * WorldMapArtGenerator.RaggedMin;
        float rx = WorldMapLayout.ZoneWidth / 2f * land, ry = WorldMapLayout.ZoneHeight / 2f * land;
        foreach (int count in Enumerable.Range(1, 7))
        {
            for (int i = 0; i < count; i++)
            {
                Vector2 p = WorldMapLayout.PointPosition(i, count);
                Assert.True(p.X * p.X / (rx * rx) + p.Y * p.Y / (ry * ry) <= 1f, $"point {i} of {count} at {p} is off the land");
            }
        }
    }
}
