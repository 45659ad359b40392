using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>One entry of the sort drop-down: a mode with its label, icon and glow; a tap runs its action.</summary>
public sealed class CollectionSortElement : Behaviour, IClickHandler
{
    public CollectionSort.SortMode SortMode;
    public UILabel? Label;
    public UISprite? Icon;
    public SceneObject? Glow;
    public Action<CollectionSort.SortMode>? ClickAction;

    public void OnClick() => ClickAction?.Invoke(SortMode);
}

/// <summary>
/// A sort drop-down: it opens by scale from its header, is the miss-click controller's object while
/// open, and closes animated (a pick, a second press of its button) or at once (a touch outside).
/// </summary>
public abstract class ScaledDropDown : Behaviour, IDismissOnMissClick
{
    public const float TweenTime = 0.2f;
    public static readonly Vector3 ClosedScale = new(1f, 0.01f, 1f);

    public SceneObject? _decor;
    public SceneObject? _sortClosed, _sorterOpened;
    public CollectionSortPanel.SortElementOption _selelectedOptions = new();
    public CollectionSortPanel.SortElementOption _activeOptions = new();
    public CollectionSortPanel.SortElementOption _disabledOptions = new();

    public SceneObject GObject => SceneObject;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>Colours the entries for the modes now offered and active.</summary>
    public abstract void ApplyColorOptions();

    /// <summary>The shell's entry colours: the active mode in the text colour, other offered modes with an icon in the button colour, the rest dimmed.</summary>
    public void UseShellColors()
    {
        _selelectedOptions = new() { IconColor = ShellTemplates.TextColor, TextColor = ShellTemplates.TextColor, TextOutlineColor = Color.Black };
        _activeOptions = new() { IconColor = ShellTemplates.ButtonColor, TextColor = ShellTemplates.TextColor, TextOutlineColor = Color.Black };
        _disabledOptions = new() { IconColor = CollectionTab.SortDisabledColor, TextColor = CollectionTab.SortDisabledColor, TextOutlineColor = Color.Black };
    }

    /// <summary>
    /// Colours one entry: its glow on while its mode is the active one, its icon and text in the colours of the active,
    /// an offered or a withheld mode, its text the mode's name (a text key).
    /// </summary>
    protected void Paint(SceneObject? glow, UISprite? icon, UILabel? label, bool offered, bool active, string nameKey)
    {
        CollectionSortPanel.SortElementOption options = !offered ? _disabledOptions : active ? _selelectedOptions : _activeOptions;
        glow?.SetActive(active);
        if (icon is not null) icon.Color = options.IconColor;
        if (label is null) return;
        label.Color = options.TextColor;
        label.EffectColor = options.TextOutlineColor;
        label.Text = TextManager.GetText(nameKey);
    }

    public void Show()
    {
        ApplyColorOptions();
        SceneObject.SetActive(true);
        if (Ui.MissClickController is { } missClick) missClick.ControlledObject = this;
        if (_decor is not null) Scale(_decor, ClosedScale, Vector3.One, null);
        _sortClosed?.SetActive(false);
        _sorterOpened?.SetActive(true);
    }

    public void StartHide()
    {
        if (_decor is null)
        {
            Hide();
            return;
        }
        Scale(_decor, Vector3.One, ClosedScale, Hide);
    }

    private static void Scale(SceneObject target, Vector3 from, Vector3 to, Action? finished)
    {
        TweenScale tween = TweenScale.Begin(target, TweenTime, to);
        tween.From = from;
        tween.To = to;
        tween.IgnoreTimeScale = true;
        tween.ResetToBeginning();
        tween.PlayForward();
        if (finished is not null) tween.SetOnFinished(finished);
        else tween.OnFinished.Clear();
    }

    public void Hide()
    {
        _sortClosed?.SetActive(true);
        _sorterOpened?.SetActive(false);
        SceneObject.SetActive(false);
    }

    public void MissClick()
    {
        if (Ui.MissClickController is { } missClick && ReferenceEquals(missClick.ControlledObject, this)) missClick.ControlledObject = null;
        Hide();
    }

    public void ForceReset() => Hide();
}

/// <summary>
/// The sort drop-down of a grid's header: it opens by scale, offers the modes of its collection
/// mode and card kind (the others drawn disabled), stores the one picked through the sorter and
/// closes on a pick, on a second press of the sort button or on a touch outside it.
/// </summary>
public sealed class CollectionSortPanel : ScaledDropDown
{
    /// <summary>The colours of an entry: its icon, its text and the text's outline.</summary>
    public sealed class SortElementOption
    {
        public Color IconColor = Color.White;
        public Color TextColor = Color.White;
        public Color TextOutlineColor = Color.Black;
    }

    public CardInstanceKind _kind;
    public CollectionWindow.Mode _collectionMode;
    public List<CollectionSortElement> _sortElements = [];
    public CollectionSort? _sorter;
    private Action? _sortChanged;

    public void Init(CollectionSort sorter)
    {
        ArgumentNullException.ThrowIfNull(sorter);
        _sorter = sorter;
    }

    /// <summary>The sort button: closes an open panel, else opens it for the mode and kind with the grid's re-sort.</summary>
    public void ShowForKind(CollectionWindow.Mode cMode, CardInstanceKind kind, Action? sortChanged)
    {
        if (IsOpen)
        {
            StartHide();
            return;
        }
        _collectionMode = cMode;
        _kind = kind;
        _sortChanged = sortChanged;
        Show();
    }

    public IReadOnlyList<CollectionSort.SortMode> GetModes() => _sorter?.GetModes(_collectionMode, _kind) ?? [];

    public CollectionSort.SortMode GetActiveMode() => _sorter?.GetSortModeForCategory(_collectionMode, _kind) ?? CollectionSort.SortMode.Rarity;

    public string GetCategoryName(CollectionSort.SortMode mode) => _sorter?.GetCategoryName(mode, _kind) ?? "";

    /// <summary>A picked entry: an offered mode is stored and the grid re-sorts; the panel closes in every case.</summary>
    public void OnElementClick(CollectionSort.SortMode mode)
    {
        if (_sorter is not null && GetModes().Contains(mode))
        {
            _sorter.SetSortModeForCategory(_collectionMode, _kind, mode);
            _sortChanged?.Invoke();
            ApplyColorOptions();
        }
        StartHide();
    }

    /// <summary>Colours each entry: the active mode selected, other offered modes active, the rest disabled.</summary>
    public override void ApplyColorOptions()
    {
        CollectionSort.SortMode active = GetActiveMode();
        IReadOnlyList<CollectionSort.SortMode> offered = GetModes();
        foreach (CollectionSortElement element in _sortElements)
        {
            Paint(element.Glow, element.Icon, element.Label, offered.Contains(element.SortMode), element.SortMode == active, GetCategoryName(element.SortMode));
            element.ClickAction = OnElementClick;
        }
    }
}
