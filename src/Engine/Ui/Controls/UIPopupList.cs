/*
 * Runs a drop-down list whose widgets exist only while it is open. Show builds a background, a
 * highlight and one label per entry under the parent of the control's object, or under that object
 * itself when it has no parent. Each label carries a UIPopupListItem, which passes hover and press
 * back as a highlight move and a click as the selection. Selecting stores the value, runs the
 * change callbacks and then destroys the built objects, as do losing the selection and being
 * disabled.
 */
using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// A drop-down list of text items: a click opens the list next to its widget, hovering highlights
/// an item, clicking an item selects it and closes the list; selecting anything else closes it too.
/// </summary>
public sealed class UIPopupList : UIWidgetContainer, IClickHandler, IDoubleClickHandler, ISelectHandler
{
    public enum Placement { Auto, Above, Below }
    public enum OpenOn { ClickOrTap, RightClick, DoubleClick, Manual }

    static UIPopupList() => World.RegisterStaticReset(() => Current = null);

    /// <summary>
    /// The list whose OnChange callbacks are running, so that a shared callback can tell which one
    /// changed; null otherwise.
    /// </summary>
    public static UIPopupList? Current { get; private set; }

    private string? _value;
    private SceneObject? _list;
    /// <summary>
    /// Runs parallel to Items while the list is open: the label at an index shows the item at that
    /// index.
    /// </summary>
    private readonly List<UILabel> _labels = new();
    private UISprite? _highlight;

