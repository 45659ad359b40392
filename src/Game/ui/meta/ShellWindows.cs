using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The credits: the authors' lines from the texts scroll up over the loading logo, and the window
/// closes itself at their end. Pulling the text down past its start returns it to the start.
/// </summary>
public sealed class CreditsWindow : Window<CreditsWindowContex>, ITitledWindow
{
    public const string BackgroundTextureName = GeneratedAssets.LoadingLogoName;
    public const string MaxLinesKey = "credits_max_lines";
    public const string LineKeyFormat = "credits{0:000}";

    /// <summary>How fast the lines scroll, in UI units per second of real time.</summary>
    public const float ScrollSpeed = 120f;

    /// <summary>The tint of the painted backdrop behind the credits: dark, so their lines stand out.</summary>
    public static readonly Color CreditsBackdropTint = new(0.55f, 0.55f, 0.6f, 1f);

    /// <summary>
    /// The logo's strength behind the scrolling lines: a faint mark, its brightest parts (the name's letters) far dimmer
    /// than a line's, so the lines that scroll over it read clean and the logo's letters do not read as a line among them.
    /// </summary>
    public const float LogoAlpha = 0.08f;

    /// <summary>The lines' clip: the screen below the title's ribbon, down to the bottom edge.</summary>
    public const float ClipCentreY = -45f, ClipHeight = 670f;

    /// <summary>
    /// How far inside the clip's top and bottom edges a line fades out: a line is wholly clear by the
    /// time its glyphs reach an edge, so no line is ever seen cut through its letters under the banner.
    /// </summary>
    public const float EdgeFade = 90f;

    /// <summary>
    /// The pictures the headings show at their left, in the headings' order (the cards, the writing, a framed
    /// picture, a silhouette of the icon collection, colour sparkles for the colour collection, a heart for the thanks).
    /// </summary>
    public static readonly string[] HeadingIcons =
        ["icon:help_cards", "icon:write_name", "icon:option_quality", "icon:help_battles", "badge:new", "icon:heartfight"];

    /// <summary>A heading's picture: its side, and the gap between it and the heading's first letter.</summary>
    public const int HeadingIconSize = 60, HeadingIconGap = 18;

    /// <summary>The clip's top and bottom edges, in the window's own space (the clip stays put while the lines move).</summary>
    public const float ClipTop = ClipCentreY + ClipHeight / 2f, ClipBottom = ClipCentreY - ClipHeight / 2f;

    public UITexture? _bundledTexture;
    public UILabel? _titleLabel;
    public UILabel? _headerLabel;
    public UILabel? _commonLabel;
    public UIPanel? _panel;
    public UIScrollView? _scrollView;
    public float EndScrollPoint;
    public readonly List<SceneObject> _lines = [];

    public UILabel? TitleLabel { get; set; }

    public bool IsReady { get; private set; }

    public IReadOnlyList<SceneObject> Lines => _lines;

    private static TextureCache? Cache => Core.TextureCache;

    /// <summary>Loads the background; <see cref="IsReady"/> once it is there.</summary>
    public void Prepare()
    {
        EnsureParts();
        IsReady = false;
        if (Cache is not { } cache)
        {
            IsReady = true;
            return;
        }
        cache.Subscribe(BackgroundTextureName, OnBackgroundLoaded, OnBackgroundUnload, false);
        cache.LoadPersistent(BackgroundTextureName);
    }

    private void OnBackgroundLoaded(Texture2D? texture)
    {
        IsReady = true;
        if (_bundledTexture != null) _bundledTexture.Texture = texture;
    }

    private void OnBackgroundUnload()
    {
        IsReady = false;
        if (_bundledTexture != null) _bundledTexture.Texture = null;
        Cache?.UnSubscribe(BackgroundTextureName, OnBackgroundLoaded, OnBackgroundUnload);
    }

    public override void Show(CreditsWindowContex context)
    {
        EnsureParts();
        BuildLines();
        Enable();
    }

    public override void Hide(bool overlap)
    {
        foreach (var line in _lines) SceneObject.DestroyImmediate(line);
        _lines.Clear();
        Disable();
        ResetPanel();
    }

    public void OnClose()
    {
        Cache?.MarkAsPersistent(BackgroundTextureName, false);
        Ui.CloseWindow();
    }

