/*
 * Drives boss guarding through a live profile and UI tree instead of mocks. The constructor gives
 * each test a fresh profile over an in-memory store, an emptied collection and one visible mine;
 * the test adds its cards through Own, acts, and reads the state back from the cards, panel or
 * window. Taps are simulated by invoking the click delegates directly. The static accessors look
 * the UI up through Ui.Require on each use, so they work only after the constructor has built the
 * UI and attached the root.
 */
using Engine;
using Engine.Ui;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using OstrelLog;
using TabKind = Korv.UserInterface.CollectionWindow.TabKind;
using Mode = Korv.UserInterface.CollectionWindow.Mode;
using ViewMode = Korv.UserInterface.CollectionCardView.ViewMode;

namespace Game.Tests.UserInterface;

/// <summary>
/// Choosing the boss that guards a mine: the profile's assignment, the empty-boss check, the mine
/// boss selection panel in both of its flows and the collection's creep tab before a mine battle.
/// </summary>
public sealed class BossChoiceTests : IDisposable
{
    /// <summary>
    /// Zone name, slash, point name. The pop-up test builds a scene object and child whose names
    /// must spell this same path.
    /// </summary>
    private const string Mine = "Zone01_Start/mine";

    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    /// <summary>
    /// Kept as a field so the save test can open a second profile over the same stored data.
    /// </summary>
    private readonly InMemoryPreferenceStore _store = new();
    private readonly PlayerProfile _profile;

    /// <summary>
    /// xUnit creates a new instance for each test case, so this setup and Dispose bracket every
    /// one, theory rows included.
    /// </summary>
    public BossChoiceTests()
    {
        Screen.SetSize(1280, 720);
        _fx.CreateUi();
        _profile = ProfileKit.New(_store);
        // Tests address views by index and expect exact lists, so only cards added by Own may be
        // present.
        Collection.Clear();
        // Assignment is refused for a locked mine, so the tests start from a visible one and lock
        // it when they need a refusal.
        _profile.GetMinePointState(Mine).Visibility = MapPointVisibility.Visible;
        _fx.AttachRoot(_profile);
    }

    public void Dispose()
    {
        // Released in reverse order of creation: the root fixture was made first and goes last.
        _cards.Dispose();
        _fx.Dispose();
    }

    private PlayerProfileCardCollection Collection => _profile.Collection!;

    private static CollectionWindow Window => Ui.Require<WindowController>().CollectionWindow!;

    private static SessionUiController Hud => Ui.Require<SessionUiController>();

    private static SelectBossPanel Panel => Hud.SelectBossPanel!;

    /// <summary>
    /// Writes the guard straight to the card without going through AssignCardToMine, so a test can
    /// make a boss busy at a path the profile was never told about, such as "Zone01_Start/other".
    /// Two calls with the same id give two separate cards with their own UniqueId.
    /// </summary>
    private RegularCardInstance Own(string id, string? guards = null)
    {
        var card = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity(id, 0, CurrencyAction.Cheat);
        card.IsNew = false;
        Collection.AddCard(card);
        if (guards is not null) card.AssignedToMine = guards;
        return card;
    }

    /// <summary>
    /// Reads the profile through Core, not the field, so the root must be attached first. Without
    /// cached info, each read builds a new object; compare it by Name, not by reference.
    /// </summary>
    private static MapPointInfo MinePoint => Core.PlayerProfile!.GetMinePointState(Mine).CachedInfo ?? new MapPointInfo { Name = Mine, Type = MapPointType.Mine };

    // The empty-boss alerts on the screen and in the queue.
    private static int Alerts
    {
        get
        {
            ModalController modal = Ui.Require<ModalController>();
            bool shown = modal.DialogView.SceneObject.ActiveSelf && modal.DialogView.Message == TextManager.GetText(ModalWindows.Keys.EmptyBossDeck);
            // The visible dialog counts only when its text is the empty-boss message, while queued
            // dialogs count whatever they say. One alert on screen with an empty queue gives 1; a
            // repeated alert waiting behind it would give 2.
            return (shown ? 1 : 0) + modal.QueuedCount;
        }
    }

    private static bool BottomButtonsShown => Ui.Require<MapUiController>()._bottomControlls!.SceneObject.ActiveSelf;

    // ----- the profile -----

