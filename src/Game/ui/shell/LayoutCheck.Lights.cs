using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The layout check's look at a lesson's light: its glow, a frame of a bright rim round a clear inside, and its tint's hole. A rim
/// or a hole's edge that runs through words (any text the player sees, lifted above the tint or not: the letters do not hide the
/// rim under them) or through a control or another picture of the screen (a button, a bar, a row's plate) is a finding, and so is
/// what the glow frames reaching onto its rim or past it, its pictures drawn over the rim, standing closer to the rim than a
/// margin, a glow drawn behind the thing that holds what it lights (a card lifted over the frame of its own count), and a glow
/// still fading out from the step before.
/// </summary>
public static partial class LayoutCheck
{
    public const string RimThroughWords = "lesson's rim through words", LightSpilled = "lit thing spills past its light",
        GlowBehind = "glow drawn behind what it lights", RimThroughControl = "lesson's rim through a control",
        LitOverFrame = "lit thing drawn over its frame", TightLight = "lesson's frame tight round what it lights",
        LeftoverLight = "lesson's light left from the step before", GlowThroughWords = "lesson's glow over words";

    /// <summary>
    /// The least room (screen pixels) between what the glow frames (its texts and pictures) and the frame's clear inside on each side:
    /// closer, the rim reads as touching them.
    /// </summary>
    public const float MinLightMargin = 4f;

    /// <summary>How far (pixels) a margin may fall short of <see cref="MinLightMargin"/> and still read as one: the frame's size in whole units, rounded.</summary>
    public const float MarginSlack = 0.5f;

    /// <summary>How bright a glow fading out may still be and read as gone (its opacity).</summary>
    public const float FadedGlow = 0.05f;

    /// <summary>The smallest side (pixels) of a picture the rim or the hole's edge is looked at running through: a line or a dot is none.</summary>
    public const float MinCrossedSide = 8f;

    /// <summary>
    /// The lesson's glow on the screen (pixels, y up) while it frames something: the whole sprite (its halo too, as wide on each side as
    /// the frame has it, <see cref="TutorialGlow.Halo"/>), the outer edge of its rim, and its clear inside within the rim and the rim's
    /// inward fade.
    /// </summary>
    public readonly record struct GlowFrame(Rect Sprite, Rect Rim, Rect Clear);

    /// <summary>The share of a glow's rim that things drawn over it (but what it frames) may hide before it reads as drawn behind them.</summary>
    public const float HiddenRimShare = 0.25f;

    /// <summary>Where the lesson's glow stands now, or null while it frames nothing.</summary>
    public static GlowFrame? LessonGlow(TutorialUi lesson)
    {
        ArgumentNullException.ThrowIfNull(lesson);
        if (lesson.Glow is not { Framing: true, _glow: { } frame } || frame.Width <= 0 || frame.FinalAlpha <= 0.01f || TutorialUi.DrawnOnScreen(frame.SceneObject) is not { } at) return null;
        float unit = at.Width / frame.Width;
        var (left, bottom, right, top) = lesson.Glow.Halo;
        Rect rim = Rect.MinMax(at.X + left * unit, at.Y + bottom * unit, at.XMax - right * unit, at.YMax - top * unit);
        return new GlowFrame(at, rim, Inset(rim, (SpriteGenerator.GlowRim + SpriteGenerator.GlowFade) * unit));
    }

    /// <summary>
    /// Whether the glow's rim (its bright band and the fade inwards from it) runs through the box: the box meets the rim and does not lie
    /// within the clear inside (a few pixels' slack given, <see cref="TutorialUi.HoleSlack"/>).
    /// </summary>
    public static bool RimCrosses(GlowFrame glow, Rect box) => Covers(box, glow.Rim) && !Within(box, glow.Clear, Px(TutorialUi.HoleSlack));

    /// <summary>
    /// Whether the glow's band outside its rim, its halo, lies on the box (of words, where their letters are drawn: <see cref="Inked"/>):
    /// the box reaches into the whole sprite by more than
    /// <see cref="Slack"/> each way (the halo's faint outer texels too: over words they read as a smudge on the letters) and does
    /// not lie within the clear inside. A box the rim crosses is the rim's.
    /// </summary>
    public static bool HaloCrosses(GlowFrame glow, Rect box) =>
        MathF.Min(box.XMax, glow.Sprite.XMax) - MathF.Max(box.X, glow.Sprite.X) > Px(Slack) && MathF.Min(box.YMax, glow.Sprite.YMax) - MathF.Max(box.Y, glow.Sprite.Y) > Px(Slack)
        && !Within(box, glow.Clear, Px(TutorialUi.HoleSlack));