    private void BuildLines()
    {
        if (!int.TryParse(TextManager.GetText(MaxLinesKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out int count))
        {
            Log.Error(LogChannels.UI, "Cant Parse 'credits_max_lines'");
            return;
        }
        // The lines start just below the screen's bottom edge and scroll until the last has left its
        // top: half the screen's height in UI units (1024 on a screen 2048 units high), whatever its size.
        float half = HalfScreenHeight;
        if (_titleLabel != null) _titleLabel.Transform.LocalPosition = new Vector3(0, -(half + 30), 0);
        var p = new Vector3(0, -(half + 60), 0);
        int heading = 0;
        for (int i = 1; i <= count; i++)
        {
            string text = TextManager.GetText(string.Format(CultureInfo.InvariantCulture, LineKeyFormat, i));
            UILabel? template;
            if (text.StartsWith('@'))
            {
                p.Y -= 80;
                template = _headerLabel;
                text = text.Replace("@", "", StringComparison.Ordinal);
            }
            else
            {
                p.Y -= 55;
                template = _commonLabel;
            }
            if (template is null || _panel is null) continue;
            template.Text = text;
            var copy = UITools.AddChild(_panel.SceneObject, template.SceneObject);
            copy.Transform.LocalPosition = p;
            copy.SetActive(true);
            if (template == _headerLabel && heading < HeadingIcons.Length) AddHeadingIcon(copy, HeadingIcons[heading]);
            if (template == _headerLabel) heading++;
            _lines.Add(copy);
        }
        EndScrollPoint = p.Y - half - 30;
        ResetPanel();
        FadeAtEdges();
    }

    /// <summary>The heading's picture at its left, its middle on the heading's middle.</summary>
    private static void AddHeadingIcon(SceneObject heading, string key)
    {
        if (heading.GetComponent<UILabel>() is not { } label) return;
        float x = -label.PrintedSize.X / 2f - HeadingIconGap - HeadingIconSize / 2f;
        var icon = UiTemplates.AddArtSprite(heading, "Icon", IconTable.SpriteName(key), HeadingIconSize, HeadingIconSize, label.Depth, x);
        ScreenWidgets.ShowIcon(icon, key);
    }

    /// <summary>
    /// The strength a line is drawn with when its centre stands at <paramref name="centreY"/> (the
    /// window's space) and it is <paramref name="height"/> high: full well inside the clip, falling to
    /// nothing as its top nears the clip's top edge or its bottom nears the bottom edge.
    /// </summary>
    public static float EdgeAlpha(float centreY, float height)
    {
        float top = centreY + height / 2f, bottom = centreY - height / 2f;
        float room = MathF.Min(ClipTop - top, bottom - ClipBottom);
        return Math.Clamp(room / EdgeFade, 0f, 1f);
    }

    /// <summary>Fades the title and every line by its place against the clip's edges.</summary>
    public void FadeAtEdges()
    {
        if (_panel is null) return;
        float shift = _panel.Transform.LocalPosition.Y;
        if (_titleLabel != null) Fade(_titleLabel, shift);
        foreach (var line in _lines)
            if (line.GetComponent<UILabel>() is { } label) Fade(label, shift);
    }

    private static void Fade(UILabel label, float shift)
    {
        label.Alpha = EdgeAlpha(label.Transform.LocalPosition.Y + shift, label.Height);
        // A heading's picture fades with its heading.
        if (label.Transform.Find("Icon")?.SceneObject.GetComponent<UISprite>() is { } icon) icon.Alpha = label.Alpha;
    }

    /// <summary>Half the screen's height in UI units.</summary>
    public float HalfScreenHeight => (UIRoot.Find(Transform)?.ActiveHeight ?? Ui.ManualHeight) / 2f;

    private void ResetPanel()
    {
        if (_panel is null) return;
        _panel.ClipOffset = Vector2.Zero;
        var clip = _panel.BaseClipRegion;
        _panel.BaseClipRegion = new Vector4(0, ClipCentreY, clip.Z, clip.W);
        _panel.Transform.Position = Vector3.Zero;
    }

    protected override void Update() => Advance(Time.UnscaledDeltaTime);

    /// <summary>One frame of the scroll: back to the start when pulled down, closed at the end.</summary>
    public void Advance(float realDeltaTime)
    {
        if (!SceneObject.ActiveSelf || _panel is null) return;
        if (_scrollView is { IsDragging: true })
        {
            FadeAtEdges();
            return;
        }
        if (_panel.ClipOffset.Y > 10)
        {
            ResetPanel();
            FadeAtEdges();
            return;
        }
        if (_panel.ClipOffset.Y > EndScrollPoint)
        {
            float step = ScrollSpeed * realDeltaTime;
            _panel.Transform.LocalPosition += new Vector3(0, step, 0);
            _panel.ClipOffset -= new Vector2(0, step);
            FadeAtEdges();
            return;
        }
        OnClose();
    }

    private void EnsureParts()
    {
        if (_panel != null) return;
        var root = SceneObject;
        var back = UiTemplates.AddSprite(root, "Background", ShellTemplates.LoadCoverColor, ShellTemplates.FullScreen, ShellTemplates.FullScreen, 1);
        // The painted night behind the windows, darkened to the cover's depth so the lines stand out.
        UiSkin.Use(back, UiSkin.Backdrop);
        back.Color = CreditsBackdropTint;
        _bundledTexture = root.AddChild("Logo").AddComponent<UITexture>();
        _bundledTexture.Depth = 2;
        _bundledTexture.SetDimensions(600, 300);
        // The logo is a faint mark behind the lines that scroll over it.
        _bundledTexture.Alpha = LogoAlpha;
        _ = back;
        var clipObj = root.AddChild("Clip");
        var clip = clipObj.AddComponent<UIPanel>();
        clip.Depth = 11;
        clip.Clipping = UIClipping.SoftClip;
        clip.BaseClipRegion = new Vector4(0, ClipCentreY, 1300, ClipHeight);
        _panel = clip;
        _scrollView = clipObj.AddComponent<UIScrollView>();
        _scrollView.Movement = UIScrollView.MovementAxis.Vertical;
        _titleLabel = UiTemplates.AddLabel(clipObj, "CreditsTitle", "", 56, ShellTemplates.TextColor, 3);
        _titleLabel.SceneObject.AddComponent<UILocalize>().key = WindowTitles.Credits;
        _headerLabel = UiTemplates.AddLabel(root, "HeaderTemplate", "", 48, ShellTemplates.ButtonColor, 3);
        _headerLabel.SceneObject.SetActive(false);
        _commonLabel = UiTemplates.AddLabel(root, "LineTemplate", "", 38, ShellTemplates.TextColor, 3);
        _commonLabel.SceneObject.SetActive(false);
        ScreenWidgets.AddButton(root, "Close", ProfileAndOptionsWindow.Keys.Close, ShellTemplates.ButtonColor, 180, 72, 4, 580, 350, OnClose);
    }
}

/// <summary>Opens the feedback window with the server's message of the day.</summary>
public sealed class FeedbackWindowContext : WindowContext
{
    public FeedbackWindowContext(MessageOfTheDay? container)
    {
        Container = container ?? MessageOfTheDay.Create(0, "");
        AnimOptions.ShowTint = true;
    }

