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
/// in the dark; a key the table has no line for is told as <c>lesson-sees KEY: not in the table</c>. Whatever the table names, a
/// step's pointing mark, its message's pointer and the rim of its glow lie on no text of the screen, and the mark on no other control:
/// each they lie on is told as <c>lesson-sees KEY mark: on the words …</c>, <c>… pointer: on the words …</c>,
/// <c>… glow: on the words …</c> or <c>… mark: on the control …</c>; a step that waits for a tap on a control and shows its mark
/// or its message's pointer points one of them at that control (<c>lesson-sees KEY waits: …</c> where neither does). A line
/// <c>lesson-sees KEY bubble X,Y WxH</c> tells where the speaker and bubble stand (pixels from the top left), at what size of their
/// own and whether the tint shows.
/// Before a name, <c>at:</c> asks that the step shows which thing it means (its mark or its message's pointer points at it, its
/// glow frames it or its tint's hole shows it: "this", "these", "here"), <c>read:</c> that the thing's words are drawn large enough
/// to read (capitals of <see cref="ReadableCapHeight"/> pixels at any window size, a card's name on its face too) and crossed by
/// none of its pictures (a card's count under its star), and <c>dark:</c> that a thing the words are not about, which would tell the
/// player otherwise (an outcome they do not speak of), stays in the tint's dark, and <c>room:</c> that a thing the words introduce
/// which the screen may leave no room beside (the rows of a list over those the step lights) lies under the message only where the
/// screen holds the message, at the smallest size its words stay readable at, nowhere clear of them and of all else it keeps in sight
/// (the windows' titles, close buttons and tabs among them); the asks combine, as in <c>lit:at:NAME</c>. A thing in sight is never cut by
/// the edge of the tint's hole either (part of it lit, the rest in the dark). The step's
/// light and arrows agree with its words (<c>lesson-sees KEY light: …</c>, <c>… mark: …</c>, <c>… pointer: …</c>, in
/// LessonSight.Agree.cs). With no message shown, a step that waits for a tap with neither words nor the pointing mark is told as
/// <c>lesson-sees none: …</c>.
/// </summary>
internal static partial class LessonSight
{
    /// <summary>How far (pixels) a thing in sight may reach past the screen's edge: its frame's shadow, rounding.</summary>
    public const float ScreenSlack = 4f;

