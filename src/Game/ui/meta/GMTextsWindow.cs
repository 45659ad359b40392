/*
 * Shows the server's text events as tabs with one open page, and follows the link that page
 * carries. PrepareView builds the row of tab views once; FullUpdate then reloads the events, fills
 * the tabs, picks the selection and draws the page, both on Show and when the events change. A
 * tab's place in the row, its DataIndex and its event's index in the list are the same number, and
 * the selected index relies on that. A tap on a tab takes a shorter path that keeps the loaded
 * list. Pictures are requested by name and polled from the Update overrides.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>One tab of the event texts window: its picture, its label, the selection overlay and the unread marker.</summary>
public sealed class GMTextsTabButtonView : CommonClickableView
{
    public const int Width = 290, Height = 96;
    public static readonly Color BackColor = new(0.16f, 0.2f, 0.38f, 1f);
    public static readonly Color SelectedColor = new(1f, 0.8f, 0.3f, 1f);
    public static readonly Color UnreadColor = new(0.95f, 0.25f, 0.25f, 1f);

    public SceneObject? _selection;
    public SceneObject? _unread;
    public UILabel? _label;
    public UiTextureAutoLoader? _icon;
    public UISprite? _body;

    public bool Selected => _selection is { ActiveSelf: true };
    public bool Unread => _unread is { ActiveSelf: true };
    public string Label => _label?.Text ?? "";
    public string IconName => _icon?._bundleName ?? "";
    public UISprite? Body => _body;

    public static GMTextsTabButtonView Build(SceneObject obj, int depth)
    {
        var tab = obj.AddComponent<GMTextsTabButtonView>();
        // Being 12 units larger than the body and one depth below it, the sprite shows only as a
        // 6-unit border around the tab.
        tab._selection = UiTemplates.AddSprite(obj, "Selection", SelectedColor, Width + 12, Height + 12, depth).SceneObject;
        tab._body = UiTemplates.AddSprite(obj, "Body", BackColor, Width, Height, depth + 1);
        UITools.AddWidgetCollider(tab._body.SceneObject);
        ScreenWidgets.BindTap(tab._body.SceneObject, tab.OnClick);
        var iconObj = obj.AddChild("Icon");
        // The icon is centred at -95 and 72 wide, so it ends at -59; the label, centred at 40 and
        // 180 wide, starts at -50, which keeps the two apart.
        iconObj.Transform.LocalPosition = new Vector3(-Width / 2f + 50, 0, 0);
        var icon = iconObj.AddComponent<UITexture>();
        icon.Depth = depth + 2;
        icon.SetDimensions(72, 72);
        // Starts inactive and is not activated by this class; showing it is left to the loader
        // that Update polls.
        iconObj.SetActive(false);
        tab._icon = new UiTextureAutoLoader { _target = icon };
        tab._label = UiTemplates.AddLabel(obj, "Label", "", 32, ShellTemplates.TextColor, depth + 2, 40, 0);
        tab._label.Overflow = LabelOverflow.ShrinkContent;
        tab._label.SetDimensions(Width - 110, Height - 20);
        tab._unread = UiTemplates.AddSprite(obj, "Unread", UnreadColor, 24, 24, depth + 3, Width / 2f - 12, Height / 2f - 12).SceneObject;
        return tab;
    }

    /// <summary>
    /// Only names the picture to load; a null name is treated as the empty one.
    /// </summary>
    public void SetIcon(string name) => _icon?.Switch(name ?? "");

    public void SetState(bool selected, bool unread)
    {
        _selection?.SetActive(selected);
        _unread?.SetActive(unread);
    }

    public void SetLabel(string text) => _label?.Text = text ?? "";

    protected override void Update() => _icon?.ShowWhenReady();

    /// <summary>
    /// Drops the requested icon, so a tab shown again needs a new SetIcon call, which FullUpdate
    /// makes.
    /// </summary>
    protected override void OnDisable() => _icon?.Switch("");
}

/// <summary>
/// The news pages the server sends as text events: up to four tabs, newest first, each marked
/// while unread; the page shows its title, picture and, on its toggled panel, its text, and a
/// link that opens the shop, the random shop, the help or a web page. Opening a page marks it
/// read. A web address opens only when it is an http or https one.
/// </summary>
public sealed class GMTextsWindowController : TitledWindow<GMTextsWindowContext>
{
    [TextKeySource]
    public static class Keys
    {
        public const string Info = "gmtexts_info_btn";
        public const string Exit = "gmtexts_exit_btn";
    }

    public const int TabLimit = 4;
    public const int FrameWidth = 1380, FrameHeight = 760;
    public const int PictureWidth = 738, PictureHeight = 360;

    /// <summary>
    /// Set it before the first Show: PrepareView builds this many tabs once, and a larger value
    /// afterwards would make LayoutTabs index past the end of the tab list.
    /// </summary>
    public int tabButtonsCount = TabLimit;
    private readonly List<GMTextsTabButtonView> _tabs = [];
    private List<TextGMEvent> _texts = [];
    /// <summary>
    /// An index into both the tabs and the texts; -1 means no page is selected.
    /// </summary>
    private int _selected = -1;
    /// <summary>
    /// Taken from the profile on each Show and dropped on Hide, so read marks go to the manager of
    /// the profile current at opening.
    /// </summary>
    private GMEventManager? _manager;
    private bool _isReady;

    private UiTextureAutoLoader? _picture;
    private SceneObject? _infoPanel;
    private UILabel? _infoLabel;
    private UIButton? _linkButton;

    /// <summary>What opened the shop, help or web page last (a test's record of the link button).</summary>
    public string? LastLink { get; private set; }

    public IReadOnlyList<GMTextsTabButtonView> Tabs => _tabs;
    public IReadOnlyList<TextGMEvent> Texts => _texts;
    /// <summary>
    /// The range check makes this null both for -1 and for an index left over from a longer list,
    /// so callers need only a null test.
    /// </summary>
    public TextGMEvent? SelectedEvent => _selected >= 0 && _selected < _texts.Count ? _texts[_selected] : null;
    public bool InfoShown => _infoPanel is { ActiveSelf: true };
    public string InfoText => _infoLabel?.Text ?? "";
    public string PictureName => _picture?._bundleName ?? "";
    public bool PictureShown => _picture?._target is { } t && t.SceneObject.ActiveSelf;
    public UIButton? LinkButton => _linkButton is { SceneObject.ActiveSelf: true } b ? b : null;
    public string LinkLabel => _linkButton is { } b ? ScreenWidgets.Caption(b)?.Text ?? "" : "";
    public UIButton? ExitButton { get; private set; }
    public UIButton? InfoButton { get; private set; }

    public override void Show(GMTextsWindowContext context)
    {
        if (!_isReady) PrepareView();
        _manager = Core.PlayerProfile?.GMEventManager;
        Enable();
        FullUpdate();
    }

    public override void Hide(bool overlap)
    {
        Disable();
        // Clearing the picture, list and selection means a closed window has no selected event,
        // and the next Show starts again from its context.
        _picture?.Switch("");
        _texts = [];
        _selected = -1;
        _manager = null;
    }

    protected override void Update() => _picture?.ShowWhenReady();

    /// <summary>The timed events changed: an open window is filled again, or closes when no text event is left.</summary>
    public void OnTextsUpdateHandler()
    {
        if (!Enabled) return;
        // Closing here also keeps FullUpdate from running on an update that leaves nothing to
        // show.
        if (Core.PlayerProfile is not { } profile || GMEventsExt.GetTextEventsCount(profile) == 0)
        {
            Ui.CloseWindow();
            return;
        }
        FullUpdate();
    }

    private void FullUpdate()
    {
        if (Core.PlayerProfile is not { } profile || Context is not { } context) return;
        _texts = GMEventsExt.GetTextEvents(profile);
        // Events beyond the tab count get no tab: 6 texts with 4 tabs show the first 4, while 2
        // texts hide the last two tabs.
        int shown = Math.Min(_texts.Count, tabButtonsCount);
        for (int i = 0; i < _tabs.Count; i++)
        {
            // Activation comes before SetIcon because hiding a tab clears its icon through
            // OnDisable; tabs past the shown count need no content.
            _tabs[i].SceneObject.SetActive(i < shown);
            if (i >= shown) continue;
            _tabs[i].SetIcon(ExternalOrEmpty(_texts[i].PictureLinkTab));
            _tabs[i].SetLabel(ExternalOrEmpty(_texts[i].TabText));
        }
        LayoutTabs(shown);
        // Stops before SelectionFor, whose fallback of 0 would not be a valid index into an empty
        // list.
        if (_texts.Count == 0) return;
        // EventIndex is matched against event ids, not list positions. The selection is worked out
        // anew on each refresh, so a tab the player switched to is not kept when the events
        // change.
        _selected = SelectionFor(_texts, context.EventIndex, tabButtonsCount);
        // Comes before UpdateTabStates, which asks the manager for each read state; in the other
        // order the page just opened would still be drawn as unread.
        MarkRead();
        UpdateTabStates();
        UpdatePage();
    }

    /// <summary>The first page, or the page of the context's event id when it lies within the tabs.</summary>
    public static int SelectionFor(IReadOnlyList<TextGMEvent> texts, int eventId, int tabLimit)
    {
        ArgumentNullException.ThrowIfNull(texts);
        // With ids 7, 9 and 12, asking for 9 returns 1. An id that is missing, or that lies at
        // index 5 when the limit is 4, falls back to 0.
        if (eventId == GMEventsExt.Undefined) return 0;
        for (int i = 0; i < texts.Count && i < tabLimit; i++)
            if (texts[i].EventId == eventId) return i;
        return 0;
    }

    private void MarkRead()
    {
        if (SelectedEvent is { } page) _manager?.TextEventSetRead(page);
    }

    private void UpdateTabStates()
    {
        // Bounded by both lists, since there may be fewer texts than tabs or the reverse. Without
        // a manager no tab is marked unread.
        for (int i = 0; i < _tabs.Count && i < _texts.Count; i++)
            _tabs[i].SetState(i == _selected, _manager is { } manager && !manager.TextEventGetRead(_texts[i]));
    }

    private void UpdatePage()
    {
        if (SelectedEvent is not { } page) return;
        // Each page starts with its picture visible; the info panel would otherwise stay open over
        // it with the new page's text.
        _infoPanel?.SetActive(false);
        TitleLabel?.Text = ExternalOrEmpty(page.TitleText);
        _picture?.Switch(ExternalOrEmpty(page.PictureLinkV));
        _infoLabel?.Text = ExternalOrEmpty(page.InfoText);
        // The button is hidden for a page without a link, and its caption is written only when
        // there is one.
        bool link = !string.IsNullOrEmpty(page.LinqTo);
        _linkButton?.SceneObject.SetActive(link);
        if (link && _linkButton is { } button && ScreenWidgets.Caption(button) is { } caption) caption.Text = ExternalOrEmpty(page.LinqToButtonText);
    }

    /// <summary>
    /// Keeps a missing key away from the text lookup, so an unset event field shows as blank.
    /// </summary>
    private static string ExternalOrEmpty(string? key) => string.IsNullOrEmpty(key) ? "" : TextManager.GetExternalText(key);

    private void OnTabSwitch(CommonClickableView tab)
    {
        // A tap on the open page does nothing, and the second test skips a tab whose index has no
        // text behind it.
        if (tab.DataIndex == _selected || tab.DataIndex >= _texts.Count) return;
        _selected = tab.DataIndex;
        MarkRead();
        UpdateTabStates();
        UpdatePage();
    }

    public void OnInfo() => _infoPanel?.SetActive(!_infoPanel.ActiveSelf);

    public void OnExit() => Ui.CloseWindow();

    /// <summary>The page's link: a screen of the game above this window, or the web page a server text names.</summary>
    public void OnLinkClick()
    {
        // The pattern rejects no selected page, a null link and an empty one alike.
        if (SelectedEvent is not { LinqTo: { Length: > 0 } link }) return;
        switch (link)
        {
            case ConstantData.MainShopInterfaceTag:
                LastLink = link;
                Ui.ShowWindow(new ShopWindowContext(ShopPanel.MainTab));
                return;
            case ConstantData.RandomShopInterfaceTag:
                LastLink = link;
                Ui.ShowWindow(new ShopWindowContext(ShopPanel.RandomShop));
                return;
            case ConstantData.HelpInterfaceTag:
                LastLink = link;
                Ui.ShowWindow(new HelpWindowContext());
                return;
        }
        // A link that is none of the three screen tags is taken as a text key, and the address is
        // the text found under it; with no such text the click does nothing.
        if (TextManager.GetExternalTextOrNull(link) is not { } url) return;
        // Control characters are looked for before trimming, so a trailing line break rejects the
        // address while surrounding spaces do not.
        if (!IsWebLink(url))
        {
            Log.Warning(LogChannels.UI, "An event text's link is not a web address and is not opened: {0}", url);
            return;
        }
        // Trimmed as in IsWebLink, so the address opened is the one that was checked.
        LastLink = url.Trim();
        Application.OpenUrl(LastLink);
    }

    /// <summary>Whether the text is an absolute http or https address (nothing else a server text names is opened).</summary>
    public static bool IsWebLink(string? url) =>
        !string.IsNullOrWhiteSpace(url) && !url.Any(char.IsControl)
        && Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    private void LayoutTabs(int shown)
    {
        // Tabs are 314 apart and centred as a group: four start at -471 and stand at -471, -157,
        // 157 and 471, while a single one stands at 0.
        float step = GMTextsTabButtonView.Width + 24;
        float left = -(shown - 1) * step / 2f;
        for (int i = 0; i < shown; i++) _tabs[i].Transform.LocalPosition = new Vector3(left + i * step, FrameHeight / 2f - 140, 0);
    }

    private void PrepareView()
    {
        _isReady = true;
        SceneObject o = SceneObject;
        if (o.Transform.Find("Frame")?.SceneObject.GetComponent<UISprite>() is { } frame) frame.SetDimensions(FrameWidth, FrameHeight);
        if (TitleLabel is { } title)
        {
            title.Transform.LocalPosition = new Vector3(0, FrameHeight / 2f - 45, 0);
            title.FontSize = 48;
            title.Overflow = LabelOverflow.ShrinkContent;
            title.SetDimensions(FrameWidth - 480, 64);
            // The title is the page's own text.
            if (title.SceneObject.GetComponent<UILocalize>() is { } localize) SceneObject.DestroyImmediate(localize);
        }
        float top = FrameHeight / 2f - 45;
        ExitButton = ScreenWidgets.AddButton(o, "Exit", Keys.Exit, ShellTemplates.ButtonColor, 150, 70, 20, FrameWidth / 2f - 95, top, OnExit);
        InfoButton = ScreenWidgets.AddButton(o, "Info", Keys.Info, ShellTemplates.ButtonColor, 150, 70, 20, FrameWidth / 2f - 255, top, OnInfo);
        var tabs = o.AddChild("Tabs");
        for (int i = 0; i < tabButtonsCount; i++)
        {
            var tab = GMTextsTabButtonView.Build(tabs.AddChild("Tab" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)), 4);
            // OnTabSwitch uses this number directly as an index into the texts, so it must equal
            // the tab's place in the row.
            tab.DataIndex = i;
            tab.OnClickEvent += OnTabSwitch;
            _tabs.Add(tab);
        }
        var pictureObj = o.AddChild("Picture");
        pictureObj.Transform.LocalPosition = new Vector3(0, -30, 0);
        var picture = pictureObj.AddComponent<UITexture>();
        picture.Depth = 3;
        picture.SetDimensions(PictureWidth, PictureHeight);
        pictureObj.SetActive(false);
        _picture = new UiTextureAutoLoader { _target = picture };
        // The Info key does not stay on this button: the localizing component is removed below and
        // UpdatePage writes the page's own caption.
        _linkButton = ScreenWidgets.AddButton(o, "Link", Keys.Info, ShellTemplates.ButtonColor, 420, 80, 20, 0, -FrameHeight / 2f + 55, OnLinkClick);
        if (ScreenWidgets.Caption(_linkButton) is { } linkCaption)
        {
            // The link's caption is the page's own text.
            if (linkCaption.SceneObject.GetComponent<UILocalize>() is { } localize) SceneObject.DestroyImmediate(localize);
            linkCaption.Overflow = LabelOverflow.ShrinkContent;
            linkCaption.SetDimensions(400, 64);
        }
        _linkButton.SceneObject.SetActive(false);
        // 40 units wider and higher than the picture and centred on the same point, so the open
        // panel covers it with a 20-unit margin; depth 30 puts it above the buttons at 20.
        _infoPanel = UiTemplates.AddSprite(o, "InfoPanel", UiPalette.Dialog, PictureWidth + 40, PictureHeight + 40, 30, 0, -30).SceneObject;
        UITools.AddWidgetCollider(_infoPanel);
        ScreenWidgets.BindTap(_infoPanel, OnInfo);
        _infoLabel = UiTemplates.AddLabel(_infoPanel, "Text", "", 34, ShellTemplates.TextColor, 31);
        _infoLabel.Overflow = LabelOverflow.ShrinkContent;
        _infoLabel.SetDimensions(PictureWidth - 40, PictureHeight - 40);
        _infoPanel.SetActive(false);
        // Applies the window's layer to everything built above, so it has to follow the last added
        // child.
        o.SetLayerRecursively(o.Layer);
    }
}
