using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>The root controller of the shared notification and the windows background; the UI sound source sits on its object.</summary>
public sealed class CommonUiController : UIController
{
    public const string NotificationTemplate = "Common/Notification";
    public const string WindowsBackgroundTemplate = "WindowsBackground";
    public const string FeedbackButtonTemplate = "Common/FeedbackButton";

    public NotificationAlert? Notification { get; private set; }

    public FeedbackButton? FeedbackButton { get; private set; }

    public WindowsBackground? WindowBg { get; private set; }

    public override void Reset() { }

    public override void CreateSubordinates()
    {
        Notification = CreateSubordinate<CommonUiController, NotificationAlert>(NotificationTemplate)
            ?? throw new InvalidOperationException($"The template \"{NotificationTemplate}\" holds no notification");
        Notification.Disable();
        WindowBg = CreateSubordinate<CommonUiController, WindowsBackground>(WindowsBackgroundTemplate)
            ?? throw new InvalidOperationException($"The template \"{WindowsBackgroundTemplate}\" holds no windows background");
        WindowBg.SetActive(false);
        FeedbackButton = CreateSubordinate<CommonUiController, FeedbackButton>(FeedbackButtonTemplate)
            ?? throw new InvalidOperationException($"The template \"{FeedbackButtonTemplate}\" holds no feedback button");
        FeedbackButton.Show();
    }

    /// <summary>Creates a helper object of another screen under the common UI.</summary>
    public SceneObject CreateExternalSubordinate(string templateName) => CreateSubordinate(templateName);
}

/// <summary>
/// A one-line message that fades out by itself, inside the screen whatever its size: in its upper part, or in its lower
/// part when the tap that asked for it is where it would stand, so that it never covers what was tapped. While a lesson
/// holds the tutorial lock none shows: it would stand over the lesson's message and mark. It is drawn over the screen that
/// asked for it: one asked for over a window (a locked tab's) over every window, one asked for over the bare map or battle
/// with their HUD, under the windows' tint, so a window opened while it fades (the end of the battle, a lesson's tint)
/// stands over it. The battle's own notice ("tap a free tile") is its HUD's whatever is open as it is asked (the deck the
/// battle was started from still closes then). What was open as a text was asked for (<see cref="AskedOver"/>) is what it
/// may stand over: the layout check finds it over anything else.
/// </summary>
public sealed class NotificationAlert : UIControllerSubordinate<CommonUiController>
{
    public UILabel? _label;
    public UISprite? _back;
    private TimedSchedulerEvent? _delayEvent;
    private bool _below;

    /// <summary>
    /// How far the message's middle stands from the screen's middle, as a share of half the view's height: 600 units
    /// of the 1024 from the middle of the tallest view the UI is laid out for.
    /// </summary>
    public const float HeightShare = 600f / (Ui.ManualHeight / 2f);

    /// <summary>
    /// The notice's depths: over every window and dialog's tint (the windows from 10, their parts below 60), under the dialogs
    /// (100); and with the HUDs, whose highest panels (the map HUD's, the battle's magic deck) stand at 5, under the windows'
    /// tint (6). At the HUDs' depth it is drawn after them, its panel being enabled last.
    /// </summary>
    public const int OverWindowsDepth = 95, WithHudDepth = 5;

    /// <summary>How near (in UI units) a tap may come to the message's box before the message stands in the lower part.</summary>
    public const float PointerMargin = 60f;

    public string Text => _label?.Text ?? "";

    /// <summary>
    /// Whether the text shown was asked for while a window or dialog was open (a locked tab's notice): it belongs to that window;
    /// one asked for over the bare map or battle belongs to their HUD, however late it shows.
    /// </summary>
    public bool AskedOverWindow { get; private set; }

    /// <summary>
    /// The windows, dialogs and the battle's ring that were open as the text shown was asked for: what the text speaks over
    /// (a locked tab's window, the ring whose card is spent). Empty for a text of the bare map or battle.
    /// </summary>
    public IReadOnlyCollection<SceneObject> AskedOver => _askedOver;

    private IReadOnlyCollection<SceneObject> _askedOver = [];
    // The texts shown and still to show, as they were asked for (the label keeps a right-to-left text as shaped for drawing).
    private string? _shownText, _dueText;

    // Whether a window of the stack or outside it, or a dialog, is open now.
    private static bool WindowOpen() => Ui.Get<WindowController>() is { AllWindowsDisabled: false } || Ui.HasActiveDialogs();

