using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

public enum HelpOpenedFrom
{
    Unknown = 0,
    SelfOpen = 1,
    SideOpen = 2,
}

/// <summary>Opens the help on its list, or straight on the page with a tag.</summary>
public sealed class HelpWindowContext : WindowContext
{
    public HelpWindowContext()
        : this(HelpOpenedFrom.SelfOpen, null)
    {
    }

    public HelpWindowContext(HelpOpenedFrom from, string? targetPageTag)
    {
        From = from;
        TargetPageTag = targetPageTag;
        AnimOptions.ShowTint = true;
        AnimOptions.TintLayer = 6;
        AnimOptions.DisableAllCameras = true;
    }

    public HelpOpenedFrom From { get; }

    public string? TargetPageTag { get; }
}

/// <summary>A button with a label and an icon; its click raises the view's click event.</summary>
public sealed class ButtonView : CommonClickableView
{
    public UILabel? labelText;
    public UISprite? iconImage;
    public UILabel? lineText;

    public string Label => labelText?.Text ?? "";

    /// <summary>The one line under the picture that says what the topic covers; empty while there is none.</summary>
    public string Line => lineText is { SceneObject.ActiveSelf: true } line ? line.Text : "";

    /// <summary>Writes the topic's line, hidden for an empty one.</summary>
    public void SetLine(string text)
    {
        if (lineText is null) return;
        lineText.Text = text;
        lineText.SceneObject.SetActive(text.Length > 0);
    }

    public void SetLabel(string text)
    {
        if (labelText != null) labelText.Text = text;
    }

    public void SetIcon(string spriteName)
    {
        if (iconImage is null) return;
        if (UISprites.Find(spriteName) is null && SpriteGenerator.Make(spriteName) is { } art) UISprites.Register(art);
        iconImage.SpriteName = spriteName;
        iconImage.Color = Color.White;
    }
}

/// <summary>
/// The help pages the server sends: a list of page buttons, and one page with its title and picture.
/// Back on a page returns to the list, or closes the window when a screen opened the page directly.
/// </summary>
public sealed class HelpWindowController : Window<HelpWindowContext>, ITitledWindow
{
    public const string WindowTitleKey = "window_help_title";

    [TextKeySource]
    public static class Keys
    {
        /// <summary>The caption of the button that takes a page opened from the list back to it.</summary>
        public const string BackToList = "help_back";
        /// <summary>The page's place among the help's pages, under its picture.</summary>
        public const string PageNumber = "help_page_number";
        public const string Close = ProfileAndOptionsWindow.Keys.Close;
    }
    public const string IconFormat = "icon_help_{0}";

    /// <summary>The icon row of the arrow on each topic's tile.</summary>
    public const string MoreIcon = "icon:more";

    /// <summary>
    /// The topics' tiles: three to a line, each tall with its picture large on top and its name on a plate
    /// below; the tile's size, the distance between tiles' middles, the grid's top edge, the picture's size and
    /// its middle over the tile's, the name plate's middle and height and the name's width.
    /// </summary>
    public const int TilesPerLine = 3, TileWidth = 390, TileHeight = 300, TileStepX = 420, TileStepY = 330, GridTop = 300;

    public const int TilePicture = 160, PictureY = 62, NameY = -105, NamePlateHeight = 76, NameWidth = 280;

    /// <summary>The line under the picture that says what the topic covers: its middle, its height and its size.</summary>
    public const int LineY = -46, LineHeight = 28, LineFontSize = 22;

    /// <summary>The colour of a topic's line.</summary>
    public static readonly Color LineColor = ShopWindowLayout.NoteColor;

    /// <summary>The text key of the line that says what a topic covers (the page's icon name is its topic).</summary>
    public static string LineKey(string? topic) => "help_line_" + topic;

    /// <summary>The line of a topic, empty for one the client has none for (a page of the server's own).</summary>
    public static string TopicLine(string? topic) => TextManager.IsText(LineKey(topic)) ? TextManager.GetText(LineKey(topic)) : "";

