/*
 * Calls a lesson's helper methods directly against a running game UI and profile, then reads the
 * map, profile or overlay to see what changed. ScreenLessonKit brings the game up in the
 * constructor and goes down in Dispose; Toolbox is the bare lesson whose inherited methods are
 * under test. Helpers that act at once are called and checked in place. Helpers that wait return
 * an IEnumerator, which RunFor drives frame by frame, giving true when it ended and false when the
 * frame limit came first. The waiting tests run a wait, make its condition true and then run the
 * same enumerator again.
 */
using System.Collections;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Tutorial;

/// <summary>
/// The lessons' toolbox in the running game: the map's arrows and point actions, which a lesson's
/// reset takes back together with the clock blocks it holds; the experience, Lumen, key, card,
/// shop and quest operations a lesson changes the profile with; the infocard shown until the
/// player answers; and the mine's boss choice led to its start button.
/// </summary>
public sealed class ScenarioActionTests : IDisposable
{
    private readonly ScreenLessonKit _kit = new();
    private readonly Toolbox _lesson;

    public ScenarioActionTests()
    {
        _kit.Start();
        _lesson = new Toolbox();
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// It adds no steps of its own, so nothing runs by itself and the tests call the inherited
    /// methods directly. The registry flag test uses a third key, apart from these two.
    /// </summary>
    private sealed class Toolbox : BaseScenario
    {
        public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.WonScenarioPvp01;

        public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.WonScenarioPvp02;
    }

    private static WorldmapUIController Map => Ui.Require<WorldmapUIController>();

    // Runs a routine of the lesson one frame at a time, as the controller's wrapper does, up to a limit.
    private bool RunFor(IEnumerator routine, int frames, Action? eachFrame = null)
    {
        // Holds the chain of nested routines with the innermost on top, which is the one advanced.
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        for (int i = 0; i < frames; i++)
        {
            // Within one frame this goes on until a routine yields something that is not itself a
            // routine. A finished routine is popped and its parent advanced at once, and a nested
            // one is entered at once, so neither costs a frame.
            while (stack.Count > 0)
            {
                IEnumerator top = stack.Peek();
                if (!top.MoveNext())
                {
                    stack.Pop();
                    continue;
                }
                if (top.Current is IEnumerator inner) stack.Push(inner);
                else break;
            }
            // Tested before the frame step, so a routine that ends straight away returns true with
            // no frame gone by. With a limit of 1 that is the one way to get true, which the last
            // test relies on.
            if (stack.Count == 0) return true;
            eachFrame?.Invoke();
            _kit.Fx.Step();
        }
        return false;
    }

    [Fact]
    public void A_reset_takes_back_the_arrows_the_point_actions_and_the_clock_blocks_the_lesson_put_on()
    {
        string point = Map.Points.Keys.First(n => n.StartsWith("Zone01_Start/", StringComparison.Ordinal));
        string zone = Map.Zones.Keys.First();
        // The level is compared with its starting value, not with zero. Two blocks less one
        // unblock leave the lesson holding one, and the reset has to give back exactly that one.
        int blocksBefore = _kit.Profile.Data.BlockProgressLevel;
        bool ran = false;
        _lesson.FocusPoint(point);
        _lesson.FocusZone(zone);
        _lesson.SetMapCallback(point, _ => ran = true);
        _lesson.BlockTimeProgress();
        _lesson.BlockTimeProgress();
        _lesson.UnblockTimeProgress();

        WorldMapZone shownZone = Map.GetZone(zone);
        Assert.True(Map.HighlightArrow!.Arrows.ContainsKey(Map.GetWMPoint(point).SceneObject));
        // A zone's arrow is filed under its pivot when it has one and under its scene object
        // otherwise, so the lookup has to make the same choice.
        Assert.True(Map.HighlightArrow.Arrows.ContainsKey(shownZone.Pivot ?? shownZone.SceneObject));
        Assert.NotNull(Map.GetWMPoint(point).Controller!.CustomAction);
        Assert.True(_kit.Profile.IsTimeProgressBlocked);
        // Invoking the stored action proves it leads to the callback set above, not merely that
        // some action is present.
        Map.GetWMPoint(point).Controller!.CustomAction!(null);
        Assert.True(ran);

        _lesson.Reset();
        Assert.Empty(Map.HighlightArrow.Arrows);
        Assert.Null(Map.GetWMPoint(point).Controller!.CustomAction);
        Assert.Equal(blocksBefore, _kit.Profile.Data.BlockProgressLevel);
        // A second reset holds nothing more to give back.
        _lesson.Reset();
        Assert.Equal(blocksBefore, _kit.Profile.Data.BlockProgressLevel);
    }

    [Fact]
    public void Experience_Lumen_keys_and_cards_change_by_the_lessons_reason()
    {
        PlayerProfileResources resources = _kit.Profile.Resources!;
        // Level 2 takes 165 points: the experience of level 2 plus 10 is 175, reached from any balance.
        _lesson.SetExp(2, 10);
        Assert.Equal(175, resources.Exp);
        _lesson.AddExp(5);
        Assert.Equal(180, resources.Exp);
        // A target below the balance takes experience away: 180 drops to 0, since level 1 with
        // nothing extra asks for 0.
        _lesson.SetExp(1, 0);
        Assert.Equal(0, resources.Exp);
        _lesson.SetLumen(1234);
        Assert.Equal(1234, resources.Lumen);

        // The balance is read first, so the loop spends exactly what the profile starts with. The
        // take after that is refused with false and leaves the balance at 0 instead of going
        // below.
        int keys = resources.Keys;
        for (int i = 0; i < keys; i++) Assert.True(_lesson.TakeKey());
        Assert.False(_lesson.TakeKey());
        Assert.Equal(0, resources.Keys);

        ICardInstance card = _lesson.AddCard("frost_tower");
        Assert.Contains(card, _kit.Profile.Collection!.AllCards());
        Assert.Equal(CurrencyAction.Scenario, card.SourceAction);
    }

    [Fact]
    public void Shop_items_are_card_ids_or_prototypes_and_anything_else_leaves_the_queue_as_it_was()
    {
        // This is the profile's own list, so the counts below move as the lesson adds to it.
        // Everything is measured from the starting count because the queue may already hold items.
        List<CardPrototype> queue = _kit.Profile.LootSystem.Data!.PredefinedShopQueue;
        int before = queue.Count;
        var prototype = new CardPrototype("sniper_tower");
        _lesson.AddPredefinedShopItems(["frost_tower", prototype]);
        Assert.Equal(before + 2, queue.Count);
        // An id string becomes a prototype with that Id, while a ready prototype is queued as the
        // same object; both go behind the earlier entries in the order given.
        Assert.Equal("frost_tower", queue[before].Id);
        Assert.Same(prototype, queue[before + 1]);

        // The valid id stands before the bad item on purpose: the unchanged count shows that a
        // refused batch adds nothing, not even the items ahead of the one that failed.
        Assert.Throws<ArgumentException>(() => _lesson.AddPredefinedShopItems(["stun_tower", 7]));
        Assert.Equal(before + 2, queue.Count);
    }

    [Fact]
    public void A_lesson_quest_comes_from_the_table_and_outlives_the_idle_sweep_and_clearing_drops_every_quest()
    {
        TaskManager tasks = _kit.Profile.TaskManager;
        string quest = SettingsStorage.QuestDictionary.Keys.First();
        Assert.False(_lesson.GiveQuest("no_such_quest"));
        Assert.DoesNotContain("no_such_quest", tasks.GetActiveQuests().Keys);

        Assert.True(_lesson.GiveQuest(quest));
        QuestProgress given = tasks.GetActiveQuests()[quest];
        // 3000 hours are 125 days, so the sweep 30 days ahead still sees this quest's last
        // progress in the future and cannot count it as idle.
        Assert.True(given.LastProgressTime > DateTime.UtcNow.AddHours(3000), $"last progress {given.LastProgressTime:O}");
        // With a full list the quests idle longer than the longest quest time go; the lesson's does not.
        tasks.Update(DateTime.UtcNow.AddDays(30));
        Assert.Contains(quest, tasks.GetActiveQuests().Keys);

        _lesson.ClearAllQuests();
        Assert.Empty(tasks.GetActiveQuests());
    }

    [Fact]
    public void Locking_all_points_spares_the_named_ones_and_taking_mined_from_a_point_that_is_no_mine_changes_nothing()
    {
        string spared = Map.Points.Keys.First(n => n.StartsWith("Zone01_Start/", StringComparison.Ordinal));
        int lumen = _kit.Profile.Resources!.Lumen;
        BaseScenario.TakeMined(spared);
        BaseScenario.TakeMined("Zone99/none");
        Assert.Equal(lumen, _kit.Profile.Resources.Lumen);

        // The argument names the points to leave alone. The check afterwards samples up to 20 of
        // the others instead of walking the whole map.
        _lesson.LockAllPoints([spared]);
        Assert.NotEqual(MapPointVisibility.Locked, _kit.Profile.GetPointState(spared).Visibility);
        Assert.All(Map.Points.Keys.Where(n => n != spared).Take(20), n => Assert.Equal(MapPointVisibility.Locked, _kit.Profile.GetPointState(n).Visibility));
    }

    [Fact]
    public void The_card_shown_holds_the_step_until_the_player_takes_it()
    {
        ICardInstance card = _kit.Profile.Collection!.AllCards().First(c => c.Kind == CardInstanceKind.Tower);
        IEnumerator wait = _lesson.ShowCardAndWait(card);
        Assert.False(RunFor(wait, 30));
        NewInfocard infocard = Ui.Require<WindowController>().NewInfocard!;
        Assert.True(infocard.SceneObject.ActiveInHierarchy);
        Assert.True(infocard.TakeButton!.SceneObject.ActiveInHierarchy);
        // Calls the card window's take handler directly, in place of a tap on the button; the same
        // wait then ends within the limit.
        infocard.OnTake();
        Assert.True(RunFor(wait, 30));
    }

    [Fact]
    public void The_boss_choice_is_held_in_the_hole_until_a_boss_is_chosen_then_the_start_button_ends_the_wait()
    {
        // The profile needs a boss to offer, as the test later chooses the panel's first item.
        _kit.Own("bronnerog_boss_creep");
        // The mine capture's arrangement: the battle HUD over the map with the boss choice open.
        SessionUiController hud = Ui.Require<SessionUiController>();
        SelectBossPanel panel = hud.SelectBossPanel!;
        ICardInstance? chosen = null;
        hud.Enable();
        hud.ShowMinePreview(boss => chosen = boss);
        _kit.Fx.Step(2);
        Assert.NotEmpty(panel.Items);
        TutorialUi overlay = ScreenLessonKit.Overlay;

        IEnumerator wait = _lesson.WaitForBossSelect();
        Assert.False(RunFor(wait, 90));
        Assert.True(overlay.TintShown);
        // No start tap counts before a boss is chosen.
        ScreenLessonKit.Click(BaseScenario.StartMineButtonElement);
        Assert.False(RunFor(wait, 10));
        Assert.Null(chosen);

        panel.BossSelected(panel.Items[0]);
        // Choosing a boss does not end the wait by itself. The tint stays up until the start
        // button is clicked, and that click now counts.
        Assert.False(RunFor(wait, 60));
        Assert.True(overlay.TintShown);
        ScreenLessonKit.Click(BaseScenario.StartMineButtonElement);
        Assert.True(RunFor(wait, 10));
        Assert.NotNull(chosen);
        Assert.False(overlay.TintShown);
    }

    [Fact]
    public void Waits_on_what_already_holds_end_in_their_first_frame_and_the_others_in_the_frame_it_comes_true()
    {
        string owned = _kit.Profile.Collection!.AllCards().First(c => c.Kind == CardInstanceKind.Tower).CardType!.Id;
        Assert.True(RunFor(_lesson.WaitForCardInCollection(owned), 1));
        // A minimum of 0 keys is met by any balance, so this wait has nothing to wait for.
        Assert.True(RunFor(_lesson.WaitForKeys(0), 1));

        IEnumerator card = _lesson.WaitForCardInCollection("sniper_tower");
        Assert.False(RunFor(card, 5));
        // No frame is stepped between adding the card and running the wait again, so it has to
        // notice the card on its very next check.
        _lesson.AddCard("sniper_tower");
        Assert.True(RunFor(card, 1));

        IEnumerator flag = _lesson.WaitForRegistryFlag(ProfileRegistryKeys.WonScenarioPvp03);
        Assert.False(RunFor(flag, 5));
        _kit.Profile.Registry!.SetNumberValue(ProfileRegistryKeys.WonScenarioPvp03, 1);
        Assert.True(RunFor(flag, 1));
    }
}
