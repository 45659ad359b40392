using System.Collections.Frozen;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// Draws the world map from its data (<see cref="Korv.WorldMapData"/>) and builds the templates of
/// the map, its point views, the zones' unlock icon and the map HUD. An area is a sea with its map
/// collider; each zone an island laid out left to right (its art from <see cref="WorldMapArtGenerator"/>),
/// covered by clouds until it is unlocked, with its points along its diagonal and its price anchor at its top. The map camera
/// (with its zoom and drag) is part of the map template. Colours are flat so that a screenshot can
/// be checked by pixels.
/// </summary>
public static partial class WorldMapLayout
{
    public static readonly Color SeaColor = new(20 / 255f, 70 / 255f, 120 / 255f, 1f);
    public static readonly Color LandColor = WorldMapArtGenerator.LandColor;
    public static readonly Color ShoreColor = WorldMapArtGenerator.ShoreColor;
    public static readonly Color LockedLandColor = WorldMapArtGenerator.CloudColor;
    public static readonly Color PointColor = new(240 / 255f, 200 / 255f, 60 / 255f, 1f);
    public static readonly Color DoneColor = new(150 / 255f, 130 / 255f, 90 / 255f, 1f);
    public static readonly Color NextColor = new(138 / 255f, 146 / 255f, 156 / 255f, 1f);
    public static readonly Color MarkColor = new(230 / 255f, 70 / 255f, 60 / 255f, 1f);
    public static readonly Color TextColor = UiPalette.LightText;
    public static readonly Color HudColor = UiPalette.Hud;
    public static readonly Color HudAccentColor = UiPalette.HudAccent;

    public const int PointSize = 72;
    public const int ZoneWidth = 620;
    public const int ZoneHeight = 520;
    public const int ZoneSpacing = 720;
    public const int ZoneRise = 80;
    public const int SeaWidth = 4600;
    public const int SeaHeight = 5800;
    /// <summary>Where a zone's price anchor stands, from the zone's centre.</summary>
    public static readonly Vector2 PricePosition = new(0, ZoneHeight / 2 - 50);
    public const int HudBarHeight = 70;

    public const string MapObjectName = "Map";
    public const string CameraObjectName = "MapCamera";
    public const string LandObjectName = "Land";
    public const string MapAtlas = AtlasDataManager.CommonAtlasName;
    /// <summary>The map camera draws below the UI camera (depth 3).</summary>
    public const float MapCameraDepth = 1;

    /// <summary>The point view templates and the controller each carries, by point type.</summary>
    public static readonly IReadOnlyDictionary<MapPointType, Type> ViewControllers = new Dictionary<MapPointType, Type>
    {
        [MapPointType.Story] = typeof(StoryPointController),
        [MapPointType.Text] = typeof(TextPointController),
        [MapPointType.Bonus] = typeof(BonusPointController),
        [MapPointType.Endless] = typeof(PvePointController),
        [MapPointType.ReplayablePve] = typeof(PvePointController),
        [MapPointType.RaidPve] = typeof(PvePointController),
        [MapPointType.FriendPve] = typeof(FriendPvePointController),
        [MapPointType.Mine] = typeof(MinePointController),
        [MapPointType.LeagueMine] = typeof(LeagueMinePointController),
    };

    /// <summary>Zones in one row of the map; the rows run back and forth, so a zone lies beside the one before it.</summary>
    public const int ZonesPerRow = 3;

    /// <summary>
    /// The distance between two rows of zones: the rows beyond the first stay out of the opening view and
    /// of the farthest view from it, so that no point of theirs lies under the HUD's top or bottom bar.
    /// </summary>
    public const int RowSpacing = 1240;

    /// <summary>
    /// Where the third zone of a row stands: far enough out that the opening view and the farthest view
    /// from it show only the first two clear of the HUD's button column; a sideways drag brings it in.
    /// </summary>
    public const int ThirdColumnX = 1720;

    /// <summary>
    /// Where the zone of that index (of a count) stands: the first two side by side about the centre,
    /// every other one raised, as the opening view shows them; more run on in rows of
    /// <see cref="ZonesPerRow"/>, back and forth, the second row above the first and the third below it.
    /// </summary>
    public static Vector2 ZonePosition(int index, int count)
    {
        if (count <= 2)
        {
            return new((index - (count - 1) * 0.5f) * ZoneSpacing, index % 2 == 0 ? -ZoneRise : ZoneRise);
        }
        int row = index / ZonesPerRow;
        int column = index % ZonesPerRow;
        if (row % 2 == 1)
        {
            column = ZonesPerRow - 1 - column;
        }
        float x = column < 2 ? (column - 0.5f) * ZoneSpacing : ThirdColumnX;
        float rowOffset = row == 0 ? 0f : (row % 2 == 1 ? 1 : -1) * ((row + 1) / 2) * RowSpacing;
        return new(x, (column % 2 == 0 ? -ZoneRise : ZoneRise) + rowOffset);
    }

    /// <summary>The two rows the points of a zone alternate between, from the zone's centre.</summary>
    public const float PointRowY = 70f;

    /// <summary>The widest and the narrowest step along a zone's rows between one point and the next.</summary>
    public const float MaxPointStep = 110f, MinPointStep = 65f;

    /// <summary>How far the points of a zone reach out from its centre along its rows.</summary>
    public const float PointReach = 176f;

    /// <summary>
    /// Where the point of that index (of a count) stands in its zone: left to right, in turn on the
    /// lower and the upper of two rows, so that every point with its badges, its difficulty and its
    /// timer stays clear of the others and inside the island's land (up to seven points).
    /// </summary>
    public static Vector2 PointPosition(int index, int count)
    {
        if (count <= 1)
        {
            return Vector2.Zero;
        }
        float step = Math.Clamp(2f * PointReach / (count - 1), MinPointStep, MaxPointStep);
        float x = (index - (count - 1) / 2f) * step;
        return new(x, index % 2 == 0 ? -PointRowY : PointRowY);
    }

    /// <summary>Where the ship parks at a point, from the point: below the lower row, above the upper one, clear of the neighbours.</summary>
    public static Vector2 ShipParking(int index) => new(0, index % 2 == 0 ? -ShipParkDistance : ShipParkDistance);

    public const float ShipParkDistance = 112f;

    /// <summary>Where the ship parks at a zone, from the zone's centre: off its west shore, clear of its points and its name.</summary>
    public static readonly Vector2 ZoneShipParking = new(-ZoneWidth / 2f + 28f, 0);

    /// <summary>Where a zone's name stands, from the zone's centre: under its island.</summary>
    public static readonly Vector2 ZoneNamePosition = new(0, -ZoneHeight / 2f - 26f);

    public const string ZoneNameObjectName = "ZoneName";
    public const int ZoneNameSize = 30;
    public static readonly Color ZoneNameColor = new(0.98f, 0.94f, 0.8f, 1f);

    /// <summary>A sprite of the map's generated art, drawn in its own colours unless tinted.</summary>
    public static UISprite AddArt(SceneObject parent, string name, string spriteName, int width, int height, int depth, float x = 0, float y = 0)
    {
        WorldMapArtGenerator.Register();
        var sprite = UiTemplates.AddSprite(parent, name, Color.White, width, height, depth, x, y);
        sprite.SpriteName = spriteName;
        return sprite;
    }

    private static UISprite AddMarker(SceneObject parent, string name, Color color, int depth)
    {
        var sprite = AddArt(parent, name, WorldMapArtGenerator.Marker, PointSize, PointSize, depth);
        sprite.Color = color;
        return sprite;
    }

    static WorldMapLayout() => World.RegisterStaticReset(() => LastBuilt = null);

