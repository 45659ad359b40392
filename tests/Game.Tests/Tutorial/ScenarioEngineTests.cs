/*
 * Tests how ScenarioController runs lessons built on BaseScenario and how StepCondition decides
 * which steps may run. A typical test adds steps written as local iterators, hands the lesson to
 * InitScenario, which makes a first pass over the steps before it returns, and then steps frames,
 * each giving the run loop another pass. Counts therefore include that first pass: two frames make
 * three passes. The tutorial lock, the attached element ids and some condition values are static,
 * so Dispose stops the controller to let go of them. Condition tests skip the loop and call Check
 * directly on a profile.
 */
using System.Collections;
using Engine;
using Engine.Ui;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.Tutorial;

/// <summary>
/// The lessons' engine: the run loop tests the steps in order and runs a step in place, the steps
/// behind it in the same frame; the tutorial lock has one holder; finishing sets the flag; the
/// controller's break, skip, stop and restart interrupt and restart the run loops.
/// </summary>
public sealed class ScenarioEngineTests : IDisposable
{
    private readonly RootFixture _fx = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so ProfileKit.Cards has been called by
    /// the time the profile is made there.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;
    private readonly ScenarioController _controller;

    public ScenarioEngineTests()
    {
        Screen.SetSize(1280, 720);
        // The UI and the root come before the controller, because InitScenario can run steps at
        // once and those steps use both.
        _fx.CreateUi();
        _profile = ProfileKit.New();
        _fx.AttachRoot(_profile);
        _controller = new ScenarioController(_profile);
    }

    public void Dispose()
    {
        // Stopped first, while the UI and root still exist, since stopping makes the lesson
        // release its lock, input block and attached ids through them.
        _controller.Stop();
        _cards.Dispose();
        _fx.Dispose();
    }

    /// <summary>A lesson of test steps, keyed on two registry values no built lesson uses.</summary>
    private sealed class Lesson : BaseScenario
    {
        public readonly List<string> Heard = [];

        public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.WonScenarioPvp01;

        public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.WonScenarioPvp02;

        /// <summary>
        /// Records the name with the current frame number, so a test can check order and timing
        /// together. It yields nothing and so ends on its first advance.
        /// </summary>
        public IEnumerator Say(string what)
        {
            Heard.Add(what + "@" + Time.FrameCount);
            yield break;
        }
    }

    /// <summary>
    /// A rival for the tutorial lock, with both keys different from those of Lesson.
    /// </summary>
    private sealed class OtherLesson : BaseScenario
    {
        public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.WonScenarioPvp03;

        public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.TakeBackScenarioPvp;
    }

    private PlayerProfileRegistry Registry => _profile.Registry!;

    [Fact]
    public void Named_steps_run_in_order_in_one_frame_and_a_step_whose_conditions_hold_runs_again_on_a_later_pass()
    {
        // Each step moves the stored name on to the next while the pass is still under way. Step
        // two is tested after step one has written "2", so it runs in the same pass; had it been
        // added ahead of step one, it would have to wait for the next.
        var lesson = new Lesson();
        int frame = -1;
        lesson.AddStep(() => Step("one", () => lesson.SetStepIndex("2")), "1", StepCondition.NotFinished(false));
        lesson.AddStep(() => Step("two", () => lesson.SetStepIndex("3")), "2", StepCondition.NotFinished(false));
        // A step that excludes itself by nothing runs on every pass, one frame apart.
        lesson.AddStep(() => Step("again", null), StepCondition.RegistryKey(ProfileRegistryKeys.WonScenarioPve01, 0));
        // Stored before InitScenario because the first pass happens inside that call; set
        // afterwards, it would come too late for step one.
        Registry.SetTextValue(lesson.ScenarioIndexKey, "1");
        _controller.InitScenario(lesson);
        // No frame is stepped in between, so this is the frame number the steps recorded.
        frame = Time.FrameCount;

        // Started inside InitScenario: the three steps ran there, in order, without a frame between.
        Assert.Equal(["one@" + frame, "two@" + frame, "again@" + frame], lesson.Heard);
        Assert.True(Registry.GetTextValue(lesson.ScenarioIndexKey, out string? step));
        Assert.Equal("3", step);
        _fx.Step(2);
        // With "3" stored, neither named step matches any more. The unnamed one depends on a key
        // this test leaves alone, so it adds one entry for each further frame.
        Assert.Equal(["again@" + (frame + 1), "again@" + (frame + 2)], lesson.Heard.Skip(3));

        IEnumerator Step(string name, Action? then)
        {
            // A nested routine that ends at once costs no frame.
            yield return lesson.Say(name);
            // Runs after the nested routine has ended, so the name is recorded before the stored
            // step moves on.
            then?.Invoke();
        }
    }

