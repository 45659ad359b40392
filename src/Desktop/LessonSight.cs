using System.Globalization;
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Desktop;

/// <summary>
/// What a player needs in sight at a lesson's step, checked against a table written apart from the lessons
/// (<c>dev lesson-sees FILE</c>): each line of the file is <c>TEXT_KEY: NAME NAME…</c>, the message's text key and the things its
/// words speak of or a player reads to follow it, each a name of <see cref="Find"/>'s; <c>lit:NAME</c> is a thing the step is
/// about, which shows through the lesson's tint, all of it. For the message shown now it prints a line per name:
/// <c>lesson-sees KEY NAME ok</c>, or <c>lesson-sees KEY NAME: WHY</c> when the thing is not found, stands partly off the
/// screen, lies under the lesson's speaker, bubble, tail, pointer or pointing mark or across the rim of its glow, or (a <c>lit:</c> one)
/// in the dark; a key the
/// table has no line for is told as <c>lesson-sees KEY: not in the table</c>. A line <c>lesson-sees KEY bubble X,Y WxH</c>
/// tells where the speaker and bubble stand (pixels from the top left) and at what size of their own.
/// </summary>
internal static partial class LessonSight
{
    /// <summary>How far (pixels) a thing in sight may reach past the screen's edge: its frame's shadow, rounding.</summary>
    public const float ScreenSlack = 4f;

    public static void Run(string file)
    {
        if (Ui.Get<TutorialUi>() is not { MessageShown: true } lesson || lesson.MessageKey.Length == 0)
        {
            Console.Out.WriteLine("lesson-sees none");
            return;
        }
        string key = lesson.MessageKey;
        string[]? names = null;
        foreach (string raw in File.ReadLines(file))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int colon = line.IndexOf(':');
            if (colon <= 0 || line[..colon].Trim() != key) continue;
            names = line[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            break;
        }
        Console.Out.WriteLine($"lesson-sees {key} bubble {BubbleAt(lesson)}");
        if (names is null)
        {
            Console.Out.WriteLine($"lesson-sees {key}: not in the table");
            return;
        }
        foreach (string spec in names)
        {
            bool lit = spec.StartsWith("lit:", StringComparison.Ordinal);
            string name = lit ? spec["lit:".Length..] : spec;
            string? why = Judge(lesson, name, lit);
            Console.Out.WriteLine(why is null ? $"lesson-sees {key} {spec} ok" : $"lesson-sees {key} {spec}: {why}");
        }
        JudgeOwnParts(lesson, key, names);
    }

    // Why the thing of that name is not as the step needs it, or null when it is: found, on the screen, uncovered, lit if asked.
    private static string? Judge(TutorialUi lesson, string name, bool lit)
    {
        IReadOnlyList<SceneObject> found;
        try
        {
            found = Find(name);
        }
        catch (ArgumentException unknown)
        {
            return unknown.Message;
        }
        found = [.. found.Where(o => SceneObject.Exists(o) && o.ActiveInHierarchy && TutorialUi.DrawnOnScreen(o) is not null)];
        if (found.Count == 0) return "not on the screen";
        var screen = new Rect(-ScreenSlack, -ScreenSlack, Screen.Width + 2 * ScreenSlack, Screen.Height + 2 * ScreenSlack);
        foreach (SceneObject thing in found)
        {
            Rect at = TutorialUi.DrawnOnScreen(thing)!.Value;
            if (at.X < screen.X || at.Y < screen.Y || at.XMax > screen.XMax || at.YMax > screen.YMax)
                return string.Create(CultureInfo.InvariantCulture, $"{thing.Transform.GetPath()} partly off the screen at {at.X:0},{Screen.Height - at.YMax:0} {at.Width:0}x{at.Height:0}");
            if (LayoutCheck.LessonPartOver(thing) is { } covered) return "under the lesson's " + covered;
            if (UnderGlowRim(lesson, thing) is { } crossed) return "under the lesson's glow: " + crossed;
            if (lit && lesson.TintShown && !lesson.ShowsThroughTint(thing, wholly: true)) return thing.Transform.GetPath() + " in the dark";
        }
        return null;
    }

