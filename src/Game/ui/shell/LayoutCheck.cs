using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The layout check: walks every widget shown on the screen now and reports a text that stands outside the
/// screen or outside the widget it is written on (a caption wider than its button, a line running off its
/// panel), two texts over each other, and two widgets that take taps and overlap (one would catch the other's
/// taps). Widgets hidden, fully faded or without a camera are not looked at, and of a text in a clipping panel (a
/// scrolling list) only the part the clip lets through; a widget and one inside it do not
/// count as overlapping, nor does a control that covers another wholly (a backdrop that takes a tap anywhere
/// around the buttons on it), nor do two widgets of different screens (the map and the HUD over it, a window over
/// the battle's HUD: the screens stand over each other by design, the upper one taking the taps), nor a rising, fading
/// number (a Lumen reward) over another text: it is judged only against the screen's edges and a lesson's words it is
/// drawn over. The world map scrolls under the screen's edges: its texts are not looked at for the
/// screen's edges. It also reports a picture drawn as a letter standing in for its icon (see
/// <see cref="SpriteGenerator.IsLetterFallback"/>), a picture name with no picture, drawn as the placeholder (a name no sprite
/// source knows, <see cref="UISprites.IsPlaceholder"/>, or one no generator draws, <see cref="SpriteGenerator.IsPlaceholder"/>), an empty frame (a sprite named a frame with nothing drawn inside it), and
/// a control that stands partly off the screen (a backdrop as wide or as tall as the screen, and the scrolling map's
/// points, excepted), and a text drawing Arabic that did not come out of the shaper (letters as typed, joined forms
/// left in reading order, or a joined form reaching out to no letter, as a word cut short after it:
/// <see cref="ArabicShaper.IsUnshapedArabic"/>), and, in Arabic, a signed number whose sign its reader meets after its
/// digits, each line read in its direction (<see cref="ShowsSignAfterDigits"/>, a value beside an Arabic caption read in
/// the caption's line), and a tier written as a Roman numeral among Arabic words (<see cref="ShowsRomanNumeral"/>:
/// LayoutCheck.Arabic.cs). While a window stands over the map, or a battle
/// runs, the map's own widgets are not looked at. A lesson's tint lies over what it shows by design (its hole over the control
/// it focuses, the objects lifted above it): those are no overlap; a lesson's message or pointing mark that lies on what it
/// speaks of (a caption or picture of its target, of what its words name, of a control it waits for, a battle object's place
/// on the screen, the hole) is a finding, and so is what a message points at ("here") left in the dark, wholly or in part, outside the hole.
/// A HUD (the map's, the battle's) drawn over an open window or dialog is a finding; so is the shared notice drawn over a window
/// or dialog, or lying on the battle's ring, that was not open as the notice was asked for (<see cref="NotificationAlert.AskedOver"/>),
/// whether it was asked for over the bare screen or over a window since closed; and so is a window's, pop-up's or HUD's text drawn
/// too small to read (<see cref="MinCapHeight"/>), a card's mark drawn as a bare patch of colour with no word or picture on it
/// (<see cref="MarkShareOfCard"/>), and a list's empty line shown while the list's items are (<see cref="EmptyListLine"/>). A
/// lesson's light is looked at too (LayoutCheck.Lights.cs): its glow's rim or its hole's edge through words, what the glow frames
/// reaching onto its rim or past it, and a glow drawn behind what holds what it lights.
/// </summary>
public static partial class LayoutCheck
{
    /// <summary>A finding: what is wrong, the widget's path and, for an overlap, the other widget's; for a picture, the name it was asked by.</summary>
    public readonly record struct Issue(string Kind, string Widget, string Other, Rect At, string Picture = "", string Detail = "")
    {
        public override string ToString() => (Other.Length == 0
            ? string.Create(CultureInfo.InvariantCulture, $"{Kind}: {Widget} at {At.X:0},{At.Y:0} {At.Width:0}x{At.Height:0}") + (Picture.Length > 0 ? $" (\"{Picture}\")" : "")
            : $"{Kind}: {Widget} and {Other}") + (Detail.Length > 0 ? $" ({Detail})" : "");
    }

    public const string TextOffScreen = "text off the screen", TextOutsideBox = "text outside its box", Overlap = "overlapping controls",
        TextOverText = "overlapping texts", LetterFallback = "letter fallback", EmptyFrame = "empty frame", WidgetOffScreen = "widget off the screen",
        Placeholder = "placeholder picture", UnshapedArabic = "Arabic not shaped", CoversTarget = "lesson covers its target",
        LeftInTheDark = "lesson leaves its subject in the dark", LeftAboveTint = "left above a lesson's tint",
        HudOverWindow = "HUD drawn over a window", TextTooSmall = "text too small to read", SignAfterDigits = "sign after its digits",
        NoticeOverWindow = "notice drawn over a window", NoticeOverRing = "notice over the ring", BareColourMark = "bare colour mark",
        EmptyLineBesideItems = "empty-list line beside its items", PanelOffScreen = "panel off the screen";

    /// <summary>How far (in pixels at a scale of 1: the desktop's units) a text may stand over its box's edge, for the glyphs' own margins and rounding.</summary>
    public const float Slack = 2f;

    /// <summary>The smallest side of an overlap that counts (pixels): touching edges do not.</summary>
    public const float MinOverlap = 4f;

    /// <summary>
    /// A length of the desktop's units in the screen's pixels (<see cref="Screen.Scale"/>): the check's sizes and slacks are
    /// the desktop's, so a screen drawn at twice the scale is judged as the same screen at one.
    /// </summary>
    private static float Px(float units) => units * Screen.Scale;

