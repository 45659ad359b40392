using Engine;
using Engine.Ui;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.UserInterface;

/// <summary>The credits, feedback and comic windows.</summary>
public sealed class ShellWindowsTests : IDisposable
{
    private sealed class Opener : IUrlOpener
    {
        public readonly List<string> Opened = [];
        public void Open(Uri uri) => Opened.Add(uri.AbsoluteUri);
    }

    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly SceneObject _root;
    private readonly List<(string Subject, string Body)> _mails = [];
    private Action<bool>? _mailDone;

    public ShellWindowsTests()
    {
        _fx.CreateUi();
        _root = new SceneObject("core");
        Core core = _root.AddComponent<Core>();
        core.StartsGame = false;
        core.SetPlayerProfile(ProfileKit.New());
        Application.InternetReachability = () => true;
        FeedbackWindow.MailFeedback = (subject, body, _, done) => { _mails.Add((subject, body)); _mailDone = done; };
    }

    public void Dispose()
    {
        SceneObject.DestroyImmediate(_root);
        _cards.Dispose();
        _fx.Dispose();
    }

    private static WindowController Windows => Ui.Require<WindowController>();

    private static ModalController Modal => Ui.Require<ModalController>();

    // The UI is as many units high as the screen has pixels, between 800 and 2048.
    private static float HalfUiHeight(int screenHeight) => Math.Clamp(screenHeight, 800, 2048) / 2f;

    // On a screen 2048 units high the lines start at -1084 and end 1054 below the last; on a smaller
    // one they start as close below its bottom edge (else nothing would show for seconds).
    [Theory]
    [InlineData(2048)]
    [InlineData(720)]
    public void The_credits_lines_come_from_the_texts_with_headings_between_at_signs(int screenHeight)
    {
        Screen.SetSize(screenHeight * 16 / 9, screenHeight);
        float half = HalfUiHeight(screenHeight);
        Ui.ShowWindow(new CreditsWindowContex());
        var credits = Windows.Credits!;

        var lines = credits.Lines.Select(l => l.GetComponent<Engine.Ui.UILabel>()!.Text).ToArray();
        Assert.Equal(16, lines.Length);
        Assert.Equal("Game design", lines[0]);
        Assert.Equal("The design team", lines[1]);
        // The icon collection is credited with its authors and licence, as the licence asks.
        Assert.Equal("Icons", lines[6]);
        Assert.Contains("game-icons", lines[7]);
        Assert.Contains("Lorc", lines[8]);
        Assert.Contains("CC BY 3.0", lines[9]);
        // So is the colour picture collection.
        Assert.Equal("Colour pictures", lines[10]);
        Assert.Contains("Fluent Emoji", lines[11]);
        Assert.Contains("Microsoft", lines[12]);
        Assert.Contains("MIT", lines[13]);
        // Six headings 80 apart and ten lines 55 apart below the start at -1084, then 1054 more (on 2048 units).
        Assert.Equal(-(half + 60) - 6 * 80 - 10 * 55 - (half + 30), credits.EndScrollPoint);
        Assert.Equal(-(half + 60) - 80, credits.Lines[0].Transform.LocalPosition.Y);
        if (screenHeight == 2048) Assert.Equal(-1084 - 6 * 80 - 10 * 55 - 1054, credits.EndScrollPoint);
        // The title stands just below the screen's bottom edge, in sight after a quarter of a second.
        float title = credits._titleLabel!.Transform.LocalPosition.Y;
        Assert.Equal(-(half + 30), title);
        Assert.InRange(-title - half, 0, CreditsWindow.ScrollSpeed / 4);

        Ui.CloseWindow();
        Assert.Empty(credits.Lines);
    }

