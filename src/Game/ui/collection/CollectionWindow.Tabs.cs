using System.Globalization;
using Engine;
using Engine.Ui;
using Korv.Utils;

namespace Korv.UserInterface;

/// <summary>The tab buttons of the collection window: which tabs a mode offers, their selection, locks, lock tooltips and counters.</summary>
public sealed partial class CollectionWindow
{
    /// <summary>The collection's tabs, in the order every loop over them runs.</summary>
    public static readonly IReadOnlyList<TabKind> TabTypes =
        [TabKind.Tower, TabKind.Magic, TabKind.Creep, TabKind.Runes, TabKind.FriendsTower, TabKind.FriendsMagic, TabKind.ShipCrew];

    /// <summary>The player levels below which the crew and runes tabs stay locked.</summary>
    public const int CrewUnlockLevel = 15;
    public const int RunesUnlockLevel = 8;

    public const string TabSwitchSound = "ui_click_4";

    public const int TabButtonWidth = 150;
    public const int TabButtonHeight = 60;
    public const int TabButtonSpacing = 160;

    public static readonly Color SelectedTabColor = new(230 / 255f, 190 / 255f, 90 / 255f, 1f);

    /// <summary>A locked tab's face: the strip's tabs' deep colour, dimmed, under its lock.</summary>
    public static readonly Color LockedTabColor = new(UiPalette.TabIdle.R * 0.62f, UiPalette.TabIdle.G * 0.62f, UiPalette.TabIdle.B * 0.62f, 1f);

    /// <summary>The side of a locked tab's lock.</summary>
    public const int TabLockSize = 40;
    public static readonly Color CounterColor = new(220 / 255f, 60 / 255f, 60 / 255f, 1f);

    /// <summary>A tab counter's badge: round for one digit, wider to the left for more; it stands over the button's top edge, clear of the caption.</summary>
    public const int CounterSize = 36, CounterPadding = 14;
    public const float CounterY = TabButtonHeight / 2f + 6;

    [TextKeySource]
    public static class TabKeys
    {
        public const string Runes = "collection_tab_runes";
        public const string Crew = "collection_tab_crew";
        public const string FriendsTowers = "collection_tab_friends_towers";
        public const string FriendsMagic = "collection_tab_friends_magic";
        public const string CrewLocked = MapUiController.ButtonKeys.ShipLocked;
        public const string RunesLocked = "infocard_runes_locked_tooltip";
    }

    /// <summary>One tab button: its kind, the looks while selected or not, what a lock hides, and its counter.</summary>
    public sealed class TabCategorySelection
    {
        public TabKind Kind;
        public UIButton? Button;
        public List<SceneObject> Active = [];
        public List<SceneObject> Deactevated = [];
        public List<SceneObject> DisableOnLock = [];
        public SceneObject? Counter;
        public UILabel? CounterLabel;
    }

    private readonly List<TabCategorySelection> _tabPreferences = [];
    private bool _lockedCrew;
    private bool _lockedRunes;
    private SceneObject? _btnCrewLock;
    private SceneObject? _btnRunesLock;
    private TabKind _previousTabKind = TabKind.Tower;

    public IReadOnlyList<TabCategorySelection> TabButtons => _tabPreferences;

    public bool CrewLocked => _lockedCrew;

    public bool RunesLocked => _lockedRunes;

    /// <summary>The button of a tab, or null when the window has none for it.</summary>
    public UIButton? GetTabButton(TabKind kind) => _tabPreferences.FirstOrDefault(t => t.Kind == kind)?.Button;

    /// <summary>Whether the button of a tab is shown for the window's mode and collection.</summary>
    public bool IsTabButtonShown(TabKind kind) => GetTabButton(kind)?.SceneObject.ActiveInHierarchy == true;

    /// <summary>Whether the button of a tab wears its lock.</summary>
    public bool IsTabLockShown(TabKind kind) => kind switch
    {
        TabKind.ShipCrew => _btnCrewLock?.ActiveSelf == true,
        TabKind.Runes => _btnRunesLock?.ActiveSelf == true,
        _ => false,
    };

