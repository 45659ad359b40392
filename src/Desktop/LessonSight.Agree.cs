using System.Globalization;
using Engine;
using Korv;
using Korv.UserInterface;

namespace Desktop;

internal static partial class LessonSight
{
    // Whether what the step shows agrees with what its words speak of, for the message shown now:
    // - "light": while the tint dims the screen, a step about things (its row's lit: names) lights one of them at least, and each of
    //   its lights (the tint's hole, the glow's frame, each object lifted above the tint) lies on a thing the row names, not on another
    //   thing nor on the empty ground: a dimmed map under words about its lands, a lit land the words do not speak of, a hole over the
    //   sea, tell the player the step is about what they show;
    // - "mark" and "pointer": the lesson's pointing mark and its message's own pointer show only where the row names a single thing the
    //   words point to (an at: name): an arrow at one card on a step about the whole deck tells the player it is about that card; and
    //   the mark points at a thing an at: name finds alone, not at one of the many an at: name finds alike ("tap a tower of your deck").
    private static void JudgeAgreement(TutorialUi lesson, string key, string[] names)
    {
        List<(SceneObject Thing, Named Named)> named = [];
        foreach (string spec in names)
        {
            var (name, asks) = Parse(spec);
            if (asks.Dark) continue;
            IReadOnlyList<SceneObject> found;
            try
            {
                found = Find(name);
            }
            catch (ArgumentException)
            {
                continue;
            }
            foreach (SceneObject thing in found)
                if (SceneObject.Exists(thing) && thing.ActiveInHierarchy && (LayoutCheck.DrawnBox(thing) ?? TutorialUi.DrawnOnScreen(thing)) is { } at)
                    named.Add((thing, new Named(at, asks.Lit, !lesson.TintShown || lesson.ShowsThroughTint(thing, wholly: false), asks.PointedAt)));
        }
        List<Light> lights = lesson.TintShown ? Lights(lesson, [.. named.Select(n => n.Thing)]) : [];
        foreach (string why in LightsOnNothing(lights, [.. named.Select(n => n.Named)]))
            Console.Out.WriteLine($"lesson-sees {key} light: {why}");
        foreach (string why in LitBesideTheFrame(lights, [.. named.Select(n => n.Named)]))
            Console.Out.WriteLine($"lesson-sees {key} light: {why}");
        bool pointed = names.Any(spec => Parse(spec).Asks.PointedAt);
        string? mark = lesson.ClickItMark is { Visible: true, Target: { } target } ? target.Transform.GetPath() : null;
        string? pointer = lesson.Message is { PointerShown: true } ? "the message's pointer" : null;
        foreach (string why in ArrowsWithoutAim(pointed, mark, pointer)) Console.Out.WriteLine($"lesson-sees {key} {why}");
        if (lesson.ClickItMark is { Visible: true, Target: { } marked } && MarkAtOneOfMany(marked.Transform.GetPath(), AtNamesHolding(names, marked)) is { } alike)
            Console.Out.WriteLine($"lesson-sees {key} {alike}");
    }

    // How many things each of the row's at: names finds on the screen, of those names whose things hold the mark's target, lie in it or
    // are it.
    private static List<int> AtNamesHolding(string[] names, SceneObject target)
    {
        List<int> counts = [];
        foreach (string spec in names)
        {
            var (name, asks) = Parse(spec);
            if (!asks.PointedAt) continue;
            List<SceneObject> found;
            try
            {
                found = [.. Find(name).Where(o => SceneObject.Exists(o) && o.ActiveInHierarchy && TutorialUi.DrawnOnScreen(o) is not null)];
            }
            catch (ArgumentException)
            {
                continue;
            }
            if (found.Exists(t => ReferenceEquals(t, target) || target.Transform.IsChildOf(t.Transform) || t.Transform.IsChildOf(target.Transform))) counts.Add(found.Count);
        }
        return counts;
    }