    [Fact]
    public void The_first_failing_condition_ends_the_test_and_a_step_without_conditions_is_refused()
    {
        var lesson = new Lesson();
        var ran = false;
        // The throwing test stands behind a failing one and is never reached.
        lesson.AddStep(() => Mark(), StepCondition.HasLevel(99, 0), StepCondition.IsBossOnMine("mine"));
        // ArgumentException adds the parameter name in brackets to its message, so the text is cut
        // at " (" and just the part before it is compared.
        Assert.Equal("Conditions must not be null!", Assert.Throws<ArgumentException>(() => lesson.AddStep(() => Mark())).Message.Split(" (")[0]);
        _controller.InitScenario(lesson);
        _fx.Step(3);
        Assert.False(ran);
        // The mines' boss test cannot be made yet: it does not hold, and throws nothing.
        Assert.False(StepCondition.IsBossOnMine("mine").Check(_profile, lesson));
        Assert.True(StepCondition.IsBossOnMine("mine").Invert().Check(_profile, lesson));

        IEnumerator Mark()
        {
            ran = true;
            yield break;
        }
    }

    /// <summary>
    /// Each row gives the condition's name, the value to put in place and the expected answer. For
    /// registry rows -1 means the key is left unstored, which is not the same as storing 0: "flag
    /// if absent" holds for -1 and fails for 0.
    /// </summary>
    public static TheoryData<string, int, bool> Conditions => new()
    {
        // HasLevel(1, 1) holds at level 1 only; HasLevel(5, 0) from level 5 on.
        { "level 1..1", 1, true }, { "level 1..1", 2, false },
        { "level 5..", 4, false }, { "level 5..", 5, true }, { "level 5..", 40, true },
        { "level 1..5", 5, true }, { "level 1..5", 6, false },
        // RegistryFlag(key, true) holds while the key is absent, fails once any value is stored.
        { "flag if absent", -1, true }, { "flag if absent", 0, false }, { "flag if absent", 3, false },
        { "flag set", -1, false }, { "flag set", 0, false }, { "flag set", 2, true },
        { "key is 2", -1, false }, { "key is 2", 2, true },
        { "index < 3", -1, true }, { "index < 3", 2, true }, { "index < 3", 3, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Level_and_registry_conditions_follow_their_numbers(string test, int value, bool expected)
    {
        var lesson = new Lesson();
        const ProfileRegistryKeys key = ProfileRegistryKeys.WonScenarioPve02;
        // A name without an arm of its own falls to the last one, which serves "index < 3"; a new
        // kind of row needs an arm above it.
        StepCondition condition = test switch
        {
            "level 1..1" => StepCondition.HasLevel(1, 1),
            "level 5.." => StepCondition.HasLevel(5, 0),
            "level 1..5" => StepCondition.HasLevel(1, 5),
            "flag if absent" => StepCondition.RegistryFlag(key, true),
            "flag set" => StepCondition.RegistryFlag(key, false),
            "key is 2" => StepCondition.RegistryKey(key, 2),
            _ => StepCondition.RegistryStepIndexLessThan(key, 3),
        };
        // Level rows write the profile's level, while the others write the registry key and skip
        // the write for -1.
        if (test.StartsWith("level", StringComparison.Ordinal)) _profile.Data.Level = value;
        else if (value >= 0) Registry.SetNumberValue(key, value);
        Assert.Equal(expected, condition.Check(_profile, lesson));
        // The inverted form is checked on the same state, so each row covers both answers.
        Assert.Equal(!expected, condition.Invert().Check(_profile, lesson));
    }

    /// <summary>
    /// The minimum in the test is 5 minutes. A timer exactly 5 minutes away still passes, while 10
    /// and 4 together fail because of the 4. A timer switched off is passed over, yet it differs
    /// from an empty list: one such entry holds, none at all does not.
    /// </summary>
    public static TheoryData<int[], bool> SpawnTimes => new()
    {
        // Minutes ahead of now of the PvE spawn timers (0: a timer switched off): with none it is never time.
        { new int[0], false }, { new[] { 10 }, true }, { new[] { 5 }, true }, { new[] { 3 }, false },
        { new[] { 10, 0 }, true }, { new[] { 10, 4 }, false }, { new[] { 0 }, true },
    };

    [Theory]
    [MemberData(nameof(SpawnTimes))]
    public void Time_to_spawn_pve_holds_while_every_running_timer_is_at_least_the_minimum_away(int[] minutesAhead, bool expected)
    {
        // Each timer in a row takes the mode at its own index, so a row can have at most two
        // timers unless this list grows.
        SessionMode[] modes = [SessionMode.Raid, SessionMode.Replayable];
        // Clears timers a new profile may bring, so the empty row really means none.
        _profile.Data.NextPveSpawnTimeList.Clear();
        // A 0 is stored as the default value, the mark of a timer switched off, and not as a spawn
        // due now.
        for (int i = 0; i < minutesAhead.Length; i++)
            _profile.SetNextPveSpawnTime(modes[i], DifficultyMode.Normal, minutesAhead[i] == 0 ? default : _profile.CurrentTime.AddMinutes(minutesAhead[i]));
        Assert.Equal(expected, StepCondition.TimeToSpawnPve(TimeSpan.FromMinutes(5)).Check(_profile, new Lesson()));
    }

    [Fact]
    public void No_zone_for_sale_and_at_most_n_active_points_hold_and_a_hard_count_needs_hard_points()
    {
        // The zone and point counts are upper limits, and the limit itself is allowed: one zone
        // for sale fails a limit of 0 and passes a limit of 1. The form that takes a difficulty is
        // a lower limit instead.
        var lesson = new Lesson();
        Assert.True(StepCondition.HasForSaleZones(0).Check(_profile, lesson));
        Assert.True(StepCondition.HasActivePve(_profile.ActivePves.Count).Check(_profile, lesson));
        // The expected answer is worked out from the profile's own points, so the check does not
        // depend on whether a new profile has hard ones.
        Assert.Equal(_profile.ActivePves.Count(p => p.DifficultyMode == DifficultyMode.Hard) >= 1,
            StepCondition.HasActivePve(DifficultyMode.Hard, 1).Check(_profile, lesson));
        _profile.Data.ZonesState["Zone05_1"] = MapZoneState.Locked;
        _profile.SetZoneForSale("Zone05_1");
        Assert.False(StepCondition.HasForSaleZones(0).Check(_profile, lesson));
        Assert.True(StepCondition.HasForSaleZones(1).Check(_profile, lesson));
        // Without a battle the teaser test fails, so its inverted form holds.
        Assert.True(StepCondition.SpawnTeaserTower().Invert().Check(_profile, lesson));
    }

    /// <summary>
    /// Each row gives the window closed last, the player's level, the stored level with -1 for
    /// none, and the expected answer. Being on the list is not enough: level 35 fails when 45 is
    /// stored, and level 20 fails when 20 is stored, since the level has to be above it.
    /// </summary>
    public static TheoryData<string, int, int, bool> RateUsCases => new()
    {
        // The prompt follows the level-up screen's close at levels 9, 20, 35, 45, 55, 65, 75, 80 and 90, above the level stored.
        { "levelup", 9, -1, true }, { "levelup", 20, 9, true }, { "levelup", 90, 80, true },
        { "levelup", 10, -1, false }, { "levelup", 89, -1, false },
        { "levelup", 20, 20, false }, { "levelup", 35, 45, false },
        // Another window closed last, or none since the UI was made.
        { "credits", 9, -1, false }, { "none", 9, -1, false },
    };

    [Theory]
    [MemberData(nameof(RateUsCases))]
    public void The_rate_us_condition_holds_right_after_the_level_up_screen_at_its_levels_above_the_stored_one(string lastClosed, int level, int stored, bool expected)
    {
        var lesson = new Lesson();
        const ProfileRegistryKeys key = ProfileRegistryKeys.RateUsStepIndex;
        (_profile.Data.Level, _profile.Data.ActualLevel) = (level, level);
        if (stored >= 0) Registry.SetNumberValue(key, stored);
        WindowController windows = Ui.Require<WindowController>();
        // "none" matches no case, so no window is shown or closed by the test.
        switch (lastClosed)
        {
            case "levelup":
                windows.LevelUpScreen!.Show(level, null);
                // Hiding the screen is what makes it the last closed window; showing it alone
                // would not meet the condition.
                windows.LevelUpScreen.Hide();
                break;
            case "credits":
                Ui.ShowWindow(new CreditsWindowContex());
                Ui.CloseWindow();
                break;
        }
        // With none closed since, the last one is a window the UI disabled as it made it.
        Assert.Equal(lastClosed == "levelup", Ui.LastClosedWindowType == typeof(LevelUpScreen));
        Assert.Equal(expected, StepCondition.RateUsCondition(key).Check(_profile, lesson));
    }

    [Fact]
    public void Map_conditions_answer_for_names_the_map_lacks_and_inverted_tests_without_their_prerequisites_hold()
    {
        var lesson = new Lesson();
        // A zone the map does not have is never unlocked.
        Assert.True(StepCondition.IsZoneLocked("Zone05_1").Check(_profile, lesson));
        Assert.False(StepCondition.IsZoneUnlocked("Zone05_1").Check(_profile, lesson));
        // For sale still counts as locked; the zone has to reach Unlocked before the test fails.
        _profile.Data.ZonesState["Zone05_1"] = MapZoneState.ForSale;
        Assert.True(StepCondition.IsZoneLocked("Zone05_1").Check(_profile, lesson));
        _profile.Data.ZonesState["Zone05_1"] = MapZoneState.Unlocked;
        Assert.False(StepCondition.IsZoneLocked("Zone05_1").Check(_profile, lesson));
        // A point the map does not have is never visible.
        Assert.False(StepCondition.IsMapPointVisible("Zone09_Nowhere/p", false).Check(_profile, lesson));
        // The condition reads this same state object, so the changes made to it below show up in
        // the next check.
        MapPointState point = _profile.GetPointState("Zone01_Start/s1");
        point.Visibility = MapPointVisibility.Visible;
        Assert.True(StepCondition.IsMapPointVisible("Zone01_Start/s1", true).Check(_profile, lesson));
        // One completion separates the two forms: with true the point must also be uncompleted, so
        // the answer turns to false, while with false visibility is enough.
        point.CompleteCount = 1;
        Assert.False(StepCondition.IsMapPointVisible("Zone01_Start/s1", true).Check(_profile, lesson));
        Assert.True(StepCondition.IsMapPointVisible("Zone01_Start/s1", false).Check(_profile, lesson));
        // No battle: the battle test fails, its inversion holds.
        Assert.False(StepCondition.InSession([SessionManager.State.Active]).Check(_profile, lesson));
        Assert.True(StepCondition.InSession([SessionManager.State.Active]).Invert().Check(_profile, lesson));
    }

    [Fact]
    public void The_lock_has_one_holder_and_not_finished_waits_while_another_lesson_holds_it()
    {
        var a = new Lesson();
        var b = new OtherLesson();
        // Both forms ask whether the lesson is unfinished; with true the condition also fails
        // while a different lesson holds the lock.
        StepCondition waiting = StepCondition.NotFinished(true);
        StepCondition plain = StepCondition.NotFinished(false);
        a.Lock();
        Assert.True(BaseScenario.Locked);
        Assert.False(a.Blocked);
        Assert.True(b.Blocked);
        Assert.False(waiting.Check(_profile, b));
        Assert.True(plain.Check(_profile, b));
        // The second lock replaces the holder without waiting for the first lesson to unlock, so
        // from here the first lesson's unlock has no effect.
        b.Lock();
        Assert.Same(b, BaseScenario.CurrentScenario);
        // An unlock by a lesson that does not hold the lock changes nothing.
        a.Unlock();
        Assert.Same(b, BaseScenario.CurrentScenario);
        b.Unlock();
        Assert.False(BaseScenario.Locked);
        Assert.True(waiting.Check(_profile, b));
    }

    [Fact]
    public void Finish_sets_the_flag_and_the_lessons_steps_stop_while_its_step_name_stays()
    {
        var lesson = new Lesson();
        int runs = 0;
        lesson.AddStep(() => Count(), "5", StepCondition.NotFinished(false));
        Registry.SetTextValue(lesson.ScenarioIndexKey, "5");
        _controller.InitScenario(lesson);
        _fx.Step(2);
        // One run inside InitScenario and one for each of the two frames.
        Assert.Equal(3, runs);
        // Finishing stores 1 under the lesson's key, which makes NotFinished fail on later passes.
        // The stored step name is a separate value and is left as it was.
        lesson.Finish();
        _fx.Step(3);
        Assert.Equal(3, runs);
        Assert.Equal(1, Registry.GetNumberValue(lesson.ScenarioKey, 0));
        Assert.True(lesson.GetRegistryFlag(lesson.ScenarioKey));
        Assert.True(Registry.GetTextValue(lesson.ScenarioIndexKey, out string? step));
        Assert.Equal("5", step);
        // Sending it back to its opening step runs nothing: it is finished.
        _controller.StartScenario(lesson.ScenarioKey);
        _fx.Step(2);
        Assert.Equal(3, runs);
        Assert.True(Registry.GetTextValue(lesson.ScenarioIndexKey, out step));
        Assert.Equal("0", step);

        IEnumerator Count()
        {
            runs++;
            yield break;
        }
    }

    /// <summary>A lesson whose one step takes the lock, counts its starts and waits for a click on an element.</summary>
    private (Lesson Lesson, Func<int> Starts, Func<int> Ends) Waiting(StepCondition? once = null)
    {
        // The lesson is already started when this returns: the first pass has run the step up to
        // its wait, so the start count is 1 before a test steps any frame.
        var target = new SceneObject("target");
        var lesson = new Lesson();
        int starts = 0, ends = 0;
        // The optional condition goes behind NotFinished, so it is tested when that one holds.
        StepCondition[] conditions = once is null ? [StepCondition.NotFinished(true)] : [StepCondition.NotFinished(true), once];
        lesson.AddStep(() => Wait(), conditions);
        _controller.InitScenario(lesson);
        // The counts are handed out as functions because the step goes on changing them; plain
        // numbers would be copies frozen at this moment.
        return (lesson, () => starts, () => ends);

        IEnumerator Wait()
        {
            starts++;
            lesson.Lock();
            // The id has to be attached before the wait below, which finds its element by that id.
            // Attaching it on every start also puts it back after a reset or after the element was
            // destroyed.
            lesson.AddTutorialElementToGo(target, "TestTarget");
            lesson.LockInput();
            lesson.IgnoreMissClicks(true);
            yield return lesson.WaitForClickOn("TestTarget");
            // Reached after a click and not when the step is interrupted. In that case the lock
            // and the input switches are given back by the lesson's reset, which the tests below
            // check.
            lesson.IgnoreMissClicks(false);
            lesson.UnLockInput();
            lesson.Unlock();
            ends++;
        }
    }

    [Fact]
    public void Break_starts_the_interrupted_step_again_from_its_beginning_and_releases_what_it_held()
    {
        var (lesson, starts, ends) = Waiting();
        _fx.Step(3);
        Assert.Equal(1, starts());
        Assert.True(BaseScenario.Locked);
        Assert.True(lesson.InputLocked);
        Assert.False(Ui.EnableInput);
        Assert.Contains("TestTarget", (IEnumerable<string>)TutorialUi.TutorialElements.Keys);
        // The test turns this switch off by hand so that its return to true can be seen as the
        // reset's work.
        UICamera.ForceTouchEnabled = false;
        Assert.True(Ui.MissClickController!.IgnoreEvents);

        _controller.Stop();
        // Stopped half way, the lesson holds nothing: no lock, no input lock, no held miss-clicks.
        Assert.False(BaseScenario.Locked);
        Assert.True(Ui.EnableInput);
        Assert.False(Ui.MissClickController.IgnoreEvents);
        Assert.True(UICamera.ForceTouchEnabled);
        // Restart makes a first pass at once, as InitScenario does, so the second start is counted
        // without a frame.
        _controller.Restart();
        Assert.Equal(2, starts());
        // Turned off again because stopping has just put it back on, and the break has to be seen
        // doing the same.
        UICamera.ForceTouchEnabled = false;

        _controller.Break();
        // The step ran again at once from its start; in between, the lesson let go of the input
        // lock, the force-touch switch and the ids it attached.
        Assert.Equal(3, starts());
        Assert.Equal(0, ends());
        Assert.True(UICamera.ForceTouchEnabled);
        Assert.Equal(0, Registry.GetNumberValue(lesson.ScenarioKey, 0));

        // The click is noticed on the next frame, hence the step that follows. The result is read
        // right after that frame because the lesson is still unfinished, so a later pass would
        // start the step and lock the input again.
        TutorialUi.TutorialElements["TestTarget"].OnClick();
        _fx.Step(1);
        Assert.Equal(1, ends());
        Assert.True(Ui.EnableInput);
    }

    [Fact]
    public void Skip_finishes_the_lock_holder_and_break_without_a_holder_changes_nothing()
    {
        var (lesson, starts, ends) = Waiting();
        _fx.Step(1);
        // Frees the lock while the step is still waiting, which leaves Break with no holder to act
        // on; the start count stays at 1.
        BaseScenario.CurrentScenario!.Unlock();
        _controller.Break();
        Assert.Equal(1, starts());

        // Takes the lock back so that Skip has a lesson to finish.
        lesson.Lock();
        _controller.Skip();
        Assert.Equal(1, Registry.GetNumberValue(lesson.ScenarioKey, 0));
        Assert.False(BaseScenario.Locked);
        _fx.Step(3);
        Assert.Equal(1, starts());
        // Skipping sets the finished flag without letting the step run to its end, and the flag
        // then keeps it from starting again.
        Assert.Equal(0, ends());
    }

    [Fact]
    public void Stop_ends_every_run_loop_and_restart_brings_them_back_with_their_once_marks_cleared()
    {
        StepCondition once = StepCondition.Once();
        var lesson = new Lesson();
        int runs = 0;
        lesson.AddStep(() => Count(), StepCondition.NotFinished(false), once);
        _controller.InitScenario(lesson);
        _fx.Step(3);
        // Four passes were made, one in InitScenario and three by frames, yet the once mark let
        // the step run on the first alone.
        Assert.Equal(1, runs);
        Assert.True(once.IsLaunched);
        // Static values that would outlast the lesson; they are set here to show that stopping
        // clears them.
        StepCondition.HardModeAvalableOnVictoryScreen = true;
        StepCondition.NameMagicWith0Count = "card";

        _controller.Stop();
        Assert.False(StepCondition.HardModeAvalableOnVictoryScreen);
        Assert.Null(StepCondition.NameMagicWith0Count);
        Assert.Null(_controller.Scenarios[0].Routine);
        _fx.Step(2);
        Assert.Equal(1, runs);

        _controller.Restart();
        _fx.Step(2);
        // The cleared mark allows one more run, and the mark set by that run stops the rest: 2,
        // not one for each pass.
        Assert.Equal(2, runs);

        IEnumerator Count()
        {
            runs++;
            yield break;
        }
    }

    [Fact]
    public void A_throwing_step_is_logged_and_the_lesson_lets_go_of_everything_and_its_loop_goes_on()
    {
        var lesson = new Lesson();
        var target = new SceneObject("thrower");
        int tries = 0, later = 0;
        lesson.AddStep(() => Throws(), "1", StepCondition.NotFinished(false));
        lesson.AddStep(() => Later(), StepCondition.NotFinished(false));
        Registry.SetTextValue(lesson.ScenarioIndexKey, "1");
        // Counts the errors logged so far, so the check below looks just at lines written after
        // this point.
        int errors = _fx.Lines(LogLevel.Error).Count();
        // The first pass takes the throwing step up to its yield and stays there, so the step
        // behind it has not run yet. The next frame brings the throw and, in that same frame, the
        // first run of the later step.
        _controller.InitScenario(lesson);
        _fx.Step(1);

        // The broken step ended the frame it threw, and the step behind it ran all the same.
        Assert.Equal(1, tries);
        Assert.Equal(1, later);
        Assert.Contains(_fx.Lines(LogLevel.Error).Skip(errors), l => l.Contains("failed") && l.Contains("broken step"));
        // Nothing is left held: no lock, input on, no tint, no miss-click switch, no attached id.
        Assert.False(BaseScenario.Locked);
        Assert.True(Ui.EnableInput);
        Assert.False(Ui.Get<TutorialUi>()!.TintShown);
        Assert.False(Ui.MissClickController!.IgnoreEvents);
        Assert.DoesNotContain("Thrower", (IEnumerable<string>)TutorialUi.TutorialElements.Keys);
        // A failure does not count as finishing: the flag stays unset.
        Assert.Equal(0, Registry.GetNumberValue(lesson.ScenarioKey, 0));

        IEnumerator Throws()
        {
            tries++;
            lesson.Lock();
            lesson.LockInput();
            lesson.IgnoreMissClicks(true);
            lesson.AddTutorialElementToGo(target, "Thrower");
            Ui.Get<TutorialUi>()!.ShowFilledTint();
            // Puts the throw one frame after the lock, tint and attached id were taken, so the
            // lesson fails while it holds them all.
            yield return null;
            throw new InvalidOperationException("broken step");
        }

        IEnumerator Later()
        {
            later++;
            yield break;
        }
    }

    [Fact]
    public void A_throwing_condition_does_not_hold_is_reported_once_and_the_other_steps_run()
    {
        var lesson = new Lesson();
        int runs = 0;
        // The zone test stands behind one that holds, so it is reached on every pass. Both steps
        // share one counter, which would reach 8 if this step ran too.
        lesson.AddStep(() => Count(), StepCondition.NotFinished(false), StepCondition.IsZoneLocked("Zone01_Start"));
        lesson.AddStep(() => Count(), StepCondition.NotFinished(false));
        // A broken profile record: the zone test throws on it.
        Dictionary<string, MapZoneState> zones = _profile.Data.ZonesState;
        _profile.Data.ZonesState = null!;
        int errors = _fx.Lines(LogLevel.Error).Count();
        try
        {
            _controller.InitScenario(lesson);
            _fx.Step(3);
        }
        finally
        {
            // Put back in a finally block so the profile is whole again for Dispose, whatever
            // happened in the passes.
            _profile.Data.ZonesState = zones;
        }
        // Only the second step ran, on each of the four passes; the failure was said once.
        Assert.Equal(4, runs);
        // The condition fails on all four passes, but Single accepts just one new log line about
        // it.
        Assert.Single(_fx.Lines(LogLevel.Error).Skip(errors), l => l.Contains("Condition"));

        IEnumerator Count()
        {
            runs++;
            yield break;
        }
    }

    [Fact]
    public void A_missing_element_stops_the_step_unfinished_and_it_runs_again_once_the_element_is_there()
    {
        var (lesson, starts, ends) = Waiting();
        _fx.Step(1);
        Assert.Equal(1, starts());
        TutorialElement element = TutorialUi.TutorialElements["TestTarget"];
        // The element goes while the step waits on it: the step stops, holding nothing.
        SceneObject.DestroyImmediate(element);
        // Read after the element is gone and before any frame, so a higher count later can come
        // just from a new start.
        int before = starts();
        _fx.Step(2);
        Assert.Equal(0, ends());
        Assert.True(starts() > before, "the step did not run again");
        Assert.Equal(0, Registry.GetNumberValue(lesson.ScenarioKey, 0));
        // Stopped, it held nothing; started again it waits on the element it put back in place.
        Assert.True(BaseScenario.Locked);
        Assert.True(TutorialUi.TutorialElements.ContainsKey("TestTarget"));
        // An element that goes missing ends the step quietly, unlike a step that throws, so no
        // scenario error may be logged.
        Assert.DoesNotContain(_fx.Lines(LogLevel.Error), l => l.Contains("[Scenario]"));
    }

    [Fact]
    public void A_lesson_stops_the_routines_it_started_when_it_resets()
    {
        var lesson = new Lesson();
        int ticks = 0;
        // The step ends at once, while the routine it started lives on. Without Once each pass
        // would start another, and the ticks would come from several.
        lesson.AddStep(() => Start(), StepCondition.NotFinished(false), StepCondition.Once());
        _controller.InitScenario(lesson);
        _fx.Step(2);
        Assert.True(ticks >= 2);
        _controller.Stop();
        int stopped = ticks;
        _fx.Step(3);
        Assert.Equal(stopped, ticks);

        IEnumerator Start()
        {
            lesson.StartCoroutine(Tick());
            yield break;
        }

        IEnumerator Tick()
        {
            // Has no end of its own, so a tick count that stands still after Stop shows that the
            // lesson's reset ended it.
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void The_first_lesson_goes_back_to_its_opening_step_while_it_is_not_finished()
    {
        var first = new FirstLesson();
        // The lesson has no steps, so nothing but CheckStartFirstScenario moves the stored step in
        // this test.
        _controller.InitScenario(first);
        Registry.SetTextValue(ProfileRegistryKeys.DemoStepIndex, "2");
        _controller.CheckStartFirstScenario(false);
        Assert.True(Registry.GetTextValue(ProfileRegistryKeys.DemoStepIndex, out string? step));
        Assert.Equal("0", step);
        // Finished, it is left where it stands unless forced.
        Registry.SetNumberValue(ProfileRegistryKeys.FirstCombatScenario, 1);
        Registry.SetTextValue(ProfileRegistryKeys.DemoStepIndex, "2");
        _controller.CheckStartFirstScenario(false);
        Assert.True(Registry.GetTextValue(ProfileRegistryKeys.DemoStepIndex, out step));
        Assert.Equal("2", step);
        _controller.CheckStartFirstScenario(true);
        Assert.True(Registry.GetTextValue(ProfileRegistryKeys.DemoStepIndex, out step));
        Assert.Equal("0", step);
    }

    /// <summary>
    /// Uses the first lesson's own pair of keys, because CheckStartFirstScenario works on those and
    /// not on a key passed in.
    /// </summary>
    private sealed class FirstLesson : BaseScenario
    {
        public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.FirstCombatScenario;

        public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.DemoStepIndex;
    }

    [Fact]
    public void A_second_lesson_under_the_same_key_is_an_error()
    {
        _controller.InitScenario(new Lesson());
        // Two separate objects clash because lessons are told apart by ScenarioKey, not by
        // instance.
        Assert.Throws<ArgumentException>(() => _controller.InitScenario(new Lesson()));
    }

    [Fact]
    public void The_wrapper_runs_nested_routines_in_place_and_passes_waits_up()
    {
        var seen = new List<object?>();
        var wait = new WaitForSeconds(1f);
        IEnumerator routine = ScenarioController.Wrap(Outer());
        while (routine.MoveNext()) seen.Add(routine.Current);
        // The two empty routines leave no trace. Inner gives null and then the wait, passed up as
        // the same object, and control returns to Outer for "after": three values from five
        // yields.
        Assert.Equal([null, wait, "after"], seen);

        IEnumerator Outer()
        {
            yield return Empty();
            yield return Inner();
            yield return "after";
        }

        IEnumerator Inner()
        {
            yield return null;
            yield return Empty();
            yield return wait;
        }

        static IEnumerator Empty()
        {
            yield break;
        }
    }
}