    /// <summary>The counter a tab button shows, or the empty text while it is hidden.</summary>
    public string TabCounterText(TabKind kind) =>
        _tabPreferences.FirstOrDefault(t => t.Kind == kind) is { Counter.ActiveSelf: true, CounterLabel: { } label } ? label.Text : "";

    // The buttons: towers, magic, runes and crew; the friends' tabs in deck mode.
    private void BuildTabButtons()
    {
        _tabButtons = SceneObject.AddChild("TabButtons");
        // The own towers and spells buttons lead to the own tabs: the friends' tabs have buttons of their own.
        AddTabButton(TabKind.Tower, "Towers", Keys.TowerTab, () => SelectOwn(TabKind.Tower));
        AddTabButton(TabKind.Magic, "Magic", Keys.MagicTab, () => SelectOwn(TabKind.Magic));
        AddTabButton(TabKind.FriendsTower, "FriendsTowers", TabKeys.FriendsTowers, SelectFriendsTowers);
        AddTabButton(TabKind.FriendsMagic, "FriendsMagic", TabKeys.FriendsMagic, SelectFriendsMagic);
        TabCategorySelection runes = AddTabButton(TabKind.Runes, "Runes", TabKeys.Runes, SelectRunes);
        TabCategorySelection crew = AddTabButton(TabKind.ShipCrew, "Crew", TabKeys.Crew, SelectCrew);
        _btnRunesLock = AddLock(runes);
        _btnCrewLock = AddLock(crew);
        SceneObject runesButton = runes.Button!.SceneObject, crewButton = crew.Button!.SceneObject;
        ScreenWidgets.BindPress(runesButton, () => ShowRunesLockTooltip(runesButton));
        ScreenWidgets.BindRelease(runesButton, HideTooltip);
        ScreenWidgets.BindPress(crewButton, () => ShowLockTooltip(crewButton));
        ScreenWidgets.BindRelease(crewButton, HideTooltip);
        TowerTabButton = GetTabButton(TabKind.Tower);
        MagicTabButton = GetTabButton(TabKind.Magic);
        _tabButtons.SetLayerRecursively(SceneObject.Layer);
    }

    /// <summary>The side of a tab button's icon.</summary>
    public const int TabIconSize = 34;

    /// <summary>The icon row a tab's button shows: its card kind's, the friends' tabs and the runes' rows of their own.</summary>
    public static string TabIconOf(TabKind kind) => kind switch
    {
        TabKind.Tower => "icon:tower",
        TabKind.Magic => "icon:magic",
        TabKind.FriendsTower => "tab:friendstowers",
        TabKind.FriendsMagic => "tab:friendsmagic",
        TabKind.Runes => "tab:runes",
        TabKind.ShipCrew => "icon:crew",
        _ => "icon:tower",
    };

    private TabCategorySelection AddTabButton(TabKind kind, string name, string key, Action select)
    {
        UIButton button = ScreenWidgets.AddButton(_tabButtons!, name, key, UiPalette.TabIdle, TabButtonWidth, TabButtonHeight, 5, 0, TabY, select);
        UISprite icon = ScreenWidgets.AddIcon(button, TabIconOf(kind), TabIconSize, 28);
        if (ScreenWidgets.Caption(button) is { } caption)
        {
            caption.FontSize = 28;
            caption.Overflow = LabelOverflow.ShrinkContent;
            // Right of the icon, inside the button's rim.
            caption.SetDimensions(TabButtonWidth - TabIconSize - 22, TabButtonHeight - 10);
            caption.Transform.LocalPosition = new System.Numerics.Vector3(TabIconSize / 2f + 4, 0, 0);
        }
        // The selected look is the tab strip's: the chosen tab in gold joined to the strip's line (StyleTabs).
        UISprite counterBadge = UiTemplates.AddSprite(button.SceneObject, "Counter", CounterColor, CounterSize, CounterSize, 8, TabButtonWidth / 2f - 8, CounterY);
        counterBadge.Pivot = UIPivot.Right;
        counterBadge.Transform.LocalPosition = new System.Numerics.Vector3(TabButtonWidth / 2f - 8 + CounterSize / 2f, CounterY, 0);
        SceneObject counter = counterBadge.SceneObject;
        UILabel counterLabel = UiTemplates.AddLabel(counter, "Value", "", 24, Color.White, 9, -CounterSize / 2f);
        counter.SetActive(false);
        var entry = new TabCategorySelection { Kind = kind, Button = button, Counter = counter, CounterLabel = counterLabel };
        if (ScreenWidgets.Caption(button) is { } shown) entry.DisableOnLock.Add(shown.SceneObject);
        entry.DisableOnLock.Add(icon.SceneObject);
        _tabPreferences.Add(entry);
        return entry;
    }

