using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>Where the overlay places its message.</summary>
public enum TMAlign
{
    Top = 0,
    HalfTop = 1,
    Bottom = 2,
    HalfBottom = 3,
    Center = 4,
}

/// <summary>
/// Gives a UI object a tutorial id under which lessons find it, and records the clicks and the
/// released presses on it. It does not take the click: the object's own handlers run as usual
/// unless a custom click replaced them.
/// </summary>
public sealed class TutorialElement : Behaviour, IClickHandler, IPressHandler
{
    public const string TwiceOverrideError = "You are trying to override click action twice in a raw!";

    public string _id = string.Empty;
    private List<UICallback>? _eventBackUp;
    private List<UICallback>? _clickList;

    public string Id => _id;

    /// <summary>Set by a click on the object; cleared only by the overlay's waits.</summary>
    public bool WasClicked { get; set; }

    /// <summary>Set when a press on the object is released; cleared only by the overlay's wait.</summary>
    public bool WasPressed { get; set; }

    /// <summary>A free slot for the object's owner.</summary>
    public new object? Tag { get; set; }

    protected override void Awake()
    {
        // The click list a custom click replaces: the event trigger's, else the button's.
        _clickList = SceneObject.GetComponent<UIEventTrigger>()?.OnClicked ?? SceneObject.GetComponent<UIButton>()?.OnClicked;
        if (!string.IsNullOrEmpty(_id)) TutorialUi.RegisterTutorialElement(_id, this);
    }

    protected override void OnDestroy()
    {
        if (!string.IsNullOrEmpty(_id)) TutorialUi.RemoveTutorialElement(_id, this);
    }

    public void OnClick() => WasClicked = true;

    public void OnPress(bool pressed)
    {
        if (!pressed) WasPressed = true;
    }

    /// <summary>Gives the element a new id: the entry under its old id goes, the new one is registered.</summary>
    public void ApplyTutorialElementId(string id)
    {
        if (!string.IsNullOrEmpty(_id)) TutorialUi.RemoveTutorialElement(_id, this);
        _id = id ?? string.Empty;
        if (_id.Length > 0) TutorialUi.RegisterTutorialElement(_id, this);
    }

    /// <summary>Replaces the object's click handlers with <paramref name="action"/>, or (null) gives them back at the end of the frame.</summary>
    public void SetCustomAction(Action? action)
    {
        if (_clickList is null) return;
        if (action is null)
        {
            StartRoutine(RestoreCallback());
            return;
        }
        if (_eventBackUp is not null)
        {
            Log.Error(LogChannels.UI, TwiceOverrideError);
            return;
        }
        _eventBackUp = [.. _clickList];
        _clickList.Clear();
        _clickList.Add(new UICallback(action));
    }

    /// <summary>Waits for the end of the frame, then puts the saved click handlers back.</summary>
    public IEnumerator RestoreCallback()
    {
        yield return WaitForEndOfFrame.Instance;
        if (_eventBackUp is null || _clickList is null) yield break;
        _clickList.Clear();
        _clickList.AddRange(_eventBackUp);
        _eventBackUp = null;
    }

    /// <summary>The element on the object, added when it has none, carrying <paramref name="id"/>.</summary>
    public static TutorialElement Attach(SceneObject obj, string id)
    {
        var element = obj.GetComponent<TutorialElement>() ?? obj.AddComponent<TutorialElement>();
        element.ApplyTutorialElementId(id);
        return element;
    }
}

/// <summary>A frame that fades in around an object to draw the eye to it.</summary>
public sealed class TutorialGlow : Behaviour
{
    /// <summary>
    /// How long (seconds) the frame takes to fade in, and to fade out: out fast, so that the light of a step is gone as the next step's
    /// message shows (the next step's own light fades in over it).
    /// </summary>
    public const float FadeTime = 0.4f, FadeOutTime = 0.15f;

    /// <summary>
    /// How much clear inside (units) a fitted frame (<see cref="Frame(IEnumerable{SceneObject?})"/>) leaves between what it frames
    /// and its rim on each side, where the room round it lets it.
    /// </summary>
    public const int FitMargin = 10;

    /// <summary>The room (units) a fitted frame keeps between its rim and the screen's words, controls and plates beside what it frames.</summary>
    public const int RimGap = 2;

    /// <summary>
    /// The margin (units) a fitted frame keeps before it lets its halo lie on a neighbour: less room than this and the halo's faint
    /// outer part lies on it; more, and the margin grows towards <see cref="FitMargin"/> as the halo clears it.
    /// </summary>
    public const int SnugMargin = 6;

    /// <summary>The size (units) under which a fitted frame stands evenly round what it frames, on both sides of it alike.</summary>
    public const int EvenBelow = 100;

    /// <summary>How much wider and higher than its target the frame is: its halo on each side, its rim and fade on the target's edge.</summary>
    public const int Margin = 2 * SpriteGenerator.GlowHalo;

    /// <summary>The size offset that frames a target with the rim and its fade outside it: the frame's clear inside holds all of it.</summary>
    public static readonly Vector2 Around = new(2 * (SpriteGenerator.GlowRim + SpriteGenerator.GlowFade));

    /// <summary>How far (units) the clear inside of a frame <see cref="Roomy"/> reaches past its target on each side.</summary>
    public const int ClearMargin = 6;

    /// <summary>
    /// The size offset that frames a target with the rim outside it and a margin of clear inside between them, for a target whose
    /// words or pictures reach its edge (a pop-up's rewards, a count on a card's corner): the rim touches none of them.
    /// </summary>
    public static readonly Vector2 Roomy = Around + new Vector2(2 * ClearMargin);

    /// <summary>As <see cref="Roomy"/>, the margin at the target's sides alone: for a line of words with others close above and below it.</summary>
    public static readonly Vector2 RoomyAcross = Around + new Vector2(2 * ClearMargin, 0);

    /// <summary>
    /// The size offset that lays the rim and its fade on the target's own edge: under a target lifted above the tint only the halo
    /// shows round it, for a target with close neighbours (a card in a row, a button between buttons) that the rim would lie on.
    /// </summary>
    public static readonly Vector2 OnEdge = Vector2.Zero;

    public UISprite? _glow;

    private readonly List<SceneObject> _targets = [];

    /// <summary>What the glow frames now: the objects it was last sized round (none for one placed by size alone).</summary>
    public IReadOnlyList<SceneObject> Targets => _targets;

    public bool Visible => _glow is { } g && g.SceneObject.ActiveSelf;

    /// <summary>Whether the glow frames its target now: shown and not fading out.</summary>
    public bool Framing => Visible && !_fading;

    private bool _fading;

    public int Width => _glow?.Width ?? 0;

    public int Height => _glow?.Height ?? 0;

    public void Enable()
    {
        if (_glow is null) return;
        _fading = false;
        _glow.SceneObject.SetActive(true);
        // The frame itself stays opaque; the fades run on the glow's own object.
        _glow.Alpha = 1f;
        if (SceneObject.GetComponent<TweenAlpha>() is { } old) SceneObject.DestroyImmediate(old);
        var tween = TweenAlpha.Begin(SceneObject, FadeTime, 1f);
        tween.From = 0f;
        tween.IgnoreTimeScale = true;
        tween.ClearOnFinished();
    }

    public void Disable()
    {
        _refits = 0;
        if (_glow is null) return;
        _fading = false;
        _targets.Clear();
        _glow.Alpha = 0f;
        _glow.SceneObject.SetActive(false);
    }

    public void Show(string tutorialElement, Vector2 offset, Vector2 sizeOffset)
    {
        if (TutorialUi.GetTutorialElement(tutorialElement) is { } element) Show(element.SceneObject, offset, sizeOffset);
    }

    /// <summary>
    /// Frames the target's widgets, 20 units wider and higher than they are, plus the size offset. A target that stands inside an
    /// object lifted above the tint (a card's count on the card) is framed in front of that object, which would hide the frame.
    /// </summary>
    public void Show(SceneObject target, Vector2 offset, Vector2 sizeOffset)
    {
        _refits = 0;
        Enable();
        if (_glow is null) return;
        Frames([target]);
        UseHalo(FullHalo);
        Transform space = Transform.Parent ?? Transform;
        Bounds bounds = UITools.CalculateRelativeWidgetBounds(space, target.Transform);
        Transform.LocalPosition = new Vector3(bounds.Center.X + offset.X, bounds.Center.Y + offset.Y, 0f);
        // Whole units toward zero, past the float noise of measuring through the UI's scale (119.99997 is 120).
        _glow.SetDimensions((int)(bounds.Size.X + Margin + sizeOffset.X + 1e-3f), (int)(bounds.Size.Y + Margin + sizeOffset.Y + 1e-3f));
    }

    /// <summary>Frames the tutorial element's widgets, fitted (<see cref="Frame(IEnumerable{SceneObject?})"/>).</summary>
    public void Frame(string tutorialElement)
    {
        if (TutorialUi.GetTutorialElement(tutorialElement) is { } element) Frame([element.SceneObject]);
    }

    /// <summary>
    /// Frames the targets' widgets together, the frame fitted round them: its rim and fade outside them all, and between them and the
    /// rim a clear margin on each side as wide as <see cref="FitMargin"/>, or as the room to the nearest words, controls and plates of
    /// the screen on that side lets it (their boxes as the player sees them; the rim and its fade kept <see cref="RimGap"/> off them,
    /// or, with no room for that, laid on what frames them with no margin). What the targets stand in or on (the window round them,
    /// the card a count stands on) and what they hold are no such neighbours. A target that stands inside an object lifted above the
    /// tint (a card's count on the card) is framed in front of that object, which would hide the frame.
    /// </summary>
    public void Frame(IEnumerable<SceneObject?> targets) => Fit(targets, refit: false);

    /// <summary>
    /// For how many frames after it is fitted a frame is fitted again round its targets: what it frames may be laid out again just
    /// after it shows (a count's new number, a row filled, a window's buttons growing in beside it), and the frame follows.
    /// </summary>
    public const int RefitFrames = 30;

    private int _refits;

    protected override void LateUpdate()
    {
        if (_refits <= 0) return;
        _refits--;
        if (Framing && _targets.Count > 0) Fit([.. _targets], refit: true);
        else _refits = 0;
    }

    private void Fit(IEnumerable<SceneObject?> targets, bool refit)
    {
        List<SceneObject> framed = [.. targets.OfType<SceneObject>().Where(t => SceneObject.Exists(t) && t.ActiveInHierarchy)];
        Transform space = Transform.Parent ?? Transform;
        Vector3? min = null, max = null;
        Camera? camera = UICamera.FindCameraForLayer(SceneObject.Layer)?.Camera;
        foreach (SceneObject target in framed)
        {
            // What the target draws, as the player sees it (a text by the part it is printed in, not the box it may fill), else its widgets' box.
            Vector3 lo, hi;
            if (camera is not null && LayoutCheck.DrawnBox(target) is { } drawn)
            {
                Vector3 a = space.InverseTransformPoint(camera.ScreenToWorldPoint(new Vector3(drawn.X, drawn.Y, 0f)));
                Vector3 b = space.InverseTransformPoint(camera.ScreenToWorldPoint(new Vector3(drawn.XMax, drawn.YMax, 0f)));
                (lo, hi) = (Vector3.Min(a, b) with { Z = 0f }, Vector3.Max(a, b) with { Z = 0f });
            }
            else
            {
                Bounds b = UITools.CalculateRelativeWidgetBounds(space, target.Transform);
                if (b.Size.X <= 0f || b.Size.Y <= 0f) continue;
                (lo, hi) = (b.Min, b.Max);
            }
            min = min is { } l ? Vector3.Min(l, lo) : lo;
            max = max is { } h ? Vector3.Max(h, hi) : hi;
        }
        if (_glow is null || min is not { } from || max is not { } to) return;
        if (!refit)
        {
            Enable();
            Frames(framed);
            _refits = RefitFrames;
        }
        var (margin, halo) = FittedMargins(space, from, to, framed);
        UseHalo(halo);
        Vector3 lo2 = from - new Vector3(margin.Left, margin.Bottom, 0f), hi2 = to + new Vector3(margin.Right, margin.Top, 0f);
        // The frame's middle stands off the clear inside's by half the difference of its halos on either side.
        Transform.LocalPosition = ((lo2 + hi2) * 0.5f + new Vector3(halo.Right - halo.Left, halo.Top - halo.Bottom, 0f) * 0.5f) with { Z = 0f };
        Vector3 clear = hi2 - lo2;
        _glow.SetDimensions((int)MathF.Ceiling(clear.X + halo.Left + halo.Right + Around.X - 1e-3f), (int)MathF.Ceiling(clear.Y + halo.Bottom + halo.Top + Around.Y - 1e-3f));
    }

