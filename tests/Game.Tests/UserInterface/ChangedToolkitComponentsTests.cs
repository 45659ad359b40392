using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Tests.Texts;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>A UI on a 1000 × 1000 screen, 1000 units high, with the game's changes to the toolkit installed.</summary>
internal sealed class GameUiScene : IDisposable
{
    public readonly World World = World.CreateForTests();
    public readonly TextsFixture Texts = new();
    public readonly UIPanel Root;
    public readonly UICamera UiCamera;
    public readonly ScriptedInputSource Script;

    public GameUiScene(int width = 1000, int height = 1000)
    {
        ToolkitChanges.Install();
        Screen.SetSize(width, height);
        Root = UITools.CreateUI(Layers.UI);
        var root = Root.GetComponent<UIRoot>()!;
        root.ScalingStyle = UIRoot.Scaling.Constrained;
        root.ManualHeight = height;
        UiCamera = Root.GetComponentInChildren<UICamera>()!;
        Script = new ScriptedInputSource().Install();
        Ui.EnableInput = true;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(0.02f);
    }

    public UILabel Label(string name)
    {
        var obj = UITools.AddChild(Root.SceneObject, name);
        var l = obj.AddComponent<UILabel>();
        l.SetDimensions(400, 60);
        return l;
    }

    public void Dispose()
    {
        Ui.EnableInput = false;
        Ui.IsTutorialLocked = static () => false;
        Ui.HasActiveDialogs = static () => false;
        Ui.IsRateUsContextActive = static () => false;
        Input.Source = null;
        Texts.Dispose();
    }
}

public class ArabicLabelTextTests
{
    private const string Hello = "مرحبا";
    private const string Peace = "سلام";

    private static GameUiScene Arabic()
    {
        var ui = new GameUiScene();
        ui.Texts.File("Arabic", "Test", "#btn_buy=شراء").File("English", "Test", "#btn_buy=Buy");
        TextManager.Language = ArabicLabelTextSetter.ArabicLanguage;
        Assert.Equal("Arabic", TextManager.Language);
        return ui;
    }

    [Fact]
    public void The_same_source_text_is_shaped_once_and_a_new_one_again()
    {
        using var ui = Arabic();
        var label = ui.Label("title");
        label.Text = Hello;
        Assert.Equal(ArabicShaper.Shape(Hello), label.Text);
        Assert.Equal(Hello, label.mOriginArabicText);
        Assert.NotEqual(Hello, label.Text);

        label.AssignText("drawn by hand");
        label.Text = Hello; // same source: nothing at all happens
        Assert.Equal("drawn by hand", label.Text);

        label.Text = Peace;
        Assert.Equal(ArabicShaper.Shape(Peace), label.Text);
        Assert.Equal(Peace, label.mOriginArabicText);
    }

    // The codes stay round what they mark, wherever the right-to-left ordering puts it: the red word on the right, the bold
    // number on its left, each closed after it.
    [Fact]
    public void Codes_stay_round_what_they_mark_and_an_empty_text_clears_both()
    {
        using var ui = Arabic();
        var label = ui.Label("title");
        label.Text = "[ff0000]" + Peace + "[-] [b]1[/b]";
        Assert.Equal("[b]1[/b] [ff0000]" + ArabicShaper.Shape(Peace) + "[-]", label.Text);
        label.Text = "";
        Assert.Equal("", label.Text);
        Assert.Equal("", label.mOriginArabicText);
        label.Text = null!;
        Assert.Equal("", label.Text);
    }