    /// <summary>The lines of the local server's topics.</summary>
    [TextKeySource]
    public static IEnumerable<string> LineKeys() => LocalHelpContent.Pages.Select(static p => LineKey(p.Topic));

    /// <summary>The arrows beside a page's frame that turn to the page before and after it: their side and their middle's distance from the frame's.</summary>
    public const int TurnSize = 80, TurnX = 630;
    public const float TurnY = -30;

    /// <summary>Where the tile of <paramref name="index"/> of <paramref name="count"/> stands, its middle from the grid's top middle: full lines left to right, a short last line in the middle.</summary>
    public static (float X, float Y) TileMiddle(int index, int count)
    {
        int line = index / TilesPerLine, inLine = Math.Min(TilesPerLine, count - line * TilesPerLine);
        int column = index % TilesPerLine;
        return ((column - (inLine - 1) / 2f) * TileStepX, -line * TileStepY - TileHeight / 2f);
    }

    public enum StateEnum
    {
        List = 0,
        Item = 1,
    }

    public SceneObject? _listFrame;
    public SceneObject? _itemFrame;
    public UIGrid? _grid;
    public ButtonView? _itemTemplate;
    public BundledUITextureAutoloader? _helpImage;
    public readonly List<ButtonView> _buttons = [];
    public UILabel? _pageCaption;
    public SceneObject? _pageDots;
    public readonly List<UILabel> _dots = [];

    /// <summary>A page dot's colour: the shown page's gold, the others dim.</summary>
    public static readonly Color CurrentDotColor = UiPalette.Gold, OtherDotColor = new(0.55f, 0.58f, 0.7f, 1f);

    /// <summary>The caption under the shown page's picture ("Page 1 of 5"); empty on the list.</summary>
    public string PageCaption => _itemFrame is { ActiveSelf: true } && _pageCaption != null ? _pageCaption.Text : "";

    /// <summary>The shown page dots, and which of them is the current page's.</summary>
    public IReadOnlyList<bool> PageDots => [.. _dots.Where(d => d.SceneObject.ActiveSelf).Select(d => d.Color == CurrentDotColor)];
    public StateEnum _state;
    public int _pageIndex;

    public UILabel? TitleLabel { get; set; }

    public StateEnum State => _state;

    public string TitleText => TitleLabel?.Text ?? "";

    public string? PictureName => _helpImage?._textureName;

    public IReadOnlyList<ButtonView> Buttons => _buttons;

    /// <summary>The back button shown: to the list from a page opened there ("Back"), otherwise out of the window ("Close").</summary>
    public UIButton? BackButton => _toListButton is { SceneObject.ActiveSelf: true } toList ? toList : _closeButton;

    /// <summary>The shown back button's caption.</summary>
    public string BackCaption => BackButton?.SceneObject.Transform.Find("Caption")?.SceneObject.GetComponent<UILocalize>() is { } caption
        ? TextManager.GetText(caption.key) : "";

    private UIButton? _closeButton;
    private UIButton? _toListButton;
    private HelpOpenedFrom _from;

    /// <summary>The page's picture, once its texture is drawn in place of the plain sprite.</summary>
    public BundledUITexture? Picture => _helpImage?.SceneObject.GetComponent<BundledUITexture>() is { ShowsAtlasSprite: false } picture ? picture : null;

    static HelpWindowController() => World.RegisterStaticReset(() => { Config = DefaultConfig; HasPages = DefaultHasPages; });

    private static HelpConfig? DefaultConfig() => Core.Client?.Config.Help;

    /// <summary>The server's help; tests put their own here.</summary>
    public static Func<HelpConfig?> Config { get; set; } = DefaultConfig;

    private static bool DefaultHasPages() => Core.Client?.Config.HasHelpPages == true;

    /// <summary>Whether there are help pages to show; the map's help button stays locked without them.</summary>
    public static Func<bool> HasPages { get; set; } = DefaultHasPages;

    public static bool IsHelpButtonActive(string? tag) => Config()?.pages.Any(p => p.pageTag == tag) == true;

    public override void Show(HelpWindowContext context)
    {
        EnsureParts();
        _from = context.From;
        _state = context.TargetPageTag != null ? StateEnum.Item : StateEnum.List;
        Enable();
        Fill(context.TargetPageTag);
    }