    /// <summary>The names of the map's generated art, in the order the map's first frame draws them.</summary>
    public static List<string> ArtNames(Korv.WorldMapData data)
    {
        var names = new List<string> { WorldMapArtGenerator.Sea };
        foreach (var area in data.Areas)
        {
            foreach (var zone in area.Zones)
            {
                if (zone.Name is not { } name) continue;
                names.Add(WorldMapArtGenerator.IslandOf(name));
                names.Add(WorldMapArtGenerator.CloudsOf(name));
            }
        }
        names.AddRange([WorldMapArtGenerator.Marker, WorldMapArtGenerator.Glow, WorldMapArtGenerator.Chest, WorldMapArtGenerator.ZoneSign]);
        return names;
    }

    /// <summary>The data the map's template of this world was drawn from.</summary>
    public static Korv.WorldMapData? LastBuilt { get; private set; }

    internal static void RegisterTemplates()
    {
        UiTemplates.Register(UiTemplates.WorldMap, Ui.UiMainLayerName, o => o.AddComponent<WorldmapUIController>());
        UiTemplates.Register(WorldmapUIController.MapTemplate, Ui.WorldMapLayerName, BuildMapTemplate);
        UiTemplates.Register(WorldMapZone.UnlockIconTemplate, Ui.WorldMapLayerName, BuildUnlockIcon);
        foreach (var (type, controller) in ViewControllers)
            UiTemplates.Register(WorldMapPoint.ViewTemplatePath(type), Ui.WorldMapLayerName, o => BuildPointView(o, type, controller));
        UiTemplates.Register(UiTemplates.MapUi, Ui.UiMainLayerName, BuildMapHud);
    }

    private static void BuildMapTemplate(SceneObject o)
    {
        UiTemplates.AddPanel(o, 0);
        BuildCamera(o);
        BuildMap(o);
    }

    /// <summary>The map camera: orthographic, drawing and taking touches on the map's layer only, with its zoom and drag.</summary>
    public static SceneObject BuildCamera(SceneObject map)
    {
        var obj = map.AddChild(CameraObjectName);
        obj.Transform.LocalPosition = new Vector3(0, 0, -1);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 1f;
        camera.NearClipPlane = -10f;
        camera.FarClipPlane = 10f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = SeaColor;
        camera.Depth = MapCameraDepth;
        int mask = LayerMask.GetMask(Ui.WorldMapLayerName).Value;
        camera.CullingMask = mask;
        camera.EventMask = mask;
        var ui = obj.AddComponent<UICamera>();
        ui.EventType = UIEventType.UI2D;
        ui.AllowMultiTouch = true;
        ui.MouseDragThreshold = Ui.DragThreadhold;
        ui.TouchDragThreshold = Ui.DragThreadhold;
        var zoom = obj.AddComponent<PinchZoom>();
        var drag = obj.AddComponent<UIDraggableCameraWorldMap>();
        zoom._camera = camera;
        zoom._draggableCamera = drag;
        obj.AddComponent<UIDragCameraWorldMap>().draggableCamera = drag;
        return obj;
    }

    /// <summary>Builds the map under <paramref name="root"/> from the shipped world-map data.</summary>
    public static Korv.WorldMapData BuildMap(SceneObject root)
    {
        var data = Korv.WorldMapData.Load();
        BuildMap(root, data);
        LastBuilt = data;
        return data;
    }

    public static void BuildMap(SceneObject root, Korv.WorldMapData data)
    {
        UiTemplates.RegisterArt();
        WorldMapArtGenerator.Footprint = (ZoneWidth, ZoneHeight);
        // A window draws the map's art in the first frame that shows it: the art is drawn on a pool
        // thread meanwhile, while the rest of the UI is built (nothing draws it without a window).
        if (Application.GraphicsDeviceId != 0) WorldMapArtGenerator.DrawAhead(ArtNames(data));
        foreach (var areaData in data.Areas)
        {
            var areaObj = root.AddChild(areaData.Name);
            var area = AddArea(areaObj);
            var sea = AddArt(areaObj, MapObjectName, WorldMapArtGenerator.Sea, SeaWidth, SeaHeight, 0);
            area._map = sea.SceneObject.AddComponent<BoxCollider2D>();
            area._map.Size = new Vector2(SeaWidth, SeaHeight);
            BuildAreaParts(area);
            for (int z = 0; z < areaData.Zones.Count; z++)
            {
                var info = areaData.Zones[z];
                var zoneObj = areaObj.AddChild(info.Name ?? throw new FormatException("A zone of the world map has no name"));
                var at = ZonePosition(z, areaData.Zones.Count);
                zoneObj.Transform.LocalPosition = new Vector3(at.X, at.Y, 0);
                var zone = zoneObj.AddComponent<WorldMapZone>();
                zone.Info = info;
                AddArt(zoneObj, LandObjectName, WorldMapArtGenerator.IslandOf(zoneObj.Name), ZoneWidth, ZoneHeight, 1);
                AddArt(zoneObj, WorldMapZone.DecorName, WorldMapArtGenerator.CloudsOf(zoneObj.Name), ZoneWidth, ZoneHeight, 2);
                ZoneNamePlate.Add(ScreenWidgets.AddLocalizedLabel(zoneObj, ZoneNameObjectName, WorldMapTexts.ZoneNameKey(zoneObj.Name), ZoneNameSize, ZoneNameColor, 4,
                    ZoneNamePosition.X, ZoneNamePosition.Y));
                var zoneShip = zoneObj.AddChild("ShipPivot");
                zoneShip.Transform.LocalPosition = new Vector3(ZoneShipParking, 0);
                zone._shipPivot = zoneShip.Transform;
                var points = zoneObj.AddChild(WorldMapZone.PointsName);
                var places = new List<(string Name, MapPointType Type, Vector2 At)>();
                for (int p = 0; p < info.Points.Count; p++)
                {
                    var pointInfo = info.Points[p];
                    string name = pointInfo.Name is { } full && full.Contains('/') ? full[(full.IndexOf('/') + 1)..] : pointInfo.Name ?? "";
                    var obj = points.AddChild(name);
                    var pos = PointPosition(p, info.Points.Count);
                    obj.Transform.LocalPosition = new Vector3(pos.X, pos.Y, 0);
                    var point = obj.AddComponent<WorldMapPoint>();
                    point._info = pointInfo;
                    var parking = obj.AddChild("ShipPivot");
                    parking.Transform.LocalPosition = new Vector3(ShipParking(p), 0);
                    point._shipPivot = parking.Transform;
                    places.Add((name, pointInfo.Type, pos));
                }
                ZoneTrail.Build(points, places);
                var price = zoneObj.AddChild(WorldMapZone.PriceName);
                price.Transform.LocalPosition = new Vector3(PricePosition, 0);
                price.AddChild(WorldMapZone.PriceIconPivotName);
            }
            if (areaData.CastleEntranceZone.Length > 0 && areaObj.Transform.Find(areaData.CastleEntranceZone) is { } entranceZone)
            {
                CastleWorldMapView.Build(entranceZone.SceneObject);
            }
            if (areaData.Name == ConstantData.WorldMapAreas.MainArea.Name && areaData.Zones.Count > 0)
            {
                var start = ZonePosition(0, areaData.Zones.Count);
                BuildShip(areaObj, start + ZoneShipParking);
            }
        }
    }

    public static readonly Color ShipColor = new(200 / 255f, 140 / 255f, 80 / 255f, 1f);
    public const float ShipSpeed = 400f;
    public const int ShipSize = 44;

    /// <summary>The icon rows of the ship's sparkle (over its mast) and of the bow wave that marks its heading.</summary>
    public const string ShipSparkleIcon = "badge:new", ShipBowWaveIcon = "hud:waves";