    // A coloured run keeps its colour in a right-to-left line wherever the ordering puts it, and only it: the evolve step's
    // new top level ("15 ← 30", its 30 green), a green gain among words (its sign on its right with it, as it is read),
    // and a coloured word before a number. Each row: the text with the colour's place, and the coloured piece as drawn
    // (null: the coloured words as the shaper draws them alone).
    [Theory]
    [InlineData("أعلى مستوى: 15 ← {0}30{1}", "30")]
    [InlineData("الضرر {0}+5{1}", "5+")]
    [InlineData("{0}مستوى{1} 13/15", null)]
    public void A_coloured_run_keeps_its_colour_in_a_right_to_left_line(string text, string? colouredDrawn)
    {
        using var ui = Arabic();
        var label = ui.Label("line");
        label.Overflow = LabelOverflow.ResizeFreely;
        label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, "[00FF00]", "[-]");
        string piece = colouredDrawn ?? ArabicShaper.Shape(text[3..text.IndexOf("{1}", StringComparison.Ordinal)]);
        string plain = ArabicShaper.Shape(string.Format(System.Globalization.CultureInfo.InvariantCulture, text, "", ""));
        Assert.Contains(piece, plain, StringComparison.Ordinal);
        Assert.Equal(plain.Replace(piece, "[00FF00]" + piece + "[-]", StringComparison.Ordinal), label.ProcessedText);
    }

    // A colour that reaches over a line break colours its words on every line it reaches: each printed line opens it again
    // for its own green words and closes it at its end; without its codes the text wraps and reads as the plain text does.
    [Fact]
    public void A_colour_over_a_line_break_colours_its_words_on_both_lines()
    {
        using var ui = Arabic();
        const string green = "تحصل البطاقة على تجاويف رونات أكثر", rest = "بعد التطوير";
        var label = ui.Label("wrapped");
        label.Overflow = LabelOverflow.ResizeHeight;
        label.FontSize = 30;
        label.SetDimensions(260, 40);
        label.Text = "[00FF00]" + green + "[-] " + rest;
        var plainLabel = ui.Label("plain");
        plainLabel.Overflow = LabelOverflow.ResizeHeight;
        plainLabel.FontSize = 30;
        plainLabel.SetDimensions(260, 40);
        plainLabel.Text = green + " " + rest;

        string[] lines = label.ProcessedText.Split('\n');
        Assert.True(lines.Length >= 3, label.ProcessedText);
        Assert.Equal(plainLabel.ProcessedText, TextMarkup.Strip(label.ProcessedText));
        foreach (string line in lines)
            Assert.True(MarkupState.After(line).IsEmpty, $"\"{line}\" leaves a code open");
        // Every green word stands inside a green run of its line, on more than one line; the plain words outside.
        var runs = System.Text.RegularExpressions.Regex.Matches(label.ProcessedText, @"\[00FF00\]([^\[\n]*)\[-\]");
        string inGreen = string.Join(" ", runs.Select(static m => m.Groups[1].Value));
        string outside = System.Text.RegularExpressions.Regex.Replace(label.ProcessedText, @"\[00FF00\][^\[\n]*\[-\]", " ");
        Assert.True(lines.Count(static l => l.Contains("[00FF00]", StringComparison.Ordinal)) >= 2, label.ProcessedText);
        foreach (string word in green.Split(' '))
            Assert.Contains(ArabicShaper.Shape(word), inGreen.Split(' '));
        foreach (string word in rest.Split(' '))
        {
            Assert.Contains(ArabicShaper.Shape(word), outside.Split(' ', '\n'));
            Assert.DoesNotContain(ArabicShaper.Shape(word), inGreen.Split(' '));
        }
    }

    // A signed number among Arabic words is drawn with its sign on the right of its digits, where the line's reader
    // meets it first ("up to +3 Lumen"); a value put in its caption's line the same.
    [Fact]
    public void A_signed_number_among_arabic_words_is_drawn_with_its_sign_where_it_is_read_first()
    {
        using var ui = Arabic();
        var label = ui.Label("reward");
        label.Overflow = LabelOverflow.ResizeFreely;
        label.Text = "حتى +3 لومن";
        Assert.Equal(ArabicShaper.Shape("لومن") + " 3+ " + ArabicShaper.Shape("حتى"), label.ProcessedText);
        Assert.False(LayoutCheck.ShowsSignAfterDigits(label.ProcessedText));

        label.Text = SignedNumbers.BesideCaption("+100");
        Assert.Equal("100+", label.ProcessedText.Replace("\u200F", "", StringComparison.Ordinal));
        label.Text = "+100";
        Assert.Equal("+100", label.ProcessedText);
    }

    [Fact]
    public void Labels_that_opt_out_and_other_languages_keep_the_text_as_given()
    {
        using var ui = Arabic();
        var label = ui.Label("name");
        label.IgnoreArabicRevert = true;
        label.Text = "[b]" + Hello;
        Assert.Equal("[b]" + Hello, label.Text);
        Assert.Null(label.mOriginArabicText);

        TextManager.Language = "English";
        var other = ui.Label("other");
        other.Text = "[b]Play[/b] 12:30";
        Assert.Equal("[b]Play[/b] 12:30", other.Text);
        Assert.Null(other.LineToDisplay);
    }

    // meem(initial) hah(medial) meem(medial) dal(final) of "محمد", as drawn left to right.
    private const string Mohammed = "\u0645\u062D\u0645\u062F", MohammedDrawn = "\uFEAA\uFEE4\uFEA4\uFEE3";

    private static string Hex(string s) => string.Join(" ", s.Select(c => c < 128 ? c.ToString() : ((int)c).ToString("X4")));

    // In the English UI a text holding Arabic (a player's name, a line with one) is drawn shaped in a left-to-right
    // line: the Latin text, digits and codes where they stand, each Arabic run reversed in its place.
    [Theory]
    [InlineData(Mohammed, MohammedDrawn)]
    [InlineData("Level 3 " + Mohammed, "Level 3 " + MohammedDrawn)]
    [InlineData("Tower of " + Mohammed + ": 12", "Tower of 12 :" + MohammedDrawn)]
    [InlineData("[ff0000]" + Mohammed + "[-] 5", "[ff0000]" + MohammedDrawn + "[-] 5")]
    public void In_another_language_arabic_is_drawn_shaped_in_a_left_to_right_line(string given, string drawn)
    {
        using var ui = Arabic();
        TextManager.Language = "English";
        var label = ui.Label("name");
        label.Text = given;
        Assert.Equal(Hex(drawn), Hex(label.ProcessedText));
        Assert.False(ArabicShaper.IsUnshapedArabic(label.ProcessedText));
        Assert.Equal(given, label.mOriginArabicText);
    }

    // A line of Latin and Arabic is ordered for the UI's direction: given again in the same language it is left as
    // it is, after a switch of language it is ordered again for the new one.
    [Fact]
    public void A_text_is_ordered_again_when_the_direction_of_the_ui_changes()
    {
        using var ui = Arabic();
        const string mixed = "Korv " + Mohammed;
        var label = ui.Label("name");
        label.Text = mixed;
        Assert.Equal(Hex(MohammedDrawn + " Korv"), Hex(label.Text));

        TextManager.Language = "English";
        label.Text = mixed;
        Assert.Equal(Hex("Korv " + MohammedDrawn), Hex(label.Text));
        string shown = label.Text;
        label.Text = mixed;
        Assert.Same(shown, label.Text);
        label.Text = "Korv";
        Assert.Equal("Korv", label.Text);
        Assert.Null(label.LineToDisplay);

        label.Text = mixed;
        TextManager.Language = ArabicLabelTextSetter.ArabicLanguage;
        label.Text = mixed;
        Assert.Equal(Hex(MohammedDrawn + " Korv"), Hex(label.Text));
    }

    [Fact]
    public void Text_already_in_display_form_is_not_shaped_again()
    {
        using var ui = Arabic();
        var label = ui.Label("title");
        string shown = ArabicShaper.Shape(Hello);
        label.Text = shown;
        Assert.Equal(shown, label.Text);

        // The languages' own names are stored in display form; Arabic's must show as stored.
        string name = TextManager.LanguageLocalName["Arabic"];
        Assert.Equal(ArabicShaper.Shape("\u0627\u0644\u0639\u0631\u0628\u064A\u0629"), name);
        var picker = ui.Label("language");
        picker.Text = name;
        Assert.Equal(name, picker.Text);
        picker.IgnoreArabicRevert = true;
        picker.Text = "[b]" + name;
        Assert.Equal("[b]" + name, picker.Text);
    }

    // Letters and blanks alone: a right-to-left line in display order is its reading order backwards.
    private static string Backwards(string line) => new(line.Reverse().ToArray());

    // A paragraph that wraps reads top to bottom from its start: each line holds the next words in reading order,
    // and a text cut to fit keeps its start; in the English UI too (a long chat message).
    [Theory]
    [InlineData(LabelOverflow.ResizeHeight, 0, "Arabic")]
    [InlineData(LabelOverflow.ShrinkContent, 60, "Arabic")]
    [InlineData(LabelOverflow.ClampContent, 60, "Arabic")]
    [InlineData(LabelOverflow.ResizeHeight, 0, "English")]
    [InlineData(LabelOverflow.ClampContent, 60, "English")]
    public void A_wrapped_paragraph_keeps_its_lines_in_reading_order(LabelOverflow overflow, int height, string language)
    {
        const string sentence = "النسخة اللامعة من آلة الفوضى صواعقها أقوى بكثير وترعب الأعداء أكثر من أي برج آخر";
        using var ui = Arabic();
        TextManager.Language = language;
        var label = ui.Label("description");
        label.FontSize = 24;
        label.Overflow = overflow;
        label.SetDimensions(260, height);
        label.Text = sentence;

        string[] lines = label.ProcessedText.Split('\n');
        Assert.True(lines.Length >= 2, $"the paragraph did not wrap: {label.ProcessedText}");
        string read = string.Join(" ", lines.Select(Backwards));
        string shaped = ArabicShaper.ShapeLetters(sentence);
        if (overflow != LabelOverflow.ClampContent)
        {
            Assert.False(label.IsCut);
            Assert.Equal(shaped, read);
        }
        else
        {
            // What does not fit is the end: the lines kept are the sentence's start (a cut one ending in the ellipsis).
            string kept = read.TrimEnd('\u2026', '.').TrimEnd();
            Assert.True(kept.Length < shaped.Length, "the box holds the whole paragraph; make it smaller");
            Assert.StartsWith(kept, shaped, StringComparison.Ordinal);
        }
        Assert.StartsWith(ArabicShaper.ShapeLetters("النسخة اللامعة"), Backwards(lines[0]), StringComparison.Ordinal);
        // Shown as one line, the text is the whole sentence in display order.
        Assert.Equal(ArabicShaper.Shape(sentence), label.Text);
    }

    // A right-to-left line read as it is read: right to left, a bracket drawn mirrored read as the one it stands for.
    private static string Read(string line) => new([.. line.Reverse().Select(static c => c switch { '(' => ')', ')' => '(', _ => c })]);

    private const string Cannon = "مدفع الاقتحام (لامعة)", OtherName = "خلاصة البطل الذهبي";

    public enum NameSetUp
    {
        // The text, then the font size, the width and the line count (the league details' names).
        TextFirst,
        // The box first, then the text.
        BoxFirst,
        // Set up with another text, which is then changed.
        TextChanged,
        // The text in a box wide enough for one line, which is then narrowed.
        Narrowed,
        // The line count given after the rest.
        LinesLast,
        // The text as another label shows it (display order), as a screen copies a card's name from its face.
        CopiedFromLabel,
    }

    // However and whenever a label's text, width and line count are set, a name that wraps reads top to bottom from its
    // first word: each line holds the next words in reading order.
    [Theory]
    [InlineData(NameSetUp.TextFirst)]
    [InlineData(NameSetUp.BoxFirst)]
    [InlineData(NameSetUp.TextChanged)]
    [InlineData(NameSetUp.Narrowed)]
    [InlineData(NameSetUp.LinesLast)]
    [InlineData(NameSetUp.CopiedFromLabel)]
    public void A_wrapped_arabic_name_reads_its_lines_in_order_however_its_label_is_set_up(NameSetUp setUp)
    {
        using var ui = Arabic();
        var label = ui.Label("name");
        void Box(int width, int lines)
        {
            label.FontSize = 30;
            label.Overflow = LabelOverflow.ShrinkContent;
            label.MaxLineCount = lines;
            label.SetDimensions(width, 84);
        }
        string given = Cannon;
        if (setUp == NameSetUp.CopiedFromLabel)
        {
            var face = ui.Label("face");
            face.Overflow = LabelOverflow.ResizeFreely;
            face.Text = Cannon;
            given = face.Text;
            Assert.True(ArabicShaper.IsShaped(given));
        }
        switch (setUp)
        {
            case NameSetUp.BoxFirst:
                Box(200, 2);
                label.Text = given;
                break;
            case NameSetUp.TextChanged:
                label.Text = OtherName;
                Box(200, 2);
                label.Text = given;
                break;
            case NameSetUp.Narrowed:
                label.Text = given;
                Box(900, 2);
                Assert.DoesNotContain('\n', label.ProcessedText);
                label.Width = 200;
                break;
            case NameSetUp.LinesLast:
                label.Text = given;
                Box(200, 1);
                label.MaxLineCount = 2;
                break;
            default:
                label.Text = given;
                Box(200, 2);
                break;
        }

        string[] lines = label.ProcessedText.Split('\n');
        Assert.True(lines.Length == 2, $"the name is not on two lines: {label.ProcessedText}");
        Assert.False(label.IsCut, label.ProcessedText);
        Assert.Equal(ArabicShaper.ShapeLetters(Cannon), string.Join(" ", lines.Select(Read)));
        Assert.Equal(ArabicShaper.ShapeLetters("مدفع"), Read(lines[0]).Split(' ')[0]);
        Assert.Equal(30, label.FinalFontSize);
    }

    // An Arabic name with no room for its last word is cut where a word ends as it is read, the ellipsis after it (on
    // its left as drawn): a label kept to a width, and a box of one line whose text is dropped after what fits.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_arabic_name_is_cut_at_the_end_of_a_word_with_its_ellipsis(bool box)
    {
        using var ui = Arabic();
        var label = ui.Label("name");
        label.FontSize = 30;
        // Room for "خلاصة البطل الذ" and no more: the ellipsis goes after "البطل", not after "الذ".
        int room = (int)TextLayout.Measure(new TextSettings(label.Font, 30), ArabicShaper.Shape("خلاصة البطل الذ") + "\u2026").X;
        if (box)
        {
            label.Overflow = LabelOverflow.ShrinkContent;
            label.MinFontSize = 30;
            label.MaxLineCount = 1;
            label.SetDimensions(room, 40);
        }
        else
        {
            label.CutAtWidth(room);
        }
        label.Text = OtherName;

        Assert.True(label.IsCut);
        string shown = label.ProcessedText.Replace("\u200F", "", StringComparison.Ordinal);
        Assert.StartsWith("\u2026", shown, StringComparison.Ordinal);
        Assert.Equal(ArabicShaper.ShapeLetters("خلاصة البطل") + "\u2026", Read(shown));
    }

    [Fact]
    public void A_resized_collider_follows_the_new_text()
    {
        using var ui = Arabic();
        var label = ui.Label("button");
        label.Overflow = LabelOverflow.ResizeFreely;
        UITools.AddWidgetCollider(label.SceneObject);
        label.Text = Hello + " " + Hello + " " + Hello;
        var box = label.GetComponent<BoxCollider2D>()!;
        Assert.Equal(label.Width, box.Size.X, 3);
    }

    [Fact]
    public void A_localization_component_without_a_key_localizes_the_label_text()
    {
        using var ui = new GameUiScene();
        ui.Texts.English(("btn_buy", "Buy"));
        var label = ui.Label("buy");
        label.Text = "btn_buy";
        var loc = label.SceneObject.AddComponent<UILocalize>();
        ui.Step();
        Assert.Equal("btn_buy", loc.key);
        Assert.Equal("Buy", label.Text);

        ui.Texts.File("Arabic", "Test", "#btn_buy=شراء");
        TextManager.Language = "Arabic";
        UIRoot.Broadcast<ILocalizeHandler>(static h => h.OnLocalize());
        Assert.Equal(ArabicShaper.Shape("شراء"), label.Text);
    }
}

