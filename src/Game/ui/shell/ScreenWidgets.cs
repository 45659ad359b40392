using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>Small building helpers for screens that lay out their own widgets: a button and a localized label.</summary>
public static class ScreenWidgets
{
    public static readonly Color ButtonTextColor = UiPalette.DarkText;

    /// <summary>
    /// The size of the UI camera's whole view in the units of the UI root above <paramref name="transform"/>: the
    /// root's active height (the screen's without a root), as wide as the camera's aspect (the screen's without one).
    /// </summary>
    public static System.Numerics.Vector2 ViewSize(Transform transform)
    {
        float height = UIRoot.Find(transform)?.ActiveHeight ?? Screen.Height;
        var camera = Ui.MainCamera;
        float aspect = camera != null ? camera.Aspect : Screen.Width / (float)Math.Max(1, Screen.Height);
        return new System.Numerics.Vector2(height * aspect, height);
    }

    /// <summary>
    /// A flat button with a collider and a caption (a text key, localized while shown); a click runs
    /// <paramref name="onClick"/>. Copies of a template share the template's handlers, so a template's
    /// buttons are bound by each copy (<see cref="Bind"/>) instead.
    /// </summary>
    public static UIButton AddButton(SceneObject parent, string name, string captionKey, Color color, int width, int height, int depth, float x, float y, Action? onClick)
    {
        var body = UiTemplates.AddSprite(parent, name, color, width, height, depth, x, y);
        UITools.AddWidgetCollider(body.SceneObject);
        var button = body.SceneObject.AddComponent<UIButton>();
        // The skin draws the hover and pressed looks round the button's own colour (UiSkin.StateOf).
        button.TintsHoverAndPress = false;
        if (onClick is not null) button.OnClicked.Add(new UICallback(onClick));
        var caption = UiTemplates.AddLabel(body.SceneObject, "Caption", "", 40, ButtonTextColor, depth + 1);
        // A caption longer than its button shrinks, then ends in an ellipsis, inside the button's rim.
        caption.MaxWidth = Math.Max(1, width - CaptionMargin);
        if (captionKey.Length > 0) caption.SceneObject.AddComponent<UILocalize>().key = captionKey;
        if (IconOfCaption(captionKey) is { } icon && width >= height * 1.8f) AddIcon(button, icon, Math.Clamp(height / 2, 28, 48), caption.FontSize);
        return button;
    }

    /// <summary>
    /// The icon row a button shows by its caption's text key: confirming, cancelling, closing, going
    /// back and buying each have their kind's icon; any other caption none.
    /// </summary>
    public static string? IconOfCaption(string captionKey) => captionKey switch
    {
        "confirm_window_ok" or "confirm_window_yes" or "sync_ok" or "levelup_screen_close" or "simple_loot_close" => "hud:confirm",
        "btn_cancel" or "confirm_window_no" or "select_boss_btn_cancel" or "shop_confirm_cancel" => "hud:cancel",
        "infocard_close" or "options_close" or "tasks_close" or "daily_reward_close" => "hud:close",
        "collection_btn_back" or "shop_back" or "shop_confirm_back" or "preview_btn_exit" => "hud:back",
        "btn_buy" or "infocard_buy" or "shop_confirm_buy" or "reroll_btn_buy" => "hud:buy",
        _ => null,
    };

