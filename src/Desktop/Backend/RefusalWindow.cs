using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;
using Raylib_cs;
using Color = Engine.Color;

namespace Desktop.Backend;

/// <summary>
/// The small window a game run refused before it starts (its data folder in use, unwritable or full) shows its
/// line in, so a game started from a launcher, with no console to read, says why it does not start. It is the
/// game's own dialog, as a start that fails shows it: its title over a gold divider on the dialog ground, the line
/// wrapped under it in the UI font, and one button that closes it; the window is as large as its text needs.
/// Escape and Enter close it too, and so do the quit signals (SIGTERM, SIGINT, SIGHUP), so a script can end it as
/// it ends the game. The run ends with the refusal's exit code however the window is closed.
/// </summary>
internal sealed class RefusalWindow : Behaviour
{
    /// <summary>The line written to the console (with <c>--verbose</c>) once the window shows, for scripts that wait for it.</summary>
    public const string ShownLine = "The refusal is shown in its window";

    /// <summary>The widest the line runs before it wraps, in pixels.</summary>
    public const int MaxLineWidth = 600;

    /// <summary>The room between the window's edge and what it holds (the ground's painted rim and a margin).</summary>
    public const int Edge = UiSkin.WindowEdge + 22;

    /// <summary>The narrowest the window's contents stand, so a short line still makes a dialog.</summary>
    public const int MinContentWidth = 380;

    public const int TitleSize = 34, LineSize = 24, CaptionSize = 28, ButtonWidth = 200, ButtonHeight = 64;
    private const int TitleGap = 24, LineGap = 26, ButtonGap = 34;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public UISprite Ground { get; private set; } = null!;
    public UILabel TitleLabel { get; private set; } = null!;
    public UISprite Divider { get; private set; } = null!;
    public UILabel Line { get; private set; } = null!;
    public UIButton Button { get; private set; } = null!;
    public UILabel Caption { get; private set; } = null!;

    private int _frames;

    /// <summary>
    /// Builds the window's contents for <paramref name="line"/> in the current world, sized to the text (see
    /// <see cref="Width"/> and <see cref="Height"/>, in pixels), and makes the screen that size.
    /// </summary>
    public static RefusalWindow Build(string line)
    {
        // The line is in English, the program's own language: so are the dialog's texts (the stored language is not
        // read, from a folder that may be another game's).
        if (!Korv.TextManager.UseLanguageForRun(Korv.TextManager.DEFAULT_LANGUAGE))
            throw new FileNotFoundException($"the game's {Korv.TextManager.DEFAULT_LANGUAGE} texts are not there");
        var root = UITools.CreateUI(Layers.UI, "Refusal");
        var scaling = root.GetComponent<UIRoot>()!;
        scaling.ScalingStyle = UIRoot.Scaling.Constrained;
        var window = root.SceneObject.AddComponent<RefusalWindow>();

        window.Ground = UiTemplates.AddSprite(root.SceneObject, "Ground", ShellTemplates.DialogColor, 10, 10, 0);
        UiSkin.Use(window.Ground, UiSkin.DialogGround);

        var title = UiTemplates.AddLabel(root.SceneObject, "Title", Korv.TextManager.GetText(Korv.Core.Texts.StartupFailedTitle), TitleSize, Color.White, 2);
        title.Effect = LabelEffect.Shadow;
        title.EffectColor = UiPalette.TitleShadow;
        title.EffectDistance = new Vector2(1, -2);
        window.TitleLabel = title;

        // The line is the program's own text, paths and all: nothing in it is read as a markup code.
        var text = UiTemplates.AddLabel(root.SceneObject, "Line", "", LineSize, ShellTemplates.TextColor, 2);
        text.SupportEncoding = false;
        text.Overflow = LabelOverflow.ResizeHeight;
        text.Width = MaxLineWidth;
        text.Text = line;
        // As wide as its widest line: the lines wrap as they did in the widest box.
        text.Width = (int)MathF.Ceiling(text.PrintedSize.X);
        window.Line = text;

        var body = UiTemplates.AddSprite(root.SceneObject, "Close", ShellTemplates.ButtonColor, ButtonWidth, ButtonHeight, 3);
        UITools.AddWidgetCollider(body.SceneObject);
        window.Button = body.SceneObject.AddComponent<UIButton>();
        window.Button.TintsHoverAndPress = false;
        window.Button.OnClicked.Add(new UICallback(Application.RequestQuit));
        window.Caption = UiTemplates.AddLabel(body.SceneObject, "Caption", Korv.TextManager.GetText(Korv.Core.Texts.ConfirmExit), CaptionSize, Color.Black, 4);

        int content = Math.Max(MinContentWidth, Math.Max(text.Width, (int)MathF.Ceiling(title.PrintedSize.X)));
        window.Divider = ShellTemplates.AddDivider(root.SceneObject, "Divider", content, 1, 0, 0);

        // Top to bottom, each centred: the title, the divider, the line and the button, with their gaps between them.
        float titleHeight = title.PrintedSize.Y, lineHeight = text.PrintedSize.Y;
        window.Width = content + 2 * Edge;
        window.Height = (int)MathF.Ceiling(2 * Edge + titleHeight + TitleGap + LineGap + lineHeight + ButtonGap + ButtonHeight);
        float top = window.Height / 2f - Edge;
        title.Transform.LocalPosition = new Vector3(0, top - titleHeight / 2f, 0);
        float divider = top - titleHeight - TitleGap;
        window.Divider.Transform.LocalPosition = new Vector3(0, divider, 0);
        text.Transform.LocalPosition = new Vector3(0, divider - LineGap - lineHeight / 2f, 0);
        body.Transform.LocalPosition = new Vector3(0, -window.Height / 2f + Edge + ButtonHeight / 2f, 0);
        window.Ground.SetDimensions(window.Width, window.Height);

        scaling.ManualHeight = window.Height;
        Screen.SetSize(window.Width, window.Height);
        scaling.UpdateScale();
        return window;
    }