    public override void Hide(bool overlap) => Disable();

    private void Fill(string? tag)
    {
        _listFrame?.SetActive(_state == StateEnum.List);
        _itemFrame?.SetActive(_state == StateEnum.Item);
        // A page opened from the list goes back to it: its button says so, and shows the back arrow, not the cross.
        bool toList = _state == StateEnum.Item && _from == HelpOpenedFrom.SelfOpen;
        _toListButton?.SceneObject.SetActive(toList);
        _closeButton?.SceneObject.SetActive(!toList);
        var config = Config();
        if (_state == StateEnum.List)
        {
            SetTitle(TextManager.GetText(WindowTitleKey));
            if (config is null) return;
            SetButtonsCount(config.pages.Count);
            for (int i = 0; i < config.pages.Count; i++)
            {
                _buttons[i].SetLabel(TextManager.GetExternalText(config.pages[i].buttonTitleKey));
                _buttons[i].SetIcon(string.Format(CultureInfo.InvariantCulture, IconFormat, config.pages[i].buttonIconName));
                _buttons[i].SetLine(TopicLine(config.pages[i].buttonIconName));
            }
            return;
        }
        if (config is null || config.pages.Count == 0) return;
        HelpPage? page = tag != null
            ? config.pages.FirstOrDefault(p => string.Equals(p.pageTag, tag, StringComparison.Ordinal))
            : _pageIndex >= 0 && _pageIndex < config.pages.Count ? config.pages[_pageIndex] : null;
        if (page is null) return;
        SetTitle(TextManager.GetExternalText(page.pageTitleKey));
        _helpImage?.SetTextureName(TextManager.GetExternalText(page.pageImageUrlKey));
        _pageIndex = config.pages.IndexOf(page);
        ShowPagePlace(_pageIndex, config.pages.Count);
        // With more than one page the arrows beside the frame turn to the pages round it.
        _previousButton?.SceneObject.SetActive(config.pages.Count > 1);
        _nextButton?.SceneObject.SetActive(config.pages.Count > 1);
    }

    /// <summary>The arrows beside a page that turn to the page before and after it (shown with more than one page).</summary>
    public UIButton? PreviousButton => _previousButton is { SceneObject.ActiveSelf: true } ? _previousButton : null;

    public UIButton? NextButton => _nextButton is { SceneObject.ActiveSelf: true } ? _nextButton : null;

    private UIButton? _previousButton, _nextButton;

    /// <summary>Turns the shown page by <paramref name="step"/> pages, from the last page round to the first and back.</summary>
    public void TurnPage(int step)
    {
        if (_state != StateEnum.Item || Config() is not { pages.Count: > 0 } config) return;
        _pageIndex = ((_pageIndex + step) % config.pages.Count + config.pages.Count) % config.pages.Count;
        Fill(null);
    }

    // Under the picture, as a how-to page of a game: the page's number among the pages and a dot per page, its own gold.
    private void ShowPagePlace(int index, int count)
    {
        if (_pageCaption is null || _pageDots is null) return;
        _pageCaption.Text = TextManager.ParseAndFormat(Keys.PageNumber,
            (index + 1).ToString(CultureInfo.InvariantCulture), count.ToString(CultureInfo.InvariantCulture));
        const float step = 34;
        while (_dots.Count < count)
            _dots.Add(UiTemplates.AddLabel(_pageDots, "Dot" + _dots.Count, "•", 64, OtherDotColor, 7));
        float left = -(count - 1) * step / 2f;
        for (int i = 0; i < _dots.Count; i++)
        {
            _dots[i].SceneObject.SetActive(i < count);
            _dots[i].Transform.LocalPosition = new System.Numerics.Vector3(left + i * step, 0, 0);
            _dots[i].Color = i == index ? CurrentDotColor : OtherDotColor;
        }
    }

    private void SetTitle(string text)
    {
        if (TitleLabel is null) return;
        // The window's title label re-reads its key on a language switch; the help sets its own.
        if (TitleLabel.SceneObject.GetComponent<UILocalize>() is { } localize) localize.Enabled = false;
        TitleLabel.Text = text;
    }