    // Each of the six headings shows its own picture at its left, its middle on the heading's middle,
    // 18 units clear of its first letter; the plain lines show none, and a picture fades with its heading.
    [Fact]
    public void Each_credits_heading_shows_its_picture_just_left_of_its_text()
    {
        Screen.SetSize(1280, 720);
        Ui.ShowWindow(new CreditsWindowContex());
        var credits = Windows.Credits!;
        var labels = credits.Lines.Select(l => l.GetComponent<UILabel>()!).ToArray();
        string[] expected = ["icon:help_cards", "icon:write_name", "icon:option_quality", "icon:help_battles", "badge:new", "icon:heartfight"];
        int[] headings = [0, 2, 4, 6, 10, 14];
        for (int i = 0; i < labels.Length; i++)
        {
            var icon = labels[i].Transform.Find("Icon")?.SceneObject.GetComponent<UISprite>();
            int h = Array.IndexOf(headings, i);
            if (h < 0)
            {
                Assert.Null(icon);
                continue;
            }
            Assert.NotNull(icon);
            Assert.Equal(IconTable.SpriteName(expected[h]), icon.SpriteName);
            Assert.Equal((60, 60), (icon.Width, icon.Height));
            var at = icon.Transform.LocalPosition;
            float textLeft = -labels[i].PrintedSize.X / 2f;
            Assert.True(labels[i].PrintedSize.X > 100, "a heading printed wider than a few letters");
            Assert.Equal(textLeft - 18f, at.X + 30f, 3);
            Assert.Equal(0f, at.Y);
        }
        for (int frame = 0; frame < 200 && credits.SceneObject.ActiveSelf; frame++)
        {
            credits.Advance(0.1f);
            foreach (int i in headings)
                Assert.Equal(labels[i].Alpha, labels[i].Transform.Find("Icon")!.SceneObject.GetComponent<UISprite>()!.Alpha);
        }
    }

    // The clip runs from 290 down to -380 in the window's space; a line fades over the last 90 units
    // before an edge, so one cut by an edge is never seen, and one well inside is drawn in full.
    [Theory]
    [InlineData(2048)]
    [InlineData(720)]
    public void A_credits_line_is_clear_before_the_clip_cuts_its_letters(int screenHeight)
    {
        Screen.SetSize(screenHeight * 16 / 9, screenHeight);
        Ui.ShowWindow(new CreditsWindowContex());
        var credits = Windows.Credits!;
        var labels = credits.Lines.Select(l => l.GetComponent<Engine.Ui.UILabel>()!).Append(credits._titleLabel!).ToArray();
        int cut = 0, inside = 0;
        for (int frame = 0; frame < 400 && credits.SceneObject.ActiveSelf; frame++)
        {
            credits.Advance(0.1f);
            float shift = credits._panel!.Transform.LocalPosition.Y;
            foreach (var label in labels)
            {
                float y = label.Transform.LocalPosition.Y + shift, h = label.Height;
                Assert.True(h >= label.FontSize * 0.8f, "a line as high as its letters");
                if (y + h / 2 >= 290 || y - h / 2 <= -380)
                {
                    Assert.Equal(0f, label.Alpha);
                    cut++;
                }
                else if (y + h / 2 <= 200 && y - h / 2 >= -290)
                {
                    Assert.Equal(1f, label.Alpha);
                    inside++;
                }
            }
        }
        Assert.True(cut > 0 && inside > 0, $"lines crossed the edges ({cut}) and stood inside ({inside})");
    }