    // The lesson's light looked at: the rim and the hole's edge through the words shown, what the glow frames past its clear inside,
    // and a glow hidden under what holds its target. The texts are those shown and seen, each by the part it is printed in.
    private static void LessonLights(TutorialUi lesson, List<(UIWidget Widget, Rect At)> shown, List<(UIWidget Widget, Rect At)> texts,
        Dictionary<UIWidget, (int Panel, int Depth)> order, Camera? scrolling, List<Issue> issues)
    {
        LeftoverGlow(lesson, issues);
        GlowFrame? glow = LessonGlow(lesson);
        (int Panel, int Depth)? glowAt = glow is not null && lesson.Glow?._glow is { } sprite && order.TryGetValue(sprite, out var o) ? o : null;
        // The opaque pictures drawn over the glow (what the lesson lifted above it), not the lesson's own.
        List<(UIWidget Widget, Rect At, (int, int) Order)> over = glowAt is { } g
            ? [.. shown.Where(s => IsPlate(s.Widget) && !TutorialUi.IsLessonsOwn(lesson, s.Widget.Transform) && order.TryGetValue(s.Widget, out var w) && w.CompareTo(g) > 0)
                .Select(s => (s.Widget, s.At, order[s.Widget]))]
            : [];
        // Where a text or picture stands on a plate drawn over the glow and under it, the rim is hidden there.
        bool OnPlate(UIWidget widget, Rect box) => order.TryGetValue(widget, out var at)
            && over.Exists(p => !ReferenceEquals(p.Widget, widget) && p.Order.CompareTo(at) <= 0 && Within(box, p.At, Px(Slack)));
        Rect? hole = lesson.TintShown && lesson.Tint is { Type: not TintType.Filled } ? lesson.HoleOnScreen() : null;
        // Words a window's opaque backdrop hides (the map's HUD under a full window) are none the player reads.
        var seen = new HashSet<UIWidget>(SeenTexts().Select(s => s.Widget), ReferenceEqualityComparer.Instance);
        List<SceneObject> framed = glow is not null && lesson.Glow is { } g2 ? [.. g2.Targets.Where(t => SceneObject.Exists(t) && t.ActiveInHierarchy)] : [];
        bool OfFramed(Transform t) => framed.Exists(target => ReferenceEquals(t, target.Transform) || IsWithin(t, target.Transform));
        foreach (var (widget, printed) in texts)
        {
            if (widget is not UILabel label || !seen.Contains(label) || TutorialUi.IsLessonsOwn(lesson, label.Transform) || ReferenceEquals(CameraOf(label), scrolling)) continue;
            string words = label.ProcessedText.ReplaceLineEndings(" ");
            if (glow is { } frame && !OnPlate(label, printed))
            {
                Rect lines = PrintedUp(label, printed);
                if (RimCrosses(frame, lines))
                    issues.Add(new Issue(RimThroughWords, Path(label), "the glow's rim", printed, Detail: $"\"{words}\" at {Box(printed)}, the rim at {Box(frame.Rim)}"));
                // The halo round the rim lies on the words too, though the rim keeps off them (a heading under the frame round a title).
                else if (HaloCrosses(frame, Inked(label, lines)) && !OfFramed(label.Transform))
                    issues.Add(new Issue(GlowThroughWords, Path(label), "the glow's halo", printed, Detail: $"\"{words}\" at {Box(Inked(label, lines))}, the glow at {Box(frame.Sprite)}"));
            }
            // What is lifted above the tint shows whole; a text under the tint half in its hole is cut by the hole's edge.
            if (hole is { } h && !Lifted(lesson, label.Transform) && HoleEdgeCrosses(lesson.Tint!.Type, h, printed))
                issues.Add(new Issue(RimThroughWords, Path(label), "the tint's hole", printed, Detail: $"\"{words}\" at {Box(printed)}, the hole at {Box(h)}"));
        }
        RimsThroughControls(lesson, glow, hole, framed, shown, order, issues);
        if (glow is not { } lit || lesson.Glow is not { } framing) return;
        List<SceneObject> targets = [.. framing.Targets.Where(t => SceneObject.Exists(t) && t.ActiveInHierarchy)];
        bool OfTargets(Transform t) => targets.Exists(target => ReferenceEquals(t, target.Transform) || IsWithin(t, target.Transform));
        // What the glow frames lies within its clear inside, with a margin: a text never touches the rim, a picture only where the
        // screen leaves the frame no room beside it (a card among the close cards of a grid). Where the rim lies on a target's own
        // edge (drawn under it), the target's opaque body over it is drawn over the frame; what stands on that body goes with it.
        float unit = lit.Sprite.Width / Math.Max(1, framing.Width);
        Rect? things = null;
        var tight = new Dictionary<string, (UIWidget Widget, Rect At, float Room)>(StringComparer.Ordinal);
        var edges = new (UIWidget? Widget, Rect At, float Room)[4];
        for (int i = 0; i < 4; i++) edges[i] = (null, default, float.MaxValue);
        foreach (var (widget, at) in shown)
        {
            if (!OfTargets(widget.Transform) || widget.FinalAlpha <= 0.3f || !DrawsSomething(widget)) continue;
            Rect box = widget is UILabel l ? PrintedWhole(l, at) : at;
            if (Within(box, lit.Clear, Px(TutorialUi.HoleSlack)))
            {
                // A text on a plate of what the glow frames (a name on its card's plate) stands as far in as the plate lets it: the
                // plate is judged, as a picture.
                bool onFramedPlate = widget is UILabel && order.TryGetValue(widget, out var textAt) && shown.Exists(p => !ReferenceEquals(p.Widget, widget)
                    && OfTargets(p.Widget.Transform) && IsPlate(p.Widget) && order.TryGetValue(p.Widget, out var plateAt) && plateAt.CompareTo(textAt) < 0 && Within(box, p.At, 0f));
                if (widget is UILabel && !onFramedPlate)
                {
                    string of = FramedBy(targets, widget.Transform);
                    if (Margin(box, lit.Clear) is var room && room < Px(MinLightMargin) - Px(MarginSlack) && (!tight.TryGetValue(of, out var was) || room < was.Room))
                        tight[of] = (widget, box, room);
                }
                else if (widget is not UILabel)
                {
                    things = things is { } was ? Rect.MinMax(MathF.Min(was.X, box.X), MathF.Min(was.Y, box.Y), MathF.Max(was.XMax, box.XMax), MathF.Max(was.YMax, box.YMax)) : box;
                    float[] side = [box.X - lit.Clear.X, box.Y - lit.Clear.Y, lit.Clear.XMax - box.XMax, lit.Clear.YMax - box.YMax];
                    for (int i = 0; i < 4; i++) if (side[i] < edges[i].Room) edges[i] = (widget, box, side[i]);
                }
                continue;
            }
            // A picture of what the glow frames drawn after it, reaching onto its rim, hides the rim under it (a round button over the
            // frame laid on its edge, a card over its slot's frame, a badge on the frame's line); a text on such a picture goes with it.
            bool drawnOver = glowAt is { } under && IsPlate(widget) && order.TryGetValue(widget, out var w) && w.CompareTo(under) > 0;
            if (drawnOver)
            {
                issues.Add(new Issue(LitOverFrame, Path(widget), FramedBy(targets, widget.Transform), box, Detail: $"at {Box(box)}, the rim at {Box(lit.Rim)}"));
                continue;
            }
            if (OnPlate(widget, box) && Within(box, lit.Rim, Px(Slack))) continue;
            issues.Add(new Issue(LightSpilled, Path(widget), FramedBy(targets, widget.Transform), box, Detail: $"at {Box(box)}, the clear inside at {Box(lit.Clear)}"));
        }
        foreach (var (of, (widget, box, room)) in tight)
            issues.Add(new Issue(TightLight, Path(widget), of, box, Detail: string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{room:0.#} px from the rim at {Box(box)}, the clear inside at {Box(lit.Clear)}, under {Px(MinLightMargin):0} px")));
        // A picture touching the rim on a side where the screen leaves room for a margin.
        if (things is { } held)
        {
            var (roomL, roomB, roomR, roomT) = TutorialGlow.RoomBeside(held, lit.Rim, TutorialGlow.Neighbours(held, targets, lesson));
            float[] spare = [roomL, roomB, roomR, roomT];
            string[] names = ["left", "bottom", "right", "top"];
            for (int i = 0; i < 4; i++)
            {
                if (edges[i].Widget is not { } widget || edges[i].Room >= Px(MinLightMargin) - Px(MarginSlack) || spare[i] < TutorialGlow.RimReach * unit + Px(MinLightMargin)) continue;
                issues.Add(new Issue(TightLight, Path(widget), FramedBy(targets, widget.Transform), edges[i].At, Detail: string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"{edges[i].Room:0.#} px from the rim on its {names[i]} at {Box(edges[i].At)}, the clear inside at {Box(lit.Clear)}, under {Px(MinLightMargin):0} px with {spare[i]:0} px of room beside")));
            }
        }
        // The rim, sampled along its middle: what is drawn over it there, but what the glow frames, hides it.
        List<(UIWidget Widget, Rect At, (int, int) Order)> hiding = [.. over.Where(p => !OfTargets(p.Widget.Transform))];
        if (hiding.Count == 0) return;
        float band = unit * SpriteGenerator.GlowRim / 2f;
        Rect middle = Inset(lit.Rim, band);
        List<Vector2> points = RimPoints(middle);
        var counts = new Dictionary<UIWidget, int>(ReferenceEqualityComparer.Instance);
        int hidden = 0;
        foreach (Vector2 p in points)
        {
            UIWidget? by = hiding.Where(h => h.At.X <= p.X && p.X <= h.At.XMax && h.At.Y <= p.Y && p.Y <= h.At.YMax).Select(h => h.Widget).FirstOrDefault();
            if (by is null) continue;
            hidden++;
            counts[by] = counts.GetValueOrDefault(by) + 1;
        }
        if (points.Count > 0 && hidden >= HiddenRimShare * points.Count)
            issues.Add(new Issue(GlowBehind, Path(lesson.Glow._glow!), Path(counts.MaxBy(c => c.Value).Key), lit.Rim,
                Detail: $"{100 * hidden / points.Count}% of its rim hidden"));
    }

    // A glow still shown while it fades out: the light of the step before, which the step that shows now does not speak of.
    private static void LeftoverGlow(TutorialUi lesson, List<Issue> issues)
    {
        if (lesson.Glow is not { Visible: true, Framing: false, _glow: { } sprite } || sprite.FinalAlpha <= FadedGlow || TutorialUi.DrawnOnScreen(sprite.SceneObject) is not { } at) return;
        issues.Add(new Issue(LeftoverLight, Path(sprite), "", at,
            Detail: string.Create(System.Globalization.CultureInfo.InvariantCulture, $"fading out at {100 * sprite.FinalAlpha:0}% of its light, at {Box(at)}")));
    }

    /// <summary>
    /// The things of the screen a lesson's rim or its hole's edge must not run through besides words, as a player sees them (pixels,
    /// y up): the controls, and the plates and bars the screens are built of (a row's ground, a level bar, a box round a footer),
    /// but the lesson's own parts and the world map's scrolling islands and points; a picture of a thing (an icon, a card's art) is
    /// none, nor are lines and dots.
    /// </summary>
    public static List<(UIWidget Widget, Rect At)> RimObstacles(TutorialUi? lesson)
    {
        Camera? scrolling = Ui.Get<WorldmapUIController>()?.MapCamera;
        return [.. Seen(w => TakesTaps(w.SceneObject) || IsBuildingPlate(w)).Where(s => s.At.Width >= Px(MinCrossedSide) && s.At.Height >= Px(MinCrossedSide)
            && (lesson is null || !TutorialUi.IsLessonsOwn(lesson, s.Widget.Transform)) && !ReferenceEquals(CameraOf(s.Widget), scrolling))];
    }

    /// <summary>
    /// The pictures of the screen a player sees (pixels, y up): every sprite or texture drawing its picture at some opacity, of some
    /// size (not lines or dots), but the lesson's own parts and the world map's scrolling islands and points.
    /// </summary>
    public static List<(UIWidget Widget, Rect At)> SeenPictures(TutorialUi? lesson)
    {
        Camera? scrolling = Ui.Get<WorldmapUIController>()?.MapCamera;
        return [.. Seen(w => w is UISpriteBase && DrawsSomething(w) && w.FinalAlpha > 0.3f).Where(s => s.At.Width >= Px(MinCrossedSide) && s.At.Height >= Px(MinCrossedSide)
            && (lesson is null || !TutorialUi.IsLessonsOwn(lesson, s.Widget.Transform)) && !ReferenceEquals(CameraOf(s.Widget), scrolling))];
    }

    // A plate or bar a screen is built of: an opaque sprite of the blank picture (a panel, a button's body, a chip, skinned or flat)
    // or one drawn sliced or filling (a frame, a bar).
    private static bool IsBuildingPlate(UIWidget widget) =>
        widget is UISprite { SpriteData: { } data } sprite && sprite.Color.A >= OpaqueAlpha && sprite.FinalAlpha >= OpaqueAlpha
        && (sprite.SpriteName == UiTemplates.WhiteSprite || sprite.Type is SpriteType.Sliced or SpriteType.Filled || data.HasBorder);

    // The controls and plates of the screen (a button, a bar, a row's plate) the glow's rim or the tint's hole's edge runs through:
    // the rim lying on one that is not of what the glow frames (neither wholly inside its clear inside nor wholly outside the rim), or
    // the hole's edge leaving one not lifted above the tint part lit and part dark. What holds the whole light (a window's ground), or
    // what the framed things stand on (the card a count stands on the corner of), is the ground the light stands on.
    private static void RimsThroughControls(TutorialUi lesson, GlowFrame? glow, Rect? hole, List<SceneObject> framed, List<(UIWidget Widget, Rect At)> shown,
        Dictionary<UIWidget, (int Panel, int Depth)> order, List<Issue> issues)
    {
        if (glow is null && hole is null) return;
        // The opaque plates in their drawing order: what one drawn later covers of a control (the pop-up's body over half its pointer)
        // the player does not see.
        List<(Rect At, (int, int) Order)> plates = [.. shown.Where(w => IsPlate(w.Widget) && order.ContainsKey(w.Widget)).Select(w => (w.At, order[w.Widget]))];
        bool SeenInside(UIWidget widget, Rect at, Rect inside)
        {
            var o = order[widget];
            float x0 = MathF.Max(at.X, inside.X), x1 = MathF.Min(at.XMax, inside.XMax), y0 = MathF.Max(at.Y, inside.Y), y1 = MathF.Min(at.YMax, inside.YMax);
            for (int i = 0; i <= 4; i++)
                for (int j = 0; j <= 4; j++)
                {
                    float x = x0 + (x1 - x0) * i / 4f, y = y0 + (y1 - y0) * j / 4f;
                    if (!plates.Exists(p => p.Order.CompareTo(o) > 0 && p.At.X <= x && x <= p.At.XMax && p.At.Y <= y && y <= p.At.YMax)) return true;
                }
            return false;
        }
        bool OfFramed(Transform t) => framed.Exists(target => ReferenceEquals(t, target.Transform) || IsWithin(t, target.Transform));
        // What the framed things stand on holds the middle of one of them (the strip under a tab, the card under its count); the
        // lesson's lifted things are framed one by one where it frames all it lifted.
        List<Rect> middles = [];
        foreach (SceneObject target in framed)
        {
            IEnumerable<SceneObject> parts = ReferenceEquals(target, lesson._clonePanel) || ReferenceEquals(target, lesson._topClonePanel)
                ? Enumerable.Range(0, target.Transform.ChildCount).Select(i => target.Transform.GetChild(i).SceneObject).Where(c => c.ActiveInHierarchy)
                : [target];
            foreach (SceneObject part in parts)
                if (TutorialUi.DrawnOnScreen(part) is { } at) middles.Add(at);
        }
        bool Ground(Rect at) => middles.Exists(m => at.Contains(m.Center));
        // The battle's HUD stands over the board a hole lights, as it does in play: the hole lights the board under it.
        var hud = new HashSet<UIWidget>(hole is null ? [] : lesson.BattleHudParts().Select(p => p.Part), ReferenceEqualityComparer.Instance);
        foreach (var (widget, at) in RimObstacles(lesson))
        {
            if (!order.ContainsKey(widget)) continue;
            // The rim runs through one that reaches from inside the light (past a few pixels' slack) onto it or past it; one the rim
            // only grazes from outside is beside the light.
            if (glow is { } g && !OfFramed(widget.Transform) && !Inside(g.Rim, at) && !Ground(at) && Covers(at, g.Clear) && !Within(at, g.Clear, Px(TutorialUi.HoleSlack))
                && SeenInside(widget, at, Inset(g.Clear, Px(TutorialUi.HoleSlack))))
                issues.Add(new Issue(RimThroughControl, Path(widget), "the glow's rim", at, Detail: $"at {Box(at)}, the rim at {Box(g.Rim)}"));
            if (hole is { } h && !Lifted(lesson, widget.Transform) && !hud.Contains(widget) && !Inside(h, at) && HoleEdgeCrosses(lesson.Tint!.Type, h, at))
                issues.Add(new Issue(RimThroughControl, Path(widget), "the tint's hole", at, Detail: $"at {Box(at)}, the hole at {Box(h)}"));
        }
    }

    /// <summary>
    /// Where the object's texts and pictures are drawn on the screen (pixels, y up), all of them together: each picture by its box, each
    /// text by the part it is printed in, as the light round it is judged (a bare box that only sizes or takes taps draws nothing);
    /// null when it draws nothing.
    /// </summary>
    public static Rect? DrawnBox(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Rect? all = null;
        foreach (UIWidget widget in target.GetComponentsInChildren<UIWidget>())
        {
            if (widget.FinalAlpha <= 0.3f || !DrawsSomething(widget) || Drawn(widget) is not { } at) continue;
            Rect box = widget is UILabel label ? PrintedWhole(label, at) : at;
            all = all is { } was ? Rect.MinMax(MathF.Min(was.X, box.X), MathF.Min(was.Y, box.Y), MathF.Max(was.XMax, box.XMax), MathF.Max(was.YMax, box.YMax)) : box;
        }
        return all;
    }

    /// <summary>
    /// The part of a label's box (<paramref name="box"/>, on the screen) its lines are printed in, across (<see cref="Printed"/>) and up:
    /// in a taller box the lines stand at its top, its bottom or its middle as the label's pivot puts them.
    /// </summary>
    public static Rect PrintedWhole(UILabel label, Rect box) => PrintedUp(label, Printed(label, box));

    // The part of a label's box its lines are printed in, up: in a taller box they stand at its top, its bottom or its middle as the
    // label's pivot puts them.
    private static Rect PrintedUp(UILabel label, Rect box)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (label.Height <= 0 || label.PrintedSize.Y <= 0f || label.PrintedSize.Y >= label.Height) return box;
        float h = box.Height * label.PrintedSize.Y / label.Height;
        float y = UIPivots.IsTop(label.Pivot) ? box.YMax - h : UIPivots.IsBottom(label.Pivot) ? box.Y : box.Y + (box.Height - h) / 2f;
        return new Rect(box.X, y, box.Width, h);
    }

    /// <summary>
    /// The part of a label's printed lines (<paramref name="lines"/>, on the screen) its letters are drawn in: under the room the
    /// font leaves over its tallest letters in the first line (the line's ascent over a capital's, an ascender's or an alef's top),
    /// down to the last line's foot. A faint light over that room lies on none of the words.
    /// </summary>
    public static Rect Inked(UILabel label, Rect lines)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (UICamera.FindCameraForLayer(label.SceneObject.Layer)?.Camera is not { } camera) return lines;
        FontFile file = label.Font.File;
        int tallest = 0;
        foreach (int letter in (ReadOnlySpan<int>)['H', 'l', 'd', 0x0627, 0x0644, 0x0637])
            if (file.HasGlyph(letter)) tallest = Math.Max(tallest, file.GetMetrics(letter).Y1);
        if (tallest <= 0 || tallest >= file.Ascent) return lines;
        float room = (file.Ascent - tallest) * file.ScaleForPixelHeight(label.FinalFontSize);
        Vector3 a = camera.WorldToScreenPoint(label.Transform.TransformPoint(Vector3.Zero));
        Vector3 b = camera.WorldToScreenPoint(label.Transform.TransformPoint(new Vector3(0f, room, 0f)));
        float down = MathF.Min(new Vector2(b.X - a.X, b.Y - a.Y).Length(), lines.Height / 2f);
        return new Rect(lines.X, lines.Y, lines.Width, lines.Height - down);
    }