public class KeyBindingReachabilityTests
{
    private const int Windows = 8, Modal = 9, Tutorial = 10, Cheat = 11;

    private sealed class Clicks : Behaviour, IClickHandler
    {
        public int Count;
        void IClickHandler.OnClick() => Count++;
    }

    private static (UISprite sprite, Clicks clicks) Button(GameUiScene ui, UIPanel panel, float x, int layer)
    {
        var obj = UITools.AddChild(panel.SceneObject, "button");
        obj.Layer = layer;
        obj.Transform.LocalPosition = new Vector3(x, 0, 0);
        var s = obj.AddComponent<UISprite>();
        s.SetDimensions(100, 60);
        UITools.AddWidgetCollider(obj);
        obj.AddComponent<UIKeyBinding>().KeyCode = KeyCode.Escape;
        return (s, obj.AddComponent<Clicks>());
    }

    private static UIPanel Panel(GameUiScene ui, string name, int layer, int depth)
    {
        var obj = UITools.AddChild(ui.Root.SceneObject, name);
        obj.Layer = layer;
        var p = obj.AddComponent<UIPanel>();
        p.Depth = depth;
        return p;
    }

    private static GameUiScene Scene()
    {
        var ui = new GameUiScene();
        Layers.SetName(Windows, "UiWindows");
        Layers.SetName(Modal, "Modal");
        Layers.SetName(Tutorial, "TutorialUi");
        Layers.SetName(Cheat, "CheatPanel");
        var cam = ui.UiCamera.Camera!;
        cam.CullingMask = (1 << Layers.UI) | (1 << Windows) | (1 << Modal) | (1 << Tutorial);
        cam.EventMask = cam.CullingMask;
        return ui;
    }