    /// <summary>The icon row of a locked tab's lock.</summary>
    public const string TabLockIcon = "badge:locked";

    // The lock of a tab button: the lock's picture in the middle of the tab's dimmed face, where the caption stood.
    private static SceneObject AddLock(TabCategorySelection entry)
    {
        SceneObject button = entry.Button!.SceneObject;
        UISprite lockSign = UiTemplates.AddArtSprite(button, "Lock", IconTable.SpriteName(TabLockIcon), TabLockSize, TabLockSize, 7);
        ScreenWidgets.ShowIcon(lockSign, TabLockIcon, LockedTabColor);
        lockSign.SceneObject.SetActive(false);
        return lockSign.SceneObject;
    }

    // The row's look on the shared tab strip: the chosen tab in gold on the strip's line, a locked one dimmed under
    // its lock, the others in the strip's deep colour; each tab's icon follows its face.
    private void StyleTabs()
    {
        TabKind active = Context is { } context ? FriendKindToNoremal(context.ActiveTab) : TabKind.Tower;
        foreach (TabCategorySelection entry in _tabPreferences)
        {
            if (entry.Button is not { } button) continue;
            bool locked = IsLockedKind(entry.Kind);
            ScreenWidgets.StyleTab(button, IsChosen(entry, active) && !locked, locked ? LockedTabColor : null);
            if (button.SceneObject.Transform.Find("Icon")?.SceneObject.GetComponent<UISprite>() is { } icon) ScreenWidgets.ShowIcon(icon, TabIconOf(entry.Kind), button.DefaultColor);
        }
    }

    private bool IsChosen(TabCategorySelection entry, TabKind active) =>
        FriendKindToNoremal(entry.Kind) == active && (Context is null || IsFriendKind(entry.Kind) == IsFriendKind(Context.ActiveTab));

    private bool IsLockedKind(TabKind kind) => kind switch
    {
        TabKind.ShipCrew => _lockedCrew,
        TabKind.Runes => _lockedRunes,
        _ => false,
    };

    /// <summary>Whether a tab button shows as the chosen one (gold, joined to the strip's line).</summary>
    public bool IsTabChosen(TabKind kind) => GetTabButton(kind) is { } button && button.SceneObject.Transform.Find(ScreenWidgets.TabBarName) is { SceneObject.ActiveSelf: true };

    // The buttons a mode offers, laid out in one centred line.
    private void LayoutTabButtons(CollectionWindowContext context)
    {
        bool deck = context.Mode == Mode.Deck;
        bool friends = deck && context.CardCollection is { EnabledFriendCards: true } && FriendTabsAllowed;
        bool cardTab = TabTypeToCardType(context.ActiveTab) is not CardInstanceKind.Creep;
        var shown = new List<TabCategorySelection>();
        foreach (TabCategorySelection entry in _tabPreferences)
        {
            bool show = cardTab && entry.Kind switch
            {
                TabKind.Tower or TabKind.Magic => true,
                TabKind.FriendsTower or TabKind.FriendsMagic => friends,
                TabKind.Runes or TabKind.ShipCrew => true,
                _ => false,
            };
            entry.Button?.SceneObject.SetActive(show);
            if (show) shown.Add(entry);
        }
        float left = -(shown.Count - 1) * TabButtonSpacing / 2f;
        // Editing a battle's deck, the window's left column beside the deck row is the battle's enemy row's (the notices under
        // its cells reach down to the strip): a strip that centred would reach into it starts at the deck row's left edge.
        if (deck) left = MathF.Max(left, -CollectionDeck.HalfWidth + TabButtonWidth / 2f);
        for (int i = 0; i < shown.Count; i++)
        {
            shown[i].Button!.Transform.LocalPosition = new System.Numerics.Vector3(left + i * TabButtonSpacing, TabY, 0);
        }
        // The strip under the row spans the tabs shown now.
        StyleTabs();
    }

