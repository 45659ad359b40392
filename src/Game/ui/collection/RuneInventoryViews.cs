using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// One cell of the runes panel's inventory grid: the icon of a rune stack's first rune, the stack
/// size, and the glow, lock, new and merge marks.
/// </summary>
public sealed class RuneItemViewSelectable : Behaviour
{
    public const int Size = 84;

    public SceneObject? _glow;
    public SceneObject? _runeRoot;
    public SceneObject? _lock;
    public SceneObject? _newMark;
    public SceneObject? _mergeMark;
    public UILabel? _count;

    public RuneItemView? RuneItem { get; private set; }

    public bool Locked => _lock is { ActiveSelf: true };

    public bool Selected => _glow is { ActiveSelf: true };

    public string CountText => _count is { } c && c.SceneObject.ActiveSelf ? c.Text : "";

    /// <summary>The side of a cell's new and merge badges.</summary>
    public const int MarkSize = 30;

    /// <summary>A cell with its back, marks and count under the parent.</summary>
    public static RuneItemViewSelectable Create(SceneObject parent, string name)
    {
        SceneObject obj = parent.AddChild(name);
        var cell = obj.AddComponent<RuneItemViewSelectable>();
        UiTemplates.AddSprite(obj, "Back", RunesPanel.CellColor, Size, Size, 2);
        cell._glow = UiTemplates.AddSprite(obj, "Glow", RunesPanel.GlowColor, Size + 8, Size + 8, 1).SceneObject;
        cell._runeRoot = obj;
        cell._lock = UiTemplates.AddSprite(obj, "Lock", RunesPanel.LockColor, Size, Size, 12).SceneObject;
        UiTemplates.AddArtSprite(cell._lock, "LockIcon", IconTable.SpriteName("badge:locked"), 30, 30, 13, Size / 2f - 18, Size / 2f - 18);
        // A new rune shows the new badge's sparkles at its upper left, one that can be merged the merge badge's anvil at its lower
        // left (the lock's sign takes the upper right, the count the lower right).
        cell._newMark = UiTemplates.AddArtSprite(obj, "New", CollectionCardView.BadgeSprite("new"), MarkSize, MarkSize, 14, -Size / 2f + MarkSize / 2f, Size / 2f - MarkSize / 2f).SceneObject;
        cell._mergeMark = UiTemplates.AddArtSprite(obj, "Merge", CollectionCardView.BadgeSprite("merge"), MarkSize, MarkSize, 14, -Size / 2f + MarkSize / 2f, -Size / 2f + MarkSize / 2f).SceneObject;
        cell._count = UiTemplates.AddLabel(obj, "Count", "", 24, ShellTemplates.TextColor, 14, Size / 2f - 16, -Size / 2f + 14);
        cell._glow.SetActive(false);
        cell._lock.SetActive(false);
        cell._newMark.SetActive(false);
        cell._mergeMark.SetActive(false);
        cell._count.SceneObject.SetActive(false);
        return cell;
    }

    public void Init(ICardInstance cardInstance)
    {
        ArgumentNullException.ThrowIfNull(cardInstance);
        RuneItem ??= RuneItemView.Create(_runeRoot ?? SceneObject, "Rune", InfocardTemplates.RuneCellSize);
        RuneItem.SceneObject.SetActive(true);
        RuneItem.Init(cardInstance, false, false);
        RuneItem.EnableDrag = false;
        RuneItem.SetOnPress(static _ => { });
        _newMark?.SetActive(cardInstance.IsNew);
        _mergeMark?.SetActive(Core.PlayerProfile?.Collection?.HaveEnoughRunesForMerge(cardInstance) ?? false);
        _lock?.SetActive(false);
    }

    public void SetRuneCount(int count)
    {
        if (_count is null) return;
        _count.Text = count.ToString(CultureInfo.InvariantCulture);
        _count.SceneObject.SetActive(count > 1);
    }

    public void SetTintColor(Color color) => RuneItem?.SetTintColor(color);

    public void SetLockEnabled(bool locked)
    {
        RuneItem?.SetViewMode(locked ? RuneItemView.ViewMode.WithoutGlow : RuneItemView.ViewMode.WithStore);
        _lock?.SetActive(locked);
    }

