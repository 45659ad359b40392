using Engine;
using Engine.Ui;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using TabKind = Korv.UserInterface.CollectionWindow.TabKind;
using Mode = Korv.UserInterface.CollectionWindow.Mode;

namespace Game.Tests.UserInterface;

/// <summary>
/// The collection window's tabs: the buttons each mode offers, the level locks of the runes and
/// crew tabs, the counters, the friends' and runes' grids, and cards marked seen on the way out.
/// </summary>
public sealed class CollectionWindowTabsTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;

    public CollectionWindowTabsTests()
    {
        Screen.SetSize(1280, 720);
        _fx.CreateUi();
        _profile = ProfileKit.New();
        Collection.Clear();
        Collection.Data.TowerDeckSize = 3;
        _fx.AttachRoot(_profile);
    }

    public void Dispose()
    {
        _cards.Dispose();
        _fx.Dispose();
    }

    private PlayerProfileCardCollection Collection => _profile.Collection!;

    private static CollectionWindow Window => Ui.Require<WindowController>().CollectionWindow!;

    private ICardInstance Own(string id, bool isNew = true)
    {
        var card = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity(id, 0, CurrencyAction.OpenBooster);
        card.IsNew = isNew;
        Collection.AddCard(card);
        return card;
    }

    private static void Open(Mode mode, TabKind tab = TabKind.Tower, ICardCollection? collection = null) =>
        Ui.ShowWindow(new CollectionWindowContext(collection ?? Core.PlayerProfile!.Collection, mode, tab, null, false) { AttackCost = "5" });

    private static TabKind[] ShownButtons() =>
        [.. CollectionWindow.TabTypes.Where(Window.IsTabButtonShown)];

    public static TheoryData<Mode, SessionMode?, TabKind[]> Offers => new()
    {
        { Mode.CollectionWithInfo, null, [TabKind.Tower, TabKind.Magic, TabKind.Runes, TabKind.ShipCrew] },
        { Mode.Deck, null, [TabKind.Tower, TabKind.Magic, TabKind.Runes, TabKind.FriendsTower, TabKind.FriendsMagic, TabKind.ShipCrew] },
        { Mode.Deck, SessionMode.Regular, [TabKind.Tower, TabKind.Magic, TabKind.Runes, TabKind.FriendsTower, TabKind.FriendsMagic, TabKind.ShipCrew] },
        // Battles that take no friend cards offer no friends' tabs.
        { Mode.Deck, SessionMode.PvpAttack, [TabKind.Tower, TabKind.Magic, TabKind.Runes, TabKind.ShipCrew] },
        { Mode.Deck, SessionMode.Castle, [TabKind.Tower, TabKind.Magic, TabKind.Runes, TabKind.ShipCrew] },
        { Mode.Deck, SessionMode.CastleBonus, [TabKind.Tower, TabKind.Magic, TabKind.Runes, TabKind.ShipCrew] },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void Each_mode_offers_its_tab_buttons(Mode mode, SessionMode? session, TabKind[] expected)
    {
        if (session is { } m) Core.Instance!.Session = new SessionManager { Progress = new SessionProgress(m, "Zone01_Start/s1", 1, Collection) };
        Open(mode);
        Assert.Equal(expected, ShownButtons());
        // The buttons stand apart on one line.
        float[] xs = [.. expected.Select(k => Window.GetTabButton(k)!.Transform.LocalPosition.X).Order()];
        Assert.All(xs.Zip(xs.Skip(1)), p => Assert.True(p.Second - p.First >= CollectionWindow.TabButtonWidth));
        // Editing a deck, the window's left column beside the deck row is the battle's enemy row's: no tab reaches into it.
        if (mode != Mode.Deck) return;
        float deckLeft = Window.ActiveDeck!.Transform.Find("Background")!.SceneObject.GetComponent<UIWidget>()!.WorldCorners[0].X;
        foreach (TabKind kind in expected)
        {
            float left = Window.GetTabButton(kind)!.SceneObject.GetComponent<UIWidget>()!.WorldCorners[0].X;
            Assert.True(left >= deckLeft - 0.01f, $"the {kind} tab's left edge {left} stands left of the deck row's {deckLeft}");
        }
    }

    [Theory]
    [InlineData(1, true, true)]
    [InlineData(7, true, true)]
    [InlineData(8, false, true)]
    [InlineData(14, false, true)]
    [InlineData(15, false, false)]
    public void The_runes_tab_opens_at_level_8_and_the_crew_tab_at_level_15(int level, bool runesLocked, bool crewLocked)
    {
        _profile.Data.Level = level;
        Own("kit_speed_tower_rune2");
        Own("kit_cook_crew");
        Open(Mode.CollectionWithInfo);
        Assert.Equal((runesLocked, crewLocked), (Window.RunesLocked, Window.CrewLocked));
        // A locked tab shows its lock, not the count of its new cards.
        Assert.Equal((runesLocked ? "" : "1", crewLocked ? "" : "1"), (Window.TabCounterText(TabKind.Runes), Window.TabCounterText(TabKind.ShipCrew)));
        Assert.Equal((runesLocked, crewLocked), (Window.IsTabLockShown(TabKind.Runes), Window.IsTabLockShown(TabKind.ShipCrew)));

        // A locked tab does not switch; an open one does and shows its grid.
        Window.SelectRunes();
        Assert.Equal(runesLocked ? TabKind.Tower : TabKind.Runes, Window.Context!.ActiveTab);
        Window.SelectCrew();
        TabKind expected = !crewLocked ? TabKind.ShipCrew : runesLocked ? TabKind.Tower : TabKind.Runes;
        Assert.Equal(expected, Window.Context.ActiveTab);
        Assert.Equal(expected, Window.ActiveTab!.Kind);
    }

    // A player below the runes' level: the locked runes tab, shown as another screen opens it, says in its grid at which
    // level runes open, in English and in Arabic, and a tap on the locked tab says it too, long enough to read.
    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public void A_locked_runes_tab_says_the_level_the_runes_open_at_where_it_shows_and_when_tapped(string language)
    {
        string was = TextManager.Language;
        try
        {
            TextManager.SetLanguage(language);
            Assert.True(TextManager.Load());
            _profile.Data.Level = 3;
            int opens = ConstantData.GetLevelForNextGameBonus(3, GameBonus.UnlockRunes);
            Assert.True(opens > 3, "no level opens the runes");
            string why = TextManager.ParseAndFormat(CollectionWindow.TabKeys.RunesLocked, opens);
            Assert.Contains(opens.ToString(System.Globalization.CultureInfo.InvariantCulture), why, StringComparison.Ordinal);
            Assert.NotEqual(CollectionWindow.TabKeys.RunesLocked, why);

            Open(Mode.CollectionWithInfo, TabKind.Runes);
            Assert.True(Window.RunesLocked);
            Assert.Equal(TabKind.Runes, Window.ActiveTab!.Kind);
            Assert.Equal(why, Window.ActiveTab.EmptyLineText);

            // On the towers tab, a tap on the locked runes tab switches nothing and says why.
            Window.SwitchTab(TabKind.Tower);
            Assert.Equal(TextManager.GetText(CollectionTab.Keys.Empty), Window.ActiveTab!.EmptyLineText);
            ((IClickHandler)Window.GetTabButton(TabKind.Runes)!).OnClick();
            Assert.Equal(TabKind.Tower, Window.ActiveTab!.Kind);
            NotificationAlert notice = Ui.Require<CommonUiController>().Notification!;
            Assert.Equal(why, notice.Text);
            _fx.Step(30);
            Assert.True(notice.SceneObject.ActiveInHierarchy, "the notice went before it could be read");

            // Once the level is reached the tab opens and its line is the plain one again.
            _profile.Data.Level = opens;
            Window.UpdateTabButtons();
            Window.SelectRunes();
            Assert.Equal(TabKind.Runes, Window.ActiveTab!.Kind);
            Assert.Equal(TextManager.GetText(CollectionTab.Keys.Empty), Window.ActiveTab.EmptyLineText);
        }
        finally
        {
            TextManager.SetLanguage(was);
            TextManager.Load();
        }
    }

    // At player level 1 a tap on a locked tab, made on the screen as a player makes it, switches nothing and says why in the
    // notice, which stands inside the screen whatever the screen's size (the UI is as many units tall as the screen's pixels, from 800).
    [Theory]
    [InlineData(Mode.Deck, TabKind.Runes, 1280, 720, "Runes open at level 8.")]
    [InlineData(Mode.CollectionWithInfo, TabKind.Runes, 2560, 1440, "Runes open at level 8.")]
    [InlineData(Mode.Deck, TabKind.ShipCrew, 1920, 1080, "The ship opens at level 15")]
    [InlineData(Mode.CollectionWithInfo, TabKind.ShipCrew, 1024, 768, "The ship opens at level 15")]
    public void A_tap_on_a_locked_tab_says_why_inside_the_screen(Mode mode, TabKind locked, int width, int height, string why)
    {
        Screen.SetSize(width, height);
        _profile.Data.Level = 1;
        var script = new ScriptedInputSource().Install();
        Open(mode);
        _fx.Step(2);
        NotificationAlert notice = Ui.Require<CommonUiController>().Notification!;
        Assert.False(notice.Enabled);

        System.Numerics.Vector2 tapped = ScreenTaps.ScreenOf(Window.GetTabButton(locked)!.SceneObject);
        ScreenTaps.Tap(script, Window.GetTabButton(locked)!.SceneObject, _fx.Step);

        Assert.Equal(TabKind.Tower, Window.ActiveTab!.Kind);
        Assert.True(notice.SceneObject.ActiveInHierarchy, "no notice after the tap");
        Assert.Equal(why, notice.Text);
        Game.Tests.Tutorial.LessonLayout.Rect at = Game.Tests.Tutorial.LessonLayout.OnScreen(notice._label!.Transform);
        Assert.True(at.Inside(width, height), $"the notice at {at} stands off the {width}x{height} screen");
        Assert.False(at.Overlaps(new(tapped.X - 1, tapped.Y - 1, tapped.X + 1, tapped.Y + 1)), $"the notice at {at} covers the tapped tab at {tapped}");
        // Drawn over the window: the notice's panel comes after every panel of the collection window.
        int noticeDepth = notice.SceneObject.GetComponent<UIPanel>()!.Depth;
        Assert.All(Window.SceneObject.GetComponentsInChildren<UIPanel>(true), p => Assert.True(p.Depth < noticeDepth, $"{p.SceneObject.Name} at depth {p.Depth}"));
    }

    // A widget's box in the tab row's units.
    private static (float Left, float Right, float Bottom, float Top) RowBox(UIWidget w)
    {
        Transform row = w.Transform.Parent!;
        while (row.SceneObject.Name != "TabButtons") row = row.Parent!;
        System.Numerics.Vector3 at = row.InverseTransformPoint(w.Transform.Position);
        return (at.X - w.Width / 2f, at.X + w.Width / 2f, at.Y - w.Height / 2f, at.Y + w.Height / 2f);
    }

    [Theory]
    [InlineData(Mode.CollectionWithInfo, 1)]
    [InlineData(Mode.Deck, 1)]
    [InlineData(Mode.Deck, 20)]
    public void The_tabs_stand_on_the_shared_strip_the_chosen_one_in_gold_on_its_line_a_locked_one_dimmed_under_a_lock(Mode mode, int level)
    {
        _profile.Data.Level = level;
        Open(mode);
        Window.SelectMagic();
        TabKind[] shown = ShownButtons();
        Assert.Contains(TabKind.Magic, shown);
        UISprite strip = Window.GetTabButton(TabKind.Tower)!.Transform.Parent!.Find(ScreenWidgets.TabStripName)!.SceneObject.GetComponent<UISprite>()!;
        Assert.True(strip.SceneObject.ActiveInHierarchy, "no tab strip");
        var band = RowBox(strip);
        foreach (TabKind kind in shown)
        {
            UIButton button = Window.GetTabButton(kind)!;
            UISprite body = button.SceneObject.GetComponent<UISprite>()!;
            // Sizes kept; every shown tab stands on the strip, which reaches past the outer ones.
            Assert.Equal((kind, CollectionWindow.TabButtonWidth, CollectionWindow.TabButtonHeight), (kind, body.Width, body.Height));
            var tab = RowBox(body);
            Assert.True(tab.Left > band.Left && tab.Right < band.Right && tab.Bottom > band.Bottom, $"{kind} {tab} stands off the strip {band}");
            bool locked = kind is TabKind.Runes && level < CollectionWindow.RunesUnlockLevel || kind is TabKind.ShipCrew && level < CollectionWindow.CrewUnlockLevel;
            bool chosen = kind == TabKind.Magic;
            Assert.Equal((kind, chosen), (kind, Window.IsTabChosen(kind)));
            Engine.Color face = chosen ? UiPalette.Button : locked ? CollectionWindow.LockedTabColor : UiPalette.TabIdle;
            Assert.Equal((kind, face), (kind, body.Color));
            UILabel caption = ScreenWidgets.Caption(button)!;
            Assert.Equal((kind, !locked), (kind, caption.SceneObject.ActiveSelf));
            if (!locked) Assert.True(UiPalette.Contrast(caption.Color, face) >= 4.5f, $"{kind}: its caption does not read on its face");
            // A locked tab: the lock's picture on the dimmed face, its counter hidden.
            SceneObject lockSign = button.SceneObject.Transform.Find("Lock")?.SceneObject!;
            if (kind is TabKind.Runes or TabKind.ShipCrew)
            {
                Assert.Equal((kind, locked), (kind, lockSign.ActiveSelf));
                Assert.Equal(IconTable.SpriteName(CollectionWindow.TabLockIcon), lockSign.GetComponent<UISprite>()!.SpriteName);
                if (locked) Assert.Equal("", Window.TabCounterText(kind));
            }
        }
        // The old look is gone: no gold bar over the chosen tab and no grey slab over a locked one.
        Assert.All(shown, k => Assert.Null(Window.GetTabButton(k)!.SceneObject.Transform.Find("Selected")));
        Assert.DoesNotContain(Window.TabButtons.SelectMany(t => t.Button!.SceneObject.GetComponentsInChildren<UISprite>(true)),
            w => w.Color == MapUiController.LockedButtonColor);
    }

    [Fact]
    public void Every_tab_button_shows_an_icon_of_its_own_left_of_its_caption_and_a_locked_tab_hides_it_under_the_lock()
    {
        _profile.Data.Level = 1;
        Open(Mode.Deck);
        var icons = new Dictionary<TabKind, UISprite>();
        foreach (TabKind kind in new[] { TabKind.Tower, TabKind.Magic, TabKind.FriendsTower, TabKind.FriendsMagic, TabKind.Runes, TabKind.ShipCrew })
        {
            UIButton button = Window.GetTabButton(kind)!;
            UISprite icon = button.SceneObject.Transform.Find("Icon")!.SceneObject.GetComponent<UISprite>()!;
            icons[kind] = icon;
            // The icon stands left of the caption, both inside the button.
            UILabel caption = ScreenWidgets.Caption(button)!;
            Assert.True(icon.Transform.LocalPosition.X + CollectionWindow.TabIconSize / 2f <= caption.Transform.LocalPosition.X - caption.Width / 2f + 1,
                $"{kind}: the icon runs into the caption");
            Assert.True(icon.Transform.LocalPosition.X - CollectionWindow.TabIconSize / 2f >= -CollectionWindow.TabButtonWidth / 2f, $"{kind}: the icon leaves the button");
            Assert.True(IconTable.Get(IconTable.KeyOfSprite(icon.SpriteName!)!) is not null, $"{kind}: {icon.SpriteName} has no icon row");
        }
        // Six tabs, six different pictures.
        Assert.Equal(icons.Count, icons.Values.Select(i => i.SpriteName).Distinct().Count());
        // At level 1 the runes and crew tabs are locked: their icons hide with their captions; the open tabs keep theirs.
        Assert.False(icons[TabKind.Runes].SceneObject.ActiveInHierarchy);
        Assert.False(icons[TabKind.ShipCrew].SceneObject.ActiveInHierarchy);
        Assert.True(icons[TabKind.Tower].SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_press_on_a_locked_tab_names_the_level_it_opens_at_and_an_open_tab_shows_no_tooltip()
    {
        Open(Mode.CollectionWithInfo);
        Tooltip tooltip = Ui.Require<ModalController>().Tooltip!;
        SceneObject runes = Window.GetTabButton(TabKind.Runes)!.SceneObject;
        SceneObject crew = Window.GetTabButton(TabKind.ShipCrew)!.SceneObject;

        // The press arrives through the button's press handler.
        runes.GetComponent<TapHandler>()!.OnPressDown!();
        Assert.True(tooltip.SceneObject.ActiveSelf);
        Assert.Contains("Runes open at level 8", tooltip.Text, StringComparison.Ordinal);
        runes.GetComponent<TapHandler>()!.OnPressUp!();
        Assert.False(tooltip.SceneObject.ActiveSelf);
        crew.GetComponent<TapHandler>()!.OnPressDown!();
        Assert.Contains("The ship opens at level 15", tooltip.Text, StringComparison.Ordinal);
        Window.HideTooltip();

        // Past the last bonus of its kind the level named is 0.
        Assert.Equal("The ship opens at level 0", CollectionWindow.CrewLockText(15));

        Ui.CloseWindow();
        _profile.Data.Level = 15;
        Open(Mode.CollectionWithInfo);
        crew.GetComponent<TapHandler>()!.OnPressDown!();
        Assert.False(tooltip.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_counter_of_thousands_of_new_cards_keeps_its_number_in_its_badge_clear_of_the_caption()
    {
        var towers = new List<ICardInstance>();
        for (int i = 0; i < 1234; i++)
        {
            var card = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 0, CurrencyAction.OpenBooster);
            card.IsNew = true;
            towers.Add(card);
        }
        Collection.AddCards(towers);
        Own("kit_lightning_magic");
        Open(Mode.CollectionWithInfo);
        _fx.Step(2);
        Assert.Equal(("1234", "1"), (Window.TabCounterText(TabKind.Tower), Window.TabCounterText(TabKind.Magic)));
        Assert.Empty(LayoutCheck.Run().Where(i => i.Widget.Contains("/TabButtons/", StringComparison.Ordinal)).Select(i => i.ToString()));
    }

    [Fact]
    public void While_browsing_the_counters_count_new_cards_and_in_deck_mode_the_free_slots()
    {
        ICardInstance tooth = Own("kit_tooth_tower");
        Own("kit_l_poison_tower");
        Own("kit_l_frost_tower", isNew: false);
        Own("kit_lightning_magic");
        Open(Mode.CollectionWithInfo);
        Assert.Equal(("2", "1", ""), (Window.TabCounterText(TabKind.Tower), Window.TabCounterText(TabKind.Magic), Window.TabCounterText(TabKind.Runes)));
        Ui.CloseWindow();

        // Three tower slots with one taken, two magic slots free of two.
        Collection.Data.MagicDeckSize = 2;
        Collection.AssignCardToDeckSlot(tooth, 0);
        Open(Mode.Deck);
        Assert.Equal(("2", "2"), (Window.TabCounterText(TabKind.Tower), Window.TabCounterText(TabKind.Magic)));
        Assert.Equal("1/3", Window.ActiveDeck!.HeaderText);
        Window.SwitchTab(TabKind.Magic);
        Assert.Equal("0/2", Window.ActiveDeck!.HeaderText);
    }

    [Fact]
    public void Back_marks_the_shown_tabs_cards_seen_and_the_maps_new_card_badge_follows()
    {
        _profile.Data.Level = 2;
        MapUiController hud = Ui.Require<MapUiController>();
        Own("kit_tooth_tower");
        Own("kit_l_poison_tower");
        ICardInstance spell = Own("kit_lightning_magic");
        Collection.SendUpdateNewCardsCount();
        _fx.Step(2);
        Assert.Equal((true, "3"), hud.NewCardsBadge);

        Open(Mode.CollectionWithInfo);
        // Leaving a tab for another marks the tab left seen, not the one shown.
        Window.SwitchTab(TabKind.Magic);
        Assert.Equal(["kit_lightning_magic"], Collection.AllCards(CardInstanceKind.Tower, true).Concat(Collection.AllCards(CardInstanceKind.Magic, true)).Where(c => c.IsNew).Select(c => c.CardType!.Id));
        _fx.Step(2);
        Assert.Equal((true, "1"), hud.NewCardsBadge);

        Assert.False(_profile.IsLocalSavePending);
        Window.Back();
        Assert.False(spell.IsNew);
        Assert.False(Window.Enabled);
        // The seen marks are saved, not only held.
        Assert.True(_profile.IsLocalSavePending);
        _fx.Step(2);
        Assert.False(hud.NewCardsBadge.Shown);
    }

    [Fact]
    public void The_friends_tabs_list_only_the_lent_cards_and_the_runes_tab_one_cell_per_stack()
    {
        Own("kit_tooth_tower");
        var lent = new RegularCardInstance
        {
            UniqueId = "f-1",
            TypeId = "kit_l_frost_tower",
            Upgrades = new CardUpgrades(0, 1, 0f),
            DeckSlot = -1,
            CastleDeckSlot = -1,
            FriendCardInfo = new FriendCardInfo { Id = 7, Name = "Ola" },
        };
        Collection.InternalUpdateFriendCards([lent]);
        Open(Mode.Deck, TabKind.FriendsTower);
        Assert.Equal(["kit_l_frost_tower"], Window.ActiveTab!.CreatedCardViews.Select(c => c.CardInstance!.CardType!.Id));
        // The friends' tab keeps the tower deck row above it.
        Assert.Equal(CardInstanceKind.Tower, Window.ActiveDeck!.CardKind);
        // From a friends' tab the towers switch keeps to the friends' cards; the button of the own towers leads back.
        Window.SelectTowers();
        Assert.Equal(TabKind.FriendsTower, Window.Context!.ActiveTab);
        UICallback.Execute(Window.GetTabButton(TabKind.Tower)!.OnClicked);
        Assert.Equal(["kit_tooth_tower"], Window.ActiveTab!.CreatedCardViews.Select(c => c.CardInstance!.CardType!.Id));
        Ui.CloseWindow();

        _profile.Data.Level = 8;
        for (int i = 0; i < 3; i++) Own("kit_speed_tower_rune2", isNew: false);
        Open(Mode.CollectionWithInfo);
        Window.SelectRunes();
        CollectionCardView stack = Assert.Single(Window.ActiveTab!.CreatedCardViews);
        Assert.Equal("kit_speed_tower_rune2", stack.CardInstance!.CardType!.Id);
        Assert.Equal("3", stack._fuseLevel!.Text);
    }

    [Fact]
    public void The_creep_tab_of_a_mine_lists_the_bosses_with_a_way_back_and_no_attack()
    {
        Own("kit_ogre_boss_creep");
        Own("kit_tooth_tower");
        Ui.ShowWindow(new CollectionWindowContext(Collection, Mode.Deck, TabKind.Creep, null, false));
        Assert.Equal(["kit_ogre_boss_creep"], Window.ActiveTab!.CreatedCardViews.Select(c => c.CardInstance!.CardType!.Id));
        Assert.Empty(ShownButtons());
        Assert.False(Window.AttackButton!.SceneObject.ActiveInHierarchy);
        Assert.True(Window.BossBackButton!.SceneObject.ActiveInHierarchy);
        // The boss row shows its one slot.
        Assert.True(Window.ActiveDeck!.BossSlot!.SceneObject.ActiveSelf);

        UICallback.Execute(Window.BossBackButton.OnClicked);
        Assert.False(Window.Enabled);
    }
}

/// <summary>The sort a player picks on a tab is kept: across closing the window and across a restart of the game.</summary>
public sealed class CollectionSortKeptTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("korv-sort-kept-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string StorePath => Path.Combine(_folder, Preferences.FileName);

    // A game run: the UI over a profile, the preferences in the file a restart reads again.
    private (RootFixture Fx, IDisposable Cards, SceneObject Root) Start()
    {
        var fx = new RootFixture();
        Preferences.Store = new FilePreferenceStore(StorePath);
        IDisposable cards = ProfileKit.Cards();
        Screen.SetSize(1280, 720);
        fx.CreateUi();
        PlayerProfile profile = ProfileKit.New();
        var root = new SceneObject("core");
        Core core = root.AddComponent<Core>();
        core.StartsGame = false;
        core.SetPlayerProfile(profile);
        return (fx, cards, root);
    }

    private static void Stop((RootFixture Fx, IDisposable Cards, SceneObject Root) run)
    {
        SceneObject.DestroyImmediate(run.Root);
        run.Cards.Dispose();
        run.Fx.Dispose();
    }

    private static CollectionWindow Window => Ui.Require<WindowController>().CollectionWindow!;

    private static void Open(Mode mode) =>
        Ui.ShowWindow(new CollectionWindowContext(Core.PlayerProfile!.Collection, mode, TabKind.Magic, null, false));

    private static CollectionSortElement Element(CollectionTab tab, CollectionSort.SortMode mode) =>
        tab.SortPanel!._sortElements.Single(e => e.SortMode == mode);

    private static void Pick(CollectionTab tab, CollectionSort.SortMode mode) =>
        Engine.Ui.UIMessenger.Send<Engine.Ui.IClickHandler>(Element(tab, mode).SceneObject, static h => h.OnClick());

    [Fact]
    public void The_sort_line_opens_a_drop_down_of_the_modes_whose_pick_sorts_and_a_second_press_closes()
    {
        var run = Start();
        try
        {
            Open(Mode.CollectionWithInfo);
            CollectionTab tab = Window.ActiveTab!;
            tab.OnToggleSortOrder();
            CollectionSortPanel panel = tab.SortPanel!;
            Assert.True(panel.IsOpen);
            Assert.False(tab.SortLabel!.SceneObject.ActiveSelf);
            // Every mode the grid offers is a row, the active one lit.
            IReadOnlyList<CollectionSort.SortMode> offered = tab.Sorter.GetModes(Mode.CollectionWithInfo, CardInstanceKind.Magic);
            Assert.Subset(panel._sortElements.Select(e => e.SortMode).ToHashSet(), offered.ToHashSet());
            Assert.Equal([CollectionSort.SortMode.Rarity], panel._sortElements.Where(e => e.Glow!.ActiveSelf).Select(e => e.SortMode));
            Assert.Equal(TextManager.GetText(CollectionSort.Keys.Fuse), Element(tab, CollectionSort.SortMode.Fuse).Label!.Text);

            // A second press closes it and keeps the order.
            tab.OnToggleSortOrder();
            run.Fx.Step(30);
            Assert.False(panel.IsOpen);
            Assert.True(tab.SortLabel.SceneObject.ActiveSelf);
            Assert.Equal(CollectionSort.SortMode.Rarity, tab.Sorter.GetSortModeForCategory(Mode.CollectionWithInfo, CardInstanceKind.Magic));

            tab.OnToggleSortOrder();
            Pick(tab, CollectionSort.SortMode.Fuse);
            run.Fx.Step(30);
            Assert.False(panel.IsOpen);
            Assert.Equal(CollectionSort.SortMode.Fuse, tab.Sorter.GetSortModeForCategory(Mode.CollectionWithInfo, CardInstanceKind.Magic));

            // Closing the window with the drop-down open leaves it shut for the next opening.
            tab.OnToggleSortOrder();
            Ui.CloseWindow();
            Assert.False(panel.IsOpen);
        }
        finally
        {
            Stop(run);
        }
    }

    [Fact]
    public void A_sort_picked_on_a_tab_is_shown_again_after_closing_and_after_a_restart_per_mode()
    {
        var run = Start();
        string byFuse = TextManager.ParseAndFormat(CollectionTab.Keys.SortBy, TextManager.ParseAndFormat(CollectionSort.Keys.Fuse));
        string byRarity = TextManager.ParseAndFormat(CollectionTab.Keys.SortBy, TextManager.ParseAndFormat(CollectionSort.Keys.Rarity));
        Open(Mode.CollectionWithInfo);
        Assert.Equal(byRarity, Window.ActiveTab!.SortLabelText);
        // A tap on the sort line opens the drop-down; fuse picked there is the grid's new order.
        Window.ActiveTab.OnToggleSortOrder();
        Pick(Window.ActiveTab, CollectionSort.SortMode.Fuse);
        Assert.Equal(byFuse, Window.ActiveTab.SortLabelText);
        Ui.CloseWindow();
        Open(Mode.CollectionWithInfo);
        Assert.Equal(byFuse, Window.ActiveTab!.SortLabelText);
        Ui.CloseWindow();
        Stop(run);

        run = Start();
        try
        {
            Open(Mode.CollectionWithInfo);
            Assert.Equal(byFuse, Window.ActiveTab!.SortLabelText);
            Assert.Equal(CollectionSort.SortMode.Fuse, new CollectionSort().GetSortModeForCategory(Mode.CollectionWithInfo, CardInstanceKind.Magic));
            Ui.CloseWindow();
            // The deck's grid keeps a choice of its own.
            Open(Mode.Deck);
            Assert.Equal(byRarity, Window.ActiveTab!.SortLabelText);
        }
        finally
        {
            Stop(run);
        }
    }
}