    // The windows and dialogs shown now (each window's objects that carry one, nested ones too), and the battle's open ring.
    private static SceneObject[] OpenNow(bool withWindows)
    {
        var open = new List<SceneObject>();
        if (withWindows)
        {
            open.AddRange(SceneObject.FindObjectsOfType<BaseWindow>().Select(w => w.SceneObject));
            open.AddRange(SceneObject.FindObjectsOfType<UIControllerSubordinate<ModalController>>().Select(d => d.SceneObject));
        }
        if (Ui.Get<SessionUiController>()?.RadialMenu is { IsActive: true } ring) open.Add(ring.SceneObject);
        return [.. open];
    }

    /// <summary>Shows the text fully opaque, then fades it out over one second after the delay; nothing while a lesson holds the tutorial lock.</summary>
    public void Show(string text, float tweenDelay)
    {
        bool overWindow = WindowOpen();
        Show(text, tweenDelay, overWindow, OpenNow(overWindow));
    }

    // The show itself, for the screen that asked: over a window, or with the HUD.
    private void Show(string text, float tweenDelay, bool overWindow, SceneObject[] askedOver)
    {
        if (Ui.IsTutorialLocked()) return;
        AskedOverWindow = overWindow;
        _askedOver = askedOver;
        _shownText = text;
        if (SceneObject.GetComponent<UIPanel>() is { } panel) panel.Depth = AskedOverWindow ? OverWindowsDepth : WithHudDepth;
        Enable();
        _below = UnderPointer(UpperY);
        LayOut();
        if (_label != null) _label.Text = text;
        var tween = TweenAlpha.Begin(SceneObject, 1f, 0f, tweenDelay);
        tween.From = 1f;
        tween.To = 0f;
        tween.IgnoreTimeScale = true;
        tween.Method = EaseMethod.Linear;
        tween.SetOnFinished(OnTweenEnded);
        tween.ResetToBeginning();
        tween.Sample(0f, false);
    }

    protected override void LateUpdate()
    {
        // A text asked for over windows speaks of them: once none of them shows (closed, or covered by another) it goes.
        if (AskedOverWindow && _askedOver.Count > 0 && !_askedOver.Any(static o => o.ActiveInHierarchy))
        {
            base.Disable();
            return;
        }
        LayOut();
    }

    // The view is as tall as the screen in UI units (from 800 up): a fixed height would stand off a short one.
    private float UpperY => MathF.Round(ScreenWidgets.ViewSize(Transform).Y / 2f * HeightShare);

    private void LayOut()
    {
        if (_back is null) return;
        var at = new Vector3(0, _below ? -UpperY : UpperY, 0);
        if (_back.Transform.LocalPosition != at) _back.Transform.LocalPosition = at;
    }

    // Whether the pointer (the tap that asked for the message) is level with a message standing at that height.
    private bool UnderPointer(float y)
    {
        if (_back is null || UICamera.FindCameraForLayer(SceneObject.Layer)?.Camera is not { } camera) return false;
        Vector3 pointer = Transform.InverseTransformPoint(camera.ScreenToWorldPoint(Input.MousePosition));
        return MathF.Abs(pointer.Y - y) < _back.Height / 2f + PointerMargin;
    }

    private void OnTweenEnded()
    {
        _delayEvent = null;
        Disable();
    }

    /// <summary>
    /// Shows the text after the delay, for the screen open as it is asked (a window opened meanwhile stands over a notice
    /// the bare map or battle asked for), or with the HUD whatever is open then (<paramref name="withHud"/>: the battle's
    /// own notice), and only while <paramref name="stillDue"/> holds when the delay ends (the battle that asked still under
    /// way); a pending delayed show is replaced.
    /// </summary>
    public void DelayedShow(string text, float delay, float tweenDelay, Func<bool>? stillDue = null, bool withHud = false)
    {
        CancelDue();
        bool overWindow = !withHud && WindowOpen();
        SceneObject[] askedOver = OpenNow(overWindow);
        _dueText = text;
        _delayEvent = Scheduler.AddTimed(() =>
        {
            _delayEvent = null;
            _dueText = null;
            if (stillDue?.Invoke() == false) return;
            Show(text, tweenDelay, overWindow, askedOver);
        }, delay);
    }

    /// <summary>Takes the text away, shown or still to show (its job done, or its screen gone); another text is left as it is.</summary>
    public void Withdraw(string text)
    {
        if (_dueText == text) CancelDue();
        if (Enabled && _shownText == text) base.Disable();
    }

