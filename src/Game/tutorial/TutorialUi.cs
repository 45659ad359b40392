using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The tutorial overlay: the tint with a hole around the focused element, the speech message,
/// the blocker, the pointing mark and the glow, and the registry of UI objects that carry a
/// tutorial id. It lifts objects above the tint for a while and puts them back, waits for clicks
/// on named elements and turns the back key into an exit question while a lesson holds the
/// tutorial lock. It holds no game state; lessons drive it, and it forgets everything when reset.
/// </summary>
public sealed class TutorialUi : UIController
{
    public const string MessageTemplate = "Common/TutorialMsg";
    public const string NoElementError = "No tutorial element with id {0}!";
    public const string DuplicateElementError = "Tutorial element with id {0} already exists!";
    public const string SequenceNotSupported = "Use UI.Get<TutorialUi>.Message";
    public const string NoFocusElementError = "No TutorialElement with Id:";
    public const string ZeroSizeError = "You are trying to focus disabled object, or you are doing some stupid shit. ElementId:";
    public const int GlowPanelDepth = 82;
    public const int ClonePanelDepth = 83;
    public const int TopClonePanelDepth = 89;

    public static readonly Color TintColor = new(0f, 0f, 0f, 0.7f);
    public static readonly Color BubbleColor = new(250 / 255f, 240 / 255f, 200 / 255f, 1f);
    public static readonly Color BubbleTextColor = new(40 / 255f, 30 / 255f, 20 / 255f, 1f);
    /// <summary>The generated picture of the captain who speaks the lessons' messages.</summary>
    public const string SpeakerPicture = SpriteGenerator.PortraitPrefix + "captain";
    public static readonly Color MarkColor = new(1f, 210 / 255f, 0f, 1f);
    public static readonly Color GlowColor = new(1f, 1f, 150 / 255f, 1f);

    /// <summary>The glow's generated picture: a glowing rim round a clear inside, tinted <see cref="GlowColor"/>.</summary>
    public const string GlowSprite = "tutorial_glow_frame";

    static TutorialUi() => World.RegisterStaticReset(() => TutorialElements.Clear());

    /// <summary>Every live element with an id, by its id (ordinal).</summary>
    public static readonly Dictionary<string, TutorialElement> TutorialElements = new(StringComparer.Ordinal);

    public TutorialTint? _tint;
    public UISprite? _fadePlane;
    public SceneObject? _clonePanel;
    public SceneObject? _topClonePanel;
    public SceneObject? _messageParent;
    private readonly Dictionary<SceneObject, WidgetMoveInfo> _moveToInfos = [];
    private Action? _centerColliderClick;
    private bool _msgInvertSwitcher;

    public TutorialMessage? Message { get; set; }

    public TutorialBlocker? Blocker { get; set; }

    public TutorialClickItMark? ClickItMark { get; set; }

    public TutorialGlow? Glow { get; set; }

    /// <summary>The id of the element that ended the last many-element wait.</summary>
    public string? LastClicked { get; set; }

    public TutorialTint? Tint => _tint;

    public bool TintShown => _tint is { } t && t.SceneObject.ActiveSelf;

    public bool MessageShown => Message is { } m && m.SceneObject.ActiveSelf;