    [Fact]
    public void A_free_own_boss_guards_a_visible_mine_and_the_guard_is_kept_through_a_save_and_load()
    {
        RegularCardInstance boss = Own("kit_ogre_boss_creep");

        // The hint that asks for a guard is shown (after a won PvP battle) and completes with the guard.
        _profile.SetTutorialTrigger(TutorialHelperTriggers.CompletePVPLevel);
        // Checked before the assignment so that Completed below can only come from assigning the
        // guard.
        Assert.Equal(TutorialHelperStates.New, _profile.Data.TutorialData.States["Capturing"]);
        Assert.True(_profile.AssignCardToMine(Mine, boss));
        Assert.Equal(TutorialHelperStates.Completed, _profile.Data.TutorialData.States["Capturing"]);
        Assert.Equal(Mine, boss.AssignedToMine);
        Assert.True(((ICardInstance)boss).IsUsedInMining);
        Assert.Same(boss, Collection.GetBossOnMine(Mine));

        _profile.SaveLocal();
        // A second profile on the same store sees only what SaveLocal wrote, so the guard cannot
        // come from the live card.
        PlayerProfile loaded = ProfileKit.Bare(_store);
        Assert.True(loaded.LoadLocal());
        ICardInstance again = Assert.Single(loaded.Collection!.AllCards(CardInstanceKind.Creep, false));
        Assert.Equal(boss.UniqueId, again.UniqueId);
        Assert.Equal(Mine, again.AssignedToMine);
    }