    protected override void Update()
    {
        if (++_frames == 2) EngineLog.Log(ShownLine);
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) Application.RequestQuit();
    }

    /// <summary>
    /// Whether a person may be there to read and close the window: not for a run without a window
    /// (<c>--headless</c>), one a script or the gallery plays, a benchmark or a measured start, a battle that builds
    /// or plays itself (<c>--battle</c> with <c>--battle-autobuild</c> or <c>--battle-autoplay</c>), a screenshot
    /// run that counts no frames (a tool's run, which takes its picture wherever it is ended), nor a window on the virtual display ./play started
    /// where there was no display. Those print the line alone and end at once; the game's runs among them wait
    /// behind a maintenance of the server for a bound of their own (<see cref="Korv.Core.UnattendedForRun"/>).
    /// </summary>
    public static bool SomeoneMayAnswer(DesktopOptions options) =>
        !(options.Headless || options.InputScript != null || options.Gallery != null || options.BenchFrames > 0 || options.StartupTime
          || (options.Battle != null && (options.BattleAutoBuild || options.BattleAutoPlay))
          || (options.ScreenshotPath != null && options.Frames <= 0)
          || PendingDisplay.IsPending);

    /// <summary>
    /// Shows <paramref name="line"/> in its window where the run would have opened the game's and someone may
    /// answer it (<see cref="SomeoneMayAnswer"/>), not where no display answers (then nothing more is written). A
    /// run that counts its frames (<c>--frames</c>), which nobody watches, shows it for those frames, a second's worth at
    /// the most, and takes its screenshot at the last; any other stays until the window is closed.
    /// </summary>
    public static void Show(DesktopOptions options, string line)
    {
        if (!SomeoneMayAnswer(options)) return;
        using var signals = QuitSignals.Register();
        RefusalWindow window;
        try
        {
            window = Build(line);
        }
        catch (IOException e)
        {
            // Without the shipped content (its font, its texts) the line on the console is all there is.
            EngineLog.Log($"The refusal's window cannot be shown: {e.Message}");
            return;
        }
        var args = new List<string> { "--size", $"{window.Width}x{window.Height}", "--fps", options.TargetFrameRate.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (options.Frames > 0) args.AddRange(["--frames", Math.Min(options.Frames, options.TargetFrameRate).ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        if (options.ScreenshotPath != null) args.AddRange(["--screenshot", options.ScreenshotPath]);
        if (options.NoMsaa) args.Add("--no-msaa");
        // A dialog keeps its size: the window is not resizable.
        WindowHost.Run(DesktopOptions.Parse(args), _ => Raylib.ClearWindowState(ConfigFlags.ResizableWindow), errors: TextWriter.Null);
    }
}