    /// <summary>
    /// How wide (units) the frame's halo is on its left, bottom, right and top: <see cref="SpriteGenerator.GlowHalo"/> all round, but
    /// where a fitted frame (<see cref="Frame(IEnumerable{SceneObject?})"/>) stands so near words beside what it frames that a full
    /// halo would lie on them (a heading under the title it frames).
    /// </summary>
    public (int Left, int Bottom, int Right, int Top) Halo { get; private set; } = (SpriteGenerator.GlowHalo, SpriteGenerator.GlowHalo, SpriteGenerator.GlowHalo, SpriteGenerator.GlowHalo);

    // The frame's picture with its halo as wide as given on each side.
    private void UseHalo((int Left, int Bottom, int Right, int Top) halo)
    {
        if (_glow is null || halo == Halo && _glow.SpriteName == SpriteGenerator.GlowFrameName(TutorialUi.GlowSprite, halo.Left, halo.Bottom, halo.Right, halo.Top)) return;
        Halo = halo;
        UiTemplates.SetArt(_glow, SpriteGenerator.GlowFrameName(TutorialUi.GlowSprite, halo.Left, halo.Bottom, halo.Right, halo.Top));
    }

    private static readonly (int, int, int, int) FullHalo = (SpriteGenerator.GlowHalo, SpriteGenerator.GlowHalo, SpriteGenerator.GlowHalo, SpriteGenerator.GlowHalo);

    // The clear margins (units of the glow's space) round the box from..to that the room on each side lets: FitMargin, less where the
    // rim and its fade, RimGap off them, would reach the nearest words, control or plate of the screen (or the screen's edge) there;
    // and the width of the halo (texels, as units) on each side: the full one, less where it would lie on the words beside.
    private ((float Left, float Bottom, float Right, float Top) Margins, (int Left, int Bottom, int Right, int Top) Halo) FittedMargins(
        Transform space, Vector3 from, Vector3 to, List<SceneObject> framed)
    {
        const float full = FitMargin;
        const int wide = SpriteGenerator.GlowHalo;
        if (UICamera.FindCameraForLayer(SceneObject.Layer)?.Camera is not { } camera) return ((full, full, full, full), (wide, wide, wide, wide));
        Vector3 a = camera.WorldToScreenPoint(space.TransformPoint(from)), b = camera.WorldToScreenPoint(space.TransformPoint(to));
        Rect box = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        float perUnit = (to.X - from.X) > 0f ? box.Width / (to.X - from.X) : 1f;
        if (!(perUnit > 0f) || !float.IsFinite(perUnit)) return ((full, full, full, full), (wide, wide, wide, wide));
        float reach = RimReach * perUnit, most = full * perUnit, least = SnugMargin * perUnit, halo = wide * perUnit;
        TutorialUi? overlay = Ui.Get<TutorialUi>();
        List<Rect> hard = Neighbours(box, framed, overlay, plates: false), soft = Neighbours(box, framed, overlay, plates: true),
            bare = Neighbours(box, framed, overlay, plates: true, pictures: false), pictured = [.. soft.Except(bare)],
            texts = Neighbours(box, framed, overlay, plates: false, controls: false);
        // The margin a side's room lets: the full one where the halo too stays off the neighbour there, else down to a snug one (the
        // halo's faint outer part on a control or plate, and on words a narrower halo), else what the rim leaves, down to none (the rim
        // beside the neighbour). And at least the one the layout check asks of words (a text never touches the rim), as far as the rim,
        // given up its gap and its soft fade, stays off the neighbouring words, controls and pictures (a socket's sign): they may lie on
        // the edge of a plate beside (a panel's, a bar's) for it. Words are measured where their letters are drawn, a pixel spare for
        // the rounding of the frame's size in whole units.
        float words = LayoutCheck.MinLightMargin + 1f, rimOnly = SpriteGenerator.GlowRim * perUnit, spare = 1f;
        float Floor(float firm, float plate, float bar, float picture, float text) => MathF.Max(0f, MathF.Min(words, MathF.Min(MathF.Min(firm, picture) - rimOnly, bar)));
        float Margin(float firm, float plate, float bar, float picture, float text) => MathF.Max(Floor(firm, plate, bar, picture, text),
            MathF.Max(0f, MathF.Min(MathF.Min(firm, plate) - reach, MathF.Max(least, MathF.Min(most, MathF.Min(MathF.Min(firm, plate), text - spare) - reach - halo)))));
        // Words beside a corner of the frame's halo are beside it as well.
        (float l, float b, float r, float t) TextRoom(Rect span) => RoomBeside(box, Rect.MinMax(span.X - halo, span.Y - halo, span.XMax + halo, span.YMax + halo), texts, screenEdges: false);
        (float l, float b2, float r, float t) Margins(Rect span, Func<float, float, float, float, float, float> margin)
        {
            var (fl, fb, fr, ft) = RoomBeside(box, span, hard);
            var (pl, pb, pr, pt) = RoomBeside(box, span, soft);
            var (bl, bb, br, bt) = RoomBeside(box, span, bare);
            var (il, ib, ir, it) = RoomBeside(box, span, pictured);
            var (tl, tb, tr, tt) = TextRoom(span);
            return (margin(fl, pl, bl, il, tl), margin(fb, pb, bb, ib, tb), margin(fr, pr, br, ir, tr), margin(ft, pt, bt, it, tt));
        }
        // Twice: the second time with the frame's corners, as far as the first margins reach, taken in. The words' margin a side's
        // own room lets stays: a neighbour beside a corner alone (a button under the frame's corner) has the rim's corner near it,
        // never the framed words on the rim.
        var m = Margins(box, Margin);
        var floor = Margins(box, Floor);
        m = Margins(Rect.MinMax(box.X - m.l - reach, box.Y - m.b2 - reach, box.XMax + m.r + reach, box.YMax + m.t + reach), Margin);
        m = (MathF.Max(m.l, floor.l), MathF.Max(m.b2, floor.b2), MathF.Max(m.r, floor.r), MathF.Max(m.t, floor.t));
        // Round a small thing the frame stands evenly: a side's margin exceeds the opposite one's by a tenth of what it frames at most
        // (a count framed off its middle reads as framing something beside it). Round a larger one the sides take what each lets.
        float Uneven(float side) => side >= EvenBelow * perUnit ? float.MaxValue : 0.1f * side;
        float across = Uneven(box.Width), up = Uneven(box.Height);
        (float l, float b2, float r, float t) fit = (MathF.Min(m.l, m.r + across), MathF.Min(m.b2, m.t + up), MathF.Min(m.r, m.l + across), MathF.Min(m.t, m.b2 + up));
        // The halo on each side as wide as the words beside leave it room, past the margin, the rim and its fade and their gap.
        var (wl, wb, wr, wt) = TextRoom(Rect.MinMax(box.X - fit.l - reach, box.Y - fit.b2 - reach, box.XMax + fit.r + reach, box.YMax + fit.t + reach));
        int Halo(float text, float margin) => Math.Clamp((int)MathF.Floor((text - margin - reach - spare) / perUnit), 0, wide);
        return ((fit.l / perUnit, fit.b2 / perUnit, fit.r / perUnit, fit.t / perUnit), (Halo(wl, fit.l), Halo(wb, fit.b2), Halo(wr, fit.r), Halo(wt, fit.t)));
    }

    /// <summary>How far (units) a frame's rim and fade reach past its clear inside, with the room it keeps off a neighbour.</summary>
    public const int RimReach = SpriteGenerator.GlowRim + SpriteGenerator.GlowFade + RimGap;

    /// <summary>
    /// The neighbours of framed things a frame's rim keeps off, as the player sees them on the screen (pixels, y up): the screen's
    /// texts (the part each is printed in) and its controls, plates and bars (<see cref="LayoutCheck.RimObstacles"/>), but those of the
    /// framed things or holding them (a window round them), what holds their box (the ground they stand on) and what lies across it
    /// (among them). With <paramref name="plates"/> false only the texts and controls, with true only the plates, bars and other
    /// pictures that take no taps (with <paramref name="pictures"/> false, only the plates and bars); null for them all. With
    /// <paramref name="controls"/> false, of the texts and controls only the texts.
    /// </summary>
    public static List<Rect> Neighbours(Rect box, IReadOnlyList<SceneObject> framed, TutorialUi? overlay, bool? plates = null, bool pictures = true, bool controls = true)
    {
        bool Of(Transform t) => framed.Any(f => ReferenceEquals(t, f.Transform) || t.IsChildOf(f.Transform) || f.Transform.IsChildOf(t));
        List<Rect> beside = [];
        void Add(UIWidget widget, Rect at)
        {
            // A neighbour a few pixels high or wide is none: a line, or a caption still growing in as its window opens.
            if (Of(widget.Transform) || at.Width < LayoutCheck.MinCrossedSide / 2f || at.Height < LayoutCheck.MinCrossedSide / 2f) return;
            if (at.X <= box.X + 1f && at.Y <= box.Y + 1f && at.XMax >= box.XMax - 1f && at.YMax >= box.YMax - 1f) return;
            if (MathF.Min(at.XMax, box.XMax) - MathF.Max(at.X, box.X) > 2f && MathF.Min(at.YMax, box.YMax) - MathF.Max(at.Y, box.Y) > 2f) return;
            beside.Add(at);
        }
        if (plates != true)
        {
            // The words a player sees: not those a window's backdrop covers (the map's HUD behind a window).
            HashSet<UIWidget> seen = [.. LayoutCheck.SeenTexts().Select(s => s.Widget)];
            // Apart from the controls, each by where its letters are drawn, which the glow's halo keeps off.
            foreach (UILabel label in TutorialUi.ScreenTexts(overlay))
                if (seen.Contains(label) && TutorialUi.DrawnOnScreen(label.SceneObject) is { } at)
                    Add(label, controls ? LayoutCheck.PrintedWhole(label, at) : LayoutCheck.Inked(label, LayoutCheck.PrintedWhole(label, at)));
        }
        // A plate that holds words or pictures of its own (a locked slot's body, its lock and word on it) is a thing, which the rim
        // keeps off as it does a picture, not a bare plate or bar.
        foreach (var (widget, at) in controls ? LayoutCheck.RimObstacles(overlay) : [])
            if ((plates is null || plates == !LayoutCheck.TakesTaps(widget.SceneObject))
                && (pictures || LayoutCheck.TakesTaps(widget.SceneObject) || widget.SceneObject.GetComponentsInChildren<UIWidget>().Length <= 1))
                Add(widget, at);
        // The other pictures beside them too (a socket's sign, an icon), which the rim would lie on.
        if (plates != false && pictures)
            foreach (var (widget, at) in LayoutCheck.SeenPictures(overlay))
                if (!LayoutCheck.TakesTaps(widget.SceneObject)) Add(widget, at);
        return beside;
    }

    /// <summary>
    /// The room (pixels) on each side of the box to the nearest of the neighbours beside it there, or the screen's edge: left, bottom,
    /// right, top (without <paramref name="screenEdges"/>, the neighbours alone). A neighbour stands beside a side where it lies beyond
    /// that side's edge, level with the span (the box, or what of the frame round it reaches past it, its corners).
    /// </summary>
    public static (float Left, float Bottom, float Right, float Top) RoomBeside(Rect box, Rect span, IEnumerable<Rect> neighbours, bool screenEdges = true)
    {
        float roomL = box.X, roomR = Screen.Width - box.XMax, roomB = box.Y, roomT = Screen.Height - box.YMax;
        if (!screenEdges) roomL = roomR = roomB = roomT = float.MaxValue;
        foreach (Rect o in neighbours)
        {
            bool level = o.YMax > span.Y && o.Y < span.YMax, across = o.XMax > span.X && o.X < span.XMax;
            if (level && o.XMax <= box.X + 2f) roomL = MathF.Min(roomL, box.X - o.XMax);
            if (level && o.X >= box.XMax - 2f) roomR = MathF.Min(roomR, o.X - box.XMax);
            if (across && o.YMax <= box.Y + 2f) roomB = MathF.Min(roomB, box.Y - o.YMax);
            if (across && o.Y >= box.YMax - 2f) roomT = MathF.Min(roomT, o.Y - box.YMax);
        }
        return (roomL, roomB, roomR, roomT);
    }