    /// <summary>
    /// Each word must have a case in the switch below. One without a case would leave a valid boss
    /// and mine, and the assignment would succeed.
    /// </summary>
    public static TheoryData<string> Refusals => new() { "tower", "guarding", "hidden", "unknown", "foreign" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_guard_changes_nothing(string why)
    {
        RegularCardInstance boss = Own("kit_ogre_boss_creep");
        ICardInstance card = boss;
        string mine = Mine;
        // Each case breaks a single condition and leaves the rest valid, so the refusal can be put
        // down to that condition.
        switch (why)
        {
            case "tower": card = Own("kit_tooth_tower"); break;
            case "guarding": boss.AssignedToMine = "Zone01_Start/other"; break;
            case "hidden": _profile.GetMinePointState(Mine).Visibility = MapPointVisibility.Locked; break;
            case "unknown": mine = "Zone01_Start/nowhere"; break;
            // Same card id as the owned boss, but this instance is never added to the collection.
            case "foreign": card = CardInstanceHelper.InstantiateCardWithRarity("kit_ogre_boss_creep", 0, CurrencyAction.Cheat); break;
        }
        // Read after the switch, because the "guarding" case has already set a mine: there the
        // expected value is "Zone01_Start/other", otherwise it is empty. Null and empty count as
        // the same.
        string before = card.AssignedToMine ?? "";

        Assert.False(_profile.AssignCardToMine(mine, card));
        Assert.Equal(before, card.AssignedToMine ?? "");
        Assert.Contains(_fx.Lines(LogLevel.Error), l => l.Length > 0);
    }

    [Fact]
    public void The_empty_boss_alert_counts_only_bosses_free_of_mining()
    {
        Own("kit_ogre_boss_creep", guards: Mine);
        // A creep that is no boss must not satisfy the check; with the only boss busy, the deck
        // still counts as empty.
        Own("kit_wolf_creep");
        Assert.True(ModalWindows.CheckIsBossesDeckEmptyAndShowAlert(Collection));
        Assert.Equal(1, Alerts);

        Own("kit_ogre_boss_creep");
        Assert.False(ModalWindows.CheckIsBossesDeckEmptyAndShowAlert(Collection));
        // Still 1: the first alert remains and the successful check adds none.
        Assert.Equal(1, Alerts);
    }

    // ----- the selection panel -----

    [Fact]
    public void The_panel_lists_the_bosses_busy_ones_cannot_be_chosen_and_a_second_tap_clears_the_choice()
    {
        RegularCardInstance guarding = Own("kit_ogre_boss_creep", guards: "Zone01_Start/other");
        RegularCardInstance free = Own("kit_ogre_boss_creep");
        Own("kit_tooth_tower");
        ICardInstance? received = null;
        int calls = 0;
        Hud.Enable();
        Hud.ShowMinePreview(card => { calls++; received = card; });

        Assert.True(Panel.IsShowing);
        // The list follows the order in which the cards were added, which the indexes below rely
        // on, and the tower is left out.
        Assert.Equal([guarding.UniqueId, free.UniqueId], Panel.Items.Select(c => c.CardInstance!.UniqueId));
        CollectionCardView busy = Panel.Items[0], idle = Panel.Items[1];
        Assert.Equal((ViewMode.Busy, ViewMode.Idle), (busy.Mode, idle.Mode));

        busy.OnCardClick!(busy);
        Assert.False(Panel.IsBossSelected());
        idle.OnCardClick!(idle);
        Assert.True(Panel.IsBossSelected());
        Assert.Equal(ViewMode.Selected, idle.Mode);
        idle.OnCardClick!(idle);
        Assert.False(Panel.IsBossSelected());
        Assert.Equal(ViewMode.Idle, idle.Mode);

        // Attack without a choice does nothing.
        Panel.Attack();
        Assert.True(Panel.IsShowing);
        // The callback has not run either, so the single call counted below belongs to the second
        // Attack.
        Assert.Equal(0, calls);

        idle.OnCardClick!(idle);
        Panel.Attack();
        Assert.Equal(1, calls);
        Assert.Same(free, received);
        Assert.Empty(Panel.Items);
        // The capture flow is no preview: the UI is back on the map.
        Assert.False(Hud.Enabled);
    }

    [Fact]
    public void A_cancel_tells_the_callback_once_with_no_boss()
    {
        Own("kit_ogre_boss_creep");
        var received = new List<ICardInstance?>();
        Hud.Enable();
        Hud.ShowMinePreview(card => received.Add(card));
        // A boss is selected first, to show that Cancel passes null and drops the selection.
        Panel.Items[0].OnCardClick!(Panel.Items[0]);

        Panel.Cancel();
        Panel.Cancel();

        // Exactly one null entry: the second Cancel must not reach the callback again.
        Assert.Equal([null], received);
        Assert.False(Panel.IsShowing);
        Assert.False(Panel.IsBossSelected());
    }

    [Fact]
    public void Without_a_free_boss_the_panel_shows_the_alert_and_no_list()
    {
        Own("kit_ogre_boss_creep", guards: "Zone01_Start/other");
        Ui.OpenSelectBossPanel(MinePoint, false, true);
        Assert.False(Panel.IsShowing);
        Assert.Empty(Panel.Items);
        Assert.Equal(1, Alerts);
    }

    [Fact]
    public void From_the_map_the_chosen_boss_guards_the_mine_and_the_map_comes_back()
    {
        RegularCardInstance boss = Own("kit_ogre_boss_creep");
        Ui.OpenSelectBossPanel(MinePoint, false, true);
        Assert.True(Hud.Enabled);
        Assert.False(BottomButtonsShown);
        Assert.Single(Panel.Items);

        Panel.Items[0].OnCardClick!(Panel.Items[0]);
        Panel.Attack();

        // No callback was given in this flow, so the panel itself assigns the boss to the point it
        // was opened with.
        Assert.Equal(Mine, boss.AssignedToMine);
        Assert.False(Hud.Enabled);
        Assert.True(BottomButtonsShown);
        // The mine's guard now shows busy in the next opening.
        Own("kit_ogre_boss_creep");
        Ui.OpenSelectBossPanel(MinePoint, false, true);
        Assert.Equal([ViewMode.Busy, ViewMode.Idle], Panel.Items.Select(c => c.Mode));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_mining_on_a_mine_pop_up_opens_the_selection_for_that_mine_when_a_boss_is_free(bool free)
    {
        Own("kit_ogre_boss_creep", guards: free ? null : "Zone01_Start/other");
        // The mine's point under a zone of the map's name (the world map itself has no mine point).
        var obj = new SceneObject("Zone01_Start");
        obj.AddComponent<WorldMapZone>();
        WorldMapPoint point = obj.AddChild("mine").AddComponent<WorldMapPoint>();
        point._info = MinePoint;
        WorldMapPopUp popUp = Ui.Require<MapUiController>().GetPopUp<WorldMapPopUp>();
        popUp.Show(point);

        popUp.OnStartMining();

        // The pop-up lets go of its point in both cases, even when only the alert appears.
        Assert.Null(popUp.ActivePoint);
        Assert.Equal(free, Hud.Enabled);
        Assert.Equal(free, Panel.IsShowing);
        if (free) Assert.Equal(Mine, Panel.PointInfo!.Name);
        else Assert.Equal(1, Alerts);
        SceneObject.DestroyImmediate(obj);
    }

    [Fact]
    public void Chosen_without_a_mine_or_a_callback_the_boss_guards_nothing_and_nothing_fails()
    {
        RegularCardInstance boss = Own("kit_ogre_boss_creep");
        // With no point and no callback, Attack has nowhere to send the choice; it logs a warning
        // and leaves the card alone.
        Ui.OpenSelectBossPanel(null, false, true);
        Panel.Items[0].OnCardClick!(Panel.Items[0]);
        Panel.Attack();
        Assert.Equal("", boss.AssignedToMine ?? "");
        Assert.Contains(_fx.Lines(LogLevel.Warning), l => l.Contains("no mine to guard", StringComparison.Ordinal));
    }

    /// <summary>
    /// The strip grows with the given height up to 941. At 941 the list still fits, so nothing
    /// scrolls or clips; at 942 scrolling starts and the strip stays at 941; 300 is used as it is.
    /// </summary>
    [Theory]
    [InlineData(941, false, 941)]
    [InlineData(942, true, 941)]
    [InlineData(300, false, 300)]
    public void The_list_scrolls_only_past_its_largest_extent(int height, bool scrolls, int stripWidth)
    {
        Own("kit_ogre_boss_creep");
        Hud.Enable();
        Hud.ShowMinePreview(_ => { });
        Panel.ApplyLayout(height);
        Assert.Equal(scrolls, Panel.Scrolls);
        Assert.Equal(stripWidth, Panel._topBackground!.Width);
        Assert.Equal(scrolls ? Engine.Ui.UIClipping.SoftClip : Engine.Ui.UIClipping.None, Panel._scrollPanel!.Clipping);
    }

    // ----- the creep tab before a mine battle -----

    private void OpenCreepTab()
    {
        Hud.Enable();
        // The previewed point is the mine that the boss chosen on the creep tab will guard, so it
        // must be set before OnStartMine opens the window.
        Hud.SetLevelPreview(MinePoint, true, SessionManager.PreviewMode.Normal);
        Assert.True(Hud.LevelPreview!.MineButtonShown);
        Hud.LevelPreview.OnStartMine();
        Assert.True(Window.Enabled);
        Assert.Equal(TabKind.Creep, Window.Context!.ActiveTab);
    }

    [Fact]
    public void On_the_creep_tab_a_tap_puts_a_free_boss_in_the_boss_slot_and_choose_sets_it_to_guard_the_previewed_mine()
    {
        Own("kit_ogre_boss_creep", guards: "Zone01_Start/other");
        RegularCardInstance free = Own("kit_ogre_boss_creep");
        OpenCreepTab();
        CollectionTab tab = Window.ActiveTab!;
        // Exactly one owned boss is guarding, so Single finds the busy view without relying on tab
        // order.
        CollectionCardView busy = tab.CreatedCardViews.Single(c => c.CardInstance!.IsUsedInMining);
        CollectionCardView idle = tab.GetCardView(free)!;
        Assert.Equal((ViewMode.Busy, ViewMode.Idle), (busy.Mode, idle.Mode));
        Assert.False(Window.BossChooseEnabled);

        // A guarding boss cannot be chosen.
        busy.OnCardClick!(busy);
        Assert.Null(Window.ActiveDeck!.BossInSlot);

        idle.OnCardClick!(idle);
        Assert.Same(free, Window.ActiveDeck!.BossInSlot);
        Assert.Equal(ViewMode.Selected, idle.Mode);
        Assert.True(Window.BossChooseEnabled);
        // A tap on the boss in its slot takes it out again; a new tap chooses it.
        Window.ActiveDeck.BossSlot!.SlotIn!.OnCardClick!(Window.ActiveDeck.BossSlot.SlotIn);
        Assert.Null(Window.ActiveDeck.BossInSlot);
        Assert.False(Window.IsBossSelected());
        idle.OnCardClick!(idle);

        UICallback.Execute(Window.BossChooseButton!.OnClicked);

        Assert.False(Window.Enabled);
        Assert.Equal(Mine, free.AssignedToMine);
        LevelPreviewController preview = Hud.LevelPreview!;
        // Once a guard is set, the preview swaps the mine button for the auto-close display. A
        // refused boss leaves both as they were, as the next test shows.
        Assert.False(preview.MineButtonShown);
        Assert.True(preview.ExitButtonShown);
        Assert.True(preview.AutoCloseShown);
    }

    [Fact]
    public void The_creep_tab_back_brings_the_mine_button_back_and_a_boss_the_rules_refuse_fails_nothing()
    {
        RegularCardInstance boss = Own("kit_ogre_boss_creep");
        OpenCreepTab();
        UICallback.Execute(Window.BossBackButton!.OnClicked);
        LevelPreviewController preview = Hud.LevelPreview!;
        Assert.True(preview.MineButtonShown);
        Assert.True(preview.ExitButtonShown);

        // A boss handed over for a mine that cannot take it: logged, the buttons as before.
        _profile.GetMinePointState(Mine).Visibility = MapPointVisibility.Locked;
        // Called directly, without the window, to hand over a boss that the profile will refuse.
        preview.OnBossSelected(boss);
        Assert.Equal("", boss.AssignedToMine ?? "");
        Assert.True(preview.MineButtonShown);
        Assert.False(preview.AutoCloseShown);
    }
}