    // The least room between a box and the edges of a box round it (negative where it reaches past one).
    private static float Margin(Rect inner, Rect outer) =>
        MathF.Min(MathF.Min(inner.X - outer.X, outer.XMax - inner.XMax), MathF.Min(inner.Y - outer.Y, outer.YMax - inner.YMax));

    // A widget that draws: a text, or a picture with its texture (not a bare box that only sizes or takes taps).
    private static bool DrawsSomething(UIWidget widget) => widget switch
    {
        UILabel label => label.ProcessedText.Trim().Length > 0,
        UISpriteBase picture => picture.MainTexture is not null && (picture is not UISprite sprite || sprite.SpriteData is not null),
        _ => false,
    };

    // An opaque picture (a plate, a card's back, a button's body) that hides what is drawn under it: a sprite or texture with its
    // picture, at full opacity, of some size.
    private static bool IsPlate(UIWidget widget) =>
        widget is UISpriteBase picture && picture.MainTexture is not null && (picture is not UISprite sprite || sprite.SpriteData is not null)
        && picture.Color.A >= OpaqueAlpha && picture.FinalAlpha >= OpaqueAlpha;

    private static bool Lifted(TutorialUi lesson, Transform t) => lesson.LiftedObjects().Any(l => ReferenceEquals(t, l.Transform) || IsWithin(t, l.Transform));