    [Fact]
    public void The_credits_scroll_over_the_generated_loading_logo_loaded_without_an_error()
    {
        GeneratedAssets.Register();
        Ui.ShowWindow(new CreditsWindowContex());
        var credits = Windows.Credits!;
        credits.Prepare();
        _fx.StepUntil(() => credits.IsReady, "the credits' background");

        Texture2D logo = Assert.IsType<Texture2D>(credits._bundledTexture!.Texture);
        // The mark in the start logo's colour in the middle of its upper part, nothing in the corners.
        Color32 middle = logo.GetPixel32(logo.Width / 2, logo.Height * 5 / 8);
        Assert.Equal((StartScene.LogoMark.R, StartScene.LogoMark.G, StartScene.LogoMark.B), (middle.R, middle.G, middle.B));
        Assert.Equal(0, logo.GetPixel32(2, logo.Height - 3).A);
        Assert.DoesNotContain(_fx.Lines(LogLevel.Error), l => l.Contains(CreditsWindow.BackgroundTextureName, StringComparison.Ordinal));

        // Under the lines the logo is a faint mark: its brightest pixel, drawn at the logo's strength, lights the dark
        // ground less than an eighth as much as a line's letters do, so no part of it (its name's letters least of all)
        // reads as text among the lines.
        static float Luminance(Color32 c) => (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) / 255f;
        float brightest = 0;
        for (int y = 0; y < logo.Height; y += 2)
            for (int x = 0; x < logo.Width; x += 2)
            {
                Color32 p = logo.GetPixel32(x, y);
                brightest = MathF.Max(brightest, Luminance(p) * p.A / 255f * credits._bundledTexture.Alpha);
            }
        Color text = ShellTemplates.TextColor;
        float line = 0.2126f * text.R + 0.7152f * text.G + 0.0722f * text.B;
        Assert.True(brightest <= line / 8f, $"the logo lights its ground by {brightest}, against {line} for a line");
    }

    [Theory]
    [InlineData("0", 2048, -2138f, false)]
    [InlineData("0", 720, -890f, false)]
    [InlineData("many", 2048, 0f, true)]
    public void A_line_count_of_none_or_not_a_number_builds_no_line(string count, int screenHeight, float end, bool error)
    {
        Screen.SetSize(screenHeight * 16 / 9, screenHeight);
        TextManager.SetText("credits_max_lines", count);
        Ui.ShowWindow(new CreditsWindowContex());
        var credits = Windows.Credits!;

        Assert.Empty(credits.Lines);
        Assert.Equal(end, credits.EndScrollPoint);
        Assert.Equal(error, _fx.Lines(LogLevel.Error).Contains("Cant Parse 'credits_max_lines'"));
    }

    // In Arabic each line of the credits (a copy of its template's label), the licence lines round their Latin names
    // among them, is drawn as the shaper puts its text: right to left and joined.
    [Fact]
    public void In_arabic_every_credits_line_is_drawn_as_the_shaper_puts_it()
    {
        ToolkitChanges.Install(); // as the desktop start-up does
        TextManager.Language = ArabicLabelTextSetter.ArabicLanguage;
        Screen.SetSize(1280, 720);
        Ui.ShowWindow(new CreditsWindowContex());
        var credits = Windows.Credits!;
        UIDrawing.UpdatePanels();

        int count = int.Parse(TextManager.GetText(CreditsWindow.MaxLinesKey), System.Globalization.CultureInfo.InvariantCulture);
        string[] expected = [.. Enumerable.Range(1, count).Select(static i => ArabicShaper.Shape(
            TextManager.GetText(string.Format(System.Globalization.CultureInfo.InvariantCulture, CreditsWindow.LineKeyFormat, i)).Replace("@", "", StringComparison.Ordinal)))];
        Assert.Equal(expected, credits.Lines.Select(static l => l.GetComponent<UILabel>()!.ProcessedText));
        Assert.All(expected, static line => Assert.True(ArabicShaper.IsShaped(line), line));
    }

    [Theory]
    [InlineData(2048, 2138)]
    [InlineData(720, 890)]
    public void The_credits_scroll_to_their_end_and_close_themselves(int screenHeight, int distance)
    {
        Screen.SetSize(screenHeight * 16 / 9, screenHeight);
        TextManager.SetText("credits_max_lines", "0");
        Ui.ShowWindow(new CreditsWindowContex());
        var credits = Windows.Credits!;
        int frames = 0;
        while (credits.SceneObject.ActiveSelf && frames++ < 10000) credits.Advance(0.1f);

        Assert.False(Windows.HasActiveWindows);
        // The distance at 12 units a frame.
        Assert.InRange(frames, distance / 12, distance / 12 + 2);
    }