    // Battles that take friend cards: none of the player-versus-player modes and neither castle mode.
    private static bool FriendTabsAllowed => Core.SessionManager is not { } session
        || session.SessionMode is not (SessionMode.PvpAttack or SessionMode.PvpVendetta or SessionMode.PvpLeague or SessionMode.Castle or SessionMode.CastleBonus);

    private static int PlayerLevel => Core.PlayerProfile?.Level ?? 0;

    /// <summary>The locks by the player's level, the selected look of each button and the lock marks.</summary>
    public void UpdateTabButtons()
    {
        (bool Crew, bool Runes) was = (_lockedCrew, _lockedRunes);
        _lockedCrew = PlayerLevel < CrewUnlockLevel;
        _lockedRunes = PlayerLevel < RunesUnlockLevel;
        // The counters hide on a locked tab: they follow a change of the locks.
        if (was != (_lockedCrew, _lockedRunes)) UpdateCountInfos();
        TabKind active = Context is { } context ? FriendKindToNoremal(context.ActiveTab) : TabKind.Tower;
        foreach (TabCategorySelection entry in _tabPreferences)
        {
            bool selected = IsChosen(entry, active);
            foreach (SceneObject o in entry.Active) o.SetActive(selected);
            foreach (SceneObject o in entry.Deactevated) o.SetActive(!selected);
            bool locked = IsLockedKind(entry.Kind);
            SceneObject? lockMark = entry.Kind switch
            {
                TabKind.ShipCrew => _btnCrewLock,
                TabKind.Runes => _btnRunesLock,
                _ => null,
            };
            if (lockMark is null) continue;
            lockMark.SetActive(locked);
            if (locked)
            {
                foreach (SceneObject o in entry.DisableOnLock) o.SetActive(false);
            }
            else
            {
                // An unlocked tab shows its caption again (a lock lifted by a level-up).
                foreach (SceneObject o in entry.DisableOnLock) o.SetActive(true);
            }
        }
        StyleTabs();
    }

    private void SelectOwn(TabKind kind)
    {
        Ui.PlaySound(TabSwitchSound);
        SwitchTab(kind);
    }

    /// <summary>The towers tab; in deck mode on a friends tab, the friends' towers.</summary>
    public void SelectTowers()
    {
        Ui.PlaySound(TabSwitchSound);
        SwitchTab(Context is { Mode: Mode.Deck } context && IsFriendKind(context.ActiveTab) ? TabKind.FriendsTower : TabKind.Tower);
    }

    /// <summary>The magic tab; in deck mode on a friends tab, the friends' spells.</summary>
    public void SelectMagic()
    {
        Ui.PlaySound(TabSwitchSound);
        SwitchTab(Context is { Mode: Mode.Deck } context && IsFriendKind(context.ActiveTab) ? TabKind.FriendsMagic : TabKind.Magic);
    }

    /// <summary>The crew tab, unless it is locked.</summary>
    public void SelectCrew()
    {
        if (_lockedCrew)
        {
            ScreenWidgets.ShowLockNotice(CrewLockText(PlayerLevel));
            return;
        }
        Ui.PlaySound(TabSwitchSound);
        SwitchTab(TabKind.ShipCrew);
    }

    /// <summary>The runes tab, unless it is locked.</summary>
    public void SelectRunes()
    {
        if (_lockedRunes)
        {
            ScreenWidgets.ShowLockNotice(RunesLockText(PlayerLevel));
            return;
        }
        Ui.PlaySound(TabSwitchSound);
        SwitchTab(TabKind.Runes);
    }

    public void SelectBoss() => SwitchTab(TabKind.Creep);

    public void SelectFriendsTowers() => SwitchTab(TabKind.FriendsTower);

