using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// Asks the player to rate the game in the store: a first screen of the star choice, then the
/// rate panel (five stars) or the feedback panel (fewer). The rate-us lesson opens it through
/// <see cref="ShowRateUsAndWaitAnswer"/> and reads <see cref="MustShowAgain"/> afterwards: rate,
/// never and feedback answer for good, later asks again another time. The dialog's pictures are
/// waited for behind the please-wait screen, at most <see cref="TextureWaitSeconds"/>; the dialog
/// gives the input back when it is hidden.
/// </summary>
public sealed class RateUsDialog : TitledWindow<RateUsWindowContext>
{
    [TextKeySource]
    public static class Keys
    {
        public const string Question = "rate_us_question";
        public const string FiveStars = "rate_us_five_stars";
        public const string FewStars = "rate_us_few_stars";
        public const string Rate = "rate_us_rate";
        public const string Later = "rate_us_later";
        public const string Never = "rate_us_never";
        public const string Feedback = "rate_us_feedback";
        public const string FeedbackText = "rate_us_feedback_text";
        public const string Steam = "rate_us_text_steam";
        public const string GooglePlay = "rate_us_text_google_play";
        public const string AppStore1 = "rate_us_text_app_store1";
        public const string AppStore2 = "rate_us_text_app_store2";
    }

    public const bool IsAndroidFlow = true;
    public const float TextureWaitSeconds = 5f;
    public const int FrameWidth = 1000, FrameHeight = 660;

    static RateUsDialog() => World.RegisterStaticReset(() =>
    {
        MustShowAgain = true;
        AppStoreLink = "";
        GooglePlayLink = "";
        TextureTimeout = TextureWaitSeconds;
    });

    /// <summary>Whether the lesson asks again another time; true at start-up, set by the answers.</summary>
    public static bool MustShowAgain { get; set; } = true;

    /// <summary>The game's store pages (settings of the build); empty: the rate answer opens no page.</summary>
    public static string AppStoreLink { get; set; } = "";

    public static string GooglePlayLink { get; set; } = "";

    /// <summary>How long the opening waits for the dialog's pictures before it shows without those that did not load.</summary>
    public static float TextureTimeout { get; set; } = TextureWaitSeconds;

    public readonly List<UiTextureAutoLoader> _loadedTextures = [];
    public SceneObject? _mainScreen;
    public SceneObject? _mainScreenAndroid;
    public SceneObject? _mainScreenOther;
    public SceneObject? _androidCallbacks;
    public SceneObject? _androidCallbackRate;
    public SceneObject? _androidCallbackFeedback;
    public UILabel? _goToRateLabel;

    public bool MainScreenShown => _mainScreen is { ActiveSelf: true };
    public bool RatePanelShown => _androidCallbacks is { ActiveSelf: true } && _androidCallbackRate is { ActiveSelf: true };
    public bool FeedbackPanelShown => _androidCallbacks is { ActiveSelf: true } && _androidCallbackFeedback is { ActiveSelf: true };
    public string GoToRateText => _goToRateLabel?.Text ?? "";

    public UIButton? FiveStarsButton { get; private set; }
    public UIButton? FewStarsButton { get; private set; }
    public UIButton? RateButton { get; private set; }
    public UIButton? LaterButton { get; private set; }
    public UIButton? NeverButton { get; private set; }
    public UIButton? FeedbackButton { get; private set; }

    /// <summary>
    /// The lesson's routine: prepares the dialog behind the please-wait screen until its pictures
    /// are there (or the wait runs out), opens it (on the rate panel with <paramref name="quickShow"/>)
    /// and lasts while the dialog is the active window.
    /// </summary>
    public static IEnumerator ShowRateUsAndWaitAnswer(bool quickShow)
    {
        WindowController windows = Ui.Require<WindowController>();
        RateUsDialog dialog = windows.RateUs ?? throw new InvalidOperationException("No rate-us dialog");
        dialog.Prepare();
        dialog.ApplyGoToRateLabel();
        WaiterScreenController? waiter = Ui.Get<WaiterScreenController>();
        waiter?.Show(true);
        float waited = 0f;
        try
        {
            while (!dialog.IsReady() && waited < TextureTimeout)
            {
                yield return null;
                waited += Time.UnscaledDeltaTime;
            }
        }
        finally
        {
            waiter?.Hide();
        }
        var context = new RateUsWindowContext();
        Ui.ShowWindow(context);
        if (quickShow) dialog.FiveStars();
        while (ReferenceEquals(windows.ActiveContext, context)) yield return null;
    }