    public MessageOfTheDay Container { get; }
}

/// <summary>
/// The message of the day with an answer field: the answer, or the current log, goes out by mail.
/// The player is told a mail was sent only once the mail server took it.
/// </summary>
public sealed class FeedbackWindow : Window<FeedbackWindowContext>, ITitledWindow
{
    [TextKeySource]
    public static class Keys
    {
        public const string FailedTitle = "feedback_alert_failed_title";
        public const string EmptyText = "feedback_alert_empty_text";
        public const string FailedText = "feedback_alert_failed_text";
        public const string SentTitle = "feedback_alert_sent_title";
        public const string SentText = "feedback_alert_sent_text";
        public const string NotSentText = "feedback_alert_not_sent_text";
        public const string Hint = "feedback_hint";
        public const string Send = "feedback_send";
        public const string SendLog = "feedback_send_log";
        public const string NoMessage = "feedback_no_message";
    }

    public UILabel? _title;
    public UILabel? _message;
    public UILabel? _feedback;
    public UIInput? _input;

    /// <summary>The send buttons' pictures, and the shade along the text box's top edge.</summary>
    public const string SendIcon = "icon:send", SendLogIcon = "icon:sendlog";
    public static readonly Color FieldShadeColor = new(0f, 0f, 0f, 0.25f);

