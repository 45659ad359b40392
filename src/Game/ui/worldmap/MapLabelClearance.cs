using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// A label of the map's land (a zone's name on its plate under the island, the level a closed zone still needs over it) that stays
/// clear of the HUD's widgets (<see cref="MapUiController.WidgetBoxes"/>: the bars, the badge, the corners, the right-hand column, the
/// help button) and uncut by the screen's edge: where the view brings it under one, or cuts it, it moves off its place by the least
/// step that clears them all and its land's points (which stay where they are), as far as its land still stands (its middle over the land's box), to a place wholly on the screen; where
/// no such step is, it is not drawn until the view leaves it room. Back in the open it is at its place again. A label a lesson lifts above its
/// tint (in another parent than its own) is left where the lesson holds it.
/// </summary>
public sealed class MapLabelClearance : Behaviour
{
    /// <summary>The room (pixels) a label keeps from a widget of the HUD and from the screen's edge.</summary>
    public const float Margin = 6f;

    /// <summary>What is measured: the name's plate, or the label itself.</summary>
    public UIWidget? _measured;

    /// <summary>The land the label belongs to, over which its middle stays.</summary>
    public UIWidget? _land;

    private Transform? _homeParent;
    private Vector3 _home;
    private float _shownAlpha = 1f;
    private bool _hidden;

    /// <summary>Adds the clearance to the label's object: <paramref name="measured"/> is what it keeps clear, <paramref name="land"/> its island.</summary>
    public static MapLabelClearance Add(SceneObject label, UIWidget measured, UIWidget? land)
    {
        ArgumentNullException.ThrowIfNull(label);
        var clearance = label.AddComponent<MapLabelClearance>();
        clearance._measured = measured;
        clearance._land = land;
        return clearance;
    }

    /// <summary>Whether the label is drawn where it stands now: false while no step clears it of the HUD.</summary>
    public bool Shown => !_hidden;

    protected override void LateUpdate()
    {
        if (_measured is null) return;
        Transform t = Transform;
        if (_homeParent is null)
        {
            _homeParent = t.Parent;
            _home = t.LocalPosition;
        }
        // Lifted by a lesson: it stands where the lesson holds it.
        if (!ReferenceEquals(t.Parent, _homeParent) || _homeParent is null) return;
        Vector3 at = _home;
        bool show = true;
        if (Ui.Get<MapUiController>() is { SceneObject.ActiveInHierarchy: true } hud && CameraOf(SceneObject.Layer) is { } camera
            && Drawn(_measured, camera) is { } now && now.Width > 0f && now.Height > 0f)
        {
            // Where it stands at its place: as drawn now, less the move it stands at.
            Vector3 homeOnScreen = camera.WorldToScreenPoint(_homeParent.TransformPoint(_home)), nowOnScreen = camera.WorldToScreenPoint(_homeParent.TransformPoint(t.LocalPosition));
            var moved = new Vector2(nowOnScreen.X - homeOnScreen.X, nowOnScreen.Y - homeOnScreen.Y);
            var home = new Rect(now.X - moved.X, now.Y - moved.Y, now.Width, now.Height);
            Rect? landBox = _land is { } land ? Drawn(land, camera) : null;
            var screen = new Vector2(Screen.Width, Screen.Height);
            Vector2? step = Step(home, HudBoxes(hud), landBox, screen);
            // Moved off its place, it keeps clear of its land's points too (their markers, levels and timers), which stay.
            if (step is { } first && first != Vector2.Zero) step = Step(home, [.. HudBoxes(hud), .. PointBoxes(camera)], landBox, screen);
            if (step is { } found)
            {
                Vector3 from = camera.ScreenToWorldPoint(homeOnScreen), to = camera.ScreenToWorldPoint(homeOnScreen + new Vector3(found, 0f));
                at = _home + _homeParent.InverseTransformVector(to - from) with { Z = 0f };
            }
            else show = false;
        }
        if (Vector3.DistanceSquared(t.LocalPosition, at) > 0.25f) t.LocalPosition = at;
        Show(show);
    }

    // The boxes on the screen of the widgets shown of the points of the label's land (under its parent's points; the trail
    // between them, drawn under them, aside).
    private List<Rect> PointBoxes(Camera camera)
    {
        var boxes = new List<Rect>();
        if (_homeParent?.Find(WorldMapZone.PointsName) is not { } points) return boxes;
        Transform? trail = points.FindChild(ZoneTrail.ObjectName);
        foreach (UIWidget widget in points.SceneObject.GetComponentsInChildren<UIWidget>())
        {
            if (!widget.SceneObject.ActiveInHierarchy || trail is not null && widget.Transform.IsChildOf(trail) || widget.Alpha <= 0f || widget is UILabel { ProcessedText.Length: 0 }) continue;
            if (Drawn(widget, camera) is { } box) boxes.Add(box);
        }
        return boxes;
    }