    public void Select()
    {
        if (RuneItem?.CardInstance is { IsNew: true } card)
        {
            _newMark?.SetActive(false);
            Core.PlayerProfile?.Collection?.SetCardNotNew(card);
            Ui.Get<WindowController>()?.NewInfocard?.UpdateNewRunesCount();
        }
        _glow?.SetActive(true);
    }

    public void Deselect() => _glow?.SetActive(false);

    public void SetOnClick(Action<RuneItemViewSelectable>? onClick)
    {
        RuneItem?.SetOnClick(onClick is null ? null : _ => onClick(this));
    }
}

/// <summary>
/// The runes panel's details box: the selected rune's icon, name, stars and description, with
/// insert for an inventory rune, remove for a socket's rune, and merge below the top rarity.
/// </summary>
public sealed class SelectedRuneView : Behaviour, IDismissOnMissClick
{
    public const string BackgroundName = "Background";

    public UILabel? _runeName;
    public UILabel? _runeDescription;
    public SceneObject[] _rarityStars = [];
    public SceneObject? _runePoint;
    public UIButton? _btnRemove;
    public UIButton? _btnInsert;
    public UIButton? _btnMerge;
    public UIButton? _btnSell;
    public SceneObject? _insertHint;
    public SceneObject? _mergeHint;
    private RunesPanel? _runesPanel;
    private RuneItemView? _runeItem;

    public RuneItemViewSelectable? RuneView { get; set; }

    public SocketItemView? SocketItemView { get; set; }

    public SceneObject GObject => SceneObject;

    public string NameText => _runeName?.Text ?? "";

    public string DescriptionText => _runeDescription?.Text ?? "";

    public int StarsShown => _rarityStars.Count(s => s.ActiveSelf);

    public bool MergeShown => _btnMerge is { } b && b.SceneObject.ActiveSelf;

    /// <summary>Whether the insert button calls to action: the rune works in the card and a socket of its slot is open.</summary>
    public bool InsertInvites => _insertHint is { ActiveSelf: true };

    public void Show(RuneItemViewSelectable runeView, RunesPanel runesPanel)
    {
        ArgumentNullException.ThrowIfNull(runeView);
        RuneView = runeView;
        if (runeView.RuneItem?.CardInstance is not { Kind: CardInstanceKind.Rune } card || card.CardType is not RuneCardType type)
        {
            Log.Error(LogChannels.UI, "RuneItemView. CardInstance must be Rune!");
            return;
        }
        _runesPanel = runesPanel;
        _btnRemove?.SceneObject.SetActive(false);
        _btnInsert?.SceneObject.SetActive(true);
        _btnSell?.SceneObject.SetActive(true);
        UpdateRuneInfo(card);
        if (Ui.MissClickController is { } missClick) missClick.ControlledObject = this;
        ICardInstance? target = runesPanel.NewInfocard?.CardInstance;
        bool affects = target is not null && (target.Kind == CardInstanceKind.Crew
            ? InfocardHelpers.IsRuneAvailableForCrew(type, card.Upgrades.Rarity, target)
            : InfocardHelpers.IsRuneAvailableForTowerOrMagic(type, card.Upgrades.Rarity, target));
        _insertHint?.SetActive(affects && runesPanel.HasFreeSlotForRune(type.Slot, false) && runesPanel.IsRuneForThisCategory(type.Category));
    }

    public void Show(SocketItemView socket, RunesPanel runesPanel)
    {
        ArgumentNullException.ThrowIfNull(socket);
        _runesPanel = runesPanel;
        SocketItemView = socket;
        _btnRemove?.SceneObject.SetActive(true);
        _btnInsert?.SceneObject.SetActive(false);
        _btnSell?.SceneObject.SetActive(false);
        _insertHint?.SetActive(false);
        if (socket.CardInstance is { } rune) UpdateRuneInfo(rune);
        if (Ui.MissClickController is { } missClick) missClick.ControlledObject = this;
    }