    /// <summary>The findings for what the screen shows now.</summary>
    public static List<Issue> Run()
    {
        UIDrawing.UpdatePanels();
        var issues = new List<Issue>();
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        var controls = new List<(UIWidget Widget, Rect At)>();
        var texts = new List<(UIWidget Widget, Rect At)>();
        var shown = new List<(UIWidget Widget, Rect At)>();
        // Where each widget stands in the drawing: its panel's place in the draw order, then its depth in the panel.
        var order = new Dictionary<UIWidget, (int Panel, int Depth)>(ReferenceEqualityComparer.Instance);
        int panelIndex = 0;
        Camera? scrolling = Ui.Get<WorldmapUIController>()?.MapCamera;
        // A window over the map, or a battle, covers the map: its points are looked at on the map's own screen.
        bool mapCovered = Ui.Get<WindowController>() is { HasActiveWindows: true } or { LevelUpScreen.Enabled: true }
            || Core.SessionManager is { IsPreview: false };
        bool arabic = TextManager.Language == SignedNumbers.ArabicLanguage;
        foreach (UIPanel panel in UIPanel.All)
        {
            panelIndex++;
            if (!panel.IsActiveAndEnabled || panel.FinalAlpha <= 0.01f) continue;
            foreach (UIWidget widget in panel.Widgets)
            {
                order[widget] = (panelIndex, widget.Depth);
                if (!widget.IsActiveAndEnabled || widget.Color.A <= 0.01f || ScreenRect(widget) is not { } whole) continue;
                if (mapCovered && scrolling is not null && ReferenceEquals(CameraOf(widget), scrolling)) continue;
                // A text in a scrolling list is judged by the part its list's clip lets through.
                Rect at = Shown(widget, whole);
                if (widget is UILabel label && label.ProcessedText.Trim().Length > 0 && at.Width > 0 && at.Height > 0 && Overlaps(at, screen))
                {
                    texts.Add((label, Printed(label, at)));
                    string drawn = TextMarkup.Strip(label.ProcessedText);
                    if (ArabicShaper.IsUnshapedArabic(drawn)) issues.Add(new Issue(UnshapedArabic, Path(label), "", at));
                    if (arabic) ArabicReading(label, drawn, at, issues);
                    if (!Inside(at, screen) && !ReferenceEquals(CameraOf(label), scrolling)) issues.Add(new Issue(TextOffScreen, Path(label), "", at));
                    // Outside its box: its line's box outside the box's rectangle, or its glyphs as drawn (an Arabic word's tails
                    // reach under its line) outside the part of the box the player sees as it, inside a skinned box's rim and above
                    // its shadow.
                    else if (label.Transform.Parent?.SceneObject.GetComponent<UIWidget>() is { IsActiveAndEnabled: true } box
                        && ScreenRect(box) is { } boxAt && (!Inside(at, Shown(box, boxAt))
                            || Ink(label) is { } ink && Body(box) is { } body && !Inside(Shown(label, ink), Shown(box, body))))
                        issues.Add(new Issue(TextOutsideBox, Path(label), "", at));
                }
                if (at.Width <= 0 || at.Height <= 0 || !Overlaps(at, screen)) continue;
                shown.Add((widget, at));
                if (ShowsLetter(widget)) issues.Add(new Issue(LetterFallback, Path(widget), "", at));
                if (ShowsPlaceholder(widget) is { } missing) issues.Add(new Issue(Placeholder, Path(widget), "", at, missing));
                if (TakesTaps(widget.SceneObject))
                {
                    controls.Add((widget, at));
                    if (!Inside(at, screen) && at.Width < screen.Width && at.Height < screen.Height && !ReferenceEquals(CameraOf(widget), scrolling))
                        issues.Add(new Issue(WidgetOffScreen, Path(widget), "", at));
                }
            }
        }
        foreach (var (frame, at) in shown)
        {
            if (IsFrame(frame, at, screen) && !shown.Any(o => !ReferenceEquals(o.Widget, frame) && !IsWithin(frame.Transform, o.Widget.Transform)
                    && o.At.Width * o.At.Height < at.Width * at.Height && at.Contains(o.At.Center)))
                issues.Add(new Issue(EmptyFrame, Path(frame), "", at));
        }
        // What a pop-up's opaque backdrop covers wholly (the rows of a list under a details panel) is hidden under it: its
        // overlaps are not looked at.
        var backdrops = shown.Where(s => s.Widget is UISprite { SpriteData: not null } sprite && sprite.Color.A >= OpaqueAlpha && sprite.FinalAlpha >= OpaqueAlpha
            && s.At.Width >= Px(MinBackdrop) && s.At.Height >= Px(MinBackdrop)).ToList();
        bool Hidden((UIWidget Widget, Rect At) w) => backdrops.Any(b => !ReferenceEquals(b.Widget, w.Widget) && !IsWithin(w.Widget.Transform, b.Widget.Transform)
            && ReferenceEquals(ScreenOf(b.Widget.Transform), ScreenOf(w.Widget.Transform)) && Inside(w.At, b.At)
            && order.TryGetValue(b.Widget, out var over) && order.TryGetValue(w.Widget, out var under) && over.CompareTo(under) > 0);
        TutorialUi? lesson = Ui.Get<TutorialUi>();
        // A lesson's tint lies over what it shows by design: its hole over the control it focuses, its strips and hole under
        // the objects lifted above it.
        bool Meant(UIWidget a, UIWidget b) => lesson?.Tint is { } tint
            && (IsWithin(a.Transform, tint.Transform) && lesson.Highlights(b.Transform) || IsWithin(b.Transform, tint.Transform) && lesson.Highlights(a.Transform));
        Pairs(controls.Where(c => !Hidden(c)).ToList(), Overlap, issues, skipCovering: true, Meant);
        // A rising number (a Lumen reward, a failed cast's words) floats through whatever it passes and fades: it is judged
        // only against the screen's edges (above) and a lesson's words it is drawn over.
        Pairs(texts.Where(t => !Hidden(t) && !IsRising(t.Widget)).ToList(), TextOverText, issues, skipCovering: false);
        RisingOverLessonWords(texts, order, issues);
        HudOverWindows(shown, order, issues);
        SmallTexts(texts.Where(t => !Hidden(t)), issues);
        BareColourMarks(shown, order, issues);
        EmptyLinesBesideItems(texts.Where(t => !Hidden(t)), issues);
        if (arabic) SignsInArabicLines(texts.Where(t => !Hidden(t)).ToList(), issues);
        PanelsOffScreen(shown, screen, issues);
        if (lesson is not null)
        {
            CoveredTargets(lesson, shown, screen, issues);
            MessageOverWindowControls(lesson, shown, issues);
            LessonLights(lesson, shown, [.. texts.Where(t => !Hidden(t))], order, scrolling, issues);
            // What a message points at ("here") shows through the tint, all of it, in its hole or lifted above it.
            if (lesson.TintShown)
                foreach (SceneObject subject in lesson.LitSubjects)
                    if (!lesson.ShowsThroughTint(subject, wholly: true) && TutorialUi.DrawnOnScreen(subject) is { } dark)
                        issues.Add(new Issue(LeftInTheDark, subject.Transform.GetPath(), "", dark));
            // Above the tint stand only the objects a lesson lifted: anything else there was left behind by one.
            foreach (SceneObject? layer in new[] { lesson._clonePanel, lesson._topClonePanel })
            {
                if (layer is null) continue;
                for (int i = 0; i < layer.Transform.ChildCount; i++)
                {
                    SceneObject stray = layer.Transform.GetChild(i).SceneObject;
                    if (stray.ActiveInHierarchy && !lesson.IsLifted(stray) && TutorialUi.DrawnOnScreen(stray) is { } at)
                        issues.Add(new Issue(LeftAboveTint, stray.Transform.GetPath(), "", at));
                }
            }
        }
        return issues;
    }