    // Hides or shows the label's widgets (its plate too) by their alpha, keeping the alpha it was shown at.
    private void Show(bool show)
    {
        if (show != _hidden) return;
        if (SceneObject.GetComponent<UIWidget>() is not { } own) return;
        if (!show) _shownAlpha = own.Alpha;
        own.Alpha = show ? _shownAlpha : 0f;
        _hidden = !show;
    }

    /// <summary>
    /// The least step (pixels) that moves a label's box <paramref name="home"/> (at its place, pixels from the screen's bottom left) off
    /// every box of <paramref name="hud"/> by <see cref="Margin"/>, its middle kept over <paramref name="land"/> (where one is given; its
    /// place itself is allowed) and the whole of it on the screen, <see cref="Margin"/> in from its edges (a label the screen's edge
    /// cuts slides in while its land still reaches so far); zero where it stands wholly on the screen touching no box at its place, or
    /// wholly off the screen, null where no step within those bounds clears it.
    /// </summary>
    public static Vector2? Step(Rect home, IReadOnlyList<Rect> hud, Rect? land, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(hud);
        // Its place itself, where it stands wholly on the screen touching none of the HUD, or wholly off the screen.
        var view = new Rect(0f, 0f, screen.X, screen.Y);
        if (!home.Overlaps(view)) return Vector2.Zero;
        bool whole = home.X >= 0f && home.Y >= 0f && home.XMax <= screen.X && home.YMax <= screen.Y;
        if (whole && !hud.Any(b => b.Overlaps(home))) return Vector2.Zero;
        // A label moved off its place stands wholly on the screen, the room kept from its edges: these strips reach as far off as any
        // move could take it.
        List<Rect> blocked = [.. hud.Select(b => Rect.MinMax(b.XMin - Margin, b.YMin - Margin, b.XMax + Margin, b.YMax + Margin))];
        float far = 2f * MathF.Max(screen.X, screen.Y) + home.Width + home.Height;
        blocked.Add(Rect.MinMax(-far, -far, Margin, screen.Y + far));
        blocked.Add(Rect.MinMax(screen.X - Margin, -far, screen.X + far, screen.Y + far));
        blocked.Add(Rect.MinMax(-far, -far, screen.X + far, Margin));
        blocked.Add(Rect.MinMax(-far, screen.Y - Margin, screen.X + far, screen.Y + far));
        // The moves its middle may make over its land, its place included.
        Vector2 c = home.Center, lo = Vector2.Zero, hi = Vector2.Zero;
        if (land is { } l)
        {
            lo = new Vector2(MathF.Min(0f, l.X - c.X), MathF.Min(0f, l.Y - c.Y));
            hi = new Vector2(MathF.Max(0f, l.XMax - c.X), MathF.Max(0f, l.YMax - c.Y));
        }
        // The view moving by -d is the label moving by d against the HUD and the edges, which move with the view.
        // (A view as large as any move, so that no step clears it by taking it off the screen.)
        Vector2? d = UIDraggableCameraWorldMap.ClearShift([(home, false)], Rect.MinMax(-4f * far, -4f * far, 4f * far, 4f * far), blocked, -hi, -lo);
        return d is { } shift ? -shift : null;
    }

    private static int _boxesFrame = -1;
    private static IReadOnlyList<Rect> _boxes = [];

    // The HUD's widget boxes of this frame, measured once for all the labels.
    private static IReadOnlyList<Rect> HudBoxes(MapUiController hud)
    {
        if (_boxesFrame != Time.FrameCount)
        {
            _boxes = hud.WidgetBoxes();
            _boxesFrame = Time.FrameCount;
        }
        return _boxes;
    }

    static MapLabelClearance() => World.RegisterStaticReset(() =>
    {
        _boxesFrame = -1;
        _boxes = [];
    });

    private static Rect? Drawn(UIWidget widget, Camera camera)
    {
        Transform t = widget.Transform;
        Bounds b = UITools.CalculateRelativeWidgetBounds(t, t);
        if (b.Size.X <= 0f || b.Size.Y <= 0f) return null;
        Vector3 p = camera.WorldToScreenPoint(t.TransformPoint(b.Min)), q = camera.WorldToScreenPoint(t.TransformPoint(b.Max));
        return Rect.MinMax(MathF.Min(p.X, q.X), MathF.Min(p.Y, q.Y), MathF.Max(p.X, q.X), MathF.Max(p.Y, q.Y));
    }

    private static Camera? CameraOf(int layer) =>
        UICamera.FindCameraForLayer(layer)?.Camera ?? Camera.AllCameras.LastOrDefault(c => c.Renders(layer)) ?? Ui.MainCamera;
}