    /// <summary>
    /// The player's ship: a plain and a boosted hull with their sparkles (a small and a large twinkle over the
    /// mast), and for each of the eight headings a bow wave at that side of the hull.
    /// </summary>
    private static void BuildShip(SceneObject area, Vector2 at)
    {
        var obj = area.AddChild("Ship");
        obj.Transform.LocalPosition = new Vector3(at, 0);
        var ship = obj.AddComponent<MapShipController>();
        ship._moveSpeed = ShipSpeed;
        ship.Body = UiTemplates.AddArtSprite(obj, "Body", ShipSprite, ShipSize, ShipSize, 8).SceneObject;
        ship.BodyBoost = UiTemplates.AddArtSprite(obj, "BodyBoost", ShipBoostSprite, ShipSize, ShipSize, 8).SceneObject;
        ship.Sparkle = UiTemplates.AddArtSprite(obj, "Sparkle", IconTable.SpriteName(ShipSparkleIcon), 18, 18, 9, ShipSize / 4f, ShipSize / 2f + 2).SceneObject;
        ship.SparkleBoost = UiTemplates.AddArtSprite(obj, "SparkleBoost", IconTable.SpriteName(ShipSparkleIcon), 26, 26, 9, ShipSize / 4f, ShipSize / 2f + 6).SceneObject;
        ship.SetBoost(false);
        var views = new List<MapShipController.ShipDirectionView>();
        foreach (MapShipController.ShipDirections direction in Enum.GetValues<MapShipController.ShipDirections>())
        {
            // West is 360 (0), then every 45 degrees clockwise: north-west 45, north 90 and so on.
            float heading = (int)direction * 45f;
            float rad = (180f - heading) * MathF.PI / 180f;
            var bow = UiTemplates.AddArtSprite(obj, "Bow" + direction, IconTable.SpriteName(ShipBowWaveIcon), 20, 20, 7,
                MathF.Cos(rad) * ShipSize * 0.45f, MathF.Sin(rad) * ShipSize * 0.45f - 6).SceneObject;
            bow.SetActive(direction == MapShipController.ShipDirections.East);
            views.Add(new MapShipController.ShipDirectionView
            {
                ShipDirection = direction,
                MinAngel = (heading + 360f - 22.5f) % 360f,
                MaxAngel = heading + 22.5f,
                Targets = [bow],
            });
        }
        ship._views = [.. views];
    }

    private static void BuildUnlockIcon(SceneObject o)
    {
        var icon = o.AddComponent<WorldMapZoneUnlockIcon>();
        var price = AddArt(o, "Icon", WorldMapArtGenerator.ZoneSign, 64, 64, 10);
        icon._unlockIcon = price.SceneObject;
        icon._collider = UITools.AddWidgetCollider(o);
        ((BoxCollider2D)icon._collider).Size = new Vector2(64, 64);
        icon._label = UiTemplates.AddLabel(o, "Label", "", 28, TextColor, 11);
        icon._label.SceneObject.SetActive(false);
    }

    /// <summary>A point view: its controller and collider on the root, the state objects under its zoom-scaled part.</summary>
    private static void BuildPointView(SceneObject o, MapPointType type, Type controllerType)
    {
        var controller = (WorldMapPointController)o.AddComponent(controllerType);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(PointSize, PointSize);
        var scale = o.AddChild("Scale");
        controller._scalePoint = scale.Transform;
        SceneObject State(string name, Color color, int depth) => AddMarker(scale, name, color, depth).SceneObject;
        switch (controller)
        {
            case PvePointController pve:
                pve._mapPointType = type;
                foreach (var (view, name) in new[] { (pve._easyView, "Easy"), (pve._normalView, "Normal"), (pve._hardView, "Hard") })
                {
                    var root = scale.AddChild(name);
                    view.Root = root;
                    view.Active = AddMarker(root, "Active", PointColor, 3).SceneObject;
                    view.Deactive = AddMarker(root, "Deactive", DoneColor, 3).SceneObject;
                    view.Next = AddMarker(root, "Next", NextColor, 3).SceneObject;
                }
                pve._sosStatus = UiTemplates.AddArtSprite(scale, "Sos", BadgeSprite("sos"), PointBadgeSize, PointBadgeSize, 6, -PointBadgeOffset, PointBadgeOffset).SceneObject;
                // An epic battle's emblem (a golden fleur-de-lis) on the marker's upper left corner, larger than a badge: the point reads as no plain battle.
                pve._epicStatus = UiTemplates.AddArtSprite(scale, "Epic", BadgeSprite("epic"), EpicBadgeSize, EpicBadgeSize, 6, -PointBadgeOffset, PointBadgeOffset).SceneObject;
                pve._epicStatus.SetActive(false);
                foreach (var view in new[] { pve._easyView, pve._normalView, pve._hardView })
                {
                    AddStateBadges(view.Deactive, view.Next, view.Active);
                    // The point coming back shows its countdown under it: its lock moves up the marker's side, off the figures.
                    if (view.Next?.Transform.Find("LockedBadge") is { } lockBadge) lockBadge.LocalPosition = new Vector3(ComingBackLockAt, 0);
                }
                AddKindPicture(scale, type);
                AddLevelParts(pve, scale);
                break;
            case FriendPvePointController:
                State("Active", PointColor, 3);
                AddKindPicture(scale, type);
                break;
            case PointWithLevelView level:
                level._active = State("Active", PointColor, 3);
                level._deactive = State("Deactive", DoneColor, 3);
                level._next = State("Next", NextColor, 3);
                AddStateBadges(level._deactive, level._next, level._active);
                AddLevelParts(level, scale);
                if (level is StoryPointController story)
                {
                    // The story mark stands inside the point's marker, so it adds nothing around the point.
                    var icon = scale.AddChild("Icon");
                    story._sprite = icon.AddComponent<UIAtlasedSprite>();
                    story._sprite.SetAtlasName(MapAtlas);
                    story._sprite.Depth = 5;
                    story._sprite.SetDimensions(StoryIconSize, StoryIconSize);
                    story._bossStatus = UiTemplates.AddArtSprite(scale, "Boss", BadgeSprite("boss"), PointBadgeSize, PointBadgeSize, 6,
                        -PointBadgeOffset, PointBadgeOffset).SceneObject;
                    story._bossStatus.SetActive(false);
                }
                break;
            case BonusPointController bonus:
                AddArt(scale, "Chest", WorldMapArtGenerator.Chest, PointSize, PointSize, 3);
                var glow = scale.AddChild("Glow");
                bonus._fxSprite = glow.AddComponent<UIAtlasedSprite>();
                bonus._fxSprite.SetAtlasName(MapAtlas);
                bonus._fxSprite.Depth = 2;
                bonus._fxSprite.SetDimensions(PointSize + 24, PointSize + 24);
                break;
            case MinePointViewBase mine:
                BuildMineView(o, scale, mine);
                break;
            default:
                State("Text", TextColor, 3);
                break;
        }
    }

    /// <summary>The icon table's row of the picture a point of a kind shows inside its marker (a story point shows the story mark), or null.</summary>
    public static string? KindKey(MapPointType type) => type switch
    {
        MapPointType.Endless => "marker:endless",
        MapPointType.ReplayablePve => "marker:replay",
        MapPointType.RaidPve => "marker:raid",
        MapPointType.FriendPve => "marker:friend",
        _ => null,
    };

    // The kind's picture inside the point's marker.
    private static void AddKindPicture(SceneObject scale, MapPointType type)
    {
        if (KindKey(type) is { } key) UiTemplates.AddArtSprite(scale, "Kind", IconTable.SpriteName(key), StoryIconSize, StoryIconSize, 5);
    }