    public static void Run(string file)
    {
        if (Ui.Get<TutorialUi>() is not { MessageShown: true } lesson || lesson.MessageKey.Length == 0)
        {
            RunWordless(Ui.Get<TutorialUi>());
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
        Console.Out.WriteLine($"lesson-sees {key} bubble {BubbleAt(lesson)} tint {(!lesson.TintShown ? "none" : lesson.Tint!.Type == TintType.Filled ? "filled" : "hole")}");
        // The controls of the screen with a lesson's id the message lies on: the lesson walk holds each against the next step's taps.
        if (string.Join(",", MessageOver(lesson)) is { Length: > 0 } over) Console.Out.WriteLine($"lesson-sees {key} message-over {over}");
        if (names is null)
        {
            Console.Out.WriteLine($"lesson-sees {key}: not in the table");
            return;
        }
        foreach (string why in WordsCovered(lesson)) Console.Out.WriteLine($"lesson-sees {key} {why}");
        foreach (string spec in names)
        {
            var (name, asks) = Parse(spec);
            string? why = Judge(lesson, name, asks);
            Console.Out.WriteLine(why is null ? $"lesson-sees {key} {spec} ok" : $"lesson-sees {key} {spec}: {why}");
        }
        JudgeOwnParts(lesson, key, names);
        JudgeAgreement(lesson, key, names);
    }

    // What the table asks of a thing besides being in sight: shown through the tint (lit:), pointed at by the lesson's mark or
    // the message's pointer or framed by its glow (at:), its words drawn large enough to read (read:).
    private struct Asks
    {
        public bool Lit, PointedAt, Read, Dark, Room;
    }

    // A name of the table's row and the asks before it, in any order: lit:, at: (pointed at), read: (its words readable) and dark:
    // (a thing the words are not about, which would tell the player otherwise: it stays in the tint's dark, or off the screen).
    private static (string Name, Asks Asks) Parse(string spec)
    {
        var asks = new Asks();
        string name = spec;
        while (true)
        {
            if (name.StartsWith("lit:", StringComparison.Ordinal)) asks.Lit = true;
            else if (name.StartsWith("at:", StringComparison.Ordinal)) asks.PointedAt = true;
            else if (name.StartsWith("read:", StringComparison.Ordinal)) asks.Read = true;
            else if (name.StartsWith("dark:", StringComparison.Ordinal)) asks.Dark = true;
            else if (name.StartsWith("room:", StringComparison.Ordinal)) asks.Room = true;
            else break;
            name = name[(name.IndexOf(':') + 1)..];
        }
        return (name, asks);
    }

    // No message shows: a step that waits for a tap on something with neither words nor the mark leaves the player to guess what
    // to tap.
    private static void RunWordless(TutorialUi? lesson)
    {
        Console.Out.WriteLine("lesson-sees none");
        if (lesson is null || lesson.ClickItMark is { Visible: true }) return;
        string waits = string.Join(",", lesson.WaitedFor.Select(e => e.Id));
        if (waits.Length == 0 && lesson.WaitsForHole) waits = "the tint's hole";
        if (waits.Length > 0) Console.Out.WriteLine($"lesson-sees none: the step waits for a tap on {waits} with no words and no mark");
    }

    // Why the thing of that name is not as the step needs it, or null when it is: found, on the screen, uncovered, lit if asked.
    private static string? Judge(TutorialUi lesson, string name, Asks asks)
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
        if (asks.Dark)
        {
            SceneObject? shown = found.FirstOrDefault(o => !lesson.TintShown || lesson.ShowsThroughTint(o, wholly: false));
            return shown is null ? null : shown.Transform.GetPath() + " lit, though the words are not about it";
        }
        if (found.Count == 0) return "not on the screen";
        var screen = new Rect(-ScreenSlack, -ScreenSlack, Screen.Width + 2 * ScreenSlack, Screen.Height + 2 * ScreenSlack);
        foreach (SceneObject thing in found)
        {
            Rect at = TutorialUi.DrawnOnScreen(thing)!.Value;
            if (at.X < screen.X || at.Y < screen.Y || at.XMax > screen.XMax || at.YMax > screen.YMax)
                return string.Create(CultureInfo.InvariantCulture, $"{thing.Transform.GetPath()} partly off the screen at {at.X:0},{Screen.Height - at.YMax:0} {at.Width:0}x{at.Height:0}");
            if (LayoutCheck.LessonPartOver(thing) is { } covered && UnderMessage(covered, asks.Room, () => RoomFor(lesson, [.. found.Select(TutorialUi.DrawnOnScreen).OfType<Rect>()])) is { } under)
                return under;
            if (UnderGlowRim(lesson, thing) is { } crossed) return "under the lesson's glow: " + crossed;
            if (CutByHole(lesson, thing) is { } cut) return cut;
            if (asks.Lit && lesson.TintShown && !lesson.ShowsThroughTint(thing, wholly: true)) return thing.Transform.GetPath() + " in the dark";
            if (asks.Read && (SmallestWords(thing) ?? CrossedWords(thing)) is { } unread) return unread;
        }
        if (asks.PointedAt && !PointedAt(lesson, found)) return "not pointed at: neither the lesson's mark nor its message's pointer points at it, nor does its glow frame it";
        return null;
    }

    /// <summary>
    /// The least height (screen pixels) of the capitals of words a lesson sends the player to read, at every window size: the
    /// layout check's floor for every text a window shows (<see cref="LayoutCheck.MinCapHeight"/>), and here a card's name on its
    /// face too, since these are words the player is to read now; a smaller window draws its layout smaller, but a player reads
    /// no smaller.
    /// </summary>
    public const float ReadableCapHeight = LayoutCheck.MinCapHeight;