    // The first of the thing's words or pictures that the glow's rim lies on while the glow frames something: its rim and its fade
    // inwards (the bands inside its halo) cover what they cross; what lies inside its clear inside, or outside it all, they leave
    // alone, and a backdrop wider or higher than that inside is no picture of its own.
    private static string? UnderGlowRim(TutorialUi lesson, SceneObject thing)
    {
        if (lesson.Glow is not { Framing: true, _glow: { } frame } || frame.Width <= 0 || TutorialUi.DrawnOnScreen(frame.SceneObject) is not { } at) return null;
        float unit = at.Width / frame.Width;
        // The clear inside given the slack a lit thing may reach past a hole's edge (its glyphs' margins, rounding).
        Rect outer = Inset(at, SpriteGenerator.GlowHalo * unit), inner = Inset(at, (SpriteGenerator.GlowHalo + SpriteGenerator.GlowRim + SpriteGenerator.GlowFade) * unit - TutorialUi.HoleSlack);
        if (outer.Width <= 0 || outer.Height <= 0) return null;
        foreach (UIWidget widget in thing.GetComponentsInChildren<UIWidget>())
        {
            if (!widget.IsActiveAndEnabled || widget.FinalAlpha <= 0.01f || ReferenceEquals(widget, frame) || TutorialUi.DrawnOnScreen(widget.SceneObject) is not { } box) continue;
            if (widget is UILabel label) box = LayoutCheck.Printed(label, box);
            else if (box.Width > inner.Width || box.Height > inner.Height) continue;
            bool crosses = Overlap(box, outer) && !(box.X >= inner.X && box.XMax <= inner.XMax && box.Y >= inner.Y && box.YMax <= inner.YMax);
            if (crosses) return widget.Transform.GetPath();
        }
        return null;
    }

    private static Rect Inset(Rect r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) >= LayoutCheck.MinOverlap && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) >= LayoutCheck.MinOverlap;

    // Where the message's speaker and bubble stand, from the screen's top left, and their size of their own.
    private static string BubbleAt(TutorialUi lesson)
    {
        if (lesson.Message?._elementsRoot is not { } root || TutorialUi.DrawnOnScreen(root) is not { } at) return "none";
        return string.Create(CultureInfo.InvariantCulture, $"{at.X:0},{Screen.Height - at.YMax:0} {at.Width:0}x{at.Height:0} scale {lesson.Message.Scale:0.##}");
    }

    /// <summary>
    /// The things of that name on the screen now (none while they are not shown); an unknown name throws. <c>element:ID</c> is an
    /// object carrying that tutorial id; the other names are the lessons' screens' parts, kept in the partial files beside this one.
    /// </summary>
    public static IReadOnlyList<SceneObject> Find(string name)
    {
        int colon = name.IndexOf(':');
        string what = colon > 0 ? name[..colon] : name, arg = colon > 0 ? name[(colon + 1)..] : "";
        if (what == "element") return TutorialUi.FindTutorialElement(arg) is { } element ? [element.SceneObject] : [];
        foreach (Func<string, string, IReadOnlyList<SceneObject>?> finder in Finders)
            if (finder(what, arg) is { } things) return things;
        throw new ArgumentException($"no thing of the screen is called '{name}'");
    }

    // The finders of the partial files: each gives the things for a name it knows, or null for a name it does not.
    private static readonly Func<string, string, IReadOnlyList<SceneObject>?>[] Finders = [FindInBattle, FindOnScreens];

    // The objects that show, of those given (null ones left out).
    private static IReadOnlyList<SceneObject> Shown(params IEnumerable<Component?> parts) =>
        [.. parts.Where(p => p is { IsDestroyed: false } && p.SceneObject.ActiveInHierarchy).Select(p => p!.SceneObject)];
}
