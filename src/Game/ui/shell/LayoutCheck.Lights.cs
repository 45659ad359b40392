using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The layout check's look at a lesson's light: its glow, a frame of a bright rim round a clear inside, and its tint's hole. A rim
/// or a hole's edge that runs through words (any text the player sees, lifted above the tint or not: the letters do not hide the
/// rim under them) is a finding, and so is what the glow frames reaching onto its rim or past it, and a glow drawn behind the
/// thing that holds what it lights (a card lifted over the frame of its own count).
/// </summary>
public static partial class LayoutCheck
{
    public const string RimThroughWords = "lesson's rim through words", LightSpilled = "lit thing spills past its light",
        GlowBehind = "glow drawn behind what it lights";

    /// <summary>
    /// The lesson's glow on the screen (pixels, y up) while it frames something: the whole sprite (its halo too), the outer edge of its
    /// rim, and its clear inside within the rim and the rim's inward fade.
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
        return new GlowFrame(at, Inset(at, SpriteGenerator.GlowHalo * unit),
            Inset(at, (SpriteGenerator.GlowHalo + SpriteGenerator.GlowRim + SpriteGenerator.GlowFade) * unit));
    }

    /// <summary>
    /// Whether the glow's rim (its bright band and the fade inwards from it) runs through the box: the box meets the rim and does not lie
    /// within the clear inside (a few pixels' slack given, <see cref="TutorialUi.HoleSlack"/>).
    /// </summary>
    public static bool RimCrosses(GlowFrame glow, Rect box) => Covers(box, glow.Rim) && !Within(box, glow.Clear, TutorialUi.HoleSlack);

    // The lesson's light looked at: the rim and the hole's edge through the words shown, what the glow frames past its clear inside,
    // and a glow hidden under what holds its target. The texts are those shown and seen, each by the part it is printed in.
    private static void LessonLights(TutorialUi lesson, List<(UIWidget Widget, Rect At)> shown, List<(UIWidget Widget, Rect At)> texts,
        Dictionary<UIWidget, (int Panel, int Depth)> order, Camera? scrolling, List<Issue> issues)
    {
        GlowFrame? glow = LessonGlow(lesson);
        (int Panel, int Depth)? glowAt = glow is not null && lesson.Glow?._glow is { } sprite && order.TryGetValue(sprite, out var o) ? o : null;
        // The opaque pictures drawn over the glow (what the lesson lifted above it), not the lesson's own.
        List<(UIWidget Widget, Rect At, (int, int) Order)> over = glowAt is { } g
            ? [.. shown.Where(s => IsPlate(s.Widget) && !TutorialUi.IsLessonsOwn(lesson, s.Widget.Transform) && order.TryGetValue(s.Widget, out var w) && w.CompareTo(g) > 0)
                .Select(s => (s.Widget, s.At, order[s.Widget]))]
            : [];
        // Where a text or picture stands on a plate drawn over the glow and under it, the rim is hidden there.
        bool OnPlate(UIWidget widget, Rect box) => order.TryGetValue(widget, out var at)
            && over.Exists(p => !ReferenceEquals(p.Widget, widget) && p.Order.CompareTo(at) <= 0 && Within(box, p.At, Slack));
        Rect? hole = lesson.TintShown && lesson.Tint is { Type: not TintType.Filled } ? lesson.HoleOnScreen() : null;
        // Words a window's opaque backdrop hides (the map's HUD under a full window) are none the player reads.
        var seen = new HashSet<UIWidget>(SeenTexts().Select(s => s.Widget), ReferenceEqualityComparer.Instance);
        foreach (var (widget, printed) in texts)
        {
            if (widget is not UILabel label || !seen.Contains(label) || TutorialUi.IsLessonsOwn(lesson, label.Transform) || ReferenceEquals(CameraOf(label), scrolling)) continue;
            string words = label.ProcessedText.ReplaceLineEndings(" ");
            if (glow is { } frame && RimCrosses(frame, printed) && !OnPlate(label, printed))
                issues.Add(new Issue(RimThroughWords, Path(label), "the glow's rim", printed, Detail: $"\"{words}\" at {Box(printed)}, the rim at {Box(frame.Rim)}"));
            // What is lifted above the tint shows whole; a text under the tint half in its hole is cut by the hole's edge.
            if (hole is { } h && !Lifted(lesson, label.Transform) && HoleEdgeCrosses(lesson.Tint!.Type, h, printed))
                issues.Add(new Issue(RimThroughWords, Path(label), "the tint's hole", printed, Detail: $"\"{words}\" at {Box(printed)}, the hole at {Box(h)}"));
        }
        if (glow is not { } lit || lesson.Glow is not { } framing) return;
        List<SceneObject> targets = [.. framing.Targets.Where(t => SceneObject.Exists(t) && t.ActiveInHierarchy)];
        bool OfTargets(Transform t) => targets.Exists(target => ReferenceEquals(t, target.Transform) || IsWithin(t, target.Transform));
        // What the glow frames lies within its clear inside; where the rim lies on the target's own edge (drawn under it), the
        // target's opaque body over it, and what stands on that body, hide it.
        foreach (var (widget, at) in shown)
        {
            if (!OfTargets(widget.Transform) || widget.FinalAlpha <= 0.3f) continue;
            Rect box = widget is UILabel l ? Printed(l, at) : at;
            if (Within(box, lit.Clear, TutorialUi.HoleSlack)) continue;
            bool body = glowAt is { } under && IsPlate(widget) && order.TryGetValue(widget, out var w) && w.CompareTo(under) > 0 && Within(box, lit.Rim, Slack);
            if (body || OnPlate(widget, box) && Within(box, lit.Rim, Slack)) continue;
            issues.Add(new Issue(LightSpilled, Path(widget), FramedBy(targets, widget.Transform), box, Detail: $"at {Box(box)}, the clear inside at {Box(lit.Clear)}"));
        }
        // The rim, sampled along its middle: what is drawn over it there, but what the glow frames, hides it.
        List<(UIWidget Widget, Rect At, (int, int) Order)> hiding = [.. over.Where(p => !OfTargets(p.Widget.Transform))];
        if (hiding.Count == 0) return;
        float band = (lit.Rim.X - lit.Sprite.X) * SpriteGenerator.GlowRim / (2f * SpriteGenerator.GlowHalo);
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
    public static bool HoleEdgeCrosses(TintType type, Rect hole, Rect box)
    {
        float rx = hole.Width / 2f, ry = hole.Height / 2f, cx = hole.X + rx, cy = hole.Y + ry, depth = MathF.Max(TutorialUi.HoleSlack, MathF.Min(box.Width, box.Height) / 4f);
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
                else if (!In(x, y, TutorialUi.HoleSlack)) outside = true;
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