    // A window (a window of the stack or outside it, a dialog) stands over every HUD: the map's and the battle's. A widget of a
    // HUD drawn after a window's widget it lies on is a finding, named with the window's text it covers where it covers one.
    // Not a HUD's: what a window shows of it in its own room (the level preview's enemy column over the deck window, moved
    // onto the windows' layer), and the map's counters over a window that asks for them (its title row leaves them their place).
    // The shared notice stands over the windows open as it was asked for (a locked tab's window) and no other: one drawn
    // after a widget of another window is a finding, and so is one lying on the battle's ring opened after it was asked for.
    private static void HudOverWindows(List<(UIWidget Widget, Rect At)> shown, Dictionary<UIWidget, (int Panel, int Depth)> order, List<Issue> issues)
    {
        Transform? map = Ui.Get<MapUiController>()?.Transform, battle = Ui.Get<SessionUiController>()?.Transform;
        NotificationAlert? notice = Ui.Get<CommonUiController>()?.Notification;
        Transform? counters = Ui.Get<WindowController>() is { CountersAsked: true } ? Ui.Get<MapUiController>()?.CountersPanel : null;
        int windowsLayer = Layers.NameToLayer(Ui.UiWindowsLayerName);
        var huds = new List<(UIWidget Widget, Rect At)>();
        var windows = new List<(UIWidget Widget, Rect At)>();
        var notices = new List<(UIWidget Widget, Rect At)>();
        foreach (var (widget, at) in shown)
        {
            Transform t = widget.Transform;
            Rect drawn = widget is UILabel label ? Printed(label, at) : at;
            if (WindowOf(t) is not null) windows.Add((widget, drawn));
            else if (IsOrWithin(t, notice?.Transform)) notices.Add((widget, drawn));
            else if ((IsOrWithin(t, map) || IsOrWithin(t, battle)) && widget.SceneObject.Layer != windowsLayer && !IsOrWithin(t, counters))
                huds.Add((widget, drawn));
        }
        if (notice is not null && notices.Count > 0) NoticesOnRing(notice, notices, shown, issues);
        if (windows.Count == 0) return;
        if (notice is not null && notices.Count > 0)
        {
            // The notice's own windows: those open as it was asked for, by the outermost object that makes each a window.
            var own = new HashSet<SceneObject>(notice.AskedOver, ReferenceEqualityComparer.Instance);
            OverWindows(notices, [.. windows.Where(w => !own.Contains(WindowOf(w.Widget.Transform)!.SceneObject))], order, NoticeOverWindow, "of the notice", issues);
        }
        OverWindows(huds, windows, order, HudOverWindow, "of the HUD", issues);
    }

    // Per window: the first of the widgets over it (a text where one is), what of the window it lies on, and how many lie on it.
    private static void OverWindows(List<(UIWidget Widget, Rect At)> huds, List<(UIWidget Widget, Rect At)> windows, Dictionary<UIWidget, (int Panel, int Depth)> order,
        string kind, string whose, List<Issue> issues)
    {
        var over = new Dictionary<Transform, (UIWidget Hud, UIWidget Under, int Count)>(ReferenceEqualityComparer.Instance);
        var seen = new HashSet<(UIWidget, Transform)>();
        foreach (var (hud, at) in huds)
        {
            if (!order.TryGetValue(hud, out var above)) continue;
            foreach (var (window, windowAt) in windows)
            {
                if (!Covers(at, windowAt) || !order.TryGetValue(window, out var below) || above.CompareTo(below) <= 0) continue;
                Transform root = WindowOf(window.Transform)!;
                bool first = seen.Add((hud, root));
                if (!over.TryGetValue(root, out var was)) over[root] = (hud, window, 1);
                else over[root] = (was.Hud is UILabel || hud is not UILabel ? was.Hud : hud, was.Under is UILabel || window is not UILabel ? was.Under : window, was.Count + (first ? 1 : 0));
            }
        }
        foreach (var (hud, under, count) in over.Values)
            issues.Add(new Issue(kind, Path(hud), Path(under), default, Detail: string.Create(CultureInfo.InvariantCulture,
                $"{count} widget{(count == 1 ? "" : "s")} {whose} drawn over the window")));
    }

    // The notice on the battle's open ring (its cells, its buttons, its disc), drawn over or under it, unless the ring was open
    // as the notice was asked for (a spent card's notice, told over the ring it was tapped in).
    private static void NoticesOnRing(NotificationAlert notice, List<(UIWidget Widget, Rect At)> notices, List<(UIWidget Widget, Rect At)> shown, List<Issue> issues)
    {
        if (Ui.Get<SessionUiController>()?.RadialMenu is not { IsActive: true, ActivePresentation.Pivot: { } pivot } ring
            || notice.AskedOver.Contains(ring.SceneObject)) return;
        // The smallest part first: a card of the ring is named rather than its disc.
        foreach (var (part, partAt) in shown.OrderBy(s => s.At.Width * s.At.Height))
        {
            if (!IsOrWithin(part.Transform, pivot.Transform)) continue;
            Rect at = part is UILabel label ? Printed(label, partAt) : partAt;
            foreach (var (word, wordAt) in notices)
            {
                if (!Covers(wordAt, at)) continue;
                issues.Add(new Issue(NoticeOverRing, Path(word), Path(part), default));
                return;
            }
        }
    }