    // The thing's smallest words drawn under the size a player reads, or null: the words a lesson points a player to are read, a
    // card's name on its face too.
    private static string? SmallestWords(SceneObject thing)
    {
        UILabel? smallest = null;
        float least = float.MaxValue;
        foreach (UILabel label in thing.GetComponentsInChildren<UILabel>())
        {
            if (!label.IsActiveAndEnabled || label.FinalAlpha <= 0.01f || label.ProcessedText.Trim().Length == 0 || TutorialUi.DrawnOnScreen(label.SceneObject) is null) continue;
            float cap = LayoutCheck.CapHeightOnScreen(label);
            if (cap > 0f && cap < least) (smallest, least) = (label, cap);
        }
        return smallest is not null && least < ReadableCapHeight
            ? string.Create(CultureInfo.InvariantCulture, $"words too small to read: {smallest.Transform.GetPath()} \"{smallest.ProcessedText.ReplaceLineEndings(" ")}\" capitals {least:0.0} px high, under {ReadableCapHeight:0} px")
            : null;
    }

    // The first of the thing's words that a picture of its own lies across (a star drawn on a card's count), or null: a picture (an
    // icon, a star: no plain or sliced fill, nor a badge standing beside the words as their own backdrop) that holds at least half
    // of the words' print, their middle in its own middle half, hides them from the player, drawn over them, or under them with no
    // fill of the words' own (a chip holding them all) drawn between. A number on a picture's corner (a reward's "x2") is no such.
    private static string? CrossedWords(SceneObject thing)
    {
        Dictionary<UIPanel, int> panels = [];
        foreach (UIPanel panel in UIPanel.All) panels.TryAdd(panel, panels.Count);
        (int, int) Order(UIWidget w) => (w.Panel is { } p && panels.TryGetValue(p, out int i) ? i : -1, w.Depth);
        static bool Fill(UIWidget w) => w is UISprite s && (s.SpriteName == UiTemplates.WhiteSprite || s.Type != SpriteType.Simple);
        List<(UIWidget Part, Rect At)> drawn = [];
        foreach (UIWidget widget in thing.GetComponentsInChildren<UIWidget>())
            if (widget is not UILabel && widget.IsActiveAndEnabled && widget.FinalAlpha > 0.3f && widget.Color.A > 0.3f && TutorialUi.DrawnOnScreen(widget.SceneObject) is { } at)
                drawn.Add((widget, at));
        foreach (UILabel label in thing.GetComponentsInChildren<UILabel>())
        {
            if (!label.IsActiveAndEnabled || label.FinalAlpha <= 0.01f || label.ProcessedText.Trim().Length == 0 || TutorialUi.DrawnOnScreen(label.SceneObject) is not { } box) continue;
            Rect printed = LayoutCheck.Printed(label, box);
            bool Holds(Rect at) => at.X <= printed.X + LayoutCheck.Slack && at.Y <= printed.Y + LayoutCheck.Slack && at.XMax >= printed.XMax - LayoutCheck.Slack && at.YMax >= printed.YMax - LayoutCheck.Slack;
            (int, int) words = Order(label);
            var middle = printed.Center;
            foreach (var (picture, at) in drawn)
            {
                if (Fill(picture) || label.Transform.IsChildOf(picture.Transform) || Holds(at) && ReferenceEquals(picture.Transform.Parent, label.Transform.Parent)) continue;
                float shared = MathF.Max(0f, MathF.Min(at.XMax, printed.XMax) - MathF.Max(at.X, printed.X)) * MathF.Max(0f, MathF.Min(at.YMax, printed.YMax) - MathF.Max(at.Y, printed.Y));
                bool central = MathF.Abs(middle.X - at.Center.X) <= at.Width / 4f && MathF.Abs(middle.Y - at.Center.Y) <= at.Height / 4f;
                if (shared < 0.5f * printed.Width * printed.Height || !central) continue;
                (int, int) under = Order(picture);
                bool over = under.CompareTo(words) > 0;
                if (!over && drawn.Exists(b => Fill(b.Part) && Holds(b.At) && b.Part.Color.A >= 0.5f && Order(b.Part).CompareTo(under) > 0 && Order(b.Part).CompareTo(words) <= 0)) continue;
                return $"words crossed by a picture: {label.Transform.GetPath()} \"{label.ProcessedText.ReplaceLineEndings(" ")}\" {(over ? "under" : "on")} {picture.Transform.GetPath()}";
            }
        }
        return null;
    }