    public void Show(Vector3 position, int width, int height)
    {
        _refits = 0;
        Enable();
        _targets.Clear();
        InFront(false);
        UseHalo(FullHalo);
        Transform.LocalPosition = position;
        _glow?.SetDimensions(width, height);
    }

    /// <summary>
    /// The depth of the glow's panel in front of what the lesson lifts above the tint: behind the lesson's message and mark.
    /// </summary>
    public const int FrontPanelDepth = 85;

    // The targets framed now; the frame goes in front of the lifted objects while one of them holds a target (and is not it).
    private void Frames(IEnumerable<SceneObject> targets)
    {
        _targets.Clear();
        _targets.AddRange(targets);
        TutorialUi? overlay = Ui.Get<TutorialUi>();
        InFront(overlay is not null && _targets.Exists(t => overlay.LiftedObjects().Any(l => !ReferenceEquals(l, t) && t.Transform.IsChildOf(l.Transform))));
    }

    /// <summary>Whether the glow is drawn in front of the objects lifted above the tint (it frames a part of one).</summary>
    public bool DrawnInFront => SceneObject.GetComponent<UIPanel>() is { Depth: FrontPanelDepth };

    private void InFront(bool front)
    {
        if (SceneObject.GetComponent<UIPanel>() is { } panel) panel.Depth = front ? FrontPanelDepth : TutorialUi.GlowPanelDepth;
    }

    /// <summary>Frames the targets' widgets together (a row of cards not lifted above a tint), its rim and fade outside them all.</summary>
    public void ShowAround(IEnumerable<SceneObject?> targets)
    {
        Transform space = Transform.Parent ?? Transform;
        Vector3? min = null, max = null;
        foreach (SceneObject? target in targets)
        {
            if (target is null || !SceneObject.Exists(target) || !target.ActiveInHierarchy) continue;
            Bounds b = UITools.CalculateRelativeWidgetBounds(space, target.Transform);
            if (b.Size.X <= 0f || b.Size.Y <= 0f) continue;
            min = min is { } lo ? Vector3.Min(lo, b.Min) : b.Min;
            max = max is { } hi ? Vector3.Max(hi, b.Max) : b.Max;
        }
        if (min is not { } from || max is not { } to) return;
        Vector3 centre = (from + to) * 0.5f, size = to - from;
        Show(centre with { Z = 0f }, (int)(size.X + Margin + Around.X + 1e-3f), (int)(size.Y + Margin + Around.Y + 1e-3f));
        Frames(targets.OfType<SceneObject>().Where(t => SceneObject.Exists(t) && t.ActiveInHierarchy));
    }

    public void Hide(bool immediately)
    {
        if (immediately)
        {
            Disable();
            return;
        }
        if (_glow is null || !_glow.SceneObject.ActiveSelf) return;
        _fading = true;
        var tween = TweenAlpha.Begin(SceneObject, FadeOutTime, 0f);
        tween.From = 1f;
        tween.IgnoreTimeScale = true;
        tween.ClearOnFinished();
        tween.SetOnFinished(Disable);
    }
}

/// <summary>The pointing mark: an arrow beside its target, its tip at the target's edge, covering none of it.</summary>
public sealed class TutorialClickItMark : Behaviour
{
    public SceneObject? _marker;

    public bool Visible => _marker is { ActiveSelf: true };

    /// <summary>What the mark points at now (null once it is hidden or placed by position).</summary>
    public SceneObject? Target { get; private set; }

    public void Enable() => _marker?.SetActive(true);

    public void Disable()
    {
        Target = null;
        _marker?.SetActive(false);
        if (Framed && Ui.Get<TutorialUi>()?.Glow is { } glow) glow.Hide(true);
        Framed = false;
    }

    public void Hide() => Disable();

    /// <summary>
    /// Whether the mark gave way to the lesson's glow round its target: no place beside the target is clear of the screen's words
    /// and other controls at any of its sizes (a card among close rows of cards), so the glow frames the target instead and the mark
    /// is hidden until it is shown again or hidden.
    /// </summary>
    public bool Framed { get; private set; }

    public void Show(string tutorialElement, Vector2 offset)
    {
        if (TutorialUi.GetTutorialElement(tutorialElement) is { } element) Show(element.SceneObject, offset);
    }

    /// <summary>Where the mark stands off its target, pointing at it: above it pointing down, below it pointing up, left of it pointing right, right of it pointing left.</summary>
    public enum Side
    {
        Above,
        Below,
        Left,
        Right,
    }

    /// <summary>The side of its target the mark stands on now.</summary>
    public Side StandsOn { get; private set; }

    /// <summary>Whether the mark stands under its target pointing up (a target at the screen's top leaves no room above it).</summary>
    public bool PointsUp => StandsOn == Side.Below;

    /// <summary>The room between the mark's tip and its target's edge.</summary>
    public const float TipGap = 4f;

    /// <summary>
    /// Places the mark beside the target (its widgets mapped across cameras, or a battle object's meshes on the screen) together
    /// with what <paramref name="alongWith"/> names standing with it (the creeps on a tile), its tip at the edge of them all:
    /// above them, pointing down, where it stays inside the screen and covers none of the words of the window the target stands
    /// in nor what the lesson's message speaks of; else below them pointing up, then on the side with more room, pointing
    /// across; on each side centred along the edge first, then slid along it halfway towards either end. It takes the first of
    /// those places that covers no text and no other control on the screen at all (a card beside its target, a tab), at its own size
    /// or, where none is, a size smaller (<see cref="Scales"/>). Where none is at any size, a target the UI draws is framed by the
    /// lesson's glow instead, the mark hidden (<see cref="Framed"/>); a battle object takes the first place that covers none of
    /// those words, at each size in turn, or where no place is clear of them at any size, the middle of the side inside the screen
    /// that lies on the least of them, at its own size. The offset moves the mark along the edge it points at.
    /// Returns the target's point in the mark's parent space.
    /// </summary>
    public Vector3 Show(SceneObject target, Vector2 offset, params IEnumerable<SceneObject?> alongWith)
    {
        if (Framed && Ui.Get<TutorialUi>()?.Glow is { } framing) framing.Hide(true);
        Framed = false;
        Enable();
        Target = target;
        SetScale(1f);
        Vector3 p = TutorialUi.OverlayCoordinates(Transform, target.Transform);
        if (Transform.Parent is not { } space || TutorialMessage.ScreenArea(space, SceneObject.Layer) is not { } screen
            || UICamera.FindCameraForLayer(SceneObject.Layer)?.Camera is not { } camera)
        {
            Turn(Side.Above);
            Transform.LocalPosition = p with { Z = 0f };
            return p;
        }
        (Vector3 Min, Vector3 Max) InSpace(Rect at)
        {
            Vector3 a = space.InverseTransformPoint(camera.ScreenToWorldPoint(new Vector3(at.X, at.Y, 0f)));
            Vector3 b = space.InverseTransformPoint(camera.ScreenToWorldPoint(new Vector3(at.XMax, at.YMax, 0f)));
            return (Vector3.Min(a, b) with { Z = 0f }, Vector3.Max(a, b) with { Z = 0f });
        }
        // The target's box in the mark's parent space, or its point where it draws nothing, taking in what stands with it.
        (Vector3 Min, Vector3 Max) box = (p, p);
        bool drawn = false;
        foreach (SceneObject? part in alongWith.Prepend(target))
        {
            if (part is null || !SceneObject.Exists(part) || !part.ActiveInHierarchy || TutorialUi.DrawnOnScreen(part) is not { } at) continue;
            (Vector3 Min, Vector3 Max) b = InSpace(at);
            box = drawn ? (Vector3.Min(box.Min, b.Min), Vector3.Max(box.Max, b.Max)) : b;
            drawn = true;
        }
        List<(Vector3 Min, Vector3 Max)> words = Words(target, Transform);
        // What the lesson's message speaks of, and the other controls it waits for, stay in sight beside the mark too.
        if (Ui.Get<TutorialUi>() is { } overlay)
        {
            foreach (SceneObject other in overlay.ClearOfObjects())
            {
                if (IsWithin(other.Transform, target.Transform) || TutorialUi.IsGroundOf(other, target) || TutorialUi.DrawnOnScreen(other) is not { } at) continue;
                words.Add(InSpace(at));
            }
        }
        float leftRoom = box.Min.X - screen.Min.X, rightRoom = screen.Max.X - box.Max.X;
        Side[] order = leftRoom >= rightRoom ? [Side.Above, Side.Below, Side.Left, Side.Right] : [Side.Above, Side.Below, Side.Right, Side.Left];
        Vector3? fallback = null;
        Side fallbackSide = Side.Above;
        float fallbackCover = float.MaxValue;
        // The first place clear of the words given, or false; the middle of each side is kept as the fallback by the words it hides.
        bool PlaceClearOf(List<(Vector3 Min, Vector3 Max)> avoid, bool keepFallback)
        {
            foreach (Side side in order)
            {
                Turn(side);
                Bounds turned = UITools.CalculateRelativeWidgetBounds(Transform, Transform, considerInactive: true);
                // Along the edge: centred, then slid towards either end, its middle never past the edge's end.
                float half = side is Side.Above or Side.Below ? (box.Max.X - box.Min.X) * 0.5f : (box.Max.Y - box.Min.Y) * 0.5f;
                foreach (float slide in Slides)
                {
                    Vector3 at = Place(side, box, turned, offset + new Vector2(slide * half, 0f));
                    var mark = (Min: at + turned.Min with { Z = 0f }, Max: at + turned.Max with { Z = 0f });
                    bool inside = mark.Min.X >= screen.Min.X - 0.5f && mark.Max.X <= screen.Max.X + 0.5f && mark.Min.Y >= screen.Min.Y - 0.5f && mark.Max.Y <= screen.Max.Y + 0.5f;
                    if (!inside) continue;
                    // How much of the words round the target the mark would lie on at this place.
                    float cover = avoid.Sum(w => MathF.Max(0f, MathF.Min(mark.Max.X, w.Max.X) - MathF.Max(mark.Min.X, w.Min.X))
                        * MathF.Max(0f, MathF.Min(mark.Max.Y, w.Max.Y) - MathF.Max(mark.Min.Y, w.Min.Y)));
                    if (cover <= 0f)
                    {
                        Transform.LocalPosition = at with { Z = 0f };
                        return true;
                    }
                    // Where every place lies on some words, the middle of the side that hides the least of them.
                    if (keepFallback && slide == 0f && cover < fallbackCover)
                    {
                        fallback = at;
                        fallbackSide = side;
                        fallbackCover = cover;
                    }
                }
            }
            return false;
        }
        // Clear of every text on the screen first (a tab's caption over the row the target stands in), a size smaller where the
        // room beside the target is too short for it (a button between close rows); else clear of the words round the target and
        // of what the message speaks of, at each size in turn.
        // Clear of the screen's other controls too (a card beside its target, another enemy's cell, a tab): the mark would hide them.
        List<(Vector3 Min, Vector3 Max)> everywhere = [.. words, .. ScreenWords(target, Transform), .. ScreenControls(target, Transform)];
        foreach (float scale in Scales)
        {
            SetScale(scale);
            if (PlaceClearOf(everywhere, keepFallback: false)) return p;
        }
        // Where no place is clear of them all, a target the UI draws (no battle object) is framed by the glow instead (the message's
        // own glow, put up for want of a joined arrow, gives way to it).
        if (TutorialUi.MeshesOnScreen(target) is null && Ui.Get<TutorialUi>() is { Glow: { } glow } lesson && (!glow.Framing || lesson.Message is { FramesApart: true })
            && UITools.CalculateRelativeWidgetBounds(target.Transform, target.Transform) is { Size: { X: > 0f, Y: > 0f } })
        {
            SetScale(1f);
            _marker?.SetActive(false);
            lesson.Message?.LetGlowGo();
            glow.Frame([target]);
            Framed = true;
            return p;
        }
        foreach (float scale in Scales)
        {
            SetScale(scale);
            if (PlaceClearOf(words, keepFallback: scale == 1f)) return p;
        }
        SetScale(1f);
        if (fallback is { } first)
        {
            Turn(fallbackSide);
            Transform.LocalPosition = first with { Z = 0f };
            return p;
        }
        // No side keeps the whole mark on the screen (a target as tall as the screen): above it, moved inside along the edges.
        Turn(Side.Above);
        Bounds own = UITools.CalculateRelativeWidgetBounds(Transform, Transform, considerInactive: true);
        Vector3 above = Place(Side.Above, box, own, offset);
        above.X += Inside(above.X + own.Min.X, above.X + own.Max.X, screen.Min.X, screen.Max.X);
        above.Y += Inside(above.Y + own.Min.Y, above.Y + own.Max.Y, screen.Min.Y, screen.Max.Y);
        Transform.LocalPosition = above with { Z = 0f };
        return p;
    }