    // A window's or pop-up's panel (an opaque flat ground of a panel's size, the skin's panel drawn for the blank sprite, smaller than
    // the screen both ways) reaching past the screen's edge: what it holds runs off with it, its edge and its foot unseen (a details
    // panel wider than its window, below the screen's foot). A control off the screen is found as a control; a panel takes no taps, so
    // it is looked at here. A ground as wide or as tall as the screen is a backdrop, a picture (a burst of light behind a reward) no
    // panel, and the part of a panel a scrolling list's clip shows is what counts.
    private static void PanelsOffScreen(List<(UIWidget Widget, Rect At)> shown, Rect screen, List<Issue> issues)
    {
        foreach (var (widget, at) in shown)
        {
            if (widget is not UISprite { SpriteData: not null, SpriteName: UiTemplates.WhiteSprite } panel || panel.Color.A < OpaqueAlpha || panel.FinalAlpha < OpaqueAlpha
                || at.Width < Px(MinBackdrop) || at.Height < Px(MinBackdrop) || ScreenRect(widget) is not { } whole
                || whole.Width >= screen.Width || whole.Height >= screen.Height || Inside(at, screen) || PopUpOf(widget.Transform) is null)
                continue;
            issues.Add(new Issue(PanelOffScreen, Path(widget), "", at));
        }
    }

    // A list's empty line (EmptyListLine) says the list holds nothing: shown while the list's items are, it, or a text of its
    // screen that says the same (a line under a short list repeating it), tells the player otherwise than the rows above it.
    private static void EmptyLinesBesideItems(IEnumerable<(UIWidget Widget, Rect At)> texts, List<Issue> issues)
    {
        if (Ui.Root is not { } root) return;
        List<EmptyListLine> marks = [.. root.GetComponentsInChildren<EmptyListLine>(true).Where(static m => m.Line is not null)];
        if (marks.Count == 0) return;
        var lists = marks.Where(static m => m.ItemsShown).ToList();
        if (lists.Count == 0) return;
        foreach (var (widget, at) in texts)
        {
            if (widget is not UILabel label) continue;
            Transform screen = ScreenOf(label.Transform);
            if (lists.FirstOrDefault(m => ReferenceEquals(ScreenOf(m.Transform), screen) && m.SaysSameAs(label)) is { } mark)
                issues.Add(new Issue(EmptyLineBesideItems, Path(label), "", at, Detail: "the list of " + Path(mark) + " shows its items"));
        }
    }


    /// <summary>Whether the widget belongs to a rising, fading notice (<see cref="RisingNotification"/>): a Lumen reward, a failed cast's words.</summary>
    public static bool IsRising(UIWidget widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        for (Transform? p = widget.Transform; p is not null; p = p.Parent)
            if (p.SceneObject.GetComponent<RisingNotification>() is not null) return true;
        return false;
    }

    // A rising notice's text drawn over a word of the lesson's message is a finding: the player reads the lesson through it.
    private static void RisingOverLessonWords(List<(UIWidget Widget, Rect At)> texts, Dictionary<UIWidget, (int Panel, int Depth)> order, List<Issue> issues)
    {
        if (Ui.Get<TutorialUi>()?.Message is not { } message) return;
        var words = texts.Where(t => IsWithin(t.Widget.Transform, message.Transform)).ToList();
        foreach (var (rising, at) in texts)
        {
            if (!IsRising(rising) || !order.TryGetValue(rising, out var above)) continue;
            foreach (var (word, wordAt) in words)
                if (Covers(at, wordAt) && order.TryGetValue(word, out var below) && above.CompareTo(below) > 0)
                    issues.Add(new Issue(TextOverText, Path(rising), Path(word), at));
        }
    }

    /// <summary>
    /// The smallest height (screen pixels) of a capital letter a window's or pop-up's text may be drawn at, in a window of any
    /// size from 800x600 (the smallest the window is let be) up: a smaller window draws the layout smaller, but a player reads
    /// no smaller there. At 800x600, 1422 units across 800 pixels, a text of DejaVu Sans (its capitals 1493 of its 2384 units
    /// of the font size) stands so high at 20 units (<see cref="UiTemplates.ReadableFontSize"/>); a window of more pixels a unit
    /// draws it larger. Of a card's face only its counters are looked at (see <see cref="OnCardFace"/>, <see cref="IsCounter"/>).
    /// </summary>
    public const float MinCapHeight = 7f;