    /// <summary>
    /// Shows a tab of a strip chosen or not: the chosen tab in the buttons' gold with dark text, joined by a neck of its
    /// colour to the gold line under the row, the edge of the page it shows; the others in the tabs' deep colour
    /// (<paramref name="idle"/>, else <see cref="UiPalette.TabIdle"/>) with light text, standing clear of the line. The
    /// row's tabs sit on a recessed strip (<see cref="TabStripName"/>, made with the row's first styled tab, spanning the
    /// shown tabs beside it), so the row reads as tabs, not as a row of buttons.
    /// </summary>
    public static void StyleTab(UIButton tab, bool chosen, Color? idle = null)
    {
        ArgumentNullException.ThrowIfNull(tab);
        Color color = chosen ? UiPalette.Button : idle ?? UiPalette.TabIdle;
        if (tab.SceneObject.GetComponent<UISprite>() is { } body)
        {
            body.Color = color;
            // A tab a lesson lifted above its tint stands away from its row: its row's strip is fitted once it is back
            // (RefitTabStrip), none is made where it stands now.
            Transform? row = Ui.Get<TutorialUi>()?.IsLifted(tab.SceneObject) == true ? null : tab.SceneObject.Transform.Parent;
            // The strip is made before the row's first neck: a neck stands one depth over the strip, so of two at one depth it is drawn later.
            if (row is not null && row.Find(TabStripName) is null) MakeTabStrip(row.SceneObject);
            Transform? bar = tab.SceneObject.Transform.Find(TabBarName);
            if (bar is null)
            {
                // The neck runs from behind the tab's bottom edge down onto the strip's line, between the tab's round corners.
                UISprite made = UiTemplates.AddSprite(tab.SceneObject, TabBarName, color, Math.Max(8, body.Width - 2 * TabNeckInset), TabNeckOverlap + TabLineGap,
                    Math.Max(0, body.Depth - 1), 0, -body.Height / 2f + (TabNeckOverlap - TabLineGap) / 2f);
                bar = made.Transform;
            }
            if (bar.SceneObject.GetComponent<UISprite>() is { } neck) neck.Color = color;
            bar.SceneObject.SetActive(chosen);
            FitTabStrip(row, body.Depth);
        }
        tab.DefaultColor = color;
        if (Caption(tab) is { } caption) caption.Color = chosen ? ButtonTextColor : UiPalette.LightText;
    }

    /// <summary>Fits the strip of the row <paramref name="tab"/> stands in (a tab put back in its row), when it is a styled tab.</summary>
    public static void RefitTabStrip(SceneObject tab)
    {
        ArgumentNullException.ThrowIfNull(tab);
        if (tab.Transform.Find(TabBarName) is null || tab.GetComponent<UISprite>() is not { } body) return;
        FitTabStrip(tab.Transform.Parent, body.Depth);
    }

    /// <summary>The name of the neck under a chosen tab, and of the strip a row of tabs sits on.</summary>
    public const string TabBarName = "ChosenBar", TabStripName = "TabStrip";

    /// <summary>
    /// How far below its tabs' bottom edge a strip's gold line stands; how far a neck reaches up into its tab; how far a
    /// neck keeps from its tab's sides; how far a strip reaches past its outer tabs and above their top edge.
    /// </summary>
    public const int TabLineGap = 9, TabNeckOverlap = 5, TabNeckInset = 14, TabStripReach = 8;

    // The strip behind a row of tabs: it spans the shown tabs among the parent's children (a child styled as a tab has a
    // neck), from a little above their top to the gold line under them, two depths below them (under their necks); inside a window it keeps
    // to the window's ground, clear of its rim.
    private static void FitTabStrip(Transform? row, int tabDepth)
    {
        if (row is null) return;
        float left = float.MaxValue, right = float.MinValue, top = float.MinValue, bottom = float.MaxValue;
        for (int i = 0; i < row.ChildCount; i++)
        {
            Transform child = row.GetChild(i);
            if (!child.SceneObject.ActiveSelf || child.Find(TabBarName) is null || child.SceneObject.GetComponent<UISprite>() is not { } tab) continue;
            System.Numerics.Vector3 at = child.LocalPosition;
            left = MathF.Min(left, at.X - tab.Width / 2f);
            right = MathF.Max(right, at.X + tab.Width / 2f);
            top = MathF.Max(top, at.Y + tab.Height / 2f);
            bottom = MathF.Min(bottom, at.Y - tab.Height / 2f);
            tabDepth = Math.Min(tabDepth, tab.Depth);
        }
        if (left > right) return;
        left -= TabStripReach;
        right += TabStripReach;
        if (row.Find("Frame")?.SceneObject.GetComponent<UISprite>() is { } frame)
        {
            float fx = frame.Transform.LocalPosition.X, half = frame.Width / 2f - UiSkin.WindowEdge / 2f;
            left = MathF.Max(left, fx - half);
            right = MathF.Min(right, fx + half);
        }
        // The strip's picture holds its gold line a few pixels over its bottom edge.
        float lineY = bottom - TabLineGap, stripBottom = lineY - UiSkin.TabStripLine;
        float stripTop = top - TabStripReach;
        UISprite strip = row.Find(TabStripName)?.SceneObject.GetComponent<UISprite>()
            ?? MakeTabStrip(row.SceneObject);
        strip.Depth = Math.Max(0, tabDepth - 2);
        strip.SetDimensions((int)MathF.Round(right - left), (int)MathF.Round(stripTop - stripBottom));
        strip.Transform.LocalPosition = new System.Numerics.Vector3((left + right) / 2f, (stripTop + stripBottom) / 2f, 0);
    }