    /// <summary>How far (pixels) past an arrow's tip what it points at may begin, and the slack round it.</summary>
    public const float PointReach = 40f, PointSlack = 8f;

    // Whether the step shows which thing it means: the pointing mark's or the message's pointer's tip at one of them, pointing
    // towards it, the glow framing all of them (its rim round them, outside them), or the tint's hole round all of them.
    private static bool PointedAt(TutorialUi lesson, IReadOnlyList<SceneObject> found)
    {
        List<Rect> things = [.. found.Select(TutorialUi.DrawnOnScreen).OfType<Rect>()];
        if (things.Count == 0) return false;
        SceneObject?[] arrows = [lesson.ClickItMark is { Visible: true } mark ? mark._marker : null, lesson.Message is { PointerShown: true } message ? message._pointer : null];
        foreach (SceneObject? arrow in arrows)
            if (arrow is not null && Tip(arrow) is var (tip, direction) && things.Any(r => Ahead(tip, direction, r))) return true;
        if (LayoutCheck.LessonGlow(lesson) is { } glow)
        {
            // What the glow frames of them is what they draw (a text by the part it is printed in, not the box it may fill).
            Rect rim = Inset(glow.Rim, -PointSlack);
            List<Rect> drawn = [.. found.Select(f => LayoutCheck.DrawnBox(f) ?? TutorialUi.DrawnOnScreen(f)).OfType<Rect>()];
            if (drawn.All(r => r.X >= rim.X && r.Y >= rim.Y && r.XMax <= rim.XMax && r.YMax <= rim.YMax)) return true;
        }
        // The tint's hole round all of them, the rest of the screen in the dark.
        return lesson.HoleOnScreen() is not null && found.All(f => !lesson.LiftedObjects().Any(l => f.Transform.IsChildOf(l.Transform)) && lesson.ShowsThroughTint(f, wholly: true));
    }

    // Whether the thing at r lies ahead of an arrow's tip, the way it points, within PointReach of it (and the slack round it).
    private static bool Ahead(System.Numerics.Vector2 tip, System.Numerics.Vector2 direction, Rect r)
    {
        for (int i = 0; i <= 8; i++)
        {
            System.Numerics.Vector2 at = tip + direction * (PointReach * i / 8f);
            if (at.X >= r.X - PointSlack && at.X <= r.XMax + PointSlack && at.Y >= r.Y - PointSlack && at.Y <= r.YMax + PointSlack) return true;
        }
        return false;
    }