    public void Prepare()
    {
        EnsureParts();
        foreach (UiTextureAutoLoader texture in _loadedTextures) texture.Load();
        _androidCallbacks?.SetActive(false);
        _mainScreen?.SetActive(true);
        _mainScreenAndroid?.SetActive(true);
        _mainScreenOther?.SetActive(false);
    }

    /// <summary>The rate panel names the store: the desktop's, Google Play, or the App Store in two texts.</summary>
    public void ApplyGoToRateLabel()
    {
        if (_goToRateLabel is null) return;
        _goToRateLabel.Text = Application.Platform switch
        {
            RuntimePlatform.IPhonePlayer => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}",
                TextManager.ParseAndFormat(Keys.AppStore1), TextManager.ParseAndFormat(Keys.AppStore2)),
            RuntimePlatform.Android => TextManager.ParseAndFormat(Keys.GooglePlay),
            _ => TextManager.ParseAndFormat(Keys.Steam),
        };
    }

    /// <summary>Whether the dialog's pictures have come; a test puts its own answer here.</summary>
    public Func<bool>? ReadyCheck { get; set; }

    public bool IsReady() => ReadyCheck?.Invoke() ?? _loadedTextures.All(t => t.IsReady);

    public static string GetActualUrl() => Application.Platform == RuntimePlatform.IPhonePlayer ? AppStoreLink : GooglePlayLink;

    public override void Show(RateUsWindowContext context)
    {
        EnsureParts();
        Enable();
    }

    /// <summary>The pictures go back to the cache and the window with its input lock goes.</summary>
    public override void Hide(bool overlap)
    {
        foreach (UiTextureAutoLoader texture in _loadedTextures) texture.Unload();
        Disable();
    }

    protected override void Update()
    {
        foreach (UiTextureAutoLoader texture in _loadedTextures) texture.ShowWhenReady();
    }

    public void FiveStars()
    {
        _mainScreen?.SetActive(false);
        _androidCallbacks?.SetActive(true);
        _androidCallbackRate?.SetActive(true);
        _androidCallbackFeedback?.SetActive(false);
    }

    public void FewStars()
    {
        _mainScreen?.SetActive(false);
        _androidCallbacks?.SetActive(true);
        _androidCallbackRate?.SetActive(false);
        _androidCallbackFeedback?.SetActive(true);
    }

    /// <summary>Opens the store page (a web address of the build only) and closes.</summary>
    public void PressRate()
    {
        MustShowAgain = false;
        string url = GetActualUrl();
        if (GMTextsWindowController.IsWebLink(url)) Application.OpenUrl(url);
        else Log.Info(LogChannels.UI, "Rate us: the build names no store page; none opens");
        Ui.CloseWindow();
    }

    public void PressLater()
    {
        MustShowAgain = true;
        Ui.CloseWindow();
    }

    public void PressNever()
    {
        MustShowAgain = false;
        Ui.CloseWindow();
    }

    public void Feedback()
    {
        MustShowAgain = false;
        Core.Support?.CreateTicket();
        Ui.CloseWindow();
    }

    public static void SendRateUsStatistic(string eventName, string text)
    {
    }

    private void EnsureParts()
    {
        if (_mainScreen != null) return;
        SceneObject o = SceneObject;
        if (o.Transform.Find("Frame")?.SceneObject.GetComponent<UISprite>() is { } frame) frame.SetDimensions(FrameWidth, FrameHeight);
        TitleLabel?.Transform.LocalPosition = new Vector3(0, FrameHeight / 2f - 60, 0);
        Color button = ShellTemplates.ButtonColor;

        _mainScreen = o.AddChild("MainScreen");
        _mainScreenAndroid = _mainScreen.AddChild("Android");
        _mainScreenOther = _mainScreen.AddChild("Other");
        Picture(_mainScreenAndroid, "Stars", PageArtGenerator.RateUsStars, 100);
        Text(_mainScreenAndroid, "Question", Keys.Question, TextY);
        FiveStarsButton = ScreenWidgets.AddButton(_mainScreenAndroid, "FiveStars", Keys.FiveStars, button, 380, 84, 5, -210, -200, FiveStars);
        FewStarsButton = ScreenWidgets.AddButton(_mainScreenAndroid, "FewStars", Keys.FewStars, button, 380, 84, 5, 210, -200, FewStars);
        _mainScreenOther.SetActive(false);

        _androidCallbacks = o.AddChild("Callbacks");
        _androidCallbackRate = _androidCallbacks.AddChild("Rate");
        Picture(_androidCallbackRate, "Stars", PageArtGenerator.RateUsStars, 100);
        _goToRateLabel = Text(_androidCallbackRate, "GoToRate", null, TextY);
        RateButton = ScreenWidgets.AddButton(_androidCallbackRate, "Rate", Keys.Rate, button, 280, 84, 5, -300, -200, PressRate);
        LaterButton = ScreenWidgets.AddButton(_androidCallbackRate, "Later", Keys.Later, button, 280, 84, 5, 0, -200, PressLater);
        NeverButton = ScreenWidgets.AddButton(_androidCallbackRate, "Never", Keys.Never, button, 280, 84, 5, 300, -200, PressNever);
        _androidCallbackFeedback = _androidCallbacks.AddChild("Feedback");
        Picture(_androidCallbackFeedback, "Quill", PageArtGenerator.RateUsFeedback, 100);
        Text(_androidCallbackFeedback, "FeedbackText", Keys.FeedbackText, TextY);
        FeedbackButton = ScreenWidgets.AddButton(_androidCallbackFeedback, "Feedback", Keys.Feedback, button, 280, 84, 5, -300, -200, Feedback);
        ScreenWidgets.AddButton(_androidCallbackFeedback, "Later", Keys.Later, button, 280, 84, 5, 0, -200, PressLater);
        ScreenWidgets.AddButton(_androidCallbackFeedback, "Never", Keys.Never, button, 280, 84, 5, 300, -200, PressNever);
        _androidCallbacks.SetActive(false);
        o.SetLayerRecursively(o.Layer);
    }

    private void Picture(SceneObject parent, string name, string texture, float y)
    {
        var obj = parent.AddChild(name);
        obj.Transform.LocalPosition = new Vector3(0, y, 0);
        var target = obj.AddComponent<UITexture>();
        target.Depth = 3;
        target.SetDimensions(PageArtGenerator.RateUsWidth, PageArtGenerator.RateUsHeight);
        obj.SetActive(false);
        _loadedTextures.Add(new UiTextureAutoLoader { _bundleName = texture, _target = target });
    }

    /// <summary>The plate each screen's text stands on between the picture and the buttons: its size and its text's size.</summary>
    public const int TextPlateWidth = FrameWidth - 140, TextPlateHeight = 130, TextSize = 40, TextY = -50;

    // A screen's text on a plate of its own with the gold stripe at its left, as the feedback window shows its message:
    // the room between the picture and the buttons reads as the question's card, not as a bare line.
    private static UILabel Text(SceneObject parent, string name, string? key, float y)
    {
        UiTemplates.AddSprite(parent, name + "Plate", ProfileAndOptionsLayout.EntryColor, TextPlateWidth, TextPlateHeight, 3, 0, y);
        UiTemplates.AddSprite(parent, name + "Accent", UiPalette.Gold, 8, TextPlateHeight - 24, 4, -TextPlateWidth / 2f + 10, y);
        UILabel label = key is null ? UiTemplates.AddLabel(parent, name, "", TextSize, ShellTemplates.TextColor, 5, 0, y)
            : ScreenWidgets.AddLocalizedLabel(parent, name, key, TextSize, ShellTemplates.TextColor, 5, 0, y);
        label.Overflow = LabelOverflow.ShrinkContent;
        label.SetDimensions(TextPlateWidth - 60, TextPlateHeight - 20);
        return label;
    }
}