    // A window's or pop-up's texts, and a HUD's (the map's, with the feedback button beside its menu, and the battle's), drawn under
    // the smallest readable size, as the camera shows them: one finding per window, pop-up or HUD, named by its smallest text. A
    // card's face is drawn at the size the card is shown, as a picture is, but for its counters (the shards a card holds of those
    // it needs, "0/5"): a number the player reads on the card itself, on a card a lesson lifted above its tint (the rewards it
    // lights) too, one finding for the lesson's lifted layer.
    private static void SmallTexts(IEnumerable<(UIWidget Widget, Rect At)> texts, List<Issue> issues)
    {
        var smallest = new Dictionary<Transform, (UILabel Label, Rect At, float Cap, int Count)>(ReferenceEqualityComparer.Instance);
        var huds = new HashSet<Transform>(ReferenceEqualityComparer.Instance);
        float least = Px(MinCapHeight);
        Transform? map = Ui.Get<MapUiController>()?.Transform, battle = Ui.Get<SessionUiController>()?.Transform;
        Transform? feedback = Ui.Get<CommonUiController>()?.FeedbackButton?.Transform;
        TutorialUi? lesson = Ui.Get<TutorialUi>();
        Transform?[] lifted = [lesson?._clonePanel?.Transform, lesson?._topClonePanel?.Transform];
        foreach (var (widget, at) in texts)
        {
            if (widget is not UILabel label || OnCardFace(label.Transform) && !IsCounter(label)) continue;
            Transform? owner = PopUpOf(label.Transform)
                ?? (OnCardFace(label.Transform) ? Array.Find(lifted, l => l is not null && IsWithin(label.Transform, l)) : null);
            if (owner is null && HudOf(label.Transform, map, battle, feedback) is { } hud)
            {
                owner = hud;
                huds.Add(hud);
            }
            if (owner is null) continue;
            float cap = CapHeightOnScreen(label);
            if (cap <= 0f || cap >= least) continue;
            smallest[owner] = smallest.TryGetValue(owner, out var was)
                ? (cap < was.Cap ? (label, at, cap, was.Count + 1) : was with { Count = was.Count + 1 })
                : (label, at, cap, 1);
        }
        foreach (var (owner, (label, at, cap, count)) in smallest)
            issues.Add(new Issue(TextTooSmall, Path(label), "", at, Detail: string.Create(CultureInfo.InvariantCulture,
                $"capitals {cap:0.0} px high, {count} text{(count == 1 ? "" : "s")} of its {(huds.Contains(owner) ? "HUD" : Array.IndexOf(lifted, owner) >= 0 ? "lesson's lifted layer" : "window")} under {least:0.0} px")));
    }

    // The HUD a widget is drawn in: the map's (the feedback button beside its menu is the map's too) or the battle's; null for any other.
    private static Transform? HudOf(Transform t, Transform? map, Transform? battle, Transform? feedback) =>
        IsOrWithin(t, map) || IsOrWithin(t, feedback) ? map ?? feedback : IsOrWithin(t, battle) ? battle : null;

    /// <summary>
    /// How high (screen pixels) a capital letter of the label stands as drawn: its font's capital height at the size it is printed
    /// at (after shrinking to fit), through the label's scale and its camera's; 0 without a camera.
    /// </summary>
    public static float CapHeightOnScreen(UILabel label)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (UICamera.FindCameraForLayer(label.SceneObject.Layer)?.Camera is not { } camera) return 0f;
        FontFile file = label.Font.File;
        float cap = file.GetMetrics('H').Y1 * file.ScaleForPixelHeight(label.FinalFontSize);
        Vector3 a = camera.WorldToScreenPoint(label.Transform.TransformPoint(Vector3.Zero));
        Vector3 b = camera.WorldToScreenPoint(label.Transform.TransformPoint(new Vector3(0f, cap, 0f)));
        return new Vector2(b.X - a.X, b.Y - a.Y).Length();
    }

    // A card's face (its name and level on a card's picture in a grid of cards): drawn at the size the card is shown, as a
    // picture is; the card's words are read in full in its infocard.
    private static bool OnCardFace(Transform t) => CardOf(t) is not null;

    /// <summary>
    /// Whether a label shows a counter: a number alone, with its sign, a count of another ("0/5"), a share ("25%") or a
    /// multiple ("x3"), as a card's face counts the shards it holds of those it needs.
    /// </summary>
    public static bool IsCounter(UILabel label)
    {
        ArgumentNullException.ThrowIfNull(label);
        return CounterText.IsMatch(TextMarkup.Strip(label.ProcessedText).Trim());
    }

    private static readonly System.Text.RegularExpressions.Regex CounterText = new(
        @"^[+\-−x×]?[0-9٠-٩]+(?:\s?[.,:/٫٬]\s?[0-9٠-٩]+)*\s?[%٪+x×]?$",
        System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    // The card a widget is drawn on: the innermost card view (a grid's cell, a thumbnail, a reward's card) it stands under, or null.
    private static Transform? CardOf(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            SceneObject o = p.SceneObject;
            if (o.GetComponent<SmallCardView>() is not null || o.GetComponent<CollectionCardView>() is not null
                || o.GetComponent<CollectionCardViewForAnimation>() is not null || o.GetComponent<CommonCardView>() is not null)
                return p;
        }
        return null;
    }

    /// <summary>
    /// How large a patch of flat colour on a card's face may be and still be one of its marks: at most this share of the
    /// card's width and of its height (a card's back, frame, washes and bars are larger), and at least <see cref="MinMarkSide"/>
    /// pixels across (a line is no mark); and how opaque (a see-through wash over the card is a tint).
    /// </summary>
    public const float MarkShareOfCard = 0.55f, MinMarkSide = 3f, MarkOpacity = 0.8f;

    // A card's mark drawn as a bare patch of flat colour: on a card's face every small opaque thing is a mark (the level's
    // chip, a new card's chip, a badge), and a patch of the blank sprite with no word and no picture drawn on it (over its
    // middle, or with its own middle on the patch: a chip's count beside its kind's mark) reads as a missing picture. The card is
    // judged by its largest widget shown (its back or frame); a bar that fills (a progress bar) is no mark, and the card's frame or
    // art drawn over a patch is no word or picture of it.
    private static void BareColourMarks(List<(UIWidget Widget, Rect At)> shown, Dictionary<UIWidget, (int Panel, int Depth)> order, List<Issue> issues)
    {
        var cards = new Dictionary<Transform, List<(UIWidget Widget, Rect At)>>(ReferenceEqualityComparer.Instance);
        foreach (var s in shown)
        {
            if (CardOf(s.Widget.Transform) is not { } card) continue;
            if (!cards.TryGetValue(card, out var faces)) cards[card] = faces = [];
            faces.Add(s);
        }
        foreach (List<(UIWidget Widget, Rect At)> faces in cards.Values)
        {
            Rect card = faces.MaxBy(f => f.At.Width * f.At.Height).At;
            foreach (var (widget, at) in faces)
            {
                if (widget is not UISprite { SpriteName: UiTemplates.WhiteSprite } patch || patch.Type == SpriteType.Filled
                    || patch.Color.A * patch.FinalAlpha < MarkOpacity || at.Width > card.Width * MarkShareOfCard || at.Height > card.Height * MarkShareOfCard
                    || Math.Min(at.Width, at.Height) < Px(MinMarkSide))
                    continue;
                // What is drawn on it is a mark's own word or picture, not the card's frame or art round it.
                bool drawnOn = faces.Any(f => !ReferenceEquals(f.Widget, patch) && (f.At.Contains(at.Center) || at.Contains(f.At.Center)) && ShowsWordOrPicture(f.Widget)
                    && f.At.Width <= card.Width * MarkShareOfCard && f.At.Height <= card.Height * MarkShareOfCard
                    && order.TryGetValue(f.Widget, out var over) && order.TryGetValue(patch, out var under) && over.CompareTo(under) >= 0);
                if (!drawnOn) issues.Add(new Issue(BareColourMark, Path(patch), "", at));
            }
        }
    }

    // A word (a text not blank) or a picture (a sprite of any picture but the blank one, a texture).
    private static bool ShowsWordOrPicture(UIWidget widget) => widget switch
    {
        UILabel label => label.ProcessedText.Trim().Length > 0,
        UISprite sprite => sprite.SpriteName is { Length: > 0 } name && name != UiTemplates.WhiteSprite,
        UISpriteBase => true,
        _ => false,
    };

    // The window a widget is drawn in: the outermost window (of the stack or outside it) or dialog it stands under, or null.
    private static Transform? WindowOf(Transform t)
    {
        Transform? window = null;
        for (Transform? p = t; p is not null; p = p.Parent)
            if (p.SceneObject.GetComponent<BaseWindow>() is not null || p.SceneObject.GetComponent<UIControllerSubordinate<ModalController>>() is not null) window = p;
        return window;
    }

    // The window or pop-up a widget is drawn in: a window or dialog, or a pop-up of the map (a point's, the battle reroll's) or of the
    // battle's HUD (the boss choice, the chest); null for a widget of a screen itself.
    private static Transform? PopUpOf(Transform t)
    {
        Transform? popUp = null;
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            SceneObject o = p.SceneObject;
            if (o.GetComponent<BaseWindow>() is not null || o.GetComponent<UIControllerSubordinate<ModalController>>() is not null
                || o.GetComponent<BasePointPopUp>() is not null || o.GetComponent<ChangeBattlePopUp>() is not null
                || o.GetComponent<SelectBossPanel>() is not null || o.GetComponent<EpveOpenChestWindow>() is not null)
                popUp = p;
        }
        return popUp;
    }

    private static bool IsOrWithin(Transform t, Transform? outer) => outer is not null && (ReferenceEquals(t, outer) || IsWithin(t, outer));

    // A lesson's message (its speaker, bubble, tail and pointer) and its pointing mark stand beside what they speak of: one
    // that lies on a widget of its target (a caption, a picture), or on a battle object's place on the screen, is a finding.
    private static void CoveredTargets(TutorialUi lesson, List<(UIWidget Widget, Rect At)> shown, Rect screen, List<Issue> issues)
    {
        var at = new Dictionary<UIWidget, Rect>(ReferenceEqualityComparer.Instance);
        foreach (var (widget, rect) in shown) at[widget] = rect;
        float half = 0.5f * screen.Width * screen.Height;
        foreach (var (part, targets) in lesson.PointingParts())
        {
            if (!at.TryGetValue(part, out Rect partAt)) continue;
            foreach (SceneObject target in targets)
            {
                // A target as large as half the screen is a backdrop the lesson lights, not a thing to stand beside.
                if (TutorialUi.DrawnOnScreen(target) is not { } whole || whole.Width * whole.Height > half) continue;
                bool drawsWidgets = false;
                UIWidget? covered = null;
                foreach (var (widget, rect) in shown)
                {
                    if (!ReferenceEquals(widget.SceneObject, target) && !IsWithin(widget.Transform, target.Transform)) continue;
                    drawsWidgets = true;
                    if (!Covers(partAt, widget is UILabel label ? Printed(label, rect) : rect)) continue;
                    // Named by the words it covers where it covers any, else by the first picture.
                    if (widget is UILabel)
                    {
                        covered = widget;
                        break;
                    }
                    covered ??= widget;
                }
                if (covered is not null) issues.Add(new Issue(CoversTarget, Path(part), Path(covered), partAt));
                // A battle object is drawn by its meshes (a tower, with a bar or mark of widgets over it perhaps).
                else if ((drawsWidgets ? TutorialUi.MeshesOnScreen(target) : whole) is { } drawn && Covers(partAt, drawn))
                    issues.Add(new Issue(CoversTarget, Path(part), target.Transform.GetPath(), partAt));
            }
        }
    }

    /// <summary>
    /// The lesson's own part (its speaker, bubble, tail, pointer or pointing mark) that lies on the object and what of the object
    /// it lies on, as "PART over WIDGET"; null when none does. The object is judged by its widgets that show (a text by the part it
    /// is printed in), or, drawing none, by its meshes (a battle object).
    /// </summary>
    public static string? LessonPartOver(SceneObject target)
    {
        UIDrawing.UpdatePanels();
        if (Ui.Get<TutorialUi>() is not { } lesson) return null;
        var parts = new List<(UIWidget Widget, Rect At)>();
        foreach (var (part, _) in lesson.PointingParts())
            if (Drawn(part) is { } at && !parts.Exists(p => ReferenceEquals(p.Widget, part))) parts.Add((part, at));
        // The mark stands on the edge of what its target stands on (the row round its button) by need, as the check above lets it,
        // clear of its words.
        bool markOnGround = lesson.ClickItMark is { Visible: true, Target: { } marked } && TutorialUi.IsGroundOf(target, marked);
        bool OfMark(UIWidget part) => lesson.ClickItMark is { } mark && IsWithin(part.Transform, mark.Transform);
        // So does the message's own pointer, at what the message points at (a map point on its island).
        bool pointerOnGround = lesson.Message is { PointerShown: true } && lesson.MessageTargets().Any(t => TutorialUi.IsGroundOf(target, t));
        bool OfPointer(UIWidget part) => lesson.Message?._pointer is { } pointer && IsWithin(part.Transform, pointer.Transform);
        var widgets = new List<(UIWidget Widget, Rect At)>();
        foreach (UIWidget widget in target.GetComponentsInChildren<UIWidget>())
            if (Drawn(widget) is { } at) widgets.Add((widget, widget is UILabel label ? Printed(label, at) : at));
        Rect? meshes = widgets.Count == 0 ? TutorialUi.MeshesOnScreen(target) : null;
        foreach (var (part, partAt) in parts)
        {
            bool wordsOnly = markOnGround && OfMark(part) || pointerOnGround && OfPointer(part);
            // Named by the words it covers where it covers any, else by the first picture.
            var covered = widgets.Where(w => (!wordsOnly || w.Widget is UILabel) && Covers(partAt, w.At))
                .OrderBy(w => w.Widget is UILabel ? 0 : 1).Select(w => Path(w.Widget)).FirstOrDefault();
            if (covered is null && !wordsOnly && meshes is { } m && Covers(partAt, m)) covered = target.Transform.GetPath();
            if (covered is not null) return $"{Path(part)} over {covered}";
        }
        return null;
    }

    // A widget's place on the screen as it is drawn now (its panel's clip applied), or null while it draws nothing.
    private static Rect? Drawn(UIWidget widget)
    {
        if (!widget.IsActiveAndEnabled || widget.Color.A <= 0.01f || widget.Panel is { FinalAlpha: <= 0.01f } || ScreenRect(widget) is not { } whole) return null;
        Rect at = Shown(widget, whole);
        return at.Width > 0 && at.Height > 0 ? at : null;
    }

    private static bool Covers(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) >= Px(MinOverlap) && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) >= Px(MinOverlap);