    private static UISprite MakeTabStrip(SceneObject row)
    {
        UISprite strip = UiTemplates.AddSprite(row, TabStripName, Color.White, 10, 10, 0);
        UiSkin.Use(strip, UiSkin.TabStrip);
        return strip;
    }

    /// <summary>The luminance above which a face is light: an icon on it takes its row's dark colour.</summary>
    public const float LightFaceLuminance = 0.3f;

    /// <summary>
    /// Shows a table row's icon on a sprite: a colour picture in its own colours on any face; a silhouette
    /// tinted in the row's main colour, or, on a light face (<paramref name="face"/>), in its second colour
    /// darkened, so it does not fade into the face.
    /// </summary>
    public static void ShowIcon(UISprite icon, string key, Color? face = null)
    {
        ArgumentNullException.ThrowIfNull(icon);
        UiTemplates.SetArt(icon, IconTable.SpriteName(key));
        if (IconTable.Get(key) is not { } row) return;
        // A picture in its own colours takes only a tint's brightness: any ink would just darken it.
        if (icon.SpriteData is { OwnColours: true })
        {
            icon.Color = Color.White;
            return;
        }
        icon.Color = face is { } f && UiPalette.Luminance(f) > LightFaceLuminance ? Color.Lerp(row.Second, Color.Black, 0.45f) : row.Main;
    }

    /// <summary>Makes the click of the button run only <paramref name="onClick"/>.</summary>
    public static void Bind(UIButton? button, Action onClick)
    {
        if (button is null) return;
        button.OnClicked.Clear();
        button.OnClicked.Add(new UICallback(onClick));
    }

    /// <summary>Makes a tap on the object (its collider) run only <paramref name="onClick"/>; copies of a template lose their listeners, so each copy binds again.</summary>
    public static void BindTap(SceneObject? target, Action onClick)
    {
        if (target is null) return;
        (target.GetComponent<TapHandler>() ?? target.AddComponent<TapHandler>()).OnTap = onClick;
    }

    /// <summary>Makes a press on the object run only <paramref name="onPress"/> (when the press begins).</summary>
    public static void BindPress(SceneObject? target, Action onPress)
    {
        if (target is null) return;
        (target.GetComponent<TapHandler>() ?? target.AddComponent<TapHandler>()).OnPressDown = onPress;
    }

    /// <summary>Makes the end of a press on the object run <paramref name="onRelease"/>.</summary>
    public static void BindRelease(SceneObject? target, Action onRelease)
    {
        if (target is null) return;
        (target.GetComponent<TapHandler>() ?? target.AddComponent<TapHandler>()).OnPressUp = onRelease;
    }

    /// <summary>How long a tap's notice of why a tab or button is locked stays before it fades.</summary>
    public const float LockNoticeSeconds = 2f;