    /// <summary>
    /// The window's face: its picture (the feedback's memo) large at the top's left, the message's plate beside it,
    /// both with their middles at <see cref="TopY"/>; the text box across the window under them; the send buttons' row.
    /// </summary>
    public const string PictureIcon = "icon:feedback";

    public const int PictureSize = 220, PictureX = -460, TopY = 140;

    public const int MessageX = 150, MessageWidth = 880, MessageHeight = 240;

    public const int FieldWidth = 1200, FieldHeight = 220, FieldY = -115, ButtonsY = -320;

    public UISprite? _picture;
    public UISprite? _messagePlate;
    public UILabel? _hint;
    public bool _hintEnabled;
    public uint _messageId;
    private string _messageOfTheDay = "";

    // A mail handed to the mail server and not yet answered: further taps on send wait for it.
    private bool _mailing;

    static FeedbackWindow() => World.RegisterStaticReset(() =>
    {
        MailFeedback = MailSender.SendMail;
        MailLog = Log.SendCurrentLogByMail;
    });

    public UILabel? TitleLabel { get; set; }

    /// <summary>How the mails go out; tests put a recorder here.</summary>
    public static Action<string, string, IReadOnlyList<string>, Action<bool>?> MailFeedback { get; set; } = MailSender.SendMail;

    /// <summary>How the current log goes out; tests put a recorder here.</summary>
    public static Action<string, string, Action<bool>?> MailLog { get; set; } = Log.SendCurrentLogByMail;

    public string MessageText => _message?.Text ?? "";

    public bool HintShown => _hintEnabled;

    /// <summary>True from a send until the mail server answers; send and send-log do nothing meanwhile.</summary>
    public bool Mailing => _mailing;

    private string FeedbackText => _input?.Value ?? "";

    public override void Show(FeedbackWindowContext context)
    {
        EnsureParts();
        _messageId = context.Container.Id;
        _messageOfTheDay = context.Container.Message ?? "";
        // Without a message from the server the window still asks for the player's word.
        if (_message != null) _message.Text = _messageOfTheDay.Length > 0 ? _messageOfTheDay : TextManager.GetText(Keys.NoMessage);
        if (_input != null) _input.Value = "";
        if (_feedback != null) _feedback.Text = "";
        _counted = -1;
        Enable();
        _hintEnabled = _hint?.SceneObject.ActiveSelf ?? false;
    }

    public override void Hide(bool overlap) => Disable();

    /// <summary>The counter at the text box's lower right: how much of the box's room the answer takes.</summary>
    public UILabel? _counter;

    public const int CounterSize = 26;

    public string CounterText => _counter?.Text ?? "";

    private int _counted = -1;

    protected override void Update()
    {
        int typed = FeedbackText.Length;
        if (typed != _counted && _counter is not null && _input is not null)
        {
            _counted = typed;
            _counter.Text = string.Create(CultureInfo.InvariantCulture, $"{typed} / {_input.CharacterLimit}");
        }
        bool show = _input is not { IsSelected: true } && FeedbackText.Length == 0;
        if (show == _hintEnabled) return;
        _hintEnabled = show;
        _hint?.SceneObject.SetActive(show);
    }

    /// <summary>Opens the link under the last touch, when it is an http or https address.</summary>
    public void OnLinkClick()
    {
        if (_message is null) return;
        var camera = UICamera.FindCameraForLayer(_message.SceneObject.Layer)?.Camera;
        if (camera is null) return;
        string? url = _message.GetUrlAtPosition(camera.ScreenToWorldPoint(new Vector3(UICamera.LastEventPosition, 0)));
        OpenLink(url);
    }

    /// <summary>Opens an http or https link; anything else from the server's text is refused.</summary>
    public static bool OpenLink(string? url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning(LogChannels.Client, "Feedback link refused (only http and https are opened): " + url);
            return false;
        }
        Log.Info(LogChannels.Client, "Click on feedback url " + url);
        return Application.OpenUrl(uri.AbsoluteUri);
    }