    // The target of those framed that the widget belongs to, by its path.
    private static string FramedBy(List<SceneObject> targets, Transform widget) =>
        targets.FirstOrDefault(t => ReferenceEquals(widget, t.Transform) || IsWithin(widget, t.Transform))?.Transform.GetPath() ?? "";

    /// <summary>
    /// Whether the edge of the tint's hole (a box, or the ellipse a round hole's box holds) runs through the box: of points across it,
    /// some lie well inside the hole (a quarter of the box's smaller side in, past the margin round a text's letters) and some
    /// outside it (<see cref="TutorialUi.HoleSlack"/> out).
    /// </summary>
    public static bool HoleEdgeCrosses(TintType type, Rect hole, Rect box) => HoleEdgeCrosses(type, hole, box, MathF.Max(Px(TutorialUi.HoleSlack), MathF.Min(box.Width, box.Height) / 4f));

    /// <summary>As <see cref="HoleEdgeCrosses(TintType, Rect, Rect)"/>, the points inside lying at least <paramref name="depth"/> pixels in.</summary>
    public static bool HoleEdgeCrosses(TintType type, Rect hole, Rect box, float depth)
    {
        float rx = hole.Width / 2f, ry = hole.Height / 2f, cx = hole.X + rx, cy = hole.Y + ry;
        if (rx <= depth || ry <= depth) return false;
        bool In(float x, float y, float grow)
        {
            float ox = x - cx, oy = y - cy, sx = rx + grow, sy = ry + grow;
            return type == TintType.Square ? MathF.Abs(ox) <= sx && MathF.Abs(oy) <= sy : ox * ox / (sx * sx) + oy * oy / (sy * sy) <= 1f;
        }
        bool inside = false, outside = false;
        for (int i = 0; i <= 4; i++)
        {
            for (int j = 0; j <= 2; j++)
            {
                float x = box.X + box.Width * i / 4f, y = box.Y + box.Height * j / 2f;
                if (In(x, y, -depth)) inside = true;
                else if (!In(x, y, Px(TutorialUi.HoleSlack))) outside = true;
            }
        }
        return inside && outside;
    }

