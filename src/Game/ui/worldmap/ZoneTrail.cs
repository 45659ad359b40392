using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// A zone's story trail: the way through its story points as the player travelled it. A story point still to
/// play is drawn by its own view; a won one (which leaves the map's playable points) stands here calm, with its
/// done badge, and one not reached yet stands dim with a lock. A point whose win waits for a connection counts as won
/// on the trail, while its own view, in the played look, stays over the mark. Dotted steps run from each story
/// point to the next, gold where the player has gone on, pale ahead. The map's one next point (see
/// <see cref="WorldmapUIController.RefreshTrails"/>) gets a bobbing pointer over it and a pulsing ring under it.
/// The trail stands under the zone's points, so a zone still closed shows none of it; its marks grow with the
/// zoom as the point views do, and take no taps.
/// </summary>
public sealed class ZoneTrail : Behaviour
{
    public const string ObjectName = "Trail";
    public const string StopPrefix = "Stop:";
    public const string DoneName = "Done", LockedName = "Locked", PathPrefix = "Path", NextName = "Next";

    /// <summary>The icon rows of the pointer at the next point: pointing down over a point of the upper row, up under one of the lower.</summary>
    public const string NextIcon = "marker:next", NextUpIcon = "marker:next_up";

    public const int DoneSize = PointSizeOf - 8, LockedSize = PointSizeOf - 16, DotSize = 14, NextSize = 44;
    private const int PointSizeOf = WorldMapLayout.PointSize;

    /// <summary>
    /// The pointer's centre from the next point's, beyond the point's caption (on the side away from the zone's other
    /// row, as the caption is) and clear of it as it bobs, and how far it bobs.
    /// </summary>
    public const float NextY = WorldMapLayout.PointCaptionDrop + 18 + NextSize / 2f + NextBob + 2, NextBob = 6f;

    /// <summary>A dot of the path keeps this far (map units) from a point's centre, and clear of the caption under it.</summary>
    public const float DotClear = 44f, CaptionClearX = 30f, CaptionClearDown = 66f;

    /// <summary>The gap between two dots of a step.</summary>
    public const float DotStep = 20f;

    public static readonly Color DoneColor = new(0.80f, 0.74f, 0.60f, 1f);
    public static readonly Color DoneIconColor = new(1f, 1f, 1f, 0.55f);
    public static readonly Color LockedColor = new(0.36f, 0.40f, 0.46f, 0.92f);
    public static readonly Color TravelledColor = new(1f, 0.88f, 0.45f, 1f);
    public static readonly Color AheadColor = new(1f, 1f, 1f, 0.4f);

    /// <summary>What a story point of the trail shows.</summary>
    public enum StopState
    {
        Locked,
        Open,
        Done,
    }

    /// <summary>One story point of the trail: its point's object name and its marks.</summary>
    public sealed class Stop
    {
        public required string PointName;
        public required SceneObject Root;
        public required Transform Scale;
        public required SceneObject Done;
        public required SceneObject Locked;
        public StopState State;
    }

    private readonly List<Stop> _stops = [];
    private readonly List<List<UISprite>> _paths = [];
    private SceneObject? _next;
    private Transform? _nextScale;
    private UISprite? _nextRing;
    private SceneObject? _pointerDown, _pointerUp;
    private float _nextSide = 1f;
    private int _nextStop = -1;
    private float _phase;
    private bool _found;
    private MapZoomFollow _zoom;
    private float _scale = 1f;

    /// <summary>The story points in their order, with what each shows now.</summary>
    public IReadOnlyList<Stop> Stops
    {
        get
        {
            Find();
            return _stops;
        }
    }

    /// <summary>The dots of the step from each story point to the next.</summary>
    public IReadOnlyList<IReadOnlyList<UISprite>> Paths
    {
        get
        {
            Find();
            return _paths;
        }
    }

    /// <summary>The index of the stop that carries the next-point pointer, or -1.</summary>
    public int NextStop => _nextStop;

    /// <summary>The pointer over the next point (shown only on it).</summary>
    public SceneObject? NextPointer
    {
        get
        {
            Find();
            return _next;
        }
    }