    private void CancelDue()
    {
        if (_delayEvent != null) Scheduler.RemoveEvent(_delayEvent);
        _delayEvent = null;
        _dueText = null;
    }

    public override void Disable()
    {
        CancelDue();
        base.Disable();
    }
}

/// <summary>
/// Keeps a window's frame of the full size over the UI camera's whole view: where the view is wider or taller than the
/// frame as built (the design area is 1422 units wide, the frame 1400; a 4:3 window is laid out taller) the frame grows
/// with it, centred as it stands, so the map and its HUD show in no strip beside, above or below the window. A frame its
/// window has sized for itself (a pop-up's) is left as it is.
/// </summary>
public sealed class FullWindowFrame : Behaviour
{
    /// <summary>How far (UI units) the grown frame runs past the view's edges, so its rim stays out of sight.</summary>
    public const int Overhang = 4;

    /// <summary>The frame's size as built, which it never goes below.</summary>
    public int DesignWidth, DesignHeight;

    private (int Width, int Height) _applied = (-1, -1);

    protected override void LateUpdate()
    {
        if (SceneObject.GetComponent<UISprite>() is not { } frame) return;
        var now = (frame.Width, frame.Height);
        if (now != (DesignWidth, DesignHeight) && now != _applied) return;
        Vector2 view = ScreenWidgets.ViewSize(Transform);
        var want = (Math.Max(DesignWidth, (int)MathF.Ceiling(view.X) + 2 * Overhang),
            Math.Max(DesignHeight, (int)MathF.Ceiling(view.Y) + 2 * Overhang));
        if (now != want) frame.SetDimensions(want.Item1, want.Item2);
        _applied = want;
    }
}

/// <summary>The background shown behind full-screen windows; the horizontal picture on wide screens, the vertical one otherwise.</summary>
public sealed class WindowsBackground : UIControllerSubordinate<CommonUiController>
{
    public UISprite? _vertcalRenderer;
    public UISprite? _horizontalRenderer;
    public string[] _bgSprites = [UiSkin.BackdropName];
    private int _currentIndex;
    private int _prevIndex;

    protected override void Awake()
    {
        Switch();
        SetBgIndex(0);
    }

    // The painted backdrop is stretched over the UI camera's whole view, so its vignette frames the screen's edges.
    protected override void LateUpdate()
    {
        Vector2 view = ScreenWidgets.ViewSize(Transform);
        int w = (int)MathF.Ceiling(view.X) + 8, h = (int)MathF.Ceiling(view.Y) + 8;
        foreach (var renderer in new[] { _horizontalRenderer, _vertcalRenderer })
            if (renderer is not null && (renderer.Width != w || renderer.Height != h)) renderer.SetDimensions(w, h);
    }

    public void SetActive(bool active) => SceneObject.SetActive(active);

    public void SetBgIndex(int index)
    {
        if (index < 0 || index >= _bgSprites.Length) return;
        _prevIndex = _currentIndex;
        _currentIndex = index;
        if (_vertcalRenderer != null) _vertcalRenderer.SpriteName = _bgSprites[index];
        if (_horizontalRenderer != null) _horizontalRenderer.SpriteName = _bgSprites[index];
    }

    public void SetPreviousBg() => SetBgIndex(_prevIndex);

    public void Switch()
    {
        bool wide = Screen.Width > Screen.Height;
        _horizontalRenderer?.SceneObject.SetActive(wide);
        _vertcalRenderer?.SceneObject.SetActive(!wide);
    }
}

/// <summary>
/// The load screen: covers the screen with a fade and a loading animation while the game switches
/// between the map and a battle. Closing (covering) leaves the cover up; opening takes it away.
/// </summary>
public sealed class LoadScreenController : UIController
{
    public const float FadeSeconds = 0.5f;

    public Camera? _camera;
    public UISprite? _fade;
    public SceneObject? _loadingAnimation;

    public bool IsWorking { get; private set; }

    protected override void OnCreated() => _fade?.SceneObject.SetActive(false);

    public override void Reset() { }

    /// <summary>Covers the screen; the cover and the loading animation stay up until <see cref="AnimateOpen"/>.</summary>
    public void AnimateClose()
    {
        IsWorking = true;
        if (_fade != null) _fade.Alpha = 0.01f;
        Core.StartGlobalCoroutine(Fade(forward: false));
    }