    // An arrow's tip on the screen and the way it points: from its shaft's middle through its head's, to the head's corner farthest
    // that way; null for an arrow not drawn.
    private static (System.Numerics.Vector2 Tip, System.Numerics.Vector2 Direction)? Tip(SceneObject arrow)
    {
        UISprite? shaft = arrow.Transform.Find("Arrow")?.SceneObject.GetComponent<UISprite>(), head = arrow.Transform.Find("Head")?.SceneObject.GetComponent<UISprite>();
        if (shaft is null || head is null || UICamera.FindCameraForLayer(head.SceneObject.Layer)?.Camera is not { } camera) return null;
        System.Numerics.Vector2 OnScreen(System.Numerics.Vector3 world)
        {
            System.Numerics.Vector3 p = camera.WorldToScreenPoint(world);
            return new System.Numerics.Vector2(p.X, p.Y);
        }
        System.Numerics.Vector2 Middle(UISprite s) => s.WorldCorners.Select(OnScreen).Aggregate((a, b) => a + b) / 4f;
        System.Numerics.Vector2 h = Middle(head), way = h - Middle(shaft);
        if (way.LengthSquared() < 1e-4f) return null;
        way = System.Numerics.Vector2.Normalize(way);
        float reach = head.WorldCorners.Select(OnScreen).Max(c => System.Numerics.Vector2.Dot(c - h, way));
        return (h + way * reach, way);
    }

    // Whatever the table names, the lesson's pointing mark, its message's pointer and the rim of its glow lie on no text shown on the
    // screen (a tab's caption over the row the mark points into, a card's stats beside the button it points at, the heading over what
    // the glow frames; not one an opaque backdrop hides): "mark: on the words PATH "TEXT"", "pointer: …" and
    // "glow: on the words PATH "TEXT"" for each that they do; nor does the mark lie on another control ("mark: on the control
    // PATH"). The lesson's own texts are its own (what it lifted is the screen's), and the scrolling world map's names the
    // ground its points stand on.
    private static IEnumerable<string> WordsCovered(TutorialUi lesson)
    {
        UIDrawing.UpdatePanels();
        List<Rect> mark = lesson.ClickItMark is { Visible: true } shown
            ? [.. shown.SceneObject.GetComponentsInChildren<UISprite>().Select(s => TutorialUi.DrawnOnScreen(s.SceneObject)).OfType<Rect>()] : [];
        List<Rect> pointer = lesson.Message is { PointerShown: true, _pointer: { } arrow }
            ? [.. arrow.GetComponentsInChildren<UISprite>().Select(s => TutorialUi.DrawnOnScreen(s.SceneObject)).OfType<Rect>()] : [];
        // Words a window's opaque backdrop hides (the map's HUD under a full window) are none the player reads.
        var seen = new HashSet<UIWidget>(LayoutCheck.SeenTexts().Select(s => s.Widget), ReferenceEqualityComparer.Instance);
        foreach (UILabel label in TutorialUi.ScreenTexts(lesson))
        {
            if (!seen.Contains(label) || TutorialUi.DrawnOnScreen(label.SceneObject) is not { } at) continue;
            Rect printed = LayoutCheck.Printed(label, at);
            string words = $"{label.Transform.GetPath()} \"{label.ProcessedText.Replace('\n', ' ')}\"";
            if (mark.Exists(m => Overlap(m, printed))) yield return "mark: on the words " + words;
            if (pointer.Exists(p => Overlap(p, printed))) yield return "pointer: on the words " + words;
            if (UnderGlowRim(lesson, label.SceneObject) is not null) yield return "glow: on the words " + words;
        }
        if (mark.Count > 0 && lesson.ClickItMark?.Target is { } target)
            foreach (UIWidget control in OtherControls(lesson, target))
                if (TutorialUi.DrawnOnScreen(control.SceneObject) is { } at && mark.Exists(m => Overlap(m, at)))
                    yield return "mark: on the control " + control.Transform.GetPath();
    }

    // The controls a player sees on the screen besides the mark's target (a card beside the one it points at, another enemy's cell, a
    // button of its window), which the mark hides from the player: those that take taps and draw, not under a backdrop drawn over them
    // (LayoutCheck.SeenControls), but the lesson's own, the target, what stands inside it or holds it, what it stands on, and a
    // backdrop as large as half the screen.
    private static IEnumerable<UIWidget> OtherControls(TutorialUi lesson, SceneObject target)
    {
        float half = 0.5f * Screen.Width * Screen.Height;
        foreach (var (widget, at) in LayoutCheck.SeenControls())
        {
            if (TutorialUi.IsLessonsOwn(lesson, widget.Transform) || ReferenceEquals(widget.SceneObject, target)
                || widget.Transform.IsChildOf(target.Transform) || target.Transform.IsChildOf(widget.Transform) || TutorialUi.IsGroundOf(widget.SceneObject, target)
                || at.Width * at.Height > half) continue;
            yield return widget;
        }
    }