    // The marks are found by their names, so a copy of the map's template finds its own.
    private void Find()
    {
        if (_found) return;
        _found = true;
        for (int c = 0; c < Transform.ChildCount; c++)
        {
            Transform child = Transform.GetChild(c);
            SceneObject o = child.SceneObject;
            if (o.Name.StartsWith(StopPrefix, StringComparison.Ordinal) && child.Find("Scale") is { } scale
                && scale.Find(DoneName) is { } done && scale.Find(LockedName) is { } locked)
            {
                _stops.Add(new Stop
                {
                    PointName = o.Name[StopPrefix.Length..], Root = o, Scale = scale, Done = done.SceneObject, Locked = locked.SceneObject,
                });
            }
            else if (o.Name.StartsWith(PathPrefix, StringComparison.Ordinal))
            {
                _paths.Add([.. Enumerable.Range(0, child.ChildCount).Select(d => child.GetChild(d).SceneObject.GetComponent<UISprite>()!)]);
            }
            else if (o.Name == NextName)
            {
                _next = o;
                _nextScale = child.Find("Scale");
                _nextRing = _nextScale?.Find("Ring")?.SceneObject.GetComponent<UISprite>();
                _pointerDown = _nextScale?.Find("Pointer/Down")?.SceneObject;
                _pointerUp = _nextScale?.Find("Pointer/Up")?.SceneObject;
            }
        }
    }

    /// <summary>
    /// What the story point's state shows on the trail: open while the point is on the map, done once won (or while its
    /// win waits for a connection), else locked.
    /// </summary>
    public static StopState StateOf(MapPointState? state, bool winWaits = false) => state switch
    {
        _ when winWaits => StopState.Done,
        { Visibility: MapPointVisibility.Visible or MapPointVisibility.VisibleDeactive } => StopState.Open,
        StoryPointState { WinCount: > 0 } => StopState.Done,
        _ => StopState.Locked,
    };

    /// <summary>Draws every stop and step from the story points' states; returns the first open stop, or -1.</summary>
    public int Refresh()
    {
        Find();
        // A trail enabled before the map had its camera starts following the zoom at its first drawing.
        if (SceneObject.ActiveInHierarchy && !_zoom.Following) _zoom.Follow(UpdateScale);
        Transform? points = Transform.Parent;
        int firstOpen = -1;
        for (int i = 0; i < _stops.Count; i++)
        {
            Stop stop = _stops[i];
            WorldMapPoint? point = points?.Find(stop.PointName)?.SceneObject.GetComponent<WorldMapPoint>();
            stop.State = StateOf(point?.State, point is not null && StoryPointController.WinWaits(point.Info.Name));
            // A point whose win waits stays on the map in its played look, which carries its own done badge.
            stop.Done.SetActive(stop.State == StopState.Done && point is not { IsShown: true });
            stop.Locked.SetActive(stop.State == StopState.Locked);
            if (firstOpen < 0 && stop.State == StopState.Open) firstOpen = i;
        }
        for (int i = 0; i < _paths.Count && i + 1 < _stops.Count; i++)
        {
            Color color = _stops[i].State == StopState.Done ? TravelledColor : AheadColor;
            foreach (UISprite dot in _paths[i]) dot.Color = color;
        }
        return firstOpen;
    }

    /// <summary>Puts the next-point pointer on the stop of that index, or takes it away (-1).</summary>
    /// <summary>
    /// The rows (world units) the next point and its pointer cover together, the pointer at the far end of its bob:
    /// the point's marker (as the point views draw it) and the pointer beyond its caption; null while no pointer shows.
    /// </summary>
    public (float Min, float Max)? NextRows() => NextBox() is { } box ? (box.YMin, box.YMax) : null;

