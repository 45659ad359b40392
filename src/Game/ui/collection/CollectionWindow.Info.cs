using Korvex;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The collection window's info panels: one per tab, above its grid while browsing, showing the
/// cell last selected. The tabs and info panels live beside the window rather than inside it, so
/// that they stay on the screen under the infocard's fuse mode while the window itself is hidden.
/// </summary>
public sealed partial class CollectionWindow : IInfoCardCardSwipe
{
    /// <summary>Where the info panels sit: above the tab's grid.</summary>
    public const float InfoY = 0;

    /// <summary>The panel depth of the tabs and info panels: above the windows' frames.</summary>
    public const int ExternalsDepth = 11;

    private readonly Dictionary<TabKind, CollectionInfo> _infos = [];
    private SceneObject? _externalsRoot;

    /// <summary>The object the tabs and info panels hang under, beside the window (made on first use).</summary>
    public SceneObject ExternalsRoot
    {
        get
        {
            if (_externalsRoot is not null) return _externalsRoot;
            Transform? parent = Transform.Parent;
            _externalsRoot = parent is null ? SceneObject.AddChild("CollectionExternals") : parent.SceneObject.AddChild("CollectionExternals");
            _externalsRoot.Layer = SceneObject.Layer;
            _externalsRoot.Transform.LocalPosition = Transform.LocalPosition;
            UiTemplates.AddPanel(_externalsRoot, ExternalsDepth);
            return _externalsRoot;
        }
    }

    private SceneObject ExternalRoot(string name)
    {
        SceneObject root = ExternalsRoot.AddChild(name);
        root.Layer = SceneObject.Layer;
        return root;
    }

    private SceneObject? _infosRoot;

    /// <summary>The info panel of a tab kind, made on first use (hidden until it is given a card).</summary>
    public CollectionInfo GetInfo(TabKind kind)
    {
        if (_infos.TryGetValue(kind, out CollectionInfo? info)) return info;
        if (!_inited) Init(false);
        _infosRoot ??= ExternalRoot("Infos");
        info = CollectionInfo.Create(_infosRoot, "Info" + kind);
        info.Window = this;
        info.Transform.LocalPosition = new Vector3(0, InfoY, 0);
        info.SceneObject.SetLayerRecursively(SceneObject.Layer);
        info.SceneObject.SetActive(false);
        _infos[kind] = info;
        return info;
    }

    /// <summary>The info panel of the active tab.</summary>
    public CollectionInfo? GetCurrentCollectionInfo() => Context is { } context ? GetInfo(context.ActiveTab) : null;

    /// <summary>The info panel shown, or null.</summary>
    public CollectionInfo? ActiveInfo => Context is { } context && _infos.TryGetValue(context.ActiveTab, out CollectionInfo? info) && info.SceneObject.ActiveSelf ? info : null;

    public SwipeData<ICardInstance> GetNextCard(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        return GetTab(GetKindFromCard(card)).GetNextCard(card);
    }

    public SwipeData<ICardInstance> GetPrevCard(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        return GetTab(GetKindFromCard(card)).GetPrevCard(card);
    }

    // The browsing tap: a new card stops counting as new; a tap on the shown cell opens its
    // infocard, any other cell becomes the selected one and the panel shows it.
    private void SelectInInfoPanel(CollectionCardView cell, CollectionTab tab)
    {
        if (cell.CardInstance is not { } card) return;
        if (card.IsNew && Core.PlayerProfile?.Collection is { } collection)
        {
            collection.SetCardNotNew(card);
            cell.SetCard(card);
            UpdateCountInfos();
        }
        CollectionInfo info = GetInfo(Context!.ActiveTab);
        if (info.SceneObject.ActiveSelf && ReferenceEquals(info.CardView, cell))
        {
            info.OnDoubleClick();
            return;
        }
        tab.ResetAllCardsMode(CollectionCardView.ViewMode.Idle, CollectionCardView.ViewMode.Idle);
        tab.SetCardMode(cell, CollectionCardView.ViewMode.Selected);
        info.SetCardView(cell);
    }

    /// <summary>Selects the card's cell in the active tab, turns to it and shows it in the info panel (nothing when it has no cell).</summary>
    public void SetCardSelected(ICardInstance? card)
    {
        if (ActiveTab is not { } tab || Context is not { } context) return;
        tab.ResetAllCardsMode(CollectionCardView.ViewMode.Idle, CollectionCardView.ViewMode.Idle);
        CollectionCardView? cell = tab.GetCardView(card);
        tab.SetCardMode(cell, CollectionCardView.ViewMode.Selected);
        tab.FocusOn(cell);
        GetInfo(context.ActiveTab).SetCardView(cell);
    }