    [Fact]
    public void Feedback_says_sent_only_once_the_mail_server_took_the_mail()
    {
        Ui.ShowWindow(new FeedbackWindowContext(MessageOfTheDay.Create(7, "How do you like the new zone?")));
        var feedback = Windows.FeedbackWindow!;
        feedback._input!.Value = "Great";

        feedback.OnSend();

        var mail = Assert.Single(_mails);
        Assert.Equal("Feedback for MSGID7X", mail.Subject);
        Assert.StartsWith("\nFeedback for MessageID: 7\nHow do you like the new zone?\n----\nGreat\n\nClient Id: ", mail.Body);
        Assert.False(Modal.HasActiveDialogs);

        _mailDone!(false);
        Assert.Equal(TextManager.GetText("feedback_alert_not_sent_text"), Modal.DialogView.Message);
        Modal.DialogView.ButtonViews.Single().Click();
        Assert.True(feedback.SceneObject.ActiveSelf);

        feedback.OnSend();
        _mailDone!(true);
        Assert.Equal(TextManager.GetText("feedback_alert_sent_text"), Modal.DialogView.Message);
        Modal.DialogView.ButtonViews.Single().Click();
        Assert.False(feedback.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_message_of_the_day_the_window_asks_for_the_players_word_and_the_mail_quotes_nothing()
    {
        Ui.ShowWindow(new FeedbackWindowContext(MessageOfTheDay.Create(0, "")));
        var feedback = Windows.FeedbackWindow!;
        Assert.Equal(TextManager.GetText("feedback_no_message"), feedback.MessageText);
        feedback._input!.Value = "Fine";

        feedback.OnSend();

        Assert.StartsWith("\nFeedback for MessageID: 0\n\n----\nFine\n", Assert.Single(_mails).Body);
    }

    [Fact]
    public void Quick_taps_on_send_send_one_mail_and_one_log_until_the_mail_server_answers()
    {
        var logs = new List<string>();
        Action<bool>? logDone = null;
        FeedbackWindow.MailLog = (subject, _, done) => { logs.Add(subject); logDone = done; };
        Ui.ShowWindow(new FeedbackWindowContext(MessageOfTheDay.Create(3, "Hi")));
        var feedback = Windows.FeedbackWindow!;
        feedback._input!.Value = "Twice";

        feedback.OnSend();
        feedback.OnSend();
        feedback.OnSendLog();

        Assert.Single(_mails);
        Assert.Empty(logs);
        Assert.True(feedback.Mailing);
        _mailDone!(false);
        Modal.DialogView.ButtonViews.Single().Click();
        Assert.False(feedback.Mailing);

        feedback.OnSendLog();
        feedback.OnSendLog();
        feedback.OnSend();

        Assert.Single(logs);
        Assert.Single(_mails);
        logDone!(true);
        Assert.False(feedback.Mailing);
    }

    [Theory]
    [InlineData("", true, "feedback_alert_empty_text")]
    [InlineData("Hello", false, "feedback_alert_failed_text")]
    public void Feedback_without_text_or_connection_is_refused_and_sends_nothing(string text, bool online, string message)
    {
        Application.InternetReachability = () => online;
        Ui.ShowWindow(new FeedbackWindowContext(MessageOfTheDay.Create(1, "Hi")));
        Windows.FeedbackWindow!._input!.Value = text;

        Windows.FeedbackWindow.OnSend();

        Assert.Empty(_mails);
        Assert.Equal(TextManager.GetText(message), Modal.DialogView.Message);
    }

    // A widget's box in the window's units: left, right, bottom, top.
    private static (float L, float R, float B, float T) Box(UIWidget w) =>
        (w.Transform.LocalPosition.X - w.Width / 2f, w.Transform.LocalPosition.X + w.Width / 2f,
         w.Transform.LocalPosition.Y - w.Height / 2f, w.Transform.LocalPosition.Y + w.Height / 2f);

    [Fact]
    public void Feedback_shows_its_picture_large_beside_the_message_plate_and_the_box_and_buttons_below_clear_of_both()
    {
        string longText = string.Concat(Enumerable.Repeat("What do you think of the new zone and its bosses? ", 12));
        Ui.ShowWindow(new FeedbackWindowContext(MessageOfTheDay.Create(2, longText)));
        FeedbackWindow feedback = Windows.FeedbackWindow!;

        // The memo in its own colours, large, at the left of the message's plate and clear of it.
        UISprite picture = feedback._picture!;
        Assert.Equal(IconTable.SpriteName(FeedbackWindow.PictureIcon), picture.SpriteName);
        Assert.Equal(Color.White, picture.Color);
        Assert.True(picture.Width >= 200, $"picture {picture.Width}");
        var (pl, pr, pb, pt) = Box(picture);
        var (ml, mr, mb, mt) = Box(feedback._messagePlate!);
        Assert.True(pr < ml, "the picture runs into the message plate");
        Assert.True(pl > -640 && mr < 640, "the top leaves the window");
        // The message stays on its plate however long the server's text is.
        UILabel message = feedback._message!;
        Assert.Equal(longText, message.Text);
        Assert.True(message.PrintedSize.Y <= feedback._messagePlate!.Height - 20, $"the message is {message.PrintedSize.Y} high");
        Assert.True(message.PrintedSize.X <= feedback._messagePlate.Width - 40, $"the message is {message.PrintedSize.X} wide");
        // Under the top the text box, under the box the buttons, none touching the next.
        UIWidget field = feedback._input!.SceneObject.GetComponent<UISprite>()!;
        var (_, _, fb, ft) = Box(field);
        Assert.True(ft + 5 < Math.Min(pb, mb), "the text box runs into the top");
        foreach (string name in new[] { "Send", "SendLog" })
        {
            UIWidget button = feedback.SceneObject.Transform.Find(name)!.SceneObject.GetComponent<UIWidget>()!;
            var (_, _, bb, bt) = Box(button);
            Assert.True(bt + 5 < fb, $"{name} runs into the text box");
            Assert.True(bb > -395, $"{name} leaves the window");
        }
    }

    [Fact]
    public void Feedback_counts_what_is_typed_against_the_boxes_room_at_the_boxes_lower_right()
    {
        Ui.ShowWindow(new FeedbackWindowContext(MessageOfTheDay.Create(2, "Hi")));
        FeedbackWindow feedback = Windows.FeedbackWindow!;
        _fx.Step(1);
        Assert.Equal("0 / 2000", feedback.CounterText);
        feedback._input!.Value = "Great game";
        _fx.Step(1);
        Assert.Equal("10 / 2000", feedback.CounterText);
        // In the box's lower right quarter, inside the box.
        UISprite field = feedback._input.SceneObject.GetComponent<UISprite>()!;
        UILabel counter = feedback._counter!;
        Assert.Same(field.Transform, counter.Transform.Parent);
        Assert.True(counter.Transform.LocalPosition.X > field.Width / 4f && counter.Transform.LocalPosition.X <= field.Width / 2f, "the counter stands off the box's right end");
        Assert.True(counter.Transform.LocalPosition.Y < -field.Height / 4f && counter.Transform.LocalPosition.Y - counter.FontSize / 2f > -field.Height / 2f, "the counter stands off the box's foot");
        // Shown again, the window counts its empty box.
        Ui.CloseWindow();
        Ui.ShowWindow(new FeedbackWindowContext(MessageOfTheDay.Create(3, "Hi")));
        _fx.Step(1);
        Assert.Equal("0 / 2000", feedback.CounterText);
    }

    [Theory]
    [InlineData("https://example.org/news", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void Feedback_opens_only_web_links(string url, bool opened)
    {
        var opener = new Opener();
        Application.UrlOpener = opener;

        Assert.Equal(opened, FeedbackWindow.OpenLink(url));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
    }

    [Fact]
    public void A_comic_shows_its_pages_one_tap_at_a_time_again_from_the_first_and_subscribes_once()
    {
        Core.Instance!.settings = new global::Settings.SettingsManager();
        Core.Settings!.comicSettings.comicsSettings.Add(new global::Settings.ComicSettingsItem { ComicId = "start_comic", ComicPageIds = ["p1", "p2"] });
        var comic = Windows.ComicWindow!;
        for (int round = 0; round < 2; round++)
        {
            Ui.ShowWindow(new ComicWindowContext("start_comic"));
            Assert.Equal("p1_en", comic.view!.PageName);
            Assert.Equal(1, comic.view.SubscriberCount);
            comic.view.OnNextFrameClickHandler();
            Assert.Equal("p2_en", comic.view.PageName);
            comic.view.OnNextFrameClickHandler();
            Assert.False(Windows.HasActiveWindows);
            Assert.Equal(0, comic.view.SubscriberCount);
        }
    }

    [Fact]
    public void A_comic_closed_part_way_starts_again_at_its_first_page_and_revealed_shows_the_page_it_showed()
    {
        Core.Instance!.settings = new global::Settings.SettingsManager();
        Core.Settings!.comicSettings.comicsSettings.Add(new global::Settings.ComicSettingsItem { ComicId = "start_comic", ComicPageIds = ["p1", "p2", "p3"] });
        var comic = Windows.ComicWindow!;
        Ui.ShowWindow(new ComicWindowContext("start_comic"));
        comic.view!.OnNextFrameClickHandler();
        Assert.Equal("p2_en", comic.view.PageName);

        // Covered by another window and revealed again: the same page, and one tap still turns one page.
        Ui.ShowWindow(new FeedbackWindowContext(MessageOfTheDay.Create(1, "Hi")));
        Assert.False(comic.IsActive);
        Ui.CloseWindow();
        Assert.True(comic.IsActive);
        Assert.Equal("p2_en", comic.view.PageName);
        Assert.Equal(1, comic.view.SubscriberCount);
        comic.view.OnNextFrameClickHandler();
        Assert.Equal("p3_en", comic.view.PageName);

        // Closed part way: the next opening starts at the first page.
        Ui.CloseWindow();
        Assert.False(Windows.HasActiveWindows);
        Ui.ShowWindow(new ComicWindowContext("start_comic"));
        Assert.Equal("p1_en", comic.view.PageName);
    }

    // The caption band lies across the bottom of the page as the window shows it: every figure of every page stands
    // above the band's top, so the words hide no part of the picture's subject (the ship's hull, a creep's feet).
    [Fact]
    public void Every_comic_pages_figures_stand_above_the_caption_band_as_the_window_shows_it()
    {
        Core.Instance!.settings = new global::Settings.SettingsManager();
        Core.Settings!.comicSettings.comicsSettings.Add(new global::Settings.ComicSettingsItem { ComicId = "start_comic", ComicPageIds = ["start_comic_1"] });
        var comic = Windows.ComicWindow!;
        Ui.ShowWindow(new ComicWindowContext("start_comic"));
        var page = Game.Tests.Tutorial.LessonLayout.OnScreen(comic.view!.comicTexture!.Transform);
        var band = Game.Tests.Tutorial.LessonLayout.OnScreen(comic.view.caption!.Transform.Parent!);
        Assert.True(band.Y >= page.Y && band.Top < page.Top, $"the band at {band} lies across the page at {page}");
        float bandTop = (band.Top - page.Y) / (page.Top - page.Y);
        foreach (var (id, art) in Korv.ComicArtGenerator.Pages)
        {
            foreach (var figure in art.Figures)
            {
                // A figure is a square of its size's share of the page's height about its centre.
                float bottom = figure.Y - figure.Size / 2f;
                Assert.True(bottom >= bandTop, $"{id}: {figure.Key}'s bottom at {bottom:0.000} of the page lies under the caption band, whose top is at {bandTop:0.000}");
            }
        }
    }

    [Fact]
    public void An_unknown_comic_closes_at_once()
    {
        Ui.ShowWindow(new ComicWindowContext("no_such_comic"));
        Assert.False(Windows.HasActiveWindows);
        Assert.False(Windows.ComicWindow!.IsActive);
    }
}