    /// <summary>The opacity from which a backdrop hides what it is drawn over, and the smallest side (pixels) of one.</summary>
    public const float OpaqueAlpha = 0.95f, MinBackdrop = 200f;

    /// <summary>
    /// The controls a player sees on the screen now, with where each is drawn (pixels, y up): those that take taps
    /// (<see cref="TakesTaps"/>) and draw, but those an opaque backdrop drawn after them holds wholly (the map's buttons under a
    /// window's panel), which the player does not see.
    /// </summary>
    public static List<(UIWidget Widget, Rect At)> SeenControls() => Seen(static w => TakesTaps(w.SceneObject));

    /// <summary>The texts a player sees on the screen now, with where each is drawn: as <see cref="SeenControls"/>, every shown label.</summary>
    public static List<(UIWidget Widget, Rect At)> SeenTexts() => Seen(static w => w is UILabel);

    // The widgets of the kind asked for that draw now, but those an opaque backdrop drawn after them holds wholly.
    private static List<(UIWidget Widget, Rect At)> Seen(Func<UIWidget, bool> wanted)
    {
        var found = new List<(UIWidget Widget, Rect At, int Order)>();
        var backdrops = new List<(UIWidget Widget, Rect At, int Order)>();
        int order = 0;
        foreach (UIPanel panel in UIPanel.All)
        {
            if (!panel.IsActiveAndEnabled || panel.FinalAlpha <= 0.01f) continue;
            foreach (UIWidget widget in panel.Widgets.OrderBy(w => w.Depth))
            {
                order++;
                if (!widget.IsActiveAndEnabled || widget.FinalAlpha <= 0.01f || Drawn(widget) is not { } at) continue;
                if (widget is UISprite { SpriteData: not null } sprite && sprite.Color.A >= OpaqueAlpha && sprite.FinalAlpha >= OpaqueAlpha
                    && at.Width >= Px(MinBackdrop) && at.Height >= Px(MinBackdrop))
                    backdrops.Add((widget, at, order));
                if (wanted(widget)) found.Add((widget, at, order));
            }
        }
        return [.. found.Where(c => !backdrops.Exists(b => b.Order > c.Order && !IsWithin(c.Widget.Transform, b.Widget.Transform) && Inside(c.At, b.At)))
            .Select(c => (c.Widget, c.At))];
    }