    /// <summary>
    /// A tap on a locked tab or button says why it stays shut, in the shared notice, long enough to read: the tooltip
    /// of a press goes with the finger. An empty text (nothing locked) says nothing.
    /// </summary>
    public static void ShowLockNotice(string text)
    {
        if (text.Length > 0) Ui.Get<CommonUiController>()?.Notification?.Show(text, LockNoticeSeconds);
    }

    /// <summary>
    /// Puts the icon of a row of the icon table (a key such as "hud:shop") on a button, in the row's main colour:
    /// above its caption on a square button (the caption moves under the icon at <paramref name="captionSize"/>),
    /// at the left end of a wide one (a centred caption moves right by half the icon). The icon greys with the
    /// button's lock look like the rest of its parts.
    /// </summary>
    public static UISprite AddIcon(UIButton button, string key, int iconSize, int captionSize)
    {
        var body = button.SceneObject.GetComponent<UIWidget>();
        int width = body?.Width ?? iconSize * 2, height = body?.Height ?? iconSize * 2;
        int depth = (body?.Depth ?? 0) + 1;
        UILabel? caption = Caption(button);
        bool wide = width >= height * 1.8f;
        float iconX = wide ? -width / 2f + iconSize / 2f + 12 : 0;
        float iconY = wide || caption is null ? 0 : height / 2f - iconSize / 2f - 6;
        var icon = UiTemplates.AddArtSprite(button.SceneObject, "Icon", IconTable.SpriteName(key), iconSize, iconSize, depth, iconX, iconY);
        ShowIcon(icon, key, body?.Color);
        if (caption is not null)
        {
            caption.FontSize = captionSize;
            var at = caption.Transform.LocalPosition;
            caption.Transform.LocalPosition = wide
                ? new System.Numerics.Vector3(at.X == 0 ? iconSize / 2f : at.X, at.Y, 0)
                : new System.Numerics.Vector3(0, iconY - iconSize / 2f - captionSize / 2f - 1, 0);
            if (wide && at.X == 0) caption.MaxWidth = Math.Max(1, width - iconSize - 2 * CaptionMargin);
        }
        return icon;
    }