    // The first of the thing's words or pictures that the glow's rim lies on while the glow frames something: its rim and its fade
    // inwards (the bands inside its halo) cover what they cross; what lies inside its clear inside, or outside it all, they leave
    // alone, and so they do what the lesson lifted above the tint, drawn over them; a backdrop wider or higher than that inside is no
    // picture of its own.
    private static string? UnderGlowRim(TutorialUi lesson, SceneObject thing)
    {
        if (LayoutCheck.LessonGlow(lesson) is not { } glow || lesson.Glow?._glow is not { } frame) return null;
        // The clear inside given the slack a lit thing may reach past a hole's edge (its glyphs' margins, rounding).
        Rect outer = glow.Rim, inner = Inset(glow.Clear, -TutorialUi.HoleSlack);
        if (outer.Width <= 0 || outer.Height <= 0) return null;
        foreach (UIWidget widget in thing.GetComponentsInChildren<UIWidget>())
        {
            if (!widget.IsActiveAndEnabled || widget.FinalAlpha <= 0.01f || ReferenceEquals(widget, frame) || LiftedOverGlow(lesson, widget.Transform)
                || TutorialUi.DrawnOnScreen(widget.SceneObject) is not { } box) continue;
            if (widget is UILabel label) box = LayoutCheck.PrintedWhole(label, box);
            else if (box.Width > inner.Width || box.Height > inner.Height) continue;
            // A bare part of a control's look beside its body (the neck joining a chosen tab to its strip) is judged with the control:
            // the control stays in sight while the rim leaves its body, which this looks at itself.
            else if (widget.Transform.Parent is { } parent && LayoutCheck.TakesTaps(parent.SceneObject) && parent.SceneObject.GetComponent<UIWidget>() is { } body
                && !ReferenceEquals(body, widget) && widget.SceneObject.GetComponentsInChildren<UIWidget>().Length <= 1) continue;
            bool crosses = Overlap(box, outer) && !(box.X >= inner.X && box.XMax <= inner.XMax && box.Y >= inner.Y && box.YMax <= inner.YMax);
            if (crosses) return widget.Transform.GetPath();
        }
        return null;
    }

    /// <summary>
    /// The ids of the lesson elements of the screen (the controls its steps wait for: a button, a card, a map point) that the
    /// lesson's message, its speaker, bubble, tail or pointer, lies on now, in their order of id.
    /// </summary>
    private static IEnumerable<string> MessageOver(TutorialUi lesson)
    {
        if (lesson.Message?._elementsRoot is not { } root) return [];
        List<(UIWidget Part, Rect At)> parts = [];
        foreach (var (part, _) in lesson.PointingParts())
            if ((part.Transform.IsChildOf(root.Transform) || lesson.Message._pointer is { } pointer && part.Transform.IsChildOf(pointer.Transform))
                && TutorialUi.DrawnOnScreen(part.SceneObject) is { } at) parts.Add((part, at));
        List<string> over = [];
        foreach (var (id, element) in TutorialUi.TutorialElements.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            if (element is not { IsDestroyed: false, SceneObject.ActiveInHierarchy: true } || TutorialUi.IsLessonsOwn(lesson, element.Transform)) continue;
            if (Covered(element.SceneObject, parts)) over.Add(id);
        }
        return over;
    }