    /// <summary>
    /// Whether the widget is one of the lesson's own (its message, mark, tint, glow), not of what it lifted above its tint: those
    /// stand in its clone panels, for a while, and are the screen's.
    /// </summary>
    public static bool IsLessonsOwn(TutorialUi overlay, Transform widget)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        ArgumentNullException.ThrowIfNull(widget);
        if (!IsWithin(widget, overlay.Transform)) return false;
        foreach (SceneObject? lifted in (ReadOnlySpan<SceneObject?>)[overlay._clonePanel, overlay._topClonePanel])
            if (lifted is not null && IsWithin(widget, lifted.Transform)) return false;
        return true;
    }

    /// <summary>
    /// The texts shown on the screen but the lesson's own (<see cref="IsLessonsOwn"/>; what it lifted is the screen's): each label
    /// enabled, seen and not empty, of a panel that shows, drawn by a UI camera. The scrolling world map's names are the ground its
    /// points stand on, not words a lesson's parts keep off, and are left out.
    /// </summary>
    public static IEnumerable<UILabel> ScreenTexts(TutorialUi? overlay)
    {
        Camera? map = Ui.Get<WorldmapUIController>()?.MapCamera;
        foreach (UIPanel panel in UIPanel.All)
        {
            if (!panel.IsActiveAndEnabled || panel.FinalAlpha <= 0.01f) continue;
            foreach (UIWidget widget in panel.Widgets)
            {
                if (widget is not UILabel label || !label.IsActiveAndEnabled || label.FinalAlpha <= 0.01f || label.ProcessedText.Trim().Length == 0
                    || overlay is not null && IsLessonsOwn(overlay, label.Transform)
                    || UICamera.FindCameraForLayer(label.SceneObject.Layer)?.Camera is not { } camera || ReferenceEquals(camera, map)) continue;
                yield return label;
            }
        }
    }

    /// <summary>Whether an object is lifted above the tint now.</summary>
    public bool IsLifted(SceneObject go) => _moveToInfos.ContainsKey(go);

    /// <summary>The objects lifted above the tint now, those that show.</summary>
    public IEnumerable<SceneObject> LiftedObjects() => _moveToInfos.Keys.Where(go => go.ActiveInHierarchy);

    /// <summary>Where a lifted object came from.</summary>
    public sealed class WidgetMoveInfo
    {
        public Transform? Parent;
        public Vector3 Position;
        public int Layer;
        public int PanelDepth = -1;
        public bool IsLocalPosition;
        public Vector3 LocalScale = Vector3.One;

        /// <summary>Its place among its parent's children, which a grid lays its cells out by.</summary>
        public int SiblingIndex;

        /// <summary>The object's place under its parent: it goes back there even when the parent moved or grew while it was lifted (the HUD's row grows in as the map shows).</summary>
        public Vector3 LocalPosition;

        /// <summary>The window the object was lifted out of (<see cref="HomeOf"/> of its parent), or null.</summary>
        public Transform? Home;

        /// <summary>The anchors the object's elements had to things outside it (the HUD's view), held while it is lifted.</summary>
        public List<(UIElement Element, (Transform? Target, float Relative, float Absolute)[] Edges)> Anchors = [];
    }

    // An element anchored to something outside the lifted object (a HUD button pinned to its camera's view) would follow
    // that anchor into the clone panel's space and be drawn elsewhere and at another size: while it is lifted it keeps
    // the place and size it has, its anchors held and given back when it returns.
    private static void HoldAnchors(SceneObject go, WidgetMoveInfo info)
    {
        foreach (UIElement element in go.GetComponentsInChildren<UIElement>(true))
        {
            UIAnchor[] edges = [element.LeftAnchor, element.BottomAnchor, element.RightAnchor, element.TopAnchor];
            if (!edges.Any(e => e.Target is { } target && !IsWithin(target, go.Transform))) continue;
            info.Anchors.Add((element, [.. edges.Select(e => (e.Target, e.Relative, e.Absolute))]));
            element.ResetAnchors();
        }
    }

    private static void GiveBackAnchors(WidgetMoveInfo info)
    {
        foreach (var (element, edges) in info.Anchors)
        {
            if (element.IsDestroyed) continue;
            UIAnchor[] anchors = [element.LeftAnchor, element.BottomAnchor, element.RightAnchor, element.TopAnchor];
            for (int i = 0; i < anchors.Length; i++) anchors[i].Set(edges[i].Target, edges[i].Relative, edges[i].Absolute);
            element.UpdateAnchors();
        }
        info.Anchors.Clear();
    }

    private static bool IsWithin(Transform t, Transform root)
    {
        for (Transform? p = t; p is not null; p = p.Parent) if (ReferenceEquals(p, root)) return true;
        return false;
    }

    // ----- the element registry -----

    /// <summary>Registers the element under the id; it replaces the entry of an element destroyed or going at the end of the frame, and a live one's is kept (an error).</summary>
    public static void RegisterTutorialElement(string id, TutorialElement element)
    {
        // An element whose object goes at the end of this frame (a view rebuilt in the frame its old
        // copy is destroyed) gives the id up to its successor; its own removal then leaves the entry.
        if (TutorialElements.TryGetValue(id, out TutorialElement? present) && IsLive(present) && !present.SceneObject.IsDestroyPending && !ReferenceEquals(present, element))
        {
            Log.Error(LogChannels.UI, DuplicateElementError, id);
            return;
        }
        TutorialElements[id] = element;
    }

    public static void RemoveTutorialElement(string id, bool removeComponent)
    {
        if (!TutorialElements.Remove(id, out TutorialElement? element)) return;
        if (removeComponent && IsLive(element)) SceneObject.DestroyImmediate(element);
    }

    /// <summary>Takes the id out of the registry only while it names this element; another element's entry under the id stays.</summary>
    public static void RemoveTutorialElement(string id, TutorialElement element)
    {
        if (TutorialElements.TryGetValue(id, out TutorialElement? present) && ReferenceEquals(present, element)) TutorialElements.Remove(id);
    }

    private static bool IsLive(TutorialElement? element) => element is { IsDestroyed: false };

    /// <summary>The live element registered under the id, or null.</summary>
    public static TutorialElement? FindTutorialElement(string elementId) =>
        TutorialElements.TryGetValue(elementId, out TutorialElement? element) && IsLive(element) ? element : null;

    public static TutorialElement? GetTutorialElement(string elementId)
    {
        if (FindTutorialElement(elementId) is { } element) return element;
        Log.Error(LogChannels.UI, NoElementError, elementId);
        return null;
    }

    public static IEnumerable<TutorialElement> GetTutorialElements(string subString) =>
        TutorialElements.Where(e => e.Key.Contains(subString, StringComparison.Ordinal)).Select(e => e.Value);

    /// <summary>The target's world position in the space of <paramref name="trans"/>'s parent, mapped across the cameras that draw them.</summary>
    public static Vector3 OverlayCoordinates(Transform trans, Transform target) => OverlayCoordinates(trans, target, target.Position);

    public static Vector3 OverlayCoordinates(Transform trans, Transform target, Vector3 position)
    {
        Vector3 world = ToCameraOf(trans.SceneObject.Layer, target.SceneObject.Layer, position);
        return trans.Parent is { } parent ? parent.InverseTransformPoint(world) : world;
    }

    // A world position of what the camera of one layer draws, as a world position of the camera of another.
    private static Vector3 ToCameraOf(int toLayer, int fromLayer, Vector3 position)
    {
        Camera? from = CameraFor(fromLayer);
        Camera? to = CameraFor(toLayer);
        if (from is null || to is null || ReferenceEquals(from, to)) return position;
        Vector3 viewport = from.WorldToViewportPoint(position);
        Vector3 world = to.ViewportToWorldPoint(viewport);
        return world with { Z = 0f };
    }

    // How much larger a length at that world position of what the camera of one layer draws is as a world length of the camera
    // of another, for the same length on the screen: a map point lifted from the map's camera onto the overlay's keeps its size
    // on the screen whatever the map's zoom. 1 for one camera.
    private static float ScaleToCameraOf(int toLayer, int fromLayer, Vector3 position)
    {
        Camera? from = CameraFor(fromLayer);
        Camera? to = CameraFor(toLayer);
        if (from is null || to is null || ReferenceEquals(from, to)) return 1f;
        Vector3 a = to.ViewportToWorldPoint(from.WorldToViewportPoint(position));
        Vector3 b = to.ViewportToWorldPoint(from.WorldToViewportPoint(position + Vector3.UnitY));
        float length = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        return length > 0f && float.IsFinite(length) ? length : 1f;
    }

    // The camera that draws the layer: its UI camera, else (a battle tile, a map object) the deepest scene camera that renders it.
    private static Camera? CameraFor(int layer)
    {
        if (UICamera.FindCameraForLayer(layer)?.Camera is { } ui) return ui;
        IReadOnlyList<Camera> cameras = Camera.AllCameras;
        for (int i = cameras.Count - 1; i >= 0; i--)
            if (cameras[i].Renders(layer)) return cameras[i];
        return null;
    }

    // ----- messages -----

    public void ShowMessage(string text, TMAlign align, bool showContinue) => ShowMessage(text, align, showContinue, []);

    /// <summary>
    /// Shows the message; <paramref name="speaksOf"/> are what its words speak of on the screen besides what the lesson lights
    /// (the chests a challenge offers, the cards to choose from, a battle object): the message and the mark stand clear of
    /// them, and the layout check reports either lying on them. They belong to this message: the next one names its own.
    /// </summary>
    public void ShowMessage(string text, TMAlign align, bool showContinue, IEnumerable<SceneObject?> speaksOf) => ShowMessage(text, align, showContinue, speaksOf, null);

    /// <summary>
    /// Shows the message whose text fills its "[?]" marks with <paramref name="args"/> (a number the screen shows, the card's level
    /// its words name); the key stays the message's (<see cref="MessageKey"/>).
    /// </summary>
    public void ShowMessage(string text, TMAlign align, bool showContinue, IEnumerable<SceneObject?> speaksOf, object?[]? args)
    {
        MessageKey = text;
        _subjects.Clear();
        foreach (SceneObject? subject in speaksOf)
            if (subject is not null && !_subjects.Contains(subject)) _subjects.Add(subject);
        Message?.Show(args is { Length: > 0 } ? TextManager.ParseAndFormat(text, args) : TextManager.GetText(text), align, _msgInvertSwitcher, showContinue);
        _msgInvertSwitcher = !_msgInvertSwitcher;
    }

    /// <summary>The text key of the message that shows now; empty while none does.</summary>
    public string MessageKey { get; private set; } = "";

    /// <summary>
    /// What the message's own pointer points at, where the lesson names one of the things it lifts or lights (the league change its
    /// words name among the outcomes lit): the pointer points at it alone, lying on none of the others. Dropped with the message.
    /// </summary>
    public SceneObject? MessageAim { get; set; }

    /// <summary>
    /// Whether the tint's square hole is fitted round everything the message speaks of (a list's rows, a window's cards): it shows
    /// them by itself, as a glow does, and the message brings no pointer of its own. Dropped when the tint changes.
    /// </summary>
    public bool HoleShowsWhole { get; set; }

    /// <summary>
    /// Whether what the lesson lifts above the tint is, all of it together, what the message speaks of (a full deck's towers, the
    /// closed lands the map shows): lit, it shows them by itself, and the message brings no pointer of its own, which from beside one
    /// of them would single that one out. Dropped with the message.
    /// </summary>
    public bool LiftedShowWhole { get; set; }

    /// <summary>Whether the glow frames <see cref="MessageAim"/> for the message, whose pointer found no room: it goes with the message.</summary>
    public bool AimFramed { get; set; }

    public void HideMessage()
    {
        MessageAim = null;
        LiftedShowWhole = false;
        if (AimFramed) Glow?.Hide(true);
        AimFramed = false;
        MessageKey = "";
        _keptClear.Clear();
        _keptClearWhereRoom.Clear();
        _subjects.Clear();
        _lit.Clear();
        Message?.Hide();
    }

    private readonly List<SceneObject> _lit = [];

    /// <summary>
    /// What the message that shows now, or next, points at on the screen ("here", "this tile"): the tint's hole or the objects
    /// lifted above it must show it, and the layout check reports one left in the dark. It stands clear of them too. They are
    /// dropped with the message.
    /// </summary>
    public void Lights(params IEnumerable<SceneObject?> shown)
    {
        foreach (SceneObject? go in shown)
            if (go is not null && !_lit.Contains(go)) _lit.Add(go);
    }

    /// <summary>What the message points at (<see cref="Lights"/>), those that show.</summary>
    public IEnumerable<SceneObject> LitSubjects => _lit.Where(s => SceneObject.Exists(s) && s.ActiveInHierarchy);

    /// <summary>Whether the object shows through the tint: lifted above it, inside a lifted one, or mostly inside the hole.</summary>
    public bool ShowsThroughTint(SceneObject go) => ShowsThroughTint(go, wholly: false);

    /// <summary>How far (pixels) an object wholly lit may reach past the hole's edge: the glyphs' margins and rounding.</summary>
    public const float HoleSlack = 4f;

    /// <summary>
    /// Whether the object shows through the tint: lifted above it, inside a lifted one, or inside the hole, its middle (or, with
    /// <paramref name="wholly"/>, all of it, a few pixels' slack given) inside.
    /// </summary>
    public bool ShowsThroughTint(SceneObject go, bool wholly)
    {
        foreach (SceneObject lifted in _moveToInfos.Keys)
            if (SceneObject.Exists(lifted) && IsWithin(go.Transform, lifted.Transform)) return true;
        if (_tint is not { } tint || HoleOnScreen() is not { } hole || DrawnOnScreen(go) is not { } at) return false;
        float rx = hole.Width / 2f, ry = hole.Height / 2f;
        if (rx <= 0f || ry <= 0f) return false;
        float cx = hole.X + rx, cy = hole.Y + ry;
        // The middle, or every corner, inside the hole: its box, or the ellipse a round hole's box holds.
        bool Inside(float x, float y)
        {
            float ox = x - cx, oy = y - cy, sx = rx + (wholly ? HoleSlack : 0f), sy = ry + (wholly ? HoleSlack : 0f);
            return tint.Type == TintType.Square ? MathF.Abs(ox) <= sx && MathF.Abs(oy) <= sy : ox * ox / (sx * sx) + oy * oy / (sy * sy) <= 1f;
        }
        return wholly
            ? Inside(at.X, at.Y) && Inside(at.XMax, at.Y) && Inside(at.X, at.YMax) && Inside(at.XMax, at.YMax)
            : Inside(at.X + at.Width / 2f, at.Y + at.Height / 2f);
    }

    /// <summary>The box of the tint's hole on the screen (pixels, y up) while it has one; null while the tint is filled or hidden.</summary>
    public Rect? HoleOnScreen()
    {
        if (_tint is not { SceneObject.ActiveInHierarchy: true, Type: not TintType.Filled } tint || tint.Transform.Parent is not { } space
            || UICamera.FindCameraForLayer(tint.SceneObject.Layer)?.Camera is not { } camera) return null;
        Vector3 centre = tint.Transform.LocalPosition with { Z = 0f }, half = new(tint.Width / 2f, tint.Height / 2f, 0f);
        Vector3 a = camera.WorldToScreenPoint(space.TransformPoint(centre - half)), b = camera.WorldToScreenPoint(space.TransformPoint(centre + half));
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>
    /// Whether the tint's round hole reaches more than <paramref name="reach"/> (units of the overlay) past what it shows on every
    /// side: what it is focused on and what the message lights or speaks of in it (a circle round a route's end, round towers). The
    /// lit circle shows where to look by itself; a pointer stopping at its rim would point at the empty ground between.
    /// </summary>
    public bool HoleFrames(float reach)
    {
        if (_tint is not { Type: TintType.Circle } tint || HoleFocus is not { } focus || HoleOnScreen() is not { } hole || tint.Transform.Parent is not { } space
            || UICamera.FindCameraForLayer(tint.SceneObject.Layer)?.Camera is not { } camera) return false;
        Rect? shown = DrawnOnScreen(focus);
        foreach (SceneObject thing in LitSubjects.Concat(Subjects))
        {
            if (DrawnOnScreen(thing) is not { } at || !ShowsThroughTint(thing, wholly: false)) continue;
            shown = shown is { } so ? Rect.MinMax(MathF.Min(so.X, at.X), MathF.Min(so.Y, at.Y), MathF.Max(so.XMax, at.XMax), MathF.Max(so.YMax, at.YMax)) : at;
        }
        if (shown is not { } inside) return false;
        float margin = MathF.Abs(camera.WorldToScreenPoint(space.TransformPoint(new Vector3(reach, 0f, 0f))).X - camera.WorldToScreenPoint(space.TransformPoint(Vector3.Zero)).X);
        return inside.X - hole.X > margin && hole.XMax - inside.XMax > margin && inside.Y - hole.Y > margin && hole.YMax - inside.YMax > margin;
    }

    /// <summary>
    /// The battle's HUD on the screen (pixels, y up) while a battle shows (its opening view too) with no window over it: the widgets
    /// of its top bar, its buttons (the top bar's, the next wave's, the spell hand's cards) and its counters' texts, each where it is
    /// drawn, those lifted above the tint left out (they are what the lesson speaks of); a backdrop as large as a quarter of the
    /// screen is none of them. A battle lesson's message keeps off them where it finds room: the HUD stays in sight round the
    /// lesson as it does in play.
    /// </summary>
    public List<(UIWidget Part, Rect At)> BattleHudParts()
    {
        var parts = new List<(UIWidget Part, Rect At)>();
        if (Core.SessionManager is null || Ui.Get<WindowController>() is { HasActiveWindows: true }
            || Ui.Get<SessionUiController>() is not { } battle) return parts;
        foreach (Component? hud in new Component?[] { battle.Indicators, battle.MagicDeck })
        {
            if (hud is not { SceneObject.ActiveInHierarchy: true }) continue;
            foreach (UIWidget widget in hud.SceneObject.GetComponentsInChildren<UIWidget>())
            {
                if (!widget.IsActiveAndEnabled || widget.FinalAlpha <= 0.01f || widget is UILabel label && label.ProcessedText.Trim().Length == 0
                    || Highlights(widget.Transform)) continue;
                if (DrawnOnScreen(widget.SceneObject) is { } at && at.Width * at.Height <= 0.25f * Screen.Width * Screen.Height) parts.Add((widget, at));
            }
        }
        return parts;
    }

    /// <summary>The boxes of <see cref="BattleHudParts"/> to keep off: what lies wholly within another part (a counter on the top bar, a card's picture in the spell hand) adds nothing.</summary>
    public List<Rect> BattleHud()
    {
        List<Rect> parts = [.. BattleHudParts().Select(p => p.At)];
        return [.. parts.Where((p, i) => !parts.Where((o, j) => j != i && (j < i || o != p)).Any(o => p.X >= o.X && p.Y >= o.Y && p.XMax <= o.XMax && p.YMax <= o.YMax))];
    }

    /// <summary>
    /// The player's towers on the battle's board (pixels, y up) while a battle shows in play (its HUD shown, no window over it), each where it is
    /// drawn, those the lesson lights (lifted, or their middle in the tint's hole) left out: they are what it speaks of. A battle lesson's
    /// message keeps off them as off the HUD where it finds room: a player keeps sight of the towers that hold the road.
    /// </summary>
    public List<Rect> BattleTowers()
    {
        var towers = new List<Rect>();
        // The board in play: its HUD shows (not behind the victory, say).
        if (Core.SessionManager?.EntityManager is not { } entities || Ui.Get<WindowController>() is { HasActiveWindows: true }
            || Ui.Get<SessionUiController>() is not { Indicators.SceneObject.ActiveInHierarchy: true }) return towers;
        foreach (Entity tower in entities.GetAllAliveTowers())
        {
            if (tower.View?.SceneObject is not { ActiveInHierarchy: true } view || Highlights(view.Transform) || ShowsThroughTint(view)) continue;
            if (DrawnOnScreen(view) is not { } at) continue;
            if (at.Width * at.Height <= 0.25f * Screen.Width * Screen.Height) towers.Add(at);
        }
        return towers;
    }

    /// <summary>
    /// The names of the shown area's lands on the world map (pixels, y up) while it shows with no window over it, each where it
    /// is drawn on the screen, those the lesson lights (lifted, or in the tint's hole) left out. A map lesson's message keeps off
    /// them as off a battle's HUD where it finds room: a player keeps reading which land is which.
    /// </summary>
    public List<Rect> MapLandNames()
    {
        var names = new List<Rect>();
        if (Ui.Get<WorldmapUIController>() is not { SceneObject.ActiveInHierarchy: true } map || Ui.Get<WindowController>() is { HasActiveWindows: true }) return names;
        Rect? hole = HoleOnScreen();
        foreach (WorldMapZone zone in map.Zones.Values)
        {
            if (!ReferenceEquals(zone.ParentArea, map.CurrentArea) || zone._nameObject is not { ActiveInHierarchy: true } name || Highlights(name.Transform)) continue;
            if (DrawnOnScreen(name) is not { } at || hole is { } h && h.Overlaps(at)) continue;
            if (at.XMax > 0f && at.YMax > 0f && at.X < Screen.Width && at.Y < Screen.Height) names.Add(at);
        }
        return names;
    }

    /// <summary>
    /// The map HUD's widgets (<see cref="MapUiController.WidgetBoxes"/>: its bars, badge, corners and the right-hand column's
    /// buttons) while the world map shows with no window over it, those round what the lesson lights (a bar holding a lifted
    /// button, one the tint's hole shows) left out. A map lesson's message keeps off them as off a battle's HUD where it finds room.
    /// </summary>
    public List<Rect> MapHud()
    {
        if (Ui.Get<WorldmapUIController>() is not { SceneObject.ActiveInHierarchy: true } || Ui.Get<WindowController>() is { HasActiveWindows: true }
            || Ui.Get<MapUiController>() is not { SceneObject.ActiveInHierarchy: true } hud) return [];
        List<Rect> lit = [.. LiftedObjects().Select(DrawnOnScreen).OfType<Rect>()];
        if (HoleOnScreen() is { } hole) lit.Add(hole);
        return [.. hud.WidgetBoxes().Where(b => !lit.Exists(b.Overlaps))];
    }

    /// <summary>
    /// The controls a player finds each open window by (<see cref="LayoutCheck.WindowControls"/>: its title, its close or back button,
    /// its tabs; pixels, y up), those the lesson lifts above its tint left out (they are what it speaks
    /// of). A lesson's message keeps off them as off a battle's HUD where it finds room: it hides neither what the window is, nor the
    /// way out of it, nor a tab.
    /// </summary>
    public List<Rect> WindowControls()
    {
        // Looked for only while a window or a dialog shows: the message asks every frame it shows.
        bool open = Ui.Get<WindowController>() is { } windows && Enumerable.Range(0, windows.Transform.ChildCount).Any(i => windows.Transform.GetChild(i).SceneObject.ActiveInHierarchy)
            || Ui.Get<ModalController>() is { HasActiveDialogs: true };
        return open ? [.. LayoutCheck.WindowControls().Where(c => !IsLessonsOwn(this, c.Widget.Transform) && !Highlights(c.Widget.Transform)).Select(c => c.At)] : [];
    }

    private readonly List<SceneObject> _keptClearWhereRoom = [];

    /// <summary>
    /// Keeps the message that shows next, or shows now, clear of the object where the screen leaves room for it (the rows of a list
    /// over those the lesson lights): it stands on them before it stands on the HUD or a window's title, close button or tabs, but
    /// not before it stands on what it speaks of. Dropped with the message.
    /// </summary>
    public void KeepMessageClearWhereRoom(SceneObject go)
    {
        if (!_keptClearWhereRoom.Contains(go)) _keptClearWhereRoom.Add(go);
    }

    /// <summary>What <see cref="KeepMessageClearWhereRoom"/> named, on the screen (pixels, y up), those that show.</summary>
    public IEnumerable<Rect> ClearWhereRoomTargets()
    {
        foreach (SceneObject go in _keptClearWhereRoom)
            if (SceneObject.Exists(go) && go.ActiveInHierarchy && DrawnOnScreen(go) is { } at) yield return at;
    }

    private readonly List<SceneObject> _keptClear = [];
    private readonly List<SceneObject> _subjects = [];
    private readonly List<TutorialElement> _waitedFor = [];

    /// <summary>
    /// What the message shown now speaks of besides what the lesson lights (<see cref="ShowMessage(string, TMAlign, bool, IEnumerable{SceneObject})"/>),
    /// those that show.
    /// </summary>
    public IEnumerable<SceneObject> Subjects => _subjects.Where(s => SceneObject.Exists(s) && s.ActiveInHierarchy);

    /// <summary>
    /// Everything the lesson's message and mark must leave uncovered without pointing at it: what the message speaks of, the
    /// controls the step waits for and what the lesson asked to keep clear, those that show.
    /// </summary>
    public IEnumerable<SceneObject> ClearOfObjects() =>
        Subjects.Concat(LitSubjects).Concat(_waitedFor.Where(IsLive).Select(e => e.SceneObject)).Concat(_keptClear)
            .Where(go => SceneObject.Exists(go) && go.ActiveInHierarchy).Distinct();

    /// <summary>
    /// How many times the lessons have asked the player for a tap in this run (a tap on the message, on an element, in the
    /// tint's hole): the number of the prompt waiting now, or of the last one.
    /// </summary>
    public int Prompt { get; private set; }

    /// <summary>Whether the lesson waits for a tap on its message now.</summary>
    public bool WaitsForMessage => _waitsForMessage && MessageShown;

    /// <summary>Whether the lesson waits for a tap in the tint's hole now.</summary>
    public bool WaitsForHole => _centerColliderClick is not null && TintShown;

    private bool _waitsForMessage;

    /// <summary>The elements a step waits for a tap or press on now (the message's own tap area left out).</summary>
    public IReadOnlyList<TutorialElement> WaitedFor => _waitedFor;

    /// <summary>
    /// Keeps the message that shows next, or shows now, clear of the object as well (a control the lesson's next step
    /// asks for, say), until the message is hidden; unlike a lifted object it is no target the message points at.
    /// </summary>
    public void KeepMessageClearOf(SceneObject go)
    {
        if (!_keptClear.Contains(go)) _keptClear.Add(go);
    }

    public void KeepMessageClearOf(string elementId)
    {
        if (GetTutorialElement(elementId) is { } element) KeepMessageClearOf(element.SceneObject);
    }

    /// <summary>
    /// What a message must stand clear of without pointing at it, on the screen (pixels, y up): what it speaks of, the controls
    /// the step waits for (a tap on them must never land on the message) and what the lesson asked to keep clear.
    /// </summary>
    public IEnumerable<Rect> ClearOfTargets()
    {
        foreach (SceneObject go in ClearOfObjects())
            if (DrawnOnScreen(go) is { } at) yield return at;
    }

    // A wait's elements are known to the message while the wait runs (the message's own tap area is none of them).
    private void BeginWait(IEnumerable<TutorialElement> elements)
    {
        Prompt++;
        _waitedFor.Clear();
        _waitsForMessage = false;
        foreach (TutorialElement element in elements)
        {
            if (element.Id == TutorialMessage.ClickArea) _waitsForMessage = true;
            else _waitedFor.Add(element);
        }
    }

    private void EndWait(IEnumerable<TutorialElement> elements)
    {
        _waitedFor.RemoveAll(elements.Contains);
        if (elements.Any(e => e.Id == TutorialMessage.ClickArea)) _waitsForMessage = false;
    }

    /// <summary>What a message must not cover, as world-space corners: the tint's hole while it focuses, and the lifted objects.</summary>
    public IEnumerable<(Vector3 Min, Vector3 Max)> FocusTargets()
    {
        if (_tint is { SceneObject.ActiveInHierarchy: true } tint && tint.Type != TintType.Filled && tint.Transform.Parent is { } space)
        {
            Vector3 centre = tint.Transform.LocalPosition with { Z = 0f }, half = new(tint.Width / 2f, tint.Height / 2f, 0f);
            yield return (space.TransformPoint(centre - half), space.TransformPoint(centre + half));
        }
        foreach (SceneObject go in _moveToInfos.Keys)
        {
            if (!go.ActiveInHierarchy) continue;
            Transform parent = go.Transform.Parent ?? go.Transform;
            Bounds bounds = UITools.CalculateRelativeWidgetBounds(parent, go.Transform);
            if (bounds.Size.X > 0f && bounds.Size.Y > 0f) yield return (parent.TransformPoint(bounds.Min), parent.TransformPoint(bounds.Max));
        }
    }

    /// <summary>
    /// What the tint's hole is focused on now (the element of <see cref="FocusTintOn(string, float, float, TintType, TintAnimMode, float)"/>,
    /// the object of <see cref="OverlayTint"/>); null while the tint is filled or hidden.
    /// </summary>
    public SceneObject? HoleFocus => _tint is { SceneObject.ActiveInHierarchy: true, Type: not TintType.Filled } && _holeFocus is { } f && SceneObject.Exists(f) ? f : null;

    private SceneObject? _holeFocus;

    /// <summary>
    /// Whether the tint lies over the object by design: the object is lifted above the tint (or stands inside a lifted
    /// one), or is what the hole is focused on. The tint's hole and strips take the taps around what the lesson shows,
    /// so their overlap with such an object is meant.
    /// </summary>
    public bool Highlights(Transform control)
    {
        foreach (SceneObject go in _moveToInfos.Keys)
            if (SceneObject.Exists(go) && IsWithin(control, go.Transform)) return true;
        return HoleFocus is { } focus && IsWithin(control, focus.Transform);
    }

    /// <summary>
    /// The objects the message speaks of now: the lifted objects that show and what the hole is focused on; the message stands
    /// beside them and never over them.
    /// </summary>
    public IEnumerable<SceneObject> MessageTargets()
    {
        foreach (SceneObject go in _moveToInfos.Keys)
            if (go.ActiveInHierarchy) yield return go;
        if (HoleFocus is { } focus && !_moveToInfos.ContainsKey(focus)) yield return focus;
    }

    /// <summary>
    /// The windows the lifted objects and the hole's focus came from (a pop-up round its attack button), on the screen (pixels,
    /// y up): the message keeps off them where it finds room elsewhere, so that it hides none of their words.
    /// </summary>
    public IEnumerable<Rect> ContextTargets()
    {
        foreach (WidgetMoveInfo info in _moveToInfos.Values)
            if (info.Home is { } home && IsWindow(home) && DrawnOnScreen(home.SceneObject) is { } at) yield return at;
        if (HoleFocus is not null && _holeHome is { } hole && IsWindow(hole) && DrawnOnScreen(hole.SceneObject) is { } c) yield return c;
    }

    // A window shown: widgets a UI camera draws, not the battle's board (meshes) nor the world map's own ground (an island's
    // points, drawn by the scrolling map's camera), which hold no window's words.
    private static bool IsWindow(Transform home) =>
        SceneObject.Exists(home.SceneObject) && home.SceneObject.ActiveInHierarchy
        && UICamera.FindCameraForLayer(home.SceneObject.Layer)?.Camera is { } camera
        && !(Ui.Get<WorldmapUIController>()?.MapCamera is { } map && ReferenceEquals(camera, map));

    private Transform? _holeHome;

    /// <summary>The window the object stands in, or was lifted out of while it is lifted (<see cref="HomeOf"/>).</summary>
    public Transform? HomeFor(SceneObject target) =>
        _moveToInfos.TryGetValue(target, out WidgetMoveInfo? info) ? info.Home : HomeOf(target.Transform.Parent);

    private static (Vector3 Min, Vector3 Max)? Corners(Transform t)
    {
        if (!SceneObject.Exists(t.SceneObject) || !t.SceneObject.ActiveInHierarchy) return null;
        Bounds b = UITools.CalculateRelativeWidgetBounds(t, t);
        return b.Size.X > 0f && b.Size.Y > 0f ? (t.TransformPoint(b.Min), t.TransformPoint(b.Max)) : null;
    }

    /// <summary>
    /// The window an object stands in: the outermost of the object and its parents, from <paramref name="from"/> up, whose widgets
    /// cover at most half the screen (a pop-up, a panel, a ring of cards); null when even <paramref name="from"/> covers more.
    /// </summary>
    public static Transform? HomeOf(Transform? from)
    {
        Transform? home = null;
        float half = 0.5f * Screen.Width * Screen.Height;
        for (Transform? t = from; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Camera>() is not null) break;
            if (DrawnOnScreen(t.SceneObject) is not { } at) continue;
            if (at.Width * at.Height > half) break;
            home = t;
        }
        return home;
    }

    /// <summary>
    /// Where the object is drawn on the screen (pixels, y up): its widgets through the camera that draws them, else its meshes
    /// through the scene camera that renders them (a battle tile, a tower); null when it draws nothing.
    /// </summary>
    public static Rect? DrawnOnScreen(SceneObject target)
    {
        if (UICamera.FindCameraForLayer(target.Layer)?.Camera is { } ui)
        {
            Bounds b = UITools.CalculateRelativeWidgetBounds(target.Transform, target.Transform);
            if (b.Size.X <= 0f || b.Size.Y <= 0f) return null;
            Vector3 p = ui.WorldToScreenPoint(target.Transform.TransformPoint(b.Min)), q = ui.WorldToScreenPoint(target.Transform.TransformPoint(b.Max));
            return Rect.MinMax(MathF.Min(p.X, q.X), MathF.Min(p.Y, q.Y), MathF.Max(p.X, q.X), MathF.Max(p.Y, q.Y));
        }
        return MeshesOnScreen(target) ?? GroundOnScreen(target);
    }

    /// <summary>
    /// Where a battle tile that draws no mesh of its own (a tile of the creeps' road) lies on the screen: its square of ground, as
    /// wide as the step to its nearest neighbour, through the camera that renders the board; null for anything else.
    /// </summary>
    public static Rect? GroundOnScreen(SceneObject target)
    {
        if (target.GetComponent<TileView>() is not { Node: { Neighbors: { Length: > 0 } neighbours } node } || CameraFor(target.Layer) is not { } camera) return null;
        float step = neighbours.Min(n => Vector3.Distance(n.CenterPosition with { Y = 0f }, node.CenterPosition with { Y = 0f }));
        if (step <= 0f) return null;
        Vector3 c = node.CenterPosition;
        float h = step * 0.5f, minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (Vector3 corner in new[] { c + new Vector3(-h, 0f, -h), c + new Vector3(h, 0f, -h), c + new Vector3(-h, 0f, h), c + new Vector3(h, 0f, h) })
        {
            Vector3 s = camera.WorldToScreenPoint(corner);
            if (s.Z <= 0f) return null;
            minX = MathF.Min(minX, s.X);
            minY = MathF.Min(minY, s.Y);
            maxX = MathF.Max(maxX, s.X);
            maxY = MathF.Max(maxY, s.Y);
        }
        return Rect.MinMax(minX, minY, maxX, maxY);
    }

    /// <summary>Where the object's meshes are drawn on the screen (pixels, y up), through the scene cameras that render them; null without any.</summary>
    public static Rect? MeshesOnScreen(SceneObject target)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (Renderer renderer in target.GetComponentsInChildren<Renderer>())
        {
            // A skinned model drawn in a batch with others of its kind (the creeps) has its own renderer off: it is drawn all the same.
            bool batched = renderer is SkinnedMeshRenderer { Enabled: false } && renderer.SceneObject.ActiveInHierarchy
                && renderer.SceneObject.GetComponentInParent<SkinnedBatcherComponent>() is { IsBatching: true, IsHidden: false } batch && ReferenceEquals(batch.OriginalSmr, renderer);
            if (!renderer.IsActiveAndEnabled && !batched || CameraFor(renderer.SceneObject.Layer) is not { } camera) continue;
            // A mesh's world box, or a skinned model's as its bones last bent it (its mesh is built in world space), a batched
            // one's as its bones bend it now.
            Bounds b;
            if (renderer is MeshRenderer { Mesh: not null } mesh) b = mesh.Bounds;
            else if (batched && renderer is SkinnedMeshRenderer own && BentNow(own) is { } bent) b = bent;
            else if (renderer is SkinnedMeshRenderer { BakedMesh.VertexCount: > 0 } skinned) b = skinned.BakedMesh.Bounds;
            else continue;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                Vector3 s = camera.WorldToScreenPoint(corner);
                minX = MathF.Min(minX, s.X);
                minY = MathF.Min(minY, s.Y);
                maxX = MathF.Max(maxX, s.X);
                maxY = MathF.Max(maxY, s.Y);
            }
        }
        return minX < maxX && minY < maxY ? Rect.MinMax(minX, minY, maxX, maxY) : null;
    }

    private static readonly Mesh BentScratch = new() { Name = "measured" };

    // The world box of a skinned model as its bones bend it now, or null for one without a mesh.
    private static Bounds? BentNow(SkinnedMeshRenderer skinned)
    {
        skinned.BakeMesh(BentScratch);
        if (BentScratch.VertexCount == 0) return null;
        BentScratch.RecalculateBounds();
        return BentScratch.Bounds;
    }

    /// <summary>
    /// The lesson's own parts that show and what each must leave uncovered: the message's speaker, bubble, tail and pointer stand
    /// off <see cref="MessageTargets"/> (and off the hole) and off <see cref="ClearOfObjects"/> (what its words speak of, the
    /// controls the step waits for); the pointing mark off the object it points at and off those others.
    /// </summary>
    public IEnumerable<(UIWidget Part, IReadOnlyList<SceneObject> Targets)> PointingParts()
    {
        List<SceneObject> clearOf = [.. ClearOfObjects()];
        if (Message is { } message && MessageShown && message._elementsRoot is { } root)
        {
            var targets = MessageTargets().ToList();
            if (_tint is { } tint && HoleFocus is not null && tint._hole is { } hole) targets.Add(hole.SceneObject);
            targets.AddRange(clearOf.Where(c => !targets.Contains(c)));
            foreach (UIWidget part in root.GetComponentsInChildren<UISprite>())
                if (part.IsActiveAndEnabled) yield return (part, targets);
            if (message._pointer is { ActiveSelf: true } pointer)
                foreach (UIWidget part in pointer.GetComponentsInChildren<UISprite>()) yield return (part, targets);
        }
        if (ClickItMark is { Visible: true, Target: { } marked } mark && SceneObject.Exists(marked) && marked.ActiveInHierarchy)
        {
            // Not the windows round what it points at: it stands on their ground beside its target.
            List<SceneObject> target = [marked, .. clearOf.Where(c => !IsGroundOf(c, marked))];
            foreach (UIWidget part in mark.SceneObject.GetComponentsInChildren<UISprite>()) yield return (part, target);
        }
    }

    /// <summary>
    /// Whether <paramref name="ground"/> is what <paramref name="target"/> stands on, not the target itself: the target is inside
    /// it, or drawn wholly within its place on the screen (a row round its button; not a battle object's place, which a button
    /// over it only stands before). A mark pointing at the target stands on its ground's edge by need; it keeps off the ground's
    /// words all the same.
    /// </summary>
    public static bool IsGroundOf(SceneObject ground, SceneObject target)
    {
        if (ReferenceEquals(ground, target)) return false;
        if (IsWithin(target.Transform, ground.Transform)) return true;
        // A battle object (a tower under the ring's button) is no ground: the button stands over it, not on it.
        if (UICamera.FindCameraForLayer(ground.Layer) is null) return false;
        const float slack = 2f;
        return DrawnOnScreen(ground) is { } g && DrawnOnScreen(target) is { } t
            && t.X >= g.X - slack && t.Y >= g.Y - slack && t.XMax <= g.XMax + slack && t.YMax <= g.YMax + slack;
    }

    /// <summary>Shows the message over the blocker and waits for a tap on it; then hides both.</summary>
    public IEnumerator ShowMsgAndWaitClick(string text, TMAlign align, bool showContinue, Func<bool>? stopPredicate = null, IEnumerable<SceneObject?>? speaksOf = null,
        object?[]? args = null)
    {
        Blocker?.Enable();
        ShowMessage(text, align, showContinue, speaksOf ?? [], args);
        yield return WaitForClickOn(TutorialMessage.ClickArea, stopPredicate);
        HideMessage();
        Blocker?.Disable();
    }

    public void ShowSequenceWithTint(object sequence) => throw new NotSupportedException(SequenceNotSupported);

    // ----- the tint -----

    public void ShowFilledTint()
    {
        HoleShowsWhole = false;
        if (_tint == null) return;
        _tint.SceneObject.SetActive(true);
        _tint.SetupCollidersSolid();
    }

    /// <summary>Hides the tint; the lesson's messages are over, so the next lesson's first message takes the usual side again.</summary>
    public void HideTint()
    {
        HoleShowsWhole = false;
        _tint?.SceneObject.SetActive(false);
        _msgInvertSwitcher = false;
    }

    /// <summary>Focuses the tint's hole on a registered element, sized by its widgets times the multipliers.</summary>
    public IEnumerator FocusTintOn(string elementId, float sizeX, float sizeY, TintType type, TintAnimMode mode, float time)
    {
        if (_tint == null) yield break;
        // A focus with nothing to show stops the step, as a wait on a missing element does.
        if (FindTutorialElement(elementId) is not { } element) throw new TutorialStepStoppedException(NoFocusElementError + elementId);
        Transform space = _tint.Transform.Parent ?? _tint.Transform;
        Bounds bounds = UITools.CalculateRelativeWidgetBounds(space, element.SceneObject.Transform);
        if (bounds.Size.X <= 0f || bounds.Size.Y <= 0f) throw new TutorialStepStoppedException(ZeroSizeError + elementId);
        _tint.Width = 100;
        _tint.Height = 100;
        _tint.Type = type;
        _tint.SceneObject.SetActive(true);
        FocusHole(element.SceneObject);
        HoldInput();
        var scale = new Vector3(bounds.Size.X * sizeX / 100f, bounds.Size.Y * sizeY / 100f, 0f);
        yield return FinishFocus(mode, new Vector3(bounds.Center.X, bounds.Center.Y, 0f), scale, time);
    }

    public IEnumerator FocusTintOn(string elementId, TintType type, TintAnimMode mode, float size, float time)
    {
        yield return FocusTintOn(elementId, size, size, type, mode, time);
    }

    /// <summary>Focuses the tint's hole on any object, also one another camera draws; the sizes are the hole's own.</summary>
    public IEnumerator OverlayTint(SceneObject target, float sizeX, float sizeY, float offsetX, float offsetY, TintType type, TintAnimMode mode, float time)
    {
        if (_tint == null) yield break;
        _tint.Width = 100;
        _tint.Height = 100;
        _tint.Type = type;
        _tint.SceneObject.SetActive(true);
        FocusHole(target);
        HoldInput();
        Vector3 world = ToCameraOf(_tint.SceneObject.Layer, target.Layer, target.Transform.Position);
        Vector3 local = _tint.Transform.Parent is { } parent ? parent.InverseTransformPoint(world) : world;
        yield return FinishFocus(mode, local with { Z = 0f } + new Vector3(offsetX, offsetY, 0f), new Vector3(sizeX / 100f, sizeY / 100f, 0f), time);
    }

    private void FocusHole(SceneObject target)
    {
        HoleShowsWhole = false;
        _holeFocus = target;
        _holeHome = HomeOf(target.Transform.Parent);
    }

    private IEnumerator FinishFocus(TintAnimMode mode, Vector3 position, Vector3 scale, float time)
    {
        try
        {
            StartTween(mode, position, scale, time);
            if (mode != TintAnimMode.Instant) yield return new WaitForRealSeconds(time);
        }
        finally
        {
            // Also when the focus is broken off: the overlay never keeps the lock it took.
            ReleaseInput();
        }
        _tint?.SetupColliders(_centerColliderClick is not null);
        if (_tint?._colliderCenter?.SceneObject.GetComponent<TintCenterClick>() is { } center) center.Click = OnCenterColliderClick;
    }

    /// <summary>
    /// Moves the hole: the tint's size stands for its scale (the overlay sizes it 100 by 100 before
    /// a focus), so a scale of s is a hole of 100 s units.
    /// </summary>
    public void StartTween(TintAnimMode mode, Vector3 targetPosition, Vector3 targetScale, float time)
    {
        if (_tint == null) return;
        var toSize = new Vector2(Math.Max(1f, 100f * targetScale.X), Math.Max(1f, 100f * targetScale.Y));
        Vector3 fromPosition = _tint.Transform.LocalPosition;
        var fromSize = new Vector2(_tint.Width, _tint.Height);
        switch (mode)
        {
            case TintAnimMode.FromAlpha:
                return;
            case TintAnimMode.Instant:
                Place(targetPosition, toSize);
                return;
            case TintAnimMode.ScaleDown:
                fromPosition = targetPosition;
                fromSize = new Vector2(100f * 100f);
                break;
            case TintAnimMode.ScaleUp:
                fromPosition = targetPosition;
                fromSize = new Vector2(10f);
                break;
        }
        if (time <= 0f)
        {
            Place(targetPosition, toSize);
            return;
        }
        StartRoutine(TweenTint(fromPosition, targetPosition, fromSize, toSize, time));
    }

    private IEnumerator TweenTint(Vector3 fromPosition, Vector3 toPosition, Vector2 fromSize, Vector2 toSize, float time)
    {
        float elapsed = 0f;
        while (elapsed < time)
        {
            float t = Math.Clamp(elapsed / time, 0f, 1f);
            Place(Vector3.Lerp(fromPosition, toPosition, t), Vector2.Lerp(fromSize, toSize, t));
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        Place(toPosition, toSize);
    }

    private void Place(Vector3 position, Vector2 size)
    {
        if (_tint == null) return;
        _tint.Transform.LocalPosition = position;
        _tint.Width = (int)MathF.Round(size.X);
        _tint.Height = (int)MathF.Round(size.Y);
    }

    public void SetupTintCenterClick(Action click)
    {
        Prompt++;
        _centerColliderClick = click;
    }

    /// <summary>Whether the overlay holds the UI's input lock now (a focus or a fade under way).</summary>
    public bool HoldsInputLock => _holdsInput;

    private bool _holdsInput;

    private void HoldInput()
    {
        Ui.LockInput();
        _holdsInput = true;
    }

    private void ReleaseInput()
    {
        if (!_holdsInput) return;
        _holdsInput = false;
        Ui.UnLockInput();
    }

    public void OnCenterColliderClick()
    {
        Action? click = _centerColliderClick;
        _centerColliderClick = null;
        click?.Invoke();
    }

    // ----- lifting objects above the tint -----

    public void BringToFront(string tutorialElement, bool top, bool saveLocalPosition)
    {
        if (GetTutorialElement(tutorialElement) is { } element) BringToFront(element.SceneObject, top, saveLocalPosition);
    }

    /// <summary>Moves the object onto a clone panel above the tint, where it keeps its place on the screen.</summary>
    public void BringToFront(SceneObject go, bool top, bool saveLocalPosition)
    {
        if (_moveToInfos.ContainsKey(go)) return;
        SceneObject? panelObj = top ? _topClonePanel : _clonePanel;
        if (panelObj == null) return;
        var info = new WidgetMoveInfo
        {
            Parent = go.Transform.Parent,
            Position = saveLocalPosition ? go.Transform.LocalPosition : go.Transform.Position,
            Layer = go.Layer,
            IsLocalPosition = saveLocalPosition,
        };
        UIPanel? panel = go.GetComponent<UIPanel>();
        if (panel != null) info.PanelDepth = panel.Depth;
        info.LocalScale = go.Transform.LocalScale;
        info.LocalPosition = go.Transform.LocalPosition;
        info.SiblingIndex = go.Transform.GetSiblingIndex();
        info.Home = HomeOf(go.Transform.Parent);
        HoldAnchors(go, info);
        _moveToInfos[go] = info;
        Vector3 world = ToCameraOf(panelObj.Layer, go.Layer, go.Transform.Position);
        // The object keeps its size on the screen: a cell of a scaled grid is as small above the tint as in the grid, a map point
        // as large above it as the map's zoom draws it.
        Vector3 lossy = go.Transform.LossyScale * ScaleToCameraOf(panelObj.Layer, go.Layer, go.Transform.Position);
        Vector3 panelScale = panelObj.Transform.LossyScale;
        go.Transform.SetParent(panelObj.Transform, false);
        go.SetLayerRecursively(panelObj.Layer);
        go.Transform.Position = world;
        if (panelScale.X != 0f && panelScale.Y != 0f && panelScale.Z != 0f) go.Transform.LocalScale = lossy / panelScale;
        if (panel != null) panel.Depth = top ? TopClonePanelDepth : ClonePanelDepth;
        UITools.MarkParentAsChanged(go);
    }

    public void RestoreDepth(string tutorialElement)
    {
        if (GetTutorialElement(tutorialElement) is { } element) RestoreDepth(element.SceneObject);
    }

    /// <summary>Puts a lifted object back under its parent, on its layer and at its place; others are left alone.</summary>
    public void RestoreDepth(SceneObject go)
    {
        if (!_moveToInfos.Remove(go, out WidgetMoveInfo? info)) return;
        Restore(go, info);
    }

    private static void Restore(SceneObject go, WidgetMoveInfo info)
    {
        go.Transform.SetParent(info.Parent, false);
        // Back among its siblings where it stood: a grid (a preview's enemy cells) keeps its cells' order.
        if (info.Parent is not null) go.Transform.SetSiblingIndex(info.SiblingIndex);
        go.Transform.LocalScale = info.LocalScale;
        go.SetLayerRecursively(info.Layer);
        // Back under its parent it takes its own place there: the world place a parent still growing in gave it when it was lifted is short of that.
        go.Transform.LocalPosition = info.IsLocalPosition ? info.Position : info.LocalPosition;
        if (go.GetComponent<UIPanel>() is { } panel && info.PanelDepth != -1) panel.Depth = info.PanelDepth;
        GiveBackAnchors(info);
        UITools.MarkParentAsChanged(go);
        // A tab chosen while it was lifted (the lesson's tap on it) has its row's strip fitted round it again.
        ScreenWidgets.RefitTabStrip(go);
    }

    /// <summary>The glow round everything lifted above the tint, fitted round them (<see cref="TutorialGlow.Frame(IEnumerable{SceneObject?})"/>).</summary>
    public void ShowGlowOnFrontObjects()
    {
        if (_clonePanel != null) Glow?.Frame([_clonePanel]);
    }

    // ----- waiting -----

    public const string NoWaitElementError = "No tutorial element to wait on: ";

    /// <summary>
    /// Ends when the element has been clicked (its flag cleared first) or the predicate holds. A
    /// missing element is no click: the waiting step stops, unfinished (also when the element goes
    /// while it waits).
    /// </summary>
    public IEnumerator WaitForClickOn(string elementId, Func<bool>? stopPredicate = null)
    {
        TutorialElement element = FindTutorialElement(elementId) ?? throw new TutorialStepStoppedException(NoWaitElementError + elementId);
        element.WasClicked = false;
        BeginWait([element]);
        try
        {
            while (!element.WasClicked && stopPredicate?.Invoke() != true)
            {
                yield return null;
                if (!IsLive(element)) throw new TutorialStepStoppedException(NoWaitElementError + elementId);
            }
        }
        finally
        {
            EndWait([element]);
        }
    }

    /// <summary>
    /// Ends one frame after any of the elements was seen clicked; <see cref="LastClicked"/> names it.
    /// Clicks made before the wait do not count; with none of the elements there the step stops.
    /// </summary>
    public IEnumerator WaitForClickOn(IReadOnlyList<string> elementIds)
    {
        LastClicked = null;
        var found = new List<TutorialElement>();
        foreach (string id in elementIds)
            if (FindTutorialElement(id) is { } element) found.Add(element);
        if (found.Count == 0) throw new TutorialStepStoppedException(NoWaitElementError + string.Join(", ", elementIds));
        foreach (TutorialElement element in found) element.WasClicked = false;
        BeginWait(found);
        try
        {
            while (LastClicked is null)
            {
                foreach (TutorialElement element in found)
                    if (element.WasClicked) LastClicked = element.Id;
                yield return null;
            }
        }
        finally
        {
            EndWait(found);
        }
    }

    public IEnumerator WaitForPressOn(string elementId)
    {
        TutorialElement element = FindTutorialElement(elementId) ?? throw new TutorialStepStoppedException(NoWaitElementError + elementId);
        element.WasPressed = false;
        BeginWait([element]);
        try
        {
            while (!element.WasPressed)
            {
                yield return null;
                if (!IsLive(element)) throw new TutorialStepStoppedException(NoWaitElementError + elementId);
            }
        }
        finally
        {
            EndWait([element]);
        }
    }

    public void SetCustomClick(string elementId, Action clickAction) => GetTutorialElement(elementId)?.SetCustomAction(clickAction);

    public void RemoveCustomClick(string elementId) => GetTutorialElement(elementId)?.SetCustomAction(null);

    /// <summary>Two seconds: the screen fades to black over 0.7 s, stays, and fades back; input is locked throughout.</summary>
    public IEnumerator FadeInAndOut()
    {
        if (_fadePlane == null) yield break;
        HoldInput();
        try
        {
            _fadePlane.SceneObject.SetActive(true);
            _fadePlane.Alpha = 0f;
            TweenAlpha.Begin(_fadePlane.SceneObject, 0.7f, 1f).IgnoreTimeScale = true;
            yield return new WaitForRealSeconds(1.3f);
            TweenAlpha.Begin(_fadePlane.SceneObject, 0.7f, 0f).IgnoreTimeScale = true;
            yield return new WaitForRealSeconds(0.7f);
        }
        finally
        {
            _fadePlane?.SceneObject.SetActive(false);
            ReleaseInput();
        }
    }

    /// <summary>The map HUD's mail button and the mailbox's newest letter, which the overlay's demonstration points at.</summary>
    public const string OpenMailButton = "OpenMailButton", LastMailMessage = Mailbox.LastMessageTutorialId;

    /// <summary>
    /// A demonstration no lesson uses: the hole closes in on the map's mail button until it is
    /// pressed, then, two frames later, moves onto the mailbox's newest letter until that is
    /// pressed, and the tint goes. Without the button or a letter it stops as a lesson's step does.
    /// </summary>
    public IEnumerator TestSequence()
    {
        yield return FocusTintOn(OpenMailButton, TintType.Circle, TintAnimMode.ScaleUp, 1.1f, 0.5f);
        yield return WaitForPressOn(OpenMailButton);
        yield return null;
        yield return null;
        // The mailbox's newest letter of the tab it shows carries the id while the mailbox is open.
        if (FindTutorialElement(LastMailMessage) is null
            && Ui.Get<WindowController>()?.Mailbox is { Enabled: true } mailbox
            && mailbox.GetTab(mailbox.ActiveTab)?.Messages.FirstOrDefault() is { } newest)
        {
            // On the object whose collider takes the letter's taps, so that the press reaches the element.
            TutorialElement.Attach(newest.SceneObject.GetComponentInChildren<BoxCollider2D>()?.SceneObject ?? newest.SceneObject, LastMailMessage);
        }
        yield return FocusTintOn(LastMailMessage, TintType.Square, TintAnimMode.Move, 1.1f, 0.5f);
        yield return WaitForPressOn(LastMailMessage);
        HideTint();
    }

    // ----- life -----

    public override void CreateSubordinates()
    {
        if (_messageParent != null && UiTemplates.Exists(MessageTemplate))
        {
            SceneObject msg = UiTemplates.Instantiate(MessageTemplate, _messageParent.Transform);
            Message = msg.GetComponent<TutorialMessage>();
            if (Message != null) Message.Controller = this;
        }
        HideOverlayParts();
    }

    public override void Reset()
    {
        foreach (var (go, info) in _moveToInfos.ToArray())
            if (SceneObject.Exists(go)) Restore(go, info);
        _moveToInfos.Clear();
        _centerColliderClick = null;
        _holeFocus = null;
        _holeHome = null;
        _msgInvertSwitcher = false;
        _waitedFor.Clear();
        _waitsForMessage = false;
        _keptClear.Clear();
        _subjects.Clear();
        MessageKey = "";
        MessageAim = null;
        AimFramed = false;
        HoleShowsWhole = false;
        LiftedShowWhole = false;
        _lit.Clear();
        ReleaseInput();
        HideOverlayParts();
    }

    /// <summary>Hides the message, the tint, the fade plane, the blocker, the click mark and the glow.</summary>
    private void HideOverlayParts()
    {
        Message?.Hide();
        _tint?.SceneObject.SetActive(false);
        _fadePlane?.SceneObject.SetActive(false);
        Blocker?.Disable();
        ClickItMark?.Disable();
        // Let go at once: a fading glow would stay over the screen the lesson no longer holds.
        Glow?.Hide(true);
    }

    protected override void Update()
    {
        if (!Input.GetKeyUp(KeyCode.Escape) || !BaseScenario.Locked) return;
        if (Ui.Get<ModalController>() is { HasActiveDialogs: true }) return;
        if (Ui.Get<WindowController>()?.ActiveContext is RateUsWindowContext) return;
        if (Ui.Get<WindowController>()?.WindowFor(typeof(InfocardWindowContext)) is NewInfocard { Enabled: true } infocard
            && (infocard.EvolveAnimationPlaying || infocard.FuseAnimationPlaying)) return;
        ModalWindows.ConfirmGameExit(Core.ExitGame);
    }

    // ----- templates -----

    /// <summary>The overlay's template: tint, clone panels, blocker, glow, the message's place, the mark and the fade plane, by depth.</summary>
    public static void BuildTemplate(SceneObject o)
    {
        var ui = o.AddComponent<TutorialUi>();
        SceneObject tintObj = o.AddChild("Tint");
        UiTemplates.AddPanel(tintObj, 81);
        ui._tint = TutorialTint.Build(tintObj, TintColor, 0, colliders: true);
        SceneObject blockerObj = o.AddChild("Blocker");
        UiTemplates.AddPanel(blockerObj, 84);
        ui.Blocker = blockerObj.AddComponent<TutorialBlocker>();
        SceneObject blockerCollider = blockerObj.AddChild("Collider");
        blockerCollider.AddComponent<BoxCollider2D>().Size = new Vector2(ShellTemplates.FullScreen, ShellTemplates.FullScreen);
        blockerCollider.AddComponent<BlockerClicks>().Blocker = ui.Blocker;
        ui.Blocker._colliderGo = blockerCollider;
        // The glow lies between the tint and what is lifted above it, so it shows as a halo round the lifted object; round a part of
        // a lifted object it is drawn in front of them (TutorialGlow.FrontPanelDepth), behind the message and the mark.
        SceneObject glowObj = o.AddChild("Glow");
        UiTemplates.AddPanel(glowObj, GlowPanelDepth);
        ui.Glow = glowObj.AddComponent<TutorialGlow>();
        ui.Glow._glow = UiTemplates.AddArtSprite(glowObj, "Frame", GlowSprite, 100, 100, 0);
        ui.Glow._glow.Color = GlowColor;
        ui._clonePanel = o.AddChild("ClonePanel");
        UiTemplates.AddPanel(ui._clonePanel, ClonePanelDepth);
        ui._messageParent = o.AddChild("Message");
        UiTemplates.AddPanel(ui._messageParent, 86);
        SceneObject markObj = o.AddChild("ClickItMark");
        UiTemplates.AddPanel(markObj, 87);
        ui.ClickItMark = markObj.AddComponent<TutorialClickItMark>();
        ui.ClickItMark._marker = AddArrow(markObj, "Marker", 0f);
        ui._topClonePanel = o.AddChild("TopClonePanel");
        UiTemplates.AddPanel(ui._topClonePanel, TopClonePanelDepth);
        SceneObject fade = o.AddChild("Fade");
        UiTemplates.AddPanel(fade, 95);
        ui._fadePlane = UiTemplates.AddSprite(fade, "Plane", Color.Black, ShellTemplates.FullScreen, ShellTemplates.FullScreen, 0);
    }

    /// <summary>
    /// The pointing arrow, pointing down: a shaft and a square head turned on its corner, its middle
    /// <paramref name="middle"/> above the object's origin (the mark's stands on its origin's tip, the message's pointer is centred).
    /// </summary>
    private static SceneObject AddArrow(SceneObject parent, string name, float middle)
    {
        SceneObject marker = parent.AddChild(name);
        UiTemplates.AddSprite(marker, "Arrow", MarkColor, 44, 70, 1, 0, 15 + middle);
        UISprite head = UiTemplates.AddSprite(marker, "Head", MarkColor, 60, 60, 1, 0, -25 + middle);
        head.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        return marker;
    }

    /// <summary>The message's template: the speaker, the bubble with its tail, its text and continue label (a chevron beside it), the click area "tutorial_msg".</summary>
    public static void BuildMessageTemplate(SceneObject o)
    {
        var message = o.AddComponent<TutorialMessage>();
        SceneObject root = o.AddChild("Elements");
        message._elementsRoot = root;
        SceneObject avatar = root.AddChild("Avatar");
        message._avatar = avatar.Transform;
        UiTemplates.AddArtSprite(avatar, "Speaker", SpeakerPicture, 200, 200, 1);
        SceneObject bubble = root.AddChild("Bubble");
        message._msg = bubble.Transform;
        message._bg = UiTemplates.AddSprite(bubble, "Background", BubbleColor, 760, 200, 2);
        UiSkin.Use(message._bg, LessonBubbleArt.Bubble);
        // The tail joins the bubble to the speaker: it lies between them, over the bubble's rim where they meet.
        message._tail = UiTemplates.AddSprite(root, "Tail", Color.White, LessonBubbleArt.TailLength, LessonBubbleArt.TailBase, 3);
        UiSkin.Use(message._tail, LessonBubbleArt.Tail(pointsLeft: true));
        message._text = UiTemplates.AddLabel(bubble, "Text", "", 40, BubbleTextColor, 3);
        message._text.Overflow = LabelOverflow.ResizeHeight;
        message._text.Width = TutorialMessage.WrapWidth;
        message._continueLabel = ScreenWidgets.AddLocalizedLabel(bubble, "Continue", Keys.TapToContinue, 30, ShellTemplates.ButtonColor with { A = 1f }, 3, 0, -60);
        message._chevron = UiTemplates.AddSprite(message._continueLabel.SceneObject, "Chevron", Color.White, LessonBubbleArt.ChevronWidth, LessonBubbleArt.ChevronHeight, 3);
        UiSkin.Use(message._chevron, LessonBubbleArt.Chevron);
        // The arrow spans 117 units (shaft top 50, head's corner -67.4); centred, it spans the pointer's length about its origin.
        message._pointer = AddArrow(o, "Pointer", 8.7f);
        message._pointer.SetActive(false);
        message._collider = root.AddComponent<BoxCollider2D>();
        root.AddComponent<TutorialElement>()._id = TutorialMessage.ClickArea;
    }

    [TextKeySource]
    public static class Keys
    {
        public const string TapToContinue = "tutorial_tap_to_continue";
    }
}

/// <summary>Stops a lesson's step quietly, unfinished: what it waits on or points at is not there; the step runs again later.</summary>
public sealed class TutorialStepStoppedException(string message) : Exception(message);

/// <summary>Hands the blocker's collider clicks, presses and releases to the blocker.</summary>
public sealed class BlockerClicks : Behaviour, IClickHandler, IPressHandler
{
    public TutorialBlocker? Blocker;

    public void OnClick() => Blocker?.WasClicked();

    public void OnPress(bool pressed)
    {
        if (pressed) Blocker?.WasPressed();
        else Blocker?.WasReleased();
    }
}