    // Every two of the widgets that overlap by at least the smallest overlap each way, one not inside the other.
    private static void Pairs(List<(UIWidget Widget, Rect At)> widgets, string kind, List<Issue> issues, bool skipCovering, Func<UIWidget, UIWidget, bool>? meant = null)
    {
        for (int i = 0; i < widgets.Count; i++)
        {
            for (int j = i + 1; j < widgets.Count; j++)
            {
                var (a, atA) = widgets[i];
                var (b, atB) = widgets[j];
                if (ReferenceEquals(a.SceneObject, b.SceneObject) || IsWithin(a.Transform, b.Transform) || IsWithin(b.Transform, a.Transform)) continue;
                if (!ReferenceEquals(ScreenOf(a.Transform), ScreenOf(b.Transform))) continue;
                if (skipCovering && (Inside(atA, atB) || Inside(atB, atA))) continue;
                if (meant?.Invoke(a, b) == true) continue;
                float w = MathF.Min(atA.XMax, atB.XMax) - MathF.Max(atA.X, atB.X), h = MathF.Min(atA.YMax, atB.YMax) - MathF.Max(atA.Y, atB.Y);
                if (w >= Px(MinOverlap) && h >= Px(MinOverlap)) issues.Add(new Issue(kind, Path(a), Path(b), atA));
            }
        }
    }

    /// <summary>
    /// The part of a label's box (<paramref name="box"/>, in any space that keeps the label's left and right) its text is printed
    /// in, across: a label that takes its text's size is all text; in a wider box the text stands at the box's left, middle or
    /// right as the label aligns it.
    /// </summary>
    public static Rect Printed(UILabel label, Rect box)
    {
        if (label.Overflow == LabelOverflow.ResizeFreely || label.Width <= 0) return box;
        float share = Math.Clamp(label.PrintedSize.X / label.Width, 0f, 1f), w = box.Width * share;
        bool left = label.Alignment == TextAlignment.Left || label.Alignment == TextAlignment.Automatic && UIPivots.IsLeft(label.Pivot);
        bool right = label.Alignment == TextAlignment.Right || label.Alignment == TextAlignment.Automatic && UIPivots.IsRight(label.Pivot);
        float x = left ? box.X : right ? box.XMax - w : box.X + (box.Width - w) / 2f;
        return new Rect(x, box.Y, w, box.Height);
    }

