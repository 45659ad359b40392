using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The builders of the shell's templates: the eleven root templates and the parts their
/// controllers create. Widgets take flat colours; the skin (<see cref="UiSkin"/>) shades them.
/// </summary>
public static class ShellTemplates
{
    public static readonly Color LoadCoverColor = new(12 / 255f, 14 / 255f, 24 / 255f, 1f);
    public static readonly Color WaiterColor = new(0f, 0f, 0f, 1f);
    public static readonly Color TintColor = new(0f, 0f, 0f, 1f);
    public static readonly Color DialogColor = UiPalette.Dialog;
    public static readonly Color ButtonColor = UiPalette.Button;
    public static readonly Color WindowColor = UiPalette.Window;
    public static readonly Color TextColor = UiPalette.LightText;

    public const int DialogWidth = 1000;
    public const int DialogHeight = 560;
    /// <summary>The height the dialog's message has between its separator and its buttons.</summary>
    public const int DialogMessageHeight = 190;

    /// <summary>
    /// The full dialog's layout (the one a dialog with its own body keeps): the heights of its title, separator,
    /// message and buttons, the width of its separator and message, and its message's size.
    /// </summary>
    public const float DialogTitleY = 200, DialogSeparatorY = 150, DialogMessageY = 40, DialogButtonsY = -180;
    public const int DialogLineWidth = DialogWidth - 120, DialogMessageSize = 40;
    public const int ButtonWidth = 280;
    public const int ButtonHeight = 96;
    public const int FullScreen = 4096;

    internal static void RegisterAll()
    {
        WorldMapLayout.RegisterTemplates();
        UiTemplates.Register(UiTemplates.ModalWindows, Ui.UiModalLayerName, BuildModal);
        UiTemplates.Register(Tooltip.Template, Ui.UiModalLayerName, BuildTooltip);
        UiTemplates.Register(ChangeUsernameModalWindow.Template, Ui.UiModalLayerName, ChangeUsernameModalWindow.BuildTemplate);
        UiTemplates.Register(UiTemplates.SessionUi, Ui.UiMainLayerName, o => o.AddComponent<SessionUiController>());
        UiTemplates.Register(UiTemplates.LoadScreenClouds, Ui.UiMainLayerName, BuildLoadScreen);
        UiTemplates.Register(UiTemplates.LetterboxCamera, Ui.UiMainLayerName, BuildLetterbox);
        UiTemplates.Register(UiTemplates.WaiterScreen, Ui.UiModalLayerName, BuildWaiter);
        UiTemplates.Register(UiTemplates.Windows, Ui.UiWindowsLayerName, o => o.AddComponent<WindowController>());
        UiTemplates.Register(UiTemplates.Tutorial, Ui.UiTutorialLayerName, TutorialUi.BuildTemplate);
        UiTemplates.Register(TutorialUi.MessageTemplate, Ui.UiTutorialLayerName, TutorialUi.BuildMessageTemplate);
        UiTemplates.Register(UiTemplates.Tint, Ui.UiWindowsLayerName, BuildTint);
        UiTemplates.Register(UiTemplates.CommonUi, Ui.UiMainLayerName, o => o.AddComponent<CommonUiController>());
        UiTemplates.Register(CommonUiController.NotificationTemplate, Ui.UiModalLayerName, BuildNotification);
        UiTemplates.Register(CommonUiController.WindowsBackgroundTemplate, Ui.UiWindowsLayerName, BuildWindowsBackground);
        UiTemplates.Register(CommonUiController.FeedbackButtonTemplate, Ui.UiMainLayerName, BuildFeedbackButton);
        foreach (var (template, window, titleKey) in WindowController.WindowTable)
            UiTemplates.Register(template, Ui.UiWindowsLayerName, o => BuildWindow(o, window, titleKey));
        SessionHudTemplates.RegisterAll();
        InfocardTemplates.Register();
        CollectionCardView.Register();
        SmallInfoPopUp.Register();
    }

