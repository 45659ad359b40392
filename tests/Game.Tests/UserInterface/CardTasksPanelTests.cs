/*
 * Drives the tasks window through its views and checks the panel, the task service and the
 * player's collection together. The constructor swaps the static task storage for one with two
 * lore and three daily tasks, then sets up a profile with no cards or active quests; Dispose puts
 * the old storage back. Tests usually give the player cards with Own, open a tab, and click rows,
 * slots and picker cards as a player would. Time moves only when a test calls UpdateTime, and a
 * row shows the change after Panel.Refresh. The last tests skip the window and ask the collection
 * which cards a slot may take.
 */
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using State = Korv.UserInterface.TasksWindow.TaskWindowState;

namespace Game.Tests.UserInterface;

/// <summary>
/// The tasks window's card-task tabs headless: the rows and their slot marks, the picker of fitting
/// cards, start, speed-up and collection with the granted reward presented, the daily redraw's
/// price, the reward cells' previews, and which owned cards a slot may take.
/// </summary>
public sealed class CardTasksPanelTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    /// <summary>
    /// Read before the constructor replaces the static instance, since field initialisers run
    /// first. Dispose needs it to put the storage back for other tests.
    /// </summary>
    private readonly StorageBase<TaskData>? _previous = StorageBase<TaskData>.Instance;
    private readonly TaskStorage _storage = new();
    private readonly PlayerProfile _profile;

    /// <summary>
    /// The order matters. The storage is filled and installed before the profile is made, and the
    /// level and time are set before the root is attached. The task data is replaced last, so that
    /// tasks are drawn for a level 15 player from these five tasks.
    /// </summary>
    public CardTasksPanelTests()
    {
        // The one-slot task that the start, speed-up and collect tests run. It costs 5 Premium to
        // speed up and pays 300 Lumen.
        TaskData lore = Task("lore_a", TaskDataType.Lore, [new TaskDataDemand { ItemType = TaskDataDemandItem.Tower }]);
        lore.SpeedUpPrice = new TaskPrice { Resource = ResourceTypes.Premium, Count = 5 };
        lore.Rewards = [new TaskDataReward { Type = TaskReward.Currency, CurrencyType = ResourceTypes.Lumen, RewardCount = 300 }];
        // The two-slot task. Its second slot wants a crew card with a counter of at least 3, which
        // most tests leave unfilled, so it cannot start. Its loot box reward replaces the default
        // currency one.
        TaskData pair = Task("lore_pair", TaskDataType.Lore,
            [new TaskDataDemand { ItemType = TaskDataDemandItem.Tower }, new TaskDataDemand { ItemType = TaskDataDemandItem.Crew, MinCounter = 3 }]);
        pair.Rewards = [new TaskDataReward { Type = TaskReward.LootBox, RewardId = "kit_box", RewardCount = 1 }];
        _storage.AddItem(lore);
        _storage.AddItem(pair);
        for (int i = 1; i <= 3; i++) _storage.AddItem(Task("daily_" + i, TaskDataType.Daily, [new TaskDataDemand { ItemType = TaskDataDemandItem.Any }]));
        StorageBase<TaskData>.Instance = _storage;
        _profile = ProfileKit.New();
        _fx.CreateUi();
        _profile.Data.Level = 15;
        _profile.UpdateTime(ProfileKit.Start, true);
        _fx.AttachRoot(_profile);
        // The cards are copied to an array first, because RemoveCard changes the collection that
        // is being walked.
        foreach (ICardInstance card in Collection.AllCards().ToArray()) Collection.RemoveCard(card);
        // The quest list shares the tab with the lore tasks, so active quests would add rows of
        // their own.
        _profile.TaskManager.GetActiveQuests().Clear();
        _profile.TaskService.SetData(new TasksProfileData());
    }

    public void Dispose()
    {
        StorageBase<TaskData>.Instance = _previous;
        _cards.Dispose();
        _fx.Dispose();
    }

    /// <summary>
    /// Defaults that the tests count on: a run lasts 90 minutes, level 1 is enough, and the chance
    /// of success is 100. The persistent id comes from a string hash that .NET seeds per process,
    /// so it is steady within a run but differs between runs and must not be compared with a fixed
    /// number.
    /// </summary>
    private static TaskData Task(string id, TaskDataType type, List<TaskDataDemand> demands) => new()
    {
        StringId = id, PersistentId = (uint)id.GetHashCode(StringComparison.Ordinal), Enabled = true, Type = type, MinPlayerLevel = 1, Weight = 1,
        LeadTimeInMin = 90, BaseRunChance = 100, TitleKey = id + "_title", DescriptionKey = id + "_desc", Demands = demands,
        Rewards = [new TaskDataReward { Type = TaskReward.Currency, CurrencyType = ResourceTypes.Keys, RewardCount = 1 }],
    };

    private PlayerProfileCardCollection Collection => _profile.Collection!;

    private static WindowController Windows => Ui.Require<WindowController>();

    /// <summary>
    /// The window and panel are looked up on each use and not kept in fields, so a test that closes
    /// and reopens the window still reads the current one.
    /// </summary>
    private static TasksWindow Window => Windows.TasksWindow!;

    private static TasksCommonPanel Panel => Window.TasksCommonPanel!;

    private static ModalController Modal => Ui.Require<ModalController>();

    /// <summary>
    /// The use count is set before the card goes in. The return value is the card as the collection
    /// holds it, looked up by type id, not the instance made here; with several cards of one type
    /// it is the last in the collection's order.
    /// </summary>
    private ICardInstance Own(string typeId, int rarity = 0, int uses = 0)
    {
        ICardInstance card = CardInstanceHelper.InstantiateCardWithRarity(typeId, rarity, CurrencyAction.LevelUp);
        card.Upgrades.UseCount = uses;
        Collection.AddCard(card);
        return Collection.AllCards().Last(c => c.CardType?.Id == typeId);
    }

    /// <summary>
    /// Throws if the task has no shown row or more than one, so a lookup is also a check. It sees
    /// only the tab that is open.
    /// </summary>
    private static TaskView Row(string id) => Panel.ShownRows.Single(r => r.Instance!.Data.StringId == id);

    private static void Open(State state) => Ui.ShowWindow(new TaskWindowContext(state));

    /// <summary>
    /// UpdateResource takes a change, not a total, so the difference is passed: holding 50 and
    /// asking for 20 adds -30.
    /// </summary>
    private void SetPremium(int amount) => _profile.Resources!.UpdateResource(ResourceTypes.Premium, amount - _profile.Resources.Premium, CurrencyAction.Cheat, EssenceTypes.Fire, 0);

    /// <summary>
    /// Covers both tabs in one window, since switching tabs must change the rows, the title and the
    /// redraw button together.
    /// </summary>
    [Fact]
    public void The_lore_tab_lists_its_tasks_with_slot_marks_and_the_daily_tab_its_own_with_the_redraw()
    {
        Own("kit_tooth_tower");
        Open(State.LoreAndEventsTasks);
        Assert.Equal(["lore_a", "lore_pair"], Panel.ShownRows.Select(r => r.Instance!.Data.StringId));
        Assert.False(Panel.RollShown);
        TaskView pair = Row("lore_pair");
        // A tower is owned, no crew card is: plus on the first slot, red cross on the second, whose use count shows.
        (bool Plus, bool Cross, string Counters)[] marks = [.. pair.DemandViews.Select(d => (d.PlusShown, d.CrossShown, d.CountersText))];
        Assert.Equal([(true, false, ""), (false, true, "x3")], marks);
        Assert.Equal(TextManager.LocalizeTimeSpan(TimeSpan.FromMinutes(90)), pair.TimerText);
        // The start button is greyed but still takes clicks; the click further down relies on that
        // to raise the warning.
        Assert.True(pair.StartGreyed);
        Assert.Equal("kit_box", pair.Reward!.ItemIconName);
        Assert.Equal("x1", pair.Reward.CountText);
        // The amount stands on a dark chip across the tile's foot, wider than the amount and no wider than the tile.
        var (chipShown, chipWidth) = pair.Reward.CountChip;
        Assert.True(chipShown);
        Assert.InRange(chipWidth, pair.Reward._countLabel!.PrintedSize.X + 8, TaskDemandView.Size);
        // Pressing start with an empty slot only warns.
        pair.OnStartClick();
        Assert.Equal(TaskState.New, pair.Instance!.Progress.State);
        Assert.True(Modal.HasActiveDialogs);

        Window.OpenDailyTasks();
        Assert.Equal(State.DailyTasks, Window.SelectedState);
        Assert.Equal(3, Panel.ShownRows.Count());
        Assert.True(Panel.RollShown);
        // The day's first redraw is free: the button shows no price; the next costs 15.
        Assert.Equal("", Panel.ReRollButton!.PriceText);
        // Uses up the free redraw, so the price must appear on the same button without the tab
        // being reopened.
        Panel.OnDailyTasksReRollClick();
        Assert.Equal("15", Panel.ReRollButton.PriceText);
        Assert.Equal(TextManager.ParseAndFormat(TasksWindow.Keys.DailyTitle), Window.TitleLabel!.Text);
    }

    // One empty state serves both card-task tabs: each says what its own tab lacks, and the row naming the level
    // of the next quest (a quest that is not there) does not count as a quest.
    [Fact]
    public void The_quests_tab_without_a_quest_or_a_lore_task_says_it_has_no_quests_and_the_daily_tab_no_daily_tasks()
    {
        // The constructor has already drawn tasks for level 15. Raising the minimum level alone
        // would leave those in place, so the task data is replaced after the level is lowered.
        foreach (TaskData task in _storage.Items) task.MinPlayerLevel = 99;
        _profile.Data.Level = 1;
        _profile.TaskService.SetData(new TasksProfileData());
        Open(State.LoreAndEventsTasks);
        Assert.Empty(Panel.ShownRows);
        Assert.Empty(Window.QuestsPanel!.Rows);
        Assert.True(Window.QuestsPanel.LockedRow is { IsLocked: true }, "no row names the next quest's level");
        Assert.True(Panel.EmptyShown);
        Engine.Transform empty = Panel._emptyLabel!.Transform;
        // Reads the localisation key and not the shown text, so the check does not depend on the
        // language or the wording.
        string Key(string part) => empty.Find(part)!.SceneObject.GetComponent<Engine.Ui.UILocalize>()!.key;
        Assert.Equal((QuestsPanel.Keys.EmptyTitle, QuestsPanel.Keys.Empty), (Key("Title"), Key("Line")));
        // Each tab draws its own picture: a scroll for the quests, a calendar for the daily tasks.
        Assert.Equal(IconTable.SpriteName("hud:tasks"), Panel.EmptyPicture);

        Open(State.DailyTasks);
        Assert.True(Panel.EmptyShown);
        Assert.Equal((TasksCommonPanel.Keys.EmptyTitle, TasksCommonPanel.Keys.Empty), (Key("Title"), Key("Line")));
        Assert.Equal(IconTable.SpriteName("hud:daily"), Panel.EmptyPicture);

        // And back: the quests' picture again.
        Open(State.LoreAndEventsTasks);
        Assert.Equal(IconTable.SpriteName("hud:tasks"), Panel.EmptyPicture);
    }

    [Fact]
    public void Without_a_daily_task_the_tab_shows_the_empty_state_whose_button_leads_back_to_the_map()
    {
        // Every daily task asks for a level above the player's: the draw finds none.
        foreach (TaskData task in _storage.Items.Where(t => t.Type == TaskDataType.Daily)) task.MinPlayerLevel = 99;
        // Drops the daily tasks drawn in the constructor, which would otherwise still be listed.
        _profile.TaskService.SetData(new TasksProfileData());
        Open(State.DailyTasks);
        Assert.Empty(Panel.ShownRows);
        Assert.True(Panel.EmptyShown);
        Engine.Transform empty = Panel._emptyLabel!.Transform;
        Assert.True(empty.Find("Picture")!.SceneObject.ActiveSelf);
        Assert.Equal(TasksCommonPanel.Keys.EmptyTitle, empty.Find("Title")!.SceneObject.GetComponent<Engine.Ui.UILocalize>()!.key);
        Assert.Equal(TasksCommonPanel.Keys.Empty, empty.Find("Line")!.SceneObject.GetComponent<Engine.Ui.UILocalize>()!.key);

        // Runs the button's own click callbacks, so the wiring of the button is tested and not
        // just the method behind it.
        Engine.Ui.UICallback.Execute(empty.Find("Go")!.SceneObject.GetComponent<Engine.Ui.UIButton>()!.OnClicked);
        Assert.False(Windows.HasActiveWindows);
    }

    /// <summary>
    /// Follows one card through two ways of leaving the picker. Changing tabs closes the picker but
    /// keeps the card in its slot and blocked, while closing the picker through the window gives
    /// the card back and unblocks it. The magic card is owned only to show that the tower slot
    /// leaves it out.
    /// </summary>
    [Fact]
    public void A_slot_opens_the_picker_alone_with_its_task_and_closing_it_gives_the_cards_back()
    {
        Own("kit_tooth_tower");
        ICardInstance rare = Own("kit_rare_tower", 3);
        Own("kit_lightning_magic");
        Open(State.LoreAndEventsTasks);
        TaskView pair = Row("lore_pair");
        pair.DemandViews[0].OnClick();
        Assert.True(Panel.CardsPanelEnable);
        Assert.Same(pair, Panel.SelectedTask);
        // The chosen task stands alone (the quest list's locked row of the shared list gives way too); the picker offers the towers, the highest rarity first.
        Assert.Equal([pair], Panel.ShownRows);
        // Held in a variable so that the same row can be checked again after the picker closes,
        // when it must be active once more.
        QuestItemView lockedQuest = Window.QuestsPanel!.LockedRow!;
        Assert.False(lockedQuest.SceneObject.ActiveSelf);
        Assert.Equal(["kit_rare_tower", "kit_tooth_tower"], Panel.CardsPanel!.ShownCells.Select(c => c.Card!.CardType!.Id));
        // One click does three things: it fills the selected slot, blocks the card's type for
        // other tasks, and moves the selection on to slot 1.
        Panel.CardsPanel.OnCardClickHandler(rare);
        Assert.True(pair.DemandViews[0].DoneShown);
        Assert.False(pair.DemandViews[0].PlusShown);
        Assert.True(_profile.TaskService.IsCardBlocked("kit_rare_tower"));
        // The second slot asks for crew, which no card fits.
        Assert.Equal(1, Panel.SelectedDemandIndex);
        Assert.True(Panel.CardsPanel.EmptyShown);

        // Another tab and back: the picker went and the rows came back, the card stays in its slot.
        Window.OpenDailyTasks();
        Window.OpenLoreAndEventsTasks();
        Assert.False(Panel.CardsPanelEnable);
        Assert.Equal(2, Panel.ShownRows.Count());
        Assert.True(pair.DemandViews[0].DoneShown);
        pair.DemandViews[1].OnClick();
        Assert.True(Panel.CardsPanelEnable);
        Assert.Equal([pair], Panel.ShownRows);

        // The window's close first only closes the picker: the card goes back and the rows come back.
        Window.CloseMe();
        // Closing takes two calls while the picker is open. The first leaves the window enabled;
        // the second, with no picker left, closes it.
        Assert.True(Window.Enabled);
        Assert.False(Panel.CardsPanelEnable);
        Assert.False(_profile.TaskService.IsCardBlocked("kit_rare_tower"));
        Assert.False(pair.DemandViews[0].DoneShown);
        Assert.Equal(2, Panel.ShownRows.Count());
        Assert.True(lockedQuest.SceneObject.ActiveSelf);
        Window.CloseMe();
        Assert.False(Window.Enabled);
    }

    /// <summary>
    /// Walks one task through its whole life. The amounts are chosen so that each step can be told
    /// apart: 20 Premium less the price of 5 leaves 15, and the reward adds 300 Lumen to whatever
    /// the player had.
    /// </summary>
    [Fact]
    public void A_task_started_sped_up_and_collected_presents_the_reward_it_granted_and_the_window_comes_back()
    {
        Own("kit_tooth_tower");
        SetPremium(20);
        Open(State.LoreAndEventsTasks);
        TaskView row = Row("lore_a");
        row.DemandViews[0].OnClick();
        Panel.CardsPanel!.OnCardClickHandler(Panel.CardsPanel.ShownCells.Single().Card!);
        Assert.False(row.StartGreyed);
        row.OnStartClick();
        Assert.Equal(TaskState.InProgress, row.Instance!.Progress.State);
        Assert.False(Panel.CardsPanelEnable);
        Assert.True(row.SpeedUpButton!.Shown);
        Assert.Equal("5", row.SpeedUpButton.PriceText);
        // 30 of the 90 minutes pass, so 60 must remain. The row is refreshed by hand, as no frame
        // runs here to do it.
        _profile.UpdateTime(ProfileKit.Start.AddMinutes(30), false);
        Panel.Refresh(_profile.TaskService);
        Assert.Equal(TextManager.LocalizeTimeSpan(TimeSpan.FromMinutes(60)), row.TimerText);

        row.OnSpeedUpClick();
        Assert.Equal(15, _profile.Resources!.Premium);
        Assert.True(row.CollectButton!.Shown);
        // Kept before collecting, because the same task id is offered again afterwards and only
        // the instance tells the new offer from the collected one.
        TaskInstance collected = row.Instance!;
        int lumen = _profile.Resources.Lumen;
        row.OnCollectClick();
        Assert.Equal(lumen + 300, _profile.Resources.Lumen);
        // The window made way for the chest window dealing the very resource the task paid.
        Assert.False(Window.Enabled);
        TakeCardWindowContext shown = Windows.TakeCardWindow!.Context!;
        ICardInstance paid = Assert.Single(shown.Loots.SelectMany(g => g).OfType<ICardInstance>());
        Assert.Equal((ResourceTypes.Lumen, 300), (paid.Resource.Type.Type, paid.Resource.Amount));
        // Stands for the player finishing with the chest window: its callback is what brings the
        // tasks window back on the tab it was left on.
        shown.Callback!();
        Assert.True(Window.Enabled);
        Assert.Equal(State.LoreAndEventsTasks, Window.SelectedState);
        // The collected task left its list; a lore task without exclusions is offered anew, untouched.
        TaskView again = Row("lore_a");
        Assert.Equal(TaskState.New, again.Instance!.Progress.State);
        Assert.NotSame(collected, again.Instance);
        // The collected task comes back at the end of the list, so lore_pair is now first.
        Assert.Equal(["lore_pair", "lore_a"], Panel.ShownRows.Select(r => r.Instance!.Data.StringId));
    }

    /// <summary>
    /// The task is started through the service before the window opens, so the row meets a run
    /// already under way.
    /// </summary>
    [Fact]
    public void A_run_whose_time_has_come_shows_done_and_then_its_collect_button()
    {
        Own("kit_tooth_tower");
        TaskInstance task = _profile.TaskService.GetTasksForDisplay(TaskDataType.Lore)![0];
        Assert.True(_profile.TaskService.TryAddCardToTask(task, 0, Collection.AllCards().First()));
        Assert.True(_profile.TaskService.TryStartTask(task));
        Open(State.LoreAndEventsTasks);
        TaskView row = Row("lore_a");
        // One minute past the 90 of the run. The timer text turns to done from the clock alone,
        // before the service has updated the task.
        _profile.UpdateTime(ProfileKit.Start.AddMinutes(91), false);
        Assert.Equal(TextManager.GetText(TaskView.Keys.Done), TaskView.TimerTextOf(task, _profile.CurrentTime));
        // Gives the service its whole view-update timeout in one call, then refreshes the row; the
        // collect button is checked only after both.
        _profile.TaskService.Update(TaskService.DefaultViewUpdateTimeout);
        Panel.Refresh(_profile.TaskService);
        Assert.True(row.CollectButton!.Shown);
        Assert.False(row.SpeedUpButton!.Shown);
    }

    /// <summary>
    /// The kind of reward decides the window: a loot box opens its preview, and a currency reward,
    /// which the cell holds as a card with a resource, opens the infocard. The window just opened
    /// stands at index 0 of the stack.
    /// </summary>
    [Fact]
    public void Reward_cells_open_the_loot_box_preview_or_the_card_infocard()
    {
        Open(State.LoreAndEventsTasks);
        Row("lore_pair").Reward!.OnClick();
        Assert.IsType<LootBoxShoppingConfirmContext>(Windows.Stack[0]);
        Ui.CloseWindow();
        Assert.True(Window.Enabled);
        TaskView lore = Row("lore_a");
        Assert.Equal(ResourceTypes.Lumen, lore.Reward!.Card!.Resource.Type.Type);
        lore.Reward.OnClick();
        Assert.IsType<InfocardWindowContext>(Windows.Stack[0]);
    }

    /// <summary>
    /// Each demand is paired with the type ids it should find among the cards the test below adds,
    /// in order, the higher rarity first. MinRarity 1 leaves out the rarity 0 cards, a MinCounter
    /// of 2 is met by exactly 2 uses, and the specific card is named without its "_tower" ending.
    /// An empty array means that nothing fits.
    /// </summary>
    public static TheoryData<TaskDataDemand, string[]> Demands => new()
    {
        { new TaskDataDemand { ItemType = TaskDataDemandItem.Tower }, ["kit_rare_tower", "kit_tooth_tower"] },
        { new TaskDataDemand { ItemType = TaskDataDemandItem.Magic }, ["kit_lightning_magic"] },
        { new TaskDataDemand { ItemType = TaskDataDemandItem.Crew }, ["kit_cook_crew"] },
        { new TaskDataDemand { ItemType = TaskDataDemandItem.Any, MinRarity = 1 }, ["kit_rare_tower"] },
        { new TaskDataDemand { ItemType = TaskDataDemandItem.SpecificCard, SpecificCardId = "kit_tooth" }, ["kit_tooth_tower"] },
        { new TaskDataDemand { ItemType = TaskDataDemandItem.Tower, MinCounter = 2 }, ["kit_tooth_tower"] },
        { new TaskDataDemand { ItemType = TaskDataDemandItem.Tower, OnlyFoil = true }, [] },
    };

    [Theory]
    [MemberData(nameof(Demands))]
    public void A_slot_takes_the_owned_whole_cards_of_its_kind_and_minimums_but_never_enchants(TaskDataDemand demand, string[] expected)
    {
        Own("kit_tooth_tower", uses: 2);
        Own("kit_rare_tower", 3);
        Own("kit_lightning_magic");
        Own("kit_cook_crew");
        Own("kit_use_enchant_tower");
        Own("kit_fuse_enchant_tower");
        // Shards of a type that is also owned whole: if shards counted, kit_rare_tower would
        // appear twice in the results.
        Collection.AddCard(CardInstanceHelper.InstantiateCardShards("kit_rare_tower", 3, CurrencyAction.LevelUp, 3));
        Assert.Equal(expected, Collection.GetCardsForTaskDemand(demand).Select(c => c.CardType!.Id));
        // The answer holds one flag per demand asked about, true when at least one card fits.
        Assert.Equal([expected.Length > 0], Collection.IsCardsAvailableInCollection([demand]));
    }

    /// <summary>
    /// The daily slot accepts any card, so it can take the tower. Putting it there is enough to
    /// hide its type from a tower slot elsewhere; the daily task need not be started.
    /// </summary>
    [Fact]
    public void A_card_type_held_by_another_task_is_not_offered()
    {
        ICardInstance tooth = Own("kit_tooth_tower");
        Own("kit_rare_tower", 3);
        TaskInstance daily = _profile.TaskService.GetTasksForDisplay(TaskDataType.Daily)![0];
        Assert.True(_profile.TaskService.TryAddCardToTask(daily, 0, tooth));
        Assert.Equal(["kit_rare_tower"], Collection.GetCardsForTaskDemand(new TaskDataDemand { ItemType = TaskDataDemandItem.Tower }).Select(c => c.CardType!.Id));
    }
}