    /// <summary>
    /// The box (world units) the next point and its pointer cover together: the rows of <see cref="NextRows"/>, and
    /// the columns of the point's marker (the pointer is narrower); null while no pointer shows.
    /// </summary>
    public Rect? NextBox()
    {
        Find();
        if (_nextStop < 0 || _nextScale is null || _next is not { ActiveInHierarchy: true }) return null;
        float reach = _nextSide * (NextY + NextBob + NextSize / 2f), half = -_nextSide * (WorldMapLayout.PointSize / 2f + 8f);
        float side = WorldMapLayout.PointSize / 2f + 8f;
        Vector3 a = _nextScale.TransformPoint(new Vector3(-side, reach, 0f)), b = _nextScale.TransformPoint(new Vector3(side, half, 0f));
        // The point's own tap area, which the zoom does not scale.
        Vector3 c = _next.Transform.TransformPoint(new Vector3(-WorldMapLayout.PointSize / 2f, 0f, 0f));
        Vector3 d = _next.Transform.TransformPoint(new Vector3(WorldMapLayout.PointSize / 2f, 0f, 0f));
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        return Rect.MinMax(x0, MathF.Min(a.Y, b.Y), x1, MathF.Max(a.Y, b.Y));
    }

    public void ShowNext(int stop)
    {
        Find();
        _nextStop = stop >= 0 && stop < _stops.Count ? stop : -1;
        if (_next is null) return;
        _next.SetActive(_nextStop >= 0);
        if (_nextStop < 0) return;
        Vector3 at = _stops[_nextStop].Root.Transform.LocalPosition;
        _next.Transform.LocalPosition = at;
        // Over a point of the upper row, pointing down; under one of the lower row (or a lone point), pointing up.
        _nextSide = at.Y > 0 ? 1f : -1f;
        _pointerDown?.SetActive(_nextSide > 0);
        _pointerUp?.SetActive(_nextSide < 0);
        Animate();
    }

    protected override void OnEnable() => _zoom.Follow(UpdateScale);

    protected override void OnDisable() => _zoom.Stop(UpdateScale);

    /// <summary>The marks grow with the zoom as the point views do: zoom × 0.6 + 0.4.</summary>
    public void UpdateScale(float zoom)
    {
        Find();
        _scale = zoom * 0.6f + 0.4f;
        foreach (Stop stop in _stops) stop.Scale.LocalScale = new Vector3(_scale, _scale, 1f);
        if (_nextScale is not null) _nextScale.LocalScale = new Vector3(_scale, _scale, 1f);
    }

    protected override void Update()
    {
        if (_nextStop < 0) return;
        _phase = (_phase + Time.UnscaledDeltaTime) % (2f * MathF.PI);
        Animate();
    }

    // The pointer bobs over the point and the ring under it breathes, once a second or so.
    private void Animate()
    {
        if (_nextScale?.Find("Pointer") is { } pointer)
            pointer.LocalPosition = new Vector3(0, _nextSide * (NextY + NextBob * MathF.Sin(_phase * 4f)), 0);
        if (_nextRing is not null)
        {
            float grow = 1f + 0.08f * MathF.Sin(_phase * 4f);
            _nextRing.Transform.LocalScale = new Vector3(grow, grow, 1f);
            _nextRing.Alpha = 0.75f + 0.25f * MathF.Sin(_phase * 4f);
        }
    }