    public void SelectFriendsMagic() => SwitchTab(TabKind.FriendsMagic);

    /// <summary>The text the locked crew tab explains: the level of the next ship bonus.</summary>
    public static string CrewLockText(int playerLevel) =>
        TextManager.ParseAndFormat(TabKeys.CrewLocked, ConstantData.GetLevelForNextGameBonus(playerLevel, GameBonus.UnlockShip));

    /// <summary>The text the locked runes tab explains: the level of the next runes bonus.</summary>
    public static string RunesLockText(int playerLevel) =>
        TextManager.ParseAndFormat(TabKeys.RunesLocked, ConstantData.GetLevelForNextGameBonus(playerLevel, GameBonus.UnlockRunes));

    /// <summary>A press on the locked crew tab: the level it opens at.</summary>
    public void ShowLockTooltip(SceneObject btn)
    {
        ArgumentNullException.ThrowIfNull(btn);
        if (!_lockedCrew) return;
        Ui.Get<ModalController>()?.Tooltip?.Show(btn.Transform, CrewLockText(PlayerLevel), 0);
    }

    /// <summary>A press on the locked runes tab: the level it opens at.</summary>
    public void ShowRunesLockTooltip(SceneObject btn)
    {
        ArgumentNullException.ThrowIfNull(btn);
        if (!_lockedRunes) return;
        Ui.Get<ModalController>()?.Tooltip?.Show(btn.Transform, RunesLockText(PlayerLevel), 0);
    }

    public void HideTooltip() => Ui.Get<ModalController>()?.Tooltip?.Hide();

    /// <summary>
    /// The tab counters by mode: while browsing, the new cards of each tab's kind; in deck mode
    /// the free slots of each deck, with the active deck row's header "filled/size".
    /// </summary>
    public void UpdateCountInfos()
    {
        _deckCounters.Clear();
        if (Context is not { } context) return;
        bool castle = IsCastleDeck;
        foreach (CardInstanceKind kind in (ReadOnlySpan<CardInstanceKind>)[CardInstanceKind.Tower, CardInstanceKind.Magic])
        {
            if (context.Mode == Mode.Deck) _deckCounters[kind] = GetDeckFillness(context.CardCollection, kind, castle);
        }
        foreach (TabCategorySelection entry in _tabPreferences)
        {
            if (entry.Counter is null || entry.CounterLabel is null) continue;
            int count = 0;
            if (context.Mode == Mode.CollectionWithInfo)
            {
                count = IsFriendKind(entry.Kind) || context.CardCollection is null ? 0
                    : context.CardCollection.AllCards(TabTypeToCardType(entry.Kind), true).Count(c => c.IsNew);
            }
            else if (context.Mode == Mode.Deck)
            {
                (int active, int max) = GetDeckFillness(context.CardCollection, TabTypeToCardType(entry.Kind), castle);
                count = max - active;
            }
            // A locked tab shows its lock alone.
            if ((entry.Kind == TabKind.Runes && _lockedRunes) || (entry.Kind == TabKind.ShipCrew && _lockedCrew)) count = 0;
            entry.Counter.SetActive(count > 0);
            SetCounter(entry, count);
        }
        if (context.Mode == Mode.Deck && _decks.TryGetValue(context.ActiveTab, out CollectionDeck? deck))
        {
            (int active, int max) = GetDeckFillness(context.CardCollection, deck.CardKind, castle);
            deck.UpdateHeaderText(active, max);
        }
    }

    // The counter's number, its badge as wide as the number needs (its right edge kept), the number in its middle.
    private static void SetCounter(TabCategorySelection entry, int count)
    {
        if (entry.CounterLabel is not { } label || entry.Counter?.GetComponent<UISprite>() is not { } badge) return;
        label.Text = count.ToString(CultureInfo.InvariantCulture);
        int width = Math.Max(CounterSize, (int)MathF.Ceiling(label.PrintedSize.X) + CounterPadding);
        badge.SetDimensions(width, CounterSize);
        label.Transform.LocalPosition = new System.Numerics.Vector3(-width / 2f, 0, 0);
    }
}