    /// <summary>A played point's marker carries the done badge, a point not yet open the lock, on its lower left corner.</summary>
    private static void AddStateBadges(SceneObject? done, SceneObject? locked, SceneObject? open = null)
    {
        // An open point glows, so it stands out from the played and the locked ones at a glance.
        if (open is not null)
        {
            var glow = AddArt(open, "Glow", WorldMapArtGenerator.Glow, PointSize + OpenGlowMargin, PointSize + OpenGlowMargin, 2);
            glow.Color = OpenGlowColor;
        }
        if (done is not null) UiTemplates.AddArtSprite(done, "DoneBadge", BadgeSprite("completed"), PointBadgeSize, PointBadgeSize, 6, -PointBadgeOffset, -PointBadgeOffset);
        if (locked is not null) UiTemplates.AddArtSprite(locked, "LockedBadge", BadgeSprite("locked"), PointBadgeSize, PointBadgeSize, 6, -PointBadgeOffset, -PointBadgeOffset);
    }

    /// <summary>The halo round an open point: how far it reaches past the marker, and its colour.</summary>
    public const int OpenGlowMargin = 8;
    public static readonly Color OpenGlowColor = new(1f, 0.93f, 0.55f, 0.85f);

    public const int MineSize = 64, MineCircleSize = 30, MineResourceSize = 26;

    /// <summary>The glow of a mine with enough stored to collect, and of a league mine's waiting reward.</summary>
    public static readonly Color MineGlowColor = new(1f, 0.85f, 0.3f, 0.55f);

    /// <summary>
    /// A mine point's view: its backdrop circle (under "Button/Backgroud", the part the league lesson
    /// points at), the pointer under it, the mine picture on its pivot, the level circle above it on
    /// the indicator pivot with the level, the mined resource's mark, the glow and, for a regular
    /// mine, the full mark and the opponent's name; for a league mine the league mark or reward
    /// chest in the middle, the sub-league mark and the state line (countdown, waiting, take).
    /// </summary>
    private static void BuildMineView(SceneObject o, SceneObject scale, MinePointViewBase mine)
    {
        var glow = AddMarker(scale, "CanGet", MineGlowColor, 1);
        glow.SetDimensions(PointSize + 26, PointSize + 26);
        mine._canGetFX = glow.SceneObject;
        var button = scale.AddChild(LeagueMinePointController.ButtonName);
        mine._backGround = AddMarker(button, LeagueMinePointController.ButtonBackgroundName, MinePointViewBase.BlueCircleColor, 2);
        mine._pointer = AddMarker(scale, "Pointer", MinePointViewBase.BlueCircleColor, 2);
        mine._pointer.SetDimensions(22, 22);
        mine._pointer.SceneObject.Transform.LocalPosition = new Vector3(0, -PointSize / 2f - 4, 0);
        var minePivot = scale.AddChild("MinePivot");
        mine._minePivot = minePivot.Transform;
        mine._mineSprite = UiTemplates.AddArtSprite(minePivot, "Mine", MinePointViewBase.SilverMine, MineSize, MineSize, 4);
        var indicator = scale.AddChild("IndicatorPivot");
        mine._indicatorPivot = indicator.Transform;
        mine._small = AddMarker(indicator, "Small", MinePointViewBase.BlueCircleColor, 5);
        mine._small.SetDimensions(MineCircleSize, MineCircleSize);
        mine._levelLabel = UiTemplates.AddLabel(indicator, "Level", "", 20, TextColor, 6);
        mine._levelLabel.Overflow = LabelOverflow.ShrinkContent;
        mine._levelLabel.SetDimensions(MineCircleSize + 6, MineCircleSize - 6);
        var caption = scale.AddChild("Caption");
        caption.Transform.LocalPosition = new Vector3(0, -PointCaptionDrop - 8, 0);
        UILabel CaptionLabel(string name)
        {
            var label = UiTemplates.AddLabel(caption, name, "", 20, TextColor, 6);
            label.Overflow = LabelOverflow.ShrinkContent;
            label.SetDimensions(150, 26);
            return label;
        }
        switch (mine)
        {
            case MinePointController regular:
                regular._esenceResource = UiTemplates.AddArtSprite(scale, "Essence", "essences_fire", MineResourceSize, MineResourceSize, 6, PointBadgeOffset, -PointBadgeOffset);
                regular._lumenResource = UiTemplates.AddArtSprite(scale, "Lumen", LumenIcon, MineResourceSize, MineResourceSize, 6, PointBadgeOffset, -PointBadgeOffset);
                regular._maxFX = UiTemplates.AddArtSprite(scale, "Max", BadgeSprite("completed"), PointBadgeSize, PointBadgeSize, 6, -PointBadgeOffset, -PointBadgeOffset).SceneObject;
                regular._lumenIcon = scale.AddChild("LumenMark");
                regular._canChangeEnemy = scale.AddChild("ChangeEnemyMark");
                regular._enemyName = CaptionLabel("Enemy");
                foreach (var obj in new[] { regular._maxFX, regular._lumenIcon, regular._canChangeEnemy, regular._enemyName.SceneObject }) obj.SetActive(false);
                break;
            case LeagueMinePointController league:
                league._canGetFXSoftCircle = glow;
                league._centerIcon = UiTemplates.AddArtSprite(scale, "Center", IconTable.SpriteName("hud:leagues"), 30, 30, 6, -PointBadgeOffset, -PointBadgeOffset);
                league._subleagueIcon = AddMarker(scale, "Subleague", MinePointViewBase.BlueCircleColor, 6);
                league._subleagueIcon.SetDimensions(14, 14);
                league._subleagueIcon.SceneObject.Transform.LocalPosition = new Vector3(PointBadgeOffset, -PointBadgeOffset, 0);
                league._stateLabel = CaptionLabel("State");
                break;
        }
        glow.SceneObject.SetActive(false);
    }

    public const int StoryIconSize = 40;

    /// <summary>Whether the point is its zone's boss: the zone's last story point, whose win leads on to the next zone.</summary>
    public static bool IsBossPoint(MapZoneInfo? zone, string? pointName) =>
        zone is not null && pointName is not null && zone.Points.LastOrDefault(p => p.Type == MapPointType.Story)?.Name is { } last
        && (last == pointName || last.EndsWith("/" + pointName, StringComparison.Ordinal) || pointName.EndsWith("/" + last, StringComparison.Ordinal));

    /// <summary>
    /// A point's badges sit on its marker's corners, this far from its centre both ways: their outer edges reach just
    /// past the marker's, so that at the farthest zoom the points of a row of a crowded zone keep clear of each other.
    /// </summary>
    public const int PointBadgeOffset = PointSize / 2 - 10;

    public const int PointBadgeSize = 24;

    /// <summary>The emblem an epic battle's point wears (<see cref="PvePointController.IsEpic"/>): a badge and a half.</summary>
    public const int EpicBadgeSize = 34;

    /// <summary>An epic battle's marker while it may be fought: the purple of the epic chests, where other open points are gold.</summary>
    public static readonly Color EpicPointColor = new(170 / 255f, 80 / 255f, 220 / 255f, 1f);

    /// <summary>The picture of a badge of the icon table ("badge:new"): its icon on a round badge.</summary>
    public static string BadgeSprite(string badge) => "badge_" + badge + "_icon";

    /// <summary>The ship's pictures on the map, plain and boosted (the icon table's "marker:ship" and "marker:shipboost").</summary>
    public const string ShipSprite = "ship_map_icon", ShipBoostSprite = "ship_mapboost_icon";

    /// <summary>
    /// A point's difficulty and its timer stand under its marker (over it on its zone's upper row), their centre this
    /// far from the point's, no wider than the marker.
    /// </summary>
    public const int PointCaptionDrop = PointSize / 2 + 10;

    /// <summary>
    /// The font size of a waiting point's timer: where a lesson shows the point in the smallest window (800x600), its capitals
    /// stand 7.5 pixels high, a player's reading size. It prints no wider than the point's marker, so that at the farthest zoom
    /// it keeps clear of the next point's caption; a longer time shrinks into that.
    /// </summary>
    public const int PointTimerSize = 26, PointTimerWidth = PointSize;