    /// <summary>
    /// The pointing mark at one of several things the words point to alike (a row's at: name that finds many, "a tower of your deck"),
    /// where no at: name finds that one alone (<paramref name="namesHoldingIt"/>: how many things each at: name holding the mark's
    /// target finds): it tells the player the step is about that one, which the words leave to the player; null where an at: name finds
    /// it alone, or where none holds it (another finding's).
    /// </summary>
    public static string? MarkAtOneOfMany(string mark, IReadOnlyList<int> namesHoldingIt)
    {
        if (namesHoldingIt.Count == 0 || namesHoldingIt.Min() <= 1) return null;
        return $"mark: points at {mark}, one of the {namesHoldingIt.Min()} things the words point to alike, though they name no one of them";
    }

    /// <summary>
    /// A thing a step's row names, on the screen (pixels): its box, whether the step is about it (lit:), whether it shows through the
    /// tint, and whether the words point to it (at:).
    /// </summary>
    public readonly record struct Named(Rect At, bool About, bool Lit, bool Pointed = false);

    /// <summary>
    /// The step's lights on the screen: the tint's hole (its box; an ellipse's for a round one), the glow's frame while it frames (its
    /// clear inside) and each object lifted above the tint that draws outside the glow's frame (one inside it is lit with what the glow
    /// frames), with whether a thing the row names stands inside it or holds it
    /// (a lifted row's card, a lifted card's name), which lights that thing whatever their boxes.
    /// </summary>
    private static List<Light> Lights(TutorialUi lesson, List<SceneObject> named)
    {
        List<Light> lights = [];
        if (lesson.TintShown && lesson.HoleOnScreen() is { } hole && hole.Width > 0f && hole.Height > 0f)
            lights.Add(new Light("the tint's hole", hole, Round: lesson.Tint!.Type == TintType.Circle, Holds: false));
        Rect? framed = null;
        if (LayoutCheck.LessonGlow(lesson) is { } glow && lesson.Glow?._glow is { } frame)
        {
            float unit = glow.Sprite.Width / frame.Width;
            framed = Inset(glow.Rim, -PointSlack);
            lights.Add(new Light("the glow", Inset(glow.Rim, SpriteGenerator.GlowRim * unit), Round: false, Holds: false, Frame: true));
        }
        foreach (SceneObject lifted in lesson.LiftedObjects())
        {
            if (TutorialUi.DrawnOnScreen(lifted) is not { } at) continue;
            // What the glow frames with the things it lights (a card's name under it, the notice under an enemy's cell) is lit with
            // them, inside one light.
            if (framed is { } rim && at.X >= rim.X && at.Y >= rim.Y && at.XMax <= rim.XMax && at.YMax <= rim.YMax) continue;
            bool holds = named.Exists(n => n.Transform.IsChildOf(lifted.Transform) || lifted.Transform.IsChildOf(n.Transform));
            lights.Add(new Light(lifted.Transform.GetPath() + " lifted above the tint", at, Round: false, holds));
        }
        return lights;
    }

    /// <summary>
    /// A light of a step on the screen (pixels): what it is, its box, whether it is round, whether a named thing is its own, and whether
    /// it is the glow's frame.
    /// </summary>
    public readonly record struct Light(string What, Rect At, bool Round, bool Holds, bool Frame = false);

    /// <summary>
    /// Why the step's lights disagree with what its words speak of (<paramref name="named"/>, the things its row names on the screen):
    /// where it is about some of them (lit:) and none of those shows through the tint, "none … is lit", and "…, and it lights nothing"
    /// where it has no light at all; and for each light that lies on none of the things named, why. A light lies on a thing whose middle
    /// stands inside it (inside a round one's ellipse), or which holds the light's own middle, or which shares at least half of the
    /// smaller of the two boxes with it, or which is the light's own (<see cref="Light.Holds"/>). Lights are looked at only where the row
    /// names something on the screen; a step that names nothing is told name by name, and one that lights nothing and is about nothing
    /// is a pause over the dimmed screen.
    /// </summary>
    public static IEnumerable<string> LightsOnNothing(IReadOnlyList<Light> lights, IReadOnlyList<Named> named)
    {
        if (named.Count == 0) yield break;
        if (named.Any(n => n.About) && !named.Any(n => n.About && n.Lit))
            yield return lights.Count == 0 ? "none of the things the words are about is lit, and the step lights nothing" : "none of the things the words are about is lit";
        foreach (Light light in lights)
        {
            if (light.Holds || named.Any(t => LiesOn(light, t.At))) continue;
            Rect at = light.At;
            yield return string.Create(CultureInfo.InvariantCulture,
                $"{light.What} at {at.X:0},{Screen.Height - at.YMax:0} {at.Width:0}x{at.Height:0} lies on none of the things the words speak of");
        }
    }