    /// <summary>
    /// Gives a button's caption a box of its own that shrinks its text to fit: as tall as given and as wide as the
    /// room the button leaves it (beside its icon, when it has one), so the box never reaches past the button's rim.
    /// </summary>
    public static void BoxCaption(UIButton button, int fontSize, int height)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (Caption(button) is not { } caption) return;
        caption.FontSize = fontSize;
        caption.Overflow = LabelOverflow.ShrinkContent;
        caption.SetDimensions(caption.MaxWidth, height);
    }

    /// <summary>How much narrower than its button a caption stays (both sides together).</summary>
    public const int CaptionMargin = 12;

    /// <summary>The button's caption label.</summary>
    public static UILabel? Caption(UIButton button) => button.SceneObject.Transform.Find("Caption")?.SceneObject.GetComponent<UILabel>();

    /// <summary>
    /// A clipped list of rows scrolled vertically under <paramref name="parent"/>, centred at
    /// <paramref name="centreY"/>: its clip panel carries the scroll view, and the grid lays the
    /// rows out from the top, one every <paramref name="rowSpacing"/>, in the order <paramref name="sort"/> gives.
    /// </summary>
    public static (UIScrollView Scroll, UIGrid Grid) AddRowList(SceneObject parent, float centreY, int rowWidth, int height, int rowSpacing, Comparison<Transform> sort)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var clipObj = parent.AddChild("Clip");
        clipObj.Transform.LocalPosition = new System.Numerics.Vector3(0, centreY, 0);
        var clip = clipObj.AddComponent<UIPanel>();
        clip.Depth = 12;
        clip.Clipping = UIClipping.SoftClip;
        clip.BaseClipRegion = new System.Numerics.Vector4(0, 0, rowWidth + 20, height);
        var scroll = clipObj.AddComponent<UIScrollView>();
        scroll.Movement = UIScrollView.MovementAxis.Vertical;
        scroll.DisableDragIfFits = true;
        var gridObj = clipObj.AddChild("Grid");
        gridObj.Transform.LocalPosition = new System.Numerics.Vector3(0, height / 2f - rowSpacing / 2f, 0);
        var grid = gridObj.AddComponent<UIGrid>();
        grid.Layout = UIGrid.Arrangement.Vertical;
        grid.Pivot = UIPivot.Top;
        grid.CellWidth = rowWidth;
        grid.CellHeight = rowSpacing;
        grid.SortBy = UIGrid.Sorting.Custom;
        grid.OnCustomSort = sort;
        return (scroll, grid);
    }

    /// <summary>The size of an empty state's picture; its title's and its line's font sizes; its button's size.</summary>
    public const int EmptyPictureSize = 180, EmptyTitleSize = 44, EmptyLineSize = 30, EmptyButtonWidth = 340, EmptyButtonHeight = 72;

    /// <summary>
    /// The designed state of a list with nothing in it: a large picture of the icon table's <paramref name="iconKey"/>,
    /// a title (<paramref name="titleKey"/>), the line that says what to do (<paramref name="lineKey"/>) and, when
    /// <paramref name="buttonKey"/> is given, a button leading there. The parts hang under one object, so showing or
    /// hiding its root shows or hides the whole state; it is centred at <paramref name="y"/> and its texts stay
    /// within <paramref name="width"/>.
    /// </summary>
    public static EmptyState AddEmptyState(SceneObject parent, string name, string iconKey, string titleKey, string lineKey, int depth, float y,
        int width = 900, string? buttonKey = null, Action? onClick = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        bool button = buttonKey is not null;
        SceneObject root = parent.AddChild(name);
        // From the top: picture, title, line, button, the whole centred on y.
        float lineY = y - (button ? 40 : 80);
        root.Transform.LocalPosition = new System.Numerics.Vector3(0, lineY, 0);
        UILabel line = AddLocalizedLabel(root, "Line", lineKey, EmptyLineSize, EmptyLineColor, depth + 2, 0, 0);
        line.Overflow = LabelOverflow.ShrinkContent;
        line.SetDimensions(width, 2 * EmptyLineSize + 16);
        float titleY = EmptyLineSize + 20 + EmptyTitleSize / 2f;
        float pictureY = titleY + EmptyTitleSize / 2f + 24 + EmptyPictureSize / 2f;
        // A soft golden halo behind the picture, so the state reads as a designed scene, not a bare gap.
        UISprite halo = UiTemplates.AddArtSprite(root, "Halo", EmptyHaloSprite, EmptyPictureSize * 2, EmptyPictureSize * 2, depth, 0, pictureY);
        halo.Color = EmptyHaloColor;
        UISprite picture = UiTemplates.AddArtSprite(root, "Picture", IconTable.SpriteName(iconKey), EmptyPictureSize, EmptyPictureSize, depth + 1, 0, pictureY);
        ShowIcon(picture, iconKey);
        UILabel title = AddLocalizedLabel(root, "Title", titleKey, EmptyTitleSize, ShellTemplates.TextColor, depth + 2, 0, titleY);
        title.Overflow = LabelOverflow.ShrinkContent;
        title.SetDimensions(width, EmptyTitleSize + 16);
        UIButton? go = null;
        if (button)
        {
            go = AddButton(root, "Go", buttonKey!, ShellTemplates.ButtonColor, EmptyButtonWidth, EmptyButtonHeight, depth + 2, 0,
                -(EmptyLineSize + 28 + EmptyButtonHeight / 2f), onClick);
            if (Caption(go) is { } caption) caption.FontSize = 32;
        }
        return new EmptyState(root, picture, title, line, go);
    }

    public static readonly Color EmptyLineColor = new(0.78f, 0.82f, 0.92f, 1f);

    /// <summary>The halo behind an empty state's picture, and its tint.</summary>
    public const string EmptyHaloSprite = "empty_glow";
    public static readonly Color EmptyHaloColor = new(1f, 0.85f, 0.45f, 0.35f);

    /// <summary>A label that shows the text of a key while it is shown.</summary>
    public static UILabel AddLocalizedLabel(SceneObject parent, string name, string key, int size, Color color, int depth, float x, float y)
    {
        var label = UiTemplates.AddLabel(parent, name, "", size, color, depth, x, y);
        label.SceneObject.AddComponent<UILocalize>().key = key;
        return label;
    }
}