    private static void Back(GameUiScene ui)
    {
        ui.Script.PressAndRelease(KeyCode.Escape);
        ui.Step(2);
    }

    [Fact]
    public void While_a_dialog_is_up_only_its_own_back_button_answers()
    {
        using var ui = Scene();
        var window = Panel(ui, "window", Windows, 10);
        var dialog = Panel(ui, "dialog", Modal, 90);
        var (_, windowClicks) = Button(ui, window, -200, Windows);
        var (_, dialogClicks) = Button(ui, dialog, 200, Modal);
        ui.Step();

        Back(ui);
        Assert.Equal(1, windowClicks.Count);
        Assert.Equal(1, dialogClicks.Count);

        // The modal lock lets only the modal, tutorial and development layers through.
        ui.UiCamera.EventReceiverMask = (1 << Modal) | (1 << Tutorial) | (1 << Cheat);
        Back(ui);
        Assert.Equal(1, windowClicks.Count);
        Assert.Equal(2, dialogClicks.Count);
    }

    [Fact]
    public void A_covered_button_or_input_switched_off_swallows_the_key()
    {
        using var ui = Scene();
        var window = Panel(ui, "window", Windows, 10);
        var (_, clicks) = Button(ui, window, 0, Windows);
        var tintPanel = Panel(ui, "tint", Modal, 89);
        var tintObj = UITools.AddChild(tintPanel.SceneObject, "tint");
        tintObj.Layer = Modal;
        var tint = tintObj.AddComponent<UISprite>();
        tint.SetDimensions(1000, 1000);
        var tintCollider = UITools.AddWidgetCollider(tintObj);
        ui.Step();

        Back(ui);
        Assert.Equal(0, clicks.Count);
        tintCollider.Enabled = false;
        Back(ui);
        Assert.Equal(1, clicks.Count);
        Ui.EnableInput = false;
        Back(ui);
        Assert.Equal(1, clicks.Count);
    }

