using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// Opens a tabbed meta window at a tab, over the map HUD's top info panel with the 3D cameras off;
/// it keeps the tab while the window stays in the stack.
/// </summary>
public abstract class TabbedWindowContext : WindowContext
{
    protected TabbedWindowContext()
    {
        AnimOptions.ShowTint = false;
        AnimOptions.TintLayer = 6;
        AnimOptions.DisableAllCameras = true;
        AnimOptions.MapUiSetting = MapUiController.MapUISetting.TopInfoPanel;
        AnimOptions.Counters = CountersOver.Shown;
    }

    public int SelectedTab { get; private set; }

    public void SetSelectedTab(int index) => SelectedTab = index;
}

/// <summary>
/// A meta window of tabs over panels (the castle's, the zone event's): a row of tab buttons, the shown
/// tab's header and the back button over the window's panels, built on first use. The map HUD's top
/// info stays pushed while it is open. Each window keeps its own panels and tab indices: it says how
/// a tab's panel shows and hides, and how its tab row is laid out.
/// </summary>
public abstract class TabbedMetaWindow<T> : Window<T>, ITitledWindow where T : TabbedWindowContext
{
    /// <summary>The tab row's captions, in order, where the buttons and the header stand, and the back button's caption.</summary>
    protected sealed record TabRow(IReadOnlyList<string> Captions, int TabWidth, float FirstTabX, float TabStep, int CaptionWidth, float HeaderX, int HeaderWidth,
        string BackKey);

    public readonly List<UIButton> TabButtons = [];
    public UIButton? BackButton;
    private UILabel? _header;

    public UILabel? TitleLabel { get; set; }

    /// <summary>The header over the shown tab.</summary>
    public string HeaderText => _header?.Text ?? "";

    /// <summary>The highest tab index; a higher one selects nothing.</summary>
    protected abstract int LastTabIndex { get; }

    protected abstract TabRow Row { get; }

    /// <summary>Whether the panels are built already.</summary>
    protected abstract bool PartsBuilt { get; }

    /// <summary>Builds the window's panels under <paramref name="panels"/>, each hidden.</summary>
    protected abstract void BuildPanels(SceneObject panels);

    /// <summary>Shows (and refills) the panel of a tab from 0 to <see cref="LastTabIndex"/>, with its header.</summary>
    protected abstract void ShowPanel(int index);

    protected abstract void HidePanel(int index);

    /// <summary>The header's text: the text of the key.</summary>
    protected void SetHeader(string key) => _header!.Text = TextManager.ParseAndFormat(key);

    /// <summary>A window whose tabs' captions say it all shows something of its own in the header's place: the header stays hidden.</summary>
    protected void HideHeader() => _header?.SceneObject.SetActive(false);

    /// <summary>The plate of what the player owns of the window's currency, in the header's place.</summary>
    public static readonly Color OwnedBackColor = new(0.12f, 0.14f, 0.22f, 1f);

    private UILabel? _owned;
    private UISprite? _ownedIcon;
    private SceneObject? _ownedRoot;

    /// <summary>The plate of the currency owned, in the tab row; none in a window that shows its header.</summary>
    public UISprite? OwnedPlate { get; private set; }

    /// <summary>What the player owns of the window's currency as the tab row shows it; empty while it is hidden.</summary>
    public string OwnedText => _owned is { SceneObject.ActiveInHierarchy: true } owned ? owned.Text : "";

    /// <summary>
    /// The text and picture of what the player owns of the window's currency now, shown in the header's
    /// place once <see cref="ShowOwnedInHeader"/> built it; null hides the plate (nothing to own now).
    /// </summary>
    protected virtual (string Text, string Icon)? Owned => null;