    /// <summary>Shows the card's cell of that tab in the active tab's info panel and selects it; false before set-up or without a cell.</summary>
    public bool TrySetInfoFosuc(TabKind tabKind, ICardInstance? toFocus)
    {
        if (!_inited || Context is not { } context || !_tabs.TryGetValue(tabKind, out CollectionTab? tab)) return false;
        if (tab.GetCardView(toFocus) is not { } cell) return false;
        GetInfo(context.ActiveTab).SetCardView(cell);
        tab.ResetAllCardsMode(CollectionCardView.ViewMode.Idle, CollectionCardView.ViewMode.Idle);
        tab.SetCardMode(cell, CollectionCardView.ViewMode.Selected);
        return true;
    }

    /// <summary>Refills that tab from the collection, then <see cref="TrySetInfoFosuc"/>; false before set-up.</summary>
    public bool SyncTabAndTrySetInfoFosuc(TabKind tabKind, ICardInstance? toFocus)
    {
        if (!_inited) return false;
        EntityCache.Shared.BeginUiUpdate("CollectionWindowSyncTabAndTrySetInfoFosuc");
        try
        {
            GetTab(tabKind).SyncWithCollection(null);
        }
        finally
        {
            EntityCache.Shared.EndUiUpdate("CollectionWindowSyncTabAndTrySetInfoFosuc");
        }
        return TrySetInfoFosuc(tabKind, toFocus);
    }

    /// <summary>Every cell idle; the tab's info panel shows its first sorted cell (selected), or hides when the tab is empty.</summary>
    public void ResetInfoToFirtsCardOrNull(TabKind kind)
    {
        if (!_inited) return;
        CollectionTab tab = GetTab(kind);
        tab.ResetAllCardsMode(CollectionCardView.ViewMode.Idle, CollectionCardView.ViewMode.Idle);
        CollectionCardView? first = tab.CreatedCardsSorted().FirstOrDefault();
        tab.SetCardMode(first, CollectionCardView.ViewMode.Selected);
        GetInfo(kind).SetCardView(first);
    }

    /// <summary>Keeps the first selected cell (or takes the first cell), idles the others and shows it in the tab's info panel.</summary>
    public void ResetInfoToFirtsCardIfNoSelection(TabKind kind)
    {
        if (!_inited) return;
        CollectionTab tab = GetTab(kind);
        List<CollectionCardView> sorted = tab.CreatedCardsSorted();
        CollectionCardView? kept = sorted.FirstOrDefault(c => c.Mode == CollectionCardView.ViewMode.Selected) ?? sorted.FirstOrDefault();
        tab.ResetAllCardsMode(CollectionCardView.ViewMode.Idle, CollectionCardView.ViewMode.Idle);
        tab.SetCardMode(kept, CollectionCardView.ViewMode.Selected);
        GetInfo(kind).SetCardView(kept);
    }

    // Called when the active tab is shown for the mode: the info panel shows above the grid while
    // browsing, and no info panel shows in deck mode.
    private void ApplyInfoPanels(CollectionWindowContext context)
    {
        foreach ((TabKind kind, CollectionInfo info) in _infos)
        {
            if (kind != context.ActiveTab || context.Mode != Mode.CollectionWithInfo) info.SceneObject.SetActive(false);
        }
        if (context.Mode == Mode.CollectionWithInfo) ResetInfoToFirtsCardIfNoSelection(context.ActiveTab);
        // While browsing, the info panel names the card where the window's title would stand; in deck mode
        // the deck's slots take the window's top and its count panel names the deck.
        TitleLabel?.SceneObject.SetActive(context.Mode is not (Mode.CollectionWithInfo or Mode.Deck));
        ExternalsRoot.SetActive(true);
    }

    /// <summary>When the context lets it, switches every tab and info panel off as the window hides.</summary>
    public void TryHideExternals()
    {
        if (Context is { HideExternalsOnClose: false }) return;
        foreach (CollectionTab tab in _tabs.Values) tab.SceneObject.SetActive(false);
        foreach (CollectionInfo info in _infos.Values) info.SceneObject.SetActive(false);
    }

}