    [Fact]
    public void Under_the_tutorial_lock_only_the_rate_us_window_is_reachable()
    {
        using var ui = Scene();
        var window = Panel(ui, "rate us", Windows, 10);
        var (button, clicks) = Button(ui, window, 0, Windows);
        ui.Step();
        bool rateUs = false, dialog = false;
        Ui.IsTutorialLocked = () => true;
        Ui.HasActiveDialogs = () => dialog;
        Ui.IsRateUsContextActive = () => rateUs;
        Assert.False(Ui.CheckColliderReachability(button.SceneObject));
        rateUs = true;
        Assert.True(Ui.CheckColliderReachability(button.SceneObject));
        Back(ui);
        Assert.Equal(1, clicks.Count);
        // With a dialog up the lock does not decide: the ray-cast does.
        rateUs = false;
        dialog = true;
        Assert.True(Ui.CheckColliderReachability(button.SceneObject));
    }
}

public class UiCameraStartTests
{
    [Theory]
    [InlineData(1080, 2340, 0f, 0.0804f, 1f, 0.8392f)]
    [InlineData(1080, 1920, 0f, 0f, 1f, 1f)]
    [InlineData(1100, 2000, 0f, 0f, 1f, 1f)]
    public void Every_ui_camera_letterboxes_a_too_tall_screen_when_it_starts(int w, int h, float x, float y, float width, float height)
    {
        using var ui = new GameUiScene(w, h);
        var cam = ui.UiCamera.Camera!;
        cam.Rect = new Rect(0.3f, 0.3f, 0.2f, 0.2f);
        ui.Step();
        Assert.Equal(x, cam.Rect.X, 3);
        Assert.Equal(y, cam.Rect.Y, 3);
        Assert.Equal(width, cam.Rect.Width, 3);
        Assert.Equal(height, cam.Rect.Height, 3);

        // A camera created later is letterboxed the same way.
        var later = UITools.CreateUI(Layers.UI, "Later").GetComponentInChildren<Camera>()!;
        ui.Step();
        Assert.Equal(cam.Rect, later.Rect);
    }

    [Theory]
    [InlineData(2340, 1080)] // wider than 11:20
    public void A_wide_screen_is_cropped_at_the_sides(int w, int h)
    {
        using var ui = new GameUiScene(w, h);
        var cam = ui.UiCamera.Camera!;
        Ui.UpdateCrop(cam);
        float t = 11f / 20f, a = w / (float)h;
        Assert.Equal(t / a, cam.Rect.Width, 4);
        Assert.Equal((1 - t / a) * 0.5f, cam.Rect.X, 4);
        Assert.False(Ui.IsNeedToAdjustAspect);
    }
}