    /// <summary>The sizes the mark takes in turn where no place beside its target is clear at its own.</summary>
    public static readonly float[] Scales = [1f, 0.85f, 0.7f];

    private void SetScale(float scale)
    {
        if (_marker != null) _marker.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>
    /// The places along a side's edge the mark tries in turn, as shares of half the edge from its middle: slid no farther than
    /// halfway to the edge's end, it still points at the target's body, not at its corner.
    /// </summary>
    public static readonly float[] Slides = [0f, -0.5f, 0.5f];

    // The mark's place on that side of the box: its tip (the turned bounds' edge towards the box) the gap off the box's edge,
    // centred on the box along it and moved along by the offset.
    private static Vector3 Place(Side side, (Vector3 Min, Vector3 Max) box, Bounds turned, Vector2 offset)
    {
        Vector3 c = (box.Min + box.Max) * 0.5f;
        float midX = (turned.Min.X + turned.Max.X) * 0.5f, midY = (turned.Min.Y + turned.Max.Y) * 0.5f;
        return side switch
        {
            Side.Above => new Vector3(c.X - midX + offset.X, box.Max.Y + TipGap - turned.Min.Y, 0f),
            Side.Below => new Vector3(c.X - midX + offset.X, box.Min.Y - TipGap - turned.Max.Y, 0f),
            Side.Left => new Vector3(box.Min.X - TipGap - turned.Max.X, c.Y - midY + offset.X, 0f),
            _ => new Vector3(box.Max.X + TipGap - turned.Min.X, c.Y - midY + offset.X, 0f),
        };
    }

    // The words shown round the target, in the window it stands in (or was lifted out of), as boxes in the mark's parent space:
    // the target's own and those of the window, which the mark keeps off where it can.
    private static List<(Vector3 Min, Vector3 Max)> Words(SceneObject target, Transform mark)
    {
        var words = new List<(Vector3 Min, Vector3 Max)>();
        var roots = new List<Transform> { target.Transform };
        if (Ui.Get<TutorialUi>()?.HomeFor(target) is { } home) roots.Add(home);
        foreach (Transform root in roots)
        {
            foreach (UILabel label in root.SceneObject.GetComponentsInChildren<UILabel>())
            {
                if (!label.IsActiveAndEnabled || label.ProcessedText.Trim().Length == 0 || label.FinalAlpha <= 0.01f) continue;
                Vector3[] corners = label.WorldCorners;
                Vector3 a = TutorialUi.OverlayCoordinates(mark, label.Transform, corners[0]), b = TutorialUi.OverlayCoordinates(mark, label.Transform, corners[2]);
                Vector3 lo = Vector3.Min(a, b), hi = Vector3.Max(a, b);
                Rect printed = LayoutCheck.Printed(label, Rect.MinMax(lo.X, lo.Y, hi.X, hi.Y));
                words.Add((new Vector3(printed.X, printed.Y, 0f), new Vector3(printed.XMax, printed.YMax, 0f)));
            }
        }
        // The window's other buttons are left uncovered too (a picture button says what it does by its picture), but for those
        // the target stands in (a row that takes taps round its own button).
        if (roots.Count > 1)
        {
            foreach (UIButton button in roots[1].SceneObject.GetComponentsInChildren<UIButton>())
            {
                if (!button.IsActiveAndEnabled || IsWithin(button.Transform, target.Transform) || IsWithin(target.Transform, button.Transform)
                    || button.SceneObject.GetComponent<UIWidget>() is not { } face || face.FinalAlpha <= 0.01f) continue;
                Vector3[] corners = face.WorldCorners;
                Vector3 a = TutorialUi.OverlayCoordinates(mark, face.Transform, corners[0]), b = TutorialUi.OverlayCoordinates(mark, face.Transform, corners[2]);
                words.Add((Vector3.Min(a, b) with { Z = 0f }, Vector3.Max(a, b) with { Z = 0f }));
            }
        }
        return words;
    }

    // Every text shown on the screen but the lesson's own and the target's, as boxes in the mark's parent space: the words of other
    // windows and screens round the target (a tab strip over a grid of cards), which the mark keeps off where it finds room. The
    // scrolling world map's names are the ground its points stand on, not words to keep off.
    private static List<(Vector3 Min, Vector3 Max)> ScreenWords(SceneObject target, Transform mark)
    {
        var words = new List<(Vector3 Min, Vector3 Max)>();
        foreach (UILabel label in TutorialUi.ScreenTexts(Ui.Get<TutorialUi>()))
        {
            if (IsWithin(label.Transform, target.Transform)) continue;
            Vector3[] corners = label.WorldCorners;
            Vector3 a = TutorialUi.OverlayCoordinates(mark, label.Transform, corners[0]), b = TutorialUi.OverlayCoordinates(mark, label.Transform, corners[2]);
            Vector3 lo = Vector3.Min(a, b), hi = Vector3.Max(a, b);
            Rect printed = LayoutCheck.Printed(label, Rect.MinMax(lo.X, lo.Y, hi.X, hi.Y));
            words.Add((new Vector3(printed.X, printed.Y, 0f), new Vector3(printed.XMax, printed.YMax, 0f)));
        }
        return words;
    }

    // The controls a player sees on the screen (LayoutCheck.SeenControls: none under a backdrop drawn over them) but the lesson's
    // own, the target, what stands inside it or holds it and what it stands on, as boxes in the mark's parent space; a backdrop as
    // large as half the screen is none.
    private static List<(Vector3 Min, Vector3 Max)> ScreenControls(SceneObject target, Transform mark)
    {
        var controls = new List<(Vector3 Min, Vector3 Max)>();
        TutorialUi? overlay = Ui.Get<TutorialUi>();
        float half = 0.5f * Screen.Width * Screen.Height;
        foreach (var (widget, at) in LayoutCheck.SeenControls())
        {
            if (overlay is not null && TutorialUi.IsLessonsOwn(overlay, widget.Transform) || IsWithin(widget.Transform, target.Transform)
                || IsWithin(target.Transform, widget.Transform) || TutorialUi.IsGroundOf(widget.SceneObject, target) || at.Width * at.Height > half) continue;
            Vector3[] corners = widget.WorldCorners;
            Vector3 a = TutorialUi.OverlayCoordinates(mark, widget.Transform, corners[0]), b = TutorialUi.OverlayCoordinates(mark, widget.Transform, corners[2]);
            controls.Add((Vector3.Min(a, b) with { Z = 0f }, Vector3.Max(a, b) with { Z = 0f }));
        }
        return controls;
    }

    private static bool IsWithin(Transform inner, Transform outer)
    {
        for (Transform? t = inner; t is not null; t = t.Parent) if (ReferenceEquals(t, outer)) return true;
        return false;
    }

    private static float Inside(float lo, float hi, float from, float to) => hi - lo > to - from ? 0f : lo < from ? from - lo : hi > to ? to - hi : 0f;

    // The arrow is drawn pointing down; turned, it points up, right (standing left of its target) or left.
    private void Turn(Side side)
    {
        StandsOn = side;
        float angle = side switch { Side.Above => 0f, Side.Below => MathF.PI, Side.Left => MathF.PI / 2f, _ => -MathF.PI / 2f };
        if (_marker != null) _marker.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }

    public void Show(Vector3 position)
    {
        Enable();
        Target = null;
        SetScale(1f);
        Transform.LocalPosition = position;
    }
}

/// <summary>A full-screen collider under the message that swallows every tap no higher collider takes.</summary>
public sealed class TutorialBlocker : Behaviour
{
    public SceneObject? _colliderGo;
    private bool _wasClicked;
    private bool _wasPressed;
    private bool _wasReleased;

    public bool Shown => _colliderGo is { ActiveSelf: true };

    public void Enable() => _colliderGo?.SetActive(true);

    public void Disable() => _colliderGo?.SetActive(false);

    public void WasClicked() => _wasClicked = true;

    public void WasPressed() => _wasPressed = true;

    public void WasReleased() => _wasReleased = true;

    public IEnumerator WaitClick()
    {
        Enable();
        _wasClicked = false;
        while (!_wasClicked) yield return null;
        Disable();
    }

    public IEnumerator WaitPress()
    {
        Enable();
        _wasPressed = false;
        while (!_wasPressed) yield return null;
        Disable();
    }

    public IEnumerator WaitRelease()
    {
        Enable();
        _wasReleased = false;
        while (!_wasReleased) yield return null;
        Disable();
    }

    /// <summary>Never more than two frames: one for a press to come, one more when the condition does not hold.</summary>
    public IEnumerator WaitClickWithCondition(Func<bool> condition)
    {
        Enable();
        _wasClicked = false;
        if (!_wasPressed) yield return null;
        if (!condition())
        {
            _wasPressed = false;
            yield return null;
        }
        Disable();
    }
}

/// <summary>The speech message: a speaker picture and a bubble, placed by <see cref="TMAlign"/> and mirrored on request.</summary>
public sealed class TutorialMessage : UIControllerSubordinate<TutorialUi>
{
    public const string ClickArea = "tutorial_msg";
    public const int ContinueBottomOffset = -90;
    public const int PlainBottomOffset = -40;

    /// <summary>Per placement: avatar x, avatar y, bubble x, bubble y, in UI units.</summary>
    public static readonly IReadOnlyDictionary<TMAlign, float[]> PositionCrossTable = new Dictionary<TMAlign, float[]>
    {
        [TMAlign.Top] = [-401, 851, 149, 839],
        [TMAlign.HalfTop] = [-401, 603, 149, 603],
        [TMAlign.Bottom] = [-401, -790, 149, -790],
        [TMAlign.HalfBottom] = [-401, -390, 149, -390],
        [TMAlign.Center] = [-401, 0, 149, 0],
    };

    public Transform? _avatar;
    public Transform? _msg;
    public UILabel? _text;
    public UISprite? _bg;
    public UILabel? _continueLabel;

    /// <summary>The bubble's tail towards the speaker's portrait (under the message's root, between the speaker and the bubble).</summary>
    public UISprite? _tail;

    /// <summary>The chevron beside the continue line, pulsing while it shows.</summary>
    public UISprite? _chevron;
    public List<UIWidget> _anchoredElements = [];
    public BoxCollider2D? _collider;
    public SceneObject? _elementsRoot;

    public string Text => _text?.Text ?? "";

    public bool ContinueShown => _continueLabel is { } c && c.SceneObject.ActiveSelf;

    /// <summary>The bubble background's bottom edge below its anchor: 90 with the continue label, else 40.</summary>
    public int BottomOffset { get; private set; } = PlainBottomOffset;

    public Vector3 AvatarPosition => _avatar?.LocalPosition ?? default;

    public Vector3 BubblePosition => _msg?.LocalPosition ?? default;

    /// <summary>The screen's height in UI units over the placements' reference height of 2048.</summary>
    public float HeightScale => (UIRoot.Find(Transform)?.ActiveHeight ?? Ui.ManualHeight) / (float)Ui.ManualHeight;