    // The screen a widget belongs to: the child of the camera object (or of the root, for a world camera's widgets) it stands under.
    private static Transform ScreenOf(Transform t)
    {
        Transform screen = t;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<Camera>() is not null || p.Parent is null) return screen;
            screen = p;
        }
        return screen;
    }

    // A picture drawn as a letter for want of its icon: a sprite's picture, or a texture (a card's composed picture).
    private static bool ShowsLetter(UIWidget widget) => widget switch
    {
        UISprite sprite => SpriteGenerator.IsLetterFallback(sprite.SpriteName) || SpriteGenerator.IsLetterFallback(sprite.MainTexture?.Name),
        UISpriteBase picture => SpriteGenerator.IsLetterFallback(picture.MainTexture?.Name),
        _ => false,
    };

    // The name of a picture drawn as the placeholder for want of its own: a sprite's name no source knows, or a sprite's
    // or texture's name no generator draws (a card's composed picture, an atlas's sprite); null for a picture of its own.
    private static string? ShowsPlaceholder(UIWidget widget)
    {
        if (widget is UISprite { SpriteName: { Length: > 0 } name } sprite && (UISprites.IsPlaceholder(sprite.SpriteData) || SpriteGenerator.IsPlaceholder(name)))
            return name;
        string? texture = (widget as UISpriteBase)?.MainTexture?.Name;
        return SpriteGenerator.IsPlaceholder(texture) ? texture : null;
    }

    // A frame: a sprite whose object or picture is named a frame, of a card's size or more and smaller than the screen.
    private static bool IsFrame(UIWidget widget, Rect at, Rect screen) =>
        widget is UISprite sprite && at.Width >= 24 && at.Height >= 24 && at.Width < screen.Width && at.Height < screen.Height
        && (sprite.SceneObject.Name.Contains("frame", StringComparison.OrdinalIgnoreCase)
            || (sprite.SpriteName?.Contains("frame", StringComparison.OrdinalIgnoreCase) ?? false))
        && sprite.SpriteName != TutorialUi.GlowSprite;

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static Camera? CameraOf(UIWidget widget) => UICamera.FindCameraForLayer(widget.SceneObject.Layer)?.Camera;

    /// <summary>Whether the object is a control: a collider on and a handler of taps (a button, a toggle, a tap handler).</summary>
    public static bool TakesTaps(SceneObject obj) =>
        obj.GetComponent<BoxCollider2D>() is { Enabled: true }
        && obj.GetComponents<Component>().Any(c => c is IClickHandler or UIButton or UIToggle && c is not Behaviour { Enabled: false });

    private static bool IsWithin(Transform inner, Transform outer)
    {
        for (var t = inner.Parent; t is not null; t = t.Parent) if (ReferenceEquals(t, outer)) return true;
        return false;
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - Px(Slack) && inner.Y >= outer.Y - Px(Slack) && inner.XMax <= outer.XMax + Px(Slack) && inner.YMax <= outer.YMax + Px(Slack);

    // The part of a widget's screen rectangle inside the clip regions of its panel and the panels above it (all of it when none clips).
    private static Rect Shown(UIWidget widget, Rect at)
    {
        if (UICamera.FindCameraForLayer(widget.SceneObject.Layer)?.Camera is not { } camera) return at;
        for (UIPanel? p = widget.Panel; p is not null; p = p.ParentPanel)
        {
            if (!p.HasClipping) continue;
            Vector3[] corners = p.WorldCorners;
            Vector3 a = camera.WorldToScreenPoint(corners[0]), b = camera.WorldToScreenPoint(corners[2]);
            at = at.ClampTo(Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        }
        return at;
    }

    // The part of a widget's rectangle on the screen that a player sees as the widget: a skinned panel's, button's or chip's
    // inside its dark rim and above its drop shadow (UiSkin.BodyInset), another widget's whole rectangle.
    private static Rect? Body(UIWidget widget)
    {
        if (ScreenRect(widget) is not { } whole) return null;
        if (widget is not UISprite sprite || UiSkin.BodyInset(sprite) is var inset && inset == Vector4.Zero
            || UICamera.FindCameraForLayer(widget.SceneObject.Layer)?.Camera is not { } camera) return whole;
        Vector3[] corners = widget.WorldCorners;
        Vector3 a = camera.WorldToScreenPoint(widget.Transform.TransformPoint(widget.Transform.InverseTransformPoint(corners[0]) + new Vector3(inset.X, inset.Y, 0)));
        Vector3 b = camera.WorldToScreenPoint(widget.Transform.TransformPoint(widget.Transform.InverseTransformPoint(corners[2]) - new Vector3(inset.Z, inset.W, 0)));
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>
    /// Where a label's glyphs are drawn on the screen (pixels, y up): the box round every quad it fills, which an Arabic word's
    /// letters reach past the line's box with (a seen's tail under it, a hamza over it); null for a label that draws nothing.
    /// </summary>
    public static Rect? Ink(UILabel label)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (UICamera.FindCameraForLayer(label.SceneObject.Layer)?.Camera is not { } camera) return null;
        var geometry = new UIGeometry();
        label.OnFill(geometry);
        if (geometry.Verts.Count == 0) return null;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < geometry.Verts.Count; i++)
        {
            Vector3 p = camera.WorldToScreenPoint(label.Transform.TransformPoint(geometry.Verts[i]));
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        return Rect.MinMax(minX, minY, maxX, maxY);
    }

    // The widget's rectangle on the screen in pixels (y up), through the camera that draws its layer.
    private static Rect? ScreenRect(UIWidget widget)
    {
        if (UICamera.FindCameraForLayer(widget.SceneObject.Layer)?.Camera is not { } camera) return null;
        // All four corners: a widget turned part way round (an arrow's head on its corner) reaches past its diagonal's ends.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (Vector3 corner in widget.WorldCorners)
        {
            Vector3 p = camera.WorldToScreenPoint(corner);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        return Rect.MinMax(minX, minY, maxX, maxY);
    }

    private static string Path(Component c) => c.Transform.GetPath();
}