    /// <summary>Uncovers the screen.</summary>
    public void AnimateOpen()
    {
        IsWorking = true;
        Core.StartGlobalCoroutine(Fade(forward: true));
    }

    private System.Collections.IEnumerator Fade(bool forward)
    {
        _fade?.SceneObject.SetActive(true);
        _loadingAnimation?.SetActive(!forward);
        if (_fade != null)
        {
            var tween = TweenAlpha.Begin(_fade.SceneObject, FadeSeconds, forward ? 0f : 1f);
            tween.From = forward ? 1f : 0.01f;
            tween.IgnoreTimeScale = true;
        }
        yield return new WaitForRealSeconds(FadeSeconds);
        IsWorking = false;
        if (forward) CloseTweenFinished();
    }

    public void CloseTweenFinished()
    {
        _fade?.SceneObject.SetActive(false);
        _loadingAnimation?.SetActive(false);
    }

    public void OpenTweenFinished() { }

    public void PushDownCamera()
    {
        if (_camera != null) _camera.Depth = 1;
    }

    public void PushUpCamera()
    {
        if (_camera != null) _camera.Depth = 4;
    }
}

/// <summary>
/// The please-wait screen: blocks every window and HUD below the modal layer with a text while a
/// server request or another blocking operation runs. Shown see-through it dims what it waits over; shown
/// opaque (the connection's waiter, start-up's among them) it is a screen of its own: the logo's mark and the
/// game's name over the logo's dark ground, the line under them and a row of marks pulsing in turn under the
/// line while it waits. In a battle it is the battle's own see-through cover with the line alone.
/// </summary>
public sealed class WaiterScreenController : UIController
{
    public const float BaseTransparency = 0.8039215803146362f;
    public const int MaxTextWidth = 900;

    /// <summary>The activity sign's marks, the time one pulse takes to run along them, and their least opacity.</summary>
    public const int ActivityMarks = 3;
    public const float PulseSeconds = 1.2f, DimmestMark = 0.25f;

    /// <summary>How far (UI units) the name stands over the line's top and the activity sign under its bottom.</summary>
    public const float BrandGap = 40f, ActivityGap = 56f;

    public SceneObject? _root;
    public UILabel? _textLabel;
    public UISprite? _bg;
    public SceneObject? _sessionBg;
    public UIPanel? _fadePanel;
    public UITweener? _fadeTweener;
    /// <summary>The logo's mark and the game's name over the line, and the activity sign's row under it.</summary>
    public SceneObject? _brand;
    public SceneObject? _activity;
    public UIWidget[] _marks = [];
    private float _pulseTime;

    public bool IsShown => _root != null && _root.ActiveSelf;

    public string Text => _textLabel?.Text ?? "";

    public float BackgroundAlpha => _bg?.Alpha ?? 0f;

    /// <summary>Whether the waiter stands as a screen of its own: the mark and the name over the line, the activity sign under it.</summary>
    public bool ShowsActivity => IsShown && _brand is { ActiveSelf: true } && _activity is { ActiveSelf: true };

    /// <summary>The activity sign's marks' opacities as they stand.</summary>
    public IReadOnlyList<float> MarkAlphas => [.. _marks.Select(m => m.Alpha)];

    protected override void OnCreated()
    {
        _root?.SetActive(false);
        if (_bg != null) _bg.Alpha = BaseTransparency;
        if (_fadeTweener != null) _fadeTweener.Enabled = false;
    }

    public override void Reset() { }

    public void Show(bool transparent) => Show(TextManager.ParseAndFormat(Keys.PleaseWait), transparent);

    public void Show(string message, bool transparent)
    {
        if (_fadeTweener != null) _fadeTweener.Enabled = false;
        _sessionBg?.SetActive(false);
        if (_textLabel != null)
        {
            _textLabel.Overflow = LabelOverflow.ResizeFreely;
            _textLabel.Text = message;
            _textLabel.ProcessText();
        }
        if (_bg != null)
        {
            _bg.Enabled = true;
            _bg.Color = transparent ? ShellTemplates.WaiterColor : StartScene.LogoBackground;
            _bg.Alpha = transparent ? BaseTransparency : 1f;
        }
        ShowActivity(!transparent);
        Ui.LockUiByLayer(SceneObject, Ui.UiModalLayerName);
        if (_fadePanel != null) _fadePanel.Alpha = 1f;
        _root?.SetActive(true);
        AlignText();
    }

