using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Desktop;

internal static partial class LessonSight
{
    // What the check tells of the lesson's own parts, past the things the table names, for the message shown now:
    // - "pointer" and "mark": the tip of the message's own pointer, and of the pointing mark, stands at a thing the row names (or
    //   at what the lesson lifted round one), not on the ground beside it: a pointer that stops at the rim of a hole wider than
    //   what it lights points at nothing a player could take it for;
    // - "bubble": its texts are drawn no smaller than a window's may be (LayoutCheck.MinCapHeight), so a message standing smaller
    //   where the room is short is still read; the speaker, bubble and tail lie on none of the battle's HUD (its top bar, its
    //   buttons: the top bar's, the spell hand's cards, the next wave's; its counters), which stays in sight round a battle lesson
    //   as it does in play; and they stand at their own size where the screen holds them whole clear of everything the row names, of what the
    //   lesson lifts, lights and keeps in sight and the windows those stand in, of its mark and of the battle's HUD; smaller they
    //   stand only where it does not, or beside what they speak of with their own pointer at it.
    private static void JudgeOwnParts(TutorialUi lesson, string key, string[] names)
    {
        List<(string Name, Rect At)> things = [];
        List<(string Name, SceneObject Thing)> named = [];
        foreach (string spec in names)
        {
            string name = Parse(spec).Name;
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
            {
                if (!SceneObject.Exists(thing) || !thing.ActiveInHierarchy || TutorialUi.DrawnOnScreen(thing) is not { } at) continue;
                things.Add((spec, at));
                named.Add((spec, thing));
            }
        }
        // An arrow may point at a thing named, or at the edge of what the lesson lifted above the tint round one (the panel that
        // holds the words it speaks of): what is lifted shows whole, unlike the empty ground inside a hole's rim.
        List<(string Name, Rect At)> aimed = [.. things];
        foreach (SceneObject lifted in lesson.LiftedObjects())
            if (named.FirstOrDefault(n => n.Thing.Transform.IsChildOf(lifted.Transform)) is { Name: { } holds } && TutorialUi.DrawnOnScreen(lifted) is { } round)
                aimed.Add((holds, round));
        // A message beside what it speaks of, its own pointer at it, may stand smaller for the room to point from.
        bool pointing = lesson.Message is { PointerShown: true, _pointer: { } pointer } && JudgeTip(key, "pointer", pointer, aimed);
        if (lesson.ClickItMark is { Visible: true, _marker: { } marker }) JudgeTip(key, "mark", marker, aimed);
        JudgeWaited(lesson, key);
        List<(UIWidget Part, Rect At)> hud = lesson.BattleHudParts();
        JudgeOverHud(lesson, key, hud);
        // The towers on a battle's board, the map's HUD and the lands' names on it, which the message keeps off as off the HUD.
        if (!pointing) JudgeSize(lesson, key, things, [.. hud.Select(h => h.At), .. lesson.BattleTowers(), .. lesson.MapHud(), .. lesson.MapLandNames(), .. lesson.WindowControls()]);
        JudgeReadable(lesson, key);
    }

    // A step waiting for a tap on a control shows that control: of its pointing mark and its message's pointer that show, one points
    // at it (its tip within TipReach of it, or of what the lesson lifted round it, or ahead of it the way it points), not at another
    // thing the words name beside it; "waits: …" is told where none does. A step with neither shows the control by its glow or hole.
    private static void JudgeWaited(TutorialUi lesson, string key)
    {
        List<SceneObject> waited = [.. lesson.WaitedFor.Where(e => e is { IsDestroyed: false } && e.SceneObject.ActiveInHierarchy).Select(e => e.SceneObject)];
        if (waited.Count == 0) return;
        List<Rect> at = [.. waited.Select(TutorialUi.DrawnOnScreen).OfType<Rect>()];
        foreach (SceneObject lifted in lesson.LiftedObjects())
            if (waited.Exists(w => w.Transform.IsChildOf(lifted.Transform)) && TutorialUi.DrawnOnScreen(lifted) is { } round) at.Add(round);
        SceneObject?[] arrows = [lesson.ClickItMark is { Visible: true } mark ? mark._marker : null, lesson.Message is { PointerShown: true } message ? message._pointer : null];
        bool shown = false;
        float reach = TipReach * PixelsPerUnit;
        foreach (SceneObject? arrow in arrows)
        {
            if (arrow is null || Tip(arrow) is not var (tip, direction)) continue;
            shown = true;
            if (at.Exists(r => Distance(tip, r) <= reach || Ahead(tip, direction, r))) return;
        }
        if (shown)
            Console.Out.WriteLine($"lesson-sees {key} waits: the step waits for a tap on {string.Join(",", lesson.WaitedFor.Select(e => e.Id))}, and neither its mark nor its message's pointer points at it");
    }