    public void UpdateRuneInfo(ICardInstance runeInstance)
    {
        ArgumentNullException.ThrowIfNull(runeInstance);
        if (runeInstance.CardType is not { } type) return;
        int rarity = runeInstance.Upgrades.Rarity;
        if (_runeName is not null)
        {
            _runeName.Text = TextManager.ParseAndFormat(type.TitleKey);
            _runeName.Color = UiUtils.GetTextEvolColor(runeInstance.BaseRarity);
        }
        if (_runeDescription is not null)
        {
            _runeDescription.Text = TextManager.ParseAndFormat(type.DescriptionKey, Contexts.GetRuneContext(runeInstance, _runesPanel?.NewInfocard?.CardInstance));
        }
        for (int i = 0; i < _rarityStars.Length; i++) _rarityStars[i].SetActive(rarity >= i);
        _runeItem ??= RuneItemView.Create(_runePoint ?? SceneObject, "Rune", InfocardTemplates.RuneCellSize + 16);
        _runeItem.SceneObject.SetActive(true);
        _runeItem.Init(runeInstance, true, false);
        bool mergeable = rarity < PlayerProfileCardCollection.MaxRuneRarity;
        _btnMerge?.SceneObject.SetActive(mergeable);
        _mergeHint?.SetActive(mergeable && (Core.PlayerProfile?.Collection?.HaveEnoughRunesForMerge(runeInstance) ?? false));
    }

    public void Clear()
    {
        RuneView = null;
        SocketItemView = null;
    }

    protected override void OnDisable()
    {
        if (Ui.MissClickController is { } missClick && ReferenceEquals(missClick.ControlledObject, this)) missClick.ControlledObject = null;
        Clear();
    }

    /// <summary>A touch outside the box's buttons, on nothing or on the screen's own background, deselects the rune.</summary>
    public void MissClick()
    {
        SceneObject? touched = UICamera.CurrentTouch is { } touch ? touch.Current ?? touch.Pressed : UICamera.HoveredObject;
        if (touched is not null && (touched.Name != BackgroundName || touched.Layer != SceneObject.Layer)) return;
        _runesPanel?.DeselectActiveRune();
    }

    public void ForceReset()
    {
    }
}

/// <summary>One entry of the runes panel's sort list: a mode with its label and glow; a tap runs its action.</summary>
public sealed class RunesSortElement : Behaviour, IClickHandler
{
    public RunesCollectionSort.SortMode SortMode;
    public UILabel? Label;
    public UISprite? Icon;
    public SceneObject? Glow;
    public Action<RunesCollectionSort.SortMode>? ClickAction;

    public void OnClick() => ClickAction?.Invoke(SortMode);
}

/// <summary>
/// The runes panel's sort list: it opens by scale under the sort button, offers bonus, rarity and
/// slot, stores the mode picked through the sorter and closes on a pick, on a second press of the
/// sort button or on a touch outside it.
/// </summary>
public sealed class RunesSortPanel : ScaledDropDown
{
    private static readonly RunesCollectionSort.SortMode[] Offered =
        [RunesCollectionSort.SortMode.Bonus, RunesCollectionSort.SortMode.Rarity, RunesCollectionSort.SortMode.Slot];

    public List<RunesSortElement> _sortElements = [];
    private RunesCollectionSort? _sorter;
    private Action? _sortChanged;

    public void Init(RunesCollectionSort sorter)
    {
        ArgumentNullException.ThrowIfNull(sorter);
        _sorter = sorter;
    }

    /// <summary>The sort button: closes an open list, else opens it with the grid's re-sort.</summary>
    public void ShowForKind(Action? sortChanged)
    {
        if (IsOpen)
        {
            StartHide();
            return;
        }
        _sortChanged = sortChanged;
        Show();
    }

    public static IReadOnlyList<RunesCollectionSort.SortMode> GetModes() => Offered;

    public RunesCollectionSort.SortMode GetActiveMode() => _sorter?.GetActiveSortMode() ?? RunesCollectionSort.SortMode.Slot;

    public static string GetCategoryName(RunesCollectionSort.SortMode mode) => RunesCollectionSort.NameOf(mode);

    /// <summary>A picked entry is stored and the grid re-sorts (the active one too); the list closes in every case.</summary>
    public void OnElementClick(RunesCollectionSort.SortMode mode)
    {
        if (_sorter is not null && Offered.Contains(mode))
        {
            _sorter.SetSortMode(mode);
            _sortChanged?.Invoke();
            ApplyColorOptions();
        }
        StartHide();
    }

    public override void ApplyColorOptions()
    {
        RunesCollectionSort.SortMode active = GetActiveMode();
        foreach (RunesSortElement element in _sortElements)
        {
            Paint(element.Glow, element.Icon, element.Label, Offered.Contains(element.SortMode), element.SortMode == active, GetCategoryName(element.SortMode));
            element.ClickAction = OnElementClick;
        }
    }
}