    // Whether one of the parts lies on what the thing draws: a widget of it (a text by the part it is printed in), or, drawing none,
    // its meshes (a battle tile).
    private static bool Covered(SceneObject thing, List<(UIWidget Part, Rect At)> parts)
    {
        bool any = false;
        foreach (UIWidget widget in thing.GetComponentsInChildren<UIWidget>())
        {
            if (!widget.IsActiveAndEnabled || widget.FinalAlpha <= 0.01f || TutorialUi.DrawnOnScreen(widget.SceneObject) is not { } at) continue;
            any = true;
            Rect drawn = widget is UILabel label ? LayoutCheck.Printed(label, at) : at;
            if (parts.Exists(p => Overlap(p.At, drawn))) return true;
        }
        return !any && TutorialUi.MeshesOnScreen(thing) is { } meshes && parts.Exists(p => Overlap(p.At, meshes));
    }

    /// <summary>
    /// Why a thing a lesson part lies on (<paramref name="covered"/>: "PART over WIDGET") is out of sight, or null where it may lie
    /// there: a thing in sight lies under none of the lesson's parts; one the screen may leave no room beside (a <c>room:</c> ask) lies
    /// under them only where <paramref name="room"/> finds the message room nowhere clear of it (its place, pixels, y up, else null).
    /// </summary>
    internal static string? UnderMessage(string covered, bool roomAsked, Func<System.Numerics.Vector2?> room)
    {
        if (!roomAsked) return "under the lesson's " + covered;
        return room() is { } clear
            ? string.Create(CultureInfo.InvariantCulture, $"under the lesson's {covered}, though the screen holds the message clear of them at {clear.X:0},{Screen.Height - clear.Y:0}")
            : null;
    }

    /// <summary>
    /// Whether the edge of the tint's hole (<paramref name="hole"/>, of that type, pixels) cuts across a thing drawn at
    /// <paramref name="at"/>: some of it lit well inside the hole and some in the dark beyond its edge, each by more than the hole's
    /// slack (<see cref="TutorialUi.HoleSlack"/>).
    /// </summary>
    internal static bool HoleCuts(TintType type, Rect hole, Rect at) => LayoutCheck.HoleEdgeCrosses(type, hole, at, TutorialUi.HoleSlack);

    // Why the thing is cut by the edge of the tint's hole, or null: the hole shows some of it lit, well inside the hole, and leaves
    // some of it in the dark beyond its edge (a row of a list half lit, the edge across it), each by more than the hole's slack. What
    // the lesson lifts above the tint shows whole, and a thing the world map or a battle draws under a round hole round a point or a
    // tile (the land round it) is the ground the light stands on.
    private static string? CutByHole(TutorialUi lesson, SceneObject thing)
    {
        if (!lesson.TintShown || lesson.Tint is not { Type: not TintType.Filled } tint || lesson.HoleOnScreen() is not { } hole
            || lesson.LiftedObjects().Any(l => thing.Transform.IsChildOf(l.Transform) || l.Transform.IsChildOf(thing.Transform))
            || UICamera.FindCameraForLayer(thing.Layer)?.Camera is not { } camera || ReferenceEquals(camera, Ui.Get<WorldmapUIController>()?.MapCamera)
            || (LayoutCheck.DrawnBox(thing) ?? TutorialUi.DrawnOnScreen(thing)) is not { } at) return null;
        if (!HoleCuts(tint.Type, hole, at)) return null;
        return string.Create(CultureInfo.InvariantCulture, $"cut by the edge of the lesson's light: {thing.Transform.GetPath()} at {at.X:0},{Screen.Height - at.YMax:0} {at.Width:0}x{at.Height:0}, the hole at {hole.X:0},{Screen.Height - hole.YMax:0} {hole.Width:0}x{hole.Height:0}");
    }

    // Whether the widget is drawn over the glow: what the lesson lifted above the tint stands over the glow's rim, which lies under it.
    private static bool LiftedOverGlow(TutorialUi lesson, Transform widget) =>
        lesson._clonePanel is { } lifted && widget.IsChildOf(lifted.Transform) || lesson._topClonePanel is { } top && widget.IsChildOf(top.Transform);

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