    public void Show(string text, TMAlign position, bool invert, bool showContinue)
    {
        if (PositionCrossTable.TryGetValue(position, out float[]? row))
        {
            // The heights are those of a screen 2048 units high; a screen of another height places them in proportion.
            float sign = invert ? -1f : 1f, height = HeightScale;
            if (_avatar != null) _avatar.LocalPosition = new Vector3(sign * row[0], row[1] * height, 0f);
            _stacked = false;
            if (_msg != null) _msg.LocalPosition = new Vector3(sign * row[2], row[3] * height, 0f);
        }
        Show(text, showContinue);
    }

    /// <summary>The bubble's width in the table's places, whose edge on the speaker's side stays put as a bubble shrinks to its text.</summary>
    public const int TableBubbleWidth = 760;

    /// <summary>
    /// The width the text wraps at; beside a target that leaves no room for it, the narrower ones in turn, and at the smallest size
    /// its words stay readable at, the slim one last (a column beside a window that fills the screen's height).
    /// </summary>
    public const int WrapWidth = 700, NarrowWrapWidth = 480, NarrowestWrapWidth = 360, SlimWrapWidth = 280;

    // The next narrower width the text may wrap at, or null at the narrowest: the slim one only at the smallest readable size.
    private int? NarrowerWidth()
    {
        if (_text is not { } text) return null;
        if (text.Width > NarrowWrapWidth) return NarrowWrapWidth;
        if (text.Width > NarrowestWrapWidth) return NarrowestWrapWidth;
        int at = Array.IndexOf(Scales, _scale);
        bool smallest = at < 0 || at + 1 >= Scales.Length || !ReadableAt(Scales[at + 1]);
        return text.Width > SlimWrapWidth && smallest ? SlimWrapWidth : null;
    }

    /// <summary>The room between the bubble's edges and its text (and its continue line), and the narrowest bubble.</summary>
    public const int BubblePadding = 40, MinBubbleWidth = 320;

    public void Show(string text, bool showContinue)
    {
        Enable();
        _besideWindows = true;
        _shrunkOffWindows = false;
        _noPointingSide = false;
        _offHud = true;
        _offRoomy = true;
        Unstack();
        _stackTried = false;
        _apartFramed = false;
        SetScale(1f);
        if (_text != null)
        {
            _text.Width = WrapWidth;
            _text.Text = text;
        }
        _continueLabel?.SceneObject.SetActive(showContinue);
        BottomOffset = showContinue ? ContinueBottomOffset : PlainBottomOffset;
        SizeBubble(showContinue);
        foreach (UIWidget widget in _anchoredElements) widget.UpdateAnchors();
        if (_elementsRoot != null) _elementsRoot.Transform.LocalPosition = Vector3.Zero;
        KeepClear();
        FitCollider();
    }

    // The bubble is sized to its text: the padding above it and at its sides, and below it the bottom offset (the
    // continue line stands in that room). It keeps its edge on the speaker's side where the table puts it.
    private void SizeBubble(bool showContinue)
    {
        if (_bg == null || _text == null) return;
        _text.ProcessText();
        Vector2 printed = _text.PrintedSize;
        float content = printed.X;
        if (showContinue && _continueLabel != null)
        {
            _continueLabel.ProcessText();
            content = MathF.Max(content, _continueLabel.PrintedSize.X);
        }
        int width = Math.Clamp((int)MathF.Ceiling(content) + 2 * BubblePadding, MinBubbleWidth, Math.Max(MinBubbleWidth, _text.Width + 2 * BubblePadding));
        int height = (int)MathF.Ceiling(printed.Y) + BubblePadding - BottomOffset;
        bool speakerLeft = _avatar is null || _msg is null || _avatar.LocalPosition.X <= _msg.LocalPosition.X;
        float x = (speakerLeft ? 1f : -1f) * (width - TableBubbleWidth) * 0.5f;
        _bg.SetDimensions(width, height);
        _bg.Transform.LocalPosition = new Vector3(x, (BubblePadding + BottomOffset) * 0.5f, 0f);
        _text.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        if (_continueLabel != null)
        {
            // The line and its chevron together centred under the text.
            float pair = _chevron is null ? 0f : ChevronGap + _chevron.Width;
            _continueLabel.Transform.LocalPosition = new Vector3(x - pair * 0.5f, -printed.Y * 0.5f - 40f, 0f);
            PulseChevron();
        }
        if (_stacked && _avatar is not null && _msg is not null)
            _avatar.LocalPosition = new Vector3(_msg.LocalPosition.X + x, _msg.LocalPosition.Y + (BubblePadding + BottomOffset) * 0.5f + height * 0.5f + StackGap + SpeakerSide * 0.5f, 0f);
        PlaceTail();
    }

    /// <summary>The room between the continue line and its chevron, how far the chevron swings and its swings a second.</summary>
    public const float ChevronGap = 10f, ChevronSwing = 6f, ChevronPulses = 1.25f;

    private float _pulse;

    // The chevron swings towards its point and back, brightening as it goes; it rests past the line's end (the line's
    // text may be put in after the bubble is sized, when it is translated on showing).
    private void PulseChevron()
    {
        if (_chevron is null || _continueLabel is null) return;
        float wave = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * _pulse);
        float rest = _continueLabel.PrintedSize.X * 0.5f + ChevronGap + _chevron.Width * 0.5f;
        var at = new Vector3(rest + ChevronSwing * wave, 0f, 0f);
        if (Vector3.DistanceSquared(_chevron.Transform.LocalPosition, at) > 0.01f) _chevron.Transform.LocalPosition = at;
        _chevron.Color = Color.White with { A = 0.6f + 0.4f * wave };
    }

    /// <summary>The least room between the bubble and the portrait a tail is drawn in, and the room it leaves before the portrait.</summary>
    public const float MinTailRoom = 24f, TailClearance = 8f;

    /// <summary>How far the tail's base reaches over the bubble's edge, covering its rim where they meet.</summary>
    public const float TailOverlap = 6f;

    /// <summary>Whether the tail shows: the portrait stands beside the bubble with room between them.</summary>
    public bool TailShown => _tail is { } t && t.SceneObject.ActiveSelf;

    // The tail from the bubble's edge on the speaker's side towards the portrait's middle, its base as high as the
    // portrait's centre allows inside the bubble's straight edge; level, so it stays inside the speaker and bubble's
    // rectangle and moves nothing. Without room beside the bubble (a portrait above or over it) there is none.
    private void PlaceTail()
    {
        if (_tail is null) return;
        bool shown = false;
        if (_avatar is not null && _msg is not null && _bg is not null
            && _avatar.SceneObject.GetComponentInChildren<UISprite>() is { } portrait)
        {
            Vector3 bubble = _msg.LocalPosition + _bg.Transform.LocalPosition;
            float left = bubble.X - _bg.Width * 0.5f, right = bubble.X + _bg.Width * 0.5f;
            float bottom = bubble.Y - _bg.Height * 0.5f, top = bubble.Y + _bg.Height * 0.5f;
            Vector3 face = _avatar.LocalPosition + portrait.Transform.LocalPosition;
            float radius = MathF.Min(portrait.Width, portrait.Height) * 0.5f;
            bool speakerLeft = face.X < bubble.X;
            float edge = speakerLeft ? left : right;
            float room = speakerLeft ? left - (face.X + portrait.Width * 0.5f) : face.X - portrait.Width * 0.5f - right;
            float half = _tail.Height * 0.5f, margin = LessonBubbleArt.Edge;
            if (room >= MinTailRoom && top - bottom >= 2f * (margin + half))
            {
                float y = Math.Clamp(face.Y, bottom + margin + half, top - margin - half);
                // The tip stops short of the round portrait's edge at the tail's height.
                float dy = MathF.Min(MathF.Abs(y - face.Y), radius);
                float reach = MathF.Sqrt(radius * radius - dy * dy);
                float tip = speakerLeft ? MathF.Min(face.X + reach, face.X + portrait.Width * 0.5f) + TailClearance
                    : MathF.Max(face.X - reach, face.X - portrait.Width * 0.5f) - TailClearance;
                float length = MathF.Abs(edge - tip) + TailOverlap;
                if (length >= MinTailRoom)
                {
                    shown = true;
                    UISpriteData art = LessonBubbleArt.Tail(pointsLeft: speakerLeft);
                    if (_tail.SpriteName != art.Name) UiSkin.Use(_tail, art);
                    _tail.Width = (int)MathF.Round(length);
                    float centre = speakerLeft ? edge + TailOverlap - _tail.Width * 0.5f : edge - TailOverlap + _tail.Width * 0.5f;
                    _tail.Transform.LocalPosition = new Vector3(centre, y, 0f);
                }
            }
        }
        if (_tail.SceneObject.ActiveSelf != shown) _tail.SceneObject.SetActive(shown);
    }

    // The click area matches the message: every widget under the root, inactive ones included.
    private void FitCollider()
    {
        if (_collider == null || _elementsRoot == null) return;
        Bounds bounds = UITools.CalculateRelativeWidgetBounds(_elementsRoot.Transform, _elementsRoot.Transform, considerInactive: true);
        _collider.Offset = new Vector2(bounds.Center.X, bounds.Center.Y);
        _collider.Size = new Vector2(bounds.Size.X, bounds.Size.Y);
    }

    // The speaker and the bubble change sides (a message beside its target shows its bubble, not its speaker, to it).
    private void Mirror()
    {
        if (_avatar == null || _msg == null) return;
        _avatar.LocalPosition = _avatar.LocalPosition with { X = -_avatar.LocalPosition.X };
        _msg.LocalPosition = _msg.LocalPosition with { X = -_msg.LocalPosition.X };
        SizeBubble(ContinueShown);
        FitCollider();
    }

    // Whether the message still looks for a place off the windows its targets stand in (until it found none at any width), and
    // the signature of what it stood clear of when it last looked from its own width.
    private bool _besideWindows = true;

    // Whether the message has looked off the windows at each of its sizes since it showed, or since what it stands clear of moved.
    private bool _shrunkOffWindows;
    private int _placedFor;

    /// <summary>The room kept between the speaker or bubble and the screen's edge, and between them and what the lesson points at.</summary>
    public const float ScreenMargin = 12f, TargetMargin = 16f;

    /// <summary>How far the speaker and bubble stand from their table place: moved inside the screen and beside what the lesson points at.</summary>
    public Vector3 Shift => _elementsRoot?.Transform.LocalPosition ?? default;

    /// <summary>The message's own pointer, shown from the bubble to what the lesson points at while no pointing mark does.</summary>
    public SceneObject? _pointer;

    public bool PointerShown => _pointer is { ActiveSelf: true };

    /// <summary>The length of the pointer (its arrow's tail to its head), which the room between the bubble and its target holds.</summary>
    public const float PointerLength = 117f;

    /// <summary>Half the pointer's width across its length at full size: its head, a 60-unit square turned on its corner.</summary>
    public const float PointerHalfWidth = 30f * 1.41421356f;

    /// <summary>The shorter pointer's length, of the full one's, for a message that finds no room beside its target otherwise.</summary>
    public const float ShortPointer = 0.6f;