    public void ShowInSession()
    {
        if (_textLabel != null)
        {
            _textLabel.Overflow = LabelOverflow.ResizeFreely;
            _textLabel.Text = TextManager.ParseAndFormat(Keys.PleaseWait);
        }
        _sessionBg?.SetActive(true);
        if (_bg != null) _bg.Enabled = false;
        ShowActivity(false);
        Ui.LockUiByLayer(SceneObject, Ui.UiModalLayerName);
        if (_fadePanel != null) _fadePanel.Alpha = 0.01f;
        _root?.SetActive(true);
        AlignText();
        if (_fadeTweener != null)
        {
            _fadeTweener.Enabled = true;
            _fadeTweener.ResetToBeginning();
            _fadeTweener.PlayForward();
        }
    }

    public void Hide()
    {
        if (_fadeTweener != null) _fadeTweener.Enabled = false;
        _root?.SetActive(false);
        Ui.UnlockByLayer(SceneObject);
    }

    private void ShowActivity(bool shown)
    {
        _brand?.SetActive(shown);
        _activity?.SetActive(shown);
        if (shown && !ShowsActivity) _pulseTime = 0f;
        Pulse();
    }

    protected override void Update()
    {
        if (_activity is not { ActiveInHierarchy: true }) return;
        _pulseTime = (_pulseTime + Time.UnscaledDeltaTime) % PulseSeconds;
        Pulse();
    }

    // Each mark is brightest in its turn along the row, and fades back to its dimmest before its next.
    private void Pulse()
    {
        for (int i = 0; i < _marks.Length; i++)
        {
            float phase = _pulseTime / PulseSeconds - i / (float)Math.Max(1, _marks.Length);
            float light = 0.5f + 0.5f * MathF.Cos(2f * MathF.PI * phase);
            _marks[i].Alpha = DimmestMark + (1f - DimmestMark) * light * light;
        }
    }

    /// <summary>A text wider than 900 pixels wraps at that width; the mark and the name stand over it, the activity sign under it.</summary>
    private void AlignText()
    {
        if (_textLabel == null) return;
        if (_textLabel.Width > MaxTextWidth)
        {
            _textLabel.Overflow = LabelOverflow.ResizeHeight;
            _textLabel.Width = MaxTextWidth;
            _textLabel.ProcessText();
        }
        float half = _textLabel.Height / 2f;
        _brand?.Transform.LocalPosition = new Vector3(0, half + BrandGap, 0);
        _activity?.Transform.LocalPosition = new Vector3(0, -half - ActivityGap, 0);
    }

    [TextKeySource]
    public static class Keys
    {
        public const string PleaseWait = "waiter_screen_please_wait";
    }
}

/// <summary>A root controller with nothing to do.</summary>
public sealed class WatermarkController : UIController
{
    public override void Reset() { }
}


/// <summary>
/// The button that opens the feedback window with the server's message of the day. It stands at the
/// top right of the world map, left of the menu button, while the map's menu part is shown, and
/// pulses while the message is new; opening the window marks the message seen.
/// </summary>
public sealed class FeedbackButton : UIControllerSubordinate<CommonUiController>
{
    [TextKeySource]
    public static class Keys
    {
        public const string Caption = "feedback_button";
        public const string Tooltip = "feedback_button_tooltip";
    }

    public const string IconName = "icon_feedback";
    /// <summary>The button's height, as the menu's beside it, and its width, its caption's room at the HUD's caption size.</summary>
    public const int Size = 90, Width = 100;

    /// <summary>The centre's distance from the top right corner, left of the map's menu button.</summary>
    public static readonly Vector2 CornerOffset = new(-165, -55);

    /// <summary>The pulse while the message is new: the scale swings this far around 1, this many times a second.</summary>
    public const float PulseAmplitude = 0.08f;
    public const float PulseRate = 1.5f;

    public SceneObject? _button;
    private float _pulseTime;

    public bool ButtonShown => _button is { ActiveSelf: true };

    /// <summary>True while the pulse plays.</summary>
    public bool Pulsing { get; private set; }

    public void Show() => Enable();

    /// <summary>Marks the message of the day seen and opens the feedback window with it.</summary>
    public void ShowFeedbackWindow()
    {
        var client = Core.Client;
        client?.SeenMessageOfTheDay();
        Ui.ShowWindow(new FeedbackWindowContext(client?.MessageOfTheDay));
    }