    /// <summary>
    /// Hides the header, whose text the tabs' captions say already, and stands a plate of the currency
    /// owned in its place (the window's prices are in it and the map's top bar does not show it over the window).
    /// </summary>
    protected void ShowOwnedInHeader(SceneObject panels, string icon)
    {
        HideHeader();
        TabRow row = Row;
        SceneObject owned = _ownedRoot = panels.AddChild("Owned");
        owned.Transform.LocalPosition = new System.Numerics.Vector3(row.HeaderX, 270, 0);
        OwnedPlate = UiTemplates.AddSprite(owned, "Back", OwnedBackColor, row.HeaderWidth, 52, 2);
        _ownedIcon = UiTemplates.AddArtSprite(owned, "Icon", icon, 44, 44, 3, -row.HeaderWidth / 2f + 32, 0);
        _owned = UiTemplates.AddLabel(owned, "Amount", "", 26, ShellTemplates.TextColor, 3, -row.HeaderWidth / 2f + 62, 0);
        _owned.Pivot = UIPivot.Left;
        _owned.Overflow = LabelOverflow.ShrinkContent;
        _owned.SetDimensions(row.HeaderWidth - 76, 40);
    }

    /// <summary>
    /// Brings the plate of the currency owned up to date: at every tab shown, and from the profile's
    /// listener as the currency changes (a purchase, a win, a collection) or the event comes or goes.
    /// </summary>
    public void FillOwned()
    {
        if (_owned is null || OwnedPlate is null) return;
        (string Text, string Icon)? now = Owned;
        _ownedRoot!.SetActive(now is not null);
        if (now is not { } shown) return;
        if (_owned.Text != shown.Text) _owned.Text = shown.Text;
        UiTemplates.SetArt(_ownedIcon!, shown.Icon);
    }

    public override void Show(T context)
    {
        EnsureParts();
        Enable();
        SelectTab(context.SelectedTab);
    }

    public override void Hide(bool overlap)
    {
        if (Context is { } context) HidePanel(context.SelectedTab);
        Disable();
    }

    /// <summary>Shows the window again on its tab, e.g. when a preview opened from it is cancelled.</summary>
    public void ReopenSelf()
    {
        if (Context is { } context) Ui.ShowWindow(context);
    }

    /// <summary>Marks the tab, hides the panel of the previous one and shows (and refills) the tab's panel under its header.</summary>
    public void SelectTab(int index)
    {
        EnsureParts();
        // The tabs read as every window's tab strip: the chosen one gold on its bar, the others deep with light captions.
        for (int i = 0; i < TabButtons.Count; i++) ScreenWidgets.StyleTab(TabButtons[i], i == index);
        if (Context is { } context && index <= LastTabIndex && index != context.SelectedTab)
        {
            HidePanel(context.SelectedTab);
            context.SetSelectedTab(index);
        }
        if (index < 0 || index > LastTabIndex) return;
        ShowPanel(index);
        FillOwned();
    }

    private void EnsureParts()
    {
        if (PartsBuilt) return;
        SceneObject o = SceneObject;
        ShopWindowLayout.SizeFrame(o, TitleLabel);
        SceneObject view = o.AddChild("View");
        TabRow row = Row;
        for (int i = 0; i < row.Captions.Count; i++)
        {
            int tab = i;
            UIButton button = ScreenWidgets.AddButton(view, "Tab" + i.ToString(CultureInfo.InvariantCulture), row.Captions[i], UiPalette.TabIdle, row.TabWidth, 56, 3,
                row.FirstTabX + i * row.TabStep, 270, () => SelectTab(tab));
            if (ScreenWidgets.Caption(button) is { } caption)
            {
                caption.FontSize = 24;
                caption.Overflow = LabelOverflow.ShrinkContent;
                caption.SetDimensions(row.CaptionWidth, 40);
            }
            TabButtons.Add(button);
        }
        _header = UiTemplates.AddLabel(view, "Header", "", 28, ShopWindowLayout.NoteColor, 3, row.HeaderX, 270);
        _header.Overflow = LabelOverflow.ShrinkContent;
        _header.SetDimensions(row.HeaderWidth, 44);
        // The caption stands right of the back icon, inside the button.
        BackButton = ScreenWidgets.AddButton(view, "Back", row.BackKey, ShopWindowLayout.TabColor, 170, 56, 3, 595, 270, Ui.CloseWindow);
        if (ScreenWidgets.Caption(BackButton) is { } back)
        {
            back.FontSize = 24;
            back.Overflow = LabelOverflow.ShrinkContent;
            back.SetDimensions(110, 40);
        }
        BuildPanels(o.AddChild("Panels"));
    }
}