    /// <summary>
    /// Builds the trail of a zone under its points' object: a stop at each story point's place (of the zone's
    /// <paramref name="places"/>, the points in their order), the dotted steps between them and the next-point pointer.
    /// </summary>
    public static ZoneTrail Build(SceneObject points, IReadOnlyList<(string Name, MapPointType Type, Vector2 At)> places)
    {
        ArgumentNullException.ThrowIfNull(points);
        ArgumentNullException.ThrowIfNull(places);
        SceneObject o = points.AddChild(ObjectName);
        var trail = o.AddComponent<ZoneTrail>();
        // Plain loops over the places (no query over their tuples, whose code a first start would compile).
        var story = new List<(string Name, MapPointType Type, Vector2 At)>();
        for (int p = 0; p < places.Count; p++)
        {
            if (places[p].Type == MapPointType.Story) story.Add(places[p]);
        }
        // The steps first, so the marks draw over them where they meet.
        for (int i = 0; i + 1 < story.Count; i++)
        {
            SceneObject path = o.AddChild(PathPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Vector2 from = story[i].At, to = story[i + 1].At;
            float length = Vector2.Distance(from, to);
            int dots = (int)(length / DotStep);
            for (int d = 1; d < dots; d++)
            {
                Vector2 at = Vector2.Lerp(from, to, d / (float)dots);
                if (!ClearOfAll(at, places)) continue;
                WorldMapLayout.AddArt(path, "Dot" + d.ToString(System.Globalization.CultureInfo.InvariantCulture), WorldMapArtGenerator.Marker, DotSize, DotSize, 2, at.X, at.Y)
                    .Color = AheadColor;
            }
        }
        for (int k = 0; k < story.Count; k++)
        {
            var (name, _, at) = story[k];
            // The zone's last story point is its boss: its marks carry the skull as its point does.
            bool boss = k == story.Count - 1;
            SceneObject stop = o.AddChild(StopPrefix + name);
            stop.Transform.LocalPosition = new Vector3(at, 0);
            SceneObject scale = stop.AddChild("Scale");
            SceneObject done = scale.AddChild(DoneName);
            WorldMapLayout.AddArt(done, "Disc", WorldMapArtGenerator.Marker, DoneSize, DoneSize, 3).Color = DoneColor;
            UiTemplates.AddArtSprite(done, "Icon", StoryPointController.StoryIconSprite, WorldMapLayout.StoryIconSize - 6, WorldMapLayout.StoryIconSize - 6, 4)
                .Color = DoneIconColor;
            UiTemplates.AddArtSprite(done, "DoneBadge", WorldMapLayout.BadgeSprite("completed"), WorldMapLayout.PointBadgeSize, WorldMapLayout.PointBadgeSize, 6,
                -WorldMapLayout.PointBadgeOffset + 4, WorldMapLayout.PointBadgeOffset - 4);
            if (boss) AddBossBadge(done);
            done.SetActive(false);
            SceneObject locked = scale.AddChild(LockedName);
            WorldMapLayout.AddArt(locked, "Disc", WorldMapArtGenerator.Marker, LockedSize, LockedSize, 3).Color = LockedColor;
            UiTemplates.AddArtSprite(locked, "Lock", WorldMapLayout.BadgeSprite("locked"), LockedSize / 2, LockedSize / 2, 4);
            if (boss) AddBossBadge(locked);
            locked.SetActive(false);
        }
        SceneObject next = o.AddChild(NextName);
        SceneObject nextScale = next.AddChild("Scale");
        WorldMapLayout.AddArt(nextScale, "Ring", WorldMapArtGenerator.Glow, PointSizeOf + 40, PointSizeOf + 40, 2).Color = WorldMapLayout.OpenGlowColor;
        SceneObject pointer = nextScale.AddChild("Pointer");
        pointer.Transform.LocalPosition = new Vector3(0, NextY, 0);
        UiTemplates.AddArtSprite(pointer, "Down", IconTable.SpriteName(NextIcon), NextSize, NextSize, 7);
        UiTemplates.AddArtSprite(pointer, "Up", IconTable.SpriteName(NextUpIcon), NextSize, NextSize, 7).SceneObject.SetActive(false);
        next.SetActive(false);
        return trail;
    }

    private static void AddBossBadge(SceneObject mark) =>
        UiTemplates.AddArtSprite(mark, "Boss", WorldMapLayout.BadgeSprite("boss"), WorldMapLayout.PointBadgeSize, WorldMapLayout.PointBadgeSize, 6,
            WorldMapLayout.PointBadgeOffset - 4, WorldMapLayout.PointBadgeOffset - 4);

    // Whether a dot at that place keeps clear of every place's point.
    private static bool ClearOfAll(Vector2 dot, IReadOnlyList<(string Name, MapPointType Type, Vector2 At)> places)
    {
        for (int p = 0; p < places.Count; p++)
        {
            if (!Clear(dot, places[p].At)) return false;
        }
        return true;
    }

    // Whether a dot at that place keeps clear of the point at the other: of its marker, badges and caption.
    private static bool Clear(Vector2 dot, Vector2 point)
    {
        float dx = MathF.Abs(dot.X - point.X), dy = dot.Y - point.Y;
        if (dx * dx + dy * dy < DotClear * DotClear) return false;
        return dx >= CaptionClearX || dy >= 0 || dy <= -CaptionClearDown;
    }
}