/// <summary>The parts of a designed empty state (<see cref="ScreenWidgets.AddEmptyState"/>); its root shows or hides it whole.</summary>
public sealed record EmptyState(SceneObject Root, UISprite Picture, UILabel Title, UILabel Line, UIButton? Button)
{
    public bool Shown => Root.ActiveSelf;

    public void SetActive(bool shown) => Root.SetActive(shown);

    /// <summary>Names the list the state stands for: its line is the list's empty line (<see cref="EmptyListLine"/>).</summary>
    public EmptyState ForList(Func<IEnumerable<SceneObject?>> items)
    {
        EmptyListLine.Mark(Root, Line, items);
        return this;
    }
}

/// <summary>
/// The mark of a list's empty line, on the object that shows it (an empty state's root, or the line itself): the line is for the
/// list with nothing in it, and the layout check finds it, or any text of its screen that says the same, shown while the list's
/// items are (<see cref="LayoutCheck.EmptyLineBesideItems"/>).
/// </summary>
public sealed class EmptyListLine : Component
{
    /// <summary>The list's rows or cells: those shown (active in the hierarchy) are its items on the screen now.</summary>
    public Func<IEnumerable<SceneObject?>>? Items { get; set; }

    /// <summary>The words that say the list is empty.</summary>
    public UILabel? Line { get; set; }

    /// <summary>Whether any of the list's items shows now.</summary>
    public bool ItemsShown => Items?.Invoke().Any(static i => i is { ActiveInHierarchy: true }) ?? false;

    /// <summary>Marks <paramref name="shown"/>, which shows <paramref name="line"/>, as the empty line of the list of <paramref name="items"/>.</summary>
    public static EmptyListLine Mark(SceneObject shown, UILabel line, Func<IEnumerable<SceneObject?>> items)
    {
        ArgumentNullException.ThrowIfNull(shown);
        EmptyListLine mark = shown.GetComponent<EmptyListLine>() ?? shown.AddComponent<EmptyListLine>();
        mark.Line = line;
        mark.Items = items;
        return mark;
    }

    /// <summary>The children of a list's object (a grid), its rows.</summary>
    public static IEnumerable<SceneObject?> ChildrenOf(SceneObject? list)
    {
        if (list is null) yield break;
        Transform t = list.Transform;
        for (int i = 0; i < t.ChildCount; i++) yield return t.GetChild(i).SceneObject;
    }

    /// <summary>Whether a label says what the empty line says: the same text key, or the same words.</summary>
    public bool SaysSameAs(UILabel label)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (Line is not { } line) return false;
        if (ReferenceEquals(label, line)) return true;
        string? own = line.SceneObject.GetComponent<UILocalize>()?.key, other = label.SceneObject.GetComponent<UILocalize>()?.key;
        if (own is { Length: > 0 } && other is { Length: > 0 }) return own == other;
        return line.Text.Trim().Length > 0 && line.Text == label.Text;
    }
}

/// <summary>Runs one action when its object is tapped, one when a press on it begins and one when it ends.</summary>
public sealed class TapHandler : Behaviour, IClickHandler, IPressHandler
{
    public Action? OnTap;
    public Action? OnPressDown;
    public Action? OnPressUp;

    void IClickHandler.OnClick() => OnTap?.Invoke();

    void IPressHandler.OnPress(bool pressed)
    {
        if (pressed) OnPressDown?.Invoke();
        else OnPressUp?.Invoke();
    }
}