    // Targets move (a map point the camera brings in, an element lifted after the message showed), so the message
    // stands clear of them every frame it shows.
    protected override void LateUpdate()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        KeepClear();
        if (ContinueShown)
        {
            _pulse = (_pulse + Time.UnscaledDeltaTime * ChevronPulses) % 1f;
            PulseChevron();
        }
    }

    private readonly record struct Box(Vector3 Min, Vector3 Max)
    {
        public bool Overlaps(Box o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;

        public Box Union(Box o) => new(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));

        public Box Move(float dx, float dy) => new(Min + new Vector3(dx, dy, 0f), Max + new Vector3(dx, dy, 0f));

        public float Area => (Max.X - Min.X) * (Max.Y - Min.Y);
    }

    private enum Side
    {
        Below,
        Above,
        Left,
        Right,
    }

    // The speaker and the bubble together stand inside the screen; with something to point at (the tint's hole, the
    // lifted elements) they stand beside it, never over it nor over the pointing mark: on the side with the most room,
    // the mark (or, without one, the message's own pointer) between them and the target.
    private void KeepClear(bool mirrored = false, bool again = false)
    {
        if (_elementsRoot is null) return;
        Vector3 current = _elementsRoot.Transform.LocalPosition;
        Bounds measured = UITools.CalculateRelativeWidgetBounds(Transform, _elementsRoot.Transform);
        if (measured.Size.X <= 0f || measured.Size.Y <= 0f || ScreenArea(Transform, SceneObject.Layer) is not { } screen) return;
        // The group as it stands at its table place (the measure includes the present shift).
        var group = new Box(measured.Min - current with { Z = 0f }, measured.Max - current with { Z = 0f });
        var inner = new Box(screen.Min + new Vector3(ScreenMargin, ScreenMargin, 0f), screen.Max - new Vector3(ScreenMargin, ScreenMargin, 0f));
        float dx = Fit(group.Min.X, group.Max.X, inner.Min.X, inner.Max.X);
        float dy = Fit(group.Min.Y, group.Max.Y, inner.Min.Y, inner.Max.Y);
        var targets = new List<Box>();
        TutorialUi? overlay = Ui.Get<TutorialUi>();
        if (overlay is not null)
        {
            float half = 0.5f * new Box(screen.Min, screen.Max).Area;
            foreach (var (worldMin, worldMax) in overlay.FocusTargets())
            {
                Vector3 a = Transform.InverseTransformPoint(worldMin), b = Transform.InverseTransformPoint(worldMax);
                var target = new Box(Vector3.Min(a, b) with { Z = 0f }, Vector3.Max(a, b) with { Z = 0f });
                // A focus as large as half the screen is a backdrop, not a target to stand beside; one off the screen is none.
                if (target.Area <= half && target.Overlaps(new Box(screen.Min, screen.Max))) targets.Add(target);
            }
        }
        Box? mark = overlay?.ClickItMark is { Visible: true } clickIt && MarkBox(clickIt) is { } m ? m : null;
        // What the message keeps clear of without pointing at it: the controls the step waits for, and those the lesson names.
        var clearOf = new List<Box>();
        var context = new List<Box>();
        var hud = new List<Box>();
        var roomy = new List<Box>();
        // The screen's words, which the message's own pointer lies on none of; the target the lesson has it point at, if it names one.
        var words = new List<Box>();
        Box? aim = null;
        if (overlay is not null && UICamera.FindCameraForLayer(SceneObject.Layer)?.Camera is { } camera)
        {
            Box Local(Rect at)
            {
                Vector3 a = Transform.InverseTransformPoint(camera.ScreenToWorldPoint(new Vector3(at.X, at.Y, 0f)));
                Vector3 b = Transform.InverseTransformPoint(camera.ScreenToWorldPoint(new Vector3(at.XMax, at.YMax, 0f)));
                return new Box(Vector3.Min(a, b) with { Z = 0f }, Vector3.Max(a, b) with { Z = 0f });
            }
            var onScreen = new Box(screen.Min, screen.Max);
            foreach (Rect at in overlay.ClearOfTargets())
                if (Local(at) is var box && box.Overlaps(onScreen)) clearOf.Add(box);
            // The windows the targets stand in (a pop-up round its button): the message keeps off their words where it has room.
            foreach (Rect at in overlay.ContextTargets())
                if (Local(at) is var box && box.Overlaps(onScreen)) context.Add(box);
            // The battle's HUD and the player's towers round a battle lesson, the map's HUD and the lands' names round a map lesson:
            // the message keeps off them where it finds room.
            // So it does off the open windows' titles, close buttons and tabs.
            foreach (Rect at in overlay.BattleHud().Concat(overlay.BattleTowers()).Concat(overlay.MapHud()).Concat(overlay.MapLandNames()).Concat(overlay.WindowControls()))
                if (Local(at) is var box && box.Overlaps(onScreen)) hud.Add(box);
            // What the lesson keeps in sight where the screen leaves room (the rows over those it lights): off them first, off the
            // HUD and the windows' controls still after them.
            foreach (Rect at in overlay.ClearWhereRoomTargets())
                if (Local(at) is var box && box.Overlaps(onScreen)) roomy.Add(box);
            if (mark is null)
            {
                foreach (UILabel label in TutorialUi.ScreenTexts(overlay))
                    if (TutorialUi.DrawnOnScreen(label.SceneObject) is { } at && Local(LayoutCheck.Printed(label, at)) is var box && box.Overlaps(onScreen)) words.Add(box);
                if (overlay.MessageAim is { } aimed && SceneObject.Exists(aimed) && aimed.ActiveInHierarchy && TutorialUi.DrawnOnScreen(aimed) is { } aimAt) aim = Local(aimAt);
            }
        }
        // What it stands clear of has moved, come or gone (the mark shown after the message, a target the camera brings in):
        // it looks for its place from its own width again, off the windows first.
        var signature = new HashCode();
        foreach (Box b in targets.Concat(clearOf).Concat(context).Concat(hud).Concat(roomy).Concat(mark is { } mb0 ? [mb0] : []))
        {
            signature.Add(MathF.Round(b.Min.X));
            signature.Add(MathF.Round(b.Min.Y));
            signature.Add(MathF.Round(b.Max.X));
            signature.Add(MathF.Round(b.Max.Y));
        }
        int placedFor = signature.ToHashCode();
        if (!again && placedFor != _placedFor)
        {
            _placedFor = placedFor;
            if (!_besideWindows || _text is { Width: not WrapWidth } || _scale != 1f || _noPointingSide || _shrunkOffWindows || !_offHud || !_offRoomy || _stackTried)
            {
                _noPointingSide = false;
                _shrunkOffWindows = false;
                _offHud = true;
                _offRoomy = true;
                Unstack();
                _stackTried = false;
                LookAgainAt(1f, mirrored);
                return;
            }
        }
        // Round a battle lesson the battle's HUD stays in sight as it does in play: the message keeps off it as off what it speaks
        // of, at every size, before it stands on it after all.
        _hudShown = hud.Count > 0;
        if (_offHud) clearOf.AddRange(hud);
        _roomyShown = roomy.Count > 0;
        if (_offRoomy && _offHud) clearOf.AddRange(roomy);
        // A glow framing the targets already shows what the message is about: it brings no pointer of its own, which
        // would lie on whatever stands between it and the targets.
        // So does a round hole reaching well past what it shows: its tip would stop on the empty ground inside the rim.
        // So does a square hole fitted round all it shows.
        // So do the lifted objects where they are, all of them together, what the message speaks of.
        // (Not the glow the message itself put round its target for want of a joined arrow, which it takes away where it finds one.)
        bool framed = overlay?.Glow is { Framing: true } && !_apartFramed || overlay?.HoleFrames(HoleReach) == true
            || overlay is { HoleShowsWhole: true } && overlay.HoleOnScreen() is not null || overlay is { LiftedShowWhole: true };
        bool placed = false, placedApart = false;
        if (targets.Count > 0)
        {
            var avoid = new List<Box>(targets);
            if (mark is { } mk) avoid.Add(mk);
            avoid.AddRange(clearOf);
            // Beside all the targets together; where that leaves no room, beside one of them (the last lifted first). Beside the one the
            // lesson has it point at alone, where it names one.
            var anchors = new List<List<Box>> { targets };
            if (targets.Count > 1) anchors.AddRange(Enumerable.Reverse(targets).Select(t => new List<Box> { t }));
            if (aim is { } aimedAt && !framed) anchors = [[aimedAt]];
            // Without the mark the message brings its own pointer; where the full one leaves no room, a shorter one.
            float[] lengths = mark is null && !framed ? [PointerLength, PointerLength * ShortPointer] : [0f];
            // Clear of the targets' windows too, at every width its text may wrap at, before it stands clear of the targets alone.
            bool offWindows = _besideWindows && context.Count > 0;
            // The first place found off the windows past a window's edge farther from the target than its arrow reaches: there its
            // arrow would stand apart from it, over the window's rows between. Taken where no place has room for a joined arrow.
            (float X, float Y, Side Side, Box Anchor)? apart = null;
            // Its arrow lies on none of the screen's words where a side leaves it room to; else it may, but for the one the lesson
            // has it point at, which the glow frames instead.
            foreach (bool offWords in (ReadOnlySpan<bool>)[true, false])
            {
                if (!offWords && (words.Count == 0 || aim is not null)) break;
                foreach (List<Box> aimed in anchors)
                {
                    Box anchor = aimed.Aggregate((a, b) => a.Union(b));
                    foreach (float length in lengths)
                    {
                        foreach (Side side in SidesByRoom(anchor, screen))
                        {
                            foreach (int align in (ReadOnlySpan<int>)[0, -1, 1])
                            {
                                // The mark stands between the message and the target when it is on this side; else the pointer's room.
                                Box grown = mark is { } mb && OnSide(mb, anchor, side) ? anchor.Union(mb) : Grow(anchor, side, length);
                                // Off the windows, it stands past the edge of the window round what it stands beside.
                                Box near = offWindows ? Reach(grown, side, context) : grown;
                                var (cx, cy) = Beside(group, near, side, inner, align);
                                Box at = group.Move(cx, cy);
                                if (at.Min.X < inner.Min.X - 0.5f || at.Max.X > inner.Max.X + 0.5f || at.Min.Y < inner.Min.Y - 0.5f || at.Max.Y > inner.Max.Y + 0.5f) continue;
                                if (avoid.Any(at.Overlaps) || offWindows && context.Any(at.Overlaps)) continue;
                                // Its own pointer, at the target's edge, reaches the message only where no window's edge put it farther off
                                // (a target the lesson names is framed by the glow where the pointer finds no room, below).
                                if (mark is null && !framed && aim is null && Beyond(near, grown, side) > TargetMargin)
                                {
                                    apart ??= (cx, cy, side, anchor);
                                    continue;
                                }
                                // Its own pointer lies on none of the other targets (beside one of several) nor on what it keeps clear of.
                                if (mark is null && !framed)
                                {
                                    Box arrow = PointerBox(PointerPlace((anchor, Outermost(aimed, side), side, at, length, inner)).At, side, length);
                                    if (targets.Where(t => !aimed.Contains(t) && !(aim is { } a && a.Overlaps(t))).Concat(clearOf).Concat(offWords ? words : []).Any(arrow.Overlaps)) continue;
                                }
                                if (!mirrored && side is Side.Left or Side.Right && SpeakerFaces(side))
                                {
                                    Mirror();
                                    KeepClear(mirrored: true, again: true);
                                    return;
                                }
                                dx = cx;
                                dy = cy;
                                placed = true;
                                ShowPointer(mark is null && !framed ? (anchor, Outermost(aimed, side), side, at, length, inner) : null);
                                break;
                            }
                            if (placed) break;
                        }
                        if (placed) break;
                    }
                    if (placed) break;
                }
                if (placed) break;
            }
            // Where its arrow finds no room joined to it, the message stands off the windows without one, the glow framing what it
            // points at instead.
            if (!placed && apart is { } away)
            {
                if (!mirrored && away.Side is Side.Left or Side.Right && SpeakerFaces(away.Side))
                {
                    Mirror();
                    KeepClear(mirrored: true, again: true);
                    return;
                }
                (dx, dy) = (away.X, away.Y);
                placed = placedApart = true;
                ShowPointer(null);
                // The glow frames what the lesson lifts there, beside which the message would have pointed.
                if (overlay is { Glow: { } apartGlow } && !apartGlow.Framing && UICamera.FindCameraForLayer(SceneObject.Layer)?.Camera is { } eye)
                {
                    List<SceneObject> besideIt = [.. overlay.LiftedObjects().Where(o => TutorialUi.DrawnOnScreen(o) is { } at && LocalBox(eye, at).Overlaps(away.Anchor))];
                    if (besideIt.Count > 0)
                    {
                        apartGlow.Frame(besideIt);
                        overlay.AimFramed = _apartFramed = true;
                    }
                }
            }

            // With the mark (or the glow) showing the target, the message need not stand at its side: any room clear of it all will do.
            // So too once no side has room to point from at any size: at each size it looks for room at its own width before a narrower.
            if (!placed && (mark is not null || framed || _noPointingSide) && FreeSpot(group, avoid, offWindows ? context : [], inner, dx, dy) is { } free)
            {
                (dx, dy) = free;
                placed = true;
                ShowPointer(null);
            }
            if (!placed && _text is { } text && NarrowerWidth() is { } narrower)
            {
                // No side has room for the message as it is: its text wraps narrower, and it tries again.
                text.Width = narrower;
                SizeBubble(ContinueShown);
                FitCollider();
                KeepClear(mirrored, again: true);
                return;
            }
            if (!placed && offWindows && _text is { } wide)
            {
                // No room off the windows at any width: smaller, it looks off them again (once: the sizes a pointing side takes later
                // look off them too). At its smallest, at its own size and width again, it stands clear of the targets alone.
                if (!_shrunkOffWindows)
                {
                    if (Shrink(mirrored)) return;
                    _shrunkOffWindows = true;
                    SetScale(1f);
                }
                _besideWindows = false;
                wide.Width = WrapWidth;
                SizeBubble(ContinueShown);
                FitCollider();
                KeepClear(mirrored, again: true);
                return;
            }
            // No side has room for the whole message: smaller, it looks again for a side where it points at its target. Where
            // none has room at its smallest either, at its own size again it takes any room clear of it all; else, smaller, it
            // looks again; else it moves up or down off each target, the side that fits and moves it least.
            if (!placed && !_noPointingSide)
            {
                if (Shrink(mirrored)) return;
                _noPointingSide = true;
                if (_scale != 1f)
                {
                    LookAgainAt(1f, mirrored);
                    return;
                }
            }
            if (!placed && FreeSpot(group, avoid, [], inner, dx, dy) is { } anywhere) (dx, dy) = anywhere;
            else if (!placed && Shrink(mirrored)) return;
            else if (!placed && OnHudAfterAll(mirrored)) return;
            else if (!placed) dy = MoveOff(group, avoid, inner, dx, dy);
        }
        // With nothing to point at, it still stands clear of what it speaks of and of the controls it keeps clear of: where it
        // lies on them, in the room nearest its place, at a narrower width where its own finds none.
        else if (mark is { } || clearOf.Count > 0)
        {
            List<Box> avoid = mark is { } mk3 ? [.. clearOf, mk3] : clearOf;
            if (avoid.Any(group.Move(dx, dy).Overlaps))
            {
                if (FreeSpot(group, avoid, [], inner, dx, dy) is { } free) (dx, dy) = free;
                else if (_text is { } text && NarrowerWidth() is { } narrower)
                {
                    text.Width = narrower;
                    SizeBubble(ContinueShown);
                    FitCollider();
                    KeepClear(mirrored, again: true);
                    return;
                }
                else if (Shrink(mirrored)) return;
                else if (OnHudAfterAll(mirrored)) return;
                else dy = MoveOff(group, avoid, inner, dx, dy);
            }
        }
        // Placed otherwise (its arrow joined, the mark come to show the target, no target left): the glow it put up goes.
        if (_apartFramed && !placedApart && overlay is { Glow: { } framing })
        {
            framing.Hide(true);
            overlay.AimFramed = _apartFramed = false;
        }
        if (!placed) ShowPointer(null);
        // Where the message could not stand clear of everything, the tail leaves out what it would cover.
        if (!placed && _tail is { } tail && TailShown)
        {
            Vector3 c = tail.Transform.LocalPosition, half = new(tail.Width * 0.5f, tail.Height * 0.5f, 0f);
            var at = new Box((c - half) with { Z = 0f }, (c + half) with { Z = 0f });
            List<Box> avoid = mark is { } mk2 ? [.. targets, .. clearOf, mk2] : [.. targets, .. clearOf];
            if (avoid.Any(at.Move(dx, dy).Overlaps)) tail.SceneObject.SetActive(false);
        }
        // The target the lesson has it point at, where its pointer found no room, is framed by the glow instead, its rim round it
        // (on its edge the rim would run through the words at its edge, a league's name under its badge).
        if (aim is not null && !PointerShown && overlay is { MessageAim: { } framedAim, Glow: { Framing: false } glow })
        {
            glow.Frame([framedAim]);
            overlay.AimFramed = true;
        }
        var shift = new Vector3(dx, dy, 0f);
        if (Vector3.DistanceSquared(shift, current) > 0.01f) _elementsRoot.Transform.LocalPosition = shift;
    }

    /// <summary>
    /// The sizes the speaker and bubble take in turn where the screen leaves no room for them at their own (a small screen), each while
    /// their words stay readable at it.
    /// </summary>
    public static readonly float[] Scales = [1f, 0.85f, 0.7f];

    /// <summary>How far (units of the overlay) a round hole reaches past what it shows on every side for the message to bring no pointer.</summary>
    public const float HoleReach = 2 * TargetMargin;

    /// <summary>The size the speaker and bubble stand at now, of their own.</summary>
    public float Scale => _scale;

    private float _scale = 1f;

    // Whether no side of its targets had room for the message at any of its sizes: it then stands anywhere clear of them, pointing at none.
    private bool _noPointingSide;

    /// <summary>Whether the message stands apart from its targets, pointing at none: no side of them had room for it at any of its sizes.</summary>
    public bool StandsApart => _noPointingSide;

    private void SetScale(float scale)
    {
        _scale = scale;
        if (_elementsRoot is not null) _elementsRoot.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    // The speaker and bubble a size smaller and a new look for room (LookAgainAt); false at the smallest.
    private bool Shrink(bool mirrored)
    {
        int at = Array.IndexOf(Scales, _scale);
        if (at < 0 || at + 1 >= Scales.Length || !ReadableAt(Scales[at + 1])) return false;
        LookAgainAt(Scales[at + 1], mirrored);
        return true;
    }

    // Whether the message's words (its text and its continue line) stay readable at that size of its own: their capitals at least as
    // high as a window's least (LayoutCheck.MinCapHeight) on the screen.
    private bool ReadableAt(float scale)
    {
        if (_elementsRoot is null || _scale <= 0f) return true;
        foreach (UILabel label in _elementsRoot.GetComponentsInChildren<UILabel>())
        {
            if (!label.IsActiveAndEnabled || label.ProcessedText.Trim().Length == 0) continue;
            float cap = LayoutCheck.CapHeightOnScreen(label);
            if (cap > 0f && cap / _scale * scale < LayoutCheck.MinCapHeight) return false;
        }
        return true;
    }

    // Whether the message still keeps off the battle's HUD (until it found no room off it at any size), and whether the HUD showed
    // when it last looked; and the same of what the lesson keeps in sight where there is room (TutorialUi.KeepMessageClearWhereRoom),
    // which it lets be before the HUD.
    private bool _offHud = true, _hudShown, _offRoomy = true, _roomyShown;

    /// <summary>The speaker's side (units), and the room between it and the bubble under it where the two stand stacked.</summary>
    public const float SpeakerSide = 200f, StackGap = 12f;

    // Whether the speaker stands over the bubble (no side of the screen had room for the two side by side), and where the table put it.
    private bool _stacked, _stackTried;
    private Vector3 _tableAvatar;
    private float _tableBubbleX;

    /// <summary>Whether the speaker stands over its bubble, not beside it: the screen left no room for the two side by side.</summary>
    public bool Stacked => _stacked;

    // The speaker back beside its bubble, where the table put it.
    private void Unstack()
    {
        if (!_stacked) return;
        _stacked = false;
        if (_avatar is null) return;
        // On the side the table put it, as the bubble now stands (changed over since, the two change sides together).
        bool turned = _msg is not null && MathF.Sign(_msg.LocalPosition.X) != MathF.Sign(_tableBubbleX);
        _avatar.LocalPosition = turned ? _tableAvatar with { X = -_tableAvatar.X } : _tableAvatar;
        SizeBubble(ContinueShown);
        FitCollider();
    }

    // Where no room off the battle's HUD held it at any size, it looks again from its own size and width with the HUD let be;
    // false where it already had.
    private bool OnHudAfterAll(bool mirrored)
    {
        // Its speaker over its bubble, the two as narrow as the bubble: a column beside a window that fills the screen's height.
        if (!_stackTried && _offHud && (_hudShown || _roomyShown) && _avatar is not null && _msg is not null)
        {
            (_tableAvatar, _tableBubbleX) = (_avatar.LocalPosition, _msg.LocalPosition.X);
            _stacked = _stackTried = true;
            _noPointingSide = false;
            LookAgainAt(1f, mirrored);
            return true;
        }
        // Stacked it found no room either: beside its bubble again, it lets be what it kept clear of where there was room.
        Unstack();
        // What it keeps in sight where there is room it lets be first.
        if (_offRoomy && _roomyShown && _offHud)
        {
            _offRoomy = false;
            _noPointingSide = false;
            LookAgainAt(1f, mirrored);
            return true;
        }
        if (!_offHud || !_hudShown) return false;
        _offHud = false;
        _noPointingSide = false;
        LookAgainAt(1f, mirrored);
        return true;
    }

    // The speaker and bubble at that size, their text at its own width again, off the windows first, and a new look for room.
    private void LookAgainAt(float scale, bool mirrored)
    {
        SetScale(scale);
        _besideWindows = true;
        if (_text is not null) _text.Width = WrapWidth;
        SizeBubble(ContinueShown);
        FitCollider();
        KeepClear(mirrored, again: true);
    }

    // The move nearest (dx, dy) that puts the group inside the screen clear of every box to avoid and of the windows, or null:
    // beside each of those boxes on each side, against the screen's edges and corners, or where it is.
    private static (float X, float Y)? FreeSpot(Box group, List<Box> avoid, List<Box> windows, Box inner, float dx, float dy)
    {
        var places = new List<(float X, float Y)> { (dx, dy) };
        foreach (Box b in avoid.Concat(windows))
            foreach (Side side in (ReadOnlySpan<Side>)[Side.Below, Side.Above, Side.Left, Side.Right])
                foreach (int align in (ReadOnlySpan<int>)[0, -1, 1])
                    places.Add(Beside(group, b, side, inner, align));
        foreach (float fx in (ReadOnlySpan<float>)[0f, 0.5f, 1f])
        {
            foreach (float fy in (ReadOnlySpan<float>)[0f, 0.5f, 1f])
            {
                float x = inner.Min.X - group.Min.X + fx * (inner.Max.X - inner.Min.X - (group.Max.X - group.Min.X));
                float y = inner.Min.Y - group.Min.Y + fy * (inner.Max.Y - inner.Min.Y - (group.Max.Y - group.Min.Y));
                places.Add((x, y));
                places.Add((dx, y));
                places.Add((x, dy));
            }
        }
        // And each place whose sides stand against the screen's edges or beside the boxes, across and up each on its own.
        var xs = new HashSet<float> { inner.Min.X - group.Min.X, inner.Max.X - group.Max.X };
        var ys = new HashSet<float> { inner.Min.Y - group.Min.Y, inner.Max.Y - group.Max.Y };
        foreach (Box b in avoid.Concat(windows))
        {
            xs.Add(b.Max.X + TargetMargin - group.Min.X);
            xs.Add(b.Min.X - TargetMargin - group.Max.X);
            ys.Add(b.Max.Y + TargetMargin - group.Min.Y);
            ys.Add(b.Min.Y - TargetMargin - group.Max.Y);
        }
        foreach (float x in xs)
            foreach (float y in ys)
                places.Add((x, y));
        (float X, float Y)? best = null;
        float bestDistance = float.MaxValue;
        foreach ((float x, float y) in places)
        {
            Box at = group.Move(x, y);
            if (at.Min.X < inner.Min.X - 0.5f || at.Max.X > inner.Max.X + 0.5f || at.Min.Y < inner.Min.Y - 0.5f || at.Max.Y > inner.Max.Y + 0.5f) continue;
            if (avoid.Any(at.Overlaps) || windows.Any(at.Overlaps)) continue;
            float distance = (x - dx) * (x - dx) + (y - dy) * (y - dy);
            if (distance < bestDistance) (best, bestDistance) = ((x, y), distance);
        }
        return best;
    }

    // The height the group at (dx, dy) moves to, up or down off each box it covers: the side that fits and moves it least.
    private static float MoveOff(Box group, List<Box> avoid, Box inner, float dx, float dy)
    {
        foreach (Box t in avoid)
        {
            Box at = group.Move(dx, dy);
            if (!at.Overlaps(t)) continue;
            float up = t.Max.Y + TargetMargin - group.Min.Y, down = t.Min.Y - TargetMargin - group.Max.Y;
            bool upFits = group.Max.Y + up <= inner.Max.Y, downFits = group.Min.Y + down >= inner.Min.Y;
            if (upFits && (!downFits || MathF.Abs(up - dy) <= MathF.Abs(down - dy))) dy = up;
            else if (downFits) dy = down;
        }
        return dy;
    }

    // Whether the speaker stands between the bubble and a target on that side of the message.
    private bool SpeakerFaces(Side side)
    {
        if (_avatar is null || _msg is null) return false;
        float speaker = _avatar.LocalPosition.X, bubble = _msg.LocalPosition.X;
        // The message stands left of its target (Side.Left): the bubble should be the right one.
        return side == Side.Left ? speaker > bubble : speaker < bubble;
    }

    // The sides of the target in the order of the room the screen leaves there: below or above first, then left or right.
    private static IEnumerable<Side> SidesByRoom(Box anchor, Bounds screen)
    {
        float below = anchor.Min.Y - screen.Min.Y, above = screen.Max.Y - anchor.Max.Y;
        float left = anchor.Min.X - screen.Min.X, right = screen.Max.X - anchor.Max.X;
        yield return below >= above ? Side.Below : Side.Above;
        yield return below >= above ? Side.Above : Side.Below;
        yield return left >= right ? Side.Left : Side.Right;
        yield return left >= right ? Side.Right : Side.Left;
    }

    // The target whose edge on that side is the targets' outermost: the one the pointer's head touches.
    private static Box Outermost(List<Box> targets, Side side) => side switch
    {
        Side.Below => targets.MinBy(t => t.Min.Y),
        Side.Above => targets.MaxBy(t => t.Max.Y),
        Side.Left => targets.MinBy(t => t.Min.X),
        _ => targets.MaxBy(t => t.Max.X),
    };

    private static bool OnSide(Box mark, Box anchor, Side side)
    {
        Vector3 c = (mark.Min + mark.Max) * 0.5f, a = (anchor.Min + anchor.Max) * 0.5f;
        return side switch
        {
            Side.Below => c.Y < a.Y && MathF.Abs(c.Y - a.Y) >= MathF.Abs(c.X - a.X),
            Side.Above => c.Y > a.Y && MathF.Abs(c.Y - a.Y) >= MathF.Abs(c.X - a.X),
            Side.Left => c.X < a.X && MathF.Abs(c.X - a.X) > MathF.Abs(c.Y - a.Y),
            _ => c.X > a.X && MathF.Abs(c.X - a.X) > MathF.Abs(c.Y - a.Y),
        };
    }

    // The box reaching, on that side, out to the far edge of each window it lies in part.
    private static Box Reach(Box near, Side side, List<Box> windows)
    {
        foreach (Box w in windows)
        {
            if (!w.Overlaps(near)) continue;
            near = side switch
            {
                Side.Below => near with { Min = near.Min with { Y = MathF.Min(near.Min.Y, w.Min.Y) } },
                Side.Above => near with { Max = near.Max with { Y = MathF.Max(near.Max.Y, w.Max.Y) } },
                Side.Left => near with { Min = near.Min with { X = MathF.Min(near.Min.X, w.Min.X) } },
                _ => near with { Max = near.Max with { X = MathF.Max(near.Max.X, w.Max.X) } },
            };
        }
        return near;
    }

    // Whether the glow round the target is the message's own, put up where it stands off a window with no arrow joined to it.
    private bool _apartFramed;

    /// <summary>Whether the glow is the message's own, round its target for want of an arrow joined to it; the pointing mark may take it.</summary>
    public bool FramesApart => _apartFramed;

    /// <summary>The message's own glow goes to another (the pointing mark, which frames its target with it): the message no longer hides it.</summary>
    public void LetGlowGo()
    {
        if (!_apartFramed) return;
        _apartFramed = false;
        if (Ui.Get<TutorialUi>() is { } overlay) overlay.AimFramed = false;
    }

    // A rectangle of the screen (pixels, y up) in this object's space, through the camera.
    private Box LocalBox(Camera camera, Rect at)
    {
        Vector3 a = Transform.InverseTransformPoint(camera.ScreenToWorldPoint(new Vector3(at.X, at.Y, 0f)));
        Vector3 b = Transform.InverseTransformPoint(camera.ScreenToWorldPoint(new Vector3(at.XMax, at.YMax, 0f)));
        return new Box(Vector3.Min(a, b) with { Z = 0f }, Vector3.Max(a, b) with { Z = 0f });
    }

    // How far the box reaches past the other on that side.
    private static float Beyond(Box b, Box other, Side side) => side switch
    {
        Side.Below => other.Min.Y - b.Min.Y,
        Side.Above => b.Max.Y - other.Max.Y,
        Side.Left => other.Min.X - b.Min.X,
        _ => b.Max.X - other.Max.X,
    };

    private static Box Grow(Box b, Side side, float by) => side switch
    {
        Side.Below => b with { Min = b.Min - new Vector3(0f, by, 0f) },
        Side.Above => b with { Max = b.Max + new Vector3(0f, by, 0f) },
        Side.Left => b with { Min = b.Min - new Vector3(by, 0f, 0f) },
        _ => b with { Max = b.Max + new Vector3(by, 0f, 0f) },
    };

    // The move that puts the group against the side of what it stands beside, centred on it along that side, inside the screen.
    // Along the side: centred on what it stands beside (align 0), or from its start (-1: its left or bottom edge) or its end (1).
    private static (float X, float Y) Beside(Box group, Box near, Side side, Box inner, int align)
    {
        Vector3 c = (near.Min + near.Max) * 0.5f, g = (group.Min + group.Max) * 0.5f;
        float alongX = align switch { 0 => c.X - g.X, < 0 => near.Min.X - group.Min.X, _ => near.Max.X - group.Max.X };
        float alongY = align switch { 0 => c.Y - g.Y, < 0 => near.Min.Y - group.Min.Y, _ => near.Max.Y - group.Max.Y };
        float x, y;
        switch (side)
        {
            case Side.Below:
                y = near.Min.Y - TargetMargin - group.Max.Y;
                x = alongX;
                break;
            case Side.Above:
                y = near.Max.Y + TargetMargin - group.Min.Y;
                x = alongX;
                break;
            case Side.Left:
                x = near.Min.X - TargetMargin - group.Max.X;
                y = alongY;
                break;
            default:
                x = near.Max.X + TargetMargin - group.Min.X;
                y = alongY;
                break;
        }
        if (side is Side.Below or Side.Above) x += Fit(group.Min.X + x, group.Max.X + x, inner.Min.X, inner.Max.X);
        else y += Fit(group.Min.Y + y, group.Max.Y + y, inner.Min.Y, inner.Max.Y);
        return (x, y);
    }

    // The pointing mark's widgets in this object's space.
    private Box? MarkBox(TutorialClickItMark mark)
    {
        Bounds b = UITools.CalculateRelativeWidgetBounds(Transform, mark.Transform);
        return b.Size.X > 0f && b.Size.Y > 0f ? new Box(b.Min with { Z = 0f }, b.Max with { Z = 0f }) : null;
    }

    // The message's pointer in the gap between the group (placed at `at`) and the target, its head at the target's edge.
    private void ShowPointer((Box Anchor, Box Aim, Side Side, Box At, float Length, Box Inner)? place)
    {
        if (_pointer is null) return;
        if (place is not { } p)
        {
            if (_pointer.ActiveSelf) _pointer.SetActive(false);
            return;
        }
        (Vector3 at, float angle) = PointerPlace(p);
        if (!_pointer.ActiveSelf) _pointer.SetActive(true);
        Transform t = _pointer.Transform;
        if (Vector3.DistanceSquared(t.LocalPosition, at) > 0.01f) t.LocalPosition = at;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        if (Quaternion.Dot(t.LocalRotation, rotation) < 0.9999f) t.LocalRotation = rotation;
        var scale = new Vector3(p.Length / PointerLength, p.Length / PointerLength, 1f);
        if (Vector3.DistanceSquared(t.LocalScale, scale) > 1e-6f) t.LocalScale = scale;
    }

    // The box the pointer of that length takes with its middle at `at`, pointing across that side.
    private static Box PointerBox(Vector3 at, Side side, float length)
    {
        float half = PointerHalfWidth * length / PointerLength;
        Vector3 extent = side is Side.Below or Side.Above ? new Vector3(half, length * 0.5f, 0f) : new Vector3(length * 0.5f, half, 0f);
        return new Box(at - extent, at + extent);
    }

    // Where the pointer stands and how it is turned: its middle beside the anchor's edge on that side, and across the edge over the
    // aimed target's middle, within the span the target and the message share.
    private static (Vector3 At, float Angle) PointerPlace((Box Anchor, Box Aim, Side Side, Box At, float Length, Box Inner) p)
    {
        // The pointer lies at the message's root, outside the speaker and bubble that move, so it keeps its own place.
        Vector3 a = (p.Aim.Min + p.Aim.Max) * 0.5f;
        float mid = p.Length * 0.5f + TargetMargin * 0.5f;
        // Along the side's edge: over the aimed target's middle, moved within the span the target and the message share.
        static float across(float lo1, float hi1, float lo2, float hi2, float centre)
        {
            float lo = MathF.Max(lo1, lo2) + 20f, hi = MathF.Min(hi1, hi2) - 20f;
            return lo <= hi ? Math.Clamp(centre, lo, hi) : (MathF.Max(lo1, lo2) + MathF.Min(hi1, hi2)) * 0.5f;
        }
        (Vector3 at, float angle) = p.Side switch
        {
            Side.Below => (new Vector3(across(p.Aim.Min.X, p.Aim.Max.X, p.At.Min.X, p.At.Max.X, a.X), p.Anchor.Min.Y - mid, 0f), MathF.PI),
            Side.Above => (new Vector3(across(p.Aim.Min.X, p.Aim.Max.X, p.At.Min.X, p.At.Max.X, a.X), p.Anchor.Max.Y + mid, 0f), 0f),
            Side.Left => (new Vector3(p.Anchor.Min.X - mid, across(p.Aim.Min.Y, p.Aim.Max.Y, p.At.Min.Y, p.At.Max.Y, a.Y), 0f), MathF.PI / 2f),
            _ => (new Vector3(p.Anchor.Max.X + mid, across(p.Aim.Min.Y, p.Aim.Max.Y, p.At.Min.Y, p.At.Max.Y, a.Y), 0f), -MathF.PI / 2f),
        };
        if (float.IsNaN(at.X) || float.IsNaN(at.Y)) at = a;
        // A target the screen's edge cuts: the arrow keeps its whole width on the screen, beside the target's part in view.
        float half = PointerHalfWidth * p.Length / PointerLength;
        if (p.Side is Side.Below or Side.Above) at.X = KeepInside(at.X, half, p.Inner.Min.X, p.Inner.Max.X);
        else at.Y = KeepInside(at.Y, half, p.Inner.Min.Y, p.Inner.Max.Y);
        return (at, angle);
    }

    // The middle of a span of half-width `half` about `centre`, moved inside [from, to].
    private static float KeepInside(float centre, float half, float from, float to) =>
        from + half > to - half ? (from + to) / 2f : Math.Clamp(centre, from + half, to - half);

    // The move that brings [lo, hi] inside [from, to] (centred on it when it is the longer).
    private static float Fit(float lo, float hi, float from, float to) =>
        hi - lo > to - from ? (from + to - lo - hi) / 2f : lo < from ? from - lo : hi > to ? to - hi : 0f;

    /// <summary>The screen in the space of <paramref name="space"/>, through the camera that draws <paramref name="layer"/>.</summary>
    public static Bounds? ScreenArea(Transform space, int layer)
    {
        if (UICamera.FindCameraForLayer(layer)?.Camera is not { } camera) return null;
        Vector3 a = space.InverseTransformPoint(camera.ViewportToWorldPoint(Vector3.Zero));
        Vector3 b = space.InverseTransformPoint(camera.ViewportToWorldPoint(new Vector3(1f, 1f, 0f)));
        return Bounds.FromMinMax(Vector3.Min(a, b) with { Z = 0f }, Vector3.Max(a, b) with { Z = 0f });
    }

    public void ShowCustome(Vector3 avatarPos, Vector2 msgPos, string text, bool showContinue)
    {
        if (_avatar != null) _avatar.LocalPosition = avatarPos;
        if (_msg != null) _msg.LocalPosition = new Vector3(msgPos, 0f);
        Show(text, showContinue);
    }

    public void Hide()
    {
        _pointer?.SetActive(false);
        Disable();
    }
}