    private static void BuildLoadScreen(SceneObject o)
    {
        var controller = o.AddComponent<LoadScreenController>();
        UiTemplates.AddPanel(o, 80);
        controller._fade = UiTemplates.AddSprite(o, "Fade", LoadCoverColor, FullScreen, FullScreen, 0);
        var loading = UiTemplates.AddLabel(controller._fade.SceneObject, "Loading", "", 48, TextColor, 1);
        loading.SceneObject.AddComponent<UILocalize>().key = LoadScreenTexts.Loading;
        controller._loadingAnimation = loading.SceneObject;
    }

    private static void BuildLetterbox(SceneObject o)
    {
        var camera = o.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        camera.CullingMask = 0;
        camera.Depth = -10;
    }

    private static void BuildWaiter(SceneObject o)
    {
        var controller = o.AddComponent<WaiterScreenController>();
        var root = o.AddChild("Root");
        controller._root = root;
        controller._fadePanel = UiTemplates.AddPanel(root, 90);
        controller._bg = UiTemplates.AddSprite(root, "Background", WaiterColor, FullScreen, FullScreen, 0);
        UITools.AddWidgetCollider(controller._bg.SceneObject);
        controller._textLabel = UiTemplates.AddLabel(root, "Text", "", 48, TextColor, 2);
        controller._sessionBg = UiTemplates.AddSprite(root, "SessionBackground", LoadCoverColor, FullScreen, FullScreen, 1).SceneObject;

        // The opaque waiter's own screen: the logo's mark and the game's name over the line (the group's origin is its
        // bottom, which the controller sets over the line's top), and the activity sign's marks, small diamonds of the
        // logo's colour, in a row under it.
        var brand = root.AddChild("Brand");
        var name = UiTemplates.AddLabel(brand, "Name", StartScene.GameName, 52, Color.White, 3, 0, 32);
        var mark = UITools.AddChild(brand, "Mark").AddComponent<UITexture>();
        mark.Texture = StartScene.MakeMark();
        mark.SetDimensions(WaiterMarkSize, WaiterMarkSize);
        mark.Depth = 3;
        mark.Transform.LocalPosition = new Vector3(0, 32 + name.FontSize / 2f + 24 + WaiterMarkSize / 2f, 0);
        controller._brand = brand;
        var activity = root.AddChild("Activity");
        var marks = new UIWidget[WaiterScreenController.ActivityMarks];
        for (int i = 0; i < marks.Length; i++)
        {
            var dot = UiTemplates.AddSprite(activity, "Mark" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), StartScene.LogoMark,
                WaiterDotSize, WaiterDotSize, 3, (i - (marks.Length - 1) / 2f) * WaiterDotSpacing, 0);
            dot.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
            marks[i] = dot;
        }
        controller._marks = marks;
        controller._activity = activity;
        brand.SetActive(false);
        activity.SetActive(false);
    }

    /// <summary>The opaque waiter's mark's side, its activity marks' side and the room between their middles (UI units).</summary>
    public const int WaiterMarkSize = 120, WaiterDotSize = 18, WaiterDotSpacing = 46;

    private static void BuildTint(SceneObject o)
    {
        var tint = o.AddComponent<CommonTint>();
        tint._panel = UiTemplates.AddPanel(o, 6);
        tint._panel.Alpha = 0f;
        tint._sprite = UiTemplates.AddSprite(o, "Sprite", TintColor, FullScreen, CommonTint.DefaultTintHeight, 0);
        tint._collider = UITools.AddWidgetCollider(tint._sprite.SceneObject);
    }

    private static void BuildNotification(SceneObject o)
    {
        var alert = o.AddComponent<NotificationAlert>();
        UiTemplates.AddPanel(o, NotificationAlert.OverWindowsDepth);
        alert._back = UiTemplates.AddSprite(o, "Back", DialogColor, 900, 90, 0);
        alert._label = UiTemplates.AddLabel(alert._back.SceneObject, "Label", "", 40, TextColor, 1);
        // A long message shrinks inside the box rather than running out of it.
        alert._label.Overflow = LabelOverflow.ShrinkContent;
        alert._label.SetDimensions(860, 80);
    }

    private static void BuildFeedbackButton(SceneObject o)
    {
        var feedback = o.AddComponent<FeedbackButton>();
        UiTemplates.AddPanel(o, 6);
        var button = ScreenWidgets.AddButton(o, "Button", "", WorldMapLayout.HudAccentColor, FeedbackButton.Width, FeedbackButton.Size, 1, 0, 0, feedback.ShowFeedbackWindow);
        if (ScreenWidgets.Caption(button) is { } caption)
        {
            caption.FontSize = WorldMapLayout.HudCaptionSize;
            caption.Transform.LocalPosition = new Vector3(0, -28, 0);
            caption.SceneObject.AddComponent<UILocalize>().key = FeedbackButton.Keys.Caption;
        }
        UiTemplates.AddArtSprite(button.SceneObject, "Icon", FeedbackButton.IconName, 44, 44, 2, 0, 10);
        button.SceneObject.AddComponent<AutoTooltip>()._tooltipKey = FeedbackButton.Keys.Tooltip;
        button.SceneObject.AddComponent<UIButtonAnimator>();
        feedback._button = button.SceneObject;
        button.SceneObject.SetActive(false);
    }

    private static void BuildWindowsBackground(SceneObject o)
    {
        var bg = o.AddComponent<WindowsBackground>();
        UiTemplates.AddPanel(o, 1);
        bg._horizontalRenderer = UiTemplates.AddSprite(o, "Horizontal", WindowColor, FullScreen, FullScreen, 0);
        bg._vertcalRenderer = UiTemplates.AddSprite(o, "Vertical", WindowColor, FullScreen, FullScreen, 0);
        UiSkin.Use(bg._horizontalRenderer, UiSkin.Backdrop);
        UiSkin.Use(bg._vertcalRenderer, UiSkin.Backdrop);
    }

    /// <summary>The size of a window's frame as built (a window may size it for itself).</summary>
    public const int WindowFrameWidth = 1400, WindowFrameHeight = 900;

    /// <summary>Makes a frame of the full window size grow over the whole view (see <see cref="FullWindowFrame"/>).</summary>
    public static FullWindowFrame AddFullWindowFrame(UISprite frame)
    {
        var full = frame.SceneObject.AddComponent<FullWindowFrame>();
        full.DesignWidth = WindowFrameWidth;
        full.DesignHeight = WindowFrameHeight;
        return full;
    }

    private static void BuildWindow(SceneObject o, Type windowType, string titleKey)
    {
        var window = (ITitledWindow)o.AddComponent(windowType);
        UiTemplates.AddPanel(o, 10);
        var frame = UiTemplates.AddSprite(o, "Frame", WindowColor, WindowFrameWidth, WindowFrameHeight, 0);
        UiSkin.Use(frame, UiSkin.WindowGround);
        UITools.AddWidgetCollider(frame.SceneObject);
        AddFullWindowFrame(frame);
        var title = UiTemplates.AddLabel(o, "Title", "", 56, TextColor, TitleDepth, 0, 360);
        title.SceneObject.AddComponent<UILocalize>().key = titleKey;
        AddTitleRibbon(title);
        window.TitleLabel = title;
    }

    /// <summary>A divider: a gold line with a shadow under it and a gold ornament in its middle.</summary>
    public static UISprite AddDivider(SceneObject parent, string name, int width, int depth, float x, float y)
    {
        var line = UiTemplates.AddSprite(parent, name, UiPalette.Gold, width, 3, depth, x, y);
        UiTemplates.AddSprite(line.SceneObject, "Shadow", UiPalette.FrameEdge, width, 2, depth, 0, -2.5f);
        UiSkin.Use(UiTemplates.AddSprite(line.SceneObject, "Ornament", Color.White, 64, 28, depth + 1), UiSkin.Ornament);
        return line;
    }

    /// <summary>A burst of golden light behind a reward, centred at (x, y).</summary>
    public static UISprite AddRays(SceneObject parent, string name, int size, int depth, float x, float y)
    {
        var rays = UiTemplates.AddSprite(parent, name, Color.White, size, size, depth, x, y);
        UiSkin.Use(rays, UiSkin.Rays);
        return rays;
    }

    /// <summary>A section's header plate (a deep band between gold lines fading out at its ends), centred at (x, y).</summary>
    public static UISprite AddSectionPlate(SceneObject parent, string name, int width, int height, int depth, float x, float y)
    {
        var plate = UiTemplates.AddSprite(parent, name, Color.White, width, height, depth, x, y);
        UiSkin.Use(plate, UiSkin.Section);
        return plate;
    }

    /// <summary>The depth of a window's title, over its ribbon (one below).</summary>
    public const int TitleDepth = 3;

    /// <summary>
    /// Sets a title on a ribbon: a crimson band between gold edges behind it, sized to the title's text as it
    /// changes, and a soft shadow under its letters.
    /// </summary>
    public static TitleRibbon AddTitleRibbon(UILabel title)
    {
        ArgumentNullException.ThrowIfNull(title);
        title.Effect = LabelEffect.Shadow;
        title.EffectColor = UiPalette.TitleShadow;
        title.EffectDistance = new Vector2(2, -3);
        var ribbon = UiTemplates.AddSprite(title.SceneObject, "Ribbon", Color.White, 10, 10, title.Depth - 1);
        UiSkin.Use(ribbon, UiSkin.Ribbon);
        var fit = ribbon.SceneObject.AddComponent<TitleRibbon>();
        fit._title = title;
        fit._ribbon = ribbon;
        fit.Fit();
        return fit;
    }

    private static void BuildModal(SceneObject o)
    {
        var controller = o.AddComponent<ModalController>();

        var dialogObj = o.AddChild("CommonModalDialog");
        var dialog = dialogObj.AddComponent<CommonModalDialogView>();
        UiTemplates.AddPanel(dialogObj, 100);
        var back = UiTemplates.AddSprite(dialogObj, "Back", DialogColor, DialogWidth, DialogHeight, 0);
        UiSkin.Use(back, UiSkin.DialogGround);
        UITools.AddWidgetCollider(back.SceneObject);
        dialog._title = UiTemplates.AddLabel(dialogObj, "Title", "", 52, Color.White, 2, 0, DialogTitleY);
        dialog._title.Effect = LabelEffect.Shadow;
        dialog._title.EffectColor = UiPalette.TitleShadow;
        dialog._title.EffectDistance = new Vector2(2, -3);
        dialog._separator = AddDivider(dialogObj, "Separator", DialogLineWidth, 1, 0, DialogSeparatorY).SceneObject;
        dialog._message = UiTemplates.AddLabel(dialogObj, "Message", "", DialogMessageSize, TextColor, 2, 0, DialogMessageY);
        // A long message wraps inside the dialog, between the separator and the buttons, and shrinks when it still does not fit.
        dialog._message.Overflow = LabelOverflow.ShrinkContent;
        dialog._message.SetDimensions(DialogLineWidth, DialogMessageHeight);
        dialog._contentRoot = dialogObj.AddChild("Content");
        dialog._buttonGrid = dialogObj.AddChild("Buttons");
        dialog._buttonGrid.Transform.LocalPosition = new Vector3(0, DialogButtonsY, 0);
        var buttonTemplate = dialogObj.AddChild("ButtonTemplate");
        var buttonSprite = UiTemplates.AddSprite(buttonTemplate, "Body", ButtonColor, ButtonWidth, ButtonHeight, 3);
        UITools.AddWidgetCollider(buttonSprite.SceneObject);
        var buttonView = buttonTemplate.AddComponent<AlertDialogButtonView>();
        buttonView._button = buttonSprite.SceneObject.AddComponent<UIButton>();
        buttonView._button.TintsHoverAndPress = false;
        buttonView._name = UiTemplates.AddLabel(buttonTemplate, "Name", "", 40, Color.Black, 4);
        buttonTemplate.SetActive(false);
        dialog._buttonTemplate = buttonTemplate;
        dialogObj.SetActive(false);
        controller._commonModalDialog = dialog;

        controller._buyForResource = BuildBuyForResource(o);

        var progressObj = o.AddChild("CommonProgress");
        var progress = progressObj.AddComponent<CommonProgressView>();
        UiTemplates.AddPanel(progressObj, 101);
        UiTemplates.AddSprite(progressObj, "Back", DialogColor, 600, 240, 0);
        progress._title = UiTemplates.AddLabel(progressObj, "Title", "", 44, TextColor, 1, 0, 60);
        progress._message = UiTemplates.AddLabel(progressObj, "Message", "", 44, TextColor, 1, 0, -30);
        progressObj.SetActive(false);
        controller._commonProgress = progress;
    }

    public static readonly Color TooltipColor = new(20 / 255f, 22 / 255f, 30 / 255f, 0.92f);
    public static readonly Color TooltipTextColor = new(190 / 255f, 190 / 255f, 190 / 255f, 1f);

    private static void BuildTooltip(SceneObject o)
    {
        var tooltip = o.AddComponent<Tooltip>();
        UiTemplates.AddPanel(o, 120);
        var back = UiTemplates.AddSprite(o, "Background", TooltipColor, 10, 10, 0);
        back.Pivot = UIPivot.Center;
        tooltip._container = back;
        var table = o.AddChild("Table").AddComponent<UITable>();
        table.Columns = 1;
        table.Pivot = UIPivot.Center;
        tooltip._table = table;
        // Grey like the marked-up text, so that what comes before a bold part is grey too.
        tooltip._text = UiTemplates.AddLabel(table.SceneObject, "Text", "", 34, TooltipTextColor, 2);
        tooltip._text.Overflow = LabelOverflow.ResizeHeight;
        tooltip._text.Width = 460;
        var stars = table.SceneObject.AddChild("Stars");
        tooltip._starsContainer = stars;
        var starsTable = stars.AddComponent<UITable>();
        starsTable.Columns = 5;
        tooltip._starsTable = starsTable;
        tooltip._stars = new SceneObject[5];
        for (int i = 0; i < 5; i++) tooltip._stars[i] = UiTemplates.AddArtSprite(stars, "Star" + i, "star_small", 36, 36, 2).SceneObject;
    }

    // The icon of each currency a dialog can buy, and the amount bought beside it.
    private static BuyForResourceModal BuildBuyForResource(SceneObject parent)
    {
        var obj = parent.AddChild("BuyForResourceContent");
        var view = obj.AddComponent<BuyForResourceModal>();
        view._text = UiTemplates.AddLabel(obj, "Text", "", 36, TextColor, 3, 0, 90);
        view._toCount = UiTemplates.AddLabel(obj, "ToCount", "", 56, TextColor, 3, 50, 10);
        var currencies = Enum.GetValues<ResourceTypes>();
        view._toCurrencies = new SceneObject[currencies.Length];
        for (int i = 0; i < currencies.Length; i++)
        {
            view._toCurrencies[i] = currencies[i] is ResourceTypes.Premium or ResourceTypes.Lumen or ResourceTypes.Keys
                ? UiTemplates.AddArtSprite(obj, currencies[i].ToString(), UiUtils.GetResourceImageSmall(currencies[i], EssenceTypes.Air), 72, 72, 3, -60, 10).SceneObject
                : obj.AddChild(currencies[i].ToString());
            view._toCurrencies[i].SetActive(false);
        }
        obj.SetActive(false);
        return view;
    }
}

/// <summary>The texts of the load screen.</summary>
[TextKeySource]
public static class LoadScreenTexts
{
    public const string Loading = "load_screen_loading";
}