    /// <summary>Shows as many buttons as pages, making more when needed; buttons are never destroyed.</summary>
    public void SetButtonsCount(int count)
    {
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].SceneObject.SetActive(i < count);
        while (_buttons.Count < count && _grid != null && _itemTemplate != null)
        {
            var obj = UITools.AddChild(_grid.SceneObject, _itemTemplate.SceneObject);
            obj.SetActive(true);
            var button = obj.GetComponent<ButtonView>()!;
            button.DataIndex = _buttons.Count;
            button.OnClickEvent += OnListButton;
            ScreenWidgets.BindTap(obj.Transform.Find("Body")?.SceneObject ?? obj, button.OnClick);
            _buttons.Add(button);
        }
        _grid?.Reposition();
    }

    private void OnListButton(CommonClickableView button)
    {
        _pageIndex = button.DataIndex;
        _state = StateEnum.Item;
        Fill(null);
    }

    public void OnBackClick()
    {
        if (_state == StateEnum.List)
        {
            Ui.CloseWindow();
            return;
        }
        switch (Context?.From)
        {
            case HelpOpenedFrom.SideOpen:
                Ui.CloseWindow();
                break;
            case HelpOpenedFrom.SelfOpen:
                _helpImage?.SetTextureName("");
                _state = StateEnum.List;
                Fill(null);
                break;
        }
    }

    // The grid lays the tiles from its left edge; each tile is then put where TileMiddle says, a short last line in the middle.
    private void CentreLastLine()
    {
        if (_grid is null) return;
        List<Transform> tiles = _grid.GetChildList();
        for (int i = 0; i < tiles.Count; i++)
        {
            (float x, float y) = TileMiddle(i, tiles.Count);
            tiles[i].LocalPosition = new System.Numerics.Vector3(x + TilesPerLine * TileStepX / 2f - TileStepX / 2f, y + TileHeight / 2f, 0);
        }
    }

    // A round arrow beside the page's frame, in the buttons' gold, that turns the page.
    private UIButton TurnButton(string name, string icon, float x, int step)
    {
        UIButton button = ScreenWidgets.AddButton(_itemFrame!, name, "", ShellTemplates.ButtonColor, TurnSize, TurnSize, 6, x, TurnY, () => TurnPage(step));
        UISprite arrow = UiTemplates.AddArtSprite(button.SceneObject, "Icon", IconTable.SpriteName(icon), TurnSize - 28, TurnSize - 28, 7);
        ScreenWidgets.ShowIcon(arrow, icon, ShellTemplates.ButtonColor);
        button.SceneObject.SetActive(false);
        return button;
    }

    private void EnsureParts()
    {
        if (_listFrame != null) return;
        var root = SceneObject;
        _closeButton = ScreenWidgets.AddButton(root, "Back", Keys.Close, ShellTemplates.ButtonColor, 180, 72, 4, 580, 350, OnBackClick);
        _toListButton = ScreenWidgets.AddButton(root, "BackToList", Keys.BackToList, ShellTemplates.ButtonColor, 180, 72, 4, 580, 350, OnBackClick);
        ScreenWidgets.AddIcon(_toListButton, "hud:back", 36, 40);
        _toListButton.SceneObject.SetActive(false);
        _listFrame = root.AddChild("List");
        _grid = _listFrame.AddChild("Grid").AddComponent<UIGrid>();
        _grid.Transform.LocalPosition = new System.Numerics.Vector3(-TilesPerLine * TileStepX / 2f, GridTop, 0);
        _grid.MaxPerLine = TilesPerLine;
        _grid.CellWidth = TileStepX;
        _grid.CellHeight = TileStepY;
        // A short last line stands in the middle under the full ones.
        _grid.OnReposition = CentreLastLine;
        // Tall tiles, as a game's topic cards: the topic's picture large on top, its name on a plate below.
        var template = _listFrame.AddChild("ButtonTemplate");
        var view = template.AddComponent<ButtonView>();
        var body = UiTemplates.AddSprite(template, "Body", ShellTemplates.DialogColor, TileWidth, TileHeight, 4, TileStepX / 2f, -TileHeight / 2f);
        UITools.AddWidgetCollider(body.SceneObject);
        var halo = UiTemplates.AddArtSprite(body.SceneObject, "Halo", ScreenWidgets.EmptyHaloSprite, TilePicture + 80, TilePicture + 80, 5, 0, PictureY);
        halo.Color = ScreenWidgets.EmptyHaloColor;
        view.iconImage = UiTemplates.AddSprite(body.SceneObject, "Icon", ShellTemplates.ButtonColor, TilePicture, TilePicture, 6, 0, PictureY);
        UiTemplates.AddSprite(body.SceneObject, "NamePlate", ShellTemplates.WindowColor, TileWidth - 24, NamePlateHeight, 5, 0, NameY);
        // The topic's name on its plate, shrunk rather than run under the arrow at the plate's right end.
        view.labelText = UiTemplates.AddLabel(body.SceneObject, "Label", "", 44, ShellTemplates.TextColor, 6, -20, NameY);
        view.labelText.Overflow = LabelOverflow.ShrinkContent;
        view.labelText.SetDimensions(NameWidth, 56);
        // Between the picture and the name, a line on what the topic covers.
        view.lineText = UiTemplates.AddLabel(body.SceneObject, "Line", "", LineFontSize, LineColor, 6, 0, LineY);
        view.lineText.Overflow = LabelOverflow.ShrinkContent;
        view.lineText.MaxLineCount = 1;
        view.lineText.SetDimensions(TileWidth - 30, LineHeight);
        view.lineText.SceneObject.SetActive(false);
        // A gold accent along the tile's top edge and an arrow on the name plate: a tile that opens a page.
        UiTemplates.AddSprite(body.SceneObject, "Accent", UiPalette.Gold, TileWidth - 24, 8, 6, 0, TileHeight / 2f - 10);
        ScreenWidgets.ShowIcon(UiTemplates.AddArtSprite(body.SceneObject, "More", IconTable.SpriteName(MoreIcon), 40, 40, 6, TileWidth / 2f - 44, NameY), MoreIcon);
        template.SetActive(false);
        _itemTemplate = view;
        _itemFrame = root.AddChild("Item");
        // The server's picture sits on a dark mat inside a gold edge, clear of the title ribbon: a framed page.
        UiTemplates.AddSprite(_itemFrame, "Edge", UiPalette.Gold, 1136, 618, 1, 0, -30);
        UiTemplates.AddSprite(_itemFrame, "Mat", ShellTemplates.DialogColor, 1124, 606, 2, 0, -30);
        var picture = _itemFrame.AddChild("Picture");
        picture.Transform.LocalPosition = new System.Numerics.Vector3(0, -30, 0);
        var texture = picture.AddComponent<BundledUITexture>();
        texture.Depth = 3;
        texture.SetDimensions(1110, 592);
        _helpImage = picture.AddComponent<BundledUITextureAutoloader>();
        // A plate over the frame's lower edge names the page's place and carries its dots.
        UiTemplates.AddSprite(_itemFrame, "PageEdge", UiPalette.Gold, 548, 68, 4, 0, -350);
        UiTemplates.AddSprite(_itemFrame, "PagePlate", ShellTemplates.DialogColor, 540, 60, 5, 0, -350);
        _pageCaption = UiTemplates.AddLabel(_itemFrame, "PageCaption", "", 32, ShellTemplates.TextColor, 6, -120, -350);
        _pageCaption.Overflow = LabelOverflow.ShrinkContent;
        _pageCaption.SetDimensions(250, 44);
        _pageDots = _itemFrame.AddChild("PageDots");
        _pageDots.Transform.LocalPosition = new System.Numerics.Vector3(130, -346, 0);
        _previousButton = TurnButton("Previous", "hud:previous", -TurnX, -1);
        _nextButton = TurnButton("Next", "hud:next", TurnX, 1);
        _itemFrame.SetActive(false);
    }
}
