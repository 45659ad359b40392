using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The layout check's look at where a lesson's message stands over a window: its speaker, bubble, tail and pointer keep off the
/// controls a player finds every window by, its title (the words and the ribbon behind them), its close or back button and its
/// tabs. A message on one of them hides what the window is and the way out of it, and a tab the next step may ask for.
/// </summary>
public static partial class LayoutCheck
{
    public const string CoversWindowControl = "lesson covers a window's control";

    /// <summary>What a window's control is, as the findings name it.</summary>
    public const string TitlePart = "title", ClosePart = "close button", TabPart = "tab";

    /// <summary>
    /// The controls of the shown windows and dialogs a player finds each of them by, as the player sees them (pixels, y up; not those
    /// an opaque backdrop drawn after them covers wholly): each window's title (<see cref="ITitledWindow.TitleLabel"/>, or a label
    /// on a title ribbon) with its ribbon, its leaving buttons (<see cref="WindowController.LeavingButtonNames"/>) and its tabs (the
    /// buttons of a tab strip, <see cref="ScreenWidgets.TabBarName"/>), each named by what it is.
    /// </summary>
    public static List<(UIWidget Widget, Rect At, string What)> WindowControls()
    {
        List<(UIWidget Widget, Rect At)> seen = Seen(static _ => true);
        var windows = new HashSet<Transform>(ReferenceEqualityComparer.Instance);
        foreach (var (widget, _) in seen)
            if (WindowOf(widget.Transform) is { } window) windows.Add(window);
        var titles = new HashSet<Transform>(ReferenceEqualityComparer.Instance);
        var leaving = new HashSet<Transform>(ReferenceEqualityComparer.Instance);
        var tabs = new HashSet<Transform>(ReferenceEqualityComparer.Instance);
        foreach (Transform window in windows)
        {
            foreach (Component c in window.SceneObject.GetComponentsInChildren<Component>())
            {
                if (c is ITitledWindow { TitleLabel: { } title }) titles.Add(title.Transform);
                if (c is TitleRibbon { _title: { } ribboned }) titles.Add(ribboned.Transform);
                if (c is not UIButton button) continue;
                if (WindowController.LeavingButtonNames.Contains(button.SceneObject.Name)) leaving.Add(button.Transform);
                if (button.Transform.Find(ScreenWidgets.TabBarName) is not null) tabs.Add(button.Transform);
            }
        }
        var controls = new List<(UIWidget Widget, Rect At, string What)>();
        foreach (var (widget, at) in seen)
        {
            string? what = null;
            foreach (var (of, name) in (ReadOnlySpan<(HashSet<Transform>, string)>)[(titles, TitlePart), (leaving, ClosePart), (tabs, TabPart)])
                if (of.Any(c => ReferenceEquals(widget.Transform, c) || IsWithin(widget.Transform, c))) what ??= name;
            if (what is null) continue;
            // A tab's neck down to its strip is the tab's look, not a thing of its own.
            if (widget.SceneObject.Name == ScreenWidgets.TabBarName) continue;
            controls.Add((widget, widget is UILabel label ? Printed(label, at) : at, what));
        }
        return controls;
    }

    // The lesson's message (its speaker, bubble, tail and pointer; not its pointing mark, which stands on its target's ground) lying on
    // a window's title, close button or tab: one finding for each such control, named by the part of the message that lies on it. A
    // control the message speaks of or keeps clear of is judged with its targets ("lesson covers its target").
    private static void MessageOverWindowControls(TutorialUi lesson, List<(UIWidget Widget, Rect At)> shown, List<Issue> issues)
    {
        if (!lesson.MessageShown || lesson.Message?._elementsRoot is not { } root) return;
        var at = new Dictionary<UIWidget, Rect>(ReferenceEqualityComparer.Instance);
        foreach (var (widget, rect) in shown) at[widget] = rect;
        List<(UIWidget Part, Rect At)> parts = [];
        List<SceneObject> spoken = [];
        foreach (var (part, targets) in lesson.PointingParts())
        {
            if (!IsWithin(part.Transform, root.Transform) && !(lesson.Message._pointer is { } pointer && IsWithin(part.Transform, pointer.Transform))) continue;
            if (at.TryGetValue(part, out Rect partAt)) parts.Add((part, partAt));
            foreach (SceneObject target in targets) if (!spoken.Contains(target)) spoken.Add(target);
        }
        if (parts.Count == 0) return;
        var found = new HashSet<Transform>(ReferenceEqualityComparer.Instance);
        foreach (var (control, controlAt, what) in WindowControls())
        {
            Transform whole = ControlOf(control.Transform);
            if (found.Contains(whole) || TutorialUi.IsLessonsOwn(lesson, control.Transform)
                || spoken.Exists(s => ReferenceEquals(s.Transform, control.Transform) || IsWithin(control.Transform, s.Transform) || IsWithin(s.Transform, control.Transform))) continue;
            foreach (var (part, partAt) in parts)
            {
                if (!Covers(partAt, controlAt)) continue;
                found.Add(whole);
                string words = control is UILabel label ? $" \"{label.ProcessedText.ReplaceLineEndings(" ")}\"" : "";
                issues.Add(new Issue(CoversWindowControl, Path(part), Path(control), partAt, Detail: $"the window's {what}{words} at {Box(controlAt)}"));
                break;
            }
        }
    }

    // The button or title a widget of a window's control belongs to (a caption to its button, a ribbon to its title): one finding for each.
    private static Transform ControlOf(Transform widget)
    {
        for (Transform? t = widget; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<UIButton>() is not null || t.SceneObject.GetComponent<UILabel>() is not null && t.Find("Ribbon") is not null) return t;
        return widget;
    }
}