    // Points along a rectangle's edges, about every 4 pixels and at least 8 a side.
    private static List<Vector2> RimPoints(Rect r)
    {
        var points = new List<Vector2>();
        if (r.Width <= 0 || r.Height <= 0) return points;
        int across = Math.Max(8, (int)(r.Width / 4f)), up = Math.Max(8, (int)(r.Height / 4f));
        for (int i = 0; i <= across; i++)
        {
            float x = r.X + r.Width * i / across;
            points.Add(new Vector2(x, r.Y));
            points.Add(new Vector2(x, r.YMax));
        }
        for (int j = 1; j < up; j++)
        {
            float y = r.Y + r.Height * j / up;
            points.Add(new Vector2(r.X, y));
            points.Add(new Vector2(r.XMax, y));
        }
        return points;
    }

    // A box as the findings tell it: its left and top from the screen's top left, and its size, in pixels.
    private static string Box(Rect r) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{r.X:0},{Screen.Height - r.YMax:0} {r.Width:0}x{r.Height:0}");

    private static Rect Inset(Rect r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    private static bool Within(Rect inner, Rect outer, float slack) =>
        inner.X >= outer.X - slack && inner.Y >= outer.Y - slack && inner.XMax <= outer.XMax + slack && inner.YMax <= outer.YMax + slack;
}