    protected override void Update()
    {
        bool shown = Ui.Get<MapUiController>() is { _options.SceneObject.ActiveInHierarchy: true };
        if (_button is null) return;
        if (_button.ActiveSelf != shown) _button.SetActive(shown);
        if (!shown) return;
        LayOut();
        bool pulse = Core.Client?.MessageOfTheDayIsNew == true;
        if (pulse)
        {
            _pulseTime += Time.UnscaledDeltaTime;
            float scale = 1f + PulseAmplitude * MathF.Sin(_pulseTime * PulseRate * 2f * MathF.PI);
            _button.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        else if (Pulsing)
        {
            _pulseTime = 0f;
            _button.Transform.LocalScale = Vector3.One;
        }
        Pulsing = pulse;
    }

    // The top right corner of the UI camera's view, as the map's edge anchors are laid out.
    private void LayOut()
    {
        Vector2 view = ScreenWidgets.ViewSize(Transform);
        var at = new Vector3(view.X * 0.5f + CornerOffset.X, view.Y * 0.5f + CornerOffset.Y, 0);
        if (_button!.Transform.LocalPosition != at) _button.Transform.LocalPosition = at;
    }
}

/// <summary>
/// Keeps a window title's ribbon behind its text: as wide as the text and its ribbon's ends, at least
/// <see cref="MinWidth"/>, centred on the printed text, and hidden while the title has no text.
/// </summary>
public sealed class TitleRibbon : Behaviour
{
    /// <summary>The least width of the ribbon, and the room beside the text on each side (the ribbon's ends and a margin).</summary>
    public const int MinWidth = 360, SideRoom = 78;

    public UILabel? _title;
    public UISprite? _ribbon;

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (_title is null || _ribbon is null) return;
        bool shown = _title.ProcessedText.Trim().Length > 0;
        float alpha = shown ? 1f : 0f;
        if (_ribbon.Alpha != alpha) _ribbon.Alpha = alpha;
        if (!shown) return;
        Vector2 printed = _title.PrintedSize;
        int w = Math.Max(MinWidth, (int)MathF.Ceiling(printed.X) + 2 * SideRoom);
        int h = Math.Max(48, (int)MathF.Ceiling(MathF.Max(printed.Y, _title.FinalFontSize) * 1.5f));
        if (_ribbon.Width != w || _ribbon.Height != h) _ribbon.SetDimensions(w, h);
        // The ribbon stands under the middle of the title's box, whatever the title's pivot.
        Vector2 pivot = _title.PivotOffset;
        var at = new Vector3((0.5f - pivot.X) * _title.Width, (0.5f - pivot.Y) * _title.Height - h * 0.04f, 0);
        if (_ribbon.Transform.LocalPosition != at) _ribbon.Transform.LocalPosition = at;
        KeepOnScreen();
    }

    /// <summary>The least room in pixels between the ribbon's ends and the screen's sides.</summary>
    public const float ScreenMargin = 6f;

    // A title near a screen side (the shop's and the castle's stand at the top left) would have its ribbon cut
    // by that side: the title moves inwards, with its ribbon, until the ribbon's end is clear of it.
    private void KeepOnScreen()
    {
        if (_title is null || _ribbon is null || UICamera.FindCameraForLayer(_ribbon.SceneObject.Layer)?.Camera is not { } camera) return;
        Vector3[] corners = _ribbon.WorldCorners;
        Vector3 a = camera.WorldToScreenPoint(corners[0]), b = camera.WorldToScreenPoint(corners[2]);
        float left = MathF.Min(a.X, b.X), right = MathF.Max(a.X, b.X), width = right - left;
        if (width <= 0f || width > Screen.Width - 2 * ScreenMargin) return;
        float shift = left < ScreenMargin ? ScreenMargin - left : right > Screen.Width - ScreenMargin ? Screen.Width - ScreenMargin - right : 0f;
        if (MathF.Abs(shift) < 0.5f) return;
        // Screen pixels to the title's parent's units, by the ribbon's own size in both.
        float scale = _ribbon.Width * _ribbon.Transform.LossyScale.X / width;
        Transform t = _title.Transform;
        Vector3 p = t.LocalPosition;
        float parentScale = t.Parent?.LossyScale.X ?? 1f;
        t.LocalPosition = new Vector3(p.X + shift * scale / (parentScale == 0f ? 1f : parentScale), p.Y, p.Z);
    }
}