    /// <summary>
    /// Why the glow's frame picks out some of the things the words are about from others lit as brightly: where the glow frames some of
    /// them (lit:) and none the words point to (at:: "this", the button to tap, which a frame rightly picks out), each other thing the
    /// words are about that stands outside the frame, lit by another of the step's lights (a league change framed and the one under it,
    /// which the words speak of too, lifted beside the frame), is told. The frame tells the player its thing is the one the words mean;
    /// lit beside it, the other reads as something else.
    /// </summary>
    public static IEnumerable<string> LitBesideTheFrame(IReadOnlyList<Light> lights, IReadOnlyList<Named> named)
    {
        if (lights.FirstOrDefault(l => l.Frame) is not { Frame: true } frame || !named.Any(n => n.About && LiesOn(frame, n.At))
            || named.Any(n => n.Pointed && LiesOn(frame, n.At))) yield break;
        foreach (Named thing in named)
        {
            if (!thing.About || !thing.Lit || LiesOn(frame, thing.At)) continue;
            if (lights.FirstOrDefault(l => !l.Frame && LiesOn(l, thing.At)) is not { What: { } what }) continue;
            Rect at = thing.At;
            yield return string.Create(CultureInfo.InvariantCulture,
                $"the glow frames some of what the words are about, and a thing at {at.X:0},{Screen.Height - at.YMax:0} {at.Width:0}x{at.Height:0} they are about too is lit outside it ({what})");
        }
    }

    private static bool LiesOn(Light light, Rect thing)
    {
        Rect l = light.At;
        if (Inside(light, thing.Center.X, thing.Center.Y)) return true;
        if (l.Center.X >= thing.X && l.Center.X <= thing.XMax && l.Center.Y >= thing.Y && l.Center.Y <= thing.YMax) return true;
        float shared = MathF.Max(0f, MathF.Min(l.XMax, thing.XMax) - MathF.Max(l.X, thing.X)) * MathF.Max(0f, MathF.Min(l.YMax, thing.YMax) - MathF.Max(l.Y, thing.Y));
        return shared > 0f && shared >= 0.5f * MathF.Min(l.Width * l.Height, thing.Width * thing.Height);
    }

    private static bool Inside(Light light, float x, float y)
    {
        Rect l = light.At;
        if (!light.Round) return x >= l.X && x <= l.XMax && y >= l.Y && y <= l.YMax;
        float rx = l.Width / 2f, ry = l.Height / 2f, ox = x - l.Center.X, oy = y - l.Center.Y;
        return rx > 0f && ry > 0f && ox * ox / (rx * rx) + oy * oy / (ry * ry) <= 1f;
    }

    /// <summary>
    /// The arrows a step shows though its words point to no single thing (<paramref name="pointed"/> false: no name of its row asks
    /// at:): the pointing mark (<paramref name="mark"/>, the path of what it points at) and the message's own pointer
    /// (<paramref name="pointer"/>), each told where it shows.
    /// </summary>
    public static IEnumerable<string> ArrowsWithoutAim(bool pointed, string? mark, string? pointer)
    {
        if (pointed) yield break;
        if (mark is not null) yield return $"mark: points at {mark}, though the words point to no single thing (no at: name in the row)";
        if (pointer is not null) yield return $"pointer: {pointer} points at one thing, though the words point to no single thing (no at: name in the row)";
    }
}