    /// <summary>The mail body: the message answered, the answer and who sends it.</summary>
    public string Body()
    {
        var profile = Core.PlayerProfile;
        var b = new StringBuilder();
        b.Append('\n');
        b.Append("Feedback for MessageID: ").Append(_messageId.ToString(CultureInfo.InvariantCulture)).Append('\n');
        b.Append(_messageOfTheDay).Append('\n');
        b.Append("----\n");
        b.Append(FeedbackText).Append('\n');
        b.Append('\n');
        b.Append("Client Id: ").Append((Core.Client?.PlayerId ?? 0).ToString(CultureInfo.InvariantCulture)).Append('\n');
        b.Append("Level: ").Append((profile?.Level ?? 0).ToString(CultureInfo.InvariantCulture)).Append('\n');
        b.Append("Player Name: ").Append(profile?.PlayerName ?? "").Append('\n');
        b.Append("Build: ").Append(BuildInfo.Instance.Version);
        return b.ToString();
    }

    public void OnSend()
    {
        if (_mailing) return;
        var modal = Ui.Require<ModalController>();
        if (FeedbackText.Length == 0)
        {
            modal.Alert(Keys.FailedTitle, Keys.EmptyText, null);
            return;
        }
        if (!Application.IsInternetReachable)
        {
            modal.Alert(Keys.FailedTitle, Keys.FailedText, null);
            return;
        }
        _mailing = true;
        MailFeedback(string.Format(CultureInfo.InvariantCulture, "Feedback for MSGID{0}X", _messageId), Body(), [], OnMailed);
    }

    public void OnSendLog()
    {
        if (_mailing) return;
        if (!Application.IsInternetReachable)
        {
            Ui.Require<ModalController>().Alert(Keys.FailedTitle, Keys.FailedText, null);
            return;
        }
        _mailing = true;
        MailLog(string.Format(CultureInfo.InvariantCulture, "Logs from Player Id {0}", Core.Client?.PlayerId ?? 0), Body(), OnMailed);
    }

    // The answer of the mail server: sent closes the window, not sent leaves it open with the text.
    private void OnMailed(bool sent)
    {
        _mailing = false;
        var modal = Ui.Require<ModalController>();
        if (sent) modal.Alert(Keys.SentTitle, Keys.SentText, OnClose);
        else modal.Alert(Keys.FailedTitle, Keys.NotSentText, null);
    }

    public void OnClose() => Ui.CloseWindowContext(Context!);