    /// <summary>
    /// Where the lock of a battle point coming back stands, from its centre: on its marker's left side, up from the lower corner the
    /// other badges take, so it stays clear of the countdown under the point (over it on the upper row, clear of it there too).
    /// </summary>
    public static readonly Vector2 ComingBackLockAt = new(-PointBadgeOffset - 4, -PointBadgeOffset + 12);

    /// <summary>The dark rim round a caption's figures on the map.</summary>
    public static readonly Color CaptionRimColor = new(0.05f, 0.09f, 0.18f, 0.9f);

    private static void Outline(UILabel label)
    {
        label.Effect = LabelEffect.Outline8;
        label.EffectColor = CaptionRimColor;
        label.EffectDistance = new Vector2(2f, 2f);
    }

    private static void AddLevelParts(PointWithLevelView view, SceneObject scale)
    {
        var difficulty = scale.AddChild("Difficulty");
        difficulty.Transform.LocalPosition = new Vector3(0, -PointCaptionDrop, 0);
        view._difficultyGo = difficulty;
        view._difficulty = UiTemplates.AddLabel(difficulty, "Label", "", 24, TextColor, 6);
        // The level reads on the bright land and the sea alike: a dark rim round its figures.
        Outline(view._difficulty);
        view._difficulty.Overflow = LabelOverflow.ShrinkContent;
        view._difficulty.SetDimensions(PointSize, 26);
        view._newStatus = UiTemplates.AddArtSprite(scale, "New", BadgeSprite("new"), PointBadgeSize, PointBadgeSize, 6, PointBadgeOffset, PointBadgeOffset).SceneObject;
        view._resetStatus = UiTemplates.AddArtSprite(scale, "Reset", BadgeSprite("reset"), PointBadgeSize, PointBadgeSize, 6, PointBadgeOffset, -PointBadgeOffset).SceneObject;
        var timer = scale.AddChild("Timer");
        timer.Transform.LocalPosition = new Vector3(0, -PointCaptionDrop, 0);
        view._timerGo = timer;
        view._timer = UiTemplates.AddLabel(timer, "Label", "", PointTimerSize, TextColor, 6);
        Outline(view._timer);
        // The countdown ("8:59", "1h 20m"), as wide as it prints.
        view._timer.Overflow = LabelOverflow.ResizeFreely;
        view._timer.MaxWidth = PointTimerWidth;
        foreach (var obj in new[] { view._newStatus, view._resetStatus, timer }) obj.SetActive(false);
    }

    /// <summary>The map HUD: six parts at the screen's edges, each a group under an edge anchor.</summary>
    private static void BuildMapHud(SceneObject o)
    {
        var hud = o.AddComponent<MapUiController>();
        UiTemplates.AddPanel(o, 5);
        SceneObject Anchor(string name)
        {
            var a = o.AddChild(name);
            return a;
        }
        hud._anchorTop = Anchor("AnchorTop").Transform;
        hud._anchorBottom = Anchor("AnchorBottom").Transform;
        hud._anchorTopLeft = Anchor("AnchorTopLeft").Transform;
        hud._anchorTopRight = Anchor("AnchorTopRight").Transform;
        hud._anchorBottomLeft = Anchor("AnchorBottomLeft").Transform;
        hud._anchorBottomRight = Anchor("AnchorBottomRight").Transform;

        SceneObject Part(Transform anchor, string name, Color color, int width, int height, float x, float y)
        {
            var part = anchor.SceneObject.AddChild(name);
            part.Transform.LocalPosition = new Vector3(x, y, 0);
            var bg = UiTemplates.AddSprite(part, "Background", color, width, height, 1);
            UITools.AddWidgetCollider(bg.SceneObject);
            return part;
        }

        // The bar stands right of the player's badge and left of the top-right column, so neither covers a counter.
        var top = Part(hud._anchorTop, "TopInfo", HudColor, TopBarWidth, HudBarHeight, TopBarOffset, -HudBarHeight / 2);
        UiTemplates.AddPanel(top, 0);
        hud._topInfoConstrolls = top.Transform;
        var slots = BuildCounterSlots(top);
        hud._lumenLabel = AddCounterLabel(slots.Lumen, "Lumen");
        hud._starsLabel = AddCounterLabel(slots.Money, "Money");
        hud._keysLabel = AddCounterLabel(slots.Keys, "Keys");
        foreach (var counter in new[] { hud._lumenLabel, hud._starsLabel, hud._keysLabel }) UITools.AddWidgetCollider(counter.SceneObject);
        BuildCounterExtras(hud, slots);
        hud._lumenAttracter = hud._lumenLabel.Transform;
        hud._essenceAttracter = hud._starsLabel.Transform;
        hud._topPanelAnimator = AddEntryAnimator(top);

        var bottom = Part(hud._anchorBottom, "BottomControls", HudColor, 9 * HudButtonStep + 20, 96, 0, 48);
        hud._bottomControlls = bottom.Transform;
        hud._bottomPanelAnimator = AddEntryAnimator(bottom);
        BuildFeatureButtons(hud, bottom);

        var player = Part(hud._anchorTopLeft, "PlayerInfo", HudAccentColor, PlayerInfoWidth, 120, PlayerInfoWidth / 2 + 10, -70);
        hud._playerInfo = player.Transform;
        BuildProfileButton(hud, player);
        hud._topLeftPanelAnimator = AddEntryAnimator(player);

        var options = Part(hud._anchorTopRight, "Options", HudAccentColor, 90, 90, -55, -55);
        hud._options = options.Transform;
        ScreenWidgets.AddLocalizedLabel(options, "Caption", ProfileAndOptionsWindow.Keys.OptionsButton, HudCaptionSize, TextColor, 3, 0, -28).MaxWidth = 90 - ScreenWidgets.CaptionMargin;
        var cog = UiTemplates.AddArtSprite(options, "Icon", IconTable.SpriteName("hud:options"), 44, 44, 3, 0, 10);
        if (IconTable.Get("hud:options") is { } cogRow) cog.Color = cogRow.Main;
        var menu = options.Transform.Find("Background")!.SceneObject;
        menu.AddComponent<OptionsButton>();
        menu.AddComponent<AutoTooltip>()._tooltipKey = ProfileAndOptionsWindow.Keys.OptionsTooltip;
        hud._optionsAnimator = AddEntryAnimator(options);

        hud._bottomLeftControls = Part(hud._anchorBottomLeft, "BottomLeft", HudAccentColor, 2 * HudButtonStep + 14, 96, HudButtonStep + 17, 58).Transform;
        hud._bottomRightControls = Part(hud._anchorBottomRight, "BottomRight", HudAccentColor, EssencesButtonWidth + 22, 96, -(EssencesButtonWidth / 2 + 21), 58).Transform;
        BuildCornerButtons(hud);
        BuildRightButtons(hud, o);
        BuildGainTemplates(hud, o);
    }

    /// <summary>
    /// The size of the HUD's buttons' icons and of their captions, time plates and badges' counts: a caption stands as high as a
    /// window's text (<see cref="UiTemplates.ReadableFontSize"/>), so it reads in the smallest window too.
    /// </summary>
    public const int HudIconSize = 34, HudCaptionSize = UiTemplates.ReadableFontSize;

