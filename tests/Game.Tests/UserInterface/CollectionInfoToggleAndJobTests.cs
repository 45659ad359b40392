/*
 * Runs the collection window against a freshly built UI and profile, then reads the state of its
 * tabs, cells and deck row. The constructor prepares the screen, the profile and the root. A test
 * next gives the player cards through Own and jobs through Offer, and calls Open, after which
 * Window leads to the views to check. Cards and jobs go in before the window opens, because the
 * checks read what that opening built. Taps are made by calling a cell's click handler directly,
 * and sounds are counted from log lines.
 */
using System.Numerics;
using Engine;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using OstrelLog;
using TabKind = Korv.UserInterface.CollectionWindow.TabKind;
using Mode = Korv.UserInterface.CollectionWindow.Mode;

namespace Game.Tests.UserInterface;

/// <summary>
/// The collection tabs' info switch (deck mode only, hidden under a tutorial's lock; while it is
/// on, taps change no deck) and the job marks of cells whose card has an unfinished job.
/// </summary>
public sealed class CollectionInfoToggleAndJobTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;

    public CollectionInfoToggleAndJobTests()
    {
        // The screen size is set before the UI is created. Collection reads through _profile, so
        // the profile must be assigned before the collection is cleared and its deck size set.
        Screen.SetSize(1280, 720);
        _fx.CreateUi();
        _profile = ProfileKit.New();
        Collection.Clear();
        Collection.Data.TowerDeckSize = 3;
        _fx.AttachRoot(_profile);
    }

    public void Dispose()
    {
        // The lock is static, so it outlives this instance; left on, it would hide the switch in
        // tests that run later.
        BaseScenario.Locked = false;
        _cards.Dispose();
        _fx.Dispose();
    }

    private PlayerProfileCardCollection Collection => _profile.Collection!;

    private static CollectionWindow Window => Ui.Require<WindowController>().CollectionWindow!;

    /// <summary>
    /// Returns the very instance that was added, since tests hand it to GetCardView to find its
    /// cell and read its deck state after a tap.
    /// </summary>
    private ICardInstance Own(string id)
    {
        var card = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity(id, 0, CurrencyAction.Cheat);
        card.IsNew = false;
        Collection.AddCard(card);
        return card;
    }

    /// <summary>
    /// Takes the collection from Core.PlayerProfile rather than from the field, so a profile must
    /// be attached to the root first.
    /// </summary>
    private static void Open(Mode mode, TabKind tab = TabKind.Tower) =>
        Ui.ShowWindow(new CollectionWindowContext(Core.PlayerProfile!.Collection, mode, tab, null, false) { AttackCost = "5" });

    /// <summary>
    /// A running total over both log levels since the fixture began, so a single reading says
    /// little: take one before the action and compare it with one after.
    /// </summary>
    private int SoundLines => _fx.Lines(LogLevel.Warning).Count(l => l.Contains("ui sound", StringComparison.Ordinal)) + _fx.Lines(LogLevel.Log).Count(l => l.Contains("ui sound", StringComparison.Ordinal));

    // ----- the info switch -----

    [Fact]
    public void The_info_switch_shows_in_deck_mode_only_and_not_under_a_tutorial_lock()
    {
        // One owned card gives the tab a cell to check; Assert.All passes on an empty list and
        // would prove nothing.
        Own("kit_tooth_tower");
        Open(Mode.CollectionWithInfo);
        Assert.False(Window.ActiveTab!.InfoToggleObject!.ActiveSelf);
        Ui.CloseWindow();

        Open(Mode.Deck);
        CollectionTab tab = Window.ActiveTab!;
        Assert.True(tab.InfoToggleObject!.ActiveInHierarchy);
        Assert.False(tab.InfoOn);
        // A panel that borrows the tab in its own mode hides the switch at the refill.
        tab.InfoOn = true;
        // Setting the mode is followed by a sync, which refills the tab. InfoOn was turned on just
        // before, so reading false afterwards shows that the refill cleared it.
        tab.Mode = Mode.Fuse;
        tab.SyncWithCollection(null);
        Assert.False(tab.InfoToggleObject.ActiveSelf);
        Assert.False(tab.InfoOn);
        Assert.All(tab.CreatedCardViews, c => Assert.False(c.InfoShown));
        Ui.CloseWindow();

        BaseScenario.Locked = true;
        Open(Mode.Deck);
        Assert.False(Window.ActiveTab!.InfoToggleObject!.ActiveSelf);
        Assert.False(Window.ActiveTab.InfoOn);
    }

    // The switch reads as a button tied to the page line, not a box floating with its word under it:
    // a chip right under the page counter, in line with it, its sign and caption both on the chip.
    [Fact]
    public void The_info_switch_is_a_chip_under_the_page_counter_with_its_sign_and_caption_on_it()
    {
        Own("kit_tooth_tower");
        Open(Mode.Deck);
        CollectionTab tab = Window.ActiveTab!;
        Transform root = tab.InfoToggleObject!.Transform;
        Engine.Ui.UISprite chip = root.Find("Box")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!;
        Engine.Ui.UILabel page = tab.Transform.Find("PageLabel")!.SceneObject.GetComponent<Engine.Ui.UILabel>()!;
        Engine.Ui.UISprite pageChip = page.Transform.Find("Chip")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!;
        // Both boxes are measured relative to the tab, which makes their coordinates comparable
        // although the chips hang under different parents.
        Bounds chipAt = Engine.Ui.UITools.CalculateRelativeWidgetBounds(tab.Transform, chip.Transform);
        Bounds pageAt = Engine.Ui.UITools.CalculateRelativeWidgetBounds(tab.Transform, pageChip.Transform);
        Assert.Equal(pageAt.Center.X, chipAt.Center.X, 1);
        // Y grows upwards, so this is the gap from the page chip's lower edge down to the switch's
        // upper edge. With edges at 300 and 290 the gap is 10 and passes; a negative value would
        // mean they overlap.
        Assert.InRange(pageAt.Min.Y - chipAt.Max.Y, 0f, 16f);
        foreach (string part in new[] { "Sign", "Caption" })
        {
            Bounds at = Engine.Ui.UITools.CalculateRelativeWidgetBounds(tab.Transform, root.Find(part)!);
            if (root.Find(part)!.SceneObject.GetComponent<Engine.Ui.UILabel>() is { } label)
            {
                Vector2 printed = label.PrintedSize;
                // A label's widget box can be larger than its text, so the printed size replaces
                // it around the same centre.
                at = new Bounds(at.Center, new Vector3(printed.X, printed.Y, 0));
            }
            Assert.True(at.Min.X >= chipAt.Min.X && at.Max.X <= chipAt.Max.X && at.Min.Y >= chipAt.Min.Y && at.Max.Y <= chipAt.Max.Y, $"the {part} {at} leaves the chip {chipAt}");
        }
        Bounds sign = Engine.Ui.UITools.CalculateRelativeWidgetBounds(tab.Transform, root.Find("Sign")!);
        Engine.Ui.UILabel caption = root.Find("Caption")!.SceneObject.GetComponent<Engine.Ui.UILabel>()!;
        // The caption's left edge is its centre in the tab's units less half its printed width:
        // with the root at 100, the caption at 10 and a width of 40, it is 100 + 10 - 20 = 90.
        // This holds while the caption is centred on its position and the root sits unscaled
        // directly under the tab.
        Assert.True(sign.Max.X <= caption.Transform.LocalPosition.X + root.LocalPosition.X - caption.PrintedSize.X / 2f, "the sign runs into the caption");
    }

    [Fact]
    public void While_the_info_switch_is_on_taps_on_cells_and_deck_cards_change_nothing()
    {
        ICardInstance inDeck = Own("kit_tooth_tower");
        ICardInstance outside = Own("kit_l_poison_tower");
        // Filling slot 0 before opening gives the deck row a card to tap; the other two slots stay
        // free for the tap that acts later.
        Collection.AssignCardToDeckSlot(inDeck, 0);
        Open(Mode.Deck);
        CollectionTab tab = Window.ActiveTab!;
        CollectionDeck deck = Window.ActiveDeck!;

        tab.InfoOn = true;
        Assert.True(tab.InfoOn);
        // The cells and the deck row show their info marks.
        Assert.All(tab.CreatedCardViews, c => Assert.True(c.InfoShown));
        Assert.True(deck.InfoShown);
        Assert.True(deck.Slots[0].SlotIn!.InfoShown);

        // Counted after the switch is on, so sounds from opening the window or switching do not
        // enter the comparison.
        int sounds = SoundLines;
        CollectionCardView outsideCell = tab.GetCardView(outside)!;
        outsideCell.OnCardClick!(outsideCell);
        CollectionCardView slotCell = deck.Slots[0].SlotIn!;
        slotCell.OnCardClick!(slotCell);
        Assert.False(outside.IsInDeck);
        Assert.Equal(0, inDeck.DeckSlot);
        Assert.Equal(sounds, SoundLines);

        // Off again: a tap acts.
        tab.InfoOn = false;
        Assert.All(tab.CreatedCardViews, c => Assert.False(c.InfoShown));
        Assert.False(deck.InfoShown);
        // The same cell is tapped as before, so only the switch's state differs between the two
        // outcomes.
        outsideCell.OnCardClick!(outsideCell);
        Assert.True(outside.IsInDeck);
        Assert.True(SoundLines > sounds, "a tap that acts plays its sound");
    }

    [Fact]
    public void The_tutorial_hides_every_switch_and_they_read_off()
    {
        Own("kit_tooth_tower");
        Open(Mode.Deck);
        CollectionTab tab = Window.ActiveTab!;
        tab.InfoOn = true;
        Window.HideInfoToggle();
        Assert.False(tab.InfoToggleObject!.ActiveSelf);
        Assert.False(tab.InfoOn);
        Assert.All(tab.CreatedCardViews, c => Assert.False(c.InfoShown));
        Assert.False(Window.ActiveDeck!.InfoShown);
    }

    // ----- jobs -----

    private static TaskSettings Job(string cardId, int quality, int target) =>
        new(cardId + "_" + quality, 1, -1, JobCondition.KillCreepsByTower, cardId, target, quality);

    /// <summary>
    /// Writes straight into the dictionary the task manager hands out. The name is its key, so
    /// offering the same name twice replaces the earlier job.
    /// </summary>
    private void Offer(string name, TaskSettings settings, int progress, EssenceTypes essence = EssenceTypes.Fire) =>
        _profile.TaskManager.GetActiveJobs()[name] = new JobProgress { Settings = settings, Progress = progress, EssenceType = essence };

    [Fact]
    public void Jobs_are_grouped_by_card_in_rising_quality_and_filtered_by_essence()
    {
        // Offered out of order, qualities 2, 0, 1 for the tower, so the rising order below cannot
        // come from insertion.
        Offer("a2", Job("kit_tooth_tower", 2, 150), 0);
        Offer("b0", Job("kit_l_poison_tower", 0, 50), 10, EssenceTypes.Air);
        Offer("a0", Job("kit_tooth_tower", 0, 50), 50);
        Offer("a1", Job("kit_tooth_tower", 1, 100), 3, EssenceTypes.Air);

        Dictionary<string, List<JobProgress>> all = _profile.TaskManager.GetJobsToShow();
        Assert.Equal([0, 1, 2], all["kit_tooth_tower"].Select(j => j.Settings!.Quality));
        Assert.Single(all["kit_l_poison_tower"]);

        Dictionary<string, List<JobProgress>> air = _profile.TaskManager.GetJobsToShow(EssenceTypes.Air);
        Assert.Equal([1], air["kit_tooth_tower"].Select(j => j.Settings!.Quality));
        // Two groups remain: the tower's quality 1 job and the poison tower's only one. The
        // tower's other two jobs are Fire by default and drop out.
        Assert.Equal(2, air.Count);

        // Index 0 is the quality 0 job at 50 of 50, still listed though finished; index 1 stands
        // at 3 of 100. The last job has no settings, hence no target to reach, and counts as
        // unfinished at any progress such as 99.
        Assert.True(TaskManager.IsJobFinished(all["kit_tooth_tower"][0]));
        Assert.False(TaskManager.IsJobFinished(all["kit_tooth_tower"][1]));
        Assert.False(TaskManager.IsJobFinished(new JobProgress { Progress = 99 }));
    }

    [Fact]
    public void Deck_mode_marks_the_cards_with_an_unfinished_job_and_browsing_marks_none()
    {
        ICardInstance working = Own("kit_tooth_tower");
        ICardInstance done = Own("kit_l_poison_tower");
        ICardInstance idle = Own("kit_l_frost_tower");
        // The first card has one finished job and one at 20 of 100, and a single unfinished job is
        // enough for the mark. The second has only a finished job and the third none, so both stay
        // unmarked.
        Offer("t0", Job("kit_tooth_tower", 0, 50), 50);
        Offer("t1", Job("kit_tooth_tower", 1, 100), 20);
        Offer("p0", Job("kit_l_poison_tower", 0, 50), 50);

        Open(Mode.Deck);
        CollectionTab tab = Window.ActiveTab!;
        Assert.True(tab.GetCardView(working)!.ShowJobMark);
        Assert.True(tab.GetCardView(working)!._jobMark!.ActiveSelf);
        Assert.False(tab.GetCardView(done)!.ShowJobMark);
        Assert.False(tab.GetCardView(idle)!.ShowJobMark);
        Ui.CloseWindow();

        Open(Mode.CollectionWithInfo);
        // The job at 20 of 100 is still active here, so the missing marks come from the mode
        // alone.
        Assert.All(Window.ActiveTab!.CreatedCardViews, c => Assert.False(c._jobMark!.ActiveSelf));
    }

    [Fact]
    public void A_foil_card_shows_the_job_of_its_plain_twin()
    {
        using IDisposable foil = SettingsStorage.AddCardTypesForTests(new TowerCardType("kit_tooth_tower_foil", "kit_tooth_tower_foil", 80101) { BaseUseCount = 5 });
        // The foil type must be registered before a card of it can be made. The job below names
        // the plain id, so the mark appears only if the foil id is matched to its plain twin.
        ICardInstance card = Own("kit_tooth_tower_foil");
        Offer("t0", Job("kit_tooth_tower", 0, 50), 0);
        Open(Mode.Deck);
        Assert.True(Window.ActiveTab!.GetCardView(card)!.ShowJobMark);
    }
}