    private void EnsureParts()
    {
        if (_message != null) return;
        var root = SceneObject;
        _title = TitleLabel;
        // The top: the window's picture large at the left, the message on a plate of its own beside it.
        UISprite halo = UiTemplates.AddArtSprite(root, "Halo", ScreenWidgets.EmptyHaloSprite, PictureSize + 110, PictureSize + 110, 1, PictureX, TopY);
        halo.Color = ScreenWidgets.EmptyHaloColor;
        _picture = UiTemplates.AddArtSprite(root, "Picture", IconTable.SpriteName(PictureIcon), PictureSize, PictureSize, 2, PictureX, TopY);
        ScreenWidgets.ShowIcon(_picture, PictureIcon);
        _messagePlate = UiTemplates.AddSprite(root, "MessagePlate", ProfileAndOptionsLayout.EntryColor, MessageWidth, MessageHeight, 1, MessageX, TopY);
        UiTemplates.AddSprite(root, "MessageAccent", UiPalette.Gold, 8, MessageHeight - 24, 2, MessageX - MessageWidth / 2f + 10, TopY);
        // The server's text shrinks to its plate rather than run into the box under it.
        _message = UiTemplates.AddLabel(root, "Message", "", 38, ShellTemplates.TextColor, 3, MessageX + 6, TopY);
        _message.Overflow = LabelOverflow.ShrinkContent;
        _message.SetDimensions(MessageWidth - 60, MessageHeight - 30);
        ScreenWidgets.BindTap(_message.SceneObject, OnLinkClick);
        UITools.AddWidgetCollider(_message.SceneObject);
        // The text box in a rim of its own with a shade along its top edge, so it reads as a box to write in.
        UiTemplates.AddSprite(root, "InputRim", ChatWindowController.InputRimColor, FieldWidth + 10, FieldHeight + 10, 1, 0, FieldY);
        var field = UiTemplates.AddSprite(root, "Input", ShellTemplates.DialogColor, FieldWidth, FieldHeight, 2, 0, FieldY);
        UiTemplates.AddSprite(field.SceneObject, "Shade", FieldShadeColor, FieldWidth - 4, 6, 3, 0, FieldHeight / 2f - 3);
        UITools.AddWidgetCollider(field.SceneObject);
        _input = field.SceneObject.AddComponent<UIInput>();
        _feedback = UiTemplates.AddLabel(field.SceneObject, "Feedback", "", 36, ShellTemplates.TextColor, 3);
        _input.Label = _feedback;
        _input.CharacterLimit = 2000;
        _hint = UiTemplates.AddLabel(field.SceneObject, "Hint", "", 36, ShellTemplates.TextColor * 0.7f, 3);
        _hint.SceneObject.AddComponent<UILocalize>().key = Keys.Hint;
        _counter = UiTemplates.AddLabel(field.SceneObject, "Counter", "", CounterSize, ShellTemplates.TextColor * 0.7f, 3, FieldWidth / 2f - 20, -FieldHeight / 2f + 24);
        _counter.Pivot = UIPivot.Right;
        // Sending the answer is the window's main button, the log beside it the lesser one.
        UIButton send = ScreenWidgets.AddButton(root, "Send", Keys.Send, ShellTemplates.ButtonColor, 380, 88, 4, 200, ButtonsY, OnSend);
        // A colour picture shows its own colours on the gold face, not the darkened tint of a silhouette.
        ScreenWidgets.AddIcon(send, SendIcon, 48, 40).Color = Color.White;
        UIButton log = ScreenWidgets.AddButton(root, "SendLog", Keys.SendLog, UiPalette.TabIdle, 300, 80, 4, -220, ButtonsY, OnSendLog);
        if (ScreenWidgets.Caption(log) is { } logCaption) logCaption.Color = UiPalette.LightText;
        ScreenWidgets.AddIcon(log, SendLogIcon, 40, 34).Color = Color.White;
        ScreenWidgets.AddButton(root, "Close", ProfileAndOptionsWindow.Keys.Close, ShellTemplates.ButtonColor, 180, 72, 4, 580, 350, OnClose);
    }
}

/// <summary>Opens a comic at its first page; it keeps the page shown while another window covers it.</summary>
public sealed class ComicWindowContext : WindowContext
{
    public ComicWindowContext(string comicId)
    {
        ComicId = comicId;
        AnimOptions.ShowTint = true;
        AnimOptions.TintLayer = 6;
        AnimOptions.DisableAllCameras = true;
    }

    public string ComicId { get; }

    /// <summary>The index of the page shown; -1 until the comic is shown and again once it is closed.</summary>
    public int PageIndex { get; internal set; } = -1;
}

/// <summary>The page of the comic and the tap that turns it.</summary>
public sealed class ComicWindowView : CommonView
{
    public BundledUITextureAutoloader? comicTexture;

    public UILabel? caption;

    public event Action? OnNextFrameClicked;

    public string? PageName { get; private set; }

    public void SetComicPage(string textureName)
    {
        PageName = textureName;
        comicTexture?.SetTextureName(textureName);
    }

    /// <summary>Shows the page's words (a text key) beneath its picture; a page without a text of its own shows none.</summary>
    public void SetCaption(string key)
    {
        if (caption is null) return;
        string text = TextManager.GetText(key, false);
        caption.Text = string.IsNullOrEmpty(text) || text == key ? "" : text;
        if (caption.Transform.Parent?.SceneObject is { } band) band.SetActive(caption.Text.Length > 0);
    }

    public void OnNextFrameClickHandler() => OnNextFrameClicked?.Invoke();

    /// <summary>Whether a page step is subscribed; it subscribes once per comic.</summary>
    public int SubscriberCount => OnNextFrameClicked?.GetInvocationList().Length ?? 0;
}

/// <summary>
/// Shows a comic's pages one tap at a time and closes after the last. A comic opened (or opened
/// again after it was closed part way) starts at its first page; revealed from under another
/// window, it shows the page it showed.
/// </summary>
public sealed class ComicWindowController : Window<ComicWindowContext>, ITitledWindow
{
    /// <summary>The page's size (units), and the caption band's height and middle: its top stays inside the page's caption share.</summary>
    public const int PageWidth = 1300, PageHeight = 820, CaptionBandHeight = 120;