    /// <summary>How far (UI units) the tip of a pointer or mark may stop short of what it points at: its gap and the head's corner.</summary>
    public const float TipReach = 48f;

    private static float PixelsPerUnit => Ui.Root?.GetComponent<UIRoot>()?.PixelSizeAdjustment is > 0f and var unitsPerPixel ? 1f / unitsPerPixel : 1f;

    // The arrow's tip (its head's corner farthest from its shaft) on the screen, and the nearest thing it may point at: one
    // within TipReach of the tip, or one ahead of it the way it points (as a row's at: asks, Ahead). Whether it points at one
    // (told when it does not); true for an arrow that draws nothing or a row naming nothing.
    private static bool JudgeTip(string key, string part, SceneObject arrow, List<(string Name, Rect At)> aimed)
    {
        if (Tip(arrow) is not var (tip, direction) || aimed.Count == 0) return true;
        float reach = TipReach * PixelsPerUnit;
        (string Name, float Distance) nearest = aimed.Select(t => (t.Name, Distance: Distance(tip, t.At))).MinBy(t => t.Distance);
        if (nearest.Distance <= reach || aimed.Any(t => Ahead(tip, direction, t.At))) return true;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"lesson-sees {key} {part}: its tip at {tip.X:0},{Screen.Height - tip.Y:0} points at nothing the step names, {nearest.Distance:0} px from {nearest.Name}"));
        return false;
    }

    private static float Distance(Vector2 p, Rect r)
    {
        float dx = MathF.Max(0f, MathF.Max(r.X - p.X, p.X - r.XMax)), dy = MathF.Max(0f, MathF.Max(r.Y - p.Y, p.Y - r.YMax));
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    // A message standing smaller than its own size where the screen has room for all of it at its own: the room is looked for
    // clear of the things the row names, the hole and what the lesson lifts, what it keeps in sight itself, the windows those
    // stand in, the mark and the battle's HUD (its towers, the map's HUD and land names, the open windows' titles, close buttons and
    // tabs), kept as far from them and from the screen's edges as the message keeps.
    private static void JudgeSize(TutorialUi lesson, string key, List<(string Name, Rect At)> things, List<Rect> hud)
    {
        if (lesson.Message is not { Scale: < 1f and > 0f } message || message._elementsRoot is not { } root || TutorialUi.DrawnOnScreen(root) is not { } now) return;
        float scale = message.Scale, unit = PixelsPerUnit;
        Vector2 whole = new(now.Width / scale, now.Height / scale);
        List<Rect> avoid = KeptInSight(lesson, [.. things.Select(t => t.At)], hud);
        if (FreeRoom(whole, avoid, new Vector2(Screen.Width, Screen.Height), TutorialMessage.ScreenMargin * unit, TutorialMessage.TargetMargin * unit) is not { } room) return;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"lesson-sees {key} bubble: at {scale:0.##} of its size, where the screen holds it whole at {room.X:0},{Screen.Height - room.Y - whole.Y:0}"));
    }

    // What a message keeps in sight besides the things given (pixels, y up): the hole and what the lesson lifts, what the lesson keeps
    // in sight itself (what it speaks of, lights, waits a tap on, and what it keeps clear of where the screen leaves room), the windows
    // those stand in, the HUD given and the mark; but a backdrop as large as half the screen, which is no thing to stand beside.
    private static List<Rect> KeptInSight(TutorialUi lesson, List<Rect> things, List<Rect> hud)
    {
        List<Rect> avoid = [.. things];
        if (UICamera.FindCameraForLayer(lesson.SceneObject.Layer)?.Camera is { } camera)
        {
            foreach (var (min, max) in lesson.FocusTargets())
            {
                Vector3 a = camera.WorldToScreenPoint(min), b = camera.WorldToScreenPoint(max);
                avoid.Add(Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
            }
        }
        foreach (SceneObject kept in lesson.ClearOfObjects())
            if (TutorialUi.DrawnOnScreen(kept) is { } at) avoid.Add(at);
        avoid.AddRange(lesson.ContextTargets());
        avoid.AddRange(lesson.ClearWhereRoomTargets());
        avoid.AddRange(hud);
        if (lesson.ClickItMark is { Visible: true } mark && TutorialUi.DrawnOnScreen(mark.SceneObject) is { } marked) avoid.Add(marked);
        float half = 0.5f * Screen.Width * Screen.Height;
        avoid.RemoveAll(r => r.Width * r.Height > half);
        return avoid;
    }

    // Where on the screen the lesson's message, at the smallest of its sizes its words stay readable at, would stand clear of the
    // things given and all else it keeps in sight (its HUD and the windows' own controls among them); null where it finds no room.
    private static Vector2? RoomFor(TutorialUi lesson, List<Rect> things)
    {
        if (lesson.Message is not { Scale: > 0f } message || message._elementsRoot is not { } root || TutorialUi.DrawnOnScreen(root) is not { } now) return null;
        float least = float.MaxValue;
        foreach (UILabel label in root.GetComponentsInChildren<UILabel>())
            if (label.IsActiveAndEnabled && label.ProcessedText.Trim().Length > 0 && LayoutCheck.CapHeightOnScreen(label) is > 0f and var cap) least = MathF.Min(least, cap / message.Scale);
        float smallest = TutorialMessage.Scales.Where(s => least == float.MaxValue || least * s >= LayoutCheck.MinCapHeight).DefaultIfEmpty(1f).Min();
        Vector2 size = new(now.Width / message.Scale * smallest, now.Height / message.Scale * smallest);
        List<Rect> hud = [.. lesson.BattleHudParts().Select(h => h.At), .. lesson.BattleTowers(), .. lesson.MapHud(), .. lesson.MapLandNames(), .. lesson.WindowControls()];
        float unit = PixelsPerUnit;
        return FreeRoom(size, KeptInSight(lesson, things, hud), new Vector2(Screen.Width, Screen.Height), TutorialMessage.ScreenMargin * unit, TutorialMessage.TargetMargin * unit);
    }

    /// <summary>
    /// A place (its lower left corner, pixels, y up) where a box of that size stands inside a screen of <paramref name="screen"/>'s
    /// size, <paramref name="edge"/> in from its edges and <paramref name="gap"/> off each of the boxes to avoid; null where none does.
    /// The places tried are the screen's edges and the sides of each box to avoid, along either axis.
    /// </summary>
    public static Vector2? FreeRoom(Vector2 size, IReadOnlyList<Rect> avoid, Vector2 screen, float edge, float gap)
    {
        float left = edge, right = screen.X - edge - size.X, bottom = edge, top = screen.Y - edge - size.Y;
        if (right < left || top < bottom) return null;
        List<float> xs = [left, right], ys = [bottom, top];
        foreach (Rect r in avoid)
        {
            xs.Add(r.XMax + gap);
            xs.Add(r.X - gap - size.X);
            ys.Add(r.YMax + gap);
            ys.Add(r.Y - gap - size.Y);
        }
        foreach (float x in xs)
        {
            if (x < left - 0.5f || x > right + 0.5f) continue;
            foreach (float y in ys)
            {
                if (y < bottom - 0.5f || y > top + 0.5f) continue;
                var at = new Rect(x, y, size.X, size.Y);
                // Apart by the gap from each box: touching the gap's edge is apart.
                if (!avoid.Any(r => at.X < r.XMax + gap - 0.5f && r.X - gap + 0.5f < at.XMax && at.Y < r.YMax + gap - 0.5f && r.Y - gap + 0.5f < at.YMax))
                    return new Vector2(x, y);
            }
        }
        return null;
    }

    // The first of the battle's HUD's parts the speaker, bubble or tail lie on.
    private static void JudgeOverHud(TutorialUi lesson, string key, List<(UIWidget Part, Rect At)> hud)
    {
        if (hud.Count == 0 || lesson.Message?._elementsRoot is not { } root) return;
        foreach (UISprite part in root.GetComponentsInChildren<UISprite>())
        {
            if (!part.IsActiveAndEnabled || TutorialUi.DrawnOnScreen(part.SceneObject) is not { } at) continue;
            foreach (var (control, under) in hud)
            {
                if (!Overlap(at, under)) continue;
                Console.Out.WriteLine($"lesson-sees {key} bubble: its {part.SceneObject.Name} lies on the battle's HUD: {control.Transform.GetPath()}");
                return;
            }
        }
    }

    // The message's smallest text (its words, its "Tap to continue") drawn under the least size a window's text is read at.
    private static void JudgeReadable(TutorialUi lesson, string key)
    {
        if (lesson.Message?._elementsRoot is not { } root) return;
        const float least = LayoutCheck.MinCapHeight;
        foreach (UILabel label in root.GetComponentsInChildren<UILabel>())
        {
            if (!label.IsActiveAndEnabled || label.ProcessedText.Trim().Length == 0) continue;
            float cap = LayoutCheck.CapHeightOnScreen(label);
            if (cap <= 0f || cap >= least) continue;
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"lesson-sees {key} bubble: its {label.SceneObject.Name} is too small to read, capitals {cap:0.0} px high, under {least:0.0} px"));
            return;
        }
    }
}