    /// <summary>
    /// Read when the list opens; a change made while it is open shows at the next opening.
    /// </summary>
    public readonly List<string> Items = new();
    public readonly List<UICallback> OnChange = new();
    /// <summary>Shows the selected item, when set.</summary>
    public UILabel? ValueLabel { get; set; }
    public UIFont? Font { get; set; }
    public int FontSize { get; set; } = 20;
    public Color TextColor { get; set; } = Color.White;
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.1f, 0.95f);
    public Color HighlightColor { get; set; } = new(0.88f, 0.78f, 0.59f, 1f);
    public string? BackgroundSprite { get; set; }
    public string? HighlightSprite { get; set; }
    public Vector2 Padding { get; set; } = new(4, 4);
    public Placement Position { get; set; } = Placement.Below;
    public OpenOn Opening { get; set; } = OpenOn.ClickOrTap;
    /// <summary>Items are keys to look up with the localization lookup.</summary>
    public bool IsLocalized { get; set; }

    /// <summary>
    /// The built object can be destroyed from elsewhere, for instance with its parent, so holding a
    /// reference is not enough.
    /// </summary>
    public bool IsOpen => _list is not null && SceneObject.Exists(_list);
    public IReadOnlyList<UILabel> ItemLabels => _labels;

    public string? Value
    {
        get => _value;
        set
        {
            // Setting the same value again runs no callbacks, so picking the item already chosen
            // just closes the list.
            if (_value == value) return;
            _value = value;
            if (ValueLabel is not null) ValueLabel.Text = Display(value ?? "");
            // Put back afterwards, so that a callback that changes another list's value finds this
            // list current again when that setter returns.
            var previous = Current;
            Current = this;
            UICallback.Execute(OnChange);
            Current = previous;
        }
    }

    private string Display(string item) => IsLocalized && UILocalize.Lookup is { } lookup ? lookup(item) : item;

    void IClickHandler.OnClick()
    {
        if (Opening == OpenOn.ClickOrTap) { if (IsOpen) Close(); else Show(); }
    }

    void IDoubleClickHandler.OnDoubleClick()
    {
        if (Opening == OpenOn.DoubleClick) Show();
    }

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (IsOpen || Items.Count == 0) return;
        var anchor = GetComponent<UIWidget>();
        var parent = Transform.Parent is { } p ? p.SceneObject : SceneObject;
        _list = UITools.AddChild(parent, "Drop-down List");
        _list.Transform.LocalPosition = Transform.LocalPosition;
        // Background, highlight and labels stack upwards from this depth: depth, depth + 1, then
        // depth + 2 + i.
        int depth = UITools.CalculateNextDepth(parent) + 1;
        float lineH = (Font ?? UIFont.Default).LineHeight(FontSize);
        float width = anchor?.Width ?? 200;
        float height = Items.Count * lineH + Padding.Y * 2;
        // The list is laid out downwards from top. With 3 items, a line height of 20 and padding
        // of 4 the height is 68, so Above starts 68 over the widget's upper edge and the list ends
        // on that edge.
        float top = anchor is null ? 0 : Position == Placement.Above
            ? anchor.DrawingDimensions.W + height
            : anchor.DrawingDimensions.Y;
        float left = anchor?.DrawingDimensions.X ?? 0;

        var bg = UITools.AddWidget<UISprite>(_list, "Background");
        bg.SpriteName = BackgroundSprite;
        if (string.IsNullOrEmpty(BackgroundSprite)) bg.SpriteName = null;
        bg.Pivot = UIPivot.TopLeft;
        bg.Depth = depth;
        bg.Color = BackgroundColor;
        bg.Transform.LocalPosition = new Vector3(left, top, 0);
        bg.SetDimensions((int)width, (int)MathF.Ceiling(height));
        if (string.IsNullOrEmpty(BackgroundSprite)) UISprites.Register(UISprites.White);
        if (string.IsNullOrEmpty(BackgroundSprite)) bg.SpriteName = UISprites.White.Name;

        _highlight = UITools.AddWidget<UISprite>(_list, "Highlight");
        _highlight.SpriteName = string.IsNullOrEmpty(HighlightSprite) ? UISprites.White.Name : HighlightSprite;
        _highlight.Pivot = UIPivot.TopLeft;
        _highlight.Depth = depth + 1;
        _highlight.Color = HighlightColor;
        _highlight.SetDimensions((int)(width - Padding.X * 2), (int)lineH);

        _labels.Clear();
        for (int i = 0; i < Items.Count; i++)
        {
            var label = UITools.AddWidget<UILabel>(_list, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (Font is not null) label.Font = Font;
            label.FontSize = FontSize;
            label.Pivot = UIPivot.TopLeft;
            label.Overflow = LabelOverflow.ClampContent;
            label.Depth = depth + 2 + i;
            label.Color = TextColor;
            label.SetDimensions((int)(width - Padding.X * 2), (int)lineH);
            // With top 0, padding 4 and a line height of 20, item 0 sits at -4 and item 2 at -44.
            label.Transform.LocalPosition = new Vector3(left + Padding.X, top - Padding.Y - i * lineH, 0);
            label.Text = Display(Items[i]);
            UITools.AddWidgetCollider(label.SceneObject);
            var item = label.SceneObject.AddComponent<UIPopupListItem>();
            item.List = this;
            // Holds the raw item, not the displayed text, so Value stays a key when the list is
            // localized.
            item.Item = Items[i];
            _labels.Add(label);
        }
        // No value, or one not among the items, highlights the first; Show has already returned if
        // there are none.
        int selected = _value is null ? 0 : Math.Max(0, Items.IndexOf(_value));
        Highlight(_labels[selected]);
        // The control must hold the selection for OnSelect to report its loss, which closes the
        // list.
        UICamera.SelectedObject = SceneObject;
    }

    internal void Highlight(UILabel label)
    {
        if (_highlight is null) return;
        // Highlight and labels share parent, pivot and size, so copying the position covers the
        // item exactly.
        _highlight.Transform.LocalPosition = label.Transform.LocalPosition;
    }

    internal void Select(string item)
    {
        Value = item;
        Close();
    }

    /// <summary>
    /// May be called again or while closed; dropping the references makes Highlight do nothing
    /// until the next Show.
    /// </summary>
    public void Close()
    {
        if (_list is not null && SceneObject.Exists(_list)) SceneObject.Destroy(_list);
        _list = null;
        _labels.Clear();
        _highlight = null;
    }

    void ISelectHandler.OnSelect(bool selected)
    {
        // Selecting something else closes the list, unless it is one of the list's own items.
        if (selected || !IsOpen) return;
        var now = UICamera.SelectedObject;
        // Closing here would destroy the item before its click could select it.
        if (now is not null && now.GetComponent<UIPopupListItem>() is { } item && ReferenceEquals(item.List, this)) return;
        Close();
    }

    /// <summary>
    /// The list usually hangs under the parent, so it would stay visible when this object is
    /// disabled.
    /// </summary>
    protected override void OnDisable() => Close();
}

/// <summary>One item of an open drop-down list.</summary>
public sealed class UIPopupListItem : Behaviour, IHoverHandler, IPressHandler, IClickHandler
{
    public UIPopupList? List { get; set; }
    public string Item { get; set; } = "";

    void IHoverHandler.OnHover(bool over)
    {
        // Leaving an item does nothing, so the last one hovered stays highlighted.
        if (over && List is not null && GetComponent<UILabel>() is { } l) List.Highlight(l);
    }

    void IPressHandler.OnPress(bool pressed)
    {
        if (pressed && List is not null && GetComponent<UILabel>() is { } l) List.Highlight(l);
    }

    void IClickHandler.OnClick() => List?.Select(Item);
}