    public const float CaptionBandY = -PageHeight / 2f + ComicArtGenerator.CaptionShare * PageHeight - CaptionBandHeight / 2f - 6f;

    public const string EnPostfixFormat = "{0}_en";
    public const string RuPostfixFormat = "{0}_ru";

    public ComicWindowView? view;
    public List<string>? _pages;
    private bool _subscribed;

    public UILabel? TitleLabel { get; set; }

    public bool IsActive => view is { SceneObject.ActiveInHierarchy: true };

    /// <summary>Whether the comic shows a page with its picture in place (not the empty frame while the picture is made).</summary>
    public bool PageShown => IsActive && view!.comicTexture?.GetComponent<BundledUITexture>() is { ShowsAtlasSprite: false };

    public override void Show(ComicWindowContext context)
    {
        EnsureParts();
        _pages = GetComicPageIds(Core.Settings?.comicSettings, context.ComicId);
        if (_pages.Count == 0)
        {
            Ui.CloseWindow();
            return;
        }
        Enable();
        if (context.PageIndex < 0 || context.PageIndex >= _pages.Count) context.PageIndex = 0;
        ShowPage(context.PageIndex);
        if (!_subscribed)
        {
            _subscribed = true;
            view!.OnNextFrameClicked += PageStep;
        }
    }

    /// <summary>Covered, the comic keeps its page; closed, it starts again at its first page.</summary>
    public override void Hide(bool overlap)
    {
        if (!overlap && Context is { } context) context.PageIndex = -1;
        Disable();
    }

    /// <summary>The pages of the first comic with the id, or none.</summary>
    public static List<string> GetComicPageIds(Settings.ComicSettings? settings, string? comicId) =>
        settings?.comicsSettings.FirstOrDefault(c => c.ComicId == comicId)?.ComicPageIds.ToList() ?? [];

    /// <summary>The picture name of a page in the player's language.</summary>
    public static string PagePictureName(string pageId) =>
        string.Format(CultureInfo.InvariantCulture, TextManager.GetLanguageAbbreviation() == "RU" ? RuPostfixFormat : EnPostfixFormat, pageId);

    /// <summary>The picture name of the first page of the comic with the id, or null for a comic without pages.</summary>
    public static string? FirstPagePictureName(string comicId) =>
        GetComicPageIds(Core.Settings?.comicSettings, comicId) is [var first, ..] ? PagePictureName(first) : null;

    private void ShowPage(int index)
    {
        view!.SetComicPage(PagePictureName(_pages![index]));
        view.SetCaption(ComicArtGenerator.CaptionKey(_pages[index]));
    }

    private void PageStep()
    {
        if (Context is not { } context || _pages is null) return;
        int next = context.PageIndex + 1;
        if (next < _pages.Count)
        {
            context.PageIndex = next;
            ShowPage(next);
            return;
        }
        if (_subscribed)
        {
            _subscribed = false;
            view!.OnNextFrameClicked -= PageStep;
        }
        _pages = null;
        Ui.CloseWindowContext(context);
    }

    private void EnsureParts()
    {
        if (view != null) return;
        var obj = SceneObject.AddChild("View");
        view = obj.AddComponent<ComicWindowView>();
        var page = obj.AddChild("Page");
        var texture = page.AddComponent<BundledUITexture>();
        texture.Depth = 3;
        texture.SetDimensions(PageWidth, PageHeight);
        UITools.AddWidgetCollider(page);
        view.comicTexture = page.AddComponent<BundledUITextureAutoloader>();
        ScreenWidgets.BindTap(page, view.OnNextFrameClickHandler);
        // The page's words on a band across the bottom of the picture, over its ground or sea below every figure.
        var band = UiTemplates.AddSprite(obj, "CaptionBand", new Color(0.05f, 0.05f, 0.08f, 0.82f), 1180, CaptionBandHeight, 4, 0, CaptionBandY);
        view.caption = UiTemplates.AddLabel(band.SceneObject, "Caption", "", 34, ShellTemplates.TextColor, 5);
        view.caption.Overflow = LabelOverflow.ShrinkContent;
        view.caption.Width = 1120;
        view.caption.Height = 100;
    }
}
