/*
 * Makes the entries of a drop-down from a list of names and passes the tapped name to the owner. A
 * tap runs through SortDropDownItem.OnItemClick to the callback set by MakeItem, which is the
 * drop-down's own OnItemClick; that moves the check mark and calls the change callback. The
 * template and grid have to be set before Start fills a non-empty list, or making an entry throws.
 * Show registers the drop-down with the shared miss-click controller, MissClick closes it through
 * Hide, and OnDisable takes the registration back.
 */
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>A labelled check box: an entry of a <see cref="SortDropDown"/>, or an option switch on its own.</summary>
public sealed class SortDropDownItem : Behaviour
{
    public UIToggle? _toggle;
    public UILabel? _name;
    private Action<SortDropDownItem>? _onClick;
    private Action<bool>? _onPress;

    public new string Name { get; set; } = "";

    public bool Checked
    {
        get => _toggle?.Value ?? false;
        // Set without notifying, so moving the check mark from code does not come back as a toggle
        // event.
        set => _toggle?.SetValueWithoutNotify(value);
    }

    public string Title
    {
        get => _name?.Text ?? "";
        set { if (_name != null) _name.Text = value; }
    }

    public void SetOnClick(Action<SortDropDownItem>? onClick) => _onClick = onClick;

    public void SetOnPress(Action<bool>? onPress) => _onPress = onPress;

    /// <summary>The entry's tap.</summary>
    public void OnItemClick() => _onClick?.Invoke(this);

    public void OnPress() => _onPress?.Invoke(true);

    public void OnRelease() => _onPress?.Invoke(false);

    /// <summary>Binds the tap of the copy's body to <see cref="OnItemClick"/> (copies of a template lose their listeners).</summary>
    public void BindTap(SceneObject body) => ScreenWidgets.BindTap(body, OnItemClick);

    /// <summary>A check box row: a box with its check mark, and the title to its right.</summary>
    public static SortDropDownItem Build(SceneObject parent, string name, int depth)
    {
        var obj = parent.AddChild(name);
        var item = obj.AddComponent<SortDropDownItem>();
        var box = UiTemplates.AddSprite(obj, "SelectableBack", ShellTemplates.DialogColor, 64, 64, depth, 0, 0);
        UITools.AddWidgetCollider(box.SceneObject);
        var mark = UiTemplates.AddSprite(box.SceneObject, "Check", ShellTemplates.ButtonColor, 40, 40, depth + 1);
        // The toggle only shows the state; the box's tap is the item's click.
        item._toggle = mark.SceneObject.AddComponent<UIToggle>();
        item._toggle.ActiveSprite = mark;
        item._toggle.SetValueWithoutNotify(false);
        item._name = UiTemplates.AddLabel(obj, "Name", "", 40, ShellTemplates.TextColor, depth + 1, 60, 0);
        item._name.Pivot = UIPivot.Left;
        item.BindTap(box.SceneObject);
        return item;
    }
}

/// <summary>
/// A drop-down of named choices with one checked entry; it reports the chosen name to its owner and
/// closes when something else is tapped.
/// </summary>
public sealed class SortDropDown : Behaviour, IDismissOnMissClick
{
    /// <summary>
    /// Object names whose taps leave the list open, compared exactly and with case.
    /// "SelectableBack" is the box made by SortDropDownItem.Build, so renaming it there would make
    /// a tap on an entry count as a miss.
    /// </summary>
    public static readonly IReadOnlySet<string> MissClickBlackList = new HashSet<string>(StringComparer.Ordinal) { "SortBackground", "Order", "SelectableBack", "SortSelector" };

    public List<string> _items = [];
    public SortDropDownItem? _itemTemplate;
    public UIGrid? _itemsGrid;
    private readonly List<SortDropDownItem> _itemsView = [];
    private Action<string>? _onChangeItem;
    private Action? _onClose;
    private bool _filled;

    public SortDropDownItem? SelectedItem { get; private set; }

    public IReadOnlyList<SortDropDownItem> Items => _itemsView;

    public SceneObject GObject => SceneObject;

    protected override void Start() => FillItems();

    /// <summary>Makes one entry per name; the last one starts checked.</summary>
    public void FillItems()
    {
        // Start calls this too, so an owner may fill the list earlier without getting the entries
        // twice. Clear leaves the flag set.
        if (_filled) return;
        _filled = true;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = MakeItem(_items[i], TextManager.GetText(_items[i]));
            // With three names, index 2 is checked. Only the mark is set here: SelectedItem stays
            // as it was and the change callback is not called.
            item.Checked = i == _items.Count - 1;
        }
        _itemsGrid?.Reposition();
    }

    public void AddItem(string name, string textKey)
    {
        var item = MakeItem(name, TextManager.GetText(textKey));
        item.Checked = false;
        _itemsGrid?.Reposition();
        SelectedItem = item;
    }

    private SortDropDownItem MakeItem(string name, string title)
    {
        if (_itemTemplate is null || _itemsGrid is null) throw new InvalidOperationException("The drop-down has no entry template or grid");
        var obj = UITools.AddChild(_itemsGrid.SceneObject, _itemTemplate.SceneObject);
        obj.SetActive(true);
        var item = obj.GetComponent<SortDropDownItem>()!;
        item.Name = name;
        item.Title = title;
        item.SetOnClick(OnItemClick);
        // The tap is bound on the child with this exact name; a template without it yields an
        // entry whose box is not bound here.
        if (obj.Transform.Find("SelectableBack") is { } back) item.BindTap(back.SceneObject);
        _itemsView.Add(item);
        return item;
    }

    public void Clear()
    {
        if (_itemsGrid != null)
            for (int i = _itemsGrid.Transform.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(_itemsGrid.Transform.GetChild(i).SceneObject);
        _itemsView.Clear();
    }

    private void OnItemClick(SortDropDownItem tapped)
    {
        // Clearing all marks before setting one keeps a single entry checked. Tapping the checked
        // entry again reports its name again, and the list stays open.
        foreach (var item in _itemsView) item.Checked = false;
        tapped.Checked = true;
        SelectedItem = tapped;
        _onChangeItem?.Invoke(tapped.Name);
    }

    public void SetSelectedItem(string name)
    {
        foreach (var item in _itemsView) item.Checked = string.Equals(item.Name, name, StringComparison.Ordinal);
        // If names repeat, all matching entries are checked and the first becomes SelectedItem. An
        // unknown name leaves nothing checked and SelectedItem null, yet the callback still
        // receives that name.
        SelectedItem = _itemsView.FirstOrDefault(i => string.Equals(i.Name, name, StringComparison.Ordinal));
        _onChangeItem?.Invoke(name);
    }

    public void SetOnChangeItem(Action<string>? onChange) => _onChangeItem = onChange;

    public void SetOnClose(Action? onClose) => _onClose = onClose;

    public void Show()
    {
        if (Ui.MissClickController is { } missClick) missClick.ControlledObject = this;
        SceneObject.SetActive(true);
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        _onClose?.Invoke();
    }

    public void MissClick()
    {
        if (UICamera.HoveredObject is { } touched && MissClickBlackList.Contains(touched.Name)) return;
        Hide();
    }

    public void ForceReset() { }

    protected override void OnDisable()
    {
        // Gives up the registration only while it is still this drop-down's, so that another
        // object which has since taken over the controller keeps it.
        if (Ui.MissClickController is { } missClick && ReferenceEquals(missClick.ControlledObject, this)) missClick.ControlledObject = null;
    }
}