    // The icon table's rows of the HUD's corner buttons.
    private static readonly FrozenDictionary<string, string> CornerIcons = new Dictionary<string, string>
    {
        ["ChatButton"] = "hud:chat", ["MinesButton"] = "hud:mines", ["EssButtonLocked"] = "currency:essence", ["EssButton"] = "currency:essence",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>
    /// The bottom bar's buttons and the chat's and mines': as high as <see cref="HudButtonSize"/>, as wide as the longest
    /// caption needs at <see cref="HudCaptionSize"/> in either language, one every <see cref="HudButtonStep"/>.
    /// </summary>
    public const int HudButtonStep = 82, HudButtonWidth = 78;
    public const int HudButtonSize = 70;

    /// <summary>The essences button of the bottom right corner, wider than the others for its longer caption.</summary>
    public const int EssencesButtonWidth = 92;

    /// <summary>
    /// The size of a button of the right-hand column, and the height of the time plate under one (as wide): a line of the HUD's
    /// captions' size inside the plate's body (over its shadow and inside its rim), an Arabic time's letters reaching under it too.
    /// </summary>
    public const int ColumnButtonHeight = 64, ColumnButtonWidth = 92, TimePlateHeight = HudCaptionSize + 1 + UiSkin.EdgeShadow + 2 * UiSkin.EdgeRim;

    /// <summary>
    /// Where a column button's caption and picture stand (their middles over the button's): the caption's line above the
    /// button's rim, its Arabic letters' tails too ("أخبار"), the picture above it.
    /// </summary>
    public const float ColumnCaptionY = -16, ColumnIconY = 12;

    /// <summary>How far over a time plate's middle its body's middle stands: its shadow under its bottom edge is no part of it.</summary>
    public const float TimePlateBodyY = UiSkin.EdgeShadow / 2f;
    public static readonly Color BadgeColor = UiPalette.HudBadge;
    public static readonly Color ExpBackColor = UiPalette.ExpBack;
    public static readonly Color ExpColor = UiPalette.Exp;

    /// <summary>The player's badge: name, level, experience bar, boost line, and the PvP and league ratings.</summary>
    private static void BuildProfileButton(MapUiController hud, SceneObject player)
    {
        var view = player.AddComponent<PlayerProfileButtonView>();
        hud.profileButtonView = view;
        BuildAvatar(view, player);
        // The badge's lines stand right of the avatar.
        var lines = player.AddChild("Lines");
        lines.Transform.LocalPosition = new Vector3(PlayerInfoWidth / 2f - 152, 0, 0);
        player = lines;
        view.playerNameText = UiTemplates.AddLabel(player, "Name", "", 26, TextColor, 3, -30, 36);
        view.levelCaptionText = UiTemplates.AddLabel(player, "LevelCaption", "", 22, TextColor, 3, -110, 6);
        view.levelValueText = UiTemplates.AddLabel(player, "LevelValue", "", 26, TextColor, 3, -64, 6);
        view.maxLevelObj = UiTemplates.AddSprite(player, "MaxLevel", PointColor, 16, 16, 3, -30, 6).SceneObject;
        view.maxLevelObj.SetActive(false);
        UiTemplates.AddSprite(player, "ExpBack", ExpBackColor, 260, 16, 2, 0, -22);
        var fill = UiTemplates.AddSprite(player, "ExpFill", ExpColor, 256, 12, 3, 0, -22);
        fill.Type = Engine.Ui.SpriteType.Filled;
        fill.FillDirection = Engine.Ui.FillDirection.Horizontal;
        fill.FillAmount = 0f;
        view.expFillImage = fill;
        view.expIndicatorRoot = fill.Transform;
        view.boostStatusText = UiTemplates.AddLabel(player, "Boost", "", 20, TextColor, 3, -60, -44);
        // The boost's hourglass before its line: in its colours while a boost runs, greyed while none does.
        view.boostObj = UiTemplates.AddArtSprite(player, "BoostMark", BoostIcon, 24, 24, 3, -128, -44).SceneObject;
        view.boostObj.SetActive(false);
        view.boostIdleObj = UiTemplates.AddArtSprite(player, "BoostIdle", BoostIcon, 24, 24, 3, -128, -44).SceneObject;
        view.boostIdleObj.GetComponent<UISprite>()!.Color = IdleIconColor;
        hud._ratingLabelBg = UiTemplates.AddArtSprite(player, "PvpRatingIcon", PvpRatingIcon, 24, 24, 3, 78, 6).SceneObject;
        hud._pvpRating = UiTemplates.AddLabel(player, "PvpRating", "", 24, TextColor, 3, 114, 6);
        hud._ratingLabel = hud._pvpRating;
        view.ratingIndicatorRoot = hud._pvpRating.Transform;
        hud._leagueRatingLabelBg = UiTemplates.AddArtSprite(player, "LeagueRatingIcon", LeagueRatingIcon, 24, 24, 3, 78, -44).SceneObject;
        hud._leagueRatingLabel = UiTemplates.AddLabel(player, "LeagueRating", "", 22, TextColor, 3, 114, -44);
        // The season's time left, under the badge.
        hud._seasonTimerObj = UiTemplates.AddSprite(player, "Season", HudColor, 220, 30, 2, 30, -82).SceneObject;
        hud._seasonStatusBack = hud._seasonTimerObj.GetComponent<UISprite>();
        hud._seasonStatusText = UiTemplates.AddLabel(hud._seasonTimerObj, "Time", "", 20, TextColor, 3, 12, 0);
        UiTemplates.AddArtSprite(hud._seasonTimerObj, "Icon", SeasonIcon, 24, 24, 3, -90, 0);
        UITools.AddWidgetCollider(hud._seasonTimerObj);
    }

    public const int PlayerInfoWidth = 380;

    /// <summary>The pictures of the badge's boost line and of the season plate under it.</summary>
    public const string BoostIcon = "icon_boost_status", SeasonIcon = "icon_season_status";

    /// <summary>The tint of a picture whose feature is idle (no boost running): greyed and dimmed.</summary>
    public static readonly Color IdleIconColor = new(0.55f, 0.55f, 0.6f, 0.75f);
    public const string ShipLevelIcon = "ship_level_icon";
    public const int AvatarSize = 84;
    public const string AvatarAtlas = AtlasDataManager.CommonAtlasName, AvatarSprite = "icon_avatar";
    public const string PvpRatingIcon = "icon_pvp_rating", LeagueRatingIcon = "icon_league_rating";
    public const string LumenIcon = "silver_simetric", MoneyIcon = "money_icon", KeysIcon = "key_icon", RedCrystalIcon = "essences_redcrystals_icon";

    /// <summary>The avatar: the generic picture (a name from the texture cache over a generated face) and the platform's own picture.</summary>
    private static void BuildAvatar(PlayerProfileButtonView view, SceneObject player)
    {
        float x = -PlayerInfoWidth / 2f + AvatarSize / 2f + 12;
        var generic = player.AddChild("Avatar");
        generic.Transform.LocalPosition = new Vector3(x, 0, 0);
        var texture = generic.AddComponent<BundledUITexture>();
        texture.SetAtlasName(AvatarAtlas);
        texture.SpriteName = AvatarSprite;
        texture.SetDimensions(AvatarSize, AvatarSize);
        texture.Depth = 3;
        view.genericAvatarTexture = texture;
        var platform = player.AddChild("PlatformAvatar");
        platform.Transform.LocalPosition = new Vector3(x, 0, 0);
        var own = platform.AddComponent<UITexture>();
        own.SetDimensions(AvatarSize, AvatarSize);
        own.Depth = 3;
        view.steamAvatarTexture = own;
        platform.SetActive(false);
    }

    /// <summary>The counters' icons, the red crystals and the event currency that stand in for the keys, and the attracted-Lumen glow.</summary>
    /// <summary>The top bar's counter slots, in the order they stand: Lumen, the ship's level, Money, and the keys (or the red crystals or an event's currency in their place).</summary>
    public readonly record struct CounterSlots(SceneObject Lumen, SceneObject Ship, SceneObject Money, SceneObject Keys);

    public const int TopBarWidth = 720, TopBarOffset = 90, CounterSlotWidth = 170;
    private const float CounterIconX = -CounterSlotWidth / 2f + 30, CounterValueX = CounterIconX + 30;

    // The slots stand in a row under the bar's background, spread evenly over its width by the top panel stretch
    // (in the order of their names' first letters); each slot is a bare widget, so it draws nothing over its counter.
    private static CounterSlots BuildCounterSlots(SceneObject top)
    {
        var bar = top.Transform.Find("Background")!.SceneObject;
        var row = bar.AddChild("Counters");
        SceneObject Slot(string name)
        {
            var slot = row.AddChild(name);
            slot.AddComponent<UIWidget>().SetDimensions(CounterSlotWidth, HudBarHeight);
            return slot;
        }
        var slots = new CounterSlots(Slot("ALumenSlot"), Slot("BShipSlot"), Slot("CMoneySlot"), Slot("DKeysSlot"));
        row.AddComponent<TopPanelStretch>()._updateOnce = true;
        return slots;
    }

    // A counter's value, its left edge just right of its icon, so a long number grows away from the icon.
    private static UILabel AddCounterLabel(SceneObject slot, string name)
    {
        var label = UiTemplates.AddLabel(slot, name, "", 30, TextColor, 3, CounterValueX, 0);
        label.Pivot = UIPivot.Left;
        return label;
    }

    private static void BuildCounterExtras(MapUiController hud, CounterSlots slots)
    {
        UiTemplates.AddArtSprite(slots.Lumen, "LumenIcon", LumenIcon, 44, 44, 3, CounterIconX, 0);
        UiTemplates.AddArtSprite(slots.Money, "MoneyIcon", MoneyIcon, 44, 44, 3, CounterIconX, 0);
        hud._keysButton = slots.Keys.Transform.Find("Keys")!.SceneObject;
        UiTemplates.AddArtSprite(hud._keysButton, "KeysIcon", KeysIcon, 44, 44, 3, CounterIconX - CounterValueX, 0);
        var red = slots.Keys.AddChild("RedCrystals");
        UiTemplates.AddArtSprite(red, "Icon", RedCrystalIcon, 44, 44, 3, CounterIconX, 0);
        hud._redCrystalLabel = AddCounterLabel(red, "RedValue");
        UITools.AddWidgetCollider(hud._redCrystalLabel.SceneObject);
        hud._redCrystalButton = red;
        red.SetActive(false);
        var eventCurrency = slots.Keys.AddChild("EventCurrency");
        hud._zoneEventCurrencyIcon = UiTemplates.AddArtSprite(eventCurrency, "Icon", CastleExt.CastleEssenceIconId, 44, 44, 3, CounterIconX, 0);
        hud._zoneEventCurrencyLabel = AddCounterLabel(eventCurrency, "Value");
        hud._zoneEventCurrencyGo = eventCurrency;
        eventCurrency.SetActive(false);
        var glow = UiTemplates.AddSprite(slots.Lumen, "LumenGlow", LumenGlowColor, 150, 56, 2, CounterValueX + 50, 0);
        hud._lumenAnimation = glow.SceneObject;
        glow.SceneObject.SetActive(false);
        // Ship level: a small table that holds its label.
        var ship = slots.Ship.AddChild("ShipLevel");
        ship.Transform.LocalPosition = new Vector3(CounterValueX + 20, 0, 0);
        UiTemplates.AddArtSprite(slots.Ship, "ShipLevelIcon", ShipLevelIcon, 40, 40, 3, CounterIconX, 0);
        var table = ship.AddComponent<UITable>();
        table.Pivot = UIPivot.Center;
        table.CellAlignment = UIPivot.Center;
        hud._shipLeveLabel = UiTemplates.AddLabel(ship, "Value", "", 26, TextColor, 3);
        hud._shipLevelTable = table;
    }

    public static readonly Color LumenGlowColor = UiPalette.LumenGlow;

    /// <summary>The corners: the chat and the mines leaderboards at the left, the essences at the right.</summary>
    private static void BuildCornerButtons(MapUiController hud)
    {
        SceneObject Button(Transform part, string name, string key, float x, int width = HudButtonWidth)
        {
            var button = ScreenWidgets.AddButton(part.SceneObject, name, key, HudAccentColor, width, HudButtonSize, 3, x, 0, null);
            if (ScreenWidgets.Caption(button) is { } caption) caption.Color = TextColor;
            ScreenWidgets.AddIcon(button, CornerIcons[name], HudIconSize, HudCaptionSize);
            button.SceneObject.AddComponent<UIButtonAnimator>();
            return button.SceneObject;
        }
        hud._chatButton = Button(hud._bottomLeftControls!, "ChatButton", MapUiController.ButtonKeys.Chat, -HudButtonStep / 2f);
        hud._minesButton = Button(hud._bottomLeftControls!, "MinesButton", MapUiController.ButtonKeys.Mines, HudButtonStep / 2f);
        hud._chatWidget = ChatWidgetView.Build(hud._chatButton, AddBadge(hud._chatButton), -HudButtonWidth / 2f, 2 * HudButtonStep + 40);
        hud._tutorialButton = TutorialButton.Build(hud._bottomLeftControls!.SceneObject, TutorialScreens.WorldMap, -HudButtonStep / 2f, HudButtonSize + 24, 3);
        (hud._pvpNotification, hud._pvpNotificationValue) = AddBadge(hud._minesButton);
        (hud._leagueNotification, hud._leagueNotificationValue) = AddBadge(hud._leaguesButton!);
        (hud._shipNotification, hud._shipNotificationLabel) = AddBadge(hud._shipButton!);
        (hud._rewardCountTransform, hud._rewardCountLabel) = AddBadge(hud._tasksButton!);
        (hud._shopNewOffersNotification, hud._shopNewOffersLabel) = AddBadge(hud._shopButton!);
        hud._essenceButtonLocked = Button(hud._bottomRightControls!, "EssButtonLocked", MapUiController.ButtonKeys.Essences, 0, EssencesButtonWidth);
        hud._essenceButtonUnLocked = Button(hud._bottomRightControls!, "EssButton", MapUiController.ButtonKeys.Essences, 0, EssencesButtonWidth);
        hud._essenceButtonUnLocked.SetActive(false);
    }

    /// <summary>The height of a notice badge (and its least width), its count at <see cref="HudCaptionSize"/>.</summary>
    public const int BadgeSize = 28;

    public static (SceneObject Badge, UILabel Label) AddBadge(SceneObject button)
    {
        // At the button's top right corner, however wide the button is.
        var body = button.GetComponent<UIWidget>();
        float x = (body?.Width ?? HudButtonSize) / 2f - 6, y = (body?.Height ?? HudButtonSize) / 2f - 6;
        var badge = UiTemplates.AddSprite(button, "Badge", BadgeColor, BadgeSize, BadgeSize, 6, x, y).SceneObject;
        var label = UiTemplates.AddLabel(badge, "Value", "", HudCaptionSize, TextColor, 7);
        badge.SetActive(false);
        return (badge, label);
    }

    /// <summary>
    /// The right-hand column, shown while something runs: the sale, the events, the event and castle areas, the HUD offer.
    /// It belongs to the options group under the settings button, so a window that hides the HUD's parts hides it too.
    /// </summary>
    private static void BuildRightButtons(MapUiController hud, SceneObject o)
    {
        var column = hud._options!.SceneObject.AddChild("RightButtons");
        column.Transform.LocalPosition = new Vector3(0, -78, 0);
        var table = column.AddComponent<UITable>();
        table.Columns = 1;
        table.Pivot = UIPivot.Top;
        table.CellAlignment = UIPivot.Top;
        // Compact enough that all seven buttons, three with their timers, end above the bottom-right essences button at 1280 × 720.
        table.Padding = new Vector2(0, 2);
        hud._rightButtonsTable = table;
        SceneObject Button(string name, string key, string icon, bool shown)
        {
            var button = ScreenWidgets.AddButton(column, name, "", HudAccentColor, ColumnButtonWidth, ColumnButtonHeight, 3, 0, 0, null);
            if (ScreenWidgets.Caption(button) is { } caption)
            {
                caption.FontSize = HudCaptionSize;
                caption.Color = TextColor;
                caption.Transform.LocalPosition = new Vector3(0, ColumnCaptionY, 0);
                caption.SceneObject.AddComponent<UILocalize>().key = key;
            }
            UiTemplates.AddArtSprite(button.SceneObject, "Icon", icon, 34, 34, 4, 0, ColumnIconY);
            button.SceneObject.AddComponent<UIButtonAnimator>();
            button.SceneObject.SetActive(shown);
            return button.SceneObject;
        }
        // A button's time left, on a plate of its own just below it.
        static UILabel TimeLabel(SceneObject button)
        {
            var plate = UiTemplates.AddSprite(button, "TimePlate", HudColor, ColumnButtonWidth, TimePlateHeight, 5, 0, -ColumnButtonHeight / 2 - TimePlateHeight / 2 + 3).SceneObject;
            // The time on the plate's body, clear of its rim and of the shadow under it.
            var label = UiTemplates.AddLabel(plate, "Time", "", HudCaptionSize, TextColor, 6, 0, TimePlateBodyY);
            label.Overflow = LabelOverflow.ShrinkContent;
            label.SetDimensions(ColumnButtonWidth - 2 * UiSkin.EdgeRim - 4, TimePlateHeight - UiSkin.EdgeShadow - 2 * UiSkin.EdgeRim);
            return label;
        }
        hud._saleButton = Button("SaleButton", MapUiController.ButtonKeys.Sale, "icon_sale", false);
        hud._gmEventsButton = Button("GmEventsButton", MapUiController.ButtonKeys.Events, "icon_events", false);
        hud._gmEventsLabel = TimeLabel(hud._gmEventsButton);
        hud._gmTextsButton = Button("GmTextsButton", MapUiController.ButtonKeys.News, "icon_news", false);
        hud._eventAreaButton = Button("EventAreaButton", MapUiController.ButtonKeys.EventArea, MapUiController.EventAreaIcon, false);
        hud._zoneEventButtonIcon = hud._eventAreaButton.Transform.Find("Icon")!.SceneObject.GetComponent<UISprite>();
        hud._zoneGmEventLabel = TimeLabel(hud._eventAreaButton);
        hud._eventAreaUiButton = Button("EventAreaUiButton", MapUiController.ButtonKeys.EventWindow, MapUiController.EventWindowIcon, false);
        hud._castleAreaButton = Button("CastleAreaButton", MapUiController.ButtonKeys.Castle, MapUiController.CastleIcon, true);
        hud._castleAreaButton.AddComponent<TutorialElement>()._id = CastleScenario.TutorialElementName;
        hud._offerButton = Button("OfferButton", MapUiController.ButtonKeys.Offer, MapUiController.DefaultOfferHudIconId + "_icon", false);
        hud._offerButtonIcon = hud._offerButton.Transform.Find("Icon")!.SceneObject.GetComponent<UISprite>();
        hud._hudOfferTimeLabel = TimeLabel(hud._offerButton);
        // The battle pass's time left, over the daily button: as wide as a time plate of the column, above its neighbours' badges.
        hud._battlePassLabelContainer = UiTemplates.AddSprite(hud._dailyRewardsButton!, "PassTime", HudColor, ColumnButtonWidth, TimePlateHeight, 5, 0, HudButtonSize / 2f + TimePlateHeight / 2f + 10).SceneObject;
        hud._battlePassLabel = UiTemplates.AddLabel(hud._battlePassLabelContainer, "Time", "", HudCaptionSize, TextColor, 6, 0, TimePlateBodyY);
        hud._battlePassLabelContainer.SetActive(false);
    }

    /// <summary>The floating gain label the HUD copies over a counter, and the anchor of the card gain over the cards button.</summary>
    private static void BuildGainTemplates(MapUiController hud, SceneObject o)
    {
        var gain = o.AddChild("GainLabel");
        UiTemplates.AddLabel(gain, "Value", "", 30, GainColor, 30);
        gain.SetActive(false);
        hud._rewardCount = gain;
        var cards = hud._cardsButton!.AddChild("AddCardRoot");
        cards.Transform.LocalPosition = new Vector3(0, HudButtonSize / 2f + 20, 0);
        hud._addCardIndicatorRoot = cards.Transform;
    }

    public static readonly Color GainColor = UiPalette.Gain;

    /// <summary>The feature buttons in a row, with the notice badges on the collection, mail and daily-rewards buttons.</summary>
    private static void BuildFeatureButtons(MapUiController hud, SceneObject bottom)
    {
        (string Name, string Key, string Icon)[] buttons =
        [
            ("Cards", MapUiController.ButtonKeys.Collection, "hud:cards"), ("Shop", MapUiController.ButtonKeys.Shop, "hud:shop"),
            ("Tasks", MapUiController.ButtonKeys.Tasks, "hud:tasks"), ("Mail", MapUiController.ButtonKeys.Mail, "hud:mail"),
            ("Ship", MapUiController.ButtonKeys.Ship, "hud:ship"), ("Leagues", MapUiController.ButtonKeys.Leagues, "hud:leagues"),
            ("Daily", MapUiController.ButtonKeys.DailyRewards, "hud:daily"), ("Help", MapUiController.ButtonKeys.Help, "hud:help"),
            ("Next", MapUiController.ButtonKeys.NextPoint, "hud:next"),
        ];
        var made = new SceneObject[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            float x = (i - (buttons.Length - 1) / 2f) * HudButtonStep;
            var button = ScreenWidgets.AddButton(bottom, buttons[i].Name + "Button", buttons[i].Key, HudAccentColor, HudButtonWidth, HudButtonSize, 3, x, 0, null);
            if (ScreenWidgets.Caption(button) is { } caption) caption.Color = TextColor;
            ScreenWidgets.AddIcon(button, buttons[i].Icon, HudIconSize, HudCaptionSize);
            button.SceneObject.AddComponent<UIButtonAnimator>();
            made[i] = button.SceneObject;
        }
        hud._cardsButton = made[0];
        hud._cardsButton.AddComponent<TutorialElement>()._id = FuseScenario.OpenCollectionButton;
        hud._shopButton = made[1];
        hud._tasksButton = made[2];
        hud._mailButton = made[3];
        hud._mailButton.AddComponent<TutorialElement>()._id = TutorialUi.OpenMailButton;
        hud._shipButton = made[4];
        hud._leaguesButton = made[5];
        hud._dailyRewardsButton = made[6];
        hud._helpButton = made[7];
        hud._nextPointButton = made[8];
        (hud._collectionNewCounter, hud._collectionNewCounterLabel) = AddBadge(hud._cardsButton);
        (hud._mailCountTransform, hud._mailCountLabel) = AddBadge(hud._mailButton);
        (hud._battlePassNotification, hud._battlePassNotificationValue) = AddBadge(hud._dailyRewardsButton);
    }

    /// <summary>An animator whose default state grows the part from 80 % to its full size over 0.25 s.</summary>
    private static Animator AddEntryAnimator(SceneObject part)
    {
        var clip = new AnimationClip(part.Name + "_show");
        clip.AddTrack(new TransformTrack("") { Scale = new Vector3Track([0f, 0.25f], [Vector3.One * 0.8f, Vector3.One]) });
        var controller = new AnimatorController { DefaultState = MapUiController.EntryState };
        controller.AddState(new AnimatorStateDefinition(MapUiController.EntryState, clip) { Loop = false });
        var animator = part.AddComponent<Animator>();
        animator.Controller = controller;
        animator.Enabled = false;
        return animator;
    }
}
